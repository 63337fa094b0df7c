using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tintaro.Engine.Graphics;

/// <summary>
/// A 2D texture with its pixels on the CPU. Rows are stored bottom row first and tightly packed
/// (row y starts at byte y × Width × BytesPerPixel), so pixel (0,0) is the bottom-left corner.
/// Changes stay on the CPU until <see cref="Apply(bool)"/> sends them to the graphics device
/// (a no-op under the headless host). Main thread only, like every engine object.
/// </summary>
/// <remarks>
/// By default the CPU copy is kept after upload, because the game reads pixels back (marks,
/// fill state). <c>Apply(makeNoLongerReadable: true)</c> drops it to save memory; the texture can
/// still be drawn, but reading or writing pixels then throws.
/// </remarks>
public sealed partial class Texture2D : Texture
{
    private byte[]? _data;
    private TextureFormat _format;
    private int _bpp;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        Init(width, height, format, null);
    }

    /// <summary>Wraps an existing pixel buffer (rows bottom first); the texture owns it from now on.</summary>
    internal Texture2D(int width, int height, TextureFormat format, byte[] adopt)
    {
        Init(width, height, format, adopt);
    }

    public TextureFormat Format => _format;

    /// <summary>Whether the CPU copy of the pixels still exists (see <see cref="Apply(bool)"/>).</summary>
    public bool IsReadable => _data is not null;

    /// <summary>Bytes in one pixel of <see cref="Format"/>.</summary>
    public int BytesPerPixel => _bpp;

    /// <summary>Bumped on every pixel change through this API (not on writes through <see cref="GetRawData"/>).</summary>
    public int PixelVersion { get; private set; }

    /// <summary>True when pixels changed since the last <see cref="Apply(bool)"/>.</summary>
    public bool IsDirty { get; private set; } = true;

    private void Init(int width, int height, TextureFormat format, byte[]? adopt)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size must be positive, got {width}×{height}");
        var bpp = format.BytesPerPixel();
        var size = checked(width * height * bpp);
        if (adopt is not null && adopt.Length != size)
            throw new ArgumentException($"pixel buffer has {adopt.Length} bytes, a {width}×{height} {format} texture needs {size}");
        Width = width;
        Height = height;
        _format = format;
        _bpp = bpp;
        _data = adopt ?? new byte[size];
        Touch();
    }

    // ---- whole-buffer access -------------------------------------------------------------------

    /// <summary>
    /// The backing pixel buffer itself (rows bottom first, tightly packed). Writing into it is allowed;
    /// call <see cref="Apply(bool)"/> afterwards.
    /// </summary>
    public byte[] GetRawData() => Pixels;

    /// <summary>Replaces all pixels with a buffer of exactly Width × Height × BytesPerPixel bytes (rows bottom first).</summary>
    public void LoadRawData(ReadOnlySpan<byte> data)
    {
        var px = Pixels;
        if (data.Length != px.Length)
            throw new ArgumentException($"raw data has {data.Length} bytes, this {Width}×{Height} {_format} texture needs {px.Length}", nameof(data));
        data.CopyTo(px);
        Touch();
    }

    /// <summary>Gives the texture a new size and format; its pixels become transparent black.</summary>
    public void Reinitialize(int width, int height, TextureFormat format)
    {
        if (width == Width && height == Height && format == _format && _data is not null)
        {
            Array.Clear(_data);
            Touch();
            return;
        }
        Init(width, height, format, null);
    }

    public void Reinitialize(int width, int height) => Reinitialize(width, height, _format);

    /// <summary>Same as <see cref="Reinitialize(int,int,TextureFormat)"/>: a new size, cleared pixels (no scaling).</summary>
    public void Resize(int width, int height, TextureFormat format) => Reinitialize(width, height, format);

    public void Resize(int width, int height) => Reinitialize(width, height, _format);

    /// <summary>Takes over a decoded pixel buffer, changing size and format (used by image loading).</summary>
    internal void Adopt(int width, int height, TextureFormat format, byte[] pixels) => Init(width, height, format, pixels);

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color32 c)
    {
        var px = Pixels;
        switch (_format)
        {
            case TextureFormat.RGBA32:
                MemoryMarshal.Cast<byte, Color32>(px.AsSpan()).Fill(c);
                break;
            case TextureFormat.RGB24:
                for (var i = 0; i < px.Length; i += 3) { px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; }
                break;
            default:
                px.AsSpan().Fill(c.A);
                break;
        }
        Touch();
    }

    /// <summary>
    /// Sends the pixels to the graphics device (when there is one). With
    /// <paramref name="makeNoLongerReadable"/> the CPU copy is dropped afterwards.
    /// </summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        if (IsDestroyed) throw new InvalidOperationException($"texture '{Name}' was destroyed");
        if (_data is null) return; // already uploaded and dropped; nothing left to send
        GraphicsDevice.Current?.UploadTexture(this, _data, _format);
        IsDirty = false;
        if (makeNoLongerReadable) _data = null;
    }

    /// <summary>
    /// Sends rows <paramref name="firstRow"/> .. <paramref name="firstRow"/> + <paramref name="rowCount"/> − 1 (from the
    /// bottom) to the graphics device, after writes through <see cref="GetRawData"/> that touched only those rows; the
    /// whole image goes when the device has none of it yet.
    /// </summary>
    public void ApplyRows(int firstRow, int rowCount)
    {
        if (IsDestroyed) throw new InvalidOperationException($"texture '{Name}' was destroyed");
        if (firstRow < 0 || rowCount < 0 || firstRow + rowCount > Height)
            throw new ArgumentOutOfRangeException(nameof(rowCount), $"rows {firstRow}..{firstRow + rowCount - 1} of a {Height}-row texture");
        if (_data is null || rowCount == 0) return;
        GraphicsDevice.Current?.UploadTextureRows(this, _data, _format, firstRow, rowCount);
        IsDirty = false;
    }

    /// <summary>
    /// Drops the CPU copy of pixels that are already on the graphics device, without sending them again (as
    /// <c>Apply(makeNoLongerReadable: true)</c> would); the texture still draws. Keeps the copy, and answers false,
    /// without a device, before the pixels were first sent, while changes are unsent, or, with
    /// <see cref="Texture.UseMipMaps"/>, before its first draw started the mipmaps from them (else the device would
    /// have to make the chain itself, which can stall a frame).
    /// </summary>
    public bool DiscardPixels()
    {
        if (_data is null) return !IsDestroyed;
        if (IsDestroyed || GraphicsDevice.Current is null || NativeHandle == 0 || IsDirty) return false;
        if (UseMipMaps && !MipmapsStarted) return false;
        _data = null;
        return true;
    }

    // ---- single pixels -------------------------------------------------------------------------

    /// <summary>
    /// The colour at (x, y), y counted from the bottom row. Coordinates outside the texture are
    /// clamped or wrapped by <see cref="Texture.WrapMode"/>. Alpha8 reads as (1,1,1,a); RGB24 as opaque.
    /// </summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public Color32 GetPixel32(int x, int y)
    {
        var px = Pixels;
        var i = Index(x, y);
        return _format switch
        {
            TextureFormat.RGBA32 => Unsafe.As<byte, Color32>(ref px[i]),
            TextureFormat.RGB24 => new Color32(px[i], px[i + 1], px[i + 2], 255),
            _ => new Color32(255, 255, 255, px[i]),
        };
    }

    /// <summary>Sets the colour at (x, y), y from the bottom; outside coordinates follow <see cref="Texture.WrapMode"/>.
    /// RGB24 drops alpha, Alpha8 keeps only alpha.</summary>
    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color);

    public void SetPixel32(int x, int y, Color32 c)
    {
        var px = Pixels;
        var i = Index(x, y);
        switch (_format)
        {
            case TextureFormat.RGBA32:
                Unsafe.As<byte, Color32>(ref px[i]) = c;
                break;
            case TextureFormat.RGB24:
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B;
                break;
            default:
                px[i] = c.A;
                break;
        }
        Touch();
    }

    /// <summary>
    /// Bilinear sample at texture coordinates (u, v), (0,0) the bottom-left corner of the bottom-left
    /// pixel and (1,1) the top-right corner; pixel centres sit at half-texel offsets.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        _ = Pixels;
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        Color32 c00 = GetPixel32(x0, y0), c10 = GetPixel32(x0 + 1, y0), c01 = GetPixel32(x0, y0 + 1), c11 = GetPixel32(x0 + 1, y0 + 1);
        static float Mix(byte a, byte b, byte c, byte d, float tx, float ty)
        {
            var bottom = a + (b - a) * tx;
            var top = c + (d - c) * tx;
            return (bottom + (top - bottom) * ty) / 255f;
        }
        return new Color(
            Mix(c00.R, c10.R, c01.R, c11.R, tx, ty),
            Mix(c00.G, c10.G, c01.G, c11.G, tx, ty),
            Mix(c00.B, c10.B, c01.B, c11.B, tx, ty),
            Mix(c00.A, c10.A, c01.A, c11.A, tx, ty));
    }

    // ---- bulk pixels ---------------------------------------------------------------------------

    /// <summary>All pixels, bottom row first, left to right.</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[Width * Height];
        GetPixels32(result);
        return result;
    }

    /// <summary>Copies all pixels (bottom row first) into <paramref name="into"/>, which must hold Width × Height.</summary>
    public void GetPixels32(Span<Color32> into)
    {
        var px = Pixels;
        var n = Width * Height;
        if (into.Length < n) throw new ArgumentException($"need room for {n} pixels, got {into.Length}", nameof(into));
        switch (_format)
        {
            case TextureFormat.RGBA32:
                MemoryMarshal.Cast<byte, Color32>(px.AsSpan()).CopyTo(into);
                break;
            case TextureFormat.RGB24:
                for (int i = 0, j = 0; i < n; i++, j += 3) into[i] = new Color32(px[j], px[j + 1], px[j + 2], 255);
                break;
            default:
                for (var i = 0; i < n; i++) into[i] = new Color32(255, 255, 255, px[i]);
                break;
        }
    }

    /// <summary>Replaces all pixels (bottom row first, Width × Height of them).</summary>
    public void SetPixels32(Color32[] colors) => SetPixels32(colors.AsSpan());

    public void SetPixels32(ReadOnlySpan<Color32> colors)
    {
        var px = Pixels;
        var n = Width * Height;
        if (colors.Length != n) throw new ArgumentException($"expected {n} pixels, got {colors.Length}", nameof(colors));
        switch (_format)
        {
            case TextureFormat.RGBA32:
                MemoryMarshal.AsBytes(colors).CopyTo(px);
                break;
            case TextureFormat.RGB24:
                for (int i = 0, j = 0; i < n; i++, j += 3) { var c = colors[i]; px[j] = c.R; px[j + 1] = c.G; px[j + 2] = c.B; }
                break;
            default:
                for (var i = 0; i < n; i++) px[i] = colors[i].A;
                break;
        }
        Touch();
    }

    /// <summary>All pixels as float colours, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var n = Width * Height;
        var tmp = System.Buffers.ArrayPool<Color32>.Shared.Rent(n);
        try
        {
            GetPixels32(tmp);
            var result = new Color[n];
            for (var i = 0; i < n; i++) result[i] = tmp[i];
            return result;
        }
        finally { System.Buffers.ArrayPool<Color32>.Shared.Return(tmp); }
    }

    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var n = Width * Height;
        if (colors.Length != n) throw new ArgumentException($"expected {n} pixels, got {colors.Length}", nameof(colors));
        var tmp = System.Buffers.ArrayPool<Color32>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++) tmp[i] = colors[i];
            SetPixels32(tmp.AsSpan(0, n));
        }
        finally { System.Buffers.ArrayPool<Color32>.Shared.Return(tmp); }
    }

    // ---- internals -----------------------------------------------------------------------------

    private byte[] Pixels
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _data ?? ThrowNotReadable();
    }

    private byte[] ThrowNotReadable()
    {
        if (IsDestroyed) throw new InvalidOperationException($"texture '{Name}' was destroyed");
        throw new InvalidOperationException(
            $"texture '{Name}' ({Width}×{Height}) is not readable: its CPU pixels were dropped by Apply(makeNoLongerReadable: true)");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width) x = WrapCoord(x, Width);
        if ((uint)y >= (uint)Height) y = WrapCoord(y, Height);
        return (y * Width + x) * _bpp;
    }

    private int WrapCoord(int v, int size)
    {
        if (WrapMode == TextureWrapMode.Repeat)
        {
            v %= size;
            return v < 0 ? v + size : v;
        }
        return v < 0 ? 0 : size - 1;
    }

    /// <summary>Marks the pixels changed (call after writing through <see cref="GetRawData"/> if you track versions).</summary>
    public void MarkChanged() => Touch();

    private void Touch()
    {
        PixelVersion++;
        IsDirty = true;
    }

    protected override void OnDestroyed() => _data = null;
}
