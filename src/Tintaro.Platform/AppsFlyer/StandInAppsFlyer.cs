using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Platform.AppsFlyer;

/// <summary>
/// The desktop stand-in of the attribution service: it reports itself started
/// <see cref="StandInOptions.AppsFlyerDelay"/> seconds after <see cref="Start"/> (never, when told so), and
/// records every call in the event log. An event sent before the start is recorded as dropped.
/// </summary>
public sealed class StandInAppsFlyer : IAppsFlyerSdk
{
    public const string Service = "appsflyer";

    private readonly ServiceEventLog _log;
    private readonly StandInOptions _options;
    private bool _starting;

    public StandInAppsFlyer(ServiceEventLog log, StandInOptions options)
    {
        _log = log;
        _options = options;
    }

    public bool IsStarted { get; private set; }

    public void SetAdditionalData(IReadOnlyDictionary<string, string> data) =>
        _log.Record(Service, "SetAdditionalData", "", new Dictionary<string, object?> { ["data"] = new Dictionary<string, string>(data) });

    public void Start()
    {
        _log.Record(Service, "Start", "");
        if (_starting || _options.AppsFlyerNeverStarts) return;
        _starting = true;
        MainThreadAnswers.After(_options.AppsFlyerDelay, () =>
        {
            IsStarted = true;
            _log.Record(Service, "Started", "");
        });
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var fields = new Dictionary<string, object?> { ["values"] = new Dictionary<string, string>(values) };
        if (!IsStarted) fields["dropped"] = "not started";
        _log.Record(Service, "SendEvent", name, fields);
    }
}
