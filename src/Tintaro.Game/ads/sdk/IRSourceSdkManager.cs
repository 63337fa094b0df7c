using System.Globalization;
using System.Text.RegularExpressions;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Platform.Firebase;
using Tintaro.Platform.Mediation;
using Tintaro.Platform.RemoteConfig;
using Tintaro.Platform.Services;
using Tintaro.Platform.ThinkingData;

namespace Tintaro.Game.Ads;

/// <summary>
/// The SDK hub: the one component that talks to the outside ad and analytics services. Created with the
/// start-up objects and kept across scenes, it starts the mediation ad service, Firebase (Remote Config,
/// Messaging, Analytics), the attribution service and the product-analytics service, forwards every ad
/// callback to its one <see cref="AdListerner"/>, offers the analytics loggers and the remote-configuration
/// getter, and keeps the readiness flags that start-up code polls.
/// </summary>
/// <remarks>
/// Everything runs on the main thread but Firebase's start-up continuation, which only sets the three
/// Firebase flags (atomic). Firebase and attribution events wait in a bounded queue until their service is
/// ready; product-analytics events wait only until the services exist. A waiting event is dropped after
/// <see cref="PendingTimeoutSeconds"/> seconds, and the oldest one when a queue holds
/// <see cref="PendingLimit"/>: nothing waits for ever and nothing grows without bound.
/// </remarks>
public sealed class IRSourceSdkManager : ComponentSingleton<IRSourceSdkManager>
{
    /// <summary>The untracked configuration of the mediation account: key and the three ad units.</summary>
    public const string SdkKeyVariable = "TINTARO_MAX_SDK_KEY";
    public const string InterUnitVariable = "TINTARO_MAX_INTER_UNIT";
    public const string RewardedUnitVariable = "TINTARO_MAX_REWARDED_UNIT";
    public const string BannerUnitVariable = "TINTARO_MAX_BANNER_UNIT";

    /// <summary>The setting holding this installation's random ad user id.</summary>
    public const string AdUserIdKey = "MAX_USER_ID";

    /// <summary>The installation's distribution channel (written by whoever learns it).</summary>
    public const string ChannelKey = "key_get_channel";

    public const int PendingLimit = 256;
    public const double PendingTimeoutSeconds = 120;
    /// <summary>How long the product-analytics start waits for the distribution channel.</summary>
    public const double ChannelWaitSeconds = 60;
    public const int MaxInterRetryExponent = 6;

    /// <summary>The listener that receives every forwarded ad callback; none at first.</summary>
    public AdListerner? adListerner;

    private string sdkKey = "";
    public string interPlacementId { get; private set; } = "standin-inter";
    public string rewardPlacementId { get; private set; } = "standin-rewarded";
    public string bannerPlacementId { get; private set; } = "standin-banner";

    private IRemoteConfigService? _remoteConfig;
    private OutsideServices? _services;
    private bool _ownsServices;
    private readonly CancellationTokenSource _destroyed = new();

    private volatile bool _remoteConfigReady;
    private volatile bool _fireBaseInitEnd;
    private volatile bool _logFirebaseEnabled;
    private bool _fetchChannel;
    private bool _appsFlyerInitEnd;
    private int _interRetryAttempt;

    private readonly Queue<Pending> _firebaseQueue = new();
    private readonly Queue<Pending> _appsFlyerQueue = new();
    private readonly Queue<Pending> _thinkingQueue = new();
    private int _droppedSends;

    private readonly record struct Pending(double QueuedAt, string Name, Action<OutsideServices> Send);

    // ---- readiness -------------------------------------------------------------------------------

    /// <summary>Set once the remote configuration has been fetched (successfully or not) and its activation requested.</summary>
    public bool isRemoteConfigReady => _remoteConfigReady;

    /// <summary>Set once Firebase has started (dependencies available, its three services started).</summary>
    public bool isFireBaseInitEnd => _fireBaseInitEnd;

