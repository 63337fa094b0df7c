namespace Tintaro.Engine.Graphics;

/// <summary>
/// The smaller copies of an RGBA32 image that a mipmapped texture samples from: each level half the last (at least one
/// pixel a side), every pixel the mean of the up to 2 × 2 pixels it covers, down to 1 × 1. Pure computation, safe on any
/// thread; the device builds a texture's chain on the thread pool so no frame waits for it.
/// </summary>
public static class MipChain
{
    /// <summary>The levels below level 0 of a <paramref name="width"/> × <paramref name="height"/> RGBA32 image (empty for 1 × 1).</summary>
    public static byte[][] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"no chain for a {width}×{height} image");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        var levels = new List<byte[]>();
        var src = rgba;
        int w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = GC.AllocateUninitializedArray<byte>(nw * nh * 4);
            Halve(src, w, h, dst, nw, nh);
            levels.Add(dst);
            src = dst;
            w = nw;
            h = nh;
        }
        return levels.ToArray();
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        var stride = w * 4;
        for (var y = 0; y < nh; y++)
        {
            var r0 = src.Slice(Math.Min(2 * y, h - 1) * stride, stride);
            var r1 = src.Slice(Math.Min(2 * y + 1, h - 1) * stride, stride);
            var d = dst.Slice(y * nw * 4, nw * 4);
            for (var x = 0; x < nw; x++)
            {
                int a = Math.Min(2 * x, w - 1) * 4, b = Math.Min(2 * x + 1, w - 1) * 4, o = x * 4;
                d[o] = (byte)((r0[a] + r0[b] + r1[a] + r1[b] + 2) >> 2);
                d[o + 1] = (byte)((r0[a + 1] + r0[b + 1] + r1[a + 1] + r1[b + 1] + 2) >> 2);
                d[o + 2] = (byte)((r0[a + 2] + r0[b + 2] + r1[a + 2] + r1[b + 2] + 2) >> 2);
                d[o + 3] = (byte)((r0[a + 3] + r0[b + 3] + r1[a + 3] + r1[b + 3] + 2) >> 2);
            }
        }
    }
}
