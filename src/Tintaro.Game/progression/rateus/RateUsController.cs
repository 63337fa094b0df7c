using System.Collections;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.RateUs;

/// <summary>Raised by the rate-us prompt.</summary>
public static class RateUsEvent
{
    /// <summary>The rate-us window has closed.</summary>
    public static GameEvent OnFinishRateUs = new();

    static RateUsEvent() => FrameworkReset.Register(static () => OnFinishRateUs = new GameEvent());
}

/// <summary>
/// When to ask the player for a rating, and the prompt's routine. The prompt asks a player who has not rated,
/// who finished a picture in this run and more than one in all, at most twice, and at least three finished
/// pictures after the last time it asked.
/// </summary>
public static class RateUsController
{
    public const string RatedKey = "RateUS";
    public const string ShownCountKey = "ShorRateUsCount";
    public const string LastFinishCountKey = "RateUsLastFinishCount";
    public const int MaxPrompts = 2;
    public const int FinishesBetweenPrompts = 3;

    /// <summary>A picture was finished in this run.</summary>
    public static bool CurrentSessionVictory;

    /// <summary>Opens the rate-us window and answers it; set by the window's owner. None: there is no prompt to show.</summary>
    public static Func<BaseWindow?>? OpenRateWindow;

    static RateUsController() => FrameworkReset.Register(static () =>
    {
        CurrentSessionVictory = false;
        OpenRateWindow = null;
    });

    /// <summary>Whether to prompt now; when so the prompt is counted, the run's finish cleared and the finished count kept.</summary>
    public static bool CheckAndTryRate()
    {
        if (!string.IsNullOrEmpty(Prefs.GetString(RatedKey, ""))) return false;
        if (!CurrentSessionVictory) return false;
        var finished = ServerPlayerPicInfoModel.Instance.GetFinishPicCount();
        if (finished <= 1) return false;
        var shown = Prefs.GetInt(ShownCountKey, 0);
        if (shown >= MaxPrompts) return false;
        if (finished - Prefs.GetInt(LastFinishCountKey, 0) < FinishesBetweenPrompts) return false;
        Prefs.SetInt(ShownCountKey, shown + 1);
        Prefs.SetInt(LastFinishCountKey, finished);
        Prefs.Save();
        CurrentSessionVictory = false;
        return true;
    }

    /// <summary>Opens the rate-us window and ends once it is destroyed; ends at once when there is none.</summary>
    public static IEnumerator Rate()
    {
        BaseWindow? window = null;
        try { window = OpenRateWindow?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "rate-us window"); }
        if (window is null)
        {
            Log.Info("the rate-us window is not available");
            RateUsEvent.OnFinishRateUs.Invoke();
            yield break;
        }
        while (!window.IsDestroyed) yield return null;
    }
}
