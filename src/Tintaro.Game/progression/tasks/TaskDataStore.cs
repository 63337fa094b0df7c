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

    /// <summary>The task store's file ("TaskSaveData.json" in the data folder).</summary>
    public const string DataName = "TaskSaveData";

    /// <summary>Whether the stored file has been read in this run.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>The stored task states as read (none for a missing, empty or unreadable file); the task panel reads them.</summary>
    public string? StoredText { get; private set; }

    /// <summary>Reads the task store's file once at start-up.</summary>
    public void LoadDataFromDisk()
    {
        IsLoaded = true;
        try
        {
            var text = Data.Records.DataManager.OpenFile(Data.Records.DataManager.GetFile(DataName));
            StoredText = Data.Records.DataManager.IsBlank(text) ? null : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tintaro.Engine.Log.Warning("[tasks] reading " + DataName + ".json: " + e.Message);
        }
    }

    /// <summary>Empties the list of the given period.</summary>
    public void OnResetTaskData(TaskType taskType)
    {
        _resets.Add(taskType);
        syncDataEvent?.Invoke();
    }
}
