using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tintaro.Engine;

/// <summary>
/// Persistent key-value settings of three kinds: int, float and string. Values live in memory and go to
/// "prefs.json" in the data folder on <see cref="Save"/>, which also runs by itself when the application
/// pauses or quits. Each key keeps the kind it was set with: reading it as another kind gives the default.
/// </summary>
/// <remarks>
/// A save writes "prefs.json.tmp", flushes it to the disk and renames it over "prefs.json", keeping the
/// previous file as "prefs.json.bak"; a crash at any point leaves a whole file behind. Loading falls back
/// to the backup when "prefs.json" is missing or unreadable, and never throws.
/// </remarks>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static string? _folder;     // the folder the values came from; null until loaded
    private static bool _dirty;
    private static bool _mainFileBad;   // prefs.json was unreadable: it must not become the backup

    /// <summary>The int stored under the key, or <paramref name="defaultValue"/> when there is none or it is not an int.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
        }
    }

    /// <summary>The float stored under the key, or <paramref name="defaultValue"/> when there is none or it is not a float.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    /// <summary>The string stored under the key, or <paramref name="defaultValue"/> when there is none or it is not a string.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
        }
    }

    /// <summary>Stores an int under the key, replacing any value of any kind.</summary>
    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>Stores a float under the key, replacing any value of any kind.</summary>
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores a string; null is stored as "".</summary>
    public static void SetString(string key, string? value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    /// <summary>Whether any value is stored under the key.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return Values.ContainsKey(key);
        }
    }

    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Remove(key)) _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Count == 0) return;
            Values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the settings to disk when they changed. Returns false (with a warning) when the write failed.</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            if (_folder is null || !_dirty) return true;
            var path = Path.Combine(_folder, FileName);
            try
            {
                Directory.CreateDirectory(_folder);
                CrashSafeFile.WriteAllText(path, Serialize(), _mainFileBad ? null : path + ".bak");
                _dirty = false;
                _mainFileBad = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Prefs: could not save {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Drops the values in memory (unsaved changes too) and reads the file in the data folder again.</summary>
    public static void Reload()
    {
        lock (Gate) LoadFrom(Application.PersistentDataPath);
    }

    /// <summary>Forgets the values in memory; the next access reads from the (possibly new) data folder.</summary>
    internal static void MarkStale()
    {
        lock (Gate)
        {
            Values.Clear();
            _folder = null;
            _dirty = false;
            _mainFileBad = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.TryGetValue(key, out var old) && old == entry) return;
            Values[key] = entry;
            _dirty = true;
        }
    }

    private static void EnsureLoaded()
    {
        if (_folder is null) LoadFrom(Application.PersistentDataPath);
    }

    // ---- the file ------------------------------------------------------------------------------

    private enum FileState { Loaded, Missing, Unreadable }

    private static void LoadFrom(string folder)
    {
        Values.Clear();
        _folder = folder;
        _dirty = false;
        _mainFileBad = false;
        var main = Path.Combine(folder, FileName);
        var backup = main + ".bak";

        var state = TryLoad(main, out var error);
        if (state == FileState.Loaded) return;
        if (state == FileState.Unreadable)
        {
            Log.Warning($"Prefs: {main} is unreadable ({error}); trying the backup");
            _mainFileBad = true;
        }

        var backupState = TryLoad(backup, out var backupError);
        if (backupState == FileState.Loaded)
        {
            if (state == FileState.Missing) Log.Warning($"Prefs: {main} is missing; using the backup");
            _dirty = true; // the next save puts a good prefs.json back
            return;
        }
        if (backupState == FileState.Unreadable)
            Log.Warning($"Prefs: the backup {backup} is unreadable too ({backupError}); starting with no settings");
        else if (state == FileState.Unreadable)
            Log.Warning("Prefs: no backup; starting with no settings");
    }

    private static FileState TryLoad(string path, out string error)
    {
        error = "";
        string text;
        try
        {
            if (!File.Exists(path)) return FileState.Missing;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return FileState.Unreadable;
        }
        var read = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            Parse(text, read);
        }
        catch (EngineJsonException e)
        {
            error = e.Message;
            return FileState.Unreadable;
        }
        foreach (var (k, v) in read) Values[k] = v;
        return FileState.Loaded;
    }

    // The file: {"ints": {key: n}, "floats": {key: x}, "strings": {key: "s"}}.
    private static void Parse(string text, Dictionary<string, Entry> into)
    {
        var s = new JsonTextScanner(text);
        if (s.Peek() != JsonTextToken.Object) throw s.Error("expected an object");
        if (s.BeginObject())
        {
            do
            {
                var section = s.ReadName();
                Kind? kind = section switch { "ints" => Kind.Int, "floats" => Kind.Float, "strings" => Kind.String, _ => null };
                if (kind is not { } k || s.Peek() != JsonTextToken.Object)
                {
                    s.SkipValue();
                    continue;
                }
                if (!s.BeginObject()) continue;
                do
                {
                    var key = s.ReadName();
                    if (ReadEntry(s, k) is { } entry) into[key] = entry;
                } while (s.NextMember());
            } while (s.NextMember());
        }
        s.ExpectEnd();
    }

    private static Entry? ReadEntry(JsonTextScanner s, Kind kind)
    {
        var inv = CultureInfo.InvariantCulture;
        var token = s.Peek();
        switch (kind)
        {
            case Kind.Int when token == JsonTextToken.Number:
                return int.TryParse(s.ReadNumber(), NumberStyles.AllowLeadingSign, inv, out var i)
                    ? new Entry(Kind.Int, i, 0, null) : null;
            case Kind.Float when token == JsonTextToken.Number:
                return new Entry(Kind.Float, 0, float.Parse(s.ReadNumber(), NumberStyles.Float, inv), null);
            case Kind.Float when token == JsonTextToken.String:
                return s.ReadString() switch
                {
                    "NaN" => new Entry(Kind.Float, 0, float.NaN, null),
                    "Infinity" => new Entry(Kind.Float, 0, float.PositiveInfinity, null),
                    "-Infinity" => new Entry(Kind.Float, 0, float.NegativeInfinity, null),
                    _ => null,
                };
            case Kind.String when token == JsonTextToken.String:
                return new Entry(Kind.String, 0, 0, s.ReadString());
            default:
                s.SkipValue();
                return null;
        }
    }

    private static string Serialize()
    {
        var sb = new StringBuilder(256);
        var w = new JsonTextBuilder(sb, pretty: true);
        w.BeginObject();
        foreach (var kind in (ReadOnlySpan<Kind>)[Kind.Int, Kind.Float, Kind.String])
        {
            w.Name(kind switch { Kind.Int => "ints", Kind.Float => "floats", _ => "strings" });
            w.BeginObject();
            foreach (var (key, e) in Values)
            {
                if (e.Kind != kind) continue;
                w.Name(key);
                switch (kind)
                {
                    case Kind.Int: w.Number((long)e.Int); break;
                    case Kind.Float: w.Number(e.Float); break;
                    default: w.String(e.String); break;
                }
            }
            w.EndObject();
        }
        w.EndObject();
        sb.Append('\n');
        return sb.ToString();
    }

    // ---- wiring ----------------------------------------------------------------------------------

#pragma warning disable CA2255 // the engine registers its own frame systems as it loads
    [ModuleInitializer]
    internal static void RegisterWithLoop() =>
        EngineLoop.Register(new FrameSystem("engine.prefs", FramePhase.EndOfFrame, 2002, static () => { }, ResetWithWorld));
#pragma warning restore CA2255

    /// <summary>A new world is a restart: forget memory, read the file again on next use, save on pause and quit.</summary>
    private static void ResetWithWorld()
    {
        MarkStale();
        EngineLoop.Quitting -= SaveOnQuit;
        EngineLoop.Quitting += SaveOnQuit;
        EngineLoop.PauseChanged -= SaveOnPause;
        EngineLoop.PauseChanged += SaveOnPause;
    }

    private static void SaveOnQuit() => Save();

    private static void SaveOnPause(bool paused)
    {
        if (paused) Save();
    }
}
