/*
 * Plays short scripts of pointer, key and wheel steps into a CanvasRig and checks which gestures
 * come out. TracesAreToldApart splits a script at the semicolons, applies a step to the simulated
 * input and runs a frame; taps and long presses arrive as events, while drags, glides and pinches
 * are worked out by comparing the canvas before and after that frame. The remaining tests step by
 * hand to check the tap position, the slowing of a glide and frozen gestures.
 */
using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring.Screens;

/// <summary>
/// Recorded pointer traces played through the engine's input into the canvas, one frame of 1/60 s per step, and the
/// gestures the canvas made of them, in order: "drag" (the picture followed the pointer), "tap", "long" (long press),
/// "swipe" (a glide started), "pinch" (the zoom changed).
/// </summary>
public sealed class GestureTraceTests : FrameworkTest
{
    // Steps: "d x y" press, "m x y" move, "u" release, "w n" n more frames, "s n" wheel notches, "c" Ctrl down, "-c" Ctrl up.
    // Every step but "w" is followed by one frame.
    public static TheoryData<string, string, string> Traces() => new()
    {
        { "a click", "d 288 513; w 2; u; w 2", "tap" },
        { "a press and release in one frame", "d 288 513; u; w 3", "tap" },
        { "released 49 px away is still a tap", "d 288 513; w 1; m 337 513; w 1; u; w 1", "drag,tap" },
        { "released 50 px away quickly glides", "d 288 513; w 1; m 338 513; w 1; u; w 1", "drag,swipe" },
        { "60 px in 0.15 s glides", "d 200 513; w 6; m 230 513; w 1; m 260 513; u; w 1", "drag,swipe" },
        { "60 px in 0.22 s only drags", "d 200 513; w 10; m 230 513; w 1; m 260 513; u; w 1", "drag" },
        { "held still 0.8 s: one long press, then the release taps", "d 288 513; w 60; u; w 1", "long,tap" },
        { "held 0.7 s is no long press", "d 288 513; w 41; u; w 1", "tap" },
        { "a 7 px move neither drags nor cancels the long press", "d 288 513; m 295 513; w 60; u; w 1", "long,tap" },
        { "an 8 px move drags and cancels the long press", "d 288 513; m 296 513; w 60; u; w 1", "drag,tap" },
        { "a slow drag across the screen", "d 100 500; w 20; m 150 500; w 10; m 200 500; w 10; m 250 500; w 10; m 300 500; w 20; u; w 2", "drag" },
        { "the wheel pinches", "s 2; w 10", "pinch" },
        { "Ctrl + drag pinches without a tap", "c; d 288 513; m 300 513; m 340 513; m 380 513; u; -c; w 2", "pinch" },
        { "a second finger during a drag ends it without a tap", "d 288 513; m 300 513; c; m 320 513; m 350 513; m 380 513; u; -c; w 2", "drag,pinch" },
    };

