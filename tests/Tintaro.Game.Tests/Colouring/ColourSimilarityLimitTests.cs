using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>
/// The colour limit (CIE76 distance below 5) at its edge, through every colour test of the engine: the plain
/// test, the cached pixel-loop test, the palette look-up by colour.
/// </summary>
public class ColourSimilarityLimitTests
{
    private static double Distance(Color32 a, Color32 b)
    {
        var (l1, a1, b1) = ColoringUtils.ToLab(a);
        var (l2, a2, b2) = ColoringUtils.ToLab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The last colour along one channel still under the limit and the first one at or past it.</summary>
    private static (Color32 inside, Color32 outside) Edge(Color32 from, int channel, int step)
    {
        var previous = from;
        for (var k = 1; k < 256; k++)
        {
            var v = channel switch { 0 => from.R, 1 => from.G, _ => from.B } + step * k;
            if (v is < 0 or > 255) break;
            var c = channel switch
            {
                0 => new Color32((byte)v, from.G, from.B),
                1 => new Color32(from.R, (byte)v, from.B),
                _ => new Color32(from.R, from.G, (byte)v),
            };
            if (Distance(from, c) >= 5) return (previous, c);
            previous = c;
        }
        throw new InvalidOperationException("no edge along this channel");
    }

    public static TheoryData<byte, byte, byte, int, int> Edges => new()
    {
        // base colour, channel, direction
        { 128, 128, 128, 0, 1 },
        { 128, 128, 128, 2, -1 },
        { 250, 250, 250, 1, -1 },  // near paper white
        { 20, 20, 20, 0, 1 },      // near line black
        { 200, 40, 60, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void EveryColourTestDrawsTheLineAtTheSamePlace(byte r, byte g, byte b, int channel, int step)
    {
        var from = new Color32(r, g, b);
        var (inside, outside) = Edge(from, channel, step);
        Assert.InRange(Distance(from, inside), 0.0, 4.999999);

        Assert.True(ColoringUtils.DELTAColorSimilar(from, inside, 5));
        Assert.False(ColoringUtils.DELTAColorSimilar(from, outside, 5));
        Assert.True(ColorSimilarity.IsSimilar(from, inside, 5));
        Assert.False(ColorSimilarity.IsSimilar(from, outside, 5));
        Assert.True(PaintUtil.IsSimilarColor(from, inside, 5));
        Assert.False(PaintUtil.IsSimilarColor(from, outside, 5));

        var table = new ColorSaveTable();
        table.roomStateList.Add(new ColorRoomState { num = 3, color = from });
        Assert.Equal(3, table.GetNumberByColor(inside));
        Assert.Equal(0, table.GetNumberByColor(outside));
    }
}
