/*
 * Tests clickable links in rich text, the flying tip and the notice window. The link tests turn
 * source markup into output text and hit boxes, then look the boxes up by point and by a simulated
 * click. The tip and the notice are opened through UIManager and driven by host time: a tip hands
 * its caller a task that must finish in every case, and a notice reports its result through the
 * static actions of NormalNoticeAction.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Widgets;

public sealed class RichTextTests : FrameworkTest
{
    /// <summary>
    /// The rect has a fixed width and its anchors meet in the middle, so the width alone decides
    /// where the text wraps.
    /// </summary>
    private static RichText Make(string source, float width)
    {
        var canvas = UIBuilder.CreateCanvas("c");
        var text = UIStyle.CreateText(canvas.Transform, "Notice", "", 28, UIStyle.TextPrimary, UIStyle.Regular, TextAnchor.UpperLeft);
        text.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(width, 300);
        var rich = text.GameObject.AddComponent<RichText>();
        rich.SetText(source);
        return rich;
    }

    [Fact]
    public void A_link_that_wraps_gets_a_box_on_each_line_and_a_tap_on_either_raises_it()
    {
        using var host = new HeadlessHost();
        // A width of 300 is narrow enough to break the link over at least two lines.
        var rich = Make("Please read our <a href=rules>terms of service and our rules</a> before you play.", 300);
        host.Step();
        // The link tag is replaced by a colour tag, so the target name survives only in
        // m_HrefInfos.
        Assert.Equal("Please read our <color=#47BEF8>terms of service and our rules</color> before you play.", rich.m_OutputText);
        // Called directly so that the boxes match the current layout before they are read.
        rich.UpdateBoxes();
        var link = Assert.Single(rich.m_HrefInfos);
        Assert.Equal("rules", link.name);
        Assert.True(link.boxes.Count >= 2, $"{link.boxes.Count} boxes");
        // The y axis points up, so a lower line has smaller values; the 1 allows for lines that
        // touch or overlap slightly.
        Assert.True(link.boxes[1].YMax <= link.boxes[0].YMin + 1, "the second box lies on a lower line");

        var raised = new List<string>();
        rich.onHrefClick.AddListener(raised.Add);
        foreach (var box in link.boxes.ToList()) Assert.Equal("rules", rich.LinkAt(box.Center));
        // This point lies left of the first box and 200 below its middle, clear of both lines.
        Assert.Null(rich.LinkAt(new Vector2(link.boxes[0].XMin - 40, link.boxes[0].Center.Y - 200)));

        // A real tap on the second line's box.
        var input = SimulatedInput.Install();
        // Boxes are in the text's local space, while the input expects screen coordinates.
        var screen = RectTransformUtility.LocalToScreenPoint(rich.text!.RectTransform, link.boxes[1].Center);
        input.Click(screen.X, screen.Y);
        host.Step(3);
        Assert.Equal(new[] { "rules" }, raised);
        Assert.Contains(LogLines, l => l.text.Contains("href:rules"));
    }

    [Fact]
    public void A_text_without_links_is_shown_unchanged_and_has_no_boxes()
    {
        using var host = new HeadlessHost();
        // A link with an empty target is not a link: its markup stays in the output as written.
        var rich = Make("Plain <b>words</b> and <a href=>broken</a>", 600);
        host.Step();
        Assert.Equal("Plain <b>words</b> and <a href=>broken</a>", rich.m_OutputText);
        Assert.Empty(rich.m_HrefInfos);
    }

    [Fact]
    public void Unknown_targets_are_only_logged()
    {
        using var host = new HeadlessHost();
        var rich = Make("x", 100);
        rich.OnHyperlinkTextInfo("somewhere");
        Assert.Contains(LogLines, l => l.text.Contains("href:somewhere"));
    }
}

public sealed class FlyTipAndNoticeTests : FrameworkTest
{
    private static FlyTip Tip() => UIManager.Instance!.GetWindow<FlyTip>(true, true)!;

    [Fact]
    public async Task A_tip_resolves_true_after_it_has_risen_and_faded_and_then_hides()
    {
        using var host = new HeadlessHost();
        var tip = Tip();
        var start = tip.tip!.AnchoredPosition.Y;
        // The tip is given its own position, so the rise is the only thing that moves it and can
        // be measured from start.
        var done = tip.OnFlyTip(E_FlyTipType.Key, "-1", tip.tip.Position);
        Assert.Equal("-1", tip.num!.Value);
        // At 0.5 s the tip has risen the full offset but is still opaque; at 0.9 s it has faded
        // and the task is done.
        host.StepSeconds(0.5f);
        Assert.False(done.IsCompleted);
        Assert.Equal(1f, tip.canvasGroup!.Alpha, 2);
        Assert.Equal(start + tip.offsetYDis, tip.tip.AnchoredPosition.Y, 1);
        host.StepSeconds(0.4f);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.True(await done);
        // The task resolves before the window is gone, so hiding needs this extra time.
        host.StepSeconds(0.5f);
        Assert.False(UIManager.Instance!.IsWindowShown<FlyTip>());
    }

    [Fact]
    public async Task A_second_tip_releases_the_first_with_false_and_an_unknown_kind_stops_nothing()
    {
        using var host = new HeadlessHost();
        var tip = Tip();
        var first = tip.OnFlyTip(E_FlyTipType.Key, "-1", tip.tip!.Position);
        host.StepSeconds(0.3f);
        // A kind outside the enum answers false at once and must leave the running tip and its
        // text alone.
        var unknown = tip.OnFlyTip((E_FlyTipType)5, "x", Vector3.Zero);
        Assert.True(unknown.IsCompletedSuccessfully);
        Assert.False(await unknown);
        Assert.False(first.IsCompleted);
        Assert.Equal("-1", tip.num!.Value);

        // The first task is released inside this call, before any frame runs, so its caller learns
        // at once that it was replaced.
        var second = tip.OnFlyTip(E_FlyTipType.Key, "-2", tip.tip.Position);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(await first);
        host.StepSeconds(0.9f);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.True(await second);
    }

    [Fact]
    public async Task A_tip_running_when_its_window_goes_releases_its_caller()
    {
        using var host = new HeadlessHost();
        var tip = Tip();
        var waiting = tip.OnFlyTip(E_FlyTipType.Key, "-1", tip.tip!.Position);
        // Without a release on destruction, a caller awaiting the tip would wait forever.
        UIManager.Instance!.DestroyWindow<FlyTip>();
        host.Step(2);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.False(await waiting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_notice_reports_how_it_closed_and_hides_cancel_when_it_cannot_be_cancelled(bool confirm)
    {
        using var host = new HeadlessHost();
        var notice = UIManager.Instance!.ShowWindow<NormalNotice>()!;
        // The window has to be shown first, because it receives the texts through this action. The
        // last argument says whether the notice can be cancelled.
        NormalNoticeAction.OnOpenNotice.Invoke("New version", "Please update.", false);
        host.StepSeconds(0.6f);
        Assert.Equal("New version", notice.m_title!.Value);
        Assert.False(notice.m_cancelBtn!.GameObject.ActiveSelf);
        var results = new List<bool>();
        NormalNoticeAction.OnCloseNotice += results.Add;
        // Confirm reports true and CloseView reports false; whichever comes first decides the
        // result.
        if (confirm) notice.Confirm();
        else notice.CloseView();
        notice.Confirm(); // a second press changes nothing
        Assert.Equal(new[] { confirm }, results);
        host.StepSeconds(1f);
        // Closing destroys the window, it does not merely hide it.
        Assert.False(EngineObject.IsAlive(notice));
    }
}
