using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.DevTools;
using Tintaro.Game.Jigsaw;

namespace Tintaro.App.Tests;

/// <summary>
/// Picture sets in a real window against the local content server: with all but the last part finished the set's
/// progress window shows "3/4"; finishing the last part opens the set finish window with the parts as one picture, and
/// a click on save writes the joined picture (the parts' finished previews two a row; every player holds the perks, so
/// no water mark) and puts one copy of it into the gallery stand-in's folder. TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class JigsawSetWindowTests
{
    [WindowFact]
    public void Finishing_the_last_part_of_a_set_opens_its_finish_window_and_save_puts_the_joined_picture_into_the_gallery()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-jigsaw-set-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        try
        {
            var shots = Path.Combine(dir, "shots");
            var data = Path.Combine(dir, "data");
            var gallery = Path.Combine(dir, "pictures", "Tintaro");
            var env = new Dictionary<string, string?>
            {
                ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
                ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
                ["TINTARO_JIGSAW_SHOTS"] = shots,
                ["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures"),
            };
            var reportPath = Path.Combine(data, JigsawSetDemoScene.ReportFile);
            var result = AppProcess.Run(dir, ["--scene", JigsawSetDemoScene.Name, "--frames", "1500", "--data-dir", data], env, () =>
            {
                var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!File.Exists(reportPath) && watch.Elapsed < TimeSpan.FromSeconds(40)) Thread.Sleep(100);
                Thread.Sleep(200);
                var report = JsonConvert.DeserializeObject<JigsawSetDemoReport>(File.ReadAllText(reportPath))!;
                var geometry = AppProcess.XDoTool("getwindowgeometry", "--shell", window).Split('\n')
                    .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
                var save = report.buttons["save"];
                AppProcess.XDoTool("mousemove", (geometry["X"] + save[0]).ToString(), (geometry["Y"] + save[1]).ToString());
                AppProcess.XDoTool("mousedown", "1");
                Thread.Sleep(120);
                AppProcess.XDoTool("mouseup", "1");
                watch.Restart();
                while (!(Directory.Exists(gallery) && Directory.GetFiles(gallery, "*.png").Length > 0) && watch.Elapsed < TimeSpan.FromSeconds(20))
                    Thread.Sleep(100);
                Thread.Sleep(500);
            });
            KeepShots(shots);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.DoesNotContain("[error]", result.Output);
            Assert.Contains("[jigsaw] set progress window: 3/4 parts finished", result.Output);
            Assert.Contains("[jigsaw] set finish window: 4 parts, first 1009", result.Output);
            Assert.Contains("[jigsaw] joined picture saved to the gallery", result.Output);
            var report = JsonConvert.DeserializeObject<JigsawSetDemoReport>(File.ReadAllText(reportPath))!;
            Assert.Equal(new[] { 1009, 1010, 1011, 1012 }, report.set);
            Assert.EndsWith(" 3/4", report.progress);

            // The joined picture: "Jigsaw/<first part id>.png", two parts a row, and exactly one copy in the gallery.
            var joinedPath = Path.Combine(data, Panel_JigsawFinish.FolderName, "1009.png");
            using var joined = SKBitmap.Decode(joinedPath);
            // Parts finished elsewhere (only marked finished here) come as the server's finished previews.
            Assert.True(joined.Width == joined.Height && joined.Width >= 256, $"joined picture {joined.Width}x{joined.Height}");
            var copy = Assert.Single(Directory.GetFiles(gallery, "*.png"));
            Assert.Equal(File.ReadAllBytes(joinedPath), File.ReadAllBytes(copy));
            using var finish = SKBitmap.Decode(Path.Combine(shots, "finish.png"));
            using var progress = SKBitmap.Decode(Path.Combine(shots, "progress.png"));
            Assert.NotNull(finish);
            Assert.NotNull(progress);
        }
        finally
        {
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void KeepShots(string shots)
    {
        var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep) || !Directory.Exists(shots)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(shots, "*.png")) File.Copy(f, Path.Combine(keep, "jigsaw-set-" + Path.GetFileName(f)), true);
    }
}

