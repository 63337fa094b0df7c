using Tintaro.Engine;
using Tintaro.Game.Devtools.Authoring;

namespace Tintaro.ContentTool.Tests;

public class MarkConverterTests : ToolTest
{
    /// <summary>
    /// A tool mark drawn directly: square regions of 4 × 4 pixels on a grid of 5-pixel steps, each with its
    /// colour's code, the headers at the start of the bottom row and no markers (so centres come from pixels).
    /// </summary>
    private static (Color32[] Mark, int Width, int Height) ToolMark(params int[] regionsPerColour)
    {
        var total = regionsPerColour.Sum();
        var columns = 40;
        var width = columns * 5 + 1;
        var height = ((total + columns - 1) / columns + 1) * 5 + 1; // one free row of cells under the grid
        var mark = new Color32[width * height];
        mark.AsSpan().Fill(new Color32(255, 255, 255, 255));
        var cell = 0;
        for (var c = 0; c < regionsPerColour.Length; c++)
        {
            for (var j = 1; j <= regionsPerColour[c]; j++, cell++)
            {
                var x0 = cell % columns * 5 + 1;
                var y0 = (cell / columns + 1) * 5 + 1;
                var code = EditorCore.RegionCode(c + 1, j);
                for (var y = y0; y < y0 + 4; y++)
                    for (var x = x0; x < x0 + 4; x++)
                        mark[x + width * y] = code;
            }
            var n = regionsPerColour[c];
            mark[c] = new Color32((byte)(2 * (c + 1)), (byte)(5 * (n % 51)), (byte)(5 * (n / 51)), 0);
        }
        return (mark, width, height);
    }

    [Fact]
    public void AColourOfMoreThan248RegionsSplitsOverTwoNumbersOfTheSameColour()
    {
        var (mark, w, h) = ToolMark(300, 5);
        var colours = new[] { Red, Blue };

        var result = MarkConverter.Convert(mark, w, h, colours);

        var rooms = result.Table.Rooms;
        Assert.Equal(new[] { 1, 2, 3 }, rooms.Select(r => r.Num));
        Assert.Equal(new[] { 248, 52, 5 }, rooms.Select(r => r.Cells.Count));
        Assert.Equal(new[] { "C81E1E", "C81E1E", "283CC8" }, rooms.Select(r => r.Hex));
        Assert.Equal(305, result.Table.TotalCellCount);
        Assert.Equal(2, result.DistinctColours);
        Assert.All(rooms, r => Assert.Equal(Enumerable.Range(0, r.Cells.Count), r.Cells.Select(c => c.Index)));

        (byte, byte) At(int cell)
        {
            int x = cell % 40 * 5 + 2, y = (cell / 40 + 1) * 5 + 2, i = (x + w * y) * 3;
            return (result.Rgb[i], result.Rgb[i + 1]);
        }
        Assert.Equal((9, 8), At(0));          // region 1 → number 1, index 0
        Assert.Equal((9, 255), At(247));      // region 248 → number 1, index 247
        Assert.Equal((10, 8), At(248));       // region 249 → number 2, index 0
        Assert.Equal((10, 59), At(299));      // region 300 → number 2, index 51
        Assert.Equal((11, 12), At(304));      // the second colour → number 3
        // a centre from the pixels: the 4 × 4 square's first pixel with a 3 × 3 square around it
        Assert.Equal(new TableCell(0, 2, 7, 1), rooms[0].Cells[0]);
    }

    [Fact]
    public void MoreThan247NumbersAreRefused()
    {
        var (mark, w, h) = ToolMark(Enumerable.Repeat(249, 124).ToArray()); // 124 colours of 2 numbers each

        var e = Assert.Throws<AuthoringInputException>(() => MarkConverter.Convert(mark, w, h, Enumerable.Repeat(Red, 124).ToArray()));

        Assert.Contains("247", e.Message);
    }

    [Fact]
    public void RegionsWithoutPixelsAreLeftOutAndTheRestKeepTheirOrder()
    {
        var (mark, w, h) = ToolMark(4);
        var second = EditorCore.RegionCode(1, 2);
        for (var i = 0; i < mark.Length; i++) if (mark[i] == second) mark[i] = new Color32(255, 255, 255, 255);

        var result = MarkConverter.Convert(mark, w, h, new[] { Green });

        var room = Assert.Single(result.Table.Rooms);
        Assert.Equal(new[] { (0, 2), (1, 12), (2, 17) }, room.Cells.Select(c => (c.Index, c.X)));
    }

    [Fact]
    public void AMarkWithoutItsHeadersIsNotAMark()
    {
        var (mark, w, h) = ToolMark(3);
        mark[0] = new Color32(255, 255, 255, 255);

        Assert.Throws<InvalidDataException>(() => MarkConverter.Convert(mark, w, h, new[] { Red }));
    }
}
