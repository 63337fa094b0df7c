using System.Buffers;
using System.Net;
using System.Text;

namespace Tintaro.Engine.Net;

/// <summary>
/// HTTP for the game: GET into bytes, text or a file, form POST, and <see cref="Send"/> for anything else.
/// Every call goes through one shared HttpClient and ends in a <see cref="WebResponse"/> whose
/// <see cref="WebResponse.Result"/> tells success from the three failure kinds; failures are logged as
/// warnings with the URL minus its query (tokens and signatures live there) and never with headers.
/// Only the caller's own cancellation throws (<see cref="OperationCanceledException"/>).
/// <para>
/// Threading: the network work runs on the thread pool and never needs the caller's thread, so a
/// main thread blocked on a result does not deadlock it. Awaiting a call resumes on the caller's own
/// context — on the main thread when awaited from there. Progress is reported from the pool thread;
/// pass a <see cref="Progress{T}"/> created on the main thread to get the reports there.
/// </para>
/// </summary>
public static class WebRequest
{
    private const int CopyBufferSize = 81920;

    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly WebRequestOptions Defaults = new();
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UTF8Encoding LenientUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>GET into <see cref="WebResponse.Bytes"/>.</summary>
    public static Task<WebResponse> GetBytes(string url, WebRequestOptions? options = null, CancellationToken ct = default) =>
        RunAsync(HttpMethod.Get, url, null, options, BodyMode.Memory, null, null, ct);

    /// <summary>
    /// GET into <see cref="WebResponse.Text"/>, decoded as UTF-8. A success body that is not valid UTF-8 is a
    /// <see cref="WebResult.DataProcessingError"/> (its bytes are kept): silently patched text would hide a
    /// corrupt download.
    /// </summary>
    public static Task<WebResponse> GetText(string url, WebRequestOptions? options = null, CancellationToken ct = default) =>
        RunAsync(HttpMethod.Get, url, null, options, BodyMode.StrictText, null, null, ct);

    /// <summary>
    /// GET streamed into <paramref name="destinationPath"/> + ".part", renamed over
    /// <paramref name="destinationPath"/> once complete. On any failure or cancellation the partial file is
    /// deleted and an existing destination file stays as it was. The folder is created when missing.
    /// <paramref name="progress"/> goes from 0 to 1 (in steps of about 1 % when the length is known, else
    /// 0 then 1); 1 is reported only after the file is in place. An error status writes no file.
    /// </summary>
    public static Task<WebResponse> GetFile(string url, string destinationPath, IProgress<float>? progress = null,
        WebRequestOptions? options = null, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(destinationPath);
        return RunAsync(HttpMethod.Get, url, null, options, BodyMode.File, destinationPath, progress, ct);
    }

