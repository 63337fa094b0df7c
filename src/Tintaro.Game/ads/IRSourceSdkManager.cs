using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Platform.RemoteConfig;

namespace Tintaro.Game.Ads;

/// <summary>
/// The SDK hub: starts the platform services at launch and hands out what they give. For now it holds
/// the remote configuration service: its ready flag and its getter.
/// </summary>
public sealed partial class IRSourceSdkManager : ComponentSingleton<IRSourceSdkManager>
{
    private IRemoteConfigService? _remoteConfig;
    private volatile bool _remoteConfigReady;

    /// <summary>
    /// Set once the remote configuration has been fetched (successfully or not) and activated; set from the
    /// service's completion, which may run on another thread.
    /// </summary>
    public bool isRemoteConfigReady => _remoteConfigReady;

    /// <summary>Whether the remote configuration service has been started.</summary>
    public bool IsRemoteConfigStarted => _remoteConfig is not null;

    protected override void Start()
    {
        if (!IsRemoteConfigStarted) StartRemoteConfig(FileRemoteConfigService.FromDefaultFile());
    }

    /// <summary>Starts the service's fetch once; later calls do nothing.</summary>
    public void StartRemoteConfig(IRemoteConfigService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_remoteConfig is not null) return;
        _remoteConfig = service;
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

    private static int _bannerRemovals;

    static IRSourceSdkManager() => FrameworkReset.Register(static () => _bannerRemovals = 0);

    /// <summary>How many times the mediation banner was hidden in this run.</summary>
    public static int BannerRemovals => _bannerRemovals;

    /// <summary>Hides the mediation banner; the name is not used. No mediation is wired in yet.</summary>
    public static void RemoveBanner(string name) => _bannerRemovals++;
}
