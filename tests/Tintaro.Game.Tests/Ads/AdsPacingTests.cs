/*
 * Checks when AdsManager lets an ad through: the interval rule, the readiness poll, the arming of
 * interstitials, the no-ads perk, the choice of provider and the wait inside ShowInterAsync. A
 * test calls StartAds first, then moves the fake time with StepTo or the Host steps and reads the
 * answer from Ads, its call list or the saved preferences. Tests that need interstitials open from
 * the start pass armed: true. Time.TimeScale, NoAds.Mode and AdsManager.IsDesktopPlatform are
 * static, so a change to them reaches beyond the object under test.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Tests.Ads;

public class AdsPacingTests : AdsTest
{
    /// <summary>
    /// The rows bracket three waits: 10 s from start-up, 15 s from a close (130 + 15 = 145) and 25
    /// s from showing a rewarded ad (200 + 25 = 225). At 221 the close wait has ended at 205 + 15 =
    /// 220, so the rewarded clock is what still blocks. A time exactly on the limit is refused. The
    /// offsets are eighths of a second, which a float holds exactly, so the boundary rows don't
    /// depend on rounding.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> Intervals => new()
    {
        // what happened (clocks: interstitial shown, rewarded shown, closed; -1 = untouched), when asked, may show
        { "first seconds after start-up", -1, -1, -1, 9.875f, false },
        { "exactly ten seconds after start-up", -1, -1, -1, 10f, false },
        { "just after ten seconds", -1, -1, -1, 10.125f, true },
        { "interstitial at 100 closed at 130: blocked at 145", 100, -1, 130, 145f, false },
        { "interstitial at 100 closed at 130: free after 145", 100, -1, 130, 145.125f, true },
        { "rewarded at 200 closed at 205: blocked at 225", -1, 200, 205, 225f, false },
        { "rewarded at 200 closed at 205: blocked past the close rule", -1, 200, 205, 221f, false },
        { "rewarded at 200 closed at 205: free after 225", -1, 200, 205, 225.125f, true },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void TheIntervalRuleWaitsOutEveryClockStrictly(string what, float inter, float rewarded, float closed, float at, bool ok)
    {
        StartAds();
        // The clocks are written directly, without playing an ad, and lie in the future until
        // StepTo moves time past them. A negative value keeps what StartAds left.
        if (inter >= 0) Ads.showInterAdTime = inter;
        if (rewarded >= 0) Ads.showRewardAdTime = rewarded;
        if (closed >= 0) Ads.closeAdTime = closed;
        StepTo(at);
        // Compared inside Assert.True so that a failure prints the row's description.
        Assert.True(ok == Ads.IsOkInterval(AdsPlacementType.inter_home), what);
    }

    [Fact]
    public void RealTimeRunsWhileGameTimeStandsStillButThePollWaits()
    {
        StartAds(armed: true);
        var polls = 0;
        // Skip(1) drops the current value that is delivered on subscribing, so the counter starts
        // with the first real poll.
        Ads.isRvReady.Skip(1).Subscribe(_ => polls++);
        Host.StepSeconds(3f);
        Time.TimeScale = 0f;
        try
        {
            // Real time passes 20 s here, beyond the ten-second start-up wait, while game time
            // stays near 3 s and the poll isn't due.
            Host.StepSeconds(20f);
            Assert.True(Ads.IsOkInterval(AdsPlacementType.inter_home));
            Assert.Equal(0, polls);
        }
        finally
        {
            // Put back even when an assertion throws, because a scale left at zero would freeze
            // game time for whatever runs next.
            Time.TimeScale = 1f;
        }
        // Game time goes from 3 s to 11 s, which brings one poll; eight more seconds bring the
        // second. The frozen seconds count for nothing.
        Host.StepSeconds(8f);
        Assert.Equal(1, polls);
        // told on every poll even when the answer stays the same
        Host.StepSeconds(8f);
        Assert.Equal(2, polls);
        Assert.True(Ads.isRvReady.CurrentValue);
    }

    [Fact]
    public void InterstitialsArmForGoodWithTheFirstFinishedPicture()
    {
        StartAds();
        // Past the ten-second wait, so the refusals below come from the missing finished picture
        // and not from the interval.
        StepTo(11);
        Assert.Equal(0, Prefs.GetInt(AdsManager.HasEnabledInterAdKey));
        Assert.False(Ads.IsInterEnable());
        var show = Ads.ShowInterAsync(AdsPlacementType.inter_home);
        // A refused interstitial hands back a task that is already complete, so the caller isn't
        // held up.
        Assert.True(show.IsCompleted);
        Assert.DoesNotContain("ShowAd:inter_home", Ads.Calls);

        SODataManager.Instance!.dataStore.totalFinish.Value = 1;
        Assert.Equal(1, Prefs.GetInt(AdsManager.HasEnabledInterAdKey));
        Assert.True(Ads.IsInterEnable());
        // Going back to zero shows that the saved mark isn't worked out again from the count.
        SODataManager.Instance!.dataStore.totalFinish.Value = 0;
        Assert.Equal(1, Prefs.GetInt(AdsManager.HasEnabledInterAdKey));
    }

    [Fact]
    public void TheCloseClockIsWatchedOnceHoweverOftenThePerkGoesOff()
    {
        StartAds(armed: true);
        // Switching the perk off is where a further subscription could pile up, so it is done
        // three times, with a frame after each change to let it take effect.
        for (var i = 0; i < 3; i++)
        {
            VIPManager.Instance.SetFlag(VipFlag.isNoads, true);
            Host.Step(1);
            VIPManager.Instance.SetFlag(VipFlag.isNoads, false);
            Host.Step(1);
        }
        Assert.Equal(1, Ads.CloseClockSubscriptions);

        // Moves Now well away from start-up, so a clock equal to Now must have been written by the
        // close below. No frame passes between the two, so the write happens during OnNext.
        StepTo(40);
        var closes = 0f;
        Stub.stateSubject.Subscribe(_ => closes = Ads.closeAdTime);
        Stub.stateSubject.OnNext((AdsPlacementType.RV_shop, AdsState.Closed));
        Assert.Equal(Now, Ads.closeAdTime);
        Stub.resultSubject.OnNext((AdsPlacementType.RV_hint, AdsResult.Skip));
        Assert.Equal(Now, Ads.closeAdTime);
    }

    [Theory]
    [InlineData(AdsPlacementType.Banner, false)]
    [InlineData(AdsPlacementType.native_loop1, false)]
    [InlineData(AdsPlacementType.native_banner, false)]
    [InlineData(AdsPlacementType.inter_home, false)]
    [InlineData(AdsPlacementType.inter_paint, false)]
    [InlineData(AdsPlacementType.RV_hint, true)]
    [InlineData(AdsPlacementType.RV_finishpic, true)]
    public void TheNoAdsPerkClosesEveryPlacementButRewarded(AdsPlacementType type, bool ready)
    {
        StartAds(armed: true);
        // Ready before the perk is set, so a false answer afterwards is the perk's doing.
        Assert.True(Ads.IsReady(type));
        VIPManager.Instance.SetFlag(VipFlag.isNoads, true);
        Assert.Equal(ready, Ads.IsReady(type));
        Assert.False(Ads.IsInterEnable());
        // Native ads are forced ready, which leaves the perk as the reason that TryNative delivers
        // nothing.
        Ads.NativeReady = static _ => true;
        var got = 0;
        Ads.TryNative(AdsPlacementType.native_feed).Subscribe(_ => got++);
        Assert.Equal(0, got);
    }

    [Fact]
    public void EveryPlacementGoesToTheStubOnTheDesktopAndByClassElsewhere()
    {
        StartAds();
        foreach (var type in Enum.GetValues<AdsPlacementType>())
            Assert.Same(Stub, Ads.GetAds(type));
        // Switched after start-up: GetAds has to look at the platform on each call, not keep the
        // provider it chose first.
        AdsManager.IsDesktopPlatform = false;
        foreach (var type in Enum.GetValues<AdsPlacementType>())
        {
            var expected = AdsManager.IsNative(type) ? Ads.native_Admob : Mediation;
            Assert.Same(expected, Ads.GetAds(type));
        }
        // The classes are pinned by number: 1 to 3 interstitial, 4 to 11 rewarded, 0 and 13 to 23
        // native. Renumbering a placement, or adding one to a class, fails here.
        Assert.Equal(new[] { 1, 2, 3 }, Enum.GetValues<AdsPlacementType>().Where(AdsManager.IsInter).Select(t => (int)t));
        Assert.Equal(Enumerable.Range(4, 8), Enum.GetValues<AdsPlacementType>().Where(AdsManager.IsRv).Select(t => (int)t));
        Assert.Equal(new[] { 0 }.Concat(Enumerable.Range(13, 11)), Enum.GetValues<AdsPlacementType>().Where(AdsManager.IsNative).Select(t => (int)t));
    }

    [Fact]
    public void TheListRotationStartsAtTheSecondPlacement()
    {
        StartAds();
        // Five calls over a ring of four, so the last one shows the wrap back to native_loop2.
        var five = Enumerable.Range(0, 5).Select(_ => Ads.GetNativeAdsType()).ToArray();
        Assert.Equal(new[] { AdsPlacementType.native_loop2, AdsPlacementType.native_loop3, AdsPlacementType.native_loop4, AdsPlacementType.native_loop1, AdsPlacementType.native_loop2 }, five);
    }

    [Fact]
    public void RewardedClicksAreReportedAsOneBurstAfterTwoAndAHalfQuietSeconds()
    {
        StartAds();
        var bursts = new List<IReadOnlyList<float>>();
        Ads.ClickBurst += bursts.Add;
        Tintaro.Game.Analytics.StatisticManager.SendOnceClick("RV_click", AdsPlacementType.RV_hint, true);
        Host.StepSeconds(1f);
        Tintaro.Game.Analytics.StatisticManager.SendOnceClick("RV_click", AdsPlacementType.RV_hint, false);
        Host.StepSeconds(1f);
        Tintaro.Game.Analytics.StatisticManager.SendOnceClick("RV_click", AdsPlacementType.RV_hint, true);
        // The clicks fall at 0, 1 and 2 s, and each restarts the quiet time, so the burst is due
        // at 4.5 s. This step ends at 4.375 s and the next at 4.625 s. The flags arrive as 1 and 0
        // in click order.
        Host.StepSeconds(2.375f);
        Assert.Empty(bursts);
        Host.StepSeconds(0.25f);
        Assert.Equal(new[] { 1f, 0f, 1f }, Assert.Single(bursts));
    }

    [Fact]
    public void TheInterstitialGateShowsTheBreakThenTheAdAndWaitsForItsClose()
    {
        StartAds(armed: true);
        var overlay = new GameObject("overlay");
        var breakUi = new GameObject("break").AddComponent<AdBreakUI>();
        breakUi.uiObj = overlay;
        overlay.SetActive(false);
        StepTo(11);

        var show = Ads.ShowInterAsync(AdsPlacementType.inter_home);
        Assert.False(show.IsCompleted);
        Host.Step(1);
        Assert.True(overlay.ActiveSelf);
        Assert.DoesNotContain("ShowAd:inter_home", Ads.Calls);
        Host.StepSeconds(0.625f);
        Assert.Contains("ShowAd:inter_home", Ads.Calls);
        // The clock is stamped when the ad goes out after the break, not at 11 s when
        // ShowInterAsync was called.
        Assert.InRange(Ads.showInterAdTime, 11.5f, 11.9f);
        Assert.False(show.IsCompleted);
        Assert.True(Host.StepUntil(() => show.IsCompleted, 12));
        Assert.True(show.IsCompletedSuccessfully);
        Assert.False(overlay.ActiveSelf);
        // the close restarts the interval
        Assert.False(Ads.IsOkInterval(AdsPlacementType.inter_home));
    }

    [Fact]
    public void AnInterstitialThatNeverReportsLetsTheCallerGoOnAfterTheLimit()
    {
        StartAds(armed: true);
        NoAds.Mode = NoAds.StubMode.Delay;
        // Far longer than the test runs, so the stub reports no close and the wait can end by its
        // limit alone.
        NoAds.DelaySeconds = 1000f;
        StepTo(11);
        var show = Ads.ShowInterAsync(AdsPlacementType.inter_home);
        // One second short of the limit, then one second beyond it. Running out of time counts as
        // success, so callers need no handling for a timeout.
        Host.StepSeconds(AdsManager.InterWaitLimitSeconds - 1f);
        Assert.False(show.IsCompleted);
        Host.StepSeconds(2f);
        Assert.True(show.IsCompletedSuccessfully);
    }

    [Fact]
    public void AnAbandonedInterstitialWaitCompletesWithoutAnError()
    {
        StartAds(armed: true);
        NoAds.Mode = NoAds.StubMode.Delay;
        NoAds.DelaySeconds = 1000f;
        StepTo(11);
        using var cts = new CancellationTokenSource();
        var cancelled = Ads.ShowInterAsync(AdsPlacementType.inter_home, cts.Token);
        Host.StepSeconds(2f);
        cts.Cancel();
        Host.Step(2);
        // Cancelling ends the wait as a normal completion, so awaiting it throws nothing.
        Assert.True(cancelled.IsCompletedSuccessfully);

        // The first show has stamped the interval clock. Without moving both clocks back, the
        // second call would be refused and return a completed task, and the check that it is still
        // waiting would fail.
        Ads.showInterAdTime = Ads.closeAdTime = -100;
        var dropped = Ads.ShowInterAsync(AdsPlacementType.inter_home);
        Host.StepSeconds(2f);
        Assert.False(dropped.IsCompleted);
        UnityLikeDestroy(Ads);
        Assert.True(Host.StepUntil(() => dropped.IsCompleted, 4));
        Assert.True(dropped.IsCompletedSuccessfully);
    }

    private void UnityLikeDestroy(AdsManager ads)
    {
        // The step that follows gives the host a frame in which to carry out the destruction.
        EngineObject.Destroy(ads.GameObject);
        Host.Step(1);
    }
}
