/*
 * Takes one small picture through the whole tool chain: drawn here, authored in the authoring
 * scene, converted by the content tool, then opened, coloured and completed in a developer build.
 * Each stage reads the folder the stage before it wrote (art, export, test), so their order is
 * fixed. The nested Game class finds buttons and fields through the screen report and works the
 * file browser; log lines tell the test when a step is done. The picture's colours and region
 * counts come from DrawArt, and later checks depend on them.
 */
using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>
/// The developer tools in real windows: a small picture authored in the authoring tool (images picked through
/// the in-window file browser, dug out, exported), converted by the content tool into a test folder, opened by
/// the test panel's local picture in a developer build as picture 999999, coloured by tapping, and finished by
/// the test panel's "Complete". TINTARO_KEEP_SHOTS=DIR keeps the captures.
/// </summary>
public sealed class DevToolsWindowTests
{
    /// <summary>
    /// A game process with slower taps, longer default waits and a frame count large enough for
    /// this long flow, plus helpers for buttons and the file browser.
    /// </summary>
    private sealed class Game : GameProcess
    {
        public Game(string workDir, string data, IReadOnlyDictionary<string, string> env, IReadOnlyList<string> args)
            : base(workDir, data, env, frames: 200000, args: args)
        {
            TapSettleMs = 300;
            DefaultWaitSeconds = 40;
        }

        /// <summary>
        /// Lists the fields on screen as name=caption, for example " (fields: Path=/tmp/art)";
        /// without a report the list is empty.
        /// </summary>
        protected override string Seen(ScreenReportData? report) =>
            " (fields: " + string.Join("; ", report?.items.Where(i => i.kind == "field").Select(i => i.name + "=" + i.caption) ?? []) + ")";

        /// <summary>
        /// The caption tells apart the states of a button that keeps its name, such as SwitchBtn
        /// with the panel folded or open. Null accepts any caption.
        /// </summary>
        public ScreenItem Button(string name, string? caption = null) =>
            WaitForItem(i => i.kind == "button" && i.name == name && (caption is null || i.caption == caption), $"button {name} {caption}");

        /// <summary>Types a folder into the open file browser, then picks the file of that name in it (none: the folder) and confirms.</summary>
        public void Browse(string folder, string? file = null)
        {
            Tap(WaitForItem(i => i.kind == "field" && i.name == "Path", "the file browser's path"));
            Key("End");
            // From the end of the text, 90 backspaces clear the field, so a path already in it
            // must not be longer than that.
            AppProcess.XDoTool("key", "--window", Window, "--repeat", "90", "--delay", "35", "BackSpace");
            Thread.Sleep(300); // the last key's frame passes before the first typed letter
            AppProcess.XDoTool("type", "--window", Window, "--delay", "30", folder);
            Key("Return");
            // Going on only when the field shows exactly this folder proves that all the typed
            // keys arrived.
            WaitForItem(i => i.kind == "field" && i.name == "Path" && i.caption == folder, "the browser in " + folder, 10);
            if (file is not null) Tap(WaitForItem(i => i.kind == "button" && i.name.StartsWith("Row", StringComparison.Ordinal) && i.caption.Trim() == file, "row " + file));
            Tap(Button("Ok"));
        }
    }

    /// <summary>
    /// Three colours for four squares: red is used twice, which is where the later "3 numbers, 4
    /// regions" comes from.
    /// </summary>
    private static readonly SKColor Red = new(0xc8, 0x1e, 0x1e), Green = new(0x1e, 0xa0, 0x3c), Blue = new(0x28, 0x3c, 0xc8);

    /// <summary>256 × 256 in four squares (red, green / blue, red from the top) inside black lines 8 wide.</summary>
    private static void DrawArt(string folder)
    {
        using var colour = new SKBitmap(256, 256);
        using var lines = new SKBitmap(256, 256);
        for (var y = 0; y < 256; y++)
        for (var x = 0; x < 256; x++)
        {
            var line = x < 8 || x >= 248 || y < 8 || y >= 248 || Math.Abs(x - 128) < 4 || Math.Abs(y - 128) < 4;
            // Point (200, 50) is right and upper, so green; (200, 200) matches no named case and
            // falls to red.
            var fill = (x < 128, y < 128) switch { (true, true) => Red, (false, true) => Green, (true, false) => Blue, _ => Red };
            colour.SetPixel(x, y, line ? SKColors.Black : fill);
            lines.SetPixel(x, y, line ? SKColors.Black : SKColors.White);
        }
        File.WriteAllBytes(Path.Combine(folder, "colour.png"), colour.Encode(SKEncodedImageFormat.Png, 100).ToArray());
        File.WriteAllBytes(Path.Combine(folder, "lines.png"), lines.Encode(SKEncodedImageFormat.Png, 100).ToArray());
    }

