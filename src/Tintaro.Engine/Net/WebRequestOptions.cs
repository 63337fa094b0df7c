namespace Tintaro.Engine.Net;

/// <summary>Per-request settings for <see cref="WebRequest"/>.</summary>
public sealed class WebRequestOptions
{
    public const double DefaultTimeoutSeconds = 30;
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Extra request headers (an authorization header, an API key...). Set on this request only and
    /// never written to the log. A content header such as Content-Type applies to the body sent with
    /// <see cref="WebRequest.Send"/> or <see cref="WebRequest.PostForm"/> and is skipped when there is no body.
    /// </summary>
    public Dictionary<string, string> Headers { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Seconds before the request gives up with a timed-out connection error. For in-memory bodies it covers
    /// the whole exchange; for <see cref="WebRequest.GetFile"/> it restarts each time a piece of the body
    /// arrives, so a long download on a slow line is not cut off while data keeps coming.
    /// Zero or less: no time-out.
    /// </summary>
    public double TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>
    /// The largest body read into memory; a longer one is a data-processing error. Zero or less: no cap
    /// beyond the size of an array. Files written by <see cref="WebRequest.GetFile"/> are not capped.
    /// </summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;
}
