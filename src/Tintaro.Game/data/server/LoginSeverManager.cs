using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Net;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>The bind request of the player API (every field a text, written in this order).</summary>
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
    /// <summary>The identity provider's access token: sent by the bind right after a login.</summary>
    public string providerToken = "";
    /// <summary>The session secret the server gave at login: sent by every later request.</summary>
    public string session = "";
    /// <summary>A random text, so no two requests are the same (the server takes each token once).</summary>
    public string nonce = "";
}

/// <summary>The info request of the player API.</summary>
[Serializable]
public class DownLoadUserData
{
    public string accountId = "";
    public string accountType = "";
    public string session = "";
    public string nonce = "";
}

/// <summary>The info answer of the player API.</summary>
[Serializable]
public class DownLoadResponseData
{
    public string accountId = "";
    public string accountType = "";
    public string iNoad = "";
    public string aNoad = "";
    public string picInfo = "";
}

/// <summary>The upload request of the player API: the merged picture record of the account.</summary>
[Serializable]
public class ServerPlayerData
{
    public string accountId = "";
    public string accountType = "";
    public string picInfo = "";
    public string total = "";
    public string session = "";
    public string nonce = "";
}

/// <summary>What a bind with the provider's token answers.</summary>
[Serializable]
public class BindAnswerData
{
    public int code;
    public string message = "";
    public string session = "";
}

/// <summary>A player-API request that did not come through: its HTTP status (0 for a network failure).</summary>
public sealed class PlayerApiException(string message, int status) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>
/// The client of the player server: binds the social account, downloads the server copy of the player's
/// pictures and uploads the merged copy. Every call is a form post of one JSON text ("data"), its token
/// (MD5 of the text, the signing key and the timestamp) and the timestamp. The server takes an account id
/// only with proof: the bind after a login carries the identity provider's token and is answered a session
/// secret, which every later request carries. No call is retried; a failed call fails its task. The key,
/// the tokens and the session are never logged.
/// </summary>
public static class LoginSeverManager
{
    public const string BindPath = "/tintaro/player/bind";
    public const string InfoPath = "/tintaro/player/info";
    public const string UploadPath = "/tintaro/player/upload";
    public const int BindTimeout = 6;
    public const int ClearTimeout = 2;

    /// <summary>The key-value setting holding the session secret of the logged-in account.</summary>
    public const string SessionKey = "PLAYER_SESSION";

    /// <summary>The player-API signing key (from the app configuration).</summary>
    public static string SECRECT => AppConst.PLAYER_SECRET;

    /// <summary>
    /// Sends a form post and gives the body; tests replace it. The default goes through the engine's web
    /// requests and raises <see cref="PlayerApiException"/> on a network error or an error status.
    /// </summary>
    internal static Func<string, IReadOnlyList<KeyValuePair<string, string>>, int, Task<string>> Transport = DefaultTransport;

    static LoginSeverManager() => FrameworkReset.Register(static () => Transport = DefaultTransport);

    /// <summary>The stored session secret, empty when none.</summary>
    public static string Session => Prefs.GetString(SessionKey, "");

    /// <summary>Forgets the session secret (log-out).</summary>
    public static void ClearSession()
    {
        Prefs.DeleteKey(SessionKey);
        Prefs.Save();
    }

    /// <summary>
    /// Binds the account with the display name. Right after a login the identity provider's token goes with
    /// it and the session secret answered is stored; otherwise the stored session goes with it.
    /// </summary>
    public static async Task BindUserAccount(string userId, string nickname)
    {
        var providerToken = LoginHelper.ProviderTokenFor(userId);
        var noAds = VIPManager.Instance.playerStateValue.noAds.CurrentValue;
        var data = new BindData
        {
            accountId = userId ?? "",
            accountType = "0",
            os = OsText,
            iNoad = noAds ? "1" : "0",
            aNoad = "0",
            nickname = nickname ?? "",
            avatar = "-1",
            providerToken = providerToken,
            session = providerToken.Length > 0 ? "" : Session,
            nonce = Nonce(),
        };
        var body = await PostRequestAsync(AppConst.OFFICE_URL + BindPath, EngineJson.ToJson(data), BindTimeout);
        if (providerToken.Length == 0) return;
        var answer = ReadAnswer(body);
        if (answer.session.Length == 0) throw new PlayerApiException("the bind answered no session", 200);
        Prefs.SetString(SessionKey, answer.session);
        Prefs.Save();
        LoginHelper.ForgetProviderToken();
    }

