using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Framework;

/// <summary>
/// Calendar questions of the game: days played, the first launch of a day, a week or a month, the
/// rewarded-shop cooldown, and today, yesterday and tomorrow. Its memory is in the key-value settings.
/// </summary>
/// <remarks>
/// Rules compare like with like: calendar questions use local calendar dates on both sides (a
/// stored instant is first turned into the local time of <see cref="Clock"/>), elapsed-time
/// questions use UTC instants on both sides. Dates kept as text are written as invariant ISO 8601
/// ("2025-05-13T00:00:00"); texts in the culture's own form written by older builds are still read,
/// and a text that reads as no date at all counts as "no date stored", never as an error.
/// </remarks>
public static class DateManager
{
    public const string LAST_LOGIN_DAY = "LAST_LOGIN_DAY";

    /// <summary>The text form of stored calendar dates.</summary>
    public const string StoredDateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private static readonly DateTime WeekEpoch = new(1970, 1, 5); // a Monday
    private static readonly DateTime DayEpoch = new(1970, 1, 1);

    private static IDateClock _clock = SystemDateClock.Instance;

    /// <summary>The source of now and of the local time zone.</summary>
    public static IDateClock Clock
    {
        get => _clock;
        set => _clock = value ?? SystemDateClock.Instance;
    }

    internal static void ResetForTests() => _clock = SystemDateClock.Instance;

    // ---- now and the calendar --------------------------------------------------------------------

    /// <summary>
    /// Whole days the calendar is moved by, for trying day-bound features on another day: only a developer
    /// build takes it ("TINTARO_DEVELOPER=1" with "TINTARO_CLOCK_DAYS", -3650 to 3650). Instants (request
    /// stamps, UTC-day marks) keep the real time.
    /// </summary>
    public static readonly int DeveloperDayShift = ReadDayShift();

    private static int ReadDayShift()
    {
        if (Environment.GetEnvironmentVariable("TINTARO_DEVELOPER") != "1") return 0;
        return int.TryParse(Environment.GetEnvironmentVariable("TINTARO_CLOCK_DAYS"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var days)
               && Math.Abs(days) <= 3650 ? days : 0;
    }

    /// <summary>Now, local.</summary>
    public static DateTime GetCurrentLoginDate() => ToLocal(_clock.UtcNow).AddDays(DeveloperDayShift);

    /// <summary>Today's local date at 00:00.</summary>
    public static DateTime GetTodayDate() => GetCurrentLoginDate().Date;

    public static DateTime GetYesterday() => GetTodayDate().AddDays(-1);

    public static DateTime GetTomorrow() => GetTodayDate().AddDays(1);

    /// <summary>A UTC instant as a local reading of the clock's time zone.</summary>
    public static DateTime ToLocal(DateTime utc)
    {
        var zone = _clock.TimeZone;
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        return DateTime.SpecifyKind(local, ReferenceEquals(zone, TimeZoneInfo.Local) ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }

    /// <summary>A local reading of the clock's time zone as a UTC instant.</summary>
    public static DateTime ToUtc(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        return TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), _clock.TimeZone);
    }

    // ---- first login and days played ---------------------------------------------------------------

    /// <summary>The local time of the first launch (stored on the first call).</summary>
    public static DateTime GetFirstLoginDate() => FirstMoment(AppConst.FIRST_LOGIN_DATE);

    /// <summary>The local time the daily tasks started (stored on the first call).</summary>
    public static DateTime GetFirstLoginDailyTaskDate() => FirstMoment(AppConst.DAILY_ACTIVEDAY);

    /// <summary>Local calendar days from the first launch to today; 0 on the first day.</summary>
    public static int GetPlayedDays() => DayNumber(GetCurrentLoginDate()) - DayNumber(GetFirstLoginDate());

    /// <summary>Local calendar days from the daily tasks' start to today.</summary>
    public static int GetDailyTaskDays() => DayNumber(GetCurrentLoginDate()) - DayNumber(GetFirstLoginDailyTaskDate());

    public static bool IsFirstDayLogin() => GetPlayedDays() <= 0;

    /// <summary>True once per played day for the caller that keeps the shared mark (the main scene's first open).</summary>
    public static bool IsTodayFirstLogin()
    {
        var days = GetPlayedDays();
        if (Prefs.GetInt(AppConst.CURRENT_DAYS, -1) == days) return false;
        Prefs.SetInt(AppConst.CURRENT_DAYS, days);
        return true;
    }

    /// <summary>
    /// True once per played day for <paramref name="consumer"/>: each consumer keeps its own daily mark, so one
    /// caller asking first never takes the day's first login from another.
    /// </summary>
    public static bool IsTodayFirstLogin(string consumer)
    {
        ArgumentException.ThrowIfNullOrEmpty(consumer);
        var key = AppConst.CURRENT_DAYS + "_" + consumer;
        var days = GetPlayedDays();
        if (Prefs.GetInt(key, -1) == days) return false;
        Prefs.SetInt(key, days);
        return true;
    }

    /// <summary>Whether the date's local calendar day is not later than the first launch's.</summary>
    public static bool TodayIsFirstDay(DateTime date) => date.Date <= GetFirstLoginDate().Date;

    /// <summary>Whole days since 1970-01-01 on the value's own clock.</summary>
    public static int DayNumber(DateTime date) => (int)((date.Ticks - DayEpoch.Ticks) / TimeSpan.TicksPerDay);

    // ---- the last launch ---------------------------------------------------------------------------

    /// <summary>
    /// True when no last-launch date is stored (or it reads as no date), or when it is not today's
    /// local date. Writes nothing.
    /// </summary>
    public static bool IsTodayIsFirstLogin()
    {
        if (!TryReadStoredDate(Prefs.GetString(AppConst.LAST_LOGIN_TIME, ""), out var last)) return true;
        return last.Date != GetTodayDate();
    }

