using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Tintaro.Engine.Tasks;

/// <summary>
/// Awaitables that follow the frame loop.
/// <para>
/// Every wait is checked once a frame at the start of the MainThreadQueue phase, before the main-thread
/// queue is drained, and it completes on the main thread inside that check; its continuation then runs
/// right there on the main thread (it was captured with the main-thread context). Rules:
/// </para>
/// <list type="bullet">
/// <item>A wait never completes in the frame it was made. <see cref="NextFrame"/> made during frame N
/// completes in frame N+1; <see cref="DelayFrames"/>(n) in frame N+n.</item>
/// <item><see cref="Delay(float, bool, CancellationToken)"/> made during frame N completes in the first
/// later frame whose clock has moved on by the delay: scaled time (the sum of <see cref="Time.DeltaTime"/>,
/// frozen while the time scale is 0) or, with <c>ignoreTimeScale</c>, unscaled time (the sum of
/// <see cref="Time.UnscaledDeltaTime"/>). At 60 frames a second a 1 s delay made in frame N completes in
/// frame N+60. Clocks are compared in whole ticks (see <see cref="GameTicks"/>).</item>
/// <item><see cref="WaitUntil"/> tests its condition at the call (already true: done at once) and then in
/// each later frame's check.</item>
/// <item>Cancelling the token fails the wait at once with a <see cref="TaskCanceledException"/>; when the
/// token is cancelled on another thread the awaiting code still resumes on the main thread (through the
/// queue, next drain).</item>
/// <item>A world reset (a new host) drops every pending wait: they never complete.</item>
/// </list>
/// Waits made off the main thread are handed to it and start counting when it picks them up.
/// </summary>
public static class FrameTask
{
    private static readonly List<Wait> Waits = new();
    private static readonly List<Wait> Due = new();
    private static int _unobservedHooked;

#pragma warning disable CA2255 // the engine's subsystems plug into the loop when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterFrameSystem()
    {
        EngineLoop.Register(new FrameSystem("engine.frame-tasks", FramePhase.MainThreadQueue, -10, Tick, Reset));
        if (Interlocked.Exchange(ref _unobservedHooked, 1) == 0)
            TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    public static Task CompletedTask => Task.CompletedTask;

    public static Task<T> FromResult<T>(T value) => Task.FromResult(value);

    public static Task FromCanceled(CancellationToken ct) => Task.FromCanceled(ct);

    public static Task FromException(Exception e) => Task.FromException(e);

    /// <summary>Waits pending on the main thread (for tests and the developer overlay).</summary>
    internal static int PendingCount => Waits.Count;

    /// <summary>Completes in the next frame's MainThreadQueue phase.</summary>
    public static Task NextFrame(CancellationToken ct = default) => Add(new Wait(WaitKind.Frames, 1, ct));

    /// <summary>Gives up the rest of this frame; the same as <see cref="NextFrame"/>.</summary>
    public static Task Yield() => NextFrame();

    /// <summary>Completes <paramref name="frames"/> frames from now (0 or less: already complete).</summary>
    public static Task DelayFrames(int frames, CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (frames <= 0) return Task.CompletedTask;
        return Add(new Wait(WaitKind.Frames, frames, ct));
    }

    /// <summary>Completes after <paramref name="seconds"/> of scaled time, or of unscaled time with <paramref name="ignoreTimeScale"/>.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken ct = default) =>
        Add(new Wait(ignoreTimeScale ? WaitKind.UnscaledTime : WaitKind.ScaledTime, GameTicks.Duration(seconds), ct));

    /// <inheritdoc cref="Delay(float, bool, CancellationToken)"/>
    public static Task Delay(TimeSpan delay, bool ignoreTimeScale = false, CancellationToken ct = default) =>
        Add(new Wait(ignoreTimeScale ? WaitKind.UnscaledTime : WaitKind.ScaledTime, Math.Max(0, delay.Ticks), ct));

    /// <summary>
    /// Completes once <paramref name="condition"/> holds, tested now and then once a frame. An exception
    /// thrown by the condition fails the task.
    /// </summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (EngineLoop.IsMainThread)
        {
            try { if (condition()) return Task.CompletedTask; }
            catch (Exception e) { return Task.FromException(e); }
        }
        return Add(new Wait(condition, invert: false, ct));
    }

