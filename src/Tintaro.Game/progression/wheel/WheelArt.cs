using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.LuckyWheel;

/// <summary>
/// The wheel's pictures, drawn once with SkiaSharp and kept for the run: a sector wedge per colour (centred
/// on the top, so a wedge and its label turn together), the rim lights in two phases, the pointer and the
/// hint pictures of one, two and three bulbs.
/// </summary>
public static class WheelArt
{
    /// <summary>The sector colours in sector order: accent, gold and two calm tints.</summary>
    public static readonly Color[] SectorColors =
    {
        UIStyle.Accent, UIStyle.Gold, Color.Hex("#5FA8B3"), Color.Hex("#8E7CD6"), UIStyle.Gold,
    };

    public const int Sectors = 5;
    public const float SectorDegrees = 360f / Sectors;

    private static readonly Dictionary<string, UITexture> Cache = new();

    static WheelArt() => FrameworkReset.Register(static () => Cache.Clear());

    private static UITexture Cached(string key, int size, Action<SKCanvas, int> draw)
    {
        if (Cache.TryGetValue(key, out var tex) && !tex.IsDestroyed) return tex;
        tex = Render("wheel-" + key, size, size, draw);
        Cache[key] = tex;
        return tex;
    }

    /// <summary>Draws into a transparent bitmap and hands it over as a UI texture.</summary>
    public static UITexture Render(string name, int width, int height, Action<SKCanvas, int> draw) => LineIcons.Render(name, width, height, draw);

    private static SKColor Sk(Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));

    /// <summary>One sector: a wedge of the disc centred on the top, with a white edge line.</summary>
    public static UITexture Wedge(Color color) => Cached("wedge-" + color, 512, (canvas, size) =>
    {
        var r = size / 2f;
        var rect = new SKRect(2, 2, size - 2, size - 2);
        using var fill = new SKPaint { IsAntialias = true, Color = Sk(color), Style = SKPaintStyle.Fill };
        using var path = new SKPath();
        path.MoveTo(r, r);
        path.ArcTo(rect, -90f - SectorDegrees / 2f, SectorDegrees, false);
        path.Close();
        canvas.DrawPath(path, fill);
        using var edge = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 5f };
        canvas.DrawPath(path, edge);
    });

    /// <summary>The rim's lights in one of two phases: every other bulb lit.</summary>
    public static UITexture Lights(int phase) => Cached("lights-" + phase, 512, (canvas, size) =>
    {
        var c = size / 2f;
        const int bulbs = 20;
        using var on = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF6, 0xD8) };
        using var off = new SKPaint { IsAntialias = true, Color = new SKColor(0xE5, 0x9E, 0x2E) };
        using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF6, 0xD8, 0x60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f) };
        var radius = c - 14f;
        for (var i = 0; i < bulbs; i++)
        {
            var a = i * MathF.PI * 2f / bulbs;
            var x = c + MathF.Sin(a) * radius;
            var y = c - MathF.Cos(a) * radius;
            var lit = (i + phase) % 2 == 0;
            if (lit) canvas.DrawCircle(x, y, 11f, glow);
            canvas.DrawCircle(x, y, 7f, lit ? on : off);
        }
    });

    /// <summary>The pointer above the disc: a rounded drop pointing down.</summary>
    public static UITexture Pointer() => Cached("pointer", 128, (canvas, size) =>
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 40), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f) };
        using var fill = new SKPaint { IsAntialias = true, Color = Sk(UIStyle.AccentDark) };
        using var ring = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 6f };
        using var path = new SKPath();
        var s = size;
        path.MoveTo(s * 0.5f, s * 0.94f);
        path.CubicTo(s * 0.42f, s * 0.75f, s * 0.16f, s * 0.55f, s * 0.16f, s * 0.36f);
        path.ArcTo(new SKRect(s * 0.16f, s * 0.04f, s * 0.84f, s * 0.68f), 180f, 180f, false);
        path.CubicTo(s * 0.84f, s * 0.55f, s * 0.58f, s * 0.75f, s * 0.5f, s * 0.94f);
        path.Close();
        canvas.Save();
        canvas.Translate(0, 3);
        canvas.DrawPath(path, shadow);
        canvas.Restore();
        canvas.DrawPath(path, fill);
        canvas.DrawCircle(s * 0.5f, s * 0.36f, s * 0.11f, ring);
    });

    /// <summary>Hints as bulbs: <paramref name="count"/> bulbs (1 to 3) side by side, gold with a dark base.</summary>
    public static UITexture Hints(int count) => Cached("hints-" + count, 160, (canvas, size) =>
    {
        count = Math.Clamp(count, 1, 3);
        using var bulb = new SKPaint { IsAntialias = true, Color = Sk(UIStyle.Gold) };
        using var rim = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 5f };
        using var basePaint = new SKPaint { IsAntialias = true, Color = Sk(UIStyle.TextPrimary) };
        using var glint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        var r = count == 1 ? 40f : 32f;
        var step = count == 1 ? 0f : (size - 2f * r - 24f) / (count - 1);
        var x0 = count == 1 ? size / 2f : 12f + r;
        for (var i = 0; i < count; i++)
        {
            var x = x0 + i * step;
            var y = size / 2f - 10f + (count == 3 && i == 1 ? -8f : 0f);
            canvas.DrawRoundRect(new SKRect(x - r * 0.42f, y + r * 0.7f, x + r * 0.42f, y + r * 1.25f), 5f, 5f, basePaint);
            canvas.DrawCircle(x, y, r, bulb);
            canvas.DrawCircle(x, y, r, rim);
            canvas.DrawOval(new SKRect(x - r * 0.55f, y - r * 0.62f, x - r * 0.15f, y - r * 0.2f), glint);
        }
    });
}
