using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Library;

/// <summary>
/// Whether this is a developer build: the main menu's development keys, the test panel and the meters work
/// only then. Off unless the setting "DEVELOPER_BUILD" is 1, the environment variable TINTARO_DEVELOPER is "1"
/// or the app was started with --dev (TINTARO_DEV=1).
/// </summary>
public static class DeveloperBuild
{
    public const string SettingKey = "DEVELOPER_BUILD";

    public static bool Enabled =>
        Application.IsDeveloperBuild || Prefs.GetInt(SettingKey, 0) == 1 || Environment.GetEnvironmentVariable("TINTARO_DEVELOPER") == "1";
}

/// <summary>
/// The library window: the tab bar at the bottom and the page of each tab above it. Pages are made from
/// their templates the first time their tab is chosen and kept; switching tabs slides the old page out and
/// the new one in (a higher tab lies to the right).
/// </summary>
[UIResPath(TemplatePath)]
public sealed class MainMenu : BaseWindow
{
    public const string TemplatePath = "Prefabs/Views/MainMenu";
    public const float tweenTime = 0.3f;

    /// <summary>The tab bar's height (canvas units), for pages that keep clear of it.</summary>
    public static float FootMenuHeight { get; private set; } = LibraryLook.TabBarHeight;

    public RectTransform? container;
    public FootMenu? footMenuToggles;
    public GameObject? bookNewFlag;
    public GameObject? dot;
    public Button? dailyTaskBtn;
    public readonly Dictionary<FootMenuType, GameObject> viewDic = new();
    public FootMenuType selectType = FootMenuType.Gallery, lastSelectType = FootMenuType.Gallery;
    public GameObject? selectView, lastSelectView;
    public Vector2 screenSize;
    private Sequence? moveTween;
    private bool _subscribed;

