/*
 * Plays whole visits to a picture: launch, enter by id, wait until the session paints, then raise
 * OnBackToMain and wait for the main menu. The picture's bundle comes from a local file server
 * that the constructor sets up. Because downloads finish in real time, the waits go through Pump
 * instead of a fixed number of frames. One theory counts interstitial requests on entry, the other
 * checks which window is open after the return.
 */
using Tintaro.Engine;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Colouring;
using Tintaro.Game.Tests.Pictures;

namespace Tintaro.Game.Tests.Flow;

/// <summary>
/// Rules of the colouring session on the real "Game" scene: the interstitial before a picture and the window the
/// player returns to, by where the picture was opened from.
/// </summary>
public sealed class FlowSessionRulesTests : FlowTest
{
    /// <summary>
    /// The one picture served, so its bundle must exist under content/bundles in the repository.
    /// </summary>
    private const int Picture = 1005;
    private readonly ResourcesFileServer _cdn = new();

    public FlowSessionRulesTests()
    {
        // Order matters: the bundle is in place and the host variable set before AppConfig is
        // reset, so that the configuration read afterwards points at the local server.
        _cdn.Put($"cdn/bundles/p_{Picture}.aba", File.ReadAllBytes(SessionFixture.RepoFile($"content/bundles/p_{Picture}.aba")));
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", _cdn.Host + "/cdn");
        AppConfig.ResetForTests();
        LibraryFlow.Install();
    }

    public override void Dispose()
    {
        // The server goes last, so it still answers while the base class takes the game down.
        base.Dispose();
        _cdn.Dispose();
    }

    private static GamingLogic Session => GamingLogic.Instance!;

    /// <summary>
    /// Steps frames until the condition holds or the time runs out. The deadline uses the real
    /// clock, not the game's Clock, and the short sleep lets background work progress between
    /// frames. The condition is tried once more at the end, so a success in the last step still
    /// counts.
    /// </summary>
    private bool Pump(Func<bool> condition, double seconds = 30)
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

