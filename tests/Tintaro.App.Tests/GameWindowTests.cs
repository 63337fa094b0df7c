using System.Diagnostics;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.DevTools;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The game as a player runs it, in a real window against the local content server: a picture tapped in the
/// library, regions tapped with the mouse, colours switched on the palette, the picture left with Escape and
/// entered again with its progress; then the process killed (SIGKILL) in the middle of the picture: only the fills
/// since the last save are lost, the files stay readable, and the next start opens the picture with its progress.
/// Screens are captured on the way where ImageMagick's import is installed (TINTARO_KEEP_SHOTS=DIR keeps them).
/// </summary>
public sealed class GameWindowTests
{
    private const int PaletteTop = 860, TopBar = 110;

    private sealed class Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : GameProcess(workDir, data, env);

    /// <summary>The picture as the scene reported it, with its table and mark image.</summary>
    private sealed class Scene
    {
        public required GameSceneReport Report { get; init; }
        public required ColorTable Table { get; init; }
        public required SKBitmap Mark { get; init; }

        private PictureSceneReport R => Report.picture;

        public (int num, int region) PairAt(int x, int y) => GameWindow.PairAt(Mark, x, y);

        public (float x, float y) ScreenOf(int x, int y) => GameWindow.ScreenOf(R, x, y);

        /// <summary>Regions of a colour whose table centre lies inside them, on screen between the top bar and the palette, largest first.</summary>
        public List<(int num, int region, (float x, float y) screen)> Targets(int num)
        {
            var list = new List<(int, int, (float, float), int)>();
            foreach (var room in Table.roomList)
            {
                if (room.num != num) continue;
                for (var k = 0; k < room.cellList.Count; k++)
                {
                    var c = room.cellList[k];
                    if (PairAt(c.center.x, c.center.y) != (room.num, k)) continue;
                    var s = ScreenOf(c.center.x, c.center.y);
                    if (s.y < TopBar || s.y > PaletteTop) continue;
                    list.Add((room.num, k, s, c.radius));
                }
            }
            return list.OrderByDescending(t => t.Item4).Select(t => (t.Item1, t.Item2, t.Item3)).ToList();
        }

        public (float x, float y) PaletteCell(int num)
        {
            var cell = Report.palette.First(p => p.num == num);
            return (cell.x, cell.y);
        }
    }

    private static Scene ReadScene(string data)
    {
        var report = JsonConvert.DeserializeObject<GameSceneReport>(File.ReadAllText(Path.Combine(data, GameSceneReport.FileName)))!;
        var folder = Path.Combine(data, AppConst.BUNDLE_DOWNLOAD_PATH, report.picture.id.ToString(CultureInfo.InvariantCulture));
        var table = ColorTable.Load(Path.Combine(folder, "table.json"))!;
        var bytes = File.ReadAllBytes(Path.Combine(folder, "mark.pg"));
        PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
        return new Scene { Report = report, Table = table, Mark = SKBitmap.Decode(bytes) };
    }

    private static (int x, int y)[] Saved(string data, int id)
    {
        var path = Path.Combine(data, ColorSaveData.FolderName, id.ToString(CultureInfo.InvariantCulture), ColorSaveData.FileName);
        var save = JsonConvert.DeserializeObject<ColorSaveData>(File.ReadAllText(path))!;
        Assert.Equal(id, save.picID);
        return save.posList.Select(p => (p.x, p.y)).ToArray();
    }

    /// <summary>Waits until the scene has written a fresh report after the painting screen came up.</summary>
    private static Scene WaitForScene(Game game, string data, int reports)
    {
        game.WaitFor("[session] game scene report written", reports);
        return ReadScene(data);
    }

    private const float CellX = 420, CellY = 300;      // the gallery's second picture (more regions than taps)
    private const float ContinueX = 288, ContinueY = 673; // the replay pop-up's "Continue"
    private const float MyWorksX = 403, MyWorksY = 977;   // the tab bar's "My works"

