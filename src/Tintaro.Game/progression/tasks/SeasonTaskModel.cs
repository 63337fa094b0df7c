using R3;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The key and diamond wallets and the month's season counters, kept in the key-value settings. The task
/// panel grows on it; for now it holds the wallets and the counters others add to.
/// </summary>
public sealed partial class SeasonTaskModel : Model<SeasonTaskModel>
{
    /// <summary>The key wallet ("KEY_COUNT").</summary>
    public readonly ReactiveProperty<int> keyCount = new(Prefs.GetInt(AppConst.KEY_COUNT, 0));
    /// <summary>The diamond wallet ("DIAMOND_COUNT").</summary>
    public readonly ReactiveProperty<int> diamondCount = new(Prefs.GetInt(AppConst.DIAMOND_COUNT, 0));

    /// <summary>Adds n keys (negative to spend): reads the stored count, adds, writes and saves the settings.</summary>
    public void AddKeyCount(int n)
    {
        var total = Prefs.GetInt(AppConst.KEY_COUNT, 0) + n;
        Prefs.SetInt(AppConst.KEY_COUNT, total);
        Prefs.Save();
        keyCount.Value = total;
    }

    /// <summary>Adds n diamonds the same way and reports the new balance.</summary>
    public void AddDiamodsCount(int n)
    {
        var total = Prefs.GetInt(AppConst.DIAMOND_COUNT, 0) + n;
        Prefs.SetInt(AppConst.DIAMOND_COUNT, total);
        Prefs.Save();
        diamondCount.Value = total;
        StatisticManager.SendTAUserEvent(0, "diamond_balance", total);
    }

    public void AddSeasonFinishPicCount(int n) => Add(AppConst.seasonFinishPicCount, n);

    public void AddSeasonUseBucketCount(int n) => Add(AppConst.seasonUseBucketCount, n);

    public void AddSeasonUserHintCount(int n) => Add(AppConst.seasonUseHintCount, n);

    private static void Add(string key, int n) => Prefs.SetInt(key, Prefs.GetInt(key, 0) + n);

    /// <summary>Asks whether an album may be opened; calls back at once (every album is open for now).</summary>
    public void IsCanEnterAlbumsView(int disConverId, string title, Action callback) => callback();
}

/// <summary>The day's tasks. Until the task panel comes, no finished task waits for its reward.</summary>
public sealed partial class SeasonDailyModel : Model<SeasonDailyModel>
{
    /// <summary>Tells the main menu whether a finished task waits for its reward (never, for now).</summary>
    public void OnValidTaskFinishNoGetReward() => EventManager.DailyTaskStata.Invoke(false);

    /// <summary>Today's bucket uses ("TODAY_USE_BUCKET_COUNT").</summary>
    public const string TodayUseBucketCount = "TODAY_USE_BUCKET_COUNT";

    /// <summary>Adds n to today's bucket uses and refreshes the task badge.</summary>
    public void AddfUseBucketCount(int n)
    {
        Prefs.SetInt(TodayUseBucketCount, Prefs.GetInt(TodayUseBucketCount, 0) + n);
        OnValidTaskFinishNoGetReward();
    }

    /// <summary>Today's shares (the share task's counter; kept in memory until the daily tasks come).</summary>
    public int todayShareCount;

    /// <summary>Adds to today's shares.</summary>
    public void AddShareCount(int n) => todayShareCount += n;
}

/// <summary>The weekly sign-in and weekly pictures model. For now only the season clear that start-up asks for.</summary>
public sealed partial class WeeklyTaskModel : Model<WeeklyTaskModel>
{
    /// <summary>Clears the season's weekly sign-in counts (a stand-in: the call is recorded).</summary>
    public void ClearSeasonData() => Flow.ServiceCalls.Record("WeeklyTaskModel.ClearSeasonData");
}
