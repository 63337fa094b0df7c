using System.Diagnostics;
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using SkiaSharp;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.DevTools;

namespace Tintaro.App.Tests;

/// <summary>One running game process in a real window, with its output, driven by xdotool.</summary>
internal class GameProcess : IDisposable
{
    private readonly Process _p;
    private readonly StringBuilder _out = new();

    public GameProcess(string workDir, string data, IReadOnlyDictionary<string, string> env, int frames = 100000, IReadOnlyList<string>? args = null)
    {
        Data = data;
        // The data folder exists from the start: the screen-report requests are written into it at once.
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (var a in new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data }) psi.ArgumentList.Add(a);
        foreach (var a in args ?? Array.Empty<string>()) psi.ArgumentList.Add(a);
        psi.Environment.Remove("TINTARO_ASSETS");
        psi.Environment["TINTARO_SKIP_TUTORIAL"] = "1"; // the tutorial's own tests switch it back on
        psi.Environment["TINTARO_REMOTE_CONFIG"] = AppProcess.QuietRemoteConfig;
        foreach (var (k, v) in env) psi.Environment[k] = v;
        _p = Process.Start(psi)!;
        _p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
        Window = AppProcess.WaitForWindow(TimeSpan.FromSeconds(30));
    }

    /// <summary>The game's data folder.</summary>
    public string Data { get; }

    public string Window { get; }

    /// <summary>How long a tap and a key press are given to take effect before the next step.</summary>
    public int TapSettleMs { get; protected set; } = 350;
    public int KeySettleMs { get; protected set; } = 500;

    /// <summary>How long <see cref="WaitFor"/> waits when not told.</summary>
    public double DefaultWaitSeconds { get; protected set; } = 30;

    public string Output
    {
        get { lock (_out) return _out.ToString(); }
    }

    public void WaitFor(string text, int count = 1, double? seconds = null)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds ?? DefaultWaitSeconds);
        while (DateTime.UtcNow < end)
        {
            if (Occurrences(text) >= count) return;
            Assert.False(_p.HasExited, "the game ended:\n" + Output);
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no '{text}' (×{count}) in the game's output:\n{Output}");
    }

    public int Occurrences(string text)
    {
        var all = Output;
        var n = 0;
        for (var i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Tap(float x, float y)
    {
        AppProcess.XDoTool("mousemove", "--window", Window, GameWindow.S(x), GameWindow.S(y));
        Thread.Sleep(80);
        AppProcess.XDoTool("mousedown", "1");
        Thread.Sleep(100);
        AppProcess.XDoTool("mouseup", "1");
        Thread.Sleep(TapSettleMs);
    }

    public void Key(string key)
    {
        AppProcess.XDoTool("key", "--window", Window, key);
        Thread.Sleep(KeySettleMs);
    }

    public void Tap(ScreenItem item) => Tap(item.x, item.y);

    /// <summary>Asks the game for a report of what is on the screen (TINTARO_SCREEN_REPORT) and reads it.</summary>
    public ScreenReportData Screen()
    {
        var before = Occurrences("[screen] report ");
        File.WriteAllText(Path.Combine(Data, ScreenReport.RequestFile), "");
        WaitFor("[screen] report ", before + 1, 20);
        return JsonConvert.DeserializeObject<ScreenReportData>(File.ReadAllText(Path.Combine(Data, ScreenReport.FileName)))!;
    }

    /// <summary>
    /// Waits until an item a tap can reach answers the test and stays in place over two reports (no animation
    /// moving it), and returns it.
    /// </summary>
    public ScreenItem WaitForItem(Func<ScreenItem, bool> test, string what, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        ScreenItem? last = null;
        ScreenReportData? report = null;
        while (DateTime.UtcNow < end)
        {
            report = Screen();
            var item = report.items.FirstOrDefault(i => i.hit && test(i));
            if (item is not null && last is not null && Math.Abs(item.x - last.x) < 1 && Math.Abs(item.y - last.y) < 1) return item;
            last = item;
            Thread.Sleep(150);
        }
        throw new TimeoutException($"no {what} on the screen{Seen(report)}\n{Output}");
    }

    /// <summary>What a failed <see cref="WaitForItem"/> tells of the last report: the windows that were open.</summary>
    protected virtual string Seen(ScreenReportData? report) => "; windows " + string.Join(",", report?.windows ?? []);

    /// <summary>A picture cell with its preview shown.</summary>
    public ScreenItem Cell(int id) => WaitForItem(i => i.kind == "cell" && i.id == id && i.preview, $"picture cell {id}");

    /// <summary>Waits until the window is no longer on the screen.</summary>
    public void WaitUntilClosed(string window, string? failure = null)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (Screen().windows.Contains(window))
        {
            Assert.True(DateTime.UtcNow < end, failure ?? window + " did not close");
            Thread.Sleep(150);
        }
    }

    /// <summary>Captures the game's window into a PNG (ImageMagick's import); none where that tool is missing.</summary>
    public SKBitmap? Capture(string path)
    {
        if (!GameWindow.CanCapture) return null;
        var psi = new ProcessStartInfo("import") { UseShellExecute = false };
        foreach (var a in new[] { "-window", Window, path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return File.Exists(path) ? SKBitmap.Decode(path) : null;
    }

    /// <summary>Waits for the game to end by itself; false when it is still running after the time.</summary>
    public bool WaitForExit(TimeSpan time) => _p.WaitForExit(time);

    public void Kill()
    {
        _p.Kill(entireProcessTree: true);
        _p.WaitForExit();
    }

    public void Dispose()
    {
        if (!_p.HasExited) Kill();
        _p.Dispose();
    }
}

/// <summary>What the game window tests share: the local content server, free ports, window captures.</summary>
internal static class GameWindow
{
    public static string S(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    public static readonly bool CanCapture = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "import")));

    public static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        var port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// With TINTARO_KEEP_SHOTS=DIR, copies the test's captures from <paramref name="dir"/> there under the prefix,
    /// and the game's output beside them as "<paramref name="prefix"/>output.txt".
    /// </summary>
    public static void KeepShots(string dir, string prefix, GameProcess? game = null)
    {
        var keep = Environment.GetEnvironmentVariable("TINTARO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep)) return;
        Directory.CreateDirectory(keep);
        foreach (var f in Directory.GetFiles(dir, "*.png")) File.Copy(f, Path.Combine(keep, prefix + Path.GetFileName(f)), true);
        if (game is not null) File.WriteAllText(Path.Combine(keep, prefix + "output.txt"), game.Output);
    }

    /// <summary>The colour number and region of mark pixel (x, y), counted from the bottom-left.</summary>
    public static (int num, int region) PairAt(SKBitmap mark, int x, int y)
    {
        var c = mark.GetPixel(Math.Clamp(x, 0, mark.Width - 1), Math.Clamp(mark.Height - 1 - y, 0, mark.Height - 1));
        return (c.Red - 8, c.Green - 8);
    }

    /// <summary>The screen point (top-left origin) of mark pixel (x, y) of the reported picture.</summary>
    public static (float x, float y) ScreenOf(PictureSceneReport r, int x, int y)
    {
        var ppu = r.screenHeight / (2f * r.orthographicSize);
        var (lx, ly) = PaintUtil.GetPixelPosition((x, y), (r.width, r.height), r.halfPara);
        float wx = r.rootX + lx * r.zoom, wy = r.rootY + ly * r.zoom;
        return (r.screenWidth / 2f + (wx - r.cameraX) * ppu, r.screenHeight / 2f - (wy - r.cameraY) * ppu);
    }

    /// <summary>Starts the built content server on the port, serving the repository's content (or the folder given), and waits for its health answer.</summary>
    public static Process StartServer(int port, string dataDir, string? contentDir = null)
    {
        var dll = Path.Combine(AppProcess.RepoRoot, "src", "Tintaro.ContentServer", "bin", "Debug", "net10.0", "linux-x64", "Tintaro.ContentServer.dll");
        Assert.True(File.Exists(dll), "the content server is not built: dotnet build src/Tintaro.ContentServer");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        psi.Environment["TINTARO_SERVER_PORT"] = port.ToString(CultureInfo.InvariantCulture);
        psi.Environment["TINTARO_CONTENT_DIR"] = contentDir ?? Path.Combine(AppProcess.RepoRoot, "content");
        psi.Environment["TINTARO_PLAYER_DB"] = Path.Combine(dataDir, "players.db");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var http = new HttpClient();
        var end = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < end)
        {
            try
            {
                if (http.GetStringAsync($"http://127.0.0.1:{port}/health").Result == "ok") return p;
            }
            catch (AggregateException) { }
            Thread.Sleep(200);
        }
        p.Kill(true);
        throw new TimeoutException("the content server did not start");
    }
}
