/*
 * Runs the game's start-up, or single steps of it, on the headless host and checks what is left in
 * Prefs, in the shared models, in the active scene and in the recorded events and service calls.
 * Launch plays the launch scene through to "Main", while Restart begins a new process's world on
 * the same data folder and clock. The other tests call one component directly, such as GameMode or
 * GameInitResourceManager. Stored values and replaced delegates must be in place before the code
 * under test runs. The clock stands at 10 March 2026, 09:00, and the expected dates follow from
 * it.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Tests.Flow;

public class FlowStartUpTests : FlowTest
{
    /// <summary>
    /// Counts recorded events by exact name. The count covers one run: the second-run test expects
    /// 0 for "first_open" after an earlier launch that sent one, so Restart has to leave the list
    /// empty.
    /// </summary>
    private static int Sent(string name) => StatisticManager.Sent.Count(e => e.Name == name);

    [Fact]
    public void AFirstRunGrantsTheWalletsArmsTheTutorialAndShowsMainWithoutNetwork()
    {
        Launch();

        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        // The grants are checked both in Prefs and in the live SeasonTaskModel, because a value
        // written to only one of them would leave the screen and the next run disagreeing.
        Assert.Equal(200, Prefs.GetInt(AppConst.DIAMOND_COUNT));
        Assert.Equal(1, Prefs.GetInt(AppConst.KEY_COUNT));
        Assert.Equal(200, SeasonTaskModel.Instance.diamondCount.Value);
        Assert.Equal(1, SeasonTaskModel.Instance.keyCount.Value);
        Assert.Equal(1, Prefs.GetInt(AppConst.FIRST_ENTER_GAME));
        Assert.Equal(1, Prefs.GetInt(GameSwitchSceneManager.GuideTypeRan));
        Assert.True(GuideController.Instance.isFirstEnterGame);
        Assert.Equal(GuideType.Tutorial, GuideController.Instance.guideType);
        Assert.True(GameConfig.isGuide);
        Assert.Equal(1, ServiceCalls.Count("GuideController.OpenGuideView"));
        Assert.Equal(GuideStateType.First, GuideController.Instance.viewState);
        Assert.True(GameConfig.TodayFirstLogin);
        Assert.False(GameConfig.isSyncServerData); // never on the very first run
        Assert.Equal(1, Sent("first_open"));
        Assert.Equal(1, Sent("login"));

        // The main scene's first window is up, with the built-in catalogue's pictures.
        var grid = UIManager.Instance!.GetWindow<MainPictureGridView>(false, false);
        Assert.NotNull(grid);
        Assert.True(grid!.IsShown);
        Assert.NotEmpty(grid.Cells);
        Assert.True(Input.MultiTouchEnabled == false);
    }

    [Fact]
    public void ASecondRunTheSameDayGrantsNothingMoreAndSendsNoSecondFirstOpen()
    {
        Launch();
        // Prefs and the clock outlive the restart, so the second launch finds the first one's
        // grants and first-run mark stored under the same date. A second grant would show here as
        // 400 diamonds or 2 keys.
        Restart();
        Launch();

        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.Equal(200, Prefs.GetInt(AppConst.DIAMOND_COUNT));
        Assert.Equal(1, Prefs.GetInt(AppConst.KEY_COUNT));
        Assert.False(GuideController.Instance.isFirstEnterGame);
        Assert.Equal(0, Sent("first_open"));
        // Nothing is finished and the tutorial's tag step never ran: the tutorial opens again.
        Assert.Equal(1, ServiceCalls.Count("GuideController.OpenGuideView"));
        // The first run never synced: the second start fetches the server's catalogue.
        Assert.True(GameConfig.isSyncServerData);
    }

    /// <summary>
    /// The rows are read against the fixed 10 March 2026. A day earlier in the same month resets
    /// the day only, and 28 February resets both. 10 March 2025 resets both as well, so the year
    /// counts and not just the day and month numbers. A missing or unreadable date is treated as an
    /// old one.
    /// </summary>
    public static TheoryData<string?, bool, bool> LastLogins => new()
    {
        // stored "LAST_LOGIN_TIME", day reset, month reset
        { null, true, true },
        { "2026-03-10T00:00:00", false, false },
        { "2026-03-09T00:00:00", true, false },
        { "2026-02-28T00:00:00", true, true },
        { "2025-03-10T00:00:00", true, true },
        { "3/9/2026 12:00:00 AM", true, false },  // the culture's own text of older builds
        { "garbage", true, true },
    };

    [Theory]
    [MemberData(nameof(LastLogins))]
    public void TheDayAndMonthCountersResetByTheLastLoginAndTodayIsStoredAsIsoText(string? lastLogin, bool dayReset, bool monthReset)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // With en-US, "3/9/2026" is read as 9 March; a day-first culture would make it 3 September
        // and change the expected result. The finally block puts the former culture back even when
        // an assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
        try
        {
            // A null row leaves the key unset, which is the state of a player who has never logged
            // in.
            if (lastLogin is not null) Prefs.SetString(AppConst.LAST_LOGIN_TIME, lastLogin);
            // Every counter starts at something other than 0, so a 0 read afterwards can only come
            // from the reset.
            Prefs.SetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 5);
            Prefs.SetInt("DAILY_WATCH_RV_COUNT_C", 3);
            Prefs.SetInt("DAILY_WATCH_ACTIVE_FINISH", 1);
            Prefs.SetInt(GameMode.TODAY_USE_HINT_COUNT, 4);
            Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + "19", 1);
            Prefs.SetInt(AppConst.seasonFinishPicCount, 7);
            Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "79s", 1);

            // The component sits on a bare object, so the reset is tested without a start-up that
            // would already have run it.
            var mode = new GameObject("mode").AddComponent<GameMode>();
            mode.ResetAllDailyTaskData();

            Assert.Equal(dayReset ? 0 : 5, Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT));
            Assert.Equal(dayReset ? 0 : 3, Prefs.GetInt("DAILY_WATCH_RV_COUNT_C"));
            Assert.Equal(dayReset ? 0 : 1, Prefs.GetInt("DAILY_WATCH_ACTIVE_FINISH"));
            Assert.Equal(dayReset ? 0 : 4, Prefs.GetInt(GameMode.TODAY_USE_HINT_COUNT));
            Assert.Equal(dayReset ? 0 : 1, Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + "19"));
            Assert.Equal(monthReset ? 0 : 7, Prefs.GetInt(AppConst.seasonFinishPicCount));
            Assert.Equal(monthReset ? 0 : 1, Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "79s"));
            Assert.Equal(dayReset, TaskDataStore.Instance.Resets.Contains(TaskType.Daily));
            Assert.Equal(monthReset, TaskDataStore.Instance.Resets.Contains(TaskType.Season));
            Assert.Equal(monthReset ? 1 : 0, ServiceCalls.Count("WeeklyTaskModel.ClearSeasonData"));
            // The time of day is dropped: the clock says 09:00 but midnight is stored, in a form
            // that does not depend on the culture.
            Assert.Equal("2026-03-10T00:00:00", Prefs.GetString(AppConst.LAST_LOGIN_TIME));

            // Run again the same day: nothing more is cleared.
            Prefs.SetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 2);
            // This call compares today with the date that the first call has just stored, so the
            // new count of 2 must survive it.
            mode.ResetAllDailyTaskData();
            Assert.Equal(2, Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void TheDaysAdCounterKeysAreEachCountAndItsFinishTwin()
    {
        // The total and the distinct total are both 44, so no key is listed twice. The marker is
        // replaced inside the key rather than added at its end because a suffix can follow it, as
        // in "DAILY_WATCH_INTER_FINISH_E". For example, "DAILY_WATCH_LAUNCHTIME_COUNT" requires
        // "DAILY_WATCH_LAUNCHTIME_FINISH".
        var keys = GameMode.DailyAdCounterKeys().ToList();
        Assert.Equal(44, keys.Count);
        Assert.Equal(44, keys.Distinct().Count());
        foreach (var key in keys.Where(k => k.Contains("_COUNT", StringComparison.Ordinal)))
            Assert.Contains(key.Replace("_COUNT", "_FINISH", StringComparison.Ordinal), keys);
        Assert.Contains("DAILY_WATCH_INTER_FINISH_E", keys);
        Assert.Contains("DAILY_WATCH_LAUNCHTIME_COUNT", keys);
        Assert.Contains("DAILY_WATCH_FINISHPIC_FINISH", keys);
    }

    /// <summary>Answers the player API in place of the server and records the paths posted.</summary>
    private static List<string> FakePlayerServer()
    {
        // The delegate captures this list and goes on adding to it, so the caller must read it
        // after the requests have run.
        var posted = new List<string>();
        LoginSeverManager.Transport = (url, form, timeout) =>
        {
            var path = new Uri(url).AbsolutePath;
            // Keeps the path from "player/" on: a path ending in "/player/info" is recorded as
            // "player/info". Without that segment IndexOf gives -1, the start becomes 0 and the
            // whole path is kept.
            posted.Add(path[(path.IndexOf("/player/", StringComparison.Ordinal) + 1)..]);
            return Task.FromResult(path.EndsWith("/info", StringComparison.Ordinal) ? "{\"picInfo\":\"\"}" : "{\"code\":0,\"message\":\"ok\"}");
        };
        return posted;
    }

    [Theory]
    [InlineData(0, "", "")]
    [InlineData(0, "1234", "")] // an id left behind without the login binds nothing
    [InlineData(1, "", "")] // no account: the merge fails before any request, nothing is bound
    [InlineData(1, "1234", "player/info player/upload player/bind")]
    public void OnlyAPlayerWhoLoggedInIsMergedAndBound(int loggedIn, string storedId, string requests)
    {
        var posted = FakePlayerServer();
        Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, loggedIn);
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, storedId);
        // The session value is the same in all rows, so only the login flag and the stored id can
        // explain a different list of requests.
        Prefs.SetString(LoginSeverManager.SessionKey, new string('5', 64));

        var task = GameInitResourceManager.CombineSeverDataWithLocalData();
        // The exception is tolerated only when the stored id is empty; with "1234" the catch
        // itself fails the test. Nothing demands that it is thrown, so the request list below
        // remains the real check.
        try { Run(task); }
        catch (InvalidOperationException) { Assert.Equal("", storedId); }

        // Joining the paths also fixes their order: info is fetched first, then the upload, then
        // the binding.
        Assert.Equal(requests, string.Join(" ", posted));
    }

    [Fact]
    public void TheStartUpBindsNoAccountWhenThePlayerNeverLoggedIn()
    {
        var posted = FakePlayerServer();
        // Only the id is stored, without the login flag, so this is the second row of the theory
        // above carried through a whole start-up.
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, "1234");
        Launch();
        Assert.Empty(posted);
    }

    /// <summary>
    /// The two choices have separate limits. Full decoding scale begins somewhere above 1500 MB and
    /// no later than 2000, the larger preview above 2000 and no later than 3000, so a 2000 MB phone
    /// gets full scale with the small preview.
    /// </summary>
    [Theory]
    [InlineData(1500, 0.5f, 256)]
    [InlineData(2000, 1f, 256)]
    [InlineData(3000, 1f, 512)]
    public void ThePhonesMemoryPicksTheDecodingScaleAndThePreviewSize(int memoryMb, float decodeScale, int previewLength)
    {
        var manager = GameInitResourceManager.Instance!;
        // The memory reading is a replaceable delegate and has to be set before CheckPhone, which
        // turns it into the two settings.
        manager.systemMemoryMB = () => memoryMb;
        manager.CheckPhone();
        Assert.Equal(decodeScale, PaintModel.Instance.halfPara);
        Assert.Equal(previewLength, manager.picPreviewLength);
    }

    [Fact]
    public void AnInstanceMadeOnFirstAccessRunsNoStartUp()
    {
        // Reading Instance is enough to create the manager, but the start-up belongs to the launch
        // scene. StartUp must stay null over several frames, and no scene may be loaded.
        var manager = GameInitResourceManager.Instance!;
        Host.Step(3);
        Assert.Null(manager.StartUp);
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheLaunchBarJumpsToFullWhenTheLaunchDoesNotSync()
    {
        // The scene is loaded directly instead of through Launch, which would run on to "Main";
        // the bar has to be read while LaunchView still exists.
        SceneManager.LoadScene(FlowScenes.LaunchScene);
        var view = Objects.FindObjectOfType<LaunchView>()!;
        Host.Step(1);
        // The first run never syncs: the bar is full at once.
        Assert.Equal(1f, view.slider!.Value);
        Assert.Equal("100%", view.loadingText!.Value);
    }
}
