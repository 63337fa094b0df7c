/*
 * Builds the season tab of the task screen: a recycling list whose position 0 is the month banner
 * and whose other positions each show one row of SeasonTaskConfig. The page binds a task index to
 * a row, and the row passes it on to its two chests, which ask TaskRewards for their state, paint
 * it and report changes to TaskDataStore. Rows and chests are reused for different tasks, so
 * whatever they show is set again on each bind. A click on a claimable chest opens
 * Panel_GetSeasonAwards with the reward and its claim key, and when that panel closes the page
 * refreshes its visible rows.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The season tab: a banner row, then the month's tasks, each with its progress, a free chest and a
/// battle-pass chest (the player holds the pass, so both can be claimed).
/// </summary>
public sealed class SeasonTask : Behaviour
{
    public const string BannerTemplate = "bannerRoot", TopTemplate = "topItemRoot", ItemTemplate = "itemRoot";
    public const float BannerHeight = 196f, RowHeight = 196f;

    /// <summary>
    /// Create sets this after adding the component. Start wires nothing while it is null, so it has
    /// to be assigned before Start runs.
    /// </summary>
    public RecyclingScrollView? loopGridView;
    /// <summary>
    /// Banner plus tasks; Start overwrites the initial value with the real count.
    /// </summary>
    public int totalCount = 9;

    /// <summary>
    /// The distinct rows Provide has handed out, kept so they can be refreshed without rebuilding
    /// the list. It also holds rows that are recycled or destroyed, which is why RefreshShown
    /// filters it.
    /// </summary>
    private readonly List<SeasonTaskItem> _rows = new();
    private bool _started;

    public static SeasonTask Create(RectTransform parent)
    {
        var page = UIBuilder.CreateRect(parent, "SeasonTask");
        page.Stretch();
        var season = page.GameObject.AddComponent<SeasonTask>();
        var list = TaskLists.Build(page, RowHeight);
        // Position 0 is the banner. The cards are built 20 and 16 units lower than their slots
        // (176 and 180 out of 196), which leaves the gap between list entries.
        list.ItemSizeProvider = static i => i == 0 ? BannerHeight : RowHeight;
        // The factories look up the scroll content when a template is instantiated, not here. The
        // registered names must match those Provide passes to GetItem.
        list.RegisterTemplate(BannerTemplate, () => SeasonBanner.Create(list.ScrollRect!.Content!).GameObject);
        list.RegisterTemplate(TopTemplate, () => SeasonTaskItem.Create(list.ScrollRect!.Content!, true).GameObject);
        list.RegisterTemplate(ItemTemplate, () => SeasonTaskItem.Create(list.ScrollRect!.Content!, false).GameObject);
        season.loopGridView = list;
        return season;
    }

    protected override void Start()
    {
        _started = true;
        // One extra entry for the banner: 8 tasks give 9 positions, and position 8 shows task
        // index 7.
        totalCount = SeasonTaskConfig.Instance.season.Count + 1;
        if (loopGridView is null) return;
        // The provider goes in before the item count, because setting the count makes the list
        // need rows.
        loopGridView.ItemProvider = Provide;
        loopGridView.SetListItemCount(totalCount);
        // The event is static and would keep a reference to this page, so OnDestroy has to remove
        // the handler. Removing it is harmless if Start returned early and never added it.
        Panel_GetSeasonAwards.Closed += OnAwardsClosed;
    }

    protected override void OnEnable()
    {
        // Before Start there is no provider and so no row to refresh; later activations pick up
        // progress made while the tab was hidden.
        if (_started) RefreshShown();
    }

    protected override void OnDestroy() => Panel_GetSeasonAwards.Closed -= OnAwardsClosed;

    private void OnAwardsClosed(GetSeasonAwardsData _) => RefreshShown();

    /// <summary>The row of list position <paramref name="p"/>: the banner, the first task, then the others.</summary>
    public RecyclingItem? Provide(RecyclingScrollView view, int p)
    {
        if (p < 0 || p > totalCount) return null;
        if (p == 0)
        {
            var banner = view.GetItem(BannerTemplate);
            banner.GetComponent<SeasonBanner>()?.Refresh();
            return banner;
        }
        // The first task gets its own template with the "Featured" ribbon, so its row is never
        // exchanged with the ordinary ones.
        var item = view.GetItem(p == 1 ? TopTemplate : ItemTemplate);
        var row = item.GetComponent<SeasonTaskItem>()!;
        row.RefreshItem(p - 1);
        // A recycled row comes back as the same component, so the check keeps it from being
        // listed, and later refreshed, twice.
        if (!_rows.Contains(row)) _rows.Add(row);
        return item;
    }

    /// <summary>Refreshes every row on screen.</summary>
    public void RefreshShown()
    {
        foreach (var row in _rows)
            if (!row.IsDestroyed && row.GameObject.ActiveSelf && row.currentIndex >= 0) row.RefreshItem(row.currentIndex);
    }
}

/// <summary>The season banner: the month's name, the days left and the pass the player holds.</summary>
public sealed class SeasonBanner : Behaviour
{
    public Text? title, days;

    public static SeasonBanner Create(Transform parent)
    {
        var card = UIBuilder.CreatePanel(parent, "BannerRoot", UIStyle.Accent, UIStyle.PanelRadius);
        card.RectTransform.WithSize(700, SeasonTask.BannerHeight - 20);
        var banner = card.GameObject.AddComponent<SeasonBanner>();
        banner.title = TaskLook.Label(card.RectTransform, "Title", "", UIStyle.TitleSize, Color.White, UIStyle.Bold, TextAnchor.MiddleLeft);
        banner.title.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 0.5f).WithSize(460, 56).WithPosition(36, -50);
        banner.days = TaskLook.Label(card.RectTransform, "Days", "", UIStyle.BodySize, Color.White with { A = 0.85f }, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        banner.days.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 0.5f).WithSize(460, 40).WithPosition(36, -100);
        var pass = UIBuilder.CreatePill(card.RectTransform, "Pass", UIStyle.Gold);
        pass.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0.5f).WithSize(330, 44).WithPosition(36, 38);
        TaskLook.Label(pass.RectTransform, "Label", LocalizationManager.Localize("TaskPanel.PassHeld"), UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.Bold).RectTransform.Stretch();
        var (gift, _) = TaskLook.Badge(card.RectTransform, "Gift", 120, Color.White with { A = 0.22f }, TaskIcons.Gift(), 0.6f);
        gift.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-40, 0);
        return banner;
    }

    /// <summary>Shows this month's name and the days left in it.</summary>
    public void Refresh()
    {
        var today = DateManager.GetTodayDate();
        if (title is not null) title.Value = LocalizationManager.Localize("TaskPanel.Season", today.ToString("MMMM", CultureInfo.InvariantCulture));
        // Today counts as a day left: on the 1st of a 31-day month this gives 31, on the 31st it
        // gives 1, so it never reaches 0.
        var left = DateTime.DaysInMonth(today.Year, today.Month) - today.Day + 1;
        if (days is not null) days.Value = LocalizationManager.Localize("TaskPanel.DaysLeft", left);
    }
}

/// <summary>One season task: its text and progress and its two chests.</summary>
public sealed class SeasonTaskItem : Behaviour
{
    public SeasonTaskAwardsItem? norAwards, specialAwards;
    public Text? desText, sliderText;
    public TaskBar? slider;
    /// <summary>
    /// The position in the season table, not the task id; -1 until the first successful
    /// RefreshItem, and RefreshShown skips the row until then.
    /// </summary>
    public int currentIndex = -1;
    public SeasonTaskConfigItem? currentItem;

    public static SeasonTaskItem Create(Transform parent, bool top)
    {
        var card = UIBuilder.CreatePanel(parent, top ? "TopItemRoot" : "ItemRoot", UIStyle.Panel, 24);
        card.RectTransform.WithSize(700, SeasonTask.RowHeight - 16);
        var row = card.GameObject.AddComponent<SeasonTaskItem>();
        if (top)
        {
            var ribbon = UIBuilder.CreatePill(card.RectTransform, "Featured", UIStyle.Accent with { A = 0.14f });
            ribbon.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 0.5f).WithSize(150, 34).WithPosition(28, -30);
            TaskLook.Label(ribbon.RectTransform, "Label", LocalizationManager.Localize("TaskPanel.Featured"), UIStyle.CaptionSize - 2, UIStyle.Accent, UIStyle.Bold).RectTransform.Stretch();
        }
        row.desText = TaskLook.Label(card.RectTransform, "Des", "", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        // The top row shifts its text and bar down by 14 units (18 to 4, -26 to -40) to make room
        // for the ribbon above them.
        row.desText.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(400, 40).WithPosition(28, top ? 4 : 18);
        var bar = TaskLook.Bar(card.RectTransform, "Slider", 300, 14);
        ((RectTransform)bar.Transform).WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithPosition(28, top ? -40 : -26);
        row.slider = bar;
        row.sliderText = TaskLook.Label(card.RectTransform, "SliderText", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        // The bar starts at 28 and is 300 wide, so it ends at 328 and the count follows 12 units
        // later.
        row.sliderText.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(100, 28).WithPosition(340, top ? -40 : -26);
        row.norAwards = SeasonTaskAwardsItem.Create(card.RectTransform, false);
        row.norAwards.RectTransform().WithAnchor(AnchorPreset.MiddleRight).WithPosition(-150, 0);
        row.specialAwards = SeasonTaskAwardsItem.Create(card.RectTransform, true);
        row.specialAwards.RectTransform().WithAnchor(AnchorPreset.MiddleRight).WithPosition(-24, 0);
        return row;
    }

    /// <summary>
    /// Binds the row to a task and refreshes both chests. An index outside the table leaves the
    /// previous binding untouched.
    /// </summary>
    public void RefreshItem(int index)
    {
        var rows = SeasonTaskConfig.Instance.season;
        if (index < 0 || index >= rows.Count) return;
        currentIndex = index;
        currentItem = rows[index];
        // Set on each bind in both directions, because a reused row may have hidden its free chest
        // for an earlier task without a free reward.
        norAwards?.GameObject.SetActive(!string.IsNullOrEmpty(currentItem.reward_item));
        norAwards?.RefreshItem(index, false);
        specialAwards?.RefreshItem(index, true);
        SetProgress();
    }

    public void SetProgress()
    {
        if (currentItem is null) return;
        var kind = TaskConfigText.Kind(currentItem.type) ?? DailyItemType.fb;
        var progress = TaskRewards.SeasonProgress(currentItem);
        var text = kind switch
        {
            DailyItemType.finishpic => TaskLook.CountText("task.finishpic", currentItem.count),
            DailyItemType.hint => TaskLook.CountText("task.usehints", currentItem.count),
            DailyItemType.paint => TaskLook.CountText("task.usebuckets", currentItem.count),
            DailyItemType.weeklyjigsawpiece => TaskLook.CountText("season.weekly", currentItem.count),
            DailyItemType.diamondUnlockAlbum => LocalizationManager.Localize("season.diamond"),
            _ => null,
        };
        if (text is not null && desText is not null) desText.Value = text;
        if (sliderText is not null) sliderText.Value = TaskLook.Format("{0}/{1}", progress, currentItem.count);
        if (slider is not null)
        {
            // A target of 0 or less counts as complete, which also avoids dividing by zero.
            var q = currentItem.count <= 0 ? 1f : (float)progress / currentItem.count;
            // Zero progress shows an empty bar, but any started task shows at least 5%: 1 of 100
            // is drawn as 0.05, while 12 of 10 is capped at 1.
            slider.Value = q == 0f ? 0f : Math.Clamp(q, 0.05f, 1f);
        }
    }
}

/// <summary>One chest of a season row: the free one, or the battle-pass one (claim key with "s").</summary>
public sealed class SeasonTaskAwardsItem : Behaviour
{
    public Image? icon, circle;
    public GameObject? finishImage, lockImage;
    public Text? countText;
    public Button? getBtn;
    public int currentIndex = -1;
    public SeasonTaskConfigItem? currentItem;
    /// <summary>
    /// Selects the purchased_* fields of the task instead of the reward_* ones, and takes part in
    /// the claim key.
    /// </summary>
    public bool isSpecial;
    public bool isDouble = true;
    public DailyProgressType currentType;
    public int state;

    public static SeasonTaskAwardsItem Create(RectTransform parent, bool special)
    {
        var holder = UIBuilder.CreateRect(parent, special ? "SpecialAwards" : "NorAwards");
        holder.WithSize(112, 150);
        var item = holder.GameObject.AddComponent<SeasonTaskAwardsItem>();
        item.isSpecial = special;
        var label = TaskLook.Label(holder, "Kind", LocalizationManager.Localize(special ? "TaskPanel.Pass" : "TaskPanel.Free"), UIStyle.CaptionSize - 2,
            special ? new Color(0.62f, 0.43f, 0f, 1f) : UIStyle.TextSecondary, UIStyle.Bold);
        label.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(112, 28).WithPosition(0, 0);
        if (special)
        {
            // Created before the chest so that it lies behind it; at 92 units against the chest's
            // 80 it shows as a 6-unit gold rim. It takes no raycasts, so it cannot catch clicks.
            var ring = UIBuilder.CreatePill(holder, "Ring", UIStyle.Gold);
            ring.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(92, 92).WithPosition(0, -4);
            ring.RaycastTarget = false;
        }
        var (button, circle, image, count, claimed) = RowLook.ChestButton(holder, "Chest", 80);
        circle.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -4);
        item.getBtn = button;
        item.circle = circle;
        item.icon = image;
        item.countText = count;
        item.finishImage = claimed;
        var (lockBadge, _) = TaskLook.Badge(circle.RectTransform, "Lock", 32, UIStyle.TextSecondary, TaskIcons.Lock(), 0.6f);
        lockBadge.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(-2, 2);
        lockBadge.GameObject.SetActive(false);
        item.lockImage = lockBadge.GameObject;
        // The chest is passed as subscription state, which lets the handler be static and capture
        // nothing.
        button.OnClickDelayAsObservable().Subscribe(item, static (_, c) => c.OnGetClick());
        return item;
    }

    /// <summary>
    /// Computed on each read, so it follows the task the chest is bound to now. It uses the row
    /// position rather than the task id.
    /// </summary>
    private string ClaimKey => TaskRewards.SeasonChestClaimKey(currentIndex, isSpecial);

    public void RefreshItem(int index, bool m_isSpecial)
    {
        var rows = SeasonTaskConfig.Instance.season;
        if (index < 0 || index >= rows.Count) return;
        isDouble = true;
        isSpecial = m_isSpecial;
        currentIndex = index;
        currentItem = rows[index];
        // isSpecial and currentItem must already be set here, since the reward kind, Count and
        // Experience all depend on them.
        currentType = TaskRewards.RewardKind(isSpecial ? currentItem.purchased_item : currentItem.reward_item);
        if (countText is not null) countText.Value = "x" + Count.ToString(CultureInfo.InvariantCulture);
        icon?.SetSource(TaskIcons.Reward(currentType));
        // Ends a shake left from the task shown before; RefreshLock then leads to SetStatus, which
        // starts it again if this chest is claimable.
        StopShake();
        RefreshLock();
    }

    private int Count => currentItem is null ? 0 : isSpecial ? currentItem.purchased_count : currentItem.reward_count;

    private float Experience => currentItem is null ? 0f : isSpecial ? currentItem.purchased_xp : currentItem.reward_xp;

    public void RefreshLock()
    {
        IsCanGetAwards();
        lockImage?.SetActive(false);
    }

    /// <summary>
    /// More than a query: it reads the state afresh, repaints the chest through SetStatus and may
    /// send an analytics event. Without a bound task it returns false and changes nothing.
    /// </summary>
    public bool IsCanGetAwards()
    {
        if (currentItem is null) return false;
        var con = TaskRewards.SeasonChestState(currentIndex, isSpecial);
        SetStatus(con);
        return con == TaskRewards.Claimable;
    }

    /// <summary>
    /// Paints the state and reports it. The same number is cast to TaskState and TATaskState, so
    /// the values of both enums must stay in step with the TaskRewards constants.
    /// </summary>
    public void SetStatus(int con)
    {
        state = con;
        RowLook.Chest(circle, icon, finishImage, con);
        if (con == TaskRewards.Claimable) StartShake();
        else StopShake();
        if (currentItem is null) return;
        // Refreshes call this repeatedly with an unchanged state; the event goes out only when the
        // store answers true for this task.
        if (TaskDataStore.Instance.OnTaskStateChange(TaskType.Season, currentItem.id.ToString(CultureInfo.InvariantCulture), (TaskState)con))
            StatisticManager.SendTATaskEvent((TATaskState)con, TATaskType.Season, currentItem.id, currentItem.desc,
                new object?[] { currentType + "_" + currentItem.reward_count.ToString(CultureInfo.InvariantCulture) });
    }

    /// <summary>The chest: opens the collect pop-up for its reward; the claim is marked when the items are paid.</summary>
    public void OnGetClick()
    {
        // The state is checked again at the click, as the painted one may be out of date. The
        // second call repaints the chest after the attempt, whether or not a claim began.
        if (IsCanGetAwards()) GetAwards();
        IsCanGetAwards();
    }

    public void GetAwards()
    {
        // BeginClaim has to accept the key before a pop-up opens; if it refuses, the click does
        // nothing.
        if (currentItem is null || !TaskRewards.BeginClaim(ClaimKey)) return;
        // Experience, key, count and kind are read now, so the pop-up keeps this chest's reward
        // even if the row is later bound to another task.
        var data = new GetSeasonAwardsData(Experience, ClaimKey);
        data.AddSeasonData(new GetSeasonAwardsDataItem(Count, currentType));
        UIManager.Instance?.ShowWindow<Panel_GetSeasonAwards>(new UIWindowContextData { ["type"] = data });
    }

    public void StartShake()
    {
        if (circle is null) return;
        // Stops a running shake first, so repeated refreshes of a claimable chest do not stack
        // animations on one transform.
        StopShake();
        RowLook.StartShake(circle.Transform);
    }

    public void StopShake()
    {
        if (circle is not null) RowLook.StopShake(circle.Transform);
    }

    protected override void OnDestroy() => StopShake();
}
