using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Flow;

/// <summary>
/// The root of the game flow, kept across scenes: when it starts it makes the other flow managers and
/// clears the day's and the month's counters; it takes a picture into the colouring scenes.
/// </summary>
public sealed partial class GameMode : ComponentSingleton<GameMode>
{
    public const string TODAY_CLICK_FB_EVENT = "TODAY_CLICK_FB_EVENT", TODAY_SCORE = "TODAY_SCORE", TODAY_SHARE_PIC = "TODAY_SHARE_PIC",
        TODAY_USE_HINT_COUNT = "TODAY_USE_HINT_COUNT", TODAY_USE_BUCKET_COUNT = "TODAY_USE_BUCKET_COUNT";

    /// <summary>Entry counts that are reported once per installation ("first_enter_&lt;n&gt;pic").</summary>
    private static readonly int[] EnterMilestones = { 2, 3, 5, 10, 15, 20 };

    /// <summary>The album list entry the player last opened (album buttons write it, the album window reads it).</summary>
    public object? lastAlbumListItem;

    /// <summary>Hands out link numbers to the gallery's scroll links: each taker reads it and adds 1.</summary>
    public int homePageIndex;

    /// <summary>The catalogue record of the picture being entered or coloured.</summary>
    public ResourcesItem? currentPaint;

    /// <summary>How the picture in hand was chosen (reported with the entry milestones).</summary>
    public string selectImageWay = "None";

    /// <summary>A tablet-like screen: height / width (pixels) below 1.4.</summary>
    public static bool IsBigScreen()
    {
        var size = UIScreen.Size;
        return size.X > 0 && size.Y / size.X < 1.4f;
    }

    protected override void Start()
    {
        Input.MultiTouchEnabled = false;
        _ = GamePauseManager.Instance;
        _ = GameRemoteManager.Instance;
        _ = GameLoginManager.Instance;
        _ = GameSwitchSceneManager.Instance;
        ResetAllDailyTaskData();
    }

    // ---- daily and monthly resets ------------------------------------------------------------------

    /// <summary>
    /// On the first start of a local calendar day clears the day's counters; in a new month also the
    /// season's; then stores today as the last login (invariant ISO 8601 text).
    /// </summary>
    public void ResetAllDailyTaskData()
    {
        var first = DateManager.IsTodayIsFirstLogin();
        GameConfig.TodayFirstLogin = first
            || (Prefs.GetInt(AppConst.GuideRecommondTagFinish, 0) == 0 && ServerPlayerPicInfoModel.Instance.GetFinishPicCount() == 0);
        if (first)
        {
            Prefs.SetString(AppConst.DAILY_FINISHPICID, "");
            Prefs.SetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 0);
            for (var i = 0; i <= 3; i++)
            {
                Prefs.SetInt(AppConst.DAILY_TASK_BUTTON_TYPE + i.ToString(CultureInfo.InvariantCulture), 0);
                Prefs.SetInt(AppConst.ISTODAY_SEND_STATICS + i.ToString(CultureInfo.InvariantCulture), 0);
            }
            ResetAllSeasonDailyTask();
            foreach (var key in DailyAdCounterKeys()) Prefs.SetInt(key, 0);
            Prefs.SetInt(AppConst.DAILY_NATIVE_BANNER_CLICK_COUNT, 0);
        }
        ResetSeasonTask();
        DateManager.SaveLastLoginTime();
    }

    /// <summary>The day's ad-pacing and event counters: each "..._COUNT" key and its "..._FINISH" twin.</summary>
    public static IEnumerable<string> DailyAdCounterKeys()
    {
        foreach (var suffix in new[] { "COUNT", "FINISH" })
        {
            foreach (var kind in new[] { "RV", "INTER", "FINISHPIC" })
            {
                yield return "DAILY_WATCH_" + kind + "_" + suffix;
                foreach (var letter in new[] { "A", "B", "C", "D", "E" })
                    yield return "DAILY_WATCH_" + kind + "_" + suffix + "_" + letter;
            }
            foreach (var kind in new[] { "BANNER", "LAUNCHTIME", "TASKCOMPLETE", "ACTIVE" })
                yield return "DAILY_WATCH_" + kind + "_" + suffix;
        }
    }

    /// <summary>Today's season counters and award marks, and the daily task list.</summary>
    public void ResetAllSeasonDailyTask()
    {
        foreach (var key in new[] { TODAY_CLICK_FB_EVENT, TODAY_SCORE, TODAY_SHARE_PIC, TODAY_USE_HINT_COUNT, TODAY_USE_BUCKET_COUNT })
            Prefs.SetInt(key, 0);
        for (var i = 0; i <= 19; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + n, 0);
            Prefs.SetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS + n, 0);
        }
        TaskDataStore.Instance.OnResetTaskData(TaskType.Daily);
    }

    /// <summary>In a new month (or with no last login stored): the season's award marks, counters and lists.</summary>
    public void ResetSeasonTask()
    {
        if (!DateManager.IsNewMonthLogin()) return;
        for (var i = 0; i <= 79; i++)
        {
            var key = AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + i.ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(key, 0);
            Prefs.SetInt(key + "s", 0);
        }
        Prefs.SetInt(AppConst.seasonUseHintCount, 0);
        Prefs.SetInt(AppConst.seasonUseBucketCount, 0);
        Prefs.SetInt(AppConst.seasonFinishPicCount, 0);
        TaskDataStore.Instance.OnResetTaskData(TaskType.Season);
        WeeklyTaskModel.Instance.ClearSeasonData();
    }

    // ---- entering a picture ----------------------------------------------------------------------------

    /// <summary>
    /// Makes the picture the current one and switches to its colouring scene ("Game"; the free-colour
    /// entry in free-colour mode); closes the windows the entry leaves behind and counts the entry.
    /// </summary>
    public void OnEnterPainting(ResourcesItem paint)
    {
        var mode = EventManager.chooseModeType;
        if ((paint.isRv == 1 || paint.isVip == 1) && mode == ChooseModeType.colorByNumber)
            SODataManager.Instance?.dataStore.SetState(paint.id, StateFlag.isWatchedRv, true);
        CurrentImage.id = paint.id;
        CurrentImage.resItem = paint;
        currentPaint = paint;
        TotalSaveData.Instance.RecentPaintingImage = paint.id;
        if (GamingLogic.Instance is { } session)
        {
            session.currentFinishPiece = 0;
            session.isLevelUp = false;
        }
        if (mode == ChooseModeType.colorByFree) SwitchFreeGameScene();
        else GameSwitchSceneManager.Instance?.SwitchScene(AppConst.GAMING_SCENE);

        FlowHooks.CloseWindowsOnEnter(EventManager.gridViewType);

        var n = Prefs.GetInt(AppConst.ENTER_PIC_TIME, 1);
        if (Array.IndexOf(EnterMilestones, n) >= 0)
            StatisticManager.SendGAStatistic("first_enter_" + n.ToString(CultureInfo.InvariantCulture) + "pic:" + selectImageWay, 0);
        Prefs.SetInt(AppConst.ENTER_PIC_TIME, n + 1);
    }

    /// <summary>The free-colour entry: it hides the main menu and loads the picture.</summary>
    public void SwitchFreeGameScene() => FlowHooks.EnterFreeColour();
}
