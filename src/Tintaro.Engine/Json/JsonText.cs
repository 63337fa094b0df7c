/*
 * Reads and writes JSON text directly, without building a tree of values: JsonTextScanner walks a
 * string by position and JsonTextBuilder appends to a StringBuilder. A caller peeks at the kind of
 * the next value and calls the matching read method. For a container, true from BeginObject or
 * BeginArray means read one member or element, then ask NextMember or NextElement whether another
 * follows. The scanner's methods share one position and one depth count, so calls must follow the
 * order of the text, and ExpectEnd finishes a read because value readers stop right after their
 * value. The builder takes calls of the same shape and works out commas and line breaks from the
 * state earlier calls left.
 */
using System.Globalization;
using System.Text;

namespace Tintaro.Engine;

/// <summary>Thrown when text given to <see cref="EngineJson"/> is not valid JSON or not an object.</summary>
public sealed class EngineJsonException : ArgumentException
{
    public EngineJsonException(string message) : base(message) { }

    /// <summary>1-based line of the fault in the text, or 0 when it has no place.</summary>
    public int Line { get; init; }

    /// <summary>1-based column of the fault in the text, or 0 when it has no place.</summary>
    public int Column { get; init; }
}

/// <summary>The kind of the next value in a <see cref="JsonTextScanner"/>.</summary>
internal enum JsonTextToken : byte { Object, Array, String, Number, True, False, Null, End }

/// <summary>
/// A strict pull reader over JSON text. Numbers come back as spans of the original text so each
/// caller parses them straight into its own type (a float never takes a detour through double).
/// </summary>
internal sealed class JsonTextScanner
{
    /// <summary>
    /// Level 256 is accepted and level 257 throws. The limit also bounds the recursion in
    /// SkipValue, which goes one call deeper for each nested container.
    /// </summary>
    public const int MaxDepth = 256;

    private readonly string _text;
    private int _pos;
    private int _depth;
    /// <summary>
    /// Created at the first string with an escape, then cleared and reused for later ones, so text
    /// without escapes never allocates it.
    /// </summary>
    private StringBuilder? _unescape;

    public JsonTextScanner(string text) => _text = text;

    /// <summary>Start again from the beginning of the text.</summary>
    public void Rewind() { _pos = 0; _depth = 0; }

    /// <summary>
    /// Moves past whitespace but leaves the value itself unread, so repeated calls give the same
    /// answer. Only the first character decides the kind: "txyz" peeks as True and fails later in
    /// Literal.
    /// </summary>
    public JsonTextToken Peek()
    {
        SkipWhitespace();
        if (_pos >= _text.Length) return JsonTextToken.End;
        return _text[_pos] switch
        {
            '{' => JsonTextToken.Object,
            '[' => JsonTextToken.Array,
            '"' => JsonTextToken.String,
            't' => JsonTextToken.True,
            'f' => JsonTextToken.False,
            'n' => JsonTextToken.Null,
            '-' or (>= '0' and <= '9') => JsonTextToken.Number,
            var c => throw Error($"unexpected character '{Printable(c)}'"),
        };
    }

    /// <summary>Consumes '{'; returns false (having consumed '}') when the object is empty.</summary>
    public bool BeginObject() => Begin('{', '}');

    /// <summary>After a member's value: consumes ',' and returns true, or '}' and returns false.</summary>
    public bool NextMember() => Next('}');

    /// <summary>Consumes '['; returns false (having consumed ']') when the array is empty.</summary>
    public bool BeginArray() => Begin('[', ']');

    /// <summary>After an element: consumes ',' and returns true, or ']' and returns false.</summary>
    public bool NextElement() => Next(']');

    /// <summary>Reads a member name and the ':' after it.</summary>
    public string ReadName()
    {
        // After a trailing comma, as in {"a":1,}, Peek meets '}' here and throws, which is how
        // such text is rejected.
        if (Peek() != JsonTextToken.String) throw Error("expected a member name in double quotes");
        var name = ReadString();
        SkipWhitespace();
        if (_pos >= _text.Length || _text[_pos] != ':') throw Error("expected ':' after a member name");
        _pos++;
        return name;
    }

