/*
 * Drives the game through three starts against one temporary folder and judges the update prompt
 * from log lines and screenshot pixels. The first start creates a data folder; its stored start
 * date is moved back and the folder is copied, so the newer-version and older-version runs begin
 * from the same state. The newer run is interactive because "Later" has to be tapped, while the
 * other two go through Start, which runs to its exit and hands back the output. The pixel checks
 * come after the last run.
 */
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Tintaro.App.Tests;

/// <summary>
/// The update prompt in a window: an installation first started three days ago meets a newer version in the
/// remote values at start-up and gets the prompt over the darkened library ("Later" closes it); with an
/// older one it gets none.
/// </summary>
public sealed class UpdatePromptWindowTests
{
    /// <summary>
    /// The test starts no content server; both hosts point at a loopback port, so the library has
    /// to come up without one.
    /// </summary>
    private static readonly Dictionary<string, string?> NoNetwork = new()
    {
        ["TINTARO_API_HOST"] = "http://127.0.0.1:9",
        ["TINTARO_CDN_HOST"] = "http://127.0.0.1:9/cdn",
    };

    /// <summary>Moves the stored first start (a file time in 100 ns steps) back by the days.</summary>
    private static void MoveFirstStartBack(string data, int days)
    {
        var path = Path.Combine(data, "prefs.json");
        var prefs = JObject.Parse(File.ReadAllText(path));
        var strings = (JObject)prefs["strings"]!;
        // The preference is itself JSON stored as a string, so it is parsed a second time into a
        // separate object. Changing that object does not touch prefs until it is written back as a
        // string below.
        var first = JObject.Parse((string)strings["FIRST_LOGIN_DATE"]!);
        // TimeSpan ticks are also 100 ns, so no conversion is needed: 3 days take off
        // 2,592,000,000,000.
        first["value"] = (long)first["value"]! - TimeSpan.FromDays(days).Ticks;
        strings["FIRST_LOGIN_DATE"] = first.ToString(Newtonsoft.Json.Formatting.None);
        File.WriteAllText(path, prefs.ToString());
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create missing parents. Replace swaps
        // every occurrence of the source path, so it must appear only once in each full path.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        // The listing holds subfolders only; without this line a flat source would have no target
        // root.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), true);
    }

    /// <summary>
    /// Runs the game for 300 frames and returns its output once the exit code and the main scene
    /// line have been checked. The version is part of the remote file's name, so runs with
    /// different versions do not overwrite each other's values.
    /// </summary>
    private static AppProcess.Result Start(string dir, string data, string remoteVersion, string shot)
    {
        var remote = Path.Combine(dir, "remote-" + remoteVersion + ".json");
        File.WriteAllText(remote, $$"""{"CurrentVersion": "{{remoteVersion}}", "ForceUpdateVersionSwitch": 1}""");
        var env = new Dictionary<string, string?>(NoNetwork) { ["TINTARO_REMOTE_CONFIG"] = remote };
        var r = AppProcess.Run(dir, ["--frames", "300", "--screenshot", shot, "--data-dir", data], env);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("[flow] main scene shown", r.Output);
        return r;
    }

    /// <summary>
    /// Tests darkness rather than neutrality: (10, 140, 20) passes for 150. Masked spots must be
    /// below 150 and clear ones must not be below 200, so a middling (180, 180, 180) fails either
    /// check.
    /// </summary>
    private static bool IsGrey(SKColor c, int below) => c.Red < below && c.Green < below && c.Blue < below;

    [WindowFact]
    public void ANewerRemoteVersionShowsTheUpdatePromptOverTheLibraryAndAnOlderOneShowsNone()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The first start; then it is three days old.
            var installed = Path.Combine(dir, "installed");
            var first = Start(dir, installed, "99.0.0", Path.Combine(dir, "first.png"));
            // The remote version is already newer here, so this shows that a fresh installation
            // gets no prompt.
            Assert.DoesNotContain("the update prompt opens", first.Output);
            MoveFirstStartBack(installed, 3);
            var older = Path.Combine(dir, "older");
            // Copied after the date is moved and before the prompt run, so nothing that run saves
            // can influence the older-version case.
            CopyFolder(installed, older);

