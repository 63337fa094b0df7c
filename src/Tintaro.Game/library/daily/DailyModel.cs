using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>One entry of the daily list: today's picture, a month title, or a row of one or two earlier pictures.</summary>
public sealed class DateAndItemData
{
    /// <summary>The current day's entry.</summary>
    public bool isFirst;
    /// <summary>Claimed; true on every entry but an unclaimed current day.</summary>
    public bool isGet;
    /// <summary>A month title; its one number in <see cref="dateNums"/> is the month 1 to 12.</summary>
    public bool isDateTitle;
    public List<ResourcesItem>? items = new();
    /// <summary>The day stamp of each picture (or the month of a title).</summary>
    public List<int> dateNums = new();
}

/// <summary>The daily list the daily window, the discover feed's daily row and the banner read.</summary>
public sealed class DailyModel
{
    private static DailyModel? _instance;

    static DailyModel() => FrameworkReset.Register(static () => _instance = null);

    public List<DateAndItemData> datas = new();

    public static DailyModel Instance => _instance ??= new DailyModel();

    /// <summary>A hidden, unsaved copy of the built-in asset becomes the live model.</summary>
    public static DailyModel CreatFromDefault(DailyModel? defaultData)
    {
        _instance = new DailyModel { datas = new List<DateAndItemData>(defaultData?.datas ?? new List<DateAndItemData>()) };
        return _instance;
    }

    /// <summary>
    /// The list from the daily catalogue (days in server order), the last claimed day stamp and today's
    /// stamp: the current day first (the last day on or after today that has a picture), then the earlier
    /// pictures under month titles in rows of two. Also gives the claimed current day's stamp (0 when none).
    /// </summary>
    public static List<DateAndItemData> Build(IEnumerable<DailyOneDay?> days, int lastClaimed, int today, out int nextDayDate)
    {
        var result = new List<DateAndItemData>();
        var earlier = new List<(ResourcesItem item, int date)>();
        ResourcesItem? current = null;
        var currentDate = 0;
        foreach (var day in days)
        {
            if (day?.items is null) continue;
            if (day.date < today)
            {
                foreach (var item in day.items)
                    if (item is not null) earlier.Add((item, day.date));
            }
            else if (day.items.Count > 0 && day.items[0] is { } first)
            {
                current = first;
                currentDate = day.date;
            }
        }
        var claimed = current is not null && lastClaimed >= currentDate;
        if (current is not null)
            result.Add(new DateAndItemData { isFirst = true, isGet = claimed, items = new List<ResourcesItem> { current }, dateNums = new List<int> { currentDate } });

        var row = new DateAndItemData { isGet = true };
        var month = -1;
        foreach (var (item, date) in earlier)
        {
            var m = Util.Utils.GetDateMonth(date);
            if (m != month)
            {
                if (row.items!.Count > 0)
                {
                    result.Add(row);
                    row = new DateAndItemData { isGet = true };
                }
                result.Add(new DateAndItemData { isGet = true, isDateTitle = true, items = null, dateNums = new List<int> { m } });
                month = m;
            }
            row.items!.Add(item);
            row.dateNums.Add(date);
            if (row.items.Count == 2)
            {
                result.Add(row);
                row = new DateAndItemData { isGet = true };
            }
        }
        if (row.items!.Count > 0) result.Add(row);
        nextDayDate = claimed ? currentDate : 0;
        return result;
    }
}

/// <summary>
/// Turns the daily catalogue into <see cref="DailyModel"/>, keeps the claim of today's picture in the
/// setting "LastGetDailyDate" and counts down to the end of the claimed UTC day, then rebuilds.
/// </summary>
public sealed class DailyController : ComponentSingleton<DailyController>
{
    public const string LastGetDailyDate = "LastGetDailyDate";
    public const int DaySeconds = 86400;

    private static readonly string[] MonthKeys =
    {
        "DailyPage.January", "DailyPage.February", "DailyPage.March", "DailyPage.April", "DailyPage.May", "DailyPage.June",
        "DailyPage.July", "DailyPage.August", "DailyPage.September", "DailyPage.October", "DailyPage.November", "DailyPage.December",
    };

