/*
 * Offers an ad-locked picture in two windows that end the same way: a rewarded ad unlocks the
 * picture held in m_id and opens it for colour by number. Openers fill a window through InitImage
 * or InitData. The ad button's observable then drives the result: a value means the reward was
 * earned and runs WatchVideoBtnClick, while a failed completion closes the window. The loading
 * window adds a cancellable countdown that can press that button itself or grant the day's free
 * unlock. Subscriptions end on hide and must be made again before the next use.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Free;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Ads;

/// <summary>
/// The ad-image pop-up: the preview of an ad-locked picture with a watch-video button. A reward unlocks the
/// picture, tells its cells and enters it for colour by number; an ad closed without a reward closes the
/// pop-up. Filling it once sets "ISSHOWEDADIMAGEPOPUPVIEW", after which openers ask for the ad directly.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class AdImageView : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/AdImagePopupView";

    public RawImage? image;
    public AdsButtonObservable? watchVideoBtn;
    public Button? closeBtn;
    /// <summary>
    /// Picture to unlock; 0 means none is set, and WatchVideoBtnClick then only closes the window.
    /// </summary>
    public int m_id;
    public ResourcesItem? resourcesItem;
    /// <summary>Handlers an opener adds; the pop-up itself enters through <see cref="EnterGameManager"/>.</summary>
    public readonly List<Action> EnterGame = new();

    /// <summary>
    /// Card that the open and close animations move; set by BuildTemplate.
    /// </summary>
    private RectTransform? _panel;
    /// <summary>
    /// Live subscription to the ad button. Null means none is running, which OnBeforeShow takes as
    /// its cue to subscribe again.
    /// </summary>
    private IDisposable? _watch;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    /// <summary>
    /// Builds the window in code and wires the component's fields to the parts it makes, so the
    /// handlers below find their buttons without any lookup.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("AdImageView", 600, 820);
        var w = root.GameObject.AddComponent<AdImageView>();
        w._panel = card;
        PopupWindows.AddTitle(card, "Unlock this picture", -56);
        var preview = UIBuilder.CreateRawImage(card, "Image", null);
        preview.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -110).WithSize(400, 400);
        preview.RaycastTarget = false;
        w.image = preview;
        var watch = PopupWindows.AddBottomButton(card, "Watch", "\u25B6  Watch a video", UIStyle.Accent, Color.White, 0, 136, 440);
        w.watchVideoBtn = watch.GameObject.AddComponent<AdsButtonObservable>();
        // The observable component needs its button and placement before Subscribe asks it for
        // clicks.
        w.watchVideoBtn.adsBtn = watch;
        w.watchVideoBtn.adsType = AdsPlacementType.RV_unlock;
        w.closeBtn = PopupWindows.AddBottomButton(card, "Close", "Not now", UIStyle.Panel, UIStyle.TextSecondary, 0, 40, 440, 72);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup5;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseBtnClick());
        Subscribe();
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // A window shown again after OnAfterHide has no subscription left and would ignore the ad
        // button. The null check keeps a live one from OnInit from being doubled, which would
        // handle one reward twice.
        if (_watch is null) Subscribe();
    }

    private void Subscribe()
    {
        // A value is a reward. Completion clears the field so that the next show subscribes
        // afresh, and only a failed completion closes here, because the reward path closes the
        // window itself.
        _watch = watchVideoBtn?.OnClickAdObservable().Subscribe(_ => WatchVideoBtnClick(), r =>
        {
            _watch = null;
            if (r.IsFailure) Close(true);
        });
    }

    protected override void OnAfterHide(UIWindowContextData? hideData)
    {
        _watch?.Dispose();
        _watch = null;
    }

    protected override void OnDestroyWindow() => _watch?.Dispose();

    /// <summary>Fills the pop-up with the picture and its preview (taken from the opener's image).</summary>
    public void InitImage(int id, RawImage? texture, ResourcesItem? item)
    {
        // Written on each fill, before the player has chosen anything, so "Not now" counts as
        // having seen the pop-up too.
        Prefs.SetInt(AppConst.ISSHOWEDADIMAGEPOPUPVIEW, 1);
        m_id = id;
        // A missing opener image clears the preview instead of leaving the previous picture's
        // texture in it.
        if (image is not null) image.Texture = texture?.Texture;
        resourcesItem = item;
    }

    /// <summary>
    /// Runs on the reward, not on the raw click. The picture is unlocked before the event goes out,
    /// so listeners that check its state find it open, and entering comes last.
    /// </summary>
    public void WatchVideoBtnClick()
    {
        if (m_id != 0)
        {
            EnterGameLoadingModel.Instance.ImageContainerID = m_id;
            EnterGameManager.Instance?.UnLockImg(m_id);
            EventManager.OnUnlockImage.Invoke(m_id);
            OnEnterGame(m_id);
        }
        Close(true);
    }

    public void OnEnterGame(int id)
    {
        // The mode is set before EnterGameById so that it is in place when entry begins.
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        // Takes the manager only if it already exists; with none there are no windows to clear and
        // these calls are skipped.
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Panel_Task>();
        ui?.DestroyWindow<WeeklyTaskPanel>();
        ui?.DestroyWindow<WeeklyTaskView>();
        ui?.HideWindow<MainMenu>();
        EnterGameManager.Instance?.EnterGameById(id);
        StatisticManager.StatisticGAByTitleAndId("PicEnter", id);
        StatisticManager.SendFireBaseStatistic("PicEnter", id.ToString(CultureInfo.InvariantCulture));
    }

    public void CloseBtnClick() => Close(true);

    protected override void OnAndroidBackDown() => Close(true);

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(_panel, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(_panel, onComplete);
}

/// <summary>
/// The ad loading window, opened when the picture-unlock ad is asked for while none is ready. It counts down
/// ten seconds, polling once a second; as soon as an ad is ready it starts it and the countdown stops there.
/// A countdown that runs out unlocks the picture for free, once per UTC day; later ones only offer "Try again".
/// </summary>
[UIResPath(TemplatePath)]
public sealed class AdLoadingWindowView : BaseWindow
{
    /// <summary>
    /// Shared by the UIResPath attribute and RegisterTemplate; the two must agree for the window to
    /// be found.
    /// </summary>
    public const string TemplatePath = "Prefabs/PopUpWindows/AdLoadingWindowView";
    public const int CountdownSeconds = 10;
    /// <summary>The once-per-UTC-day mark of the free unlock ("GA_" + this key).</summary>
    public const string FreeUnlockMark = AppConst.RVAdLoadFailUnlock;

    public Button? _closeBtn;
    public Button? _tryAgainBtn;
    public float _aniShowTime = 0.3f;
    public float _aniCloseTime = 0.2f;
    public RectTransform? _aniRect;
    public Image? _aniImg;
    public AdsButtonObservable? _watchVideoBtn;
    public Text? _cdText;
    public int m_id;
    /// <summary>
    /// Placement that InitData preloads and the countdown polls. The watch button carries its own
    /// adsType, set in BuildTemplate.
    /// </summary>
    public AdsPlacementType _adsType = AdsPlacementType.RV_unlock;

    /// <summary>Seconds left of the running countdown (none between countdowns).</summary>
    public int? SecondsLeft { get; private set; }

    /// <summary>The countdown started the ad by itself.</summary>
    public bool StartedAd { get; private set; }

    private IDisposable? _watch;
    private CompositeDisposable? _buttons;
    /// <summary>
    /// Cancels the running countdown. StartCountdown replaces it, so at most one uncancelled
    /// countdown exists.
    /// </summary>
    private CancellationTokenSource? _countdown;
    private Sequence? _opening;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("AdLoadingWindowView");
        var dim = UIBuilder.CreateOverlay(root, "Dim", new Color(0, 0, 0, 0.45f));
        var w = root.GameObject.AddComponent<AdLoadingWindowView>();
        w._aniImg = dim;
        var card = UIStyle.CreatePanel(root, "Panel", 560, 560).RectTransform;
        UIStyle.AddShadow(card);
        w._aniRect = card;
        PopupWindows.AddTitle(card, "Loading the video\u2026", -60);
        PopupWindows.AddBody(card, "It starts by itself as soon as it is ready.", 80, -130);
        var cd = UIStyle.CreateText(card, "Countdown", "10s", 72, UIStyle.Accent, UIStyle.Bold);
        cd.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -222).WithSize(300, 96);
        w._cdText = cd;
        // Watch and Try again share a row: centres at -110 and 110 are 220 apart, and widths of
        // 200 leave a gap of 20.
        var watch = PopupWindows.AddBottomButton(card, "Watch", "\u25B6  Watch", UIStyle.Accent, Color.White, -110, 136, 200, 88);
        w._watchVideoBtn = watch.GameObject.AddComponent<AdsButtonObservable>();
        w._watchVideoBtn.adsBtn = watch;
        w._watchVideoBtn.adsType = AdsPlacementType.RV_unlock;
        w._tryAgainBtn = PopupWindows.AddBottomButton(card, "TryAgain", "Try again", UIStyle.Background, UIStyle.TextPrimary, 110, 136, 200, 88);
        w._closeBtn = PopupWindows.AddBottomButton(card, "Close", "Not now", UIStyle.Panel, UIStyle.TextSecondary, 0, 36, 420, 72);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        // The template has its own Dim overlay, which InitUI fades in, so the window's mask stays
        // off.
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnShow(UIWindowContextData? showData) => StatisticManager.SendOnce("Adloading", AdsPlacementType.RV_unlock);

    /// <summary>
    /// Call this for each opening: it sets the picture and placement first, because InitUI starts
    /// the countdown that reads them.
    /// </summary>
    public void InitData(int id, AdsPlacementType adsType)
    {
        m_id = id;
        _adsType = adsType;
        // Ask for an ad now, so the countdown has one to find.
        if (AdsManager.HasInstance && AdsManager.Instance is { } ads && !ads.IsReady(adsType)) ads.PreloadAd(adsType);
        InitUI();
    }

    public void InitUI()
    {
        _opening?.Kill();
        if (_aniImg is not null && _aniRect is not null)
        {
            // The dim's own alpha is remembered as the fade's end before it is zeroed. With the
            // template's 0.45 it fades from 0 to 0.45 while the card grows from scale 0 to 1, both
            // in 0.3 s.
            var colour = _aniImg.Color;
            _aniImg.Color = new Color(colour.R, colour.G, colour.B, 0);
            _aniRect.LocalScale = System.Numerics.Vector3.Zero;
            _opening = Tween.Sequence().Append(_aniImg.DOFade(colour.A, _aniShowTime)).Join(_aniRect.DOScale(1f, _aniShowTime));
        }
        // Dropping the earlier subscription keeps a repeated InitData from handling one reward
        // twice; the button subscriptions below are replaced for the same reason.
        _watch?.Dispose();
        _watch = _watchVideoBtn?.OnClickAdObservable().Subscribe(_ => WatchVideoBtnClick(), r =>
        {
            _watch = null;
            if (r.IsFailure) CloseView();
        });
        _buttons?.Dispose();
        _buttons = new CompositeDisposable();
        _closeBtn?.OnClickDelayAsObservable(1f).Subscribe(_ => CloseView()).AddTo(_buttons);
        _tryAgainBtn?.OnClickDelayAsObservable(1f).Subscribe(_ => TryAgainBtnClick()).AddTo(_buttons);
        StartCountdown();
    }

    public void TryAgainBtnClick()
    {
        // SecondsLeft is null only between countdowns, so a press during a running one cannot
        // restart it.
        if (SecondsLeft is null) StartCountdown();
    }

    private void StartCountdown()
    {
        _countdown?.Cancel();
        _countdown = new CancellationTokenSource();
        StartedAd = false;
        // The method runs up to its first wait before returning, so SecondsLeft is already 10 when
        // StartCountdown ends.
        CountdownAsync(_countdown.Token).Forget();
    }

    private void ShowSeconds(int t)
    {
        SecondsLeft = t;
        if (_cdText is null) return;
        _cdText.GameObject.SetActive(true);
        _cdText.Value = string.Format(CultureInfo.InvariantCulture, "{0}s", t);
    }

    /// <summary>
    /// Ten waits of a second of game time, each followed by a readiness poll. A ready ad is started through
    /// the watch button and the countdown ends there: no further polls and no free unlock while it plays.
    /// </summary>
    private async Task CountdownAsync(CancellationToken ct)
    {
        // Try again stays disabled until a countdown runs out without a free unlock.
        if (_tryAgainBtn is not null) _tryAgainBtn.Interactable = false;
        var t = CountdownSeconds;
        ShowSeconds(t);
        try
        {
            while (t > 0)
            {
                await FrameTask.Delay(1f, ct: ct);
                t--;
                ShowSeconds(t);
                // The poll follows the decrement, so polls happen at 9 down to 0 and an ad ready
                // at 0 still wins over the free unlock. An ad that becomes ready after 2.5 s is
                // found by the third poll, with "7s" showing.
                if (AdsManager.HasInstance && AdsManager.Instance?.IsReady(_adsType) == true)
                {
                    StartedAd = true;
                    SecondsLeft = null;
                    // State is settled before the press, since its handlers may run at once. The
                    // reward then arrives through the subscription made in InitUI.
                    _watchVideoBtn?.adsBtn?.Press();
                    return;
                }
            }
            SecondsLeft = null;
            if (TryFreeUnlock())
            {
                // This closes the window and cancels this countdown's own token, which is harmless
                // because no wait remains.
                WatchVideoBtnClick();
                return;
            }
            if (_tryAgainBtn is not null) _tryAgainBtn.Interactable = true;
        }
        catch (OperationCanceledException) { SecondsLeft = null; }
    }

    /// <summary>Today's (UTC) free unlock, when it is still to be had; the setting "RVAdLoadFailUnlock" mirrors it.</summary>
    public static bool TryFreeUnlock()
    {
        // Not a plain query: the first call of the day stamps it and returns true, and later calls
        // that day return false. Call it only when the unlock will follow.
        if (StatisticManager.IsTodaySend(FreeUnlockMark)) return false;
        StatisticManager.StampToday(FreeUnlockMark);
        Prefs.SetInt(AppConst.RVAdLoadFailUnlock, 1);
        return true;
    }

    /// <summary>
    /// Reached by a reward or by the free unlock. The container id and mode are set before
    /// EnterGameById, and the windows left behind are destroyed after it.
    /// </summary>
    public void WatchVideoBtnClick()
    {
        if (m_id != 0)
        {
            EnterGameLoadingModel.Instance.ImageContainerID = m_id;
            EnterGameManager.Instance?.UnLockImg(m_id);
            EventManager.chooseModeType = ChooseModeType.colorByNumber;
            EnterGameManager.Instance?.EnterGameById(m_id);
            var ui = UIManager.InstanceNotAutoCreate;
            ui?.DestroyWindow<Panel_Task>();
            ui?.DestroyWindow<WeeklyTaskPanel>();
            ui?.DestroyWindow<WeeklyTaskView>();
            ui?.DestroyWindow<Panel_UnlockFreeColor>();
        }
        CloseView();
    }

    public void CloseView()
    {
        // Stops the opening tween so that it no longer writes to the dim and card while the window
        // closes.
        _opening?.Kill();
        _opening = null;
        _countdown?.Cancel();
        Close(true);
    }

    protected override void OnAfterHide(UIWindowContextData? hideData)
    {
        // Covers a hide that did not come through CloseView, which would otherwise leave the
        // countdown able to start an ad or unlock the picture unseen.
        _countdown?.Cancel();
        _watch?.Dispose();
        _watch = null;
    }

    /// <summary>
    /// The close and Try again subscriptions outlive a hide and end here, or when InitUI replaces
    /// them.
    /// </summary>
    protected override void OnDestroyWindow()
    {
        _countdown?.Cancel();
        _watch?.Dispose();
        _buttons?.Dispose();
        _opening?.Kill();
    }
}
