using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;
using Tintaro.Game.Colouring.Screens;

namespace Tintaro.App.Tests;

/// <summary>
/// The first start on a fresh data folder opens the tutorial over the library: the starter picture is picked,
/// the hand's numbers are tapped, the hint card is put away, leaving asks first; the second start has no
/// tutorial. Every step is captured (TINTARO_KEEP_SHOTS=DIR keeps the shots).
/// </summary>
public sealed partial class TutorialWindowTests
{
    private sealed class Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : GameProcess(workDir, data, env);

    [GeneratedRegex(@"\[tutorial\] (paint|zoom) hand on number (\d+) at (-?\d+),(-?\d+)")]
    private static partial Regex HandLine();

    /// <summary>Where the hand pointed the last time it was placed.</summary>
    private static (float x, float y) LastHand(Game game)
    {
        var m = HandLine().Matches(game.Output);
        Assert.NotEmpty(m);
        var last = m[^1];
        return (float.Parse(last.Groups[3].Value, CultureInfo.InvariantCulture), float.Parse(last.Groups[4].Value, CultureInfo.InvariantCulture));
    }

    private static bool Dim(SKColor c) => c.Red < 150 && c.Green < 150 && c.Blue < 150;

    [WindowFact]
    public void The_first_start_teaches_on_the_starter_picture_and_the_second_start_does_not()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-tutorial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            ["TINTARO_SKIP_TUTORIAL"] = "0",
            [GameSceneReport.EnvName] = "1",
        };
        try
        {
            using (var game = new Game(dir, data, env))
            {
                game.WaitFor("[tutorial] opened");
                game.WaitFor("[library] the gallery shows its first preview");
                Thread.Sleep(1500);
                float scale;
                using (var shot = game.Capture(Path.Combine(dir, "1-welcome.png")))
                {
                    scale = shot is null ? 1f : shot.Width / 768f;
                    // The library is dimmed behind the white welcome card.
                    if (shot is not null)
                    {
                        Assert.True(Dim(shot.GetPixel((int)(40 * scale), (int)(300 * scale))), "the library is not dimmed");
                        Assert.Equal(new SKColor(255, 255, 255), shot.GetPixel((int)(56 * scale), (int)((1368 - 440 - 300) * scale)));
                    }
                }

                // The first starter picture: the card (600 high) stands 440 above the bottom, the cells 20 below its centre.
                var height = 1368f * scale;
                game.Tap(168 * scale, height - (440 + 300 - 20) * scale);
                using (game.Capture(Path.Combine(dir, "1b-tapped.png"))) { }
                game.WaitFor("[session] game scene report written");
                game.WaitFor("[tutorial] paint hand on number");
                Thread.Sleep(600);
                using (game.Capture(Path.Combine(dir, "2-paint-step.png"))) { }

                // Tap where the hand points: the first fill brings the zoom step.
                var (x, y) = LastHand(game);
                game.Tap(x, y);
                game.WaitFor("[tutorial] zoom hand on number");
                Thread.Sleep(500);
                using (game.Capture(Path.Combine(dir, "3-zoom-step.png"))) { }

                // The zoom hand glides to another open number: tapping it is the second fill, and the hint card comes.
                (x, y) = LastHand(game);
                game.Tap(x, y);
                Thread.Sleep(700);
                using (var shot = game.Capture(Path.Combine(dir, "4-hint-step.png")))
                {
                    if (shot is not null) Assert.Equal(new SKColor(255, 255, 255), shot.GetPixel((int)(90 * scale), (int)(height - 500 * scale)));
                }
                // "Got it" puts the card away.
                game.Tap(384 * scale, height - (420 + 40 + 36) * scale);
                Thread.Sleep(500);
                using (game.Capture(Path.Combine(dir, "5-after-hint.png"))) { }

                // Leaving the unfinished picture asks first; "Keep colouring" stays, then "Leave" leaves.
                game.Key("Escape");
                Thread.Sleep(500);
                using (var shot = game.Capture(Path.Combine(dir, "6-quit-step.png")))
                {
                    if (shot is not null) Assert.True(Dim(shot.GetPixel((int)(40 * scale), (int)(300 * scale))), "no leave question");
                }
                game.Tap(384 * scale, (684 + 240 - 192) * scale);
                Thread.Sleep(500);
                using (game.Capture(Path.Combine(dir, "7-kept-colouring.png"))) { }
                game.Key("Escape");
                Thread.Sleep(500);
                game.Tap(384 * scale, (684 + 240 - 84) * scale);
                game.WaitFor("[session] back in the library from picture", 1, 20);
                Thread.Sleep(1000);
                using (game.Capture(Path.Combine(dir, "8-library.png"))) { }
                Assert.Equal(1, game.Occurrences("[tutorial] opened"));
            }

            // The second start: no tutorial.
            using (var game = new Game(dir, data, env))
            {
                game.WaitFor("[library] the gallery shows its first preview");
                Thread.Sleep(1500);
                using (var shot = game.Capture(Path.Combine(dir, "9-second-start.png")))
                {
                    if (shot is not null) Assert.False(Dim(shot.GetPixel((int)(40 * (shot.Width / 768f)), (int)(300 * (shot.Width / 768f)))), "the library is dimmed");
                }
                Assert.Equal(0, game.Occurrences("[tutorial] opened"));
            }
        }
        finally
        {
            GameWindow.KeepShots(dir, "tutorial-");
            try { server.Kill(true); } catch (InvalidOperationException) { }
            Directory.Delete(dir, true);
        }
    }
}
