/*
 * Checks the JSON endpoints of the content server against fixture content and a stopped clock.
 * FixtureServer starts one server that every test in ContentApiTests shares. The answers are
 * compared in two ways: Shape reduces raw JSON to member names and kinds, and EngineJson reads the
 * same bodies into the game's own records so that values can be checked. The remaining tests cover
 * refused queries, the signed endpoints, the stored statistics and the request log. The expected
 * ids, totals and versions belong to the fixture manifest and have to change along with it.
 */
using System.Text;
using System.Text.Json;
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.ContentServer.Tests;

/// <summary>One server over the fixture content with its clock stopped at <see cref="RunningServer.FixedNow"/>.</summary>
public sealed class FixtureServer : IAsyncLifetime
{
    public RunningServer Server { get; private set; } = null!;

    /// <summary>
    /// The stopped clock makes the age limits testable to the second: with a running one, a digest
    /// made 300 s ago could be 301 s old by the time it is checked.
    /// </summary>
    public async Task InitializeAsync() => Server = await RunningServer.Start(new FixedClock(RunningServer.FixedNow));

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

public class ContentApiTests(FixtureServer fixture) : IClassFixture<FixtureServer>
{
    private RunningServer Server => fixture.Server;

    /// <summary>
    /// The shape of one picture record, put in wherever a row below says R. Shape writes members in
    /// the order they arrive, so moving a member in the answer fails the test as surely as renaming
    /// it.
    /// </summary>
    private const string Record =
        "{id:n,name:s,cover:s,header:s,title:s,mask:{abi:s,aba:s},preview:s,isRv:n,isVip:n,label:n,content:s,category:n,album:n," +
        "bonusCode:s,unlock_type:n,unlock_condition:s,tag:s}";

    /// <summary>Every endpoint's members, in order, with their kinds (n number, s text, [x] array of x).</summary>
    [Theory]
    [InlineData("version", true, "{bannerVersion:n,albumVersion:n,recentVersion:n,eventVersion:n,total:n}")]
    [InlineData("resource/all-resource?page=1", false, "{total:n,page:n,host:s,data:[R]}")]
    [InlineData("resource/rank-new?type=1", false, "{data:[n]}")]
    [InlineData("resource/category-new?category=1", false, "{data:[n]}")]
    [InlineData("resource/country-new?country=US", false, "{data:[n]}")]
    [InlineData("resource/album-new?id=1", false, "{data:[n]}")]
    [InlineData("resource/all-new", false, "{data:[n]}")]
    [InlineData("resource/bonus-new", false, "{data:[{id:n,Code:s}]}")]
    [InlineData("resource/daily", false, "{data:[{date:n,resources:[n]}]}")]
    [InlineData("resource/weekly", false, "{data:[{date:n,resources:[n]}]}")]
    [InlineData("resource/list_detail?resourceIds=1001,1002", false, "{timestamp:n,data:[R]}")]
    [InlineData("resource/recent?page=1", false, "{total:n,page:n,data:[{date:n,type:n,resources:[R]}]}")]
    [InlineData("album/list?page=1&isVip=0", false,
        "{total:n,albumVersion:n,page:s,data:[{id:n,name:s,header:s,cover:s,isVip:n,content:s,title:s,type:n}]}")]
    [InlineData("discover", false, "{data:[{id:n,type:n,albumId:s,title:s}]}")]
    [InlineData("banner", false, "{bannerVersion:n,total:n,data:[{imgUrl:s,action:n,target:s,theme:s}]}")]
    [InlineData("resource/event", true, "{total:n,data:[{id:n,preview:s,title:s,content:s,address:s}]}")]
    public async Task EveryEndpointAnswersItsRecordShape(string path, bool signed, string shape)
    {
        var json = await Server.GetJson("/prod/tintaro/" + path, signed ? Server.Digest() : null);
        // Replace swaps every capital R in the row's shape, so a member name with a capital R
        // cannot be written in a row directly. Those inside Record, such as isRv, are unaffected
        // because inserted text is not searched again.
        Assert.Equal(shape.Replace("R", Record, StringComparison.Ordinal), Shape(json));
    }

