using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Devtools;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Progression.Story;
using Tintaro.Game.Util;

namespace Tintaro.Game.Colouring;

/// <summary>
/// The colouring session: runs one colour-by-number picture from the entry into the scene "Game" until the
/// player is back in the library. A state machine of four states — preparing (interstitial, loading window,
/// picture load, recovery of progress), colouring (the painting screen is up; the last region is watched for),
/// completion (finish screen or story window) and quitting. It also owns the return to the library that every
/// mode takes (<see cref="EventManager.OnBackToMain"/>), the painted-preview writer and a frame-rate watch
/// during loads, and carries the subjects through which other screens learn of level-ups, experience and
/// view refreshes. Lives for the whole run, across scenes.
/// </summary>
public sealed partial class GamingLogic : ComponentSingleton<GamingLogic>
{
    public const string PrepareStateName = "PrepareState";
    public const string GamingStateName = "Gaming";
    public const string CompletionStateName = "Completion";
    public const string QuitStateName = "QuitState";

    /// <summary>Seconds between the last fill and the completion state.</summary>
    public const float CompletionDelaySeconds = 2f;
    /// <summary>Seconds between the completion state and the finish screen.</summary>
    public const float FinishScreenDelaySeconds = 0.2f;
    /// <summary>The catalogue category of jigsaw-set pictures.</summary>
    public const int JigsawCategory = 14;

    // ---- the state machine ---------------------------------------------------------------------------

    public State m_preparingState = State.EmptyState();
    public State m_gamingState = State.EmptyState();
    public State m_completionState = State.EmptyState();
    public State m_quitState = State.EmptyState();
    public FSM? m_fsm;

    /// <summary>The picture loader (added to this object at the first load).</summary>
    public ILevelResourceLoader? ILevelResourceLoaderInterface;
    /// <summary>The loading progress the loading window shows.</summary>
    public LoadingProgressModel progressModel = LoadingProgressModel.Instance;

    // ---- subjects carried for others -------------------------------------------------------------------

    /// <summary>The option that hides finished pictures changed.</summary>
    public readonly Subject<Unit> HideAllFinishPic = new();
    /// <summary>A picture was unlocked with diamonds.</summary>
    public readonly Subject<Unit> RefreshMainViewStatus = new();
    /// <summary>Fires every time the player reaches a new level.</summary>
    public readonly Subject<Unit> PlayerLevelUp = new();
    /// <summary>Fires every time experience is added.</summary>
    public readonly Subject<Unit> GetExperence = new();
    /// <summary>Nothing raises it here; the weekly pictures window listens.</summary>
    public readonly Subject<Unit> RefreshView = new();

    // ---- session values ----------------------------------------------------------------------------------

    /// <summary>Coloured pieces credited since the picture was entered.</summary>
    public int currentFinishPiece;
    /// <summary>A level-up happened since the picture was entered.</summary>
    public bool isLevelUp;
    /// <summary>The 2-second completion delay runs.</summary>
    public bool isDelaying;
    /// <summary>A picture load runs.</summary>
    public bool isLoadingImage;
    /// <summary>The source of the current load.</summary>
    public CancellationTokenSource? cts;

    private Action? _onBackToMain;
    private Action<ResourcesItem>? _onEnterGame;
    private readonly System.Diagnostics.Stopwatch _entryWatch = new();
    private bool _entryTimed;
    private IDisposable? _fpsWatch;
    private IDisposable? _completionDelay;
    private bool _loadRunning;

    /// <summary>The preparing routine of the current visit (for whoever wants to follow it).</summary>
    public Task PrepareTask { get; private set; } = Task.CompletedTask;
    /// <summary>The load task of the current visit.</summary>
    public Task LoadTask { get; private set; } = Task.CompletedTask;
    /// <summary>The completion routine of the current visit.</summary>
    public Task CompletionTask { get; private set; } = Task.CompletedTask;
    /// <summary>The last return to the library.</summary>
    public Task BackToMainTask { get; private set; } = Task.CompletedTask;

