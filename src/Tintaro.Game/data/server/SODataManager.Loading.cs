using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Data.Server;

public sealed partial class SODataManager
{
    /// <summary>The one-time completion of weekly pictures missing from the catalogue has been done.</summary>
    public const string UPDATE_WEEKLT_ALREADY = "UPDATE_WEEKLT_ALREADY";

    private const int IdListTimeout = 4, PageTimeout = 4, ListDetailTimeout = 4, BonusTimeout = 3;

    private readonly List<Task> _background = new();

    // ---- start-up ------------------------------------------------------------------------------------

    /// <summary>
    /// The catalogue's share of the start-up, in order: the content version, a fresh instance from the
    /// built-in asset, the cached or built-in models, the awaited total-catalogue and "All" updates (their
    /// failures ignored), the discover rows, and the background refreshes.
    /// </summary>
    public static async Task<SODataManager> StartUp(SODataManager builtIn, bool isSyncServer)
    {
        CreatFromDefault(builtIn);
        await CatalogueFetch.Tolerate(() => Model<VersionModel>.Instance.GetRemoteVersionData(isSyncServer), "content version");
        var owner = _instance!;
        owner.LoadConfig();
        await CatalogueFetch.Tolerate(() => owner.UpdateTotalModel(isSyncServer), "catalogue pages");
        await CatalogueFetch.Tolerate(() => owner.UpdateCategoryAll(isSyncServer), "the \"All\" list");
        owner._discoverServerModelInstance?.UpdateRundatas();
        OnDiscoverModelChanged.Invoke();
        owner.UpdateModelsInBackground();
        return owner;
    }

    /// <summary>Makes every live model from its cache file or its template; the total catalogue first.</summary>
    public void LoadConfig()
    {
        var total = CatalogueFiles.Load(totalPicUrlModelTemple, "TotalPicResource") ?? new TotalPicUrlModel();
        total.MergeItems(totalPicUrlModelTemple);
        total.InitDic();
        _totalPicUrlModelInstance = total;

        _dataStoreInstance ??= LoadDataStore(); // keep a record already in use: it may hold unsaved marks
        _statisticsDataStoreInstance = CatalogueFiles.Load(statisticsDataStoreTemple, StatisticsDataStore.FileName) ?? new StatisticsDataStore();
        _albumListUrlModelInstance = AlbumListUrlModel.LoadFromJSONorDefault(albumListUrlModelTemple) ?? new AlbumListUrlModel();
        _pageTagTypeModelInstance = CatalogueFiles.Load(pageTagTypeModelTemple, PageTagTypeModel.SaveName) ?? new PageTagTypeModel();

        _countryModelInstance = LoadList(countryModelTemple, total);
        LoadInstancesByTemples(_rankModelInstances, rankModelTemples, total);
        LoadInstancesByTemples(_categoryModelInstances, categoryModelTemples, total);
        LoadAlbumItemModelInstances(_albumItemModelInstances, _albumListUrlModelInstance.GetAlbumsId(), albumItemModelTemples, total);
        _allModelInstance = LoadList(allModelTemple, total) ?? Filled(new AllUrlModel(), total);
        _bonusModelInstance = LoadList(bonusModelTemple, total) ?? Filled(new BonusUrlModel(), total);

        _bannerModelInstance = CatalogueFiles.Load(bannerModelTemple, BannerModel.SaveName) ?? new BannerModel();
        _dailyUrlModelInstance = CatalogueFiles.Load(dailyUrlModelTemple, "Daily") ?? new DailyUrlModel();
        _dailyUrlModelInstance.FillDatas(total);
        _weeklyTaskModelInstance = CatalogueFiles.Load(weeklyTaskUrlModelTemple, "WeeklyTask") ?? new WeeklyTaskUrlModel();
        _weeklyTaskModelInstance.FillDatas(total);
        WeeklyTaskController.UpdateData();
        _discoverServerModelInstance = CatalogueFiles.Load(discoverServerModelTemples, DiscoverServerModel.SaveName) ?? new DiscoverServerModel();

        OnDailyModelChanged.Invoke();
        OnWeeklyModelChanged.Invoke();
        isInited = true;
    }

    private static T? LoadList<T>(T? template, TotalPicUrlModel total) where T : PageUrlModel, new()
    {
        if (template is null) return null;
        var model = CatalogueFiles.Load(template, template.SaveName);
        return model is null ? null : Filled(Named(model, template), total);
    }

    private static T Filled<T>(T model, TotalPicUrlModel total) where T : PageUrlModel
    {
        model.FillDatas(total);
        return model;
    }

    private static T Named<T>(T model, BaseUrlModel template) where T : BaseUrlModel
    {
        model.assetName = template.assetName;
        return model;
    }

