/*
 * Covers how a puzzle's record is written, reopened and rejected. Save writes the picture's own
 * JSON file and also its entry in the TotalSaveData summary, while Open reads the file back and
 * reports through its out value whether the puzzle starts afresh. Stored positions come back only
 * when the record is sound, the requested size matches and the tutorial counter under
 * GuideSetupKey is no longer zero, which is why most tests set that counter before they open
 * anything.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class PuzzleSaveTests : FrameworkTest
{
    /// <summary>
    /// Puts raw text where Open looks for it, bypassing Save, so that a test can supply content
    /// Save would not produce.
    /// </summary>
    private static void Write(int id, string text)
    {
        var path = PuzzelSaveData.PathFor(id);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Save_writes_the_record_file_and_the_summary_and_reopens_at_the_same_size()
    {
        // With the counter at its default of 0, Open would ignore the file and the reopening below
        // would count as a first start.
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 1);
        var record = PuzzelSaveData.Open(1234, 4, null, out var first);
        Assert.True(first);
        var now = new DateTime(2026, 12, 29, 10, 0, 0, DateTimeKind.Utc);
        record.Save(1234, 4, new[] { 5, 0, 6 }, now);

        // The positions keep the order they were passed in; they are not sorted.
        Assert.Equal("{\"picID\":1234,\"posList\":[5,0,6],\"col\":4,\"raw\":4}", File.ReadAllText(Path.Combine(DataFolder, "SaveDatas", "1234", "PuzzelSaveData.json")));
        var cell = Assert.Single(TotalSaveData.Instance.puzzleSaveCellS.m_datas);
        Assert.Equal((1234, 4, 4, 3, now.ToFileTimeUtc()), (cell.imgID, cell.col, cell.raw, cell.filledCount, cell.saveTime));
        Assert.Contains("\"filledCount\":3", File.ReadAllText(TotalSaveData.FilePath));

        // A second save replaces the picture's summary rather than adding one.
        record.Save(1234, 4, new[] { 5, 0, 6, 7 }, now);
        Assert.Equal(4, Assert.Single(TotalSaveData.Instance.puzzleSaveCellS.m_datas).filledCount);

        var again = PuzzelSaveData.Open(1234, 4, null, out first);
        Assert.False(first);
        Assert.Equal(new[] { 5, 0, 6, 7 }, again.posList);

        // The file on disk holds a 4 by 4 board, so asking for 5 gives an empty record of the
        // requested size.
        var other = PuzzelSaveData.Open(1234, 5, null, out first);
        Assert.True(first);
        Assert.Empty(other.posList);
        Assert.Equal((5, 5), (other.col, other.raw));
    }

    [Fact]
    public void The_very_first_puzzle_starts_empty_even_with_a_file()
    {
        // The file is sound and matches the size asked for, so only the counter at 0 can explain
        // the empty result.
        Write(8, "{\"picID\":8,\"posList\":[1,2],\"col\":3,\"raw\":3}");
        var record = PuzzelSaveData.Open(8, 3, null, out var first);
        Assert.True(first);
        Assert.Empty(record.posList);
        // The same file now yields its positions, which also shows that the first opening left it
        // intact.
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        Assert.Equal(new[] { 1, 2 }, PuzzelSaveData.Open(8, 3, null, out _).posList);
    }

    /// <summary>
    /// A 3 by 3 board has pieces 0 to 8, so 9 is out of range. Unequal sides, 3 and 4, are refused
    /// with the same message as a size outside 2 to 10.
    /// </summary>
    [Theory]
    [InlineData("{\"picID\":9,\"posList\":[1,1,2],\"col\":3,\"raw\":3}", "repeats")]
    [InlineData("{\"picID\":9,\"posList\":[1,9],\"col\":3,\"raw\":3}", "outside 0..8")]
    [InlineData("{\"picID\":9,\"posList\":[-1],\"col\":3,\"raw\":3}", "outside 0..8")]
    [InlineData("{\"picID\":9,\"posList\":[1],\"col\":11,\"raw\":11}", "outside 2..10")]
    [InlineData("{\"picID\":9,\"posList\":[0],\"col\":1,\"raw\":1}", "outside 2..10")]
    [InlineData("{\"picID\":9,\"posList\":[0],\"col\":3,\"raw\":4}", "outside 2..10")]
    [InlineData("{\"picID\":9,\"posList\":[0],\"col\":0,\"raw\":0}", "without a grid size")]
    public void A_bad_save_starts_afresh_and_is_logged(string text, string reason)
    {
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 1);
        Write(9, text);
        var record = PuzzelSaveData.Open(9, 3, null, out var first);
        Assert.True(first);
        Assert.Empty(record.posList);
        Assert.Equal((9, 3, 3), (record.picID, record.col, record.raw));
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text.Contains("picture 9") && l.text.Contains(reason));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"posList\":null}")]
    public void An_unreadable_or_empty_file_gives_a_new_record(string text)
    {
        // Set so that the content of the file, not the tutorial rule, leads to the new record.
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 1);
        Write(10, text);
        var record = PuzzelSaveData.Open(10, 2, null, out var first);
        Assert.True(first);
        Assert.Empty(record.posList);
        Assert.Equal((10, 2, 2), (record.picID, record.col, record.raw));
    }

    [Fact]
    public void A_record_with_zero_sizes_and_no_entries_counts_as_finished_and_is_not_bad()
    {
        // No entries on a board of 0 * 0 cells satisfies the finished test, so a caller cannot
        // take IsFinish alone as proof that someone played.
        var blank = new PuzzelSaveData();
        Assert.True(blank.IsFinish());
        Assert.Null(blank.Problem());
        Assert.False(new PuzzelSaveData { col = 2, raw = 2, posList = { 0, 1, 2 } }.IsFinish());
        Assert.True(new PuzzelSaveData { col = 2, raw = 2, posList = { 0, 1, 2, 3 } }.IsFinish());
    }
}
