using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.DevTools;

/// <summary>
/// The developer option of the app (off unless <see cref="DeveloperBuild.Enabled"/>): marks the run a developer
/// build, opens the frame-rate and CPU meters and keeps the test panel shown over every screen once the window
/// manager is up.
/// </summary>
public static class DeveloperTools
{
    private const int CheckEveryFrames = 30;
    private static bool _installed;
    private static FpsScript? _fps;

    static DeveloperTools() => FrameworkReset.Register(static () => { _installed = false; _fps = null; });

    public static bool Installed => _installed;

    /// <summary>Called once by the app at start; does nothing unless the developer option is on.</summary>
    public static void Install()
    {
        if (_installed || !DeveloperBuild.Enabled) return;
        _installed = true;
        Application.SetDeveloperBuild(true);
        EngineLoop.Register(new FrameSystem("game.devtools", FramePhase.EndOfFrame, 0, Tick, static () => { }));
        Log.Info("[devtools] developer build: test panel and meters on");
    }

    private static void Tick()
    {
        if (!_installed || Time.FrameCount % CheckEveryFrames != 0 || EngineLoop.IsQuitting) return;
        if (_fps is null || _fps.IsDestroyed)
        {
            _fps = FpsScript.OpenFps();
            _ = CPU.Instance;
        }
        if (UIManager.InstanceNotAutoCreate is { } ui && !ui.IsWindowShown<TestPanel>()) ui.ShowWindow<TestPanel>(false);
    }
}
