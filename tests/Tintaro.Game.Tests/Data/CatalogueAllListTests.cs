/*
 * Checks how the "All" list is put together at launch and how its recommended layout is dealt out.
 * The launch tests move one fixed clock from day to day, run UpdateCategoryAll(false) through
 * Launch, and then read the list ids, the statistics store and Prefs. State carries over from
 * launch to launch within a test, so the order of clock moves and launches matters, and
 * GetFirstLoginDate is called before the clock leaves the first day. The layout tests skip the
 * launch: RecommendedList fills a list by hand, and OnRecommendLogic writes its result into a list
 * the test passes in.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

public class CatalogueAllListTests : CatalogueTest
{
    private const int FirstDayAlbum = 1, DailyAlbum = 2;
    private static readonly DateTime Day1 = new(2025, 5, 10, 9, 0, 0);

    private readonly FixedDateClock _clock = new(FixedDateClock.Zone(2), Day1);

    /// <summary>
    /// xUnit makes a new instance for each test, so the shared DateManager starts again at Day1
    /// before each test body runs.
    /// </summary>
    public CatalogueAllListTests() => DateManager.Clock = _clock;

    /// <summary>Pictures 1..4 ordinary, 11..12 the first-day album, 5001.. the daily-update album.</summary>
    private static SODataManager BuiltInWithQueue(int dailyCount)
    {
        var items = new List<ResourcesItem> { Item(1), Item(2), Item(3), Item(4) };
        items.Add(Item(11, tag: "firstday", album: FirstDayAlbum));
        items.Add(Item(12, tag: "firstday", album: FirstDayAlbum));
        for (var i = 0; i < dailyCount; i++) items.Add(Item(5001 + i, tag: "dailyupdate", album: DailyAlbum));
        var builtIn = BuiltIn(Catalogue(items.ToArray()), Albums(
            new AlbumListItem { id = FirstDayAlbum, name = "Firstday" },
            new AlbumListItem { id = DailyAlbum, name = "Dailyupdate" }));
        // The template holds just the four ordinary pictures, so an id above 10 in the list after
        // a launch was put there by a launch.
        builtIn.allModelTemple!.ids = new List<int> { 1, 2, 3, 4 };
        return builtIn;
    }

    /// <summary>One launch of the app at the clock's time, without the server: the "All" list's ids after it.</summary>
    private List<int> Launch(SODataManager builtIn)
    {
        var owner = Loaded(builtIn);
        Run(owner.UpdateCategoryAll(false));
        return owner.allModel!.ids;
    }

    [Fact]
    public void TheDailyQueueReleasesOneSliceOnEachLaterDayTheAppRuns()
    {
        var builtIn = BuiltInWithQueue(87); // 87 / 29 = 3 a day
        // Called while the clock still stands on Day1, so the day offsets in the table count from
        // there.
        DateManager.GetFirstLoginDate();

        // (days after the first launch, ids the launch puts on top, released slices, day counter)
        var launches = new (int day, int[] added, int slices, int counter)[]
        {
            (0, new[] { 12, 11 }, 0, -1),          // first day: the first-day album on top, nothing released
            (1, new[] { 5003, 5002, 5001 }, 1, 0),
            (1, new int[0], 1, 0),                  // a second launch on the same day releases nothing
            (4, new[] { 5006, 5005, 5004 }, 2, 1), // three days skipped: still one slice
            (5, new[] { 5009, 5008, 5007 }, 3, 2),
        };
        var before = new List<int>();
        foreach (var (day, added, slices, counter) in launches)
        {
            _clock.SetLocal(Day1.AddDays(day));
            var ids = Launch(builtIn);
            // Ids are stored oldest first, so "on top" means at the end. The slice is appended
            // backwards, 5003, 5002, 5001, so that reading from the end gives 5001, 5002, 5003.
            // The filter drops the four ordinary pictures, and the comparison also proves that
            // earlier additions keep their places.
            Assert.Equal(before.Concat(added), ids.Where(id => id > 10));
            before = ids.Where(id => id > 10).ToList();
            var store = SODataManager.Instance!.statisticsDataStore!;
            Assert.Equal(slices, store.todayRookieQueue);
            // The counter moves once for each released slice, not once for each calendar day: it
            // is one less than the slice count, so day 4 gives 1 and day 5 gives 2. The default of
            // -1 stands for a launch that has released nothing yet.
            Assert.Equal(counter, Prefs.GetInt(AppConst.UpdateDailyQueueDayNum, -1));
        }
        Assert.Equal(new[] { 5001, 5002, 5003, 5004, 5005, 5006, 5007, 5008, 5009 }, SODataManager.Instance!.statisticsDataStore!.showedRookieQueueIds.Order());
        // Five launches ran on four different days (0, 1, 4 and 5), and the stored value ends at
        // 4, so the repeated launch on day 1 did not raise it.
        Assert.Equal(4, Prefs.GetInt(AppConst.IS_FIRST_DAY, -1));
        // The list reads newest first: today's slice in album order, then the earlier slices.
        Assert.Equal(new[] { 5007, 5008, 5009, 5004 }, Ids(SODataManager.Instance!.allModel!.datas.AsEnumerable().Reverse().Take(4)));
    }

    /// <summary>
    /// With two pictures a day, the launch on day 1 releases 5001 and 5002. A category list that
    /// also names 5003 and 5004 must not show those two yet.
    /// </summary>
    [Fact]
    public void OtherListsHoldBackTheUnreleasedPicturesOfTheDailyAlbum()
    {
        var builtIn = BuiltInWithQueue(58); // 2 a day
        DateManager.GetFirstLoginDate();
        Launch(builtIn);
        _clock.SetLocal(Day1.AddDays(1));
        Launch(builtIn);
        var owner = SODataManager.Instance!;

        var list = owner.UpdateModel(ApiType.category, owner.totalPicUrlModel!, new[] { 1, 5001, 5002, 5003, 5004 }, (int)E_categoryType.Animal)!;

        Assert.Equal(new[] { 1, 5001, 5002 }, Ids(list.datas));
        // Only datas is filtered. The ids keep all five entries, the unreleased ones included, so
        // the two collections differ in length here.
        Assert.Equal(5, list.ids.Count);
        Assert.True(owner.IsIdExistInDailyUpdate(5003));
        Assert.False(owner.IsIdExistInDailyUpdate(1));
    }

    /// <summary>
    /// The daily amount is a whole-number division: 28 / 29 gives 0 and releases nothing, 29 / 29
    /// gives 1, and 87 / 29 gives 3. The guide flag is on in each case, even when the slice is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(28, 0, new int[0])]
    [InlineData(29, 1, new[] { 5001 })]
    [InlineData(87, 3, new[] { 5003, 5002, 5001 })]
    public void TheSliceIsTheAlbumDividedBy29(int albumSize, int perDay, int[] firstSlice)
    {
        var builtIn = BuiltInWithQueue(albumSize);
        DateManager.GetFirstLoginDate();
        Launch(builtIn);
        _clock.SetLocal(Day1.AddDays(1));
        var ids = Launch(builtIn);
        Assert.Equal(perDay, SODataManager.Instance!.allModel!.everyDayImgCount);
        Assert.Equal(firstSlice, ids.Where(id => id > 5000));
        Assert.True(SODataManager.Instance!.allModel!.isAddGuideDailyUpdate);
    }

    /// <summary>
    /// On day zero the guide flag is already on although the release count is still 0, so the flag
    /// does not depend on a slice having been released.
    /// </summary>
    [Fact]
    public void OnTheFirstDayTheGuideGroupsAreOnWithNothingReleased()
    {
        DateManager.GetFirstLoginDate();
        Launch(BuiltInWithQueue(87));
        var all = SODataManager.Instance!.allModel!;
        Assert.True(all.isFirstDay);
        Assert.True(all.isAddGuideDailyUpdate);
        Assert.Equal(0, SODataManager.Instance!.statisticsDataStore!.todayRookieQueue);
    }

    // ---- the recommended layout -------------------------------------------------------------------------

    /// <summary>An "All" list (oldest first) of <paramref name="recommended"/> pictures tagged "cat" (ids 1..) and <paramref name="normal"/> others (ids 101..).</summary>
    private AllUrlModel RecommendedList(int recommended, int normal, int popular = 0)
    {
        // Ids are added in descending order because the list is oldest first. Read from its end,
        // each group then comes out ascending: 1, 2, 3 for "cat" and 101, 102, 103 for "dog".
        var items = new List<ResourcesItem>();
        for (var i = recommended; i >= 1; i--) items.Add(Item(i, tag: "cat"));
        for (var i = normal; i >= 1; i--) items.Add(Item(100 + i, tag: "dog"));
        for (var i = 1; i <= popular; i++) items.Add(Item(900 + i, tag: "bird"));
        var builtIn = BuiltIn(Catalogue(items.ToArray()));
        // Set before Loaded builds the owner from these templates. The 900s are kept out of the
        // "All" ids below, so they can enter a layout only through this rank list.
        builtIn.rankModelTemples.Single(m => m.rankType == E_rankType.popular).ids = Enumerable.Range(901, popular).ToList();
        var owner = Loaded(builtIn);
        DateManager.GetFirstLoginDate();
        _clock.SetLocal(Day1.AddDays(3)); // a later day
        // This tag is what turns the "cat" pictures into recommended ones; "dog" and "bird" stay
        // without a match.
        ServerPlayerPicInfoModel.Instance.AddTag("cat");
        var all = owner.allModel!;
        // The ids are replaced after loading, and FillDatas must follow so that datas holds the
        // matching records.
        all.ids = items.Where(i => i.id < 900).Select(i => i.id).ToList();
        all.FillDatas(owner.totalPicUrlModel!);
        return all;
    }

    /// <summary>
    /// Takes positions, with the start left out and the end included: Rec(8, 16) is 9 to 16. Normal
    /// counts the same way from 101, so Normal(4, 8) is 105 to 108.
    /// </summary>
    private static IEnumerable<int> Rec(int from, int to) => Enumerable.Range(from + 1, to - from);

    private static IEnumerable<int> Normal(int from, int to) => Enumerable.Range(101 + from, to - from);

    /// <summary>
    /// Recommended pictures go in pages of eight and normal ones in pages of four. 20 and 9 make
    /// three pages each, the last ones short (4 and 1). 16 and 12 make two and three, so the
    /// smaller count sets the number of rounds and 109 to 112 follow at the end.
    /// </summary>
    public static TheoryData<int, int, int[]> LayoutCases => new()
    {
        // P = 3, N = 3: three rounds of eight and four, nothing left over
        { 20, 9, Rec(0, 8).Concat(Normal(0, 4)).Concat(Rec(8, 16)).Concat(Normal(4, 8)).Concat(Rec(16, 20)).Concat(Normal(8, 9)).ToArray() },
        // P = 2, N = 3: two rounds, then the normal pictures left over
        { 16, 12, Rec(0, 8).Concat(Normal(0, 4)).Concat(Rec(8, 16)).Concat(Normal(4, 8)).Concat(Normal(8, 12)).ToArray() },
        // no normal pictures: K = 0, the recommended ones follow alone
        { 9, 0, Rec(0, 9).ToArray() },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void RecommendedAndNormalPagesTakeTurns(int recommended, int normal, int[] expected)
    {
        var all = RecommendedList(recommended, normal);
        var laid = new List<ResourcesItem>();
        all.OnRecommendLogic(laid);
        Assert.Equal(expected, Ids(laid));
        Assert.All(laid.Where(i => i.id < 100), i => Assert.True(i.isRecommondPic));
        Assert.All(laid.Where(i => i.id > 100), i => Assert.Equal(PageRankType.Normal, i.pageRankType));
    }

    /// <summary>
    /// Three matching pictures do not fill a page of eight, so both popular ones join them, which
    /// still leaves the page short at five. The added ones carry the Recommand page rank like the
    /// rest, and their order among themselves is left open, hence the sort.
    /// </summary>
    [Fact]
    public void AShortRecommendedGroupIsToppedUpFromThePopularList()
    {
        var all = RecommendedList(3, 4, popular: 2);
        var laid = new List<ResourcesItem>();
        all.OnRecommendLogic(laid);
        Assert.Equal(new[] { 1, 2, 3 }, Ids(laid.Take(3)));
        Assert.Equal(new[] { 901, 902 }, Ids(laid.Skip(3).Take(2)).Order());
        Assert.All(laid.Take(5), i => Assert.Equal(PageRankType.Recommand, i.pageRankType));
        Assert.Equal(Normal(0, 4), Ids(laid.Skip(5)));
    }

    /// <summary>
    /// Picture 1 is finished and 2 was shown before, which leaves 3. Once 3 is marked as shown too,
    /// the memory of shown pictures is cleared and 2 and 3 return, while 1 stays out because being
    /// finished is not part of that memory.
    /// </summary>
    [Fact]
    public void FinishedOrAlreadyShownPicturesAreNotRecommendedUntilNoneIsLeft()
    {
        var all = RecommendedList(3, 2);
        var info = ServerPlayerPicInfoModel.Instance;
        info.SetPicInfoState(1, PlayerPicInfoState.Finished);
        info.AddRecommandId(2);
        var laid = new List<ResourcesItem>();
        all.OnRecommendLogic(laid);
        Assert.Equal(new[] { 3 }, Ids(laid.Where(i => i.isRecommondPic)));

        info.AddRecommandId(3);
        // The same output list is passed again. The exact result below holds only because the call
        // replaces the old contents instead of adding to them.
        all.OnRecommendLogic(laid);
        // Nothing qualified: the memory of shown pictures is dropped and the sort repeated once.
        Assert.Equal(new[] { 2, 3 }, Ids(laid.Where(i => i.isRecommondPic)).Order());
        Assert.True(info.IsAgreeRecommand(2));
    }

    [Fact]
    public void OnTheFirstLoginDayTheGuideGroupLeadsWhenTheDayBegins()
    {
        var all = RecommendedList(8, 4);
        // RecommendedList left the clock three days on, and the guide group is wanted here on the
        // first login day.
        _clock.SetLocal(Day1); // back to the first day
        var guide = all.datas.First(i => i.id == 101);
        // Retagging 101 moves it from the normal pictures to the guide group, so the normal part
        // of the expected layout starts at 102, written Normal(1, 4).
        guide.tag = "firstday";
        all.isAddGuideDailyUpdate = true;
        GameConfig.TodayFirstLogin = true;
        var laid = new List<ResourcesItem>();

        all.OnRecommendLogic(laid);
        Assert.Equal(new[] { 101 }.Concat(Rec(0, 8)).Concat(Normal(1, 4)), Ids(laid));

        GameConfig.ForceRefreshData = true; // a pull-to-refresh: the guide goes after the first recommended page
        all.OnRecommendLogic(laid);
        Assert.Equal(Rec(0, 8).Concat(new[] { 101 }).Concat(Normal(1, 4)), Ids(laid));
    }
}
