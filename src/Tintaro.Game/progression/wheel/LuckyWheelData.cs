using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.LuckyWheel;

/// <summary>The wheel's five sectors (<see cref="six"/> is never on the wheel).</summary>
public enum E_LuckyWheelAward
{
    one = 0, two = 1, three = 2, four = 3, five = 4, six = 5,
}

/// <summary>
/// The lucky wheel: a weighted draw over five sectors, each adding hints to the stock. Spins are free
/// (granted by achievements, carried over) or paid with a rewarded ad (refilled every local day). The two
/// counters are kept in "LuckyWheelData.json" and written on every change; the tables and switches come
/// from the start values and the remote configuration of the run.
/// </summary>
public sealed class LuckyWheelData : Model<LuckyWheelData>
{
    public const string FileName = "LuckyWheelData";

    /// <summary>The wheel is switched on (only remote configuration sets it).</summary>
    public bool IsWork;

    /// <summary>The cumulative upper bound of each sector in the draw.</summary>
    public Dictionary<E_LuckyWheelAward, float> wheelRate = new()
    {
        [E_LuckyWheelAward.one] = 0.6f, [E_LuckyWheelAward.two] = 0.75f, [E_LuckyWheelAward.three] = 0.8f,
        [E_LuckyWheelAward.four] = 0.9f, [E_LuckyWheelAward.five] = 1.0f,
    };

    /// <summary>Hints each sector gives.</summary>
    public Dictionary<E_LuckyWheelAward, int> hintAwards = new()
    {
        [E_LuckyWheelAward.one] = 1, [E_LuckyWheelAward.two] = 2, [E_LuckyWheelAward.three] = 3,
        [E_LuckyWheelAward.four] = 1, [E_LuckyWheelAward.five] = 1,
    };

    private int freeSpinCount;
    public int TotalFreeSpinCount = 1;
    private int dailySpinCount = 5;
    public float luckyWheelShowingTime = 5f;
    public float luckyWheelWaitTime = 30f;
    public int DailyTotalCount = 5;
    public E_LuckyWheelAward currentAward = E_LuckyWheelAward.one;

    /// <summary>While the record is being read back, setting the counters does not write the file.</summary>
    private bool _loading;

    /// <summary>Free spins left; setting it raises <see cref="LuckyWheelEvent.OnFreeCountChange"/> and writes the file.</summary>
    public int FreeSpinCount
    {
        get => freeSpinCount;
        set
        {
            freeSpinCount = value;
            LuckyWheelEvent.OnFreeCountChange.Invoke(value);
            if (!_loading) SaveData();
        }
    }

    /// <summary>Ad-paid spins left today; setting it raises <see cref="LuckyWheelEvent.OnDailyCountChange"/> and writes the file.</summary>
    public int DailySpinCount
    {
        get => dailySpinCount;
        set
        {
            dailySpinCount = value;
            LuckyWheelEvent.OnDailyCountChange.Invoke(value);
            if (!_loading) SaveData();
        }
    }

    /// <summary>The hints of the current sector (0 when it has no entry).</summary>
    public int GetHintAward() => hintAwards.TryGetValue(currentAward, out var n) ? n : 0;

    public void DecreaseFreeSpin(int times)
    {
        FreeSpinCount -= times;
        if (FreeSpinCount < 0) FreeSpinCount = 0;
    }

    public void DecreaseDailyCount(int times)
    {
        if (dailySpinCount > 0) DailySpinCount -= times;
    }

    public void ResetDailyCount() => DailySpinCount = DailyTotalCount;

    /// <summary>The setting that marks today's refill: today's local date in the stored date form.</summary>
    public static string TodayKey() => DateManager.FormatStoredDate(DateManager.GetTodayDate());

    /// <summary>"Fill_one_image_each_day" + today's date: 1 once a colour-by-number picture was entered today.</summary>
    public static string FilledTodayKey() => AppConst.FILL_FIRST_TIME_EACH_DAY + TodayKey();

    /// <summary>The first call of a local day refills the daily spins; free spins carry over.</summary>
    public void CheckTodaySpinTimes()
    {
        var key = TodayKey();
        if (Prefs.GetInt(key, 0) != 0) return;
        DailySpinCount = DailyTotalCount;
        Prefs.SetInt(key, 1);
        Prefs.Save();
    }

    /// <summary>The wheel is due today: switched on, daily spins left, and a picture was entered today.</summary>
    public bool IsShowToday()
    {
        CheckTodaySpinTimes();
        var filled = Prefs.GetInt(FilledTodayKey(), -1);
        return IsWork && dailySpinCount > 0 && filled == 1;
    }

