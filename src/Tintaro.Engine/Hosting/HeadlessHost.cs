namespace Tintaro.Engine.Hosting;

/// <summary>
/// Runs frames without a window or GPU, on fixed steps of a manual clock. The test host:
/// build a scene, <see cref="Step"/> frames, read state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;

    private static readonly string ScratchDataFolder =
        Path.Combine(Path.GetTempPath(), $"tintaro-headless-{Environment.ProcessId}");

    /// <param name="isolateData">
    /// When no data folder was chosen, use a scratch folder for this process instead of the player's
    /// own, so tests never read or write real saves. The App's headless mode turns this off.
    /// </param>
    public HeadlessHost(float frameSeconds = 1f / 60f, bool clearSceneFactories = false, bool isolateData = true)
    {
        _previousContext = SynchronizationContext.Current;
        if (isolateData && !Application.HasChosenDataPath) Application.SetDataPath(ScratchDataFolder);
        FrameSeconds = frameSeconds;
        Clock = new ManualClock();
        EngineLoop.IsRendering = false;
        EngineLoop.ResetWorld(Clock, clearSceneFactories);
    }

    public ManualClock Clock { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each (default: <see cref="FrameSeconds"/>).</summary>
    public void Step(int frames = 1, float? dt = null)
    {
        var step = dt ?? FrameSeconds;
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(step);
            EngineLoop.RunFrame(step);
            if (EngineLoop.QuitRequested) break;
        }
    }

    /// <summary>Steps frames until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float? dt = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        var step = dt ?? FrameSeconds;
        var frames = (int)Math.Ceiling(seconds / step - 1e-4);
        Step(Math.Max(1, frames), step);
    }

    /// <summary>Runs the quit hooks and gives the thread back its own synchronisation context.</summary>
    public void Dispose()
    {
        EngineLoop.NotifyQuitting();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
