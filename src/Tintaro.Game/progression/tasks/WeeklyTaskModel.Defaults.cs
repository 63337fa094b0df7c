namespace Tintaro.Game.Progression.Tasks;

public sealed partial class WeeklyTaskModel
{
    /// <summary>Installs a run-time copy of the built-in asset as the live model.</summary>
    public static WeeklyTaskModel CreatFromDefault(WeeklyTaskModel defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        return Install(new WeeklyTaskModel());
    }
}
