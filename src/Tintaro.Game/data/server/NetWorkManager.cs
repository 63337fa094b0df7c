using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tintaro.Engine;
using Tintaro.Engine.Net;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The signed requests of the content API. Every request carries the header "Authorization" with the
/// MD5 digest of the unix time in seconds followed by the API key (32 lower-case hex digits, no scheme
/// word). The key comes from the app configuration and is never logged.
/// </summary>
public sealed class NetWorkManager : ComponentSingleton<NetWorkManager>
{
    public const string AuthorizationHeader = "Authorization";

    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Time since 1970-01-01 00:00 UTC by the date clock: seconds when <paramref name="bflag"/> is true,
    /// milliseconds otherwise, rounded to the closest whole unit (a half goes to the even neighbour).
    /// </summary>
    public static long GetTimeStamp(bool bflag) => TimeStampOf(DateManager.Clock.UtcNow, bflag);

    internal static long TimeStampOf(DateTime utc, bool seconds)
    {
        var ticks = (double)(DateTime.SpecifyKind(utc, DateTimeKind.Utc) - UnixEpoch).Ticks;
        var value = seconds ? ticks / TimeSpan.TicksPerSecond : ticks / TimeSpan.TicksPerMillisecond;
        return (long)Math.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>The digest value for a timestamp and key: MD5 of the decimal timestamp followed by the key.</summary>
    public static string MakeAuthorization(long unixSeconds, string key)
    {
        var text = unixSeconds.ToString(CultureInfo.InvariantCulture) + key;
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    private static WebRequestOptions SignedOptions(double timeoutSeconds)
    {
        var options = new WebRequestOptions { TimeoutSeconds = timeoutSeconds };
        options.Headers[AuthorizationHeader] = MakeAuthorization(GetTimeStamp(true), AppConst.SALT);
        return options;
    }

    /// <summary>A signed GET with a time-out: the body, or a <see cref="SignedRequestException"/>.</summary>
    public static async Task<string> GetAsync(string url, int timeout)
    {
        var response = await WebRequest.GetText(url, SignedOptions(timeout));
        if (!response.IsSuccess) throw new SignedRequestException(response);
        return response.Text ?? "";
    }

    /// <summary>
    /// A signed form POST (or, with <paramref name="isPost"/> false, a signed GET that ignores the form)
    /// without a time-out. The callback gets the body on success only; a failure is logged.
    /// </summary>
    public static void Request(string url, IEnumerable<KeyValuePair<string, string>>? form, Action<string>? callback, bool isPost)
    {
        var host = Instance;
        if (host is null) return; // shutting down
        host.RunRequest(url, form, callback, isPost).Forget();
    }

    /// <summary>The same request as an awaitable: the body, or a <see cref="SignedRequestException"/>.</summary>
    public static async Task<string> RequestFileAsync(string url, IEnumerable<KeyValuePair<string, string>>? form, bool isPost)
    {
        var response = await Send(url, form, isPost);
        if (!response.IsSuccess) throw new SignedRequestException(response);
        return response.Text ?? "";
    }

    private static Task<WebResponse> Send(string url, IEnumerable<KeyValuePair<string, string>>? form, bool isPost)
    {
        var options = SignedOptions(0);
        return isPost
            ? WebRequest.PostForm(url, form ?? Array.Empty<KeyValuePair<string, string>>(), options)
            : WebRequest.GetText(url, options);
    }

    private async Task RunRequest(string url, IEnumerable<KeyValuePair<string, string>>? form, Action<string>? callback, bool isPost)
    {
        // Copy the fields now: the caller may reuse its form.
        var fields = isPost && form is not null ? new List<KeyValuePair<string, string>>(form) : null;
        var response = await Send(url, fields, isPost);
        if (IsDestroyed) return; // the routine ends with its object
        if (!response.IsSuccess)
        {
            Log.Warning($"NetWorkManager request {WebRequest.RedactUrl(url)}: {response.Error}");
            return;
        }
        callback?.Invoke(response.Text ?? "");
    }
}
