using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The key and diamond wallets and the month's season counters, kept in the key-value settings. Every grant
/// and every spend of keys or diamonds goes through <see cref="AddKeyCount"/> and <see cref="AddDiamodsCount"/>;
/// the wallets have no lower bound, so spenders check the balance first.
/// </summary>
public sealed partial class SeasonTaskModel : Model<SeasonTaskModel>
{
    public int m_useHintCount = Prefs.GetInt(AppConst.seasonUseHintCount, 0);
    public int m_useBucketCount = Prefs.GetInt(AppConst.seasonUseBucketCount, 0);
    public int m_finishPicCount = Prefs.GetInt(AppConst.seasonFinishPicCount, 0);
    /// <summary>Albums completed by a diamond unlock; counted over all seasons.</summary>
    public int m_unlockDiamondAlbumCount = Prefs.GetInt(AppConst.seasonDiamondUnlockAllAlbum, 0);

    /// <summary>The key wallet ("KEY_COUNT").</summary>
    public readonly ReactiveProperty<int> keyCount = new(Prefs.GetInt(AppConst.KEY_COUNT, 0));
    /// <summary>The diamond wallet ("DIAMOND_COUNT").</summary>
    public readonly ReactiveProperty<int> diamondCount = new(Prefs.GetInt(AppConst.DIAMOND_COUNT, 0));

    /// <summary>Days signed in during this season, read from the weekly sign-in record (0 without one).</summary>
    public int unlockWeeklyJigsawCount
    {
        get
        {
            var count = WeeklyTaskModel.ReadSignin()?.seasonSigninCount ?? 0;
            Log.Info("seasonSigninCount=" + count.ToString(CultureInfo.InvariantCulture));
            return count;
        }
    }

    /// <summary>Adds keys (negative to spend), flushes, mirrors the stored value and reports the balance.</summary>
    public void AddKeyCount(int count)
    {
        UserPrefs.AddInt(AppConst.KEY_COUNT, count);
        keyCount.Value = Prefs.GetInt(AppConst.KEY_COUNT, 0);
        StatisticManager.SendTAUserEvent(TAUserEventType.UserSet, "current_goldenkey", keyCount.Value);
    }

    /// <summary>Adds diamonds (negative to spend), flushes, mirrors the stored value and reports the balance.</summary>
    public void AddDiamodsCount(int count)
    {
        UserPrefs.AddInt(AppConst.DIAMOND_COUNT, count);
        diamondCount.Value = Prefs.GetInt(AppConst.DIAMOND_COUNT, 0);
        StatisticManager.SendTAUserEvent(TAUserEventType.UserSet, "current_diamond", diamondCount.Value);
    }

    /// <summary>Mirrors the stored key wallet after a write that bypassed <see cref="AddKeyCount"/> and reports it.</summary>
    public void SyncKeys()
    {
        keyCount.Value = Prefs.GetInt(AppConst.KEY_COUNT, 0);
        StatisticManager.SendTAUserEvent(TAUserEventType.UserSet, "current_goldenkey", keyCount.Value);
    }

    /// <summary>Mirrors the stored diamond wallet after a write that bypassed <see cref="AddDiamodsCount"/> and reports it.</summary>
    public void SyncDiamonds()
    {
        diamondCount.Value = Prefs.GetInt(AppConst.DIAMOND_COUNT, 0);
        StatisticManager.SendTAUserEvent(TAUserEventType.UserSet, "current_diamond", diamondCount.Value);
    }

    public void AddSeasonFinishPicCount(int count)
    {
        m_finishPicCount += count;
        UserPrefs.AddInt(AppConst.seasonFinishPicCount, count);
    }

    public void AddSeasonUseBucketCount(int count)
    {
        m_useBucketCount += count;
        UserPrefs.AddInt(AppConst.seasonUseBucketCount, count);
    }

    public void AddSeasonUserHintCount(int count)
    {
        m_useHintCount += count;
        UserPrefs.AddInt(AppConst.seasonUseHintCount, count);
    }

