/*
 * Drives the real game window with taps and drags while a local content server answers it, and
 * judges the result by the game's log lines, its reported screen items, captured pixels and the
 * files it saves. Each test makes its own temporary folder, port and server, then starts the
 * nested Game helper with that folder as its data store. A later start given the same data folder
 * sees what earlier ones saved, which the bonus test relies on. Cleanup runs in a finally block,
 * with captures kept before the folder is deleted.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tintaro.Game.Ads;
using Tintaro.Game.DevTools;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The whole game against the local content server: the library's shop button opens the shop, whose free gift
/// is claimed through the rewarded stub and then counts down; a bonus code given by the developer option
/// unlocks its picture, shown on a card and then on the library's bonus page. TINTARO_KEEP_SHOTS=DIR keeps the
/// captures.
/// </summary>
public sealed class ShopBonusWindowTests
{
    private sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env, IReadOnlyList<string>? args = null)
            : base(workDir, data, env, frames: 200000, args: args)
        {
            // These settings are shared by both tests: a pause after each tap, and the time limit
            // for waits that name none of their own.
            TapSettleMs = 300;
            DefaultWaitSeconds = 40;
        }

        /// <summary>
        /// Waits for the button to be reported, so it can directly follow the tap that opens a
        /// window. Pass the window when another one may hold a button of the same name; null
        /// accepts any window.
        /// </summary>
        public ScreenItem Button(string name, string? window = null) =>
            WaitForItem(i => i.kind == "button" && i.name == name && (window is null || i.window == window), "button " + name);

        /// <summary>Drags horizontally across the window at height y (window coordinates).</summary>
        public void DragX(float x, float y, float dx)
        {
            AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x), GameWindow.S(y));
            AppProcess.XDoTool("mousedown", "1");
            for (var i = 1; i <= 16; i++)
            {
                // The pointer moves in sixteen equal steps so the game sees a drag, not a jump:
                // with dx = -420 each step is 26.25 to the left, and step 16 lands exactly on x +
                // dx.
                AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x + dx * i / 16), GameWindow.S(y));
                Thread.Sleep(20);
            }
            AppProcess.XDoTool("mouseup", "1");
            Thread.Sleep(800);
        }
    }

    /// <summary>
    /// Both hosts point at one loopback server, so the port must be the one passed to StartServer.
    /// </summary>
    private static Dictionary<string, string> Env(int port) => new()
    {
        ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
        ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
        [ScreenReport.EnvName] = "1",
    };

    /// <summary>Whether the capture shows the colour near the point (a few pixels either way).</summary>
    private static bool ShowsNear(SKBitmap? shot, ScreenItem item, SKColor colour)
    {
        // Without a capture the colour check passes, leaving the log and screen items to decide
        // the test.
        if (shot is null) return true; // no capture tool here
        // Samples five points on one row, at -6, -3, 0, 3 and 6 pixels from the item's x; one
        // match is enough.
        for (var dx = -6; dx <= 6; dx += 3)
        {
            var p = shot.GetPixel((int)item.x + dx, (int)item.y);
            // Each channel may differ by at most 11: for the coral 255, 111, 97 a green from 100
            // to 122 passes.
            if (Math.Abs(p.Red - colour.Red) < 12 && Math.Abs(p.Green - colour.Green) < 12 && Math.Abs(p.Blue - colour.Blue) < 12) return true;
        }
        return false;
    }

    [WindowFact]
    public void The_shop_opens_from_the_library_and_its_free_gift_is_claimed_then_counts_down()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-shop-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        Game? game = null;
        try
        {
            game = new Game(dir, data, Env(port));
            game.WaitFor("[library] the gallery shows its first preview");
            game.Tap(game.Button("ShopBtn"));
            game.WaitFor("[shop] the free gift of hints can be claimed");
            var get = game.Button("GetHints", "Shop4View");
            Assert.DoesNotContain(game.Screen().items, i => i.name == "SnapBtn" && i.hit); // the gift row is on screen
            using (var shot = game.Capture(Path.Combine(dir, "01-shop.png")))
                Assert.True(ShowsNear(shot, get, new SKColor(0xFF, 0x6F, 0x61)), "no coral gift button in the shop");

            game.Tap(get); // the desktop stub pays after a second
            var ok = game.Button("Ok", "ShopProductGiftWindowView");
            // The text stops at the tens of seconds, so any reading from 05:59:50 to 05:59:59
            // matches.
            game.WaitFor("[shop] the free gift of buckets waits: 05:59:5");
            // Only the PNG file is wanted here, so the returned bitmap is disposed at once.
            using (game.Capture(Path.Combine(dir, "02-gift-window.png"))) { }
            game.Tap(ok);
            game.WaitUntilClosed("ShopProductGiftWindowView");
            Thread.Sleep(1500);
            using (game.Capture(Path.Combine(dir, "03-countdown.png"))) { }
            Assert.Contains("Shop4View", game.Screen().windows);
            Assert.DoesNotContain(game.Screen().items, i => i.name == "GetBuckets" && i.hit); // waiting: no claim button

            game.Tap(game.Button("Back", "Shop4View"));
            game.WaitUntilClosed("Shop4View");
            game.WaitFor("shop4view hide");
            Assert.DoesNotContain("[error]", game.Output);
            // The game is stopped before its preferences are read, so it cannot be writing the
            // file during the parse.
            game.Kill();
            var prefs = JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.Equal(1, (int)prefs["ints"]![ShopSettingsModel.ShopRvTypeKey]!);
            // The end of the wait is stored as a string holding a UTC Windows file time.
            var end = DateTime.FromFileTimeUtc(long.Parse((string)prefs["strings"]![AppConst.RVSHOP_END_DATE]!));
            // The lower bound of 5.9 hours is 5 h 54 min, which leaves six minutes between the
            // claim and this check.
            Assert.InRange(end - DateTime.UtcNow, TimeSpan.FromHours(5.9), TimeSpan.FromHours(6));
        }
        finally
        {
            // Must come before the folder is deleted, because the captures lie in it; game is
            // still null if its start failed.
            GameWindow.KeepShots(dir, "shop-", game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_bonus_code_from_the_developer_option_unlocks_its_picture_once_and_it_shows_on_the_bonus_page()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-bonus-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var manifest = JObject.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "content", "manifest.json")));
        // The expected id is looked up in the repository's manifest, so renumbering the pictures
        // does not break the test. Pictures without a code read as null and are passed over; First
        // throws if none carries GIFT.
        var gift = (int)manifest["pictures"]!.First(p => (string?)p["bonusCode"] == "GIFT")["id"]!;
        var link = new[] { "--deeplink", "{\"t_bonus_code\":\"GIFT\"}" };
        Game? game = null;
        try
        {
            // The first start keeps the built-in catalogue; the server's (with the bonus pictures) is there from the second.
            using (var first = new Game(dir, data, Env(port)))
                first.WaitFor("[library] the gallery shows its first preview");

            game = new Game(dir, data, Env(port), link);
            game.WaitFor($"[bonus] \"GIFT\" unlocks picture {gift}");
            var close = game.Button("Close", "RewardWindowView");
            Assert.Contains(game.Screen().items, i => i.kind == "image" && i.window == "RewardWindowView");
            using (game.Capture(Path.Combine(dir, "01-card.png"))) { }
            game.Tap(close);
            game.WaitUntilClosed("RewardWindowView");

            // The bonus page at the end of the tag bar holds the picture.
            var bar = game.Button("SettingBtn");
            // Drags the tag bar left at most three times, checking before each, so a tag already
            // in view needs none. Running out of tries is not reported here: the wait that follows
            // fails instead.
            for (var i = 0; i < 3 && !game.Screen().items.Any(t => t.kind == "button" && t.caption == "Bonus" && t.hit); i++)
                game.DragX(480, bar.y + 74, -420);
            game.Tap(game.WaitForItem(t => t.kind == "button" && t.caption == "Bonus", "the Bonus tag"));
            game.WaitForItem(c => c.kind == "cell" && c.id == gift && c.preview, "the bonus picture on the bonus page");
            using (game.Capture(Path.Combine(dir, "02-bonus-page.png"))) { }
            Assert.DoesNotContain("[error]", game.Output);
            // The running game is closed before the next one starts on the same data folder.
            game.Dispose();

            // The same link on the next start unlocks nothing more and shows no card.
            game = new Game(dir, data, Env(port), link);
            game.WaitFor("[bonus] the picture of \"GIFT\" is unlocked already");
            // An absent card gives nothing to wait for, so a card opened by mistake gets a second
            // to appear.
            Thread.Sleep(1000);
            Assert.DoesNotContain("RewardWindowView", game.Screen().windows);
            game.Dispose();

            // Unknown and oversized codes unlock nothing.
            game = new Game(dir, data, Env(port), ["--deeplink", "{\"t_bonus_code\":\"NOSUCHCODE\"}"]);
            game.WaitFor("[bonus] the bonus list holds no code \"NOSUCHCODE\"");
            game.Dispose();
            game = new Game(dir, data, Env(port), ["--deeplink", "{\"t_bonus_code\":\"" + new string('A', 3000) + "\"}"]);
            // The count covers the whole JSON text: 17 characters before the code, 3000 in it and
            // 2 after make 3019.
            game.WaitFor("[bonus] a deep link of 3019 characters is refused");
            game.Dispose();
            game = null;
            var store = File.ReadAllText(Path.Combine(data, "EVENTREWARD_DATA.json"));
            // Four starts carried a link, yet only the first GIFT may have left an entry.
            Assert.Single(JObject.Parse(store)["data"]!);
        }
        finally
        {
            GameWindow.KeepShots(dir, "bonus-", game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
