using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>The stored social login: whether the player counts as logged in, the account id and the display name.</summary>
public static class LoginHelper
{
    private static string _providerId = "";
    private static string _providerToken = "";

    static LoginHelper() => FrameworkReset.Register(ForgetProviderToken);

    /// <summary>True when "ISLOGINGAMEOFFICIAL" is 1.</summary>
    public static bool CheckFBLoginStatus() => Prefs.GetInt(AppConst.ISLOGINGAMEOFFICIAL, 0) == 1;

    public static string GetFBLoginID() => Prefs.GetString(AppConst.USERFACEBOOKIDOFFICIAL, "");

    public static string GetFBLoginName() => Prefs.GetString(AppConst.USERFACEBOOKNAmeOFFICIAL, "");

    /// <summary>
    /// Whether the text can be an account id of the social network: 1 to 20 decimal digits. Only such an id
    /// names a file (the avatar) or goes to the player server.
    /// </summary>
    public static bool IsAccountId(string? id)
    {
        if (id is null || id.Length is 0 or > 20) return false;
        foreach (var c in id)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Keeps the provider's access token of a fresh login (memory only) for the bind that follows.</summary>
    internal static void HoldProviderToken(string accountId, string token)
    {
        _providerId = accountId;
        _providerToken = token;
    }

    /// <summary>The held provider token when it is the account's, else empty.</summary>
    internal static string ProviderTokenFor(string? accountId) =>
        _providerToken.Length > 0 && accountId == _providerId ? _providerToken : "";

    internal static void ForgetProviderToken()
    {
        _providerId = "";
        _providerToken = "";
    }
}
