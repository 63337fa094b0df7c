using System.Text.Json;

namespace Tintaro.ContentServer;

/// <summary>JSON answers: member names exactly as written in the records, UTF-8.</summary>
public static class Responses
{
    public static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = null, WriteIndented = false };

    public static IResult Json<T>(T value) => Results.Json(value, Options, statusCode: StatusCodes.Status200OK);

    /// <summary>A refusal: the status with {"error": message}.</summary>
    public static IResult Error(int status, string message) =>
        Results.Json(new ErrorBody(message), Options, statusCode: status);

    public sealed record ErrorBody([property: System.Text.Json.Serialization.JsonPropertyName("error")] string Error);
}
