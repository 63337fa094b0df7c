/*
 * Builds the palette's two UI templates in code: one colour cell, and the bottom strip that
 * scrolls a row of cells. A module initializer hands both builders to the resource registry, each
 * under its own path, unless that path already has a template. Each builder creates an inactive
 * root, hangs the images, texts or scroll parts under it, stores the references its component
 * needs, and only then activates and returns the root. Sizes come from one shared set of
 * constants, so the cell, the strip and the scrolling row stay in step.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>Sizes of the palette, in canvas units.</summary>
public static class PaletteLayout
{
    /// <summary>
    /// Leaves 18 units above and below a vertically centred cell: (212 - 176) / 2.
    /// </summary>
    public const float StripHeight = 212f;
    public const float CellWidth = 124f;
    public const float CellHeight = 176f;
    public const float Disc = 104f;
    public const float Ring = 122f;
    public const float RingThickness = 6f;
    /// <summary>
    /// Wider than the cell itself, so it reaches 9 units past each side. Cell centres lie 124 + 24
    /// = 148 apart, which still leaves 6 units between two such rings; check this when changing the
    /// spacing or cell width.
    /// </summary>
    public const float SelectRing = 142f;
    public const float SelectRingThickness = 5f;
    public const float Spacing = 24f;
    public const float Margin = 48f;
    public const float NumberSize = 36f;

    /// <summary>A free-standing rect for a template root; the template's user parents it.</summary>
    internal static RectTransform NewRect(string name)
    {
        // The RectTransform has to be requested here, because the cast on the next line relies on
        // it being the object's transform.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }
}

/// <summary>The palette cell's template.</summary>
public static class ColorCellTemplate
{
    public const string Path = "Prefabs/Gaming/ColorCellNew";

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, Build);
        // The strip's template is registered here as well, since its builder class has no
        // initializer of its own.
        if (!Resources.HasTemplate(ColorSelectorNew.TemplatePath)) Resources.RegisterTemplate(ColorSelectorNew.TemplatePath, ColorSelectorTemplate.Build);
    }

    public static GameObject Build()
    {
        var holder = PaletteLayout.NewRect("ColorCellNew");
        // Kept inactive until every reference below is assigned, so the cell component does not go
        // live with empty fields.
        holder.GameObject.SetActive(false);
        // The strip's layout group controls its children's size, so the cell states its size for
        // the layout as well as on its rect.
        holder.WithSize(PaletteLayout.CellWidth, PaletteLayout.CellHeight).WithLayout(PaletteLayout.CellWidth, PaletteLayout.CellHeight);
        var cell = holder.GameObject.AddComponent<ColorCellNew>();
        cell.rectTransform = holder;

        // The selection ring sits outside the progress ring.
        var select = UIBuilder.CreateImage(holder, "Select", UIStyle.Accent, UISprites.Ring(PaletteLayout.SelectRing, PaletteLayout.SelectRingThickness));
        select.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PaletteLayout.SelectRing, PaletteLayout.SelectRing);
        // Decoration ignores raycasts throughout the cell, which leaves the disc as the part that
        // receives presses.
        select.RaycastTarget = false;
        cell.selectImage = select.GameObject;

        // Track and progress share one sprite and size, so the fill covers the track exactly.
        var ring = UISprites.Ring(PaletteLayout.Ring, PaletteLayout.RingThickness);
        var track = UIBuilder.CreateImage(holder, "Track", UIStyle.Divider, ring);
        track.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PaletteLayout.Ring, PaletteLayout.Ring);
        track.RaycastTarget = false;
        var fill = UIBuilder.CreateImage(holder, "Progress", UIStyle.Accent, ring);
        fill.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PaletteLayout.Ring, PaletteLayout.Ring);
        // The amount runs from 0 to 1, clockwise from the top: 0.25 colours the quarter from
        // twelve to three o'clock.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = (int)Origin360.Top;
        fill.FillClockwise = true;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        cell.progressFill = fill;

        // The disc is the button: a press shrinks the disc, never the selection scale of the cell.
        var disc = UIBuilder.CreateImage(holder, "Disc", Color.White, UISprites.Circle());
        disc.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PaletteLayout.Disc, PaletteLayout.Disc);
        var button = disc.GameObject.AddComponent<Button>();
        // The scale acts on the disc's own object, so its edge and number shrink with it while the
        // rings, being siblings, keep their size.
        button.Transition = SelectableTransition.Scale;
        cell.m_btn = button;
        // A hairline keeps white and very light colours apart from the white strip.
        var edge = UIBuilder.CreateImage(disc.RectTransform, "Edge", new Color(0, 0, 0, 0.08f), UISprites.Ring(PaletteLayout.Disc, 2f));
        edge.RectTransform.Stretch();
        edge.RaycastTarget = false;

        // The shadow is a separate text two units below the number and created before it, so it
        // lies underneath. A new number has to be written to both texts.
        var shadow = UIStyle.CreateText(disc.RectTransform, "NumberShadow", "", PaletteLayout.NumberSize, new Color(0, 0, 0, 0.35f), UIStyle.Bold);
        shadow.RectTransform.Stretch().WithPosition(0, -2);
        shadow.RaycastTarget = false;
        cell.numberShadow = shadow;
        var number = UIStyle.CreateText(disc.RectTransform, "Number", "", PaletteLayout.NumberSize, Color.White, UIStyle.Bold);
        number.RectTransform.Stretch();
        number.RaycastTarget = false;
        cell.numberText = number;

        // The completed mark: a green disc with a white tick, shown while the cell shrinks away.
        var done = UIBuilder.CreateImage(holder, "Finish", UIStyle.Success, UISprites.Circle());
        done.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PaletteLayout.Disc, PaletteLayout.Disc);
        done.RaycastTarget = false;
        var shortArm = UIBuilder.CreatePill(done.RectTransform, "TickShort", Color.White);
        shortArm.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(28, 10).WithPosition(-14, -4);
        // The arms turn opposite ways to form the tick. Their centre lines cross at (-7, -11),
        // near the lower end of each, so moving or resizing one arm means recalculating the other.
        shortArm.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
        shortArm.RaycastTarget = false;
        var longArm = UIBuilder.CreatePill(done.RectTransform, "TickLong", Color.White);
        longArm.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(50, 10).WithPosition(8, 4);
        longArm.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        longArm.RaycastTarget = false;
        cell.finishImage = done.GameObject;

        holder.GameObject.SetActive(true);
        return holder.GameObject;
    }
}

/// <summary>The palette strip's template: a white bar with rounded top corners holding a horizontal scroll view.</summary>
public static class ColorSelectorTemplate
{
    public static GameObject Build()
    {
        var root = PaletteLayout.NewRect("ColorSelectorNew");
        root.GameObject.SetActive(false);
        // With stretched anchors a width of 0 means exactly as wide as the parent; only the height
        // is a fixed size.
        root.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, PaletteLayout.StripHeight).WithPosition(0, 0);

        UIBuilder.CreateShadow(root, "Shadow").RectTransform.Stretch(0, -40, 0, 0);
        var panel = UIBuilder.CreatePanel(root, "Panel", UIStyle.Panel, 28);
        // The panel runs 40 units past the strip's bottom edge, more than its corner radius of 28,
        // so the lower rounded corners stay out of sight and only the top ones show.
        panel.RectTransform.Stretch(0, -40, 0, 0);

        // Invisible, but it still takes raycasts, so a drag that starts between two cells scrolls
        // the row.
        var view = UIBuilder.CreateImage(root, "Viewport", Color.Clear);
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Elastic;

        var content = UIBuilder.CreateRect(view.RectTransform, "Content");
        // Pinned to the viewport's left edge at full height. With the pivot at x = 0, the row
        // grows to the right as cells are added and the first cell stays in place.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = PaletteLayout.Spacing;
        layout.Padding = new RectOffset(PaletteLayout.Margin, PaletteLayout.Margin, 0, 0);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Without forced expansion a short row keeps its cells at their own width instead of
        // spreading them.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // Derives the scrollable width from the row. Ten cells give 48 + 10 × 124 + 9 × 24 + 48 =
        // 1552 units.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var selector = root.GameObject.AddComponent<ColorSelectorNew>();
        selector.content = content;
        selector.scroll = scroll;
        selector.horizontalLayout = layout;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