    /// <summary>
    /// Remote rates by sector order from a comma-separated text. A part that is not a number keeps its
    /// sector's value; extra parts are ignored, missing ones keep the start values.
    /// </summary>
    public void UpdateRateData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var parts = data.Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            var key = (E_LuckyWheelAward)i;
            if (!wheelRate.ContainsKey(key)) continue;
            if (float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) wheelRate[key] = v;
            else Log.Warning($"[wheel] remote rate {i} is not a number: '{parts[i]}'");
        }
    }

    /// <summary>Remote hint amounts by sector order; a part that is not a whole number of at least 1 keeps its sector's value.</summary>
    public void UpdateAwardNumberData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var parts = data.Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            var key = (E_LuckyWheelAward)i;
            if (!hintAwards.ContainsKey(key)) continue;
            if (int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 1) hintAwards[key] = v;
            else Log.Warning($"[wheel] remote hint amount {i} is not a whole number of at least 1: '{parts[i]}'");
        }
    }

    /// <summary>The record as the file holds it: fields first in declaration order, then the two counters.</summary>
    public string ToJson()
    {
        var o = new JObject
        {
            ["IsWork"] = IsWork,
            ["wheelRate"] = new JObject(wheelRate.Select(p => new JProperty(p.Key.ToString(), p.Value))),
            ["hintAwards"] = new JObject(hintAwards.Select(p => new JProperty(p.Key.ToString(), p.Value))),
            ["TotalFreeSpinCount"] = TotalFreeSpinCount,
            ["luckyWheelShowingTime"] = luckyWheelShowingTime,
            ["luckyWheelWaitTime"] = luckyWheelWaitTime,
            ["DailyTotalCount"] = DailyTotalCount,
            ["currentAward"] = (int)currentAward,
            ["FreeSpinCount"] = freeSpinCount,
            ["DailySpinCount"] = dailySpinCount,
        };
        return o.ToString(Formatting.None);
    }

    /// <summary>Writes the file whole (atomically); a failed write is logged, the counters stay in memory.</summary>
    public void SaveData()
    {
        var file = DataManager.GetFile(FileName);
        if (file is null) return;
        try { DataManager.StoreFileWithJson(file, ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[wheel] LuckyWheelData.json was not written: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the two counters back from the file (raising their events). A missing file is created empty;
    /// empty or unreadable content, or counters that are not whole numbers of at least 0, change nothing.
    /// </summary>
    public void LoadDataFromDisk()
    {
        string? text;
        try { text = DataManager.OpenFile(DataManager.GetFile(FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[wheel] LuckyWheelData.json could not be read: " + e.Message);
            return;
        }
        if (DataManager.IsBlank(text)) return;
        int free, daily;
        try
        {
            var o = JObject.Parse(text!);
            if (o["FreeSpinCount"] is not { Type: JTokenType.Integer } f || o["DailySpinCount"] is not { Type: JTokenType.Integer } d) return;
            free = (int)f;
            daily = (int)d;
        }
        catch (Exception e) when (e is JsonException or OverflowException or InvalidCastException)
        {
            Log.Warning("[wheel] LuckyWheelData.json is damaged; the wheel keeps its start values: " + e.Message);
            return;
        }
        if (free < 0 || daily < 0) return;
        _loading = true;
        try
        {
            FreeSpinCount = free;
            DailySpinCount = daily;
        }
        finally { _loading = false; }
    }

    /// <summary>
    /// The draw: r uniform over 1..100000 (both included) / 100000; the sector with the smallest rate not
    /// below r, the later sector on equal rates; <see cref="E_LuckyWheelAward.one"/> when none qualifies.
    /// </summary>
    public E_LuckyWheelAward Draw(Random random) => DrawFor(random.Next(1, 100001) / 100000f);

    /// <summary>The sector the draw gives for the value r.</summary>
    public E_LuckyWheelAward DrawFor(float r)
    {
        var best = 1.0f;
        var result = E_LuckyWheelAward.one;
        foreach (var (key, rate) in wheelRate)
        {
            if (rate >= r && rate <= best)
            {
                best = rate;
                result = key;
            }
        }
        return result;
    }

    /// <summary>Grants the landed sector: a free spin is counted off first, else a daily one; the hints go to the stock.</summary>
    public void GrantAward()
    {
        if (freeSpinCount > 0) DecreaseFreeSpin(1);
        else if (dailySpinCount > 0) DailySpinCount = dailySpinCount - 1;
        var n = GetHintAward();
        HintTwiceModel.Instance.AddHintCount(n);
        Log.Info($"[wheel] landed on {currentAward}: +{n} hints, {freeSpinCount} free and {dailySpinCount} daily spins left");
        StatisticManager.SendTAPropGetEvent(TAPropGetType.LuckyWheel, TAPropType.Hint, n);
    }
}