    /// <summary>The reset of the bind: empty flags and name, avatar "0" (the developer data clear uses it).</summary>
    public static Task ClearUserAccount(string userId)
    {
        var data = new BindData
        {
            accountId = userId ?? "",
            accountType = "0",
            os = OsText,
            iNoad = "0",
            aNoad = "0",
            session = Session,
            nonce = Nonce(),
        };
        return PostRequestAsync(AppConst.OFFICE_URL + BindPath, EngineJson.ToJson(data), ClearTimeout);
    }

    /// <summary>The info request: the body, a <see cref="DownLoadResponseData"/> text.</summary>
    public static Task<string> DownloadPicData(string parms, int timeout) => PostRequestAsync(AppConst.OFFICE_URL + InfoPath, parms, timeout);

    /// <summary>The upload request; the body is not read.</summary>
    public static Task UploadPicData(string parms, int timeout) => PostRequestAsync(AppConst.OFFICE_URL + UploadPath, parms, timeout);

    /// <summary>Signs the text and posts it as the form data, token, timestamp; the body of the answer.</summary>
    public static Task<string> PostRequestAsync(string url, string parms, int timeout)
    {
        var escaped = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        var ts = GetTimeStamp();
        var stamp = ts.ToString(CultureInfo.InvariantCulture);
        var form = new List<KeyValuePair<string, string>>
        {
            new("data", parms),
            new("token", CreateToken(parms, ts)),
            new("timestamp", stamp),
        };
        return Transport(escaped, form, timeout);
    }

    /// <summary>Whole seconds since 1970-01-01 UTC by the date clock, the fraction cut off.</summary>
    public static int GetTimeStamp()
    {
        var ticks = (DateTime.SpecifyKind(DateManager.Clock.UtcNow, DateTimeKind.Utc) - DateTime.UnixEpoch).Ticks;
        return (int)(ticks / TimeSpan.TicksPerSecond);
    }

    /// <summary>MD5 of the text, the signing key and the decimal timestamp, as 32 lower-case hex digits.</summary>
    public static string CreateToken(string parms, int timeStamp)
    {
        using var md5 = MD5.Create();
        return GetMd5Hash(md5, parms + SECRECT + timeStamp.ToString(CultureInfo.InvariantCulture));
    }

    public static string GetMd5Hash(MD5 md5Hash, string input)
    {
        var bytes = md5Hash.ComputeHash(Encoding.UTF8.GetBytes(input));
        var sb = new StringBuilder(bytes.Length * 2);
        foreach (var b in bytes) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>"0" on the Android build, "1" on any other (this desktop build).</summary>
    public static string OsText => OperatingSystem.IsAndroid() ? "0" : "1";

    internal static string Nonce() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    private static BindAnswerData ReadAnswer(string body)
    {
        try { return EngineJson.FromJson<BindAnswerData>(body) ?? new BindAnswerData(); }
        catch (EngineJsonException)
        {
            throw new PlayerApiException("the bind answer is unreadable", 200);
        }
    }

    private static async Task<string> DefaultTransport(string url, IReadOnlyList<KeyValuePair<string, string>> form, int timeout)
    {
        var response = await WebRequest.PostForm(url, form, new WebRequestOptions { TimeoutSeconds = timeout > 0 ? timeout : WebRequestOptions.DefaultTimeoutSeconds });
        if (!response.IsSuccess)
            throw new PlayerApiException($"player API {WebRequest.RedactUrl(url)}: {response.StatusCode} {response.Error}", response.StatusCode);
        return response.Text ?? "";
    }
}
