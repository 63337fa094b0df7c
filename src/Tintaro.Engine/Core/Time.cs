namespace Tintaro.Engine;

/// <summary>A source of real (wall-clock) seconds. Hosts supply one; tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to, so every delay and tween in a test is exact.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }
    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>Frame time, scaled and unscaled. Read on the main thread.</summary>
public static class Time
{
    private static double _startSeconds;

    public static IClock Clock { get; private set; } = new StopwatchClock();

    /// <summary>Scaled seconds of the current frame (0 while <see cref="TimeScale"/> is 0).</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as of the start of this frame.</summary>
    public static float TimeSinceStart => (float)ScaledTimeAsDouble;
    public static double ScaledTimeAsDouble { get; private set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since start, read from the clock now (it moves within a frame on a real clock).</summary>
    public static float RealtimeSinceStartup => (float)(Clock.Seconds - _startSeconds);
    public static double RealtimeSinceStartupAsDouble => Clock.Seconds - _startSeconds;

    public static int FrameCount { get; private set; }

    private static float _timeScale = 1f;
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>A long frame (a hitch, a debugger pause) counts as at most this many seconds.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Frames a second the host aims for; -1 means as fast as it can. While <see cref="FrameLimiterHeldOff"/> is
    /// set, the setter is ignored and the host runs as fast as it can.
    /// </summary>
    public static int TargetFrameRate
    {
        get => FrameLimiterHeldOff ? -1 : _targetFrameRate;
        set => _targetFrameRate = value;
    }

    private static int _targetFrameRate = 60;

    /// <summary>
    /// Keeps the frame limiter off whatever later code asks for (a benchmark measures frames as fast as they come,
    /// even when a manager made on the way sets its usual rate). Cleared with the rest of the clock on a host reset.
    /// </summary>
    public static bool FrameLimiterHeldOff { get; set; }

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        _startSeconds = clock.Seconds;
        DeltaTime = UnscaledDeltaTime = 0;
        ScaledTimeAsDouble = UnscaledTimeAsDouble = 0;
        FrameCount = 0;
        _timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = 60;
        FrameLimiterHeldOff = false;
    }

    internal static void BeginFrame(double unscaledDelta)
    {
        var dt = (float)Math.Clamp(unscaledDelta, 0, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTimeAsDouble += dt;
        ScaledTimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
