/*
 * Runs facade calls on StatisticManager and compares what each service recorded in EventLog with
 * the expected reports. The main test takes a row name, finds its operation and expected lines in
 * Catalogue, starts the hub, runs the operation, steps the host and turns the new records into the
 * same text form that Line builds. Rows read static game state, which Picture or the row itself
 * fills in just before sending. The remaining tests cover what a table row cannot: personal
 * details, steps sent once, and events sent before Firebase is ready.
 */
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Tests.Analytics;

/// <summary>
/// The event catalogue as a golden table: each facade operation, and what the services recorded of it
/// (service, event, parameters in order). FB is Firebase, AF the attribution service, TA product analytics.
/// </summary>
public class EventCatalogueTests : ServicesTest
{
    /// <summary>
    /// These must equal the Service text of the recorded calls, since the comparison is made on
    /// whole strings.
    /// </summary>
    private const string Fb = "firebase", Af = "appsflyer", Ta = "thinkingdata";

    /// <summary>
    /// A standing clock makes durations exact, so the table can expect pic_duration=90 without a
    /// tolerance.
    /// </summary>
    public EventCatalogueTests() => DateManager.Clock = new Framework.FixedDateClock(Framework.FixedDateClock.Zone(0), new DateTime(2026, 3, 10, 9, 0, 0));

    /// <summary>One expected report: "service event k=v k=v ..." (a profile operation names its call in place of the event).</summary>
    private static string Line(string service, string name, params string[] ps) => string.Join(" ", new[] { service, name }.Concat(ps));

    /// <summary>
    /// Fills the static state that the picture and game events read. Rows call it inside their send
    /// action, after the hub has started, and each value is chosen so that it can be recognised in
    /// the expected line.
    /// </summary>
    private void Picture()
    {
        // The id is set on CurrentImage and again on its record; the label and category of the
        // record come out as pic_type=New and pic_tab=Flower.
        CurrentImage.id = 1234;
        CurrentImage.resItem = new ResourcesItem { id = 1234, label = (int)LabelType.New, category = (int)E_categoryType.Flower };
        // Reported as start_type. The page events read footMenuType instead, which their rows set
        // themselves.
        GameConfig.CurFootMenuType = FootMenuType.Daily;
        // The two flags are opposite on purpose: is_first=true in the colour-by-number rows and
        // false in the puzzle row show that each game reads its own. The loading event takes the
        // colour-by-number one.
        GameConfig.IsNumberGameFirstEnter = true;
        GameConfig.IsPuzzleGameFirstEnter = false;
        GameConfig.NumberGameEnterProgress = 0.25f;
        // Comes out as bucket_times=2, and the hint count below as tips_times=3. Different numbers
        // would expose a swap; the puzzle row reports the hints alone.
        GameConfig.GameUsePaintNum = 2;
        GameConfig.GameUseHintNum = 3;
        // Ninety seconds before the standing clock, which gives pic_duration=90. The time is
        // marked as UTC to match the clock it is subtracted from.
        GameConfig.GameEnterDate = DateTime.SpecifyKind(DateManager.Clock.UtcNow.AddSeconds(-90), DateTimeKind.Utc);
    }

    /// <summary>
    /// Only the names are passed on, because xUnit can serialise strings but not delegates, and so
    /// lists each row as a test of its own. Being a property, it is evaluated on request, when the
    /// Catalogue field declared below it is already filled; a static field here would be
    /// initialised too early and find null.
    /// </summary>
    public static TheoryData<string> Rows => new(Catalogue.Keys);

