using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Analytics;

/// <summary>Why an item was received (its name is sent).</summary>
public enum TAPropGetType
{
    DailyTask = 0,
    Ad = 2,
    LuckyWheel = 3,
    VipDailyGift = 4,
    QuitGame = 5,
    Update = 6,
    Season = 7,
}

/// <summary>Which item (its name is sent).</summary>
public enum TAPropType
{
    Hint = 0,
    Bucket = 1,
    Diamand = 2,
    Key = 3,
}

// The login statistics' and the update reward's reports.
public static partial class StatisticManager
{
    /// <summary>The custom dimensions set in this run (number → text).</summary>
    public static IReadOnlyDictionary<int, string> CustomDimensionsSet => CustomDimensions;

    /// <summary>A custom dimension of the design-event channel; kept for this run, nothing leaves the device.</summary>
    public static void SetCustomDimension(int lv, string demoension)
    {
        CustomDimensions[lv] = demoension;
        Log.Debug($"[stat] custom dimension {lv.ToString(CultureInfo.InvariantCulture)} = {demoension}");
    }

    /// <summary>AF "af_day1_login": the player came back the day after the first.</summary>
    public static void SecondDayOpenGame() => SendAppsflyerStatistic("af_day1_login", new Dictionary<string, string> { ["a"] = "b" });

    /// <summary>TA "item_get": why, which item, how many, and the balance after the change (the last argument is not used).</summary>
    public static void SendTAPropGetEvent(TAPropGetType changeType, TAPropType propType, int getNum, int totalNum)
    {
        var item = propType.ToString();
        Record("thinkingdata", "item_get", new Dictionary<string, string>
        {
            ["get_reaon"] = changeType.ToString(),
            ["item_id"] = item,
            ["item_name"] = item,
            ["get_num"] = getNum.ToString(CultureInfo.InvariantCulture),
            ["after_num"] = Balance(propType).ToString(CultureInfo.InvariantCulture),
        });
    }

    private static int Balance(TAPropType propType) => propType switch
    {
        TAPropType.Diamand => SeasonTaskModel.Instance.diamondCount.Value,
        TAPropType.Key => SeasonTaskModel.Instance.keyCount.Value,
        TAPropType.Bucket => Prefs.GetInt("PaintBucketFreeCount", 0),
        _ => 0,
    };

    private static Dictionary<int, string> CustomDimensions => DimensionStore.Values;

    private static class DimensionStore
    {
        internal static readonly Dictionary<int, string> Values = new();

        static DimensionStore() => Framework.FrameworkReset.Register(Values.Clear);
    }
}
