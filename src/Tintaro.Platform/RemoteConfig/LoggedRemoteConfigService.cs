/*
 * Wraps another configuration service and hands its results and exceptions through unchanged,
 * logging a fetch as a start followed by its activation or failure.
 */
using Tintaro.Platform.EventLog;

namespace Tintaro.Platform.RemoteConfig;

/// <summary>A remote configuration service whose fetches and lookups are recorded in the event log.</summary>
public sealed class LoggedRemoteConfigService : IRemoteConfigService
{
    public const string Service = "remoteconfig";

    private readonly IRemoteConfigService _inner;
    private readonly ServiceEventLog _log;

    public LoggedRemoteConfigService(IRemoteConfigService inner, ServiceEventLog log)
    {
        _inner = inner;
        _log = log;
    }

    public IRemoteConfigService Inner => _inner;

    public async Task FetchAndActivateAsync(CancellationToken cancellationToken = default)
    {
        // Recorded before the await, so a fetch that never finishes still leaves its start in the
        // log.
        _log.Record(Service, "FetchAndActivate", "", new Dictionary<string, object?> { ["cache_expiration_seconds"] = 0 });
        try
        {
            await _inner.FetchAndActivateAsync(cancellationToken).ConfigureAwait(false);
            _log.Record(Service, "Activated", "");
        }
        catch (Exception e)
        {
            // Cancellation lands here too, logged by its exception's type name.
            _log.Record(Service, "FetchFailed", "", new Dictionary<string, object?> { ["error"] = e.GetType().Name });
            throw;
        }
    }

    public string GetValue(string key)
    {
        var value = _inner.GetValue(key);
        // Empty text is the sign of absence, so a key configured as "" also logs found = false; a
        // lookup that throws leaves no entry.
        _log.Record(Service, "GetValue", key, new Dictionary<string, object?> { ["found"] = value.Length > 0 });
        return value;
    }
}
