using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Flow;

public class FlowLoadingTests : FlowTest
{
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
        for (var i = 0; i < slots.Length; i++) model.GetProgress(i)!.Report(slots[i]);
        Assert.Equal(total, model.totalProgress.CurrentValue, 5);
        model.Reset();
        Assert.Equal(0f, model.totalProgress.CurrentValue);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ASlotOutsideTheModelHasNoSink(int slot) => Assert.Null(new LoadingProgressModel(4).GetProgress(slot));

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
        Assert.Equal("0%", window.loadingProgressText!.Value);

        LoadingProgressModel.Instance.GetProgress(0)!.Report(1f);
        Assert.Equal("57%", window.loadingProgressText.Value); // 4 / 7
        Assert.Equal(4f / 7f, window.slider!.Value, 4);

        var shown = 0;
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

    [Theory]
    [InlineData(ChooseModeType.colorByNumber, "image_cancel:number1001_1500:1234", true)]
    [InlineData(ChooseModeType.jigsaw, "image_cancel:jigsaw:1234", false)]
    [InlineData(ChooseModeType.colorByFree, "image_cancel:free:1234", false)]
    public void CancellingTheLoadStopsTheSessionAndReturnsByMode(ChooseModeType mode, string cancelEvent, bool backToMain)
    {
        EventManager.chooseModeType = mode;
        var back = 0;
        EventManager.OnBackToMain += () => back++;
        var window = ShowWindow(1234);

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

    [Fact]
    public void TheNowLoadingOverlayCyclesItsDotsAndReportsItsTimeOutOnce()
    {
        var holder = StartUpObjects.Views();
        LoadingModel.Instance.Init("Album", 55);
        var pop = PopUpWindowManager.Instance!.PopWindow(E_popWindowType.LoadingView, E_ViewType.PopWindowView, false);
        var view = pop.GetComponent<LoadingView>()!;
        var texts = new List<string>();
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
        var session = GamingLogic.Instance!;
        var end = DateTime.UtcNow.AddSeconds(20);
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
