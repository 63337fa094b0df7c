using System.Runtime.InteropServices;

namespace Tintaro.Engine.Graphics;

public sealed partial class Texture2D
{
    /// <summary>
    /// Copies a render target's pixels into this texture (rows bottom first, as everywhere), taking the target's
    /// size if it differs and keeping this texture's format. Headless it reads the target's CPU copy (see
    /// <see cref="Rendering.Graphics"/>). Like any pixel change it stays on the CPU unless <paramref name="apply"/>.
    /// </summary>
    public void ReadPixels(RenderTarget source, bool apply = false)
    {
        ArgumentNullException.ThrowIfNull(source);
        var px = Rendering.Graphics.ReadPixels(source);
        if (Width != source.Width || Height != source.Height) Reinitialize(source.Width, source.Height, Format);
        if (Format == TextureFormat.RGBA32) LoadRawData(px);
        else SetPixels32(MemoryMarshal.Cast<byte, Color32>(px.AsSpan()));
        if (apply) Apply();
    }
}
