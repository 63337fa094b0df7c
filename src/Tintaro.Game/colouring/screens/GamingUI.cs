/*
 * Runs the overlay shown while a picture is being painted. OnInit hooks the global events and the
 * buttons and applies the banner rules; OnAfterShow creates the palette and fills in the progress,
 * which is recomputed from PaintModel rather than stored here. Leaving goes through
 * BackToMainMenu, which stops, shows a prompt that carries QuitGame as its callback, or calls
 * QuitGame directly. Opening the settings takes the banner down, and closing them applies the
 * banner rules again. OnDestroyWindow undoes the event hooks, the subscriptions, the ad rotation
 * and the banner, because the static events and the ads manager outlive the window.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Awards;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Util;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The window over the picture while colouring by number: the top bar (back, total progress, settings),
/// the reset-zoom button, the palette, the places of the hint and bucket tools, the banner rules and the
/// finish animation. Back (button or key) runs the leave flow.
/// </summary>
[UIResPath(Path)]
public sealed partial class GamingUI : BaseWindow
{
    public const string Path = "Prefabs/Views/GamingUI";
    public const float ResetZoomThreshold = 1.5f;
    public const float TopBarHiddenY = 200f;

    public const string FIRST_QUIT_GAME_NOTICE_SWICH = "FIRST_QUIT_GAME_NOTICE_SWICH";
    public const string COMPLETE_ALL_PIC_COUNT = "COMPLETE_ALL_PIC_COUNT";
    public const string IS_FIRST_CLICK_QUITE_PAINT = "IS_FIRST_CLICK_QUITE_PAINT";
    public const string QUIT_GAME_NOTICE_SWICH = "QUIT_GAME_NOTICE_SWICH";
    public const string IS_CONTINUE_TO_FINISH_PIC = "IS_CONTINUE_TO_FINISH_PIC";
    public const string DAILY_NATIVE_BANNER_CLICK_COUNT = "DAILY_NATIVE_BANNER_CLICK_COUNT";

    // Set with the layout.
    public string colorSelectorNew = ColorSelectorNew.TemplatePath;
    public RectTransform? m_content;
    public ProgressSlice? m_totalProgress;
    public RectTransform? _paintBucketBtnVersion2Rect;
    public RectTransform? toolsRoot;
    public FloatValue? scaleValue;
    public Button? resetBtn, settingBtn, backBtn;
    public RectTransform? topRect;
    public GameObject? completeFadeRect;
    public string paintBucketFlyTemplate = "";
    public RectTransform? allColorNumberPar;
    public RectTransform? clickEffectRoot;
    public string admobNativeObj = NativeAdTemplate.Path;

    // Set at run time.
    public ColorSelectorNew? m_colorSelectNew;
    public GameObject? nativeAds;

    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// The running native banner timer, or null before the first start and after the rotation has
    /// ended itself because native banners were switched off.
    /// </summary>
    private IDisposable? _nativeRotation;
    private bool _handlersAdded;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        // These events are static, so OnDestroyWindow must remove both handlers; otherwise they
        // would hold on to the destroyed window and keep calling it.
        EventManager.OnGameComplete += OnGameComplete;
        NumberEvent.StartCheck += CheckProgress;
        _handlersAdded = true;

        _paintBucketBtnVersion2Rect?.GameObject.SetActive(true);

        resetBtn?.OnClick.AddListener(OnResetZoom);
        settingBtn?.OnClickDelayAsObservable().Subscribe(_ => OpenSettings()).AddTo(_subscriptions);
        backBtn?.OnClickDelayAsObservable().Subscribe(_ => BackToMainMenu()).AddTo(_subscriptions);

        resetBtn?.GameObject.SetActive(false);
        // A value assigned with the layout wins; the controller's value is the fallback. With
        // neither, the reset button stays hidden, as set just above.
        scaleValue ??= GamingUICtr.Instance?.scaleValue;
        // Negative zoom values are ignored. Exactly 1.5 still hides the button, and SetActive is
        // called on a real change rather than for each zoom step.
        scaleValue?.prop.Where(static z => z >= 0f).Subscribe(z =>
        {
            var show = z > ResetZoomThreshold;
            if (resetBtn is not null && resetBtn.GameObject.ActiveSelf != show) resetBtn.GameObject.SetActive(show);
        }).AddTo(_subscriptions);

        if (PaintController.Instance is { } controller)
        {
            // Cleared on entry so that the quit statistics in QuitGame depend on what happens in
            // this session.
            controller.IsPaint3Count = false;
            controller.PaintStartTime = (float)(DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        }

        InitBaner();

        StatisticManager.SendFireBaseStatic(0);
        StatisticManager.SendFireBaseStatistic("fb_enter_bynumber", "");
        var unlocked = TotalSaveData.Instance.GetUnfinishImages().Count + ServerPlayerPicInfoModel.Instance.GetFinishedImages().Count;
        StatisticManager.SendTAStatistic("current_unlock", "pic_unlock", unlocked);
        StatisticManager.SendTAUserEvent(0, "current_unlock", unlocked);
    }

    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        StatisticManager.SendTANumberGameData(GameStaticState.LoadingComplete, "level_loading_complete");
        UIManager.InstanceNotAutoCreate?.DestroyWindow<EnterGameLoadingView>();

        // The window can be shown more than once; the palette is created the first time and later
        // shows just refresh the progress.
        if (m_colorSelectNew is null)
        {
            var go = Resources.Instantiate(colorSelectorNew, m_content);
            m_colorSelectNew = go.GetComponent<ColorSelectorNew>();
            m_colorSelectNew?.InitColorSelector(PaintModel.Instance.paintingData.colorCellInfos);
        }
        UpdateProgress(CurrentProgress());
        PaintProgressAwardController.Instance.UpdateData();
    }

    protected override void OnAndroidBackDown()
    {
        // The back key takes the same route as the back button, but is ignored while the window is
        // hidden.
        if (GameObject.ActiveInHierarchy) BackToMainMenu();
    }

    /// <summary>Recorded fills over the picture's region count (0 without a picture).</summary>
    public static float CurrentProgress()
    {
        var model = PaintModel.Instance;
        var filled = model.saveData?.posList.Count ?? 0;
        // The cast comes before the division, since whole numbers would give 0 until the picture
        // is complete: 30 of 120 regions is 0.25. The check on the total avoids dividing by zero
        // when no picture is loaded.
        return model.totalCellCount > 0 ? (float)filled / model.totalCellCount : 0f;
    }

    /// <summary>The progress bar's value and label.</summary>
    public void UpdateProgress(float progress) => m_totalProgress?.UpdateProgress(progress);

    private void CheckProgress()
    {
        // Runs on each StartCheck event; the bar and the award controller are refreshed together
        // so that both follow the same recorded fills.
        UpdateProgress(CurrentProgress());
        PaintProgressAwardController.Instance.UpdateData();
    }

    private void OnResetZoom()
    {
        EventManager.OnRestartBucketBtnShake.Invoke();
        GuideController.Instance.SetViewState(-1);
        PaintController.Instance?.ResetMainTextureScale();
        StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.scale, 1);
    }

    /// <summary>The leave flow: a prompt picked by the rules, or leaving at once.</summary>
    public void BackToMainMenu()
    {
        var guide = GuideController.Instance;
        guide.SetViewState(-1);
        // A picture already recorded as finished has nothing to leave half done, so back stops
        // here without a prompt.
        if (ServerPlayerPicInfoModel.Instance.IsFinishedById(CurrentImage.id)) return;
        // In the tutorial the guide answers the back request with its own quit state, and the
        // prompts below are not reached.
        if (guide.isInGuide && guide.guideType == GuideType.Tutorial)
        {
            guide.SetViewState(GuideViewState.Quit);
            return;
        }
        var ui = UIManager.Instance;
        // The rules are tried from top to bottom and the first match ends the method, so their
        // order is their priority. At 60 of 120 regions the progress is exactly 0.5 and qualifies,
        // provided the unlock rule agrees too.
        if (CurrentProgress() >= 0.5f && StatisticInfoModel.Instance.IsQuitRvUnlock())
        {
            StatisticInfoModel.Instance.SetQuitRvUnlockTime();
            ShowPrompt<Panel_QuiteGameUnlock>(ui);
            return;
        }
        // With nothing stored the defaults are 1, 0 and 0, so a new player meets this notice on
        // the first back that gets this far, as long as no completed picture has been counted.
        if (Prefs.GetInt(FIRST_QUIT_GAME_NOTICE_SWICH, 1) != 0 && Prefs.GetInt(COMPLETE_ALL_PIC_COUNT, 0) == 0
            && Prefs.GetInt(IS_FIRST_CLICK_QUITE_PAINT, 0) == 0)
        {
            // Stored before the prompt opens, so the notice does not come back even if the game
            // ends while it is on screen.
            Prefs.SetInt(IS_FIRST_CLICK_QUITE_PAINT, 1);
            Prefs.Save();
            ShowPrompt<Panel_QuiteGameNotice>(ui);
            return;
        }
        // The default of 1 makes this prompt the usual answer; any other stored value lets the
        // player leave at once.
        if (Prefs.GetInt(QUIT_GAME_NOTICE_SWICH, 1) == 1)
        {
            ShowPrompt<QuitGameNoticeView>(ui);
            return;
        }
        Prefs.SetInt(IS_CONTINUE_TO_FINISH_PIC, 0);
        Prefs.Save();
        QuitGame();
    }

    private void ShowPrompt<T>(UIManager? ui) where T : LeavePromptBase
    {
        if (ui is null) return;
        var prompt = ui.PreLoadWindow<T>();
        if (prompt is null) return;
        // Set between preloading and showing, so the prompt cannot be answered before it knows how
        // to quit. Without a manager or a window nothing opens and the player stays in the
        // picture.
        prompt.OnClickQuite = QuitGame;
        ui.ShowWindow<T>();
    }

    /// <summary>Leaves the picture: the session saves and returns to the library on the back-to-main signal.</summary>
    public void QuitGame()
    {
        Close(true);
        EventManager.OnBackToMain.Invoke();
        EventManager.OpenRewardWindow.Invoke();
        // The quit is counted if the flag cleared in OnInit has been set since; a visit that ends
        // earlier sends the level_quit event but not these two.
        if (PaintController.Instance is { IsPaint3Count: true })
        {
            var id = CurrentImage.id;
            StatisticManager.SendGAStatistic("image_quit:number" + StatisticManager.GetStatisticIdArea(id) + ":" + id, 0);
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.quit, 1);
        }
        IRSourceSdkManager.RemoveBanner("");
        StatisticManager.SendTANumberGameData(GameStaticState.Quit, "level_quit");
    }

    private void OnGameComplete()
    {
        if (topRect is { } top)
        {
            // A tween already moving the bar is stopped first, so that two do not fight over its
            // position. The bar then moves to y 200 in half a second and keeps its x.
            Tweens.Kill(top);
            Tween.To(() => top.AnchoredPosition.Y, y => top.AnchoredPosition = new Vector2(top.AnchoredPosition.X, y), TopBarHiddenY, 0.5f).SetTarget(top);
        }
        AudioManager.Instance?.PlayEffect(E_audioEffectType.WinEffect);
        completeFadeRect?.SetActive(false);
        // The zoom is reset and dragging switched off, so the finished picture is not left panned
        // or moved during the finish.
        PaintController.Instance?.ResetMainTextureScale();
        var drag = Objects.FindObjectOfType<PaintDragCtrl>();
        if (drag is not null) drag.m_isCanMove = false;
        // The palette is hidden, not destroyed; the field stays set, so a later OnAfterShow does
        // not create a second one.
        m_colorSelectNew?.GameObject.SetActive(false);
        if (CurrentImage.id == GuideController.Instance.GuidePicId)
            StatisticManager.SendAppsflyerStatistic("tutorial_compete", new Dictionary<string, string> { ["a"] = "b" });
        StatisticManager.SendFireBaseStatic(1);
    }

    private void OpenSettings()
    {
        Log.Info("SettingBtnClick");
        // Tells the rest of the game that painting is paused; the settings window sends the
        // opposite pair when it closes.
        EventManager.IsInPaint.Invoke(false);
        EventManager.OnShowShopView.Invoke(true);
        AdsManager.Instance?.Dispose(AdsPlacementType.Banner);
        IRSourceSdkManager.RemoveBanner("");
        var view = UIManager.Instance?.ShowWindow<GamingSettingView>();
        // The banner was taken down above, so the rules are applied afresh once the pop-up has
        // closed. The check on this covers a painting window destroyed in the meantime.
        view?.ClosesObservable().Subscribe(_ => { if (this) InitBaner(); }).AddTo(_subscriptions);
        EventManager.OnRestartBucketBtnShake.Invoke();
        GuideController.Instance.SetViewState(-1);
    }

    /// <summary>The banner of the painting screen, by the first-day, perk and native-banner rules.</summary>
    public void InitBaner()
    {
        // On play day 0 there is no banner until the game time passes the limit: a NativeShowTime
        // of 10 gives 600, and exactly 600 still shows none. A missing time manager counts as 0.
        if (DateManager.GetPlayedDays() == 0 && (GameTimeManager.Instance?.totalGameTime ?? 0) <= GameConfig.NativeShowTime * 60) return;
        var ads = AdsManager.Instance;
        if (ads is null || !ads.IsBannerEnable()) return;
        // The click limit is inclusive: with a limit of 3, stored counts 0 to 3 get the native
        // banner and 4 falls through to the normal one.
        if (ads.IsNativeBannerEnable() && Prefs.GetInt(DAILY_NATIVE_BANNER_CLICK_COUNT, 0) <= GameConfig.DailyNativeClickCount)
        {
            ads.bannerType.Value = BannerType.native;
            Log.Info("Show Native Banner");
            StartNativeRotation(ads);
        }
        else
        {
            ads.isCanShowBanner = true;
            ads.bannerType.Value = BannerType.normal;
            ads.ShowAd(AdsPlacementType.Banner);
        }
    }

    private void StartNativeRotation(AdsManager ads)
    {
        // InitBaner runs again after each visit to the settings, so an earlier timer must be
        // stopped or two rotations would replace each other's views.
        _nativeRotation?.Dispose();
        // The period is 60 seconds without a configuration and at least 1, so a configured 0
        // cannot make the timer spin. The first tick is due at once.
        var period = TimeSpan.FromSeconds(Math.Max(1, Configs.Instance?.data.adsSetting.NativeBannerCD ?? 60));
        _nativeRotation = Observable.Timer(TimeSpan.Zero, period).Subscribe(_ =>
        {
            // Each tick clears the existing banners first and builds the native view a frame
            // later, by which time the window may be gone; hence the check inside.
            ads.RemoveBanner();
            IRSourceSdkManager.RemoveBanner("");
            DelayedActionController.DelayDoActionNextFrame(() =>
            {
                if (!this) return;
                // Asked again on each tick, since the answer can change while painting; a no ends
                // the rotation instead of leaving an idle timer.
                if (!ads.IsNativeBannerEnable())
                {
                    _nativeRotation?.Dispose();
                    _nativeRotation = null;
                    return;
                }
                Log.Info("[AdTools] ShowNative Banner");
                // The previous view is removed immediately, so the strip does not hold two views
                // at once.
                if (nativeAds is not null) DestroyImmediate(nativeAds);
                nativeAds = Resources.Instantiate(admobNativeObj, NativeBannerParent);
                ads.ShowNativeAd(AdsPlacementType.native_banner, nativeAds);
            });
        });
    }

    /// <summary>Where the native banner view goes: a strip at the very bottom, under the palette.</summary>
    public RectTransform? NativeBannerParent;

    /// <summary>Plays the click effect of a successful tap at a screen position (pixels, y down).</summary>
    public void PlayClickEffect(Vector3 pos)
    {
        if (clickEffectRoot is null) return;
        var screen = new Vector2(pos.X, pos.Y);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(clickEffectRoot, screen, out var local))
            Utils.ClickEffect(local, null, clickEffectRoot);
    }

    /// <summary>Drops that fly at most, one to each of the colour's first open regions.</summary>
    public const int MaxBucketDrops = 10;

    /// <summary>
    /// The bucket's flying drops: one drop from the bucket button (<paramref name="orginPos"/>, a world position of the
    /// canvas) to each of the first ten open regions of <paramref name="colorType"/>, in the colour being painted, each
    /// flying <paramref name="flyTime"/> plus 0 to 4 times <paramref name="cdTime"/>. Ends when the last has landed.
    /// </summary>
    public async Task coPaintBucketFly(int colorType, Vector3 orginPos, float flyTime, float cdTime)
    {
        var parent = allColorNumberPar;
        // Without a layer or a template, or without an open region of the colour, the method ends
        // before the bucket tips, so it does not pour with nothing to fly.
        if (parent is null || string.IsNullOrEmpty(paintBucketFlyTemplate)) return;
        var ends = BucketDropTargets(PaintController.Live, colorType, MaxBucketDrops);
        if (ends.Count == 0) return;
        var canvas = parent.RootCanvas;
        // Start and targets both go through screen pixels into the parent's local space, because a
        // drop needs its two ends in the same coordinates. Without a canvas the given position is
        // taken as pixels.
        var originScreen = canvas is null ? new Vector2(orginPos.X, orginPos.Y) : RectTransformUtility.WorldToScreenPoint(canvas, orginPos);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, originScreen, out var origin)) return;
        var color = PaintModel.Instance.currentPaintColor;
        PourBucket();
        var longest = 0f;
        foreach (var screen in ends)
        {
            // A target that cannot be converted, or a template without the fly component, skips
            // that drop; it then does not lengthen the wait either.
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var end)) continue;
            var go = Resources.Instantiate(paintBucketFlyTemplate, parent);
            if (go.GetComponent<Tools.PaintBucketFlyItem>() is not { } drop) continue;
            // The upper bound of Next is exclusive, so the factor is 0 to 4: a flyTime of 0.5 and
            // a cdTime of 0.1 give flights of 0.5 to 0.9, which spreads the landings.
            var time = flyTime + cdTime * Tools.PaintBucketFlyItem.Random.Next(0, 5);
            longest = MathF.Max(longest, time);
            drop.Init(new Vector3(end, 0f), new Vector3(origin, 0f), time, color);
        }
        // The drops fly at the same time, so the wait is the longest flight, not their sum. If
        // none started there is no wait.
        if (longest > 0f) await Tintaro.Engine.Tasks.FrameTask.Delay(longest);
    }

    /// <summary>
    /// Where the first <paramref name="max"/> open regions of a colour are on screen (pixels, y down): their labels,
    /// in list order, projected through the picture's camera.
    /// </summary>
    public static List<Vector2> BucketDropTargets(PaintController? controller, int colorType, int max)
    {
        var ends = new List<Vector2>();
        // A missing controller, number layer or camera gives an empty list, which the caller
        // treats as nothing to fly to.
        if (controller?.m_ui?.allColorNumberPar is not { } layer || layer.ViewCamera is not { } cam) return ends;
        // Multiplied once for all labels. System.Numerics transforms row vectors, so the left
        // matrix applies first: label space to world, then world to screen.
        var m = layer.Transform.LocalToWorldMatrix * cam.WorldToScreenMatrix;
        foreach (var label in layer.m_numbers)
        {
            if (label.data.isFill || label.data.num != colorType) continue;
            ends.Add(Vector2.Transform(label.localPosition, m));
            // The count is tested after each addition, so max must be at least 1 to act as a
            // limit. Stopping here also spares the rest of the list.
            if (ends.Count == max) break;
        }
        return ends;
    }

    /// <summary>The bucket tips towards the picture as the drops leave it, and rights itself.</summary>
    private void PourBucket()
    {
        if (bucketBtn?.iconRoot is not { } icon) return;
        Tweens.Kill(icon);
        // A pour cut short may leave the icon tilted; setting it upright first lets a repeated
        // pour start from the same pose. The whole movement takes 0.16 + 0.3 + 0.3 = 0.76 seconds.
        icon.LocalEulerAngles = Vector3.Zero;
        Tween.Sequence()
            .Append(icon.DOLocalRotateZ(32f, 0.16f).SetEase(Ease.OutCubic))
            .AppendInterval(0.3f)
            .Append(icon.DOLocalRotateZ(0f, 0.3f).SetEase(Ease.OutBack))
            .SetTarget(icon);
    }

    /// <summary>Opens the older music pop-up; no button uses it.</summary>
    public void OpenMusician() => Log.Info("[GamingUI] music pop-up is not part of this build");

    protected override void OnDestroyWindow()
    {
        // Removes the handlers if OnInit added them, and clears the flag so that a second call
        // does not try again.
        if (_handlersAdded)
        {
            EventManager.OnGameComplete -= OnGameComplete;
            NumberEvent.StartCheck -= CheckProgress;
            _handlersAdded = false;
        }
        // The timer is kept outside the subscription collection because it is replaced and stopped
        // on its own, so it needs its own disposal here.
        _nativeRotation?.Dispose();
        _subscriptions.Dispose();
        // Cleans up when an ads manager already exists. Clearing the flag as well withdraws the
        // permission InitBaner gave for the normal banner.
        if (AdsManager.HasInstance && AdsManager.Instance is { } ads)
        {
            ads.RemoveBanner();
            ads.isCanShowBanner = false;
            IRSourceSdkManager.RemoveBanner("");
        }
    }
}
