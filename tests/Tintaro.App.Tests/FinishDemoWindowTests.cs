/*
 * Starts the game on the finish scene in a temporary folder and, while it runs, waits for the last
 * replay shot, then clicks the save button at the position the scene's report gives. After the
 * process ends, the test checks the log, the region counts in the report, the pixels of the three
 * shots and the saved file. The folder layout, shared through environment variables and arguments,
 * is the only link between the test and the game, so all reading must finish before the folder is
 * deleted.
 */
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Screens;

namespace Tintaro.App.Tests;

/// <summary>
/// The finish screen in a real window: a finished sample picture replays its colouring (screenshots at the
/// replay's start, middle and end show more and more regions coloured, the end the whole picture), and a
/// click on "save to gallery" puts the picture file into the gallery stand-in's pictures folder.
/// </summary>
public sealed class FinishDemoWindowTests
{
    private static readonly SKColor Open = SKColor.Parse("#EFEFEF");

    /// <summary>
    /// The largest difference over red, green and blue, ignoring alpha: #EFEFEF against #F1EFEE
    /// gives 2.
    /// </summary>
    private static int Distance(SKColor a, SKColor b) =>
        Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));

    /// <summary>Coloured pixels of the picture box: far from the open grey, from white and from the lines.</summary>
    private static int Coloured(SKBitmap shot, int[] box)
    {
        var n = 0;
        // The box is left, top, width, height. A 4 pixel inset keeps its edge out, and every
        // second pixel each way is sampled: a 400 by 400 box gives 196 × 196 samples.
        for (var y = box[1] + 4; y < box[1] + box[3] - 4; y += 2)
        for (var x = box[0] + 4; x < box[0] + box[2] - 4; x += 2)
        {
            var c = shot.GetPixel(x, y);
            // Only neighbouring channels are compared, so white, black and the open grey all count
            // as grey, whatever their brightness.
            var grey = Math.Abs(c.Red - c.Green) < 12 && Math.Abs(c.Green - c.Blue) < 12;
            if (!grey) n++;
        }
        return n;
    }

    private static int OpenGrey(SKBitmap shot, int[] box)
    {
        var n = 0;
        // Walks the same grid as Coloured, so both counts are on one scale; a tolerance of 2
        // accepts channels from 237 to 241.
        for (var y = box[1] + 4; y < box[1] + box[3] - 4; y += 2)
        for (var x = box[0] + 4; x < box[0] + box[2] - 4; x += 2)
            if (Distance(shot.GetPixel(x, y), Open) <= 2) n++;
        return n;
    }

    private static void Tap(int x, int y)
    {
        AppProcess.XDoTool("mousemove", x.ToString(), y.ToString());
        AppProcess.XDoTool("mousedown", "1");
        // The button stays down for a moment so the running game can notice the press before the
        // release.
        Thread.Sleep(120);
        AppProcess.XDoTool("mouseup", "1");
    }

    [WindowFact]
    public void The_replay_colours_the_picture_region_by_region_and_save_puts_it_into_the_gallery()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-finish-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shots = Path.Combine(dir, "shots");
            var pictures = Path.Combine(dir, "pictures");
            var data = Path.Combine(dir, "data");
            var reportPath = Path.Combine(data, FinishDemoScene.ReportFile);
            var galleryFolder = Path.Combine(pictures, "Tintaro");
            // Pointing the pictures folder into the temporary directory keeps the saved file out
            // of the user's own gallery.
            var env = new Dictionary<string, string?>
            {
                ["TINTARO_PICTURE_ID"] = FinishDemoScene.DefaultPictureId.ToString(),
                ["TINTARO_FINISH_SHOTS"] = shots,
                ["XDG_PICTURES_DIR"] = pictures,
            };
            var result = AppProcess.Run(dir, ["--scene", FinishDemoScene.Name, "--frames", "900", "--data-dir", data], env, () =>
            {
                var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
                // Running out of time does not fail here; a missing report or saved file does so
                // further on.
                var watch = System.Diagnostics.Stopwatch.StartNew();
                while (!File.Exists(Path.Combine(shots, "end.png")) && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
                Thread.Sleep(300);
                var report = JsonConvert.DeserializeObject<FinishDemoReport>(File.ReadAllText(reportPath))!;
                // The shell format prints KEY=value lines; X and Y turn the button's window
                // position into the screen position the mouse needs.
                var geometry = AppProcess.XDoTool("getwindowgeometry", "--shell", window).Split('\n')
                    .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
                var save = report.buttons["save"];
                Tap(geometry["X"] + save[0], geometry["Y"] + save[1]);
                watch.Restart();
                // The folder may not exist until the save, and listing a missing folder throws, so
                // existence is tested first.
                while (!(Directory.Exists(galleryFolder) && Directory.GetFiles(galleryFolder, "*.png").Length > 0) && watch.Elapsed < TimeSpan.FromSeconds(15))
                    Thread.Sleep(100);
            });
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.DoesNotContain("[error]", result.Output);
            Assert.Contains("[victory] opened", result.Output);
            Assert.Contains("[victory] replay done", result.Output);
            Assert.Contains("[victory] saved ", result.Output);

            var finished = JsonConvert.DeserializeObject<FinishDemoReport>(File.ReadAllText(reportPath))!;
            // The half is an integer division: with 11 regions the middle shot needs at least 5.
            Assert.True(finished.shots["start"] <= 1 && finished.shots["middle"] >= finished.regions / 2 && finished.shots["end"] == finished.regions,
                $"replay counts {string.Join(",", finished.shots)} of {finished.regions}");
            using var start = SKBitmap.Decode(Path.Combine(shots, "start.png"));
            using var middle = SKBitmap.Decode(Path.Combine(shots, "middle.png"));
            using var end = SKBitmap.Decode(Path.Combine(shots, "end.png"));
            var box = finished.picture;
            Assert.True(box[2] >= 400 && box[3] >= 400, $"the picture is large: {string.Join(",", box)}");
            var (c0, c1, c2) = (Coloured(start, box), Coloured(middle, box), Coloured(end, box));
            var (o0, o1, o2) = (OpenGrey(start, box), OpenGrey(middle, box), OpenGrey(end, box));
            Assert.True(c0 < c1 && c1 < c2, $"coloured pixels start {c0}, middle {c1}, end {c2}");
            Assert.True(o0 > o1 && o1 > o2, $"open pixels start {o0}, middle {o1}, end {o2}");
            // Coloured samples at the start must stay under 2% of the end's; below, open samples
            // at the end must stay under 0.5% of the start's.
            Assert.True(c0 * 50 < c2, $"the start is an empty picture ({c0} coloured of {c2})");
            Assert.True(o2 * 200 < o0, $"the end is the whole picture ({o2} open pixels left of {o0})");

            // The saved file is the finished picture, in the gallery's pictures folder; every player holds the
            // VIP perk, so it carries no water mark.
            var saved = Assert.Single(Directory.GetFiles(galleryFolder, "*.png"));
            using var picture = SKBitmap.Decode(saved);
            Assert.Equal((finished.width, finished.height), (picture.Width, picture.Height));
            Assert.Contains("ScreenShot/" + finished.id + ".png", result.Output);
        }
        finally
        {
            // A failed delete is ignored so that it cannot hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
