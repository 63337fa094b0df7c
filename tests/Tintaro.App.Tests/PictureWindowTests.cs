/*
 * Runs the game as a separate process and checks it from outside, through its log, its screenshot
 * and the files it leaves in the data folder. RunGame starts one run, lets a callback send mouse
 * and key input while the game is up, and checks that it ended cleanly. Read then loads the
 * scene's report, the colour table and the mark image into a Picture, which converts between mark
 * pixels and screen pixels. The tap test needs that geometry from an untouched run before it can
 * aim its taps in a second one; the zoom test relies on logged view values alone.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.App.Tests;

/// <summary>
/// A sample picture opened with <c>--picture</c> in a real window and tapped with a real mouse (xdotool under Xvfb):
/// three taps on regions of the selected colour fill exactly those, a tap on a region of another colour with nothing
/// of the selected colour near fills nothing; the wheel zooms and a drag pans. Region positions come from the table's
/// centres, the mark image and the camera the scene reports.
/// </summary>
public sealed class PictureWindowTests
{
    private const int PictureId = 1092; // 1152 × 2048, 627 regions in 10 colours: a tall picture

    /// <summary>
    /// Joins one run's reported view with the table and mark of its picture. Its screen points hold
    /// for another run only if that run shows the picture with the same camera, root and zoom.
    /// </summary>
    private sealed class Picture
    {
        public required PictureSceneReport Report { get; init; }
        public required ColorTable Table { get; init; }
        public required SKBitmap Mark { get; init; }

        /// <summary>The pair of mark pixel (x, y) counted from the bottom-left.</summary>
        public (int num, int region) PairAt(int x, int y) => GameWindow.PairAt(Mark, x, y);

        /// <summary>
        /// The orthographic size is half the view's height in world units, so the whole height is
        /// twice that: a size of 5 on a 1000-pixel screen gives 100 pixels per unit. The same
        /// factor serves both axes.
        /// </summary>
        private float PixelsPerUnit => Report.screenHeight / (2f * Report.orthographicSize);

        /// <summary>The screen point (top-left origin) over the middle of mark pixel (x, y).</summary>
        public (float x, float y) ScreenOf(int x, int y)
        {
            var (lx, ly) = PaintUtil.GetPixelPosition((x, y), (Report.width, Report.height), Report.halfPara);
            var (sx, sy) = PaintUtil.QuadScale((Report.width, Report.height));
            // Half a mark pixel, measured in the quad's own units, moves the point to the pixel's
            // middle, so that rounding to a screen pixel later does not tip it into a neighbour.
            lx += 0.5f * sx / Report.markWidth;
            ly += 0.5f * sy / Report.markHeight;
            float wx = Report.rootX + lx * Report.zoom, wy = Report.rootY + ly * Report.zoom;
            // World y grows upwards and screen y downwards, hence the plus for x and the minus for
            // y.
            return (Report.screenWidth / 2f + (wx - Report.cameraX) * PixelsPerUnit, Report.screenHeight / 2f - (wy - Report.cameraY) * PixelsPerUnit);
        }

        /// <summary>The mark pixel under the middle of screen pixel (px, py); false beside the picture.</summary>
        public bool MarkOf(int px, int py, out (int x, int y) mark)
        {
            // The steps of ScreenOf in reverse: screen to world here, then root and zoom are taken
            // off and the result is divided by the quad's size. The added 0.5 turns the quad's
            // centred range of -0.5 to 0.5 into 0 to 1.
            var wx = Report.cameraX + (px + 0.5f - Report.screenWidth / 2f) / PixelsPerUnit;
            var wy = Report.cameraY - (py + 0.5f - Report.screenHeight / 2f) / PixelsPerUnit;
            var (sx, sy) = PaintUtil.QuadScale((Report.width, Report.height));
            var u = (wx - Report.rootX) / Report.zoom / sx + 0.5f;
            var v = (wy - Report.rootY) / Report.zoom / sy + 0.5f;
            // Floor, not a plain cast, keeps points just left of or below the picture apart from
            // its first pixel: -0.3 becomes -1, where a cast would give 0. The value is set even
            // when the method returns false, and is then outside the mark.
            mark = ((int)MathF.Floor(u * Report.markWidth), (int)MathF.Floor(v * Report.markHeight));
            return u >= 0 && u < 1 && v >= 0 && v < 1;
        }

        /// <summary>Whether some pixel of the block of ±<paramref name="r"/> around (x, y) has colour number <paramref name="num"/>.</summary>
        public bool NumberNear(int x, int y, int r, int num)
        {
            // The block is square, 2r + 1 pixels on a side, so its corners lie further than r from
            // the middle.
            for (var dy = -r; dy <= r; dy++)
            for (var dx = -r; dx <= r; dx++)
                if (PairAt(x + dx, y + dy).num == num) return true;
            return false;
        }
    }

    /// <summary>TINTARO_KEEP_SHOTS=DIR keeps the screenshots of a run there, to look at.</summary>
    private static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Without a drive callback the game simply runs for the given number of frames. With one, the
    /// caller passes a frame count large enough to outlast its input and sends Escape at the end.
    /// </summary>
    private static AppProcess.Result RunGame(string dir, string shot, string data, Action<string>? drive = null, int frames = 150,
        IReadOnlyDictionary<string, string?>? env = null)
    {
        var args = new List<string> { "--picture", PictureId.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", data };
        var r = AppProcess.Run(dir, args, env, drive is null ? null : () =>
        {
            var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
            // The report file serves as the sign that the scene is up, so the data folder must be
            // a fresh one: a report from an earlier run would end the wait at once. If none
            // appears in 30 seconds the input is sent anyway, and the checks afterwards decide.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(data, PictureScene.ReportFile)) && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Thread.Sleep(500);
            drive(window);
        });
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[error]", r.Output);
        Assert.True(File.Exists(shot), "no screenshot:\n" + r.Output);
        return r;
    }

    /// <summary>
    /// Needs a finished run on this data folder, since the report, the table and the mark are all
    /// read from what that run left there.
    /// </summary>
    private static Picture Read(string data)
    {
        var report = JsonConvert.DeserializeObject<PictureSceneReport>(File.ReadAllText(Path.Combine(data, PictureScene.ReportFile)))!;
        var folder = Path.Combine(data, AppConst.BUNDLE_DOWNLOAD_PATH, PictureId.ToString(CultureInfo.InvariantCulture));
        var table = ColorTable.Load(Path.Combine(folder, "table.json"))!;
        var bytes = File.ReadAllBytes(Path.Combine(folder, "mark.pg"));
        // Works in place on the array, so it has to come before the decoding of the same bytes.
        PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
        return new Picture { Report = report, Table = table, Mark = SKBitmap.Decode(bytes) };
    }

    /// <summary>
    /// The largest difference in a single channel, not the sum; alpha is ignored. (250, 10, 10)
    /// against (248, 15, 10) gives 5.
    /// </summary>
    private static int Diff(SKColor a, SKColor b) => Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));

    [WindowFact]
    public void TapsFillExactlyTheRegionsOfTheSelectedColourTheyHit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-picture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The untouched picture, and what the scene says about its view.
            var beforeData = Path.Combine(dir, "before");
            RunGame(dir, Path.Combine(dir, "before.png"), beforeData);
            var pic = Read(beforeData);
            Assert.Equal(PictureId, pic.Report.id);
            Assert.Equal("package", pic.Report.source);
            var selected = pic.Report.selectNum;
            Assert.True(selected > 0);

            // Candidates: regions whose table centre lies in the region, on screen above the palette.
            var paletteTop = pic.Report.screenHeight * 0.8f;
            var candidates = new List<(int num, int region, int radius, (float x, float y) screen)>();
            foreach (var room in pic.Table.roomList)
                for (var k = 0; k < room.cellList.Count; k++)
                {
                    var c = room.cellList[k];
                    // A region's index in its cell list is also its number in the mark. A centre
                    // can fall outside its own region, for instance in a curved one, and a tap
                    // there would hit something else.
                    if (pic.PairAt(c.center.x, c.center.y) != (room.num, k)) continue;
                    var s = pic.ScreenOf(c.center.x, c.center.y);
                    if (s.y > paletteTop || s.y < 10) continue;
                    candidates.Add((room.num, k, c.radius, s));
                }
            // The largest regions come first, as they leave the most room around the tapped point.
            var targets = candidates.Where(c => c.num == selected).OrderByDescending(c => c.radius).Take(3).ToList();
            Assert.Equal(3, targets.Count);
            // A region of another colour only counts as a miss if the selected colour is absent
            // within the tap's search radius of its centre. First throws if no candidate
            // qualifies.
            var miss = candidates.Where(c => c.num != selected)
                .OrderByDescending(c => c.radius)
                .First(c => !pic.NumberNear(pic.Table.roomList.First(r => r.num == c.num).cellList[c.region].center.x,
                    pic.Table.roomList.First(r => r.num == c.num).cellList[c.region].center.y, MarkPixelSearch.SearchRadius, selected));

            // The same picture tapped: three regions of the selected colour, one of another.
            var afterData = Path.Combine(dir, "after");
            var afterShot = Path.Combine(dir, "after.png");
            // A data folder of its own keeps this run from starting with the first one's state,
            // while the tap points still come from the first run's view.
            var result = RunGame(dir, afterShot, afterData, window =>
            {
                foreach (var t in targets.Append(miss))
                {
                    AppProcess.XDoTool("mousemove", "--window", window, S(t.screen.x), S(t.screen.y));
                    Thread.Sleep(120);
                    AppProcess.XDoTool("mousedown", "1");
                    Thread.Sleep(100);
                    AppProcess.XDoTool("mouseup", "1");
                    Thread.Sleep(300);
                }
                Thread.Sleep(300);
                AppProcess.XDoTool("key", "Escape");
            }, frames: 3600);
            var filled = Regex.Matches(result.Output, @"picture tap filled (\d+)/(\d+)")
                .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
            // Compares order and count as well as the pairs, so a fill logged for the last tap,
            // the miss, would fail here as a fourth entry.
            Assert.Equal(targets.Select(t => (t.num, t.region)), filled);

            using var before = SKBitmap.Decode(Path.Combine(dir, "before.png"));
            using var after = SKBitmap.Decode(afterShot);
            var hex = pic.Table.roomList.First(r => r.num == selected).hex;
            var tableColour = SKColor.Parse("#" + hex);
            foreach (var t in targets)
            {
                var (x, y) = ((int)t.screen.x, (int)t.screen.y);
                Assert.True(Diff(after.GetPixel(x, y), tableColour) <= 1, $"region {t.num}/{t.region} at ({x},{y}) shows {after.GetPixel(x, y)}, not #{hex}");
                Assert.True(Diff(before.GetPixel(x, y), tableColour) > 8, $"region {t.num}/{t.region} was already coloured before the tap");
            }
            var (mx, my) = ((int)miss.screen.x, (int)miss.screen.y);
            Assert.Equal(before.GetPixel(mx, my), after.GetPixel(mx, my));

            // Every changed pixel of the picture belongs to (or borders) one of the three regions.
            var tapped = targets.Select(t => (t.num, t.region)).ToHashSet();
            int changed = 0, stray = 0;
            for (var py = 0; py < paletteTop; py++)
            for (var px = 0; px < after.Width; px++)
            {
                if (Diff(before.GetPixel(px, py), after.GetPixel(px, py)) <= 2) continue;
                changed++;
                // A changed pixel beside the picture is stray at once, since it has no mark pixel
                // to look up.
                if (!pic.MarkOf(px, py, out var m)) { stray++; continue; }
                var near = false;
                // The margin of 4 mark pixels lets changes along a region's border count as part
                // of it; both loops stop at the first hit.
                for (var dy = -4; dy <= 4 && !near; dy++)
                for (var dx = -4; dx <= 4 && !near; dx++)
                    near = tapped.Contains(pic.PairAt(m.x + dx, m.y + dy));
                if (!near) stray++;
            }
            Assert.True(stray == 0, $"{stray} of {changed} changed pixels lie outside the tapped regions");
            // Guards against the stray check passing because hardly anything changed: three
            // regions must give more than 120 pixels.
            Assert.True(changed > 3 * 40, $"only {changed} pixels changed");
        }
        finally
        {
            // The shots have to be kept before the folder goes. A folder that cannot be deleted is
            // left behind, so that it does not hide the test's own result.
            GameWindow.KeepShots(dir, "");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void TheWheelZoomsAndADragPansThePicture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-picture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "zoomed.png");
            var r = RunGame(dir, shot, Path.Combine(dir, "data"), window =>
            {
                void Move(float x, float y) => AppProcess.XDoTool("mousemove", "--window", window, S(x), S(y));
                Move(288, 400);
                Thread.Sleep(200);
                for (var i = 0; i < 6; i++)
                {
                    // Button 4 is the wheel turned up in X11.
                    AppProcess.XDoTool("click", "4");
                    Thread.Sleep(250);
                }
                Thread.Sleep(400);
                Move(200, 400);
                Thread.Sleep(150);
                AppProcess.XDoTool("mousedown", "1");
                Thread.Sleep(150);
                // Ten steps of (15, 10) take the pointer from (200, 400) to (350, 500), and it
                // then rests before the release.
                for (var i = 1; i <= 10; i++)
                {
                    Move(200 + 15 * i, 400 + 10 * i);
                    Thread.Sleep(60);
                }
                Thread.Sleep(400);
                AppProcess.XDoTool("mouseup", "1");
                Thread.Sleep(400);
                AppProcess.XDoTool("key", "Escape");
            }, frames: 3600, env: new Dictionary<string, string?> { ["TINTARO_PICTURE_ZOOM"] = "2.5" });

            var m = Regex.Matches(r.Output, @"picture view: x=(-?[\d.]+) y=(-?[\d.]+) zoom=([\d.]+) shown=(\d+) onscreen=(\d+) filled=(\d+)");
            Assert.True(m.Count > 0, r.Output);
            // Reads from the last view line in the log, the state after all the input. Groups 1 to
            // 3 are x, y and zoom, 5 the labels on screen and 6 the filled regions.
            float F(int i) => float.Parse(m[^1].Groups[i].Value, CultureInfo.InvariantCulture);
            // The run is started with a zoom setting of 2.5, so a value above 2.55 has to come
            // from the wheel.
            Assert.True(F(3) > 2.55f, $"the wheel did not zoom in (zoom {F(3)}):\n{r.Output}");
            // A drag down the screen lowers y, as world y grows upwards.
            Assert.True(F(1) > 0.3f && F(2) < -0.2f, $"the drag did not pan right and down (x {F(1)}, y {F(2)}):\n{r.Output}");
            Assert.Equal(0f, F(6)); // a drag is no tap
            Assert.True(F(5) > 0, $"no labels on screen at zoom {F(3)}:\n{r.Output}");
        }
        finally
        {
            GameWindow.KeepShots(dir, "");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
