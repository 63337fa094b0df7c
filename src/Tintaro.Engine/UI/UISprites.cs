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
