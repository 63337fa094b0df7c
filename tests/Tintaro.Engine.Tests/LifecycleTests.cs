/*
 * Drives the engine frame by frame through HeadlessHost and checks which behaviour hooks run, in
 * what order and in which frame. Probe writes each hook call to a static journal; a test acts on
 * objects or calls Step, then compares the entries returned by Take, which also empties the
 * journal. Setup entries are thrown away with a bare Take so that the next comparison covers one
 * action only. Because the journal is shared, tests that use Probe must not run at the same time.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

/// <summary>Records every hook call as "name:hook" into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Runs inside Update after the counter and the journal entry, so an Update whose callback
    /// throws is still counted and recorded.
    /// </summary>
    public Action<Probe>? OnUpdateDo;
    public int Updates, LateUpdates;

    private void Note(string hook) => Journal.Add($"{Name}:{hook}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Updates++; Note("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void LateUpdate() { LateUpdates++; Note("LateUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>
/// Overrides nothing and so adds no journal entries; it serves as a second component type beside
/// Probe.
/// </summary>
internal sealed class Plain : Behaviour { }

public class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this drops entries left by the previous one,
    /// such as those made while its host was disposed.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    /// <summary>
    /// Returns the entries made since the last call. The copy has to come before Clear, which would
    /// otherwise empty the returned list too.
    /// </summary>
    private static List<string> Take()
    {
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    [Fact]
    public void HooksRunInEngineOrderAcrossFrames()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // On an active object AddComponent runs Awake and OnEnable before it returns; Start waits
        // for the first Step.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Take());

        host.Step();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Take());

        host.Step();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate" }, Take());

        // Destroy only marks the object here: the journal stays empty until the next Step, which
        // runs a last Update and LateUpdate before OnDisable and OnDestroy.
        EngineObject.Destroy(go);
        Assert.True(go.IsPendingDestroy);
        Assert.False(go.IsDestroyed); // still usable until the end of the frame
        Assert.Empty(Take());
        host.Step();
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Take());
        Assert.True(go.IsDestroyed);
        Assert.False(go); // stale references report destroyed
        host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void DestroyDuringUpdateHappensAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        host.Step();
        Take();
        // a updates before b, so b is already marked when its own turn comes in the same frame.
        a.OnUpdateDo = _ => EngineObject.Destroy(b.GameObject);
        host.Step();
        // b still gets its Update and LateUpdate in the frame it was destroyed in.
        Assert.Equal(new[] { "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate", "b:OnDisable", "b:OnDestroy" }, Take());
    }

    [Fact]
    public void InactiveObjectsAreSkippedAndAwakeWaitsForActivation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        // Deactivated before the component is added, which is what holds Awake back.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        host.Step(3);
        Assert.Empty(Take());
        Assert.Equal(0, p.Updates);

        go.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Take());
        host.Step();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Take());

        go.SetActive(false);
        // OnDisable runs within SetActive itself, with no Step needed.
        Assert.Equal(new[] { "a:OnDisable" }, Take());
        host.Step(2);
        Assert.Empty(Take());
    }

    [Fact]
    public void DisabledBehaviourIsAwokenButNotStarted()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // Set while the object is inactive, so that activation finds the behaviour disabled: Awake
        // runs, but OnEnable and Start wait until Enabled becomes true.
        p.Enabled = false;
        go.SetActive(true);
        Assert.Equal(new[] { "a:Awake" }, Take());
        host.Step(2);
        Assert.Empty(Take());

        p.Enabled = true;
        Assert.Equal(new[] { "a:OnEnable" }, Take());
        host.Step();
        Assert.Equal(new[] { "a:Start", "a:Update", "a:LateUpdate" }, Take());

        // Start runs once, even after being disabled and enabled again.
        p.Enabled = false;
        p.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate" }, Take());
    }

    [Fact]
    public void ParentActivationCascadesToChildrenOnlyWhenTheyAreActiveThemselves()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var on = new GameObject("on");
        var off = new GameObject("off");
        on.Transform.SetParent(parent.Transform);
        off.Transform.SetParent(parent.Transform);
        // Inactive before its Probe is added, so that probe is never awoken and no "off:" entry
        // appears in this test.
        off.SetActive(false);
        on.AddComponent<Probe>();
        off.AddComponent<Probe>();
        Take();

        parent.SetActive(false);
        Assert.Equal(new[] { "on:OnDisable" }, Take());
        // The two flags differ here: ActiveSelf keeps the object's own setting, while
        // ActiveInHierarchy also depends on its parents.
        Assert.False(on.ActiveInHierarchy);
        Assert.True(on.ActiveSelf);

        parent.SetActive(true);
        // Only OnEnable comes back; Awake already ran when the component was added and is not
        // repeated.
        Assert.Equal(new[] { "on:OnEnable" }, Take());
        Assert.False(off.ActiveInHierarchy);

        // Moving an active child under an inactive parent disables it.
        var holder = new GameObject("holder");
        holder.SetActive(false);
        on.Transform.SetParent(holder.Transform);
        Assert.Equal(new[] { "on:OnDisable" }, Take());
    }

    [Fact]
    public void DestroyingAParentDestroysTheWholeTree()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.AddComponent<Probe>();
        child.AddComponent<Probe>();
        host.Step();
        Take();
        EngineObject.DestroyImmediate(parent);
        var journal = Take();
        // OnDisable reaches the whole tree, parent first, before any OnDestroy. The checks below
        // leave the order of the OnDestroy calls open.
        Assert.Equal(new[] { "p:OnDisable", "c:OnDisable" }, journal.Take(2));
        Assert.Contains("c:OnDestroy", journal);
        Assert.Contains("p:OnDestroy", journal);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        void OnLine(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.LineWritten += OnLine;
        // Log's settings are static, so the old value is kept and restored in the finally block,
        // where the handler is also removed; otherwise both would carry over into later tests.
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            // Created before good, so its exception is thrown ahead of good's Update and would
            // stop it if the loop did not carry on.
            var bad = new GameObject("bad").AddComponent<Probe>();
            bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            var good = new GameObject("good").AddComponent<Probe>();
            host.Step(2);
            Assert.Equal(2, good.Updates);
            Assert.Equal(2, good.LateUpdates);
            // Two frames give two errors, so a behaviour that has thrown is still updated in the
            // next frame.
            Assert.Equal(2, errors.Count(e => e.Contains("boom")));
        }
        finally
        {
            Log.LineWritten -= OnLine;
            Log.ConsoleEnabled = console;
        }
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrame()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Probe>();
        host.Step();
        Take();
        Probe? added = null;
        // The null check limits this to one new object, although the callback runs again in the
        // second frame.
        a.OnUpdateDo = p => { if (added is null) { added = new GameObject("b").AddComponent<Probe>(); } };
        host.Step();
        // b is awoken and enabled in the middle of a's Update but gets no Start, Update or
        // LateUpdate in this frame.
        Assert.Equal(new[] { "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate" }, Take());
        host.Step();
        // Pending Start calls run before the frame's first Update, so b:Start comes ahead of
        // a:Update although a is older.
        Assert.Equal(new[] { "b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, Take());
    }

    [Fact]
    public void DestroyedComponentLeavesItsObject()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        go.AddComponent<Plain>();
        // Passing the component rather than its object removes just that component; the object and
        // its Plain stay.
        EngineObject.Destroy(p);
        host.Step();
        Assert.True(p.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Null(go.GetComponent<Probe>());
        Assert.NotNull(go.GetComponent<Plain>());
    }

    [Fact]
    public void DelayedDestroyFollowsScaledTime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 20 steps of 0.02 make 0.4 seconds, short of the 0.5 delay; 11 more make 0.62. Both
        // totals keep clear of 0.5, so float rounding cannot decide the result.
        host.Step(20, 0.02f);
        Assert.False(go.IsDestroyed);
        host.Step(11, 0.02f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void PauseAndQuitReachActiveBehaviours()
    {
        // Not a using declaration, because the test calls Dispose itself to trigger the quit hook
        // before reading the journal.
        var host = new HeadlessHost();
        new GameObject("a").AddComponent<Probe>();
        var off = new GameObject("off");
        off.AddComponent<Probe>();
        // Deactivated after its probe was awoken, so the probe misses pause and quit because it is
        // inactive, not because it was never set up.
        off.SetActive(false);
        Take();
        EngineLoop.SetPaused(true);
        EngineLoop.SetPaused(true); // no repeat
        EngineLoop.SetPaused(false);
        host.Dispose();
        // No Step is called, so the pause and quit hooks run directly from SetPaused and Dispose.
        Assert.Equal(new[] { "a:Pause(True)", "a:Pause(False)", "a:Quit" }, Take());
    }
}
