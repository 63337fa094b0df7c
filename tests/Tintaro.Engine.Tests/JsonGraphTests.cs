/*
 * Checks how JsonGraph turns objects into JSON text and back, with Album as the sample graph. Some
 * tests send an object through Serialize and Deserialize and compare the result; others feed
 * hand-written JSON and look at the one property it sets. TryDeserialize is used where the text is
 * empty, malformed or nested too deeply, because there the returned flag and error text matter as
 * well as the value.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Tintaro.Engine.Tests;

public class JsonGraphTests
{
    public class Album
    {
        public string Name { get; set; } = "";
        public Dictionary<string, List<int>> Pages { get; set; } = new();
        public HashSet<string> Tags { get; set; } = new();
        public Stack<int> History { get; set; } = new();
        /// <summary>
        /// Starts non-empty so that replacing and appending give different results: reading [7]
        /// must yield 7 alone, not 1, 2, 7.
        /// </summary>
        public List<int> Defaults { get; set; } = new() { 1, 2 };
        public double Score { get; set; }
        public string Stamp { get; set; } = "";
        public object? Anything { get; set; }
    }

    [Fact]
    public void ObjectGraphsWithCollectionsRoundTrip()
    {
        var a = new Album
        {
            Name = "Spring",
            Pages = new() { ["1"] = new() { 3, 4 }, ["2"] = new() },
            Tags = new() { "new", "hot" },
            Score = 0.1,
        };
        // With a single entry the comparison does not depend on the order in which a stack is
        // written and refilled.
        a.History.Push(5);

        var back = JsonGraph.Deserialize<Album>(JsonGraph.Serialize(a, indented: true))!;

        Assert.Equal("Spring", back.Name);
        Assert.Equal(new[] { 3, 4 }, back.Pages["1"]);
        // The indexer throws if the key was lost, so this proves that an empty list survives as an
        // entry.
        Assert.Empty(back.Pages["2"]);
        Assert.True(back.Tags.SetEquals(new[] { "new", "hot" }));
        Assert.Equal(new[] { 5 }, back.History);
        Assert.Equal(0.1, back.Score);
    }

    [Fact]
    public void ListsFilledByTheConstructorAreReplacedNotAppendedTo()
    {
        var back = JsonGraph.Deserialize<Album>("{\"Defaults\":[7]}")!;
        Assert.Equal(new[] { 7 }, back.Defaults);
    }

    [Fact]
    public void TypeNamesInTheTextAreNeverHonouredNorWritten()
    {
        var text = "{\"Anything\":{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/etc/passwd\"}}";

        var back = JsonGraph.Deserialize<Album>(text)!;

        // The property is declared as object, so JSON that names no usable type ends up as a plain
        // JObject.
        Assert.IsType<JObject>(back.Anything);
        // An Album held in an object-typed property is where Json.NET's automatic type-name
        // handling would write a $type.
        Assert.DoesNotContain("$type", JsonGraph.Serialize(new Album { Anything = new Album() }));
    }

    [Fact]
    public void DateLikeStringsStayAsWritten()
    {
        // Seven fractional digits and an explicit offset would probably change if the string were
        // parsed as a date and formatted again.
        var back = JsonGraph.Deserialize<Album>("{\"Stamp\":\"2024-01-02T03:04:05.1234567+09:00\"}")!;
        Assert.Equal("2024-01-02T03:04:05.1234567+09:00", back.Stamp);
    }

    [Fact]
    public void NumbersUseTheInvariantCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so culture-dependent writing would produce 1,5 here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Contains("\"Score\":1.5", JsonGraph.Serialize(new Album { Score = 1.5 }));
            Assert.Equal(2.25, JsonGraph.Deserialize<Album>("{\"Score\":2.25}")!.Score);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    public void EmptyTextGivesNoObject(string? text)
    {
        Assert.Null(JsonGraph.Deserialize<Album>(text));
        // Empty text counts as success, so callers must still check the value for null after a
        // true result.
        Assert.True(JsonGraph.TryDeserialize<Album>(text, out var value, out var error));
        Assert.Null(value);
        Assert.Equal("", error);
        Assert.Equal("null", JsonGraph.Serialize(null));
    }

    /// <summary>
    /// The cases are, in order: text that ends early, content after a complete object, a value of
    /// the wrong type, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\":")]
    [InlineData("{\"Name\":\"x\"} trailing")]
    [InlineData("{\"Score\":\"not a number\"}")]
    [InlineData("[1,2]")]
    public void BadTextIsReportedByTryDeserialize(string text)
    {
        Assert.False(JsonGraph.TryDeserialize<Album>(text, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void NestingDeeperThan64LevelsIsRefused()
    {
        // Both texts are balanced arrays on either side of the limit, 60 and 70 levels, so depth
        // is the only difference between them.
        var ok = new string('[', 60) + new string(']', 60);
        var deep = new string('[', 70) + new string(']', 70);

        Assert.True(JsonGraph.TryDeserialize<JToken>(ok, out _, out _));
        Assert.False(JsonGraph.TryDeserialize<JToken>(deep, out _, out var error));
        Assert.Contains("depth", error, StringComparison.OrdinalIgnoreCase);
    }
}
