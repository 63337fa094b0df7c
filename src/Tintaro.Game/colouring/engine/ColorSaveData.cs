using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>One filled region: x is the colour number, y the region index.</summary>
[Serializable]
public struct ColorCellPos : IEquatable<ColorCellPos>
{
    public int x;
    public int y;

    public ColorCellPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>Both parts in 0..255: the pair has a texel in the fill grid.</summary>
    public readonly bool InGrid => (uint)x <= 255 && (uint)y <= 255;

    public readonly bool Equals(ColorCellPos other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is ColorCellPos p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";

    public static bool operator ==(ColorCellPos a, ColorCellPos b) => a.Equals(b);
    public static bool operator !=(ColorCellPos a, ColorCellPos b) => !a.Equals(b);

    public static implicit operator ColorCellPos((int x, int y) p) => new(p.x, p.y);
    public static implicit operator (int x, int y)(ColorCellPos p) => (p.x, p.y);
}

/// <summary>
/// A picture's colour-by-number progress: the filled regions in the order they were filled, each at most
/// once. Stored as "SaveDatas/&lt;picID&gt;/SaveData.json", plain compact JSON
/// <c>{"picID":42,"posList":[{"x":3,"y":0},...]}</c>.
/// </summary>
/// <remarks>
/// Membership questions are answered from a 256 × 256 flag grid kept beside the list (O(1), no scan). Change
/// the list through <see cref="Add"/> and <see cref="SetFinishCount"/>; a list changed from outside is
/// indexed again at the next question when its length differs (call <see cref="Reindex"/> after edits that
/// keep the length).
/// </remarks>
[Serializable]
public class ColorSaveData
{
    public const string FolderName = "SaveDatas";
    public const string FileName = "SaveData.json";

    public int picID;
    public List<ColorCellPos> posList = new();

    [NonSerialized] private bool[]? _grid;
    [NonSerialized] private HashSet<ColorCellPos>? _outside;
    [NonSerialized] private List<ColorCellPos>? _indexedList;
    [NonSerialized] private int _indexedCount = -1;

    /// <summary>"&lt;persistent data folder&gt;/SaveDatas/&lt;id&gt;/SaveData.json".</summary>
    public static string PathFor(int id) =>
        Application.PersistentDataPath + "/" + FolderName + "/" + id.ToString(CultureInfo.InvariantCulture) + "/" + FileName;

    /// <summary>The pair is recorded.</summary>
    public bool IsCellFinish((int x, int y) pos) => Contains(pos.x, pos.y);

    /// <summary>The pair (room, roomIndex) is recorded (the same question as <see cref="IsCellFinish"/>).</summary>
    public bool NumberIsFill(int room, int roomIndex) => Contains(room, roomIndex);

    /// <summary>The pair is recorded; O(1).</summary>
    public bool Contains(int x, int y)
    {
        EnsureIndex();
        if ((uint)x <= 255 && (uint)y <= 255) return _grid![x + (y << 8)];
        return _outside is not null && _outside.Contains(new ColorCellPos(x, y));
    }

    /// <summary>Appends the pair unless it is already recorded; true when it was added.</summary>
    public bool Add((int x, int y) pos)
    {
        EnsureIndex();
        if (!Mark(pos.x, pos.y)) return false;
        posList.Add(pos);
        _indexedCount = posList.Count;
        return true;
    }

    /// <summary>Number of recorded pairs.</summary>
    public int Count => posList.Count;

    /// <summary>Builds the membership grid from the list again.</summary>
    public void Reindex()
    {
        if (_grid is null) _grid = new bool[256 * 256];
        else Array.Clear(_grid);
        _outside?.Clear();
        foreach (var p in posList) Mark(p.x, p.y);
        _indexedList = posList;
        _indexedCount = posList.Count;
    }

