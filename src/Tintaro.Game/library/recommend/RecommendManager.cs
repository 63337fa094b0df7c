using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// Picks pictures the player has not finished that relate to given pictures: by their comma-separated tags
/// and their category, ad-locked pictures preferred, gaps filled with random popular pictures. Candidate lists
/// are cached per tag (and per category name) for the app's run and pruned of finished and started pictures on
/// every use. Random draws come from <see cref="Util.Utils.Rng"/> (tests seed it). Main thread only: the scratch
/// lists are shared, so the picker is not re-entrant.
/// </summary>
public static class RecommendManager
{
    /// <summary>Most random draws for one popular pick.</summary>
    public const int PopularDraws = 20001;
    /// <summary>Most random draws looking for an ad-locked pick in a candidate list.</summary>
    public const int RvDraws = 100000;

    /// <summary>Candidate lists by tag, or by category name for the category lists.</summary>
    public static Dictionary<string, List<ResourcesItem>> allRecommendResource = new();
    /// <summary>The popular list, taken once the catalogue has one.</summary>
    public static PageUrlModel? pageUrlModel;
    public static bool isInit;
    /// <summary>Finished pictures (player's synced record), refreshed before every lookup.</summary>
    public static List<int> finishPicId = new();
    /// <summary>Started, unfinished pictures, refreshed before every lookup.</summary>
    public static List<int> PaintPicId = new();

    private static readonly List<ResourcesItem> rvItems = new();
    private static readonly List<ResourcesItem> notRvItems = new();
    private static readonly List<ResourcesItem> tempItemList = new();
    private static readonly HashSet<int> _excluded = new();

    static RecommendManager() => FrameworkReset.Register(static () =>
    {
        allRecommendResource = new();
        pageUrlModel = null;
        isInit = false;
        finishPicId = new();
        PaintPicId = new();
        _excluded.Clear();
    });

    private static Random Rng => Util.Utils.Rng;

    /// <summary>Once per run: the cache and the popular list.</summary>
    public static void OnInit()
    {
        if (!isInit)
        {
            isInit = true;
            allRecommendResource = new();
        }
        // The popular list is taken once; a catalogue that had none yet is asked again next time.
        if (pageUrlModel is null && SODataManager.Instance?.GetUrlModel(PageTagType.Popular) is { rankType: E_rankType.popular } popular)
            pageUrlModel = popular;
    }

    private static List<ResourcesItem>? Popular
    {
        get
        {
            OnInit();
            return pageUrlModel?.datas;
        }
    }

    /// <summary>Reads the finished and the started picture ids again.</summary>
    public static void RefreshPlayerIds()
    {
        finishPicId = ServerPlayerPicInfoModel.Instance.GetFinishedImageIds();
        PaintPicId.Clear();
        foreach (var item in TotalSaveData.Instance.GetUnfinishImages()) PaintPicId.Add(item.id);
        _excluded.Clear();
        foreach (var id in finishPicId) _excluded.Add(id);
        foreach (var id in PaintPicId) _excluded.Add(id);
    }

    private static bool IsFinished(int id) => finishPicId.Contains(id);

    private static bool IsFinishedOrStarted(int id) => _excluded.Contains(id);

    private static bool IsNeverByTag(int category) =>
        category is (int)E_categoryType.Jigsaw or (int)E_categoryType.level or (int)E_categoryType.max;

    /// <summary>An ad-locked (or perk-locked) picture.</summary>
    public static bool IsRv(ResourcesItem item) => item.isRv == 1 || item.isVip == 1;

    private static bool ContainsId(List<ResourcesItem>? items, int id)
    {
        if (items is null) return false;
        for (var i = 0; i < items.Count; i++)
            if (items[i].id == id) return true;
        return false;
    }

    // ---- single picks -----------------------------------------------------------------------------

