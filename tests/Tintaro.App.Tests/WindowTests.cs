using System.Diagnostics;
using SkiaSharp;
using Tintaro.Engine;

namespace Tintaro.App.Tests;

/// <summary>
/// A test that needs a display. Without DISPLAY it is skipped with a message, except under CI
/// (CI set), where a missing display is a broken set-up and the test runs and fails saying so.
/// scripts/test.sh runs these under xvfb-run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!AppProcess.HasDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "no DISPLAY: run the window tests under xvfb-run (scripts/test.sh does)";
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!AppProcess.HasDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "no DISPLAY: run the window tests under xvfb-run (scripts/test.sh does)";
    }
}

/// <summary>Starts the built game as its own process.</summary>
public static class AppProcess
{
    public static readonly TimeSpan TimeOut = TimeSpan.FromSeconds(60);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static readonly Lazy<string> Quiet = new(() =>
    {
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(RepoRoot, "assets", "config", "remote_config.json")))!;
        shipped["SpinSwitch"] = -1;
        shipped["AchievementSwitch"] = 0;
        var path = Path.Combine(Path.GetTempPath(), "tintaro-remote-quiet-" + Environment.ProcessId + ".json");
        File.WriteAllText(path, shipped.ToJsonString());
        return path;
    });

    /// <summary>
    /// The shipped remote values with the lucky wheel and the achievements switched off: the game's own
    /// pop-ups after a finished picture would stand in the way of tests about other screens. Their own
    /// tests pass the shipped file or one of their own.
    /// </summary>
    public static string QuietRemoteConfig => Quiet.Value;

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tintaro.sln"))) return dir.FullName;
            throw new InvalidOperationException($"no Tintaro.sln above {AppContext.BaseDirectory}");
        }
    }

    public static string AppDll
    {
        get
        {
            foreach (var config in new[] { "Debug", "Release" })
            {
                var dll = Path.Combine(RepoRoot, "src", "Tintaro.App", "bin", config, "net10.0", "linux-x64", "Tintaro.dll");
                if (File.Exists(dll)) return dll;
            }
            throw new InvalidOperationException("the game is not built: dotnet build src/Tintaro.App");
        }
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs the game with arguments, in <paramref name="workDir"/>, with extra environment values (null removes one).</summary>
    public static Result Run(string workDir, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? env = null, Action? whileRunning = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Assets must come from beside the program (the build copies them), not from an override.
        psi.Environment.Remove("TINTARO_ASSETS");
        psi.Environment["TINTARO_SKIP_TUTORIAL"] = "1"; // the tutorial's own tests switch it back on
        psi.Environment["TINTARO_REMOTE_CONFIG"] = QuietRemoteConfig;
        if (env is not null)
            foreach (var (k, v) in env)
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try { whileRunning?.Invoke(); }
        catch
        {
            p.Kill(entireProcessTree: true);
            throw;
        }
        if (!p.WaitForExit(TimeOut))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not finish within {TimeOut.TotalSeconds} s:\n{output}");
        }
        p.WaitForExit(); // flush the output readers
        lock (output) return new Result(p.ExitCode, output.ToString());
    }

    /// <summary>Runs xdotool with arguments; returns its output.</summary>
    public static string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool");
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Trim();
    }

    /// <summary>Waits until the game's window exists and returns its id.</summary>
    public static string WaitForWindow(TimeSpan timeOut)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeOut)
        {
            var id = XDoTool("search", "--name", "^Tintaro$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!string.IsNullOrEmpty(id)) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window did not appear");
    }
}

