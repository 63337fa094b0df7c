using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tintaro.Engine;

/// <summary>
/// An animation of some value over time, driven once a frame by <see cref="Tweens"/> (or by the
/// <see cref="Sequence"/> it sits in). Create one with the static factories (<see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="From(Func{float}, Action{float}, float, float)"/>, <see cref="Sequence()"/>, <see cref="Path"/>...), configure it with the
/// fluent <c>Set...</c>/<c>On...</c> methods of <see cref="TweenSettingsExtensions"/>, control it with the instance methods.
/// A tween plays as soon as it is created and is killed when it completes (see <see cref="TweenSettingsExtensions.SetAutoKill{T}"/>).
/// </summary>
/// <remarks>
/// Time model: after an optional delay (played once, forward only) the tween runs <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds; <see cref="Elapsed"/> counts seconds since the delay ended, across loops.
/// Start values are read from the getter when the tween starts (after its delay), not when it is created.
/// </remarks>
public abstract class Tween
{
    /// <summary>A play head this close to the end counts as the end, so summed frame times never miss it by a rounding.</summary>
    private const double EndSnap = 1e-6;

    private static readonly Task<bool> CompletedTask = Task.FromResult(true);
    private static readonly Task<bool> KilledTask = Task.FromResult(false);

    // ---- settings (written by the fluent extensions) -------------------------------------------
    internal double DelaySeconds;
    internal double LoopDuration;
    internal int LoopCount = 1;
    internal LoopType LoopKind = LoopType.Restart;
    internal Ease EaseType = Ease.Unset;
    internal Func<float, float>? CustomEase;
    internal float EaseOvershoot = float.NaN;
    internal float EasePeriod = float.NaN;
    internal bool IgnoreTimeScale;
    internal bool AutoKill = true;
    internal bool Relative;
    internal EngineObject? EngineTarget;

    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback, RewindCallback;

    // ---- state ----------------------------------------------------------------------------------
    internal Sequence? Parent;
    private double _elapsed;
    private double _delayElapsed;
    private bool _playing = true;
    private bool _backwards;
    private bool _killed;
    private bool _startedUp;
    private bool _started;
    private bool _completed;
    private bool _rendered;
    /// <summary>Bumped by every control call that moves the play head, so a callback that restarts, kills or
    /// jumps its own tween stops the move in progress cleanly.</summary>
    private protected int Version;
    private TaskCompletionSource<bool>? _completion;
    private object? _target;

    private protected Tween(double duration)
    {
        LoopDuration = duration > 0 && double.IsFinite(duration) ? duration : 0;
        Tweens.Add(this);
    }

    // ---- public state ---------------------------------------------------------------------------

    /// <summary>Any key for <see cref="Tweens.Kill"/> and friends.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object this tween animates. A destroyed <see cref="EngineObject"/> target kills the tween.</summary>
    public object? Target
    {
        get => _target;
        internal set { _target = value; EngineTarget = value as EngineObject; }
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)LoopDuration;

    /// <summary>Seconds of all loops (not counting the delay); infinity for infinite loops.</summary>
    public float FullDuration => (float)FullSeconds;

    public float Delay => (float)DelaySeconds;

    /// <summary>Number of loops; -1 for infinite.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => LoopKind;

    public Ease Ease => EaseType;

    /// <summary>Seconds played since the delay ended, across all loops (0..<see cref="FullDuration"/>).</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Loops played to their end.</summary>
    public int CompletedLoops
    {
        get
        {
            if (LoopDuration <= 0) return _completed ? Math.Max(1, LoopCount) : 0;
            if (LoopCount >= 0 && _elapsed >= FullSeconds) return LoopCount;
            return (int)Math.Min(int.MaxValue, Math.Floor(_elapsed / LoopDuration));
        }
    }

    /// <summary>False once the tween was killed (automatically after completing, unless auto-kill is off).</summary>
    public bool IsActive => !_killed;

    /// <summary>True while the tween is alive, not paused and not finished (its delay counts as playing).</summary>
    public bool IsPlaying => !_killed && (Parent is null ? _playing : Parent.IsPlaying);

    public bool IsBackwards => _backwards;

    /// <summary>True once it reached its end playing forward (and until it is rewound).</summary>
    public bool IsComplete => _completed;

    /// <summary>True once the delay is over and the tween began.</summary>
    public bool HasStarted => _started;

