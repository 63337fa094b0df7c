namespace Tintaro.Platform.SocialLogin;

/// <summary>The answer of a login: the access token, or why there is none.</summary>
public sealed record SocialLoginResult(bool Cancelled, string Error, string AccessToken)
{
    public bool LoggedIn => !Cancelled && Error.Length == 0 && AccessToken.Length > 0;
}

/// <summary>The answer of a profile query: the raw JSON text, or the error.</summary>
public sealed record GraphResult(string RawResult, string Error);

/// <summary>
/// The social network's login SDK as the game uses it: initialise once, log in with read permissions
/// (yielding an access token), query the profile API with that token, log out. Answers come back on the
/// main thread through the callbacks.
/// </summary>
public interface ISocialLoginSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The current access token; empty when logged out.</summary>
    string AccessToken { get; }

    /// <summary>Starts the initialisation; <paramref name="onInitComplete"/> runs when it is done.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    /// <summary>A GET of the profile API ("me?fields=id,name,picture") with the current access token.</summary>
    void GraphGet(string query, Action<GraphResult> callback);

    void LogOut();
}
