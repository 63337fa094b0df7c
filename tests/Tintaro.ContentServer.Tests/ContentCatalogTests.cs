/*
 * Checks how a JSON manifest becomes a content catalogue and how the server's settings are
 * resolved. The catalogue tests pass manifest text to Parse with a fixed clock, or write a folder
 * for Load, which also records files the manifest implies but the folder lacks. The settings tests
 * hand Resolve an in-memory configuration and a lookup function in place of the process
 * environment, so no real variable has to be set. In both classes bad input must end in an
 * exception whose message points at the faulty entry or setting.
 */
using Microsoft.Extensions.Configuration;

namespace Tintaro.ContentServer.Tests;

public class ContentCatalogTests
{
    /// <summary>
    /// A fixed clock keeps entries given as daysAgo or weeksAgo from depending on the day the tests
    /// run.
    /// </summary>
    private static readonly DateTimeOffset Now = RunningServer.FixedNow;

    private static ContentCatalog Parse(string json) => ContentCatalog.Parse(json, Now);

    /// <summary>
    /// An absent album and an explicit album 0 must stay distinguishable. Picture 7 names no album
    /// and takes 3 from the album that lists it, while picture 8 says 0 and keeps it although album
    /// 3 lists it too.
    /// </summary>
    [Fact]
    public void APictureWithOnlyItsIdAndCategoryTakesTheDefaults()
    {
        var c = Parse("""
            { "pictures": [ { "id": 7, "name": "Fox", "category": 1, "tags": ["animal", "fox"] },
                            { "id": 8, "category": 2, "tag": "round", "album": 0, "preview": "p/8_512.webp" } ],
              "albums": [ { "id": 3, "name": "Wild", "pictures": [7, 8] } ] }
            """);
        // The paths are built from the id, so 7 gives bundles/p_7.aba and previews/7.png, and the
        // tags array is joined with commas into one string.
        var fox = c.Find(7)!;
        Assert.Equal(("Fox", "bundles/p_7.aba", "previews/7.png", "animal,fox", 1, 3), (fox.Title, fox.Package, fox.Preview, fox.Tag, fox.UnlockType, fox.Album));
        var eight = c.Find(8)!;
        Assert.Equal(("round", "p/8_512.webp", 0), (eight.Tag, eight.Preview, eight.Album)); // its own album 0 wins
        // The album's own list is kept whole and in order, even though picture 8 reports album 0.
        Assert.Equal(new[] { 7, 8 }, c.FindAlbum(3)!.PictureIds);
        Assert.Equal(1, c.FindAlbum(3)!.Type);
        // The manifest gives no versions, so each of the four falls back to 1.
        Assert.Equal(new ContentCatalog.Versions(1, 1, 1, 1), c.ContentVersions);
    }

    [Fact]
    public void AMissingManifestGivesAnEmptyCatalogueAndMissingFilesAreListed()
    {
        // The GUID gives each run its own folder, so parallel or aborted runs cannot leave a
        // manifest in it.
        var empty = Path.Combine(Path.GetTempPath(), "tintaro-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            // A folder without a manifest must load as an empty catalogue instead of throwing,
            // with zero pages and an empty rank list.
            var c = ContentCatalog.Load(empty, Now);
            Assert.Empty(c.Pictures);
            Assert.Equal(0, c.PageCount);
            Assert.Empty(c.RankIds(1));

            // Missing files do not stop the load. They are reported as paths relative to the
            // content folder, bundle before preview, and the comparison depends on that order.
            File.WriteAllText(Path.Combine(empty, ContentCatalog.ManifestName), """{ "pictures": [ { "id": 1, "category": 1 } ] }""");
            Assert.Equal(new[] { "bundles/p_1.aba", "previews/1.png" }, ContentCatalog.Load(empty, Now).MissingFiles);
        }
        finally
        {
            Directory.Delete(empty, true);
        }
        Assert.Empty(ContentCatalog.Load(RunningServer.FixtureDir, Now).MissingFiles);
    }

    /// <summary>
    /// Each row breaks one rule and gives the part of the message that must name the entry.
    /// References are checked across lists, so a daily entry, an album or a discover row may only
    /// point at something listed. Package and preview paths must be relative and must not climb out
    /// with "..". Categories are not one unbroken range: 12 is refused here, while 14 is accepted
    /// in PictureSetsTests.
    /// </summary>
    [Theory]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1 }, { \"id\": 1, \"category\": 2 } ] }", "picture 1: listed twice")]
    [InlineData("{ \"pictures\": [ { \"id\": 0, \"category\": 1 } ] }", "picture 0: id must be positive")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 12 } ] }", "picture 1: category 12")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"label\": 9 } ] }", "picture 1: label 9")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"isRv\": 2 } ] }", "picture 1: isRv must be 0 or 1")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"album\": 4 } ] }", "picture 1: album 4 is not listed")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"ranks\": [5] } ] }", "picture 1: rank 5")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"countries\": [\"USA\"] } ] }", "picture 1: country \"USA\"")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"package\": \"../p_1.aba\" } ] }", "picture 1: package \"../p_1.aba\"")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1, \"preview\": \"/srv/1.png\" } ] }", "picture 1: preview \"/srv/1.png\"")]
    [InlineData("{ \"pictures\": [ { \"id\": 1, \"category\": 1 } ], \"daily\": [ { \"daysAgo\": 0, \"pictures\": [2] } ] }", "picture 2 is not listed")]
    [InlineData("{ \"daily\": [ { \"date\": \"10.05.2025\", \"pictures\": [] } ] }", "not a yyyy-MM-dd date")]
    [InlineData("{ \"weekly\": [ { \"pictures\": [] } ] }", "neither \"date\" nor \"weeksAgo\"")]
    [InlineData("{ \"albums\": [ { \"id\": 1, \"pictures\": [3] } ] }", "album 1: picture 3 is not listed")]
    [InlineData("{ \"albums\": [ { \"id\": 1, \"type\": 6 } ] }", "album 1: type 6")]
    [InlineData("{ \"discover\": [ { \"id\": 1, \"albums\": [9] } ] }", "discover row 1: album 9 is not listed")]
    [InlineData("{ \"pictures\": [ { \"id\": \"one\" } ] }", "not a readable manifest")]
    [InlineData("{ \"pictures\": [", "not a readable manifest")]
    public void AManifestThatContradictsItselfIsRefusedNamingTheEntry(string json, string message)
    {
        // Assert.Throws wants this exact type, so wrongly typed or truncated JSON must also
        // surface as ContentCatalogException and not as the JSON reader's own exception.
        var e = Assert.Throws<ContentCatalogException>(() => Parse(json));
        Assert.Contains(message, e.Message);
    }
}

