/*
 * Checks how UI assets are found, shared and cached: UIResourceManager serves cached paths, takes
 * an asset from its bundle if that is loaded, otherwise uses a built-in template, and joins
 * requests for a path already loading. Loader registers the templates and has to run before they
 * are asked for. Asynchronous results arrive as the host steps frames, while a cached asset is
 * handed over during the call. Further tests cover sprite atlases and the effects and scene
 * objects of ResourceManager.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class UiResourceTests : FrameworkTest
{
    private const string Root = "Tests/Res/";
    private static int _builds;

    /// <summary>
    /// A template is registered as a factory that makes a new object when it runs. Root + "Missing"
    /// gets none, which the failure cases use.
    /// </summary>
    private static UIResourceManager Loader()
    {
        Resources.RegisterTemplate(Root + "Panel", () => { _builds++; return new GameObject("Panel"); });
        Resources.RegisterTemplate(Root + "Other", () => new GameObject("Other"));
        Resources.RegisterTemplate("Effects/star", () => new GameObject("star"));
        return UIResourceManager.Instance!;
    }

    [Fact]
    public void TwoRequestsInOneFrameShareOneLoadAndALaterOneIsServedFromTheCache()
    {
        using var host = new HeadlessHost();
        var loader = Loader();
        var log = new List<string>();

        // The first request starts the load and gets progress 0. The second joins the running
        // load, so it sees only the final 1 and the load count stays at 1.
        loader.LoadAsync<Template>(Root + "Panel", t => log.Add("first " + t?.Path), p => log.Add($"p1 {p}"));
        loader.LoadAsync<Template>(Root + "Panel", t => log.Add("second " + t?.Path), p => log.Add($"p2 {p}"));
        Assert.Equal(1, loader.BuiltInLoadCount);
        Assert.True(loader.IsLoading(Root + "Panel"));
        host.Step(2);

        Assert.Equal(1, loader.BuiltInLoadCount);
        // Both progress callbacks reach 1 before either result is delivered, and results come in
        // the order of the requests.
        Assert.Equal(new[] { "p1 0", "p1 1", "p2 1", "first Tests/Res/Panel", "second Tests/Res/Panel" }, log);
        Assert.True(loader.IsCached(Root + "Panel"));

        log.Clear();
        loader.LoadAsync<Template>(Root + "Panel", t => log.Add("third"), p => log.Add($"p3 {p}"));
        Assert.Equal(new[] { "p3 1", "third" }, log); // at once, progress first
        Assert.Equal(1, loader.BuiltInLoadCount);
    }

    [Fact]
    public void SeveralPathsEndWithTheTotalAtExactlyOneBeforeTheLastCallback()
    {
        using var host = new HeadlessHost();
        var loader = Loader();
        // Cached beforehand, so one of the three paths below is answered during the call and the
        // others need frames.
        loader.Load<Template>(Root + "Other");
        var log = new List<string>();
        var totals = new List<float>();

        // A path that is not found calls back with null and still counts as finished; otherwise
        // the set would never complete.
        loader.LoadMultiAsync(new Dictionary<string, Action<object?>?>
        {
            [Root + "Panel"] = a => log.Add("panel"),
            [Root + "Other"] = a => log.Add("other"),
            [Root + "Missing"] = a => log.Add("missing " + (a is null)),
        }, () => log.Add("all"), totals.Add);

        Assert.Equal(new[] { "other" }, log); // the cached one during the call
        host.Step(3);
        Assert.Equal(new[] { "other", "panel", "missing True", "all" }, log);
        // The last total is compared exactly, so a sum of thirds that ended just short of 1 would
        // fail.
        Assert.Equal(1f, totals[^1]);
        Assert.All(totals, t => Assert.InRange(t, 0f, 1f));

        log.Clear();
        // With an empty or null set the final callback does not run, so a caller that waits for it
        // must deal with those cases itself.
        loader.LoadMultiAsync(new Dictionary<string, Action<object?>?>(), () => log.Add("all"));
        loader.LoadMultiAsync(null, () => log.Add("all"));
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void LoadingAtOnceCachesUnderThePathWithoutItsExtensionAndMissesCacheNothing()
    {
        using var host = new HeadlessHost();
        var loader = Loader();

        var star = loader.Load<Template>("Effects/star.tpl");
        Assert.NotNull(star);
        // The entry for a built-in template drops the extension, so loading "Effects/star.tpl" and
        // "Effects/star" gives the same object, but IsCached knows only the short form.
        Assert.True(loader.IsCached("Effects/star"));
        Assert.False(loader.IsCached("Effects/star.tpl"));
        Assert.Same(star, loader.Load<Template>("Effects/star"));

        Assert.Null(loader.Load<Template>(Root + "Missing"));
        // A miss leaves no entry, so a later request looks again.
        Assert.False(loader.IsCached(Root + "Missing"));
        Assert.Null(loader.Load<Template>(""));
        Assert.Null(loader.Load<SpriteAtlas>(Root + "Panel")); // another type: empty
    }

    [Fact]
    public void ClearAbortsRunningLoadsWithoutCallingBack()
    {
        using var host = new HeadlessHost();
        var loader = Loader();
        var calls = 0;
        loader.LoadAsync<Template>(Root + "Panel", _ => calls++);
        // Called before a frame has run, so the load is still pending. The three steps would give
        // a surviving load time to call back; a caller gets no null either.
        loader.Clear();
        host.Step(3);
        Assert.Equal(0, calls);
        Assert.False(loader.IsCached(Root + "Panel"));
    }

    [Fact]
    public void TheBundleLevelAnswersFirstWhenItsBundleIsLoaded()
    {
        using var host = new HeadlessHost();
        var loader = Loader();
        var bundles = AssetBundleManager.Instance!;
        // A line holds an asset path and its bundle, parted by a bar. Spaces around them and blank
        // lines are ignored, so the first entry maps UI/X.tpl to ui.
        bundles.LoadConfig(AssetConfigTools.ParseConfig("\n UI/X.tpl | ui \nTests/Res/Panel|extra\n\n"));

        // A path matches with the listed extension or with none, but not with a different one.
        Assert.True(bundles.TryGetAssetBundleName("UI/X", out var name));
        Assert.Equal("ui", name);
        Assert.True(bundles.TryGetAssetBundleName("UI/X.tpl", out _));
        Assert.False(bundles.TryGetAssetBundleName("UI/X.png", out _));
        Assert.False(bundles.TryGetAssetBundleName("", out _));

        var atlas = new SpriteAtlas("from bundle");
        var ui = new AssetBundle("ui");
        // The bundle knows the asset by its file name alone, while it is requested below by its
        // full path.
        ui.Add("X.tpl", atlas);
        bundles.AddLoadedBundle(ui);
        Assert.Same(atlas, loader.Load<SpriteAtlas>("UI/X.tpl"));
        // An asset from a bundle is cached under the path with its extension, unlike a built-in
        // template.
        Assert.True(loader.IsCached("UI/X.tpl"));
        // Its bundle is not loaded: the built-in template serves.
        Assert.NotNull(loader.Load<Template>(Root + "Panel"));
    }

    [Fact]
    public void AtlasesAreLoadedOnceAndAnEmptySpriteNameLoadsNothing()
    {
        using var host = new HeadlessHost();
        var loads = 0;
        var circle = UISprites.Circle();
        SpriteAtlas.RegisterBuiltIn("UI/Atlas/ui_main", () => { loads++; return new SpriteAtlas("ui_main").Add("circle", circle); });
        Loader();

        // An empty name yields null before an atlas is loaded, as the count of 0 shows.
        Assert.Null(SpriteTools.GetSprite(""));
        Assert.Equal(0, loads);
        Assert.Same(circle, SpriteTools.GetSprite("circle"));
        Assert.Null(SpriteTools.GetSprite("square"));
        Assert.Same(circle, SpriteTools.LoadSprite("ui_main", "circle"));
        // Looking up with and without an atlas name shares one atlas, so the factory may run once
        // at most, even with a failed lookup between.
        Assert.True(loads <= 1);
    }

    [Fact]
    public void SceneObjectsAndEffectsComeFromBuiltInTemplates()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/Effects/click", () => new GameObject("click fx"));
        var parent = new GameObject("parent");

        var fx = ResourceManager.LoadEffects(E_effectType.click, parent.Transform, new System.Numerics.Vector2(12, 34));
        Assert.Same(parent.Transform, fx.Transform.Parent);
        // The flat position becomes the local position under the parent, with 0 for z.
        Assert.Equal(new System.Numerics.Vector3(12, 34, 0), fx.Transform.LocalPosition);
        // A path with no template throws here, where the UI loader returns null.
        Assert.Throws<InvalidOperationException>(() => ResourceManager.LoadSceneObject("Prefabs/Effects/none", null));
    }
}
