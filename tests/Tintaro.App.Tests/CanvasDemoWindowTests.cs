/*
 * Runs the game on its canvas-demo scene, sends it wheel and drag input through xdotool, and
 * checks that the picture zoomed and moved. The input goes out in the whileRunning callback while
 * the process runs. The checks follow once Run has returned, on the exit code, the last view line
 * in the output and the screenshot. Fixed pauses separate the input steps.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Tintaro.App.Tests;

/// <summary>The canvas developer scene driven by a real mouse through the window (xdotool under Xvfb).</summary>
public class CanvasDemoWindowTests
{
    /// <summary>
    /// xdotool gets whole pixels, written the same way under every system language.
    /// </summary>
    private static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static (float x, float y, float zoom) LastView(string output)
    {
        var matches = Regex.Matches(output, @"canvas view: x=(-?[\d.]+) y=(-?[\d.]+) zoom=([\d.]+)");
        Assert.True(matches.Count > 0, "no view line in the output:\n" + output);
        // The last line is the view after the input; "x=0.5 y=-0.3 zoom=3" gives (0.5, -0.3, 3).
        var m = matches[^1];
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (F(1), F(2), F(3));
    }

    [WindowFact]
    public void TheWheelZoomsAndADragPansThePicture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-canvas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shotPath = Path.Combine(dir, "after.png");
        try
        {
            var r = AppProcess.Run(dir, ["--scene", "canvas-demo", "--frames", "3600", "--screenshot", shotPath, "--data-dir", Path.Combine(dir, "data")], whileRunning: () =>
            {
                var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
                Thread.Sleep(1000);
                void Move(float x, float y) => AppProcess.XDoTool("mousemove", "--window", window, S(x), S(y));

                // Four wheel notches away from the user over the middle: a pinch outwards, zooming in.
                Move(288, 513);
                Thread.Sleep(200);
                for (var i = 0; i < 4; i++)
                {
                    // Under X11, button 4 is the wheel turned up, and one click is one notch.
                    AppProcess.XDoTool("click", "4");
                    Thread.Sleep(250);
                }
                Thread.Sleep(400);

                // Drag right and down by (150, 100) in steps well above the drag threshold, hold, let go.
                Move(200, 400);
                Thread.Sleep(150);
                AppProcess.XDoTool("mousedown", "1");
                Thread.Sleep(150);
                for (var i = 1; i <= 10; i++)
                {
                    // Runs from (215, 410) to (350, 500), ten steps of 15 across and 10 down.
                    Move(200 + 15 * i, 400 + 10 * i);
                    Thread.Sleep(60);
                }
                Thread.Sleep(400);
                AppProcess.XDoTool("mouseup", "1");
                Thread.Sleep(400);
                AppProcess.XDoTool("key", "Escape");
            });
            Assert.True(r.ExitCode == 0, r.Output);
            Assert.DoesNotContain("[error]", r.Output);
            var (x, y, zoom) = LastView(r.Output);
            Assert.True(zoom > 2.6f, $"the wheel did not zoom in (zoom {zoom}):\n{r.Output}");
            // Dragging down lowers y, so a move right and down must give a positive x and a
            // negative y.
            Assert.True(x > 0.3f && y < -0.2f, $"the drag did not pan right and down (x {x}, y {y}):\n{r.Output}");

            // The picture with its outlines and numbers fills the window.
            using var shot = SKBitmap.Decode(shotPath);
            Assert.NotNull(shot);
            // Every second pixel in both directions is sampled, one in four, so 500 dark samples
            // stand for roughly 2000 dark pixels.
            var dark = 0;
            for (var py = 0; py < shot.Height; py += 2)
            for (var px = 0; px < shot.Width; px += 2)
                if (shot.GetPixel(px, py).Red < 0x60) dark++;
            Assert.True(dark > 500, $"no outlines in the screenshot ({dark} dark samples)");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
