namespace Tintaro.Engine.Graphics;

public enum TextureFormat
{
    /// <summary>4 bytes a pixel: R, G, B, A.</summary>
    RGBA32,
    /// <summary>3 bytes a pixel: R, G, B.</summary>
    RGB24,
    /// <summary>1 byte a pixel, sampled as alpha (white colour).</summary>
    Alpha8,
}

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Clamp, Repeat }

public static class TextureFormats
{
    public static int BytesPerPixel(this TextureFormat f) => f switch
    {
        TextureFormat.RGBA32 => 4,
        TextureFormat.RGB24 => 3,
        TextureFormat.Alpha8 => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };
}

/// <summary>
/// Base of every texture. The GPU copy belongs to the graphics device: it keeps its handle here and
/// frees it when the texture is destroyed. Texture coordinates have (0,0) at the bottom-left.
/// </summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Clamp;
    private bool _mips;

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    public FilterMode FilterMode
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; SamplerDirty = true; } }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SamplerDirty = true; } }
    }

    /// <summary>
    /// Whether the device keeps a chain of smaller copies (mipmaps) beside the texture, made on the device after each
    /// upload, so a bilinear texture drawn smaller than its pixels is smoothed in one sample. Off by default.
    /// </summary>
    public bool UseMipMaps
    {
        get => _mips;
        set { if (_mips != value) { _mips = value; SamplerDirty = true; } }
    }

    /// <summary>The device's handle for the GPU copy (0 while there is none).</summary>
    public uint NativeHandle { get; set; }

    /// <summary>Set when filter or wrap changed since the device last applied them.</summary>
    public bool SamplerDirty { get; set; } = true;

    /// <summary>
    /// Set by the device once the mipmaps of the pixels last sent are made or being made (the first draw with
    /// <see cref="UseMipMaps"/> starts them); cleared by the next upload. Until then the processor's pixels are
    /// what the chain is built from.
    /// </summary>
    public bool MipmapsStarted { get; set; }

    /// <summary>Free for the device to keep its own data.</summary>
    public object? NativeState { get; set; }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        GraphicsDevice.Current?.ReleaseTexture(this);
        NativeHandle = 0;
        NativeState = null;
        IsDestroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }
}
