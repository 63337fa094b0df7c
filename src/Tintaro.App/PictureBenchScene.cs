using Tintaro.Engine;
using Tintaro.Game.Colouring.Screens;

namespace Tintaro.App;

/// <summary>
/// Frame-time benchmark of the colouring scene with its labels: the picture scene (<c>--picture ID</c>) with the
/// frame limiter off, measured from the moment the picture shows. TINTARO_PICTURE_ZOOM zooms in so labels are on
/// screen; TINTARO_BENCH_TAP=1 also taps the picture every frame through the tap path (search, fill, labels), walking
/// across it. bench/tap-frame.sh runs it.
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
    private readonly bool _tapEachFrame = Environment.GetEnvironmentVariable("TINTARO_BENCH_TAP") == "1";
    private int _taps;

    public PictureSceneRunner? Runner { get; set; }

    protected override void Awake() => Time.TargetFrameRate = -1;

    protected override void Update()
    {
        if (Runner?.Scene is not { } scene || !Runner.IsReady) return;
        if (!FrameStats.Enabled)
        {
            FrameStats.Enable();
            return;
        }
        if (!_tapEachFrame) return;
        // A walk over the screen's middle on a coarse grid; each tap selects the colour under it first, so most fill.
        var n = _taps++;
        var cam = scene.Camera;
        var p = new System.Numerics.Vector2(cam.PixelWidth * (0.1f + 0.8f * (n * 37 % 101) / 100f), cam.PixelHeight * (0.3f + 0.4f * (n * 53 % 97) / 96f));
        var num = scene.UI.GetClickColorNumber(p);
        if (num > 0) Tintaro.Game.Colouring.Engine.PaintModel.Instance.selectNum.Value = num;
        scene.UI.OnPressUp(p);
    }
}
