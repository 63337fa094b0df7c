using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Awards;

/// <summary>What a daily chest gives.</summary>
public enum DailyTaskType { hint = 1, paint = 2, ad = 3, vip = 4 }

/// <summary>The columns of a day row.</summary>
public enum DailyItemConfigType { finishCount = 0, item = 1, rewardCount = 2, rvRewardCount = 3 }

/// <summary>One day's three chests: thresholds, kinds and amounts, each three integers joined by "_".</summary>
[Serializable]
public class DayilyTask
{
    public int day;
    public string finshCount = "";
    public string item = "";
    public string rewardCount = "";
    public string rvRewardCount = "";

    public DayilyTask() { }

    public DayilyTask(int day, string finshCount, string item, string rewardCount, string rvRewardCount)
    {
        this.day = day;
        this.finshCount = finshCount;
        this.item = item;
        this.rewardCount = rewardCount;
        this.rvRewardCount = rvRewardCount;
    }

    public string Column(DailyItemConfigType column) => column switch
    {
        DailyItemConfigType.finishCount => finshCount,
        DailyItemConfigType.item => item,
        DailyItemConfigType.rewardCount => rewardCount,
        _ => rvRewardCount,
    };
}

[Serializable]
public class DayilyTaskList
{
    public List<DayilyTask> m_dailyTask = new();
}

/// <summary>
/// The table of daily chests in use: the remote one ("DAILY_TASK_CONFIG") when it is whole and valid, else the
/// built-in four days. From the fourth day on, the last day's row applies.
/// </summary>
public static class DailyTaskConfigHelper
{
    public static bool isLoadFromNet = true;
    public static DayilyTaskList currentDayilyTaskList = InitDefaultConfig();

    static DailyTaskConfigHelper() => FrameworkReset.Register(static () =>
    {
        isLoadFromNet = true;
        currentDayilyTaskList = InitDefaultConfig();
    });

    /// <summary>A new copy of the built-in table.</summary>
    public static DayilyTaskList InitDefaultConfig() => new()
    {
        m_dailyTask =
        {
            new DayilyTask(0, "5_10_20", "1_2_4", "5_10_6", "7_12_8"),
            new DayilyTask(1, "6_12_24", "2_1_3", "6_12_8", "8_14_10"),
            new DayilyTask(2, "7_14_28", "1_2_4", "7_14_10", "9_16_12"),
            new DayilyTask(3, "8_16_32", "2_1_3", "8_16_12", "10_18_14"),
        },
    };

    /// <summary>Chooses the table in use and returns a copy of the built-in one.</summary>
    public static DayilyTaskList GetDailyTaskConfig()
    {
        var text = Prefs.GetString(AppConst.DAILY_TASK_CONFIG, "");
        currentDayilyTaskList = isLoadFromNet && !string.IsNullOrWhiteSpace(text) ? CheckData(text) : InitDefaultConfig();
        return InitDefaultConfig();
    }

    /// <summary>
    /// The remote table when it parses and holds, for each day 0 to 3, a row of three whole numbers (kinds 1 to 4)
    /// in every column; otherwise the built-in table.
    /// </summary>
    public static DayilyTaskList CheckData(string text)
    {
        try
        {
            var list = EngineJson.FromJson<DayilyTaskList>(text);
            if (list?.m_dailyTask is not { Count: > 0 } rows) throw new FormatException("no rows");
            for (var d = 0; d <= 3; d++)
            {
                var row = rows.FirstOrDefault(r => r is not null && r.day == d) ?? throw new FormatException("no row for day " + d);
                foreach (DailyItemConfigType c in Enum.GetValues<DailyItemConfigType>())
                {
                    var values = PhraseData(row.Column(c));
                    if (values.Count != 3) throw new FormatException($"day {d}: {c} has {values.Count} entries");
                    if (c == DailyItemConfigType.item && values.Any(v => v is < 1 or > 4)) throw new FormatException($"day {d}: unknown reward kind");
                    if (values.Any(v => v < 0)) throw new FormatException($"day {d}: a negative number");
                }
                if (!Ascending(PhraseData(row.finshCount))) throw new FormatException($"day {d}: thresholds not rising");
            }
            return list;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[daily] the remote chest table is not usable, the built-in one is used: " + e.Message);
            return InitDefaultConfig();
        }
    }

    private static bool Ascending(List<int> f) => f.Count == 3 && f[0] > 0 && f[0] < f[1] && f[1] < f[2];

    /// <summary>The integers of a "_"-joined text.</summary>
    /// <exception cref="FormatException">A part is not an integer.</exception>
    public static List<int> PhraseData(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var part in text.Split('_'))
            list.Add(int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture));
        return list;
    }

    /// <summary>One column of the row of <paramref name="currentDay"/> (the last row from day 3 on).</summary>
    public static List<int> GetDailyItemConfig(int currentDay, DailyItemConfigType column)
    {
        var day = Math.Clamp(currentDay, 0, 3);
        var row = currentDayilyTaskList.m_dailyTask.FirstOrDefault(r => r.day == day)
                  ?? InitDefaultConfig().m_dailyTask[day];
        try { return PhraseData(row.Column(column)); }
        catch (FormatException) { return PhraseData(InitDefaultConfig().m_dailyTask[day].Column(column)); }
    }
}

/// <summary>The arithmetic of the chest bar.</summary>
public static class DailyChestRules
{
    public const float First = 0.295f, Second = 0.647f;

    /// <summary>
    /// The slider's value for <paramref name="count"/> pictures finished today with thresholds f0 &lt; f1 &lt; f2:
    /// the chests sit at 0.295, 0.647 and 1, and the bar fills linearly between them.
    /// </summary>
    public static float SliderValue(IReadOnlyList<int> f, int count)
    {
        if (f.Count < 3) return 0f;
        float c = count, f0 = f[0], f1 = f[1], f2 = f[2];
        if (c <= f0) return f0 <= 0 ? First : First / f0 * c;
        if (c <= f1) return count == f[1] ? Second : 0.354f / (f1 - f0) * (c - f0) + First;
        // The last stretch as drawn (0.647 + 0.359) would pass the end of the bar; it stops at 1.
        if (c <= f2) return MathF.Min(1f, 0.359f / (f2 - f1) * (c - f1) + Second);
        return 1f;
    }

    /// <summary>
    /// A chest as it is offered: an hours chest (no ads or VIP) seen by a player who already has VIP or no ads
    /// becomes, once claimable, a bucket chest of its threshold in buckets (two more after an ad).
    /// </summary>
    public static (DailyTaskType type, int count, int rvCount) Offer(DailyTaskType type, int count, int rvCount, int threshold,
        bool claimable, bool vipOrNoAds)
    {
        if (claimable && type is DailyTaskType.ad or DailyTaskType.vip && vipOrNoAds)
            return (DailyTaskType.paint, threshold, threshold + 2);
        return (type, count, rvCount);
    }

    /// <summary>Whether a chest can be claimed: not claimed today, and today's count has reached its threshold.</summary>
    public static bool Claimable(bool claimedToday, int finishedToday, int threshold) => !claimedToday && finishedToday >= threshold;

    /// <summary>The amount's label: hours for the no-ads and VIP kinds.</summary>
    public static string CountText(DailyTaskType type, int n) =>
        n.ToString(CultureInfo.InvariantCulture) + (type is DailyTaskType.ad or DailyTaskType.vip ? "h" : "");
}
