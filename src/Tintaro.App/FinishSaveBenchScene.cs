using System.Diagnostics;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.App;

/// <summary>
/// Frame-time benchmark of a Save tap on the finish screen (<c>--scene bench-finish-save</c>): the finish demo
/// (TINTARO_PICTURE_ID, default 1003, a 2048² picture) with the frame limiter off; once the screen is up and its
/// replay has run for a second, the Save button is pressed as a player would, and frames are measured from just
/// before the tap until 30 frames after the gallery has the file. Prints the time from the tap to the saved file.
/// bench/finish-save.sh runs it.
/// </summary>
public static class FinishSaveBenchScene
{
    public const string Name = "bench-finish-save";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        if (Environment.GetEnvironmentVariable("TINTARO_PICTURE_ID") is null) Environment.SetEnvironmentVariable("TINTARO_PICTURE_ID", "1003");
        I18n.Instance.Init();
        var root = new GameObject("Finish save bench");
        root.AddComponent<FinishDemo>();
        root.AddComponent<FinishSaveBench>();
    });
}

internal sealed class FinishSaveBench : Behaviour
{
    private const int FramesBeforeTap = 60, FramesAfterFile = 30;
    private readonly Stopwatch _sinceTap = new();
    private VictoryView? _view;
    private int _shownFrames, _afterFile = -1;
    private volatile string? _outcome;
    private readonly List<(int frame, double ms)> _frames = new();
    private int _frameAfterTap;

    protected override void Awake()
    {
        Time.FrameLimiterHeldOff = true;
        Log.LineWritten += Watch;
    }

    protected override void OnDestroy() => Log.LineWritten -= Watch;

    private void Watch(LogLevel level, string text)
    {
        if (_outcome is null && (text.Contains("[victory] saved ", StringComparison.Ordinal) || text.Contains("[victory] save failed", StringComparison.Ordinal)))
            _outcome = text;
    }

    protected override void Update()
    {
        _view ??= UIManager.InstanceNotAutoCreate?.GetWindow<VictoryView>(false, false);
        if (_view is null || !_view.IsShown || _view.IsLock) return;
        if (!_sinceTap.IsRunning)
        {
            if (++_shownFrames == FramesBeforeTap - 5)
            {
                FrameStats.WarmupFrames = 0;
                FrameStats.Enable();
            }
            if (_shownFrames < FramesBeforeTap) return;
            Console.WriteLine("[bench] Save pressed");
            _sinceTap.Start();
            var press = Stopwatch.StartNew();
            _view.downloadBtn!.Press();
            Console.WriteLine($"[bench] the tap itself held the frame {press.Elapsed.TotalMilliseconds:F1} ms");
            return;
        }
        _frames.Add((++_frameAfterTap, Time.UnscaledDeltaTime * 1000.0));
        if (_afterFile < 0)
        {
            if (_outcome is null) return;
            Console.WriteLine($"[bench] tap to file: {_sinceTap.Elapsed.TotalMilliseconds:F0} ms ({_outcome.Trim()})");
            _afterFile = 0;
        }
        if (++_afterFile >= FramesAfterFile)
        {
            var worst = _frames.OrderByDescending(f => f.ms).Take(5).Select(f => $"{f.ms:F1} ms at frame {f.frame}");
            Console.WriteLine("[bench] slowest frames after the tap: " + string.Join(", ", worst));
            Application.Quit();
        }
    }
}
