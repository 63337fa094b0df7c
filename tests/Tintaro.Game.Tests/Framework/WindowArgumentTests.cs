/*
 * Checks the data bag handed to a window when it is shown. It holds named values and named
 * callbacks in two separate stores, and both ignore null or empty keys on writing, reading and
 * removing instead of throwing.
 */
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class WindowArgumentTests : FrameworkTest
{
    [Fact]
    public void ValuesLiveUnderNonEmptyKeysOnly()
    {
        var data = new UIWindowContextData("award", 7);
        // Reading a missing key gives null and adds nothing, which is why the bag is still empty
        // below.
        Assert.Null(data["missing"]);
        Assert.False(data.ContainsKey("missing"));
        Assert.Empty(data);

        data["type"] = "daily";
        data.Add("count", 3);
        data["count"] = 5;       // replaces
        data[""] = "lost";
        data[null] = "lost";
        data.Add("", 1);

        Assert.Equal(("award", 7), (data.name, data.data));
        Assert.Equal("daily", data["type"]);
        Assert.Equal(5, data["count"]);
        Assert.Null(data[""]);
        Assert.False(data.ContainsKey(""));
        // Replacing "count" left it in its place, and the name and data passed to the constructor
        // are not listed among the values.
        Assert.Equal(new[] { "type", "count" }, data.Select(p => p.Key));

        data.Remove("type");
        data.Remove("");
        Assert.Equal(new[] { "count" }, data.Select(p => p.Key));
    }

    [Fact]
    public void CopyingADictionaryDropsItsEmptyKey()
    {
        // The source holds an empty key, which a plain dictionary allows; the copy applies the
        // same rule as the indexer.
        var source = new Dictionary<string, object?> { ["index"] = 2, [""] = "dropped", ["progress"] = 0.5f };
        var data = new UIWindowContextData("task", null, source);
        Assert.Equal(new[] { "index", "progress" }, data.Select(p => p.Key));
        Assert.Equal(2, data["index"]);
    }

    [Fact]
    public void CallbacksLiveUnderNonEmptyKeys()
    {
        var data = new UIWindowContextData();
        var calls = 0;
        data.AddAction("done", () => calls++);
        data.AddAction("", () => calls += 10);
        // A null callback is not stored, so the key does not exist afterwards.
        data.AddAction("none", null);

        Assert.True(data.ContainsActionKey("done"));
        Assert.False(data.ContainsActionKey("none"));
        Assert.Null(data.GetAction(""));
        data.GetAction("done")!();
        Assert.Equal(1, calls);
        data.RemoveAction("done");
        Assert.Null(data.GetAction("done"));
        Assert.Empty(data); // callbacks are not values
    }
}
