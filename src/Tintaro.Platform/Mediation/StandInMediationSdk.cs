/*
 * Imitates an ad service in memory, with delayed answers from MainThreadAnswers in place of a
 * network. An interstitial or rewarded unit goes from loading to ready, and a show uses up the
 * ready state, so another load must come before the next show. The public methods of these two
 * formats only choose a label and a callback set, then pass the work to Load, Ready and Show.
 * Banners skip that tracking and remember just the unit created last.
 */
using System.Globalization;
using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Platform.Mediation;

/// <summary>
/// The desktop stand-in of the mediation service. A load answers after <see cref="StandInOptions.AdLoadDelay"/>
/// (loaded, or failed when told to); a show of a loaded ad reports its display and its revenue at once and
/// closes after <see cref="StandInOptions.AdShowSeconds"/>, a rewarded ad paying (or being skipped) just
/// before it closes; nothing is drawn. Every call is recorded in the event log; the account key never is.
/// </summary>
public sealed class StandInMediationSdk : IMediationSdk
{
    public const string Service = "mediation";

    /// <summary>The error code of a load or show that fails (the service's "no fill").</summary>
    public const int NoFillCode = 204;

    private readonly ServiceEventLog _log;
    private readonly StandInOptions _options;
    /// <summary>
    /// Units that can be shown now. Both formats share this set and the loading one, so a unit is
    /// tracked by its id alone, and it is never in both sets at once. Neither set has a lock: calls
    /// must come from the thread that runs the delayed answers.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private string? _bannerUnit;

    public StandInMediationSdk(ServiceEventLog log, StandInOptions options)
    {
        _log = log;
        _options = options;
    }

    public MediationCallbacks Interstitial { get; } = new();
    public MediationCallbacks Rewarded { get; } = new();
    public MediationCallbacks Banner { get; } = new();

    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    public bool HasSdkKey { get; private set; }
    public string UserId { get; private set; } = "";
    public bool BannerShown { get; private set; }
    public string CountryCode => RegionCode();

    public void SetSdkKey(string key)
    {
        // Only whether a key was given is kept and recorded, so the key itself cannot reach the
        // log.
        HasSdkKey = !string.IsNullOrEmpty(key);
        _log.Record(Service, "SetSdkKey", "", new Dictionary<string, object?> { ["set"] = HasSdkKey });
    }

    public void SetUserId(string userId)
    {
        UserId = userId ?? "";
        _log.Record(Service, "SetUserId", "", new Dictionary<string, object?> { ["user_id"] = UserId });
    }

    public void Initialize()
    {
        _log.Record(Service, "Initialize", "");
        MainThreadAnswers.After(0, () =>
        {
            // Set before the event is raised, so a handler that checks IsInitialized sees true.
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, "inter", Interstitial);
    public bool IsInterstitialReady(string adUnitId) => Ready(adUnitId, "IsInterstitialReady");
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, "inter", Interstitial, rewarded: false);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, "rewarded", Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => Ready(adUnitId, "IsRewardedAdReady");
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, "rewarded", Rewarded, rewarded: true);

    public void CreateBanner(string adUnitId, BannerPosition position, string backgroundColour)
    {
        _bannerUnit = adUnitId;
        _log.Record(Service, "CreateBanner", adUnitId, new Dictionary<string, object?> { ["position"] = position.ToString(), ["background"] = backgroundColour });
        MainThreadAnswers.After(_options.AdLoadDelay, () =>
        {
            if (_options.AdLoadsFail) Banner.RaiseLoadFailed(adUnitId, NoFillCode, "No Fill");
            else Banner.RaiseLoaded(adUnitId, Info(adUnitId, "banner"));
        });
    }

    public void ShowBanner(string adUnitId)
    {
        // True only for the unit passed to the latest CreateBanner; showing another id turns it
        // false and pays nothing. Each show of the right unit reports revenue once, so hiding and
        // showing again pays twice.
        BannerShown = _bannerUnit == adUnitId;
        _log.Record(Service, "ShowBanner", adUnitId);
        if (BannerShown && !_options.AdLoadsFail)
            MainThreadAnswers.After(0, () => Banner.RaiseRevenuePaid(adUnitId, Info(adUnitId, "banner")));
    }

