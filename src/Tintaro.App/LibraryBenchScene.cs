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
/// pass loads and caches the previews; frame times are measured from the second pass on (frame limiter off)
/// and printed on quitting, with the number of textures the texture cache holds.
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

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        Time.TargetFrameRate = -1;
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
        if (pass != _passes)
        {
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
}
