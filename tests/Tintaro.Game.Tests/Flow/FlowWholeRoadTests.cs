using Tintaro.Game.Analytics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Colouring;
using Tintaro.Game.Tests.Pictures;

namespace Tintaro.Game.Tests.Flow;

/// <summary>
/// The whole road as a player takes it, on the fake clock, with the sample packages served from the loopback:
/// start-up → "Main" → a picture entered by id behind its loading window → "Game" → every region filled through
/// the painting controller → the finish screen → back to "Main", with the files on disk; a second run on the
/// next day resumes a half-coloured picture exactly.
/// </summary>
public sealed class FlowWholeRoadTests : FlowTest
{
    private const int Finished = 1008;  // 4 regions
    private const int HalfDone = 1005;  // 16 regions in 9 colours

    private readonly ResourcesFileServer _cdn = new();

    public FlowWholeRoadTests()
    {
        foreach (var id in new[] { Finished, HalfDone })
            _cdn.Put($"cdn/bundles/p_{id}.aba", File.ReadAllBytes(SessionFixture.RepoFile($"content/bundles/p_{id}.aba")));
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", _cdn.Host + "/cdn");
        AppConfig.ResetForTests();
        LibraryFlow.Install(); // the base restores the flow's hooks afterwards
    }

    public override void Dispose()
    {
        base.Dispose();
        _cdn.Dispose();
    }

    private static GamingLogic Session => GamingLogic.Instance!;

    /// <summary>Frames until the condition holds, letting real time pass for the download and the decoders.</summary>
    private bool Pump(Func<bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Enters the picture as a tap on its cell does and runs until the painting screen is up.</summary>
    private PaintController EnterUntilPainting(int id)
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        Run(EnterGameManager.Instance!.EnterGameByIdAsync(id));
        Assert.True(Pump(() => SceneManager.ActiveScene.Name == AppConst.GAMING_SCENE && Session.CurrentStateName == GamingLogic.GamingStateName),
            "no painting screen: " + Session.CurrentStateName);
        Host.Step(2);
        Assert.Equal(id, CurrentImage.id);
        Assert.NotNull(UIManager.Instance!.GetWindow<GamingUI>(false, false));
        Assert.False(UIManager.Instance.IsWindowShown<EnterGameLoadingView>());
        return PaintController.Live!;
    }

    private static int Fill(PaintController controller, int count)
    {
        var model = PaintModel.Instance;
        var done = 0;
        foreach (var colour in model.paintingData.colorCellInfos.ToArray())
            foreach (var region in colour.colorNumberInfos.ToArray())
            {
                if (done == count) return done;
                if (region.isFill || !model.AddNewSave((region.num, region.roomIndex))) continue;
                controller.PaintOnce();
                done++;
            }
        return done;
    }

    private void BackInMain()
    {
        Assert.True(Pump(() => Session.BackToMainTask.IsCompleted && SceneManager.ActiveScene.Name == AppConst.MAIN_MENU_SCENE
                               && GameSwitchSceneManager.Instance!.gameStatus.loadingState.Value == LoadingState.SceneReady));
        Host.Step(3);
        Assert.True(UIManager.Instance!.IsWindowShown<MainMenu>());
    }

    private static (int x, int y)[] SavedPairs(int id) =>
        ColorSaveData.Load(id, new ColorSaveData()).posList.Select(p => (p.x, p.y)).ToArray();

    [Fact]
    public void A_cancelled_load_returns_to_the_library_once_and_counts_as_a_cancel()
    {
        Launch();
        _cdn.Hold($"cdn/bundles/p_{HalfDone}.aba");
        var backs = 0;
        EventManager.OnBackToMain += () => backs++;
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        Run(EnterGameManager.Instance!.EnterGameByIdAsync(HalfDone));
        Assert.True(Pump(() => UIManager.Instance!.IsWindowShown<EnterGameLoadingView>() && Session.CurrentStateName == GamingLogic.PrepareStateName),
            "the loading window never showed");
        Host.StepSeconds(0.5f);

        UIManager.Instance!.GetWindow<EnterGameLoadingView>(false, false)!.QuitButtonClick();
        BackInMain();
        _cdn.Release($"cdn/bundles/p_{HalfDone}.aba");
        Host.StepSeconds(1f);

        Assert.Equal(1, backs);
        Assert.Single(LogLines, l => l.text.Contains("[session] back in the library", StringComparison.Ordinal));
        Assert.Equal(1, StatisticInfoModel.Instance.GetCount(StatisticInfoType.cancel));
        Assert.False(UIManager.Instance.IsWindowShown<EnterGameLoadingView>());
        Assert.Null(UIManager.Instance.GetWindow<GamingUI>(false, false));
        Settle();
    }

    [Fact]
    public void A_player_starts_colours_a_picture_to_the_end_leaves_another_half_done_and_resumes_it_the_next_day()
    {
        // Yesterday's leftovers that a first start clears: the day's and the season's counters.
        Prefs.SetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 4);
        Prefs.SetString(AppConst.DAILY_FINISHPICID, "{\"plist\":[1,2,3,4]}");
        Prefs.SetInt(AppConst.seasonFinishPicCount, 7);