    /// <summary>One live list per template, in template order; the jigsaw category's list also becomes the set index.</summary>
    private void LoadInstancesByTemples(List<PageUrlModel> instances, List<PageUrlModel> templates, TotalPicUrlModel total)
    {
        instances.Clear();
        foreach (var template in templates)
        {
            if (template is null) continue;
            if (template.apiType == ApiType.category && template.categoryType == E_categoryType.Jigsaw)
            {
                var jigsawTemplate = template as JigsawUrlModel ?? CatalogueFiles.Convert<JigsawUrlModel>(template);
                var jigsaw = LoadList(jigsawTemplate, total)!;
                _jigsawUrlModelInstance = jigsaw;
                instances.Add(jigsaw);
            }
            else
            {
                instances.Add(LoadList(template, total)!);
            }
        }
    }

    /// <summary>One live album page per album of the album list: from its template, else from its cache file alone.</summary>
    private static void LoadAlbumItemModelInstances(List<PageUrlModel> instances, List<int> albumIds, List<PageUrlModel> templates, TotalPicUrlModel total)
    {
        instances.Clear();
        foreach (var albumId in albumIds)
        {
            PageUrlModel? template = null;
            foreach (var t in templates)
                if (t is not null && t.albumListId == albumId) { template = t; break; }
            var name = template?.SaveName ?? new PageUrlModel { apiType = ApiType.album, albumListId = albumId }.SaveName;
            var model = template is not null ? CatalogueFiles.Load(template, name) : CatalogueFiles.LoadOrNone<PageUrlModel>(name);
            if (model is null) continue;
            instances.Add(Filled(model, total));
        }
    }

    // ---- the awaited updates -------------------------------------------------------------------------

    /// <summary>With sync: fetches the catalogue pages from the last known one on and merges them.</summary>
    public async Task UpdateTotalModel(bool isSyncServer)
    {
        if (!isSyncServer || _totalPicUrlModelInstance is null) return;
        var pages = _totalPicUrlModelInstance.UpdatePages(Model<VersionModel>.Instance.total);
        if (pages.Count > 0) await _totalPicUrlModelInstance.UpdateToatlPicUrlModel(pages, PageTimeout);
    }

    /// <summary>With sync, the server's new "All" ids (a failure is ignored); always the first-day and daily-release pictures; filled and saved.</summary>
    public async Task UpdateCategoryAll(bool isSyncServer)
    {
        var all = _allModelInstance;
        var total = _totalPicUrlModelInstance;
        if (all is null || total is null) return;
        if (isSyncServer)
        {
            try { all.AppendNewIds(await GetIdsAync(ApiType.all, 0, IdListTimeout)); }
            catch (Exception e) when (CatalogueFetch.IsExpected(e)) { Log.Warning("the \"All\" ids: " + e.Message); }
        }
        all.AddFirstDayIds(GetAlbumByName(FirstDayAlbumName));
        all.AddDailyUpdateIds(GetAlbumByName(DailyUpdateAlbumName));
        all.FillDatas(total);
        all.SaveToJson();
    }

    // ---- background refreshes ----------------------------------------------------------------------------

    /// <summary>
    /// Starts the background refreshes without waiting: with sync every list, the banners, the daily list and
    /// the discover feed; always the weekly list. A failure of one is dropped and touches no other.
    /// </summary>
    public void UpdateModelsInBackground()
    {
        if (GameConfig.isSyncServerData)
        {
            Background(UpdateCategory);
            Background(UpdateRank);
            Background(UpdateAlbum);
            Background(UpdateCountry);
            Background(UpdateBonus);
            Background(UpdateBanner);
            Background(UpdateDaily);
            Background(UpdateDiscoverServer);
        }
        Background(UpdateWeeklyTask);
    }

    /// <summary>Completes once every background refresh started so far has ended (failures included).</summary>
    public Task WhenBackgroundDone() => Task.WhenAll(_background.ToArray());

    private void Background(Func<Task> refresh)
    {
        _background.Add(CatalogueFetch.Tolerate(refresh, "background refresh " + refresh.Method.Name));
    }

    /// <summary>Every category's id list at once; applied in category order only when all have answered.</summary>
    public Task UpdateCategory()
    {
        var values = new List<int>();
        foreach (var v in Enum.GetValues<E_categoryType>())
            if ((int)v > 0 && (int)v <= (int)E_categoryType.level) values.Add((int)v);
        return UpdateFamily(ApiType.category, values);
    }

    /// <summary>Every ranking's id list at once; applied only when all have answered.</summary>
    public Task UpdateRank() =>
        UpdateFamily(ApiType.rank, new List<int> { (int)E_rankType.feature, (int)E_rankType.favorate, (int)E_rankType.popular, (int)E_rankType.trend });