    /// <summary>Wait before the load (the loader's own pause); tests and tools may shorten it.</summary>
    public float loaderStartWaitSeconds = 0.5f;

    protected override void Awake()
    {
        progressModel.Init();
        _fpsWatch = Observable.Interval(TimeSpan.FromSeconds(0.3)).Subscribe(_ => WatchFrameRate());
    }

    protected override void OnSingletonDestory()
    {
        UnInit();
        _fpsWatch?.Dispose();
        _completionDelay?.Dispose();
        CancelPrepareImage();
        HideAllFinishPic.Dispose();
        RefreshMainViewStatus.Dispose();
        PlayerLevelUp.Dispose();
        GetExperence.Dispose();
        RefreshView.Dispose();
    }

    // ---- set-up -----------------------------------------------------------------------------------------

    /// <summary>Builds the four states, takes or adds the state machine and listens for the return to the library. Once, at start-up.</summary>
    public void Init()
    {
        m_preparingState = new State(PrepareStateName, BeginPrepare, UpdatePrepare, EndPrepare);
        m_gamingState = new State(GamingStateName, BeginGaming, UpdateGaming, EndGaming);
        m_completionState = new State(CompletionStateName, BeginCompletion);
        m_quitState = new State(QuitStateName);
        m_fsm = GetComponent<FSM>() ?? GameObject.AddComponent<FSM>();
        if (_onBackToMain is null)
        {
            _onBackToMain = TurnBackToMain;
            EventManager.OnBackToMain += _onBackToMain;
        }
        if (_onEnterGame is null)
        {
            _onEnterGame = OnEnterGameStarted;
            EventManager.OnEnterGameAction += _onEnterGame;
        }
    }

    /// <summary>A picture is being entered: the entry timing starts (reported with the painting screen's first frame).</summary>
    private void OnEnterGameStarted(ResourcesItem item)
    {
        _entryWatch.Restart();
        _entryTimed = true;
    }

