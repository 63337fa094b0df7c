using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Jigsaw;

/// <summary>One picture as RGBA pixels, rows bottom first.</summary>
public readonly record struct PixelImage(Color32[] Pixels, int Width, int Height)
{
    public static PixelImage Of(Texture2D texture) => new(texture.GetPixels32(), texture.Width, texture.Height);
}

/// <summary>
/// Joins the parts of a picture set into one picture: two parts per row in reading order from the top-left
/// (2 parts side by side, 4 in two rows, 6 in three), every part at the first part's size. A part of another size
/// is scaled to it first (and logged), so a part never spills over its neighbour or leaves a gap.
/// </summary>
public static class CombineTextureHelper
{
    /// <summary>The joined picture for 2, 4 or 6 parts; none for any other count. Runs on any thread.</summary>
    public static PixelImage? Combine(IReadOnlyList<PixelImage> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count is not (2 or 4 or 6)) return null;
        var (w, h) = (parts[0].Width, parts[0].Height);
        if (w <= 0 || h <= 0) return null;
        var rows = parts.Count / 2;
        var (width, height) = (2 * w, rows * h);
        var result = new Color32[width * height];
        for (var k = 0; k < parts.Count; k++)
        {
            var part = parts[k];
            if (part.Width != w || part.Height != h)
            {
                Log.Warning($"[jigsaw] set part {k} is {part.Width}x{part.Height}, not {w}x{h} as the first part: scaled to fit");
                part = Scale(part, w, h);
            }
            // Reading order from the top: part k sits in row k / 2 from the top, column k % 2; rows count from the bottom.
            var ox = k % 2 * (width / 2);
            var oy = (rows - 1 - k / 2) * (height / rows);
            for (var y = 0; y < h; y++)
                Array.Copy(part.Pixels, y * w, result, (oy + y) * width + ox, w);
        }
        return new PixelImage(result, width, height);
    }

    /// <summary>The joined picture as a texture (the parts must be readable); none for a count other than 2, 4 or 6.</summary>
    public static Texture2D? CombineTexture(IReadOnlyList<Texture2D> textures)
    {
        var parts = new List<PixelImage>(textures.Count);
        foreach (var t in textures) parts.Add(PixelImage.Of(t));
        if (Combine(parts) is not { } joined) return null;
        var tex = new Texture2D(joined.Width, joined.Height, TextureFormat.RGBA32);
        tex.SetPixels32(joined.Pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>A bilinear copy of the picture at another size.</summary>
    public static PixelImage Scale(PixelImage source, int width, int height)
    {
        var (sw, sh) = (source.Width, source.Height);
        var result = new Color32[width * height];
        if (sw <= 0 || sh <= 0 || source.Pixels.Length < sw * sh) return new PixelImage(result, width, height);
        var src = source.Pixels;
        for (var y = 0; y < height; y++)
        {
            var fy = Math.Clamp((y + 0.5f) * sh / height - 0.5f, 0f, sh - 1);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, sh - 1);
            var ty = fy - y0;
            for (var x = 0; x < width; x++)
            {
                var fx = Math.Clamp((x + 0.5f) * sw / width - 0.5f, 0f, sw - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, sw - 1);
                var tx = fx - x0;
                result[y * width + x] = Mix(Mix(src[y0 * sw + x0], src[y0 * sw + x1], tx), Mix(src[y1 * sw + x0], src[y1 * sw + x1], tx), ty);
            }
        }
        return new PixelImage(result, width, height);
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)MathF.Round(a.A + (b.A - a.A) * t));
}
