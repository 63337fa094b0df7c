using Tintaro.Engine;
using Tintaro.Game.Data.Records;

namespace Tintaro.Game.Data.Server;

/// <summary>The catalogue models' scrambled record files, by save name.</summary>
internal static class CatalogueFiles
{
    /// <summary>The cached model (or its backup), or a copy of the template when neither is readable.</summary>
    public static T? Load<T>(T? template, string name) where T : class, new() =>
        DataUtility<T>.LoadFromJSONorDefault(template, name);

    /// <summary>The cached model, or none when there is no readable file.</summary>
    public static T? LoadOrNone<T>(string name) where T : class, new() =>
        DataUtility<T>.LoadFromJSONorDefault(null, name);

    public static void Save<T>(T model, string name) where T : class, new() =>
        DataUtility<T>.SaveUrlModelToJSON(model, name);

    public static T? Copy<T>(T? template) where T : class, new() => DataUtility<T>.InitializeFromDefault(template);

    /// <summary>A record's saved fields carried over into a new record of a related type.</summary>
    public static T Convert<T>(object source) where T : class, new() => EngineJson.FromJson<T>(EngineJson.ToJson(source));
}
