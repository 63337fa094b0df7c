using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The small pop-up of the finish screen's water-mark button: watching a rewarded ad removes the water mark of
/// the finished picture (holding the VIP perk does so at once). Every close runs <see cref="closeViewEvent"/>,
/// which the finish screen sets right after opening it.
/// </summary>
[UIResPath(Path)]
public sealed class WaterMarkPopupView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/WaterMarkPopupView";
    public const string SpendValue = "{\"item_name\":\"watermark\",\"virtual_currency_name\":\"rv\",\"value\":\"1\"}";

    public AdsButtonObservable? watchVideoBtn;
    public Button? closeBtn;
    public RectTransform? bg;
    /// <summary>Runs after every close.</summary>
    public Action? closeViewEvent;

    private readonly CompositeDisposable _forLife = new();
    private CompositeDisposable? _enabled;
    private bool _closing;
    private bool _closeAfterShow;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup4;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.CloseView()).AddTo(_forLife);
        // A tap while no video is ready says so instead of doing nothing.
        watchVideoBtn?.OnAdsLoading().Subscribe(static _ =>
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.down, 1f)).AddTo(_forLife);
    }

    protected override void OnEnable()
    {
        _closing = false;
        _closeAfterShow = false;
        _enabled = new CompositeDisposable();
        watchVideoBtn?.OnClickAdObservable().Subscribe(
            this,
            static (_, w) =>
            {
                StatisticManager.SendFireBaseStatistic("spend_virtual_currency", SpendValue);
                w.RemoveWaterMark();
            },
            static (r, w) => { if (r.IsFailure) w.CloseView(); }).AddTo(_enabled);
        // The perk reports its current value at once: a VIP player has the window closed straight away.
        VIPManager.Instance.playerStateValue.vip.Subscribe(this, static (vip, w) => { if (vip) w.RemoveWaterMark(); }).AddTo(_enabled);
    }

    protected override void OnDisable()
    {
        _enabled?.Dispose();
        _enabled = null;
    }

    protected override void OnAndroidBackDown() => CloseView();

    protected override void OnDestroyWindow()
    {
        _enabled?.Dispose();
        _forLife.Dispose();
    }

    /// <summary>Flags the current picture's image id of the mode (its whole jigsaw set) and closes.</summary>
    public void RemoveWaterMark()
    {
        WaterMarkState.Remove(CurrentImage.id, EventManager.chooseModeType);
        // While it is being shown the window drops hide requests: close as soon as it is up.
        if (IsLock || !IsShown) _closeAfterShow = true;
        else CloseView();
    }

    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        if (!_closeAfterShow) return;
        _closeAfterShow = false;
        CloseView();
    }

    /// <summary>Hides the window (animated), then runs the opener's close action.</summary>
    public void CloseView()
    {
        if (_closing) return;
        _closing = true;
        var ui = UIManager.InstanceNotAutoCreate;
        if (ui is null || !IsShown)
        {
            closeViewEvent?.Invoke();
            return;
        }
        ui.HideWindow(this, () => closeViewEvent?.Invoke(), null);
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, onComplete);

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("WaterMarkPopupView", 600, 580);
        var badge = UIBuilder.CreatePill(panel, "Mark", new Color32(0x25, 0x23, 0x2A, 140));
        badge.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(220, 62).WithPosition(0, -56);
        var mark = UIStyle.CreateText(badge.RectTransform, "Text", WaterMarkImage.MarkText, UIStyle.BodySize, Color.White, UIStyle.SemiBold);
        mark.RectTransform.Stretch();
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("WaterMark.Title"), -152);
        PopupWindows.AddBody(panel, LocalizationManager.Localize("WaterMark.Body"), 80, -216);
        var watch = PopupWindows.AddBottomButton(panel, "Watch", LocalizationManager.Localize("WaterMark.Watch"), UIStyle.Accent, Color.White, 0, 136, 460);
        var ads = watch.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = watch;
        ads.adsType = AdsPlacementType.RV_watermark;
        var close = PopupWindows.AddBottomButton(panel, "Close", LocalizationManager.Localize("Common.Close"), UIStyle.Background, UIStyle.TextPrimary, 0, 32, 460, 80);
        var w = root.GameObject.AddComponent<WaterMarkPopupView>();
        w.bg = panel;
        w.watchVideoBtn = ads;
        w.closeBtn = close;
        return PopupWindows.Finish(root);
    }
}
