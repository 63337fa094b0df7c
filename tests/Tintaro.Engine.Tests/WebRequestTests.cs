using System.Collections.Concurrent;
using System.Text;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Net;

namespace Tintaro.Engine.Tests;

/// <summary>
/// Web requests against a loopback server on 127.0.0.1. Every request carries a small time-out so a broken
/// request fails the test instead of hanging it.
/// </summary>
public sealed class WebRequestTests : IDisposable
{
    private const double TestTimeout = 10;

    private readonly HeadlessHost _host;
    private readonly LoopbackHttpServer _server = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tintaro-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        _host = new HeadlessHost();
        // These tests await real I/O without stepping frames: let awaits resume on the pool
        // instead of the main-thread queue that only a frame drains.
        SynchronizationContext.SetSynchronizationContext(null);
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private static WebRequestOptions Options(double timeout = TestTimeout, long maxBytes = WebRequestOptions.DefaultMaxBytes) =>
        new() { TimeoutSeconds = timeout, MaxBytes = maxBytes };

    private string Resolve(string target) => target switch
    {
        "refused" => $"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/ok",
        _ when target.Contains("://") => target.Replace("PORT", _server.Port.ToString()),
        _ => _server.Url(target),
    };

    // ---- success ----

    [Theory]
    [InlineData("/ok", "hello, world")]
    [InlineData("/text", LoopbackHttpServer.AccentedText)] // byte-order mark dropped, accents intact
    [InlineData("/gzip", LoopbackHttpServer.AccentedText)] // decompressed on the way in
    public async Task GetText_DecodesTheBody(string path, string expected)
    {
        var r = await WebRequest.GetText(_server.Url(path), Options());

        Assert.Equal(WebResult.Success, r.Result);
        Assert.True(r.IsSuccess);
        Assert.Equal(200, r.StatusCode);
        Assert.Null(r.Error);
        Assert.False(r.TimedOut);
        Assert.Equal(expected, r.Text);
    }

    [Fact]
    public async Task Success_CarriesUrl_AndHeadersLookedUpInAnyCase()
    {
        var url = _server.Url("/ok");
        var r = await WebRequest.GetText(url, Options());

        Assert.Equal(url, r.Url);
        Assert.Equal("yes", r.Headers["x-tintaro-test"]);
        Assert.Equal("yes", r.Headers["X-TINTARO-TEST"]);
        Assert.StartsWith("text/plain", r.Headers["Content-Type"]);
        Assert.Equal("12", r.Headers["content-length"]);
    }

    [Fact]
    public async Task GetBytes_ReturnsTheExactBody()
    {
        const int size = 300_000;
        var r = await WebRequest.GetBytes(_server.Url($"/unsized?n={size}"), Options());

        Assert.True(r.IsSuccess, r.ToString());
        Assert.Equal(LoopbackHttpServer.Pattern(size), r.Bytes);
    }

    // ---- the three failure kinds ----

