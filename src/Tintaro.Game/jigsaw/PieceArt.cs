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

    /// <summary>
    /// The soft shadow of a piece: its area blurred, as alpha values (rows top first), <paramref name="size"/> square.
    /// The blur stays inside the quad's margin, so a tab's shadow is never cut.
    /// </summary>
    public static byte[] RenderShadow(PieceSides sides, int size)
    {
        using var path = Outline(sides, size);
        var info = new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul);
        var shadow = new byte[size * size];
        using var bmp = new SKBitmap(info);
        using var canvas = new SKCanvas(bmp);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size / 60f);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = SKColors.White, MaskFilter = blur };
        canvas.Clear(SKColors.Transparent);
        canvas.DrawPath(path, fill);
        canvas.Flush();
        bmp.GetPixelSpan().CopyTo(shadow);
        return shadow;
    }

    /// <summary>The texture side for pieces shown <paramref name="quadPixels"/> wide on screen: a power of two, 128..512.</summary>
    public static int TextureSizeFor(float quadPixels)
    {
        var size = 128;
        while (size < 512 && size < quadPixels) size *= 2;
        return size;
    }

    /// <summary>
    /// Every shape variant an n by n puzzle needs, drawn as alpha arrays (mask, outline, shadow). Touches no engine
    /// object, so it may run on a worker; <see cref="BuildSet"/> turns it into textures on the main thread.
    /// </summary>
    public static RenderedShapes RenderShapes(int n, int size)
    {
        var shapes = new Dictionary<(ShapeEntry, int), (byte[] mask, byte[] line, byte[] shadow)>();
        foreach (var shape in new PuzzleBoard(n, 1).Shapes())
        {
            if (shapes.ContainsKey(shape)) continue;
            var sides = PieceShapes.Sides(shape.entry, shape.element);
            var (m, l) = Render(sides, size);
            shapes[shape] = (m, l, RenderShadow(sides, size));
        }
        return new RenderedShapes(n, size, shapes);
    }

    /// <summary>
    /// The textures of rendered shapes in piece index order, sharing one texture per variant, and the two atlases the
    /// window draws from: every variant's mask (red) and outline (green) in one texture, every shadow in another, tiles
    /// in variant order, left to right from the bottom row up.
    /// </summary>
    public static PieceSet BuildSet(RenderedShapes rendered)
    {
        var made = new Dictionary<(ShapeEntry, int), (Texture2D mask, Texture2D line, Texture2D shadow, int variant)>();
        var order = new List<(byte[] mask, byte[] line, byte[] shadow)>();
        var set = new PieceSet(rendered.N);
        foreach (var shape in new PuzzleBoard(rendered.N, 1).Shapes())
        {
            if (!made.TryGetValue(shape, out var t))
            {
                var (m, l, sh) = rendered.Shapes[shape];
                t = (ToTexture(m, rendered.Size), ToTexture(l, rendered.Size), ToTexture(sh, rendered.Size), order.Count);
                order.Add((m, l, sh));
                made[shape] = t;
                set.Owned.AddRange(new[] { t.mask, t.line, t.shadow });
            }
            set.Config.ConfigTex.Add(t.mask);
            set.Config.LineTex.Add(t.line);
            set.Shadows.Add(t.shadow);
            set.Variants.Add(t.variant);
        }
        set.SetAtlases(order, rendered.Size);
        return set;
    }

    /// <summary>
    /// The picture shrunk by a whole factor (box filter) so that neither side exceeds <paramref name="maxSide"/>, as
    /// RGBA rows in the source's order; none when it is already small enough or its format is not RGB(A). Touches no
    /// engine object, so it may run on a worker. Pieces sample the smaller copy: a huge picture minified a
    /// hundred times a frame costs the software renderer far more than the pieces themselves.
    /// </summary>
    public static (byte[] rgba, int width, int height)? Downscale(byte[] data, int width, int height, int bytesPerPixel, int maxSide)
    {
        if (bytesPerPixel is not (3 or 4) || maxSide <= 0 || data.Length < width * height * bytesPerPixel) return null;
        var f = (Math.Max(width, height) + maxSide - 1) / maxSide;
        if (f <= 1) return null;
        int w = width / f, h = height / f;
        if (w <= 0 || h <= 0) return null;
        var result = new byte[w * h * 4];
        var area = f * f;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < f; dy++)
                {
                    var row = ((y * f + dy) * width + x * f) * bytesPerPixel;
                    for (var dx = 0; dx < f; dx++)
                    {
                        var i = row + dx * bytesPerPixel;
                        r += data[i]; g += data[i + 1]; b += data[i + 2];
                        a += bytesPerPixel == 4 ? data[i + 3] : 255;
                    }
                }
                var o = (y * w + x) * 4;
                result[o] = (byte)(r / area); result[o + 1] = (byte)(g / area);
                result[o + 2] = (byte)(b / area); result[o + 3] = (byte)(a / area);
            }
        return (result, w, h);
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
    public static Config3By3 BuildConfig(int n, int size) => BuildSet(RenderShapes(n, size)).Config;
}