    /// <summary>True when no last-launch date is stored (or it reads as no date), or it lies in another month. Writes nothing.</summary>
    public static bool IsNewMonthLogin()
    {
        if (!TryReadStoredDate(Prefs.GetString(AppConst.LAST_LOGIN_TIME, ""), out var last)) return true;
        var today = GetTodayDate();
        return last.Year != today.Year || last.Month != today.Month;
    }

    /// <summary>Stores today's local date at 00:00 as the last launch; start-up calls it after its daily and season resets.</summary>
    public static void SaveLastLoginTime() => Prefs.SetString(AppConst.LAST_LOGIN_TIME, FormatStoredDate(GetTodayDate()));

    /// <summary>Stores today's local date at 00:00 as the last quit; called when the app quits.</summary>
    public static void SaveLastQuitGameTime() => Prefs.SetString(AppConst.LATST_QUIT_GAME_TIME, FormatStoredDate(GetTodayDate()));

    public static string FormatStoredDate(DateTime date) => date.ToString(StoredDateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date: invariant ISO 8601 first, then the current culture's own form (older
    /// builds wrote that), then the invariant culture's. False for an empty or unreadable text.
    /// </summary>
    public static bool TryReadStoredDate(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTime.TryParseExact(text, new[] { StoredDateFormat, "yyyy-MM-dd", "o" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            date = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
            return true;
        }
        return false;
    }

    // ---- new day, new week -------------------------------------------------------------------------

    /// <summary>
    /// True when no moment is stored under "LAST_LOGIN_DAY" or at least 24 hours have passed since
    /// it; then now is stored. A rolling period from the last true answer, the same in every time zone.
    /// </summary>
    public static bool IsNewDay()
    {
        var nowUtc = DateTime.SpecifyKind(_clock.UtcNow, DateTimeKind.Utc);
        if (TryReadMoment(LAST_LOGIN_DAY, out var lastUtc) && (nowUtc - lastUtc).Days <= 0) return false;
        Prefs.SetString(LAST_LOGIN_DAY, WriteMoment(nowUtc));
        return true;
    }

    /// <summary>Week number of a date: whole days since Monday 1970-01-05 divided by 7, so weeks begin on Mondays at 00:00.</summary>
    public static int GetCurTimeStampWeek(DateTime date) => (int)(date - WeekEpoch).TotalDays / 7;

    /// <summary>
    /// True in a week other than the one stored; then the week is stored, the sign-in record's days
    /// are cleared and the record written, the settings saved and the weekly tasks reset.
    /// </summary>
    public static bool IsNewWeek(WeeklySigninData? data)
    {
        var week = GetCurTimeStampWeek(GetCurrentLoginDate());
        var stored = Prefs.GetInt(AppConst.Weekly_Sign_In_Week, -1);
        if (stored != -1 && stored == week) return false;
        Prefs.SetInt(AppConst.Weekly_Sign_In_Week, week);
        data?.clearDays();
        Prefs.SetString(AppConst.Weekly_Sign_In_Days, data is null ? "" : EngineJson.ToJson(data));
        Prefs.Save();
        TaskDataStore.Instance.OnResetTaskData(TaskType.Weekly);
        return true;
    }

    /// <summary>Calendar-day boundaries crossed from start to end (23:59 to 00:01 the next day is 1).</summary>
    public static int DaysSpan(DateTime start, DateTime end) => (int)(end.Ticks / TimeSpan.TicksPerDay - start.Ticks / TimeSpan.TicksPerDay);

    // ---- rewarded-shop cooldown ----------------------------------------------------------------------

    /// <summary>
    /// The local end of the rewarded-shop cooldown; "0" is stored first when nothing is. A text
    /// that is not a valid file time counts as 0, whose date lies long in the past (cooldown over).
    /// </summary>
    public static DateTime GetNextRvShopEndDate()
    {
        var text = Prefs.GetString(AppConst.RVSHOP_END_DATE, "");
        if (string.IsNullOrEmpty(text))
        {
            text = "0";
            Prefs.SetString(AppConst.RVSHOP_END_DATE, text);
        }
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fileTime)
            || fileTime < 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc())
            fileTime = 0;
        return ToLocal(DateTime.FromFileTimeUtc(fileTime));
    }

    /// <summary>Stores now + 6 hours as the end of the rewarded-shop cooldown.</summary>
    public static void SetNextRvShopEndDate()
    {
        var end = DateTime.SpecifyKind(_clock.UtcNow, DateTimeKind.Utc).AddHours(6);
        Prefs.SetString(AppConst.RVSHOP_END_DATE, end.ToFileTimeUtc().ToString(CultureInfo.InvariantCulture));
    }

    // ---- stored moments --------------------------------------------------------------------------------

    private static DateTime FirstMoment(string key)
    {
        if (TryReadMoment(key, out var utc)) return ToLocal(utc);
        var nowUtc = DateTime.SpecifyKind(_clock.UtcNow, DateTimeKind.Utc);
        Prefs.SetString(key, WriteMoment(nowUtc));
        return ToLocal(nowUtc);
    }

    private static string WriteMoment(DateTime utc) => EngineJson.ToJson(new JsonDateTime(utc));

    /// <summary>A stored instant; false when nothing is stored or the text is not a readable date record.</summary>
    private static bool TryReadMoment(string key, out DateTime utc)
    {
        utc = default;
        var text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            utc = EngineJson.FromJson<JsonDateTime>(text).ToDateTime();
            return true;
        }
        catch (Exception e) when (e is EngineJsonException or ArgumentOutOfRangeException)
        {
            Log.Warning($"DateManager: the date under {key} is unreadable; it is stored again");
            return false;
        }
    }
}
