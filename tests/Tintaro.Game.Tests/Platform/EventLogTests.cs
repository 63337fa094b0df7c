/*
 * Checks the log that writes each call to a platform service as one line of JSON. Record hands a
 * call over and Flush waits until it has been dealt with, so the tests flush before they read the
 * file or the counters. The cases cover the form of the values, the change to a new file when the
 * old one is too large, and a path that cannot be written.
 */
using Newtonsoft.Json.Linq;
using Tintaro.Game.Tests.Framework;
using Tintaro.Platform.EventLog;

namespace Tintaro.Game.Tests.Platform;

public class EventLogTests : FrameworkTest
{
    [Fact]
    public void EachCallIsOneJsonLineWithItsValuesInTheirOwnForm()
    {
        // The folder "sub" does not exist yet, so the log has to create it.
        var path = Path.Combine(DataFolder, "sub", ServiceEventLog.FileName);
        using var log = new ServiceEventLog(path);
        log.Record("thinkingdata", "Track", "level_quit", new Dictionary<string, object?>
        {
            ["properties"] = new Dictionary<string, object?>
            {
                ["text"] = "a \"quoted\"\nline", ["int"] = 3, ["float"] = 0.3f, ["double"] = 1.25, ["bool"] = true,
                ["none"] = null, ["list"] = new object?[] { 1, "b" }, ["enum"] = DayOfWeek.Monday,
                ["nan"] = float.NaN, ["when"] = new DateTime(2026, 3, 10, 9, 0, 0),
            },
        });
        log.Record("firebase", "SetAnalyticsCollectionEnabled", "");
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        var p = JObject.Parse(lines[0])["args"]!["properties"]!;
        Assert.Equal("a \"quoted\"\nline", (string?)p["text"]);
        Assert.Equal(3, (int)p["int"]!);
        // The float must be written in its own short form: widened to a double first, 0.3f would
        // read back as about 0.30000001.
        Assert.Equal(0.3, (double)p["float"]!);
        Assert.Equal(1.25, (double)p["double"]!);
        Assert.True((bool)p["bool"]!);
        Assert.Equal(JTokenType.Null, p["none"]!.Type);
        Assert.Equal(new[] { "1", "b" }, p["list"]!.Select(t => (string?)t));
        Assert.Equal("Monday", (string?)p["enum"]);
        // JSON has no number for NaN, so it is written as text.
        Assert.Equal("NaN", (string?)p["nan"]);
        // The raw line is searched because JObject.Parse turns text that looks like a date into a
        // date value, which would hide the written form.
        Assert.Contains("\"when\":\"2026-03-10T09:00:00.000\"", lines[0], StringComparison.Ordinal);
        var second = JObject.Parse(lines[1]);
        // An empty name and absent arguments are left out of the line altogether.
        Assert.Null(second["name"]);
        Assert.Null(second["args"]);
    }

    [Fact]
    public void ALargeLogFromEarlierRunsIsKeptAsThePreviousOneAndANewOneBegins()
    {
        var path = Path.Combine(DataFolder, ServiceEventLog.FileName);
        // The old file is 301 bytes: below the first limit of 1000, so the log appends to it, and
        // above the second limit of 100, so it is set aside.
        File.WriteAllText(path, new string('x', 300) + "\n");
        using (var small = new ServiceEventLog(path) { MaxFileBytes = 1000 })
        {
            small.Record("firebase", "LogEvent", "kept");
            Assert.True(small.Flush(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal(2, File.ReadAllLines(path).Length);

        using (var large = new ServiceEventLog(path) { MaxFileBytes = 100 })
        {
            large.Record("firebase", "LogEvent", "fresh");
            Assert.True(large.Flush(TimeSpan.FromSeconds(10)));
        }
        Assert.Single(File.ReadAllLines(path));
        Assert.Contains("fresh", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains("kept", File.ReadAllText(ServiceEventLog.PreviousPath(path)), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnwritableFileIsCountedAndNeverThrownAndTheMemoryKeepsTheLatestCalls()
    {
        // A plain file stands where the log needs a folder, so each write fails.
        var blocker = Path.Combine(DataFolder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        using var log = new ServiceEventLog(Path.Combine(blocker, ServiceEventLog.FileName));
        for (var i = 0; i < ServiceEventLog.KeptInMemory + 10; i++) log.Record("appsflyer", "SendEvent", "e" + i);
        // Flush reports that the queue was worked through, not that the writes succeeded.
        Assert.True(log.Flush(TimeSpan.FromSeconds(10)));

        Assert.Equal(ServiceEventLog.KeptInMemory + 10, log.WriteFailures);
        Assert.Equal(ServiceEventLog.KeptInMemory, log.Recent.Count);
        // Ten calls more than the memory holds push out e0 to e9, and the oldest one kept comes
        // first.
        Assert.Equal("e10", log.Recent[0].Name);
    }
}
