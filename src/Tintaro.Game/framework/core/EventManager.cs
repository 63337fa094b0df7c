using Tintaro.Game.Data.Server;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Progression.Awards;

namespace Tintaro.Game.Framework;

/// <summary>
/// The game's event bus: static multicast callbacks (<see cref="GameEvent"/>) that any subsystem
/// raises with <c>Invoke</c> and listens to with += and -=, plus a few values of the running game
/// shared between subsystems. Handlers run synchronously, on the main thread, in the order they were
/// added; raising a callback without listeners does nothing. Subscribe on enable or creation,
/// unsubscribe on disable or destruction.
/// </summary>
public static class EventManager
{
    // ---- leaving, finishing and entering pictures ---------------------------------------------

    /// <summary>The player leaves a picture for the library (or entering one failed).</summary>
    public static GameEvent OnBackToMain = new();
    /// <summary>Raised right after <see cref="OnBackToMain"/>.</summary>
    public static GameEvent OpenRewardWindow = new();
    /// <summary>The colouring session's completion step begins.</summary>
    public static GameEvent OnGameSucceed = new();
    /// <summary>The picture is complete (also on entering an already finished one).</summary>
    public static GameEvent OnGameComplete = new();
    /// <summary>The last region is filled, or a puzzle ends.</summary>
    public static GameEvent OnPaintFinish = new();
    public static GameEvent OnPaintInitReady = new();
    public static GameEvent OnStartPaint = new();
    /// <summary>Entering a picture failed, or the player quit while it loaded.</summary>
    public static GameEvent OnQuitGameWhenLoading = new();
    /// <summary>A picture is opened, by its catalogue record.</summary>
    public static GameEvent<ResourcesItem> OnEnterGameAction = new();

    // ---- picture and catalogue changes ---------------------------------------------------------

    public static GameEvent<int, EChangeType> OnImageChange = new();
    public static GameEvent<int, EChangeType> OnRecentChange = new();
    public static GameEvent OnCategoryDataChange = new();

    // ---- hints and buckets ---------------------------------------------------------------------

    /// <summary>(count, added, kind): the hint stock was used or gained.</summary>
    public static GameEvent<int, bool, EChangeType> OnHintChange = new();
    public static GameEvent OnUpdateHintCount = new();
    public static GameEvent OnGetTwiceHint = new();
    public static GameEvent<bool> IsShowHintOnceBtn = new();
    public static GameEvent<int> GetHintInGame = new();
    public static GameEvent<int> GetHintInGameByAni = new();
    public static GameEvent GetPaintBucketInGameByAni = new();
    public static GameEvent OnRestartBucketBtnShake = new();

    // ---- painting screens -----------------------------------------------------------------------

    public static GameEvent<int> OnLongPressDown = new();
    public static GameEvent<int> ColorSelectorClickCallBack = new();
    public static GameEvent<int> OnColorSelectorChanged = new();
    public static GameEvent<ColorChoice> OnChooseColorMode = new();
    public static GameEvent OnSelectLastStep = new();
    public static GameEvent OnSelectNextStep = new();

    // ---- jigsaw ---------------------------------------------------------------------------------

    public static GameEvent<ItemMoveCtr> OnMoveCtrMove = new();
    public static GameEvent<CombinMove> OnGroupMoveEnd = new();

    // ---- ads and shop ---------------------------------------------------------------------------

    public static GameEvent OnShowInterHome = new();
    public static GameEvent OnShowRvEvent = new();
    public static GameEvent NativeFailToShowBanner = new();
    public static GameEvent<bool> OnShowShopView = new();
    /// <summary>False while a window covers the painting screen, true when it goes.</summary>
    public static GameEvent<bool> IsInPaint = new();
    public static GameEvent OnUpdateShopRvType = new();
    public static GameEvent<bool> OnShopRvStateChange = new();
    public static GameEvent<bool> OnShopRvShow = new();
    public static GameEvent<bool> OnShopRvCanGet = new();
    public static GameEvent OnUpdateShopListView = new();

    // ---- achievements, events, bonus, progress --------------------------------------------------

