using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>One event of the Event tab.</summary>
public sealed class EventPageListItem
{
    public int id { get; set; }
    public string? preview { get; set; }
    public string? title { get; set; }
    public string? content { get; set; }
    public string? address { get; set; }
    /// <summary>Not opened yet; decided here, never taken from the server.</summary>
    public bool isNew { get; set; }
}

/// <summary>The event list as the server sends it and as the file keeps it.</summary>
public sealed class EventPageRecord
{
    public bool IsWork { get; set; } = true;
    public int total { get; set; } = -1;
    public List<EventPageListItem>? data { get; set; }
}

/// <summary>
/// The events of the Event tab: fetched from the content server, kept in "EVNETPAGE_DATA.json" with the
/// events' new marks, which survive a fetch for the events the file already knows.
/// </summary>
public sealed class EventPageModel : Model<EventPageModel>
{
    public const string EVNETPAGE_DATA = "EVNETPAGE_DATA";
    public const string DownloadTimeKey = "EVENTPAGE_DOWNLOADTIME";
    public const string VersionKey = "EVENTPAGE_VERSIOIN";

    public bool IsWork = true;
    public int total = -1;
    public List<EventPageListItem> data = new();
    private bool IsHaveUpdate;
    private bool isInit;

    /// <summary>The list was read from the file in this run.</summary>
    public bool IsInit => isInit;

    public static string Url => AppConst.OFFICE_URL + "/tintaro/resource/event";

    /// <summary>Today's UTC date as the download setting writes it.</summary>
    public static string TodayText() => DateManager.Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Fetches the list (signed GET). The task fails when the request or its answer fails; nothing changes then.</summary>
    public async Task GetEventPageData()
    {
        string text;
        try
        {
            text = await NetWorkManager.RequestFileAsync(Url, null, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[events] fetch failed: " + e.Message);
            throw;
        }
        if (!TakeResponse(text)) throw new InvalidDataException("the event answer holds no event list");
    }

    /// <summary>Takes a fetched answer: new marks kept from the file, the list saved. False (nothing changed) for an unreadable answer.</summary>
    public bool TakeResponse(string? text)
    {
        var fresh = Read(text);
        if (fresh?.data is null) return false;
        var stored = ReadFile();
        foreach (var e in fresh.data)
        {
            if (e is null) continue;
            var known = stored?.data?.FirstOrDefault(s => s is not null && s.id == e.id);
            e.isNew = stored?.data is null || known is null || known.isNew;
        }
        data = fresh.data.Where(e => e is not null).ToList();
        EventManager.OnUpdateEventRed.Invoke();
        IsHaveUpdate = true;
        Prefs.SetString(DownloadTimeKey, TodayText());
        Prefs.SetInt(VersionKey, Model<VersionModel>.Instance.eventVersion);
        Save();
        return true;
    }

    /// <summary>Fetches again when the content version names another event version, unless this run saved a fetch already.</summary>
    public void UpadteEventPageDataByVersion()
    {
        if (IsHaveUpdate) return;
        if (Prefs.GetInt(VersionKey, -1) == Model<VersionModel>.Instance.eventVersion) return;
        _ = FetchIgnoringErrors();
    }

    private async Task FetchIgnoringErrors()
    {
        try { await GetEventPageData(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Debug("[events] " + e.Message); }
    }

    /// <summary>Reads the list of the file (a damaged or empty file changes nothing).</summary>
    public void LoadEventPageDataFromDisk()
    {
        var stored = ReadFile();
        if (stored?.data is not null)
        {
            data = stored.data.Where(e => e is not null).ToList();
            EventManager.OnUpdateEventRed.Invoke();
        }
        isInit = true;
    }

    /// <summary>
    /// Sets one event's new mark and keeps it in the file, also when this run's list came from a fetch (left
    /// out of the file, the mark would come back as new at the next fetch).
    /// </summary>
    public void UpdateItemNewState(int id, bool isNew)
    {
        var item = data.FirstOrDefault(e => e.id == id);
        if (item is null)
        {
            Log.Warning("[events] no event " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        item.isNew = isNew;
        EventManager.OnUpdateEventRed.Invoke();
        if (IsWork) Save();
    }

    /// <summary>Events not opened yet.</summary>
    public int NewCount => data.Count(e => e.isNew);

    private void Save()
    {
        var file = DataManager.GetFile(EVNETPAGE_DATA);
        if (file is null) return;
        try
        {
            DataManager.StoreFileWithJson(file, JsonGraph.Serialize(new EventPageRecord { data = data }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[events] could not save the event list: " + e.Message);
        }
    }

    private static EventPageRecord? ReadFile()
    {
        try
        {
            return Read(DataManager.OpenFile(DataManager.GetFile(EVNETPAGE_DATA)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[events] could not read the event list: " + e.Message);
            return null;
        }
    }

    private static EventPageRecord? Read(string? text)
    {
        if (DataManager.IsBlank(text)) return null;
        return JsonGraph.TryDeserialize<EventPageRecord>(text, out var record, out _) ? record : null;
    }
}

/// <summary>
/// Brings the event list in at start-up: from the file when it was fetched on this UTC day already, else
/// from the server. The wait for a fetched list ends when it fails or after <see cref="TimeOutSeconds"/>.
/// </summary>
public sealed class PreloadCtr : ComponentSingleton<PreloadCtr>
{
    public const float TimeOutSeconds = 15f;

    /// <summary>The event list is in the model for this run.</summary>
    public bool isEventPageDataLoaded;

    /// <summary>The running preload (tests wait on it).</summary>
    public Task? Running { get; private set; }

    public void PreloadEventPageModel()
    {
        isEventPageDataLoaded = false;
        var model = EventPageModel.Instance;
        if (Prefs.GetString(EventPageModel.DownloadTimeKey, "") == EventPageModel.TodayText())
        {
            model.LoadEventPageDataFromDisk();
            isEventPageDataLoaded = true;
            Running = Task.CompletedTask;
            return;
        }
        Running = Download(model);
    }

    private async Task Download(EventPageModel model)
    {
        var fetch = model.GetEventPageData();
        var started = Time.RealtimeSinceStartup;
        while (!fetch.IsCompleted && Time.RealtimeSinceStartup - started < TimeOutSeconds)
        {
            if (IsDestroyed) return;
            await Tintaro.Engine.Tasks.FrameTask.NextFrame();
        }
        if (fetch.IsFaulted) _ = fetch.Exception; // observed: the fetch logged its failure
        if (!fetch.IsCompleted) Log.Warning("[events] the event list did not arrive in time");
        else if (model.data.Count > 0) isEventPageDataLoaded = true;
    }
}
