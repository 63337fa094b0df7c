using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Bench;

/// <summary>
/// The CPU cost of one tap on the largest sample picture (1091: 2048², 2,304 regions, every one with its number
/// label), through the scene <see cref="PaintSceneBuilder"/> builds, headless (the device's upload of the fill state is
/// in the frame benchmark bench/tap-frame.sh):
/// - a tap that fills: screen point → mark pixel, the search, <see cref="PaintModel.AddNewSave"/> (record, counters,
///   fill texel, fill table, piece credit) and the after-fill check with the labels' handler (goal: under 0.2 ms);
/// - a tap that fills nothing, on another colour with none of the selected one within the search block: the whole
///   101 × 101 search (the slowest tap).
/// Taps walk the regions' centres in a shuffled order; when all are filled the progress starts over (once per 2,304
/// taps, included in the mean).
/// </summary>
[MemoryDiagnoser]
public class TapToFillBenchmarks
{
    private const int Id = 1091;

    private string _dataFolder = "";
    private HeadlessHost? _host;
    private PaintScene _scene = null!;
    private PaintModel _model = null!;
    private (int num, Vector2 screen)[] _targets = Array.Empty<(int, Vector2)>();
    private (int selected, Vector2 screen) _miss;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "tintaro-bench-tap-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(_dataFolder);
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        var item = new ResourcesItem { id = Id };
        CurrentImage.id = Id;
        CurrentImage.resItem = item;
        SamplePictures.CopyToBundlePath(Id);
        var loader = new GameObject("session").AddComponent<LevelResourceAsyncLoaderManager>();
        loader.startWaitSeconds = 0f;
        _host.RunUntilComplete(loader.LoadAsync(item, null, default));

        _model = PaintModel.Instance;
        _scene = PaintSceneBuilder.Build(_model);
        EventManager.OnPaintInitReady += () => _scene.UI.InitColorNumber();
        _scene.UI.InitPaintingUI();
        _host.Step();

        // Every region whose centre lies in it, as a screen point at the starting view.
        var targets = new List<(int, Vector2)>();
        foreach (var colour in _model.paintingData.colorCellInfos)
            foreach (var r in colour.colorNumberInfos)
            {
                if (_model.GetMarkPair(r.center.x, r.center.y) != (r.num, r.roomIndex)) continue;
                targets.Add((r.num, ScreenOf(r.center)));
            }
        var random = new Random(7);
        _targets = targets.OrderBy(_ => random.Next()).ToArray();
        _miss = FindMiss();
        Console.WriteLine($"// picture {Id}: {_model.totalCellCount} regions, {_scene.UI.m_numbers.Count} labels, {_targets.Length} tap targets");
    }

    private Vector2 ScreenOf((int x, int y) pixel)
    {
        var (lx, ly) = PaintUtil.GetPixelPosition(pixel, _model.quadSize.Value, _model.halfPara);
        var s = _scene.Camera.WorldToScreenPoint(_scene.Root.Transform.TransformPoint(new Vector3(lx, ly, 0)));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A region centre with no pixel of some other colour in the search block around it.</summary>
    private (int, Vector2) FindMiss()
    {
        var numbers = _model.paintingData.colorCellInfos.Select(c => c.num).ToArray();
        foreach (var colour in _model.paintingData.colorCellInfos)
            foreach (var r in colour.colorNumberInfos)
                foreach (var other in numbers)
                {
                    if (other == r.num || Near(r.center, other)) continue;
                    return (other, ScreenOf(r.center));
                }
        throw new InvalidOperationException("no tap without a candidate found");
    }

    private bool Near((int x, int y) c, int num)
    {
        var k = MarkPixelSearch.SearchRadius;
        for (var dy = -k; dy <= k; dy++)
            for (var dx = -k; dx <= k; dx++)
                if (_model.GetMarkPair(c.x + dx, c.y + dy).x == num) return true;
        return false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PaintModel.Instance.ClearData();
        _host?.Dispose();
        Application.SetDataPath(null);
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "tap that fills (search, record, labels)")]
    public bool TapThatFills()
    {
        if (_next == _targets.Length)
        {
            _next = 0;
            _model.SetFinishCount(0);
            _scene.UI.InitColorNumber();
        }
        var (num, screen) = _targets[_next++];
        _model.selectNum.Value = num;
        return _scene.UI.StartPaint(screen);
    }

    [Benchmark(Description = "tap that finds nothing (whole search)")]
    public bool TapThatMisses()
    {
        _model.selectNum.Value = _miss.selected;
        return _scene.UI.StartPaint(_miss.screen);
    }
}