    /// <summary>
    /// Drops every pair outside 0..255 (it names no region a mark image can hold) and every repeat of a pair,
    /// keeping the order of the rest; each dropped pair is logged. Returns how many were dropped.
    /// </summary>
    public int RemoveInvalidPairs()
    {
        var seen = new bool[256 * 256];
        var kept = new List<ColorCellPos>(posList.Count);
        var dropped = 0;
        foreach (var p in posList)
        {
            if (!p.InGrid)
            {
                Log.Warning($"[progress] picture {picID}: the saved pair {p} lies outside 0..255 and is skipped");
                dropped++;
                continue;
            }
            ref var flag = ref seen[p.x + (p.y << 8)];
            if (flag)
            {
                Log.Warning($"[progress] picture {picID}: the saved pair {p} is listed twice; the repeat is dropped");
                dropped++;
                continue;
            }
            flag = true;
            kept.Add(p);
        }
        if (dropped > 0) posList = kept;
        Reindex();
        return dropped;
    }

    /// <summary>Writes the progress file of <see cref="picID"/>, creating its folder (crash-safe, the old file kept as backup).</summary>
    public void SaveToJson() => AtomicFile.WriteAllText(PathFor(picID), EngineJson.ToJson(this));

    /// <summary>Writes a snapshot taken at <paramref name="version"/> (any thread); not when a newer text is already there.</summary>
    public bool SaveToJson(long version) => AtomicFile.WriteAllText(PathFor(picID), EngineJson.ToJson(this), version);

    /// <summary>Replaces the list by the first <paramref name="finishCount"/> regions of the table, colour by colour in table order.</summary>
    public void SetFinishCount(ColorTable table, int finishCount)
    {
        posList.Clear();
        var i = 0;
        if (finishCount > 0)
        {
            foreach (var room in table.roomList)
            {
                foreach (var cell in room.cellList)
                {
                    posList.Add(new ColorCellPos(room.num, cell.index));
                    i++;
                    if (i >= finishCount) break;
                }
                if (i >= finishCount) break;
            }
        }
        Reindex();
    }

    /// <summary>
    /// The progress record of picture <paramref name="id"/>: read from its file when there is one, else a copy
    /// of <paramref name="template"/>. A file that does not parse is logged ("[Init] LoadFromJsonOrInit fail "
    /// and the error) and kept aside as "SaveData.json.corrupt-&lt;time&gt;" before anything can replace it;
    /// the backup of the last good write is tried next. The record's <see cref="picID"/> is always
    /// <paramref name="id"/>, and pairs outside 0..255 and repeats are dropped (logged).
    /// </summary>
    public static ColorSaveData Load(int id, ColorSaveData? template)
    {
        var path = PathFor(id);
        ColorSaveData? record = null;
        try
        {
            record = RecordRecovery.Load(path, text =>
            {
                if (string.IsNullOrWhiteSpace(text)) throw new RecordRecovery.EmptyRecordException(path);
                var r = new ColorSaveData();
                EngineJson.FromJsonOverwrite(text, r);
                return r;
            }, e =>
            {
                if (e is not RecordRecovery.EmptyRecordException) Log.Error("[Init] LoadFromJsonOrInit fail " + e.Message);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Init] LoadFromJsonOrInit fail " + e.Message);
        }

        record ??= template?.Clone() ?? new ColorSaveData();
        record.posList ??= new List<ColorCellPos>();
        record.picID = id;
        record.RemoveInvalidPairs();
        return record;
    }

    /// <summary>A copy with its own list.</summary>
    public ColorSaveData Clone() => new() { picID = picID, posList = new List<ColorCellPos>(posList) };

    private void EnsureIndex()
    {
        if (_grid is null || !ReferenceEquals(_indexedList, posList) || _indexedCount != posList.Count) Reindex();
    }

    /// <summary>Sets the pair's flag; false when it was set already.</summary>
    private bool Mark(int x, int y)
    {
        if ((uint)x <= 255 && (uint)y <= 255)
        {
            ref var flag = ref _grid![x + (y << 8)];
            if (flag) return false;
            flag = true;
            return true;
        }
        _outside ??= new HashSet<ColorCellPos>();
        return _outside.Add(new ColorCellPos(x, y));
    }
}