    // A family changes all of its models or none. A list without a model is not requested at all: handing
    // its ids to the fallback model would put one list's pictures into another.
    private async Task UpdateFamily(ApiType kind, List<int> parameters)
    {
        var wanted = new List<int>();
        foreach (var p in parameters)
            if (FindModel(kind, p) is not null) wanted.Add(p);
        var requests = new List<Task<int[]>>(wanted.Count);
        foreach (var p in wanted) requests.Add(GetIdsAync(kind, p, IdListTimeout));
        var answers = await Task.WhenAll(requests);
        var total = _totalPicUrlModelInstance!;
        for (var i = 0; i < wanted.Count; i++) UpdateModel(kind, total, answers[i], wanted[i]);
    }

    /// <summary>Album id lists fetched in one refresh at most, whatever the album list holds.</summary>
    public const int MaxAlbumRequests = 500;

    /// <summary>
    /// The album list, then the albums' id lists (a few at a time, at most <see cref="MaxAlbumRequests"/>);
    /// applied only when all have answered.
    /// </summary>
    public async Task UpdateAlbum()
    {
        await UpdateAlbumList();
        var albumIds = _albumListUrlModelInstance!.GetAlbumsId();
        if (albumIds.Count > MaxAlbumRequests)
        {
            Log.Warning($"the album list holds {albumIds.Count} albums; the id lists of the first {MaxAlbumRequests} are fetched");
            albumIds = albumIds.GetRange(0, MaxAlbumRequests);
        }
        var answers = await CatalogueFetch.ForEachAsync(albumIds, id => GetIdsAync(ApiType.album, id, IdListTimeout));
        var total = _totalPicUrlModelInstance!;
        for (var i = 0; i < albumIds.Count; i++) UpdateModel(ApiType.album, total, answers[i], albumIds[i]);
    }

    public async Task UpdateCountry()
    {
        var ids = await GetIdsAync(ApiType.country, 0, IdListTimeout);
        if (_countryModelInstance is null) return;
        _countryModelInstance = UpdateModel(ApiType.country, _totalPicUrlModelInstance!, ids, 0);
    }

    public async Task UpdateBonus()
    {
        var list = await FillBonusPageModel();
        _bonusModelInstance = UpdateBonusModel(_totalPicUrlModelInstance!, list.data);
    }

    /// <summary>The banner answer read onto the live banners (members present overwrite), then saved.</summary>
    public async Task UpdateBanner()
    {
        var text = await BannerModel.GetModelAsync();
        var banner = _bannerModelInstance ??= new BannerModel();
        EngineJson.FromJsonOverwrite(text, banner);
        banner.SaveToJson();
    }

    public async Task UpdateDaily()
    {
        var days = await DailyUrlModel.GetDailyAsync();
        var daily = _dailyUrlModelInstance ??= new DailyUrlModel();
        if (!daily.UpdateDaily(days, _totalPicUrlModelInstance!)) return;
        daily.SaveToJson();
        OnDailyModelChanged.Invoke();
    }

    /// <summary>The discover answer, taken only when it holds an entry; otherwise the cached feed stays, in memory too.</summary>
    public async Task UpdateDiscoverServer()
    {
        var model = _discoverServerModelInstance ??= new DiscoverServerModel();
        var cached = model.data;
        await DiscoverServerModel.GetDiscoverServerData(model);
        if (model.data.data.Count == 0)
        {
            model.data = cached;
            return;
        }
        model.UpdateRundatas();
        model.SaveToJson();
        OnDiscoverModelChanged.Invoke();
    }

    /// <summary>The weekly list, the one-time completion of its missing pictures, then the list taken and saved.</summary>
    public async Task UpdateWeeklyTask()
    {
        var weeks = await WeeklyTaskUrlModel.GetWeeklyTaskAsync();
        try { await UpdateWeeklyData(weeks); }
        catch (Exception e) when (CatalogueFetch.IsExpected(e)) { } // logged by the request; tried again at the next start
        var weekly = _weeklyTaskModelInstance ??= new WeeklyTaskUrlModel();
        if (!weekly.UpdateDaily(weeks, _totalPicUrlModelInstance!)) return;
        weekly.SaveToJson();
        WeeklyTaskController.UpdateData();
        OnWeeklyModelChanged.Invoke();
    }

    /// <summary>
    /// Once per installation: fetches the records of every week none of whose pictures the catalogue holds.
    /// Marked done only after the records have arrived, so a failed fetch is tried again at the next start.
    /// </summary>
    public async Task UpdateWeeklyData(WeeklyTaskAllWeeks weeks)
    {
        if (Prefs.GetInt(UPDATE_WEEKLT_ALREADY, 0) == 1) return;
        var total = _totalPicUrlModelInstance!;
        var ids = new List<int>();
        foreach (var week in weeks.data)
        {
            var known = false;
            foreach (var id in week.resources)
                if (total.GetDataById(id) is not null) { known = true; break; }
            if (!known) ids.AddRange(week.resources);
        }
        await FetchWeeklyData(ids);
        Prefs.SetInt(UPDATE_WEEKLT_ALREADY, 1);
    }

