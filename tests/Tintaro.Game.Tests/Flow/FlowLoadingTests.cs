/*
 * Checks the loading stage between picking a picture and colouring it: how stage progress adds up,
 * how the loading window shows it, and how a load ends in success, cancel, time-out or failure.
 * LoadingProgressModel combines the slots into one total, and EnterGameLoadingView displays that
 * total and closes on the LoadingViewAction events. Most window tests go through ShowWindow, which
 * sets the picture id before opening the window. The older LoadingView overlay is driven
 * separately through PopUpWindowManager. Time comes from stepped frames, except in the failed
 * download, which also needs real time to pass.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Flow;

public class FlowLoadingTests : FlowTest
{
    /// <summary>
    /// With n slots the first weighs n and the others 1 each, over a sum of 2n - 1. For three slots
    /// the download alone gives 3 / 5 = 0.6 and the other two together 2 / 5 = 0.4. No slots at all
    /// gives 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { 0.5f }, 0.5f)]
    [InlineData(new[] { 1f, 0f, 0f }, 0.6f)]
    [InlineData(new[] { 0f, 1f, 1f }, 0.4f)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 1f)]
    public void TheTotalWeighsTheDownloadAsMuchAsAllOtherStagesPlusItsOwnShare(float[] slots, float total)
    {
        Assert.Equal(total, LoadingProgressModel.Average(slots), 5);
        var model = new LoadingProgressModel(slots.Length);
        // Reporting slot by slot must reach the same total as the static Average, so the live
        // model and the formula cannot drift apart.
        for (var i = 0; i < slots.Length; i++) model.GetProgress(i)!.Report(slots[i]);
        Assert.Equal(total, model.totalProgress.CurrentValue, 5);
        model.Reset();
        Assert.Equal(0f, model.totalProgress.CurrentValue);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ASlotOutsideTheModelHasNoSink(int slot) => Assert.Null(new LoadingProgressModel(4).GetProgress(slot));

    /// <summary>
    /// The id has to be in the model before the window opens, as the window takes its picture from
    /// there. The two frames let it start before a test looks at it.
    /// </summary>
    private EnterGameLoadingView ShowWindow(int id)
    {
        EnterGameLoadingModel.Instance.ImageContainerID = id;
        var window = UIManager.Instance!.ShowWindow<EnterGameLoadingView>()!;
        Host.Step(2);
        return window;
    }

    [Fact]
    public void TheWindowFollowsTheProgressStartsAtZeroAndClosesWhenLoadingIsOver()
    {
        LoadingProgressModel.Instance.progressArray[2].Value = 1f; // left over from a load before
        var window = ShowWindow(1234);
        // The stale slot alone would add 1 / 7 and show about 14%, so "0%" proves that opening the
        // window clears the model.
        Assert.Equal("0%", window.loadingProgressText!.Value);

        LoadingProgressModel.Instance.GetProgress(0)!.Report(1f);
        Assert.Equal("57%", window.loadingProgressText.Value); // 4 / 7
        Assert.Equal(4f / 7f, window.slider!.Value, 4);

        var shown = 0;
        // Subscribed after the window is already up and still counted once, so the event comes
        // later in the window's start sequence, before Started completes.
        LoadingViewAction.OnStartShow += () => shown++;
        Run(window.Started);
        Assert.Equal(1, shown);
        Assert.Equal(1234, GameConfig.GamePicID);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "image_enter:number:1234");

        LoadingViewAction.OnGameLoadingOver.Invoke();
        Assert.True(Host.StepUntil(() => window.IsDestroyed, 60));
        Assert.Equal(0, EnterGameLoadingModel.Instance.ImageContainerID);
        LoadingViewAction.OnGameLoadingOver.Invoke(); // no handler left on a destroyed window
    }

    /// <summary>
    /// A cancel stops the load in all three modes but returns differently: colour by number raises
    /// OnBackToMain and counts the cancel for the day, jigsaw goes through PuzzleGameManager, and
    /// free colour does neither.
    /// </summary>
    [Theory]
    [InlineData(ChooseModeType.colorByNumber, "image_cancel:number1001_1500:1234", true)]
    [InlineData(ChooseModeType.jigsaw, "image_cancel:jigsaw:1234", false)]
    [InlineData(ChooseModeType.colorByFree, "image_cancel:free:1234", false)]
    public void CancellingTheLoadStopsTheSessionAndReturnsByMode(ChooseModeType mode, string cancelEvent, bool backToMain)
    {
        StatisticInfoModel.Instance.LoadStatisticData(); // the day's counters count once loaded
        EventManager.chooseModeType = mode;
        var back = 0;
        EventManager.OnBackToMain += () => back++;
        var window = ShowWindow(1234);

        // The token source stands for a running load and is kept in a local, so its cancellation
        // can still be checked once the window is gone.
        var load = GamingLogic.Instance!.cts = new CancellationTokenSource(); // a load in flight
        window.QuitButtonClick();
        Assert.True(Host.StepUntil(() => window.IsDestroyed, 60));

        Assert.Equal(1, ServiceCalls.Count("AdsManager.SaveClose"));
        Assert.True(load.IsCancellationRequested);
        Assert.Contains(StatisticManager.Sent, e => e.Name == cancelEvent);
        Assert.Equal(backToMain ? 1 : 0, back);
        Assert.Equal(mode == ChooseModeType.jigsaw ? 1 : 0, ServiceCalls.Count("PuzzleGameManager.CancleEnterGame"));
        Assert.Equal(backToMain ? 1 : 0, StatisticInfoModel.Instance.GetCount(StatisticInfoType.cancel));
    }

    public static TheoryData<float, float, float, float> WindowSizes => new()
    {
        // window width and height (in the window's units), preview width and height
        { 768, 1368, 688, 688 },
        { 768, 1368, 512, 910 },
        { 768, 1100, 512, 910 },
        { 1000, 1000, 512, 910 },
        { 768, 1700, 512, 910 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void ThePreviewCardFitsBetweenTheCaptionAndTheTopOfAnyWindow(float w, float h, float pw, float ph)
    {
        var (size, position) = EnterGameLoadingView.FitPreview(new Vector2(pw, ph), new Vector2(w, h));
        // position.Y is measured from the window's centre, so h / 2 turns it into a height above
        // the lower edge. A 688 high card at position 0 in a 1368 high window would span 340 to
        // 1028. The 0.01 in the checks allows for float rounding.
        var bottom = h / 2 + position.Y - size.Y / 2;
        var top = h / 2 + position.Y + size.Y / 2;
        Assert.True(bottom >= EnterGameLoadingView.PreviewBottom - 0.01f, $"the card reaches down to {bottom}, over the caption");
        Assert.True(top <= h - EnterGameLoadingView.PreviewTopMargin + 0.01f, $"the card reaches up to {top}, past the window");
        Assert.True(size.X <= w - 2 * EnterGameLoadingView.PreviewSideMargin + 0.01f);
        Assert.Equal(pw / ph, size.X / size.Y, 3); // never distorted
        Assert.True(size.X <= pw && size.Y <= ph);  // never larger than designed
    }

    [Fact]
    public void TheFirstWindowOfARunZoomsFromTheTappedCellToItsOwnPlace()
    {
        Launch();
        EventManager.gridViewType = GridViewType.MainView;
        // The tapped cell gives the zoom its starting place and size. The window uses it up: the
        // field is null at the end, so a later window cannot zoom from an old cell.
        GameConfig.enterGamePicItem = new EnterGamePicItem { pos = new System.Numerics.Vector3(10, 10, 0), sizeDelta = new Vector2(200, 200) };
        var window = ShowWindow(AnyPictureId());
        Run(window.Started);
        Host.StepSeconds(0.5f);
        var rt = window.imageContainer!.RectTransform;
        // The expected place is computed from the window's real background size with the same
        // FitPreview, so the test holds for whatever size the host gives the window.
        var (size, position) = EnterGameLoadingView.FitPreview(new Vector2(EnterGameLoadingView.ContainerSize, EnterGameLoadingView.ContainerSize), window.bg!.RectTransform.Rect.Size);
        Assert.Equal(size, rt.SizeDelta);
        Assert.Equal(position.X, rt.AnchoredPosition.X, 1);
        Assert.Equal(position.Y, rt.AnchoredPosition.Y, 1);
        Assert.Null(GameConfig.enterGamePicItem);
        Settle();
    }

    [Fact]
    public void TheNowLoadingOverlayCyclesItsDotsAndReportsItsTimeOutOnce()
    {
        var holder = StartUpObjects.Views();
        // The name and id set here come back in the time-out event as "Album:55", and closing the
        // overlay clears them again.
        LoadingModel.Instance.Init("Album", 55);
        var pop = PopUpWindowManager.Instance!.PopWindow(E_popWindowType.LoadingView, E_ViewType.PopWindowView, false);
        var view = pop.GetComponent<LoadingView>()!;
        var texts = new List<string>();
        // 360 frames of 1/60 s make six seconds, enough for the nine dot steps and the time-out. A
        // text is stored only when it differs from the last one, so the list holds changes and not
        // frames.
        for (var frame = 0; frame < 6 * 60; frame++)
        {
            Host.Step(1, 1f / 60);
            var text = view.loadingProgressText!.Value;
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
        }
        var timeOut = LocalizationManager.Localize(LoadingView.TimeOutKey);
        Assert.Equal(new[] { "Now Loading..", "Now Loading...", "Now Loading.", "Now Loading.." }, texts.Take(4));
        Assert.Equal(timeOut, texts[^1]);
        Assert.Equal(10, texts.Count); // nine dot steps, then the time-out text at the tenth
        Assert.True(view.timeOut);
        Assert.Single(StatisticManager.Sent, e => e.Name == "LDOT::Album:55");

        PopUpWindowManager.Instance.CloseWindow(E_popWindowType.LoadingView);
        Host.Step(2);
        Assert.Null(LoadingModel.Instance.viewName);
        Assert.Equal(0, LoadingModel.Instance.viewId);
        EngineObject.Destroy(holder);
    }

    [Fact]
    public void AFailedDownloadShowsTheTimeOutToastAndBringsTheLibraryBack()
    {
        // The colouring session loads through the CDN, which refuses every connection here.
        Launch();
        var id = AnyPictureId();
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        Run(EnterGameManager.Instance!.EnterGameByIdAsync(id));
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == AppConst.GAMING_SCENE, 60));
        // Taken while the game scene is active, because its LoadTask and BackToMainTask are still
        // needed after the switch back to "Main".
        var session = GamingLogic.Instance!;
        var end = DateTime.UtcNow.AddSeconds(20);
        // The refused connection is answered in real time on other threads, so frames alone are
        // not enough: the loop also sleeps, with a limit of 20 seconds. It waits for the scene,
        // its ready state and the load task together, since the checks below need all three
        // settled.
        while (DateTime.UtcNow < end && !(SceneManager.ActiveScene.Name == AppConst.MAIN_MENU_SCENE
                                          && GameSwitchSceneManager.Instance!.gameStatus.loadingState.Value == LoadingState.SceneReady
                                          && session.LoadTask.IsCompleted))
        {
            Host.Step();
            Thread.Sleep(2);
        }
        Run(session.BackToMainTask);
        Host.Step(2);

        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        // A failed load must leave nothing behind: no save data for a picture that never opened,
        // and no bundle folder that could pass for a finished download.
        Assert.Null(Tintaro.Game.Colouring.Engine.PaintModel.Instance.saveData);
        Assert.False(Directory.Exists(Path.Combine(Application.PersistentDataPath, "Bundles", id.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        var toast = UIManager.Instance!.GetWindow<Toast>(false, false);
        Assert.NotNull(toast);
        Assert.Equal(LocalizationManager.Localize("LoadingView.TimeOut"), toast!.info!.Value);
        Assert.True(UIManager.Instance!.IsWindowShown<MainPictureGridView>());
        Assert.False(UIManager.Instance.IsWindowShown<EnterGameLoadingView>());
        Settle();
    }
}