/// <summary>One run of the demo scene for 60 frames with a screenshot, shared by the pixel checks.</summary>
public sealed class DemoRun : IDisposable
{
    public DemoRun()
    {
        Dir = Path.Combine(Path.GetTempPath(), "tintaro-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        ScreenshotPath = Path.Combine(Dir, "demo.png");
        if (!AppProcess.HasDisplay) return;
        try
        {
            Result = AppProcess.Run(Dir, ["--scene", "demo", "--frames", "60", "--screenshot", ScreenshotPath, "--data-dir", Path.Combine(Dir, "data")]);
            if (File.Exists(ScreenshotPath)) Shot = SKBitmap.Decode(ScreenshotPath);
        }
        catch (Exception e)
        {
            Error = e;
        }
    }

    public string Dir { get; }
    public string ScreenshotPath { get; }
    public AppProcess.Result? Result { get; }
    public SKBitmap? Shot { get; }
    public Exception? Error { get; }

    /// <summary>The screenshot, or a failure that says why there is none.</summary>
    public SKBitmap Require()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        if (Error is not null) throw new Xunit.Sdk.XunitException($"running the game failed: {Error}");
        Assert.True(Result is { ExitCode: 0 }, $"the game exited with {Result?.ExitCode}:\n{Result?.Output}");
        Assert.True(Shot is not null, $"no screenshot at {ScreenshotPath}:\n{Result?.Output}");
        return Shot!;
    }

    public void Dispose()
    {
        Shot?.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

public class WindowTests : IClassFixture<DemoRun>
{
    private readonly DemoRun _run;

    public WindowTests(DemoRun run) { _run = run; }

    private static string Hex(SKColor c) => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}";

    private static void AssertColour(SKBitmap shot, float x, float y, Color32 expected, int tolerance, string what)
    {
        var c = shot.GetPixel((int)x, (int)y);
        var diff = Math.Max(Math.Abs(c.Red - expected.R), Math.Max(Math.Abs(c.Green - expected.G), Math.Abs(c.Blue - expected.B)));
        Assert.True(diff <= tolerance,
            $"{what} at ({(int)x},{(int)y}): got {Hex(c)}, expected #{expected.R:X2}{expected.G:X2}{expected.B:X2} (±{tolerance})");
    }

    [WindowFact]
    public void TheWindowIsPortraitAtItsDefaultSizeWithAssetsBesideTheProgram()
    {
        var shot = _run.Require();
        Assert.Equal((576, 1026), (shot.Width, shot.Height));
        var assets = Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, "assets");
        Assert.True(File.Exists(Path.Combine(assets, "fonts", "Inter-Regular.otf")), "fonts were not copied beside the program");
        Assert.True(File.Exists(Path.Combine(assets, "shaders", "demo_wave.fs")), "shaders were not copied beside the program");
        Assert.DoesNotContain("[error]", _run.Result!.Output);
    }

