/*
 * Runs the UI event system against recorder components under a HeadlessHost, with a simulated
 * mouse. A test builds one or more 800×600 canvases, places images that carry recorders through
 * Target, and then drives a UIPointer, whose moves, presses and releases each take one frame.
 * Recorders are given one shared list, so the asserts check the order of events across objects as
 * well as which events arrive. The list only grows, so a test clears it before each phase it wants
 * to judge alone. The last test skips the mouse and asks EventSystem for the raycast hits
 * directly.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIEventTests
{
    /// <summary>An image at a canvas position (bottom-left anchored, pivot bottom-left) with a recorder writing into <paramref name="log"/>.</summary>
    private static EventRecorder Target(Transform parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var image = UIBuilder.CreateImage(parent, name, Color.White);
        image.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(x, y).WithSize(w, h);
        var r = image.GameObject.AddComponent<EventRecorder>();
        // Replaces the recorder's own list, so that events of several targets interleave in one
        // log in the order they were delivered.
        r.Log = log;
        return r;
    }

    // The 800×600 test canvas has scale 1: canvas (x, y) is screen (x, 600 - y).
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    /// <summary>
    /// B covers canvas x 100..300 and y 100..200, so (150, 150) is inside and (500, 500) outside.
    /// The move takes its own frame before the press, and the up is given no position, so it
    /// happens where the pointer already is.
    /// </summary>
    [Fact]
    public void Press_and_release_give_enter_down_up_click_then_exit_when_the_mouse_leaves()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        var button = Target(canvas.Transform, "B", 100, 100, 200, 100, log);
        var pointer = new UIPointer(host);

        pointer.MoveTo(Screen(150, 150));
        pointer.Down(Screen(150, 150));
        pointer.Up();
        Assert.Equal(new[] { "B:enter", "B:down", "B:up", "B:click" }, log);
        // Last holds the data of the latest event, which is the click here; the log has just shown
        // that nothing followed it.
        Assert.Equal(1, button.Last!.ClickCount);
        Assert.Same(button.GameObject, button.Last.PointerCurrentRaycast.GameObject);

        log.Clear();
        pointer.MoveTo(Screen(500, 500));
        Assert.Equal(new[] { "B:exit" }, log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_object_that_got_the_press()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        Target(canvas.Transform, "A", 0, 0, 100, 100, log);
        Target(canvas.Transform, "B", 200, 0, 100, 100, log);
        var pointer = new UIPointer(host);

        // No move comes before this press, so A's enter and down both come from the same frame,
        // enter first.
        pointer.Down(Screen(50, 50));
        pointer.MoveTo(Screen(250, 50));
        pointer.Up();

        // The up goes to A (it took the press), no click anywhere; B only saw the pointer come over it.
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up" }, log);

        log.Clear();
        // The pointer was left over B by the first half, which is why the second log starts with
        // B:down and has no B:enter.
        pointer.Down(Screen(250, 50));
        pointer.MoveTo(Screen(50, 50));
        pointer.MoveTo(Screen(250, 50)); // back over B before letting go
        // The pointer travelled 200 pixels each way and the click still counts: neither target has
        // a drag handler, so there is no drag to cancel it. Only the object under the release
        // matters here.
        pointer.Up();
        Assert.Equal(new[] { "B:down", "B:exit", "A:enter", "A:exit", "B:enter", "B:up", "B:click" }, log);
    }

    /// <summary>
    /// Drag uses two steps, so the pointer is at half the distance after one frame and at the full
    /// distance after the next. With 10 it moves 5 pixels, then 10, and the drag begins in the
    /// second frame; with 9.9 it never begins.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]   // under the 10-pixel threshold: still a click, no drag
    [InlineData(9.9f, true)]
    [InlineData(10f, false)] // at the threshold the drag begins and the click is off
    [InlineData(40f, false)]
    public void Moving_past_the_drag_threshold_starts_a_drag_and_cancels_the_click(float distance, bool clicks)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var panel = UIBuilder.CreateImage(canvas.Transform, "Panel", Color.White);
        panel.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        var drags = panel.GameObject.AddComponent<DragRecorder>();
        var log = new List<string>();
        var button = Target(panel.Transform, "B", 100, 100, 200, 200, log);
        // The panel's drag events join B's log. B has no drag handler, so the potential drag goes
        // up to its parent, while the press stays with B and no Panel:down appears.
        drags.Log = log;
        var pointer = new UIPointer(host);

        pointer.Drag(Screen(150, 150), Screen(150 + distance, 150), steps: 2);

        // When the drag begins, B gets its up before Panel:begin, because the press is taken from
        // it in favour of another object. At distance 40 both steps are drag frames, but
        // DragRecorder folds repeated drags into one entry.
        var expected = clicks
            ? new[] { "B:enter", "B:down", "Panel:potential", "B:up", "B:click" }
            : new[] { "B:enter", "B:down", "Panel:potential", "B:up", "Panel:begin", "Panel:drag", "Panel:end" };
        Assert.Equal(expected, log);
        Assert.NotNull(button);
    }

    /// <summary>
    /// The card is both the pressed and the dragged object, so it keeps its press during the drag:
    /// up arrives only at the release, just before end. Contrast the threshold test, where the
    /// pressed child gets its up before the drag begins. Each of the four steps is 25 pixels, so
    /// the first one already passes the threshold.
    /// </summary>
    [Fact]
    public void A_drag_handler_that_also_takes_the_press_gets_no_click_after_dragging()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var card = UIBuilder.CreateImage(canvas.Transform, "Card", Color.White);
        card.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        var rec = card.GameObject.AddComponent<DragRecorder>();
        var pointer = new UIPointer(host);

        pointer.Drag(new Vector2(100, 100), new Vector2(200, 100), steps: 4);
        Assert.Equal(new[] { "Card:down", "Card:potential", "Card:begin", "Card:drag", "Card:up", "Card:end" }, rec.Log);
    }

    [Fact]
    public void Enter_and_exit_stop_at_the_deepest_object_both_sides_share()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        var parent = Target(canvas.Transform, "P", 0, 0, 400, 200, log);
        Target(parent.Transform, "A", 0, 0, 100, 100, log);
        Target(parent.Transform, "B", 200, 0, 100, 100, log);
        var pointer = new UIPointer(host);

        // Enter runs from the deepest object upwards, A before P, although only A is directly
        // under the pointer.
        pointer.MoveTo(Screen(50, 50));
        Assert.Equal(new[] { "A:enter", "P:enter" }, log);
        log.Clear();
        // A and B share P as their nearest common parent, so P gets neither an exit nor an enter
        // while the pointer crosses between its children.
        pointer.MoveTo(Screen(250, 50));
        Assert.Equal(new[] { "A:exit", "B:enter" }, log);
        log.Clear();
        pointer.MoveTo(Screen(350, 150)); // on P only
        Assert.Equal(new[] { "B:exit" }, log);
        log.Clear();
        pointer.MoveTo(Screen(700, 500));
        Assert.Equal(new[] { "P:exit" }, log);
    }

    [Fact]
    public void Events_go_to_the_topmost_canvas_and_canvas_groups_are_respected()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var back = Canvas800x600("Back", sortingOrder: 0);
        Target(back.Transform, "Back", 0, 0, 800, 600, log);
        var front = Canvas800x600("Front", sortingOrder: 3);
        // The group sits on the front canvas object and so governs the Front image below it.
        var group = front.GameObject.AddComponent<CanvasGroup>();
        Target(front.Transform, "Front", 100, 100, 200, 200, log);
        var pointer = new UIPointer(host);
        var at = Screen(150, 150);

        // Clicks at the shared point and returns only the click entries, since enter and exit also
        // change as canvases and groups are switched. An empty string means that nobody got the
        // click.
        string Clicks()
        {
            log.Clear();
            pointer.Click(at);
            return string.Join(",", log.Where(l => l.EndsWith(":click")));
        }

        Assert.Equal("Front:click", Clicks());
        Assert.True(EventSystem.IsPointerOverUI());

        group.BlocksRaycasts = false; // the front lets the pointer through
        Assert.Equal("Back:click", Clicks());

        group.BlocksRaycasts = true;
        group.Interactable = false; // still hit, but takes nothing: the back does not get it either
        Assert.Equal("", Clicks());
        Assert.True(EventSystem.IsPointerOverUI());

        group.Interactable = true;
        // A disabled canvas drops out of raycasting despite its higher sorting order, so the back
        // canvas is hit again.
        front.Enabled = false;
        Assert.Equal("Back:click", Clicks());
    }

    [Fact]
    public void Handlers_are_found_on_parents_and_disabled_or_inactive_ones_are_skipped()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        var card = UIBuilder.CreateRect(canvas.Transform, "Card").WithAnchor(AnchorPreset.StretchAll);
        var cardRec = card.GameObject.AddComponent<EventRecorder>();
        cardRec.Log = log;
        var icon = UIBuilder.CreateImage(card, "Icon", Color.White); // a raycast target without handlers
        icon.RectTransform.WithSize(100, 100);
        var iconRec = icon.GameObject.AddComponent<EventRecorder>();
        iconRec.Log = log;
        // Disabling the recorder leaves the image itself a raycast target: the icon is still hit,
        // and the search for a handler moves on to the card.
        iconRec.Enabled = false;
        var pointer = new UIPointer(host);

        pointer.Click(UIPointer.ScreenOf(icon.RectTransform));
        Assert.Contains("Card:click", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Icon:"));
        // The press raycast names the object that was hit, the icon, even though the card is the
        // one handling the event.
        Assert.Same(icon.GameObject, cardRec.Last!.PointerPressRaycast.GameObject);

        log.Clear();
        // With the icon's recorder enabled, the nearest handler takes the click and the card no
        // longer gets one.
        iconRec.Enabled = true;
        pointer.Click(UIPointer.ScreenOf(icon.RectTransform));
        Assert.Contains("Icon:click", log);
        Assert.DoesNotContain("Card:click", log);

        log.Clear();
        icon.GameObject.SetActive(false); // nothing under the point any more: the card has no graphic
        pointer.Click(new Vector2(400, 300));
        Assert.DoesNotContain(log, l => l.EndsWith(":click"));
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Each_finger_has_its_own_press()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        Target(canvas.Transform, "Left", 300, 250, 100, 100, log);  // canvas x 300..400
        Target(canvas.Transform, "Right", 400, 250, 100, 100, log); // canvas x 400..500
        var pointer = new UIPointer(host);

        // Ctrl + drag adds finger 1 mirrored around the press point.
        pointer.Device.KeyDown(Key.LeftControl);
        pointer.Down(Screen(400, 300));
        // The mirror point is 2 × 400 - 450 = 350. EventRecorder adds the pointer id to a click
        // unless it is 0, so finger 1 logs click1 and finger 0 plain click.
        pointer.MoveTo(Screen(450, 300));  // finger 1 lands at canvas (350, 300), on Left
        Assert.True(EventSystem.IsPointerOverUI(1));
        Assert.Equal(2, Input.TouchCount);
        pointer.Up();

        Assert.Contains("Left:click1", log);
        Assert.Contains("Right:click", log); // finger 0 pressed at x 400 (Right's left edge) and released on Right
        Assert.True(EventSystem.IsPointerOverUI(1)); // in its last frame the lifted finger still reports where it was
        host.Step();
        Assert.False(EventSystem.IsPointerOverUI(1));
    }

    [Fact]
    public void The_wheel_reaches_scroll_handlers_and_its_pinch_fingers_press_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var panel = UIBuilder.CreateImage(canvas.Transform, "Panel", Color.White);
        panel.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        var rec = panel.GameObject.AddComponent<DragRecorder>();
        var pointer = new UIPointer(host);

        // The recorder would log a down or a potential drag if the two wheel touches acted as
        // presses, so a log with only the scroll proves that they do not.
        pointer.Wheel(new Vector2(400, 300), 2);
        Assert.True(Input.TouchCount == 2 && Input.TouchesFromWheel);
        Assert.Equal(new[] { "Panel:scroll" }, rec.Log);
        Assert.Equal(new Vector2(0, 2), rec.LastScroll);
        host.Step(10); // the pinch plays out and lifts
        Assert.Equal(new[] { "Panel:scroll" }, rec.Log);
    }

    [Fact]
    public void Two_quick_presses_count_as_a_double_click()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        var b = Target(canvas.Transform, "B", 0, 0, 200, 200, log);
        var pointer = new UIPointer(host);

        // Each click takes two frames, so the second follows closely enough to raise the count to
        // 2. Half a simulated second of waiting then starts the count again at 1.
        pointer.Click(Screen(50, 50));
        pointer.Click(Screen(50, 50));
        Assert.Equal(2, b.Last!.ClickCount);
        host.StepSeconds(0.5f);
        pointer.Click(Screen(50, 50));
        Assert.Equal(1, b.Last!.ClickCount);
    }

    [Fact]
    public void Switching_events_off_or_locking_lets_a_held_press_go_without_a_click()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        Target(canvas.Transform, "B", 0, 0, 800, 600, log);
        var pointer = new UIPointer(host);

        pointer.Down(new Vector2(400, 300));
        var token = EventSystem.Lock();
        host.Step();
        pointer.Up();
        // The held press ends with up and exit but no click, although the release is over B, which
        // fills the canvas.
        Assert.Equal(new[] { "B:enter", "B:down", "B:up", "B:exit" }, log);
        Assert.True(EventSystem.IsPointerOverUI()); // still answered while locked

        log.Clear();
        pointer.Click(new Vector2(400, 300));
        Assert.Empty(log);
        token.Dispose();
        // Disposing the token twice must lower the lock count only once; the count is expected to
        // be 0, not -1.
        token.Dispose(); // once only
        Assert.Equal(0, EventSystem.LockCount);

        EventSystem.Enabled = false;
        pointer.Click(new Vector2(400, 300));
        Assert.Empty(log);
        EventSystem.Enabled = true;
        pointer.Click(new Vector2(400, 300));
        Assert.Contains("B:click", log);
    }

    [Fact]
    public void Pressing_something_else_takes_the_selection_away()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        var a = Target(canvas.Transform, "A", 0, 0, 100, 100, log);
        Target(canvas.Transform, "B", 200, 0, 100, 100, log);
        var pointer = new UIPointer(host);

        // Selecting from code delivers the select event at once, without a frame in between.
        EventSystem.Current.SetSelectedGameObject(a.GameObject);
        Assert.Equal(new[] { "A:select" }, log);
        pointer.Click(Screen(50, 50)); // pressing the selected object keeps it
        Assert.Same(a.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        log.Clear();
        pointer.Down(Screen(250, 50));
        // The old selection is dropped before the new object gets its down. B has a select handler
        // too, yet the press does not select it: the selection ends up null.
        Assert.Equal(new[] { "A:exit", "B:enter", "A:deselect", "B:down" }, log);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void Raycast_all_passes_through_for_callers_that_look_below()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var log = new List<string>();
        Target(canvas.Transform, "Low", 0, 0, 400, 400, log);
        Target(canvas.Transform, "High", 0, 0, 200, 200, log);
        var hits = new List<RaycastResult>();
        // The caller supplies the list and gets every target at the point, topmost first. High was
        // created after Low under the same parent, so it lies above it.
        EventSystem.RaycastAll(Screen(100, 100), hits);
        Assert.Equal(new[] { "High", "Low" }, hits.Select(h => h.GameObject.Name));
    }
}
