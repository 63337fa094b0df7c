namespace Tintaro.Engine.Hosting;

/// <summary>
/// Runs frames without a window or GPU, on fixed steps of a manual clock. The test host:
/// build a scene, <see cref="Step"/> frames, read state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(float frameSeconds = 1f / 60f, bool clearSceneFactories = false)
    {
        _previousContext = SynchronizationContext.Current;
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
