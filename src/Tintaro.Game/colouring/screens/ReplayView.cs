using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Opens when the player taps a picture that is finished, started or whose jigsaw was started: shows the
/// picture and offers to continue colouring by number, to start over, to colour freely or to play a jigsaw.
/// </summary>
[UIResPath(Path)]
public sealed class ReplayView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/ReplayView";
    public const float MaskAlpha = 0.6f;
    public const float BoxSide = 520f;

    public Button? restartButton, closeButton, continueButton;
    public RawImage? contentImage;
    public RectTransform? imageRect;
    public Button? freeBtn, puzzleBtn;
    public int m_id;
    /// <summary>What continue does when the picture is not open for colour by number (the picture cell's ad unlock).</summary>
    public Action? EnterColorByNumber;
    public RectTransform? panel;

    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = MaskAlpha;
    }

    /// <summary>Shows the texture in the box (its height kept, its width following the texture) and takes the id.</summary>
    public void SetImageId(int id, Texture? texture)
    {
        if (contentImage is not null)
        {
            contentImage.Texture = texture;
            contentImage.Enabled = texture is not null;
        }
        if (imageRect is not null && texture is not null)
            imageRect.SizeDelta = FitBox(imageRect.SizeDelta, texture.Width, texture.Height);
        m_id = id;
        CurrentImage.id = id;
    }

    /// <summary>The box for a texture: the height kept, the width round(height × w / h); unchanged for a height of 0 or less.</summary>
    public static Vector2 FitBox(Vector2 box, int textureWidth, int textureHeight)
    {
        if (textureHeight <= 0) return box;
        return new Vector2(MathF.Round(box.Y * textureWidth / textureHeight), box.Y);
    }

    protected override void OnStart()
    {
        // The close button takes every click; the others the first of each half second.
        closeButton?.OnClick.AddListener(Hide);
        restartButton?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Restart()).AddTo(_subscriptions);
        continueButton?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Continue()).AddTo(_subscriptions);
        freeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.FreeColor()).AddTo(_subscriptions);
        puzzleBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Jigsaw()).AddTo(_subscriptions);
    }

    protected override void OnAndroidBackDown() => Hide();

    protected override void OnClickBgMask() => Hide();

    protected override void OnDestroyWindow() => _subscriptions.Dispose();

    /// <summary>Continue colouring by number, or the opener's unlock when the picture is not open for it.</summary>
    public void Continue()
    {
        if (RemoteHelper.IsRemoteRvUnlock(m_id, UnlockType.colorByNumber))
        {
            EventManager.chooseModeType = ChooseModeType.colorByNumber;
            ModeWindows.Run(ModeWindows.DestroyTaskWindows, "closing the task windows");
            EnterGameManager.Instance?.EnterGameById(m_id);
            ModeWindows.SendPicEnter(m_id);
            Hide();
            return;
        }
        EnterColorByNumber?.Invoke();
        Close(true);
    }

    /// <summary>Colour the picture freely, or the free-colour unlock when that mode is not open.</summary>
    public void FreeColor()
    {
        if (!RemoteHelper.IsRemoteRvUnlock(CurrentImage.id, UnlockType.colorByFree))
        {
            ModeWindows.Run(ModeWindows.OpenFreeColorUnlock, "the free-colour unlock");
            return;
        }
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        EnterGameManager.Instance?.EnterGameById(CurrentImage.id);
        Close(true);
    }

    /// <summary>Play a jigsaw: the piece-count choice when the mode is open, else its unlock; this window stays.</summary>
    public void Jigsaw()
    {
        if (RemoteHelper.IsRemoteRvUnlock(CurrentImage.id, UnlockType.puzzle))
        {
            ModeWindows.Run(ModeWindows.SafeSavePicData, "saving the picture");
            ModeWindows.Run(ModeWindows.OpenChoosePuzzlePiece, "the jigsaw piece choice");
        }
        else
        {
            ModeWindows.Run(ModeWindows.OpenUnLockPuzzMode, "the jigsaw unlock");
        }
    }

    /// <summary>Hides this window and asks for confirmation to start over.</summary>
    public void Restart()
    {
        Hide();
        var restart = UIManager.Instance?.PreLoadWindow<RestartView>();
        if (restart is null) return;
        restart.SetOkButtonClickCallback(m_id);
        UIManager.Instance?.ShowWindow<RestartView>();
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) => PopupWindows.Open(panel, BgMask, MaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) => PopupWindows.Close(panel, BgMask, onComplete);

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("ReplayView", 640, 1060);

        var close = UIStyle.CreateButton(panel, "Close", "×", UIStyle.Background, UIStyle.TextSecondary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-24, -24);
        close.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 44;

        var frame = UIBuilder.CreatePanel(panel, "Frame", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(BoxSide, BoxSide).WithPosition(0, -104);
        frame.RaycastTarget = false;
        var image = UIBuilder.CreateRawImage(frame.RectTransform, "Picture", null);
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(BoxSide, BoxSide);
        image.RaycastTarget = false;

        var go = PopupWindows.AddBottomButton(panel, "Continue", LocalizationManager.Localize("ReplayView.Continue"), UIStyle.Accent, Color.White, 0, 268, 520);
        var restart = PopupWindows.AddBottomButton(panel, "Restart", LocalizationManager.Localize("ReplayView.Restart"), UIStyle.Background, UIStyle.TextPrimary, 0, 152, 520);
        var free = PopupWindows.AddBottomButton(panel, "FreeColor", LocalizationManager.Localize("ReplayView.FreeColor"), UIStyle.Background, UIStyle.TextPrimary, -134, 44, 252, 88);
        var puzzle = PopupWindows.AddBottomButton(panel, "Jigsaw", LocalizationManager.Localize("ReplayView.Jigsaw"), UIStyle.Background, UIStyle.TextPrimary, 134, 44, 252, 88);

        var w = root.GameObject.AddComponent<ReplayView>();
        w.panel = panel;
        w.closeButton = close;
        w.continueButton = go;
        w.restartButton = restart;
        w.freeBtn = free;
        w.puzzleBtn = puzzle;
        w.contentImage = image;
        w.imageRect = image.RectTransform;
        return PopupWindows.Finish(root);
    }
}
