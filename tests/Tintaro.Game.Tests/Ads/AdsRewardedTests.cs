/*
 * Drives rewarded ads from a tap or a direct call to the payout, and checks that each path pays
 * the promised amount once or not at all. StartAds must run first, because Ads, Stub and Mediation
 * all come from the started facade; its desktop flag selects the stub or the mediation provider.
 * Time moves only when Host steps frames of 1/8 s, so a test brackets a delay by asserting before
 * and after it. Payouts land in shared models, Prefs and static EventManager events, which is why
 * many checks compare with a count read beforehand. Later tests cover the ad break overlay, the
 * loading look and the reward stream in the same way.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Ads;

public class AdsRewardedTests : AdsTest
{
    /// <summary>
    /// Fills the button, type and reward before stepping one frame, so whatever the component does
    /// in its first frame already sees them. Without a reward argument the button pays through
    /// HintTwiceReward, which adds two hints.
    /// </summary>
    private AdsButton HintButton(IAdsReward? reward = null, AdsPlacementType type = AdsPlacementType.RV_hint)
    {
        var go = new GameObject("hint button");
        var button = go.AddComponent<Button>();
        var ads = go.AddComponent<AdsButton>();
        ads.adsBtn = button;
        ads.adsType = type;
        ads.rewardInterface = reward ?? HintTwiceReward.Shared;
        Host.Step(1);
        return ads;
    }

    [Fact]
    public void AButtonPaysTwoHintsAfterTheStubsAd()
    {
        StartAds();
        var ads = HintButton();
        var paid = 0;
        ads.adsReward += () => paid++;
        var hints = HintTwiceModel.Instance.HintCount;
        ads.adsBtn!.Press();
        ads.adsBtn!.Press(); // a double tap starts one ad
        Assert.Single(Ads.Calls, c => c == "ShowAd:RV_hint");
        // Seven frames after the press the ad is still running, and four more frames, 1.375 s in
        // all, bring the payout. An ad length in the stub outside that window breaks one of the
        // two hint checks.
        Host.StepSeconds(0.875f);
        Assert.Equal(hints, HintTwiceModel.Instance.HintCount);
        Host.StepSeconds(0.5f);
        Assert.Equal(hints + 2, HintTwiceModel.Instance.HintCount);
        Assert.Equal(1, paid);
        Assert.True(ads.GameObject.ActiveSelf);
    }

    [Fact]
    public void AButtonPaysAfterTheMediationStandInsAd()
    {
        // This provider has to report the placement ready before a press can show anything, so the
        // test steps until IsReady instead of pressing straight away.
        StartAds(desktop: false);
        Assert.True(Host.StepUntil(() => Ads.IsReady(AdsPlacementType.RV_hint), 40));
        var ads = HintButton();
        // With replay off the button hides itself after paying. The test above leaves the flag at
        // its default and expects the object to stay active.
        ads.m_canReplay = false;
        var hints = HintTwiceModel.Instance.HintCount;
        ads.adsBtn!.Press();
        Assert.True(Host.StepUntil(() => HintTwiceModel.Instance.HintCount == hints + 2, 40));
        // The extra second gives a duplicate payout time to arrive; the exact count of two hints
        // would then fail.
        Host.StepSeconds(1f);
        Assert.Equal(hints + 2, HintTwiceModel.Instance.HintCount);
        Assert.False(ads.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("not ready", NoAds.StubMode.Delay)]
    [InlineData("closed without a reward", NoAds.StubMode.Skip)]
    public void AButtonWhoseAdIsMissingOrFailsPaysNothing(string what, NoAds.StubMode mode)
    {
        StartAds();
        // The mode is set before the button exists. Under Delay the press never reaches ShowAd, so
        // the call count is 0; under Skip the ad is shown once and closes unpaid, so it is 1. Both
        // must leave IsWatching false, or the button would stay stuck on a finished attempt.
        NoAds.Mode = mode;
        var ads = HintButton();
        var hints = HintTwiceModel.Instance.HintCount;
        ads.adsBtn!.Press();
        Host.StepSeconds(3f);
        Assert.True(hints == HintTwiceModel.Instance.HintCount, what);
        Assert.Equal(mode == NoAds.StubMode.Delay ? 0 : 1, Ads.Calls.Count(c => c == "ShowAd:RV_hint"));
        Assert.False(ads.IsWatching);
        Assert.True(ads.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The number beside each script is the expected payouts. A close does not end the wait at
    /// once: in "C.R" the reward comes one frame later and still pays, while in "C..R" it comes
    /// after two frames and the watch has already cancelled. An error leaves the same room for a
    /// reward one frame later, and doubled rewards pay once.
    /// </summary>
    public static TheoryData<string, int> Scripts => new()
    {
        // one letter a call to the provider within a frame, '.' a frame: C closed, R reward, F failed
        { "CR", 1 },
        { "RC", 1 },
        { "C.R", 1 },
        { "C..R", 0 },
        { "RR.C", 1 },
        { "FR", 1 },
        { "F.R", 1 },
        { "C", 0 },
        { "C.RR", 1 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ARewardNearTheClosePaysExactlyOnce(string script, int pays)
    {
        StartAds(desktop: false);
        Host.Step(2);
        int paid = 0, cancelled = 0;
        using var watch = RewardWatch.Watch(AdsPlacementType.RV_hint, () => paid++, () => cancelled++);
        foreach (var c in script)
        {
            switch (c)
            {
                case 'C': Mediation.Closed(Rewarded()); break;
                case 'R': Mediation.Rewared(Rewarded()); break;
                case 'F': Mediation.Error(Rewarded(), 204, "No Fill"); break;
                default: Host.Step(1); break;
            }
        }
        // Eight frames, one second, let a pending close turn into a cancel, as the script "C"
        // needs.
        Host.Step(8);
        Assert.Equal(pays, paid);
        // Exactly one of the two callbacks runs for each watch: a script that pays must not
        // cancel, and one that does not pay must cancel once.
        Assert.Equal(1 - pays, cancelled);
    }

    [Fact]
    public void ARewardedWaitEndsWithoutPayWhenTheProviderNeverAnswers()
    {
        StartAds();
        int paid = 0, cancelled = 0;
        using var watch = RewardWatch.Watch(AdsPlacementType.RV_hint, () => paid++, () => cancelled++);
        // One second before the limit nothing has happened; two seconds later the clock is one
        // second past it and the watch has cancelled once.
        Host.StepSeconds(RewardWatch.LimitSeconds - 1f);
        Assert.Equal(0, cancelled);
        Host.StepSeconds(2f);
        Assert.Equal((0, 1), (paid, cancelled));
        // A reward arriving after the timeout must be ignored, because the caller has already been
        // told the attempt was cancelled.
        Stub.resultSubject.OnNext((AdsPlacementType.RV_hint, AdsResult.Rewarded));
        Assert.Equal(0, paid);
    }

    [Fact]
    public void TheSixRewardsPayWhatTheyPromise()
    {
        StartAds();
        var button = HintButton();
        var model = HintTwiceModel.Instance;
        int twice = 0, hintOnce = 0, inGame = 0, rvType = 0;
        EventManager.OnGetTwiceHint += () => twice++;
        // Only a true value asks for the button to be shown, so false is not counted.
        EventManager.IsShowHintOnceBtn += b => { if (b) hintOnce++; };
        EventManager.GetHintInGame += n => inGame += n;
        EventManager.OnUpdateShopRvType += () => rvType++;

        HintReward.Shared.OnAdsReward(button); // no painting screen: only its event
        // The model is not reset between the rewards, so the totals run on: 3 hints in stock at
        // the start, then 3 + 2 = 5, 5 + 1 = 6, and 6 + 3 = 9 after the shop gift.
        Assert.Equal(3, model.HintCount);

        HintTwiceReward.Shared.OnAdsReward(button);
        Assert.Equal((5, 1), (model.HintCount, twice));

        RvHintReward.Shared.OnAdsReward(button);
        Assert.Equal((6, 1, 1), (model.HintCount, hintOnce, inGame));

        var item = new ResourcesItem { id = 1006 };
        // UnlockReward receives only the button, which knows no picture, so the id has to be in
        // the loading model before the call.
        EnterGameLoadingModel.Instance.ImageContainerID = item.id;
        UnlockReward.Shared.OnAdsReward(button);
        Assert.Contains("AdsManager.SaveClose", ServiceCalls.All);
        Assert.True(SODataManager.Instance!.dataStore.GetState(item.id, StateFlag.isWatchedRv));

        RvShopHintReward.Shared.OnAdsReward(button);
        Assert.Equal(9, model.HintCount);
        Assert.Equal(1, ShopSettingsModel.Instance.ShopRvType);
        Assert.Equal(new ShopProductGiftData(ShopProductItemType.Hint, 3), Assert.Single(ShopGift.LastGift!));

        Prefs.SetInt(ShopSettingsModel.ShopRvVersionKey, 5);
        RvShopBucketReward.Shared.OnAdsReward(button);
        Assert.Equal(5, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(5, Prefs.GetInt(PaintBucketModel.PrefKey));
        // The two shop rewards alternate the type: the hint reward moved it to 1 and the bucket
        // reward brings it back to 0, raising the update event each time, hence 2.
        Assert.Equal(0, ShopSettingsModel.Instance.ShopRvType);
        Assert.Equal(2, rvType);
        Assert.True(DateManager.GetNextRvShopEndDate() > DateTime.Now.AddHours(5.9));
    }

    [Fact]
    public async Task APictureUnlockGoesThroughTheFacadeToTheStubAndTapsInsideTheIntervalAreDropped()
    {
        StartAds();
        var item = new ResourcesItem { id = 1029 };
        var first = new GameObject("cell a").AddComponent<UnLockImgAdsButton>();
        var second = new GameObject("cell b").AddComponent<UnLockImgAdsButton>();
        var a = first.OnAds(item.id, item);
        // The second tap comes from another cell with another id and is still refused, so the
        // interval is shared between cells. Its task is already complete, with false, before any
        // frame is stepped.
        var b = second.OnAds(item.id + 1, item);
        Assert.True(b.IsCompletedSuccessfully);
        Assert.False(await b);
        Assert.Single(Ads.Calls, c => c == "ShowAd:RV_unlock");
        // The dropped tap must not overwrite the id; 1030 here would unlock the wrong picture when
        // the first ad pays.
        Assert.Equal(item.id, EnterGameLoadingModel.Instance.ImageContainerID);
        Assert.True(Host.StepUntil(() => a.IsCompleted, 20));
        Assert.True(await a);
        Assert.True(SODataManager.Instance!.dataStore.GetState(item.id, StateFlag.isWatchedRv));
        Host.StepSeconds(1f);
        Assert.False(first.isSelfRv);
    }

    [Fact]
    public void TheAdBreakComesUpForInterstitialsOnlyAndGoesAfterTwoSecondsOrTheClose()
    {
        StartAds();
        var overlay = new GameObject("overlay");
        overlay.SetActive(false);
        var ui = new GameObject("break").AddComponent<AdBreakUI>();
        ui.uiObj = overlay;
        // The frame lets the overlay component start before states are pushed at it.
        Host.Step(1);
        var states = Ads.StateSub(AdsPlacementType.inter_home);

        states.OnNext((AdsPlacementType.RV_hint, AdsState.Started));
        Assert.False(overlay.ActiveSelf);

        states.OnNext((AdsPlacementType.inter_paint, AdsState.Started));
        Assert.True(overlay.ActiveSelf);
        Host.StepSeconds(1f);
        states.OnNext((AdsPlacementType.inter_home, AdsState.Started));
        // The first start was 2.125 s ago and the second only 1.125 s ago, yet the overlay is
        // gone: a second start does not extend the two seconds.
        Host.StepSeconds(1.125f);
        Assert.False(overlay.ActiveSelf); // the first timer

        states.OnNext((AdsPlacementType.inter_home, AdsState.Closed));
        Assert.False(overlay.ActiveSelf);
        // No frame is stepped between start and close, so the close itself hides the overlay, not
        // the timer.
        states.OnNext((AdsPlacementType.inter_home, AdsState.Started));
        states.OnNext((AdsPlacementType.inter_home, AdsState.Closed));
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void TheLoadingLookFollowsTheReadinessAndTellsItsOwner()
    {
        StartAds();
        var go = new GameObject("rv");
        var loadingLook = new GameObject("loading");
        var playLook = new GameObject("play");
        var loading = go.AddComponent<AdsLoading>();
        loading.adsLoading = loadingLook;
        loading.play = playLook;
        var told = new List<bool>();
        loading.stateChange += told.Add;
        // Switching the component off and on makes it attach again now that the handler is in
        // place, and it reports the current readiness at once.
        loading.Enabled = false;
        loading.Enabled = true;
        Assert.Equal(new[] { false }, told); // the poll's current value
        Ads.PreloadAd(AdsPlacementType.RV_hint);
        Host.StepSeconds(5.25f);
        // The repeated false shows that stateChange passes on unchanged readings too, so an owner
        // must cope with duplicates.
        Assert.Equal(new[] { false, false }, told.Take(2));
        Assert.True(told[^1]);
        Assert.False(loadingLook.ActiveSelf);
        Assert.True(playLook.ActiveSelf);
    }

    [Fact]
    public void TheHintButtonHidesWithNoStockAndNoAdUnlessHintsAreUnlimited()
    {
        // The mode is set before the start so that no rewarded ad is ready; together with a stock
        // of zero the button has nothing to offer.
        NoAds.Mode = NoAds.StubMode.Delay;
        StartAds();
        HintTwiceModel.Instance.HintCount = 0;
        var go = new GameObject("rv hint");
        go.AddComponent<Button>();
        var loading = go.AddComponent<AdsLoading>();
        go.AddComponent<RvHintBtn>();
        Host.Step(2);
        Assert.True(go.ActiveSelf);
        Host.StepSeconds(AdsManager.RvPollSeconds); // the poll reports "not ready"
        Assert.False(go.ActiveSelf);

        // The perk must be set before the second button is created. That button then switches its
        // AdsLoading off, so no "not ready" report arrives to hide it.
        VIPManager.Instance.SetFlag(VipFlag.isInfnite, true);
        var go2 = new GameObject("rv hint 2");
        go2.AddComponent<Button>();
        var loading2 = go2.AddComponent<AdsLoading>();
        go2.AddComponent<RvHintBtn>();
        Host.Step(2);
        Assert.False(loading2.Enabled);
        Host.StepSeconds(AdsManager.RvPollSeconds);
        Assert.True(go2.ActiveSelf);
    }

    [Fact]
    public void TheRewardStreamWaitsPastAFailedLoadAndEndsWithAnErrorOnAnUnpaidClose()
    {
        StartAds();
        var go = new GameObject("watermark");
        var button = go.AddComponent<Button>();
        var observable = go.AddComponent<AdsButtonObservable>();
        observable.adsBtn = button;
        observable.adsType = AdsPlacementType.RV_watermark;
        int values = 0, failures = 0;
        // In R3 a failed stream ends through the completion callback with a failed Result, so
        // failures are counted there.
        observable.OnClickAdObservable().Subscribe(_ => values++, r => { if (r.IsFailure) failures++; });
        button.Press();
        // A failed load reported while the ad is being shown must not end the stream; the reward
        // that follows still counts as one value.
        Stub.stateSubject.OnNext((AdsPlacementType.RV_watermark, AdsState.LoadFailed));
        Host.StepSeconds(0.5f);
        Assert.Equal((0, 0), (values, failures));
        Host.StepSeconds(1f);
        Assert.Equal((1, 0), (values, failures));

        NoAds.Mode = NoAds.StubMode.Skip;
        Host.StepSeconds(1f);
        button.Press();
        Host.StepSeconds(1.5f);
        Assert.Equal((1, 1), (values, failures));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void AOneHintRewardClosesTheShopUnlessItsVersionIsFour(int shopVersion, bool closes)
    {
        StartAds();
        // The version is stored before the shop button is created. Version 4 keeps the shop open
        // after the reward, the other two close it.
        Prefs.SetInt(ShopSettingsModel.ShopVersionKey, shopVersion);
        var go = new GameObject("rv shop");
        go.AddComponent<Button>();
        go.AddComponent<RvShopBtn>();
        Host.Step(1);
        var told = new List<string>();
        EventManager.OnShowShopView += b => told.Add("shop " + b);
        EventManager.IsInPaint += b => told.Add("paint " + b);
        // The false value must do nothing; only the true that RvHintReward raises may close the
        // shop.
        EventManager.IsShowHintOnceBtn.Invoke(false);
        Assert.Empty(told);
        RvHintReward.Shared.OnAdsReward(go.GetComponent<RvShopBtn>()!);
        // One list records both events, so their order is checked too: the shop closes before
        // painting is announced.
        Assert.Equal(closes ? new[] { "shop False", "paint True" } : Array.Empty<string>(), told);
    }
}
