using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The owner of the content catalogue: the total catalogue, the picture lists built on it, the album list,
/// banners, the discover feed, the home tags and the statistics record that travels with them. Beside each
/// built-in template it holds the live instance that the rest of the game uses. Main thread only.
/// Loading and refreshing are in the other half of this class.
/// </summary>
public sealed partial class SODataManager : ICatalogueLookup
{
    public const string FirstDayAlbumName = AlbumListUrlModel.FirstDayAlbum;
    public const string DailyUpdateAlbumName = AlbumListUrlModel.DailyUpdateAlbum;

    private static SODataManager? _instance;

    static SODataManager() => FrameworkReset.Register(ResetStatics);

    /// <summary>Set once the loading has finished.</summary>
    public bool isInited;

    /// <summary>The built-in content version as JSON.</summary>
    public string versionData = "";

    // ---- templates (built in, never changed) ---------------------------------------------------------
    public DataStore? dataStoreTemple;
    public StatisticsDataStore? statisticsDataStoreTemple;
    public PageTagTypeModel? pageTagTypeModelTemple;
    public List<PageUrlModel> rankModelTemples = new();
    public List<PageUrlModel> categoryModelTemples = new();
    public AllUrlModel? allModelTemple;
    public PageUrlModel? countryModelTemple;
    public BonusUrlModel? bonusModelTemple;
    public AlbumListUrlModel? albumListUrlModelTemple;
    public List<PageUrlModel> albumItemModelTemples = new();
    public BannerModel? bannerModelTemple;
    public TotalPicUrlModel? totalPicUrlModelTemple;
    public DailyUrlModel? dailyUrlModelTemple;
    public WeeklyTaskUrlModel? weeklyTaskUrlModelTemple;
    public DiscoverServerModel? discoverServerModelTemples;

    // ---- live instances -----------------------------------------------------------------------------
    private DataStore? _dataStoreInstance;
    private StatisticsDataStore? _statisticsDataStoreInstance;
    private PageTagTypeModel? _pageTagTypeModelInstance;
    private readonly List<PageUrlModel> _rankModelInstances = new();
    private readonly List<PageUrlModel> _categoryModelInstances = new();
    private AllUrlModel? _allModelInstance;
    private PageUrlModel? _countryModelInstance;
    private BonusUrlModel? _bonusModelInstance;
    private JigsawUrlModel? _jigsawUrlModelInstance;
    private AlbumListUrlModel? _albumListUrlModelInstance;
    private readonly List<PageUrlModel> _albumItemModelInstances = new();
    private BannerModel? _bannerModelInstance;
    private TotalPicUrlModel? _totalPicUrlModelInstance;
    private DailyUrlModel? _dailyUrlModelInstance;
    private WeeklyTaskUrlModel? _weeklyTaskModelInstance;
    private DiscoverServerModel? _discoverServerModelInstance;

    /// <summary>The picture state flags (read from their file on first use when the loading has not run yet).</summary>
    public DataStore dataStore => _dataStoreInstance ??= LoadDataStore();

    public StatisticsDataStore? statisticsDataStore => _statisticsDataStoreInstance;
    public PageTagTypeModel? pageTagTypeModel => _pageTagTypeModelInstance;
    public AllUrlModel? allModel => _allModelInstance;
    public PageUrlModel? countryModel => _countryModelInstance;
    public BonusUrlModel? bonusModel => _bonusModelInstance;
    public AlbumListUrlModel? albumListUrlModel => _albumListUrlModelInstance;
    public BannerModel? bannerModel => _bannerModelInstance;
    public TotalPicUrlModel? totalPicUrlModel => _totalPicUrlModelInstance;
    public DailyUrlModel? dailyUrlModel => _dailyUrlModelInstance;
    public WeeklyTaskUrlModel? weeklyTaskUrlModel => _weeklyTaskModelInstance;
    public DiscoverServerModel? discoverServerModel => _discoverServerModelInstance;

    /// <summary>The rank lists in template order (read-only view).</summary>
    public IReadOnlyList<PageUrlModel> RankModels => _rankModelInstances;
    /// <summary>The category lists in template order (read-only view).</summary>
    public IReadOnlyList<PageUrlModel> CategoryModels => _categoryModelInstances;
    /// <summary>The album page lists (read-only view).</summary>
    public IReadOnlyList<PageUrlModel> AlbumModels => _albumItemModelInstances;

