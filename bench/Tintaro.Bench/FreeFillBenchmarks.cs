using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Bench;

/// <summary>
/// Free colour (headless, so the device's own upload is not in these numbers):
/// - one fill and the upload of both lookup tables into their textures (a tap);
/// - one undo and one redo;
/// - opening a picture whose save holds 1,000 fills (load and replay);
/// - the 512 × 910 painted preview of a 2048² picture with gradient fills, on the processor (leaving, pausing).
/// </summary>
[MemoryDiagnoser]
public class FreeFillBenchmarks
{
    private HeadlessHost _host = null!;
    private FreeColorMaterialData _data = null!;
    private Texture2D _mask = null!, _mark = null!;
    private string _folder = "";
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _folder = Path.Combine(Path.GetTempPath(), "tintaro-bench-free-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(_folder);
        const int n = 2048;
        _mask = new Texture2D(n, n);
        _mark = new Texture2D(n, n, TextureFormat.RGB24);
        var k = _mask.GetRawData();
        var m = _mark.GetRawData();
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var region = (y / 64) * 32 + x / 64;
                var i = y * n + x;
                m[i * 3] = (byte)(8 + 1 + region % 12);
                m[i * 3 + 1] = (byte)(8 + region / 12);
                k[i * 4 + 3] = (byte)(x % 64 < 3 || y % 64 < 3 ? 255 : 0);
            }
        CurrentImage.id = 1003;
        var save = new FreedomColorSaveData { picId = 1003 };
        for (var i = 0; i < 1000; i++)
            save.AddItem(new ColorCellPos(1 + i % 12, i % 86), i % 2 == 0 ? "E6394620" : "219EBCFF", new FreeClickPos((i % 32) / 32f, (i / 32 % 32) / 32f, i % 2));
        save.SaveToJson();
        _data = new FreeColorMaterialData();
        _data.SetFreeColorMaterials(_mask, _mark);
        _data.UploadIfDirty();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "one fill + upload")]
    public void OneFill()
    {
        var i = _next = (_next + 1) & 0xFFF;
        _data.SaveFreePaintClick((1 + i % 12, i % 86), Color.Red, (0.5f, 0.5f, 0f), 40, i & 1, 0, false, true);
        _data.UploadIfDirty();
    }

    [Benchmark(Description = "undo + redo + upload")]
    public void UndoRedo()
    {
        _data.OnSelectLastStep();
        _data.OnSelectNextStep();
        _data.UploadIfDirty();
    }

    [Benchmark(Description = "open with 1,000 saved fills")]
    public void Open()
    {
        var data = new FreeColorMaterialData();
        data.SetFreeColorMaterials(_mask, _mark);
        data.ClearFreeRt();
    }

    [Benchmark(Description = "512 × 910 preview of a 2048² picture")]
    public byte[]? Preview() => _data.RenderPainted(512, 910);
}
