using Tintaro.Engine.Hosting;
using Tintaro.Game.Jigsaw;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class PieceArtTests
{
    private const int Size = 171; // cell of 100 pixels, margins of 35.5

    private static byte At(byte[] a, float x, float y) => a[(int)y * Size + (int)x];

    [Fact]
    public void Tabs_reach_into_the_margin_and_blanks_cut_into_the_cell()
    {
        var sides = new PieceSides(top: PieceEdge.Tab, right: PieceEdge.Blank, bottom: PieceEdge.Flat, left: PieceEdge.Tab);
        var (mask, line) = PieceArt.Render(sides, Size);
        Assert.Equal(255, At(mask, 85, 85));                  // the cell's centre
        Assert.Equal(255, At(mask, 85, 35.5f - 20));          // the top tab's head, above the cell
        Assert.Equal(255, At(mask, 35.5f - 20, 85));          // the left tab's head
        Assert.Equal(0, At(mask, 135.5f - 20, 85));           // the right blank, inside the cell
        Assert.Equal(0, At(mask, 85, 135.5f + 10));           // below the straight bottom side
        Assert.Equal(255, At(mask, 40, 130));                 // a corner of the cell stays
        Assert.Equal(0, At(mask, 5, 5));                      // the quad's corner is empty

        // Edges are antialiased: the mask has in-between values, and the outline lies on the edge.
        Assert.Contains(mask, v => v is > 20 and < 235);
        Assert.True(At(line, 60, 135.5f) > 100);              // on the bottom side
        Assert.Equal(0, At(line, 85, 85));
    }

    [Fact]
    public void A_puzzle_gets_one_mask_and_outline_per_piece_sharing_textures_per_variant()
    {
        using var host = new HeadlessHost();
        var config = PieceArt.BuildConfig(4, 32);
        Assert.Equal(16, config.ConfigTex.Count);
        Assert.Equal(16, config.LineTex.Count);
        // Inside pieces 5 and 10 share a variant; 5 and 6 alternate.
        Assert.Same(config.ConfigTex[5], config.ConfigTex[10]);
        Assert.NotSame(config.ConfigTex[5], config.ConfigTex[6]);
        Assert.Equal(32, config.ConfigTex[0].Width);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_atlases_hold_every_variant_once_at_its_tile(int n)
    {
        using var host = new HeadlessHost();
        const int side = 64;
        var set = PieceArt.BuildSet(PieceArt.RenderShapes(n, side));
        var variants = set.Variants.Distinct().Count();
        Assert.Equal(n * n, set.Variants.Count);
        Assert.Equal(Enumerable.Range(0, variants), set.Variants.Distinct().OrderBy(v => v));
        Assert.True(set.AtlasColumns * set.AtlasRows >= variants);
        Assert.Equal((set.AtlasColumns * side, set.AtlasRows * side), (set.ShapeAtlas!.Width, set.ShapeAtlas.Height));
        for (var k = 0; k < n * n; k++)
        {
            // The piece's own mask texture and its atlas tile agree: the cell's centre is inside, the quad's corner outside.
            var tile = set.TileRect(set.Variants[k]);
            int x0 = (int)(tile.X * set.ShapeAtlas.Width), y0 = (int)(tile.Y * set.ShapeAtlas.Height);
            var mask = (Tintaro.Engine.Graphics.Texture2D)set.Config.ConfigTex[k];
            foreach (var (x, y) in new[] { (side / 2, side / 2), (2, 2), (side / 2, side - 3), (side - 3, side / 2) })
                Assert.Equal(mask.GetPixel32(x, y).A, set.ShapeAtlas.GetPixel32(x0 + x, y0 + y).R);
            Assert.Equal(255, set.ShapeAtlas.GetPixel32(x0 + side / 2, y0 + side / 2).R);
            Assert.True(set.ShadowAtlas!.GetPixel32(x0 + side / 2, y0 + side / 2).A > 200);
        }
    }

    [Fact]
    public void A_large_picture_is_shrunk_by_a_whole_factor_and_a_small_one_left_alone()
    {
        // 4 by 2 RGB, shrunk to at most 2 wide: each output pixel is the mean of a 2 by 2 block, made opaque.
        var rgb = new byte[4 * 2 * 3];
        for (var i = 0; i < 8; i++) (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]) = ((byte)(i * 10), 100, 0);
        var (px, w, h) = PieceArt.Downscale(rgb, 4, 2, 3, 2)!.Value;
        Assert.Equal((2, 1), (w, h));
        Assert.Equal(new byte[] { 25, 100, 0, 255, 45, 100, 0, 255 }, px);
        Assert.Null(PieceArt.Downscale(rgb, 4, 2, 3, 4));
        Assert.Null(PieceArt.Downscale(rgb, 4, 2, 1, 2));
        Assert.Null(PieceArt.Downscale(new byte[5], 4, 2, 3, 2));
    }
}
