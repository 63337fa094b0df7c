using BenchmarkDotNet.Attributes;
using SkiaSharp;
using Tintaro.Engine.Graphics;

namespace Tintaro.Bench;

/// <summary>
/// Decoding a 2048×2048 WebP picture, as the game does for every picture it opens. SkiaSharp's own
/// decode into a ready buffer is the floor; ours adds the bottom-first row flip and the result object.
/// </summary>
[MemoryDiagnoser]
public class ImageBenchmarks
{
    private const int Size = 2048;
    private byte[] _webp = Array.Empty<byte>();
    private byte[] _target = Array.Empty<byte>();
    private readonly DecodeOptions _half = new() { Scale = 0.5f };

    /// <summary>Per-pixel noise amplitude: 4 is like a smooth illustration, 24 like a grainy photo.</summary>
    [Params(4, 24)]
    public int Noise { get; set; }

    /// <summary>Size of the encoded file, for the log.</summary>
    public int EncodedBytes => _webp.Length;

    [GlobalSetup]
    public void Setup()
    {
        // A gradient with noise: compresses like a real picture rather than a flat colour.
        var rgba = new byte[Size * Size * 4];
        var rng = new Random(42);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var i = (y * Size + x) * 4;
                var n = rng.Next(-Noise, Noise + 1);
                rgba[i] = (byte)Math.Clamp(x * 255 / Size + n, 0, 255);
                rgba[i + 1] = (byte)Math.Clamp(y * 255 / Size + n, 0, 255);
                rgba[i + 2] = (byte)Math.Clamp((x + y) * 255 / (2 * Size) - n, 0, 255);
                rgba[i + 3] = 255;
            }
        _webp = ImageCodec.Encode(rgba, Size, Size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: false, quality: 90));
        _target = new byte[Size * Size * 4];
        Console.WriteLine($"// 2048×2048 WebP, noise ±{Noise}: {_webp.Length / 1024} KB");
    }

    [Benchmark(Baseline = true)]
    public unsafe SKCodecResult SkiaSharpDecodeOnly()
    {
        using var data = SKData.CreateCopy(_webp);
        using var codec = SKCodec.Create(data);
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = _target) return codec.GetPixels(info, (IntPtr)p);
    }

    [Benchmark]
    public DecodedImage DecodeFull() => ImageCodec.Decode(_webp);

    [Benchmark]
    public DecodedImage DecodeHalfScale() => ImageCodec.Decode(_webp, _half);

    /// <summary>The part of our decode SkiaSharp doesn't do: turning 16 MB of rows bottom first.</summary>
    [Benchmark]
    public void FlipRowsOnly() => ImageCodec.FlipRows(_target, Size * 4, Size);
}
