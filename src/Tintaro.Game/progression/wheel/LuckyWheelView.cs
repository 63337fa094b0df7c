/*
 * Shows the lucky wheel, lets the player spend a spin and plays the result. BuildTemplate lays out
 * the page and hands its widgets to the small behaviours that run it. A tap on the spin button
 * reaches LuckyWheelPorter, which draws the sector first and then has the window turn the disc to
 * it, so the animation only shows a result already chosen. When the disc lands, OnWheelRotateOver
 * is raised: the spin is counted off, the hints are granted and the award picture flies to the
 * counter. The counts live in LuckyWheelData, whose events keep the button and its labels current.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Progression.LuckyWheel;

/// <summary>Where a sector sits on the disc: the disc turned to 360 − angle brings it under the pointer.</summary>
public sealed class wheelAngle
{
    public E_LuckyWheelAward awardType;
    /// <summary>
    /// Degrees in the range 0 to below 360, the same value by which the sector's own rect is
    /// rotated on the disc.
    /// </summary>
    public float angle;
}

/// <summary>
/// The lucky wheel's window: the disc with its five sectors, the pointer, rim lights, the hint counter,
/// the spin button (free spins first, then ad-paid daily spins) and the award that flies to the counter.
/// Every close raises <see cref="LuckyWheelEvent.OnCloseLuckyWheel"/>; opened from the achievement list it
/// shows the list again as it closes.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class LuckyWheelView : BaseWindow, IWindowAnimation, ILuckyWheelView
{
    public const string TemplatePath = "Prefabs/PopUpWindows/LuckyWheel";
    /// <summary>
    /// StopRotation kills by this id, so the turning disc must be the one tween that carries it.
    /// </summary>
    public const string RotateTweenId = "LuckyWheelRotate";

    /// <summary>Show-data key: the window was opened from the achievement list.</summary>
    public const string FromAchievements = "fromAchievements";

    public RectTransform? content;
    public RectTransform? wheelPanel;
    public List<wheelAngle> wheelAngles = new();
    public Ease animationEase = Ease.OutSine;
    /// <summary>
    /// Serves twice: the seconds a turn lasts and, times rotateSpeed, the number of full turns. The
    /// product must be a whole number or the disc stops beside its sector: 4.5 would leave it half
    /// a turn off.
    /// </summary>
    public float rotateDuration = 5f;
    public float rotateSpeed = 1f;
    /// <summary>
    /// What vanishes while the disc turns: the close button, its shadow and the spin button.
    /// HandleRuningObjs scales these instead of deactivating them.
    /// </summary>
    public List<GameObject> forbiddenObjWhenSpining = new();
    public GameObject? spinBtnGo;
    public RectTransform? spinBtnRect;
    /// <summary>
    /// Set only while the disc turns; both the landing and StopRotation clear it.
    /// </summary>
    public Tween? tween;
    public RectTransform? nativeAdRoot;
    public Button? closeBtn;
    public RectTransform? luckWheelzRect;
    /// <summary>
    /// The heights as laid out, read once in OnInit. Each showing computes its shift from them, so
    /// repeated openings do not add up.
    /// </summary>
    public float originalRectPosY;
    public float originalSpinBtnRectPosY;
    public LuckyWheelAdsPorter? spinButton;

    /// <summary>The native ad's view under <see cref="nativeAdRoot"/>.</summary>
    public GameObject? normalAdItem;

    private bool _fromAchievements;
    private IDisposable? _nativeWait;
    /// <summary>
    /// Set by the first close request and cleared by the next showing. It makes closing a one-time
    /// step and turns IsWheelShowing false at once, before the window has gone.
    /// </summary>
    private bool _closing;
    /// <summary>
    /// The time, on the TimeSinceStart clock, at which OnUpdate brings the hidden buttons back; -1
    /// when nothing is pending.
    /// </summary>
    private float _restoreAt = -1f;
    private readonly CompositeDisposable _subs = new();

    /// <summary>The disc is turning.</summary>
    public bool IsSpinning => tween is { IsActive: true };

    public bool IsWheelShowing => !IsDestroyed && IsShown && !_closing;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);
    }

    /// <summary>The window when it exists, else a new one; none without a window manager.</summary>
    public static ILuckyWheelView? OpenWindow()
    {
        var ui = UIManager.InstanceNotAutoCreate;
        if (ui is null) return null;
        // An existing window is returned as it is, perhaps hidden; StartWheel, which the porter
        // calls next, shows it if needed.
        return ui.GetWindow<LuckyWheelView>(false, false) ?? ui.ShowWindow<LuckyWheelView>();
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.SpecialWindow;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnClickCloseBtn()).AddTo(_subs);
        if (luckWheelzRect is not null) originalRectPosY = luckWheelzRect.AnchoredPosition.Y;
        if (spinBtnRect is not null) originalSpinBtnRectPosY = spinBtnRect.AnchoredPosition.Y;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // Read anew on each showing; missing show data, a missing key or any value but true counts
        // as not coming from the achievements.
        _fromAchievements = showData?[FromAchievements] is true;
        _closing = false;
        // From here on the porter can reach this window; without it a spin would find no disc to
        // turn.
        LuckyWheelPorter.View = this;
        if (Utils.IsPad())
        {
            // On a tablet the button moves up by 26, from the laid-out -300 to -274, and the wheel
            // stays where it is.
            if (spinBtnRect is not null) spinBtnRect.AnchoredPosition = new Vector2(spinBtnRect.AnchoredPosition.X, originalSpinBtnRectPosY + 26f);
        }
        else if (luckWheelzRect is not null)
        {
            // Elsewhere the wheel sits 150 lower, at 140 instead of 290. ShowNativeNextFrame lifts
            // it back when an ad needs the space below.
            luckWheelzRect.AnchoredPosition = new Vector2(luckWheelzRect.AnchoredPosition.X, originalRectPosY - 150f);
        }
        // Hiding the window in mid-turn cancels the pending restore, so the buttons may still be
        // scaled to zero from the last visit.
        HandleRuningObjs(true);
        // The ad needs the stored switch at 1, which defaults to 0, and a player without the
        // no-ads flag.
        if (Prefs.GetInt(AppConst.SPINNATIVE_SWITCH, 0) == 1 && !VIPManager.Instance.HasFlag(VipFlag.isNoads)) InitNativeAdRoot();
        Log.Info("[wheel] opened" + (_fromAchievements ? " from the achievements" : ""));
    }

    /// <summary>
    /// Reports the state after the attempt, not the request, so the caller does not wait for a
    /// wheel that failed to appear.
    /// </summary>
    public bool StartWheel()
    {
        if (IsDestroyed) return false;
        if (!IsShown) UIManager.Instance?.ShowWindow<LuckyWheelView>();
        return IsShown;
    }

    /// <summary>
    /// Hiding ends a running turn without a landing, so neither the spin nor the award is booked,
    /// and drops the wait for an ad.
    /// </summary>
    protected override void OnHide(UIWindowContextData? hideData)
    {
        StopRotation();
        _nativeWait?.Dispose();
        _nativeWait = null;
    }

    /// <summary>The wheel's native ad: shown once one is loaded, and the wheel goes back up to make room.</summary>
    public void InitNativeAdRoot()
    {
        if (normalAdItem is null || !AdsManager.HasInstance) return;
        normalAdItem.SetActive(false);
        // A new showing replaces the earlier wait, so one loaded ad is not handled twice.
        _nativeWait?.Dispose();
        // Take(1) ends the wait at the first loaded ad. The second handler only logs an error and
        // the third ignores completion; in both cases the ad row stays hidden and the wheel keeps
        // its place.
        _nativeWait = AdsManager.Instance!.TryNative(AdsPlacementType.native_spin).Take(1).Subscribe(
            _ => ShowNativeNextFrame().Forget(),
            _ => Log.Info("[AdTools] remote close native Ad"),
            _ => { });
    }

    private async Task ShowNativeNextFrame()
    {
        await FrameTask.NextFrame();
        // Checked again after the frame's pause, as the window or the ads manager may have gone in
        // the meantime and disposing the wait does not stop a call that has already begun.
        if (IsDestroyed || normalAdItem is null || !AdsManager.HasInstance) return;
        normalAdItem.SetActive(true);
        AdsManager.Instance!.ShowNativeAd(AdsPlacementType.native_spin, normalAdItem);
        if (luckWheelzRect is not null) luckWheelzRect.AnchoredPosition = new Vector2(luckWheelzRect.AnchoredPosition.X, originalRectPosY);
    }

    protected override void OnDestroyWindow()
    {
        StopRotation();
        _nativeWait?.Dispose();
        _subs.Dispose();
        // Lets go of the porter's reference only when it is this window, so that a newer wheel
        // stays registered.
        if (ReferenceEquals(LuckyWheelPorter.View, this)) LuckyWheelPorter.View = null;
    }

    protected override void OnAndroidBackDown() => OnClickCloseBtn();

    /// <summary>Closes the window (a turning disc stops, nothing is granted), tells the listeners, and returns to the achievement list when it came from there.</summary>
    public void OnClickCloseBtn()
    {
        if (_closing) return;
        // Set before anything else, so that a second tap or the back key during the exit cannot
        // raise the close event again.
        _closing = true;
        StopRotation();
        // The list is requested before this window closes, so that it is already in place behind
        // the departing page.
        if (_fromAchievements) Achievements.AchievementView.ShowWithoutAnimation();
        Close(true);
        Log.Info("[wheel] closed");
        // Raised last: a listener that asks IsWheelShowing already gets false.
        LuckyWheelEvent.OnCloseLuckyWheel.Invoke();
    }

    private void StopRotation()
    {
        // Kills the tween without completing it, so its callback does not run: no landing is
        // raised and no award granted. The spin is not lost from the count either, since it is
        // counted off only on landing.
        Tweens.Kill(RotateTweenId, false);
        tween = null;
        _restoreAt = -1f;
    }

    /// <summary>The disc's final rotation for a sector: five turns plus the sector's place.</summary>
    public float FinalRotation(float angle) => 360f - angle - rotateDuration * 360f * rotateSpeed;

    public void PlayWheelByAwardType(E_LuckyWheelAward award)
    {
        StopRotation();
        // The award is already drawn and stored as currentAward; this only finds where it sits.
        // Without an entry no tween starts, nothing is granted, and the timer alone brings the
        // buttons back.
        var entry = wheelAngles.FirstOrDefault(w => w.awardType == award);
        if (entry is not null && wheelPanel is not null)
        {
            // Brings the last resting angle into 0 to below 360 before the next turn. A disc left
            // at -1728 gives a remainder of -288 and becomes 72, which looks the same. The coming
            // turn then covers between four and six full rounds, instead of a distance that
            // depends on earlier spins.
            var z = wheelPanel.LocalEulerAngles.Z % 360f;
            if (z < 0) z += 360f;
            wheelPanel.LocalEulerAngles = new Vector3(0, 0, z);
            // For a sector at 288 the target is 360 - 288 - 1800 = -1728. That equals 72 within a
            // circle, and 288 + 72 = 360 puts the sector under the pointer.
            tween = wheelPanel.DOLocalRotateZ(FinalRotation(entry.angle), rotateDuration)
                .SetEase(animationEase)
                .SetId(RotateTweenId)
                .OnComplete(() =>
                {
                    // Cleared before the event, so listeners see IsSpinning false. The buttons
                    // return after it, when the grant has already lowered the count; otherwise the
                    // same spin could be started twice.
                    tween = null;
                    LuckyWheelEvent.OnWheelRotateOver.Invoke();
                    HandleRuningObjs(true);
                });
        }
        HandleRuningObjs(false);
        // A fallback 0.2 s after the planned end, in case the tween never completes. After a
        // normal landing it merely restores the buttons a second time, which changes nothing.
        _restoreAt = Time.TimeSinceStart + rotateDuration + 0.2f;
        Log.Info("[wheel] spinning to " + award);
    }

    protected override void OnUpdate()
    {
        if (_restoreAt < 0 || Time.TimeSinceStart < _restoreAt) return;
        _restoreAt = -1f;
        HandleRuningObjs(true);
    }

    public void HandleRuningObjs(bool enable)
    {
        // Scaling to zero hides a button and takes its taps but leaves its object active.
        // Deactivating the spin button would run its OnDisable and cut it off from the count
        // events during the turn.
        foreach (var go in forbiddenObjWhenSpining)
            if (go is { IsDestroyed: false }) go.Transform.LocalScale = enable ? Vector3.One : Vector3.Zero;
        var wheel = LuckyWheelData.Instance;
        // With the wheel switched off, only free spins can still be played, so the button goes
        // once they are used up.
        if (spinBtnGo is not null && wheel.FreeSpinCount <= 0 && !wheel.IsWork) spinBtnGo.SetActive(false);
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, () =>
        {
            // The achievement list is hidden only after the slide, when this page covers it.
            UIManager.InstanceNotAutoCreate?.HideWindow<Achievements.AchievementView>(false);
            onComplete();
        });
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

    // ---- the layout ----------------------------------------------------------------------------------

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("LuckyWheel");
        var w = root.GameObject.AddComponent<LuckyWheelView>();
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        w.content = page.RectTransform;
        var c = page.RectTransform;

        var title = UIStyle.CreateText(c, "Title", LocalizationManager.Localize("LuckyWheel.Title"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -72).WithSize(480, 64);

        var close = UIBuilder.CreateImage(c, "Close", UIStyle.Panel, UISprites.Circle());
        close.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin + 44, -72).WithSize(88, 88);
        var closeShadow = UIStyle.AddShadow(close.RectTransform, 44);
        // Two crossed bars, turned 45 degrees each way, form the X. They ignore taps so that the
        // round button beneath gets them.
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = UIBuilder.CreateImage(close.RectTransform, "X", UIStyle.TextPrimary, UISprites.RoundedRect(3));
            bar.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(36, 6);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            bar.RaycastTarget = false;
        }
        w.closeBtn = close.GameObject.AddComponent<Button>();
        w.closeBtn.TargetGraphic = close;

        // The hint counter, where the award flies to.
        var counter = UIBuilder.CreatePill(c, "HintCounter", UIStyle.Panel);
        counter.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-UIStyle.Margin, -76).WithSize(150, 80);
        UIStyle.AddShadow(counter.RectTransform, 40);
        var bulb = UIBuilder.CreateRawImage(counter.RectTransform, "Bulb", WheelArt.Hints(1));
        bulb.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(12, 0).WithSize(64, 64);
        bulb.RaycastTarget = false;
        var count = UIStyle.CreateText(counter.RectTransform, "Number", "0", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        count.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithPosition(-16, 0).WithSize(64, 56);
        counter.GameObject.AddComponent<WheelHintWatcher>().number = count;

        // The wheel group: rim, lights, the turning disc, hub and pointer.
        var group = UIBuilder.CreateRect(c, "Wheel");
        // The rim is 680 across and the disc 600, which leaves a ring 40 wide for the lights.
        // Lights, hub and pointer are children of this group and not of the disc, so they stay
        // still while it turns.
        group.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 290).WithSize(680, 680);
        w.luckWheelzRect = group;
        var rimShadow = UIBuilder.CreateShadow(group, "Shadow", 340, 24, 10, 0.18f);
        rimShadow.RectTransform.Stretch();
        var rim = UIBuilder.CreateImage(group, "Rim", UIStyle.Gold, UISprites.Circle());
        rim.RectTransform.Stretch();
        rim.RaycastTarget = false;
        var lights = UIBuilder.CreateRawImage(group, "Lights", WheelArt.Lights(0));
        lights.RectTransform.Stretch();
        lights.RaycastTarget = false;
        var light = lights.GameObject.AddComponent<WheelPointLight>();
        light.currentImage = lights;
        // Two pictures at half a second each: the pattern repeats every second.
        light.lightImages = new Texture[] { WheelArt.Lights(0), WheelArt.Lights(1) };
        light.lightDuration = 0.5f;

        var disc = UIBuilder.CreateRect(group, "Disc");
        disc.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 600);
        w.wheelPanel = disc;
        var porter = group.GameObject.AddComponent<WheelPorter>();
        for (var k = 0; k < WheelArt.Sectors; k++)
        {
            var award = (E_LuckyWheelAward)k;
            // Sector one sits at 0; the outer remainder turns its 360 into 0. With sectors of 72
            // degrees, k = 1 gives 288 and k = 4 gives 72. The value is stored and also applied to
            // the rect, so the target of a turn and the picture cannot disagree.
            var angle = (360f - k * WheelArt.SectorDegrees) % 360f;
            w.wheelAngles.Add(new wheelAngle { awardType = award, angle = angle });
            var sector = UIBuilder.CreateRect(disc, "Sector" + k);
            sector.Stretch();
            sector.LocalEulerAngles = new Vector3(0, 0, angle);
            var wedge = UIBuilder.CreateRawImage(sector, "Wedge", WheelArt.Wedge(WheelArt.SectorColors[k]));
            wedge.RectTransform.Stretch();
            wedge.RaycastTarget = false;
            var pic = UIBuilder.CreateRawImage(sector, "Pic", WheelArt.Hints(1));
            // The picture spans 157 to 253 units from the centre and the label below spans 82 to
            // 154, so both fit between the hub, which ends at 66, and the disc's edge at 300.
            pic.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 205).WithSize(96, 96);
            pic.RaycastTarget = false;
            var info = UIStyle.CreateText(sector, "Info", "", UIStyle.CaptionSize + 4, Color.White, UIStyle.Bold);
            info.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 118).WithSize(150, 72);
            info.RaycastTarget = false;
            porter.AwardInfo.Add(new WheelAwardData { award = award, pic = pic, infoText = info });
        }
        var hub = UIBuilder.CreateImage(group, "Hub", UIStyle.Panel, UISprites.Circle());
        hub.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(132, 132);
        hub.RaycastTarget = false;
        var hubRing = UIBuilder.CreateImage(hub.RectTransform, "Ring", UIStyle.Gold, UISprites.Ring(132, 10));
        hubRing.RectTransform.Stretch();
        hubRing.RaycastTarget = false;
        var star = UIBuilder.CreateRawImage(hub.RectTransform, "Bulb", WheelArt.Hints(1));
        star.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(84, 84);
        star.RaycastTarget = false;
        var pointer = UIBuilder.CreateRawImage(group, "Pointer", WheelArt.Pointer());
        pointer.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, 36).WithSize(96, 96);
        pointer.RaycastTarget = false;

        // The award that flies out, and the spin button.
        var fly = UIBuilder.CreateRawImage(c, "Award", WheelArt.Hints(1));
        fly.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(140, 140);
        fly.RaycastTarget = false;
        porter.showingImage = fly;
        porter.startPosition = group;
        porter.targetPosition = counter.RectTransform;
        // The order matters: PictureIndex expects entry 0 to show one hint, entry 1 two and entry
        // 2 three.
        porter.HintTextures = new Texture[] { WheelArt.Hints(1), WheelArt.Hints(2), WheelArt.Hints(3) };
        var number = UIStyle.CreateText(c, "AwardNumber", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        number.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(200, 60);
        porter.awarAnmationNumber = number;

        var spin = UIStyle.CreateButton(c, "Spin", LocalizationManager.Localize("LuckyWheel.Spin"), UIStyle.Accent, Color.White, 440, 112);
        spin.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -300);
        w.spinBtnGo = spin.GameObject;
        w.spinBtnRect = spin.RectTransform;
        var ads = spin.GameObject.AddComponent<LuckyWheelAdsPorter>();
        ads.btn = spin;
        // Looked up before the AD mark is added, because that mark brings a Text of its own which
        // the search could find instead.
        ads.SpinText = spin.GetComponentInChildren<Text>();
        var adMark = UIBuilder.CreatePill(spin.RectTransform, "AdMark", Color.White);
        adMark.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(62, 0).WithSize(72, 44);
        adMark.RaycastTarget = false;
        var adText = UIStyle.CreateText(adMark.RectTransform, "Label", "AD", UIStyle.CaptionSize, UIStyle.Accent, UIStyle.Bold);
        adText.RectTransform.Stretch();
        adText.RaycastTarget = false;
        ads.AdsObjs.Add(adMark.GameObject);
        var daily = UIStyle.CreateText(c, "DailySpins", "", UIStyle.BodySize, UIStyle.TextSecondary);
        daily.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -400).WithSize(600, 44);
        ads.DailySpinCountText = daily;
        w.spinButton = ads;
        w.forbiddenObjWhenSpining.Add(close.GameObject);
        w.forbiddenObjWhenSpining.Add(closeShadow.GameObject);
        w.forbiddenObjWhenSpining.Add(spin.GameObject);

        var nativeRoot = UIBuilder.CreateRect(c, "NativeAd");
        nativeRoot.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 40).WithSize(704, 240);
        w.nativeAdRoot = nativeRoot;
        w.normalAdItem = Ads.NativeAdCells.BuildRow(nativeRoot, 240, 24);
        // Stays hidden until a native ad has loaded.
        w.normalAdItem.SetActive(false);

        // The one-time pointing hint over everything.
        var mask = UIBuilder.CreateImage(c, "IntroMask", new Color(0, 0, 0, 0.001f));
        mask.RectTransform.Stretch();
        var intro = mask.GameObject.AddComponent<LuckyWheelFirstIntro>();
        intro._clickMaskBtn = mask.GameObject.AddComponent<Button>();
        var hand = UIBuilder.CreateImage(mask.RectTransform, "Hand", Color.White, UISprites.Circle());
        hand.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -170).WithSize(72, 72);
        hand.RaycastTarget = false;
        var handRing = UIBuilder.CreateImage(hand.RectTransform, "Ring", UIStyle.Accent, UISprites.Ring(72, 8));
        handRing.RectTransform.Stretch();
        handRing.RaycastTarget = false;
        intro.moveTrans = hand.RectTransform;
        var from = UIBuilder.CreateRect(mask.RectTransform, "From");
        from.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, -170).WithSize(1, 1);
        var to = UIBuilder.CreateRect(mask.RectTransform, "To");
        to.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(60, -330).WithSize(1, 1);
        intro.startPosition = from;
        intro.endPosition = to;
        return PopupWindows.Finish(root);
    }
}

/// <summary>The spin button: a free spin when there is one, else a daily spin paid with a rewarded ad.</summary>
public sealed class LuckyWheelAdsPorter : Behaviour
{
    public List<GameObject> AdsObjs = new();
    public AdsPlacementType adsType = AdsPlacementType.RV_rewardview;
    public Text? DailySpinCountText;
    public Text? SpinText;
    public Button? btn;
    /// <summary>
    /// Whether a rewarded ad can be shown, kept for the AD mark only; a tap asks the ads manager
    /// again.
    /// </summary>
    public bool IsAdsReady;

    private IDisposable? _ready;
    private IDisposable? _click;
    /// <summary>
    /// The watch on the ad being shown; a new ad replaces it, so one reward cannot start two spins.
    /// </summary>
    private IDisposable? _watch;
    private readonly Action<int> _onFree;
    private readonly Action<int> _onDaily;

    public LuckyWheelAdsPorter()
    {
        // The delegates are kept so that OnDisable removes the very objects OnEnable added.
        _onFree = OnFreeCount;
        _onDaily = OnDailyCount;
    }

    protected override void Start()
    {
        _click = btn?.OnClickDelayAsObservable().Subscribe(this, static (_, p) => p.OnClickBtn());
        if (AdsManager.Instance is { } ads)
        {
            IsAdsReady = ads.IsReady(adsType);
            _ready = ads.RvReadyOb(adsType).Subscribe(this, static (_, p) =>
            {
                // Asks for the state at this moment instead of relying on the value the
                // notification carries; without a manager it counts as not ready.
                p.IsAdsReady = AdsManager.Instance?.IsReady(p.adsType) ?? false;
                p.RefreshAdMarks();
            });
        }
        RefreshAdMarks();
    }

    protected override void OnEnable()
    {
        LuckyWheelEvent.OnFreeCountChange += _onFree;
        LuckyWheelEvent.OnDailyCountChange += _onDaily;
        // The counts may have changed while the button was disabled and unsubscribed, so both
        // handlers are run once by hand.
        OnFreeCount(LuckyWheelData.Instance.FreeSpinCount);
        OnDailyCount(LuckyWheelData.Instance.DailySpinCount);
        CheckButtonState();
    }

    protected override void OnDisable()
    {
        LuckyWheelEvent.OnFreeCountChange -= _onFree;
        LuckyWheelEvent.OnDailyCountChange -= _onDaily;
    }

    protected override void OnDestroy()
    {
        _ready?.Dispose();
        _click?.Dispose();
        _watch?.Dispose();
    }

    public bool CanSpin() => LuckyWheelData.Instance.DailySpinCount > 0 || LuckyWheelData.Instance.FreeSpinCount > 0;

    public void CheckButtonState()
    {
        if (btn is not null) btn.Interactable = CanSpin();
    }

    /// <summary>
    /// Free and ad-paid spins both start here. Nothing is deducted yet: GrantAward does that on
    /// landing, free spins first, in the same order as OnClickBtn.
    /// </summary>
    public void ApplySpin() => LuckyWheelPorter.PlayLuckyWheel();

    private void RefreshAdMarks()
    {
        // The mark shows only when the next spin would really cost an ad: with one free spin left
        // it is hidden even if an ad is ready.
        var show = IsAdsReady && LuckyWheelData.Instance.FreeSpinCount <= 0;
        foreach (var go in AdsObjs) go.SetActive(show);
    }

    private void OnFreeCount(int n)
    {
        // Reads the count from the model, not from n. Both agree, because the setter stores the
        // value before it raises the event.
        RefreshAdMarks();
        if (SpinText is not null) SpinText.Value = LocalizationManager.Localize(n <= 0 ? "LuckyWheel.Spin" : "LuckyWheel.Free");
        CheckButtonState();
    }

    private void OnDailyCount(int n)
    {
        if (DailySpinCountText is not null) DailySpinCountText.Value = LocalizationManager.Localize("LuckyWheel.SpinsLeft", n.ToString(CultureInfo.InvariantCulture));
        CheckButtonState();
    }

    public void OnClickBtn()
    {
        // CheckButtonState normally has the button disabled by then; this catches a tap made while
        // its state lags behind the counts.
        if (!CanSpin())
        {
            Toast.Show(LocalizationManager.Localize("LuckyWheel.OverCount"), E_toastType.down);
            return;
        }
        // Free spins are used up before an ad is offered, so no ad is shown for a spin the player
        // already has.
        if (LuckyWheelData.Instance.FreeSpinCount > 0)
        {
            Log.Info("[wheel] free spin");
            ApplySpin();
            LuckyWheelEvent.OnShowFreeSpin.Invoke();
            return;
        }
        var ads = AdsManager.Instance;
        if (ads is not null && ads.IsReady(adsType))
        {
            Log.Info("[AdTools] AdsButton OnAds " + adsType);
            _watch?.Dispose();
            // The watch begins before the ad is shown, so that its outcome cannot be missed. A
            // reward starts the spin; a cancelled ad only sends a statistic and leaves the daily
            // count as it was.
            _watch = RewardWatch.Watch(adsType, ApplySpin, () => StatisticManager.SendOnce("RV_cancel", adsType));
            ads.ShowAd(adsType);
            StatisticManager.SendGAStatistic("RV_Spin", 0);
            LuckyWheelEvent.OnShowRVSpin.Invoke();
            return;
        }
        // Spins are left but no ad is ready: the player is told, and no spin is used.
        Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.down);
    }
}

/// <summary>One sector's label on the disc.</summary>
public sealed class WheelAwardData
{
    public E_LuckyWheelAward award;
    public RawImage? pic;
    public Text? infoText;
}

/// <summary>The sectors' labels, and the award that flies from the disc to the hint counter when the disc lands.</summary>
public sealed class WheelPorter : Behaviour
{
    public const string OnGetAwardAnimationId = "GetWheelAwardAnimation";

    public List<WheelAwardData> AwardInfo = new();
    public Texture[] HintTextures = Array.Empty<Texture>();
    public RawImage? showingImage;
    public RectTransform? startPosition, targetPosition;
    public Text? awarAnmationNumber;
    private readonly Action _onLanded;

    public WheelPorter() => _onLanded = OnLanded;

    protected override void Awake()
    {
        showingImage?.GameObject.SetActive(false);
        awarAnmationNumber?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var wheel = LuckyWheelData.Instance;
        // Runs over the five sectors on the wheel and leaves out six, which has no label. A sector
        // without an entry in AwardInfo is skipped.
        for (var k = E_LuckyWheelAward.one; k <= E_LuckyWheelAward.five; k++)
        {
            var n = wheel.hintAwards.TryGetValue(k, out var v) ? v : 1;
            if (AwardInfo.FirstOrDefault(a => a.award == k) is not { } data) continue;
            if (data.infoText is not null) data.infoText.Value = LocalizationManager.Localize("SettingView.Hint") + "\nX" + n.ToString(CultureInfo.InvariantCulture);
            // The length is checked first because PictureIndex needs at least one picture.
            if (data.pic is not null && HintTextures.Length > 0) data.pic.Texture = HintTextures[PictureIndex(n, HintTextures.Length)];
        }
    }

    /// <summary>The picture for an amount: entry k shows k + 1 hints; larger amounts take the last.</summary>
    public static int PictureIndex(int amount, int pictures) => Math.Clamp(Math.Min(amount, pictures) - 1, 0, pictures - 1);

    protected override void OnEnable() => LuckyWheelEvent.OnWheelRotateOver += _onLanded;

    protected override void OnDisable()
    {
        LuckyWheelEvent.OnWheelRotateOver -= _onLanded;
        // A flight still under way when the window goes would otherwise move on an object that is
        // no longer active.
        Tweens.Kill(OnGetAwardAnimationId);
    }

    private void OnLanded()
    {
        // Ends a flight left over from the last spin, so that two tweens do not move the same
        // picture.
        Tweens.Kill(OnGetAwardAnimationId);
        // Still the landed sector, whether the grant has run before this handler or not, since
        // granting does not change it.
        var award = LuckyWheelData.Instance.currentAward;
        if (showingImage is null || startPosition is null || targetPosition is null) return;
        var data = AwardInfo.FirstOrDefault(a => a.award == award);
        showingImage.Texture = data?.pic?.Texture ?? (HintTextures.Length > 0 ? HintTextures[0] : null);
        showingImage.GameObject.SetActive(true);
        var rect = showingImage.RectTransform;
        // The counter is anchored to the top right and the picture to the middle, so their
        // anchored positions cannot be compared. The target goes through world space into the
        // picture's parent; the wheel group shares the picture's anchor and parent, so its
        // anchored position serves directly as the start.
        var target = rect.Parent is RectTransform parent ? parent.InverseTransformPoint(targetPosition.Position) : Vector3.Zero;
        Utils.ScaleMoveAnimation(OnGetAwardAnimationId, rect, startPosition.AnchoredPosition, target,
            () => showingImage.GameObject.SetActive(false));
    }
}

/// <summary>Shows the hint stock and follows it.</summary>
public sealed class WheelHintWatcher : Behaviour
{
    public Text? number;
    private readonly Action<int> _onChanged;

    public WheelHintWatcher() => _onChanged = n => { if (number is not null) number.Value = n.ToString(CultureInfo.InvariantCulture); };

    protected override void OnEnable()
    {
        // Shows the present stock first, as the event only reports later changes.
        _onChanged(HintTwiceModel.Instance.HintCount);
        DoubleHintEvent.OnHintChanged += _onChanged;
    }

    protected override void OnDisable() => DoubleHintEvent.OnHintChanged -= _onChanged;
}

/// <summary>The rim lights: the pictures shown in turn, one every <see cref="lightDuration"/>.</summary>
public sealed class WheelPointLight : Behaviour
{
    public RawImage? currentImage;
    public Texture[] lightImages = Array.Empty<Texture>();
    public float startDelay;
    public float lightDuration = 1f;
    /// <summary>
    /// Seconds since Start, the start delay included; it is not reset at each change of picture.
    /// </summary>
    public float showingTimeCache;
    public int currentIndex;
    public bool isPlay;

    protected override void Start()
    {
        if (currentImage is not null && lightImages.Length > 0) currentImage.Texture = lightImages[0];
        showingTimeCache = 0;
        currentIndex = 0;
        isPlay = true;
    }

    protected override void Update()
    {
        // A duration of zero has to be kept out because the remainder below would be NaN, and an
        // empty array because it would divide by zero.
        if (!isPlay || lightImages.Length == 0 || lightDuration <= 0) return;
        var dt = Time.DeltaTime;
        showingTimeCache += dt;
        if (showingTimeCache < startDelay) return;
        // True in the frame in which the total passes a multiple of lightDuration. With 0.5 and
        // frames of 0.02, a total of 0.51 leaves 0.01, less than the frame, so the picture
        // changes; at 0.53 the rest is 0.03 and it stays. A long frame that passes several
        // multiples still moves on by one picture.
        if (dt > showingTimeCache % lightDuration)
        {
            currentIndex = (currentIndex + 1) % lightImages.Length;
            if (currentImage is not null) currentImage.Texture = lightImages[currentIndex];
        }
    }

    public void StopShow() => isPlay = false;
}

/// <summary>The one-time pointing hint: the first tap moves the hand to the spin button and it never shows again.</summary>
public sealed class LuckyWheelFirstIntro : Behaviour
{
    public const string Key = "IsFirstOpenLuckyWheel";
    public const string AnimationId = "LuckyWheelIntroMoveAnimation";

    public RectTransform? moveTrans, startPosition, endPosition;
    public Button? _clickMaskBtn;
    private IDisposable? _click;

    protected override void Start()
    {
        // -1 stands for never stored; any stored value hides the hint for good.
        if (Prefs.GetInt(Key, -1) != -1)
        {
            GameObject.SetActive(false);
            return;
        }
        _click = _clickMaskBtn?.OnClickDelayAsObservable(0.5f).Take(1).Subscribe(this, static (_, i) => i.Dismiss());
    }

    private void Dismiss()
    {
        // Saved before the animation, so the hint does not return even if the game is closed while
        // the hand is moving.
        Prefs.SetInt(Key, 1);
        Prefs.Save();
        if (_clickMaskBtn is not null) _clickMaskBtn.Interactable = false;
        // Lets taps through to the wheel at once, while the hand is still on its way.
        if (_clickMaskBtn?.GetComponent<Image>() is { } maskImage) maskImage.RaycastTarget = false;
        if (moveTrans is null || startPosition is null || endPosition is null)
        {
            // Without the hand or its two marks there is nothing to animate, so the overlay goes
            // straight away.
            GameObject.SetActive(false);
            return;
        }
        Utils.ScaleMoveAnimation(AnimationId, moveTrans, startPosition.AnchoredPosition, endPosition.LocalPosition,
            () => GameObject.SetActive(false));
    }

    protected override void OnDisable() => Tweens.Kill(AnimationId);

    protected override void OnDestroy() => _click?.Dispose();
}