    [Fact]
    public async Task TheCataloguePagesHoldTwentyRecordsEachInIdOrderAndTheGameReadsThem()
    {
        var pages = new List<Page>();
        for (var p = 1; p <= 4; p++)
            pages.Add(EngineJson.FromJson<Page>((await Server.Get($"/prod/tintaro/resource/all-resource?page={p}")).body));

        // 45 pictures at 20 a page give 20, 20 and 5. Page 4 lies past the end and is still a
        // normal answer: no records, but the same total and its own page number.
        Assert.Equal(new[] { 20, 20, 5, 0 }, pages.Select(p => p.data.Length));
        Assert.All(pages, p => Assert.Equal(45, p.total));
        Assert.Equal(new[] { 1, 2, 3, 4 }, pages.Select(p => p.page));
        Assert.All(pages, p => Assert.Equal(Server.Url + "/cdn/", p.host));
        // The manifest lists 1045 first; the pages follow the ids, so a new picture only ever lands on the last page.
        Assert.Equal(Enumerable.Range(1001, 45), pages.SelectMany(p => p.data).Select(r => r.id));

        var part = pages[1].data.Single(r => r.id == 1033);
        // The jigsaw members are read only after this call. Picture 1033 is the third of 1031 to
        // 1034, which fits an index of 2 counted from zero in a set of 4.
        part.ParseJigSaw();
        Assert.Equal((7, 4, 2), (part.jigsawId, part.jigsawCount, part.jigsawIndex));
        Assert.Equal("bundles/p_1033.aba", part.mask.aba);
        Assert.Equal("previews/1033.png", part.preview);
        Assert.Equal(2, part.album);

        var level = pages[1].data.Single(r => r.id == 1036);
        Assert.Equal((16, 3, "5"), (level.category, level.unlock_type, level.unlock_condition));
        Assert.Equal(1, pages[1].data.Single(r => r.id == 1037).isRv);
        Assert.Equal("SPRING", pages[1].data.Single(r => r.id == 1039).bonusCode);
        Assert.Equal(1, pages[0].data.Single(r => r.id == 1001).album); // taken from the album that lists it
        Assert.Equal("cat,firstday", pages[0].data.Single(r => r.id == 1001).tag);
    }

    /// <summary>
    /// The 41 pictures left when the set parts 1031 to 1034 are taken out of the 45. 1045 leads
    /// because id lists keep the manifest's order, unlike the pages.
    /// </summary>
    private const string AllNonJigsaw =
        "1045,1001,1002,1003,1004,1005,1006,1007,1008,1009,1010,1011,1012,1013,1014,1015,1016,1017,1018,1019,1020,1021,1022,1023," +
        "1024,1025,1026,1027,1028,1029,1030,1035,1036,1037,1038,1039,1040,1041,1042,1043,1044";

