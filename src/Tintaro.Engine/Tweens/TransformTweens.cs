using System.Numerics;

namespace Tintaro.Engine;

/// <summary>Tween shortcuts for <see cref="Transform"/>; each sets the transform as the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveX(this Transform t, float x, float duration) =>
        Tween.To(() => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, x, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float y, float duration) =>
        Tween.To(() => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float x, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float y, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="end"/> on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) =>
        t.DOScale(new Vector3(end), duration);

    /// <summary>Rotates through local Euler angles in degrees (Z is the screen rotation). Angles are not wrapped:
    /// 350 to 10 turns back through 180; use 370, or <see cref="TweenSettingsExtensions.SetRelative{T}"/>, to go the short way.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, eulerDegrees, duration).SetTarget(t);

    /// <summary>Rotates about Z only, keeping X and Y.</summary>
    public static Tweener<float> DOLocalRotateZ(this Transform t, float degrees, float duration) =>
        Tween.To(() => t.LocalEulerAngles.Z, v => { var e = t.LocalEulerAngles; e.Z = v; t.LocalEulerAngles = e; }, degrees, duration).SetTarget(t);

    /// <summary>Moves the world position through <paramref name="waypoints"/> (see <see cref="Tween.Path"/>).</summary>
    public static PathTweener DOPath(this Transform t, Vector3[] waypoints, float duration,
        PathType pathType = PathType.CatmullRom, bool closed = false) =>
        Tween.Path(() => t.Position, v => t.Position = v, waypoints, duration, pathType, closed).SetTarget(t);

    public static PathTweener DOLocalPath(this Transform t, Vector3[] waypoints, float duration,
        PathType pathType = PathType.CatmullRom, bool closed = false) =>
        Tween.Path(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, pathType, closed).SetTarget(t);

    /// <summary>Kills the tweens targeting this transform; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
