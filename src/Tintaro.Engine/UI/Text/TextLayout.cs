using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>One line of laid-out text. Positions are in canvas units, y down from the top of the block.</summary>
internal struct TextLine
{
    /// <summary>First character of the line and one past its last (trailing spaces and the '\n' included).</summary>
    public int Start, End;
    /// <summary>One past the last character drawn (below <see cref="End"/> when an ellipsis cut the line).</summary>
    public int ShownEnd;
    /// <summary>Width without trailing spaces (with the ellipsis when there is one).</summary>
    public float Width;
    public float Ascent, Descent, Gap;
    /// <summary>Baseline, down from the top of the block.</summary>
    public float Baseline;
    public bool HasEllipsis;
    /// <summary>Pen position of the ellipsis from the line's start.</summary>
    public float EllipsisX;
}

internal struct TextLayoutSettings
{
    public Font Font;
    public Font Bold;
    /// <summary>Multiplies every character's size (best fit).</summary>
    public float Scale;
    /// <summary>Lines break to fit this width; infinity: only at '\n'.</summary>
    public float WrapWidth;
    /// <summary>Lines below this height are dropped; infinity: all lines are kept.</summary>
    public float MaxHeight;
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing;
    /// <summary>When lines are dropped, the last one kept ends with "…".</summary>
    public bool Ellipsis;
    /// <summary>Style of the text itself, for an empty line with no character to take it from.</summary>
    public float BaseSize;
    public bool BaseBold;
}

/// <summary>
/// Breaks styled characters into lines: on spaces, after hyphens that follow a letter, anywhere between CJK
/// characters (but not before closing or after opening CJK punctuation), and by character inside a word that
/// does not fit a line alone; '\n' always breaks. Spaces at a break hang past the width. Keeps its buffers
/// between runs, so laying out again allocates nothing once it has seen a text that long.
/// </summary>
internal sealed class TextLayout
{
    private const float Epsilon = 1e-3f;

    public float[] X = new float[16];
    public float[] Advance = new float[16];
    public TextLine[] Lines = new TextLine[4];
    public int CharCount;
    /// <summary>Lines kept (after truncation).</summary>
    public int LineCount;
    /// <summary>Lines before truncation.</summary>
    public int TotalLines;
    public bool Truncated;
    /// <summary>Widest kept line.</summary>
    public float Width;
    /// <summary>From the top of the first kept line to the bottom of the last (ascent of the first, descent of the last).</summary>
    public float Height;
    /// <summary>The same for every line, kept or not.</summary>
    public float FullHeight;

    /// <summary>The ellipsis, when there is one: '…' (or three '.' when the face lacks it) in the style of the character before it.</summary>
    public int EllipsisCodepoint;
    public int EllipsisRepeat;
    public float EllipsisAdvance;
    public TextChar EllipsisStyle;

    private TextLayoutSettings _s;

    public static bool IsSpace(int cp) =>
        cp == ' ' || cp == '\t' || cp == 0x1680 || (cp >= 0x2000 && cp <= 0x200B && cp != 0x2007) || cp == 0x205F || cp == 0x3000;

    private static bool IsHyphen(int cp) => cp == '-' || cp == 0x2010 || cp == 0x2012 || cp == 0x2013;

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    /// <summary>Closing punctuation and small kana that must not start a line.</summary>
    private static bool NoBreakBefore(int cp) => cp switch
    {
        0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF1A or 0xFF1B or 0xFF09 or 0x3009 or 0x300B or 0x300D
            or 0x300F or 0x3011 or 0x3015 or 0x3017 or 0x30FC or 0x3005 or 0x309D or 0x309E or 0x30FD or 0x30FE
            or 0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E
            or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE
            or ')' or ']' or '}' or ',' or '.' or '!' or '?' or ':' or ';' or 0x2019 or 0x201D => true,
        _ => false,
    };

    /// <summary>Opening punctuation that must not end a line.</summary>
    private static bool NoBreakAfter(int cp) => cp switch
    {
        0xFF08 or 0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x3016 or '(' or '[' or '{' or 0x2018 or 0x201C => true,
        _ => false,
    };

    private Font FontOf(in TextChar c) => c.Bold ? _s.Bold : _s.Font;

    private float AdvanceOf(in TextChar c)
    {
        var cp = c.Codepoint;
        if (cp == '\n' || cp == 0x200B) return 0f;
        var size = c.Size * _s.Scale;
        if (cp == '\t') return 4f * FontOf(c).GetAdvance(' ', size);
        return FontOf(c).GetAdvance(cp, size);
    }

