using System.Globalization;
using Newtonsoft.Json;

namespace Tintaro.Engine;

/// <summary>
/// JSON for arbitrary object graphs (dictionaries, sets, properties...) through Newtonsoft.Json, with one
/// fixed, safe set of settings: never type names in the text, at most 64 levels deep, the invariant culture,
/// dates kept as written, and collections replaced (not appended to) when read.
/// </summary>
public static class JsonGraph
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.None,
        MaxDepth = 64,
        Culture = CultureInfo.InvariantCulture,
        // A string that looks like a date stays a string unless its member is a date.
        DateParseHandling = DateParseHandling.None,
        // A list a constructor fills in is replaced by the text's list, never appended to.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        FloatFormatHandling = FloatFormatHandling.String,
    };

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(Settings);

    /// <summary>Writes <paramref name="obj"/> as JSON; null gives "null".</summary>
    public static string Serialize(object? obj, bool indented = false)
    {
        using var sw = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(sw) { Formatting = indented ? Formatting.Indented : Formatting.None })
        {
            Serializer.Serialize(writer, obj);
        }
        return sw.ToString();
    }

    /// <summary>Reads a T from the text; null, empty or whitespace text gives default(T).</summary>
    /// <exception cref="JsonException">The text is malformed, too deep, or does not fit T.</exception>
    public static T? Deserialize<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        using var reader = new JsonTextReader(new StringReader(text));
        var value = Serializer.Deserialize<T>(reader);
        // Trailing text after the value ("{} x") is an error, as for any other parser.
        while (reader.Read())
        {
            if (reader.TokenType != Newtonsoft.Json.JsonToken.Comment)
                throw new JsonReaderException($"Unexpected text after the end of the value at line {reader.LineNumber}, position {reader.LinePosition}.");
        }
        return value;
    }

    /// <summary>Like <see cref="Deserialize{T}"/> but reports failure in <paramref name="error"/> instead of throwing.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value, out string error)
    {
        try
        {
            value = Deserialize<T>(text);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}
