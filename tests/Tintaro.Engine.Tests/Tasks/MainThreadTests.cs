/*
 * Checks how work gets onto the main thread: through Post, SwitchTo, Run, the context's Send and
 * ordinary awaits. Work from other threads lands in a queue that is drained when the HeadlessHost
 * steps a frame, so the tests first make sure the item has been queued, then step, then compare
 * frame and thread. Calls made on the main thread itself are expected to run at once. The last
 * tests cover the host's own pumping loops and what happens to the queue when a new host replaces
 * the old one.
 */
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;

namespace Tintaro.Engine.Tests.Tasks;

public class MainThreadTests
{
    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadNextFrame()
    {
        using var host = new HeadlessHost();
        host.Step(2);
        var main = Environment.CurrentManagedThreadId;
        var ran = new Probe();
        var worker = new Thread(() =>
        {
            Assert.False(MainThread.IsMainThread);
            MainThread.Post(ran.Hit);
        });
        worker.Start();
        // After the join the item is certainly queued, so the unfinished probe shows that posting
        // does not run it on the worker.
        worker.Join();
        Assert.False(ran.Done);

        host.Step(1);
        Assert.Equal(3, ran.Frame);
        Assert.Equal(main, ran.Thread);
        Assert.True(MainThread.IsMainThread);
    }

    [Fact]
    public void ADrainRunsOnlyWhatWasQueuedWhenItBegan()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        void Again()
        {
            frames.Add(Time.FrameCount);
            MainThread.Post(Again); // would spin forever if a drain ran what it queues
        }
        // Posted ahead of the two below, so what it queues again lands behind them and waits for
        // the next frame.
        MainThread.Post(Again);
        var order = new List<string>();
        MainThread.Post(() => order.Add("first"));
        MainThread.Post(() => order.Add("second"));

