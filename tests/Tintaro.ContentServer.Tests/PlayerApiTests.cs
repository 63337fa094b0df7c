using System.Globalization;
using System.Text.Json;
using Tintaro.Engine;

namespace Tintaro.ContentServer.Tests;

public class PlayerApiTests : IAsyncLifetime
{
    private static readonly DateTimeOffset Now = RunningServer.FixedNow;
    private RunningServer _server = null!;

    public async Task InitializeAsync() => _server = await RunningServer.Start(new FixedClock(Now));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The game's records, written by the game's own plain-record writer: every field a text.</summary>
    [Serializable]
    public class BindData
    {
        public string accountId = "";
        public string accountType = "";
        public string os = "";
        public string iNoad = "";
        public string aNoad = "";
        public string nickname = "";
        public string avatar = "0";
    }

    [Serializable]
    public class DownLoadUserData
    {
        public string accountId = "";
        public string accountType = "";
    }

    [Serializable]
    public class ServerPlayerData
    {
        public string accountId = "";
        public string accountType = "";
        public string picInfo = "";
        public string total = "";
    }

    [Serializable]
    public class DownLoadResponseData
    {
        public string accountId = "";
        public string accountType = "";
        public string iNoad = "";
        public string aNoad = "";
        public string picInfo = "";
    }

    /// <summary>The signed form as the game posts it: data, token over data + secret + timestamp, timestamp.</summary>
    private static List<KeyValuePair<string, string>> Signed(object record, DateTimeOffset? at = null, string secret = RunningServer.Secret)
    {
        var data = record as string ?? EngineJson.ToJson(record);
        var ts = (at ?? Now).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return new()
        {
            new("data", data),
            new("token", Signatures.PlayerToken(data, secret, ts)),
            new("timestamp", ts),
        };
    }

    private async Task<(int status, string body)> Post(RunningServer server, string endpoint, List<KeyValuePair<string, string>> form) =>
        await server.PostForm("/prod/tintaro/player/" + endpoint, form);

    private async Task<DownLoadResponseData> Info(RunningServer server, string account)
    {
        var (status, body) = await Post(server, "info", Signed(new DownLoadUserData { accountId = account, accountType = "0" }));
        Assert.Equal(200, status);
        Assert.Equal("{accountId:s,accountType:s,iNoad:s,aNoad:s,picInfo:s}", ContentApiTests.Shape(JsonDocument.Parse(body).RootElement));
        return EngineJson.FromJson<DownLoadResponseData>(body);
    }

    [Fact]
    public async Task BindInfoAndUploadRoundTripThroughTheDatabaseAndOutliveARestart()
    {
        var bind = new BindData { accountId = "fb-42", accountType = "0", os = "1", iNoad = "1", aNoad = "0", nickname = "Mia", avatar = "-1" };
        Assert.Equal((200, "{\"code\":0,\"message\":\"ok\"}"), await Post(_server, "bind", Signed(bind)));

        var fresh = await Info(_server, "fb-42");
        Assert.Equal(("fb-42", "0", "1", "0", ""), (fresh.accountId, fresh.accountType, fresh.iNoad, fresh.aNoad, fresh.picInfo));

        const string picInfo = "{\"finished\":[\"1001\",\"1002\"],\"unlock\":[\"1037\"],\"tagStack\":[\"cat\"],\"recommandTagItems\":{\"cat\":2},\"recommindFinishIds\":[1001]}";
        var upload = new ServerPlayerData { accountId = "fb-42", accountType = "0", picInfo = picInfo, total = "2" };
        Assert.Equal(200, (await Post(_server, "upload", Signed(upload))).status);
        Assert.Equal(picInfo, (await Info(_server, "fb-42")).picInfo);

        // The reset of the bind sends empty flags and name: the picture information stays.
        var clear = new BindData { accountId = "fb-42", accountType = "0", os = "1", iNoad = "0", aNoad = "0" };
        Assert.Equal(200, (await Post(_server, "bind", Signed(clear))).status);

        _server = await _server.Restart();
        var after = await Info(_server, "fb-42");
        Assert.Equal(("0", "0", picInfo), (after.iNoad, after.aNoad, after.picInfo));
        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        var row = store.Find("fb-42", "0")!;
        Assert.Equal(("", "0", 2L), (row.Nickname, row.Avatar, row.Total));
    }

