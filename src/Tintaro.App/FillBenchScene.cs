using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.App;

/// <summary>
/// Frame-time benchmark of the colouring picture: the fill-preview scene (TINTARO_PICTURE_ID picks the
/// picture) with the frame limiter off, measured from the moment the picture shows. TINTARO_BENCH_ZOOM
/// (default 1) zooms the camera in, so the picture covers more of the screen; TINTARO_BENCH_FILL=1 fills one
/// more region every frame (so each frame also sends the fill state to the device). bench/fill-frame.sh runs it.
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
    private readonly bool _fillEachFrame = Environment.GetEnvironmentVariable("TINTARO_BENCH_FILL") == "1";
    private int _filled;

    public FillPreview? View { get; set; }

    protected override void Awake() => Time.TargetFrameRate = -1;

    protected override void Update()
    {
        if (View?.Quad is null) return;
        if (FrameStats.Enabled)
        {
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
    }
}
