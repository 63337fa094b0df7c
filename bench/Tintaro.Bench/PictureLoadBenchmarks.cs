/*
 * Measures loading one generated picture end to end against decoding its images alone. Setup draws
 * three images, keeps them plain for the baseline, and packs byte-exchanged copies into a package
 * that a small loopback HTTP server hands out. The load benchmarks delete the picture's folder,
 * then drive ResourceManager's tasks to completion through the headless host. They differ in
 * whether the images are awaited one by one, awaited together, or not read at all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;

namespace Tintaro.Bench;

/// <summary>
/// Opening one 2048×2048 picture the way the colouring loader does: fetch its package from a server on the
/// loopback, unpack the four files, and read mark (PNG), mask and colour (WebP) back into textures with the
/// byte exchange undone. The limit is the baseline: the three raw decodes of the same plain images one after
/// the other, which any load has to pay anyway.
/// </summary>
[MemoryDiagnoser]
public class PictureLoadBenchmarks
{
    private const int Size = 2048;
    private const int Id = 4242;

    /// <summary>
    /// The encoded images without the byte exchange, so the baseline can decode them directly; the
    /// package holds exchanged copies.
    /// </summary>
    private byte[] _color = Array.Empty<byte>();
    private byte[] _mask = Array.Empty<byte>();
    private byte[] _mark = Array.Empty<byte>();
    private string _dataFolder = "";
    private PackageServer? _server;
    private HeadlessHost? _host;
    private ResourceManager? _manager;

    [GlobalSetup]
    public void Setup()
    {
        // A fixed seed gives the same grain, and so the same input images, on every run.
        var rng = new Random(7);
        var rgba = new byte[Size * Size * 4];
        var mask = new byte[Size * Size * 4];
        var mark = new byte[Size * Size * 3];
        const int cell = 56;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Wavy cells of about 56 px: some 1,300 regions with irregular outlines, flat colours with a
                // little grain, dark outline strokes.
                var xw = x + 14 * Math.Sin(y / 23.0 + x / 57.0) + 64;
                // The 64 added to both warped coordinates outweighs the 14-pixel wave, so they
                // stay positive and the integer casts below round down.
                var yw = y + 14 * Math.Sin(x / 19.0 - y / 41.0) + 64;
                // Row times 40 plus column: xw 300 and yw 120 give column 5, row 2, region 85.
                // Warped coordinates stay below 2126, so columns end at 37 and never run into the
                // next row's numbers.
                var region = (int)(yw / cell) * 40 + (int)(xw / cell);
                var edge = xw % cell < 2.5 || yw % cell < 2.5;
                var i = (y * Size + x) * 4;
                var n = rng.Next(-3, 4);
                // The remainder is taken before the additions: region 85 gives 85 * 37 % 180 = 85,
                // so red is 145 plus or minus 3.
                rgba[i] = (byte)Math.Clamp(edge ? 20 : 60 + region * 37 % 180 + n, 0, 255);
                rgba[i + 1] = (byte)Math.Clamp(edge ? 20 : 40 + region * 53 % 200 + n, 0, 255);
                rgba[i + 2] = (byte)Math.Clamp(edge ? 20 : 30 + region * 71 % 210 + n, 0, 255);
                rgba[i + 3] = 255;
                var m = (byte)(edge ? 0 : 255);
                mask[i] = m; mask[i + 1] = m; mask[i + 2] = m; mask[i + 3] = 255;
                var j = (y * Size + x) * 3;
                // Region numbers are split over two channels, each offset by 8 so that 0 is left
                // for outlines. Region 85 is stored as 13 and 10.
                mark[j] = (byte)(edge ? 0 : 8 + region % 40);
                mark[j + 1] = (byte)(edge ? 0 : 8 + region / 40 % 240);
                mark[j + 2] = 0;
            }
        // Only the colour image is lossy. Mask and mark are encoded losslessly, which keeps the
        // mark's region numbers exact.
        _color = ImageCodec.Encode(rgba, Size, Size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: false, quality: 90));
        _mask = ImageCodec.Encode(mask, Size, Size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: true));
        _mark = ImageCodec.Encode(mark, Size, Size, TextureFormat.RGB24, ImageEncodeOptions.Png);

        var reverse = AppConst.REVERSE_LENGTH;
        // Exchange changes the array in place, so it works on a clone; otherwise the baseline's
        // plain images would be altered too.
        byte[] Stored(byte[] plain)
        {
            var copy = (byte[])plain.Clone();
            PictureBytes.Exchange(copy, reverse);
            return copy;
        }
        using var package = new MemoryStream();
        PicturePackage.Write(package, Stored(_mark), Stored(_color), Stored(_mask), Encoding.UTF8.GetBytes("{\"colors\":[]}"));
        _server = new PackageServer(package.ToArray());
        Console.WriteLine($"// colour {_color.Length / 1024} KB, mask {_mask.Length / 1024} KB, mark {_mark.Length / 1024} KB, package {package.Length / 1024} KB");

        _dataFolder = Path.Combine(Path.GetTempPath(), "tintaro-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetDataPath(_dataFolder);
        Log.MinimumLevel = LogLevel.Warning;
        _host = new HeadlessHost();
        _manager = ResourceManager.Instance;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _server?.Dispose();
        Application.SetDataPath(null);
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // finished run.
        try { Directory.Delete(_dataFolder, true); } catch (IOException) { }
    }

    /// <summary>The limit: decoding the three plain images, one after the other.</summary>
    [Benchmark(Baseline = true)]
    public int RawDecodeOfTheThreeImages()
    {
        var mark = ImageCodec.Decode(_mark, new DecodeOptions { Format = TextureFormat.RGB24 });
        var mask = ImageCodec.Decode(_mask);
        var color = ImageCodec.Decode(_color);
        // Returning the summed widths, 3 * 2048 = 6144, keeps the decodes from being optimised
        // away.
        return mark.Width + mask.Width + color.Width;
    }

    /// <summary>Fetch, unpack and read back, from an empty picture folder.</summary>
    [Benchmark]
    public int FetchUnpackDecode()
    {
        var host = _host!;
        var manager = _manager!;
        // Files left by the previous invocation are removed first, so each one starts from an
        // empty folder.
        ResourceManager.DeleteBundleFolder(Id);
        host.RunUntilComplete(manager.PrepareBundleAsync(Id, _server!.Url));
        var folder = ResourceManager.BundleFolderPath(Id);
        var mark = host.RunUntilComplete(manager.LoadImageFromFolderAsync(folder + "/mark.pg", Size, Size, true, default, TextureFormat.RGB24))!;
        var mask = host.RunUntilComplete(manager.Webp2TexAsync(folder + "/mask.pf", 1f));
        var color = host.RunUntilComplete(manager.Webp2TexAsync(folder + "/color.pf", 1f));
        var width = mark.Width + mask.Width + color.Width;
        // Each invocation destroys its own textures, so they don't pile up over the run.
        EngineObject.DestroyImmediate(mark);
        EngineObject.DestroyImmediate(mask);
        EngineObject.DestroyImmediate(color);
        return width;
    }

    /// <summary>The same with the three images decoded at once on the thread pool.</summary>
    [Benchmark]
    public int FetchUnpackDecodeConcurrently()
    {
        var host = _host!;
        var manager = _manager!;
        ResourceManager.DeleteBundleFolder(Id);
        host.RunUntilComplete(manager.PrepareBundleAsync(Id, _server!.Url));
        var folder = ResourceManager.BundleFolderPath(Id);
        // All three loads are started before the host is driven, so they can overlap.
        var markTask = manager.LoadImageFromFolderAsync(folder + "/mark.pg", Size, Size, true, default, TextureFormat.RGB24);
        var maskTask = manager.Webp2TexAsync(folder + "/mask.pf", 1f);
        var colorTask = manager.Webp2TexAsync(folder + "/color.pf", 1f);
        // The cast selects the non-generic WhenAll. Results are read from the tasks afterwards,
        // when Result no longer blocks.
        host.RunUntilComplete(Task.WhenAll((Task)markTask, maskTask, colorTask));
        var mark = markTask.Result!;
        var width = mark.Width + maskTask.Result.Width + colorTask.Result.Width;
        EngineObject.DestroyImmediate(mark);
        EngineObject.DestroyImmediate(maskTask.Result);
        EngineObject.DestroyImmediate(colorTask.Result);
        return width;
    }

    /// <summary>Only the fetch and the unpacking, to show where the time goes.</summary>
    [Benchmark]
    public bool FetchUnpack()
    {
        ResourceManager.DeleteBundleFolder(Id);
        _host!.RunUntilComplete(_manager!.PrepareBundleAsync(Id, _server!.Url));
        return ResourceManager.HasBundleFiles(Id);
    }

    /// <summary>Serves one package for every GET, one request per connection.</summary>
    private sealed class PackageServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly byte[] _body;

        public PackageServer(byte[] body)
        {
            _body = body;
            _listener.Start();
            // Port 0 lets the system choose a free port, which is known only after Start, so the
            // address is built here.
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/cdn/bundles/p_{Id}.aba";
            _ = Accept();
        }

        public string Url { get; }

        public void Dispose()
        {
            // Cancelling ends the pending accept and any reads or writes in progress, since they
            // share this token.
            _stop.Cancel();
            _listener.Stop();
        }

        private async Task Accept()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each client is served on the thread pool, so the loop can accept the next one
                // straight away.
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
                    var buffer = new byte[4096];
                    var head = new StringBuilder();
                    // A request may arrive in several reads, so text is gathered until the blank
                    // line that ends the headers. Its content is not examined: any request gets
                    // the same package.
                    while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                    {
                        var read = await stream.ReadAsync(buffer, _stop.Token);
                        // Zero bytes means the client closed before finishing its headers, so no
                        // reply is sent.
                        if (read == 0) return;
                        head.Append(Encoding.Latin1.GetString(buffer, 0, read));
                    }
                    var reply = $"HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Type: application/octet-stream\r\nContent-Length: {_body.Length}\r\n\r\n";
                    await stream.WriteAsync(Encoding.Latin1.GetBytes(reply), _stop.Token);
                    await stream.WriteAsync(_body, _stop.Token);
                    // Ends the sending side after the body, before the using block closes the
                    // connection.
                    client.Client.Shutdown(SocketShutdown.Send);
                }
                catch (Exception)
                {
                    // The client went away.
                }
            }
        }
    }
}
