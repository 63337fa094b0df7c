using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;
using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>
/// Native ads in the gallery against the local content server. With the perk value 0 the native stand-in's
/// house ads fill ad rows at list indexes 9, 23, ... among the pictures while the list scrolls, the game's
/// own work per frame staying small; with the default perks (all held) no ad row ever appears.
/// </summary>
public sealed partial class NativeAdsWindowTests
{
    private sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env, IReadOnlyList<string>? args = null)
            : base(workDir, data, env, frames: 200000, args: args)
        {
            DefaultWaitSeconds = 40;
        }

        public void Drag(float x, float y, float dy)
        {
            AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x), GameWindow.S(y));
            AppProcess.XDoTool("mousedown", "1");
            for (var i = 1; i <= 16; i++)
            {
                AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x), GameWindow.S(y + dy * i / 16));
                Thread.Sleep(16);
            }
            Thread.Sleep(150); // held still before the release: the list stops where the finger left it, without a fling
            AppProcess.XDoTool("mouseup", "1");
        }
    }

    [GeneratedRegex(@"mean per phase: logic (?<logic>[0-9.]+) ms, layout (?<layout>[0-9.]+), render (?<render>[0-9.]+)")]
    private static partial Regex Phases();

    private static void Run(int perks, Action<Game, string, string> play)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-native-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\": {\"PlayerStateValue\": " + perks.ToString(CultureInfo.InvariantCulture) + "}, \"floats\": {}, \"strings\": {}}");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            ["TINTARO_SCREEN_REPORT"] = "1",
        };
        var shots = Environment.GetEnvironmentVariable("TINTARO_NATIVE_SHOTS") is { Length: > 0 } s ? s : dir;
        try
        {
            // The first start keeps to the built-in pictures; the second one has the server's catalogue.
            using (var first = new Game(dir, data, env))
                first.WaitFor("[library] the gallery shows its first preview");
            play(new Game(dir, data, env, ["--frame-stats"]), shots, data);
        }
        finally
        {
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void Without_perks_house_ads_fill_the_gallerys_ad_rows_and_scrolling_stays_light()
    {
        Run(0, (game, shots, _) =>
        {
            using var _game = game;
            game.WaitFor("[library] the gallery shows its first preview");
            Thread.Sleep(1500);
            ScreenItem? ad = null;
            for (var drag = 0; drag < 14 && ad is null; drag++)
            {
                game.Drag(288, 820, -420);
                Thread.Sleep(700);
                ad = game.Screen().items.FirstOrDefault(i => i.kind == "native" && i.id == 9 && i.preview && i.y - i.h / 2 > 200 && i.y + i.h / 2 < 900);
            }
            Assert.True(ad is not null, "no filled ad row at list index 9:\n" + game.Output);
            Assert.False(string.IsNullOrEmpty(ad!.caption));
            Assert.Contains("[ads] native ad shown: ", game.Output);
            // Let the fling settle: the row stays in place over two reports.
            for (var i = 0; i < 20; i++)
            {
                Thread.Sleep(250);
                var again = game.Screen().items.FirstOrDefault(n => n.kind == "native" && n.id == 9);
                if (again is null) break;
                var still = Math.Abs(again.y - ad.y) < 1;
                ad = again;
                if (still) break;
            }
            // A row that ended under the tag bar or the tab bar is brought to the middle before its mark is looked at.
            for (var i = 0; i < 3 && (ad.y - ad.h / 2 < 200 || ad.y - ad.h / 2 > 820); i++)
            {
                game.Drag(288, 520, 520 - ad.y);
                Thread.Sleep(1200);
                ad = game.Screen().items.First(n => n.kind == "native" && n.id == 9);
            }
            using (var shot = game.Capture(Path.Combine(shots, "native-row.png")))
            {
                if (shot is not null)
                {
                    // The "Ad" mark: the dark pill at the top left of the ad's text card (right of the row's middle).
                    var scale = ad.w / 768f;
                    var x = (int)(ad.x + (10 + 16 + 8) * scale);
                    var y = (int)(ad.y - ad.h / 2 + (16 + 8) * scale);
                    var mark = shot.GetPixel(x, y);
                    Assert.True(mark.Red < 0x50 && mark.Green < 0x50 && mark.Blue < 0x50, $"no dark Ad mark at ({x},{y}): {mark}");
                }
            }

            // Every ad row sits at an ad position; the rows in between are pictures.
            for (var drag = 0; drag < 8; drag++)
            {
                game.Drag(288, 820, -420);
                Thread.Sleep(250);
                foreach (var native in game.Screen().items.Where(i => i.kind == "native" && i.id >= 0))
                    Assert.True((native.id - 9) % 14 == 0, $"an ad row at list index {native.id}");
            }
            game.Capture(Path.Combine(shots, "native-later.png"));

            // The back key's quit window, then Leave: the game ends and reports its frame times.
            game.Key("Escape");
            var leave = game.Screen().items.First(i => i.kind == "button" && i.name == "Leave" && i.hit);
            game.Capture(Path.Combine(shots, "native-quit.png"));
            game.Tap(leave.x, leave.y);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not end:\n" + game.Output);
            var m = Phases().Match(game.Output);
            Assert.True(m.Success, "no frame report:\n" + game.Output);
            double Ms(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
            // The game's own work per frame (the software renderer's present is left out).
            Assert.True(Ms("logic") + Ms("layout") < 8, m.Value);
            Assert.DoesNotContain("[error]", game.Output);
        });
    }

    [WindowFact]
    public void With_the_default_perks_no_ad_row_ever_appears()
    {
        Run(15, (game, shots, data) =>
        {
            using var _game = game;
            game.WaitFor("[library] the gallery shows its first preview");
            Thread.Sleep(1500);
            for (var drag = 0; drag < 10; drag++)
            {
                game.Drag(288, 820, -420);
                Thread.Sleep(300);
                Assert.DoesNotContain(game.Screen().items, i => i.kind == "native" && i.id >= 0);
            }
            game.Capture(Path.Combine(shots, "native-none.png"));
            Assert.DoesNotContain("[ads] native ad shown", game.Output);
            // Not one native ad was even asked for.
            var log = Path.Combine(data, "events.jsonl");
            var calls = File.Exists(log) ? File.ReadAllLines(log) : [];
            Assert.DoesNotContain(calls, l => l.Contains("\"service\":\"native\"", StringComparison.Ordinal) && l.Contains("\"call\":\"Load\"", StringComparison.Ordinal));
        });
    }
}
