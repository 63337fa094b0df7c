/*
 * Posts signed forms to the content server's bind, info and upload endpoints over HTTP and checks
 * the answers together with the rows left in the player database. xUnit makes a new instance for
 * each test case, so each one starts with its own server, whose clock stands still at Now. Most
 * tests begin with LogIn, which trades a provider login for a session through a first bind; that
 * session then goes into later records, which Signed turns into forms. To see what was really
 * stored, tests open a PlayerStore of their own on the server's database path.
 */
using System.Globalization;
using System.Text.Json;
using Tintaro.Engine;

namespace Tintaro.ContentServer.Tests;

public class PlayerApiTests : IAsyncLifetime
{
    /// <summary>
    /// The server's clock and the default timestamp in Signed share this instant, so an offset of
    /// 300 or 301 seconds is exact and does not depend on how long a test runs.
    /// </summary>
    private static readonly DateTimeOffset Now = RunningServer.FixedNow;
    /// <summary>
    /// Null until InitializeAsync has run. A test that restarts the server must store the new
    /// instance here, because DisposeAsync stops whichever one the field holds.
    /// </summary>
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
        /// <summary>
        /// A bind that leaves this alone overwrites an earlier avatar: the round-trip test sends
        /// "-1" first, then a record with this default, and reads "0" back from the row.
        /// </summary>
        public string avatar = "0";
        /// <summary>
        /// One of two proofs a bind can carry. The first bind after a provider login sends this
        /// token, later ones send the session instead; a signed record with neither is answered
        /// 403.
        /// </summary>
        public string providerToken = "";
        public string session = "";
        /// <summary>
        /// Drawn anew for each record object, so two records with equal contents still count as
        /// different requests. Posting one finished form twice repeats the nonce, which is what the
        /// replay cases rely on.
        /// </summary>
        public string nonce = Guid.NewGuid().ToString("N");
    }

    [Serializable]
    public class DownLoadUserData
    {
        public string accountId = "";
        public string accountType = "";
        /// <summary>
        /// The only proof an info request can carry, as this record has no provider token; left
        /// empty, the request is refused with 403.
        /// </summary>
        public string session = "";
        public string nonce = Guid.NewGuid().ToString("N");
    }

    [Serializable]
    public class ServerPlayerData
    {
        public string accountId = "";
        public string accountType = "";
        public string picInfo = "";
        /// <summary>
        /// A count sent as text. The server must be able to read it as a number: "two" is answered
        /// 400, while "2" is stored as the number 2.
        /// </summary>
        public string total = "";
        public string session = "";
        public string nonce = Guid.NewGuid().ToString("N");
    }

    [Serializable]
    public class DownLoadResponseData
    {
        /// <summary>
        /// Filled from the reply to info, never sent. It has no session or nonce, and picInfo stays
        /// empty until a first upload.
        /// </summary>
        public string accountId = "";
        public string accountType = "";
        public string iNoad = "";
        public string aNoad = "";
        public string picInfo = "";
    }

    /// <summary>The signed form as the game posts it: data, token over data + secret + timestamp, timestamp.</summary>
    private static List<KeyValuePair<string, string>> Signed(object record, DateTimeOffset? at = null, string secret = RunningServer.Secret)
    {
        // A string is taken as the finished data and goes out unchanged, which lets the refusal
        // cases put a valid token on text that is not JSON. Other objects are serialised first.
        var data = record as string ?? EngineJson.ToJson(record);
        // The token is computed over this same text, so the timestamp sent and the timestamp
        // signed cannot differ unless a test swaps one afterwards.
        var ts = (at ?? Now).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return new()
        {
            new("data", data),
            new("token", Signatures.PlayerToken(data, secret, ts)),
            new("timestamp", ts),
        };
    }

    /// <summary>
    /// Hands back the status as a plain number with the body, so a refusal is a value to compare
    /// and not an exception.
    /// </summary>
    private async Task<(int status, string body)> Post(RunningServer server, string endpoint, List<KeyValuePair<string, string>> form) =>
        await server.PostForm("/prod/tintaro/player/" + endpoint, form);

    private async Task<(int status, DownLoadResponseData? data)> TryInfo(RunningServer server, string account, string session)
    {
        var (status, body) = await Post(server, "info", Signed(new DownLoadUserData { accountId = account, accountType = "0", session = session }));
        // Refusals have a different body, so only a 200 answer goes on to the shape check and the
        // parsing.
        if (status != 200) return (status, null);
        Assert.Equal("{accountId:s,accountType:s,iNoad:s,aNoad:s,picInfo:s}", ContentApiTests.Shape(JsonDocument.Parse(body).RootElement));
        return (status, EngineJson.FromJson<DownLoadResponseData>(body));
    }

    private async Task<DownLoadResponseData> Info(RunningServer server, string account, string session)
    {
        // Once the status is known to be 200, TryInfo has parsed a record, which is why the
        // null-forgiving return below holds.
        var (status, data) = await TryInfo(server, account, session);
        Assert.Equal(200, status);
        return data!;
    }

    /// <summary>A login at the identity provider: the account id it gives the name and its access token.</summary>
    private static async Task<(string id, string token)> ProviderLogin(RunningServer server, string name)
    {
        // Needs no signature: the provider takes a bare name. Logging in again under the same name
        // gives the same id, so tests may call this repeatedly to get another token.
        var (status, body) = await server.PostForm("/graph/oauth/login", new[] { new KeyValuePair<string, string>("name", name) });
        Assert.Equal(200, status);
        var root = JsonDocument.Parse(body).RootElement;
        return (root.GetProperty("id").GetString()!, root.GetProperty("access_token").GetString()!);
    }

    /// <summary>A provider login and the bind with its token: the account id and the session secret answered.</summary>
    private static async Task<(string id, string session)> LogIn(RunningServer server, string name, string nickname = "")
    {
        // The token proves ownership of the id in the bind that follows; the session is present in
        // that bind's reply because the proof was a provider token.
        var (id, token) = await ProviderLogin(server, name);
        var (status, body) = await server.PostForm("/prod/tintaro/player/bind",
            Signed(new BindData { accountId = id, accountType = "0", os = "1", nickname = nickname, avatar = "-1", providerToken = token }));
        Assert.Equal(200, status);
        var session = JsonDocument.Parse(body).RootElement.GetProperty("session").GetString()!;
        Assert.Equal(64, session.Length);
        return (id, session);
    }

    [Fact]
    public async Task BindInfoAndUploadRoundTripThroughTheDatabaseAndOutliveARestart()
    {
        var (id, session) = await LogIn(_server, "Mia", "Mia");
        Assert.True(IdentityProvider.IsAccountId(id));
        Assert.Equal(id, (await ProviderLogin(_server, " mia ")).id); // the same name is the same account

        // This bind proves itself with the session and no provider token. Comparing the whole body
        // also shows that no new session is handed out in this case.
        var flags = new BindData { accountId = id, accountType = "0", os = "1", iNoad = "1", aNoad = "0", nickname = "Mia", avatar = "-1", session = session };
        Assert.Equal((200, "{\"code\":0,\"message\":\"ok\"}"), await Post(_server, "bind", Signed(flags)));
        var fresh = await Info(_server, id, session);
        Assert.Equal((id, "0", "1", "0", ""), (fresh.accountId, fresh.accountType, fresh.iNoad, fresh.aNoad, fresh.picInfo));

        // Stored and returned as text, so the comparison after the upload is character for
        // character, not by JSON meaning.
        const string picInfo = "{\"finished\":[\"1001\",\"1002\"],\"unlock\":[\"1037\"]}";
        var upload = new ServerPlayerData { accountId = id, accountType = "0", picInfo = picInfo, total = "2", session = session };
        Assert.Equal(200, (await Post(_server, "upload", Signed(upload))).status);
        Assert.Equal(picInfo, (await Info(_server, id, session)).picInfo);

        // The reset of the bind sends empty flags and name: the picture information stays.
        var clear = new BindData { accountId = id, accountType = "0", os = "1", iNoad = "0", aNoad = "0", session = session };
        Assert.Equal(200, (await Post(_server, "bind", Signed(clear))).status);

        // Assigned back to the field so that the requests below reach the restarted server and
        // DisposeAsync stops that one.
        _server = await _server.Restart();
        var after = await Info(_server, id, session); // sessions and the provider's key outlive the restart
        Assert.Equal(("0", "0", picInfo), (after.iNoad, after.aNoad, after.picInfo));
        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        var row = store.Find(id, "0")!;
        // Name and avatar were overwritten by the clearing bind, while the total of 2 comes from
        // the earlier upload, which a bind does not touch.
        Assert.Equal(("", "0", 2L), (row.Nickname, row.Avatar, row.Total));
    }

    [Fact]
    public async Task AFreshAccountHasNoPictureInformationAndTheProviderAnswersItsProfileAndAvatar()
    {
        // LogIn below logs in under this name a second time; its id is dropped because the name
        // already fixes it, and this first token is kept for the profile request.
        var (id, token) = await ProviderLogin(_server, "Nobody Yet");
        var (_, session) = await LogIn(_server, "Nobody Yet");
        var info = await Info(_server, id, session);
        Assert.Equal((id, "0", "0", ""), (info.accountId, info.iNoad, info.aNoad, info.picInfo));

        using var me = new HttpRequestMessage(HttpMethod.Get, "/graph/me?fields=id,name,picture");
        me.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        var profile = JsonDocument.Parse(await (await _server.Http.SendAsync(me)).Content.ReadAsStringAsync()).RootElement;
        Assert.Equal((id, "Nobody Yet"), (profile.GetProperty("id").GetString(), profile.GetProperty("name").GetString()));
        // The address comes out of the profile and is fetched as given, so the test covers the
        // link between the two answers as well as the picture itself.
        var picture = profile.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        var png = await _server.Http.GetByteArrayAsync(picture);
        // Only the start of the PNG signature is compared; size and pixels are left open.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);

        // The profile needs the bearer token, so the same path without the header gives 401. The
        // picture path is asked without one, and an unknown id gives 404.
        Assert.Equal(401, (int)(await _server.Http.GetAsync("/graph/me")).StatusCode);
        Assert.Equal(404, (int)(await _server.Http.GetAsync("/graph/123/picture")).StatusCode);
        // The slash is escaped so that the client sends the dots and the file name as part of the
        // id segment and does not fold the path before sending.
        Assert.Equal(404, (int)(await _server.Http.GetAsync("/graph/..%2Fplayers.db/picture")).StatusCode);
    }

    [Fact]
    public async Task NamesAndTextsAreStoredAsTheyCameNeverRunAsSql()
    {
        // Used as the provider login name, while a second text with a quote goes in as the
        // nickname, so both stored columns are covered.
        const string sly = "x'); DROP TABLE players; --";
        var (id, _) = await LogIn(_server, sly, "Robert'); --");
        await LogIn(_server, "plain");

        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        // Counting both accounts shows that the table still exists and that the quoted texts did
        // not alter any other row.
        Assert.Equal(2, store.PlayerCount());
        Assert.Equal("Robert'); --", store.Find(id, "0")!.Nickname);
        Assert.Equal(sly, store.ProviderName(id));

        // An account id that is not the provider's (digits only) is refused before anything is looked up.
        Assert.Equal(400, (await Post(_server, "info", Signed(new DownLoadUserData { accountId = sly, accountType = "0" }))).status);
    }

    /// <summary>
    /// Each access builds a new record with its own nonce. The id has the right form but there is
    /// no proof of ownership, so even with a valid token this record ends in 403, as the "bare
    /// account id" case expects.
    /// </summary>
    private static BindData Someone => new() { accountId = "1234567", accountType = "0", nickname = "Ann" };

    /// <summary>
    /// The statuses follow a pattern: 400 for a form or record that cannot be read, 401 for a
    /// correctly signed timestamp outside the window, 403 for a wrong token or a missing or false
    /// proof. Cases marked "signed" carry a valid token, so a later check must refuse them. The
    /// altered timestamp is moved by just one second: it stays inside the window, and only the
    /// token can give it away.
    /// </summary>
    public static TheoryData<string, Func<List<KeyValuePair<string, string>>>, int> Refusals => new()
    {
        { "token made with another secret", () => Signed(Someone, secret: "AnotherSecretAnotherSecretAnothe"), 403 },
        { "data changed after signing", () => Replace(Signed(Someone), "data", EngineJson.ToJson(new BindData { accountId = "1234568", accountType = "0" })), 403 },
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
        { "account id not digits (signed)", () => Signed(new BindData { accountId = "fb-7", accountType = "0" }), 400 },
        { "flag neither 0 nor 1 (signed)", () => Signed(new BindData { accountId = "1234567", iNoad = "yes" }), 400 },
        { "a bare account id (signed, no proof)", () => Signed(Someone), 403 },
        { "a made-up session (signed)", () => Signed(new BindData { accountId = "1234567", accountType = "0", session = new string('a', 64) }), 403 },
        { "a made-up provider token (signed)", () => Signed(new BindData { accountId = "1234567", accountType = "0", providerToken = "1234567.9999999999." + new string('0', 64) }), 403 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ForgedStaleOrMalformedPostsAreRefusedAndChangeNothing(string kind, Func<List<KeyValuePair<string, string>>> form, int status)
    {
        // The label exists to name the case in the test results; the outcome depends on the form
        // and status alone.
        _ = kind;
        var (got, body) = await Post(_server, "bind", form());
        Assert.Equal(status, got);
        Assert.True(JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!.Length > 0);

        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        // No login takes place in this test, so a single row here would mean that a refused bind
        // had created a player.
        Assert.Equal(0, store.PlayerCount());
    }

    [Fact]
    public async Task TheWindowEdgeIsAcceptedAndEveryEndpointChecksTheToken()
    {
        var (id, session) = await LogIn(_server, "Edge");
        // Exactly 300 seconds old still passes, while the refusal cases show 301 failing in both
        // directions; together they pin the limit as inclusive.
        Assert.Equal(200, (await Post(_server, "bind", Signed(new BindData { accountId = id, accountType = "0", session = session }, Now.AddSeconds(-300)))).status);
        // Id and session are genuine, leaving the wrong secret as the reason for the 403. The
        // upload case even lacks its picture fields, yet the token is what gets reported.
        foreach (var endpoint in new[] { "bind", "info", "upload" })
            Assert.Equal(403, (await Post(_server, endpoint, Signed(new BindData { accountId = id, accountType = "0", session = session }, secret: "AnotherSecretAnotherSecretAnothe"))).status);

        // The same kind of record sent as a JSON body has no data, token or timestamp form fields,
        // so it counts as malformed, not as forged.
        var json = await _server.Http.PostAsync("/prod/tintaro/player/info",
            new StringContent(EngineJson.ToJson(new DownLoadUserData { accountId = id, session = session }), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(400, (int)json.StatusCode);
    }

    /// <summary>What a signed request may not do, whatever its signature: each case names the request and what it tries.</summary>
    public static TheoryData<string> Abuses => new()
    {
        "bind with the provider token of another account",
        "bind with an expired provider token",
        "info for another account with my session",
        "upload to another account with my session",
        "info without a session",
        "upload without a session",
        "rename without a session",
        "the same upload sent twice",
        "the same info sent twice",
    };

    [Theory]
    [MemberData(nameof(Abuses))]
    public async Task ForgedReplayedAndOtherAccountRequestsAreRefusedAndChangeNothing(string abuse)
    {
        // The second account is the target in each case. It gets stored pictures and a name first,
        // so that both a leak and an overwrite would show at the end.
        var (mine, mySession) = await LogIn(_server, "Me", "Me");
        var (theirs, theirSession) = await LogIn(_server, "Them", "Them");
        const string theirPictures = "{\"finished\":[\"1001\"],\"unlock\":[]}";
        Assert.Equal(200, (await Post(_server, "upload", Signed(new ServerPlayerData { accountId = theirs, accountType = "0", picInfo = theirPictures, total = "1", session = theirSession }))).status);
        // A genuine, unexpired token, but for the caller's own account; the bind case pairs it
        // with the other id.
        var (_, myToken) = await ProviderLogin(_server, "Me");
        // Differs from the stored pictures, so an upload wrongly accepted would change the row
        // compared below.
        const string mess = "{\"finished\":[\"666\"],\"unlock\":[]}";

        List<KeyValuePair<string, string>> form;
        var endpoint = "upload";
        switch (abuse)
        {
            case "bind with the provider token of another account":
                endpoint = "bind";
                form = Signed(new BindData { accountId = theirs, accountType = "0", nickname = "Pwned", providerToken = myToken });
                break;
            case "bind with an expired provider token":
                endpoint = "bind";
                // The server's own key is read from its database so that the token's signature is
                // right. Its expiry lies one second before the server's fixed time, which leaves
                // expiry as the only ground for refusal.
                var key = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System).ProviderKey();
                form = Signed(new BindData { accountId = theirs, accountType = "0", nickname = "Pwned", providerToken = IdentityProvider.Issue(key, theirs, Now.AddSeconds(-1)) });
                break;
            case "info for another account with my session":
                endpoint = "info";
                form = Signed(new DownLoadUserData { accountId = theirs, accountType = "0", session = mySession });
                break;
            case "upload to another account with my session":
                form = Signed(new ServerPlayerData { accountId = theirs, accountType = "0", picInfo = mess, total = "1", session = mySession });
                break;
            case "info without a session":
                endpoint = "info";
                form = Signed(new DownLoadUserData { accountId = theirs, accountType = "0" });
                break;
            case "upload without a session":
                form = Signed(new ServerPlayerData { accountId = theirs, accountType = "0", picInfo = mess, total = "1" });
                break;
            case "rename without a session":
                endpoint = "bind";
                form = Signed(new BindData { accountId = theirs, accountType = "0", nickname = "Pwned" });
                break;
            case "the same upload sent twice":
                // Repeats the pictures already stored, so the accepted first post leaves the row
                // as the final check expects it. The second post, after the switch, reuses the
                // same form with its nonce.
                form = Signed(new ServerPlayerData { accountId = theirs, accountType = "0", picInfo = theirPictures, total = "1", session = theirSession });
                Assert.Equal(200, (await Post(_server, "upload", form)).status);
                break;
            // Stands for "the same info sent twice". A name added to Abuses without its own case
            // also lands here and would silently test the info replay instead.
            default:
                endpoint = "info";
                form = Signed(new DownLoadUserData { accountId = theirs, accountType = "0", session = theirSession });
                Assert.Equal(200, (await Post(_server, "info", form)).status);
                break;
        }

        var (status, body) = await Post(_server, endpoint, form);
        Assert.Equal(403, status);
        // The id 1001 occurs in the other account's pictures, so finding it in a refusal would
        // mean that the answer gave them away.
        Assert.DoesNotContain("1001", body, StringComparison.Ordinal);
        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        var row = store.Find(theirs, "0")!;
        // "Pwned" or the 666 record would show here if any of the refused requests had been
        // applied.
        Assert.Equal((theirPictures, "Them"), (row.PicInfo, row.Nickname));
        Assert.Equal("Me", store.Find(mine, "0")!.Nickname);
    }

    /// <summary>
    /// The first two rows break the picture information, by syntax and by being an array, with a
    /// good total; the third reverses this with a valid object and a total that is no number.
    /// </summary>
    [Theory]
    [InlineData("{not json", "2")]
    [InlineData("[1,2]", "2")]
    [InlineData("{}", "two")]
    public async Task AnUploadWithUnreadablePictureInformationIsRefused(string picInfo, string total)
    {
        var (id, session) = await LogIn(_server, "Nine");
        var upload = new ServerPlayerData { accountId = id, accountType = "0", picInfo = picInfo, total = total, session = session };
        Assert.Equal(400, (await Post(_server, "upload", Signed(upload))).status);
        // The account never had a successful upload, so an empty text shows that nothing of the
        // refused one was kept.
        Assert.Equal("", (await Info(_server, id, session)).picInfo);
    }

    [Fact]
    public async Task TwoHundredUploadsOfTwentyPlayersAtOnceLoseNothing()
    {
        var players = new List<(string id, string session)>();
        // The logins run one after another, so only the uploads compete with each other.
        for (var p = 0; p < 20; p++) players.Add(await LogIn(_server, "Player " + p));

        // Each player uploads ten growing records, one after another; the twenty players all at the same time.
        static string Record(int upTo) => "{\"finished\":[" + string.Join(",", Enumerable.Range(1, upTo).Select(i => "\"" + (1000 + i) + "\"")) + "],\"unlock\":[]}";
        // Tasks on several threads add to it at the same time, which an ordinary list does not
        // allow.
        var statuses = new System.Collections.Concurrent.ConcurrentBag<int>();
        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            // Each post is awaited before the next one starts, so a player's records arrive in
            // order and the tenth must be the one that remains.
            for (var k = 1; k <= 10; k++)
            {
                // The total matches the number of ids: for k = 2 the record is
                // {"finished":["1001","1002"],"unlock":[]} and the total "2".
                var upload = new ServerPlayerData { accountId = player.id, accountType = "0", picInfo = Record(k), total = k.ToString(CultureInfo.InvariantCulture), session = player.session };
                statuses.Add((await Post(_server, "upload", Signed(upload))).status);
            }
        })));

        // 20 players times 10 uploads. The count is checked first, since the check on each status
        // would also pass on an empty collection.
        Assert.Equal(200, statuses.Count);
        Assert.All(statuses, s => Assert.Equal(200, s));
        foreach (var (id, session) in players)
            Assert.Equal(Record(10), (await Info(_server, id, session)).picInfo);
        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        Assert.Equal(20, store.PlayerCount());
    }

    /// <summary>
    /// Builds a new list in which entries with this name get the new value. The token is not
    /// recomputed, so changing data or timestamp this way leaves a form whose signature no longer
    /// fits.
    /// </summary>
    private static List<KeyValuePair<string, string>> Replace(List<KeyValuePair<string, string>> form, string name, string value) =>
        form.Select(f => f.Key == name ? new KeyValuePair<string, string>(name, value) : f).ToList();
}
