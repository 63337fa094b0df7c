using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Level;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// The in-memory summary of the player's work: per picture and mode how far it got, per jigsaw puzzle
/// its pieces in place, the picture being painted, and the player's level and experience. Changed in
/// memory on every fill and written as "TotalSaveData.json" (plain) only at the save points: leaving a
/// picture or switching mode, jigsaw saves, pause and quit, and a repaired summary. Main thread.
/// </summary>
public class TotalSaveData
{
    public const string FileName = "TotalSaveData.json";
    public const string FIREST_PUZZLE_COUNT = "FIREST_PUZZLE_COUNT";
    public const string FINIFH_PUZZLE_COUNT = "FINIFH_PUZZLE_COUNT";

    public PicSaveCells picSaveCells = new();
    [NonSerialized] private List<ResourcesItem> TempFinishPuzzleImage = new();
    [NonSerialized] private List<ResourcesItem> TempUnFinishPuzzleImage = new();
    public PuzzleSaveCellS puzzleSaveCellS = new();
    /// <summary>Regions filled in all pictures ever.</summary>
    public int totalFinishPicPieces;
    /// <summary>The player's level, 0 for a new player.</summary>
    public int currentLevels;
    /// <summary>Experience gathered towards the next level.</summary>
    public int currentExperience;

    private static TotalSaveData? _instance;

    static TotalSaveData() => FrameworkReset.Register(static () => _instance = null);

    /// <summary>"&lt;persistent data folder&gt;/TotalSaveData.json".</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The record has been loaded (readers that must not load it on their own ask first).</summary>
    public static bool HasInstance => _instance is not null;