    /// <summary>
    /// What happens when nothing matches depends on the endpoint: an unused rank gives every
    /// picture but the set parts, an unknown country gives the feature list, and an unknown album
    /// gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("resource/rank-new?type=1", "1002")]
    [InlineData("resource/rank-new?type=3", "1002,1041")]
    [InlineData("resource/rank-new?type=2", AllNonJigsaw)] // a rank no picture names: every picture but set parts
    [InlineData("resource/category-new?category=1", "1001,1011,1021,1037")]
    [InlineData("resource/category-new?category=11", "1045,1041,1042,1043,1044")]
    [InlineData("resource/category-new?category=14", "1031,1032,1033,1034")]
    [InlineData("resource/category-new?category=16", "1036")]
    [InlineData("resource/category-new?category=6", "1006,1016,1026")]
    [InlineData("resource/country-new?country=US", "1041,1042")]
    [InlineData("resource/country-new?country=fr", "1042")]
    [InlineData("resource/country-new?country=DE", "1002")] // no picture names it: the feature list
    [InlineData("resource/country-new?country=", "1002")]
    [InlineData("resource/album-new?id=1", "1001,1002")]
    [InlineData("resource/album-new?id=2", "1031,1032,1033,1034")]
    [InlineData("resource/album-new?id=3", "1040")]
    [InlineData("resource/album-new?id=4", "1043")]
    [InlineData("resource/album-new?id=99", "")]
    [InlineData("resource/vip-new", "1038")]
    [InlineData("resource/all-new", "1045," + "1001,1002,1003,1004,1005,1006,1007,1008,1009,1010,1011,1012,1013,1014,1015,1016,1017,1018," +
                                   "1019,1020,1021,1022,1023,1024,1025,1026,1027,1028,1029,1030,1031,1032,1033,1034,1035,1036,1037,1038," +
                                   "1039,1040,1041,1042,1043,1044")]
    public async Task IdListsHoldTheirPicturesInManifestOrder(string path, string ids)
    {
        var list = EngineJson.FromJson<IdList>((await Server.Get("/prod/tintaro/" + path)).body);
        // Joining the ids into one text compares order and repeats as well as membership, and a
        // failure prints both lists in full.
        Assert.Equal(ids, string.Join(",", list.data));
    }

    [Fact]
    public async Task DailyAndWeeklyDaysArePlacedOnTheServerClockNewestFirstWithoutDaysToCome()
    {
        var daily = EngineJson.FromJson<DailyAllDays>((await Server.Get("/prod/tintaro/resource/daily")).body);
        // Each value is a whole multiple of 86400, so each day starts at midnight UTC. The first
        // two are exactly 86400 apart, one day.
        Assert.Equal(new[] { 1746835200, 1746748800, 1709251200 }, daily.data.Select(d => d.date)); // 05-10, 05-09, 2024-03-01
        Assert.Equal(new[] { "1010,1011", "1012", "1013" }, daily.data.Select(d => string.Join(",", d.resources)));

        var weekly = EngineJson.FromJson<WeeklyTaskAllWeeks>((await Server.Get("/prod/tintaro/resource/weekly")).body);
        // The two weeks are 604800 seconds apart, which is seven days.
        Assert.Equal(new[] { 1746835200, 1746230400 }, weekly.data.Select(w => w.date));
        // Each week is completed to one picture a weekday with free pictures no week lists, newest week first.
        Assert.Equal(new[] { "1020,1021,1001,1002,1003,1004,1005", "1022,1006,1007,1008,1009,1010,1011" },
            weekly.data.Select(w => string.Join(",", w.resources)));

        var recent = await Server.GetJson("/prod/tintaro/resource/recent?page=1");
        // The total matches the three days of the daily list. The entries hold whole records
        // instead of ids, so the ids are picked out before comparing.
        Assert.Equal(3, recent.GetProperty("total").GetInt32());
        Assert.Equal(new[] { 1010, 1011 }, recent.GetProperty("data")[0].GetProperty("resources").EnumerateArray().Select(r => r.GetProperty("id").GetInt32()));
    }

    [Fact]
    public async Task ListDetailAnswersTheAskedRecordsOnceInOrderWithPathsRelativeToTheCdn()
    {
        // 1040 is asked twice and 9999 does not exist. The answer keeps 1040 at its first place,
        // drops the unknown id without an error, and follows the order asked, not the order of
        // ids.
        var detail = EngineJson.FromJson<ListDetail>((await Server.Get("/prod/tintaro/resource/list_detail?resourceIds=1040,9999,1001,1040")).body);
        Assert.Equal(new[] { 1040, 1001 }, detail.data.Select(r => r.id));
        Assert.Equal((int)RunningServer.FixedNow.ToUnixTimeSeconds(), detail.timestamp);
        var story = detail.data[0];
        Assert.Equal((5, 3, 3, "Once upon a time."), (story.label, story.category, story.album, story.content));
        Assert.Equal(("previews/1040.png", "bundles/p_1040.aba"), (story.preview, story.mask.aba));

        // No ids at all is a valid question with an empty answer, whereas a list containing
        // something other than a number is refused with 400.
        Assert.Empty(EngineJson.FromJson<ListDetail>((await Server.Get("/prod/tintaro/resource/list_detail?resourceIds=")).body).data);
    }

