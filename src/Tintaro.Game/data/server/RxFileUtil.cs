using Tintaro.Engine;
using Tintaro.Engine.Net;
using R3;
using Tintaro.Engine.Tasks;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The unsigned GET of the catalogue lists, as a cold stream: every subscription sends its own request and
/// gets the body once, or a <see cref="ContentRequestException"/>. Disposing the subscription before the
/// answer silences it. Subscribe and observe on the main thread.
/// </summary>
public static class RxFileUtil
{
    /// <summary>One GET of <paramref name="url"/> per subscription, given up after <paramref name="timeout"/> seconds.</summary>
    public static Observable<string> GetWWW(string url, int timeout) =>
        Observable.Create<string>(observer =>
        {
            var subscription = new Subscription();
            Run(url, timeout, observer, subscription).Forget();
            return subscription;
        });

    /// <summary>
    /// The largest catalogue answer read (a page of 20 records is a few kilobytes, the longest id list some
    /// tens); a longer one is refused like a failed request.
    /// </summary>
    public const long MaxAnswerBytes = 2L * 1024 * 1024;

    /// <summary>The same request as an awaitable: the body, or a <see cref="ContentRequestException"/>.</summary>
    public static async Task<string> GetTextAsync(string url, int timeout)
    {
        var response = await WebRequest.GetText(url, new WebRequestOptions { TimeoutSeconds = timeout, MaxBytes = MaxAnswerBytes });
        if (!response.IsSuccess) throw new ContentRequestException(response);
        return response.Text ?? "";
    }

    private static async Task Run(string url, int timeout, Observer<string> observer, Subscription subscription)
    {
        string body;
        try
        {
            body = await GetTextAsync(url, timeout);
        }
        catch (Exception e)
        {
            if (!subscription.IsDisposed) observer.OnCompleted(Result.Failure(e));
            return;
        }
        if (subscription.IsDisposed) return;
        observer.OnNext(body);
        observer.OnCompleted();
    }

    private sealed class Subscription : IDisposable
    {
        public bool IsDisposed { get; private set; }

        public void Dispose() => IsDisposed = true;
    }

    // ---- small file and path helpers ---------------------------------------------------------------

    /// <summary>The persistent data folder joined with name + ".json".</summary>
    public static string SavedSettingsPath(string name) => Path.Combine(Application.PersistentDataPath, name + ".json");

    /// <summary>Creates the folder when it does not exist.</summary>
    public static void CreateDirectory(string path)
    {
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
    }

    public static string PersistentDataPathHeader() => "file://";

    public static string StreamingAssetsPathHeader() => "";
}
