/*
 * Turns ad callbacks and play time into analytics events. LiteInitialize makes the one object;
 * Start begins the timers through OnPause, and each Update first tries to attach to the mediation
 * service and then advances the timers in Tick. Once attached, callbacks go through LogEvent, and
 * paid impressions through OnAdRevenuePaid. Revenue sums and total play time live in Prefs and
 * carry over between runs, while the minute count lives in the object and restarts after a real
 * pause. A pause caused by a rewarded ad is let through by the isShowRvAd flag.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;
using Tintaro.Platform.Mediation;

namespace Tintaro.Game.Analytics;

/// <summary>
/// Reports what the ad mediation service does and how long the player plays: every ad callback as an
/// attribution event and a product-analytics event, the revenue of every paid impression (a running sum sent
/// in steps of at least 0.01 USD, and the day's revenue crossing five thresholds), the opening event once the
/// attribution service is ready, one activity event per foreground minute (up to 60) and a lifetime event
/// every 10 minutes of play up to 5 hours. Made once as the app loads and kept across scenes.
/// </summary>
public sealed class LiteManager : Behaviour
{
    /// <summary>
    /// The names of both enums, in lower case, become parts of event names and values, so renaming
    /// a member changes what is reported.
    /// </summary>
    public enum AdKind { RV = 0, INT = 1, BANNER = 2, OFFERWALL = 3 }
    public enum CallbackName { READY = 0, SHOWN = 1, OPENED = 2, CLICKED = 3, CLOSED = 4, ERROR = 5, REWARDED = 6 }

    public const string ObjectName = "(singleton)LiteManager";
    /// <summary>
    /// Serves both as the Prefs key of the running sum and as the name of the event that reports
    /// it.
    /// </summary>
    public const string TotalRevenueKey = "total_ads_revenue_001";
    public const string LifetimeKey = "lifetime";
    public const float ActiveMinuteSeconds = 60f, LifetimeStepSeconds = 5f;
    /// <summary>
    /// Play time grows in steps of 5, so the first total above 17999 is 18000 s, which is 5 hours.
    /// </summary>
    public const int MaxActiveMinutes = 60, LifetimeLimit = 17999;

    private static LiteManager? instance;

    static LiteManager() => FrameworkReset.Register(static () => instance = null);

    /// <summary>The one instance (none before the app has loaded).</summary>
    public static LiteManager? INSTANCE => instance is { IsDestroyed: false } ? instance : null;

    /// <summary>
    /// Full minutes in the current foreground stretch; a real pause sets it back to 0.
    /// </summary>
    public int currentCount;
    public DateTime rewardAdStartDate = DateTime.MinValue;
    /// <summary>
    /// Set when a rewarded ad is about to show and used up by the next pause.
    /// </summary>
    public bool isShowRvAd;

    private bool _activeRunning, _lifetimeRunning;
    private float _activeElapsed, _lifetimeElapsed;
    private bool _registered, _openSent;
    /// <summary>
    /// Negative until Awake sets it to 1, the seconds still to wait once the attribution service is
    /// ready.
    /// </summary>
    private float _openWait = -1f;
    private readonly Action _onShowRv;

    public LiteManager() => _onShowRv = OnShowRvEvent;

    /// <summary>Whether the activity and lifetime timers run now.</summary>
    public bool ActiveTimerRunning => _activeRunning;
    public bool LifetimeTimerRunning => _lifetimeRunning;

    /// <summary>Makes the object once (the app's start-up calls it as it loads).</summary>
    public static LiteManager LiteInitialize()
    {
        // INSTANCE hides a destroyed object, so a new one is made after the old one is gone.
        if (INSTANCE is { } existing) return existing;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        return instance = go.AddComponent<LiteManager>();
    }

    protected override void Awake()
    {
        instance ??= this;
        EventManager.OnShowRvEvent += _onShowRv;
        _openWait = 1f;
    }

    protected override void Start() => OnPause(false); // the app starts in the foreground

    protected override void OnDestroy()
    {
        EventManager.OnShowRvEvent -= _onShowRv;
        // Only the registered instance clears the field; destroying a second copy leaves the real
        // one reachable.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnShowRvEvent() => isShowRvAd = true;

    protected override void Update()
    {
        // Tried on every frame until it succeeds, because the service may start long after this
        // object.
        TryRegister();
        Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>Registers the ad callbacks once the mediation service says it has started.</summary>
    private void TryRegister()
    {
        if (_registered) return;
        // The pattern also fails on a null anywhere in the chain, so a manager or service not made
        // yet just means another try on the next frame.
        if (IRSourceSdkManager.Instance?.Services?.Mediation is not { IsInitialized: true } max) return;
        Register(max);
    }

    /// <summary>Listens to the three formats' callbacks, in the order the reports need.</summary>
    public void Register(IMediationSdk max)
    {
        // Nothing here detaches the handlers, so a second registration would report each callback
        // twice.
        if (_registered) return;
        _registered = true;
        // A function, not a stored value: the country code is read at each callback and may be
        // filled in after registration.
        string Country() => max.CountryCode.ToLowerInvariant();
        var rv = max.Rewarded;
        // Handlers run in the order they were added, so SHOWN and the impression go out before
        // OPENED. SHOWN also stamps the start time that REWARDED measures from.
        rv.Displayed += (unit, info) => { LogEvent(AdKind.RV, CallbackName.SHOWN, unit, 0, info); LogMaxImpression(AdKind.RV, info, Country()); };
        rv.Displayed += (unit, info) => LogEvent(AdKind.RV, CallbackName.OPENED, unit, 0, info);
        rv.Hidden += (unit, info) => LogEvent(AdKind.RV, CallbackName.CLOSED, unit, 0, info);
        rv.Loaded += (unit, info) => LogEvent(AdKind.RV, CallbackName.READY, unit, 0, info);
        rv.ReceivedReward += (unit, _, _, info) =>
        {
            LogEvent(AdKind.RV, CallbackName.REWARDED, unit, 0, info);
            StatisticManager.SendTAUserEvent(TAUserEventType.UserAdd, "complete_rv", 1);
        };
        // A failed load brings no ad info, so its network is reported as an empty string.
        rv.LoadFailed += (unit, code, _) => LogEvent(AdKind.RV, CallbackName.ERROR, unit, code, null);
        rv.DisplayFailed += (unit, code, _, info) => LogEvent(AdKind.RV, CallbackName.ERROR, unit, code, info);
        rv.Clicked += (unit, info) => LogEvent(AdKind.RV, CallbackName.CLICKED, unit, 0, info);
        rv.RevenuePaid += (_, info) => OnAdRevenuePaid(AdKind.RV, info.Revenue, info.NetworkName, Country());

        var inter = max.Interstitial;
        inter.Loaded += (unit, info) => LogEvent(AdKind.INT, CallbackName.READY, unit, 0, info);
        inter.LoadFailed += (unit, code, _) => LogEvent(AdKind.INT, CallbackName.ERROR, unit, code, null);
        inter.DisplayFailed += (unit, code, _, info) => LogEvent(AdKind.INT, CallbackName.ERROR, unit, code, info);
        inter.Displayed += (unit, info) => { LogEvent(AdKind.INT, CallbackName.SHOWN, unit, 0, info); LogMaxImpression(AdKind.INT, info, Country()); };
        inter.Displayed += (unit, info) => LogEvent(AdKind.INT, CallbackName.OPENED, unit, 0, info);
        inter.Clicked += (unit, info) =>
        {
            LogEvent(AdKind.INT, CallbackName.CLICKED, unit, 0, info);
            StatisticManager.SendTAUserEvent(TAUserEventType.UserAdd, "click_inter", 1);
        };
        inter.Hidden += (unit, info) =>
        {
            LogEvent(AdKind.INT, CallbackName.CLOSED, unit, 0, info);
            StatisticManager.SendTAUserEvent(TAUserEventType.UserAdd, "complete_inter", 1);
        };
        inter.RevenuePaid += (_, info) => OnAdRevenuePaid(AdKind.INT, info.Revenue, info.NetworkName, Country());

        var banner = max.Banner;
        banner.Clicked += (unit, info) =>
        {
            LogEvent(AdKind.BANNER, CallbackName.CLICKED, unit, 0, info);
            StatisticManager.SendTAUserEvent(TAUserEventType.UserAdd, "click_banner", 1);
        };
        // A loaded banner counts as opened, shown and an impression at once, as no display
        // callback is handled for banners.
        banner.Loaded += (unit, info) =>
        {
            LogEvent(AdKind.BANNER, CallbackName.OPENED, unit, 0, info);
            LogEvent(AdKind.BANNER, CallbackName.SHOWN, unit, 0, info);
            LogMaxImpression(AdKind.BANNER, info, Country());
            StatisticManager.SendTAUserEvent(TAUserEventType.UserAdd, "complete_banner", 1);
        };
        banner.LoadFailed += (unit, code, _) => LogEvent(AdKind.BANNER, CallbackName.ERROR, unit, code, null);
        banner.RevenuePaid += (_, info) => OnAdRevenuePaid(AdKind.BANNER, info.Revenue, info.NetworkName, Country());
    }

    private static string Lower(AdKind kind) => kind.ToString().ToLowerInvariant();
    private static string Lower(CallbackName name) => name.ToString().ToLowerInvariant();

    /// <summary>The attribution event, then the product-analytics one, for one callback.</summary>
    public void LogEvent(AdKind kind, CallbackName callback, string adUnitId, int errorCode, MediationAdInfo? info)
    {
        var network = (info?.NetworkName ?? "").ToLowerInvariant();
        var af = new Dictionary<string, string>
        {
            ["af_adrev_ad_type"] = Lower(kind),
            ["af_adrev_mediated_network_name"] = network,
            ["af_adrev_placement_id"] = adUnitId,
        };
        // Code 0 stands for no error, and the key is then left out.
        if (errorCode != 0) af["errorCode"] = errorCode.ToString(CultureInfo.InvariantCulture);
        // The name joins callback and format: ERROR for INT gives "af_ad_error_int". The
        // product-analytics event is only "ad_error" and carries the format in ad_type.
        StatisticManager.SendAppsflyerStatistic("af_ad_" + Lower(callback) + "_" + Lower(kind), af);

        var ta = new Dictionary<string, object?>
        {
            ["ad_type"] = Lower(kind),
            ["ad_situation"] = (int)GameConfig.adsPlacementType,
            ["ad_source"] = network,
            ["ad_placement_id"] = adUnitId,
        };
        // UTC times keep the duration free of time zone changes: shown at 12:00:00 and rewarded
        // 30.456 s later gives 30.46.
        if (kind == AdKind.RV && callback == CallbackName.SHOWN) rewardAdStartDate = DateTime.UtcNow;
        if (kind == AdKind.RV && callback == CallbackName.REWARDED)
            ta["ad_duration"] = Math.Round((DateTime.UtcNow - rewardAdStartDate).TotalSeconds, 2);
        if (errorCode != 0) ta["ad_errorCode"] = errorCode.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendTAStatistic("ad_" + Lower(callback), ta);
    }

    private static void LogMaxImpression(AdKind kind, MediationAdInfo info, string country) =>
        StatisticManager.SendAppsflyerStatistic("max_impression", new Dictionary<string, string>
        {
            ["ad_type"] = Lower(kind),
            ["ad_source"] = info.NetworkName.ToLowerInvariant(),
            ["ad_label"] = info.AdUnitId.ToLowerInvariant(),
            ["country"] = country,
        });

    /// <summary>The thresholds of the day's revenue, in the order they are checked.</summary>
    public static IReadOnlyList<(string name, float value)> Thresholds() => new[]
    {
        (AppConst.ltv_1day_top50, GameConfig.ltv_1day_top50), (AppConst.ltv_1day_top40, GameConfig.ltv_1day_top40),
        (AppConst.ltv_1day_top30, GameConfig.ltv_1day_top30), (AppConst.ltv_1day_top20, GameConfig.ltv_1day_top20),
        (AppConst.ltv_1day_top10, GameConfig.ltv_1day_top10),
    };

    /// <summary>
    /// Writes a point as decimal separator in any locale. A float passed in is widened first, so
    /// 0.01f comes out as 0.009999999776482582.
    /// </summary>
    private static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>One paid impression: its revenue event, the 0.01 USD running sum and the day's thresholds.</summary>
    public static void OnAdRevenuePaid(AdKind kind, double revenue, string network, string country)
    {
        // NaN, infinite or negative revenue would spoil the stored sums for good. Zero passes: the
        // impression is reported, but no sum grows.
        if (!double.IsFinite(revenue) || revenue < 0) return;
        var format = kind switch { AdKind.RV => "REWARDED", AdKind.INT => "INTER", AdKind.BANNER => "BANNER", _ => "" };
        var fb = new Dictionary<string, string>
        {
            ["value"] = Text(revenue), ["currency"] = "USD", ["adNetwork"] = network, ["country"] = country, ["adFormat"] = format,
        };
        StatisticManager.SendFireBaseStatisticForDic("ad_impression_revenue", fb);
        StatisticManager.SendTAStatistic("ad_impression_revenue", fb.ToDictionary(p => p.Key, p => (object?)p.Value));

        // Small amounts gather across impressions and runs: 0.004 then 0.003 stays stored as
        // 0.007, and a further 0.005 sends 0.012 and starts again from 0.
        var sum = Prefs.GetFloat(TotalRevenueKey, 0f) + (float)revenue;
        if (sum >= 0.01f)
        {
            StatisticManager.SendFireBaseValue(TotalRevenueKey, sum, "USD");
            StatisticManager.SendTAStatistic(TotalRevenueKey, new Dictionary<string, object?> { ["value"] = Text(sum), ["currency"] = "USD" });
            sum = 0f;
        }
        Prefs.SetFloat(TotalRevenueKey, sum);

        var before = Prefs.GetFloat(AppConst.TaichitCPAOnedayAdRevenueCache, 0f);
        var after = before + (float)revenue;
        Prefs.SetFloat(AppConst.TaichitCPAOnedayAdRevenueCache, after);
        foreach (var (name, value) in Thresholds())
        {
            // Fires only on the impression that crosses the value. With thresholds of 0.1 and 0.2,
            // going from 0.05 to 0.25 reports both, and the next impression reports neither.
            if (!(before < value && after >= value)) continue;
            StatisticManager.SendFireBaseValue(name, value, "USD");
            // Sends the threshold itself, not the day's total.
            StatisticManager.SendTAStatistic(name, new Dictionary<string, object?> { ["value"] = Text(value), ["currency"] = "USD" });
        }
        Prefs.Save();
    }

    // ---- the app's focus --------------------------------------------------------------------------

    /// <summary>A resume starts the two timers; a pause stops them, unless it is the pause of a full-screen ad just started.</summary>
    protected override void OnApplicationPause(bool paused) => OnPause(paused);

    public void OnPause(bool paused)
    {
        if (!paused)
        {
            // A timer already running is left alone, so returning from a rewarded ad keeps its
            // elapsed seconds. After 60 minutes the activity timer stays off until a real pause
            // resets the count.
            if (!_activeRunning) { _activeRunning = currentCount < MaxActiveMinutes; _activeElapsed = 0f; }
            if (!_lifetimeRunning) { _lifetimeRunning = true; _lifetimeElapsed = 0f; }
            return;
        }
        if (isShowRvAd)
        {
            // Cleared at once so that it excuses a single pause; the next one stops the timers.
            isShowRvAd = false;
            return;
        }
        // A part-finished minute is lost, as the resume starts from 0 again: 59 s of play before a
        // pause adds nothing.
        _activeRunning = false;
        currentCount = 0;
        _lifetimeRunning = false;
    }

    /// <summary>Drives the timers and the opening event by real time.</summary>
    public void Tick(float dt)
    {
        // The wait runs down only while the attribution service is ready, so the event goes out
        // about a second after that, and once per object.
        if (!_openSent && _openWait >= 0f && (IRSourceSdkManager.Instance?.IsAppsFlyerInitEnd() ?? false))
        {
            _openWait -= dt;
            if (_openWait <= 0f) SendOpenSession();
        }
        if (_activeRunning)
        {
            _activeElapsed += dt;
            // A long frame can hold several minutes: 130 s gives two and carries 10 s over. The
            // flag is tested again because ActiveMinute may stop the timer.
            while (_activeRunning && _activeElapsed >= ActiveMinuteSeconds)
            {
                _activeElapsed -= ActiveMinuteSeconds;
                ActiveMinute();
            }
        }
        if (_lifetimeRunning)
        {
            _lifetimeElapsed += dt;
            while (_lifetimeRunning && _lifetimeElapsed >= LifetimeStepSeconds)
            {
                _lifetimeElapsed -= LifetimeStepSeconds;
                LifetimeStep();
            }
        }
    }

    private void SendOpenSession()
    {
        _openSent = true;
        StatisticManager.SendAppsflyerStatistic("af_session_open_applovin", new Dictionary<string, string>
        {
            ["af_event_start"] = DateTimeToUnixTimeStamp(DateTime.UtcNow).ToString(CultureInfo.InvariantCulture),
            ["SDK_VERSION_NAME"] = AppConst.CurrentVersion,
        });
    }

    private void ActiveMinute()
    {
        // Counted up first, so the first full minute reports "1m".
        var n = ++currentCount;
        Utils.HandleDailyAFEvent("DAILY_WATCH_ACTIVE_COUNT", "DAILY_WATCH_ACTIVE_FINISH", GameConfig.af_daily_active, "af_daily_active", -1);
        StatisticManager.SendAppsflyerStatistic("af_user_active_" + n.ToString(CultureInfo.InvariantCulture) + "m", new Dictionary<string, string>
        {
            ["af_event_start"] = DateTimeToUnixTimeStamp(DateTime.UtcNow).ToString(CultureInfo.InvariantCulture),
        });
        // Sent only within 24 hours of registration; without a stored registration time it is
        // skipped.
        if (StatisticInfoModel.Instance.data.registUTCTime is { } registered && DateManager.Clock.UtcNow - registered <= TimeSpan.FromHours(24))
            StatisticManager.SendAppsflyerStatistic("d0_play_" + n.ToString(CultureInfo.InvariantCulture) + "m");
        if (currentCount >= MaxActiveMinutes) _activeRunning = false;
    }

    private void LifetimeStep()
    {
        // The 5 has to match LifetimeStepSeconds. Totals stay multiples of 5 and so hit 600
        // exactly: 595 + 5 sends "lifetime_play_10m".
        var lifetime = Prefs.GetInt(LifetimeKey, 0) + 5;
        if (lifetime % 600 == 0) StatisticManager.SendAppsflyerStatistic("lifetime_play_" + (lifetime / 60).ToString(CultureInfo.InvariantCulture) + "m");
        Prefs.SetInt(LifetimeKey, lifetime);
        // The step that reaches 18000 still sends its "300m" event above and then stops the timer.
        if (lifetime > LifetimeLimit) _lifetimeRunning = false;
    }

    /// <summary>Whole seconds from 1970-01-01 00:00 UTC.</summary>
    public static long DateTimeToUnixTimeStamp(DateTime time) => (long)(time.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
}
