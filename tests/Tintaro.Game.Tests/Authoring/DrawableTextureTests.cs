/*
 * Checks the editor's drawable image: how a container copies a source texture, turns it black and
 * white, fills areas from a seed and drops its data again. The tests build small textures, hand
 * them to a DrawableTextureContainer and compare its pixel array, its position list and its
 * display texture, which have to agree after each change. A HeadlessHost is created first wherever
 * textures or materials are made, and the fill tests also put the picture's colour image into the
 * shared EditorData before they paint. The last test compares two colour similarity functions over
 * random input.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Tests.Framework;
using static Tintaro.Game.Tests.Authoring.PixelPicture;

namespace Tintaro.Game.Tests.Authoring;

public class DrawableTextureTests : FrameworkTest
{
    /// <summary>
    /// Builds a w × h texture by asking the function for each coordinate, so a test can state its
    /// picture as a rule over x and y.
    /// </summary>
    private static Texture2D Image(int w, int h, Func<int, int, Color32> pixel)
    {
        var t = new Texture2D(w, h) { Name = "source" };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel32(x, y, pixel(x, y));
        return t;
    }

    [Fact]
    public void TheContainerCopiesThePixelsAndListsThemColumnByColumn()
    {
        using var host = new HeadlessHost();
        var source = Image(3, 2, (x, y) => new Color32((byte)(10 * x), (byte)(100 + y), 7, 255));

        var c = new DrawableTextureContainer(source, false, false, null, 0.5f);
        // The source changes after the container is built; a container that still read from it
        // would answer black at (0, 0) below.
        source.SetPixel32(0, 0, Black);

        Assert.Equal((3, 2), (c.width, c.height));
        // Each entry is the index at which a row starts: with a width of 3, row 1 starts at 3 and
        // pixel (2, 1) is at 3 + 2 = 5.
        Assert.Equal(new[] { 0, 3 }, c.offsetTable);
        Assert.Equal(new Color32(0, 100, 7, 255), c.getPixelColor(0, 0)); // a copy, not the source
        Assert.Equal(new Color32(20, 101, 7, 255), c.getPixelColor(2, 1));
        var info = c.imagePositionInfo!;
        Assert.Equal(6, info.Length);
        Assert.Equal((1, 1), (info[1 * 2 + 1].xPosition, info[1 * 2 + 1].yPosition)); // entry x × height + y
        // The position list runs down the columns, unlike the pixel array: index 3 is 1 × 2 + 1,
        // which is pixel (1, 1) with red 10 and green 101.
        Assert.Equal(new Color32(10, 101, 7, 255), info[3].color);
        Assert.Equal(TextureFormat.RGBA32, c.getTexture()!.Format);
        Assert.Equal(c.pixels, c.getTexture()!.GetPixels32());
    }

    /// <summary>
    /// Both red and green have to pass the limit of 0.5. The first case is white although blue is
    /// 0.1; the second fails on green and the third on red, and a blue of 0.9 rescues neither.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.6f, 0.1f, true)]
    [InlineData(0.6f, 0.4f, 0.9f, false)]
    [InlineData(0.45f, 0.9f, 0.9f, false)]
    public void PureBlackAndWhiteLooksAtRedAndGreen(float r, float g, float b, bool white)
    {
        using var host = new HeadlessHost();
        var c = new DrawableTextureContainer(Image(1, 1, (_, _) => new Color(r, g, b)), false, false, null, 0.5f);

        c.ConvertPixelToPureBW(0, 0, 0.5f);

        Assert.Equal(white ? DrawableTextureContainer.WHITE : DrawableTextureContainer.BLACK, c.getPixelColor(0, 0));
    }

    [Fact]
    public void ConstructingWithConversionTurnsTheWholeImageAndItsCopyBlackAndWhite()
    {
        using var host = new HeadlessHost();
        // Against the limit of 0.4 the left half is 90 / 255 = 0.35 and turns black. The right
        // half is 200 / 255 = 0.78 in red and green and turns white, its low blue playing no part.
        var source = Image(4, 4, (x, _) => x < 2 ? new Color32(90, 90, 90, 255) : new Color32(200, 200, 30, 255));

        var c = new DrawableTextureContainer(source, true, false, null, 0.4f);

        Assert.All(new[] { (0, 0), (1, 3) }, p => Assert.Equal(DrawableTextureContainer.BLACK, c.getPixelColor(p.Item1, p.Item2)));
        Assert.All(new[] { (2, 0), (3, 3) }, p => Assert.Equal(DrawableTextureContainer.WHITE, c.getPixelColor(p.Item1, p.Item2)));
        Assert.Equal(c.pixels, c.getTexture()!.GetPixels32());
        Assert.Equal(DrawableTextureContainer.BLACK, c.imagePositionInfo![0].color); // listed after the conversion
    }

    /// <summary>
    /// In a 100 × 100 image the window reaches 20 pixels to each side, and both ends are inclusive.
    /// At (50, 99) x runs from 30 to 70, while y would run to 119 and is cut at 99, the last row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 20, 0, 20)]
    [InlineData(50, 99, 30, 70, 79, 99)]
    [InlineData(99, 10, 79, 99, 0, 30)]
    public void TheLocalThresholdWindowIsClampedToTheImage(int x, int y, int x0, int x1, int y0, int y1) =>
        Assert.Equal((x0, x1, y0, y1), DrawableTextureContainer.BradleyWindow(x, y, 100, 100));

    [Fact]
    public void TheLocalThresholdKeepsWhatIsBrighterThanItsNeighbourhood()
    {
        using var host = new HeadlessHost();
        // a uniform mid-grey field with a darker stroke down the middle
        var source = Image(60, 30, (x, _) => x is >= 29 and <= 30 ? new Color32(70, 70, 70, 255) : new Color32(150, 150, 150, 255));

        // The fixed limit is passed as 0, which a grey of 70 would exceed, so the black stroke has
        // to come from the comparison with the surrounding pixels.
        var c = new DrawableTextureContainer(source, true, true, null, 0f);

        Assert.Equal(DrawableTextureContainer.BLACK, c.getPixelColor(29, 15));
        Assert.Equal(DrawableTextureContainer.WHITE, c.getPixelColor(5, 15));
        // A pixel on the bottom edge, where the window is cut off, still has to come out white.
        Assert.Equal(DrawableTextureContainer.WHITE, c.getPixelColor(55, 0));
    }

    [Fact]
    public void GreyValueOutsideThePixelsIsZeroAndLogged()
    {
        using var host = new HeadlessHost();
        var c = new DrawableTextureContainer(Image(2, 2, (_, _) => new Color32(255, 0, 0, 255)), false, false, null, 0.5f);

        // Pure red leaves just the red weight of the grey formula, 0.299.
        Assert.Equal(0.299f, c.getGrayFloat(1, 1), 4);
        Assert.Equal(0f, c.getGrayFloat(5, 5));
        Assert.Contains(LogLines, l => l.text.StartsWith("OutOfBounds while trying to getGrayFloat at :", StringComparison.Ordinal));
    }

    [Fact]
    public void LinePixelsTellWhatLiesOffTheLines()
    {
        using var host = new HeadlessHost();
        // One entry per pixel, in the order of the image: 250 still counts as off the lines and
        // 200 does not, so near-white is accepted and light grey is treated as line.
        var line = new Color[] { Color.White, Color.Black, new Color32(250, 250, 250, 255), new Color32(200, 200, 200, 255) };
        var c = new DrawableTextureContainer(Image(4, 1, (_, _) => White), false, false, line, 0.5f);

        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, 4).Select(c.IsOutOffLine));
        // The index is not clamped: 4 is one past the last of the four pixels and throws.
        Assert.Throws<IndexOutOfRangeException>(() => c.IsOutOffLine(4));
    }

    [Fact]
    public void TheBucketFillPaintsTheEnclosedWhiteAndShowsItInTheCopy()
    {
        using var host = new HeadlessHost();
        var picture = FiveRegions();
        var data = EditorData.Instance!;
        data.SetColorImage(picture.ColourTexture());
        var lines = picture.LineTexture();
        var c = new DrawableTextureContainer(lines, true, false, lines.GetPixels(), 0.4f);
        var code = new Color32(6, 5, 0, 255);
        List<FillAlgorithm.imgPixel>? filled = null;

        // The callback receives the filled points in the order in which the fill reached them,
        // which is why the seed comes first in the list.
        Assert.True(c.PaintBucketTool(10, 2, code, points => filled = points));

        Assert.Equal(24, filled!.Count);
        Assert.Equal(new FillAlgorithm.imgPixel(10, 2), filled[0]);
        Assert.Equal(new FillAlgorithm.imgPixel(11, 2), filled[1]); // right before left, down, up
        Assert.Equal(code, c.getPixelColor(14, 4));
        Assert.Equal(DrawableTextureContainer.WHITE, c.getPixelColor(10, 6)); // beyond the line
        // The fill has to reach the display texture as well as the pixel array, or the painted
        // area would not show.
        Assert.Equal(code, c.getTexture()!.GetPixel32(14, 4));
        // a seed already of the fill colour, on black, or outside fills nothing
        Assert.False(c.PaintBucketTool(12, 3, code, null));
        Assert.False(c.PaintBucketTool(8, 3, code, null));
        Assert.False(c.PaintBucketTool(-1, 3, code, null));
    }

    [Fact]
    public void TheRegionFillCopiesTheColourImageAndOnlyReportsTakenSeeds()
    {
        using var host = new HeadlessHost();
        var picture = FiveRegions();
        EditorData.Instance!.SetColorImage(picture.ColourTexture());
        var lines = picture.LineTexture();
        // This container exists just to yield the black and white pixels, which are converted to
        // Color and handed to the next one as its line pixels.
        var bw = new DrawableTextureContainer(lines, true, false, null, 0.4f);
        var c = new DrawableTextureContainer(lines, true, false, bw.pixels!.Select(p => (Color)p).ToArray(), 0.4f);
        var reported = new List<Color>();

        // The successful fill reports nothing: the list checked at the end holds one colour for
        // each of the two refused seeds, the red already painted and the black of the line.
        Assert.True(c.PaintWithColorTex(2, 2, Red, null, reported.Add));
        Assert.Equal(Red, c.getPixelColor(7, 7));
        Assert.False(c.PaintWithColorTex(3, 3, Red, null, reported.Add)); // already dug: its colour is reported
        Assert.False(c.PaintWithColorTex(8, 3, Red, null, reported.Add)); // on the line
        Assert.Equal(new Color[] { Red, Color.Black }, reported);
    }

    [Fact]
    public void ClearDataKeepsOnlyTheSizeAndTheLinePixels()
    {
        using var host = new HeadlessHost();
        var line = new[] { Color.White };
        var c = new DrawableTextureContainer(Image(1, 1, (_, _) => White), false, false, line, 0.5f);
        // The texture is fetched before clearing so that its destruction can still be checked
        // afterwards.
        var texture = c.getTexture()!;

        c.ClearData();

        Assert.True(texture.IsDestroyed);
        Assert.Null(c.pixels);
        Assert.Null(c.offsetTable);
        Assert.Null(c.imagePositionInfo);
        // The very array passed to the constructor is still held, neither copied nor released.
        Assert.Same(line, c.m_linePixels);
        Assert.Equal((1, 1), (c.width, c.height));
    }

    [Fact]
    public void ClearPaintResetsTheFillEffect()
    {
        using var host = new HeadlessHost();
        var shader = new Shader("finish", null, "void main() {}");
        var on = new Material(shader);
        on.SetFloat("_StartX", 0.3f);
        on.SetFloat("_StartY", 0.7f);
        on.EnableKeyword("_DRAW_ON");
        on.EnableKeyword("_Paint_ON");
        on.EnableKeyword("_OTHER");
        // This material never had the values or keywords set, so clearing has to work on an
        // untouched material too.
        var off = new Material(shader);

        DrawableTextureContainer.ClearPaint(on);
        DrawableTextureContainer.ClearPaint(off);

        foreach (var m in new[] { on, off })
        {
            Assert.Equal((0f, 0f), (m.GetFloat("_StartX"), m.GetFloat("_StartY")));
            // Reading 0 alone would not show that the values were written; the property has to
            // exist on both materials.
            Assert.True(m.HasProperty("_StartX") && m.HasProperty("_StartY"));
            Assert.False(m.IsKeywordEnabled("_DRAW_ON"));
            Assert.False(m.IsKeywordEnabled("_Paint_ON"));
        }
        Assert.True(on.IsKeywordEnabled("_OTHER"));
    }

    [Fact]
    public void AMaterialRendersIntoAnImageOfItsMainTexturesSize()
    {
        using var host = new HeadlessHost();
        var mat = new Material(new Shader("finish", null, "void main() {}"));
        mat.SetTexture(DrawableTextureContainer.MainTextureProperty, new Texture2D(512, 910));

        var image = DrawableTextureContainer.GetTextureFromMatForSave(mat);

        Assert.NotNull(image);
        Assert.Equal((512, 910, TextureFormat.RGBA32), (image!.Width, image.Height, image.Format));

        // A main texture without any area gives no image, whereas a material that has no main
        // texture at all throws.
        mat.SetTexture(DrawableTextureContainer.MainTextureProperty, new RenderTarget(0, 0));
        Assert.Null(DrawableTextureContainer.GetTextureFromMatForSave(mat));
        Assert.Throws<InvalidOperationException>(() => DrawableTextureContainer.GetTextureFromMatForSave(new Material(mat.Shader)));
    }

    [Fact]
    public void TheDisplayFormatIsThe32BitOne() =>
        Assert.Equal(TextureFormat.RGBA32, DrawableTextureContainer.TextureFormatUsed());

    [Fact]
    public void CachedColourTestsAnswerLikeTheEngineTest()
    {
        // The fixed seed gives the same colours on each run, so a failure can be repeated.
        var rng = new Random(3);
        for (var i = 0; i < 4000; i++)
        {
            var a = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
            // Each channel moves by -8 to 8 while the allowance is 1 to 7, so pairs land on both
            // sides of the limit. The byte cast can wrap, as 250 + 8 gives 2, which adds some
            // pairs that lie far apart.
            var b = new Color32((byte)(a.R + rng.Next(-8, 9)), (byte)(a.G + rng.Next(-8, 9)), (byte)(a.B + rng.Next(-8, 9)), 255);
            var allowance = rng.Next(1, 8);
            Assert.Equal(ColoringUtils.DELTAColorSimilar(a, b, allowance), ColorSimilarity.IsSimilar(a, b, allowance));
        }
    }
}
