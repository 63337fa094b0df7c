using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Analytics;

/// <summary>Counters of the daily statistics record.</summary>
public enum StatisticInfoType
{
    None = 0,
    picRet = 1,
    enter = 2,
    color = 3,
    done = 4,
    quit = 5,
    cancel = 6,
    inter_total = 7,
    rv_total = 8,
    share_total = 9,
    save_total = 10,
    wallpapaer_total = 11,
    love_total = 12,
    loading_time = 13,
    first_enter_page = 14,
    first_pic_id = 15,
    first_loading = 16,
    bonus = 17,
    Eevent = 18,
    hint = 19,
    paint = 20,
    scale = 21,
}

/// <summary>One played day's counters, as stored in "StatisticInfoModel.json".</summary>
[Serializable]
public sealed class StatisticInfoDay
{
    public int playDay;
    public List<int> picRet = new();
    public int enter;
    public int color;
    public int done;
    public int quit;
    public int cancel;
    public int inter_total;
    public int rv_total;
    public int rv_inter_total;
    public int share_total;
    public int save_total;
    public int wallpapare_total;
    public int love_total;
    public List<float> loading_time = new();
    public string first_enter_page = "";
    public int first_pic_id;
    public int first_loading;
    public int bonus;
    public int Eevent;
    public int hint;
    public int paint;
    public int scale;
    public DateTime lastSyncServerTime = DateTime.SpecifyKind(DateManager.Clock.UtcNow, DateTimeKind.Utc);
    public DateTime lastLoginUTCTime = DateTime.MinValue;
    public DateTime? registUTCTime;
    public DateTime lastQuitRvUnlockTime = DateTime.MinValue;
}

/// <summary>
/// The daily statistics: the current played day's counters in "StatisticInfoModel.json". At start-up it rolls
/// the record over to a new played day, decides whether this launch refreshes its data from the server,
/// clears the day's ad revenue on a new UTC day and stamps the registration time. During play it counts what
/// the player does; the interstitial and rewarded counts also send the attribution ad-count events. It also
/// paces the quit-unlock offer (at most once in 2 hours).
/// </summary>
public sealed partial class StatisticInfoModel : PlainSingleton<StatisticInfoModel>
{
    public const string FileName = "StatisticInfoModel";
    public const string HEADSTR = "sret";
    public const string FirstLoginSyncDataKey = "FirstLoginSyncData";

    /// <summary>Kept for older readers; the quit-unlock time now lives in the record.</summary>
    public const string QuitRvUnlockTimeKey = "QUIT_RV_UNLOCK_TIME";

    /// <summary>Kept for older readers; the last sync time now lives in the record.</summary>
    public const string LastSyncKey = "LAST_SYNC_SERVER_TIME";

    /// <summary>Now, in UTC; tests replace it.</summary>
    public Func<DateTime> UtcNow = static () => DateTime.SpecifyKind(DateManager.Clock.UtcNow, DateTimeKind.Utc);

    /// <summary>The current played day's record.</summary>
    public StatisticInfoDay data = new();

    /// <summary>Set once <see cref="LoadStatisticData"/> has run.</summary>
    public bool isInit { get; private set; }

    /// <summary>This launch's sync decision.</summary>
    public bool SyncDecision { get; private set; }

    /// <summary>
    /// The start-up step, once per run: rolls the record over to today's played day (keeping only the last
    /// sync and the registration times), makes the sync decision, rolls the UTC day over, stamps the
    /// registration on played day 0, saves, and on played day 0 advances the daily launch count.
    /// </summary>
    public void LoadStatisticData()
    {
        if (isInit) return;
        var day = DateManager.GetPlayedDays();
        var stored = Read();
        if (stored is not null && stored.playDay == day)
        {
            data = stored;
        }
        else
        {
            // A new installation has never synced: its first run records no sync, so the next start syncs.
            data = new StatisticInfoDay { playDay = day, lastSyncServerTime = DateTime.MinValue };
            if (stored is not null)
            {
                data.lastSyncServerTime = stored.lastSyncServerTime;
                data.registUTCTime = stored.registUTCTime;
            }
        }
        SyncDecision = ValitSyncServerData();
        ResetDataByUTCTime();
        if (day == 0 && stored?.registUTCTime is null && data.registUTCTime is null) data.registUTCTime = UtcNow();
        isInit = true;
        StoreData();
        if (day == 0)
        {
            Util.Utils.HandleDailyAFEvent("DAILY_WATCH_LAUNCHTIME_COUNT", "DAILY_WATCH_LAUNCHTIME_FINISH",
                GameConfig.af_daily_LaunchTime, "af_daily_LaunchTime", 0);
        }
    }

    /// <summary>
    /// The sync decision: never on the very first run; otherwise when the last sync was before today's 00:30
    /// UTC or at least 8 hours ago (the sync time then becomes now). The launch view hears it afterwards.
    /// </summary>
    public bool ValitSyncServerData()
    {
        var sync = false;
        if (Prefs.GetInt(FirstLoginSyncDataKey, 0) != 1)
        {
            Prefs.SetInt(FirstLoginSyncDataKey, 1);
        }
        else
        {
            var now = UtcNow();
            var last = AsUtc(data.lastSyncServerTime);
            sync = last < now.Date.AddMinutes(30) || now - last >= TimeSpan.FromHours(8);
            if (sync) data.lastSyncServerTime = now;
        }
        GameConfig.isSyncServerData = sync;
        if (sync) Prefs.SetInt(AppConst.FirstShowBookNewFlag, 0);
        EventManager.ValideSyncServerAction.Invoke();
        return sync;
    }

