using SkiaSharp;

namespace Tintaro.App.Tests;

/// <summary>The app started as a player starts it: the launch scene, the start-up, the main scene.</summary>
public class FlowWindowTests
{
    [WindowFact]
    public void TheDefaultStartRunsTheStartUpToTheMainScenesPictureGrid()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shotPath = Path.Combine(dir, "main.png");
        try
        {
            // No content server (a port nothing listens on): the built-in catalogue and no network.
            var r = AppProcess.Run(dir, ["--frames", "60", "--screenshot", shotPath, "--data-dir", Path.Combine(dir, "data")],
                new Dictionary<string, string?> { ["TINTARO_API_HOST"] = "http://127.0.0.1:9", ["TINTARO_CDN_HOST"] = "http://127.0.0.1:9/cdn" });
            Assert.True(r.ExitCode == 0, r.Output);
            Assert.Contains("[flow] main scene shown", r.Output);

            using var shot = SKBitmap.Decode(shotPath);
            Assert.NotNull(shot);
            // The launch screen's accent mark is gone; the grid's first cell shows its placeholder (#ECE8E3, darker than the background).
            var centre = shot.GetPixel(shot.Width / 2, shot.Height / 2 - 112);
            Assert.False(centre.Red > 240 && centre.Green < 140, "the launch screen is still up");
            var cell = shot.GetPixel(108, 204);
            Assert.True(cell.Red is > 228 and < 242 && cell.Blue < cell.Red, $"no placeholder cell: #{cell.Red:X2}{cell.Green:X2}{cell.Blue:X2}");
            // The quit hooks stored the shared records.
            Assert.True(File.Exists(Path.Combine(dir, "data", "TotalSaveData.json")));
            Assert.Contains("LATST_QUIT_GAME_TIME", File.ReadAllText(Path.Combine(dir, "data", "prefs.json")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
