using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

public enum FontStyle { Normal, Bold }

/// <summary>What a text does with lines wider than its rect.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines to fit the rect's width.</summary>
    Wrap,
    /// <summary>Lines break only at '\n' and may run past the rect.</summary>
    Overflow,
}

/// <summary>What a text does with lines below its rect.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drop the lines that do not fit (the first line always shows).</summary>
    Truncate,
    /// <summary>Show every line, past the rect if need be.</summary>
    Overflow,
}

/// <summary>Where one laid-out character is: <see cref="Rect"/> is its advance by its line's height, in local rect space.</summary>
public readonly record struct TextCharacterInfo(int Index, int SourceIndex, int Codepoint, int Line, Rect Rect);

/// <summary>
/// A label: a string drawn with one of our fonts, one quad per glyph taken from the font's atlas.
/// The string is <see cref="Value"/> (a member can't share the class's name).
/// </summary>
/// <remarks>
/// <para>Sizes are canvas units. Glyphs are rasterised at the whole pixel size they show at on screen (font size ×
/// the canvas's scale factor, rounded; one atlas per face and pixel size) and placed on whole screen pixels, and
/// the renderer moves the whole text onto the pixel grid when it draws (not while rotated), so text at rest is
/// drawn one texel to one pixel. Only the code points the text shows are rasterised.</para>
/// <para>The layout (line breaks, positions) is kept until the text, a style, the font or a size it depends on
/// changes: the rect's width when wrapping or fitting, its height when truncating or fitting. Moving, colouring
/// and revealing characters (<see cref="VisibleCharacterCount"/>) reuse it.</para>
/// <para>Rich text (on by default): <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c> or a name (red, accent,
/// gold...), <c>&lt;size=N&gt;</c> (or <c>N%</c>), <c>&lt;b&gt;</c>, each closed by <c>&lt;/color&gt;</c>,
/// <c>&lt;/size&gt;</c>, <c>&lt;/b&gt;</c>; tags nest. Anything else in angle brackets shows as written.</para>
/// </remarks>
public sealed class Text : MaskableGraphic, ILayoutElement, ITextDisplay
{
    private string _value = "";
    private Font? _font;
    private float _fontSize = 28f;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _ellipsis;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private bool _bestFit;
    private float _bestFitMin = 10f, _bestFitMax = 40f;
    private int _visibleCount = -1;

    private readonly List<TextChar> _chars = new();
    private readonly TextLayout _layout = new();
    private bool _parseDirty = true;
    private bool _layoutDirty = true;
    private float _layoutWidth = float.NaN, _layoutHeight = float.NaN;
    private Font? _layoutFont;
    private float _resolvedSize;

    private bool _prefWidthValid;
    private float _prefWidth;
    private float _prefHeightFor = float.NaN;
    private float _prefHeight;

    // What the current quads were built from, to notice when they go stale.
    private FontAtlas?[] _atlases = new FontAtlas?[2];
    private int[] _atlasVersions = new int[2];
    private int _atlasCount;
    private float _builtPixelScale = 1f;
    private Font? _lastFace;
    private float _lastPixelSize;
    private FontAtlas? _lastAtlas;

    /// <summary>Shared by every text for preferred sizes and best fit (main thread only).</summary>
    private static readonly TextLayout Measure = new();

    public Text()
    {
        Color = new Color(0x25 / 255f, 0x23 / 255f, 0x2A / 255f); // the look's primary text colour
    }

    // ---- content and style ---------------------------------------------------------------------

    /// <summary>The string shown, with its rich-text tags.</summary>
    public string Value
    {
        get => _value;
        set { value ??= ""; if (string.Equals(_value, value, StringComparison.Ordinal)) return; _value = value; Changed(parse: true); }
    }

    /// <summary>The face; null (or destroyed) falls back to <see cref="Graphics.Font.Default"/> (Inter Regular).</summary>
    public Font? Font
    {
        get => _font is { IsDestroyed: false } f ? f : Graphics.Font.Default;
        set { if (ReferenceEquals(_font, value)) return; _font = value; Changed(parse: false); }
    }

