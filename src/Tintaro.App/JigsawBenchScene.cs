using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Jigsaw;

namespace Tintaro.App;

/// <summary>
/// Frame-time benchmark of the jigsaw window: a sample picture (TINTARO_PICTURE_ID, default 1005) cut into n by n
/// pieces (TINTARO_JIGSAW_N, default 10), every piece on the board and a block of a quarter of them joined into one
/// group, which is dragged round a circle over the board every frame (as a finger would, through the window's own
/// drag code) with its shadows. Frame limiter off; measured from the first dragged frame. bench/jigsaw-frame.sh
/// runs it; with --screenshot it also shows what a drag looks like.
/// </summary>
public static class JigsawBenchScene
{
    public const string Name = "bench-jigsaw";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Hex("#F7F5F2");
        new GameObject("Jigsaw bench").AddComponent<JigsawBenchStarter>();
    });
}

internal sealed class JigsawBenchStarter : Behaviour
{
    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private Panel_JigsawGame? _window;
    private PuzzItem? _grabbed;
    private int _frame;
    private bool _ready;

    protected override void Awake() => Time.TargetFrameRate = -1;

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        try
        {
            var id = EnvInt("TINTARO_PICTURE_ID", FillPreviewScene.DefaultPictureId);
            var rm = ResourceManager.Instance ?? throw new InvalidOperationException("no resource manager");
            await SamplePictures.UnpackAsync(id);
            var colour = await rm.Webp2TexAsync(Path.Combine(ResourceManager.BundleFolderPath(id), PicturePackage.ColorFile), 1);
            CurrentImage.id = id;
            PaintModel.Instance.colorTex = colour;
            EventManager.col = EventManager.raw = Math.Clamp(EnvInt("TINTARO_JIGSAW_N", 10), PuzzleBoard.MinSize, PuzzleBoard.MaxSize);
            Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
            _window = UIManager.Instance?.ShowWindow<Panel_JigsawGame>();
            if (_window?.Game is not { } game) throw new InvalidOperationException("the jigsaw window did not open");
            _grabbed = Arrange(_window, game);
            _ready = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "jigsaw bench");
        }
    }

    /// <summary>
    /// Every piece on the board: a block of the bottom-left quarter shifted one column right (so its pieces join
    /// into one group), the rest on their own cells. Returns a piece of the group.
    /// </summary>
    private static PuzzItem Arrange(Panel_JigsawGame w, PuzzleGame game)
    {
        var n = game.Board.N;
        var block = Math.Max(1, n / 2);
        var board = game.Board;
        foreach (var p in game.Pieces)
        {
            var (x, y) = p.coordinate;
            var inBlock = x < block && y < block;
            var cell = inBlock ? board.AnchorListPosition(x + 1, n - 1 - y) : board.ListPositionOfIndex(p.index);
            if (p.isInCorrectPos) continue;
            game.DropPiece(p.index, board.AnchorCentre(cell));
        }
        w.Refresh();
        var first = game.Pieces.First(p => p.isInGroup);
        Log.Info($"[jigsaw bench] {game.Locked.Count} locked, a group of {game.GroupMembers(first.groupIndex).Count} dragged");
        return w.puzzItems[first.index];
    }

    protected override void Update()
    {
        if (!_ready || _window is null || _grabbed is null) return;
        var centre = RectTransformUtility.LocalToScreenPoint(_window.moveTrans!, new Vector2(_window.Game!.Board.Size / 2, -_window.Game.Board.Size / 2));
        var t = _frame++ * 0.05f;
        var radius = UIScreen.Size.X * 0.25f;
        var at = centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
        if (_frame == 1)
        {
            _window.BeginDrag(_grabbed, RectTransformUtility.LocalToScreenPoint(_window.moveTrans!, _grabbed.pro.position));
            FrameStats.Enable();
        }
        _window.DragTo(at);
    }
}
