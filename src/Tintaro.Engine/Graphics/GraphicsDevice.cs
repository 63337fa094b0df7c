using System.Numerics;

namespace Tintaro.Engine.Graphics;

/// <summary>
/// One textured quad in screen pixels (origin top-left, y down). Corners go top-left, top-right,
/// bottom-right, bottom-left; UVs use the texture's convention ((0,0) bottom-left).
/// </summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color32 Color;
    /// <summary>
    /// With <see cref="HasCornerColors"/>, the colours of P1, P2 and P3 (P0 keeps <see cref="Color"/>), blended
    /// across the quad; without it every corner is <see cref="Color"/>.
    /// </summary>
    public Color32 Color1, Color2, Color3;
    public bool HasCornerColors;
    /// <summary>Null draws a solid colour.</summary>
    public Texture? Texture;
    /// <summary>Null uses the default shader (texture × colour; Alpha8 textures tint white).</summary>
    public Material? Material;

    public static Quad Rect(Rect r, Color32 color, Texture? texture = null, Material? material = null) => new()
    {
        P0 = new(r.XMin, r.YMin), P1 = new(r.XMax, r.YMin), P2 = new(r.XMax, r.YMax), P3 = new(r.XMin, r.YMax),
        Uv0 = new(0, 1), Uv1 = new(1, 1), Uv2 = new(1, 0), Uv3 = new(0, 0),
        Color = color, Texture = texture, Material = material,
    };
}

/// <summary>
/// What the engine needs of a GPU: the Raylib backend implements it; under the headless host there is
/// none (<see cref="GraphicsDevice.Current"/> is null) and drawing is skipped.
/// All calls are main-thread only.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Size of the drawable area in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Creates or refreshes the GPU copy of a texture from CPU pixels (rows bottom first).</summary>
    void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format);

    /// <summary>
    /// Refreshes rows <paramref name="firstRow"/> .. <paramref name="firstRow"/> + <paramref name="rowCount"/> − 1 (counted
    /// from the bottom) of a texture already on the device from the whole image's CPU pixels; a device without partial
    /// uploads, or a texture not on the device yet, sends the whole image.
    /// </summary>
    void UploadTextureRows(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format, int firstRow, int rowCount) =>
        UploadTexture(texture, pixels, format);

    void ReleaseTexture(Texture texture);

    void ReleaseShader(Shader shader);

    /// <summary>Queues a quad; consecutive quads with the same texture, material and clip are batched.</summary>
    void DrawQuad(in Quad quad);

    /// <summary>
    /// Draws quads in order, exactly as <see cref="DrawQuad"/> one by one would: a batch built once and drawn every
    /// frame (the picture's number labels). A device may send runs of the same texture and material in one go.
    /// </summary>
    void DrawQuads(ReadOnlySpan<Quad> quads)
    {
        foreach (ref readonly var q in quads) DrawQuad(in q);
    }

    /// <summary>Clips further drawing to a screen rectangle (null: no clip).</summary>
    void SetClip(Rect? screenRect);

    /// <summary>Renders into a texture instead of the screen until <see cref="EndTarget"/>.</summary>
    void BeginTarget(RenderTarget target, Color? clear);

    void EndTarget();

    /// <summary>Reads the pixels of a render target back, RGBA32, rows bottom first.</summary>
    byte[] ReadPixels(RenderTarget target);

    /// <summary>Sends the queued quads to the GPU now.</summary>
    void Flush();

    /// <summary>Fills the current target (the screen or the open render target) with a colour, inside the clip.</summary>
    void Clear(Color color) { }

    /// <summary>Blending for the quads drawn from now on (each frame starts with <see cref="BlendMode.Alpha"/>).</summary>
    void SetBlendMode(BlendMode mode) { }

    /// <summary>
    /// Saves the frame being drawn to a PNG file once it is complete (at the end of this frame).
    /// <paramref name="done"/> receives whether the file was written.
    /// </summary>
    void CaptureScreenshot(string path, Action<bool>? done = null) => done?.Invoke(false);
}

/// <summary>How drawn colour meets what is already in the target.</summary>
public enum BlendMode
{
    /// <summary>Alpha blending: colour "over" what is there (the default).</summary>
    Alpha,
    /// <summary>The drawn colour and alpha replace what is there (copies, blits).</summary>
    Opaque,
}

/// <summary>A texture the GPU can draw into.</summary>
public sealed partial class RenderTarget : Texture
{
    public RenderTarget(int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        Width = width;
        Height = height;
        FilterMode = filter;
    }
}

public static class GraphicsDevice
{
    /// <summary>The device of the window host; null when headless.</summary>
    public static IGraphicsDevice? Current { get; set; }
}
