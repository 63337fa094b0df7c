/*
 * Tests the event list from the server's answer to the tap on a cell. EventPageModel.TakeResponse
 * merges an answer with the known events, saves the list to a file and notes the day and version
 * in the settings; PreloadCtr uses that day to choose between file and server. Tests that fetch
 * map a reply on the test server and step frames until the running task ends. Link tests replace
 * SafeLinks.WebOpener with a function that records what it is handed, and the last test joins
 * page, marks, links and click count.
 */
using System.Diagnostics;
using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Tests.Data;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Library;

/// <summary>The event list: its fetch, the new marks across fetches, the file, the preload, and the links it opens.</summary>
public sealed class EventPagesTests : CatalogueTest
{
    /// <summary>
    /// The text ends in "]}", and the test of the event tab relies on that to append one more
    /// event.
    /// </summary>
    private static string Answer(params int[] ids) =>
        "{\"total\":" + ids.Length + ",\"data\":[" + string.Join(",", ids.Select(id =>
            $"{{\"id\":{id},\"preview\":\"http://127.0.0.1:1/e{id}.png\",\"title\":\"Event {id}\",\"content\":\"c\",\"address\":\"http://127.0.0.1:1/events/{id}\"}}")) + "]}";

    private string EventFile => Path.Combine(DataFolder, EventPageModel.EVNETPAGE_DATA + ".json");

    /// <summary>
    /// Compares marks by event id without regard to order. An id that appeared twice would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<int, bool> Marks(EventPageModel m) => m.data.ToDictionary(e => e.id, e => e.isNew);

    /// <summary>
    /// In this zone it is already 2 June while UTC still has 1 June, so a stored or compared day
    /// shows which of the two dates was used.
    /// </summary>
    public EventPagesTests() => DateManager.Clock = new FixedDateClock(FixedDateClock.Zone(5), new DateTime(2024, 6, 2, 3, 0, 0)); // 2024-06-01 22:00 UTC

    [Fact]
    public void A_first_fetch_makes_every_event_new_and_saves_the_list_with_the_day_and_version()
    {
        var model = EventPageModel.Instance;
        var raised = 0;
        // Counts the badge updates: one for the whole answer, not one for each event.
        EventManager.OnUpdateEventRed += () => raised++;
        Assert.True(model.TakeResponse(Answer(3, 1)));
        Assert.Equal(new[] { 3, 1 }, model.data.Select(e => e.id));
        Assert.All(model.data, e => Assert.True(e.isNew));
        Assert.Equal(1, raised);
        Assert.Equal("2024-06-01", Prefs.GetString(EventPageModel.DownloadTimeKey, ""));
        // The default of -1 makes a missing setting fail the check instead of passing for version
        // 0.
        Assert.Equal(Model<VersionModel>.Instance.eventVersion, Prefs.GetInt(EventPageModel.VersionKey, -1));
        var text = File.ReadAllText(EventFile);
        // The replacement adds the space after the colon where it is missing, so compact and
        // indented JSON both pass.
        Assert.Contains("\"isNew\": true", text.Replace("\":true", "\": true"));
    }

    [Fact]
    public void A_later_fetch_keeps_the_marks_of_known_events_and_drops_removed_ones()
    {
        var model = EventPageModel.Instance;
        model.TakeResponse(Answer(7, 5));
        model.UpdateItemNewState(7, false); // opened in a run whose list came from a fetch: the mark is kept all the same

        // Event 7 was seen before and keeps its cleared mark, 9 is unknown and becomes new, and 5
        // is gone from the list and from the file.
        Assert.True(model.TakeResponse(Answer(7, 9)));
        Assert.Equal(new Dictionary<int, bool> { [7] = false, [9] = true }, Marks(model));
        Assert.DoesNotContain("\"id\":5", File.ReadAllText(EventFile).Replace(" ", ""));
    }

    /// <summary>
    /// The third answer is valid JSON without a data list and must be refused like the broken ones.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"total\":2}")]
    public void An_unreadable_answer_changes_nothing(string answer)
    {
        var model = EventPageModel.Instance;
        model.TakeResponse(Answer(1));
        // A recognisable value replaces the day, so that even a rewrite with the same date would
        // be noticed.
        Prefs.SetString(EventPageModel.DownloadTimeKey, "earlier");
        var before = File.ReadAllText(EventFile);
        Assert.False(model.TakeResponse(answer));
        Assert.Equal(new[] { 1 }, model.data.Select(e => e.id));
        Assert.Equal("earlier", Prefs.GetString(EventPageModel.DownloadTimeKey, ""));
        Assert.Equal(before, File.ReadAllText(EventFile));
    }

