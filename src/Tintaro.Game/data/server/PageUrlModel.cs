using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// A list of picture ids, resolved against the total catalogue into its shared records and turned into
/// rows for the library's list views. Only <see cref="ids"/> is saved; the records, rows and caches are
/// rebuilt after every load.
/// </summary>
[Serializable]
public class PageUrlModel : BaseUrlModel
{
    /// <summary>The resolved records, in id-list order.</summary>
    [NonSerialized] public List<ResourcesItem> datas = new();
    /// <summary>The picture ids, in the server's order.</summary>
    public List<int> ids = new();
    [NonSerialized] public int lastRefreshFinishPicCount;
    /// <summary>Whether the rows were last laid out with finished pictures hidden. The toggle flag is one for all
    /// lists and the first list read clears it, so each list also compares the setting with what it used.</summary>
    [NonSerialized] private bool _rowsHideFinished;
    /// <summary>The records behind the current rows (layout applied, finished pictures hidden).</summary>
    [NonSerialized] public List<ResourcesItem> curDatas = new();
    /// <summary>The records of the last full build, before hiding.</summary>
    [NonSerialized] public List<ResourcesItem> allDatas = new();
    [NonSerialized] public List<UnitData> unitDatas = new();
    /// <summary>Per picture set: whether all of its pictures are finished (cached within a build).</summary>
    [NonSerialized] public Dictionary<int, bool> jigsawFinishState = new();

    private bool IsAll => apiType == ApiType.all;

    public override int GetTotalCount() => datas?.Count ?? 0;

    /// <summary>The record at the index; for the "All" list counted from the end (index 0 is the newest).</summary>
    public override ResourcesItem? GetData(int index)
    {
        if (datas is null || index < 0 || index >= datas.Count) return null;
        return IsAll ? datas[datas.Count - 1 - index] : datas[index];
    }

    /// <summary>Takes a new id list and resolves it (unreleased daily-update pictures are held back unless <paramref name="fillAll"/>).</summary>
    public override void UpdateDatas(IReadOnlyList<int> newIds, TotalPicUrlModel catalogue, bool fillAll)
    {
        ids = new List<int>(newIds);
        datas ??= new List<ResourcesItem>();
        datas.Clear();
        HashSet<int>? heldBack = null;
        HashSet<int>? released = null;
        if (!fillAll)
        {
            var owner = SODataManager.Instance;
            heldBack = owner?.DailyUpdateIdSet();
            released = owner?.statisticsDataStore?.ReleasedRookieIdSet();
        }
        foreach (var id in ids)
        {
            if (fillAll || heldBack is null || !heldBack.Contains(id) || (released is not null && released.Contains(id)))
                FillResourceItemToData(catalogue, id);
        }
    }

    public override void ForEachItem(Action<ResourcesItem> action)
    {
        if (datas is null)
        {
            Log.Warning(apiType + "datas is null");
            return;
        }
        if (IsAll)
            for (var i = datas.Count - 1; i >= 0; i--) action(datas[i]);
        else
            for (var i = 0; i < datas.Count; i++) action(datas[i]);
    }

    /// <summary>Resolves every stored id, with no daily-update filter. Called after loading.</summary>
    public virtual void FillDatas(TotalPicUrlModel catalogue)
    {
        datas ??= new List<ResourcesItem>();
        datas.Clear();
        foreach (var id in ids) FillResourceItemToData(catalogue, id);
    }

    /// <summary>Appends the catalogue's record of the id (rank lists skip picture-set parts; album pages stamp their album id).</summary>
    public virtual void FillResourceItemToData(TotalPicUrlModel catalogue, int id)
    {
        var item = catalogue.GetDataById(id);
        if (item is null) return;
        if (apiType == ApiType.rank && item.label == (int)LabelType.Jigsaw) return;
        if (albumListId > 0) item.album = albumListId;
        datas.Add(item);
    }

    /// <summary>The recommended layout: the "All" list shuffled, newest first; other lists unfinished pictures shuffled, then the finished ones.</summary>
    public virtual void OnRecommendLogic(List<ResourcesItem> items)
    {
        if (IsAll)
        {
            var shuffled = datas.RandomSort();
            for (var i = shuffled.Count - 1; i >= 0; i--) items.Add(shuffled[i]);
        }
        else
        {
            OnRecommendOtherLogic(items);
        }
    }

    /// <summary>All records in order; for the "All" list newest first.</summary>
    public void OnNormalLogic(List<ResourcesItem> items)
    {
        if (IsAll)
            for (var i = datas.Count - 1; i >= 0; i--) items.Add(datas[i]);
        else
            items.AddRange(datas);
    }

    /// <summary>The unfinished records in a random order, followed by the finished ones in list order.</summary>
    public void OnRecommendOtherLogic(List<ResourcesItem> items)
    {
        var unfinished = new List<ResourcesItem>();
        var finished = new List<ResourcesItem>();
        foreach (var item in datas)
            (PlayerPicFacts.IsFinished(item.id) ? finished : unfinished).Add(item);
        items.AddRange(unfinished.RandomSort());
        items.AddRange(finished);
    }