/// <summary>The shape variants of an n by n puzzle drawn as alpha arrays, <see cref="Size"/> square.</summary>
public sealed record RenderedShapes(int N, int Size, IReadOnlyDictionary<(ShapeEntry, int), (byte[] mask, byte[] line, byte[] shadow)> Shapes);

/// <summary>The textures of a puzzle's pieces in index order: masks and outlines (the shape lists) and soft shadows.</summary>
public sealed class PieceSet
{
    public PieceSet(int n) => N = n;

    public int N { get; }
    public Config3By3 Config { get; } = new();
    public List<Texture> Shadows { get; } = new();

    /// <summary>The picture at about the size the board shows it (owned by the set); none to use the picture itself.</summary>
    public Texture2D? Picture { get; private set; }

    /// <summary>Takes a shrunk picture (see <see cref="PieceArt.Downscale"/>) as the set's own.</summary>
    public void SetPicture((byte[] rgba, int width, int height)? shrunk)
    {
        if (shrunk is not { } p) return;
        var tex = new Texture2D(p.width, p.height);
        tex.LoadRawData(p.rgba);
        tex.FilterMode = FilterMode.Bilinear;
        Picture = tex;
        Owned.Add(tex);
    }

    /// <summary>The material every piece shares (see <see cref="CreatePieceMat.CreateShared"/>); made on first use.</summary>
    public Material? PieceMaterial(Texture? picture)
    {
        _material ??= CreatePieceMat.CreateShared(Picture ?? picture, ShapeAtlas, N, N, AtlasColumns, AtlasRows);
        return _material;
    }

    private Material? _material;

    /// <summary>Each texture once, for releasing the set.</summary>
    public List<Texture2D> Owned { get; } = new();

    /// <summary>The shape variant of each piece, in index order: its tile in the atlases.</summary>
    public List<int> Variants { get; } = new();

    /// <summary>Every variant's mask (red) and outline (green), tiles left to right from the bottom row up.</summary>
    public Texture2D? ShapeAtlas { get; private set; }

    /// <summary>Every variant's soft shadow (white with the shadow's alpha), tiled like <see cref="ShapeAtlas"/>.</summary>
    public Texture2D? ShadowAtlas { get; private set; }

    /// <summary>Tiles across and up in the atlases.</summary>
    public int AtlasColumns { get; private set; } = 1;
    public int AtlasRows { get; private set; } = 1;

    /// <summary>The atlas area of a variant, in texture coordinates (0,0 bottom-left).</summary>
    public Rect TileRect(int variant) =>
        new((float)(variant % AtlasColumns) / AtlasColumns, (float)(variant / AtlasColumns) / AtlasRows, 1f / AtlasColumns, 1f / AtlasRows);

    internal void SetAtlases(IReadOnlyList<(byte[] mask, byte[] line, byte[] shadow)> variants, int size)
    {
        var count = Math.Max(1, variants.Count);
        AtlasColumns = (int)Math.Ceiling(Math.Sqrt(count));
        AtlasRows = (count + AtlasColumns - 1) / AtlasColumns;
        int w = AtlasColumns * size, h = AtlasRows * size;
        var shapes = new Color32[w * h];
        var shadows = new Color32[w * h];
        for (var v = 0; v < variants.Count; v++)
        {
            var (mask, line, shadow) = variants[v];
            int x0 = v % AtlasColumns * size, y0 = v / AtlasColumns * size;
            for (var y = 0; y < size; y++)
            {
                // The arrays run top row first, textures bottom row first.
                var src = (size - 1 - y) * size;
                var dst = (y0 + y) * w + x0;
                for (var x = 0; x < size; x++)
                {
                    shapes[dst + x] = new Color32(mask[src + x], line[src + x], 0, 255);
                    shadows[dst + x] = new Color32(255, 255, 255, shadow[src + x]);
                }
            }
        }
        ShapeAtlas = new Texture2D(w, h);
        ShapeAtlas.SetPixels32(shapes);
        ShadowAtlas = new Texture2D(w, h);
        ShadowAtlas.SetPixels32(shadows);
        Owned.Add(ShapeAtlas);
        Owned.Add(ShadowAtlas);
    }

    /// <summary>Releases the textures.</summary>
    public void Release()
    {
        foreach (var t in Owned) if (!t.IsDestroyed) EngineObject.DestroyImmediate(t);
        Owned.Clear();
        _material = null;
    }
}
