using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Platform.SocialLogin;

namespace Tintaro.Game.Data.Server;

/// <summary>The profile answer of the social network.</summary>
public class FBLoginResult
{
    public string id = "";
    public string name = "";
    public string email = "";
    public FBPicture? picture;
}

public class FBPicture
{
    public FBPictureItem? data;
}

public class FBPictureItem
{
    public string url = "";
}

public delegate void OnFBLoginSucced(string accessToken);

public delegate void OnFBLoginFaild(bool isCancel, string errorInfo);

public delegate void OnGotFBMyInfo(string resultJsonStr);

/// <summary>
/// The social login: initialises the login SDK, runs one login at a time as a task that yields true or
/// false, asks for the profile and stores id, name, e-mail and picture address as settings. Main thread.
/// </summary>
public static class FBLoginManager
{
    public static readonly IReadOnlyList<string> ReadPermissions = new[] { "public_profile", "email" };
    public const string MeQuery = "me?fields=id,name,picture";

    /// <summary>The setting that says the first registration was reported (1 after the first successful login).</summary>
    public const string IsFirstLoginFB = "IsFirstLoginFB";

    public static bool isInitFb;
    public static bool isAwaitFblogin;
    public static bool isSucced;

    private static ISocialLoginSdk? _sdk;

    static FBLoginManager() => FrameworkReset.Register(static () =>
    {
        _sdk = null;
        isInitFb = isAwaitFblogin = isSucced = false;
    });

    /// <summary>The login SDK: the local identity provider at the graph host unless one was set.</summary>
    public static ISocialLoginSdk Sdk
    {
        get => _sdk ??= new LocalSocialLogin(static () => AppConfig.Current.GraphHost);
        set => _sdk = value;
    }

    /// <summary>Starts the SDK once (the main menu calls it when it starts).</summary>
    public static void InitFaceBook()
    {
        if (isInitFb || Sdk.IsInitialized) { isInitFb = true; return; }
        Sdk.Init(static () => isInitFb = true, static _ => { });
    }

    /// <summary>One login attempt; reports "loginfb" with its outcome.</summary>
    public static async Task<bool> FbLogin()
    {
        var ok = await FbLoginFuc();
        StatisticManager.SendTAStatistic("loginfb", "loginfb", "0");
        return ok;
    }

    /// <summary>Asks the SDK to log in and waits, a frame at a time, for the outcome.</summary>
    public static async Task<bool> FbLoginFuc()
    {
        isAwaitFblogin = false;
        isSucced = false;
        FBLoginWithCallBack(LoginSuccess, LoginFailed);
        while (!isAwaitFblogin) await FrameTask.NextFrame();
        return isSucced;
    }

    public static void FBLoginWithCallBack(OnFBLoginSucced onFBLoginSucced, OnFBLoginFaild onFBLoginFaild)
    {
        Sdk.LogInWithReadPermissions(ReadPermissions, result =>
        {
            if (result.LoggedIn && Sdk.IsLoggedIn) onFBLoginSucced(Sdk.AccessToken);
            else onFBLoginFaild(result.Cancelled, result.Error);
        });
    }

    /// <summary>The profile query; the handler gets the raw answer, or an empty text on an error.</summary>
    public static void GetMyInfo(Action<string, string> onGotFBMyInfo)
    {
        if (!Sdk.IsLoggedIn)
        {
            onGotFBMyInfo("", "not logged in");
            return;
        }
        Sdk.GraphGet(MeQuery, result => onGotFBMyInfo(result.RawResult, result.Error));
    }

    /// <summary>The login succeeded: read the profile, store it, end the attempt. Any fault ends it as failed.</summary>
    public static void LoginSuccess(string token)
    {
        try
        {
            GetMyInfo((text, error) =>
            {
                try
                {
                    var result = error.Length == 0 ? JsonGraph.Deserialize<FBLoginResult>(text) : null;
                    // The id names the avatar file and goes to the player server: digits only.
                    if (result is null || !LoginHelper.IsAccountId(result.id))
                    {
                        Log.Warning("[login] the profile answer is unusable" + (error.Length > 0 ? ": " + error : ""));
                        isSucced = false;
                    }
                    else
                    {
                        OnFbLoginCallBack(result);
                        LoginHelper.HoldProviderToken(result.id, token);
                        isSucced = true;
                    }
                }
                catch (Exception e)
                {
                    Log.Warning("[login] reading the profile: " + e.Message);
                    isSucced = false;
                }
                isAwaitFblogin = true;
            });
        }
        catch (Exception e)
        {
            Log.Warning("[login] the profile query: " + e.Message);
            isSucced = false;
            isAwaitFblogin = true;
        }
    }

    public static void LoginFailed(bool isCancel, string errorInfo)
    {
        Log.Info(isCancel ? "[login] cancelled" : "[login] failed: " + errorInfo);
        isAwaitFblogin = true;
        isSucced = false;
    }

    /// <summary>Stores the profile: id, name, e-mail, then the picture address when the answer has one.</summary>
    public static void OnFbLoginCallBack(FBLoginResult? result)
    {
        if (result is null) return;
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, result.id ?? "");
        Prefs.SetString(AppConst.USERFACEBOOKNAmeOFFICIAL, result.name ?? "");
        Prefs.SetString(AppConst.USERFACEBOOKEMAILOFFICIAL, result.email ?? "");
        StatisticManager.SendTAUserEvent(0, "nickname", result.name ?? "");
        if (result.picture?.data?.url is { Length: > 0 } url) Prefs.SetString(AppConst.USERFACEBOOKPICTUREOFFICIAL, url);
        Prefs.Save();
    }

    public static string GetFaceBookHeadImgUrl() => Prefs.GetString(AppConst.USERFACEBOOKPICTUREOFFICIAL, "");

    /// <summary>Stores the name as the display name when the player still has the generated one.</summary>
    public static void SetUserShowName(string name)
    {
        if (Prefs.GetString(AppConst.USERFACEBOOKORGINALNAMEOFFICIAL, "") != LoginHelper.GetFBLoginName()) return;
        Prefs.SetString(AppConst.USERFACEBOOKNAmeOFFICIAL, name);
        StatisticManager.SendTAUserEvent(0, "nickname", name);
        Prefs.Save();
    }

    /// <summary>
    /// Logs out: the SDK (its failure ignored), the login flag, and the stored profile of the social account:
    /// id, e-mail, picture address, the stored avatar and the session secret. The display name goes back to
    /// the player's own generated name.
    /// </summary>
    public static void LogOut()
    {
        try { Sdk.LogOut(); }
        catch (Exception e) { Log.Warning("[login] the SDK's log-out: " + e.Message); }
        var id = LoginHelper.GetFBLoginID();
        Prefs.SetInt(AppConst.ISLOGINGAMEOFFICIAL, 0);
        Prefs.SetString(AppConst.USERFACEBOOKIDOFFICIAL, "");
        Prefs.SetString(AppConst.USERFACEBOOKEMAILOFFICIAL, "");
        Prefs.SetString(AppConst.USERFACEBOOKPICTUREOFFICIAL, "");
        Prefs.SetString(AppConst.USERFACEBOOKNAmeOFFICIAL, Prefs.GetString(AppConst.USERFACEBOOKORGINALNAMEOFFICIAL, ""));
        LoginSeverManager.ClearSession();
        LoginHelper.ForgetProviderToken();
        Prefs.Save();
        if (LoginHelper.IsAccountId(id))
        {
            try { File.Delete(ResourceManager.FbStorePath(id)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[login] removing the avatar: " + e.Message); }
        }
    }
}
