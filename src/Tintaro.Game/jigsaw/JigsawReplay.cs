using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// Rebuilds a finished puzzle from its pieces on the finish screen and shows them again in the order they were
/// locked, one every 0.1 s. It starts by itself when its part of the screen is shown; the replay button plays it
/// again (ignored while it plays). The play window hands over its piece shapes as it closes (<see cref="Handoff"/>);
/// the replay owns them from then on and lets them go when it is destroyed or rebuilt for another puzzle.
/// </summary>
public sealed class JigsawReplay : Behaviour
{
    public const float StepSeconds = 0.1f;

    public Button? replayBtn;
    public int col, raw;
    public bool isReplaying;
    public readonly List<PuzzItem> puzzItems = new();

    private static (PieceSet set, Texture picture, int id)? _pending;
    private PieceSet? _set;
    private int _builtFor = -1;
    private int _run;

    static JigsawReplay() => FrameworkReset.Register(static () =>
    {
        _pending?.set.Release();
        _pending = null;
    });

    /// <summary>The play window's shapes and picture for the finished puzzle, owned by the next replay from now on.</summary>
    public static void Handoff(PieceSet set, Texture picture, int pictureId)
    {
        if (_pending is { } old && !ReferenceEquals(old.set, set)) old.set.Release();
        _pending = (set, picture, pictureId);
    }

    /// <summary>When each piece shows: the lock order, one piece a step (entries outside the board skipped, their step kept).</summary>
    public static List<(int index, float at)> Schedule(IReadOnlyList<int> lockOrder, int pieceCount)
    {
        var list = new List<(int, float)>(lockOrder.Count);
        for (var i = 0; i < lockOrder.Count; i++)
            if ((uint)lockOrder[i] < (uint)pieceCount) list.Add((lockOrder[i], (i + 1) * StepSeconds));
        return list;
    }

    protected override void Start()
    {
        replayBtn?.OnClick.AddListener(OnReplayClick);
    }

    protected override void OnEnable() => Begin();

    /// <summary>Builds the pieces for the puzzle just finished (once per puzzle) and plays the replay.</summary>
    public void Begin()
    {
        if (_pending is { } p && p.id == CurrentImage.id) Build(p.set, p.picture, p.id);
        if (_builtFor != CurrentImage.id || puzzItems.Count == 0) return;
        HideAllPuzzle();
        ShowPuzzleByOrder().Forget();
    }

    private void Build(PieceSet set, Texture picture, int id)
    {
        _pending = null;
        Clear();
        _set = set;
        _builtFor = id;
        col = raw = set.N;
        var rt = (RectTransform)Transform;
        var w = rt.Rect.Width;
        if (w <= 0 && rt.Parent is RectTransform parent) w = parent.SizeDelta.X;
        var board = new PuzzleBoard(set.N, w);
        for (var i = 0; i < set.N; i++)
            for (var j = 0; j < set.N; j++)
            {
                var m = board.PieceIndex(j, i);
                var item = PuzzItem.Create(Transform, new ItemProperty(m, j, i, set.N), set.N, set.Picture ?? picture, set);
                item.SetTouchable(false);
                if (item.moveCtr is not null) item.moveCtr.Enabled = false;
                item.Rect.AnchorMin = item.Rect.AnchorMax = new Vector2(0, 1);
                item.SetSize(board.PieceQuad);
                item.SetPosition(board.HomeCentre(m));
                item.GameObject.SetActive(false);
                puzzItems.Add(item);
            }
        puzzItems.Sort(static (a, b) => a.pro.index.CompareTo(b.pro.index));
        Log.Info($"[jigsaw] replay built for picture {id}: {set.N} x {set.N}");
    }

    /// <summary>Shows the pieces in their lock order, a piece every 0.1 s.</summary>
    public async Task ShowPuzzleByOrder()
    {
        var run = ++_run;
        isReplaying = true;
        var save = PuzzelSaveData.Load(CurrentImage.id, null);
        if (save.posList.Count == 0 || save.col != col)
        {
            isReplaying = false;
            return;
        }
        var elapsed = 0f;
        foreach (var (index, at) in Schedule(save.posList, puzzItems.Count))
        {
            await FrameTask.Delay(at - elapsed, ignoreTimeScale: true);
            elapsed = at;
            if (IsDestroyed || run != _run) return;
            puzzItems[index].GameObject.SetActive(true);
        }
        isReplaying = false;
        Log.Info($"[jigsaw] replay of picture {CurrentImage.id} done: {save.posList.Count} pieces");
    }

    public void OnReplayClick()
    {
        if (isReplaying || puzzItems.Count == 0) return;
        HideAllPuzzle();
        ShowPuzzleByOrder().Forget();
    }

    public void HideAllPuzzle()
    {
        foreach (var p in puzzItems) p.GameObject.SetActive(false);
    }

    private void Clear()
    {
        _run++;
        foreach (var p in puzzItems) if (!p.IsDestroyed) Destroy(p.GameObject);
        puzzItems.Clear();
        _set?.Release();
        _set = null;
        _builtFor = -1;
    }

    /// <summary>Pieces are built for the current picture (the finish screen then shows them instead of the picture).</summary>
    public bool HasPieces => puzzItems.Count > 0 && _builtFor == CurrentImage.id;

    protected override void OnDestroy() => Clear();
}
