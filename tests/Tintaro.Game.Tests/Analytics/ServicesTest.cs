using System.Globalization;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Tests.Framework;
using Tintaro.Platform.EventLog;
using Tintaro.Platform.Services;

namespace Tintaro.Game.Tests.Analytics;

/// <summary>
/// Base of the tests of the SDK hub and the analytics facade: a headless host and the hub started on the
/// desktop stand-ins, recording into the test's data folder.
/// </summary>
public abstract class ServicesTest : FrameworkTest
{
    protected ServicesTest(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds);
    }

    protected HeadlessHost Host { get; }

    protected StandInOptions Options { get; } = new() { AdLoadDelay = 0, AdShowSeconds = 0.1 };

    protected IRSourceSdkManager Hub { get; private set; } = null!;

    protected OutsideServices Services { get; private set; } = null!;

    protected ServiceEventLog EventLog => Services.EventLog;

    /// <summary>Starts the hub on the stand-ins; with <paramref name="waitReady"/> steps until Firebase and the attribution service are ready.</summary>
    protected void StartHub(bool waitReady = true)
    {
        Services = OutsideServices.CreateStandIns(DataFolder, Options);
        Hub = IRSourceSdkManager.Instance!;
        Hub.StartServices(Services);
        if (waitReady) Assert.True(StepUntilWallClock(() => Hub.isLogFirebaseEable && Hub.appsFlyerInitEnd && Hub.isRemoteConfigReady), "the services did not become ready");
    }

    /// <summary>Steps frames until the condition holds, for at most 10 s of wall-clock time (Firebase answers on a worker).</summary>
    protected bool StepUntilWallClock(Func<bool> condition) => Host.StepUntil(condition, TimeSpan.FromSeconds(10));

    /// <summary>The calls recorded since <paramref name="from"/> that reached a service with an event or a profile change.</summary>
    protected IReadOnlyList<ServiceCall> ReportsSince(int from) =>
        EventLog.Recent.Skip(from).Where(c => c.Call is "LogEvent" or "SendEvent" or "Track" or "TrackFirst" or "TrackUpdatable"
            || c.Call.StartsWith("User", StringComparison.Ordinal)).ToList();

    /// <summary>A recorded call's parameters as "name=value" texts, in their order.</summary>
    protected static string[] Params(ServiceCall call)
    {
        object? source = call.Service switch
        {
            "firebase" => call.Fields.GetValueOrDefault("params"),
            "appsflyer" => call.Fields.GetValueOrDefault("values"),
            _ => call.Fields.GetValueOrDefault("properties"),
        };
        return source switch
        {
            IEnumerable<KeyValuePair<string, object?>> map => map.Select(kv => kv.Key + "=" + Fmt(kv.Value)).ToArray(),
            IEnumerable<KeyValuePair<string, string>> texts => texts.Select(kv => kv.Key + "=" + kv.Value).ToArray(),
            _ => Array.Empty<string>(),
        };
    }

    protected static string Fmt(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => s,
        System.Collections.IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Fmt)) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    public override void Dispose()
    {
        Host.Dispose();
        Services?.Dispose();
        base.Dispose();
    }
}
