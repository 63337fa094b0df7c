using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Platform.Services;

namespace Tintaro.Bench;

/// <summary>
/// What reporting an event costs the main thread once the services are ready: the facade shapes it, the hub
/// hands it to the stand-in, and the stand-in queues one line for the event log's worker.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBench
{
    private HeadlessHost _host = null!;
    private string _dataFolder = null!;
    private OutsideServices _services = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "tintaro-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Application.SetDataPath(_dataFolder);
        _host = new HeadlessHost();
        _services = OutsideServices.CreateStandIns(_dataFolder, new StandInOptions());
        var hub = IRSourceSdkManager.Instance!;
        hub.StartServices(_services);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The hub's progress depends on frames being stepped here, so a plain sleep would not do.
        // The wait ends when both flags are up or after ten seconds, and setup continues either
        // way.
        while (!(hub.isLogFirebaseEable && hub.appsFlyerInitEnd) && DateTime.UtcNow < deadline)
        {
            _host.Step(1);
            Thread.Sleep(1);
        }
        CurrentImage.id = 1234;
        CurrentImage.resItem = new ResourcesItem { id = 1234, label = 3, category = 5 };
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // Queued lines are flushed while the services still exist; the folder is deleted last,
        // once host and services are disposed.
        _services.EventLog.Flush(TimeSpan.FromSeconds(10));
        _host.Dispose();
        _services.Dispose();
        Application.SetDataPath(null);
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void FirebaseSingleValue() => StatisticManager.SendFireBaseStatistic("PicEnter", "1234");

    [Benchmark]
    public void AttributionWithoutParameters() => StatisticManager.SendAppsflyerStatistic("int_show_3");

    [Benchmark]
    public void ProductAnalyticsPictureEvent() => StatisticManager.SendTANumberGameData(GameStaticState.Quit, "level_quit");
}