    /// <summary>
    /// Each entry pairs an operation with the complete list of its reports, in order; an empty list
    /// means that nothing may be sent. Some rules show only in the values: a null or empty Firebase
    /// value becomes "__", an attribution event without parameters gets a=b, and a 6 by 6 puzzle
    /// reports 36 pieces. The nickname row expects just has_nickname=true, so the name itself must
    /// not appear. A new row needs a unique key, which is also its test name.
    /// </summary>
    private static readonly Dictionary<string, (Action<EventCatalogueTests> send, string[] expected)> Catalogue = new()
    {
        ["single value"] = (_ => StatisticManager.SendFireBaseStatistic("RV_Hint", "a"), new[] { Line(Fb, "RV_Hint", "RV_Hint=a") }),
        ["empty value"] = (_ => StatisticManager.SendFireBaseStatistic("first_open", ""), new[] { Line(Fb, "first_open", "first_open=__") }),
        ["null value, name with a colon"] = (_ => StatisticManager.SendFireBaseStatistic("weekly:show", null), new[] { Line(Fb, "weekly:show", "weekly:show=__") }),
        ["dictionary"] = (_ => StatisticManager.SendFireBaseStatisticForDic("share", new Dictionary<string, string> { ["content_type"] = "image", ["item_id"] = "42" }),
            new[] { Line(Fb, "share", "content_type=image", "item_id=42") }),
        ["empty dictionary"] = (_ => StatisticManager.SendFireBaseStatisticForDic("loginfb_dic", new Dictionary<string, string>()), new[] { Line(Fb, "loginfb_dic") }),
        ["AF without parameters"] = (_ => StatisticManager.SendAppsflyerStatistic("tutorial_show"), new[] { Line(Af, "tutorial_show", "a=b") }),
        ["AF with parameters"] = (_ => StatisticManager.SendAppsflyerStatistic("ta_register", new Dictionary<string, string> { ["uuid"] = "u1", ["deviceid"] = "d1" }),
            new[] { Line(Af, "ta_register", "uuid=u1", "deviceid=d1") }),
        ["ad error"] = (_ => StatisticManager.ReportADError(204, "No Fill"), new[] { Line(Fb, "af_rv_error", "code=204", "msg=No Fill") }),
        ["first open"] = (_ => StatisticManager.FirstOpenGame(), new[] { Line(Af, "af_app_open", "a=b"), Line(Fb, "af_app_open", "af_app_open=unknown") }),
        ["second day"] = (_ => StatisticManager.SecondDayOpenGame(), new[] { Line(Af, "af_day1_login", "a=b") }),
        ["tool used"] = (_ => StatisticManager.SendUseTool("hint", 1), new[] { Line(Af, "af_spent_credits", "af_price=1", "af_content_type=hint") }),
        ["open pic"] = (_ => StatisticManager.ReportOpenPic(new Dictionary<string, string> { ["id"] = "3" }), new[] { Line(Af, "af_achievement_unlock", "id=3") }),
        ["item got"] = (_ => StatisticManager.SendTAPropGetEvent(TAPropGetType.Ad, TAPropType.Key, 2, 999),
            new[] { Line(Ta, "item_get", "get_reaon=Ad", "item_id=Key", "item_name=Key", "get_num=2", "after_num=7") }),
        ["item used"] = (_ => StatisticManager.SendTAPropUseEvent(TAPropUseType.UnlockImage, TAPropType.Diamand, 20, 0),
            new[] { Line(Ta, "item_use", "use_reason=UnlockImage", "item_id=Diamand", "item_name=Diamand", "use_num=20", "after_num=180") }),
        ["shop opened"] = (_ => StatisticManager.SendTAOpenShopEvent(TAEnterShopType.BannerImage), new[] { Line(Ta, "purchase_show", "entrance=BannerImage") }),
        ["task completed"] = (_ => { GameConfig.TaskDailyProgress = 0.5f; StatisticManager.SendTATaskEvent(TATaskState.task_completed, TATaskType.Daily, 3, "paint", null); },
            new[] { Line(Ta, "task_completed", "task_type=Daily", "task_id=3", "task_name=paint", "task_progress=0.5") }),
        ["task reward"] = (_ => StatisticManager.SendTATaskEvent(TATaskState.task_reward_get, TATaskType.Season, 4, "s", new object?[] { 1, "hint" }),
            new[] { Line(Ta, "task_reward_get", "task_type=Season", "task_id=4", "task_name=s", "item_list=[1,hint]", "item_type=season") }),
        ["task not completed"] = (_ => StatisticManager.SendTATaskEvent(TATaskState.task_noCompleted, TATaskType.Daily, 1, "x", null), Array.Empty<string>()),
        ["page view in the gallery"] = (_ => { GameConfig.footMenuType = FootMenuType.Gallery; GameConfig.pageTagType = PageTagType.All; StatisticManager.SendTAPageEvent(TAPageEventType.page_view, ""); },
            new[] { Line(Ta, "page_view", "page_id=Gallery", "page_name=Gallery", "page_tab=All") }),
        ["page click"] = (_ => { GameConfig.footMenuType = FootMenuType.Daily; StatisticManager.SendTAPageEvent(TAPageEventType.page_click, "Daily"); },
            new[] { Line(Ta, "page_click", "page_id=Daily", "page_name=Daily", "button_id=Daily") }),
        ["ad start"] = (_ => StatisticManager.SendTAAdStartEvent("rv", AdsPlacementType.RV_unlock, true), new[] { Line(Ta, "ad_start", "ad_type=rv", "ad_situation=RV_unlock", "ad_isReady=true") }),
        ["colour-by-number quit"] = (t => { t.Picture(); StatisticManager.SendTANumberGameData(GameStaticState.Quit, "level_quit"); },
            new[] { Line(Ta, "level_quit", "start_type=Daily", "pic_id=1234", "is_first=true", "enter_progress=0.25", "pic_type=New", "pic_tab=Flower", "pic_theme=none",
                "end_progress=0", "bucket_times=2", "tips_times=3", "pic_duration=90") }),
        ["colour-by-number entry"] = (t => { t.Picture(); GameConfig.recommandEnterType = RecommandEnterType.Win; StatisticManager.SendTANumberGameData(GameStaticState.Enter, "level_enter"); },
            new[] { Line(Ta, "level_enter", "start_type=Daily", "pic_id=1234", "is_first=true", "enter_progress=0.25", "pic_type=New", "pic_tab=Flower", "pic_theme=none", "enter_type=Win") }),
        ["puzzle complete"] = (t => { t.Picture(); EventManager.raw = 6; EventManager.col = 6; StatisticManager.SendTAPuzzleGameData(GameStaticState.Complete, "puzzle_complete"); },
            new[] { Line(Ta, "puzzle_complete", "start_type=Daily", "pic_id=1234", "is_first=false", "pic_type=New", "pic_tab=Flower", "pic_theme=none", "pic_pieces=36", "tips_times=3", "pic_duration=90") }),
        ["loading watch"] = (t => { t.Picture(); StatisticManager.SendTALoadingEvent(LoadingWatchType.pic_cpu_increase); },
            new[] { Line(Ta, "pic_cpu_increase", "start_type=Daily", "pic_id=1234", "is_first=true", "pic_type=New", "pic_tab=Flower", "pic_cpu=") }),
        ["share of the current picture"] = (t => { t.Picture(); StatisticManager.SendTAUserAction(TAUserAcion.Share, null); },
            new[] { Line(Ta, "pic_share", "pic_id=1234", "pic_type=New", "pic_tab=Flower", "pic_theme=none", "pic_sort=colorByNumber") }),
        ["user action without a current record"] = (_ => StatisticManager.SendTAUserAction(TAUserAcion.Download, null), Array.Empty<string>()),
        ["story reward of an unknown album"] = (_ => StatisticManager.SendTAStoryRewardEvent(7, true, false),
            new[] { Line(Ta, "album_reward", "album_id=7", "album_type=null", "album_name=", "action=get", "type=free", "abgroup=1") }),
        ["TA event without a name"] = (_ => StatisticManager.SendTAStatistic("", "k", 1), Array.Empty<string>()),
        ["design event"] = (_ => StatisticManager.SendGAStatistic("PicEnter:1_500:42", 0), Array.Empty<string>()),
        ["one TA property"] = (_ => StatisticManager.SendTAStatistic("level_up", "level", 5), new[] { Line(Ta, "level_up", "level=5") }),
        ["profile set"] = (_ => StatisticManager.SendTAUserEvent(0, "current_level", 5), new[] { Line(Ta, "UserSet", "current_level=5") }),
        ["profile unset without names"] = (_ => StatisticManager.SendTAUserEvent(TAUserEventType.UserUnset, null, Array.Empty<string>()), Array.Empty<string>()),
        ["profile delete"] = (_ => StatisticManager.SendTAUserEvent(TAUserEventType.UserDelete, null, null), new[] { Line(Ta, "UserDelete") }),
        ["nickname stays on the device"] = (_ => StatisticManager.SendTAUserNameStatistic("Ann Example"), new[] { Line(Ta, "UserSet", "has_nickname=true") }),
        ["first interstitial of the day"] = (_ => { StatisticInfoModel.Instance.LoadStatisticData(); StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.inter_total, 1); },
            new[] { Line(Af, "int_show_1", "a=b"), Line(Af, "ad_show_1", "a=b") }),
    };

    /// <summary>
    /// Compares whole arrays, so a missing report, an extra one, a changed order of parameters or a
    /// different number format each fail the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void EachOperationReachesItsServicesAsTheCatalogueSays(string row)
    {
        StartHub();
        // These balances are what after_num reports. The item rows pass 999 and 0 as their last
        // argument, yet expect 7 and 180, so the figure comes from Prefs and not from the caller.
        Prefs.SetInt(AppConst.KEY_COUNT, 7);
        Prefs.SetInt(AppConst.DIAMOND_COUNT, 180);
        var (send, expected) = Catalogue[row];
        // Taken after the hub has started, so that reports made during start-up are not counted
        // against the row.
        var before = EventLog.Recent.Count;

        send(this);
        // Steps the host before reading the log, so that a report sent on a following frame is
        // seen as well.
        Host.Step(2);

        // An ordinary event is shown by its name, any other call by the name of the call. Setting
        // a profile value thus reads "thinkingdata UserSet current_level=5", and deleting the
        // profile, which has no parameters, just "thinkingdata UserDelete".
        var got = ReportsSince(before).Select(c => string.Join(" ", new[] { c.Service, c.Call is "LogEvent" or "SendEvent" or "Track" ? c.Name : c.Call }.Concat(Params(c)))).ToArray();
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Seeds an account id, a name and an e-mail address, reports the first login, and looks for
    /// them in both the reports and the log file. What may go out is the login method, the currency
    /// and a derived id.
    /// </summary>
    [Fact]
    public void TheFirstSocialLoginCarriesAPseudonymousIdAndNeitherNameNorEMail()
    {
        StartHub();
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, "10203040");
        Prefs.SetString(AppConst.USERFACEBOOKNAmeOFFICIAL, "Ann Example");
        Prefs.SetString(AppConst.USERFACEBOOKEMAILOFFICIAL, "ann@example.org");
        var before = EventLog.Recent.Count;

        StatisticManager.ReporFirstLoginFB();
        Host.Step(2);

        var reports = ReportsSince(before);
        // One report for each of the two services, attribution first, under slightly different
        // event names.
        Assert.Equal(new[] { "appsflyer af_complete_registration", "thinkingdata ta_complete_registration" }, reports.Select(r => r.Service + " " + r.Name));
        foreach (var r in reports)
        {
            var ps = Params(r);
            Assert.Equal(new[] { "af_registration_method=facebook", "af_currency=USD" }, ps.Take(2));
            // Requires exactly one af_id parameter, then cuts off the prefix to leave the bare
            // value.
            var id = Assert.Single(ps, p => p.StartsWith("af_id=", StringComparison.Ordinal))["af_id=".Length..];
            // The id has a fixed form of 16 lower-case hex digits, so neither the length nor the
            // digits of the account id show through.
            Assert.Matches("^[0-9a-f]{16}$", id);
            Assert.DoesNotContain("10203040", id, StringComparison.Ordinal);
        }
        // The log must be on disk before it is read; otherwise the checks below could pass merely
        // because the text had not been written yet.
        Assert.True(EventLog.Flush(TimeSpan.FromSeconds(10)));
        var written = File.ReadAllText(EventLog.Path!);
        Assert.DoesNotContain("Ann Example", written, StringComparison.Ordinal);
        Assert.DoesNotContain("ann@example.org", written, StringComparison.Ordinal);
        Assert.DoesNotContain("10203040", written, StringComparison.Ordinal);
    }

    /// <summary>
    /// Five calls lead to three reports. The first two calls together give one tutorial_begin, and
    /// the completion goes once to Firebase and once to product analytics.
    /// </summary>
    [Fact]
    public void TheTutorialFunnelSendsEachStepOncePerInstallation()
    {
        StartHub();
        var before = EventLog.Recent.Count;
        StatisticManager.SendFireBaseStatic(false);
        StatisticManager.SendFireBaseStatic(0);
        // This early call must report nothing and also must not use up the step, or the one after
        // the state change would stay silent.
        StatisticManager.SendFireBaseStatic(true); // the tutorial has not reached its state 2
        Prefs.SetInt(AppConst.TutorialState, 2);
        // Starting 12.5 seconds before the standing clock gives the tutorial_time expected below.
        // Those checks compare only the beginning of the line, leaving room for whatever follows
        // the figure.
        AppConst.TutorialStartDate = DateManager.Clock.UtcNow.AddSeconds(-12.5);
        StatisticManager.SendFireBaseStatic(true);
        StatisticManager.SendFireBaseStatic(true);
        Host.Step(2);

        var got = ReportsSince(before).Select(c => c.Service + " " + c.Name + " " + string.Join(" ", Params(c))).ToArray();
        Assert.Equal(3, got.Length);
        Assert.Equal("firebase tutorial_begin tutorial_begin=0", got[0]);
        Assert.StartsWith("firebase tutorial_complete tutorial_time=12.5", got[1], StringComparison.Ordinal);
        Assert.StartsWith("thinkingdata tutorial_complete tutorial_time=12.5", got[2], StringComparison.Ordinal);
    }

    /// <summary>
    /// Firebase is held back by 0.3 and the hub is started without waiting for it, so both events
    /// are sent while the service is not yet ready.
    /// </summary>
    [Fact]
    public void EventsSentBeforeFirebaseIsReadyGoOutInOrderOnceItIs()
    {
        Options.FirebaseDelay = 0.3;
        StartHub(waitReady: false);
        StatisticManager.SendFireBaseStatistic("one", "1");
        StatisticManager.SendFireBaseStatistic("two", "2");
        // Shows that the events really are being held; without this, the order check could pass
        // even if they had gone straight out.
        Assert.DoesNotContain(EventLog.Recent, c => c.Call == "LogEvent");

        // Steps until both calls have arrived instead of a fixed number of frames, because the
        // delay does not correspond to a known count.
        Assert.True(StepUntilWallClock(() => EventLog.Recent.Count(c => c.Call == "LogEvent") == 2));
        var logged = EventLog.Recent.Where(c => c.Call == "LogEvent").ToList();
        Assert.Equal(new[] { "one", "two" }, logged.Select(c => c.Name));
        // Being in the log is not enough: a record with a "dropped" field fails too.
        Assert.All(logged, c => Assert.False(c.Fields.ContainsKey("dropped")));
    }
}
