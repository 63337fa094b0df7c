using System.Numerics;

namespace Tintaro.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera; for now drawn like an overlay.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a piece of UI. A root canvas (no enabled canvas above it) covers the screen: its rect is
/// the screen size divided by <see cref="ScaleFactor"/> (set by a <see cref="CanvasScaler"/> when
/// there is one), its origin is the screen's bottom-left corner and y goes up. Root canvases draw in
/// <see cref="SortingOrder"/> order, then creation order; a nested canvas with
/// <see cref="OverrideSorting"/> is drawn as its own entry in that order, other nested canvases draw
/// with their parent. Inside a canvas, sibling order is draw order.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> EnabledCanvases = new();

    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    internal CanvasScaler? Scaler;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Draw order among root canvases (higher is drawn later, on top). A nested canvas without
    /// <see cref="OverrideSorting"/> reports its parent's.</summary>
    public int SortingOrder
    {
        get
        {
            if (_overrideSorting || IsRootCanvas) return _sortingOrder;
            return ParentCanvas?.SortingOrder ?? _sortingOrder;
        }
        set { if (_sortingOrder == value) return; _sortingOrder = value; UICanvasRenderer.MarkStructureChanged(); }
    }

    /// <summary>For nested canvases: sort by this canvas's own <see cref="SortingOrder"/> instead of drawing with the parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; UICanvasRenderer.MarkStructureChanged(); }
    }

    /// <summary>Canvas units to screen pixels. Root canvases only; nested ones report their root's.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas.ScaleFactor;
        set
        {
            var v = MathF.Max(value, 1e-4f);
            if (_scaleFactor == v) return;
            _scaleFactor = v;
            if (IsRootCanvas) UpdateRootRect();
        }
    }

    /// <summary>Pixels of a sprite that make one canvas unit at a sprite's own pixels-per-unit (for 9-slice borders).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t is RectTransform rt && rt.CanvasRef is { IsDestroyed: false, Enabled: true } c) return c;
            return null;
        }
    }

    /// <summary>The topmost enabled canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t is RectTransform rt && rt.CanvasRef is { IsDestroyed: false, Enabled: true } c) root = c;
            return root;
        }
    }

    /// <summary>This canvas's area in screen pixels (origin top-left, y down).</summary>
    public Rect PixelRect
    {
        get
        {
            if (IsRootCanvas) return new Rect(0, 0, UIScreen.Width, UIScreen.Height);
            return RectTransformUtility.GetScreenRect(RectTransform);
        }
    }

    /// <summary>Size of the root canvas in canvas units.</summary>
    public Vector2 CanvasSize => RootCanvas.RectTransform.Rect.Size;

    /// <summary>Maps the root canvas's world space to screen pixels (origin top-left, y down).</summary>
    internal Matrix4x4 WorldToScreen
    {
        get
        {
            var root = RootCanvas;
            var s = root._scaleFactor;
            return root.RectTransform.WorldToLocalCached * Matrix4x4.CreateScale(s, -s, 1f) *
                   Matrix4x4.CreateTranslation(0f, UIScreen.Height, 0f);
        }
    }

    /// <summary>Maps screen pixels to the root canvas's world space.</summary>
    internal Matrix4x4 ScreenToWorld
    {
        get
        {
            var root = RootCanvas;
            var s = root._scaleFactor;
            return Matrix4x4.CreateTranslation(0f, -UIScreen.Height, 0f) * Matrix4x4.CreateScale(1f / s, -1f / s, 1f) *
                   root.RectTransform.LocalToWorldMatrix;
        }
    }

    internal int CreationOrder => InstanceId;

    private protected override void Register(RectTransform rt) => rt.CanvasRef ??= this;

    protected internal override void OnEnable()
    {
        if (!EnabledCanvases.Contains(this)) EnabledCanvases.Add(this);
        if (IsRootCanvas) UpdateRootRect();
    }

    protected internal override void OnDisable()
    {
        EnabledCanvases.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        EnabledCanvases.Remove(this);
        if (ReferenceEquals(RectTransform.CanvasRef, this)) RectTransform.CanvasRef = null;
    }

    /// <summary>Drives a root canvas's rect from the screen size and scale factor.</summary>
    internal void UpdateRootRect()
    {
        if (Scaler is { IsDestroyed: false, IsActiveAndEnabled: true } scaler)
            _scaleFactor = MathF.Max(scaler.ComputeScaleFactor(UIScreen.Size), 1e-4f);
        var rt = RectTransform;
        var s = _scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(UIScreen.Width / s, UIScreen.Height / s);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = new Vector3(s, s, 1f);
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    internal static List<Canvas> AllEnabled => EnabledCanvases;

    /// <summary>
    /// Brings every canvas up to date now: root sizes from the screen, dirty rects, pending layouts.
    /// The frame does this in its layout phase; call it to read positions right after changing them.
    /// </summary>
    public static void ForceUpdateCanvases() => UISystem.UpdateCanvases();

    internal static void ResetStatics() => EnabledCanvases.Clear();
}
