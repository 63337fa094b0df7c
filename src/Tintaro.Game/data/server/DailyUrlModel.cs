using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;

namespace Tintaro.Game.Data.Server;

/// <summary>The body of "resource/daily": the daily pictures, day by day.</summary>
[Serializable]
public class DailyAllDays
{
    public DailyOneDay[] data = Array.Empty<DailyOneDay>();
}

/// <summary>One day of the daily pictures.</summary>
[Serializable]
public class DailyOneDay
{
    /// <summary>The day, as seconds since 1970-01-01 00:00 UTC.</summary>
    public int date;
    public int[] resources = Array.Empty<int>();
    /// <summary>The day's records (those the catalogue holds), in order.</summary>
    [NonSerialized] public List<ResourcesItem> items = new();

    private int days;
    private int todayDisDays;

    /// <summary>Whole days from 0001-01-01 to the day.</summary>
    public int Days => days;

    /// <summary>Days from the day to today (UTC): 0 for today, 1 for yesterday.</summary>
    public int TodayDisDays => todayDisDays;

    /// <summary>Works out the day's distance from today and resolves its ids, telling each record its distance.</summary>
    public virtual void FillDatas(TotalPicUrlModel catalogue)
    {
        days = DayNumber(Utils.UnixToDate(date));
        todayDisDays = DayNumber(DateManager.Clock.UtcNow) - days;
        items ??= new List<ResourcesItem>();
        items.Clear();
        foreach (var id in resources) FillResourceItemToData(catalogue, id);
    }

    public virtual void FillResourceItemToData(TotalPicUrlModel catalogue, int id)
    {
        var item = catalogue.GetDataById(id);
        if (item is null) return;
        item.todayDisDays = todayDisDays;
        items.Add(item);
    }

    /// <summary>The day's records again, without touching the distances.</summary>
    internal void ResolveItems(TotalPicUrlModel catalogue)
    {
        items ??= new List<ResourcesItem>();
        items.Clear();
        foreach (var id in resources)
        {
            var item = catalogue.GetDataById(id);
            if (item is not null) items.Add(item);
        }
    }

    private static int DayNumber(DateTime date) => (int)(date.Ticks / TimeSpan.TicksPerDay);
}

/// <summary>The daily pictures list, kept under "Daily".</summary>
[Serializable]
public class DailyUrlModel : BaseUrlModel
{
    public DailyAllDays dailyDays = new();

    public DailyUrlModel() => apiType = ApiType.daily;

    public void FillDatas(TotalPicUrlModel catalogue)
    {
        foreach (var day in dailyDays.data)
            if (day is not null) day.FillDatas(catalogue);
    }

    /// <summary>The URL of the daily list.</summary>
    public static string Url => ApiUtils.PageUrl(ApiType.daily, 0, 0);

    /// <summary>Fetches the daily list (3 s); a failure is logged and passed on.</summary>
    public static async Task<DailyAllDays> GetDailyAsync()
    {
        try
        {
            return EngineJson.FromJson<DailyAllDays>(await RxFileUtil.GetTextAsync(Url, 3));
        }
        catch (Exception e) when (CatalogueFetch.IsExpected(e))
        {
            Log.Warning(Url + " " + e.Message);
            throw;
        }
    }

    /// <summary>Takes a fetched list (one without days changes nothing) and resolves its days' records. True when taken.</summary>
    public bool UpdateDaily(DailyAllDays? days, TotalPicUrlModel catalogue)
    {
        if (days?.data is null || days.data.Length == 0) return false;
        dailyDays = days;
        foreach (var day in dailyDays.data)
            day?.ResolveItems(catalogue);
        return true;
    }

    public bool IsExistById(int id)
    {
        foreach (var day in dailyDays.data)
            if (day is not null && Array.IndexOf(day.resources, id) >= 0) return true;
        return false;
    }
}
