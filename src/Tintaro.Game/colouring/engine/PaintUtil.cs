using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// Pixel and position helpers of the colouring engine. Mark pixels store colour number + 8 in red and
/// region index + 8 in green; positions count from the bottom-left corner of an image.
/// </summary>
public static partial class PaintUtil
{
    /// <summary>What the mark channels hold on top of the number they stand for.</summary>
    public const int MarkOffset = 8;

    /// <summary>
    /// Decodes a mark pixel given as floats 0..1: x = round(r × 255) − 8 (colour number), y = round(g × 255) − 8
    /// (region index). Channels below 8 give negative numbers, which match no colour.
    /// </summary>
    public static (int x, int y) MarkColorToIndex(Color c) =>
        ((int)MathF.Round(c.R * 255f, MidpointRounding.AwayFromZero) - MarkOffset,
         (int)MathF.Round(c.G * 255f, MidpointRounding.AwayFromZero) - MarkOffset);

    /// <summary>The same decoding straight from the bytes of a pixel.</summary>
    public static (int x, int y) MarkColorToIndex(Color32 c) => (c.R - MarkOffset, c.G - MarkOffset);

    /// <summary>
    /// The pair under mark pixel (px, py) read straight from the texture's bytes, with the coordinates clamped
    /// into the image. No allocation; the tap path uses it. (−8, −8) for a texture without readable pixels.
    /// </summary>
    public static (int x, int y) MarkPairAt(Texture2D mark, int px, int py)
    {
        if (!mark.IsReadable || mark.Width <= 0 || mark.Height <= 0) return (-MarkOffset, -MarkOffset);
        px = Math.Clamp(px, 0, mark.Width - 1);
        py = Math.Clamp(py, 0, mark.Height - 1);
        var data = mark.GetRawData();
        var bpp = mark.BytesPerPixel;
        var i = (py * mark.Width + px) * bpp;
        if (mark.Format == TextureFormat.Alpha8) return (255 - MarkOffset, 255 - MarkOffset);
        return (data[i] - MarkOffset, data[i + 1] - MarkOffset);
    }

    /// <summary>
    /// The size of the picture quad in its local units: 5 × 5 for a square image or one with a side below 1,
    /// otherwise 7 × w / h wide and 7 high.
    /// </summary>
    public static (float sx, float sy) QuadScale((int w, int h) quadSize)
    {
        var (w, h) = quadSize;
        if (w == h || w < 1 || h < 1) return (5f, 5f);
        return (7f * w / h, 7f);
    }

    /// <summary>
    /// Where mark pixel (px, py) lies on the picture quad, in the quad's local units with its centre at the
    /// origin. <paramref name="quadSize"/> is the decoded colour image's size and <paramref name="halfed"/>
    /// its decoding scale.
    /// </summary>
    public static (float, float) GetPixelPosition((int px, int py) pixel, (int w, int h) quadSize, float halfed)
    {
        var (sx, sy) = QuadScale(quadSize);
        var (w, h) = quadSize;
        // A degenerate size keeps the quad's scale and puts every pixel at its corner.
        float fw = w == 0 ? 1 : w, fh = h == 0 ? 1 : h;
        return ((pixel.px * halfed / fw - 0.5f) * sx, (pixel.py * halfed / fh - 0.5f) * sy);
    }

    /// <summary>
    /// The pixels of the rectangle around (x, y) reaching <paramref name="radius"/> to each side, clamped into
    /// the texture, row by row from the bottom. Empty for a texture without readable pixels.
    /// </summary>
    public static Color[] GetColors(Texture2D texture, int x, int y, int radius)
    {
        if (!texture.IsReadable || texture.Width <= 0 || texture.Height <= 0) return Array.Empty<Color>();
        int maxX = texture.Width - 1, maxY = texture.Height - 1;
        var x0 = Math.Clamp(x - radius, 0, maxX);
        var y0 = Math.Clamp(y - radius, 0, maxY);
        var w = Math.Clamp(x + radius, 0, maxX) - x0;
        var h = Math.Clamp(y + radius, 0, maxY) - y0;
        if (w <= 0 || h <= 0) return Array.Empty<Color>();
        var result = new Color[w * h];
        var k = 0;
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
                result[k++] = texture.GetPixel32(x0 + col, y0 + row);
        return result;
    }

    /// <summary>The colour test of the engine: CIE76 distance below <paramref name="diff"/>.</summary>
    public static bool IsSimilarColor(Color c1, Color c2, int diff) => ColoringUtils.DELTAColorSimilar(c1, c2, diff);
}