    /// <summary>
    /// The rows sit close to the limits. A release 49 px from the press (337 - 288) taps and one at
    /// 50 px does not; 60 px glides when made in 9 frames (0.15 s) but not in 13 (0.22 s). A move
    /// counts above 49 px², so 7 px is dropped and 8 px (64) drags.
    /// </summary>
    [Theory]
    [MemberData(nameof(Traces))]
    public void TracesAreToldApart(string what, string trace, string expected)
    {
        using var rig = new CanvasRig(configure: d => d.scaleMin = 0.5f); // room to zoom either way
        var seen = new List<string>();
        // Repeats of a drag, swipe or pinch fold into the first, as they can be noted frame after
        // frame. Taps and long presses are kept each time, so one reported twice fails the
        // comparison.
        void Note(string g) { if (!seen.Contains(g) || g is "tap" or "long") seen.Add(g); }
        rig.Drag.onPressUp += _ => Note("tap");
        rig.Drag.onLongPressDown += _ => Note("long");
        var startZoom = rig.Drag.Zoom;

        void Frame()
        {
            // Taken before the step because the frame itself changes these: a release clears the
            // down state and may start a glide.
            var before = rig.Position;
            var wasDown = rig.Drag.IsDown;
            var wasGliding = rig.Drag.IsGliding;
            rig.Host.Step();
            // Zoom is tested first since zooming can also shift the picture, which would otherwise
            // pass for a drag. Movement of a glide already under way is left out for the same
            // reason.
            if (rig.Drag.Zoom != startZoom) Note("pinch");
            else if (rig.Position != before && (wasDown || rig.Drag.IsDown) && !wasGliding) Note("drag");
            // Notes only the frame in which a glide begins, not its coasting.
            if (rig.Drag.IsGliding && !wasGliding) Note("swipe");
        }

        foreach (var raw in trace.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var p = raw.Split(' ');
            // Read only by the steps that carry numbers, so "u" or "c" never reaches a missing
            // part. The invariant culture keeps parsing independent of the machine's settings.
            float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
            switch (p[0])
            {
                case "d": rig.Input.PointerDown(F(1), F(2)); break;
                case "m": rig.Input.MoveTo(F(1), F(2)); break;
                case "u": rig.Input.PointerUp(); break;
                case "s": rig.Input.Scroll(F(1)); break;
                case "c": rig.Input.KeyDown(Key.LeftControl); break;
                case "-c": rig.Input.KeyUp(Key.LeftControl); break;
                case "w":
                    for (var i = 0; i < (int)F(1); i++) Frame();
                    // Skips the frame after the switch, so "w 2" runs exactly 2 frames and "d 288
                    // 513; w 2; u" runs 4.
                    continue;
                // A mistyped step stops the test instead of passing as an idle frame.
                default: throw new ArgumentException($"unknown step '{raw}' in {what}");
            }
            Frame();
        }
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Fact]
    public void TheTapReportsWhereThePointerWasReleased()
    {
        using var rig = new CanvasRig();
        var taps = new List<Vector2>();
        rig.Drag.onPressUp += taps.Add;
        rig.Input.PointerDown(100, 200);
        rig.Host.Step();
        // About 32 px from the press, within the 50 px of a tap, yet far enough to tell the
        // release point from the press point.
        rig.Input.MoveTo(130, 210);
        rig.Host.Step();
        rig.Input.PointerUp();
        rig.Host.Step();
        Assert.Equal(new[] { new Vector2(130, 210) }, taps);
    }

    [Fact]
    public void AGlideCoastsSlowsAndStopsInsideTheBounds()
    {
        using var rig = new CanvasRig();
        rig.Input.PointerDown(200, 513);
        rig.Host.Step();
        // 60 px in a single frame is both long and quick enough to start a glide on release.
        rig.Input.MoveTo(260, 513);
        rig.Host.Step();
        rig.Input.PointerUp();
        rig.Host.Step();
        Assert.True(rig.Drag.IsGliding);
        var atRelease = rig.Position.X;
        var speed = rig.Drag.GlideSpeed;
        rig.Host.Step();
        Assert.True(rig.Position.X > atRelease, "the glide did not move the picture on");
        Assert.True(rig.Drag.GlideSpeed < speed, "the glide did not slow down");
        // Gives up after 600 frames, or 10 s, so an endless glide fails rather than hangs. The 3
        // checked next is the bound of the square picture at zoom 1.
        Assert.True(rig.Host.StepUntil(() => !rig.Drag.IsGliding, 600), "the glide never stopped");
        Assert.InRange(rig.Position.X, 0f, 3f);
    }

    [Fact]
    public void APressStopsAGlideAndFrozenGesturesDoNothing()
    {
        using var rig = new CanvasRig();
        rig.Input.PointerDown(200, 513);
        rig.Host.Step();
        rig.Input.MoveTo(260, 513);
        rig.Host.Step();
        rig.Input.PointerUp();
        rig.Host.Step();
        Assert.True(rig.Drag.IsGliding);
        rig.Input.PointerDown(260, 513);
        rig.Host.Step();
        Assert.False(rig.Drag.IsGliding);
        // Ends this press before the tap handler is attached, so its release is not counted below.
        rig.Input.PointerUp();
        rig.Host.Step();

        // From here a drag, a hold of a second and the wheel are tried in turn, and none may move,
        // zoom or tap.
        rig.Drag.m_isCanMove = false;
        var taps = 0;
        rig.Drag.onPressUp += _ => taps++;
        var before = rig.Position;
        rig.Input.PointerDown(288, 513);
        rig.Host.Step();
        rig.Input.MoveTo(388, 600);
        rig.Host.Step(60);
        rig.Input.PointerUp();
        rig.Host.Step();
        rig.Input.Scroll(3);
        rig.Host.Step(10);
        Assert.Equal(0, taps);
        Assert.Equal(before, rig.Position);
        Assert.Equal(1f, rig.Drag.Zoom);
    }
}
