using System.Globalization;

namespace Tintaro.Engine.UI;

/// <summary>One character of a text as it is laid out: tags removed, styles resolved.</summary>
internal struct TextChar
{
    /// <summary>The code point ('\n' for a line break, '\t' for a tab).</summary>
    public int Codepoint;
    /// <summary>UTF-16 index of the character in the source string (the text with its tags).</summary>
    public int Source;
    /// <summary>Font size in canvas units at the text's own size (best fit scales it).</summary>
    public float Size;
    public bool Bold;
    /// <summary>Rich-text colour, multiplied with the graphic's colour (white when no tag sets one).</summary>
    public Color32 Color;
}

/// <summary>
/// Turns a source string into <see cref="TextChar"/>s. With rich text on it reads the tags
/// <c>&lt;color=#RRGGBB&gt;</c> / <c>&lt;color=#RRGGBBAA&gt;</c> / <c>&lt;color=name&gt;</c>, <c>&lt;size=N&gt;</c>
/// (canvas units; <c>N%</c> of the current size) and <c>&lt;b&gt;</c>, each closed by its own end tag, nested
/// in any order. Anything that is not one of these tags, a value that does not parse, and an end tag with no
/// open tag of its kind are shown as they are written.
/// </summary>
internal static class RichTextParser
{
    private const int MaxTagLength = 64;

    private struct Frame
    {
        public byte Kind; // 0 colour, 1 size, 2 bold
        public Color32 Color;
        public float Size;
        public bool Bold;
    }

    [ThreadStatic] private static List<Frame>? _stack;

    private static readonly (string Name, Color32 Color)[] Names =
    {
        ("black", new Color32(0, 0, 0)), ("white", new Color32(255, 255, 255)), ("red", new Color32(255, 0, 0)),
        ("green", new Color32(0, 128, 0)), ("lime", new Color32(0, 255, 0)), ("blue", new Color32(0, 0, 255)),
        ("yellow", new Color32(255, 255, 0)), ("orange", new Color32(255, 165, 0)), ("purple", new Color32(128, 0, 128)),
        ("cyan", new Color32(0, 255, 255)), ("magenta", new Color32(255, 0, 255)), ("grey", new Color32(128, 128, 128)),
        ("gray", new Color32(128, 128, 128)), ("brown", new Color32(165, 42, 42)), ("clear", new Color32(0, 0, 0, 0)),
        // The game's own palette by name.
        ("accent", new Color32(0xFF, 0x6F, 0x61)), ("gold", new Color32(0xFF, 0xC2, 0x47)), ("success", new Color32(0x33, 0xB6, 0x79)),
    };

    /// <summary>Fills <paramref name="into"/> with the characters of <paramref name="source"/> (cleared first).</summary>
    public static void Parse(string source, bool rich, float size, bool bold, List<TextChar> into)
    {
        into.Clear();
        var stack = _stack ??= new List<Frame>();
        stack.Clear();
        var color = new Color32(255, 255, 255);
        var curSize = size;
        var curBold = bold;

        var s = source.AsSpan();
        var i = 0;
        while (i < s.Length)
        {
            var ch = s[i];
            if (ch == '<' && rich && TryTag(s, i, stack, ref color, ref curSize, ref curBold, out var end))
            {
                i = end;
                continue;
            }
            int cp = ch;
            var start = i;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, s[i + 1]);
                i += 2;
            }
            else i++;
            if (cp == '\r') continue; // "\r\n" is one break; a lone '\r' is dropped
            if (cp < 32 && cp != '\n' && cp != '\t') continue;
            into.Add(new TextChar { Codepoint = cp, Source = start, Size = curSize, Bold = curBold, Color = color });
        }
    }

    /// <summary>Reads a known tag at <paramref name="at"/>; false (show it as text) for anything else.</summary>
    private static bool TryTag(ReadOnlySpan<char> s, int at, List<Frame> stack, ref Color32 color, ref float size, ref bool bold, out int end)
    {
        end = at;
        var close = -1;
        for (var j = at + 1; j < s.Length && j - at <= MaxTagLength; j++)
        {
            if (s[j] == '<') break;
            if (s[j] == '>') { close = j; break; }
        }
        if (close < 0) return false;
        var tag = s.Slice(at + 1, close - at - 1).Trim();
        end = close + 1;

        if (tag.Length > 1 && tag[0] == '/')
        {
            var kind = KindOf(tag[1..].Trim());
            if (kind < 0) return false;
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Kind != kind) continue;
                var removed = stack[k];
                stack.RemoveAt(k);
                // A later tag of the same kind still open keeps deciding; it inherits what this one had saved.
                var later = -1;
                for (var m = k; m < stack.Count; m++)
                    if (stack[m].Kind == kind) { later = m; break; }
                if (later >= 0)
                {
                    var f = stack[later];
                    f.Color = removed.Color; f.Size = removed.Size; f.Bold = removed.Bold;
                    stack[later] = f;
                    return true;
                }
                switch (kind)
                {
                    case 0: color = removed.Color; break;
                    case 1: size = removed.Size; break;
                    default: bold = removed.Bold; break;
                }
                return true;
            }
            return false;
        }

        if (Is(tag, "b"))
        {
            stack.Add(new Frame { Kind = 2, Bold = bold });
            bold = true;
            return true;
        }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var name = tag[..eq].Trim();
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (Is(name, "color"))
        {
            if (!TryColor(value, out var c)) return false;
            stack.Add(new Frame { Kind = 0, Color = color });
            color = c;
            return true;
        }
        if (Is(name, "size"))
        {
            if (!TrySize(value, size, out var v)) return false;
            stack.Add(new Frame { Kind = 1, Size = size });
            size = v;
            return true;
        }
        return false;
    }

    private static int KindOf(ReadOnlySpan<char> name) =>
        Is(name, "color") ? 0 : Is(name, "size") ? 1 : Is(name, "b") ? 2 : -1;

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    internal static bool TryColor(ReadOnlySpan<char> v, out Color32 c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var x)) return false;
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            c = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        foreach (var (name, color) in Names)
            if (Is(v, name)) { c = color; return true; }
        return false;
    }

    private static bool TrySize(ReadOnlySpan<char> v, float current, out float size)
    {
        size = current;
        var percent = v.Length > 1 && v[^1] == '%';
        if (percent) v = v[..^1];
        else if (v.Length > 2 && v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0) return false;
        size = percent ? current * n / 100f : n;
        return true;
    }
}