    [WindowFact]
    public void A_picture_is_coloured_left_resumed_and_survives_a_kill()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
            [ScreenReport.EnvName] = "1",
        };
        try
        {
            int id;
            (int, int)[] kept;
            using (var game = new Game(dir, data, env))
            {
                game.WaitFor("[library] the gallery shows its first preview");
                Thread.Sleep(800);
                using (game.Capture(Path.Combine(dir, "1-library.png"))) { }

                // Into the first picture of the gallery.
                game.Tap(CellX, CellY);
                var scene = WaitForScene(game, data, 1);
                id = scene.Report.picture.id;
                using (game.Capture(Path.Combine(dir, "2-painting.png"))) { }
                Assert.Equal(0, scene.Report.filled);
                var first = scene.Report.picture.selectNum;
                var other = scene.Report.palette.Select(p => p.num).First(n => n != first && scene.Targets(n).Count > 0);
                Assert.NotEmpty(scene.Targets(first));

                // Switch to another colour on the palette and fill one of its regions, then back to the first colour.
                var (px, py) = scene.PaletteCell(other);
                game.Tap(px, py);
                var b = scene.Targets(other)[0];
                game.Tap(b.screen.x, b.screen.y);
                (px, py) = scene.PaletteCell(first);
                game.Tap(px, py);
                var a = scene.Targets(first)[0];
                game.Tap(a.screen.x, a.screen.y);
                Thread.Sleep(400);
                using (var painted = game.Capture(Path.Combine(dir, "3-two-fills.png")))
                {
                    foreach (var t in painted is null ? [] : new[] { a, b })
                    {
                        var want = SKColor.Parse("#" + scene.Table.roomList.First(r => r.num == t.num).hex);
                        var got = painted!.GetPixel((int)t.screen.x, (int)t.screen.y);
                        Assert.True(Math.Abs(got.Red - want.Red) + Math.Abs(got.Green - want.Green) + Math.Abs(got.Blue - want.Blue) < 12,
                            $"region {t.num}/{t.region} shows {got}, not {want}");
                    }
                }

                // Leave with Escape: the leave prompt, then Escape leaves.
                game.Key("Escape");
                using (game.Capture(Path.Combine(dir, "4-leave-prompt.png"))) { }
                game.Key("Escape");
                game.WaitFor("[session] back in the library from picture", 1, 20);
                Thread.Sleep(800);
                using (game.Capture(Path.Combine(dir, "5-back-in-library.png"))) { }
                kept = Saved(data, id);
                Assert.Equal(new[] { (b.num, b.region), (a.num, a.region) }, kept);

                // In again: the replay pop-up, "Continue", and the progress is there.
                game.Tap(CellX, CellY);
                Thread.Sleep(900);
                using (game.Capture(Path.Combine(dir, "6-replay.png"))) { }
                game.Tap(ContinueX, ContinueY);
                scene = WaitForScene(game, data, 2);
                Assert.Equal(id, scene.Report.picture.id);
                Assert.Equal(2, scene.Report.filled);
                using (game.Capture(Path.Combine(dir, "7-resumed.png"))) { }

                // One more fill, then the process is killed: that fill was never saved.
                var open = scene.Report.palette.Select(p => p.num)
                    .SelectMany(n => scene.Targets(n)).FirstOrDefault(t => !kept.Contains((t.num, t.region)));
                if (open != default)
                {
                    (px, py) = scene.PaletteCell(open.num);
                    game.Tap(px, py);
                    game.Tap(open.screen.x, open.screen.y);
                }
                Thread.Sleep(300);
                game.Kill();
                Assert.DoesNotContain("[error]", game.Output);
            }

            // The files after the kill: whole and readable, with the progress of the last save.
            Assert.Equal(kept, Saved(data, id));
            var summary = JsonConvert.DeserializeObject<TotalSaveData>(File.ReadAllText(Path.Combine(data, TotalSaveData.FileName)))!;
            Assert.Equal(2, summary.picSaveCells.Find(id)!.m_filledCount);
            using (var preview = SKBitmap.Decode(Path.Combine(data, AppConst.PAINTED_PREVIEW_IMAGE_PATH, id.ToString(CultureInfo.InvariantCulture) + ".png")))
                Assert.Equal((512, 512), (preview.Width, preview.Height));

            // The next start opens the picture with that progress. It syncs with the server (the first start
            // never does), so the gallery shows the server's catalogue: the picture is found in My works.
            File.Delete(Path.Combine(data, GameSceneReport.FileName));
            using (var game = new Game(dir, data, env))
            {
                game.WaitFor("[library] the gallery shows its first preview");
                Thread.Sleep(800);
                game.Tap(MyWorksX, MyWorksY);
                var cell = game.Cell(id);
                game.Tap(cell.x, cell.y);
                Thread.Sleep(900);
                game.Tap(ContinueX, ContinueY);
                var scene = WaitForScene(game, data, 1);
                Assert.Equal(id, scene.Report.picture.id);
                Assert.Equal(2, scene.Report.filled);
                using (game.Capture(Path.Combine(dir, "8-after-kill.png"))) { }
                Assert.DoesNotContain("[error]", game.Output);
            }
        }
        finally
        {
            GameWindow.KeepShots(dir, "game-");
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