    /// <summary>
    /// Sums the channel differences. Red is 330 from green and 360 from blue, so a limit of 60
    /// allows slight shifts without mixing up the colours.
    /// </summary>
    private static bool Near(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 60;

    [Fact]
    public void A_picture_authored_in_the_tool_opens_through_the_local_loader_is_coloured_and_the_test_panel_finishes_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-devtools-" + Guid.NewGuid().ToString("N"));
        var art = Path.Combine(dir, "art");
        var export = Path.Combine(dir, "export");
        var test = Path.Combine(dir, "test");
        Directory.CreateDirectory(art);
        Directory.CreateDirectory(export);
        DrawArt(art);
        // Without the variable the captures go to the temporary folder and are deleted with it.
        var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
        string Shot(string name) => Path.Combine(keep ?? dir, "devtools-" + name + ".png");

        // author: images, dig out, export
        using (var tool = new Game(dir, Path.Combine(dir, "data-tool"), new Dictionary<string, string> { [ScreenReport.EnvName] = "1" }, new[] { "--scene", "authoring" }))
        {
            tool.Tap(tool.Button("ChangeImgBtn"));
            tool.Browse(art, "colour.png");
            // The browser is answered twice for one tap on the button: first the coloured image,
            // then the lines.
            tool.Browse(art, "lines.png");
            tool.WaitFor("[authoring] colour.png and lines.png: 256×256");
            tool.Tap(tool.Button("KouImgBtn"));
            tool.WaitFor("[authoring] mark image made: 3 colours");
            tool.Tap(tool.Button("ExoprtBtn"));
            // No file is named, so the folder itself is confirmed as the export target.
            tool.Browse(export);
            tool.WaitFor("[authoring] exported color.png, mask.png, mark.png");
            tool.Capture(Shot("authored"));
        }
        Assert.True(File.Exists(Path.Combine(export, "mark.png")));

        // convert
        var toolDll = Path.Combine(AppProcess.RepoRoot, "src", "Tintaro.ContentTool", "bin", "Debug", "net10.0", "linux-x64", "Tintaro.ContentTool.dll");
        Assert.True(File.Exists(toolDll), "the content tool is not built: dotnet build src/Tintaro.ContentTool");
        using (var convert = Process.Start(new ProcessStartInfo("dotnet") { ArgumentList = { toolDll, "test-folder", "--export", export, "--out", test }, RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            var said = convert.StandardOutput.ReadToEnd() + convert.StandardError.ReadToEnd();
            convert.WaitForExit();
            Assert.True(convert.ExitCode == 0, said);
            Assert.Contains("3 numbers, 4 regions", said, StringComparison.Ordinal);
        }

        // open with the local loader in a developer build, colour it, finish it with the test panel
        var port = GameWindow.FreePort();
        // Started before the game, whose API and CDN addresses point at this port.
        using var server = GameWindow.StartServer(port, dir);
        var data = Path.Combine(dir, "data");
        var env = new Dictionary<string, string>
        {
            ["TINTARO_API_HOST"] = $"http://127.0.0.1:{port}",
            ["TINTARO_CDN_HOST"] = $"http://127.0.0.1:{port}/cdn",
            [GameSceneReport.EnvName] = "1",
            [ScreenReport.EnvName] = "1",
        };
        // Declared outside the try so that the finally block can dispose it, and null if the
        // launch itself failed.
        Game? game = null;
        try
        {
            game = new Game(dir, data, env, new[] { "--dev" });
            game.WaitFor("[devtools] developer build: test panel and meters on");
            game.WaitFor("[library] the gallery shows its first preview");
            game.Tap(game.Button("SwitchBtn", TestPanel.CollapsedLabel));
            // Tapped first with no picture open, to check that the panel says so instead of
            // failing.
            game.Tap(game.Button("CompleteBtn"));
            game.WaitFor("[test] complete: " + TestPanel.NothingToComplete + "; " + TestPanel.JigsawToCome);

            game.Tap(game.Button("ChangeImageBtn"));
            game.Browse(test);
            game.WaitFor("[session] game scene report written", 1, 60);
            // Read only after the log line above, which says the report has been written.
            var report = JsonConvert.DeserializeObject<GameSceneReport>(File.ReadAllText(Path.Combine(data, GameSceneReport.FileName)))!;
            Assert.Equal(LevelLocalLoaderManager.TestPictureId, report.picture.id);
            Assert.Equal(4, report.picture.regions);
            game.Tap(game.Button("SwitchBtn", TestPanel.ExpandedLabel)); // the panel folds away from the picture
            // The result is not needed; the call waits until the panel has folded, so that the
            // taps below land on the picture.
            game.Button("SwitchBtn", TestPanel.CollapsedLabel);
            var table = ColorTable.Load(Path.Combine(test, "table.json"))!;
            // The colour check further down expects red, so the table's first entry has to be the
            // number shared by the two red squares.
            var first = table.roomList[0];
            var palette = report.palette.First(p => p.num == first.num);
            game.Tap(palette.x, palette.y);
            foreach (var cell in first.cellList)
            {
                // Cell centres are in picture coordinates and have to be converted to window
                // positions before tapping.
                var (x, y) = GameWindow.ScreenOf(report.picture, cell.center.x, cell.center.y);
                game.Tap(x, y);
            }
            // Gives the last fill time to show before the capture.
            Thread.Sleep(800);
            // Capture may give nothing; the colour check is then skipped and the flow goes on.
            if (game.Capture(Shot("coloured")) is { } shot)
            {
                using (shot)
                {
                    foreach (var cell in first.cellList)
                    {
                        var (x, y) = GameWindow.ScreenOf(report.picture, cell.center.x, cell.center.y);
                        var seen = shot.GetPixel((int)x, (int)y);
                        Assert.True(Near(seen, Red), $"region at ({cell.center.x}, {cell.center.y}) shows {seen}, not red");
                    }
                }
            }

            game.Tap(game.Button("SwitchBtn", TestPanel.CollapsedLabel));
            // The red regions are already filled, so this leaves the green and blue ones to the
            // test panel.
            game.Tap(game.Button("CompleteBtn"));
            game.WaitFor("[test] complete: every region of picture 999999 filled");
            game.WaitFor("[victory] opened picture 999999", 1, 30);
            game.Capture(Shot("finished"));
        }
        finally
        {
            // The game goes first, then the server it talks to, and last the folder they were
            // using. The ignored exceptions keep one failed step from stopping the next.
            game?.Dispose();
            try { server.Kill(true); } catch (InvalidOperationException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
