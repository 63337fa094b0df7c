/*
 * Checks how the daily pictures are arranged, claimed and timed. The first tests call
 * DailyModel.Build directly with a list of days, the last claimed day and today's stamp, and
 * compare the result as one short string made by Shape. The later ones load a catalogue, put a
 * FixedDateClock into DateManager.Clock and drive DailyController through UpdateData, GetCurDayPic
 * and frame steps. Clock, settings and models are shared state, so each such test sets the clock
 * and catalogue before it calls UpdateData.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Library;

/// <summary>The daily pictures: grouping by UTC day and month, the claim, the countdown to the next picture.</summary>
public sealed class DailyPicturesTests : LibraryTest
{
    /// <summary>
    /// Midnight UTC goes through the controller's own conversion, so the tests use its unit. Stamps
    /// count seconds, which is why one day is written as 86400 elsewhere.
    /// </summary>
    private static int Stamp(int y, int m, int d) => DailyController.GetCurTimeStamp(new DateTime(y, m, d, 0, 0, 0, DateTimeKind.Utc));

    private static DailyOneDay Day(int stamp, params int[] ids) =>
        new() { date = stamp, resources = ids, items = ids.Select(id => Item(id)).ToList() };

    /// <summary>
    /// Writes a list as text: "today-10" is the current card with picture 10 unclaimed, "today+10"
    /// the same claimed, "m3" a month title and "[4,3]" a row of pictures. Titles may carry null
    /// items, so they must be told apart before the last branch reads the items.
    /// </summary>
    private static string Shape(IEnumerable<DateAndItemData> list) => string.Join(" ", list.Select(e =>
        e.isFirst ? "today" + (e.isGet ? "+" : "-") + e.items![0].id
        : e.isDateTitle ? "m" + e.dateNums[0]
        : "[" + string.Join(",", e.items!.Select(i => i.id)) + "]"));

    [Fact]
    public void Earlier_pictures_fall_under_month_titles_in_rows_of_two()
    {
        var t = Stamp(2024, 3, 5);
        var days = new[]
        {
            Day(t, 10), Day(Stamp(2024, 3, 4), 4), Day(Stamp(2024, 3, 3), 3), Day(Stamp(2024, 3, 2), 2),
            Day(Stamp(2024, 2, 29), 29), Day(Stamp(2024, 2, 28), 28), Day(Stamp(2024, 2, 27)),
        };
        // 27 February has no pictures and leaves no trace in the result. March has three earlier
        // days, so its last row holds one picture and February starts under its own title instead
        // of filling that row.
        var list = DailyModel.Build(days, 0, t, out var next);
        Assert.Equal("today-10 m3 [4,3] [2] m2 [29,28]", Shape(list));
        Assert.Equal(0, next);
        Assert.All(list.Skip(1), e => Assert.True(e.isGet));
        // Index 2 is the first row, after today's card and the March title. Its dates run parallel
        // to its pictures.
        Assert.Equal(new[] { Stamp(2024, 3, 4), Stamp(2024, 3, 3) }, list[2].dateNums);
    }

    [Fact]
    public void The_same_month_of_two_years_shares_a_title_and_a_missing_today_starts_with_the_newest_row()
    {
        var t = Stamp(2025, 1, 10);
        // Only the month number is compared with the row before: January 2025 and January 2024 are
        // neighbours here, so they share "m1" and even one row.
        var days = new[] { Day(Stamp(2025, 1, 2), 1), Day(Stamp(2024, 1, 30), 2), Day(Stamp(2023, 12, 31), 3) };
        Assert.Equal("m1 [1,2] m12 [3]", Shape(DailyModel.Build(days, 0, t, out _)));
    }

    [Theory]
    [InlineData(null, false)] // never claimed
    [InlineData(-1, false)]   // claimed yesterday
    [InlineData(0, true)]     // claimed today
    [InlineData(3, true)]     // the clock moved back: a later claim keeps today claimed
    public void Todays_claim_is_read_from_the_last_claimed_day(int? claimedDaysFromToday, bool claimed)
    {
        var t = Stamp(2024, 6, 1);
        // Null becomes 0, the value for no claim; -1 becomes the stamp of the day before and 3 a
        // stamp three days ahead.
        var last = claimedDaysFromToday is { } d ? t + d * 86400 : 0;
        var list = DailyModel.Build(new[] { Day(t, 7) }, last, t, out var next);
        Assert.Equal(claimed, list[0].isGet);
        Assert.Equal(claimed ? t : 0, next);
    }

    [Fact]
    public void The_later_of_two_qualifying_days_in_catalogue_order_is_today()
    {
        var t = Stamp(2024, 6, 1);
        // Tomorrow and today both qualify, and the one further down the list wins. Pictures 8 and
        // 9 then appear nowhere, and 31 May falls under month 5.
        var list = DailyModel.Build(new[] { Day(t + 86400, 8, 9), Day(t, 7), Day(t - 86400, 6) }, 0, t, out _);
        Assert.Equal("today-7 m5 [6]", Shape(list));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(13, "13")]
    [InlineData(3, "March")]
    public void Month_names_for_one_to_twelve_and_numbers_otherwise(int month, string text)
    {
        I18n.Instance.Init();
        Assert.Equal(text, DailyController.GetMonth(month));
    }

    private FixedDateClock Clock(int y, int m, int d, int h, int mi, int s)
    {
        // The clock is installed for the code under test and also returned, so that a test can
        // move it on.
        var clock = new FixedDateClock(FixedDateClock.Zone(0), new DateTime(y, m, d, h, mi, s));
        DateManager.Clock = clock;
        return clock;
    }

    private void DailyCatalogue(params DailyOneDay[] days)
    {
        // A picture named on two days is loaded once. The catalogue must be in place first,
        // because UpdateDaily gets its picture model as an argument.
        var owner = Load(new[] { PageTagType.All }, days.SelectMany(d => d.resources).Distinct().Select(id => Item(id)).ToArray());
        Assert.True(owner.dailyUrlModel!.UpdateDaily(new DailyAllDays { data = days }, owner.totalPicUrlModel!));
    }

    [Fact]
    public void A_claim_near_midnight_counts_down_and_rebuilds_once_the_day_is_over()
    {
        var clock = Clock(2024, 6, 1, 23, 59, 30);
        var t = Stamp(2024, 6, 1);
        DailyCatalogue(Day(t, 7), Day(t + 86400, 8), Day(t - 86400, 6));
        // The server holds tomorrow already; today is the last qualifying day, so tomorrow's picture is the current one.
        var controller = DailyController.Instance!;
        controller.UpdateData();
        Assert.Equal(8, DailyModel.Instance.datas[0].items![0].id);
        Assert.False(controller.IsCounting);

        DailyCatalogue(Day(t, 7), Day(t - 86400, 6));
        controller.UpdateData();
        // The claim stores today's stamp and starts the countdown: from 23:59:30 to midnight is 30
        // seconds.
        controller.GetCurDayPic();
        Assert.Equal(t, Prefs.GetInt(DailyController.LastGetDailyDate, 0));
        Assert.True(DailyModel.Instance.datas[0].isGet);
        Assert.Equal(t, controller.nextDayDate);
        Assert.True(controller.IsCounting);
        Assert.Equal(30, controller.dailyCDTime);

        // Clock and frames advance together. Ten seconds leave 20, and the range allows for a tick
        // that falls slightly differently.
        for (var i = 0; i < 10; i++) { clock.Advance(TimeSpan.FromSeconds(1)); Host.StepSeconds(1f); }
        Assert.InRange(controller.dailyCDTime, 18, 20);

        // With these, 35 seconds have passed, five more than the countdown held.
        for (var i = 0; i < 25; i++) { clock.Advance(TimeSpan.FromSeconds(1)); Host.StepSeconds(1f); }
        Assert.False(controller.IsCounting);
        // The next day has no picture: yesterday's picture joins the earlier ones and nothing is current.
        Assert.Equal("m6 [7] m5 [6]", Shape(DailyModel.Instance.datas));
        Assert.Equal(0, controller.nextDayDate);
    }

    [Fact]
    public void A_countdown_whose_end_has_passed_does_not_run()
    {
        Clock(2024, 6, 1, 12, 0, 0);
        var t = Stamp(2024, 6, 1);
        DailyCatalogue(Day(t, 7));
        // The claim is written to the settings directly, so UpdateData has to start the countdown
        // from the stored day without a call to GetCurDayPic.
        Prefs.SetInt(DailyController.LastGetDailyDate, t);
        var controller = DailyController.Instance!;
        controller.UpdateData();
        Assert.True(controller.IsCounting);
        Assert.Equal(12 * 3600, controller.dailyCDTime);

        // A machine that slept past midnight: the next tick reads the clock and the day's end has come.
        ((FixedDateClock)DateManager.Clock).Advance(TimeSpan.FromHours(13));
        Host.StepSeconds(1.5f);
        Assert.False(controller.IsCounting);
        Assert.False(DailyModel.Instance.datas[0].isFirst);
    }

    [Fact]
    public void The_countdown_text_shows_hours_minutes_and_seconds()
    {
        // 3725 is 3600 + 2 * 60 + 5.
        Assert.Equal(DailyTexts.TimeTextHead + " <color=#00C7FF>01:02:05</color>", DailyTexts.Countdown(3725));
        var zone = FixedDateClock.Zone(2);
        // 21:30 UTC is 23:30 in this zone, so half an hour is left: this text counts to local
        // midnight.
        Assert.Equal("00:30:00", DailyPageViewNew.UntilMidnight(new DateTime(2024, 6, 1, 21, 30, 0, DateTimeKind.Utc), zone));
    }
}
