using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.App;

/// <summary>
/// The library frame-time benchmark (<c>--scene bench-library</c>): the main menu over a gallery tag of 300
/// pictures (the content server's catalogue repeated), scrolled down and back up without pause. The first
/// pass loads and decodes the previews it scrolls past (their hitches are measured there); the frame statistics
/// cover the later passes (frame limiter held off), with the number of textures the texture cache holds. Each pass
/// reports its frame times and the bytes allocated on the main thread per frame, beside their goals (a 60 fps
/// frame; nothing allocated per frame once the previews are in) and beside the cached passes as the anchor.
/// </summary>
public static class LibraryBenchScene
{
    public const string Name = "bench-library";
    public const int Pictures = 300;

    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("Library bench").AddComponent<LibraryBench>());
}

internal sealed class LibraryBench : Behaviour
{
    private const float Period = 8f;
    private BaseScrollView? _page;
    private double _start = -1;
    private int _passes;
    private int _maxCached;
    private readonly List<double> _passFrames = new();
    private long _passAllocated, _lastAllocated;
    private int _passGen2;
    private double _cachedP99 = double.NaN, _loadingP99 = double.NaN;

    /// <summary>The frame of a 60 fps screen.</summary>
    private const double FrameGoalMs = 1000.0 / 60.0;

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        Time.FrameLimiterHeldOff = true;
        if (Environment.GetEnvironmentVariable(NativeVariable) == "1") StartNativeAds();
        _ = DataCacheManager.Instance;
        I18n.Instance.Init();
        GameConfig.isSyncServerData = true;
        var owner = await SODataManager.StartUp(BuiltInCatalogue.Load(), true);
        var total = owner.totalPicUrlModel!;
        var source = total.datas.Where(i => i.preview.Contains("://", StringComparison.Ordinal) && i.label != (int)LabelType.Jigsaw).ToList();
        var list = new List<ResourcesItem>(LibraryBenchScene.Pictures);
        for (var i = 0; i < LibraryBenchScene.Pictures && source.Count > 0; i++)
        {
            var s = source[i % source.Count];
            list.Add(new ResourcesItem { id = 50000 + i, name = s.name, title = s.title, preview = s.preview, category = s.category, label = s.label });
        }
        total.datas.AddRange(list);
        total.InitDic();
        var all = owner.allModel!;
        all.datas = list;
        all.ids = list.Select(i => i.id).ToList();
        all.unitDatas.Clear();
        var menu = LibraryScene.OpenMainMenu();
        for (var f = 0; f < 10; f++) await Tintaro.Engine.Tasks.FrameTask.NextFrame();
        _page = menu?.GetComponentInChildren<C_HomeScrollView>()?.m_MiddlePage;
        _start = Time.UnscaledTimeAsDouble;
        _passGen2 = GC.CollectionCount(2);
        FrameStats.Extra = () => string.Format(CultureInfo.InvariantCulture,
            "[bench] p99 frame while previews load {0:F2} ms against {1:F2} ms once they are cached (the anchor: the best cached pass of the same run): {2:F2}×",
            _loadingP99, _cachedP99, _loadingP99 / _cachedP99);
    }

    /// <summary>With this set to 1 the gallery shows native ad rows: no perks, the ad facade and the native stand-in up.</summary>
    public const string NativeVariable = "TINTARO_BENCH_NATIVE";

    private static void StartNativeAds()
    {
        Tintaro.Game.Ads.VIPManager.Instance.SetFlags(Tintaro.Game.Ads.VipFlag.None);
        Tintaro.Game.Ads.NativeWaterfallCfgManager.CreatFromDefault(new Tintaro.Game.Ads.NativeWaterfallCfgManager());
        _ = Tintaro.Game.Ads.IRSourceSdkManager.Instance;
        _ = Tintaro.Game.Ads.AdsManager.Instance;
        Log.Info("[bench] native ad rows on");
    }

    protected override void Update()
    {
        if (_page?.loopListView2 is not { } list || _page.content is not { } content || _start < 0) return;
        var t = Time.UnscaledTimeAsDouble - _start;
        var pass = (int)(t / Period);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_lastAllocated != 0)
        {
            _passFrames.Add(Time.UnscaledDeltaTime * 1000.0);
            _passAllocated += allocated - _lastAllocated;
        }
        _lastAllocated = allocated;
        if (pass != _passes)
        {
            ReportPass(_passes);
            _passes = pass;
            var cache = DataCacheManager.InstanceNotAutoCreate;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[bench] pass {0}: textures cached {1} (waiting for release {2}), max {3}",
                pass, cache?.CachedCount ?? 0, cache?.RemovedCount ?? 0, _maxCached));
            if (pass == 1)
            {
                FrameStats.WarmupFrames = 0;
                FrameStats.Enable();
            }
        }
        _maxCached = Math.Max(_maxCached, DataCacheManager.InstanceNotAutoCreate?.CachedCount ?? 0);
        var view = ((RectTransform)content.Parent!).Rect.Height;
        var range = MathF.Max(0, list.ContentLength - view);
        var phase = 0.5f - 0.5f * MathF.Cos((float)(2 * Math.PI * (t % Period) / Period));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, range * phase);
    }

    private void ReportPass(int pass)
    {
        if (_passFrames.Count == 0) return;
        var sorted = _passFrames.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)];
        var worst = sorted[^1];
        var over = sorted.Count(f => f > FrameGoalMs);
        var perFrame = _passAllocated / (double)n;
        var gen2 = GC.CollectionCount(2) - _passGen2;
        var inv = CultureInfo.InvariantCulture;
        var line = string.Format(inv, "[bench] pass {0} ({1}): {2} frames, median {3:F2} ms, p99 {4:F2}, worst {5:F2} (goal ≤ {6:F1} ms: {7}), {8} over the goal; "
            + "allocated {9:F0} bytes a frame (goal 0: {10}), {11} full collections",
            pass, pass == 0 ? "previews loading" : "previews cached", n, sorted[n / 2], p99, worst, FrameGoalMs, worst <= FrameGoalMs ? "met" : "NOT met", over,
            perFrame, perFrame < 1 ? "met" : "NOT met", gen2);
        if (pass == 0) _loadingP99 = p99;
        else _cachedP99 = double.IsNaN(_cachedP99) ? p99 : Math.Min(_cachedP99, p99);
        Console.WriteLine(line);
        _passFrames.Clear();
        _passAllocated = 0;
        _passGen2 = GC.CollectionCount(2);
    }
}