    /// <summary>Removes every picture-set part (label 2), last to first.</summary>
    public static void RemoveJigsaw(List<ResourcesItem> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].label == (int)LabelType.Jigsaw) list.RemoveAt(i);
    }

    /// <summary>
    /// The rows. A full build (forced, or when there are none yet) lays the records out afresh; otherwise the
    /// rows are rebuilt from the last full build only when the hide setting was toggled or, while finished
    /// pictures are hidden, when the number of finished pictures changed. The native-ad arguments are ignored.
    /// </summary>
    public override List<UnitData> GetUnitDatas(bool isNativeItem, int startIndex, int loopCount, bool isForceRefresh, bool isRecommond)
    {
        var hide = Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 0) == 1;
        var finishedList = PlayerPicFacts.FinishedImages();
        var hasTags = PlayerPicFacts.HasRecommendTags();

        if (isForceRefresh || unitDatas.Count == 0)
        {
            curDatas.Clear();
            allDatas.Clear();
            unitDatas.Clear();
            jigsawFinishState.Clear();
            if (apiType == ApiType.country) RemoveJigsaw(datas);
            if (isRecommond && hasTags && GameConfig.ForYouPageSwitch == 1) OnRecommendLogic(curDatas);
            else OnNormalLogic(curDatas);
            allDatas.AddRange(curDatas);
            if (hide) RemoveHidden(curDatas, finishedList);
            _rowsHideFinished = hide;
            BuildRows(hasTags);
        }
        else if (GameConfig.IsToggleHideFinishFlag || hide != _rowsHideFinished || (hide && finishedList.Count != lastRefreshFinishPicCount))
        {
            _rowsHideFinished = hide;
            GameConfig.IsToggleHideFinishFlag = false;
            curDatas = new List<ResourcesItem>(allDatas);
            jigsawFinishState.Clear();
            if (hide) RemoveHidden(curDatas, finishedList);
            BuildRows(hasTags);
            lastRefreshFinishPicCount = finishedList.Count;
        }
        return unitDatas;
    }

    private void BuildRows(bool hasTags)
    {
        unitDatas = ResourcesItems2UnitDatasByInsertNative(curDatas, false, -1, -1);
        if (!IsAll || GameConfig.ForYouAlbum.Count == 0 || !hasTags) return;
        var albumId = Utils.RandomOne(GameConfig.ForYouAlbum);
        // An album the album list does not know would make a blank cell: leave the row out.
        if (SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(albumId) is null) return;
        var at = Math.Clamp(GameConfig.RecommondPageInsertAlbumIndex, 0, unitDatas.Count);
        unitDatas.Insert(at, new UnitData(albumId));
    }

    private void RemoveHidden(List<ResourcesItem> items, List<ResourcesItem> finishedList)
    {
        if (finishedList.Count == 0) return;
        var finished = new HashSet<ResourcesItem>(finishedList, ReferenceEqualityComparer.Instance);
        items.RemoveAll(item => finished.Contains(item) && IsAllJigsawFinish(item, finished));
    }

    /// <summary>True outside picture sets; for a set part, whether every picture of its set is finished (cached per set).</summary>
    public bool IsAllJigsawFinish(ResourcesItem item, ICollection<ResourcesItem> finished)
    {
        if (item.jigsawId == -1) return true;
        if (jigsawFinishState.TryGetValue(item.jigsawId, out var cached)) return cached;
        var set = SODataManager.Instance?.GetJigsawUnit(item.id);
        var answer = true;
        if (set is not null)
            foreach (var part in set)
                if (!finished.Contains(part)) { answer = false; break; }
        jigsawFinishState[item.jigsawId] = answer;
        return answer;
    }

    /// <summary>
    /// Rows of two pictures; the parts of a picture set gathered into one row where the set's first part
    /// comes, sorted by their place in the set. Records the row position of the first normal-rank picture
    /// for the "All" list's album row. The native-ad arguments are ignored.
    /// </summary>
    public static List<UnitData> ResourcesItems2UnitDatasByInsertNative(List<ResourcesItem> items, bool isNativeItem, int startIndex, int loopCount)
    {
        var rows = new List<UnitData>((items.Count + 1) / 2);
        var open = new UnitData();
        var sawNormal = false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!sawNormal && item.pageRankType == PageRankType.Normal)
            {
                sawNormal = true;
                GameConfig.RecommondPageInsertAlbumIndex = rows.Count;
            }
            if (item.jigsawId != -1)
            {
                if (open.datas.Count > 0)
                {
                    rows.Add(open);
                    open = new UnitData();
                }
                var setRow = FindSetRow(rows, item.jigsawId);
                if (setRow is null)
                    rows.Add(new UnitData(new List<ResourcesItem> { item }, UnitDataType.Jigsaw, item.jigsawId));
                else if (!setRow.datas.Contains(item))
                    setRow.datas.Add(item);
                continue;
            }
            open.datas.Add(item);
            if (open.datas.Count == 2 || i == items.Count - 1)
            {
                rows.Add(open);
                open = new UnitData();
            }
        }
        foreach (var row in rows)
            if (row.dataType == UnitDataType.Jigsaw) row.datas.Sort(static (a, b) => a.jigsawIndex.CompareTo(b.jigsawIndex));
        return rows;
    }

    private static UnitData? FindSetRow(List<UnitData> rows, int setId)
    {
        foreach (var row in rows)
            if (row.dataType == UnitDataType.Jigsaw && row.jigsawId == setId) return row;
        return null;
    }
}
