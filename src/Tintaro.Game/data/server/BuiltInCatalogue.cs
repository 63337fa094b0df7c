using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The catalogue as it ships with the app, read from the assets folder "catalogue/":
/// "TotalPicResource.json" holds the built-in pictures (the only place their ids are written),
/// "AlbumList.json" the albums, "version.json" the built-in content version and "templates.json" the home
/// tags, the list kinds and the other models. Each list's ids are taken from the pictures themselves: a
/// category list holds the pictures of its category, an album page the pictures of its album, the rank and
/// "All" lists every picture (rank lists without picture-set parts). Paths in the pictures are relative to
/// the content delivery network's root and are completed here.
/// </summary>
public static class BuiltInCatalogue
{
    public const string Folder = "catalogue/";

    /// <summary>The shape of "templates.json".</summary>
    [Serializable]
    public class Templates
    {
        public PageTagType[] homeTags = Array.Empty<PageTagType>();
        public E_rankType[] ranks = Array.Empty<E_rankType>();
        public E_categoryType[] categories = Array.Empty<E_categoryType>();
        /// <summary>The country list's save name.</summary>
        public string countryName = "Country";
        public BannerModel banner = new();
        public DiscoverServerDatas discover = new();
    }

    /// <summary>Reads the assets; a missing or unreadable one gives an empty model of its kind.</summary>
    public static SODataManager Load()
    {
        var total = Read<TotalPicUrlModel>("TotalPicResource.json") ?? new TotalPicUrlModel();
        var albums = Read<AlbumListUrlModel>("AlbumList.json") ?? new AlbumListUrlModel();
        var templates = Read<Templates>("templates.json") ?? new Templates();
        var version = Resources.LoadText(Folder + "version.json") ?? "";
        return Build(total, albums, templates, version);
    }

    /// <summary>The built-in asset from its parts (the catalogue's paths are completed in place).</summary>
    public static SODataManager Build(TotalPicUrlModel total, AlbumListUrlModel albums, Templates templates, string versionText)
    {
        total.apiType = ApiType.totalPic;
        foreach (var item in total.datas)
        {
            item.preview = Complete(item.preview);
            item.mask ??= new Mask();
            item.mask.abi = Complete(item.mask.abi);
            item.mask.aba = Complete(item.mask.aba);
        }

        var allIds = new List<int>();
        foreach (var item in total.datas) allIds.Add(item.id);

        var owner = new SODataManager
        {
            versionData = versionText,
            totalPicUrlModelTemple = total,
            albumListUrlModelTemple = albums,
            statisticsDataStoreTemple = new StatisticsDataStore(),
            dataStoreTemple = new DataStore(),
            pageTagTypeModelTemple = new PageTagTypeModel { datas = templates.homeTags },
            allModelTemple = new AllUrlModel { ids = new List<int>(allIds) },
            countryModelTemple = new PageUrlModel { apiType = ApiType.country, countryCode = templates.countryName },
            bonusModelTemple = new BonusUrlModel(),
            bannerModelTemple = templates.banner,
            dailyUrlModelTemple = new DailyUrlModel(),
            weeklyTaskUrlModelTemple = new WeeklyTaskUrlModel(),
            discoverServerModelTemples = new DiscoverServerModel { data = templates.discover },
        };

        foreach (var rank in templates.ranks)
        {
            var ids = new List<int>();
            foreach (var item in total.datas)
                if (item.label != (int)LabelType.Jigsaw) ids.Add(item.id);
            owner.rankModelTemples.Add(new PageUrlModel { apiType = ApiType.rank, rankType = rank, ids = ids });
        }
        foreach (var category in templates.categories)
        {
            var ids = IdsWhere(total, item => item.category == (int)category);
            owner.categoryModelTemples.Add(category == E_categoryType.Jigsaw
                ? new JigsawUrlModel { apiType = ApiType.category, categoryType = category, ids = ids }
                : new PageUrlModel { apiType = ApiType.category, categoryType = category, ids = ids });
        }
        foreach (var albumId in albums.GetAlbumsId())
            owner.albumItemModelTemples.Add(new PageUrlModel
            {
                apiType = ApiType.album,
                albumListId = albumId,
                ids = IdsWhere(total, item => item.album == albumId),
            });
        return owner;
    }

    private static List<int> IdsWhere(TotalPicUrlModel total, Func<ResourcesItem, bool> match)
    {
        var ids = new List<int>();
        foreach (var item in total.datas)
            if (match(item)) ids.Add(item.id);
        return ids;
    }

    private static string Complete(string path) =>
        string.IsNullOrEmpty(path) || path.Contains("://", StringComparison.Ordinal) ? path : AppConst.FETCH_DATA_URL_BASE + path;

    private static T? Read<T>(string file) where T : class, new()
    {
        var text = Resources.LoadText(Folder + file);
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Warning("Built-in catalogue asset missing: " + file);
            return null;
        }
        try { return EngineJson.FromJson<T>(text); }
        catch (EngineJsonException e)
        {
            Log.Error("Built-in catalogue asset unreadable: " + file + " " + e.Message);
            return null;
        }
    }
}
