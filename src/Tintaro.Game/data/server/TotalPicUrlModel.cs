using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>One page of the server's whole catalogue ("resource/all-resource").</summary>
[Serializable]
public class Page : IComparable<Page>
{
    /// <summary>Pictures in the whole server catalogue.</summary>
    public int total;
    /// <summary>This page's number, from 1.</summary>
    public int page;
    /// <summary>Prefix of the relative paths in this page's records.</summary>
    public string host = "";
    public ResourcesItem[] data = Array.Empty<ResourcesItem>();

    public int CompareTo(Page? other) => other is null ? 1 : page.CompareTo(other.page);
}

/// <summary>
/// The whole picture catalogue, one shared record per picture. It ships as a template, is cached in
/// "TotalPicResource", grows from the server's pages and from records fetched by id, and is merged with a
/// newer template after an app update. Records are only ever added.
/// </summary>
[Serializable]
public class TotalPicUrlModel : BaseUrlModel
{
    /// <summary>Pictures on one server page.</summary>
    public const int Page_Data_Length = 20;

    /// <summary>
    /// Pages one update asks for at most (10,000 pictures), whatever total the server reports: a hostile or
    /// broken number must not turn into thousands of requests.
    /// </summary>
    public const int MaxPages = 500;

    /// <summary>The key-value setting of the once-per-installation re-fetch of the last four known pages.</summary>
    public const string ReplaceVersionKey = "ReplaceVersion";

    /// <summary>Version of the built-in template the cache came from.</summary>
    public long version;
    /// <summary>The last page number of the server catalogue at the last successful update.</summary>
    public int pageCount;
    public List<ResourcesItem> datas = new();

    [NonSerialized] public List<int> rvIds = new();
    [NonSerialized] public Dictionary<int, ResourcesItem> dataDic = new();
    [NonSerialized] public string ReplaceVersion = ReplaceVersionKey;
    [NonSerialized] public List<Page> tempPageList = new();

    // What a successful page update commits: the new last page and whether this update used the
    // once-per-installation re-fetch. Nothing is committed while a request may still fail.
    [NonSerialized] private int _pendingPageCount = -1;
    [NonSerialized] private bool _pendingReplaceFlag;
    // Set once InitDic has indexed every record; additions keep it so, and a miss then needs no search.
    [NonSerialized] private bool _indexComplete;

    public TotalPicUrlModel() => apiType = ApiType.totalPic;

    public override int GetTotalCount() => datas.Count;

    /// <summary>The record with the id: from the index, else by search (and then indexed).</summary>
    public ResourcesItem? GetDataById(int id)
    {
        if (dataDic.TryGetValue(id, out var item)) return item;
        if (_indexComplete) return null;
        foreach (var d in datas)
        {
            if (d.id != id) continue;
            dataDic[id] = d;
            return d;
        }
        return null;
    }

    /// <summary>The first level-unlocked record whose condition is exactly the text.</summary>
    public ResourcesItem? GetDataByLV(string level)
    {
        foreach (var d in datas)
            if (d.unlock_type == (int)ResourcesUnlockType.ResourceUnlockTypeLevel && d.unlock_condition == level) return d;
        return null;
    }

    /// <summary>Ids of the ad-locked and perk-locked pictures, in catalogue order (built once it is not empty).</summary>
    public List<int> GetRvIds()
    {
        if (rvIds.Count > 0) return rvIds;
        foreach (var d in datas)
            if (d.isRv == 1 || d.isVip == 1) rvIds.Add(d.id);
        return rvIds;
    }

    /// <summary>Indexes every record by id; a later record with the same id replaces an earlier one.</summary>
    public void InitDic()
    {
        dataDic.Clear();
        var server = AppConst.FETCH_DATA_URL_BASE;
        foreach (var d in datas)
        {
            dataDic[d.id] = d;
            Rebase(d, server);
        }
        _indexComplete = true;
    }

    /// <summary>
    /// A cached record's addresses on a local content server (loopback) other than the configured one move to
    /// the configured server: a later start against a server on another port still downloads. Addresses of
    /// other hosts and relative paths stay as they are.
    /// </summary>
    public static void Rebase(ResourcesItem item, string server)
    {
        item.preview = RebaseAddress(item.preview, server);
        item.cover = RebaseAddress(item.cover, server);
        item.header = RebaseAddress(item.header, server);
        if (item.mask is null) return;
        item.mask.abi = RebaseAddress(item.mask.abi, server);
        item.mask.aba = RebaseAddress(item.mask.aba, server);
    }

    /// <summary>The address moved to the configured content server when it points at another local server with the same path layout.</summary>
    public static string RebaseAddress(string? address, string server)
    {
        if (string.IsNullOrEmpty(address)) return address ?? "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var stored) || !stored.IsLoopback) return address;
        if (!Uri.TryCreate(server, UriKind.Absolute, out var configured)) return address;
        if (stored.Scheme is not ("http" or "https")) return address;
        if (string.Equals(stored.GetLeftPart(UriPartial.Authority), configured.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase)) return address;
        var root = configured.AbsolutePath.EndsWith('/') ? configured.AbsolutePath : configured.AbsolutePath + "/";
        if (!stored.AbsolutePath.StartsWith(root, StringComparison.Ordinal)) return address;
        return server.TrimEnd('/') + "/" + stored.PathAndQuery[root.Length..];
    }

