/*
 * Plays the app, Analytics and Messaging roles of Firebase with one object, turning calls into
 * event log records instead of sending anything. The analytics calls do not look at the result of
 * the dependency check; the collection flag alone decides whether an event is marked as dropped.
 * That flag starts off, so SetAnalyticsCollectionEnabled(true) has to come before the events that
 * should count.
 */
using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Platform.Firebase;

/// <summary>
/// The desktop stand-in of Firebase's app, Analytics and Messaging. The dependency check answers on a worker
/// thread after <see cref="StandInOptions.FirebaseDelay"/> seconds, Available unless told otherwise; events
/// are recorded in the event log, and dropped (but still recorded, as dropped) while collection is off.
/// </summary>
public sealed class StandInFirebase : IFirebaseApp, IFirebaseAnalytics, IFirebaseMessaging
{
    public const string Service = "firebase";
    public const string MessagingService = "messaging";

    private readonly ServiceEventLog _log;
    private readonly StandInOptions _options;
    /// <summary>
    /// Volatile, so a change made on one thread is seen by an event logged on another.
    /// </summary>
    private volatile bool _collecting;

    public StandInFirebase(ServiceEventLog log, StandInOptions options)
    {
        _log = log;
        _options = options;
    }

    public bool CollectionEnabled => _collecting;

    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        _log.Record(Service, "CheckAndFixDependencies", "");
        // Task.Run and ConfigureAwait(false) keep the rest of the method off the caller's context,
        // so the status record is written from a worker thread too. A delay of zero or less skips
        // the wait but still goes through the pool.
        var status = await Task.Run(async () =>
        {
            if (_options.FirebaseDelay > 0) await Task.Delay(TimeSpan.FromSeconds(_options.FirebaseDelay)).ConfigureAwait(false);
            return _options.FirebaseUnavailable ? DependencyStatus.UnavailableOther : DependencyStatus.Available;
        }).ConfigureAwait(false);
        _log.Record(Service, "DependencyStatus", status.ToString());
        return status;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collecting = enabled;
        _log.Record(Service, "SetAnalyticsCollectionEnabled", "", new Dictionary<string, object?> { ["enabled"] = enabled });
    }

    /// <summary>
    /// The cast cuts off the fraction: a timeout of 90.9 seconds is recorded as 90.
    /// </summary>
    public void SetSessionTimeoutDuration(TimeSpan timeout) =>
        _log.Record(Service, "SetSessionTimeoutDuration", "", new Dictionary<string, object?> { ["seconds"] = (long)timeout.TotalSeconds });

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var fields = new Dictionary<string, object?>();
        if (parameters.Count > 0)
        {
            // A list of pairs keeps the caller's order and any repeated key, which a dictionary
            // would not; the log still writes it as a JSON object. Copying matters because the log
            // formats entries later on its own thread, when the caller may have changed its list.
            var map = new List<KeyValuePair<string, object?>>(parameters.Count);
            foreach (var (k, v) in parameters) map.Add(new KeyValuePair<string, object?>(k, v));
            fields["params"] = map;
        }
        if (!_collecting) fields["dropped"] = "collection off";
        _log.Record(Service, "LogEvent", name, fields);
    }

    public void LogEvent(string name, double value, string currency)
    {
        var fields = new Dictionary<string, object?> { ["value"] = value, ["currency"] = currency };
        if (!_collecting) fields["dropped"] = "collection off";
        _log.Record(Service, "LogEvent", name, fields);
    }

    /// <summary>
    /// Nobody is asked here, so the task is already complete when it is returned.
    /// </summary>
    public Task RequestPermissionAsync()
    {
        _log.Record(MessagingService, "RequestPermission", "");
        return Task.CompletedTask;
    }

    public bool TokenRegistrationOnInitEnabled
    {
        get => _tokenRegistration;
        set
        {
            _tokenRegistration = value;
            _log.Record(MessagingService, "TokenRegistrationOnInitEnabled", "", new Dictionary<string, object?> { ["enabled"] = value });
        }
    }

    private bool _tokenRegistration;
}
