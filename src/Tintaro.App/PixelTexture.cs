using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.App;

/// <summary>
/// A texture built from pixels in code, for the demo scene: CPU pixels (rows bottom first) plus
/// <see cref="Apply"/> to send them to the GPU.
/// </summary>
internal sealed class PixelTexture : Texture
{
    public PixelTexture(string name, int width, int height, TextureFormat format)
    {
        Name = name;
        Width = width;
        Height = height;
        Format = format;
        Pixels = new byte[width * height * format.BytesPerPixel()];
    }

    public TextureFormat Format { get; }

    /// <summary>Rows from the bottom, left to right.</summary>
    public byte[] Pixels { get; }

    /// <summary>Sets a pixel; y counts from the bottom row. Alpha8 keeps only the alpha.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        var bpp = Format.BytesPerPixel();
        var i = (y * Width + x) * bpp;
        switch (Format)
        {
            case TextureFormat.RGBA32: Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A; break;
            case TextureFormat.RGB24: Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; break;
            case TextureFormat.Alpha8: Pixels[i] = c.A; break;
        }
    }

    /// <summary>Uploads the pixels (a no-op without a graphics device).</summary>
    public void Apply() => GraphicsDevice.Current?.UploadTexture(this, Pixels, Format);
}
