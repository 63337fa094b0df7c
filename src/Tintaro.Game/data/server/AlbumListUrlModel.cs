using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>An album of the album list.</summary>
[Serializable]
public class AlbumListItem
{
    /// <summary>The album id; the album page model with this id holds its pictures.</summary>
    public int id;
    /// <summary>"Firstday" and "Dailyupdate" name the two albums of the new player's release queue.</summary>
    public string name = "";
    public string header = "";
    public string cover = "";
    public int isVip;
    public string content = "";
    public string title = "";
    /// <summary>An <see cref="AlbumType"/> value.</summary>
    public int type;
}

/// <summary>One page of the album list, the body of "album/list".</summary>
[Serializable]
public class AlbumListModel
{
    public int total;
    public int albumVersion;
    /// <summary>The page's number, as text.</summary>
    public string page = "";
    public AlbumListItem[] data = Array.Empty<AlbumListItem>();
}

/// <summary>The albums, in pages as the server sends them; kept under "AlbumList".</summary>
[Serializable]
public class AlbumListUrlModel
{
    public const string SaveName = "AlbumList";
    public const string FirstDayAlbum = "Firstday";
    public const string DailyUpdateAlbum = "Dailyupdate";

    /// <summary>Album list pages on the server, from the last first page received.</summary>
    public int pageCount;
    /// <summary>Version of the built-in template the cache came from.</summary>
    public long version;
    /// <summary>The pages, ordered by their page text.</summary>
    public List<AlbumListModel> datas = new();

    /// <summary>
    /// The cached list when it is at least as new as the template; otherwise a copy of the template (saved
    /// at once when it replaced an older cache).
    /// </summary>
    public static AlbumListUrlModel? LoadFromJSONorDefault(AlbumListUrlModel? template)
    {
        // A damaged file is logged and set aside by the loader (its backup is tried first).
        var cached = CatalogueFiles.LoadOrNone<AlbumListUrlModel>(SaveName);
        if (cached is null) return CatalogueFiles.Copy(template);
        if (template is null || cached.version >= template.version) return cached;
        var fresh = CatalogueFiles.Copy(template)!;
        fresh.SaveToJson();
        return fresh;
    }

    public static string AlbumListUrl(int page, int isVip) => ApiUtils.AlbumListUrl(page, isVip);

    /// <summary>One album list page (3 s); a failure is logged and passed on.</summary>
    public static async Task<AlbumListModel> GetAlbumListAsync(int page, int isVip)
    {
        var url = AlbumListUrl(page, isVip);
        try
        {
            var answer = EngineJson.FromJson<AlbumListModel>(await RxFileUtil.GetTextAsync(url, 3));
            if (answer.data is { Length: > MaxAlbumsPerPage })
            {
                Log.Warning($"album list page {page} holds {answer.data.Length} albums; the first {MaxAlbumsPerPage} are kept");
                answer.data = answer.data[..MaxAlbumsPerPage];
            }
            return answer;
        }
        catch (Exception e) when (CatalogueFetch.IsExpected(e))
        {
            Log.Warning(url + " " + e.Message);
            throw;
        }
    }

    /// <summary>Albums kept of one page at most (ours hold ten): a hostile page must not fill the memory.</summary>
    public const int MaxAlbumsPerPage = 200;

    /// <summary>More pages than this are never requested, whatever total a server reports.</summary>
    public const int MaxPages = 100;

    /// <summary>The number of pages, from a page's total and its number of albums (at most <see cref="MaxPages"/>).</summary>
    public void SetPageCount(AlbumListModel page)
    {
        var perPage = page.data?.Length ?? 0;
        var total = Math.Max(0, page.total);
        long count = perPage == 0 ? (total > 0 ? 1 : 0) : total / perPage + (total % perPage != 0 ? 1 : 0);
        if (count > MaxPages) Log.Warning($"album list reports {count} pages; only the first {MaxPages} are fetched");
        pageCount = (int)Math.Min(count, MaxPages);
    }

    /// <summary>Puts a page at its place by page text (ordinal text order, so "10" comes before "2"); the same text replaces.</summary>
    public void FillPageInOrder(AlbumListModel page)
    {
        var lo = 0;
        var hi = datas.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var c = string.CompareOrdinal(datas[mid].page, page.page);
            if (c == 0)
            {
                datas[mid] = page;
                return;
            }
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        datas.Insert(lo, page);
    }

    /// <summary>The first album whose name equals the name, ignoring letter case.</summary>
    public AlbumListItem? GetAlbumByName(string name)
    {
        foreach (var page in datas)
            foreach (var album in page.data)
                if (string.Equals(album.name, name, StringComparison.OrdinalIgnoreCase)) return album;
        return null;
    }

