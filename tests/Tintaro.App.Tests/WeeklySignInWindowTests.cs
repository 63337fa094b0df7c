using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>
/// The weekly sign-in in the whole game against the local content server, on a clock moved to a Wednesday:
/// the calendar button opens the week, today is signed, Monday is signed back with the first-run key (its
/// flight seen half-way), the past weeks open by month, and a signed day's picture opens for colouring.
/// </summary>
public sealed class WeeklySignInWindowTests
{
    private sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : base(workDir, data, env, frames: 200000)
        {
            TapSettleMs = 300;
            DefaultWaitSeconds = 40;
        }

        /// <summary>A button a tap reaches that stays in place over two reports.</summary>
        public ScreenItem Button(string name, string? window = null, double seconds = 30) =>
            WaitForItem(i => i.kind == "button" && i.name == name && (window is null || i.window == window), $"button {name}", seconds);

        /// <summary>Taps until the log shows the line (a day cell answers "loading" until its picture is in).</summary>
        public void TapUntil(ScreenItem item, string line, double seconds = 30)
        {
            var end = DateTime.UtcNow.AddSeconds(seconds);
            while (Occurrences(line) == 0)
            {
                Assert.True(DateTime.UtcNow < end, $"no \"{line}\" after tapping {item.name}\n{Output}");
                Tap(item);
                for (var i = 0; i < 15 && Occurrences(line) == 0; i++) Thread.Sleep(100);
            }
        }
    }

    [WindowFact]
    public void The_week_signs_today_and_a_missed_day_with_a_key_opens_the_past_weeks_and_a_signed_picture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-weekly-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var weekday = ((int)DateTime.Now.DayOfWeek + 6) % 7 + 1; // Monday 1 .. Sunday 7
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            ["TINTARO_SCREEN_REPORT"] = "1",
            ["TINTARO_DEVELOPER"] = "1",
            ["TINTARO_CLOCK_DAYS"] = (3 - weekday).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var shots = Environment.GetEnvironmentVariable("TINTARO_WEEKLY_SHOTS") is { Length: > 0 } s ? s : dir;
        try
        {
            // The first start syncs nothing, so the second one has the whole catalogue, every week's pictures in it.
            using (var first = new Game(dir, data, env))
                first.WaitFor("[library] the gallery shows its first preview");
            using var game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            var end = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(data, "WeeklyTask.json")) && DateTime.UtcNow < end) Thread.Sleep(200);
            Assert.True(File.Exists(Path.Combine(data, "WeeklyTask.json")), "the week list was not fetched:\n" + game.Output);
            Thread.Sleep(1500);

            game.Tap(game.Button("WeeklyBtn", "MainMenu"));
            game.WaitFor("[weekly] the week shows 7 days, today is day 3");
            Thread.Sleep(1500);
            game.Capture(Path.Combine(shots, "weekly-open.png"));

            game.TapUntil(game.Button("WeeklyTaskItem2", "WeeklyTaskPanel"), "[weekly] day 3 signed");
            Thread.Sleep(1200);
            game.Capture(Path.Combine(shots, "weekly-today.png"));

            // Monday, missed: the first-run key flies to its picture and is spent when it lands.
            game.TapUntil(game.Button("WeeklyTaskItem0", "WeeklyTaskPanel"), "[weekly] key flight to day 1");
            Thread.Sleep(450);
            game.Capture(Path.Combine(shots, "weekly-flight.png"));
            game.WaitFor("[weekly] key landed on day 1", seconds: 5);
            game.WaitFor("[weekly] day 1 signed", seconds: 5);
            Thread.Sleep(800);
            game.Capture(Path.Combine(shots, "weekly-signed.png"));
            Assert.Equal(1, game.Occurrences("[weekly] key landed"));

            // Tuesday has no key left: a perk holder signs it back without an ad.
            game.TapUntil(game.Button("WeeklyTaskItem1", "WeeklyTaskPanel"), "[weekly] day 2 signed");

            game.Tap(game.Button("Collection", "WeeklyTaskPanel"));
            game.WaitFor("[weekly] past weeks: ");
            Thread.Sleep(2500);
            game.Capture(Path.Combine(shots, "weekly-past.png"));
            Assert.Contains("WeeklyTaskView", game.Screen().windows);
            game.Tap(game.Button("Back", "WeeklyTaskView"));

            // A signed day opens its picture for colouring.
            game.Tap(game.Button("WeeklyTaskItem2", "WeeklyTaskPanel"));
            game.WaitFor(": entry to the painting screen");
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
