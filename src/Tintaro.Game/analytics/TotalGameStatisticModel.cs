using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Analytics;

/// <summary>The lasting statistics: the albums the player follows (the three picture lists are kept for older files).</summary>
[Serializable]
public sealed class TotalGameStatisticItems
{
    public List<int> startPic = new();
    public List<int> completePic = new();
    public List<int> failPic = new();
    public List<int> albumSubscrib = new();
}

/// <summary>The lasting statistics in "TotalGameStatisticData.json".</summary>
public sealed class TotalGameStatisticModel : Model<TotalGameStatisticModel>
{
    public const string DataName = "TotalGameStatisticData";

    public TotalGameStatisticItems Datas = new();

    /// <summary>Starts from an empty record and takes the file's when it holds a readable one; a missing file is created empty.</summary>
    public void LoadDataFromDisk()
    {
        Datas = new TotalGameStatisticItems();
        try
        {
            var file = DataManager.GetFile(DataName)!;
            file.Refresh();
            if (!file.Exists) DataManager.OpenFile(file);
            var stored = DataManager.LoadGraph<TotalGameStatisticItems>(DataName);
            if (stored is null) return;
            stored.startPic ??= new List<int>();
            stored.completePic ??= new List<int>();
            stored.failPic ??= new List<int>();
            stored.albumSubscrib ??= new List<int>();
            Datas = stored;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[stats] the lasting statistics could not be read: " + e.Message);
        }
    }

    public bool IsSubscribed(int album) => Datas.albumSubscrib.Contains(album);

    public void SubscribAlbum(int album)
    {
        if (Datas.albumSubscrib.Contains(album)) return;
        Datas.albumSubscrib.Add(album);
        SaveData();
    }

    public void UnSubscribeAlbum(int album)
    {
        if (!Datas.albumSubscrib.Remove(album)) return;
        SaveData();
    }

    public void SaveData()
    {
        try { DataManager.SaveGraph(DataName, Datas); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[stats] saving the lasting statistics failed: " + e.Message); }
    }
}