    /// <summary>
    /// Takes a newer template: its records first, then the cached records it lacks, in cached order; the
    /// template's version; saved at once. A template not newer than the cache changes nothing.
    /// </summary>
    public void MergeItems(TotalPicUrlModel? template)
    {
        if (template is null || version >= template.version) return;
        var fresh = CatalogueFiles.Copy(template)!;
        var merged = new List<ResourcesItem>(fresh.datas.Count + datas.Count);
        var known = new HashSet<int>();
        foreach (var d in fresh.datas)
        {
            merged.Add(d);
            known.Add(d.id);
        }
        foreach (var d in datas)
            if (!known.Contains(d.id)) merged.Add(d);
        datas = merged;
        version = template.version;
        InitDic();
        rvIds.Clear();
        SaveToJson();
    }

    // ---- server pages ------------------------------------------------------------------------------

    /// <summary>
    /// The pages to fetch for a server catalogue of <paramref name="total"/> pictures: from the last known page
    /// on, when the catalogue holds fewer records than that. The new last page becomes <see cref="pageCount"/>
    /// once those pages have been merged (at once when there is nothing to fetch).
    /// </summary>
    public List<int> UpdatePages(int total)
    {
        total = Math.Max(0, total);
        var pagesOnServer = total / Page_Data_Length + (total % Page_Data_Length != 0 ? 1 : 0);
        if (pagesOnServer > MaxPages) Log.Warning($"the catalogue reports {total} pictures; at most {MaxPages} pages are fetched");
        var last = Math.Min(pagesOnServer, MaxPages);
        var pages = new List<int>();
        _pendingReplaceFlag = false;
        if (datas.Count < total)
        {
            for (var p = GetStartCount(); p <= last; p++) pages.Add(p);
        }
        if (pages.Count == 0)
        {
            pageCount = last;
            _pendingPageCount = -1;
            _pendingReplaceFlag = false;
        }
        else
        {
            _pendingPageCount = last;
        }
        return pages;
    }

    /// <summary>
    /// The first page to fetch: the last known one (it may have grown), or, once per installation when at
    /// least four pages are known, the last four known pages. Pages count from 1.
    /// </summary>
    public int GetStartCount()
    {
        var start = pageCount;
        if (Prefs.GetInt(ReplaceVersion, 0) == 0 && pageCount >= 4)
        {
            _pendingReplaceFlag = true;
            start = pageCount - 3;
        }
        return Math.Max(1, start);
    }

    /// <summary>The URL of a catalogue page.</summary>
    public static string AllPicUrl(int page, int parameter = 0) =>
        AppConst.OFFICE_URL + "/tintaro/resource/all-resource?page=" + Uri.EscapeDataString(page.ToString(CultureInfo.InvariantCulture));

    /// <summary>One catalogue page, read with the record serialiser.</summary>
    public static async Task<Page> GetPageAsync(int page, int timeout)
    {
        var body = await RxFileUtil.GetTextAsync(AllPicUrl(page), timeout);
        return EngineJson.FromJson<Page>(body);
    }

    /// <summary>
    /// Fetches the pages, <see cref="CatalogueFetch.Parallel"/> at a time, and, when every one has arrived,
    /// merges them in page order and saves; then the new last page (and the one-time re-fetch flag) are
    /// committed. Any failed or unreadable page stops further requests, fails the task, and nothing of this
    /// update is kept.
    /// </summary>
    public async Task UpdateToatlPicUrlModel(IReadOnlyList<int> pages, int timeout)
    {
        if (pages.Count == 0) return;
        tempPageList.Clear();
        var answers = await CatalogueFetch.ForEachAsync(pages, p => GetPageAsync(p, timeout));
        foreach (var page in answers)
            if (page is not null) FillPageInOrder(page);
        OnUpdateComplete();
    }

    /// <summary>Puts a page at its place by page number; a page with the same number replaces the one there.</summary>
    public void FillPageInOrder(Page page)
    {
        var at = tempPageList.BinarySearch(page);
        if (at >= 0) tempPageList[at] = page;
        else tempPageList.Insert(~at, page);
    }

    /// <summary>Adds a page's records that the catalogue does not hold yet, with the page's host before their paths.</summary>
    public void UpdateDatas(Page page)
    {
        foreach (var item in page.data)
        {
            if (item is null || Holds(item.id)) continue;
            Complete(item, page.host);
            item.ParseJigSaw();
            Add(item);
        }
    }

    /// <summary>Adds records fetched by id, with the content delivery network's root before their paths; saved.</summary>
    public void UpdateDatas(List<ResourcesItem> records)
    {
        foreach (var item in records)
        {
            if (item is null || Holds(item.id)) continue;
            Complete(item, AppConst.FETCH_DATA_URL_BASE);
            Add(item);
        }
        SaveToJson();
    }

    /// <summary>Merges the collected pages in page order, commits the page count and saves.</summary>
    public void OnUpdateComplete()
    {
        foreach (var page in tempPageList) UpdateDatas(page);
        tempPageList.Clear();
        if (_pendingPageCount >= 0) pageCount = _pendingPageCount;
        if (_pendingReplaceFlag) Prefs.SetInt(ReplaceVersion, 1);
        _pendingPageCount = -1;
        _pendingReplaceFlag = false;
        SaveToJson();
    }

    private bool Holds(int id) => GetDataById(id) is not null;

    private void Add(ResourcesItem item)
    {
        dataDic[item.id] = item;
        datas.Add(item);
        if (rvIds.Count > 0 && (item.isRv == 1 || item.isVip == 1)) rvIds.Add(item.id);
    }

    private static void Complete(ResourcesItem item, string prefix)
    {
        item.preview = Prefix(prefix, item.preview);
        item.mask ??= new Mask();
        item.mask.abi = Prefix(prefix, item.mask.abi);
        item.mask.aba = Prefix(prefix, item.mask.aba);
    }

    /// <summary>The prefix and the path; an empty path stays empty and an absolute one stays as it is.</summary>
    private static string Prefix(string prefix, string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return path;
        return prefix + path;
    }
}
