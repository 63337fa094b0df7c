/*
 * Turns the entries of DailyModel into typed rows and shows them in a recycling list that a window
 * and a tab page each host. A host calls UpdateData, which rebuilds the rows and sets their count,
 * and then UpdateView; the scroll view asks Provide for a row by index, and Provide binds a pooled
 * template to it. The window also registers itself with DailyController while it is shown. The tab
 * page has the controller update the model first and shares its list with the gift above it.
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

/// <summary>
/// Each row class sets its own value in its constructor; Provide chooses by the row's class, not by
/// this value.
/// </summary>
public enum DailyViewItemType { None = 0, Top = 1, Date = 2, Cell = 3 }

/// <summary>A row of the daily list.</summary>
public class DailyViewBaseItemData
{
    public DailyViewItemType type;
}

public sealed class DailyViewTopItemData : DailyViewBaseItemData
{
    /// <summary>
    /// Copied from the entry; a claimed row is given 50 more height in Provide.
    /// </summary>
    public bool isGet;
    public int dateNum;
    /// <summary>
    /// The entry's first picture, or null when the entry has none.
    /// </summary>
    public ResourcesItem? item;
    public DailyViewTopItemData() => type = DailyViewItemType.Top;
}

public sealed class DailyViewDateItemData : DailyViewBaseItemData
{
    /// <summary>
    /// The title entry's first date number, or 0 when it has none; DailyController.GetMonth turns
    /// it into the text shown.
    /// </summary>
    public int monthDate;
    public DailyViewDateItemData() => type = DailyViewItemType.Date;
}

public sealed class DailyViewCellItemData : DailyViewBaseItemData
{
    /// <summary>
    /// Rows fills this and the pictures with copies, so a later change to the entry's own lists
    /// does not reach a row already built.
    /// </summary>
    public List<int> dateNums = new();
    public List<ResourcesItem> items = new();
    public DailyViewCellItemData() => type = DailyViewItemType.Cell;
}

/// <summary>
/// The daily list as a vertical recycling list: today's picture with its claim or countdown, then month
/// titles and rows of two earlier pictures. The daily window and the Daily tab both show one.
/// </summary>
public sealed class DailyList : Behaviour
{
    /// <summary>
    /// These names are the keys for both RegisterTemplate and GetItem, so a template and its case
    /// in Provide must use the same one.
    /// </summary>
    public const string TopLayout = "DailyViewTopItem", DateLayout = "DailyViewDateItem", CellLayout = "DailyViewCellItem";

    public RecyclingScrollView? loopListView;
    public ScrollRect? scrollRect;
    /// <summary>
    /// Replaced as a whole by UpdateData; the index given to Provide counts into it.
    /// </summary>
    public List<DailyViewBaseItemData> datas = new();
    public GridViewType viewType = GridViewType.DailyView;
    /// <summary>
    /// False until the first UpdateData, which therefore resets the scroll position; later calls
    /// keep it.
    /// </summary>
    public bool isInit;

    public static DailyList Create(RectTransform parent, GridViewType viewType, RectOffset padding)
    {
        var list = AlbumClassifyViewNew.ListUnder(parent, out var scroll);
        list.Padding = padding;
        var d = parent.GameObject.AddComponent<DailyList>();
        d.viewType = viewType;
        d.loopListView = list;
        d.scrollRect = scroll;
        var content = scroll.Content!;
        list.RegisterTemplate(TopLayout, () => DailyTodayCell.Create(content, TopLayout, 20, 1).GameObject);
        list.RegisterTemplate(DateLayout, () => DateRow(content));
        list.RegisterTemplate(CellLayout, () => DailyPairCell.Create(content, CellLayout).GameObject);
        // Provide sets each row's width itself from the canvas width.
        list.ControlCrossSize = false;
        list.ItemProvider = d.Provide;
        // One handler serves all three templates: a row without the component asked for gives null
        // and is passed over, so a month title needs no clearing.
        list.OnItemRecycled.AddListener(static item =>
        {
            item.GetComponent<DailyPairCell>()?.ReleaseAll();
            item.GetComponent<DailyTodayCell>()?.cell?.Clear();
        });
        return d;
    }

    private static GameObject DateRow(RectTransform content)
    {
        var rt = UIBuilder.CreateRect(content, DateLayout);
        // Only a starting size; Provide sets the width again when it binds the row.
        rt.SizeDelta = new Vector2(768, 80);
        var t = LibraryLook.Label(rt, "Month", "", UIStyle.HeadingSize, FeedLook.Month, UIStyle.Bold, TextAnchor.MiddleLeft);
        t.RectTransform.Stretch(UIStyle.Margin, 0, UIStyle.Margin, 0);
        return rt.GameObject;
    }

    /// <summary>The rows from the daily model.</summary>
    public static List<DailyViewBaseItemData> Rows(IReadOnlyList<DateAndItemData> entries)
    {
        // One row comes out for each entry, in the same order, so a first entry, a month title and
        // a pair give Top, Date, Cell. The first-entry test comes before the title test and wins
        // if both flags are set.
        var rows = new List<DailyViewBaseItemData>(entries.Count);
        foreach (var e in entries)
        {
            if (e.isFirst)
                rows.Add(new DailyViewTopItemData { isGet = e.isGet, item = e.items is { Count: > 0 } ? e.items[0] : null, dateNum = e.dateNums.Count > 0 ? e.dateNums[0] : 0 });
            else if (e.isDateTitle)
                rows.Add(new DailyViewDateItemData { monthDate = e.dateNums.Count > 0 ? e.dateNums[0] : 0 });
            else
                rows.Add(new DailyViewCellItemData { dateNums = new List<int>(e.dateNums), items = new List<ResourcesItem>(e.items ?? new List<ResourcesItem>()) });
        }
        return rows;
    }

    /// <summary>
    /// Reads the model as it stands; a caller that needs today's state must have DailyController
    /// update it beforehand.
    /// </summary>
    public void UpdateData()
    {
        datas = Rows(DailyModel.Instance.datas);
        loopListView?.SetListItemCount(datas.Count, resetPos: !isInit);
        isInit = true;
    }

    /// <summary>
    /// Callers run this after UpdateData, so that the refresh draws from the new rows.
    /// </summary>
    public void UpdateView() => loopListView?.Refresh();

    private RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        if (index < 0 || index >= datas.Count) return null;
        var width = FeedLook.CanvasWidth();
        switch (datas[index])
        {
            case DailyViewTopItemData top:
            {
                var r = view.GetItem(TopLayout);
                var cell = r.GetComponent<DailyTodayCell>()!;
                var size = cell.Bind(top.item, top.dateNum, top.isGet, viewType);
                var rt = (RectTransform)r.Transform;
                // Leaves room under the picture: a cell 600 high gives a row of 650 while
                // unclaimed and 700 once claimed.
                rt.SizeDelta = new Vector2(width, size.Y + (top.isGet ? 100 : 50));
                return r;
            }
            case DailyViewDateItemData date:
            {
                var r = view.GetItem(DateLayout);
                // The search includes inactive objects, so the label is found even if the pooled
                // row is still switched off.
                r.GetComponentInChildren<Text>(includeInactive: true)!.Value = DailyController.GetMonth(date.monthDate);
                ((RectTransform)r.Transform).SizeDelta = new Vector2(width, 80);
                return r;
            }
            case DailyViewCellItemData row:
            {
                var r = view.GetItem(CellLayout);
                var flag = viewType == GridViewType.WeeklyTask ? GridComponentFlag.isJigsaw : GridComponentFlag.isDaily;
                var size = r.GetComponent<DailyPairCell>()!.Bind(row.items, row.dateNums, 30, 2, viewType, flag, vertical: false);
                var rt = (RectTransform)r.Transform;
                rt.SizeDelta = new Vector2(width, size.Y);
                return r;
            }
        }
        // Reached only by a row whose class has no case above, such as a plain base row.
        return null;
    }
}

/// <summary>The daily window: today's picture with its claim or countdown, and the earlier pictures by month.</summary>
[UIResPath(Path)]
public sealed class DailyView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/DailyView";

    public RectTransform? content;
    public DailyList? list;
    public Button? closeBtn;
    private readonly CompositeDisposable _subs = new();

    /// <summary>
    /// Without a list each read gives a new empty one, so anything added to it is lost.
    /// </summary>
    public List<DailyViewBaseItemData> datas => list?.datas ?? new List<DailyViewBaseItemData>();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit() => closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);

    protected override void OnDestroyWindow()
    {
        _subs.Dispose();
        // Clears the controller's reference only while it still points here, so another window
        // that has registered since keeps its place.
        if (DailyController.HasInstance && DailyController.Instance is { } c && ReferenceEquals(c.dailyView, this)) c.dailyView = null;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        UpdateData();
        UpdateView();
        if (DailyController.Instance is { } c) c.dailyView = this;
    }

    protected override void OnAfterHide(UIWindowContextData? hideData)
    {
        if (DailyController.HasInstance && DailyController.Instance is { } c && ReferenceEquals(c.dailyView, this)) c.dailyView = null;
    }

    public void UpdateData() => list?.UpdateData();

    public void UpdateView() => list?.UpdateView();

    /// <summary>Puts the window at its home position (after it is shown again on the way back from a picture).</summary>
    public void BackToCenter()
    {
        if (content is not null) content.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void CloseView()
    {
        // Ends any leftover scrolling before the page slides out. The main menu, hidden when the
        // page came in, is opened before the close so that it is there behind the moving page.
        list?.scrollRect?.StopMovement();
        LibraryScene.OpenMainMenu();
        Close(true);
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        // The main menu is hidden only when the slide has ended, because it is still visible
        // beside the page until then. Both paths must call onComplete, at once when there is no
        // content to move.
        UITweenHelper.ScreenRightToCenter(content, () =>
        {
            UIManager.InstanceNotAutoCreate?.HideWindow<MainMenu>();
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
    /// Runs when the assembly loads, so the path is known before the window is first asked for;
    /// BuildTemplate is only handed over here, not run.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("DailyView");
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<DailyView>();
        w.content = page.RectTransform;
        var title = UIStyle.CreateText(page.RectTransform, "Title", LocalizationManager.Localize("MainMenu.Daily"), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        // The width is relative to the stretched parent: 140 stays free on each side, so a page
        // 768 wide gives a title of 488.
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 140, 56).WithPosition(0, -40);
        var listRoot = UIBuilder.CreateRect(page.RectTransform, "List");
        listRoot.Stretch(0, 0, 0, 140);
        w.list = DailyList.Create(listRoot, GridViewType.DailyView, new RectOffset(0, 0, 20, 60));
        w.closeBtn = AlbumClassifyViewNew.BackButton(page.RectTransform);
        return PopupWindows.Finish(root);
    }
}

/// <summary>
/// The Daily tab: the time left until the next local midnight and the gift at the top (<see cref="DailyTopContent"/>),
/// then the daily list (today's picture with its claim, the earlier pictures by month). Its first display is
/// reported once.
/// </summary>
public sealed class DailyPageViewNew : Behaviour
{
    /// <summary>
    /// Holds 1 once the first display has been reported; a missing key reads as -1 in Start.
    /// </summary>
    public const string ShowTimeKey = "DailyPageShowTime";

    public DailyList? mLoopListView;
    public DailyTopContent? topContent;
    public Text? timeText => topContent?.timeText;
    public Text? desText => topContent?.desText;

    public static DailyPageViewNew Build()
    {
        var root = new GameObject("DailyPage", typeof(RectTransform));
        var rt = (RectTransform)root.Transform;
        rt.Stretch();
        // Switched off before the components are added, so their Awake and OnEnable wait until the
        // page is activated. The gift's Awake subscribes to a button that its Create sets only
        // after adding the component, and would find none if it ran earlier.
        root.SetActive(false);
        var page = root.AddComponent<DailyPageViewNew>();
        page.topContent = DailyTopContent.Create(rt);
        var listRoot = UIBuilder.CreateRect(rt, "List");
        listRoot.Stretch(0, 0, 0, DailyTopContent.Height);
        // Puts the list behind the top, which was created first, so that the picture flying out of
        // the gift passes over the rows.
        listRoot.SetAsFirstSibling();
        // The bottom padding lets the last row scroll clear of the tab bar.
        page.mLoopListView = DailyList.Create(listRoot, GridViewType.MainView, new RectOffset(0, 0, 24, (int)(LibraryLook.TabBarHeight + 40)));
        // The gift takes today's preview from this list and refreshes it after a claim.
        page.topContent.list = page.mLoopListView;
        return page;
    }

    protected override void Start()
    {
        if (Prefs.GetInt(ShowTimeKey, -1) == -1)
        {
            StatisticManager.SendGAStatistic("daily_show", 0);
            Prefs.SetInt(ShowTimeKey, 1);
        }
    }

    protected override void OnEnable()
    {
        // Needed at each showing, since the top stops counting when disabled and its midnight may
        // have passed meanwhile. The controller then updates the model before the list builds its
        // rows from it; the other way round the list would show the old entries.
        topContent?.StartCountdown();
        DailyController.Instance?.UpdateData();
        mLoopListView?.UpdateData();
        mLoopListView?.UpdateView();
    }

    /// <summary>The time from now to the next local midnight, as hh:mm:ss.</summary>
    public static string UntilMidnight(DateTime utcNow, TimeZoneInfo zone) => DailyTopContent.UntilMidnight(utcNow, zone) ?? "00:00:00";
}
