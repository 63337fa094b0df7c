/*
 * Checks the rules around choosing a puzzle's size and showing its progress: the counts on offer,
 * the starting size, when an ad is due, slider rounding, the tray slot for a returned piece and
 * the percentage. They are static functions of their arguments, so each case stands alone.
 */
using Tintaro.Game.Jigsaw;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class PuzzleChoiceTests
{
    [Fact]
    public void The_list_offers_4_to_100_pieces_with_16_selected()
    {
        Assert.Equal(new[] { "4", "9", "16", "25", "36", "49", "64", "81", "100" }, PuzzleChoice.CountTexts());
        // The table holds side lengths, so the selected 4 means 4 * 4 = 16 pieces.
        Assert.Equal(4, PuzzleChoice.ColAndRaw[PuzzleChoice.DefaultSelected]);
    }

    [Fact]
    public void The_choice_starts_at_the_saved_size_and_asks_for_an_ad_only_on_a_started_puzzle()
    {
        Assert.Equal(2, PuzzleChoice.InitialSize(null));
        Assert.Equal(2, PuzzleChoice.InitialSize(new PuzzelSaveData()));
        Assert.Equal(6, PuzzleChoice.InitialSize(new PuzzelSaveData { col = 6, raw = 6 }));
        // A saved size above the range is cut to 10, and a missing one above gives 2.
        Assert.Equal(10, PuzzleChoice.InitialSize(new PuzzelSaveData { col = 40, raw = 40 }));

        Assert.False(PuzzleChoice.ShowsInterstitial(null));
        Assert.False(PuzzleChoice.ShowsInterstitial(new PuzzelSaveData()));
        // Four entries fill a 2 by 2 board, so it counts as finished, not started.
        Assert.False(PuzzleChoice.ShowsInterstitial(new PuzzelSaveData { col = 2, raw = 2, posList = { 0, 1, 2, 3 } }));
        Assert.True(PuzzleChoice.ShowsInterstitial(new PuzzelSaveData { col = 2, raw = 2, posList = { 0 } }));
    }

    /// <summary>
    /// Fractions are cut off, not rounded, before the limits of 2 and 10 apply.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(10f, 10)]
    [InlineData(0.25f, 2)]
    [InlineData(55f, 10)]
    [InlineData(float.NaN, 2)]
    public void Slider_values_become_whole_sizes_within_range(float value, int size) =>
        Assert.Equal(size, PuzzleChoice.SizeFromSlider(value));

    /// <summary>
    /// The scrolled distance in slots is rounded up, plus one, and limited to the count: 170 / 163
    /// gives 2, so the slot is 3. A zero width counts as unscrolled.
    /// </summary>
    [Theory]
    [InlineData(0f, 163f, 10, 1)]
    [InlineData(-163f, 163f, 10, 2)]
    [InlineData(-170f, 163f, 10, 3)]
    [InlineData(-5000f, 163f, 10, 10)]
    [InlineData(40f, 163f, 10, 1)]
    [InlineData(0f, 163f, 0, 0)]
    [InlineData(0f, 0f, 5, 1)]
    public void A_piece_back_in_the_tray_goes_right_of_the_first_visible_slot(float x, float w, int count, int at) =>
        Assert.Equal(at, PuzzleChoice.TrayInsertPosition(x, w, count));

    /// <summary>
    /// 3 of 16 is 18.75, shown as 18; a zero count gives 0 instead of dividing.
    /// </summary>
    [Theory]
    [InlineData(3, 16, 18)]
    [InlineData(16, 16, 100)]
    [InlineData(0, 4, 0)]
    [InlineData(5, 0, 0)]
    public void Progress_shows_whole_percents(int locked, int count, int percent) =>
        Assert.Equal(percent, PuzzleChoice.Percent(locked, count));
}
