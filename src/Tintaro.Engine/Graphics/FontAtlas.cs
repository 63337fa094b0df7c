using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tintaro.Engine.Graphics;

/// <summary>
/// One glyph in an atlas, in atlas pixels (multiply by <see cref="FontAtlas.ScaleFor"/> for the size
/// being drawn). To place it with the pen at (penX, baselineY) on a y-down screen:
/// left = penX + BearingX·s, top = baselineY − BearingY·s, size = (Width·s, Height·s); then
/// penX += Advance·s. The UV rectangle has (0,0) at the page's bottom-left, so the glyph's top edge
/// is at <c>Uv.YMax</c>.
/// </summary>
public struct GlyphInfo
{
    public int Codepoint;
    /// <summary>Pen advance to the next glyph.</summary>
    public float Advance;
    /// <summary>Left edge of the bitmap relative to the pen (padding included).</summary>
    public float BearingX;
    /// <summary>Top edge of the bitmap above the baseline (padding included).</summary>
    public float BearingY;
    /// <summary>Bitmap size including padding; zero for blank glyphs such as the space.</summary>
    public int Width, Height;
    /// <summary>Bottom-left corner of the bitmap in the page, in pixels from the page's bottom-left.</summary>
    public int AtlasX, AtlasY;
    /// <summary>The bitmap in the page's texture coordinates (valid for the atlas version it was read at).</summary>
    public Rect Uv;
    public int Page;
    /// <summary>The page texture (Alpha8); null for blank glyphs.</summary>
    public Texture2D? Texture;
    /// <summary>The face that supplied the glyph: the atlas's font or one of its fallbacks (null only when the lookup failed).</summary>
    public Font Font;

    /// <summary>Whether there is anything to draw.</summary>
    public readonly bool IsVisible => Width > 0 && Height > 0;
}

/// <summary>
/// Glyphs of one font at one rasterised pixel size, packed into Alpha8 pages. Glyphs are rasterised
/// on first request only; pages start small, double up to <see cref="MaxPageSize"/>, and then new
/// pages are added. A glyph never moves in its page, but when a page doubles its UVs change:
/// <see cref="Version"/> goes up, and text that cached UVs should read its glyphs again. New pixels
/// reach the GPU at the next <see cref="FlushUploads"/> (every atlas is flushed before the frame is
/// drawn, or call it yourself); headless there is nothing to upload and the pixels stay on the CPU.
/// </summary>
public sealed class FontAtlas
{
    public const int MaxPageSize = 2048;

    /// <summary>Transparent pixels around each glyph bitmap (inside its rect) so bilinear sampling never bleeds.</summary>
    public const int Padding = 1;

    /// <summary>Empty pixels between neighbouring rects.</summary>
    private const int Gutter = 1;

    private static readonly List<FontAtlas> Dirty = new();

    private readonly Dictionary<int, int> _index = new(); // code point → glyph slot, −1 when no face has it
    private GlyphInfo[] _glyphs = new GlyphInfo[64];
    private int _glyphCount;
    private readonly List<Texture2D> _pages = new();
    private readonly List<bool> _pageDirty = new();
    private readonly List<Shelf> _shelves = new();
    private int _nextShelfY;
    private readonly int _cellHeight;
    private readonly int _initialPageSize;
    private SKFont? _skFont;
    private SKTypeface? _skFontFace;
    private SKBitmap? _scratch;
    private bool _queued;

    private struct Shelf { public int Y, Height, X; }

    internal FontAtlas(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
        Metrics = font.GetLineMetrics(pixelSize);
        _cellHeight = (int)MathF.Ceiling(Metrics.Ascent + Metrics.Descent) + 2 * Padding;
        _initialPageSize = pixelSize <= 24 ? 256 : pixelSize <= 64 ? 512 : 1024;
    }

    public Font Font { get; }

    /// <summary>The pixel size glyphs are rasterised at.</summary>
    public int PixelSize { get; }

    public LineMetrics Metrics { get; }

    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>Goes up whenever UVs of glyphs already handed out change (a page grew).</summary>
    public int Version { get; private set; }

    /// <summary>Times any atlas page grew (moving UVs) since the process started: lets a renderer that collects quads before sending them notice.</summary>
    public static int GrowthCount { get; private set; }

    /// <summary>Glyphs rasterised so far (blank ones included).</summary>
    public int GlyphCount => _glyphCount;

    /// <summary>True when some page has pixels the GPU hasn't received yet.</summary>
    public bool IsDirty => _pageDirty.Contains(true);

    /// <summary>Scale from this atlas's pixels to text drawn at <paramref name="pixelSize"/>.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / PixelSize;

