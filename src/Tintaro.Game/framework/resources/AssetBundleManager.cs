using System.Collections;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>Paths of the built-in configuration and of the streaming assets.</summary>
public static class ResourceDefine
{
    public const string Path_ConfigFileFolder_InResources = "Config";
    public const string Path_ConfigFile_InResources = "Config/build_info_temp";

    /// <summary>The app's streaming assets folder, ending in "/".</summary>
    public static string StreamingAssetsPath => Path.Combine(Resources.AssetsRoot, "StreamingAssets") + "/";

    public static string AssetBundleDataPath => StreamingAssetsPath + "AssetBundles/";
}

/// <summary>One line of the bundle configuration: a resource path and the bundle that holds it.</summary>
public sealed class AssetConfig
{
    public string pathInResources = "";
    public string bundleName = "";
}

public static class AssetConfigTools
{
    /// <summary>The parsed built-in configuration, or null when the resource is missing.</summary>
    public static List<AssetConfig>? LoadAssetBundleConfig()
    {
        var text = Resources.LoadText(ResourceDefine.Path_ConfigFile_InResources);
        return text is null ? null : ParseConfig(text);
    }

    /// <summary>One entry per line, "pathInResources|bundleName", both trimmed; blank lines skipped. Null for an empty text.</summary>
    public static List<AssetConfig>? ParseConfig(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var list = new List<AssetConfig>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var bar = line.IndexOf('|');
            var path = bar < 0 ? line : line[..bar];
            var bundle = bar < 0 ? "" : line[(bar + 1)..];
            list.Add(new AssetConfig { pathInResources = path.Trim(), bundleName = bundle.Trim() });
        }
        return list;
    }
}

/// <summary>A loaded asset bundle: assets by name.</summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public AssetBundle(string name) => this.name = name;

    public string name { get; }

    public void Add(string assetName, object asset) => _assets[assetName] = asset;

    public T? LoadAsset<T>(string assetName) where T : class => _assets.TryGetValue(assetName, out var a) ? a as T : null;
}

/// <summary>
/// Which resource paths live in asset bundles (from the built-in configuration) and the bundles
/// loaded so far. This build ships no bundles: nothing loads any, so every load is served by the
/// built-in resources.
/// </summary>
public sealed class AssetBundleManager : FrameworkSingleton<AssetBundleManager>
{
    private readonly List<AssetConfig> m_AssetConfigList = new();
    private readonly Dictionary<string, AssetConfig> m_AssetConfigDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundle> m_AssetBundlesDic = new(StringComparer.Ordinal);
    private string[] m_AllBundleNames = Array.Empty<string>();
    private readonly Dictionary<string, string[]> m_DependenciesDic = new(StringComparer.Ordinal);

    protected override void OnInit()
    {
        DontDestroyOnLoad(GameObject);
        LoadConfig(AssetConfigTools.LoadAssetBundleConfig());
    }

    /// <summary>Replaces the configuration tables (two lines with one path are a configuration error).</summary>
    internal void LoadConfig(List<AssetConfig>? configs)
    {
        m_AssetConfigList.Clear();
        m_AssetConfigDic.Clear();
        if (configs is null) return;
        foreach (var c in configs)
        {
            m_AssetConfigList.Add(c);
            m_AssetConfigDic.Add(c.pathInResources, c);
        }
    }

    /// <summary>
    /// The bundle a path belongs to. A path without an extension matches the first configured path
    /// that equals it once its own extension is removed; a path with one needs exactly that line.
    /// </summary>
    public bool TryGetAssetBundleName(string? pathInResources, out string bundleName)
    {
        bundleName = "";
        if (string.IsNullOrEmpty(pathInResources)) return false;
        if (!HasExtension(pathInResources))
        {
            foreach (var c in m_AssetConfigList)
            {
                if (UIResourceManager.StripExtension(c.pathInResources) != pathInResources) continue;
                bundleName = c.bundleName;
                return true;
            }
            return false;
        }
        if (!m_AssetConfigDic.TryGetValue(pathInResources, out var config)) return false;
        bundleName = config.bundleName;
        return true;
    }

    public AssetBundle? GetAssetBundle(string? assetBundleName) =>
        string.IsNullOrEmpty(assetBundleName) ? null : m_AssetBundlesDic.GetValueOrDefault(assetBundleName);

    public string[] GetAllBundleNames() => m_AllBundleNames;

    /// <summary>Takes a loaded bundle (the bundle loader's last step; tests hand bundles in directly).</summary>
    internal void AddLoadedBundle(AssetBundle bundle) => m_AssetBundlesDic.TryAdd(bundle.name, bundle);

    /// <summary>
    /// The bundle loading routine. Nothing starts it; this build has no bundle manifest in its
    /// streaming assets, so it says so and ends.
    /// </summary>
    public IEnumerator LoadAllAssetBundles()
    {
        var manifest = ResourceDefine.AssetBundleDataPath + "AssetBundles";
        if (!File.Exists(manifest))
        {
            Log.Info("AssetBundleManager: no bundle manifest at " + manifest);
            yield break;
        }
        Log.Info("AssetBundleManager: this build reads no bundle files; " + manifest + " is ignored");
        m_AllBundleNames = Array.Empty<string>();
        m_DependenciesDic.Clear();
    }

    private static bool HasExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        return dot >= 0 && dot > path.LastIndexOf('/');
    }
}
