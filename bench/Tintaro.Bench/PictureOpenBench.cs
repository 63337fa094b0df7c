using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Bench;

/// <summary>
/// The largest sample picture (2048², over 1,500 regions): opening it from its folder into the colouring model
/// (decode mark, mask and colour, read the table, build counters and fill table; the loader's fixed start wait
/// left out) against the raw decode of its three images at once on the thread pool (as the loader decodes them),
/// and the CPU cost of one fill. Goals: the open within 1.5× the raw decode (the Ratio column), one fill under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class PictureOpenBench
{
    private const int Id = 1003;

    private string _dataFolder = "";
    private HeadlessHost? _host;
    private LevelResourceAsyncLoaderManager? _loader;
    private ResourcesItem _item = new();
    private byte[] _mark = Array.Empty<byte>();
    private byte[] _mask = Array.Empty<byte>();
    private byte[] _color = Array.Empty<byte>();
    private (int x, int y)[] _regions = Array.Empty<(int, int)>();

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "tintaro-bench-open-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(_dataFolder);
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        _item = new ResourcesItem { id = Id };
        CurrentImage.id = Id;
        CurrentImage.resItem = _item;

        // Unpack the sample package into the picture's folder, as a finished download leaves it.
        _host.RunUntilComplete(SamplePictures.UnpackAsync(Id));

        var folder = ResourceManager.BundleFolderPath(Id);
        _mark = Plain(Path.Combine(folder, "mark.pg"));
        _mask = Plain(Path.Combine(folder, "mask.pf"));
        _color = Plain(Path.Combine(folder, "color.pf"));

        _loader = new GameObject("session").AddComponent<LevelResourceAsyncLoaderManager>();
        _loader.startWaitSeconds = 0f;
        _host.RunUntilComplete(_loader.LoadAsync(_item, null, default));
        var model = PaintModel.Instance;
        var regions = new List<(int, int)>();
        foreach (var colour in model.paintingData.colorCellInfos)
            foreach (var region in colour.colorNumberInfos)
                regions.Add((region.num, region.roomIndex));
        _regions = regions.ToArray();
        Console.WriteLine($"// picture {Id}: colour {model.colorTex!.Width}×{model.colorTex.Height}, {model.totalCellCount} regions; "
            + $"files: colour {_color.Length / 1024} KB, mask {_mask.Length / 1024} KB, mark {_mark.Length / 1024} KB");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PaintModel.Instance.ClearData();
        _host?.Dispose();
        Application.SetDataPath(null);
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The anchor, like with like: the three plain images decoded at once on the thread pool, as the loader decodes
    /// them (headless, so neither side uploads; bench/picture-entry.sh measures the window's uploads too).
    /// </summary>
    [Benchmark(Baseline = true)]
    public int RawDecodeOfTheThreeImagesAtOnce()
    {
        var scale = PaintModel.Instance.halfPara;
        var mark = Task.Run(() => ImageCodec.Decode(_mark, new DecodeOptions { Format = TextureFormat.RGB24 }));
        var mask = Task.Run(() => ImageCodec.Decode(_mask, new DecodeOptions { Scale = scale }));
        var color = Task.Run(() => ImageCodec.Decode(_color, new DecodeOptions { Scale = scale }));
        Task.WaitAll(mark, mask, color);
        return mark.Result.Width + mask.Result.Width + color.Result.Width;
    }

    /// <summary>The same three decoded one after the other (what one core would take).</summary>
    [Benchmark]
    public int RawDecodeOfTheThreeImagesOneByOne()
    {
        var mark = ImageCodec.Decode(_mark, new DecodeOptions { Format = TextureFormat.RGB24 });
        var mask = ImageCodec.Decode(_mask);
        var color = ImageCodec.Decode(_color);
        return mark.Width + mask.Width + color.Width;
    }

    /// <summary>The picture from its folder into the model: images, table, counters, fill table.</summary>
    [Benchmark]
    public int OpenPictureFromDisk()
    {
        _host!.RunUntilComplete(_loader!.LoadAsync(_item, null, default));
        var model = PaintModel.Instance;
        var regions = model.totalCellCount;
        model.ClearData();
        _host!.Step(1); // the released textures go at the end of the frame
        return regions;
    }

    [IterationSetup(Target = nameof(OneFill))]
    public void EmptyProgress()
    {
        var model = PaintModel.Instance;
        if (model.saveData is null) _host!.RunUntilComplete(_loader!.LoadAsync(_item, null, default));
        model.SetFinishCount(0);
    }

    /// <summary>One fill of a region of the selected colour: record, counters, fill table, fill state, credit.</summary>
    [Benchmark(OperationsPerInvoke = 1500)]
    public int OneFill()
    {
        var model = PaintModel.Instance;
        var regions = _regions;
        var filled = 0;
        for (var i = 0; i < 1500; i++)
            if (model.AddNewSave(regions[i])) filled++;
        return filled;
    }

    private static byte[] Plain(string path)
    {
        var bytes = File.ReadAllBytes(path);
        PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
        return bytes;
    }
}
