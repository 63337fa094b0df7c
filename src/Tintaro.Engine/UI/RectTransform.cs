using System.Numerics;

namespace Tintaro.Engine.UI;

public enum Axis { Horizontal = 0, Vertical = 1 }

public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

/// <summary>
/// A transform placed by a rectangle inside its parent's rectangle. The anchors (0..1 of the parent's
/// rect) give a reference point or a stretched area; the anchored position moves the pivot from the
/// anchors' reference point and the size delta adds to the stretched size. Units are canvas units,
/// y up. <see cref="Rect"/> is the local rectangle around the pivot.
/// <para>
/// The rect is recomputed lazily: changing anchors, pivot or size marks this transform and every
/// rect transform below it dirty; the next read (or the layout phase) recomputes it. The local
/// position's x and y are driven from the anchored position; setting the local position directly
/// moves the anchored position by the same amount. Reparent UI with <c>SetParent(parent, false)</c>.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Vector2 _refPoint;
    private Vector2 _appliedLocal;
    private bool _dirty = true;
    private bool _applying;
    private bool _deriveAnchored;

    private Matrix4x4 _worldToLocal;
    private bool _inverseValid;

    // Components of this object the draw and raycast walks look at, kept here so the walks never search.
    internal Graphic? GraphicRef;
    internal Canvas? CanvasRef;
    internal CanvasGroup? GroupRef;
    internal RectMask2D? RectMaskRef;
    internal Mask? MaskRef;

    /// <summary>Queued to be recomputed in the next flush.</summary>
    private static readonly List<RectTransform> DirtyRoots = new();

    /// <summary>Number of rect recomputations since the world was reset (diagnostics and tests).</summary>
    internal static int RecalculateCount;

    /// <summary>Bumped whenever <see cref="Rect"/> changes (size or pivot).</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; MarkDirtyTree(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; MarkDirtyTree(); }
    }

    /// <summary>The point (0..1 of the own rect) that sits at the anchored position and that rotation and scale turn around.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; MarkDirtyTree(); }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            if (!_dirty) ApplyLocalPosition();
        }
    }

    /// <summary>Size added to the distance between the anchors (the plain size when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; MarkDirtyTree(); }
    }

    /// <summary>Offset of the rect's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta = _sizeDelta - d;
            AnchoredPosition = _anchoredPosition + d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the rect's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta = _sizeDelta + d;
            AnchoredPosition = _anchoredPosition + d * _pivot;
        }
    }

    /// <summary>The local rectangle: x and y of the lower-left corner relative to the pivot, and the size.</summary>
    public Rect Rect
    {
        get { if (_dirty) Recalculate(); return _rect; }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t is not null; t = t.Parent)
                if (t is RectTransform rt && rt.CanvasRef is { IsDestroyed: false } c) return c;
            return null;
        }
    }

    /// <summary>The topmost enabled canvas this transform is under (the one that maps it to the screen).</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
                if (t is RectTransform rt && rt.CanvasRef is { IsDestroyed: false, Enabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect.Size;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors the rect to one edge of its parent, <paramref name="inset"/> away from it, with a fixed size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        var pivot = axis == 0 ? _pivot.X : _pivot.Y;
        var pos = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; ap.X = pos; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; ap.Y = pos; }
        AnchorMin = aMin; AnchorMax = aMax; SizeDelta = sd; AnchoredPosition = ap;
    }

    /// <summary>Corners of <see cref="Rect"/> in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>
    /// Corners in world space (bottom-left, top-left, top-right, bottom-right). For a root canvas at the
    /// scene root, world space is screen pixels with y up from the screen's bottom-left.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Corners in the root canvas's space (canvas units, origin at its bottom-left, y up).</summary>
    public void GetCanvasCorners(Span<Vector3> corners)
    {
        GetWorldCorners(corners);
        var root = RootCanvas;
        if (root is null) return;
        var m = root.RectTransform.WorldToLocalCached;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Recomputes this rect (and anything dirty above or below it) now instead of at the next layout phase.</summary>
    public void ForceUpdateRectTransforms()
    {
        EnsureTree(this);
    }

    /// <summary>The world-to-local matrix, inverted once per change of the world matrix.</summary>
    internal Matrix4x4 WorldToLocalCached
    {
        get
        {
            if (_dirty) Recalculate();
            var m = LocalToWorldMatrix; // cleans the world matrix, so later changes report OnWorldChanged
            if (!_inverseValid)
            {
                _worldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                _inverseValid = true;
            }
            return _worldToLocal;
        }
    }

    internal bool IsRectDirty => _dirty;

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    // ---- dirtiness ------------------------------------------------------------------------------

    /// <summary>Marks this rect and every rect transform below it for recomputation.</summary>
    internal void MarkDirtyTree()
    {
        if (_dirty) return;
        var parentDirty = Parent is RectTransform { _dirty: true };
        MarkDirtyRecursive();
        if (!parentDirty) DirtyRoots.Add(this);
    }

    private void MarkDirtyRecursive()
    {
        if (_dirty) return; // a dirty rect's subtree is dirty already
        _dirty = true;
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.MarkDirtyRecursive();
    }

    internal void EnsureRect()
    {
        if (_dirty) Recalculate();
    }

    private void Recalculate()
    {
        var parentRect = default(Rect);
        if (Parent is RectTransform p)
        {
            if (p._dirty) p.Recalculate();
            parentRect = p._rect;
        }
        var pMin = parentRect.Min;
        var pSize = parentRect.Size;
        var aMin = pMin + pSize * _anchorMin;
        var aMax = pMin + pSize * _anchorMax;
        var span = aMax - aMin;
        var size = span + _sizeDelta;
        _refPoint = aMin + span * _pivot;
        if (_deriveAnchored)
        {
            _deriveAnchored = false;
            var lp = LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _refPoint;
        }
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _dirty = false;
        RecalculateCount++;
        ApplyLocalPosition();
        if (rect != _rect)
        {
            _rect = rect;
            RectVersion++;
            if (GraphicRef is { } g) UICanvasRenderer.MarkGraphicChanged(g);
            if (RectMaskRef is not null || MaskRef is not null) UICanvasRenderer.MarkStructureChanged();
            NotifyComponents(static b => b.OnRectTransformDimensionsChange());
        }
    }

    private void ApplyLocalPosition()
    {
        var target = _refPoint + _anchoredPosition;
        var lp = LocalPosition;
        _appliedLocal = target;
        if (lp.X == target.X && lp.Y == target.Y) return;
        _applying = true;
        try { LocalPosition = new Vector3(target.X, target.Y, lp.Z); }
        finally { _applying = false; }
    }

    protected override void OnLocalChanged()
    {
        if (_applying) return;
        var lp = LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == _appliedLocal) return;
        // Someone moved the transform directly: the anchored position follows.
        _anchoredPosition += now - _appliedLocal;
        _appliedLocal = now;
    }

    protected override void OnWorldChanged()
    {
        _inverseValid = false;
        // The drawn quads of this object follow its world matrix; a mask's clip or a root canvas's mapping to the screen
        // changes what everything below draws (a nested canvas maps through its root, so its graphics hear it themselves).
        if (GraphicRef is { } g) UICanvasRenderer.MarkGraphicChanged(g);
        if (RectMaskRef is not null || MaskRef is not null || CanvasRef is { IsRootCanvas: true }) UICanvasRenderer.MarkStructureChanged();
    }

    protected override void OnChildListChanged()
    {
        UICanvasRenderer.MarkStructureChanged();
        NotifyComponents(static b => b.OnTransformChildrenChanged());
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        var lp = LocalPosition;
        // With worldPositionStays the base class rewrote the local position: keep that placement.
        if (new Vector2(lp.X, lp.Y) != _appliedLocal)
        {
            _deriveAnchored = true;
            if (Parent is RectTransform { _dirty: true } p)
            {
                // It placed us against the new parent's stale matrix (its rect was not computed yet): redo it.
                var world = LocalMatrix * p.LocalToWorldMatrix;
                p.EnsureRect();
                if (Matrix4x4.Decompose(world * p.WorldToLocalCached, out var s, out var r, out var t))
                {
                    _applying = true;
                    try { LocalScale = s; LocalRotation = r; LocalPosition = t; }
                    finally { _applying = false; }
                }
                lp = LocalPosition;
            }
        }
        _appliedLocal = new Vector2(lp.X, lp.Y);
        _inverseValid = false;
        UICanvasRenderer.MarkStructureChanged();
        if (!_dirty) MarkDirtyTree();
        else if (Parent is not RectTransform { _dirty: true }) DirtyRoots.Add(this);
        NotifyComponents(static b => b.OnTransformParentChanged());
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        // Taking over a plain transform keeps where it was: its x, y become the anchored position.
        var lp = LocalPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y);
        _appliedLocal = _anchoredPosition;
        _dirty = false;
        MarkDirtyTree();
    }

    private void NotifyComponents(Action<UIBehaviour> hook)
    {
        if (IsDestroyed) return;
        var comps = GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour { IsDestroyed: false, IsActiveAndEnabled: true } b) hook(b);
    }

    // ---- flushing -------------------------------------------------------------------------------

    /// <summary>Recomputes every dirty rect now. Hooks run meanwhile may dirty more; those are done too.</summary>
    internal static void FlushDirty()
    {
        for (var i = 0; i < DirtyRoots.Count; i++)
        {
            var rt = DirtyRoots[i];
            if (rt.IsDestroyed || !rt._dirty) continue;
            EnsureTree(rt);
        }
        DirtyRoots.Clear();
    }

    internal static bool HasDirty => DirtyRoots.Count > 0;

    private static void EnsureTree(RectTransform rt)
    {
        rt.EnsureRect();
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform { _dirty: true } c) EnsureTree(c);
    }

    internal static void ResetStatics()
    {
        DirtyRoots.Clear();
        RecalculateCount = 0;
    }
}
