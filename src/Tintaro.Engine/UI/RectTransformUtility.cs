using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Conversions between screen pixels (origin top-left, y down, as input reports them), canvas units
/// (origin at the root canvas's bottom-left, y up) and rect-local space.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>Converts a screen point to the local space of <paramref name="rect"/> (the space of its <see cref="RectTransform.Rect"/>).</summary>
    /// <returns>False when the rect is under no canvas.</returns>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var canvas = rect.RootCanvas;
        if (canvas is null) { localPoint = default; return false; }
        var world = Vector3.Transform(new Vector3(screenPoint, 0), canvas.ScreenToWorld);
        var local = Vector3.Transform(world, rect.WorldToLocalCached);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rect (rotation and scale included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>Screen pixels to the canvas's units (of its root canvas).</summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPoint)
    {
        var root = canvas.RootCanvas;
        var world = Vector3.Transform(new Vector3(screenPoint, 0), root.ScreenToWorld);
        var local = Vector3.Transform(world, root.RectTransform.WorldToLocalCached);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Canvas units (of the root canvas) to screen pixels.</summary>
    public static Vector2 CanvasToScreen(Canvas canvas, Vector2 canvasPoint)
    {
        var root = canvas.RootCanvas;
        var world = Vector3.Transform(new Vector3(canvasPoint, 0), root.RectTransform.LocalToWorldMatrix);
        var screen = Vector3.Transform(world, root.WorldToScreen);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>A world point under <paramref name="canvas"/> to screen pixels.</summary>
    public static Vector2 WorldToScreenPoint(Canvas canvas, Vector3 world)
    {
        var s = Vector3.Transform(world, canvas.WorldToScreen);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a point of the rect's local space is on screen.</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rect, Vector2 local)
    {
        var canvas = rect.RootCanvas;
        var world = Vector3.Transform(new Vector3(local, 0), rect.LocalToWorldMatrix);
        if (canvas is null) return new Vector2(world.X, world.Y);
        return WorldToScreenPoint(canvas, world);
    }

    /// <summary>The screen-aligned bounds of the rect in screen pixels (origin top-left).</summary>
    public static Rect GetScreenRect(RectTransform rect) => LocalRectToScreen(rect, rect.Rect);

    /// <summary>Screen-aligned bounds (origin top-left) of a rectangle in <paramref name="rect"/>'s local space.</summary>
    public static Rect LocalRectToScreen(RectTransform rect, Rect local)
    {
        var canvas = rect.RootCanvas;
        var m = rect.LocalToWorldMatrix;
        if (canvas is not null) m *= canvas.WorldToScreen;
        return Bounds(m, local);
    }

    internal static Rect Bounds(in Matrix4x4 m, Rect local)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                           MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
