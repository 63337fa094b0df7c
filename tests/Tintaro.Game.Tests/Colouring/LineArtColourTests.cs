/*
 * Tests two ways ColorMaterialData packs data into textures the canvas already reads: the colour
 * image into the line art's colour channels, and the fill state into the mark's blue channel.
 * SetMaterials and InitSaveTexture hand over the images and the record, and FlushUploads must run
 * before the packed pixels are checked. A keyword on paintMat tells the shader whether the packed
 * form is usable. The tests compare pixels and keywords, including the cases where packing is
 * refused and the separate sources stay in use.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Tests.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The canvas's line art carrying the colour image in its colour channels (one texture read fewer a pixel).</summary>
public sealed class LineArtColourTests : FrameworkTest
{
    // 5 × 4: more than two vectors of pixels and a tail, so every path of the copy runs.
    private const int W = 5, H = 4;

    /// <summary>
    /// Black with an alpha that differs at each pixel, so coverage moved to the wrong place would
    /// show. The largest value is 4 * 60 + 3 = 243, which still fits a byte.
    /// </summary>
    private static Texture2D LineArt()
    {
        var t = new Texture2D(W, H);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++) t.SetPixel32(x, y, new Color32(0, 0, 0, (byte)(x * 60 + y)));
        return t;
    }

    /// <summary>
    /// Red follows the column and green the row, so a shifted or swapped pixel is noticed; format
    /// and size can be changed for the refusal cases.
    /// </summary>
    private static Texture2D Colour(TextureFormat format = TextureFormat.RGBA32, int w = W, int h = H)
    {
        var t = new Texture2D(w, h, format);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel32(x, y, new Color32((byte)(10 * x), (byte)(20 * y), 200, 255));
        return t;
    }

    /// <summary>
    /// Checks the packed pixels one by one, with one clear and one half-clear pixel among opaque
    /// ones.
    /// </summary>
    [Fact]
    public void The_line_art_takes_the_colour_over_white_and_keeps_its_coverage()
    {
        using var host = new HeadlessHost();
        var colour = Colour();
        colour.SetPixel32(1, 0, new Color32(0, 100, 255, 0));     // clear: white
        colour.SetPixel32(2, 0, new Color32(55, 155, 255, 128));  // half: half-way to white
        var art = LineArt();
        var data = new ColorMaterialData();
        data.SetMaterials(colour, art, new Texture2D(W, H, TextureFormat.RGB24));
        // Until the first frame draws the picture the canvas reads the colour image itself.
        Assert.False(data.paintMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        // The keyword is off before this call and on after it, so the switch comes no earlier than
        // the packed pixels.
        ColorMaterialData.FlushUploads();

        Assert.True(data.paintMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        // Previews and the replay keep reading the colour image itself.
        Assert.False(data.previewMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        Assert.False(data.playBackMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var p = art.GetPixel32(x, y);
                Assert.Equal((byte)(x * 60 + y), p.A);
                // Colour is laid over white by its alpha. For alpha 128, red 55 gives 55 * 128 /
                // 255 + 255 * 127 / 255, about 154.6, so 155; green 155 gives about 204.8, so 205.
                // The alpha expected is the line art's own.
                var expected = (x, y) switch
                {
                    (1, 0) => new Color32(255, 255, 255, p.A),
                    (2, 0) => new Color32(155, 205, 255, p.A),
                    _ => new Color32((byte)(10 * x), (byte)(20 * y), 200, p.A),
                };
                Assert.Equal(expected, p);
            }
        }
    }

    /// <summary>
    /// With no alpha there is nothing to blend. Pixel (4, 3) takes 10 * 4 = 40 and 20 * 3 = 60 and
    /// keeps its coverage of 243.
    /// </summary>
    [Fact]
    public void A_colour_image_without_alpha_is_copied_as_it_is()
    {
        using var host = new HeadlessHost();
        var art = LineArt();
        Assert.True(ColorMaterialData.CarryColourInLineArt(Colour(TextureFormat.RGB24), art));
        Assert.Equal(new Color32(40, 60, 200, 4 * 60 + 3), art.GetPixel32(4, 3));
    }

    public static TheoryData<string> Refusals => new() { "other size", "line art RGB24", "colour not readable", "line art not readable" };

    /// <summary>
    /// Each case breaks one condition for packing: equal size, an alpha channel in the line art, or
    /// readable pixels on either side. The line art must stay unchanged and the keyword must end up
    /// off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Images_that_cannot_share_a_texture_are_left_alone_and_the_shader_reads_both(string why)
    {
        using var host = new HeadlessHost();
        var colour = why == "other size" ? Colour(w: W + 1) : Colour();
        var art = why == "line art RGB24" ? new Texture2D(W, H, TextureFormat.RGB24) : LineArt();
        if (why == "colour not readable") colour.Apply(makeNoLongerReadable: true);
        // The copy is taken before the line art may be made unreadable, since its pixels cannot be
        // fetched afterwards.
        var before = art.IsReadable ? art.GetRawData().ToArray() : null;
        if (why == "line art not readable") art.Apply(makeNoLongerReadable: true);
        var data = new ColorMaterialData();
        data.paintMat.EnableKeyword(ColorMaterialData.ArtCarriesColourKeyword); // left from an earlier picture

        data.SetMaterials(colour, art, new Texture2D(W, H, TextureFormat.RGB24));
        ColorMaterialData.FlushUploads();

        Assert.False(data.paintMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        if (art.IsReadable) Assert.Equal(before, art.GetRawData());
    }
}

/// <summary>The canvas's mark carrying each pixel's fill state in its blue channel, in step with the fill grid.</summary>
public sealed class MarkFillChannelTests : FrameworkTest
{
    // 6 × 5 mark: colour 1 regions 0 and 1, colour 2 region 0, and pixels of no region (0, 0); blue starts at junk.
    private static readonly string[] Rows =
    {
        "1/0 1/0 1/1 1/1 -   -",   // bottom row
        "1/0 1/0 1/1 2/0 2/0 -",
        "-   1/0 -   2/0 2/0 2/0",
        "-   -   -   -   -   1/1",
        "-   -   -   -   -   -",
    };

    /// <summary>
    /// Turns the rows into a mark, the first row being y = 0. Both parts of a cell are stored with
    /// 8 added, so "1/0" becomes red 9 and green 8, while "-" becomes 0 and 0. Blue is 77
    /// throughout, so a pixel the code fails to write stands out.
    /// </summary>
    private static Texture2D Mark()
    {
        var t = new Texture2D(6, Rows.Length, TextureFormat.RGB24);
        for (var y = 0; y < Rows.Length; y++)
        {
            // Cells may be parted by several spaces, so empty pieces are dropped to keep the
            // column index right.
            var cells = Rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var x = 0; x < cells.Length; x++)
            {
                var c = cells[x] == "-" ? new Color32(0, 0, 77, 255)
                    : new Color32((byte)(int.Parse(cells[x].Split('/')[0]) + 8), (byte)(int.Parse(cells[x].Split('/')[1]) + 8), 77, 255);
                t.SetPixel32(x, y, c);
            }
        }
        return t;
    }

    /// <summary>
    /// Draws the fill state as text, bottom row first with bars between rows: # for filled, a dot
    /// for open, and ? where the mark carries no state.
    /// </summary>
    private static string Filled(ColorMaterialData data)
    {
        var rows = new List<string>();
        for (var y = 0; y < Rows.Length; y++)
        {
            var line = "";
            for (var x = 0; x < 6; x++) line += data.MarkFillAt(x, y) switch { true => "#", false => ".", null => "?" };
            rows.Add(line);
        }
        return string.Join("|", rows);
    }

    /// <summary>
    /// The images go in before the record, because the recorded fills are placed by the mark; the
    /// flush then brings the result to the texture the test reads.
    /// </summary>
    private static ColorMaterialData Data(Texture2D mark, params (int, int)[] filled)
    {
        var data = new ColorMaterialData();
        data.SetMaterials(new Texture2D(6, 5), new Texture2D(6, 5), mark);
        var save = new ColorSaveData { picID = 3 };
        foreach (var (n, r) in filled) save.posList.Add(new ColorCellPos(n, r));
        data.InitSaveTexture(save);
        ColorMaterialData.FlushUploads();
        return data;
    }

    /// <summary>
    /// Follows one mark through a loaded record, a single fill, a whole colour and a reset,
    /// comparing the full picture each time so a stray pixel is caught.
    /// </summary>
    [Fact]
    public void The_record_then_single_fills_then_a_bucket_reach_exactly_their_pixels()
    {
        using var host = new HeadlessHost();
        var data = Data(Mark(), (1, 1));
        Assert.True(data.paintMat.IsKeywordEnabled(ColorMaterialData.MarkCarriesFillKeyword));
        Assert.False(data.previewMat.IsKeywordEnabled(ColorMaterialData.MarkCarriesFillKeyword));
        // Junk blue outside the regions and in open regions is cleared; the recorded region is set.
        Assert.Equal("..##..|..#...|......|.....#|......", Filled(data));

        // Adds the five pixels of region 2/0 and leaves those set before in place.
        data.SavePaintClick((2, 0));
        ColorMaterialData.FlushUploads();
        Assert.Equal("..##..|..###.|...###|.....#|......", Filled(data));

        // The bucket fills a whole colour: region 1/0 joins 1/1, which was already filled, and
        // colour 2 stays as it was.
        data.SavePaintBucket(1);
        ColorMaterialData.FlushUploads();
        Assert.Equal("####..|#####.|.#.###|.....#|......", Filled(data));

        // Leaving clears the grid; a fresh record starts from it again.
        data.ClearSaveRT();
        data.InitSaveTexture(new ColorSaveData { picID = 3 });
        ColorMaterialData.FlushUploads();
        Assert.Equal("......|......|......|......|......", Filled(data));
    }

    /// <summary>
    /// This mark is not in the RGB24 format the other test uses, so its blue channel is not taken
    /// over. The state query gives null, yet the recorded fill is still known to the grid.
    /// </summary>
    [Fact]
    public void A_mark_that_cannot_carry_the_state_leaves_the_shader_on_the_grid()
    {
        using var host = new HeadlessHost();
        var rgba = new Texture2D(6, 5);
        var data = Data(rgba, (1, 0));
        Assert.False(data.paintMat.IsKeywordEnabled(ColorMaterialData.MarkCarriesFillKeyword));
        Assert.Null(data.MarkFillAt(0, 0));
        Assert.True(data.IsFilled(1, 0));
    }
}