    /// <summary>On a new UTC day: the day's ad revenue and the failed-load unlock counter start again from 0.</summary>
    public void ResetDataByUTCTime()
    {
        var now = UtcNow();
        var last = AsUtc(data.lastLoginUTCTime);
        if (DateManager.DayNumber(now) - DateManager.DayNumber(last) <= 0) return;
        data.lastLoginUTCTime = now;
        Prefs.SetFloat(AppConst.TaichitCPAOnedayAdRevenueCache, 0f);
        Prefs.SetInt(AppConst.RVAdLoadFailUnlock, 0);
    }

    /// <summary>Adds to a counter and saves; the ad counts also send the attribution ad-count events. Nothing before start-up.</summary>
    public void AddDataByInt(StatisticInfoType type, int value)
    {
        if (!isInit) return;
        var d = data;
        switch (type)
        {
            case StatisticInfoType.picRet: d.picRet.Add(value); break;
            case StatisticInfoType.enter: d.enter += value; break;
            case StatisticInfoType.color: d.color += value; break;
            case StatisticInfoType.done: d.done += value; break;
            case StatisticInfoType.quit: d.quit += value; break;
            case StatisticInfoType.cancel: d.cancel += value; break;
            case StatisticInfoType.share_total: d.share_total += value; break;
            case StatisticInfoType.save_total: d.save_total += value; break;
            case StatisticInfoType.wallpapaer_total: d.wallpapare_total += value; break;
            case StatisticInfoType.love_total: d.love_total += value; break;
            case StatisticInfoType.bonus: d.bonus += value; break;
            case StatisticInfoType.Eevent: d.Eevent += value; break;
            case StatisticInfoType.hint: d.hint += value; break;
            case StatisticInfoType.paint: d.paint += value; break;
            case StatisticInfoType.scale: d.scale += value; break;
            case StatisticInfoType.first_pic_id: if (d.first_pic_id == 0) d.first_pic_id = value; break;
            case StatisticInfoType.first_loading: if (d.first_loading == 0) d.first_loading = value; break;
            case StatisticInfoType.inter_total:
                d.inter_total += value;
                d.rv_inter_total += value;
                AdCountEvents("int_show_", d.inter_total, d.rv_inter_total);
                break;
            case StatisticInfoType.rv_total:
                d.rv_total += value;
                d.rv_inter_total += value;
                AdCountEvents("rv_show_", d.rv_total, d.rv_inter_total);
                break;
        }
        StoreData();
    }

    private static void AdCountEvents(string prefix, int n, int m)
    {
        if (n is >= 1 and <= 60) StatisticManager.SendAppsflyerStatistic(prefix + n.ToString(CultureInfo.InvariantCulture));
        if (m is >= 1 and <= 100) StatisticManager.SendAppsflyerStatistic("ad_show_" + m.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The first page a picture was entered from (kept when one is stored); saved with the next save.</summary>
    public void AddDataByStr(StatisticInfoType type, string str)
    {
        if (!isInit || type != StatisticInfoType.first_enter_page) return;
        if (string.IsNullOrEmpty(data.first_enter_page)) data.first_enter_page = str ?? "";
    }

    /// <summary>A picture loading time; saved with the next save.</summary>
    public void AddDataByFloat(StatisticInfoType type, float value)
    {
        if (!isInit || type != StatisticInfoType.loading_time) return;
        data.loading_time.Add(value);
    }

    /// <summary>A counter's value in the current record.</summary>
    public int GetCount(StatisticInfoType type) => type switch
    {
        StatisticInfoType.picRet => data.picRet.Count,
        StatisticInfoType.enter => data.enter,
        StatisticInfoType.color => data.color,
        StatisticInfoType.done => data.done,
        StatisticInfoType.quit => data.quit,
        StatisticInfoType.cancel => data.cancel,
        StatisticInfoType.inter_total => data.inter_total,
        StatisticInfoType.rv_total => data.rv_total,
        StatisticInfoType.share_total => data.share_total,
        StatisticInfoType.save_total => data.save_total,
        StatisticInfoType.wallpapaer_total => data.wallpapare_total,
        StatisticInfoType.love_total => data.love_total,
        StatisticInfoType.loading_time => data.loading_time.Count,
        StatisticInfoType.first_pic_id => data.first_pic_id,
        StatisticInfoType.first_loading => data.first_loading,
        StatisticInfoType.bonus => data.bonus,
        StatisticInfoType.Eevent => data.Eevent,
        StatisticInfoType.hint => data.hint,
        StatisticInfoType.paint => data.paint,
        StatisticInfoType.scale => data.scale,
        _ => 0,
    };

    /// <summary>The quit-unlock offer is switched on remotely and more than 2 hours passed since the last one.</summary>
    public bool IsQuitRvUnlock()
    {
        if (GameConfig.RV_Finish != 1) return false;
        return UtcNow() - AsUtc(data.lastQuitRvUnlockTime) > TimeSpan.FromHours(2);
    }

    public void SetQuitRvUnlockTime()
    {
        data.lastQuitRvUnlockTime = UtcNow();
        StoreData();
    }

    /// <summary>Writes the record, once start-up has loaded it.</summary>
    public void StoreData()
    {
        if (!isInit) return;
        try { Data.Records.DataManager.SaveGraph(FileName, data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[stats] saving the daily statistics failed: " + e.Message); }
    }

    private static StatisticInfoDay? Read()
    {
        try
        {
            var record = Data.Records.DataManager.LoadGraph<StatisticInfoDay>(FileName);
            if (record is null) return null;
            record.picRet ??= new List<int>();
            record.loading_time ??= new List<float>();
            record.first_enter_page ??= "";
            return record;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[stats] the daily statistics could not be read; starting a new record: " + e.Message);
            return null;
        }
    }

    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };
}