    // ---- notifications for the pages that read these models ----------------------------------------
    /// <summary>The daily list was loaded or refreshed; the daily page rebuilds its rows.</summary>
    public static GameEvent OnDailyModelChanged = new();
    /// <summary>The weekly task list was loaded or refreshed; the weekly task page rebuilds its rows.</summary>
    public static GameEvent OnWeeklyModelChanged = new();
    /// <summary>The discover feed was refreshed; the discover page rebuilds its data.</summary>
    public static GameEvent OnDiscoverModelChanged = new();

    /// <summary>
    /// The installed instance. When none is installed, a copy of the built-in catalogue asset is installed
    /// (start-up installs one first, so this only serves code that runs before it).
    /// </summary>
    public static SODataManager? Instance => _instance ??= CreatFromDefault(BuiltInCatalogue.Load());

    /// <summary>Whether an instance is installed (never installs one).</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>Installs an independent copy of the built-in asset: its templates, with empty live models.</summary>
    public static SODataManager CreatFromDefault(SODataManager builtIn)
    {
        _instance = new SODataManager
        {
            versionData = builtIn.versionData,
            dataStoreTemple = builtIn.dataStoreTemple,
            statisticsDataStoreTemple = builtIn.statisticsDataStoreTemple,
            pageTagTypeModelTemple = builtIn.pageTagTypeModelTemple,
            rankModelTemples = new List<PageUrlModel>(builtIn.rankModelTemples),
            categoryModelTemples = new List<PageUrlModel>(builtIn.categoryModelTemples),
            allModelTemple = builtIn.allModelTemple,
            countryModelTemple = builtIn.countryModelTemple,
            bonusModelTemple = builtIn.bonusModelTemple,
            albumListUrlModelTemple = builtIn.albumListUrlModelTemple,
            albumItemModelTemples = new List<PageUrlModel>(builtIn.albumItemModelTemples),
            bannerModelTemple = builtIn.bannerModelTemple,
            totalPicUrlModelTemple = builtIn.totalPicUrlModelTemple,
            dailyUrlModelTemple = builtIn.dailyUrlModelTemple,
            weeklyTaskUrlModelTemple = builtIn.weeklyTaskUrlModelTemple,
            discoverServerModelTemples = builtIn.discoverServerModelTemples,
        };
        CatalogueLookup.Install(_instance);
        return _instance;
    }

    private static void ResetStatics()
    {
        _instance = null;
        OnDailyModelChanged = new GameEvent();
        OnWeeklyModelChanged = new GameEvent();
        OnDiscoverModelChanged = new GameEvent();
    }

    // ---- lookups ------------------------------------------------------------------------------------

    /// <summary>The record of a picture; a free-colour id (above 100000) is reduced to the picture's own id.</summary>
    public ResourcesItem? GetItemData(int id) => _totalPicUrlModelInstance?.GetDataById(PictureId(id));

    private static int PictureId(int id) => id > AppConst.FreeColorOffsetID ? id - AppConst.FreeColorOffsetID : id;

    /// <summary>Whether the picture is ad-locked or perk-locked.</summary>
    public bool IsRVPicture(int id)
    {
        var item = GetItemData(id);
        return item is not null && (item.isRv == 1 || item.isVip == 1);
    }