    public static TheoryData<string, float, float, string, int> Probes()
    {
        var d = new TheoryData<string, float, float, string, int>();
        void Add(string what, float x, float y, Color32 c, int tol) => d.Add(what, x, y, $"#{c.R:X2}{c.G:X2}{c.B:X2}", tol);
        Add("background", 8, 8, DemoLayout.Background, 2);
        Add("accent rectangle centre", DemoLayout.AccentRect.Center.X, DemoLayout.AccentRect.Center.Y, DemoLayout.Accent, 2);

        // Clipping: only the clip square of a gold quad as large as the accent rectangle shows.
        var clip = DemoLayout.ClipSquare;
        Add("inside the clip", clip.Center.X, clip.Center.Y, DemoLayout.Gold, 2);
        Add("left of the clip", clip.X - 6, clip.Center.Y, DemoLayout.Accent, 2);
        Add("above the clip", clip.Center.X, clip.Y - 6, DemoLayout.Accent, 2);
        Add("below the clip", clip.Center.X, clip.YMax + 6, DemoLayout.Accent, 2);

        // The checker's texel (0,0), bottom row first, must show at the bottom-left: no flip on upload.
        var ch = DemoLayout.Checker;
        var cell = ch.Width / 8;
        Add("checker bottom-left texel", ch.X + cell / 2, ch.YMax - cell / 2, DemoLayout.Accent, 2);
        Add("checker texel right of it", ch.X + cell * 1.5f, ch.YMax - cell / 2, DemoLayout.Panel, 2);
        Add("checker texel diagonal to it", ch.X + cell * 1.5f, ch.YMax - cell * 1.5f, DemoLayout.TextPrimary, 2);
        Add("checker top-left texel", ch.X + cell / 2, ch.Y + cell / 2, DemoLayout.Panel, 2);

        // RGB24 with 99-byte rows: a wrong row alignment would shear it.
        var g = DemoLayout.Gradient;
        Add("gradient bottom-left", g.X + 1, g.YMax - 2, DemoLayout.Accent, 8);
        Add("gradient bottom-right", g.XMax - 2, g.YMax - 2, DemoLayout.Gold, 8);
        Add("gradient top-left", g.X + 1, g.Y + 1, DemoLayout.Success, 8);
        Add("gradient top-right", g.XMax - 2, g.Y + 1, Color.Hex("#5B8DEF"), 8);
        Color mid = Color.Lerp(Color.Lerp(DemoLayout.Accent, DemoLayout.Gold, 0.5f), Color.Lerp(DemoLayout.Success, Color.Hex("#5B8DEF"), 0.5f), 0.5f);
        Add("gradient centre", g.Center.X, g.Center.Y, mid, 6);

        // Alpha8 samples as white × alpha, tinted by the quad colour.
        var disc = DemoLayout.Disc;
        Add("alpha8 disc centre", disc.Center.X, disc.Center.Y, DemoLayout.Success, 2);
        Add("alpha8 disc corner (transparent)", disc.X + 3, disc.Y + 3, DemoLayout.Panel, 2);

        // The render target, drawn and read back: bottom-left marker, top bar, cleared middle.
        foreach (var (name, r) in new[] { ("render target", DemoLayout.Target), ("read-back copy", DemoLayout.TargetCopy) })
        {
            Add($"{name} bottom-left marker", r.X + DemoLayout.TargetMarker / 2f, r.YMax - DemoLayout.TargetMarker / 2f, DemoLayout.AccentDark, 2);
            Add($"{name} top bar", r.Center.X, r.Y + DemoLayout.TargetBar / 2f, DemoLayout.Gold, 2);
            Add($"{name} clear colour", r.XMax - 20, r.Center.Y, DemoLayout.Divider, 2);
            Add($"{name} top-left is not the marker", r.X + 10, r.Y + DemoLayout.TargetBar + 10, DemoLayout.Divider, 2);
            var tc = DemoLayout.TargetClip;
            Add($"{name} clipped fill", r.X + tc.Center.X, r.Y + tc.Center.Y, DemoLayout.Success, 2);
            Add($"{name} beside the clipped fill", r.X + tc.X - 6, r.Y + tc.Center.Y, DemoLayout.Divider, 2);
            Add($"{name} below the clipped fill", r.X + tc.Center.X, r.Y + tc.YMax + 6, DemoLayout.Divider, 2);
        }
        return d;
    }

    [WindowTheory]
    [MemberData(nameof(Probes))]
    public void PixelsShowWhatTheDemoDrew(string what, float x, float y, string expected, int tolerance)
    {
        AssertColour(_run.Require(), x, y, Color.Hex(expected), tolerance, what);
    }

    [WindowFact]
    public void TheTitleIsDrawnInDarkTextAcrossItsWholeWidth()
    {
        var shot = _run.Require();
        var area = DemoLayout.TitleArea;
        int dark = 0, rightmost = -1;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
        for (var x = (int)area.X; x < (int)area.XMax; x++)
        {
            var c = shot.GetPixel(x, y);
            if (c.Red + c.Green + c.Blue < 3 * 110)
            {
                dark++;
                rightmost = Math.Max(rightmost, x);
            }
        }
        Assert.True(dark > 800, $"only {dark} dark pixels where the title should be");
        // "Tintaro — café, naïve, Größe" at 34 px runs past the middle of the screen.
        Assert.True(rightmost > 360, $"the title stops at x={rightmost}");
        var below = shot.GetPixel((int)area.X + 100, (int)area.YMax + 30);
        Assert.True(below.Red > 200, "the area under the title should be background, not text");
    }

    [WindowFact]
    public void TheShaderDrawsItsGradientOutsideTheWaveBand()
    {
        var shot = _run.Require();
        var q = DemoLayout.ShaderQuad;
        Color left = DemoLayout.ShaderLeft, right = DemoLayout.ShaderRight;
        foreach (var u in new[] { 0.03f, 0.25f, 0.5f, 0.75f, 0.97f })
        foreach (var v in new[] { 0.06f, 0.94f }) // the wave stays within 0.16..0.84
        {
            var x = q.X + u * q.Width;
            var y = q.Y + v * q.Height;
            var uvx = ((int)x + 0.5f - q.X) / q.Width;
            AssertColour(shot, x, y, Color.Lerp(left, right, uvx), 4, $"shader at u={u}, v={v}");
        }
        // The WAVE keyword is on: somewhere in each column of the middle band the line brightens it.
        foreach (var u in new[] { 0.2f, 0.5f, 0.8f })
        {
            var x = (int)(q.X + u * q.Width);
            var brightest = 0;
            for (var y = (int)(q.Y + 0.15f * q.Height); y < (int)(q.Y + 0.85f * q.Height); y++)
                brightest = Math.Max(brightest, shot.GetPixel(x, y).Blue);
            Assert.True(brightest > 200, $"no wave line in column u={u} (bluest {brightest})");
        }
    }
}

