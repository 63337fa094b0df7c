using System.Runtime.InteropServices;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Rendering;

/// <summary>
/// Drawing passes outside the scene: copy a texture into a render target, optionally through a material
/// (a shader pass), and read a target back to the CPU.
/// </summary>
/// <remarks>
/// The class shares its name with the <c>Tintaro.Engine.Graphics</c> namespace: game code (in its own
/// namespaces) writes <c>Graphics.Blit(...)</c> with <c>using Tintaro.Engine.Rendering;</c>; engine code in
/// other <c>Tintaro.Engine.*</c> namespaces writes <c>Rendering.Graphics.Blit(...)</c>.
/// <para>Headless (no graphics device) nothing is drawn, but render targets keep a CPU copy so code that
/// blits and reads back still runs: a straight blit (no material) copies the source's CPU pixels (a readable
/// <see cref="Texture2D"/>, a UI texture or another target's CPU copy), scaled by the source's filter mode
/// when the sizes differ; a blit through a material leaves the target cleared (transparent black), because no
/// shader can run; reading a target back gives its CPU copy, or transparent black if nothing was written.</para>
/// </remarks>
public static class Graphics
{
    /// <summary>
    /// Fills <paramref name="dest"/> with <paramref name="source"/> stretched over it, replacing what was there
    /// (no blending). With a material, its shader runs for every pixel (the source is its <c>texture0</c>, the
    /// UV goes from (0,0) at the target's bottom-left to (1,1) at its top-right). A readable
    /// <see cref="Texture2D"/> with unsent changes is applied first. Leaves blending as <see cref="BlendMode.Alpha"/>.
    /// </summary>
    public static void Blit(Texture source, RenderTarget dest, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        if (ReferenceEquals(source, dest)) throw new ArgumentException("a render target can't be blitted into itself", nameof(dest));
        if (dest.IsDestroyed) throw new InvalidOperationException($"render target '{dest.Name}' was destroyed");
        var device = GraphicsDevice.Current;
        if (device is null)
        {
            BlitHeadless(source, dest, material);
            return;
        }
        if (source is Texture2D { IsDirty: true, IsReadable: true } changed) changed.Apply();
        device.BeginTarget(dest, null);
        device.SetBlendMode(BlendMode.Opaque);
        device.DrawQuad(Quad.Rect(new Rect(0, 0, dest.Width, dest.Height), new Color32(255, 255, 255), source, material));
        device.SetBlendMode(BlendMode.Alpha);
        device.EndTarget();
    }

    /// <summary>Fills <paramref name="dest"/> with one colour (alpha included).</summary>
    public static void Clear(RenderTarget dest, Color color)
    {
        ArgumentNullException.ThrowIfNull(dest);
        var device = GraphicsDevice.Current;
        if (device is null)
        {
            var px = HeadlessBuffer(dest);
            MemoryMarshal.Cast<byte, Color32>(px.AsSpan()).Fill(color);
            return;
        }
        device.BeginTarget(dest, color);
        device.EndTarget();
    }

    /// <summary>
    /// The target's pixels, RGBA32, rows bottom first (row 0 is what was drawn at the target's bottom edge).
    /// A target never drawn into reads as transparent black.
    /// </summary>
    public static byte[] ReadPixels(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (GraphicsDevice.Current is { } device && target.IsCreated) return device.ReadPixels(target);
        var result = new byte[target.Width * target.Height * 4];
        target.HeadlessPixels?.AsSpan().CopyTo(result);
        return result;
    }

    // ---- headless ------------------------------------------------------------------------------

    private static byte[] HeadlessBuffer(RenderTarget t)
    {
        var need = t.Width * t.Height * 4;
        if (t.HeadlessPixels is null || t.HeadlessPixels.Length != need) t.HeadlessPixels = new byte[need];
        return t.HeadlessPixels;
    }

    private static void BlitHeadless(Texture source, RenderTarget dest, Material? material)
    {
        var dst = MemoryMarshal.Cast<byte, Color32>(HeadlessBuffer(dest).AsSpan());
        if (material is not null)
        {
            dst.Clear();
            return;
        }
        Color32[]? rented = null;
        try
        {
            ReadOnlySpan<Color32> src;
            switch (source)
            {
                case Texture2D { IsReadable: true } t2 when t2.Format == TextureFormat.RGBA32:
                    src = MemoryMarshal.Cast<byte, Color32>(t2.GetRawData().AsSpan());
                    break;
                case Texture2D { IsReadable: true } t2:
                    rented = System.Buffers.ArrayPool<Color32>.Shared.Rent(t2.Width * t2.Height);
                    t2.GetPixels32(rented);
                    src = rented.AsSpan(0, t2.Width * t2.Height);
                    break;
                case UI.UITexture ui:
                    src = MemoryMarshal.Cast<byte, Color32>(ui.Pixels);
                    break;
                case RenderTarget { HeadlessPixels: { } other }:
                    src = MemoryMarshal.Cast<byte, Color32>(other.AsSpan());
                    break;
                default:
                    dst.Clear();
                    return;
            }
            Resample(src, source.Width, source.Height, source.FilterMode, dst, dest.Width, dest.Height);
        }
        finally
        {
            if (rented is not null) System.Buffers.ArrayPool<Color32>.Shared.Return(rented);
        }
    }

    /// <summary>Stretches one image (rows bottom first) over another, sampling at pixel centres.</summary>
    internal static void Resample(ReadOnlySpan<Color32> src, int sw, int sh, FilterMode filter, Span<Color32> dst, int dw, int dh)
    {
        if (sw == dw && sh == dh)
        {
            src[..(sw * sh)].CopyTo(dst);
            return;
        }
        for (var y = 0; y < dh; y++)
        {
            var fy = (y + 0.5f) * sh / dh - 0.5f;
            for (var x = 0; x < dw; x++)
            {
                var fx = (x + 0.5f) * sw / dw - 0.5f;
                if (filter == FilterMode.Point)
                {
                    var sx = Math.Clamp((int)MathF.Round(fx), 0, sw - 1);
                    var sy = Math.Clamp((int)MathF.Round(fy), 0, sh - 1);
                    dst[y * dw + x] = src[sy * sw + sx];
                    continue;
                }
                var x0 = (int)MathF.Floor(fx); var y0 = (int)MathF.Floor(fy);
                var tx = fx - x0; var ty = fy - y0;
                int xa = Math.Clamp(x0, 0, sw - 1), xb = Math.Clamp(x0 + 1, 0, sw - 1);
                int ya = Math.Clamp(y0, 0, sh - 1), yb = Math.Clamp(y0 + 1, 0, sh - 1);
                Color32 c00 = src[ya * sw + xa], c10 = src[ya * sw + xb], c01 = src[yb * sw + xa], c11 = src[yb * sw + xb];
                dst[y * dw + x] = new Color32(Mix(c00.R, c10.R, c01.R, c11.R, tx, ty), Mix(c00.G, c10.G, c01.G, c11.G, tx, ty),
                                              Mix(c00.B, c10.B, c01.B, c11.B, tx, ty), Mix(c00.A, c10.A, c01.A, c11.A, tx, ty));
            }
        }

        static byte Mix(byte a, byte b, byte c, byte d, float tx, float ty)
        {
            var bottom = a + (b - a) * tx;
            var top = c + (d - c) * tx;
            return (byte)Math.Clamp(MathF.Round(bottom + (top - bottom) * ty), 0, 255);
        }
    }
}
