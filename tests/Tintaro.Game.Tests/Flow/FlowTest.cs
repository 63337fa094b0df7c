using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Flow;

/// <summary>
/// Base of the game-flow tests: a headless host, a fixed calendar clock, and service addresses that refuse
/// every connection at once, so the start-up runs on the built-in catalogue as it does without network.
/// </summary>
public abstract class FlowTest : FrameworkTest
{
    private static readonly string[] EnvNames = { "TINTARO_API_HOST", "TINTARO_CDN_HOST" };
    private readonly Dictionary<string, string?> _savedEnv = new();
    private readonly Action<Scene, GameObject>? _savedGameBuilder = FlowHooks.BuildGameScene;
    private readonly Func<bool> _savedRecommendOpen = FlowHooks.IsRecommendPageOpen;
    private readonly Action _savedCloseRecommend = FlowHooks.CloseRecommendPage;
    private readonly Action _savedShowMainMenu = FlowHooks.ShowMainMenu;
    private readonly Action _savedHideMainMenu = FlowHooks.HideMainMenu;

    /// <summary>Tuesday 10 March 2026, 09:00 in UTC+0.</summary>
    public static readonly DateTime Today = new(2026, 3, 10, 9, 0, 0);

    protected FlowTest()
    {
        foreach (var name in EnvNames) _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        // Port 9 (discard) on the loopback: nothing listens, connections are refused at once.
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", "http://127.0.0.1:9");
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", "http://127.0.0.1:9/cdn");
        AppConfig.ResetForTests();
        Host = new HeadlessHost();
        FlowScenes.Register();
        // The flow is tested with its own picture grid in the place of the main menu.
        FlowHooks.ShowMainMenu = MainPictureGridView.ShowStandIn;
        FlowHooks.HideMainMenu = MainPictureGridView.HideStandIn;
        Clock = new FixedDateClock(FixedDateClock.Zone(0), Today);
        DateManager.Clock = Clock;
        Tintaro.Game.Progression.Guide.GuideController.ContentDir = static () => null; // no starter packages: the flow loads what the catalogue serves
    }

    protected HeadlessHost Host { get; private set; }

    protected FixedDateClock Clock { get; }

    /// <summary>Loads the launch scene and runs the start-up and the first entry to "Main" to their ends.</summary>
    protected void Launch()
    {
        SceneManager.LoadScene(FlowScenes.LaunchScene);
        Assert.True(Host.StepUntil(() => GameInitResourceManager.Instance?.StartUp is not null, 10), "the start-up did not begin");
        Host.RunUntilComplete(GameInitResourceManager.Instance!.StartUp!, TimeSpan.FromSeconds(30));
        var entry = GameSwitchSceneManager.Instance!.FirstEntry;
        Assert.NotNull(entry);
        Host.RunUntilComplete(entry!, TimeSpan.FromSeconds(30));
        Settle();
    }

    /// <summary>Quits (the quit hooks run) and starts a new process's world on the same data folder and clock.</summary>
    protected void Restart()
    {
        Host.Dispose();
        FrameworkReset.ResetAll();
        Host = new HeadlessHost();
        FlowScenes.Register();
        DateManager.Clock = Clock;
        Tintaro.Game.Progression.Guide.GuideController.ContentDir = static () => null;
        AppConfig.ResetForTests();
    }

    /// <summary>
    /// Lets started switches finish and posted continuations run, so a test ends with nothing queued for
    /// frames that will never come (the test framework waits for work posted from a test body).
    /// </summary>
    protected void Settle()
    {
        if (SODataManager.Instance is { } catalogue) Run(catalogue.WhenBackgroundDone());
        if (UIManager.InstanceNotAutoCreate?.GetWindow<MainPictureGridView>(false, false) is { } grid) Run(grid.PreviewsLoaded);
        var manager = GameSwitchSceneManager.HasInstance ? GameSwitchSceneManager.Instance : null;
        Host.StepUntil(() => manager is null || manager.gameStatus.loadingState.Value is not (LoadingState.PreLoading or LoadingState.PostLoading), 120);
        Host.Step(3);
    }

    /// <summary>Runs the task to its end, pumping frames.</summary>
    protected void Run(Task task) => Host.RunUntilComplete(task, TimeSpan.FromSeconds(30));

    /// <summary>A picture id of the built-in catalogue.</summary>
    protected static int AnyPictureId() => SODataManager.Instance!.totalPicUrlModel!.datas[0].id;

    /// <summary>A "Game" scene that holds only its root (no painting controller, so the session loads nothing), for tests of the switches.</summary>
    protected static void UseEmptyGameScene() => FlowHooks.BuildGameScene = static (_, _) => { };

    public override void Dispose()
    {
        FlowHooks.BuildGameScene = _savedGameBuilder;
        FlowHooks.IsRecommendPageOpen = _savedRecommendOpen;
        FlowHooks.CloseRecommendPage = _savedCloseRecommend;
        FlowHooks.ShowMainMenu = _savedShowMainMenu;
        FlowHooks.HideMainMenu = _savedHideMainMenu;
        Host.Dispose();
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        AppConfig.ResetForTests();
        base.Dispose();
    }
}
