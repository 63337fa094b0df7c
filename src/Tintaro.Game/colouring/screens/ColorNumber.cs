using System.Globalization;
using System.Numerics;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// One region as the number labels see it: its colour number, its index among that colour's regions, where its label
/// sits (mark pixels), its radius (mark pixels) and whether it is filled.
/// </summary>
public struct NumberRegion
{
    public int num;
    public int roomIndex;
    public (int x, int y) center;
    public int radius;
    public bool isFill;

    public NumberRegion(int num, int roomIndex, (int x, int y) center, int radius, bool isFill = false)
    {
        this.num = num;
        this.roomIndex = roomIndex;
        this.center = center;
        this.radius = radius;
        this.isFill = isFill;
    }

    /// <summary>The label's view of a fill-table entry.</summary>
    public static NumberRegion From(ColorNumberInfo info) => new(info.num, info.roomIndex, info.center, info.radius, info.isFill);
}

/// <summary>
/// One number label over an open region. It shows its colour number once the picture is zoomed in far enough for the
/// region (<see cref="IsVisibleAt"/>), and retires for good when its region is filled. Labels are records of a
/// <see cref="ColorNumberLayer"/>, which lays them out and draws all of them in one batch.
/// </summary>
public sealed class ColorNumber
{
    /// <summary>The region, with the radius as given (not clamped).</summary>
    public NumberRegion data;

    /// <summary>The label's uniform scale in the picture's local units.</summary>
    public float fontScale;

    /// <summary>Where the label's centre sits in the picture-local frame.</summary>
    public Vector2 localPosition;

    /// <summary>The number as drawn.</summary>
    public string text = "";

    /// <summary>The label's object name.</summary>
    public string name = "";

    /// <summary>Shown at the current zoom (never once filled).</summary>
    public bool IsShown { get; internal set; }

    /// <summary>Sets the label up for a region; it starts hidden.</summary>
    public void Init(int radius, int num, int roomIndex, (int x, int y) center)
    {
        text = num.ToString(CultureInfo.InvariantCulture);
        name = "number: " + text;
        data = new NumberRegion(num, roomIndex, center, radius);
        fontScale = FontScaleFor(radius);
        IsShown = false;
    }

    /// <summary>Whether the label found its region filled.</summary>
    public bool IsFill() => data.isFill;

    /// <summary>The label's scale for a region radius: clamp(r / 40, 1, 2) × √r / 400 with r = clamp(radius, 2, 128).</summary>
    public static float FontScaleFor(int radius)
    {
        var r = Math.Clamp(radius, 2, 128);
        return Math.Clamp(r / 40f, 1f, 2f) * MathF.Sqrt(r) / 400f;
    }

    /// <summary>Whether a region's number shows at a zoom: never at 1 or below, else when √radius × zoom &gt; 10.</summary>
    public static bool IsVisibleAt(int radius, float zoom) => zoom > 1f && MathF.Sqrt(radius) * zoom > 10f;
}
