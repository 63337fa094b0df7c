using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintaro.Game.Tests.Pictures;

/// <summary>
/// A small HTTP/1.1 file server on 127.0.0.1 (a port the OS picks) for the picture tests: GET /path answers
/// the file at that path under <see cref="Root"/> (404 when missing). Raw sockets, one request per
/// connection, so a test can make a path answer an error status, cut its body short, trickle it out in
/// small pieces, or hold it until released.
/// </summary>
public sealed class ResourcesFileServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentDictionary<string, int> _statusOf = new();
    private readonly ConcurrentDictionary<string, int> _cutAfter = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> _holds = new();

    public ResourcesFileServer()
    {
        Root = Path.Combine(Path.GetTempPath(), "tintaro-files-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    /// <summary>The folder the files are served from.</summary>
    public string Root { get; }

    public int Port { get; }

    public string Host => $"http://127.0.0.1:{Port}";

    public string Url(string path) => Host + "/" + path.TrimStart('/');

    /// <summary>Paths requested so far, in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    public int RequestCount(string path) => _requests.Count(p => p == "/" + path.TrimStart('/'));

    /// <summary>Bodies go out in pieces of this many bytes, each flushed on its own (0: 64 KiB pieces).</summary>
    public int TrickleBytes { get; set; }

    public void Put(string path, byte[] bytes)
    {
        var full = Full(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>The path answers this status (with a short text body) instead of its file.</summary>
    public void AnswerStatus(string path, int status) => _statusOf["/" + path.TrimStart('/')] = status;

    /// <summary>The path announces its whole length but closes after this many bytes.</summary>
    public void CutShort(string path, int sendBytes) => _cutAfter["/" + path.TrimStart('/')] = sendBytes;

    /// <summary>The path sends its headers and first piece, then waits until <see cref="Release"/>.</summary>
    public void Hold(string path) => _holds["/" + path.TrimStart('/')] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string path)
    {
        if (_holds.TryRemove("/" + path.TrimStart('/'), out var hold)) hold.TrySetResult();
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var hold in _holds.Values) hold.TrySetResult();
        _listener.Stop();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    private string Full(string path) => Path.Combine(Root, path.TrimStart('/').Replace('/', Path.DirectorySeparatorChar));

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
                client.NoDelay = true;
                var stream = client.GetStream();
                var target = await ReadTarget(stream, _stop.Token);
                if (target is null) return;
                var path = Uri.UnescapeDataString(target.Split('?')[0]);
                _requests.Enqueue(path);
                await Answer(path, stream, _stop.Token);
                await stream.FlushAsync();
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private async Task Answer(string path, NetworkStream stream, CancellationToken ct)
    {
        if (_statusOf.TryGetValue(path, out var status))
        {
            var body = Encoding.UTF8.GetBytes("status " + status);
            await Head(stream, status, body.Length);
            await stream.WriteAsync(body, ct);
            return;
        }
        var full = Full(path);
        if (path.Contains("..", StringComparison.Ordinal) || !File.Exists(full))
        {
            await Head(stream, 404, 0);
            return;
        }
        var bytes = await File.ReadAllBytesAsync(full, ct);
        await Head(stream, 200, bytes.Length);
        var send = _cutAfter.TryGetValue(path, out var cut) ? Math.Min(cut, bytes.Length) : bytes.Length;
        var piece = TrickleBytes > 0 ? TrickleBytes : 64 * 1024;
        for (var offset = 0; offset < send; offset += piece)
        {
            await stream.WriteAsync(bytes.AsMemory(offset, Math.Min(piece, send - offset)), ct);
            await stream.FlushAsync(ct);
            if (offset == 0 && _holds.TryGetValue(path, out var hold)) await hold.Task.WaitAsync(ct);
        }
    }

    private static async Task Head(NetworkStream stream, int status, int length)
    {
        var reason = status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var head = $"HTTP/1.1 {status} {reason}\r\nConnection: close\r\nContent-Length: {length}\r\nContent-Type: application/octet-stream\r\n\r\n";
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head));
    }

    private static async Task<string?> ReadTarget(NetworkStream stream, CancellationToken ct)
    {
        var data = new MemoryStream();
        var buffer = new byte[4096];
        while (true)
        {
            var text = Encoding.Latin1.GetString(data.GetBuffer(), 0, (int)data.Length);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return first.Length > 1 ? first[1] : "/";
            }
            var n = await stream.ReadAsync(buffer, ct);
            if (n == 0 || data.Length > 1 << 16) return null;
            data.Write(buffer, 0, n);
        }
    }
}
