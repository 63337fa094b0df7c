using Tintaro.Engine;

namespace Tintaro.Game.Data.Server;

/// <summary>The catalogue models' record files, by save name.</summary>
internal static class CatalogueFiles
{
    public static string PathOf(string name) => Path.Combine(Application.PersistentDataPath, name + ".json");

    /// <summary>The cached model, or a copy of the template when there is no readable file.</summary>
    public static T? Load<T>(T? template, string name) where T : class, new()
    {
        var path = PathOf(name);
        if (File.Exists(path))
        {
            try { return EngineJson.FromJson<T>(File.ReadAllText(path)); }
            catch (Exception e) { Log.Error("[Init] LoadFromJSON fail " + name + " " + e.Message); }
        }
        return Copy(template);
    }

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The model in the file; throws when it cannot be read.</summary>
    public static T LoadFile<T>(string name) where T : class, new() => EngineJson.FromJson<T>(File.ReadAllText(PathOf(name)));

    public static void Save(object model, string name)
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(PathOf(name), EngineJson.ToJson(model));
    }

    /// <summary>The cached model, or none when there is no readable file.</summary>
    public static T? LoadOrNone<T>(string name) where T : class, new() => Load<T>(null, name);

    /// <summary>A record's saved fields carried over into a new record of a related type.</summary>
    public static T Convert<T>(object source) where T : class, new() => EngineJson.FromJson<T>(EngineJson.ToJson(source));

    public static T? Copy<T>(T? template) where T : class, new() =>
        template is null ? null : EngineJson.FromJson<T>(EngineJson.ToJson(template));
}
