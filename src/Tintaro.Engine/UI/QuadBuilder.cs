using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// One quad of a graphic in its local rect space (canvas units, y up, relative to the pivot).
/// Corners go top-left, top-right, bottom-right, bottom-left, like <see cref="Quad"/> once on screen.
/// The device draws the triangles (P0, P1, P2) and (P0, P2, P3), so a fan (P0 its centre) may be
/// concave and a triangle is a quad whose last two corners are equal.
/// </summary>
public struct UIQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color32 Color;
    /// <summary>With <see cref="HasCornerColors"/>, the colours of P1, P2 and P3 (P0 keeps <see cref="Color"/>).</summary>
    public Color32 Color1, Color2, Color3;
    public bool HasCornerColors;
    public Texture? Texture;

    /// <summary>The colour of corner <paramref name="corner"/> (0..3).</summary>
    public readonly Color32 ColorAt(int corner) => !HasCornerColors ? Color : corner switch
    {
        0 => Color,
        1 => Color1,
        2 => Color2,
        3 => Color3,
        _ => throw new ArgumentOutOfRangeException(nameof(corner)),
    };

    /// <summary>Gives the four corners their own colours (P0, P1, P2, P3), blended across the quad.</summary>
    public void SetCornerColors(Color32 c0, Color32 c1, Color32 c2, Color32 c3)
    {
        Color = c0; Color1 = c1; Color2 = c2; Color3 = c3;
        HasCornerColors = true;
    }

    /// <summary>The corner as a point: 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left.</summary>
    public readonly Vector2 Corner(int corner) => corner switch
    {
        0 => P0,
        1 => P1,
        2 => P2,
        3 => P3,
        _ => throw new ArgumentOutOfRangeException(nameof(corner)),
    };
}

/// <summary>
/// A component beside a graphic that changes the graphic's quads each time they are built (a text's gradient,
/// say). It tells the graphic to build again (<see cref="Graphic.SetVerticesDirty"/>) when its own settings change.
/// </summary>
public interface IQuadModifier
{
    void ModifyQuads(QuadBuilder quads);
}

/// <summary>
/// Collects the quads a graphic draws. A graphic fills it in <see cref="Graphic.PopulateQuads"/>;
/// the result is kept until the graphic's vertices are marked dirty or its rect changes.
/// </summary>
public sealed class QuadBuilder
{
    private UIQuad[] _quads = new UIQuad[4];

    /// <summary>Texture given to quads added without one (the graphic's main texture).</summary>
    public Texture? Texture { get; set; }

    public int Count { get; private set; }

    public ReadOnlySpan<UIQuad> Quads => new(_quads, 0, Count);

    public ref UIQuad this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _quads[index];
        }
    }

    public void Clear() => Count = 0;

    public void Add(in UIQuad quad)
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[Count++] = quad;
    }

    /// <summary>Adds a quad from corners top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
                        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl, Color32 color, Texture? texture = null)
    {
        Add(new UIQuad
        {
            P0 = tl, P1 = tr, P2 = br, P3 = bl,
            Uv0 = uvTl, Uv1 = uvTr, Uv2 = uvBr, Uv3 = uvBl,
            Color = color, Texture = texture ?? Texture,
        });
    }

    /// <summary>Adds an axis-aligned rectangle mapped to a UV rectangle ((0,0) the texture's bottom-left).</summary>
    public void AddRect(Rect r, Rect uv, Color32 color, Texture? texture = null)
    {
        AddQuad(new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin), new(r.XMin, r.YMin),
                new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMax), new(uv.XMax, uv.YMin), new(uv.XMin, uv.YMin), color, texture);
    }

    public void AddRect(Rect r, Color32 color) => AddRect(r, new Rect(0, 0, 1, 1), color);

    /// <summary>Adds a triangle as a quad with its last corner repeated.</summary>
    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color32 color, Texture? texture = null)
    {
        AddQuad(a, b, c, c, uvA, uvB, uvC, uvC, color, texture);
    }

    /// <summary>Bounds of every corner added (an empty rect at the origin when there are none).</summary>
    public Rect Bounds
    {
        get
        {
            if (Count == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var i = 0; i < Count; i++)
            {
                ref var q = ref _quads[i];
                Grow(q.P0); Grow(q.P1); Grow(q.P2); Grow(q.P3);
            }
            return Rect.MinMax(x0, y0, x1, y1);

            void Grow(Vector2 p)
            {
                if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
                if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
            }
        }
    }
}
