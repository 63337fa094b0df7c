/*
 * Pins down when waits made through FrameTask finish, on which thread their continuations run, and
 * what cancelling or failing does to them. Each test creates a HeadlessHost and steps it by an
 * exact number of frames, so expected results can be written as frame numbers. A Probe watches a
 * task and exposes the frame, thread and error of its completion. Where a pool thread takes part,
 * a gate holds the work back and WorkerSync.WaitForPost comes before the next step, which keeps
 * the result independent of thread timing.
 */
using System.Runtime.CompilerServices;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;

namespace Tintaro.Engine.Tests.Tasks;

public class FrameTaskTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScaledDelayWaitsOutTimeScaleZeroWhileRealDelayDoesNot(bool asTimeSpan)
    {
        using var host = new HeadlessHost(1f / 60f);
        var main = Environment.CurrentManagedThreadId;
        // Set before the waits are made, so the scaled one gains nothing from the first 660
        // frames.
        Time.TimeScale = 0;
        var scaled = new Probe();
        var real = new Probe();
        scaled.Watch(asTimeSpan ? FrameTask.Delay(TimeSpan.FromSeconds(1)) : FrameTask.Delay(1f));
        real.Watch(asTimeSpan ? FrameTask.Delay(TimeSpan.FromSeconds(1), ignoreTimeScale: true) : FrameTask.Delay(1f, ignoreTimeScale: true));

        // At 1/60 s a frame, 59 frames fall just short of one second and the 60th reaches it.
        // Checking both sides catches a wait that ends a frame early or late.
        host.Step(59);
        Assert.False(real.Done);
        host.Step(1);
        Assert.Equal(60, real.Frame);
        Assert.Equal(main, real.Thread);

        host.Step(600);
        Assert.False(scaled.Done); // ten paused seconds count for nothing

        Time.TimeScale = 1;
        host.Step(59);
        Assert.False(scaled.Done);
        host.Step(1);
        // 60 frames for the real delay, 600 more while paused and 60 at normal speed make 720.
        Assert.Equal(720, scaled.Frame);
        Assert.Equal(main, scaled.Thread);
        Assert.Null(scaled.Error);
    }

    [Theory]
    // frame seconds, time scale, delay seconds, frames until done
    [InlineData(1f / 60f, 1f, 1f, 60)]
    [InlineData(1f / 60f, 1f, 0.5f, 30)]
    [InlineData(0.25f, 1f, 1f, 4)]
    [InlineData(0.25f, 1f, 0.3f, 2)]   // 0.25 falls short, 0.5 reaches it
    [InlineData(0.1f, 1f, 0.3f, 3)]
    [InlineData(0.25f, 0.5f, 1f, 8)]   // half speed: twice the frames
    [InlineData(0.25f, 2f, 1f, 2)]
    [InlineData(0.25f, 1f, 0f, 1)]     // nothing to wait: the next frame
    public void DelayCompletesInTheFirstFrameWhoseTimeReachesIt(float dt, float scale, float seconds, int frames)
    {
        using var host = new HeadlessHost(dt);
        host.Step(3); // start mid-run: only time after the wait was made counts
        Time.TimeScale = scale;
        var p = new Probe();
        p.Watch(FrameTask.Delay(seconds));
        // Stops one frame short of the expected end. For a zero delay this is Step(0), which
        // checks that the wait is not already complete when it is made.
        host.Step(frames - 1);
        Assert.False(p.Done);
        host.Step(1);
        // The frame count includes the three warm-up frames. With 0.25 s frames at half speed each
        // frame adds 0.125 s, so a one-second delay takes 8 frames and ends in frame 11.
        Assert.Equal(3 + frames, p.Frame);
    }

    [Fact]
    public void FrameWaitsCountWholeFramesFromTheFrameTheyAreMadeIn()
    {
        using var host = new HeadlessHost();
        host.Step(3);
        var next = new Probe();
        var five = new Probe();
        // Both waits are made in frame 3, so they are due in frames 4 and 8.
        next.Watch(FrameTask.NextFrame());
        five.Watch(FrameTask.DelayFrames(5));
        // Zero frames completes at the call, unlike a delay of zero seconds, which takes until the
        // next frame.
        Assert.True(FrameTask.DelayFrames(0).IsCompletedSuccessfully);

        var chained = new List<int>();
        async Task Chain()
        {
            for (var i = 0; i < 3; i++)
            {
                await FrameTask.Yield();
                chained.Add(Time.FrameCount);
            }
        }
        // An async method runs synchronously up to its first incomplete await, so the first Yield
        // is already waiting before the step below.
        var chain = Chain();

        host.Step(5);
        Assert.Equal(4, next.Frame);
        Assert.Equal(8, five.Frame);
        // A wait made by a continuation inside the check waits for the next frame, not the same one.
        Assert.Equal(new[] { 4, 5, 6 }, chained);
        Assert.True(chain.IsCompletedSuccessfully);
    }

    private sealed class NextFrameInUpdate : Behaviour
    {
        public readonly List<string> Events = new();

        protected internal override void Update()
        {
            Events.Add($"update {Time.FrameCount}");
            // Started in frame 1 alone, so exactly one "resumed" entry is expected. The call
            // returns to Update at its first await.
            if (Time.FrameCount == 1) Resume().Forget();
        }

        private async Task Resume()
        {
            await FrameTask.NextFrame();
            Events.Add($"resumed {Time.FrameCount}");
        }
    }

    [Fact]
    public void AwaitInUpdateResumesBeforeTheNextFramesUpdate()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("waiter").AddComponent<NextFrameInUpdate>();
        host.Step(3);
        // "resumed 2" standing before "update 2" is the point: waits are completed ahead of the
        // behaviours' Update in the same frame.
        Assert.Equal(new[] { "update 1", "resumed 2", "update 2", "update 3" }, b.Events);
    }

    // kind, the wait, frames that pass before it is cancelled
    public static TheoryData<string, Func<CancellationToken, Task>, int> Waits => new()
    {
        { "scaled delay", ct => FrameTask.Delay(5f, false, ct), 2 },
        { "real delay", ct => FrameTask.Delay(5f, true, ct), 2 },
        { "timespan delay", ct => FrameTask.Delay(TimeSpan.FromSeconds(5), false, ct), 2 },
        { "frames", ct => FrameTask.DelayFrames(300, ct), 2 },
        { "next frame", ct => FrameTask.NextFrame(ct), 0 },
        { "wait until", ct => FrameTask.WaitUntil(() => false, ct), 2 },
        { "wait while", ct => FrameTask.WaitWhile(() => true, ct), 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void AnAlreadyCancelledTokenFailsAtOnce(string kind, Func<CancellationToken, Task> wait, int unused)
    {
        // The theory shares its data with the next test, which needs the frame count; here the
        // token is cancelled before any frame could matter.
        _ = unused;
        using var host = new HeadlessHost();
        var task = wait(new CancellationToken(canceled: true));
        Assert.True(task.IsCanceled, kind);
        // A wait refused at the call must not leave an entry behind in the pending list.
        Assert.Equal(0, FrameTask.PendingCount);
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void CancellingDuringTheWaitFailsItAtOnceOnTheMainThread(string kind, Func<CancellationToken, Task> wait, int framesBefore)
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        using var cts = new CancellationTokenSource();
        var p = new Probe();
        var task = wait(cts.Token);
        p.Watch(task);
        // The next-frame wait uses 0 here, because a single step would complete it before it could
        // be cancelled.
        host.Step(framesBefore);
        Assert.False(p.Done, kind);

        // Cancel runs the token's callbacks on the calling thread, here the main one, so the probe
        // has already seen the failure when Cancel returns.
        cts.Cancel();
        Assert.True(task.IsCanceled, kind);
        Assert.IsAssignableFrom<OperationCanceledException>(p.Error);
        Assert.Equal(framesBefore, p.Frame); // no frame had to pass
        Assert.Equal(main, p.Thread);
        // The pending count is read after one more frame, so the test does not demand that the
        // entry disappears at the moment of cancelling.
        host.Step(1);
        Assert.Equal(0, FrameTask.PendingCount);
    }

    [Fact]
    public void CancellingFromAnotherThreadResumesOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        using var cts = new CancellationTokenSource();
        var p = new Probe();
        p.Watch(FrameTask.Delay(10f, false, cts.Token));
        host.Step(2);

        var worker = new Thread(() => cts.Cancel());
        worker.Start();
        // Joining proves that the cancellation has already happened, so the probe is still
        // unfinished only because its continuation needs a frame on the main thread.
        worker.Join();
        Assert.False(p.Done); // the continuation waits for the main thread
        host.Step(1);
        Assert.IsType<TaskCanceledException>(p.Error);
        Assert.Equal(3, p.Frame);
        Assert.Equal(main, p.Thread);
    }

    [Fact]
    public void WaitUntilAndWhileTestTheirConditionOnceAFrame()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        bool Ready() { calls++; return Time.FrameCount >= 5; }
        var until = new Probe();
        var whileNot = new Probe();
        until.Watch(FrameTask.WaitUntil(Ready));
        // Frame 7 is the first in which the condition is false, so the wait ends there.
        whileNot.Watch(FrameTask.WaitWhile(() => Time.FrameCount < 7));
        // A condition that is already met at the call completes the task without a frame.
        Assert.True(FrameTask.WaitUntil(() => true).IsCompletedSuccessfully);
        Assert.True(FrameTask.WaitWhile(() => false).IsCompletedSuccessfully);

        host.Step(10);
        Assert.Equal(5, until.Frame);
        Assert.Equal(7, whileNot.Frame);
        Assert.Equal(6, calls); // at the call, then frames 1..5

        // Made in frame 10. The condition is false at the call and in frame 11, then throws in
        // frame 12, the second step. The exception has to end up in the task and not escape from
        // Step.
        var failing = FrameTask.WaitUntil(() => Time.FrameCount > 11 ? throw new InvalidOperationException("bad condition") : false);
        host.Step(2);
        Assert.Equal("bad condition", Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException).Message);
    }

    [Fact]
    public void WhenAllAndWhenAnyFollowTheirParts()
    {
        using var host = new HeadlessHost(0.25f);
        var all = new Probe();
        var any = new Probe();
        // With 0.25 s frames the one-second delay takes 4 frames and the other part 2, so WhenAll
        // ends in frame 4 and WhenAny in frame 2.
        all.Watch(FrameTask.WhenAll(FrameTask.DelayFrames(2), FrameTask.Delay(1f)));
        var first = FrameTask.DelayFrames(2);
        var any2 = FrameTask.WhenAny(first, FrameTask.Delay(1f));
        any.Watch(any2);
        host.Step(4);
        Assert.Equal(2, any.Frame);
        Assert.Same(first, Completed.Result(any2));
        Assert.Equal(4, all.Frame);

        using var gate = new ManualResetEventSlim();
        // The gate keeps the pool work unfinished while WhenAll is being set up, so the sum cannot
        // be complete at the call. Results come in argument order, not in order of completion.
        var sum = FrameTask.WhenAll(FrameTask.FromResult(2), FrameTask.RunOnThreadPool(() => { gate.Wait(); return 3; }));
        gate.Set();
        // Stepping earlier could spend the frame before the worker has handed over its result.
        WorkerSync.WaitForPost();
        host.Step(1);
        Assert.Equal(new[] { 2, 3 }, Completed.Result(sum));
    }

    [Fact]
    public void AFailingFireAndForgetTaskIsLoggedAndTheLoopRunsOn()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var counter = new GameObject("counter").AddComponent<Counter>();

        async Task Boom()
        {
            await FrameTask.DelayFrames(2);
            throw new InvalidOperationException("boom in forgotten work");
        }
        async Task<int> BoomWithResult()
        {
            await FrameTask.NextFrame();
            throw new ArgumentException("boom with result");
        }
        // An async void method has no task to forget. Its exception is posted to the
        // synchronization context that was current when it started, which is how it reaches the
        // log.
        async void BoomVoid()
        {
            await FrameTask.NextFrame();
            throw new FormatException("boom in async void");
        }
        using var cts = new CancellationTokenSource();
        Boom().Forget();
        BoomWithResult().Forget();
        BoomVoid();
        FrameTask.Delay(1f, false, cts.Token).Forget();
        // Covers a task that has already failed when Forget is called, with no later completion to
        // react to.
        Task.FromException(new NotSupportedException("already failed")).Forget();
        // Cancelled before any frame passes, so the delay ends as cancelled while the others go on
        // to fail.
        cts.Cancel();

        host.Step(5);
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(5, counter.Updates);
        var errors = log.Errors;
        Assert.Contains(errors, e => e.Contains("boom in forgotten work"));
        Assert.Contains(errors, e => e.Contains("boom with result"));
        Assert.Contains(errors, e => e.Contains("boom in async void"));
        Assert.Contains(errors, e => e.Contains("already failed"));
        Assert.Equal(4, errors.Count); // the cancelled one is not an error
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Kept out of line so that no reference to the task lingers in the caller's stack frame, which
    /// could keep the collector from finalizing it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropFaultedTask()
    {
        _ = Task.Run(() => throw new InvalidOperationException("nobody looked at me"));
    }

    [Fact]
    public void AnUnobservedTaskExceptionIsLogged()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        DropFaultedTask();
        // The runtime reports an unobserved exception when the faulted task is finalized. The
        // worker may not have failed yet on the first pass, so collection is repeated until the
        // message appears or ten seconds run out.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return log.Errors.Any(e => e.Contains("nobody looked at me"));
        }, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void RunOnThreadPoolWorksOffTheMainThreadAndResumesOnIt()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        var workThread = -1;
        var p = new Probe();
        using var gate = new ManualResetEventSlim(); // keeps the work from finishing before the call returns
        var task = FrameTask.RunOnThreadPool(() => { gate.Wait(); workThread = Environment.CurrentManagedThreadId; return 42; });
        p.Watch(task);
        var failing = new Probe();
        failing.Watch(FrameTask.RunOnThreadPool(() => { gate.Wait(); throw new InvalidOperationException("decode failed"); }));
        gate.Set();

        // Two posts are awaited, one for the work that succeeds and one for the work that throws.
        WorkerSync.WaitForPost(2);
        // The work has finished by now, but its continuation may not run until the main thread
        // steps a frame.
        Assert.False(p.Done);
        host.Step(1);
        Assert.Equal(42, Completed.Result(task));
        Assert.NotEqual(main, workThread);
        Assert.Equal((1, main), (p.Frame, p.Thread));
        Assert.Equal("decode failed", Assert.IsType<InvalidOperationException>(failing.Error).Message);
        Assert.Equal((1, main), (failing.Frame, failing.Thread));
    }

    [Fact]
    public void ANewWorldDropsPendingWaits()
    {
        Task old;
        // The first host is disposed after one of the two frames, leaving the wait one frame short
        // of its end.
        using (var first = new HeadlessHost())
        {
            old = FrameTask.DelayFrames(2);
            first.Step(1);
        }
        using var host = new HeadlessHost();
        Assert.Equal(0, FrameTask.PendingCount);
        host.Step(5);
        // Five frames would have been ample had the wait carried over. It is dropped without
        // completing, failing or being cancelled, so code awaiting it never resumes.
        Assert.False(old.IsCompleted);
    }
}
