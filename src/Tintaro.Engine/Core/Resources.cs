using System.Collections.Concurrent;

namespace Tintaro.Engine;

/// <summary>
/// A template ("prefab"): a factory that builds a fresh object tree. Registered under a resource path.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>Builds the tree and places it under <paramref name="parent"/> (keeping its local placement).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var go = _build();
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Builds the tree and returns component T from its root.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template '{Path}' has no {typeof(T).Name} on its root");
}

/// <summary>
/// Built-in resources: templates registered in code under resource paths, and asset files
/// (images, fonts, text, JSON, audio) read from the assets folder by path.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<string, Template> Templates = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly ConcurrentDictionary<(Type, string), object> Cache = new();
    private static string? _root;

    /// <summary>
    /// The assets folder: $TINTARO_ASSETS, else "assets" beside the program, else the nearest "assets"
    /// folder above the working directory (a checkout).
    /// </summary>
    public static string AssetsRoot
    {
        get => _root ??= FindAssetsRoot();
        set { _root = value; Cache.Clear(); }
    }

    private static string FindAssetsRoot()
    {
        var env = Environment.GetEnvironmentVariable("TINTARO_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Tintaro.sln"))) return candidate;
        }
        return beside;
    }

    // ---- templates -----------------------------------------------------------------------------

    public static void RegisterTemplate(string path, Func<GameObject> build) => Templates[path] = new Template(path, build);

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    /// <summary>Removes the template at the path; false when there was none.</summary>
    public static bool UnregisterTemplate(string path) => Templates.TryRemove(path, out _);

    /// <summary>Puts a template taken with <see cref="LoadTemplate"/> back at its path.</summary>
    public static void RegisterTemplate(Template template) => Templates[template.Path] = template;

    public static Template? LoadTemplate(string path) => Templates.TryGetValue(path, out var t) ? t : null;

    public static GameObject Instantiate(string path, Transform? parent = null) =>
        (LoadTemplate(path) ?? throw new InvalidOperationException($"no template registered at '{path}'")).Instantiate(parent);

    // ---- asset files ---------------------------------------------------------------------------

    /// <summary>Full file path of an asset. Paths use '/', relative to the assets folder; an extension may be left out.</summary>
    public static string? ResolveFile(string path, params string[] extensions)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        var full = Path.Combine(AssetsRoot, path.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(full)) return full;
        foreach (var ext in extensions)
        {
            var withExt = full + ext;
            if (File.Exists(withExt)) return withExt;
        }
        return null;
    }

    public static bool Exists(string path) => ResolveFile(path) is not null;

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = ResolveFile(path, extensions);
        return file is null ? null : File.ReadAllBytes(file);
    }

    public static string? LoadText(string path)
    {
        var file = ResolveFile(path, ".json", ".txt", ".bytes");
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>Teaches <see cref="Load{T}"/> to build assets of type T from a path (textures, fonts, audio clips).</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => Loaders[typeof(T)] = p => loader(p);

    /// <summary>Loads (once, then cached) an asset of type T by path; null when it doesn't exist.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (Cache.TryGetValue((typeof(T), path), out var cached)) return (T)cached;
        object? value;
        if (typeof(T) == typeof(string)) value = LoadText(path);
        else if (typeof(T) == typeof(byte[])) value = LoadBytes(path);
        else if (typeof(T) == typeof(Template)) value = LoadTemplate(path);
        else if (Loaders.TryGetValue(typeof(T), out var loader)) value = loader(path);
        else throw new InvalidOperationException($"no resource loader for {typeof(T).Name}");
        if (value is null) return null;
        if (typeof(T) != typeof(Template)) Cache[(typeof(T), path)] = value;
        return (T)value;
    }

    /// <summary>Forgets cached assets (they are loaded again on next use).</summary>
    public static void UnloadUnused() => Cache.Clear();
}
