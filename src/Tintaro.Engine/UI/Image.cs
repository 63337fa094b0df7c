using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>A region of a texture an image can show: what a sprite gives the UI.</summary>
public interface IImageSource
{
    Texture? Texture { get; }
    /// <summary>The region in texture coordinates ((0,0) bottom-left, 0..1).</summary>
    Rect UvRect { get; }
    /// <summary>9-slice borders in pixels of the region: left, bottom, right, top.</summary>
    Vector4 Border { get; }
    /// <summary>Size of the region in pixels.</summary>
    Vector2 PixelSize { get; }
    /// <summary>Pixels of the region per canvas unit at the canvas's reference pixels per unit (100 = 1:1).</summary>
    float PixelsPerUnit { get; }
}

/// <summary>A plain <see cref="IImageSource"/>.</summary>
public sealed record ImageSource(Texture? Texture, Rect UvRect, Vector4 Border, Vector2 PixelSize, float PixelsPerUnit = 100f) : IImageSource
{
    public static ImageSource Whole(Texture texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, 1, 1), border, new Vector2(texture.Width, texture.Height), pixelsPerUnit);

    /// <summary>The region, borders and pixels per unit of a sprite.</summary>
    public static IImageSource FromSprite(Sprite sprite) => new SpriteImageSource(sprite);
}

/// <summary>A <see cref="Sprite"/> seen as an <see cref="IImageSource"/>: its texture, region, 9-slice border and pixels per unit.</summary>
public sealed class SpriteImageSource : IImageSource
{
    public SpriteImageSource(Sprite sprite) { Sprite = sprite ?? throw new ArgumentNullException(nameof(sprite)); }

    public Sprite Sprite { get; }
    public Texture? Texture => Sprite.Texture;
    public Rect UvRect => Sprite.UvRect;
    public Vector4 Border => Sprite.Border;
    public Vector2 PixelSize => Sprite.Size;
    public float PixelsPerUnit => Sprite.PixelsPerUnit;
}

