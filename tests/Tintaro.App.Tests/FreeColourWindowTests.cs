using System.Globalization;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Free;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// Free colour as a player meets it, in a real window against the local content server, from a fresh data folder: a
/// small picture finished by tapping, "Colour freely" on its finish screen, one solid and one gradient fill, undo and
/// redo, back to the library through the leave prompt (save file and preview written), the picture reopened in free
/// colour through the replay pop-up with both fills back, "Done" to the finish screen and "Continue" to the library.
/// Positions come from the game's screen report and picture reports; colours are read from window captures.
/// TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class FreeColourWindowTests
{
    internal const int PictureId = 1001;   // "Sleepy Cat": 2 colours, 3 regions

    internal sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : base(workDir, data, env, frames: 200000)
        {
            TapSettleMs = 300;
            KeySettleMs = 400;
            DefaultWaitSeconds = 40;
        }

        public ScreenItem Button(string window, string name, string? caption = null) =>
            WaitForItem(i => i.kind == "button" && i.window == window && i.name == name && (caption is null || i.caption == caption), $"button {window}/{name} {caption}");
    }

    /// <summary>The picture as a scene report gave it, with its table and mark image: screen points inside regions.</summary>
    internal sealed class Picture
    {
        public required GameSceneReport Report { get; init; }
        public required ColorTable Table { get; init; }
        public required SKBitmap Mark { get; init; }
        public required SKBitmap Mask { get; init; }

        /// <summary>The line art covers the mark pixel (lines are drawn over the regions' edges).</summary>
        private bool UnderLine(int x, int y)
        {
            int mx = Math.Clamp(x * Mask.Width / Mark.Width, 0, Mask.Width - 1), my = Math.Clamp((Mark.Height - 1 - y) * Mask.Height / Mark.Height, 0, Mask.Height - 1);
            return Mask.GetPixel(mx, my).Alpha > 16;
        }

        private PictureSceneReport R => Report.picture;

        private (int num, int region) PairAt(int x, int y) => GameWindow.PairAt(Mark, x, y);

        private (float x, float y) ScreenOf(int x, int y) => GameWindow.ScreenOf(R, x, y);

        /// <summary>A mark pixel deep inside the region: of the pixels around its centre, the one farthest from any other region.</summary>
        private (int x, int y) Inside(int num, int region, ColorNumberCell cell)
        {
            var best = (cell.center.x, cell.center.y);
            var bestDepth = -1;
            var reach = Math.Max(8, cell.radius * 2);
            var step = Math.Max(1, reach / 24);
            for (var dy = -reach; dy <= reach; dy += step)
            for (var dx = -reach; dx <= reach; dx += step)
            {
                int x = cell.center.x + dx, y = cell.center.y + dy;
                if (PairAt(x, y) != (num, region) || UnderLine(x, y)) continue;
                var depth = 0;
                bool Free(int px, int py) => PairAt(px, py) == (num, region) && !UnderLine(px, py);
                while (depth < 64 && Free(x + depth, y) && Free(x - depth, y) && Free(x, y + depth) && Free(x, y - depth)) depth += 2;
                if (depth > bestDepth) { bestDepth = depth; best = (x, y); }
            }
            return best;
        }

        public List<(int num, int region, (float x, float y) screen)> Regions()
        {
            var list = new List<(int, int, (float, float))>();
            foreach (var room in Table.roomList)
                for (var k = 0; k < room.cellList.Count; k++)
                {
                    var (x, y) = Inside(room.num, k, room.cellList[k]);
                    list.Add((room.num, k, ScreenOf(x, y)));
                }
            return list;
        }
    }

    internal static Picture ReadPicture(string data, string file)
    {
        var report = JsonConvert.DeserializeObject<GameSceneReport>(File.ReadAllText(Path.Combine(data, file)))!;
        var folder = Path.Combine(data, AppConst.BUNDLE_DOWNLOAD_PATH, report.picture.id.ToString(CultureInfo.InvariantCulture));
        var table = ColorTable.Load(Path.Combine(folder, "table.json"))!;
        var bytes = File.ReadAllBytes(Path.Combine(folder, "mark.pg"));
        PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
        var mask = File.ReadAllBytes(Path.Combine(folder, "mask.pf"));
        PictureBytes.Exchange(mask, AppConst.REVERSE_LENGTH);
        return new Picture { Report = report, Table = table, Mark = SKBitmap.Decode(bytes), Mask = SKBitmap.Decode(mask) };
    }

    private static SKColor At(SKBitmap shot, (float x, float y) p) => shot.GetPixel((int)p.x, (int)p.y);

    private static bool Near(SKColor c, string hex, int tolerance = 36)
    {
        var e = SKColor.Parse(hex);
        return Math.Abs(c.Red - e.Red) <= tolerance && Math.Abs(c.Green - e.Green) <= tolerance && Math.Abs(c.Blue - e.Blue) <= tolerance;
    }

    [WindowFact]
    public void A_finished_picture_is_coloured_freely_undone_redone_left_and_reopened_with_its_fills()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-free-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var pictures = Path.Combine(dir, "pictures");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
            [ScreenReport.EnvName] = "1",
            ["XDG_PICTURES_DIR"] = pictures,
        };
        // A player with the VIP perk: gradients need it.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\": {\"VIP_FLAGS\": 8}, \"floats\": {}, \"strings\": {}}");
        Game? game = null;
        try
        {
            game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");

            // Finish the picture by tapping: each colour's palette cell, then its regions.
            game.Tap(game.Cell(PictureId));
            game.WaitFor("[session] game scene report written", 1, 60);
            var numbers = ReadPicture(data, GameSceneReport.FileName);
            foreach (var room in numbers.Table.roomList)
            {
                var num = room.num.ToString(CultureInfo.InvariantCulture);
                game.Tap(game.WaitForItem(i => i.window == "GamingUI" && i.kind == "button" && i.caption == num, "palette colour " + num, 15));
                foreach (var (n, _, p) in numbers.Regions()) if (n == room.num) game.Tap(p.x, p.y);
            }
            game.WaitFor($"[victory] opened picture {PictureId}", 1, 30);

            // "Colour freely": the colour-by-number progress is written first, then the white page of free colour.
            game.Tap(game.Button("VictoryView", "FreeColor"));
            game.WaitFor("[free] scene report written", 1, 60);
            var saved = JsonConvert.DeserializeObject<ColorSaveData>(File.ReadAllText(Path.Combine(data, "SaveDatas", PictureId.ToString(CultureInfo.InvariantCulture), "SaveData.json")))!;
            Assert.Equal(numbers.Table.roomList.Sum(r => r.cellList.Count), saved.posList.Count);
            Assert.True(File.Exists(Path.Combine(data, "PreviewImagePainted", PictureId + ".png")), "the finished picture's preview");
            var free = ReadPicture(data, FreeSceneReport.FileName);
            Assert.Equal(0, free.Report.filled);
            var regions = free.Regions();
            var (solidAt, gradientAt) = (regions[0].screen, regions[^1].screen);
            Thread.Sleep(400);
            using (var white = game.Capture(Path.Combine(dir, "01-white.png")))
                if (white is not null) Assert.True(Near(At(white, solidAt), "FFFFFF", 12), $"an unfilled region is white: {At(white, solidAt)}");
            Assert.False(game.Button("Panel_Game", "Undo").interactable);
            Assert.False(game.Button("Panel_Game", "Redo").interactable);

            // A solid fill in red.
            game.Tap(game.Button("Panel_Game", "Colour4"));
            game.Tap(solidAt.x, solidAt.y);
            Thread.Sleep(300);
            using (var solid = game.Capture(Path.Combine(dir, "02-solid.png")))
                if (solid is not null) Assert.True(Near(At(solid, solidAt), "E63946"), $"the solid fill: {At(solid, solidAt)}");

            // Gradients: the colour mode window, then an orange gradient from the tap.
            game.Tap(game.Button("Panel_Game", "ColorMode"));
            game.Tap(game.Button("Panel_ChooseColor", "Gradient"));
            game.WaitForItem(i => i.window == "Panel_Game" && i.name == "Colour9", "the gradient page");
            game.Tap(game.Button("Panel_Game", "Colour9"));
            game.Tap(gradientAt.x, gradientAt.y);
            Thread.Sleep(300);
            using (var gradient = game.Capture(Path.Combine(dir, "03-gradient.png")))
                if (gradient is not null)
                {
                    Assert.True(Near(At(gradient, gradientAt), "DC2F02", 48), $"the gradient at its tap: {At(gradient, gradientAt)}");
                    Assert.True(Near(At(gradient, solidAt), "E63946"), "the solid fill stays");
                }

            // Undo clears the gradient region, redo brings it back.
            game.Tap(game.Button("Panel_Game", "Undo"));
            Thread.Sleep(300);
            using (var undone = game.Capture(Path.Combine(dir, "04-undo.png")))
                if (undone is not null)
                {
                    Assert.True(Near(At(undone, gradientAt), "FFFFFF", 12), $"undone: {At(undone, gradientAt)}");
                    Assert.True(Near(At(undone, solidAt), "E63946"), "the earlier fill stays");
                }
            Assert.True(game.Button("Panel_Game", "Redo").interactable);
            game.Tap(game.Button("Panel_Game", "Redo"));
            Thread.Sleep(300);
            using (var redone = game.Capture(Path.Combine(dir, "05-redo.png")))
                if (redone is not null) Assert.True(Near(At(redone, gradientAt), "DC2F02", 48), $"redone: {At(redone, gradientAt)}");

            // Back to the library (the shipped remote values turn the leave prompt off): the fills and the
            // preview are written.
            game.Tap(game.Button("Panel_Game", "Back"));
            game.WaitFor($"[session] back in the library from picture {PictureId}", 1, 30);
            var record = JsonConvert.DeserializeObject<FreedomColorSaveData>(File.ReadAllText(FreeSavePath(data)))!;
            Assert.Equal(2, record.posList.Count);
            Assert.Equal(new[] { 0f, 1f }, record.clickPosList.Select(p => p.z));
            Assert.True(File.Exists(Path.Combine(data, AppConst.PAINTED_PREVIEW_FREE_COLOR_PATH, PictureId + ".png")));

            // Reopened through the replay pop-up: both fills are back.
            game.Tap(game.Cell(PictureId));
            game.Tap(game.Button("ReplayView", "FreeColor"));
            game.WaitFor("[free] scene report written", 2, 60);
            Assert.Equal(2, ReadPicture(data, FreeSceneReport.FileName).Report.filled);
            Thread.Sleep(400);
            using (var back = game.Capture(Path.Combine(dir, "06-reopened.png")))
                if (back is not null)
                {
                    Assert.True(Near(At(back, solidAt), "E63946"), $"the solid fill is back: {At(back, solidAt)}");
                    Assert.True(Near(At(back, gradientAt), "DC2F02", 48), $"the gradient is back: {At(back, gradientAt)}");
                }
            Assert.True(game.Button("Panel_Game", "Undo").interactable);

            // "Done": the finish screen shows the free-colour picture; "Continue" goes back to the library.
            game.Tap(game.Button("Panel_Game", "Done"));
            game.WaitFor($"[victory] opened picture {PictureId}", 2, 30);
            Thread.Sleep(500);
            using (game.Capture(Path.Combine(dir, "07-done.png"))) { }

            // Saved to the gallery: the free-colour picture, not the colour-by-number one.
            game.Tap(game.Button("VictoryView", "Save"));
            game.WaitFor("[victory] saved ", 1, 20);
            var file = Directory.GetFiles(pictures, "*.png", SearchOption.AllDirectories).Single();
            File.Copy(file, Path.Combine(dir, "09-saved.png"));
            using (var shot = SKBitmap.Decode(file))
            {
                Assert.True(shot.Width >= 512 && shot.Height >= 512, $"saved {shot.Width}×{shot.Height}");
                var red = 0;
                for (var y = 0; y < shot.Height; y += 8)
                    for (var x = 0; x < shot.Width; x += 8)
                        if (Near(shot.GetPixel(x, y), "E63946", 20)) red++;
                Assert.True(red > 50, $"the saved picture shows the red fill ({red} samples)");
            }
            game.Tap(game.Button("VictoryView", "Continue"));
            game.WaitFor($"[session] back in the library from picture {PictureId}", 2, 30);
            game.Cell(PictureId);
            using (game.Capture(Path.Combine(dir, "08-library.png"))) { }
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            GameWindow.KeepShots(dir, "free-", game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string FreeSavePath(string data) =>
        Path.Combine(data, FreedomColorSaveData.FolderName, PictureId.ToString(CultureInfo.InvariantCulture), FreedomColorSaveData.FileName);
}