    /// <summary>POST the fields as application/x-www-form-urlencoded; the reply lands in <see cref="WebResponse.Bytes"/>.</summary>
    public static Task<WebResponse> PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields,
        WebRequestOptions? options = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return RunAsync(HttpMethod.Post, url, new FormUrlEncodedContent(fields), options, BodyMode.Memory, null, null, ct);
    }

    /// <summary>Any method with an optional body (disposed with the request); the reply lands in <see cref="WebResponse.Bytes"/>.</summary>
    public static Task<WebResponse> Send(HttpMethod method, string url, HttpContent? content = null,
        WebRequestOptions? options = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(method);
        return RunAsync(method, url, content, options, BodyMode.Memory, null, null, ct);
    }

    /// <summary>The URL as it may appear in a log: scheme, host, port and path, without user info, query or fragment.</summary>
    public static string RedactUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            try { return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped); }
            catch (InvalidOperationException) { }
        }
        var cut = url.AsSpan();
        var end = cut.IndexOfAny('?', '#');
        if (end >= 0) cut = cut[..end];
        var at = cut.LastIndexOf('@');
        if (at >= 0) cut = cut[(at + 1)..];
        return cut.ToString();
    }

    internal static string DecodeLenient(byte[] bytes) => LenientUtf8.GetString(SkipBom(bytes));

    private enum BodyMode { Memory, StrictText, File }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Recycle pooled connections now and then so a moved server (DNS change) is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
            MaxAutomaticRedirections = 10,
            // No shared cookie jar: one request's cookies must not ride along on another's.
            UseCookies = false,
        };
        var client = new HttpClient(handler, disposeHandler: true)
        {
            // Each request carries its own time-out (see RunAsync); the client's would be indistinguishable from cancellation.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        var version = typeof(WebRequest).Assembly.GetName().Version;
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"Tintaro/{version?.ToString(3) ?? "0.0.0"}");
        return client;
    }

    // All the work, on the thread pool (ConfigureAwait(false) throughout). The public methods hand this
    // task straight back, so the caller's own await decides where it resumes.
    private static async Task<WebResponse> RunAsync(HttpMethod method, string url, HttpContent? content,
        WebRequestOptions? options, BodyMode mode, string? destinationPath, IProgress<float>? progress, CancellationToken ct)
    {
        using var ownedContent = content;
        ct.ThrowIfCancellationRequested();
        options ??= Defaults;
        var response = new WebResponse(url);

        if (!TryParseHttpUrl(url, out var uri, out var urlError))
            return Fail(response, method, WebResult.ConnectionError, urlError);

        using var request = new HttpRequestMessage(method, uri);
        if (content is not null) request.Content = content;
        ApplyHeaders(request, options.Headers);

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var timeoutSpan = ToTimeout(options.TimeoutSeconds);
        if (timeoutSpan != Timeout.InfiniteTimeSpan) timeout.CancelAfter(timeoutSpan);

        HttpResponseMessage http;
        try
        {
            http = await SharedClient.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
        {
            return ConnectionFailure(response, method, e, options, timeout, ct);
        }

        using (http)
        {
            response.StatusCode = (int)http.StatusCode;
            response.Headers = CollectHeaders(http);
            var failedStatus = response.StatusCode >= 400;

            if (mode == BodyMode.File && !failedStatus)
                return await DownloadToFile(response, method, http, destinationPath!, progress, options, timeout, timeoutSpan, ct)
                    .ConfigureAwait(false);

            var body = await ReadBody(http, options, timeout.Token).ConfigureAwait(false);
            if (failedStatus)
            {
                // The status is the failure; keep whatever error body we managed to read.
                if (body.Failure is OperationCanceledException) ThrowIfCallerCancelled(body.Failure, ct);
                response.Bytes = body.Bytes;
                var reason = string.IsNullOrWhiteSpace(http.ReasonPhrase) ? "" : " " + http.ReasonPhrase;
                return Fail(response, method, WebResult.ProtocolError, $"HTTP {response.StatusCode}{reason}");
            }

            if (body.Failure is not null)
            {
                if (body.TooLarge) return Fail(response, method, WebResult.DataProcessingError, body.Failure.Message);
                return ConnectionFailure(response, method, body.Failure, options, timeout, ct);
            }

            response.Bytes = body.Bytes;
            if (mode == BodyMode.StrictText)
            {
                try { response.Text = StrictUtf8.GetString(SkipBom(body.Bytes!)); }
                catch (DecoderFallbackException)
                {
                    return Fail(response, method, WebResult.DataProcessingError, "The response body is not valid UTF-8 text.");
                }
            }
            response.Result = WebResult.Success;
            return response;
        }
    }

    private readonly record struct BodyRead(byte[]? Bytes, Exception? Failure, bool TooLarge);

    private static async Task<BodyRead> ReadBody(HttpResponseMessage http, WebRequestOptions options, CancellationToken token)
    {
        var cap = options.MaxBytes > 0 ? Math.Min(options.MaxBytes, Array.MaxLength) : Array.MaxLength;
        var declared = http.Content.Headers.ContentLength;
        if (declared > cap) return new BodyRead(null, TooLargeError(cap), TooLarge: true);

        var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        try
        {
            await using var stream = await http.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var memory = new MemoryStream(declared is > 0 ? (int)declared.Value : 0);
            int n;
            while ((n = await stream.ReadAsync(buffer.AsMemory(0, CopyBufferSize), token).ConfigureAwait(false)) > 0)
            {
                if (memory.Length + n > cap) return new BodyRead(null, TooLargeError(cap), TooLarge: true);
                memory.Write(buffer, 0, n);
            }
            var bytes = memory.TryGetBuffer(out var seg) && seg.Offset == 0 && seg.Count == seg.Array!.Length
                ? seg.Array
                : memory.ToArray();
            return new BodyRead(bytes, null, false);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
        {
            return new BodyRead(null, e, false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static async Task<WebResponse> DownloadToFile(WebResponse response, HttpMethod method, HttpResponseMessage http,
        string destinationPath, IProgress<float>? progress, WebRequestOptions options, CancellationTokenSource timeout,
        TimeSpan timeoutSpan, CancellationToken ct)
    {
        var partPath = destinationPath + ".part";
        var total = http.Content.Headers.ContentLength;
        var completed = false;
        var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        try
        {
            Stream network;
            try { network = await http.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
            {
                return ConnectionFailure(response, method, e, options, timeout, ct);
            }

            await using (network)
            {
                FileStream file;
                try
                {
                    var folder = Path.GetDirectoryName(Path.GetFullPath(destinationPath));
                    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                    file = new FileStream(partPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, useAsync: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    return Fail(response, method, WebResult.DataProcessingError, e.Message);
                }

                await using (file)
                {
                    progress?.Report(0f);
                    long received = 0;
                    var lastReported = 0f;
                    while (true)
                    {
                        int n;
                        try { n = await network.ReadAsync(buffer.AsMemory(0, CopyBufferSize), timeout.Token).ConfigureAwait(false); }
                        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException)
                        {
                            return ConnectionFailure(response, method, e, options, timeout, ct);
                        }
                        if (n == 0) break;

                        // Data is still moving: give the next piece a fresh time-out.
                        if (timeoutSpan != Timeout.InfiniteTimeSpan) timeout.CancelAfter(timeoutSpan);

                        try { await file.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false); }
                        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                        {
                            return Fail(response, method, WebResult.DataProcessingError, e.Message);
                        }

                        received += n;
                        if (options.MaxBytes > 0 && received > options.MaxBytes)
                            return Fail(response, method, WebResult.DataProcessingError, TooLargeError(options.MaxBytes).Message);
                        if (progress is not null && total > 0)
                        {
                            var fraction = (float)Math.Min(0.999, (double)received / total.Value);
                            if (fraction - lastReported >= 0.01f)
                            {
                                lastReported = fraction;
                                progress.Report(fraction);
                            }
                        }
                    }

                    try
                    {
                        await file.FlushAsync(ct).ConfigureAwait(false);
                        file.Flush(flushToDisk: true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        return Fail(response, method, WebResult.DataProcessingError, e.Message);
                    }
                }
            }

            ct.ThrowIfCancellationRequested();
            try { File.Move(partPath, destinationPath, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(response, method, WebResult.DataProcessingError, e.Message);
            }
            completed = true;
            response.Result = WebResult.Success;
            progress?.Report(1f);
            return response;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (!completed) TryDelete(partPath);
        }
    }

    /// <summary>A network-side exception: the caller's cancellation is rethrown; everything else is a connection error.</summary>
    private static WebResponse ConnectionFailure(WebResponse response, HttpMethod method, Exception e,
        WebRequestOptions options, CancellationTokenSource timeout, CancellationToken ct)
    {
        ThrowIfCallerCancelled(e, ct);
        // A time-out can surface as a cancellation or, mid-body, as an I/O error of the aborted connection.
        if (e is OperationCanceledException || timeout.IsCancellationRequested)
        {
            response.TimedOut = true;
            return Fail(response, method, WebResult.ConnectionError,
                $"The request timed out after {options.TimeoutSeconds:0.###} s.");
        }
        return Fail(response, method, WebResult.ConnectionError, DescribeConnectionError(e));
    }

    private static void ThrowIfCallerCancelled(Exception e, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) throw new OperationCanceledException(e.Message, e, ct);
    }

    private static string DescribeConnectionError(Exception e)
    {
        // HttpRequestException's own text is often a wrapper ("An error occurred while sending the request.");
        // the socket's message underneath says what happened.
        var message = e.Message;
        if (e.InnerException is { } inner && !string.IsNullOrWhiteSpace(inner.Message) && !message.Contains(inner.Message, StringComparison.Ordinal))
            message = $"{message} {inner.Message}";
        return message;
    }

    private static WebResponse Fail(WebResponse response, HttpMethod method, WebResult result, string error)
    {
        response.Result = result;
        response.Error = error;
        Log.Warning($"Web request {method.Method} {RedactUrl(response.Url)} failed ({result}): {error}");
        return response;
    }

    private static bool TryParseHttpUrl(string url, out Uri? uri, out string error)
    {
        uri = null;
        error = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "The URL is empty.";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            error = "The URL is not a valid absolute URL.";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Only http and https URLs are supported, not '{parsed.Scheme}'; nothing was sent.";
            return false;
        }
        uri = parsed;
        return true;
    }

    private static void ApplyHeaders(HttpRequestMessage request, Dictionary<string, string>? headers)
    {
        if (headers is null) return;
        foreach (var (name, value) in headers)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A request header has an empty name.");
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            if (request.Content is { } content)
            {
                content.Headers.Remove(name);
                if (content.Headers.TryAddWithoutValidation(name, value)) continue;
            }
            else if (IsContentHeader(name))
            {
                continue; // nothing to describe without a body
            }
            throw new ArgumentException($"The header '{name}' cannot be set on a request.");
        }
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Allow", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase);

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage http)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in http.Headers.NonValidated) headers[name] = values.ToString();
        foreach (var (name, values) in http.Content.Headers.NonValidated) headers[name] = values.ToString();
        return headers;
    }

    private static TimeSpan ToTimeout(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return Timeout.InfiniteTimeSpan;
        var ms = seconds * 1000.0;
        return ms >= int.MaxValue - 1 ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(Math.Max(1, ms));
    }

    private static Exception TooLargeError(long cap) =>
        new InvalidDataException($"The response body is larger than the {FormatBytes(cap)} limit.");

    private static string FormatBytes(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not delete the partial download {path}: {e.Message}"); }
    }
}
