using System.Numerics;

namespace Tintaro.Engine;

/// <summary>
/// Moves a point along a path: from where it is when the tween starts, through each waypoint, in straight lines
/// or on a Catmull-Rom curve. At constant speed (the default) equal times cover equal distances along the path;
/// without it each stretch between two waypoints takes the same time.
/// </summary>
public sealed class PathTweener : Tween
{
    private const int SamplesPerSegment = 24;

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly bool _closed;
    private bool _constantSpeed = true;

    private Vector3[] _points = Array.Empty<Vector3>();
    /// <summary>Path length from the start to each sample; samples are evenly spaced in the curve parameter.</summary>
    private float[] _lengths = Array.Empty<float>();

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type, bool closed)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(waypoints);
        _getter = getter;
        _setter = setter;
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _closed = closed;
    }

    public PathType PathType => _type;

    public bool IsClosed => _closed;

    public bool IsConstantSpeed => _constantSpeed;

    /// <summary>Length of the path; known once the tween started (it starts where the point is then).</summary>
    public float PathLength => _lengths.Length > 0 ? _lengths[^1] : 0f;

    /// <summary>The points the path goes through, start first (and again last when closed); filled when the tween starts.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Constant speed along the curve (true, the default) or equal time per stretch between waypoints (false).</summary>
    public PathTweener SetConstantSpeed(bool constantSpeed = true)
    {
        if (IsStartedUp) Log.Warning($"SetConstantSpeed on {this} after it started is ignored");
        else _constantSpeed = constantSpeed;
        return this;
    }

    /// <summary>The point at <paramref name="percent"/> (0..1) of the path, before easing. Valid once the tween started.</summary>
    public Vector3 PointAt(float percent)
    {
        var n = _points.Length;
        if (n == 0) return default;
        if (!(percent > 0f)) return _points[0];
        if (percent >= 1f) return _points[n - 1];
        var u = _constantSpeed && PathLength > 0 ? ParameterAtDistance(percent * PathLength) : percent;
        return PointAtParameter(u);
    }

    private protected override void StartUp()
    {
        var start = _getter();
        var count = 1 + _waypoints.Length + (_closed ? 1 : 0);
        var points = new Vector3[count];
        points[0] = start;
        for (var i = 0; i < _waypoints.Length; i++) points[i + 1] = Relative ? start + _waypoints[i] : _waypoints[i];
        if (_closed) points[^1] = start;
        _points = points;
        BuildLengths();
    }

    private protected override void Render(int loop, double position, bool callbacks)
    {
        var p = PointAt(Progress(loop, position));
        var n = Increments(loop);
        if (n != 0) p += (_points[^1] - _points[0]) * n;
        _setter(p);
    }

    private void BuildLengths()
    {
        var segments = _points.Length - 1;
        if (segments < 1) { _lengths = new[] { 0f }; return; }
        var samples = segments * SamplesPerSegment + 1;
        var lengths = new float[samples];
        var prev = _points[0];
        var total = 0.0;
        for (var k = 1; k < samples; k++)
        {
            var p = PointAtParameter((float)k / (samples - 1));
            total += Vector3.Distance(prev, p);
            lengths[k] = (float)total;
            prev = p;
        }
        _lengths = lengths;
    }

    /// <summary>The curve parameter (0..1) at a distance along the path, from the length table.</summary>
    private float ParameterAtDistance(float distance)
    {
        var lengths = _lengths;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        var span = lengths[hi] - lengths[lo];
        var f = span > 0 ? (distance - lengths[lo]) / span : 0f;
        return (lo + f) / (lengths.Length - 1);
    }

    private Vector3 PointAtParameter(float u)
    {
        var pts = _points;
        var segments = pts.Length - 1;
        if (segments < 1) return pts[0];
        if (u <= 0f) return pts[0];
        if (u >= 1f) return pts[segments];
        var f = u * segments;
        var i = Math.Min((int)f, segments - 1);
        var t = f - i;
        var p1 = pts[i];
        var p2 = pts[i + 1];
        if (_type == PathType.Linear) return p1 * (1f - t) + p2 * t;

        // Neighbours beyond the ends: wrap round on a closed path, mirror the end stretch on an open one.
        var p0 = i > 0 ? pts[i - 1] : _closed ? pts[segments - 1] : 2f * p1 - p2;
        var p3 = i + 2 <= segments ? pts[i + 2] : _closed ? pts[1] : 2f * p2 - p1;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
