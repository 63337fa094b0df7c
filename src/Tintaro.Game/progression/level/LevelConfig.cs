using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Level;

/// <summary>One row of the level table.</summary>
[Serializable]
public class LevelConfigItem
{
    public int id;
    /// <summary>Experience the level needs before the next.</summary>
    public int count;
    public string msg = "";
    public string author = "";
}

/// <summary>The level table. The progression screens load its rows; the progress summary reads them.</summary>
public sealed class LevelConfig : Model<LevelConfig>
{
    public List<LevelConfigItem> Level = new();

    /// <summary>The row of the table whose id equals the level, or none.</summary>
    public static LevelConfigItem? GetLevelConfigItemById(int id)
    {
        foreach (var row in Instance.Level)
            if (row.id == id) return row;
        return null;
    }
}
