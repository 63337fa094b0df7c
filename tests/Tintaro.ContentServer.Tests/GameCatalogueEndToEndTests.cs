/*
 * Runs the game's own catalogue start-up against a running content server and checks what the game
 * ends up holding. InitializeAsync starts the server, saves and replaces the environment
 * variables, moves the game's data to a temporary folder and resets its static state; DisposeAsync
 * undoes this. Each test then creates a headless host, runs SODataManager.StartUp on it and waits
 * for the background work before reading the resulting owner. The environment, data path, log
 * switch and static models belong to the whole process, so a test changing them at the same time
 * would disturb these.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.ContentServer.Tests;

/// <summary>The game's own catalogue start-up against the content server: signed version, paged catalogue, every list.</summary>
public sealed class GameCatalogueEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// UseServer sets exactly these names. A variable added there must be added here too, or its
    /// value would leak into later tests.
    /// </summary>
    private static readonly string[] EnvNames = { "TINTARO_API_HOST", "TINTARO_CDN_HOST", "TINTARO_SALT" };
    /// <summary>
    /// A null value records that the variable was unset, and writing null back removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnv = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tintaro-e2e-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test. One test replaces it, and
    /// DisposeAsync stops whichever server it holds then.
    /// </summary>
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.Start(); // the game signs with the real clock
        // The old values must be read before UseServer overwrites them, otherwise the teardown
        // would restore this server's addresses.
        foreach (var name in EnvNames) _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        UseServer();
        Directory.CreateDirectory(_data);
        Application.SetDataPath(_data);
        // Clears static state left by earlier tests once the environment and data path are in
        // place, so whatever the game builds next starts from them.
        FrameworkReset.ResetAll();
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// Called again whenever a test swaps the server, because the new one has its own address. The
    /// salt must equal the server's, or the signed version would be refused.
    /// </summary>
    private void UseServer()
    {
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", _server.Url);
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", _server.Url + "/cdn");
        Environment.SetEnvironmentVariable("TINTARO_SALT", RunningServer.Salt);
    }

    /// <summary>
    /// A property and not a field: each access builds new arrays, so two built-in catalogues never
    /// share them.
    /// </summary>
    private static BuiltInCatalogue.Templates Templates => new()
    {
        homeTags = new[] { PageTagType.All, PageTagType.Popular, PageTagType.Animal, PageTagType.Jigsaw },
        ranks = new[] { E_rankType.feature, E_rankType.favorate, E_rankType.popular, E_rankType.trend },
        categories = new[] { E_categoryType.Animal, E_categoryType.Others, E_categoryType.Jigsaw, E_categoryType.level },
    };

    public async Task DisposeAsync()
    {
        // The game's state is reset before its folder is deleted and its server stopped, so
        // nothing in it should still rely on either.
        FrameworkReset.ResetAll();
        Application.SetDataPath(null);
        Log.ConsoleEnabled = true;
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        // A file that is still open must not fail a test that has passed, so only the IOException
        // is swallowed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task TheGameFetchesTheWholePagedCatalogueAndItsListsFromTheServer()
    {
        string packageUrl;
        // The headless host is the game's main thread while it lives: nothing is awaited inside this block.
        using (var host = new HeadlessHost())
        {
            // Set before StartUp so that the start-up syncs with the server.
            GameConfig.isSyncServerData = true;
            // The built-in catalogue is made from empty models and a total of 0, so the pictures
            // and lists checked below can only come from the server.
            var builtIn = BuiltInCatalogue.Build(new TotalPicUrlModel { version = 1 }, new AlbumListUrlModel(), Templates, "{\"total\":0}");

            // The host steps the game until the task ends, for at most 60 seconds. StartUp can
            // hand back its owner while lists are still loading, so the second wait is needed
            // before anything is read.
            var owner = host.RunUntilComplete(SODataManager.StartUp(builtIn, true), TimeSpan.FromSeconds(60));
            host.RunUntilComplete(owner.WhenBackgroundDone(), TimeSpan.FromSeconds(60));

            // The signed version was taken (a refused digest would leave the built-in total 0) and every page came.
            Assert.Equal(45, Model<VersionModel>.Instance.total);
            // Ids 1001 to 1045 must arrive in order, which also shows that the pages were joined
            // in sequence. Three pages for 45 pictures means a page size between 15 and 22.
            Assert.Equal(Enumerable.Range(1001, 45), owner.totalPicUrlModel!.datas.Select(r => r.id));
            Assert.Equal(3, owner.totalPicUrlModel.pageCount);

            // Paths were completed with the page's host.
            var thing = owner.GetItemData(1041)!;
            Assert.Equal(_server.Url + "/cdn/previews/1041.png", thing.preview);
            Assert.Equal(_server.Url + "/cdn/bundles/p_1041.aba", thing.mask.aba);
            packageUrl = thing.mask.aba;

            // Any part finds its whole set: 1033 is the third part, yet all four come back in part
            // order.
            Assert.Equal(new[] { 1031, 1032, 1033, 1034 }, owner.GetJigsawUnit(1033)!.Select(r => r.id));
            // 1045 comes before 1041, so the game must keep the order the server sent and not sort
            // by id.
            Assert.Equal(new[] { 1045, 1041, 1042, 1043, 1044 }, owner.FindModel(ApiType.category, (int)E_categoryType.Others)!.ids);
            Assert.Equal(new[] { 1002, 1041 }, owner.GetUrlModel(PageTagType.Popular)!.datas.Select(r => r.id));
            Assert.Equal(new[] { 1031, 1032, 1033, 1034 }, owner.GetAlbumUrlModel(2)!.ids);
            Assert.Equal(new[] { 1, 2, 3, 4, 5 }, owner.albumListUrlModel!.GetAlbumsId());
            Assert.Equal("SPRING", owner.GetItemData(1039)!.bonusCode);
            Assert.Equal(_server.Url + "/cdn/banners/1.png", owner.bannerModel!.data[0].imgUrl);
            Assert.Equal(new[] { 1, 2 }, owner.discoverServerModel!.runDatas[0].ids);
            Assert.Equal(new[] { 1010, 1011 }, owner.dailyUrlModel!.dailyDays.data[0].items.Select(r => r.id));
            Assert.True(owner.weeklyTaskUrlModel!.IsExistById(1022));
        }

        // Waits until the weekly request shows up in the log, since a log line may trail its
        // response, and only then counts the others.
        var log = await _server.LogLinesOnce(l => l.Contains("GET /prod/tintaro/resource/weekly", StringComparison.Ordinal));
        Assert.Equal(3, log.Count(l => l.Contains(": GET /prod/tintaro/resource/all-resource 200 ", StringComparison.Ordinal)));
        // A refused or malformed call shows up here even if the game carried on without its
        // answer.
        Assert.DoesNotContain(log, l => l.Contains(" 401 ", StringComparison.Ordinal) || l.Contains(" 400 ", StringComparison.Ordinal));
        // The package address is fetched exactly as the game completed it, which proves that it
        // leads to a real file.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await _server.Http.GetAsync(packageUrl)).StatusCode);
    }

    [Fact]
    public async Task SetsOfTheContentFoldersListReachTheGameAsSetsInPartOrder()
    {
        // The fixture's set 7 of four becomes two parts in reverse order; six free pictures become set 9.
        await _server.DisposeAsync();
        // The list is written into the content folder before the new server loads it. The first
        // server had to be stopped above, because this assignment drops the only reference to it.
        _server = await RunningServer.Start(prepareContent: content => File.WriteAllText(Path.Combine(content, PictureSets.FileName),
            """{ "sets": [ { "id": 7, "pictures": [1033, 1031] }, { "id": 9, "pictures": [1006, 1005, 1004, 1003, 1002, 1001] } ] }"""));
        UseServer();

        // A tag reads jigsaw, set id, part count, zero-based position. 1033 is listed first of two
        // in set 7, giving jigsaw_7_2_0, and 1004 is third of six in set 9, giving jigsaw_9_6_2.
        // 1032 belonged to the fixture's set 7 but is no longer listed, so it must lose its jigsaw
        // tag.
        var detail = await _server.GetJson("/prod/tintaro/resource/list_detail?resourceIds=1033,1031,1032,1004");
        var tags = detail.GetProperty("data").EnumerateArray().ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("tag").GetString()!);
        Assert.StartsWith("jigsaw_7_2_0", tags[1033], StringComparison.Ordinal);
        Assert.StartsWith("jigsaw_7_2_1", tags[1031], StringComparison.Ordinal);
        Assert.DoesNotContain("jigsaw", tags[1032], StringComparison.Ordinal);
        Assert.StartsWith("jigsaw_9_6_2", tags[1004], StringComparison.Ordinal);

        using var host = new HeadlessHost();
        GameConfig.isSyncServerData = true;
        var builtIn = BuiltInCatalogue.Build(new TotalPicUrlModel { version = 1 }, new AlbumListUrlModel(), Templates, "{\"total\":0}");
        var owner = host.RunUntilComplete(SODataManager.StartUp(builtIn, true), TimeSpan.FromSeconds(60));
        host.RunUntilComplete(owner.WhenBackgroundDone(), TimeSpan.FromSeconds(60));

        Assert.Equal(new[] { 1033, 1031 }, owner.GetJigsawUnit(1031)!.Select(r => r.id));
        // A picture that belongs to no set gives null, not an empty list.
        Assert.Null(owner.GetJigsawUnit(1032));
        var six = owner.GetJigsawUnit(1001)!;
        Assert.Equal(new[] { 1006, 1005, 1004, 1003, 1002, 1001 }, six.Select(r => r.id));
        Assert.All(six, r => Assert.Equal((9, 6), (r.jigsawId, r.jigsawCount)));
        Assert.Equal(Enumerable.Range(0, 6), six.Select(r => r.jigsawIndex));
        // The first argument is the subset that must be present. The category may hold further
        // pictures, so the check is not for equality.
        Assert.Superset(new HashSet<int> { 1001, 1002, 1003, 1004, 1005, 1006, 1031, 1033 },
            owner.FindModel(ApiType.category, (int)E_categoryType.Jigsaw)!.ids.ToHashSet());
    }
}
