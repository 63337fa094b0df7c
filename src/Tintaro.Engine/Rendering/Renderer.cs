using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Rendering;

/// <summary>
/// Something drawn in the world by cameras: one quad in its transform's space (world units, y up), tinted by
/// <see cref="Color"/>, optionally through a <see cref="Material"/>. Cameras draw renderers by
/// <see cref="SortingOrder"/> (lower first), then farther first (larger world z), then in creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> EnabledRenderers = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>A custom shader and its values; null draws texture × colour.</summary>
    public Material? Material { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Mirror the picture left-right (the quad stays where it is).</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirror the picture top-bottom.</summary>
    public bool FlipY { get; set; }

    /// <summary>
    /// The quad in local space (world units before the transform; y up) with its texture region, or false when
    /// there is nothing to draw.
    /// </summary>
    public abstract bool GetLocalQuad(out Rect localRect, out Rect uvRect, out Texture? texture);

    /// <summary>The quad's corners in world space: top-left, top-right, bottom-right, bottom-left (z from the transform).</summary>
    public bool GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("room for four corners is needed", nameof(corners));
        if (!GetLocalQuad(out var r, out _, out _)) return false;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        return true;
    }

    protected internal override void OnEnable()
    {
        if (!EnabledRenderers.Contains(this)) EnabledRenderers.Add(this);
    }

    protected internal override void OnDisable() => EnabledRenderers.Remove(this);

    protected internal override void OnDestroy() => EnabledRenderers.Remove(this);

    internal static List<Renderer> EnabledList => EnabledRenderers;

    internal static void ResetStatics() => EnabledRenderers.Clear();
}

/// <summary>
/// Draws a <see cref="Graphics.Sprite"/> in the world: <see cref="Sprite"/>.Size / PixelsPerUnit world units,
/// placed by the sprite's pivot at the transform's position.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>The sprite's size in world units (zero without a sprite).</summary>
    public Vector2 Size => Sprite is { } s ? s.Size / s.PixelsPerUnit : Vector2.Zero;

    public override bool GetLocalQuad(out Rect localRect, out Rect uvRect, out Texture? texture)
    {
        if (Sprite is not { IsDestroyed: false } s || s.Texture.IsDestroyed)
        {
            localRect = uvRect = default;
            texture = null;
            return false;
        }
        var size = s.Size / s.PixelsPerUnit;
        localRect = new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        uvRect = s.UvRect;
        texture = s.Texture;
        return true;
    }
}

/// <summary>
/// A plain world quad: <see cref="Size"/> world units around <see cref="Pivot"/>, showing <see cref="Texture"/>
/// through <see cref="UvRect"/> (a solid colour without a texture). The colouring picture is one of these with a
/// fill material.
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point (0..1 of the quad, from its bottom-left) at the transform's position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown ((0,0) its bottom-left).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Shows a sprite: its texture and region, its size in world units and its pivot.</summary>
    public void SetSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Texture = sprite.Texture;
        UvRect = sprite.UvRect;
        Size = sprite.Size / sprite.PixelsPerUnit;
        Pivot = sprite.Pivot;
    }

    public override bool GetLocalQuad(out Rect localRect, out Rect uvRect, out Texture? texture)
    {
        localRect = new Rect(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);
        uvRect = UvRect;
        texture = Texture is { IsDestroyed: false } t ? t : null;
        return Size.X != 0 && Size.Y != 0;
    }
}
