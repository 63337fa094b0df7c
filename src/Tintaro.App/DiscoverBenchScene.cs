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
/// The discover feed's frame-time benchmark (<c>--scene bench-discover</c>): the main menu on the Books tab over
/// the content server's lists (banners, daily pictures, albums), the feed scrolled down and back up without pause
/// while the daily strip scrolls sideways. The first pass loads the covers and previews; frame times are measured
/// from the second pass on (frame limiter off) and printed on quitting.
/// </summary>
public static class DiscoverBenchScene
{
    public const string Name = "bench-discover";

    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("Discover bench").AddComponent<DiscoverBench>());
}

internal sealed class DiscoverBench : Behaviour
{
    private const float Period = 6f;
    private DiscoverView? _page;
    private double _start = -1;
    private int _passes;

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        Time.FrameLimiterHeldOff = true;
        _ = DataCacheManager.Instance;
        I18n.Instance.Init();
        GameConfig.isSyncServerData = true;
        var owner = await SODataManager.StartUp(BuiltInCatalogue.Load(), true);
        await owner.WhenBackgroundDone();
        LibraryServices.AfterCatalogue();
        var menu = LibraryScene.OpenMainMenu();
        for (var f = 0; f < 10; f++) await Tintaro.Engine.Tasks.FrameTask.NextFrame();
        menu?.footMenuToggles?.OnFootMenuCellClickCallBack(FootMenuType.Books);
        for (var f = 0; f < 60; f++) await Tintaro.Engine.Tasks.FrameTask.NextFrame();
        _page = menu?.GetComponentInChildren<DiscoverView>();
        Log.Info("[bench] feed rows: " + (_page?.items.Count ?? 0));
        _start = Time.UnscaledTimeAsDouble;
    }

    protected override void Update()
    {
        if (_page?.itemParTran is not { } content || _start < 0) return;
        var t = Time.UnscaledTimeAsDouble - _start;
        var pass = (int)(t / Period);
        if (pass != _passes)
        {
            _passes = pass;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[bench] pass {0}: textures cached {1}", pass, DataCacheManager.InstanceNotAutoCreate?.CachedCount ?? 0));
            if (pass == 1)
            {
                FrameStats.WarmupFrames = 0;
                FrameStats.Enable();
            }
        }
        var view = ((RectTransform)content.Parent!).Rect.Height;
        var range = MathF.Max(0, content.SizeDelta.Y - view);
        var phase = 0.5f - 0.5f * MathF.Cos((float)(2 * Math.PI * (t % Period) / Period));
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, range * phase);
        foreach (var row in _page.Rows<DiscoverViewDailyItem>())
            if (row.strip?.Content is { } strip && row.loopListView is { } list)
            {
                var across = MathF.Max(0, list.ContentLength - ((RectTransform)strip.Parent!).Rect.Width);
                strip.AnchoredPosition = new Vector2(-across * phase, strip.AnchoredPosition.Y);
            }
    }
}
