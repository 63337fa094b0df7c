using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// A progress bar: the fill spans its track's width × p and the label reads the whole percent ("0%" at or
/// below 0). The fill is stretched over the track from the left, so it follows the track's size.
/// </summary>
public sealed class ProgressSlice : Behaviour
{
    public RectTransform? fill;
    public Text? label;

    /// <summary>The last progress shown, clamped to 0..1.</summary>
    public float Progress { get; private set; }

    public void UpdateProgress(float p)
    {
        Progress = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
        if (fill is not null)
        {
            fill.AnchorMin = new System.Numerics.Vector2(0, 0);
            fill.AnchorMax = new System.Numerics.Vector2(Progress, 1);
            fill.OffsetMin = System.Numerics.Vector2.Zero;
            fill.OffsetMax = System.Numerics.Vector2.Zero;
            fill.GameObject.SetActive(Progress > 0f);
        }
        if (label is not null) label.Value = LabelFor(p);
    }

    /// <summary>The label for a progress: the integer part of p × 100 and "%".</summary>
    public static string LabelFor(float p)
    {
        var percent = (int)(p * 100f + 1e-4f);
        return percent <= 0 ? "0%" : Math.Min(percent, 100).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
