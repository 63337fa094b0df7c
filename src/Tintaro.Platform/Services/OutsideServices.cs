using Tintaro.Platform.AppsFlyer;
using Tintaro.Platform.EventLog;
using Tintaro.Platform.Firebase;
using Tintaro.Platform.Mediation;
using Tintaro.Platform.NativeAds;
using Tintaro.Platform.RemoteConfig;
using Tintaro.Platform.ThinkingData;

namespace Tintaro.Platform.Services;

/// <summary>
/// The outside services the game talks to, as one set: the mediation and native ad services, Firebase with
/// Remote Config and Messaging, the attribution service and the product-analytics service, and the log in
/// which the desktop stand-ins record every call.
/// </summary>
public sealed class OutsideServices : IDisposable
{
    public required IMediationSdk Mediation { get; init; }
    public required INativeAdSdk NativeAds { get; init; }
    public required IFirebaseApp Firebase { get; init; }
    public required IFirebaseAnalytics Analytics { get; init; }
    public required IFirebaseMessaging Messaging { get; init; }
    public required IRemoteConfigService RemoteConfig { get; init; }
    public required IAppsFlyerSdk AppsFlyer { get; init; }
    public required IThinkingDataSdk ThinkingData { get; init; }
    public required ServiceEventLog EventLog { get; init; }

    /// <summary>
    /// The desktop stand-ins, recording into "events.jsonl" in <paramref name="dataFolder"/> (in memory only when
    /// none). Remote Config serves <paramref name="remoteConfig"/>, else the configuration file.
    /// </summary>
    public static OutsideServices CreateStandIns(string? dataFolder, StandInOptions? options = null, IRemoteConfigService? remoteConfig = null)
    {
        options ??= StandInOptions.FromEnvironment();
        var log = dataFolder is null ? ServiceEventLog.InMemory() : ServiceEventLog.InFolder(dataFolder);
        var firebase = new StandInFirebase(log, options);
        return new OutsideServices
        {
            EventLog = log,
            Mediation = new StandInMediationSdk(log, options),
            NativeAds = new StandInNativeAdSdk(log, options),
            Firebase = firebase,
            Analytics = firebase,
            Messaging = firebase,
            RemoteConfig = new LoggedRemoteConfigService(remoteConfig ?? FileRemoteConfigService.FromDefaultFile(), log),
            AppsFlyer = new StandInAppsFlyer(log, options),
            ThinkingData = new StandInThinkingData(log, options, dataFolder),
        };
    }

    public void Dispose() => EventLog.Dispose();
}
