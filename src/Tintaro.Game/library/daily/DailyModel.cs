using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The daily pictures' model, installed from its built-in asset at start-up; the daily views grow on it.</summary>
public sealed class DailyModel
{
    private static DailyModel? _instance;

    static DailyModel() => FrameworkReset.Register(static () => _instance = null);

    /// <summary>The live copy; an empty one when start-up installed none.</summary>
    public static DailyModel Instance => _instance ??= new DailyModel();

    /// <summary>How many past days the daily page lists.</summary>
    public int daysShown = 30;

    /// <summary>Installs a run-time copy of the built-in asset as the live copy.</summary>
    public static DailyModel CreatFromDefault(DailyModel defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        _instance = new DailyModel { daysShown = defaultData.daysShown };
        return _instance;
    }
}