    public AlbumListItem? GetAlbumListItemById(int id)
    {
        foreach (var page in datas)
            foreach (var album in page.data)
                if (album.id == id) return album;
        return null;
    }

    /// <summary>Every album id, pages and albums in stored order.</summary>
    public List<int> GetAlbumsId()
    {
        var result = new List<int>();
        foreach (var page in datas)
            foreach (var album in page.data) result.Add(album.id);
        return result;
    }

    /// <summary>Every album but the two of the release queue (exact names).</summary>
    public List<AlbumListItem> GetTrueModel()
    {
        var result = new List<AlbumListItem>();
        foreach (var page in datas)
            foreach (var album in page.data)
                if (album.name != FirstDayAlbum && album.name != DailyUpdateAlbum) result.Add(album);
        return result;
    }

    public virtual void SaveToJson() => CatalogueFiles.Save<AlbumListUrlModel>(this, SaveName);
}

/// <summary>A banner of the library's banner strip.</summary>
[Serializable]
public class BannerItem
{
    public string imgUrl = "";
    /// <summary>What a tap does; the banner strip interprets it with <see cref="target"/> and <see cref="theme"/>.</summary>
    public int action;
    public string target = "";
    public string theme = "";
}

/// <summary>The banners, kept under "Banner"; also the body of "banner".</summary>
[Serializable]
public class BannerModel
{
    public const string SaveName = "Banner";

    public int bannerVersion;
    public int total;
    public BannerItem[] data = Array.Empty<BannerItem>();

    public static string Url => AppConst.OFFICE_URL + "/tintaro/banner";

    /// <summary>The banner text (3 s); a failure is logged and passed on.</summary>
    public static async Task<string> GetModelAsync()
    {
        try
        {
            return await RxFileUtil.GetTextAsync(Url, 3);
        }
        catch (Exception e) when (CatalogueFetch.IsExpected(e))
        {
            Log.Warning(Url + " " + e.Message);
            throw;
        }
    }

    public void SaveToJson() => CatalogueFiles.Save<BannerModel>(this, SaveName);
}

/// <summary>Kinds of discover rows.</summary>
public enum DiscoverServerDataType { None = -1, Albums = 0, Normal = 1, WallPaper = 2, Jigsaw = 3 }

/// <summary>One discover row as the server configures it.</summary>
[Serializable]
public class DiscoverServerData
{
    public int id;
    /// <summary>A <see cref="DiscoverServerDataType"/> value.</summary>
    public int type;
    /// <summary>Album ids separated by ",".</summary>
    public string albumId = "";
    public string title = "";
}

/// <summary>The body of "discover".</summary>
[Serializable]
public class DiscoverServerDatas
{
    public List<DiscoverServerData> data = new();
}

/// <summary>A discover row ready for the discover page.</summary>
public class DiscoverServerRunData
{
    public int id;
    public DiscoverServerDataType type = DiscoverServerDataType.None;
    public List<int> ids = new();
    public List<string> titles = new();
}

/// <summary>The server's configuration of the discover feed, kept under "DiscoverServer".</summary>
[Serializable]
public class DiscoverServerModel
{
    public const string SaveName = "DiscoverServer";

    public DiscoverServerDatas data = new();
    [NonSerialized] public List<DiscoverServerRunData> runDatas = new();

    public static string Url => AppConst.OFFICE_URL + "/tintaro/discover";

    /// <summary>
    /// Fetches the configuration (3 s) into the model and hands the model back. A failure is logged and
    /// leaves the model with an empty configuration; it never fails the task.
    /// </summary>
    public static async Task<DiscoverServerModel> GetDiscoverServerData(DiscoverServerModel model)
    {
        try
        {
            var body = await RxFileUtil.GetTextAsync(Url, 3);
            var fresh = EngineJson.FromJson<DiscoverServerDatas>(body);
            Log.Info("[catalogue] discover rows fetched");
            model.data = fresh;
        }
        catch (Exception e) when (CatalogueFetch.IsExpected(e))
        {
            Log.Warning("error :" + e.Message + "url:" + Url);
            model.data = new DiscoverServerDatas();
        }
        return model;
    }

    /// <summary>Rebuilds the rows from the configuration: ids are the album-id pieces that read as integers.</summary>
    public void UpdateRundatas()
    {
        runDatas = new List<DiscoverServerRunData>();
        foreach (var entry in data.data)
        {
            var row = new DiscoverServerRunData { id = entry.id, type = (DiscoverServerDataType)entry.type };
            foreach (var piece in (entry.albumId ?? "").Split(','))
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var albumId)) row.ids.Add(albumId);
            row.titles.Add(entry.title);
            runDatas.Add(row);
        }
    }

    public void SaveToJson() => CatalogueFiles.Save<DiscoverServerModel>(this, SaveName);
}
