using Tintaro.Engine.Rendering;

namespace Tintaro.Engine.Graphics;

public sealed partial class RenderTarget
{
    /// <summary>
    /// Without a graphics device, what the CPU side knows of the target's pixels (RGBA32, rows bottom first):
    /// written by a straight <see cref="Rendering.Graphics.Blit"/>, read by <see cref="Rendering.Graphics.ReadPixels"/>.
    /// Null until something is written.
    /// </summary>
    internal byte[]? HeadlessPixels;

    /// <summary>Render targets hold 8-bit RGBA.</summary>
    public TextureFormat Format => TextureFormat.RGBA32;

    /// <summary>Whether the device has made the GPU side (on first use as a target); false headless.</summary>
    public bool IsCreated => NativeState is not null;

    /// <summary>A named target of a size (positive) and filter.</summary>
    public static RenderTarget Create(int width, int height, FilterMode filter = FilterMode.Bilinear, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target size must be positive, got {width}×{height}");
        return new RenderTarget(width, height, filter) { Name = name ?? $"render target {width}×{height}" };
    }

    /// <summary>Frees the GPU side now; the target is destroyed. (A temporary one goes back with <see cref="RenderTargetPool.ReleaseTemporary"/>.)</summary>
    public void Release() => DestroyImmediate(this);

    protected override void OnDestroyed() => HeadlessPixels = null;
}
