/*
 * Draws the shop window with its free gift row, the shortcut and red dots that point to the gift,
 * and the window listing what was granted. Module initialisers register each window's builder
 * under its path; Shop4View.Open then shows the shop, where OnInit fills the records and
 * OnBeforeShow turns them into row views. A row picks claimable or waiting from the dates
 * ShopRvController compares and runs its own countdown. EventManager links the parts:
 * OnShopRvStateChange carries the claimable state to shortcut and dots, and OnShopRvShow tells the
 * shop the row came or went. Its events are static, so each subscriber has to detach itself.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Ads;

public enum ShopProductType { RV = 4 }

public enum ShopProductItemType { Hint = 2, Bucket = 3 }

/// <summary>One row of the shop's list.</summary>
public sealed class ShopProduct
{
    /// <summary>
    /// RefreshRows draws RV records and skips other types.
    /// </summary>
    public ShopProductType type;
    /// <summary>
    /// InitData reads index 0 as the amount on the row; an empty list counts as 0.
    /// </summary>
    public List<int> itemCounts = new();
}

/// <summary>One item a gift granted.</summary>
public sealed record ShopProductGiftData(ShopProductItemType type, int count);

/// <summary>The gift's two icons (hints at index 0, buckets at 1): a coloured disc with its word.</summary>
internal static class ShopIcons
{
    public static readonly Color HintColour = UIStyle.Gold, BucketColour = Color.Hex("#5B9BF3");

    /// <summary>
    /// Both discs sit active on the same centre of the parent, so the caller has to switch one off
    /// by the gift's kind.
    /// </summary>
    public static (GameObject hint, GameObject bucket) Pair(RectTransform parent, float side)
    {
        return (Disc(parent, "Hint", "Hints", HintColour, side), Disc(parent, "Bucket", "Buckets", BucketColour, side));
    }

    private static GameObject Disc(RectTransform parent, string name, string word, Color colour, float side)
    {
        // A corner radius of half the side makes the square a circle: side 60 gets radius 30.
        var disc = UIBuilder.CreatePanel(parent, name, colour, side / 2f);
        disc.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side, side);
        // The disc and its word ignore raycasts, so a click on the shortcut's icon reaches the
        // button beneath it.
        disc.RaycastTarget = false;
        var text = UIStyle.CreateText(disc.RectTransform, "Word", word, side * 0.22f, Color.White, UIStyle.Bold);
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
        return disc.GameObject;
    }
}

/// <summary>
/// The gift row: waiting (cover, "Next gift in" and the countdown) or claimable (the rewarded button that
/// pays hints or buckets by the gift's kind).
/// </summary>
public sealed class ShopListItemRv : Behaviour
{
    /// <summary>
    /// BuildGiftRow fills these references; the methods here test them for null, so a row with
    /// parts left out still runs.
    /// </summary>
    public GameObject? nextGo, getGo, hintGo, bucketGo, MaskGo;
    public Text? timeText, countText;
    public AdsButton? hintAdsBtn, bucketAdsBtn;
    /// <summary>
    /// Separate from the controller's countdown: both are started from the same two dates, but each
    /// is stepped by its own owner's Update.
    /// </summary>
    public readonly ShopCountdown updateTimeCo = new();
    public ShopProduct? data;
    /// <summary>
    /// _subscribed follows the OnUpdateShopRvType handler and _countdownWired the two countdown
    /// handlers, so neither set is added twice.
    /// </summary>
    private bool _subscribed, _countdownWired;

    /// <summary>The row is on screen (its window shown).</summary>
    public bool IsShown { get; private set; }

    /// <summary>
    /// Must run before UpdateData: the countdown ticks inside Start, and without ShowTime attached
    /// that first value would not be drawn.
    /// </summary>
    public void InitData(ShopProduct product)
    {
        data = product;
        var n = product.itemCounts.Count > 0 ? product.itemCounts[0] : 0;
        if (countText is not null) countText.Value = "+" + n.ToString(CultureInfo.InvariantCulture);
        // A second call with another product changes the amount only; attaching again would run
        // ShowTime and OnCountdownEnded twice per event.
        if (_countdownWired) return;
        _countdownWired = true;
        updateTimeCo.Ticked += ShowTime;
        updateTimeCo.Ended += OnCountdownEnded;
    }

    /// <summary>Shows the gift's kind and its state; a waiting row (re)starts its countdown.</summary>
    public void UpdateData()
    {
        // Type 1 means buckets; any other value falls back to hints.
        var bucket = ShopSettingsModel.Instance.ShopRvType == 1;
        hintGo?.SetActive(!bucket);
        bucketGo?.SetActive(bucket);
        hintAdsBtn?.GameObject.SetActive(!bucket);
        bucketAdsBtn?.GameObject.SetActive(bucket);
        var over = ShopRvController.IsShopRvCDOver();
        // Raised on every redraw, so the shortcut and the red dots take the same state as the row.
        EventManager.OnShopRvStateChange.Invoke(over);
        // Stopped before the branch, because a row that has become claimable would otherwise keep
        // ticking from its earlier start.
        updateTimeCo.Stop();
        if (over)
        {
            ShowClaimable(true);
            Log.Info("[shop] the free gift of " + (bucket ? "buckets" : "hints") + " can be claimed");
            return;
        }
        ShowClaimable(false);
        // Start takes one second off at once, so 90 s left first shows 00:01:29. With 2.5 s left
        // the row shows 00:00:01, then 00:00:00 twice (0.5 s and -0.5 s), and ends 3 s after the
        // start. Duration keeps the span positive even if the end date passes between the
        // comparison and this second reading of the clock.
        updateTimeCo.Start((DateManager.GetNextRvShopEndDate() - DateManager.GetCurrentLoginDate()).Duration());
        Log.Info("[shop] the free gift of " + (bucket ? "buckets" : "hints") + " waits: " + ShopCountdown.Format(updateTimeCo.Remaining));
    }

    /// <summary>
    /// The mask and the "Next gift in" block go together and the button holder is their opposite,
    /// so the two blocks sharing the right side of the card are not shown at once.
    /// </summary>
    private void ShowClaimable(bool claimable)
    {
        MaskGo?.SetActive(!claimable);
        nextGo?.SetActive(!claimable);
        getGo?.SetActive(claimable);
    }

    private void ShowTime(TimeSpan rest)
    {
        if (timeText is null) return;
        // The label may have been switched off by itself, and a new value on an inactive object
        // would stay unseen.
        if (!timeText.GameObject.ActiveSelf) timeText.GameObject.SetActive(true);
        timeText.Value = ShopCountdown.Format(rest);
    }

    /// <summary>
    /// Relies on the countdown alone and does not compare the dates again. The event lets the
    /// shortcut and the red dots change together with the row.
    /// </summary>
    private void OnCountdownEnded()
    {
        ShowClaimable(true);
        EventManager.OnShopRvStateChange.Invoke(true);
    }

    /// <summary>The row came on screen or left it.</summary>
    public void SetShown(bool shown)
    {
        // Window hide, OnDisable and OnDestroy can all report the same departure; this check lets
        // OnShopRvShow fire only on a real change. It also absorbs a disable that comes before the
        // row was ever shown.
        if (IsShown == shown) return;
        IsShown = shown;
        EventManager.OnShopRvShow.Invoke(shown);
        // Only a row on screen listens for a change of the gift's kind; RefreshRows calls
        // UpdateData itself before showing a row, so it starts up to date.
        if (shown && !_subscribed)
        {
            _subscribed = true;
            EventManager.OnUpdateShopRvType += UpdateData;
        }
        else if (!shown && _subscribed)
        {
            _subscribed = false;
            EventManager.OnUpdateShopRvType -= UpdateData;
        }
    }

    /// <summary>
    /// Unscaled time keeps the countdown true to real seconds when the game's time scale changes.
    /// </summary>
    protected override void Update() => updateTimeCo.Step(Time.UnscaledDeltaTime);

    protected override void OnDisable() => SetShown(false);

    protected override void OnDestroy()
    {
        // Going through SetShown removes the static event's handler, which would otherwise keep
        // calling UpdateData on a destroyed row.
        SetShown(false);
        updateTimeCo.Stop();
    }
}

/// <summary>The shop's shortcut to the gift row: the gift's icon, and a red dot while it is claimable.</summary>
public sealed class ShopSnapToRv : Behaviour
{
    public GameObject? hintIcon, bucketIcon, redGo;
    /// <summary>
    /// rvState keeps the last state applied. isInit marks that the handlers are attached, and
    /// OnEnable and OnDestroy do nothing until then.
    /// </summary>
    public bool rvState, isInit;

    /// <summary>
    /// BuildRows calls this on each rebuild with a gift: the handlers are attached the first time
    /// only, while the state is read afresh every time.
    /// </summary>
    public void Init()
    {
        if (!isInit)
        {
            isInit = true;
            EventManager.OnShopRvStateChange += Apply;
            EventManager.OnShopRvCanGet += Apply;
        }
        Apply(ShopRvController.IsShopRvCDOver());
    }

    protected override void OnEnable()
    {
        // Reads the dates again instead of trusting rvState, since the end date may have passed
        // while the icon was hidden.
        if (isInit) Apply(ShopRvController.IsShopRvCDOver());
    }

    private void Apply(bool claimable)
    {
        rvState = claimable;
        redGo?.SetActive(claimable);
        // The kind is read on each call, so a change of ShopRvType appears with the next state
        // event, not by itself.
        var bucket = ShopSettingsModel.Instance.ShopRvType == 1;
        hintIcon?.SetActive(!bucket);
        bucketIcon?.SetActive(bucket);
    }

    protected override void OnDestroy()
    {
        if (!isInit) return;
        EventManager.OnShopRvStateChange -= Apply;
        EventManager.OnShopRvCanGet -= Apply;
    }
}

/// <summary>
/// The shop: the diamond balance and the free gift row. Nothing is sold for money in this build (there is no
/// store on the desktop), so a line under the gift says so.
/// </summary>
[UIResPath(Path)]
public sealed class Shop4View : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// Used both by the UIResPath attribute and as the key in RegisterTemplate; the two have to
    /// stay the same for the window to find its template.
    /// </summary>
    public const string Path = "Prefabs/Views/Shop4View";
    public const AdsPlacementType adsType = AdsPlacementType.native_feed;

    public RectTransform? content, listRoot;
    public ShopSnapToRv? shopSnapToRv;
    public Text? diamondsCountText;
    public Button? closeBtn, snapBtn;
    /// <summary>
    /// Records come from BuildRows and views from RefreshRows. GiftRow uses a record index on the
    /// list of views, which holds only while no skipped record stands before the gift.
    /// </summary>
    public readonly List<ShopProduct> shopSingleItems = new();
    public readonly List<ShopListItemRv> rows = new();
    public int itemCount;
    /// <summary>
    /// -1 means there is no gift, and GiftRow is then null.
    /// </summary>
    public int rvIndex = -1;
    public int nativeIndex = -1;
    public bool nativeReady;
    /// <summary>
    /// Holds the button and diamond subscriptions made once in OnInit; they last until the window
    /// is destroyed, not merely until it is hidden.
    /// </summary>
    private readonly CompositeDisposable _subs = new();
    /// <summary>
    /// True while the two EventManager handlers are attached, from OnBeforeShow to StopHandling.
    /// </summary>
    private bool _handling;

    /// <summary>The gift row now on screen, if any.</summary>
    public ShopListItemRv? GiftRow => rvIndex >= 0 && rvIndex < rows.Count ? rows[rvIndex] : null;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.SpecialWindow;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        // The window is passed as state to a static lambda, so the handler captures nothing.
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_subs);
        snapBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.ClickSnapToRv()).AddTo(_subs);
        BuildRows();
        SeasonTaskModel.Instance.diamondCount.Subscribe(this, static (n, w) => w.ShowDiamonds(n)).AddTo(_subs);
    }

    private void ShowDiamonds(int n)
    {
        if (diamondsCountText is not null) diamondsCountText.Value = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The rows: the gift when its size is above 0 (the shortcut icon follows it), no native-ad row.</summary>
    public void BuildRows()
    {
        // Changes the records only; the rows on screen stay as they were until RefreshRows runs.
        shopSingleItems.Clear();
        var size = ShopSettingsModel.Instance.ShopRvVersion;
        rvIndex = -1;
        if (size > 0)
        {
            shopSnapToRv?.GameObject.SetActive(true);
            rvIndex = shopSingleItems.Count;
            // ShopRvVersion is both the switch and the amount: 3 gives itemCounts [3] and the row
            // reads "+3", while 0 or less leaves the gift out. The initialiser adds to the list
            // that ShopProduct already created.
            shopSingleItems.Add(new ShopProduct { type = ShopProductType.RV, itemCounts = { size } });
            shopSnapToRv?.Init();
        }
        else shopSnapToRv?.GameObject.SetActive(false);
        // A ready native ad raises the count without adding a record, so a gift plus a native ad
        // gives 2 against one record. RefreshRows therefore loops over the records, not over
        // itemCount.
        itemCount = shopSingleItems.Count + (nativeReady ? 1 : 0);
        nativeIndex = itemCount - 1;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // The handlers go on before RefreshRows, because showing a row raises OnShopRvShow and
        // that is what hides the shortcut. The flag prevents a double subscription if the window
        // is shown again without a hide between.
        if (!_handling)
        {
            _handling = true;
            EventManager.OnUpdateShopListView += RebuildList;
            EventManager.OnShopRvShow += OnShopRvShow;
        }
        RefreshRows();
        EventManager.OnRestartBucketBtnShake.Invoke();
        GuideController.Instance.SetViewState(-1);
        StatisticManager.SendTAOpenShopEvent(GameConfig.EnterShopType);
    }

    private void RebuildList()
    {
        // The order matters: RefreshRows draws whatever records BuildRows has just written.
        BuildRows();
        RefreshRows();
    }

    /// <summary>Creates the row views for the records (a row index outside the list yields none), filled and drawn.</summary>
    public void RefreshRows()
    {
        // The row component sits on the holder, so destroying its object takes the card, the
        // shadow and the buttons with it.
        foreach (var row in rows) EngineObject.Destroy(row.GameObject);
        rows.Clear();
        // Without a list root the old rows are still gone and GiftRow gives null.
        if (listRoot is null) return;
        for (var i = 0; i < shopSingleItems.Count; i++)
        {
            var record = shopSingleItems[i];
            if (record.type != ShopProductType.RV) continue;
            var row = BuildGiftRow(listRoot);
            var go = row.GameObject;
            // BuildGiftRow hands the holder over inactive. Rows are 220 high and set 250 apart,
            // which leaves a gap of 30: row 0 lies at 0, row 1 at -250.
            go.SetActive(true);
            ((RectTransform)go.Transform).AnchoredPosition = new System.Numerics.Vector2(0, -i * 250f);
            // InitData attaches the countdown handlers that UpdateData's start needs, and SetShown
            // comes last so that listeners hear of a row already drawn and listed.
            row.InitData(record);
            row.UpdateData();
            rows.Add(row);
            row.SetShown(true);
        }
    }

    /// <summary>The shortcut icon hides while the gift row is on screen.</summary>
    private void OnShopRvShow(bool visible)
    {
        // Without the version check, a row leaving the screen would bring the shortcut back in a
        // shop that has no gift.
        if (ShopSettingsModel.Instance.ShopRvVersion > 0) shopSnapToRv?.GameObject.SetActive(!visible);
    }

    /// <summary>Brings the gift row into view (the list fits the screen, so it only redraws it).</summary>
    public void ClickSnapToRv() => GiftRow?.UpdateData();

    protected override void OnAndroidBackDown() => CloseView();

    /// <summary>
    /// The close button and the Android back key both come here, so OnShowShopView(false) answers
    /// the true that Open raised. Calling Close directly would skip both events.
    /// </summary>
    public void CloseView()
    {
        Close(true);
        EventManager.OnShowShopView.Invoke(false);
        EventManager.IsInPaint.Invoke(true);
    }

    protected override void OnAfterHide(UIWindowContextData? hideData)
    {
        Log.Info("shop4view hide");
        // Detached first, so the OnShopRvShow(false) that SetShown may raise below no longer
        // reaches this window. The row views stay in the list until the next RefreshRows destroys
        // them.
        StopHandling();
        foreach (var row in rows) row.SetShown(false);
    }

    private void StopHandling()
    {
        // Runs on hide and again on destroy; the flag makes the second call do nothing.
        if (!_handling) return;
        _handling = false;
        EventManager.OnUpdateShopListView -= RebuildList;
        EventManager.OnShopRvShow -= OnShopRvShow;
    }

    protected override void OnDestroyWindow()
    {
        StopHandling();
        _subs.Dispose();
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // With nothing to slide, completion is still reported, so whoever waits for the callback
        // is not left hanging.
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

    /// <summary>Opens the shop from anywhere (the shop card, the diamond window, the painting screen).</summary>
    public static Shop4View? Open()
    {
        // Listeners hear of the opening before the window is requested; the result is null when
        // there is no UIManager.
        EventManager.OnShowShopView.Invoke(true);
        return UIManager.Instance?.ShowWindow<Shop4View>();
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// The runtime calls this before other code of the module is used, so the template is known by
    /// the time Open needs it. Such a method has to stay static, parameterless, void and
    /// non-private.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    /// <summary>
    /// Builds the objects and hands their references to the component; the list stays empty until
    /// RefreshRows, and the "0" stands until ShowDiamonds writes a balance.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("Shop4View");
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<Shop4View>();
        w.content = page.RectTransform;
        var title = UIStyle.CreateText(page.RectTransform, "Title", "Shop", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        // Under a stretched anchor the width is relative to the parent, so -280 leaves 140 free on
        // each side of the centred title.
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 140, 56).WithPosition(0, -40);
        w.closeBtn = Library.AlbumClassifyViewNew.BackButton(page.RectTransform);

        // The balance.
        var balance = UIStyle.CreatePanel(page.RectTransform, "Diamonds", 0, 112);
        balance.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 112).WithPosition(0, -156);
        var gem = UIBuilder.CreatePanel(balance.RectTransform, "Gem", Color.Hex("#4FC3F7"), 12);
        gem.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(56, 56).WithPosition(48, 0);
        gem.RaycastTarget = false;
        var label = UIStyle.CreateText(balance.RectTransform, "Label", "Diamonds", UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.SemiBold);
        label.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithSize(240, 48).WithPosition(128, 0);
        label.Alignment = TextAnchor.MiddleLeft;
        var count = UIStyle.CreateText(balance.RectTransform, "Count", "0", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        count.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(240, 56).WithPosition(-40, 0);
        count.Alignment = TextAnchor.MiddleRight;
        w.diamondsCountText = count;

        // The shortcut to the gift, beside the title.
        var snapHolder = UIBuilder.CreateRect(page.RectTransform, "SnapToRv");
        snapHolder.WithAnchor(AnchorPreset.TopRight).WithSize(88, 88).WithPosition(-UIStyle.Margin, -24);
        var snap = UIStyle.CreateButton(snapHolder, "SnapBtn", "", UIStyle.Panel, UIStyle.TextPrimary, 88, 88);
        snap.RectTransform.Stretch();
        UIStyle.AddShadow(snap.RectTransform, 44);
        // The component goes on the holder, so hiding its object also hides the button, the
        // shadow, the icons and the dot.
        var icon = snapHolder.GameObject.AddComponent<ShopSnapToRv>();
        (icon.hintIcon, icon.bucketIcon) = ShopIcons.Pair(snap.RectTransform, 60);
        var red = UIBuilder.CreatePanel(snap.RectTransform, "Red", UIStyle.Accent, 12);
        red.RectTransform.WithAnchor(AnchorPreset.TopRight).WithSize(24, 24).WithPosition(-4, -4);
        red.RaycastTarget = false;
        icon.redGo = red.GameObject;
        w.shopSnapToRv = icon;
        w.snapBtn = snap;

        var list = UIBuilder.CreateRect(page.RectTransform, "List");
        list.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 600).WithPosition(0, -296);
        w.listRoot = list;

        var note = UIStyle.CreateText(page.RectTransform, "NoStore", "Nothing is sold for money here: diamonds come from tasks and rewards.",
            UIStyle.CaptionSize + 4, UIStyle.TextSecondary);
        // A single gift row starts at 296 and ends at 516, 44 above this note at 560. A second row
        // would start at 546 and run into it.
        note.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin - 40, 96).WithPosition(0, -560);
        return PopupWindows.Finish(root);
    }

    /// <summary>The gift row's layout (the row and its shadow in one holder), made inactive under the list.</summary>
    public static ShopListItemRv BuildGiftRow(RectTransform list)
    {
        var holder = UIBuilder.CreateRect(list, "GiftRow");
        holder.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 220).WithPosition(0, 0);
        // The component belongs on the holder rather than the card, since RefreshRows moves, shows
        // and destroys the row through this object.
        var row = holder.GameObject.AddComponent<ShopListItemRv>();
        var card = UIStyle.CreatePanel(holder, "Card", 0, 0);
        card.RectTransform.Stretch();
        UIStyle.AddShadow(card.RectTransform);
        var icons = UIBuilder.CreateRect(card.RectTransform, "Icons");
        icons.WithAnchor(AnchorPreset.MiddleLeft).WithSize(112, 112).WithPosition(28, 0);
        (row.hintGo, row.bucketGo) = ShopIcons.Pair(icons, 112);
        var heading = UIStyle.CreateText(card.RectTransform, "Title", "Free gift", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        heading.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(170, 48).WithPosition(156, -52);
        heading.Alignment = TextAnchor.MiddleLeft;
        var countText = UIStyle.CreateText(card.RectTransform, "Count", "+3", UIStyle.TitleSize, UIStyle.Accent, UIStyle.Bold);
        countText.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(170, 64).WithPosition(156, -104);
        countText.Alignment = TextAnchor.MiddleLeft;
        row.countText = countText;

        // Both reward buttons lie on the same spot in this holder. UpdateData picks one by kind
        // and ShowClaimable switches the holder, so kind and state can change independently.
        var get = UIBuilder.CreateRect(card.RectTransform, "Get");
        get.WithAnchor(AnchorPreset.MiddleRight).WithSize(196, 88).WithPosition(-24, 0);
        row.hintAdsBtn = AdButton(get, "GetHints", RvShopHintReward.Shared);
        row.bucketAdsBtn = AdButton(get, "GetBuckets", RvShopBucketReward.Shared);
        row.getGo = get.GameObject;

        var mask = UIBuilder.CreatePanel(card.RectTransform, "Mask", new Color(1f, 1f, 1f, 0.55f), UIStyle.PanelRadius);
        mask.RectTransform.Stretch();
        mask.RaycastTarget = false;
        row.MaskGo = mask.GameObject;
        var next = UIBuilder.CreateRect(card.RectTransform, "Next");
        next.WithAnchor(AnchorPreset.MiddleRight).WithSize(196, 110).WithPosition(-24, 0);
        var nextLabel = UIStyle.CreateText(next, "Label", "Next gift in", UIStyle.CaptionSize + 2, UIStyle.TextSecondary, UIStyle.SemiBold);
        nextLabel.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(196, 36).WithPosition(0, -6);
        var time = UIStyle.CreateText(next, "Time", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        time.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(196, 56).WithPosition(0, 8);
        row.timeText = time;
        row.nextGo = next.GameObject;
        // Left inactive so that nothing appears before RefreshRows has placed and filled the row.
        holder.GameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// The two buttons differ only in their name and in the reward object they pay out; the
    /// placement is the same for both.
    /// </summary>
    private static AdsButton AdButton(RectTransform parent, string name, IAdsReward reward)
    {
        var button = UIStyle.CreateButton(parent, name, "Watch ad", UIStyle.Accent, Color.White, 196, 88);
        button.RectTransform.WithAnchor(AnchorPreset.MiddleCenter);
        var ads = button.GameObject.AddComponent<AdsButton>();
        ads.adsBtn = button;
        ads.adsType = AdsPlacementType.RV_shop;
        ads.rewardInterface = reward;
        return ads;
    }
}

/// <summary>What a gift granted: one cell per item on one line (one at 0; two at ±100; three at −150, 0, 150).</summary>
[UIResPath(Path)]
public sealed class ShopProductGiftWindowView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/ShopProductGiftWindowView";

    public RectTransform? panel, itemsParTran;
    /// <summary>Builds one cell under the given parent.</summary>
    public Func<RectTransform, RectTransform> itemTemplate = BuildCell;
    public Button? okBtn;
    public List<ShopProductGiftData> datas = new();
    public readonly List<RectTransform> items = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit() => okBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Hide());

    protected override void OnAndroidBackDown() => Hide();

    /// <summary>The x of each of <paramref name="count"/> cells.</summary>
    public static float[] CellPositions(int count) => count switch
    {
        1 => new[] { 0f },
        2 => new[] { -100f, 100f },
        3 => new[] { -150f, 0f, 150f },
        _ => new float[Math.Max(0, count)],
    };

    /// <summary>
    /// Replaces the cells of an earlier call and keeps the caller's list itself, not a copy.
    /// Without a parent the data is stored but no cell is made.
    /// </summary>
    public void InitData(List<ShopProductGiftData> gifts)
    {
        datas = gifts;
        foreach (var item in items) EngineObject.Destroy(item.GameObject);
        items.Clear();
        if (itemsParTran is null) return;
        // The array is as long as the gift list, so xs[i] stays in range; with four or more gifts
        // each x is 0.
        var xs = CellPositions(gifts.Count);
        for (var i = 0; i < gifts.Count; i++)
        {
            var rect = itemTemplate(itemsParTran);
            var go = rect.GameObject;
            go.SetActive(true);
            rect.AnchoredPosition = new System.Numerics.Vector2(xs[i], 0);
            rect.LocalScale = System.Numerics.Vector3.One;
            // The parts are found by the names that ShopIcons.Pair and BuildCell give them. After
            // a rename, or with a custom itemTemplate lacking them, the null checks skip the part
            // without an error.
            go.Transform.Find("Hint")?.GameObject.SetActive(gifts[i].type == ShopProductItemType.Hint);
            go.Transform.Find("Bucket")?.GameObject.SetActive(gifts[i].type == ShopProductItemType.Bucket);
            if (go.Transform.Find("Count")?.GameObject.GetComponent<Text>() is { } text)
                text.Value = "x" + gifts[i].count.ToString(CultureInfo.InvariantCulture);
            items.Add(rect);
        }
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(panel, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(panel, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("ShopProductGiftWindowView", 480, 440);
        var w = root.GameObject.AddComponent<ShopProductGiftWindowView>();
        w.panel = card;
        PopupWindows.AddTitle(card, "You got", -56);
        var items = UIBuilder.CreateRect(card, "Items");
        // A zero-sized holder, so the cells' x values count from the middle of the card.
        items.WithAnchor(AnchorPreset.MiddleCenter).WithSize(0, 0).WithPosition(0, 16);
        w.itemsParTran = items;
        w.okBtn = PopupWindows.AddBottomButton(card, "Ok", "Great", UIStyle.Accent, Color.White, 0, 40, 320);
        return PopupWindows.Finish(root);
    }

    private static RectTransform BuildCell(RectTransform parent)
    {
        // At 140 wide, three cells span from -220 to 220 and fit the 480 card with gaps of 10.
        var cell = UIBuilder.CreateRect(parent, "Cell");
        cell.WithAnchor(AnchorPreset.MiddleCenter).WithSize(140, 190);
        var (hint, bucket) = ShopIcons.Pair(cell, 110);
        ((RectTransform)hint.Transform).AnchoredPosition = new System.Numerics.Vector2(0, 30);
        ((RectTransform)bucket.Transform).AnchoredPosition = new System.Numerics.Vector2(0, 30);
        var count = UIStyle.CreateText(cell, "Count", "x3", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        count.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(140, 48).WithPosition(0, -60);
        // InitData activates each cell before filling it.
        cell.GameObject.SetActive(false);
        return cell;
    }
}

/// <summary>
/// The red dot of a shop button: hidden at first, then shown while the free gift is claimable. It changes only
/// with the shop layout that has the gift row (version 4).
/// </summary>
public sealed class GameShopRed : Behaviour
{
    public GameObject? redGo;
    private bool _subscribed;

    protected override void Start()
    {
        redGo?.SetActive(false);
        // Events raised before this button existed were missed, so the current state is read once
        // before subscribing. HasInstance is tested first, and without a controller the dot stays
        // hidden.
        Apply(ShopRvController.HasInstance && ShopRvController.Instance!.IsCanGetShopRv);
        _subscribed = true;
        EventManager.OnShopRvCanGet += Apply;
        EventManager.OnShopRvStateChange += Apply;
    }

    private void Apply(bool claimable)
    {
        // With another shop version the dot keeps the hidden state that Start gave it.
        if (ShopSettingsModel.Instance.ShopVersion != 4) return;
        redGo?.SetActive(claimable && ShopSettingsModel.Instance.ShopRvVersion > 0);
    }

    protected override void OnDestroy()
    {
        // An object destroyed before its Start ran has no handlers to remove.
        if (!_subscribed) return;
        EventManager.OnShopRvCanGet -= Apply;
        EventManager.OnShopRvStateChange -= Apply;
    }

    /// <summary>A round "Shop" button with its red dot, placed by the caller.</summary>
    public static Button CreateShopButton(RectTransform parent, float side)
    {
        var button = TitleBandButton.Create(parent, "ShopBtn", TitleBandButton.BagIcon(), side);
        var red = TitleBandButton.AddDot(button, "Red");
        button.GameObject.AddComponent<GameShopRed>().redGo = red;
        return button;
    }
}
