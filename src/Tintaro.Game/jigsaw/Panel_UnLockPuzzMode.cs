using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Unlocks jigsaw mode for the current picture with a rewarded ad: the painted preview, "No thanks" and "Watch
/// video". A paid-out ad sets the picture's jigsaw flag for good and opens the piece-count choice; an ad stream that
/// fails closes the window; with no ad to show a toast says so.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_UnLockPuzzMode : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/JigsawGame/Panel_UnLockPuzzMode";
    public const float MaskAlpha = 0.6f;

    public Button? noBtn;
    public AdsButtonObservable? watchVideoBtn;
    public RawImage? pic;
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
        watchVideoBtn?.OnClickAdObservable().Subscribe(this, static (_, w) => w.OnWatchVideoBtnClick(), static (r, w) => { if (r.IsFailure) w.Close(true); }).AddTo(_enabled);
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

    /// <summary>The ad paid out: jigsaw mode stays open for the picture, and the piece-count choice opens.</summary>
    public void OnWatchVideoBtnClick()
    {
        UIManager.Instance?.ShowWindow<Panel_ChoosePuzzlePiece>();
        CatalogueLookup.Current.dataStore.SetState(_id, StateFlag.isPuzzUnlock, true);
        StatisticManager.SendFireBaseStatistic("RV_jigsaw", "");
        StatisticManager.SendGAStatistic("RV_jigsaw", 0);
        Close(true);
    }

    private async Task LoadPreview(int id)
    {
        try
        {
            if (ResourceManager.Instance is not { } manager) return;
            var path = Util.Utils.GetPaintedPreviewPath(id);
            var tex = await manager.LoadImageFromFolderAsync(path);
            if (!this || pic is null || id != _id)
            {
                if (tex is { IsDestroyed: false } orphan) EngineObject.DestroyImmediate(orphan);
                return;
            }
            if (tex is null) return;
            pic.LoadPictureSmart(path, tex, id);
            pic.Enabled = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[jigsaw] unlock preview of picture " + id.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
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
        var (root, panel) = PopupWindows.BuildCard("Panel_UnLockPuzzMode", 600, 900);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("Jigsaw.UnlockTitle"), -72);
        var frame = UIBuilder.CreatePanel(panel, "Frame", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(side, side).WithPosition(0, -128);
        frame.RaycastTarget = false;
        var picture = UIBuilder.CreateRawImage(frame.RectTransform, "Picture", null);
        picture.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side - 24, side - 24);
        picture.RaycastTarget = false;
        picture.Enabled = false;
        PopupWindows.AddBody(panel, LocalizationManager.Localize("Jigsaw.UnlockBody"), 100, -560);
        var watch = PopupWindows.AddBottomButton(panel, "Watch", LocalizationManager.Localize("WaterMark.Watch"), UIStyle.Accent, Color.White, 0, 136, 460);
        var ads = watch.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = watch;
        ads.adsType = AdsPlacementType.RV_unlock;
        var no = PopupWindows.AddBottomButton(panel, "No", LocalizationManager.Localize("FreeColor.UnlockNo"), UIStyle.Background, UIStyle.TextPrimary, 0, 32, 460, 80);
        var w = root.GameObject.AddComponent<Panel_UnLockPuzzMode>();
        w.bg = panel;
        w.noBtn = no;
        w.watchVideoBtn = ads;
        w.pic = picture;
        return PopupWindows.Finish(root);
    }

#pragma warning disable CA2255 // the mode buttons of the finish screen and the replay pop-up are known as soon as the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterModeWindows()
    {
        InstallModeWindows();
        // The mode-window hooks are cleared with the framework's statics (between tests); they come back after.
        FrameworkReset.Register(InstallModeWindows);
    }

    private static void InstallModeWindows()
    {
        Colouring.Screens.ModeWindows.OpenChoosePuzzlePiece = static () => UIManager.Instance?.ShowWindow<Panel_ChoosePuzzlePiece>();
        Colouring.Screens.ModeWindows.OpenUnLockPuzzMode = static () => UIManager.Instance?.ShowWindow<Panel_UnLockPuzzMode>();
    }
}
