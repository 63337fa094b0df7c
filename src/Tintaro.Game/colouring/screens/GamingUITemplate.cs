/*
 * Builds the painting screen's whole window in code. When the module loads, a builder is
 * registered under the window's path; running it creates the root, adds the GamingUI component,
 * then creates the top bar, buttons, progress bar, tools column, palette and effect layers in
 * turn. Each part that the screen works with later is stored in a field of that component, so the
 * fields must be filled before the root is switched on at the end. Small helpers make the round
 * buttons and draw their icons from pills, circles and a ring.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>Where the painting screen puts things, in canvas units.</summary>
public static class GamingUILayout
{
    public const float TopBarHeight = 128f;
    public const float RoundButton = 88f;
    /// <summary>
    /// The chip is 96 units wider than this (456) and the track 40 narrower (320), which leaves
    /// room for the percent text and the padding.
    /// </summary>
    public const float ProgressWidth = 360f;
    public const float ProgressHeight = 20f;
    /// <summary>
    /// Lifts only the palette, which at 0 touches the bottom edge. The reset button and the tools
    /// column are placed from the strip height alone.
    /// </summary>
    public const float NativeBannerHeight = 0f;
}

public sealed partial class GamingUI
{
#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// The runtime calls this by itself before other code of the module is used, so the method must
    /// stay static, without parameters or a return value.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        // A template already registered under this path is kept. Only the method is handed over
        // here; no objects are built yet.
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
    }

    /// <summary>
    /// Each call builds a new object tree and returns its root active.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("GamingUI");
        // Kept inactive while the parts are wired, so that the component does not go live with
        // empty fields.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<GamingUI>();

        // A soft fade under the top bar keeps the bar readable over busy pictures; it goes at the finish.
        var fade = UIBuilder.CreateImage(root, "CompleteFade", UIStyle.Background.WithAlpha(0.85f));
        // At 128 + 16 = 144 units high, the fade reaches 16 units below the bar.
        fade.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(0, GamingUILayout.TopBarHeight + 16).WithPosition(0, 0);
        fade.RaycastTarget = false;
        w.completeFadeRect = fade.GameObject;

        var top = UIBuilder.CreateRect(root, "TopBar");
        top.WithAnchor(AnchorPreset.StretchTop).WithSize(0, GamingUILayout.TopBarHeight).WithPosition(0, 0);
        w.topRect = top;

        // The position is the button's centre, so half its side (44) is added to keep the full
        // margin free at the edge.
        w.backBtn = RoundButton(top, "Back", AnchorPreset.MiddleLeft, new Vector2(UIStyle.Margin + GamingUILayout.RoundButton / 2f, 0));
        BackIcon(w.backBtn.RectTransform);
        w.settingBtn = RoundButton(top, "Setting", AnchorPreset.MiddleRight, new Vector2(-UIStyle.Margin - GamingUILayout.RoundButton / 2f, 0));
        SettingsIcon(w.settingBtn.RectTransform);

        // Total progress: a pill track with an accent fill and the percent beside it.
        var bar = UIBuilder.CreateRect(top, "Progress");
        bar.WithAnchor(AnchorPreset.MiddleCenter).WithSize(GamingUILayout.ProgressWidth + 96, 56);
        var pillBg = UIBuilder.CreatePill(bar, "Chip", UIStyle.Panel);
        pillBg.RectTransform.Stretch();
        pillBg.RaycastTarget = false;
        UIStyle.AddShadow(pillBg.RectTransform, 28);
        var track = UIBuilder.CreatePill(bar, "Track", UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(GamingUILayout.ProgressWidth - 40, GamingUILayout.ProgressHeight).WithPosition(24, 0);
        track.RaycastTarget = false;
        // The fill gets no size here; its rect is passed to the ProgressSlice below.
        var fill = UIBuilder.CreatePill(track.RectTransform, "Fill", UIStyle.Accent);
        fill.RaycastTarget = false;
        var label = UIStyle.CreateText(bar, "Percent", "0%", UIStyle.CaptionSize + 2, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleRight);
        label.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(96, 40).WithPosition(-20, 0);
        label.RaycastTarget = false;
        var slice = bar.GameObject.AddComponent<ProgressSlice>();
        slice.fill = fill.RectTransform;
        slice.label = label;
        w.m_totalProgress = slice;
        Progression.Awards.ProgressAwardHandler.AttachTo(track.RectTransform);

        // Reset zoom: above the palette on the right.
        w.resetBtn = RoundButton(root, "Reset", AnchorPreset.BottomRight,
            new Vector2(-UIStyle.Margin - GamingUILayout.RoundButton / 2f, PaletteLayout.StripHeight + 32 + GamingUILayout.RoundButton / 2f));
        ResetIcon(w.resetBtn.RectTransform);

        // The tools (hint, bucket) stand in a column above the reset button; they add themselves here.
        var tools = UIBuilder.CreateRect(root, "Tools");
        // The pivot is central, so the y position adds half the height (160). The reset button
        // ends 120 above the palette strip; after a gap of 24 the column runs from 144 to 464,
        // centred on the button's x.
        tools.WithAnchor(AnchorPreset.BottomRight).WithPivot(0.5f, 0.5f).WithSize(GamingUILayout.RoundButton + 16, 320)
            .WithPosition(-UIStyle.Margin - GamingUILayout.RoundButton / 2f, PaletteLayout.StripHeight + 32 + GamingUILayout.RoundButton + 24 + 160);
        w.toolsRoot = tools;
        BuildTools(w, tools);

        var palette = UIBuilder.CreateRect(root, "Palette");
        palette.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, PaletteLayout.StripHeight).WithPosition(0, GamingUILayout.NativeBannerHeight);
        w.m_content = palette;

        var drops = UIBuilder.CreateRect(root, "Drops");
        drops.Stretch();
        w.allColorNumberPar = drops;
        // Holds the template's path, not a built object.
        w.paintBucketFlyTemplate = Tools.PaintBucketFlyItem.TemplatePath;
        var effects = UIBuilder.CreateRect(root, "ClickEffects");
        effects.Stretch();
        w.clickEffectRoot = effects;
        var banner = UIBuilder.CreateRect(root, "NativeBanner");
        banner.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, 0).WithPosition(0, 0);
        w.NativeBannerParent = banner;

        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>
    /// Puts the Button on the holder with the disc as its target graphic. The shadow is created
    /// before the disc so that it lies beneath.
    /// </summary>
    internal static Button RoundButton(RectTransform parent, string name, AnchorPreset anchor, Vector2 position)
    {
        var holder = UIBuilder.CreateRect(parent, name);
        holder.WithAnchor(anchor).WithPivot(0.5f, 0.5f).WithSize(GamingUILayout.RoundButton, GamingUILayout.RoundButton).WithPosition(position.X, position.Y);
        UIBuilder.CreateShadow(holder, "Shadow", GamingUILayout.RoundButton / 2f).RectTransform.Stretch();
        var disc = UIBuilder.CreateImage(holder, "Disc", UIStyle.Panel, UISprites.Circle());
        disc.RectTransform.Stretch();
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        return button;
    }

    /// <summary>
    /// Icon strokes ignore raycasts, so a tap on one reaches the button's disc. The offset is from
    /// the parent's centre and the angle is in degrees.
    /// </summary>
    private static Image Bar(RectTransform parent, string name, float w, float h, float x, float y, float angle, Color color)
    {
        var bar = UIBuilder.CreatePill(parent, name, color);
        bar.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(w, h).WithPosition(x, y);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>
    /// Two strokes form a chevron pointing left: each reaches about 9 units from its centre along
    /// both axes, so they meet near (-12, 0).
    /// </summary>
    private static void BackIcon(RectTransform b)
    {
        Bar(b, "Up", 26, 6, -3, 8, 45, UIStyle.TextPrimary);
        Bar(b, "Down", 26, 6, -3, -8, -45, UIStyle.TextPrimary);
    }

    private static void SettingsIcon(RectTransform b)
    {
        float[] ys = { 12, 0, -12 };
        // Paired by index with the heights above, so both arrays need three entries. The values
        // stay within the line's half length of 18.
        float[] knobs = { -7, 8, -2 };
        for (var i = 0; i < 3; i++)
        {
            Bar(b, "Line" + i, 36, 4, 0, ys[i], 0, UIStyle.TextPrimary);
            var knob = UIBuilder.CreateImage(b, "Knob" + i, UIStyle.TextPrimary, UISprites.Circle());
            knob.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(11, 11).WithPosition(knobs[i], ys[i]);
            knob.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Draws a magnifier with a minus. The ring's edge towards the lower right lies near (8, -8),
    /// which is where the handle, centred on (14, -14), begins. The minus shares the ring's centre.
    /// </summary>
    private static void ResetIcon(RectTransform b)
    {
        var lens = UIBuilder.CreateImage(b, "Lens", UIStyle.TextPrimary, UISprites.Ring(34, 5));
        lens.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(34, 34).WithPosition(-4, 4);
        lens.RaycastTarget = false;
        Bar(b, "Handle", 16, 6, 14, -14, -45, UIStyle.TextPrimary);
        Bar(b, "Minus", 16, 4, -4, 4, 0, UIStyle.TextPrimary);
    }
}