/// <summary>Real pointer input through the window (xdotool under Xvfb).</summary>
public class WindowInputTests
{
    [WindowFact]
    public void HoldingTheMouseOnTheAccentPressesItAndMarksTheTouch()
    {
        Assert.True(AppProcess.HasDisplay, "DISPLAY is not set: the window tests need a display (run them under xvfb-run)");
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shotPath = Path.Combine(dir, "pressed.png");
        var cursor = (X: 400, Y: (int)DemoLayout.AccentRect.Center.Y);
        try
        {
            // 240 frames is four seconds after the window opens: time to press and hold.
            var r = AppProcess.Run(dir, ["--scene", "demo", "--frames", "240", "--screenshot", shotPath, "--data-dir", Path.Combine(dir, "data")], whileRunning: () =>
            {
                var window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(20));
                // Let the window map and draw a few frames, then come in with a move so it sees the pointer.
                Thread.Sleep(800);
                AppProcess.XDoTool("mousemove", "--window", window, (cursor.X - 30).ToString(), (cursor.Y - 10).ToString());
                Thread.Sleep(100);
                AppProcess.XDoTool("mousemove", "--window", window, cursor.X.ToString(), cursor.Y.ToString());
                Thread.Sleep(150);
                AppProcess.XDoTool("mousedown", "1");
            });
            AppProcess.XDoTool("mouseup", "1");
            Assert.True(r.ExitCode == 0, r.Output);
            using var shot = SKBitmap.Decode(shotPath);
            Assert.NotNull(shot);

            // Pressed colour away from the cursor, the touch marker (a dark disc) under it.
            var away = shot.GetPixel((int)DemoLayout.AccentRect.XMax - 20, (int)DemoLayout.AccentRect.Y + 10);
            Assert.Equal((DemoLayout.AccentDark.R, DemoLayout.AccentDark.G, DemoLayout.AccentDark.B), (away.Red, away.Green, away.Blue));
            var under = shot.GetPixel(cursor.X, cursor.Y);
            Assert.True(under.Red < DemoLayout.AccentDark.R - 60, $"no touch marker under the cursor: #{under.Red:X2}{under.Green:X2}{under.Blue:X2}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Start-up paths that need no display.</summary>
public class StartupTests
{
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void HeadlessRunsTheFramesAndExits()
    {
        var dir = TempDir();
        try
        {
            var r = AppProcess.Run(dir, ["--headless", "--frames", "30", "--data-dir", Path.Combine(dir, "data")], new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Output);
            Assert.True(Directory.Exists(Path.Combine(dir, "data")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ADisplayThatRefusesIsNamedNotACrash()
    {
        var dir = TempDir();
        try
        {
            // A display number no X server listens on: the window library would fail inside raylib.
            var r = AppProcess.Run(dir, ["--frames", "10", "--data-dir", Path.Combine(dir, "data")], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
            Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}:\n{r.Output}");
            Assert.Contains("\":987\" cannot be opened", r.Output);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(new[] { "--frames", "10" }, 3, "DISPLAY")]
    [InlineData(new[] { "--frames" }, 2, "--frames needs a value")]
    [InlineData(new[] { "--frames", "-4" }, 2, "positive whole number")]
    [InlineData(new[] { "--fly" }, 2, "unknown option '--fly'")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, 2, "no scene named 'Nowhere'")]
    public void BadStartsExitWithAReason(string[] args, int exitCode, string message)
    {
        var dir = TempDir();
        try
        {
            var r = AppProcess.Run(dir, args, new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}, expected {exitCode}:\n{r.Output}");
            Assert.Contains(message, r.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
