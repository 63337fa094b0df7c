using System.Diagnostics;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tasks;

/// <summary>
/// Waiting for async work from outside the frame loop (tests, tools). Once a host exists, the calling
/// thread runs with the main-thread context, so every <c>await</c> there resumes only when a frame
/// drains the queue: a test that simply awaits real I/O after creating a host would wait forever.
/// Pump frames instead: <c>var bytes = host.RunUntilComplete(DownloadAsync(url));</c>
/// </summary>
public static class HostTaskExtensions
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Steps frames until <paramref name="task"/> finishes, then returns (or rethrows its exception).
    /// While nothing on the main thread is waiting for frames, it idles until other threads hand work
    /// over, so I/O and thread-pool work get real time to finish. Throws <see cref="TimeoutException"/>
    /// after <paramref name="timeout"/> of real time (default 30 s).
    /// </summary>
    public static void RunUntilComplete(this HeadlessHost host, Task task, TimeSpan? timeout = null)
    {
        Pump(host, task, timeout ?? DefaultTimeout);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="RunUntilComplete(HeadlessHost, Task, TimeSpan?)"/>
    public static T RunUntilComplete<T>(this HeadlessHost host, Task<T> task, TimeSpan? timeout = null)
    {
        Pump(host, task, timeout ?? DefaultTimeout);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for at most <paramref name="timeout"/> of real time,
    /// with a millisecond of real time after each frame (so game time does not race ahead of other threads).
    /// Use it where the condition waits on other threads or sockets: a count of frames passes faster or slower
    /// with the machine's load, real time does not. Returns whether the condition held.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= timeout) return false;
            host.Step(1);
            Thread.Sleep(IdleWait);
        }
        return true;
    }

    private static void Pump(HeadlessHost host, Task task, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(task);
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            host.Step(1);
            if (task.IsCompleted) break;
            if (clock.Elapsed >= timeout)
                throw new TimeoutException($"the task did not finish within {timeout.TotalSeconds:0.###} s ({Time.FrameCount} frames)");
            if (FrameTask.PendingCount == 0) MainThread.Context.WaitForWork(IdleWait);
        }
    }
}
