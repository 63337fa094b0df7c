using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Tintaro.ContentServer.Tests;

/// <summary>A clock that stands still (and can be moved) for the signature windows and the daily dates.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// The content server started in this process on 127.0.0.1 with a port the system picks, over a copy of the
/// fixture content folder and a fresh SQLite file in a temporary folder. Log lines are kept for the tests.
/// </summary>
public sealed class RunningServer : IAsyncDisposable
{
    public const string Salt = "0123456789abcdef0123456789abcdef";
    public const string Secret = "TestSecretTestSecretTestSecret12";

    /// <summary>2025-05-10 12:00:00 UTC.</summary>
    public static readonly DateTimeOffset FixedNow = new(2025, 5, 10, 12, 0, 0, TimeSpan.Zero);

    private readonly List<string> _log = new();

    private RunningServer(string folder, ServerSettings settings)
    {
        Folder = folder;
        Settings = settings;
    }

    /// <summary>The temporary folder: "content/" (the copied fixture), "players.db", and room for files outside the content.</summary>
    public string Folder { get; }

    public string ContentDir => Settings.ContentDir;

    public ServerSettings Settings { get; }

    public WebApplication App { get; private set; } = null!;

    /// <summary>"http://127.0.0.1:port".</summary>
    public string Url { get; private set; } = "";

    public HttpClient Http { get; private set; } = null!;

    public IReadOnlyList<string> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    /// <summary>
    /// The log lines once one matches: a request's line is written as its handling ends, which may come just
    /// after the client has read the answer.
    /// </summary>
    public async Task<IReadOnlyList<string>> LogLinesOnce(Func<string, bool> match)
    {
        for (var i = 0; i < 200 && !LogLines.Any(match); i++) await Task.Delay(10);
        return LogLines;
    }

    /// <summary>The fixture content folder of this test project.</summary>
    public static string FixtureDir
    {
        get
        {
            var repo = ServerSettings.FindRepoRoot() ?? throw new InvalidOperationException("repository not found");
            return Path.Combine(repo, "tests", "Tintaro.ContentServer.Tests", "fixture");
        }
    }

    /// <summary>Starts a server; <paramref name="clock"/> null uses the system clock.</summary>
    public static async Task<RunningServer> Start(TimeProvider? clock = null, string? folder = null, Action<string>? prepareContent = null)
    {
        var reuse = folder is not null;
        folder ??= Path.Combine(Path.GetTempPath(), "tintaro-server-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(folder, "content");
        if (!reuse) CopyFolder(FixtureDir, content);
        prepareContent?.Invoke(content);
        var settings = new ServerSettings
        {
            Port = 0,
            ContentDir = content,
            Salt = Salt,
            PlayerSecret = Secret,
            DatabasePath = Path.Combine(folder, "players.db"),
            Clock = clock ?? TimeProvider.System,
        };
        var server = new RunningServer(folder, settings);
        await server.Boot();
        return server;
    }

    /// <summary>Stops this server and starts another over the same folder (and so the same database).</summary>
    public async Task<RunningServer> Restart()
    {
        await Stop();
        var next = new RunningServer(Folder, Settings);
        await next.Boot();
        return next;
    }

    private async Task Boot()
    {
        App = ContentServerApp.Build(Settings, logging: b => b.AddProvider(new CapturingLoggerProvider(line =>
        {
            lock (_log) _log.Add(line);
        })));
        await App.StartAsync();
        Url = ContentServerApp.BoundAddress(App);
        Http = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(20) };
    }

    private async Task Stop()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // ---- requests -------------------------------------------------------------------------------------

    public async Task<(int status, string body)> Get(string pathAndQuery, string? authorization = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonElement> GetJson(string pathAndQuery, string? authorization = null)
    {
        var (status, body) = await Get(pathAndQuery, authorization);
        Assert.True(status == 200, $"{pathAndQuery}: {status} {body}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<(int status, string body)> PostForm(string path, IEnumerable<KeyValuePair<string, string>> form, string? authorization = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The header digest a client makes at the given time (the server's clock when none is given).</summary>
    public string Digest(DateTimeOffset? at = null) =>
        Signatures.Md5Hex((at ?? Settings.Clock.GetUtcNow()).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + Salt);

    /// <summary>
    /// Sends the request target exactly as written (no client-side clean-up of dots or escapes) and gives the
    /// status and body.
    /// </summary>
    public async Task<(int status, string body)> RawGet(string target)
    {
        var uri = new Uri(Url);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        var head = $"GET {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var text = await reader.ReadToEndAsync();
        var firstLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)];
        var status = int.Parse(firstLine.Split(' ')[1], CultureInfo.InvariantCulture);
        var bodyStart = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyStart < 0 ? "" : text[(bodyStart + 4)..]);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private sealed class CapturingLoggerProvider(Action<string> sink) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, sink);

        public void Dispose() { }

        private sealed class Logger(string category, Action<string> sink) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (IsEnabled(logLevel)) sink(category + ": " + formatter(state, exception) + (exception is null ? "" : " " + exception));
            }
        }
    }
}
