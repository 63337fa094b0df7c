using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Analytics;

/// <summary>The day's login events, sent on the first login of each play day.</summary>
public sealed class LoginStatistic
{
    /// <summary>The play day whose login events were sent. The statistics keep their own mark, so they never miss a day to another early asker.</summary>
    public const string LastSentDayKey = "LOGIN_STATISTIC_DAY";
    public const int LastReportedDay = 30;

    /// <summary>
    /// On the first call of a play day n: "af_day1_login" on day 1, "af_day_&lt;n&gt;_login" for days 0 to 30,
    /// and today's count of finished pictures back to 0. Later days send nothing.
    /// </summary>
    public bool CheckLoginStatistic()
    {
        var n = DateManager.GetPlayedDays();
        if (Prefs.GetInt(LastSentDayKey, int.MinValue) == n) return false;
        Prefs.SetInt(LastSentDayKey, n);
        if (n == 1) StatisticManager.SecondDayOpenGame();
        if (n is >= 0 and <= LastReportedDay)
        {
            StatisticManager.SendAppsflyerStatistic("af_day_" + n.ToString(CultureInfo.InvariantCulture) + "_login", new Dictionary<string, string>());
            Prefs.SetInt(AppConst.CurDayPaintPicCount, 0);
        }
        return true;
    }
}

/// <summary>A statistic recorder: it subscribes to what it watches when started.</summary>
public interface IFirstStatistic
{
    void InitStatistic();
}

/// <summary>
/// Owns statistic recorders: recorders handed over are started one frame later, from the last to the first.
/// </summary>
public abstract class StatisticHolder<T> : ComponentSingleton<T> where T : StatisticHolder<T>, new()
{
    public readonly List<IFirstStatistic> statisticEmployees = new();

    /// <summary>Recorders started so far.</summary>
    public int Started { get; private set; }

    public void InitWithEmployees(IEnumerable<IFirstStatistic> employees)
    {
        statisticEmployees.AddRange(employees);
        _ = InitNextFrame();
    }

    private async Task InitNextFrame()
    {
        try
        {
            await FrameTask.NextFrame();
            InitStatistics();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[stat] starting the statistic recorders failed: " + e.Message);
        }
    }

    public void AddStatisticEmployee(IFirstStatistic employee) => statisticEmployees.Add(employee);

    public void InitStatistics()
    {
        if (IsDestroyed) return;
        for (var i = statisticEmployees.Count - 1; i >= 0; i--) statisticEmployees[i].InitStatistic();
        Started = statisticEmployees.Count;
    }
}

/// <summary>The recorders of the player's very first run.</summary>
public sealed class FirstGameStatisticain : StatisticHolder<FirstGameStatisticain>
{
}

/// <summary>The recorders of every run; they are detached when the holder goes.</summary>
public sealed class TotalGameStatisticain : StatisticHolder<TotalGameStatisticain>
{
    protected override void OnSingletonDestory() => KillStatistics();

    public void KillStatistics()
    {
        for (var i = statisticEmployees.Count - 1; i >= 0; i--)
            if (statisticEmployees[i] is TotalGameEmployee e) e.KillStatistic();
    }
}

/// <summary>Base of the recorders whose measurements are still to come: starting one only marks it started.</summary>
public abstract class PendingStatisticEmployee : IFirstStatistic
{
    public bool IsStarted { get; private set; }

    public virtual void InitStatistic() => IsStarted = true;
}

/// <summary>How the first picture was chosen.</summary>
public sealed class MainMenuFirstGameEmployee : PendingStatisticEmployee { }

/// <summary>The first picture's loading time.</summary>
public sealed class FirstLoadingGameEmployee : PendingStatisticEmployee { }

/// <summary>The first lucky-wheel spins.</summary>
public sealed class LuckyWheelFirstEmployee : PendingStatisticEmployee { }

/// <summary>The first home interstitial.</summary>
public sealed class FirstInterAdsEmployee : PendingStatisticEmployee { }
