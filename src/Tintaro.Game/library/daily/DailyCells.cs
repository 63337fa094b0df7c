/*
 * Builds the cells that show daily pictures, and the feed row that strings them together. The feed
 * row creates one large cell for today's picture and pair cells for earlier days; its recycling
 * list asks Provide for a cell by index, and Recycled releases the pictures when a cell leaves.
 * Both cell types return the size they take from Bind. Today's cell moves between unclaimed and
 * claimed: Bind sets the state, GetBtnClick plays the change, and Update writes the countdown
 * while it is claimed and active.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The countdown texts of the daily views.</summary>
public static class DailyTexts
{
    /// <summary>
    /// Holds colour tags, so the text that shows it must have RichText on.
    /// </summary>
    public const string TimeTextHead = "<color=#0006FF>Tomorrow Picture Get Time:</color>";

    /// <summary>The prefix and the seconds as hours, minutes and seconds in the second colour: 3725 gives "… 01:02:05".</summary>
    public static string Countdown(int seconds)
    {
        // For 3725 the hours are 3725 / 3600 = 1, the minutes 62 - 60 = 2 and the seconds 5. Hours
        // are not wrapped at a day: 90000 gives 25:00:00. The caller passes only values from zero
        // up.
        var h = seconds / 3600;
        var m = seconds / 60 - h * 60;
        var s = seconds % 60;
        return TimeTextHead + string.Format(CultureInfo.InvariantCulture, " <color=#00C7FF>{0:00}:{1:00}:{2:00}</color>", h, m, s);
    }
}

/// <summary>
/// Today's picture with its claim: unclaimed, a veil with the claim button lies over it; claimed, the veil
/// shrinks away and the countdown to the next picture shows under it. Used by the feed's daily strip and the
/// daily window's top row.
/// </summary>
public sealed class DailyTodayCell : Behaviour
{
    public RectTransform? rectTran;
    public RectTransform? cellParentTran;
    public Button? getBtn;
    public GameObject? getGo;
    public RectTransform? aniTran;
    public CanvasGroup? alphaCG;
    public GameObject? timeGo;
    public Text? timeText;
    public GridPhotoBtnCell? cell;
    /// <summary>
    /// Set by Bind and read by StartCountdown: the countdown runs only for a claimed picture.
    /// </summary>
    public bool isGet;
    public bool hasPicture;
    private IDisposable? _click;
    /// <summary>
    /// Seconds left until the text is written again; zero makes the next Update write it at once.
    /// </summary>
    private float _tick;
    /// <summary>
    /// True while Update has a countdown to show; off when disabled, unclaimed or without a valid
    /// time.
    /// </summary>
    private bool _counting;
    private float padding = 20f, perRow = 1.25f;
    private GridViewType _viewType;

    public static DailyTodayCell Create(Transform parent, string name, float padding, float perRow)
    {
        var root = UIBuilder.CreateRect(parent, name);
        // Kept inactive while the parts are made, so that Awake, which subscribes to getBtn, does
        // not run before that field is set. Activating it before the end would leave the claim
        // button without a handler.
        root.GameObject.SetActive(false);
        var c = root.GameObject.AddComponent<DailyTodayCell>();
        c.padding = padding;
        c.perRow = perRow;
        c.rectTran = root;
        var cells = UIBuilder.CreateRect(root, "Picture");
        // The picture hangs from the top centre, so the extra height Bind adds for a claimed cell
        // opens up below it.
        cells.AnchorMin = cells.AnchorMax = new Vector2(0.5f, 1);
        cells.Pivot = new Vector2(0.5f, 1);
        c.cellParentTran = cells;
        c.cell = PictureCellTemplate.Create(cells);
        // Created after the picture and stretched over it. Veil, title and button are its
        // children, so scaling this one rect shrinks them together.
        var ani = UIBuilder.CreateRect(cells, "Claim");
        ani.Stretch();
        c.aniTran = ani;
        var veil = UIBuilder.CreatePanel(ani, "Veil", LibraryLook.LockMask, LibraryLook.CellRadius);
        veil.RectTransform.Stretch();
        c.getGo = ani.GameObject;
        var title = LibraryLook.Label(ani, "Today", "Today's picture", UIStyle.TitleSize, Color.White, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 70).WithSize(500, 64);
        var get = UIStyle.CreateButton(ani, "Get", "Get it", UIStyle.Accent, Color.White, 260, 88);
        get.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -30);
        c.getBtn = get;
        var time = UIBuilder.CreateRect(root, "Countdown");
        time.AnchorMin = new Vector2(0, 0);
        time.AnchorMax = new Vector2(1, 0);
        time.Pivot = new Vector2(0.5f, 0);
        // 50 high at the bottom edge; Bind adds the same 50 to the cell's height when the picture
        // is claimed. Change both together.
        time.SizeDelta = new Vector2(0, 50);
        c.alphaCG = time.GameObject.AddComponent<CanvasGroup>();
        c.timeGo = time.GameObject;
        c.timeText = LibraryLook.Label(time, "Time", "", UIStyle.CaptionSize + 4, UIStyle.TextPrimary, UIStyle.SemiBold);
        // Needed for the colour tags that DailyTexts puts in the text.
        c.timeText.RichText = true;
        c.timeText.RectTransform.Stretch();
        root.GameObject.SetActive(true);
        return c;
    }

    protected override void Awake() => _click = getBtn?.OnClickDelayAsObservable().Subscribe(_ => GetBtnClick());

    protected override void OnDestroy() => _click?.Dispose();

    /// <summary>
    /// Restarts the countdown that OnDisable stopped; it does nothing until Bind has marked the
    /// picture as claimed.
    /// </summary>
    protected override void OnEnable() => StartCountdown();

    protected override void OnDisable() => _counting = false;

    /// <summary>Shows today's picture and its claim state; the width and height it takes.</summary>
    public Vector2 Bind(ResourcesItem? item, int dateNum, bool claimed, GridViewType viewType)
    {
        _viewType = viewType;
        isGet = claimed;
        hasPicture = item is not null;
        float w = 0, h = 0;
        if (cell is not null)
        {
            // Released on each bind, even when there is no new picture, so that a reused cell does
            // not keep the old one.
            cell.Clear();
            cell.GameObject.SetActive(item is not null);
            if (item is not null)
            {
                // Init must come before the size is read, because CurSizeDelta is the result of
                // fitting this picture.
                cell.Init(item, GridComponentFlag.isDaily, Util.Utils.GetDateDay(dateNum), viewType, padding, perRow);
                w = cell.CurSizeDelta.X;
                h = cell.CurSizeDelta.Y;
                ((RectTransform)cell.Transform).AnchoredPosition = Vector2.Zero;
            }
        }
        if (cellParentTran is not null) cellParentTran.SizeDelta = new Vector2(w, h);
        // A picture 400 high takes 400 unclaimed and 450 claimed. Without a picture the width is 0
        // and only the countdown's height can remain.
        var size = new Vector2(w, h + (claimed ? 50 : 0));
        if (rectTran is not null) rectTran.SizeDelta = size;
        // The half-second tweens of GetBtnClick may still be running; left alive, they would
        // overwrite the scale and alpha set below.
        if (aniTran is not null) Tweens.Kill(aniTran);
        if (alphaCG is not null) Tweens.Kill(alphaCG);
        if (aniTran is not null) aniTran.LocalScale = claimed ? Vector3.Zero : Vector3.One;
        if (alphaCG is not null) alphaCG.Alpha = claimed ? 1 : 0;
        // The veil needs a picture to lie over, so an unclaimed day without one shows no claim
        // button.
        getGo?.SetActive(!claimed && hasPicture);
        timeGo?.SetActive(claimed);
        // Stopped first, so an unclaimed picture in a reused cell does not go on counting.
        // StartCountdown switches it on again only if the picture is claimed.
        _counting = false;
        StartCountdown();
        return size;
    }

    private void StartCountdown()
    {
        // An inactive cell does not start here; OnEnable calls this again once it becomes active.
        if (!isGet || !GameObject.ActiveInHierarchy) return;
        _counting = true;
        _tick = 0f;
    }

    protected override void Update()
    {
        if (!_counting) return;
        // Unscaled time keeps the countdown going when the game's time scale is changed or zero.
        _tick -= Time.UnscaledDeltaTime;
        if (_tick > 0) return;
        // The text is written about once a second. The time itself comes from the controller on
        // each tick, so a late frame causes no drift.
        _tick = 1f;
        // Tests HasInstance first, so that no controller counts as no time. A negative time stops
        // the counting until the next Bind or OnEnable and leaves the last text standing.
        var t = DailyController.HasInstance ? DailyController.Instance!.dailyCDTime : -1;
        if (t < 0)
        {
            _counting = false;
            return;
        }
        if (timeText is not null) timeText.Value = DailyTexts.Countdown(t);
    }

    /// <summary>The claim: today's picture is kept, the veil shrinks away and the countdown fades in.</summary>
    public void GetBtnClick()
    {
        DailyController.Instance?.GetCurDayPic();
        aniTran?.DOScale(0f, 0.5f);
        if (alphaCG is not null)
        {
            // Starts the fade from nothing, whatever alpha an earlier state left behind.
            alphaCG.Alpha = 0;
            alphaCG.DOFade(1f, 0.5f);
        }
        StatisticsOfClaim();
    }

    private static void StatisticsOfClaim() => Analytics.StatisticManager.SendGAStatistic("daily_get", 0);
}

/// <summary>The feed's daily row: a month line and a strip of today's picture and columns of two earlier pictures; its enter button opens the daily window.</summary>
public sealed class DiscoverViewDailyItem : DiscoverStripItem
{
    public const string FirstLayout = "DiscoverViewDailyFirstCell", CellLayout = "DiscoverViewDailyCell";
    public DiscoverViewItemDailyUnitData? data;
    public Text? monthText;
    private RectTransform? _content;
    protected override float Padding => 20f;
    protected override float PerRow => 1.25f;
    protected override float ExtraHeight => 50f;
    /// <summary>
    /// The 50 added to the side leaves room for the countdown that a claimed first cell shows under
    /// its picture.
    /// </summary>
    protected override float StripHeight => Side + 50f;
    /// <summary>
    /// Zero before the first data arrives, so Provide is not asked for a cell while data is null.
    /// </summary>
    public override int Count => data?.datas.Count ?? 0;

    public static DiscoverViewDailyItem Create(RectTransform parent, float width)
    {
        var rt = FeedLook.TopRow(parent, "Row Daily", 300);
        // Inactive until the strip is built and monthText is set, so the row's start-up code does
        // not meet a half-built row.
        rt.GameObject.SetActive(false);
        var row = rt.GameObject.AddComponent<DiscoverViewDailyItem>();
        row.Build(rt, width);
        var month = LibraryLook.Label(rt, "Month", "", UIStyle.BodySize, FeedLook.Month, UIStyle.Bold, TextAnchor.MiddleLeft);
        month.RichText = true;
        month.RectTransform.AnchorMin = new Vector2(0, 1);
        month.RectTransform.AnchorMax = new Vector2(1, 1);
        month.RectTransform.Pivot = new Vector2(0, 1);
        // The two offsets give the month line a height of 50, directly below the title line.
        month.RectTransform.OffsetMin = new Vector2(UIStyle.Margin, -FeedLook.TitleLine - 50);
        month.RectTransform.OffsetMax = new Vector2(-UIStyle.Margin, -FeedLook.TitleLine);
        row.monthText = month;
        rt.GameObject.SetActive(true);
        return row;
    }

    /// <summary>
    /// Worked out on each read from canvasWidth. The 40 and 2.5 must match the values Provide
    /// passes to the pair cells, or the pictures will not fit the width reserved for them.
    /// </summary>
    private float SmallSide => GridPhotoBtnCell.CellSide(canvasWidth, 40, 2.5f);

    protected override void RegisterCells(RecyclingScrollView list, RectTransform content)
    {
        _content = content;
        list.RegisterTemplate(FirstLayout, () => DailyTodayCell.Create(content, FirstLayout, 20, 1.25f).GameObject);
        list.RegisterTemplate(CellLayout, () => DailyPairCell.Create(content, CellLayout).GameObject);
        // Asked by index at layout time, so it follows the current data. Only the cell marked
        // isFirst gets the large side; an index beyond the data gets the small one.
        list.ItemSizeProvider = i => data is not null && i < data.datas.Count && data.datas[i].isFirst ? Side : SmallSide;
        list.Spacing = 30;
    }

    public override void UpdateData(DiscoverViewItemBaseData d)
    {
        // Data of another kind is ignored and the row keeps what it shows.
        if (d is not DiscoverViewItemDailyUnitData daily) return;
        // Stored before Bind, since Count, the size provider and Provide all read it while the
        // strip is filled.
        data = daily;
        Bind(daily, toStart: false, refresh: true);
        if (titleText is not null) titleText.Value = LocalizationManager.Localize("MainMenu.Daily");
    }

    protected override RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        var c = data!.datas[index];
        // Each cell brought into view updates the month line, so the line follows the scrolling
        // without a scroll listener. A cell without dates leaves it unchanged.
        if (c.dateNums.Count > 0) SetMonth(c.dateNums[0]);
        if (c.isFirst)
        {
            Log.Debug("dailyitem init first :" + c.isGet);
            var r = view.GetItem(FirstLayout);
            // The first cell may have no picture or no date; it then gets null and 0, and Bind
            // hides the picture.
            r.GetComponent<DailyTodayCell>()!.Bind(c.items.Count > 0 ? c.items[0] : null, c.dateNums.Count > 0 ? c.dateNums[0] : 0, c.isGet, GridViewType.MainView);
            return r;
        }
        var pair = view.GetItem(CellLayout);
        pair.GetComponent<DailyPairCell>()!.UpdataData(c, 40, 2.5f, GridViewType.MainView, GridComponentFlag.isDaily, vertical: true);
        return pair;
    }

    protected override void Recycled(RecyclingItem item)
    {
        // Both kinds of cell come through here and an item carries one of the two components, so
        // each call is skipped for the other kind.
        item.GetComponent<DailyPairCell>()?.ReleaseAll();
        item.GetComponent<DailyTodayCell>()?.cell?.Clear();
    }

    /// <summary>The month line: near the start of the strip it names the first cell's month.</summary>
    public void SetMonth(int date)
    {
        var month = Util.Utils.GetDateMonth(date);
        // The content's X goes negative as the strip scrolls. At -300 the line still names the
        // first cell's month, whatever cell was just provided; at -900 it names the month of the
        // date passed in.
        if (_content is not null && _content.AnchoredPosition.X > -800 && data is { datas.Count: > 0 } && data.datas[0].dateNums.Count > 0)
            month = Util.Utils.GetDateMonth(data.datas[0].dateNums[0]);
        if (monthText is not null)
            monthText.Value = string.Format(CultureInfo.InvariantCulture, "<color=#453499>{0} |</color> <color=#9DA4E0>{1}</color>",
                LocalizationManager.Localize("MainMenu.Daily"), DailyController.GetMonth(month));
    }

    protected override void OnEnter()
    {
        UIManager.Instance?.ShowWindow<DailyView>();
        AlbumOpeners.PageClick("Daily");
    }

    /// <summary>
    /// Tests isInit first, as the row can be disabled before its strip has been set up.
    /// </summary>
    public override void OnDisableBase() { if (isInit) strip?.StopMovement(); }
}

/// <summary>One or two earlier daily pictures, each with its day of the month: stacked in the feed, side by side in the daily window.</summary>
public sealed class DailyPairCell : Behaviour
{
    public RectTransform? rectTran;
    /// <summary>
    /// A pool that grows and does not shrink: entry i shows item i. Cells not needed by the current
    /// data stay hidden for later use.
    /// </summary>
    public readonly List<GridPhotoBtnCell> cells = new();

    public static DailyPairCell Create(Transform parent, string name)
    {
        var root = UIBuilder.CreateRect(parent, name);
        var c = root.GameObject.AddComponent<DailyPairCell>();
        c.rectTran = root;
        return c;
    }

    /// <summary>
    /// Lets go of the pictures but keeps the cell objects, so the next Bind creates only those
    /// still missing.
    /// </summary>
    public void ReleaseAll()
    {
        foreach (var cell in cells)
        {
            cell.Clear();
            if (cell.GameObject.ActiveSelf) cell.GameObject.SetActive(false);
        }
    }

    /// <summary>Binds the pictures; the size the pair takes.</summary>
    public Vector2 UpdataData(DiscoverViewItemDailyCellData c, float padding, float perRow, GridViewType type, GridComponentFlag flag, bool vertical) =>
        Bind(c.items, c.dateNums, padding, perRow, type, flag, vertical);

    /// <summary>
    /// Lays out one or two pictures around the pair's centre. A null picture is skipped but keeps
    /// its position, so the other one does not move into its place.
    /// </summary>
    public Vector2 Bind(IReadOnlyList<ResourcesItem?> items, IReadOnlyList<int> dates, float padding, float perRow, GridViewType type, GridComponentFlag flag,
        bool vertical)
    {
        // Hides all cells first; otherwise a pair reused for a single picture would still show the
        // old second one.
        ReleaseAll();
        float w = 0, h = 0, sumW = 0, sumH = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not { } item) continue;
            while (cells.Count <= i) cells.Add(PictureCellTemplate.Create(rectTran!));
            var cell = cells[i];
            cell.GameObject.SetActive(true);
            // The dates may be fewer than the pictures; a picture without a date gets day 0.
            var day = i < dates.Count ? Util.Utils.GetDateDay(dates[i]) : 0;
            cell.Init(item, flag, day, type, padding, perRow);
            w = cell.CurSizeDelta.X;
            h = cell.CurSizeDelta.Y;
            var rt = (RectTransform)cell.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            // Even positions get 1 and odd ones -1: the first picture goes to the top or left, the
            // second to the bottom or right. A third would land on the first, so more than two do
            // not fit.
            var s = i % 2 == 0 ? 1f : -1f;
            // With 200-unit squares, stacked pictures sit at y 120 and -120, leaving a gap of 40.
            // Side by side they sit at x -115 and 115, leaving a gap of 30.
            rt.AnchoredPosition = vertical ? new Vector2(0, s * (h / 2 + 20)) : new Vector2(-s * (w / 2 + 15), 0);
            sumW += w;
            sumH += h;
        }
        // Sums the sizes along the direction of the layout and takes the last picture's size
        // across it. Gaps are not counted: two 200-unit squares side by side give 400 by 200.
        // Without pictures the size is zero.
        var size = vertical ? new Vector2(w, sumH) : new Vector2(sumW, h);
        if (rectTran is not null) rectTran.SizeDelta = size;
        return size;
    }
}