    public bool IsSliding => moveTween is { IsActive: true };

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplates()
    {
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildTemplate);
        LibraryPages.Register();
        HomePageView.RegisterTemplate();
        Panel_DiamondUnlock.RegisterTemplate();
    }

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("MainMenu");
        root.GameObject.SetActive(false);
        var menu = root.GameObject.AddComponent<MainMenu>();
        var bg = UIBuilder.CreateOverlay(root, "Background", UIStyle.Background);
        bg.RaycastTarget = false;
        var container = UIBuilder.CreateRect(root, "Container");
        container.Stretch();
        menu.container = container;
        menu.footMenuToggles = FootMenu.Create(root);
        menu.bookNewFlag = menu.footMenuToggles.footMenuCellList[(int)FootMenuType.Books].newFlag;
        // The task button sits in the header, left of the settings gear; its red dot says a reward waits.
        var task = TitleBandButton.Create(root, "DailyTask", TaskIcons.Gift());
        task.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(HomePageView.TitleBandX(1), HomePageView.TitleBandY);
        menu.dailyTaskBtn = task;
        menu.dot = TitleBandButton.AddDot(task);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnStart()
    {
        FootMenuHeight = footMenuToggles is null ? LibraryLook.TabBarHeight : ((RectTransform)footMenuToggles.Transform).Rect.Height;
        bookNewFlag?.SetActive(Prefs.GetInt(AppConst.FirstShowBookNewFlag, 0) == 0);
        screenSize = Util.Utils.GetUICanvasSize();
        Data.Server.FBLoginManager.InitFaceBook();
        if (!_subscribed)
        {
            _subscribed = true;
            EventManager.OnUpdateAchieveRed += UpdateRed;
            EventManager.OnUpdateEventRed += UpdateEventRed;
            EventManager.MyPageLetsColorBtnClickCallBack += MyPageLetsColorBtnClickCallBack;
            EventManager.DailyTaskStata += OnDailyTaskState;
        }
        if (footMenuToggles is not null) footMenuToggles.OnFootMenuClickCallBack = OnFootMenuClickCallBack;
        InitGallery();
        UpdateEventRed();
        dailyTaskBtn?.OnClickDelayAsObservable().Subscribe(_ => UIManager.Instance?.ShowWindow<Panel_Task>());
        CheckFirstEnterGame();
        _ = UpdateNotice();
        SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();
    }

    protected override void OnDestroyWindow()
    {
        if (!_subscribed) return;
        EventManager.OnUpdateAchieveRed -= UpdateRed;
        EventManager.OnUpdateEventRed -= UpdateEventRed;
        EventManager.MyPageLetsColorBtnClickCallBack -= MyPageLetsColorBtnClickCallBack;
        EventManager.DailyTaskStata -= OnDailyTaskState;
    }

    private void UpdateRed() { }

    private void UpdateEventRed() =>
        footMenuToggles?.footMenuCellList[(int)FootMenuType.Event].newFlag?.SetActive(EventPageModel.Instance.NewCount > 0);

    private void OnDailyTaskState(bool on) => dot?.SetActive(on);

    private void InitGallery()
    {
        if (!viewDic.ContainsKey(FootMenuType.Gallery)) ChooseView(FootMenuType.Gallery);
        selectView = viewDic[FootMenuType.Gallery];
        // The task button rides on the gallery's title band, beside its gear, and scrolls out with it.
        if (dailyTaskBtn is not null && selectView.GetComponent<HomePageView>()?.topFollower is { } top)
            dailyTaskBtn.Transform.SetParent(top.Transform, false);
    }

    /// <summary>The page of a tab, made on first use.</summary>
    public GameObject ChooseView(FootMenuType type)
    {
        if (viewDic.TryGetValue(type, out var existing)) return existing;
        var page = LibraryPages.Open(type, container!);
        viewDic[type] = page;
        if (type == FootMenuType.Gallery) page.GetComponent<HomePageView>()?.Init();
        return page;
    }

    public void CloseView() => Hide();

    public void OpenSettingsView() => UIManager.Instance?.ShowWindow<Panel_Setting>();

    /// <summary>A tab chosen in the bar (or by another page).</summary>
    public void OnFootMenuClickCallBack(FootMenuType t)
    {
        if (t == selectType || IsSliding) return;
        if (!viewDic.ContainsKey(t)) ChooseView(t);
        lastSelectType = selectType;
        selectType = t;
        GameConfig.CurFootMenuType = t;
        Log.Info("[library] tab " + t);
        lastSelectView = viewDic[lastSelectType];
        selectView = viewDic[t];
        selectView.SetActive(true);
        Slide(t < lastSelectType ? 1 : -1);
        if (t == FootMenuType.Books)
        {
            bookNewFlag?.SetActive(false);
            Prefs.SetInt(AppConst.FirstShowBookNewFlag, 1);
        }
    }

    /// <summary>+1: the new page comes from the left (it lies left of the old one); −1: from the right.</summary>
    private void Slide(int direction)
    {
        var w = screenSize.X > 0 ? screenSize.X : Util.Utils.GetUICanvasSize().X;
        var incoming = (RectTransform)selectView!.Transform;
        var outgoing = (RectTransform)lastSelectView!.Transform;
        incoming.AnchoredPosition = new Vector2(-direction * w, incoming.AnchoredPosition.Y);
        var old = lastSelectView;
        moveTween = Tween.Sequence()
            .Append(outgoing.DOAnchorPosX(direction * w, tweenTime).SetEase(Ease.OutCubic))
            .Join(incoming.DOAnchorPosX(0, tweenTime).SetEase(Ease.OutCubic))
            .OnComplete(() =>
            {
                if (old && !ReferenceEquals(old, selectView)) old!.SetActive(false);
                moveTween = null;
            });
    }

    public void MyPageLetsColorBtnClickCallBack(FootMenuType type) => OnFootMenuClickCallBack(type);

    /// <summary>
    /// The back key opens the quit window. On the desktop it is the way out of the game, so it opens
    /// whatever the native-ad switch says; the switch and the no-ads perk decide only whether its ad shows.
    /// </summary>
    protected override void OnAndroidBackDown()
    {
        if (IsSliding) return;
        UIManager.Instance?.ShowWindow<Panel_QuiteGameNativeAd>();
    }

    /// <summary>Whether the quit window's native ad slot is used (no no-ads perk, "QUITNATIVE_SWITCH" 1).</summary>
    public static bool QuitWindowShowsAd() =>
        !VIPManager.Instance.HasFlag(VipFlag.isNoads) && Prefs.GetInt(AppConst.QUITNATIVE_SWITCH, 0) == 1;

    /// <summary>Development keys: K adds two keys. Only in a developer build.</summary>
    protected override void OnUpdate()
    {
        if (!DeveloperBuild.Enabled) return;
        if (Input.GetKeyDown(Key.K)) SeasonTaskModel.Instance.AddKeyCount(2);
    }

    private void CheckFirstEnterGame()
    {
        if (Prefs.GetInt("firstSendEvent", 0) != 0) return;
        Prefs.SetInt("firstSendEvent", 1);
        var channel = Prefs.GetString(AppConst.GetUserChannel, "unknown");
        StatisticManager.SendGAStatistic("first_login", 0);
        StatisticManager.SendTAStatistic("first_login", "", "");
        StatisticManager.SendTAStatistic("install", "", "");
        StatisticManager.SendTAStatistic("first_loading_end", "loading_time", (DateTime.Now - GameConfig.launchDate).TotalSeconds);
        // The product-analytics ids: this installation's device id stands for both until that service is wired in.
        StatisticManager.SendAppsflyerStatistic("ta_register", new Dictionary<string, string> { ["uuid"] = Application.DeviceId, ["deviceid"] = Application.DeviceId });
        StatisticManager.SendAppsflyerStatistic("af_app_open", new Dictionary<string, string>());
        StatisticManager.SendFireBaseStatistic("af_app_open", channel);
        StatisticManager.SendFireBaseStatistic("first_login", channel);
        StatisticManager.SendFireBaseStatistic("Login_" + channel, channel);
    }

    private enum RemoteWait { Pending, Applied, GaveUp }

    private static RemoteWait RemoteState()
    {
        if (!Data.Server.FireBaseManager.HasInstance || Data.Server.FireBaseManager.Instance is not { } reader) return RemoteWait.Pending;
        if (reader.HasApplied) return RemoteWait.Applied;
        return reader.Routine is { IsCompleted: true } ? RemoteWait.GaveUp : RemoteWait.Pending;
    }

    private async Task UpdateNotice()
    {
        try
        {
            // The reactions read GameConfig: wait until this launch's remote values were copied in, not
            // only fetched. When the reader gave up, they never come. One wait tested each frame (a fresh
            // frame wait every frame would leave garbage behind for as long as the menu lives).
            await Tintaro.Engine.Tasks.FrameTask.WaitUntil(() => RemoteState() != RemoteWait.Pending || IsDestroyed);
            if (RemoteState() != RemoteWait.Applied) return;
            EventManager.OnUpdateRemote.Invoke();
            Flow.VersionController.Instance.IsCanGetUpdateVersionAwards();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("[library] remote wait ended: " + e.Message);
        }
    }
}

