/*
 * Checks how R3 observables and timers run on the engine's loop rather than on the system clock.
 * EngineFrame.Provider counts frames and EngineTime offers two clocks: Scaled follows
 * Time.TimeScale and Unscaled does not. Time moves when host.Step runs frames of the length given
 * to the HeadlessHost, so the tests predict the exact frame in which something fires and record
 * Time.FrameCount to compare. Subscriptions are made before the steps that should drive them, and
 * a new host starts again with no timers or frame work.
 */
using R3;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.Tests.Tasks;

namespace Tintaro.Engine.Tests.Reactive;

public class ReactiveTests
{
    [Fact]
    public void TheEngineProvidersAreR3sDefaults()
    {
        using var host = new HeadlessHost();
        Assert.Same(EngineFrame.Provider, ObservableSystem.DefaultFrameProvider);
        Assert.Same(EngineTime.Unscaled, ObservableSystem.DefaultTimeProvider);
        Assert.True(EngineTime.Unscaled.IsUnscaled);
        Assert.False(EngineTime.Scaled.IsUnscaled);
    }

    [Fact]
    public void TimestampsFollowTheLoopsClocks()
    {
        using var host = new HeadlessHost(0.25f);
        var scaledStart = EngineTime.Scaled.GetTimestamp();
        var realStart = EngineTime.Unscaled.GetTimestamp();
        var utcStart = EngineTime.Unscaled.GetUtcNow();
        // Real time gains 1 s, 1 s and 0.5 s over the three runs of steps, 2.5 s in all. Scaled
        // time gains 1 s, then nothing at scale 0, then 2 × 0.25 × 2 = 1 s, which makes 2 s.
        host.Step(4);
        Time.TimeScale = 0;
        host.Step(4);
        Time.TimeScale = 2;
        host.Step(2);
        Assert.Equal(TimeSpan.FromSeconds(2), EngineTime.Scaled.GetElapsedTime(scaledStart));
        Assert.Equal(TimeSpan.FromSeconds(2.5), EngineTime.Unscaled.GetElapsedTime(realStart));
        Assert.Equal(TimeSpan.FromSeconds(2.5), EngineTime.Unscaled.GetUtcNow() - utcStart);
        Assert.Equal(Time.FrameCount, EngineFrame.Provider.GetFrameCount());
    }

    [Fact]
    public void TimersFireInTheFrameGameTimeReachesThem()
    {
        using var host = new HeadlessHost(1f / 60f);
        var fired = new Dictionary<string, int>();
        void Record(string name) => fired[name] = Time.FrameCount;
        Time.TimeScale = 0;
        Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => Record("default"));
        Observable.Timer(TimeSpan.FromSeconds(1), EngineTime.Unscaled).Subscribe(_ => Record("unscaled"));
        Observable.Timer(TimeSpan.FromSeconds(1), EngineTime.Scaled).Subscribe(_ => Record("scaled"));

