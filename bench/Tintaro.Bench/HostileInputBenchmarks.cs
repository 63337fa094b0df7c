using System.Text;
using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Bench;

/// <summary>
/// What the bounds cost and save:
/// - the main thread's share of an autosave (the snapshot of a 1,578-region record; the write runs on a worker);
/// - reading the fullest table the fill grid holds (256 colours × 256 regions, on a worker beside the decodes);
/// - refusing an 800,000-region table (a 40 MB file: refused by its size, nothing parsed);
/// - refusing a 2 × 2 PNG whose header claims 8192² (refused by its header, no pixel buffer).
/// </summary>
[MemoryDiagnoser]
public class HostileInputBenchmarks
{
    private HeadlessHost _host = null!;
    private string _folder = "";
    private string _fullest = "", _huge = "";
    private byte[] _lyingPng = Array.Empty<byte>();
    private ProgressAutosave _autosave = null!;
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "tintaro-bench-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Application.SetDataPath(_folder);
        _host = new HeadlessHost();

        _fullest = Path.Combine(_folder, "fullest.json");
        File.WriteAllText(_fullest, Table(256, 256));
        _huge = Path.Combine(_folder, "huge.json");
        File.WriteAllText(_huge, Table(3125, 256));

        var png = ImageCodec.Encode(new byte[16], 2, 2, TextureFormat.RGBA32, ImageEncodeOptions.Png);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 8192);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 8192);
        var crc = 0xFFFFFFFFu;
        foreach (var b in png.AsSpan(12, 17))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), ~crc);
        _lyingPng = png;

        var record = new ColorSaveData { picID = 1003 };
        for (var i = 0; i < 1578; i++) record.posList.Add(new ColorCellPos(1 + i / 248, i % 248));
        // The snapshot as the game takes it, without the worker's write (that is off the frame).
        _autosave = new ProgressAutosave(() =>
        {
            var copy = record.Clone();
            var text = EngineJson.ToJson(Tintaro.Game.Data.Records.TotalSaveData.Instance);
            return () => GC.KeepAlive((copy, text));
        });
    }

    private static string Table(int colours, int regions)
    {
        var sb = new StringBuilder("{\"roomList\":[");
        for (var c = 0; c < colours; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append("{\"num\":").Append(c % 256).Append(",\"hex\":\"A0B0C0\",\"cellList\":[");
            for (var k = 0; k < regions; k++) sb.Append(k > 0 ? "," : "").Append("{\"index\":").Append(k).Append(",\"center\":{\"x\":5,\"y\":6},\"radius\":3}");
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool AutosaveSnapshotOnTheMainThread()
    {
        _now += 20;
        _autosave.OnFill(_now);
        return _autosave.Tick(_now + 4);
    }

    [Benchmark]
    public int ReadTheFullestTable() => ColorTable.ReadChecked(_fullest).CountRegions();

    [Benchmark]
    public bool RefuseAnOversizedTable()
    {
        try { ColorTable.ReadChecked(_huge); return false; }
        catch (ColorTableTooLargeException) { return true; }
    }

    [Benchmark]
    public bool RefuseALyingImageHeader() => !ImageCodec.TryDecode(_lyingPng, out _, out _);
}
