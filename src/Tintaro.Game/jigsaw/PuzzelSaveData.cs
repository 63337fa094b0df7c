using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The save of one puzzle: the pieces locked on their own cells in locking order, and the grid size.
/// File: "SaveDatas/&lt;id&gt;/PuzzelSaveData.json", plain JSON in field order.
/// </summary>
[Serializable]
public sealed class PuzzelSaveData
{
    public const string FolderName = "SaveDatas";
    public const string FileName = "PuzzelSaveData.json";

    /// <summary>The tutorial counter of the jigsaw mode: 0 until the first puzzle is closed or finished.</summary>
    public const string GuideSetupKey = "GuideSetup";

    public int picID;
    public List<int> posList = new();
    public int col;
    public int raw;

    /// <summary>Every piece is locked (a record with zero sizes and no entries counts as finished).</summary>
    public bool IsFinish() => (posList?.Count ?? 0) == col * raw;

    public static string PathFor(int id) =>
        Path.Combine(Application.PersistentDataPath, FolderName, id.ToString(CultureInfo.InvariantCulture), FileName);

    /// <summary>Writes the record to its file, replacing it whole (folder created).</summary>
    public void SaveToJson() => DataUtility<PuzzelSaveData>.SaveToPlainJSON(this, PathFor(picID));

    /// <summary>
    /// The record of a picture as stored: its file read onto a new record, or a copy of the template when the file
    /// is missing, empty or unreadable (logged). <see cref="picID"/> is the id. The content is not checked here.
    /// </summary>
    public static PuzzelSaveData Load(int id, PuzzelSaveData? template)
    {
        var path = PathFor(id);
        string text;
        try { text = File.Exists(path) ? File.ReadAllText(path) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[jigsaw] cannot read " + path + ": " + e.Message);
            text = "";
        }
        var record = DataUtility<PuzzelSaveData>.LoadFromJsonOrInit(text, template ?? new PuzzelSaveData())
            ?? new PuzzelSaveData();
        record.posList ??= new List<int>();
        record.picID = id;
        return record;
    }

    /// <summary>
    /// Why a stored record cannot be played as it is, or none when it can: a grid size outside 2..10 or not
    /// square, or entries that repeat or lie outside the board. A record with zero sizes and no entries is new, not bad.
    /// </summary>
    public string? Problem()
    {
        var list = posList ?? new List<int>();
        if (col == 0 && raw == 0) return list.Count == 0 ? null : "entries without a grid size";
        if (col < PuzzleBoard.MinSize || col > PuzzleBoard.MaxSize || raw != col)
            return $"grid size {col} x {raw} outside 2..10";
        var count = col * raw;
        var seen = new HashSet<int>();
        foreach (var k in list)
        {
            if ((uint)k >= (uint)count) return $"entry {k} outside 0..{count - 1}";
            if (!seen.Add(k)) return $"entry {k} repeats";
        }
        return null;
    }

    /// <summary>
    /// The record the play window opens for picture <paramref name="id"/> at grid size <paramref name="n"/>:
    /// on the very first puzzle (tutorial counter 0) a new record whatever is on disk; otherwise the stored one.
    /// A stored record of another size starts afresh at n; a bad record (see <see cref="Problem"/>) starts afresh
    /// too and is logged, so its progress can never pass the board or end a puzzle early.
    /// </summary>
    /// <param name="firstEnter">True when the puzzle starts with no locked pieces.</param>
    public static PuzzelSaveData Open(int id, int n, PuzzelSaveData? template, out bool firstEnter)
    {
        if (n < PuzzleBoard.MinSize || n > PuzzleBoard.MaxSize) throw new ArgumentOutOfRangeException(nameof(n), n, "grid size must be 2..10");
        PuzzelSaveData record;
        if (Prefs.GetInt(GuideSetupKey, 0) == 0)
        {
            record = new PuzzelSaveData { picID = id };
        }
        else
        {
            record = Load(id, template);
            var problem = record.Problem();
            if (problem is not null)
            {
                Log.Error($"[jigsaw] the save of picture {id} is damaged ({problem}); the puzzle starts afresh");
                record.posList = new List<int>();
            }
        }
        if (record.col != n || record.raw != n)
        {
            record.col = n;
            record.raw = n;
            record.posList = new List<int>();
        }
        firstEnter = record.posList.Count == 0;
        return record;
    }

    /// <summary>
    /// Saves a puzzle: the summary in the main progress record (replacing the picture's previous one) written at
    /// once, then this record with the given locked pieces.
    /// </summary>
    public void Save(int id, int n, IReadOnlyList<int> locked, DateTime utcNow)
    {
        var total = TotalSaveData.Instance;
        total.SavePuzzleProgress(new PuzzleSaveCell
        {
            imgID = id,
            col = n,
            raw = n,
            filledCount = locked.Count,
            saveTime = utcNow.ToFileTimeUtc(),
        });
        total.SaveToJson();
        picID = id;
        col = n;
        raw = n;
        posList = new List<int>(locked);
        SaveToJson();
    }
}
