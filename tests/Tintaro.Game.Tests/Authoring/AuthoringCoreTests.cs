/*
 * Checks the authoring core that turns a colour image and a line art into a mark texture, whose
 * pixels carry the colour number and region number. The stages run in order: InitData,
 * RunColourCollection, which gathers the colours by frequency, RunDigOut, which finds the regions
 * and their number positions, then the marking. Tests stop after a stage, call RunAllStages, or
 * start the stages on the frame loop. Input and the finished texture pass through the shared
 * EditorData.Instance, which must be filled before the core runs; Authoring.Core does that from a
 * PixelPicture.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Devtools.Authoring.FillAlgorithm;
using static Tintaro.Game.Tests.Authoring.PixelPicture;

namespace Tintaro.Game.Tests.Authoring;

public class AuthoringCoreTests : FrameworkTest
{
    private static Color32 C(byte r, byte g, byte b, byte a) => new(r, g, b, a);

    [Fact]
    public void FiveRegionPictureGivesTheExactToolMark()
    {
        using var host = new HeadlessHost();
        var picture = FiveRegions();
        var core = Authoring.Core(picture);

        var markTexture = core.RunAllStages();

        Assert.NotNull(markTexture);
        // Most frequent first: red has 49 + 24 = 73 pixels, green 42 + 24 = 66 and blue 24, all
        // above the fixture's minimum of 20.
        Assert.Equal(new[] { Red, Green, Blue }, core.MarkedColors);
        // Later entries overwrite earlier ones: region codes, then marker alphas, then coordinates
        // and headers. The last two land on frame pixels of the top and bottom rows, so they cost
        // no region its code.
        var expected = new Color32[256];
        for (var y = 0; y < 16; y++)
        for (var x = 0; x < 16; x++)
        {
            // Red is twice the colour number, which starts at 1, and green is five times the
            // region number, so the second green region is (4, 10). Lines and frame match no case
            // and stay white.
            expected[x + 16 * y] = (x, y) switch
            {
                ( >= 1 and <= 7, >= 1 and <= 7) => C(2, 5, 0, 255),     // red, region 1 (found first)
                ( >= 9 and <= 14, >= 6 and <= 9) => C(2, 10, 0, 255),   // red, region 2
                ( >= 1 and <= 7, >= 9 and <= 14) => C(4, 5, 0, 255),    // green, region 1
                ( >= 9 and <= 14, >= 11 and <= 14) => C(4, 10, 0, 255), // green, region 2
                ( >= 9 and <= 14, >= 1 and <= 4) => C(6, 5, 0, 255),    // blue, region 1
                _ => C(255, 255, 255, 255),
            };
        }
        // markers: red 2 at (10, 7), green 1 at (3, 11), green 2 at (10, 12); red 1 at (4, 4) and blue 1 at
        // (10, 2) lie in the first 101 pixels and get none. The pixel right of a marker holds size / 1024.
        expected[122].A = 128; expected[123].A = 0;   // size 2 → 0.5 → 0
        expected[179].A = 128; expected[180].A = 1;   // size 4 → 0.996 → 1
        expected[202].A = 128; expected[203].A = 0;
        // coordinates of the marked centres from the last pixel down, red left as it was
        expected[255] = C(255, 10, 7, 0); expected[254] = C(255, 0, 0, 0);
        expected[253] = C(255, 3, 11, 0); expected[252] = C(255, 0, 0, 0);
        expected[251] = C(255, 10, 12, 0); expected[250] = C(255, 0, 0, 0);
        // colour headers with the region counts
        expected[0] = C(2, 10, 0, 0);
        expected[1] = C(4, 10, 0, 0);
        expected[2] = C(6, 5, 0, 0);

        var actual = markTexture!.GetPixels32();
        // Compared one by one so that a failure names the coordinates and both values.
        for (var i = 0; i < 256; i++)
            Assert.True(expected[i] == actual[i], $"pixel ({i % 16}, {i / 16}): expected {expected[i]}, got {actual[i]}");
        Assert.Same(markTexture, core.MaskImage);
        Assert.Same(markTexture, EditorData.Instance!.m_markTexture);
    }

    /// <summary>
    /// The limit is strict: with a minimum of 240, a colour of 240 pixels is dropped and one of 241
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(240, false)]
    [InlineData(241, true)]
    public void AColourNeedsMoreThanTheMinimumPixelCount(int pixels, bool collected)
    {
        using var host = new HeadlessHost();
        var picture = new PixelPicture(32, 32);
        picture.Frame();
        // Fills the 30 × 30 interior row by row: the first 240 or 241 pixels are red and the rest
        // of the 900 blue. Blue is the more frequent and so comes first; the black frame is not
        // collected as a colour.
        var interior = 0;
        for (var y = 1; y < 31; y++)
        for (var x = 1; x < 31; x++)
            picture.Colour[x + 32 * y] = interior++ < pixels ? Red : Blue;
        var core = Authoring.Core(picture, colorMinPixels: 240);
        core.InitData();

        core.RunColourCollection();

        Assert.Equal(collected ? new[] { Blue, Red } : new[] { Blue }, core.allColors);
        Assert.True(core.digOutOver);
        Assert.Null(core.m_wideLinePoints);
    }

    [Fact]
    public void NearDuplicateColoursMergeIntoTheMoreFrequentOneAndShareItsSeeds()
    {
        using var host = new HeadlessHost();
        var nearRed = new Color32(201, 31, 30, 255);
        Assert.True(ColoringUtils.DELTAColorSimilar(Red, nearRed, 5));
        var picture = new PixelPicture(20, 20);
        picture.Fill(0, 0, 19, 11, Red);      // 240 pixels
        picture.Fill(0, 12, 19, 19, nearRed); // 160 pixels
        // Both colours pass this minimum on their own, so only their similarity can remove the
        // near-red.
        var core = Authoring.Core(picture, colorMinPixels: 100);
        core.InitData();

        core.RunColourCollection();

        Assert.Equal(new[] { Red }, core.allColors);
        // The sampling takes every second pixel, counting up one column after another. Columns are
        // 20 high, so the even entries are those with even y: 14 is in, 15 is out. 400 pixels thus
        // give 200 seeds, 120 red and 80 near-red.
        var seeds = core.recordAllDatas[Red];
        Assert.Contains(new imgPixel(0, 14), seeds);  // a near-red pixel at an even column-order entry
        Assert.DoesNotContain(new imgPixel(0, 15), seeds); // odd entries are not sampled
        Assert.Equal(200, seeds.Count);
    }

    [Theory]
    [InlineData(10000, false)]
    [InlineData(10001, true)]
    public void AColourOfMoreThanTenThousandPixelsIsALargeColour(int pixels, bool large)
    {
        using var host = new HeadlessHost();
        var picture = new PixelPicture(128, 100);
        // Of 12800 pixels, 10000 or 10001 are red and the rest blue, so the colour order is the
        // same in both cases and only the list of large colours differs.
        for (var i = 0; i < picture.Colour.Length; i++) picture.Colour[i] = i < pixels ? Red : Blue;
        var core = Authoring.Core(picture);
        core.InitData();

        core.RunColourCollection();

        Assert.Equal(new[] { Red, Blue }, core.allColors);
        Assert.Equal(large ? new[] { Red } : Array.Empty<Color32>(), EditorData.Instance!.HugeColors);
    }

    /// <summary>Black everywhere (lines in both images) but the carved-out regions, which take the colour.</summary>
    private static PixelPicture Carved(int width, int height, params (int x, int y, Color32 c)[] pixels)
    {
        var p = new PixelPicture(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                p.Line(x, y);
        // Has to follow the black fill. A carved pixel becomes coloured in one image and white in
        // the line art, and the pixels left black around it close the region.
        foreach (var (x, y, c) in pixels)
        {
            p.Colour[x + width * y] = c;
            p.Lines[x + width * y] = White;
        }
        return p;
    }

    /// <summary>
    /// Both corners are inclusive: 1, 1 to 3, 3 yields 9 pixels.
    /// </summary>
    private static IEnumerable<(int, int, Color32)> Rect(int x0, int y0, int x1, int y1, Color32 c)
    {
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
                yield return (x, y, c);
    }

    [Fact]
    public void SmallAndThinRegionsGetNoNumber()
    {
        using var host = new HeadlessHost();
        var regions = new List<(int, int, Color32)>();
        regions.AddRange(Rect(1, 1, 3, 3, Red)); regions.Add((4, 2, Red));                       // 10 pixels: dropped
        regions.AddRange(Rect(7, 1, 9, 3, Red)); regions.Add((10, 2, Red)); regions.Add((10, 1, Red)); // 11 pixels: kept
        regions.AddRange(Rect(1, 6, 20, 6, Red));                                                 // a thin strip: dropped
        regions.AddRange(Rect(14, 1, 17, 4, Red));                                                // 4 × 4: kept
        // Red has 10 + 11 + 20 + 16 = 57 pixels, above the fixture's minimum of 20, so what is
        // missing below was dropped as a region, not as a colour.
        var core = Authoring.Core(Carved(24, 12, regions.ToArray()));
        core.InitData();
        core.RunColourCollection();

        core.RunDigOut();

        var red = Assert.Single(core.allColorDatas);
        Assert.Equal(1, red.colorType);
        // The 11-pixel region holds one full 3 × 3 square, centred on (8, 2), and one ring around
        // the centre gives range 2. In the 4 × 4 region four centres tie and the first, (15, 2),
        // wins. The strip has 20 pixels but no such square.
        Assert.Equal(new[] { (new Vector2(8, 2), 2), (new Vector2(15, 2), 2) }, red.CenterPoint.Select(p => (p.textPoint, p.range)));
        Assert.True(core.computeOver);
    }

    [Fact]
    public void AColourWhoseRegionsAllFailIsDroppedAndTheNextColoursMoveUp()
    {
        using var host = new HeadlessHost();
        var regions = new List<(int, int, Color32)>();
        regions.AddRange(Rect(1, 1, 8, 8, Red));      // 64 red pixels, one region
        // The 30 green pixels are enough to be collected, and ahead of blue's 25, but each region
        // alone is too small for a number.
        for (var k = 0; k < 3; k++)                   // green: three regions of 10 pixels
        {
            regions.AddRange(Rect(10 + 5 * k, 1, 12 + 5 * k, 3, Green));
            regions.Add((13 + 5 * k, 2, Green));
        }
        regions.AddRange(Rect(1, 11, 5, 15, Blue));   // 25 blue pixels
        var core = Authoring.Core(Carved(26, 18, regions.ToArray()));
        core.InitData();
        core.RunColourCollection();
        Assert.Equal(new[] { Red, Green, Blue }, core.allColors);

        core.RunDigOut();

        // Green leaves no entry, and blue gets colour number 2 instead of 3, so the numbers have
        // no gap.
        Assert.Equal(new[] { ((Color32)Red, 1), ((Color32)Blue, 2) }, core.allColorDatas.Select(c => ((Color32)c.color, c.colorType)));
    }

    [Fact]
    public void CentreSearchFindsTheFirstPixelWithTheLargestCentredSquare()
    {
        // The centre search runs on a distance transform; the reference here is the ring-by-ring rule.
        var rng = new Random(7);
        // The generator has a fixed seed, so a failing round comes back on the next run.
        for (var round = 0; round < 60; round++)
        {
            const int w = 40, h = 36;
            var grid = new bool[w * h];
            var points = new List<imgPixel>();
            var queue = new Queue<imgPixel>();
            var seed = new imgPixel(rng.Next(w), rng.Next(h));
            var limit = rng.Next(1, 900);
            var keep = 0.55 + rng.NextDouble() * 0.45;
            queue.Enqueue(seed);
            // Pixels are marked when queued, not when taken, so none enters the queue twice.
            grid[seed.x + w * seed.y] = true;
            while (queue.Count > 0 && points.Count < limit)
            {
                var p = queue.Dequeue();
                points.Add(p);
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, -1), (0, 1) })
                {
                    int x = p.x + dx, y = p.y + dy;
                    // The random refusal is tested last and leaves the pixel unmarked, so another
                    // neighbour may still take it; this gives the regions ragged edges and holes.
                    if (x < 0 || y < 0 || x >= w || y >= h || grid[x + w * y] || rng.NextDouble() > keep) continue;
                    grid[x + w * y] = true;
                    queue.Enqueue(new imgPixel(x, y));
                }
            }
            foreach (var q in queue) grid[q.x + w * q.y] = false; // queued but not taken: outside the region

            var best = 0;
            var centre = Vector2.Zero;
            foreach (var p in points)
            {
                var r = EditorCore.GetRange(new Vector2(p.x, p.y), grid, w, h, best);
                // Only a strictly larger square replaces the best, so a tie goes to the earlier
                // pixel in the list. If no pixel beats 0, the centre stays (0, 0) with range 0,
                // and the search has to return the same.
                if (r <= best) continue;
                best = r;
                centre = new Vector2(p.x, p.y);
            }

            var found = EditorCore.FindCenterPointByArea(points, w, h);
            Assert.Equal((centre, 2 * best), (found.textPoint, found.range));
        }
    }

    /// <summary>
    /// Region numbers are written in base 51, with 5 × (n % 51) in green and 5 × (n / 51) in blue.
    /// 2600 = 50 × 51 + 50 is the largest that fits in two digits, as (250, 250); 2601 would need a
    /// third.
    /// </summary>
    [Theory]
    [InlineData(2600, true)]
    [InlineData(2601, false)]
    public void AColourWith51SquaredRegionsStopsTheMarkingWithTheNotice(int regions, bool marked)
    {
        using var host = new HeadlessHost();
        // 51 × 51 cells of 4 × 4 pixels; the white band on top takes the centre coordinates the marking
        // writes over the last pixels (2 per marked centre), so every cell keeps its code
        var picture = new PixelPicture(256, 300);
        // Lines every 5 pixels leave cells of 4 × 4, and 51 × 5 + 1 = 256 fills the width exactly.
        // The band above has 44 rows, or 11264 pixels, more than the 5200 that 2600 centres take.
        for (var i = 0; i <= 255; i += 5) { picture.HLine(i, 0, 255); picture.VLine(i, 0, 255); }
        for (var cell = 0; cell < regions; cell++)
        {
            int cx = cell % 51 * 5 + 1, cy = cell / 51 * 5 + 1;
            picture.Fill(cx, cy, cx + 3, cy + 3, Red);
        }
        var core = Authoring.Core(picture);
        var window = new Authoring.Window();
        // Set before the run, because the core delivers its notice through m_ui.
        core.m_ui = window;

        var mark = core.RunAllStages();

        Assert.Equal(marked, mark is not null);
        Assert.Equal(marked, EditorData.Instance!.m_markTexture is not null);
        Assert.Equal(marked ? Array.Empty<Color>() : new Color[] { Red }, window.Notices);
        Assert.Equal(!marked, core.StoppedOnColourNotice);
        if (!marked) return;
        // regions are found column by column: region 50 is the 50th cell up the first column
        Assert.Equal(new Color32(2, 250, 0, 255), mark!.GetPixel32(1, 49 * 5 + 1));
        Assert.Equal(new Color32(2, 0, 5, 255), mark.GetPixel32(1, 50 * 5 + 1));   // region 51
        Assert.Equal(new Color32(2, 5, 5, 255), mark.GetPixel32(6, 1));            // region 52
        var px = mark.GetPixels32();
        // The header holds the region count in the same two digits, here (250, 250), with alpha 0.
        Assert.Equal(new Color32(2, 5 * (2600 % 51), 5 * (2600 / 51), 0), px[0]);
    }

    [Fact]
    public void ImagesOfDifferentSizesAreRefusedWithTheirSizes()
    {
        using var host = new HeadlessHost();
        // Filled by hand, since Authoring.Core takes both images from one picture and so cannot
        // give them different sizes.
        var data = EditorData.Instance!;
        data.SetColorImage(new PixelPicture(16, 16).ColourTexture());
        data.SetLineImage(new PixelPicture(16, 12).LineTexture());
        var core = new GameObject("authoring").AddComponent<EditorCore>();

        var e = Assert.Throws<AuthoringInputException>(() => core.RunAllStages());

        Assert.Contains("16×16", e.Message);
        Assert.Contains("16×12", e.Message);
    }

    /// <summary>
    /// The red channel holds twice the colour number: 127 gives 254, but 128 would give 256, which
    /// a byte cannot hold.
    /// </summary>
    [Theory]
    [InlineData(127, true)]
    [InlineData(128, false)]
    public void MoreThan127ColoursAreRefusedBeforeTheRedChannelOverflows(int colours, bool accepted)
    {
        using var host = new HeadlessHost();
        // distinct colours from the colour cube, no two within 8 of each other nor near black or white
        var palette = new List<Color32>();
        for (var r = 0; r < 8 && palette.Count < colours; r++)
        for (var g = 0; g < 8 && palette.Count < colours; g++)
        for (var b = 0; b < 8 && palette.Count < colours; b++)
        {
            var c = new Color32((byte)(30 + 28 * r), (byte)(30 + 28 * g), (byte)(30 + 28 * b), 255);
            // A candidate too close to an earlier colour is skipped, since similar colours can
            // merge and the count would fall short. The assertion below confirms that the cube
            // yields enough.
            if (palette.All(p => !ColoringUtils.DELTAColorSimilar(p, c, 8))) palette.Add(c);
        }
        Assert.Equal(colours, palette.Count);
        // Room for 12 × 11 = 132 cells, enough for 128 colours.
        var picture = new PixelPicture(12 * 5 + 1, 11 * 5 + 1);
        for (var i = 0; i <= picture.Width - 1; i += 5) picture.VLine(i, 0, picture.Height - 1);
        for (var i = 0; i <= picture.Height - 1; i += 5) picture.HLine(i, 0, picture.Width - 1);
        for (var k = 0; k < colours; k++)
        {
            int cx = k % 12 * 5 + 1, cy = k / 12 * 5 + 1;
            picture.Fill(cx, cy, cx + 3, cy + 3, palette[k]);
        }
        // Each colour has a single cell of 16 pixels, so the fixture's usual minimum of 20 would
        // drop them all.
        var core = Authoring.Core(picture, colorMinPixels: 10);

        if (accepted)
        {
            Assert.NotNull(core.RunAllStages());
            Assert.Equal(colours, core.MarkedColors.Count);
            return;
        }
        var e = Assert.Throws<AuthoringInputException>(() => core.RunAllStages());
        Assert.Contains("128 colours", e.Message);
        Assert.Contains("127", e.Message);
        Assert.Null(EditorData.Instance!.m_markTexture);
    }

    [Fact]
    public void TheStagesChainOnTheFrameLoop()
    {
        using var host = new HeadlessHost();
        var core = Authoring.Core(FiveRegions());

        // The calls only start the stages, and each stage waits for the one before it, so all
        // three can be issued before a frame is stepped.
        core.FindAndSortColors();
        core.DigOutImageAndFindCenterPoint();
        core.MarkImage();
        host.Step(1);

        Assert.False(core.digOutOver); // the colour collection waits 0.1 s first
        Assert.True(host.StepUntil(() => EditorData.Instance!.m_markTexture is not null, maxFrames: 60));
        Assert.True(core.digOutOver);
        Assert.True(core.computeOver);
        Assert.Null(core.LastError);
        Assert.Equal(3, core.MarkedColors.Count);
        Assert.Same(EditorData.Instance!.m_markTexture, core.MaskImage);
    }

    [Fact]
    public void AStageFailureEndsTheChainAndIsKept()
    {
        using var host = new HeadlessHost();
        var core = Authoring.Core(FiveRegions());
        core.FindAndSortColors();
        EditorData.Instance!.m_lineTexture = null; // the line art goes away before the dig-out reads it
        core.DigOutImageAndFindCenterPoint();
        core.MarkImage();

        // Covers the 0.1 s wait and the failing stage. The exception does not come out of the
        // frame loop; it is kept in LastError.
        host.StepSeconds(0.5f);

        // The collection had finished and the dig-out had not, so the marking that waits for it
        // leaves no texture.
        Assert.True(core.digOutOver);
        Assert.False(core.computeOver);
        Assert.IsType<AuthoringInputException>(core.LastError);
        Assert.Null(EditorData.Instance!.m_markTexture);
    }

    [Fact]
    public void TheColourSurveyKeepsDistinctFrequentColoursMostFrequentFirst()
    {
        using var host = new HeadlessHost();
        var picture = new PixelPicture(40, 10);
        var nearRed = new Color32(201, 31, 30, 255);
        var grey = new Color32(120, 120, 120, 255);
        // Only red and blue survive: near-red is too like red, grey is left out although its 60
        // pixels outnumber blue's 30, and 8 green pixels are too few.
        var fills = new (Color32 c, int n)[] { (Red, 100), (nearRed, 50), (grey, 60), (Blue, 30), (Green, 8) };
        // Runs on across the loops, so the fills follow one another: the colours end at 248, black
        // goes up to 300, and the last 100 pixels stay white. Neither black nor white appears in
        // the result.
        var i = 0;
        foreach (var (c, n) in fills)
            for (var k = 0; k < n; k++) picture.Colour[i++] = c;
        for (; i < 300; i++) picture.Colour[i] = Black;
        EditorData.Instance!.SetColorImage(picture.ColourTexture());

        var survey = MarkTextureFeature.Instance;
        survey.FindOutAllColor();

        Assert.Equal(new Color32[] { Red, Blue }, survey.m_orderedColor.Select(c => (Color32)c));
        Assert.Equal(10, survey.offsetTable.Length);
        // The table has one entry per row, the index of its first pixel, so row 9 of an image 40
        // wide starts at 360.
        Assert.Equal(40 * 9, survey.offsetTable[9]);
    }
}
