namespace Tintaro.Engine;

/// <summary>
/// Easing curves for tweens. Every curve maps 0 to 0 and 1 to 1 exactly; Back and Elastic overshoot in between.
/// <see cref="Unset"/> means "the default", which is <see cref="OutQuad"/> for tweens and <see cref="Linear"/> for sequences.
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>
    /// Flashes: the value swings between start and end a number of times (the overshoot, 2 by default) and
    /// ends on the end value; In flashes more towards the end, Out towards the start, InOut in the middle.
    /// </summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play forward, then backward, then forward...</summary>
    Yoyo,
    /// <summary>Each loop starts where the last one ended (the change is added again).</summary>
    Incremental,
}

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight lines between waypoints.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every waypoint.</summary>
    CatmullRom,
}

/// <summary>The easing maths: progress 0..1 in, eased progress out.</summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back eases.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Amplitude of the Elastic eases (1 = swing to exactly the end distance).</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Period of the Elastic eases, as a fraction of the duration (In and Out; InOut uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>The ease that <see cref="Ease.Unset"/> stands for on a tween.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Evaluates an ease with its default overshoot, amplitude and period.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// Evaluates an ease. <paramref name="overshootOrAmplitude"/> is the Back overshoot or the Elastic amplitude,
    /// <paramref name="period"/> the Elastic period; NaN picks the default. Progress outside 0..1 is clamped.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // Exact ends for every curve, whatever rounding the formulas below would give.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;

        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f;

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;

            case Ease.InBack:
            {
                var s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                return (s + 1f) * t * t * t - s * t * t;
            }
            case Ease.OutBack:
            {
                var s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                var u = t - 1f;
                return 1f + (s + 1f) * u * u * u + s * u * u;
            }
            case Ease.InOutBack:
            {
                // The in-out variant scales the overshoot so each half overshoots by about the same amount.
                var s = (float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude) * 1.525f;
                if (t < 0.5f)
                {
                    var u = 2f * t;
                    return u * u * ((s + 1f) * u - s) / 2f;
                }
                else
                {
                    var u = 2f * t - 2f;
                    return (u * u * ((s + 1f) * u + s) + 2f) / 2f;
                }
            }

            case Ease.InElastic:
            {
                Elastic(overshootOrAmplitude, period, DefaultPeriod, out var a, out var p, out var shift);
                var u = t - 1f;
                return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / p));
            }
            case Ease.OutElastic:
            {
                Elastic(overshootOrAmplitude, period, DefaultPeriod, out var a, out var p, out var shift);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * (2f * MathF.PI) / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                Elastic(overshootOrAmplitude, period, DefaultPeriod * 1.5f, out var a, out var p, out var shift);
                var u = 2f * t - 1f;
                var wave = MathF.Sin((u - shift) * (2f * MathF.PI) / p);
                return u < 0f
                    ? -0.5f * a * MathF.Pow(2f, 10f * u) * wave
                    : 0.5f * a * MathF.Pow(2f, -10f * u) * wave + 1f;
            }

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;

            case Ease.Flash: return FlashWave(t, overshootOrAmplitude);
            case Ease.InFlash: return Lerp(t, FlashWave(t, overshootOrAmplitude), t);
            case Ease.OutFlash: return Lerp(t, FlashWave(t, overshootOrAmplitude), 1f - t);
            case Ease.InOutFlash: return Lerp(t, FlashWave(t, overshootOrAmplitude), MathF.Sin(MathF.PI * t));

            default: return t;
        }
    }

    /// <summary>Flashes of the Flash eases: how many times the value reaches the end value, the last time at the end.</summary>
    public const int DefaultFlashes = 2;

    /// <summary>0 at the start, n peaks at 1 (the last at t = 1), back to 0 between them.</summary>
    private static float FlashWave(float t, float flashes)
    {
        var n = float.IsNaN(flashes) || flashes < 1f ? DefaultFlashes : MathF.Round(flashes);
        return (1f - MathF.Cos(MathF.PI * (2f * n - 1f) * t)) / 2f;
    }

    private static float Lerp(float a, float b, float w) => a + (b - a) * w;

    /// <summary>Whether an ease goes past 0 or 1 on its way (Back and Elastic do).</summary>
    public static bool Overshoots(Ease ease) => ease is >= Ease.InBack and <= Ease.InOutElastic;

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;

    private static void Elastic(float amplitude, float period, float defaultPeriod, out float a, out float p, out float shift)
    {
        a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        p = float.IsNaN(period) || period <= 0f ? defaultPeriod : period;
        if (a < 1f)
        {
            // A smaller swing than the distance would not reach the end value; use the plain wave.
            a = 1f;
            shift = p / 4f;
        }
        else
        {
            shift = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        }
    }

    private static float BounceOut(float t)
    {
        // Four parabolic hops, each a quarter the height of the last.
        const float k = 7.5625f, w = 2.75f;
        if (t < 1f / w) return k * t * t;
        if (t < 2f / w) { t -= 1.5f / w; return k * t * t + 0.75f; }
        if (t < 2.5f / w) { t -= 2.25f / w; return k * t * t + 0.9375f; }
        t -= 2.625f / w;
        return k * t * t + 0.984375f;
    }
}
