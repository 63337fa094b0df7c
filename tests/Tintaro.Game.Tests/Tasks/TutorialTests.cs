/*
 * Exercises the guide controller: how paint counts and view states move its steps, which
 * preferences it writes on entering and skipping, how the starter pictures are picked, and how
 * their files are copied to disk. Most step tests go through Open, which plugs a recording view
 * into the controller's static factory, then opens the overlay and puts it on the first step.
 * Assertions compare two things that can differ: the step the controller remembers in currentType
 * and the step the view was told to show.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Tasks;

public class TutorialTests : FrameworkTest
{
    /// <summary>Records what the controller shows.</summary>
    private sealed class FakeView : IGuideView
    {
        public readonly List<GuideStateType> Shown = new();
        public bool Closed;
        public GuideStateType State { get; private set; } = GuideStateType.None;

        public void SetState(GuideStateType type)
        {
            State = type;
            Shown.Add(type);
        }

        public void Close() => Closed = true;
    }

    /// <summary>
    /// The factory and the guide type are set before OpenGuideView, so the overlay is opened with
    /// the fake and under the requested type. Tests that need a controller without an overlay use
    /// GuideController.Instance directly instead.
    /// </summary>
    private static (GuideController guide, FakeView view) Open(GuideType type)
    {
        var view = new FakeView();
        GuideController.ViewFactory = _ => view;
        var guide = GuideController.Instance;
        guide.guideType = type;
        guide.OpenGuideView();
        guide.SetViewState(GuideStateType.First);
        return (guide, view);
    }

    /// <summary>
    /// Counts are fed in order and the last visible step is compared. For Tutorial, count 1 shows
    /// Scale and count 3 then clears it to None, while a Hint shown by count 2 survives count 3.
    /// </summary>
    [Theory]
    [InlineData(GuideType.Tutorial, new[] { 1 }, GuideStateType.Scale)]
    [InlineData(GuideType.Tutorial, new[] { 2 }, GuideStateType.Hint)]
    [InlineData(GuideType.Tutorial, new[] { 2, 3 }, GuideStateType.Hint)] // the hint step stays
    [InlineData(GuideType.Tutorial, new[] { 1, 3 }, GuideStateType.None)] // the zoom step goes
    [InlineData(GuideType.Tutorial2, new[] { 1, 2, 5 }, GuideStateType.Hint)]
    [InlineData(GuideType.Normal, new[] { 1, 2 }, GuideStateType.Scale)] // hint is not shown outside the tutorials
    [InlineData(GuideType.None, new[] { 2 }, GuideStateType.First)]
    public void FillCountsMoveTheSteps(GuideType type, int[] counts, GuideStateType shown)
    {
        var (guide, view) = Open(type);
        guide.SetViewState(GuideViewState.None);
        // Seeds the fake directly, past the controller, so an expected First means the paint
        // counts left the view alone.
        if (shown == GuideStateType.First) view.SetState(GuideStateType.First);
        foreach (var c in counts) guide.SetPaintCount(c);
        Assert.Equal(shown, view.State);
        // The controller records Hint at count 2 even where the view does not show it: under
        // Normal with counts 1 and 2 the view stays on Scale while currentType is Hint.
        if (counts.Contains(2)) Assert.Equal(GuideStateType.Hint, guide.currentType);
    }

    [Fact]
    public void QuitIsShownOnlyInTheTutorialsAndTheFlagsFollowTheOverlay()
    {
        var (guide, view) = Open(GuideType.Normal);
        Assert.False(guide.IsTutorial);
        guide.SetViewState(GuideViewState.Paint);
        guide.SetViewState(GuideViewState.Quit);
        Assert.Equal(GuideStateType.Paint, view.State);
        // Outside the tutorials the quit step is remembered but not displayed, so the view still
        // holds Paint.
        Assert.Equal(GuideStateType.Quit, guide.currentType);

        guide.guideType = GuideType.Tutorial;
        Assert.True(guide.IsTutorial);
        guide.SetViewState(GuideViewState.Quit);
        Assert.Equal(GuideStateType.Quit, view.State);

        guide.isFirstEnterGame = true;
        guide.CloseGuideView();
        Assert.True(view.Closed);
        Assert.False(guide.IsTutorial);
        Assert.False(guide.isFirstEnterGame);
        // After closing, further states and counts must not reach the old view, which therefore
        // keeps Quit, the last step shown before the close.
        guide.SetViewState(GuideViewState.Paint);
        guide.SetPaintCount(1);
        Assert.Equal(GuideStateType.Quit, view.State);
    }

    [Fact]
    public void NothingHappensBeforeTheOverlayOpens()
    {
        var guide = GuideController.Instance;
        guide.guideType = GuideType.Tutorial;
        guide.SetViewState(GuideStateType.Paint);
        guide.SetPaintCount(2);
        Assert.Equal(GuideStateType.None, guide.currentType);
        // IsTutorial needs an open overlay as well as a tutorial type; the type alone, set above,
        // is not enough.
        Assert.False(guide.IsTutorial);
    }

    [Fact]
    public void SkipAndEnterMarkTheTutorialState()
    {
        var (guide, view) = Open(GuideType.Tutorial);
        guide.EnterGame(1001);
        Assert.Equal(GuideStateType.None, view.State);
        // The stored state is 2 after entering a game and becomes 1 once the tutorial is skipped
        // below.
        Assert.Equal(2, Prefs.GetInt(AppConst.TutorialState));
        Assert.NotEqual(default, AppConst.TutorialStartDate);
        Assert.True(guide.IsTutorial);

        guide.isFirstEnterGame = true;
        guide.Skip();
        Assert.Equal(1, Prefs.GetInt(AppConst.TutorialState));
        Assert.Equal(0, Prefs.GetInt(AppConst.GuideRecommondTagFinish)); // the next run offers it again
        Assert.False(guide.IsInGuide);
        Assert.False(guide.isFirstEnterGame);
    }

    [Fact]
    public void StarterCellsTakeTheConversionIdsFirst()
    {
        var guide = GuideController.Instance;
        Assert.Equal(guide.GuidePicIds.Select(p => p.id), Enumerable.Range(0, 3).Select(guide.StarterId));
        GameConfig.conversionIds = new List<int> { 77 };
        // A conversion id replaces the starter in its own slot and does not shift the rest: with
        // one id, slot 0 gives 77 while slots 1 and 2 keep their own pictures.
        Assert.Equal(new[] { 77, guide.GuidePicIds[1].id, guide.GuidePicIds[2].id }, Enumerable.Range(0, 3).Select(guide.StarterId));
    }

    [Fact]
    public void StarterFilesAreMarkedCopiedOnlyOnceEveryCopySucceeded()
    {
        using var host = new HeadlessHost(isolateData: false);
        var content = Path.Combine(DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(content, "bundles"));
        Directory.CreateDirectory(Path.Combine(content, "previews"));
        File.WriteAllText(Path.Combine(content, "bundles", "p_1.aba"), "package one");
        File.WriteAllText(Path.Combine(content, "previews", "1.png"), "preview one");
        File.WriteAllText(Path.Combine(content, "previews", "2.png"), "preview two");
        var items = new List<GuideResItem> { new(1, "1"), new(2, "2") };

        Assert.False(GuideController.CopyAll(items, content)); // package 2 is missing
        // A failed run may still leave files behind: package 1 is in place although the call
        // returned false, so the result, not the presence of files, tells whether the set is
        // complete.
        Assert.Equal("package one", File.ReadAllText(ResourceManager.BundleFilePath(1)));
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, AppConst.PREVIEW_IMAGE_PATH, "1.png")));

        GuideController.ContentDir = () => content;
        {
            var guide = GuideController.Instance;
            guide.GuidePicIds = items;
            host.RunUntilComplete(guide.CopyGuideAssetToDiskAsync(), TimeSpan.FromSeconds(10));
            Assert.Equal(-1, Prefs.GetInt(GuideController.CopyGuideAssetKey, -1)); // tried again at the next start

            File.WriteAllText(Path.Combine(content, "bundles", "p_2.aba"), "package two");
            host.RunUntilComplete(guide.CopyGuideAssetToDiskAsync(), TimeSpan.FromSeconds(10));
            // The key turns to 1 when the same call is repeated with package 2 present, which also
            // shows that files left by the earlier partial run do not block a retry.
            Assert.Equal(1, Prefs.GetInt(GuideController.CopyGuideAssetKey, -1));
            Assert.Equal("package two", File.ReadAllText(ResourceManager.BundleFilePath(2)));

            // An unsafe preview name is refused, nothing is written outside the store.
            Assert.False(GuideController.CopyAll(new List<GuideResItem> { new(1, "../../escape") }, content));
            Assert.False(File.Exists(Path.Combine(DataFolder, "escape.png")));
        }
    }
}
