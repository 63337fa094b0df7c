using System.Globalization;
using System.Numerics;
using SkiaSharp;
using Tintaro.Engine;
using L = Tintaro.App.WidgetGalleryLayout;

namespace Tintaro.App.Tests;

/// <summary>The widget gallery left alone: what the page looks like before anyone touches it.</summary>
public sealed class GalleryBaseline : IDisposable
{
    public GalleryBaseline()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tintaro-gallery-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        var shot = Path.Combine(Dir, "baseline.png");
        if (!AppProcess.HasDisplay) return;
        try
        {
            Result = AppProcess.Run(Dir, ["--scene", "widgets", "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(Dir, "data")]);
            if (File.Exists(shot)) Shot = SKBitmap.Decode(shot);
        }
        catch (Exception e) { Error = e; }
    }

    public string Dir { get; }
    public AppProcess.Result? Result { get; }
    public SKBitmap? Shot { get; }
    public Exception? Error { get; }

    public SKBitmap Require()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        if (Error is not null) throw new Xunit.Sdk.XunitException($"running the gallery failed: {Error}");
        Assert.True(Result is { ExitCode: 0 }, $"the gallery exited with {Result?.ExitCode}:\n{Result?.Output}");
        Assert.True(Shot is not null, $"no baseline screenshot:\n{Result?.Output}");
        return Shot!;
    }

    public void Dispose()
    {
        Shot?.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Real clicks and drags on the widget gallery through the window (xdotool under Xvfb).</summary>
public class WidgetGalleryTests : IClassFixture<GalleryBaseline>
{
    /// <summary>The default window: 576 wide, so 0.75 pixels a canvas unit.</summary>
    private const int WindowWidth = 576;

    private readonly GalleryBaseline _baseline;

    public WidgetGalleryTests(GalleryBaseline baseline) { _baseline = baseline; }

    private static Vector2 Px(Vector2 canvas) => L.ToWindow(canvas, WindowWidth);

    private static Vector2 Centre(Rect r) => Px(r.Center);

    private static string Hex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    private static int Distance(SKColor c, Color32 e) =>
        Math.Max(Math.Abs(c.Red - e.R), Math.Max(Math.Abs(c.Green - e.G), Math.Abs(c.Blue - e.B)));

    private static void AssertColour(SKBitmap shot, Vector2 at, Color32 expected, int tolerance, string what)
    {
        var c = shot.GetPixel((int)at.X, (int)at.Y);
        Assert.True(Distance(c, expected) <= tolerance,
            $"{what} at ({(int)at.X},{(int)at.Y}): got {Hex(c)}, expected #{expected.R:X2}{expected.G:X2}{expected.B:X2} (±{tolerance})");
    }

    /// <summary>Pixels of a canvas rect that differ (by more than a little) between two screenshots.</summary>
    private static int Differences(SKBitmap a, SKBitmap b, Rect canvasRect)
    {
        var from = Px(new Vector2(canvasRect.X, canvasRect.Y));
        var to = Px(new Vector2(canvasRect.XMax, canvasRect.YMax));
        var n = 0;
        for (var y = (int)from.Y; y < (int)to.Y; y++)
        for (var x = (int)from.X; x < (int)to.X; x++)
        {
            SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
            if (Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))) > 24) n++;
        }
        return n;
    }

    private static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public void TheUntouchedPageShowsNoClicksAndRowZeroAtTheTopOfTheList()
    {
        var shot = _baseline.Require();
        Assert.Equal((WindowWidth, 1026), (shot.Width, shot.Height));
        Assert.DoesNotContain("[error]", _baseline.Result!.Output);
        AssertColour(shot, new Vector2(4, 4), L.Background, 2, "page background");
        AssertColour(shot, Centre(L.TapButton) + new Vector2(-80, 0), L.Accent, 4, "accent button");
        for (var i = 0; i < L.ClickDots; i++) AssertColour(shot, Centre(L.ClickDot(i)), L.Divider, 6, $"click dot {i}");
        // The swatches are lit from the top-left: their middle is close to the row colour.
        AssertColour(shot, Centre(L.FirstRowSwatch), L.RowColors[0], 24, "row 0's swatch");
    }

    [WindowFact]
    public void ClickingTheButtonAndDraggingTheListShowOnScreen()
    {
        var baseline = _baseline.Require();
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-gallery-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shotPath = Path.Combine(dir, "after.png");
        try
        {
            // Escape quits once the actions are done (the screenshot is of that last frame); the frame limit is a backstop.
            var r = AppProcess.Run(dir, ["--scene", "widgets", "--frames", "3600", "--screenshot", shotPath, "--data-dir", Path.Combine(dir, "data")], whileRunning: () =>
            {
                var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
                Thread.Sleep(1000); // mapped, and a few frames drawn
                void Move(Vector2 p) => AppProcess.XDoTool("mousemove", "--window", window, S(p.X), S(p.Y));

                // One click on the accent button: come in with a move, press, hold past a frame, release.
                var button = Centre(L.TapButton);
                Move(button + new Vector2(-40, -10));
                Thread.Sleep(100);
                Move(button);
                Thread.Sleep(150);
                AppProcess.XDoTool("mousedown", "1");
                Thread.Sleep(150);
                AppProcess.XDoTool("mouseup", "1");
                Thread.Sleep(300);

                // Drag the list up by 200 pixels in small steps, then hold still so it lets go without a fling.
                var start = Px(new Vector2(L.CanvasWidth / 2, L.ListViewportTop + 300));
                Move(start);
                Thread.Sleep(150);
                AppProcess.XDoTool("mousedown", "1");
                Thread.Sleep(150);
                for (var i = 1; i <= 10; i++)
                {
                    Move(start - new Vector2(0, 20 * i));
                    Thread.Sleep(50);
                }
                Thread.Sleep(300);
                AppProcess.XDoTool("mouseup", "1");
                Thread.Sleep(400);
                AppProcess.XDoTool("key", "Escape");
            });
            Assert.True(r.ExitCode == 0, r.Output);
            using var shot = SKBitmap.Decode(shotPath);
            Assert.NotNull(shot);

            // The click: exactly one dot lit, and the label under the buttons says so.
            AssertColour(shot, Centre(L.ClickDot(0)), L.Accent, 6, "first click dot");
            AssertColour(shot, Centre(L.ClickDot(1)), L.Divider, 6, "second click dot");
            Assert.True(Differences(baseline, shot, L.ClickLabel) > 40, "the click label did not change");

            // The drag: the list moved up, row 0's swatch left its place, and the first-visible label changed.
            var swatch = shot.GetPixel((int)Centre(L.FirstRowSwatch).X, (int)Centre(L.FirstRowSwatch).Y);
            Assert.True(Distance(swatch, L.RowColors[0]) > 60, $"row 0's swatch is still at its start place ({Hex(swatch)})");
            var column = new Rect(L.FirstRowSwatch.X, L.ListViewportTop, L.FirstRowSwatch.Width, 3 * L.RowHeight);
            Assert.True(Differences(baseline, shot, column) > 500, "the swatches in the list did not move");
            Assert.True(Differences(baseline, shot, L.FirstVisibleLabel) > 20, "the first-visible label did not change");
            // Nothing else on the page moved.
            Assert.True(Differences(baseline, shot, L.Segments) == 0, "the toggles changed");
            Assert.DoesNotContain("[error]", r.Output);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
