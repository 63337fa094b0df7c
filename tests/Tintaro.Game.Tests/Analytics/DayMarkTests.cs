/*
 * Checks that marks and counters kept per day follow the UTC date, whatever the local zone. Each
 * test sets DateManager.Clock, uses a mark or counter, moves the clock and looks again; no reset
 * is needed, as the day is worked out from the clock at each call. Asking and marking differ:
 * IsTodaySend only reads, while TryMarkToday and IsTodayFirstLogin also use up the day's one
 * success.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Analytics;

/// <summary>Once-a-UTC-day marks, the per-day ad click counters and the per-consumer first login of the day.</summary>
public class DayMarkTests : FrameworkTest
{
    private readonly FixedDateClock _clock = new(FixedDateClock.Zone(0), new DateTime(2026, 3, 10, 12, 0, 0));

    public DayMarkTests() => DateManager.Clock = _clock;

    /// <summary>
    /// The last row lies beyond 2,147,483,647 seconds after 1970, the most a signed 32-bit number
    /// holds, so a day kept in that form would fail there.
    /// </summary>
    public static TheoryData<double, DateTime, DateTime, bool> Days => new()
    {
        // zone, first moment (local), second moment (local), same UTC day
        { 8, new DateTime(2026, 3, 10, 7, 0, 0), new DateTime(2026, 3, 10, 7, 59, 0), true },   // 23:00 and 23:59 UTC
        { 8, new DateTime(2026, 3, 10, 7, 59, 0), new DateTime(2026, 3, 10, 8, 0, 0), false },  // the UTC day turns at 08:00 local
        { 8, new DateTime(2026, 3, 10, 9, 0, 0), new DateTime(2026, 3, 10, 23, 0, 0), true },   // local evening, same UTC day
        { -5, new DateTime(2026, 3, 10, 18, 59, 0), new DateTime(2026, 3, 10, 19, 0, 0), false }, // the UTC day turns at 19:00 local
        { -5, new DateTime(2026, 3, 10, 19, 0, 0), new DateTime(2026, 3, 11, 8, 0, 0), true },  // after local midnight, same UTC day
        { -5, new DateTime(2039, 1, 1, 20, 0, 0), new DateTime(2039, 1, 2, 18, 0, 0), true },   // past 2038
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void AMarkHoldsForTheRestOfItsUtcDayInAnyZone(double zone, DateTime first, DateTime second, bool sameDay)
    {
        // Replaces the clock from the constructor, as this test needs the row's own zone.
        var clock = new FixedDateClock(FixedDateClock.Zone(zone), first);
        DateManager.Clock = clock;

        Assert.False(StatisticManager.IsTodaySend("login"));
        Assert.True(StatisticManager.TryMarkToday("login"));
        Assert.True(StatisticManager.IsTodaySend("login"));
        Assert.False(StatisticManager.TryMarkToday("login"));
        // GetNowDate gives the start of the UTC day in Unix seconds, not the present moment. For
        // zone 8 at 07:00 on 10 March it is 23:00 UTC on the 9th, so the value is midnight of 9
        // March.
        Assert.Equal((long)(clock.UtcNow.Date - DateTime.UnixEpoch).TotalSeconds, StatisticManager.GetNowDate());

        clock.SetLocal(second);
        Assert.Equal(sameDay, StatisticManager.IsTodaySend("login"));
        Assert.Equal(!sameDay, StatisticManager.TryMarkToday("login"));
    }

    /// <summary>
    /// An ad type is over its limit only when its count is greater than the cap. With three clicks
    /// each, native (cap 3) is still allowed and inter (cap 1) is not; the fourth native click tips
    /// it over.
    /// </summary>
    [Fact]
    public void ClicksAreCountedPerUtcDayAndOnlyTodaysCountAgainstTheCap()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Configs.Instance!.data.adsSetting.max_native_click_install = 3;
        Configs.Instance.data.adsSetting.max_inter_click_install = 1;
        foreach (var type in new[] { "native", "inter", "rewarded" })
        {
            for (var i = 0; i < 3; i++) StatisticManager.CountPerDay(type);
            Assert.Equal(3, Prefs.GetInt(StatisticManager.ad_click_install + type));
        }
        Assert.False(StatisticManager.IsOverPermit("native")); // 3 is not above 3
        Assert.True(StatisticManager.IsOverPermit("inter"));
        Assert.False(StatisticManager.IsOverPermit("rewarded")); // cap 99
        StatisticManager.CountPerDay("native");
        Assert.True(StatisticManager.IsOverPermit("native"));
        StatisticManager.CountPerDay("banner");
        Assert.False(StatisticManager.IsOverPermit("banner"));

        // The next UTC day: yesterday's clicks no longer hold the ads back, and the first click starts again at 1.
        _clock.Advance(TimeSpan.FromDays(1));
        // Asked before any new click, so the stored count of 4 must be ignored because of its day.
        // The next click then gives 1, not 5.
        Assert.False(StatisticManager.IsOverPermit("native"));
        Assert.False(StatisticManager.IsOverPermit("inter"));
        StatisticManager.CountPerDay("native");
        Assert.Equal(1, Prefs.GetInt(StatisticManager.ad_click_install + "native"));
    }

    /// <summary>
    /// The call without a name has a mark of its own too. The second day asks in reverse order,
    /// showing that no consumer uses up another's mark.
    /// </summary>
    [Fact]
    public void EachConsumerOfTheDaysFirstLoginHasItsOwnMark()
    {
        Assert.True(DateManager.IsTodayFirstLogin());
        Assert.True(DateManager.IsTodayFirstLogin("login_statistic"));
        Assert.True(DateManager.IsTodayFirstLogin("daily_gift"));
        Assert.False(DateManager.IsTodayFirstLogin());
        Assert.False(DateManager.IsTodayFirstLogin("login_statistic"));
        Assert.False(DateManager.IsTodayFirstLogin("daily_gift"));

        _clock.Advance(TimeSpan.FromDays(1));
        Assert.True(DateManager.IsTodayFirstLogin("daily_gift"));
        Assert.True(DateManager.IsTodayFirstLogin("login_statistic"));
        Assert.True(DateManager.IsTodayFirstLogin());
    }
}
