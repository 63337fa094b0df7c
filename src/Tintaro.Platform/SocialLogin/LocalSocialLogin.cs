using System.Text.Json;
using Tintaro.Engine;
using Tintaro.Engine.Net;
using Tintaro.Engine.Tasks;

namespace Tintaro.Platform.SocialLogin;

/// <summary>
/// The desktop's social login: the local identity provider under the graph host (the content server's
/// "/graph"). A login asks the player's name in a small window (<see cref="LoginPromptWindow"/>), posts it
/// to the provider's "oauth/login" and keeps the signed access token it answers; the profile query is a
/// GET with that token as bearer. A closed window counts as cancelled; a refused or failed request as an
/// error. The token is kept in memory only and never logged.
/// </summary>
public sealed class LocalSocialLogin : ISocialLoginSdk
{
    public const double TimeoutSeconds = 10;

    private readonly Func<string> _graphBase;
    private string _token = "";

    /// <param name="graphBase">The provider's base address, read at each call (for example "http://127.0.0.1:5080/graph").</param>
    /// <param name="askName">Asks the player's name; null when the player cancels. Null: the login window.</param>
    public LocalSocialLogin(Func<string> graphBase, Func<Task<string?>>? askName = null)
    {
        _graphBase = graphBase;
        AskName = askName ?? LoginPromptWindow.Ask;
    }

    /// <summary>How the name is asked (tests answer it themselves).</summary>
    public Func<Task<string?>> AskName { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _token.Length > 0;

    public string AccessToken => _token;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) =>
        LogIn(callback).Forget();

    private async Task LogIn(Action<SocialLoginResult> callback)
    {
        SocialLoginResult result;
        try
        {
            var name = await AskName();
            if (string.IsNullOrWhiteSpace(name))
            {
                result = new SocialLoginResult(true, "", "");
            }
            else
            {
                var response = await WebRequest.PostForm(Base() + "/oauth/login",
                    new[] { new KeyValuePair<string, string>("name", name.Trim()) },
                    new WebRequestOptions { TimeoutSeconds = TimeoutSeconds });
                var token = response.IsSuccess ? ReadToken(response.Text) : "";
                result = token.Length > 0
                    ? new SocialLoginResult(false, "", token)
                    : new SocialLoginResult(false, response.IsSuccess ? "unreadable answer" : "login failed (" + response.StatusCode + ")", "");
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            result = new SocialLoginResult(false, e.Message, "");
        }
        _token = result.AccessToken;
        callback(result);
    }

    public void GraphGet(string query, Action<GraphResult> callback) => Get(query, callback).Forget();

    private async Task Get(string query, Action<GraphResult> callback)
    {
        if (_token.Length == 0)
        {
            callback(new GraphResult("", "not logged in"));
            return;
        }
        var options = new WebRequestOptions { TimeoutSeconds = TimeoutSeconds };
        options.Headers["Authorization"] = "Bearer " + _token;
        var response = await WebRequest.GetText(Base() + "/" + query.TrimStart('/'), options);
        callback(response.IsSuccess
            ? new GraphResult(response.Text ?? "", "")
            : new GraphResult("", "profile query failed (" + response.StatusCode + ")"));
    }

    public void LogOut() => _token = "";

    private string Base() => _graphBase().TrimEnd('/');

    private static string ReadToken(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("access_token", out var t) && t.ValueKind == JsonValueKind.String
                ? t.GetString() ?? ""
                : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
