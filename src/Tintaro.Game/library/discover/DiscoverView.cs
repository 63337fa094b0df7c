/*
 * Builds and runs a vertically scrolling feed page whose rows come from a list of typed records.
 * When the page is enabled it calls UpdateView, which asks DiscoverRows.Make for a row per record,
 * hands each row its record through UpdateData and then stacks everything in Layout. A strip row
 * is built once with its cell template; UpdateData then stores the record and calls Bind, and the
 * recycling list pulls cells through Provide, reading the stored record by index. Row positions
 * are computed by hand, so a change in the set of rows or in a row's height shows only after
 * Layout runs again. Taps on enter buttons and covers leave the page through AlbumOpeners or
 * UIManager.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The Books tab: the banner carousel, then the discover feed's rows stacked top to bottom (the title, the
/// daily strip with today's claim, the recommendations, album pictures and album covers), each strip a
/// horizontal recycling list. The rows are made at the first showing; later showings rebuild the model and
/// rebind the daily row only.
/// </summary>
public sealed class DiscoverView : Behaviour
{
    public RectTransform? itemParTran;
    public ScrollRect? scrollRect;
    public BannerView? banner;
    public readonly List<DiscoverViewBaseItem> items = new();
    /// <summary>
    /// Tells the first showing, which builds all the rows, from later ones, which rebind the daily
    /// row.
    /// </summary>
    public bool isInit;
    /// <summary>
    /// Holds 768 until the first full UpdateView measures the canvas; the rows and the native-ad
    /// row are created with this value.
    /// </summary>
    public float width = 768f;
    private bool _started;
    /// <summary>The native-ad row, while the feed shows one.</summary>
    public Ads.DiscoverNative? nativeAd;
    /// <summary>
    /// Subscription to the no-ads state, held so that OnDestroy can end it.
    /// </summary>
    private IDisposable? _noAds;

    /// <summary>
    /// Returns the page inactive, with the scroll area and banner in place but no rows. Activating
    /// it runs OnEnable, which fills it, so the fields set here must be ready before then.
    /// </summary>
    public static DiscoverView Build()
    {
        var root = new GameObject("DiscoverView", typeof(RectTransform));
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        root.SetActive(false);
        var page = root.AddComponent<DiscoverView>();
        var view = UIBuilder.CreateImage(rt, "Viewport", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var content = FeedLook.TopRow(view.RectTransform, "Content", 0);
        scroll.Content = content;
        page.scrollRect = scroll;
        page.itemParTran = content;
        page.banner = BannerView.Create(content);
        return page;
    }

    protected override void Awake()
    {
        // Registers the page with the daily controller; OnDestroy takes the registration back.
        if (DailyController.Instance is { } daily) daily.discoverView = this;
    }

    protected override void OnEnable()
    {
        if (!isInit)
        {
            // Set before the build, so the full build runs once per page instance and later
            // showings take the other branch.
            isInit = true;
            UpdateView(false);
        }
        else
        {
            // Strips redraw their visible cells from the records they already hold; their scroll
            // position and count are not touched here.
            foreach (var row in items) row.RefreshScrollView();
            UpdateView(true);
        }
        // Must follow UpdateView: on the first showing that call measures the width with which the
        // ad row is created, and it makes the rows among which the ad is placed.
        UpdateNativeRow();
    }

    /// <summary>Makes, fills or drops the native-ad row as the remote switch and the no-ads perk say.</summary>
    public void UpdateNativeRow()
    {
        if (!Ads.DiscoverNative.Wanted)
        {
            // The ad row is removed only while it still exists, then the reference is cleared and
            // Layout closes the gap it left.
            if (nativeAd) nativeAd!.Remove();
            nativeAd = null;
            Layout();
            return;
        }
        // An existing ad row is kept and asked for a new ad, so repeated showings do not pile up
        // rows.
        if (!nativeAd && itemParTran is not null) nativeAd = Ads.DiscoverNative.Create(itemParTran, width);
        nativeAd!.Request();
        Layout();
    }

    protected override void Start()
    {
        _started = true;
        // Reacts when the perk turns on, which lets the ad row go at once. Turning it off does
        // nothing here; the ad can come back at the next OnEnable.
        _noAds = Ads.VIPManager.Instance.playerStateValue.noAds.Subscribe(on => { if (on) UpdateNativeRow(); });
        DailyController.Instance?.UpdateData();
    }

    protected override void OnDestroy()
    {
        _noAds?.Dispose();
        // Clears the registration only if it still points to this page, so a newer page that
        // registered in the meantime keeps its own.
        if (DailyController.HasInstance && DailyController.Instance is { } daily && ReferenceEquals(daily.discoverView, this)) daily.discoverView = null;
    }

    /// <summary>Builds the rows (false), or rebuilds the model and rebinds the daily row (true).</summary>
    public void UpdateView(bool isJustDaily)
    {
        if (!isJustDaily)
        {
            // Built from the freshest sources: album lists fetched after the last rebuild count too.
            DiscoverModel.Instance.UpdateData();
            // Measured before any row is made, because every strip derives its cell side from the
            // width it is given at creation.
            width = FeedLook.CanvasWidth();
            // Old rows are destroyed and dropped from the list together, so Layout no longer
            // counts them.
            foreach (var row in items) if (row) Destroy(row.GameObject);
            items.Clear();
            // The order of the records becomes the order of the rows on screen.
            foreach (var record in DiscoverModel.data.datas)
            {
                var row = DiscoverRows.Make(record.type, itemParTran!, width);
                // A kind without a row view is skipped, so there can be fewer rows than records
                // and a row's index need not match its record's index.
                if (row is null) continue;
                row.UpdateData(record);
                items.Add(row);
            }
            // Lists the kinds of all records, including those skipped above.
            Log.Info("[library] discover rows: " + string.Join(",", DiscoverModel.data.datas.Select(r => r.type)));
        }
        else
        {
            DiscoverModel.Instance.UpdateData();
            var daily = DiscoverModel.Instance.GetDailyUnitData();
            // Without a daily record the daily row keeps what it showed before.
            if (daily is not null)
                foreach (var row in items)
                    if (row is DiscoverViewDailyItem d) d.UpdateData(daily);
        }
        Layout();
    }

    /// <summary>Stacks the banner and the rows from the top; the content ends above the tab bar.</summary>
    public void Layout()
    {
        if (itemParTran is null) return;
        var y = LibraryLook.TopBarHeight * 0.25f;
        // Puts a row at the running offset and moves the offset down by the row's height plus a
        // gap of 12. Rows of 110 and 300 starting at offset s sit at -s and -(s + 122), and the
        // next one goes to -(s + 434). The height must therefore be set before Layout runs.
        void Place(RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(0, -y);
            y += rt.SizeDelta.Y + 12;
        }
        // A leading title row goes above the banner. The exact type is compared because every
        // other row derives from the same class and would pass an "is" test.
        if (items.Count > 0 && items[0] is { } first && first.GetType() == typeof(DiscoverViewBaseItem)) Place(first.rectTran!);
        if (banner is not null) Place((RectTransform)banner.Transform);
        var placed = 0;
        foreach (var row in items)
        {
            // The index counts the rows in the list, title row included, but not the banner. With
            // title, daily and recommendations and an index of 2, the ad lands between daily and
            // recommendations.
            if (nativeAd && placed == GameConfig.discoverPageNativeIndex) Place(nativeAd!.Rect);
            placed++;
            // Skips the leading title row, which was already placed above the banner; a title row
            // further down is placed in its turn.
            if (row.GetType() != typeof(DiscoverViewBaseItem) || !ReferenceEquals(row, items[0])) Place(row.rectTran!);
        }
        // With too few rows to reach the index, the ad goes last: three rows and an index of 5
        // leave placed at 3, so it is placed here. The two conditions exclude each other, so the
        // ad is placed once.
        if (nativeAd && placed <= GameConfig.discoverPageNativeIndex) Place(nativeAd!.Rect);
        // The content height takes in the foot menu and 40 more, so the last row can be scrolled
        // clear of the menu.
        itemParTran.SizeDelta = new Vector2(0, y + MainMenu.FootMenuHeight + 40);
    }

    /// <summary>The row views of a kind (tests and the window test read them).</summary>
    public IEnumerable<T> Rows<T>() where T : DiscoverViewBaseItem => items.OfType<T>();

    public bool Started => _started;
}

/// <summary>Makes the row view of a record's kind.</summary>
public static class DiscoverRows
{
    /// <summary>
    /// Album pictures and wallpapers share one row view. Kinds not listed give null, which the
    /// caller must handle by skipping the record.
    /// </summary>
    public static DiscoverViewBaseItem? Make(DiscoverViewItmeType type, RectTransform parent, float width) => type switch
    {
        DiscoverViewItmeType.Top => DiscoverViewBaseItem.Create(parent),
        DiscoverViewItmeType.Daily => DiscoverViewDailyItem.Create(parent, width),
        DiscoverViewItmeType.Recommend => StripRow<DiscoverViewRecommendItem>(parent, width, "Recommend"),
        DiscoverViewItmeType.AlbumGrid or DiscoverViewItmeType.WallPaper => StripRow<DiscoverViewAlbumGridItem>(parent, width, "AlbumGrid"),
        DiscoverViewItmeType.Albums => StripRow<DiscoverViewAlbumsItem>(parent, width, "Albums"),
        DiscoverViewItmeType.Story => StripRow<DiscoverViewAlbumsStoryItem>(parent, width, "Story"),
        DiscoverViewItmeType.Study => StripRow<DiscoverViewAlbumsStudyItem>(parent, width, "Study"),
        _ => null,
    };

    /// <summary>
    /// The row object stays inactive until Build has filled the component, so its enabling code
    /// does not run on a half-built row.
    /// </summary>
    private static T StripRow<T>(RectTransform parent, float width, string name) where T : DiscoverStripItem, new()
    {
        var rt = FeedLook.TopRow(parent, "Row " + name, 300);
        rt.GameObject.SetActive(false);
        var row = rt.GameObject.AddComponent<T>();
        row.Build(rt, width);
        rt.GameObject.SetActive(true);
        return row;
    }
}

/// <summary>A row of the feed; as it is, the title row.</summary>
public class DiscoverViewBaseItem : Behaviour
{
    /// <summary>
    /// Each row must set this before Layout, which reads the height from it and moves it.
    /// </summary>
    public RectTransform? rectTran;
    public Text? titleText;

    public static DiscoverViewBaseItem Create(RectTransform parent)
    {
        var rt = FeedLook.TopRow(parent, "Row Top", 110);
        var row = rt.GameObject.AddComponent<DiscoverViewBaseItem>();
        row.rectTran = rt;
        row.titleText = LibraryLook.Label(rt, "Title", "", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        row.titleText.RectTransform.Stretch(UIStyle.Margin, 0, UIStyle.Margin, 0);
        return row;
    }

    /// <summary>
    /// The title row ignores the record and shows a fixed localized text; derived rows override
    /// this to take their own kind of record.
    /// </summary>
    public virtual void UpdateData(DiscoverViewItemBaseData d)
    {
        if (titleText is not null) titleText.Value = LocalizationManager.Localize("Discover");
    }

    /// <summary>
    /// Hook called from OnDisable, so a row can react to being hidden without overriding the
    /// engine's method.
    /// </summary>
    public virtual void OnDisableBase() { }

    public virtual void RefreshScrollView() { }

    protected override void OnDisable() => OnDisableBase();
}

/// <summary>A row with a title, an enter button and a horizontal strip of cells.</summary>
public abstract class DiscoverStripItem : DiscoverViewBaseItem
{
    public RecyclingScrollView? loopListView;
    public Button? enterBtn;
    public RectTransform? scrollRectTran;
    public ScrollRect? strip;
    /// <summary>
    /// False until the first Bind; it guards the wiring of the enter button, which must happen
    /// once.
    /// </summary>
    public bool isInit;
    protected float canvasWidth = 768f;
    private IDisposable? _enter;

    protected virtual float Padding => 40f;
    protected virtual float PerRow => 2.5f;
    protected virtual float ExtraHeight => 0f;
    protected virtual bool HasEnter => true;
    /// <summary>
    /// Worked out on each read from canvasWidth and the row's own padding and cells-per-row values,
    /// so it is meaningful only after Build has stored the width.
    /// </summary>
    public float Side => GridPhotoBtnCell.CellSide(canvasWidth, Padding, PerRow);

    public abstract int Count { get; }

    /// <summary>
    /// Runs once per row, before any data is bound. The width is stored first because RegisterCells
    /// reads Side. Derived rows change the result through Padding, PerRow, ExtraHeight and
    /// HasEnter.
    /// </summary>
    internal virtual void Build(RectTransform rt, float width)
    {
        canvasWidth = width;
        rectTran = rt;
        titleText = FeedLook.Title(rt, "");
        if (HasEnter)
        {
            enterBtn = FeedLook.Enter(rt);
            // The runtime type name keeps the buttons of different row kinds apart, for example
            // "Enter DiscoverViewAlbumGridItem".
            enterBtn.GameObject.Name = "Enter " + GetType().Name;
        }
        var list = FeedLook.Strip(rt, "Strip", out var scroll, out var content);
        strip = scroll;
        scrollRectTran = (RectTransform)scroll.Transform;
        scrollRectTran.AnchorMin = new Vector2(0, 1);
        scrollRectTran.AnchorMax = new Vector2(1, 1);
        scrollRectTran.Pivot = new Vector2(0.5f, 1);
        // The strip hangs below the title line and any extra height; SetHeights adds the same two
        // amounts to the row's height, so both must change together.
        scrollRectTran.AnchoredPosition = new Vector2(0, -FeedLook.TitleLine - ExtraHeight);
        list.Padding = new RectOffset(Padding, Padding, 0, 0);
        list.Spacing = Padding;
        loopListView = list;
        RegisterCells(list, content);
        // Count is read at each call, so the check follows the current record; an index outside 0
        // to Count - 1 gives null and Provide needs no range check of its own.
        list.ItemProvider = (v, i) => i < 0 || i >= Count ? null : Provide(v, i);
        list.OnItemRecycled.AddListener(Recycled);
    }

    protected abstract void RegisterCells(RecyclingScrollView list, RectTransform content);

    protected abstract RecyclingItem? Provide(RecyclingScrollView view, int index);

    /// <summary>
    /// Clears a picture cell when it leaves the view; rows with another kind of cell override this.
    /// </summary>
    protected virtual void Recycled(RecyclingItem item) => item.GetComponent<GridPhotoBtnCell>()?.Clear();

    protected virtual void OnEnter() { }

    protected virtual float StripHeight => Side;

    /// <summary>Sets the heights and the count; the first bind wires the enter button.</summary>
    protected void Bind(DiscoverViewItemBaseData d, bool toStart, bool refresh)
    {
        if (!isInit)
        {
            isInit = true;
            if (enterBtn is not null) _enter = enterBtn.OnClickDelayAsObservable().Subscribe(_ => OnEnter());
            SetHeights();
            loopListView!.SetListItemCount(Count, resetPos: true);
        }
        else
        {
            SetHeights();
            strip?.StopMovement();
            loopListView!.SetListItemCount(Count, resetPos: toStart);
        }
        if (refresh) loopListView.Refresh();
        if (titleText is not null) titleText.Value = LocalizationManager.Localize(d.title);
    }

    /// <summary>
    /// Keeps three sizes in step: the strip, the list's cross size and the whole row. Layout uses
    /// the last one to place the rows below.
    /// </summary>
    private void SetHeights()
    {
        scrollRectTran!.SizeDelta = new Vector2(0, StripHeight);
        loopListView!.CrossSize = StripHeight;
        rectTran!.SizeDelta = new Vector2(0, StripHeight + FeedLook.TitleLine + ExtraHeight);
    }

    public override void RefreshScrollView() => loopListView?.Refresh();

    protected override void OnDestroy() => _enter?.Dispose();

    /// <summary>
    /// Takes a cell under the name that RegisterPictureCell registers; the two names must match.
    /// Size and padding come from the row, so the cell fits the strip's item size.
    /// </summary>
    protected RecyclingItem PictureCell(RecyclingScrollView view, ResourcesItem item)
    {
        var r = view.GetItem("GridPhotoBtnCell");
        r.GetComponent<GridPhotoBtnCell>()!.Init(item, GridComponentFlag.None, 0, GridViewType.MainView, Padding, PerRow);
        ((RectTransform)r.Transform).SizeDelta = new Vector2(Side, Side);
        return r;
    }

    protected static void RegisterPictureCell(RecyclingScrollView list, RectTransform content) =>
        list.RegisterTemplate("GridPhotoBtnCell", () => PictureCellTemplate.Create(content).GameObject);
}

/// <summary>The recommended pictures.</summary>
public sealed class DiscoverViewRecommendItem : DiscoverStripItem
{
    public DiscoverViewItemRecommendData? data;
    protected override bool HasEnter => false;
    public override int Count => data?.datas.Count ?? 0;

    protected override void RegisterCells(RecyclingScrollView list, RectTransform content)
    {
        RegisterPictureCell(list, content);
        list.ItemSize = Side;
    }

    public override void UpdateData(DiscoverViewItemBaseData d)
    {
        // A record of another kind is ignored and the row keeps what it had; the other strip rows
        // do the same.
        if (d is not DiscoverViewItemRecommendData r) return;
        data = r;
        // A substitute record carries the fixed title key, so the record's own title is not shown.
        // The scroll position is kept while the cells are bound again.
        Bind(new DiscoverViewItemBaseData { title = "Victory.Recommend" }, toStart: false, refresh: true);
    }

    protected override RecyclingItem? Provide(RecyclingScrollView view, int index) => PictureCell(view, data!.datas[index]);

    /// <summary>
    /// Stops a strip that is still gliding when the row is hidden; before the first Bind there is
    /// nothing to stop.
    /// </summary>
    public override void OnDisableBase() { if (isInit) strip?.StopMovement(); }
}

/// <summary>The pictures of one album; its enter button opens the album.</summary>
public sealed class DiscoverViewAlbumGridItem : DiscoverStripItem
{
    public DiscoverViewItemAlbumData? data;
    public override int Count => data?.items.Count ?? 0;

    protected override void RegisterCells(RecyclingScrollView list, RectTransform content)
    {
        RegisterPictureCell(list, content);
        list.ItemSize = Side;
    }

    public override void UpdateData(DiscoverViewItemBaseData d)
    {
        if (d is not DiscoverViewItemAlbumData a) return;
        data = a;
        Bind(a, toStart: true, refresh: false);
    }

    protected override RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        var item = data!.items[index];
        // Writes the album id into the picture item itself, before the cell is set up with it, so
        // the item carries the album it was shown in.
        item.album = data.albumId;
        return PictureCell(view, item);
    }

    protected override void OnEnter()
    {
        if (data is null) return;
        // The click is reported only when the album did open; album 12 is reported as "albums_12".
        if (AlbumOpeners.OpenAlbum(data.albumId)) AlbumOpeners.PageClick("albums_" + data.albumId.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Album covers; a cover opens its album, the enter button the albums window.</summary>
public class DiscoverViewAlbumsItem : DiscoverStripItem
{
    public const string CellLayout = "DiscoverViewAlbumsItemItem";
    public DiscoverViewItemAlbumsData? data;
    /// <summary>
    /// The discoverIndex of the last bound record, compared in UpdateData to decide whether the
    /// strip goes back to its start.
    /// </summary>
    private int _shownIndex = -1;
    protected override float Padding => 20f;
    protected override float PerRow => 1.25f;
    public override int Count => data?.dataItems.Count ?? 0;

    protected override void RegisterCells(RecyclingScrollView list, RectTransform content)
    {
        list.RegisterTemplate(CellLayout, () => DiscoverViewAlbumsItemItem.Create(content, Side).GameObject);
        list.ItemSize = Side;
    }

    public override void UpdateData(DiscoverViewItemBaseData d)
    {
        if (d is not DiscoverViewItemAlbumsData a) return;
        // Read before Bind sets isInit. A second record with the same discoverIndex keeps the
        // scroll position, while a change from 3 to 4 goes back to the start.
        var toStart = !isInit || a.discoverIndex != _shownIndex;
        data = a;
        _shownIndex = a.discoverIndex;
        Bind(a, toStart, refresh: true);
    }

    protected override RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        var r = view.GetItem(CellLayout);
        // The cell gets the record's id, whereas the enter button passes on discoverIndex; the two
        // are separate values.
        r.GetComponent<DiscoverViewAlbumsItemItem>()!.InitData(data!.dataItems[index], data.id);
        return r;
    }

    /// <summary>
    /// Cover cells are not picture cells, so nothing is cleared; a reused cell is overwritten by
    /// InitData.
    /// </summary>
    protected override void Recycled(RecyclingItem item) { }

    protected override void OnEnter()
    {
        if (data is null) return;
        UIManager.Instance?.ShowWindow<AlbumsView>(new UIWindowContextData { ["discoverID"] = data.discoverIndex });
        AlbumOpeners.PageClick("albums_" + data.discoverIndex.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Covers of story albums.</summary>
public class DiscoverViewAlbumsStoryItem : DiscoverViewAlbumsItem { }

/// <summary>Covers of study albums.</summary>
public sealed class DiscoverViewAlbumsStudyItem : DiscoverViewAlbumsStoryItem { }

/// <summary>An album cover of the feed: the picture, its title; a tap opens the album.</summary>
public sealed class DiscoverViewAlbumsItemItem : Behaviour
{
    public UrlImage? cover;
    public Button? _btn;
    public Text? _titleText;
    public DiscoverViewItemAlbumsDataItem? data;
    public int discoverId;
    public Vector2 itemSize;
    /// <summary>Set in the albums window: the album window opened from here returns to it.</summary>
    public bool fromAlbumsView;
    private IDisposable? _click;

    /// <summary>
    /// The cell is inactive while it is put together because Awake subscribes to _btn, which is
    /// assigned only after the component is added. Were Awake to run earlier, it would find no
    /// button and the cover would not answer taps.
    /// </summary>
    public static DiscoverViewAlbumsItemItem Create(Transform parent, float side)
    {
        var root = UIBuilder.CreatePanel(parent, CellName, Color.White, LibraryLook.CellRadius);
        root.GameObject.SetActive(false);
        root.RectTransform.SizeDelta = new Vector2(side, side);
        var cell = root.GameObject.AddComponent<DiscoverViewAlbumsItemItem>();
        cell.itemSize = new Vector2(side, side);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = root;
        cell._btn = button;
        cell.cover = UrlImage.Create(root.RectTransform, "Cover");
        var band = UIBuilder.CreatePanel(root.RectTransform, "TitleBand", new Color(1, 1, 1, 0.92f), 24);
        // Anchored to the bottom edge, the offsets give a band 80 high that starts 20 above the
        // edge and stays 20 clear of each side.
        band.RectTransform.AnchorMin = new Vector2(0, 0);
        band.RectTransform.AnchorMax = new Vector2(1, 0);
        band.RectTransform.Pivot = new Vector2(0.5f, 0);
        band.RectTransform.OffsetMin = new Vector2(20, 20);
        band.RectTransform.OffsetMax = new Vector2(-20, 100);
        // Lets taps on the title band through to the cover's button.
        band.RaycastTarget = false;
        cell._titleText = LibraryLook.Label(band.RectTransform, "Title", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        cell._titleText.RectTransform.Stretch();
        root.GameObject.SetActive(true);
        return cell;
    }

    private const string CellName = "DiscoverViewAlbumsItemItem";

    protected override void Awake() => _click = _btn?.OnClickDelayAsObservable().Subscribe(_ => OnClick());

    protected override void OnDestroy() => _click?.Dispose();

    /// <summary>
    /// Called again each time the cell is reused, so everything that depends on the album must be
    /// set here.
    /// </summary>
    public void InitData(DiscoverViewItemAlbumsDataItem d, int discover)
    {
        discoverId = discover;
        data = d;
        if (_titleText is not null) _titleText.Value = LocalizationManager.Localize(d.title);
        cover?.Load(d.cover);
    }

    public void OnClick()
    {
        // The album is held in a local because the callback may run after the cell was reused for
        // another one; the tapped album is still the one opened.
        var d = data;
        if (d is null) return;
        // Set before the entry check, so it names the tapped album even if the callback does not
        // run.
        EventManager.AlbumId = d.id;
        Progression.Tasks.SeasonTaskModel.Instance.IsCanEnterAlbumsView(discoverId, d.title, () =>
        {
            // Covers in the albums window pass "intoType" so that the album window can return
            // there; covers in the feed pass no arguments. The entry is reported only if the album
            // opened.
            var args = fromAlbumsView ? new UIWindowContextData { ["intoType"] = "1" } : null;
            if (AlbumOpeners.OpenAlbum(d.id, args)) Analytics.StatisticManager.SendTAStatistic("album_enter", "discover", d.id);
        });
    }
}
