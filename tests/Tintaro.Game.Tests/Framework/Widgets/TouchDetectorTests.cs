/*
 * Feeds scripted touches to TouchDetector and compares the begin, stay and end callbacks, written
 * down as strings, with the expected sequence. Make swaps the detector's static sources for the
 * fields of this class, and Frame then replaces the touch list and runs one host frame. The
 * detector follows one finger at a time, and the tests pin down which one it picks and what
 * position each report carries.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Widgets;

public sealed class TouchDetectorTests : FrameworkTest
{
    private readonly List<Touch> _touches = new();
    private readonly HashSet<int> _overUi = new();
    private readonly List<string> _reports = new();

    /// <summary>
    /// The two static sources are set before CreateMain, so the detector reads scripted data from
    /// its first frame. The extra frame lets it start before any touch arrives.
    /// </summary>
    private TouchDetector Make(HeadlessHost host)
    {
        TouchDetector.Touches = () => _touches;
        TouchDetector.PointerOverUI = id => _overUi.Contains(id);
        TouchDetector.CreateMain();
        var d = TouchDetector.main!;
        d.onTouchBegin = i => _reports.Add($"begin {i.currentPoint.X} first={i.isFirstPoint}");
        d.onTouchStay = i => _reports.Add($"stay {i.currentPoint.X} moved={i.isMoved}");
        d.onTouchEnd = i => _reports.Add($"end {i.currentPoint.X} first={i.isFirstPoint}");
        host.Step();
        return d;
    }

    /// <summary>
    /// The list is cleared each time, so a finger not passed in is simply absent from that frame.
    /// Only x varies, which is enough to tell positions apart in the reports.
    /// </summary>
    private void Frame(HeadlessHost host, params (int finger, float x, TouchPhase phase)[] touches)
    {
        _touches.Clear();
        foreach (var (f, x, p) in touches) _touches.Add(new Touch(f, new Vector2(x, 100), Vector2.Zero, Vector2.Zero, p));
        host.Step();
    }

    [Fact]
    public void One_finger_is_followed_from_begin_through_stay_to_end()
    {
        using var host = new HeadlessHost();
        var d = Make(host);
        Frame(host, (0, 10, TouchPhase.Began));
        Frame(host, (0, 10.01f, TouchPhase.Stationary), (1, 50, TouchPhase.Began)); // a hair's move; another finger is ignored
        Frame(host, (0, 30, TouchPhase.Moved), (1, 55, TouchPhase.Moved));
        Frame(host, (0, 30, TouchPhase.Ended), (1, 55, TouchPhase.Moved));
        Frame(host);
        // The move of 0.01 updates the position but does not count as moved. Finger 1 gets no
        // report even after finger 0 ends, because its Began frame passed while finger 0 was
        // followed.
        Assert.Equal(new[] { "begin 10 first=True", "stay 10.01 moved=False", "stay 30 moved=True", "end 30 first=False" }, _reports);
        Assert.False(d.GetTouchInfo(out _));
    }

    [Fact]
    public void A_touch_on_the_ui_is_not_followed_while_a_second_finger_off_it_is()
    {
        using var host = new HeadlessHost();
        Make(host);
        _overUi.Add(0);
        Frame(host, (0, 10, TouchPhase.Began), (1, 70, TouchPhase.Began));
        Assert.Equal(new[] { "begin 70 first=True" }, _reports);
    }

    [Fact]
    public void A_touch_that_lifts_a_frame_later_ends_on_its_first_position_and_a_new_finger_begins_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        Make(host);
        Frame(host, (0, 10, TouchPhase.Began));
        // No stay came between, so the end carries the last recorded position, 10, and not 20. The
        // slot is free again in time for finger 1 to begin in this same frame.
        Frame(host, (0, 20, TouchPhase.Ended), (1, 90, TouchPhase.Began));
        Assert.Equal(new[] { "begin 10 first=True", "end 10 first=True", "begin 90 first=True" }, _reports);
    }

    [Fact]
    public void An_end_callback_that_forces_the_end_is_reported_once()
    {
        using var host = new HeadlessHost();
        var d = Make(host);
        var ends = 0;
        // The callback calls back into the detector. Tracking has to be given up before the
        // callback runs, or each end would raise another.
        d.onTouchEnd = _ => { ends++; d.ForceEndTouch(); };
        Frame(host, (0, 10, TouchPhase.Began));
        d.ForceEndTouch();
        Frame(host);
        Assert.Equal(1, ends);
        Assert.False(d.IsTracking);
    }
}
