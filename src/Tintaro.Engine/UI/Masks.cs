using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Clips everything below to this object's rect (shrunk by <see cref="Padding"/>): drawing outside is cut
/// and raycasts outside miss. Nested masks intersect. The clip is the screen-aligned bounds of the rect,
/// so a rotated mask clips to its bounding box.
/// </summary>
public sealed class RectMask2D : UIBehaviour
{
    /// <summary>Insets of the clip from the rect: left, bottom, right, top (canvas units).</summary>
    public Vector4 Padding
    {
        get => _padding;
        set { if (_padding == value) return; _padding = value; UICanvasRenderer.MarkStructureChanged(); }
    }

    private Vector4 _padding;

    private protected override void Register(RectTransform rt) => rt.RectMaskRef ??= this;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(RectTransform.RectMaskRef, this)) RectTransform.RectMaskRef = null;
    }

    /// <summary>The clip rect in screen pixels (origin top-left).</summary>
    public Rect ScreenClipRect
    {
        get
        {
            var r = RectTransform.Rect;
            var p = _padding;
            var inner = Rect.MinMax(r.XMin + p.X, r.YMin + p.Y, MathF.Max(r.XMin + p.X, r.XMax - p.Z), MathF.Max(r.YMin + p.Y, r.YMax - p.W));
            return RectTransformUtility.LocalRectToScreen(RectTransform, inner);
        }
    }
}

/// <summary>
/// Clips children to this object's rect, like <see cref="RectMask2D"/> (there is no stencil: the
/// mask graphic's shape does not cut, only its rect). The graphic on this object is drawn when
/// <see cref="ShowMaskGraphic"/> is on, unclipped by its own mask.
/// </summary>
public sealed class Mask : UIBehaviour
{
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set { if (_showMaskGraphic == value) return; _showMaskGraphic = value; UICanvasRenderer.MarkStructureChanged(); }
    }

    private bool _showMaskGraphic = true;

    private protected override void Register(RectTransform rt) => rt.MaskRef ??= this;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(RectTransform.MaskRef, this)) RectTransform.MaskRef = null;
    }

    public Rect ScreenClipRect => RectTransformUtility.LocalRectToScreen(RectTransform, RectTransform.Rect);
}
