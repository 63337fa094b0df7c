/*
 * Checks that colours given to single corners by an IQuadModifier survive from a graphic's build
 * to the device. TopBottom sits beside an image; UICanvasRenderer.Render builds the image's quads,
 * lets the modifier recolour them, applies the canvas group's alpha and sends the result to a
 * RecordingDevice. Tests that choose their own colours do so before the first render, because
 * later renders reuse the built quads until something makes the graphic dirty.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

/// <summary>Quads with a colour at each corner, and the components that change a graphic's quads as they are built.</summary>
public class UICornerColourTests
{
    /// <summary>Paints the top corners of every quad one colour and the bottom ones another; counts its runs.</summary>
    private sealed class TopBottom : Behaviour, IQuadModifier
    {
        public Color32 top = new(255, 0, 0, 255), bottom = new(0, 0, 255, 0);
        public int Runs;

        public void ModifyQuads(QuadBuilder quads)
        {
            // Counts calls, not quads, so the number equals the builds that reached this modifier.
            Runs++;
            // Corners run clockwise from the top left: 0 and 1 are the upper edge, 2 and 3 the
            // lower.
            for (var i = 0; i < quads.Count; i++) quads[i].SetCornerColors(top, top, bottom, bottom);
        }
    }

    [Fact]
    public void A_modifier_colours_the_corners_and_the_canvas_group_fades_every_corner()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = UIBuilder.CreateRect(canvas.Transform, "Group").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var image = UIBuilder.CreateImage(group.Transform, "Image", Color.White);
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(100, 50);
        var modifier = image.GameObject.AddComponent<TopBottom>();
        modifier.bottom = new Color32(0, 0, 255, 200);

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        var q = Assert.Single(device.Quads);
        Assert.True(q.HasCornerColors);
        // 255 × 0.5 is 127.5, expected as 128, and the bottom's 200 × 0.5 is 100; red, green and
        // blue stay as they were.
        Assert.Equal(new Color32(255, 0, 0, 128), q.Color);
        Assert.Equal(new Color32(255, 0, 0, 128), q.Color1);
        Assert.Equal(new Color32(0, 0, 255, 100), q.Color2);
        Assert.Equal(new Color32(0, 0, 255, 100), q.Color3);
        // The top corners are the ones above on screen (y down).
        Assert.True(q.P0.Y < q.P3.Y && q.P1.Y < q.P2.Y);
    }

    [Fact]
    public void Modifiers_run_once_per_build_and_a_disabled_one_leaves_the_plain_colour()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var image = UIBuilder.CreateImage(canvas.Transform, "Image", new Color32(10, 20, 30, 255));
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(100, 50);
        var modifier = image.GameObject.AddComponent<TopBottom>();
        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        // The second render has to reuse the quads of the first, or Runs would reach 2.
        UICanvasRenderer.Render(device);
        Assert.Equal(1, modifier.Runs);

        modifier.Enabled = false;
        // Asks for a rebuild, so that the plain colour below comes from a build that passed over
        // the disabled modifier.
        image.SetVerticesDirty();
        device.Clear();
        UICanvasRenderer.Render(device);
        var q = Assert.Single(device.Quads);
        Assert.False(q.HasCornerColors);
        Assert.Equal(new Color32(10, 20, 30, 255), q.Color);
        Assert.Equal(1, modifier.Runs);
    }

    [Fact]
    public void A_quad_transparent_at_one_corner_only_is_still_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var image = UIBuilder.CreateImage(canvas.Transform, "Image", Color.White);
        image.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(100, 50);
        var modifier = image.GameObject.AddComponent<TopBottom>();
        // Corner 0 gets alpha 0 and corner 3 alpha 255, so judging transparency by the first
        // corner alone would drop the quad.
        modifier.top = new Color32(255, 255, 255, 0);
        modifier.bottom = new Color32(0, 0, 0, 255);
        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.Single(device.Quads);
        var quad = image.GetQuads()[0];
        Assert.Equal(modifier.top, quad.ColorAt(0));
        Assert.Equal(modifier.bottom, quad.ColorAt(3));
    }
}
