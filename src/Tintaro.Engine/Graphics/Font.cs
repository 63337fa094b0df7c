using System.Runtime.CompilerServices;
using System.Text;
using SkiaSharp;

namespace Tintaro.Engine.Graphics;

/// <summary>Vertical metrics of a font at one pixel size; all values positive, in pixels.</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Baseline-to-baseline distance: ascent + descent + line gap.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    public LineMetrics Scaled(float k) => new(Ascent * k, Descent * k, LineGap * k);
}

/// <summary>
/// A TrueType/OpenType face (through SkiaSharp) with glyph atlases per pixel-size bucket.
/// Load bundled faces by asset path (<c>Font.Load("fonts/Inter-Regular")</c> or
/// <c>Resources.Load&lt;Font&gt;(...)</c>); both return one shared instance per path.
/// </summary>
/// <remarks>
/// <para>Sizes: glyphs are rasterised at a bucket size at or above the requested one
/// (<see cref="SizeBuckets"/>) and drawn scaled down by <c>atlas.ScaleFor(pixelSize)</c>, so nearby
/// sizes (28 and 29, an animated zoom) share one atlas; the worst shrink is about 0.75, which stays
/// sharp with bilinear filtering. Set <see cref="UseExactSizes"/> for one atlas per whole pixel size.
/// Metrics are unhinted, so advances and line metrics scale linearly with the size.</para>
/// <para>Fallbacks: code points this face lacks are looked up in <see cref="Fallbacks"/> in order and
/// rasterised into this font's own atlas, so one text still draws from one texture.</para>
/// <para>Main thread only (the atlases are engine textures).</para>
/// </remarks>
public sealed class Font : EngineObject
{
    /// <summary>Sizes glyphs are rasterised at; a request rounds up to the next one (above the last: the last).</summary>
    public static readonly IReadOnlyList<int> SizeBuckets = new[] { 8, 10, 12, 14, 16, 18, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192, 256 };

    /// <summary>Font size the per-code-point metrics are taken at (then divided down to 1 px).</summary>
    private const float MetricsSize = 256f;

    private readonly SKTypeface _typeface;
    private readonly bool _ownsTypeface;
    private readonly Dictionary<int, FontAtlas> _atlases = new();
    private readonly Dictionary<int, float> _unitAdvances = new();
    private readonly List<Font> _fallbacks;
    private readonly LineMetrics _unitMetrics;
    private SKFont? _metricsFont;
    private Font? _bold;
    private Font? _regular;
    private int _replacement = -1;

    private Font(SKTypeface typeface, string name, bool ownsTypeface, bool syntheticBold, List<Font>? sharedFallbacks)
    {
        _typeface = typeface;
        _ownsTypeface = ownsTypeface;
        IsSyntheticBold = syntheticBold;
        _fallbacks = sharedFallbacks ?? new List<Font>();
        Name = name;
        using var f = MakeSkFont(typeface, MetricsSize, syntheticBold);
        f.GetFontMetrics(out var m);
        _unitMetrics = new LineMetrics(-m.Ascent / MetricsSize, m.Descent / MetricsSize, Math.Max(0f, m.Leading) / MetricsSize);
    }

    public string FamilyName => _typeface.FamilyName;

    /// <summary>Weight of the face (400 regular, 700 bold); synthetic bold reports 700.</summary>
    public int Weight => IsSyntheticBold ? 700 : _typeface.FontStyle.Weight;

    /// <summary>True for a bold made by thickening the outlines of a regular face.</summary>
    public bool IsSyntheticBold { get; }

    /// <summary>The asset path it was loaded from ("fonts/Inter-Regular"), when loaded as a resource.</summary>
    public string? ResourcePath { get; private set; }

    /// <summary>The font file on disk, when loaded from one.</summary>
    public string? SourceFile { get; private set; }

    /// <summary>One atlas per whole pixel size instead of the shared size buckets.</summary>
    public bool UseExactSizes { get; set; }

