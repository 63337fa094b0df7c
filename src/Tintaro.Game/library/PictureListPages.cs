/*
 * Draws the scrolling lists of the gallery: rows of pictures, album covers, the list of one tag
 * and the grid of unlocked bonus pictures. BaseScrollView builds the viewport, content and
 * recycling list, and restores the scroll position. VerticalListPageView takes unit data from its
 * model and leaves the rows to the list handler, while VerticalBonusPageView hands out its cells
 * itself through Provide. UnitDataListItem and PageAlbumsViewItem are recycled views, so each
 * clears what it showed before taking new data. The Create methods keep an object inactive until
 * its fields are wired, because Awake reads them.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Library;

/// <summary>
/// One row of a picture list: up to two cells side by side, or the pieces of a picture set framed
/// together. The list recycles the row view, so one object shows many rows; its cells are pooled, grown on
/// demand, and every redraw first hides them all and gives their previews back to the texture cache.
/// </summary>
public sealed class UnitDataListItem : Behaviour
{
    /// <summary>
    /// Parent of the pooled cells, with no size of its own and centred in the row, so cell
    /// positions are measured from the row's middle.
    /// </summary>
    public RectTransform? _parRect;
    public RectTransform? _rectTran;
    public RectTransform? _bgRect;
    public RectTransform? _topBgRect;
    public Button? _btn;
    /// <summary>
    /// Grows and never shrinks, so it can hold more cells than the current row has pictures. Cell i
    /// shows picture i of the row.
    /// </summary>
    public readonly List<GridPhotoBtnCell> cells = new();
    public UnitData? _data;
    public float _width, _height;
    /// <summary>
    /// In a normal row this is the distance of each cell from the middle, so two cells are 20
    /// apart. In a picture set it is the whole gap: 10, or 5 once the set is finished.
    /// </summary>
    public float disWidth = 10f;
    private IDisposable? _click;

    public static UnitDataListItem Create(Transform parent)
    {
        var root = UIBuilder.CreateRect(parent, "UnitDataListItem");
        root.GameObject.SetActive(false);
        var row = root.GameObject.AddComponent<UnitDataListItem>();
        var rect = UIBuilder.CreateRect(root, "Row");
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        row._rectTran = rect;
        var bg = UIBuilder.CreatePanel(rect, "SetFrame", LibraryLook.Placeholder, 28);
        bg.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        bg.RaycastTarget = false;
        row._bgRect = bg.RectTransform;
        var cells = UIBuilder.CreateRect(rect, "Cells");
        cells.WithAnchor(AnchorPreset.MiddleCenter).WithSize(0, 0);
        row._parRect = cells;
        // Created after the cells so that it lies over them. Only the frame is drawn, which rounds
        // the outer corners of the block and leaves the pictures visible.
        var top = UIBuilder.CreateImage(rect, "SetCorners", UIStyle.Background, RoundCorners.Frame(28));
        top.Type = ImageType.Sliced;
        top.FillCenter = false;
        top.RaycastTarget = false;
        top.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        row._topBgRect = top.RectTransform;
        var button = UIStyle.CreateButton(rect, "ViewSet", "View the set", UIStyle.Accent, Color.White, 300, 72);
        button.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        row._btn = button;
        root.GameObject.SetActive(true);
        return row;
    }

    protected override void Awake()
    {
        _click = _btn?.OnClickDelayAsObservable().Subscribe(_ => BtnClick());
    }

    protected override void OnDestroy() => _click?.Dispose();

    /// <summary>Hides every cell and gives its preview back.</summary>
    public void ReleaseAll()
    {
        foreach (var cell in cells)
        {
            // Clear also runs on cells that are already hidden; only the switch to inactive is
            // skipped for them.
            cell.Clear();
            if (cell.GameObject.ActiveSelf) cell.GameObject.SetActive(false);
        }
    }

    /// <summary>Draws a row: its pictures in pooled cells, placed side by side or as a framed block.</summary>
    public void UpdateData(UnitData data, GridComponentFlag flag)
    {
        // A recycled row may have shown more cells, or a set with its frame and button. After six
        // pieces, a row of two pictures would otherwise keep four old cells on screen.
        ReleaseAll();
        _data = data;
        _bgRect?.GameObject.SetActive(false);
        _topBgRect?.GameObject.SetActive(false);
        _btn?.GameObject.SetActive(false);

        var n = data.datas.Count;
        var isSet = data.dataType != UnitDataType.Normal;
        var cellFlag = flag;
        var gap = disWidth;
        if (isSet)
        {
            // A set without pictures doesn't count as done, and one unfinished piece is enough to
            // end the check.
            var allDone = n > 0;
            foreach (var item in data.datas)
                if (!ServerPlayerPicInfoModel.Instance.IsFinishedById(item.id)) { allDone = false; break; }
            if (allDone)
            {
                _btn?.GameObject.SetActive(true);
                // A set replaces the caller's flag with its own, so the flag passed in matters for
                // normal rows alone.
                cellFlag = GridComponentFlag.isJigsawOver | GridComponentFlag.jigsawCornalRaduis;
                gap = disWidth - 5f;
            }
            else
            {
                cellFlag = GridComponentFlag.isJigsaw | GridComponentFlag.jigsawCornalRaduis;
            }
        }

        // The size is taken from the last cell drawn and used for the whole row, which relies on
        // its cells being equally large. With no pictures it stays at zero.
        float w = 0, h = 0;
        for (var i = 0; i < n; i++)
        {
            while (cells.Count <= i) cells.Add(PictureCellTemplate.Create(_parRect!));
            var cell = cells[i];
            cell.GameObject.SetActive(true);
            cell.Init(data.datas[i], cellFlag, 0, data.gridViewType, GridPhotoBtnCell.RowPadding, GridPhotoBtnCell.RowCells);
            w = cell.CurSizeDelta.X;
            h = cell.CurSizeDelta.Y;
        }

        float width, height;
        if (!isSet)
        {
            for (var i = 0; i < n; i++)
            {
                // Even places go left and odd ones right, so a single picture sits on the left and
                // not in the middle.
                var s = i % 2 == 0 ? -1f : 1f;
                ((RectTransform)cells[i].Transform).AnchoredPosition = new Vector2(s * (w / 2 + disWidth), 0);
            }
            height = h;
            // Two cells wide for an even count and one for an odd count: n = 2 gives 2w, n = 1
            // gives w.
            width = w * (2 - n % 2);
        }
        else
        {
            // Lines of two; an odd last piece still gets a line of its own inside the frame.
            var lines = (n + 1) / 2;
            // Raises the first line by half a cell for each line beyond two. With h = 300 and a
            // gap of 10, two lines have their centres at 150 and −160, and with three lines the
            // first centre moves up to 300. The +10 − 10 in the position cancels out.
            var top = h * 0.5f * (lines - 2);
            for (var i = 0; i < n; i++)
            {
                var s = i % 2 == 0 ? -1f : 1f;
                var r = i / 2;
                ((RectTransform)cells[i].Transform).AnchoredPosition =
                    new Vector2(s * (gap / 2 + w / 2), h / 2 + top - h * r - gap * r + 10 - 10);
            }
            width = gap + 2 * w;
            // Two lines of 300 with a gap of 10 give 600 + 20 + 10 = 630. Max keeps an empty set,
            // which has no lines, from subtracting a gap.
            height = h * lines + 20 + gap * Math.Max(0, lines - 1);
            // The frame stands out beyond the cells: with w = 300 and a gap of 10, width is 610
            // and the frame 628.4, which leaves 9.2 at either side.
            var frame = new Vector2(gap + width + 8.4f, height + 8.4f);
            if (_bgRect is not null) { _bgRect.GameObject.SetActive(true); _bgRect.SizeDelta = frame; }
            if (_topBgRect is not null) { _topBgRect.GameObject.SetActive(true); _topBgRect.SizeDelta = frame; }
            // Puts the button 48 above the lower edge of the block, so it lies over the last line
            // of pictures.
            if (_btn is not null) ((RectTransform)_btn.Transform).AnchoredPosition = new Vector2(0, -height / 2 + 48);
        }
        if (_rectTran is not null) _rectTran.SizeDelta = new Vector2(width, height);
        _width = width;
        _height = height;
        var root = (RectTransform)Transform;
        // The height differs from row to row, and the list measures its rows, so it has to be
        // right on the root. The width is left as it is; a set gets 16 more below it.
        root.SizeDelta = new Vector2(root.SizeDelta.X, isSet ? height + 16 : height);
    }

    /// <summary>Opens the finish window of a completed picture set and hides the main menu.</summary>
    public void BtnClick()
    {
        // Null until the row has been drawn once.
        if (_data is null) return;
        var ui = UIManager.Instance;
        var window = ui?.PreLoadWindow<Panel_JigsawFinish>();
        if (window is null) return;
        // The window gets its pictures before it is shown, so they are there when it opens. It
        // gets a list of its own, which it can change without touching the row's data.
        window.rItemList = new List<ResourcesItem>(_data.datas);
        ui!.ShowWindow<Panel_JigsawFinish>();
        ui.HideWindow<MainMenu>(true);
    }
}

/// <summary>An album row: the album's cover and title; a tap opens the album.</summary>
public sealed class PageAlbumsViewItem : Behaviour
{
    public RawImage? _iconImage;
    public Button? _btn;
    public Text? _titleText;
    public Image? _loadingImg;
    /// <summary>
    /// The album shown now. It also decides whether a cover that arrives late still belongs here,
    /// so it has to be set before any loading starts.
    /// </summary>
    public AlbumsViewItemData? data;
    public Vector2 itemSize = new(698, 300);
    /// <summary>
    /// Takes the covers that are not in the cache. The stream subscribed in Awake loads them and
    /// passes the result to SetImage.
    /// </summary>
    private readonly Subject<string> urlValue = new();
    private IDisposable? _subs;

    public static PageAlbumsViewItem Create(Transform parent)
    {
        var root = UIBuilder.CreateRect(parent, "PageAlbumsViewItem");
        root.GameObject.SetActive(false);
        root.SizeDelta = new Vector2(0, 300);
        var item = root.GameObject.AddComponent<PageAlbumsViewItem>();
        var card = UIBuilder.CreatePanel(root, "Card", Color.White, LibraryLook.CellRadius);
        card.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(698, 300);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        item._btn = button;
        var loading = UIBuilder.CreatePanel(card.RectTransform, "Loading", LibraryLook.Placeholder, LibraryLook.CellRadius);
        loading.RectTransform.Stretch();
        loading.RaycastTarget = false;
        item._loadingImg = loading;
        var icon = UIBuilder.CreateRawImage(card.RectTransform, "Cover", null);
        icon.RectTransform.Stretch();
        icon.RaycastTarget = false;
        icon.Enabled = false;
        item._iconImage = icon;
        var corners = UIBuilder.CreateImage(card.RectTransform, "Corners", UIStyle.Background, RoundCorners.Frame(LibraryLook.CellRadius));
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;
        var title = LibraryLook.Label(card.RectTransform, "Title", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.AnchorMin = new Vector2(0, 0);
        title.RectTransform.AnchorMax = new Vector2(1, 0);
        title.RectTransform.Pivot = new Vector2(0.5f, 0);
        title.RectTransform.OffsetMin = new Vector2(32, 24);
        title.RectTransform.OffsetMax = new Vector2(-32, 72);
        item._titleText = title;
        root.GameObject.SetActive(true);
        return item;
    }

    protected override void Awake()
    {
        var subs = new List<IDisposable>(2);
        // Without a resource manager at this moment nothing listens to urlValue, so covers from
        // the cache still show while the others stay on the placeholder.
        if (ResourceManager.Instance is { } resources)
            subs.Add(resources.UrlTextureObservable(urlValue.AsObservable(), Util.Utils.GetOtherPreviewPath).Subscribe(r => SetImage(r.url, r.tex)));
        if (_btn is not null) subs.Add(_btn.OnClickDelayAsObservable().Subscribe(_ => OnBtnClick()));
        _subs = Disposable.Combine(subs.ToArray());
    }

    protected override void OnDestroy()
    {
        // The subscriptions go first, so no listener is left when the subject is disposed.
        _subs?.Dispose();
        urlValue.Dispose();
    }

    /// <summary>
    /// Returns to the placeholder. InitData calls it before loading, so a recycled row doesn't show
    /// the last album's cover under a new title.
    /// </summary>
    public void Release()
    {
        if (_iconImage is not null)
        {
            _iconImage.SetTexture(null);
            _iconImage.Enabled = false;
        }
        if (_loadingImg is not null) _loadingImg.Enabled = true;
    }

    public void InitData(AlbumsViewItemData d)
    {
        data = d;
        Release();
        if (_titleText is not null) _titleText.Value = LocalizationManager.Localize(d.title);
        LoadImage(d.cover);
    }

    private void LoadImage(string url)
    {
        // An empty address leaves the placeholder in place and asks for nothing.
        if (data is null || url != data.cover || string.IsNullOrEmpty(url)) return;
        // A cached cover is set at once, without the detour through the stream, so it appears in
        // the same call.
        var cached = DataCacheManager.InstanceNotAutoCreate?.GetTextureCache(url, PicTextureType.AlbumIcon)?.GetTexture();
        if (cached is not null) SetImage(url, cached);
        else urlValue.OnNext(url);
    }

    public void SetImage(string url, Texture2D? texture)
    {
        // Loading takes time and the row may have moved on. If cover A arrives after the row was
        // given album B, its address no longer matches data.cover and the texture is ignored.
        if (_iconImage is null || texture is null || data is null || url != data.cover) return;
        // If LoadPictureSmart returns nothing, the texture that was passed in is shown as it is.
        var shown = _iconImage.LoadPictureSmart(url, texture, -1) ?? texture;
        _iconImage.Texture = shown;
        _iconImage.Enabled = true;
        if (_loadingImg is not null) _loadingImg.Enabled = false;
    }

    public void OnBtnClick()
    {
        var d = data;
        if (d is null) return;
        // The season task model gets the opening of the album as a callback, so the window opens
        // when that model calls it and not directly from the tap.
        SeasonTaskModel.Instance.IsCanEnterAlbumsView(d.disConverId, d.title, ShowAlbumListItem);
        EventManager.AlbumId = d.id;
    }

    /// <summary>Set when the cover sits in the albums window (its album window then returns there).</summary>
    public bool fromAlbumsView;

    private void ShowAlbumListItem()
    {
        GameConfig.recommandEnterType = RecommandEnterType.Album;
        if (data is null) return;
        // Only a cover in the albums window passes a context on; from elsewhere the album opens
        // with none.
        AlbumOpeners.OpenAlbum(data.id, fromAlbumsView ? new UIWindowContextData { ["intoType"] = "1" } : null);
    }
}

/// <summary>A page of the gallery pager: a scrolling list bound to one tag at a time.</summary>
public abstract class BaseScrollView : Behaviour
{
    public bool m_IsMiddle;
    /// <summary>The tag index shown; −1 unbound (the next use binds it again).</summary>
    public int index = -1;
    /// <summary>
    /// This and the next two are filled by BuildList and null before it, which the methods below
    /// allow for.
    /// </summary>
    public RectTransform? content;
    public RecyclingScrollView? loopListView2;
    public ScrollRect? scrollRect;

    /// <summary>Moves the list to where the player left this tag (or the top).</summary>
    public virtual void SetLastPos()
    {
        // Looks for a saved row under this page's tag index, so index has to be set first. A row
        // saved without an offset is placed with an offset of 0.
        if (content is null) return;
        if (loopListView2 is not null && GameConfig.TopTapCellPageScrollPos.TryGetValue(index, out var row))
        {
            var offset = GameConfig.TopTapCellPageScrollPosOffset.TryGetValue(index, out var o) ? o.Y : 0f;
            loopListView2.MovePanelToItemIndex(row, offset);
            return;
        }
        // Stops a running fling first, or its momentum would carry the content away from the
        // position set next.
        scrollRect?.StopMovement();
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, GameConfig.PageLastOffset);
    }

    public virtual void SetInitIndex(int row) => loopListView2?.MovePanelToItemIndex(row, 0f);

    /// <summary>Builds the scrolling part of a page under <paramref name="root"/>: viewport, content, recycling list.</summary>
    protected RecyclingScrollView BuildList(RectTransform root, int perLine, float spacing, RectOffset padding)
    {
        var view = UIBuilder.CreateImage(root, "Viewport", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var c = UIBuilder.CreateRect(view.RectTransform, "Content");
        // Pinned to the top edge with the pivot there too, so the content grows downwards when its
        // height changes.
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(0.5f, 1);
        c.SizeDelta = Vector2.Zero;
        scroll.Content = c;
        var list = view.GameObject.AddComponent<RecyclingScrollView>();
        list.ItemsPerLine = perLine;
        list.Spacing = spacing;
        list.Padding = padding;
        // One item per line stands for rows of differing height, such as normal rows and picture
        // sets, so the list sets their width and measures each of them. With more per line, the
        // cells are squares of one fixed size.
        list.ControlCrossSize = perLine == 1;
        list.MeasureItems = perLine == 1;
        list.ItemSize = perLine == 1 ? 339 : GridPhotoBtnCell.CellSide(768, 30, 2);
        list.SpareActiveItems = 0;
        content = c;
        scrollRect = scroll;
        loopListView2 = list;
        return list;
    }
}

/// <summary>The list of one tag's pictures, in rows drawn by the list adapter.</summary>
public sealed class VerticalListPageView : BaseScrollView
{
    public NativeAdNewListHandler? mLoopListView;
    public BaseUrlModel? model;
    public string viewName = "";
    public int totalCount;
    public List<UnitData> _unitDatas = new();
    public bool isInit;

    /// <summary>Space above the first row (under the tag bar) and below the last (over the tab bar).</summary>
    public static RectOffset ListPadding => new(0, 0, (int)(LibraryLook.TopBarHeight + LibraryLook.TagBarHeight + 24), (int)(LibraryLook.TabBarHeight + 40));

    public static VerticalListPageView Create(Transform parent, string name)
    {
        var root = UIBuilder.CreateRect(parent, name);
        root.Stretch();
        root.GameObject.SetActive(false);
        var page = root.GameObject.AddComponent<VerticalListPageView>();
        var list = page.BuildList(root, 1, 20, ListPadding);
        // Pulled down past its top and let go, the tag's list reloads.
        list.ScrollRect!.GameObject.AddComponent<ScrollVelocityClamp>();
        var handler = root.GameObject.AddComponent<NativeAdNewListHandler>();
        handler.gridViewType = GridViewType.MainView;
        handler.Setup(list);
        page.mLoopListView = handler;
        root.GameObject.SetActive(true);
        return page;
    }

    public void Init(BaseUrlModel m)
    {
        model = m;
        viewName = m.assetName;
        // The model may return nothing, and an empty list then keeps the count at 0. The fourth
        // argument is the forced refresh, which a first binding doesn't ask for.
        _unitDatas = m.GetUnitDatas(false, -1, -1, false, true) ?? new List<UnitData>();
        totalCount = _unitDatas.Count;
        mLoopListView?.InitListView(m, totalCount);
        isInit = true;
    }

    public void SetData(BaseUrlModel m, bool isForceRefresh, bool isAnim)
    {
        // Compared before model is overwritten; a line later the answer would always be no.
        var rebound = !ReferenceEquals(model, m);
        model = m;
        viewName = m.assetName;
        _unitDatas = m.GetUnitDatas(false, -1, -1, isForceRefresh, true) ?? new List<UnitData>();
        totalCount = _unitDatas.Count;
        // Another tag or a forced reload starts the list afresh. The same model is updated in
        // place, and only then does isAnim have an effect.
        if (rebound || isForceRefresh) mLoopListView?.InitListView(m, totalCount);
        else mLoopListView?.UpdateListView(m, totalCount, null, isAnim);
        mLoopListView?.RefreshAllShownItem();
    }
}

/// <summary>The grid of the bonus pictures the player has unlocked, or a panel when there is none.</summary>
public sealed class VerticalBonusPageView : BaseScrollView
{
    public const string CellTemplate = "GridPhotoBtnCell", SocialTemplate = "GridFaceBookAddBtnCell";

    public BonusUrlModel? model;
    public string viewName = "";
    public int totalCount;
    /// <summary>
    /// Zero until Init has measured the canvas; until then SetData leaves the list's own item size
    /// alone.
    /// </summary>
    public float itemSize;
    public GameObject? faceBookBg;
    /// <summary>
    /// The number of pictures at the last SetData. Provide uses it as the border between pictures
    /// and the last cell, and OnEnable uses it to notice a change.
    /// </summary>
    private int _pictures;

    public static VerticalBonusPageView Create(Transform parent)
    {
        var root = UIBuilder.CreateRect(parent, "BonusPage");
        root.Stretch();
        root.GameObject.SetActive(false);
        var page = root.GameObject.AddComponent<VerticalBonusPageView>();
        var padding = VerticalListPageView.ListPadding;
        padding = new RectOffset(30, 30, padding.Top, padding.Bottom);
        var list = page.BuildList(root, 2, 30, padding);
        list.CrossSpacing = 30;
        list.RegisterTemplate(CellTemplate, () => PictureCellTemplate.Create(list.ScrollRect!.Content!).GameObject);
        list.RegisterTemplate(SocialTemplate, () => BuildSocialCell(list.ScrollRect!.Content!));
        list.ItemProvider = page.Provide;
        // A cell that leaves the screen gives its preview back. The social cell has no
        // GridPhotoBtnCell and is passed over.
        list.OnItemRecycled.AddListener(static item => item.GetComponent<GridPhotoBtnCell>()?.Clear());

        var panel = UIBuilder.CreateRect(root, "NoBonus");
        panel.Stretch();
        var title = LibraryLook.Label(panel, "Title", "No bonus pictures yet", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 40).WithSize(680, 48);
        var body = LibraryLook.Label(panel, "Body", "Follow us to get bonus pictures", UIStyle.BodySize, UIStyle.TextSecondary);
        body.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -16).WithSize(680, 40);
        panel.GameObject.SetActive(false);
        page.faceBookBg = panel.GameObject;
        root.GameObject.SetActive(true);
        return page;
    }

    private static GameObject BuildSocialCell(Transform parent)
    {
        var card = UIBuilder.CreatePanel(parent, "GridFaceBookAddBtnCell", Color.White, LibraryLook.CellRadius);
        var plus = LibraryLook.Label(card.RectTransform, "Plus", "+", 96, UIStyle.Accent, UIStyle.Bold);
        plus.RectTransform.Stretch();
        return card.GameObject;
    }

    private static int UnlockedCount() => SODataManager.Instance?.dataStore.tempBonusUnlockedIds.Count ?? 0;

    public void Init(BonusUrlModel m)
    {
        // The 90 is the padding of 30 at either side plus the 30 between the two columns: a canvas
        // 768 wide gives cells of 339. It has to come before SetData, which hands the size to the
        // list.
        itemSize = (Util.Utils.GetUICanvasSize().X - 90) * 0.5f;
        // The preference reads −1 until it has been written, so the statistic goes out on the
        // first opening and not on later ones.
        if (Prefs.GetInt(AppConst.BonusSelectedTime, -1) == -1)
        {
            Analytics.StatisticManager.SendGAStatistic("bonus_show", 0);
            Prefs.SetInt(AppConst.BonusSelectedTime, 1);
        }
        SetData(m);
    }

    public void SetData(BonusUrlModel m)
    {
        model = m;
        viewName = m.assetName;
        _pictures = UnlockedCount();
        // One cell more than there are pictures, for the social cell at the end: 5 pictures make 6
        // cells. With none, the count is 0 and the panel shows instead of a lone social cell.
        totalCount = _pictures > 0 ? _pictures + 1 : 0;
        faceBookBg?.SetActive(totalCount == 0);
        if (loopListView2 is not null)
        {
            loopListView2.ItemSize = itemSize > 0 ? itemSize : loopListView2.ItemSize;
            loopListView2.SetListItemCount(totalCount, resetPos: true);
        }
    }

    /// <summary>A bonus picture was unlocked while the page is shown.</summary>
    public void UpdateViewShow()
    {
        if (model is not null) SetData(model);
    }

    // A picture unlocked while the page was hidden shows when it comes back.
    protected override void OnEnable()
    {
        // Listens only while enabled, and OnDisable removes the handler again. Unlocks missed in
        // between are found by comparing the count on the next line.
        EventManager.OnUpdateBonusView += UpdateViewShow;
        if (model is not null && UnlockedCount() != _pictures) SetData(model);
    }

    protected override void OnDisable() => EventManager.OnUpdateBonusView -= UpdateViewShow;

    private RecyclingItem? Provide(RecyclingScrollView view, int i)
    {
        if (i < _pictures)
        {
            var item = model?.GetData(i);
            // Checked before GetItem, so no cell is taken from the pool for a picture that isn't
            // there.
            if (item is null) return null;
            var r = view.GetItem(CellTemplate);
            r.GetComponent<GridPhotoBtnCell>()!.Init(item, GridComponentFlag.None, 0, GridViewType.MainView, 30, 2);
            return r;
        }
        // The place right after the last picture is the social cell; any index beyond it gets
        // nothing.
        return i == _pictures ? view.GetItem(SocialTemplate) : null;
    }
}