    public static GameEvent OnClearAllAchieveRed = new();
    public static GameEvent OnUpdateAchieveRed = new();
    public static GameEvent OnUpdateAchievementView = new();
    public static GameEvent ShowAchievementToast = new();
    public static GameEvent OnUpdateEventRed = new();
    public static GameEvent OnUpdateBonusView = new();
    /// <summary>The player's picture info was merged with the server copy.</summary>
    public static GameEvent OnRecoverPlayerPicInfo = new();
    public static GameEvent<ProgressAwardStepStateList> OnInitProgressAward = new();
    public static GameEvent<ProgressAwardStepStateList> OnUpdateProgressAward = new();

    // ---- tasks and stories ----------------------------------------------------------------------

    /// <summary>A weekly sign-in day (Monday 1 to Sunday 7).</summary>
    public static GameEvent<int> OnWeeklySignin = new();
    public static GameEvent<int> OnUnlockImage = new();
    public static GameEvent<bool> DailyTaskStata = new();
    public static GameEvent OnDailyTaskRewardEvent = new();
    public static GameEvent<int> OnAlbumStoryRateEvent = new();
    public static GameEvent<ResourcesItem> OnSelectCaptureEvent = new();
    public static GameEvent OnFetchAllStoryRewardEvent = new();
    public static GameEvent OnStoryRateFinishEvent = new();
    public static GameEvent<int> GuideEntergame = new();

    // ---- library ----------------------------------------------------------------------------------

    public static GameEvent<FootMenuType> MyPageLetsColorBtnClickCallBack = new();
    public static GameEvent<bool> RefreshPageData = new();
    public static GameEvent PhotoShowFinish = new();

    // ---- start-up and services ----------------------------------------------------------------

    /// <summary>Remote configuration has arrived (handlers usually remove themselves after running).</summary>
    public static GameEvent OnUpdateRemote = new();
    /// <summary>The launch decided whether it syncs with the server.</summary>
    public static GameEvent ValideSyncServerAction = new();
    public static GameEvent FetchChannelAction = new();
    public static GameEvent<string> OnDeeplinkCallBack = new();

    // ---- shared values of the running game ----------------------------------------------------

    /// <summary>The mode the next picture opens in.</summary>
    public static ChooseModeType chooseModeType = ChooseModeType.colorByNumber;
    public static ColorChoice colorChoice = ColorChoice.solid;
    /// <summary>The view the current picture was opened from.</summary>
    public static GridViewType gridViewType = GridViewType.None;
    /// <summary>The album the player is browsing.</summary>
    public static int AlbumId = 0;
    /// <summary>Jigsaw grid columns and rows.</summary>
    public static int col = 5, raw = 5;
    /// <summary>The piece textures of the current puzzle.</summary>
    public static Config3By3 jigConfig = new();
    public static bool isFinishGame = false;

    /// <summary>The UI root canvas's width in canvas units less 100 (the jigsaw board's width).</summary>
    public static float screenWidth => Util.Utils.GetUICanvasSize().X - 100f;

    private static readonly StaticSnapshot StartValues = StaticSnapshot.Take(typeof(EventManager));

    /// <summary>Back to the start: no handlers, shared values at their start values.</summary>
    internal static void ResetForTests() => StartValues.Restore();
}

/// <summary>Window and view hierarchy changes.</summary>
public static class ViewManagerEvent
{
    /// <summary>After every show, hide or destroy of a window and every open or close of a view or pop-up.</summary>
    public static GameEvent OnViewHierarchyChange = new();

    internal static void ResetForTests() => OnViewHierarchyChange = new();
}

/// <summary>The general notice window.</summary>
public static class NormalNoticeAction
{
    /// <summary>The notice closed (false) or was confirmed (true).</summary>
    public static GameEvent<bool> OnCloseNotice = new();
    /// <summary>(title, text, show cancel).</summary>
    public static GameEvent<string, string, bool> OnOpenNotice = new();

    internal static void ResetForTests()
    {
        OnCloseNotice = new();
        OnOpenNotice = new();
    }
}

/// <summary>The main menu.</summary>
public static class MainViewAction
{
    public static GameEvent<FootMenuType> OnSelectMainMenuTag = new();

    internal static void ResetForTests() => OnSelectMainMenuTag = new();
}
