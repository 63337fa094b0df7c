using System.Globalization;
using System.Text;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Xunit.Abstractions;

namespace Tintaro.Fuzz;

/// <summary>
/// The whole catalogue start-up against a loopback server whose answer on one endpoint is mutated (the
/// others answer well), every background refresh to its end, then a restart without sync that reads the
/// caches the first run wrote.
/// </summary>
public sealed class CatalogueFuzzTests : FuzzFixture
{
    private readonly ITestOutputHelper _output;
    private readonly LoopbackServer _server;

    public CatalogueFuzzTests(ITestOutputHelper output) : this(output, new LoopbackServer()) { }

    private CatalogueFuzzTests(ITestOutputHelper output, LoopbackServer server)
        : base(("TINTARO_API_HOST", server.Host), ("TINTARO_CDN_HOST", server.Host + "/cdn"), ("TINTARO_SALT", "0123456789abcdef0123456789abcdef"))
    {
        _output = output;
        _server = server;
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static string Record(int id, int category, int album) =>
        "{\"id\":" + id + ",\"name\":\"p" + id + "\",\"cover\":\"\",\"header\":\"\",\"title\":\"\",\"mask\":{\"abi\":\"\",\"aba\":\"bundles/p_" + id +
        ".aba\"},\"preview\":\"previews/" + id + ".png\",\"isRv\":0,\"isVip\":0,\"label\":0,\"content\":\"\",\"category\":" + category +
        ",\"album\":" + album + ",\"bonusCode\":\"\",\"unlock_type\":0,\"unlock_condition\":\"\",\"tag\":\"\"}";

    /// <summary>Good answers of every endpoint, as "path\n" + body.</summary>
    private IReadOnlyList<byte[]> Seeds()
    {
        var day = DateTimeOffset.UtcNow.Date;
        var today = new DateTimeOffset(day, TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var records = string.Join(",", Enumerable.Range(0, 20).Select(i => Record(5001 + i, 1 + i % 11, i % 2 == 0 ? 7 : 8)));
        var answers = new (string path, string body)[]
        {
            ("version", "{\"bannerVersion\":1,\"albumVersion\":1,\"recentVersion\":1,\"eventVersion\":1,\"total\":40}"),
            ("resource/all-resource", "{\"total\":40,\"page\":1,\"host\":\"" + _server.Host + "/cdn/\",\"data\":[" + records + "]}"),
            ("resource/rank-new", "{\"data\":[5001,5002,5003]}"),
            ("resource/category-new", "{\"data\":[5004,5005,5001]}"),
            ("resource/country-new", "{\"data\":[5006]}"),
            ("resource/album-new", "{\"data\":[5001,5003,5005]}"),
            ("resource/all-new", "{\"data\":[5001,5002,5003,5004,5005]}"),
            ("resource/bonus-new", "{\"data\":[{\"id\":5002,\"Code\":\"abc\"}]}"),
            ("resource/daily", "{\"data\":[{\"date\":" + today + ",\"resources\":[5001,5002]}]}"),
            ("resource/weekly", "{\"data\":[{\"date\":" + today + ",\"resources\":[5003,9001]}]}"),
            ("resource/list_detail", "{\"timestamp\":1,\"data\":[" + Record(9001, 3, 0) + "]}"),
            ("album/list", "{\"total\":2,\"albumVersion\":1,\"page\":\"1\",\"data\":[{\"id\":7,\"name\":\"Firstday\",\"header\":\"\",\"cover\":\"\",\"isVip\":0,\"content\":\"\",\"title\":\"a\",\"type\":0},{\"id\":8,\"name\":\"Dailyupdate\",\"header\":\"\",\"cover\":\"\",\"isVip\":0,\"content\":\"\",\"title\":\"b\",\"type\":0}]}"),
            ("discover", "{\"data\":[{\"id\":1,\"type\":0,\"albumId\":\"7,8\",\"title\":\"t\"}]}"),
            ("banner", "{\"bannerVersion\":1,\"total\":1,\"data\":[{\"imgUrl\":\"" + _server.Host + "/cdn/b.png\",\"action\":1,\"target\":\"7\",\"theme\":\"t\"}]}"),
        };
        return answers.Select(a => Encoding.UTF8.GetBytes(a.path + "\n" + a.body)).ToArray();
    }

    private static (string path, byte[] body) Split(byte[] input)
    {
        var nl = Array.IndexOf(input, (byte)'\n');
        return nl < 0 ? ("", input) : (Encoding.UTF8.GetString(input, 0, nl), input[(nl + 1)..]);
    }

    [Fact]
    public void The_catalogue_start_up_takes_or_refuses_every_answer()
    {
        var seeds = Seeds();
        var good = seeds.Select(Split).ToDictionary(s => "/prod/tintaro/" + s.path, s => s.body);
        var caseNumber = 0;
        FuzzRunner.RunAndAssert(new FuzzTarget
        {
            Name = "catalogue",
            Seeds = seeds,
            Mutate = (seed, rng, all) =>
            {
                var (path, body) = Split(seed);
                // Now and then the endpoint answers with an error status instead.
                var (mutated, how) = rng.Next(10) == 0 ? (Encoding.UTF8.GetBytes("500"), "status") : Mutator.Json(body, rng, all.Select(s => Split(s).body).ToArray());
                return (Encoding.UTF8.GetBytes(path + "\n").Concat(mutated).ToArray(), path + ":" + how);
            },
            MemoryBound = 512L << 20,
            Refusals = Array.Empty<Type>(),
            Run = input =>
            {
                var (path, body) = Split(input);
                var target = "/prod/tintaro/" + path;
                var status = body is [(byte)'5', (byte)'0', (byte)'0'] ? 500 : 200;
                _server.Answer = p => p == target ? (status, body) : good.TryGetValue(p, out var b) ? (200, b) : null;

                // A fresh installation for every case.
                var folder = Path.Combine(DataFolder, "case" + (caseNumber++ % 4));
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
                Directory.CreateDirectory(folder);
                Tintaro.Engine.Application.SetDataPath(folder);
                FrameworkReset.ResetAll();
                GameConfig.isSyncServerData = true;

                var owner = Run(SODataManager.StartUp(BuiltInCatalogue.Load(), true));
                Run(owner.WhenBackgroundDone());
                var pictures = owner.totalPicUrlModel?.datas.Count ?? 0;

                // The next start reads what this one cached.
                FrameworkReset.ResetAll();
                GameConfig.isSyncServerData = false;
                var again = Run(SODataManager.StartUp(BuiltInCatalogue.Load(), false));
                Run(again.WhenBackgroundDone());
                if ((again.totalPicUrlModel?.datas.Count ?? 0) < pictures) throw new InvalidOperationException("the restart lost cached pictures");
                return status == 200 ? Verdict.Accepted : Verdict.Refused;
            },
        }, _output);
    }
}
