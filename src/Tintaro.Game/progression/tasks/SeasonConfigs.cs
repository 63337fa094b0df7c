using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>What a task row counts; the row's <c>type</c> names one of these (case-sensitive). The value indexes the row's icons.</summary>
public enum DailyItemType
{
    fb = 0,
    finishpic = 1,
    share = 2,
    hint = 3,
    paint = 4,
    weeklyjigsawpiece = 5,
    diamondUnlockAlbum = 7,
}

/// <summary>What a reward line pays; the value indexes the reward icons.</summary>
public enum DailyProgressType
{
    hint = 0,
    paint = 1,
    key = 2,
    diamond = 3,
    palette = 4,
    pic = 5,
}

/// <summary>One daily task.</summary>
[Serializable]
public class SeasonDailyTaskConfigItem
{
    public int id;
    /// <summary>The task's analytics name.</summary>
    public string desc = "";
    /// <summary>Score added to today's score when the task is claimed.</summary>
    public int reward_score;
    public float reward_xp;
    /// <summary>A <see cref="DailyItemType"/> name.</summary>
    public string type = "";
    /// <summary>The target.</summary>
    public int count;
}

/// <summary>One milestone of today's score.</summary>
[Serializable]
public class SeasonDailyProgressConfigItem
{
    public int id;
    public int score;
    public string reward_item = "";
    public int item_count;
    public float reward_xp;
}

/// <summary>One season task with its free chest and its battle-pass chest.</summary>
[Serializable]
public class SeasonTaskConfigItem
{
    public int id;
    public string type = "";
    public int count;
    public string desc = "";
    public string reward_item = "";
    public int reward_count;
    public float reward_xp;
    public string purchased_item = "";
    public int purchased_count;
    public float purchased_xp;
}

/// <summary>Parsing shared by the two task tables.</summary>
internal static class TaskConfigText
{
    /// <summary>The table parsed from the text; a fresh, empty one for no text or text that does not parse (logged).</summary>
    public static T Parse<T>(string? text, string what) where T : class, new()
    {
        if (string.IsNullOrWhiteSpace(text)) return new T();
        try { return EngineJson.FromJson<T>(text) ?? new T(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"[tasks] {what} does not parse: {e.Message}");
            return new T();
        }
    }

    /// <summary>The task kind a row names, or none for a name outside <see cref="DailyItemType"/>.</summary>
    public static DailyItemType? Kind(string? name) =>
        !string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && Enum.TryParse<DailyItemType>(name, false, out var kind)
        && Enum.IsDefined(kind) ? kind : null;
}

/// <summary>The daily tasks and today's score milestones, read once from the built-in "gameConfig/dailyTask".</summary>
[Serializable]
public sealed class SeasonDailyConfig
{
    public const string AssetPath = "config/gameConfig/dailyTask.json";

    public List<SeasonDailyTaskConfigItem> task = new();
    public List<SeasonDailyProgressConfigItem> progress = new();

    private static SeasonDailyConfig? _instance;

    static SeasonDailyConfig() => FrameworkReset.Register(static () => _instance = null);

    public static SeasonDailyConfig Instance => _instance ??= Load(Resources.LoadText(AssetPath));

    /// <summary>Replaces the table (tests and the developer panel).</summary>
    public static void Use(SeasonDailyConfig? config) => _instance = config;

    public static SeasonDailyConfig Load(string? text)
    {
        var config = TaskConfigText.Parse<SeasonDailyConfig>(text, "gameConfig/dailyTask");
        config.task ??= new();
        config.progress ??= new();
        config.task.RemoveAll(r => r is null);
        config.progress.RemoveAll(r => r is null);
        if (config.task.Count == 0 && config.progress.Count == 0) Log.Warning("LoadAwardsConfig--Faild");
        return config;
    }
}

/// <summary>The season tasks, read once from the built-in "gameConfig/season".</summary>
[Serializable]
public sealed class SeasonTaskConfig
{
    public const string AssetPath = "config/gameConfig/season.json";

    public List<SeasonTaskConfigItem> season = new();

    private static SeasonTaskConfig? _instance;

    static SeasonTaskConfig() => FrameworkReset.Register(static () => _instance = null);

    public static SeasonTaskConfig Instance => _instance ??= Load(Resources.LoadText(AssetPath));

    /// <summary>Replaces the table (tests and the developer panel).</summary>
    public static void Use(SeasonTaskConfig? config) => _instance = config;

    public static SeasonTaskConfig Load(string? text)
    {
        var config = TaskConfigText.Parse<SeasonTaskConfig>(text, "gameConfig/season");
        config.season ??= new();
        config.season.RemoveAll(r => r is null);
        if (config.season.Count == 0) Log.Warning("LoadSeasonTaskConfig--Faild");
        return config;
    }

    /// <summary>The first season row with the id, or none.</summary>
    public static SeasonTaskConfigItem? GetSeasonTaskConfigById(int id) => Instance.season.Find(r => r.id == id);
}
