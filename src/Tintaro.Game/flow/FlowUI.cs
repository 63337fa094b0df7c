using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>Small pieces of UI the flow's screens share.</summary>
public static class FlowUI
{
    /// <summary>A pill progress bar (divider-grey track, accent fill) that the player cannot drag.</summary>
    public static Slider CreateProgressBar(Transform parent, string name, float width, float height)
    {
        var track = UIBuilder.CreatePill(parent, name, UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(width, height);
        track.RaycastTarget = false;
        var area = UIBuilder.CreateRect(track.RectTransform, "Fill Area");
        area.Stretch();
        var fill = UIBuilder.CreatePill(area, "Fill", UIStyle.Accent);
        fill.RectTransform.OffsetMin = Vector2.Zero;
        fill.RectTransform.OffsetMax = Vector2.Zero;
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fill.RectTransform;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>"{0:P0}" of the value: 0.42 gives "42 %" or "42%" by culture; the flow's screens use the invariant "42%".</summary>
    public static string Percent(float value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:P0}", value).Replace(" ", "", StringComparison.Ordinal);
}
