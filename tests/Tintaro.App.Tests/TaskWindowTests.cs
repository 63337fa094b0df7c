using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// Levels, tasks and diamonds as a player meets them, in a real window against the local content server: a
/// picture finished just short of the first level raises it, and the finish screen's experience bar leads to the
/// level-up window; the task panel from the library's header shows the finished-picture task claimable, its claim
/// moves the score bar, a milestone chest is collected through the collect pop-up; back in the library a
/// diamond-priced picture is bought and opens for colouring. The content is the repository's, with the two
/// diamond pictures given a price (a picture without one cannot be bought). TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class TaskWindowTests
{
    private const int DiamondPicture = 1062; // "Bento Box", in the Food tag

    /// <summary>A copy of the content (hard links) whose diamond pictures have prices.</summary>
    private static string PricedContent(string dir)
    {
        var copy = Path.Combine(dir, "content");
        using (var cp = Process.Start(new ProcessStartInfo("cp") { ArgumentList = { "-al", Path.Combine(AppProcess.RepoRoot, "content"), copy }, UseShellExecute = false })!)
            cp.WaitForExit();
        var manifest = Path.Combine(copy, "manifest.json");
        var json = JObject.Parse(File.ReadAllText(manifest));
        foreach (var p in json["pictures"]!)
            if ((int)p["unlockType"]! == 2) p["unlockCondition"] = (int)p["id"]! == DiamondPicture ? "60" : "120";
        File.Delete(manifest); // a hard link: the repository's file stays as it is
        File.WriteAllText(manifest, json.ToString());
        return copy;
    }

    private static void Drag(GameProcess game, float x, float y, float dx, float dy)
    {
        AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(x), GameWindow.S(y));
        AppProcess.XDoTool("mousedown", "1");
        for (var i = 1; i <= 16; i++)
        {
            AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(x + dx * i / 16), GameWindow.S(y + dy * i / 16));
            Thread.Sleep(20);
        }
        Thread.Sleep(120);
        AppProcess.XDoTool("mouseup", "1");
        Thread.Sleep(900);
    }

    [WindowFact]
    public void A_level_up_the_task_panel_a_chest_and_a_diamond_unlock()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-tasks-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir, PricedContent(dir));
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
            [ScreenReport.EnvName] = "1",
            ["TINTARO_DEV"] = "1", // a developer build: the score key works
        };
        FinishRoadWindowTests.Game? game = null;
        try
        {
            // Three experience short of the first level (150): the three regions of the first picture raise it.
            File.WriteAllText(Path.Combine(data, "TotalSaveData.json"), "{\"currentLevels\":0,\"currentExperience\":147}");
            game = new FinishRoadWindowTests.Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            var visits = 0;
            var picture = FinishRoadWindowTests.EnterFromLibrary(game, data, FinishRoadWindowTests.FirstPicture, ref visits);
            FinishRoadWindowTests.Finish(game, picture);
            game.WaitFor($"[victory] opened picture {FinishRoadWindowTests.FirstPicture}", 1, 30);
            Thread.Sleep(700);
            game.Capture(Path.Combine(dir, "01-finish-bar.png"))?.Dispose();
            game.WaitFor("[level] level-up window shows level 1", 1, 20);
            var ok = game.Button("Panel_GetExperience", "Close");
            Thread.Sleep(4500); // the message fades in, then the button
            game.Capture(Path.Combine(dir, "02-level-up.png"))?.Dispose();
            // The finish screen holds while the level-up shows: "Continue" does nothing until it is closed.
            Assert.Contains("Panel_GetExperience", game.Screen().windows);
            game.Tap(ok);
            Thread.Sleep(800);
            game.Tap(game.Button("VictoryView", "Continue"));
            game.WaitFor($"[session] back in the library from picture {FinishRoadWindowTests.FirstPicture}");

            // The task panel: the finished-picture task is claimable and its claim moves the score bar.
            game.Tap(game.Button("MainMenu", "DailyTask"));
            game.WaitFor("[tasks] task panel opened");
            var claim = game.Button("Panel_Task", "Get");
            game.Capture(Path.Combine(dir, "03-task-panel.png"))?.Dispose();
            game.Tap(claim);
            game.WaitFor("[tasks] daily task 0 claimed: 20 score");
            Thread.Sleep(900);
            game.Capture(Path.Combine(dir, "04-task-claimed.png"))?.Dispose();
            Assert.DoesNotContain(game.Screen().items, i => i.window == "Panel_Task" && i.name == "Get" && i.hit && Math.Abs(i.y - claim.y) < 4);

            // Twenty more score (the developer key) reach the first chest; the collect pop-up pays it.
            game.Key("a");
            game.Key("a");
            Thread.Sleep(800);
            game.Tap(game.Button("Panel_Task", "Chest"));
            var collect = game.Button("Panel_GetSeasonAwards", "Ok");
            Thread.Sleep(600);
            game.Capture(Path.Combine(dir, "05-collect.png"))?.Dispose();
            game.Tap(collect);
            game.WaitFor("[tasks] reward paid (IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS0)");
            Thread.Sleep(900);
            game.Capture(Path.Combine(dir, "06-chest-claimed.png"))?.Dispose();

            // The season tab, then back to the library.
            game.Tap(game.Item("Panel_Task", i => i.kind == "toggle" && i.name == "Tab2"));
            Thread.Sleep(900);
            game.Capture(Path.Combine(dir, "07-season.png"))?.Dispose();
            game.Tap(game.Button("Panel_Task", "Close"));
            Thread.Sleep(900);

            // The second start has the server's catalogue, with its diamond pictures.
            game.Dispose();
            game = new FinishRoadWindowTests.Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            // A returning player with a finished picture gets the day's VIP gift first (20 more diamonds).
            game.WaitFor("[vip] daily gift shown");
            game.Tap(game.Button("VipDailyGiftWindowView", "Close"));
            Thread.Sleep(600);

            // The diamond picture in the Food tag: bought with 60 of the 220 diamonds, then entered.
            for (var i = 0; i < 4 && !game.Screen().items.Any(t => t.kind == "button" && t.caption == "Food" && t.hit); i++)
                Drag(game, 500, 126, -400, 0);
            game.Tap(game.Button("MainMenu", "Food"));
            Thread.Sleep(800);
            for (var i = 0; i < 4 && !game.Screen().items.Any(c => c.kind == "cell" && c.id == DiamondPicture && c.hit && c.preview && c.y < 900); i++)
                Drag(game, 288, 800, 0, -400);
            game.Tap(game.Cell(DiamondPicture));
            var unlock = game.Button("Panel_DiamondUnlock", "GetButton");
            Thread.Sleep(500);
            game.Capture(Path.Combine(dir, "08-diamond-unlock.png"))?.Dispose();
            game.Tap(unlock);
            game.WaitFor($"[diamonds] picture {DiamondPicture} unlocked for 60 diamonds");
            Thread.Sleep(250);
            game.Capture(Path.Combine(dir, "09-diamond-counting.png"))?.Dispose();
            game.WaitFor($"[session] picture {DiamondPicture}: entry to the painting screen", 1, 60);
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            GameWindow.KeepShots(dir, "tasks-", game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

internal static class TaskGameExtensions
{
    public static ScreenItem Item(this FinishRoadWindowTests.Game game, string window, Func<ScreenItem, bool> test) =>
        game.WaitForItem(i => i.window == window && test(i), "an item of " + window);
}
