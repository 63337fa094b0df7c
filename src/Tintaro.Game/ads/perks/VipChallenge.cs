using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Ads;

/// <summary>The VIP daily gift: 5 hints once a local day to a player with the daily-gift perk.</summary>
public sealed class VipDailyGiftModel : Model<VipDailyGiftModel>
{
    public const string VIP_DAILY_TIME = "VipDailyTime";
    public const int GiftHints = 5, WindowDiamonds = 20;

    /// <summary>Whole days from 1970-01-01 to the local date and time.</summary>
    public static int DayNumber(DateTime local) => (int)Math.Floor((local - new DateTime(1970, 1, 1)).TotalDays);

    /// <summary>Today's gift: the first call of a day adds 5 hints and answers true; later calls that day answer false.</summary>
    public bool IsCanGetGift()
    {
        var today = DayNumber(DateManager.GetCurrentLoginDate());
        if (Prefs.GetInt(VIP_DAILY_TIME, 0) >= today) return false;
        Prefs.SetInt(VIP_DAILY_TIME, today);
        Prefs.Save();
        HintTwiceModel.Instance.AddHintCount(GiftHints);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.VipDailyGift, TAPropType.Hint, GiftHints);
        return true;
    }

    /// <summary>The gift window's close: 20 diamonds each time.</summary>
    public static void GiveWindowDiamonds()
    {
        SeasonTaskModel.Instance.AddDiamodsCount(WindowDiamonds);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.VipDailyGift, TAPropType.Diamand, WindowDiamonds);
    }
}

/// <summary>
/// The VIP challenge's record ("VipPorterData.json", written on every change, atomically) and its date-keyed
/// settings: the state of each day ("Challenge Time: " + date), the reward days ("Unlock Time: " + date), the
/// running challenge's first day and length.
/// </summary>
public sealed class VipPorterData : Model<VipPorterData>
{
    public const string FileName = "VipPorterData";
    public const string ChallengeTimeKey = "Challenge Time: ", UnlockTimeKey = "Unlock Time: ";
    public const string StartChallengeDateKey = "Start Challenge date:", ChallengeDaysKey = "Challenge Days";

    public float TotalChallengeHours = 24;
    public int TotalUnlockNumber = 10;
    public int UnlockedNumberCache;
    public List<int> UnlockIds = new();
    public int TotalUnlockRewardTime = 24;
    public bool Accumulative;
    public bool IsChallenge = true;
    [JsonIgnore] public string CHALLENGE_UNLOCK_VIP = "ChallengeUnlockVip";
    public DateTime VipCheckStartTime;
    public DateTime UnlockStartTime;

    /// <summary>The date text of the keys: MM/dd/yyyy.</summary>
    public static string DateText(DateTime day) => day.ToString("MM'/'dd'/'yyyy", CultureInfo.InvariantCulture);

    public int GetChallengeState(DateTime day) => Prefs.GetInt(ChallengeTimeKey + DateText(day), 0);
    public void SetChallengeState(DateTime day, int state) => Prefs.SetInt(ChallengeTimeKey + DateText(day), state);
    public bool IsUnlocking(DateTime day) => Prefs.GetInt(UnlockTimeKey + DateText(day), 0) == 1;
    public void SetUnlockState(DateTime day, int state) => Prefs.SetInt(UnlockTimeKey + DateText(day), state);

    public DateTime GetStartChallengeDate() =>
        DateManager.TryReadStoredDate(Prefs.GetString(StartChallengeDateKey, ""), out var d) ? d.Date : DateManager.GetTodayDate();

    public int GetChallegeDays() => Prefs.GetInt(ChallengeDaysKey, 0);

    public void SetStartChallengeDate(DateTime day, int days)
    {
        Prefs.SetString(StartChallengeDateKey, DateManager.FormatStoredDate(day.Date));
        Prefs.SetInt(ChallengeDaysKey, days);
    }

    public bool IsUnlockVipByChallenge() => Prefs.GetInt(CHALLENGE_UNLOCK_VIP, 0) == 1;

    public void UnlockChallengeVip(bool unlock)
    {
        if (unlock) UnlockStartTime = DateManager.GetTodayDate();
        Prefs.SetInt(CHALLENGE_UNLOCK_VIP, unlock ? 1 : 0);
        Prefs.Save();
        SaveData();
    }

    /// <summary>A finished picture counts for the challenge once (while finished pictures are counted).</summary>
    public void AddUnlockImage(int imageId)
    {
        if (!IsChallenge || UnlockIds.Contains(imageId)) return;
        UnlockIds.Add(imageId);
        UnlockedNumberCache++;
        SaveData();
    }

    /// <summary>Writes the whole record (atomically); a failed write is logged.</summary>
    public void SaveData()
    {
        try { DataManager.SaveGraph(FileName, this); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[vip] the challenge record was not written: " + e.Message);
        }
    }

    /// <summary>Restores the pictures counted and the challenge's start; the rest comes from the remote settings. A damaged file is logged and ignored.</summary>
    public void LoadDataFromDisk()
    {
        var stored = DataManager.LoadGraph<VipPorterData>(FileName);
        if (stored is null) return;
        UnlockIds = stored.UnlockIds?.Distinct().ToList() ?? new List<int>();
        UnlockedNumberCache = Math.Max(0, stored.UnlockedNumberCache);
        VipCheckStartTime = stored.VipCheckStartTime;
    }
}

