using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.App.Tests;

/// <summary>
/// The colouring picture in a real window: the fill-preview scene shows a sample picture with colours 1
/// and 2 filled and the next colour selected; the screenshot must show each filled region in its exact
/// table colour, open regions in the open look, and the selected colour's open regions with the pattern.
/// The painted preview the scene writes (drawn on the processor) must agree with the screen.
/// </summary>
public sealed class FillPreviewWindowTests
{
    public sealed class Run
    {
        public required SKBitmap Shot { get; init; }
        public required FillPreviewReport Report { get; init; }
        public required string Output { get; init; }
        public SKBitmap? Preview { get; init; }
        public SKBitmap? DevicePreview { get; init; }
    }

    private static Run Start(int pictureId)
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-fill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shotPath = Path.Combine(dir, "fill.png");
            var data = Path.Combine(dir, "data");
            var result = AppProcess.Run(dir, ["--scene", FillPreviewScene.Name, "--frames", "90", "--screenshot", shotPath, "--data-dir", data],
                new Dictionary<string, string?> { ["TINTARO_PICTURE_ID"] = pictureId.ToString(), ["TINTARO_FILL_COLOURS"] = "1,2", ["TINTARO_SELECT_NUM"] = null });
            Assert.True(result.ExitCode == 0, $"the game exited with {result.ExitCode}:\n{result.Output}");
            Assert.True(File.Exists(shotPath), $"no screenshot:\n{result.Output}");
            var reportPath = Path.Combine(data, FillPreviewScene.ReportFile);
            Assert.True(File.Exists(reportPath), $"the scene wrote no report (the picture did not load?):\n{result.Output}");
            var report = JsonConvert.DeserializeObject<FillPreviewReport>(File.ReadAllText(reportPath))!;
            var preview = File.Exists(report.previewPath) ? SKBitmap.Decode(report.previewPath) : null;
            var device = File.Exists(report.devicePreviewPath) ? SKBitmap.Decode(report.devicePreviewPath) : null;
            return new Run { Shot = SKBitmap.Decode(shotPath), Report = report, Output = result.Output, Preview = preview, DevicePreview = device };
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string Hex(SKColor c) => $"{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    private static int Distance(SKColor c, string hex)
    {
        var e = SKColor.Parse("#" + hex);
        return Math.Max(Math.Abs(c.Red - e.Red), Math.Max(Math.Abs(c.Green - e.Green), Math.Abs(c.Blue - e.Blue)));
    }

    [WindowTheory]
    [InlineData(1005)] // an OpenMoji picture, 1024², 16 regions
    [InlineData(1003)] // a mandala, 2048², 1578 regions
    public void Filled_regions_show_their_table_colour_and_open_ones_the_page(int pictureId)
    {
        var run = Start(pictureId);
        var shot = run.Shot;
        Assert.Equal((576, 1026), (shot.Width, shot.Height));
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Equal(pictureId, run.Report.id);

        var points = run.Report.points;
        Assert.Contains(points, p => p.state == "filled");
        Assert.Contains(points, p => p.state == "open");
        Assert.Contains(points, p => p.state == "selected");

        foreach (var p in points.Where(p => p.state is "filled" or "open"))
        {
            // The whole neighbourhood is one region off the lines: every pixel of a 3 × 3 block is exact.
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var c = shot.GetPixel(p.x + dx, p.y + dy);
                Assert.True(Distance(c, p.hex) == 0,
                    $"{p.state} region ({p.num}, {p.cell}) at ({p.x + dx},{p.y + dy}) shows #{Hex(c)}, expected #{p.hex}");
            }
        }

        var open = ColorMaterialData.OpenColor;
        var openHex = $"{(int)MathF.Round(open.R * 255):X2}{(int)MathF.Round(open.G * 255):X2}{(int)MathF.Round(open.B * 255):X2}";
        // The pattern: the selected colour's open regions show pixels clearly darker than the open look, and
        // nothing but greys (the open regions above are exact, so the pattern is on the selected colour only).
        int striped = 0;
        foreach (var p in points.Where(p => p.state == "selected"))
        {
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
            {
                var c = shot.GetPixel(p.x + dx, p.y + dy);
                if (Distance(c, openHex) >= 20) striped++;
                Assert.True(Math.Abs(c.Red - c.Blue) < 30 && Math.Abs(c.Green - c.Blue) < 30, $"selected region at ({p.x + dx},{p.y + dy}) is coloured: #{Hex(c)}");
                Assert.True(c.Red >= 0x90, $"selected region at ({p.x + dx},{p.y + dy}) is dark: #{Hex(c)}");
            }
        }
        Assert.True(striped > 0, "no pattern on the selected colour's regions");

        // The painted preview written on the processor, and the same drawn by the preview material on the
        // device, agree with the screen (they show no pattern).
        foreach (var (name, preview) in new[] { ("preview", run.Preview), ("device preview", run.DevicePreview) })
        {
            Assert.True(preview is not null, $"the scene wrote no {name}");
            Assert.Equal((512, 512), (preview!.Width, preview.Height));
            foreach (var p in points)
            {
                var c = preview.GetPixel((int)(p.u * preview.Width), (int)((1 - p.v) * preview.Height));
                var expected = p.state == "filled" ? p.hex : openHex;
                Assert.True(Distance(c, expected) <= 1, $"{name} of region ({p.num}, {p.cell}) shows #{Hex(c)}, expected #{expected}");
            }
        }
    }
}
