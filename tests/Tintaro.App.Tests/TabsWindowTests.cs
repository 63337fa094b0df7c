using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>
/// The whole game against the local content server: the Books tab's feed with its banner paging by itself,
/// the daily window claiming today's picture, the Daily tab's gift, the Event tab, an album whose picture enters colouring.
/// </summary>
public sealed class TabsWindowTests
{
    private sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : base(workDir, data, env, frames: 200000)
        {
            TapSettleMs = 300;
            DefaultWaitSeconds = 40;
        }

        public ScreenItem Button(string name, string? window = null) =>
            WaitForItem(i => i.kind == "button" && i.name == name && (window is null || i.window == window), "button " + name);

        /// <summary>A finger drag inside the window, in window pixels.</summary>
        public void Drag(float x, float y, float dx, float dy)
        {
            AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x), GameWindow.S(y));
            AppProcess.XDoTool("mousedown", "1");
            for (var i = 1; i <= 16; i++)
            {
                AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x + dx * i / 16), GameWindow.S(y + dy * i / 16));
                Thread.Sleep(20);
            }
            Thread.Sleep(120);
            AppProcess.XDoTool("mouseup", "1");
            Thread.Sleep(900);
        }
    }

    private static bool WaitForFiles(string dir, IEnumerable<string> names, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (names.All(n => File.Exists(Path.Combine(dir, n)))) return true;
            Thread.Sleep(200);
        }
        return false;
    }

    [WindowFact]
    public void Every_tab_shows_its_content_and_an_album_picture_enters_colouring()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-tabs-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            ["TINTARO_SCREEN_REPORT"] = "1",
        };
        var shots = Environment.GetEnvironmentVariable("TINTARO_TABS_SHOTS") is { Length: > 0 } s ? s : dir;
        try
        {
            // The first start never syncs and records no sync, so the second one fetches every list.
            using (var first = new Game(dir, data, env))
                first.WaitFor("[library] the gallery shows its first preview");

            using var game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            Assert.True(WaitForFiles(data, ["Daily.json", "Banner.json", "DiscoverServer.json", "AlbumList.json", "AlbumItem_104.json", "AlbumItem_107.json"], 30),
                "the lists were not fetched:\n" + game.Output);
            Thread.Sleep(1500);

            // Books: the feed's rows, built from the server's lists; the banner pages by itself.
            game.Tap(game.Button("Tab Books"));
            game.WaitFor("[library] discover rows: Top,Daily,Albums,Recommend,AlbumGrid,WallPaper");
            game.WaitFor("[library] banner page 1", seconds: 12);
            Thread.Sleep(200);
            game.Capture(Path.Combine(shots, "tabs-books.png"));
            game.Button("Get", "MainMenu"); // today's picture waits for its claim in the feed

            // The daily window: today's picture claimed there, earlier pictures under month titles.
            game.Tap(game.Button("Enter DiscoverViewDailyItem"));
            var dailyCell = game.WaitForItem(i => i.kind == "cell" && i.window == "DailyView" && i.preview, "a picture of the daily window");
            Assert.Equal("DailyView", dailyCell.view);
            Assert.Contains("DailyView", game.Screen().windows);
            game.Tap(game.Button("Get", "DailyView"));
            game.WaitFor("[library] today's daily picture claimed");
            Thread.Sleep(1200);
            Assert.DoesNotContain(game.Screen().items, i => i.kind == "button" && i.name == "Get" && i.hit);
            game.Capture(Path.Combine(shots, "tabs-daily-window.png"));
            game.Tap(game.Button("Back", "DailyView"));
            Thread.Sleep(800);
            // The feed shows the claim too: the countdown stands where the claim button was.
            Assert.DoesNotContain(game.Screen().items, i => i.kind == "button" && i.name == "Get" && i.window == "MainMenu" && i.hit);
            game.Capture(Path.Combine(shots, "tabs-claimed.png"));

            // The Daily tab and the Event tab.
            game.Tap(game.Button("Tab Daily"));
            game.WaitForItem(i => i.kind == "cell" && i.window == "MainMenu" && i.preview && i.view == "MainView", "a picture of the Daily tab");
            game.Capture(Path.Combine(shots, "tabs-daily.png"));
            // Today's picture was claimed in the feed: the gift tells when the next one comes.
            game.Tap(game.Button("Gift", "MainMenu"));
            game.WaitFor("[library] daily gift: Waiting");
            Thread.Sleep(300);
            game.Capture(Path.Combine(shots, "tabs-daily-gift.png"));
            game.Tap(game.Button("Tab Event"));
            var card = game.Button("EventPageCell");
            Assert.True(game.Screen().items.Count(i => i.kind == "button" && i.name == "EventPageCell") >= 1);
            game.Capture(Path.Combine(shots, "tabs-events.png"));
            game.Tap(card);
            Thread.Sleep(600);
            Assert.Contains("\"isNew\": false", File.ReadAllText(Path.Combine(data, "EVNETPAGE_DATA.json")).Replace("\":false", "\": false"));
            // The tap counts as today's event click.
            var counted = DateTime.UtcNow.AddSeconds(5);
            while (!System.Text.RegularExpressions.Regex.IsMatch(File.ReadAllText(Path.Combine(data, "prefs.json")), "\"TODAY_CLICK_FB_EVENT\":\\s*1\\b") && DateTime.UtcNow < counted)
                Thread.Sleep(200);
            Assert.Matches("\"TODAY_CLICK_FB_EVENT\":\\s*1\\b", File.ReadAllText(Path.Combine(data, "prefs.json")));

            // Back on Books: an album cover opens the album window; its first picture enters colouring.
            game.Tap(game.Button("Tab Books"));
            Thread.Sleep(600);
            game.Drag(288, 860, 0, -520);
            // A plain album (story and study albums open their chapter windows): the collections further down.
            static bool Plain(ScreenItem i) => i.hit && i.kind == "button" && i.name == "DiscoverViewAlbumsItemItem" && i.window == "MainMenu"
                                               && i.caption is "Ocean Friends" or "Sweet Treats" or "VIP Gallery" or "Wallpapers";
            var row = game.WaitForItem(i => i.kind == "button" && i.name == "DiscoverViewAlbumsItemItem" && i.window == "MainMenu", "an album cover");
            for (var tries = 0; tries < 4 && !game.Screen().items.Any(Plain); tries++) game.Drag(460, row.y, -360, 0);
            game.Tap(game.WaitForItem(Plain, "a plain album's cover"));
            var picture = game.WaitForItem(i => i.kind == "cell" && i.window == "AlbumClassifyViewNew" && i.preview, "a picture of the album");
            Assert.Equal("AlbumView", picture.view);
            game.Capture(Path.Combine(shots, "tabs-album.png"));
            game.Tap(picture);
            game.WaitFor($"[session] picture {picture.id}: entry to the painting screen");
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