    internal SKTypeface Typeface => _typeface;

    /// <summary>The bundled UI face (Inter Regular).</summary>
    public static Font? Default => Resources.Load<Font>("fonts/Inter-Regular");

    // ---- loading ---------------------------------------------------------------------------------

    /// <summary>
    /// An asset path ("fonts/Inter-Regular", extension optional: .otf, .ttf) gives the shared cached
    /// instance; any other existing file path loads a new font. Null when neither exists or the file
    /// is not a font.
    /// </summary>
    public static Font? Load(string path)
    {
        if (Resources.ResolveFile(path, ".otf", ".ttf") is { } file)
        {
            // One shared instance per file, whether or not the extension was given.
            var ext = Path.GetExtension(path);
            if (ext is ".otf" or ".ttf" && Resources.ResolveFile(path[..^ext.Length], ext) == file) path = path[..^ext.Length];
            return Resources.Load<Font>(path);
        }
        return File.Exists(path) ? FromFile(path) : null;
    }

    public static Font? FromFile(string file)
    {
        var tf = SKTypeface.FromFile(file);
        if (tf is null)
        {
            Log.Warning($"'{file}' is not a font SkiaSharp can read");
            return null;
        }
        return new Font(tf, Path.GetFileNameWithoutExtension(file), true, false, null) { SourceFile = Path.GetFullPath(file) };
    }

    public static Font? FromData(byte[] data, string name)
    {
        using var sk = SKData.CreateCopy(data);
        var tf = SKTypeface.FromData(sk);
        if (tf is null)
        {
            Log.Warning($"font data '{name}' is not a font SkiaSharp can read");
            return null;
        }
        return new Font(tf, name, true, false, null);
    }

#pragma warning disable CA2255 // the engine wires its subsystems up at load time, so no central list needs editing
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader()
    {
        Resources.RegisterLoader<Font>(path =>
        {
            var file = Resources.ResolveFile(path, ".otf", ".ttf");
            if (file is null) return null;
            var font = FromFile(file);
            if (font is not null) font.ResourcePath = path;
            return font;
        });
        EngineLoop.Register(new FrameSystem("engine.font-uploads", FramePhase.Render, -1000, FontAtlas.FlushAllUploads, FontAtlas.ResetQueue));
    }

    // ---- faces -----------------------------------------------------------------------------------

    /// <summary>Fonts asked, in order, for code points this face lacks.</summary>
    public IReadOnlyList<Font> Fallbacks => _fallbacks;

