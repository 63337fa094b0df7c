using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Jigsaw;

namespace Tintaro.App.Tests;

/// <summary>
/// Picture sets in a real window against the local content server: with all but the last part finished the set's
/// progress window shows "3/4"; finishing the last part opens the set finish window with the parts as one picture, and
/// a click on save writes the joined picture (two catalogue previews a row; every player holds the perks, so no water
/// mark) and puts one copy of it into the gallery stand-in's folder. TINTARO_KEEP_SHOTS=DIR keeps the captures.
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
            Assert.True(joined.Width == joined.Height && joined.Width >= 512, $"joined picture {joined.Width}x{joined.Height}");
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
