/*
 * Checks the recorders that turn game events into statistics: TotalGameEmployee for loadings,
 * finished pictures and the entry page, FirstGamingEmployee for the first win, and TADynamicProp
 * for the dynamic properties. A recorder begins to listen with InitStatistic; the tests then
 * invoke the game's shared actions, step the host to let time pass, and read StatisticManager.Sent
 * or the data of StatisticInfoModel. KillStatistic ends the listening.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Flow;

namespace Tintaro.Game.Tests.Analytics;

public class StatisticRecorderTests : FlowTest
{
    /// <summary>
    /// Takes the newest entry of that name from whichever service, and throws if none was sent.
    /// </summary>
    private static StatisticManager.SentEvent Last(string name) => StatisticManager.Sent.Last(e => e.Name == name);

    [Fact]
    public void ALoadingIsTimedFromTheLoadingViewAndReportedOnceWithTheDaysFirstAndSlowLoadings()
    {
        StatisticInfoModel.Instance.LoadStatisticData();
        var recorder = new TotalGameEmployee();
        recorder.InitStatistic();
        // Only the access matters, made before the loading is timed; the value is discarded.
        _ = CountDownTimer.Instance;

        LoadingViewAction.OnStartShow.Invoke();
        Host.Step(150); // 2.5 s at 60 frames a second
        LoadingViewAction.OnGameLoadingOver.Invoke();
        LoadingViewAction.OnGameLoadingOver.Invoke(); // a second end without a start reports nothing

        var info = Assert.Single(StatisticManager.Sent, e => e.Name == "enter_info");
        // 2.5 s are reported in whole seconds. This loading is the day's first and also a slow
        // one, so it fills both first_loading and loading_time.
        Assert.Equal("2", info.Parameters["time"]);
        Assert.Equal(2, StatisticInfoModel.Instance.data.first_loading);
        Assert.Single(StatisticInfoModel.Instance.data.loading_time);

        LoadingViewAction.OnStartShow.Invoke();
        Host.Step(90);
        LoadingViewAction.OnGameLoadingOver.Invoke();
        Assert.Equal(2, StatisticManager.Sent.Count(e => e.Name == "enter_info"));
        Assert.Single(StatisticInfoModel.Instance.data.loading_time); // 1.5 s is not slow
        Assert.Equal(2, StatisticInfoModel.Instance.data.first_loading); // only the day's first

        // Quitting discards the started timing, so the end that follows finds no start, like the
        // doubled end above.
        LoadingViewAction.OnStartShow.Invoke();
        EventManager.OnQuitGameWhenLoading.Invoke(); // abandoned: nothing
        LoadingViewAction.OnGameLoadingOver.Invoke();
        Assert.Equal(2, StatisticManager.Sent.Count(e => e.Name == "enter_info"));

        // After this call the same start and end leave the count at 2: the recorder no longer
        // reacts to the shared actions.
        recorder.KillStatistic();
        LoadingViewAction.OnStartShow.Invoke();
        LoadingViewAction.OnGameLoadingOver.Invoke();
        Assert.Equal(2, StatisticManager.Sent.Count(e => e.Name == "enter_info"));
    }

    [Fact]
    public void AFinishedPictureReportsItsPaintingTimeAndTheCounts()
    {
        // 605 is the painting time, sent to AppsFlyer with the picture's id as the key. The two
        // counts part ways: 3 is the level for AppsFlyer, 7 the one for Firebase and level_up.
        TotalGameEmployee.ReportFinish(605, 3, 7, 1001);
        var af = StatisticManager.Sent.Last(e => e.Name == "af_level_achieved" && e.Service == StatisticManager.AppsFlyer);
        Assert.Equal(("605", "3"), (af.Parameters["1001"], af.Parameters["af_level"]));
        var fb = StatisticManager.Sent.Last(e => e.Name == "af_level_achieved" && e.Service == StatisticManager.Firebase);
        Assert.Equal(("7", "1001"), (fb.Parameters["af_level"], fb.Parameters["pic_id"]));
        Assert.Equal("7", Last("level_up").Parameters["level"]);
        Assert.Equal("1001", Last("image_done:number").Parameters["image_done:number"]);
    }

    [Fact]
    public void TheEntryPageFollowsTheTagsAndTheBanner()
    {
        StatisticInfoModel.Instance.LoadStatisticData();
        var recorder = new TotalGameEmployee();
        recorder.InitStatistic();
        HomePageViewEvent.OnSelectHomePageType.Invoke((int)EnterImageType.popular);
        // Books switches the way to album but does not forget the page chosen in the gallery, so
        // going back to Gallery restores popular.
        MainViewAction.OnSelectMainMenuTag.Invoke(FootMenuType.Books);
        Assert.Equal(EnterImageType.album, recorder.selectImageWay);
        MainViewAction.OnSelectMainMenuTag.Invoke(FootMenuType.Gallery);
        Assert.Equal(EnterImageType.popular, recorder.selectImageWay);
        // The banner click is the last choice before the picture is entered, so it wins over
        // popular as the first entry page.
        BannerViewEvent.OnClickBannerViewButton.Invoke("VIP");
        EventManager.OnEnterGameAction.Invoke(new Tintaro.Game.Data.Server.ResourcesItem { id = 5 });
        Assert.Equal("topBanner", StatisticInfoModel.Instance.data.first_enter_page);
        recorder.KillStatistic();
    }

    [Fact]
    public void TheFirstFinishedPictureReportsItsTimeOnce()
    {
        _ = CountDownTimer.Instance;
        var recorder = new FirstGamingEmployee();
        recorder.InitStatistic();
        EventManager.OnStartPaint.Invoke();
        // 120 frames at 60 a second put about 2 s between the start of painting and the win; the
        // range below allows 0.1 s either way.
        Host.Step(120);
        ColorCellEvent.OnCompleted.Invoke(1);
        EventManager.OnGameSucceed.Invoke();
        EventManager.OnGameSucceed.Invoke();
        var win = Assert.Single(StatisticManager.Sent, e => e.Name == "first_enter_win");
        Assert.InRange(float.Parse(win.Parameters["first_enter_win"], System.Globalization.CultureInfo.InvariantCulture), 1.9f, 2.1f);
        Assert.True(recorder.isFinishCountOneColor && recorder.isFinishOnePicture);
    }

    [Fact]
    public void TheDynamicPropertiesCarryTheWalletsAndCounts()
    {
        // The wallet values come from Prefs, so they are set before the call. The nickname key is
        // absent altogether, not present with an empty value.
        Prefs.SetInt(AppConst.KEY_COUNT, 4);
        Prefs.SetInt(AppConst.DIAMOND_COUNT, 120);
        var props = TADynamicProp.GetDynamicSuperProperties();
        Assert.Equal(new object?[] { 0, 0, 0, 4, 120 }, new[] { "level", "viplevel", "complete_pictures", "goldenkey", "diamond" }.Select(k => props[k]));
        Assert.False(props.ContainsKey("nickname"));
    }
}
