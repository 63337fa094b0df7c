namespace Tintaro.Game.Colouring.Screens;

/// <summary>Reads one pixel of the mark image as its red and green bytes (pixel coordinates from the bottom-left).</summary>
public delegate (byte r, byte g) MarkPixelReader(int x, int y);

/// <summary>Whether the region (colour number, region index) would take this tap: the selected colour and still open.</summary>
public delegate bool MarkPairTest(int number, int region);

/// <summary>A region test the search can inline (a struct): whether (colour number, region index) takes the tap.</summary>
public interface IMarkPairFilter
{
    bool Accept(int number, int region);
}

/// <summary>
/// Where a tap lands on the mark image. The pixel under the finger is tested first; then the pixels of the block
/// of <see cref="SearchRadius"/> mark pixels around it, nearest first, so a tap just beside a small region (or on
/// its outline) still finds it, and the closest candidate wins over a farther one.
/// </summary>
public static class MarkPixelSearch
{
    /// <summary>Half the side of the searched block, in mark pixels.</summary>
    public const int SearchRadius = 50;

    private static (short dx, short dy)[]? _offsets;

    /// <summary>Offsets of the block, by distance from its centre (ties: lower y, then lower x), the centre first.</summary>
    internal static ReadOnlySpan<(short dx, short dy)> Offsets => _offsets ??= BuildOffsets(SearchRadius);

    private static (short dx, short dy)[] BuildOffsets(int r)
    {
        var list = new (short dx, short dy)[(2 * r + 1) * (2 * r + 1)];
        var n = 0;
        for (var dy = -r; dy <= r; dy++)
        for (var dx = -r; dx <= r; dx++)
            list[n++] = ((short)dx, (short)dy);
        Array.Sort(list, static (a, b) =>
        {
            var da = a.dx * a.dx + a.dy * a.dy;
            var db = b.dx * b.dx + b.dy * b.dy;
            if (da != db) return da.CompareTo(db);
            if (a.dy != b.dy) return a.dy.CompareTo(b.dy);
            return a.dx.CompareTo(b.dx);
        });
        return list;
    }

    /// <summary>Decodes a mark pixel: colour number = R − 8, region index = G − 8 (negative for pixels below 8).</summary>
    public static (int number, int region) Decode(byte r, byte g) => (r - 8, g - 8);

    /// <summary>
    /// Searches outward from (x, y) for the first pixel whose region passes <paramref name="accept"/>. Pixels outside
    /// the image (width × height) are skipped; a point outside the image searches nothing.
    /// </summary>
    /// <returns>True with the region and the pixel that found it; false when no pixel of the block passes.</returns>
    public static bool Find(int x, int y, int width, int height, MarkPixelReader read, MarkPairTest accept,
        out (int number, int region) pair, out (int x, int y) pixel)
    {
        pair = default;
        pixel = default;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return false;
        var offsets = Offsets;
        for (var i = 0; i < offsets.Length; i++)
        {
            var px = x + offsets[i].dx;
            var py = y + offsets[i].dy;
            if ((uint)px >= (uint)width || (uint)py >= (uint)height) continue;
            var (r, g) = read(px, py);
            var (num, region) = Decode(r, g);
            if (!accept(num, region)) continue;
            pair = (num, region);
            pixel = (px, py);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The same search straight over the mark image's bytes (rows from the bottom, red then green first in each
    /// pixel), with the test inlined: the tap path's form, free of delegate calls and allocations.
    /// </summary>
    public static bool Find<TFilter>(int x, int y, ReadOnlySpan<byte> pixels, int bytesPerPixel, int width, int height,
        in TFilter accept, out (int number, int region) pair, out (int x, int y) pixel) where TFilter : struct, IMarkPairFilter
    {
        pair = default;
        pixel = default;
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || bytesPerPixel < 2) return false;
        if (pixels.Length < width * height * bytesPerPixel) return false;
        var offsets = Offsets;
        for (var i = 0; i < offsets.Length; i++)
        {
            var px = x + offsets[i].dx;
            var py = y + offsets[i].dy;
            if ((uint)px >= (uint)width || (uint)py >= (uint)height) continue;
            var k = (py * width + px) * bytesPerPixel;
            int num = pixels[k] - 8, region = pixels[k + 1] - 8;
            if (!accept.Accept(num, region)) continue;
            pair = (num, region);
            pixel = (px, py);
            return true;
        }
        return false;
    }
}
