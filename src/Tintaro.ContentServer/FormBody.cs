using Microsoft.AspNetCore.Http.Features;

namespace Tintaro.ContentServer;

/// <summary>
/// Reads a posted form, turning a body the form limits refuse into a short client error instead of a
/// server failure: a body or value over its limit is 413, too many fields or a broken body 400.
/// </summary>
public static class FormBody
{
    /// <summary>The form, or the refusal to answer with.</summary>
    public static async Task<(IFormCollection? form, IResult? refusal)> Read(HttpContext context)
    {
        if (!context.Request.HasFormContentType) return (null, Responses.Error(400, "a form post is expected"));
        try
        {
            return (await context.Request.ReadFormAsync(context.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Responses.Error(413, "the request body is too large"));
        }
        catch (BadHttpRequestException) when (!context.RequestAborted.IsCancellationRequested)
        {
            return (null, Responses.Error(400, "the request body cannot be read"));
        }
        catch (InvalidDataException e)
        {
            // The form reader's limits and format errors all come as this one type; its text tells them apart.
            var m = e.Message;
            if (m.Contains("count limit", StringComparison.OrdinalIgnoreCase)) return (null, Responses.Error(400, "too many form fields"));
            if (m.Contains("limit", StringComparison.OrdinalIgnoreCase)) return (null, Responses.Error(413, "a form value is too large"));
            return (null, Responses.Error(400, "the form body is broken"));
        }
        catch (IOException) when (!context.RequestAborted.IsCancellationRequested)
        {
            return (null, Responses.Error(400, "the form body is cut short"));
        }
    }

    /// <summary>The form limits of the server (also given to the form reader at start-up).</summary>
    public static void Configure(FormOptions o)
    {
        o.ValueLengthLimit = PlayerApi.MaxPicInfo + (64 << 10);
        o.ValueCountLimit = 16;
        o.MultipartBodyLengthLimit = 8 << 20;
    }
}
