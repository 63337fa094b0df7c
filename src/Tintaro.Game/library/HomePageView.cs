/*
 * Builds the gallery tab of the main menu in code and keeps its tag bar and page scroller on the
 * same tag. `Build` assembles the hierarchy while it is inactive, and `Init` later joins both
 * halves through `HomePageView.IndexChange`, so it has to run before the page reacts to anything.
 * A tap goes from `TopTagCell.Select` to `SelectTopTag`, then through the callback to
 * `IndexChange`, which moves the scroller; a swipe arrives at the same hub and moves the bar. Both
 * halves thus share one index, which the hub also copies to `indexValue`, `lastIndex` and
 * `GameConfig.pageTagType`.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The gallery's static events (raised by nobody yet; statistics listen to the tag choice).</summary>
public static class HomePageViewEvent
{
    public static GameEvent OnCreateViewPage = new();
    public static GameEvent<bool> OnLoadCompleteShow = new();
    public static GameEvent OnShowBannerEffect = new();
    public static GameEvent<bool> IsLastPage = new();
    public static GameEvent<int> OnSelectHomePageType = new();

    /// <summary>
    /// Runs on first use of the class, after the field initialisers. A framework reset then swaps
    /// in new event objects, which drops former subscribers; code that kept a reference to an old
    /// event no longer hears what is raised on the new one.
    /// </summary>
    static HomePageViewEvent() => FrameworkReset.Register(static () =>
    {
        OnCreateViewPage = new();
        OnLoadCompleteShow = new();
        OnShowBannerEffect = new();
        IsLastPage = new();
        OnSelectHomePageType = new();
    });
}

/// <summary>
/// The gallery tab: the tag bar at the top and the page scroller below, kept in step through
/// <see cref="IndexChange"/> (type 1: the bar chose a tag; type 2: the scroller moved to one).
/// </summary>
public sealed class HomePageView : Behaviour
{
    /// <summary>
    /// Tied to the enum member through `nameof`, so renaming `HomePageList` changes the path under
    /// which the page is registered and looked up.
    /// </summary>
    public const string TemplatePath = ViewManager.MainMenuPagesFolder + nameof(E_mainMenuPageType.HomePageList);

    public C_HomeScrollView? c_HomeScrollView;
    public HorizontalTopTagPageView? horizontalTopTagPageView;
    /// <summary>The top area that follows the lists' scrolling.</summary>
    public ReceiveMove? topFollower;
    /// <summary>
    /// An R3 property: it hands its current value to a new subscriber and stays silent when set to
    /// an equal value. It starts at 0, so selecting tag 0 first raises no change.
    /// </summary>
    public readonly ReactiveProperty<int> indexValue = new(0);
    /// <summary>
    /// Set at the end of `Init`; `OnEnable` reads it to decide which flag the scroller's refresh
    /// receives.
    /// </summary>
    public bool isInitRefreshOver;
    public int lastIndex;
    private bool _inited;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        // A template already registered under this path is kept. The lambda defers `Build` until
        // the template is actually requested, so loading the module creates no objects.
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, () => Build().GameObject);
    }

    /// <summary>Where the title band's buttons sit: the right edge of the <paramref name="slot"/>th from the right, and their top.</summary>
    public static float TitleBandX(int slot) => -UIStyle.Margin + 12 - slot * TitleBandButton.Step;
    public const float TitleBandY = -24;

    public static HomePageView Build()
    {
        var root = new GameObject("HomePageList", typeof(RectTransform));
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        // Kept inactive until the children and references are in place, so lifecycle methods don't
        // run on a half-built page.
        root.SetActive(false);
        var page = root.AddComponent<HomePageView>();

        var pagerRect = UIBuilder.CreateImage(rt, "Pager", new Color(0, 0, 0, 0));
        pagerRect.RectTransform.Stretch();
        pagerRect.GameObject.AddComponent<RectMask2D>();
        var drag = pagerRect.GameObject.AddComponent<HorzontalMoveLister>();
        var pager = pagerRect.GameObject.AddComponent<C_HomeScrollView>();
        pager.m_DragHelper = drag;
        pager.m_MiddlePage = VerticalListPageView.Create(pagerRect.RectTransform, "PageA");
        pager.m_OtherPage = VerticalListPageView.Create(pagerRect.RectTransform, "PageB");
        pager.m_BonusPage = VerticalBonusPageView.Create(pagerRect.RectTransform);
        page.c_HomeScrollView = pager;

        // The top area: title and tag bar on a white band with a hairline under it.
        var top = UIBuilder.CreateImage(rt, "Top", UIStyle.Panel);
        top.RectTransform.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The height is the sum of both bands. The title is placed from the top edge and the tag
        // bar from the bottom edge, so the two meet without overlapping.
        top.RectTransform.SizeDelta = new Vector2(0, LibraryLook.TopBarHeight + LibraryLook.TagBarHeight);
        var line = UIBuilder.CreateImage(top.RectTransform, "Divider", UIStyle.Divider);
        // Anchored to the bottom edge with its pivot at its own top, so the 2-unit line hangs just
        // below the band instead of covering the tags.
        line.RectTransform.AnchorMin = new Vector2(0, 0);
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.Pivot = new Vector2(0.5f, 1);
        line.RectTransform.SizeDelta = new Vector2(0, 2);
        line.RaycastTarget = false;
        var title = LibraryLook.Label(top.RectTransform, "Title", "Tintaro", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Both offsets count down from the top edge: the title starts 16 units below it and ends 8
        // units above the bottom of the title band.
        title.RectTransform.OffsetMin = new Vector2(UIStyle.Margin, -LibraryLook.TopBarHeight + 8);
        title.RectTransform.OffsetMax = new Vector2(-UIStyle.Margin, -16);
        page.horizontalTopTagPageView = HorizontalTopTagPageView.Create(top.RectTransform);
        // Right to left on the title line: the gear, the task button (the main menu's, moved here), the weekly
        // sign-in and the shop, evenly spaced.
        var gear = SettingsGear.Create(top.RectTransform, "SettingBtn", TitleBandButton.Side);
        gear.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(TitleBandX(0), TitleBandY);
        gear.OnClickDelayAsObservable().Subscribe(_ => page.OpenSettingView());
        var weekly = Progression.Tasks.WeeklySignInButton.Create(top.RectTransform, "WeeklyBtn", TitleBandButton.Side);
        // Slot 1 is passed over here and belongs to the task button, which is not created in this
        // method. Putting another button there would make them overlap.
        weekly.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(TitleBandX(2), TitleBandY);
        var shop = Ads.GameShopRed.CreateShopButton(top.RectTransform, TitleBandButton.Side);
        shop.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(TitleBandX(3), TitleBandY);
        shop.OnClickDelayAsObservable().Subscribe(_ => Ads.Shop4View.Open());

        // The top area follows the lists: the title band scrolls out with them, the tag bar stays, with a
        // shadow under it while the band is out.
        var shadow = UIBuilder.CreateImage(top.RectTransform, "PinnedShadow", new Color(0, 0, 0, 0.08f));
        shadow.RectTransform.AnchorMin = new Vector2(0, 0);
        shadow.RectTransform.AnchorMax = new Vector2(1, 0);
        shadow.RectTransform.Pivot = new Vector2(0.5f, 1);
        shadow.RectTransform.SizeDelta = new Vector2(0, 8);
        shadow.RaycastTarget = false;
        shadow.GameObject.SetActive(false);
        var follow = top.GameObject.AddComponent<ReceiveMove>();
        follow.moveGo = new MoveGo { stayTopType = StayTopType.ShowInScreen, moveGoItem = top.RectTransform };
        // The follower may travel by the height of the title band alone, which leaves the tag
        // bar's height on screen.
        follow.stayLimit = LibraryLook.TopBarHeight;
        follow.moveToTopShow = shadow.GameObject;
        follow.isSendSelfMove = true;
        page.topFollower = follow;
        // Each page that has scroll content gets a sender aimed at the same follower, so the top
        // area responds whichever list is being scrolled. A page without content is skipped.
        foreach (var p in new[] { pager.m_MiddlePage, pager.m_OtherPage, pager.m_BonusPage })
            if (p?.content is not null) SendMoveMul.Attach(p, new[] { follow });

        // Activation can trigger `OnEnable`, which returns at once because `Init` has not run yet.
        root.SetActive(true);
        return page;
    }

    public void Init()
    {
        // A second call does nothing, so callbacks are not wired again and the scroller is not set
        // up twice.
        if (_inited) return;
        _inited = true;
        // Callbacks come before the bar is filled, because binding its first cell selects tag 0
        // and reports it through `IndexChange`. Without them that first choice would never reach
        // the scroller.
        horizontalTopTagPageView?.InitCallBack(1, IndexChange);
        c_HomeScrollView?.InitCallBack(2, IndexChange);
        c_HomeScrollView?.InitHomeScrollView();
        c_HomeScrollView?.RefreshItemOnBeforShow(!GameConfig.isGuide);
        // Comes after the scroller's setup, since the automatic first selection calls the
        // scroller's `ChangeIndex`. With no data manager an empty model is used instead of null.
        horizontalTopTagPageView?.Init(SODataManager.Instance?.pageTagTypeModel ?? new PageTagTypeModel());
        isInitRefreshOver = true;
    }

    protected override void OnEnable()
    {
        if (!_inited) return;
        // After `Init` the flag is already true, so returning to the tab passes false. True is
        // passed only if other code has cleared `isInitRefreshOver` and no guide is running.
        c_HomeScrollView?.RefreshItemOnBeforShow(!isInitRefreshOver && !GameConfig.isGuide);
        isInitRefreshOver = true;
        // Cleared after the refresh has read it, so the guide state affects this showing and not
        // the next.
        GameConfig.isGuide = false;
    }

    /// <summary>The hub between the tag bar (type 1) and the scroller (type 2).</summary>
    public void IndexChange(int index, int type)
    {
        // Published first: a subscriber reacting here still sees the previous index in `lastIndex`
        // and the previous tag in `GameConfig.pageTagType`.
        indexValue.Value = index;
        // Only the half that did not report the change is told, so a tap doesn't come back to the
        // bar or a swipe to the scroller. Another type moves neither, yet the state below is still
        // updated.
        if (type == 2) horizontalTopTagPageView?.ChangeIndex(index);
        else if (type == 1) c_HomeScrollView?.ChangeIndex(index);
        lastIndex = index;
        // An index that yields no tag, or a missing data manager, gives `Max`, the value this code
        // uses for "no tag".
        GameConfig.pageTagType = SODataManager.Instance?.GetPageTagType(index) ?? PageTagType.Max;
        Log.Info($"[library] tag {index} {GameConfig.pageTagType} ({(type == 1 ? "bar" : "swipe")})");
        StatisticManager.SendTAStatistic("page_view", "page", GameConfig.pageTagType.ToString());
    }

    public void TurnToGame() => Flow.EnterGameManager.Instance?.EnterGameByItem(new ResourcesItem());

    public void OpenSettingView()
    {
        Log.Info("[library] settings");
        UIManager.Instance?.ShowWindow<Panel_Setting>();
    }

    public void ClearData() { }
}

/// <summary>The horizontal bar of tags: a recycling list of <see cref="TopTagCell"/>s, one selected.</summary>
public sealed class HorizontalTopTagPageView : Behaviour
{
    public const string CellTemplate = "TopTagCell";

    public RecyclingScrollView? mLoopListView;
    public PageTagTypeModel? model;
    public string viewName = "";
    public int totalCount;
    /// <summary>
    /// Starts at -1, which no cell has, so the first selection of index 0 counts as a change.
    /// </summary>
    private int _curIndex = -1;
    private PageTagType _curPageTagType = PageTagType.Max;
    private Action<int, int>? _indexChangeCallBack;
    private int _type = 1;
    /// <summary>
    /// Estimated width of one title character; `Awake` replaces it according to the UI language.
    /// </summary>
    public float textLength = 20f;
    public RectTransform? _leftPosTran, _rightPosTran;
    /// <summary>
    /// False until the first cell has been bound. Cells receive it in `InitData`, where it permits
    /// the automatic selection of tag 0.
    /// </summary>
    public bool isSetInit;
    public bool isFirstChange = true;

    /// <summary>How many times the preview caches on disk were trimmed (every bar change but the first).</summary>
    public int CacheTrims { get; private set; }

    public int CurIndex
    {
        get => _curIndex;
        set
        {
            // Index, tag and the model's stream change together here. The stream is written last,
            // so its subscribers already read the new `CurPageTagType`; assigning `_curIndex`
            // directly would leave the other two behind.
            _curIndex = value;
            _curPageTagType = model?.GetPageTagType(value) ?? PageTagType.Max;
            if (model is not null) model.indexStream.Value = value;
        }
    }

    public PageTagType CurPageTagType => _curPageTagType;

    public static HorizontalTopTagPageView Create(RectTransform parent)
    {
        var view = UIBuilder.CreateImage(parent, "TagBar", new Color(0, 0, 0, 0));
        var rt = view.RectTransform;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, LibraryLook.TagBarHeight);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var content = UIBuilder.CreateRect(rt, "Content");
        // Stretched to the bar's height and fixed to its left edge, with zero starting width and
        // the pivot on the left, so growth goes to the right.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        var list = view.GameObject.AddComponent<RecyclingScrollView>();
        list.Orientation = Axis.Horizontal;
        list.ItemsPerLine = 1;
        list.ControlCrossSize = true;
        list.Padding = new RectOffset(16, 16, 0, 0);
        list.SpareActiveItems = 0;
        var bar = view.GameObject.AddComponent<HorizontalTopTagPageView>();
        bar.mLoopListView = list;
        // Markers at the two ends of the bar. `PosOf` uses them as the underline's starting point
        // when the previously selected cell is not shown.
        bar._leftPosTran = UIBuilder.CreateRect(rt, "Left").WithAnchor(AnchorPreset.MiddleLeft);
        bar._rightPosTran = UIBuilder.CreateRect(rt, "Right").WithAnchor(AnchorPreset.MiddleRight);
        list.RegisterTemplate(CellTemplate, () => TopTagCell.Create(content).GameObject);
        return bar;
    }

    protected override void Awake()
    {
        var lang = System.Globalization.CultureInfo.CurrentUICulture.Name;
        // Chinese titles count 30 units per character, others 20. This has to be set before
        // `Init`, as cell widths are computed from it.
        textLength = lang.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? 30f : 20f;
    }

    public void InitCallBack(int type, Action<int, int> indexChangeCallBack)
    {
        _type = type;
        _indexChangeCallBack = indexChangeCallBack;
    }

    public void Init(PageTagTypeModel m)
    {
        model = m;
        viewName = PageTagTypeModel.SaveName;
        totalCount = m.datas.Length;
        if (mLoopListView is null) return;
        // Uses the same formula as `TopTagCell.InitData`. If the two differed, the list would
        // reserve a width other than the one the cell gives itself.
        mLoopListView.ItemSizeProvider = i => TopTagCell.WidthFor(TopTagCell.Title(m.GetPageTagType(i)), textLength);
        mLoopListView.ItemProvider = Provide;
        // The size and item providers are assigned first because the list needs them to lay out
        // its cells.
        mLoopListView.SetListItemCount(totalCount, resetPos: true);
    }

    public void SetData(PageTagTypeModel m)
    {
        Init(m);
        // Returns the bar to its start; the selected index is not changed here.
        mLoopListView?.MovePanelToItemIndex(0);
    }

    private RecyclingItem? Provide(RecyclingScrollView view, int i)
    {
        if (i < 0 || i >= totalCount || model is null) return null;
        var item = view.GetItem(CellTemplate);
        var tag = model.GetPageTagType(i);
        // Passing `_curIndex` repaints a reused cell for its new tag. While `isSetInit` is still
        // false, binding index 0 can call back into `SelectTopTag` before this line returns.
        item.GetComponent<TopTagCell>()!.InitData(tag.ToString(), i, SelectTopTag, _curIndex, textLength, isSetInit);
        item.GameObject.Name = tag.ToString();
        isSetInit = true;
        return item;
    }

    /// <summary>Selects without telling anyone and brings the tag into view.</summary>
    public void SetInitIndex(int index)
    {
        CurIndex = index;
        UpdateShownCells();
        Snap(index);
    }

    /// <summary>A tag chosen by the player in the bar.</summary>
    public void SelectTopTag(int index, TopTagCell? curItem)
    {
        // Ignoring the current index makes a repeated selection harmless and ends any echo from
        // the other half. Negative indexes and those past the last tag are dropped too.
        if (index < 0 || index == _curIndex || index >= totalCount) return;
        var before = _curIndex;
        CurIndex = index;
        UpdateShownCells();
        // The index and cells are already up to date when the hub is told, so code reached through
        // the callback finds the bar in its new state.
        _indexChangeCallBack?.Invoke(_curIndex, _type);
        Snap(index);
        // Comes after `Snap`, so the start position is read from the bar once it has been asked to
        // scroll.
        if (curItem is not null) curItem.SelectMove(PosOf(before, index));
        // The first selection made through the bar, normally the automatic one, skips the trim.
        // Swipes arrive through `ChangeIndex` and don't trim here.
        if (!isFirstChange)
        {
            CacheTrims++;
            ResourceManager.ClearImgs(ClearImgType.PREVIEW_IMAGE, GameConfig.preview_del_count, GameConfig.preview_del_remain);
            ResourceManager.ClearImgs(ClearImgType.PAINTED_PREVIEW_IMAGE, GameConfig.color_preview_del_count, GameConfig.color_preview_del_remain);
        }
        isFirstChange = false;
    }

    /// <summary>The scroller moved to a tag.</summary>
    public void ChangeIndex(int index)
    {
        // No callback is raised in this method, since the scroller already knows; an unchanged
        // index ends here.
        if (index == _curIndex) return;
        var before = _curIndex;
        CurIndex = index;
        UpdateShownCells();
        Snap(index);
        // The cell is looked up after `Snap` because the tag may have been outside the bar before.
        // If it still isn't shown, the slide is skipped.
        if (mLoopListView?.GetShownItemByIndex(index)?.GetComponent<TopTagCell>() is { } cell) cell.SelectMove(PosOf(before, index));
    }

    private float PosOf(int before, int index)
    {
        if (mLoopListView?.GetShownItemByIndex(before) is { } shown) return shown.Transform.Position.X;
        // With the old cell out of view, the underline enters from the side where it lay: going
        // from tag 1 to tag 6 starts at the left marker, from 6 to 1 at the right.
        var edge = before < index ? _leftPosTran : _rightPosTran;
        return edge?.Position.X ?? 0f;
    }

    private void UpdateShownCells()
    {
        if (mLoopListView is null) return;
        // Hidden cells need no update: they get the current index when `Provide` binds them.
        foreach (var (_, item) in mLoopListView.ShownItems) item.GetComponent<TopTagCell>()?.UpdateSelectState(_curIndex);
    }

    private void Snap(int index)
    {
        if (mLoopListView is null || model is null) return;
        var view = ((RectTransform)Transform).Rect.Width;
        var w = TopTagCell.WidthFor(TopTagCell.Title(model.GetPageTagType(index)), textLength);
        // The offset leaves equal space on both sides of the cell: in a bar 1000 wide, a cell of
        // 164 gets (1000 - 164) / 2 = 418.
        mLoopListView.MovePanelToItemIndex(index, (view - w) / 2);
    }
}

/// <summary>One tag of the bar: its title, the underline of the selected tag and the double-tap area.</summary>
public sealed class TopTagCell : Behaviour
{
    public const float minWidth = 150f;
    public const float SelectedSize = 34f, NormalSize = 30f;

    public Text? typeText;
    public Image? selectImg;
    public Button? _Btn;
    public Button? doubleClickBtn;
    private int _index;
    private Action<int, TopTagCell>? _callBack;
    public bool IsInited;
    public Vector2 _itemCurSize;
    /// <summary>
    /// True while a double tap may refresh; false during the one-second pause after one.
    /// </summary>
    public bool isResetDoubleClick = true;
    /// <summary>
    /// Negative infinity makes the time since the "last" tap infinite, so a first tap never passes
    /// for a second one.
    /// </summary>
    private double _lastTap = double.NegativeInfinity;
    private Tween? _underline;

    public int Index => _index;

    public static TopTagCell Create(Transform parent)
    {
        var root = UIBuilder.CreateImage(parent, "TopTagCell", new Color(0, 0, 0, 0));
        // Inactive while being built, because `Awake` hooks up only the buttons already assigned
        // to the fields.
        root.GameObject.SetActive(false);
        var cell = root.GameObject.AddComponent<TopTagCell>();
        var btn = root.GameObject.AddComponent<Button>();
        btn.TargetGraphic = root;
        cell._Btn = btn;
        cell.typeText = LibraryLook.Label(root.RectTransform, "Title", "", NormalSize, LibraryLook.TagNormal, UIStyle.SemiBold);
        cell.typeText.RectTransform.Stretch(0, 12, 0, 0);
        var underline = UIBuilder.CreatePill(root.RectTransform, "Underline", UIStyle.Accent);
        underline.RaycastTarget = false;
        underline.RectTransform.AnchorMin = underline.RectTransform.AnchorMax = new Vector2(0, 0);
        underline.RectTransform.Pivot = new Vector2(0.5f, 0);
        underline.RectTransform.SizeDelta = new Vector2(40, 6);
        underline.RectTransform.AnchoredPosition = new Vector2(0, 10);
        cell.selectImg = underline;
        // Covers the whole cell but is active only while the tag is selected, so taps on the
        // current tag go to the double-tap check instead of `Select`.
        var dbl = UIBuilder.CreateImage(root.RectTransform, "DoubleTap", new Color(0, 0, 0, 0));
        dbl.RectTransform.Stretch();
        var dblButton = dbl.GameObject.AddComponent<Button>();
        dblButton.TargetGraphic = dbl;
        cell.doubleClickBtn = dblButton;
        root.GameObject.SetActive(true);
        return cell;
    }

    protected override void Awake()
    {
        _Btn?.OnClick.AddListener(Select);
        doubleClickBtn?.OnClick.AddListener(OnDoubleTapArea);
    }

    /// <summary>The localised title of a tag (the country tag by the device's region).</summary>
    public static string Title(PageTagType tag) =>
        tag == PageTagType.Country ? GetCountry() : LocalizationManager.Localize("MainMenu." + tag);

    public static string GetCountry()
    {
        // Reads the stored country code. Matching is exact, so a missing code, an unlisted one
        // such as "IN", or lower-case "br" gets the US title.
        var code = Prefs.GetString(AppConst.LOCAL_COUNTRY_NAME, "");
        return code is "BR" or "AU" or "DE" or "JP" or "GB" or "US" or "FR" or "CA" or "CN"
            ? LocalizationManager.Localize("MainMenu." + code)
            : LocalizationManager.Localize("MainMenu.US");
    }

    /// <summary>
    /// At 20 per character, 7 characters need 7 * 20 + 24 = 164, while 5 need 124 and are raised to
    /// the minimum of 150.
    /// </summary>
    public static float WidthFor(string title, float textLength) => MathF.Max(minWidth, title.Length * textLength + 24);

    public void InitData(string type, int index, Action<int, TopTagCell> callBack, int curIndex, float textLength, bool isSetInit)
    {
        // The tag arrives as its enum name and is parsed back to find the localised title; text
        // that doesn't parse is shown as it is.
        var title = Enum.TryParse<PageTagType>(type, out var tag) ? Title(tag) : type;
        var rt = (RectTransform)Transform;
        var width = WidthFor(title, textLength);
        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
        _itemCurSize = rt.SizeDelta;
        if (typeText is not null) typeText.Value = title;
        _index = index;
        _callBack = callBack;
        // A reused cell may still be sliding its underline for its former tag; the running tween
        // would overwrite the centred position set next.
        _underline?.Kill(false);
        if (selectImg is not null) selectImg.RectTransform.AnchoredPosition = new Vector2(width * 0.5f, 10);
        UpdateSelectState(curIndex);
        if (!IsInited)
        {
            // Set before `Select`, which can lead back into binding this cell. It belongs to the
            // cell object and not to a tag, so reuse doesn't trigger another automatic selection.
            IsInited = true;
            if (index == 0 && !isSetInit) Select();
        }
    }

    public void UpdateSelectState(int curIndex)
    {
        var selected = _index == curIndex;
        if (typeText is not null)
        {
            typeText.Color = selected ? LibraryLook.TagSelected : LibraryLook.TagNormal;
            typeText.FontSize = selected ? SelectedSize : NormalSize;
            typeText.Font = selected ? UIStyle.Bold : UIStyle.SemiBold;
        }
        selectImg?.GameObject.SetActive(selected);
        doubleClickBtn?.GameObject.SetActive(selected);
    }

    public void Select()
    {
        // Passing its own index shows this cell as selected at once, before the bar handles the
        // callback and updates the others.
        UpdateSelectState(_index);
        _callBack?.Invoke(_index, this);
        // Goes by position in the bar, so reordering the tags changes which one sends this event.
        // Swiping to that tag doesn't pass through here.
        if (_index == 1) StatisticManager.SendFireBaseStatistic("levelpic_show", "");
    }

    /// <summary>Slides the underline from a screen-space x (world) to the centre of this cell.</summary>
    public void SelectMove(float posX)
    {
        if (selectImg is null) return;
        _underline?.Kill(false);
        var rt = (RectTransform)Transform;
        var local = posX - rt.Position.X + rt.Rect.Width * rt.Pivot.X;
        var ul = selectImg.RectTransform;
        // The 0.0001 floor prevents division by zero when the scale is zero. Example at scale 1
        // with a centred pivot: cell at 500, width 164, start 300 gives -200 + 82 = -118, and the
        // underline slides from there to 82.
        ul.AnchoredPosition = new Vector2(local / MathF.Max(rt.LossyScaleX(), 0.0001f), 10);
        _underline = ul.DOAnchorPosX(rt.Rect.Width * 0.5f, 0.3f).SetEase(Ease.OutCubic);
    }

    private void OnDoubleTapArea()
    {
        var now = Time.UnscaledTimeAsDouble;
        // Taps at 10.00 and 10.20 s make a pair. Clearing the time afterwards means a third tap at
        // 10.30 starts a new pair instead of completing another.
        if (now - _lastTap <= 0.25)
        {
            _lastTap = double.NegativeInfinity;
            if (isResetDoubleClick) OnDoubleClick();
            return;
        }
        _lastTap = now;
    }

    /// <summary>A double tap on the selected tag forces a refresh of its list; at most once a second.</summary>
    public void OnDoubleClick()
    {
        // Repeats the pause check because the method is public and can be called without going
        // through the tap area; a cell that isn't selected is ignored too.
        if (selectImg is null || !selectImg.GameObject.ActiveSelf || !isResetDoubleClick) return;
        // Set before the event is raised, so listeners can already read that the refresh came from
        // a click.
        GameConfig.PageRefreshType = PageRefreshType.Click;
        EventManager.RefreshPageData.Invoke(true);
        isResetDoubleClick = false;
        DelayedActionController.DelayDoAction(1f, true, () => isResetDoubleClick = true);
    }
}

internal static class LibraryTransformExtensions
{
    /// <summary>The world scale along x (canvas scale times local scales).</summary>
    public static float LossyScaleX(this Transform t)
    {
        // With the row-vector matrices of System.Numerics, the first row is where the local x axis
        // ends up, and its length is the scale. Rotation doesn't alter it: a row of (0, 2, 0)
        // still gives 2. A mirrored axis also gives a positive value.
        var m = t.LocalToWorldMatrix;
        return new Vector3(m.M11, m.M12, m.M13).Length();
    }
}
