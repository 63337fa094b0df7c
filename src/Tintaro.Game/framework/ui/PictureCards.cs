using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>
/// The pop-up cards that show the current picture (the jigsaw's unlock and piece-count choice, free colour's
/// unlock): the framed picture under the heading, the "Watch video" and "No thanks" pair, and the loading of the
/// picture's preview into the frame.
/// </summary>
public static class PictureCards
{
    public const float FrameSide = 360f, FrameTop = -128f;

    /// <summary>The rounded frame "Frame" under the heading and its picture "Picture" (hidden until a preview comes).</summary>
    public static (RectTransform frame, RawImage picture) AddPictureFrame(RectTransform panel)
    {
        var frame = UIBuilder.CreatePanel(panel, "Frame", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(FrameSide, FrameSide).WithPosition(0, FrameTop);
        frame.RaycastTarget = false;
        var picture = UIBuilder.CreateRawImage(frame.RectTransform, "Picture", null);
        picture.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(FrameSide - 24, FrameSide - 24);
        picture.RaycastTarget = false;
        picture.Enabled = false;
        return (frame.RectTransform, picture);
    }

    /// <summary>"Watch video" (a rewarded unlock ad) over "No thanks", at the bottom of the card.</summary>
    public static (AdsButtonObservable watch, Button no) AddWatchVideoButtons(RectTransform panel)
    {
        var (watch, no) = PopupWindows.AddButtonPair(panel, "Watch", LocalizationManager.Localize("WaterMark.Watch"), UIStyle.Accent, Color.White,
            "No", LocalizationManager.Localize("FreeColor.UnlockNo"));
        var ads = watch.GameObject.AddComponent<AdsButtonObservable>();
        ads.adsBtn = watch;
        ads.adsType = AdsPlacementType.RV_unlock;
        return (ads, no);
    }

    /// <summary>
    /// Loads picture <paramref name="id"/>'s preview and shows it in <paramref name="picture"/>. When the window went
    /// or moved on to another picture (<paramref name="currentId"/>) meanwhile, the texture is let go instead; a
    /// failed load is logged as "<paramref name="what"/> of picture N".
    /// </summary>
    public static async Task ShowPreviewAsync(BaseWindow window, RawImage? picture, int id, Func<int> currentId,
        Func<ResourceManager, Task<UrlTexture>> load, string what)
    {
        try
        {
            if (ResourceManager.Instance is not { } manager) return;
            var result = await load(manager);
            if (!window || picture is null || id != currentId())
            {
                if (result.tex is { IsDestroyed: false } orphan && !ReferenceEquals(orphan, picture?.Texture)) EngineObject.DestroyImmediate(orphan);
                return;
            }
            if (result.tex is null) return;
            picture.LoadPictureSmart(result.url, result.tex, id);
            picture.Enabled = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(what + " of picture " + id.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
        }
    }
}

/// <summary>
/// A pop-up card that shows the current picture (see <see cref="PictureCards"/>): over the screen behind a 60 %
/// mask, opened and closed with the first pop-up style, closed by the back key.
/// </summary>
public abstract class PicturePopup : BaseWindow, IWindowAnimation
{
    public const float MaskAlpha = 0.6f;

    public RawImage? pic;
    public RectTransform? bg;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = MaskAlpha;
    }

    protected override void OnAndroidBackDown() => Close(true);

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(bg, BgMask, MaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}

/// <summary>
/// A picture pop-up that unlocks something for the current picture with a rewarded ad: "No thanks" and the back
/// key close it, a tap while no video is ready says so, a paid-out ad calls
/// <see cref="OnRewarded"/>, an ad stream that fails closes the window. The picture's preview loads when it shows.
/// </summary>
public abstract class PictureUnlockWindow : PicturePopup
{
    public Button? noBtn;
    public AdsButtonObservable? watchVideoBtn;

    protected readonly CompositeDisposable ForLife = new();
    private CompositeDisposable? _enabled;

    /// <summary>The picture the window was shown for.</summary>
    protected int PictureId { get; private set; }

    protected override void OnInit()
    {
        noBtn?.OnClick.AddListener(() => Close(true));
        // A tap while no video is ready says so instead of doing nothing.
        watchVideoBtn?.OnAdsLoading().Subscribe(_ =>
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.down, 1f)).AddTo(ForLife);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        PictureId = CurrentImage.id;
        LoadPreview(PictureId).Forget();
    }

    protected override void OnEnable()
    {
        _enabled = new CompositeDisposable();
        watchVideoBtn?.OnClickAdObservable().Subscribe(this, static (_, w) => w.OnRewarded(), static (r, w) => { if (r.IsFailure) w.Close(true); }).AddTo(_enabled);
    }

    protected override void OnDisable()
    {
        _enabled?.Dispose();
        _enabled = null;
    }

    protected override void OnDestroyWindow()
    {
        _enabled?.Dispose();
        ForLife.Dispose();
    }

    /// <summary>The ad paid out.</summary>
    protected abstract void OnRewarded();

    /// <summary>Loads the picture's preview into <see cref="pic"/> (see <see cref="PictureCards.ShowPreviewAsync"/>).</summary>
    protected abstract Task LoadPreview(int id);
}