            // The newer version: the prompt comes up over the library; "Later" takes it away.
            var newShot = Path.Combine(dir, "newer.png");
            var laterShot = Path.Combine(dir, "later.png");
            var remote = Path.Combine(dir, "remote-newer.json");
            File.WriteAllText(remote, """{"CurrentVersion": "99.0.0", "ForceUpdateVersionSwitch": 1}""");
            var env = new Dictionary<string, string>
            {
                ["TINTARO_API_HOST"] = NoNetwork["TINTARO_API_HOST"]!,
                ["TINTARO_CDN_HOST"] = NoNetwork["TINTARO_CDN_HOST"]!,
                ["TINTARO_REMOTE_CONFIG"] = remote,
            };
            using (var game = new GameProcess(dir, installed, env))
            {
                // The awaited line contains the game's own version, so it has to change here
                // whenever that version does.
                game.WaitFor("[remote] version 1.0.5 is below the remote 99.0.0: the update prompt opens");
                Thread.Sleep(1500); // the card's opening
                game.Capture(newShot);
                game.Tap(288, 683); // "Later"
                Thread.Sleep(1500);
                game.Capture(laterShot);
                Assert.DoesNotContain("[error]", game.Output);
            }

            var oldShot = Path.Combine(dir, "older.png");
            var o = Start(dir, older, "1.0.0", oldShot);
            Assert.DoesNotContain("the update prompt opens", o.Output);
            // Keeps the shots before the pixel checks, so a failed check still leaves its
            // pictures; the finally block deletes the folder.
            GameWindow.KeepShots(dir, "update-");

            // Only the interactive captures depend on this condition. The older run's picture is
            // written by the game through --screenshot and is checked regardless.
            if (GameWindow.CanCapture) CheckPromptAndLater(newShot, laterShot);
            using (var shot = SKBitmap.Decode(oldShot))
            {
                Assert.NotNull(shot);
                Assert.False(IsGrey(shot.GetPixel(shot.Width / 2, shot.Height - 40), 200), "a mask lies over the tab bar");
                Assert.False(IsGrey(shot.GetPixel(20, 60), 200), "a mask lies over the library");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void CheckPromptAndLater(string newShot, string laterShot)
    {
        using (var shot = SKBitmap.Decode(newShot))
        {
            Assert.NotNull(shot);
            // The card in the middle with its coral "Update" button, the library and tab bar darkened around it.
            var card = shot.GetPixel(75, shot.Height / 2 + 28);
            Assert.True(card.Red > 245 && card.Green > 245 && card.Blue > 245, $"no white card at the middle: {card}");
            // Sample points are fixed in x and measured from the middle or bottom in y, so a moved
            // or resized card needs new offsets here and in the check after "Later".
            var update = shot.GetPixel(150, shot.Height / 2 + 88);
            Assert.True(update.Red > 230 && update.Green < 140 && update.Blue < 130, $"no coral Update button: {update}");
            Assert.True(IsGrey(shot.GetPixel(shot.Width / 2, shot.Height - 40), 150), "the tab bar is not under the mask");
            Assert.True(IsGrey(shot.GetPixel(20, 60), 150), "the library's header is not under the mask");
        }
        using (var shot = SKBitmap.Decode(laterShot))
        {
            Assert.NotNull(shot);
            Assert.False(IsGrey(shot.GetPixel(shot.Width / 2, shot.Height - 40), 200), "the mask stayed after Later");
            // The same point that was coral before the tap; losing that colour shows the card has
            // gone, not just the mask.
            var under = shot.GetPixel(150, shot.Height / 2 + 88);
            Assert.False(under.Red > 230 && under.Green < 140, $"the Update button stayed after Later: {under}");
        }
    }
}
