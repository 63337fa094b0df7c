/*
 * Checks the rules that decide which pixels become lines, which become regions and which colour
 * each region gets. Most tests paint a small image with Filled, run it through RegionBuilder.Build
 * with or without line flags, and read the resulting mark, table and report. The first test
 * renders SVG shapes instead, and the last sends the art through Mosaic before building. Image
 * sizes and pixel limits are picked so that one rule alone decides each outcome.
 */
using Tintaro.ContentTool.Sources;
using Tintaro.Engine;

namespace Tintaro.ContentTool.Tests;

/// <summary>The rules that turn art into regions: visible line art, borders as lines, fringes, tiny regions, shades.</summary>
public class PipelineRuleTests : ToolTest
{
    /// <summary>
    /// Asks the given function for the colour of each pixel, so a test can describe its art as a
    /// formula over x and y.
    /// </summary>
    private static RgbaImage Filled(int w, int h, Func<int, int, Color32> at)
    {
        var image = new RgbaImage(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++) image[x, y] = at(x, y);
        return image;
    }

    [Fact]
    public void BlackThatAColouredShapeCoversIsNotLineArt()
    {
        // a black square, then a red square drawn over most of it
        const string body = "<rect x=\"10\" y=\"10\" width=\"30\" height=\"30\" fill=\"#000\"/>" +
                            "<rect x=\"20\" y=\"20\" width=\"30\" height=\"30\" fill=\"#ff0000\"/>";
        // 144 pixels for 72 view units make two pixels per unit. SVG counts y downwards and the
        // image counts rows from the bottom, so Row turns y over: unit 15 becomes row 143 - 30 =
        // 113.
        var (colour, lines) = SvgArt.Render(body, new SvgArt.Options(Size: 144, ViewMin: 0, ViewSize: 72));
        int Row(float units) => 143 - (int)(units * 2);

        Assert.True(lines[30, Row(15)].R < 40, "the black that shows is a line");
        // Column 70 is unit 35, which with y = 30 lies inside both squares, where the red one was
        // drawn last.
        Assert.True(lines[70, Row(30)].R > 200, $"the covered black is no line: {lines[70, Row(30)]}");
        Assert.Equal(255, colour[70, Row(30)].R);
    }

    [Fact]
    public void FlatArtWithoutOutlinesGetsLinesFromItsColourBorders()
    {
        var colour = Filled(40, 30, (x, y) => x < 4 || x >= 36 || y < 4 || y >= 26 ? White : x < 20 ? Red : Blue);

        var lines = RegionBuilder.LinesFromColourBorders(colour, minColourPixels: 10);
        var (mark, _) = RegionBuilder.Build(colour, PictureMaker.LineFlags(lines), new RegionSettings { MinColourPixels = 10 });

        // At both of these borders the line takes the pixel on the left: red ends at x = 19 and
        // the paper at x = 3.
        Assert.Equal(Black, lines[19, 15]);   // red meets blue
        Assert.Equal(Black, lines[3, 15]);    // paper meets red
        Assert.Equal(White, lines[10, 15]);   // inside a patch
        // The white margin gets no region of its own, so only the red and the blue patch count.
        Assert.Equal(2, mark.Table.TotalCellCount);
        Assert.Equal(new[] { "C81E1E", "283CC8" }.Order(), mark.Table.Rooms.Select(r => r.Hex).Order());
    }

    [Fact]
    public void AntiAliasingFringesTakeTheNearestFlatColour()
    {
        // red and blue halves with a two-pixel blend between them, long enough to pass the pixel count
        var purple = new Color32(120, 45, 115, 255);
        var violet = new Color32(80, 52, 158, 255);
        var colour = Filled(60, 400, (x, y) => x < 29 ? Red : x == 29 ? purple : x == 30 ? violet : Blue);

        // Each blend column holds 400 pixels, well over the limit of 100, so a pixel count alone
        // would keep purple and violet as colours. Both columns together make the 800 fringe
        // pixels expected below.
        var (mark, report) = RegionBuilder.Build(colour, new bool[60 * 400], new RegionSettings { MinColourPixels = 100 });

        Assert.Equal(2, mark.DistinctColours);
        Assert.Equal(2, mark.Table.TotalCellCount);
        Assert.Equal(800, report.FringePixels);
        Assert.Empty(report.MergedColours);
        for (var y = 0; y < 400; y++) Assert.NotEqual(0, mark.Rgb[(29 + 60 * y) * 3]); // the fringe belongs to a region
    }

