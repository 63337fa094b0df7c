using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

public enum TaskType
{
    Daily = 0,
    Weekly = 1,
    Season = 2,
}

/// <summary>
/// The highest state each task reached in its period. For now it only records the period resets
/// it is asked for; the task panel gives it its lists.
/// </summary>
public sealed class TaskDataStore : Model<TaskDataStore>
{
    private readonly List<TaskType> _resets = new();

    /// <summary>The resets asked for so far, in order.</summary>
    public IReadOnlyList<TaskType> Resets => _resets;

    /// <summary>Raised after every reset.</summary>
    public event Action? syncDataEvent;

    /// <summary>Empties the list of the given period.</summary>
    public void OnResetTaskData(TaskType taskType)
    {
        _resets.Add(taskType);
        syncDataEvent?.Invoke();
    }
}
