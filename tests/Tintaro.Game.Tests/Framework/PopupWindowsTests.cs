/*
 * Exercises the shared pop-up window helpers: the open, close and slide animations, the
 * registration of templates and the building of a card. Animation names are plain strings that Run
 * maps to a call, which lets one test body cover both the plain and the masked variants.
 * Completion is observed through a counter while the host is stepped. The template and card tests
 * look only at the objects produced.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class PopupWindowsTests : FrameworkTest
{
    public static TheoryData<string> Animations => new() { "open", "open-mask", "close", "close-mask", "slide-in", "slide-out" };

    private static void Run(string animation, Transform? target, Action done)
    {
        // The default branch is "slide-out", so a new name added to Animations needs its own case
        // or it will silently run that animation.
        switch (animation)
        {
            case "open": PopupWindows.Open(target, done); break;
            case "open-mask": PopupWindows.Open(target, null, 0.6f, done); break;
            case "close": PopupWindows.Close(target, done); break;
            case "close-mask": PopupWindows.Close(target, null, done); break;
            case "slide-in": PopupWindows.SlideIn(target, done); break;
            default: PopupWindows.SlideOut(target, done); break;
        }
    }

    [Theory]
    [MemberData(nameof(Animations))]
    public void AWindowWithoutItsPanelCompletesAtOnceAndOneWithItCompletesOnceTheTweenEnds(string animation)
    {
        using var host = new HeadlessHost();
        var missing = 0;
        // With no panel there is nothing to animate, yet the callback must still run, once and
        // before the call returns. A caller waiting on it would otherwise hang.
        Run(animation, null, () => missing++);
        Assert.Equal(1, missing);

        var panel = UIBuilder.CreateRect(UIBuilder.CreateCanvas("Canvas").Transform, "Panel");
        var done = 0;
        Run(animation, panel, () => done++);
        // With a panel the callback must wait for the tween and not run inside the call.
        Assert.Equal(0, done);
        // One second in steps of a sixtieth, long enough for the listed animations to end; the
        // count of 1 also rules out a second callback.
        host.StepSeconds(1f, 1f / 60f);
        Assert.Equal(1, done);
        // Holds for the closing animations too, so a panel that is shown again does not start out
        // shrunken.
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    [Fact]
    public void RegisteringKeepsATemplateThePathHasAlready()
    {
        using var host = new HeadlessHost();
        const string path = "Tests/Popups/Card";
        Resources.RegisterTemplate(path, () => new GameObject("Theirs"));
        // The path is already taken, so this call leaves the first factory in place and "Theirs"
        // is still what gets built.
        PopupWindows.RegisterTemplate(path, () => new GameObject("Ours"));
        Assert.Equal("Theirs", Resources.Instantiate(path, null)!.Name);

        const string fresh = "Tests/Popups/Fresh";
        PopupWindows.RegisterTemplate(fresh, () => new GameObject("Ours"));
        Assert.Equal("Ours", Resources.Instantiate(fresh, null)!.Name);
    }

    [Fact]
    public void ACardTemplateIsBuiltInactiveAndActivatedWhenFinished()
    {
        using var host = new HeadlessHost();
        var (root, panel) = PopupWindows.BuildCard("Card", 600, 400);
        Assert.False(root.GameObject.ActiveSelf);
        Assert.Equal("Panel", panel.GameObject.Name);
        Assert.Equal(new Vector2(600, 400), panel.SizeDelta);
        // The last four numbers are the position, 134 and 40, followed by the size, 252 and 88.
        var ok = PopupWindows.AddBottomButton(panel, "Ok", "Ok", UIStyle.Accent, Color.White, 134, 40, 252, 88);
        Assert.Equal(new Vector2(252, 88), ok.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(134, 40), ok.RectTransform.AnchoredPosition);
        // Finish activates the root and returns its game object, so a template factory can end
        // with this call.
        Assert.Same(root.GameObject, PopupWindows.Finish(root));
        Assert.True(root.GameObject.ActiveSelf);
    }
}
