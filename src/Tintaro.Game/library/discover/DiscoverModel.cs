using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Kinds of rows of the discover feed.</summary>
public enum DiscoverViewItmeType { None = 0, Top = 1, Daily = 2, Recommend = 3, AlbumGrid = 4, Albums = 5, WallPaper = 6, Story = 7, Study = 8 }

/// <summary>A row of the discover feed (the title row as it is).</summary>
public class DiscoverViewItemBaseData
{
    /// <summary>The server's id of the discover row; 0 for the feed's own rows.</summary>
    public int id;
    /// <summary>The row's position in the feed.</summary>
    public int discoverIndex;
    public DiscoverViewItmeType type;
    /// <summary>The localised text for the title row; a key or the server's title for the others.</summary>
    public string title = "";
}

/// <summary>The daily strip.</summary>
public sealed class DiscoverViewItemDailyUnitData : DiscoverViewItemBaseData
{
    public List<DiscoverViewItemDailyCellData> datas = new();
}

/// <summary>The recommended pictures.</summary>
public sealed class DiscoverViewItemRecommendData : DiscoverViewItemBaseData
{
    public List<ResourcesItem> datas = new();
}

/// <summary>The pictures of one album (kinds AlbumGrid and WallPaper).</summary>
public sealed class DiscoverViewItemAlbumData : DiscoverViewItemBaseData
{
    public int albumId;
    public List<ResourcesItem> items = new();
}

/// <summary>The covers of several albums (kinds Albums, Story and Study).</summary>
public sealed class DiscoverViewItemAlbumsData : DiscoverViewItemBaseData
{
    public List<int> albumIds = new();
    public List<DiscoverViewItemAlbumsDataItem> dataItems = new();
}

/// <summary>One cell of the daily strip: today's picture, or one or two earlier pictures.</summary>
public sealed class DiscoverViewItemDailyCellData
{
    public bool isFirst;
    public bool isGet;
    public List<ResourcesItem> items = new();
    public List<int> dateNums = new();
}

/// <summary>One album cover of a covers row.</summary>
public sealed class DiscoverViewItemAlbumsDataItem
{
    public string cover = "";
    public string title = "";
    public int id;
}

/// <summary>The rows of the feed, in order.</summary>
public sealed class DiscoverViewData
{
    public List<DiscoverViewItemBaseData> datas = new();
}

/// <summary>
/// Builds the discover feed's rows: the title, the daily strip, the server's rows (album pictures or album
/// covers) with the recommendations before the second of them.
/// </summary>
public sealed class DiscoverModel
{
    public const int DefaultMaxDailyCount = 20;

    private static DiscoverModel? _instance;
    private static DiscoverViewData _data = new();

    static DiscoverModel() => FrameworkReset.Register(static () => { _instance = null; _data = new DiscoverViewData(); });

    public int maxDailyCount = DefaultMaxDailyCount;
    public int discoverIndex;

    public static DiscoverModel Instance => _instance ??= new DiscoverModel();

    /// <summary>The rows everyone shows (those of the latest build).</summary>
    public static DiscoverViewData data => _data;

    /// <summary>A hidden, never saved copy of the built-in asset becomes the instance.</summary>
    public static DiscoverModel CreatFromDefault(DiscoverModel? defaultData)
    {
        _instance = new DiscoverModel { maxDailyCount = defaultData?.maxDailyCount > 0 ? defaultData.maxDailyCount : DefaultMaxDailyCount };
        return _instance;
    }

    /// <summary>Rebuilds every row from the daily list, the server rows, the albums and the recommendations.</summary>
    public void UpdateData()
    {
        var owner = SODataManager.HasInstance ? SODataManager.Instance : null;
        _data = Build(DailyModel.Instance.datas, owner?.discoverServerModel?.runDatas ?? new List<DiscoverServerRunData>(), owner,
            () => RecommendModel.Instance.items);
    }

