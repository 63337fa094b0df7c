using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// One opening of a puzzle, without the screen: the save record opened (and checked) at the chosen size, the play
/// with the locked pieces put back, the tutorial counter, and the saves when the puzzle is closed or finished.
/// The puzzle is saved only then, never on a lock.
/// </summary>
public sealed class PuzzleSession
{
    /// <summary>Puzzles the player has finished.</summary>
    public const string FinishedCountKey = "PlayerFinishPuzzlePicCount";

    private bool _saved;

    public PuzzleSession(int picId, int n, float boardSize, float trayLine, Random random, PuzzelSaveData? template = null)
    {
        PicId = picId;
        Record = PuzzelSaveData.Open(picId, n, template, out var first);
        FirstEnter = first;
        Game = new PuzzleGame(new PuzzleBoard(n, boardSize), trayLine, random, Record.posList);
        WasCompleteOnOpen = Game.IsComplete;
    }

    public int PicId { get; }
    public PuzzelSaveData Record { get; }
    public PuzzleGame Game { get; }

    /// <summary>The puzzle starts with no locked pieces.</summary>
    public bool FirstEnter { get; }

    /// <summary>Reopening a finished puzzle shows the finish screen again.</summary>
    public bool WasCompleteOnOpen { get; }

    /// <summary>
    /// The tutorial step to show as the window opens, or none to leave the tutorial alone: the first puzzle shows
    /// the painting step; the second the hint step, or nothing when it is already complete (the counter is then
    /// written again as it was).
    /// </summary>
    public GuideViewState? OpeningGuideStep()
    {
        switch (Prefs.GetInt(PuzzelSaveData.GuideSetupKey, 0))
        {
            case 0: return GuideViewState.Paint;
            case 1:
                if (!Game.IsComplete) return GuideViewState.Hint;
                Prefs.SetInt(PuzzelSaveData.GuideSetupKey, 1);
                return GuideViewState.None;
            default: return null;
        }
    }

    /// <summary>The player closes the puzzle: the tutorial counter moves on (0 to 1, 1 to 2) and the puzzle is saved.</summary>
    public void Close(DateTime utcNow)
    {
        var guide = Prefs.GetInt(PuzzelSaveData.GuideSetupKey, 0);
        if (guide is 0 or 1) Prefs.SetInt(PuzzelSaveData.GuideSetupKey, guide + 1);
        Save(utcNow);
    }

    /// <summary>The last piece locked: the finish is counted once and the puzzle saved.</summary>
    public void Finish(DateTime utcNow)
    {
        if (!Game.IsComplete || _saved) return;
        Prefs.SetInt(FinishedCountKey, Prefs.GetInt(FinishedCountKey, 0) + 1);
        TotalSaveData.Instance.FinishPuzzle(1);
        Save(utcNow);
        _saved = true;
    }

    /// <summary>The tutorial counter grows by one a moment after a finish.</summary>
    public static void AfterFinish() =>
        Prefs.SetInt(PuzzelSaveData.GuideSetupKey, Prefs.GetInt(PuzzelSaveData.GuideSetupKey, 0) + 1);

    /// <summary>Writes the puzzle as it stands (the summary and the record), without counting anything.</summary>
    public void SaveJson(DateTime utcNow) => Save(utcNow);

    private void Save(DateTime utcNow) => Record.Save(PicId, Game.Board.N, Game.Locked, utcNow);
}
