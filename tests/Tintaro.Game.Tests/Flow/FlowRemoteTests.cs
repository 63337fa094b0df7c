using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Platform.RemoteConfig;

namespace Tintaro.Game.Tests.Flow;

/// <summary>
/// What remote configuration sets off: the version check and its update prompt through the real launch
/// and main menu, fed by the remote-config stand-in's file; the update reward; the prompt's buttons.
/// </summary>
public sealed class FlowRemoteTests : FlowTest
{
    private readonly string? _savedRemoteFile = Environment.GetEnvironmentVariable(FileRemoteConfigService.PathVariable);
    private readonly List<string> _openedUrls = new();

    public FlowRemoteTests()
    {
        Panel_Update.OpenUrl = url => { _openedUrls.Add(url); return true; };
    }

    public override void Dispose()
    {
        LibraryFlow.Uninstall();
        base.Dispose();
        Environment.SetEnvironmentVariable(FileRemoteConfigService.PathVariable, _savedRemoteFile);
    }

    // ---- version texts ------------------------------------------------------------------------------

    public static TheoryData<string?, string?, bool> Versions => new()
    {
        // current, remote, current is below remote
        { "1.0.0", "1.2.0", true },
        { "1.2.0", "1.2.0", false },
        { "2.0.0", "2.0.0", false },
        { "1.3.0", "1.2.0", false },
        { "1.9.10", "1.10.0", true },
        { "1.10.0", "1.9.10", false },
        { "1.0.9", "1.0.10", true },
        { "1.2", "1.2.0", false },        // a missing part is 0
        { "1.2", "1.2.1", true },
        { "", "0.0.1", true },            // the empty text is 0.0.0
        { null, "", false },
        { "1.x.3", "1.0.3", false },      // a part that is not a number is 0
        { "1.2.3+build", "1.2.4", true }, // text after a part's digits is ignored
        { "1.2.3.9", "1.2.3", false },    // parts past the third are ignored
        { " 1.2.3 ", "1.2.4", true },
        { "1.999999999999.0", "2.0.0", true }, // each part counts up to 999, nothing overflows
        { "-1.0.0", "0.0.1", true },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void VersionComPareReadsThreeDecimalPartsAndNeverThrows(string? current, string? remote, bool below)
    {
        Assert.Equal(below, VersionController.Instance.VersionComPare(current, remote));
    }

    // ---- the update prompt at start-up ----------------------------------------------------------------

    private void ServeRemote(string json)
    {
        var path = Path.Combine(DataFolder, "remote.json");
        File.WriteAllText(path, json);
        Environment.SetEnvironmentVariable(FileRemoteConfigService.PathVariable, path);
    }

    /// <summary>An installation first started that many days before today.</summary>
    private static void FirstStartedDaysAgo(int days) =>
        Prefs.SetString(AppConst.FIRST_LOGIN_DATE, EngineJson.ToJson(new JsonDateTime(Today.AddDays(-days))));

    /// <summary>Frames until the condition holds, letting real time pass for the remote fetch on the thread pool.</summary>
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

    private static bool PromptShown => UIManager.InstanceNotAutoCreate?.IsWindowShown<Panel_Update>() ?? false;

    /// <summary>
    /// Launches with the real main menu on the remote values; the app's version is <paramref name="app"/>
    /// when the remote event comes. Returns GameConfig's remote version as the first handler saw it.
    /// </summary>
    private string LaunchUntilRemoteArrives(string app, ref int arrivals)
    {
        LibraryFlow.Install();
        var seen = "";
        var count = 0;
        EventManager.OnUpdateRemote += () =>
        {
            count++;
            seen = GameConfig.remoteVersion;
            AppConst.CurrentVersion = app; // the start-up set the test runner's version
        };
        Launch();
        Assert.True(Pump(() => count > 0), "the main menu never raised the remote event");
        Host.Step(40); // the prompt's opening
        arrivals = count;
        return seen;
    }

    public static TheoryData<int, string, string, int, bool> StartUps => new()
    {
        // days since the first start, app version, remote "CurrentVersion", remote switch, prompt shown
        { 0, "1.0.0", "1.2.0", 1, false },  // never on the first play day
        { 2, "1.0.0", "1.2.0", 1, true },
        { 2, "1.3.0", "1.2.0", 1, false },
        { 2, "1.2.0", "1.2.0", 1, false },
        { 2, "1.0.0", "1.2.0", 0, false },
        { 2, "1.0.0", "1.2", 1, true },     // a short remote text reads as 1.2.0
        { 2, "1.9.10", "1.10.0", 1, true },
    };

    [Theory]
    [MemberData(nameof(StartUps))]
    public void TheStartUpShowsTheUpdatePromptByPlayDayVersionsAndSwitch(int days, string app, string remote, int forceSwitch, bool shown)
    {
        ServeRemote($$"""{"CurrentVersion": "{{remote}}", "ForceUpdateVersionSwitch": {{forceSwitch}}}""");
        FirstStartedDaysAgo(days);
        var arrivals = 0;

        var seen = LaunchUntilRemoteArrives(app, ref arrivals);

        // The event comes only once the values are in GameConfig: the check sees the remote version.
        Assert.Equal(remote, seen);
        Assert.Equal(shown, PromptShown);
        // The check listens on only while the switch is off.
        var remoteHandlers = EventManager.OnUpdateRemote.Count - 1;
        Assert.Equal(forceSwitch == 1 ? 2 : 3, remoteHandlers);
        Assert.Equal(shown ? 1 : 0, NormalNoticeAction.OnCloseNotice.Count);
        Settle();
    }

    [Fact]
    public void ThePromptOpensOnceAProcessAndASwitchTurnedOnLaterStillChecks()
    {
        ServeRemote("""{"CurrentVersion": "9.0.0", "ForceUpdateVersionSwitch": 0}""");
        FirstStartedDaysAgo(3);
        var arrivals = 0;
        LaunchUntilRemoteArrives("1.0.0", ref arrivals);
        Assert.False(PromptShown);

        // A later arrival with the switch on checks, and stops listening.
        GameConfig.ForceUpdateVersionSwitch = 1;
        EventManager.OnUpdateRemote.Invoke();
        Host.Step(40);
        Assert.True(PromptShown);

        // "Later" closes it; the next arrival does not bring it back.
        var prompt = UIManager.Instance!.GetWindow<Panel_Update>(false, false)!;
        prompt.closeBtn!.Press();
        Host.Step(40);
        Assert.False(PromptShown);
        EventManager.OnUpdateRemote.Invoke();
        Host.Step(40);
        Assert.False(PromptShown);

        // The notice's answer: only true opens the store page, and only the first answer counts.
        NormalNoticeAction.OnCloseNotice.Invoke(false);
        Assert.Empty(_openedUrls);
        Assert.Equal(0, NormalNoticeAction.OnCloseNotice.Count);
        Settle();
    }

    [Fact]
    public void TheRemoteEventArmsTheVipChallengeWhenSwitchedOnAndRefillsTheWheelEachTime()
    {
        ServeRemote("""{"VIPUnlock": "0,-1,1,2,24"}""");
        FirstStartedDaysAgo(1);
        var arrivals = 0;
        LaunchUntilRemoteArrives("1.0.0", ref arrivals);
        Assert.Equal(0, VipPorterData.Instance.GetChallengeState(DateManager.GetTodayDate()));
        Assert.Equal(1, Prefs.GetInt(Progression.LuckyWheel.LuckyWheelData.TodayKey()));

        Tintaro.Game.Data.Server.Configs.Instance!.data.vipUnlockSetting.VipData = "1,-1,1,2,24";
        EventManager.OnUpdateRemote.Invoke();
        var record = VipPorterData.Instance;
        Assert.Equal((2, 24, 24f), (record.TotalUnlockNumber, record.TotalUnlockRewardTime, record.TotalChallengeHours));
        Assert.Equal(1, record.GetChallengeState(DateManager.GetTodayDate()));
        Settle();
    }

    // ---- the prompt's buttons -------------------------------------------------------------------------

    [Fact]
    public void UpdateOpensTheStorePageAsAWebAddressAndKeepsThePromptOpenAndTheBackKeyDoesNothing()
    {
        var ui = UIManager.Instance!;
        ui.ShowWindow<Panel_Update>();
        Host.Step(40);
        var prompt = ui.GetWindow<Panel_Update>(false, false)!;

        prompt.goBtn!.Press();
        Host.Step(10);
        prompt.goBtn.Press(); // within the 0.5 s filter
        Host.Step(40);
        var url = Assert.Single(_openedUrls);
        Assert.StartsWith("http", url, StringComparison.Ordinal);
        Assert.EndsWith("?id=" + AppConfig.Current.PackageId, url, StringComparison.Ordinal);
        Assert.True(PromptShown);

        var sim = new SimulatedInput();
        Input.Source = sim;
        sim.KeyDown(Key.Escape);
        Host.Step(1);
        sim.KeyUp(Key.Escape);
        Host.Step(40);
        Assert.True(PromptShown);

        // The prompt lies above every other layer, on a black mask.
        Assert.Equal(UIWindowType.Top2, prompt.WindowProperty.windowType);
        Assert.Equal(UIWindowBgMaskMode.Black, prompt.WindowProperty.bgMaskMode);
    }

    // ---- the update reward ------------------------------------------------------------------------------

    public static TheoryData<int, string, string, string, int, bool> Rewards => new()
    {
        // days since the first start, stored last version ("" none), app version, remote "updateVersionForAwards", given before, reward shown
        { 2, "1.1.0", "1.2.0", "1.2.0", 0, true },
        { 2, "1.1.0", "1.3.0", "1.2.0", 0, false },  // updated past the rewarded version
        { 2, "1.2.0", "1.2.0", "1.2.0", 0, false },  // no update since the last check
        { 2, "1.1.0", "1.2.0", "1.2.0", 1, false },  // already given for that version
        { 2, "", "1.2.0", "1.2.0", 0, false },       // never checked before
        { 0, "", "1.2.0", "1.2.0", 0, false },       // a fresh installation
        { 0, "1.1.0", "1.2.0", "1.2.0", 0, false },  // updated on its first day
        { 5, "1.1.9", "1.2.0", "1.2", 0, false },    // the version must match as text
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void TheUpdateRewardOpensOncePerVersionForAnUpdateToExactlyThatVersion(int days, string last, string app, string target, int given, bool shown)
    {
        FirstStartedDaysAgo(days);
        if (last.Length > 0) Prefs.SetString(VersionController.LAST_GAME_VERSION, last);
        Prefs.SetInt(VersionController.AwardKey(target), given);
        AppConst.CurrentVersion = app;
        GameConfig.updateVersionForAwards = target;

        VersionController.Instance.IsCanGetUpdateVersionAwards();
        Host.Step(40);

        Assert.Equal(shown, UIManager.Instance!.IsWindowShown<Panel_UpdateAwards>());
        Assert.Equal(app, Prefs.GetString(VersionController.LAST_GAME_VERSION));
        Assert.Equal(shown || given == 1 ? 1 : 0, Prefs.GetInt(VersionController.AwardKey(target)));
        if (!shown) return;

        // A second check the same day (say, the next main menu) opens nothing more.
        UIManager.Instance.HideWindow<Panel_UpdateAwards>(false);
        VersionController.Instance.IsCanGetUpdateVersionAwards();
        Host.Step(40);
        Assert.False(UIManager.Instance.IsWindowShown<Panel_UpdateAwards>());
    }

    [Fact]
    public void TheRewardGivesDiamondsHintsAndBucketsOnceHoweverItIsClosed()
    {
        SeasonTaskModel.Instance.AddDiamodsCount(5);
        Prefs.SetInt(UpdateAwardStock.BucketStockKey, 1);
        var ui = UIManager.Instance!;
        ui.ShowWindow<Panel_UpdateAwards>();
        Host.Step(40);
        var window = ui.GetWindow<Panel_UpdateAwards>(false, false)!;

        window.goBtn!.Press();
        window.closeBtn!.Press();
        var sim = new SimulatedInput();
        Input.Source = sim;
        sim.KeyDown(Key.Escape);
        Host.Step(1);
        sim.KeyUp(Key.Escape);
        Host.Step(60);

        Assert.False(ui.IsWindowShown<Panel_UpdateAwards>());
        Assert.Equal(25, SeasonTaskModel.Instance.diamondCount.Value);
        Assert.Equal(25, Prefs.GetInt(AppConst.DIAMOND_COUNT));
        Assert.Equal(4, Prefs.GetInt(UpdateAwardStock.BucketStockKey));
        Assert.Equal(6, Tintaro.Game.Colouring.Engine.HintTwiceModel.Instance.HintCount);
        Assert.Equal(4, Tintaro.Game.Colouring.Engine.PaintBucketModel.Instance.bucketCount.Value);
        var items = StatisticManager.Sent.Where(e => e.Name == "item_get").ToArray();
        Assert.Equal(new[] { "Diamand:20:25", "Hint:3:0", "Bucket:3:4" },
            items.Select(e => e.Parameters["item_name"] + ":" + e.Parameters["get_num"] + ":" + e.Parameters["after_num"]));
        Assert.All(items, e => Assert.Equal("Update", e.Parameters["get_reaon"]));
    }
}
