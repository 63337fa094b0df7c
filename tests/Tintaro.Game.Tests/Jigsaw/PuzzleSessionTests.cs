/*
 * Follows a puzzle session over its life: it opens from the saved record, pieces lock in its Game,
 * and Close or Finish writes the result for the next opening. Locking alone touches no file, so
 * the order place, close, open matters. The tutorial counter in Prefs is shared by the sessions of
 * a test and decides both the opening guide step and whether a saved record is read at all.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class PuzzleSessionTests : FrameworkTest
{
    private static readonly DateTime Now = new(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Cells are 100 units whatever the size, and the tray line lies 50 below the board's lower
    /// edge: -450 for n = 4.
    /// </summary>
    private static PuzzleSession Open(int n, int id = 77) => new(id, n, n * 100, -(n * 100) - 50, new Random(5));

    /// <summary>
    /// A piece dropped on its home centre locks at once, so the argument order becomes the order of
    /// Locked and of the saved list.
    /// </summary>
    private static void Place(PuzzleSession s, params int[] pieces)
    {
        foreach (var k in pieces) s.Game.DropPiece(k, s.Game.Board.HomeCentre(k));
    }

    [Fact]
    public void A_closed_puzzle_reopens_with_its_pieces_in_place_at_the_same_size_only()
    {
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 2);
        var s = Open(4);
        Assert.True(s.FirstEnter);
        Place(s, 5, 0, 6);
        Assert.False(File.Exists(PuzzelSaveData.PathFor(77))); // locks alone never save
        s.Close(Now);
        Assert.Equal("{\"picID\":77,\"posList\":[5,0,6],\"col\":4,\"raw\":4}", File.ReadAllText(PuzzelSaveData.PathFor(77)));
        Assert.Equal(3, TotalSaveData.Instance.puzzleSaveCellS.m_datas.Single(c => c.imgID == 77).filledCount);

        var again = Open(4);
        Assert.False(again.FirstEnter);
        Assert.Equal(new[] { 5, 0, 6 }, again.Game.Locked);
        Assert.Equal(13, again.Game.Tray.Count);
        Assert.Equal(18, PuzzleChoice.Percent(again.Game.Locked.Count, again.Game.Board.Count));
        Assert.All(new[] { 5, 0, 6 }, k => Assert.Equal(again.Game.Board.HomeCentre(k), again.Game.Pieces[k].position));

        // A picture has one record file, so closing the 5 by 5 game replaces the saved 4 by 4
        // progress.
        var bigger = Open(5);
        Assert.Empty(bigger.Game.Locked);
        bigger.Close(Now);
        Assert.Contains("\"col\":5", File.ReadAllText(PuzzelSaveData.PathFor(77)));
    }

    [Fact]
    public void The_tutorial_counter_moves_on_with_closes_and_finishes()
    {
        var s = Open(2);
        Assert.Equal(GuideViewState.Paint, s.OpeningGuideStep());
        s.Close(Now);
        Assert.Equal(1, Prefs.GetInt(PuzzelSaveData.GuideSetupKey));
        // This session is never closed, so reading its step leaves the counter at 1 for the next
        // one.
        Assert.Equal(GuideViewState.Hint, Open(2).OpeningGuideStep());
        Open(2).Close(Now);
        Assert.Equal(2, Prefs.GetInt(PuzzelSaveData.GuideSetupKey));
        Assert.Null(Open(2).OpeningGuideStep());
        // The counter stops at 2; further closes do not raise it.
        Open(2).Close(Now);
        Assert.Equal(2, Prefs.GetInt(PuzzelSaveData.GuideSetupKey));
    }

    [Fact]
    public void Finishing_counts_once_saves_a_full_record_and_a_reopen_is_complete()
    {
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 1);
        var s = Open(2);
        Place(s, 0, 1, 2);
        s.Finish(Now); // not complete yet: nothing
        Assert.Equal(0, Prefs.GetInt(PuzzleSession.FinishedCountKey));
        Place(s, 3);
        s.Finish(Now);
        // A repeated call must not count the puzzle twice.
        s.Finish(Now);
        Assert.Equal(1, Prefs.GetInt(PuzzleSession.FinishedCountKey));
        Assert.Equal(1, TotalSaveData.Instance.GetFinishPuzzleCount());
        Assert.True(TotalSaveData.Instance.puzzleSaveCellS.m_datas.Single().IsFinished);
        // Finishing moves the tutorial on through this separate call, here from 1 to 2.
        PuzzleSession.AfterFinish();
        Assert.Equal(2, Prefs.GetInt(PuzzelSaveData.GuideSetupKey));

        // Back at 1 an unfinished puzzle would open with the Hint step, so the None below comes
        // from the board being complete.
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 1);
        var reopened = Open(2);
        Assert.True(reopened.WasCompleteOnOpen);
        Assert.Equal(GuideViewState.None, reopened.OpeningGuideStep());
        Assert.Empty(reopened.Game.Tray);
    }
}