    /// <summary>True when the tween sits inside a <see cref="Sequence"/>, which drives it.</summary>
    public bool IsNested => Parent is not null;

    /// <summary>Plays scaled time only (Time.DeltaTime) unless <see cref="TweenSettingsExtensions.SetUpdate{T}"/> chose unscaled time.</summary>
    public bool IsIndependentUpdate => IgnoreTimeScale;

    /// <summary>Speed multiplier of this tween on top of the time scale. Ignored for tweens inside a sequence.</summary>
    public float TimeScale { get; set; } = 1f;

    internal bool IsKilled => _killed;
    internal bool IsStartedUp => _startedUp;
    internal double ElapsedSeconds => _elapsed;

    internal double FullSeconds => LoopDuration <= 0 ? 0 : LoopCount < 0 ? double.PositiveInfinity : LoopDuration * LoopCount;

    /// <summary>Delay plus all loops: the time this tween takes inside a sequence.</summary>
    internal double SpanSeconds => DelaySeconds + FullSeconds;

    /// <summary>The ease <see cref="Ease.Unset"/> stands for.</summary>
    private protected virtual Ease DefaultEase => EaseFunctions.DefaultEase;

    // ---- control --------------------------------------------------------------------------------

    /// <summary>Resumes playing in the current direction. Tweens inside a sequence follow the sequence and ignore this.</summary>
    public void Play()
    {
        if (!Controllable) return;
        _playing = true;
    }

    public void Pause()
    {
        if (!Controllable) return;
        _playing = false;
    }

    public void TogglePause()
    {
        if (!Controllable) return;
        _playing = !_playing;
    }

    /// <summary>Plays forward from where the play head is.</summary>
    public void PlayForward()
    {
        if (!Controllable) return;
        _backwards = false;
        _playing = true;
    }

    /// <summary>Plays backward from where the play head is; it stops (not killed, no OnComplete) at the start.
    /// To play a finished tween backward, turn auto-kill off first.</summary>
    public void PlayBackwards()
    {
        if (!Controllable) return;
        _backwards = true;
        _playing = true;
    }

