using Tintaro.Engine;
using Tintaro.Game.Colouring.Screens;

namespace Tintaro.App;

/// <summary>
/// Frame-time benchmark of the colouring scene with its labels: the picture scene (<c>--picture ID</c>) with the
/// frame limiter off, measured from the moment the picture shows. TINTARO_PICTURE_ZOOM zooms in so labels are on
/// screen; TINTARO_BENCH_TAP=1 also taps the picture every frame through the tap path (search, fill, labels), walking
/// across it. bench/tap-frame.sh runs it.
/// <para>Frames take turns, in blocks, between the whole scene, the scene without its labels, a bare textured quad
/// (the colour image, no material) in the picture's place without labels, and neither, so the report sets the
/// frame beside its goal (<see cref="PictureBenchStarter.FrameGoalMs"/>) and beside that anchor measured in the
/// same run.</para>
/// </summary>
public static class PictureBenchScene
{
    public const string Name = "bench-picture";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        var root = new GameObject("Picture bench");
        var runner = root.AddComponent<PictureSceneRunner>();
        root.AddComponent<PictureBenchStarter>().Runner = runner;
    });
}

internal sealed class PictureBenchStarter : Behaviour
{
    /// <summary>The painting frame's goal with labels on screen.</summary>
    public const double FrameGoalMs = 6.0;

    private const int Whole = 0, NoLabels = 1, Bare = 2, Empty = 3;

    // TINTARO_BENCH_TURNS=0 keeps the scene as it is (for screenshots of a benchmark's view).
    private static readonly bool Turns = Environment.GetEnvironmentVariable("TINTARO_BENCH_TURNS") != "0";
    private readonly bool _tapEachFrame = Environment.GetEnvironmentVariable("TINTARO_BENCH_TAP") == "1";
    private readonly AlternatingFrames _modes = new(["whole frame (picture, labels, UI)", "picture and UI, no labels", "bare textured quad and UI (anchor)", "UI only"]);
    private Tintaro.Game.Colouring.Engine.PaintPictureQuad? _quad;
    private ColorNumberLayer? _labels;
    private int _taps;
    // TINTARO_BENCH_TAPS=N stops after N taps (a screenshot of the same fills every time).
    private static readonly int MaxTaps = int.TryParse(Environment.GetEnvironmentVariable("TINTARO_BENCH_TAPS"), out var n) && n > 0 ? n : int.MaxValue;

    public PictureSceneRunner? Runner { get; set; }

    protected override void Awake() => Time.FrameLimiterHeldOff = true;

    protected override void Update()
    {
        if (Runner?.Scene is not { } scene || !Runner.IsReady) return;
        if (!FrameStats.Enabled)
        {
            _quad = Objects.FindObjectOfType<Tintaro.Game.Colouring.Engine.PaintPictureQuad>();
            _labels = Objects.FindObjectOfType<ColorNumberLayer>();
            FrameStats.Enable();
            if (Turns) FrameStats.Extra = Report;
            return;
        }
        if (Turns) _modes.Tick();
        if (Turns && _modes.Switched) Draw(_modes.Mode);
        if (!_tapEachFrame) return;
        if (_taps >= MaxTaps) return;
        // A walk over the screen's middle on a coarse grid; each tap selects the colour under it first, so most fill.
        var n = _taps++;
        var cam = scene.Camera;
        var p = new System.Numerics.Vector2(cam.PixelWidth * (0.1f + 0.8f * (n * 37 % 101) / 100f), cam.PixelHeight * (0.3f + 0.4f * (n * 53 % 97) / 96f));
        var num = scene.UI.GetClickColorNumber(p);
        if (num > 0) Tintaro.Game.Colouring.Engine.PaintModel.Instance.selectNum.Value = num;
        scene.UI.OnPressUp(p);
    }

    private void Draw(int mode)
    {
        if (_labels is not null) _labels.Enabled = mode == Whole;
        if (_quad?.MaterialData is not { } data) return;
        var r = _quad.Renderer;
        r.Enabled = mode != Empty;
        r.Material = mode == Bare ? null : data.paintMat;
        r.Texture = mode == Bare ? data.colorTex : null;
    }

    private string Report()
    {
        double whole = _modes.Median(Whole), noLabels = _modes.Median(NoLabels), bare = _modes.Median(Bare), empty = _modes.Median(Empty);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return "[bench] frames taking turns (median of each):\n" + _modes.Table() + "\n"
            + "[bench] painting frame with labels: " + AlternatingFrames.Verdict(whole, FrameGoalMs, " ms")
            + string.Format(inv, "; {0:F2}× the anchor frame\n", whole / bare)
            + string.Format(inv, "[bench] labels {0:F2} ms; picture quad {1:F2} ms over the UI-only frame, bare quad {2:F2} ms; picture frame over the anchor frame: ", whole - noLabels, noLabels - empty, bare - empty)
            + AlternatingFrames.Verdict(noLabels / bare, 2.0, "×");
    }
}