    /// <summary>Fetches records by id and adds those the catalogue lacks.</summary>
    public async Task FetchWeeklyData(List<int> ids)
    {
        var detail = await FetchWeeklyDataFromUrl(ids, ListDetailTimeout);
        _totalPicUrlModelInstance!.UpdateDatas(detail.data);
    }

    /// <summary>The list-detail request; a failure is logged and passed on.</summary>
    public static async Task<ListDetail> FetchWeeklyDataFromUrl(List<int> ids, int timeout)
    {
        var url = ListDetailPicUrl(ids);
        try
        {
            return EngineJson.FromJson<ListDetail>(await RxFileUtil.GetTextAsync(url, timeout));
        }
        catch (Exception e) when (CatalogueFetch.IsExpected(e))
        {
            Log.Warning(Tintaro.Engine.Net.WebRequest.RedactUrl(url) + " " + e.Message);
            throw;
        }
    }

    /// <summary>The API base + "/tintaro/resource/list_detail?resourceIds=" + the ids joined with "," (not escaped).</summary>
    public static string ListDetailPicUrl(IEnumerable<int> ids) =>
        AppConst.OFFICE_URL + "/tintaro/resource/list_detail?resourceIds=" + string.Join(",", ids);

    /// <summary>One id list: the ids of the kind's endpoint.</summary>
    public static async Task<int[]> GetIdsAync(ApiType kind, int parameter, int timeout)
    {
        var body = await RxFileUtil.GetTextAsync(ApiUtils.PageUrl(kind, 0, parameter), timeout);
        return EngineJson.FromJson<IdList>(body).data;
    }

    /// <summary>Hands a fetched id list to its model; the model takes it (and is saved) only when it differs.</summary>
    public PageUrlModel? UpdateModel(ApiType kind, TotalPicUrlModel total, IReadOnlyList<int> ids, int parameter)
    {
        var model = GetUrlModel(kind, parameter);
        if (model is null || SameIds(model.ids, ids)) return model;
        model.UpdateDatas(ids, total, Prefs.GetInt(AppConst.UpdateDailyQueueDayNum, -1) > AllUrlModel.QueueDays - 1);
        model.SaveToJson();
        return model;
    }

    /// <summary>Hands fetched bonus entries to the bonus model; taken (and saved) only when their ids differ.</summary>
    public BonusUrlModel UpdateBonusModel(TotalPicUrlModel total, IReadOnlyList<BonusItemData> entries)
    {
        var bonus = _bonusModelInstance ??= new BonusUrlModel();
        var ids = new List<int>(entries.Count);
        foreach (var e in entries) ids.Add(e.id);
        if (SameIds(bonus.ids, ids)) return bonus;
        bonus.FillBonusData(ids, entries, total);
        bonus.SaveToJson();
        return bonus;
    }

    /// <summary>The bonus list (3 s).</summary>
    public static async Task<BonusList> FillBonusPageModel()
    {
        var body = await RxFileUtil.GetTextAsync(ApiUtils.PageUrl(ApiType.bonus, 0, 0), BonusTimeout);
        return EngineJson.FromJson<BonusList>(body);
    }

    /// <summary>Page 1 of the album list, then the other pages at once; saved when all have arrived.</summary>
    public async Task UpdateAlbumList()
    {
        var albums = _albumListUrlModelInstance ??= new AlbumListUrlModel();
        var first = await AlbumListUrlModel.GetAlbumListAsync(1, 0);
        albums.SetPageCount(first);
        albums.FillPageInOrder(first);
        if (albums.pageCount > 1) await UpdateAlbumListUrlModel(albums.pageCount);
        albums.SaveToJson();
    }

    /// <summary>Pages 2 to <paramref name="pageCount"/> of the album list, a few at a time, placed in page order once all have arrived.</summary>
    public async Task UpdateAlbumListUrlModel(int pageCount)
    {
        var albums = _albumListUrlModelInstance!;
        var pages = new List<int>();
        for (var p = 2; p <= Math.Min(pageCount, AlbumListUrlModel.MaxPages); p++) pages.Add(p);
        var answers = await CatalogueFetch.ForEachAsync(pages, p => AlbumListUrlModel.GetAlbumListAsync(p, 0));
        foreach (var page in answers) albums.FillPageInOrder(page);
    }

    private static bool SameIds(List<int> stored, IReadOnlyList<int> fresh)
    {
        if (stored.Count != fresh.Count) return false;
        for (var i = 0; i < stored.Count; i++)
            if (stored[i] != fresh[i]) return false;
        return true;
    }
}
