using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tintaro.ContentServer;

/// <summary>
/// Writes one line per request: method, path without its query, status and milliseconds. Nothing else of
/// the request (headers, query, body) reaches the log. A failure inside answers 500 with a JSON error.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> log)
{
    public const string Category = "Tintaro.ContentServer.RequestLog";

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.RequestAborted.IsCancellationRequested)
        {
            log.LogError("{Method} {Path} failed: {Kind}", context.Request.Method, Clean(context.Request.Path.Value), e.GetType().Name);
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await Responses.Error(500, "server error").ExecuteAsync(context);
            }
        }
        finally
        {
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            log.LogInformation("{Method} {Path} {Status} {Ms}ms", context.Request.Method, Clean(context.Request.Path.Value),
                context.Response.StatusCode, ms.ToString("0.0", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The path as it can go into one log line: control characters replaced, at most 200 characters.</summary>
    public static string Clean(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "/";
        var sb = new StringBuilder(Math.Min(path.Length, 200));
        foreach (var ch in path)
        {
            if (sb.Length == 200) { sb.Append('…'); break; }
            sb.Append(char.IsControl(ch) ? '?' : ch);
        }
        return sb.ToString();
    }
}
