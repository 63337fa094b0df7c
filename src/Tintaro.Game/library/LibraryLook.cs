using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Measures and colours of the library screens, in canvas units of the 768-wide reference canvas.</summary>
public static class LibraryLook
{
    public const float CellRadius = 20f;
    public const float TabBarHeight = 132f;
    public const float TagBarHeight = 96f;
    public const float TopBarHeight = 120f;
    public const float BadgeHeight = 40f;

    public static readonly Color Placeholder = Color.Hex("#ECE8E3");
    public static readonly Color LockMask = new(0.145f, 0.137f, 0.165f, 0.55f);
    public static readonly Color TagSelected = UIStyle.TextPrimary;
    public static readonly Color TagNormal = UIStyle.TextSecondary;

    /// <summary>A label with the library's defaults (no wrapping, no taps).</summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color, Font? font = null,
                             TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UIStyle.CreateText(parent, name, value, size, color, font, alignment);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>A pill badge with a centred caption; the badge's rect is the pill.</summary>
    public static Image Badge(Transform parent, string name, string caption, Color fill, Color textColor, float width)
    {
        var pill = UIBuilder.CreatePill(parent, name, fill);
        pill.RaycastTarget = false;
        pill.RectTransform.WithSize(width, BadgeHeight);
        var text = Label(pill.RectTransform, "Caption", caption, UIStyle.CaptionSize, textColor, UIStyle.Bold);
        text.RectTransform.Stretch();
        return pill;
    }
}

/// <summary>Small shapes drawn once on the CPU (smooth edges, twice the canvas resolution), tinted by the image colour.</summary>
public static class LibraryIcons
{
    private const int Density = 2;
    private static readonly Dictionary<string, ImageSource> Cache = new();

    /// <summary>A filled heart, 1 unit wide; size in canvas units.</summary>
    public static ImageSource Heart(float size = 40f) => Shape("heart", size, static (x, y) =>
    {
        // A heart of two round lobes on a point: x, y in -0.5..0.5, y up.
        var px = MathF.Abs(x) * 1.25f;
        var py = (y + 0.42f) * 1.18f;
        if (py + px > 1f)
            return new Vector2(px - 0.25f, py - 0.75f).Length() - MathF.Sqrt(2f) / 4f;
        var a = new Vector2(px, py - 1f).LengthSquared();
        var m = 0.5f * MathF.Max(px + py, 0f);
        var b = new Vector2(px - m, py - m).LengthSquared();
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(px - py);
    });

    /// <summary>A diamond (a square on its corner).</summary>
    public static ImageSource Diamond(float size = 28f) => Shape("diamond", size, static (x, y) => (MathF.Abs(x) * 1.15f + MathF.Abs(y)) - 0.46f);

    /// <summary>A padlock: a body and a shackle.</summary>
    public static ImageSource Lock(float size = 56f) => Shape("lock", size, static (x, y) =>
    {
        var body = Box(x, y + 0.16f, 0.36f, 0.26f, 0.06f);
        var ring = MathF.Abs(new Vector2(x, MathF.Max(y - 0.14f, 0f)).Length() - 0.22f) - 0.065f;
        if (y < 0.1f) ring = MathF.Max(ring, MathF.Abs(MathF.Abs(x) - 0.22f) - 0.065f);
        if (y < 0.05f) ring = 1f;
        return MathF.Min(body, ring);
    });

    private static float Box(float x, float y, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x) - (hw - r);
        var qy = MathF.Abs(y) - (hh - r);
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    internal static ImageSource Shape(string name, float size, Func<float, float, float> distance)
    {
        var px = Math.Clamp((int)MathF.Round(size * Density), 4, 256);
        var key = name + px;
        if (Cache.TryGetValue(key, out var s) && s.Texture is { IsDestroyed: false }) return s;
        var pixels = new byte[px * px * 4];
        for (var j = 0; j < px; j++)
        for (var i = 0; i < px; i++)
        {
            var x = (i + 0.5f) / px - 0.5f;
            var y = (j + 0.5f) / px - 0.5f; // rows bottom first
            var d = distance(x, y) * px;
            var a = Math.Clamp(0.5f - d, 0f, 1f);
            var k = (j * px + i) * 4;
            pixels[k] = pixels[k + 1] = pixels[k + 2] = 255;
            pixels[k + 3] = (byte)MathF.Round(a * 255f);
        }
        var tex = new UITexture("library-" + key, px, px, pixels) { FilterMode = FilterMode.Bilinear };
        s = new ImageSource(tex, new Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(px, px), 100f * Density);
        Cache[key] = s;
        return s;
    }
}