    [Fact]
    public async Task AlbumsBonusDiscoverBannersAndEventsReadIntoTheGameRecords()
    {
        var albums = EngineJson.FromJson<AlbumListModel>((await Server.Get("/prod/tintaro/album/list?page=1&isVip=0")).body);
        // The album list gives its page as text, while the picture pages give a number, hence "1"
        // in quotes.
        Assert.Equal((5, 2, "1"), (albums.total, albums.albumVersion, albums.page));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, albums.data.Select(a => a.id));
        Assert.Equal(new[] { 1, 3, 4, 5, 1 }, albums.data.Select(a => a.type));
        // Album, banner and event images carry the whole address, unlike the previews and bundles
        // in picture records, which are relative to the page's host.
        Assert.Equal(Server.Url + "/cdn/albums/1_header.png", albums.data[0].header);
        Assert.Equal(Server.Url + "/cdn/albums/1_cover.png", albums.data[0].cover);
        Assert.Equal("Firstday", albums.data[0].name);

        var vip = EngineJson.FromJson<AlbumListModel>((await Server.Get("/prod/tintaro/album/list?page=1&isVip=1")).body);
        // isVip=1 narrows the list to album 5, and the total shrinks with it. isVip=0 does not
        // exclude VIP albums: the list above has all five, album 5 included.
        Assert.Equal((1, 5), (vip.total, vip.data.Single().id));
        var beyond = EngineJson.FromJson<AlbumListModel>((await Server.Get("/prod/tintaro/album/list?page=2&isVip=0")).body);
        Assert.Equal((5, "2"), (beyond.total, beyond.page));
        Assert.Empty(beyond.data);

        var bonus = EngineJson.FromJson<BonusList>((await Server.Get("/prod/tintaro/resource/bonus-new")).body);
        Assert.Equal((1039, "SPRING"), (bonus.data.Single().id, bonus.data.Single().Code));

        var discover = EngineJson.FromJson<DiscoverServerDatas>((await Server.Get("/prod/tintaro/discover")).body);
        // albumId is one text that may hold several album ids separated by commas.
        Assert.Equal(new[] { "1,2", "2" }, discover.data.Select(d => d.albumId));
        Assert.Equal(new[] { 0, 3 }, discover.data.Select(d => d.type));

        var banners = EngineJson.FromJson<BannerModel>((await Server.Get("/prod/tintaro/banner")).body);
        Assert.Equal((3, 2), (banners.bannerVersion, banners.total));
        Assert.Equal((Server.Url + "/cdn/banners/1.png", 2, "2", "green"),
            (banners.data[0].imgUrl, banners.data[0].action, banners.data[0].target, banners.data[0].theme));

        var events = await Server.GetJson("/prod/tintaro/resource/event", Server.Digest());
        var first = events.GetProperty("data")[0];
        Assert.Equal(Server.Url + "/cdn/events/1.png", first.GetProperty("preview").GetString());
        Assert.Equal("https://tintaro.example/spring", first.GetProperty("address").GetString());

        var version = await Server.GetJson("/prod/tintaro/version", Server.Digest());
        // The values are joined in member order: banner, album, recent and event versions, then
        // the picture total. The first two must agree with the 3 and 2 that the banner and album
        // answers gave above.
        Assert.Equal("3,2,1,5,45", string.Join(",", version.EnumerateObject().Select(m => m.Value.GetInt32())));
    }

