using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The "All" list: every released picture, newest first. Beyond the server's ids it takes the first-day
/// album's pictures on the player's first day and then, one calendar day at a time, a slice of the
/// daily-update album (29 slices at most). Its recommended layout interleaves pages picked for the
/// player's taste with pages of the other pictures.
/// </summary>
[Serializable]
public class AllUrlModel : PageUrlModel
{
    /// <summary>Days over which the daily-update album is released.</summary>
    public const int QueueDays = 29;

    [NonSerialized] public bool isFirstDay;
    [NonSerialized] public int everyDayImgCount;
    /// <summary>The guide and daily-update groups of the recommended layout are active.</summary>
    [NonSerialized] public bool isAddGuideDailyUpdate;
    [NonSerialized] public List<string> recommondTags = new();

    public AllUrlModel() => apiType = ApiType.all;

    /// <summary>Appends the ids the list does not hold yet, in the given order.</summary>
    public void AppendNewIds(IReadOnlyList<int> newIds)
    {
        var held = new HashSet<int>(ids);
        foreach (var id in newIds)
            if (held.Add(id)) ids.Add(id);
    }

    /// <summary>
    /// On the first day only: remembers the list's length in "IS_FIRST_DAY" and puts the first-day album's
    /// pictures on top, in the album's own order.
    /// </summary>
    public void AddFirstDayIds(PageUrlModel? album)
    {
        if (album is null) return;
        isFirstDay = Prefs.GetInt(AppConst.IS_FIRST_DAY, -1) == -1;
        if (!isFirstDay) return;
        Prefs.SetInt(AppConst.IS_FIRST_DAY, ids.Count);
        var reversed = new List<int>(album.ids);
        reversed.Reverse();
        PutOnTop(reversed);
    }

    /// <summary>
    /// Releases today's slice of the daily-update album: on a calendar day after the first one that is later
    /// than the last release, while slices remain. Counts such days in "UpdateDailyQueueDayNum".
    /// </summary>
    public void AddDailyUpdateIds(PageUrlModel? album)
    {
        if (album is null || isFirstDay)
        {
            if (isFirstDay) isAddGuideDailyUpdate = true;
            return;
        }
        everyDayImgCount = album.ids.Count / QueueDays;
        var store = SODataManager.Instance?.statisticsDataStore;
        var now = DateManager.GetCurrentLoginDate();
        var today = Utils.GetTodayDate();
        if (store is not null && !DateManager.TodayIsFirstDay(now) && IsLaterThan(now.Date, store.rookieDate))
        {
            var q = store.todayRookieQueue;
            if (q <= QueueDays - 1)
            {
                var from = Math.Min(q * everyDayImgCount, album.ids.Count);
                var count = Math.Min(everyDayImgCount, album.ids.Count - from);
                var slice = album.ids.GetRange(from, count);
                slice.Reverse();
                store.AddRookieQueue(ids.Count, slice, today);
                PutOnTop(slice);
            }
            Prefs.SetInt(AppConst.UpdateDailyQueueDayNum, Prefs.GetInt(AppConst.UpdateDailyQueueDayNum, -1) + 1);
        }
        isAddGuideDailyUpdate = Prefs.GetInt(AppConst.UpdateDailyQueueDayNum, -1) < QueueDays;
    }

    private static bool IsLaterThan(DateTime today, string storedDate)
    {
        if (!DateManager.TryReadStoredDate(storedDate, out var last)) return true;
        return today > last.Date;
    }

    // Appends ids at the end (the top of the newest-first list); an id already held moves there, so a
    // picture never stands twice in the list.
    private void PutOnTop(List<int> newIds)
    {
        var moving = new HashSet<int>(newIds);
        ids.RemoveAll(moving.Contains);
        var added = new HashSet<int>();
        foreach (var id in newIds)
            if (added.Add(id)) ids.Add(id);
    }

    /// <summary>Whether today is the day of the first launch.</summary>
    public bool IsLoginFirstDay() => DateManager.DaysSpan(DateManager.GetFirstLoginDate(), DateManager.GetCurrentLoginDate()) == 0;

