/*
 * Moves pictures between engine textures, Skia bitmaps and encoded files, with one byte array as
 * the meeting point. Skia keeps rows top first, so `FromBitmap` and `ToBitmap` each turn the rows
 * over, and a trip through both leaves them in place. `Resized` makes that trip, while `Over` and
 * the encoding methods read the array directly. The size is fixed at construction, but the pixels
 * stay writable through `Pixels`, `Colours` and the indexer, which share the same memory.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.ContentTool;

/// <summary>
/// A picture in main memory: RGBA bytes, unpremultiplied, rows bottom first (as engine textures hold
/// them), so the authoring core, the converter and the encoders all index pixels the same way.
/// </summary>
public sealed class RgbaImage
{
    /// <summary>
    /// Keeps the given array rather than copying it, so later writes to it show in the image. With
    /// null the image starts as all zeros, fully transparent.
    /// </summary>
    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size must be positive, got {width}×{height}");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"{Pixels.Length} bytes don't make a {width}×{height} RGBA image", nameof(pixels));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, rows bottom first.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Reinterprets the bytes in place, four to a colour, so writing to the span changes `Pixels`.
    /// </summary>
    public Span<Color32> Colours => MemoryMarshal.Cast<byte, Color32>(Pixels.AsSpan());

    /// <summary>
    /// Needs x in 0 to Width - 1; in an image 4 wide, (1, 2) is element 1 + 4 * 2 = 9.
    /// </summary>
    public Color32 this[int x, int y]
    {
        get => Colours[x + Width * y];
        set => Colours[x + Width * y] = value;
    }

    /// <summary>
    /// The array is cloned here because the constructor would otherwise share it between both
    /// images.
    /// </summary>
    public RgbaImage Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>A new readable texture holding these pixels.</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height, TextureFormat.RGBA32) { Name = name };
        tex.LoadRawData(Pixels);
        return tex;
    }

    public static RgbaImage FromTexture(Texture2D texture)
    {
        var img = new RgbaImage(texture.Width, texture.Height);
        // Fills `Pixels` directly, through the span laid over it.
        texture.GetPixels32(img.Colours);
        return img;
    }

    /// <summary>Copies a Skia bitmap (rows top first, any colour type) into bottom-first RGBA.</summary>
    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        using var rgba = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(rgba))
        {
            canvas.Clear(SKColors.Transparent);
            // Src replaces the destination, alpha included, instead of blending with it.
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            canvas.DrawBitmap(bitmap, 0, 0, paint);
        }
        var img = new RgbaImage(bitmap.Width, bitmap.Height);
        var src = rgba.GetPixelSpan();
        var stride = bitmap.Width * 4;
        // With 3 rows, row 0 here comes from Skia's row 2.
        for (var y = 0; y < bitmap.Height; y++)
            src.Slice((bitmap.Height - 1 - y) * stride, stride).CopyTo(img.Pixels.AsSpan(y * stride, stride));
        return img;
    }

    /// <summary>A Skia bitmap (rows top first, unpremultiplied RGBA) of these pixels; the caller disposes it.</summary>
    public SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Supplies only the byte length; the copying goes through the span built on the bitmap's
        // pointer.
        var dst = bmp.GetPixelSpan();
        var stride = Width * 4;
        unsafe
        {
            var span = new Span<byte>((void*)bmp.GetPixels(), dst.Length);
            for (var y = 0; y < Height; y++)
                Pixels.AsSpan(y * stride, stride).CopyTo(span.Slice((Height - 1 - y) * stride, stride));
        }
        return bmp;
    }

    /// <summary>A smoothly scaled copy.</summary>
    public RgbaImage Resized(int width, int height)
    {
        using var src = ToBitmap();
        // Scaling mixes neighbouring pixels, so colours are first weighted by alpha; otherwise the
        // hidden colour of transparent pixels would bleed into the edges. `FromBitmap` turns the
        // result back to unpremultiplied.
        using var premul = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(premul))
        {
            c.Clear(SKColors.Transparent);
            c.DrawBitmap(src, 0, 0);
        }
        using var dst = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(dst))
        {
            c.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(premul);
            c.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        return FromBitmap(dst);
    }

    /// <summary>These pixels drawn over an opaque colour.</summary>
    public RgbaImage Over(Color32 background)
    {
        var result = new RgbaImage(Width, Height);
        var src = Colours;
        var dst = result.Colours;
        for (var i = 0; i < src.Length; i++)
        {
            var s = src[i];
            int a = s.A, ia = 255 - a;
            // The weights add up to 255, so no channel can overflow a byte, and adding 127 rounds
            // to nearest: 101 at alpha 128 over 0 gives (12928 + 127) / 255 = 51, where plain
            // division gives 50. The background's own alpha is ignored.
            dst[i] = new Color32(
                (byte)((s.R * a + background.R * ia + 127) / 255),
                (byte)((s.G * a + background.G * ia + 127) / 255),
                (byte)((s.B * a + background.B * ia + 127) / 255), 255);
        }
        return result;
    }

    public byte[] EncodePng() => ImageCodec.Encode(Pixels, Width, Height, TextureFormat.RGBA32, ImageEncodeOptions.Png);

    /// <summary>PNG without alpha (every pixel taken as opaque).</summary>
    public byte[] EncodePngOpaque() => ImageCodec.Encode(OpaqueRgb(), Width, Height, TextureFormat.RGB24, ImageEncodeOptions.Png);

    public byte[] EncodeWebPLossless(bool keepAlpha) => keepAlpha
        ? ImageCodec.Encode(Pixels, Width, Height, TextureFormat.RGBA32, ImageEncodeOptions.WebP(true, 90))
        : ImageCodec.Encode(OpaqueRgb(), Width, Height, TextureFormat.RGB24, ImageEncodeOptions.WebP(true, 90));

    /// <summary>
    /// Drops alpha without blending, so a fully transparent (200, 0, 0) comes out as solid (200, 0,
    /// 0). Call `Over` first where see-through pixels should show a background.
    /// </summary>
    private byte[] OpaqueRgb()
    {
        var rgb = new byte[Width * Height * 3];
        var src = Colours;
        for (var i = 0; i < src.Length; i++)
        {
            rgb[i * 3] = src[i].R;
            rgb[i * 3 + 1] = src[i].G;
            rgb[i * 3 + 2] = src[i].B;
        }
        return rgb;
    }

    /// <summary>Decodes a PNG, JPEG or WebP file's bytes.</summary>
    public static RgbaImage Decode(byte[] encoded)
    {
        // Asking for RGBA32 gives the four bytes per pixel that the constructor checks for.
        var decoded = ImageCodec.Decode(encoded, new DecodeOptions { Format = TextureFormat.RGBA32 });
        return new RgbaImage(decoded.Width, decoded.Height, decoded.Pixels);
    }
}
