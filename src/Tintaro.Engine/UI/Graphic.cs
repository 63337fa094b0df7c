using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Something a canvas draws: a tint colour, a raycast-target flag, an optional material and the quads
/// it emits in <see cref="PopulateQuads"/>. Quads are built in the graphic's local rect space and kept
/// until <see cref="SetVerticesDirty"/> is called or the rect changes; every frame the renderer only
/// transforms them to the screen. One graphic per object.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private Material? _material;
    private readonly QuadBuilder _quads = new();
    private bool _verticesDirty = true;
    private int _builtRectVersion = -1;

    /// <summary>Number of times any graphic rebuilt its quads since the world was reset (tests, diagnostics).</summary>
    internal static int PopulateCount;

    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether raycasts (and so pointer events) can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material for a custom shader; null draws with the default (texture × colour).</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            UICanvasRenderer.MarkStructureChanged();
        }
    }

    /// <summary>The texture quads use unless they name their own.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The nearest canvas above (or on) this graphic.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Position of this graphic in the last frame's draw order (-1 before it was drawn).</summary>
    public int DrawIndex { get; internal set; } = -1;

    /// <summary>Whether enclosing rect masks clip this graphic.</summary>
    internal virtual bool ClipsToMasks => false;

    /// <summary>The quads need building again (content changed).</summary>
    public void SetVerticesDirty()
    {
        _verticesDirty = true;
        UICanvasRenderer.MarkGraphicChanged(this);
    }

    // The renderer's copy of the quads in screen pixels, and where this graphic sits in its list of drawn graphics.
    internal Quad[] ScreenQuads = Array.Empty<Quad>();
    internal int ScreenCount;
    internal int DrawItem = -1;
    internal int DrawStamp;
    internal bool QueuedForRedraw;
    /// <summary>Bumped each time the quads are built again.</summary>
    internal int BuildVersion;

    /// <summary>This graphic's preferred size changed: lay out its parent layout group again.</summary>
    public void SetLayoutDirty()
    {
        if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>
    /// Emits this graphic's quads in local rect space (the coordinates of <see cref="RectTransform.Rect"/>).
    /// The default draws the rect in <see cref="Color"/>.
    /// </summary>
    protected virtual void PopulateQuads(QuadBuilder quads)
    {
        quads.AddRect(RectTransform.Rect, new Rect(0, 0, 1, 1), Color);
    }

    /// <summary>True when the kept quads no longer match what they were built from in a way the graphic tracks itself
    /// (a text's glyph atlas moved its UVs); checked each time the quads are read.</summary>
    private protected virtual bool ContentStale => false;

    /// <summary>
    /// Whether the renderer should move this graphic's quads so that <paramref name="localAnchor"/> (local rect space)
    /// lands on a whole screen pixel. Text does, so glyphs laid out on the pixel grid stay on it; skipped while rotated.
    /// </summary>
    internal virtual bool SnapsToPixels(out Vector2 localAnchor)
    {
        localAnchor = default;
        return false;
    }

    /// <summary>Whether a point (local rect space) inside the rect counts as a hit. Override for shaped hit areas.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>The quads as they will be drawn next, building them first if needed.</summary>
    public ReadOnlySpan<UIQuad> GetQuads() => Built().Quads;

    internal QuadBuilder Built()
    {
        var rt = RectTransform;
        rt.EnsureRect();
        if (_verticesDirty || _builtRectVersion != rt.RectVersion || ContentStale)
        {
            _verticesDirty = false;
            _builtRectVersion = rt.RectVersion;
            _quads.Clear();
            _quads.Texture = MainTexture;
            PopulateCount++;
            BuildVersion++;
            try { PopulateQuads(_quads); }
            catch (Exception e) { Log.Exception(e, $"{GetType().Name}.PopulateQuads on '{Name}'"); }
            ApplyModifiers();
        }
        return _quads;
    }

    private void ApplyModifiers()
    {
        if (_quads.Count == 0) return;
        var components = GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IQuadModifier modifier || components[i].IsDestroyed) continue;
            if (modifier is Behaviour { IsActiveAndEnabled: false }) continue;
            try { modifier.ModifyQuads(_quads); }
            catch (Exception e) { Log.Exception(e, $"{modifier.GetType().Name}.ModifyQuads on '{Name}'"); }
        }
    }

    private protected override void Register(RectTransform rt)
    {
        if (rt.GraphicRef is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Log.Warning($"'{Name}' already has a {other.GetType().Name}; the {GetType().Name} is not drawn");
            return;
        }
        rt.GraphicRef = this;
    }

    protected internal override void OnEnable() => SetAllDirty();

    protected internal override void OnDisable()
    {
        if (!IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(RectTransform.GraphicRef, this)) RectTransform.GraphicRef = null;
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();
}

/// <summary>A graphic that rect masks above it clip (unless <see cref="Maskable"/> is turned off).</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool _maskable = true;

    public bool Maskable
    {
        get => _maskable;
        set { if (_maskable == value) return; _maskable = value; UICanvasRenderer.MarkStructureChanged(); }
    }

    internal override bool ClipsToMasks => _maskable;
}