    /// <summary>Completes once <paramref name="condition"/> stops holding; see <see cref="WaitUntil"/>.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (EngineLoop.IsMainThread)
        {
            try { if (!condition()) return Task.CompletedTask; }
            catch (Exception e) { return Task.FromException(e); }
        }
        return Add(new Wait(condition, invert: true, ct));
    }

    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);
    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);
    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);
    public static Task<T[]> WhenAll<T>(IEnumerable<Task<T>> tasks) => Task.WhenAll(tasks);
    public static Task<Task> WhenAny(params Task[] tasks) => Task.WhenAny(tasks);
    public static Task<Task> WhenAny(IEnumerable<Task> tasks) => Task.WhenAny(tasks);
    public static Task<Task<T>> WhenAny<T>(params Task<T>[] tasks) => Task.WhenAny(tasks);

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and resumes on the main thread with its result
    /// (or its exception), in the drain after it finishes.
    /// </summary>
    public static async Task<T> RunOnThreadPool<T>(Func<T> work, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        T result = default!;
        ExceptionDispatchInfo? error = null;
        try { result = await Task.Run(work, ct).ConfigureAwait(false); }
        catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
        await MainThread.SwitchTo();
        error?.Throw();
        return result;
    }

    /// <inheritdoc cref="RunOnThreadPool{T}(Func{T}, CancellationToken)"/>
    public static Task RunOnThreadPool(Action work, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        return RunOnThreadPool<bool>(() => { work(); return true; }, ct);
    }

    // ---- the per-frame check -------------------------------------------------------------------

    private static Task Add(Wait wait)
    {
        if (wait.Token.IsCancellationRequested) return Task.FromCanceled(wait.Token);
        if (wait.Token.CanBeCanceled)
            wait.Registration = wait.Token.Register(static s => ((Wait)s!).Cancel(), wait);
        if (EngineLoop.IsMainThread) Start(wait);
        else MainThread.Post(() => Start(wait));
        return wait.Tcs.Task;
    }

    private static void Start(Wait wait)
    {
        if (wait.Tcs.Task.IsCompleted) return; // cancelled while on its way to the main thread
        wait.Begin(Time.FrameCount);
        Waits.Add(wait);
    }

    private static void Tick()
    {
        MainThread.EnsureInstalled();
        var n = Waits.Count;
        if (n == 0) return;
        var frame = Time.FrameCount;
        var scaled = GameTicks.Scaled;
        var unscaled = GameTicks.Unscaled;
        var kept = 0;
        // Conditions run user code that may start new waits; those land past n and wait for next frame.
        for (var i = 0; i < n; i++)
        {
            var w = Waits[i];
            if (w.Tcs.Task.IsCompleted) { w.Registration.Unregister(); continue; }
            if (w.IsDue(frame, scaled, unscaled)) Due.Add(w);
            else Waits[kept++] = w;
        }
        Waits.RemoveRange(kept, n - kept);
        if (Due.Count == 0) return;
        // Complete after the list is consistent again: continuations run inline and may add waits.
        for (var i = 0; i < Due.Count; i++)
        {
            var w = Due[i];
            w.Registration.Unregister();
            var at0 = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            if (w.Error is not null) w.Tcs.TrySetException(w.Error);
            else w.Tcs.TrySetResult();
            if (AllocationProbe.Enabled) AllocationProbe.Add("frame waits", at0);
        }
        Due.Clear();
    }

    private static void Reset()
    {
        foreach (var w in Waits) w.Registration.Unregister();
        Waits.Clear();
        Due.Clear();
    }

    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Exception(FrameTaskExtensions.Unwrap(e.Exception), "unobserved task exception");
        e.SetObserved();
    }

    private enum WaitKind { Frames, ScaledTime, UnscaledTime, Condition }

    private sealed class Wait
    {
        public readonly TaskCompletionSource Tcs = new(TaskCreationOptions.None);
        public readonly CancellationToken Token;
        public CancellationTokenRegistration Registration;
        public Exception? Error;
        private readonly WaitKind _kind;
        private readonly long _amount;          // frames, or ticks of delay
        private readonly Func<bool>? _condition;
        private readonly bool _invert;
        private int _startFrame;
        private long _target;                   // frame number, or clock ticks

        public Wait(WaitKind kind, long amount, CancellationToken ct)
        {
            _kind = kind;
            _amount = amount;
            Token = ct;
        }

        public Wait(Func<bool> condition, bool invert, CancellationToken ct)
        {
            _kind = WaitKind.Condition;
            _condition = condition;
            _invert = invert;
            Token = ct;
        }

        public void Begin(int frame)
        {
            _startFrame = frame;
            _target = _kind switch
            {
                WaitKind.Frames => frame + _amount,
                WaitKind.ScaledTime => GameTicks.Scaled + _amount,
                WaitKind.UnscaledTime => GameTicks.Unscaled + _amount,
                _ => 0,
            };
        }

        public void Cancel() => Tcs.TrySetCanceled(Token);

        public bool IsDue(int frame, long scaled, long unscaled)
        {
            if (frame <= _startFrame) return false;
            switch (_kind)
            {
                case WaitKind.Frames: return frame >= _target;
                case WaitKind.ScaledTime: return scaled >= _target;
                case WaitKind.UnscaledTime: return unscaled >= _target;
                default:
                    try { return _condition!() != _invert; }
                    catch (Exception e) { Error = e; return true; }
            }
        }
    }
}

/// <summary>Fire-and-forget for tasks: failures are logged, never lost and never thrown into the loop.</summary>
public static class FrameTaskExtensions
{
    /// <summary>
    /// Lets the task run on its own. If it fails, the exception is logged as an error; a cancelled task
    /// is only noted at debug level (cancelling fire-and-forget work is normal).
    /// </summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { Observe(task); return; }
        task.ContinueWith(static t => Observe(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <inheritdoc cref="Forget(Task)"/>
    public static void Forget<T>(this Task<T> task) => Forget((Task)task);

    /// <inheritdoc cref="Forget(Task)"/>
    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget();
    }

    /// <inheritdoc cref="Forget(Task)"/>
    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.AsTask().Forget();
    }

    private static void Observe(Task t)
    {
        if (t.IsFaulted) Log.Exception(Unwrap(t.Exception!), "fire-and-forget task");
        else if (t.IsCanceled) Log.Debug("fire-and-forget task cancelled");
    }

    internal static Exception Unwrap(AggregateException e)
    {
        var flat = e.Flatten();
        return flat.InnerExceptions.Count == 1 ? flat.InnerExceptions[0] : flat;
    }
}
