using Newtonsoft.Json.Linq;
using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>
/// The VIP daily gift in a real window: a returning player holding the perks gets today's 5 hints as the
/// library opens, with the gift window; closing it adds 20 diamonds. A second start the same day shows nothing.
/// </summary>
public sealed class VipGiftWindowTests
{
    [WindowFact]
    public void A_returning_VIP_gets_the_days_gift_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-vip-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A returning player: the first run and the tutorial's tag step are behind them.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"IsFirst": 1, "GuideRecommondTagFinish": 1}, "floats": {}, "strings": {}}""");
        var port = GameWindow.FreePort();
        var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [ScreenReport.EnvName] = "1",
        };
        FinishRoadWindowTests.Game? game = null;
        try
        {
            game = new FinishRoadWindowTests.Game(dir, data, env);
            game.WaitFor("[vip] daily gift shown");
            var close = game.Button("VipDailyGiftWindowView", "Close");
            using (game.Capture(Path.Combine(dir, "01-gift.png"))) { }
            game.Tap(close);
            game.WaitForItem(i => i.kind == "button" && i.name == "Tab My", "the library");
            Thread.Sleep(800);
            var prefs = JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            Assert.Equal(20, (int)prefs["ints"]!["DIAMOND_COUNT"]!);
            Assert.Equal(8, (int)JObject.Parse(File.ReadAllText(Path.Combine(data, "HintData.json")))["HintCount"]!);
            game.Dispose();

            game = new FinishRoadWindowTests.Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            Thread.Sleep(1500);
            Assert.DoesNotContain("[vip] daily gift shown", game.Output);
        }
        finally
        {
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "vip-" + Path.GetFileName(f)), true);
            }
            game?.Dispose();
            try { server.Kill(true); } catch (InvalidOperationException) { }
            server.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
