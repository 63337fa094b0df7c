/*
 * Tests how a ScrollRect moves its content under drags, releases, wheel turns and direct writes of
 * position or speed. Each test makes a HeadlessHost, then a canvas and a scroll view, usually
 * through Vertical or Nested, and plays input through a UIPointer. Expected positions follow from
 * the finger's travel in canvas units and from the scroll range, which is the content's length
 * less the view's. Drags made with release: false are checked while the finger is still down,
 * before any coasting or spring-back can change the result.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIScrollTests
{
    // The 800×600 test canvas has scale 1: canvas (x, y) is screen (x, 600 - y).
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    /// <summary>A 400×400 view at canvas (100, 100) over a 400 × <paramref name="length"/> vertical content.</summary>
    private static (ScrollRect Scroll, RectTransform Content) Vertical(float length = 1000, MovementType movement = MovementType.Elastic)
    {
        var canvas = Canvas800x600();
        // The scroll range is length - 400, so 600 by default. The content's anchored y runs from
        // 0 at the top to that value at the far end.
        var (scroll, content) = ScrollKit.Create(canvas.Transform, "View", 100, 100, 400, 400, new Vector2(400, length), horizontal: false, vertical: true);
        scroll.MovementType = movement;
        return (scroll, content);
    }

    [Fact]
    public void The_content_follows_the_finger_and_the_value_changes_are_reported()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical();
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        var pointer = new UIPointer(host);

        pointer.Drag(Screen(300, 150), Screen(300, 330), steps: 6, release: false);
        // The finger rises from canvas 150 to 330, and the content rises by the same 180.
        Near(180f, content.AnchoredPosition.Y, what: "after dragging up 180");
        Assert.True(scroll.IsDragging);
        pointer.MoveTo(Screen(330, 280));
        // Measured from where the finger went down: 280 - 150 = 130. The 30 sideways is dropped
        // because the view scrolls only vertically.
        Near(new Vector2(0, 130), content.AnchoredPosition, what: "vertical only, back down 50");
        Assert.NotEmpty(values);
        // The value is 1 at the top and 0 at the far end, so 130 of a range of 600 gives about
        // 0.783.
        Near(1f - 130f / 600f, values[^1].Y, what: "normalised position");
        pointer.Up();
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void On_a_scaled_canvas_the_content_moves_in_canvas_units()
    {
        using var host = new HeadlessHost();
        // Set before the canvas is created; 576 / 768 and 1026 / 1368 both give 0.75, so the scale
        // is the same by width or height.
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Scaled"); // 768 × 1368 reference on a 576-wide screen: 0.75 px a unit
        var (_, content) = ScrollKit.Create(canvas.Transform, "View", 100, 100, 400, 800, new Vector2(400, 3000), horizontal: false, vertical: true);
        var pointer = new UIPointer(host);

        var from = UIPointer.ScreenOfCanvasPoint(canvas, new Vector2(300, 300));
        var to = UIPointer.ScreenOfCanvasPoint(canvas, new Vector2(300, 700));
        // Checks the set-up first: with a scale of 1 the content check below could not tell pixels
        // from units. Screen y grows downward, so the higher point has the smaller y.
        Near(300f, from.Y - to.Y, what: "400 units are 300 pixels");
        pointer.Drag(from, to, steps: 4, release: false);
        Near(400f, content.AnchoredPosition.Y, tolerance: 1e-2f, what: "the content kept up with the finger");
        pointer.Up();
    }

    [Fact]
    public void A_release_coasts_slowing_by_the_deceleration_rate_each_second_and_stops()
    {
        using var host = new HeadlessHost();
        // The content is long enough that the coasting ends well before the edge, where other
        // rules would take over.
        var (scroll, content) = Vertical(length: 100000);
        var pointer = new UIPointer(host);

        pointer.Drag(Screen(300, 150), Screen(300, 450), steps: 5); // 60 px a frame: 3600 units/s
        var v0 = scroll.Velocity.Y;
        // The upper bound is the finger's own speed. The lower one leaves room for a release speed
        // below it.
        Assert.InRange(v0, 1500f, 3600f);
        var y0 = content.AnchoredPosition.Y;

        host.Step(60); // one second
        // The expected speed is v0 times 0.135 after one second, within 2 per cent.
        Near(v0 * 0.135f, scroll.Velocity.Y, tolerance: v0 * 0.135f * 0.02f, what: "speed after a second");
        var travelled = content.AnchoredPosition.Y - y0;
        // The distance is the integral of v0 · rate^t over the second: v0 (rate - 1) / ln(rate).
        Near(v0 * (0.135f - 1f) / MathF.Log(0.135f), travelled, tolerance: travelled * 0.03f, what: "distance in a second");

        host.StepSeconds(5);
        // Decay alone would leave about 0.02 units a second after six seconds from 3600, so an
        // exact zero requires a cut-off at low speed.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var resting = content.AnchoredPosition;
        host.Step(10);
        Assert.Equal(resting, content.AnchoredPosition);

        // Speed set from code must be cancelled by StopMovement before a frame can use it, so the
        // content stays exactly where it rested.
        scroll.Velocity = new Vector2(0, 1000);
        scroll.StopMovement();
        host.Step(5);
        Assert.Equal(resting, content.AnchoredPosition);
    }

    [Theory]
    [InlineData(0, true)]     // lifted while moving: coasts
    [InlineData(3, true)]     // a pause of three frames (50 ms) is part of the gesture
    [InlineData(6, false)]    // held still for 100 ms: stays where it was let go
    [InlineData(30, false)]
    public void A_finger_held_still_before_it_lifts_does_not_fling(int stillFrames, bool coasts)
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical(length: 100000);
        var pointer = new UIPointer(host);

        pointer.Drag(Screen(300, 150), Screen(300, 450), steps: 5, release: false);
        // The finger stays down during these frames, so they count as a pause within the gesture.
        host.Step(stillFrames);
        pointer.Up();
        var released = content.AnchoredPosition.Y;
        host.Step(30);
        var drift = content.AnchoredPosition.Y - released;
        if (coasts) Assert.True(drift > 100f, $"drifted only {drift} after the release");
        else
        {
            // Exact on purpose: after a long enough pause not even a small drift is accepted.
            Assert.Equal(0f, drift);
            Assert.Equal(Vector2.Zero, scroll.Velocity);
        }
    }

    [Fact]
    public void A_slow_drag_with_still_frames_between_moves_still_coasts()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical(length: 100000);
        var pointer = new UIPointer(host);

        // Input that comes every other frame (a 30 Hz touch screen on a 60 Hz loop).
        pointer.Down(Screen(300, 150));
        // Each round moves 30 units over two frames, about 900 units a second. The extra Step is
        // the frame without a move, and the last one comes right before the release, so a speed
        // taken from that frame alone would be zero.
        for (var i = 1; i <= 10; i++)
        {
            pointer.MoveTo(Screen(300, 150 + 30 * i));
            host.Step();
        }
        pointer.Up();
        Assert.True(scroll.Velocity.Y > 300f, $"velocity {scroll.Velocity.Y} on release");
        var released = content.AnchoredPosition.Y;
        host.Step(10);
        Assert.True(content.AnchoredPosition.Y > released + 50f, "the list should coast");
    }

    [Fact]
    public void Pulled_past_the_edge_an_elastic_view_resists_and_springs_back_to_the_edge()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical();
        var pointer = new UIPointer(host);

        pointer.Drag(Screen(300, 400), Screen(300, 200), steps: 4, release: false); // pull the top down 200
        // Negative because the content is pulled below its resting place at the top. This line
        // compares with the view's own RubberDelta, while the next pins the number, so a change to
        // the formula is noticed.
        Near(-ScrollRect.RubberDelta(200, 400), content.AnchoredPosition.Y, what: "rubber band");
        Near(-86.27f, content.AnchoredPosition.Y, tolerance: 0.01f);
        pointer.Up();
        host.StepSeconds(1.5f);
        Near(0f, content.AnchoredPosition.Y, what: "back at the top");
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Thrown past the far end, it comes back to the far end.
        pointer.Drag(Screen(300, 150), Screen(300, 450), steps: 3, release: false);
        for (var i = 0; i < 4; i++) pointer.MoveTo(Screen(300, 450 + 0.01f)); // hold still: no speed left
        // Written while the finger is still down, 150 past the end at 600. The release then has to
        // spring back to 600, the nearer edge, and not to 0.
        content.AnchoredPosition = new Vector2(0, 750);                          // as if thrown past 600
        pointer.Up();
        host.StepSeconds(1.5f);
        Near(600f, content.AnchoredPosition.Y, what: "back at the far end");
    }

    [Fact]
    public void A_clamped_view_never_passes_its_edges()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical(movement: MovementType.Clamped);
        var pointer = new UIPointer(host);
        var seen = new List<float>();
        // Records the position at each reported change, so an overshoot lasting a single frame is
        // caught as well as a wrong resting place.
        scroll.OnValueChanged.AddListener(_ => seen.Add(content.AnchoredPosition.Y));

        // Pulls the content down while it is already at the top; a clamped view must not move at
        // all.
        pointer.Drag(Screen(300, 400), Screen(300, 150), steps: 5);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // One throw drags 360 of the 600 and coasts on; the second makes sure that the far edge is
        // met at speed.
        pointer.Drag(Screen(300, 120), Screen(300, 480), steps: 3);   // a fast throw toward the far end
        host.StepSeconds(3);
        pointer.Drag(Screen(300, 120), Screen(300, 480), steps: 3);
        host.StepSeconds(3);
        Near(600f, content.AnchoredPosition.Y, what: "at the far end");
        // The small excess over 600 allows for float rounding.
        Assert.All(seen, y => Assert.InRange(y, 0f, 600.001f));
    }

    /// <summary>
    /// The range is 800 across and 600 down. Across, x = -800 · nx; down, y = 600 · (1 - ny),
    /// because ny is 1 at the top. So (0.25, 0.75) gives (-200, 150).
    /// </summary>
    [Theory]
    // normalised (x, y) set → anchored position of a 1200 × 1000 content in a 400 × 400 view
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 600f)]
    [InlineData(1f, 0.5f, -800f, 300f)]
    [InlineData(0.25f, 0.75f, -200f, 150f)]
    public void Normalized_position_maps_to_the_scroll_range_and_back(float nx, float ny, float x, float y)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var (scroll, content) = ScrollKit.Create(canvas.Transform, "View", 100, 100, 400, 400, new Vector2(1200, 1000), true, true);

        scroll.NormalizedPosition = new Vector2(nx, ny);
        Near(new Vector2(x, y), content.AnchoredPosition);
        Near(new Vector2(nx, ny), scroll.NormalizedPosition);

        // Now the other way round: the position is written directly and each axis is read through
        // its own property.
        content.AnchoredPosition = new Vector2(x, y);
        Near(nx, scroll.HorizontalNormalizedPosition);
        Near(ny, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_content_smaller_than_the_view_has_nowhere_to_go()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical(length: 300);
        // With 300 of content in a view of 400 there is no range, so asking for the far end must
        // leave the content in place.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(0f, content.AnchoredPosition.Y); // it stays at the top, where its pivot puts it
        var pointer = new UIPointer(host);
        // An elastic view may give way during the drag, so the position is checked only once the
        // spring has had time to finish.
        pointer.Drag(Screen(300, 150), Screen(300, 300), steps: 3);
        host.StepSeconds(1.5f);
        Near(0f, content.AnchoredPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_wheel_turned_away_moves_toward_the_start()
    {
        using var host = new HeadlessHost();
        var (scroll, content) = Vertical();
        content.AnchoredPosition = new Vector2(0, 300);
        var pointer = new UIPointer(host);

        pointer.Wheel(Screen(300, 300), 1);
        Assert.Equal(300f - scroll.ScrollSensitivity, content.AnchoredPosition.Y);
        // Counts from where the first turn left it: 300 - s + 2s = 300 + s, where s is the
        // sensitivity.
        pointer.Wheel(Screen(300, 300), -2);
        Assert.Equal(300f + scroll.ScrollSensitivity, content.AnchoredPosition.Y);

        // A row takes the vertical wheel too: away from the user is toward its left end.
        var canvas = content.RootCanvas!;
        // The row spans canvas x 550 to 750, clear of the first view, which ends at 500, so the
        // wheel at (600, 150) reaches only the row.
        var (row, rowContent) = ScrollKit.Create(canvas.Transform, "Row", 550, 100, 200, 100, new Vector2(1000, 100), horizontal: true, vertical: false);
        rowContent.AnchoredPosition = new Vector2(-300, 0);
        pointer.Wheel(Screen(600, 150), 1);
        Assert.Equal(-300f + row.ScrollSensitivity, rowContent.AnchoredPosition.X);
    }

    /// <summary>A vertical list whose first row is a horizontal strip with a button on it.</summary>
    private static (ScrollRect Outer, RectTransform OuterContent, ScrollRect Inner, RectTransform InnerContent, EventRecorder Button) Nested()
    {
        var canvas = Canvas800x600();
        var (outer, outerContent) = ScrollKit.Create(canvas.Transform, "Outer", 100, 100, 400, 400, new Vector2(400, 2000), horizontal: false, vertical: true);
        var (inner, innerContent) = ScrollKit.Create(outerContent, "Inner", 0, 0, 400, 200, new Vector2(2000, 200), horizontal: true, vertical: false);
        // Replaces the placement given at creation, so the strip covers canvas y 300 to 500.
        inner.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(400, 200); // the top 200 of the outer view
        var button = UIBuilder.CreateImage(innerContent, "Button", Color.White);
        // Covers the first 400 units of the strip, so a press there lands on the button and the
        // drag has to find its way to a scroll view.
        button.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(0, 0).WithSize(400, 200);
        var rec = button.GameObject.AddComponent<EventRecorder>();
        return (outer, outerContent, inner, innerContent, rec);
    }

    [Fact]
    public void A_vertical_drag_that_starts_on_a_horizontal_strip_scrolls_the_list()
    {
        using var host = new HeadlessHost();
        var (outer, outerContent, inner, innerContent, button) = Nested();
        var pointer = new UIPointer(host);

        // Canvas (300, 400) is on the strip (the outer view spans y 100..500, the strip its top 200).
        pointer.Drag(Screen(300, 350), Screen(310, 450), steps: 5, release: false);
        Assert.True(outer.IsDragging);
        Assert.False(inner.IsDragging);
        Near(100f, outerContent.AnchoredPosition.Y, what: "outer follows");
        Assert.Equal(0f, innerContent.AnchoredPosition.X);
        // From the press this is 100 to the left and 70 up. The owner chosen at the start keeps
        // the drag, so the outer view follows to 70 and the strip stays at 0.
        pointer.MoveTo(Screen(200, 420));
        Near(70f, outerContent.AnchoredPosition.Y, what: "the rest of the drag stays with the outer view");
        Assert.Equal(0f, innerContent.AnchoredPosition.X);
        pointer.Up();
        Assert.False(outer.IsDragging);
        // The press began on the button, but once it has become a drag its release must not count
        // as a click.
        Assert.DoesNotContain("Button:click", button.Log);
    }

    [Fact]
    public void A_horizontal_drag_on_the_strip_scrolls_the_strip()
    {
        using var host = new HeadlessHost();
        var (outer, outerContent, inner, innerContent, button) = Nested();
        var pointer = new UIPointer(host);

        // Moves 150 to the left and only 10 up, so this time the strip takes the drag and the list
        // stays put.
        pointer.Drag(Screen(400, 400), Screen(250, 410), steps: 5, release: false);
        Assert.True(inner.IsDragging);
        Assert.False(outer.IsDragging);
        Near(-150f, innerContent.AnchoredPosition.X, what: "inner follows");
        Assert.Equal(0f, outerContent.AnchoredPosition.Y);
        pointer.Up();
        // The button still hears that the press has ended, so it is not left pressed, but it gets
        // no click.
        Assert.Contains("Button:up", button.Log);
        Assert.DoesNotContain("Button:click", button.Log);

        // A plain tap on the button still clicks.
        pointer.Click(Screen(300, 400));
        Assert.Contains("Button:click", button.Log);
    }
}