    /// <summary>
    /// A random popular picture that is not <paramref name="selfId"/>, not among <paramref name="recommendedIds"/>
    /// and not finished (without a list: not started either); none when the list is empty or the draws run out.
    /// </summary>
    public static ResourcesItem? RecommendOnPagerUrl(int selfId, List<ResourcesItem>? recommendedIds)
    {
        var popular = Popular;
        if (popular is null || popular.Count == 0) return null;
        RefreshPlayerIds();
        for (var draw = 0; draw < PopularDraws; draw++)
        {
            var item = popular[Rng.Next(popular.Count)];
            if (item.id == selfId || IsFinished(item.id)) continue;
            if (recommendedIds is null ? PaintPicId.Contains(item.id) : ContainsId(recommendedIds, item.id)) continue;
            return item;
        }
        return null;
    }

    /// <summary>
    /// The candidates of a tag: the popular pictures carrying exactly that tag, outside the jigsaw, level and
    /// end categories, neither finished nor started, in popular order; cached and pruned afterwards. None
    /// without a popular list.
    /// </summary>
    public static List<ResourcesItem>? GetUrlModelByTag(string tag)
    {
        RefreshPlayerIds();
        if (allRecommendResource.TryGetValue(tag, out var cached))
        {
            cached.RemoveAll(static i => IsFinishedOrStarted(i.id) || IsNeverByTag(i.category));
            return cached;
        }
        var popular = Popular;
        if (popular is null) return null;
        var list = new List<ResourcesItem>();
        foreach (var item in popular)
        {
            if (IsNeverByTag(item.category) || IsFinishedOrStarted(item.id)) continue;
            if (HasTag(item.tag, tag)) list.Add(item);
        }
        allRecommendResource[tag] = list;
        return list;
    }

    private static bool HasTag(string? tags, string tag)
    {
        if (string.IsNullOrEmpty(tags)) return false;
        foreach (var part in tags.Split(','))
            if (part == tag) return true;
        return false;
    }

    /// <summary>Builds (once) or prunes the candidate list of a category, kept under the category's name.</summary>
    public static void InitRecommendByCategory(int category)
    {
        RefreshPlayerIds();
        var key = ((E_categoryType)category).ToString();
        if (allRecommendResource.TryGetValue(key, out var cached))
        {
            cached.RemoveAll(static i => IsFinishedOrStarted(i.id));
            return;
        }
        var model = SODataManager.Instance?.GetUrlModel(ApiUtils.Category2PageType((E_categoryType)category));
        // An unknown category falls back to another list; only the category's own list is used.
        if (model is null || (int)model.categoryType != category) return;
        var list = new List<ResourcesItem>();
        foreach (var item in model.datas)
            if (!IsFinishedOrStarted(item.id)) list.Add(item);
        allRecommendResource[key] = list;
    }

    /// <summary>Whether the category is that of the first bonus picture or of any daily picture.</summary>
    public static bool CheckBelongToDailyAndBouns(int category)
    {
        var owner = SODataManager.Instance;
        if (owner is null) return false;
        if (owner.bonusModel is { datas.Count: > 0 } bonus && bonus.datas[0].category == category) return true;
        if (owner.dailyUrlModel is { } daily)
        {
            foreach (var day in daily.dailyDays.data)
                foreach (var item in day.items)
                    if (item.category == category) return true;
        }
        return false;
    }

    /// <summary>
    /// One picture of the key's list, not among <paramref name="recommendedIds"/>: the first ad-locked picture a
    /// random draw hits, else one more random picture. None when the key has no list or nothing is left.
    /// </summary>
    public static ResourcesItem? RecommendPicByType(string key, List<ResourcesItem>? recommendedIds)
    {
        if (!allRecommendResource.TryGetValue(key, out var list)) return null;
        tempItemList.Clear();
        foreach (var item in list)
            if (!ContainsId(recommendedIds, item.id)) tempItemList.Add(item);
        if (tempItemList.Count == 0) return null;
        // Without an ad-locked picture the draws cannot hit one: skip straight to the plain pick.
        var anyRv = false;
        foreach (var item in tempItemList)
            if (IsRv(item)) { anyRv = true; break; }
        if (anyRv)
        {
            for (var draw = 0; draw < RvDraws; draw++)
            {
                var item = tempItemList[Rng.Next(tempItemList.Count)];
                if (IsRv(item)) return item;
            }
        }
        return tempItemList[Rng.Next(tempItemList.Count)];
    }

