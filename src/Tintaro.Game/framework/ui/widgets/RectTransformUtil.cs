/*
 * Places UI rects through extension methods that write straight to a RectTransform and keep no
 * state of their own. SetAnchor and SetPivot turn a named preset into fractions of a rect, where x
 * runs 0 to 1 from left to right and y runs 0 to 1 from bottom to top. The edge setters each
 * change one component of OffsetMin or OffsetMax, so they can be combined in any order.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Point presets give equal min and max anchors; stretch presets make them differ along the
/// stretched axis, as VertStretchLeft does with (0, 0) and (0, 1).
/// </summary>
public enum AnchorPresets
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottonCenter = 7,
    BottomRight = 8,
    BottomStretch = 9,
    VertStretchLeft = 10,
    VertStretchRight = 11,
    VertStretchCenter = 12,
    HorStretchTop = 13,
    HorStretchMiddle = 14,
    HorStretchBottom = 15,
    StretchAll = 16,
}

/// <summary>
/// Values 0 to 8 name the same spots as in AnchorPresets, which goes on with stretch presets that a
/// single pivot point cannot express.
/// </summary>
public enum PivotPresets
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}

/// <summary>Anchor and pivot presets for rects.</summary>
public static class RectTransformUtil
{
    /// <summary>Sets the anchors of a preset (BottomStretch and unknown values keep them), then the anchored position.</summary>
    public static void SetAnchor(this RectTransform source, AnchorPresets allign, int offsetX = 0, int offsetY = 0)
    {
        (Vector2 min, Vector2 max)? anchors = allign switch
        {
            AnchorPresets.TopLeft => (new(0, 1), new(0, 1)),
            AnchorPresets.TopCenter => (new(0.5f, 1), new(0.5f, 1)),
            AnchorPresets.TopRight => (new(1, 1), new(1, 1)),
            AnchorPresets.MiddleLeft => (new(0, 0.5f), new(0, 0.5f)),
            AnchorPresets.MiddleCenter => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
            AnchorPresets.MiddleRight => (new(1, 0.5f), new(1, 0.5f)),
            AnchorPresets.BottomLeft => (new(0, 0), new(0, 0)),
            AnchorPresets.BottonCenter => (new(0.5f, 0), new(0.5f, 0)),
            AnchorPresets.BottomRight => (new(1, 0), new(1, 0)),
            AnchorPresets.VertStretchLeft => (new(0, 0), new(0, 1)),
            AnchorPresets.VertStretchRight => (new(1, 0), new(1, 1)),
            AnchorPresets.VertStretchCenter => (new(0.5f, 0), new(0.5f, 1)),
            AnchorPresets.HorStretchTop => (new(0, 1), new(1, 1)),
            AnchorPresets.HorStretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
            AnchorPresets.HorStretchBottom => (new(0, 0), new(1, 0)),
            AnchorPresets.StretchAll => (new(0, 0), new(1, 1)),
            _ => null,
        };
        // The pattern matches only a non-null pair, so a preset without an arm above skips both
        // writes.
        if (anchors is var (min, max))
        {
            source.AnchorMin = min;
            source.AnchorMax = max;
        }
        // Runs for every preset, so a call without offsets resets the anchored position to (0, 0).
        source.AnchoredPosition = new Vector2(offsetX, offsetY);
    }

    public static void SetPivot(this RectTransform source, PivotPresets preset)
    {
        Vector2? pivot = preset switch
        {
            PivotPresets.TopLeft => new(0, 1),
            PivotPresets.TopCenter => new(0.5f, 1),
            PivotPresets.TopRight => new(1, 1),
            PivotPresets.MiddleLeft => new(0, 0.5f),
            PivotPresets.MiddleCenter => new(0.5f, 0.5f),
            PivotPresets.MiddleRight => new(1, 0.5f),
            PivotPresets.BottomLeft => new(0, 0),
            PivotPresets.BottomCenter => new(0.5f, 0),
            PivotPresets.BottomRight => new(1, 0),
            _ => null,
        };
        // An undefined preset value yields null and leaves the pivot as it was.
        if (pivot is { } p) source.Pivot = p;
    }
}

/// <summary>Edge offsets of rects and a change-only activation.</summary>
public static class RectTransformExtensions
{
    public static void SetLeft(this RectTransform rt, float left) => rt.OffsetMin = new Vector2(left, rt.OffsetMin.Y);

    /// <summary>
    /// The inset is negated because OffsetMax grows to the right: a right of 20 stores X as -20,
    /// and Y stays.
    /// </summary>
    public static void SetRight(this RectTransform rt, float right) => rt.OffsetMax = new Vector2(-right, rt.OffsetMax.Y);

    /// <summary>
    /// Negated as well, since y grows upwards: a top of 30 stores Y as -30.
    /// </summary>
    public static void SetTop(this RectTransform rt, float top) => rt.OffsetMax = new Vector2(rt.OffsetMax.X, -top);

    public static void SetBottom(this RectTransform rt, float bottom) => rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottom);

    /// <summary>Sets the object's own active flag only when it differs.</summary>
    public static void SetObjectActive(this GameObject? go, bool active)
    {
        // Compares the object's own flag, not its parents' state; a null object is accepted and
        // ignored.
        if (go is null || go.ActiveSelf == active) return;
        go.SetActive(active);
    }
}
