/*
 * Shows the gifts earned along a picture's painting progress and pays them out. The handler turns
 * two parallel lists, states and percentages, into markers: the init event rebuilds them, the
 * update event refreshes them in place. A tapped gift hands its percentage and level to
 * PaintProgressAwardController, and the pop-up reads such values from its show data. After a
 * rewarded ad the pop-up adds the hints and reports the step back to the controller by percentage.
 * Markers and pop-up never call each other; the controller is their link.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Awards;

/// <summary>
/// The gift markers on the painting screen's progress bar: one per step of the picture's tier, placed at its
/// percentage along the track. It follows the controller's two events while enabled, and asks for the current
/// states when it is enabled (the picture may have been set up before the bar was shown).
/// </summary>
public sealed class ProgressAwardHandler : Behaviour
{
    public RectTransform? stepPar;
    /// <summary>
    /// Entry i shows list index i and carries level i + 1; OnUpdate relies on this order.
    /// </summary>
    public readonly List<ProgressAwardStep> steps = new();
    /// <summary>The track's length when its rect has none yet.</summary>
    public float totalWidth = 170f;

    protected override void OnEnable()
    {
        EventManager.OnInitProgressAward += OnInit;
        EventManager.OnUpdateProgressAward += OnUpdate;
        var c = PaintProgressAwardController.Instance;
        // The id check keeps states still held for another picture off this bar.
        if (c.isTrueData && c.currentPicId == CurrentImage.id) OnInit(c.GetStates());
    }

    protected override void OnDisable()
    {
        EventManager.OnInitProgressAward -= OnInit;
        EventManager.OnUpdateProgressAward -= OnUpdate;
    }

    /// <summary>
    /// A rect that has not been laid out reports zero width, which would pile every marker on the
    /// left edge, hence the fallback.
    /// </summary>
    private float Width => stepPar is { } p && p.Rect.Width > 0 ? p.Rect.Width : totalWidth;

    /// <summary>
    /// Rebuilds from scratch, so it can be called repeatedly. Without a holder the old markers are
    /// still removed and none are made.
    /// </summary>
    public void OnInit(ProgressAwardStepStateList list)
    {
        foreach (var s in steps) if (s) EngineObject.Destroy(s.GameObject);
        steps.Clear();
        if (stepPar is null) return;
        // Stops at the shorter list, so a state without a percentage gets no marker.
        for (var i = 0; i < list.states.Count && i < list.progresss.Count; i++)
        {
            var step = ProgressAwardStep.Create(stepPar, i + 1);
            var rt = (RectTransform)step.Transform;
            rt.LocalScale = Vector3.One;
            // The markers are anchored to the left edge, so x is the distance from there: on a 170
            // wide track, 50 % gives 170 / 100 * 50 = 85.
            rt.AnchoredPosition = new Vector2(Width / 100f * list.progresss[i], 0);
            step.UpdateData(list.states[i], list.progresss[i], i + 1);
            steps.Add(step);
        }
    }

    public void OnUpdate(ProgressAwardStepStateList list)
    {
        // A different count means the markers no longer match the list, so they are rebuilt. With
        // equal counts only the state, percentage and level are refreshed; markers are placed in
        // OnInit alone.
        if (steps.Count != list.states.Count) { OnInit(list); return; }
        for (var i = 0; i < steps.Count; i++) steps[i].UpdateData(list.states[i], list.progresss[i], i + 1);
    }

    /// <summary>Adds the markers' holder over a progress track (the painting screen's bar).</summary>
    public static ProgressAwardHandler AttachTo(RectTransform track)
    {
        var par = UIBuilder.CreateRect(track, "ProgressAwards");
        par.Stretch();
        var handler = par.GameObject.AddComponent<ProgressAwardHandler>();
        handler.stepPar = par;
        return handler;
    }
}

/// <summary>One marker: a dot before its step is reached, a shaking gift once reached, a tick once claimed. A tap on the gift opens its pop-up.</summary>
public sealed class ProgressAwardStep : Behaviour
{
    public GameObject? idleGo, redGo, getGo;
    public Button? redBtn;
    public int progress;
    public int awawrdLv;
    public ProgressAwardStepState State { get; private set; }
    private float _shake;

    /// <summary>
    /// Reads redBtn once, so the button must be assigned before Awake runs; Create arranges that.
    /// Percentage and level are read at the moment of the tap, so later UpdateData calls are
    /// respected.
    /// </summary>
    protected override void Awake() =>
        redBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, s) =>
            PaintProgressAwardController.Instance.OpenPaintProgressAwardPopupView(s.progress, s.awawrdLv, false));

    /// <summary>
    /// Shows the one child that belongs to the state and hides the other two. A new marker needs
    /// this call before it displays properly.
    /// </summary>
    public void UpdateData(ProgressAwardStepState state, int progress, int lv)
    {
        this.progress = progress;
        awawrdLv = lv;
        State = state;
        idleGo?.SetActive(state == ProgressAwardStepState.Idle);
        redGo?.SetActive(state == ProgressAwardStepState.Red);
        getGo?.SetActive(state == ProgressAwardStepState.Get);
        // Restarts the loop at its still phase, so a gift that has just turned up rests for half a
        // second before shaking.
        _shake = 0;
    }

    /// <summary>The gift's angle <paramref name="t"/> seconds into its 2 s loop: still, a fading shake one way, still, a fading shake the other.</summary>
    public static float ShakeAngle(float t)
    {
        t %= 2f;
        if (t < 0.5f || (t >= 1f && t < 1.5f)) return 0f;
        // Maps both shaking halves, 0.5 to 1 s and 1.5 to 2 s, onto u from 0 to 1.
        var u = (t % 1f - 0.5f) / 0.5f;
        var strength = t < 1f ? 45f : -45f;
        // The sine makes five full swings while (1 - u) fades them out. At t = 0.525, u is 0.05
        // and the sine 1, giving 45 * 0.95 * 0.5 = about 21.4 degrees; at t = 1.525 it is about
        // -21.4.
        return strength * (1 - u) * MathF.Sin(u * MathF.PI * 10f) * 0.5f;
    }

    protected override void Update()
    {
        if (State != ProgressAwardStepState.Red || redGo is null) return;
        // Unscaled time keeps the gift shaking while game time is paused.
        _shake += Time.UnscaledDeltaTime;
        redGo.Transform.LocalEulerAngles = new Vector3(0, 0, ShakeAngle(_shake));
    }

    public static ProgressAwardStep Create(RectTransform parent, int lv)
    {
        var rt = UIBuilder.CreateRect(parent, "Step" + lv.ToString(CultureInfo.InvariantCulture));
        // Anchoring to the left middle makes the x position an offset along the track, and the
        // centred pivot puts the marker's middle on that point.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(44, 44);
        // Kept inactive while it is assembled: on an active object Awake would run inside
        // AddComponent, before redBtn is set, and the tap would never be subscribed.
        rt.GameObject.SetActive(false);
        var idle = UIBuilder.CreateImage(rt, "Idle", UIStyle.Panel, UISprites.Circle());
        idle.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(14, 14);
        idle.RaycastTarget = false;
        var red = UIBuilder.CreatePanel(rt, "Gift", UIStyle.Gold, 10);
        red.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 40);
        var bow = UIStyle.CreateText(red.RectTransform, "Bow", "+", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold);
        bow.RectTransform.Stretch();
        bow.RaycastTarget = false;
        var btn = red.GameObject.AddComponent<Button>();
        var get = UIBuilder.CreateImage(rt, "Got", UIStyle.Success, UISprites.Circle());
        get.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(22, 22);
        get.RaycastTarget = false;
        var tick = UIStyle.CreateText(get.RectTransform, "Tick", "✓", UIStyle.CaptionSize, Color.White, UIStyle.Bold);
        tick.RectTransform.Stretch();
        tick.RaycastTarget = false;
        var step = rt.GameObject.AddComponent<ProgressAwardStep>();
        step.idleGo = idle.GameObject;
        step.redGo = red.GameObject;
        step.getGo = get.GameObject;
        step.redBtn = btn;
        // Activation lets Awake run, now that all references are in place.
        rt.GameObject.SetActive(true);
        return step;
    }
}

/// <summary>
/// The gift of a reached step: a number of hints for watching a rewarded ad. Closing it (or an ad that does
/// not pay out) grants nothing and leaves the gift to be tapped again.
/// </summary>
[UIResPath(Path)]
public sealed class PaintProgressAwardPopupView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/PaintProgressAwardPopupView";

    public Text? progressText, awardCountText, awardText;
    public AdsButtonObservable? watchVideoBtn;
    public Button? closeBtn;
    public RectTransform? bg;
    public int progress, awardCount, awawrdLv;
    /// <summary>
    /// Holds the subscriptions made once in OnInit, until the window is destroyed; _enabled holds
    /// the ad subscription of a single showing.
    /// </summary>
    private readonly CompositeDisposable _forLife = new();
    private CompositeDisposable? _enabled;
    /// <summary>
    /// Set by the first close request and cleared on enable, so a reused window can close again.
    /// </summary>
    private bool _closing;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_forLife);
        watchVideoBtn?.OnAdsLoading().Subscribe(static _ =>
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.down, 1f)).AddTo(_forLife);
    }

    protected override void OnEnable()
    {
        _closing = false;
        _enabled = new CompositeDisposable();
        // Each value is an ad that paid out and grants the gift; completion with a failure closes
        // without granting. A completed stream delivers nothing more, so each enable subscribes
        // anew.
        watchVideoBtn?.OnClickAdObservable().Subscribe(this,
            static (_, w) => w.WatchVideoBtnClick(),
            static (r, w) => { if (r.IsFailure) w.CloseView(); }).AddTo(_enabled);
    }

    protected override void OnDisable() => _enabled?.Dispose();

    protected override void OnDestroyWindow() => _forLife.Dispose();

    /// <summary>
    /// Gives 0 when there is no context or the value is not an int; a boxed long counts as not an
    /// int too.
    /// </summary>
    private static int Int(UIWindowContextData? d, string key) => d?[key] is int v ? v : 0;

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // These fields are what the payout later uses, so they must be filled before the ad button
        // can be used.
        progress = Int(showData, "progress");
        awardCount = Int(showData, "awardCount");
        awawrdLv = Int(showData, "awawrdLv");
        if (progressText is not null) progressText.Value = progress.ToString(CultureInfo.InvariantCulture) + "%";
        if (awardCountText is not null) awardCountText.Value = "+" + awardCount.ToString(CultureInfo.InvariantCulture);
        if (awardText is not null) awardText.Value = LocalizationManager.Localize("PaintProgressAwardPopupView.get") + awardCount.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendGAStatistic("popup_progress:0", 0);
        // Paired with the true sent in OnAfterHide; listeners regard the player as outside
        // painting while the pop-up is up.
        EventManager.IsInPaint.Invoke(false);
    }

    protected override void OnAfterHide(UIWindowContextData? hideData) => EventManager.IsInPaint.Invoke(true);

    /// <summary>"(k·500 + 1)_(k·500 + 500)" for the id's block of 500.</summary>
    public static string IdRange(int id) =>
        (id / 500 * 500 + 1).ToString(CultureInfo.InvariantCulture) + "_" + (id / 500 * 500 + 500).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs when the ad stream delivers a reward, not on the bare button press. Calling it directly
    /// would grant the hints without an ad.
    /// </summary>
    public void WatchVideoBtnClick()
    {
        HintTwiceModel.Instance.AddHintCount(awardCount);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Ad, TAPropType.Hint, awardCount);
        var c = PaintProgressAwardController.Instance;
        // The step is identified by its percentage, not its level, so progress must equal the
        // value in the controller's list.
        c.SetProgressAwardGetState(progress, true);
        var id = c.currentPicId;
        StatisticManager.SendGAStatistic("RV_hint3", 0);
        StatisticManager.SendGAStatistic("popup_progress:1", 0);
        // For picture 1001 and level 2 this sends "RV_progress:1001_1500:1001:2", as 1001 / 500 is
        // 2 in whole numbers.
        StatisticManager.SendGAStatistic("RV_progress:" + IdRange(id) + ":" + id.ToString(CultureInfo.InvariantCulture) + ":" + awawrdLv.ToString(CultureInfo.InvariantCulture), 0);
        Toast.Show("Hint + " + awardCount.ToString(CultureInfo.InvariantCulture), E_toastType.down, 1f);
        CloseView();
    }

    public void CloseView()
    {
        // The close button, the back key, a failed ad and the payout can all arrive here; only the
        // first one calls Hide.
        if (_closing) return;
        _closing = true;
        Hide();
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// Runs when the module is loaded, so the template is registered before the window can be
    /// opened by its path. The method must stay static, parameterless and non-private.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    /// <summary>
    /// Builds the card and wires the window's fields. The percentage and count texts start empty
    /// because OnBeforeShow fills them for each showing.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("PaintProgressAwardPopupView", 560, 560);
        var w = root.GameObject.AddComponent<PaintProgressAwardPopupView>();
        w.bg = panel;
        w.progressText = UIStyle.CreateText(panel, "Progress", "", UIStyle.TitleSize, UIStyle.Accent, UIStyle.Bold);
        w.progressText.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(300, 60).WithPosition(0, -50);
        var gift = UIBuilder.CreatePanel(panel, "Gift", UIStyle.Gold, 24);
        gift.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(130, 130).WithPosition(0, -130);
        w.awardCountText = UIStyle.CreateText(gift.RectTransform, "Count", "", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        w.awardCountText.RectTransform.Stretch();
        w.awardText = PopupWindows.AddBody(panel, "", 60, -280);
        var watch = PopupWindows.AddBottomButton(panel, "Watch", "▶ " + LocalizationManager.Localize("PaintProgressAwardPopupView.watch"), UIStyle.Accent, Color.White, 0, 136, 440);
        var ads = watch.GameObject.AddComponent<AdsButtonObservable>();
        // The ad component wraps this same button; the window listens to the component, not to the
        // button's own clicks.
        ads.adsBtn = watch;
        ads.adsType = AdsPlacementType.RV_hint;
        w.watchVideoBtn = ads;
        w.closeBtn = PopupWindows.AddBottomButton(panel, "Close", LocalizationManager.Localize("Common.Close"), UIStyle.Background, UIStyle.TextPrimary, 0, 32, 440, 80);
        return PopupWindows.Finish(root);
    }
}
