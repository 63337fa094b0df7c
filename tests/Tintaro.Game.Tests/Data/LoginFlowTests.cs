/*
 * Plays the login flow from the button click to the merged player data, with the social SDK and
 * the player server replaced by fakes. The constructor plugs both into static hooks; a test then
 * adjusts the fake SDK or _fail, opens the window with Offer, clicks, and lets Finish pump the
 * attempt to its end. A full login reads the profile, binds the account, fetches the server's
 * picture info and uploads the merged result. _posted keeps the requests in order, and Prefs,
 * toasts and sent events show the outcome. Further tests cover renaming, log-out, overlapping
 * merges, the data wipe, social links, request signing and the texture cache.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;
using Tintaro.Platform.SocialLogin;

namespace Tintaro.Game.Tests.Data;

/// <summary>
/// The login window's flow with a social login and a player server that the test plays: every way an
/// attempt can end, the profile header's rename, the log-out, and the signing of the player API.
/// </summary>
public sealed class LoginFlowTests : FrameworkTest
{
    private readonly HeadlessHost _host = new();
    private readonly FakeSdk _sdk = new();
    /// <summary>
    /// Filled by the constructor's transport in the order of the calls; a test that installs its
    /// own transport leaves it empty.
    /// </summary>
    private readonly List<(string path, string data)> _posted = new();

    /// <summary>How the fake player server answers a path; null answers normally.</summary>
    private Func<string, Exception?> _fail = static _ => null;

    public LoginFlowTests()
    {
        // The hooks set below are static, so each test instance installs its own fakes before a
        // window or controller can reach them.
        AppConfig.ResetForTests();
        FBLoginManager.Sdk = _sdk;
        LoginSeverManager.Transport = (url, form, timeout) =>
        {
            var path = new Uri(url).AbsolutePath;
            var data = form.First(f => f.Key == "data").Value;
            // Cuts the path down to start at "player/", so a URL ending in /player/bind is
            // recorded as "player/bind". Recording comes before the failure check, so a refused
            // request is listed too.
            _posted.Add((path[(path.IndexOf("/player/", StringComparison.Ordinal) + 1)..], data));
            if (_fail(path) is { } error) return Task.FromException<string>(error);
            if (path.EndsWith("/info", StringComparison.Ordinal)) return Task.FromResult("{\"accountId\":\"\",\"picInfo\":\"\"}");
            // A session is handed out just for a bind that carries the provider's token. A bind
            // without it, such as a rename, is accepted but gets no session, so a session seen
            // later proves that the token was sent.
            if (path.EndsWith("/bind", StringComparison.Ordinal) && data.Contains("\"providerToken\":\"tok\"", StringComparison.Ordinal))
                return Task.FromResult("{\"code\":0,\"message\":\"ok\",\"session\":\"" + new string('s', 64) + "\"}");
            return Task.FromResult("{\"code\":0,\"message\":\"ok\"}");
        };
        ServerPlayerPicInfoModel.Instance.LoadDataFromDisk();
    }

    public override void Dispose()
    {
        _host.Dispose();
        base.Dispose();
    }

    private sealed class FakeSdk : ISocialLoginSdk
    {
        /// <summary>
        /// Counts login calls, including those that then throw or are held back.
        /// </summary>
        public int Logins;
        public bool Throws;
        public SocialLoginResult Result = new(false, "", "tok");
        public string Profile = "{\"id\":\"1234567\",\"name\":\"Ann\",\"picture\":{\"data\":{\"url\":\"http://127.0.0.1:9/avatar.png\"}}}";
        /// <summary>
        /// Holds the callback of a login started while Hold is set, until the test passes it to
        /// Answer. This keeps an attempt open for as many frames as the test needs.
        /// </summary>
        public Action<SocialLoginResult>? Pending;
        public bool Hold;

        public bool IsInitialized { get; private set; }

        public bool IsLoggedIn { get; private set; }

        public string AccessToken => IsLoggedIn ? "tok" : "";

        public void Init(Action onInitComplete, Action<bool> onHideGame)
        {
            IsInitialized = true;
            onInitComplete();
        }

        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
        {
            Logins++;
            if (Throws) throw new InvalidOperationException("the SDK broke");
            if (Hold)
            {
                Pending = callback;
                return;
            }
            Answer(callback);
        }

        /// <summary>
        /// The logged-in state is set before the callback runs, because AccessToken depends on it
        /// and the callback may read it at once.
        /// </summary>
        public void Answer(Action<SocialLoginResult> callback)
        {
            IsLoggedIn = Result.LoggedIn;
            callback(Result);
        }

        /// <summary>
        /// Answers at once with the current Profile, whatever the query, so a test changes the
        /// profile before it clicks.
        /// </summary>
        public void GraphGet(string query, Action<GraphResult> callback) => callback(new GraphResult(Profile, ""));

        public void LogOut() => IsLoggedIn = false;
    }

    /// <summary>
    /// Opens the login window and collects what it reports to its opener. The list receives one
    /// entry per callback, so comparing it with a single-element array also catches a second
    /// report.
    /// </summary>
    private (Panel_LoginView view, List<bool> results) Offer()
    {
        var results = new List<bool>();
        var view = UIManager.Instance!.ShowWindow<Panel_LoginView>()!;
        view.OnLoginCallBack = results.Add;
        _host.Step(2);
        return (view, results);
    }

    /// <summary>
    /// Pumps the host until the attempt ends, for at most 20 seconds, then runs another 1.5 seconds
    /// before the toast and windows are checked. InvalidOperationException is accepted because the
    /// fake SDK throws it; other exceptions still fail the test.
    /// </summary>
    private void Finish(Task? attempt)
    {
        Assert.NotNull(attempt);
        try { _host.RunUntilComplete(attempt!, TimeSpan.FromSeconds(20)); }
        catch (InvalidOperationException) { /* a failure the click handler reports */ }
        _host.StepSeconds(1.5f);
    }

    private static string LastToast() => UIManager.Instance!.GetWindow<Toast>(false, false)?.info?.Value ?? "";

    /// <summary>
    /// Counts the events of one name sent so far. A test that wants the effect of a later step has
    /// to take a starting count first.
    /// </summary>
    private static int Sent(string name) => StatisticManager.Sent.Count(e => e.Name == name);

    /// <summary>
    /// The refused bind and merge leave the id stored with the login flag at 0, because the profile
    /// is saved before the server is asked. An id left in Prefs is therefore no sign of a login.
    /// </summary>
    public static TheoryData<string, bool, int, string, string> Endings => new()
    {
        // case, callback result, logged in after, stored id, last toast
        { "success", true, 1, "1234567", "success" },
        { "cancelled", false, 0, "", "failed" },
        { "bind refused", false, 0, "1234567", "failed" },
        { "merge refused", false, 0, "1234567", "failed" },
        { "profile id not digits", false, 0, "", "failed" },
        { "profile unreadable", false, 0, "", "failed" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryLoginAttemptEndsWithOneOutcome(string kind, bool result, int loggedIn, string storedId, string toast)
    {
        // "success" has no case here: the fakes succeed by default, and each other case changes
        // one answer before the window opens.
        switch (kind)
        {
            case "cancelled": _sdk.Result = new SocialLoginResult(true, "", ""); break;
            case "bind refused": _fail = p => p.EndsWith("/bind", StringComparison.Ordinal) ? new PlayerApiException("refused", 403) : null; break;
            case "merge refused": _fail = p => p.EndsWith("/info", StringComparison.Ordinal) ? new PlayerApiException("refused", 403) : null; break;
            // The id goes into the avatar's file path through FbStorePath, so one made of path
            // parts has to be turned down before it is stored.
            case "profile id not digits": _sdk.Profile = "{\"id\":\"../../prefs\",\"name\":\"Eve\"}"; break;
            case "profile unreadable": _sdk.Profile = "{\"id\":"; break;
        }
        var (view, results) = Offer();
        view.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);

        Assert.Equal(new[] { result }, results);
        Assert.Equal(loggedIn, Prefs.GetInt(AppConst.ISLOGINGAMEOFFICIAL, 0));
        Assert.Equal(storedId, LoginHelper.GetFBLoginID());
        // The success text goes through localization and is compared in its localized form;
        // "failed" is compared as it stands.
        Assert.Equal(toast == "success" ? LocalizationManager.Localize("success") : toast, LastToast());
        Assert.False(UIManager.Instance!.IsWindowShown<Panel_LoginLoading>());
        Assert.Equal(result ? 1 : 0, Sent("sync:succeed"));
        // The name, like the id, is already stored when the bind is refused.
        if (kind == "bind refused") Assert.Equal("Ann", LoginHelper.GetFBLoginName());
        if (kind is "cancelled" or "profile id not digits" or "profile unreadable") Assert.Empty(_posted);
    }

    [Fact]
    public void TheBindCarriesTheProvidersTokenAndTheMergeTheSessionItAnswered()
    {
        var (view, _) = Offer();
        view.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);

        // The order matters: the bind's answer supplies the session that the info request and the
        // upload carry, and the upload holds the merge of what info returned. The indexes below
        // rely on this order.
        Assert.Equal(new[] { "player/bind", "player/info", "player/upload" }, _posted.Select(p => p.path));
        var bind = EngineJson.FromJson<BindData>(_posted[0].data);
        // The bind is the step that trades the provider's token for a session, so its own session
        // is still empty.
        Assert.Equal(("1234567", "tok", "", "-1", "Ann"), (bind.accountId, bind.providerToken, bind.session, bind.avatar, bind.nickname));
        Assert.Equal(new string('s', 64), EngineJson.FromJson<DownLoadUserData>(_posted[1].data).session);
        var upload = EngineJson.FromJson<ServerPlayerData>(_posted[2].data);
        Assert.Equal((new string('s', 64), "0"), (upload.session, upload.total));
        // Each request has its own nonce, even within one login.
        Assert.NotEqual(EngineJson.FromJson<DownLoadUserData>(_posted[1].data).nonce, upload.nonce);
        Assert.Equal(1, Prefs.GetInt(FBLoginManager.IsFirstLoginFB, 0));
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/avatar.png")] // nothing listens there
    [InlineData("file://SECRET")] // a local file is never copied in as the avatar
    public void AFailedOrRefusedAvatarDownloadLeavesTheLoginStandingAndTheOpenerIsTold(string pictureUrl)
    {
        // The file really exists, so a missing avatar afterwards means that the file address was
        // refused and not that there was nothing to read.
        var secret = Path.Combine(DataFolder, "secret.txt");
        File.WriteAllText(secret, "private");
        _sdk.Profile = "{\"id\":\"1234567\",\"name\":\"Ann\",\"picture\":{\"data\":{\"url\":\"" + pictureUrl.Replace("SECRET", secret, StringComparison.Ordinal) + "\"}}}";
        var (view, results) = Offer();
        view.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);

        Assert.Equal(new[] { true }, results);
        Assert.True(LoginHelper.CheckFBLoginStatus());
        // The avatar is optional: its download fails in both cases, yet the opener hears true and
        // the success toast appears.
        Assert.False(File.Exists(ResourceManager.FbStorePath("1234567")));
        Assert.Equal(LocalizationManager.Localize("success"), LastToast());
    }

    [Fact]
    public void ASecondClickWhileAnAttemptRunsOnlyReportsTheClickAndAThrowingSdkFreesTheButton()
    {
        _sdk.Hold = true;
        var (view, results) = Offer();
        view.OnFbBtnClick();
        // Taken before the second click, so that Finish waits for the attempt whose callback the
        // fake SDK is holding.
        var first = Panel_LoginView.LastAttempt;
        _host.Step(3);
        view.OnFbBtnClick();
        // The second click is counted as an event but does not reach the SDK while the first
        // attempt runs.
        Assert.Equal(1, _sdk.Logins);
        Assert.Equal(2, Sent("sync:login"));
        _sdk.Answer(_sdk.Pending!);
        Finish(first);
        Assert.Equal(new[] { true }, results);

        // A throw inside the login ends the attempt with "failed" and the button works again.
        Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 0);
        _sdk.Hold = false;
        _sdk.Throws = true;
        var (again, againResults) = Offer();
        again.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);
        // The busy flag must be cleared even when the login throws, or the retry below on the same
        // window would be ignored. The opener hears nothing of the failed try.
        Assert.False(again.isLoginig);
        Assert.Equal("failed", LastToast());
        Assert.Empty(againResults);
        _sdk.Throws = false;
        again.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);
        // Three calls reached the SDK: the held one, the throwing one and the retry. The ignored
        // click is missing from the count.
        Assert.Equal(3, _sdk.Logins);
    }

    [Fact]
    public void LogOutForgetsTheAccountsProfileAvatarAndSessionButKeepsThePictures()
    {
        // The generated name is set in advance because the profile header that normally makes it
        // is not built here. After the log-out the displayed name falls back to it from "Ann".
        Prefs.SetString(AppConst.USERFACEBOOKORGINALNAMEOFFICIAL, "PaintArtist12345");
        var (view, _) = Offer();
        view.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1001, PlayerPicInfoState.Finished);
        var avatar = ResourceManager.FbStorePath("1234567");
        Directory.CreateDirectory(Path.GetDirectoryName(avatar)!);
        // The profile's avatar address does not answer, so the login stores no file; one is
        // written by hand to give the log-out something to delete.
        File.WriteAllBytes(avatar, new byte[] { 1, 2, 3 });

        var confirm = UIManager.Instance!.ShowWindow<Panel_LoginConfirm>()!;
        var closed = 0;
        confirm.CloseEvent = () => closed++;
        _host.StepSeconds(1f);
        Assert.True(UIManager.Instance!.IsWindowShown<Panel_LoginConfirm>(), "shown");
        confirm.OnLoginOutBtnClick();
        _host.StepSeconds(2f);
        Assert.False(UIManager.Instance!.IsWindowShown<Panel_LoginConfirm>(), "hidden");

        // Counted and not just flagged, so a close event raised twice would fail.
        Assert.Equal(1, closed);
        Assert.False(LoginHelper.CheckFBLoginStatus());
        Assert.Equal(("", "", "", "PaintArtist12345"), (LoginHelper.GetFBLoginID(), LoginSeverManager.Session, FBLoginManager.GetFaceBookHeadImgUrl(), LoginHelper.GetFBLoginName()));
        Assert.False(File.Exists(avatar));
        Assert.True(ServerPlayerPicInfoModel.Instance.IsFinishedById(1001));

        // Logging in again later reports no second registration.
        var registrations = Sent("af_complete_registration");
        var (second, _) = Offer();
        second.OnFbBtnClick();
        Finish(Panel_LoginView.LastAttempt);
        Assert.Equal(registrations, Sent("af_complete_registration"));
    }

    [Fact]
    public void TheHeaderMakesAGeneratedNameOnceAndARenameBindsOnlyWhenLoggedIn()
    {
        var canvas = UIBuilder.CreateCanvas("Test");
        var header = FaceBookLoginRoot.Build((RectTransform)canvas.Transform);
        _host.Step(2);
        var generated = LoginHelper.GetFBLoginName();
        // The pattern admits five digits from 0 to 8; a 9 would not match.
        Assert.Matches("^PaintArtist[0-8]{5}$", generated);
        Assert.Equal(generated, Prefs.GetString(AppConst.USERFACEBOOKORGINALNAMEOFFICIAL, ""));
        // A refresh must keep the stored name; generating again would rename the player each time
        // the header is redrawn.
        header.RefreshFaceBookLoginRoot();
        Assert.Equal(generated, LoginHelper.GetFBLoginName());
        Assert.Equal(LocalizationManager.Localize("Login to sync"), header.fbNoticeText!.Value);

        // Logged out (an id left behind from a failed login): the name is kept here only.
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, "1234567");
        header.OnNameEdited("Bea");
        _host.Step(5);
        Assert.Equal("Bea", LoginHelper.GetFBLoginName());
        Assert.Equal("Bea", header.nameText!.Value);
        Assert.Empty(_posted);

        Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 1);
        Prefs.SetString(LoginSeverManager.SessionKey, new string('s', 64));
        header.OnNameEdited("Cleo");
        _host.Step(5);
        var bind = EngineJson.FromJson<BindData>(Assert.Single(_posted).data);
        // A rename identifies itself by the stored session, so the provider token is empty, the
        // reverse of the bind at login.
        Assert.Equal(("1234567", "Cleo", new string('s', 64), ""), (bind.accountId, bind.nickname, bind.session, bind.providerToken));
        header.RefreshFaceBookLoginRoot();
        Assert.Equal(LocalizationManager.Localize("PanelLoginConfirm.LoginOut"), header.fbNoticeText!.Value);
    }

    [Fact]
    public void MergesRunOneAtATimeAndTheLaterOneSeesTheEarliersResult()
    {
        Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 1);
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, "1234567");
        Prefs.SetString(LoginSeverManager.SessionKey, new string('s', 64));
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        // Left unanswered at first, so the first merge stays in the middle of its work while the
        // second one is started.
        var firstAnswer = new TaskCompletionSource<string>();
        var infos = 0;
        var uploads = new List<string>();
        // Replaces the constructor's transport for this test. picInfo is itself JSON inside a JSON
        // string, hence the doubled escaping in the answers.
        LoginSeverManager.Transport = (url, form, _) =>
        {
            var data = form.First(f => f.Key == "data").Value;
            if (url.EndsWith(LoginSeverManager.UploadPath, StringComparison.Ordinal))
            {
                uploads.Add(EngineJson.FromJson<ServerPlayerData>(data).picInfo);
                return Task.FromResult("{\"code\":0}");
            }
            infos++;
            return infos == 1 ? firstAnswer.Task : Task.FromResult("{\"picInfo\":\"{\\\"finished\\\":[\\\"3\\\"]}\"}");
        };

        // Neither call is awaited here, so both are pending together. Local data starts with
        // picture 1, the first merge adds 2 and the second adds 3. Had the second read its local
        // data too early, its upload would lack 2.
        var first = ServerPlayerDataController.Instance.CombineSeverDataWithLocalData(2);
        var second = ServerPlayerDataController.Instance.CombineSeverDataWithLocalData(2);
        _host.Step(5);
        Assert.Equal(1, infos); // the second waits for the first

        firstAnswer.SetResult("{\"picInfo\":\"{\\\"finished\\\":[\\\"2\\\"]}\"}");
        _host.RunUntilComplete(first, TimeSpan.FromSeconds(10));
        _host.RunUntilComplete(second, TimeSpan.FromSeconds(10));

        Assert.Equal(2, uploads.Count);
        Assert.Contains("\"2\"", uploads[1], StringComparison.Ordinal); // the first merge's picture went up again
        Assert.Equal(new[] { "1", "2", "3" }, ServerPlayerPicInfoModel.Instance.Data.finished);
    }

    [Fact]
    public void TheServerDataWipeWorksInDeveloperBuildsOnly()
    {
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, "1234567");
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(1, PlayerPicInfoState.Finished);
        try
        {
            // without the session secret of a login nothing is sent, not even in a developer build
            Application.SetDeveloperBuild(true);
            _host.RunUntilComplete(ServerPlayerDataController.Instance.ClearSeverData());
            Assert.Empty(_posted);
            // The wipe needs both a session and a developer build. The first call lacked the
            // session, the next lacks the developer build, and the last has both.
            Prefs.SetString(LoginSeverManager.SessionKey, new string('s', 64));

            Application.SetDeveloperBuild(false);
            if (!Application.IsDeveloperBuild) // TINTARO_DEV=1 in the environment makes every build a developer one
            {
                _host.RunUntilComplete(ServerPlayerDataController.Instance.ClearSeverData());
                Assert.Empty(_posted);
            }

            Application.SetDeveloperBuild(true);
            _host.RunUntilComplete(ServerPlayerDataController.Instance.ClearSeverData());
            // The wipe is two ordinary requests: an upload with empty lists clears the pictures,
            // then a bind with a blank name and zeros clears the profile.
            Assert.Equal(new[] { "player/upload", "player/bind" }, _posted.Select(p => p.path));
            var upload = EngineJson.FromJson<ServerPlayerData>(_posted[0].data);
            Assert.Equal(("{\"finished\":[],\"unlock\":[]}", ""), (upload.picInfo, upload.total));
            var clear = EngineJson.FromJson<BindData>(_posted[1].data);
            Assert.Equal(("", "0", "0", "0"), (clear.nickname, clear.avatar, clear.iNoad, clear.aNoad));
            Assert.True(ServerPlayerPicInfoModel.Instance.IsFinishedById(1)); // the local record stays
        }
        finally
        {
            // The setting is static, so it is put back even when an assertion fails; otherwise
            // later tests would run as developer builds.
            Application.SetDeveloperBuild(false);
        }
    }

    [Fact]
    public void TheSocialLinksOpenTheirPagesAndReportTheClicks()
    {
        var opened = new List<string>();
        // Records the addresses instead of opening a browser, and returns true so the callers take
        // the link as opened.
        SocialLinks.Open = url => { opened.Add(url); return true; };

        var link = UIManager.Instance!.ShowWindow<Panel_FaceBookLink>()!;
        _host.StepSeconds(1f);
        Assert.Equal(1, Sent("popup_fb:show"));
        link.OnGoClick();
        _host.StepSeconds(1f);
        Assert.False(UIManager.Instance!.IsWindowShown<Panel_FaceBookLink>());
        Assert.Equal(1, Sent("popup_fb:click"));

        var canvas = UIBuilder.CreateCanvas("Links");
        var add = UIStyle.CreateButton(canvas.Transform, "Add", "More", UIStyle.Accent, Color.White, 200);
        add.GameObject.AddComponent<FaceBookAddBtn>();
        var text = UIStyle.CreateText(canvas.Transform, "Link", "Terms", 24, UIStyle.TextPrimary);
        var empty = text.GameObject.AddComponent<OpenUrl>();
        var login = UIStyle.CreateButton(canvas.Transform, "Login", "Login", UIStyle.Accent, Color.White, 200);
        var section = login.GameObject.AddComponent<LoginRoot>();
        section.loginBtn = login;
        // Called twice on purpose: initialising again must not attach a second click handler.
        section.OnInit();
        section.OnInit();
        _host.Step(2);

        add.OnClick.Invoke();
        empty.OpenUrls(); // no address: nothing opens
        // Two addresses from three triggers: the window's button, then the More button. The
        // component without an address adds none.
        Assert.Equal(new[] { SocialLinks.GamePageUrl, SocialLinks.MorePageUrl }, opened);
        Assert.Equal(1, Sent("bonus_click"));

        login.OnClick.Invoke(); // attached once: one login offer
        _host.Step(2);
        Assert.True(UIManager.Instance!.IsWindowShown<Panel_LoginView>());
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 1000.9 gives 1000, not 1001. The larger value still fits
    /// a 32-bit int, which the last assertion parses it into.
    /// </summary>
    [Theory]
    [InlineData(1000.9, "1000")]
    [InlineData(1_767_000_000.999, "1767000000")]
    public void TheTimestampIsWholeSecondsAndTheSameInTheFormAndTheToken(double seconds, string expected)
    {
        // A fixed clock makes the timestamp predictable, so the token can be computed again below.
        DateManager.Clock = new FixedDateClock(FixedDateClock.Zone(0), DateTime.UnixEpoch.AddTicks((long)(seconds * TimeSpan.TicksPerSecond)));
        IReadOnlyList<KeyValuePair<string, string>>? form = null;
        LoginSeverManager.Transport = (_, f, _) => { form = f; return Task.FromResult(""); };
        _host.RunUntilComplete(LoginSeverManager.UploadPicData("{\"a\":\"b\"}", 2));

        Assert.Equal(new[] { "data", "token", "timestamp" }, form!.Select(f => f.Key));
        Assert.Equal(expected, form![2].Value);
        // The token is the lower-case hex MD5 of the data, the secret and the timestamp joined in
        // that order. The same timestamp text must stand in the form, or the server could not
        // compute the same token.
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(
            System.Text.Encoding.UTF8.GetBytes("{\"a\":\"b\"}" + AppConst.PLAYER_SECRET + expected)));
        Assert.Equal(digest, form![1].Value);
        Assert.Equal(int.Parse(expected, CultureInfo.InvariantCulture), LoginSeverManager.GetTimeStamp());
    }

    [Fact]
    public void ForgettingAllTexturesAfterAMergeNeverDestroysOneStillShown()
    {
        var cache = DataCacheManager.Instance!;
        var shown = new Texture2D(2, 2);
        var idle = new Texture2D(2, 2);
        // Retain marks the texture as in use, the way a view showing it would; the idle one is
        // cached without it.
        cache.CacheTexture("shown", PicTextureType.Paint_Low, shown, false)!.Retain();
        var idleEntry = cache.CacheTexture("idle", PicTextureType.NoPaint_Low, idle, false)!;

        // Forgetting empties the cache of both entries but destroys just the texture nobody
        // retains. The retained one stays usable for its holder although the cache no longer finds
        // it.
        cache.ForgetAllTextures();
        Assert.False(shown.IsDestroyed);
        Assert.True(idle.IsDestroyed);
        Assert.Equal(0, cache.CachedCount);
        Assert.False(idleEntry.HasTexture);
        Assert.Null(cache.GetTextureCache("shown", PicTextureType.Paint_Low)); // a new request gets a fresh cache
    }
}
