/*
 * Computes how much room a row or column of children needs, then positions and optionally sizes
 * them in the group's rect. LayoutRebuilder drives an enabled group in a fixed order:
 * CalculateLayoutInputHorizontal, SetLayoutHorizontal, CalculateLayoutInputVertical,
 * SetLayoutVertical. The first call gathers RectChildren, which the other three reuse. On each
 * axis CalcAlongAxis stores totals through SetLayoutInputForAxis and SetChildrenAlongAxis reads
 * them back, so calculation must come first. The horizontal and vertical classes share both
 * methods and differ only in the isVertical flag they pass.
 */
using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children (those not ignoring layout) inside the padded
/// rect and reports the size it needs as an <see cref="ILayoutElement"/>. Placed children are anchored
/// to the group's top-left corner. Positions along an axis are measured from the left and from the top.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding;
    /// <summary>
    /// GetAlignmentOnAxis relies on the enum's order, three columns per row: LowerCenter is 7, so 7
    /// % 3 = 1 gives 0.5 across and 7 / 3 = 2 gives 1 down.
    /// </summary>
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// X holds the width totals and Y the height totals. Minimum and preferred include the padding;
    /// flexible is a sum or maximum of weights, not a length.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>The children taking part in this layout, gathered at the start of each rebuild.</summary>
    protected readonly List<RectTransform> RectChildren = new();

    /// <summary>
    /// RectOffset is a record struct, so the comparison is by value; to change one side, assign a
    /// whole new padding.
    /// </summary>
    public RectOffset Padding { get => _padding; set { if (_padding == value) return; _padding = value; SetDirty(); } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform rt || !rt.GameObject.ActiveInHierarchy) continue;
            if (IgnoresLayout(rt)) continue;
            RectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// An ignorer counts only while its component is enabled, so disabling a LayoutElement brings
    /// its object back into the group.
    /// </summary>
    private static bool IgnoresLayout(RectTransform rt)
    {
        var comps = rt.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer { IgnoreLayout: true } && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        // Negative when the content is too big, which moves the start before the padding. With
        // width 100, padding 10 on both sides and content 120, the surplus is -40 and centring
        // starts at 10 - 20 = -10, spilling equally on both sides.
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along one axis at <paramref name="pos"/> from the left/top, keeping its size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform child, int axis, float pos, float scaleFactor = 1f)
    {
        // SizeDelta serves as the size because Place puts both anchors on the same edge.
        var size = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
        Place(child, axis, pos, size, scaleFactor, setSize: false);
    }

    /// <summary>Places and sizes a child along one axis, <paramref name="pos"/> from the left/top.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, float scaleFactor = 1f) =>
        Place(child, axis, pos, size, scaleFactor, setSize: true);

    /// <summary>
    /// Works on copies and writes them all back at the end, so the values of the other axis return
    /// unchanged and the two axes can be placed in separate passes.
    /// </summary>
    private static void Place(RectTransform child, int axis, float pos, float size, float scaleFactor, bool setSize)
    {
        var aMin = child.AnchorMin; var aMax = child.AnchorMax; var sd = child.SizeDelta; var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            if (setSize) sd.X = size;
            // The anchored position locates the pivot, not the edge: pos 10, size 100 and pivot
            // 0.5 give 60.
            ap.X = pos + size * pivot.X * scaleFactor;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            if (setSize) sd.Y = size;
            // Y points up while pos is measured down from the top, hence the signs. The pivot
            // counts from the bottom, so its distance from the top is 1 - pivot.Y: pos 10, size 40
            // and pivot 0.5 give -30.
            ap.Y = -pos - size * (1f - pivot.Y) * scaleFactor;
        }
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.SizeDelta = sd; child.AnchoredPosition = ap;
    }

    protected void SetDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>True when the parent is not a layout group, so this group starts a layout.</summary>
    private bool IsRootLayoutGroup => Transform.Parent is not RectTransform p || !LayoutRebuilder.HasEnabled<ILayoutGroup>(p);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        // Skips SetDirty's active test, so a parent group can be queued to lay out without this
        // group's sizes.
        if (!IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnTransformChildrenChanged() => SetDirty();

    protected internal override void OnRectTransformDimensionsChange()
    {
        // A nested group is resized by its parent group's pass, which then lays it out as well;
        // marking here would climb to the shared root and ask for the same layout again.
        if (IsRootLayoutGroup) SetDirty();
    }
}

