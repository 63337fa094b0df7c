using System.Globalization;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The hint and bucket buttons of the painting screen in a real window: the hint moves the view onto an open
/// region of the selected colour; the first bucket tap explains the bucket, its video pays for one, the drops fly
/// and the bucket fills every open region of the colour (the saved progress holds them all).
/// TINTARO_KEEP_SHOTS=DIR keeps the screens captured on the way.
/// </summary>
public sealed class ToolsWindowTests
{
    private sealed class Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : GameProcess(workDir, data, env);

    private const float CellX = 420, CellY = 300;
    // The tools column on the right, above the reset button (window pixels).
    private const float ToolX = 518, HintY = 557, BucketY = 642;
    // The explaining window's "watch and fill" button.
    private const float GetNowX = 288, GetNowY = 621;
    // The first-leave prompt's "keep painting" button.
    private const float StayX = 288, StayY = 511;

    private static int Differing(SKBitmap a, SKBitmap b, int top, int bottom)
    {
        var n = 0;
        for (var y = top; y < bottom; y += 4)
            for (var x = 0; x < Math.Min(a.Width, b.Width); x += 4)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 30) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_hint_moves_the_view_and_the_bucket_fills_every_open_region_of_the_colour()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-tools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
        };
        try
        {
            using var game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            Thread.Sleep(800);
            game.Tap(CellX, CellY);
            game.WaitFor("[session] game scene report written");
            var report = JsonConvert.DeserializeObject<GameSceneReport>(File.ReadAllText(Path.Combine(data, GameSceneReport.FileName)))!;
            Thread.Sleep(500);
            using var before = game.Capture(Path.Combine(dir, "1-painting.png"));

            game.Tap(ToolX, HintY);
            Thread.Sleep(900);
            using var hinted = game.Capture(Path.Combine(dir, "2-hint.png"));
            if (before is not null && hinted is not null)
                Assert.True(Differing(before, hinted, 140, 820) > 500, "the view did not move after the hint");

            // A fresh player has no bucket: the first tap explains it, and its video pays for one.
            game.Tap(ToolX, BucketY);
            Thread.Sleep(700);
            using var explained = game.Capture(Path.Combine(dir, "3-bucket-explained.png"));
            if (explained is not null && hinted is not null)
                Assert.True(Differing(hinted, explained, 420, 760) > 400, "the bucket's explaining window did not open");
            game.Tap(GetNowX, GetNowY);
            // The stub's video takes a second; then the view returns to its start and the drops fly.
            Thread.Sleep(1500);
            for (var k = 0; k < 4; k++)
            {
                using (game.Capture(Path.Combine(dir, $"4-bucket-flight-{k}.png"))) { }
                Thread.Sleep(150);
            }
            Thread.Sleep(2500);
            using (game.Capture(Path.Combine(dir, "5-bucket-filled.png"))) { }

            game.Key("Escape");
            game.Key("Escape");
            game.WaitFor("[session] back in the library from picture", 1, 20);
            var id = report.picture.id;
            var path = Path.Combine(data, ColorSaveData.FolderName, id.ToString(CultureInfo.InvariantCulture), ColorSaveData.FileName);
            var save = JsonConvert.DeserializeObject<ColorSaveData>(File.ReadAllText(path))!;
            var folder = Path.Combine(data, AppConst.BUNDLE_DOWNLOAD_PATH, id.ToString(CultureInfo.InvariantCulture));
            var table = ColorTable.Load(Path.Combine(folder, "table.json"))!;
            var colour = report.picture.selectNum;
            var regions = table.roomList.First(r => r.num == colour).cellList.Count;
            Assert.Equal(Enumerable.Range(0, regions).Select(k => (colour, k)).ToArray(),
                save.posList.Select(p => (p.x, p.y)).Where(p => p.x == colour).OrderBy(p => p.y).ToArray());
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            // Disposing a process only lets go of it: the server is stopped here.
            try { server.Kill(true); } catch (InvalidOperationException) { }
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "tools-" + Path.GetFileName(f)), true);
            }
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [WindowFact]
    public void Without_hints_and_without_the_perk_the_hint_is_paid_by_the_stub_ad()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-tools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"PlayerStateValue": 0}, "floats": {}, "strings": {}}""");
        File.WriteAllText(Path.Combine(data, "HintData.json"), """{"isShow":true,"HintCount":0}""");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
        };
        try
        {
            using var game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            Thread.Sleep(800);
            game.Tap(CellX, CellY);
            game.WaitFor("[session] game scene report written");
            Thread.Sleep(6000); // the stub's rewarded ad becomes ready
            using var before = game.Capture(Path.Combine(dir, "6-no-hints.png"));
            game.Tap(ToolX, HintY);
            Thread.Sleep(2500);
            using var paid = game.Capture(Path.Combine(dir, "7-hint-paid-by-ad.png"));
            if (before is not null && paid is not null)
                Assert.True(Differing(before, paid, 140, 820) > 500, "the view did not move after the ad");
            Assert.Equal("""{"isShow":true,"HintCount":0}""", File.ReadAllText(Path.Combine(data, "HintData.json")));

            // The first leave offers two hints for staying (and a feedback link); staying flies them to the hint button.
            game.Key("Escape");
            Thread.Sleep(600);
            using (game.Capture(Path.Combine(dir, "8-first-leave-prompt.png"))) { }
            game.Tap(StayX, StayY);
            Thread.Sleep(450);
            using (game.Capture(Path.Combine(dir, "9-hints-received.png"))) { }
            Thread.Sleep(1800);
            using (game.Capture(Path.Combine(dir, "10-hint-badge.png"))) { }
            Assert.Equal("""{"isShow":true,"HintCount":2}""", File.ReadAllText(Path.Combine(data, "HintData.json")));
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            // Disposing a process only lets go of it: the server is stopped here.
            try { server.Kill(true); } catch (InvalidOperationException) { }
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "tools-" + Path.GetFileName(f)), true);
            }
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
