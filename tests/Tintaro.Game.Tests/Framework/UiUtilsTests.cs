/*
 * Checks the Utils helpers for canvas size, tablet detection, counting and shortened text, and the
 * click effect. Each test runs them on its own HeadlessHost and steps it where a result takes
 * several frames. The screen size is static state shared with other tests, so Dispose puts the
 * default back.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Tests.Framework;

public class UiUtilsTests : FrameworkTest
{
    public override void Dispose()
    {
        UIScreen.Size = new Vector2(UIScreen.DefaultWidth, UIScreen.DefaultHeight);
        base.Dispose();
    }

    [Fact]
    public void TheCanvasSizeComesFromTheWindowManagerOnlyWhenThereIsOne()
    {
        using var host = new HeadlessHost();
        // This has to be asked before UIManager.Instance is touched, because that property makes
        // the manager and the screen size would no longer be the source.
        Assert.Equal(UIScreen.Size, Utils.GetUICanvasSize());
        Assert.Null(UIManager.InstanceNotAutoCreate); // asking made no manager

        var ui = UIManager.Instance!;
        Assert.Equal(ui.GetCanvasActiveSize(), Utils.GetUICanvasSize());
        Assert.Equal(768f, Utils.GetUICanvasSize().X, 2);
        Assert.Equal(668f, EventManager.screenWidth, 2);
    }

    /// <summary>
    /// The aspect is width over height: 576/1026 is about 0.56 and passes neither test, 0.698
    /// passes only IsPad, and 0.75 passes both.
    /// </summary>
    [Theory]
    [InlineData(576, 1026, false, false)] // a phone
    [InlineData(768, 1100, true, false)]  // 0.698
    [InlineData(768, 1024, true, true)]   // a tablet, 0.75
    public void TabletShapesAreToldByTheCanvasAspect(int w, int h, bool pad, bool ipad)
    {
        using var host = new HeadlessHost();
        // The size is set before the manager is first made, and the forced update lets the canvas
        // take it up before it is measured.
        UIScreen.Size = new Vector2(w, h);
        _ = UIManager.Instance;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(pad, Utils.IsPad());
        Assert.Equal(ipad, Utils.PlatformIsIpad());
        Assert.False(Utils.IsIPhoneX());
    }

    [Fact]
    public void DoNumCountsIntoTheTextAndTruncateTextShortensWhatDoesNotFit()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var counter = UIStyle.CreateText(canvas.Transform, "n", "", 28, Color.Black);
        // The start value is written at once, without a step; the end value is there after 0.6 s,
        // past the 0.5 s count.
        Utils.DoNum(counter, 0, 40, 0.5f);
        Assert.Equal("0", counter.Value);
        host.StepSeconds(0.6f);
        Assert.Equal("40", counter.Value);

        var label = UIStyle.CreateText(canvas.Transform, "t", "", 28, Color.Black);
        label.RectTransform.WithSize(120, 40);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var done = Utils.TruncateText(label, "A very long album title that will not fit");
        // The shortening finishes over later frames, so the host must be stepped until the
        // returned task completes before the text is read.
        host.StepUntil(() => done.IsCompleted, 5);
        Assert.True(done.IsCompleted);
        Assert.EndsWith("...", label.Value);
        Assert.True(label.Value.Length < 20, label.Value);

        // The same narrow label is used again, which shows that a text that fits is kept whole,
        // without dots.
        var shortOne = Utils.TruncateText(label, "Owl");
        host.StepUntil(() => shortOne.IsCompleted, 5);
        Assert.Equal("Owl", label.Value);
    }

    [Fact]
    public void TheClickEffectSitsOneUnitTowardsTheViewer()
    {
        using var host = new HeadlessHost();
        Resources.RegisterTemplate("Prefabs/Effects/click", () => new GameObject("click fx"));
        var root = new GameObject("root");
        var fx = Utils.ClickEffect(new Vector2(5, 6), null, root.Transform);
        Assert.Equal(new Vector3(5, 6, -1), fx.Transform.LocalPosition);
    }
}
