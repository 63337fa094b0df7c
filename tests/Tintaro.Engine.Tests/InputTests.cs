/*
 * Checks how simulated mouse, wheel and keyboard events become touches, button states and typed
 * text, one frame at a time. Events given to SimulatedInput only show in Input after the next
 * host.Step(), so the tests alternate between feeding events and stepping, and the number of steps
 * is part of what they assert. Input is static: each test opens a new HeadlessHost and then
 * installs its source, in that order, because a new host starts with no source.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class InputTests
{
    private static Touch[] Touches()
    {
        var t = new Touch[Input.TouchCount];
        for (var i = 0; i < t.Length; i++) t[i] = Input.GetTouch(i);
        return t;
    }

    /// <summary>
    /// Joins the current touches as finger:phase pairs, such as "0:Moved,1:Began", and gives an
    /// empty string when there are none. One comparison thus checks count, order and phases
    /// together.
    /// </summary>
    private static string Phases() => string.Join(",", Touches().Select(t => $"{t.FingerId}:{t.Phase}"));

    [Fact]
    public void MouseIsTouchZeroThroughPressMoveHoldRelease()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();

        input.PointerDown(100, 200);
        host.Step();
        var t = Input.GetTouch(0);
        Assert.Equal((1, 0, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), (Input.TouchCount, t.FingerId, t.Phase, t.Position, t.DeltaPosition));
        Assert.True(Input.GetMouseButtonDown(0));

        input.MoveTo(130, 190);
        host.Step();
        t = Input.GetTouch(0);
        // The delta is measured from the previous frame, (130,190) - (100,200) = (30,-10), while
        // StartPosition keeps the place of the press.
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 190), new Vector2(30, -10), new Vector2(100, 200)), (t.Phase, t.Position, t.DeltaPosition, t.StartPosition));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        // A step without new events turns the held touch Stationary and clears its delta.
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);

        // The release carries its own position, so the Ended touch reports (135,190) although no
        // separate move was sent.
        input.PointerUp(new Vector2(135, 190));
        host.Step();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Ended, new Vector2(135, 190)), (t.Phase, t.Position));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));

        // An ended touch stays readable for one frame. After that the count is 0 and index 0 is
        // out of range.
        host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void ClickInsideOneFrameStillBeginsAndEnds()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();

        input.Click(50, 60);
        host.Step();
        Assert.Equal("0:Began", Phases());
        // The button reports down and up in the same frame, while the touch needs two frames,
        // because a touch has a single phase per frame.
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0));

        host.Step();
        Assert.Equal("0:Ended", Phases());
        host.Step();
        Assert.Equal("", Phases());

        // Two clicks on consecutive frames: the second lands right after the first lifts.
        input.Click(50, 60);
        host.Step();
        // This click arrives while the first one's touch still has to end. Frame two therefore
        // shows the first Ended, and the second click plays out on frames three and four.
        input.Click(50, 60);
        host.Step();
        Assert.Equal("0:Ended", Phases());
        host.Step();
        Assert.Equal("0:Began", Phases());
        host.Step();
        Assert.Equal("0:Ended", Phases());

        // A click, then a press that is held: the click's touch ends before the held one begins.
        input.Click(50, 60);
        host.Step();
        input.PointerDown(70, 80);
        host.Step();
        Assert.Equal("0:Ended", Phases());
        host.Step();
        Assert.Equal("0:Began", Phases());
        Assert.Equal(new Vector2(70, 80), Input.GetTouch(0).Position);
        // The button is still down, so the touch goes on as Stationary and does not end as a click
        // would.
        host.Step();
        Assert.Equal("0:Stationary", Phases());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CtrlDragAddsAMirroredFingerOnlyWithMultiTouch(bool multiTouch)
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        Input.MultiTouchEnabled = multiTouch;

        input.KeyDown(Key.LeftControl);
        input.PointerDown(200, 300);
        host.Step();
        Assert.Equal("0:Began", Phases()); // no second finger on top of the first

        // Moving away from the press point brings in the second finger, mirrored through that
        // point: 2 × 200 - 240 = 160. The next move to (260,320) mirrors to (140,280), a delta of
        // (-20,-20).
        input.MoveTo(240, 300);
        host.Step();
        if (!multiTouch)
        {
            Assert.Equal("0:Moved", Phases());
        }
        else
        {
            Assert.Equal("0:Moved,1:Began", Phases());
            Assert.Equal(new Vector2(160, 300), Input.GetTouch(1).Position);

            input.MoveTo(260, 320);
            host.Step();
            Assert.Equal("0:Moved,1:Moved", Phases());
            Assert.Equal(new Vector2(140, 280), Input.GetTouch(1).Position);
            Assert.Equal(new Vector2(-20, -20), Input.GetTouch(1).DeltaPosition);

            input.KeyUp(Key.LeftControl); // the second finger lifts, the first stays
            host.Step();
            Assert.Equal("0:Stationary,1:Ended", Phases());
        }

        // In both cases only finger 0 is left by now, so the expected end is the same.
        input.PointerUp();
        host.Step();
        Assert.Equal("0:Ended", Phases());
    }

    [Fact]
    public void SwitchingMultiTouchOffCancelsTheSecondFinger()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        // The right Control key works like the left one used in the test above.
        input.KeyDown(Key.RightControl);
        input.PointerDown(200, 300);
        host.Step();
        input.MoveTo(230, 300);
        host.Step();
        Assert.Equal(2, Input.TouchCount);

        // The switch is noticed on the next step. The second finger is then Canceled, not Ended,
        // and the first keeps following the mouse.
        Input.MultiTouchEnabled = false;
        input.MoveTo(240, 300);
        host.Step();
        Assert.Equal("0:Moved,1:Canceled", Phases());
        host.Step();
        Assert.Equal("0:Stationary", Phases());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(3f)]
    public void WheelPlaysAPinchAroundTheCursor(float notches)
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        input.MoveTo(300, 400);
        input.Scroll(notches);

        var distances = new List<float>();
        var phases = new List<string>();
        // Ten frames are more than the pinch needs. The bound makes a pinch that never finishes
        // fail on the phase list instead of looping forever.
        for (var frame = 0; frame < 10; frame++)
        {
            host.Step();
            if (Input.TouchCount == 0) break;
            Assert.Equal(2, Input.TouchCount);
            var (a, b) = (Input.GetTouch(0), Input.GetTouch(1));
            Assert.Equal(new Vector2(300, 400), (a.Position + b.Position) / 2); // centred on the cursor
            distances.Add(Vector2.Distance(a.Position, b.Position));
            phases.Add($"{a.Phase}/{b.Phase}");
        }

        Assert.Equal(["Began/Began", "Moved/Moved", "Moved/Moved", "Moved/Moved", "Ended/Ended"], phases);
        Assert.Equal(Input.PinchStartDistance, distances[0]);
        // The sign of the notches sets the direction: the fingers end further apart for positive
        // values and closer together for negative ones, by PinchPerNotch for each notch.
        Assert.Equal(Input.PinchStartDistance + notches * Input.PinchPerNotch, distances[^1], 3);
        // Covers the three Moved frames, where the distance must change strictly in the scroll
        // direction. The Ended frame is left out, since it need not move any further.
        for (var i = 1; i < distances.Count - 1; i++)
            Assert.True(Math.Sign(distances[i] - distances[i - 1]) == Math.Sign(notches), $"frame {i}: {distances[i - 1]} → {distances[i]}");
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void WheelWithoutMultiTouchOnlyScrolls()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        Input.MultiTouchEnabled = false;
        input.Scroll(2);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
        // The scroll delta is reported even with no pinch, and lasts a single frame.
        Assert.Equal(new Vector2(0, 2), Input.MouseScrollDelta);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void PressDuringAWheelPinchEndsItAndLandsNextFrame()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        input.MoveTo(300, 400);
        input.Scroll(1);
        host.Step();
        Assert.Equal("0:Began,1:Began", Phases());

        // The pinch still holds fingers 0 and 1, so both must lift before the press can begin as
        // finger 0. The press is delayed by one frame, not lost, and keeps its own position.
        input.PointerDown(310, 410);
        host.Step();
        Assert.Equal("0:Ended,1:Ended", Phases());
        host.Step();
        Assert.Equal("0:Began", Phases());
        Assert.Equal(new Vector2(310, 410), Input.GetTouch(0).Position);
    }

    [Fact]
    public void EscapeIsDownOnlyInItsFrame()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();

        input.KeyDown(Key.Escape);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape) && Input.BackPressed && Input.GetKey(Key.Escape) && Input.AnyKeyDown);

        // After more frames with the key held, only GetKey remains true; the down and back flags
        // belong to the frame of the press.
        host.Step(3);
        Assert.False(Input.GetKeyDown(Key.Escape) || Input.BackPressed);
        Assert.True(Input.GetKey(Key.Escape));

        input.KeyUp(Key.Escape);
        host.Step();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
        host.Step();
        Assert.False(Input.GetKeyUp(Key.Escape));

        // Pressed and released between two frames: still one press.
        input.PressKey(Key.Escape);
        host.Step();
        Assert.True(Input.BackPressed);
        host.Step();
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void TypedTextLastsOneFrameWithBackspaceAndEnterAsControlCharacters()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();

        input.Type("café");
        host.Step();
        Assert.Equal("café", Input.InputString);
        host.Step();
        Assert.Equal("", Input.InputString);

        // Both keys fall in the same frame and appear in the order pressed, with Enter as a line
        // feed.
        input.PressKey(Key.Backspace);
        input.PressKey(Key.Enter);
        host.Step();
        Assert.Equal("\b\n", Input.InputString);
    }

    [Fact]
    public void CancelTouchesReportsCanceledAndIgnoresTheHeldButton()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        input.PointerDown(10, 10);
        host.Step();

        // Takes effect on the next step, where the touch reports Canceled for one frame and then
        // disappears.
        Input.CancelTouches();
        host.Step();
        Assert.Equal("0:Canceled", Phases());
        host.Step(2);
        Assert.Equal("", Phases()); // still held, but that press was taken away

        input.PointerUp();
        host.Step();
        Assert.Equal("", Phases());
        // Only a new press after the release starts a touch again.
        input.PointerDown(20, 20);
        host.Step();
        Assert.Equal("0:Began", Phases());
    }

    [Fact]
    public void ANewWorldForgetsTheSourceAndItsState()
    {
        // The first host is disposed at the end of this block with the button and key still held
        // and multi-touch off, so anything that leaked would show in the second host.
        using (var first = new HeadlessHost())
        {
            var input = SimulatedInput.Install();
            input.PointerDown(5, 5);
            input.KeyDown(Key.A);
            Input.MultiTouchEnabled = false;
            first.Step();
            Assert.Equal(1, Input.TouchCount);
        }
        using var host = new HeadlessHost();
        Assert.Null(Input.Source);
        Assert.True(Input.MultiTouchEnabled);
        // The step makes sure that old state does not come back once a frame is processed.
        host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.GetKey(Key.A));
        Assert.False(Input.GetMouseButton(0));
    }
}
