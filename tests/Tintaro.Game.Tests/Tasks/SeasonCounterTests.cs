/*
 * Checks the daily and season counters kept in Prefs: which ones a new day or month clears, how
 * the models write them through, and when the red dot for unclaimed rewards lights. Tests seed
 * Prefs, the sign-in record and the task file, run the game's own reset or model call, and read
 * the result back from Prefs, the models or an event. Seeding comes first, because the reset and
 * the dot work from what is stored. Claims are keyed by a row's position in its table, so row
 * order and table length matter. The last tests cover the tables themselves, both built in and
 * broken.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Flow;

namespace Tintaro.Game.Tests.Tasks;

public class SeasonCounterTests : FlowTest
{
    /// <summary>
    /// Stores a sign-in record with the given days signed. The three counters get different values
    /// (9, 2 and 5), so a reset that clears the wrong one shows up as a wrong number.
    /// </summary>
    private static void SignIn(params int[] days) =>
        Prefs.SetString(AppConst.Weekly_Sign_In_Days, EngineJson.ToJson(new WeeklySigninData { days = days.ToList(), seasonSigninCount = 9, seasonFinishWeekSignin = 2, allFinishWeekSignin = 5 }));

    [Theory]
    [InlineData("2026-03-10T00:00:00", false, false)] // same day
    [InlineData("2026-03-09T00:00:00", true, false)]  // yesterday, same month
    [InlineData("2026-02-28T00:00:00", true, true)]   // last month
    public void TheStartUpResetsClearTheDayAndTheMonthButKeepTheWalletsAndTheAlbumCounter(string lastLogin, bool day, bool month)
    {
        Prefs.SetString(AppConst.LAST_LOGIN_TIME, lastLogin);
        Prefs.SetInt(AppConst.KEY_COUNT, 3);
        Prefs.SetInt(AppConst.DIAMOND_COUNT, 250);
        Prefs.SetInt(AppConst.seasonDiamondUnlockAllAlbum, 2);
        Prefs.SetInt(AppConst.seasonUseHintCount, 6);
        Prefs.SetInt(AppConst.seasonUseBucketCount, 4);
        Prefs.SetInt(GameMode.TODAY_SCORE, 60);
        Prefs.SetInt(GameMode.TODAY_SHARE_PIC, 1);
        Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS + "0", 1);
        Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + "20", 1); // beyond the reset range
        Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "3", 1);
        // Position 80 lies past the last season claim that the monthly reset clears, so this key
        // stays 1 even when position 3 goes back to 0.
        Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "80", 1);
        SignIn(1);
        // One row per list, so a count of 0 or 1 afterwards tells whether that list was emptied.
        File.WriteAllText(DataManagerPath(), "{\"dailyTaskItems\":[{\"task_id\":\"1\",\"taskState\":3}],\"weeklyTaskItems\":[{\"task_id\":\"1\",\"taskState\":3}],\"seasonTaskItems\":[{\"task_id\":\"101\",\"taskState\":2}]}");

        // The reset runs before the explicit load, so it has to read the task file itself;
        // otherwise the load on the next line would bring the cleared rows back.
        new GameObject("mode").AddComponent<GameMode>().ResetAllDailyTaskData();
        TaskDataStore.Instance.LoadDataFromDisk();

        Assert.Equal(day ? 0 : 60, Prefs.GetInt(GameMode.TODAY_SCORE));
        Assert.Equal(day ? 0 : 1, Prefs.GetInt(GameMode.TODAY_SHARE_PIC));
        Assert.Equal(day ? 0 : 1, Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS + "0"));
        Assert.Equal(1, Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + "20"));
        Assert.Equal(month ? 0 : 6, Prefs.GetInt(AppConst.seasonUseHintCount));
        Assert.Equal(month ? 0 : 4, Prefs.GetInt(AppConst.seasonUseBucketCount));
        Assert.Equal(month ? 0 : 1, Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "3"));
        Assert.Equal(1, Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "80"));
        Assert.Equal(day ? 0 : 1, TaskDataStore.Instance.taskSaveData.dailyTaskItems.Count);
        Assert.Equal(month ? 0 : 1, TaskDataStore.Instance.taskSaveData.seasonTaskItems.Count);
        // The weekly list keeps its row in all three cases, even when the last login lies in an
        // earlier month.
        Assert.Single(TaskDataStore.Instance.taskSaveData.weeklyTaskItems);

        var signin = WeeklyTaskModel.ReadSignin()!;
        // A new month zeroes two counters of the record while the third and the signed days
        // survive, so the reset cannot simply delete the record.
        Assert.Equal(month ? 0 : 9, signin.seasonSigninCount);
        Assert.Equal(month ? 0 : 2, signin.seasonFinishWeekSignin);
        Assert.Equal(5, signin.allFinishWeekSignin);
        Assert.Equal(new[] { 1 }, signin.days);

        // Never reset: the wallets and the album counter.
        var model = SeasonTaskModel.Instance;
        Assert.Equal(3, model.keyCount.Value);
        Assert.Equal(250, model.diamondCount.Value);
        Assert.Equal(2, model.m_unlockDiamondAlbumCount);
        Assert.Equal(month ? 0 : 9, model.unlockWeeklyJigsawCount);
    }

    [Fact]
    public void TheAlbumCounterGrowsOnlyWhenADiamondUnlockCompletesAnAlbum()
    {
        Launch();
        var catalogue = Tintaro.Game.Data.Server.SODataManager.Instance!;
        var all = catalogue.totalPicUrlModel!.datas;
        var inAlbum = all.Where(p => p.album == 102).Select(p => p.id).ToList();
        // With a single picture the loop below would run zero times, and the check on an
        // unfinished album would prove nothing.
        Assert.True(inAlbum.Count >= 2);
        catalogue.GetUrlModel(Tintaro.Game.Data.Server.ApiType.album, 102)!.ids = inAlbum;
        catalogue.GetUrlModel(Tintaro.Game.Data.Server.ApiType.album, 101)!.ids = new List<int>(); // its list has not arrived
        var records = Tintaro.Game.Data.Records.ServerPlayerPicInfoModel.Instance;
        var model = SeasonTaskModel.Instance;

        // Unlocks all but the last picture. The state is recorded before the model is told,
        // because the model is given just an id and has to judge the album from the recorded
        // states.
        foreach (var id in inAlbum.Take(inAlbum.Count - 1))
        {
            records.SetPicInfoState(id, Tintaro.Game.Data.Records.PlayerPicInfoState.Unlocked);
            model.AddSeasonUnlockDiamondAlbum(id);
        }
        Assert.Equal(0, model.m_unlockDiamondAlbumCount);
        records.SetPicInfoState(inAlbum[^1], Tintaro.Game.Data.Records.PlayerPicInfoState.Unlocked);
        model.AddSeasonUnlockDiamondAlbum(inAlbum[^1]);
        Assert.Equal(1, model.m_unlockDiamondAlbumCount);
        Assert.Equal(1, Prefs.GetInt(AppConst.seasonDiamondUnlockAllAlbum));

        // Three ids that must not count: a picture with album 0, one whose album has an empty
        // list, and one outside the catalogue. The empty list is the trap, since "every listed
        // picture is unlocked" holds for no pictures at all.
        model.AddSeasonUnlockDiamondAlbum(all.First(p => p.album == 0).id);
        model.AddSeasonUnlockDiamondAlbum(all.First(p => p.album == 101).id);
        model.AddSeasonUnlockDiamondAlbum(987654);
        Assert.Equal(1, model.m_unlockDiamondAlbumCount);
    }

    private static string DataManagerPath() => Tintaro.Game.Data.Records.DataManager.GetFile(TaskDataStore.DataName)!.FullName;

    [Fact]
    public void WalletsAndCountersWriteThroughToTheSettingsAndReportTheBalances()
    {
        var model = SeasonTaskModel.Instance;
        model.AddKeyCount(1);
        model.AddKeyCount(-2); // no lower bound: spenders check first
        model.AddDiamodsCount(200);
        model.AddDiamodsCount(-35);
        Prefs.Reload(); // flushed to disk at once
        Assert.Equal(-1, Prefs.GetInt(AppConst.KEY_COUNT));
        Assert.Equal(165, Prefs.GetInt(AppConst.DIAMOND_COUNT));
        Assert.Equal(-1, model.keyCount.Value);
        Assert.Equal(165, model.diamondCount.Value);
        // Each of these events carries its value in a parameter named after the event. The value
        // is the balance after the change, not the amount added: -1 after adding -2, and 165 after
        // taking 35.
        var props = StatisticManager.Sent.Where(e => e.Name is "current_diamond" or "current_goldenkey").Select(e => e.Name + "=" + e.Parameters[e.Name]).ToList();
        Assert.Equal(new[] { "current_goldenkey=1", "current_goldenkey=-1", "current_diamond=200", "current_diamond=165" }, props);

        var daily = SeasonDailyModel.Instance;
        var before = GameConfig.GameUseHintNum;
        daily.AddUseHintCount(2);
        daily.AddfUseBucketCount(1);
        daily.AddDailyTaskScore(20);
        // The season's hint counter is fed on its own: it ends at 2, not 4, so the daily call
        // above does not raise it as well.
        model.AddSeasonUserHintCount(2);
        Assert.Equal(2, Prefs.GetInt(GameMode.TODAY_USE_HINT_COUNT));
        Assert.Equal(1, Prefs.GetInt(GameMode.TODAY_USE_BUCKET_COUNT));
        Assert.Equal(20, daily.currentScore);
        Assert.Equal(before + 2, GameConfig.GameUseHintNum);
        Assert.Equal(2, model.m_useHintCount);
        Assert.Equal(2, Prefs.GetInt(AppConst.seasonUseHintCount));
    }

    private static SeasonDailyConfig Daily(params (int id, string type, int count)[] rows) =>
        new() { task = rows.Select(r => new SeasonDailyTaskConfigItem { id = r.id, type = r.type, count = r.count }).ToList() };

    private static SeasonTaskConfig Season(params (int id, string type, int count)[] rows) =>
        new() { season = rows.Select(r => new SeasonTaskConfigItem { id = r.id, type = r.type, count = r.count }).ToList() };

    /// <summary>
    /// The cases are judged against the tables that TheRedDot installs, where daily position 1 is
    /// share (id 7) and season position 0 is finishpic with a target of 5. Claim keys end in the
    /// row's position, and a further s marks the battle-pass chest. A finished season row lights
    /// the dot only while neither of its chests is claimed. A missing sign-in for today lights it
    /// without any finished task.
    /// </summary>
    public static TheoryData<string, string[], bool> RedDotCases => new()
    {
        // name, settings ("key=value" or "signed"), expected dot
        { "a finished daily task not claimed", new[] { "TODAY_SHARE_PIC=1", "signed" }, true },
        { "claimed by its row position (1), not its id (7)", new[] { "TODAY_SHARE_PIC=1", "IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS1=1", "signed" }, false },
        { "a claim under the id does not count", new[] { "TODAY_SHARE_PIC=1", "IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS7=1", "signed" }, true },
        { "all claimed, today not signed in", new[] { "TODAY_SHARE_PIC=1", "IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS1=1" }, true },
        { "nothing finished, signed in", new[] { "signed" }, false },
        { "a season task wholly unclaimed", new[] { "SEASON_FINISH_PIC_COUNT=5", "signed" }, true },
        { "a season task with its free chest claimed", new[] { "SEASON_FINISH_PIC_COUNT=5", "IS_ALREADY_GET_SEASON_TASK_AWARDS0=1", "signed" }, false },
        { "a season task with its battle-pass chest claimed", new[] { "SEASON_FINISH_PIC_COUNT=5", "IS_ALREADY_GET_SEASON_TASK_AWARDS0s=1", "signed" }, false },
        { "an unknown kind with a target above 0 never finishes", new[] { "TODAY_CLICK_FB_EVENT=9", "IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS1=1", "bogus=1", "signed" }, false },
    };

    [Theory]
    [MemberData(nameof(RedDotCases))]
    public void TheRedDot(string name, string[] settings, bool expected)
    {
        Assert.NotNull(name);
        // The Bogus daily row and the share season row cannot finish, as their targets are 1. If
        // such kinds counted as done, the case with nothing finished would light the dot.
        SeasonDailyConfig.Use(Daily((3, "finishpic", 1), (7, "share", 1), (9, "Bogus", 1)));
        SeasonTaskConfig.Use(Season((101, "finishpic", 5), (102, "share", 1)));
        foreach (var s in settings)
        {
            if (s == "signed") SignIn(2); // Tuesday
            else if (s.Split('=') is [var key, var value]) Prefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Starts as null so that a check which raises no event fails, even in the cases that
        // expect false.
        bool? dot = null;
        EventManager.DailyTaskStata += v => dot = v;
        SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();
        Assert.Equal(expected, dot);
    }

    /// <summary>
    /// No progress is recorded here. Share with a capital S serves as the unknown kind, distinct
    /// from the share used in the tables.
    /// </summary>
    [Fact]
    public void AnUnknownKindIsFinishedOnlyWithATargetOfZeroOrLess()
    {
        var daily = SeasonDailyModel.Instance;
        Assert.True(daily.OnValidTaskFinishNoGetRewardItem(new SeasonDailyTaskConfigItem { type = "Share", count = 0 }));
        Assert.False(daily.OnValidTaskFinishNoGetRewardItem(new SeasonDailyTaskConfigItem { type = "Share", count = 1 }));
        Assert.False(daily.OnValidTaskFinishNoGetRewardItem(new SeasonDailyTaskConfigItem { type = "2", count = 1 }));
        // A kind seasons do not count (share) behaves the same for a season row.
        Assert.False(daily.OnValidSeasonTaskFinishNoGetRewardItem(new SeasonTaskConfigItem { type = "share", count = 1 }));
        Assert.True(daily.OnValidSeasonTaskFinishNoGetRewardItem(new SeasonTaskConfigItem { type = "share", count = 0 }));
    }

    [Fact]
    public void TheBuiltInTablesParseAndEveryRowNamesAKnownKind()
    {
        var daily = SeasonDailyConfig.Instance;
        var season = SeasonTaskConfig.Instance;
        Assert.NotEmpty(daily.task);
        Assert.NotEmpty(daily.progress);
        Assert.NotEmpty(season.season);
        // The limits for daily tasks and season rows match the reset ranges: claims at positions
        // 20 and 80 outlive the resets, as the start-up test shows. A longer table would have rows
        // whose claims those resets leave in place.
        Assert.True(daily.task.Count <= 20 && daily.progress.Count <= 20 && season.season.Count <= 80);
        Assert.All(daily.task, r => Assert.True(Enum.TryParse<DailyItemType>(r.type, out _) && r.count > 0, r.type));
        Assert.All(season.season, r => Assert.True(Enum.TryParse<DailyItemType>(r.type, out _) && r.count > 0, r.type));
        Assert.All(season.season, r => Assert.True(Enum.TryParse<DailyProgressType>(r.reward_item, out _) && Enum.TryParse<DailyProgressType>(r.purchased_item, out _)));
        Assert.All(daily.progress, r => Assert.True(Enum.TryParse<DailyProgressType>(r.reward_item, out _)));
        // This lookup goes by id, unlike the claims, which go by position. The second row is used
        // so that a lookup returning simply the first one would fail.
        Assert.Same(season.season[1], SeasonTaskConfig.GetSeasonTaskConfigById(season.season[1].id));
        Assert.Null(SeasonTaskConfig.GetSeasonTaskConfigById(-5));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{\"task\":null}")]
    public void AMissingOrBrokenTableGivesEmptyListsAndTheLogLine(string? text)
    {
        // Both loaders get the same text. In the last case the daily loader meets a null list and
        // the season loader an object without its list; both must end with empty lists that can be
        // looped over without a null check.
        var daily = SeasonDailyConfig.Load(text);
        var season = SeasonTaskConfig.Load(text);
        Assert.Empty(daily.task);
        Assert.Empty(season.season);
        Assert.Contains(LogLines, l => l.text.Contains("LoadAwardsConfig--Faild", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.text.Contains("LoadSeasonTaskConfig--Faild", StringComparison.Ordinal));
    }
}