    public static TheoryData<string, long, WebResult, int, string> Failures => new()
    {
        // An error status is a failure even with a body.
        { "/missing", WebRequestOptions.DefaultMaxBytes, WebResult.ProtocolError, 404, "HTTP 404 Not Found" },
        { "/fail", WebRequestOptions.DefaultMaxBytes, WebResult.ProtocolError, 500, "HTTP 500 Internal Server Error" },
        // Nothing listening: refused before any status.
        { "refused", WebRequestOptions.DefaultMaxBytes, WebResult.ConnectionError, 0, "refused" },
        // The body was cut off before its announced length: the transport broke, not the data, so a retry
        // may well succeed — a connection error, with the status that did arrive.
        { "/truncated", WebRequestOptions.DefaultMaxBytes, WebResult.ConnectionError, 200, "ended prematurely" },
        // Not http(s): refused here, nothing is sent.
        { "ftp://127.0.0.1:PORT/ok", WebRequestOptions.DefaultMaxBytes, WebResult.ConnectionError, 0, "Only http and https" },
        { "not a url", WebRequestOptions.DefaultMaxBytes, WebResult.ConnectionError, 0, "not a valid" },
        // The body arrived but cannot be used.
        { "/bad-utf8", WebRequestOptions.DefaultMaxBytes, WebResult.DataProcessingError, 200, "UTF-8" },
        { "/large?n=5000", 1000, WebResult.DataProcessingError, 200, "larger than the 1000 bytes limit" }, // known up front
        { "/unsized?n=5000", 1000, WebResult.DataProcessingError, 200, "larger than the 1000 bytes limit" }, // found while reading
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Failures_AreReportedByKind(string target, long maxBytes, WebResult expected, int status, string errorPart)
    {
        var r = await WebRequest.GetText(Resolve(target), Options(maxBytes: maxBytes));

        Assert.Equal(expected, r.Result);
        Assert.False(r.IsSuccess);
        Assert.Equal(status, r.StatusCode);
        Assert.NotNull(r.Error);
        Assert.Contains(errorPart, r.Error, StringComparison.OrdinalIgnoreCase);
        Assert.False(r.TimedOut);
    }

    [Fact]
    public async Task NonHttpUrl_SendsNothing()
    {
        var r = await WebRequest.GetBytes($"ftp://127.0.0.1:{_server.Port}/ok", Options());
        await WebRequest.GetBytes(_server.Url("/ok"), Options()); // a request that does arrive, to order against

        Assert.Equal(WebResult.ConnectionError, r.Result);
        var only = Assert.Single(_server.Requests);
        Assert.Equal("/ok", only.Target);
    }

    [Fact]
    public async Task ProtocolError_KeepsTheErrorBody()
    {
        var r = await WebRequest.GetText(_server.Url("/missing"), Options());

        Assert.Equal(WebResult.ProtocolError, r.Result);
        Assert.Equal("no such page", r.Text);
    }

    [Fact]
    public async Task InvalidUtf8_KeepsTheBytes_ForGetText_AndDecodesLenientlyElsewhere()
    {
        var strict = await WebRequest.GetText(_server.Url("/bad-utf8"), Options());
        var lenient = await WebRequest.GetBytes(_server.Url("/bad-utf8"), Options());

        Assert.Equal(WebResult.DataProcessingError, strict.Result);
        Assert.Equal(new byte[] { 0x61, 0xC3, 0x28, 0xFF }, strict.Bytes);
        Assert.True(lenient.IsSuccess);
        Assert.Equal("a\uFFFD(\uFFFD", lenient.Text);
    }

    // ---- time-out and cancellation ----

    [Theory]
    [InlineData("/slow")]           // no response headers at all
    [InlineData("/stall?n=500000")] // headers and part of the body, then silence
    public async Task TimeOut_IsATimedOutConnectionError(string path)
    {
        var r = await WebRequest.GetBytes(_server.Url(path), Options(timeout: 0.3));

        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.True(r.TimedOut);
        Assert.Contains("timed out", r.Error);
        Assert.Null(r.Bytes);
    }

    [Fact]
    public async Task CallerCancellation_Throws_WithTheCallersToken()
    {
        using var cts = new CancellationTokenSource();
        cts.CancelAfter(TimeSpan.FromMilliseconds(150));

        var e = await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => WebRequest.GetText(_server.Url("/slow"), Options(), cts.Token));
        Assert.Equal(cts.Token, e.CancellationToken);
    }

