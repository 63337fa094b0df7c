using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>Where a free-colour fill was made: texture coordinates of the tap, and 1 in z for a gradient fill (0 for solid).</summary>
[Serializable]
public struct FreeClickPos : IEquatable<FreeClickPos>
{
    public float x;
    public float y;
    public float z;

    public FreeClickPos(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>The gradient flag: z truncated to a whole number.</summary>
    public readonly int Gradient => (int)z;

    public readonly bool Equals(FreeClickPos other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is FreeClickPos p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static implicit operator FreeClickPos((float x, float y, float z) t) => new(t.x, t.y, t.z);
}

/// <summary>
/// The free-colour fills of one picture, oldest first: at once its save file and its undo history (and, in the
/// same shape, the redo list). Entry i of the three lists describes fill i: the region (colour number, region
/// index), the colour as RRGGBBAA, and the tap with the gradient flag.
/// File: "FreeSaveDatas/&lt;id&gt;/FreeSaveDatas.json", plain JSON in field order.
/// </summary>
[Serializable]
public sealed class FreedomColorSaveData
{
    public const string FolderName = "FreeSaveDatas";
    public const string FileName = "FreeSaveDatas.json";

    public int picId;
    public List<ColorCellPos> posList = new();
    public List<string> colorList = new();
    public List<FreeClickPos> clickPosList = new();

    /// <summary>"&lt;persistent data folder&gt;/FreeSaveDatas/&lt;id&gt;/FreeSaveDatas.json".</summary>
    public static string PathFor(int id) =>
        Path.Combine(Application.PersistentDataPath, FolderName, id.ToString(CultureInfo.InvariantCulture), FileName);

    /// <summary>Appends one fill.</summary>
    public void AddItem(ColorCellPos pos, string color, FreeClickPos clickPos)
    {
        posList.Add(pos);
        colorList.Add(color ?? "");
        clickPosList.Add(clickPos);
    }

    /// <summary>Removes fill <paramref name="index"/> from the three lists (nothing for an index outside them).</summary>
    public void RemveItem(int index)
    {
        if ((uint)index < (uint)posList.Count) posList.RemoveAt(index);
        if ((uint)index < (uint)colorList.Count) colorList.RemoveAt(index);
        if ((uint)index < (uint)clickPosList.Count) clickPosList.RemoveAt(index);
    }

    /// <summary>Empties the three lists.</summary>
    public void ClearData()
    {
        posList.Clear();
        colorList.Clear();
        clickPosList.Clear();
    }

    /// <summary>The number of fills (the length of <see cref="posList"/>).</summary>
    public int GetTotalCount() => posList.Count;

    /// <summary>The index of the last fill of this region, or -1.</summary>
    public int FindCellByPos(ColorCellPos pos)
    {
        for (var i = posList.Count - 1; i >= 0; i--)
            if (posList[i].x == pos.x && posList[i].y == pos.y) return i;
        return -1;
    }

    /// <summary>
    /// Makes the three lists the same length (a hand-edited or damaged file may differ): the shortest length
    /// wins, missing colours are red, missing taps (0, 0, 0). Answers whether anything was changed.
    /// </summary>
    public bool Repair()
    {
        var n = posList.Count;
        var changed = false;
        while (colorList.Count < n) { colorList.Add("FF0000FF"); changed = true; }
        while (clickPosList.Count < n) { clickPosList.Add(default); changed = true; }
        if (colorList.Count > n) { colorList.RemoveRange(n, colorList.Count - n); changed = true; }
        if (clickPosList.Count > n) { clickPosList.RemoveRange(n, clickPosList.Count - n); changed = true; }
        return changed;
    }

    /// <summary>An independent copy.</summary>
    public FreedomColorSaveData Clone() => new()
    {
        picId = picId,
        posList = new List<ColorCellPos>(posList),
        colorList = new List<string>(colorList),
        clickPosList = new List<FreeClickPos>(clickPosList),
    };

    /// <summary>Writes the record to its file (folder created, the old file kept as a backup).</summary>
    public void SaveToJson() => DataUtility<FreedomColorSaveData>.SaveToPlainJSON(this, PathFor(picId));

    /// <summary>
    /// The record of a picture: its file read onto a new record, or a copy of the template when the file is
    /// missing, empty or unreadable (logged). The lists are made the same length and <see cref="picId"/> is the id.
    /// </summary>
    public static FreedomColorSaveData Load(int id, FreedomColorSaveData? template)
    {
        var path = PathFor(id);
        string text;
        try { text = File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[free] cannot read " + path + ": " + e.Message);
            text = "";
        }
        var record = DataUtility<FreedomColorSaveData>.LoadFromJsonOrInit(text, template ?? new FreedomColorSaveData())
            ?? new FreedomColorSaveData();
        if (record.Repair()) Log.Warning($"[free] picture {id}: the fill lists of the save differed in length and were evened out");
        record.picId = id;
        return record;
    }

    /// <summary>The colour text of a fill: RRGGBBAA, upper case, no '#'.</summary>
    public static string ColorText(Color c) => c.ToHtml(withAlpha: true);
}
