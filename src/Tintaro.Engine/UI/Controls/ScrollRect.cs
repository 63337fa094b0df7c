using System.Numerics;

namespace Tintaro.Engine.UI;

public enum MovementType
{
    /// <summary>The content may be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges, against a growing resistance, and springs back on release.</summary>
    Elastic,
    /// <summary>The content never leaves its range.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: drags move <see cref="Content"/> (by its anchored position) inside
/// <see cref="Viewport"/> (this object unless set; give it a <see cref="RectMask2D"/> to clip). The
/// content follows the finger exactly; past an edge an elastic view resists (the farther, the harder)
/// and springs back on release; with <see cref="Inertia"/> a release keeps it going at the drag's speed,
/// slowing by <see cref="DecelerationRate"/> per second. The wheel moves it by
/// <see cref="ScrollSensitivity"/> canvas units a notch. Movement is played in LateUpdate, in unscaled time.
/// <para>
/// A view that scrolls one way only hands drags that start mostly the other way to the nearest drag
/// handler above it (an outer scroll view), so a vertical list of horizontal strips scrolls both ways.
/// The content is expected to be a child of the viewport.
/// </para>
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float EdgeEpsilon = 1e-3f;

    private RectTransform? _content;
    private RectTransform? _viewport;
    private Rect _contentBounds, _viewBounds;
    private Vector2 _pointerStart, _contentStart;
    private Vector2 _prevPosition;
    private Rect _prevContentBounds, _prevViewBounds;
    private bool _hasPrev;
    private bool _scrolling;
    private Vector2 _velocity;
    private float _stillTime;

    /// <summary>Seconds a dragging finger must keep still for its release not to fling the content.</summary>
    public const float HoldStillTime = 0.08f;

    public RectTransform? Content { get => _content; set { _content = value; _hasPrev = false; } }