    /// <summary>The rows from their sources; the recommendations are asked for only when a second server row exists.</summary>
    public DiscoverViewData Build(IReadOnlyList<DateAndItemData> daily, IReadOnlyList<DiscoverServerRunData> serverRows, SODataManager? owner,
        Func<IReadOnlyList<ResourcesItem>> recommended)
    {
        var result = new DiscoverViewData();
        discoverIndex = 0;
        Add(result, new DiscoverViewItemBaseData(), DiscoverViewItmeType.Top, LocalizationManager.Localize("Discover"), 0);
        var cells = GetDiscoverDailyData(daily);
        if (cells.Count > 0) Add(result, new DiscoverViewItemDailyUnitData { datas = cells }, DiscoverViewItmeType.Daily, "Daily", 0);
        for (var i = 0; i < serverRows.Count; i++)
        {
            if (i == 1)
            {
                var pictures = new List<ResourcesItem>(recommended() ?? Array.Empty<ResourcesItem>());
                if (pictures.Count > 3) Add(result, new DiscoverViewItemRecommendData { datas = pictures }, DiscoverViewItmeType.Recommend, "Recommend", 0);
            }
            var row = serverRows[i];
            if (row is null || row.ids.Count == 0 || row.titles.Count == 0) continue;
            switch (row.type)
            {
                case DiscoverServerDataType.WallPaper:
                    AddAlbumPictures(result, row, DiscoverViewItmeType.WallPaper, owner);
                    break;
                case DiscoverServerDataType.Normal:
                    AddAlbumPictures(result, row, DiscoverViewItmeType.AlbumGrid, owner);
                    break;
                case DiscoverServerDataType.Albums:
                    AddAlbums(result, row, owner);
                    break;
            }
        }
        return result;
    }

    private void Add(DiscoverViewData into, DiscoverViewItemBaseData record, DiscoverViewItmeType type, string title, int id)
    {
        record.id = id;
        record.title = title ?? "";
        record.discoverIndex = discoverIndex++;
        record.type = type;
        into.datas.Add(record);
    }

    private void AddAlbumPictures(DiscoverViewData into, DiscoverServerRunData row, DiscoverViewItmeType type, SODataManager? owner)
    {
        var albumId = row.ids[0];
        var page = owner?.GetAlbumUrlModel(albumId);
        var total = owner?.totalPicUrlModel;
        if (page is null || total is null || page.ids.Count == 0) return;
        var record = new DiscoverViewItemAlbumData { albumId = albumId };
        foreach (var id in page.ids)
            if (total.GetDataById(id) is { } item) record.items.Add(item);
        if (record.items.Count > 0) Add(into, record, type, row.titles[0], row.id);
    }

    private void AddAlbums(DiscoverViewData into, DiscoverServerRunData row, SODataManager? owner)
    {
        var albums = owner?.albumListUrlModel;
        if (albums is null) return;
        var record = new DiscoverViewItemAlbumsData();
        var lastType = 0;
        foreach (var id in row.ids)
        {
            if (albums.GetAlbumListItemById(id) is not { } album) continue;
            record.albumIds.Add(id);
            record.dataItems.Add(new DiscoverViewItemAlbumsDataItem { cover = album.cover, title = album.title, id = album.id });
            lastType = album.type;
        }
        if (record.albumIds.Count == 0) return;
        var kind = lastType switch { 5 => DiscoverViewItmeType.Study, 4 => DiscoverViewItmeType.Story, _ => DiscoverViewItmeType.Albums };
        Add(into, record, kind, row.titles[0], row.id);
    }

    /// <summary>The daily strip's cells: today's picture first, then the rows of earlier pictures without titles.</summary>
    public List<DiscoverViewItemDailyCellData> GetDiscoverDailyData(IReadOnlyList<DateAndItemData> daily)
    {
        var cells = new List<DiscoverViewItemDailyCellData>();
        foreach (var entry in daily)
        {
            if (cells.Count >= maxDailyCount) break;
            if (!entry.isFirst && entry.isDateTitle) continue;
            cells.Add(new DiscoverViewItemDailyCellData
            {
                isFirst = entry.isFirst,
                isGet = entry.isGet,
                items = new List<ResourcesItem>(entry.items ?? new List<ResourcesItem>()),
                dateNums = new List<int>(entry.dateNums),
            });
        }
        return cells;
    }

    /// <summary>The first row at that position, or none.</summary>
    public DiscoverViewItemBaseData? GetDataByDiscoverIndex(int index)
    {
        foreach (var row in _data.datas)
            if (row.discoverIndex == index) return row;
        return null;
    }

    /// <summary>The daily strip's row, or none.</summary>
    public DiscoverViewItemDailyUnitData? GetDailyUnitData()
    {
        foreach (var row in _data.datas)
            if (row.type == DiscoverViewItmeType.Daily) return row as DiscoverViewItemDailyUnitData;
        return null;
    }
}
