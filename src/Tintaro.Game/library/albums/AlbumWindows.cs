/*
 * Keeps the player's album subscriptions in the settings and builds two full-screen windows: one
 * album with its pictures, and the covers of one discover row's albums. The album window takes its
 * album from GameMode.lastAlbumListItem, so that must be set before the window is shown; the
 * covers window takes a discoverID from its show data. Both are built in code by BuildTemplate,
 * and one module initializer registers them under their resource paths. The album window's
 * template also supplies the back button and the recycling list that the covers window reuses. On
 * the way in, the album window hides the window it came from, and CloseView brings that window
 * back.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Where the album window was opened from.</summary>
public enum IntoAlbumClassViewType { DiscoverView = 1, AlbumsView = 2 }

/// <summary>The albums the player subscribed to (kept in the settings).</summary>
public static class AlbumSubscriptions
{
    /// <summary>
    /// The value under this key is a comma-separated list of album ids, for example "12,7,30".
    /// Renaming the key would lose the subscriptions saved so far.
    /// </summary>
    public const string Key = "SubscribedAlbums";

    /// <summary>
    /// Reads and parses the setting on each call and returns a new list, so a caller may change the
    /// result without touching what is saved.
    /// </summary>
    public static List<int> Ids()
    {
        var list = new List<int>();
        // Pieces that are empty or not whole numbers are skipped, and a repeated id is kept once
        // at its first place: "3,,x,7,3" gives 3 and 7.
        foreach (var piece in Prefs.GetString(Key, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && !list.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>
    /// Parses the whole setting for one answer; a caller testing many albums does better to take
    /// Ids() once.
    /// </summary>
    public static bool Contains(int id) => Ids().Contains(id);

    /// <summary>Adds the album once; false (nothing saved) when it was there.</summary>
    public static bool Subscribe(int id)
    {
        var ids = Ids();
        if (ids.Contains(id)) return false;
        ids.Add(id);
        // The whole list is written back in the order of subscribing. Invariant culture matches
        // the parsing in Ids, so the text reads back the same under any system language.
        Prefs.SetString(Key, string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        return true;
    }

    /// <summary>Removes the album; false (nothing saved) when it was not there.</summary>
    public static bool Unsubscribe(int id)
    {
        var ids = Ids();
        // Ids holds no duplicates, so removing the first match removes the album completely.
        if (!ids.Remove(id)) return false;
        Prefs.SetString(Key, string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        return true;
    }
}

/// <summary>
/// One album: its header picture, title, description, progress (finished of all) and subscribe switch,
/// and its pictures in rows. It reads the album from <see cref="GameMode.lastAlbumListItem"/>; an album the
/// catalogue does not hold shows a toast and the window closes again.
/// </summary>
[UIResPath(Path)]
public sealed class AlbumClassifyViewNew : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/AlbumClassifyViewNew";

    public RectTransform? content;
    public Text? classifyTittle;
    public Text? scheduleText;
    public Text? describleText;
    public UrlImage? currentImage;
    public ScrollRect? _scrollRect;
    public Button? goRegistBtn, cancelRegistBtn, closeBtn;
    public NativeAdNewListHandler? mLoopListView;
    public PageUrlModel? model;
    public int totalCount;
    public List<UnitData> _unitDatas = new();
    public int currentCategoryIndex;
    /// <summary>
    /// Decides which window is hidden after the slide in and shown again by CloseView, and which
    /// grid type the rows use. It keeps its value when the show data brings none.
    /// </summary>
    public IntoAlbumClassViewType intoType = IntoAlbumClassViewType.DiscoverView;
    /// <summary>
    /// Set by the first Bind; later binds then leave the list's scroll position alone.
    /// </summary>
    public bool m_IsInit;
    /// <summary>
    /// Set by OnBeforeShow when there is no album to show; OnUpdate does the closing and
    /// EnterAnimation skips its slide.
    /// </summary>
    private bool _closeOnNextFrame;
    /// <summary>
    /// Holds the button and refresh subscriptions made in OnInit, which end together in
    /// OnDestroyWindow.
    /// </summary>
    private readonly CompositeDisposable _subs = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        // The window is passed as state to static lambdas, so they capture nothing. Each
        // subscription goes into _subs, or it would outlive the window.
        goRegistBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Subscribe(true)).AddTo(_subs);
        cancelRegistBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Subscribe(false)).AddTo(_subs);
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);
        // When the colouring logic reports a changed status, only the rows on screen are
        // refreshed. Without a logic instance at this moment nothing is subscribed, and OnInit
        // does not try again later.
        if (Colouring.GamingLogic.Instance is { } logic)
            logic.RefreshMainViewStatus.Subscribe(this, static (_, w) => w.mLoopListView?.RefreshAllShownItem()).AddTo(_subs);
        if (GameConfig.Native_Album == 1) mLoopListView?.AddAdToListView();
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    /// <summary>
    /// Settles where the window was opened from before it looks up the album, because Bind reads
    /// intoType to choose the grid type.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        if (showData?["intoType"] is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            // The show data uses its own numbers: "1" selects AlbumsView and "2" DiscoverView,
            // which are not the enum's values, so a cast would give another result. Other text
            // leaves intoType as it is.
            if (v == 1) intoType = IntoAlbumClassViewType.AlbumsView;
            else if (v == 2) intoType = IntoAlbumClassViewType.DiscoverView;
        }
        var album = GameMode.Instance?.lastAlbumListItem as AlbumListItem;
        // The catalogue is asked only when there is an album item; a missing item, a missing data
        // manager and an unknown id all end in the same toast.
        var pages = album is null ? null : SODataManager.Instance?.GetAlbumUrlModel(album.id);
        if (album is null || pages is null)
        {
            Toast.Show(LocalizationManager.Localize("Album.Missing"));
            // The window is still being shown here, so closing is left to OnUpdate. Bind is
            // skipped, so the controls keep what they held.
            _closeOnNextFrame = true;
            return;
        }
        Bind(album, pages);
    }

    /// <summary>
    /// Fills the header, list, progress and follow switch from one album. Each control is optional:
    /// a missing one is skipped and the rest are still filled.
    /// </summary>
    private void Bind(AlbumListItem album, PageUrlModel pages)
    {
        currentCategoryIndex = album.id;
        // The title is preferred; an album with a null or empty title shows its name. Either text
        // goes through the localization lookup.
        if (classifyTittle is not null) classifyTittle.Value = LocalizationManager.Localize(string.IsNullOrEmpty(album.title) ? album.name : album.title);
        if (describleText is not null) describleText.Value = album.content ?? "";
        currentImage?.Load(album.header);
        model = pages;
        // A null result becomes an empty list, so the count and the rows below need no null check.
        _unitDatas = pages.GetUnitDatas(false, -1, -1, true, false) ?? new List<UnitData>();
        totalCount = _unitDatas.Count;
        if (mLoopListView is not null)
        {
            // The grid type is set before SetRows, so the rows are made with the type that fits
            // where the window was opened from.
            mLoopListView.gridViewType = intoType == IntoAlbumClassViewType.AlbumsView ? GridViewType.AlbumsViewAndAlbumView : GridViewType.AlbumView;
            // The first bind starts at the top. Later binds pass false, so returning to the window
            // keeps the place in the list.
            mLoopListView.SetRows(_unitDatas, resetPos: !m_IsInit);
            m_IsInit = true;
        }
        // Counted from the model's ids and not from _unitDatas, so the total can differ from
        // totalCount.
        if (scheduleText is not null) scheduleText.Value = Progress(pages);
        ShowSubscribed(AlbumSubscriptions.Contains(album.id));
    }

    /// <summary>"(f/n)": the album's pictures finished on the server copy, of all its pictures (hidden ones too).</summary>
    public static string Progress(PageUrlModel pages)
    {
        // Asks the server copy for each id, so the cost grows with the album. With 3 of 12
        // finished the text is "(3/12)"; an album without ids gives "(0/0)".
        var finished = pages.ids.Count(id => ServerPlayerPicInfoModel.Instance.IsFinishedById(id));
        return "(" + finished.ToString(CultureInfo.InvariantCulture) + "/" + pages.ids.Count.ToString(CultureInfo.InvariantCulture) + ")";
    }

    /// <summary>
    /// The two buttons share one place on the page, so exactly one of them is active at a time.
    /// </summary>
    private void ShowSubscribed(bool on)
    {
        goRegistBtn?.GameObject.SetActive(!on);
        cancelRegistBtn?.GameObject.SetActive(on);
    }

    /// <summary>
    /// Handles both follow buttons. The event is sent and the buttons switch before the setting is
    /// written; the saved list ignores a repeated request, but the event is still sent for it.
    /// </summary>
    private void Subscribe(bool on)
    {
        if (GameMode.Instance?.lastAlbumListItem is not AlbumListItem album) return;
        StatisticManager.SendTAStatistic(on ? "subscribe" : "unSubscribe", "albumId", album.id);
        ShowSubscribed(on);
        if (on) AlbumSubscriptions.Subscribe(album.id);
        else AlbumSubscriptions.Unsubscribe(album.id);
    }

    protected override void OnUpdate()
    {
        // Waits while the window is locked: the flag stays set and is tried again on the next
        // update.
        if (!_closeOnNextFrame || IsLock) return;
        // Cleared before closing, so CloseView is called once for each failed showing.
        _closeOnNextFrame = false;
        CloseView();
    }

    protected override void OnAndroidBackDown() => CloseView();

    /// <summary>
    /// Used by the back button, the Android back key and the close after a missing album. The
    /// windows underneath are opened before this one closes, because EnterAnimation hid them and
    /// the slide out would otherwise uncover nothing.
    /// </summary>
    public void CloseView()
    {
        _scrollRect?.StopMovement();
        LibraryScene.OpenMainMenu();
        // The covers window comes back only if the album was opened from it. No discoverID is
        // passed here, so it refreshes the covers it already holds.
        if (intoType == IntoAlbumClassViewType.AlbumsView) UIManager.Instance?.ShowWindow<AlbumsView>(false);
        Close(true);
        // Clears the entry type on leaving, so the next screen does not inherit it.
        GameConfig.recommandEnterType = RecommandEnterType.None;
    }

    /// <summary>
    /// Slides the page in from the right. onComplete must be called on each path, as it is what
    /// reports the end of the animation.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // With no page to move, or with the window about to close, the animation ends at once and
        // the windows underneath stay visible.
        if (content is null || _closeOnNextFrame) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, () =>
        {
            // Hidden only when the slide has ended, since until then the page does not cover the
            // whole screen.
            UIManager.InstanceNotAutoCreate?.HideWindow<MainMenu>();
            if (intoType == IntoAlbumClassViewType.AlbumsView) UIManager.InstanceNotAutoCreate?.HideWindow<AlbumsView>(false);
            onComplete();
        });
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// Runs when the assembly's module is initialised, before other code in it is used, so both
    /// templates are registered before a window can be asked for by path.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        PopupWindows.RegisterTemplate(Path, BuildTemplate);
        PopupWindows.RegisterTemplate(AlbumsView.Path, AlbumsView.BuildTemplate);
    }

    /// <summary>
    /// Heights of the two fixed bands at the top of the page; together they put the list 490 units
    /// below the top edge.
    /// </summary>
    public const float HeaderHeight = 300f, InfoHeight = 190f;

    /// <summary>
    /// Builds the window's object tree and wires the parts into the component's fields. Text and
    /// pictures stay empty until Bind fills them.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("AlbumClassifyViewNew");
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<AlbumClassifyViewNew>();
        w.content = page.RectTransform;

        var header = FeedLook.TopRow(page.RectTransform, "Header", HeaderHeight);
        w.currentImage = UrlImage.Create(header, "HeaderImage", 0);
        var info = FeedLook.TopRow(page.RectTransform, "Info", InfoHeight);
        // TopRow places the row at the top of the page, so it is moved down by the header's height
        // to sit directly under it.
        info.AnchoredPosition = new Vector2(0, -HeaderHeight);
        w.classifyTittle = LibraryLook.Label(info, "Title", "", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        w.classifyTittle.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -20).WithSize(460, 60);
        w.scheduleText = LibraryLook.Label(info, "Progress", "", UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        w.scheduleText.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -84).WithSize(300, 40);
        w.describleText = LibraryLook.Label(info, "Description", "", UIStyle.BodySize, UIStyle.TextSecondary, null, TextAnchor.MiddleLeft);
        w.describleText.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -128).WithSize(700, 40);
        w.goRegistBtn = UIStyle.CreateButton(info, "Subscribe", "Follow", UIStyle.Accent, Color.White, 200, 68);
        w.goRegistBtn.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-UIStyle.Margin, -24);
        w.cancelRegistBtn = UIStyle.CreateButton(info, "Unsubscribe", "Following", UIStyle.Panel, UIStyle.TextSecondary, 200, 68);
        // Same place and size as the follow button; the switch works by hiding one of the two.
        w.cancelRegistBtn.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-UIStyle.Margin, -24);
        // Starts hidden, which matches an album that is not followed, until ShowSubscribed sets
        // the real state.
        w.cancelRegistBtn.GameObject.SetActive(false);

        var listRoot = UIBuilder.CreateRect(page.RectTransform, "List");
        listRoot.Stretch(0, 0, 0, HeaderHeight + InfoHeight);
        var list = ListUnder(listRoot, out var scroll);
        var handler = listRoot.GameObject.AddComponent<NativeAdNewListHandler>();
        handler.gridViewType = GridViewType.AlbumView;
        // The handler needs the list it drives before Bind can call SetRows on it.
        handler.Setup(list);
        w.mLoopListView = handler;
        w._scrollRect = scroll;

        w.closeBtn = BackButton(page.RectTransform);
        return PopupWindows.Finish(root);
    }

    /// <summary>The round back button at the top left of a full-screen library window.</summary>
    public static Button BackButton(RectTransform page)
    {
        var back = UIStyle.CreateButton(page, "Back", "‹", UIStyle.Panel, UIStyle.TextPrimary, 88, 88);
        back.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -24);
        // The search includes inactive objects, so the label is found even if the button is not
        // active yet. The glyph is a single character, so it gets a larger size than normal button
        // text.
        back.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 56;
        // 44 is half of the button's side of 88.
        UIStyle.AddShadow(back.RectTransform, 44);
        return back;
    }

    /// <summary>A vertical recycling list of picture rows filling the rect.</summary>
    public static RecyclingScrollView ListUnder(RectTransform root, out ScrollRect scroll)
    {
        var view = UIBuilder.CreateImage(root, "Viewport", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The content starts with no height; it grows once the list has items to lay out.
        var c = FeedLook.TopRow(view.RectTransform, "Content", 0);
        scroll.Content = c;
        var list = view.GameObject.AddComponent<RecyclingScrollView>();
        list.ItemsPerLine = 1;
        list.Spacing = 20;
        list.Padding = new RectOffset(0, 0, 20, 60);
        list.ControlCrossSize = true;
        list.MeasureItems = true;
        // With MeasureItems on, 339 is only the starting size of a row; the measured height
        // replaces it.
        list.ItemSize = 339;
        list.SpareActiveItems = 0;
        return list;
    }
}

/// <summary>The covers of every album of one discover row; a cover opens its album.</summary>
[UIResPath(Path)]
public sealed class AlbumsView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/AlbumsView";
    public const string CellLayout = "AlbumsViewItem";

    public RectTransform? content;
    public Text? titleText;
    public ScrollRect? _scrollRect;
    public RecyclingScrollView? loopGridView;
    public Button? quitBtn;
    /// <summary>
    /// One entry for each cover; the list's item count and Provide's index both refer to it, so the
    /// two must change together.
    /// </summary>
    public List<AlbumsViewItemData> datas = new();
    public DiscoverViewItemAlbumsData? discoverViewItemAlbumsData;
    private readonly CompositeDisposable _subs = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        quitBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);
        if (loopGridView is not null)
        {
            // Provide is set once; it reads datas on each call, so Bind can replace the list
            // without setting it again.
            loopGridView.ItemProvider = Provide;
            loopGridView.OnItemRecycled.AddListener(static item => item.GetComponent<DiscoverViewAlbumsItemItem>()?.cover?.Load(""));
        }
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    /// <summary>The columns and side of the covers for a canvas: two columns from a ratio of 0.75 up, else one.</summary>
    public static (int columns, float side) Grid(float w, float h)
    {
        // The height test avoids dividing by zero and falls back to one column. A 768 by 1366
        // canvas has a ratio of about 0.56 and gets one column; 1536 by 2048 is exactly 0.75 and
        // gets two.
        var c = h > 0 && w / h >= 0.75f ? 2 : 1;
        return (c, GridPhotoBtnCell.CellSide(w, 40, c));
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // A discoverID loads that row; if the model has no albums row for it, the earlier covers
        // stay. Without an id, as when coming back from an album, the held covers are only
        // refreshed and the list is not reset.
        if (showData?["discoverID"] is int index)
        {
            if (DiscoverModel.Instance.GetDataByDiscoverIndex(index) is DiscoverViewItemAlbumsData row) Bind(row);
            return;
        }
        loopGridView?.Refresh();
    }

    private void Bind(DiscoverViewItemAlbumsData row)
    {
        discoverViewItemAlbumsData = row;
        if (titleText is not null) titleText.Value = LocalizationManager.Localize(row.title);
        datas = new List<AlbumsViewItemData>();
        // Stops at the shorter of the two lists: 5 album ids with 3 data items give 3 covers. The
        // ids shown come from the data items; albumIds only limits the number.
        for (var i = 0; i < row.albumIds.Count && i < row.dataItems.Count; i++)
        {
            var d = row.dataItems[i];
            datas.Add(new AlbumsViewItemData { cover = d.cover, title = d.title, id = d.id, disConverId = row.id });
        }
        if (loopGridView is null) return;
        // Without a UI manager a portrait canvas of 768 by 1366 is assumed, the same fallback as
        // in the cell template.
        var size = UIManager.Instance?.GetCanvasActiveSize() ?? new Vector2(768, 1366);
        var (columns, side) = Grid(size.X, size.Y);
        // Columns, sizes and gaps are set before the item count, so that the layout made for the
        // new count uses them.
        loopGridView.ItemsPerLine = columns;
        loopGridView.ItemSize = side;
        loopGridView.CrossSize = side;
        loopGridView.CrossSpacing = 40;
        loopGridView.Spacing = 40;
        loopGridView.Padding = new RectOffset(40, 0, 20, 130);
        // A newly bound row starts at the top, unlike a plain refresh.
        loopGridView.SetListItemCount(datas.Count, resetPos: true);
    }

    private RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        // Returns no cell for an index outside the current covers, for example one asked for after
        // the list became shorter.
        if (index < 0 || index >= datas.Count) return null;
        var r = view.GetItem(CellLayout);
        var cell = r.GetComponent<DiscoverViewAlbumsItemItem>()!;
        ((RectTransform)r.Transform).SizeDelta = new Vector2(view.ItemSize, view.ItemSize);
        // Cells are reused, so size, flag and data are all set again on each call.
        cell.fromAlbumsView = true;
        var d = datas[index];
        cell.InitData(new DiscoverViewItemAlbumsDataItem { cover = d.cover, title = d.title, id = d.id }, d.disConverId);
        return r;
    }

    protected override void OnAndroidBackDown() => CloseView();

    /// <summary>
    /// Opens no other window itself; it stops the scrolling and closes.
    /// </summary>
    public void CloseView()
    {
        _scrollRect?.StopMovement();
        Close(true);
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("AlbumsView");
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<AlbumsView>();
        w.content = page.RectTransform;
        w.titleText = UIStyle.CreateText(page.RectTransform, "Title", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        // The anchor stretches across the page, so the negative width is an inset: 280 narrower
        // than the page leaves 140 on each side and keeps the title clear of the back button.
        w.titleText.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 140, 56).WithPosition(0, -40);
        var listRoot = UIBuilder.CreateRect(page.RectTransform, "List");
        listRoot.Stretch(0, 0, 0, 140);
        var list = AlbumClassifyViewNew.ListUnder(listRoot, out var scroll);
        // Undoes two of ListUnder's defaults: covers are squares of a size fixed by Bind, so they
        // are neither measured nor stretched across the page.
        list.MeasureItems = false;
        list.ControlCrossSize = false;
        // The factory runs when the list needs a new cell, so it reads the canvas size at that
        // time. Provide then sets the cell to the list's current item size.
        list.RegisterTemplate(CellLayout, () =>
        {
            var size = UIManager.Instance?.GetCanvasActiveSize() ?? new Vector2(768, 1366);
            return DiscoverViewAlbumsItemItem.Create(list.ScrollRect!.Content!, Grid(size.X, size.Y).side).GameObject;
        });
        w.loopGridView = list;
        w._scrollRect = scroll;
        w.quitBtn = AlbumClassifyViewNew.BackButton(page.RectTransform);
        return PopupWindows.Finish(root);
    }
}