    [Fact]
    public async Task AlreadyCancelledToken_Throws_AndSendsNothing()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => WebRequest.PostForm(_server.Url("/echo-form"), [new("a", "b")], Options(), cts.Token));
        Assert.Empty(_server.Requests);
    }

    // ---- what gets sent ----

    [Fact]
    public async Task PostForm_SendsUrlEncodedFields()
    {
        var fields = new KeyValuePair<string, string>[] { new("name", "Zoë & co"), new("score", "a=1+2"), new("empty", "") };

        var r = await WebRequest.PostForm(_server.Url("/echo-form"), fields, Options());

        Assert.True(r.IsSuccess, r.ToString());
        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        var lines = r.Text!.Split('\n', 2);
        Assert.StartsWith("application/x-www-form-urlencoded", lines[0]);
        var decoded = lines[1].Split('&').Select(pair => pair.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(Uri.UnescapeDataString(kv[0].Replace('+', ' ')), Uri.UnescapeDataString(kv[1].Replace('+', ' '))));
        Assert.Equal(fields, decoded);
    }

    [Fact]
    public async Task CustomHeaders_ArriveOnTheRequest()
    {
        var options = Options();
        options.Headers["Authorization"] = "Bearer abc.def";
        options.Headers["X-Api-Key"] = "k-123";
        options.Headers["Content-Type"] = "application/json"; // no body on a GET: skipped, not an error

        var r = await WebRequest.GetText(_server.Url("/echo-headers"), options);

        Assert.True(r.IsSuccess, r.ToString());
        var sent = _server.Requests.Single().Headers;
        Assert.Equal("Bearer abc.def", sent["Authorization"]);
        Assert.Equal("k-123", sent["X-Api-Key"]);
        Assert.False(sent.ContainsKey("Content-Type"));
        Assert.StartsWith("Tintaro/", sent["User-Agent"]);
        Assert.Contains("Authorization: Bearer abc.def", r.Text);
    }

    [Fact]
    public async Task Send_UsesTheMethod_Body_AndAContentTypeHeader()
    {
        var options = Options();
        options.Headers["Content-Type"] = "application/json";

        var r = await WebRequest.Send(HttpMethod.Put, _server.Url("/echo-form"), new StringContent("{\"a\":1}"), options);

        Assert.True(r.IsSuccess, r.ToString());
        var request = _server.Requests.Single();
        Assert.Equal("PUT", request.Method);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(request.Body));
    }

    [Fact]
    public async Task HeadersOptions_AreNotSharedBetweenRequests()
    {
        var withKey = Options();
        withKey.Headers["X-Api-Key"] = "k-1";
        await WebRequest.GetBytes(_server.Url("/echo-headers"), withKey);
        await WebRequest.GetBytes(_server.Url("/echo-headers"), Options());

        var requests = _server.Requests;
        Assert.True(requests[0].Headers.ContainsKey("X-Api-Key"));
        Assert.False(requests[1].Headers.ContainsKey("X-Api-Key"));
    }

    // ---- logging ----

    [Fact]
    public async Task Failures_AreLoggedAsWarnings_WithoutQueryOrHeaders()
    {
        var lines = new ConcurrentQueue<(LogLevel Level, string Text)>();
        void Capture(LogLevel level, string text) => lines.Enqueue((level, text));
        var options = Options();
        options.Headers["Authorization"] = "Bearer HEADER-SECRET";
        Log.LineWritten += Capture;
        try
        {
            await WebRequest.GetText(_server.Url("/missing?token=QUERY-SECRET&page=2"), options);
            await WebRequest.GetText($"http://user:PASS-SECRET@127.0.0.1:{LoopbackHttpServer.UnusedPort()}/gone?sig=SIG-SECRET", options);
            await WebRequest.GetText(_server.Url("/ok?token=OK-SECRET"), options);
        }
        finally
        {
            Log.LineWritten -= Capture;
        }

        var warnings = lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains(_server.Url("/missing")) && w.Contains("HTTP 404 Not Found"));
        Assert.Contains(warnings, w => w.Contains("/gone") && w.Contains(nameof(WebResult.ConnectionError)));
        Assert.DoesNotContain(lines, l => l.Text.Contains("SECRET") || l.Text.Contains("token="));
    }

    [Theory]
    [InlineData("https://example.test:8443/a/b?token=x#frag", "https://example.test:8443/a/b")]
    [InlineData("http://me:pw@example.test/p?sig=1", "http://example.test/p")]
    [InlineData("not a url?secret=1", "not a url")]
    [InlineData("", "")]
    public void RedactUrl_KeepsOnlySchemeHostAndPath(string url, string expected) =>
        Assert.Equal(expected, WebRequest.RedactUrl(url));

    // ---- files ----

    [Theory]
    [InlineData("/large?n=1048576", 1 << 20, true)]   // length known: steps along the way
    [InlineData("/unsized?n=200000", 200_000, false)] // length unknown: 0, then 1
    public async Task GetFile_WritesTheWholeFile_OverTheOldOne_AndProgressReachesOne(string path, int size, bool lengthKnown)
    {
        var destination = Path.Combine(_folder, "nested", "picture.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        File.WriteAllText(destination, "old contents");
        var progress = new RecordingProgress();

        var r = await WebRequest.GetFile(_server.Url(path), destination, progress, Options());

        Assert.True(r.IsSuccess, r.ToString());
        Assert.Null(r.Bytes);
        Assert.Equal(LoopbackHttpServer.Pattern(size), File.ReadAllBytes(destination));
        Assert.False(File.Exists(destination + ".part"));
        var values = progress.Values;
        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(values.Order(), values); // never goes back
        if (lengthKnown) Assert.True(values.Count > 5, $"only {values.Count} progress reports");
        else Assert.Equal([0f, 1f], values);
    }

    [Fact]
    public async Task GetFile_CreatesTheFolder()
    {
        var destination = Path.Combine(_folder, "a", "b", "file.bin");

        var r = await WebRequest.GetFile(_server.Url("/large?n=1000"), destination, options: Options());

        Assert.True(r.IsSuccess, r.ToString());
        Assert.Equal(1000, new FileInfo(destination).Length);
    }

    public static TheoryData<string, double, WebResult, bool> FileFailures => new()
    {
        { "/missing", TestTimeout, WebResult.ProtocolError, false },
        { "/fail", TestTimeout, WebResult.ProtocolError, false },
        { "/truncated", TestTimeout, WebResult.ConnectionError, false },
        { "/stall?n=500000", 0.3, WebResult.ConnectionError, true },
        { "refused", TestTimeout, WebResult.ConnectionError, false },
    };

    [Theory]
    [MemberData(nameof(FileFailures))]
    public async Task GetFile_Failure_KeepsTheOldFile_AndLeavesNoPart(string target, double timeout, WebResult expected, bool timedOut)
    {
        var destination = Path.Combine(_folder, "picture.bin");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(destination, "old contents");

        var r = await WebRequest.GetFile(Resolve(target), destination, options: Options(timeout: timeout));

        Assert.Equal(expected, r.Result);
        Assert.Equal(timedOut, r.TimedOut);
        Assert.Equal("old contents", File.ReadAllText(destination));
        Assert.False(File.Exists(destination + ".part"));
    }

    [Fact]
    public async Task GetFile_Failure_WithoutAnOldFile_LeavesNothing()
    {
        var destination = Path.Combine(_folder, "picture.bin");

        var r = await WebRequest.GetFile(_server.Url("/truncated"), destination, options: Options());

        Assert.Equal(WebResult.ConnectionError, r.Result);
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(destination + ".part"));
    }

    [Fact]
    public async Task GetFile_CallerCancellationMidBody_Throws_DeletesThePart_KeepsTheOldFile()
    {
        var destination = Path.Combine(_folder, "picture.bin");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(destination, "old contents");
        using var cts = new CancellationTokenSource();
        // Cancel once part of the body is on disk.
        var progress = new RecordingProgress(onReport: v => { if (v > 0f) cts.Cancel(); });

        await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => WebRequest.GetFile(_server.Url("/stall?n=1000000"), destination, progress, Options(), cts.Token));

        Assert.Contains(progress.Values, v => v > 0f);
        Assert.Equal("old contents", File.ReadAllText(destination));
        Assert.False(File.Exists(destination + ".part"));
    }

    [Fact]
    public async Task GetFile_UnwritableDestination_IsADataProcessingError()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        var r = await WebRequest.GetFile(_server.Url("/large?n=1000"), Path.Combine(blocker, "picture.bin"), options: Options());

        Assert.Equal(WebResult.DataProcessingError, r.Result);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("a file where a folder should be", File.ReadAllText(blocker));
    }

    // ---- threads ----

    [Fact]
    public void BlockingOnTheResult_FromAThreadWhoseContextNeverPumps_DoesNotDeadlock()
    {
        // A main thread waiting on a request cannot run posted continuations; the request must not need it.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new NeverPumpedContext());
        try
        {
            var task = WebRequest.GetText(_server.Url("/ok"), Options());
#pragma warning disable xUnit1031 // blocking is the point of this test
            Assert.True(task.Wait(TimeSpan.FromSeconds(TestTimeout)), "the request waited for the blocked thread");
            Assert.True(task.Result.IsSuccess);
#pragma warning restore xUnit1031
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void Awaiting_ResumesOnTheCallersContext()
    {
        using var pump = new SingleThreadPump();
        var url = _server.Url("/ok");

        var (pumpThread, resumedOn) = pump.Run(async () =>
        {
            var before = Environment.CurrentManagedThreadId;
            var r = await WebRequest.GetText(url, Options());
            Assert.True(r.IsSuccess);
            return (before, Environment.CurrentManagedThreadId);
        });

        Assert.Equal(pumpThread, resumedOn);
    }

    // ---- fixtures ----

    /// <summary>Records reports synchronously, on whatever thread makes them.</summary>
    private sealed class RecordingProgress(Action<float>? onReport = null) : IProgress<float>
    {
        private readonly List<float> _values = [];

        public List<float> Values
        {
            get { lock (_values) return [.. _values]; }
        }

        public void Report(float value)
        {
            lock (_values) _values.Add(value);
            onReport?.Invoke(value);
        }
    }

    private sealed class NeverPumpedContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) { }
        public override void Send(SendOrPostCallback d, object? state) { }
    }

    /// <summary>A thread with its own synchronisation context that runs posted work in order, like a main loop.</summary>
    private sealed class SingleThreadPump : SynchronizationContext, IDisposable
    {
        private readonly BlockingCollection<(SendOrPostCallback, object?)> _queue = new();

        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        public T Run<T>(Func<Task<T>> work)
        {
            Task<T>? task = null;
            var thread = new Thread(() =>
            {
                SetSynchronizationContext(this);
                task = work();
                task.ContinueWith(_ => _queue.CompleteAdding(), TaskScheduler.Default);
                foreach (var (callback, state) in _queue.GetConsumingEnumerable()) callback(state);
            });
            thread.Start();
            Assert.True(thread.Join(TimeSpan.FromSeconds(TestTimeout)), "the pump did not finish");
            return task!.GetAwaiter().GetResult();
        }

        public void Dispose() => _queue.Dispose();
    }
}
