using System.Diagnostics;
using System.Globalization;
using System.Text;
using SkiaSharp;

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