/// <summary>The tab bar: one cell per tab; a tap passes at most once per 0.35 s and never for the selected tab.</summary>
public sealed class FootMenu : Behaviour
{
    public const float coldTime = 0.35f;
    private static readonly string[] Names = { "Gallery", "Books", "Daily", "My works", "Events" };

    public readonly List<FootMenuCell> footMenuCellList = new();
    public FootMenuType selectType = FootMenuType.Gallery, lastSelectType = FootMenuType.Gallery;
    public Action<FootMenuType>? OnFootMenuClickCallBack;
    /// <summary>Game time of the last accepted tap; 0 at creation, so the bar takes no tap in the first 0.35 s of a run.</summary>
    public double lastClickTime;
    private bool _subscribed;

    public static FootMenu Create(RectTransform parent)
    {
        var bar = UIBuilder.CreateImage(parent, "FootMenu", UIStyle.Panel);
        var rt = bar.RectTransform;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, LibraryLook.TabBarHeight);
        var line = UIBuilder.CreateImage(rt, "Divider", UIStyle.Divider);
        line.RectTransform.AnchorMin = new Vector2(0, 1);
        line.RectTransform.AnchorMax = new Vector2(1, 1);
        line.RectTransform.Pivot = new Vector2(0.5f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 2);
        line.RaycastTarget = false;
        bar.GameObject.AddComponent<FootMenuAdjust>();
        var menu = bar.GameObject.AddComponent<FootMenu>();
        for (var i = 0; i < Names.Length; i++)
        {
            var cell = FootMenuCell.Create(rt, (FootMenuType)i, Names[i]);
            var crt = (RectTransform)cell.Transform;
            crt.AnchorMin = new Vector2(i / 5f, 0);
            crt.AnchorMax = new Vector2((i + 1) / 5f, 1);
            crt.OffsetMin = crt.OffsetMax = Vector2.Zero;
            menu.footMenuCellList.Add(cell);
        }
        return menu;
    }

    protected override void Start() => InitFootMenu();

    protected override void OnDestroy()
    {
        if (_subscribed) EventManager.MyPageLetsColorBtnClickCallBack -= OnFootMenuCellClickCallBack;
    }

    public void InitFootMenu()
    {
        for (var i = 0; i < footMenuCellList.Count; i++)
        {
            var cell = footMenuCellList[i];
            cell.InitFootMenuCell();
            cell.OnFootMenuClickCallBack = OnFootMenuCellClickCallBack;
            cell.SetSelectStatus(i == 0);
        }
        if (!_subscribed)
        {
            _subscribed = true;
            EventManager.MyPageLetsColorBtnClickCallBack += OnFootMenuCellClickCallBack;
        }
    }

    public void OnFootMenuCellClickCallBack(FootMenuType t)
    {
        var now = Time.ScaledTimeAsDouble;
        if (t == selectType || now - lastClickTime < coldTime) return;
        lastClickTime = now;
        lastSelectType = selectType;
        selectType = t;
        footMenuCellList[(int)t].SetSelectStatus(true);
        footMenuCellList[(int)lastSelectType].SetSelectStatus(false);
        OnFootMenuClickCallBack?.Invoke(t);
        GameConfig.footMenuType = t;
        StatisticManager.SendTAStatistic("page_view", "page", t.ToString());
    }
}

