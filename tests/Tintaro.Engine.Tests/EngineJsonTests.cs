/*
 * Pins down how EngineJson turns objects into JSON text and back: which fields count as data,
 * their order, number formats, nulls, malformed input and nesting limits. The sample records come
 * first: MixedRecord mixes written and skipped fields, Everything has a field for each of many
 * supported kinds and is the usual target for reading, and Node can refer to itself. Tests either
 * compare exact text, write and read back, or overwrite a prepared target and check which members
 * changed. Field order and initial values of the records are part of the expected strings, so
 * editing a record means editing those too.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

/// <summary>
/// The values have gaps and a negative, so a member's position cannot pass for its value. Enums are
/// written as numbers (Happy as 2) but can be read from a name as well.
/// </summary>
public enum Mood { Calm = 0, Happy = 2, Angry = -7 }

/// <summary>
/// ulong.MaxValue does not fit in a long, so reading it back proves that unsigned values do not
/// pass through a signed one.
/// </summary>
public enum Wide : ulong { Small = 1, Huge = ulong.MaxValue }

/// <summary>
/// The attribute is what lets this class be written as a nested value. Its initial values show up
/// in expected text wherever a null Inner is written or a list element leaves a member out.
/// </summary>
[Serializable]
public class Inner
{
    public int id = 1;
    public string label = "inner";
}

/// <summary>
/// Without [Serializable] it is skipped as a field and as a list element, yet it is accepted as the
/// top-level value.
/// </summary>
public class NotMarked
{
    public int x = 1;
}

/// <summary>
/// Its fields must come before those of MixedRecord. The private _secret sits between two public
/// fields to show that declaration order holds regardless of access.
/// </summary>
public class BaseRecord
{
    public int baseFirst = 1;
    /// <summary>
    /// Private, but written and read because of the attribute; _plainPrivate, which lacks it, keeps
    /// its 9.
    /// </summary>
    [SerializeField] private string _secret = "s";
    private int _plainPrivate = 9;
    public int baseLast = 2;

    public string Secret => _secret;
    public void SetSecret(string s) => _secret = s;
    public int PlainPrivate => _plainPrivate;
}

/// <summary>Everything the serialiser writes and everything it must leave out, side by side.</summary>
public class MixedRecord : BaseRecord
{
    public Mood mood = Mood.Happy;
    /// <summary>
    /// Properties are not data, and the compiler's private backing field must not appear in the
    /// text either.
    /// </summary>
    public int Property { get; set; } = 5;
    public Dictionary<string, int> dict = new() { ["a"] = 1 };
    [NonSerialized] public int excluded = 3;
    public static int StaticField = 4;
    public readonly int readOnly = 6;
    public const int Constant = 8;
    public float ratio = 0.5f;
    /// <summary>
    /// Everything from here through boxed is absent from the expected text: multidimensional and
    /// jagged arrays, nested lists, other collections, delegates, unmarked classes, DateTime, Guid,
    /// nullables and object.
    /// </summary>
    public int[,] grid = new int[2, 2];
    public int[][] jagged = { new[] { 1 } };
    public List<List<int>> nestedLists = new() { new() { 1 } };
    public HashSet<int> set = new() { 1 };
    public Stack<int> stack = new();
    public Action? callback;
    public NotMarked notMarked = new();
    public List<NotMarked> notMarkedList = new() { new() };
    public DateTime when = DateTime.UnixEpoch;
    public Guid guid = Guid.Empty;
    public int? nullable = 1;
    public object boxed = 1;
    public bool flag = true;
    public List<int> ints = new() { 1, 2 };
    public Inner inner = new() { id = 5, label = "five" };
    /// <summary>
    /// Null here is written as a default Inner rather than as null; likewise missingText becomes an
    /// empty string and missingList an empty array.
    /// </summary>
    public Inner? missingInner;
    public string? missingText;
    public List<Inner>? missingList;
    public Inner[] innerArray = { new() { id = 7 } };
    public char letter = 'A';
}

/// <summary>
/// A struct holding another struct, used to check that a partial overwrite reaches the inner value
/// and is stored back into the outer one. Value equality lets whole cells be compared.
/// </summary>
[Serializable]
public struct Cell
{
    public int x;
    public int y;
    public Color32 tint;
}

/// <summary>
/// Needs no [Serializable], as it is used only at the top level. Some tests look for text such as
/// "i":-3 followed by a comma, which relies on i and f not being the last field.
/// </summary>
public class Everything
{
    public bool b;
    public char c;
    public sbyte sb;
    public byte by;
    public short sh;
    public ushort us;
    public int i;
    public uint ui;
    public long l;
    public ulong ul;
    public float f;
    public double d;
    public string s = "";
    public Mood mood;
    public Wide wide;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion q;
    public Color color;
    public Rect rect;
    public Cell cell;
    public Cell[] cells = Array.Empty<Cell>();
    public List<Inner> inners = new();
    public List<string> texts = new();
    public double[] doubles = Array.Empty<double>();
    public List<Mood> moods = new();
}

/// <summary>
/// The self-typed field allows a cycle, which would make writing endless without a nesting limit.
/// </summary>
[Serializable]
public class Node
{
    public int value;
    public Node? next;
}

public class EngineJsonTests
{
    [Fact]
    public void WritesFieldsInDeclarationOrderBaseFirstAndLeavesOutWhatIsNotData()
    {
        var json = EngineJson.ToJson(new MixedRecord());

        // Read against MixedRecord: Happy appears as 2, 'A' as its code 65, the null Inner with
        // its initial values, and nothing stands between ratio and flag because the fields between
        // them are skipped.
        Assert.Equal(
            "{\"baseFirst\":1,\"_secret\":\"s\",\"baseLast\":2," +
            "\"mood\":2,\"ratio\":0.5,\"flag\":true,\"ints\":[1,2]," +
            "\"inner\":{\"id\":5,\"label\":\"five\"}," +
            "\"missingInner\":{\"id\":1,\"label\":\"inner\"}," +
            "\"missingText\":\"\",\"missingList\":[]," +
            "\"innerArray\":[{\"id\":7,\"label\":\"inner\"}]," +
            "\"letter\":65}",
            json);
    }

    [Fact]
    public void PrettyTextReadsBackTheSame()
    {
        var pretty = EngineJson.ToJson(new MixedRecord(), pretty: true);

        // Pretty output uses "\n" line ends and four spaces per level, while an empty list stays
        // on one line.
        Assert.Contains("\n    \"baseFirst\": 1,\n", pretty);
        Assert.Contains("\"ints\": [\n        1,\n        2\n    ]", pretty);
        Assert.Contains("\"missingList\": []", pretty);
        var back = EngineJson.FromJson<MixedRecord>(pretty);
        // MixedRecord defines no equality, so the two objects are compared through their compact
        // text.
        Assert.Equal(EngineJson.ToJson(new MixedRecord()), EngineJson.ToJson(back));
    }

    [Fact]
    public void ReadsPrivateMarkedFieldsAndIgnoresUnmarkedOnes()
    {
        // Each name except _secret belongs to a member that is not data, so its value must be
        // dropped without an error and the initial values 9, 3, 5 and the original dictionary
        // remain.
        var r = EngineJson.FromJson<MixedRecord>("{\"_secret\":\"new\",\"_plainPrivate\":1,\"excluded\":99,\"Property\":42,\"dict\":{\"b\":2}}");

        Assert.Equal("new", r.Secret);
        Assert.Equal(9, r.PlainPrivate);
        Assert.Equal(3, r.excluded);
        Assert.Equal(5, r.Property);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, r.dict);
    }

    [Fact]
    public void OverwriteReadChangesOnlyTheMembersInTheText()
    {
        var target = new Everything
        {
            i = 10, s = "keep", f = 1.5f,
            v3 = new Vector3(1, 2, 3),
            cell = new Cell { x = 1, y = 2, tint = new Color32(1, 2, 3, 4) },
            inners = new() { new Inner { id = 1 }, new Inner { id = 2 } },
            texts = new() { "a", "b" },
        };

        // The unknown member is skipped with all its nested content. Only Y of v3 changes, giving
        // (1, 20, 3), and only A of the tint, giving (1, 2, 3, 40), while the cell keeps its x and
        // y.
        EngineJson.FromJsonOverwrite(
            "{\"i\":11,\"unknown\":{\"deep\":[1,2,{}]},\"v3\":{\"Y\":20},\"cell\":{\"tint\":{\"A\":40}},\"inners\":[{\"label\":\"only\"}]}",
            target);

        Assert.Equal(11, target.i);
        Assert.Equal("keep", target.s);
        Assert.Equal(1.5f, target.f);
        // Nested records, structs too, are overwritten member by member.
        Assert.Equal(new Vector3(1, 20, 3), target.v3);
        Assert.Equal(new Cell { x = 1, y = 2, tint = new Color32(1, 2, 3, 40) }, target.cell);
        // A list in the text replaces the whole list; its elements start from defaults.
        var only = Assert.Single(target.inners);
        Assert.Equal(1, only.id);
        Assert.Equal("only", only.label);
        Assert.Equal(new[] { "a", "b" }, target.texts);
    }

    [Fact]
    public void NestedRecordsArraysAndListsRoundTrip()
    {
        // Most numbers sit at the limits of their type, and the string mixes characters that need
        // escaping with accented, CJK and surrogate-pair text.
        var original = new Everything
        {
            b = true, c = '\u00e9', sb = -128, by = 255, sh = short.MinValue, us = ushort.MaxValue,
            i = int.MinValue, ui = uint.MaxValue, l = long.MinValue, ul = ulong.MaxValue,
            f = 0.1f, d = 0.1, s = "quote \" backslash \\ tab \t newline \n nul \0 é 漢 😀 \u2028",
            mood = Mood.Angry, wide = Wide.Huge,
            v2 = new Vector2(-1.25f, 3e-8f), v3 = new Vector3(1, 2, 3), q = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            color = new Color(0.2f, 0.4f, 0.6f, 1f), rect = new Rect(1, 2, 3, 4),
            cell = new Cell { x = 3, y = 4, tint = new Color32(10, 20, 30, 40) },
            cells = new[] { new Cell { x = 1 }, new Cell { y = 2 } },
            inners = new() { new Inner { id = 8, label = "" }, new Inner { id = 9, label = "nine" } },
            texts = new() { "", "x", "y" },
            doubles = new[] { double.Epsilon, double.MaxValue, -0.0, double.NaN, double.NegativeInfinity },
            moods = new() { Mood.Calm, Mood.Angry },
        };

        var json = EngineJson.ToJson(original);
        var back = EngineJson.FromJson<Everything>(json);

        // Equal text alone could hide a value lost in the first write, since it would be missing
        // both times. The checks below therefore compare against the original object.
        Assert.Equal(json, EngineJson.ToJson(back));
        Assert.Equal(original.s, back.s);
        Assert.Equal(original.ul, back.ul);
        Assert.Equal(original.l, back.l);
        Assert.Equal(original.wide, back.wide);
        Assert.Equal(original.q, back.q);
        Assert.Equal(original.cells, back.cells);
        Assert.Equal(new[] { 8, 9 }, back.inners.Select(x => x.id));
        // -0.0 equals 0.0 under ==, so only the bits show whether the sign survived.
        Assert.Equal(BitConverter.DoubleToInt64Bits(-0.0), BitConverter.DoubleToInt64Bits(back.doubles[2]));
        Assert.True(double.IsNaN(back.doubles[3]));
        Assert.Equal(original.moods, back.moods);
    }

    /// <summary>
    /// Covers the largest and smallest values, a subnormal, negative zero and the non-finite ones.
    /// 16777217 is 2^24 + 1, which a float cannot hold, so it is already 16777216 when the test
    /// starts.
    /// </summary>
    public static TheoryData<float> TrickyFloats => new()
    {
        0.1f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon, 1.17549435e-38f, -0f, 16777217f,
        123456.789f, 1e-7f, 0.3f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(TrickyFloats))]
    public void FloatsRoundTripBitForBit(float value)
    {
        var back = EngineJson.FromJson<Everything>(EngineJson.ToJson(new Everything { f = value }));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
    }

    [Fact]
    public void RandomFloatBitPatternsRoundTrip()
    {
        // The fixed seed keeps the sequence the same from run to run, so a failure can be
        // repeated.
        var rng = new Random(1234);
        var r = new Everything();
        for (var n = 0; n < 5000; n++)
        {
            // Next returns a non-negative int, so the top bit is never set by one call. Shifting a
            // second value left by one fills that bit and brings in negative floats.
            var bits = rng.Next() ^ (rng.Next() << 1);
            var f = BitConverter.Int32BitsToSingle(bits);
            // Infinities and NaN are left to TrickyFloats.
            if (!float.IsFinite(f)) continue;
            r.f = f;
            var back = EngineJson.FromJson<Everything>(EngineJson.ToJson(r));
            Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(back.f), $"float bits {bits:x8}");
        }
    }

    [Fact]
    public void NumbersAreWrittenTheSameUnderAnyCulture()
    {
        // The culture belongs to the current thread, and the finally block puts it back so that
        // later tests on that thread are unaffected. Writing and reading both happen while it is
        // changed.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Comma decimals, and a minus sign that is not '-'.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fa-IR");
            var json = EngineJson.ToJson(new Everything { f = -1.5f, i = -3 });
            Assert.Contains("\"i\":-3,", json);
            Assert.Contains("\"f\":-1.5,", json);
            Assert.Equal(-1.5f, EngineJson.FromJson<Everything>(json).f);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The list includes texts that are valid JSON but have no object at the top ([1,2], 42,
    /// "text", null); these are reported as malformed too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"i\":}")]
    [InlineData("{\"i\":1,}")]
    [InlineData("{\"i\":1 \"s\":\"x\"}")]
    [InlineData("{i:1}")]
    [InlineData("{'i':1}")]
    [InlineData("{\"i\":01}")]
    [InlineData("{\"i\":1.}")]
    [InlineData("{\"i\":-}")]
    [InlineData("{\"i\":tru}")]
    [InlineData("{\"s\":\"unterminated}")]
    [InlineData("{\"s\":\"bad \\x escape\"}")]
    [InlineData("{\"s\":\"bad \\u12 escape\"}")]
    [InlineData("{\"s\":\"raw\nnewline\"}")]
    [InlineData("{\"i\":1} trailing")]
    [InlineData("{\"i\":1}{}")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"inners\":[{\"id\":1},]}")]
    public void MalformedTextThrowsAndLeavesTheTargetAlone(string text)
    {
        // Several cases hold a complete "i":1 before the mistake, so i staying at 5 shows that
        // nothing is stored until the whole text has been parsed.
        var target = new Everything { i = 5, s = "kept" };

        var e = Assert.Throws<EngineJsonException>(() => EngineJson.FromJsonOverwrite(text, target));
        // Callers that catch ArgumentException also catch this one.
        Assert.IsAssignableFrom<ArgumentException>(e);
        Assert.StartsWith("Malformed JSON", e.Message);
        Assert.Equal(5, target.i);
        Assert.Equal("kept", target.s);
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<Everything>(text));
    }

    [Fact]
    public void ErrorsNameTheLineAndColumn()
    {
        var e = Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<Everything>("{\n  \"i\": 1,\n  \"s\": x\n}"));
        // Both positions count from 1. The third line is two spaces, "s" in quotes, a colon, a
        // space and then x, which puts x in column 8.
        Assert.Equal(3, e.Line);
        Assert.Equal(8, e.Column);
        Assert.Contains("line 3, column 8", e.Message);
    }

    [Fact]
    public void ValidTextFailsWellOnDeepNestingInsteadOfOverflowingTheStack()
    {
        // Everything has no member x, so the limit must also hold for content that is only
        // skipped. A real stack overflow cannot be caught in .NET and would end the test process.
        var deep = "{\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}";
        var e = Assert.Throws<EngineJsonException>(() => EngineJson.FromJson<Everything>(deep));
        Assert.Contains("nesting", e.Message);
    }

    [Fact]
    public void PartialFailureOnAPrefixThatParsesStillChangesNothing()
    {
        var target = new Everything { i = 5 };
        // The text breaks off after "i":99 has been read in full, yet that value must not reach
        // the target.
        Assert.Throws<EngineJsonException>(() => EngineJson.FromJsonOverwrite("{\"i\":99,\"s\":", target));
        Assert.Equal(5, target.i);
    }

    [Fact]
    public void ValuesOfTheWrongKindAreSkippedAndConvertibleOnesAccepted()
    {
        var target = new Everything { i = 5, s = "kept", by = 7, f = 2f, b = false, c = 'q', mood = Mood.Calm, cell = new Cell { x = 4 } };

        // Skipped: text for an int, a number for a string, 300 for a byte (maximum 255), true for
        // a float, two letters for a char, 5 for a struct and 2.5 for a short. Accepted: 3.0 and
        // 1e3 because they are whole, 1 as true, and an enum by name.
        EngineJson.FromJsonOverwrite(
            "{\"i\":\"text\",\"s\":12,\"by\":300,\"f\":true,\"c\":\"zz\",\"cell\":5,\"texts\":{}," +
            "\"l\":3.0,\"ui\":1e3,\"sh\":2.5,\"b\":1,\"mood\":\"Angry\",\"wide\":18446744073709551615,\"moods\":[2,\"x\",-7]}",
            target);

        Assert.Equal(5, target.i);
        Assert.Equal("kept", target.s);
        Assert.Equal(7, target.by);
        Assert.Equal(2f, target.f);
        Assert.Equal('q', target.c);
        Assert.Equal(4, target.cell.x);
        Assert.Empty(target.texts);
        Assert.Equal(3L, target.l);
        Assert.Equal(1000u, target.ui);
        Assert.Equal(0, target.sh);
        Assert.True(target.b);
        Assert.Equal(Mood.Angry, target.mood);
        Assert.Equal(Wide.Huge, target.wide);
        // A bad element keeps its place as the default value.
        Assert.Equal(new[] { Mood.Happy, Mood.Calm, Mood.Angry }, target.moods);
    }

    [Fact]
    public void NullsInTheTextGiveEmptyValues()
    {
        var target = new Everything { s = "x", i = 3, inners = new() { new Inner() }, texts = new() { "a" } };
        // The result depends on the kind: a null string becomes empty, a null number leaves the
        // old 3, a null list is emptied, and a null list element becomes an empty string.
        EngineJson.FromJsonOverwrite("{\"s\":null,\"i\":null,\"inners\":null,\"texts\":[null,\"b\"]}", target);

        Assert.Equal("", target.s);
        Assert.Equal(3, target.i);
        Assert.Empty(target.inners);
        Assert.Equal(new[] { "", "b" }, target.texts);
    }

    [Fact]
    public void SelfReferencingRecordsStopAtTheNestingLimit()
    {
        using var host = new HeadlessHost();
        var warnings = new List<string>();
        void OnLine(LogLevel level, string m) { if (level == LogLevel.Warning) warnings.Add(m); }
        var console = Log.ConsoleEnabled;
        // Keeps the expected warning off the console; both static settings are restored in the
        // finally block.
        Log.ConsoleEnabled = false;
        Log.LineWritten += OnLine;
        try
        {
            var loop = new Node { value = 1 };
            loop.next = loop;

            var json = EngineJson.ToJson(loop);
            var back = EngineJson.FromJson<Node>(json);

            var depth = 0;
            for (var n = back; n is not null; n = n.next) depth++;
            // The count includes the outermost node, so the limit allows MaxNesting nodes below
            // it, after which next reads back as null.
            Assert.Equal(EngineJson.MaxNesting + 1, depth);
            Assert.Equal(1, back.next!.next!.value);
            // A second write of the same type must not add a warning, which the single-entry check
            // below confirms.
            EngineJson.ToJson(new Node());
            Assert.Single(warnings);
            Assert.Contains("Node", warnings[0]);
        }
        finally
        {
            Log.LineWritten -= OnLine;
            Log.ConsoleEnabled = console;
        }
    }

    public static TheoryData<object> NotRecords => new() { "text", 5, 1.5f, Mood.Happy, new List<int>(), new int[1], new Dictionary<string, int>() };

    [Theory]
    [MemberData(nameof(NotRecords))]
    public void OnlyRecordsCanBeTheTopLevelValue(object value)
    {
        Assert.Throws<ArgumentException>(() => EngineJson.ToJson(value));
        // "{}" is valid text, so the exception can only come from the kind of target.
        Assert.Throws<ArgumentException>(() => EngineJson.FromJsonOverwrite("{}", value));
    }

    [Fact]
    public void TopLevelTypesNeedNoSerializableMarkButNullIsAnEmptyObject()
    {
        Assert.Equal("{\"x\":1}", EngineJson.ToJson(new NotMarked()));
        Assert.Equal("{}", EngineJson.ToJson(null));
        // FromJson also creates structs; x, which is not in the text, is not checked.
        var cell = EngineJson.FromJson<Cell>("{\"y\":3}");
        Assert.Equal(3, cell.y);
    }

    [Fact]
    public void WorksFromManyThreadsAtOnce()
    {
        var failures = 0;
        Parallel.For(0, 64, n =>
        {
            // The loop number is stored at two depths, so state mixed up between threads would
            // show as a mismatch in either place.
            var r = new Everything { i = n, inners = new() { new Inner { id = n } } };
            var back = EngineJson.FromJson<Everything>(EngineJson.ToJson(r));
            // The body runs on several threads at once, hence the atomic increment. Parallel.For
            // returns only when all iterations are done, so the count can then be read plainly.
            if (back.i != n || back.inners[0].id != n) Interlocked.Increment(ref failures);
        });
        Assert.Equal(0, failures);
    }
}