public class ServerSettingsTests
{
    /// <summary>
    /// Keys take the "Section:Name" form. Called without arguments it gives a configuration with no
    /// values, which lets the defaults show through.
    /// </summary>
    private static IConfiguration Config(params (string key, string value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.key, v.value))).Build();

    /// <summary>
    /// Null for a name means the variable is not set, so Resolve moves on to the next source.
    /// </summary>
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void TheDefaultsComeFromTheGamesConfigurationFile()
    {
        // The expected values are read from the game's app.json while the test runs, so editing
        // that file needs no change here, but the server's defaults must keep following it.
        var repo = ServerSettings.FindRepoRoot()!;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "assets", "config", "app.json")));
        var s = ServerSettings.Resolve(Config(), NoEnvironment);

        Assert.Equal(doc.RootElement.GetProperty("salt").GetString(), s.Salt);
        Assert.Equal(doc.RootElement.GetProperty("playerSecret").GetString(), s.PlayerSecret);
        // The port is taken out of the apiHost URL. When the URL writes none, Uri.Port gives the
        // default of its scheme, for example 80 for http.
        Assert.Equal(new Uri(doc.RootElement.GetProperty("apiHost").GetString()!).Port, s.Port);
        Assert.Equal(Path.Combine(repo, "content"), s.ContentDir);
        Assert.EndsWith("players.db", s.DatabasePath);
        Assert.Equal(TimeSpan.FromMinutes(5), s.TimestampWindow);
        // ToString must leave both secrets out, so that printing the settings does not reveal
        // them.
        Assert.DoesNotContain(s.Salt, s.ToString());
        Assert.DoesNotContain(s.PlayerSecret, s.ToString());
    }

    [Fact]
    public void TheSettingsFileWinsOverTheDefaultsAndTheEnvironmentWinsOverBoth()
    {
        // Port and ContentDir are set in both sources to show which one wins. Salt and the time
        // window appear only here, so they must survive an environment that does not mention them.
        var config = Config(("ContentServer:Port", "6001"), ("ContentServer:Salt", "from-settings"), ("ContentServer:ContentDir", "/srv/a"),
            ("ContentServer:TimestampWindowSeconds", "60"));
        var env = new Dictionary<string, string>
        {
            ["TINTARO_SERVER_PORT"] = "6002",
            ["TINTARO_CONTENT_DIR"] = "/srv/b",
            ["TINTARO_PLAYER_SECRET"] = "from-env",
            ["TINTARO_PLAYER_DB"] = "/tmp/p.db",
        };
        // GetValueOrDefault returns null for names not in the dictionary, which is how the salt
        // from the settings gets through.
        var s = ServerSettings.Resolve(config, name => env.GetValueOrDefault(name));

        Assert.Equal((6002, "/srv/b", "from-settings", "from-env", "/tmp/p.db"), (s.Port, s.ContentDir, s.Salt, s.PlayerSecret, s.DatabasePath));
        Assert.Equal(TimeSpan.FromSeconds(60), s.TimestampWindow);
    }

    /// <summary>
    /// "eighty" is not a number, while 70000 is one but lies above 65535, the highest TCP port.
    /// Resolve and Validate both run inside the lambda, so either may be the one that throws.
    /// </summary>
    [Theory]
    [InlineData("TINTARO_SERVER_PORT", "eighty")]
    [InlineData("TINTARO_SERVER_PORT", "70000")]
    public void AnUnusablePortStopsTheStartWithAClearMessage(string name, string value)
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            ServerSettings.Resolve(Config(), n => n == name ? value : null).Validate());
        Assert.Contains("port", e.Message);
    }

    [Fact]
    public void AServerWithoutKeysDoesNotStart()
    {
        // Salt is left unset while the player secret and both paths are given, and Validate must
        // answer with the message about the API key.
        var s = new ServerSettings { ContentDir = "/srv", DatabasePath = "/tmp/p.db", PlayerSecret = "x" };
        Assert.Contains("API key", Assert.Throws<InvalidOperationException>(s.Validate).Message);
    }
}
