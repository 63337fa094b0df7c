using Newtonsoft.Json;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

public enum TaskType
{
    Daily = 0,
    Weekly = 1,
    Season = 2,
}

/// <summary>How far a task got in its period; states only rise.</summary>
public enum TaskState
{
    NoComplete = 1,
    Complete = 2,
    AlreadyFetchReward = 3,
}

/// <summary>One task's highest state.</summary>
[Serializable]
public class TaskItem
{
    public string task_id = "";
    public TaskState taskState;
}

/// <summary>The saved lists of the three periods.</summary>
[Serializable]
public class TaskSaveData
{
    public List<TaskItem> dailyTaskItems = new();
    public List<TaskItem> weeklyTaskItems = new();
    public List<TaskItem> seasonTaskItems = new();
}

/// <summary>
/// The highest state each daily task, weekly sign-in day and season task reached in its period, so that each
/// task event is reported once per task, state and period across runs. Kept in "TaskSaveData.json"; a burst of
/// changes is written once, <see cref="AsyncDataTime"/> ms after its first change, always through a temporary
/// file so that a kill mid-write leaves the previous store.
/// </summary>
public sealed class TaskDataStore : Model<TaskDataStore>
{
    public const string DataName = "TaskSaveData";

    /// <summary>The save delay and throttle window, in milliseconds.</summary>
    public static int AsyncDataTime = 300;

    public TaskSaveData taskSaveData = new();
    public readonly Dictionary<string, TaskItem> dailyTaskDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TaskItem> weeklyTaskDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TaskItem> seasonTaskDic = new(StringComparer.Ordinal);

    /// <summary>Raised on every change.</summary>
    public readonly Subject<Unit> syncDataEvent = new();

    private readonly CompositeDisposable disposables = new();
    private readonly List<TaskType> _resets = new();
    public bool isInit;

    /// <summary>The resets asked for so far this run, in order.</summary>
    public IReadOnlyList<TaskType> Resets => _resets;

    /// <summary>How many times the file was written this run.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Whether the stored file has been read in this run.</summary>
    public bool IsLoaded => isInit;

    /// <summary>Loads the store once per run: the file's record when it parses, else an empty store.</summary>
    public void LoadDataFromDisk()
    {
        if (isInit) return;
        isInit = true;
        taskSaveData = new TaskSaveData();
        string? text = null;
        try { text = DataManager.OpenFile(DataManager.GetFile(DataName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[tasks] reading " + DataName + ".json: " + e.Message); }
        if (!DataManager.IsBlank(text))
        {
            try
            {
                if (JsonConvert.DeserializeObject<TaskSaveData>(text!) is { } loaded) taskSaveData = loaded;
            }
            catch (JsonException e) { Log.Warning("[tasks] " + DataName + ".json does not parse, starting empty: " + e.Message); }
        }
        taskSaveData.dailyTaskItems = Clean(taskSaveData.dailyTaskItems);
        taskSaveData.weeklyTaskItems = Clean(taskSaveData.weeklyTaskItems);
        taskSaveData.seasonTaskItems = Clean(taskSaveData.seasonTaskItems);
        InitData();
    }

    /// <summary>Drops null rows and rows without an id; keeps the highest state of an id listed twice.</summary>
    private static List<TaskItem> Clean(List<TaskItem>? items)
    {
        var result = new List<TaskItem>();
        var seen = new Dictionary<string, TaskItem>(StringComparer.Ordinal);
        foreach (var item in items ?? new())
        {
            if (item?.task_id is not { Length: > 0 } id) continue;
            if (seen.TryGetValue(id, out var kept)) { if (item.taskState > kept.taskState) kept.taskState = item.taskState; continue; }
            seen[id] = item;
            result.Add(item);
        }
        return result;
    }

    /// <summary>Arms the throttled save and builds the indexes from the lists.</summary>
    public void InitData()
    {
        var window = TimeSpan.FromMilliseconds(AsyncDataTime);
        syncDataEvent
            .ThrottleFirst(window, EngineTime.Unscaled)
            .Delay(window, EngineTime.Unscaled)
            .Subscribe(this, static (_, self) => self.SaveData())
            .AddTo(disposables);
        Index(taskSaveData.dailyTaskItems, dailyTaskDic);
        Index(taskSaveData.weeklyTaskItems, weeklyTaskDic);
        Index(taskSaveData.seasonTaskItems, seasonTaskDic);
    }

    private static void Index(List<TaskItem> items, Dictionary<string, TaskItem> index)
    {
        index.Clear();
        foreach (var item in items) index[item.task_id] = item;
    }

    /// <summary>Empties the list of the period (loading the store first when needed).</summary>
    public void OnResetTaskData(TaskType taskType)
    {
        LoadDataFromDisk();
        _resets.Add(taskType);
        switch (taskType)
        {
            case TaskType.Daily: taskSaveData.dailyTaskItems = new(); dailyTaskDic.Clear(); break;
            case TaskType.Weekly: taskSaveData.weeklyTaskItems = new(); weeklyTaskDic.Clear(); break;
            case TaskType.Season: taskSaveData.seasonTaskItems = new(); seasonTaskDic.Clear(); break;
            default: return;
        }
        syncDataEvent.OnNext(Unit.Default);
    }

    /// <summary>Records the state when it is higher than the one stored; true when it was recorded.</summary>
    public bool OnTaskStateChange(TaskType taskType, string taskID, TaskState taskState) => taskType switch
    {
        TaskType.Daily => OnDailyTaskStateChange(taskID, taskState),
        TaskType.Weekly => OnWeeklyTaskStateChange(taskID, taskState),
        TaskType.Season => OnSeasonTaskStateChange(taskID, taskState),
        _ => true,
    };

    public bool OnDailyTaskStateChange(string taskID, TaskState taskState) => Change(taskSaveData.dailyTaskItems, dailyTaskDic, taskID, taskState);

    public bool OnWeeklyTaskStateChange(string taskID, TaskState taskState) => Change(taskSaveData.weeklyTaskItems, weeklyTaskDic, taskID, taskState);

    public bool OnSeasonTaskStateChange(string taskID, TaskState taskState) => Change(taskSaveData.seasonTaskItems, seasonTaskDic, taskID, taskState);

    private bool Change(List<TaskItem> list, Dictionary<string, TaskItem> index, string taskID, TaskState taskState)
    {
        taskID ??= "";
        if (index.TryGetValue(taskID, out var item))
        {
            if (item.taskState >= taskState) return false;
            item.taskState = taskState;
        }
        else
        {
            item = new TaskItem { task_id = taskID, taskState = taskState };
            list.Add(item);
            index[taskID] = item;
        }
        syncDataEvent.OnNext(Unit.Default);
        return true;
    }

    /// <summary>The share of this week's seven days recorded (1 when all seven are).</summary>
    public float GetWeeklyProgress() => weeklyTaskDic.Count / 7.0f;

    /// <summary>Writes the whole store (temporary file, then rename).</summary>
    public void SaveData()
    {
        var file = DataManager.GetFile(DataName)!;
        try
        {
            DataManager.StoreFileWithJson(file, JsonConvert.SerializeObject(taskSaveData));
            SaveCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[tasks] saving " + DataName + ".json failed: " + e.Message);
        }
    }
}
