/*
 * Checks MipChain.Build, which takes RGBA bytes with a width and height and returns the smaller
 * levels below that image. Image makes the input by calling a function for x, y and channel, so a
 * test can predict each averaged byte. The base image itself is not among the returned levels, so
 * a 1 × 1 input gives an empty array.
 */
using Tintaro.Engine.Graphics;
using Xunit;

namespace Tintaro.Engine.Tests;

public sealed class MipChainTests
{
    private static byte[] Image(int w, int h, Func<int, int, int, byte> value)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                for (var c = 0; c < 4; c++) px[(y * w + x) * 4 + c] = value(x, y, c);
        return px;
    }

    /// <summary>
    /// The sizes come in width, height pairs. Halving rounds down and stops at 1: 3 × 5 gives 1 ×
    /// 2, then 1 × 1.
    /// </summary>
    [Theory]
    [InlineData(4, 4, new[] { 2, 2, 1, 1 })]
    [InlineData(8, 2, new[] { 4, 1, 2, 1, 1, 1 })]
    [InlineData(3, 5, new[] { 1, 2, 1, 1 })]
    [InlineData(1, 1, new int[0])]
    public void Each_level_halves_down_to_one_pixel(int w, int h, int[] sizes)
    {
        var levels = MipChain.Build(Image(w, h, (_, _, _) => 7), w, h);
        Assert.Equal(sizes.Length / 2, levels.Length);
        for (var i = 0; i < levels.Length; i++)
        {
            Assert.Equal(sizes[2 * i] * sizes[2 * i + 1] * 4, levels[i].Length);
            Assert.All(levels[i], b => Assert.Equal(7, b)); // a flat image stays flat
        }
    }

    [Fact]
    public void A_level_pixel_is_the_rounded_mean_of_the_four_it_covers_channel_by_channel()
    {
        // 2 × 2: alpha 0, 255, 255, 255 → 191; red 0, 1, 0, 0 → 0 (rounded); an odd edge repeats the last pixel.
        var px = Image(2, 2, (x, y, c) => c == 3 ? (byte)(x == 0 && y == 0 ? 0 : 255) : c == 0 ? (byte)(x == 1 && y == 0 ? 1 : 0) : (byte)200);
        var level = Assert.Single(MipChain.Build(px, 2, 2));
        Assert.Equal(new byte[] { 0, 200, 200, 191 }, level);

        var odd = MipChain.Build(Image(3, 1, (x, _, _) => (byte)(x * 100)), 3, 1);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, odd[0]); // pixels 0 and 1 (the third falls to the edge)
    }

    [Fact]
    public void Too_few_bytes_or_no_size_is_refused()
    {
        // 2 × 2 pixels need 16 bytes, so 15 is one short; below, the four bytes would do but the
        // width is zero.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build(new byte[4], 0, 1));
    }
}