    /// <summary>Logs the time from the entry to the first frame of the painting screen and the fixed waits it holds.</summary>
    private async Task ReportEntryTime(int id)
    {
        await FrameTask.NextFrame();
        // From the tap itself when the entry manager knows it (it also holds the recommendation page's wait).
        var total = EnterGameManager.HasInstance && EnterGameManager.Instance!.LastEntryStarted != 0
            ? System.Diagnostics.Stopwatch.GetElapsedTime(EnterGameManager.Instance.LastEntryStarted).TotalMilliseconds
            : _entryWatch.Elapsed.TotalMilliseconds;
        var waits = loaderStartWaitSeconds * 1000.0;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[session] picture {0}: entry to the painting screen's first frame {1:0.0} ms (fixed waits {2:0} ms, without them {3:0.0} ms)",
            id, total, waits, total - waits));
    }

    /// <summary>Stops listening for the return to the library.</summary>
    public void UnInit()
    {
        if (_onEnterGame is not null) EventManager.OnEnterGameAction -= _onEnterGame;
        _onEnterGame = null;
        if (_onBackToMain is null) return;
        EventManager.OnBackToMain -= _onBackToMain;
        _onBackToMain = null;
    }

    private FSM Machine()
    {
        if (m_fsm is null || m_fsm.IsDestroyed) Init();
        return m_fsm!;
    }

    /// <summary>The name of the current state ("Empty" before the first switch).</summary>
    public string CurrentStateName => m_fsm is { IsDestroyed: false } f ? f.GetCurrentState().StateName : State.EmptyName;

    // ---- entry points -------------------------------------------------------------------------------------

    /// <summary>Visits started since the run began.</summary>
    public int StartCount { get; private set; }

    /// <summary>The scene "Game" has been entered: the preparing state.</summary>
    public void StartGame()
    {
        StartCount++;
        Machine().SwitchState(m_preparingState);
        EventManager.OnStartPaint.Invoke();
    }

    /// <summary>The scene "Game" is left: the quit state; the banner goes, the model is cleared, no recent picture.</summary>
    public void QuitGame()
    {
        // A load still in flight must not fill the model (or open the painting screen) after the scene is gone.
        CancelPrepareImage();
        _completionDelay?.Dispose();
        _completionDelay = null;
        isDelaying = false;
        Machine().SwitchState(m_quitState);
        if (AdsManager.Instance is { } ads) ads.RemoveBanner();
        PaintModel.Instance.ClearData();
        TotalSaveData.Instance.RecentPaintingImage = -1;
    }

    /// <summary>Preparing or colouring.</summary>
    public bool IsGaming()
    {
        var name = CurrentStateName;
        return name == PrepareStateName || name == GamingStateName;
    }

    /// <summary>In the completion state.</summary>
    public bool IsCompleteState() => CurrentStateName == CompletionStateName;

    /// <summary>Cancels the current load, if any (the loading window's cancel button).</summary>
    public void CancelPrepareImage()
    {
        var source = cts;
        if (source is null) return;
        try { source.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>The picture's progress file, then "TotalSaveData.json".</summary>
    public void SafeSavePicData()
    {
        PaintModel.Instance.SafeSaveDataToJson();
        try { TotalSaveData.Instance.SaveToJson(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[session] cannot write " + TotalSaveData.FileName + ": " + e.Message);
        }
    }

    /// <summary>
    /// Writes the painted preview of the picture in hand (512 × 512, or 512 × 910 for tall pictures); nothing without one.
    /// The file is named by the picture the model holds: a tap on another picture (the recommendation page) sets the
    /// current id before this picture is left, and its fills must not become the other picture's preview.
    /// </summary>
    public bool SavePreview()
    {
        var model = PaintModel.Instance;
        if (model.saveData is null || model.colorTex is null) return false;
        var id = model.saveData.picID;
        var label = (CurrentImage.resItem is { } item && item.id == id ? item : SODataManager.Instance?.GetItemData(id))?.label ?? 0;
        return model.materialData.SavePaintedPreview(id, label);
    }

    /// <summary>The picture being left: the one the model holds, else the current id.</summary>
    private static int PictureInHand() => PaintModel.Instance.saveData?.picID ?? CurrentImage.id;

    // ---- preparing ----------------------------------------------------------------------------------------

    private void BeginPrepare()
    {
        GameConfig.IsPaintFinishNoInterAd = ServerPlayerPicInfoModel.Instance.IsFinishedById(CurrentImage.id);
        // The picture's record: whoever entered it may have set only the id.
        if (CurrentImage.resItem is not { } record || record.id != CurrentImage.id)
            CurrentImage.resItem = GameMode.HasInstance && GameMode.Instance!.currentPaint is { } paint && paint.id == CurrentImage.id ? paint : SODataManager.Instance?.GetItemData(CurrentImage.id);
        if (PaintController.Live is null)
        {
            // A scene without the painting controller could never show the picture: the loading window would stay up.
            Log.Warning("[session] the scene has no painting controller; picture " + CurrentImage.id.ToString(CultureInfo.InvariantCulture) + " is not loaded");
            return;
        }
        PrepareTask = PrepareRoutine();
        PrepareTask.Forget();
    }

    private async Task PrepareRoutine()
    {
        while (UIManager.InstanceNotAutoCreate?.GetCurrentTopWindow() is ReplayView) await FrameTask.NextFrame();
        TextureLoadAgentManager.Instance.RemoveAllTextures();
        DataCacheManager.InstanceNotAutoCreate?.ReleaseAllUnusedTextures();
        var interPaint = Configs.Instance?.data.adsSetting.InterPaint ?? true;
        if (!GameConfig.IsPaintFinishNoInterAd && !GameConfig.IsKeyUnlock && interPaint && AdsManager.Instance is { } ads)
        {
            try { await ads.ShowInterAsync(AdsPlacementType.inter_paint); }
            catch (Exception e) { Log.Warning("[session] interstitial before the picture failed: " + e.Message); }
        }
        if (!IsCurrent(PrepareStateName)) return;
        await LoadingGameAssets();
    }

    /// <summary>Shows the loading window, makes sure the loader is there and starts the load.</summary>
    private async Task LoadingGameAssets()
    {
        UIManager.Instance?.ShowWindow<EnterGameLoadingView>();
        // the developer test panel's local picture: this entry loads from a test folder
        if (DevTools.LevelLocalLoaderManager.TakeForEntry(GameObject) is { } local) ILevelResourceLoaderInterface = local;
        else if (ILevelResourceLoaderInterface is DevTools.LevelLocalLoaderManager) ILevelResourceLoaderInterface = null;
        if (ILevelResourceLoaderInterface is null || (ILevelResourceLoaderInterface is Behaviour b && b.IsDestroyed))
        {
            var loader = GetComponent<LevelResourceAsyncLoaderManager>() ?? GameObject.AddComponent<LevelResourceAsyncLoaderManager>();
            ILevelResourceLoaderInterface = loader;
        }
        if (ILevelResourceLoaderInterface is LevelResourceAsyncLoaderManager manager) manager.startWaitSeconds = loaderStartWaitSeconds;
        _loadRunning = true;
        LoadTask = RunLoad();
        await FrameTask.Delay(0.05f, ignoreTimeScale: true);
        // The flag follows the load only while it still runs: a load done within the 50 ms leaves it down.
        if (_loadRunning) isLoadingImage = true;
    }

    /// <summary>The load task with its failure handler; it never faults.</summary>
    private async Task RunLoad()
    {
        try { await LoadingAsync(); }
        catch (Exception e) { OnLoadFailed(e); }
    }

    private async Task LoadingAsync()
    {
        var source = new CancellationTokenSource();
        var previous = cts;
        cts = source;
        previous?.Dispose();
        var loader = ILevelResourceLoaderInterface!;
        try
        {
            await loader.PrepareDataAsync(progressModel, source.Token);
        }
        catch (Exception e)
        {
            _loadRunning = false;
            loader.ProcessData(e);
            isLoadingImage = false;
            // A load cancelled on purpose: whoever cancelled it has already brought the library back.
            if (!(e is OperationCanceledException && source.IsCancellationRequested)) EnterGameFail();
            throw;
        }
        _loadRunning = false;
        isLoadingImage = false;
        if (source.IsCancellationRequested || !IsCurrent(PrepareStateName))
        {
            // The scene was left while the last step finished: nothing of this picture may stay in the model.
            if (!IsCurrent(PrepareStateName)) PaintModel.Instance.ClearData();
            return;
        }
        RecoverAutoSaveData();
        RecoverServerData();
        if (!PaintModel.Instance.IsFinish && !CurrentImage.IsFinishStoryOrStudy()) EnterGame();
        else FinishGame();
    }

    /// <summary>The toast of a failed load: a failed download or an incomplete package; other failures stay silent.</summary>
    private void OnLoadFailed(Exception e)
    {
        if (e is OperationCanceledException) return;
        var key = LevelResourceAsyncLoaderManager.FailureToastKey(e);
        if (key is null)
        {
            Log.Warning("[session] picture " + CurrentImage.id.ToString(CultureInfo.InvariantCulture) + " did not load: " + e.Message);
            return;
        }
        Toast.Show(LocalizationManager.Localize(key), E_toastType.down, 1f);
        if (key == LevelResourceAsyncLoaderManager.PicErrorToastKey)
        {
            var id = CurrentImage.id.ToString(CultureInfo.InvariantCulture);
            var name = EventManager.chooseModeType switch
            {
                ChooseModeType.colorByFree => "image_error:free:" + id,
                ChooseModeType.jigsaw => "image_error:jigsaw:" + id,
                _ => "image_error:number" + id,
            };
            StatisticManager.SendGAStatistic(name, 0);
        }
    }

    /// <summary>Gives the load up: the library comes back and the loading and painting windows go.</summary>
    private void EnterGameFail()
    {
        AdsManager.Instance?.SaveClose();
        CancelPrepareImage();
        EventManager.OnQuitGameWhenLoading.Invoke();
        EventManager.OnBackToMain.Invoke();
        EventManager.OpenRewardWindow.Invoke();
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<GamingUI>();
        ui?.DestroyWindow<EnterGameLoadingView>();
        GameConfig.IsPaintFinishNoInterAd = true;
    }

    /// <summary>A summary marked for repair fills its first n regions; a picture the server lists as finished fills all.</summary>
    private void RecoverAutoSaveData()
    {
        var model = PaintModel.Instance;
        var cell = TotalSaveData.Instance.picSaveCells.Find(CurrentImage.id);
        if (cell is null || !cell.isNeedRecover) return;
        var n = TotalSaveData.Instance.GetRecoverCount(CurrentImage.id, model.totalCellCount);
        if (n > 0) model.SetFinishCount(n);
    }

    private void RecoverServerData()
    {
        var id = CurrentImage.id;
        if (!ServerPlayerPicInfoModel.Instance.IsFinishedById(id) || TotalSaveData.Instance.IsImageCompleted(id)) return;
        SavePreview();
        var model = PaintModel.Instance;
        model.SetFinishCount(model.totalCellCount);
    }

    /// <summary>The painting screen opens over the picture.</summary>
    private void EnterGame()
    {
        GamingUICtr.Instance?.ReopenView();
        PaintModel.Instance.HasEdited = false;
        if (PaintController.Live is { } controller) controller.OpenView();
    }

    private void UpdatePrepare()
    {
        var controller = PaintController.Live;
        if (controller is null) return;
        if (controller.isPaintOver)
        {
            EventManager.OnGameComplete.Invoke();
            SavePreview();
            Machine().SwitchState(m_completionState);
        }
        else if (controller.IsPrepareOver)
        {
            Machine().SwitchState(m_gamingState);
        }
    }

    private void EndPrepare()
    {
        if (PaintController.Live is { } controller) controller.IsPrepareOver = false;
    }

    /// <summary>A picture that is complete at load: no painting screen, straight to completion.</summary>
    private void FinishGame()
    {
        LoadingViewAction.OnGameLoadingOver.Invoke();
        EventManager.OnGameComplete.Invoke();
        Machine().SwitchState(m_completionState);
    }

    // ---- colouring ------------------------------------------------------------------------------------------

    private void BeginGaming()
    {
        PaintModel.Instance.isFirstClick = true;
        PaintController.Live?.InitPaintState();
        var id = CurrentImage.id;
        var item = CurrentImage.resItem ?? SODataManager.Instance?.GetItemData(id);
        Utils.PostStatistic(id, Prefs.GetString(AppConst.LOCAL_COUNTRY_NAME, ""), item?.category ?? 0, 0, item?.album ?? 0);
        if (_entryTimed)
        {
            _entryTimed = false;
            ReportEntryTime(id).Forget();
        }
    }

    private void UpdateGaming()
    {
        if (isDelaying || PaintController.Live is not { isPaintOver: true }) return;
        var id = CurrentImage.id;
        EventManager.OnImageChange.Invoke(id, EChangeType.Replay);
        VipPorterData.Instance.AddUnlockImage(id);
        EventManager.OnGameComplete.Invoke();
        Utils.HandleDailyAFEvent("DAILY_WATCH_FINISHPIC_COUNT", "DAILY_WATCH_FINISHPIC_FINISH", GameConfig.af_daily_FinishPic, "af_daily_FinishPic", -1);
        Utils.HandleDailyAFEvent("DAILY_WATCH_FINISHPIC_COUNT_A", "DAILY_WATCH_FINISHPIC_FINISH_A", GameConfig.af_daily_level_a, "af_daily_level_a", -1);
        Utils.HandleDailyAFEvent("DAILY_WATCH_FINISHPIC_COUNT_B", "DAILY_WATCH_FINISHPIC_FINISH_B", GameConfig.af_daily_level_b, "af_daily_level_b", -1);
        Utils.HandleDailyAFEvent("DAILY_WATCH_FINISHPIC_COUNT_C", "DAILY_WATCH_FINISHPIC_FINISH_C", GameConfig.af_daily_level_c, "af_daily_level_c", -1);
        Utils.HandleDailyAFEvent("DAILY_WATCH_FINISHPIC_COUNT_D", "DAILY_WATCH_FINISHPIC_FINISH_D", GameConfig.af_daily_level_d, "af_daily_level_d", -1);
        Utils.HandleDailyAFEvent("DAILY_WATCH_FINISHPIC_COUNT_E", "DAILY_WATCH_FINISHPIC_FINISH_E", GameConfig.af_daily_level_e, "af_daily_level_e", -1);
        isDelaying = true;
        _completionDelay?.Dispose();
        _completionDelay = Observable.Timer(TimeSpan.FromSeconds(CompletionDelaySeconds)).Subscribe(_ =>
        {
            _completionDelay = null;
            if (IsCurrent(GamingStateName)) Machine().SwitchState(m_completionState);
            SavePreview();
            isDelaying = false;
        });
    }

    private void EndGaming() => PaintController.Live?.InitPaintState();

    // ---- completion -----------------------------------------------------------------------------------------

    private void BeginCompletion()
    {
        CompletionTask = CompletionRoutine();
        CompletionTask.Forget();
    }

    private async Task CompletionRoutine()
    {
        GuideController.Instance.CloseGuideView();
        await FrameTask.Delay(FinishScreenDelaySeconds, ignoreTimeScale: true);
        if (!IsCurrent(CompletionStateName)) return;
        GamingUICtr.Instance?.CloseView();
        var id = CurrentImage.id;
        var item = SODataManager.Instance?.GetItemData(id);
        var category = item?.category ?? 0;
        var recommend = Prefs.GetInt(AppConst.RECOMMEND_SWITH, 0);
        AdsManager.Instance?.RemoveBanner();
        var ui = UIManager.Instance;
        if (item is not null && (item.IsStory() || item.IsStudy()))
        {
            var album = item.album;
            var position = AlbumPosition(album, id);
            var story = StoryModel.Instance;
            story.SetStoryUnlockNum(album, Math.Max(story.GetStoryData(album).unlockCaptureNum, position + 1));
            EventManager.AlbumId = album;
            var args = new UIWindowContextData { ["StoryState"] = 1 };
            if (item.IsStory()) ui?.ShowWindow<AlbumStoryClassifyViewNew>(args);
            else ui?.ShowWindow<AlbumStudyClassifyViewNew>(args);
        }
        else
        {
            var victory = ui?.ShowWindow<VictoryView>(new UIWindowContextData { ["openType"] = 0 });
            if (category != JigsawCategory && recommend == 1) victory?.ShowRecommend();
        }
        EventManager.OnGameSucceed.Invoke();
        await FrameTask.NextFrame();
        try { ResourceManager.Instance?.ClearBundle(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[session] trimming pictures: " + e.Message); }
    }

    // ---- back to the library -----------------------------------------------------------------------------------

    /// <summary>
    /// The return to the library, for every mode: the progress and the summary are written, the painted preview
    /// too, the scene "Main" comes back, and the view the player came from is shown again.
    /// </summary>
    public void TurnBackToMain()
    {
        SafeSavePicData();
        GuideController.Instance.CloseGuideView();
        var id = PictureInHand();
        SavePreview();
        BackToMainTask = BackToMainAsync(id);
        BackToMainTask.Forget();
    }

    private static async Task BackToMainAsync(int id)
    {
        if (GameSwitchSceneManager.Instance is { } switcher) await switcher.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE);
        if (SceneManager.ActiveScene.Name != AppConst.MAIN_MENU_SCENE) return;
        Log.Info("[session] back in the library from picture " + id.ToString(CultureInfo.InvariantCulture));
        TextureLoadAgentManager.Instance.RemoveAllTextures();
        DataCacheManager.InstanceNotAutoCreate?.ReleaseAllUnusedTextures();
        var item = SODataManager.Instance?.GetItemData(id);
        if (item?.category == JigsawCategory && ServerPlayerPicInfoModel.Instance.IsFinishedById(id))
        {
            ChargeIsOpenJigsawView(id);
            return;
        }
        ReopenViewOfOrigin(EventManager.gridViewType);
    }

    /// <summary>The window the picture was opened from, by its view type; the main menu otherwise.</summary>
    public static void ReopenViewOfOrigin(GridViewType viewType)
    {
        var ui = UIManager.Instance;
        switch (viewType)
        {
            case GridViewType.AlbumView:
                ui?.ShowWindow<AlbumClassifyViewNew>();
                break;
            case GridViewType.DailyView:
                ui?.ShowWindow<DailyView>()?.BackToCenter();
                break;
            case GridViewType.AlbumsViewAndAlbumView:
                ui?.ShowWindow<AlbumClassifyViewNew>(new UIWindowContextData { ["intoType"] = "1" });
                break;
            case GridViewType.StoryView when EventManager.AlbumId > 0:
                if (SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(EventManager.AlbumId)?.type == (int)AlbumType.Study)
                    ui?.ShowWindow<AlbumStudyClassifyViewNew>();
                else ui?.ShowWindow<AlbumStoryClassifyViewNew>();
                break;
            case GridViewType.WeeklyTask:
                ui?.ShowWindow<Progression.Tasks.WeeklyTaskView>();
                break;
            default:
                FlowHooks.ShowMainMenu();
                break;
        }
    }

    /// <summary>The picture-set window of a finished jigsaw-set picture: the finish window when the whole set is finished.</summary>
    public static void ChargeIsOpenJigsawView(int picId)
    {
        var set = SODataManager.Instance?.GetJigsawUnit(picId);
        if (set is null || set.Count == 0) return;
        var ui = UIManager.Instance;
        if (ui is null) return;
        var server = ServerPlayerPicInfoModel.Instance;
        var all = true;
        foreach (var p in set)
            if (!server.IsFinishedById(p.id)) { all = false; break; }
        if (all)
        {
            var window = ui.PreLoadWindow<Panel_JigsawFinish>();
            if (window is null) return;
            window.rItemList = set;
            ui.ShowWindow<Panel_JigsawFinish>();
        }
        else
        {
            var window = ui.PreLoadWindow<Panel_JigsawView>();
            if (window is null) return;
            window.rItemList = set;
            ui.ShowWindow<Panel_JigsawView>();
        }
    }

    // ---- frame-rate watch --------------------------------------------------------------------------------------

    private void WatchFrameRate()
    {
        if (!isLoadingImage) return;
        var fps = FPS.Instance;
        if (fps is not null && fps.m_Fps <= 30f) StatisticManager.SendTALoadingEvent(LoadingWatchType.pic_fps_descend);
    }

    /// <summary>The picture's place in its album's id list (−1 when the album or the picture is not listed).</summary>
    public static int AlbumPosition(int album, int id)
    {
        var owner = SODataManager.Instance;
        if (owner is null) return -1;
        foreach (var model in owner.AlbumModels)
            if (model.albumListId == album) return model.ids.IndexOf(id);
        return -1;
    }

    private bool IsCurrent(string stateName) => CurrentStateName == stateName;
}