    /// <summary>
    /// After a diamond unlock: when it made every picture of the picture's album unlocked, one more album is
    /// counted. A picture outside the catalogue, with album 0, with an unknown album or one whose list is still
    /// empty counts nothing.
    /// </summary>
    public void AddSeasonUnlockDiamondAlbum(int res_id)
    {
        var item = SODataManager.Instance?.GetItemData(res_id);
        if (item is null || item.album == 0) return;
        var album = SODataManager.Instance?.GetAlbumUrlModel(item.album);
        // An album whose picture list has not arrived yet is not complete.
        if (album is null || album.ids.Count == 0) return;
        var unlocked = new HashSet<string>(ServerPlayerPicInfoModel.Instance.Data.unlock, StringComparer.Ordinal);
        foreach (var id in album.ids)
            if (!unlocked.Contains(id.ToString(CultureInfo.InvariantCulture))) return;
        m_unlockDiamondAlbumCount++;
        UserPrefs.AddInt(AppConst.seasonDiamondUnlockAllAlbum, 1);
    }

    /// <summary>The season counter a season row measures against; none for kinds a season task does not count.</summary>
    public int? SeasonCounter(DailyItemType kind) => kind switch
    {
        DailyItemType.finishpic => m_finishPicCount,
        DailyItemType.hint => m_useHintCount,
        DailyItemType.paint => m_useBucketCount,
        DailyItemType.weeklyjigsawpiece => unlockWeeklyJigsawCount,
        DailyItemType.diamondUnlockAlbum => m_unlockDiamondAlbumCount,
        _ => null,
    };

    /// <summary>The gate through which album cells open an album; every album opens.</summary>
    public void IsCanEnterAlbumsView(int albumsId, string time, Action enter) => enter();
}

/// <summary>
/// Today's counters (the daily score and the four activities daily tasks count) and the red dot of the task
/// button: a finished task waiting for its reward, or today not yet signed in the weekly sign-in.
/// </summary>
public sealed partial class SeasonDailyModel : Model<SeasonDailyModel>
{
    /// <summary>Today's bucket uses ("TODAY_USE_BUCKET_COUNT").</summary>
    public const string TodayUseBucketCount = GameMode.TODAY_USE_BUCKET_COUNT;

    private readonly string m_currentScoreKey = GameMode.TODAY_SCORE;
    private readonly string m_fBeventCountKey = GameMode.TODAY_CLICK_FB_EVENT;
    private readonly string m_shareCountKey = GameMode.TODAY_SHARE_PIC;
    private readonly string m_useHintCountKey = GameMode.TODAY_USE_HINT_COUNT;
    private readonly string m_useBucketCountKey = GameMode.TODAY_USE_BUCKET_COUNT;

    public int m_currentScore;
    public int m_fBeventCount;
    public int m_shareCount;
    public int m_useHintCount;
    public int m_useBucketCount;

    /// <summary>Fired when today's score changes.</summary>
    public readonly Subject<Unit> refreshDailyTaskProgress = new();

    public SeasonDailyModel()
    {
        m_currentScore = Prefs.GetInt(m_currentScoreKey, 0);
        m_fBeventCount = Prefs.GetInt(m_fBeventCountKey, 0);
        m_shareCount = Prefs.GetInt(m_shareCountKey, 0);
        m_useHintCount = Prefs.GetInt(m_useHintCountKey, 0);
        m_useBucketCount = Prefs.GetInt(m_useBucketCountKey, 0);
    }

    /// <summary>Today's score, read from the settings.</summary>
    public int currentScore => Prefs.GetInt(m_currentScoreKey, 0);

