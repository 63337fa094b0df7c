using System.Runtime.CompilerServices;
using R3;
using Tintaro.Engine.Tasks;

namespace Tintaro.Engine.Reactive;

/// <summary>
/// A <see cref="TimeProvider"/> that reads the frame loop's clock, scaled or unscaled, so R3's timers,
/// intervals, throttles and debounces follow game time (and step exactly under the headless host).
/// <para>
/// Timestamps are <see cref="TimeSpan"/> ticks of the clock as of the start of the current frame; they
/// do not move inside a frame. Timers fire on the main thread in the Reactive phase of the first frame
/// whose clock has reached their due time (a due time of zero: the Reactive phase of the current
/// frame, or of the next one when armed after it). A periodic timer fires at most once a frame: when
/// frames are longer than its period the missed periods are skipped, and the next due time stays on
/// the period's grid. The scaled clock stands still while <see cref="Time.TimeScale"/> is 0.
/// </para>
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<GameTimer> _armed = new();
    private readonly List<DueTimer> _due = new();
    private DateTimeOffset _epoch = DateTimeOffset.UtcNow;
    private int _generation;
    private long _nextSequence;

    internal EngineTimeProvider(bool unscaled) { IsUnscaled = unscaled; }

    /// <summary>True for the unscaled (real-time) clock, false for the scaled game clock.</summary>
    public bool IsUnscaled { get; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => GameTicks.Now(IsUnscaled);

    /// <summary>The wall-clock moment the world started, moved on by this clock.</summary>
    public override DateTimeOffset GetUtcNow() => _epoch.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        GameTimer timer;
        lock (_gate) timer = new GameTimer(this, callback, state, _generation, _nextSequence++);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Timers armed and waiting (for tests and the developer overlay).</summary>
    internal int ArmedCount
    {
        get { lock (_gate) return _armed.Count; }
    }

    /// <summary>Fires the timers that are due. Called once a frame on the main thread.</summary>
    internal void Tick()
    {
        var now = GetTimestamp();
        lock (_gate)
        {
            var n = _armed.Count;
            if (n == 0) return;
            var kept = 0;
            for (var i = 0; i < n; i++)
            {
                var t = _armed[i];
                if (!t.Armed) { t.Listed = false; continue; }
                if (now >= t.DueAt)
                {
                    _due.Add(new DueTimer(t, t.DueAt, t.Version));
                    if (t.Period > 0)
                    {
                        var missed = (now - t.DueAt) / t.Period;
                        t.DueAt += (missed + 1) * t.Period;
                    }
                    else
                    {
                        t.Armed = false;
                        t.Listed = false;
                        continue;
                    }
                }
                _armed[kept++] = t;
            }
            _armed.RemoveRange(kept, n - kept);
        }
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Timer.Sequence.CompareTo(b.Timer.Sequence));
        // Callbacks run outside the lock: they re-arm, dispose and create timers freely. A timer changed
        // or disposed by an earlier callback in this batch no longer fires for the old due time.
        for (var i = 0; i < _due.Count; i++)
        {
            var d = _due[i];
            if (d.Timer.Version != d.Version) continue;
            var at0 = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            try { d.Timer.Callback(d.Timer.State); }
            catch (Exception e) { Log.Exception(e, $"{(IsUnscaled ? "unscaled" : "scaled")} timer callback"); }
            if (AllocationProbe.Enabled) AllocationProbe.Add(d.Timer.State?.GetType() ?? typeof(object), static t => "timer " + t.FullName, at0);
        }
        _due.Clear();
    }

    /// <summary>Drops every timer; timers made before the reset stay dead.</summary>
    internal void Reset()
    {
        lock (_gate)
        {
            foreach (var t in _armed) { t.Armed = false; t.Listed = false; }
            _armed.Clear();
            _due.Clear();
            _generation++;
            _epoch = DateTimeOffset.UtcNow;
        }
    }

    private readonly record struct DueTimer(GameTimer Timer, long At, int Version);

    private sealed class GameTimer : ITimer
    {
        private readonly EngineTimeProvider _owner;
        private readonly int _generation;
        private bool _disposed;

        public readonly TimerCallback Callback;
        public readonly object? State;
        public readonly long Sequence;
        // Guarded by the owner's gate.
        public bool Armed;
        public bool Listed;
        public long DueAt;
        public long Period;
        public int Version;

        public GameTimer(EngineTimeProvider owner, TimerCallback callback, object? state, int generation, long sequence)
        {
            _owner = owner;
            Callback = callback;
            State = state;
            _generation = generation;
            Sequence = sequence;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime < TimeSpan.Zero && dueTime != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(dueTime));
            if (period < TimeSpan.Zero && period != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(period));
            var now = _owner.GetTimestamp();
            lock (_owner._gate)
            {
                if (_disposed || _generation != _owner._generation) return false;
                Version++;
                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    Armed = false; // unlisted lazily by the next tick
                    return true;
                }
                Armed = true;
                DueAt = now + dueTime.Ticks;
                Period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                if (!Listed)
                {
                    Listed = true;
                    _owner._armed.Add(this);
                }
                return true;
            }
        }

        public void Dispose()
        {
            lock (_owner._gate)
            {
                _disposed = true;
                Armed = false;
                Version++;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>
/// The engine's clocks for R3. <see cref="Unscaled"/> is R3's default time provider (UI streams such as
/// click throttles keep working while the game is paused with a time scale of 0); pass
/// <see cref="Scaled"/> explicitly for gameplay streams that should pause with the game.
/// </summary>
public static class EngineTime
{
    /// <summary>Game time: pauses with a time scale of 0 and runs slow or fast with it.</summary>
    public static EngineTimeProvider Scaled { get; } = new(unscaled: false);

    /// <summary>Real time as the loop counts it (each frame's unscaled delta).</summary>
    public static EngineTimeProvider Unscaled { get; } = new(unscaled: true);

#pragma warning disable CA2255 // the engine's subsystems plug into the loop when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterFrameSystem()
    {
        EngineLoop.Register(new FrameSystem("engine.reactive-timers", FramePhase.Reactive, -10, Tick, Reset));
        ObservableSystem.DefaultTimeProvider = Unscaled;
    }

    private static void Tick()
    {
        Unscaled.Tick();
        Scaled.Tick();
    }

    private static void Reset()
    {
        Unscaled.Reset();
        Scaled.Reset();
        ObservableSystem.DefaultTimeProvider = Unscaled;
    }
}
