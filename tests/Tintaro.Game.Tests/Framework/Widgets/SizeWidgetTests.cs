/*
 * Checks four layout widgets by reading the RectTransform, Text, Image or Canvas each one drives.
 * Every test opens a headless host first and builds its own canvas under it. The widgets are
 * called directly where they have a method for it, while the size and depth widgets do their work
 * from the component's own lifecycle, so there the order of activation, field setup and frames
 * matters.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Widgets;

public sealed class SizeWidgetTests : FrameworkTest
{
    [Theory]
    [InlineData(AdjustSizeDataType.Cube, 495f, 495f)]
    [InlineData(AdjustSizeDataType.ScrennSizeCube, 1020f, 1020f)]
    [InlineData(AdjustSizeDataType.Rectangle, 1020f, 510f)]
    [InlineData((AdjustSizeDataType)9, 1f, 1f)]
    public void Sizes_follow_the_canvas_width(AdjustSizeDataType type, float w, float h)
    {
        using var host = new HeadlessHost();
        // The width comes from a static delegate, so it must be replaced before the component is
        // enabled and measures itself.
        AdjustSizeData.CanvasWidth = () => 1080f;
        var canvas = UIBuilder.CreateCanvas("c");
        var rt = UIBuilder.CreateRect(canvas.Transform, "Item").WithSize(200, 100);
        // Kept inactive so that the type and the auto flag are set before the component is first
        // enabled; added to an active object it would start with its default fields.
        rt.GameObject.SetActive(false);
        var adjust = rt.GameObject.AddComponent<AdjustSizeData>();
        adjust.adjustSizeDataType = type;
        adjust.autoAdjust = true;
        rt.GameObject.SetActive(true);
        // An undefined type such as 9 falls back to 1 by 1, and the 200 by 100 start size does not
        // survive.
        Assert.Equal(new Vector2(w, h), adjust.itemSize);
        Assert.Equal(new Vector2(w, h), rt.SizeDelta);
    }

    [Fact]
    public void An_image_keeps_its_aspect_at_a_new_width()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var rt = UIBuilder.CreateRect(canvas.Transform, "Banner").WithSize(300, 100);
        var adjust = rt.GameObject.AddComponent<AdjustImageSize>();
        // 300 by 100 gives an aspect of 3, so 900 wide is 300 high and 600 wide is 200 high.
        adjust.SetPercentSize(900);
        adjust.SetPercentSize(600); // the aspect is taken once
        Assert.Equal(new Vector2(600, 200), rt.SizeDelta);
    }

    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.004f, "0%")]
    [InlineData(1f, "100%")]
    public void The_round_progress_labels_whole_percents(float p, string label)
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var circle = UIBuilder.CreateImage(canvas.Transform, "Circle", Color.White);
        var text = UIStyle.CreateText(canvas.Transform, "Label", "", 22, Color.White);
        var progress = circle.GameObject.AddComponent<ProgressCircle>();
        progress.m_circle = circle;
        progress.m_text = text;
        progress.UpdateProgress(p);
        Assert.Equal(label, text.Value);
        Assert.Equal(p, circle.FillAmount, 4);
    }

    [Fact]
    public void A_fixed_depth_gives_the_object_its_own_sorted_canvas()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var rt = UIBuilder.CreateRect(canvas.Transform, "Effect");
        rt.GameObject.AddComponent<UIDepth>().order = 420;
        // The order is set after the component was added, so the frames give it time to create and
        // sort the canvas.
        host.Step(2);
        var own = rt.GameObject.GetComponent<Canvas>()!;
        Assert.True(own.OverrideSorting);
        Assert.Equal(420, own.SortingOrder);
    }
}
