/*
 * Moves one value from a start to an end by interpolating and handing each result to a setter,
 * with the arithmetic for each value type kept in a separate strategy object. StartUp or SetFrom
 * fixes the two ends, and StartUp also derives the change between them, so it has to run before
 * Render, which only combines those three stored values with the progress and loop increments of
 * the base class. The tween does not read the current value again while rendering, so outside
 * changes to it are overwritten at the next setter call.
 */
using System.Numerics;

namespace Tintaro.Engine;

/// <summary>A tween of one value of type <typeparamref name="T"/>, read through a getter and written through a setter.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    /// <summary>
    /// Kept apart from _end because StartUp recomputes _end from it; adding to _end itself would
    /// pile the offset up if StartUp ran again.
    /// </summary>
    private readonly T _endInput;
    private T _start, _end, _change;
    /// <summary>
    /// Tells StartUp that SetFrom has already fixed both ends, so neither the getter nor _endInput
    /// may replace them.
    /// </summary>
    private bool _fromSet;

    /// <summary>
    /// fixedStart matters only when getter is null, since StartUp otherwise overwrites it with the
    /// value read; left out, it is default(T), such as 0 for a float.
    /// </summary>
    internal Tweener(Func<T>? getter, Action<T> setter, T endValue, float duration, TweenMath<T> math, T fixedStart = default)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _math = math;
        _endInput = endValue;
        _end = endValue;
        _start = fixedStart;
    }

    /// <summary>The value at the start (read from the getter when the tween starts).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end (start + change for a relative tween, once started).</summary>
    public T EndValue => _end;

    /// <summary>
    /// Makes this a "from" tween: the value jumps to <paramref name="fromValue"/> (or current + it, when
    /// <paramref name="relative"/>) right now and tweens back to the value it has now.
    /// </summary>
    public Tweener<T> SetFrom(T fromValue, bool relative = false)
    {
        if (IsStartedUp || IsNested)
        {
            Log.Warning($"SetFrom on {this} after it started is ignored");
            return this;
        }
        // Read before the setter runs, because that write may change what the getter returns.
        // Without a getter the configured end value stands in for the current one. With a current
        // value of 10, SetFrom(3) runs from 3 to 10, and SetFrom(3, true) from 13 to 10.
        var current = _getter is not null ? _getter() : _end;
        _end = current;
        _start = relative ? _math.Add(current, fromValue) : fromValue;
        _fromSet = true;
        // The offset is already resolved into _start.
        Relative = false;
        _setter(_start);
        return this;
    }

    private protected override void StartUp()
    {
        if (!_fromSet)
        {
            if (_getter is not null) _start = _getter();
            _end = Relative ? _math.Add(_start, _endInput) : _endInput;
        }
        // Taken after both ends are final, for SetFrom tweens too, as Render adds multiples of it.
        _change = _math.Subtract(_end, _start);
    }

    private protected override void Render(int loop, double position, bool callbacks)
    {
        var value = _math.Lerp(_start, _end, Progress(loop, position));
        // A non-zero count shifts the whole interpolation by that many full changes. From 0 to 10
        // at progress 0.5 with n = 2, the value is 5 + 20 = 25.
        var n = Increments(loop);
        if (n != 0) value = _math.Add(value, _math.Scale(_change, n));
        _setter(value);
    }
}

/// <summary>The arithmetic a tween needs for one value type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>Interpolates so that t = 0 gives exactly <paramref name="a"/> and t = 1 exactly <paramref name="b"/>; t may overshoot.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, int times);
}

/// <summary>
/// The instances hold no state, so all tweens of a value type can share one.
/// </summary>
internal static class TweenMath
{
    public static readonly TweenMath<float> Float = new FloatMath();
    public static readonly TweenMath<double> Double = new DoubleMath();
    public static readonly TweenMath<int> Int = new IntMath();
    public static readonly TweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly TweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly TweenMath<Vector4> Vector4 = new Vector4Math();
    public static readonly TweenMath<Color> Color = new ColorMath();

    // a*(1-t) + b*t rather than a + (b-a)*t: the ends come out exact.
    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float a, int times) => a * times;
    }

    /// <summary>
    /// The ends are weighted in double, but t arrives as a float, so progress has only float
    /// precision.
    /// </summary>
    private sealed class DoubleMath : TweenMath<double>
    {
        public override double Lerp(double a, double b, float t) => a * (1.0 - t) + b * t;
        public override double Add(double a, double b) => a + b;
        public override double Subtract(double a, double b) => a - b;
        public override double Scale(double a, int times) => a * times;
    }

    private sealed class IntMath : TweenMath<int>
    {
        /// <summary>
        /// Works in double because a float cannot hold every int above 2^24. Rounding comes before
        /// the cast, which alone would truncate: from 0 to 5 at t = 0.5, 2.5 becomes 3, and from 0
        /// to -5 it becomes -3.
        /// </summary>
        public override int Lerp(int a, int b, float t) =>
            (int)Math.Round(a * (1.0 - t) + b * (double)t, MidpointRounding.AwayFromZero);
        public override int Add(int a, int b) => a + b;
        public override int Subtract(int a, int b) => a - b;
        public override int Scale(int a, int times) => a * times;
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, int times) => a * times;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, int times) => a * times;
    }

    private sealed class Vector4Math : TweenMath<Vector4>
    {
        public override Vector4 Lerp(Vector4 a, Vector4 b, float t) => a * (1f - t) + b * t;
        public override Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public override Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
        public override Vector4 Scale(Vector4 a, int times) => a * times;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        /// <summary>
        /// Alpha is interpolated like the other channels, and t is not clamped here, so an
        /// overshooting ease passes values beyond the two colours to the constructor.
        /// </summary>
        public override Color Lerp(Color a, Color b, float t) => new(
            a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, a.A * (1f - t) + b.A * t);
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Scale(Color a, int times) => a * times;
    }
}
