/*
 * Checks the delayed click and toggle streams, which pass the first event and drop later ones
 * until an interval has gone by, half a second unless another is given. The click tests send
 * simulated taps at set times through Tap and count what reaches the subscriber, while the toggle
 * test sets IsOn directly.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class UiClickStreamTests : FrameworkTest
{
    /// <summary>
    /// The point is the centre of the button's screen rect at creation, so a button moved
    /// afterwards would be missed.
    /// </summary>
    private static (Button button, Vector2 at) MakeButton()
    {
        var canvas = UIBuilder.CreateCanvas("c");
        var button = UIStyle.CreateButton(canvas.Transform, "Hint", "Hint", UIStyle.Accent, Color.White, 300);
        return (button, RectTransformUtility.GetScreenRect(button.RectTransform).Center);
    }

    /// <summary>Taps the point at the given seconds; a tap's click arrives in the frame after its press.</summary>
    private static void Tap(HeadlessHost host, SimulatedInput input, Vector2 at, params float[] seconds)
    {
        // Tracks the time used so far, two frames per tap included, so the next wait is shortened
        // by them. Times must rise; one already past is tapped without a wait.
        var now = 0f;
        foreach (var s in seconds)
        {
            if (s > now) host.StepSeconds(s - now);
            input.Click(at.X, at.Y);
            host.Step(2);
            now = s + 2 * host.FrameSeconds;
        }
    }

    /// <summary>
    /// In the last row 0 passes, 0.3 is dropped, 0.7 passes and 1.0 is dropped. If dropped taps
    /// restarted the interval, 0.7 would fall only 0.4 after 0.3 and the count would be 1.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 0.1f }, 1)]          // a double tap is one click
    [InlineData(1f, new[] { 0f, 0.2f, 0.45f }, 1)]   // everything inside the interval is dropped
    [InlineData(1f, new[] { 0f, 0.6f }, 2)]          // a tap after the interval passes again
    [InlineData(0f, new[] { 0f, 0.2f, 0.6f }, 2)]    // time scale 0: the real clock still runs
    [InlineData(1f, new[] { 0f, 0.3f, 0.7f, 1.0f }, 2)] // the interval counts from the tap that passed
    public void TheFirstClickPassesAndRepeatsAreDroppedForHalfASecond(float timeScale, float[] taps, int expected)
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var (button, at) = MakeButton();
        var clicks = 0;
        using var sub = button.OnClickDelayAsObservable().Subscribe(_ => clicks++);
        host.Step();
        Time.TimeScale = timeScale;

        Tap(host, input, at, taps);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void AnIntervalCanBeGivenAndEveryRawClickStillReachesTheButton()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var (button, at) = MakeButton();
        var throttled = 0;
        var raw = 0;
        button.OnClick.AddListener(() => raw++);
        using var sub = button.OnClickDelayAsObservable(1f).Subscribe(_ => throttled++);
        host.Step();

        // With an interval of 1 s, the tap at 0.6 is dropped and the one at 1.2 passes, while the
        // plain listener hears all three.
        Tap(host, input, at, 0f, 0.6f, 1.2f);

        Assert.Equal(3, raw);
        Assert.Equal(2, throttled);
    }

    [Fact]
    public void ToggleChangesAreThinnedTheSameWay()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var toggle = UIBuilder.CreateImage(canvas.Transform, "t", Color.White).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        using var sub = toggle.OnToggleDelayAsObservable().Subscribe(seen.Add);
        host.Step();

        // The first change passes, the one right after it is dropped and the one 0.6 s later
        // passes. A subscriber can therefore get true twice running and must not expect the values
        // to alternate.
        toggle.IsOn = true;
        toggle.IsOn = false;
        host.StepSeconds(0.6f);
        toggle.IsOn = true;

        Assert.Equal(new[] { true, true }, seen);
    }
}
