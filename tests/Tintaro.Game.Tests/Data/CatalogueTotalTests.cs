/*
 * Tests how the picture catalogue grows and is searched. A fetch has two steps: UpdatePages turns
 * the server's total into page numbers, then UpdateToatlPicUrlModel requests them and, if they all
 * succeed, merges and saves. The tests that fetch pages first install an owner with Loaded and map
 * the page endpoint on the loopback server. The one-time flag in Prefs and the TotalPicResource
 * file show whether a run was committed. Further tests merge a newer template, look pictures up
 * and add records fetched by id.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Tests.Data;

public class CatalogueTotalTests : CatalogueTest
{
    /// <summary>
    /// Sets the page count apart from the records, so a case can pair 100 records with 10 known
    /// pages.
    /// </summary>
    private static TotalPicUrlModel WithRecords(int count, int pageCount)
    {
        var total = Catalogue(Enumerable.Range(1, count).Select(i => Item(i)).ToArray());
        total.pageCount = pageCount;
        return total;
    }

    /// <summary>
    /// The last page is the total over 20, rounded up: 45 gives 3 and 250 gives 13. With the flag
    /// set, fetching starts at the known page count; without it, three pages earlier, so 10 gives
    /// 7. A count of 3 cannot go back that far and starts at 3 itself. A total equal to the cached
    /// count gives no pages.
    /// </summary>
    [Theory]
    [InlineData(45, 40, 2, true, new[] { 2, 3 })]
    [InlineData(40, 40, 2, true, new int[0])]
    [InlineData(250, 100, 10, false, new[] { 7, 8, 9, 10, 11, 12, 13 })] // once per installation: the last four known pages again
    [InlineData(250, 100, 3, false, new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData(30, 0, 0, false, new[] { 1, 2 })] // pages count from 1
    [InlineData(0, 0, 0, false, new int[0])]
    public void PagesAreFetchedFromTheLastKnownOne(int serverTotal, int cached, int pageCount, bool flagSet, int[] pages)
    {
        if (flagSet) Prefs.SetInt(TotalPicUrlModel.ReplaceVersionKey, 1);
        var total = WithRecords(cached, pageCount);
        Assert.Equal(pages, total.UpdatePages(serverTotal));
        // Choosing pages sends nothing and sets no flag; with nothing to fetch the new last page is taken at once.
        Assert.Equal(flagSet, Prefs.HasKey(TotalPicUrlModel.ReplaceVersionKey));
        // Adding 19 rounds up, so 40 gives 2 and 0 gives 0. With pages still to fetch the old
        // count stays, because a failed fetch must start from it again.
        if (pages.Length == 0) Assert.Equal((serverTotal + 19) / 20, total.pageCount);
        else Assert.Equal(pageCount, total.pageCount);
    }

    [Fact]
    public void FetchedPagesMergeInPageOrderAndNeverReplaceAKnownRecord()
    {
        Loaded(BuiltIn(Catalogue()));
        var total = WithRecords(0, 10);
        var cached = Item(400);
        cached.preview = "http://old/400.png";
        total.datas.Add(cached);
        total.InitDic();
        // Page 5 answers first and page 7 last; 500 stands on two pages, 400 is already cached.
        Server.Map(Api("resource/all-resource"), r => r.QueryValue("page") switch
        {
            "7" => ServedReply.Json(PageJson(7, 140, "http://h7/", 700, 701), delayMs: 300),
            "8" => ServedReply.Json(PageJson(8, 140, "http://h8/", 500, 800), delayMs: 150),
            "9" => ServedReply.Json(PageJson(9, 140, "http://h9/", 900, 500, 400)),
            "10" => ServedReply.Json(PageJson(10, 140, "http://h10/", 1000)),
            _ => ServedReply.Error(404),
        });

        var pages = total.UpdatePages(200); // pages 7..10
        Run(total.UpdateToatlPicUrlModel(pages, 4));

        // Order follows the page number, not arrival: page 7 waits 300 ms and still comes right
        // after the cached 400. Picture 500 keeps page 8's copy although page 9 has no delay.
        Assert.Equal(new[] { 400, 700, 701, 500, 800, 900, 1000 }, Ids(total.datas));
        Assert.Equal("http://old/400.png", total.GetDataById(400)!.preview);
        Assert.Equal("http://h8/previews/500.png", total.GetDataById(500)!.preview);
        Assert.Equal("http://h8/bundles/p_500.aba", total.GetDataById(500)!.mask.aba);
        Assert.Equal(10, total.pageCount);
        Assert.Equal(1, Prefs.GetInt(TotalPicUrlModel.ReplaceVersionKey, 0));
        Assert.Equal(4, Server.RequestsTo(Api("resource/all-resource")).Count);
        var saved = DataUtility<TotalPicUrlModel>.LoadFromJSONorDefault(null, "TotalPicResource")!;
        Assert.Equal(Ids(total.datas), Ids(saved.datas));
    }

    /// <summary>
    /// The 404 carries a well-formed page with record 31, so reading the body without checking the
    /// status would be noticed.
    /// </summary>
    public static TheoryData<string, ServedReply> BadPages => new()
    {
        { "error status with a body", ServedReply.Error(404, PageJson(3, 60, "http://h/", 31)) },
        { "not JSON", ServedReply.Json("<html>busy</html>") },
        { "no answer within the time-out", ServedReply.NoAnswer },
    };

    [Theory]
    [MemberData(nameof(BadPages))]
    public void OneFailedPageKeepsEverythingAsItWas(string kind, ServedReply bad)
    {
        _ = kind;
        Loaded(BuiltIn(Catalogue()));
        var total = WithRecords(20, 4);
        Server.Map(Api("resource/all-resource"), r => r.QueryValue("page") == "3" ? bad : ServedReply.Json(PageJson(int.Parse(r.QueryValue("page")!), 140, "http://h/", 1000 + int.Parse(r.QueryValue("page")!))));

        var pages = total.UpdatePages(140);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, pages);
        RunFailing(total.UpdateToatlPicUrlModel(pages, 1));

        // Each good page would bring a new record (1001, 1002 and so on), so a count of 20 shows
        // that nothing of a partly failed run is kept.
        Assert.Equal(20, total.datas.Count);
        Assert.Equal(4, total.pageCount);
        Assert.False(Prefs.HasKey(TotalPicUrlModel.ReplaceVersionKey)); // the one-time re-fetch is still owed
        Assert.False(File.Exists(FileOf("TotalPicResource")));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, total.UpdatePages(140));
    }

    [Theory]
    [InlineData(3, 4, new[] { 10, 11, 1, 2 }, 4)]  // a newer template: its records first, then the cached ones it lacks
    [InlineData(3, 3, new[] { 1, 2, 10 }, 3)]      // not newer: nothing changes
    [InlineData(5, 4, new[] { 1, 2, 10 }, 5)]
    public void ANewerTemplateMergesWithTheCache(long cacheVersion, long templateVersion, int[] ids, long version)
    {
        var cache = Catalogue(Item(1), Item(2), Item(10, tag: "cached"));
        cache.version = cacheVersion;
        var template = Catalogue(Item(10, tag: "built in"), Item(11));
        template.version = templateVersion;

        cache.MergeItems(template);

        // For versions 3 and 4 the template's 10 and 11 lead, the cached 1 and 2 follow, and the
        // cached copy of 10 gives way.
        Assert.Equal(ids, Ids(cache.datas));
        Assert.Equal(version, cache.version);
        Assert.Equal(templateVersion > cacheVersion, File.Exists(FileOf("TotalPicResource")));
        if (templateVersion > cacheVersion)
        {
            Assert.Equal("built in", cache.GetDataById(10)!.tag);
            Assert.NotSame(template.datas[0], cache.datas[0]); // the template itself stays untouched
        }
    }

    [Fact]
    public void LookupsFindPicturesByIdFreeColourIdAndLevel()
    {
        var level = Item(7);
        level.unlock_type = (int)ResourcesUnlockType.ResourceUnlockTypeLevel;
        level.unlock_condition = "12";
        // The padded level stands before the exact one, so a lookup that read conditions as
        // numbers would return 8 instead of 7 for level 12.
        var padded = Item(8);
        padded.unlock_type = (int)ResourcesUnlockType.ResourceUnlockTypeLevel;
        padded.unlock_condition = "012";
        var rv = Item(9);
        rv.isVip = 1;
        var owner = Loaded(BuiltIn(Catalogue(Item(1001), padded, level, rv)));

        Assert.Equal(1001, owner.GetItemData(1001)!.id);
        Assert.Same(owner.GetItemData(1001), owner.GetItemData(101001));
        Assert.Null(owner.GetItemData(100000)); // not reduced: there is no picture 100000
        Assert.Null(owner.GetItemData(5));
        Assert.Equal(7, owner.GetItemDataByLevel(12)!.id);
        Assert.Null(owner.GetItemDataByLevel(13));
        Assert.True(owner.IsRVPicture(100009));
        Assert.False(owner.IsRVPicture(1001));
        Assert.False(owner.IsRVPicture(4242));
        Assert.Equal(new[] { 9 }, owner.totalPicUrlModel!.GetRvIds());
    }

    [Fact]
    public void RecordsFetchedByIdGetTheCdnRootAndNoSetValues()
    {
        // Picture 1 is already known, so its fetched copy is ignored and its preview stays empty.
        // For the new picture 2, an empty path stays empty instead of becoming the bare CDN root.
        var total = Catalogue(Item(1));
        total.UpdateDatas(new List<ResourcesItem>
        {
            EngineJson.FromJson<ResourcesItem>(RecordJson(2, tag: "jigsaw_3_2_0", label: 2)),
            EngineJson.FromJson<ResourcesItem>(RecordJson(1)),
        });
        var added = total.GetDataById(2)!;
        Assert.Equal(Cdn + "previews/2.png", added.preview);
        Assert.Equal(Cdn + "bundles/p_2.aba", added.mask.aba);
        Assert.Equal("", added.mask.abi);
        // The tag names a jigsaw set, yet the id stays -1: this route does not apply the tag's
        // values, unlike the Item helper, which calls ParseJigSaw.
        Assert.Equal(-1, added.jigsawId);
        Assert.Equal("", total.GetDataById(1)!.preview);
        Assert.True(File.Exists(FileOf("TotalPicResource")));
    }
}
