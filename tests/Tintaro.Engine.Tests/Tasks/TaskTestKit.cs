using Tintaro.Engine.Tasks;

namespace Tintaro.Engine.Tests.Tasks;

/// <summary>Collects log lines while alive, and keeps the console quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _console;
    private readonly List<(LogLevel level, string message)> _lines = new();

    public LogCapture()
    {
        _console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (_lines) return _lines.Where(l => l.level >= LogLevel.Error).Select(l => l.message).ToList(); }
    }

    private void OnLine(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ConsoleEnabled = _console;
    }
}

/// <summary>Where and when a piece of async code got to: frame, thread, outcome.</summary>
internal sealed class Probe
{
    public int Frame = -1;
    public int Thread = -1;
    public Exception? Error;
    public bool Done => Frame >= 0;

    public void Hit()
    {
        Frame = Time.FrameCount;
        Thread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Awaits <paramref name="task"/> and records where the continuation ran.</summary>
    public async void Watch(Task task)
    {
        try { await task; }
        catch (Exception e) { Error = e; }
        Hit();
    }
}

internal static class WorkerSync
{
    /// <summary>
    /// Blocks until some other thread has queued work for the main thread. Worker hand-overs are
    /// asynchronous; after this the next frame is sure to run them.
    /// </summary>
    public static void WaitForPost(int atLeast = 1)
    {
        if (!SpinWait.SpinUntil(() => MainThread.Context.PendingCount >= atLeast, TimeSpan.FromSeconds(10)))
            throw new TimeoutException("no work reached the main-thread queue");
    }
}

internal static class Completed
{
    /// <summary>The result of a task that must already have finished; never blocks.</summary>
    public static T Result<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"task is {task.Status}");
        return task.GetAwaiter().GetResult();
    }
}