/// <summary>One tab: a label, and a coral pill and bold label while selected.</summary>
public sealed class FootMenuCell : Behaviour
{
    public GameObject? selectImg, normalImg;
    public Text? menuText;
    public FootMenuType footMenuType;
    public Action<FootMenuType>? OnFootMenuClickCallBack;
    public Button? button;
    public GameObject? newFlag;
    private bool _wired;

    public FootMenuType m_footMenuType => footMenuType;

    public static FootMenuCell Create(RectTransform parent, FootMenuType type, string name)
    {
        var root = UIBuilder.CreateImage(parent, "Tab " + type, new Color(0, 0, 0, 0));
        var cell = root.GameObject.AddComponent<FootMenuCell>();
        cell.footMenuType = type;
        cell.button = root.GameObject.AddComponent<Button>();
        cell.button.TargetGraphic = root;
        var pill = UIBuilder.CreatePill(root.RectTransform, "Selected", UIStyle.Accent.WithAlpha(0.12f));
        pill.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(132, 64);
        pill.RaycastTarget = false;
        cell.selectImg = pill.GameObject;
        cell.normalImg = UIBuilder.CreateRect(root.RectTransform, "Normal").GameObject;
        cell.menuText = LibraryLook.Label(root.RectTransform, "Label", name, UIStyle.CaptionSize + 2, UIStyle.TextSecondary, UIStyle.SemiBold);
        cell.menuText.RectTransform.Stretch();
        var flag = UIBuilder.CreateImage(root.RectTransform, "New", UIStyle.Accent, UISprites.Circle());
        flag.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(52, 22).WithSize(14, 14);
        flag.RaycastTarget = false;
        flag.GameObject.SetActive(false);
        cell.newFlag = flag.GameObject;
        return cell;
    }

    public void InitFootMenuCell()
    {
        if (_wired || button is null) return;
        _wired = true;
        button.OnClick.AddListener(OnFootMenuClick);
    }

    private void OnFootMenuClick() => OnFootMenuClickCallBack?.Invoke(footMenuType);

    public void SetSelectStatus(bool selected)
    {
        selectImg?.SetActive(selected);
        normalImg?.SetActive(!selected);
        if (menuText is null) return;
        menuText.Color = selected ? UIStyle.AccentDark : UIStyle.TextSecondary;
        menuText.Font = selected ? UIStyle.Bold : UIStyle.SemiBold;
    }
}

/// <summary>Marks the tab bar for layout tools; no behaviour.</summary>
public sealed class FootMenuAdjust : Behaviour { }

/// <summary>An empty scene singleton kept for the main scene's layout.</summary>
public sealed class MainMenuController : ComponentSingleton<MainMenuController> { }
