/*
 * Runs the game for a fixed number of frames while a callback sends mouse input through xdotool,
 * then judges the run by its exit code, its log, the stored previews and one pixel of the final
 * screenshot. The input is timed by sleeps, not by waiting for log lines, so the order and the
 * pauses of the steps matter. Positions are written relative to the window and shifted to screen
 * coordinates before use.
 */
using System.Diagnostics;
using System.Net.Sockets;
using SkiaSharp;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The library in a window against the local content server (started from its build on a free port):
/// previews arrive, the list scrolls by drag, tags change by swipe and by the tag bar, and the My tab opens.
/// </summary>
public sealed class LibraryWindowTests
{
    /// <summary>
    /// Moves in small steps with the button held, so the game sees a path rather than a jump.
    /// Multiplying before dividing makes the last step land exactly on the target: from 450 with dx
    /// -300, step 8 of 16 is at 300 and step 16 at 150.
    /// </summary>
    private static void Drag(string x0, string y0, int dx, int dy, int steps = 16)
    {
        AppProcess.XDoTool("mousemove", x0, y0);
        AppProcess.XDoTool("mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            AppProcess.XDoTool("mousemove", (int.Parse(x0) + dx * i / steps).ToString(), (int.Parse(y0) + dy * i / steps).ToString());
            Thread.Sleep(20);
        }
        AppProcess.XDoTool("mouseup", "1");
    }

    private static void Tap(int x, int y)
    {
        AppProcess.XDoTool("mousemove", x.ToString(), y.ToString());
        AppProcess.XDoTool("mousedown", "1");
        // Holds the button for a while, so that press and release do not fall together.
        Thread.Sleep(150);
        AppProcess.XDoTool("mouseup", "1");
    }

    [WindowFact]
    public void The_gallery_scrolls_swipes_changes_tags_and_opens_my_works()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-library-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        try
        {
            var shotPath = Path.Combine(dir, "my.png");
            var env = new Dictionary<string, string?>
            {
                ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
                ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            };
            var result = AppProcess.Run(dir, ["--scene", "library", "--frames", "1500", "--screenshot", shotPath, "--data-dir", Path.Combine(dir, "data")], env, () =>
            {
                var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
                // Gives the previews time to arrive before the list is moved.
                Thread.Sleep(7000);
                // The shell format prints KEY=value lines; X and Y give the window's corner, which
                // the helpers below add because mousemove is used here without a window.
                var geometry = AppProcess.XDoTool("getwindowgeometry", "--shell", window).Split('\n')
                    .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
                int X(int x) => geometry["X"] + x;
                int Y(int y) => geometry["Y"] + y;
                Drag(X(288).ToString(), Y(800).ToString(), 0, -480);      // scroll the list up
                Thread.Sleep(1200);
                Drag(X(450).ToString(), Y(600).ToString(), -300, 0);      // swipe to the next tag
                Thread.Sleep(1200);
                Tap(X(457), Y(122));                                       // a tag in the bar
                Thread.Sleep(1200);
                Tap(X(403), Y(976));                                       // the My tab
            });
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.Contains("[library] the gallery shows its first preview", result.Output);
            Assert.Contains("(swipe)", result.Output);
            Assert.Contains("(bar)", result.Output);
            Assert.Contains("[library] tab My", result.Output);
            Assert.DoesNotContain("[error]", result.Output);
            // Previews are stored in the data folder as they arrive, so the file count shows that
            // downloads really happened.
            var stored = Directory.GetFiles(Path.Combine(dir, "data", AppConst.PREVIEW_IMAGE_PATH));
            Assert.True(stored.Length >= 4, $"only {stored.Length} previews were downloaded");

            using var shot = SKBitmap.Decode(shotPath);
            // The empty My works page: its coral button in the middle, the My tab highlighted.
            var button = shot.GetPixel(288, 567);
            // Each channel may differ by a few levels from FF6F61, so slight rendering differences
            // do not fail the test.
            Assert.True(Math.Abs(button.Red - 0xFF) < 8 && Math.Abs(button.Green - 0x6F) < 10 && Math.Abs(button.Blue - 0x61) < 10,
                $"no accent button at the middle of the My page: {button}");
        }
        finally
        {
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
