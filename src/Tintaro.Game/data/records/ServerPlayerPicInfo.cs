using Newtonsoft.Json;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// The player's finished and unlocked pictures (ids as decimal texts) and taste (tag weights, shown
/// recommendations). Stored locally as an object-graph file; the server copy is the record serialiser's
/// form, which holds only the two lists.
/// </summary>
[Serializable]
public class ServerPlayerPicInfo
{
    [JsonProperty(Order = 1)] public List<string> finished = new();
    [JsonProperty(Order = 2)] public List<string> unlock = new();
    /// <summary>The weighted tags, the most recent on top; the file lists them top first.</summary>
    [JsonProperty(Order = 3), JsonConverter(typeof(TopFirstStackConverter))] public Stack<string> tagStack = new();
    [JsonProperty(Order = 4)] public Dictionary<string, int> recommandTagItems = new();
    [JsonProperty(Order = 5)] public HashSet<int> recommindFinishIds = new();

    /// <summary>Puts an empty collection in place of every missing one (a file may hold nulls).</summary>
    public void FillMissing()
    {
        finished ??= new List<string>();
        unlock ??= new List<string>();
        tagStack ??= new Stack<string>();
        recommandTagItems ??= new Dictionary<string, int>();
        recommindFinishIds ??= new HashSet<int>();
        finished.RemoveAll(static s => s is null);
        unlock.RemoveAll(static s => s is null);
    }
}

/// <summary>Writes a stack as an array top first and reads it back in the same order (the plain reader would reverse it).</summary>
internal sealed class TopFirstStackConverter : JsonConverter<Stack<string>>
{
    public override void WriteJson(JsonWriter writer, Stack<string>? value, JsonSerializer serializer)
    {
        writer.WriteStartArray();
        if (value is not null)
            foreach (var s in value) writer.WriteValue(s);
        writer.WriteEndArray();
    }

    public override Stack<string>? ReadJson(JsonReader reader, Type objectType, Stack<string>? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return new Stack<string>();
        var items = serializer.Deserialize<List<string?>>(reader) ?? new List<string?>();
        var stack = new Stack<string>(items.Count);
        for (var i = items.Count - 1; i >= 0; i--)
            if (items[i] is { } s) stack.Push(s);
        return stack;
    }
}