    /// <summary>Set once Firebase Analytics collection is on; Firebase events wait for it.</summary>
    public bool isLogFirebaseEable => _logFirebaseEnabled;

    /// <summary>Set once the distribution channel is known.</summary>
    public bool isFetchChannel => _fetchChannel;

    /// <summary>Set once the attribution service has started.</summary>
    public bool appsFlyerInitEnd => _appsFlyerInitEnd;

    /// <summary>Interstitial load failures in a row since the last successful load.</summary>
    public int interRetryAttempt => _interRetryAttempt;

    /// <summary>Whether the remote configuration service has been started.</summary>
    public bool IsRemoteConfigStarted => _remoteConfig is not null;

    /// <summary>The services in use, once started.</summary>
    public OutsideServices? Services => _services;

    /// <summary>Sends dropped because they waited too long or their queue was full.</summary>
    public int DroppedSends => _droppedSends;

    /// <summary>Sends waiting for their service now.</summary>
    public int PendingSends => _firebaseQueue.Count + _appsFlyerQueue.Count + _thinkingQueue.Count;

    public bool IsFirebaseInitEnd() => _fireBaseInitEnd;
    public bool IsRemoteConfigReady() => _remoteConfigReady;
    public bool IsAppsFlyerInitEnd() => _appsFlyerInitEnd;
    public bool IsEventTrackerReady() => true;
    public bool IsAdsReady() => true;

    /// <summary>The revenue of every ad shown, by format (ad revenue reports listen here).</summary>
    public event Action<AdType, MediationAdInfo>? AdRevenuePaid;

    public void SetAdListener(AdListerner? listener) => adListerner = listener;

    // ---- start-up --------------------------------------------------------------------------------

    protected override void Start()
    {
        if (_services is null)
        {
            var services = OutsideServices.CreateStandIns(Application.PersistentDataPath, StandInOptions.FromEnvironment());
            _ownsServices = true;
            StartServices(services);
        }
    }

    /// <summary>
    /// Starts the services once (later calls do nothing): the mediation service, Firebase (which returns at
    /// once), the attribution and product-analytics starts (detached), the launch date and the channel handler.
    /// </summary>
    public void StartServices(OutsideServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (_services is not null) return;
        _services = services;
        ReadAccountConfiguration();
        StartMediation(services);
        StartFirebase(services);
        StartAppsFlyer(services).Forget();
        StartThinkingData(services).Forget();
        GameConfig.launchDate = DateManager.GetCurrentLoginDate();
        EventManager.FetchChannelAction += OnFetchChannel;
        DrainAll();
    }

