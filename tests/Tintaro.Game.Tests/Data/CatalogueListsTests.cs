/*
 * Checks the smaller catalogue models, the URLs the content API is asked for, and the content
 * version. The model tests fill a model from a small catalogue and then look at both the model and
 * the shared picture records, since filling writes values such as a day distance or a bonus code
 * into those records. Where a saved file matters, its write time is set back first, so that a
 * rewrite can be told from no write. The version tests go through the test server and Prefs, with
 * a built-in text as the fallback.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

/// <summary>The daily, bonus, album, banner and discover models, the list URLs and the content version.</summary>
public class CatalogueListsTests : CatalogueTest
{
    private static readonly DateTime Noon = new(2025, 5, 10, 12, 0, 0);

    private static int Unix(DateTime utc) => (int)new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// The distance counts whole UTC dates back from today and ignores the time of day. With the
    /// clock at noon, 06:00 of the same date gives 0, 24 hours before midnight gives 1, and 72
    /// hours before gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]       // today 00:00 UTC
    [InlineData(-24, 1)]     // yesterday
    [InlineData(6, 0)]       // later today, still today in UTC
    [InlineData(-72, 3)]
    public void ADaysDistanceFromTodayReachesItsRecords(int hoursFromMidnight, int distance)
    {
        DateManager.Clock = new FixedDateClock(TimeZoneInfo.Utc, Noon);
        var total = Catalogue(Item(1), Item(2));
        var daily = new DailyUrlModel();
        // Id 404 has no record in the catalogue, which holds only 1 and 2.
        daily.dailyDays.data = new[] { new DailyOneDay { date = Unix(Noon.Date.AddHours(hoursFromMidnight)), resources = new[] { 1, 404 } } };

        daily.FillDatas(total);

        Assert.Equal(distance, daily.dailyDays.data[0].TodayDisDays);
        Assert.Equal(distance, total.GetDataById(1)!.todayDisDays);
        // Picture 2 is on no day, so its record keeps the NotDaily marker instead of a distance.
        Assert.Equal(ResourcesItem.NotDaily, total.GetDataById(2)!.todayDisDays);
        Assert.Equal(new[] { 1 }, Ids(daily.dailyDays.data[0].items));
        Assert.True(daily.IsExistById(404)); // an id without a record stays in the day
    }

    /// <summary>
    /// Days are filled in array order and each writes to the same shared record: today sets 0, then
    /// the day two days back overwrites it with 2. The order of the days therefore decides the
    /// result.
    /// </summary>
    [Fact]
    public void ARecordOnSeveralDaysKeepsTheLastDaysDistanceAndAnEmptyFetchChangesNothing()
    {
        DateManager.Clock = new FixedDateClock(TimeZoneInfo.Utc, Noon);
        var total = Catalogue(Item(1));
        var daily = new DailyUrlModel();
        daily.dailyDays.data = new[]
        {
            new DailyOneDay { date = Unix(Noon.Date), resources = new[] { 1 } },
            new DailyOneDay { date = Unix(Noon.Date.AddDays(-2)), resources = new[] { 1 } },
        };
        daily.FillDatas(total);
        Assert.Equal(2, total.GetDataById(1)!.todayDisDays);

        // A newly made DailyAllDays brings no days. UpdateDaily reports false and leaves the two
        // stored days in place, so an empty answer cannot wipe the list.
        Assert.False(daily.UpdateDaily(new DailyAllDays(), total));
        Assert.Equal(2, daily.dailyDays.data.Length);
    }

    /// <summary>
    /// Id 9 has no record, so it stays in ids but is missing from datas. Both lists otherwise
    /// follow the order of the entries, not the order of the ids.
    /// </summary>
    [Fact]
    public void BonusPicturesPairWithTheirCodes()
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2), Item(3))));
        var entries = new[]
        {
            new BonusItemData { id = 2, Code = "SPRING" },
            new BonusItemData { id = 3, Code = "SPRING" },
            new BonusItemData { id = 1, Code = "CAT" },
            new BonusItemData { id = 9, Code = "GONE" },
        };

        var bonus = owner.UpdateBonusModel(owner.totalPicUrlModel!, entries);

        Assert.Equal(new[] { 2, 3, 1, 9 }, bonus.ids);
        Assert.Equal(new[] { 2, 3, 1 }, Ids(bonus.datas));
        Assert.Equal(2, bonus.GetBonusImagePreview("SPRING")!.id); // the first in list order
        // Codes are matched by exact case, so "spring" does not find "SPRING".
        Assert.Null(bonus.GetBonusImagePreview("spring"));
        Assert.Equal("CAT", owner.GetItemData(1)!.bonusCode);        // the shared record carries its code
        owner.dataStore.AddBonusUnlockId(3);
        owner.dataStore.AddBonusUnlockId(1);
        // GetData counts back from the latest unlock. After 3 and then 1 were unlocked, index 0 is
        // 1, index 1 is 3, and index 2 is past the end and gives null.
        Assert.Equal(1, bonus.GetData(0)!.id);                       // the most recently unlocked
        Assert.Equal(3, bonus.GetData(1)!.id);
        Assert.Null(bonus.GetData(2));
    }

    /// <summary>
    /// Only the id sequence is compared. New codes for the unchanged ids 1, 2 are ignored and the
    /// file is left alone, while the same ids in the order 2, 1 count as a change and bring the new
    /// codes in.
    /// </summary>
    [Fact]
    public void BonusEntriesAreTakenOnlyWhenTheirIdsChange()
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2))));
        var file = FileOf("Bonus");
        owner.UpdateBonusModel(owner.totalPicUrlModel!, new[] { new BonusItemData { id = 1, Code = "A" }, new BonusItemData { id = 2, Code = "B" } });
        var written = File.GetLastWriteTimeUtc(file);
        // Set back an hour so that even a rewrite within the clock's resolution would show as a
        // different time.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));

        owner.UpdateBonusModel(owner.totalPicUrlModel!, new[] { new BonusItemData { id = 1, Code = "X" }, new BonusItemData { id = 2, Code = "Y" } });
        Assert.Equal("A", owner.GetItemData(1)!.bonusCode);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));

        owner.UpdateBonusModel(owner.totalPicUrlModel!, new[] { new BonusItemData { id = 2, Code = "Y" }, new BonusItemData { id = 1, Code = "X" } });
        Assert.Equal("X", owner.GetItemData(1)!.bonusCode);
        Assert.Equal(new[] { 2, 1 }, owner.bonusModel!.ids);
    }

    /// <summary>
    /// The page size is taken from the number of albums on the page received, and the division
    /// rounds up: 45 / 20 gives 3 and 40 / 20 gives 2. An empty page must not lead to a division by
    /// zero, so a total of 5 gives one page and a total of 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(45, 20, 3)]
    [InlineData(40, 20, 2)]
    [InlineData(5, 0, 1)]
    [InlineData(0, 0, 0)]
    public void TheAlbumPageCountComesFromAPagesTotal(int total, int onPage, int pageCount)
    {
        var albums = new AlbumListUrlModel();
        // Only the array's length matters here; its entries stay null.
        albums.SetPageCount(new AlbumListModel { total = total, data = new AlbumListItem[onPage] });
        Assert.Equal(pageCount, albums.pageCount);
    }

    /// <summary>
    /// Page numbers are compared as text, so "10", "11" and "12" come before "2". Code that walks
    /// the pages must not expect numeric order.
    /// </summary>
    [Fact]
    public void AlbumPagesSortByTheirTextAndAreFoundByName()
    {
        var albums = new AlbumListUrlModel();
        foreach (var p in new[] { 3, 12, 1, 10, 2, 11, 4, 5, 6, 7, 8, 9 })
            albums.FillPageInOrder(new AlbumListModel { page = p.ToString(), data = new[] { new AlbumListItem { id = p * 100 } } });
        // Filling page 2 a second time replaces its contents instead of adding another page: there
        // are still twelve pages, and album 200 gives way to 222.
        albums.FillPageInOrder(new AlbumListModel { page = "2", data = new[] { new AlbumListItem { id = 222 } } });

        Assert.Equal(new[] { "1", "10", "11", "12", "2", "3", "4", "5", "6", "7", "8", "9" }, albums.datas.Select(d => d.page));
        Assert.Equal(new[] { 100, 1000, 1100, 1200, 222, 300 }, albums.GetAlbumsId().Take(6));

        albums.datas[0].data = new[]
        {
            new AlbumListItem { id = 1, name = "Firstday" },
            new AlbumListItem { id = 2, name = "firstDay" },
            new AlbumListItem { id = 3, name = "Dailyupdate" },
        };
        // The lookup finds the stored "Firstday" although it was asked for in lower case, and an
        // unknown name gives null.
        Assert.Equal(1, albums.GetAlbumByName("firstday")!.id);
        Assert.Null(albums.GetAlbumByName("Lastday"));
        // GetTrueModel leaves out "Firstday" and "Dailyupdate" but keeps "firstDay", so here the
        // case of the name does count. The id filter limits the check to the three albums just put
        // in, as the other pages' ids start at 222.
        Assert.Equal(new[] { 2 }, albums.GetTrueModel().Where(a => a.id < 4).Select(a => a.id));
    }

    /// <summary>
    /// Only a strictly higher template version wins. With equal versions, or a newer cache, the
    /// cached album 50 stays and the file is not touched.
    /// </summary>
    [Theory]
    [InlineData(5, 6, new[] { 60 }, true)]   // a newer template replaces the cache, which is rewritten
    [InlineData(6, 6, new[] { 50 }, false)]
    [InlineData(7, 6, new[] { 50 }, false)]
    public void TheAlbumListCacheGivesWayToANewerTemplate(long cached, long template, int[] ids, bool rewritten)
    {
        var cache = new AlbumListUrlModel { version = cached, datas = { new AlbumListModel { page = "1", data = new[] { new AlbumListItem { id = 50 } } } } };
        cache.SaveToJson();
        var file = FileOf(AlbumListUrlModel.SaveName);
        // A fixed old time marks the file, so that any later write is visible by comparison.
        File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1));
        var built = new AlbumListUrlModel { version = template, datas = { new AlbumListModel { page = "1", data = new[] { new AlbumListItem { id = 60 } } } } };

        var loaded = AlbumListUrlModel.LoadFromJSONorDefault(built)!;

        Assert.Equal(ids, loaded.GetAlbumsId());
        Assert.Equal(rewritten, File.GetLastWriteTimeUtc(file) != new DateTime(2020, 1, 1));
        // Even when the template's content is taken, the result is a separate object, so the
        // loaded list and the built-in template are not one instance.
        Assert.NotSame(built, loaded);
    }

    /// <summary>
    /// The ids arrive as comma-separated text. The part "x" is skipped without dropping the row, so
    /// "12,x,15" gives 12 and 15. The number 2 becomes the WallPaper type, and the single title
    /// becomes a list of one.
    /// </summary>
    [Fact]
    public void DiscoverRowsKeepOnlyTheAlbumIdsThatAreNumbers()
    {
        var model = new DiscoverServerModel
        {
            data = { data = { new DiscoverServerData { id = 4, type = 2, albumId = "12,x,15", title = "Walls" } } },
        };
        model.UpdateRundatas();
        var row = Assert.Single(model.runDatas);
        Assert.Equal((4, DiscoverServerDataType.WallPaper), (row.id, row.type));
        Assert.Equal(new[] { 12, 15 }, row.ids);
        Assert.Equal(new[] { "Walls" }, row.titles);
    }

    // ---- URLs and mappings ------------------------------------------------------------------------------

    [Theory]
    [InlineData(ApiType.rank, 3, "/prod/tintaro/resource/rank-new?type=3")]
    [InlineData(ApiType.category, 14, "/prod/tintaro/resource/category-new?category=14")]
    [InlineData(ApiType.album, 55, "/prod/tintaro/resource/album-new?id=55")]
    [InlineData(ApiType.all, 9, "/prod/tintaro/resource/all-new")]
    [InlineData(ApiType.bonus, 9, "/prod/tintaro/resource/bonus-new")]
    [InlineData(ApiType.vip, 9, "/prod/tintaro/resource/vip-new")]
    [InlineData(ApiType.daily, 0, "/prod/tintaro/resource/daily")]
    [InlineData(ApiType.weekly, 0, "/prod/tintaro/resource/weekly")]
    [InlineData(ApiType.totalPic, 0, "/prod/tintaro/resource/totalPic")]
    [InlineData(ApiType.recent, 2, "/prod/tintaro/resource/recent")]
    public void ListUrlsAreTheKindsNameAndSuffix(ApiType kind, int parameter, string path)
    {
        // The 7 passed as second argument appears in none of the paths. The third argument is used
        // only by rank, category and album, each under its own query name, and the kinds daily,
        // weekly, totalPic and recent go without the "-new" suffix.
        Assert.Equal(Server.Host + path, ApiUtils.PageUrl(kind, 7, parameter));
    }

    /// <summary>
    /// The region comes from Prefs, not from the arguments, so the 5 passed below has no effect.
    /// With nothing stored the parameter stays in place with an empty value, and a space is escaped
    /// as %20.
    /// </summary>
    [Theory]
    [InlineData(null, "/prod/tintaro/resource/country-new?country=")]
    [InlineData("US", "/prod/tintaro/resource/country-new?country=US")]
    [InlineData("a b", "/prod/tintaro/resource/country-new?country=a%20b")]
    public void TheCountryListCarriesTheStoredRegion(string? region, string path)
    {
        if (region is not null) Prefs.SetString(AppConst.LOCAL_COUNTRY_NAME, region);
        Assert.Equal(Server.Host + path, ApiUtils.PageUrl(ApiType.country, 0, 5));
    }

    [Fact]
    public void OtherUrlsOfTheContentApi()
    {
        Assert.Equal(Server.Host + "/prod/tintaro/album/list?page=2&isVip=0", ApiUtils.AlbumListUrl(2, 0));
        // The second argument of RecentUrl does not show up in the address, unlike the one of
        // AlbumListUrl above.
        Assert.Equal(Server.Host + "/prod/tintaro/resource/recent?page=3", ApiUtils.RecentUrl(3, 1));
        Assert.Equal(Server.Host + "/prod/tintaro/resource/all-resource?page=4", TotalPicUrlModel.AllPicUrl(4));
        Assert.Equal(Server.Host + "/prod/tintaro/resource/list_detail?resourceIds=5,6,7", SODataManager.ListDetailPicUrl(new[] { 5, 6, 7 }));
        // An empty id list still gives a well-formed address with an empty resourceIds value, not
        // an exception.
        Assert.Equal(Server.Host + "/prod/tintaro/resource/list_detail?resourceIds=", SODataManager.ListDetailPicUrl(Array.Empty<int>()));
    }

    /// <summary>
    /// Each tag is sent through three separate mappings, and one that does not apply answers with
    /// min: a rank tag has no category and a category tag has no rank. Max and the value 25 give
    /// none and both mins.
    /// </summary>
    [Theory]
    [InlineData(PageTagType.Feature, ApiType.rank, E_categoryType.min, E_rankType.feature)]
    [InlineData(PageTagType.Favorite, ApiType.rank, E_categoryType.min, E_rankType.favorate)]
    [InlineData(PageTagType.Trending, ApiType.rank, E_categoryType.min, E_rankType.trend)]
    [InlineData(PageTagType.Popular, ApiType.rank, E_categoryType.min, E_rankType.popular)]
    [InlineData(PageTagType.Animal, ApiType.category, E_categoryType.Animal, E_rankType.min)]
    [InlineData(PageTagType.Others, ApiType.category, E_categoryType.Others, E_rankType.min)]
    [InlineData(PageTagType.Jigsaw, ApiType.category, E_categoryType.Jigsaw, E_rankType.min)]
    [InlineData(PageTagType.level, ApiType.category, E_categoryType.level, E_rankType.min)]
    [InlineData(PageTagType.Recent, ApiType.recent, E_categoryType.min, E_rankType.min)]
    [InlineData(PageTagType.Bonus, ApiType.bonus, E_categoryType.min, E_rankType.min)]
    [InlineData(PageTagType.Country, ApiType.country, E_categoryType.min, E_rankType.min)]
    [InlineData(PageTagType.All, ApiType.all, E_categoryType.min, E_rankType.min)]
    [InlineData(PageTagType.Max, ApiType.none, E_categoryType.min, E_rankType.min)]
    [InlineData((PageTagType)25, ApiType.none, E_categoryType.min, E_rankType.min)]
    public void HomeTagsMapToListKinds(PageTagType tag, ApiType kind, E_categoryType category, E_rankType rank)
    {
        Assert.Equal((kind, category, rank), (ApiUtils.PageType2ApiType(tag), ApiUtils.PageType2Category(tag), ApiUtils.PageType2Rank(tag)));
        // Only category tags can be mapped back. Tags without a category share min, which cannot
        // name one of them.
        if (category != E_categoryType.min) Assert.Equal(tag, ApiUtils.Category2PageType(category));
    }

    /// <summary>
    /// These categories have no tag of their own, so Max serves as the "no tag" answer, and callers
    /// have to check for it before using the result.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(15)]
    [InlineData(0)]
    [InlineData(17)]
    public void CategoriesWithoutAHomeTagGiveMax(int category)
    {
        Assert.Equal(PageTagType.Max, ApiUtils.Category2PageType((E_categoryType)category));
    }

    // ---- content version ----------------------------------------------------------------------------------

    private const string BuiltInVersion = "{\"bannerVersion\":1,\"albumVersion\":2,\"recentVersion\":3,\"eventVersion\":4,\"total\":12}";

    /// <summary>
    /// The data manager must exist first, because the version model falls back on the built-in text
    /// it holds.
    /// </summary>
    private VersionModel Version()
    {
        SODataManager.CreatFromDefault(BuiltIn(Catalogue(), version: BuiltInVersion));
        return Model<VersionModel>.Instance;
    }

    /// <summary>
    /// Each row gives the sync flag, the server's reply, and the expected total and eventVersion.
    /// The built-in values are 12 and 4, so a row ending in those two shows that the reply was not
    /// used.
    /// </summary>
    public static TheoryData<bool, ServedReply, int, int> VersionCases => new()
    {
        { false, ServedReply.Json("{\"total\":99}"), 12, 4 },                                // no sync: built-in, no request
        { true, ServedReply.Json("{\"total\":99,\"eventVersion\":7,\"bannerVersion\":5}"), 99, 7 },
        { true, ServedReply.Error(404, "{\"total\":99}"), 12, 4 },                            // error status: built-in
        { true, ServedReply.Json("{\"total\":99}", delayMs: 2600), 12, 4 },                  // slower than 2 s: built-in
    };

    [Theory]
    [MemberData(nameof(VersionCases))]
    public void TheContentVersionComesFromTheServerOrTheBuiltInText(bool sync, ServedReply reply, int total, int eventVersion)
    {
        Server.Map(Api("version"), reply);
        var version = Version();
        var taken = 0;
        // Counts how often the event is raised: exactly once is expected in each row, also when
        // the built-in text is taken.
        VersionModel.OnVersionTaken += () => taken++;

        Run(version.GetRemoteVersionData(sync));

        Assert.Equal((total, eventVersion), (version.total, version.eventVersion));
        Assert.Equal(total, Model<VersionModel>.Instance.total);
        // The total is written to Prefs as well, in the fallback cases too.
        Assert.Equal(total, Prefs.GetInt(VersionModel.TotalKey, -1));
        Assert.True(version.isInited);
        Assert.Equal(1, taken);
        // Without sync the server must not be contacted at all; with it there is one request and
        // no retry, even after an error or a late reply.
        Assert.Equal(sync ? 1 : 0, Server.RequestsTo(Api("version")).Count);
    }

    /// <summary>
    /// The reply names only eventVersion, so total keeps the stored 33 and is not filled from the
    /// built-in 12.
    /// </summary>
    [Fact]
    public void AMissingMemberLeavesTheStoredValueAndUnreadableTextChangesNothing()
    {
        Prefs.SetInt(VersionModel.TotalKey, 33);
        Server.Map(Api("version"), ServedReply.Json("{\"eventVersion\":8}"));
        var version = Version();
        Run(version.GetRemoteVersionData(true));
        Assert.Equal((33, 8), (version.total, version.eventVersion));

        Server.Map(Api("version"), ServedReply.Json("not json"));
        var fresh = new VersionModel();
        // Unlike an error status or a slow reply, text that cannot be parsed makes the call fail
        // instead of falling back. The model stays uninitialised, and the new object still shows
        // 33 and 8, the values stored before.
        RunFailing(fresh.GetRemoteVersionData(true));
        Assert.False(fresh.isInited);
        Assert.Equal((33, 8), (fresh.total, fresh.eventVersion));
    }
}
