using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The weekly sign-in page: the current week's pictures as seven day cells, Monday to Sunday, the big-reward
/// chest and the button to the past weeks. Six signed days on a Sunday give the big reward: 5 hints,
/// 2 buckets and 90 diamonds, and Sunday counts as signed. The week begins on Monday, local time.
/// </summary>
public sealed class WeeklyTask : Behaviour
{
    public const int BigRewardHints = 5, BigRewardBuckets = 2, BigRewardDiamonds = 90;

    public RectTransform? loopGridView;
    public string cellTemplateName = "WeeklyTaskItem";
    public Button? collectionBt;
    public Button? servenDayBt;
    public int totalCount = 6;
    public readonly List<ResourcesItem> resourcesItems = new();
    public readonly List<WeeklyTaskItem> weeklyTaskItems = new();
    public WeeklySigninData? m_weeklySigninData;

    /// <summary>Big rewards given since start-up (for the window test's log and the tests).</summary>
    public static int BigRewardsGiven { get; private set; }

    private bool _started;
    private readonly CompositeDisposable _life = new();

    static WeeklyTask() => FrameworkReset.Register(static () => BigRewardsGiven = 0);

    // ---- layout -------------------------------------------------------------------------------------

    /// <summary>The page under the parent: two rows of day cells (the chest closes the second) and the past-weeks button.</summary>
    public static WeeklyTask Create(RectTransform parent)
    {
        var root = UIBuilder.CreateRect(parent, "WeeklyTask");
        root.Stretch();
        var page = root.GameObject.AddComponent<WeeklyTask>();
        var grid = UIBuilder.CreateRect(root, "Grid");
        grid.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -20).WithSize(4 * WeeklyTaskItem.Width + 3 * 16, 2 * WeeklyTaskItem.Height + 16);
        page.loopGridView = grid;
        var chest = UIBuilder.CreatePanel(grid, "ServenDay", UIStyle.Gold, 20);
        chest.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(WeeklyTaskItem.Width, WeeklyTaskItem.Height);
        chest.RectTransform.AnchoredPosition = CellPosition(7);
        var gift = UIStyle.CreateText(chest.RectTransform, "Gift", "\u2605", 72, Color.White, UIStyle.Bold);
        gift.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -20).WithSize(WeeklyTaskItem.Width, 96);
        var lines = UIStyle.CreateText(chest.RectTransform, "Reward", "5 hints\n2 buckets\n90 \u25C6", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        lines.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 50).WithSize(WeeklyTaskItem.Width, 90);
        page.servenDayBt = chest.GameObject.AddComponent<Button>();
        page.collectionBt = UIStyle.CreateButton(root, "Collection", "Past weeks", UIStyle.Background, UIStyle.TextPrimary, 320, 80);
        page.collectionBt.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -(2 * WeeklyTaskItem.Height + 16) - 70);
        page.Wire();
        return page;
    }

    /// <summary>Where the top left corner of the cell of position p (0 = Monday; 7 = the chest) sits in the grid.</summary>
    public static Vector2 CellPosition(int p) => new(p % 4 * (WeeklyTaskItem.Width + 16), -(p / 4) * (WeeklyTaskItem.Height + 16));

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Awake() => Wire();

    private bool _wired;

    /// <summary>The two buttons' taps, once they are there (a page made in code gets them after it wakes).</summary>
    private void Wire()
    {
        collectionBt?.GameObject.SetActive(false);
        if (_wired || collectionBt is null || servenDayBt is null) return;
        _wired = true;
        collectionBt.OnClickDelayAsObservable(0.5f).Subscribe(_ => BtnClick()).AddTo(_life);
        servenDayBt.OnClickDelayAsObservable(0.5f).Subscribe(_ => OnServenDayClick()).AddTo(_life);
    }

    protected override void OnEnable()
    {
        EventManager.OnWeeklySignin += SetSignInData;
        SODataManager.OnWeeklyModelChanged += OnWeeksChanged;
        StatisticManager.SendFireBaseStatistic("weekly:show", "");
    }

    protected override void OnDisable()
    {
        EventManager.OnWeeklySignin -= SetSignInData;
        SODataManager.OnWeeklyModelChanged -= OnWeeksChanged;
    }

    protected override void Start() => StartPage();

    protected override void OnDestroy() => _life.Dispose();

    /// <summary>The first time the page shows: a new week clears the signed days, then the week is bound.</summary>
    public void StartPage()
    {
        if (_started) return;
        _started = true;
        DateManager.IsNewWeek(WeeklyTaskModel.Instance.GetSignInData());
        m_weeklySigninData = WeeklyTaskModel.Instance.GetSignInData();
        BindWeek();
    }

    private void OnWeeksChanged()
    {
        if (!_started) return;
        BindWeek();
        OnEnter();
    }

    /// <summary>The current week's pictures by their day number, one cell each, at most seven.</summary>
    public void BindWeek()
    {
        foreach (var cell in weeklyTaskItems)
            if (cell is { IsDestroyed: false }) EngineObject.Destroy(cell.GameObject);
        weeklyTaskItems.Clear();
        resourcesItems.Clear();
        WeeklyTaskController.UpdateData(); // the week's pictures as the catalogue holds them now
        var week = WeeklyTaskModel.Weeks?.GetCurWeekTask();
        if (week?.items is null || loopGridView is null) return;
        resourcesItems.AddRange(SortByDay(week.items));
        for (var p = 0; p < resourcesItems.Count && p <= totalCount; p++)
        {
            var cell = WeeklyTaskItem.Create(loopGridView, cellTemplateName + p.ToString(CultureInfo.InvariantCulture));
            var rt = (RectTransform)cell.Transform;
            rt.WithAnchor(AnchorPreset.TopLeft);
            rt.AnchoredPosition = CellPosition(p);
            cell.Init(resourcesItems[p], p + 1);
            weeklyTaskItems.Add(cell);
        }
        Log.Info("[weekly] the week shows " + weeklyTaskItems.Count.ToString(CultureInfo.InvariantCulture) + " days, today is day " + GetSignDay().ToString(CultureInfo.InvariantCulture));
    }

    private static int Known(TaskOneWeek week)
    {
        var total = SODataManager.HasInstance ? SODataManager.Instance?.totalPicUrlModel : null;
        return total is null ? week.items.Count : week.resources.Count(id => total.GetDataById(id) is not null);
    }

    /// <summary>Pictures by the number in their unlock condition, ascending; equal or missing numbers keep the week's order.</summary>
    public static List<ResourcesItem> SortByDay(IEnumerable<ResourcesItem> items) =>
        items.Where(i => i is not null).OrderBy(i => int.TryParse(i.unlock_condition, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0).ToList();

    /// <summary>Each time the page is selected: the past-weeks button when there are past weeks, and a Sunday's waiting big reward.</summary>
    public void OnEnter()
    {
        StartPage(); // the week check first, so a record of last week never pays this week's chest
        var week = WeeklyTaskModel.Weeks?.GetCurWeekTask();
        if (week is not null && Math.Min(Known(week), totalCount + 1) != weeklyTaskItems.Count) BindWeek(); // pictures that arrived since
        collectionBt?.GameObject.SetActive((WeeklyTaskModel.Weeks?.weeklyTaskAllWeeks?.data?.Length ?? 0) > 1);
        var record = WeeklyTaskModel.Instance.GetSignInData();
        m_weeklySigninData = record;
        if (record is { days.Count: 6 } && !record.days.Contains(7) && GetSignDay() == 7) GetBigReward();
    }

    /// <summary>Today's weekday, Monday 1 to Sunday 7 (local time).</summary>
    public static int GetSignDay()
    {
        var d = DateManager.GetTodayDate().DayOfWeek;
        return d == DayOfWeek.Sunday ? 7 : (int)d;
    }

    /// <summary>A day was signed: recorded once and counted once; the sixth on a Sunday brings the big reward.</summary>
    public void SetSignInData(int day)
    {
        var model = WeeklyTaskModel.Instance;
        var record = model.GetSignInData();
        if (record is not null)
        {
            if (record.days.Contains(day)) return;
            record.days.Add(day);
        }
        else
        {
            record = new WeeklySigninData { days = new List<int> { day } };
        }
        record.seasonSigninCount++;
        model.m_weeklySigninData = m_weeklySigninData = record;
        model.SaveLocalWeeklyData();
        Log.Info("[weekly] day " + day.ToString(CultureInfo.InvariantCulture) + " signed");
        if (record.days.Count == 6 && GetSignDay() == 7) GetBigReward();
    }

    /// <summary>5 hints, 2 buckets and 90 diamonds; Sunday becomes signed.</summary>
    public void GetBigReward()
    {
        var model = WeeklyTaskModel.Instance;
        var record = model.GetSignInData() ?? new WeeklySigninData();
        record.allFinishWeekSignin++;
        record.seasonFinishWeekSignin++;
        model.m_weeklySigninData = m_weeklySigninData = record;
        model.SaveLocalWeeklyData();
        HintTwiceModel.Instance.AddHintCount(BigRewardHints);
        PaintBucketModel.Instance.ChangeBucket(BigRewardBuckets);
        SeasonTaskModel.Instance.AddDiamodsCount(BigRewardDiamonds);
        BigRewardsGiven++;
        Log.Info("[weekly] big reward: 5 hints, 2 buckets, 90 diamonds");
        SetSignInData(7);
        model.SaveLocalWeeklyData();
        foreach (var cell in weeklyTaskItems)
            if (cell is { IsDestroyed: false, m_initOver: true } && cell.m_signType != SignType.Loading) cell.CalSignState();
        Toast.Show(LocalizationManager.Localize("WeeklyTask_ServenReward"), E_toastType.top, 1.5f);
    }

    public void OnServenDayClick()
    {
        var n = WeeklyTaskModel.Instance.GetSignInData()?.days.Count ?? 0;
        var key = n switch
        {
            0 => "WeeklyTask_NotEnoughServenDay",
            >= 7 => "WeeklyTask_FetchBigReward",
            _ => "WeeklyTask_NotEngouthServenDay",
        };
        Toast.Show(LocalizationManager.Localize(key), E_toastType.top, 1f);
    }

    /// <summary>Opens the past weeks.</summary>
    public void BtnClick() => UIManager.Instance?.ShowWindow<WeeklyTaskView>();

    /// <summary>Every cell recomputes its state.</summary>
    public void Refresh()
    {
        foreach (var cell in weeklyTaskItems)
            if (cell is { IsDestroyed: false, m_initOver: true }) cell.CalSignState();
    }

    /// <summary>Whether the day is among the days signed this week.</summary>
    public bool OnIsDayUnlockHandle(int day) => WeeklyTaskModel.Instance.GetSignInData()?.days.Contains(day) == true;
}
