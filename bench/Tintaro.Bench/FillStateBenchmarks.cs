using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Bench;

/// <summary>
/// The colouring picture's fill state (headless, so the device's own upload is not in these numbers; the
/// frame benchmark bench/fill-frame.sh measures a fill and its upload every frame on the device):
/// - one fill and the once-a-frame flush of the grid into its texture (goal: a few microseconds, nothing allocated);
/// - a whole colour and its flush;
/// - building the grid from a record of 1,578 regions (opening a picture);
/// - the 512 × 512 painted preview of a 2048² picture on the processor.
/// </summary>
[MemoryDiagnoser]
public class FillStateBenchmarks
{
    private HeadlessHost _host = null!;
    private ColorMaterialData _data = null!;
    private ColorSaveData _record = null!;
    private readonly ColorSaveData _empty = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _data = new ColorMaterialData();
        _record = new ColorSaveData { picID = 1003 };
        for (var i = 0; i < 1578; i++) _record.posList.Add(new ColorCellPos(1 + i / 248, i % 248));

        // A 2048² picture of 64 × 64-pixel regions over 12 colours, with a line between them.
        const int n = 2048;
        var colour = new Texture2D(n, n);
        var mask = new Texture2D(n, n);
        var mark = new Texture2D(n, n, TextureFormat.RGB24);
        var c = colour.GetRawData();
        var k = mask.GetRawData();
        var m = mark.GetRawData();
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var region = (y / 64) * 32 + x / 64;
                int num = 1 + region % 12, cell = region / 12;
                var i = y * n + x;
                m[i * 3] = (byte)(8 + num);
                m[i * 3 + 1] = (byte)(8 + cell);
                c[i * 4] = (byte)(num * 20); c[i * 4 + 1] = (byte)(255 - num * 15); c[i * 4 + 2] = 128; c[i * 4 + 3] = 255;
                k[i * 4 + 3] = (byte)(x % 64 < 3 || y % 64 < 3 ? 255 : 0);
            }
        }
        _data.SetMaterials(colour, mask, mark);
        _data.InitSaveTexture(_record);
        ColorMaterialData.FlushUploads();
    }

    [Benchmark(Description = "one fill + flush")]
    public void OneFill()
    {
        var i = _next = (_next + 1) & 0xFFFF;
        if (i == 0) _data.InitSaveTexture(_empty); // every texel was filled: start over (once in 65,536)
        _data.SavePaintClick((i & 0xFF, i >> 8));
        ColorMaterialData.FlushUploads();
    }

    [Benchmark(Description = "whole colour + flush")]
    public void WholeColour()
    {
        _data.SavePaintBucket(_next = (_next + 1) & 0xFF);
        ColorMaterialData.FlushUploads();
    }

    [Benchmark(Description = "grid from a 1,578-region record")]
    public void FromRecord() => _data.InitSaveTexture(_record);

    [Benchmark(Description = "512² painted preview of a 2048² picture")]
    public byte[]? Preview() => _data.RenderPainted(512, 512);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
