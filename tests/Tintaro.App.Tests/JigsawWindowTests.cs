using System.Globalization;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;
using Tintaro.Game.Jigsaw;

namespace Tintaro.App.Tests;

/// <summary>
/// Jigsaw mode as a player meets it, in a real window against the local content server, from a fresh data folder: a
/// small picture finished by tapping, "Play as jigsaw" on its finish screen, 4 by 4 pieces chosen on the slider, half
/// the pieces dragged from the tray onto their cells with the mouse, the puzzle left (its save written), reopened
/// through the replay pop-up with the placed pieces back, the rest dragged in until the finish screen opens in puzzle
/// mode. Positions come from the game's screen report and the jigsaw window's report. TINTARO_KEEP_SHOTS=DIR keeps
/// the captures.
/// </summary>
public sealed class JigsawWindowTests
{
    private const int PictureId = FreeColourWindowTests.PictureId;
    private const int N = 4;

    private static JigsawSceneReport.Report Report(string data) =>
        JsonConvert.DeserializeObject<JigsawSceneReport.Report>(File.ReadAllText(Path.Combine(data, JigsawSceneReport.FileName)))!;

    /// <summary>Presses at the point, moves up first (so the tray lets the piece go), then on to the target, and lets go.</summary>
    private static void Drag(GameProcess game, (float x, float y) from, (float x, float y) to, string? captureBeforeRelease = null)
    {
        AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(from.x), GameWindow.S(from.y));
        Thread.Sleep(80);
        AppProcess.XDoTool("mousedown", "1");
        Thread.Sleep(80);
        for (var k = 1; k <= 3; k++)
        {
            AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(from.x), GameWindow.S(from.y - 12 * k));
            Thread.Sleep(40);
        }
        const int steps = 8;
        for (var k = 1; k <= steps; k++)
        {
            var t = k / (float)steps;
            var x = from.x + (to.x - from.x) * t;
            var y = from.y - 36 + (to.y - from.y + 36) * t;
            AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(x), GameWindow.S(y));
            Thread.Sleep(40);
        }
        Thread.Sleep(120);
        if (captureBeforeRelease is not null) using (game.Capture(captureBeforeRelease)) { }
        AppProcess.XDoTool("mouseup", "1");
    }

    /// <summary>Drags tray pieces onto their own cells until <paramref name="locked"/> are locked; each drop is checked.</summary>
    private static JigsawSceneReport.Report PlaceUntil(GameProcess game, string data, int locked, string? captureFirst = null)
    {
        var report = Report(data);
        while (report.locked < locked)
        {
            var piece = report.pieces.FirstOrDefault(p => p.state == "tray" && p.visible)
                ?? throw new InvalidOperationException("no tray piece in sight:\n" + JsonConvert.SerializeObject(report));
            var cell = report.cells.Single(c => c.index == piece.index);
            var serial = report.serial;
            var before = game.Occurrences("[jigsaw] scene report ");
            Drag(game, (piece.x, piece.y), (cell.x + 14, cell.y + 10), captureFirst);
            captureFirst = null;
            game.WaitFor("[jigsaw] scene report ", before + 1, 20);
            report = Report(data);
            Assert.True(report.serial > serial);
            Assert.Equal("locked", report.pieces.Single(p => p.index == piece.index).state);
        }
        return report;
    }

    private static void KeepShots(string dir, GameProcess? game)
    {
        var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, "jigsaw-" + Path.GetFileName(f)), true);
        if (game is not null) File.WriteAllText(Path.Combine(keep, "jigsaw-output.txt"), game.Output);
        if (game is not null && File.Exists(Path.Combine(game.Data, JigsawSceneReport.FileName)))
            File.Copy(Path.Combine(game.Data, JigsawSceneReport.FileName), Path.Combine(keep, "jigsaw-scene.json"), true);
    }

    /// <summary>Counts pixels of a capture inside the rect that differ clearly from the colour.</summary>
    private static int Differing(SKBitmap shot, SKColor colour, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 3)
            for (var x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 3)
            {
                var c = shot.GetPixel(x, y);
                if (Math.Abs(c.Red - colour.Red) + Math.Abs(c.Green - colour.Green) + Math.Abs(c.Blue - colour.Blue) > 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_picture_is_played_as_a_4x4_jigsaw_left_half_way_reopened_with_its_pieces_and_finished()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-jigsaw-" + Guid.NewGuid().ToString("N"));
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
        // Every mode open: the player holds the unlocked-pictures perk.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\": {\"VIP_FLAGS\": 8}, \"floats\": {}, \"strings\": {}}");
        FreeColourWindowTests.Game? game = null;
        try
        {
            game = new FreeColourWindowTests.Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");

            // Finish the picture by tapping: each colour's palette cell, then its regions.
            game.Tap(game.Cell(PictureId));
            game.WaitFor("[session] game scene report written", 1, 60);
            var numbers = FreeColourWindowTests.ReadPicture(data, GameSceneReport.FileName);
            foreach (var room in numbers.Table.roomList)
            {
                var num = room.num.ToString(CultureInfo.InvariantCulture);
                game.Tap(game.WaitForItem(i => i.window == "GamingUI" && i.kind == "button" && i.caption == num, "palette colour " + num, 15));
                foreach (var (n, _, p) in numbers.Regions()) if (n == room.num) game.Tap(p.x, p.y);
            }
            game.WaitFor($"[victory] opened picture {PictureId}", 1, 30);

            // "Play as jigsaw": the piece-count choice opens at 2 by 2 for a new puzzle; a tap a quarter along the
            // slider's handle range picks 4 by 4.
            // The screen takes no taps until its entrance has played, which can outlast the first tap on a busy machine:
            // the player taps again.
            ScreenItem? slider = null;
            for (var attempt = 1; slider is null; attempt++)
            {
                game.Tap(game.Button("VictoryView", "Jigsaw"));
                try { slider = game.WaitForItem(i => i.kind == "slider" && i.window == "Panel_ChoosePuzzlePiece", "the piece-count slider", attempt < 3 ? 8 : 30); }
                catch (TimeoutException) when (attempt < 3) { }
            }
            var half = 24f * slider.w / 480f;
            game.Tap(slider.x - slider.w / 2 + half + (slider.w - 2 * half) * (N - 2) / 8f, slider.y);
            game.Tap(game.Button("Panel_ChoosePuzzlePiece", "Start"));
            game.WaitFor($"[jigsaw] picture {PictureId} chosen at {N} x {N}", 1, 10);
            game.WaitFor("[jigsaw] scene report ", 1, 60);
            var report = Report(data);
            Assert.Equal(N, report.n);
            Assert.Equal(0, report.locked);
            Assert.Equal(N * N, report.pieces.Count(p => p.state == "tray"));
            Thread.Sleep(400);
            using (var start = game.Capture(Path.Combine(dir, "01-start.png")))
                if (start is not null)
                    Assert.True(Differing(start, new SKColor(0xF7, 0xF5, 0xF2), (int)report.trayLeft, (int)report.trayY - 30, (int)report.trayRight, (int)report.trayY + 30) > 40,
                        "the tray shows pieces");

            // Half the pieces onto their cells, one drag each.
            report = PlaceUntil(game, data, N * N / 2, Path.Combine(dir, "01b-dragging.png"));
            Thread.Sleep(300);
            using (game.Capture(Path.Combine(dir, "02-half.png"))) { }
            var placed = report.pieces.Where(p => p.state == "locked").Select(p => p.index).ToHashSet();

            // Leave: the puzzle is saved with the locked pieces.
            game.Tap(game.Button("Panel_JigsawGame", "Close"));
            game.WaitFor($"[jigsaw] left picture {PictureId} with {N * N / 2}/{N * N} pieces locked", 1, 20);
            game.WaitFor($"[session] back in the library from picture {PictureId}", 1, 30);
            var save = JsonConvert.DeserializeObject<PuzzelSaveData>(File.ReadAllText(Path.Combine(data, PuzzelSaveData.FolderName, PictureId.ToString(CultureInfo.InvariantCulture), PuzzelSaveData.FileName)))!;
            Assert.Equal((N, N), (save.col, save.raw));
            Assert.Equal(placed, save.posList.ToHashSet());

            // Reopened through the replay pop-up: the choice starts at the saved size, and the placed pieces are back.
            game.Tap(game.Cell(PictureId));
            game.Tap(game.Button("ReplayView", "Jigsaw"));
            game.Tap(game.Button("Panel_ChoosePuzzlePiece", "Start"));
            game.WaitFor($"[jigsaw] picture {PictureId} chosen at {N} x {N}", 2, 10);
            game.WaitFor("[jigsaw] scene report ", game.Occurrences("[jigsaw] scene report ") + 1, 60);
            report = Report(data);
            Assert.Equal(placed, report.pieces.Where(p => p.state == "locked").Select(p => p.index).ToHashSet());
            Assert.Equal(N * N / 2, report.pieces.Count(p => p.state == "tray"));
            Thread.Sleep(400);
            using (game.Capture(Path.Combine(dir, "03-reopened.png"))) { }

            // A hint flies the first tray piece onto its cell.
            var hinted = report.pieces.Where(p => p.state == "tray").OrderBy(p => p.x).First().index;
            game.Tap(game.Button("Panel_JigsawGame", "HintBtn")); // the tap waits about a third of the flight

            using (game.Capture(Path.Combine(dir, "03b-hint-flight.png"))) { }
            game.WaitFor($"[jigsaw] hint placed piece {hinted},", 1, 10);
            Assert.Equal("locked", Report(data).pieces.Single(p => p.index == hinted).state);

            // The rest: the last lock opens the finish screen in puzzle mode and the window closes.
            PlaceUntil(game, data, N * N);
            game.WaitFor("[jigsaw] finish screen opened in puzzle mode", 1, 20);
            game.WaitFor($"[victory] opened picture {PictureId} openType 1", 1, 20);
            // The replay rebuilds the picture piece by piece in the lock order, a piece every 0.1 s.
            game.WaitFor($"[jigsaw] replay built for picture {PictureId}: {N} x {N}", 1, 10);
            Thread.Sleep(600);
            using (game.Capture(Path.Combine(dir, "04-finish.png"))) { }
            game.WaitFor($"[jigsaw] replay of picture {PictureId} done: {N * N} pieces", 1, 10);
            Thread.Sleep(300);
            using (game.Capture(Path.Combine(dir, "05-replayed.png"))) { }
            save = JsonConvert.DeserializeObject<PuzzelSaveData>(File.ReadAllText(Path.Combine(data, PuzzelSaveData.FolderName, PictureId.ToString(CultureInfo.InvariantCulture), PuzzelSaveData.FileName)))!;
            Assert.Equal(N * N, save.posList.Distinct().Count());
            Assert.True(save.IsFinish());
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            KeepShots(dir, game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
