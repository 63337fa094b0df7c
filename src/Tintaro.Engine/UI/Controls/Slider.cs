/*
 * Turns presses and drags along a track into a number within a range, and shows that number by
 * moving the anchors of the fill and the handle. A pointer position becomes a fraction of the
 * track in SetFromPointer, NormalizedValue maps it onto the range, and Set clamps, rounds and
 * stores it, redraws, then calls the listeners. Assignments from code join the same path at Set. A
 * press stores the grab offset that the drags after it subtract.
 */
using System.Numerics;

namespace Tintaro.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the slider. <see cref="FillRect"/> is stretched from the start to the value and
/// <see cref="HandleRect"/> is anchored at the value (both through their anchors; their offsets are left
/// alone). Pressing the track jumps the value there; pressing the handle keeps where it was grabbed.
/// The track is the handle's parent (or the fill's parent, or the slider itself).
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;
    private SliderDirection _direction;
    private RectTransform? _fill, _handle;
    /// <summary>
    /// Distance along the axis, in the track's local units, from the handle's centre to the point
    /// where it was grabbed; 0 after a press elsewhere.
    /// </summary>
    private float _grabOffset;

    public Slider() => Transition = SelectableTransition.ColorTint;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// The explicit redraw matters because Set returns early when the value still fits, though its
    /// position moves: 5 in 0..10 sits at 0.5, but in 4..10 at about 0.17.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 from min to max.</summary>
    public float NormalizedValue
    {
        // Equal limits would divide by zero, so they give 0. Swapped limits still work: 7 from 10
        // to 0 gives -3 / -10 = 0.3.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private Axis Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? Axis.Horizontal : Axis.Vertical;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, which can happen while the
        // limits are changed one after the other.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        // Drawn before the listeners run, so they see anchors that match the new value.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = (int)Axis;
        if (_fill is { IsDestroyed: false } fill)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            // At n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref aMin, axis, 1f - n);
            else Set(ref aMax, axis, n);
            fill.AnchorMin = aMin;
            fill.AnchorMax = aMax;
        }
        if (_handle is { IsDestroyed: false } handle)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            var at = Reversed ? 1f - n : n;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            handle.AnchorMin = aMin;
            handle.AnchorMax = aMax;
        }

        static void Set(ref Vector2 v, int axis, float x)
        {
            if (axis == 0) v.X = x; else v.Y = x;
        }
    }

    private RectTransform Track =>
        _handle?.Parent as RectTransform ?? _fill?.Parent as RectTransform ?? RectTransform;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The same test in the base only ends the base's method, so it is repeated here.
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = 0f;
        var track = Track;
        if (_handle is { IsDestroyed: false } handle && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.Position) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, out var local))
        {
            // Grabbed the handle: keep the grab point under the finger instead of jumping.
            var centre = RectTransformUtility.LocalToScreenPoint(handle, handle.Rect.Center);
            // The centre goes through screen space because the handle and the track have different
            // local spaces.
            RectTransformUtility.ScreenPointToLocalPointInRectangle(track, centre, out var centreLocal);
            // With the centre at 40 and the press at 43 the offset is 3, so a drag to 63 puts the
            // centre at 60.
            _grabOffset = Axis == Axis.Horizontal ? local.X - centreLocal.X : local.Y - centreLocal.Y;
            return;
        }
        SetFromPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var local)) return;
        var r = track.Rect;
        float t;
        // Local coordinates need not start at the track's edge, hence XMin: from -50 with width
        // 200, a point at 0 gives 0.25.
        if (Axis == Axis.Horizontal) t = r.Width > 0 ? (local.X - _grabOffset - r.XMin) / r.Width : 0f;
        else t = r.Height > 0 ? (local.Y - _grabOffset - r.YMin) / r.Height : 0f;
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
