using System.Globalization;
using Newtonsoft.Json.Linq;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;
using static Tintaro.App.Tests.FinishRoadWindowTests;

namespace Tintaro.App.Tests;

/// <summary>
/// The lucky wheel and the achievements in a real window, with the shipped remote values (both on): a picture
/// finished, the wheel offered after the finish screen and spun with a rewarded ad (hints added), the way back to
/// the library with the achievement's toast, then the achievement list from the player's page, the achievement
/// claimed in its detail (a free spin), the wheel from there spun for free, closed back to the list and to the
/// library. Screenshots of the wheel before, during and after the spin.
/// </summary>
public sealed class LuckyWheelWindowTests
{
    /// <summary>The hint stock on disk; a stock never written yet is the new player's three.</summary>
    private static int HintStock(string data)
    {
        var path = Path.Combine(data, "HintData.json");
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        return string.IsNullOrWhiteSpace(text) ? 3 : (int)JObject.Parse(text)["HintCount"]!;
    }

    [WindowFact]
    public void A_finished_picture_leads_to_the_wheel_and_a_claimed_achievement_to_a_free_spin()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-wheel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var port = GameWindow.FreePort();
        var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            ["TINTARO_REMOTE_CONFIG"] = Path.Combine(AppProcess.RepoRoot, "assets", "config", "remote_config.json"),
            [ScreenReport.EnvName] = "1",
            [GameSceneReport.EnvName] = "1",
            ["TINTARO_REPLAY_STEP_SECONDS"] = "0.2",
        };
        FinishRoadWindowTests.Game? game = null;
        try
        {
            game = new FinishRoadWindowTests.Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            var visits = 0;
            var picture = EnterFromLibrary(game, data, FirstPicture, ref visits);
            Finish(game, picture);
            game.WaitFor($"[victory] opened picture {FirstPicture}", 1, 30);
            game.WaitFor("[victory] replay done", 1, 30);
            game.Tap(game.Button("VictoryView", "Continue"));

            // The wheel is offered after the finish screen; its pointing hint goes at the first tap.
            game.WaitFor("[wheel] opened");
            var mask = game.Button("LuckyWheelView", "IntroMask");
            using (game.Capture(Path.Combine(dir, "01-wheel-before.png"))) { }
            game.Tap(mask);
            Thread.Sleep(1800);
            var hints = HintStock(data);
            game.Tap(game.Button("LuckyWheelView", "Spin"));
            game.WaitFor("[wheel] spinning to ");
            Thread.Sleep(1500);
            using (game.Capture(Path.Combine(dir, "02-wheel-during.png"))) { }
            game.WaitFor("[wheel] landed on ", 1, 30);
            Thread.Sleep(1800);
            using (game.Capture(Path.Combine(dir, "03-wheel-after.png"))) { }
            var landed = game.Output.Split('\n').Last(l => l.Contains("[wheel] landed on ", StringComparison.Ordinal));
            var gained = int.Parse(landed.Split('+')[1].Split(' ')[0], CultureInfo.InvariantCulture);
            Assert.InRange(gained, 1, 3);
            Assert.Equal(hints + gained, HintStock(data));
            Assert.Contains("4 daily spins left", landed);

            // Closing the wheel closes the finish screen: back in the library, where the toast announces the achievement.
            game.Tap(game.Button("LuckyWheelView", "Close"));
            game.WaitFor("[wheel] closed");
            game.WaitFor("[victory] closed");
            game.WaitFor($"[session] back in the library from picture {FirstPicture}");
            game.WaitFor("[achievements] reached 10001");
            Thread.Sleep(600);
            using (game.Capture(Path.Combine(dir, "04-toast.png"))) { }

            // The achievement list from the player's page; the detail of the reached one claims it (one free spin).
            game.Tap(game.WaitForItem(i => i.kind == "button" && i.name == "Tab My", "the My tab"));
            game.Tap(game.Button("MainMenu", "Button"));
            game.WaitForItem(i => i.window == "AchievementView" && i.name == "AchieveBtnCell", "an achievement cell");
            Thread.Sleep(500);
            using (game.Capture(Path.Combine(dir, "05-achievements.png"))) { }
            game.Tap(game.WaitForItem(i => i.window == "AchievementView" && i.name == "AchieveBtnCell", "the first achievement"));
            game.WaitFor("[achievements] claimed 10001");
            Thread.Sleep(400);
            using (game.Capture(Path.Combine(dir, "06-detail.png"))) { }
            game.Tap(game.Button("AchieveWindowView", "Back"));

            // Leaving the detail opens the wheel; the free spin needs no ad.
            game.WaitFor("[wheel] opened from the achievements");
            game.Tap(game.Button("LuckyWheelView", "Spin"));
            game.WaitFor("[wheel] free spin");
            game.WaitFor("[wheel] spinning to ", 2);
            game.WaitFor("[wheel] landed on ", 2, 30);
            Assert.Contains("0 free and 4 daily spins left", game.Output.Split('\n').Last(l => l.Contains("[wheel] landed on ", StringComparison.Ordinal)));
            Thread.Sleep(1800);
            game.Tap(game.Button("LuckyWheelView", "Close"));
            game.WaitFor("[wheel] closed", 2);
            game.Tap(game.Button("AchievementView", "Back"));
            game.WaitForItem(i => i.kind == "button" && i.name == "Tab My", "the library's tabs");
            using (game.Capture(Path.Combine(dir, "07-library.png"))) { }
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "wheel-" + Path.GetFileName(f)), true);
                if (game is not null) File.WriteAllText(Path.Combine(keep, "wheel-output.txt"), game.Output);
            }
            game?.Dispose();
            try { server.Kill(true); } catch (InvalidOperationException) { }
            server.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
