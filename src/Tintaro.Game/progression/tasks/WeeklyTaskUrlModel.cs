using Tintaro.Engine;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>One week of the weekly task pictures.</summary>
[Serializable]
public class TaskOneWeek
{
    /// <summary>The week's date, seconds since 1970-01-01 (a plain date, no time zone).</summary>
    public int date;
    public int[] resources = Array.Empty<int>();
    [NonSerialized] public List<ResourcesItem> items = new();

    /// <summary>The week's records (those the catalogue holds), marked as weekly pictures.</summary>
    public virtual void FillDatas(TotalPicUrlModel total)
    {
        items ??= new List<ResourcesItem>();
        items.Clear();
        foreach (var id in resources) FillResourceItemToData(total, id);
    }

    public virtual void FillResourceItemToData(TotalPicUrlModel total, int id)
    {
        var item = total.GetDataById(id);
        if (item is null) return;
        item.isWeeklyPic = true;
        items.Add(item);
    }
}

/// <summary>The body of "resource/weekly".</summary>
[Serializable]
public class WeeklyTaskAllWeeks
{
    public TaskOneWeek[] data = Array.Empty<TaskOneWeek>();
}

/// <summary>The weekly task pictures, kept under "WeeklyTask".</summary>
[Serializable]
public class WeeklyTaskUrlModel : BaseUrlModel
{
    public WeeklyTaskAllWeeks weeklyTaskAllWeeks = new();

    public WeeklyTaskUrlModel() => apiType = ApiType.weekly;

    public static string Url => ApiUtils.PageUrl(ApiType.weekly, 0, 0);

    /// <summary>Fetches the weekly list (3 s); a failure is logged and passed on.</summary>
    public static async Task<WeeklyTaskAllWeeks> GetWeeklyTaskAsync()
    {
        try
        {
            return EngineJson.FromJson<WeeklyTaskAllWeeks>(await RxFileUtil.GetTextAsync(Url, 3));
        }
        catch (Exception e) when (CatalogueFetch.IsExpected(e))
        {
            Log.Warning(Url + " " + e.Message);
            throw;
        }
    }

    /// <summary>Takes a fetched list (an empty one changes nothing) and resolves every week's records. True when taken.</summary>
    public bool UpdateDaily(WeeklyTaskAllWeeks? weeks, TotalPicUrlModel total)
    {
        if (weeks?.data is null || weeks.data.Length == 0) return false;
        weeklyTaskAllWeeks = weeks;
        foreach (var week in weeks.data)
        {
            week.items = new List<ResourcesItem>();
            foreach (var id in week.resources)
            {
                var item = total.GetDataById(id);
                if (item is not null) week.items.Add(item);
            }
        }
        return true;
    }

    /// <summary>Resolves the kept weeks and marks their records as weekly pictures.</summary>
    public void FillDatas(TotalPicUrlModel total)
    {
        foreach (var week in weeklyTaskAllWeeks.data) week.FillDatas(total);
    }

    public TaskOneWeek? GetCurWeekTask() => weeklyTaskAllWeeks.data.Length > 0 ? weeklyTaskAllWeeks.data[0] : null;

    public bool IsExistById(int id)
    {
        foreach (var week in weeklyTaskAllWeeks.data)
            if (Array.IndexOf(week.resources, id) >= 0) return true;
        return false;
    }
}
