using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tintaro.Game.DevTools;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The settings drawer in the full game against the local content server: the gear on the gallery's title band
/// opens it, the sound switches switch with the mouse, "hide finished" takes the finished pictures out of the
/// gallery and brings them back, clear cache reports, and the choices are in the stored settings afterwards.
/// Odd pictures are finished before the game starts. TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class SettingsWindowTests
{
    private sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : base(workDir, data, env, frames: 200000)
        {
            TapSettleMs = 300;
            DefaultWaitSeconds = 40;
        }

        public ScreenItem Toggle(string name) => WaitForItem(i => i.kind == "toggle" && i.window == "Panel_Setting" && i.name == name, "switch " + name);

        /// <summary>Opens the drawer from the gear and waits until it has slid in.</summary>
        public void OpenSettings()
        {
            Tap(WaitForItem(i => i.kind == "button" && i.name == "SettingBtn", "the settings gear"));
            Toggle("Music");
        }

        /// <summary>Closes the drawer with a tap on the mask beside it and waits until it is gone.</summary>
        public void CloseSettings()
        {
            Tap(40, 500);
            WaitUntilClosed("Panel_Setting", "the settings window did not close");
        }

        /// <summary>The picture ids of the gallery's cells a tap reaches, once their previews show.</summary>
        public List<int> VisibleCells()
        {
            Thread.Sleep(600);
            var cells = WaitForItem(i => i.kind == "cell" && i.preview, "a picture cell with its preview");
            _ = cells;
            return Screen().items.Where(i => i.kind == "cell" && i.hit).Select(i => i.id).Distinct().ToList();
        }
    }

    [WindowFact]
    public void The_gear_opens_the_settings_whose_switches_work_and_hide_finished_hides_and_shows_finished_pictures()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-settings-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The player finished every odd picture outside the picture sets (a set's parts hide only once the whole
        // set is finished).
        var manifest = JObject.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "content", "manifest.json")));
        var finished = manifest["pictures"]!.Where(p => (int)p["label"]! != 2).Select(p => (int)p["id"]!).Where(id => id % 2 == 1).ToHashSet();
        File.WriteAllText(Path.Combine(data, "ServerPlayerPicInfo.json"), JsonConvert.SerializeObject(new
        {
            finished = finished.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList(),
            unlock = Array.Empty<string>(),
            tagStack = Array.Empty<string>(),
            recommandTagItems = new Dictionary<string, int>(),
            recommindFinishIds = Array.Empty<int>(),
        }));
        // Today's VIP gift was given already: its window would stand over the library.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"VipDailyTime": 999999}, "floats": {}, "strings": {}}""");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [ScreenReport.EnvName] = "1",
        };
        Game? game = null;
        try
        {
            game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            game.WaitFor("[audio] music 'music1'"); // start-up put the first tune on once the sounds were written
            var before = game.VisibleCells();
            Assert.Contains(before, finished.Contains);
            using (game.Capture(Path.Combine(dir, "01-library.png"))) { }

            game.OpenSettings();
            using (game.Capture(Path.Combine(dir, "02-drawer.png"))) { }
            Assert.True(game.Toggle("Music").on);
            game.Tap(game.Toggle("Music"));
            game.Tap(game.Toggle("Sound"));
            Assert.False(game.Toggle("Music").on);
            Assert.False(game.Toggle("Sound").on);
            Assert.True(game.Toggle("Vibration").on);
            Assert.False(game.Toggle("HideFinished").on);
            game.Tap(game.Toggle("HideFinished"));
            Assert.True(game.Toggle("HideFinished").on);
            using (game.Capture(Path.Combine(dir, "03-switched.png"))) { }
            game.CloseSettings();

            var hidden = game.VisibleCells();
            using (game.Capture(Path.Combine(dir, "04-finished-hidden.png"))) { }
            Assert.NotEmpty(hidden);
            Assert.DoesNotContain(hidden, finished.Contains);

            game.OpenSettings();
            Assert.True(game.Toggle("HideFinished").on);
            Assert.False(game.Toggle("Music").on);
            game.Tap(game.Toggle("HideFinished"));
            var cleans = game.Occurrences("[settings] ");
            game.Tap(game.WaitForItem(i => i.kind == "button" && i.window == "Panel_Setting" && i.name == "ClearCache", "the clear-cache row"));
            game.WaitFor("OnClearCacheBtnClick");
            game.WaitFor("[settings] ", cleans + 1);
            Assert.Matches(@"\[settings\] (Nothing to clean|Clean \d+\.\d\d (KB|M))", game.Output);
            Thread.Sleep(300);
            using (game.Capture(Path.Combine(dir, "05-clear-cache.png"))) { }
            game.CloseSettings();

            var shown = game.VisibleCells();
            using (game.Capture(Path.Combine(dir, "06-finished-shown.png"))) { }
            Assert.Contains(shown, finished.Contains);
            Assert.DoesNotContain("[error]", game.Output);

            game.Kill();
            // The sounds were made and written once into the data folder (silent here: there is no sound device).
            foreach (var name in SoundSynth.EffectNames.Concat(SoundSynth.TuneNames))
                Assert.True(File.Exists(Path.Combine(data, SoundLibrary.FolderName, name + ".wav")), name);
            var prefs = JObject.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            var ints = (JObject)prefs["ints"]!;
            Assert.Equal(0, (int)ints[AudioManager.MuteBgmKey]!);
            Assert.Equal(0, (int)ints[AudioManager.MuteEffectKey]!);
            Assert.Equal(1, (int)ints[AudioManager.MuteVibrationKey]!);
            Assert.Equal(0, (int)ints[AppConst.IS_HIDE_ALL_FINISH_PIC]!);
        }
        finally
        {
            GameWindow.KeepShots(dir, "settings-", game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
