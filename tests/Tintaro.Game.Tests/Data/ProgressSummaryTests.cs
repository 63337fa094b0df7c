/*
 * Exercises the player's progress summary: fill counts per picture and puzzle, the recently
 * painted picture, and level with experience. Paint puts a painting into the shared CurrentImage
 * and PaintModel and then has the TotalSaveData singleton summarise it, while other tests add
 * cells directly. Painting changes memory only; the file appears on SaveToJson or on a repair by
 * GetRecoverCount. Free-colour progress has its own cell under the picture id plus 100000, so 42
 * and 100042 belong to one picture. Tests that check loading call FrameworkReset.ResetAll so that
 * the next access reads the file again.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Awards;
using Tintaro.Game.Progression.Level;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

public class ProgressSummaryTests : FrameworkTest
{
    private string SummaryFile => Path.Combine(DataFolder, "TotalSaveData.json");

    /// <summary>
    /// Fetched on each use instead of being held in a field, because after a reset the old object
    /// no longer stands for what was loaded from the file.
    /// </summary>
    private static TotalSaveData Summary => TotalSaveData.Instance;

    /// <summary>
    /// The edited mark follows the count, so zero and negative counts give an untouched cell.
    /// AddData keeps the very object passed in, which lets tests watch it afterwards.
    /// </summary>
    private static PicSaveCell Cell(int id, int filled, int total, long time = 0) =>
        new() { m_imageId = id, m_filledCount = filled, m_totalFillCount = total, m_edited = filled > 0, saveTime = time };

    /// <summary>Colours the current picture up to <paramref name="filled"/> regions of <paramref name="total"/>.</summary>
    private static void Paint(int id, int filled, int total, ChooseModeType mode = ChooseModeType.colorByNumber)
    {
        // SaveFillProgress receives only the mode, so id, region total, edited mark and filled
        // positions must all be in the shared models before it is called.
        CurrentImage.id = id;
        var model = PaintModel.Instance;
        model.totalCellCount = total;
        model.HasEdited = true;
        model.saveData = new ColorSaveData { picID = id };
        // The filled count comes from the number of entries in posList; the varying second
        // coordinate keeps the positions distinct.
        for (var i = 0; i < filled; i++) model.saveData.posList.Add(new ColorCellPos(1, i));
        Summary.SaveFillProgress(mode);
    }

    /// <summary>
    /// Replaces the shared level table with rows 0 to rows inclusive, all costing the same, so that
    /// expected levels can be worked out by plain division. A level needs its own row before it can
    /// be left.
    /// </summary>
    private static void UniformLevels(int need, int rows = 20)
    {
        LevelConfig.Instance.Level.Clear();
        for (var i = 0; i <= rows; i++) LevelConfig.Instance.Level.Add(new LevelConfigItem { id = i, count = need });
    }

    [Fact]
    public void TheFileIsPlainJsonWithItsMembersInOrderAndReadsBack()
    {
        using var host = new HeadlessHost();
        var s = Summary;
        s.picSaveCells.AddData(new PicSaveCell
        {
            m_imageId = 42, m_totalFillCount = 120, m_filledCount = 40, m_edited = true, m_currentPaintingType = 3,
            isPostCard = true, isNeedRecover = false, saveTime = 133_000_000_000_000_000,
        });
        // This assignment is what puts isPainting true and paintingImageId 42 into the expected
        // text; the cell added above does not do it.
        s.RecentPaintingImage = 42;
        s.SavePuzzleProgress(new PuzzleSaveCell { imgID = 7, col = 3, raw = 4, filledCount = 5, saveTime = 9 });
        s.totalFinishPicPieces = 400;
        s.currentLevels = 2;
        s.currentExperience = 17;

        s.SaveToJson();

        Assert.Equal(
            "{\"picSaveCells\":{\"m_datas\":[{\"m_imageId\":42,\"m_totalFillCount\":120,\"m_filledCount\":40,\"m_edited\":true,\"m_currentPaintingType\":3,\"isPostCard\":true,\"isNeedRecover\":false,\"saveTime\":133000000000000000}],\"isPainting\":true,\"paintingImageId\":42}," +
            "\"puzzleSaveCellS\":{\"m_datas\":[{\"imgID\":7,\"col\":3,\"raw\":4,\"filledCount\":5,\"saveTime\":9}]},\"totalFinishPicPieces\":400,\"currentLevels\":2,\"currentExperience\":17}",
            File.ReadAllText(SummaryFile));
        // Both calls drop the values held in memory, so the match below can only come from loading
        // the file.
        TotalSaveData.NewEmptyInstance();
        FrameworkReset.ResetAll();
        Assert.Equal(File.ReadAllText(SummaryFile), EngineJson.ToJson(TotalSaveData.Instance));
    }

    [Fact]
    public void ANewPlayerStartsEmpty()
    {
        using var host = new HeadlessHost();

        Assert.Equal(0, Summary.currentLevels);
        Assert.Equal(0, Summary.currentExperience);
        // -1 stands for no recent picture, and it is also the value written to the file.
        Assert.Equal(-1, Summary.RecentPaintingImage);
        Assert.False(Summary.IsPainting);
        Assert.Equal("{\"picSaveCells\":{\"m_datas\":[],\"isPainting\":false,\"paintingImageId\":-1},\"puzzleSaveCellS\":{\"m_datas\":[]},\"totalFinishPicPieces\":0,\"currentLevels\":0,\"currentExperience\":0}",
            EngineJson.ToJson(Summary));
    }

    /// <summary>
    /// An empty file is treated as having no data: it stays in place and a line is logged. Cut-off
    /// JSON, and valid JSON that is an array where an object is expected, count as damage and are
    /// moved aside under a corrupt- name.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("{\"picSaveCells\":", true)]
    [InlineData("[1,2,3]", true)]
    public void AnEmptyOrDamagedFileGivesAnEmptyRecordWithoutLosingTheFile(string text, bool movedAside)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SummaryFile, text);

        // This first access triggers the load, and with it the move or the log line, so it has to
        // come before the checks below.
        Assert.Empty(Summary.picSaveCells.m_datas);
        Assert.Equal(movedAside, Directory.GetFiles(DataFolder, "TotalSaveData.json.corrupt-*").Length == 1);
        if (!movedAside) Assert.Contains(LogLines, l => l.text == "json null " + SummaryFile);
    }

    [Fact]
    public void ADamagedFileIsReplacedByItsBackup()
    {
        using var host = new HeadlessHost();
        Paint(5, 10, 20);
        Summary.SaveToJson();
        // The second save is needed to leave the first one, with 10 regions filled, as the backup.
        // The recovered count is therefore 10, not 11.
        Paint(5, 11, 20);
        Summary.SaveToJson();
        File.WriteAllText(SummaryFile, "{\"picSaveCells\":{\"m_da");
        FrameworkReset.ResetAll();

        Assert.Equal(10, Summary.picSaveCells.GetData(5).m_filledCount);
    }

    /// <summary>
    /// Finished needs a count equal to a total above zero, and dirty needs a started count below
    /// the total. So 130 of 120 is neither, though its percentage is capped at 1. A total of zero
    /// gives 0 percent instead of a division, and a negative count is treated as not started.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, float> States => new()
    {
        // filled, total -> edited, finished, edited-unfinished (dirty), percentage
        { 0, 0, false, false, false, 0f },
        { 0, 120, false, false, false, 0f },
        { 1, 120, true, false, true, 1f / 120 },
        { 60, 120, true, false, true, 0.5f },
        { 120, 120, true, true, false, 1f },
        { 130, 120, true, false, false, 1f },
        { 5, 0, true, false, false, 0f },
        { -3, 120, false, false, false, 0f },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void StartedFinishedDirtyAndPercentFollowTheCounts(int filled, int total, bool edited, bool finished, bool dirty, float percent)
    {
        using var host = new HeadlessHost();
        Summary.picSaveCells.AddData(Cell(42, filled, total));

        var cell = Summary.picSaveCells.GetData(42);
        Assert.Equal(edited, cell.IsEdited);
        Assert.Equal(finished, Summary.IsImageCompleted(42));
        Assert.Equal(dirty, Summary.IsImageDirty(42));
        Assert.Equal(dirty, Summary.IsUnFinish(42));
        Assert.Equal(percent, Summary.ImageDirtyPercent(42), 5);
        // The finished count uses the same equality rule, so an overfilled cell does not add to
        // it.
        Assert.Equal(finished ? 1 : 0, Summary.GetPicFinishedCount());
    }

    [Fact]
    public void APictureWithoutASummaryLooksUntouched()
    {
        using var host = new HeadlessHost();

        Assert.False(Summary.IsImageDirty(9));
        Assert.False(Summary.IsImageCompleted(9));
        Assert.False(Summary.IsUnFinish(9));
        Assert.Equal(0f, Summary.ImageDirtyPercent(9));
        Assert.Equal(-1, Summary.GetCategoryForImage(9));
        // The queries above must not leave an empty cell behind for a picture that was merely
        // asked about.
        Assert.Empty(Summary.picSaveCells.m_datas);
    }

    [Fact]
    public void TheSyncedFinishMarkMakesThePercentFull()
    {
        using var host = new HeadlessHost();
        Summary.picSaveCells.AddData(Cell(42, 40, 100));
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(42, PlayerPicInfoState.Finished);

        // The counts alone would give 0.4; the synced mark overrides them and lifts the result to
        // 1. The dirty check below still goes by the counts, 40 of 100, and stays true.
        Assert.Equal(1f, Summary.ImageDirtyPercent(42));
        Assert.True(Summary.IsImageDirty(42));
        Assert.Empty(Summary.GetUnfinishImages());
    }

    [Fact]
    public void FillingTheLastRegionFinishesThePictureAndFreeColourCountsAsComplete()
    {
        using var host = new HeadlessHost();
        // One region short of the total is still dirty; the next call replaces this cell with a
        // full one instead of adding another.
        Paint(42, 119, 120);
        Assert.True(Summary.IsImageDirty(42));
        Paint(42, 120, 120);
        Paint(42, 300, 300, ChooseModeType.colorByFree);

        var cbn = Summary.picSaveCells.GetData(42);
        var free = Summary.picSaveCells.GetData(100042);
        Assert.True(Summary.IsImageCompleted(42));
        Assert.False(Summary.IsImageDirty(42));
        Assert.Equal((120, 120), (cbn.m_filledCount, cbn.m_totalFillCount));
        Assert.Equal((300, 300), (free.m_filledCount, free.m_totalFillCount));
        // Three paints leave two cells, one per mode, so free colouring did not overwrite the 120
        // of 120.
        Assert.Equal(2, Summary.picSaveCells.m_datas.Count);
        // Saving fill progress does not write the file, so code that needs the progress on disk
        // has to call SaveToJson.
        Assert.False(File.Exists(SummaryFile));
    }

    /// <summary>
    /// A null time means that the mode has no summary. Free colour wins only with a strictly later
    /// time, so 5 against 5 gives colour by number, as does having no summary at all.
    /// </summary>
    public static TheoryData<long?, long?, ChooseModeType> LastModes => new()
    {
        // colour-by-number summary time, free-colour summary time -> mode
        { null, null, ChooseModeType.colorByNumber },
        { null, 5, ChooseModeType.colorByFree },
        { 4, 5, ChooseModeType.colorByFree },
        { 6, 5, ChooseModeType.colorByNumber },
        { 5, 5, ChooseModeType.colorByNumber },
        { 5, null, ChooseModeType.colorByNumber },
    };

    [Theory]
    [MemberData(nameof(LastModes))]
    public void TheLastModeIsFreeColourOnlyWhenItsSummaryIsNewer(long? own, long? free, ChooseModeType expected)
    {
        using var host = new HeadlessHost();
        // The cell is added only when a time is given, which keeps a missing summary apart from
        // one with time 0.
        if (own is { } o) Summary.picSaveCells.AddData(Cell(42, 3, 10, o));
        if (free is { } f) Summary.picSaveCells.AddData(Cell(100042, 10, 10, f));

        Assert.Equal(expected, Summary.GetLastPaintType(42));
    }

    [Fact]
    public void UpdatingASummaryMovesItLastSoTheUnfinishedListEndsWithTheLatest()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Add(1).Add(2).Add(3).Install();
        Paint(1, 1, 10);
        Paint(2, 1, 10);
        Paint(3, 1, 10);
        // Painting 1 again removes its old place and appends it, turning 1, 2, 3 into 2, 3, 1.
        // List order thus serves as recency, without comparing times.
        Paint(1, 2, 10);
        Paint(77, 1, 10); // not in the catalogue

        Assert.Equal(new[] { 2, 3, 1, 77 }, Summary.picSaveCells.m_datas.Select(c => c.m_imageId));
        // Picture 77 keeps its summary but is left out here, since the list returns catalogue
        // entries and there is none for it.
        Assert.Equal(new[] { 2, 3, 1 }, Summary.GetUnfinishImages().Select(i => i.id));
    }

    [Fact]
    public void EditedListsCoverBothModes()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Add(1, category: 4).Add(2).Install();
        Paint(1, 3, 10);
        Paint(1, 10, 10, ChooseModeType.colorByFree);
        Paint(2, 10, 10);

        // Picture 1 appears twice because each mode has its own cell, and cell 100001 leads back
        // to catalogue picture 1. Callers that want distinct pictures have to remove repeats.
        Assert.Equal(new[] { 1, 1, 2 }, Summary.GetEditedImages().Select(i => i.id));
        Assert.Equal(new[] { 1 }, Summary.GetEditedFreeColorImages().Select(i => i.id));
        Assert.True(Summary.IsColorFreeEdited(1));
        Assert.False(Summary.IsColorFreeEdited(2));
        Assert.Equal(4, Summary.GetCategoryForImage(1));
        // Counts cells, not pictures: the free-colour cell of 1 and the cell of 2 are full, while
        // 3 of 10 is not.
        Assert.Equal(2, Summary.GetPicFinishedCount());
    }

    /// <summary>
    /// A flagged cell takes the new region count as its total and has its filled count limited to
    /// the range from 0 to that total: 80 of 60 becomes 60, 40 stays 40 and -5 becomes 0. An
    /// unflagged cell returns 0 and keeps its 80 of 100.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, int> Recoveries => new()
    {
        // flagged, filled, new region count -> returned, stored filled, stored total
        { true, 80, 60, 60, 60, 60 },
        { true, 40, 60, 40, 40, 60 },
        { true, -5, 60, 0, 0, 60 },
        { false, 80, 60, 0, 80, 100 },
    };

    [Theory]
    [MemberData(nameof(Recoveries))]
    public void TheRecoveryCountRepairsAFlaggedSummaryOnceAndWritesTheFile(bool flagged, int filled, int regions, int returned, int storedFilled, int storedTotal)
    {
        using var host = new HeadlessHost();
        var cell = Cell(42, filled, 100);
        cell.isNeedRecover = flagged;
        Summary.picSaveCells.AddData(cell);

        Assert.Equal(returned, Summary.GetRecoverCount(42, regions));

        Assert.Equal((storedFilled, storedTotal), (cell.m_filledCount, cell.m_totalFillCount));
        Assert.False(cell.isNeedRecover);
        // Only a real repair writes the file; a call that finds no flag leaves the disk alone.
        Assert.Equal(flagged, File.Exists(SummaryFile));
        // The first call cleared the flag, so 0 now means that nothing was left to recover, not
        // that the picture is empty. An unknown id gives the same 0.
        Assert.Equal(0, Summary.GetRecoverCount(42, regions));
        Assert.Equal(0, Summary.GetRecoverCount(43, regions));
    }

    /// <summary>
    /// With a cost of 100 per level, the rise repeats while the experience is at least the cost. 95
    /// plus 10 gives one level and 5 left, exactly 100 rises with 0 left, and 99 stays. 99 plus 301
    /// pays for four levels. The last row grants nothing, yet the 150 already held still buys a
    /// level.
    /// </summary>
    public static TheoryData<int, int, int, bool, int, int, int> LevelCases => new()
    {
        // level, experience, pieces filled -> level, experience left, level-ups, by task grant instead
        { 0, 0, 1, false, 0, 1, 0 },
        { 3, 95, 10, false, 4, 5, 1 },
        { 3, 90, 10, false, 4, 0, 1 },
        { 3, 89, 10, false, 3, 99, 0 },
        { 0, 0, 250, false, 2, 50, 2 },
        { 0, 0, 250, true, 2, 50, 2 },
        { 1, 99, 301, true, 5, 0, 4 },
        { 5, 150, 0, true, 6, 50, 1 },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void LevelsRiseWhileTheExperienceCoversThemAndSurplusStays(int level, int exp, int grant, bool byTask, int newLevel, int left, int levelUps)
    {
        using var host = new HeadlessHost();
        UniformLevels(100);
        Summary.currentLevels = level;
        Summary.currentExperience = exp;
        var session = GamingLogic.Instance!;
        var ups = 0;
        var experience = 0;
        // Subscribed before the grant because both notifications are raised while it runs. The
        // level signal comes once per level gained, the experience signal once per grant, however
        // many levels it covers.
        using var a = session.PlayerLevelUp.Subscribe(_ => ups++);
        using var b = session.GetExperence.Subscribe(_ => experience++);

        if (byTask) Summary.GetExperience(grant);
        else Summary.FinishOnePieces(grant);

        Assert.Equal((newLevel, left), (Summary.currentLevels, Summary.currentExperience));
        Assert.Equal(levelUps, ups);
        Assert.Equal(1, experience);
        Assert.Equal(levelUps > 0, session.isLevelUp);
        // A task grant adds experience only. Filled pieces also count towards the session and the
        // lifetime total, so the two entry points are not interchangeable.
        Assert.Equal(byTask ? 0 : grant, session.currentFinishPiece);
        Assert.Equal(byTask ? 0 : grant, Summary.totalFinishPicPieces);
        var events = StatisticManager.Sent.Where(e => e.Name is "levelup" or "level_up" or "current_level").ToList();
        if (levelUps == 0)
        {
            Assert.Empty(events);
            return;
        }
        // One report per level reached, the last for the level the player stands at.
        Assert.Equal(levelUps, events.Count(e => e.Name == "levelup"));
        // This report carries the level plus 1001, so level 4 is sent as 1005, while the two
        // events below send the plain level.
        Assert.Equal((newLevel + 1001).ToString(System.Globalization.CultureInfo.InvariantCulture), events.Last(e => e.Name == "levelup").Parameters["levelup"]);
        Assert.Equal(newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), events.Last(e => e.Name == "level_up").Parameters["level"]);
        Assert.Equal(newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), events.Last(e => e.Name == "current_level").Parameters["current_level"]);
    }

    [Fact]
    public void AGrantWorthTwoLevelsRaisesBothAtOnce()
    {
        using var host = new HeadlessHost();
        UniformLevels(100);

        Summary.GetExperience(250);
        // 250 pays for two levels at once and leaves 50. The single piece after it only adds 1,
        // showing that no rise was left pending.
        Assert.Equal((2, 50), (Summary.currentLevels, Summary.currentExperience));
        Summary.FinishOnePieces(1);
        Assert.Equal((2, 51), (Summary.currentLevels, Summary.currentExperience));
        Assert.Equal(0.51f, Summary.GetPercentOfLevel(), 4);
    }

    [Fact]
    public void WithoutARowForTheLevelNothingRisesAndThePercentIsZero()
    {
        using var host = new HeadlessHost();
        LevelConfig.Instance.Level.Clear();

        Summary.GetExperience(10_000);

        // Without a row there is no cost to compare with, so the experience is kept in full and
        // the percentage is 0 instead of a division by a missing cost.
        Assert.Equal((0, 10_000), (Summary.currentLevels, Summary.currentExperience));
        Assert.Equal(0f, Summary.GetPercentOfLevel());
        Assert.False(GamingLogic.Instance!.isLevelUp);
    }

    /// <summary>
    /// Reading IsPainting has a side effect: the first read on a new local day clears the recent
    /// picture. Later reads that day leave it alone.
    /// </summary>
    [Fact]
    public void TheFirstReadOfANewDayForgetsYesterdaysPicture()
    {
        using var host = new HeadlessHost();
        // The zone matters: 23:00 here is 14:00 UTC, so two hours later the local date has changed
        // while the UTC date has not. A day check based on UTC would fail.
        var clock = new FixedDateClock(FixedDateClock.Zone(9), new DateTime(2024, 3, 10, 23, 0, 0));
        DateManager.Clock = clock;

        Summary.RecentPaintingImage = 42;
        Assert.False(Summary.IsPainting); // the first read of the day clears it
        // Set again because the day's first read has just cleared it; from here on it survives
        // until the date changes.
        Summary.RecentPaintingImage = 42;
        Assert.True(Summary.IsPainting);
        Assert.True(Summary.IsPainting);

        clock.Advance(TimeSpan.FromHours(2)); // past local midnight
        Assert.False(Summary.IsPainting);
        Assert.Equal(-1, Summary.RecentPaintingImage);
    }

    [Fact]
    public void PuzzleSummariesReplaceByIdAndSplitIntoFinishedAndStarted()
    {
        using var host = new HeadlessHost();
        new FixtureCatalogue().Add(1).Add(2).Add(3).Install();
        // A puzzle is complete when its filled count reaches col times raw, here 9. Picture 2 is
        // finished, 1 is started, and 3 with nothing filled belongs to neither list.
        Summary.SavePuzzleProgress(new PuzzleSaveCell { imgID = 1, col = 3, raw = 3, filledCount = 2 });
        Summary.SavePuzzleProgress(new PuzzleSaveCell { imgID = 2, col = 3, raw = 3, filledCount = 9 });
        Summary.SavePuzzleProgress(new PuzzleSaveCell { imgID = 3, col = 3, raw = 3, filledCount = 0 });
        Summary.SavePuzzleProgress(new PuzzleSaveCell { imgID = 1, col = 3, raw = 3, filledCount = 4 });

        var finished = Summary.GetFinishedPuzzleImage();
        Assert.Equal(new[] { 2 }, finished.Select(i => i.id));
        // Two calls in a row return the same list object, so callers should not alter it or expect
        // a private copy.
        Assert.Same(finished, Summary.GetFinishedPuzzleImage());
        Assert.Equal(new[] { 1 }, Summary.GetUnFinishedPuzzleImage().Select(i => i.id));
        // Saving 1 again replaced its earlier cell and moved it to the end instead of leaving two
        // cells for one id.
        Assert.Equal(new[] { 2, 3, 1 }, Summary.puzzleSaveCellS.m_datas.Select(c => c.imgID));
        Assert.True(Summary.IsPuzzleEdited(1));
        Assert.False(Summary.IsPuzzleEdited(3));

        Summary.FirstDayStartPuzzle(2);
        // The argument is an amount to add, not a picture id: two calls with 1 make 2.
        Summary.FinishPuzzle(1);
        Summary.FinishPuzzle(1);
        Assert.Equal((2, 2), (Summary.GetFirstDayStartPuzzleCount(), Summary.GetFinishPuzzleCount()));
        // The key has to match the stored spelling exactly, since any other would read a different
        // entry.
        Assert.Equal(2, Prefs.GetInt("FINIFH_PUZZLE_COUNT"));
    }

    [Fact]
    public void RestartingAColourByNumberPictureClearsItsSaveMarksAndSummary()
    {
        using var host = new HeadlessHost();
        var catalogue = new FixtureCatalogue().Add(42).Install();
        var saveFile = Path.Combine(DataFolder, "SaveDatas", "42", "SaveData.json");
        DataUtility<ColorSaveData>.SaveToPlainJSON(new ColorSaveData { picID = 42 }, saveFile);
        // Saving twice leaves a backup beside the file, so the check on its removal has something
        // to prove.
        DataUtility<ColorSaveData>.SaveToPlainJSON(new ColorSaveData { picID = 42 }, saveFile);
        Paint(42, 120, 120);
        Paint(42, 50, 50, ChooseModeType.colorByFree);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(42, PlayerPicInfoState.Finished);
        catalogue.dataStore.SetState(42, StateFlag.isRecoverPicInfo | StateFlag.isFavorited, true);
        var awards = PaintProgressAwardController.Instance;
        awards.SaveProgressAward(42, 30, new PaintProgressAwardItemState(true, true));

        Summary.picSaveCells.RemoveData(42, ChooseModeType.colorByNumber);

        Assert.False(File.Exists(saveFile));
        Assert.False(File.Exists(saveFile + ".bak")); // the backup must not bring the progress back
        Assert.Equal(new[] { 100042 }, Summary.picSaveCells.m_datas.Select(c => c.m_imageId));
        Assert.False(ServerPlayerPicInfoModel.Instance.IsFinishedById(42));
        // Loads the flags from disk, so clearing the recover flag must have been written and not
        // just made in memory. The favourite flag is not progress and has to survive the restart.
        Assert.Equal(StateFlag.isFavorited, DataUtility<DataStore>.LoadFromJSONorDefault(null, "")!.Find(42)!.state);
        Assert.False(awards.GetProgressAward(42, 30).isGet); // the painting-progress gifts can be claimed again
        // The event name includes the id range that holds the picture: 42 lies in 1 to 500, and
        // the free-colour id 100042 in 100001 to 100500.
        Assert.Contains(StatisticManager.Sent, e => e.Name == "Restart:1_500:42");
    }

    [Fact]
    public void RestartingAFreeColourPictureWithoutItsFolderStillRemovesItsSummary()
    {
        using var host = new HeadlessHost();
        var catalogue = new FixtureCatalogue().Add(42).Install();
        Paint(42, 120, 120);
        Paint(42, 50, 50, ChooseModeType.colorByFree);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(42, PlayerPicInfoState.Finished);
        catalogue.dataStore.SetState(42, StateFlag.isRecoverPicInfo, true);
        var awards = PaintProgressAwardController.Instance;
        awards.SaveProgressAward(42, 30, new PaintProgressAwardItemState(true, true));
        awards.SaveProgressAward(100042, 30, new PaintProgressAwardItemState(true, true));

        // The plain picture id is passed with the mode, and the free-colour id is worked out from
        // them. No save folder was created, and its absence must not stop the summary from being
        // removed.
        Summary.picSaveCells.RemoveData(42, ChooseModeType.colorByFree);

        Assert.Equal(new[] { 42 }, Summary.picSaveCells.m_datas.Select(c => c.m_imageId));
        // The finish mark, the recover flag and the gifts stored under 42 belong to colour by
        // number, so a free-colour restart leaves them alone and resets only the gifts under
        // 100042.
        Assert.True(ServerPlayerPicInfoModel.Instance.IsFinishedById(42));
        Assert.True(catalogue.dataStore.GetState(42, StateFlag.isRecoverPicInfo));
        Assert.False(awards.GetProgressAward(100042, 30).isGet);
        Assert.True(awards.GetProgressAward(42, 30).isGet);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "Restart:100001_100500:100042");
    }

    [Fact]
    public void PostCardMarksAndTheManualStartOnlyTouchExistingOrCurrentPictures()
    {
        using var host = new HeadlessHost();
        Summary.picSaveCells.AddData(Cell(5, 1, 10));
        Summary.SetPicCellIsPostCard(5, true);
        // Marking an unknown picture is ignored. Find is used below to show that no cell was
        // created for it.
        Summary.SetPicCellIsPostCard(6, true);
        Assert.True(Summary.picSaveCells.GetData(5).isPostCard);
        Assert.Null(Summary.picSaveCells.Find(6));

        CurrentImage.id = 8;
        PaintModel.Instance.totalCellCount = 30;
        // Without a cell for the current picture, this creates one with a single region filled and
        // the total from PaintModel, enough to count as started.
        Summary.SetPuzzlePictureDirty(false);
        var cell = Summary.picSaveCells.GetData(8);
        Assert.Equal((1, 30, true), (cell.m_filledCount, cell.m_totalFillCount, cell.m_edited));
        cell.m_filledCount = 12;
        // An existing cell is left as it is, so real progress of 12 does not fall back to 1.
        Summary.SetPuzzlePictureDirty(false);
        Assert.Equal(12, Summary.picSaveCells.GetData(8).m_filledCount);
    }
}