public enum ImageType
{
    /// <summary>The texture stretched over the rect (or fitted, with <see cref="Image.PreserveAspect"/>).</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges stretch along, the centre stretches both ways.</summary>
    Sliced,
    /// <summary>Part of the image shown by <see cref="Image.FillAmount"/>, along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins for <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left = 0, Right = 1 }

/// <summary>Fill origins for <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom = 0, Top = 1 }

/// <summary>Fill origins (the corner the wedge turns around) for <see cref="FillMethod.Radial90"/>.</summary>
public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

/// <summary>Fill origins (the edge the wedge turns around) for <see cref="FillMethod.Radial180"/>.</summary>
public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

/// <summary>Fill origins (where the sweep starts) for <see cref="FillMethod.Radial360"/>.</summary>
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// Shows a texture region (or a solid colour when there is no texture), tinted by <see cref="Graphic.Color"/>:
/// simple, 9-sliced or filled. Also reports its preferred size to layout.
/// </summary>
public sealed class Image : MaskableGraphic, ILayoutElement
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);
    private Vector4 _border;
    private Vector2 _textureSize;
    private float _pixelsPerUnit = 100f;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private float _ppuMultiplier = 1f;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private IImageSource? _source;

    public Texture? Texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetAllDirty(); } }

    /// <summary>The part of the texture shown, in texture coordinates ((0,0) bottom-left).</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetAllDirty(); } }

    /// <summary>9-slice borders in pixels of the shown region: left, bottom, right, top.</summary>
    public Vector4 Border { get => _border; set { if (_border == value) return; _border = value; SetAllDirty(); } }

    /// <summary>Pixel size of the shown region; zero means the texture's size times the UV rect.</summary>
    public Vector2 TextureSize
    {
        get
        {
            if (_textureSize.X > 0 && _textureSize.Y > 0) return _textureSize;
            return _texture is null ? Vector2.Zero : new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
        }
        set { if (_textureSize == value) return; _textureSize = value; SetAllDirty(); }
    }

    /// <summary>Pixels of the region per canvas unit, at the canvas's reference (100: one pixel, one unit).</summary>
    public float PixelsPerUnit { get => _pixelsPerUnit; set { var v = MathF.Max(value, 1e-3f); if (_pixelsPerUnit == v) return; _pixelsPerUnit = v; SetAllDirty(); } }

    public ImageType Type { get => _type; set { if (_type == value) return; _type = value; SetAllDirty(); } }

    /// <summary>Simple and filled images keep the texture's aspect inside the rect (placed by the pivot).</summary>
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Sliced images draw their centre cell.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }

    /// <summary>Sliced images: more pixels per unit makes the borders thinner on screen.</summary>
    public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { var v = MathF.Max(value, 0.01f); if (_ppuMultiplier == v) return; _ppuMultiplier = v; SetAllDirty(); } }

    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }

    /// <summary>The origin for the fill method, as the value of <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>,
    /// <see cref="Origin90"/>, <see cref="Origin180"/> or <see cref="Origin360"/>.</summary>
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>0..1: how much of a filled image shows.</summary>
    public float FillAmount { get => _fillAmount; set { var v = Math.Clamp(value, 0f, 1f); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); } }

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }

    public bool HasBorder => _border != Vector4.Zero;

    /// <summary>The last source given to <see cref="SetSource"/>.</summary>
    public IImageSource? Source => _source;

    /// <summary>
    /// The sprite shown: its texture, region, 9-slice border and pixels per unit (the same as
    /// <c>SetSource(ImageSource.FromSprite(sprite))</c>). Null when the image shows something else or nothing.
    /// </summary>
    public Sprite? Sprite
    {
        get => (_source as SpriteImageSource)?.Sprite;
        set
        {
            if (ReferenceEquals(Sprite, value) && value is not null) return;
            SetSource(value is null ? null : new SpriteImageSource(value));
        }
    }

    public override Texture? MainTexture => _texture;

    /// <summary>Shows a texture region (null: a solid colour).</summary>
    public void SetSource(IImageSource? source)
    {
        _source = source;
        _texture = source?.Texture;
        _uvRect = source?.UvRect ?? new Rect(0, 0, 1, 1);
        _border = source?.Border ?? Vector4.Zero;
        _textureSize = source?.PixelSize ?? Vector2.Zero;
        _pixelsPerUnit = source is { PixelsPerUnit: > 0 } ? source.PixelsPerUnit : 100f;
        SetAllDirty();
    }

    /// <summary>Region pixels per canvas unit on this image's canvas.</summary>
    public float PixelsPerUnitOnCanvas => _pixelsPerUnit / (Canvas?.ReferencePixelsPerUnit ?? 100f);

    /// <summary>Sizes the rect to the region's pixel size at the pixels per unit (anchors brought together).</summary>
    public void SetNativeSize()
    {
        var size = TextureSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size / PixelsPerUnitOnCanvas;
        SetAllDirty();
    }

    protected override void PopulateQuads(QuadBuilder quads)
    {
        var rect = RectTransform.Rect;
        Color32 color = Color;
        switch (_type)
        {
            case ImageType.Sliced when _texture is not null && HasBorder:
                ImageGeometry.Sliced(quads, rect, _uvRect, TextureSize, _border, PixelsPerUnitOnCanvas * _ppuMultiplier, _fillCenter, color);
                break;
            case ImageType.Filled:
                if (_preserveAspect) rect = ImageGeometry.PreserveAspect(rect, TextureSize, RectTransform.Pivot);
                ImageGeometry.Filled(quads, rect, _uvRect, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, color);
                break;
            default:
                if (_preserveAspect && _type == ImageType.Simple) rect = ImageGeometry.PreserveAspect(rect, TextureSize, RectTransform.Pivot);
                quads.AddRect(rect, _uvRect, color);
                break;
        }
    }

    // ---- layout -------------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public float MinWidth => 0;
    public float MinHeight => 0;

    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;

    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    private Vector2 PreferredSize
    {
        get
        {
            if (_texture is null) return Vector2.Zero;
            var ppu = PixelsPerUnitOnCanvas;
            if (_type == ImageType.Sliced) return new Vector2(_border.X + _border.Z, _border.Y + _border.W) / ppu;
            return TextureSize / ppu;
        }
    }
}