/// <summary>
/// A picture set played through the real game in a developer build against the local content server (the sample
/// content's set of two, 1093 and 1094): the set's row in the library's jigsaw tag, its first part entered from the
/// row and finished with the test panel's Complete, the finish screen's Continue back to the library, where the set
/// progress window shows "1/2"; its Continue opens the second part, finished the same way; back in the library the
/// set finish window shows both parts as one picture, and its save puts exactly one file into the gallery stand-in's
/// folder. TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class JigsawSetRoadWindowTests
{
    private static readonly int[] Set = { 1093, 1094 };

    [WindowFact]
    public void Both_parts_of_a_set_of_two_are_finished_through_the_game_and_the_joined_picture_is_saved_to_the_gallery()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-set-road-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        var gallery = Path.Combine(dir, "pictures", "Tintaro");
        Directory.CreateDirectory(data);
        // A returning player's daily VIP gift would greet the second start: it was taken today.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"VipDailyTime": 999999}, "floats": {}, "strings": {}}""");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [Tintaro.Game.Colouring.Screens.GameSceneReport.EnvName] = "1",
            [Tintaro.Game.DevTools.ScreenReport.EnvName] = "1",
            ["XDG_PICTURES_DIR"] = Path.Combine(dir, "pictures"),
        };
        FinishRoadWindowTests.Game? game = null;
        try
        {
            // The first start keeps to the built-in pictures while the server's catalogue arrives; the second has it.
            using (var starter = new FinishRoadWindowTests.Game(dir, data, env))
                starter.WaitFor("[library] the gallery shows its first preview");
            game = new FinishRoadWindowTests.Game(dir, data, env, ["--dev"]);
            game.WaitFor("[library] the gallery shows its first preview");
            var shots = Path.Combine(dir, "shots");
            Directory.CreateDirectory(shots);
            string Shot(string name) => Path.Combine(shots, name + ".png");

            // The set's row: both parts side by side, each with its preview.
            var first = game.Cell(Set[0]);
            var second = game.Cell(Set[1]);
            Assert.True(Math.Abs(first.y - second.y) < 1 && first.x < second.x, $"the set's parts are not one row: {first.x},{first.y} / {second.x},{second.y}");
            using (game.Capture(Shot("1-library"))) { }

            var visits = 0;
            FinishPart(game, data, Set[0], ref visits, Shot("2-first-finished"));
            game.WaitFor("[jigsaw] set progress window: 1/2 parts finished");
            var goOn = game.Button("Panel_JigsawView", "GoOn");
            using (game.Capture(Shot("3-progress"))) { }

            // Continue opens the part still to colour.
            game.Tap(goOn);
            game.WaitFor("[session] game scene report written", ++visits, 60);
            Assert.Equal(Set[1], FinishRoadWindowTests.ReadPicture(data).Report.picture.id);
            Assert.DoesNotContain("Panel_JigsawView", game.Screen().windows); // the pop-up does not cover the painting screen
            FinishPart(game, data, Set[1], ref visits, Shot("4-second-finished"), entered: true);
            game.WaitFor($"[jigsaw] set finish window: 2 parts, first {Set[0]}");
            var save = game.Button("Panel_JigsawFinish", "Download");
            Thread.Sleep(800); // the parts' previews land in their cells
            using (game.Capture(Shot("5-set-finish"))) { }

            game.Tap(save);
            game.WaitFor("[jigsaw] joined picture saved to the gallery", 1, 30);
            var joinedPath = Path.Combine(data, Panel_JigsawFinish.FolderName, Set[0] + ".png");
            File.Copy(joinedPath, Shot("6-joined"));
            KeepShots(shots);
            using var joined = SKBitmap.Decode(joinedPath);
            // Two square parts side by side: twice as wide as high.
            Assert.True(joined.Width == 2 * joined.Height && joined.Height >= 256, $"joined picture {joined.Width}x{joined.Height}");
            // The parts as the player painted them, not the catalogue's black line art: each half shows its colours.
            for (var half = 0; half < 2; half++)
                Assert.True(ColouredShare(joined, half * joined.Height, joined.Height) > 0.05, $"part {half} of the joined picture is not painted");
            var copy = Assert.Single(Directory.GetFiles(gallery, "*.png"));
            Assert.Equal(File.ReadAllBytes(joinedPath), File.ReadAllBytes(copy));
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            game?.Dispose();
            try { server.Kill(true); } catch (InvalidOperationException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
    /// <summary>
    /// Enters a part from its library cell (unless <paramref name="entered"/>), fills it with the test panel's
    /// Complete, and leaves its finish screen with Continue, back to the library.
    /// </summary>
    private static void FinishPart(FinishRoadWindowTests.Game game, string data, int id, ref int visits, string shot, bool entered = false)
    {
        if (!entered) FinishRoadWindowTests.EnterFromLibrary(game, data, id, ref visits);
        // The test panel is opened for Complete and folded again, away from the windows that follow.
        game.Tap(game.Button("TestPanel", "SwitchBtn", TestPanel.CollapsedLabel));
        game.Tap(game.Button("TestPanel", "CompleteBtn"));
        game.WaitFor($"[test] complete: every region of picture {id} filled");
        game.Tap(game.Button("TestPanel", "SwitchBtn", TestPanel.ExpandedLabel));
        game.WaitFor($"[victory] opened picture {id}", 1, 30);
        game.WaitFor("[victory] replay done", game.Occurrences("[victory] opened picture "), 30);
        using (game.Capture(shot)) { }
        // A level reached on the way shows its window over the finish screen, which holds until it is closed; the
        // rate-us prompt may follow Continue. Both are closed.
        var end = DateTime.UtcNow.AddSeconds(40);
        var items = new List<ScreenItem>();
        while (game.Occurrences($"[session] back in the library from picture {id}") == 0)
        {
            Assert.True(DateTime.UtcNow < end, "the finish screen did not lead back to the library; buttons "
                + string.Join(", ", items.Where(i => i.kind == "button").Select(i => $"{i.window}/{i.name}{(i.hit ? "" : " (covered)")}")) + "\n" + game.Output);
            items = game.Screen().items;
            var step = items.FirstOrDefault(i => i.hit && i.kind == "button" && i.window is "Panel_GetExperience" or "RateUsNoticeView" && i.name == "Close")
                       ?? items.FirstOrDefault(i => i.hit && i.kind == "button" && i.window == "VictoryView" && i.name == "Continue");
            if (step is not null) game.Tap(step);
            Thread.Sleep(500);
        }
    }

    /// <summary>The share of pixels of a square of the picture (left edge x0, side) that are clearly coloured, not grey.</summary>
    private static double ColouredShare(SKBitmap picture, int x0, int side)
    {
        int coloured = 0, all = 0;
        for (var y = 0; y < side; y += 4)
        for (var x = x0; x < x0 + side; x += 4)
        {
            var c = picture.GetPixel(x, y);
            all++;
            if (Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 60) coloured++;
        }
        return (double)coloured / all;
    }

    private static void KeepShots(string shots)
    {
        var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep) || !Directory.Exists(shots)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(shots, "*.png")) File.Copy(f, Path.Combine(keep, "jigsaw-set-road-" + Path.GetFileName(f)), true);
    }
}
