/*
 * Drives the two ad providers behind AdsManager and checks what they deliver and when. With
 * desktop: false the mediation provider is used: tests feed it SDK callbacks such as Closed,
 * Ready, Error and Shown, then read its subjects, the saved counters or the load calls in
 * EventLog. Otherwise the stub answers preloads and shows on its own timers. Callbacks into the
 * mediation provider are queued and released by later frames, so the host must be stepped before
 * their results can be seen, whereas a push straight into a subject arrives at once.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Game.Ads;

namespace Tintaro.Game.Tests.Ads;

public class AdsProviderTests : AdsTest
{
    /// <summary>Everything the provider's three subjects deliver, with the frame it came in.</summary>
    private List<string> Record(AdsBase provider)
    {
        // One list for all three streams, so the order between them is kept as well as the order
        // within each.
        var seen = new List<string>();
        provider.stateSubject.Subscribe(x => seen.Add(Time.FrameCount + " state " + x.type + " " + x.state));
        provider.rvReadySubject.Subscribe(x => seen.Add(Time.FrameCount + " ready " + x.type + " " + x.ready));
        provider.resultSubject.Subscribe(x => seen.Add(Time.FrameCount + " result " + x.type + " " + x.result));
        return seen;
    }

    [Fact]
    public void TheMediationProviderReleasesOneItemPerQueueAFrameStatesFirst()
    {
        StartAds(desktop: false);
        Host.Step(4);
        var seen = Record(Mediation);
        var f = Time.FrameCount;
        // Called result first, yet the expected order differs: the first frame releases the head
        // of each queue, state before readiness before result. Ready queues a Loaded state besides
        // its readiness, and Error queues LoadFailed, so the state queue holds three items and
        // needs three frames.
        Mediation.Rewared(Rewarded());
        Mediation.Closed(Rewarded());
        Mediation.Ready(Rewarded());
        Mediation.Error(Inter(), 204, "No Fill");
        Assert.Empty(seen);
        Host.Step(3);
        Assert.Equal(new[]
        {
            $"{f + 1} state RV_unlock Closed",
            $"{f + 1} ready RV_unlock True",
            $"{f + 1} result RV_unlock Rewarded",
            $"{f + 2} state RV_unlock Loaded",
            $"{f + 3} state inter_home LoadFailed",
        }, seen);
        Assert.Same(Mediation, IRSourceSdkManager.Instance!.adListerner);
    }

    [Fact]
    public void TheMediationProvidersStreamsCoverTheWholeClass()
    {
        StartAds(desktop: false);
        var states = new List<AdsState>();
        var results = new List<AdsResult>();
        // Subscribed under one placement and fed under another: the RV_shop close must reach the
        // RV_hint listener. The inter_home close must not, which is why states ends with a single
        // entry.
        Ads.StateOb(AdsPlacementType.RV_hint).Subscribe(states.Add);
        Ads.ResultOb(AdsPlacementType.RV_shop).Subscribe(results.Add);
        var interStates = new List<AdsState>();
        Ads.StateOb(AdsPlacementType.inter_paint).Subscribe(interStates.Add);
        Mediation.stateSubject.OnNext((AdsPlacementType.RV_shop, AdsState.Closed));
        Mediation.resultSubject.OnNext((AdsPlacementType.RV_unlock, AdsResult.Rewarded));
        Mediation.stateSubject.OnNext((AdsPlacementType.inter_home, AdsState.Closed));
        Assert.Equal(new[] { AdsState.Closed }, states);
        Assert.Equal(new[] { AdsResult.Rewarded }, results);
        Assert.Equal(new[] { AdsState.Closed }, interStates);
    }

    /// <summary>
    /// Counts from the shared log, which also holds start-up loads, so callers take a count first
    /// and compare against it.
    /// </summary>
    private int Loads(string call) => EventLog.Recent.Count(c => c.Service == "mediation" && c.Call == call);

    [Fact]
    public void ClosedAdsReloadAfterASecondAndFailedOnesAfterThree()
    {
        StartAds(desktop: false);
        Host.StepSeconds(4f);
        var inter = Loads("LoadInterstitial");
        Mediation.Closed(Inter());
        Host.Step(1); // released
        // The second runs from the release: no load at 0.875 s, one at 1.125 s.
        Host.StepSeconds(0.875f);
        Assert.Equal(inter, Loads("LoadInterstitial"));
        Host.StepSeconds(0.25f);
        Assert.Equal(inter + 1, Loads("LoadInterstitial"));

        var rewarded = Loads("LoadRewardedAd");
        Mediation.Error(Rewarded(), -23, "failed to show");
        Host.Step(1);
        // The same bracket around three seconds: nothing at 2.875 s, one load at 3.125 s.
        Host.StepSeconds(2.875f);
        Assert.Equal(rewarded, Loads("LoadRewardedAd"));
        Host.StepSeconds(0.25f);
        Assert.Equal(rewarded + 1, Loads("LoadRewardedAd"));
    }

    [Fact]
    public void RewardedPreloadsShareOneThrottleOfThreeSeconds()
    {
        StartAds(desktop: false);
        // Longer than the throttle, so a load made during start-up can't swallow the first preload
        // below.
        Host.StepSeconds(5f);
        var before = Loads("LoadRewardedAd");
        Ads.PreloadAd(AdsPlacementType.RV_hint);
        Host.StepSeconds(2f);
        Ads.PreloadAd(AdsPlacementType.RV_shop);
        // The preload for RV_shop came two seconds after the one for RV_hint and was dropped,
        // although the placement differs. At exactly three seconds the next one passes.
        Assert.Equal(before + 1, Loads("LoadRewardedAd"));
        Host.StepSeconds(1f);
        Ads.PreloadAd(AdsPlacementType.RV_bucket);
        Assert.Equal(before + 2, Loads("LoadRewardedAd"));
    }

    [Fact]
    public void TheStubIsReadyFiveSecondsAfterAPreloadAndAnswersAShowASecondLater()
    {
        StartAds();
        var seen = Record(Stub);
        var t0 = Now;
        Ads.PreloadAd(AdsPlacementType.RV_bucket);
        // A preload reports "not ready" at once, before any frame; the change to ready follows on
        // the step that completes five seconds.
        Assert.Equal($"{Time.FrameCount} ready RV_bucket False", Assert.Single(seen));
        Host.StepSeconds(4.875f);
        Assert.Single(seen);
        Host.Step(1);
        Assert.EndsWith("ready RV_bucket True", seen[^1]);
        Assert.Equal(5f, Now - t0, 3);

        seen.Clear();
        Ads.ShowAd(AdsPlacementType.RV_bucket);
        Assert.EndsWith("state RV_bucket Started", Assert.Single(seen));
        Host.StepSeconds(0.875f);
        Assert.Single(seen);
        Host.Step(1);
        // Skip(1) leaves out Started and the slice cuts off the frame number. The result must come
        // before Closed, so a listener that acts on the close already knows whether the reward was
        // earned.
        Assert.Equal(new[] { "result RV_bucket Rewarded", "state RV_bucket Closed" }, seen.Skip(1).Select(s => s[(s.IndexOf(' ') + 1)..]));

        // one reload a second later, however many closes come within that second
        Stub.stateSubject.OnNext((AdsPlacementType.RV_bucket, AdsState.Closed));
        seen.Clear();
        // Long enough for the reload to begin, which shows as "ready False", but too short for its
        // five seconds to end. The stub's own close and the one pushed by hand together give a
        // single entry.
        Host.StepSeconds(2.5f);
        Assert.Equal(new[] { "ready RV_bucket False" }, seen.Select(s => s[(s.IndexOf(' ') + 1)..]));
    }

    [Theory]
    [InlineData(NoAds.StubMode.Normal, AdsResult.Rewarded)]
    [InlineData(NoAds.StubMode.Skip, AdsResult.Skip)]
    public void TheStubsSwitchDecidesTheResult(NoAds.StubMode mode, AdsResult expected)
    {
        StartAds();
        NoAds.Mode = mode;
        var results = new List<AdsResult>();
        Ads.ResultOb(AdsPlacementType.RV_hint).Subscribe(results.Add);
        Ads.ShowAd(AdsPlacementType.RV_hint);
        Host.StepSeconds(1.25f);
        Assert.Equal(new[] { expected }, results);
    }

    [Fact]
    public void UnderTheDelaySwitchRewardedAdsWaitForTheirReadiness()
    {
        StartAds();
        NoAds.Mode = NoAds.StubMode.Delay;
        // Replaces the stub's usual five seconds: still not ready at 9.5 s, ready at 10.5 s.
        NoAds.DelaySeconds = 10f;
        Assert.False(Ads.IsReady(AdsPlacementType.RV_hint));
        Ads.PreloadAd(AdsPlacementType.RV_hint);
        Host.StepSeconds(9.5f);
        Assert.False(Ads.IsReady(AdsPlacementType.RV_hint));
        Host.StepSeconds(1f);
        Assert.True(Ads.IsReady(AdsPlacementType.RV_hint));
    }

    [Fact]
    public void BannerDisplaysCountForTheDayAndAreTakenDownOffThePaintingScreen()
    {
        StartAds(desktop: false);
        var removals = IRSourceSdkManager.BannerRemovals;
        var banner = new AdUnit(AdUnit.BannerName, AdType.banner);
        // Nine displays stay one short of the daily mark. The tenth sets it to 1 and the eleventh
        // leaves it there, so the mark is made once and doesn't count on.
        for (var i = 0; i < 9; i++) Mediation.Shown(banner);
        Assert.Equal(9, Prefs.GetInt("DAILY_WATCH_BANNER_COUNT"));
        Assert.Equal(0, Prefs.GetInt("DAILY_WATCH_BANNER_FINISH"));
        Mediation.Shown(banner);
        Assert.Equal(1, Prefs.GetInt("DAILY_WATCH_BANNER_FINISH"));
        Mediation.Shown(banner);
        Assert.Equal(1, Prefs.GetInt("DAILY_WATCH_BANNER_FINISH"));
        // no painting screen on top: every display is taken down at once
        Assert.True(IRSourceSdkManager.BannerRemovals >= removals + 11);

        // Two displays are enough for the general mark and for A and B, but not for C.
        for (var i = 0; i < 2; i++) Mediation.Shown(Inter());
        Assert.Equal(1, Prefs.GetInt("DAILY_WATCH_INTER_FINISH"));
        Assert.Equal(1, Prefs.GetInt("DAILY_WATCH_INTER_FINISH_A"));
        Assert.Equal(1, Prefs.GetInt("DAILY_WATCH_INTER_FINISH_B"));
        Assert.Equal(0, Prefs.GetInt("DAILY_WATCH_INTER_FINISH_C"));
    }

    [Fact]
    public void ANativeBannerFailureOffThePaintingScreenChangesNothing()
    {
        StartAds(desktop: false);
        Host.Step(2);
        // Set by hand, so a fallback to another banner type would show as a changed value.
        Ads.bannerType.Value = BannerType.native;
        Ads.ClearCalls();
        Tintaro.Game.Framework.EventManager.NativeFailToShowBanner.Invoke();
        Assert.Equal(BannerType.native, Ads.bannerType.Value);
        Assert.False(Ads.isCanShowBanner);
        Assert.DoesNotContain(EventLog.Recent, c => c.Call == "ShowBanner");
    }
}
