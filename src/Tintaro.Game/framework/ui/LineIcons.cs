using System.Numerics;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Pictures drawn in code with SkiaSharp for the UI: <see cref="Render"/> turns a drawing into a UI texture,
/// and <see cref="Draw"/> makes a line icon (white rounded strokes on a 24-unit grid at 96 pixels, tinted by
/// the image that shows it), drawn once per name and kept for the run.
/// </summary>
public static class LineIcons
{
    public const int Pixels = 96;

    private static readonly Dictionary<string, ImageSource> Cache = new();

    static LineIcons() => FrameworkReset.Register(static () => Cache.Clear());

    /// <summary>Draws into a transparent bitmap and hands it over as a UI texture (rows bottom first, straight alpha).</summary>
    public static UITexture Render(string name, int width, int height, Action<SKCanvas, int> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, width);
            canvas.Flush();
        }
        var src = bitmap.GetPixelSpan();
        var rgba = new byte[width * height * 4];
        var row = width * 4;
        for (var y = 0; y < height; y++) src.Slice((height - 1 - y) * row, row).CopyTo(rgba.AsSpan(y * row, row));
        return new UITexture(name, width, height, rgba) { FilterMode = FilterMode.Bilinear };
    }

    /// <summary>The line icon of that name, drawn with a white round stroke of 2 units the first time it is asked for.</summary>
    public static ImageSource Draw(string name, Action<SKCanvas, SKPaint> draw)
    {
        if (Cache.TryGetValue(name, out var cached) && cached.Texture is { IsDestroyed: false }) return cached;
        var tex = Render(name, Pixels, Pixels, (canvas, _) =>
        {
            canvas.Scale(Pixels / 24f);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = SKColors.White,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 2f,
                StrokeCap = SKStrokeCap.Round,
                StrokeJoin = SKStrokeJoin.Round,
            };
            draw(canvas, paint);
        });
        var source = new ImageSource(tex, new Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(Pixels, Pixels), 200f);
        Cache[name] = source;
        return source;
    }

    /// <summary>A stroked path through the points.</summary>
    public static void Polyline(SKCanvas c, SKPaint p, params (float x, float y)[] points)
    {
        using var path = new SKPath();
        path.MoveTo(points[0].x, points[0].y);
        for (var i = 1; i < points.Length; i++) path.LineTo(points[i].x, points[i].y);
        c.DrawPath(path, p);
    }
}
