namespace Tintaro.Platform.RemoteConfig;

/// <summary>
/// A remote configuration service: fetched and activated once per launch, then asked for values by key.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>
    /// Fetches the configuration and activates it. The task may complete on another thread; it fails when
    /// the fetch fails, and the values in effect are then the empty ones.
    /// </summary>
    Task FetchAndActivateAsync(CancellationToken cancellationToken = default);

    /// <summary>The key's active value as text; the empty text when the configuration does not hold it.</summary>
    string GetValue(string key);
}
