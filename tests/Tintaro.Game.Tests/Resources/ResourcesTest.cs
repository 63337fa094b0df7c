using System.IO.Compression;
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Pictures;

/// <summary>
/// Base of the picture tests: a file server on the loopback that the app's CDN host points at, a headless host
/// to pump the awaits (frames of <see cref="FrameSeconds"/>), and small pictures and packages made in the test.
/// </summary>
public abstract class ResourcesTest : FrameworkTest
{
    private static readonly string[] EnvNames = { "TINTARO_CDN_HOST", "TINTARO_REVERSE_LENGTH" };
    private readonly Dictionary<string, string?> _savedEnv = new();

    protected const float FrameSeconds = 0.125f;

    protected ResourcesTest()
    {
        Server = new ResourcesFileServer();
        foreach (var name in EnvNames) _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", Server.Host + "/cdn");
        Environment.SetEnvironmentVariable("TINTARO_REVERSE_LENGTH", null);
        AppConfig.ResetForTests();
        Host = new HeadlessHost(FrameSeconds);
    }

    protected ResourcesFileServer Server { get; }

    protected HeadlessHost Host { get; }

    protected ResourceManager Manager => ResourceManager.Instance!;

    protected static int N => AppConst.REVERSE_LENGTH;

    protected void Run(Task task) => Host.RunUntilComplete(task);

    protected T Run<T>(Task<T> task) => Host.RunUntilComplete(task);

    /// <summary>Runs the task to its end and hands back what it failed with.</summary>
    protected Exception RunFailing(Task task)
    {
        var e = Record.Exception(() => Host.RunUntilComplete(task));
        Assert.NotNull(e);
        return e!;
    }

    protected void UseReverseLength(int n)
    {
        Environment.SetEnvironmentVariable("TINTARO_REVERSE_LENGTH", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AppConfig.ResetForTests();
    }

    public override void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        AppConfig.ResetForTests();
        base.Dispose();
    }

    // ---- pictures ------------------------------------------------------------------------------------

    /// <summary>A picture's four plain files (before the byte exchange), with the pixels they hold.</summary>
    protected sealed record Picture(byte[] Mark, byte[] Color, byte[] Mask, byte[] Table, byte[] MarkPixels, byte[] ColorPixels, int Size);

    /// <summary>A small picture: RGB mark PNG, lossless colour and mask WebP, a JSON table.</summary>
    protected static Picture MakePicture(int size = 32, int seed = 1)
    {
        var color = new byte[size * size * 4];
        var mark = new byte[size * size * 3];
        var mask = new byte[size * size * 4];
        var rng = new Random(seed);
        for (var i = 0; i < size * size; i++)
        {
            var region = (i % size) / 8 + (i / size) / 8 * 4;
            color[i * 4] = (byte)(40 + region * 13);
            color[i * 4 + 1] = (byte)(200 - region * 7);
            color[i * 4 + 2] = (byte)rng.Next(256);
            color[i * 4 + 3] = 255;
            mark[i * 3] = (byte)(8 + region % 5);
            mark[i * 3 + 1] = (byte)(8 + region);
            mark[i * 3 + 2] = 0;
            var v = (byte)(region % 2 == 0 ? 255 - rng.Next(40) : rng.Next(40));
            mask[i * 4] = v; mask[i * 4 + 1] = v; mask[i * 4 + 2] = v; mask[i * 4 + 3] = 255;
        }
        return new Picture(
            ImageCodec.Encode(mark, size, size, TextureFormat.RGB24, ImageEncodeOptions.Png),
            ImageCodec.Encode(color, size, size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: true)),
            ImageCodec.Encode(mask, size, size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: true)),
            Encoding.UTF8.GetBytes("{\"colors\":[{\"id\":1,\"color\":\"#ff8800\"}]}"),
            mark, color, size);
    }

    protected static byte[] Stored(byte[] plain)
    {
        var copy = (byte[])plain.Clone();
        Assert.True(PictureBytes.Exchange(copy, AppConst.REVERSE_LENGTH));
        return copy;
    }

    /// <summary>A package with the given entries, in order (names as written, bytes as stored).</summary>
    protected static byte[] Zip(params (string name, byte[] bytes)[] entries)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Fastest);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>The four entries of a picture as a package stores them.</summary>
    protected static (string, byte[])[] Entries(Picture p) =>
        new[] { ("mark", Stored(p.Mark)), ("color", Stored(p.Color)), ("mask", Stored(p.Mask)), ("table", p.Table) };

    protected static string PackagePath(int id) => $"cdn/bundles/p_{id}.aba";

    protected string PackageUrl(int id) => Server.Url(PackagePath(id));

    protected static string FolderOf(int id) => ResourceManager.BundleFolderPath(id);

    /// <summary>Every file under the picture's folder, by name.</summary>
    protected static string[] FilesIn(int id) =>
        Directory.Exists(FolderOf(id))
            ? Directory.GetFiles(FolderOf(id), "*", SearchOption.AllDirectories).Select(p => Path.GetFileName(p)).OrderBy(n => n, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    /// <summary>Records every progress report, on the thread that reports it.</summary>
    protected sealed class ProgressLog : IProgress<float>
    {
        private readonly List<float> _values = new();

        public IReadOnlyList<float> Values
        {
            get { lock (_values) return _values.ToArray(); }
        }

        public bool AllOnMainThread { get; private set; } = true;

        public void Report(float value)
        {
            if (!EngineLoop.IsMainThread) AllOnMainThread = false;
            lock (_values) _values.Add(value);
        }
    }

    protected static byte[] PixelsOf(Texture2D texture) => texture.GetRawData();

    protected static Task Frames(int n) => FrameTask.DelayFrames(n);
}