    /// <summary>The visible area; this object's rect when null.</summary>
    public RectTransform? Viewport { get => _viewport; set { _viewport = value; _hasPrev = false; } }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Time (seconds, roughly) an elastic view takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of coasting (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Whether drags mostly along an axis this view does not scroll go to the drag handler above it.</summary>
    public bool ForwardCrossAxisDrags { get; set; } = true;

    /// <summary>Content speed in canvas units per second (set while dragging, then decays).</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging { get; private set; }

    /// <summary>Called with <see cref="NormalizedPosition"/> in LateUpdate when the content or the view moved or changed size.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform ViewRect => _viewport is { IsDestroyed: false } v ? v : RectTransform;

    /// <summary>The content's bounds in the viewport's local space (a content smaller than the view counts as view-sized, placed by its pivot).</summary>
    public Rect ContentBounds { get { UpdateBounds(); return _contentBounds; } }

    /// <summary>The viewport's rect in its own local space.</summary>
    public Rect ViewBounds { get { UpdateBounds(); return _viewBounds; } }

    // ---- normalised position --------------------------------------------------------------------

    /// <summary>0 at the left and bottom, 1 at the right and top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        EnsureLayout();
        UpdateBounds();
        float cMin = Get(_contentBounds.Min, axis), vMin = Get(_viewBounds.Min, axis);
        var hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        if (hidden <= 1e-4f) return vMin > cMin + 1e-4f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is not { IsDestroyed: false } content) return;
        EnsureLayout();
        UpdateBounds();
        var hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        var wantMin = Get(_viewBounds.Min, axis) - value * hidden;
        var pos = content.AnchoredPosition;
        var now = Get(pos, axis);
        var next = now + wantMin - Get(_contentBounds.Min, axis);
        if (MathF.Abs(next - now) <= 0.01f) return;
        Set(ref pos, axis, next);
        content.AnchoredPosition = pos;
        Set(ref _velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>Stops coasting and springing (the content stays where it is).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- events ---------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content is not { IsDestroyed: false } content) return;
        if (ForwardCrossAxisDrags && Horizontal != Vertical)
        {
            var d = eventData.Position - eventData.PressPosition;
            var across = Horizontal ? MathF.Abs(d.Y) > MathF.Abs(d.X) : MathF.Abs(d.X) > MathF.Abs(d.Y);
            if (across && ExecuteEvents.ForwardDragToParent(GameObject, eventData)) return;
        }
        UpdateBounds();
        // From the press point: the content catches up with the finger on the first drag frame and then stays under it.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStart)) return;
        _contentStart = content.AnchoredPosition;
        IsDragging = true;
        _stillTime = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging || eventData.Button != PointerButton.Left || _content is not { IsDestroyed: false } content) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var cursor)) return;
        UpdateBounds();
        var position = _contentStart + (cursor - _pointerStart);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsDragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || IsDragging || _content is not { IsDestroyed: false } content) return;
        EnsureLayout();
        UpdateBounds();
        // The wheel turned away (y > 0) goes toward the start: up a list, left along a row.
        var d = eventData.ScrollDelta;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = -d.X;
            d.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = -d.Y;
            d.Y = 0f;
        }
        var now = content.AnchoredPosition;
        var position = now - d * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - now);
        SetContentAnchoredPosition(position);
        _scrolling = true;
        eventData.Use();
    }

    // ---- movement -------------------------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        if (_content is not { IsDestroyed: false } content) return;
        EnsureLayout();
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0f)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (!IsDragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (var axis = 0; axis < 2; axis++)
                {
                    if (!(axis == 0 ? Horizontal : Vertical))
                    {
                        Set(ref _velocity, axis, 0f);
                        continue;
                    }
                    var v = Get(_velocity, axis);
                    var off = Get(offset, axis);
                    var p = Get(position, axis);
                    if (MovementType == MovementType.Elastic && off != 0f)
                    {
                        var target = p + off;
                        var smooth = Elasticity * (_scrolling ? 3f : 1f);
                        p = SmoothDamp(p, target, ref v, smooth, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        if (v == 0f && MathF.Abs(target - p) < 0.05f) p = target; // settle exactly on the edge
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    Set(ref _velocity, axis, v);
                    Set(ref position, axis, p);
                }
                if (MovementType == MovementType.Clamped)
                {
                    var clamp = CalculateOffset(position - content.AnchoredPosition);
                    if (clamp.X != 0f) _velocity.X = 0f;
                    if (clamp.Y != 0f) _velocity.Y = 0f;
                    position += clamp;
                }
                SetContentAnchoredPosition(position);
            }
            if (IsDragging && Inertia)
            {
                var current = (content.AnchoredPosition - _prevPosition) / dt;
                // A finger held still for a moment lets go without a fling (the smoothed speed alone would
                // keep a sixth of it after a sixth of a second). Still frames in between moves, when input
                // comes slower than frames, are too short to count.
                _stillTime = current == Vector2.Zero ? _stillTime + dt : 0f;
                _velocity = _stillTime >= HoldStillTime ? Vector2.Zero : Vector2.Lerp(_velocity, current, MathF.Min(1f, dt * 10f));
            }
            else if (IsDragging) _velocity = Vector2.Zero;
        }

        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            var first = !_hasPrev;
            UpdatePrevData();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        _velocity = Vector2.Zero;
        _hasPrev = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = _content is { IsDestroyed: false } c ? c.AnchoredPosition : Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrev = true;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is not { IsDestroyed: false } content) return;
        var now = content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position == now) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Moves the content by <paramref name="delta"/> without disturbing a drag or the speed (the recycling view uses it when rows above change size).</summary>
    internal void ShiftContent(Vector2 delta)
    {
        if (_content is not { IsDestroyed: false } content || delta == Vector2.Zero) return;
        content.AnchoredPosition += delta;
        _contentStart += delta;
        _prevPosition += delta;
        UpdateBounds();
    }

    /// <summary>How far the content must move to be back in range (zero when it is).</summary>
    internal Vector2 OutOfBoundsOffset
    {
        get { UpdateBounds(); return CalculateOffset(Vector2.Zero); }
    }

    private static void EnsureLayout()
    {
        if (LayoutRebuilder.HasPending) UISystem.UpdateCanvases();
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (_content is not { IsDestroyed: false } content)
        {
            _contentBounds = default;
            return;
        }
        var contentRect = content.Rect; // brings the rect and its placement up to date before the matrices are read
        var m = content.LocalToWorldMatrix * view.WorldToLocalCached;
        var b = RectTransformUtility.Bounds(m, contentRect);
        var size = b.Size;
        var centre = b.Center;
        var excess = _viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0f) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        // Rounding in the matrices leaves specks; they must not keep the spring going.
        if (MathF.Abs(offset.X) < EdgeEpsilon) offset.X = 0f;
        if (MathF.Abs(offset.Y) < EdgeEpsilon) offset.Y = 0f;
        return offset;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an edge actually moves: less and less, never more than the view.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring toward <paramref name="target"/> that never overshoots it.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(1e-4f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
