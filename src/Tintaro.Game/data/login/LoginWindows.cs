/*
 * Gives the player three popups for the social account: the login offer, the log-out question and
 * a waiting cover. Each registers a builder for its template path at module load; the builder
 * makes the card and fills the fields, and the two windows with buttons attach their handlers in
 * OnStart. A click on the offer runs OnFbLogin under Report, in a fixed order: social login,
 * cover, bind, merge, login flag, avatar, callback. The result reaches other code through the
 * stored ISLOGINGAMEOFFICIAL flag and through the public callback fields, which the opener sets.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The login offer. Its button runs the whole login: the social login, the bind with the player server
/// (which proves the account and opens the session), the merge with the server copy, the avatar, and the
/// messages. The close button and the back key close it.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_LoginView : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/FB/Panel_LoginView";
    /// <summary>
    /// Seconds, used for the merge's download request; the upload has its own limit in
    /// ServerPlayerDataController.
    /// </summary>
    public const int MergeTimeout = 2;

    public Button? FbBtn;
    public Button? closeBtn;
    public RectTransform? bg;
    public Action? CloseEvent;
    /// <summary>
    /// Gets true only when the social login, the bind and the merge all went through, and false
    /// when the social login answers false or the sync throws.
    /// </summary>
    public Action<bool>? OnLoginCallBack;
    /// <summary>
    /// Guard against a second attempt: OnFbLogin returns at once while it is set. It is cleared
    /// when the sync part of an attempt ends and whenever the window hides.
    /// </summary>
    public bool isLoginig;

    /// <summary>The latest login attempt started by a click (tests wait on it).</summary>
    public static Task? LastAttempt { get; private set; }

    /// <summary>
    /// LastAttempt is static and outlives the window, so a framework reset has to drop it or the
    /// next run would see the old task.
    /// </summary>
    static Panel_LoginView() => FrameworkReset.Register(static () => LastAttempt = null);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// The runtime runs this by itself at module load, so the path is known before the window is
    /// first asked for. Only the builder is registered here; nothing is built yet.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_LoginView", 600, 600);
        PopupWindows.AddBadge(card, UIStyle.Accent, "Mark", "↑");
        PopupWindows.AddTitle(card, LocalizationManager.Localize("LoginView.Title"), -176);
        PopupWindows.AddBody(card, LocalizationManager.Localize("LoginView.Body"), 96, -248);
        var w = root.GameObject.AddComponent<Panel_LoginView>();
        w.bg = card;
        (w.FbBtn, w.closeBtn) = PopupWindows.AddButtonPair(card, "FbBtn", LocalizationManager.Localize("LoginView.Login"), UIStyle.Accent, Color.White,
            "Close", LocalizationManager.Localize("Common.Close"));
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnStart()
    {
        // Uses the plain click, without the delay filter of the close button; repeated clicks are
        // stopped by isLoginig instead.
        FbBtn?.OnClick.AddListener(OnFbBtnClick);
        closeBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnCloseClick());
    }

    protected override void OnAndroidBackDown() => OnCloseClick();

    /// <summary>
    /// Closing does not cancel a login under way: the attempt holds no cancellation token, runs on
    /// and still reports by toast and callback.
    /// </summary>
    public void OnCloseClick() => Close(true);

    /// <summary>
    /// CloseEvent says only that the offer is gone, not how a login ended; that answer comes
    /// through OnLoginCallBack.
    /// </summary>
    protected override void OnHide(UIWindowContextData? hideData)
    {
        isLoginig = false;
        CloseEvent?.Invoke();
    }

    /// <summary>Starts the login; a failure the flow does not handle itself shows "failed".</summary>
    public void OnFbBtnClick()
    {
        // An async method puts its exceptions into the task, so nothing is thrown here.
        // LastAttempt keeps the raw attempt, so a waiter sees its exception, while Report turns
        // the same one into a log line and a toast.
        var attempt = OnFbLogin();
        LastAttempt = attempt;
        Report(attempt).Forget();
    }

    private static async Task Report(Task attempt)
    {
        try { await attempt; }
        catch (Exception e)
        {
            Log.Warning("[login] " + e.Message);
            Toast.Show("failed", E_toastType.top, 1f);
        }
    }

    /// <summary>One login, from the social login to the messages.</summary>
    public async Task OnFbLogin()
    {
        StatisticManager.SendGAStatistic("sync:login", 0);
        if (isLoginig) return;
        isLoginig = true;
        // Read before the first await, so the answer goes to the callback set at the time of the
        // click even if the field changes meanwhile.
        var callback = OnLoginCallBack;
        bool success;
        try
        {
            success = await FBLoginManager.FbLogin();
            // Shown once the social login has ended, whatever its answer, so it covers the bind
            // and the merge but not the provider's own login.
            UIManager.Instance?.ShowWindow<Panel_LoginLoading>();
            if (success)
            {
                // The offer closes before the sync starts, and the rest of the method runs on
                // without it. When the social login answers false it stays open for another try.
                Close(true);
                try
                {
                    // The bind goes first: it proves the account with the provider's token and opens the
                    // session that the merge's requests carry.
                    await LoginSeverManager.BindUserAccount(LoginHelper.GetFBLoginID(), LoginHelper.GetFBLoginName());
                    // Throws when the stored id is not 1 to 20 digits or no session is open, so a
                    // bind that leaves no session ends in the catch below.
                    await ServerPlayerDataController.Instance.CombineSeverDataWithLocalData(MergeTimeout);
                    // Set only after both bind and merge have ended without error, because
                    // CheckFBLoginStatus reads this flag as "logged in".
                    Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 1);
                }
                catch (Exception e)
                {
                    Log.Warning("[login] the server sync failed: " + e.Message);
                    // Turns a failed sync into an ordinary false result, so the "failed" toast and
                    // the callback below still run. The flag goes to 0 although the social login
                    // itself worked.
                    success = false;
                    Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 0);
                }
                Prefs.Save();
            }
        }
        finally
        {
            // Also runs when FbLogin throws; the exception then goes on to Report and the code
            // below is skipped.
            isLoginig = false;
            UIManager.InstanceNotAutoCreate?.HideWindow<Panel_LoginLoading>();
        }

        if (success)
        {
            Toast.Show(LocalizationManager.Localize("success"), E_toastType.top, 1f);
            Log.Info("[login] logged in and synced");
            // Awaited, so the success statistic and the callback wait until the download has
            // ended. The login flag is already saved by then.
            await StoreAvatar();
            StatisticManager.SendGAStatistic("sync:succeed", 0);
            // A missing value reads as 0, so the registration event goes out at the first full
            // login; the 1 stored after it keeps later logins from sending it again.
            if (Prefs.GetInt(FBLoginManager.IsFirstLoginFB, 0) == 0)
            {
                StatisticManager.SendAppsflyerStatistic("af_complete_registration", new Dictionary<string, string> { ["af_registration_method"] = "social" });
                Prefs.SetInt(FBLoginManager.IsFirstLoginFB, 1);
                Prefs.Save();
            }
        }
        else
        {
            Toast.Show("failed", E_toastType.top, 1f);
            Log.Info("[login] the login failed");
        }
        callback?.Invoke(success);
    }

    /// <summary>
    /// Downloads the account's picture into the avatar file. Only a web address is taken, and only for an
    /// account id of digits; a failure is logged and changes nothing else (the login stands).
    /// </summary>
    public static async Task StoreAvatar()
    {
        var id = LoginHelper.GetFBLoginID();
        var url = FBLoginManager.GetFaceBookHeadImgUrl();
        // The id becomes part of a file name, so it is checked before any path is built. An id
        // such as "12a4", an empty address or one with the file or ftp scheme ends here.
        if (!LoginHelper.IsAccountId(id) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning("[login] no usable picture address for the avatar");
            return;
        }
        try
        {
            var bytes = await ResourceManager.LoadBytsAsync(url);
            var path = ResourceManager.FbStorePath(id);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside the target and then renamed over it, so a write that breaks off
            // leaves the previous avatar whole. A leftover ".part" is overwritten by the next
            // download.
            var temp = path + ".part";
            await File.WriteAllBytesAsync(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("[login] the avatar download failed: " + e.Message);
        }
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.5f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}

/// <summary>The log-out question: "Log out" logs out, the other button and the back key keep the login.</summary>
[UIResPath(TemplatePath)]
public sealed class Panel_LoginConfirm : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/FB/Panel_LoginConfirm";

    public Button? NoBtn;
    public Button? LoginOutBtn;
    public RectTransform? bg;
    public Action? CloseEvent;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_LoginConfirm", 600, 480);
        PopupWindows.AddTitle(card, LocalizationManager.Localize("LoginConfirm.Title"), -72);
        PopupWindows.AddBody(card, LocalizationManager.Localize("LoginConfirm.Body"), 96, -150);
        var w = root.GameObject.AddComponent<Panel_LoginConfirm>();
        w.bg = card;
        (w.LoginOutBtn, w.NoBtn) = PopupWindows.AddButtonPair(card, "LoginOut", LocalizationManager.Localize("PanelLoginConfirm.LoginOut"), UIStyle.Accent, Color.White,
            "No", LocalizationManager.Localize("LoginConfirm.Keep"));
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnStart()
    {
        NoBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.Hide());
        LoginOutBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, w) => w.OnLoginOutBtnClick());
    }

    protected override void OnAndroidBackDown() => Hide();

    /// <summary>
    /// Runs for both answers, so a listener has to read the login state to learn which one was
    /// given.
    /// </summary>
    protected override void OnHide(UIWindowContextData? hideData) => CloseEvent?.Invoke();

    public void OnLoginOutBtnClick()
    {
        // Logs out before hiding, so CloseEvent listeners run after the log-out call and can
        // refresh from the new state.
        FBLoginManager.LogOut();
        Hide();
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.5f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}

/// <summary>The waiting cover while the login talks to the player server.</summary>
[UIResPath(TemplatePath)]
public sealed class Panel_LoginLoading : BaseWindow
{
    public const string TemplatePath = "Prefabs/PopUpWindows/FB/Panel_LoginLoading";

    private Text? _label;
    /// <summary>
    /// Start of the current showing in unscaled seconds, the zero point of the dot animation.
    /// </summary>
    private double _since;

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    /// <summary>
    /// The card has no button; OnFbLogin shows the cover and takes it away in its finally block.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_LoginLoading", 440, 200);
        var text = UIStyle.CreateText(card, "Text", LocalizationManager.Localize("LoginLoading.Text"), UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold);
        text.RectTransform.Stretch(24);
        var w = root.GameObject.AddComponent<Panel_LoginLoading>();
        w._label = text;
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        // Set anew at each showing, so the dots start from none every time.
        _since = Time.UnscaledTimeAsDouble;
        Log.Info("[login] the waiting cover is shown");
    }

    protected override void OnUpdate()
    {
        if (_label is null) return;
        // Two steps a second, cycling through 0 to 3 dots: after 1.3 s, 2.6 is cut to 2 and gives
        // two dots; after 2.1 s, 4 % 4 is 0 and the dots start over.
        var dots = (int)((Time.UnscaledTimeAsDouble - _since) * 2) % 4;
        // The text's own trailing dots or ellipsis are cut first, otherwise they would add to the
        // animated ones.
        _label.Value = LocalizationManager.Localize("LoginLoading.Text").TrimEnd('…', '.') + new string('.', dots);
    }
}
