using SkiaSharp;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The older settings window drawn by the real device: its header card has its corners cut round by the
/// corner-radius material, and the game's name carries a gradient from white at the top to gold below.
/// </summary>
public sealed class SettingsViewWindowTests
{
    private static int Diff(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    [WindowFact]
    public void The_header_has_round_corners_and_the_name_a_gradient()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-settingsview-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "settings-view.png");
            var result = AppProcess.Run(dir, ["--scene", SettingsViewScene.SceneName, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.Output);
            Assert.DoesNotContain("[error]", result.Output);
            Assert.DoesNotContain("shader", result.Output, StringComparison.OrdinalIgnoreCase);
            using var bitmap = SKBitmap.Decode(shot);
            var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, "settings-view.png"), true);
            }

            SKColor background = SKColor.Parse("#F7F5F2"), accent = SKColor.Parse("#FF6F61");
            // The card spans 24..552 by 24..174 window pixels; its corners are cut on a 21-pixel radius.
            Assert.True(Diff(bitmap.GetPixel(26, 26), background) < 20, $"the corner is not cut: {bitmap.GetPixel(26, 26)}");
            Assert.True(Diff(bitmap.GetPixel(549, 171), background) < 20, $"the corner is not cut: {bitmap.GetPixel(549, 171)}");
            Assert.True(Diff(bitmap.GetPixel(300, 160), accent) < 20, $"the card is not the accent: {bitmap.GetPixel(300, 160)}");
            Assert.True(Diff(bitmap.GetPixel(24 + 8, 100), accent) < 20, "the card's side is cut");

            // The name's glyph pixels: whiter in their upper rows, more golden (less blue) in their lower ones.
            var rows = new List<(int y, double blue)>();
            for (var y = 60; y < 122; y++)
            {
                double sum = 0; var n = 0;
                for (var x = 50; x < 260; x++)
                {
                    var p = bitmap.GetPixel(x, y);
                    if (Diff(p, accent) < 150) continue;
                    sum += p.Blue; n++;
                }
                if (n >= 4) rows.Add((y, sum / n));
            }
            Assert.True(rows.Count > 15, "the name was not found");
            var third = rows.Count / 3;
            var top = rows.Take(third).Average(r => r.blue);
            var bottom = rows.Skip(rows.Count - third).Average(r => r.blue);
            Assert.True(top - bottom > 40, $"no gradient: blue {top:F0} at the top, {bottom:F0} at the bottom");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