    public void AddFallback(Font fallback)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        if (fallback == this || _fallbacks.Contains(fallback)) return;
        _fallbacks.Add(fallback);
        ForgetMissing();
    }

    public void RemoveFallback(Font fallback)
    {
        if (_fallbacks.Remove(fallback)) ForgetMissing();
    }

    private void ForgetMissing()
    {
        foreach (var a in _atlases.Values) a.ForgetMissing();
        _unitAdvances.Clear();
        _replacement = -1;
        _bold?.ForgetMissingShared();
        _regular?.ForgetMissingShared();
    }

    private void ForgetMissingShared()
    {
        foreach (var a in _atlases.Values) a.ForgetMissing();
        _unitAdvances.Clear();
        _replacement = -1;
    }

    /// <summary>
    /// The bold face of this family: a registered "-Bold" sibling (asset or file beside this one) when
    /// there is one, else this face emboldened. A bold font returns itself.
    /// </summary>
    public Font Bold
    {
        get
        {
            if (_bold is not null && !_bold.IsDestroyed) return _bold;
            if (Weight >= 700) return this;
            _bold = FindBoldSibling() ?? new Font(_typeface, Name + " (bold)", false, true, _fallbacks) { _regular = this, UseExactSizes = UseExactSizes };
            if (!_bold.IsSyntheticBold && _bold._fallbacks.Count == 0)
                foreach (var f in _fallbacks) _bold._fallbacks.Add(f.Weight >= 700 ? f : f.Bold);
            return _bold;
        }
        set => _bold = value;
    }

    private Font? FindBoldSibling()
    {
        if (ResourcePath is { } rp)
        {
            var candidate = BoldName(rp);
            if (candidate is not null && Resources.ResolveFile(candidate, ".otf", ".ttf") is not null) return Resources.Load<Font>(candidate);
        }
        if (SourceFile is { } sf)
        {
            var dir = Path.GetDirectoryName(sf) ?? ".";
            var candidate = BoldName(Path.GetFileNameWithoutExtension(sf));
            if (candidate is null) return null;
            foreach (var ext in new[] { Path.GetExtension(sf), ".otf", ".ttf" })
            {
                var file = Path.Combine(dir, candidate + ext);
                if (File.Exists(file)) return FromFile(file);
            }
        }
        return null;
    }

    private static readonly string[] WeightSuffixes = { "-Regular", "-Medium", "-Light", "-Book", "-Normal", "-SemiBold" };

    private static string? BoldName(string name)
    {
        foreach (var s in WeightSuffixes)
            if (name.EndsWith(s, StringComparison.OrdinalIgnoreCase)) return name[..^s.Length] + "-Bold";
        return name.Contains('-') ? null : name + "-Bold";
    }

    /// <summary>Whether this face itself (not its fallbacks) has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => _typeface.GetGlyph(codepoint) != 0;

    /// <summary>Whether this face or one of its fallbacks can draw the code point.</summary>
    public bool CanDraw(int codepoint) => ResolveFace(codepoint, out _) is not null;

    /// <summary>The face (this or a fallback, depth first) that draws the code point, and its glyph id; null when none.</summary>
    internal Font? ResolveFace(int codepoint, out ushort glyphId)
    {
        glyphId = _typeface.GetGlyph(codepoint);
        if (glyphId != 0) return this;
        foreach (var f in _fallbacks)
        {
            var r = f.ResolveFace(codepoint, out glyphId);
            if (r is not null) return r;
        }
        glyphId = 0;
        return null;
    }

    /// <summary>The code point drawn in place of ones no face covers: U+FFFD when available, else '?', else -1.</summary>
    public int ReplacementCodepoint
    {
        get
        {
            if (_replacement == -1) _replacement = CanDraw(0xFFFD) ? 0xFFFD : CanDraw('?') ? '?' : -2;
            return _replacement < 0 ? -1 : _replacement;
        }
    }

    // ---- sizes, atlases, metrics -----------------------------------------------------------------

    /// <summary>The size glyphs for <paramref name="pixelSize"/> are rasterised at.</summary>
    public int AtlasSizeFor(float pixelSize)
    {
        if (UseExactSizes) return Math.Clamp((int)MathF.Ceiling(pixelSize - 0.01f), 4, 512);
        return BucketFor(pixelSize);
    }

    /// <summary>The shared size bucket for a pixel size (see <see cref="SizeBuckets"/>).</summary>
    public static int BucketFor(float pixelSize)
    {
        var b = SizeBuckets;
        for (var i = 0; i < b.Count; i++)
            if (pixelSize <= b[i] + 0.01f) return b[i];
        return b[^1];
    }

    /// <summary>The glyph atlas that serves text at <paramref name="pixelSize"/>; draw its glyphs scaled by <see cref="FontAtlas.ScaleFor"/>.</summary>
    public FontAtlas GetAtlas(float pixelSize) => GetAtlasOfSize(AtlasSizeFor(pixelSize));

    /// <summary>
    /// With <paramref name="exactSize"/>, the atlas rasterised at <paramref name="pixelSize"/> rounded up to a whole
    /// pixel whatever <see cref="UseExactSizes"/> says (UI text drawn one texel to one pixel); else as <see cref="GetAtlas(float)"/>.
    /// </summary>
    public FontAtlas GetAtlas(float pixelSize, bool exactSize) =>
        GetAtlasOfSize(exactSize ? Math.Clamp((int)MathF.Ceiling(pixelSize - 0.01f), 4, 512) : AtlasSizeFor(pixelSize));

    private FontAtlas GetAtlasOfSize(int size)
    {
        if (!_atlases.TryGetValue(size, out var atlas))
        {
            if (IsDestroyed) throw new InvalidOperationException($"font '{Name}' was destroyed");
            atlas = new FontAtlas(this, size);
            _atlases[size] = atlas;
        }
        return atlas;
    }

    /// <summary>The atlases made so far, by rasterised size.</summary>
    public IReadOnlyDictionary<int, FontAtlas> Atlases => _atlases;

    public LineMetrics GetLineMetrics(float pixelSize) => _unitMetrics.Scaled(pixelSize);

    /// <summary>Horizontal pen advance of one code point (through fallbacks; uncovered ones advance like the replacement).</summary>
    public float GetAdvance(int codepoint, float pixelSize) => UnitAdvance(codepoint) * pixelSize;

    /// <summary>
    /// Width in pixels of a text at a size: the widest of its '\n'-separated lines, advances summed,
    /// control characters ignored, no kerning.
    /// </summary>
    public float MeasureString(ReadOnlySpan<char> text, float pixelSize)
    {
        float widest = 0, line = 0;
        var i = 0;
        while (i < text.Length)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else i++;
            if (cp == '\n')
            {
                if (line > widest) widest = line;
                line = 0;
                continue;
            }
            if (cp < 32) continue;
            line += UnitAdvance(cp);
        }
        return MathF.Max(widest, line) * pixelSize;
    }

    public float MeasureString(string text, float pixelSize) => MeasureString(text.AsSpan(), pixelSize);

    private float UnitAdvance(int codepoint)
    {
        if (_unitAdvances.TryGetValue(codepoint, out var a)) return a;
        var face = ResolveFace(codepoint, out var gid);
        if (face is null)
        {
            var rep = ReplacementCodepoint;
            a = rep >= 0 && rep != codepoint ? UnitAdvance(rep) : 0f;
        }
        else
        {
            a = face.GlyphAdvance(gid, IsSyntheticBold) / MetricsSize;
        }
        _unitAdvances[codepoint] = a;
        return a;
    }

    private float GlyphAdvance(ushort glyphId, bool embolden)
    {
        _metricsFont ??= MakeSkFont(_typeface, MetricsSize, embolden);
        _metricsFont.Embolden = embolden;
        Span<ushort> ids = stackalloc ushort[1];
        Span<float> widths = stackalloc float[1];
        ids[0] = glyphId;
        _metricsFont.GetGlyphWidths(ids, widths, Span<SKRect>.Empty, null);
        return widths[0];
    }

    /// <summary>Unhinted, anti-aliased (greyscale, no LCD), linear metrics: what the atlas and the measures use.</summary>
    internal static SKFont MakeSkFont(SKTypeface typeface, float size, bool embolden) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = false,
        LinearMetrics = true,
        Embolden = embolden,
    };

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        foreach (var a in _atlases.Values) a.Release();
        _atlases.Clear();
        _metricsFont?.Dispose();
        _metricsFont = null;
        if (_ownsTypeface) _typeface.Dispose();
    }

    public override string ToString() => $"{Name} ({FamilyName} {Weight}{(IsSyntheticBold ? " synthetic" : "")})";

    /// <summary>Debug text of the code points that no face covers, e.g. for a missing-glyph log line.</summary>
    public string DescribeMissing(ReadOnlySpan<char> text)
    {
        var sb = new StringBuilder();
        foreach (var r in text.EnumerateRunes())
            if (!CanDraw(r.Value)) sb.Append($"U+{r.Value:X4} ");
        return sb.ToString().TrimEnd();
    }
}
