using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// The picture state flags: per picture id a set of <see cref="StateFlag"/> bits, the bonus pictures
/// given to the player and the number of pictures finished in colour by number. A scrambled record file
/// named after the record; every changing operation except <see cref="FindOrAdd"/>,
/// <see cref="SetStateMany"/> and <see cref="AddBonusUnlockIdArray"/> writes it at once.
/// </summary>
[RecordFileName("Lumiver.Models.DataStore")]
public class DataStore
{
    /// <summary>Pictures finished in colour by number.</summary>
    public IntReactiveProperty totalFinish = new();
    /// <summary>One entry per picture id, in order of first use; entries are never removed.</summary>
    public List<PicState> pics = new();
    /// <summary>The bonus pictures given to the player, newest first.</summary>
    public List<int> bonusUnlockedId = new();
    /// <summary>Scratch list behind <see cref="tempBonusUnlockedIds"/>; written with the record, never read back.</summary>
    public List<int> tempList = new();

    // Lookup by id: the first entry of each id, rebuilt when the list is replaced or grows.
    [NonSerialized] private Dictionary<int, PicState>? _index;
    [NonSerialized] private List<PicState>? _indexedList;
    [NonSerialized] private int _indexedCount;

    /// <summary>The picture's flag test; false for a picture without an entry (nothing is created).</summary>
    public bool GetState(int id, StateFlag flag) => Find(id)?.GetState(flag) ?? false;

    /// <summary>The first entry of the id, or none.</summary>
    public PicState? Find(int id) => Index().TryGetValue(id, out var s) ? s : null;

    /// <summary>The first entry of the id, else a new entry without flags appended to <see cref="pics"/>. No write.</summary>
    public PicState FindOrAdd(int id)
    {
        var found = Find(id);
        if (found is not null) return found;
        var created = new PicState(id);
        pics ??= new List<PicState>();
        pics.Add(created);
        return created;
    }

    /// <summary>Sets or clears the flag bits of the picture (creating its entry) and writes the file.</summary>
    public void SetState(int id, StateFlag flag, bool on)
    {
        Apply(FindOrAdd(id), flag, on);
        SaveToJSON();
    }

    /// <summary>The same for every id, then one write.</summary>
    public void SetState(IEnumerable<int> ids, StateFlag flag, bool on)
    {
        foreach (var id in ids) Apply(FindOrAdd(id), flag, on);
        SaveToJSON();
    }

    /// <summary>Another name for the list form of <see cref="SetState(IEnumerable{int}, StateFlag, bool)"/>.</summary>
    public void SetStates(IEnumerable<int> ids, StateFlag flag, bool on) => SetState(ids, flag, on);

    /// <summary>Flips the flag bits of the picture and writes the file.</summary>
    public void ToggleState(int id, StateFlag flag)
    {
        FindOrAdd(id).ToggleState(flag);
        SaveToJSON();
    }

    /// <summary>Sets the flag bits without writing; the next write of the record carries them.</summary>
    public void SetStateMany(int id, StateFlag flag) => FindOrAdd(id).SetState(flag);

    /// <summary>Ids of every entry whose flag test is true, in entry order.</summary>
    public List<int> GetIds(StateFlag flag)
    {
        var ids = new List<int>();
        if (pics is null) return ids;
        foreach (var p in pics)
            if (p is not null && p.GetState(flag)) ids.Add(p.id);
        return ids;
    }

    /// <summary>Puts the id at the front of the bonus pictures and writes the file.</summary>
    public void AddBonusUnlockId(int id)
    {
        (bonusUnlockedId ??= new List<int>()).Insert(0, id);
        SaveToJSON();
    }

    public bool IsBonusIdExist(int id) => bonusUnlockedId?.Contains(id) ?? false;

    /// <summary>Appends the ids to the bonus pictures without writing.</summary>
    public void AddBonusUnlockIdArray(IEnumerable<int> ids) => (bonusUnlockedId ??= new List<int>()).AddRange(ids);

    /// <summary>
    /// The bonus pictures, without the finished ones the catalogue knows when the player hides finished
    /// pictures. The same list object every time: do not keep it across calls.
    /// </summary>
    public List<int> tempBonusUnlockedIds
    {
        get
        {
            tempList ??= new List<int>();
            tempList.Clear();
            if (bonusUnlockedId is not null) tempList.AddRange(bonusUnlockedId);
            if (Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 0) == 1)
            {
                var info = ServerPlayerPicInfoModel.Instance;
                var catalogue = CatalogueLookup.Current;
                tempList.RemoveAll(id => info.IsFinishedById(id) && catalogue.GetItemData(id) is not null);
            }
            return tempList;
        }
    }

    /// <summary>Writes the record to its scrambled file.</summary>
    public void SaveToJSON() => DataUtility<DataStore>.SaveToJSON(this);

    private static void Apply(PicState state, StateFlag flag, bool on)
    {
        if (on) state.SetState(flag);
        else state.CloseState(flag);
    }

    private Dictionary<int, PicState> Index()
    {
        if (_index is null || !ReferenceEquals(_indexedList, pics) || _indexedCount != (pics?.Count ?? 0))
        {
            _index = new Dictionary<int, PicState>(pics?.Count ?? 0);
            if (pics is not null)
                foreach (var p in pics)
                    if (p is not null) _index.TryAdd(p.id, p);
            _indexedList = pics;
            _indexedCount = pics?.Count ?? 0;
        }
        return _index;
    }
}

/// <summary>When each picture was liked, kept in key-value settings as a Windows file time.</summary>
public sealed class PicFavoriteModel : Model<PicFavoriteModel>
{
    public const string PICFAVORITETIME = "PICFAVORITETIME_";

    /// <summary>Stores now as the picture's like time.</summary>
    public void SetPicFavoriteTime(int id) =>
        Prefs.SetString(PICFAVORITETIME + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            DateManager.Clock.UtcNow.ToFileTimeUtc().ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The stored like time; 0 when absent or not a number.</summary>
    public long GetPicFavoriteTime(int id)
    {
        var text = Prefs.GetString(PICFAVORITETIME + id.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
        return long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 0;
    }
}
