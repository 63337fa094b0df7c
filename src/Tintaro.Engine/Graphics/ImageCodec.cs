using System.Buffers;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Tintaro.Engine.Graphics;

/// <summary>Container formats the codec recognises.</summary>
public enum ImageFileFormat { Unknown, Png, Jpeg, WebP, Gif, Bmp, Other }

/// <summary>How to decode: an optional reduced size and the pixel format wanted.</summary>
public sealed class DecodeOptions
{
    /// <summary>When above 0, the longer side of the result is at most this many pixels (never enlarged).</summary>
    public int MaxSize { get; init; }

    /// <summary>Scale factor in (0, 1]; combined with <see cref="MaxSize"/> the smaller result wins.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>
    /// Pixel format of the result. RGB24 drops alpha. Alpha8 keeps the alpha channel of images that
    /// have one, and the luminance of opaque ones (so a grey-scale mask works either way).
    /// </summary>
    public TextureFormat Format { get; init; } = TextureFormat.RGBA32;

    /// <summary>
    /// When above 0: a source the codec cannot scale while decoding (PNG, GIF, BMP) and that has more pixels
    /// than this is refused rather than decoded whole for a smaller result. JPEG and WebP scale in the codec.
    /// </summary>
    public long MaxFullDecodePixels { get; init; }
}

/// <summary>Header facts of an encoded image.</summary>
public readonly record struct ImageInfo(int Width, int Height, ImageFileFormat Format, bool HasAlpha);

/// <summary>
/// Decoded pixels (rows bottom first, tightly packed, unpremultiplied): a plain data object that can
/// be made and passed around on any thread. Turn it into a texture on the main thread.
/// </summary>
public sealed class DecodedImage
{
    private bool _handedOver;

    public DecodedImage(int width, int height, TextureFormat format, byte[] pixels, int sourceWidth = 0, int sourceHeight = 0,
        ImageFileFormat sourceFormat = ImageFileFormat.Unknown)
    {
        if (pixels.Length != width * height * format.BytesPerPixel())
            throw new ArgumentException($"{pixels.Length} bytes don't make a {width}×{height} {format} image", nameof(pixels));
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
        SourceWidth = sourceWidth > 0 ? sourceWidth : width;
        SourceHeight = sourceHeight > 0 ? sourceHeight : height;
        SourceFormat = sourceFormat;
    }

    public int Width { get; }
    public int Height { get; }
    public TextureFormat Format { get; }

    /// <summary>Rows bottom first. After <see cref="ToTexture"/> the texture owns this buffer.</summary>
    public byte[] Pixels { get; }

    /// <summary>Size of the encoded image before any reduced-scale decode.</summary>
    public int SourceWidth { get; }
    public int SourceHeight { get; }
    public ImageFileFormat SourceFormat { get; }

    public Color32 GetPixel32(int x, int y)
    {
        var i = (y * Width + x) * Format.BytesPerPixel();
        return Format switch
        {
            TextureFormat.RGBA32 => new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]),
            TextureFormat.RGB24 => new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], 255),
            _ => new Color32(255, 255, 255, Pixels[i]),
        };
    }

    /// <summary>
    /// Main thread: makes a texture of these pixels and uploads it when a graphics device exists.
    /// The first call hands the pixel buffer to the texture without copying; later calls copy.
    /// </summary>
    public Texture2D ToTexture(bool makeNoLongerReadable = false)
    {
        var pixels = _handedOver ? (byte[])Pixels.Clone() : Pixels;
        _handedOver = true;
        var tex = new Texture2D(Width, Height, Format, pixels);
        if (GraphicsDevice.Current is not null || makeNoLongerReadable) tex.Apply(makeNoLongerReadable);
        return tex;
    }

    internal byte[] TakePixels()
    {
        var pixels = _handedOver ? (byte[])Pixels.Clone() : Pixels;
        _handedOver = true;
        return pixels;
    }
}

/// <summary>What to encode to. PNG ignores the quality; lossless WebP reads it as compression effort.</summary>
public readonly record struct ImageEncodeOptions(ImageFileFormat Format, int Quality = 90, bool Lossless = false)
{
    public static ImageEncodeOptions Png => new(ImageFileFormat.Png, 100, true);
    public static ImageEncodeOptions Jpeg(int quality = 75) => new(ImageFileFormat.Jpeg, quality);
    public static ImageEncodeOptions WebP(bool lossless, int quality = 90) => new(ImageFileFormat.WebP, quality, lossless);
}

