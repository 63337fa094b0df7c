/*
 * Runs scene loads and template instantiation inside a HeadlessHost, which every test creates
 * before it touches the engine's static state. Scenes are registered under a name with a builder
 * callback, and an asynchronous load moves forward as the test steps frames. The tests then
 * compare the returned operation with the objects that remain.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void LoadingASceneReplacesObjectsButKeepsPersistentOnes()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("one", _ => new GameObject("from-one").AddComponent<Plain>());
        SceneManager.Register("two", _ => new GameObject("from-two"));
        SceneManager.LoadScene("one");
        // Made after scene "one" is active, so the next load would normally destroy it. Just the
        // root is marked persistent; the child is expected to survive through its parent.
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var child = new GameObject("kept-child");
        child.Transform.SetParent(kept.Transform);
        var fromOne = GameObject.Find("from-one")!;

        var op = SceneManager.LoadSceneAsync("two");
        var progress = new List<float>();
        var loaded = new List<string>();
        // Subscribed after "one" has loaded, so the list should hold "two" alone.
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        // The condition samples the progress each time it is tested, which lets the test prove
        // that a value strictly between 0 and 1 was visible.
        host.StepUntil(() => { progress.Add(op.Progress); return op.IsDone; }, 10);

        Assert.True(op.IsDone);
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "two" }, loaded);
        Assert.True(fromOne.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.NotNull(GameObject.Find("from-two"));
        Assert.Contains(progress, p => p > 0 && p < 1);
        Assert.Equal(1f, op.Progress);
        Assert.True(op.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void ActivationCanBeHeldBack()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("next", _ => { });
        var op = SceneManager.LoadSceneAsync("next");
        // Must be set before the first step. The load then gets ready, stops at 0.9 however many
        // frames pass, and finishes one frame after permission is given.
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void UnknownSceneFailsWithoutBreakingTheLoop()
    {
        using var host = new HeadlessHost();
        // The console switch is static, so the finally block restores it even when an assertion
        // throws.
        Log.ConsoleEnabled = false;
        try
        {
            var op = SceneManager.LoadSceneAsync("nope");
            host.Step();
            Assert.True(op.IsDone);
            Assert.True(op.Task.IsFaulted);
        }
        finally { Log.ConsoleEnabled = true; }
    }

    [Fact]
    public void TemplatesBuildFreshTreesUnderAParent()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/Test/Thing", () =>
        {
            var go = new GameObject("Thing");
            go.AddComponent<Plain>();
            new GameObject("Inner").Transform.SetParent(go.Transform);
            return go;
        });
        var parent = new GameObject("parent");
        var a = Resources.Instantiate("Prefabs/Test/Thing", parent.Transform);
        // This overload returns the component rather than the object, hence the comparison through
        // b.GameObject.
        var b = Resources.Load<Template>("Prefabs/Test/Thing")!.Instantiate<Plain>(parent.Transform);
        Assert.NotSame(a, b.GameObject);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(a.Transform.Find("Inner"));
        Assert.Throws<InvalidOperationException>(() => Resources.Instantiate("Prefabs/Missing"));
    }
}
