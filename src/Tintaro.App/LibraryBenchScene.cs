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
/// pictures (the content server's catalogue repeated), scrolled without pause in passes of 8 s. Even passes sweep
/// the whole list down and back up: the first loads and decodes the previews it scrolls past (their hitches are
/// measured there), later ones load again from disk the previews the texture cache let go of since (it keeps a
/// preview 1.5 s after it leaves the screen). Odd passes scroll back and forth over the top three screens (the first
/// native ad row among them) every 1.8 s, so every preview shown stays in the texture cache: steady scrolling over
/// cached previews, its first two cycles left out while it settles. Each pass reports its frame times, the preview loads it started and the bytes
/// allocated on the main thread per frame, beside their goals (a 60 fps frame; nothing allocated per frame over
/// cached previews). The frame statistics cover the passes after the first (frame limiter held off), with the
/// number of textures the texture cache holds. With TINTARO_ALLOC_PROBE=1 each pass also lists where the main
/// thread allocated (see <see cref="AllocationProbe"/>).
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
    /// <summary>One back-and-forth of the passes over cached previews, and how far they reach (in screens).</summary>
    private const float StretchPeriod = 1.8f, StretchScreens = 2f;
    private int _passLoads, _loadsAtStart;
    private BaseScrollView? _page;
    private double _start = -1;
    private int _passes;
    private int _maxCached;
    // Room for a pass of fast frames from the start: the bench's own list must not grow inside the figure it measures.
    private readonly List<double> _passFrames = new(1 << 16);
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
        FrameStats.Extra = () => double.IsNaN(_cachedP99) ? "[bench] no later sweep to compare the loading pass with (run more frames)" : string.Format(CultureInfo.InvariantCulture,
            "[bench] p99 frame while previews load {0:F2} ms against {1:F2} ms in the later sweeps (the anchor: the best later sweep of the same run): {2:F2}×",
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

    /// <summary>Odd passes scroll over cached previews only.</summary>
    private static bool IsStretch(int pass) => pass % 2 == 1;

    protected override void Update()
    {
        if (_page?.loopListView2 is not { } list || _page.content is not { } content || _start < 0) return;
        var t = Time.UnscaledTimeAsDouble - _start;
        var pass = (int)(t / Period);
        var inPass = t - _passes * (double)Period;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // A pass over cached previews counts from its third cycle: the first brings in the previews the sweep
        // before it went past too fast to load, the second lets their loads finish.
        var counted = !IsStretch(_passes) || inPass >= 2 * StretchPeriod;
        if (_lastAllocated != 0 && counted)
        {
            _passFrames.Add(Time.UnscaledDeltaTime * 1000.0);
            _passAllocated += allocated - _lastAllocated;
        }
        else if (!counted)
        {
            _loadsAtStart = Tintaro.Game.Framework.ResourceManager.PreviewLoads;
            _passGen2 = GC.CollectionCount(2);
            if (AllocationProbe.Enabled)
            {
                _ = AllocationProbe.Drain(1); // the probe, too, lists the counted frames only
                _lastAllocated = allocated = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        _lastAllocated = allocated;
        var reported = pass != _passes;
        if (reported)
        {
            _passLoads = Tintaro.Game.Framework.ResourceManager.PreviewLoads - _loadsAtStart;
            ReportPass(_passes);
            _passes = pass;
            _loadsAtStart = Tintaro.Game.Framework.ResourceManager.PreviewLoads;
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
        // What the reports above made is the bench's own, not the frame's.
        if (reported) _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        var view = ((RectTransform)content.Parent!).Rect.Height;
        var range = MathF.Max(0, list.ContentLength - view);
        var period = Period;
        if (IsStretch(pass))
        {
            range = MathF.Min(range, StretchScreens * view);
            period = StretchPeriod;
        }
        var phase = 0.5f - 0.5f * MathF.Cos((float)(2 * Math.PI * (t % period) / period));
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
        var kind = pass == 0 ? "previews loading" : IsStretch(pass) ? "over cached previews" : "previews again from disk";
        // Only scrolling over cached previews has a goal for garbage; a sweep that loads shows what its loads cost.
        var allocationGoal = IsStretch(pass)
            ? string.Format(inv, "goal 0: {0}", _passAllocated == 0 ? "met" : "NOT met")
            : string.Format(inv, "{0:F0} bytes a preview load", _passLoads > 0 ? _passAllocated / (double)_passLoads : 0);
        var line = string.Format(inv, "[bench] pass {0} ({1}): {2} frames, median {3:F2} ms, p99 {4:F2}, worst {5:F2} (goal ≤ {6:F1} ms: {7}), {8} over the goal; "
            + "{9} preview loads; allocated {10:F1} bytes a frame ({11}), {12} full collections",
            pass, kind, n, sorted[n / 2], p99, worst, FrameGoalMs, worst <= FrameGoalMs ? "met" : "NOT met", over,
            _passLoads, perFrame, allocationGoal, gen2);
        if (pass == 0) _loadingP99 = p99;
        else if (!IsStretch(pass)) _cachedP99 = double.IsNaN(_cachedP99) ? p99 : Math.Min(_cachedP99, p99);
        Console.WriteLine(line);
        if (AllocationProbe.Enabled) Console.WriteLine("[bench] allocations by place:\n" + AllocationProbe.Drain(n));
        _passFrames.Clear();
        _passAllocated = 0;
        _passGen2 = GC.CollectionCount(2);
    }
}
