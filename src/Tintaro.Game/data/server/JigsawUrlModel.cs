using Tintaro.Engine;

namespace Tintaro.Game.Data.Server;

/// <summary>The list of the jigsaw category, which also groups its pictures into picture sets.</summary>
[Serializable]
public class JigsawUrlModel : PageUrlModel
{
    /// <summary>Set id → the set's records, sorted by their place in the set (complete sets only).</summary>
    [NonSerialized] public Dictionary<int, List<ResourcesItem>> jigsawDic = new();

    public override void UpdateDatas(IReadOnlyList<int> newIds, TotalPicUrlModel catalogue, bool fillAll)
    {
        base.UpdateDatas(newIds, catalogue, fillAll);
        InitJigsawDic();
    }

    public override void FillDatas(TotalPicUrlModel catalogue)
    {
        base.FillDatas(catalogue);
        InitJigsawDic();
    }

    /// <summary>Rebuilds the set index from the list's records; a set missing parts is left out. True when a set remains.</summary>
    public bool InitJigsawDic()
    {
        jigsawDic.Clear();
        foreach (var item in datas)
        {
            item.ParseJigSaw();
            if (item.jigsawId == -1)
            {
                Log.Warning("InitJigsawDic jigsawId error jigsaw id:" + item.id);
                continue;
            }
            if (!jigsawDic.TryGetValue(item.jigsawId, out var set)) jigsawDic[item.jigsawId] = set = new List<ResourcesItem>();
            set.Add(item);
        }
        List<int>? incomplete = null;
        foreach (var (setId, set) in jigsawDic)
        {
            if (set.Count == set[0].jigsawCount)
                set.Sort(static (a, b) => a.jigsawIndex.CompareTo(b.jigsawIndex));
            else
            {
                Log.Warning($"InitJigsawDic jigsawCount error jigsaw id :{set[0].id}  jigsaw count:{set[0].jigsawCount}");
                (incomplete ??= new List<int>()).Add(setId);
            }
        }
        if (incomplete is not null) foreach (var setId in incomplete) jigsawDic.Remove(setId);
        return jigsawDic.Count > 0;
    }

    /// <summary>The records of the picture's set, or none when the list lacks the picture or it has no complete set.</summary>
    public List<ResourcesItem>? GetJigsawUnit(int pictureId)
    {
        ResourcesItem? item = null;
        foreach (var d in datas)
            if (d.id == pictureId) { item = d; break; }
        if (item is null || item.jigsawId < 0) return null;
        return jigsawDic.TryGetValue(item.jigsawId, out var set) ? set : null;
    }
}
