namespace Tintaro.Game.Jigsaw;

/// <summary>The rules of the piece-count choice and of the tray that do not depend on any screen.</summary>
public static class PuzzleChoice
{
    /// <summary>The grid sizes offered, smallest first.</summary>
    public static readonly IReadOnlyList<int> ColAndRaw = new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>The list position selected whenever the list is shown: 4 by 4.</summary>
    public const int DefaultSelected = 2;

    /// <summary>The text of each size: its number of pieces.</summary>
    public static IEnumerable<string> CountTexts() => ColAndRaw.Select(n => (n * n).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The size the choice window starts at: the saved puzzle's own size, 2 by 2 for a new one.</summary>
    public static int InitialSize(PuzzelSaveData? record) =>
        record is null || record.col == 0 ? PuzzleBoard.MinSize : Math.Clamp(record.col, PuzzleBoard.MinSize, PuzzleBoard.MaxSize);

    /// <summary>A slider value as a grid size: truncated and kept within 2..10.</summary>
    public static int SizeFromSlider(float value) =>
        float.IsFinite(value) ? Math.Clamp((int)value, PuzzleBoard.MinSize, PuzzleBoard.MaxSize) : PuzzleBoard.MinSize;

    /// <summary>Starting a puzzle asks for an interstitial only when a saved puzzle is under way.</summary>
    public static bool ShowsInterstitial(PuzzelSaveData? record) => record is not null && !record.IsFinish();

    /// <summary>
    /// The tray position a piece dropped back goes to: just right of the first fully visible slot, for a tray
    /// scrolled to <paramref name="contentX"/> (negative when scrolled right) with slots <paramref name="slotWidth"/>
    /// wide; kept within the tray.
    /// </summary>
    public static int TrayInsertPosition(float contentX, float slotWidth, int trayCount)
    {
        if (!(slotWidth > 0) || !float.IsFinite(contentX)) return Math.Min(1, trayCount);
        var at = (int)Math.Ceiling(-contentX / slotWidth) + 1;
        return Math.Clamp(at, 0, trayCount);
    }

    /// <summary>The progress bar's whole percent: 3 of 16 shows 18.</summary>
    public static int Percent(int locked, int count) => count <= 0 ? 0 : Math.Clamp(locked * 100 / count, 0, 100);
}
