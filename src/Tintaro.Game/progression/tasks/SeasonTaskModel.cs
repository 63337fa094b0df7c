using R3;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The key and diamond wallets (settings "KEY_COUNT" and "DIAMOND_COUNT"). The season counters and the
/// album-entry rules come with the task panel; for now albums always open.
/// </summary>
public sealed class SeasonTaskModel : Model<SeasonTaskModel>
{
    /// <summary>Raised with the new count whenever a wallet changes.</summary>
    public readonly Subject<int> keyChanged = new();
    public readonly Subject<int> diamondChanged = new();

    public int keyCount => Prefs.GetInt(AppConst.KEY_COUNT, 0);

    public int diamondCount => Prefs.GetInt(AppConst.DIAMOND_COUNT, 0);

    /// <summary>Adds to the keys (negative spends); never below 0.</summary>
    public void AddKeyCount(int delta)
    {
        var value = Math.Max(0, keyCount + delta);
        Prefs.SetInt(AppConst.KEY_COUNT, value);
        Prefs.Save();
        keyChanged.OnNext(value);
    }

    /// <summary>Adds to the diamonds (negative spends); never below 0.</summary>
    public void AddDiamondCount(int delta)
    {
        var value = Math.Max(0, diamondCount + delta);
        Prefs.SetInt(AppConst.DIAMOND_COUNT, value);
        Prefs.Save();
        diamondChanged.OnNext(value);
    }

    /// <summary>Asks whether an album may be opened; calls back at once (every album is open).</summary>
    public void IsCanEnterAlbumsView(int disConverId, string title, Action callback) => callback();
}

/// <summary>The day's tasks. Until the task panel comes, no finished task waits for its reward.</summary>
public sealed class SeasonDailyModel : Model<SeasonDailyModel>
{
    /// <summary>Tells the main menu whether a finished task waits for its reward (never, for now).</summary>
    public void OnValidTaskFinishNoGetReward() => EventManager.DailyTaskStata.Invoke(false);

    /// <summary>Today's shares (the share task's counter; kept in memory until the daily tasks come).</summary>
    public int todayShareCount;

    /// <summary>Adds to today's shares.</summary>
    public void AddShareCount(int n) => todayShareCount += n;
}