    /// <summary>The first level-unlocked picture for the level.</summary>
    public ResourcesItem? GetItemDataByLevel(int level) =>
        _totalPicUrlModelInstance?.GetDataByLV(level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The favourite pictures, oldest favourite first (equal times keep the state record's order).</summary>
    public List<ResourcesItem> GetFavoriteResourcesItems()
    {
        var items = new List<(ResourcesItem item, long time)>();
        foreach (var id in PlayerPicFacts.FavoriteIds())
        {
            var item = GetItemData(id);
            if (item is not null) items.Add((item, PlayerPicFacts.FavoriteTime(id)));
        }
        var result = new List<ResourcesItem>(items.Count);
        foreach (var (item, _) in items.OrderBy(p => p.time)) result.Add(item);
        return result;
    }

    /// <summary>The list model behind a home tag; the first category model for kinds without one.</summary>
    public PageUrlModel? GetUrlModel(PageTagType tag)
    {
        switch (ApiUtils.PageType2ApiType(tag))
        {
            case ApiType.rank:
                return FindFirst(_rankModelInstances, m => m.rankType == ApiUtils.PageType2Rank(tag)) ?? FirstCategory;
            case ApiType.category:
                return FindFirst(_categoryModelInstances, m => m.categoryType == ApiUtils.PageType2Category(tag)) ?? FirstCategory;
            case ApiType.country: return _countryModelInstance;
            case ApiType.bonus: return _bonusModelInstance;
            case ApiType.all: return _allModelInstance;
            default: return FirstCategory;
        }
    }

    /// <summary>
    /// The list model of a list kind and parameter; an album without a model gets a new empty one. Kinds
    /// without a model of their own, and ranks or categories without a match, give the first category model.
    /// </summary>
    public PageUrlModel? GetUrlModel(ApiType kind, int parameter)
    {
        var found = FindModel(kind, parameter);
        if (found is not null) return found;
        if (kind == ApiType.album)
        {
            var created = new PageUrlModel { apiType = ApiType.album, albumListId = parameter };
            _albumItemModelInstances.Add(created);
            return created;
        }
        return FirstCategory;
    }

    /// <summary>The list model of a list kind and parameter, or none: no fallback, no new album model.</summary>
    public PageUrlModel? FindModel(ApiType kind, int parameter) => kind switch
    {
        ApiType.rank => FindFirst(_rankModelInstances, m => (int)m.rankType == parameter),
        ApiType.category => FindFirst(_categoryModelInstances, m => (int)m.categoryType == parameter),
        ApiType.country => _countryModelInstance,
        ApiType.bonus => _bonusModelInstance,
        ApiType.all => _allModelInstance,
        ApiType.album => GetAlbumUrlModel(parameter),
        _ => null,
    };

    private PageUrlModel? FirstCategory => _categoryModelInstances.Count > 0 ? _categoryModelInstances[0] : null;

    private static PageUrlModel? FindFirst(List<PageUrlModel> models, Func<PageUrlModel, bool> match)
    {
        foreach (var m in models)
            if (match(m)) return m;
        return null;
    }

    /// <summary>The number of ids of the category's list; 0 when there is none.</summary>
    public int GetCategoryCount(E_categoryType category) =>
        FindFirst(_categoryModelInstances, m => m.categoryType == category)?.ids.Count ?? 0;

    public int GetTotalHomePageCount() => _pageTagTypeModelInstance?.datas.Length ?? 0;

    public int GetAllPageTagType() => GetTotalHomePageCount();

    public PageTagType GetPageTagType(int index) => _pageTagTypeModelInstance?.GetPageTagType(index) ?? PageTagType.Max;

    public AlbumListItem? GetAlbumItemByName(string name) => _albumListUrlModelInstance?.GetAlbumByName(name);

    public PageUrlModel? GetAlbumUrlModel(int albumId) => FindFirst(_albumItemModelInstances, m => m.albumListId == albumId);

    /// <summary>The album page of the album with that name.</summary>
    public PageUrlModel? GetAlbumByName(string name)
    {
        var entry = GetAlbumItemByName(name);
        return entry is null ? null : GetAlbumUrlModel(entry.id);
    }

    public bool IsIdExistInDailyUpdate(int id) => GetAlbumByName(DailyUpdateAlbumName)?.ids.Contains(id) ?? false;

    /// <summary>The daily-update album's ids as a set; none without that album.</summary>
    internal HashSet<int>? DailyUpdateIdSet()
    {
        var album = GetAlbumByName(DailyUpdateAlbumName);
        return album is null ? null : new HashSet<int>(album.ids);
    }

    // ---- what the player's records ask --------------------------------------------------------------

    int ICatalogueLookup.GetCategory(ResourcesItem item) => item.category;

    string ICatalogueLookup.GetTag(ResourcesItem item) => item.tag;

    int ICatalogueLookup.GetCategoryCount(int category) => GetCategoryCount((E_categoryType)category);

    IReadOnlyList<int> ICatalogueLookup.GetRvIds() => _totalPicUrlModelInstance?.GetRvIds() ?? (IReadOnlyList<int>)Array.Empty<int>();

    private DataStore LoadDataStore() =>
        DataUtility<DataStore>.LoadFromJSONorDefault(dataStoreTemple ?? new DataStore(), "") ?? new DataStore();

    /// <summary>The records of the picture set the picture belongs to; none before loading or without a set.</summary>
    public List<ResourcesItem>? GetJigsawUnit(int id) => _jigsawUrlModelInstance?.GetJigsawUnit(id);
}