/// <summary>Shared logic of <see cref="HorizontalLayoutGroup"/> and <see cref="VerticalLayoutGroup"/>.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true;
    private bool _controlWidth = true, _controlHeight = true;
    private bool _scaleWidth, _scaleHeight;
    private bool _reverse;

    /// <summary>Gap between neighbours along the group's direction.</summary>
    public float Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; SetDirty(); } }

    /// <summary>Children share extra width as if each had flexible width at least 1.</summary>
    public bool ChildForceExpandWidth { get => _forceExpandWidth; set { if (_forceExpandWidth == value) return; _forceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _forceExpandHeight; set { if (_forceExpandHeight == value) return; _forceExpandHeight = value; SetDirty(); } }

    /// <summary>The group sets the children's widths from their layout sizes (else it only places them).</summary>
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth == value) return; _controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight == value) return; _controlHeight = value; SetDirty(); } }

    /// <summary>Children's local scale counts in the sizes.</summary>
    public bool ChildScaleWidth { get => _scaleWidth; set { if (_scaleWidth == value) return; _scaleWidth = value; SetDirty(); } }
    public bool ChildScaleHeight { get => _scaleHeight; set { if (_scaleHeight == value) return; _scaleHeight = value; SetDirty(); } }

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement { get => _reverse; set { if (_reverse == value) return; _reverse = value; SetDirty(); } }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        var expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        // Starting from the padding makes a group without children report exactly its padding.
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when this axis is perpendicular to the stacking direction: the width of a vertical
        // group or the height of a horizontal one. There the largest child decides; along the
        // direction the sizes add up.
        var across = isVertical ^ (axis == 1);
        var n = RectChildren.Count;
        for (var i = 0; i < n; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (useScale)
            {
                var s = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                // Flexible is scaled too, because SetChildrenAlongAxis multiplies the grown size
                // by the scale when it advances; the shares then add up to the surplus.
                min *= s; preferred *= s; flexible *= s;
            }
            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, one too many. Children of 50 and 30 with spacing
        // 10 and total padding 20 reach 120, then drop to 110. Without the count test an empty
        // group would lose a gap it never added.
        if (!across && n > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Scaling by a negative factor can turn the order round; this keeps preferred at or above
        // minimum, so the interpolation in SetChildrenAlongAxis has a positive divisor.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        var expand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var n = RectChildren.Count;

        if (across)
        {
            // Each child is fitted on its own. With width 200 and padding 20 the inner size is
            // 180: a child with minimum 50 and preferred 100 gets 100, or 180 if it is flexible.
            var inner = size - padding;
            for (var i = 0; i < n; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                var scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
                // Fill the inner size, within min .. (flexible ? whole size : preferred); the minimum wins.
                var required = MathF.Max(min, MathF.Min(inner, flexible > 0 ? size : preferred));
                var start = GetStartOffset(axis, required * scale);
                if (control) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The child keeps its size and is aligned inside the slot it would have
                    // filled: 60 wide in a slot of 180, centred, it moves 60 from the slot's
                    // start.
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildPositionAlongAxis(child, axis, start + (required - own) * alignment, scale);
                }
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        // Spare room either shifts the whole block by the alignment, when no child is flexible, or
        // is shared by weight: a surplus of 60 over weights 1 and 2 gives a multiplier of 20, so
        // 20 and 40.
        if (surplus > 0)
        {
            // The stored total already contains the padding and GetStartOffset adds it again, so
            // it is taken off here.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - padding);
            else if (totalFlexible > 0) flexMultiplier = surplus / totalFlexible;
        }
        var minMaxLerp = 0f;
        // Shows how far the group has grown from minimum to preferred: totals 100 and 200 in a
        // size of 150 give 0.5, so a child of 20 to 60 gets 40. Below the minimum it clamps to 0
        // and children overflow. Equal totals are skipped to avoid dividing by zero.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);

        for (var k = 0; k < n; k++)
        {
            // Reversal changes only the visiting order; positions still grow from the left or top.
            var child = RectChildren[_reverse ? n - 1 - k : k];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
            // The flexible part is added only when the size exceeds the preferred total, so it
            // always comes on top of the full preferred size.
            var childSize = min + (preferred - min) * minMaxLerp + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildPositionAlongAxis(child, axis, pos + (childSize - own) * alignment, scale);
            }
            // Advances by the slot rather than the child's own size, so an uncontrolled child
            // smaller than its expanded slot leaves the rest of it empty.
            pos += childSize * scale + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand,
                                      out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // Equal minimum and preferred sizes keep an uncontrolled child out of the shrinking;
            // it can still get a larger slot through expand.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            // LayoutUtility answers 0 when no enabled component gives a size, so a controlled
            // child without one collapses to 0 unless expand gives it a share.
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises weights to 1 rather than adding 1: children with 0 and 3 share the surplus 1 to
        // 3.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Lays children out left to right (or right to left when reversed).</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Must run first, since it refills RectChildren, which CalcAlongAxis loops over.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    /// <summary>
    /// Uses the children gathered in the horizontal pass; by now their widths are set, so heights
    /// that depend on width can be read.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}

/// <summary>Lays children out top to bottom (or bottom to top when reversed).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Gathers the children before their widths are compared; the widest one sets the column's
        // width.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: true);
}