        // ---- start-up: first run ----
        Launch();
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.True(UIManager.Instance!.IsWindowShown<MainMenu>());
        Assert.Equal(200, Prefs.GetInt(AppConst.DIAMOND_COUNT));
        Assert.Equal(1, Prefs.GetInt(AppConst.KEY_COUNT));
        Assert.Equal(0, Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT));
        Assert.Empty(PaintController.ReadDailyFinishList().plist);
        Assert.Equal(0, Prefs.GetInt(AppConst.seasonFinishPicCount));

        // ---- a picture entered from the recommendation page waits 0.3 s, then its loading window and progress ----
        var recommendOpen = true;
        FlowHooks.IsRecommendPageOpen = () => recommendOpen;
        FlowHooks.CloseRecommendPage = () => recommendOpen = false;
        var entry = EnterGameManager.Instance!.EnterGameByIdAsync(Finished);
        Host.StepSeconds(0.25f);
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.False(entry.IsCompleted);
        Host.StepSeconds(0.1f);
        Run(entry);
        var progress = new List<float>();
        using (LoadingProgressModel.Instance.totalProgress.Subscribe(progress.Add))
        {
            Assert.True(Pump(() => UIManager.Instance.IsWindowShown<EnterGameLoadingView>()), "no loading window");
            Assert.True(Pump(() => Session.CurrentStateName == GamingLogic.GamingStateName));
        }
        Assert.Equal(1f, progress[^1], 3);
        Assert.Contains(progress, p => p > 0f && p < 1f);
        Host.Step(2);
        Assert.False(UIManager.Instance.IsWindowShown<EnterGameLoadingView>());
        Assert.NotNull(UIManager.Instance.GetWindow<GamingUI>(false, false));

        // ---- "Game": every region through the painting controller, completion, finish screen ----
        var controller = PaintController.Live!;
        var regions = PaintModel.Instance.totalCellCount;
        Assert.Equal(regions, Fill(controller, int.MaxValue));
        Assert.True(controller.isPaintOver);
        Host.StepSeconds(2.1f);
        Assert.Equal(GamingLogic.CompletionStateName, Session.CurrentStateName);
        Run(Session.CompletionTask);
        Assert.NotNull(UIManager.Instance.GetWindow<VictoryView>(false, false));

        // ---- back to "Main": the files are on disk ----
        EventManager.OnBackToMain.Invoke();
        BackInMain();
        Assert.Equal(regions, SavedPairs(Finished).Length);
        var summary = DataUtility<TotalSaveData>.LoadFromPlainJSON(TotalSaveData.FilePath)!;
        Assert.True(summary.IsImageCompleted(Finished));
        var preview = File.ReadAllBytes(Util.Utils.GetPaintedPreviewPath(Finished));
        Assert.Equal((512, 512), ImageCodec.ReadSize(preview));
        Assert.Equal(1, Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT));
        Assert.Equal(1, Prefs.GetInt(AppConst.seasonFinishPicCount));

        // ---- a second picture, half coloured, left with the painting screen's back ----
        controller = EnterUntilPainting(HalfDone);
        var half = PaintModel.Instance.totalCellCount / 2;
        Assert.Equal(half, Fill(controller, half));
        var filled = PaintModel.Instance.saveData!.posList.Select(p => (p.x, p.y)).ToArray();
        GamingUICtr.Instance!.m_ui!.QuitGame();
        BackInMain();
        Assert.Equal(filled, SavedPairs(HalfDone));
        Assert.True(File.Exists(Util.Utils.GetPaintedPreviewPath(HalfDone)));

        // ---- the next day, a new process: the day's counters start again, the season's do not ----
        Restart();
        Clock.Advance(TimeSpan.FromDays(1));
        FlowHooks.IsRecommendPageOpen = static () => false;
        Launch();
        Assert.Equal(0, Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT));
        Assert.Equal(1, Prefs.GetInt(AppConst.seasonFinishPicCount));
        Assert.Equal(200, Prefs.GetInt(AppConst.DIAMOND_COUNT)); // granted once

        controller = EnterUntilPainting(HalfDone);
        Assert.Equal(filled, PaintModel.Instance.saveData!.posList.Select(p => (p.x, p.y)).ToArray());
        Assert.Equal(half, PaintModel.Instance.FilledRegionCount);
        Assert.Equal(1, _cdn.RequestCount($"cdn/bundles/p_{HalfDone}.aba")); // read from disk this time
        Assert.False(controller.isPaintOver);
        Assert.Equal(half / (float)PaintModel.Instance.totalCellCount, GamingUI.CurrentProgress(), 3);
        GamingUICtr.Instance!.m_ui!.QuitGame();
        BackInMain();

        // ---- a new month: the season's counters start again too ----
        Restart();
        Clock.Advance(TimeSpan.FromDays(31));
        Launch();
        Assert.Equal(0, Prefs.GetInt(AppConst.seasonFinishPicCount));
        Settle();
    }
}
