using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>A graphic under a screen point.</summary>
public struct RaycastResult
{
    public Graphic Graphic;
    public Canvas Canvas;
    /// <summary>The point in screen pixels (origin top-left, y down).</summary>
    public Vector2 ScreenPosition;
    /// <summary>The point in the root canvas's units (origin bottom-left, y up).</summary>
    public Vector2 CanvasPosition;
    /// <summary>The point in the graphic's local rect space.</summary>
    public Vector2 LocalPosition;
    /// <summary>Position in drawing order across all canvases (higher is drawn later, on top).</summary>
    public int Depth;
    /// <summary>Sorting order of the canvas entry the graphic was drawn in.</summary>
    public int SortingOrder;
    /// <summary>Position in the sorted results (0 is the topmost).</summary>
    public int Index;

    public readonly GameObject GameObject => Graphic.GameObject;

    public override readonly string ToString() => $"{Graphic.Name} (depth {Depth}, order {SortingOrder})";
}

/// <summary>
/// Finds the graphics under a screen point: active, enabled, raycast targets, inside every rect mask
/// above them, under canvas groups that block raycasts, containing the point in their own (rotated,
/// scaled) rect. The event system sends pointer events to the first result and its parents.
/// </summary>
public static class UIRaycaster
{
    private static readonly List<Canvas> Entries = new();
    private static readonly List<RaycastResult> Scratch = new();
    private static List<RaycastResult> _results = null!;
    private static Vector2 _screenPoint;
    private static Vector3 _world;
    private static Matrix4x4 _worldToCanvas;
    private static Canvas _entry = null!;
    private static int _depth;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every graphic under the point, topmost first:
    /// later canvas entries (higher sorting order) first, then later in drawing order first.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        UISystem.UpdateCanvases();
        _results = results;
        _screenPoint = screenPoint;
        _depth = 0;
        UICanvasRenderer.CollectEntries(Entries);
        foreach (var canvas in Entries)
        {
            _entry = canvas;
            var root = canvas.RootCanvas;
            _world = Vector3.Transform(new Vector3(screenPoint, 0), canvas.ScreenToWorld);
            _worldToCanvas = root.RectTransform.WorldToLocalCached;
            var parent = canvas.Transform.Parent;
            var blocks = parent is null || CanvasGroup.AllowsRaycasts(parent.GameObject);
            var hasClip = UICanvasRenderer.InheritedClip(parent, out var clip);
            Walk(canvas.RectTransform, blocks, hasClip, clip, entryRoot: true);
        }
        Entries.Clear();
        results.Reverse();
        for (var i = 0; i < results.Count; i++)
        {
            var r = results[i];
            r.Index = i;
            results[i] = r;
        }
        _results = null!;
        _entry = null!;
    }

    /// <summary>The topmost graphic under the point, or null.</summary>
    public static RaycastResult? Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, Scratch);
        RaycastResult? top = Scratch.Count > 0 ? Scratch[0] : null;
        Scratch.Clear();
        return top;
    }

    /// <summary>Whether any raycast target is under the point.</summary>
    public static bool IsPointOverUI(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    private static void Walk(Transform t, bool blocks, bool hasClip, Rect clip, bool entryRoot)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            if (!entryRoot && UICanvasRenderer.IsSeparateOrHidden(rt)) return;
            rt.EnsureRect();
            if (rt.GroupRef is { IsDestroyed: false, IsActiveAndEnabled: true } g)
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            if (rt.GraphicRef is { IsDestroyed: false, IsActiveAndEnabled: true } graphic)
            {
                var depth = _depth++;
                if (blocks && graphic.RaycastTarget && (!hasClip || !graphic.ClipsToMasks || clip.Contains(_screenPoint)))
                    Test(graphic, rt, depth);
            }
            if (UICanvasRenderer.ClipOf(rt, out var own))
            {
                clip = hasClip ? Rect.Intersect(clip, own) : own;
                hasClip = true;
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Walk(children[i], blocks, hasClip, clip, false);
    }

    private static void Test(Graphic graphic, RectTransform rt, int depth)
    {
        var local3 = Vector3.Transform(_world, rt.WorldToLocalCached);
        var local = new Vector2(local3.X, local3.Y);
        if (!rt.Rect.Contains(local)) return;
        if (!graphic.IsRaycastLocationValid(local)) return;
        var c = Vector3.Transform(_world, _worldToCanvas);
        _results.Add(new RaycastResult
        {
            Graphic = graphic,
            Canvas = _entry,
            ScreenPosition = _screenPoint,
            CanvasPosition = new Vector2(c.X, c.Y),
            LocalPosition = local,
            Depth = depth,
            SortingOrder = _entry.SortingOrder,
        });
    }

    internal static void ResetStatics()
    {
        Entries.Clear();
        Scratch.Clear();
    }
}
