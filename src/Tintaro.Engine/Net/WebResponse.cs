using System.Text;

namespace Tintaro.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    Success,

    /// <summary>
    /// The exchange never completed: the URL was refused before sending, the name did not resolve, the
    /// connection was refused or reset, the body was cut off before its announced length, or the
    /// request timed out (<see cref="WebResponse.TimedOut"/>). Worth retrying later.
    /// </summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status (400 or above), whether or not a body came with it.</summary>
    ProtocolError,

    /// <summary>
    /// The body arrived but we could not handle it: larger than <see cref="WebRequestOptions.MaxBytes"/>,
    /// not valid UTF-8 for a text request, or the downloaded file could not be written.
    /// </summary>
    DataProcessingError,
}

/// <summary>The outcome of one web request. Failures come back as a result, never as an exception.</summary>
public sealed class WebResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private string? _text;

    internal WebResponse(string url) => Url = url;

    /// <summary>The URL as the caller passed it.</summary>
    public string Url { get; }

    public WebResult Result { get; internal set; }

    public bool IsSuccess => Result == WebResult.Success;

    /// <summary>The HTTP status of the response, or 0 when no response headers arrived.</summary>
    public int StatusCode { get; internal set; }

    /// <summary>
    /// Null on success. "HTTP 404 Not Found" for an error status; otherwise what went wrong, in words.
    /// </summary>
    public string? Error { get; internal set; }

    /// <summary>True when the request failed because its time-out ran out (always a connection error).</summary>
    public bool TimedOut { get; internal set; }

    /// <summary>
    /// The body, for the in-memory requests (also for an error status when the body fit under the cap).
    /// Null when no body was read, and for <see cref="WebRequest.GetFile"/>.
    /// </summary>
    public byte[]? Bytes { get; internal set; }

    /// <summary>
    /// The body as text. <see cref="WebRequest.GetText"/> fills it only from valid UTF-8; for the other
    /// calls it is decoded from <see cref="Bytes"/> on first read, with invalid sequences replaced.
    /// A leading byte-order mark is dropped. Null when there is no body.
    /// </summary>
    public string? Text
    {
        get
        {
            if (_text is null && Bytes is not null) _text = WebRequest.DecodeLenient(Bytes);
            return _text;
        }
        internal set => _text = value;
    }

    /// <summary>Response and content headers, looked up by name regardless of case; repeated headers are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; internal set; } = NoHeaders;

    public override string ToString() =>
        IsSuccess ? $"{Result} {StatusCode}" : $"{Result} {StatusCode}: {Error}";
}
