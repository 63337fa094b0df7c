using Tintaro.Game.Jigsaw;
using Xunit;

namespace Tintaro.Game.Tests.Jigsaw;

/// <summary>The background-picture button's rules by the remote value, and the replay's timing.</summary>
public sealed class PuzzleAidsTests
{
    [Theory]
    // rvFree, v, finished puzzles, countdown, perk, tutorial, unlocked → press
    [InlineData(-1, -1, 0, 0f, false, false, false, BgPress.Toggle)]       // v = -1: free
    [InlineData(5, 0, 5, 0f, false, false, false, BgPress.Toggle)]         // free while rvFree >= the finished count
    [InlineData(5, 10, 3, 4f, false, false, false, BgPress.Toggle)]
    [InlineData(-1, 0, 0, 0f, false, false, false, BgPress.Ad)]            // v = 0: locked for the picture
    [InlineData(-1, 0, 0, 0f, false, false, true, BgPress.ToggleAndFade)]  // ... until one ad unlocked it
    [InlineData(-1, 0, 0, 0f, true, false, false, BgPress.ToggleAndFade)]  // perks and the tutorial pay instead
    [InlineData(-1, 0, 0, 0f, false, true, false, BgPress.ToggleAndFade)]
    [InlineData(-1, 10, 0, 0f, false, false, true, BgPress.Ad)]            // v > 0: every showing costs an ad
    [InlineData(-1, 10, 0, 0f, true, false, false, BgPress.TimedShowing)]
    [InlineData(-1, 10, 0, 0f, false, true, false, BgPress.TimedShowing)]
    [InlineData(-1, 10, 0, 3f, true, false, false, BgPress.Ignore)]        // a showing running: nothing at all
    [InlineData(-1, 10, 0, 0.5f, false, false, false, BgPress.Ignore)]
    public void The_background_picture_press_follows_the_remote_value(int rvFree, int v, int finished, float countDown, bool perk, bool tutorial, bool unlocked, BgPress expected) =>
        Assert.Equal(expected, PuzzleHintBgBtn.Decide(rvFree, v, finished, countDown, perk, tutorial, unlocked));

    [Theory]
    [InlineData(-1, BgReward.Toggle)]
    [InlineData(0, BgReward.UnlockAndToggle)]
    [InlineData(10, BgReward.TimedShowing)]
    public void The_paid_ad_gives_by_the_remote_value(int v, BgReward expected) => Assert.Equal(expected, PuzzleHintBgBtn.RewardFor(v));

    [Fact]
    public void The_replay_shows_pieces_in_lock_order_one_every_tenth_of_a_second()
    {
        var order = new List<int> { 5, 0, 6, 1, 2, 3, 4, 7, 8, 9, 10, 11, 12, 13, 14, 15 };
        var schedule = JigsawReplay.Schedule(order, 16);
        Assert.Equal(order, schedule.Select(s => s.index));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, schedule.Take(3).Select(s => MathF.Round(s.at, 3)));
        Assert.Equal(1.6f, schedule[^1].at, 3);
        // An entry outside the board is skipped; its step still passes.
        Assert.Equal(new[] { (1, 0.1f), (0, 0.3f) }, JigsawReplay.Schedule(new[] { 1, 99, 0 }, 4).Select(s => (s.index, MathF.Round(s.at, 3))));
    }
}