        host.Step(3);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void AThrowingItemIsLoggedAndTheRestOfTheDrainRuns()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var after = false;
        // Queued first on purpose: the flag below can be set only if the drain carries on past the
        // exception.
        MainThread.Post(() => throw new InvalidOperationException("bad handover"));
        MainThread.Post(() => after = true);
        host.Step(1);
        Assert.True(after);
        Assert.Contains(log.Errors, e => e.Contains("bad handover"));
    }

    [Fact]
    public void SwitchToHopsOntoTheMainThread()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        Assert.True(MainThread.SwitchTo().IsCompleted); // already there: no hop, no frame

        var p = new Probe();
        var workerThread = -1;
        using var gate = new ManualResetEventSlim(); // the work must still be running when Hop awaits it
        async Task Hop()
        {
            // ConfigureAwait(false) lets the method resume off the main thread. Without it the
            // await itself would return through the main-thread context, and SwitchTo would have
            // no hop to make.
            await Task.Run(() => { gate.Wait(); workerThread = Environment.CurrentManagedThreadId; }).ConfigureAwait(false);
            await MainThread.SwitchTo();
            p.Hit();
        }
        var hop = Hop();
        gate.Set();
        // Here the awaited post is the hop made by SwitchTo, which the next step then drains.
        WorkerSync.WaitForPost();
        host.Step(1);
        Assert.True(hop.IsCompletedSuccessfully);
        Assert.NotEqual(main, workerThread);
        Assert.Equal((1, main), (p.Frame, p.Thread));
    }

    [Fact]
    public void RunFromAWorkerRunsAsyncWorkOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Task<int>? result = null;
        Task? failed = null;
        var worker = new Thread(() =>
        {
            // Run hands back its task without waiting for the main thread, so the worker can
            // finish, and be joined, before any frame is stepped.
            result = MainThread.Run(async () =>
            {
                threads.Add(Environment.CurrentManagedThreadId);
                await FrameTask.NextFrame();
                threads.Add(Environment.CurrentManagedThreadId);
                return Time.FrameCount;
            });
            failed = MainThread.Run(() => throw new InvalidOperationException("main-thread work failed"));
        });
        worker.Start();
        worker.Join();

        // Frame 1 starts the work, which then waits for the next frame. It finishes in frame 2 and
        // returns that number.
        host.Step(1);
        Assert.False(result!.IsCompleted);
        host.Step(1);
        Assert.Equal(2, Completed.Result(result));
        Assert.Equal(new[] { main, main }, threads);
        Assert.Equal("main-thread work failed", failed!.Exception!.InnerException!.Message);

        // On the main thread the work starts at once.
        var started = false;
        var inline = MainThread.Run(() => { started = true; return Task.CompletedTask; });
        Assert.True(started && inline.IsCompletedSuccessfully);
    }

    [Fact]
    public void SendFromAWorkerWaitsForTheMainThreadAndCarriesItsException()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        var context = MainThread.Context;
        var ranOn = -1;
        Exception? seen = null;
        var worker = new Thread(() =>
        {
            // Send blocks the worker until the main thread has run the callback. Joining the
            // worker before stepping would therefore deadlock, and the second Send is not queued
            // until the first has been served, so each needs its own wait and step.
            context.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
            try { context.Send(_ => throw new InvalidOperationException("sent work failed"), null); }
            catch (Exception e) { seen = e; }
        });
        worker.Start();
        WorkerSync.WaitForPost();
        host.Step(1);
        WorkerSync.WaitForPost();
        host.Step(1);
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(main, ranOn);
        Assert.Equal("sent work failed", seen?.Message);

        var inline = -1;
        // Queuing this would hang, since the main thread would be waiting for itself.
        context.Send(_ => inline = Time.FrameCount, null); // on the main thread: runs now
        Assert.Equal(2, inline);
    }

    [Fact]
    public void AnAwaitedSceneLoadContinuesOnTheMainThread()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        SceneManager.Register("TaskTestsScene", scene => new GameObject("built"));
        var threads = new List<int>();
        Scene? loaded = null;
        using var gate = new ManualResetEventSlim();
        async Task LoadAfterWork()
        {
            await Task.Run(() => gate.Wait()); // resumes through the main-thread queue
            threads.Add(Environment.CurrentManagedThreadId);
            loaded = await SceneManager.LoadSceneAsync("TaskTestsScene");
            threads.Add(Environment.CurrentManagedThreadId);
        }
        var load = LoadAfterWork();
        gate.Set();
        WorkerSync.WaitForPost();
        // A frame cap is used because the load takes frames of its own after the queued
        // continuation has run.
        Assert.True(host.StepUntil(() => load.IsCompleted, maxFrames: 10));
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Equal(new[] { main, main }, threads);
        Assert.Equal("TaskTestsScene", loaded!.Name);
        Assert.Same(SceneManager.ActiveScene, loaded);
    }

    [Fact]
    public void RunUntilCompletePumpsFramesForWorkThatMixesThreadsAndFrames()
    {
        using var host = new HeadlessHost();
        var main = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        async Task<int> Mixed()
        {
            // While the worker sleeps the host has to keep pumping, since the continuation returns
            // through its queue.
            var n = await Task.Run(() => { Thread.Sleep(5); return 40; }); // real time on another thread
            await FrameTask.Delay(1f);                                     // then game time
            resumedOn = Environment.CurrentManagedThreadId;
            return n + 2;
        }
        Assert.Equal(42, host.RunUntilComplete(Mixed()));
        Assert.Equal(main, resumedOn);
        // A lower bound, because the number of frames that pass during the worker's sleep varies
        // from run to run.
        Assert.True(Time.FrameCount >= 60);

        async Task Failing()
        {
            await Task.Run(() => Thread.Sleep(1));
            throw new InvalidOperationException("failed after the hop");
        }
        // The failure surfaces as its own exception type and not wrapped in an AggregateException.
        Assert.Equal("failed after the hop", Assert.Throws<InvalidOperationException>(() => host.RunUntilComplete(Failing())).Message);

        var frame = Time.FrameCount;
        // With no time allowed the host still steps one frame before it gives up, as the frame
        // count below confirms.
        Assert.Throws<TimeoutException>(() => host.RunUntilComplete(FrameTask.DelayFrames(100), TimeSpan.Zero));
        Assert.Equal(frame + 1, Time.FrameCount);
    }

    [Fact]
    public void StepUntilByRealTimeWaitsForAnotherThreadAndGivesUpAfterItsTime()
    {
        using var host = new HeadlessHost();
        var done = false;
        var worker = new Thread(() => { Thread.Sleep(200); MainThread.Post(() => done = true); });
        worker.Start();
        // 200 ms is far more than a handful of frames of a headless host, but well inside the time given.
        Assert.True(host.StepUntil(() => done, TimeSpan.FromSeconds(30)));
        worker.Join();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(host.StepUntil(() => false, TimeSpan.FromMilliseconds(150)));
        // The lower bound proves that the full time was waited out; the wide upper one leaves room
        // for a slow machine.
        Assert.InRange(clock.ElapsedMilliseconds, 150, 10_000);
    }

    [Fact]
    public void ANewWorldInstallsAFreshContextAndDropsQueuedWork()
    {
        var ran = false;
        MainThreadContext old;
        using (new HeadlessHost())
        {
            old = MainThread.Context;
            // No frame is stepped in this block, so the item is still queued when the host is
            // disposed.
            MainThread.Post(() => ran = true);
        }
        using var host = new HeadlessHost();
        Assert.NotSame(old, MainThread.Context);
        Assert.Same(MainThread.Context, SynchronizationContext.Current);
        // One frame would run the item if the new context had inherited the queue.
        host.Step(2);
        Assert.False(ran);
    }
}