    [Fact]
    public void A_damaged_file_makes_every_event_new()
    {
        // The text breaks off inside a cleared mark for event 7. If any of it were used, 7 would
        // come back as known; it has to count as new.
        File.WriteAllText(EventFile, "{\"data\":[{\"id\":7,\"isNew\":fal");
        var model = EventPageModel.Instance;
        model.LoadEventPageDataFromDisk();
        Assert.Empty(model.data);
        Assert.True(model.TakeResponse(Answer(7)));
        Assert.True(model.data[0].isNew);
        model.UpdateItemNewState(42, false); // unknown: a warning, nothing else
        Assert.True(model.data[0].isNew);
    }

    /// <summary>
    /// Steps frames until the condition holds or the time is up, and returns false in the second
    /// case. It measures real time, because the game's clock is fixed and the reply comes from a
    /// server. The condition is tested first, so one that already holds costs no frame.
    /// </summary>
    private bool StepWithin(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step(1);
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void The_preload_reads_the_file_on_the_same_utc_day_and_fetches_otherwise()
    {
        // The reply must be mapped before the preload starts its request.
        Server.Map(Api("resource/event"), ServedReply.Json(Answer(4, 6)));
        var preload = PreloadCtr.Instance!;
        preload.PreloadEventPageModel();
        Assert.True(StepWithin(() => preload.Running!.IsCompleted, 10));
        Assert.True(preload.isEventPageDataLoaded);
        Assert.Equal(new[] { 4, 6 }, EventPageModel.Instance.data.Select(e => e.id));
        var request = Assert.Single(Server.RequestsTo(Api("resource/event")));
        Assert.False(string.IsNullOrEmpty(request.Headers.GetValueOrDefault("Authorization")));

        // Only the list in memory is emptied, so the two events can come back from the file alone.
        // No frames are stepped: this path finishes inside the call.
        EventPageModel.Instance.data.Clear();
        preload.PreloadEventPageModel(); // same UTC day: from the file, at once
        Assert.True(preload.isEventPageDataLoaded);
        Assert.Equal(new[] { 4, 6 }, EventPageModel.Instance.data.Select(e => e.id));
        Assert.Single(Server.RequestsTo(Api("resource/event")));

        ((FixedDateClock)DateManager.Clock).Advance(TimeSpan.FromHours(2)); // 00:00 UTC: a new day, the local date unchanged
        preload.PreloadEventPageModel();
        Assert.True(StepWithin(() => preload.Running!.IsCompleted, 10));
        Assert.Equal(2, Server.RequestsTo(Api("resource/event")).Count);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(0)] // a server that never answers: the preload gives up after its time-out
    public void A_failed_or_hanging_fetch_ends_the_preload_without_data(int status)
    {
        Server.Map(Api("resource/event"), status == 0 ? ServedReply.NoAnswer : ServedReply.Error(status));
        var preload = PreloadCtr.Instance!;
        preload.PreloadEventPageModel();
        // The wait is longer than the preload's own time-out, so the preload has to end by itself.
        Assert.True(StepWithin(() => preload.Running!.IsCompleted, PreloadCtr.TimeOutSeconds + 10));
        Assert.False(preload.isEventPageDataLoaded);
        Assert.Empty(EventPageModel.Instance.data);
        // No day is stored after a failure, so the day does not pass for one already fetched.
        Assert.Equal("", Prefs.GetString(EventPageModel.DownloadTimeKey, ""));
    }

    [Fact]
    public void The_version_step_fetches_only_for_another_event_version()
    {
        Server.Map(Api("resource/event"), ServedReply.Json(Answer(1)));
        // The stored version equals the current one, and five frames must pass without a request.
        Prefs.SetInt(EventPageModel.VersionKey, Model<VersionModel>.Instance.eventVersion);
        EventPageModel.Instance.UpadteEventPageDataByVersion();
        Host.Step(5);
        Assert.Empty(Server.RequestsTo(Api("resource/event")));
        // The stored version is now the higher one. Any difference leads to a fetch, not only an
        // older stored version.
        Prefs.SetInt(EventPageModel.VersionKey, Model<VersionModel>.Instance.eventVersion + 1);
        EventPageModel.Instance.UpadteEventPageDataByVersion();
        Assert.True(StepWithin(() => EventPageModel.Instance.data.Count == 1, 10));
    }

    /// <summary>
    /// Accepted are http and https addresses with a host. Refused are other schemes, relative
    /// paths, addresses with a space or line break, text that looks like a command-line option, a
    /// scheme without a host, and empty or null.
    /// </summary>
    public static TheoryData<string?, bool> Links => new()
    {
        { "http://127.0.0.1:5080/events/1", true },
        { "https://example.org/a?b=c", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "/events/1", false },
        { "events/1", false },
        { "http://example.org/a b", false },
        { "http://example.org/a\nb", false },
        { "--help", false },
        { "http://", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_absolute_web_addresses_are_handed_to_the_opener(string? link, bool opened)
    {
        var handed = new List<string>();
        SafeLinks.WebOpener = url => { handed.Add(url); return true; };
        Assert.Equal(opened, SafeLinks.OpenWeb(link));
        // A refused link must not reach the opener at all, and an accepted one is handed over
        // unchanged and once.
        Assert.Equal(opened ? new[] { link! } : Array.Empty<string>(), handed);
    }

    /// <summary>
    /// Empty parts are left out together with their separators, so no subject and no body give a
    /// bare address. In the first case "&amp;" and "?" become %26 and %3F and the line break %0A.
    /// An address that itself contains "?", starts with a dash or lacks "@" gives null.
    /// </summary>
    [Theory]
    [InlineData("help@example.org", "Tintaro 1.0 & more?", "a\nb", "mailto:help@example.org?subject=Tintaro%201.0%20%26%20more%3F&body=a%0Ab")]
    [InlineData("help@example.org", "", null, "mailto:help@example.org")]
    [InlineData("help@example.org?cc=x@y", "s", null, null)]
    [InlineData("-x@example.org", "s", null, null)]
    [InlineData("no at sign", "s", null, null)]
    [InlineData("", "s", null, null)]
    public void Mail_links_escape_every_part(string address, string subject, string? body, string? link) =>
        Assert.Equal(link, SafeLinks.MailTo(address, subject, body));

    [Fact]
    public void The_event_tab_lists_the_events_and_a_tap_clears_the_badge_and_opens_only_a_web_link()
    {
        // The value is not used; the property is read so that the manager is there before the page
        // is built.
        _ = UIManager.Instance;
        var opened = new List<string>();
        SafeLinks.WebOpener = url => { opened.Add(url); return true; };
        var canvas = Engine.UI.UIBuilder.CreateCanvas("events");
        var page = EventPageNewView.Build();
        page.Transform.SetParent(canvas.Transform, false);
        page.GameObject.SetActive(true);
        Host.Step(3);
        Assert.Equal(0, page.totalCount);
        Assert.True(page.emptyPanel!.ActiveSelf);

        // The list arrives after the tab was first shown: the next showing takes it.
        EventPageModel.Instance.TakeResponse(Answer(3).Replace("]}", ",{\"id\":4,\"title\":\"Bad\",\"address\":\"javascript:alert(1)\"}]}"));
        // Hiding and showing again stands for a return to the tab, which is when the page reads
        // the model.
        page.GameObject.SetActive(false);
        page.GameObject.SetActive(true);
        Host.Step(3);
        Assert.Equal(2, page.totalCount);
        Assert.False(page.emptyPanel.ActiveSelf);
        // Cells that hold no event are left out, as they have no title to compare.
        var cells = page.GetComponentsInChildren<EventPageCell>().Where(c => c._eventPageListItem is not null).ToList();
        // Taken before the taps, because the model is shared and its count need not start at 0.
        var clicks = Progression.Tasks.SeasonDailyModel.Instance.m_fBeventCount;
        Assert.Equal(new[] { "Event 3", "Bad" }, cells.Select(c => c._titleText!.Value));
        // Both events start with their new mark, and the tap clears it at once, also for the one
        // whose link is refused.
        foreach (var cell in cells)
        {
            Assert.True(cell._newGo!.ActiveSelf);
            cell.OnClick();
            Assert.False(cell._newGo.ActiveSelf);
        }
        Assert.Equal(new[] { "http://127.0.0.1:1/events/3" }, opened);
        // Every tap counts as today's event click, a refused link too; the count is kept in the settings.
        Assert.Equal(clicks + 2, Progression.Tasks.SeasonDailyModel.Instance.m_fBeventCount);
        Assert.Equal(clicks + 2, Prefs.GetInt(Tintaro.Game.Flow.GameMode.TODAY_CLICK_FB_EVENT, 0));
        // The cells and the model must agree: no event is still marked, so the badge count is 0.
        Assert.All(EventPageModel.Instance.data, e => Assert.False(e.isNew));
        Assert.Equal(0, EventPageModel.Instance.NewCount);
    }
}
