/*
 * Exercises the daily gift, the timed picture challenge with its saved record, and the daily
 * statistics, under a clock the tests move by hand. Start configures and opens a challenge;
 * pictures then go into VipPorterData, and porter.Check decides whether the challenge runs on, is
 * won or has timed out. The outcome is read back from per-day Prefs entries or from the record's
 * JSON file.
 */
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Flow;

namespace Tintaro.Game.Tests.Ads;

public class VipChallengeTests : FlowTest
{
    /// <summary>
    /// IsCanGetGift hands out the gift as well as answering: the day's first call adds five hints
    /// and returns true, a repeat returns false and adds none. GiveWindowDiamonds has no such
    /// limit, so two calls give 2 x 20 = 40.
    /// </summary>
    [Fact]
    public void TheGiftGivesFiveHintsOnceADayAndItsWindowTwentyDiamondsEachClose()
    {
        var hints = HintTwiceModel.Instance.HintCount;
        var gift = VipDailyGiftModel.Instance;
        Assert.True(gift.IsCanGetGift());
        Assert.False(gift.IsCanGetGift());
        Assert.Equal(hints + 5, HintTwiceModel.Instance.HintCount);

        var diamonds = SeasonTaskModel.Instance.diamondCount.Value;
        VipDailyGiftModel.GiveWindowDiamonds();
        VipDailyGiftModel.GiveWindowDiamonds();
        Assert.Equal(diamonds + 40, SeasonTaskModel.Instance.diamondCount.Value);

        Clock.Advance(TimeSpan.FromDays(1));
        Assert.True(gift.IsCanGetGift());
        Assert.Equal(hints + 10, HintTwiceModel.Instance.HintCount);
    }

    /// <summary>
    /// The setting goes into the configuration before GrantWork, as the porter is handed no text
    /// itself. In "1,0,3,5,48" the last three fields are days, pictures to finish and reward hours.
    /// </summary>
    private static VipPorter Start(string remote)
    {
        var setting = new VipUnlockSetting { VipData = remote };
        Tintaro.Game.Data.Server.Configs.Instance!.data.vipUnlockSetting = setting;
        var porter = VipPorter.Instance!;
        porter.GrantWork();
        porter.SwitchConditionDoor(true);
        return porter;
    }

    private static int[] States(string key, int from, int count) =>
        Enumerable.Range(from, count).Select(i => Prefs.GetInt(key + VipPorterData.DateText(DateManager.GetTodayDate().AddDays(i)), 0)).ToArray();

    [Fact]
    public void AThreeDayChallengeMarksItsDaysAndItsFifthPictureMakesTheNextDaysRewardDays()
    {
        var porter = Start("1,0,3,5,48");
        var data = VipPorterData.Instance;
        Assert.Equal((5, 48, 72f, false), (data.TotalUnlockNumber, data.TotalUnlockRewardTime, data.TotalChallengeHours, data.Accumulative));
        Assert.Equal(new[] { 1, 1, 1, 0 }, States(VipPorterData.ChallengeTimeKey, 0, 4));
        Assert.True(porter.IsChallenging);

        foreach (var id in new[] { 1, 2, 3, 3, 4 }) data.AddUnlockImage(id); // the same picture twice counts once
        porter.Check();
        Assert.True(porter.IsChallenging);
        data.AddUnlockImage(5);
        porter.Check();

        Assert.False(porter.IsChallenging);
        // Winning on the first day turns all three challenge days from 1 to 2. The reward leaves
        // today at 0 and marks days 1 to 3.
        Assert.Equal(new[] { 2, 2, 2 }, States(VipPorterData.ChallengeTimeKey, 0, 3));
        Assert.Equal(new[] { 0, 1, 1, 1, 0 }, States(VipPorterData.UnlockTimeKey, 0, 5));
        Assert.Contains("\"UnlockedNumberCache\":5", File.ReadAllText(Path.Combine(Application.PersistentDataPath, "VipPorterData.json")));
    }

    [Fact]
    public void ADayChallengeCountsItsHoursFromMidnightAndTimesOutAfterIt()
    {
        Clock.SetLocal(new DateTime(2026, 3, 10, 15, 0, 0));
        var porter = Start("1,0,1,5,24");
        porter.Check();
        Assert.True(porter.IsChallenging);

        // Barely nine hours have passed since 15:00, yet the challenge is over, because its 24
        // hours run from midnight. State 3 is a day that timed out, against 2 for a won one.
        Clock.SetLocal(new DateTime(2026, 3, 11, 0, 0, 30));
        porter.Check();
        Assert.False(porter.IsChallenging);
        Assert.Equal(3, VipPorterData.Instance.GetChallengeState(new DateTime(2026, 3, 10)));
    }

    [Fact]
    public void PicturesAreCountedWithoutAChallengeAndClearedWhenTheNextStarts()
    {
        var data = VipPorterData.Instance;
        data.AddUnlockImage(7);
        Assert.Equal(1, data.UnlockedNumberCache);
        Start("1,0,1,5,24");
        Assert.Equal(0, data.UnlockedNumberCache);
        Assert.Empty(data.UnlockIds);
    }

    /// <summary>
    /// The repeated 4 is dropped, leaving two ids, and the saved target of 99 gives way to 10. Text
    /// that cannot be parsed leaves an empty record.
    /// </summary>
    [Theory]
    [InlineData("{\"UnlockIds\":[4,4,9],\"UnlockedNumberCache\":2,\"TotalUnlockNumber\":99}", 2, 2, 10)]
    [InlineData("{ not json", 0, 0, 10)]
    [InlineData("", 0, 0, 10)]
    public void TheRecordKeepsOnlyTheCountedPicturesAcrossARestart(string text, int ids, int count, int target)
    {
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "VipPorterData.json"), text);
        var data = VipPorterData.Instance;
        data.LoadDataFromDisk();
        Assert.Equal((ids, count, target), (data.UnlockIds.Count, data.UnlockedNumberCache, data.TotalUnlockNumber));
    }

    /// <summary>
    /// The count is cut down, not rounded: 0.39 x 5 = 1.95 shows as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, "0/5")]
    [InlineData(0.39f, 5, "1/5")]
    [InlineData(1f, 10, "10/10")]
    public void TheProgressBarShowsTheWholePictures(float value, int target, string text) =>
        Assert.Equal(text, VipPorterProgressCtr.TextAt(value, target));

    [Fact]
    public void TheDaysStatisticsAreResetOnceADay()
    {
        var stats = VipStatisticPorter.Instance;
        VipStatisticPorter.RecordInter();
        stats.SendStatistic();
        // The day's first send clears the count; the second leaves the new 1 standing.
        Assert.Equal(0, stats.data.interTimes);
        VipStatisticPorter.RecordInter();
        stats.SendStatistic();
        Assert.Equal(1, stats.data.interTimes);
    }
}
