using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Draws the piece shapes: for each variant a mask (the piece's area, antialiased) and an outline, on a square
/// that is 1.71 cells wide with the cell centred, so the tabs have room on every side.
/// </summary>
public static class PieceArt
{
    /// <summary>The quad side in cells.</summary>
    public const float QuadCells = 1.71f;

    /// <summary>The piece outline as a path on a quad of <paramref name="size"/> pixels, y down.</summary>
    public static SKPath Outline(PieceSides sides, float size)
    {
        var cell = size / QuadCells;
        var o = (size - cell) / 2;
        var path = new SKPath();
        path.MoveTo(o, o);
        // Clockwise from the top-left corner; each side's outward normal points away from the cell.
        Side(path, new SKPoint(o, o), new SKPoint(o + cell, o), new SKPoint(0, -1), sides.top, cell);
        Side(path, new SKPoint(o + cell, o), new SKPoint(o + cell, o + cell), new SKPoint(1, 0), sides.right, cell);
        Side(path, new SKPoint(o + cell, o + cell), new SKPoint(o, o + cell), new SKPoint(0, 1), sides.bottom, cell);
        Side(path, new SKPoint(o, o + cell), new SKPoint(o, o), new SKPoint(-1, 0), sides.left, cell);
        path.Close();
        return path;
    }

    /// <summary>A classic knob: a narrow neck rising into a round head, out for a tab and in for a blank.</summary>
    private static void Side(SKPath path, SKPoint a, SKPoint b, SKPoint normal, PieceEdge edge, float cell)
    {
        if (edge == PieceEdge.Flat) { path.LineTo(b); return; }
        var sign = edge == PieceEdge.Tab ? 1f : -1f;
        var dir = new SKPoint((b.X - a.X) / cell, (b.Y - a.Y) / cell);
        SKPoint P(float along, float up) => new(a.X + dir.X * along * cell + normal.X * up * sign * cell,
                                                a.Y + dir.Y * along * cell + normal.Y * up * sign * cell);
        path.LineTo(P(0.36f, 0));
        path.CubicTo(P(0.42f, 0), P(0.44f, 0.06f), P(0.40f, 0.12f));
        path.CubicTo(P(0.33f, 0.24f), P(0.40f, 0.33f), P(0.50f, 0.33f));
        path.CubicTo(P(0.60f, 0.33f), P(0.67f, 0.24f), P(0.60f, 0.12f));
        path.CubicTo(P(0.56f, 0.06f), P(0.58f, 0f), P(0.64f, 0));
        path.LineTo(b);
    }

    /// <summary>The mask and the outline as alpha values, rows top first, <paramref name="size"/> square.</summary>
    public static (byte[] mask, byte[] line) Render(PieceSides sides, int size)
    {
        using var path = Outline(sides, size);
        var info = new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul);
        var mask = new byte[size * size];
        var line = new byte[size * size];
        using (var bmp = new SKBitmap(info))
        using (var canvas = new SKCanvas(bmp))
        using (var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPath(path, fill);
            canvas.Flush();
            bmp.GetPixelSpan().CopyTo(mask);
        }
        using (var bmp = new SKBitmap(info))
        using (var canvas = new SKCanvas(bmp))
        using (var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, size / 90f), Color = SKColors.White, StrokeJoin = SKStrokeJoin.Round })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPath(path, stroke);
            canvas.Flush();
            bmp.GetPixelSpan().CopyTo(line);
        }
        return (mask, line);
    }

    /// <summary>An alpha array (rows top first) as a white texture with that alpha (rows bottom first).</summary>
    public static Texture2D ToTexture(byte[] alpha, int size)
    {
        var px = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            var src = (size - 1 - y) * size;
            for (var x = 0; x < size; x++) px[y * size + x] = new Color32(255, 255, 255, alpha[src + x]);
        }
        var tex = new Texture2D(size, size);
        tex.SetPixels32(px);
        return tex;
    }

    /// <summary>
    /// The shape lists of an n by n puzzle in piece index order (masks and outlines indexed alike), sharing one
    /// texture per variant.
    /// </summary>
    public static Config3By3 BuildConfig(int n, int size)
    {
        var cache = new Dictionary<(ShapeEntry, int), (Texture2D mask, Texture2D line)>();
        var config = new Config3By3();
        foreach (var shape in new PuzzleBoard(n, 1).Shapes())
        {
            if (!cache.TryGetValue(shape, out var pair))
            {
                var (m, l) = Render(PieceShapes.Sides(shape.entry, shape.element), size);
                pair = (ToTexture(m, size), ToTexture(l, size));
                cache[shape] = pair;
            }
            config.ConfigTex.Add(pair.mask);
            config.LineTex.Add(pair.line);
        }
        return config;
    }
}
