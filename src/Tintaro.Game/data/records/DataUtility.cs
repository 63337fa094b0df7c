using System.Reflection;
using Tintaro.Engine;

namespace Tintaro.Game.Data.Records;

/// <summary>
/// Files of data-asset records, written with the engine's record serialiser (<see cref="EngineJson"/>):
/// scrambled files "&lt;persistent data folder&gt;/&lt;name&gt;.json" and plain files at a path the caller
/// gives. A record type T can be created with all fields at their declared defaults; a built-in instance
/// handed to a load is the template, which is only ever copied, never changed or written.
/// </summary>
/// <remarks>
/// Every write is crash-safe and keeps the file it replaces as "NAME.bak" (<see cref="AtomicFile"/>).
/// A file that does not parse is logged, moved aside as "NAME.corrupt-&lt;time&gt;" and the backup is tried
/// before falling back to the template. Main thread; synchronous.
/// </remarks>
public static class DataUtility<T> where T : class, new()
{
    /// <summary>The file name of T's scrambled file when the caller gives none.</summary>
    public static string DefaultName { get; } =
        typeof(T).GetCustomAttribute<RecordFileNameAttribute>()?.Name ?? typeof(T).FullName ?? typeof(T).Name;

    /// <summary>"&lt;persistent data folder&gt;/&lt;name&gt;.json".</summary>
    public static string SavedDataPath(string name) => Path.Combine(Application.PersistentDataPath, name + ".json");

    /// <summary>Writes the record scrambled to the file of T's own name; nothing for no record.</summary>
    public static void SaveToJSON(T? instance)
    {
        if (instance is null) return;
        SaveToJsonFile(SavedDataPath(DefaultName), EngineJson.ToJson(instance));
    }

    /// <summary>Writes the record (compact) scrambled to the file of the given save name.</summary>
    public static void SaveUrlModelToJSON(T? instance, string name)
    {
        if (instance is null) return;
        SaveToJsonFile(SavedDataPath(string.IsNullOrEmpty(name) ? DefaultName : name), EngineJson.ToJson(instance));
    }

    /// <summary>Scrambles the text and writes it as the whole file, creating its folder.</summary>
    public static void SaveToJsonFile(string path, string text) =>
        AtomicFile.WriteAllText(path, EncryptorDecryptor.EncryptDecrypt(text));

    /// <summary>Reads a scrambled file onto a new record. Errors of reading and parsing reach the caller.</summary>
    public static T LoadFromJSON(string path) => LoadFromJsonString(EncryptorDecryptor.EncryptDecrypt(AtomicFile.ReadAllText(path)));

    /// <summary>A new record with its declared defaults, with the text (when not empty) read onto it.</summary>
    /// <exception cref="EngineJsonException">The text is not a JSON object.</exception>
    public static T LoadFromJsonString(string? text)
    {
        var record = new T();
        if (!string.IsNullOrEmpty(text)) EngineJson.FromJsonOverwrite(text, record);
        return record;
    }

    /// <summary>An independent copy of the template; none for no template.</summary>
    public static T? InitializeFromDefault(T? template)
    {
        if (template is null) return null;
        var copy = new T();
        EngineJson.FromJsonOverwrite(EngineJson.ToJson(template), copy);
        return copy;
    }

    /// <summary>
    /// The record of the scrambled file of <paramref name="name"/> (T's own name when empty); when that file
    /// is missing or damaged, its backup; else a copy of the template (none without one). A record read
    /// from a file starts from T's declared defaults, not from the template.
    /// </summary>
    public static T? LoadFromJSONorDefault(T? template, string? name)
    {
        if (string.IsNullOrEmpty(name)) name = DefaultName;
        var path = SavedDataPath(name);
        var record = RecordRecovery.Load(path, ParseScrambledFile(path),
            e => Log.Error("[Init] LoadFromJSON fail " + name + " " + e.Message));
        return record ?? InitializeFromDefault(template);
    }

    /// <summary>The text read onto a new record; for an empty text, or a text that does not parse, a copy of the template.</summary>
    public static T? LoadFromJsonOrInit(string? text, T? template)
    {
        if (string.IsNullOrEmpty(text)) return InitializeFromDefault(template);
        try
        {
            return LoadFromJsonString(text);
        }
        catch (EngineJsonException e)
        {
            Log.Error("[Init] LoadFromJsonOrInit fail " + e.Message);
            return InitializeFromDefault(template);
        }
    }

    /// <summary>Writes the record as plain text to the path, creating its folder; nothing for no record.</summary>
    public static void SaveToPlainJSON(T? instance, string path)
    {
        if (instance is null) return;
        AtomicFile.WriteAllText(path, EngineJson.ToJson(instance));
    }

    /// <summary>
    /// The record of a plain file. An empty file logs "json null " + path; an empty or damaged file (the
    /// damaged one is logged and moved aside) falls back to the backup, and gives no record when that does
    /// not help either.
    /// </summary>
    /// <exception cref="FileNotFoundException">Neither the file nor a backup of it exists.</exception>
    public static T? LoadFromPlainJSON(string path)
    {
        if (!File.Exists(path) && !File.Exists(AtomicFile.BackupPath(path)))
            throw new FileNotFoundException("no record file", path);
        return RecordRecovery.Load(path, text =>
        {
            if (string.IsNullOrEmpty(text)) throw new RecordRecovery.EmptyRecordException(path);
            return LoadFromJsonString(text);
        }, e =>
        {
            if (e is RecordRecovery.EmptyRecordException) Log.Error("json null " + path);
            else Log.Error("[records] " + path + " is damaged: " + e.Message);
        });
    }

    /// <summary>Deletes the scrambled file of T's own name, with its backup.</summary>
    public static void RemoveSave()
    {
        var path = SavedDataPath(DefaultName);
        if (File.Exists(path) || File.Exists(AtomicFile.BackupPath(path))) AtomicFile.Delete(path);
    }

    private static Func<string, T> ParseScrambledFile(string path) => text =>
    {
        // The serialiser never writes an empty record: an empty file is a write that was cut short.
        if (text.Length == 0) throw new RecordRecovery.EmptyRecordException(path);
        return LoadFromJsonString(EncryptorDecryptor.EncryptDecrypt(text));
    };
}
