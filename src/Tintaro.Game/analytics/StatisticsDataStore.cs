using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Analytics;

/// <summary>
/// The statistics record that travels with the catalogue: pictures already reported for their first
/// strokes or for being opened from the daily page, and the state of the new player's daily release
/// queue. A scrambled record file, loaded and held by the catalogue owner.
/// </summary>
[Serializable]
[RecordFileName(FileName)]
public class StatisticsDataStore
{
    /// <summary>The record's file name (without ".json"), kept from earlier builds.</summary>
    public const string FileName = "Lumiver.Models.StatisticsDataStore";

    public List<int> picColorThreeStrokeIDs = new();
    public List<int> picfromDailyPageIDs = new();
    /// <summary>For each release of the daily queue, the "All" list's length at that moment.</summary>
    public List<int> rookieQueueIndexs = new();
    /// <summary>How many daily slices have been released (never reset).</summary>
    public int todayRookieQueue;
    /// <summary>Picture ids released by the daily queue.</summary>
    public List<int> showedRookieQueueIds = new();
    /// <summary>Date ("yyyy-MM-dd") of the last release.</summary>
    public string rookieDate = "2019-12-04";

    public void AddPicColorThreeStrokeID(int id)
    {
        if (picColorThreeStrokeIDs.Contains(id)) return;
        picColorThreeStrokeIDs.Add(id);
        SaveToJSON();
    }

    public void AddPicfromDailyPageID(int id)
    {
        if (picfromDailyPageIDs.Contains(id)) return;
        picfromDailyPageIDs.Add(id);
        SaveToJSON();
    }

    public bool IsExistRookieQueueIndex(int id) => showedRookieQueueIds.Contains(id);

    /// <summary>The released ids as a set, for filtering whole lists.</summary>
    public HashSet<int> ReleasedRookieIdSet() => new(showedRookieQueueIds);

    /// <summary>Records one release of the daily queue and saves.</summary>
    public void AddRookieQueue(int index, IReadOnlyList<int> resourceIds, string date)
    {
        rookieQueueIndexs.Add(index);
        rookieDate = date;
        todayRookieQueue++;
        showedRookieQueueIds.AddRange(resourceIds);
        SaveToJSON();
    }

    public void SaveToJSON() => DataUtility<StatisticsDataStore>.SaveToJSON(this);
}
