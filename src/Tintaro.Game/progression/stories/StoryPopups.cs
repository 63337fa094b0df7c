/*
 * Builds and runs the two album pop-ups, the completion reward and the star rating. A module
 * initializer registers a template builder for each window; the builders create the object tree
 * and fill the fields that the window code later reads. On opening, a window looks up the record
 * of the album in EventManager.AlbumId through StoryModel and sets its controls from it. Reward
 * taps and paid-out ads go to StoryModel, which saves and pays, and the window then redraws from
 * the same record object. The rating window stores nothing itself: it sends the score out through
 * an event.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Progression.Story;

/// <summary>
/// The completion reward of a fully played album, in the form the remote value "StoryRewardType" picks:
/// Single, a free 20 % of the diamonds or all of them after a rewarded ad; More, three chests of which one
/// opens for free and the others after a rewarded ad. Rebuilt from the album's record each time it opens.
/// </summary>
[UIResPath(Path)]
public sealed class StoryRewardView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/StoryRewardView";

    public RectTransform? bg;
    public Button? closeBtn, getNormalDimond;
    public AdsButton? getAllRewardBtn, getAllDiamond;
    /// <summary>
    /// Ordered by slot: a chest's place in this list must equal its rewardIndex, because both
    /// InitMore and OnGetAllReward find chests by that number.
    /// </summary>
    public readonly List<StoryRewardItem> storyRewardItems = new();
    public Text? rvDiamond, freeDiamond;
    public RectTransform? singleRoot, moreRoot;
    /// <summary>
    /// The model's live record, not a copy. Flags and chest rewards that StoryModel sets during a
    /// claim show up here at once, and RefreshUI and the checks on taken chests depend on that.
    /// </summary>
    public StoryItemData? storyItemData;
    /// <summary>
    /// Number of picture ids in the album, or 0 when the album is not found; the diamond total and
    /// the chest amounts are worked out from it.
    /// </summary>
    public int albumNum;
    public int allRewardDiamond;
    public AlbumStoryRewardType albumStoryRewardType;
    /// <summary>The random numbers the chests draw (tests replace them).</summary>
    internal static Func<double> Random01 = static () => System.Random.Shared.NextDouble();
    /// <summary>
    /// The upper bound of Next is exclusive, so this draws 1, 2 or 3 and never 0, the number of
    /// Diamond.
    /// </summary>
    internal static Func<int> RandomKind = static () => System.Random.Shared.Next(1, 4);

    private readonly CompositeDisposable _subs = new();

    /// <summary>
    /// Puts the real random sources back on a framework reset, so a replacement set by one test
    /// does not leak into the next.
    /// </summary>
    static StoryRewardView() => FrameworkReset.Register(static () =>
    {
        Random01 = static () => System.Random.Shared.NextDouble();
        RandomKind = static () => System.Random.Shared.Next(1, 4);
    });

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    /// <summary>
    /// Read again at each use, while the record and the totals are taken once in OnInit. The two
    /// match only as long as EventManager.AlbumId stays the same while the window is open.
    /// </summary>
    private int Album => EventManager.AlbumId;

    /// <summary>
    /// The record, albumNum and allRewardDiamond must be set before InitMore or InitSingle runs,
    /// since both build their display from them.
    /// </summary>
    protected override void OnInit()
    {
        StatisticManager.SendTAStoryRewardEvent(Album, false, false);
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Close(true)).AddTo(_subs);
        getNormalDimond?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnGetNormalDiamond()).AddTo(_subs);
        // These handlers are attached with +=, outside _subs, so OnDestroyWindow has to detach
        // them one by one.
        if (getAllRewardBtn is not null) getAllRewardBtn.adsReward += OnGetAllReward;
        if (getAllDiamond is not null) getAllDiamond.adsReward += OnGetAllDiamond;
        // The cast accepts any number. A value that is neither Single nor More hides both roots
        // and runs neither set-up, leaving only the card with its title and close button.
        albumStoryRewardType = (AlbumStoryRewardType)GameConfig.StoryRewardType;
        singleRoot?.GameObject.SetActive(albumStoryRewardType == AlbumStoryRewardType.Single);
        moreRoot?.GameObject.SetActive(albumStoryRewardType == AlbumStoryRewardType.More);
        storyItemData = StoryModel.Instance.GetStoryData(Album);
        albumNum = SODataManager.Instance?.GetAlbumUrlModel(Album)?.ids.Count ?? 0;
        allRewardDiamond = StoryRewards.TotalDiamonds(albumNum);
        if (albumStoryRewardType == AlbumStoryRewardType.More) InitMore();
        else if (albumStoryRewardType == AlbumStoryRewardType.Single) InitSingle();
    }

    protected override void OnDestroyWindow()
    {
        if (getAllRewardBtn is not null) getAllRewardBtn.adsReward -= OnGetAllReward;
        if (getAllDiamond is not null) getAllDiamond.adsReward -= OnGetAllDiamond;
        _subs.Dispose();
    }

    // ---- single -------------------------------------------------------------------------------------

    private void InitSingle()
    {
        if (rvDiamond is not null) rvDiamond.Value = "x" + allRewardDiamond.ToString(CultureInfo.InvariantCulture);
        if (freeDiamond is not null) freeDiamond.Value = "x" + StoryRewards.FreeDiamonds(allRewardDiamond).ToString(CultureInfo.InvariantCulture);
        RefreshUI();
    }

    /// <summary>
    /// Derives the buttons from the two flags: with nothing taken both show, after the free part
    /// only the ad button is left, and after the ad part neither is.
    /// </summary>
    private void RefreshUI()
    {
        var d = storyItemData!;
        getAllDiamond?.GameObject.SetActive(!d.isFetchAllDiamond);
        getNormalDimond?.GameObject.SetActive(!d.isFetchAllDiamond && !d.isFetchFreeDiamond);
    }

    /// <summary>
    /// The model sets isFetchFreeDiamond on the shared record before returning, so the RefreshUI
    /// below hides this button and the free part is not offered again.
    /// </summary>
    public void OnGetNormalDiamond()
    {
        var granted = StoryModel.Instance.FetchDiamondReward(Album, FetchDiamondType.Free, allRewardDiamond);
        Toast.Show(LocalizationManager.Localize("get_diamond", granted), E_toastType.down, 1f);
        RefreshUI();
    }

    /// <summary>
    /// Runs when the ad pays out. The model grants the whole total if the free part was not taken,
    /// otherwise only the rest, so the toast shows the returned number instead of allRewardDiamond.
    /// </summary>
    public void OnGetAllDiamond()
    {
        var granted = StoryModel.Instance.FetchDiamondReward(Album, FetchDiamondType.Rv, allRewardDiamond);
        Toast.Show(LocalizationManager.Localize("get_diamond", granted), E_toastType.down, 1f);
        RefreshUI();
        EventManager.OnFetchAllStoryRewardEvent.Invoke();
        Close(true);
    }

    // ---- three chests -------------------------------------------------------------------------------

    private void InitMore()
    {
        var taken = storyItemData!.storyRewardItems;
        for (var i = 0; i < storyRewardItems.Count; i++)
        {
            var chest = storyRewardItems[i];
            chest.index = i;
            // A chest's tap handler does nothing while owner is null, so chests react only after
            // this assignment.
            chest.owner = this;
            // Matched by slot, not by list order: if the only record has rewardIndex 2, the third
            // chest is drawn open and the first two stay closed.
            var record = taken.FirstOrDefault(r => r.rewardIndex == i);
            if (record is not null) chest.InitRewardData(record);
        }
        getAllRewardBtn?.GameObject.SetActive(taken.Count < 3);
    }

    /// <summary>A tap on a chest: opens it when none of the album's chests is open yet.</summary>
    public void OnGetReward(StoryRewardItem chest)
    {
        // Only the first chest is free. FetchReward below adds its record to this same list, so
        // the count becomes 1 and later taps stop here.
        if (storyItemData!.storyRewardItems.Count > 0) return;
        var record = StoryRewards.TapChest(albumNum, chest.index, Random01(), RandomKind());
        chest.InitRewardData(record);
        StoryModel.Instance.FetchReward(Album, record);
        Log.Info($"[story] chest {chest.index} opened: {record.type} x{record.count}");
    }

    /// <summary>The rewarded ad paid out: the closed chests open.</summary>
    public void OnGetAllReward()
    {
        // Hidden before the count check, so the button goes away even when there is nothing left
        // to open.
        getAllRewardBtn?.GameObject.SetActive(false);
        var taken = storyItemData!.storyRewardItems;
        if (taken.Count > 2) return;
        // RandomKind is drawn once for the whole call, not once per chest.
        var records = StoryRewards.RemainingChests(albumNum, taken, RandomKind());
        // The bounds check limits only what is drawn; a record whose slot has no chest on screen
        // is still stored and paid by FetchReward.
        foreach (var r in records)
            if (r.rewardIndex < storyRewardItems.Count) storyRewardItems[r.rewardIndex].InitRewardData(r);
        StoryModel.Instance.FetchReward(Album, records);
        EventManager.OnFetchAllStoryRewardEvent.Invoke();
    }

    protected override void OnAndroidBackDown() => Close(true);

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// Registers both windows' templates when the module loads, before either can be opened.
    /// Calling this static method also triggers the static constructor above, so the reset hook is
    /// in place from then on.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        PopupWindows.RegisterTemplate(Path, BuildTemplate);
        PopupWindows.RegisterTemplate(RateStoryView.Path, RateStoryView.BuildTemplate);
    }

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("StoryRewardView", 640, 640);
        var shade = UIBuilder.CreateImage(root, "Shade", new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Stretch();
        // The shade is created after the card; moving it to first place in the sibling order keeps
        // it behind the card instead of over it.
        shade.Transform.SetAsFirstSibling();
        PopupWindows.AddTitle(card, LocalizationManager.Localize("StoryReward.Title"), -60);
        var w = root.GameObject.AddComponent<StoryRewardView>();
        w.bg = card;
        w.closeBtn = UIStyle.CreateButton(card, "Close", "×", UIStyle.Background, UIStyle.TextPrimary, 72, 72);
        w.closeBtn.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-20, -20);

        var more = UIBuilder.CreateRect(card, "More");
        more.Stretch();
        w.moreRoot = more;
        // Added in slot order 0, 1, 2, which keeps list position and rewardIndex equal.
        for (var i = 0; i < 3; i++) w.storyRewardItems.Add(StoryRewardItem.Create(more, i));
        var all = PopupWindows.AddBottomButton(more, "OpenAll", "▶ " + LocalizationManager.Localize("StoryReward.OpenAll"), UIStyle.Accent, Color.White, 0, 40, 520);
        w.getAllRewardBtn = all.GameObject.AddComponent<AdsButton>();
        w.getAllRewardBtn.adsBtn = all;
        w.getAllRewardBtn.adsType = AdsPlacementType.RV_rewardview;
        w.getAllRewardBtn.m_canReplay = false;

        var single = UIBuilder.CreateRect(card, "Single");
        single.Stretch();
        w.singleRoot = single;
        var icon = UIBuilder.CreateImage(single, "Diamond", UIStyle.Accent, LibraryIcons.Diamond(120));
        icon.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(120, 120).WithPosition(0, -150);
        // The label starts empty; InitSingle writes the amount through rvDiamond, and likewise
        // through freeDiamond for the free button below.
        var rvAll = PopupWindows.AddBottomButton(single, "AllDiamonds", "", UIStyle.Accent, Color.White, 0, 150, 520);
        w.rvDiamond = rvAll.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        w.getAllDiamond = rvAll.GameObject.AddComponent<AdsButton>();
        w.getAllDiamond.adsBtn = rvAll;
        w.getAllDiamond.adsType = AdsPlacementType.RV_rewardview;
        w.getAllDiamond.m_canReplay = false;
        w.getNormalDimond = PopupWindows.AddBottomButton(single, "FreeDiamonds", "", UIStyle.Background, UIStyle.TextPrimary, 0, 40, 520, 88);
        w.freeDiamond = w.getNormalDimond.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        return PopupWindows.Finish(root);
    }
}

/// <summary>One chest of the reward pop-up: wobbles while closed; once opened shows its kind and amount.</summary>
public sealed class StoryRewardItem : Behaviour
{
    public Button? getRewardBtn;
    public Text? rewardNum, rewardKind;
    public Image? lid;
    public int index;
    /// <summary>
    /// Null while the chest is closed; IsOpen is derived from this alone.
    /// </summary>
    public StoryRewardData? storyRewardData;
    public StoryRewardView? owner;
    private Wobble? _wobble;

    /// <summary>
    /// Needs getRewardBtn to be set already, otherwise the chest gets neither its tap handler nor
    /// its wobble. The owner is looked up at each tap, so it may be assigned later.
    /// </summary>
    protected override void Awake()
    {
        getRewardBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, c) => c.owner?.OnGetReward(c));
        if (getRewardBtn is not null) _wobble = getRewardBtn.GameObject.AddComponent<Wobble>();
    }

    public bool IsOpen => storyRewardData is not null;

    /// <summary>
    /// Display only: it neither saves nor pays. That lets InitMore use it for rewards taken earlier
    /// as well as for chests opened just now.
    /// </summary>
    public void InitRewardData(StoryRewardData record)
    {
        storyRewardData = record;
        if (rewardKind is not null) rewardKind.Value = record.type.ToString();
        if (rewardNum is not null) rewardNum.Value = "x" + record.count.ToString(CultureInfo.InvariantCulture);
        if (lid is not null) lid.Color = UIStyle.Background;
        if (_wobble is not null) _wobble.Enabled = false;
    }

    public static StoryRewardItem Create(RectTransform parent, int slot)
    {
        var holder = UIBuilder.CreateRect(parent, "Chest" + slot.ToString(CultureInfo.InvariantCulture));
        // Slots 0, 1 and 2 land at x = -190, 0 and 190; at 170 wide, that leaves a gap of 20
        // between chests.
        holder.WithAnchor(AnchorPreset.TopCenter).WithSize(170, 230).WithPosition((slot - 1) * 190, -150);
        // Kept inactive while it is assembled, so that Awake does not run on AddComponent but only
        // after the fields are filled and the holder is activated again.
        holder.GameObject.SetActive(false);
        var box = UIBuilder.CreatePanel(holder, "Box", UIStyle.Gold, 24);
        box.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(150, 150).WithPosition(0, 0);
        var btn = box.GameObject.AddComponent<Button>();
        var kind = LibraryLook.Label(box.RectTransform, "Kind", "?", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold);
        kind.RectTransform.Stretch();
        var num = LibraryLook.Label(holder, "Count", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        num.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(170, 60).WithPosition(0, 0);
        var item = holder.GameObject.AddComponent<StoryRewardItem>();
        item.getRewardBtn = btn;
        item.rewardKind = kind;
        item.rewardNum = num;
        item.lid = box;
        holder.GameObject.SetActive(true);
        return item;
    }
}

/// <summary>
/// The album's rating: the cover, a title, five stars and a commit button. Committing with no star only
/// spins the hint; closing by any way tells the album window the rating is over.
/// </summary>
[UIResPath(Path)]
public sealed class RateStoryView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/RateStoryView";

    public RectTransform? bg, fireStarTarget;
    public Button? commitBtn, closeBtn;
    public readonly List<Button> stars = new();
    public UrlImage? iconImage;
    public Text? title;
    /// <summary>
    /// Stars currently chosen, 0 to 5; 0 means none and blocks the commit.
    /// </summary>
    public int score;
    private readonly CompositeDisposable _subs = new();
    /// <summary>
    /// Set by the first close and not reset, so each later call to CloseView returns early.
    /// </summary>
    private bool _closing;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        commitBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.commitCommandHandle()).AddTo(_subs);
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);
        for (var i = 0; i < stars.Count; i++)
        {
            // A copy for the lambda: a for loop has one shared i, so without it each star would
            // read the final value, 5 + 1 = 6, which is clamped to five stars.
            var n = i + 1;
            stars[i].OnClick.AddListener(() => rateCommandHandle(n));
        }
        var album = EventManager.AlbumId;
        // Starts from the stored rating, so an album rated before opens with its stars lit and can
        // be committed at once; an unrated one starts at 0.
        rateCommandHandle(StoryModel.Instance.GetStoryData(album).rateScore);
        iconImage?.Load(SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(album)?.cover);
    }

    protected override void OnDestroyWindow() => _subs.Dispose();

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        if (title is not null) title.Value = LocalizationManager.Localize(showData?.name ?? "Rate this story");
    }

    /// <summary>
    /// Clamps, then repaints the whole row: a value of 3 colours stars 0, 1 and 2 gold and returns
    /// 3 and 4 to the divider colour. Nothing is saved until the commit.
    /// </summary>
    public void rateCommandHandle(int value)
    {
        score = Math.Clamp(value, 0, 5);
        for (var i = 0; i < stars.Count; i++)
            stars[i].GameObject.GetComponentInChildren<Text>(includeInactive: true)!.Color = i < score ? UIStyle.Gold : UIStyle.Divider;
    }

    public void commitCommandHandle()
    {
        if (score == 0)
        {
            // The angle is put back to zero at the end so that the next empty commit can turn from
            // 0 to 360 again.
            fireStarTarget?.DOLocalRotateZ(360f, 0.4f).SetUpdate(true).OnComplete(() => fireStarTarget.LocalEulerAngles = Vector3.Zero);
            return;
        }
        // The score is sent before CloseView, so listeners receive it ahead of the event that says
        // the rating is finished.
        EventManager.OnAlbumStoryRateEvent.Invoke(score);
        Log.Info($"[story] album rated {score}");
        CloseView();
    }

    /// <summary>
    /// The commit, the close button and the back key all end here. The guard makes the finish event
    /// fire once per window, even if a second tap arrives during the exit animation.
    /// </summary>
    public void CloseView()
    {
        if (_closing) return;
        _closing = true;
        Close(true);
        EventManager.OnStoryRateFinishEvent.Invoke();
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, onComplete);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("RateStoryView", 600, 720);
        var shade = UIBuilder.CreateImage(root, "Shade", new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Stretch();
        shade.Transform.SetAsFirstSibling();
        var w = root.GameObject.AddComponent<RateStoryView>();
        w.bg = card;
        var cover = UIBuilder.CreateRect(card, "Cover");
        cover.WithAnchor(AnchorPreset.TopCenter).WithSize(240, 240).WithPosition(0, -40);
        w.iconImage = UrlImage.Create(cover, "Icon", 24);
        w.iconImage.cacheKind = -1;
        w.title = PopupWindows.AddTitle(card, "", -320);
        var row = UIBuilder.CreateRect(card, "Stars");
        row.WithAnchor(AnchorPreset.TopCenter).WithSize(500, 90).WithPosition(0, -400);
        for (var i = 0; i < 5; i++)
        {
            var star = UIStyle.CreateButton(row, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), "★", UIStyle.Panel, UIStyle.Divider, 90, 90);
            // Five stars centred on the middle one, at x = -196, -98, 0, 98 and 196; at 90 wide
            // they span 482 of the row's 500.
            star.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition((i - 2) * 98, 0);
            star.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 64;
            // List order gives the star its value: OnInit binds position i to a score of i + 1.
            w.stars.Add(star);
        }
        // The last star is the one that spins when the player commits without a score.
        w.fireStarTarget = w.stars[4].RectTransform;
        w.commitBtn = PopupWindows.AddBottomButton(card, "Commit", LocalizationManager.Localize("RateStory.Commit"), UIStyle.Accent, Color.White, 0, 40, 480);
        w.closeBtn = UIStyle.CreateButton(card, "Close", "×", UIStyle.Background, UIStyle.TextPrimary, 72, 72);
        w.closeBtn.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-20, -20);
        return PopupWindows.Finish(root);
    }
}