    /// <summary>
    /// The recommended layout: the records sorted into guide, daily, recommended and normal groups, then the
    /// top group, recommended and normal pages in turn with the guide and daily groups after the first
    /// recommended page, and the rest of the longer group.
    /// </summary>
    public override void OnRecommendLogic(List<ResourcesItem> items)
    {
        items.Clear();
        for (var i = datas.Count - 1; i >= 0; i--) items.Add(datas[i]);
        recommondTags = PlayerPicFacts.RecommendTags();

        var recommended = new List<ResourcesItem>();
        var normal = new List<ResourcesItem>();
        var guide = new List<ResourcesItem>();
        var daily = new List<ResourcesItem>();
        OnHandlePics(items, recommended, normal, guide, daily);

        var recPage = Math.Max(1, GameConfig.ForYouPageNum);
        var normalPage = Math.Max(1, GameConfig.NormalNum);
        if (recommended.Count == 0)
        {
            PlayerPicFacts.ForgetShownRecommendations();
            recommended.Clear();
            normal.Clear();
            guide.Clear();
            daily.Clear();
            OnHandlePics(items, recommended, normal, guide, daily);
        }
        else if (recommended.Count < recPage)
        {
            FillFromPopular(recommended, recPage - recommended.Count);
        }

        items.Clear();
        var p = Pages(recommended.Count, recPage);
        var n = Pages(normal.Count, normalPage);
        var k = Math.Min(p, n);
        var top = GameConfig.TodayFirstLogin && !GameConfig.ForceRefreshData;
        if (IsLoginFirstDay())
        {
            if (top) items.AddRange(guide);
            for (var i = 0; i < k; i++)
            {
                AddPage(items, recommended, i, recPage);
                if (i == 0 && !top) items.AddRange(guide);
                AddPage(items, normal, i, normalPage);
            }
        }
        else
        {
            if (top) items.AddRange(daily);
            for (var i = 0; i < k; i++)
            {
                AddPage(items, recommended, i, recPage);
                if (i == 0)
                {
                    if (!top) items.AddRange(daily);
                    items.AddRange(guide);
                }
                AddPage(items, normal, i, normalPage);
            }
        }
        if (p > n) AddFrom(items, recommended, k * recPage);
        else AddFrom(items, normal, k * normalPage);
    }

    private static int Pages(int count, int size) => (count + size - 1) / size;

    private static void AddPage(List<ResourcesItem> into, List<ResourcesItem> group, int page, int size)
    {
        var from = page * size;
        var to = Math.Min(from + size, group.Count);
        for (var i = from; i < to; i++) into.Add(group[i]);
    }

    private static void AddFrom(List<ResourcesItem> into, List<ResourcesItem> group, int from)
    {
        for (var i = from; i < group.Count; i++) into.Add(group[i]);
    }

    // Tops the recommended group up with pictures drawn from the popular list (none twice).
    private static void FillFromPopular(List<ResourcesItem> recommended, int missing)
    {
        var popular = SODataManager.Instance?.GetUrlModel(PageTagType.Popular);
        if (popular is null || popular.rankType != E_rankType.popular) return;
        var taken = new HashSet<ResourcesItem>(recommended, ReferenceEqualityComparer.Instance);
        var pool = new List<ResourcesItem>(popular.datas.Count);
        foreach (var item in popular.datas)
            if (!taken.Contains(item)) pool.Add(item);
        foreach (var item in Utils.RandomList(pool, Math.Min(missing, pool.Count)))
        {
            item.pageRankType = PageRankType.Recommand;
            recommended.Add(item);
        }
    }

    /// <summary>Sorts every record into one group and marks its group on the record.</summary>
    public void OnHandlePics(List<ResourcesItem> items, List<ResourcesItem> recommended, List<ResourcesItem> normal,
        List<ResourcesItem> guide, List<ResourcesItem> daily)
    {
        foreach (var item in items)
        {
            item.isRecommondPic = false;
            if (isAddGuideDailyUpdate && item.tag.Contains("firstday", StringComparison.Ordinal))
            {
                item.pageRankType = PageRankType.Guide;
                guide.Add(item);
            }
            else if (isAddGuideDailyUpdate && item.tag.Contains("dailyupdate", StringComparison.Ordinal) && daily.Count < everyDayImgCount)
            {
                item.pageRankType = PageRankType.GuideDaily;
                daily.Add(item);
            }
            else if (item.todayDisDays == 0)
            {
                item.pageRankType = PageRankType.Daily;
                daily.Add(item);
            }
            else if (OnValidRecommond(item))
            {
                item.isRecommondPic = true;
                item.pageRankType = PageRankType.Recommand;
                recommended.Add(item);
            }
            else
            {
                item.pageRankType = PageRankType.Normal;
                normal.Add(item);
            }
        }
    }

    /// <summary>Whether the record may be recommended: one of the player's tags in its tags, and none of the exclusions.</summary>
    public bool OnValidRecommond(ResourcesItem item)
    {
        if (item.category is (int)E_categoryType.Jigsaw or (int)E_categoryType.level) return false;
        if (item.todayDisDays < 4 || item.isWeeklyPic) return false;
        if (item.unlock_type == (int)ResourcesUnlockType.ResourceUnlockTypeDiamondPurchase || item.isVip == 1) return false;
        if (PlayerPicFacts.IsFinished(item.id) || !PlayerPicFacts.IsAgreeRecommand(item.id)) return false;
        if (recommondTags.Count == 0) return false;
        foreach (var tag in recommondTags)
            if (!string.IsNullOrEmpty(tag) && item.tag.Contains(tag, StringComparison.Ordinal)) return true;
        return false;
    }
}