    /// <summary>Whether the code point is already in the atlas (nothing is rasterised).</summary>
    public bool Contains(int codepoint) => _index.TryGetValue(codepoint, out var slot) && slot >= 0;

    /// <summary>
    /// The glyph for a code point, rasterised now if it is new. False when neither the font nor its
    /// fallbacks have it (remembered, so asking again is cheap); see <see cref="GetGlyphOrReplacement"/>.
    /// </summary>
    public bool GetGlyph(int codepoint, out GlyphInfo glyph)
    {
        if (!_index.TryGetValue(codepoint, out var slot)) slot = Add(codepoint);
        if (slot < 0)
        {
            glyph = default;
            return false;
        }
        glyph = _glyphs[slot];
        if (glyph.Texture is { } page)
        {
            float w = page.Width, h = page.Height;
            glyph.Uv = new Rect(glyph.AtlasX / w, glyph.AtlasY / h, glyph.Width / w, glyph.Height / h);
        }
        return true;
    }

    /// <summary>Like <see cref="GetGlyph"/>, but an uncovered code point gives the font's replacement glyph (U+FFFD or '?').</summary>
    public bool GetGlyphOrReplacement(int codepoint, out GlyphInfo glyph)
    {
        if (GetGlyph(codepoint, out glyph)) return true;
        var rep = Font.ReplacementCodepoint;
        return rep >= 0 && GetGlyph(rep, out glyph);
    }

