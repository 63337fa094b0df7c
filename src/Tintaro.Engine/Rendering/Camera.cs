using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Draw over what is there.</summary>
    None,
    /// <summary>Fill the viewport with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
}

/// <summary>
/// An orthographic camera: it looks at the world from its transform's position (and Z rotation), along +Z,
/// and shows <see cref="OrthographicSize"/> world units above and below its centre in its viewport.
/// </summary>
/// <remarks>
/// <para>Coordinates: world y goes up. Screen points are pixels of what the camera draws into (the window, or
/// its <see cref="TargetTexture"/>) from the top-left corner, y down, like input and the UI. Viewport points
/// are 0..1 of the camera's own viewport from its bottom-left corner. The z of a screen or viewport point is
/// the distance in front of the camera: world z minus the camera's z.</para>
/// <para>Cameras draw in the render phase before the canvases, by <see cref="Depth"/> (lower first), each
/// showing the <see cref="Renderer"/>s on the layers in its <see cref="CullingMask"/>.</para>
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> EnabledCameras = new();

    private float _orthographicSize = 5f;
    private Rect _rect = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < EnabledCameras.Count; i++)
            {
                var c = EnabledCameras[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (c.GameObject.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras;

    /// <summary>Half the viewport's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(value, 1e-5f);
    }

    /// <summary>Drawing order among cameras: lower first, so a higher one draws over it.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>The clear colour (the app background by default).</summary>
    public Color BackgroundColor { get; set; } = Color.Hex("#F7F5F2");

    /// <summary>The viewport: 0..1 of the target, from its bottom-left corner. Clamped to the target.</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            var x0 = Math.Clamp(value.XMin, 0f, 1f);
            var y0 = Math.Clamp(value.YMin, 0f, 1f);
            _rect = Rect.MinMax(x0, y0, Math.Clamp(value.XMax, x0, 1f), Math.Clamp(value.YMax, y0, 1f));
        }
    }

    /// <summary>Bit i set: renderers on layer i show. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the window (null: the window).</summary>
    public RenderTarget? TargetTexture { get; set; }

    public bool Sees(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>Pixel size of what the camera draws into: its target texture, else the window (headless: <see cref="Screen"/>).</summary>
    public Vector2 TargetSize
    {
        get
        {
            if (TargetTexture is { IsDestroyed: false } t) return new Vector2(t.Width, t.Height);
            if (GraphicsDevice.Current is { ScreenWidth: > 0, ScreenHeight: > 0 } d) return new Vector2(d.ScreenWidth, d.ScreenHeight);
            return new Vector2(Screen.Width, Screen.Height);
        }
    }

    /// <summary>The viewport in target pixels, from the top-left corner (y down), on whole pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            var r = _rect;
            var x0 = MathF.Round(r.XMin * size.X);
            var x1 = MathF.Round(r.XMax * size.X);
            var top = MathF.Round((1f - r.YMax) * size.Y);
            var bottom = MathF.Round((1f - r.YMin) * size.Y);
            return Rect.MinMax(x0, top, x1, bottom);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    /// <summary>Viewport width over height.</summary>
    public float Aspect
    {
        get { var p = PixelRect; return p.Height > 0 ? p.Width / p.Height : 1f; }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get { var p = PixelRect; return p.Height / (2f * _orthographicSize); }
    }

    /// <summary>World to screen pixels (row vectors: <c>Vector3.Transform(world, m)</c>); z becomes the distance in front.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var p = PixelRect;
            var ppu = p.Height / (2f * _orthographicSize);
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) *
                   Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(t.Rotation))) *
                   Matrix4x4.CreateScale(ppu, -ppu, 1f) *
                   Matrix4x4.CreateTranslation(p.X + p.Width * 0.5f, p.Y + p.Height * 0.5f, 0f);
        }
    }

    public Matrix4x4 ScreenToWorldMatrix => Matrix4x4.Invert(WorldToScreenMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 WorldToScreenPoint(Vector3 world) => Vector3.Transform(world, WorldToScreenMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => Vector3.Transform(screen, ScreenToWorldMatrix);

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3((screen.X - p.X) / p.Width, 1f - (screen.Y - p.Y) / p.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + (1f - viewport.Y) * p.Height, viewport.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    /// <summary>The world rectangle the camera shows (its bounds, when the camera is rotated).</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = PixelRect;
            var m = ScreenToWorldMatrix;
            var a = Vector3.Transform(new Vector3(p.XMin, p.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(p.XMax, p.YMin, 0), m);
            var c = Vector3.Transform(new Vector3(p.XMax, p.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(p.XMin, p.YMax, 0), m);
            return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                               MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }

    protected internal override void OnEnable()
    {
        if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    protected internal override void OnDestroy() => EnabledCameras.Remove(this);

    internal static List<Camera> EnabledList => EnabledCameras;

    internal static void ResetStatics() => EnabledCameras.Clear();
}
