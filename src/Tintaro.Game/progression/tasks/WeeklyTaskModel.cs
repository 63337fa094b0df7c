using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>The weekly sign-in: the record last read and the past weeks by month.</summary>
public sealed partial class WeeklyTaskModel
{
    /// <summary>The past weeks: a title for each month, then that month's pictures in rows of two.</summary>
    public List<DateAndItemData> datas = new();

    /// <summary>The sign-in record last read (none until the first day is signed).</summary>
    public WeeklySigninData? m_weeklySigninData;

    /// <summary>Reads "Weekly_Sign_In_Days"; without a readable record the one held before stays.</summary>
    public WeeklySigninData? GetSignInData()
    {
        if (ReadSignin() is { } data) m_weeklySigninData = data;
        return m_weeklySigninData;
    }

    public WeeklySigninData? GetLocalWeeklyTaskData() => GetSignInData();

    /// <summary>Writes the record held and flushes the settings.</summary>
    public void SaveLocalWeeklyData()
    {
        if (m_weeklySigninData is null) return;
        Prefs.SetString(AppConst.Weekly_Sign_In_Days, EngineJson.ToJson(m_weeklySigninData));
        Prefs.Save();
    }

    public void SaveWeeklySignData() { }

    /// <summary>The week list the catalogue holds (none before it loaded).</summary>
    public static WeeklyTaskUrlModel? Weeks => SODataManager.HasInstance ? SODataManager.Instance?.weeklyTaskUrlModel : null;
}

/// <summary>Builds the past weeks by month and keeps the collection window while it is shown.</summary>
public sealed class WeeklyTaskController : ComponentSingleton<WeeklyTaskController>
{
    /// <summary>The collection window while it is shown.</summary>
    public WeeklyTaskView? weeklyTaskView;

    /// <summary>
    /// Rebuilds the past-weeks list from the catalogue's week list. The weeks' pictures are looked up again
    /// first: records that arrived since the list was read (a catalogue refresh) join their weeks.
    /// </summary>
    public static void UpdateData()
    {
        var weeks = WeeklyTaskModel.Weeks;
        if (weeks is not null && SODataManager.HasInstance && SODataManager.Instance?.totalPicUrlModel is { } total) weeks.FillDatas(total);
        WeeklyTaskModel.Instance.datas = PastWeeks(weeks?.weeklyTaskAllWeeks?.data ?? Array.Empty<TaskOneWeek>());
    }

    /// <summary>
    /// The weeks after the first (the current one), in list order: a title entry whenever the month changes,
    /// then the pictures in rows of two, each with its week's date.
    /// </summary>
    public static List<DateAndItemData> PastWeeks(IReadOnlyList<TaskOneWeek> weeks)
    {
        var list = new List<DateAndItemData>();
        if (weeks.Count < 2) return list;
        var row = new DateAndItemData { isGet = true, items = new List<ResourcesItem>() };
        int? month = null;
        void Close()
        {
            if (row.items!.Count == 0) return;
            list.Add(row);
            row = new DateAndItemData { isGet = true, items = new List<ResourcesItem>() };
        }
        for (var w = 1; w < weeks.Count; w++)
        {
            var week = weeks[w];
            if (week?.items is null) continue;
            foreach (var item in week.items)
            {
                if (item is null) continue;
                var m = Util.Utils.GetDateMonth(week.date);
                if (m != month)
                {
                    Close();
                    list.Add(new DateAndItemData { isGet = true, isDateTitle = true, items = new List<ResourcesItem>(), dateNums = { m } });
                    month = m;
                    row.items!.Add(item);
                    row.dateNums.Add(week.date);
                }
                else
                {
                    row.items!.Add(item);
                    row.dateNums.Add(week.date);
                    if (row.items.Count == 2) Close();
                }
            }
        }
        Close();
        return list;
    }

    /// <summary>The localised name of a month 1 to 12; any other number as its decimal text.</summary>
    public static string GetMonth(int month) => DailyController.GetMonth(month);
}
