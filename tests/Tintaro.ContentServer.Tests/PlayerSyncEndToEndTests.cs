/*
 * Runs the game's own client code in this process against a real content server and compares the
 * pictures kept on the device with those in the server's database. The client's state sits in
 * static singletons, so two devices are played one after the other: NewDevice resets that state
 * and switches the data folder, then a HeadlessHost drives the frames, then the model loads from
 * disk. The first test logs in through the window; the merge tests prepare an account over plain
 * HTTP with Account and Upload and plant it in the preferences with UseAccount.
 */
using System.Globalization;
using System.Text.Json;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Platform.SocialLogin;

namespace Tintaro.ContentServer.Tests;

/// <summary>
/// The game's own login, bind and merge against the content server on the loopback: each "device" is a data
/// folder of its own, the social login is the local identity provider with the name answered by the test.
/// </summary>
public sealed class PlayerSyncEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// InitializeAsync saves exactly these and DisposeAsync puts them back. A variable set for the
    /// tests but missing here would stay set for whatever runs next in the process.
    /// </summary>
    private static readonly string[] EnvNames = { "TINTARO_API_HOST", "TINTARO_CDN_HOST", "TINTARO_GRAPH_HOST", "TINTARO_SALT", "TINTARO_PLAYER_SECRET" };
    /// <summary>
    /// Limit for each wait on the host, so that a login or merge that never finishes fails the test
    /// and does not hang it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// A null value means the variable was not set before; writing null back removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnv = new();
    private readonly List<string> _folders = new();
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.Start(); // the game signs with the real clock
        // Must come before the first SetEnvironmentVariable below, otherwise the test values would
        // be saved as the old ones.
        foreach (var name in EnvNames) _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", _server.Url);
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", _server.Url + "/cdn");
        Environment.SetEnvironmentVariable("TINTARO_GRAPH_HOST", _server.Url + "/graph");
        Environment.SetEnvironmentVariable("TINTARO_SALT", RunningServer.Salt);
        Environment.SetEnvironmentVariable("TINTARO_PLAYER_SECRET", RunningServer.Secret);
        Log.ConsoleEnabled = false;
    }

    public async Task DisposeAsync()
    {
        // The client is reset before its folders are deleted, and the server is stopped last.
        FrameworkReset.ResetAll();
        Application.SetDataPath(null);
        AppConfig.ResetForTests();
        Log.ConsoleEnabled = true;
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        // A folder that cannot be removed because of an IOException is left behind in the temp
        // directory, so that clean-up does not fail a test.
        foreach (var folder in _folders)
            try { Directory.Delete(folder, true); } catch (IOException) { }
        await _server.DisposeAsync();
    }

    /// <summary>A fresh data folder whose social login answers <paramref name="name"/>.</summary>
    private void NewDevice(string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tintaro-sync-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        // Reset on both sides of the path change: once while the previous folder is still set, and
        // once more after the new one is in place.
        FrameworkReset.ResetAll();
        Application.SetDataPath(folder);
        FrameworkReset.ResetAll();
        AppConfig.ResetForTests();
        // The host is passed as a function and read when needed, so it follows the configuration
        // just reset. The name is answered at once, with no prompt to wait for.
        FBLoginManager.Sdk = new LocalSocialLogin(static () => AppConfig.Current.GraphHost, () => Task.FromResult<string?>(name));
    }

    private static void Finish(params int[] ids)
    {
        foreach (var id in ids) ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);
    }

    /// <summary>
    /// A copy, so a list taken before a merge does not change along with the model.
    /// </summary>
    private static List<string> LocalFinished() => ServerPlayerPicInfoModel.Instance.Data.finished.ToList();

    /// <summary>Clicks the login offer's button and runs the whole attempt on the host.</summary>
    private static bool LogInThroughTheWindow(HeadlessHost host)
    {
        // Stays null until the callback runs, which lets the check below tell a login that never
        // reported from one that reported failure.
        bool? result = null;
        var view = UIManager.Instance!.ShowWindow<Panel_LoginView>()!;
        view.OnLoginCallBack = ok => result = ok;
        // The window gets two frames before its button is clicked.
        host.Step(2);
        view.OnFbBtnClick();
        // The click only starts the attempt; its task is published in LastAttempt, and the host
        // has to be stepped for it to finish.
        host.RunUntilComplete(Panel_LoginView.LastAttempt!, Bound);
        host.StepSeconds(1.5f); // the windows finish closing
        Assert.NotNull(result);
        return result!.Value;
    }

    private async Task<List<string>> ServerFinished(string accountId)
    {
        using var store = new PlayerStore(_server.Settings.DatabasePath, TimeProvider.System);
        // No row and a row without pictures both give an empty list. Reading the database
        // directly, without an info request, keeps this check independent of sessions, and the
        // order of the ids is kept.
        var picInfo = store.Find(accountId, "0")?.PicInfo ?? "";
        await Task.CompletedTask;
        if (picInfo.Length == 0) return new List<string>();
        return JsonDocument.Parse(picInfo).RootElement.GetProperty("finished").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    [Fact]
    public async Task ProgressColouredOnOneDataFolderArrivesOnASecondOneAndLogOutForgetsTheAccount()
    {
        string id;
        NewDevice("Ann Painter");
        using (var host = new HeadlessHost())
        {
            // The stored state is loaded before pictures are finished, in the order the game's
            // model expects here and in the merge tests.
            ServerPlayerPicInfoModel.Instance.LoadDataFromDisk();
            Finish(1001, 1002);
            Assert.True(LogInThroughTheWindow(host));

            id = LoginHelper.GetFBLoginID();
            Assert.True(LoginHelper.IsAccountId(id));
            Assert.True(LoginHelper.CheckFBLoginStatus());
            Assert.Equal("Ann Painter", LoginHelper.GetFBLoginName());
            Assert.Equal(64, LoginSeverManager.Session.Length);
            Assert.Equal(1, Prefs.GetInt(FBLoginManager.IsFirstLoginFB, 0));
            Assert.True(File.Exists(ResourceManager.FbStorePath(id)), "the avatar was stored");
            Assert.Equal(LocalizationManager.Localize("success"), UIManager.Instance!.GetWindow<Toast>(false, false)!.info!.Value);
        }
        // Nothing was uploaded explicitly: the login itself brought the two local pictures to the
        // server.
        Assert.Equal(new[] { "1001", "1002" }, await ServerFinished(id));

        NewDevice("ann painter"); // the same account, typed differently
        string avatar;
        using (var host = new HeadlessHost())
        {
            ServerPlayerPicInfoModel.Instance.LoadDataFromDisk();
            Finish(1003);
            Assert.True(LogInThroughTheWindow(host));
            Assert.Equal(id, LoginHelper.GetFBLoginID());
            // The server's two pictures lead and the local one follows, because the longer list
            // goes first; MergeCases shows the same rule.
            Assert.Equal(new[] { "1001", "1002", "1003" }, LocalFinished());
            Assert.Equal(new[] { "1001", "1002", "1003" }, DataManager.LoadGraph<ServerPlayerPicInfo>(ServerPlayerPicInfoModel.FileName)!.finished);
            // Picture 1001 was never coloured on this device, so its flag can only have been set
            // by the merge.
            Assert.True(CatalogueLookup.Current.dataStore.GetState(1001, StateFlag.isWatchedRv));
            avatar = ResourceManager.FbStorePath(id);
            Assert.True(File.Exists(avatar));

            // The next start's background merge and bind go through on the stored session alone.
            host.RunUntilComplete(Tintaro.Game.Flow.GameInitResourceManager.CombineSeverDataWithLocalData(), Bound);
            Assert.True(LoginHelper.CheckFBLoginStatus());

            var confirm = UIManager.Instance!.ShowWindow<Panel_LoginConfirm>()!;
            host.Step(2);
            confirm.OnLoginOutBtnClick();
            host.StepSeconds(1f);
            Assert.False(LoginHelper.CheckFBLoginStatus());
            Assert.Equal("", LoginHelper.GetFBLoginID());
            Assert.Equal("", LoginSeverManager.Session);
            Assert.Equal("", FBLoginManager.GetFaceBookHeadImgUrl());
            // Case is ignored so that the old name is recognised in whichever spelling it might
            // have been kept.
            Assert.NotEqual("ann painter", LoginHelper.GetFBLoginName(), StringComparer.OrdinalIgnoreCase);
            Assert.False(File.Exists(avatar), "the avatar was removed");
            Assert.Equal(new[] { "1001", "1002", "1003" }, LocalFinished()); // the pictures stay on the device
        }
        // Logging out affects the device only; the server's copy still holds the merged result.
        Assert.Equal(new[] { "1001", "1002", "1003" }, await ServerFinished(id));
    }

    /// <summary>A provider login and the bind with its token, at the HTTP level: the account and its session.</summary>
    private async Task<(string id, string session)> Account(string name)
    {
        // Takes the place of the game's login where a test only needs an account: it logs in at
        // the provider, binds with the token and reads the session from the reply.
        var (_, login) = await _server.PostForm("/graph/oauth/login", new[] { new KeyValuePair<string, string>("name", name) });
        var root = JsonDocument.Parse(login).RootElement;
        var id = root.GetProperty("id").GetString()!;
        var bind = new BindData { accountId = id, accountType = "0", os = "1", providerToken = root.GetProperty("access_token").GetString()!, nonce = LoginSeverManager.Nonce() };
        var (_, body) = await _server.PostForm("/prod/tintaro/player/bind", Sign(EngineJson.ToJson(bind)));
        return (id, JsonDocument.Parse(body).RootElement.GetProperty("session").GetString()!);
    }

    private static List<KeyValuePair<string, string>> Sign(string data)
    {
        // Uses the real time because this server was started without a fixed clock; a constant
        // timestamp would fall outside its window.
        var ts = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return new() { new("data", data), new("token", Signatures.PlayerToken(data, RunningServer.Secret, ts)), new("timestamp", ts) };
    }

    private async Task Upload(string id, string session, string[] finished)
    {
        // The total is derived from the list so the two always agree, and the status check makes a
        // failed preparation show up here and not as a puzzling merge result.
        var picInfo = EngineJson.ToJson(new ServerPlayerPicInfo { finished = finished.ToList() });
        var upload = new ServerPlayerData { accountId = id, accountType = "0", picInfo = picInfo, total = finished.Length.ToString(CultureInfo.InvariantCulture), session = session, nonce = LoginSeverManager.Nonce() };
        Assert.Equal(200, (await _server.PostForm("/prod/tintaro/player/upload", Sign(EngineJson.ToJson(upload)))).status);
    }

    /// <summary>
    /// Writes the preferences a login would leave, so the client counts as logged in without the
    /// window. It is called after NewDevice, on the device that is to use the account.
    /// </summary>
    private static void UseAccount(string id, string session)
    {
        Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 1);
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, id);
        Prefs.SetString(LoginSeverManager.SessionKey, session);
    }

    private static void HalfColoured(int id) =>
        TotalSaveData.Instance.picSaveCells.AddData(new PicSaveCell { m_imageId = id, m_totalFillCount = 100, m_filledCount = 40, m_edited = true });

    /// <summary>
    /// The longer list leads and the other adds what is missing: 3 local against 4 on the server
    /// puts the server's first, while 2 against 2 keeps the local ones in front. A picture half
    /// coloured here is dropped from the finished ones, so local 1 with server 2, 3 and a
    /// half-coloured 2 gives 3, 1.
    /// </summary>
    public static TheoryData<string[], string[]?, int[], string[]> MergeCases => new()
    {
        // local finished, server finished (null: never uploaded), half coloured here, merged
        { new[] { "1", "2", "3" }, new[] { "3", "4" }, Array.Empty<int>(), new[] { "1", "2", "3", "4" } },
        { new[] { "1", "2", "3" }, new[] { "4", "5", "6", "7" }, Array.Empty<int>(), new[] { "4", "5", "6", "7", "1", "2", "3" } },
        { new[] { "1", "2" }, new[] { "3", "4" }, Array.Empty<int>(), new[] { "1", "2", "3", "4" } },
        { new[] { "1" }, new[] { "2", "3" }, new[] { 2 }, new[] { "3", "1" } },
        { new[] { "1", "2" }, null, Array.Empty<int>(), new[] { "1", "2" } },
        { Array.Empty<string>(), new[] { "8", "9" }, Array.Empty<int>(), new[] { "8", "9" } },
    };

    [Theory]
    [MemberData(nameof(MergeCases))]
    public async Task TheMergeCombinesBothCopiesUploadsTheResultAndKeepsTheLocalTaste(string[] local, string[]? server, int[] halfColoured, string[] merged)
    {
        // The random name gives each case an account without earlier uploads.
        var (id, session) = await Account("Merge " + Guid.NewGuid().ToString("N"));
        if (server is not null) await Upload(id, session, server);
        // The name is never asked for, since this test opens no login window.
        NewDevice("unused");
        using (var host = new HeadlessHost())
        {
            var model = ServerPlayerPicInfoModel.Instance;
            model.LoadDataFromDisk();
            foreach (var text in local) model.SetPicInfoState(int.Parse(text, CultureInfo.InvariantCulture), PlayerPicInfoState.Finished);
            // "cat" is added twice and "dog" once, so after the merge the count for "cat" must
            // still be 2 and both tags must lead the stack.
            model.AddTag("cat,dog");
            model.AddTag("cat");
            model.AddRecommandId(77);
            foreach (var h in halfColoured) HalfColoured(h);
            UseAccount(id, session);

            host.RunUntilComplete(ServerPlayerDataController.Instance.CombineSeverDataWithLocalData(2), Bound);

            Assert.Equal(merged, LocalFinished());
            Assert.Equal(new[] { "cat", "dog" }, model.Data.tagStack.ToArray().Take(2));
            Assert.Equal(2, model.Data.recommandTagItems["cat"]);
            Assert.Contains(77, model.Data.recommindFinishIds);
        }
        // The merged list must also be on the server in the same order, which shows that the
        // result was uploaded and not just kept locally.
        Assert.Equal(merged, await ServerFinished(id));
    }

    [Fact]
    public async Task AFailedUploadLeavesTheLocalFileFlagsAndTagsUnchanged()
    {
        var (id, session) = await Account("Fails " + Guid.NewGuid().ToString("N"));
        await Upload(id, session, new[] { "5", "6" });
        NewDevice("unused");
        using var host = new HeadlessHost();
        var model = ServerPlayerPicInfoModel.Instance;
        model.LoadDataFromDisk();
        Finish(1, 2);
        UseAccount(id, session);
        var path = Path.Combine(Application.PersistentDataPath, ServerPlayerPicInfoModel.FileName + ".json");
        // Taken after the local pictures are finished and right before the merge, so any write the
        // merge makes to this file shows up as a difference.
        var before = File.ReadAllBytes(path);

        // The upload goes out with a token the server refuses; the info request is real.
        var real = LoginSeverManager.Transport;
        // Only the upload has its token swapped; the info request passes through untouched. The
        // merge therefore gets the server's list and fails at its last network step.
        LoginSeverManager.Transport = (url, form, timeout) => url.EndsWith(LoginSeverManager.UploadPath, StringComparison.Ordinal)
            ? real(url, form.Select(f => f.Key == "token" ? new KeyValuePair<string, string>("token", new string('0', 32)) : f).ToList(), timeout)
            : real(url, form, timeout);
        var merge = ServerPlayerDataController.Instance.CombineSeverDataWithLocalData(2);
        // The server's refusal has to reach the caller as an exception carrying its status; a
        // merge that swallowed it would fail here.
        var error = Assert.Throws<PlayerApiException>(() => host.RunUntilComplete(merge, Bound));
        Assert.Equal(403, error.Status);

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { "1", "2" }, LocalFinished());
        // Picture 5 exists only in the server's list, so a set flag would mean that the merge had
        // been applied locally before the upload succeeded.
        Assert.False(CatalogueLookup.Current.dataStore.GetState(5, StateFlag.isWatchedRv));
        Assert.Equal(new[] { "5", "6" }, await ServerFinished(id));
    }
}
