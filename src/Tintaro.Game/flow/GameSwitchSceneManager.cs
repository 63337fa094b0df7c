using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Achievements;
using Tintaro.Game.Progression.Rewards;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Flow;

/// <summary>
/// Every scene change of the game: the first entry to "Main" from the launch scene (first-run grants,
/// opening windows), the guarded switches between "Main" and "Game", the plain switch to "FreeGame", and
/// the work after each switch.
/// </summary>
public sealed class GameSwitchSceneManager : ComponentSingleton<GameSwitchSceneManager>
{
    public const string GuideTypeRan = "GuideTypeRan";
    public const int FirstRunDiamonds = 200, FirstRunKeys = 1;

    /// <summary>The switch state. A guarded switch refuses a request only while another one is loading its scene.</summary>
    public GameStatus gameStatus = new();

    /// <summary>The main-menu page the player is on (read by the picture entry's statistics).</summary>
    public E_mainMenuPageType curMainMenuViewType = E_mainMenuPageType.HomePage;

    /// <summary>How long after the process started the first entry showed the main menu.</summary>
    public TimeSpan MainShownAfter { get; private set; }

    /// <summary>Completes when the first entry to "Main" has shown the main menu and chosen the opening window.</summary>
    public Task? FirstEntry { get; private set; }

    // ---- the first entry --------------------------------------------------------------------------

    /// <summary>Called once by the start-up: starts the first entry to "Main" and sends "login".</summary>
    public void EnterMainFromLaunch()
    {
        FirstEntry = FirstEnterMainAync();
        FlowTasks.Ignore(FirstEntry, "first entry to Main");
        StatisticManager.SendFireBaseStatistic("login", "0");
    }

    /// <summary>The first entry to "Main": first-run grants, the load, the main menu and the opening window.</summary>
    public async Task FirstEnterMainAync()
    {
        var firstRun = Prefs.GetInt(AppConst.FIRST_ENTER_GAME, 0) == 0;
        var guide = GuideController.Instance;
        if (firstRun)
        {
            guide.isFirstEnterGame = true;
            Prefs.SetInt(AppConst.FIRST_ENTER_GAME, 1);
            Prefs.SetInt(GuideTypeRan, 1);
            guide.guideType = GuideType.Tutorial;
            SeasonTaskModel.Instance.AddDiamodsCount(FirstRunDiamonds);
            SeasonTaskModel.Instance.AddKeyCount(FirstRunKeys);
        }
        FlowTasks.Ignore(guide.CopyGuideAssetToDiskAsync(), "copying the tutorial pictures");

        await LoadSceneAsync(AppConst.MAIN_MENU_SCENE);

        FlowHooks.ShowMainMenu();
        using (var process = System.Diagnostics.Process.GetCurrentProcess()) MainShownAfter = DateTime.Now - process.StartTime;
        Log.Info($"[flow] main scene shown {MainShownAfter.TotalMilliseconds:0} ms after the process started (frame {Time.FrameCount})");
        UpdateViewCameras();
        OpenWindow();
        Input.MultiTouchEnabled = false;

        var finishedAny = ServerPlayerPicInfoModel.Instance.GetFinishPicCount() > 0;
        if (finishedAny || (!firstRun && Prefs.GetInt(AppConst.GuideRecommondTagFinish, 0) != 0))
        {
            if (VIPManager.Instance.HasFlag(VipFlag.isDay5) && VipDailyGiftModel.Instance.IsCanGetGift())
                UIManager.Instance?.ShowWindow<VipDailyGiftWindowView>();
        }
        else
        {
            GameConfig.isGuide = true;
            guide.OpenGuideView();
            guide.SetViewState(GuideStateType.First);
        }

        if (DateManager.IsTodayFirstLogin()) StatisticManager.SendFireBaseStatistic("first_open", "");
    }

    /// <summary>The opening bookkeeping: event rewards, achievements, the deep-link bonus check.</summary>
    public void OpenWindow()
    {
        RewardWindowModel.Instance.LoadEventRewardDataFromDisk();
        AchievementController.Instance.UpdateAchievementData();
        FlowTasks.Ignore(RewardWindowController.Instance.RequestBonusRewardAsync(true), "bonus check");
    }

