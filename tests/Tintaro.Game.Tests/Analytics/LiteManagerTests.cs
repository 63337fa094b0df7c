/*
 * Checks what LiteManager reports about ad revenue, play time and mediation callbacks, by reading
 * back the events in StatisticManager.Sent and the running totals in Prefs. The revenue tests call
 * the static OnAdRevenuePaid directly. The timer and callback tests first get an instance from
 * Manager and then drive it by hand: Minutes feeds it one-second ticks, and FakeMediation lets a
 * test raise the SDK's callbacks. The event list holds one entry per service, so an event sent to
 * two services appears twice.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Flow;
using Tintaro.Platform.Mediation;
using Kind = Tintaro.Game.Analytics.LiteManager.AdKind;

namespace Tintaro.Game.Tests.Analytics;

public class LiteManagerTests : FlowTest
{
    /// <summary>
    /// Matches on the name alone, so the result mixes services; a test that cares about one of them
    /// filters on Service as well.
    /// </summary>
    private static List<StatisticManager.SentEvent> Sent(string name) => StatisticManager.Sent.Where(e => e.Name == name).ToList();

    private static List<string> SentNames(Func<string, bool> which) => StatisticManager.Sent.Select(e => e.Service + ":" + e.Name).Where(which).ToList();

    [Fact]
    public void SmallRevenuesAddUpToACentBeforeTheyAreSent()
    {
        // 0.006 stays under a cent and is only stored; the second 0.006 makes 0.012, which is sent
        // whole and sets the stored total back to 0. Rewarded and interstitial revenue share that
        // total, while ad_impression_revenue goes out for each impression.
        LiteManager.OnAdRevenuePaid(Kind.RV, 0.006, "stand-in", "us");
        Assert.Empty(Sent(LiteManager.TotalRevenueKey));
        Assert.Equal(0.006f, Prefs.GetFloat(LiteManager.TotalRevenueKey), 5);

        LiteManager.OnAdRevenuePaid(Kind.INT, 0.006, "stand-in", "us");
        var fb = Assert.Single(Sent(LiteManager.TotalRevenueKey), e => e.Service == StatisticManager.Firebase);
        Assert.Equal(0.012, double.Parse(fb.Parameters["value"], System.Globalization.CultureInfo.InvariantCulture), 4);
        Assert.Equal("USD", fb.Parameters["currency"]);
        Assert.Equal(0f, Prefs.GetFloat(LiteManager.TotalRevenueKey));
        Assert.Equal(new[] { "REWARDED", "INTER" }, Sent("ad_impression_revenue").Where(e => e.Service == StatisticManager.Firebase).Select(e => e.Parameters["adFormat"]));
    }

    [Fact]
    public void OneImpressionMayCrossSeveralDayThresholdsEachOnce()
    {
        // Starts the day at 0.14, so 0.2 more gives 0.34 and passes 0.15, 0.2 and 0.3 in one call.
        // A further 0.01 gives 0.35, which passes no new threshold.
        Prefs.SetFloat(AppConst.TaichitCPAOnedayAdRevenueCache, 0.14f);
        LiteManager.OnAdRevenuePaid(Kind.RV, 0.2, "stand-in", "us");
        var crossed = StatisticManager.Sent.Where(e => e.Service == StatisticManager.Firebase && e.Name.StartsWith("ltv_1day_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "ltv_1day_top50", "ltv_1day_top40", "ltv_1day_top30" }, crossed.Select(e => e.Name));
        // The value sent is the threshold, not the day's total; rounding to two decimals keeps
        // float noise out of the comparison.
        Assert.Equal(new[] { "0.15", "0.2", "0.3" }, crossed.Select(e => double.Parse(e.Parameters["value"], System.Globalization.CultureInfo.InvariantCulture).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));

        LiteManager.OnAdRevenuePaid(Kind.RV, 0.01, "stand-in", "us");
        Assert.Equal(3, StatisticManager.Sent.Count(e => e.Service == StatisticManager.Firebase && e.Name.StartsWith("ltv_1day_", StringComparison.Ordinal)));
    }

    private LiteManager Manager()
    {
        var lite = LiteManager.LiteInitialize();
        Host.Step(2);
        return lite;
    }

    private static void Minutes(LiteManager lite, float minutes)
    {
        // Calls Tick directly, one second at a time, so 2.5 minutes are 150 ticks and no host
        // frames are stepped.
        for (var t = 0f; t < minutes * 60f; t += 1f) lite.Tick(1f);
    }

    [Fact]
    public void EveryForegroundMinuteIsReportedAndAnAdsPauseKeepsTheTimersGoing()
    {
        // Registered two hours ago, the player is still in the first day, so d0_play events
        // accompany the active minutes.
        StatisticInfoModel.Instance.data.registUTCTime = DateManager.Clock.UtcNow.AddHours(-2);
        var lite = Manager();
        Minutes(lite, 2.5f);
        Assert.Equal(new[] { "appsflyer:af_user_active_1m", "appsflyer:af_user_active_2m" }, SentNames(n => n.Contains("af_user_active_", StringComparison.Ordinal)));
        Assert.Equal(2, Sent("d0_play_1m").Count + Sent("d0_play_2m").Count);

        EventManager.OnShowRvEvent.Invoke(); // a full-screen ad starts: its pause is not the player's
        lite.OnPause(true);
        Assert.True(lite.ActiveTimerRunning && lite.LifetimeTimerRunning);
        // The half minute left over from before the ad still counts: 150 + 60 ticks pass 180 s
        // once.
        Minutes(lite, 1f);
        Assert.Single(Sent("af_user_active_3m"));

        // The ad event excused one pause only; this one has no new ad before it, so it stops both
        // timers.
        lite.OnPause(true); // the player leaves: the count starts again after the return
        Assert.False(lite.ActiveTimerRunning || lite.LifetimeTimerRunning);
        lite.OnPause(false);
        Minutes(lite, 1f);
        Assert.Equal(2, Sent("af_user_active_1m").Count);
    }

    [Fact]
    public void APlayerRegisteredMoreThanADayAgoGetsNoDayZeroEventsAndAnHourEndsTheCount()
    {
        StatisticInfoModel.Instance.data.registUTCTime = DateManager.Clock.UtcNow.AddHours(-30);
        var lite = Manager();
        // Runs past the last reported minute: the 60th is sent, then the active timer stops, so no
        // 61st follows.
        Minutes(lite, 61f);
        Assert.Single(Sent("af_user_active_1m"));
        Assert.Single(Sent("af_user_active_60m"));
        Assert.Empty(Sent("af_user_active_61m"));
        Assert.DoesNotContain(StatisticManager.Sent, e => e.Name.StartsWith("d0_play_", StringComparison.Ordinal));
        Assert.False(lite.ActiveTimerRunning);
    }

    [Fact]
    public void LifetimePlayIsReportedEveryTenMinutes()
    {
        var lite = Manager();
        // 9.9 minutes are 594 ticks, 6 short of ten minutes; the next 12 pass the mark.
        Minutes(lite, 9.9f);
        Assert.Empty(Sent("lifetime_play_10m"));
        Minutes(lite, 0.2f);
        Assert.Single(Sent("lifetime_play_10m"));
        Assert.Equal(605, Prefs.GetInt(LiteManager.LifetimeKey));

        // Five seconds short of 18000 s, or 300 minutes: the manager goes on from the stored
        // value, reports that mark and stops the timer.
        Prefs.SetInt(LiteManager.LifetimeKey, 17995);
        Minutes(lite, 0.2f);
        Assert.Single(Sent("lifetime_play_300m"));
        Assert.False(lite.LifetimeTimerRunning);
    }

    [Fact]
    public void ABannerLoadIsReportedAsOpenedAndShownAndAnErrorCarriesItsCode()
    {
        var lite = Manager();
        var max = new FakeMediation();
        // Has to come before the raises below, since it connects the manager to the callbacks.
        lite.Register(max);
        var info = new MediationAdInfo("banner-unit", "BANNER", "StandIn", "", 0.001, "exact");

        max.Banner.RaiseLoaded("banner-unit", info);
        max.Rewarded.RaiseLoadFailed("rv-unit", 204, "no fill");

        // One banner load yields both opened and shown, each to two services, plus max_impression;
        // the failed load yields only the error pair.
        Assert.Equal(new[] { "appsflyer:af_ad_opened_banner", "thinkingdata:ad_opened", "appsflyer:af_ad_shown_banner", "thinkingdata:ad_shown", "appsflyer:max_impression", "appsflyer:af_ad_error_rv", "thinkingdata:ad_error" },
            SentNames(n => n.Contains(":af_ad_", StringComparison.Ordinal) || n.Contains(":ad_", StringComparison.Ordinal) || n.EndsWith("max_impression", StringComparison.Ordinal)));
        // The network name comes in as StandIn and is reported in lower case.
        var shown = Sent("af_ad_shown_banner").Single();
        Assert.Equal(("banner", "standin", "banner-unit"), (shown.Parameters["af_adrev_ad_type"], shown.Parameters["af_adrev_mediated_network_name"], shown.Parameters["af_adrev_placement_id"]));
        Assert.False(shown.Parameters.ContainsKey("errorCode"));
        Assert.Equal("204", Sent("af_ad_error_rv").Single().Parameters["errorCode"]);
    }

    /// <summary>
    /// Only the callback objects do anything; loads and shows are inert, so an ad event comes only
    /// from a test's own Raise call.
    /// </summary>
    private sealed class FakeMediation : IMediationSdk
    {
        public MediationCallbacks Interstitial { get; } = new();
        public MediationCallbacks Rewarded { get; } = new();
        public MediationCallbacks Banner { get; } = new();
        public bool IsInitialized => true;
        public string CountryCode => "US";
        /// <summary>
        /// Empty accessors drop the handler; nothing needs to wait for this event, as IsInitialized
        /// is true from the start.
        /// </summary>
        public event Action? Initialized { add { } remove { } }
        public void SetSdkKey(string key) { }
        public void SetUserId(string userId) { }
        public void Initialize() { }
        public void LoadInterstitial(string adUnitId) { }
        public bool IsInterstitialReady(string adUnitId) => false;
        public void ShowInterstitial(string adUnitId) { }
        public void LoadRewardedAd(string adUnitId) { }
        public bool IsRewardedAdReady(string adUnitId) => false;
        public void ShowRewardedAd(string adUnitId) { }
        public void CreateBanner(string adUnitId, BannerPosition position, string backgroundColour) { }
        public void ShowBanner(string adUnitId) { }
        public void HideBanner(string adUnitId) { }
    }
}
