/*
 * Checks what GameLoginManager sets up once the game has reached "Main": the login events for the
 * play day, custom dimensions 1 to 3 and the holders that record first-run and overall statistics.
 * Full runs go through LaunchAndArm, which launches and then runs the manager's Routine to its
 * end; narrower tests add a manager to a bare object or call LoginStatistic directly. Stored Prefs
 * and the test clock decide which day and variant apply, so they are written before the call under
 * test. Events collect in StatisticManager.Sent until ResetForTests clears them.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Platform.RemoteConfig;

namespace Tintaro.Game.Tests.Flow;

/// <summary>The statistics armed after start-up: the day's login events, the custom dimensions and the statistic holders.</summary>
public sealed class FlowLoginStatisticsTests : FlowTest
{
    /// <summary>
    /// Environment variables belong to the whole process, so the old value is kept here and put
    /// back in Dispose; otherwise later tests would read this test's file.
    /// </summary>
    private readonly string? _savedRemoteFile = Environment.GetEnvironmentVariable(FileRemoteConfigService.PathVariable);

    public FlowLoginStatisticsTests()
    {
        // No remote values: the stored settings stay as the tests write them.
        var path = Path.Combine(DataFolder, "remote.json");
        File.WriteAllText(path, "{}");
        Environment.SetEnvironmentVariable(FileRemoteConfigService.PathVariable, path);
    }

    public override void Dispose()
    {
        base.Dispose();
        Environment.SetEnvironmentVariable(FileRemoteConfigService.PathVariable, _savedRemoteFile);
    }

    /// <summary>
    /// Keeps sending order, which the day 1 check relies on. The prefix "af_day" matches both
    /// spellings, "af_day1_login" and "af_day_1_login".
    /// </summary>
    private static string[] LoginEvents() =>
        StatisticManager.Sent.Where(e => e.Service == "appsflyer" && e.Name.StartsWith("af_day", StringComparison.Ordinal)).Select(e => e.Name).ToArray();

    /// <summary>
    /// Writes the stored first-start date directly, so that a case such as day 30 needs no thirty
    /// restarts. It must run before the login check reads the date.
    /// </summary>
    private static void FirstStartedDaysAgo(int days) =>
        Prefs.SetString(AppConst.FIRST_LOGIN_DATE, EngineJson.ToJson(new JsonDateTime(Today.AddDays(-days))));

    /// <summary>Launches and runs the set-up to its end.</summary>
    private void LaunchAndArm()
    {
        Launch();
        var routine = GameLoginManager.Instance!.Routine;
        Assert.NotNull(routine);
        Run(routine!);
        Host.Step(2); // the holders start their recorders a frame later
    }

    [Fact]
    public void TheFirstRunArmsEverythingOnceAndASecondManagerArmsNothing()
    {
        LaunchAndArm();

        // The first start counts as day 0, and the event goes out once although the launch asks
        // more than one once-a-day question.
        Assert.Equal(new[] { "af_day_0_login" }, LoginEvents());
        // The first entry's own once-a-day question does not take the login events' day, nor they its.
        Assert.Equal(1, StatisticManager.Sent.Count(e => e.Name == "first_open"));
        Assert.Equal("Tutorial", StatisticManager.CustomDimensionsSet[1]);
        Assert.Equal("RvNormal", StatisticManager.CustomDimensionsSet[2]);
        Assert.True(FirstGameStatisticData.isFirstGame);
        var first = FirstGameStatisticain.Instance!;
        Assert.Equal(new[] { typeof(MainMenuFirstGameEmployee), typeof(FirstLoadingGameEmployee), typeof(FirstGamingEmployee), typeof(LuckyWheelFirstEmployee), typeof(FirstInterAdsEmployee) },
            first.statisticEmployees.Select(e => e.GetType()));
        // The employees share no single started flag in the types used here, so each is matched by
        // type; one of an unexpected type counts as not started and fails the check.
        Assert.All(first.statisticEmployees, e => Assert.True(e switch { PendingStatisticEmployee p => p.IsStarted, FirstGamingEmployee g => g.IsStarted, _ => false }));
        var total = Assert.Single(TotalGameStatisticain.Instance!.statisticEmployees);
        Assert.True(((TotalGameEmployee)total).IsStarted);

        // A null Routine shows that the second manager never began the set-up, so events and
        // holders are not doubled.
        var second = new GameObject("second login manager").AddComponent<GameLoginManager>();
        Host.Step(5);
        Assert.Null(second.Routine);
        Assert.Single(LoginEvents());
        Assert.Single(TotalGameStatisticain.Instance!.statisticEmployees);
        Settle();
    }

    [Fact]
    public void LoginEventsGoOutOncePerPlayDayAcrossRestarts()
    {
        LaunchAndArm();
        Restart();
        // Clears the events of the earlier launch; without it the day 0 login would still be in
        // the list and hide whether the restart sent another.
        StatisticManager.ResetForTests();
        LaunchAndArm();
        Assert.Empty(LoginEvents());                     // the same day again
        Assert.False(FirstGameStatisticData.isFirstGame); // not the first run any more
        Assert.Empty(FirstGameStatisticain.Instance!.statisticEmployees);
        Assert.Single(TotalGameStatisticain.Instance!.statisticEmployees);

        Restart();
        StatisticManager.ResetForTests();
        Clock.Advance(TimeSpan.FromDays(1));
        // Four finished pictures from the day before: the first login of the new day must set the
        // count back to 0.
        Prefs.SetInt(AppConst.CurDayPaintPicCount, 4);
        LaunchAndArm();
        Assert.Equal(new[] { "af_day1_login", "af_day_1_login" }, LoginEvents());
        Assert.Equal(0, Prefs.GetInt(AppConst.CurDayPaintPicCount));
        Settle();
    }

    /// <summary>
    /// Day 30 is the last one with an event. On day 31 nothing is sent and the count of 4 is left
    /// alone, so the reset goes with the event and not just with the new day.
    /// </summary>
    public static TheoryData<int, string, int> PlayDays => new()
    {
        // days since the first start, login events, today's finished pictures afterwards (4 before)
        { 2, "af_day_2_login", 0 },
        { 30, "af_day_30_login", 0 },
        { 31, "", 4 },
    };

    [Theory]
    [MemberData(nameof(PlayDays))]
    public void TheLoginEventNamesThePlayDayUpToDayThirty(int days, string events, int paintCount)
    {
        FirstStartedDaysAgo(days);
        Prefs.SetInt(AppConst.CurDayPaintPicCount, 4);
        Assert.True(new LoginStatistic().CheckLoginStatistic());
        // A new instance still answers false, so the day already checked is remembered outside the
        // object. The first answer is true even on day 31, when no event goes out.
        Assert.False(new LoginStatistic().CheckLoginStatistic());
        Assert.Equal(events, string.Join(",", LoginEvents()));
        Assert.Equal(paintCount, Prefs.GetInt(AppConst.CurDayPaintPicCount));
    }

    [Fact]
    public void TheFreeRewardedUnlockVariantOpensEveryAdAndPerkLockedPicture()
    {
        // Has to be stored before the launch, since the set-up picks the variant from it. Without
        // it the first-run test gets "RvNormal".
        Prefs.SetInt(AppConst.RV_UNLOCK, 0);
        LaunchAndArm();

        Assert.Equal("RvFree", StatisticManager.CustomDimensionsSet[2]);
        var ids = CatalogueLookup.Current.GetRvIds();
        Assert.NotEmpty(ids);
        var store = CatalogueLookup.Current.dataStore;
        Assert.All(ids, id =>
        {
            Assert.True(store.GetState(id, StateFlag.isWatchedRv));
            Assert.True(store.GetState(id, StateFlag.isPuzzUnlock));
        });
        Settle();
    }

    /// <summary>
    /// The dimension is set for the stored values 0, 1 and 2 only; a missing key, -1 and 7 leave it
    /// out, which the test reads as null from GetValueOrDefault.
    /// </summary>
    public static TheoryData<int?, string?> TutorialVariants => new()
    {
        { null, null }, // never entered "Main": not set
        { -1, null },
        { 0, "None" },
        { 1, "Tutorial" },
        { 2, "Normal" },
        { 7, null },
    };

    [Theory]
    [MemberData(nameof(TutorialVariants))]
    public void TheTutorialVariantIsCustomDimensionOne(int? guideTypeRan, string? dimension)
    {
        if (guideTypeRan is { } v) Prefs.SetInt(GameLoginManager.GuideTypeRan, v);
        var manager = new GameObject("login").AddComponent<GameLoginManager>();
        manager.InitCustomDimension();
        Assert.Equal(dimension, StatisticManager.CustomDimensionsSet.GetValueOrDefault(1));
    }

    /// <summary>
    /// The channel is matched by a part of the text and without regard to case, so "from SnApChAt
    /// ads" gives "Snapchat". Null, empty and "unknown" give no dimension. Where two names fit, as
    /// in "ironsource_fb", the order of the rules decides.
    /// </summary>
    public static TheoryData<string?, string?> Channels => new()
    {
        { "unknown", null },
        { "", null },
        { null, null },
        { "FB_ads", "fb" },
        { "unity_campaign", "unity" },
        { "Organgic", "organgic" },
        { "applovin", "applovin" },
        { "IronSource", "ironsource" },
        { "from SnApChAt ads", "Snapchat" },
        { "ironsource_fb", "fb" }, // the first rule wins
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void TheInstallChannelNamesCustomDimensionThree(string? channel, string? dimension)
    {
        Assert.Equal(dimension, GameLoginManager.ChannelDimension(channel));
    }

    [Fact]
    public void TheChannelIsLookedAtFiveTimesOneSecondApart()
    {
        // With the default text the routine gives up after its fifth look, four seconds in.
        var manager = new GameObject("login").AddComponent<GameLoginManager>();
        manager.InitCustomDimension();
        // Looks fall at 0, 1, 2, 3 and 4 seconds, so the routine is still running at 3.9 s and
        // done at 4.1 s.
        Host.StepSeconds(3.9f);
        Assert.False(manager.ChannelRoutine!.IsCompleted);
        Host.StepSeconds(0.2f);
        Assert.True(manager.ChannelRoutine.IsCompleted);
        Assert.False(StatisticManager.CustomDimensionsSet.ContainsKey(3));

        // A channel that arrives while the routine still looks is taken.
        manager.InitCustomDimension();
        // At 2.5 s three looks have found nothing. The channel stored now is picked up by the look
        // at 3 s, well before the 3.5 s reached below.
        Host.StepSeconds(2.5f);
        Assert.False(manager.ChannelRoutine!.IsCompleted);
        Prefs.SetString(AppConst.GetUserChannel, "Snapchat_install");
        Host.StepSeconds(1f);
        Assert.True(manager.ChannelRoutine.IsCompleted);
        Assert.Equal("Snapchat", StatisticManager.CustomDimensionsSet[3]);
    }

    [Fact]
    public void WithoutAnEntryToMainTheSetUpGivesUpAfterItsTimeOut()
    {
        // Only the manager exists and no launch is run, so its wait for "Main" can end only by
        // ReadyTimeout. One second more than that is stepped, after which the routine has finished
        // with a warning and nothing sent.
        var manager = new GameObject("login").AddComponent<GameLoginManager>();
        Host.Step(2);
        Host.StepSeconds(GameLoginManager.ReadyTimeout + 1);
        Assert.True(manager.Routine!.IsCompleted);
        Assert.Empty(LoginEvents());
        Assert.Empty(StatisticManager.CustomDimensionsSet);
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("login statistics stay off", StringComparison.Ordinal));
    }
}