    public void Run(List<TextChar> chars, in TextLayoutSettings settings)
    {
        _s = settings;
        var n = chars.Count;
        CharCount = n;
        if (X.Length < n)
        {
            var cap = Math.Max(n, X.Length * 2);
            X = new float[cap];
            Advance = new float[cap];
        }
        LineCount = TotalLines = 0;
        Truncated = false;
        Width = Height = FullHeight = 0f;
        EllipsisRepeat = 0;

        var wrap = settings.WrapWidth;
        var i = 0;
        var endsWithBreak = false;
        while (i < n)
        {
            var lineStart = i;
            var x = 0f;
            var lastBreak = -1;
            var end = n;
            endsWithBreak = false;
            for (var j = lineStart; j < n; j++)
            {
                var c = chars[j];
                var cp = c.Codepoint;
                X[j] = x;
                if (cp == '\n')
                {
                    Advance[j] = 0f;
                    end = j + 1;
                    endsWithBreak = true;
                    break;
                }
                var adv = AdvanceOf(c);
                Advance[j] = adv;
                if (IsSpace(cp))
                {
                    x += adv;
                    lastBreak = j;
                    continue;
                }
                if (j > lineStart)
                {
                    var prev = chars[j - 1].Codepoint;
                    if ((IsCjk(cp) || IsCjk(prev)) && !IsSpace(prev) && !NoBreakBefore(cp) && !NoBreakAfter(prev)) lastBreak = j - 1;
                    if (x + adv > wrap + Epsilon)
                    {
                        end = lastBreak >= lineStart ? lastBreak + 1 : j;
                        break;
                    }
                }
                x += adv;
                if (IsHyphen(cp) && j > lineStart && !IsSpace(chars[j - 1].Codepoint)) lastBreak = j;
            }
            AddLine(chars, lineStart, end);
            i = end;
        }
        // A text that ends with a line break has an empty line after it.
        if (endsWithBreak) AddLine(chars, n, n);

        PlaceBaselines();
        FullHeight = BlockHeight(TotalLines);
        LineCount = TotalLines;

        if (float.IsFinite(settings.MaxHeight) && TotalLines > 1)
        {
            var keep = 1;
            while (keep < TotalLines && Lines[keep].Baseline + Lines[keep].Descent <= settings.MaxHeight + Epsilon) keep++;
            if (keep < TotalLines)
            {
                LineCount = keep;
                Truncated = true;
                if (settings.Ellipsis) AddEllipsis(chars, ref Lines[keep - 1]);
            }
        }

        for (var l = 0; l < LineCount; l++) Width = MathF.Max(Width, Lines[l].Width);
        Height = BlockHeight(LineCount);
    }

    private void AddLine(List<TextChar> chars, int start, int end)
    {
        if (TotalLines == Lines.Length) Array.Resize(ref Lines, Lines.Length * 2);
        ref var line = ref Lines[TotalLines++];
        line = default;
        line.Start = start;
        line.End = end;
        line.ShownEnd = end;

        // Width up to the last character that is not a space or the break.
        var last = end - 1;
        while (last >= start && (chars[last].Codepoint == '\n' || IsSpace(chars[last].Codepoint))) last--;
        line.Width = last >= start ? X[last] + Advance[last] : 0f;

        if (end > start)
        {
            for (var k = start; k < end; k++)
            {
                var c = chars[k];
                var m = FontOf(c).GetLineMetrics(c.Size * _s.Scale);
                line.Ascent = MathF.Max(line.Ascent, m.Ascent);
                line.Descent = MathF.Max(line.Descent, m.Descent);
                line.Gap = MathF.Max(line.Gap, m.LineGap);
            }
        }
        else
        {
            // An empty last line takes the style of the break before it, else the text's own.
            LineMetrics m;
            if (start > 0) { var c = chars[start - 1]; m = FontOf(c).GetLineMetrics(c.Size * _s.Scale); }
            else m = (_s.BaseBold ? _s.Bold : _s.Font).GetLineMetrics(_s.BaseSize * _s.Scale);
            line.Ascent = m.Ascent;
            line.Descent = m.Descent;
            line.Gap = m.LineGap;
        }
    }

    private void PlaceBaselines()
    {
        if (TotalLines == 0) return;
        Lines[0].Baseline = Lines[0].Ascent;
        for (var l = 1; l < TotalLines; l++)
        {
            ref readonly var prev = ref Lines[l - 1];
            Lines[l].Baseline = prev.Baseline + _s.LineSpacing * (prev.Descent + prev.Gap + Lines[l].Ascent);
        }
    }

    private float BlockHeight(int lines) => lines == 0 ? 0f : MathF.Max(0f, Lines[lines - 1].Baseline + Lines[lines - 1].Descent);

    private void AddEllipsis(List<TextChar> chars, ref TextLine line)
    {
        var contentEnd = line.End;
        while (contentEnd > line.Start && chars[contentEnd - 1].Codepoint == '\n') contentEnd--;
        var style = contentEnd > line.Start
            ? chars[contentEnd - 1]
            : new TextChar { Size = _s.BaseSize, Bold = _s.BaseBold, Color = new Color32(255, 255, 255), Source = line.Start < chars.Count ? chars[line.Start].Source : 0 };
        var face = FontOf(style);
        var size = style.Size * _s.Scale;
        if (face.CanDraw(0x2026)) { EllipsisCodepoint = 0x2026; EllipsisRepeat = 1; }
        else { EllipsisCodepoint = '.'; EllipsisRepeat = 3; }
        EllipsisAdvance = face.GetAdvance(EllipsisCodepoint, size);
        EllipsisStyle = style;
        var total = EllipsisAdvance * EllipsisRepeat;

        var end = contentEnd;
        while (end > line.Start && (IsSpace(chars[end - 1].Codepoint) || X[end - 1] + Advance[end - 1] + total > _s.WrapWidth + Epsilon)) end--;
        line.ShownEnd = end;
        line.HasEllipsis = true;
        line.EllipsisX = end > line.Start ? X[end - 1] + Advance[end - 1] : 0f;
        line.Width = line.EllipsisX + total;
    }

    /// <summary>The line a character was laid out on, or -1 when it is not shown (truncated or cut by the ellipsis).</summary>
    public int LineOf(int charIndex)
    {
        for (var l = 0; l < LineCount; l++)
        {
            ref readonly var line = ref Lines[l];
            if (charIndex < line.Start) return -1;
            if (charIndex < line.ShownEnd) return l;
        }
        return -1;
    }
}
