using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>Whether a gradient spans each group of glyph corners or the whole text.</summary>
public enum Whole
{
    Every = 0,
    Whole = 1,
}

/// <summary>The direction of a gradient; t = 0 (<see cref="GradientText.OneColor"/>) lies at the first-named side.</summary>
public enum GradientType
{
    TopToDown = 0,
    DownToTop = 1,
    LeftToRight = 2,
    RightToLeft = 3,
    LeftSlope = 4,
    RightSlope = 5,
}

/// <summary>
/// A two-colour gradient over a text's glyphs, per character or over the whole text. It works on the corners
/// of the text's quads, in order: <see cref="m_Everyword"/> corners make one group (4, a glyph quad's corners,
/// is one character); in <see cref="Whole.Every"/> mode each full group gets the gradient of its own box, and
/// corners of a last incomplete group keep their colour. The corner colours replace the text's colour.
/// </summary>
public sealed class GradientText : Behaviour, IQuadModifier
{
    public Color32 OneColor = new(255, 255, 255, 255);
    public Color32 TwoColor = new(0, 0, 0, 255);
    public Whole m_Whole = Whole.Every;
    public GradientType m_GradientType = GradientType.TopToDown;
    /// <summary>Corners per group: a character's quad has four.</summary>
    public int m_Everyword = 4;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    /// <summary>Builds the text's quads again with the current settings.</summary>
    public void Refresh()
    {
        if (GameObject.GetComponent<Graphic>() is { IsDestroyed: false } g) g.SetVerticesDirty();
    }

    public void ModifyQuads(QuadBuilder quads)
    {
        var n = quads.Count * 4;
        if (n == 0) return;
        var colors = new Color32[n];
        var points = new Vector2[n];
        for (var q = 0; q < quads.Count; q++)
            for (var k = 0; k < 4; k++)
            {
                colors[q * 4 + k] = quads[q].ColorAt(k);
                points[q * 4 + k] = quads[q].Corner(k);
            }
        Colour(points, colors, OneColor, TwoColor, m_Whole, m_GradientType, m_Everyword);
        for (var q = 0; q < quads.Count; q++)
            quads[q].SetCornerColors(colors[q * 4], colors[q * 4 + 1], colors[q * 4 + 2], colors[q * 4 + 3]);
    }

    /// <summary>Colours <paramref name="colors"/> (one per point, in order) by the gradient rules.</summary>
    public static void Colour(ReadOnlySpan<Vector2> points, Span<Color32> colors, Color32 one, Color32 two, Whole whole, GradientType type, int every)
    {
        if (points.Length == 0) return;
        if (whole == Whole.Whole || every <= 0)
        {
            var box = Box(points);
            for (var i = 0; i < points.Length; i++) colors[i] = At(points[i], box, one, two, type);
            return;
        }
        for (var start = 0; start + every <= points.Length; start += every)
        {
            var group = points.Slice(start, every);
            var box = Box(group);
            for (var i = 0; i < every; i++) colors[start + i] = At(group[i], box, one, two, type);
        }
    }

    private static Rect Box(ReadOnlySpan<Vector2> points)
    {
        float x0 = points[0].X, x1 = x0, y0 = points[0].Y, y1 = y0;
        foreach (var p in points)
        {
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The colour at a point of a box (y up): t by the direction, one + (two − one) × t per channel.</summary>
    public static Color32 At(Vector2 p, Rect box, Color32 one, Color32 two, GradientType type)
    {
        float w = box.Width, h = box.Height;
        static float Div(float a, float b) => b > 0f ? a / b : 0f;
        var t = type switch
        {
            GradientType.TopToDown => Div(MathF.Abs(box.YMax - p.Y), h),
            GradientType.DownToTop => Div(MathF.Abs(p.Y - box.YMin), h),
            GradientType.LeftToRight => Div(MathF.Abs(p.X - box.XMin), w),
            GradientType.RightToLeft => Div(MathF.Abs(box.XMax - p.X), w),
            GradientType.LeftSlope => Div(MathF.Abs(box.YMax - p.Y) + MathF.Abs(p.X - box.XMin), w + h),
            GradientType.RightSlope => Div(MathF.Abs(box.YMax - p.Y) + MathF.Abs(box.XMax - p.X), w + h),
            _ => 0f,
        };
        static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0f, 255f);
        return new Color32(Mix(one.R, two.R, t), Mix(one.G, two.G, t), Mix(one.B, two.B, t), Mix(one.A, two.A, t));
    }
}

/// <summary>
/// Rounded corners for a graphic through a material of the shader "ui_corner_radius": the radius and the edge's
/// softness as shares of half the shorter side, and, above 0, an inner size that hollows the shape out to a band
/// of that share. The same material goes to <see cref="_applyToChildTargets"/>. Values are sent before drawing
/// once they change.
/// </summary>
public sealed class UICornerRadius : Behaviour
{
    public const string ShaderName = "ui_corner_radius";