/// <summary>
/// Image decoding and encoding through SkiaSharp. Decode and encode are thread-safe and work on plain
/// buffers; only <see cref="DecodedImage.ToTexture"/> and the <see cref="Texture2D"/> helpers touch
/// engine objects (main thread). Pixels everywhere in the engine have rows bottom first; encoded files
/// are top row first, so the codec flips once on the way in and once on the way out. EXIF orientation
/// is not applied (our images come from our own tools and have none).
/// </summary>
public static class ImageCodec
{
    /// <summary>Refuses images beyond this many pixels (8192², 256 MB decoded), so a lying header can't exhaust memory.</summary>
    public const long MaxPixels = 8192L * 8192L;

    // ---- header ----------------------------------------------------------------------------------

    /// <summary>Reads width, height and format from the header without decoding pixels.</summary>
    public static unsafe bool TryReadInfo(ReadOnlySpan<byte> data, out ImageInfo info)
    {
        info = default;
        if (data.IsEmpty) return false;
        try
        {
            fixed (byte* p = data)
            {
                using var sk = SKData.Create((IntPtr)p, data.Length);
                using var codec = SKCodec.Create(sk);
                if (codec is null) return false;
                var i = codec.Info;
                info = new ImageInfo(i.Width, i.Height, Map(codec.EncodedFormat), i.AlphaType != SKAlphaType.Opaque);
                return i.Width > 0 && i.Height > 0;
            }
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Width and height from the header; throws <see cref="InvalidDataException"/> for data that isn't an image.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> data) =>
        TryReadInfo(data, out var info) ? (info.Width, info.Height) : throw new InvalidDataException("not a recognised image (PNG, JPEG, WebP, GIF or BMP)");

    // ---- decode ----------------------------------------------------------------------------------

    /// <summary>Decodes an image; throws <see cref="InvalidDataException"/> for garbage or truncated data.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data, DecodeOptions? options = null) => DecodeCore(data, options);

    /// <summary>Decodes an image; never throws for bad data, returning false and a readable reason instead.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, DecodeOptions? options, out DecodedImage? image, out string error)
    {
        try
        {
            image = DecodeCore(data, options);
            error = "";
            return true;
        }
        catch (Exception e)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    public static bool TryDecode(ReadOnlySpan<byte> data, out DecodedImage? image, out string error) => TryDecode(data, null, out image, out error);

    /// <summary>Decodes on the thread pool. The buffer must not change until the task completes.</summary>
    public static Task<DecodedImage> DecodeAsync(ReadOnlyMemory<byte> data, DecodeOptions? options = null, CancellationToken cancellation = default) =>
        Task.Run(() =>
        {
            cancellation.ThrowIfCancellationRequested();
            return DecodeCore(data.Span, options);
        }, cancellation);

    /// <summary>Reads and decodes a file on the thread pool.</summary>
    public static Task<DecodedImage> DecodeFileAsync(string path, DecodeOptions? options = null, CancellationToken cancellation = default) =>
        Task.Run(async () =>
        {
            var bytes = await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false);
            cancellation.ThrowIfCancellationRequested();
            return DecodeCore(bytes, options);
        }, cancellation);

    private static unsafe DecodedImage DecodeCore(ReadOnlySpan<byte> data, DecodeOptions? options)
    {
        if (data.IsEmpty) throw new InvalidDataException("no image data (0 bytes)");
        var format = options?.Format ?? TextureFormat.RGBA32;
        fixed (byte* p = data)
        {
            // Wraps the caller's bytes without copying; both native objects die inside this block.
            using var sk = SKData.Create((IntPtr)p, data.Length);
            using var codec = SKCodec.Create(sk)
                ?? throw new InvalidDataException($"not a recognised image (PNG, JPEG, WebP, GIF or BMP); {data.Length} bytes starting {Hex(data)}");
            var src = codec.Info;
            var fileFormat = Map(codec.EncodedFormat);
            if (src.Width <= 0 || src.Height <= 0) throw new InvalidDataException($"{fileFormat} image has no size");
            if ((long)src.Width * src.Height > MaxPixels) throw new InvalidDataException($"{fileFormat} image {src.Width}×{src.Height} is too large");
            // A header may claim any size: before a pixel buffer exists, the file must hold at least the
            // bytes its format needs for that size.
            var least = MinimumEncodedBytes(data, src.Width, src.Height, fileFormat);
            if (data.Length < least)
                throw new InvalidDataException($"{fileFormat} image claims {src.Width}×{src.Height} but holds {data.Length} bytes (at least {least} needed)");

            var (tw, th) = TargetSize(src.Width, src.Height, options);
            // Let the codec scale when it can (JPEG in eighths, WebP freely); finish with a resample.
            var decodeSize = new SKSizeI(src.Width, src.Height);
            if (tw != src.Width || th != src.Height)
            {
                var scaled = codec.GetScaledDimensions(Math.Max((float)tw / src.Width, (float)th / src.Height));
                if (scaled.Width >= tw && scaled.Height >= th && scaled.Width <= src.Width && scaled.Height <= src.Height) decodeSize = scaled;
            }

            if (options is { MaxFullDecodePixels: > 0 } && (long)decodeSize.Width * decodeSize.Height > options.MaxFullDecodePixels
                && (tw != decodeSize.Width || th != decodeSize.Height))
                throw new InvalidDataException($"{fileFormat} image {src.Width}×{src.Height} is too large to shrink to {tw}×{th}");
            var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var hasAlpha = src.AlphaType != SKAlphaType.Opaque;
            var decodeBytes = decodeSize.Width * decodeSize.Height * 4;
            var resample = decodeSize.Width != tw || decodeSize.Height != th;

            if (format != TextureFormat.RGBA32 && !resample)
            {
                // Another format at full size: the codec writes into a reused buffer and one pass packs the pixels
                // into the result, rows turned bottom first on the way (no fresh RGBA buffer, no separate flip).
                var pool = Volatile.Read(ref Scratch);
                var scratch = pool.Rent(decodeBytes);
                try
                {
                    GetPixels(codec, decodeInfo, scratch, fileFormat, src, data.Length);
                    return new DecodedImage(tw, th, format, PackFlipped(scratch, tw, th, format, hasAlpha), src.Width, src.Height, fileFormat);
                }
                finally
                {
                    pool.Return(scratch);
                }
            }

            var pixels = GC.AllocateUninitializedArray<byte>(decodeBytes);
            GetPixels(codec, decodeInfo, pixels, fileFormat, src, data.Length);
            if (resample) pixels = Resample(pixels, decodeSize.Width, decodeSize.Height, tw, th);
            FlipRows(pixels, tw * 4, th);
            var converted = ConvertFromRgba(pixels, tw * th, format, hasAlpha);
            return new DecodedImage(tw, th, format, converted, src.Width, src.Height, fileFormat);
        }
    }

    // Decode buffers of the formats that are packed afterwards, kept for the next decode (a picture's mark image
    // alone is 16 MB as RGBA): two a size, until ReleaseScratch.
    private static ArrayPool<byte> Scratch = ArrayPool<byte>.Create(MaxScratchBytes, 2);
    private const int MaxScratchBytes = 64 << 20;

    /// <summary>
    /// Lets the kept decode buffers go (a picture's mark image leaves 16 MB behind); the next decode of that kind
    /// makes its own again. A decode running meanwhile is not disturbed.
    /// </summary>
    public static void ReleaseScratch() => Interlocked.Exchange(ref Scratch, ArrayPool<byte>.Create(MaxScratchBytes, 2));

    private static unsafe void GetPixels(SKCodec codec, SKImageInfo info, byte[] into, ImageFileFormat fileFormat, SKImageInfo src, int length)
    {
        SKCodecResult result;
        fixed (byte* dst = into) result = codec.GetPixels(info, (IntPtr)dst);
        if (result != SKCodecResult.Success)
        {
            throw new InvalidDataException(result == SKCodecResult.IncompleteInput
                ? $"{fileFormat} image data is truncated ({length} bytes)"
                : $"cannot decode {fileFormat} image {src.Width}×{src.Height}: {result}");
        }
    }

    /// <summary>Top-first RGBA (at least width × height × 4 bytes) to bottom-first pixels of another format.</summary>
    private static byte[] PackFlipped(byte[] rgba, int width, int height, TextureFormat format, bool hasAlpha)
    {
        var bpp = format.BytesPerPixel();
        var result = GC.AllocateUninitializedArray<byte>(width * height * bpp);
        var srcStride = width * 4;
        var dstStride = width * bpp;
        for (var y = 0; y < height; y++)
        {
            var from = rgba.AsSpan(y * srcStride, srcStride);
            var to = result.AsSpan((height - 1 - y) * dstStride, dstStride);
            if (format == TextureFormat.RGB24)
            {
                for (int i = 0, j = 0; j < to.Length; i += 4, j += 3)
                {
                    to[j] = from[i]; to[j + 1] = from[i + 1]; to[j + 2] = from[i + 2];
                }
            }
            else if (hasAlpha)
            {
                for (int i = 3, j = 0; j < to.Length; i += 4, j++) to[j] = from[i];
            }
            else
            {
                for (int i = 0, j = 0; j < to.Length; i += 4, j++)
                    to[j] = (byte)((from[i] * 77 + from[i + 1] * 150 + from[i + 2] * 29 + 128) >> 8);
            }
        }
        return result;
    }

    /// <summary>
    /// The fewest bytes an honest file of the format can hold an image of this size in: PNG by its bit depth
    /// and channels over the best deflate ratio (1032:1), JPEG at least one bit per 8×8 block (the least a
    /// progressive scan spends), GIF over the best LZW run. WebP, BMP and others compress without such a
    /// bound and are limited by size alone. Headers and tables are not counted, so the bound only errs low.
    /// </summary>
    public static long MinimumEncodedBytes(ReadOnlySpan<byte> data, int width, int height, ImageFileFormat format)
    {
        long w = width, h = height;
        switch (format)
        {
            case ImageFileFormat.Png:
            {
                int bitDepth = 8, channels = 4;
                if (data.Length >= 26)
                {
                    bitDepth = Math.Max(1, (int)data[24]);
                    channels = data[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 1 };
                }
                var raw = h * (1 + (w * channels * bitDepth + 7) / 8);
                return raw / 1032;
            }
            case ImageFileFormat.Jpeg:
                return (w + 7) / 8 * ((h + 7) / 8) / 8;
            case ImageFileFormat.Gif:
                return w * h / 4096;
            default:
                return 0;
        }
    }

    /// <summary>The size a decode with these options produces for a source of the given size.</summary>
    public static (int Width, int Height) TargetSize(int width, int height, DecodeOptions? options)
    {
        if (options is null) return (width, height);
        var scale = options.Scale;
        if (!(scale > 0f) || scale > 1f) scale = 1f;
        if (options.MaxSize > 0) scale = Math.Min(scale, (float)options.MaxSize / Math.Max(width, height));
        if (scale >= 1f) return (width, height);
        var tw = Math.Clamp((int)MathF.Round(width * scale, MidpointRounding.AwayFromZero), 1, width);
        var th = Math.Clamp((int)MathF.Round(height * scale, MidpointRounding.AwayFromZero), 1, height);
        if (options.MaxSize > 0)
        {
            tw = Math.Min(tw, options.MaxSize);
            th = Math.Min(th, options.MaxSize);
        }
        return (tw, th);
    }

    private static unsafe byte[] Resample(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = GC.AllocateUninitializedArray<byte>(dw * dh * 4);
        fixed (byte* s = src)
        fixed (byte* d = dst)
        {
            using var from = new SKPixmap(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)s, sw * 4);
            using var to = new SKPixmap(new SKImageInfo(dw, dh, SKColorType.Rgba8888, SKAlphaType.Unpremul), (IntPtr)d, dw * 4);
            var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
            if (!from.ScalePixels(to, sampling)) throw new InvalidDataException($"cannot scale image {sw}×{sh} to {dw}×{dh}");
        }
        return dst;
    }

    /// <summary>Converts tightly packed RGBA to another format (returns the same array for RGBA32).</summary>
    private static byte[] ConvertFromRgba(byte[] rgba, int count, TextureFormat format, bool hasAlpha)
    {
        switch (format)
        {
            case TextureFormat.RGBA32:
                return rgba;
            case TextureFormat.RGB24:
            {
                var rgb = GC.AllocateUninitializedArray<byte>(count * 3);
                for (int i = 0, j = 0; i < count; i++, j += 3)
                {
                    var k = i * 4;
                    rgb[j] = rgba[k]; rgb[j + 1] = rgba[k + 1]; rgb[j + 2] = rgba[k + 2];
                }
                return rgb;
            }
            default:
            {
                var a = GC.AllocateUninitializedArray<byte>(count);
                if (hasAlpha)
                {
                    for (var i = 0; i < count; i++) a[i] = rgba[i * 4 + 3];
                }
                else
                {
                    for (var i = 0; i < count; i++)
                    {
                        var k = i * 4;
                        a[i] = (byte)((rgba[k] * 77 + rgba[k + 1] * 150 + rgba[k + 2] * 29 + 128) >> 8);
                    }
                }
                return a;
            }
        }
    }

    /// <summary>Swaps rows in place: top-first becomes bottom-first and back.</summary>
    internal static void FlipRows(Span<byte> pixels, int stride, int rows)
    {
        byte[]? rented = null;
        var tmp = stride <= 16384 ? stackalloc byte[stride] : (rented = ArrayPool<byte>.Shared.Rent(stride)).AsSpan(0, stride);
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * stride, stride);
            var b = pixels.Slice(bottom * stride, stride);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
        if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
    }

