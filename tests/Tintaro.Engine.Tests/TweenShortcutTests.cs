/*
 * Runs the transform shortcuts and path tweens on a headless host and checks where they put their
 * values. Each test opens its own host, starts tweens, then moves time by hand with
 * host.Step(frames, secondsPerFrame), so every expected position follows from a known amount of
 * elapsed time. The order of starting, stepping and asserting therefore matters.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.Engine.Tests;

public class TweenShortcutTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Transform_shortcuts_move_scale_and_rotate_and_target_the_transform()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 0, 0);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 3);
        var other = new GameObject("other").Transform;
        other.LocalPosition = new Vector3(1, 2, 3);

        // DOMove takes a world position. With the parent at x = 100, reaching (110, 5, 0) means a
        // local position of (10, 5, 0), and both are checked below.
        child.DOMove(new Vector3(110, 5, 0), 1);
        other.DOLocalMoveX(5, 1);
        other.DOScale(2f, 1);
        other.DOLocalRotate(new Vector3(0, 0, 90), 1);
        Assert.True(Tweens.IsTweening(other));

        host.Step(4, 0.25f);
        AssertNear(new Vector3(110, 5, 0), child.Position);
        AssertNear(new Vector3(10, 5, 0), child.LocalPosition);
        Assert.Equal(new Vector3(5, 2, 3), other.LocalPosition);
        Assert.Equal(new Vector3(2), other.LocalScale);
        Assert.Equal(90f, other.LocalEulerAngles.Z, 4);
        var expected = Quaternion.CreateFromYawPitchRoll(0, 0, MathF.PI / 2);
        Assert.True(Quaternion.Dot(expected, other.LocalRotation) > 0.99999f);
        Assert.False(Tweens.IsTweening(other));

        // The one-second tweens above have finished and no longer count, so DOKill finds just
        // these two.
        other.DOLocalMoveY(-1, 1);
        other.DOLocalRotateZ(45, 1);
        Assert.Equal(2, other.DOKill());
    }

    [Fact]
    public void A_path_with_equal_time_per_stretch_is_on_each_waypoint_at_its_time()
    {
        using var host = new HeadlessHost();
        var pos = Vector3.Zero;
        var waypoints = new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 0) };
        var linear = Vector3.Zero;
        // Without constant speed the 3 seconds are shared equally by the three stretches, 1 second
        // each, however long the stretches are.
        Tween.Path(() => pos, v => pos = v, waypoints, 3, PathType.CatmullRom).SetConstantSpeed(false).SetEase(Ease.Linear);
        Tween.Path(() => linear, v => linear = v, waypoints, 3, PathType.Linear).SetConstantSpeed(false).SetEase(Ease.Linear);

        // Half a second is the middle of the first stretch, so the linear path is at (5, 0, 0).
        host.Step(2, 0.25f);
        Assert.NotEqual(0f, pos.Y); // a curve, not the straight stretch
        AssertNear(new Vector3(5, 0, 0), linear);
        for (var i = 0; i < waypoints.Length; i++)
        {
            // The first stretch has 2 frames left after the half second above; later ones take the
            // full 4, which puts the checks at 1, 2 and 3 seconds.
            host.Step(i == 0 ? 2 : 4, 0.25f);
            AssertNear(waypoints[i], pos);
            AssertNear(waypoints[i], linear);
        }
        Assert.Equal(waypoints[^1], pos);
    }

    [Fact]
    public void A_constant_speed_path_covers_equal_distances_in_equal_times_and_passes_through_its_waypoints()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("mover").Transform;
        var waypoints = new[] { new Vector3(2, 0, 0), new Vector3(2, 8, 0), new Vector3(-6, 8, 0) };
        var path = go.DOPath(waypoints, 1).SetEase(Ease.Linear);
        var steps = new List<float>();
        var last = go.Position;
        for (var i = 0; i < 64; i++)
        {
            // 1/64 is exact in binary, so 64 steps add up to exactly 1 second and the last
            // position can be compared without a tolerance.
            host.Step(1, 1f / 64);
            steps.Add(Vector3.Distance(last, go.Position));
            last = go.Position;
        }
        Assert.Equal(waypoints[^1], go.Position);
        // Steps are measured as straight chords, which cut curves slightly short, hence the 3%
        // allowance.
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.03f);
        Assert.Equal(path.PathLength / 64, steps.Average(), 2);

        foreach (var w in waypoints)
        {
            var nearest = float.MaxValue;
            // Samples the path at 4001 evenly spaced fractions from 0 to 1 and keeps the closest
            // approach to the waypoint.
            for (var k = 0; k <= 4000; k++) nearest = Math.Min(nearest, Vector3.Distance(w, path.PointAt(k / 4000f)));
            Assert.True(nearest < 0.02f, $"path misses {w} by {nearest}");
        }
    }

    [Fact]
    public void A_closed_relative_path_comes_back_to_its_start()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("looper").Transform;
        t.LocalPosition = new Vector3(5, 5, 0);
        var path = t.DOLocalPath(new[] { new Vector3(3, 0, 0), new Vector3(3, 3, 0) }, 1, PathType.CatmullRom, closed: true)
            .SetRelative().SetEase(Ease.Linear);
        host.Step(2, 0.25f);
        Assert.NotEqual(new Vector3(5, 5, 0), t.LocalPosition);
        // Points[0] is the start, so index 2 is the second waypoint: (3, 3, 0) added to (5, 5, 0).
        Assert.Equal(new Vector3(8, 8, 0), path.Points[2]);
        host.Step(2, 0.25f);
        Assert.Equal(new Vector3(5, 5, 0), t.LocalPosition);
    }
}
