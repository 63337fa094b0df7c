/*
 * Serves canned HTTP answers to clients on the same machine. The constructor binds a port and
 * starts AcceptLoop, which gives each connection its own Serve task; Serve reads the request head,
 * asks Answer for a reply, sends it and closes. Answer and Requests are used from several tasks at
 * once, so an Answer delegate must cope with parallel calls.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tintaro.Fuzz;

/// <summary>A tiny HTTP/1.1 server on the loopback: every request is answered by <see cref="Answer"/> from its path.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port, which is known only after Start; that is why
        // Port is read afterwards.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start(512);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Host => $"http://127.0.0.1:{Port}";

    /// <summary>Path (without query) → status and body; null: 404.</summary>
    public Func<string, (int status, byte[] body)?> Answer { get; set; } = _ => null;

    /// <summary>
    /// Keeps the request target with its query, though Answer gets the path without it.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; } = new();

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
            // Cancelling or stopping the listener ends the wait with an exception, and that ends
            // the loop.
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
                var buffer = new byte[16384];
                var head = new StringBuilder();
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    // Gives up when the client closes early or the head passes 65,536 characters.
                    if (n == 0 || head.Length > 1 << 16) return;
                    head.Append(Encoding.Latin1.GetString(buffer, 0, n));
                }
                // From "GET /a?b=1 HTTP/1.1" this takes "/a?b=1"; the path is then "/a".
                var target = head.ToString().Split(' ', 3)[1];
                var q = target.IndexOf('?');
                var path = q < 0 ? target : target[..q];
                Requests.Enqueue(target);
                var (status, body) = Answer(path) ?? (404, Encoding.UTF8.GetBytes("{\"error\":\"no route\"}"));
                var header = $"HTTP/1.1 {status} X\r\nConnection: close\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.Latin1.GetBytes(header), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception)
            {
                // The client went away.
            }
        }
    }
}
