using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Story;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Platform.RemoteConfig;

namespace Tintaro.Game.Tests.Flow;

/// <summary>
/// The real launch scene booted to "Main" with nothing made by the test: the long-lived objects of the
/// start-up, the remote values, the built-in assets, the records and the older pop-up manager.
/// </summary>
public class FlowBootTests : FlowTest
{
    private readonly string? _savedRemote = Environment.GetEnvironmentVariable(FileRemoteConfigService.PathVariable);

    public FlowBootTests()
    {
        var remote = Path.Combine(DataFolder, "remote.json");
        File.WriteAllText(remote, """{ "WinRecommendNum": 7, "preview_del_count": 321, "Paintbucket": "0", "InterCD": 42 }""");
        Environment.SetEnvironmentVariable(FileRemoteConfigService.PathVariable, remote);
        LibraryFlow.Install(); // the real main menu, as the game's executable installs it
    }

    public override void Dispose()
    {
        base.Dispose();
        Environment.SetEnvironmentVariable(FileRemoteConfigService.PathVariable, _savedRemote);
    }

    /// <summary>Frames until the condition holds, letting real time pass for work on other threads.</summary>
    private bool Pump(Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    private static void One<T>() where T : class => Assert.Single(Objects.FindObjectsOfType<T>(includeInactive: true));

    [Fact]
    public void The_launch_scene_boots_to_main_with_every_long_lived_object_the_remote_values_the_built_in_assets_and_the_pop_up_manager()
    {
        var initial = GameConfig.WinRecommendNum;
        Assert.NotEqual(7, initial);
        Launch();
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.True(UIManager.Instance!.IsWindowShown<MainMenu>());

        // Every long-lived object of the start-up exists once and survived the switch to "Main".
        One<GameMode>();
        One<GamePauseManager>();
        One<GameSwitchSceneManager>();
        One<GameInitResourceManager>();
        One<IRSourceSdkManager>();
        One<FireBaseManager>();
        One<ViewManager>();
        One<PopUpWindowManager>();
        Assert.Same(ViewManager.Instance, Objects.FindObjectOfType<ViewManager>());
        Assert.Equal(StartUpObjects.ViewManagerName, ViewManager.Instance!.GameObject.Name);

        // The stand-in's remote values reach the game's settings and the stored record.
        Assert.True(Pump(() => FireBaseManager.Instance!.HasApplied), "the remote values were never applied");
        Assert.Equal(7, GameConfig.WinRecommendNum);
        Assert.Equal(321, GameConfig.preview_del_count);
        Assert.False(PaintBucketModel.Instance.isShow);
        Assert.Equal(42, Configs.Instance!.data.adsSetting.InterCD);
        Assert.True(FireBaseManager.IsSyncFirebase());

        // Every built-in asset was installed as a fresh copy of its default.
        var init = GameInitResourceManager.Instance!;
        Assert.NotSame(init.dataManager, SODataManager.Instance);
        Assert.NotEmpty(SODataManager.Instance!.totalPicUrlModel!.datas);
        Assert.NotSame(init.paintModel, PaintModel.Instance);
        Assert.NotSame(init.discoverModel, DiscoverModel.Instance);
        Assert.NotNull(DiscoverModel.data);
        Assert.NotSame(init.dailyModel, DailyModel.Instance);
        Assert.NotSame(init.weeklyTaskModel, WeeklyTaskModel.Instance);
        Assert.NotSame(init.recommendModel, RecommendModel.Instance);
        Assert.NotSame(init.storyModel, StoryModel.Instance);
        Assert.NotSame(init.nativeWaterfallCfgManager, NativeWaterfallCfgManager.Instance);

        // The records were read (each missing file is made empty and leaves its defaults).
        Assert.True(TaskDataStore.Instance.IsLoaded);
        Assert.Equal(HintTwiceModel.StartStock, HintTwiceModel.Instance.HintCount);
        foreach (var file in new[] { "HintData.json", "TaskSaveData.json", "TotalGameStatisticData.json" })
            Assert.True(File.Exists(Path.Combine(DataFolder, file)), file);

        // A pop-up opens and closes through the older pop-up manager.
        var popups = PopUpWindowManager.Instance!;
        var pop = popups.PopWindow(E_popWindowType.LoadingView, E_ViewType.PopWindowView, false);
        Host.Step(2);
        Assert.NotNull(pop.GetComponent<LoadingView>());
        Assert.True(popups.IsPopUpWindow(E_popWindowType.LoadingView));
        Assert.Same(ViewManager.Instance.GetCanvas(E_ViewType.PopWindowView).Transform, pop.Transform.Parent);
        popups.CloseWindow(E_popWindowType.LoadingView);
        Host.Step(2);
        Assert.True(pop.IsDestroyed);
        Assert.False(popups.IsPopUpWindow(E_popWindowType.LoadingView));

        // A second load of the launch scene in the same process makes nothing new.
        SceneManager.LoadScene(FlowScenes.LaunchScene);
        Host.Step(3);
        One<FireBaseManager>();
        One<ViewManager>();
        Settle();
    }

    [Fact]
    public void Stored_stocks_and_damaged_records_are_read_at_start_up()
    {
        Prefs.SetInt(PaintBucketModel.PrefKey, 4);
        File.WriteAllText(Path.Combine(DataFolder, "HintData.json"), """{"isShow":true,"HintCount":9}""");
        File.WriteAllText(Path.Combine(DataFolder, "TotalGameStatisticData.json"), "{ not json");
        Launch();
        Assert.Equal(4, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(9, HintTwiceModel.Instance.HintCount);
        Assert.Empty(TotalGameStatisticModel.Instance.Datas.albumSubscrib);
    }

    /// <summary>The launch's sync decision over four launches: first run, the same day twice, and 8 hours later.</summary>
    [Fact]
    public void The_first_run_never_syncs_and_records_no_sync_so_the_second_start_syncs_and_then_every_8_hours()
    {
        var decisions = new List<bool>();
        Launch();
        decisions.Add(GameConfig.isSyncServerData);
        Assert.Equal(DateTime.MinValue, StatisticInfoModel.Instance.data.lastSyncServerTime); // no sync recorded

        Clock.Advance(TimeSpan.FromMinutes(10));
        Restart();
        Launch();
        decisions.Add(GameConfig.isSyncServerData);

        Clock.Advance(TimeSpan.FromHours(7.9));
        Restart();
        Launch();
        decisions.Add(GameConfig.isSyncServerData);

        Clock.Advance(TimeSpan.FromHours(0.1));
        Restart();
        Launch();
        decisions.Add(GameConfig.isSyncServerData);

        Assert.Equal(new[] { false, true, false, true }, decisions);
    }
}
