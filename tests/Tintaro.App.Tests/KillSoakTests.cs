/*
 * Drives the real game under X through repeated trials, each starting it, tapping a picture,
 * killing the process and then comparing the record on disk with what was tapped. All trials share
 * one data folder and one local content server, so the progress left by one trial is the baseline
 * of the next. The fills to tap come from the scene report the game writes, joined with the
 * picture's colour table and its mark bitmap. Problems are collected rather than asserted at once,
 * and the single assertion at the end carries them with the counters and the seed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Xunit.Abstractions;

namespace Tintaro.App.Tests;

/// <summary>Runs only when TINTARO_KILL_SOAK names a number of trials (bash scripts/kill-soak.sh), under a display.</summary>
public sealed class KillSoakFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xunit report the test as skipped with that text. Only an empty
    /// variable is looked for here; whether it holds a number is settled by the parse at the start
    /// of the test.
    /// </summary>
    public KillSoakFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TINTARO_KILL_SOAK")))
            Skip = "opt-in: bash scripts/kill-soak.sh [trials] [seed]";
        else if (!AppProcess.HasDisplay)
            Skip = "no DISPLAY: run under xvfb-run (scripts/kill-soak.sh does)";
    }
}

/// <summary>
/// The game killed (SIGKILL) at random moments while a picture is being filled, right after leaving it, in a burst
/// of taps, or between the tap on the picture and the painting screen; restarted after each kill. After every
/// restart each record file reads, the picture's progress is the earlier progress plus fills made since, in their
/// order, and holds every fill a completed save had written (the autosave's log line says what it wrote).
/// </summary>
public sealed class KillSoakTests(ITestOutputHelper output)
{
    private const float CellX = 420, CellY = 300;      // the gallery's second picture
    private const float ContinueX = 288, ContinueY = 673; // the replay pop-up's "Continue"
    /// <summary>
    /// Window rows between which a tap is taken to land on the picture; Open drops regions whose
    /// centre falls outside them.
    /// </summary>
    private const int PaletteTop = 860, TopBar = 110;

    private sealed class Game(string workDir, string data, IReadOnlyDictionary<string, string> env) : GameProcess(workDir, data, env);

    /// <summary>
    /// One painting screen as the game reported it: positions hold for the view at that moment, and
    /// the set of filled regions is passed in by the caller, not kept here.
    /// </summary>
    private sealed class Scene
    {
        public required GameSceneReport Report { get; init; }
        public required ColorTable Table { get; init; }
        public required SKBitmap Mark { get; init; }

        private PictureSceneReport R => Report.picture;

        public (int num, int region) PairAt(int x, int y) => GameWindow.PairAt(Mark, x, y);

        public (float x, float y) ScreenOf(int x, int y) => GameWindow.ScreenOf(R, x, y);

        /// <summary>Open regions whose centre lies inside them and on screen, by colour.</summary>
        public List<(int num, int region, (float x, float y) screen)> Open(ISet<(int, int)> filled)
        {
            var list = new List<(int, int, (float, float))>();
            foreach (var room in Table.roomList)
                for (var k = 0; k < room.cellList.Count; k++)
                {
                    var c = room.cellList[k];
                    // A region is left out when it is filled already, when its radius is under 6,
                    // or when the mark bitmap gives another region at its centre. A ring is such a
                    // case: its centre can lie in the shape it encloses, and a tap there would
                    // count for the wrong region.
                    if (filled.Contains((room.num, k)) || c.radius < 6 || PairAt(c.center.x, c.center.y) != (room.num, k)) continue;
                    var s = ScreenOf(c.center.x, c.center.y);
                    // The 10 pixel margin keeps taps off the side edges of the window; the two
                    // rows keep them off the bars.
                    if (s.y < TopBar || s.y > PaletteTop || s.x < 10 || s.x > R.screenWidth - 10) continue;
                    list.Add((room.num, k, s));
                }
            return list;
        }

        public (float x, float y) PaletteCell(int num)
        {
            // First throws when the report lists no palette entry for the colour, so call this
            // only with a colour taken from the same scene.
            var cell = Report.palette.First(p => p.num == num);
            return (cell.x, cell.y);
        }
    }

    /// <summary>
    /// Call it only after the log says the report is written; the table and the mark are then found
    /// through the picture id inside that report.
    /// </summary>
    private static Scene ReadScene(string data)
    {
        var report = JsonConvert.DeserializeObject<GameSceneReport>(File.ReadAllText(Path.Combine(data, GameSceneReport.FileName)))!;
        var folder = Path.Combine(data, AppConst.BUNDLE_DOWNLOAD_PATH, report.picture.id.ToString(CultureInfo.InvariantCulture));
        var table = ColorTable.Load(Path.Combine(folder, "table.json"))!;
        var bytes = File.ReadAllBytes(Path.Combine(folder, "mark.pg"));
        // Exchange changes the array in place, and the bitmap can be decoded only from the changed
        // bytes, so this must come before Decode.
        PictureBytes.Exchange(bytes, AppConst.REVERSE_LENGTH);
        return new Scene { Report = report, Table = table, Mark = SKBitmap.Decode(bytes) };
    }

    /// <summary>
    /// The fills of the picture in the order of the record. The order matters, as the test compares
    /// the earlier list with the start of the later one.
    /// </summary>
    private static List<(int, int)> Saved(string data, int id)
    {
        var path = Path.Combine(data, ColorSaveData.FolderName, id.ToString(CultureInfo.InvariantCulture), ColorSaveData.FileName);
        // No record yet means no progress, which is the normal state before the first save.
        if (!File.Exists(path)) return new List<(int, int)>();
        var save = JsonConvert.DeserializeObject<ColorSaveData>(File.ReadAllText(path))!;
        return save.posList.Select(p => (p.x, p.y)).ToList();
    }

    /// <summary>Every record file of the data folder parses as JSON (a torn write would not).</summary>
    private static List<string> UnreadableFiles(string data)
    {
        var bad = new List<string>();
        foreach (var file in Directory.GetFiles(data, "*.json", SearchOption.AllDirectories))
        {
            // Downloaded content is not a record of the player's progress, so it stays out of the
            // check.
            if (file.Contains(AppConst.BUNDLE_DOWNLOAD_PATH, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            // Only text that opens as an object or array is parsed. A write cut short after its
            // first character still opens that way, so it reaches the parser and is reported.
            if (text.Length > 0 && (text[0] == '{' || text[0] == '['))
            {
                try { Newtonsoft.Json.Linq.JToken.Parse(text); }
                catch (JsonException) { bad.Add(file); }
            }
        }
        return bad;
    }

    /// <summary>
    /// Starts the game; on a loaded machine its window may be late: the process that never showed one is ended
    /// (found by this soak's own data folder on its command line) and the start tried once more.
    /// </summary>
    private Game? StartGame(string dir, string data, IReadOnlyDictionary<string, string> env)
    {
        // At most two starts; null tells the caller that both timed out. On success the caller
        // owns the game and disposes it.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                return new Game(dir, data, env);
            }
            catch (TimeoutException)
            {
                output.WriteLine("the game's window did not appear; starting again");
                // The constructor threw, so there is no Game object through which to end the
                // process; it has to be searched for among the running dotnet processes.
                foreach (var p in System.Diagnostics.Process.GetProcessesByName("dotnet"))
                {
                    try
                    {
                        var cmd = File.ReadAllText($"/proc/{p.Id}/cmdline");
                        // The data path holds a fresh GUID, so together with the assembly name it
                        // matches this soak's process and spares other dotnet processes. A process
                        // that exits or cannot be read meanwhile is passed over by the catch
                        // below.
                        if (cmd.Contains(data, StringComparison.Ordinal) && cmd.Contains("Tintaro.dll", StringComparison.Ordinal)) p.Kill(true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The test draws a value with rng.Next(4) and a cast, so a new member also needs that bound
    /// raised.
    /// </summary>
    private enum Moment { WhileFilling, AfterLeaving, InABurst, BeforeThePaintingScreen }

    [KillSoakFact]
    public void The_progress_survives_kills_at_random_moments()
    {
        var trials = int.Parse(Environment.GetEnvironmentVariable("TINTARO_KILL_SOAK")!, CultureInfo.InvariantCulture);
        // The same seed repeats the sequence of random draws, but where a kill lands in the game's
        // work still depends on the speed of the machine.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("TINTARO_KILL_SOAK_SEED"), out var s) ? s : 34;
        var rng = new Random(seed);
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var data = Path.Combine(dir, "data");
        var port = GameWindow.FreePort();
        using var server = GameWindow.StartServer(port, dir);
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
        };
        int taps = 0, kept = 0, lostBeforeKill = 0, promisedLost = 0, unreadable = 0, done = 0, fresh = 0;
        var problems = new List<string>();
        // Null until a painting screen has been reported, and again after a fresh start; while it
        // is null there is no record to compare.
        int? id = null;
        // The optional time limit is tested before a start only, so a trial under way runs to its
        // end.
        var stopAt = double.TryParse(Environment.GetEnvironmentVariable("TINTARO_KILL_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes)
            ? DateTime.UtcNow.AddMinutes(minutes) : DateTime.MaxValue;
        try
        {
            for (var trial = 0; trial < trials && problems.Count < 5; trial++)
            {
                // Read while no game is running, so this is what the previous kill left on disk.
                var before = id is { } known ? Saved(data, known) : new List<(int, int)>();
                var moment = (Moment)rng.Next(4);
                // A trial that never reaches the painting screen keeps this value and so cannot
                // look like a nearly full picture at the end.
                var openLeft = int.MaxValue;
                var tapped = new List<(int, int)>();
                string log;
                var killedAt = DateTime.UtcNow;
                // A fresh start has removed the folder, and File.Delete throws when the directory
                // is missing, so it is created first.
                Directory.CreateDirectory(data);
                // Without this, a report from the previous run could be read as the scene of this
                // one.
                File.Delete(Path.Combine(data, GameSceneReport.FileName));
                if (DateTime.UtcNow > stopAt) break;
                var started = StartGame(dir, data, env);
                if (started is null)
                {
                    problems.Add($"trial {trial}: the game's window did not appear twice in a row");
                    break;
                }
                using (var game = started)
                {
                    try
                    {
                        game.WaitFor("[library] the gallery shows its first preview", 1, 60);
                        Thread.Sleep(600);
                        game.Tap(CellX, CellY);
                        // With earlier fills the tap opens the replay pop-up, and only its
                        // "Continue" leads on to the painting screen.
                        if (before.Count > 0)
                        {
                            Thread.Sleep(900);
                            // Here the "Continue" tap is held back by up to 0.4 s and sent in the
                            // branch below, which then kills within 1.5 s.
                            if (moment == Moment.BeforeThePaintingScreen) Thread.Sleep(rng.Next(400));
                            else game.Tap(ContinueX, ContinueY);
                        }
                        if (moment == Moment.BeforeThePaintingScreen)
                        {
                            if (before.Count > 0) game.Tap(ContinueX, ContinueY);
                            Thread.Sleep(rng.Next(1500));
                            killedAt = DateTime.UtcNow;
                            game.Kill();
                            log = game.Output;
                        }
                        else
                        {
                            game.WaitFor("[session] game scene report written", 1, 60);
                            var scene = ReadScene(data);
                            id = scene.Report.picture.id;
                            var open = scene.Open(before.ToHashSet());
                        openLeft = open.Count;
                            // A burst aims at 8 to 15 fills, the other moments at 1 to 5; fewer
                            // are tapped if fewer regions are open.
                            var count = moment == Moment.InABurst ? 8 + rng.Next(8) : 1 + rng.Next(5);
                            var selected = scene.Report.picture.selectNum;
                            var lastTap = DateTime.UtcNow;
                            // The colour already selected comes first, as true sorts above false
                            // in descending order, and the others follow at random. The sort keys
                            // are computed once when the loop starts, so changing selected inside
                            // it does not reorder the groups.
                            foreach (var group in open.GroupBy(o => o.num).OrderByDescending(g => g.Key == selected).ThenBy(_ => rng.Next()))
                            {
                                if (tapped.Count >= count) break;
                                if (group.Key != selected)
                                {
                                    var (px, py) = scene.PaletteCell(group.Key);
                                    game.Tap(px, py);
                                    selected = group.Key;
                                }
                                // Takes only what is still wanted: with count 5 and a first colour
                                // of 3 open regions, the next colour gives at most 2.
                                foreach (var t in group.Take(count - tapped.Count))
                                {
                                    if (moment == Moment.InABurst)
                                    {
                                        AppProcess.XDoTool("mousemove", "--window", game.Window, GameWindow.S(t.screen.x), GameWindow.S(t.screen.y));
                                        AppProcess.XDoTool("click", "1");
                                        Thread.Sleep(60);
                                    }
                                    else
                                    {
                                        game.Tap(t.screen.x, t.screen.y);
                                        // Half of the pauses stay under 0.3 s and the rest range
                                        // up to 5 s, so kills meet both rapid fills and quiet
                                        // stretches.
                                        Thread.Sleep(rng.Next(2) == 0 ? rng.Next(300) : rng.Next(5000));
                                    }
                                    tapped.Add((t.num, t.region));
                                    lastTap = DateTime.UtcNow;
                                }
                            }
                            if (moment == Moment.AfterLeaving)
                            {
                                // Escape opens the leave prompt and Escape leaves; a finishing animation may swallow one.
                                for (var k = 0; k < 6 && game.Occurrences("[session] back in the library from picture") == 0; k++)
                                {
                                    game.Key("Escape");
                                    Thread.Sleep(300);
                                }
                                // A picture that was not left is no failure: the kill then falls
                                // inside it and the same checks apply.
                                try { game.WaitFor("[session] back in the library from picture", 1, 10); }
                                catch (TimeoutException) { output.WriteLine($"trial {trial}: the picture was not left; killed in it"); }
                                Thread.Sleep(rng.Next(200));
                            }
                            else
                            {
                                Thread.Sleep(rng.Next(2) == 0 ? rng.Next(500) : rng.Next(6000));
                            }
                            killedAt = DateTime.UtcNow;
                            game.Kill();
                            log = game.Output;
                            // Once the quiet time plus 1.5 s of slack has passed since the last
                            // tap, an autosave line must be in the log. Without taps there is
                            // nothing to save, hence the last condition.
                            if (moment == Moment.WhileFilling && (killedAt - lastTap).TotalSeconds > ProgressAutosave.QuietSeconds + 1.5
                                && !log.Contains("[progress] autosaved", StringComparison.Ordinal) && tapped.Count > 0)
                                problems.Add($"trial {trial}: {(killedAt - lastTap).TotalSeconds:0.0} s after the last fill and no autosave");
                        }
                    }
                    catch (TimeoutException e)
                    {
                        // The screen did not answer in time (a slow machine): kill here all the same, and check the files.
                        var lines = e.Message.Split('\n');
                        // Keeps the first line and at most the last six: of 10 lines it shows 1
                        // and 5 to 10, of 3 lines all, with Math.Max preventing the first from
                        // appearing twice.
                        var first = lines[0] + " … " + string.Join(" | ", lines.Skip(Math.Max(1, lines.Length - 6)).Select(l => l.Trim()));
                        output.WriteLine($"trial {trial}: {first}");
                        Console.WriteLine($"[soak] trial {trial}: {first}");
                        killedAt = DateTime.UtcNow;
                        game.Kill();
                        log = game.Output;
                    }
                }
                taps += tapped.Count;

                // After the kill: every record file reads, and the progress is the earlier one plus fills in tap order.
                var bad = UnreadableFiles(data);
                unreadable += bad.Count;
                if (bad.Count > 0) problems.Add($"trial {trial}: unreadable {string.Join(", ", bad)}");
                if (id is not { } pic) continue;
                var after = Saved(data, pic);
                // The old list must be an exact prefix: after a, b the record a, b, c passes,
                // while b, a, c or a alone fails.
                if (after.Count < before.Count || !after.Take(before.Count).SequenceEqual(before))
                {
                    problems.Add($"trial {trial} ({moment}): the earlier progress ({before.Count} fills) is not kept: {after.Count} fills now");
                    continue;
                }
                var added = after.Skip(before.Count).ToList();
                // Walks both lists once, so added must be a subsequence of tapped. With taps A B C
                // D, the fills A C pass; C A fails, because the search for A starts after C and
                // runs off the end. Skipped taps are allowed.
                var at = 0;
                foreach (var f in added)
                {
                    while (at < tapped.Count && tapped[at] != f) at++;
                    if (at == tapped.Count) { problems.Add($"trial {trial}: fill {f} was never tapped, or is out of order"); break; }
                    at++;
                }
                // What a completed save wrote must be there: the last autosave line, and everything at a leave.
                var promised = Regex.Matches(log, @"\[progress\] autosaved picture \d+: (\d+) fills").Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
                // The log gives the total number of fills in the picture, so it is compared with
                // the whole record: 12 promised and 10 found means 2 lost. A negative result means
                // more was saved than the autosave lines state, which is fine.
                var lostHere = promised - after.Count;
                if (lostHere > 0) { promisedLost += lostHere; problems.Add($"trial {trial}: {lostHere} autosaved fills lost"); }
                kept += added.Count;
                // Taps absent from the record are counted, not failed, since a kill may come
                // before their save.
                lostBeforeKill += tapped.Count - added.Count;
                done++;
                var line = $"trial {trial} {moment}: {tapped.Count} taps, {added.Count} kept, {after.Count} in the record, autosave lines: {Regex.Matches(log, @"\[progress\] autosaved").Count}";
                output.WriteLine(line);
                Console.WriteLine("[soak] " + line);

                // A picture nearly full (or finished: a tap then opens its finish screen) starts over on a fresh installation.
                if (openLeft - added.Count <= 2 || log.Contains("[victory] opened picture", StringComparison.Ordinal))
                {
                    // Clearing the folder and the id together makes the next trial begin with an
                    // empty baseline. For example, 3 open regions with 1 fill kept leaves 2, which
                    // triggers this.
                    Directory.Delete(data, true);
                    id = null;
                    fresh++;
                }
            }
        }
        finally
        {
            // The server was started on this folder, so it is ended before the folder is deleted.
            server.Kill(true);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var summary = $"kill soak, seed {seed}: {done} of {trials} trials, {taps} fills tapped, {kept} kept, {lostBeforeKill} lost in the seconds before a kill (or missed), " +
                      $"{promisedLost} saved fills lost, {unreadable} unreadable files, {fresh} fresh starts";
        output.WriteLine(summary);
        Console.WriteLine("[soak] " + summary);
        Assert.True(problems.Count == 0, summary + "\n" + string.Join("\n", problems));
    }
}
