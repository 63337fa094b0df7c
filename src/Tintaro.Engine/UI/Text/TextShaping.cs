namespace Tintaro.Engine.UI;

/// <summary>
/// Turns one paragraph of code points in reading (logical) order into the code points to draw, left to
/// right. This is where right-to-left reordering, Arabic joining forms or ligatures would go.
/// </summary>
public interface ITextShaper
{
    /// <summary>
    /// Shapes <paramref name="logical"/> (one paragraph: no '\n' inside, tags already removed). Append the
    /// code points to lay out, in visual order, to <paramref name="visual"/>, and for each one the index in
    /// <paramref name="logical"/> it came from to <paramref name="sourceMap"/> (its style and source position
    /// follow that character). Both lists arrive empty.
    /// </summary>
    void Shape(ReadOnlySpan<int> logical, List<int> visual, List<int> sourceMap);
}

/// <summary>
/// The seam for complex scripts. No shaping library ships with the game, so by default text is laid out in
/// the order it is written, one glyph per code point (right for Latin, Cyrillic, Greek and CJK). Set
/// <see cref="Shaper"/> to plug one in; every <see cref="Text"/> and <see cref="TextMeasure"/> call runs each
/// paragraph through it before line breaking. Lines are broken after shaping, so a shaper that reorders a
/// right-to-left paragraph should expect the visual order to be wrapped from the left.
/// </summary>
public static class TextShaping
{
    /// <summary>Null: the identity (no shaping), which costs nothing.</summary>
    public static ITextShaper? Shaper { get; set; }

    [ThreadStatic] private static List<TextChar>? _scratch;
    [ThreadStatic] private static List<int>? _logical, _visual, _map;

    /// <summary>Runs the shaper over each paragraph of <paramref name="chars"/>, in place.</summary>
    internal static void Apply(List<TextChar> chars)
    {
        var shaper = Shaper;
        if (shaper is null || chars.Count == 0) return;
        var src = _scratch ??= new List<TextChar>();
        var logical = _logical ??= new List<int>();
        var visual = _visual ??= new List<int>();
        var map = _map ??= new List<int>();
        src.Clear();
        src.AddRange(chars);
        chars.Clear();
        var start = 0;
        while (start <= src.Count)
        {
            var end = start;
            while (end < src.Count && src[end].Codepoint != '\n') end++;
            logical.Clear();
            for (var i = start; i < end; i++) logical.Add(src[i].Codepoint);
            visual.Clear();
            map.Clear();
            if (logical.Count > 0)
            {
                try
                {
                    shaper.Shape(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(logical), visual, map);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "text shaper");
                    visual.Clear();
                    map.Clear();
                }
                if (visual.Count == 0 || visual.Count != map.Count)
                {
                    // A shaper that gives nothing usable back leaves the paragraph as written.
                    visual.Clear();
                    map.Clear();
                    for (var i = 0; i < logical.Count; i++) { visual.Add(logical[i]); map.Add(i); }
                }
                for (var i = 0; i < visual.Count; i++)
                {
                    var from = Math.Clamp(map[i], 0, logical.Count - 1);
                    var c = src[start + from];
                    c.Codepoint = visual[i];
                    chars.Add(c);
                }
            }
            if (end < src.Count) chars.Add(src[end]); // the '\n'
            start = end + 1;
        }
        src.Clear();
    }
}