    /// <summary>
    /// The page rows cover a missing, zero, negative, non-numeric and repeated value. Rank 5 and
    /// category 12 are refused outright, unlike rank 2 or album 99, which are valid questions
    /// answered by a fallback or an empty list. One bad entry in resourceIds refuses the whole
    /// request.
    /// </summary>
    [Theory]
    [InlineData("resource/all-resource")]
    [InlineData("resource/all-resource?page=0")]
    [InlineData("resource/all-resource?page=-1")]
    [InlineData("resource/all-resource?page=abc")]
    [InlineData("resource/all-resource?page=1&page=2")]
    [InlineData("resource/rank-new?type=5")]
    [InlineData("resource/category-new?category=12")]
    [InlineData("resource/category-new?category=x")]
    [InlineData("resource/album-new?id=x")]
    [InlineData("resource/list_detail?resourceIds=1001,x")]
    [InlineData("album/list?page=1&isVip=2")]
    [InlineData("resource/recent?page=0")]
    public async Task MalformedQueriesAreRefusedWithAJsonError(string path)
    {
        var (status, body) = await Server.Get("/prod/tintaro/" + path);
        Assert.Equal(400, status);
        // Only a non-empty reason is required, so the messages can be reworded freely.
        Assert.True(JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!.Length > 0);
    }

