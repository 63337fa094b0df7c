using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>One picture's finish count.</summary>
[Serializable]
public class RecommendTagData
{
    public int id;
    public int count;
}

/// <summary>The finish counts behind the day's recommendations ("RecommendData.json").</summary>
[Serializable]
public class RecommendData
{
    /// <summary>Seconds since 1970 of the UTC day start on which <see cref="runDatas"/> was last rolled over; 0 when new.</summary>
    public long lastDate;
    /// <summary>The counts of the last day played before today: the source of today's recommendations.</summary>
    public List<RecommendTagData> runDatas = new();
    /// <summary>Today's counts.</summary>
    public List<RecommendTagData> saveDatas = new();

    public RecommendData Copy() => new()
    {
        lastDate = lastDate,
        runDatas = CopyList(runDatas),
        saveDatas = CopyList(saveDatas),
    };

    internal static List<RecommendTagData> CopyList(List<RecommendTagData>? list)
    {
        var copy = new List<RecommendTagData>(list?.Count ?? 0);
        if (list is null) return copy;
        foreach (var e in list)
            if (e is not null) copy.Add(new RecommendTagData { id = e.id, count = e.count });
        return copy;
    }
}

/// <summary>
/// Counts the player's finishes per picture per UTC day and turns the most finished pictures of the last day
/// played into twelve recommendations for the discover feed.
/// </summary>
public sealed class RecommendModel
{
    /// <summary>The file's name (without ".json") in the persistent data folder.</summary>
    public const string RecommendData = "RecommendData";
    /// <summary>How many recommendations <see cref="items"/> holds.</summary>
    public const int ItemCount = 12;
    /// <summary>How many of the most finished pictures feed them.</summary>
    public const int SourceCount = 4;

    private static RecommendModel? _instance;

    public RecommendData data = new();
    private List<ResourcesItem>? _items;
    public bool isInit;

    static RecommendModel() => FrameworkReset.Register(static () => _instance = null);

    /// <summary>The live copy; made from an empty default when start-up did not make one.</summary>
    public static RecommendModel Instance => _instance ??= CreatFromDefault(new RecommendModel());

    /// <summary>Installs a copy of the default as the live copy (never written back to the default).</summary>
    public static RecommendModel CreatFromDefault(RecommendModel defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        _instance = new RecommendModel { data = (defaultData.data ?? new RecommendData()).Copy() };
        return _instance;
    }

    /// <summary>Seconds since 1970-01-01 of today's UTC day start.</summary>
    public static long GetNowDateTime()
    {
        var now = DateManager.Clock.UtcNow;
        return new DateTimeOffset(now.Date, TimeSpan.Zero).ToUnixTimeSeconds();
    }

    /// <summary>
    /// Reads the file (a missing file is created empty, unreadable text keeps the data held), then rolls the
    /// counts over on the first load of a new UTC day.
    /// </summary>
    public void LoadRecommendDataFromDisk()
    {
        var text = DataManager.OpenFile(DataManager.GetFile(RecommendData));
        if (!DataManager.IsBlank(text))
        {
            try
            {
                var read = JsonConvert.DeserializeObject<RecommendData>(text!);
                if (read is not null)
                {
                    read.runDatas = CopyList(read.runDatas);
                    read.saveDatas = CopyList(read.saveDatas);
                    data = read;
                }
            }
            catch (JsonException e)
            {
                Log.Warning("RecommendData.json unreadable: " + e.Message);
            }
        }
        isInit = true;
        var today = GetNowDateTime();
        if (data.lastDate < today)
        {
            data.lastDate = today;
            data.runDatas = CopyList(data.saveDatas);
            data.saveDatas = new List<RecommendTagData>();
            SaveEventData();
        }
    }

    private static List<RecommendTagData> CopyList(List<RecommendTagData>? list) =>
        global::Tintaro.Game.Library.RecommendData.CopyList(list);

    /// <summary>Counts one finish of the picture today and writes the file.</summary>
    public void AddSaveData(int id)
    {
        // A finish counted before start-up read the file would be overwritten by the read: read it first.
        if (!isInit) LoadRecommendDataFromDisk();
        foreach (var entry in data.saveDatas)
        {
            if (entry.id != id) continue;
            entry.count++;
            SaveEventData();
            return;
        }
        data.saveDatas.Add(new RecommendTagData { id = id, count = 1 });
        SaveEventData();
    }

    /// <summary>Writes the record as JSON, replacing the file; nothing before the file has been read.</summary>
    public void SaveEventData()
    {
        if (!isInit) return;
        var file = DataManager.GetFile(RecommendData)!;
        DataManager.StoreFileWithJson(file, JsonConvert.SerializeObject(data));
    }

    /// <summary>
    /// The day's twelve recommendations, computed once: from the four most finished pictures of the last day
    /// played (highest count first; equal counts keep their order), or random popular pictures without counts.
    /// </summary>
    public List<ResourcesItem> items
    {
        get
        {
            if (_items is { Count: > 0 }) return _items;
            List<int>? ids = null;
            if (data.runDatas.Count > 0)
            {
                var sorted = new List<RecommendTagData>(data.runDatas);
                // A stable sort: equal counts keep the order in which they were first counted.
                var ordered = sorted.Select((e, i) => (e, i)).OrderByDescending(p => p.e.count).ThenBy(p => p.i).ToList();
                ids = new List<int>(SourceCount);
                for (var i = 0; i < ordered.Count && i < SourceCount; i++) ids.Add(ordered[i].e.id);
            }
            _items = RecommendManager.RecommendPicById(ids, ItemCount) ?? new List<ResourcesItem>();
            return _items;
        }
    }
}
