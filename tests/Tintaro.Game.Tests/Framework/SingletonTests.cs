/*
 * Checks the lifetimes of the singleton bases through small subclasses, some of which count their
 * hooks: when an instance is made, which object wins when there are two, and what Instance yields
 * after destruction, while quitting and after a framework reset. The component kinds sit on game
 * objects and are tested inside a HeadlessHost; the plain kinds run without one. An instance
 * belongs to its own closed type, and since tests reuse the types, that state has to be cleared
 * between them.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public sealed class SceneManagerA : ComponentSingleton<SceneManagerA>
{
    /// <summary>
    /// Counted per object, so a test can tell which copy ran the hook, even after that copy is
    /// destroyed.
    /// </summary>
    public int destroyHooks;
    protected override void OnSingletonDestory() => destroyHooks++;
}

public sealed class SceneManagerB : ComponentSingleton<SceneManagerB>
{
}

public sealed class WindowLikeManager : FrameworkSingleton<WindowLikeManager>
{
    public int initCount;
    protected override void OnInit() => initCount++;
}

public sealed class RuleService : Singleton<RuleService>
{
    /// <summary>
    /// Static, so the count carries on when the instance is replaced; a test has to zero it before
    /// counting.
    /// </summary>
    public static int Inits;
    protected override void OnInit() => Inits++;
}

public sealed class RuleObject : PlainSingleton<RuleObject> { }

/// <summary>
/// The starting 3 tells a fresh model from one that was changed.
/// </summary>
public sealed class HintModel : Model<HintModel> { public int count = 3; }

public class SingletonTests : FrameworkTest
{
    [Fact]
    public void ComponentSingletonIsCreatedOnceUnderItsFullTypeName()
    {
        using var host = new HeadlessHost();
        var first = SceneManagerA.Instance;
        var second = SceneManagerA.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        var named = Objects.FindObjectsOfType<SceneManagerA>();
        Assert.Single(named);
        // A created instance is named with the namespace included and lives in the persistent
        // scene, outside the scenes that loading replaces.
        Assert.Equal("(singleton) " + typeof(SceneManagerA).FullName, first!.GameObject.Name);
        Assert.Same(SceneManager.PersistentScene, first.GameObject.Scene);
    }

    [Fact]
    public void ComponentSingletonPlacedInASceneIsFoundAndKeptAcrossLoads()
    {
        using var host = new HeadlessHost();
        // The scene puts its own manager in place before Instance is first read, so the getter has
        // to adopt that one and not make another.
        SceneManager.Register("launch", _ => new GameObject("placed manager").AddComponent<SceneManagerA>());
        SceneManager.Register("next", _ => { });
        SceneManager.LoadScene("launch");
        var placed = Objects.FindObjectOfType<SceneManagerA>();

        Assert.Same(placed, SceneManagerA.Instance);
        SceneManager.LoadScene("next");
        host.Step();

        Assert.False(placed!.IsDestroyed);
        Assert.Same(placed, SceneManagerA.Instance);
        Assert.Equal("placed manager", placed.GameObject.Name);
    }

    [Fact]
    public void AfterItsInstanceIsDestroyedAComponentSingletonYieldsNothingForGood()
    {
        using var host = new HeadlessHost();
        var a = SceneManagerA.Instance!;
        // Made beforehand to show that losing A's instance does not affect another closed type.
        var b = SceneManagerB.Instance!;

        EngineObject.Destroy(a.GameObject);
        host.Step();

        // Read twice, because the first null must not lead the second read to create a new object.
        Assert.Null(SceneManagerA.Instance);
        Assert.Null(SceneManagerA.Instance);
        Assert.Equal(1, a.destroyHooks);
        Assert.Empty(Objects.FindObjectsOfType<SceneManagerA>());
        Assert.Same(b, SceneManagerB.Instance);
    }

    [Fact]
    public void DestroyingAStraySecondCopyKeepsTheInstance()
    {
        using var host = new HeadlessHost();
        var real = SceneManagerA.Instance!;
        // Added after the real instance, this copy does not replace it. Its hook still runs on
        // destruction, but must not clear the registered instance.
        var stray = new GameObject("stray").AddComponent<SceneManagerA>();

        EngineObject.DestroyImmediate(stray.GameObject);

        Assert.Same(real, SceneManagerA.Instance);
        Assert.Equal(1, stray.destroyHooks);
    }

    [Fact]
    public void NothingIsCreatedOnceTheAppIsQuitting()
    {
        using var host = new HeadlessHost();
        var existing = SceneManagerA.Instance!;
        // From here on an existing instance is still returned, while one not yet made stays null,
        // so code that runs during shutdown has to cope with null.
        EngineLoop.NotifyQuitting();

        Assert.Same(existing, SceneManagerA.Instance);
        Assert.Null(SceneManagerB.Instance);
        Assert.Null(WindowLikeManager.Instance);
        Assert.Empty(Objects.FindObjectsOfType<SceneManagerB>());
    }

    [Fact]
    public void FrameworkSingletonPlacedInASceneRegistersItselfAndInitialisesOnce()
    {
        using var host = new HeadlessHost();
        // This getter only looks: it yields null and leaves no object behind, where Instance would
        // create one.
        Assert.Null(WindowLikeManager.InstanceNotAutoCreate);
        Assert.Empty(Objects.FindObjectsOfType<WindowLikeManager>());

        // The first component takes the place and runs OnInit; the second stays a component but is
        // not initialised. Five reads show that access does not run OnInit again.
        var placed = new GameObject("ui root").AddComponent<WindowLikeManager>();
        var second = new GameObject("another").AddComponent<WindowLikeManager>();
        for (var i = 0; i < 5; i++) Assert.Same(placed, WindowLikeManager.Instance);

        Assert.Same(placed, WindowLikeManager.InstanceNotAutoCreate);
        Assert.Equal(1, placed.initCount);
        Assert.Equal(0, second.initCount);
    }

    [Fact]
    public void FrameworkSingletonIsMadeOnFirstAccessAndNeverAgainAfterDestruction()
    {
        using var host = new HeadlessHost();
        var made = WindowLikeManager.Instance!;

        Assert.Equal("[WindowLikeManager]", made.GameObject.Name);
        Assert.Equal(1, made.initCount);

        EngineObject.DestroyImmediate(made.GameObject);

        Assert.Null(WindowLikeManager.Instance);
        Assert.Null(WindowLikeManager.InstanceNotAutoCreate);
        Assert.Empty(Objects.FindObjectsOfType<WindowLikeManager>());
    }

    [Fact]
    public void PlainSingletonsAreMadeOnceAndTheResetStartsThemAfresh()
    {
        RuleService.Inits = 0;
        Assert.Null(RuleService.InstanceNotAutoCreate);
        var service = RuleService.Instance;
        Assert.Same(service, RuleService.Instance);
        Assert.Equal(1, RuleService.Inits);
        Assert.Same(RuleObject.Instance, RuleObject.Instance);
        HintModel.Instance.count = 7;

        // The reset drops the instances themselves, so nothing is held until the next access makes
        // a new object with its starting values.
        FrameworkReset.ResetAll();

        Assert.Null(RuleService.InstanceNotAutoCreate);
        Assert.NotSame(service, RuleService.Instance);
        Assert.Equal(3, HintModel.Instance.count);
    }
}