    [Fact]
    public async Task AnUnknownPathAnswers404WithAJsonError()
    {
        var (status, body) = await Server.Get("/prod/tintaro/resource/nothing");
        Assert.Equal(404, status);
        Assert.Equal("not found", JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
    }

    /// <summary>
    /// The headers are functions because a digest needs the running server, which does not exist
    /// yet when xUnit collects the rows. The window includes its edge: 300 s old passes, and 301 s
    /// fails in either direction. The "another key" row signs the right second in the right form,
    /// so the key is the only thing wrong with it.
    /// </summary>
    public static TheoryData<string, Func<RunningServer, string?>, bool> Digests => new()
    {
        { "now", s => s.Digest(), true },
        { "299 s ago", s => s.Digest(RunningServer.FixedNow.AddSeconds(-299)), true },
        { "300 s ago", s => s.Digest(RunningServer.FixedNow.AddSeconds(-300)), true },
        { "120 s ahead", s => s.Digest(RunningServer.FixedNow.AddSeconds(120)), true },
        { "upper case", s => s.Digest().ToUpperInvariant(), true },
        { "301 s ago", s => s.Digest(RunningServer.FixedNow.AddSeconds(-301)), false },
        { "301 s ahead", s => s.Digest(RunningServer.FixedNow.AddSeconds(301)), false },
        { "another key", _ => Signatures.Md5Hex(RunningServer.FixedNow.ToUnixTimeSeconds() + "ffffffffffffffffffffffffffffffff"), false },
        { "with a scheme word", s => "Digest " + s.Digest(), false },
        { "not hex", _ => new string('z', 32), false },
        { "missing", _ => null, false },
    };

    [Theory]
    [MemberData(nameof(Digests))]
    public async Task SignedRequestsTakeOnlyADigestOfASecondNearNow(string kind, Func<RunningServer, string?> header, bool accepted)
    {
        // The name serves only to tell the rows apart in the test results.
        _ = kind;
        var digest = header(Server);
        foreach (var path in new[] { "/prod/tintaro/version", "/prod/tintaro/resource/event" })
        {
            var (status, body) = await Server.Get(path, digest);
            Assert.Equal(accepted ? 200 : 401, status);
            // Every refused kind, a missing header included, must give a reason that starts with
            // these words.
            if (!accepted) Assert.StartsWith("the Authorization digest is", JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
        }
    }

    [Fact]
    public async Task TheStatisticsPostIsKeptOnlyWhenSignedAndWellFormed()
    {
        var entry = "[{\"resource_id\":1001,\"country\":\"US\",\"category\":1,\"album\":0,\"type\":1,\"userId\":\"dev-1\",\"package\":\"com.tintaro.game\"}]";
        var form = new Dictionary<string, string> { ["data"] = entry, ["timestamp"] = RunningServer.FixedNow.ToUnixTimeSeconds().ToString() };
        // This form is sent with a valid digest, so its 400 comes from the data not being a list
        // and not from the signature.
        var bad = new Dictionary<string, string> { ["data"] = "{not a list", ["timestamp"] = "1" };

        // The good form is sent three times: unsigned, signed an hour ago, and signed one second
        // ago. Only the last may be stored.
        Assert.Equal(401, (await Server.PostForm("/prod/tintaro/stat", form)).status);
        Assert.Equal(401, (await Server.PostForm("/prod/tintaro/stat", form, Server.Digest(RunningServer.FixedNow.AddHours(-1)))).status);
        Assert.Equal(400, (await Server.PostForm("/prod/tintaro/stat", bad, Server.Digest())).status);
        Assert.Equal(200, (await Server.PostForm("/prod/tintaro/stat", form, Server.Digest(RunningServer.FixedNow.AddSeconds(-1)))).status);

        // Opens a second store on the running server's own database file, so the check sees what
        // was really written and not just the 200.
        using var store = new PlayerStore(Server.Settings.DatabasePath, TimeProvider.System);
        // Exactly one row for dev-1 proves both that the accepted post was kept and that the two
        // refused ones left nothing behind.
        var stat = Assert.Single(store.Stats(), s => s.UserId == "dev-1");
        Assert.Equal(new PlayerStore.Stat(1001, 1, 1, 0, "US", "dev-1", "com.tintaro.game"), stat);
    }

    [Fact]
    public async Task EachRequestIsLoggedInOneLineWithoutItsQueryOrAnyKey()
    {
        var digest = Server.Digest();
        // The salt travels in the query on purpose: if the query were logged, both the question
        // mark and the salt would show up in the checks below.
        await Server.Get("/prod/tintaro/resource/all-resource?page=2&note=" + RunningServer.Salt);
        await Server.Get("/prod/tintaro/version", digest);
        // This value has the form of a digest, 32 hex digits, but is not a valid one, so the
        // server answers 401. It is sent last, and its status is what the wait below looks for.
        await Server.Get("/prod/tintaro/version", "0123456789abcdef0123456789abcdef");

        var all = await Server.LogLinesOnce(l => l.Contains(" 401 ", StringComparison.Ordinal));
        var lines = all.Where(l => l.StartsWith(RequestLog.Category, StringComparison.Ordinal)).ToList();
        // The status follows the path directly and the line ends with the duration, so nothing
        // from the query can stand between them or after them.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l,
            @": GET /prod/tintaro/resource/all-resource 200 \d+\.\dms$"));
        Assert.Contains(lines, l => l.Contains(": GET /prod/tintaro/version 200 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(": GET /prod/tintaro/version 401 ", StringComparison.Ordinal));
        // This runs over all the lines, not just those of the request log, because another logger
        // could give away a key as well.
        Assert.All(all, l =>
        {
            Assert.DoesNotContain(RunningServer.Salt, l);
            Assert.DoesNotContain(RunningServer.Secret, l);
            Assert.DoesNotContain(digest, l);
            Assert.DoesNotContain("?", l);
            Assert.DoesNotContain("\n", l);
        });
    }

    /// <summary>The members and kinds of a JSON value: objects in member order, arrays by their first item.</summary>
    internal static string Shape(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var sb = new StringBuilder("{");
                foreach (var m in e.EnumerateObject())
                {
                    // The opening brace already counts as one character, so a length above 1 means
                    // a member has been written and a comma is due.
                    if (sb.Length > 1) sb.Append(',');
                    sb.Append(m.Name).Append(':').Append(Shape(m.Value));
                }
                return sb.Append('}').ToString();
            case JsonValueKind.Array:
                // An empty array becomes "[]" and so does not match a shape such as "[n]": the
                // fixture content needs at least one item in every list whose shape is checked.
                return e.GetArrayLength() == 0 ? "[]" : "[" + Shape(e[0]) + "]";
            case JsonValueKind.Number:
                return "n";
            case JsonValueKind.String:
                return "s";
            case JsonValueKind.True or JsonValueKind.False:
                return "b";
            // A JSON null keeps its own word, so a member that is null where text is expected
            // shows up as "null" instead of "s" and fails the comparison.
            default:
                return "null";
        }
    }
}