    // ---- switches -----------------------------------------------------------------------------------

    /// <summary>Starts the guarded switch without awaiting it; its errors are only logged.</summary>
    public void SwitchScene(string sceneName) => FlowTasks.Ignore(SwitchSceneAsync(sceneName), "switch to " + sceneName);

    /// <summary>
    /// The guarded switch. Dropped while another switch is loading its scene. Leaving "Game" closes the
    /// colouring session first. If anything fails before the new scene is in, the switch state goes back to
    /// <see cref="LoadingState.WaitToStart"/>, so the next switch is not refused for good.
    /// </summary>
    public async Task SwitchSceneAsync(string sceneName)
    {
        var loading = gameStatus.loadingState;
        if (loading.Value == LoadingState.PreLoading) return;
        if (SceneManager.ActiveScene.Name == AppConst.GAMING_SCENE) GamingLogic.Instance?.QuitGame();
        gameStatus.gameState.Value = GameState.BeforeGame;
        loading.Value = LoadingState.PreLoading;
        try
        {
            await LoadSceneAsync(sceneName);
            loading.Value = LoadingState.PostLoading;
            await UnloadUnusedAssetsAsync();
            await OnChangeScene(sceneName);
            loading.Value = LoadingState.SceneReady;
        }
        finally
        {
            if (loading.Value == LoadingState.PreLoading) loading.Value = LoadingState.WaitToStart;
        }
    }

    /// <summary>The plain switch used by the free-colour entry: no guard, no session to close.</summary>
    public async Task SwitchFreePaintSceneAsync(string sceneName)
    {
        await LoadSceneAsync(sceneName);
        await UnloadUnusedAssetsAsync();
        await OnChangeScene(sceneName);
    }

    /// <summary>The work after a switch: the return to "Main" (interstitial, notices) or the start of the colouring session.</summary>
    public async Task OnChangeScene(string sceneName)
    {
        UpdateViewCameras();
        var vipChallenge = Configs.Instance?.data.vipUnlockSetting.CanVipUnlock ?? false;
        if (sceneName == AppConst.MAIN_MENU_SCENE)
        {
            var interHome = Configs.Instance?.data.adsSetting.InterHome ?? true;
            var suppressed = GameConfig.IsNoShowBackToMainInter || (GameConfig.inter_leaving != 0 && GameConfig.IsPaintFinishNoInterAd);
            if (interHome && !suppressed)
            {
                try { if (AdsManager.Instance is { } ads) await ads.ShowInterAsync(AdsPlacementType.inter_home); }
                catch (Exception e) { Log.Warning("[flow] interstitial on the way back failed: " + e.Message); }
            }
            GameConfig.IsNoShowBackToMainInter = false;
            await FrameTask.Delay(0.01f, ignoreTimeScale: true);
            if (vipChallenge) VipPorter.OpenVipIntroNotice();
            Input.MultiTouchEnabled = false;
            EventManager.ShowAchievementToast.Invoke();
            Progression.LuckyWheel.LuckyWheelPorter.OpenWheelIntro();
        }
        else if (sceneName == AppConst.GAMING_SCENE)
        {
            Prefs.SetInt(TodayFillMarkKey(), 1);
            GamingLogic.Instance?.StartGame();
            Input.MultiTouchEnabled = true;
        }
    }

    /// <summary>"Fill_one_image_each_day" followed by today's local date in the stored date form.</summary>
    public static string TodayFillMarkKey() => AppConst.FILL_FIRST_TIME_EACH_DAY + DateManager.FormatStoredDate(DateManager.GetTodayDate());

    // ---- helpers ----------------------------------------------------------------------------------------

    /// <summary>Loads a scene (replacing the current one); throws when the load fails.</summary>
    private static async Task LoadSceneAsync(string sceneName) => await SceneManager.LoadSceneAsync(sceneName).Task;

    /// <summary>
    /// Lets released objects go (a frame for pending destroys), then starts a full collection in the background: the
    /// last scene's large buffers are given back without stopping the frame the player waits for.
    /// </summary>
    private static async Task UnloadUnusedAssetsAsync()
    {
        await FrameTask.NextFrame();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    private static void UpdateViewCameras() => ViewManager.Instance?.UpdateCamera();
}
