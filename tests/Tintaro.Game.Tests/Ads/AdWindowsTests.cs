using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Ads;

/// <summary>
/// The ad loading window's countdown on the fake clock: an ad that becomes ready is started by the window and
/// the countdown stops there; a countdown that runs out unlocks for free once per UTC day. And the ad-image pop-up.
/// </summary>
public class AdWindowsTests : AdsTest
{
    private FixedDateClock _clock = null!;

    private void Begin(float readySeconds)
    {
        NoAds.Mode = NoAds.StubMode.Delay;
        NoAds.DelaySeconds = readySeconds;
        _clock = new FixedDateClock(FixedDateClock.Zone(0), new DateTime(2025, 5, 14, 22, 0, 0));
        DateManager.Clock = _clock;
        StartAds(perks: VipFlag.None);
    }

    private static bool Unlocked(int id) => SODataManager.Instance!.dataStore.GetState(id, StateFlag.isWatchedRv);

    private AdLoadingWindowView Open(int id)
    {
        var window = UIManager.Instance!.ShowWindow<AdLoadingWindowView>()!;
        window.InitData(id, AdsPlacementType.RV_unlock);
        return window;
    }

    private bool IsOpen(AdLoadingWindowView w) => UIManager.Instance!.GetWindow<AdLoadingWindowView>(false, false) is { IsShown: true } open && ReferenceEquals(open, w);

    [Fact]
    public void AnAdThatBecomesReadyIsStartedByTheWindowAndTheCountdownStopsWhileItPlays()
    {
        Begin(readySeconds: 3.5f); // ready before the fourth poll; the ad then plays for 3.5 s
        var window = Open(1029);
        Assert.Equal("10s", window._cdText!.Value);
        Assert.False(window._tryAgainBtn!.Interactable);
        Host.StepSeconds(4.2f);
        Assert.True(window.StartedAd);
        Assert.Single(Ads.Calls, c => c == "ShowAd:RV_unlock");
        Assert.Equal("6s", window._cdText.Value);
        Host.StepSeconds(2.5f); // while the ad plays: no more ticks, no free unlock
        Assert.Equal("6s", window._cdText.Value);
        Assert.Null(window.SecondsLeft);
        Assert.Equal(0, Prefs.GetInt(AppConst.RVAdLoadFailUnlock, 0));
        Assert.False(Unlocked(1029));
        Host.StepSeconds(1.5f); // the reward
        Assert.True(Unlocked(1029));
        Assert.False(IsOpen(window));
        Assert.Single(Ads.Calls, c => c == "ShowAd:RV_unlock");
        Assert.False(StatisticManager.IsTodaySend(AdLoadingWindowView.FreeUnlockMark));
    }

    [Fact]
    public void ACountdownThatRunsOutUnlocksForFreeOncePerUtcDay()
    {
        Begin(readySeconds: 60f);
        // The picture-unlock button opens the window when no ad is ready.
        var item = new ResourcesItem { id = 1029 };
        _ = new GameObject("cell").AddComponent<UnLockImgAdsButton>().OnAds(item.id, item);
        Host.Step(1);
        var window = UIManager.Instance!.GetWindow<AdLoadingWindowView>(false, false)!;
        Assert.Equal(1029, window.m_id);
        Host.StepSeconds(9.4f);
        Assert.Equal("1s", window._cdText!.Value);
        Assert.False(Unlocked(1029));
        Host.StepSeconds(0.8f);
        Assert.Equal("0s", window._cdText.Value);
        Assert.True(Unlocked(1029));
        Assert.Equal(1, Prefs.GetInt(AppConst.RVAdLoadFailUnlock, 0));
        Assert.False(IsOpen(window));

        // Later that UTC day: the countdown only gives the try-again button back, which starts another.
        Host.StepSeconds(1f);
        var second = Open(1030);
        Host.StepSeconds(10.3f);
        Assert.True(IsOpen(second));
        Assert.False(Unlocked(1030));
        Assert.True(second._tryAgainBtn!.Interactable);
        second._tryAgainBtn.Press();
        Host.Step(1);
        Assert.False(second._tryAgainBtn.Interactable);
        Assert.Equal("10s", second._cdText!.Value);
        second.CloseView();
        Host.StepSeconds(1f);

        // Past midnight UTC (still the same local evening elsewhere does not matter): one more free unlock.
        _clock.Advance(TimeSpan.FromHours(2.5));
        Prefs.SetInt(AppConst.RVAdLoadFailUnlock, 1); // the daily reset has not run yet
        var third = Open(1031);
        Host.StepSeconds(10.3f);
        Assert.True(Unlocked(1031));
        Assert.False(IsOpen(third));
    }

