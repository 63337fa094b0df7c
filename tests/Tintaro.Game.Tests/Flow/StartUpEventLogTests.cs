/*
 * Checks the services' event log by launching the game headless and reading the file back as one
 * JSON object per line. LaunchAndFlush has to come before ReadLog, since it waits for the services
 * and forces the queued entries to disk. Key then reduces each entry to a short text that the
 * tests compare. One test checks the calls and arguments of a first run, the other that a second
 * run can append after a broken last line.
 */
using Newtonsoft.Json.Linq;
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;
using Tintaro.Platform.EventLog;

namespace Tintaro.Game.Tests.Flow;

/// <summary>The real start-up makes the SDK hub and the perks, and the services' event log tells what it reported.</summary>
public class StartUpEventLogTests : FlowTest
{
    /// <summary>
    /// The log lies in the test's data folder, which Restart keeps, so two runs write to the same
    /// file.
    /// </summary>
    private string LogPath => Path.Combine(DataFolder, ServiceEventLog.FileName);

    /// <summary>Launches, waits for the services (Firebase answers on a worker) and for the log to reach its file.</summary>
    private void LaunchAndFlush()
    {
        Launch();
        var hub = IRSourceSdkManager.Instance!;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // Pumps frames and also sleeps, since some answers come from a worker in real time. The
        // deadline ends the wait without failing, so a service that never answered shows up later
        // as a missing entry.
        while (!(hub.isFireBaseInitEnd && hub.appsFlyerInitEnd && hub.isRemoteConfigReady) && DateTime.UtcNow < deadline)
        {
            Host.Step(1);
            Thread.Sleep(1);
        }
        Host.Step(3);
        Assert.True(hub.Services!.EventLog.Flush(TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// Counts lines that do not parse instead of throwing, so a test can state exactly how many
    /// broken lines it expects.
    /// </summary>
    private List<JObject> ReadLog(out int unreadable)
    {
        var lines = new List<JObject>();
        unreadable = 0;
        foreach (var line in File.ReadAllLines(LogPath))
        {
            try { lines.Add(JObject.Parse(line)); }
            catch (Newtonsoft.Json.JsonReaderException) { unreadable++; }
        }
        return lines;
    }

    /// <summary>
    /// Gives "firebase LogEvent login" for an entry with a name and "appsflyer Start" for one
    /// without.
    /// </summary>
    private static string Key(JObject o) => o["service"] + " " + o["call"] + (o["name"] is { } n ? " " + n : "");

    [Fact]
    public void AHeadlessStartUpWritesWhatItReportedToTheEventLog()
    {
        LaunchAndFlush();

        Assert.Single(Objects.FindObjectsOfType<IRSourceSdkManager>());
        Assert.NotNull(VIPManager.Existing);
        var lines = ReadLog(out var unreadable);
        Assert.Equal(0, unreadable);
        var keys = lines.Select(Key).ToList();
        // Only presence is checked, not order or number, because the services report at their own
        // pace.
        foreach (var expected in new[]
        {
            "mediation SetSdkKey", "mediation SetUserId", "mediation Initialize", "mediation CreateBanner standin-banner",
            "firebase CheckAndFixDependencies", "remoteconfig FetchAndActivate", "messaging RequestPermission",
            "firebase SetAnalyticsCollectionEnabled", "appsflyer SetAdditionalData", "appsflyer Start", "appsflyer Started",
            "thinkingdata SetSuperProperties", "thinkingdata SetDynamicSuperProperties", "thinkingdata UserSetOnce", "thinkingdata UserSet",
            "thinkingdata EnableAutoTrack", "thinkingdata TrackFirst new_device", "thinkingdata Track vip_level_up",
            "firebase LogEvent login", "firebase LogEvent first_open",
        })
            Assert.Contains(expected, keys);

        Assert.All(lines, l => Assert.True(DateTime.TryParse((string?)l["time"], out _)));
        Assert.Equal(false, (bool?)lines.First(l => Key(l) == "mediation SetSdkKey")["args"]!["set"]); // no key in this configuration
        Assert.Matches("^[0-9a-f]{32}$", (string?)lines.First(l => Key(l) == "mediation SetUserId")["args"]!["user_id"]);
        Assert.Equal(35, (int?)lines.First(l => Key(l) == "thinkingdata EnableAutoTrack")["args"]!["events"]);
        var login = lines.First(l => Key(l) == "firebase LogEvent login");
        Assert.Equal("0", (string?)login["args"]!["params"]!["login"]);
        Assert.Null(login["args"]!["dropped"]);
        var firstOnce = lines.First(l => Key(l) == "thinkingdata UserSetOnce");
        Assert.NotNull(firstOnce["args"]!["properties"]!["first_game_start_time"]);
        Assert.NotNull(firstOnce["args"]!["properties"]!["account_id"]);
        Assert.Equal(1, (int?)lines.First(l => Key(l) == "thinkingdata Track vip_level_up")["args"]!["properties"]!["vip_level"]);
    }

    [Fact]
    public void ALineCutOffByACrashDoesNotSwallowTheNextRunsFirstLine()
    {
        LaunchAndFlush();
        var firstRun = ReadLog(out _).Count;
        // The fragment has no line break at its end. If the next run simply appended, its first
        // entry would join the fragment and both would be unreadable.
        File.AppendAllText(LogPath, "{\"time\":\"2026-03-10T09:00:00.000Z\",\"serv");

        Restart();
        LaunchAndFlush();

        var lines = ReadLog(out var unreadable);
        // Just the fragment is lost. As it is left out of the list, index firstRun is the second
        // run's first entry: after 40 whole lines, that is lines[40].
        Assert.Equal(1, unreadable);
        Assert.True(lines.Count > firstRun);
        // The second run starts whole: its first call is the mediation start, as the first run's was.
        Assert.Equal(Key(lines[0]), Key(lines[firstRun]));
    }
}
