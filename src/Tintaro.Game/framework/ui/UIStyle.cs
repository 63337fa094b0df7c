using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>The game's look in one place: colours, type sizes, faces and the few shapes every window uses.</summary>
public static class UIStyle
{
    public static readonly Color Background = Color.Hex("#F7F5F2");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color TextPrimary = Color.Hex("#25232A");
    public static readonly Color TextSecondary = Color.Hex("#77737F");
    public static readonly Color Divider = Color.Hex("#ECE8E3");
    public static readonly Color Accent = Color.Hex("#FF6F61");
    public static readonly Color AccentDark = Color.Hex("#E5574A");
    public static readonly Color Gold = Color.Hex("#FFC247");
    public static readonly Color Success = Color.Hex("#33B679");

    public const float TitleSize = 44f;
    public const float HeadingSize = 34f;
    public const float BodySize = 28f;
    public const float CaptionSize = 22f;
    public const float ButtonSize = 30f;

    public const float PanelRadius = 28f;
    public const float Margin = 32f;

    public static Font? Regular => Font.Load("fonts/Inter-Regular");
    public static Font? SemiBold => Font.Load("fonts/Inter-SemiBold");
    public static Font? Bold => Font.Load("fonts/Inter-Bold");

    /// <summary>A label.</summary>
    public static Text CreateText(Transform parent, string name, string value, float size, Color color,
                                  Font? font = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UIBuilder.CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Font = font ?? Regular;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Value = value;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A white panel with the soft shadow under it (the shadow is the panel's first child, drawn behind).</summary>
    public static Image CreatePanel(Transform parent, string name, float width, float height)
    {
        var panel = UIBuilder.CreatePanel(parent, name, Panel, PanelRadius);
        panel.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(width, height);
        return panel;
    }

    /// <summary>
    /// A soft shadow behind a rect (inserted just before it among its siblings), 6 units lower: four
    /// rounded rects a few units apart at 3 % black each, so it darkens to about 12 % near the rect and
    /// fades out over 12 units, like a blur.
    /// </summary>
    public static RectTransform AddShadow(RectTransform target, float radius = PanelRadius)
    {
        const float spread = 12f, drop = 6f;
        const int layers = 4;
        var holder = UIBuilder.CreateRect(target.Parent!, target.GameObject.Name + " shadow");
        holder.AnchorMin = target.AnchorMin;
        holder.AnchorMax = target.AnchorMax;
        holder.Pivot = target.Pivot;
        holder.SizeDelta = target.SizeDelta;
        holder.AnchoredPosition = target.AnchoredPosition + new Vector2(0, -drop);
        holder.SetSiblingIndex(target.GetSiblingIndex());
        for (var i = 0; i < layers; i++)
        {
            var grow = spread * (layers - i) / layers;
            var layer = UIBuilder.CreatePanel(holder, "layer" + i, new Color(0, 0, 0, 0.03f), radius + grow);
            layer.RectTransform.Stretch(-grow);
            layer.RaycastTarget = false;
        }
        return holder;
    }

    /// <summary>A pill button with a centred semibold label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color fill, Color labelColor, float width, float height = 96f)
    {
        var image = UIBuilder.CreatePill(parent, name, fill);
        image.RectTransform.WithSize(width, height);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = CreateText(image.RectTransform, "Label", label, ButtonSize, labelColor, SemiBold);
        text.RectTransform.Stretch();
        return button;
    }
}
