using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// A texture made on the CPU for the UI (procedural shapes). Keeps its RGBA32 pixels (rows bottom
/// first) and sends them to the graphics device the first time it is drawn there.
/// </summary>
public sealed class UITexture : Texture
{
    private readonly byte[] _pixels;
    private IGraphicsDevice? _uploadedTo;

    public UITexture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length != width * height * 4) throw new ArgumentException("expected width × height × 4 bytes", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    /// <summary>RGBA32 pixels, rows bottom first.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Alpha of a pixel (x from the left, y from the bottom), 0..255.</summary>
    public byte AlphaAt(int x, int y) => _pixels[(Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4 + 3];

    /// <summary>Uploads the pixels to <paramref name="device"/> unless it already has them.</summary>
    public void EnsureUploaded(IGraphicsDevice device)
    {
        if (ReferenceEquals(_uploadedTo, device) || IsDestroyed) return;
        device.UploadTexture(this, _pixels, TextureFormat.RGBA32);
        _uploadedTo = device;
    }

    protected override void OnDestroyed() => _uploadedTo = null;
}
