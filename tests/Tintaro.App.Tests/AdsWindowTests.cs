/*
 * Runs the game as a separate process on its ads-demo scene and judges it by its log lines and
 * screenshots. Start launches it, waits for the scene's report and sits out the start-up delay;
 * Button then reads tap positions from that report, so it is only usable after Start. One test
 * writes a perk value of 0 before launching and the other leaves the data folder empty. Each test
 * works in its own temporary folder.
 */
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Tintaro.App.Tests;

/// <summary>
/// The ad pipeline in a window, on the desktop stub: with the perk value 0 the ad-break card comes up before
/// an interstitial and a rewarded button pays two hints after the stub's ad; with the default value (every
/// perk) the interstitial is held back and no break ever shows, while rewarded ads still pay.
/// </summary>
public sealed class AdsWindowTests
{
    /// <summary>
    /// The tests start no server; both addresses merely point at the local machine.
    /// </summary>
    private static readonly Dictionary<string, string> Env = new()
    {
        ["TINTARO_API_HOST"] = "http://127.0.0.1:9",
        ["TINTARO_CDN_HOST"] = "http://127.0.0.1:9/cdn",
    };

    private static (int x, int y) Button(string data, string name)
    {
        // The report maps a button's name to an [x, y] pair: "inter": [120, 400] gives (120, 400).
        // An unknown name fails the test here.
        var report = JObject.Parse(File.ReadAllText(Path.Combine(data, "ads-demo.json")));
        var xy = (JArray)report[name]!;
        return ((int)xy[0], (int)xy[1]);
    }

    private static GameProcess Start(string dir, string data)
    {
        var game = new GameProcess(dir, data, Env, args: ["--scene", "ads-demo"]);
        game.WaitFor("[ads-demo] report written");
        // Interstitials can come ten seconds after start-up at the earliest.
        Thread.Sleep(TimeSpan.FromSeconds(10.5));
        return game;
    }

    /// <summary>
    /// Mean of the three channels, from 0 for black to 255 for white; alpha is left out.
    /// </summary>
    private static float Brightness(SKColor c) => (c.Red + c.Green + c.Blue) / 3f;

    [WindowFact]
    public void WithoutPerksTheAdBreakComesBeforeAnInterstitialAndARewardedButtonPays()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-ads-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Written before the launch so that the game finds the value when it starts.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"PlayerStateValue": 0}, "floats": {}, "strings": {}}""");
        try
        {
            using var game = Start(dir, data);
            Assert.Contains("[ads-demo] up, perks 0", game.Output);
            var inter = Button(data, "inter");
            var rewarded = Button(data, "rewarded");
            // Taken before the tap, as the reference for the dimming check.
            using (var before = game.Capture(Path.Combine(dir, "before.png")))
            {
                game.Tap(inter.x, inter.y);
                game.WaitFor("[ads] ad break shown", 1, 5);
                using var shot = game.Capture(Path.Combine(dir, "break.png"));
                // Without both captures the pixel checks are skipped, and the log checks still
                // decide.
                if (before is not null && shot is not null)
                {
                    // the screen is dimmed around the white card in its middle
                    Assert.True(Brightness(shot.GetPixel(20, 20)) < Brightness(before.GetPixel(20, 20)) - 40);
                    Assert.True(Brightness(shot.GetPixel(shot.Width / 2, shot.Height / 2)) > 240);
                }
            }
            game.WaitFor("[ads-demo] interstitial closed", 1, 10);
            // Both lines are known to be present from the waits above. A missing one would give -1
            // and make this comparison meaningless.
            Assert.True(game.Output.IndexOf("[ads] ad break shown", StringComparison.Ordinal) < game.Output.IndexOf("[ads-demo] interstitial closed", StringComparison.Ordinal));

            game.Tap(rewarded.x, rewarded.y);
            game.WaitFor("[ads-demo] rewarded paid, hints 5", 1, 10);
            game.Capture(Path.Combine(dir, "paid.png"))?.Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void WithTheDefaultPerksNoInterstitialAndNoBreakEverShow()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-ads-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        try
        {
            using var game = Start(dir, data);
            // With no prefs.json the game reports its default perk value, 15.
            Assert.Contains("[ads-demo] up, perks 15", game.Output);
            var inter = Button(data, "inter");
            game.Tap(inter.x, inter.y);
            game.WaitFor("[ads-demo] interstitial held back", 1, 5);
            var rewarded = Button(data, "rewarded");
            game.Tap(rewarded.x, rewarded.y);
            game.WaitFor("[ads-demo] rewarded paid, hints 5", 1, 10);
            // Counted after both taps, so it covers the interstitial attempt and the rewarded ad.
            Assert.Equal(0, game.Occurrences("[ads] ad break shown"));
        }
        finally
        {
            // A failed clean-up must not hide the test's own result. The game is disposed before
            // this, when the try block is left.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
