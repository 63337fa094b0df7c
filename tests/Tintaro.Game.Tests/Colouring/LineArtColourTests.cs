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

    private static Texture2D LineArt()
    {
        var t = new Texture2D(W, H);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++) t.SetPixel32(x, y, new Color32(0, 0, 0, (byte)(x * 60 + y)));
        return t;
    }

    private static Texture2D Colour(TextureFormat format = TextureFormat.RGBA32, int w = W, int h = H)
    {
        var t = new Texture2D(w, h, format);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel32(x, y, new Color32((byte)(10 * x), (byte)(20 * y), 200, 255));
        return t;
    }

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

    [Fact]
    public void A_colour_image_without_alpha_is_copied_as_it_is()
    {
        using var host = new HeadlessHost();
        var art = LineArt();
        Assert.True(ColorMaterialData.CarryColourInLineArt(Colour(TextureFormat.RGB24), art));
        Assert.Equal(new Color32(40, 60, 200, 4 * 60 + 3), art.GetPixel32(4, 3));
    }

    public static TheoryData<string> Refusals => new() { "other size", "line art RGB24", "colour not readable", "line art not readable" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Images_that_cannot_share_a_texture_are_left_alone_and_the_shader_reads_both(string why)
    {
        using var host = new HeadlessHost();
        var colour = why == "other size" ? Colour(w: W + 1) : Colour();
        var art = why == "line art RGB24" ? new Texture2D(W, H, TextureFormat.RGB24) : LineArt();
        if (why == "colour not readable") colour.Apply(makeNoLongerReadable: true);
        var before = art.IsReadable ? art.GetRawData().ToArray() : null;
        if (why == "line art not readable") art.Apply(makeNoLongerReadable: true);
        var data = new ColorMaterialData();
        data.paintMat.EnableKeyword(ColorMaterialData.ArtCarriesColourKeyword); // left from an earlier picture

        data.SetMaterials(colour, art, new Texture2D(W, H, TextureFormat.RGB24));

        Assert.False(data.paintMat.IsKeywordEnabled(ColorMaterialData.ArtCarriesColourKeyword));
        if (art.IsReadable) Assert.Equal(before, art.GetRawData());
    }
}
