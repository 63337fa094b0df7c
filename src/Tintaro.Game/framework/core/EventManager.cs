using Tintaro.Game.Data.Server;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Progression.Awards;

namespace Tintaro.Game.Framework;

/// <summary>
/// The game's event bus: static multicast callbacks that any subsystem raises and listens to,
/// plus a few values of the running game shared between subsystems.
/// Handlers run synchronously, on the main thread, in the order they were added. Every callback
/// starts with an empty handler, so raising one without listeners is safe. Removing a handler takes
/// out its last equal copy; a handler that removes itself while the callback runs still lets the
/// others of that raise run (a raise works on the list as it was when it began).
/// Subscribe on enable or creation, unsubscribe on disable or destruction.
/// </summary>
public static class EventManager
{
    // ---- leaving, finishing and entering pictures ---------------------------------------------

    /// <summary>The player leaves a picture for the library (or entering one failed).</summary>
    public static Action OnBackToMain = Empty;
    /// <summary>Raised right after <see cref="OnBackToMain"/>.</summary>
    public static Action OpenRewardWindow = Empty;
    /// <summary>The colouring session's completion step begins.</summary>
    public static Action OnGameSucceed = Empty;
    /// <summary>The picture is complete (also on entering an already finished one).</summary>
    public static Action OnGameComplete = Empty;
    /// <summary>The last region is filled, or a puzzle ends.</summary>
    public static Action OnPaintFinish = Empty;
    public static Action OnPaintInitReady = Empty;
    public static Action OnStartPaint = Empty;
    /// <summary>Entering a picture failed, or the player quit while it loaded.</summary>
    public static Action OnQuitGameWhenLoading = Empty;
    /// <summary>A picture is opened, by its catalogue record.</summary>
    public static Action<ResourcesItem> OnEnterGameAction = Empty;

    // ---- picture and catalogue changes ---------------------------------------------------------

    public static Action<int, EChangeType> OnImageChange = Empty;
    public static Action<int, EChangeType> OnRecentChange = Empty;
    public static Action OnCategoryDataChange = Empty;

    // ---- hints and buckets ---------------------------------------------------------------------

    /// <summary>(count, added, kind): the hint stock was used or gained.</summary>
    public static Action<int, bool, EChangeType> OnHintChange = Empty;
    public static Action OnUpdateHintCount = Empty;
    public static Action OnGetTwiceHint = Empty;
    public static Action<bool> IsShowHintOnceBtn = Empty;
    public static Action<int> GetHintInGame = Empty;
    public static Action<int> GetHintInGameByAni = Empty;
    public static Action GetPaintBucketInGameByAni = Empty;
    public static Action OnRestartBucketBtnShake = Empty;

    // ---- painting screens -----------------------------------------------------------------------

    public static Action<int> OnLongPressDown = Empty;
    public static Action<int> ColorSelectorClickCallBack = Empty;
    public static Action<int> OnColorSelectorChanged = Empty;
    public static Action<ColorChoice> OnChooseColorMode = Empty;
    public static Action OnSelectLastStep = Empty;
    public static Action OnSelectNextStep = Empty;

    // ---- jigsaw ---------------------------------------------------------------------------------

    public static Action<ItemMoveCtr> OnMoveCtrMove = Empty;
    public static Action<CombinMove> OnGroupMoveEnd = Empty;

    // ---- ads and shop ---------------------------------------------------------------------------

    public static Action OnShowInterHome = Empty;
    public static Action OnShowRvEvent = Empty;
    public static Action NativeFailToShowBanner = Empty;
    public static Action<bool> OnShowShopView = Empty;
    /// <summary>False while a window covers the painting screen, true when it goes.</summary>
    public static Action<bool> IsInPaint = Empty;
    public static Action OnUpdateShopRvType = Empty;
    public static Action<bool> OnShopRvStateChange = Empty;
    public static Action<bool> OnShopRvShow = Empty;
    public static Action<bool> OnShopRvCanGet = Empty;
    public static Action OnUpdateShopListView = Empty;

    // ---- achievements, events, bonus, progress --------------------------------------------------

    public static Action OnClearAllAchieveRed = Empty;
    public static Action OnUpdateAchieveRed = Empty;
    public static Action OnUpdateAchievementView = Empty;
    public static Action ShowAchievementToast = Empty;
    public static Action OnUpdateEventRed = Empty;
    public static Action OnUpdateBonusView = Empty;
    /// <summary>The player's picture info was merged with the server copy.</summary>
    public static Action OnRecoverPlayerPicInfo = Empty;
    public static Action<ProgressAwardStepStateList> OnInitProgressAward = Empty;
    public static Action<ProgressAwardStepStateList> OnUpdateProgressAward = Empty;

    // ---- tasks and stories ----------------------------------------------------------------------

    /// <summary>A weekly sign-in day (Monday 1 to Sunday 7).</summary>
    public static Action<int> OnWeeklySignin = Empty;
    public static Action<int> OnUnlockImage = Empty;
    public static Action<bool> DailyTaskStata = Empty;
    public static Action OnDailyTaskRewardEvent = Empty;
    public static Action<int> OnAlbumStoryRateEvent = Empty;
    public static Action<ResourcesItem> OnSelectCaptureEvent = Empty;
    public static Action OnFetchAllStoryRewardEvent = Empty;
    public static Action OnStoryRateFinishEvent = Empty;
    public static Action<int> GuideEntergame = Empty;

    // ---- library ----------------------------------------------------------------------------------

    public static Action<FootMenuType> MyPageLetsColorBtnClickCallBack = Empty;
    public static Action<bool> RefreshPageData = Empty;
    public static Action PhotoShowFinish = Empty;

    // ---- start-up and services ----------------------------------------------------------------

    /// <summary>Remote configuration has arrived (handlers usually remove themselves after running).</summary>
    public static Action OnUpdateRemote = Empty;
    /// <summary>The launch decided whether it syncs with the server.</summary>
    public static Action ValideSyncServerAction = Empty;
    public static Action FetchChannelAction = Empty;
    public static Action<string> OnDeeplinkCallBack = Empty;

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

    private static void Empty() { }
    private static void Empty<TA>(TA a) { }
    private static void Empty<TA, TB>(TA a, TB b) { }
    private static void Empty<TA, TB, TC>(TA a, TB b, TC c) { }

    /// <summary>Back to the start: every callback holds only its empty handler, shared values at their start values.</summary>
    internal static void ResetForTests() => typeof(EventManager).TypeInitializer!.Invoke(null, null);
}

/// <summary>Window and view hierarchy changes.</summary>
public static class ViewManagerEvent
{
    /// <summary>After every show, hide or destroy of a window and every open or close of a view or pop-up.</summary>
    public static Action OnViewHierarchyChange = static () => { };

    internal static void ResetForTests() => OnViewHierarchyChange = static () => { };
}

/// <summary>The general notice window.</summary>
public static class NormalNoticeAction
{
    /// <summary>The notice closed (false) or was confirmed (true).</summary>
    public static Action<bool> OnCloseNotice = static _ => { };
    /// <summary>(title, text, show cancel).</summary>
    public static Action<string, string, bool> OnOpenNotice = static (_, _, _) => { };

    internal static void ResetForTests()
    {
        OnCloseNotice = static _ => { };
        OnOpenNotice = static (_, _, _) => { };
    }
}

/// <summary>The main menu.</summary>
public static class MainViewAction
{
    public static Action<FootMenuType> OnSelectMainMenuTag = static _ => { };

    internal static void ResetForTests() => OnSelectMainMenuTag = static _ => { };
}