    // ---- encode ----------------------------------------------------------------------------------

    /// <summary>
    /// Encodes pixels (rows bottom first, tightly packed, in <paramref name="format"/>). Thread-safe.
    /// Alpha8 is written as white with that alpha (as it samples), or as grey for JPEG, which has no alpha.
    /// </summary>
    public static unsafe byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, TextureFormat format, ImageEncodeOptions options)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot encode a {width}×{height} image");
        var bpp = format.BytesPerPixel();
        if (pixels.Length < width * height * bpp) throw new ArgumentException($"{pixels.Length} bytes is too few for a {width}×{height} {format} image", nameof(pixels));
        var stride = width * 4;
        var size = stride * height;
        var rgba = ArrayPool<byte>.Shared.Rent(size);
        try
        {
            var opaque = ToTopFirstRgba(pixels, width, height, format, rgba, options.Format == ImageFileFormat.Jpeg);
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
            fixed (byte* p = rgba)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, stride);
                using var encoded = options.Format switch
                {
                    ImageFileFormat.Png => pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6)),
                    ImageFileFormat.Jpeg => pixmap.Encode(new SKJpegEncoderOptions(Math.Clamp(options.Quality, 1, 100),
                        SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore)),
                    ImageFileFormat.WebP => pixmap.Encode(new SKWebpEncoderOptions(
                        options.Lossless ? SKWebpEncoderCompression.Lossless : SKWebpEncoderCompression.Lossy, Math.Clamp(options.Quality, 0, 100))),
                    _ => throw new NotSupportedException($"cannot encode to {options.Format}; use PNG, JPEG or WebP"),
                };
                if (encoded is null) throw new InvalidOperationException($"{options.Format} encoding of a {width}×{height} image failed");
                return encoded.ToArray();
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rgba);
        }
    }

    /// <summary>Encodes a snapshot of the texture's pixels on the thread pool (take the snapshot on the main thread: call this there).</summary>
    public static Task<byte[]> EncodeAsync(Texture2D texture, ImageEncodeOptions options, CancellationToken cancellation = default)
    {
        var snapshot = (byte[])texture.GetRawData().Clone();
        int w = texture.Width, h = texture.Height;
        var f = texture.Format;
        return Task.Run(() =>
        {
            cancellation.ThrowIfCancellationRequested();
            return Encode(snapshot, w, h, f, options);
        }, cancellation);
    }

    /// <summary>Encodes decoded pixels on the thread pool.</summary>
    public static Task<byte[]> EncodeAsync(DecodedImage image, ImageEncodeOptions options, CancellationToken cancellation = default) =>
        Task.Run(() =>
        {
            cancellation.ThrowIfCancellationRequested();
            return Encode(image.Pixels, image.Width, image.Height, image.Format, options);
        }, cancellation);

    /// <summary>Writes bottom-first pixels as top-first RGBA; returns whether every pixel is opaque.</summary>
    private static bool ToTopFirstRgba(ReadOnlySpan<byte> src, int width, int height, TextureFormat format, byte[] dst, bool greyAlpha)
    {
        var stride = width * 4;
        var opaque = true;
        for (var y = 0; y < height; y++)
        {
            var d = dst.AsSpan((height - 1 - y) * stride, stride);
            switch (format)
            {
                case TextureFormat.RGBA32:
                {
                    var row = src.Slice(y * stride, stride);
                    row.CopyTo(d);
                    if (opaque)
                        for (var i = 3; i < stride; i += 4)
                            if (row[i] != 255) { opaque = false; break; }
                    break;
                }
                case TextureFormat.RGB24:
                {
                    var row = src.Slice(y * width * 3, width * 3);
                    for (int x = 0, i = 0, j = 0; x < width; x++, i += 3, j += 4)
                    {
                        d[j] = row[i]; d[j + 1] = row[i + 1]; d[j + 2] = row[i + 2]; d[j + 3] = 255;
                    }
                    break;
                }
                default:
                {
                    var row = src.Slice(y * width, width);
                    for (int x = 0, j = 0; x < width; x++, j += 4)
                    {
                        var a = row[x];
                        if (greyAlpha) { d[j] = a; d[j + 1] = a; d[j + 2] = a; d[j + 3] = 255; }
                        else { d[j] = 255; d[j + 1] = 255; d[j + 2] = 255; d[j + 3] = a; if (a != 255) opaque = false; }
                    }
                    break;
                }
            }
        }
        return opaque;
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private static ImageFileFormat Map(SKEncodedImageFormat f) => f switch
    {
        SKEncodedImageFormat.Png => ImageFileFormat.Png,
        SKEncodedImageFormat.Jpeg => ImageFileFormat.Jpeg,
        SKEncodedImageFormat.Webp => ImageFileFormat.WebP,
        SKEncodedImageFormat.Gif => ImageFileFormat.Gif,
        SKEncodedImageFormat.Bmp => ImageFileFormat.Bmp,
        _ => ImageFileFormat.Other,
    };

    private static string Hex(ReadOnlySpan<byte> data) => Convert.ToHexString(data[..Math.Min(8, data.Length)]);

    // ---- resources -------------------------------------------------------------------------------

    // The engine wires its own subsystems up at load time, so no central list needs editing.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoaders()
    {
        Resources.RegisterLoader<Texture2D>(LoadTextureAsset);
        Resources.RegisterLoader<Sprite>(path => Resources.Load<Texture2D>(path) is { } tex ? Sprite.Create(tex) : null);
    }

    /// <summary>Loads "images/foo" from the assets folder, trying .png, .jpg and .webp.</summary>
    private static Texture2D? LoadTextureAsset(string path)
    {
        var file = Resources.ResolveFile(path, ".png", ".jpg", ".jpeg", ".webp");
        if (file is null) return null;
        if (!TryDecode(File.ReadAllBytes(file), out var image, out var error))
        {
            Log.Warning($"image '{path}' could not be decoded: {error}");
            return null;
        }
        var tex = image!.ToTexture();
        tex.Name = path;
        return tex;
    }
}

public sealed partial class Texture2D
{
    /// <summary>
    /// Main thread: decodes PNG, JPEG or WebP bytes into this texture (keeping its format, taking the
    /// image's size) and applies it. Returns false, leaving the texture as it was, for bad data.
    /// </summary>
    public bool LoadImage(byte[] data, bool makeNoLongerReadable = false)
    {
        if (!ImageCodec.TryDecode(data, new DecodeOptions { Format = Format }, out var image, out var error))
        {
            Log.Warning($"texture '{Name}': {error}");
            return false;
        }
        Adopt(image!.Width, image.Height, image.Format, image.TakePixels());
        Apply(makeNoLongerReadable);
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.Encode(GetRawData(), Width, Height, Format, ImageEncodeOptions.Png);

    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.Encode(GetRawData(), Width, Height, Format, ImageEncodeOptions.Jpeg(quality));

    public byte[] EncodeToWebP(bool lossless = true, int quality = 90) =>
        ImageCodec.Encode(GetRawData(), Width, Height, Format, ImageEncodeOptions.WebP(lossless, quality));
}