    /// <summary>Size in canvas units (the em size).</summary>
    public float FontSize
    {
        get => _fontSize;
        set { var v = MathF.Max(0f, value); if (_fontSize == v) return; _fontSize = v; Changed(parse: true); }
    }

    /// <summary>Bold draws the whole text with <see cref="Graphics.Font.Bold"/>.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle == value) return; _fontStyle = value; Changed(parse: true); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); TextVersion++; }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; Changed(parse: false); }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow == value) return; _verticalOverflow = value; Changed(parse: false); }
    }

    /// <summary>When lines are truncated, the last one shown ends with "…".</summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set { if (_ellipsis == value) return; _ellipsis = value; Changed(parse: false); }
    }

    /// <summary>Multiplies the distance between baselines (1: the font's own line height).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(parse: false); }
    }

    public bool RichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; Changed(parse: true); }
    }

    /// <summary>Picks the largest whole size from <see cref="BestFitMinSize"/> to <see cref="BestFitMaxSize"/> at which
    /// the whole text fits the rect (rich-text sizes scale along); preferred sizes still use <see cref="FontSize"/>.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set { if (_bestFit == value) return; _bestFit = value; Changed(parse: false); }
    }

    public float BestFitMinSize
    {
        get => _bestFitMin;
        set { var v = MathF.Max(1f, value); if (_bestFitMin == v) return; _bestFitMin = v; Changed(parse: false); }
    }

    public float BestFitMaxSize
    {
        get => _bestFitMax;
        set { var v = MathF.Max(1f, value); if (_bestFitMax == v) return; _bestFitMax = v; Changed(parse: false); }
    }

    /// <summary>Draws only the first N characters (tags don't count; spaces and line breaks do). Negative: all of them.
    /// The layout doesn't change, so revealing a text letter by letter never moves it.</summary>
    public int VisibleCharacterCount
    {
        get => _visibleCount;
        set { var v = value < 0 ? -1 : value; if (_visibleCount == v) return; _visibleCount = v; SetVerticesDirty(); }
    }

    /// <summary>Goes up whenever what is laid out changes (text, style, font, or the size it was laid out for).</summary>
    public int TextVersion { get; private set; }

    /// <summary>The size actually drawn: <see cref="FontSize"/>, or the size best fit chose.</summary>
    public float ResolvedFontSize { get { EnsureLayout(RectTransform.Rect); return _resolvedSize; } }

    /// <summary>Characters of the text without its tags (what <see cref="VisibleCharacterCount"/> counts).</summary>
    public int CharacterCount { get { EnsureParsed(); return _chars.Count; } }

    /// <summary>Lines shown in the current rect.</summary>
    public int LineCount { get { EnsureLayout(RectTransform.Rect); return _layout.LineCount; } }

    /// <summary>Whether lines were dropped to fit the rect's height.</summary>
    public bool IsTruncated { get { EnsureLayout(RectTransform.Rect); return _layout.Truncated; } }

    /// <summary>Size of the laid-out block in the current rect (widest line, first ascent to last descent).</summary>
    public Vector2 TextSize { get { EnsureLayout(RectTransform.Rect); return new Vector2(_layout.Width, _layout.Height); } }

    private void Changed(bool parse)
    {
        if (parse) _parseDirty = true;
        _layoutDirty = true;
        _prefWidthValid = false;
        _prefHeightFor = float.NaN;
        TextVersion++;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    // ---- layout --------------------------------------------------------------------------------

    private void EnsureParsed()
    {
        if (!_parseDirty) return;
        _parseDirty = false;
        RichTextParser.Parse(_value, _richText, _fontSize, _fontStyle == FontStyle.Bold, _chars);
        TextShaping.Apply(_chars);
    }

    private TextLayoutSettings Settings(Font font, float scale, float wrapWidth, float maxHeight) => new()
    {
        Font = font,
        Bold = font.Bold,
        Scale = scale,
        WrapWidth = wrapWidth,
        MaxHeight = maxHeight,
        LineSpacing = _lineSpacing,
        Ellipsis = _ellipsis,
        BaseSize = _fontSize,
        BaseBold = _fontStyle == FontStyle.Bold,
    };

    private void EnsureLayout(Rect rect)
    {
        EnsureParsed();
        var font = Font;
        var wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        var truncate = _verticalOverflow == VerticalWrapMode.Truncate;
        if (!_layoutDirty && ReferenceEquals(font, _layoutFont)
            && (!(wrap || _bestFit) || _layoutWidth == rect.Width)
            && (!(truncate || _bestFit) || _layoutHeight == rect.Height)) return;

        _layoutDirty = false;
        _layoutFont = font;
        _layoutWidth = rect.Width;
        _layoutHeight = rect.Height;
        TextVersion++;
        if (font is null)
        {
            _layout.Run(EmptyChars, default);
            _resolvedSize = _fontSize;
            return;
        }
        var wrapWidth = wrap ? MathF.Max(0f, rect.Width) : float.PositiveInfinity;
        var maxHeight = truncate ? MathF.Max(0f, rect.Height) : float.PositiveInfinity;
        var scale = 1f;
        if (_bestFit && _fontSize > 0) scale = FindBestFit(font, rect, wrapWidth) / _fontSize;
        _resolvedSize = _fontSize * scale;
        _layout.Run(_chars, Settings(font, scale, wrapWidth, maxHeight));
    }

    private static readonly List<TextChar> EmptyChars = new();

    /// <summary>The largest whole size in the best-fit range at which every line fits the rect.</summary>
    private float FindBestFit(Font font, Rect rect, float wrapWidth)
    {
        var lo = (int)MathF.Ceiling(MathF.Min(_bestFitMin, _bestFitMax));
        var hi = (int)MathF.Floor(MathF.Max(_bestFitMin, _bestFitMax));
        if (hi < lo) hi = lo;
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Measure.Run(_chars, Settings(font, mid / _fontSize, wrapWidth, float.PositiveInfinity));
            if (Measure.Width <= rect.Width + 1e-3f && Measure.FullHeight <= rect.Height + 1e-3f)
            {
                best = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        return best;
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0f;
    public float MinHeight => 0f;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>Width of the widest line with no wrapping ('\n' still breaks), at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            if (_prefWidthValid) return _prefWidth;
            var font = Font;
            if (font is null) return 0f;
            Measure.Run(_chars, Settings(font, 1f, float.PositiveInfinity, float.PositiveInfinity));
            _prefWidth = Measure.Width;
            _prefWidthValid = true;
            return _prefWidth;
        }
    }

    /// <summary>Height of every line at <see cref="FontSize"/>, wrapped at the rect's current width when wrapping.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            var width = _horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, RectTransform.Rect.Width) : float.PositiveInfinity;
            if (_prefHeightFor == width) return _prefHeight;
            var font = Font;
            if (font is null) return 0f;
            Measure.Run(_chars, Settings(font, 1f, width, float.PositiveInfinity));
            _prefHeight = Measure.FullHeight;
            _prefHeightFor = width;
            return _prefHeight;
        }
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        // A wrapped text's height follows its width: let a fitter or group on it ask again.
        if (_horizontalOverflow == HorizontalWrapMode.Wrap && _prefHeightFor != RectTransform.Rect.Width && !float.IsNaN(_prefHeightFor))
            SetLayoutDirty();
    }

    // ---- characters ----------------------------------------------------------------------------

    private Vector2 BlockOffset(Rect rect)
    {
        var row = (int)_alignment / 3;
        var oy = row switch { 0 => 0f, 1 => (rect.Height - _layout.Height) * 0.5f, _ => rect.Height - _layout.Height };
        return new Vector2(0, oy);
    }

    private float LineOffset(Rect rect, in TextLine line)
    {
        var col = (int)_alignment % 3;
        return col switch { 0 => 0f, 1 => (rect.Width - line.Width) * 0.5f, _ => rect.Width - line.Width };
    }

    /// <summary>
    /// The shown character at <paramref name="index"/> (an index among <see cref="CharacterCount"/>): false when it was
    /// truncated, cut by the ellipsis or is past <see cref="VisibleCharacterCount"/>.
    /// </summary>
    public bool TryGetCharacter(int index, out TextCharacterInfo info)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect);
        info = default;
        if ((uint)index >= (uint)_chars.Count || (_visibleCount >= 0 && index >= _visibleCount)) return false;
        var l = _layout.LineOf(index);
        if (l < 0) return false;
        info = Character(rect, l, index);
        return true;
    }

    private TextCharacterInfo Character(Rect rect, int l, int k)
    {
        ref readonly var line = ref _layout.Lines[l];
        var oy = BlockOffset(rect).Y;
        var ox = LineOffset(rect, line);
        var top = rect.YMax - (oy + line.Baseline - line.Ascent);
        var bottom = rect.YMax - (oy + line.Baseline + line.Descent);
        var x = rect.XMin + ox + _layout.X[k];
        var c = _chars[k];
        return new TextCharacterInfo(k, c.Source, c.Codepoint, l, Rect.MinMax(x, bottom, x + _layout.Advance[k], top));
    }

    /// <summary>
    /// Adds every drawn character except line breaks (spaces included) to <paramref name="into"/>, in order, with its
    /// rect in local rect space (the space of <see cref="RectTransform.Rect"/>; <see cref="RectTransformUtility.LocalRectToScreen"/>
    /// gives screen pixels); returns how many. For links: find the characters whose
    /// <see cref="TextCharacterInfo.SourceIndex"/> falls in the link's part of the string.
    /// </summary>
    public int GetCharacterRects(List<TextCharacterInfo> into)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect);
        var added = 0;
        for (var l = 0; l < _layout.LineCount; l++)
        {
            ref readonly var line = ref _layout.Lines[l];
            for (var k = line.Start; k < line.ShownEnd; k++)
            {
                if (_visibleCount >= 0 && k >= _visibleCount) return added;
                if (_chars[k].Codepoint == '\n') continue;
                into.Add(Character(rect, l, k));
                added++;
            }
        }
        return added;
    }

    /// <summary>The drawn character whose rect holds <paramref name="localPoint"/> (local rect space), or -1.</summary>
    public int FindCharacterAt(Vector2 localPoint)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect);
        for (var l = 0; l < _layout.LineCount; l++)
        {
            ref readonly var line = ref _layout.Lines[l];
            for (var k = line.Start; k < line.ShownEnd; k++)
            {
                if (_visibleCount >= 0 && k >= _visibleCount) return -1;
                if (_chars[k].Codepoint == '\n') continue;
                if (Character(rect, l, k).Rect.Contains(localPoint)) return k;
            }
        }
        return -1;
    }

    // ---- as an input field's display -----------------------------------------------------------

    string ITextDisplay.Text { get => Value; set => Value = value; }

    /// <summary>
    /// Where a caret goes before UTF-16 index <paramref name="sourceIndex"/> of <see cref="Value"/> (the length: after
    /// the last character), in local rect space: x on the pen position, y the middle of the line. An empty text puts
    /// it where its first line would start, as aligned. Null without a font. Turn <see cref="RichText"/> off for a
    /// text field's display, so what is typed is never read as tags.
    /// </summary>
    public Vector2? GetCaretLocalPosition(int sourceIndex)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect);
        var oy = BlockOffset(rect).Y;
        if (_layout.LineCount == 0)
        {
            var font = Font;
            if (font is null) return null;
            var m = (_fontStyle == FontStyle.Bold ? font.Bold : font).GetLineMetrics(_fontSize);
            var h = m.Ascent + m.Descent;
            var row = (int)_alignment / 3;
            var top = row switch { 0 => 0f, 1 => (rect.Height - h) * 0.5f, _ => rect.Height - h };
            var col = (int)_alignment % 3;
            var x0 = col switch { 0 => rect.XMin, 1 => rect.Center.X, _ => rect.XMax };
            return new Vector2(x0, rect.YMax - top - h * 0.5f);
        }
        var n = _chars.Count;
        var k = 0;
        while (k < n && _chars[k].Source < sourceIndex) k++;
        int l;
        float x;
        if (k < n && (l = _layout.LineOf(k)) >= 0) x = _layout.X[k];
        else
        {
            // Past the end, or past what is shown: after the last shown character.
            l = _layout.LineCount - 1;
            ref readonly var last = ref _layout.Lines[l];
            var e = last.ShownEnd - 1;
            x = e >= last.Start ? _layout.X[e] + _layout.Advance[e] : 0f;
        }
        ref readonly var line = ref _layout.Lines[l];
        var middle = oy + line.Baseline - line.Ascent + (line.Ascent + line.Descent) * 0.5f;
        return new Vector2(rect.XMin + LineOffset(rect, line) + x, rect.YMax - middle);
    }

    /// <summary>The lines as shown in the current rect, joined by '\n', ellipsis included (tests, diagnostics).</summary>
    internal string ShownLines()
    {
        EnsureLayout(RectTransform.Rect);
        var sb = new System.Text.StringBuilder();
        for (var l = 0; l < _layout.LineCount; l++)
        {
            if (l > 0) sb.Append('\n');
            ref readonly var line = ref _layout.Lines[l];
            var end = line.ShownEnd;
            while (end > line.Start && (_chars[end - 1].Codepoint == '\n' || (!line.HasEllipsis && TextLayout.IsSpace(_chars[end - 1].Codepoint)))) end--;
            for (var k = line.Start; k < end; k++)
            {
                var cp = _chars[k].Codepoint;
                if (System.Text.Rune.TryCreate(cp, out var rune)) sb.Append(rune.ToString());
                else sb.Append((char)cp);
            }
            if (line.HasEllipsis)
                for (var r = 0; r < _layout.EllipsisRepeat; r++) sb.Append(char.ConvertFromUtf32(_layout.EllipsisCodepoint));
        }
        return sb.ToString();
    }

    /// <summary>The drawn character under a screen point (pixels, top-left origin: a pointer position), or -1.</summary>
    public int FindCharacterAtScreenPoint(Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local) ? FindCharacterAt(local) : -1;

    // ---- quads ---------------------------------------------------------------------------------

    /// <summary>Screen pixels per canvas unit: glyphs are rasterised and placed for this.</summary>
    private float PixelScale => RectTransform.Canvas is { IsDestroyed: false } c ? c.ScaleFactor : 1f;

    private protected override bool ContentStale
    {
        get
        {
            if (PixelScale != _builtPixelScale) return true;
            for (var i = 0; i < _atlasCount; i++)
                if (_atlases[i]!.Version != _atlasVersions[i]) return true;
            if (_layoutFont is { IsDestroyed: true }) return true;
            return false;
        }
    }

    internal override bool SnapsToPixels(out Vector2 localAnchor)
    {
        var r = RectTransform.Rect;
        localAnchor = new Vector2(r.XMin, r.YMax);
        return true;
    }

    protected override void PopulateQuads(QuadBuilder quads)
    {
        var rect = RectTransform.Rect;
        EnsureLayout(rect);
        _builtPixelScale = PixelScale;
        _atlasCount = 0;
        _lastFace = null;
        _lastAtlas = null;
        var font = _layoutFont;
        if (font is null || _layout.LineCount == 0) return;

        // A page that grows while this text takes its glyphs moves the UVs handed out before: build again.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            quads.Clear();
            Emit(quads, rect, font);
            if (!AtlasesMoved()) break;
        }

        // Glyphs new this frame must reach the GPU before the batch that draws them.
        if (GraphicsDevice.Current is { } device)
        {
            var flushed = false;
            for (var i = 0; i < _atlasCount; i++)
            {
                var a = _atlases[i]!;
                if (!a.IsDirty) continue;
                if (!flushed) { device.Flush(); flushed = true; }
                a.FlushUploads();
            }
        }
    }

    private bool AtlasesMoved()
    {
        var moved = false;
        for (var i = 0; i < _atlasCount; i++)
        {
            if (_atlases[i]!.Version == _atlasVersions[i]) continue;
            _atlasVersions[i] = _atlases[i]!.Version;
            moved = true;
        }
        return moved;
    }

    private void Emit(QuadBuilder quads, Rect rect, Font font)
    {
        var ps = _builtPixelScale;
        var bold = font.Bold;
        var scale = _fontSize > 0 ? _resolvedSize / _fontSize : 1f;
        var baseColor = Color;
        var oy = BlockOffset(rect).Y;
        var visible = _visibleCount < 0 ? int.MaxValue : _visibleCount;
        for (var l = 0; l < _layout.LineCount; l++)
        {
            ref readonly var line = ref _layout.Lines[l];
            var ox = LineOffset(rect, line);
            var baselinePx = MathF.Round((oy + line.Baseline) * ps);
            for (var k = line.Start; k < line.ShownEnd; k++)
            {
                if (k >= visible) return;
                var c = _chars[k];
                if (c.Codepoint == '\n' || TextLayout.IsSpace(c.Codepoint)) continue;
                Glyph(quads, rect, c.Bold ? bold : font, c.Size * scale, c.Codepoint, (ox + _layout.X[k]) * ps, baselinePx, Tint(baseColor, c.Color));
            }
            if (line.HasEllipsis && visible >= line.ShownEnd)
            {
                var st = _layout.EllipsisStyle;
                var color = Tint(baseColor, st.Color);
                for (var r = 0; r < _layout.EllipsisRepeat; r++)
                    Glyph(quads, rect, st.Bold ? bold : font, st.Size * scale, _layout.EllipsisCodepoint,
                          (ox + line.EllipsisX + r * _layout.EllipsisAdvance) * ps, baselinePx, color);
            }
        }
    }

    private static Color32 Tint(Color baseColor, Color32 rich)
    {
        if (rich.R == 255 && rich.G == 255 && rich.B == 255 && rich.A == 255) return baseColor;
        return baseColor * (Color)rich;
    }

    /// <summary>One glyph quad: pen and baseline in screen pixels from the rect's top-left corner.</summary>
    private void Glyph(QuadBuilder quads, Rect rect, Font face, float size, int codepoint, float penPx, float baselinePx, Color32 color)
    {
        var ps = _builtPixelScale;
        // Rasterised at the whole pixel size it shows at, so one texel lands on one pixel (a fraction of a pixel
        // bigger or smaller than the layout's size: a difference no one sees, unlike a scaled glyph's blur).
        var pixelSize = MathF.Round(size * ps);
        if (pixelSize < 1f) return;
        FontAtlas atlas;
        if (ReferenceEquals(face, _lastFace) && pixelSize == _lastPixelSize) atlas = _lastAtlas!;
        else
        {
            atlas = face.GetAtlas(pixelSize, exactSize: true);
            _lastFace = face;
            _lastPixelSize = pixelSize;
            _lastAtlas = atlas;
            Track(atlas);
        }
        if (!atlas.GetGlyphOrReplacement(codepoint, out var g) || !g.IsVisible) return;
        var s = atlas.ScaleFor(pixelSize);
        var left = MathF.Round(penPx + g.BearingX * s);
        var top = MathF.Round(baselinePx - g.BearingY * s);
        var x0 = rect.XMin + left / ps;
        var y1 = rect.YMax - top / ps;
        var x1 = x0 + g.Width * s / ps;
        var y0 = y1 - g.Height * s / ps;
        quads.AddRect(Rect.MinMax(x0, y0, x1, y1), g.Uv, color, g.Texture);
    }

    private void Track(FontAtlas atlas)
    {
        for (var i = 0; i < _atlasCount; i++)
            if (ReferenceEquals(_atlases[i], atlas)) return;
        if (_atlasCount == _atlases.Length)
        {
            Array.Resize(ref _atlases, _atlasCount * 2);
            Array.Resize(ref _atlasVersions, _atlasCount * 2);
        }
        _atlases[_atlasCount] = atlas;
        _atlasVersions[_atlasCount] = atlas.Version;
        _atlasCount++;
    }
}
