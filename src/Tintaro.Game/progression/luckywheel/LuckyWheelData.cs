using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.LuckyWheel;

/// <summary>The lucky wheel's settings. The wheel screens use and save it; remote configuration tunes it.</summary>
public sealed partial class LuckyWheelData : Model<LuckyWheelData>
{
    /// <summary>Win rate of each award, in award order.</summary>
    public readonly List<float> rates = new() { 0.6f, 0.75f, 0.8f, 0.9f, 1f };
    /// <summary>Amount of each award, in award order.</summary>
    public readonly List<int> awardNumbers = new() { 1, 2, 3, 1, 1 };

    /// <summary>The wheel is on.</summary>
    public bool IsWork;
    public float luckyWheelShowingTime = 5f;
    public float luckyWheelWaitTime = 30f;
    public int DailyTotalCount = 5;
    public int TotalFreeSpinCount = 1;

    public const string SpinDayKey = "LUCKY_WHEEL_SPIN_DAY";
    public const string SpinsLeftKey = "LUCKY_WHEEL_SPINS_LEFT";
    public const string FilledTodayKey = "Fill_one_image_each_day";

    /// <summary>The setting that says a picture was finished on that local day ("Fill_one_image_each_day" + yyyyMMdd).</summary>
    public static string FilledTodayKeyFor(DateTime day) => FilledTodayKey + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Spins left today (refilled on the first call of a day).</summary>
    public int SpinsLeftToday
    {
        get
        {
            CheckTodaySpinTimes();
            return Prefs.GetInt(SpinsLeftKey, DailyTotalCount);
        }
    }

    /// <summary>Refills the day's spins once per local day.</summary>
    public void CheckTodaySpinTimes()
    {
        var today = DateManager.GetTodayDate().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (Prefs.GetString(SpinDayKey, "") == today) return;
        Prefs.SetString(SpinDayKey, today);
        Prefs.SetInt(SpinsLeftKey, DailyTotalCount);
        Prefs.Save();
    }

    /// <summary>The wheel is due today: switched on, spins left, and a picture was finished today.</summary>
    public bool IsShowToday()
    {
        var spins = SpinsLeftToday;
        return IsWork && spins > 0 && Prefs.GetInt(FilledTodayKeyFor(DateManager.GetTodayDate()), 0) == 1;
    }

    /// <summary>Sets the rates of awards 0, 1, 2... from a comma-separated list of numbers; an empty or malformed text changes nothing.</summary>
    public void UpdateRateData(string? text)
    {
        if (!TryParseList(text, rates.Count, out var values)) return;
        for (var i = 0; i < values.Count; i++) rates[i] = (float)values[i];
    }

    /// <summary>Sets the amounts of awards 0, 1, 2... the same way, as integers.</summary>
    public void UpdateAwardNumberData(string? text)
    {
        if (!TryParseList(text, awardNumbers.Count, out var values)) return;
        for (var i = 0; i < values.Count; i++) awardNumbers[i] = (int)values[i];
    }

    /// <summary>Whether the text is a non-empty list of numbers separated by ",".</summary>
    public static bool IsNumberList(string? text) => TryParseList(text, int.MaxValue, out _);

    private static bool TryParseList(string? text, int max, out List<double> values)
    {
        values = new List<double>();
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var part in text.Split(','))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return false;
            if (values.Count < max) values.Add(v);
        }
        return true;
    }
}
