using System.Diagnostics;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// The end of a picture's road as a player plays it, in a real window against the local content server, from a
/// fresh data folder: a small picture tapped in the library and finished by tapping its regions (colours switched on
/// the palette), the finish screen's "Continue" back to the library; a second picture finished the same way, whose
/// finish screen replays the colouring (window captures at the replay's start, middle and end), saves the picture
/// into the gallery stand-in's pictures folder and opens the page of recommended pictures; a recommended picture
/// entered from there opens its painting screen; back in the library, the finished picture tapped again opens the
/// replay pop-up with continue and restart. Every position tapped comes from the game's own screen report
/// (TINTARO_SCREEN_REPORT) and picture report (TINTARO_GAME_REPORT); the replay is paced (TINTARO_REPLAY_STEP_SECONDS)
/// so the captures from outside catch each step. TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class FinishRoadWindowTests
{
    internal const int FirstPicture = 1001;   // "Sleepy Cat": 2 colours, 3 regions
    private const int SecondPicture = 1002;  // "Sunflower": 3 colours, 11 regions
    private const float ReplayStep = 0.45f;

    /// <summary>One running game process, with the game's screen report to find what to tap.</summary>
    internal sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env, IReadOnlyList<string>? args = null)
            : base(workDir, data, env, frames: 200000, args: args)
        {
            TapSettleMs = 300;
            KeySettleMs = 400;
            DefaultWaitSeconds = 40;
        }

        public ScreenItem Button(string window, string name, string? caption = null) =>
            WaitForItem(i => i.kind == "button" && i.window == window && i.name == name && (caption is null || i.caption == caption), $"button {window}/{name} {caption}");
    }

    /// <summary>The picture on the painting screen as the game reported it, with its table and mark image.</summary>
    internal sealed class Picture
    {
        public required GameSceneReport Report { get; init; }
        public required ColorTable Table { get; init; }
        public required SKBitmap Mark { get; init; }

        private PictureSceneReport R => Report.picture;

        private (int num, int region) PairAt(int x, int y) => GameWindow.PairAt(Mark, x, y);

        private (float x, float y) ScreenOf(int x, int y) => GameWindow.ScreenOf(R, x, y);

        /// <summary>A mark pixel inside the region: its table centre when that lies inside, else the nearest pixel of it around the centre.</summary>
        private (int x, int y) Inside(int num, int region, ColorNumberCell cell)
        {
            if (PairAt(cell.center.x, cell.center.y) == (num, region)) return (cell.center.x, cell.center.y);
            var reach = Math.Max(8, cell.radius * 3);
            for (var r = 1; r <= reach; r++)
            for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r) continue;
                if (PairAt(cell.center.x + dx, cell.center.y + dy) == (num, region)) return (cell.center.x + dx, cell.center.y + dy);
            }
            return (cell.center.x, cell.center.y);
        }

        /// <summary>Every region of a colour with a screen point inside it.</summary>
        public List<(int region, (float x, float y) screen)> Regions(int num)
        {
            var room = Table.roomList.First(r => r.num == num);
            var list = new List<(int, (float, float))>();
            for (var k = 0; k < room.cellList.Count; k++)
            {
                var (x, y) = Inside(num, k, room.cellList[k]);
                list.Add((k, ScreenOf(x, y)));
            }
            return list;
        }
    }

    internal static Picture ReadPicture(string data)
    {
        var report = JsonConvert.DeserializeObject<GameSceneReport>(File.ReadAllText(Path.Combine(data, GameSceneReport.FileName)))!;
        var folder = Path.Combine(data, AppConst.BUNDLE_DOWNLOAD_PATH, report.picture.id.ToString(CultureInfo.InvariantCulture));
        var table = ColorTable.Load(Path.Combine(folder, "table.json"))!;
        var bytes = File.ReadAllBytes(Path.Combine(folder, "mark.pg"));
        PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
        return new Picture { Report = report, Table = table, Mark = SKBitmap.Decode(bytes) };
    }

    /// <summary>Taps a library cell and waits for the painting screen of that picture.</summary>
    internal static Picture EnterFromLibrary(Game game, string data, int id, ref int visits)
    {
        game.Tap(game.Cell(id));
        game.WaitFor("[session] game scene report written", ++visits, 60);
        var picture = ReadPicture(data);
        Assert.Equal(id, picture.Report.picture.id);
        return picture;
    }

    /// <summary>Fills every region colour by colour: the colour's palette cell, then a tap inside each of its regions.</summary>
    internal static void Finish(Game game, Picture picture)
    {
        foreach (var room in picture.Table.roomList)
        {
            var num = room.num.ToString(CultureInfo.InvariantCulture);
            var swatch = game.WaitForItem(i => i.window == "GamingUI" && i.kind == "button" && i.caption == num, "palette colour " + num, 15);
            game.Tap(swatch);
            foreach (var (_, screen) in picture.Regions(room.num)) game.Tap(screen.x, screen.y);
        }
    }

    /// <summary>Pixels of the box that are coloured: not grey (the open look, the lines and the page are all grey).</summary>
    private static int Coloured(SKBitmap shot, ScreenItem box)
    {
        var n = 0;
        int x0 = (int)(box.x - box.w / 2) + 4, x1 = (int)(box.x + box.w / 2) - 4, y0 = (int)(box.y - box.h / 2) + 4, y1 = (int)(box.y + box.h / 2) - 4;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
        for (var x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
        {
            var c = shot.GetPixel(x, y);
            if (Math.Abs(c.Red - c.Green) >= 24 || Math.Abs(c.Green - c.Blue) >= 24 || Math.Abs(c.Red - c.Blue) >= 24) n++;
        }
        return n;
    }

    /// <summary>Pixels of the box in the open regions' light grey.</summary>
    private static int Open(SKBitmap shot, ScreenItem box)
    {
        var n = 0;
        int x0 = (int)(box.x - box.w / 2) + 4, x1 = (int)(box.x + box.w / 2) - 4, y0 = (int)(box.y - box.h / 2) + 4, y1 = (int)(box.y + box.h / 2) - 4;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y += 2)
        for (var x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x += 2)
        {
            var c = shot.GetPixel(x, y);
            if (Math.Abs(c.Red - 0xEF) <= 3 && Math.Abs(c.Green - 0xEF) <= 3 && Math.Abs(c.Blue - 0xEF) <= 3) n++;
        }
        return n;
    }

    [WindowFact]
    public void Two_pictures_are_finished_replayed_saved_followed_by_a_recommendation_and_reopened()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-road-" + Guid.NewGuid().ToString("N"));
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
            ["TINTARO_REPLAY_STEP_SECONDS"] = ReplayStep.ToString(CultureInfo.InvariantCulture),
            ["XDG_PICTURES_DIR"] = pictures,
        };
        Game? game = null;
        try
        {
            game = new Game(dir, data, env);
            game.WaitFor("[library] the gallery shows its first preview");
            var visits = 0;

            // The first picture: finished by tapping, then "Continue" on its finish screen back to the library.
            var first = EnterFromLibrary(game, data, FirstPicture, ref visits);
            using (game.Capture(Path.Combine(dir, "01-painting.png"))) { }
            Finish(game, first);
            game.WaitFor($"[victory] opened picture {FirstPicture}", 1, 30);
            game.WaitFor("[victory] replay done", 1, 30);
            var more = game.Screen().items.Where(i => i.window == "VictoryView" && i.name == "More").ToList();
            Assert.True(more.Count == 0 || !more[0].hit, "more pictures are offered once a second picture is finished");
            using (game.Capture(Path.Combine(dir, "02-first-finish.png"))) { }
            game.Tap(game.Button("VictoryView", "Continue"));
            game.WaitFor("[victory] closed");
            game.WaitFor($"[session] back in the library from picture {FirstPicture}");

            // The second picture: its finish screen replays the colouring step by step.
            var second = EnterFromLibrary(game, data, SecondPicture, ref visits);
            var regions = second.Table.roomList.Sum(r => r.cellList.Count);
            Finish(game, second);
            game.WaitFor($"[victory] opened picture {SecondPicture}", 1, 30);
            game.WaitFor($"[victory] replay shows 0 of {regions} regions", 1, 20);
            var box = game.Screen().items.First(i => i.kind == "image" && i.window == "VictoryView" && i.name == "Replay");
            Assert.True(box.w >= 400 && box.h >= 400, $"the finished picture is large: {box.w}×{box.h}");
            using var start = game.Capture(Path.Combine(dir, "03-replay-start.png"));
            game.WaitFor($"[victory] replay shows {regions / 2} of {regions} regions", 1, 20);
            using var middle = game.Capture(Path.Combine(dir, "04-replay-middle.png"));
            game.WaitFor("[victory] replay done", 2, 20);
            Thread.Sleep(200);
            using var end = game.Capture(Path.Combine(dir, "05-replay-end.png"));
            if (start is not null && middle is not null && end is not null)
            {
                var (c0, c1, c2) = (Coloured(start, box), Coloured(middle, box), Coloured(end, box));
                var (o0, o1, o2) = (Open(start, box), Open(middle, box), Open(end, box));
                Assert.True(c0 < c1 && c1 < c2, $"coloured pixels at the replay's start {c0}, middle {c1}, end {c2}");
                Assert.True(o0 > o1 && o1 > o2, $"open pixels at the replay's start {o0}, middle {o1}, end {o2}");
                Assert.True(c0 * 20 < c2, $"the replay starts from an open picture ({c0} coloured of {c2})");
                Assert.True(o2 * 100 < o0, $"the replay ends on the whole picture ({o2} open pixels left of {o0})");
            }

            // Save to the gallery: the picture file appears in the gallery stand-in's pictures folder.
            game.Tap(game.Button("VictoryView", "Save"));
            game.WaitFor("[victory] saved ", 1, 20);
            var saved = Directory.GetFiles(pictures, "*.png", SearchOption.AllDirectories);
            Assert.Single(saved);
            File.Copy(saved[0], Path.Combine(dir, "06-saved-to-gallery.png"));
            using (var file = SKBitmap.Decode(saved[0])) Assert.True(file.Width >= 512 && file.Height >= 512, $"saved {file.Width}×{file.Height}");

            // More pictures like this one: the recommendation page, and a recommended picture entered from it.
            game.Tap(game.Button("VictoryView", "More"));
            var recommended = game.WaitForItem(i => i.kind == "cell" && i.window == "VictoryRecommondPageView" && i.preview, "a recommended picture");
            using (game.Capture(Path.Combine(dir, "07-recommendations.png"))) { }
            Assert.NotEqual(FirstPicture, recommended.id);
            Assert.NotEqual(SecondPicture, recommended.id);
            game.Tap(recommended);
            game.WaitFor($"[session] picture {recommended.id}: entry to the painting screen's first frame", 1, 60);
            game.WaitFor("[session] game scene report written", ++visits, 30);
            Assert.Equal(recommended.id, ReadPicture(data).Report.picture.id);
            using (game.Capture(Path.Combine(dir, "08-recommended-painting.png"))) { }

            // Back to the library (the leave prompt, then leave; a picture left untouched asks nothing), and the
            // finished picture tapped again: the replay pop-up. Escape in the library would open the quit window.
            game.Key("Escape");
            using (game.Capture(Path.Combine(dir, "09-leave-prompt.png"))) { }
            if (game.Occurrences($"[session] back in the library from picture {recommended.id}") == 0
                && game.Screen().windows.Any(w => w.StartsWith("Panel_QuiteGame", StringComparison.Ordinal) || w == "QuitGameNoticeView"))
                game.Key("Escape");
            game.WaitFor($"[session] back in the library from picture {recommended.id}", 1, 30);
            game.Tap(game.Cell(SecondPicture));
            var again = game.Button("ReplayView", "Continue");
            var restart = game.Button("ReplayView", "Restart");
            Assert.True(again.interactable && restart.interactable);
            Assert.Contains("ReplayView", game.Screen().windows);
            using (game.Capture(Path.Combine(dir, "10-replay-popup.png"))) { }
            Assert.DoesNotContain("[error]", game.Output);
        }
        finally
        {
            GameWindow.KeepShots(dir, "road-", game);
            game?.Dispose();
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
