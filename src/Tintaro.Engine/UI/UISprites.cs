using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Procedural shapes for the UI look, made once and shared: rounded rectangles (9-sliced so one small
/// texture serves every size) and circles. Drawn at twice the canvas resolution with a smooth edge.
/// Use with <see cref="Image.SetSource"/> and <see cref="ImageType.Sliced"/>.
/// </summary>
public static class UISprites
{
    /// <summary>Texture pixels per canvas unit.</summary>
    private const int Density = 2;

    private static readonly Dictionary<int, ImageSource> Rounded = new();
    private static readonly Dictionary<(int, int), ImageSource> Shadows = new();
    private static readonly Dictionary<(int, int), ImageSource> Rings = new();
    private static ImageSource? _circle;

    /// <summary>A white rounded rectangle with corners of <paramref name="radius"/> canvas units, to slice.</summary>
    public static ImageSource RoundedRect(float radius)
    {
        var key = Math.Clamp((int)MathF.Round(radius), 1, 128);
        if (Rounded.TryGetValue(key, out var s)) return s;
        var r = key * Density;
        var size = 2 * r + 2;
        var tex = new UITexture($"ui-rounded-{key}", size, size, RoundedPixels(size, size, r)) { FilterMode = Graphics.FilterMode.Bilinear };
        s = new ImageSource(tex, new Rect(0, 0, 1, 1), new Vector4(r, r, r, r), new Vector2(size, size), 100f * Density);
        Rounded[key] = s;
        return s;
    }

    /// <summary>A white disc 128 units across. Sliced, it makes pill shapes up to 128 units high.</summary>
    public static ImageSource Circle()
    {
        if (_circle is not null) return _circle;
        const int units = 128;
        var size = units * Density;
        var r = size / 2;
        var tex = new UITexture("ui-circle", size, size, RoundedPixels(size, size, r));
        return _circle = new ImageSource(tex, new Rect(0, 0, 1, 1), new Vector4(r - 1, r - 1, r - 1, r - 1), new Vector2(size, size), 100f * Density);
    }

    /// <summary>A pill (fully rounded ends) for buttons: the circle, meant to be sliced.</summary>
    public static ImageSource Pill() => Circle();

    /// <summary>
    /// The soft shadow of a rounded rectangle with corners of <paramref name="radius"/>, blurred over
    /// <paramref name="blur"/> canvas units (a Gaussian of deviation blur / 2, as a design tool's blur). Black with
    /// full alpha inside the shape; the image colour sets the opacity. Slice it over the shape's rect grown by
    /// <paramref name="blur"/> on every side (<see cref="UIBuilder.CreateShadow"/> does).
    /// </summary>
    public static ImageSource Shadow(float radius, float blur)
    {
        var key = (Math.Clamp((int)MathF.Round(radius), 0, 128), Math.Clamp((int)MathF.Round(blur), 1, 64));
        if (Shadows.TryGetValue(key, out var s)) return s;
        var r = key.Item1 * Density;
        var pad = key.Item2 * Density;
        // Corners of the shape plus the blur on each side, and a middle band to stretch.
        var edge = r + pad;
        var size = 2 * edge + 2;
        var tex = new UITexture($"ui-shadow-{key.Item1}-{key.Item2}", size, size, ShadowPixels(size, pad, r, pad / 2f));
        s = new ImageSource(tex, new Rect(0, 0, 1, 1), new Vector4(edge, edge, edge, edge), new Vector2(size, size), 100f * Density);
        Shadows[key] = s;
        return s;
    }

    /// <summary>
    /// A white ring <paramref name="diameter"/> canvas units across with a band <paramref name="thickness"/> wide
    /// (progress rings: a radial filled image of it). Drawn simple, at its own size, so the band keeps its width.
    /// </summary>
    public static ImageSource Ring(float diameter, float thickness)
    {
        var key = (Math.Clamp((int)MathF.Round(diameter), 4, 512), Math.Clamp((int)MathF.Round(thickness), 1, 256));
        if (Rings.TryGetValue(key, out var s)) return s;
        var size = key.Item1 * Density;
        var outer = size / 2f;
        var inner = MathF.Max(0f, outer - key.Item2 * Density);
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = new Vector2(x + 0.5f - outer, y + 0.5f - outer).Length();
            // Coverage of the band between the two circles, one pixel of smooth edge on each.
            var a = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255f);
        }
        var tex = new UITexture($"ui-ring-{key.Item1}-{key.Item2}", size, size, px);
        s = new ImageSource(tex, new Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(size, size), 100f * Density);
        Rings[key] = s;
        return s;
    }

    /// <summary>Black RGBA pixels: a rounded rectangle inset by <paramref name="pad"/>, blurred with deviation <paramref name="sigma"/>.</summary>
    internal static byte[] ShadowPixels(int size, float pad, float radius, float sigma)
    {
        var px = new byte[size * size * 4];
        var h = size / 2f;
        var half = h - pad; // half size of the shape itself
        var k = 1f / (MathF.Max(sigma, 1e-3f) * MathF.Sqrt(2f));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var qx = MathF.Abs(x + 0.5f - h) - (half - radius);
                var qy = MathF.Abs(y + 0.5f - h) - (half - radius);
                var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
                var d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                // A blurred edge across the outline: half covered on it, the error-function falloff either side.
                var a = 0.5f * (1f - Erf(d * k));
                px[(y * size + x) * 4 + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        }
        return px;
    }

    /// <summary>The error function, to 1.5e-7 (Abramowitz and Stegun 7.1.26).</summary>
    private static float Erf(float x)
    {
        var sign = MathF.Sign(x);
        x = MathF.Abs(x);
        var t = 1f / (1f + 0.3275911f * x);
        var y = 1f - ((((1.061405429f * t - 1.453152027f) * t + 1.421413741f) * t - 0.284496735f) * t + 0.254829592f) * t * MathF.Exp(-x * x);
        return sign * y;
    }

    /// <summary>White RGBA pixels of a rounded rectangle filling the texture, alpha from the distance to the edge.</summary>
    internal static byte[] RoundedPixels(int width, int height, float radius)
    {
        var px = new byte[width * height * 4];
        var hx = width / 2f; var hy = height / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Signed distance from the pixel centre to the rounded rectangle's outline (negative inside).
                var qx = MathF.Abs(x + 0.5f - hx) - (hx - radius);
                var qy = MathF.Abs(y + 0.5f - hy) - (hy - radius);
                var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
                var d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                var a = Math.Clamp(0.5f - d, 0f, 1f);
                var i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return px;
    }
}
