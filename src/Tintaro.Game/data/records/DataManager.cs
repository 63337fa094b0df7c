using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// Object-graph record files (any shape: lists, dictionaries, stacks, sets), written with the object-graph
/// JSON library and stored as "&lt;persistent data folder&gt;/&lt;name&gt;.json". Stateless; all operations
/// are static.
/// </summary>
/// <remarks>
/// Owners normally use <see cref="SaveGraph"/> and <see cref="LoadGraph{T}"/>: the first writes crash-safely
/// keeping a backup, the second moves a damaged file aside (logged) and falls back to the backup.
/// </remarks>
public sealed class DataManager : PlainSingleton<DataManager>
{
    /// <summary>The handle of "&lt;persistent data folder&gt;/&lt;name&gt;.json", or of the name itself when it is a full path; none for an empty name.</summary>
    public static FileInfo? GetFile(string? name, bool isFullPath = false)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return new FileInfo(isFullPath ? name : Application.PersistentDataPath + "/" + name + ".json");
    }

    /// <summary>The whole text of the file; a missing file is created empty and gives no text.</summary>
    public static string? OpenFile(FileInfo? file)
    {
        if (file is null) return null;
        file.Refresh();
        if (!file.Exists)
        {
            file.Directory?.Create();
            using (file.Create()) { }
            return null;
        }
        return AtomicFile.ReadAllText(file.FullName);
    }

    /// <summary>Writes the text as the whole file (crash-safe, the old file kept as backup). Always true.</summary>
    public static bool StoreFileWithJson(FileInfo file, string text)
    {
        ArgumentNullException.ThrowIfNull(file);
        AtomicFile.WriteAllText(file.FullName, text ?? "");
        return true;
    }

    /// <summary>The record through the engine's record serialiser.</summary>
    public static string GetJson(object? record) => EngineJson.ToJson(record);

    /// <summary>Writes the record with the object-graph writer to the file of the given name.</summary>
    public static void SaveGraph(string name, object? record)
    {
        var file = GetFile(name) ?? throw new ArgumentException("a record file needs a name", nameof(name));
        StoreFileWithJson(file, Util.Utils.Serialize(record));
    }

    /// <summary>
    /// The record of the file of the given name, read with the object-graph reader. No record when the file
    /// is missing, blank or "null" and has no usable backup; a file that does not parse is logged, moved
    /// aside and its backup is used when that parses. The caller starts from a fresh record on none.
    /// </summary>
    public static T? LoadGraph<T>(string name) where T : class
    {
        var file = GetFile(name);
        if (file is null) return null;
        var path = file.FullName;
        return RecordRecovery.Load(path, text =>
        {
            if (IsBlank(text)) throw new RecordRecovery.EmptyRecordException(path);
            if (!JsonGraph.TryDeserialize<T>(text, out var value, out var error))
                throw new Newtonsoft.Json.JsonException(error);
            return value ?? throw new RecordRecovery.EmptyRecordException(path);
        }, e =>
        {
            if (e is not RecordRecovery.EmptyRecordException) Log.Error($"[records] {name}.json is damaged: {e.Message}");
        });
    }

    /// <summary>Readers treat no text, blank text and the word "null" alike: no record.</summary>
    public static bool IsBlank(string? text) => string.IsNullOrWhiteSpace(text) || text.Trim() == "null";
}