        // A second is 60 frames here, so after 59 nothing may have fired, not even on the clocks
        // that ignore the zero time scale.
        host.Step(59);
        Assert.Empty(fired);
        host.Step(1);
        Assert.Equal(60, fired["default"]);
        Assert.Equal(60, fired["unscaled"]);
        // These bring the count to 180 with scaled time still at zero; the 60 frames at scale 1
        // then make up its full second, in frame 240.
        host.Step(120);
        Assert.False(fired.ContainsKey("scaled")); // paused game time
        Time.TimeScale = 1;
        host.Step(60);
        Assert.Equal(240, fired["scaled"]);
    }

    /// <summary>
    /// A tick falls in the first frame at or past its due time, and the next due time counts from
    /// the grid, not from that frame. With 0.1 s frames and a 0.25 s period the due times 0.25,
    /// 0.5, 0.75 and 1.0 give frames 3, 5, 8 and 10; the next, 1.25, would need frame 13.
    /// </summary>
    [Theory]
    // frame seconds, period, frames in which it ticks over 12 frames
    [InlineData(0.25f, 0.5, new[] { 2, 4, 6, 8, 10, 12 })]
    [InlineData(0.25f, 0.75, new[] { 3, 6, 9, 12 })]
    [InlineData(0.25f, 1.0, new[] { 4, 8, 12 })]
    [InlineData(0.25f, 0.1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })] // at most once a frame
    [InlineData(0.1f, 0.25, new[] { 3, 5, 8, 10 })]                             // stays on its 0.25 s grid
    public void IntervalTicksOnGameTime(float dt, double period, int[] frames)
    {
        using var host = new HeadlessHost(dt);
        var ticks = new List<int>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(period)).Subscribe(_ => ticks.Add(Time.FrameCount));
        host.Step(12);
        Assert.Equal(frames, ticks);
    }

    [Fact]
    public void ThrottleFirstLetsTheFirstThroughAndDropsTheRestForItsWindow()
    {
        using var host = new HeadlessHost(1f / 60f);
        var clicks = new Subject<int>();
        var passed = new List<int>();
        using var sub = clicks.ThrottleFirst(TimeSpan.FromSeconds(0.5)).Subscribe(passed.Add);

        clicks.OnNext(1);                 // t = 0
        host.Step(10); clicks.OnNext(2);  // t = 1/6 s: dropped
        host.Step(19); clicks.OnNext(3);  // t = 29/60 s: still inside the window
        host.Step(1); clicks.OnNext(4);   // t = 0.5 s: the window is over
        clicks.OnNext(5);                 // the same moment: a new window has begun
        Time.TimeScale = 0;               // unscaled by default: pausing the game keeps UI throttles going
        host.Step(30); clicks.OnNext(6);

        // 1 and 4 each open a 30-frame window. 5 falls into the window 4 has just opened, and 6
        // comes 30 frames later, when it is over.
        Assert.Equal(new[] { 1, 4, 6 }, passed);
    }

    [Fact]
    public void DebounceWaitsForQuietOnGameTime()
    {
        using var host = new HeadlessHost(0.1f);
        var typed = new Subject<string>();
        var settled = new List<(string text, int frame)>();
        using var sub = typed.Debounce(TimeSpan.FromSeconds(0.3), EngineTime.Scaled).Subscribe(t => settled.Add((t, Time.FrameCount)));

        typed.OnNext("a");
        host.Step(2); typed.OnNext("ab");    // t = 0.2: restarts the wait
        host.Step(2);                          // t = 0.4
        Assert.Empty(settled);
        host.Step(1);                          // t = 0.5 = 0.2 + 0.3
        Assert.Equal(new[] { ("ab", 5) }, settled);

        typed.OnNext("abc");
        Time.TimeScale = 0;
        host.Step(10);
        Assert.Single(settled);                // scaled: paused
        Time.TimeScale = 1;
        // "abc" came in frame 5 and ten paused frames brought the count to 15, so its 0.3 s of
        // scaled time end three frames later, in frame 18.
        host.Step(3);
        Assert.Equal(("abc", 18), settled[^1]);
    }

    [Fact]
    public void FrameOperatorsTickOncePerFrameInTheReactivePhase()
    {
        using var host = new HeadlessHost();
        // Starting from frame 2 shows that the operators count from their subscription: every
        // third frame means 5, 8 and 11, not 3, 6 and 9.
        host.Step(2);
        var every = new List<long>();
        var interval = new List<int>();
        var timer = new List<int>();
        var sub = Observable.EveryUpdate().Subscribe(_ => every.Add(EngineFrame.Provider.GetFrameCount()));
        using var sub2 = Observable.IntervalFrame(3).Subscribe(_ => interval.Add(Time.FrameCount));
        using var sub3 = Observable.TimerFrame(2).Subscribe(_ => timer.Add(Time.FrameCount));

        host.Step(9);
        Assert.Equal(new long[] { 3, 4, 5, 6, 7, 8, 9, 10, 11 }, every);
        Assert.Equal(new[] { 5, 8, 11 }, interval);
        Assert.Equal(new[] { 4 }, timer);

        sub.Dispose();
        host.Step(2);
        Assert.Equal(11, every[^1]);
        // EveryUpdate was disposed and TimerFrame finished after its single tick, and neither may
        // stay registered.
        Assert.Equal(1, EngineFrame.Provider.Count); // only the interval is left stepping
    }

    /// <summary>
    /// Writes the three phases of a frame into one list, so their order can be read straight from
    /// it.
    /// </summary>
    private sealed class ReactiveOrder : Behaviour
    {
        public readonly List<string> Events = new();
        private IDisposable? _sub;

        /// <summary>
        /// Subscribing in Start is early enough to get the tick of that same first frame, hence
        /// "reactive 1" between "update 1" and "late 1".
        /// </summary>
        protected internal override void Start() =>
            _sub = Observable.EveryUpdate().Subscribe(_ => Events.Add($"reactive {Time.FrameCount}"));

        protected internal override void Update() => Events.Add($"update {Time.FrameCount}");
        protected internal override void LateUpdate() => Events.Add($"late {Time.FrameCount}");
        protected internal override void OnDestroy() => _sub?.Dispose();
    }

    [Fact]
    public void TheFrameTickSitsBetweenUpdateAndLateUpdate()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("order").AddComponent<ReactiveOrder>();
        host.Step(2);
        Assert.Equal(new[] { "update 1", "reactive 1", "late 1", "update 2", "reactive 2", "late 2" }, b.Events);
    }

    [Fact]
    public void AThrowingSubscriberIsLoggedAndStreamsGoOn()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var others = 0;
        // Subscribed ahead of the good one, so an exception that escaped would keep the later
        // subscriber from its three ticks.
        using var bad = Observable.EveryUpdate().Subscribe(_ => throw new InvalidOperationException("bad subscriber"));
        using var good = Observable.EveryUpdate().Subscribe(_ => others++);
        using var badTimer = Observable.Timer(TimeSpan.Zero).Subscribe(_ => throw new InvalidOperationException("bad timer subscriber"));
        host.Step(3);
        Assert.Equal(3, others);
        Assert.Contains(log.Errors, e => e.Contains("bad subscriber"));
        Assert.Contains(log.Errors, e => e.Contains("bad timer subscriber"));
    }

    [Fact]
    public void TimersCanBeChangedStoppedAndDisposed()
    {
        using var host = new HeadlessHost(0.25f);
        var fires = new List<int>();
        // Due after 0.5 s and then each second: with 0.25 s frames that is frame 2 and, four
        // frames on, frame 6.
        var timer = EngineTime.Scaled.CreateTimer(_ => fires.Add(Time.FrameCount), null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1));
        host.Step(6);
        Assert.Equal(new[] { 2, 6 }, fires);

        // Infinite due time and period stop the timer without disposing it, so Change still
        // returns true and can start it again.
        Assert.True(timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
        host.Step(8);
        Assert.Equal(2, fires.Count);

        Assert.True(timer.Change(TimeSpan.FromSeconds(0.25), Timeout.InfiniteTimeSpan)); // one-shot
        // The count stood at 14, so a wait of one frame fires in 15; with an infinite period the
        // other three steps add nothing.
        host.Step(4);
        Assert.Equal(new[] { 2, 6, 15 }, fires);

        timer.Change(TimeSpan.FromSeconds(0.5), TimeSpan.Zero);
        // Disposal takes the timer off the armed list although it was due in two frames, and
        // Change reports false from then on.
        timer.Dispose();
        Assert.False(timer.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
        host.Step(4);
        Assert.Equal(3, fires.Count);
        Assert.Equal(0, EngineTime.Scaled.ArmedCount);
        // An infinite wait is -1 ms; other negative due times such as -2 s are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineTime.Scaled.CreateTimer(_ => { }, null, TimeSpan.FromSeconds(-2), Timeout.InfiniteTimeSpan));
    }

    [Fact]
    public void TimersDueInTheSameFrameFireInDueOrder()
    {
        using var host = new HeadlessHost(1f);
        var order = new List<string>();
        EngineTime.Unscaled.CreateTimer(_ => order.Add("late"), null, TimeSpan.FromSeconds(0.3), Timeout.InfiniteTimeSpan);
        EngineTime.Unscaled.CreateTimer(_ => order.Add("early"), null, TimeSpan.FromSeconds(0.1), Timeout.InfiniteTimeSpan);
        var victim = EngineTime.Unscaled.CreateTimer(_ => order.Add("cancelled"), null, TimeSpan.FromSeconds(0.2), Timeout.InfiniteTimeSpan);
        // Due at 0.15 s, between "early" and the victim's 0.2 s. Firing in due order lets it
        // cancel the victim within the same frame, although it was created last.
        EngineTime.Unscaled.CreateTimer(_ => victim.Dispose(), null, TimeSpan.FromSeconds(0.15), Timeout.InfiniteTimeSpan);
        host.Step(1); // one long frame (clamped to a third of a second) covers all four
        Assert.Equal(new[] { "early", "late" }, order);
    }

    [Fact]
    public void ANewWorldDropsTimersAndFrameWork()
    {
        var fired = 0;
        ITimer stale;
        using (var first = new HeadlessHost())
        {
            Observable.EveryUpdate().Subscribe(_ => fired++);
            Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => fired++);
            // Never armed, but kept outside the block so that a handle from the old world can be
            // tried in the new one.
            stale = EngineTime.Scaled.CreateTimer(_ => fired++, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            first.Step(1);
        }
        // This one comes from EveryUpdate; the 0.1 s timer was still waiting when its world ended.
        Assert.Equal(1, fired);
        using var host = new HeadlessHost();
        Assert.False(stale.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
        host.Step(30);
        Assert.Equal(1, fired);
        Assert.Equal(0, EngineFrame.Provider.Count);
        // Neither clock may carry timers over, the scaled one included, although the stale handle
        // was just asked to fire at once.
        Assert.Equal(0, EngineTime.Unscaled.ArmedCount + EngineTime.Scaled.ArmedCount);
    }
}