    /// <summary>Rasterises every code point of a text ahead of time; returns how many glyphs were added.</summary>
    public int Prepare(ReadOnlySpan<char> text)
    {
        var before = _glyphCount;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && !_index.ContainsKey(r.Value)) Add(r.Value);
        return _glyphCount - before;
    }

    /// <summary>Uploads the pages that changed (no-op without a graphics device, where pixels stay on the CPU).</summary>
    public void FlushUploads()
    {
        for (var i = 0; i < _pages.Count; i++)
        {
            if (!_pageDirty[i]) continue;
            _pages[i].Apply();
            _pageDirty[i] = false;
        }
    }

    /// <summary>Uploads every atlas that gained glyphs since the last flush (runs before the frame is drawn).</summary>
    public static void FlushAllUploads()
    {
        if (Dirty.Count == 0) return;
        for (var i = 0; i < Dirty.Count; i++)
        {
            var a = Dirty[i];
            a._queued = false;
            if (!a.Font.IsDestroyed) a.FlushUploads();
        }
        Dirty.Clear();
    }

    /// <summary>
    /// A new world forgets the upload queue (so fonts of a finished test aren't kept alive by it);
    /// an atlas that still has unsent pixels queues itself again with its next glyph, or sends them
    /// on a direct <see cref="FlushUploads"/>.
    /// </summary>
    internal static void ResetQueue()
    {
        foreach (var a in Dirty) a._queued = false;
        Dirty.Clear();
    }

    internal void ForgetMissing()
    {
        List<int>? gone = null;
        foreach (var kv in _index)
            if (kv.Value < 0) (gone ??= new()).Add(kv.Key);
        if (gone is null) return;
        foreach (var k in gone) _index.Remove(k);
    }

    internal void Release()
    {
        foreach (var p in _pages) EngineObject.DestroyImmediate(p);
        _pages.Clear();
        _pageDirty.Clear();
        _index.Clear();
        _glyphCount = 0;
        _skFont?.Dispose();
        _skFont = null;
        _scratch?.Dispose();
        _scratch = null;
    }

    // ---- rasterising -------------------------------------------------------------------------------

    private int Add(int codepoint)
    {
        var face = Font.ResolveFace(codepoint, out var glyphId);
        if (face is null)
        {
            _index[codepoint] = -1;
            return -1;
        }

        var skFont = SkFontFor(face.Typeface);
        Span<ushort> ids = stackalloc ushort[1];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        ids[0] = glyphId;
        skFont.GetGlyphWidths(ids, widths, bounds, null);

        var g = new GlyphInfo { Codepoint = codepoint, Advance = widths[0], Font = face, Page = -1 };
        var b = bounds[0];
        if (b.Width > 0 && b.Height > 0)
        {
            var left = (int)MathF.Floor(b.Left) - Padding;
            var top = (int)MathF.Floor(b.Top) - Padding;
            var w = (int)MathF.Ceiling(b.Right) + Padding - left;
            var h = (int)MathF.Ceiling(b.Bottom) + Padding - top;
            g.BearingX = left;
            g.BearingY = -top;
            g.Width = w;
            g.Height = h;
            Place(w, h, out g.Page, out g.AtlasX, out g.AtlasY);
            g.Texture = _pages[g.Page];
            Rasterise(skFont, glyphId, -left, -top, w, h, g.Texture, g.AtlasX, g.AtlasY);
            MarkDirty(g.Page);
        }

        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[_glyphCount] = g;
        _index[codepoint] = _glyphCount;
        return _glyphCount++;
    }

    private SKFont SkFontFor(SKTypeface face)
    {
        if (_skFont is null || _skFontFace != face)
        {
            _skFont?.Dispose();
            _skFont = Font.MakeSkFont(face, PixelSize, Font.IsSyntheticBold);
            _skFontFace = face;
        }
        return _skFont;
    }

    /// <summary>Draws the glyph into the scratch bitmap (top row first) and copies it into the page bottom row first.</summary>
    private void Rasterise(SKFont skFont, ushort glyphId, float originX, float originY, int w, int h, Texture2D page, int px, int py)
    {
        if (_scratch is null || _scratch.Width < w || _scratch.Height < h)
        {
            _scratch?.Dispose();
            var sw = Math.Max(w, _scratch?.Width ?? 0);
            var sh = Math.Max(h, _scratch?.Height ?? 0);
            _scratch = new SKBitmap(new SKImageInfo(Math.Max(sw, PixelSize * 2), Math.Max(sh, PixelSize * 2), SKColorType.Alpha8, SKAlphaType.Premul));
        }
        _scratch.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(_scratch))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            Span<ushort> ids = stackalloc ushort[1];
            ids[0] = glyphId;
            using var blob = SKTextBlob.Create(MemoryMarshal.AsBytes(ids), SKTextEncoding.GlyphId, skFont, SKPoint.Empty);
            if (blob is not null) canvas.DrawText(blob, originX, originY, paint);
        }

        var src = _scratch.GetPixelSpan();
        var srcStride = _scratch.RowBytes;
        var dst = page.GetRawData();
        var pageW = page.Width;
        for (var r = 0; r < h; r++)
        {
            var row = src.Slice(r * srcStride, w);
            row.CopyTo(dst.AsSpan((py + h - 1 - r) * pageW + px, w));
        }
        page.MarkChanged();
    }

    // ---- packing -----------------------------------------------------------------------------------

    private void Place(int w, int h, out int page, out int x, out int y)
    {
        if (_pages.Count == 0) AddPage();
        while (true)
        {
            var tex = _pages[^1];
            if (TryPlace(w, h, tex.Width, tex.Height, out x, out y))
            {
                page = _pages.Count - 1;
                return;
            }
            if (tex.Width < MaxPageSize) Grow(tex);
            else AddPage();
        }
    }

    private bool TryPlace(int w, int h, int pageW, int pageH, out int x, out int y)
    {
        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height >= h && s.X + w <= pageW && (best < 0 || s.Height < _shelves[best].Height)) best = i;
        }
        if (best < 0)
        {
            var height = Math.Max(h, _cellHeight);
            if (_nextShelfY + height > pageH || w > pageW)
            {
                x = y = 0;
                return false;
            }
            _shelves.Add(new Shelf { Y = _nextShelfY, Height = height, X = 0 });
            _nextShelfY += height + Gutter;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.X;
        y = shelf.Y;
        shelf.X += w + Gutter;
        _shelves[best] = shelf;
        return true;
    }

    private void AddPage()
    {
        var size = _pages.Count == 0 ? _initialPageSize : MaxPageSize;
        var tex = new Texture2D(size, size, TextureFormat.Alpha8)
        {
            Name = $"{Font.Name}@{PixelSize}#{_pages.Count}",
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        _pages.Add(tex);
        _pageDirty.Add(true);
        _shelves.Clear();
        _nextShelfY = 0;
        QueueUpload();
    }

    /// <summary>Doubles the last page, keeping every glyph at its pixel position (rows count from the bottom).</summary>
    private void Grow(Texture2D tex)
    {
        var old = tex.GetRawData();
        int ow = tex.Width, oh = tex.Height;
        tex.Reinitialize(ow * 2, oh * 2, TextureFormat.Alpha8);
        var dst = tex.GetRawData();
        for (var r = 0; r < oh; r++) old.AsSpan(r * ow, ow).CopyTo(dst.AsSpan(r * ow * 2, ow));
        Version++;
        GrowthCount++;
        MarkDirty(_pages.Count - 1);
    }

    private void MarkDirty(int page)
    {
        _pageDirty[page] = true;
        QueueUpload();
    }

    private void QueueUpload()
    {
        if (_queued) return;
        _queued = true;
        Dirty.Add(this);
    }
}
