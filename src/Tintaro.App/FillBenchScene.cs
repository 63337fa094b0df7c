using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.App;

/// <summary>
/// Frame-time benchmark of the colouring picture: the fill-preview scene (TINTARO_PICTURE_ID picks the
/// picture) with the frame limiter off, measured from the moment the picture shows. TINTARO_BENCH_ZOOM
/// (default 1) zooms the camera in, so the picture covers more of the screen; TINTARO_BENCH_FILL=1 fills one
/// more region every frame (so each frame also sends the fill state to the device). bench/fill-frame.sh runs it.
/// <para>Frames take turns, in blocks, between the picture quad, the same quad drawn as a bare textured quad (the
/// colour image, no material) and no quad at all, so the report sets the picture's cost beside that anchor measured
/// in the same run: goal, the picture's frame at most <see cref="QuadRatioGoal"/> × the bare quad's (the same less the empty
/// frame is printed beside it).</para>
/// </summary>
public static class FillBenchScene
{
    public const string Name = "bench-fill";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        var root = new GameObject("Fill bench");
        var view = root.AddComponent<FillPreview>();
        root.AddComponent<FillBenchStarter>().View = view;
    });
}

internal sealed class FillBenchStarter : Behaviour
{
    /// <summary>Most the picture quad may cost over a bare textured quad of the same size on screen.</summary>
    public const double QuadRatioGoal = 2.0;

    private const int Picture = 0, Bare = 1, Empty = 2;

    // TINTARO_BENCH_TURNS=0 keeps the scene as it is (for screenshots of a benchmark's view).
    private static readonly bool Turns = Environment.GetEnvironmentVariable("TINTARO_BENCH_TURNS") != "0";
    private readonly bool _fillEachFrame = Environment.GetEnvironmentVariable("TINTARO_BENCH_FILL") == "1";
    private readonly AlternatingFrames _modes = new(["picture quad (colour_fill)", "bare textured quad (anchor)", "no quad (empty frame)"]);
    private int _filled;

    public FillPreview? View { get; set; }

    protected override void Awake() => Time.FrameLimiterHeldOff = true;

    protected override void Update()
    {
        if (View?.Quad is null) return;
        if (FrameStats.Enabled)
        {
            if (Turns) _modes.Tick();
            if (Turns && _modes.Switched) Draw(View.Quad, _modes.Mode);
            if (_fillEachFrame)
            {
                // Colours 3..11, region by region: a new texel every frame.
                var n = _filled++;
                View.MaterialData.SavePaintClick((3 + n / 248 % 9, n % 248));
            }
            return;
        }
        if (float.TryParse(Environment.GetEnvironmentVariable("TINTARO_BENCH_ZOOM"), System.Globalization.CultureInfo.InvariantCulture, out var zoom) && zoom > 0
            && Camera.Main is { } cam)
            cam.OrthographicSize /= zoom;
        FrameStats.Enable();
        if (Turns) FrameStats.Extra = Report;
    }

    private void Draw(PaintPictureQuad quad, int mode)
    {
        var r = quad.Renderer;
        r.Enabled = mode != Empty;
        r.Material = mode == Picture ? View!.MaterialData.paintMat : null;
        r.Texture = mode == Bare ? View!.MaterialData.colorTex : null;
    }

    private string Report()
    {
        double pic = _modes.Median(Picture), bare = _modes.Median(Bare), empty = _modes.Median(Empty);
        var quadRatio = (pic - empty) / Math.Max(1e-3, bare - empty);
        return "[bench] frames taking turns (median of each):\n" + _modes.Table() + "\n"
            + "[bench] picture frame over the bare-quad frame: " + AlternatingFrames.Verdict(pic / bare, QuadRatioGoal, "×")
            + System.FormattableString.Invariant($"; each less the empty frame {quadRatio:F2}×");
    }
}
