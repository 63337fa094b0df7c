/*
 * Runs the catalogue's start-up and its separate refreshes against a local server and checks what
 * lands in the models, the saved files and the preferences. FixtureBuiltIn supplies the five
 * pictures a start begins with and ServeCatalogue a newer server state, so an id from 21 up shows
 * that an answer was taken. Routes must be mapped before the call that asks for them, and mapping
 * a path again replaces its answer. StartUp runs a whole launch with its background work, while
 * tests of one refresh take an owner from Loaded and call a single Update method. A second owner
 * in the same test reads what the first one saved.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Tests.Data;

public class CatalogueLoadingTests : CatalogueTest
{
    private static readonly E_categoryType[] AllCategories =
    {
        E_categoryType.Animal, E_categoryType.Mandala, E_categoryType.People, E_categoryType.Festival, E_categoryType.Flower,
        E_categoryType.Child, E_categoryType.Bird, E_categoryType.Food, E_categoryType.Landscape, E_categoryType.Creative,
        E_categoryType.Others, E_categoryType.Jigsaw, E_categoryType.level,
    };

    /// <summary>Built in: pictures 1..3 (Animal), the set 10, 11 (Jigsaw), album 7 "Cats" holding 1.</summary>
    private static SODataManager FixtureBuiltIn(E_categoryType[]? categories = null) => BuiltIn(
        Catalogue(Item(1, album: 7), Item(2), Item(3), Part(10, 5, 2, 0), Part(11, 5, 2, 1)),
        Albums(new AlbumListItem { id = 7, name = "Cats" }),
        version: "{\"total\":5,\"eventVersion\":1}",
        categories: categories);

    /// <summary>A server with 25 pictures (page 2 adds 21..25) and an answer for every list.</summary>
    private void ServeCatalogue()
    {
        // Total 25 and event version 2 differ from the built-in 5 and 1, so a test can tell which
        // version text was taken.
        Server.Map(Api("version"), ServedReply.Json("{\"total\":25,\"eventVersion\":2}"));
        // Only two pages exist; asking for a third gets a 404, so a wrong page count turns into a
        // failed request.
        Server.Map(Api("resource/all-resource"), r => r.QueryValue("page") switch
        {
            "1" => ServedReply.Json(PageJson(1, 25, "http://cdn.test/", 1, 2, 3)),
            "2" => ServedReply.Json(PageJson(2, 25, "http://cdn.test/", 21, 22, 23, 24, 25)),
            _ => ServedReply.Error(404),
        });
        Server.Map(Api("resource/all-new"), ServedReply.Json(IdsJson(1, 2, 3, 21, 22)));
        // The category travels as its number: 1 is Animal and 14 is Jigsaw. The other categories
        // get an empty id list, which is a valid answer and not a failure.
        Server.Map(Api("resource/category-new"), r => ServedReply.Json(r.QueryValue("category") switch
        {
            "1" => IdsJson(1, 21, 2),
            "14" => IdsJson(10, 11),
            _ => IdsJson(),
        }));
        Server.Map(Api("resource/rank-new"), r => ServedReply.Json(r.QueryValue("type") == "3" ? IdsJson(22, 1) : IdsJson(1)));
        // Album 7 is also in the built-in list while album 8 is known only here, so 8 exercises
        // the creation of a model during a refresh.
        Server.Map(Api("album/list"), ServedReply.Json(
            "{\"total\":2,\"albumVersion\":1,\"page\":\"1\",\"data\":[{\"id\":7,\"name\":\"Cats\",\"type\":1},{\"id\":8,\"name\":\"Dogs\",\"type\":1}]}"));
        Server.Map(Api("resource/album-new"), r => ServedReply.Json(r.QueryValue("id") == "8" ? IdsJson(23, 24) : IdsJson(1)));
        Server.Map(Api("resource/country-new"), ServedReply.Json(IdsJson(25, 10, 2)));
        Server.Map(Api("resource/bonus-new"), ServedReply.Json("{\"data\":[{\"id\":24,\"Code\":\"B24\"}]}"));
        Server.Map(Api("banner"), ServedReply.Json("{\"total\":1,\"data\":[{\"imgUrl\":\"b.png\",\"action\":2,\"target\":\"7\",\"theme\":\"\"}]}"));
        Server.Map(Api("resource/daily"), ServedReply.Json("{\"data\":[{\"date\":1746835200,\"resources\":[22,3]}]}"));
        Server.Map(Api("discover"), ServedReply.Json("{\"data\":[{\"id\":1,\"type\":0,\"albumId\":\"7,8\",\"title\":\"Pets\"}]}"));
        // Neither 30 nor 31 is in the catalogue, while the second week mixes the known 2 with the
        // unknown 32. That difference decides which ids the weekly completion asks for.
        Server.Map(Api("resource/weekly"), ServedReply.Json("{\"data\":[{\"date\":1746835200,\"resources\":[30,31]},{\"date\":1746230400,\"resources\":[2,32]}]}"));
        // Answers with one record for each id asked for, so "30,31" gives two records. An empty id
        // list is split into nothing and gives an empty data array.
        Server.Map(Api("resource/list_detail"), r => ServedReply.Json(
            "{\"timestamp\":1,\"data\":[" + string.Join(",", (r.QueryValue("resourceIds") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(id => RecordJson(int.Parse(id)))) + "]}"));
    }

    /// <summary>
    /// Sets the global switch and passes the same value as the argument so the two agree, then
    /// waits for the background work too. Without that second wait the checks could run before the
    /// refreshed lists have arrived.
    /// </summary>
    private SODataManager StartUp(SODataManager builtIn, bool sync)
    {
        GameConfig.isSyncServerData = sync;
        var owner = Run(SODataManager.StartUp(builtIn, sync));
        Run(owner.WhenBackgroundDone());
        return owner;
    }

    /// <summary>
    /// Points the API at a port where nothing listens, so requests fail although the fixture server
    /// keeps running. The reset comes after the variable is set, so the next start picks up the new
    /// host.
    /// </summary>
    private void ServerGone()
    {
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", "http://127.0.0.1:" + UnusedPort());
        AppConfig.ResetForTests();
    }

    /// <summary>
    /// Binds to port 0 to let the system pick a free port, then releases it. The number has to be
    /// read before Stop, while the socket is still bound.
    /// </summary>
    private static int UnusedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// A category without a model makes this throw, which fails the test at the lookup and not at a
    /// later comparison.
    /// </summary>
    private static List<int> CategoryIds(SODataManager owner, E_categoryType category) =>
        owner.FindModel(ApiType.category, (int)category)!.ids;

    [Fact]
    public void TheShippedCatalogueLoadsWithoutAServer()
    {
        ServerGone();
        var owner = StartUp(BuiltInCatalogue.Load(), sync: true);

        Assert.True(owner.isInited);
        Assert.Equal(Enumerable.Range(1001, 12), Ids(owner.totalPicUrlModel!.datas));
        Assert.StartsWith(Cdn, owner.GetItemData(1001)!.preview);
        // Any member's id leads to its whole set: asking with 1011 returns the four parts from
        // 1009 to 1012 in order.
        Assert.Equal(new[] { 1009, 1010, 1011, 1012 }, Ids(owner.GetJigsawUnit(1011)!));
        Assert.Equal(PageTagType.All, owner.GetPageTagType(0));
        // The end of the stored list is what the player sees first, so it is reversed before the
        // top two are read.
        Assert.Equal(new[] { 1001, 1002 }, Ids(owner.allModel!.datas.AsEnumerable().Reverse().Take(2))); // the first-day album on top
        Assert.Equal(13, owner.CategoryModels.Count);
        Assert.Equal(4, owner.RankModels.Count);
        Assert.DoesNotContain(owner.RankModels.SelectMany(m => m.datas), i => i.label == (int)LabelType.Jigsaw);
        // With the server unreachable the total comes from the built-in version text and matches
        // the twelve shipped records.
        Assert.Equal(12, Model<VersionModel>.Instance.total);
        Assert.Single(owner.discoverServerModel!.runDatas);
    }

    [Fact]
    public void ASyncingStartUpBringsEveryListUpToDateAndTheNextStartKeepsItOffline()
    {
        ServeCatalogue();
        var owner = StartUp(FixtureBuiltIn(), sync: true);

        // The built-in records, page 2's new ones, then the weekly pictures fetched by id.
        Assert.Equal(new[] { 1, 2, 3, 10, 11, 21, 22, 23, 24, 25, 30, 31 }, Ids(owner.totalPicUrlModel!.datas));
        // An absolute address in a page record is kept as the server sent it, on its own host.
        Assert.Equal("http://cdn.test/previews/21.png", owner.GetItemData(21)!.preview);
        Assert.Equal(2, owner.totalPicUrlModel!.pageCount);
        // The all list is extended by the answer: 21 and 22 join, and 10 and 11 stay although the
        // answer leaves them out.
        Assert.Equal(new[] { 1, 2, 3, 10, 11, 21, 22 }, owner.allModel!.ids);
        // A category list is replaced by the answer, order included: 21 comes between 1 and 2, and
        // the built-in 3 is gone.
        Assert.Equal(new[] { 1, 21, 2 }, CategoryIds(owner, E_categoryType.Animal));
        Assert.Equal(new[] { 22, 1 }, Ids(owner.GetUrlModel(PageTagType.Popular)!.datas));
        Assert.Equal(new[] { 23, 24 }, Ids(owner.GetAlbumUrlModel(8)!.datas));
        // Filling an album page writes the album's id into its records, so 23 and 24 now point at
        // album 8.
        Assert.All(owner.GetAlbumUrlModel(8)!.datas, i => Assert.Equal(8, i.album));
        // The stored country ids keep the answer's order and even the set part 10; leaving set
        // parts out happens only when rows are built.
        Assert.Equal(new[] { 25, 10, 2 }, owner.countryModel!.ids);
        Assert.Equal("B24", owner.GetItemData(24)!.bonusCode);
        Assert.Equal("b.png", owner.bannerModel!.data[0].imgUrl);
        Assert.Equal(new[] { 22, 3 }, Ids(owner.dailyUrlModel!.dailyDays.data[0].items));
        Assert.Equal(new[] { 7, 8 }, owner.discoverServerModel!.runDatas[0].ids);
        // The weekly answer's first week has no known picture: its records are fetched by id once.
        Assert.Equal(Cdn + "previews/30.png", owner.GetItemData(30)!.preview);
        // The second week already holds the known picture 2, so its unknown 32 is not asked for.
        // It has no record, yet the weekly list still knows the id, as checked below.
        Assert.Null(owner.GetItemData(32));
        Assert.Equal(1, Prefs.GetInt(SODataManager.UPDATE_WEEKLT_ALREADY, 0));
        Assert.Equal("30,31", Server.RequestsTo(Api("resource/list_detail")).Single().QueryValue("resourceIds"));
        Assert.True(owner.weeklyTaskUrlModel!.IsExistById(32));

        ServerGone();
        // Starts from the same five built-in pictures with no server, so anything beyond them can
        // only come from the files the first start saved.
        var next = StartUp(FixtureBuiltIn(), sync: true);
        Assert.Equal(Ids(owner.totalPicUrlModel!.datas), Ids(next.totalPicUrlModel!.datas));
        Assert.Equal(new[] { 1, 21, 2 }, CategoryIds(next, E_categoryType.Animal));
        Assert.Equal(new[] { 23, 24 }, next.GetAlbumUrlModel(8)!.ids);       // an album without a template, from its cache
        Assert.Equal("B24", next.GetItemData(24)!.bonusCode);
        Assert.Equal("b.png", next.bannerModel!.data[0].imgUrl);
        Assert.Equal(new[] { 7, 8 }, next.discoverServerModel!.runDatas[0].ids);
        Assert.Equal(5, Model<VersionModel>.Instance.total);               // offline, the built-in version text is taken
    }

    [Fact]
    public void ACachedCatalogueFollowsTheLocalServerToAnotherPort()
    {
        // The first start saves picture 30 with an address on the first content host; the second
        // runs without sync and so has to correct the cached address itself.
        ServeCatalogue();
        var first = StartUp(FixtureBuiltIn(), sync: true);
        Assert.Equal(Cdn + "previews/30.png", first.GetItemData(30)!.preview);
        // A sync that went well does not report its success as a warning (lines from other tests' late
        // workers may land in the log too, so only the sync's own words count).
        Assert.DoesNotContain(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("success", StringComparison.OrdinalIgnoreCase));

        // The next start talks to a content server on another port; the cache still holds the first port.
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", "http://127.0.0.1:65001/cdn");
        AppConfig.ResetForTests();
        var next = StartUp(FixtureBuiltIn(), sync: false);
        Assert.Equal("http://127.0.0.1:65001/cdn/previews/30.png", next.GetItemData(30)!.preview);
        // The mask bundle's address moves along with the preview; rebasing only one of them would
        // leave the picture half on the old port.
        Assert.Equal("http://127.0.0.1:65001/cdn/bundles/p_30.aba", next.GetItemData(30)!.mask.aba);
        Assert.Equal("http://cdn.test/previews/21.png", next.GetItemData(21)!.preview); // another host stays
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/cdn/previews/1.png", "http://127.0.0.1:6001/cdn/", "http://127.0.0.1:6001/cdn/previews/1.png")]
    [InlineData("http://localhost:5080/cdn/bundles/p_1.aba?v=2", "http://127.0.0.1:6001/cdn", "http://127.0.0.1:6001/cdn/bundles/p_1.aba?v=2")]
    [InlineData("http://127.0.0.1:6001/cdn/previews/1.png", "http://127.0.0.1:6001/cdn/", "http://127.0.0.1:6001/cdn/previews/1.png")]
    [InlineData("http://127.0.0.1:5080/other/previews/1.png", "http://127.0.0.1:6001/cdn/", "http://127.0.0.1:5080/other/previews/1.png")]
    [InlineData("https://cdn.example.com/cdn/previews/1.png", "http://127.0.0.1:6001/cdn/", "https://cdn.example.com/cdn/previews/1.png")]
    [InlineData("http://127.0.0.1:5080/cdn/previews/1.png", "https://cdn.example.com/cdn/", "https://cdn.example.com/cdn/previews/1.png")]
    [InlineData("file:///127.0.0.1/cdn/x.png", "http://127.0.0.1:6001/cdn/", "file:///127.0.0.1/cdn/x.png")]
    [InlineData("previews/1.png", "http://127.0.0.1:6001/cdn/", "previews/1.png")]
    [InlineData("", "http://127.0.0.1:6001/cdn/", "")]
    public void ALocalServerAddressIsRebasedOnTheConfiguredServerOnly(string stored, string server, string expected) =>
        Assert.Equal(expected, TotalPicUrlModel.RebaseAddress(stored, server));

    [Fact]
    public void ALaunchWithoutSyncAsksOnlyForTheWeeklyPictures()
    {
        ServeCatalogue();
        var owner = StartUp(FixtureBuiltIn(), sync: false);

        // The paths are sorted because only the set of requests matters here. In time the weekly
        // list comes first, since its answer supplies the ids for the detail request.
        Assert.Equal(new[] { Api("resource/list_detail"), Api("resource/weekly") }, Server.Requests.Select(r => r.Path).Order());
        // The all list is saved even without a sync, and it still holds just the built-in ids.
        Assert.True(File.Exists(FileOf("All")));
        Assert.Equal(new[] { 1, 2, 3, 10, 11 }, owner.allModel!.ids);
    }

    /// <summary>
    /// Two different ways to fail: a 500 whose body is a perfectly usable id list, so the status
    /// has to be looked at, and a 200 whose body cannot be parsed.
    /// </summary>
    public static TheoryData<string, ServedReply> Failures => new()
    {
        { "error status with ids", ServedReply.Error(500, IdsJson(10, 11)) },
        { "not JSON", ServedReply.Json("oops") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void OneFailedCategoryRequestChangesNoCategoryModel(string kind, ServedReply failure)
    {
        // The text only labels the case in the test report; the discard marks the parameter as
        // used.
        _ = kind;
        ServeCatalogue();
        // The twelve other categories get a good answer, 3,2,1, that differs from the built-in
        // order. A model updated before the failure was noticed would therefore show up in the
        // comparison.
        Server.Map(Api("resource/category-new"), r => r.QueryValue("category") == "14" ? failure : ServedReply.Json(IdsJson(3, 2, 1)));
        var owner = Loaded(FixtureBuiltIn());
        // Copies the ids, since holding on to the live lists would hide a change made in place.
        var before = owner.CategoryModels.Select(m => m.ids.ToList()).ToList();

        RunFailing(owner.UpdateCategory());

        Assert.Equal(before, owner.CategoryModels.Select(m => m.ids.ToList()).ToList());
        Assert.False(File.Exists(FileOf("Animal")));
        Assert.Equal(13, Server.RequestsTo(Api("resource/category-new")).Count); // sent together, not one after another
    }

    [Fact]
    public void AListWithoutAModelIsNotRefreshedIntoAnother()
    {
        ServeCatalogue();
        // With two models, Jigsaw sits at position 1 although its category number is 14. Answers
        // must be matched to models by category and not by position, and lists without a model are
        // not requested.
        var owner = Loaded(FixtureBuiltIn(new[] { E_categoryType.Animal, E_categoryType.Jigsaw }));

        Run(owner.UpdateCategory());

        Assert.Equal(new[] { "1", "14" }, Server.RequestsTo(Api("resource/category-new")).Select(r => r.QueryValue("category")).Order());
        Assert.Equal(new[] { 1, 21, 2 }, CategoryIds(owner, E_categoryType.Animal));
        Assert.Equal(new[] { 10, 11 }, CategoryIds(owner, E_categoryType.Jigsaw));
    }

    [Fact]
    public void AnEqualIdListDoesNotRewriteTheFile()
    {
        ServeCatalogue();
        var owner = Loaded(FixtureBuiltIn());
        Run(owner.UpdateCategory());
        var file = FileOf("Animal");
        // An old time stamp makes a write visible: saving the same ids again would move it to the
        // present.
        File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1));

        Run(owner.UpdateCategory());

        Assert.Equal(new DateTime(2020, 1, 1), File.GetLastWriteTimeUtc(file));
        Assert.False(File.Exists(FileOf("Mandala"))); // an empty answer equal to an empty list
    }

    [Fact]
    public void TheWeeklyCompletionIsMarkedDoneOnlyAfterItsRecordsArrived()
    {
        ServeCatalogue();
        // The body is valid JSON with an empty list, so only the status 502 tells that the records
        // did not arrive.
        Server.Map(Api("resource/list_detail"), ServedReply.Error(502, "{\"data\":[]}"));
        var owner = Loaded(FixtureBuiltIn());

        Run(owner.UpdateWeeklyTask());
        // The missing key is what makes the next refresh try again; setting it now would leave 30
        // and 31 without records for good.
        Assert.False(Prefs.HasKey(SODataManager.UPDATE_WEEKLT_ALREADY));
        Assert.Null(owner.GetItemData(30));
        Assert.Equal(2, owner.weeklyTaskUrlModel!.weeklyTaskAllWeeks.data.Length); // the weekly list itself is taken
        Assert.True(File.Exists(FileOf("WeeklyTask")));

        // Mapping the full catalogue again replaces the failing detail route, so the second
        // refresh can complete.
        ServeCatalogue();
        Run(owner.UpdateWeeklyTask());
        Assert.Equal(1, Prefs.GetInt(SODataManager.UPDATE_WEEKLT_ALREADY, 0));
        Assert.NotNull(owner.GetItemData(31));

        Run(owner.UpdateWeeklyTask());
        // The server's log covers the whole test: one failed request, one good one, and none from
        // the third refresh.
        Assert.Equal(2, Server.RequestsTo(Api("resource/list_detail")).Count); // once done, never again
    }

    [Fact]
    public void TheWeeklyCompletionAsksEvenWhenEveryWeekIsKnown()
    {
        ServeCatalogue();
        // Picture 1 is known, so the week counts as known and 40 is not asked for. The request
        // still goes out with no ids, and its success sets the done mark.
        Server.Map(Api("resource/weekly"), ServedReply.Json("{\"data\":[{\"date\":1,\"resources\":[1,40]}]}"));
        var owner = Loaded(FixtureBuiltIn());
        Run(owner.UpdateWeeklyTask());
        Assert.Equal("", Server.RequestsTo(Api("resource/list_detail")).Single().QueryValue("resourceIds"));
        Assert.Equal(1, Prefs.GetInt(SODataManager.UPDATE_WEEKLT_ALREADY, 0));
    }

    [Theory]
    [InlineData("{\"data\":[]}")]
    [InlineData("{broken")]
    public void AnEmptyOrFailedDiscoverAnswerKeepsTheCachedFeed(string answer)
    {
        ServeCatalogue();
        var owner = Loaded(FixtureBuiltIn());
        // This first refresh fills and saves the feed that the bad answer must not wipe out.
        Run(owner.UpdateDiscoverServer());
        Server.Map(Api("discover"), ServedReply.Json(answer));
        var changed = 0;
        // Subscribing after the first refresh keeps its change out of the count, so zero speaks
        // for the second refresh alone.
        SODataManager.OnDiscoverModelChanged += () => changed++;

        Run(owner.UpdateDiscoverServer());

        Assert.Equal(0, changed);
        Assert.Equal("7,8", owner.discoverServerModel!.data.data.Single().albumId);
        Assert.Equal(new[] { 7, 8 }, owner.discoverServerModel!.runDatas.Single().ids);
        owner.discoverServerModel!.SaveToJson(); // a later save cannot lose the feed
        // A fresh owner reads the feed back from the file, which proves that the save wrote the
        // kept feed and not an empty one.
        Assert.Equal("7,8", Loaded(FixtureBuiltIn()).discoverServerModel!.data.data.Single().albumId);
    }

    [Fact]
    public void AlbumRefreshesCreateModelsForNewAlbumsAndFailTogether()
    {
        ServeCatalogue();
        Server.Map(Api("resource/album-new"), r => ServedReply.Json(r.QueryValue("id") == "8" ? IdsJson() : IdsJson(1, 2)));
        var owner = Loaded(FixtureBuiltIn());

        Run(owner.UpdateAlbum());
        Assert.Equal(new[] { 1, 2 }, owner.GetAlbumUrlModel(7)!.ids);
        // Album 8 has a model even though its answer was empty; GetAlbumUrlModel would otherwise
        // give nothing to read here.
        Assert.Empty(owner.GetAlbumUrlModel(8)!.ids);
        Assert.False(File.Exists(FileOf("AlbumItem_8"))); // an empty new album is never saved
        Assert.True(File.Exists(FileOf("AlbumList")));

        // Album 7 gets a good answer, 3, beside album 8's error. Its ids must stay 1,2, because
        // one failed album drops the whole round.
        Server.Map(Api("resource/album-new"), r => r.QueryValue("id") == "8" ? ServedReply.Error(500) : ServedReply.Json(IdsJson(3)));
        RunFailing(owner.UpdateAlbum());
        Assert.Equal(new[] { 1, 2 }, owner.GetAlbumUrlModel(7)!.ids);
    }

    [Fact]
    public void ASyncingStartUpWhoseServerFailsStillTakesTheQueuePictures()
    {
        ServeCatalogue();
        Server.Map(Api("resource/all-resource"), ServedReply.Error(503));
        Server.Map(Api("resource/all-new"), ServedReply.NoAnswer);
        var builtIn = FixtureBuiltIn();
        // Renaming album 7, which holds picture 1, to "Firstday" makes it the first-day album, so
        // picture 1 has to end up last in the stored order.
        builtIn.albumListUrlModelTemple!.datas[0].data = new[] { new AlbumListItem { id = 7, name = "Firstday" } };

        // Waits for the start-up alone and not for background work, so the checks below cover what
        // is in place when the start returns.
        var owner = Run(SODataManager.StartUp(builtIn, true));

        Assert.Equal(5, owner.totalPicUrlModel!.datas.Count);
        Assert.Equal(1, owner.totalPicUrlModel!.pageCount); // unchanged: the pages did not arrive
        Assert.Equal(1, owner.allModel!.ids[^1]);          // the first-day album still went on top
        Assert.True(File.Exists(FileOf("All")));
    }

    [Fact]
    public void LookupsOfTheOwnerFallBackAsTheyShould()
    {
        var owner = Loaded(FixtureBuiltIn());
        // No list of its own stands behind Recent here, so the lookup gives the first category
        // model.
        Assert.Same(owner.CategoryModels[0], owner.GetUrlModel(PageTagType.Recent));
        // Asking for an unknown album creates its model and keeps it; the second lookup must
        // return the same object, or ids filled into the first would be lost.
        var created = owner.GetUrlModel(ApiType.album, 99)!;
        Assert.Same(created, owner.GetUrlModel(ApiType.album, 99));
        Assert.Equal(99, created.albumListId);
        Assert.False(owner.IsIdExistInDailyUpdate(1)); // no album named "Dailyupdate"
        Assert.Equal(3, owner.GetCategoryCount(E_categoryType.Animal));
        Assert.Equal(0, owner.GetCategoryCount(E_categoryType.Child));
        Assert.Equal(4, owner.GetTotalHomePageCount());
        // Page indexes out of range still give a tag: 40 lies past the last page and gives Jigsaw,
        // -3 gives All.
        Assert.Equal(PageTagType.Jigsaw, owner.GetPageTagType(40));
        Assert.Equal(PageTagType.All, owner.GetPageTagType(-3));

        // An owner created but not yet loaded has no sets to search, and the lookup answers null
        // instead of throwing.
        var before = SODataManager.CreatFromDefault(FixtureBuiltIn());
        Assert.Null(before.GetJigsawUnit(10)); // not loaded yet
    }

    [Fact]
    public void FavouritesComeOldestFirstAndSkipPicturesTheCatalogueLost()
    {
        var owner = Loaded(FixtureBuiltIn());
        DateManager.Clock = new Tintaro.Game.Tests.Framework.FixedDateClock(TimeZoneInfo.Utc, new DateTime(2025, 1, 1));
        // Pairs of picture id and day. Picture 3 is marked first but on the latest day, so it must
        // come last; 404 has the earliest day but no record, so it drops out.
        foreach (var (id, day) in new[] { (3, 2), (1, 1), (404, 0), (2, 1) })
        {
            ((Tintaro.Game.Tests.Framework.FixedDateClock)DateManager.Clock).SetLocal(new DateTime(2025, 1, 1).AddDays(day));
            // The flag and the time are kept in separate stores: the flag makes the picture a
            // favourite and the time, taken from the clock just set, gives its place.
            owner.dataStore.SetState(id, Tintaro.Game.Data.Records.StateFlag.isFavorited, true);
            Tintaro.Game.Data.Records.PicFavoriteModel.Instance.SetPicFavoriteTime(id);
        }
        Assert.Equal(new[] { 1, 2, 3 }, Ids(owner.GetFavoriteResourcesItems()));
    }
}
