/*
 * Drives the canvas with simulated pointer, wheel and keys, then compares the picture's position
 * and zoom with worked values. Most tests build a CanvasRig, set an input and step the host,
 * because the gesture code sees input only when a frame runs; the tweens are timed by stepping
 * seconds. The zoom is read from the drag controller and from the value it shares with the number
 * labels, which must agree. The camera fit and the multi-touch switch need no canvas and run on a
 * bare host.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring.Screens;

/// <summary>The canvas's bounds, zoom limits, pinch, views onto a region and back, and the camera's fit.</summary>
public sealed class CanvasCameraTests : FrameworkTest
{
    /// <summary>
    /// A square or empty size gives a 5 × 5 quad; other shapes are 7 high and as wide as their
    /// aspect makes them. The centre may move half a side plus 0.5: for a width of 3.5 that is 1.75
    /// + 0.5 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, 5f, 5f, 3f, 3f)]
    [InlineData(1024, 2048, 3.5f, 7f, 2.25f, 4f)]
    [InlineData(2048, 1024, 14f, 7f, 7.5f, 4f)]
    [InlineData(0, 500, 5f, 5f, 3f, 3f)]
    public void TheQuadTakesThePictureAspectAndTheBoundsFollow(int w, int h, float sx, float sy, float maxX, float maxY)
    {
        using var rig = new CanvasRig((w, h));
        Assert.Equal(new Vector3(sx, sy, sx), rig.Quad.Transform.LocalScale);
        Assert.Equal(new Vector2(sx, sy), PictureFrame.Size((w, h)));
        // Drag far right and down, then far left and up: the centre stops at the bounds (times the zoom, 1 here).
        Drag(rig, new Vector2(100, 100), new Vector2(2000, 2000));
        Assert.Equal(maxX, rig.Position.X, 3);
        Assert.Equal(-maxY, rig.Position.Y, 3);
        // 3500 px is about 34 units, more than the 15 between the bounds of the widest row, so the
        // picture is sure to reach the opposite stop.
        Drag(rig, new Vector2(500, 900), new Vector2(-3000, -3000));
        Assert.Equal(-maxX, rig.Position.X, 3);
        Assert.Equal(maxY, rig.Position.Y, 3);
    }

    /// <summary>
    /// Spreads the move evenly over the given number of frames, which sets the length of a single
    /// move: 100 px in 5 steps is 20 px a frame. That length matters, since short moves are
    /// ignored.
    /// </summary>
    private static void Drag(CanvasRig rig, Vector2 from, Vector2 to, int steps = 5)
    {
        rig.Input.PointerDown(from.X, from.Y);
        rig.Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            rig.Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            rig.Host.Step();
        }
        rig.Host.Step(20); // hold still: no glide
        rig.Input.PointerUp();
        rig.Host.Step();
    }

    [Fact]
    public void ADragMovesThePictureByTheDragsWorldLengthWithYUp()
    {
        using var rig = new CanvasRig();
        // Screen y grows downwards, so going from 500 to 450 lifts the picture. At about 0.0098
        // units a pixel the move is some 0.98 right and 0.49 up.
        Drag(rig, new Vector2(200, 500), new Vector2(300, 450));
        Assert.Equal(100 * rig.UnitsPerPixel, rig.Position.X, 4);
        Assert.Equal(50 * rig.UnitsPerPixel, rig.Position.Y, 4);
        // Moves of 7 px a frame (49 px², not above the threshold) are dropped, not gathered up.
        Drag(rig, new Vector2(200, 500), new Vector2(270, 500), steps: 10);
        Assert.Equal(100 * rig.UnitsPerPixel, rig.Position.X, 4);
    }

    [Fact]
    public void APinchSpreadOf100PixelsInOneFrameAddsTheGainAndKeepsThePivotUnderTheFingers()
    {
        using var rig = new CanvasRig();
        var pivot = new Vector2(200, 400);
        // With Ctrl held a second finger mirrors the pointer about the pressed point, so the
        // middle of the pinch stays on the pivot however far the pointer moves.
        rig.Input.KeyDown(Key.LeftControl);
        rig.Input.PointerDown(pivot.X, pivot.Y);
        rig.Host.Step();
        rig.Input.MoveTo(pivot.X + 20, pivot.Y); // the mirrored finger lands 40 px away
        rig.Host.Step();
        // The first 40 px only set the starting distance: the zoom expected below still counts
        // from 1.
        Assert.True(rig.Drag.IsZooming);
        // Remembers which point of the picture lies under the pivot before the zoom. The depth of
        // 10 reaches from the camera at z -10 to the picture at z 0.
        var local = rig.Drag.Transform.InverseTransformPoint(rig.Camera.ScreenToWorldPoint(new Vector3(pivot, 10)));
        rig.Input.MoveTo(pivot.X + 70, pivot.Y); // 140 px apart: +100 px
        rig.Host.Step();
        // 100 px of spread gives 0.5 × 100 / 60, so the zoom becomes about 1.833.
        Assert.Equal(1f + 0.5f * 100f / 60f, rig.Drag.Zoom, 3);
        Assert.Equal(rig.Drag.Zoom, rig.Zoom.prop.Value);
        var under = rig.Camera.WorldToScreenPoint(rig.Drag.Transform.TransformPoint(local));
        Assert.Equal(pivot.X, under.X, 1);
        Assert.Equal(pivot.Y, under.Y, 1);
    }

    [Fact]
    public void TheWheelZoomsAroundTheCursorWithinTheLimits()
    {
        using var rig = new CanvasRig();
        rig.Input.MoveTo(288, 513);
        for (var i = 0; i < 60; i++)
        {
            rig.Input.Scroll(5);
            rig.Host.Step(4);
        }
        // Far more notches are sent than needed, so the zoom is held at its limit and can be
        // compared exactly; the same goes for the lower limit.
        Assert.Equal(10f, rig.Drag.Zoom);
        for (var i = 0; i < 60; i++)
        {
            rig.Input.Scroll(-5);
            rig.Host.Step(4);
        }
        Assert.Equal(1f, rig.Drag.Zoom);
        Assert.Equal(Vector3.Zero, rig.Position); // zoomed around the centre: nothing moved
    }

    /// <summary>
    /// The values follow 10 - 4.5 × log10(radius), with the radius held between 1 and 90. A radius
    /// of 4 gives 10 - 4.5 × 0.602 = 7.2906, 500 counts as 90, and 0 counts as 1, which keeps the
    /// logarithm defined.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(10f, 5.5f)]
    [InlineData(4f, 7.2906f)]
    [InlineData(90f, 1.2059f)]
    [InlineData(500f, 1.2059f)]
    [InlineData(0f, 10f)]
    public void TheHintZoomDependsOnTheRadius(float radius, float zoom) =>
        Assert.Equal(zoom, PaintDragCtrl.FocusZoomForRadius(radius), 3);

    [Fact]
    public void ZoomToARegionTakesHalfASecondIgnoresThePinchLimitAndCentresIt()
    {
        // The pinch limit is set below the 7.2906 that radius 4 asks for, so a focus that obeyed
        // it would end at 5.
        using var rig = new CanvasRig(configure: d => d.scaleMax = 5f);
        var labels = rig.Labels;
        var (fx, fy) = PaintUtil.GetPixelPosition((1200, 1100), (2048, 2048), 1f);
        var focus = new Vector3(fx, fy, 0);
        // A glide in progress stops when the zoom starts.
        rig.Input.PointerDown(200, 513);
        rig.Host.Step();
        rig.Input.MoveTo(260, 513);
        rig.Host.Step();
        rig.Input.PointerUp();
        rig.Host.Step();
        Assert.True(rig.Drag.IsGliding);
        var finished = false;
        rig.Drag.TweenFocus(focus, 4f, () => finished = true);
        rig.Host.Step();
        Assert.False(rig.Drag.IsGliding);
        Assert.True(rig.Drag.IsFocusTweening);
        // The two waits lie on either side of half a second: still running after about 0.4 s,
        // finished after about 0.55 s.
        rig.Host.StepSeconds(0.4f);
        Assert.True(rig.Drag.IsFocusTweening);
        rig.Host.StepSeconds(0.15f);
        Assert.False(rig.Drag.IsFocusTweening);
        Assert.True(finished);
        Assert.Equal(7.2906f, rig.Drag.Zoom, 3);
        Assert.Equal(7.2906f, labels.Zoom, 3);
        var centre = rig.Camera.WorldToScreenPoint(rig.Drag.Transform.TransformPoint(focus));
        Assert.Equal(CanvasRig.Centre.X, centre.X, 0);
        Assert.Equal(CanvasRig.Centre.Y, centre.Y, 0);
    }

    [Fact]
    public void TheResetViewsReturnToTheStart()
    {
        using var rig = new CanvasRig();
        rig.Drag.TweenFocus(new Vector3(1, 1, 0), 10f);
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(5.5f, rig.Drag.Zoom, 3);
        var done = false;
        rig.Drag.TweenResetView(() => done = true);
        rig.Host.StepSeconds(0.2f);
        Assert.True(rig.Drag.IsResetTweening);
        rig.Host.StepSeconds(0.25f);
        Assert.True(done);
        Assert.False(rig.Drag.IsResetTweening);
        Assert.Equal(1f, rig.Drag.Zoom, 4);
        Assert.Equal(Vector3.Zero, rig.Position);

        // Cut off at 0.2 s of its half second, so that DoReset has a running tween to stop. The
        // reset is checked without stepping because it takes effect at once.
        rig.Drag.TweenFocus(new Vector3(-1, 0.5f, 0), 2f);
        rig.Host.StepSeconds(0.2f);
        rig.Drag.DoReset();
        Assert.False(rig.Drag.IsFocusTweening);
        Assert.Equal(1f, rig.Drag.Zoom);
        Assert.Equal(1f, rig.Zoom.prop.Value);
        // Longer than the 0.3 s the tween had left, so one that survived would have changed the
        // zoom by now.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(1f, rig.Drag.Zoom); // the killed zoom does not come back

        // The routine marks the reset as running before any frame passes, even though the view is
        // already at the start.
        var routine = rig.Drag.TweenResetRoutine();
        Assert.True(rig.Drag.IsResetTweening);
        rig.Host.StepSeconds(0.45f);
        Assert.True(routine.IsCompleted);
        Assert.False(rig.Drag.IsResetTweening);
    }

    /// <summary>
    /// Only screens narrower than 1080:1920 widen the view, by the ratio of the two aspects: 576 ×
    /// 1026 gives about 5.01. Wider screens keep 5.
    /// </summary>
    [Theory]
    [InlineData(576, 1026, 5f * (1080f / 1920f) / (576f / 1026f))]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1280, 800, 5f)]
    public void TheCameraWidensOnNarrowScreens(int w, int h, float size)
    {
        using var host = new Tintaro.Engine.Hosting.HeadlessHost();
        Screen.SetSize(w, h);
        var go = new GameObject("cam");
        go.AddComponent<Tintaro.Engine.Rendering.Camera>().OrthographicSize = 5f;
        var ctrl = go.AddComponent<PaintCameraCtrl>();
        host.Step();
        Assert.Equal(size, ctrl.initialSize, 4);
        var cam = go.GetComponent<Tintaro.Engine.Rendering.Camera>()!;
        // Half the screen height spans the orthographic size, so at 1080 × 1920 a length of 100 px
        // is 5 / 960 × 100, about 0.52 units. Without a camera the answer is 0.
        Assert.Equal(size / (h * 0.5f) * 100f, PaintDragCtrl.ScreenSizeToWorldSize(100f, cam, new Vector3(0, 0, 3)), 4);
        Assert.Equal(0f, PaintDragCtrl.ScreenSizeToWorldSize(100f, null, 0f));
    }

    [Fact]
    public void MultiTouchIsOnOnlyInTheColouringScene()
    {
        using var host = new Tintaro.Engine.Hosting.HeadlessHost();
        // Both scenes are registered empty, so the switch can depend only on which scene is
        // loaded, and returning to Main proves that it is turned off again.
        SceneManager.Register("Game", _ => { });
        SceneManager.Register("Main", _ => { });
        SceneManager.LoadScene("Main");
        host.Step(5);
        Assert.False(Input.MultiTouchEnabled);
        SceneManager.LoadScene("Game");
        host.Step(5);
        Assert.True(Input.MultiTouchEnabled);
        SceneManager.LoadScene("Main");
        host.Step(5);
        Assert.False(Input.MultiTouchEnabled);
    }
}
