/*
 * Turns strings into code points, finds or builds the font atlas that covers them, then draws with
 * it or sums its glyph advances. Draw and Measure take the same path, CodePointsOf and then
 * Ensure, so measuring alone can load or rebuild an atlas. Ensure calls Load when an entry is new
 * or meets an unseen code point, and Load frees the old font first. Entries stay loaded until
 * Dispose, and all of this needs raylib's window to be open, since atlases are GPU textures.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Tintaro.Engine.Backend;

/// <summary>
/// Text through raylib's own font loader, for <see cref="Graphics.IGraphicsDevice.DrawText"/>: one atlas per
/// font file and pixel size, holding printable ASCII plus every code point drawn so far. A new code point
/// rebuilds that atlas once. A stand-in until our glyph atlases draw text as ordinary quads.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    public const string DefaultFont = "fonts/Inter-Regular.otf";
    private const int MaxCachedStrings = 512;

    private sealed class Entry
    {
        public RlFont Font;
        public bool Loaded;
        /// <summary>
        /// True when Font is raylib's built-in font, which is not this class's to unload.
        /// </summary>
        public bool IsFallback;
        public readonly HashSet<int> CodePoints = new();
    }

    private readonly Dictionary<(string font, int px), Entry> _fonts = new();
    private readonly Dictionary<string, int[]> _codePoints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);

    public void Draw(string text, Vector2 position, float size, RlColor color, string? fontAsset)
    {
        var cps = CodePointsOf(text);
        var entry = Ensure(fontAsset ?? DefaultFont, size, cps);
        // Whole-pixel positions keep glyph texels aligned with the screen; fractional ones would
        // blur under bilinear filtering.
        var pos = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (int* p = cps) RL.DrawTextCodepoints(entry.Font, p, cps.Length, pos, size, 0f, color);
    }

    public Vector2 Measure(string text, float size, string? fontAsset)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return new Vector2(0, Math.Max(0, size));
        var cps = CodePointsOf(text);
        var entry = Ensure(fontAsset ?? DefaultFont, size, cps);
        var font = entry.Font;
        // The atlas is built at a whole pixel size, so size 15.6 uses a 16 px atlas and a scale of
        // 0.975.
        var scale = size / font.BaseSize;
        var width = 0f;
        foreach (var cp in cps)
        {
            var i = RL.GetGlyphIndex(font, cp);
            var advance = font.Glyphs[i].AdvanceX;
            // A glyph with no advance counts as its atlas width plus its left offset.
            width += advance != 0 ? advance : font.Recs[i].Width + font.Glyphs[i].OffsetX;
        }
        return new Vector2(width * scale, size);
    }

    /// <summary>
    /// Returns the cached array itself, so callers must only read it. A surrogate pair becomes one
    /// code point, and a lone surrogate becomes U+FFFD.
    /// </summary>
    private int[] CodePointsOf(string text)
    {
        if (_codePoints.TryGetValue(text, out var cached)) return cached;
        if (_codePoints.Count >= MaxCachedStrings) _codePoints.Clear();
        var list = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes()) list.Add(rune.Value);
        var arr = list.ToArray();
        _codePoints[text] = arr;
        return arr;
    }

    private Entry Ensure(string fontAsset, float size, int[] cps)
    {
        // Nearby sizes share an atlas: 15.6 and 16.4 both give 16. Sizes that round below 1 use 1.
        var px = Math.Max(1, (int)MathF.Round(size));
        if (!_fonts.TryGetValue((fontAsset, px), out var entry))
        {
            entry = new Entry();
            for (var c = 32; c < 127; c++) entry.CodePoints.Add(c);
            _fonts[(fontAsset, px)] = entry;
        }
        var grew = false;
        // The non-short-circuiting |= adds every code point, even after the first new one, so one
        // rebuild covers the whole string.
        foreach (var cp in cps) grew |= entry.CodePoints.Add(cp);
        if (!entry.Loaded || grew) Load(entry, fontAsset, px);
        return entry;
    }

    private void Load(Entry entry, string fontAsset, int px)
    {
        // Must run before Font and IsFallback are overwritten, as it needs the old values to free
        // the old atlas.
        Unload(entry);
        var file = Resources.ResolveFile(fontAsset, ".otf", ".ttf");
        if (file is null)
        {
            if (_missingWarned.Add(fontAsset)) Log.Warning($"font '{fontAsset}' not found; drawing with raylib's built-in font");
            entry.Font = RL.GetFontDefault();
            entry.IsFallback = true;
            entry.Loaded = true;
            return;
        }
        var cps = new int[entry.CodePoints.Count];
        entry.CodePoints.CopyTo(cps);
        Array.Sort(cps);
        // raylib warns about every glyph taller than the nominal size ('|', accents): expected, not news.
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        try { entry.Font = RL.LoadFontEx(file, px, cps, cps.Length); }
        finally { RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning); }
        entry.IsFallback = false;
        entry.Loaded = true;
        RL.SetTextureFilter(entry.Font.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    private static void Unload(Entry entry)
    {
        if (entry.Loaded && !entry.IsFallback) RL.UnloadFont(entry.Font);
        entry.Loaded = false;
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values) Unload(e);
        _fonts.Clear();
        _codePoints.Clear();
    }
}