/// <summary>
/// The VIP challenge's driver: starts a challenge on a day no challenge covers, checks once a second
/// whether it was reached (the next days become reward days) or timed out, and ends reward days.
/// </summary>
public sealed class VipPorter : ComponentSingleton<VipPorter>
{
    public bool IsWork = true;
    public bool IsUnlocking;
    public bool IsChallenging;
    private float _nextCheck;

    private static VipPorterData Data => VipPorterData.Instance;

    /// <summary>Copies the remote challenge settings into the record.</summary>
    public void GrantWork()
    {
        var s = Configs.HasInstance && Configs.Instance is { } c ? c.data.vipUnlockSetting : new VipUnlockSetting();
        var d = Data;
        d.TotalUnlockNumber = s.UnlockPicCount;
        d.TotalUnlockRewardTime = s.UnlockHours;
        d.TotalChallengeHours = s.ChallengeHours;
        d.Accumulative = s.Accumulative;
        d.IsChallenge = s.CanVipUnlock;
        d.SaveData();
    }

    private int Days => (int)Data.TotalChallengeHours / 24;

    /// <summary>Starts a challenge on a day none covers, then reads today's reward state.</summary>
    public void SwitchConditionDoor(bool isWork)
    {
        IsWork = isWork;
        if (!isWork) return;
        var d = Data;
        var today = DateManager.GetTodayDate();
        var s = d.GetChallengeState(today);
        if (s == 0)
        {
            d.VipCheckStartTime = today;
            var h = (int)d.TotalChallengeHours;
            var n = h / 24;
            d.SetStartChallengeDate(today, n);
            if (h > 23)
                for (var i = 0; i < n; i++) d.SetChallengeState(today.AddDays(i), 1);
            d.UnlockedNumberCache = 0;
            d.UnlockIds.Clear();
        }
        IsChallenging = s != 2;
        IsUnlocking = d.IsUnlocking(today);
        if (IsUnlocking) VipStatisticPorter.Instance.SendStatistic();
        else d.SetUnlockState(today.AddDays(-1), 2);
        d.UnlockChallengeVip(IsUnlocking);
        Prefs.Save();
    }

    protected override void Update()
    {
        VipStatisticPorter.Instance.AddPlayingTime(Time.UnscaledDeltaTime);
        _nextCheck -= Time.DeltaTime;
        if (_nextCheck > 0f) return;
        _nextCheck = 1f;
        Check();
    }

    /// <summary>One check of the loop: a reward that ran out ends; a running challenge is reached or times out.</summary>
    public void Check()
    {
        if (!IsWork) return;
        var d = Data;
        var now = DateManager.GetCurrentLoginDate();
        var today = now.Date;
        if (IsUnlocking && (now - d.UnlockStartTime).TotalHours > d.TotalUnlockRewardTime)
        {
            d.UnlockChallengeVip(false);
            for (var i = 1; i <= Days; i++) d.SetUnlockState(today.AddDays(-i), 0);
            IsUnlocking = false;
            Prefs.Save();
        }
        if (!IsChallenging) return;
        var start = d.GetStartChallengeDate();
        var length = d.GetChallegeDays();
        if ((now - d.VipCheckStartTime).TotalHours > d.TotalChallengeHours)
        {
            for (var i = 0; i < length; i++) d.SetChallengeState(start.AddDays(i), 3);
            IsChallenging = false;
            Log.Info("[vip] the challenge timed out");
        }
        else if (d.UnlockedNumberCache >= d.TotalUnlockNumber)
        {
            if (!d.Accumulative)
                for (var i = 0; i < length; i++) d.SetChallengeState(start.AddDays(i), 2);
            for (var i = 1; i <= Days; i++) d.SetUnlockState(today.AddDays(i), 1);
            IsChallenging = false;
            Log.Info("[vip] the challenge was reached");
        }
        else return;
        Prefs.Save();
    }

    public void SwitchVipState(bool unlock) => Data.UnlockChallengeVip(unlock);

    /// <summary>The VIP badge; no screen of the game opens it yet, so it only logs.</summary>
    public static void OpenVipIntroNotice() => Log.Info("[vip] the VIP badge is not shown");

    public static void CloseVipIntroNotice() => PopUpWindowManager.Instance?.CloseWindow((E_popWindowType)6);
}

/// <summary>The day's ad and play-time counters behind the VIP statistics ("VipStatistic data.json").</summary>
public sealed class VipAdsData
{
    public int rvTimes;
    public int interTimes;
    public float playingTime;
}

/// <summary>Counts interstitials, rewarded ads and playing time of the day; the counters are reset once a day by the VIP challenge's check.</summary>
public sealed class VipStatisticPorter : Model<VipStatisticPorter>
{
    public const string VIP_DATA_NAME = "VipStatistic data";
    public VipAdsData data = new();

    /// <summary>An interstitial was shown.</summary>
    public static void RecordInter() => Instance.data.interTimes++;

    /// <summary>Adds a frame's playing time.</summary>
    public void AddPlayingTime(float seconds) => data.playingTime += seconds;

    /// <summary>Resets the day's counters once a day.</summary>
    public void SendStatistic()
    {
        var key = DateManager.FormatStoredDate(DateManager.GetTodayDate()) + " vip statistic";
        if (Prefs.GetInt(key, 0) == 1) return;
        Prefs.SetInt(key, 1);
        data = new VipAdsData();
    }

    public void LoadFromDisk()
    {
        if (DataManager.LoadGraph<VipAdsData>(VIP_DATA_NAME) is { } stored) data = stored;
    }

    public void SaveData()
    {
        try { DataManager.SaveGraph(VIP_DATA_NAME, data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[vip] the VIP statistics were not written: " + e.Message);
        }
    }
}
