using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// Unlocks free colour for the current picture with a rewarded ad: the picture's preview, "No thanks", close and
/// "Watch video". A paid-out ad sets the picture's free-colour flag for good and opens it in free colour; an ad
/// without a reward closes the window; with no ad to show a toast says so.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_UnlockFreeColor : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/FreeGame/Panel_UnlockFreeColor";
    public const float MaskAlpha = 0.6f;

    public Button? noBtn, closeBtn;
    public AdsButtonObservable? watchVideoBtn;
    public RawImage? pic;
    public GameObject? loadingImage;
    public RectTransform? bg;

    private readonly CompositeDisposable _forLife = new();
    private CompositeDisposable? _enabled;
    private int _id;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = MaskAlpha;
    }

    protected override void OnInit()
    {
        noBtn?.OnClick.AddListener(() => Close(true));
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Close(true)).AddTo(_forLife);
        // A tap while no video is ready says so instead of doing nothing.
        watchVideoBtn?.OnAdsLoading().Subscribe(_ =>
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.down, 1f)).AddTo(_forLife);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _id = CurrentImage.id;
        LoadPreview(_id).Forget();
    }

    protected override void OnEnable()
    {
        _enabled = new CompositeDisposable();
        watchVideoBtn?.OnClickAdObservable().Subscribe(this, static (_, w) => w.Unlock(), static (r, w) => { if (r.IsFailure) w.Close(true); }).AddTo(_enabled);
    }

    protected override void OnDisable()
    {
        _enabled?.Dispose();
        _enabled = null;
    }

    protected override void OnAndroidBackDown() => Close(true);

    protected override void OnDestroyWindow()
    {
        _enabled?.Dispose();
        _forLife.Dispose();
    }

    private async Task LoadPreview(int id)
    {
        loadingImage?.SetActive(true);
        try
        {
            if (ResourceManager.Instance is not { } manager) return;
            var result = await manager.LoadPreviewFrom2LvAsync(id);
            if (!this || pic is null || id != _id)
            {
                if (result.tex is { IsDestroyed: false } orphan && !ReferenceEquals(orphan, pic?.Texture)) EngineObject.DestroyImmediate(orphan);
                return;
            }
            if (result.tex is null) return;
            pic.LoadPictureSmart(result.url, result.tex, id);
            pic.Enabled = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[free] unlock preview of picture " + id.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
        finally
        {
            if (this) loadingImage?.SetActive(false);
        }
    }

    /// <summary>The ad paid out: free colour stays open for the picture from now on, and the picture opens in it.</summary>
    public void Unlock()
    {
        var id = _id;
        CatalogueLookup.Current.dataStore.SetState(id, StateFlag.isFreeUnlock, true);
        StatisticManager.SendFireBaseStatistic("RV_freecolor", "");
        StatisticManager.SendGAStatistic("RV_freecolor", 0);
        EnterPicture(id);
        Close(true);
    }

    /// <summary>Closes what lies over or under the entry, and enters the picture in free colour.</summary>
    public static void EnterPicture(int id)
    {
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Progression.Tasks.Panel_Task>();
        ui?.DestroyWindow<Progression.Tasks.WeeklyTaskView>();
        ui?.DestroyWindow<ReplayView>();
        if (ui?.GetWindow<VictoryView>(false, false) is { } victory) victory.Close(true);
        FlowHooks.HideMainMenu();
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        EnterGameManager.Instance?.EnterGameById(id);
        var text = id.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendGAStatistic("image_enter:free:" + text + "isRv:" + GameConfig.pic_rv_unlock.ToString(CultureInfo.InvariantCulture), 0);
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, BgMask, MaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        const float side = 360f;
        var (root, panel) = PopupWindows.BuildCard("Panel_UnlockFreeColor", 600, 900);
        var close = UIStyle.CreateButton(panel, "Close", "×", UIStyle.Background, UIStyle.TextSecondary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-24, -24);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("FreeColor.UnlockTitle"), -72);
        var frame = UIBuilder.CreatePanel(panel, "Frame", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(side, side).WithPosition(0, -128);
        frame.RaycastTarget = false;
        var picture = UIBuilder.CreateRawImage(frame.RectTransform, "Picture", null);
        picture.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side - 24, side - 24);
        picture.RaycastTarget = false;
        picture.Enabled = false;
        var loading = UIStyle.CreateText(frame.RectTransform, "Loading", "…", UIStyle.HeadingSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        loading.RectTransform.Stretch();
        PopupWindows.AddBody(panel, LocalizationManager.Localize("FreeColor.UnlockBody"), 100, -560);
        var watch = PopupWindows.AddBottomButton(panel, "Watch", LocalizationManager.Localize("WaterMark.Watch"), UIStyle.Accent, Color.White, 0, 136, 460);
        var ads = watch.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = watch;
        ads.adsType = AdsPlacementType.RV_unlock;
        var no = PopupWindows.AddBottomButton(panel, "No", LocalizationManager.Localize("FreeColor.UnlockNo"), UIStyle.Background, UIStyle.TextPrimary, 0, 32, 460, 80);
        var w = root.GameObject.AddComponent<Panel_UnlockFreeColor>();
        w.bg = panel;
        w.closeBtn = close;
        w.noBtn = no;
        w.watchVideoBtn = ads;
        w.pic = picture;
        w.loadingImage = loading.GameObject;
        return PopupWindows.Finish(root);
    }
}
