/*
 * Lets the player pick how finely the current picture is cut, then hands over to the puzzle game.
 * BuildTemplate assembles the window and wires its fields, OnInit attaches the handlers, and
 * OnBeforeShow refreshes everything that depends on the picture. The chosen size travels through
 * EventManager.col and EventManager.raw, which SetPieces writes as soon as the window is prepared
 * and again on slider changes. Start therefore passes no size along; the shared values must
 * already be set when OnEnterPuzzleGame runs.
 */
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
public sealed class Panel_ChoosePuzzlePiece : PicturePopup
{
    public const string Path = "Prefabs/Views/JigsawGame/Panel_ChoosePuzzlePiece";

    public Button? closeBtn, startBtn;
    public Slider? slider;
    public Text? numText;
    /// <summary>
    /// Passed to PuzzelSaveData.Load on every show; BuildTemplate fills it with a fresh record.
    /// </summary>
    public PuzzelSaveData? saveDataTemple;
    /// <summary>Run on start, before the entry (may be empty).</summary>
    public Action? EnterGame;

    /// <summary>The picture's save record as the window found it.</summary>
    public PuzzelSaveData? Record { get; private set; }

    /// <summary>
    /// Picture id taken from CurrentImage at each show; the preview check and the start log use it
    /// rather than reading CurrentImage again.
    /// </summary>
    private int _id;

    protected override void OnInit()
    {
        closeBtn?.OnClick.AddListener(() => Close(true));
        // The slider reports a float, so SizeFromSlider turns it into a whole side length before
        // it is stored.
        slider?.OnValueChanged.AddListener(v => SetPieces(PuzzleChoice.SizeFromSlider(v)));
        startBtn?.OnClick.AddListener(OnStartBtnClick);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _id = CurrentImage.id;
        // When the catalogue is absent or has no entry for this id, the item already held stays in
        // place instead of becoming null.
        CurrentImage.resItem = SODataManager.Instance?.GetItemData(_id) ?? CurrentImage.resItem;
        Record = PuzzelSaveData.Load(_id, saveDataTemple);
        var n = PuzzleChoice.InitialSize(Record);
        SetPieces(n);
        // SetPieces has just stored n, so the knob is moved without raising OnValueChanged, which
        // would run it a second time.
        slider?.SetValueWithoutNotify(n);
        LoadPreview(_id).Forget();
    }

    /// <summary>The chosen size: n by n pieces, its count shown.</summary>
    public void SetPieces(int n)
    {
        // Both sides take the same value, so the cut is square: n = 2 shows "4" and n = 10 shows
        // "100".
        EventManager.col = EventManager.raw = n;
        if (numText is not null) numText.Value = (n * n).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Start: an interstitial for a puzzle under way, then the entry; the windows under this one go.</summary>
    public void OnStartBtnClick()
    {
        // The decision rests on Record as loaded at show time, so moving the slider does not
        // affect it. The ad task is not awaited, so the steps below do not wait for it to finish.
        if (PuzzleChoice.ShowsInterstitial(Record)) AdsManager.Instance?.ShowInterAsync(AdsPlacementType.inter_paint).Forget();
        Close(true);
        EnterGame?.Invoke();
        PuzzleGameManager.Instance?.OnEnterPuzzleGame();
        UIManager.InstanceNotAutoCreate?.DestroyWindow<VictoryView>();
        Log.Info($"[jigsaw] picture {_id} chosen at {EventManager.col} x {EventManager.raw}");
    }

    /// <summary>
    /// The id parameter stays fixed for this request, while the lambda reads _id when called, so a
    /// load begun for an earlier picture can be told apart from the current one.
    /// </summary>
    private Task LoadPreview(int id) =>
        PictureCards.ShowPreviewAsync(this, pic, id, () => _id, manager => manager.LoadPreviewFrom2LvAsync(id), "[jigsaw] preview");

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// Runs when the assembly loads, registering the builder under the same Path that the UIResPath
    /// attribute names. The two must stay equal.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, panel) = PopupWindows.BuildCard("Panel_ChoosePuzzlePiece", 600, 960);
        var close = PopupWindows.AddCloseCross(panel);
        PopupWindows.AddTitle(panel, LocalizationManager.Localize("Jigsaw.ChooseTitle"), -72);
        var (_, picture) = PictureCards.AddPictureFrame(panel);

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
        // Insets of 31 above and below leave 10 of the strip's 72 units, matching the track's
        // height.
        var fillArea = UIBuilder.CreateRect(area.RectTransform, "Fill area").Stretch(half, 31, half, 31);
        var fill = UIBuilder.CreatePill(fillArea, "Fill", UIStyle.Accent);
        // Reaches half a handle back past the inset, so the fill starts at the track's left end.
        fill.RectTransform.OffsetMin = new Vector2(-half, 0);
        fill.RectTransform.OffsetMax = Vector2.Zero;
        fill.RaycastTarget = false;
        // Side insets of 24 keep the knob inside the 480-wide strip, leaving 432 units of travel;
        // insets of 12 leave a height of 48, equal to the handle's width, so the face is round.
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
