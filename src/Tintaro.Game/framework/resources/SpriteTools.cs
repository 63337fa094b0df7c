using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>A named set of images shipped together (the UI's icons and shapes), loaded by path.</summary>
public sealed class SpriteAtlas
{
    private static readonly Dictionary<string, Func<SpriteAtlas>> BuiltIn = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IImageSource> _sprites = new(StringComparer.Ordinal);

#pragma warning disable CA2255 // the atlas loader plugs into the engine's resources when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() =>
        Resources.RegisterLoader<SpriteAtlas>(path =>
        {
            Func<SpriteAtlas>? build;
            lock (BuiltIn) BuiltIn.TryGetValue(path, out build);
            return build?.Invoke();
        });

    public SpriteAtlas(string name) => this.name = name;

    public string name { get; }

    public int spriteCount => _sprites.Count;

    /// <summary>Registers a built-in atlas under a resource path (for example "UI/Atlas/ui_main").</summary>
    public static void RegisterBuiltIn(string path, Func<SpriteAtlas> build)
    {
        lock (BuiltIn) BuiltIn[path] = build;
    }

    public SpriteAtlas Add(string spriteName, IImageSource sprite)
    {
        _sprites[spriteName] = sprite;
        return this;
    }

    public IImageSource? GetSprite(string spriteName) => _sprites.GetValueOrDefault(spriteName);
}

/// <summary>Sprites from the UI atlases, each atlas loaded once and kept.</summary>
public static class SpriteTools
{
    public const string MainAtlas = "ui_main";
    public const string AtlasFolder = "UI/Atlas/";

    private static readonly Dictionary<string, SpriteAtlas> m_AtlasDic = new(StringComparer.Ordinal);

    static SpriteTools() => FrameworkReset.Register(static () => m_AtlasDic.Clear());

    /// <summary>A sprite of the main atlas; null for an empty name.</summary>
    public static IImageSource? GetSprite(string? spriteName) =>
        string.IsNullOrEmpty(spriteName) ? null : LoadSprite(MainAtlas, spriteName);

    public static IImageSource? LoadSprite(string atlasName, string spriteName)
    {
        if (m_AtlasDic.TryGetValue(atlasName, out var cached)) return cached.GetSprite(spriteName);
        var atlas = UIResourceManager.Instance?.Load<SpriteAtlas>(AtlasFolder + atlasName);
        if (atlas is null) return null;
        m_AtlasDic[atlasName] = atlas;
        return atlas.GetSprite(spriteName);
    }
}

/// <summary>A list of textures set up with a layout, looked up by name.</summary>
public sealed class TextureSet : Behaviour
{
    public List<Tintaro.Engine.Graphics.Texture>? textures;

    public Tintaro.Engine.Graphics.Texture? GetTexture(string? textureName)
    {
        if (textures is null) return null;
        foreach (var t in textures)
            if (t is not null && t.Name == textureName) return t;
        return null;
    }
}
