namespace Tintaro.Engine;

/// <summary>Fluent settings for any tween; each returns the tween so calls chain.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before starting (once, not before every loop).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.DelaySeconds = seconds > 0 && float.IsFinite(seconds) ? seconds : 0;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1: forever; a yoyo there and back is two loops).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopKind = loopType;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseType = ease;
        t.CustomEase = null;
        t.EaseOvershoot = float.NaN;
        t.EasePeriod = float.NaN;
        return t;
    }

    /// <summary>An ease with its Back overshoot (default 1.70158) or Elastic amplitude (default 1).</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.SetEase(ease);
        t.EaseOvershoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>An Elastic ease with its amplitude and period (a fraction of the duration; default 0.3).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease);
        t.EaseOvershoot = amplitude;
        t.EasePeriod = period;
        return t;
    }

    /// <summary>A custom curve: progress 0..1 in, eased progress out (it need not end at 1, e.g. a shake that returns).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.EaseType = Ease.Unset;
        t.CustomEase = curve;
        return t;
    }

    /// <summary>Plays in unscaled time (true: keeps moving while the game is slowed or paused by the time scale) or scaled time (false, the default).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>The object animated, for <see cref="Tweens.Kill"/>; a destroyed engine object kills the tween.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    /// <summary>Whether the tween is killed when it completes (default true). Keep it to restart or play it backward later.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    /// <summary>Treats the end value (or the path's waypoints) as offsets from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (t.IsStartedUp) Log.Warning($"SetRelative on {t} after it started is ignored");
        else t.Relative = relative;
        return t;
    }

    /// <summary>Speed multiplier of this tween (on top of the time scale).</summary>
    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.TimeScale = timeScale;
        return t;
    }

    /// <summary>When the tween starts, after its delay (again after a restart).</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.StartCallback = action; return t; }

    /// <summary>Every time the tween moved and showed a new value.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.UpdateCallback = action; return t; }

    /// <summary>At the end of each loop played forward, the last one included.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.StepCompleteCallback = action; return t; }

    /// <summary>Once when the tween reaches its end playing forward (or is completed).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.CompleteCallback = action; return t; }

    /// <summary>When the tween is killed, by hand or automatically after completing.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.KillCallback = action; return t; }

    /// <summary>When the tween is rewound, or played backward to its start.</summary>
    public static T OnRewind<T>(this T t, Action? action) where T : Tween { t.RewindCallback = action; return t; }
}
