/*
 * Checks the easing curves as plain functions through EaseFunctions.Evaluate, then as tweens
 * driven frame by frame by HeadlessHost.Step. In the long form of Evaluate the third argument
 * carries the back overshoot, the elastic amplitude or the number of flashes, and the fourth is
 * the elastic period. End points are compared exactly, while values along the way are compared to
 * a few decimals.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class TweenEaseTests
{
    /// <summary>
    /// Built from the enum, so a new ease is covered without editing a list. Unset is included and
    /// has to behave like any other ease.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_exactly_0_to_exactly_1_and_overshoots_only_where_it_should(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Time outside 0 to 1 is held at the nearer end, even for eases that overshoot in between.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));

        // Starting from the two end values means that a curve staying within range leaves min at
        // exactly 0 and max at exactly 1, which the zero-width ranges further down rely on.
        float min = 0, max = 1, prev = 0;
        var monotone = true;
        for (var i = 1; i < 1000; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 1000f);
            Assert.True(float.IsFinite(v), $"{ease} at {i / 1000f} is {v}");
            min = Math.Min(min, v);
            max = Math.Max(max, v);
            // The small margin lets float rounding pass without counting as a step back.
            if (v < prev - 1e-6f) monotone = false;
            prev = v;
        }

        var name = ease.ToString();
        if (EaseFunctions.Overshoots(ease))
        {
            // The prefix "In" also matches "InOut", so those eases are expected to go under 0 and
            // over 1. A plain In ease may only go under, and a plain Out ease only over.
            var goesUnder = name.StartsWith("In", StringComparison.Ordinal);
            var goesOver = name.StartsWith("Out", StringComparison.Ordinal) || name.StartsWith("InOut", StringComparison.Ordinal);
            Assert.Equal(goesUnder, min < -0.01f);
            Assert.Equal(goesOver, max > 1.01f);
        }
        else
        {
            Assert.InRange(min, 0f, 0f);
            Assert.InRange(max, 1f, 1f);
            // Bounce and flash eases turn back on the way but stay within 0 to 1, so only the
            // order check is skipped for them.
            if (!name.EndsWith("Bounce", StringComparison.Ordinal) && !name.EndsWith("Flash", StringComparison.Ordinal))
                Assert.True(monotone, $"{ease} should never go back");
        }
    }

    [Theory]
    [InlineData(Ease.Flash, 2)]
    [InlineData(Ease.Flash, 3)]
    [InlineData(Ease.InOutFlash, 2)]
    public void A_flash_reaches_the_end_value_as_often_as_it_flashes_and_falls_back_between(Ease ease, int flashes)
    {
        var peaks = 0;
        var falls = 0;
        var prev = 0f;
        var rising = true;
        for (var i = 1; i <= 2000; i++)
        {
            var v = EaseFunctions.Evaluate(ease, i / 2000f, flashes, float.NaN);
            // Counts turning points, not samples: a peak when a rising curve starts to fall, a
            // fall when it starts to rise again. Two flashes go up, down, up, which gives one of
            // each.
            if (rising && v < prev - 1e-5f) { peaks++; rising = false; }
            else if (!rising && v > prev + 1e-5f) { falls++; rising = true; }
            prev = v;
        }
        Assert.Equal(flashes - 1, peaks); // the last flash is the end value itself
        Assert.Equal(flashes - 1, falls);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f, flashes, float.NaN));
        // Flash splits the time into 2 * flashes - 1 equal strokes, so the first peak is at 1/3
        // for two flashes and at 1/5 for three. Plain Flash is used for all cases.
        Assert.InRange(EaseFunctions.Evaluate(Ease.Flash, 1f / (2 * flashes - 1), flashes, float.NaN), 0.999f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_tween_with_any_ease_shows_its_start_value_first_and_lands_exactly_on_its_end_value(Ease ease)
    {
        using var host = new HeadlessHost();
        // Uneven numbers on purpose to be useful here: start + (end - start) in floats need not
        // give the end exactly, so landing on it must not depend on that sum.
        var x = 3.1f;
        var p = new Vector3(1, 2, 3);
        var c = new Color(0.1f, 0.2f, 0.3f, 1f);
        var tx = Tween.To(() => x, v => x = v, 7.3f, 1f).SetEase(ease);
        var tp = Tween.To(() => p, v => p = v, new Vector3(-4.1f, 5.7f, 0.3f), 1f).SetEase(ease);
        var tc = Tween.To(() => c, v => c = v, new Color(0.9f, 0.7f, 0.05f, 0.4f), 1f).SetEase(ease);

        x = 3.3f; // start values are read when the tween starts, not when it is made
        tx.Goto(0);
        Assert.Equal(3.3f, x);
        tx.Play();

        // Three steps make 0.75 s, so the tweens must still be alive; the fourth reaches 1 s. A
        // step of 0.25 is exact in binary, so the sum has no rounding error.
        host.Step(3, 0.25f);
        Assert.True(tx.IsActive);
        host.Step(1, 0.25f);
        Assert.Equal(7.3f, x);
        Assert.Equal(new Vector3(-4.1f, 5.7f, 0.3f), p);
        Assert.Equal(new Color(0.9f, 0.7f, 0.05f, 0.4f), c);
        Assert.False(tx.IsActive);
        Assert.False(tp.IsActive);
        Assert.False(tc.IsActive);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Unset, 0.5f, 0.75f)] // the default ease is OutQuad
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]  // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]        // 2^-5
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f)]   // (2 - 2^-5) / 2
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]            // 1 - sqrt(1 - 0.36)
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]     // 1 + 2.70158 * -0.125 + 1.70158 * 0.25
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]   // 2^-5 * sin(5pi/6) + 1
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]    // second hop: 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Mid_values_match_the_curves_worked_by_hand(Ease ease, float t, float expected)
    {
        // Compared to five decimals. InBounce is OutBounce mirrored, so its value at 0.5 is 1 -
        // 0.765625 = 0.234375.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Back_overshoot_and_elastic_amplitude_and_period_change_the_curve()
    {
        Assert.Equal(0.125f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, 0f, float.NaN), 6); // no overshoot: plain cubic
        Assert.Equal(1.25f, EaseFunctions.Evaluate(Ease.OutBack, 0.5f, 3f, float.NaN), 6);  // 1 + 4 * -0.125 + 3 * 0.25
        // Out elastic at 0.25: a * 2^-2.5 * sin((0.25 - shift) * 2pi / period) + 1.
        Assert.Equal(1f - 0.5f * 0.1767767f, EaseFunctions.Evaluate(Ease.OutElastic, 0.25f), 4);           // shift 0.075
        // The shift is period / 2pi * asin(1 / amplitude). Amplitude 2 with period 0.3 gives
        // 0.025, and amplitude 1 gives a quarter of the period, 0.075 or 0.15.
        Assert.Equal(1f - 2f * 0.1767767f, EaseFunctions.Evaluate(Ease.OutElastic, 0.25f, 2f, 0.3f), 4);   // shift 0.025
        Assert.Equal(1f + 0.8660254f * 0.1767767f, EaseFunctions.Evaluate(Ease.OutElastic, 0.25f, 1f, 0.6f), 4); // shift 0.15
    }

    [Fact]
    public void Ease_parameters_and_custom_curves_reach_the_tween()
    {
        using var host = new HeadlessHost();
        var probe = new TweenProbe();
        // An overshoot of 3 puts OutBack at 1.25 halfway through, so the value passes its target
        // and reads 125 before it settles on 100.
        var back = Tween.To(() => probe.Value, v => probe.Value = v, 100f, 1f).SetEase(Ease.OutBack, 3f);
        var shakeValue = 5f;
        // A custom curve is taken as it is: this one goes out and comes back, so the tween ends at its start.
        Tween.To(() => shakeValue, v => shakeValue = v, 15f, 1f).SetEase(t => MathF.Sin(t * MathF.PI));

        host.Step(2, 0.25f);
        Assert.Equal(125f, probe.Value, 3);
        Assert.Equal(15f, shakeValue, 4);
        host.Step(2, 0.25f);
        Assert.Equal(100f, probe.Value);
        // Compared to four decimals because the sine of a float pi is not quite zero, and a custom
        // curve is not snapped to an end value.
        Assert.Equal(5f, shakeValue, 4);
        Assert.False(back.IsActive);
    }
}