    /// <summary>Different pictures finished today (kept by the colouring engine).</summary>
    public int finishPicCount => Prefs.GetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 0);

    /// <summary>Today's shares (the share task's counter).</summary>
    public int todayShareCount => m_shareCount;

    public void AddDailyTaskScore(int score)
    {
        m_currentScore += score;
        UserPrefs.AddInt(m_currentScoreKey, score);
        refreshDailyTaskProgress.OnNext(Unit.Default);
    }

    public void AddFbeventCount(int count)
    {
        m_fBeventCount += count;
        UserPrefs.AddInt(m_fBeventCountKey, count);
        OnValidTaskFinishNoGetReward();
    }

    public void AddShareCount(int count)
    {
        m_shareCount += count;
        UserPrefs.AddInt(m_shareCountKey, count);
        OnValidTaskFinishNoGetReward();
    }

    public void AddUseHintCount(int count)
    {
        m_useHintCount += count;
        UserPrefs.AddInt(m_useHintCountKey, count);
        GameConfig.GameUseHintNum += count;
        OnValidTaskFinishNoGetReward();
    }

    public void AddfUseBucketCount(int count)
    {
        m_useBucketCount += count;
        UserPrefs.AddInt(m_useBucketCountKey, count);
        GameConfig.GameUsePaintNum += count;
        OnValidTaskFinishNoGetReward();
    }

    /// <summary>Today's counter a daily row measures against; none for kinds a daily task does not count.</summary>
    public int? DailyCounter(DailyItemType kind) => kind switch
    {
        DailyItemType.fb => m_fBeventCount,
        DailyItemType.finishpic => finishPicCount,
        DailyItemType.share => m_shareCount,
        DailyItemType.hint => m_useHintCount,
        DailyItemType.paint => m_useBucketCount,
        _ => null,
    };

    /// <summary>Computes the red dot of the task button and raises it on <see cref="EventManager.DailyTaskStata"/>.</summary>
    public void OnValidTaskFinishNoGetReward()
    {
        var dot = OnValidDailyTask() || OnValidSeasonTask() || !OnIsDayUnlockHandle();
        EventManager.DailyTaskStata.Invoke(dot);
    }

    /// <summary>A daily task is finished and its reward not claimed (claims are kept by row position).</summary>
    public bool OnValidDailyTask()
    {
        var rows = SeasonDailyConfig.Instance.task;
        for (var i = 0; i < rows.Count; i++)
        {
            if (OnValidTaskFinishNoGetRewardItem(rows[i])
                && Prefs.GetInt(AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + i.ToString(CultureInfo.InvariantCulture), 0) != 1)
                return true;
        }
        return false;
    }

    /// <summary>A season task is finished and neither its free chest nor its battle-pass chest is claimed.</summary>
    public bool OnValidSeasonTask()
    {
        var rows = SeasonTaskConfig.Instance.season;
        for (var i = 0; i < rows.Count; i++)
        {
            if (!OnValidSeasonTaskFinishNoGetRewardItem(rows[i])) continue;
            var key = AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + i.ToString(CultureInfo.InvariantCulture);
            if (Prefs.GetInt(key, 0) != 1 && Prefs.GetInt(key + "s", 0) != 1) return true;
        }
        return false;
    }

    /// <summary>Today (local weekday, Monday 1 to Sunday 7) is among the days signed in this week.</summary>
    public bool OnIsDayUnlockHandle()
    {
        var record = WeeklyTaskModel.ReadSignin();
        if (record is null) return false;
        var weekday = DateManager.GetTodayDate().DayOfWeek;
        var number = weekday == DayOfWeek.Sunday ? 7 : (int)weekday;
        return record.days.Contains(number);
    }

    /// <summary>The daily row's counter has reached its target; a row of an unknown kind only with a target of 0 or less.</summary>
    public bool OnValidTaskFinishNoGetRewardItem(SeasonDailyTaskConfigItem item)
    {
        var counter = TaskConfigText.Kind(item.type) is { } kind ? DailyCounter(kind) : null;
        return (counter ?? 0) >= item.count && (counter is not null || item.count <= 0);
    }

    /// <summary>The season row's counter has reached its target; a row of a kind seasons do not count only with a target of 0 or less.</summary>
    public bool OnValidSeasonTaskFinishNoGetRewardItem(SeasonTaskConfigItem item)
    {
        var counter = TaskConfigText.Kind(item.type) is { } kind ? SeasonTaskModel.Instance.SeasonCounter(kind) : null;
        return (counter ?? 0) >= item.count && (counter is not null || item.count <= 0);
    }
}

/// <summary>The weekly sign-in model; for now the record it keeps in "Weekly_Sign_In_Days" and the season clear.</summary>
public sealed partial class WeeklyTaskModel : Model<WeeklyTaskModel>
{
    /// <summary>The weekly sign-in record, or none when absent or unreadable.</summary>
    public static WeeklySigninData? ReadSignin()
    {
        var text = Prefs.GetString(AppConst.Weekly_Sign_In_Days, "");
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var data = EngineJson.FromJson<WeeklySigninData>(text);
            if (data is not null) data.days ??= new();
            return data;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>Zeroes the season's sign-in counts of the record (days and all-time counts stay).</summary>
    public void ClearSeasonData()
    {
        ServiceCalls.Record("WeeklyTaskModel.ClearSeasonData");
        var data = ReadSignin();
        if (data is null) return;
        data.seasonFinishWeekSignin = 0;
        data.seasonSigninCount = 0;
        Prefs.SetString(AppConst.Weekly_Sign_In_Days, EngineJson.ToJson(data));
    }
}
