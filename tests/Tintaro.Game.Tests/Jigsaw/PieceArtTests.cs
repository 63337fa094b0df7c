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
}
