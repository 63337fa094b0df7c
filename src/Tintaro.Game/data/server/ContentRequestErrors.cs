using Tintaro.Engine.Net;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// A plain catalogue GET that did not deliver a body: a connection error, a time-out, an HTTP error
/// status (whatever body came with it) or a body that is not UTF-8 text. The message is the request's
/// error text; it never holds headers or query values.
/// </summary>
public class ContentRequestException : OperationCanceledException
{
    public ContentRequestException(WebResponse response)
        : base(response.Error ?? response.Result.ToString())
    {
        Result = response.Result;
        StatusCode = response.StatusCode;
        TimedOut = response.TimedOut;
    }

    public WebResult Result { get; }

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    public bool TimedOut { get; }
}

/// <summary>A signed GET (the content version) that failed; same content as <see cref="ContentRequestException"/>.</summary>
public class SignedRequestException : Exception
{
    public SignedRequestException(WebResponse response)
        : base(response.Error ?? response.Result.ToString())
    {
        Result = response.Result;
        StatusCode = response.StatusCode;
        TimedOut = response.TimedOut;
    }

    public WebResult Result { get; }
    public int StatusCode { get; }
    public bool TimedOut { get; }
}

/// <summary>A picture package that did not yield all four of its files.</summary>
public class DownLoadPicException : Exception
{
    public DownLoadPicException() { }

    public DownLoadPicException(string message) : base(message) { }
}
