/*
 * Serves prepared answers over a real loopback socket and records what was asked. The constructor
 * starts listening at once; AcceptLoop hands each connection to its own Serve task, which reads
 * one request, logs it, runs the route for its path and writes the reply. Tests map routes and
 * read the log while those tasks run, so both are concurrent collections. Dispose cancels the
 * shared token, which ends the loop and any reply still waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintaro.Game.Tests.Data;

/// <summary>A request as the content server fixture received it.</summary>
public sealed record ServedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The value of a query member, unescaped; null when absent.</summary>
    public string? QueryValue(string name)
    {
        // The first member with the name wins. A name without "=" gives an empty string, so
        // "a=1&b" gives "" for b and null for c.
        foreach (var pair in Query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            if (key == name) return eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return null;
    }
}

/// <summary>An answer of the fixture: a status and a body, optionally after a delay, or no answer at all.</summary>
public sealed record ServedReply(int Status, string Body, int DelayMs = 0, bool Hang = false)
{
    public static ServedReply Json(string body, int delayMs = 0) => new(200, body, delayMs);

    public static ServedReply Error(int status, string body = "") => new(status, body);

    /// <summary>
    /// The status 0 is not sent, because Serve checks Hang before it writes anything.
    /// </summary>
    public static readonly ServedReply NoAnswer = new(0, "", Hang: true);
}

/// <summary>
/// A small HTTP/1.1 content server on 127.0.0.1 (a port the OS picks) for the catalogue tests: raw sockets,
/// one request per connection, routes by path (the query goes to the route). Unrouted paths answer 404.
/// </summary>
public sealed class CatalogueServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ServedRequest> _requests = new();
    private readonly ConcurrentDictionary<string, Func<ServedRequest, ServedReply>> _routes = new();

    public CatalogueServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // The system picks the port when the listener starts, so it can only be read after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Host => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// A snapshot: requests that arrive later do not appear in a list already taken.
    /// </summary>
    public IReadOnlyList<ServedRequest> Requests => _requests.ToArray();

    /// <summary>Requests whose path is exactly the given one.</summary>
    public List<ServedRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path).ToList();

    /// <summary>
    /// Mapping a path again replaces its route, which lets a test change an answer between two
    /// refreshes.
    /// </summary>
    public void Map(string path, Func<ServedRequest, ServedReply> route) => _routes[path] = route;

    public void Map(string path, ServedReply reply) => _routes[path] = _ => reply;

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
            // Not awaited, so a delayed or hanging reply does not hold up other connections.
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
                // Logged before the route is looked up, so unrouted, failing and hanging requests
                // are counted too.
                _requests.Enqueue(request);
                var reply = _routes.TryGetValue(request.Path, out var route) ? route(request) : ServedReply.Error(404, "no route");
                if (reply.Hang)
                {
                    // Holds the connection open without a byte until Dispose cancels the token;
                    // the exception then closes the client.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                if (reply.DelayMs > 0) await Task.Delay(reply.DelayMs, _stop.Token);
                // Content-Length counts bytes, so the body is encoded first; counting characters
                // would be too short for text beyond ASCII.
                var body = Encoding.UTF8.GetBytes(reply.Body);
                var head = $"HTTP/1.1 {reply.Status} {(reply.Status < 400 ? "OK" : "Error")}\r\nConnection: close\r\n" +
                           $"Content-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.Latin1.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<ServedRequest?> ReadRequest(NetworkStream stream, CancellationToken ct)
    {
        var data = new MemoryStream();
        var buffer = new byte[8192];
        int headerEnd;
        // Searches everything received so far, so a blank line split between two reads is still
        // found. The buffer can be longer than its content, hence the cut to Length.
        while ((headerEnd = data.GetBuffer().AsSpan(0, (int)data.Length).IndexOf("\r\n\r\n"u8)) < 0)
        {
            var n = await stream.ReadAsync(buffer, ct);
            // Gives up when the client closes early or more than 65536 bytes have come without the
            // end of the headers; the connection then closes unanswered.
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
        // The last header read may already have brought part of the body, so those bytes go in
        // first and the loop below reads only the rest.
        body.Write(raw, headerEnd + 4, raw.Length - headerEnd - 4);
        // Without a Content-Length the body counts as complete, which fits a plain GET.
        var length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        while (body.Length < length)
        {
            var n = await stream.ReadAsync(buffer, ct);
            if (n == 0) break;
            body.Write(buffer, 0, n);
        }
        var target = first.Length > 1 ? first[1] : "/";
        // Splits the target at the first "?": "/list?page=2" gives the path "/list" and the query
        // "page=2", still escaped.
        var q = target.IndexOf('?');
        return new ServedRequest(first[0], q < 0 ? target : target[..q], q < 0 ? "" : target[(q + 1)..], headers,
            Encoding.UTF8.GetString(body.ToArray()));
    }
}
