using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;

namespace Tintaro.Fuzz;

/// <summary>A fresh data folder, clean framework statics and a headless host for one target's run.</summary>
public abstract class FuzzFixture : IDisposable
{
    private readonly Dictionary<string, string?> _savedEnv = new();

    protected FuzzFixture(params (string name, string? value)[] environment)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tintaro-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.SetDataPath(DataFolder);
        foreach (var (name, value) in environment)
        {
            _savedEnv[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, value);
        }
        AppConfig.ResetForTests();
        FrameworkReset.ResetAll();
        Host = new HeadlessHost(0.05f);
    }

    protected string DataFolder { get; }

    protected HeadlessHost Host { get; }

    /// <summary>Steps frames until the task ends, at most the case time-out.</summary>
    protected void Run(Task task) => Host.RunUntilComplete(task, FuzzSettings.CaseTimeout);

    protected T Run<T>(Task<T> task) => Host.RunUntilComplete(task, FuzzSettings.CaseTimeout);

    public virtual void Dispose()
    {
        Host.Dispose();
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        AppConfig.ResetForTests();
        FrameworkReset.ResetAll();
        Application.SetDataPath(null);
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    // ---- seeds -------------------------------------------------------------------------------------------

    /// <summary>A small picture's three images (mark RGB PNG, colour and mask WebP) and a matching table.</summary>
    public static (byte[] mark, byte[] color, byte[] mask, byte[] table) SmallPicture(int size, int seed)
    {
        var rng = new Random(seed);
        var color = new byte[size * size * 4];
        var mark = new byte[size * size * 3];
        var mask = new byte[size * size * 4];
        var regions = new Dictionary<int, int>();
        for (var i = 0; i < size * size; i++)
        {
            var region = (i % size) / 8 + (i / size) / 8 * (size / 8);
            var num = region % 5;
            color[i * 4] = (byte)(40 + num * 40); color[i * 4 + 1] = (byte)rng.Next(256); color[i * 4 + 2] = 90; color[i * 4 + 3] = 255;
            mark[i * 3] = (byte)(8 + num); mark[i * 3 + 1] = (byte)(8 + region / 5); mark[i * 3 + 2] = 0;
            var v = (byte)(region % 2 == 0 ? 250 : 10);
            mask[i * 4] = v; mask[i * 4 + 1] = v; mask[i * 4 + 2] = v; mask[i * 4 + 3] = 255;
            regions[num] = Math.Max(regions.GetValueOrDefault(num), region / 5 + 1);
        }
        var table = new StringBuilder("{\"totalCellCount\":").Append(regions.Values.Sum()).Append(",\"roomList\":[");
        var first = true;
        foreach (var (num, count) in regions.OrderBy(r => r.Key))
        {
            if (!first) table.Append(',');
            first = false;
            table.Append("{\"num\":").Append(num).Append(",\"hex\":\"A0B0C0\",\"color\":{\"r\":0.6,\"g\":0.7,\"b\":0.75,\"a\":1.0},\"cellList\":[");
            for (var k = 0; k < count; k++)
                table.Append(k > 0 ? "," : "").Append("{\"index\":").Append(k).Append(",\"center\":{\"x\":").Append(4 + k).Append(",\"y\":").Append(4 + num).Append("},\"radius\":3}");
            table.Append("]}");
        }
        table.Append("]}");
        return (ImageCodec.Encode(mark, size, size, TextureFormat.RGB24, ImageEncodeOptions.Png),
            ImageCodec.Encode(color, size, size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: true)),
            ImageCodec.Encode(mask, size, size, TextureFormat.RGBA32, ImageEncodeOptions.WebP(lossless: true)),
            Encoding.UTF8.GetBytes(table.ToString()));
    }

    /// <summary>The image's bytes as a package stores them (the byte exchange applied).</summary>
    public static byte[] Stored(byte[] plain)
    {
        var copy = (byte[])plain.Clone();
        PictureBytes.Exchange(copy, AppConst.REVERSE_LENGTH);
        return copy;
    }

    /// <summary>A package of the picture, as the content tool writes it.</summary>
    public static byte[] Package((byte[] mark, byte[] color, byte[] mask, byte[] table) p)
    {
        using var output = new MemoryStream();
        PicturePackage.Write(output, Stored(p.mark), Stored(p.color), Stored(p.mask), p.table);
        return output.ToArray();
    }

    /// <summary>Files of the repository's sample content (none when it is missing).</summary>
    public static IEnumerable<byte[]> SampleFiles(string folder, string pattern, int most)
    {
        var dir = Path.Combine(FuzzSettings.RepoRoot, "content", folder);
        if (!Directory.Exists(dir)) return Array.Empty<byte[]>();
        return Directory.GetFiles(dir, pattern).OrderBy(f => new FileInfo(f).Length).ThenBy(f => f, StringComparer.Ordinal).Take(most).Select(File.ReadAllBytes).ToArray();
    }
}
