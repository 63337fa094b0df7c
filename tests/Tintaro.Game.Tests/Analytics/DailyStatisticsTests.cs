/*
 * Plays a sequence of game launches at chosen UTC moments and checks what the statistics record
 * keeps, clears or decides at each. LaunchAt moves the shared clock, resets the framework as a new
 * process would, and loads the record; the files and Prefs written by earlier launches carry over,
 * and so give the next launch its history. Tests then fetch StatisticInfoModel.Instance again,
 * because an instance taken before a launch belongs to the old process. The last test does the
 * same for the followed albums in TotalGameStatisticModel.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Analytics;

/// <summary>The daily statistics record: the played-day roll-over, the start-up sync decision, the UTC day, the ad counts.</summary>
public class DailyStatisticsTests : FrameworkTest
{
    /// <summary>
    /// Zone 0 makes local time equal UTC, so the times in these tests can be read as either.
    /// </summary>
    private readonly FixedDateClock _clock = new(FixedDateClock.Zone(0), new DateTime(2026, 3, 10, 9, 0, 0));

    public DailyStatisticsTests() => DateManager.Clock = _clock;

    /// <summary>
    /// Returns a model that has not loaded its record yet; the caller must still call
    /// LoadStatisticData. That gap lets a test set the clock or subscribe to events first.
    /// </summary>
    private static StatisticInfoModel Launch()
    {
        // A new process: the model is made again and reads its file.
        FrameworkReset.ResetAll();
        return StatisticInfoModel.Instance;
    }

    /// <summary>
    /// The clock is installed again after the reset and before the load, since the load takes its
    /// decisions from the current time.
    /// </summary>
    private void LaunchAt(DateTime utc)
    {
        _clock.UtcNow = utc;
        var clock = _clock;
        Launch();
        DateManager.Clock = clock;
        StatisticInfoModel.Instance.LoadStatisticData();
    }

    /// <summary>
    /// A launch syncs when the last sync lies before 00:30 UTC of the launch day or is at least
    /// eight hours old. The second row shows that the 00:30 limit counts even when the launch
    /// itself comes earlier, at 00:20.
    /// </summary>
    public static TheoryData<string?, string, bool> SyncCases => new()
    {
        // last sync (UTC; none: this is the very first run), this launch (UTC), syncs
        { null, "2026-03-10T09:00", false },
        { "2026-03-09T23:50", "2026-03-10T00:20", true },   // the last sync was before today's 00:30
        { "2026-03-10T02:00", "2026-03-10T09:00", false },  // after 00:30 and only 7 hours ago
        { "2026-03-10T02:00", "2026-03-10T10:00", true },   // 8 hours ago
        { "2026-03-10T00:29", "2026-03-10T01:00", true },   // before 00:30 today
        { "2026-03-10T00:31", "2026-03-10T01:00", false },
    };

    [Theory]
    [MemberData(nameof(SyncCases))]
    public void TheStartUpSyncsFromTheServerByTheLastSyncTime(string? lastSync, string now, bool syncs)
    {
        var heard = new List<bool>();
        // Builds the history in two launches. For a last sync of 02:00, the first run is at 01:50
        // and the launch at 02:00 does the sync, which stamps the time the launch under test is
        // measured from.
        if (lastSync is not null)
        {
            var synced = DateTime.SpecifyKind(DateTime.Parse(lastSync, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
            LaunchAt(synced.AddMinutes(-10));
            Assert.False(GameConfig.isSyncServerData); // the first run never syncs, and records no sync
            LaunchAt(synced);
            Assert.True(GameConfig.isSyncServerData);  // so the next start syncs, whenever it comes
        }
        // Set to 1 beforehand so that a sync shows: it puts the flag back to 0, while a launch
        // without one leaves it at 1.
        Prefs.SetInt(AppConst.FirstShowBookNewFlag, 1);
        var launch = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        _clock.UtcNow = launch;
        Launch();
        DateManager.Clock = _clock;
        // Subscribed between the reset and the load, because LoadStatisticData raises the event; a
        // later handler would miss the decision.
        EventManager.ValideSyncServerAction += () => heard.Add(GameConfig.isSyncServerData);
        var model = StatisticInfoModel.Instance;
        model.LoadStatisticData();

        Assert.Equal(syncs, GameConfig.isSyncServerData);
        Assert.Equal(new[] { syncs }, heard); // the launch view hears the decision once it is made
        Assert.Equal(1, Prefs.GetInt(StatisticInfoModel.FirstLoginSyncDataKey));
        Assert.Equal(syncs ? 0 : 1, Prefs.GetInt(AppConst.FirstShowBookNewFlag));
        if (syncs) Assert.Equal(launch, model.data.lastSyncServerTime);
        model.LoadStatisticData(); // a second call changes nothing
        Assert.Single(heard);
    }

    /// <summary>
    /// AddDataByInt adds to a counter for enter but appends to a list for picRet, hence the
    /// expected { 77 }. The third launch comes 49 hours after the first, which is played day 2:
    /// counters and list start empty, while the registration time is carried over.
    /// </summary>
    [Fact]
    public void TheFirstRunStampsTheRegistrationAndANewPlayedDayStartsAFreshRecordKeepingTheTimes()
    {
        var first = new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
        LaunchAt(first);
        var model = StatisticInfoModel.Instance;
        Assert.Equal(0, model.data.playDay);
        Assert.Equal(first, model.data.registUTCTime);
        model.AddDataByInt(StatisticInfoType.enter, 2);
        model.AddDataByInt(StatisticInfoType.picRet, 77);
        model.SetQuitRvUnlockTime();

        LaunchAt(first.AddHours(1)); // the same played day: the counters go on
        Assert.Equal(2, StatisticInfoModel.Instance.GetCount(StatisticInfoType.enter));
        Assert.Equal(new[] { 77 }, StatisticInfoModel.Instance.data.picRet);
        Assert.False(StatisticInfoModel.Instance.IsQuitRvUnlock()); // offered an hour ago
        LaunchAt(first.AddDays(2).AddHours(1)); // played day 2
        var day2 = StatisticInfoModel.Instance.data;
        Assert.Equal(2, day2.playDay);
        Assert.Equal(0, day2.enter);
        Assert.Empty(day2.picRet);
        Assert.Equal(first, day2.registUTCTime);
        Assert.Equal(first.AddDays(2).AddHours(1), day2.lastSyncServerTime); // a day later: synced, and kept
        Assert.True(StatisticInfoModel.Instance.IsQuitRvUnlock()); // the offer's time starts afresh with the record
    }

    /// <summary>
    /// The wait is bracketed at 119 and 121 minutes, so the exact two-hour moment is not pinned
    /// down. RV_Finish = 0 withholds the offer even when the wait is over.
    /// </summary>
    [Fact]
    public void TheQuitUnlockOfferComesAtMostOnceInTwoHours()
    {
        LaunchAt(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        var model = StatisticInfoModel.Instance;
        Assert.True(model.IsQuitRvUnlock());
        model.SetQuitRvUnlockTime();
        _clock.Advance(TimeSpan.FromMinutes(119));
        Assert.False(model.IsQuitRvUnlock());
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(model.IsQuitRvUnlock());
        GameConfig.RV_Finish = 0;
        Assert.False(model.IsQuitRvUnlock());
    }

    /// <summary>
    /// Interstitials and rewarded ads have their own counts and share a combined one. After 60
    /// interstitials, one rewarded ad is number 1 of its kind and 61 in total, so it sends
    /// rv_show_1 and then ad_show_61.
    /// </summary>
    [Fact]
    public void AdCountsSendTheirAttributionEventsWithinTheirRanges()
    {
        LaunchAt(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        var model = StatisticInfoModel.Instance;
        var counted = StatisticManager.Sent.Count;
        for (var i = 0; i < 60; i++) model.AddDataByInt(StatisticInfoType.inter_total, 1);
        model.AddDataByInt(StatisticInfoType.rv_total, 1);
        // Skipping the events already sent keeps those of the launch itself out of the comparison.
        var names = StatisticManager.Sent.Skip(counted).Where(e => e.Service == "appsflyer").Select(e => e.Name).ToList();
        Assert.Contains("int_show_60", names);
        Assert.Contains("ad_show_60", names);
        Assert.Equal(new[] { "rv_show_1", "ad_show_61" }, names.TakeLast(2));

        counted = StatisticManager.Sent.Count;
        // The interstitial event stops after 60, so this one sends the combined event alone.
        model.AddDataByInt(StatisticInfoType.inter_total, 1); // the 61st interstitial
        Assert.Equal(new[] { "ad_show_62" }, StatisticManager.Sent.Skip(counted).Select(e => e.Name));
        Assert.All(StatisticManager.Sent.Where(e => e.Name.StartsWith("ad_show_", StringComparison.Ordinal)), e => Assert.Equal("b", e.Parameters["a"]));
        // Forty more bring the combined count from 62 to 102. It keeps counting past 100, but no
        // ad_show_101 is sent.
        for (var i = 0; i < 40; i++) model.AddDataByInt(StatisticInfoType.rv_total, 1);
        Assert.DoesNotContain(StatisticManager.Sent, e => e.Name == "ad_show_101");
        Assert.Equal(102, model.data.rv_inter_total);
    }

    /// <summary>
    /// Covers broken text, valid JSON that holds no object, and a field of the wrong type. The file
    /// has to be written before the launch that reads it; afterwards the new record must be
    /// initialised and able to count.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all {")]
    [InlineData("null")]
    [InlineData("{\"playDay\":\"three\"}")]
    public void AnUnreadableRecordGivesANewOne(string text)
    {
        File.WriteAllText(Path.Combine(DataFolder, StatisticInfoModel.FileName + ".json"), text);
        LaunchAt(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        var model = StatisticInfoModel.Instance;
        Assert.True(model.isInit);
        Assert.Equal(0, model.data.enter);
        model.AddDataByInt(StatisticInfoType.enter, 1);
        Assert.Equal(1, model.GetCount(StatisticInfoType.enter));
    }

    [Fact]
    public void ANewUtcDayClearsTheDaysAdRevenueAndCountersOfferedBeforeStartUpAreDropped()
    {
        var model = StatisticInfoModel.Instance;
        // No record is loaded yet, so these five are dropped rather than kept for later.
        model.AddDataByInt(StatisticInfoType.enter, 5);
        Assert.Equal(0, model.GetCount(StatisticInfoType.enter));

        Prefs.SetFloat(AppConst.TaichitCPAOnedayAdRevenueCache, 1.25f);
        Prefs.SetInt(AppConst.RVAdLoadFailUnlock, 3);
        LaunchAt(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0f, Prefs.GetFloat(AppConst.TaichitCPAOnedayAdRevenueCache));
        // A new amount after the first clearing tells the cases apart: the 23:00 launch keeps 0.5,
        // and the one five minutes after UTC midnight clears it, though only 65 minutes lie
        // between them.
        Prefs.SetFloat(AppConst.TaichitCPAOnedayAdRevenueCache, 0.5f);
        LaunchAt(new DateTime(2026, 3, 10, 23, 0, 0, DateTimeKind.Utc)); // the same UTC day
        Assert.Equal(0.5f, Prefs.GetFloat(AppConst.TaichitCPAOnedayAdRevenueCache));
        LaunchAt(new DateTime(2026, 3, 11, 0, 5, 0, DateTimeKind.Utc));
        Assert.Equal(0f, Prefs.GetFloat(AppConst.TaichitCPAOnedayAdRevenueCache));
        Assert.Equal(0, Prefs.GetInt(AppConst.RVAdLoadFailUnlock));
    }

    /// <summary>
    /// Loading with no file present writes one at once. A second follow of album 5 adds nothing,
    /// and unfollowing the unknown 12 is harmless. Nothing here asks for a save, so each change
    /// must reach the disk by itself to survive the reset.
    /// </summary>
    [Fact]
    public void FollowedAlbumsAreKeptOnceAndSurviveARestart()
    {
        var model = TotalGameStatisticModel.Instance;
        model.LoadDataFromDisk();
        Assert.True(File.Exists(Path.Combine(DataFolder, TotalGameStatisticModel.DataName + ".json")));
        model.SubscribAlbum(5);
        model.SubscribAlbum(5);
        model.SubscribAlbum(9);
        model.UnSubscribeAlbum(9);
        model.UnSubscribeAlbum(12);

        FrameworkReset.ResetAll();
        TotalGameStatisticModel.Instance.LoadDataFromDisk();
        Assert.Equal(new[] { 5 }, TotalGameStatisticModel.Instance.Datas.albumSubscrib);
    }
}