    /// <summary>Puts the tween back to its start (start values shown) and plays it again; OnStart fires again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable) return;
        Guard(() =>
        {
            Version++;
            if (_startedUp) MoveTo(0, false);
            _delayElapsed = includeDelay ? 0 : DelaySeconds;
            _started = false;
            _completed = false;
            _backwards = false;
            _playing = true;
        });
    }

    /// <summary>Puts the tween back to its start and pauses it.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!Controllable) return;
        Guard(() =>
        {
            Version++;
            var moved = _startedUp && (_elapsed > 0 || !_rendered);
            if (_startedUp) MoveTo(0, false);
            _delayElapsed = includeDelay ? 0 : DelaySeconds;
            _started = false;
            _completed = false;
            _playing = false;
            if (moved) RewindCallback?.Invoke();
        });
    }

    /// <summary>
    /// Jumps to the end (end values shown), firing the callbacks passed on the way and OnComplete once.
    /// An infinitely looping tween completes at the end of its current loop. Does nothing if already complete.
    /// </summary>
    public void Complete()
    {
        if (!Controllable || _completed) return;
        Guard(() =>
        {
            var v = ++Version;
            _delayElapsed = DelaySeconds;
            _backwards = false;
            if (LoopCount < 0) LoopCount = LoopDuration > 0 ? (int)Math.Min(int.MaxValue - 1, Math.Floor(_elapsed / LoopDuration)) + 1 : 1;
            if (!_started) { EnsureStarted(true); if (v != Version) return; }
            MoveTo(FullSeconds, true);
        });
    }

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to the end (see <see cref="Complete"/>).
    /// OnKill fires; an awaiter of the tween resumes (with false unless it completed).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && Parent is null) Complete();
        if (!_killed) KillCore();
    }

    /// <summary>Moves the play head to <paramref name="time"/> seconds (after the delay, across loops) without firing callbacks.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!Controllable) return;
        Guard(() =>
        {
            Version++;
            _delayElapsed = DelaySeconds;
            MoveTo(Math.Max(0, time), false);
            _playing = andPlay;
        });
    }

    /// <summary>
    /// A task that finishes when the tween completes (true) or is killed before completing (false). It never faults.
    /// Continuations without a synchronisation context run inside the tween update, like OnComplete.
    /// </summary>
    public Task<bool> AwaitCompletion()
    {
        if (_completed) return CompletedTask;
        if (_killed) return KilledTask;
        return (_completion ??= new TaskCompletionSource<bool>()).Task;
    }

    /// <summary>Lets <c>await tween</c> wait for <see cref="AwaitCompletion"/>.</summary>
    public TaskAwaiter<bool> GetAwaiter() => AwaitCompletion().GetAwaiter();

    public override string ToString()
    {
        var what = GetType().Name;
        if (Id is not null) what += $" id={Id}";
        if (_target is not null) what += $" target={_target}";
        return what;
    }

    // ---- factories ------------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Float);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Double);

    /// <summary>Tweens an int; the value is rounded (halves away from zero) on every update.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Int);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Vector3);

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Vector4);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Make(getter, setter, endValue, duration, TweenMath.Color);

    /// <summary>Tweens a value of any type, with <paramref name="math"/> saying how to interpolate, add and subtract it.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math) where T : struct
    {
        ArgumentNullException.ThrowIfNull(math);
        return Make(getter, setter, endValue, duration, math);
    }

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        return new Tweener<T>(getter, setter, endValue, duration, math);
    }

    /// <summary>Sets the value to <paramref name="fromValue"/> now and tweens it back to what it is now.</summary>
    public static Tweener<float> From(Func<float> getter, Action<float> setter, float fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    public static Tweener<double> From(Func<double> getter, Action<double> setter, double fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    public static Tweener<int> From(Func<int> getter, Action<int> setter, int fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    public static Tweener<Vector2> From(Func<Vector2> getter, Action<Vector2> setter, Vector2 fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    public static Tweener<Vector3> From(Func<Vector3> getter, Action<Vector3> setter, Vector3 fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    public static Tweener<Vector4> From(Func<Vector4> getter, Action<Vector4> setter, Vector4 fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    public static Tweener<Color> From(Func<Color> getter, Action<Color> setter, Color fromValue, float duration) =>
        To(getter, setter, getter(), duration).SetFrom(fromValue);

    /// <summary>A tween of a free value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every update.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        new(null, onValue, to, duration, TweenMath.Float, from);

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled unless told otherwise).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        var s = new Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        s.IgnoreTimeScale = ignoreTimeScale;
        return s;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert...</summary>
    public static Sequence Sequence() => new();

    /// <summary>
    /// Moves a point from where it is when the tween starts through <paramref name="waypoints"/>.
    /// By default it moves at constant speed along the curve (see <see cref="PathTweener.SetConstantSpeed"/>).
    /// A closed path returns to its start.
    /// </summary>
    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration,
        PathType pathType = PathType.CatmullRom, bool closed = false) =>
        new(getter, setter, waypoints, duration, pathType, closed);

    // ---- engine side ----------------------------------------------------------------------------

    private bool Controllable => !_killed && Parent is null;

    /// <summary>Reads start values and prepares whatever the tween needs, once, when it first starts.</summary>
    private protected abstract void StartUp();

    /// <summary>Shows the tween at <paramref name="position"/> seconds into loop number <paramref name="loop"/>.</summary>
    private protected abstract void Render(int loop, double position, bool callbacks);

    /// <summary>The play head went back to 0 without callbacks (restart, rewind, a sequence's next pass).</summary>
    private protected virtual void OnSilentRewind() => _started = false;

    /// <summary>Eased progress 0..1 (Back and Elastic overshoot) at a position in a loop; yoyo loops run backward.</summary>
    private protected float Progress(int loop, double position)
    {
        var linear = LoopDuration > 0 ? (float)(position / LoopDuration) : 1f;
        if (LoopKind == LoopType.Yoyo && (loop & 1) == 1) linear = 1f - linear;
        if (CustomEase is not null) return CustomEase(linear);
        return EaseFunctions.Evaluate(EaseType == Ease.Unset ? DefaultEase : EaseType, linear, EaseOvershoot, EasePeriod);
    }

    /// <summary>How many times the change is added on top (incremental loops).</summary>
    private protected int Increments(int loop) => LoopKind == LoopType.Incremental ? loop : 0;

    /// <summary>One frame of the manager: delay, then move the play head by <paramref name="dt"/> seconds.</summary>
    internal void Tick(float dt)
    {
        if (_killed || !_playing) return;
        double step = dt * TimeScale;
        if (!(step > 0)) return;
        if (!_backwards)
        {
            if (_completed) { _playing = false; return; }
            if (_delayElapsed < DelaySeconds)
            {
                _delayElapsed += step;
                if (_delayElapsed < DelaySeconds) return;
                step = _delayElapsed - DelaySeconds;
                _delayElapsed = DelaySeconds;
            }
            if (!_started)
            {
                var v = Version;
                EnsureStarted(true);
                if (v != Version || _killed) return;
            }
            MoveTo(_elapsed + step, true);
        }
        else
        {
            if (_elapsed <= 0 && _rendered) { _playing = false; return; }
            var v = Version;
            MoveTo(_elapsed - step, true);
            if (v != Version || _killed) return;
            if (_elapsed <= 0)
            {
                _playing = false;
                RewindCallback?.Invoke();
            }
        }
    }

    internal void EnsureStarted(bool callbacks)
    {
        if (!_startedUp) { _startedUp = true; StartUp(); }
        if (!_started && callbacks)
        {
            _started = true;
            StartCallback?.Invoke();
        }
    }

    /// <summary>
    /// Moves the play head to <paramref name="target"/> seconds (clamped to the tween) and shows it there. With
    /// <paramref name="callbacks"/> it fires OnStepComplete for every loop end passed, OnUpdate, and OnComplete on reaching the end.
    /// </summary>
    internal void MoveTo(double target, bool callbacks)
    {
        if (_killed) return;
        if (!_startedUp) { _startedUp = true; StartUp(); }
        var full = FullSeconds;
        if (!(target > 0)) target = 0;
        if (target >= full - EndSnap) target = full;
        var from = _elapsed;
        if (target == from && _rendered && (target < full || _completed))
        {
            if (!callbacks && target == 0) OnSilentRewind();
            return;
        }

        var version = Version;
        _elapsed = target;
        _rendered = true;
        var d = LoopDuration;
        var toLoop = LoopOf(target);
        if (callbacks && d > 0)
        {
            var fromLoop = LoopOf(from);
            for (var l = fromLoop; l < toLoop; l++)
            {
                Render(l, d, true);
                if (version != Version) return;
                StepCompleteCallback?.Invoke();
                if (version != Version) return;
            }
            for (var l = fromLoop; l > toLoop; l--)
            {
                Render(l, 0, true);
                if (version != Version) return;
            }
        }
        var position = Math.Clamp(target - toLoop * d, 0, d);
        Render(toLoop, position, callbacks);
        if (version != Version) return;
        if (callbacks)
        {
            UpdateCallback?.Invoke();
            if (version != Version) return;
        }

        if (target < full)
        {
            _completed = false;
            if (!callbacks && target == 0) OnSilentRewind();
            return;
        }
        if (_completed || !callbacks) return;
        _completed = true;
        StepCompleteCallback?.Invoke();
        if (version != Version) return;
        CompleteCallback?.Invoke();
        if (version != Version) return;
        if (Parent is not null) { FinishAwaiters(true); return; }
        _playing = false;
        if (AutoKill) KillCore();
        else FinishAwaiters(true);
    }

    private int LoopOf(double elapsed)
    {
        var d = LoopDuration;
        var last = LoopCount > 0 ? LoopCount - 1 : int.MaxValue - 1;
        if (d <= 0) return LoopCount > 0 ? LoopCount - 1 : 0;
        if (LoopCount > 0 && elapsed >= FullSeconds) return last;
        var l = Math.Floor(elapsed / d);
        return l >= last ? last : (int)l;
    }

    internal virtual void KillCore()
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        Version++;
        if (Parent is null) Tweens.MarkDirty();
        try { KillCallback?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"OnKill of {this}"); }
        FinishAwaiters(_completed);
    }

    private void FinishAwaiters(bool completed)
    {
        var tcs = _completion;
        if (tcs is null) return;
        _completion = null;
        tcs.TrySetResult(completed);
    }

    /// <summary>Runs a control call from game code: an exception from a setter or callback is logged and kills the tween.</summary>
    private void Guard(Action body)
    {
        try { body(); }
        catch (Exception e)
        {
            Log.Exception(e, $"tween {this}");
            KillCore();
        }
    }
}