    public string ReadString()
    {
        if (Peek() != JsonTextToken.String) throw Error("expected a string");
        var start = ++_pos;
        // Fast path: no escapes, one substring.
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            // The substring is taken before the position moves past the closing quote, so the
            // quote stays out of the result.
            if (c == '"') { var s = _text.Substring(start, _pos - start); _pos++; return s; }
            if (c == '\\') break;
            if (c < ' ') throw Error("control character inside a string");
            _pos++;
        }
        // Reached at the first backslash, or at the end of the text. What the fast path already
        // passed is copied first, and the loop below continues from the same position; at the end
        // of the text it does not run and the string is reported as unterminated.
        var sb = _unescape ??= new StringBuilder();
        sb.Clear();
        sb.Append(_text, start, _pos - start);
        while (_pos < _text.Length)
        {
            var c = _text[_pos++];
            if (c == '"') return sb.ToString();
            // The character was already consumed, so the position steps back to make the error
            // point at it.
            if (c < ' ') { _pos--; throw Error("control character inside a string"); }
            if (c != '\\') { sb.Append(c); continue; }
            if (_pos >= _text.Length) break;
            var e = _text[_pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (_pos + 4 > _text.Length ||
                        !ushort.TryParse(_text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        // The backslash and the letter after it are both consumed by now; stepping
                        // back two puts the reported column on the backslash.
                        _pos -= 2;
                        throw Error("bad \\u escape");
                    }
                    sb.Append((char)code);
                    _pos += 4;
                    break;
                default:
                    _pos -= 2;
                    throw Error($"bad escape '\\{Printable(e)}'");
            }
        }
        throw Error("unterminated string");
    }

    /// <summary>Reads a number and returns its text, checked against the JSON number grammar.</summary>
    public ReadOnlySpan<char> ReadNumber()
    {
        if (Peek() != JsonTextToken.Number) throw Error("expected a number");
        var start = _pos;
        if (At('-')) _pos++;
        // A leading zero stands alone: for "01" the result is "0", and the '1' stays unread for
        // the next call, such as NextElement or ExpectEnd, to reject.
        if (At('0')) _pos++;
        else if (AtDigit()) { while (AtDigit()) _pos++; }
        else throw Error("bad number");
        if (At('.'))
        {
            _pos++;
            if (!AtDigit()) throw Error("bad number: digits expected after '.'");
            while (AtDigit()) _pos++;
        }
        if (At('e') || At('E'))
        {
            _pos++;
            if (At('+') || At('-')) _pos++;
            if (!AtDigit()) throw Error("bad number: digits expected in the exponent");
            while (AtDigit()) _pos++;
        }
        // A view into the text, not a copy. Only the grammar was checked, so "1e999" passes, and
        // range is a matter for the caller's parse.
        return _text.AsSpan(start, _pos - start);
    }

    public bool ReadBool()
    {
        var t = Peek();
        if (t == JsonTextToken.True) { Literal("true"); return true; }
        if (t == JsonTextToken.False) { Literal("false"); return false; }
        throw Error("expected true or false");
    }

    public void ReadNull()
    {
        if (Peek() != JsonTextToken.Null) throw Error("expected null");
        Literal("null");
    }

    /// <summary>Reads past the next value of any kind, checking its syntax.</summary>
    public void SkipValue()
    {
        switch (Peek())
        {
            case JsonTextToken.Object:
                // BeginObject has already consumed the closing brace when it returns false, so
                // NextMember must not be called then. The array case works the same way.
                if (BeginObject())
                    do { ReadName(); SkipValue(); } while (NextMember());
                break;
            case JsonTextToken.Array:
                if (BeginArray())
                    do SkipValue(); while (NextElement());
                break;
            case JsonTextToken.String: SkipString(); break;
            case JsonTextToken.Number: ReadNumber(); break;
            case JsonTextToken.True: Literal("true"); break;
            case JsonTextToken.False: Literal("false"); break;
            case JsonTextToken.Null: Literal("null"); break;
            default: throw Error("unexpected end of text");
        }
    }

    /// <summary>Checks that only whitespace is left.</summary>
    public void ExpectEnd()
    {
        if (Peek() != JsonTextToken.End) throw Error("unexpected text after the end of the value");
    }

