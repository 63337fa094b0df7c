/*
 * Checks the calendar rules of DateManager against a clock the tests set by hand. Each test makes
 * a host, calls At to install a FixedDateClock as DateManager.Clock, and then moves that clock to
 * cross a day, a week or a cooldown. Several checks store what they saw, so asking a second time
 * gives a different answer and the order of the asserts matters. The stored texts in Prefs are
 * also read or damaged directly, to show what happens with old, foreign or unreadable values.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Tests.Framework;

/// <summary>A clock standing still at a given instant in a given zone.</summary>
public sealed class FixedDateClock : IDateClock
{
    public FixedDateClock(TimeZoneInfo zone, DateTime local)
    {
        // The zone must be set first, because SetLocal converts with it.
        TimeZone = zone;
        SetLocal(local);
    }

    public DateTime UtcNow { get; set; }

    public TimeZoneInfo TimeZone { get; }

    /// <summary>
    /// Takes wall time in this clock's zone: 09:00 at +8 becomes 01:00 UTC. The kind is cleared
    /// because ConvertTimeToUtc throws when a Local or Utc kind does not match the given zone.
    /// </summary>
    public void SetLocal(DateTime local) =>
        UtcNow = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), TimeZone);

    public void Advance(TimeSpan by) => UtcNow += by;

    /// <summary>
    /// A custom zone has a fixed offset and no daylight saving, so results do not depend on the
    /// machine's zone data. The format always writes a sign: 8 gives "UTC+8" and 0 gives "UTC+0".
    /// </summary>
    public static TimeZoneInfo Zone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"UTC{hours:+0;-0}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");
}

public class DateTests : FrameworkTest
{
    /// <summary>
    /// Read when the test object is built, before the test body can change the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Installs the clock for DateManager and returns it, so that a test can move time later on.
    /// </summary>
    private static FixedDateClock At(double zoneHours, int y, int mo, int d, int h, int mi = 0)
    {
        var clock = new FixedDateClock(FixedDateClock.Zone(zoneHours), new DateTime(y, mo, d, h, mi, 0));
        DateManager.Clock = clock;
        return clock;
    }

    public override void Dispose()
    {
        // The culture belongs to the thread, so one left changed could reach tests that run on it
        // afterwards.
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    [Fact]
    public void AFreshInstallIsOnItsFirstDayAndTheFirstLoginOfTheDayAnswersOnce()
    {
        using var host = new HeadlessHost();
        At(0, 2025, 5, 13, 9);

        Assert.Equal(0, DateManager.GetPlayedDays());
        Assert.True(DateManager.IsFirstDayLogin());
        // This check records the login as it answers, which is why the same call on the next line
        // gives false.
        Assert.True(DateManager.IsTodayFirstLogin());
        Assert.False(DateManager.IsTodayFirstLogin());
        Assert.True(DateManager.TodayIsFirstDay(DateManager.GetTodayDate()));
        Assert.False(DateManager.TodayIsFirstDay(DateManager.GetTomorrow()));
    }

    /// <summary>
    /// The cases are picked so that counting UTC days would go wrong. At +8, 07:00 is still the
    /// previous day in UTC, so the first row would give 1 instead of 0. At -5, 20:00 is already the
    /// next day in UTC, so the third row would give 0 instead of 1.
    /// </summary>
    [Theory]
    // zone, first login (local), later (local), played days
    [InlineData(8, "2025-05-13 07:00", "2025-05-13 20:00", 0)]
    [InlineData(8, "2025-05-13 07:00", "2025-05-14 00:30", 1)]
    [InlineData(-5, "2025-05-13 20:00", "2025-05-14 10:00", 1)]
    [InlineData(-5, "2025-05-13 20:00", "2025-05-13 23:59", 0)]
    [InlineData(-5, "2025-05-13 20:00", "2025-05-20 08:00", 7)]
    [InlineData(0, "2025-05-31 23:00", "2025-06-01 01:00", 1)]
    public void PlayedDaysCountLocalCalendarDaysInEveryZone(double zone, string first, string later, int expected)
    {
        using var host = new HeadlessHost();
        var clock = At(zone, 2000, 1, 1, 0);
        clock.SetLocal(DateTime.Parse(first, CultureInfo.InvariantCulture));
        // The first call stores the current moment as the first login; later calls return that
        // moment however far the clock has moved.
        var firstLogin = DateManager.GetFirstLoginDate();
        Assert.Equal(DateTime.Parse(first, CultureInfo.InvariantCulture), firstLogin);

        clock.SetLocal(DateTime.Parse(later, CultureInfo.InvariantCulture));

        Assert.Equal(expected, DateManager.GetPlayedDays());
        Assert.Equal(firstLogin, DateManager.GetFirstLoginDate());
        Assert.Equal(expected == 0, DateManager.TodayIsFirstDay(DateManager.GetTodayDate()));
    }

    [Fact]
    public void TheFirstLoginOfAPlayedDayAnswersOncePerDay()
    {
        using var host = new HeadlessHost();
        var clock = At(8, 2025, 5, 13, 23);
        Assert.True(DateManager.IsTodayFirstLogin());
        // 23:30, still the same local day.
        clock.Advance(TimeSpan.FromMinutes(30));
        Assert.False(DateManager.IsTodayFirstLogin());
        clock.Advance(TimeSpan.FromMinutes(45)); // 00:15 the next local day
        Assert.True(DateManager.IsTodayFirstLogin());
        Assert.False(DateManager.IsTodayFirstLogin());
        Assert.False(DateManager.IsFirstDayLogin());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(-5)]
    [InlineData(0)]
    public void ANewDayComesTwentyFourHoursAfterTheLastOneInEveryZone(double zone)
    {
        using var host = new HeadlessHost();
        var clock = At(zone, 2025, 5, 13, 10);
        Assert.True(DateManager.IsNewDay());
        Assert.False(DateManager.IsNewDay());

        // Only 16 hours have passed. The date has changed, but IsNewDay measures 24 hours from the
        // last time it said yes, so midnight alone is not enough.
        clock.SetLocal(new DateTime(2025, 5, 14, 2, 0, 0));
        Assert.False(DateManager.IsNewDay());
        clock.SetLocal(new DateTime(2025, 5, 14, 9, 59, 0));
        Assert.False(DateManager.IsNewDay());
        clock.SetLocal(new DateTime(2025, 5, 14, 10, 0, 0));
        // Exactly 24 hours is enough, and this yes becomes the new starting point.
        Assert.True(DateManager.IsNewDay());
        Assert.False(DateManager.IsNewDay());
    }

    [Fact]
    public void WeeksBeginOnMondaysAtMidnight()
    {
        // 11 January 1970 was a Sunday and 12 January a Monday, so the number goes up within that
        // one minute. The 2025 dates check the same edge: the 12th and 19th of May are Mondays.
        Assert.Equal(0, DateManager.GetCurTimeStampWeek(new DateTime(1970, 1, 11, 23, 59, 0)));
        Assert.Equal(1, DateManager.GetCurTimeStampWeek(new DateTime(1970, 1, 12, 0, 0, 0)));
        Assert.Equal(DateManager.GetCurTimeStampWeek(new DateTime(2025, 5, 12)), DateManager.GetCurTimeStampWeek(new DateTime(2025, 5, 18, 23, 59, 59)));
        Assert.Equal(DateManager.GetCurTimeStampWeek(new DateTime(2025, 5, 12)) + 1, DateManager.GetCurTimeStampWeek(new DateTime(2025, 5, 19)));
    }

    [Fact]
    public void ANewWeekClearsTheSignInRecordOnceAndResetsTheWeeklyTasks()
    {
        using var host = new HeadlessHost();
        var clock = At(8, 2025, 5, 13, 9);
        var record = new WeeklySigninData { days = new List<int> { 1, 2 }, seasonSigninCount = 4 };

        // No week has been stored yet, so the first call counts as a new week. It empties the days
        // of the record passed in, keeps its other counters, and stores the result.
        Assert.True(DateManager.IsNewWeek(record));
        Assert.Empty(record.days);
        Assert.Equal("{\"days\":[],\"seasonFinishWeekSignin\":0,\"allFinishWeekSignin\":0,\"seasonSigninCount\":4}",
            Prefs.GetString(AppConst.Weekly_Sign_In_Days));
        Assert.True(File.Exists(Path.Combine(DataFolder, Prefs.FileName)));

        record.days.Add(3);
        // Sunday evening of the same week: the answer is no, and the day just added must stay.
        clock.SetLocal(new DateTime(2025, 5, 18, 23, 0, 0));
        Assert.False(DateManager.IsNewWeek(record));
        Assert.Equal(new[] { 3 }, record.days);

        clock.SetLocal(new DateTime(2025, 5, 19, 0, 0, 0));
        // Monday at midnight starts the next week. A null record is allowed, and the weekly tasks
        // are still reset, which makes two resets for the two times the answer was yes.
        Assert.True(DateManager.IsNewWeek(null));
        Assert.Equal("", Prefs.GetString(AppConst.Weekly_Sign_In_Days, "x"));
        Assert.Equal(new[] { TaskType.Weekly, TaskType.Weekly }, TaskDataStore.Instance.Resets);
    }

    /// <summary>
    /// The times of day are ignored: two minutes across midnight count as 1, almost a full day
    /// without midnight as 0, and 6 days 23 hours as 7.
    /// </summary>
    [Theory]
    [InlineData("2025-05-13 23:59", "2025-05-14 00:01", 1)]
    [InlineData("2025-05-13 00:01", "2025-05-13 23:59", 0)]
    [InlineData("2025-05-13 12:00", "2025-05-20 11:00", 7)]
    public void DaysSpanCountsDayBoundaries(string start, string end, int expected) =>
        Assert.Equal(expected, DateManager.DaysSpan(DateTime.Parse(start, CultureInfo.InvariantCulture), DateTime.Parse(end, CultureInfo.InvariantCulture)));

    [Fact]
    public void TheRewardedShopCooldownIsOverWhenNothingIsStoredAndLastsSixHours()
    {
        using var host = new HeadlessHost();
        var clock = At(-5, 2025, 5, 13, 9);

        // With nothing stored, the end date is file time 0, the start of the year 1601, so the
        // cooldown is long over. Reading it also stores "0".
        Assert.True(DateManager.GetNextRvShopEndDate() < DateManager.GetCurrentLoginDate().AddYears(-400));
        Assert.Equal("0", Prefs.GetString(AppConst.RVSHOP_END_DATE));

        DateManager.SetNextRvShopEndDate();
        Assert.Equal(new DateTime(2025, 5, 13, 15, 0, 0), DateManager.GetNextRvShopEndDate());
        Assert.Equal(DateManager.GetCurrentLoginDate().AddHours(6).Ticks, DateManager.GetNextRvShopEndDate().Ticks);

        // Text that is no number, a negative number and one too large for a long each count as
        // file time 0 instead of throwing.
        foreach (var bad in new[] { "soon", "-5", "99999999999999999999" })
        {
            Prefs.SetString(AppConst.RVSHOP_END_DATE, bad);
            Assert.Equal(DateManager.ToLocal(DateTime.FromFileTimeUtc(0)), DateManager.GetNextRvShopEndDate());
        }
    }

    [Fact]
    public void TheLastLaunchIsStoredAsInvariantTextAndReadsTheSameAfterACultureChange()
    {
        using var host = new HeadlessHost();
        At(8, 2025, 5, 13, 9);
        // Both checks only read, so neither spoils the other; the date is stored by
        // SaveLastLoginTime.
        Assert.True(DateManager.IsTodayIsFirstLogin());
        Assert.True(DateManager.IsNewMonthLogin());

        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        DateManager.SaveLastLoginTime();
        Assert.Equal("2025-05-13T00:00:00", Prefs.GetString(AppConst.LAST_LOGIN_TIME));

        // The Thai and Saudi cultures use calendars with other year numbers, so reading the text
        // by the current culture could give a wrong date.
        foreach (var culture in new[] { "en-US", "fr-FR", "ar-SA", "th-TH" })
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.False(DateManager.IsTodayIsFirstLogin());
            Assert.False(DateManager.IsNewMonthLogin());
        }
    }

    /// <summary>
    /// The clock stands at 13 May 2025. A stored 12 May is another day in the same month, so only
    /// the first answer is true, while 30 April makes both true. The French text fails under en-US
    /// because there is no month 13.
    /// </summary>
    [Theory]
    // an older build wrote the culture's own form; the same culture still reads it
    [InlineData("fr-FR", "13/05/2025 00:00:00", false, false)]
    [InlineData("en-US", "5/13/2025 12:00:00 AM", false, false)]
    [InlineData("en-US", "4/30/2025 12:00:00 AM", true, true)]
    [InlineData("de-DE", "12.05.2025 00:00:00", true, false)]
    // unreadable texts count as no date stored: both resets run, nothing throws
    [InlineData("en-US", "13/05/2025 00:00:00", true, true)]
    [InlineData("en-US", "garbage", true, true)]
    [InlineData("en-US", "", true, true)]
    public void OlderCultureTextsAreStillReadAndUnreadableOnesCountAsAFirstLogin(string culture, string stored, bool firstToday, bool newMonth)
    {
        using var host = new HeadlessHost();
        At(8, 2025, 5, 13, 9);
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Prefs.SetString(AppConst.LAST_LOGIN_TIME, stored);

        Assert.Equal(firstToday, DateManager.IsTodayIsFirstLogin());
        Assert.Equal(newMonth, DateManager.IsNewMonthLogin());
    }

    [Fact]
    public void AnUnreadableStoredMomentIsStoredAgainInsteadOfFailing()
    {
        using var host = new HeadlessHost();
        At(0, 2025, 5, 13, 9);
        // One value is not valid JSON and the other is valid but holds a negative moment; both are
        // treated as missing and replaced by the current time.
        Prefs.SetString(AppConst.FIRST_LOGIN_DATE, "{not a record");
        Prefs.SetString(DateManager.LAST_LOGIN_DAY, "{\"value\":-7}");

        Assert.Equal(0, DateManager.GetPlayedDays());
        Assert.True(DateManager.IsNewDay());
        Assert.False(DateManager.IsNewDay());
        Assert.StartsWith("{\"value\":", Prefs.GetString(AppConst.FIRST_LOGIN_DATE));
    }

    [Fact]
    public void TodayAndItsNeighboursAreLocalMidnights()
    {
        using var host = new HeadlessHost();
        // 23:30 at -5 is already 04:30 on 2 March in UTC, so a date taken from UTC would be a day
        // ahead. 2025 is no leap year, so yesterday is 28 February.
        At(-5, 2025, 3, 1, 23, 30);
        Assert.Equal(new DateTime(2025, 3, 1), DateManager.GetTodayDate());
        Assert.Equal(new DateTime(2025, 2, 28), DateManager.GetYesterday());
        Assert.Equal(new DateTime(2025, 3, 2), DateManager.GetTomorrow());
        Assert.Equal("2025-03-01", Tintaro.Game.Util.Utils.GetTodayDate());
        Assert.Equal((2025, 3, 1), (Tintaro.Game.Util.Utils.GetTodayYearNum(), Tintaro.Game.Util.Utils.GetTodayMonthNum(), Tintaro.Game.Util.Utils.GetTodayDayNum()));

        // The Thai calendar would write the year as 2568; the text has to stay Gregorian.
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        Assert.Equal("2025-03-01", Tintaro.Game.Util.Utils.GetTodayDate());
    }
}
