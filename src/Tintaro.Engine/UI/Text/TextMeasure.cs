using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Text measures for code that isn't UI (world labels, tooltips sized by hand, tools), with the same line
/// breaking as <see cref="Text"/>. Sizes are in the units of <c>size</c> (pixels if the size is in pixels).
/// Main thread only.
/// </summary>
public static class TextMeasure
{
    private static readonly List<TextChar> Chars = new();
    private static readonly TextLayout Layout = new();

    private static bool Run(string text, Font? font, float size, float maxWidth, FontStyle style, float lineSpacing, bool richText)
    {
        font ??= Font.Default;
        if (font is null) return false;
        RichTextParser.Parse(text ?? "", richText, size, style == FontStyle.Bold, Chars);
        TextShaping.Apply(Chars);
        Layout.Run(Chars, new TextLayoutSettings
        {
            Font = font,
            Bold = font.Bold,
            Scale = 1f,
            WrapWidth = maxWidth > 0 ? maxWidth : float.PositiveInfinity,
            MaxHeight = float.PositiveInfinity,
            LineSpacing = lineSpacing,
            BaseSize = size,
            BaseBold = style == FontStyle.Bold,
        });
        return true;
    }

    /// <summary>Width of the widest line and height of all lines, wrapped at <paramref name="maxWidth"/> (infinity or 0: no wrapping).</summary>
    public static Vector2 Measure(string text, Font? font = null, float size = 28f, float maxWidth = float.PositiveInfinity,
                                  FontStyle style = FontStyle.Normal, float lineSpacing = 1f, bool richText = false)
    {
        if (!Run(text, font, size, maxWidth, style, lineSpacing, richText)) return Vector2.Zero;
        return new Vector2(Layout.Width, Layout.FullHeight);
    }

    /// <summary>How many lines the text takes at <paramref name="maxWidth"/>.</summary>
    public static int CountLines(string text, Font? font = null, float size = 28f, float maxWidth = float.PositiveInfinity,
                                 FontStyle style = FontStyle.Normal, bool richText = false)
    {
        if (!Run(text, font, size, maxWidth, style, 1f, richText)) return 0;
        return Layout.TotalLines;
    }

    /// <summary>
    /// Adds each line of the wrapped text to <paramref name="lines"/> (tags removed, trailing spaces and breaks
    /// dropped); returns how many.
    /// </summary>
    public static int BreakLines(string text, List<string> lines, Font? font = null, float size = 28f, float maxWidth = float.PositiveInfinity,
                                 FontStyle style = FontStyle.Normal, bool richText = false)
    {
        if (!Run(text, font, size, maxWidth, style, 1f, richText)) return 0;
        var sb = new System.Text.StringBuilder();
        Span<char> pair = stackalloc char[2];
        for (var l = 0; l < Layout.TotalLines; l++)
        {
            ref readonly var line = ref Layout.Lines[l];
            var end = line.End;
            while (end > line.Start && (Chars[end - 1].Codepoint == '\n' || TextLayout.IsSpace(Chars[end - 1].Codepoint))) end--;
            sb.Clear();
            for (var k = line.Start; k < end; k++)
            {
                var cp = Chars[k].Codepoint;
                if (System.Text.Rune.TryCreate(cp, out var rune)) sb.Append(pair[..rune.EncodeToUtf16(pair)]);
                else sb.Append((char)cp); // a lone surrogate, kept as it was
            }
            lines.Add(sb.ToString());
        }
        return Layout.TotalLines;
    }

    /// <summary>Baseline-to-baseline distance for one line at <paramref name="size"/>.</summary>
    public static float LineHeight(Font? font = null, float size = 28f) => (font ?? Font.Default)?.GetLineMetrics(size).LineHeight ?? 0f;
}