    /// <summary>The record, loaded from its file (or its backup) on first use; a new empty one when neither gives one.</summary>
    public static TotalSaveData Instance
    {
        get
        {
            if (_instance is not null) return _instance;
            TotalSaveData? loaded = null;
            var path = FilePath;
            if (File.Exists(path) || File.Exists(AtomicFile.BackupPath(path)))
            {
                try { loaded = DataUtility<TotalSaveData>.LoadFromPlainJSON(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("[records] " + FileName + " could not be read: " + e.Message);
                }
            }
            _instance = loaded ?? new TotalSaveData();
            _instance.FillMissing();
            return _instance;
        }
    }

    /// <summary>Installs a new empty record.</summary>
    public static void NewEmptyInstance() => _instance = new TotalSaveData();

    /// <summary>Writes the record to its plain file.</summary>
    public void SaveToJson() => DataUtility<TotalSaveData>.SaveToPlainJSON(this, FilePath);

    // ---- picture summaries ------------------------------------------------------------------------

    /// <summary>Stores the current picture's summary from the colouring model (replacing and moving the old one to the end). No write.</summary>
    public void SaveFillProgress(ChooseModeType mode)
    {
        var model = PaintModel.Instance;
        var total = model.totalCellCount;
        var cell = new PicSaveCell
        {
            m_imageId = mode == ChooseModeType.colorByFree ? CurrentImage.id + AppConst.FreeColorOffsetID : CurrentImage.id,
            m_edited = model.HasEdited,
            m_totalFillCount = total,
            m_filledCount = mode == ChooseModeType.colorByNumber ? model.saveData?.posList.Count ?? 0 : total,
            saveTime = NowFileTime(),
            m_currentPaintingType = model.selectNum.Value,
        };
        if (!picSaveCells.UpdateData(cell)) picSaveCells.AddData(cell);
    }

    /// <summary>
    /// For a summary flagged for repair: clears the flag, fits it to the picture's region count, writes the
    /// file and returns its filled count; 0 otherwise.
    /// </summary>
    public int GetRecoverCount(int id, int regionCount)
    {
        var cell = picSaveCells.Find(id);
        if (cell is null || !cell.isNeedRecover) return 0;
        cell.isNeedRecover = false;
        cell.m_filledCount = Math.Clamp(cell.m_filledCount, 0, Math.Max(0, regionCount));
        cell.m_totalFillCount = regionCount;
        SaveToJson();
        return cell.m_filledCount;
    }

    public bool IsImageDirty(int id) => picSaveCells.GetData(id).IsEditedUnfinished;

    public bool IsImageCompleted(int id) => picSaveCells.GetData(id).IsFinished;

    /// <summary>The summary's percentage; 1 when the synced record marks the picture finished.</summary>
    public float ImageDirtyPercent(int id)
    {
        var percent = picSaveCells.GetData(id).Percentage;
        return percent < 1f && ServerPlayerPicInfoModel.Instance.IsFinishedById(id) ? 1f : percent;
    }

    public bool IsUnFinish(int id) => picSaveCells.Find(id)?.IsEditedUnfinished ?? false;

    public bool IsColorFreeEdited(int id) => picSaveCells.GetData(id + AppConst.FreeColorOffsetID).m_edited;

    public ChooseModeType GetLastPaintType(int id) => picSaveCells.GetLastPaintType(id);

    public int GetPicFinishedCount() => picSaveCells.GetPicFinishedCount();

    /// <summary>The catalogue category of the first summary of the id whose record the catalogue knows; -1 otherwise.</summary>
    public int GetCategoryForImage(int id)
    {
        var catalogue = CatalogueLookup.Current;
        foreach (var cell in picSaveCells.m_datas)
        {
            if (cell.m_imageId != id) continue;
            if (catalogue.GetItemData(id) is { } item) return catalogue.GetCategory(item);
        }
        return -1;
    }

    public void SetPicCellIsPostCard(int id, bool flag)
    {
        if (picSaveCells.Find(id) is { } cell) cell.isPostCard = flag;
    }

    /// <summary>Marks the current picture started (one region) unless it is already started and not finished by the puzzle.</summary>
    public void SetPuzzlePictureDirty(bool finished)
    {
        if (IsImageDirty(CurrentImage.id) && !finished) return;
        var model = PaintModel.Instance;
        var cell = new PicSaveCell
        {
            m_imageId = CurrentImage.id,
            m_edited = true,
            m_filledCount = 1,
            m_totalFillCount = model.totalCellCount,
            saveTime = NowFileTime(),
            m_currentPaintingType = model.selectNum.Value,
        };
        if (!picSaveCells.UpdateData(cell)) picSaveCells.AddData(cell);
    }

    // ---- lists ------------------------------------------------------------------------------------

    /// <summary>Pictures started but not finished (and not finished on the synced record), in summary order, each once.</summary>
    public List<ResourcesItem> GetUnfinishImages()
    {
        var items = new List<ResourcesItem>();
        var seen = new HashSet<ResourcesItem>(ReferenceEqualityComparer.Instance);
        var catalogue = CatalogueLookup.Current;
        var info = ServerPlayerPicInfoModel.Instance;
        foreach (var cell in picSaveCells.m_datas)
        {
            if (!cell.IsEditedUnfinished || info.IsFinishedById(cell.m_imageId)) continue;
            if (catalogue.GetItemData(cell.m_imageId) is { } item && seen.Add(item)) items.Add(item);
        }
        return items;
    }

    /// <summary>The records of every started summary of both modes, in summary order.</summary>
    public List<ResourcesItem> GetEditedImages()
    {
        var items = new List<ResourcesItem>();
        var catalogue = CatalogueLookup.Current;
        foreach (var cell in picSaveCells.m_datas)
            if (cell.IsEdited && catalogue.GetItemData(cell.m_imageId) is { } item) items.Add(item);
        return items;
    }

    public List<ResourcesItem> GetEditedFreeColorImages()
    {
        var items = new List<ResourcesItem>();
        var catalogue = CatalogueLookup.Current;
        foreach (var cell in picSaveCells.m_datas)
            if (cell.m_imageId > AppConst.FreeColorOffsetID && cell.m_edited && catalogue.GetItemData(cell.m_imageId) is { } item) items.Add(item);
        return items;
    }

    /// <summary>The records of finished puzzles, in a list reused by every call.</summary>
    public List<ResourcesItem> GetFinishedPuzzleImage() => FillPuzzleList(TempFinishPuzzleImage, static c => c.IsFinished);

    /// <summary>The records of unfinished puzzles with a piece in place, in a list reused by every call.</summary>
    public List<ResourcesItem> GetUnFinishedPuzzleImage() => FillPuzzleList(TempUnFinishPuzzleImage, static c => !c.IsFinished && c.filledCount > 0);

    private List<ResourcesItem> FillPuzzleList(List<ResourcesItem> list, Func<PuzzleSaveCell, bool> take)
    {
        list.Clear();
        var catalogue = CatalogueLookup.Current;
        foreach (var cell in puzzleSaveCellS.m_datas)
            if (take(cell) && catalogue.GetItemData(cell.imgID) is { } item) list.Add(item);
        return list;
    }

    // ---- the picture being painted ------------------------------------------------------------------

    public int RecentPaintingImage
    {
        get => picSaveCells.paintingImageId;
        set
        {
            picSaveCells.paintingImageId = value;
            picSaveCells.isPainting = value != -1;
        }
    }

    /// <summary>Whether a picture was being painted today; the first read of a day forgets yesterday's.</summary>
    public bool IsPainting
    {
        get
        {
            var todayKey = DateManager.FormatStoredDate(DateManager.GetTodayDate());
            if (!Prefs.HasKey(todayKey))
            {
                RecentPaintingImage = -1;
                Prefs.SetInt(todayKey, 1);
            }
            return picSaveCells.isPainting;
        }
        set => picSaveCells.isPainting = value;
    }

    // ---- puzzles ----------------------------------------------------------------------------------

    /// <summary>Replaces the puzzle's summary (the new one goes last). No write.</summary>
    public void SavePuzzleProgress(PuzzleSaveCell cell)
    {
        var at = puzzleSaveCellS.m_datas.FindIndex(c => c.imgID == cell.imgID);
        if (at >= 0) puzzleSaveCellS.m_datas.RemoveAt(at);
        puzzleSaveCellS.m_datas.Add(cell);
    }

    public bool IsPuzzleEdited(int id) => puzzleSaveCellS.m_datas.Exists(c => c.imgID == id && c.filledCount > 0);

    public void FirstDayStartPuzzle(int count) => Prefs.SetInt(FIREST_PUZZLE_COUNT, Prefs.GetInt(FIREST_PUZZLE_COUNT, 0) + count);

    public void FinishPuzzle(int count) => Prefs.SetInt(FINIFH_PUZZLE_COUNT, Prefs.GetInt(FINIFH_PUZZLE_COUNT, 0) + count);

    public int GetFirstDayStartPuzzleCount() => Prefs.GetInt(FIREST_PUZZLE_COUNT, 0);

    public int GetFinishPuzzleCount() => Prefs.GetInt(FINIFH_PUZZLE_COUNT, 0);

    // ---- level and experience ---------------------------------------------------------------------

    /// <summary>Credits filled regions: one experience point each, then one level check.</summary>
    public void FinishOnePieces(int count)
    {
        totalFinishPicPieces += count;
        currentExperience += count;
        var session = GamingLogic.Instance;
        if (session is not null) session.currentFinishPiece += count;
        ChargeIsCanLevelUp();
        session?.GetExperence.OnNext(Unit.Default);
    }

    /// <summary>Grants experience (task rewards), then one level check.</summary>
    public void GetExperience(int amount)
    {
        currentExperience += amount;
        ChargeIsCanLevelUp();
        GamingLogic.Instance?.GetExperence.OnNext(Unit.Default);
    }

    /// <summary>
    /// Raises the level while the experience reaches the current level's need (several levels when a large
    /// grant covers them); the surplus stays. Each level reached is signalled and reported on its own.
    /// </summary>
    public void ChargeIsCanLevelUp()
    {
        // A row of count 0 or less would rise for ever; such a row lifts one level per check.
        while (LevelConfig.GetLevelConfigItemById(currentLevels) is { } row && currentExperience >= row.count)
        {
            currentExperience -= Math.Max(0, row.count);
            currentLevels += 1;
            var session = GamingLogic.Instance;
            if (session is not null)
            {
                session.isLevelUp = true;
                session.PlayerLevelUp.OnNext(Unit.Default);
            }
            StatisticManager.SendFireBaseStatistic("levelup", (currentLevels + 1001).ToString(CultureInfo.InvariantCulture));
            StatisticManager.SendTAUserEvent(0, "current_level", currentLevels);
            StatisticManager.SendTAStatistic("level_up", "level", currentLevels);
            if (row.count <= 0) break;
        }
    }

    /// <summary>Experience over the current level's need; 0 without a row for the level.</summary>
    public float GetPercentOfLevel()
    {
        var row = LevelConfig.GetLevelConfigItemById(currentLevels);
        if (row is null) return 0f;
        return row.count <= 0 ? 1f : (float)currentExperience / row.count;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private static long NowFileTime() => DateManager.Clock.UtcNow.ToFileTimeUtc();

    private void FillMissing()
    {
        picSaveCells ??= new PicSaveCells();
        picSaveCells.m_datas ??= new List<PicSaveCell>();
        puzzleSaveCellS ??= new PuzzleSaveCellS();
        puzzleSaveCellS.m_datas ??= new List<PuzzleSaveCell>();
    }
}