    /// <summary>The Books tab page, set by that page when it is made.</summary>
    public DiscoverView? discoverView;
    /// <summary>The daily window while it is shown.</summary>
    public DailyView? dailyView;
    /// <summary>The day stamp of the claimed current day; 0 when it is not claimed or absent.</summary>
    public int nextDayDate;
    /// <summary>Seconds left in the countdown (−1 once it ran out).</summary>
    public int dailyCDTime = -1;

    private bool _counting;
    private float _tickIn;
    private float _refreshIn = -1f;

    /// <summary>The countdown is running.</summary>
    public bool IsCounting => _counting;

    /// <summary>Whole seconds from 1970-01-01 00:00 to the time (fraction dropped).</summary>
    public static int GetCurTimeStamp(DateTime t) =>
        (int)Math.Floor((DateTime.SpecifyKind(t, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>The day stamp of the current UTC date.</summary>
    public static int Today()
    {
        var now = DateManager.Clock.UtcNow;
        return GetCurTimeStamp(now.Date);
    }

    /// <summary>The localised month name for 1 to 12; any other number as its decimal text.</summary>
    public static string GetMonth(int month) =>
        month is >= 1 and <= 12 ? LocalizationManager.Localize(MonthKeys[month - 1]) : month.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds the daily list from the catalogue and restarts the countdown.</summary>
    public void UpdateData()
    {
        var days = SODataManager.HasInstance ? SODataManager.Instance?.dailyUrlModel?.dailyDays?.data : null;
        var model = DailyModel.Instance;
        model.datas = DailyModel.Build(days ?? Array.Empty<DailyOneDay>(), Prefs.GetInt(LastGetDailyDate, 0), Today(), out nextDayDate);
        RestartCountdown();
    }

    /// <summary>Whether the current day's picture is in the list and claimed (rebuilds first).</summary>
    public bool IsGetTodayImage()
    {
        UpdateData();
        var list = DailyModel.Instance.datas;
        return list.Count > 0 && list[0].isFirst && list[0].isGet;
    }

    /// <summary>Claims today's picture: the claim is kept, the lists rebuilt, and the views refreshed half a second later.</summary>
    public void GetCurDayPic()
    {
        Prefs.SetInt(LastGetDailyDate, Today());
        Log.Info("[library] today's daily picture claimed");
        UpdateData();
        if (dailyView) dailyView!.UpdateData();
        DiscoverModel.Instance.UpdateData();
        _refreshIn = 0.5f;
    }

    private void RestartCountdown()
    {
        _counting = false;
        if (!GameObject.ActiveInHierarchy || nextDayDate <= 0) return;
        var s = SecondsLeft();
        if (s <= 0) return; // the day is over already (the clock moved on); the next rebuild sorts it out
        dailyCDTime = s;
        _counting = true;
        _tickIn = 1f;
    }

    private int SecondsLeft() => nextDayDate + DaySeconds - GetCurTimeStamp(DateManager.Clock.UtcNow);

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_refreshIn >= 0f)
        {
            _refreshIn -= dt;
            if (_refreshIn < 0f)
            {
                if (dailyView) dailyView!.UpdateView();
                if (discoverView) discoverView!.UpdateView(true);
            }
        }
        if (!_counting) return;
        _tickIn -= dt;
        if (_tickIn > 0f) return;
        _tickIn += 1f;
        // Read from the clock each second, so a machine that slept or a clock that moved shows the true time left.
        dailyCDTime = Math.Max(-1, SecondsLeft() - 1);
        if (dailyCDTime >= 0) return;
        _counting = false;
        UpdateData();
        if (dailyView) dailyView!.UpdateData();
        DiscoverModel.Instance.UpdateData();
        if (dailyView) dailyView!.UpdateView();
        if (discoverView) discoverView!.UpdateView(true);
    }
}
