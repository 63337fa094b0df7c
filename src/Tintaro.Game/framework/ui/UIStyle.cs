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

    /// <summary>A soft shadow behind a rect of the parent's size: a wider rounded rect, offset down, at 12 % black.</summary>
    public static Image AddShadow(RectTransform target, float radius = PanelRadius)
    {
        var shadow = UIBuilder.CreatePanel(target.Parent!, target.GameObject.Name + " shadow", new Color(0, 0, 0, 0.06f), radius + 12f);
        var rt = shadow.RectTransform;
        rt.AnchorMin = target.AnchorMin;
        rt.AnchorMax = target.AnchorMax;
        rt.Pivot = target.Pivot;
        rt.SizeDelta = target.SizeDelta + new Vector2(24, 24);
        rt.AnchoredPosition = target.AnchoredPosition + new Vector2(0, -6);
        shadow.RaycastTarget = false;
        rt.SetSiblingIndex(target.GetSiblingIndex());
        var inner = UIBuilder.CreatePanel(rt, "core", new Color(0, 0, 0, 0.06f), radius + 4f);
        inner.RectTransform.Stretch(8);
        inner.RaycastTarget = false;
        return shadow;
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
