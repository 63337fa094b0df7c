using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintaro.Engine.Tests;

/// <summary>A request as the loopback server received it.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port picked by the OS) for the web-request tests: one request
/// per connection, answered with "Connection: close". Raw sockets rather than HttpListener, so a route can
/// cut a body short or stall exactly where a test needs it.
/// <list type="bullet">
/// <item>/ok — 200 "hello, world" with an X-Tintaro-Test header</item>
/// <item>/text — 200, UTF-8 with a byte-order mark and accented letters (<see cref="AccentedText"/>)</item>
/// <item>/gzip — 200, <see cref="AccentedText"/> gzip-compressed</item>
/// <item>/bad-utf8 — 200 with bytes that are not UTF-8</item>
/// <item>/missing — 404 with the body "no such page"</item>
/// <item>/fail — 500, empty body</item>
/// <item>/slow — sends nothing until the server stops</item>
/// <item>/truncated — announces 1000 bytes, sends 100, closes</item>
/// <item>/stall?n=N — announces N bytes, sends 64 KiB of them, then waits until the server stops</item>
/// <item>/large?n=N — N bytes of <see cref="Pattern"/> with a Content-Length</item>
/// <item>/unsized?n=N — N bytes of <see cref="Pattern"/>, no Content-Length, ended by closing</item>
/// <item>/echo-form — 200, text: the request's Content-Type, a newline, then the body</item>
/// <item>/echo-headers — 200, text: one "name: value" line per request header</item>
/// </list>
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    public const string AccentedText = "Grüße, naïve café — ✓ 彩";
    public const int StallSentBytes = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();

    public LoopbackHttpServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    public IReadOnlyList<ReceivedRequest> Requests => _requests.ToArray();

    /// <summary>A port on 127.0.0.1 with nothing listening on it (bound once by the OS, then released).</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The deterministic body of /large, /unsized and /stall.</summary>
    public static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = (byte)(i * 31 + (i >> 8) + 7);
        return bytes;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, _stop.Token);
                if (request is null) return;
                _requests.Enqueue(request);
                await Route(request, stream, _stop.Token);
                await stream.FlushAsync();
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception)
            {
                // The client went away or the server stopped; nothing to report.
            }
        }
    }

    private static async Task<ReceivedRequest?> ReadRequest(NetworkStream stream, CancellationToken ct)
    {
        var data = new MemoryStream();
        var buffer = new byte[8192];
        int headerEnd;
        while ((headerEnd = IndexOfHeaderEnd(data)) < 0)
        {
            var n = await stream.ReadAsync(buffer, ct);
            if (n == 0 || data.Length > 1 << 16) return null;
            data.Write(buffer, 0, n);
        }

        var raw = data.ToArray();
        var lines = Encoding.Latin1.GetString(raw, 0, headerEnd).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var body = new MemoryStream();
        body.Write(raw, headerEnd + 4, raw.Length - headerEnd - 4);
        var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        while (body.Length < length)
        {
            var n = await stream.ReadAsync(buffer, ct);
            if (n == 0) break;
            body.Write(buffer, 0, n);
        }
        return new ReceivedRequest(first[0], first.Length > 1 ? first[1] : "/", headers, body.ToArray());
    }

    private static int IndexOfHeaderEnd(MemoryStream data)
    {
        var span = data.GetBuffer().AsSpan(0, (int)data.Length);
        return span.IndexOf("\r\n\r\n"u8);
    }

    private static async Task Route(ReceivedRequest request, NetworkStream stream, CancellationToken ct)
    {
        var target = request.Target;
        var q = target.IndexOf('?');
        var path = q < 0 ? target : target[..q];
        var n = ParseN(q < 0 ? "" : target[(q + 1)..]);

        switch (path)
        {
            case "/ok":
                await Respond(stream, 200, "OK", Utf8("hello, world"), "text/plain; charset=utf-8", "X-Tintaro-Test: yes\r\n");
                break;
            case "/text":
                await Respond(stream, 200, "OK", [0xEF, 0xBB, 0xBF, .. Utf8(AccentedText)], "text/plain; charset=utf-8");
                break;
            case "/gzip":
                await Respond(stream, 200, "OK", Gzip(Utf8(AccentedText)), "text/plain; charset=utf-8", "Content-Encoding: gzip\r\n");
                break;
            case "/bad-utf8":
                await Respond(stream, 200, "OK", [0x61, 0xC3, 0x28, 0xFF], "text/plain");
                break;
            case "/missing":
                await Respond(stream, 404, "Not Found", Utf8("no such page"), "text/plain");
                break;
            case "/fail":
                await Respond(stream, 500, "Internal Server Error", [], null);
                break;
            case "/slow":
                await Task.Delay(Timeout.Infinite, ct);
                break;
            case "/truncated":
                await WriteHead(stream, 200, "OK", "Content-Length: 1000\r\n");
                await stream.WriteAsync(Pattern(100), ct);
                break;
            case "/stall":
                await WriteHead(stream, 200, "OK", $"Content-Length: {n}\r\n");
                await stream.WriteAsync(Pattern(n).AsMemory(0, Math.Min(n, StallSentBytes)), ct);
                await stream.FlushAsync(ct);
                await Task.Delay(Timeout.Infinite, ct);
                break;
            case "/large":
                await WriteHead(stream, 200, "OK", $"Content-Length: {n}\r\nContent-Type: application/octet-stream\r\n");
                await WriteInChunks(stream, Pattern(n), ct);
                break;
            case "/unsized":
                await WriteHead(stream, 200, "OK", "Content-Type: application/octet-stream\r\n");
                await WriteInChunks(stream, Pattern(n), ct);
                break;
            case "/echo-form":
            {
                request.Headers.TryGetValue("Content-Type", out var type);
                await Respond(stream, 200, "OK", [.. Utf8((type ?? "") + "\n"), .. request.Body], "text/plain; charset=utf-8");
                break;
            }
            case "/echo-headers":
            {
                var text = new StringBuilder();
                foreach (var (name, value) in request.Headers) text.Append(name).Append(": ").Append(value).Append('\n');
                await Respond(stream, 200, "OK", Utf8(text.ToString()), "text/plain; charset=utf-8");
                break;
            }
            default:
                await Respond(stream, 404, "Not Found", [], null);
                break;
        }
    }

    private static int ParseN(string query)
    {
        foreach (var pair in query.Split('&'))
            if (pair.StartsWith("n=", StringComparison.Ordinal)) return int.Parse(pair[2..]);
        return 1 << 20;
    }

    private static async Task Respond(NetworkStream stream, int status, string reason, byte[] body, string? contentType, string extraHeaders = "")
    {
        var head = $"Content-Length: {body.Length}\r\n" + (contentType is null ? "" : $"Content-Type: {contentType}\r\n") + extraHeaders;
        await WriteHead(stream, status, reason, head);
        await stream.WriteAsync(body);
    }

    private static async Task WriteHead(NetworkStream stream, int status, string reason, string headers)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n{headers}\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
    }

    private static async Task WriteInChunks(NetworkStream stream, byte[] body, CancellationToken ct)
    {
        const int chunk = 16 * 1024;
        for (var offset = 0; offset < body.Length; offset += chunk)
            await stream.WriteAsync(body.AsMemory(offset, Math.Min(chunk, body.Length - offset)), ct);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(data);
        return output.ToArray();
    }
}