    /// <summary>Starts the remote configuration's fetch once; later calls do nothing. Safe from any thread.</summary>
    public void StartRemoteConfig(IRemoteConfigService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (Interlocked.CompareExchange(ref _remoteConfig, service, null) is not null) return;
        Task fetch;
        try
        {
            fetch = service.FetchAndActivateAsync();
        }
        catch (Exception e)
        {
            fetch = Task.FromException(e);
        }
        fetch.ContinueWith(static (t, state) =>
        {
            if (t.IsFaulted) Log.Warning("[remote] fetching the remote configuration failed: " + t.Exception!.GetBaseException().Message);
            ((IRSourceSdkManager)state!)._remoteConfigReady = true;
        }, this, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// The key's value in the active configuration as text; the empty text when it does not hold the key
    /// and before the service started. Errors of the service reach the caller.
    /// </summary>
    public string GetRemoteConfig(string key) => _remoteConfig?.GetValue(key) ?? "";

    /// <summary>The two-letter code of the device's region.</summary>
    public string GetCountryCode()
    {
        try { return RegionInfo.CurrentRegion.TwoLetterISORegionName; }
        catch (ArgumentException) { return ""; }
    }

    private static readonly Regex SdkKeyShape = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    private static readonly Regex UnitShape = new("^[0-9a-f]{16}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// The account key and ad units come from the environment (the untracked configuration), never from the
    /// source; a malformed value is ignored with a warning that does not repeat it.
    /// </summary>
    private void ReadAccountConfiguration()
    {
        var key = Environment.GetEnvironmentVariable(SdkKeyVariable) ?? "";
        if (key.Length > 0 && !SdkKeyShape.IsMatch(key))
        {
            Log.Warning("[sdk] the mediation key in " + SdkKeyVariable + " is malformed and is not used");
            key = "";
        }
        sdkKey = key;
        interPlacementId = Unit(InterUnitVariable, interPlacementId);
        rewardPlacementId = Unit(RewardedUnitVariable, rewardPlacementId);
        bannerPlacementId = Unit(BannerUnitVariable, bannerPlacementId);

        static string Unit(string variable, string fallback)
        {
            var v = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(v)) return fallback;
            if (UnitShape.IsMatch(v)) return v;
            Log.Warning("[sdk] the ad unit in " + variable + " is not 16 lower-case hexadecimal digits; using the stand-in unit");
            return fallback;
        }
    }

    /// <summary>This installation's ad user id: random, made once and kept in the settings.</summary>
    public static string AdUserId()
    {
        var id = Prefs.GetString(AdUserIdKey, "");
        if (id.Length == 32 && id.All(Uri.IsHexDigit)) return id;
        id = Guid.NewGuid().ToString("N");
        Prefs.SetString(AdUserIdKey, id);
        Prefs.Save();
        return id;
    }

    private void StartMediation(OutsideServices services)
    {
        var max = services.Mediation;
        max.Initialized += static () => { };
        max.SetSdkKey(sdkKey);
        max.SetUserId(AdUserId());
        max.Initialize();

        var rv = max.Rewarded;
        rv.LoadFailed += (_, code, _) => Forward(l => l.Error(Rewarded(), code, "rewardAd failed to show"));
        rv.DisplayFailed += (_, code, _, _) => Forward(l => l.Error(Rewarded(), code, "rewardAd failed to show"));
        rv.Displayed += (_, _) => { Forward(l => l.Shown(Rewarded())); Forward(l => l.Opened(Rewarded())); };
        rv.Clicked += (_, _) => { StatisticManager.CountPerDay("rewarded"); Forward(l => l.Clicked(Rewarded())); };
        rv.Hidden += (_, _) => { Forward(l => l.Closed(Rewarded())); LoadRewardVideo(""); };
        rv.ReceivedReward += (_, _, _, _) => Forward(l => l.Rewared(Rewarded()));
        rv.RevenuePaid += (_, info) => AdRevenuePaid?.Invoke(AdType.rewarded, info);

        var inter = max.Interstitial;
        inter.Loaded += (_, _) => _interRetryAttempt = 0;
        inter.LoadFailed += (_, code, _) =>
        {
            Forward(l => l.Error(Inter(), code, "interAd failed to load"));
            _interRetryAttempt++;
            ScheduleInterstitialReload(InterRetryDelay(_interRetryAttempt));
        };
        inter.DisplayFailed += (_, code, _, _) => { LoadInterstitial(""); Forward(l => l.Error(Inter(), code, "interAd failed to display")); };
        inter.Hidden += (_, _) => { LoadInterstitial(""); Forward(l => l.Closed(Inter())); };
        inter.Clicked += (_, _) => { StatisticManager.CountPerDay("inter"); Forward(l => l.Clicked(Inter())); };
        inter.Displayed += (_, _) => { Forward(l => l.Opened(Inter())); Forward(l => l.Shown(Inter())); };
        inter.RevenuePaid += (_, info) => AdRevenuePaid?.Invoke(AdType.inter, info);

        var banner = max.Banner;
        max.CreateBanner(bannerPlacementId, BannerPosition.BottomCenter, "#FFFFFF");
        banner.Loaded += (_, _) => Forward(l => l.Shown(Banner()));
        banner.Expanded += (_, _) => Forward(l => l.Shown(Banner()));
        banner.Collapsed += (_, _) => Forward(l => l.Closed(Banner()));
        banner.Clicked += (_, _) => Forward(l => l.Clicked(Banner()));
        banner.LoadFailed += (_, code, _) => Forward(l => l.Error(Banner(), code, "bannerAd failed to display"));
        banner.RevenuePaid += (_, info) => AdRevenuePaid?.Invoke(AdType.banner, info);
    }

    private static AdUnit Rewarded() => new(AdUnit.RewardedName, AdType.rewarded);
    private static AdUnit Inter() => new(AdUnit.InterstitialName, AdType.inter);
    private static AdUnit Banner() => new(AdUnit.BannerName, AdType.banner);

    /// <summary>Hands a callback to the listener; dropped when none is set.</summary>
    private void Forward(Action<AdListerner> call)
    {
        var listener = adListerner;
        if (listener is null) return;
        call(listener);
    }

    /// <summary>Seconds before the next interstitial load after <paramref name="failures"/> failures in a row: 2, 4, ... 64.</summary>
    public static int InterRetryDelay(int failures) => 1 << Math.Clamp(failures, 1, MaxInterRetryExponent);

    private void ScheduleInterstitialReload(int seconds) => Reload(seconds, _destroyed.Token).Forget();

    private async Task Reload(int seconds, CancellationToken ct)
    {
        try
        {
            await FrameTask.Delay(seconds, ignoreTimeScale: true, ct);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!IsDestroyed) LoadInterstitial("");
    }

    private void StartFirebase(OutsideServices services)
    {
        Task<DependencyStatus> check;
        try { check = services.Firebase.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        check.ContinueWith(static (t, state) =>
        {
            var (hub, services) = ((IRSourceSdkManager, OutsideServices))state!;
            if (!t.IsCompletedSuccessfully || t.Result != DependencyStatus.Available)
            {
                Log.Warning("[sdk] Firebase is unavailable: no remote configuration and no Firebase events this run");
                return;
            }
            try
            {
                hub.StartRemoteConfig(services.RemoteConfig);
                services.Messaging.RequestPermissionAsync().ContinueWith(static _ => { }, TaskScheduler.Default);
                services.Messaging.TokenRegistrationOnInitEnabled = true;
                services.Analytics.SetAnalyticsCollectionEnabled(true);
                hub._logFirebaseEnabled = true;
                services.Analytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
                hub._fireBaseInitEnd = true;
            }
            catch (Exception e)
            {
                Log.Warning("[sdk] starting Firebase failed: " + e.Message);
            }
        }, (this, services), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private async Task StartAppsFlyer(OutsideServices services)
    {
        var af = services.AppsFlyer;
        var ta = services.ThinkingData;
        try
        {
            af.SetAdditionalData(new Dictionary<string, string> { ["ta_distinct_id"] = ta.DeviceId, ["ta_account_id"] = ta.DistinctId });
            af.Start();
            await FrameTask.WaitUntil(() => af.IsStarted, _destroyed.Token);
            _appsFlyerInitEnd = true;
            DrainAll();
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task StartThinkingData(OutsideServices services)
    {
        var ta = services.ThinkingData;
        try
        {
            ta.SetSuperProperties(new Dictionary<string, object?>
            {
                ["channel"] = Prefs.GetString(ChannelKey, "unknown"),
                ["account_id"] = ta.DistinctId,
                ["advertising_id"] = ta.DeviceId,
            });
            ta.SetDynamicSuperProperties(TADynamicProp.GetDynamicSuperProperties);
            var now = DateManager.GetCurrentLoginDate();
            StatisticManager.SendTAUserEvent(TAUserEventType.UserSetOnce, new Dictionary<string, object?> { ["account_id"] = ta.DistinctId, ["first_game_start_time"] = now }, null);
            StatisticManager.SendTAUserEvent(TAUserEventType.UserSet, "last_game_start_time", now);
            ta.EnableAutoTrack(TDAutoTrackEvents.AppStart | TDAutoTrackEvents.AppEnd | TDAutoTrackEvents.AppInstall);
            ta.TrackFirst("new_device", new Dictionary<string, object?> { ["device_id"] = ta.DeviceId }, ta.DeviceId);

            var deadline = Time.UnscaledTimeAsDouble + ChannelWaitSeconds;
            await FrameTask.WaitUntil(() => _fetchChannel || Time.UnscaledTimeAsDouble >= deadline, _destroyed.Token);
            if (!_fetchChannel) return;
            var channel = Prefs.GetString(ChannelKey, "unknown");
            ta.SetSuperProperties(new Dictionary<string, object?> { ["channel"] = channel });
            StatisticManager.SendTAUserEvent(TAUserEventType.UserSetOnce, new Dictionary<string, object?> { ["channel"] = channel }, null);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Warning("[sdk] the product-analytics start failed: " + e.Message);
        }
    }

    private void OnFetchChannel() => _fetchChannel = true;

    protected override void OnSingletonDestory()
    {
        EventManager.FetchChannelAction -= OnFetchChannel;
        _destroyed.Cancel();
        if (_ownsServices) _services?.Dispose();
    }

    // ---- ad calls (the placement name is not used: each format has its one unit) --------------------

    public bool IsRewardedVideoReady(string placementName) => _services?.Mediation.IsRewardedAdReady(rewardPlacementId) == true;

    public void LoadRewardVideo(string placementName) => _services?.Mediation.LoadRewardedAd(rewardPlacementId);

    public void ShowRewardedVideo(string placementName) => _services?.Mediation.ShowRewardedAd(rewardPlacementId);

    public bool IsInterstitialReady(string placementName) => _services?.Mediation.IsInterstitialReady(interPlacementId) == true;

    public void LoadInterstitial(string placementName) => _services?.Mediation.LoadInterstitial(interPlacementId);

    /// <summary>Shows the interstitial and tells the listener it opened at once.</summary>
    public void ShowInterstitial(string placementName)
    {
        _services?.Mediation.ShowInterstitial(interPlacementId);
        adListerner?.Opened(Inter());
    }

    public void ShowBanner(string placementName) => _services?.Mediation.ShowBanner(bannerPlacementId);

    private static int _bannerRemovals;

    static IRSourceSdkManager() => FrameworkReset.Register(static () => _bannerRemovals = 0);

    /// <summary>How many times the mediation banner was hidden in this run.</summary>
    public static int BannerRemovals => _bannerRemovals;

    /// <summary>Hides the mediation banner (it stays created); the name is not used.</summary>
    public static void RemoveBanner(string name)
    {
        _bannerRemovals++;
        if (HasInstance && Instance is { } hub) hub._services?.Mediation.HideBanner(hub.bannerPlacementId);
    }

    // ---- analytics loggers -------------------------------------------------------------------------

    /// <summary>
    /// A Firebase Analytics event, sent once collection is on: each dictionary entry becomes one text parameter,
    /// in order; none for an empty or missing dictionary. Returns at once.
    /// </summary>
    public void LogFireBaseEvent(string eventName, IReadOnlyDictionary<string, string>? attributes)
    {
        var parameters = attributes is { Count: > 0 } ? attributes.ToList() : new List<KeyValuePair<string, string>>();
        Enqueue(_firebaseQueue, eventName, s => s.Analytics.LogEvent(eventName, parameters));
    }

    /// <summary>A Firebase Analytics event with a numeric value and its currency, sent once collection is on.</summary>
    public void LogFireBaseEvent(string eventName, double value, string currency) =>
        Enqueue(_firebaseQueue, eventName, s => s.Analytics.LogEvent(eventName, value, currency));

    /// <summary>An attribution event, sent once the service has started. Returns at once.</summary>
    public void LogAppsFlyerEvent(string eventName, IReadOnlyDictionary<string, string>? msg)
    {
        var values = msg is null ? new Dictionary<string, string>() : new Dictionary<string, string>(msg);
        Enqueue(_appsFlyerQueue, eventName, s => s.AppsFlyer.SendEvent(eventName, values));
    }

    /// <summary>The design-event channel: accepted and dropped (no service stands behind it).</summary>
    public void LogGameAnalyticEvent(string eventName, float value) { }

    /// <summary>A product-analytics event (with no properties when <paramref name="msg"/> is null).</summary>
    public void LogTAEvent(string eventName, IReadOnlyDictionary<string, object?>? msg)
    {
        var props = msg is null ? null : new Dictionary<string, object?>(msg);
        Enqueue(_thinkingQueue, eventName, s => s.ThinkingData.Track(eventName, props));
    }

    /// <summary>A product-analytics updatable event.</summary>
    public void LogTAUpdateEvent(TDUpdatableEvent updatableEvent)
    {
        ArgumentNullException.ThrowIfNull(updatableEvent);
        Enqueue(_thinkingQueue, updatableEvent.EventName, s => s.ThinkingData.TrackUpdatable(updatableEvent));
    }

    /// <summary>
    /// A profile operation: unset the named properties (nothing when none are named), delete the profile, or
    /// set, set once, add or append the properties of <paramref name="msg"/> (nothing when it is null).
    /// </summary>
    public void LogTAUserEvent(TAUserEventType type, IReadOnlyDictionary<string, object?>? msg, IReadOnlyList<string>? propertys)
    {
        switch (type)
        {
            case TAUserEventType.UserUnset:
                if (propertys is not { Count: > 0 }) return;
                var names = propertys.ToArray();
                Enqueue(_thinkingQueue, "UserUnset", s => s.ThinkingData.UserUnset(names));
                return;
            case TAUserEventType.UserDelete:
                Enqueue(_thinkingQueue, "UserDelete", s => s.ThinkingData.UserDelete());
                return;
        }
        if (msg is null) return;
        var props = new Dictionary<string, object?>(msg);
        Enqueue(_thinkingQueue, type.ToString(), type switch
        {
            TAUserEventType.UserSetOnce => s => s.ThinkingData.UserSetOnce(props),
            TAUserEventType.UserAdd => s => s.ThinkingData.UserAdd(props),
            TAUserEventType.UserAppend => s => s.ThinkingData.UserAppend(props),
            _ => s => s.ThinkingData.UserSet(props),
        });
    }

    private bool Ready(Queue<Pending> queue)
    {
        if (_services is null) return false;
        if (ReferenceEquals(queue, _firebaseQueue)) return _logFirebaseEnabled;
        if (ReferenceEquals(queue, _appsFlyerQueue)) return _appsFlyerInitEnd;
        return true;
    }

    private void Enqueue(Queue<Pending> queue, string name, Action<OutsideServices> send)
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => Enqueue(queue, name, send));
            return;
        }
        if (queue.Count == 0 && Ready(queue))
        {
            Send(send);
            return;
        }
        if (queue.Count >= PendingLimit)
        {
            queue.Dequeue();
            Dropped("a queue of waiting sends was full");
        }
        queue.Enqueue(new Pending(Time.UnscaledTimeAsDouble, name, send));
    }

    private void Send(Action<OutsideServices> send)
    {
        // An analytics failure never reaches the game.
        try { send(_services!); }
        catch (Exception e) { Log.Debug("[sdk] an analytics send failed: " + e.Message); }
    }

    private void Dropped(string why)
    {
        if (_droppedSends++ == 0) Log.Warning("[sdk] analytics sends are being dropped: " + why);
    }

    protected override void Update() => DrainAll();

    private void DrainAll()
    {
        Drain(_firebaseQueue);
        Drain(_appsFlyerQueue);
        Drain(_thinkingQueue);
    }

    private void Drain(Queue<Pending> queue)
    {
        if (queue.Count == 0) return;
        if (Ready(queue))
        {
            while (queue.Count > 0) Send(queue.Dequeue().Send);
            return;
        }
        var oldest = Time.UnscaledTimeAsDouble - PendingTimeoutSeconds;
        while (queue.Count > 0 && queue.Peek().QueuedAt < oldest)
        {
            queue.Dequeue();
            Dropped("their service did not become ready within " + PendingTimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
    }
}