    // ---- lists ------------------------------------------------------------------------------------

    /// <summary>
    /// At most <paramref name="count"/> pictures for the tags: a few from each tag's list, topped up with
    /// popular picks; when more were picked, ad-locked picks first, the rest drawn at random.
    /// </summary>
    public static List<ResourcesItem> ChooseRecommendByTag(List<string> tags, int selfId, int count)
    {
        var picked = new List<ResourcesItem>();
        if (tags.Count > 0)
        {
            var per = Math.Max(3, count / tags.Count);
            foreach (var tag in tags)
            {
                for (var n = 0; n < per; n++)
                {
                    var item = RecommendPicByType(tag, picked);
                    if (item is not null) picked.Add(item);
                }
            }
        }
        if (picked.Count < count)
        {
            var missing = count - picked.Count;
            for (var n = 0; n < missing; n++)
            {
                var item = RecommendOnPagerUrl(selfId, picked);
                if (item is not null) picked.Add(item);
            }
        }
        if (picked.Count <= count) return picked;

        rvItems.Clear();
        notRvItems.Clear();
        foreach (var item in picked) (IsRv(item) ? rvItems : notRvItems).Add(item);
        var result = rvItems.Count > count
            ? new List<ResourcesItem>(Util.Utils.RandomList(rvItems, count, Rng))
            : new List<ResourcesItem>(rvItems);
        if (result.Count < count)
            result.AddRange(Util.Utils.RandomList(notRvItems, Math.Min(count - result.Count, notRvItems.Count), Rng));
        return result;
    }

    /// <summary>
    /// Recommendations for the given pictures: category picks first, then tag picks. No list gives random
    /// popular pictures. None when an id is not in the catalogue.
    /// </summary>
    public static List<ResourcesItem>? RecommendPicById(List<int>? idLists, int count)
    {
        OnInit();
        if (idLists is null || idLists.Count == 0)
        {
            var random = new List<ResourcesItem>();
            for (var n = 0; n < count; n++)
            {
                var item = RecommendOnPagerUrl(-1, random);
                if (item is not null) random.Add(item);
            }
            return random;
        }

        var catalogue = SODataManager.Instance;
        var tags = new List<string>();
        var categoryPicks = new List<ResourcesItem>();
        foreach (var id in idLists)
        {
            var record = catalogue?.GetItemData(id);
            if (record is null) return null;
            if (!string.IsNullOrEmpty(record.tag))
            {
                foreach (var part in record.tag.Split(','))
                    if (part.Length > 0) tags.Add(part);
            }
            foreach (var tag in tags) GetUrlModelByTag(tag);
            var category = record.category;
            if (category != (int)E_categoryType.min && category != (int)E_categoryType.max && !CheckBelongToDailyAndBouns(category))
            {
                InitRecommendByCategory(category);
                var key = ((E_categoryType)category).ToString();
                tags.Add(key);
                var pick = RecommendPicByType(key, categoryPicks);
                if (pick is not null) categoryPicks.Add(pick);
            }
        }

        var byTag = ChooseRecommendByTag(tags, -1, count);
        if (categoryPicks.Count == 0) return byTag;
        var result = categoryPicks.Count > count ? categoryPicks.GetRange(0, count) : categoryPicks;
        foreach (var item in byTag)
        {
            if (result.Count >= count) break;
            if (!ContainsId(result, item.id)) result.Add(item);
        }
        return result;
    }
}
