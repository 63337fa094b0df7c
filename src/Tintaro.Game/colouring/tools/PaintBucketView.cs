using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Tools;

/// <summary>
/// The window that explains the paint bucket the first time a player without buckets taps it: what the bucket
/// does, and a rewarded ad that pays for one bucket used at once. Its close signal tells the bucket button
/// whether the ad was watched (true) or the window was closed any other way (false).
/// </summary>
[UIResPath(Path)]
public sealed class PaintBucketView : BaseWindow
{
    public const string Path = "Prefabs/PopUpWindows/PaintBucketView";
    public const string SpendValue = "{\"item_name\":\"Paint\",\"virtual_currency_name\":\"rv\",\"value\":\"1\"}";
    public const float OpenSeconds = 0.167f, CloseSeconds = 0.168f;

    // Set with the layout.
    public Button? noBtn, closeBtn;
    public AdsButtonObservable? getNowBtn;
    public RectTransform? bg;
    public Text? noticeText;

    private Subject<bool>? closeBoolSubject;
    private readonly CompositeDisposable _subscriptions = new();
    private bool _signalled;
    private bool _closing;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        if (noticeText is not null) noticeText.Value = NoticeText(LocalizationManager.Localize("PaintBucket.Tip"));
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseWith(false, true)).AddTo(_subscriptions);
        noBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseWith(false, true)).AddTo(_subscriptions);
        if (getNowBtn is null) return;
        getNowBtn.OnClickAdObservable().Subscribe(
            _ => CloseWith(true, false),
            r => { if (r.IsFailure) CloseWith(false, true); }).AddTo(_subscriptions);
        // A tap while no video is ready says so instead of doing nothing.
        getNowBtn.OnAdsLoading().Subscribe(static _ =>
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.top, 1f)).AddTo(_subscriptions);
    }

    /// <summary>The tip with each written "\n" as a line break.</summary>
    public static string NoticeText(string tip) => tip.Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>Pops the panel in, unless the colouring model still holds its first-click flag.</summary>
    public void OpenView(bool animate)
    {
        if (bg is null) return;
        Tweens.Kill(bg);
        if (animate && !PaintModel.Instance.isFirstClick)
        {
            bg.LocalScale = Vector3.Zero;
            bg.DOScale(1f, OpenSeconds).SetEase(Ease.OutBack).SetTarget(bg);
        }
        else
        {
            bg.LocalScale = Vector3.One;
        }
    }

    /// <summary>One value, true when the player watched the ad, then completion; repeats within two frames are dropped.</summary>
    public Observable<bool> CloseBoolObservable() =>
        (closeBoolSubject ??= new Subject<bool>()).ThrottleFirstFrame(2, EngineFrame.Provider);

    /// <summary>Closes the window: with <paramref name="animate"/> the panel shrinks away first.</summary>
    public void CloseView(bool animate)
    {
        if (_closing) return;
        _closing = true;
        if (animate && bg is not null)
        {
            Tweens.Kill(bg);
            bg.DOScale(0f, CloseSeconds).SetEase(Ease.InBack).SetTarget(bg).OnComplete(() => { if (this) Close(false); });
        }
        else
        {
            Close(false);
        }
    }

    private void CloseWith(bool watched, bool animate)
    {
        CloseView(animate);
        Signal(watched);
    }

    private void Signal(bool watched)
    {
        if (_signalled) return;
        _signalled = true;
        var subject = closeBoolSubject ??= new Subject<bool>();
        subject.OnNext(watched);
        subject.OnCompleted();
    }

    protected override void OnAndroidBackDown()
    {
        StatisticManager.SendFireBaseStatistic("spend_virtual_currency", SpendValue);
        CloseWith(false, true);
    }

    protected override void OnDestroyWindow()
    {
        if (bg is not null) Tweens.Kill(bg);
        _subscriptions.Dispose();
        // Destroyed any other way (a scene change): the opener still hears that no ad was watched.
        Signal(false);
    }

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("PaintBucketView");
        // A soft scrim of the layout's own keeps taps off the picture while the card is up.
        var scrim = UIBuilder.CreateImage(root, "Scrim", new Color(0, 0, 0, 0.4f));
        scrim.RectTransform.Stretch();
        var panel = UIStyle.CreatePanel(root, "Panel", 600, 640).RectTransform;
        UIStyle.AddShadow(panel);

        // The bucket, large, over a gold halo.
        var halo = UIBuilder.CreateImage(panel, "Halo", UIStyle.Gold.WithAlpha(0.25f), UISprites.Circle());
        halo.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 0.5f).WithSize(150, 150).WithPosition(0, -120);
        halo.RaycastTarget = false;
        var art = UIBuilder.CreateRect(halo.RectTransform, "Bucket");
        art.WithAnchor(AnchorPreset.MiddleCenter).WithSize(GamingUILayout.RoundButton, GamingUILayout.RoundButton);
        art.LocalScale = new Vector3(1.8f, 1.8f, 1f);
        GamingUI.BucketArt(art);

        PopupWindows.AddTitle(panel, LocalizationManager.Localize("PaintBucket.Title"), -212);
        var body = PopupWindows.AddBody(panel, NoticeText(LocalizationManager.Localize("PaintBucket.Tip")), 130, -272);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var get = PopupWindows.AddBottomButton(panel, "GetNow", "▶  " + LocalizationManager.Localize("PaintBucket.GetNow"), UIStyle.Success, Color.White, 0, 128, 480);
        var ads = get.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = get;
        ads.adsType = AdsPlacementType.RV_bucket;
        var no = PopupWindows.AddBottomButton(panel, "No", LocalizationManager.Localize("PaintBucket.No"), UIStyle.Panel, UIStyle.TextSecondary, 0, 32, 480, 80);

        var close = UIBuilder.CreateRect(panel, "Close");
        close.WithAnchor(AnchorPreset.TopRight).WithPivot(0.5f, 0.5f).WithSize(72, 72).WithPosition(-44, -44);
        var hit = UIBuilder.CreateImage(close, "Hit", new Color(0, 0, 0, 0));
        hit.RectTransform.Stretch();
        var x = UIStyle.CreateText(close, "X", "×", UIStyle.TitleSize, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.MiddleCenter);
        x.RectTransform.Stretch();
        x.RaycastTarget = false;
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = hit;

        var w = root.GameObject.AddComponent<PaintBucketView>();
        w.bg = panel;
        w.noticeText = body;
        w.getNowBtn = ads;
        w.noBtn = no;
        w.closeBtn = closeButton;
        return PopupWindows.Finish(root);
    }
}
