using System.Collections;
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Ads;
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
/// When to ask the player for a rating, and the prompt's routine. The prompt asks a player who has not given
/// five stars, after a picture newly finished in this run, once at least two pictures are finished; a second
/// offer in the same run needs three more finished pictures; never more than two offers in all.
/// </summary>
public static class RateUsController
{
    public const string RatedKey = "RateUS";
    public const string ShownCountKey = "ShorRateUsCount";
    public const int MaxPrompts = 2;
    public const int FinishesBetweenPrompts = 3;

    /// <summary>The number of finished pictures at this run's last offer (−10 before any).</summary>
    public static int firstShowRateUsPicCount = -10;

    /// <summary>A picture was finished for the first time since the last offer.</summary>
    public static bool CurrentSessionVictory;

    /// <summary>Opens the rate-us window (tests replace it). None: there is no prompt to show.</summary>
    public static Func<BaseWindow?>? OpenRateWindow;

    static RateUsController() => FrameworkReset.Register(static () =>
    {
        CurrentSessionVictory = false;
        firstShowRateUsPicCount = -10;
        OpenRateWindow = null;
    });

    /// <summary>
    /// The rule by itself: whether to offer with <paramref name="finished"/> pictures finished, <paramref name="offers"/>
    /// offers made so far and <paramref name="lastOfferAt"/> the finished count at this run's last offer.
    /// </summary>
    public static bool IsDue(bool rated, bool newlyFinished, int finished, int offers, int lastOfferAt) =>
        !rated && newlyFinished && finished > 1 && offers < MaxPrompts && finished >= lastOfferAt + FinishesBetweenPrompts;

    /// <summary>Whether to prompt now; when so the offer is counted (and saved) and the run's finish cleared.</summary>
    public static bool CheckAndTryRate()
    {
        var finished = ServerPlayerPicInfoModel.Instance.GetFinishPicCount();
        var offers = Prefs.GetInt(ShownCountKey, 0);
        if (!IsDue(!string.IsNullOrEmpty(Prefs.GetString(RatedKey, "")), CurrentSessionVictory, finished, offers, firstShowRateUsPicCount))
            return false;
        firstShowRateUsPicCount = finished;
        CurrentSessionVictory = false;
        Prefs.SetInt(ShownCountKey, offers + 1);
        Prefs.Save();
        return true;
    }

    /// <summary>Opens the rate-us window and ends once it is destroyed (then the ad pacing hears a pop-up closed); ends at once when there is none.</summary>
    public static IEnumerator Rate()
    {
        BaseWindow? window = null;
        try { window = OpenRateWindow is { } open ? open() : UIManager.Instance?.ShowWindow<RateUsNoticeView>(); }
        catch (Exception e) { Log.Exception(e, "rate-us window"); }
        if (window is null)
        {
            Log.Info("the rate-us window is not available");
            RateUsEvent.OnFinishRateUs.Invoke();
            yield break;
        }
        while (!window.IsDestroyed) yield return null;
        AdsManager.Instance?.SaveClose();
    }

    /// <summary>The text stored under "RateUS" when the player gave five stars.</summary>
    public static string RatedStamp(DateTime local) => local.ToString(CultureInfo.InvariantCulture);
}
