/*
 * Exercises scene switching through GameSwitchSceneManager: which overlapping requests are taken,
 * how a failure is recovered from, and what entering and leaving the game scene does to the
 * session, Prefs and ads. StartInMain puts each test in the main menu with an empty game scene.
 * The tests then either run the switch task to its end or step frames, and read loadingState to
 * see how far the switch has come.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Colouring;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Flow;

public class FlowSceneSwitchTests : FlowTest
{
    /// <summary>
    /// Scene names in load order, from the moment StartInMain subscribes.
    /// </summary>
    private readonly List<string> _loaded = new();

    private GameSwitchSceneManager StartInMain()
    {
        // The handler is added after the main menu has loaded, so that first load is not in the
        // list and a test sees only the scenes its own switches brought in.
        UseEmptyGameScene();
        SceneManager.LoadScene(AppConst.MAIN_MENU_SCENE);
        SceneManager.SceneLoaded += s => _loaded.Add(s.Name);
        return GameSwitchSceneManager.Instance!;
    }

    [Fact]
    public void ASecondSwitchWhileOneLoadsIsDroppedAndOneDuringPostLoadingIsTaken()
    {
        var manager = StartInMain();
        var first = manager.SwitchSceneAsync(AppConst.GAMING_SCENE);
        // The first switch is still in PreLoading, so this call returns a finished task and loads
        // nothing. That is why GAMING_SCENE appears only once in the list below.
        var second = manager.SwitchSceneAsync(AppConst.GAMING_SCENE);
        Assert.True(second.IsCompletedSuccessfully); // dropped at once
        Assert.Equal(LoadingState.PreLoading, manager.gameStatus.loadingState.Value);

        // PostLoading is the earliest point tested at which another switch gets in. Both tasks
        // then run to their end, and the single session start shows that the overlap did not enter
        // the game twice.
        Assert.True(Host.StepUntil(() => manager.gameStatus.loadingState.Value == LoadingState.PostLoading, 30));
        var during = manager.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE);
        Run(first);
        Run(during);

        Assert.Equal(new[] { AppConst.GAMING_SCENE, AppConst.MAIN_MENU_SCENE }, _loaded);
        Assert.Equal(LoadingState.SceneReady, manager.gameStatus.loadingState.Value);
        Assert.Equal(1, GamingLogic.Instance!.StartCount);
    }

    /// <summary>
    /// Where the switch breaks: on a scene name that cannot be loaded, or in an event handler that
    /// runs during the switch to the main menu.
    /// </summary>
    public enum Fault { UnknownScene, AfterTheLoad }

    [Theory]
    [InlineData(Fault.UnknownScene)]
    [InlineData(Fault.AfterTheLoad)]
    public void AFailedSwitchDoesNotBlockTheNextOne(Fault fault)
    {
        var manager = StartInMain();
        Task failing;
        if (fault == Fault.UnknownScene)
        {
            failing = manager.SwitchSceneAsync("Nowhere");
        }
        else
        {
            EventManager.ShowAchievementToast += static () => throw new InvalidOperationException("broken toast");
            failing = manager.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE);
        }
        var error = Record.Exception(() => Run(failing));
        Assert.NotNull(error);
        // A switch requested during PreLoading is dropped, so a failure that left this state
        // behind would block later switches.
        Assert.NotEqual(LoadingState.PreLoading, manager.gameStatus.loadingState.Value);

        // A fresh event discards the throwing handler, so the next switch is judged on its own.
        EventManager.ShowAchievementToast = new GameEvent();
        Run(manager.SwitchSceneAsync(AppConst.GAMING_SCENE));
        Assert.Equal(AppConst.GAMING_SCENE, SceneManager.ActiveScene.Name);
        Assert.Equal(LoadingState.SceneReady, manager.gameStatus.loadingState.Value);
    }

    [Fact]
    public void SwitchSceneLogsAFailureAndGoesOn()
    {
        var manager = StartInMain();
        // There is no task to observe here, so the failure shows only in the log and in the state,
        // which returns to WaitToStart.
        manager.SwitchScene("Nowhere");
        Host.Step(5);
        Assert.Equal(LoadingState.WaitToStart, manager.gameStatus.loadingState.Value);
        Assert.Contains(LogLines, l => l.text.Contains("switch to Nowhere failed", StringComparison.Ordinal));
        manager.SwitchScene(AppConst.GAMING_SCENE);
        Assert.True(Host.StepUntil(() => manager.gameStatus.loadingState.Value == LoadingState.SceneReady, 30));
    }

    [Fact]
    public void EnteringGameMarksTheDayAndTurnsMultiTouchOnLeavingItClosesTheSession()
    {
        var manager = StartInMain();
        TotalSaveData.Instance.RecentPaintingImage = 42;
        Run(manager.SwitchSceneAsync(AppConst.GAMING_SCENE));
        // The key is a fixed prefix followed by the day at midnight, so each day gets its own
        // mark.
        Assert.Equal(1, Prefs.GetInt("Fill_one_image_each_day2026-03-10T00:00:00"));
        Assert.True(Input.MultiTouchEnabled);

        Run(manager.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE));
        Assert.Equal(GamingLogic.QuitStateName, GamingLogic.Instance!.CurrentStateName);
        // Leaving replaces the 42 set above with -1, meaning no recent picture.
        Assert.Equal(-1, TotalSaveData.Instance.RecentPaintingImage);
        Assert.False(Input.MultiTouchEnabled);

        // Another day's mark is another key.
        Clock.Advance(TimeSpan.FromDays(1));
        Run(manager.SwitchSceneAsync(AppConst.GAMING_SCENE));
        Assert.Equal(1, Prefs.GetInt("Fill_one_image_each_day2026-03-11T00:00:00"));
    }

    [Theory]
    [InlineData(false, false, 1, true)]
    [InlineData(true, false, 1, false)]   // the finish screen asked for none
    [InlineData(false, true, 1, false)]   // finished with no interstitial while leaving interstitials are on
    [InlineData(false, true, 0, true)]
    public void TheReturnToMainAsksForAnInterstitialUnlessItIsHeldBack(bool noShow, bool paintFinishNoInter, int interLeaving, bool asked)
    {
        var manager = StartInMain();
        Run(manager.SwitchSceneAsync(AppConst.GAMING_SCENE));
        // Set after entering the game, so that the return alone is tested against these values.
        GameConfig.IsNoShowBackToMainInter = noShow;
        GameConfig.IsPaintFinishNoInterAd = paintFinishNoInter;
        GameConfig.inter_leaving = interLeaving;

        Run(manager.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE));

        Assert.Equal(asked ? 1 : 0, ServiceCalls.Count("AdsManager.ShowInterAsync:inter_home"));
        // The first flag holds back one return and is cleared by it. The other keeps its value,
        // and in the last row it holds nothing back because inter_leaving is 0.
        Assert.False(GameConfig.IsNoShowBackToMainInter);
        Assert.Equal(paintFinishNoInter, GameConfig.IsPaintFinishNoInterAd);
    }

    [Fact]
    public void TheFreeColourSwitchLeavesTheGuardAlone()
    {
        var manager = StartInMain();
        Run(manager.SwitchFreePaintSceneAsync(AppConst.FREE_GAME_SCENE));
        Assert.Equal(AppConst.FREE_GAME_SCENE, SceneManager.ActiveScene.Name);
        // This path never moves loadingState from WaitToStart and does not put the session into
        // its quit state, unlike the ordinary return to the main menu.
        Assert.Equal(LoadingState.WaitToStart, manager.gameStatus.loadingState.Value);
        Assert.NotEqual(GamingLogic.QuitStateName, GamingLogic.Instance!.CurrentStateName);
    }
}