    private void EnterUntilPainting()
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        Run(EnterGameManager.Instance!.EnterGameByIdAsync(Picture));
        // The two state names form one pattern, so the scene check applies to both. The message is
        // built after Pump returns and therefore names the state the session got stuck in.
        Assert.True(Pump(() => SceneManager.ActiveScene.Name == AppConst.GAMING_SCENE
                               && Session.CurrentStateName is GamingLogic.GamingStateName or GamingLogic.CompletionStateName),
            "the picture never came up: " + Session.CurrentStateName);
        Host.Step(2);
    }

    private void BackInMain()
    {
        // Call this after raising OnBackToMain. The active scene alone is not enough: the switch
        // may still be finishing, and a new entry should start only from SceneReady.
        Assert.True(Pump(() => Session.BackToMainTask.IsCompleted && SceneManager.ActiveScene.Name == AppConst.MAIN_MENU_SCENE
                               && GameSwitchSceneManager.Instance!.gameStatus.loadingState.Value == LoadingState.SceneReady));
        Host.Step(3);
    }

    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, true, false)]   // finished on the server copy
    [InlineData(false, true, true, false)]   // just unlocked with a key
    [InlineData(false, false, false, false)] // the remote switch is off
    public void The_interstitial_before_a_picture_asks_only_for_an_unfinished_picture_not_key_unlocked_with_the_switch_on(
        bool finishedOnServer, bool keyUnlock, bool interPaint, bool asked)
    {
        Launch();
        // The remote values arrive after the start-up; the switch is set once they are in.
        Assert.True(Pump(() => FireBaseManager.Instance!.HasApplied));
        // Has to follow the launch and precede the entry, which is when the picture's state
        // decides about the ad.
        if (finishedOnServer) ServerPlayerPicInfoModel.Instance.SetPicInfoState(Picture, PlayerPicInfoState.Finished);
        Configs.Instance!.data.adsSetting.InterPaint = interPaint;
        EnterUntilPainting();
        // The key-unlock mark is the tap's; set it as the tap does, just before the entry.
        if (keyUnlock)
        {
            EventManager.OnBackToMain.Invoke();
            BackInMain();
            // The first entry had no key mark and may have asked for an interstitial itself, so
            // only the difference made by the second entry is checked.
            var before = ServiceCalls.Count("AdsManager.ShowInterAsync:inter_paint");
            GameConfig.IsKeyUnlock = true;
            EnterUntilPainting();
            Assert.Equal(0, ServiceCalls.Count("AdsManager.ShowInterAsync:inter_paint") - before);
        }
        else
        {
            Assert.Equal(asked ? 1 : 0, ServiceCalls.Count("AdsManager.ShowInterAsync:inter_paint"));
        }
        // Either branch ends inside a picture, so the session is left before the test settles.
        EventManager.OnBackToMain.Invoke();
        BackInMain();
        Settle();
    }

    public static TheoryData<GridViewType, string> Origins => new()
    {
        { GridViewType.MainView, nameof(MainMenu) },
        { GridViewType.Recommend, nameof(MainMenu) },
        { GridViewType.AlbumView, nameof(AlbumClassifyViewNew) },
        { GridViewType.AlbumsViewAndAlbumView, nameof(AlbumClassifyViewNew) },
        { GridViewType.DailyView, nameof(DailyView) },
        { GridViewType.WeeklyTask, nameof(WeeklyTaskView) },
    };

    [Theory]
    [MemberData(nameof(Origins))]
    public void Leaving_a_picture_reopens_the_window_it_was_opened_from(GridViewType origin, string window)
    {
        // Bare stand-ins of the album, daily and weekly windows (the real ones need their records), for this
        // test only: the real templates are put back afterwards.
        var paths = new Dictionary<string, Func<GameObject>>
        {
            ["Prefabs/Views/AlbumClassifyViewNew"] = () => Stand<AlbumClassifyViewNew>("AlbumClassifyViewNew"),
            ["Prefabs/Views/DailyView"] = () => Stand<DailyView>("DailyView"),
            ["Prefabs/Views/WeeklyTaskView"] = () => Stand<WeeklyTaskView>("WeeklyTaskView"),
        };
        var real = paths.Keys.Select(Tintaro.Engine.Resources.LoadTemplate).Where(t => t is not null).ToList();
        foreach (var (path, build) in paths) Tintaro.Engine.Resources.RegisterTemplate(path, build);
        try
        {
            Launch();
            if (origin is GridViewType.AlbumView or GridViewType.AlbumsViewAndAlbumView)
            {
                // The album window shows the album the player came from: one of the built-in catalogue's.
                var data = SODataManager.Instance!;
                // Takes the first album whose id also resolves to an album model. The catalogue is
                // read only after Launch.
                GameMode.Instance!.lastAlbumListItem = data.albumListUrlModel!.datas.SelectMany(p => p.data)
                    .First(a => data.GetAlbumUrlModel(a.id) is not null);
            }
            // The origin is recorded before the entry, as a tap in that view would leave it.
            EventManager.gridViewType = origin;
            EnterUntilPainting();
            EventManager.OnBackToMain.Invoke();
            BackInMain();
            // All four windows are queried, not just the expected one, so a second window left
            // open fails the test too.
            var shown = new[] { nameof(MainMenu), nameof(AlbumClassifyViewNew), nameof(DailyView), nameof(WeeklyTaskView) }
                .Where(name => name switch
                {
                    nameof(MainMenu) => UIManager.Instance!.IsWindowShown<MainMenu>(),
                    nameof(AlbumClassifyViewNew) => UIManager.Instance!.IsWindowShown<AlbumClassifyViewNew>(),
                    nameof(DailyView) => UIManager.Instance!.IsWindowShown<DailyView>(),
                    _ => UIManager.Instance!.IsWindowShown<WeeklyTaskView>(),
                }).ToArray();
            Assert.Equal(new[] { window }, shown);
            Settle();
        }
        finally
        {
            // Unregister first, then restore: the other way round would remove the real templates
            // again.
            foreach (var path in paths.Keys) Tintaro.Engine.Resources.UnregisterTemplate(path);
            foreach (var template in real) Tintaro.Engine.Resources.RegisterTemplate(template!);
        }
    }

    private static GameObject Stand<T>(string name) where T : BaseWindow, new()
    {
        // A window root carrying only the T component, which is enough for IsWindowShown to find
        // it by type.
        var root = WindowTemplates.CreateWindowRoot(name);
        root.GameObject.AddComponent<T>();
        return root.GameObject;
    }
}
