using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Level;

/// <summary>One row of the level table: the row with id L + 1 belongs to level L.</summary>
[Serializable]
public class LevelConfigItem
{
    public int id;
    /// <summary>Experience needed to rise from level id - 1 to level id.</summary>
    public int count;
    /// <summary>The message shown when the player has just reached level id - 1.</summary>
    public string msg = "";
    /// <summary>Who said it; shown after the message.</summary>
    public string author = "";
}

/// <summary>The level table, read once from the built-in "gameConfig/level".</summary>
[Serializable]
public sealed class LevelConfig
{
    public const string AssetPath = "config/gameConfig/level.json";

    public List<LevelConfigItem> Level = new();

    private static LevelConfig? _instance;

    static LevelConfig() => FrameworkReset.Register(static () => _instance = null);

    public static LevelConfig Instance => _instance ??= Load(Resources.LoadText(AssetPath));

    /// <summary>Replaces the table (tests and the developer panel).</summary>
    public static void Use(LevelConfig? config) => _instance = config;

    /// <summary>The table parsed from the text; an empty one (logged) for no text or text that does not parse.</summary>
    public static LevelConfig Load(string? text)
    {
        LevelConfig? config = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            try { config = EngineJson.FromJson<LevelConfig>(text); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Warning("[level] gameConfig/level does not parse: " + e.Message); }
        }
        if (config is null)
        {
            Log.Warning("LoadAwardsConfig--Faild");
            return new LevelConfig();
        }
        config.Level ??= new();
        config.Level.RemoveAll(r => r is null);
        foreach (var row in config.Level)
        {
            row.msg ??= "";
            row.author ??= "";
        }
        return config;
    }

    /// <summary>The row for the level: the first row whose id is the level plus one, or none.</summary>
    public static LevelConfigItem? GetLevelConfigItemById(int id)
    {
        foreach (var row in Instance.Level)
            if (row.id == id + 1) return row;
        return null;
    }

    /// <summary>
    /// Experience a reward grants at a level: the ceiling of <paramref name="factor"/> times the level row's
    /// <c>count</c>, times <paramref name="scale"/> (0.01 for rewards given as a percentage). Nothing without
    /// a row (the top of the table), for a factor of 0 or less, or for a factor that is not a number.
    /// </summary>
    public static int RewardExperience(float factor, int level, double scale = 1.0)
    {
        var row = GetLevelConfigItemById(level);
        if (row is null || !(factor > 0) || float.IsInfinity(factor) || row.count <= 0) return 0;
        // In decimal, from the factor as written (0.2, not the float a shade above it), so no rounding noise adds a point.
        var exact = (decimal)Math.Min(factor, 1e9f) * row.count * (decimal)scale;
        var points = decimal.Ceiling(exact);
        return points >= int.MaxValue ? int.MaxValue : (int)points;
    }
}
