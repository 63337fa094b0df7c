/*
 * Runs the daily chests: a bar with three chests, each chest's own state, and the window that pays
 * one out. A caller builds the bar, then calls InitRoot, RefreshDailyTask and StartSliderTween in
 * that order, since each uses what the one before it set. A tapped chest hands its kind, amounts
 * and a callback to the window. The window pays and calls back; the chest then stores its claim
 * and raises OnDailyTaskRewardEvent, on which the bar decides whether to slide away. Claims and
 * the finished-picture count are shared through Prefs, so every claim check reads them afresh.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Awards;
using Tintaro.Game.Progression.Story;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The bar of today's three chests on the finish screen and the story page: it fills with the pictures finished
/// today, and a chest whose threshold is reached can be claimed (a larger amount after a rewarded ad). It slides
/// in when built and out again when no chest is left to claim. Hidden while "DAILY_TASK_SWITCH" is not 1.
/// </summary>
public sealed class DailyTaskRoot : Behaviour
{
    public const string SwitchKey = "DAILY_TASK_SWITCH";
    /// <summary>
    /// Prefix of the claim keys: a chest's GameObject name, "0" to "2", is appended, and a stored 1
    /// means claimed.
    /// </summary>
    public const string ButtonTypeKey = "DAILY_TASK_BUTTON_TYPE";

    /// <summary>
    /// Set only once the chests exist and the day's rules are looked up, so a call of InitRoot that
    /// stopped at the switch can still do the full set-up later.
    /// </summary>
    public bool m_IsInit;
    public RectTransform? dailyTaskItemRoot;
    public RectTransform? sliderFill;
    /// <summary>
    /// The rules row of the current day; null when no row has that day, and RefreshDailyTask then
    /// leaves the chests as they are.
    /// </summary>
    public DayilyTask? m_dayilyTask;
    public readonly List<DailyTaskItem> iconList = new();
    public int currentDay;
    /// <summary>
    /// Read once in InitRoot to work out the bar's fill. The chests test the count kept in Prefs
    /// instead.
    /// </summary>
    public int currentDayFinishPicCount;
    /// <summary>
    /// Target of the fill as a share of the track's width: SetSliderValue sets it, StartSliderTween
    /// moves the bar to it.
    /// </summary>
    public float sliderValue;
    /// <summary>
    /// Kept so that a new run can stop the one before it; two tweens on the same rect would pull
    /// against each other.
    /// </summary>
    private Tween? _sliderTween, _slide;
    /// <summary>
    /// The part that slides; the root's own position is left to whoever placed the bar.
    /// </summary>
    private RectTransform? _body;

    /// <summary>All three chests of today were claimed ("DAILY_TASK_BUTTON_TYPE0".."2" all set).</summary>
    public static bool AllRewardsCollected() =>
        Prefs.GetInt(ButtonTypeKey + "0", 0) != 0 && Prefs.GetInt(ButtonTypeKey + "1", 0) != 0 && Prefs.GetInt(ButtonTypeKey + "2", 0) != 0;

    /// <summary>A bar under the parent.</summary>
    public static DailyTaskRoot Create(Transform parent)
    {
        var rect = UIBuilder.CreateRect(parent, "DailyTaskRoot");
        rect.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 96);
        // Inactive while it is built, so the component is enabled only after the fields below are
        // set.
        rect.GameObject.SetActive(false);
        var body = UIBuilder.CreatePanel(rect, "Body", UIStyle.Panel, 28);
        body.RectTransform.Stretch();
        UIStyle.AddShadow(body.RectTransform);
        var track = UIBuilder.CreatePill(body.RectTransform, "Track", UIStyle.Divider);
        // The track is as wide as the body less 70 on each side: 600 - 140 = 460.
        track.RectTransform.WithAnchor(AnchorPreset.StretchMiddle).WithSize(-2 * 70, 12).WithPosition(-10, -2);
        track.RaycastTarget = false;
        var fill = UIBuilder.CreatePill(track.RectTransform, "Fill", UIStyle.Accent);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        // With both offsets zero, the fill's width comes from AnchorMax.X alone: 0 is empty, 0.5
        // covers 230 of the track's 460.
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        fill.RectTransform.OffsetMin = fill.RectTransform.OffsetMax = Vector2.Zero;
        var chests = UIBuilder.CreateRect(track.RectTransform, "Chests");
        chests.Stretch();
        var root = rect.GameObject.AddComponent<DailyTaskRoot>();
        root._body = body.RectTransform;
        root.sliderFill = fill.RectTransform;
        root.dailyTaskItemRoot = chests;
        rect.GameObject.SetActive(true);
        return root;
    }

    /// <summary>
    /// Listens only while active. OnDisable must remove the same handler, or the event would keep
    /// calling a hidden or destroyed bar.
    /// </summary>
    protected override void OnEnable() => EventManager.OnDailyTaskRewardEvent += OnValidRewardFetch;

    protected override void OnDisable() => EventManager.OnDailyTaskRewardEvent -= OnValidRewardFetch;

    protected override void OnDestroy()
    {
        // Both tweens write to rects of this bar, so they end with it. The delayed call in
        // OnValidRewardFetch is not stopped here and tests IsDestroyed itself.
        _sliderTween?.Kill();
        _slide?.Kill();
    }

    /// <summary>
    /// Builds the chests, looks up the day's rules, reads the finished count and starts the slide
    /// in. The chests get their kinds and amounts later, from RefreshDailyTask.
    /// </summary>
    public void InitRoot()
    {
        // Parks the body 200 above its place, which gives the slide at the end of this method its
        // way down.
        if (_body is not null) _body.AnchoredPosition = new Vector2(0, 200);
        if (m_IsInit) return;
        currentDay = Math.Max(0, DateManager.GetDailyTaskDays());
        Log.Info("[daily]--------" + currentDay.ToString(CultureInfo.InvariantCulture));
        // The switch counts as on when nothing is stored, because the default is 1.
        if (Prefs.GetInt(SwitchKey, 1) != 1)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (dailyTaskItemRoot is not null)
            for (var i = 0; i < 3; i++)
            {
                var item = DailyTaskItem.Create(dailyTaskItemRoot, i);
                // A claim on one chest makes the bar recheck the offers of all its chests.
                item.ChangeRewardsCallBack = RefreshRewards;
                iconList.Add(item);
            }
        // Later days keep using row 3: day 5 becomes 3. Negative days were already raised to 0
        // above.
        currentDay = Math.Min(currentDay, 3);
        // Called for its effect, before the task list is read on the next line.
        DailyTaskConfigHelper.GetDailyTaskConfig();
        m_dayilyTask = DailyTaskConfigHelper.currentDayilyTaskList.m_dailyTask.FirstOrDefault(r => r.day == currentDay);
        m_IsInit = true;
        currentDayFinishPicCount = Colouring.Screens.PaintController.ReadDailyFinishList().plist.Count;
        _slide = _body?.DOAnchorPosY(0, 0.5f).SetEase(Ease.InQuint).SetTarget(_body);
    }

    /// <summary>
    /// Copies the day's rules onto the chests and works out the bar's target. The four lists run in
    /// parallel, one entry per chest, and the loop stops at the shortest, so a short list leaves
    /// the remaining chests untouched.
    /// </summary>
    public void RefreshDailyTask()
    {
        if (m_dayilyTask is null) return;
        var finish = DailyTaskConfigHelper.GetDailyItemConfig(currentDay, DailyItemConfigType.finishCount);
        var kinds = DailyTaskConfigHelper.GetDailyItemConfig(currentDay, DailyItemConfigType.item);
        var reward = DailyTaskConfigHelper.GetDailyItemConfig(currentDay, DailyItemConfigType.rewardCount);
        var rv = DailyTaskConfigHelper.GetDailyItemConfig(currentDay, DailyItemConfigType.rvRewardCount);
        for (var i = 0; i < kinds.Count && i < iconList.Count && i < finish.Count && i < reward.Count && i < rv.Count; i++)
        {
            var chest = iconList[i];
            chest.day = currentDay;
            // Puts back the configured kind even if ChangeReawards had swapped it;
            // RefreshRedPoint, at the end of this pass, decides the swap anew.
            chest.m_type = (DailyTaskType)kinds[i];
            chest.finishPicCount = finish[i];
            chest.awardsCount = reward[i];
            chest.rvAwardsCount = rv[i];
            // Must follow the assignments above, since the texts are made from m_type and
            // finishPicCount as well as the amount.
            chest.RefreshTextCount(reward[i]);
            chest.RefreshRedPoint();
        }
        SetSliderValue(finish);
    }

    /// <summary>
    /// Sets the fill's target and places the chests along the track. It needs three thresholds;
    /// with fewer, the target and the places stay as they were. The bar itself does not move until
    /// StartSliderTween.
    /// </summary>
    public void SetSliderValue(IReadOnlyList<int> f)
    {
        if (f.Count < 3) return;
        sliderValue = DailyChestRules.SliderValue(f, currentDayFinishPicCount);
        // These places are fixed whatever the thresholds are, with the third chest at the track's
        // right end. They replace the even spacing given by DailyTaskItem.Create.
        float[] at = { DailyChestRules.First, DailyChestRules.Second, 1f };
        for (var i = 0; i < iconList.Count && i < 3; i++)
            ((RectTransform)iconList[i].Transform).AnchorMin = ((RectTransform)iconList[i].Transform).AnchorMax = new Vector2(at[i], 0.5f);
    }

    /// <summary>The bar fills from 0 to today's value (1 s below half, else 1.5 s), then the chests are checked.</summary>
    public void StartSliderTween()
    {
        _sliderTween?.Kill();
        if (sliderFill is null) { OnValidRewardFetch(); return; }
        var fill = sliderFill;
        // Starts from the fill's present width, so a restarted tween goes on from where the last
        // one stopped.
        _sliderTween = Tween.To(() => fill.AnchorMax.X, v => fill.AnchorMax = new Vector2(v, 1), sliderValue, sliderValue < 0.5f ? 1f : 1.5f)
            .SetTarget(fill).OnComplete(OnValidRewardFetch);
    }

    /// <summary>
    /// Runs from a chest's claim after the award is paid, as that award can change the VIP or
    /// no-ads state the offers depend on.
    /// </summary>
    public void RefreshRewards()
    {
        foreach (var chest in iconList) chest.ChangeReawards(false);
    }

    /// <summary>Keeps the bar while a chest can be claimed; otherwise slides it out half a second later.</summary>
    public void OnValidRewardFetch()
    {
        // Tested at once, before the wait; the delayed step acts on this answer and does not test
        // again.
        var any = iconList.Any(c => c.ChargeIsCanGetRewards());
        Tween.DelayedCall(0.5f, () =>
        {
            // The bar may have been destroyed during the half second, and its body must then not
            // be touched.
            if (IsDestroyed || any || _body is null) return;
            // The slide in may still be running and would fight the slide out.
            _slide?.Kill();
            _slide = _body.DOAnchorPosY(200, 0.5f).SetEase(Ease.InQuint).SetTarget(_body)
                .OnComplete(() => { if (!IsDestroyed) GameObject.SetActive(false); });
        }, ignoreTimeScale: true).SetTarget(this);
    }
}

/// <summary>One chest of the bar: its kind, amount and threshold; a red point and a wobble while it can be claimed.</summary>
public sealed class DailyTaskItem : Behaviour
{
    public Button? btn;
    public Image? icon, redPoint;
    public Text? countText, finshText, kindText;
    /// <summary>
    /// index counts from 1 and goes into the statistics, while the GameObject's name counts from 0
    /// and goes into the claim key: the first chest has index 1 and key "DAILY_TASK_BUTTON_TYPE0".
    /// </summary>
    public int rvAwardsCount, awardsCount, finishPicCount, index, day;
    /// <summary>
    /// The kind now on offer, which ChangeReawards may have swapped for the configured one.
    /// </summary>
    public DailyTaskType m_type;
    public Action? ChangeRewardsCallBack;
    private Wobble? _wobble;

    protected override void Awake()
    {
        // The kind is read at the tap, not here, so a later swap is what the player gets.
        btn?.OnClickDelayAsObservable().Subscribe(this, static (_, c) => c.OnClick(c.m_type));
        if (icon is not null) _wobble = icon.GameObject.AddComponent<Wobble>();
        if (_wobble is not null) _wobble.Enabled = false;
    }

    /// <summary>
    /// The label also makes the localization key once its spaces are removed: "No ads" is looked up
    /// as "DailyChest.Noads".
    /// </summary>
    public static string KindLabel(DailyTaskType type) => type switch
    {
        DailyTaskType.hint => "Hints",
        DailyTaskType.paint => "Buckets",
        DailyTaskType.ad => "No ads",
        _ => "VIP",
    };

    public void RefreshTextCount(int n)
    {
        if (countText is not null) countText.Value = DailyChestRules.CountText(m_type, n);
        if (finshText is not null) finshText.Value = finishPicCount.ToString(CultureInfo.InvariantCulture);
        if (kindText is not null) kindText.Value = LocalizationManager.Localize("DailyChest." + KindLabel(m_type).Replace(" ", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tests the stored claim and today's count in Prefs against the threshold. It is more than a
    /// query: the first time a kind is found claimable it also sends a statistic and saves a mark.
    /// </summary>
    public bool ChargeIsCanGetRewards()
    {
        var claimed = Prefs.GetInt(DailyTaskRoot.ButtonTypeKey + GameObject.Name, 0) == 1;
        if (!DailyChestRules.Claimable(claimed, Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 0), finishPicCount)) return false;
        // The mark is kept per kind, so the repeated checks made by the bar, the red point and the
        // tap do not send the statistic again while it is set.
        var mark = AppConst.ISTODAY_SEND_STATICS + ((int)m_type).ToString(CultureInfo.InvariantCulture);
        if (Prefs.GetInt(mark, 0) != 1)
        {
            Analytics.StatisticManager.SendGAStatistic("daily_task:day" + day.ToString(CultureInfo.InvariantCulture) + "task:" + ((int)m_type).ToString(CultureInfo.InvariantCulture), 0);
            Prefs.SetInt(mark, 1);
            Prefs.Save();
            Log.Info("[send daily_task------] day:" + day.ToString(CultureInfo.InvariantCulture) + "type:" + ((int)m_type).ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    /// <summary>
    /// Brings the red point, wobble and colour in line with the claim state, then lets the offer
    /// swap if needed.
    /// </summary>
    public void RefreshRedPoint()
    {
        var claimable = ChargeIsCanGetRewards();
        redPoint?.GameObject.SetActive(claimable);
        if (claimable) StartTween();
        else
        {
            // Threshold reached but not claimable: the icon takes the same colour that
            // RefreshRewards gives a chest just claimed.
            if (Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 0) >= finishPicCount && icon is not null) icon.Color = UIStyle.Divider;
            StopTween();
        }
        ChangeReawards(false);
    }

    /// <summary>
    /// Asks DailyChestRules.Offer which kind and amounts fit the player's VIP or no-ads state. When
    /// the kind stays the same, the amounts and texts are left alone; otherwise all three fields
    /// change together, then the texts.
    /// </summary>
    public void ChangeReawards(bool changeNow)
    {
        var state = VIPManager.Instance.playerStateValue;
        var (type, count, rv) = DailyChestRules.Offer(m_type, awardsCount, rvAwardsCount, finishPicCount,
            ChargeIsCanGetRewards(), state.vip.CurrentValue || state.noAds.CurrentValue);
        if (type == m_type) return;
        m_type = type;
        awardsCount = count;
        rvAwardsCount = rv;
        RefreshTextCount(count);
    }

    public void StartTween()
    {
        if (_wobble is not null) _wobble.Enabled = true;
    }

    public void StopTween()
    {
        if (_wobble is not null) _wobble.Enabled = false;
    }

    /// <summary>
    /// Opens the award window for a claimable chest. Nothing is stored here: the chest counts as
    /// claimed only when the window calls RefreshRewards back.
    /// </summary>
    public void OnClick(DailyTaskType type)
    {
        if (!ChargeIsCanGetRewards()) return;
        UIManager.Instance?.ShowWindow<Panel_AwardsView>(new UIWindowContextData
        {
            ["type"] = type,
            ["count"] = awardsCount,
            ["rvCount"] = rvAwardsCount,
            ["index"] = index,
            [Panel_AwardsView.CallbackKey] = (Action<DailyTaskType>)RefreshRewards,
        });
        StopTween();
    }

    /// <summary>
    /// Called by the window once the award is paid: updates the offers, stores the claim, dims the
    /// chest and tells the bar.
    /// </summary>
    public void RefreshRewards(DailyTaskType type)
    {
        ChangeRewardsCallBack?.Invoke();
        Prefs.SetInt(DailyTaskRoot.ButtonTypeKey + GameObject.Name, 1);
        Prefs.Save();
        redPoint?.GameObject.SetActive(false);
        if (icon is not null) icon.Color = UIStyle.Divider;
        // Raised after the claim is stored, because the bar's handler reads the claims again.
        // Raised earlier, it would still find this chest claimable and stay on screen.
        EventManager.OnDailyTaskRewardEvent.Invoke();
    }

    public static DailyTaskItem Create(RectTransform parent, int slot)
    {
        // The name is the slot number and doubles as the suffix of the claim key, so renaming the
        // object would lose track of stored claims.
        var rt = UIBuilder.CreateRect(parent, slot.ToString(CultureInfo.InvariantCulture));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.3f * (slot + 1), 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(84, 84);
        rt.AnchoredPosition = new Vector2(0, 8);
        // Inactive until the fields are set: Awake uses btn and icon, and would find them null if
        // it ran at AddComponent.
        rt.GameObject.SetActive(false);
        var box = UIBuilder.CreatePanel(rt, "Icon", UIStyle.Gold, 18);
        box.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(76, 60).WithPosition(0, 4);
        var btn = box.GameObject.AddComponent<Button>();
        var kind = UIStyle.CreateText(box.RectTransform, "Kind", "", UIStyle.CaptionSize - 4, UIStyle.TextPrimary, UIStyle.SemiBold);
        kind.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 26).WithPosition(0, -4);
        kind.RaycastTarget = false;
        var count = UIStyle.CreateText(box.RectTransform, "Count", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.Bold);
        count.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, 30).WithPosition(0, 4);
        count.RaycastTarget = false;
        var red = UIBuilder.CreateImage(rt, "RedPoint", UIStyle.Accent, UISprites.Circle());
        red.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(18, 18).WithPosition(36, 32);
        red.RaycastTarget = false;
        var finish = UIStyle.CreateText(rt, "Threshold", "", UIStyle.CaptionSize - 2, UIStyle.TextSecondary, UIStyle.SemiBold);
        finish.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(84, 24).WithPosition(0, -14);
        finish.RaycastTarget = false;
        var item = rt.GameObject.AddComponent<DailyTaskItem>();
        item.btn = btn;
        item.icon = box;
        item.redPoint = red;
        item.countText = count;
        item.kindText = kind;
        item.finshText = finish;
        item.index = slot + 1;
        rt.GameObject.SetActive(true);
        return item;
    }
}

/// <summary>
/// A claimed daily chest's window: the normal amount for "Claim", the close button or the back key; the larger
/// amount after a rewarded ad (a failed ad still gives the normal amount). A chest whose window was opened is never
/// left unclaimed.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_AwardsView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/Panel_AwardsView";
    /// <summary>The show-data key of the chest's callback after the award.</summary>
    public const string CallbackKey = "onGetRewards";
    /// <summary>
    /// JSON text sent unchanged with the "spend_virtual_currency" event of a claim by ad.
    /// </summary>
    public const string SpendValue = "{\"item_name\":\"Task\",\"virtual_currency_name\":\"rv\",\"value\":\"1\"}";

    public Text? rvAwardsCount, awawdsCount, kindText;
    public Button? closeBtn, claimBtn;
    public AdsButtonObservable? watchAdsBtn;
    public RectTransform? bg;
    public int m_itemIndex;
    public DailyTaskType m_dailyTaskType;
    public int normalCount, rvCount;
    public Action<DailyTaskType>? OnGetRewards;
    private readonly CompositeDisposable _forLife = new();
    /// <summary>
    /// Allows one payment per showing; OnBeforeShow clears it.
    /// </summary>
    private bool _granted;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        // The ad stream has two ends: a watched ad pays the larger amount, a completion with a
        // failure pays the normal one. A completion without failure pays nothing by itself.
        watchAdsBtn?.OnClickAdObservable().Subscribe(this,
            static (_, w) => w.OnAdClaim(),
            static (r, w) => { if (r.IsFailure) w.ClaimNormal(); }).AddTo(_forLife);
        claimBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.ClaimNormal()).AddTo(_forLife);
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.ClaimNormal()).AddTo(_forLife);
    }

    protected override void OnDestroyWindow() => _forLife.Dispose();

    /// <summary>
    /// Null data, or a value that is not an int, gives 0.
    /// </summary>
    private static int Int(UIWindowContextData? d, string key) => d?[key] is int v ? v : 0;

    /// <summary>
    /// Takes over the chest's data for this showing. Without a valid kind it falls back to hints,
    /// and the amounts fall back to 0.
    /// </summary>
    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _granted = false;
        m_dailyTaskType = showData?["type"] is DailyTaskType t ? t : DailyTaskType.hint;
        normalCount = Int(showData, "count");
        rvCount = Int(showData, "rvCount");
        m_itemIndex = Int(showData, "index");
        OnGetRewards = showData?[CallbackKey] as Action<DailyTaskType>;
        RefreshAwards(m_dailyTaskType, normalCount, rvCount);
    }

    public void RefreshAwards(DailyTaskType type, int count, int rv)
    {
        if (rvAwardsCount is not null) rvAwardsCount.Value = "+" + DailyChestRules.CountText(type, rv);
        if (awawdsCount is not null) awawdsCount.Value = "+" + DailyChestRules.CountText(type, count);
        if (kindText is not null) kindText.Value = LocalizationManager.Localize("DailyChest." + DailyTaskItem.KindLabel(type).Replace(" ", "", StringComparison.Ordinal));
    }

    private void OnAdClaim()
    {
        Analytics.StatisticManager.SendFireBaseStatistic("spend_virtual_currency", SpendValue);
        Grant(rvCount);
        Analytics.StatisticManager.SendGAStatistic("RV_task" + m_itemIndex.ToString(CultureInfo.InvariantCulture), 0);
    }

    public void ClaimNormal() => Grant(normalCount);

    /// <summary>
    /// The one way to a payment for the ad, the claim and close buttons and the back key. After an
    /// ad has paid, a tap on close while the window goes away does nothing.
    /// </summary>
    private void Grant(int count)
    {
        if (_granted) return;
        // Set before hiding and paying, so a claim that arrives during either step finds it
        // already set.
        _granted = true;
        Hide();
        GetDailyTaskAwards(count);
    }

    /// <summary>Pays the chest: hints, buckets, or hours of no ads or VIP.</summary>
    public void GetDailyTaskAwards(int count)
    {
        // The count means pieces for hints and buckets, hours for the other two. The once-only
        // guard is in Grant; this method pays on each call.
        switch (m_dailyTaskType)
        {
            case DailyTaskType.hint:
                Colouring.Engine.HintTwiceModel.Instance.AddHintCount(count);
                Analytics.StatisticManager.SendTAPropGetEvent(Analytics.TAPropGetType.DailyTask, Analytics.TAPropType.Hint, count);
                break;
            case DailyTaskType.paint:
                Colouring.Engine.PaintBucketModel.Instance.ChangeBucket(count);
                Analytics.StatisticManager.SendTAPropGetEvent(Analytics.TAPropGetType.DailyTask, Analytics.TAPropType.Bucket, count);
                break;
            case DailyTaskType.ad:
                VIPManager.Instance.AddNoadsOverTime(count);
                break;
            case DailyTaskType.vip:
                VIPManager.Instance.AddVipOverTime(count);
                break;
        }
        // Comes last, so the chest is marked claimed only after the payment and its recheck of the
        // offers sees any VIP or no-ads time just added.
        OnGetRewards?.Invoke(m_dailyTaskType);
    }

    /// <summary>
    /// The back key claims too, so leaving the window this way still pays the chest.
    /// </summary>
    protected override void OnAndroidBackDown() => ClaimNormal();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// Runs as the assembly loads, so the template is known under Path before a chest asks for the
    /// window.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    /// <summary>
    /// Builds the window's objects in code and wires them to the component's fields. The kind and
    /// amounts stay empty here, as RefreshAwards fills them at each showing.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_AwardsView", 560, 560);
        var w = root.GameObject.AddComponent<Panel_AwardsView>();
        w.bg = panel;
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("DailyChest.Title"), -56);
        var box = UIBuilder.CreatePanel(panel, "Chest", UIStyle.Gold, 24);
        box.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(150, 130).WithPosition(0, -130);
        w.kindText = UIStyle.CreateText(box.RectTransform, "Kind", "", UIStyle.CaptionSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        w.kindText.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 36).WithPosition(0, -10);
        w.awawdsCount = UIStyle.CreateText(box.RectTransform, "Count", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        w.awawdsCount.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, 60).WithPosition(0, 12);
        var watch = PopupWindows.AddBottomButton(panel, "Watch", "", UIStyle.Accent, Color.White, 0, 136, 440);
        // The button's own label serves as the ad amount, which is why it was created with an
        // empty text. Inactive children are included so the label is found even if it is not
        // active yet.
        w.rvAwardsCount = watch.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        var ads = watch.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = watch;
        ads.adsType = AdsPlacementType.RV_rewardview;
        w.watchAdsBtn = ads;
        w.claimBtn = PopupWindows.AddBottomButton(panel, "Claim", LocalizationManager.Localize("DailyChest.Claim"), UIStyle.Background, UIStyle.TextPrimary, 0, 32, 440, 80);
        w.closeBtn = UIStyle.CreateButton(panel, "Close", "×", UIStyle.Background, UIStyle.TextPrimary, 72, 72);
        w.closeBtn.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-20, -20);
        return PopupWindows.Finish(root);
    }
}