    public EngineJsonException Error(string message)
    {
        int line = 1, col = 1;
        var upTo = Math.Min(_pos, _text.Length);
        for (var i = 0; i < upTo; i++)
        {
            if (_text[i] == '\n') { line++; col = 1; }
            else col++;
        }
        var where = _pos >= _text.Length ? "at the end of the text" : $"at line {line}, column {col}";
        return new EngineJsonException($"Malformed JSON {where}: {message}.") { Line = line, Column = col };
    }

    private void SkipString()
    {
        // Same checks as ReadString, without building the value.
        _pos++;
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            if (c == '"') { _pos++; return; }
            if (c < ' ') throw Error("control character inside a string");
            if (c == '\\')
            {
                // A backslash as the last character has nothing to escape, so the string is
                // reported as unterminated.
                if (_pos + 1 >= _text.Length) break;
                var e = _text[_pos + 1];
                if (e == 'u')
                {
                    // Six characters make up the escape: backslash, 'u' and four digits. The
                    // position stays on the backslash until they pass, so an error needs no
                    // stepping back here.
                    if (_pos + 6 > _text.Length ||
                        !ushort.TryParse(_text.AsSpan(_pos + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
                        throw Error("bad \\u escape");
                    _pos += 6;
                    continue;
                }
                if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')) throw Error($"bad escape '\\{Printable(e)}'");
                _pos += 2;
                continue;
            }
            _pos++;
        }
        throw Error("unterminated string");
    }

    private bool Begin(char open, char close)
    {
        SkipWhitespace();
        if (_pos >= _text.Length || _text[_pos] != open) throw Error($"expected '{open}'");
        // Counted before the test for an empty container, so an empty one at level 257 is refused
        // too.
        if (++_depth > MaxDepth) throw Error($"nesting deeper than {MaxDepth} levels");
        _pos++;
        SkipWhitespace();
        if (_pos < _text.Length && _text[_pos] == close)
        {
            _pos++;
            // An empty container is closed here, because Next, which otherwise lowers the depth,
            // is not called for it.
            _depth--;
            return false;
        }
        return true;
    }

    private bool Next(char close)
    {
        SkipWhitespace();
        if (_pos < _text.Length)
        {
            var c = _text[_pos];
            // The comma is consumed without looking at what follows; the caller's next read must
            // find a value or name there.
            if (c == ',') { _pos++; return true; }
            if (c == close) { _pos++; _depth--; return false; }
        }
        throw Error($"expected ',' or '{close}'");
    }

    private void Literal(string word)
    {
        // The comparison stops at the end of the text, so a cut-off "tru" differs from "true" and
        // throws instead of reading out of range.
        if (string.CompareOrdinal(_text, _pos, word, 0, word.Length) != 0) throw Error($"bad literal, expected '{word}'");
        _pos += word.Length;
    }

    private void SkipWhitespace()
    {
        while (_pos < _text.Length)
        {
            var c = _text[_pos];
            if (c is ' ' or '\t' or '\n' or '\r') _pos++;
            else break;
        }
    }

    private bool At(char c) => _pos < _text.Length && _text[_pos] == c;
    /// <summary>
    /// One comparison covers both bounds: a character below '0' gives a negative difference, which
    /// becomes a huge unsigned number. '/' gives -1, hence 4294967295, which is above 9.
    /// </summary>
    private bool AtDigit() => _pos < _text.Length && (uint)(_text[_pos] - '0') <= 9;
    private static string Printable(char c) => c < ' ' ? $"\\u{(int)c:x4}" : c.ToString();
}

/// <summary>
/// Writes JSON text into a <see cref="StringBuilder"/>, compact or indented by four spaces.
/// Numbers are written with the invariant culture; floats in their shortest round-trip form.
/// </summary>
internal sealed class JsonTextBuilder
{
    private readonly StringBuilder _sb;
    private readonly bool _pretty;
    /// <summary>
    /// For each open level, whether nothing has been written in it yet. Push uses indexes from 1
    /// up, since depth 0 is outside any container.
    /// </summary>
    private bool[] _first = new bool[16];
    private int _depth;
    /// <summary>
    /// Set between a member's name and its value, so that the value adds no comma or line break of
    /// its own.
    /// </summary>
    private bool _afterName;

    public JsonTextBuilder(StringBuilder sb, bool pretty)
    {
        _sb = sb;
        _pretty = pretty;
    }

    public void BeginObject() { BeforeValue(); _sb.Append('{'); Push(); }
    public void EndObject() => Pop('}');
    public void BeginArray() { BeforeValue(); _sb.Append('['); Push(); }
    public void EndArray() => Pop(']');

    public void Name(string name)
    {
        Separator();
        WriteQuoted(name);
        _sb.Append(_pretty ? ": " : ":");
        _afterName = true;
    }

    public void Null() { BeforeValue(); _sb.Append("null"); }
    public void Bool(bool value) { BeforeValue(); _sb.Append(value ? "true" : "false"); }
    /// <summary>
    /// Null is written as an empty string, not as the null literal; Null() writes that.
    /// </summary>
    public void String(string? value) { BeforeValue(); WriteQuoted(value ?? ""); }

    public void Number(long value)
    {
        BeforeValue();
        // The longest long, -9223372036854775808, takes 20 characters, so the formatted value
        // always fits.
        Span<char> buf = stackalloc char[24];
        value.TryFormat(buf, out var n, default, CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    public void Number(ulong value)
    {
        BeforeValue();
        Span<char> buf = stackalloc char[24];
        value.TryFormat(buf, out var n, default, CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    /// <summary>A float in its shortest round-trip form; NaN and infinities (not JSON numbers) as strings.</summary>
    public void Number(float value)
    {
        // Tested before BeforeValue because String calls it too; calling it twice would write a
        // second separator.
        if (!float.IsFinite(value)) { String(NonFinite(value)); return; }
        BeforeValue();
        Span<char> buf = stackalloc char[32];
        value.TryFormat(buf, out var n, "R", CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    public void Number(double value)
    {
        if (!double.IsFinite(value)) { String(NonFinite(value)); return; }
        BeforeValue();
        Span<char> buf = stackalloc char[40];
        value.TryFormat(buf, out var n, "R", CultureInfo.InvariantCulture);
        _sb.Append(buf[..n]);
    }

    private static string NonFinite(double v) =>
        double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    private void Push()
    {
        // Doubles the array when the new depth would fall outside it: entering level 16 grows it
        // from 16 to 32.
        if (++_depth >= _first.Length) Array.Resize(ref _first, _first.Length * 2);
        _first[_depth] = true;
    }

    private void Pop(char close)
    {
        var empty = _first[_depth];
        // Lowered before the line break so that the closing bracket lines up with the line that
        // opened the container. An empty container gets no break and stays as {} or [].
        _depth--;
        if (_pretty && !empty) NewLine();
        _sb.Append(close);
    }

    private void BeforeValue()
    {
        // The flag is cleared at once, so when the value is itself a container, its first element
        // is separated in the normal way.
        if (_afterName) { _afterName = false; return; }
        if (_depth > 0) Separator();
    }

    private void Separator()
    {
        if (!_first[_depth]) _sb.Append(',');
        _first[_depth] = false;
        if (_pretty) NewLine();
    }

    private void NewLine()
    {
        _sb.Append('\n');
        _sb.Append(' ', _depth * 4);
    }

    private void WriteQuoted(string s)
    {
        _sb.Append('"');
        // Start of the characters not yet written. Plain characters are only passed over, then
        // appended in one block before an escape or at the end: for a"b, 'a' is written, then \",
        // then 'b'.
        var run = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c >= ' ' && c != '"' && c != '\\') continue;
            _sb.Append(s, run, i - run);
            run = i + 1;
            switch (c)
            {
                case '"': _sb.Append("\\\""); break;
                case '\\': _sb.Append("\\\\"); break;
                case '\n': _sb.Append("\\n"); break;
                case '\r': _sb.Append("\\r"); break;
                case '\t': _sb.Append("\\t"); break;
                case '\b': _sb.Append("\\b"); break;
                case '\f': _sb.Append("\\f"); break;
                default: _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        _sb.Append(s, run, s.Length - run);
        _sb.Append('"');
    }
}