    public float _cornerRadius = 0.1f;
    public float _smooth;
    public float _innerSize;
    public List<Graphic?> _applyToChildTargets = new();

    public Material? m_Material;
    public Graphic? m_Graphic;
    public readonly string m_ShaderID_CornerRadius = "_CornerRadius";
    public readonly string m_ShaderID_CornerSmooth = "_CornerSmooth";
    public readonly string m_ShaderID_InnerSize = "_InnerSize";
    public bool m_IsDirty = true;
    public bool m_IsApplyToChildsDirty;

    private bool _applied;

    public float cornerRadius { get => _cornerRadius; set { _cornerRadius = Math.Clamp(value, 0f, 1f); m_IsDirty = true; } }
    public float smooth { get => _smooth; set { _smooth = Math.Clamp(value, 0f, 1f); m_IsDirty = true; } }
    public float innerSize { get => _innerSize; set { _innerSize = Math.Clamp(value, 0f, 0.5f); m_IsDirty = true; } }

    protected override void Awake()
    {
        if (Shader.Find(ShaderName) is { } shader) m_Material = new Material(shader);
        m_Graphic = GameObject.GetComponent<Graphic>();
    }

    protected override void Start()
    {
        if (m_Material is not null && m_Graphic is not null) m_Graphic.Material = m_Material;
        CheckChildGraphics();
        _applied = true;
    }

    /// <summary>Gives the child targets the material on the next check.</summary>
    public void CheckChildGraphics() => m_IsApplyToChildsDirty = true;

    protected override void LateUpdate()
    {
        if (_applied) CheckApply();
    }

    public void CheckApply()
    {
        if (m_IsApplyToChildsDirty)
        {
            m_IsApplyToChildsDirty = false;
            foreach (var g in _applyToChildTargets)
                if (g is { IsDestroyed: false }) g.Material = m_Material;
        }
        if (!m_IsDirty) return;
        m_IsDirty = false;
        Apply();
    }

    /// <summary>Sends the three values (and the graphic's aspect, so corners stay round) to the material.</summary>
    public void Apply()
    {
        if (m_Material is null || m_Graphic is null) return;
        m_Material.SetFloat(m_ShaderID_CornerRadius, _cornerRadius);
        m_Material.SetFloat(m_ShaderID_CornerSmooth, _smooth);
        m_Material.SetFloat(m_ShaderID_InnerSize, _innerSize);
        var r = m_Graphic.RectTransform.Rect;
        m_Material.SetFloat("_Aspect", r.Height > 0f ? r.Width / r.Height : 1f);
    }

    protected override void OnDestroy()
    {
        if (m_Material is null) return;
        if (m_Graphic is { IsDestroyed: false } g && ReferenceEquals(g.Material, m_Material)) g.Material = null;
        foreach (var c in _applyToChildTargets)
            if (c is { IsDestroyed: false } && ReferenceEquals(c.Material, m_Material)) c.Material = null;
        m_Material = null;
    }
}

/// <summary>
/// Switches a raw image between rounded corners cut by a material (the rect's width and height, the radius and a
/// crop inset, all in canvas units, in "_WidthHeightRadius") and the plain drawing.
/// </summary>
public sealed class ChangeCornerRadisValue : Behaviour
{
    public const string Props = "_WidthHeightRadius";
    public const string Keyword = "WIDTH_HEIGHT_RADIUS";

    public Material? cornerRadismat;
    public RawImage? rawImage;
    public float radius = 60f;
    public float crop = 10f;

    /// <summary>The shared material of the rounded look, made from "ui_corner_radius" with its canvas-unit keyword.</summary>
    public static Material? NewMaterial()
    {
        if (Shader.Find(UICornerRadius.ShaderName) is not { } shader) return null;
        var m = new Material(shader);
        m.EnableKeyword(Keyword);
        return m;
    }

    protected override void Awake()
    {
        rawImage ??= GameObject.GetComponent<RawImage>();
        cornerRadismat ??= NewMaterial();
    }

    /// <summary>True: the rounded material with this rect's size; false: no material.</summary>
    public void SetCornerState(bool isOrigin)
    {
        if (rawImage is null) return;
        if (!isOrigin || cornerRadismat is null)
        {
            rawImage.Material = null;
            return;
        }
        var r = GameObject.GetComponent<RectTransform>()?.Rect ?? default;
        cornerRadismat.SetVector(Props, new Vector4(r.Width, r.Height, radius, crop));
        rawImage.Material = cornerRadismat;
    }
}