    [Fact]
    public void TheAdImagePopUpIsFilledOnceForGoodAndAnAdClosedWithoutRewardLeavesThePictureLocked()
    {
        Begin(readySeconds: 0.5f);
        Ads.PreloadAd(AdsPlacementType.RV_unlock);
        Host.StepSeconds(1f);
        var pop = UIManager.Instance!.ShowWindow<AdImageView>()!;
        pop.InitImage(1040, null, new ResourcesItem { id = 1040 });
        Assert.Equal(1, Prefs.GetInt(AppConst.ISSHOWEDADIMAGEPOPUPVIEW, 0));
        Host.Step(2);
        NoAds.Mode = NoAds.StubMode.Skip;
        pop.watchVideoBtn!.adsBtn!.Press();
        Host.StepSeconds(2f);
        Assert.False(Unlocked(1040));
        Assert.False(UIManager.Instance.GetWindow<AdImageView>(false, false) is { IsShown: true });

        NoAds.Mode = NoAds.StubMode.Normal;
        var again = UIManager.Instance.ShowWindow<AdImageView>()!;
        again.InitImage(1041, null, new ResourcesItem { id = 1041 });
        Host.Step(2);
        var unlocked = new List<int>();
        EventManager.OnUnlockImage += unlocked.Add;
        again.watchVideoBtn!.adsBtn!.Press();
        Host.StepSeconds(2f);
        Assert.True(Unlocked(1041));
        Assert.Equal(new[] { 1041 }, unlocked);
        Assert.Equal(1, Prefs.GetInt(AppConst.ISSHOWEDADIMAGEPOPUPVIEW, 0));
    }
}

/// <summary>A missed weekly day signed back by a rewarded ad, straight or through the ad-image pop-up, for a player without perks.</summary>
public class WeeklyAdSignBackTests : AdsTest
{
    [Theory]
    [InlineData(1)] // the pop-up was seen before: the ad is asked for at once
    [InlineData(0)] // first time: the ad-image pop-up
    public void AMissedDayIsSignedWhenItsAdPays(int popupSeen)
    {
        DateManager.Clock = new FixedDateClock(FixedDateClock.Zone(0), new DateTime(2025, 5, 14, 12, 0, 0)); // a Wednesday
        StartAds(perks: VipFlag.None);
        var owner = SODataManager.Instance!;
        owner.LoadConfig();
        var week = new Progression.Tasks.WeeklyTaskAllWeeks { data = new[] { new Progression.Tasks.TaskOneWeek { date = 1747008000, resources = new[] { 1001, 1002, 1003, 1004, 1005, 1006, 1007 } } } };
        Assert.True(owner.weeklyTaskUrlModel!.UpdateDaily(week, owner.totalPicUrlModel!));
        Prefs.SetInt(AppConst.Weekly_Sign_In_Week, DateManager.GetCurTimeStampWeek(DateManager.GetCurrentLoginDate()));
        Prefs.SetInt(AppConst.ISSHOWEDADIMAGEPOPUPVIEW, popupSeen);

        var panel = UIManager.Instance!.ShowWindow<Progression.Tasks.WeeklyTaskPanel>()!;
        Host.Step(2);
        var monday = panel.page!.weeklyTaskItems[0];
        monday.SetImage(monday.m_url, new Tintaro.Engine.Graphics.Texture2D(8, 8));
        Assert.Equal(Progression.Tasks.SignType.Sign_Backup_Rv, monday.m_signType);
        Assert.True(monday.iconAdVideo!.GameObject.ActiveSelf); // the ad mark without the perk
        monday.m_btn!.Press();
        Host.Step(2);
        if (popupSeen == 0)
        {
            var pop = UIManager.Instance.GetWindow<AdImageView>(false, false)!;
            Assert.Equal(1001, pop.m_id);
            pop.watchVideoBtn!.adsBtn!.Press();
        }
        Host.StepSeconds(2f);
        Assert.Equal(new[] { 1 }, Progression.Tasks.WeeklyTaskModel.ReadSignin()!.days);
        Assert.True(owner.dataStore.GetState(1001, StateFlag.isWatchedRv));
    }
}
