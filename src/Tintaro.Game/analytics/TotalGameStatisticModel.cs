using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Analytics;

/// <summary>The lasting statistics of the installation ("TotalGameStatisticData.json").</summary>
public sealed class TotalGameStatisticItems
{
    /// <summary>The albums the player follows.</summary>
    public List<int> albumSubscrib = new();
}

/// <summary>The lasting statistics: loaded once at start-up, written on every change.</summary>
public sealed class TotalGameStatisticModel : Model<TotalGameStatisticModel>
{
    public const string FileName = "TotalGameStatisticData";

    public TotalGameStatisticItems Datas { get; private set; } = new();

    /// <summary>Reads the file; a missing, empty or unreadable file leaves a fresh record.</summary>
    public void LoadDataFromDisk()
    {
        try
        {
            var text = DataManager.OpenFile(DataManager.GetFile(FileName));
            if (DataManager.IsBlank(text)) return;
            Datas = JsonConvert.DeserializeObject<TotalGameStatisticItems>(text!) ?? new TotalGameStatisticItems();
            Datas.albumSubscrib ??= new List<int>();
        }
        catch (JsonException e) { Log.Warning("[statistics] " + FileName + ".json does not read: " + e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[statistics] reading " + FileName + ".json: " + e.Message); }
    }

    /// <summary>Follows an album (once) and saves.</summary>
    public void SubscribAlbum(int id)
    {
        if (Datas.albumSubscrib.Contains(id)) return;
        Datas.albumSubscrib.Add(id);
        Save();
    }

    /// <summary>Stops following an album; nothing is written for an album not followed.</summary>
    public void UnSubscribeAlbum(int id)
    {
        if (Datas.albumSubscrib.Remove(id)) Save();
    }

    private void Save()
    {
        try { DataManager.StoreFileWithJson(DataManager.GetFile(FileName)!, JsonConvert.SerializeObject(Datas)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[statistics] writing " + FileName + ".json: " + e.Message); }
    }
}
