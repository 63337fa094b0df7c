/*
 * Builds a tabbed reward panel in code and runs its daily tab. BuildTemplate makes the sheet,
 * header and tabs and stores them in the window's fields; OnInit then creates the three pages and
 * wires the events. On the daily page, Start fills a recycling list of task rows and places
 * milestone chests along a score bar. Rows and chests must be bound with RefreshItem first; after
 * that they ask TaskRewards for their state and repaint through SetStatus. SeasonDailyModel holds
 * the score they share, and its refreshDailyTaskProgress event makes the rows and the bar repaint.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Level;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The task panel the library's task button opens: the player's level and wallets on top, and three tabs:
/// today's tasks with the daily score bar and its chests, the weekly sign-in, and the season's tasks with
/// their free and battle-pass chests. It slides in from the right; the background or the close button
/// slides it out and destroys it, and its going recomputes the task button's red dot.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_Task : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// The same constant feeds the UIResPath attribute and RegisterTemplate, so the path the window
    /// asks for and the path the builder is stored under cannot drift apart.
    /// </summary>
    public const string TemplatePath = "Prefabs/PopUpWindows/SeasonTask/Panel_Task";
    /// <summary>
    /// Room kept above the pages. The tabs start 208 down and are 76 high, so they end at 284 and
    /// leave a gap of 16; raise this if the header grows.
    /// </summary>
    public const float HeaderHeight = 300f;

    /// <summary>
    /// togglesList, tabTitleTexts and tabPages are parallel lists: one index means the same tab in
    /// each, so a new tab has to be added to all three in the same place.
    /// </summary>
    public readonly List<Toggle> togglesList = new();
    public RectTransform? content;
    public readonly List<Text> tabTitleTexts = new();
    public SeasonDailyTask? m_seasonDailyTask;
    public SeasonTask? m_seasonTask;
    public WeeklyTask? m_weeklyTask;
    /// <summary>
    /// Index of the tab on show. Its default of 0 matches the daily page, the one OnInit leaves
    /// active.
    /// </summary>
    public int m_lastToggleIndex;
    public bool isMove;
    public RectTransform? bg;
    public Button? closeBtn;
    public readonly List<GameObject> tabPages = new();
    public float width;
    public SliderRoot? levelBar;
    public ToolsView? tools;

    private readonly CompositeDisposable _subs = new();
    /// <summary>
    /// Set by the level-up event and consumed by the next experience event. A level-up therefore
    /// has to be raised before the experience event it belongs to, or it is credited to a later
    /// gain.
    /// </summary>
    private bool _levelUpSeen;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// The runtime calls this once when the module loads, so the template is known before other
    /// code here can ask for the window. It stores the builder and builds nothing itself.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    /// <summary>
    /// Every part that later code needs is handed to a field of the component here, since OnInit
    /// and the animations work from those fields and don't search the tree. The tab pages are left
    /// to OnInit.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("Panel_Task");
        var w = root.GameObject.AddComponent<Panel_Task>();
        var sheet = UIBuilder.CreatePanel(root, "Bg", UIStyle.Background, UIStyle.PanelRadius);
        // The sheet runs one corner radius past the bottom edge, which hides its lower rounded
        // corners. The Content rectangle is inset by the same radius, so the pages still end at
        // the visible edge.
        sheet.RectTransform.Stretch(0, -UIStyle.PanelRadius, 0, 56);
        w.bg = sheet.RectTransform;

        var title = TaskLook.Label(sheet.RectTransform, "Title", LocalizationManager.Localize("TaskPanel.Title"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 64).WithPosition(0, -28);
        var close = UIBuilder.CreateRect(sheet.RectTransform, "Close");
        close.WithAnchor(AnchorPreset.TopRight).WithSize(80, 80).WithPosition(-24, -24);
        // A fully transparent image serves as the button's target, so the whole 80 by 80 square
        // takes the tap and not just the 44 wide icon.
        var hit = UIBuilder.CreateImage(close, "Hit", new Color(0, 0, 0, 0));
        hit.RectTransform.Stretch();
        UIBuilder.CreateImage(close, "Icon", UIStyle.TextPrimary, TaskIcons.Close()).RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(44, 44);
        w.closeBtn = close.GameObject.AddComponent<Button>();
        w.closeBtn.TargetGraphic = hit;

        var bar = SliderRoot.Create(sheet.RectTransform, 380);
        bar.RectTransform().WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 0.5f).WithPosition(UIStyle.Margin, -150);
        bar.playOnStart = true;
        w.levelBar = bar;
        var tools = ToolsView.Create(sheet.RectTransform);
        tools.RectTransform().WithAnchor(AnchorPreset.TopRight).WithPivot(1, 0.5f).WithPosition(-UIStyle.Margin + 8, -150);
        w.tools = tools;

        var tabs = UIBuilder.CreateRect(sheet.RectTransform, "Tabs");
        tabs.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 76).WithPosition(0, -208);
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        // These labels are the keys too: OnInit replaces the texts with their localized forms, in
        // this same order.
        string[] names = { "Daily", "Weekly", "season" };
        for (var i = 0; i < names.Length; i++)
        {
            var pill = UIBuilder.CreatePill(tabs, "Tab" + i.ToString(CultureInfo.InvariantCulture), UIStyle.Divider);
            // Centres fall at -232, 0 and 232; with pills 216 wide that leaves 16 between
            // neighbours.
            pill.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(216, 68).WithPosition((i - 1) * 232, 0);
            var on = UIBuilder.CreatePill(pill.RectTransform, "On", UIStyle.Accent);
            on.RectTransform.Stretch();
            on.RaycastTarget = false;
            var label = TaskLook.Label(pill.RectTransform, "Label", names[i], UIStyle.ButtonSize, UIStyle.TextPrimary, UIStyle.SemiBold);
            label.RectTransform.Stretch();
            var toggle = pill.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = pill;
            toggle.Graphic = on;
            toggle.Group = group;
            // The first tab is switched on without raising its event, and its pill and label
            // colour are set by hand below, because ShowToggle has not been run at this point.
            toggle.SetIsOnWithoutNotify(i == 0);
            on.Enabled = i == 0;
            label.Color = i == 0 ? Color.White : UIStyle.TextPrimary;
            w.togglesList.Add(toggle);
            w.tabTitleTexts.Add(label);
        }

        var pages = UIBuilder.CreateRect(sheet.RectTransform, "Content");
        pages.Stretch(0, UIStyle.PanelRadius, 0, HeaderHeight);
        w.content = pages;
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        StatisticManager.SendFireBaseStatistic("season:show", "");
        Log.Info("[tasks] task panel opened");
        for (var i = 0; i < togglesList.Count; i++)
        {
            // A for loop shares one variable among its passes, so each listener needs its own
            // copy. Without it all of them would see the final value, 3, and no tab would open.
            var index = i;
            // Switching on changes the page and repaints the pill; switching off just repaints.
            // The page change is left to the toggle that comes on.
            togglesList[i].OnValueChanged.AddListener(on => { if (on) OnToggleValueChanged(index); ShowToggle(index, on); });
        }
        if (content is not null)
        {
            width = content.Rect.Width;
            m_seasonDailyTask = SeasonDailyTask.Create(content);
            m_weeklyTask = WeeklyTask.Create(content);
            m_seasonTask = SeasonTask.Create(content);
            // Each call moves its page to the back, so the order ends as season, weekly, daily,
            // with the daily page drawn on top.
            m_weeklyTask.Transform.SetAsFirstSibling();
            m_seasonTask.Transform.SetAsFirstSibling();
            tabPages.Add(m_seasonDailyTask.GameObject);
            tabPages.Add(m_weeklyTask.GameObject);
            tabPages.Add(m_seasonTask.GameObject);
        }
        for (var i = 0; i < tabTitleTexts.Count; i++)
            tabTitleTexts[i].Value = LocalizationManager.Localize(i == 0 ? "Daily" : i == 1 ? "Weekly" : "season");
        // Starts at 1 because page 0 is the one m_lastToggleIndex already points to. The others
        // are switched off after creation and come on in OnToggleValueChanged.
        for (var i = 1; i < tabPages.Count; i++) tabPages[i].SetActive(false);
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => Close(true)).AddTo(_subs);

        // Experience from a claimed task moves the level bar; a level it raises is shown once the bar has run.
        if (GamingLogic.Instance is { } session)
        {
            // This handler just notes the level-up; OnExperience acts on it, so the bar's movement
            // and the pop-up are started from one place. Both subscriptions end with _subs in
            // OnDestroyWindow.
            session.PlayerLevelUp.Subscribe(this, static (_, w) => w._levelUpSeen = true).AddTo(_subs);
            session.GetExperence.Subscribe(this, static (_, w) => w.OnExperience()).AddTo(_subs);
        }
    }

    private void ShowToggle(int index, bool on)
    {
        // The pill is looked up by index and may lack a graphic or a title, so each part is
        // checked on its own and painted if present.
        if (index >= togglesList.Count) return;
        if (togglesList[index].Graphic is { } g) g.Enabled = on;
        if (index < tabTitleTexts.Count) tabTitleTexts[index].Color = on ? Color.White : UIStyle.TextPrimary;
    }

    /// <summary>Shows tab <paramref name="index"/> (daily 0, weekly 1, season 2); the tab shown already is ignored.</summary>
    public void OnToggleValueChanged(int index)
    {
        // Repeats and indexes outside the page list are dropped before any state changes. This
        // also ends the call if a toggle event comes back for the tab just chosen.
        if (index == m_lastToggleIndex || index < 0 || index >= tabPages.Count) return;
        m_lastToggleIndex = index;
        // Going from daily to season, page 2 is moved to the front and activated first, and then
        // pages 0 and 1 are switched off, so the area is not left without a page between the two
        // steps.
        tabPages[index].Transform.SetAsLastSibling();
        tabPages[index].SetActive(true);
        for (var i = 0; i < tabPages.Count; i++)
            if (i != index) tabPages[i].SetActive(false);
        // Needed when code and not a tap picks the tab: the toggle is brought into line without
        // raising its event. Since no listener runs then, the loop below repaints the pills.
        if (index < togglesList.Count && !togglesList[index].IsOn) togglesList[index].SetIsOnWithoutNotify(true);
        for (var i = 0; i < togglesList.Count; i++) ShowToggle(i, i == index);
        // The weekly page gets its entry call on each switch to it, not when the panel opens,
        // because the panel opens on daily.
        if (index == 1) m_weeklyTask?.OnEnter();
    }

    private void OnExperience()
    {
        // The flag is read and cleared before anything else, so one level-up affects one gain even
        // when the method returns early below.
        var levelUp = _levelUpSeen;
        _levelUpSeen = false;
        levelBar?.PlayGain(levelUp);
        // The collect pop-up shows its own level-up.
        if (!levelUp || UIManager.Instance?.IsWindowShown<Panel_GetSeasonAwards>() == true) return;
        // Comes after the early return, so each BarStarted is paired with the BarEnded in the
        // delayed call. A new return placed between the two would break the pair.
        LevelUps.BarStarted();
        // The callback uses shared objects and no member of this window, and it is not tied to
        // _subs. Closing the panel within the 1.8 seconds does not cancel it here.
        Tween.DelayedCall(1.8f, () =>
        {
            LevelUps.BarEnded();
            // The session is looked up again and not captured, since it may have ended during the
            // wait.
            if (GamingLogic.HasInstance && GamingLogic.Instance is { } s) s.isLevelUp = false;
            UIManager.Instance?.ShowWindow<Panel_GetExperience>();
        });
    }

    protected override void OnClickBgMask() => Close(true);

    protected override void OnAndroidBackDown() => Close(true);

    /// <summary>
    /// The same recount runs here and in OnDestroyWindow. The go button destroys the window
    /// directly, so the count must not depend on the hide step having run.
    /// </summary>
    protected override void OnBeforeHide(UIWindowContextData? hideData) => SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();

    protected override void OnDestroyWindow()
    {
        _subs.Dispose();
        SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete)
    {
        // The mask is set to transparent first so that the fade to 0.6 starts from nothing,
        // whatever alpha it had before. The colour itself is kept.
        if (BgMask is { } mask)
        {
            mask.Color = mask.Color with { A = 0f };
            mask.DOFade(0.6f, 0.3f);
        }
        // onComplete is called on both paths: at once when there is no sheet to move, otherwise by
        // the slide. The exit animation keeps the same rule, so the caller is not left waiting.
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(bg, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? data, Action onComplete)
    {
        BgMask?.DOFade(0f, 0.3f);
        if (bg is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(bg, onComplete);
    }
}

/// <summary>The look of a reward row's three states, shared by the task rows and the chests.</summary>
internal static class RowLook
{
    public static readonly Color Muted = UIStyle.Divider;

    /// <summary>Paints a chest: muted until claimable, gold with a wobble when claimable, a green tick when claimed.</summary>
    public static void Chest(Image? circle, Image? icon, GameObject? claimed, int state)
    {
        // Three states, three colours: gold for claimable, green at 35 percent for claimed, and
        // the muted tone for the rest. The icon is greyed just for NotMet, so a claimed chest
        // keeps a white icon under its tick.
        if (circle is not null) circle.Color = state == TaskRewards.Claimable ? UIStyle.Gold : state == TaskRewards.Claimed ? UIStyle.Success with { A = 0.35f } : Muted;
        if (icon is not null) icon.Color = state == TaskRewards.NotMet ? UIStyle.TextSecondary : Color.White;
        claimed?.SetActive(state == TaskRewards.Claimed);
    }

    /// <summary>
    /// The shake is filed under the object's instance id as text. StopShake has to build the
    /// identical string to find it, so change both together.
    /// </summary>
    public static void StartShake(Transform chest) =>
        Util.Utils.DoShakeAnimation(chest, chest.GameObject.InstanceId.ToString(CultureInfo.InvariantCulture), 0.2f, new Vector3(0, 0, 15), Ease.InOutFlash, true, 1f);

    public static void StopShake(Transform chest)
    {
        Tweens.Kill(chest.GameObject.InstanceId.ToString(CultureInfo.InvariantCulture));
        // Killing the tween leaves the chest at whatever angle it had reached, so the rotation is
        // set back to level.
        chest.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>The claim button's gentle pulse.</summary>
    public static void StartPulse(Transform button)
    {
        // Refreshing a row calls this again while the button is already pulsing. Returning here
        // lets the pulse run on; restarting would make it jump back to full size on each refresh.
        if (Tweens.IsTweening(button)) return;
        button.LocalScale = Vector3.One;
        // Loops without end (-1), so it has to be ended by StopPulse. The row does that when it
        // leaves the claimable state and when it is destroyed.
        button.DOScale(1.06f, 0.6f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public static void StopPulse(Transform button)
    {
        Tweens.Kill(button);
        button.LocalScale = Vector3.One;
    }

    /// <summary>A round chest button of the side, with its icon, its count under it and a claimed tick.</summary>
    public static (Button button, Image circle, Image icon, Text count, GameObject claimed) ChestButton(Transform parent, string name, float side)
    {
        // Sizes follow the side: a chest of 96 gets a tick of about 40, one of 76 a tick of about
        // 32. The tick starts hidden, and RowLook.Chest shows it once the state is known.
        var (circle, icon) = TaskLook.Badge(parent, name, side, Muted, TaskIcons.Gift(), 0.58f);
        var button = circle.GameObject.AddComponent<Button>();
        button.TargetGraphic = circle;
        var count = TaskLook.Label(circle.RectTransform, "Count", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.Bold);
        count.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(side + 40, 28).WithPosition(0, -30);
        var (tick, _) = TaskLook.Badge(circle.RectTransform, "Claimed", side * 0.42f, UIStyle.Success, TaskIcons.Check(), 0.7f);
        tick.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(4, 4);
        tick.GameObject.SetActive(false);
        return (button, circle, icon, count, tick.GameObject);
    }
}

/// <summary>The daily tab: the score bar with its chests above today's tasks.</summary>
public sealed class SeasonDailyTask : Behaviour
{
    public const string RowTemplate = "seasonDailyTaskItem";
    public const float RowHeight = 136f;

    public RecyclingScrollView? loopGridView;
    public readonly List<SeasonDailyTaskItem> seasonDailyTaskItems = new();
    /// <summary>
    /// Replaced in Start by the number of configured tasks; the 5 holds until then.
    /// </summary>
    public int totalCount = 5;
    public SeasonDailyProgress? progress;

    private readonly CompositeDisposable _subs = new();
    /// <summary>
    /// Lets OnEnable tell the first showing from a return to the tab. Start does the first set-up
    /// and sends the show statistic itself, so without this flag the event could be sent twice.
    /// </summary>
    private bool _started;

    public static SeasonDailyTask Create(RectTransform parent)
    {
        var page = UIBuilder.CreateRect(parent, "SeasonDailyTask");
        page.Stretch();
        var daily = page.GameObject.AddComponent<SeasonDailyTask>();
        daily.progress = SeasonDailyProgress.Create(page);
        var list = UIBuilder.CreateRect(page, "List");
        list.Stretch(0, 0, 0, SeasonDailyProgress.Height + 16);
        daily.loopGridView = TaskLists.Build(list, RowHeight);
        // The factory reads loopGridView when a row is made, not now, so it sees the view assigned
        // on the line above.
        daily.loopGridView.RegisterTemplate(RowTemplate, () => SeasonDailyTaskItem.Create(daily.loopGridView.ScrollRect!.Content!).GameObject);
        return daily;
    }

    protected override void Start()
    {
        _started = true;
        totalCount = SeasonDailyConfig.Instance.task.Count;
        if (loopGridView is not null)
        {
            // The provider is set before the count, so the list has a source for its rows by the
            // time it learns how many there are.
            loopGridView.ItemProvider = Provide;
            loopGridView.SetListItemCount(totalCount);
        }
        SeasonDailyModel.Instance.refreshDailyTaskProgress.Subscribe(this, static (_, d) => d.RefreshRows()).AddTo(_subs);
        // A static event holds on to its subscribers, so OnDestroy must remove this handler or the
        // destroyed page would still be called.
        Panel_GetSeasonAwards.Closed += OnAwardsClosed;
        // Waits 0.3 seconds so the list can create its rows, which are what CountDone counts. The
        // page is the tween's target, so Tweens.Kill(this) in OnDestroy cancels a count still
        // pending.
        Tween.DelayedCall(0.3f, CountDone).SetTarget(this);
        StatisticManager.SendFireBaseStatistic("dailytask:show", "");
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        StatisticManager.SendFireBaseStatistic("dailytask:show", "");
        // Progress may have moved while another tab was open, so the rows and chests are brought
        // up to date on return.
        RefreshRows();
        progress?.RefreshChests();
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        Panel_GetSeasonAwards.Closed -= OnAwardsClosed;
        Tweens.Kill(this);
    }

    /// <summary>
    /// A chest's claim is marked while the collect pop-up is open, after the click handler has
    /// already repainted, so the chests are read again once it closes.
    /// </summary>
    private void OnAwardsClosed(GetSeasonAwardsData _) => progress?.RefreshChests();

    private RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        if (index < 0 || index > totalCount) return null;
        var item = view.GetItem(RowTemplate);
        var row = item.GetComponent<SeasonDailyTaskItem>()!;
        row.RefreshItem(index);
        // The list hands the same row object out again for other indexes. The check keeps each row
        // in the collection once, so RefreshRows and CountDone don't meet it twice.
        if (!seasonDailyTaskItems.Contains(row)) seasonDailyTaskItems.Add(row);
        return item;
    }

    /// <summary>Refreshes every row on screen.</summary>
    public void RefreshRows()
    {
        // Skips rows that are destroyed, switched off or not yet bound (index -1), and rebinds the
        // rest to the index they already show.
        foreach (var row in seasonDailyTaskItems)
            if (!row.IsDestroyed && row.GameObject.ActiveSelf && row.currentIndex >= 0) row.RefreshItem(row.currentIndex);
    }

    private void CountDone()
    {
        // Counts claimed rows along with claimable ones: with states claimed, claimable and not
        // met the result is 2. It looks at the rows the list has created so far.
        var count = seasonDailyTaskItems.Count(r => r.taskState is TaskRewards.Claimable or TaskRewards.Claimed);
        Util.Utils.HandleDailyAFEvent("DAILY_WATCH_TASKCOMPLETE_COUNT", "DAILY_WATCH_TASKCOMPLETE_FINISH", GameConfig.af_daily_TaskComplete, "af_daily_TaskComplete", count);
    }
}

/// <summary>One daily task: its icon, text and progress, and the go, claim or done mark of its state.</summary>
public sealed class SeasonDailyTaskItem : Behaviour
{
    public TaskBar? slider;
    public Image? icon;
    public Text? msg, progressText;
    public Button? goBtn, getButton;
    public GameObject? finishRoot;
    public DailyItemType currentType;
    /// <summary>
    /// -1 means the row is not bound to a task yet; RefreshRows passes over such rows.
    /// </summary>
    public int currentIndex = -1;
    public SeasonDailyTaskConfigItem? currentSeasonDailyTaskConfigItem;
    public bool isCanGetRewards;
    public int taskState;

    public int TaskState => taskState;

    public static SeasonDailyTaskItem Create(Transform parent)
    {
        var card = UIBuilder.CreatePanel(parent, "SeasonDailyTaskItem", UIStyle.Panel, 24);
        card.RectTransform.WithSize(700, SeasonDailyTask.RowHeight - 16);
        var row = card.GameObject.AddComponent<SeasonDailyTaskItem>();
        var (badge, image) = TaskLook.Badge(card.RectTransform, "Icon", 80, UIStyle.Accent with { A = 0.14f }, TaskIcons.Star(), 0.6f);
        badge.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(24, 0);
        image.Color = UIStyle.Accent;
        row.icon = image;
        row.msg = TaskLook.Label(card.RectTransform, "Msg", "", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        row.msg.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(380, 40).WithPosition(124, 18);
        var bar = TaskLook.Bar(card.RectTransform, "Slider", 280, 14);
        ((RectTransform)bar.Transform).WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithPosition(124, -24);
        row.slider = bar;
        row.progressText = TaskLook.Label(card.RectTransform, "Progress", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        row.progressText.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(100, 28).WithPosition(416, -24);
        row.goBtn = UIStyle.CreateButton(card.RectTransform, "Go", LocalizationManager.Localize("TaskPanel.Go"), UIStyle.Divider, UIStyle.TextPrimary, 148, 64);
        ((RectTransform)row.goBtn.Transform).WithAnchor(AnchorPreset.MiddleRight).WithPosition(-24, 0);
        // The pivot is moved to the centre so the pulse grows evenly to all sides. The centre then
        // sits 24 + 74 = 98 from the card's right edge, 74 being half the width, which leaves a
        // margin of 24.
        row.getButton = UIStyle.CreateButton(card.RectTransform, "Get", LocalizationManager.Localize("TaskPanel.Claim"), UIStyle.Gold, UIStyle.TextPrimary, 148, 64);
        ((RectTransform)row.getButton.Transform).WithAnchor(AnchorPreset.MiddleRight).WithPivot(0.5f, 0.5f).WithPosition(-24 - 74, 0);
        var (done, _) = TaskLook.Badge(card.RectTransform, "Finish", 64, UIStyle.Success, TaskIcons.Check(), 0.6f);
        done.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-66, 0);
        row.finishRoot = done.GameObject;
        row.goBtn.OnClickDelayAsObservable().Subscribe(row, static (_, r) => r.OnGoBtnClick());
        row.getButton.OnClickDelayAsObservable().Subscribe(row, static (_, r) => r.GetAwards());
        return row;
    }

    /// <summary>Binds the row to daily task row <paramref name="index"/> and shows its progress and state.</summary>
    public void RefreshItem(int index)
    {
        var rows = SeasonDailyConfig.Instance.task;
        // An index outside the configuration leaves the row as it was, including its earlier
        // binding.
        if (index < 0 || index >= rows.Count) return;
        currentIndex = index;
        var row = currentSeasonDailyTaskConfigItem = rows[index];
        // A type the configuration text can't map is logged and treated as fb, so the row still
        // gets an icon and a text.
        if (TaskConfigText.Kind(row.type) is { } kind) currentType = kind;
        else
        {
            Log.Error("not corrent --dailytask--Season" + row.type);
            currentType = DailyItemType.fb;
        }
        icon?.SetSource(TaskIcons.Task(currentType));
        var progress = TaskRewards.DailyProgress(row);
        var key = currentType switch
        {
            DailyItemType.fb => "task.fb",
            DailyItemType.finishpic => "task.finishpic",
            DailyItemType.share => "task.share",
            DailyItemType.hint => "task.usehints",
            DailyItemType.paint => "task.usebuckets",
            _ => null,
        };
        // The fb text carries no number; the other kinds have the required count put into theirs.
        if (key is not null && msg is not null)
            msg.Value = currentType == DailyItemType.fb ? LocalizationManager.Localize(key) : TaskLook.CountText(key, row.count);
        if (slider is not null) slider.Value = key is null ? 0f : TaskRewards.SliderValue(progress, row.count);
        if (progressText is not null)
            progressText.Value = progress.ToString(CultureInfo.InvariantCulture) + "/" + row.count.ToString(CultureInfo.InvariantCulture);
        // Must be set before IsCanGetAwards, which reads it. With a count of 5, progress 4 gives
        // false and 5 or more gives true.
        isCanGetRewards = progress >= row.count;
        IsCanGetAwards();
    }

    /// <summary>Sets the state from the claim and the progress; true only when claimable.</summary>
    public bool IsCanGetAwards()
    {
        // The state is worked out afresh from the stored claim and the progress flag, then
        // painted. Calling this is therefore also the way to repaint a row after a claim.
        var state = TaskRewards.State(TaskRewards.DailyTaskClaimKey(currentIndex), isCanGetRewards);
        SetStatus(state);
        return state == TaskRewards.Claimable;
    }

    /// <summary>Shows a state and reports it to the task store.</summary>
    public void SetStatus(int con)
    {
        taskState = con;
        // Each control is tied to one state, so showing one hides the other two.
        goBtn?.GameObject.SetActive(con == TaskRewards.NotMet);
        getButton?.GameObject.SetActive(con == TaskRewards.Claimable);
        finishRoot?.SetActive(con == TaskRewards.Claimed);
        if (getButton is not null)
        {
            if (con == TaskRewards.Claimable) RowLook.StartPulse(getButton.Transform);
            else RowLook.StopPulse(getButton.Transform);
        }
        var row = currentSeasonDailyTaskConfigItem;
        if (row is null) return;
        // SetStatus runs on every refresh, so the store's answer decides whether a statistic is
        // sent. The number is cast to both TaskState and TATaskState, so those enums and the
        // TaskRewards constants must keep matching values.
        if (TaskDataStore.Instance.OnTaskStateChange(TaskType.Daily, row.id.ToString(CultureInfo.InvariantCulture), (TaskState)con))
        {
            var xp = row.reward_xp.ToString(CultureInfo.InvariantCulture);
            StatisticManager.SendTATaskEvent((TATaskState)con, TATaskType.Daily, row.id, row.desc,
                new object?[] { "score_" + row.reward_score.ToString(CultureInfo.InvariantCulture), "xp_" + xp });
        }
    }

    /// <summary>The claim button: today's score, the experience and the claim, then the done mark.</summary>
    public void GetAwards()
    {
        // The state is checked again at the moment of the click, not taken from what was last
        // painted. The second call repaints after the claim, and the model then recounts the tasks
        // still waiting for their reward.
        if (IsCanGetAwards()) TaskRewards.ClaimDailyTask(currentIndex);
        IsCanGetAwards();
        SeasonDailyModel.Instance.OnValidTaskFinishNoGetReward();
    }

    /// <summary>The go button: back to the library to play.</summary>
    public void OnGoBtnClick()
    {
        // A claimable task keeps the panel open so that its reward can be collected first;
        // otherwise the panel is destroyed.
        if (taskState == TaskRewards.Claimable) return;
        UIManager.InstanceNotAutoCreate?.DestroyWindow<Panel_Task>();
    }

    protected override void OnDestroy()
    {
        // The pulse has no end of its own, so it is stopped before its button goes.
        if (getButton is not null) RowLook.StopPulse(getButton.Transform);
    }
}

/// <summary>Today's score bar and its milestone chests (the last one large); the bar fills and the score counts as it grows.</summary>
public sealed class SeasonDailyProgress : Behaviour
{
    public const float Height = 224f, BarWidth = 600f;

    public RectTransform? progressContent;
    public SeasonDailyProgressItem? bigProgressItem;
    public TaskBar? progress;
    public Text? scoreText;
    /// <summary>
    /// The sum of the scores of today's tasks, which is the full length of the bar. It is a float
    /// so that dividing a score by it keeps the fraction: 30 of 120 gives 0.25.
    /// </summary>
    public float tatoalScore;
    public readonly List<SeasonDailyProgressItem> chests = new();

    private readonly CompositeDisposable _subs = new();
    /// <summary>
    /// The score last given to the display; -1 means nothing has been shown yet, which makes the
    /// first Refresh jump to its value and not animate.
    /// </summary>
    private int _shownScore = -1;

    public static SeasonDailyProgress Create(RectTransform page)
    {
        var card = UIBuilder.CreatePanel(page, "SeasonDailyProgress", UIStyle.Panel, UIStyle.PanelRadius);
        card.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, Height).WithPosition(0, 0);
        var bar = card.GameObject.AddComponent<SeasonDailyProgress>();
        TaskLook.Label(card.RectTransform, "Title", LocalizationManager.Localize("TaskPanel.Score"), UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft)
            .RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 0.5f).WithSize(360, 40).WithPosition(32, -40);
        bar.scoreText = TaskLook.Label(card.RectTransform, "Score", "0", UIStyle.HeadingSize, UIStyle.Accent, UIStyle.Bold, TextAnchor.MiddleRight);
        bar.scoreText.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPivot(1, 0.5f).WithSize(260, 44).WithPosition(-32, -40);
        var fill = TaskLook.Bar(card.RectTransform, "Progress", BarWidth, 18);
        ((RectTransform)fill.Transform).WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0.5f).WithPosition(36, 44);
        bar.progress = fill;
        var chests = UIBuilder.CreateRect(card.RectTransform, "ProgressContent");
        // Same left edge (36) and width as the bar below it, so a position along this rectangle
        // lines up with the same share of the bar.
        chests.WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0.5f).WithSize(BarWidth, 10).WithPosition(36, 116);
        bar.progressContent = chests;
        return bar;
    }

    protected override void Start()
    {
        var config = SeasonDailyConfig.Instance;
        // Has to come first: the chest positions below and Refresh both divide by this total.
        tatoalScore = config.task.Sum(t => (float)t.reward_score);
        var n = config.progress.Count;
        for (var i = 0; i < n && progressContent is not null; i++)
        {
            var big = i == n - 1;
            var chest = SeasonDailyProgressItem.Create(progressContent, big);
            // With a total of 100, a chest at 50 sits at 0.5 * 600 = 300. A total of zero puts the
            // chests at the end without dividing, and a milestone above the total is held at the
            // end too.
            var at = tatoalScore <= 0 ? 1f : Math.Clamp(config.progress[i].score / tatoalScore, 0f, 1f);
            // The last chest is drawn at 96, so it is pulled back by half of that, to 552 at the
            // full mark, and raised by 8.
            chest.RectTransform().AnchoredPosition = new Vector2(at * BarWidth - (big ? 48 : 0), big ? 8 : 0);
            chest.RefreshItem(i);
            chests.Add(chest);
            if (big) bigProgressItem = chest;
        }
        SeasonDailyModel.Instance.refreshDailyTaskProgress.Subscribe(this, static (_, b) => b.Refresh()).AddTo(_subs);
        Refresh();
    }

    protected override void OnDestroy() => _subs.Dispose();

    /// <summary>The bar's share of the day's total score, as shown.</summary>
    public float Value => progress?.Value ?? 0f;

    /// <summary>Moves the bar and the number to today's score and refreshes the chests.</summary>
    public void Refresh()
    {
        var score = SeasonDailyModel.Instance.currentScore;
        // A total of zero gives an empty bar, and a score above the total stops at a full one. The
        // result is also published through GameConfig on the next line.
        var value = tatoalScore <= 0 ? 0f : Math.Clamp(score / tatoalScore, 0f, 1f);
        GameConfig.TaskDailyProgress = value;
        if (progress is not null)
        {
            // Ends a fill still running from an earlier refresh, so two tweens don't pull the bar
            // to different values.
            Tweens.Kill(progress);
            if (_shownScore < 0) progress.Value = value;
            else progress.DOValue(value, 0.6f).SetEase(Ease.OutCubic);
        }
        if (scoreText is not null)
        {
            var total = "/" + ((int)tatoalScore).ToString(CultureInfo.InvariantCulture);
            // Turns the -1 of the first refresh into 0. Later, with 20 shown, a score of 50 and a
            // total of 100, the text starts at 20/100 and counts to 50/100 in 0.6 seconds.
            var from = Math.Max(0, _shownScore);
            var shown = from;
            Tweens.Kill(scoreText);
            scoreText.Value = from.ToString(CultureInfo.InvariantCulture) + total;
            // The text is tested again inside the setter because the label may be destroyed while
            // the count is running. The label is the tween's target, which is how the kill above
            // finds it.
            Tween.To(() => shown, v => { shown = v; if (scoreText) scoreText.Value = v.ToString(CultureInfo.InvariantCulture) + total; }, score, _shownScore < 0 ? 0f : 0.6f)
                .SetTarget(scoreText);
        }
        // Stored last, since the bar and the count above both need the previous value. It holds
        // the target and not the number on screen, so a refresh during a count starts from that
        // target.
        _shownScore = score;
        RefreshChests();
    }

    public void RefreshChests()
    {
        // The returned answer is not needed here; the call is made because it rereads each chest's
        // state and repaints it.
        foreach (var chest in chests) chest.IsCanGetAwards();
    }

    /// <summary>A developer's shortcut: the key A adds 10 to today's score, in developer builds only.</summary>
    protected override void Update()
    {
        if (!Application.IsDeveloperBuild) return;
        if (Input.GetKeyDown(Key.A)) SeasonDailyModel.Instance.AddDailyTaskScore(10);
    }
}

/// <summary>A milestone chest of the score bar: claimable once today's score reaches it, with twice its items (the pass).</summary>
public sealed class SeasonDailyProgressItem : Behaviour
{
    public Image? icon, circle;
    public Text? count;
    public GameObject? finishImage;
    public Button? button;
    public DailyProgressType currentType;
    public SeasonDailyProgressConfigItem? currentItem;
    /// <summary>
    /// -1 until RefreshItem binds the chest. OnEnable and IsCanGetAwards test it, because the
    /// component can be enabled before it has a milestone.
    /// </summary>
    public int currentIndex = -1;
    public bool isCanGetRewards;
    public int state;

    public static SeasonDailyProgressItem Create(RectTransform parent, bool big)
    {
        var holder = UIBuilder.CreateRect(parent, big ? "BigProgressItem" : "ProgressItem");
        holder.WithAnchor(AnchorPreset.MiddleLeft).WithSize(10, 10);
        var item = holder.GameObject.AddComponent<SeasonDailyProgressItem>();
        var (button, circle, icon, count, claimed) = RowLook.ChestButton(holder, "Chest", big ? 96 : 76);
        circle.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        item.button = button;
        item.circle = circle;
        item.icon = icon;
        item.count = count;
        item.finishImage = claimed;
        button.OnClickDelayAsObservable().Subscribe(item, static (_, c) => c.OnClick());
        return item;
    }

    public void RefreshItem(int index)
    {
        var rows = SeasonDailyConfig.Instance.progress;
        if (index < 0 || index >= rows.Count) return;
        currentIndex = index;
        currentItem = rows[index];
        // The doubling here must match the one in GetAwards, or the label would promise a
        // different amount from the one paid: an item_count of 3 shows x6 and pays 6.
        if (count is not null) count.Value = "x" + (currentItem.item_count * 2).ToString(CultureInfo.InvariantCulture);
        currentType = TaskRewards.RewardKind(currentItem.reward_item);
        icon?.SetSource(TaskIcons.Reward(currentType));
        IsCanGetAwards();
    }

    public bool IsCanGetAwards()
    {
        if (currentIndex < 0) return false;
        // SetStatus writes the state field that the next line reads, so the two must stay in this
        // order.
        SetStatus(TaskRewards.DailyChestState(currentIndex));
        isCanGetRewards = state == TaskRewards.Claimable;
        return isCanGetRewards;
    }

    public void SetStatus(int con)
    {
        state = con;
        RowLook.Chest(circle, icon, finishImage, con);
        // Once claimed, the amount disappears and the tick is what remains.
        count?.GameObject.SetActive(con != TaskRewards.Claimed);
        if (con == TaskRewards.Claimable) StartShake();
        else StopShake();
    }

    public void OnClick()
    {
        // The check rereads the state before acting. A claimable chest opens its pop-up, one not
        // met shows a toast, and a claimed one does nothing.
        if (IsCanGetAwards())
        {
            GetAwards();
            IsCanGetAwards();
        }
        else if (state == TaskRewards.NotMet)
            Toast.Show(LocalizationManager.Localize("Need more score!"), E_toastType.down);
    }

    /// <summary>Opens the collect pop-up for the chest; the claim is marked when its items are paid.</summary>
    public void GetAwards()
    {
        if (currentItem is null) return;
        var key = TaskRewards.DailyChestClaimKey(currentIndex);
        // Stops here when the claim can't be begun, before any pop-up is opened or statistic sent.
        // The same key travels in the data, so the pop-up knows which claim to mark.
        if (!TaskRewards.BeginClaim(key)) return;
        var data = new GetSeasonAwardsData(currentItem.reward_xp, key) { source = TAPropGetType.DailyTask };
        data.AddSeasonData(new GetSeasonAwardsDataItem(currentItem.item_count * 2, currentType));
        UIManager.Instance?.ShowWindow<Panel_GetSeasonAwards>(new UIWindowContextData { ["type"] = data });
        StatisticManager.SendFireBaseStatistic("dailytask:reward", currentIndex.ToString(CultureInfo.InvariantCulture));
    }

    public void StartShake()
    {
        if (circle is null) return;
        // Clears an earlier shake first, so repeated refreshes of a claimable chest don't stack
        // tweens and each shake starts from a level angle.
        StopShake();
        RowLook.StartShake(circle.Transform);
    }

    public void StopShake()
    {
        if (circle is not null) RowLook.StopShake(circle.Transform);
    }

    protected override void OnEnable()
    {
        // An unbound chest is skipped; a bound one rereads its state, which also starts or stops
        // its shake to match.
        if (currentIndex >= 0) IsCanGetAwards();
    }

    protected override void OnDestroy() => StopShake();
}

/// <summary>The recycling lists of the task pages.</summary>
internal static class TaskLists
{
    public static RecyclingScrollView Build(RectTransform root, float rowHeight)
    {
        // The transparent image gives the viewport a surface of its own, so a drag can begin in
        // the gaps between rows.
        var view = UIBuilder.CreateImage(root, "Viewport", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var c = UIBuilder.CreateRect(view.RectTransform, "Content");
        // Anchored along the top edge with its pivot there, the content keeps the viewport's width
        // and grows downward from the first row. The zero size is just a start, before the list
        // has rows.
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = new Vector2(1, 1);
        c.Pivot = new Vector2(0.5f, 1);
        c.SizeDelta = Vector2.Zero;
        scroll.Content = c;
        var list = view.GameObject.AddComponent<RecyclingScrollView>();
        list.ItemsPerLine = 1;
        list.Spacing = 12;
        list.Padding = new RectOffset((int)UIStyle.Margin, (int)UIStyle.Margin, 0, 48);
        list.ControlCrossSize = true;
        list.ItemSize = rowHeight;
        return list;
    }
}

/// <summary>
/// Spares the callers a cast. It throws if the component sits on an object whose transform is not a
/// RectTransform, so use it on UI objects.
/// </summary>
internal static class TaskRectExtensions
{
    public static RectTransform RectTransform(this Behaviour b) => (RectTransform)b.Transform;
}
