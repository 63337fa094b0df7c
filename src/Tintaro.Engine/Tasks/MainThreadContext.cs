using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Tintaro.Engine.Tasks;

/// <summary>
/// The main thread's synchronisation context. <see cref="Post"/> may be called from any thread: the
/// work is queued and runs on the main thread in the next MainThreadQueue phase. A drain runs only the
/// items that were queued when it began; anything posted while it runs (including continuations it
/// schedules) waits for the next frame, so a drain always ends. An item that throws is logged and the
/// drain goes on.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private List<WorkItem> _incoming = new();
    private List<WorkItem> _draining = new();
    private bool _isDraining;
    private int _waiters;

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);

    internal MainThreadContext() { }

    /// <summary>Queues work for the next drain. Safe from any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (_gate)
        {
            _incoming.Add(new WorkItem(d, state));
            if (_waiters > 0) Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Runs work on the main thread and waits for it: inline when called there, otherwise queued for the
    /// next drain while the caller blocks. An exception thrown by the work is rethrown to the caller.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (EngineLoop.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim(false);
        ExceptionDispatchInfo? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        }, null);
        done.Wait();
        error?.Throw();
    }

    /// <summary>One context serves the whole main thread, so a copy is the same context.</summary>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Items waiting for the next drain.</summary>
    internal int PendingCount
    {
        get { lock (_gate) return _incoming.Count; }
    }

    /// <summary>Blocks until work is queued (true) or the time-out passes (false). For pumps that idle between frames.</summary>
    internal bool WaitForWork(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (_incoming.Count > 0) return true;
            _waiters++;
            try { Monitor.Wait(_gate, timeout); }
            finally { _waiters--; }
            return _incoming.Count > 0;
        }
    }

    /// <summary>Runs the items queued before this call. Main thread only.</summary>
    internal void Drain()
    {
        if (_isDraining) return; // a nested drain (from inside an item) would break the snapshot rule
        List<WorkItem> batch;
        lock (_gate)
        {
            if (_incoming.Count == 0) return;
            batch = _incoming;
            _incoming = _draining;
            _draining = batch;
        }
        _isDraining = true;
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var item = batch[i];
                try { item.Callback(item.State); }
                catch (Exception e) { Log.Exception(e, "main-thread work"); }
            }
        }
        finally
        {
            batch.Clear();
            _isDraining = false;
        }
    }
}

/// <summary>
/// The main thread: hand work to it from anywhere, ask whether you are on it, or hop onto it with
/// <c>await MainThread.SwitchTo()</c>. Each world reset (a new host) installs a fresh
/// <see cref="MainThreadContext"/> on the calling thread, which becomes the main thread; from then on
/// its awaits resume only when frames run (outside the loop, pump with
/// <see cref="HostTaskExtensions.RunUntilComplete(Hosting.HeadlessHost, Task, TimeSpan?)"/>).
/// </summary>
public static class MainThread
{
    private static MainThreadContext _context = new();

#pragma warning disable CA2255 // the engine's subsystems plug into the loop when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterFrameSystem()
    {
        EngineLoop.Register(new FrameSystem("engine.main-thread-queue", FramePhase.MainThreadQueue, 0, Drain, Reset));
    }

    /// <summary>The context installed on the main thread by each world reset.</summary>
    public static MainThreadContext Context => _context;

    public static bool IsMainThread => EngineLoop.IsMainThread;

    /// <summary>Queues <paramref name="action"/> for the next MainThreadQueue phase. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _context.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>
    /// Runs async work on the main thread: starts it now when called there, otherwise in the next drain.
    /// The returned task completes (or fails) with the work.
    /// </summary>
    public static Task Run(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (IsMainThread) return Start(work);
        var tcs = new TaskCompletionSource();
        Post(() => Start(work).ContinueWith(static (t, s) => Propagate(t, (TaskCompletionSource)s!), tcs,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
        return tcs.Task;
    }

    /// <summary>As <see cref="Run(Func{Task})"/>, with a result.</summary>
    public static Task<T> Run<T>(Func<Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (IsMainThread) return Start(work);
        var tcs = new TaskCompletionSource<T>();
        Post(() => Start(work).ContinueWith(static (t, s) =>
        {
            var target = (TaskCompletionSource<T>)s!;
            if (t.IsCanceled) target.TrySetCanceled();
            else if (t.IsFaulted) target.TrySetException(t.Exception!.InnerExceptions);
            else target.TrySetResult(t.Result);
        }, tcs, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default));
        return tcs.Task;
    }

    /// <summary>
    /// <c>await MainThread.SwitchTo()</c> continues on the main thread: at once when already there,
    /// otherwise in the next drain.
    /// </summary>
    public static MainThreadAwaitable SwitchTo() => default;

    private static Task Start(Func<Task> work)
    {
        try { return work() ?? Task.CompletedTask; }
        catch (Exception e) { return Task.FromException(e); }
    }

    private static Task<T> Start<T>(Func<Task<T>> work)
    {
        try { return work() ?? throw new InvalidOperationException("main-thread work returned a null task"); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private static void Propagate(Task t, TaskCompletionSource target)
    {
        if (t.IsCanceled) target.TrySetCanceled();
        else if (t.IsFaulted) target.TrySetException(t.Exception!.InnerExceptions);
        else target.TrySetResult();
    }

    /// <summary>Makes sure the calling (main) thread runs with our context; hosts may have swapped it.</summary>
    internal static void EnsureInstalled()
    {
        if (!ReferenceEquals(SynchronizationContext.Current, _context))
            SynchronizationContext.SetSynchronizationContext(_context);
    }

    private static void Drain()
    {
        EnsureInstalled();
        _context.Drain();
    }

    private static void Reset()
    {
        // A fresh queue: work posted into the old world (and continuations captured by it) is dropped.
        _context = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(_context);
    }
}

/// <summary>The awaitable behind <see cref="MainThread.SwitchTo"/>.</summary>
public readonly struct MainThreadAwaitable : ICriticalNotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;

    public bool IsCompleted => EngineLoop.IsMainThread;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => MainThread.Post(continuation);

    public void UnsafeOnCompleted(Action continuation) => MainThread.Post(continuation);
}
