using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The jigsaw play window over the current picture: the board of n by n cells at the top (a frame, the picture
/// faintly behind, the cell grid), the shuffled pieces in a sideways tray below it, the close button and the progress
/// bar. Pieces and groups are dragged with a soft shadow under them; a drop snaps to the closest cell, a piece on its
/// own cell locks, correct neighbours join into groups, and the last lock opens the finish screen in puzzle mode.
/// The play itself is <see cref="PuzzleGame"/>; this window turns pointer positions into board units (the board's
/// top-left corner, y up, one unit a canvas unit) and shows the model after every drop.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_JigsawGame : BaseWindow
{
    public const string Path = "Prefabs/Views/JigsawGame/Panel_JigsawGame";

    /// <summary>Canvas units from the top of the screen to the board's top edge.</summary>
    public const float BoardTop = 200f;
    /// <summary>Between the board's bottom edge and the tray.</summary>
    public const float TrayGap = 80f;
    public const float TrayHeight = 230f;
    /// <summary>A piece in the tray (and dragged over it): its quad's side, and the tray's slot width.</summary>
    public const float TraySlot = 163f;
    public const float TrayPadding = 24f;
    /// <summary>How far below the board a release still counts as on the board; further down the piece goes back.</summary>
    public const float TrayLineMargin = 30f;
    public const float HintOpacity = PuzzleHintBgBtn.ShownOpacity;
    /// <summary>Between the hints of the automatic finish.</summary>
    public const float FinishStepSeconds = 0.1f;
    public const float FinishDelaySeconds = 1f;

    private static Panel_JigsawGame? _instance;

    static Panel_JigsawGame() => FrameworkReset.Register(static () =>
    {
        _instance = null;
        PendingPieces = null;
    });

    /// <summary>The open window (none once it is gone).</summary>
    public static Panel_JigsawGame? Instance
    {
        get => _instance is { IsDestroyed: false } w ? w : null;
        private set => _instance = value;
    }

    /// <summary>Piece textures prepared by the loader for the next window (taken, and then owned, by it).</summary>
    public static PieceSet? PendingPieces;

    public Button? closeBtn;
    public RawImage? hintImage;
    public RectTransform? puzzRoot, puzzRootBg, puzzItemAnchorRoot, moveTrans, dragTrans, shadowTrans, content;
    public ScrollRect? tray;
    public ProgressSlice? m_totalProgress;
    public Text? progressText;
    public HintOnceBtn2? hintBtn;
    public PuzzleHintBgBtn? hintBgBtn;
    /// <summary>The default save record (an empty list and zero sizes: a new puzzle).</summary>
    public PuzzelSaveData? saveDataTemple;

    public int col = 5, raw = 5;
    /// <summary>Cell size in board units.</summary>
    public float width;
    public bool canBack = true;
    public int step;
    public readonly List<PuzzItem> puzzItems = new();

    public PuzzleSession? Session { get; private set; }
    public PuzzleGame? Game => Session?.Game;

    /// <summary>The finish screen has been asked for.</summary>
    public bool Finishing { get; private set; }

    /// <summary>The puzzle is complete (or its end is under way).</summary>
    public bool IsPicFinish => Finishing || Game is { IsComplete: true };

    private PieceSet? _pieces;
    private readonly List<PuzzItem> _dragged = new();
    private readonly List<bool> _groupedBefore = new();
    private PuzzItem? _grabbed;
    private Vector2 _grabOffset, _dragCentre;
    private bool _groupDrag;
    private float _board;
    /// <summary>Pieces on a hint's flight: taken when the flight starts, so no second hint picks them.</summary>
    private readonly HashSet<int> _hinting = new();

    /// <summary>The y (board units) below which a released piece goes back into the tray.</summary>
    public static float TrayLineFor(float boardSize) => -(boardSize + TrayLineMargin);

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.None;
        canBack = true;
        StatisticManager.SendFireBaseStatistic("fb_enter_jigsaw", "");
        if (DateManager.IsTodayFirstLogin())
        {
            var total = Data.Records.TotalSaveData.Instance;
            total.FirstDayStartPuzzle(1);
            var k = total.GetFirstDayStartPuzzleCount();
            if (k is 1 or 2 or 3 or 5 or 10 or 15 or 20)
                StatisticManager.SendGAStatistic("first_enter_" + k.ToString(CultureInfo.InvariantCulture) + "pic:category", 0);
        }
        Instance = this;
        EventManager.isFinishGame = false;
    }

    protected override void OnInit()
    {
        GameConfig.IsPuzzleGameFirstEnter = false;
        col = Math.Clamp(EventManager.col, PuzzleBoard.MinSize, PuzzleBoard.MaxSize);
        raw = col;
        _board = Math.Max(100f, EventManager.screenWidth);
        width = _board / raw;
        var id = CurrentImage.id;
        Session = new PuzzleSession(id, col, _board, TrayLineFor(_board), new Random(), saveDataTemple);
        GameConfig.IsPuzzleGameFirstEnter = Session.FirstEnter;
        StatisticManager.SendTAStatistic("puzzle_enter", "state", "Enter");
        Layout();
        MakePieces();
        Game!.PieceLocked += OnPieceLocked;
        closeBtn?.OnClick.AddListener(OnClose);
        if (hintImage is not null)
        {
            // Shown by the background-picture button only.
            hintImage.Texture ??= PaintModel.Instance.colorTex;
            hintImage.Enabled = false;
        }
        if (Session.OpeningGuideStep() is { } guide) GuideController.Instance.SetViewState(guide);
        Refresh();
        Log.Info($"[jigsaw] picture {id} open at {col} x {raw}, {Game.Locked.Count} pieces restored; pieces cut from {hintImage?.Texture?.Width}x{hintImage?.Texture?.Height}");
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        UIManager.InstanceNotAutoCreate?.DestroyWindow<EnterGameLoadingView>();
        GameConfig.IsPaintFinishNoInterAd = false;
        if (Game is { IsComplete: true })
        {
            GameConfig.IsPaintFinishNoInterAd = true;
            ShowVictoryView().Forget();
        }
    }

    protected override void OnAfterShow(UIWindowContextData? showData) => ReportWhenLaidOut().Forget();

    private async Task ReportWhenLaidOut()
    {
        await FrameTask.NextFrame();
        if (this) JigsawSceneReport.WriteIfAsked(this);
    }

    protected override void OnAndroidBackDown() { }

    protected override void OnDestroyWindow()
    {
        if (Game is { } game) game.PieceLocked -= OnPieceLocked;
        if (ReferenceEquals(_instance, this)) _instance = null;
        if (_pieces is not null && ReferenceEquals(EventManager.jigConfig, _pieces.Config)) EventManager.jigConfig = new Config3By3();
        _pieces?.Release();
        _pieces = null;
    }

    // ---- building ---------------------------------------------------------------------------------------

    /// <summary>Sizes the board, its frame, the grid and the layers to the board size.</summary>
    private void Layout()
    {
        var s = _board;
        var size = new Vector2(s, s);
        if (puzzRoot is not null) puzzRoot.WithSize(s, s).WithPosition(0, -BoardTop);
        var frame = s + col * 0.05f * width;
        if (puzzRootBg is not null) puzzRootBg.WithSize(frame, frame).WithPosition(0, -BoardTop - s / 2f);
        if (moveTrans is not null) moveTrans.SizeDelta = size;
        foreach (var layer in new[] { shadowTrans, dragTrans })
            if (layer is not null) { layer.SizeDelta = size; layer.AnchoredPosition = new Vector2(-s / 2f, -BoardTop); }
        if (tray is not null) ((RectTransform)tray.Transform.Parent!).WithPosition(0, -(BoardTop + s + TrayGap));
        hintBtn?.Transform.GetComponent<RectTransform>()?.WithPosition(80, -(BoardTop + s + TrayGap + TrayHeight + 100));
        hintBgBtn?.Transform.GetComponent<RectTransform>()?.WithPosition(-80, -(BoardTop + s + TrayGap + TrayHeight + 100));
        if (puzzItemAnchorRoot is not null)
        {
            // The cells: a faint grid over the picture.
            var line = Color.Hex("#25232A").WithAlpha(0.14f);
            for (var k = 1; k < col; k++)
            {
                var v = UIBuilder.CreateImage(puzzItemAnchorRoot, "Column" + k.ToString(CultureInfo.InvariantCulture), line);
                v.RaycastTarget = false;
                v.RectTransform.AnchorMin = new Vector2((float)k / col, 0);
                v.RectTransform.AnchorMax = new Vector2((float)k / col, 1);
                v.RectTransform.SizeDelta = new Vector2(2, 0);
                var h = UIBuilder.CreateImage(puzzItemAnchorRoot, "Row" + k.ToString(CultureInfo.InvariantCulture), line);
                h.RaycastTarget = false;
                h.RectTransform.AnchorMin = new Vector2(0, (float)k / col);
                h.RectTransform.AnchorMax = new Vector2(1, (float)k / col);
                h.RectTransform.SizeDelta = new Vector2(0, 2);
            }
        }
    }

    /// <summary>The pieces in index order, in the tray; the shapes come from the loader or are drawn now.</summary>
    private void MakePieces()
    {
        var set = PendingPieces is { } pending && pending.N == col ? pending : null;
        if (PendingPieces is not null && set is null) PendingPieces.Release();
        PendingPieces = null;
        if (set is null)
        {
            set = PieceArt.BuildSet(PieceArt.RenderShapes(col, PieceTextureSize(col)));
            if (PaintModel.Instance.colorTex is { IsReadable: true } full)
                set.SetPicture(PieceArt.Downscale(full.GetRawData(), full.Width, full.Height, full.BytesPerPixel, PictureSide()));
        }
        _pieces = set;
        EventManager.jigConfig = set.Config;
        var picture = set.Picture ?? PaintModel.Instance.colorTex;
        if (hintImage is not null && picture is not null) hintImage.Texture = picture;
        foreach (var p in Game!.Pieces)
        {
            var item = PuzzItem.Create(content!, p, col, picture!, set);
            puzzItems.Add(item);
        }
    }

    /// <summary>The longest side the pieces' copy of the picture needs: a little over the board's size in pixels.</summary>
    public static int PictureSide()
    {
        var canvas = Util.Utils.GetUICanvasSize();
        var pixelsPerUnit = canvas.X > 0 ? UIScreen.Size.X / canvas.X : 1f;
        return (int)MathF.Ceiling(Math.Max(100f, canvas.X - 100f) * pixelsPerUnit * 1.25f);
    }

    /// <summary>The mask side for an n by n puzzle: about the size a piece shows on screen.</summary>
    public static int PieceTextureSize(int n)
    {
        var canvas = Util.Utils.GetUICanvasSize();
        var screen = UIScreen.Size;
        var pixelsPerUnit = canvas.X > 0 ? screen.X / canvas.X : 1f;
        var board = Math.Max(100f, canvas.X - 100f);
        return PieceArt.TextureSizeFor(PieceArt.QuadCells * board / n * pixelsPerUnit);
    }

    // ---- showing the model ------------------------------------------------------------------------------

    /// <summary>Puts every piece where the model has it: the tray in order, the board with locked pieces beneath.</summary>
    public void Refresh()
    {
        var game = Game;
        if (game is null || content is null || moveTrans is null) return;
        var quad = game.Board.PieceQuad;
        for (var i = 0; i < game.Tray.Count; i++)
        {
            var item = puzzItems[game.Tray[i]];
            Place(item, content, new Vector2(0, 0.5f));
            item.SetSize(TraySlot);
            item.SetPosition(new Vector2(TrayPadding + (i + 0.5f) * TraySlot, 0));
            item.SetTouchable(true);
        }
        content.SizeDelta = new Vector2(2 * TrayPadding + game.Tray.Count * TraySlot, content.SizeDelta.Y);
        foreach (var k in game.Locked)
        {
            var item = puzzItems[k];
            Place(item, moveTrans, new Vector2(0, 1));
            item.SetSize(quad);
            item.Rect.AnchoredPosition = item.pro.position;
            item.SetTouchable(false);
            item.Transform.SetAsLastSibling();
        }
        foreach (var k in game.Loose)
        {
            var item = puzzItems[k];
            Place(item, moveTrans, new Vector2(0, 1));
            item.SetSize(quad);
            item.Rect.AnchoredPosition = item.pro.position;
            item.SetTouchable(true);
            item.Transform.SetAsLastSibling();
        }
        foreach (var item in puzzItems) item.DropShadow();
        var progress = game.Progress;
        m_totalProgress?.UpdateProgress(progress);
        if (progressText is not null) progressText.Value = PuzzleChoice.Percent(game.Locked.Count, game.Board.Count).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static void Place(PuzzItem item, RectTransform parent, Vector2 anchor)
    {
        var rt = item.Rect;
        if (!ReferenceEquals(rt.Parent, parent)) rt.SetParent(parent, false);
        if (rt.AnchorMin != anchor) rt.AnchorMin = anchor;
        if (rt.AnchorMax != anchor) rt.AnchorMax = anchor;
    }

    /// <summary>A screen point in board units (the board's top-left corner, y up).</summary>
    public Vector2 ToBoard(Vector2 screen)
    {
        if (moveTrans is null) return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(moveTrans, screen, out var local);
        return local;
    }

    // ---- dragging ---------------------------------------------------------------------------------------

    /// <summary>A drag of the piece (or of its group) starts at the screen point; false when it cannot move.</summary>
    public bool BeginDrag(PuzzItem item, Vector2 screen)
    {
        var game = Game;
        if (game is null || Finishing || _grabbed is not null) return false;
        var p = item.pro;
        if (p.isInCorrectPos) return false;
        _dragged.Clear();
        _groupDrag = p.isInGroup;
        var at = ToBoard(screen);
        if (_groupDrag)
        {
            foreach (var m in game.GroupMembers(p.groupIndex)) _dragged.Add(puzzItems[m.index]);
            _grabOffset = at - p.position;
        }
        else
        {
            if (!game.PickUp(p.index)) return false;
            _dragged.Add(item);
            _grabOffset = Vector2.Zero;
        }
        _grabbed = item;
        foreach (var d in _dragged)
        {
            Place(d, dragTrans!, new Vector2(0, 1));
            d.SetSize(game.Board.PieceQuad);
            d.SetPosition(d.pro.position);
            if (shadowTrans is not null) d.LiftShadow(shadowTrans);
            d.Transform.SetAsLastSibling();
        }
        // A piece taken from the tray leaves it at once.
        if (!_groupDrag) LayoutTrayOnly();
        DragTo(screen);
        return true;
    }

    /// <summary>The dragged piece or group follows the pointer, within the drag limits.</summary>
    public void DragTo(Vector2 screen)
    {
        var game = Game;
        if (game is null || _grabbed is null) return;
        var at = ToBoard(screen) - _grabOffset;
        if (_groupDrag)
        {
            _dragCentre = game.ClampGroupDrag(at);
            var delta = _dragCentre - _grabbed.pro.position;
            foreach (var d in _dragged) d.SetPosition(d.pro.position + delta);
            return;
        }
        _dragCentre = game.ClampPieceDrag(at);
        _grabbed.SetPosition(_dragCentre);
        _grabbed.SetSize(_dragCentre.Y < game.TrayLine ? TraySlot : game.Board.PieceQuad);
    }

    /// <summary>The drag ends at the screen point: the piece or group is dropped.</summary>
    public void EndDrag(Vector2 screen)
    {
        var game = Game;
        if (game is null || _grabbed is null) return;
        DragTo(screen);
        var grabbed = _grabbed;
        _grabbed = null;
        _groupedBefore.Clear();
        foreach (var p in game.Pieces) _groupedBefore.Add(p.isInGroup);
        DropResult result;
        if (_groupDrag)
        {
            result = game.DropGroup(grabbed.pro.index, _dragCentre);
        }
        else
        {
            var trayAt = PuzzleChoice.TrayInsertPosition(content?.AnchoredPosition.X ?? 0f, TraySlot, game.Tray.Count);
            result = game.DropPiece(grabbed.pro.index, _dragCentre, trayAt);
            if (result != DropResult.BackToTray) SendGaStatic();
        }
        _dragged.Clear();
        Refresh();
        for (var k = 0; k < game.Pieces.Count; k++)
            if (game.Pieces[k].isInGroup && !_groupedBefore[k]) puzzItems[k].DoEffect();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[jigsaw] piece {0} dropped ({1}) at ({2:0}, {3:0}): {4}, {5}/{6} locked",
            grabbed.pro.index, _groupDrag ? "group" : "single", _dragCentre.X, _dragCentre.Y, result, game.Locked.Count, game.Board.Count));
        JigsawSceneReport.WriteIfAsked(this);
        EndIfComplete();
    }

    private void EndIfComplete()
    {
        if (Game is { IsComplete: true } && !Finishing) OnEndGame().Forget();
    }

    /// <summary>A drag that stops without a release (the window going): a picked-up piece goes back to the tray.</summary>
    public void CancelDrag()
    {
        var game = Game;
        if (game is null || _grabbed is null) return;
        var grabbed = _grabbed;
        _grabbed = null;
        if (!_groupDrag && !grabbed.pro.OnBoard) game.DropPiece(grabbed.pro.index, new Vector2(0, game.TrayLine - 1f), game.Tray.Count);
        _dragged.Clear();
        Refresh();
    }

    /// <summary>The tray after a piece left it (the board stays as it is while something is dragged).</summary>
    private void LayoutTrayOnly()
    {
        var game = Game!;
        for (var i = 0; i < game.Tray.Count; i++)
            puzzItems[game.Tray[i]].Rect.AnchoredPosition = new Vector2(TrayPadding + (i + 0.5f) * TraySlot, 0);
        if (content is not null) content.SizeDelta = new Vector2(2 * TrayPadding + game.Tray.Count * TraySlot, content.SizeDelta.Y);
    }

    // ---- hints ------------------------------------------------------------------------------------------

    private bool IsBusy(int index) => _hinting.Contains(index) || (_grabbed is not null && _dragged.Exists(d => d.pro.index == index));

    /// <summary>Some piece can be hinted: a piece neither locked nor in a group, not dragged and not already flying.</summary>
    public bool IsHintAvailable() => !Finishing && FindHintPiece() >= 0;

    /// <summary>The piece a hint moves: the first one in the tray, else <see cref="FindNotCorrectPosItem"/>; -1 for none.</summary>
    public int FindHintPiece()
    {
        if (Game is not { } game) return -1;
        foreach (var k in game.Tray)
            if (!IsBusy(k)) return k;
        return FindNotCorrectPosItem();
    }

    /// <summary>The first piece in index order that is neither locked nor in a group (and not busy), or -1.</summary>
    public int FindNotCorrectPosItem()
    {
        if (Game is not { } game) return -1;
        foreach (var p in game.Pieces)
            if (!p.isInCorrectPos && !p.isInGroup && !IsBusy(p.index)) return p.index;
        return -1;
    }

    /// <summary>A hint: the chosen piece flies to its own cell over <paramref name="tweenTime"/> seconds and locks there.</summary>
    public async Task DoHint(float tweenTime)
    {
        var k = FindHintPiece();
        if (k >= 0 && !Finishing)
        {
            _hinting.Add(k);
            try { await HintFunc(k, tweenTime); }
            finally { _hinting.Remove(k); }
        }
        StatisticManager.SendGAStatistic("PicItem:" + Util.Utils.ReMapPicId(CurrentImage.id).ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>The flight of one piece (reserved by the caller), over everything, then its lock.</summary>
    public async Task HintFunc(int index, float tweenTime)
    {
        var game = Game;
        if (game is null || dragTrans is null) return;
        var item = puzzItems[index];
        var r = RectTransformUtility.GetScreenRect(item.Rect);
        var from = ToBoard(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        if (!game.PickUp(index)) return;
        var target = game.Board.HomeCentre(index);
        Place(item, dragTrans, new Vector2(0, 1));
        item.SetSize(game.Board.PieceQuad);
        item.SetPosition(from);
        item.SetTouchable(false);
        item.Transform.SetAsLastSibling();
        LayoutTrayOnly();
        var rt = item.Rect;
        _ = Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, target, tweenTime).SetTarget(rt);
        await FrameTask.Delay(tweenTime, ignoreTimeScale: true);
        if (!this || !ReferenceEquals(Game, game)) return;
        game.DropPiece(index, target);
        Refresh();
        Log.Info($"[jigsaw] hint placed piece {index}, {game.Locked.Count}/{game.Board.Count} locked");
        JigsawSceneReport.WriteIfAsked(this);
        EndIfComplete();
    }

    /// <summary>
    /// Completes the puzzle by hinting: as many hints, 0.1 s apart, as there are pieces not locked now. Each takes the
    /// first tray piece, else the first loose one; grouped pieces stay where they are.
    /// </summary>
    public async Task FinishGame()
    {
        if (Game is not { } game) return;
        var k = game.Pieces.Count(p => !p.isInCorrectPos);
        Log.Info($"[jigsaw] automatic finish: {k} hints");
        for (var i = 0; i < k; i++)
        {
            if (!this || !ReferenceEquals(Game, game)) return;
            DoHint(FinishStepSeconds).Forget();
            await FrameTask.Delay(FinishStepSeconds, ignoreTimeScale: true);
        }
    }

    /// <summary>Every third drop of a single piece on the board is reported.</summary>
    private void SendGaStatic()
    {
        step++;
        if (step % 3 != 0) return;
        var id = CurrentImage.id;
        StatisticManager.SendGAStatistic("image_color:jigsaw:" + StatisticManager.GetStatisticIdArea(id) + ":" + id.ToString(CultureInfo.InvariantCulture), 0);
    }

    private void OnPieceLocked(int index)
    {
        if (index >= 0 && index < puzzItems.Count) puzzItems[index].DoEffect();
        AudioManager.Instance?.PlayEffect(E_audioEffectType.click);
    }

    // ---- the end ----------------------------------------------------------------------------------------

    /// <summary>The last piece locked: counted, saved, and the finish screen a second later.</summary>
    private async Task OnEndGame()
    {
        Finishing = true;
        EventManager.isFinishGame = true;
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        GuideController.Instance.CloseGuideView();
        canBack = false;
        var id = CurrentImage.id;
        Session!.Finish(DateTime.UtcNow);
        StatisticManager.SendGAStatistic("PiecesDone" + (col * col).ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendGAStatistic("PuzzlePicDone:" + Util.Utils.ReMapPicId(id).ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendTAStatistic("puzzle_complete", "state", "Complete");
        StatisticManager.SendFireBaseStatistic("puzzle_level_up", Data.Records.TotalSaveData.Instance.GetFinishPuzzleCount().ToString(CultureInfo.InvariantCulture));
        Log.Info($"[jigsaw] picture {id} complete at {col} x {raw}");
        var show = ShowVictoryView();
        EventManager.OnPaintFinish.Invoke();
        await FrameTask.Delay(FinishDelaySeconds, ignoreTimeScale: true);
        PuzzleSession.AfterFinish();
        StatisticManager.SendGAStatistic("image_done:jigsaw:" + id.ToString(CultureInfo.InvariantCulture), 0);
        await show;
    }

    /// <summary>A second later the finish screen opens in puzzle mode, the puzzle is saved and this window closes.</summary>
    private async Task ShowVictoryView()
    {
        Finishing = true;
        canBack = false;
        await FrameTask.Delay(FinishDelaySeconds, ignoreTimeScale: true);
        if (!this) return;
        // The finish screen's replay takes the shapes over; this window no longer lets them go.
        if (_pieces is not null && (_pieces.Picture ?? (Tintaro.Engine.Graphics.Texture?)PaintModel.Instance.colorTex) is { } picture)
        {
            JigsawReplay.Handoff(_pieces, picture, CurrentImage.id);
            _pieces = null;
        }
        UIManager.Instance?.ShowWindow<VictoryView>(new UIWindowContextData { [VictoryView.OpenTypeKey] = VictoryView.OpenJigsaw });
        Session?.SaveJson(DateTime.UtcNow);
        Log.Info("[jigsaw] finish screen opened in puzzle mode");
        Close(true);
    }

    // ---- leaving ----------------------------------------------------------------------------------------

    /// <summary>The close button: the tutorial counter moves on, the puzzle is saved and the library comes back.</summary>
    public void OnClose()
    {
        if (!canBack || Session is null) return;
        canBack = false;
        CancelDrag();
        var id = CurrentImage.id;
        Session.Close(DateTime.UtcNow);
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Library.AlbumClassifyViewNew>();
        Close(true);
        EventManager.OnBackToMain.Invoke();
        EventManager.OpenRewardWindow.Invoke();
        ui?.DestroyWindow<VictoryView>();
        StatisticManager.SendGAStatistic("image_quit:" + Util.Utils.ReMapPicId(id).ToString(CultureInfo.InvariantCulture), 0);
        PaintModel.Instance.ClearData();
        Log.Info($"[jigsaw] left picture {id} with {Game!.Locked.Count}/{Game.Board.Count} pieces locked");
    }

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
    }

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("Panel_JigsawGame");
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<Panel_JigsawGame>();
        w.saveDataTemple = new PuzzelSaveData();

        var bg = UIBuilder.CreateImage(root, "Background", UIStyle.Background);
        bg.RectTransform.Stretch();

        // The top bar: close on the left, the progress in the middle.
        var top = UIBuilder.CreateRect(root, "TopBar");
        top.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 140).WithPosition(0, 0);
        var close = UIStyle.CreateButton(top, "Close", "×", UIStyle.Panel, UIStyle.TextPrimary, 96, 96);
        close.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(UIStyle.Margin + 48, -10);
        UIStyle.AddShadow(close.RectTransform, 48);
        w.closeBtn = close;
        var track = UIBuilder.CreatePill(top, "Progress", UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(340, 22).WithPosition(0, -10);
        track.RaycastTarget = false;
        var fill = UIBuilder.CreatePill(track.RectTransform, "Fill", UIStyle.Accent);
        fill.RaycastTarget = false;
        var slice = track.GameObject.AddComponent<ProgressSlice>();
        slice.fill = fill.RectTransform;
        w.m_totalProgress = slice;
        var percent = UIStyle.CreateText(top, "Percent", "0%", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold);
        percent.RectTransform.WithAnchor(AnchorPreset.MiddleRight).WithSize(140, 60).WithPosition(-UIStyle.Margin - 70, -10);
        w.progressText = percent;

        // The board: its frame, the faint picture, the cell grid, then the pieces lying on it.
        var frame = UIBuilder.CreateRect(root, "BoardFrame");
        frame.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 0.5f);
        UIBuilder.CreateShadow(frame, "Shadow", 20);
        UIBuilder.CreatePanel(frame, "Panel", UIStyle.Panel, 20).RectTransform.Stretch();
        w.puzzRootBg = frame;
        var board = UIBuilder.CreateRect(root, "Board");
        board.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 1f);
        w.puzzRoot = board;
        var hint = UIBuilder.CreateRawImage(board, "Hint", null);
        hint.RectTransform.Stretch();
        hint.Color = Color.White.WithAlpha(HintOpacity);
        hint.RaycastTarget = false;
        hint.Enabled = false;
        w.hintImage = hint;
        var anchors = UIBuilder.CreateRect(board, "Anchors");
        anchors.Stretch();
        w.puzzItemAnchorRoot = anchors;
        var pieces = UIBuilder.CreateRect(board, "Pieces");
        pieces.AnchorMin = pieces.AnchorMax = new Vector2(0, 1);
        pieces.Pivot = new Vector2(0, 1);
        pieces.AnchoredPosition = Vector2.Zero;
        w.moveTrans = pieces;

        // The tray: a sideways scroll of pieces.
        var trayCard = UIBuilder.CreateRect(root, "Tray");
        trayCard.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(-2 * UIStyle.Margin, TrayHeight);
        UIBuilder.CreateShadow(trayCard, "Shadow", 28);
        UIBuilder.CreatePanel(trayCard, "Panel", UIStyle.Panel, 28).RectTransform.Stretch();
        var view = UIBuilder.CreateImage(trayCard, "Viewport", Color.White.WithAlpha(0f));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Elastic;
        var trayContent = UIBuilder.CreateRect(view.RectTransform, "Content");
        trayContent.AnchorMin = new Vector2(0, 0);
        trayContent.AnchorMax = new Vector2(0, 1);
        trayContent.Pivot = new Vector2(0, 0.5f);
        trayContent.SizeDelta = Vector2.Zero;
        trayContent.AnchoredPosition = Vector2.Zero;
        scroll.Content = trayContent;
        scroll.Viewport = view.RectTransform;
        w.tray = scroll;
        w.content = trayContent;

        // Under the tray: the hint button with its badge.
        w.hintBtn = Colouring.Tools.HintStockButton.Create<HintOnceBtn2>(root, new Vector2(0, -(BoardTop + 668 + TrayGap + TrayHeight + 100)));

        // Beside it: the background-picture button with its time ring.
        var bgButton = Colouring.Screens.GamingUI.RoundButton(root, "HintBgBtn", AnchorPreset.TopCenter, new Vector2(-160, -(BoardTop + 668 + TrayGap + TrayHeight + 100)));
        Colouring.Screens.GamingUI.Rim(bgButton.RectTransform);
        // The icon: a small framed picture.
        var frameIcon = UIBuilder.CreatePanel(bgButton.RectTransform, "Icon", UIStyle.TextPrimary, 8);
        frameIcon.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(48, 40);
        frameIcon.RaycastTarget = false;
        var inner = UIBuilder.CreatePanel(frameIcon.RectTransform, "Inner", UIStyle.Panel, 5);
        inner.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(38, 30);
        inner.RaycastTarget = false;
        var hill = UIBuilder.CreateImage(inner.RectTransform, "Hill", UIStyle.Accent, UISprites.Circle());
        hill.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(30, 20).WithPosition(-4, 2);
        hill.RaycastTarget = false;
        var ring = UIBuilder.CreateImage(bgButton.RectTransform, "Progress", UIStyle.Accent.WithAlpha(0.35f), UISprites.Circle());
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.GameObject.SetActive(false);
        var hb = bgButton.GameObject.AddComponent<PuzzleHintBgBtn>();
        hb.adsBtn = bgButton;
        hb.progressImage = ring;
        hb.hintImage = hint;
        w.hintBgBtn = hb;

        // What is dragged is drawn over everything, in the board's own units: the shadows first, then the pieces.
        var shadows = UIBuilder.CreateRect(root, "DraggedShadows");
        shadows.AnchorMin = shadows.AnchorMax = new Vector2(0.5f, 1);
        shadows.Pivot = new Vector2(0, 1);
        w.shadowTrans = shadows;
        var drag = UIBuilder.CreateRect(root, "Dragged");
        drag.AnchorMin = drag.AnchorMax = new Vector2(0.5f, 1);
        drag.Pivot = new Vector2(0, 1);
        w.dragTrans = drag;

        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