    [Fact]
    public async Task AnAccountNeverSeenHasNoPictureInformation()
    {
        var info = await Info(_server, "nobody");
        Assert.Equal(("nobody", "0", "0", ""), (info.accountId, info.iNoad, info.aNoad, info.picInfo));
    }

    [Fact]
    public async Task AccountTextsAreStoredAsTheyCameNeverRunAsSql()
    {
        const string sly = "x'); DROP TABLE players; --";
        Assert.Equal(200, (await Post(_server, "bind", Signed(new BindData { accountId = sly, accountType = "0", nickname = "Robert'); --" }))).status);
        Assert.Equal(200, (await Post(_server, "bind", Signed(new BindData { accountId = "plain", accountType = "0" }))).status);

        Assert.Equal(sly, (await Info(_server, sly)).accountId);
        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        Assert.Equal(2, store.PlayerCount());
        Assert.Equal("Robert'); --", store.Find(sly, "0")!.Nickname);
    }

    private static BindData Someone => new() { accountId = "fb-7", accountType = "0", nickname = "Ann" };

    public static TheoryData<string, Func<List<KeyValuePair<string, string>>>, int> Refusals => new()
    {
        { "token made with another secret", () => Signed(Someone, secret: "AnotherSecretAnotherSecretAnothe"), 403 },
        { "data changed after signing", () => Replace(Signed(Someone), "data", EngineJson.ToJson(new BindData { accountId = "fb-8", accountType = "0" })), 403 },
        { "timestamp changed after signing", () => Replace(Signed(Someone), "timestamp", (Now.ToUnixTimeSeconds() - 1).ToString(CultureInfo.InvariantCulture)), 403 },
        { "token of the wrong length", () => Replace(Signed(Someone), "token", "abc"), 403 },
        { "timestamp 301 s old", () => Signed(Someone, Now.AddSeconds(-301)), 401 },
        { "timestamp a day old", () => Signed(Someone, Now.AddDays(-1)), 401 },
        { "timestamp 301 s ahead", () => Signed(Someone, Now.AddSeconds(301)), 401 },
        { "no token", () => Signed(Someone).Where(f => f.Key != "token").ToList(), 400 },
        { "two data fields", () => Signed(Someone).Append(new("data", "{}")).ToList(), 400 },
        { "timestamp not a number", () => Replace(Signed(Someone), "timestamp", "soon"), 400 },
        { "data not JSON (signed)", () => Signed("{accountId"), 400 },
        { "data not an object (signed)", () => Signed("[1,2]"), 400 },
        { "no account id (signed)", () => Signed(new BindData { accountType = "0" }), 400 },
        { "flag neither 0 nor 1 (signed)", () => Signed(new BindData { accountId = "fb-7", iNoad = "yes" }), 400 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ForgedStaleOrMalformedPostsAreRefusedAndChangeNothing(string kind, Func<List<KeyValuePair<string, string>>> form, int status)
    {
        _ = kind;
        var (got, body) = await Post(_server, "bind", form());
        Assert.Equal(status, got);
        Assert.True(JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!.Length > 0);

        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        Assert.Equal(0, store.PlayerCount());
    }

    [Fact]
    public async Task TheWindowEdgeIsAcceptedAndEveryEndpointChecksTheToken()
    {
        Assert.Equal(200, (await Post(_server, "bind", Signed(Someone, Now.AddSeconds(-300)))).status);
        foreach (var endpoint in new[] { "bind", "info", "upload" })
            Assert.Equal(403, (await Post(_server, endpoint, Signed(Someone, secret: "AnotherSecretAnotherSecretAnothe"))).status);

        var json = await _server.Http.PostAsync("/prod/tintaro/player/info",
            new StringContent(EngineJson.ToJson(new DownLoadUserData { accountId = "fb-7" }), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(400, (int)json.StatusCode);
    }

    [Theory]
    [InlineData("{not json", "2")]
    [InlineData("[1,2]", "2")]
    [InlineData("{}", "two")]
    public async Task AnUploadWithUnreadablePictureInformationIsRefused(string picInfo, string total)
    {
        var upload = new ServerPlayerData { accountId = "fb-9", accountType = "0", picInfo = picInfo, total = total };
        Assert.Equal(400, (await Post(_server, "upload", Signed(upload))).status);
        Assert.Equal("", (await Info(_server, "fb-9")).picInfo);
    }

    private static List<KeyValuePair<string, string>> Replace(List<KeyValuePair<string, string>> form, string name, string value) =>
        form.Select(f => f.Key == name ? new KeyValuePair<string, string>(name, value) : f).ToList();
}