/// <summary>The quads of the image types, in local rect space. Separate so they can be checked alone.</summary>
internal static class ImageGeometry
{
    /// <summary>The largest rect of the texture's aspect inside <paramref name="rect"/>, placed by the pivot.</summary>
    public static Rect PreserveAspect(Rect rect, Vector2 textureSize, Vector2 pivot)
    {
        if (textureSize.X <= 0 || textureSize.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var textureRatio = textureSize.X / textureSize.Y;
        var rectRatio = rect.Width / rect.Height;
        if (textureRatio > rectRatio)
        {
            var h = rect.Width / textureRatio;
            rect.Y += (rect.Height - h) * pivot.Y;
            rect.Height = h;
        }
        else
        {
            var w = rect.Height * textureRatio;
            rect.X += (rect.Width - w) * pivot.X;
            rect.Width = w;
        }
        return rect;
    }

    /// <summary>
    /// 9-slice: <paramref name="border"/> (pixels: left, bottom, right, top) becomes border / pixelsPerUnit
    /// canvas units, all shrunk by one factor when the rect is smaller than two borders on either axis.
    /// </summary>
    public static void Sliced(QuadBuilder quads, Rect rect, Rect uv, Vector2 textureSize, Vector4 border,
                              float pixelsPerUnit, bool fillCenter, Color32 color)
    {
        var b = border / MathF.Max(pixelsPerUnit, 1e-4f);
        // Too small for two borders: shrink all four by the same factor, so round corners stay round.
        var k = 1f;
        var sx = b.X + b.Z;
        if (sx > rect.Width && sx > 0) k = MathF.Min(k, rect.Width / sx);
        var sy = b.Y + b.W;
        if (sy > rect.Height && sy > 0) k = MathF.Min(k, rect.Height / sy);
        b *= k;

        Span<float> xs = stackalloc float[4] { rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax };
        Span<float> ys = stackalloc float[4] { rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax };
        var du = textureSize.X > 0 ? uv.Width / textureSize.X : 0;
        var dv = textureSize.Y > 0 ? uv.Height / textureSize.Y : 0;
        Span<float> us = stackalloc float[4] { uv.XMin, uv.XMin + border.X * du, uv.XMax - border.Z * du, uv.XMax };
        Span<float> vs = stackalloc float[4] { uv.YMin, uv.YMin + border.Y * dv, uv.YMax - border.W * dv, uv.YMax };

        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] - ys[row] <= 0) continue;
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0) continue;
                if (row == 1 && col == 1 && !fillCenter) continue;
                quads.AddRect(Rect.MinMax(xs[col], ys[row], xs[col + 1], ys[row + 1]),
                              Rect.MinMax(us[col], vs[row], us[col + 1], vs[row + 1]), color);
            }
        }
    }

    public static void Filled(QuadBuilder quads, Rect rect, Rect uv, FillMethod method, int origin, float amount, bool clockwise, Color32 color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * amount; var uw = uv.Width * amount;
                if (origin == (int)OriginHorizontal.Right)
                    quads.AddRect(new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), color);
                else
                    quads.AddRect(new Rect(rect.X, rect.Y, w, rect.Height), new Rect(uv.X, uv.Y, uw, uv.Height), color);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount; var vh = uv.Height * amount;
                if (origin == (int)OriginVertical.Top)
                    quads.AddRect(new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(uv.X, uv.YMax - vh, uv.Width, vh), color);
                else
                    quads.AddRect(new Rect(rect.X, rect.Y, rect.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh), color);
                return;
            }
        }

        // Radial fills work in the unit square of the rect, so an eighth of a 360 fill always reaches a corner.
        Vector2 centre;
        float start, sweep;
        switch (method)
        {
            case FillMethod.Radial90:
                sweep = 90f;
                (centre, start) = (Origin90)(origin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(0, 0), clockwise ? 90f : 0f),
                    Origin90.TopLeft => (new Vector2(0, 1), clockwise ? 0f : -90f),
                    Origin90.TopRight => (new Vector2(1, 1), clockwise ? 270f : 180f),
                    _ => (new Vector2(1, 0), clockwise ? 180f : 90f),
                };
                break;
            case FillMethod.Radial180:
                sweep = 180f;
                (centre, start) = (Origin180)(origin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(0.5f, 0), clockwise ? 180f : 0f),
                    Origin180.Left => (new Vector2(0, 0.5f), clockwise ? 90f : -90f),
                    Origin180.Top => (new Vector2(0.5f, 1), clockwise ? 0f : 180f),
                    _ => (new Vector2(1, 0.5f), clockwise ? 270f : 90f),
                };
                break;
            default:
                sweep = 360f;
                centre = new Vector2(0.5f, 0.5f);
                start = (Origin360)(origin & 3) switch
                {
                    Origin360.Bottom => -90f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                break;
        }
        Radial(quads, rect, uv, centre, start, sweep * amount, clockwise, color);
    }

    /// <summary>
    /// The part of the unit square swept from <paramref name="startDeg"/> by <paramref name="sweepDeg"/> around
    /// <paramref name="centre"/>, as a fan of triangles around the centre packed two to a quad.
    /// </summary>
    public static void Radial(QuadBuilder quads, Rect rect, Rect uv, Vector2 centre, float startDeg, float sweepDeg, bool clockwise, Color32 color)
    {
        const float eps = 1e-3f;
        if (sweepDeg <= eps) return;
        var sign = clockwise ? -1f : 1f;
        Span<Vector2> fan = stackalloc Vector2[6];
        Span<float> offsets = stackalloc float[4];
        var n = 0;
        fan[n++] = Exit(centre, startDeg);

        // Square corners strictly inside the sweep, in sweep order.
        Span<Vector2> corners = stackalloc Vector2[4] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var found = 0;
        Span<Vector2> inside = stackalloc Vector2[4];
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var off = (angle - startDeg) * sign;
            off %= 360f;
            if (off < 0) off += 360f;
            if (off <= eps || off >= sweepDeg - eps) continue;
            var k = found++;
            while (k > 0 && offsets[k - 1] > off) { offsets[k] = offsets[k - 1]; inside[k] = inside[k - 1]; k--; }
            offsets[k] = off;
            inside[k] = c;
        }
        for (var i = 0; i < found; i++) fan[n++] = inside[i];
        fan[n++] = Exit(centre, startDeg + sign * sweepDeg);

        var pc = Map(rect, centre); var uc = Map(uv, centre);
        for (var i = 0; i + 1 < n; i += 2)
        {
            var a = fan[i]; var b = fan[i + 1];
            var c = i + 2 < n ? fan[i + 2] : b;
            quads.AddQuad(pc, Map(rect, a), Map(rect, b), Map(rect, c), uc, Map(uv, a), Map(uv, b), Map(uv, c), color);
        }
    }

    private static Vector2 Map(Rect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    /// <summary>Where a ray from <paramref name="from"/> (inside or on the unit square) leaves it.</summary>
    private static Vector2 Exit(Vector2 from, float deg)
    {
        const float parallel = 1e-6f;
        var rad = deg * (MathF.PI / 180f);
        var dx = MathF.Cos(rad); var dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < parallel) dx = 0;
        if (MathF.Abs(dy) < parallel) dy = 0;
        var t = float.MaxValue;
        if (dx > parallel) t = MathF.Min(t, (1f - from.X) / dx);
        else if (dx < -parallel) t = MathF.Min(t, -from.X / dx);
        if (dy > parallel) t = MathF.Min(t, (1f - from.Y) / dy);
        else if (dy < -parallel) t = MathF.Min(t, -from.Y / dy);
        if (t == float.MaxValue) return from;
        return new Vector2(Math.Clamp(from.X + dx * t, 0f, 1f), Math.Clamp(from.Y + dy * t, 0f, 1f));
    }
}
