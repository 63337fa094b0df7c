using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Analytics;

/// <summary>Counters of the daily statistics record.</summary>
public enum StatisticInfoType
{
    quit = 5,
    cancel = 6,
    share_total = 9,
    save_total = 10,
    wallpapaer_total = 11,
    love_total = 12,
    hint = 19,
    paint = 20,
    scale = 21,
}

/// <summary>
/// The daily statistics. For now it keeps the counters in memory and the moment of the last completion
/// offer in the setting "QUIT_RV_UNLOCK_TIME" (UTC ticks).
/// </summary>
public sealed partial class StatisticInfoModel : PlainSingleton<StatisticInfoModel>
{
    public const string QuitRvUnlockTimeKey = "QUIT_RV_UNLOCK_TIME";

    private readonly Dictionary<StatisticInfoType, int> _counters = new();

    /// <summary>Now, in UTC; tests replace it.</summary>
    public Func<DateTime> UtcNow = static () => DateManager.Clock.UtcNow;

    public void AddDataByInt(StatisticInfoType type, int value) =>
        _counters[type] = GetCount(type) + value;

    public int GetCount(StatisticInfoType type) => _counters.TryGetValue(type, out var n) ? n : 0;

    /// <summary>The completion offer is switched on remotely and more than 2 hours passed since the last one.</summary>
    public bool IsQuitRvUnlock()
    {
        if (GameConfig.RV_Finish != 1) return false;
        var text = Prefs.GetString(QuitRvUnlockTimeKey, "");
        if (!long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var ticks))
            return true;
        return UtcNow() - new DateTime(ticks, DateTimeKind.Utc) > TimeSpan.FromHours(2);
    }

    public void SetQuitRvUnlockTime()
    {
        Prefs.SetString(QuitRvUnlockTimeKey, UtcNow().Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.Save();
    }
}