    [Fact]
    public void ARegionWhoseNumberCouldNeverShowJoinsItsNeighbour()
    {
        // a red field with a blue bar three pixels wide: its number's radius would be 1, too small at the largest zoom
        var colour = Filled(40, 40, (x, y) => x is >= 10 and < 13 && y is >= 5 and < 35 ? Blue : Red);
        var withSpeck = Filled(40, 40, (x, y) => x is >= 10 and < 18 && y is >= 10 and < 18 ? Blue : Red);

        var (tiny, report) = RegionBuilder.Build(colour, new bool[1600], new RegionSettings { MinColourPixels = 5 });
        var (kept, keptReport) = RegionBuilder.Build(withSpeck, new bool[1600], new RegionSettings { MinColourPixels = 5 });

        // Pins down what the test rests on: a number of radius 1 stays hidden even at the largest
        // zoom. The 8 × 8 patch has room for a 7 × 7 square, so radius 3, and must survive.
        Assert.False(Tintaro.Game.Colouring.Screens.ColorNumber.IsVisibleAt(1, RegionBuilder.LargestZoom));
        Assert.Equal(1, tiny.Table.TotalCellCount);
        Assert.Equal(1, report.TinyRegions);
        Assert.Contains(report.Warnings(), w => w.Contains("too small", StringComparison.Ordinal));
        Assert.All(Enumerable.Range(0, 1600), i => Assert.Equal(9, tiny.Rgb[i * 3])); // the speck is part of the field
        Assert.Equal(2, kept.Table.TotalCellCount);
        Assert.Equal(0, keptReport.TinyRegions);
        Assert.All(kept.Table.Rooms.SelectMany(r => r.Cells),
            c => Assert.True(Tintaro.Game.Colouring.Screens.ColorNumber.IsVisibleAt(c.Radius, RegionBuilder.LargestZoom)));
    }

    [Fact]
    public void AColourOfMoreRegionsThanANumberHoldsGoesOnInAShadeClearlyApart()
    {
        // 20 × 15 red squares of 6 × 6 on a grid of lines, and one blue square
        const int cell = 7;
        // This makes 141 × 113 pixels, 20 columns by 16 rows of squares. The lower 15 rows are
        // red, 300 squares, and the row above y = 105 is blue, 20 squares.
        int w = 20 * cell + 1, h = 16 * cell + 1;
        var lines = Filled(w, h, (x, y) => x % cell == 0 || y % cell == 0 ? Black : White);
        var colour = Filled(w, h, (x, y) => x % cell == 0 || y % cell == 0 ? Black : y > 15 * cell ? Blue : Red);

        var (mark, report) = RegionBuilder.Build(colour, PictureMaker.LineFlags(lines), new RegionSettings { MinColourPixels = 5 });

        var rooms = mark.Table.Rooms;
        // A number holds at most 248 regions, so the 300 red squares split into 248 and 52.
        Assert.Equal(new[] { 248, 52, 20 }, rooms.Select(r => r.Cells.Count));
        // The second red number needs a colour of its own, or a player would see two numbers with
        // the same swatch. The first keeps the exact red of the art.
        Assert.Equal(3, rooms.Select(r => r.Hex).Distinct().Count());
        Assert.Equal("C81E1E", rooms[0].Hex);
        var swatches = rooms.Select(r => new Color32(r.R, r.G, r.B, 255)).ToList();
        for (var a = 0; a < swatches.Count; a++)
        for (var b = a + 1; b < swatches.Count; b++)
            Assert.True(ColourSpace.Distance(swatches[a], swatches[b]) >= ColourSpace.DistinctDistance, $"{rooms[a].Hex} and {rooms[b].Hex}");
        Assert.Single(report.Shades);
    }

    [Fact]
    public void AMosaicCutsPatchesIntoShadedPiecesAndKeepsColoursApart()
    {
        var colour = Filled(300, 300, (x, y) => x < 20 || x >= 280 || y < 20 || y >= 280 ? White : x < 150 ? Red : Green);
        var lines = RegionBuilder.LinesFromColourBorders(colour);

        var (mc, ml) = Mosaic.Make(colour, lines, 60, 7);
        var (mark, _) = RegionBuilder.Build(mc, PictureMaker.LineFlags(ml), new RegionSettings { MinColourPixels = 20 });

        // The art has just two coloured patches of 130 × 260 pixels. Ranges are checked instead of
        // exact counts, so the cutting may change in detail as long as it gives many pieces.
        Assert.InRange(mark.Table.TotalCellCount, 30, 120);
        // More than two colours shows that pieces of one patch were given different shades.
        Assert.InRange(mark.DistinctColours, 4, 6);
        var swatches = mark.Table.Rooms.Select(r => new Color32(r.R, r.G, r.B, 255)).ToList();
        // Every pair of swatches is compared, since a shade of red could also come too close to
        // one of green.
        for (var a = 0; a < swatches.Count; a++)
        for (var b = a + 1; b < swatches.Count; b++)
            Assert.True(ColourSpace.Distance(swatches[a], swatches[b]) >= ColourSpace.DistinctDistance);
    }
}