    public void HideBanner(string adUnitId)
    {
        BannerShown = false;
        _log.Record(Service, "HideBanner", adUnitId);
    }

    /// <summary>The player clicks the ad on screen now (a developer's or a test's hand).</summary>
    public void SimulateClick(string adUnitId, string format)
    {
        // Any format other than "rewarded" or "banner" counts as an interstitial. The click is
        // raised directly, so handlers have run before this method returns.
        var callbacks = format switch { "rewarded" => Rewarded, "banner" => Banner, _ => Interstitial };
        _log.Record(Service, "Click", adUnitId, new Dictionary<string, object?> { ["format"] = format });
        callbacks.RaiseClicked(adUnitId, Info(adUnitId, format));
    }

    private void Load(string unit, string format, MediationCallbacks callbacks)
    {
        _log.Record(Service, format == "rewarded" ? "LoadRewardedAd" : "LoadInterstitial", unit);
        // A load of a unit that is ready or already loading is recorded but gets no answer of its
        // own. The ready test must come first: otherwise a ready unit would be added to the
        // loading set with no answer due to remove it, and its later loads would be ignored.
        if (_ready.Contains(unit) || !_loading.Add(unit)) return;
        MainThreadAnswers.After(_options.AdLoadDelay, () =>
        {
            // Cleared before the callbacks, so a LoadFailed handler can ask for the same unit
            // again at once.
            _loading.Remove(unit);
            if (_options.AdLoadsFail)
            {
                callbacks.RaiseLoadFailed(unit, NoFillCode, "No Fill");
                return;
            }
            // Marked ready before Loaded is raised, so a handler can show the ad straight away.
            _ready.Add(unit);
            callbacks.RaiseLoaded(unit, Info(unit, format));
        });
    }

    private bool Ready(string unit, string call)
    {
        var ready = _ready.Contains(unit);
        _log.Record(Service, call, unit, new Dictionary<string, object?> { ["ready"] = ready });
        return ready;
    }

    private void Show(string unit, string format, MediationCallbacks callbacks, bool rewarded)
    {
        _log.Record(Service, rewarded ? "ShowRewardedAd" : "ShowInterstitial", unit);
        var info = Info(unit, format);
        // Remove both tests for a ready ad and uses it up. It runs before the option is read, so a
        // show that is told to fail also consumes the ad. Both causes answer with code -23, not
        // NoFillCode.
        if (!_ready.Remove(unit) || _options.AdShowsFail)
        {
            MainThreadAnswers.After(0, () => callbacks.RaiseDisplayFailed(unit, -23, "Ad not ready", info));
            return;
        }
        MainThreadAnswers.After(0, () =>
        {
            callbacks.RaiseDisplayed(unit, info);
            callbacks.RaiseRevenuePaid(unit, info);
        });
        // The minimum keeps the close later than the display answer, which is due after 0: with
        // AdShowSeconds at 0 the ad closes after 0.05 seconds, with 5 it closes after 5.
        MainThreadAnswers.After(Math.Max(0.05, _options.AdShowSeconds), () =>
        {
            // The reward comes before Hidden, so a handler of Hidden already knows whether the
            // player earned it. With RewardedPays off, only Hidden is raised, as for a skipped ad.
            if (rewarded && _options.RewardedPays) callbacks.RaiseReceivedReward(unit, "reward", 1, info);
            callbacks.RaiseHidden(unit, info);
        });
    }

    private MediationAdInfo Info(string unit, string format) =>
        new(unit, format, "StandIn", "", _options.AdRevenue, "exact");

    private static string RegionCode()
    {
        // When the system settings name no usable region, RegionInfo throws ArgumentException; the
        // empty text then means the country is not known.
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch (ArgumentException) { return ""; }
    }
}
