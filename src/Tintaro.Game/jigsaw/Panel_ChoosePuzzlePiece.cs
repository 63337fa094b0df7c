using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The piece-count choice of the current picture: its preview, the number of pieces, a slider over the sizes 2 by 2
/// to 10 by 10 (a saved puzzle starts at its own size, a new one at 2 by 2) and "Start", which enters jigsaw mode.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_ChoosePuzzlePiece : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/JigsawGame/Panel_ChoosePuzzlePiece";
    public const float MaskAlpha = 0.6f;

    public Button? closeBtn, startBtn;
    public Slider? slider;
    public RawImage? pic;
    public Text? numText;
    public RectTransform? bg;
    public PuzzelSaveData? saveDataTemple;
    /// <summary>Run on start, before the entry (may be empty).</summary>
    public Action? EnterGame;

    /// <summary>The picture's save record as the window found it.</summary>
    public PuzzelSaveData? Record { get; private set; }

    private int _id;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = MaskAlpha;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClick.AddListener(() => Close(true));
        slider?.OnValueChanged.AddListener(v => SetPieces(PuzzleChoice.SizeFromSlider(v)));
        startBtn?.OnClick.AddListener(OnStartBtnClick);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _id = CurrentImage.id;
        CurrentImage.resItem = SODataManager.Instance?.GetItemData(_id) ?? CurrentImage.resItem;
        Record = PuzzelSaveData.Load(_id, saveDataTemple);
        var n = PuzzleChoice.InitialSize(Record);
        SetPieces(n);
        slider?.SetValueWithoutNotify(n);
        LoadPreview(_id).Forget();
    }

    /// <summary>The chosen size: n by n pieces, its count shown.</summary>
    public void SetPieces(int n)
    {
        EventManager.col = EventManager.raw = n;
        if (numText is not null) numText.Value = (n * n).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Start: an interstitial for a puzzle under way, then the entry; the windows under this one go.</summary>
    public void OnStartBtnClick()
    {
        if (PuzzleChoice.ShowsInterstitial(Record)) AdsManager.Instance?.ShowInterAsync(AdsPlacementType.inter_paint).Forget();
        Close(true);
        EnterGame?.Invoke();
        PuzzleGameManager.Instance?.OnEnterPuzzleGame();
        UIManager.InstanceNotAutoCreate?.DestroyWindow<VictoryView>();
        Log.Info($"[jigsaw] picture {_id} chosen at {EventManager.col} x {EventManager.raw}");
    }

    protected override void OnAndroidBackDown() => Close(true);

    private async Task LoadPreview(int id)
    {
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
            Log.Warning("[jigsaw] preview of picture " + id.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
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
        var (root, panel) = PopupWindows.BuildCard("Panel_ChoosePuzzlePiece", 600, 960);
        var close = UIStyle.CreateButton(panel, "Close", "×", UIStyle.Background, UIStyle.TextSecondary, 72, 72);
        close.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-24, -24);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("Jigsaw.ChooseTitle"), -72);
        var frame = UIBuilder.CreatePanel(panel, "Frame", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(side, side).WithPosition(0, -128);
        frame.RaycastTarget = false;
        var picture = UIBuilder.CreateRawImage(frame.RectTransform, "Picture", null);
        picture.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(side - 24, side - 24);
        picture.RaycastTarget = false;
        picture.Enabled = false;

        var count = UIStyle.CreateText(panel, "Count", "4", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        count.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 64).WithPosition(0, -540);
        var label = UIStyle.CreateText(panel, "Pieces", LocalizationManager.Localize("Jigsaw.Pieces"), UIStyle.BodySize, UIStyle.TextSecondary);
        label.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 40).WithPosition(0, -596);

        // The slider: the whole strip takes presses, the track runs through its middle.
        const float handle = 48, half = handle / 2;
        var area = UIBuilder.CreateImage(panel, "Slider", Color.White.WithAlpha(0f));
        area.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(480, 72).WithPosition(0, -680);
        var track = UIBuilder.CreatePill(area.RectTransform, "Track", UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.StretchMiddle).WithSize(0, 10);
        track.RaycastTarget = false;
        var fillArea = UIBuilder.CreateRect(area.RectTransform, "Fill area").Stretch(half, 31, half, 31);
        var fill = UIBuilder.CreatePill(fillArea, "Fill", UIStyle.Accent);
        fill.RectTransform.OffsetMin = new Vector2(-half, 0);
        fill.RectTransform.OffsetMax = Vector2.Zero;
        fill.RaycastTarget = false;
        var slideArea = UIBuilder.CreateRect(area.RectTransform, "Handle area").Stretch(half, 12, half, 12);
        var knob = UIBuilder.CreateRect(slideArea, "Handle");
        knob.SizeDelta = new Vector2(handle, 0);
        UIBuilder.CreateShadow(knob, "Shadow", radius: half, blur: 8, offsetY: 2, opacity: 0.22f);
        var face = UIBuilder.CreateImage(knob, "Face", UIStyle.Panel, UISprites.Circle());
        face.RectTransform.Stretch();
        face.RaycastTarget = false;
        var s = area.GameObject.AddComponent<Slider>();
        s.TargetGraphic = face;
        s.FillRect = fill.RectTransform;
        s.HandleRect = knob;
        s.MinValue = PuzzleBoard.MinSize;
        s.MaxValue = PuzzleBoard.MaxSize;
        s.WholeNumbers = true;
        s.SetValueWithoutNotify(PuzzleBoard.MinSize);

        var start = PopupWindows.AddBottomButton(panel, "Start", LocalizationManager.Localize("Jigsaw.Start"), UIStyle.Accent, Color.White, 0, 48, 460);
        var w = root.GameObject.AddComponent<Panel_ChoosePuzzlePiece>();
        w.bg = panel;
        w.closeBtn = close;
        w.startBtn = start;
        w.slider = s;
        w.pic = picture;
        w.numText = count;
        w.saveDataTemple = new PuzzelSaveData();
        return PopupWindows.Finish(root);
    }
}
