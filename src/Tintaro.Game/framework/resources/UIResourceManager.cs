using System.Collections;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Loads the UI's built-in resources by path (window and pool templates, sprite atlases, effects), at
/// once or in frames, and keeps every loaded asset in a cache by path. Requests for a path that is
/// loading in frames join that load. The asset-bundle level is asked first, then the built-in
/// resources. Window templates and atlases are addressed without an extension.
/// </summary>
public sealed class UIResourceManager : FrameworkSingleton<UIResourceManager>
{
    /// <summary>One load in frames, shared by every request for its path.</summary>
    public sealed class AssetLoadInfo
    {
        internal string m_Path;
        internal object? m_Asset;
        internal float m_LoadProgress;
        internal bool m_IsAbort;
        internal readonly List<Action<object?>> m_OnFinish = new();
        internal readonly List<Action<float>> m_OnProgress = new();

        internal AssetLoadInfo(string path) => m_Path = path;

        public string Path => m_Path;
        public float Progress => m_LoadProgress;
        public bool IsAbort => m_IsAbort;

        internal void AddCallbacks(Action<object?>? onFinish, Action<float>? onProgress)
        {
            if (onFinish is not null) m_OnFinish.Add(onFinish);
            if (onProgress is not null) m_OnProgress.Add(onProgress);
        }

        internal void ReportProgress(float progress)
        {
            m_LoadProgress = progress;
            foreach (var cb in m_OnProgress.ToArray()) Safe(() => cb(progress));
        }

        internal void Finish(object? asset)
        {
            foreach (var cb in m_OnFinish.ToArray()) Safe(() => cb(asset));
        }
    }

    /// <summary>One request for several paths: every path's callback, then the all-done callback once.</summary>
    public sealed class MultiAssetLoader
    {
        public sealed class AssetLoadingInfo
        {
            public string path = "";
            public bool isFinished;
            public float progress;
        }

        internal readonly UIResourceManager m_Host;
        internal readonly string[] m_Paths;
        internal readonly Dictionary<string, AssetLoadingInfo> m_FinishedDic = new(StringComparer.Ordinal);
        internal bool m_IsAllFinish;
        internal float m_TotalProgress;

        internal MultiAssetLoader(UIResourceManager host, string[] paths)
        {
            m_Host = host;
            m_Paths = paths;
            m_IsAllFinish = false;
            m_TotalProgress = 0f;
            foreach (var p in paths) m_FinishedDic[p] = new AssetLoadingInfo { path = p };
        }

        public bool IsAllFinish => m_IsAllFinish;
        public float TotalProgress => m_TotalProgress;

        internal void Start(IDictionary<string, Action<object?>?> loadInfo, Action? onAllFinish, Action<float>? onTotalProgress)
        {
            foreach (var path in m_Paths)
            {
                var p = path;
                m_Host.LoadAsync<object>(p, asset =>
                {
                    if (loadInfo.TryGetValue(p, out var cb) && cb is not null) cb(asset);
                    m_FinishedDic[p].isFinished = true;
                    var all = true;
                    foreach (var info in m_FinishedDic.Values) all &= info.isFinished;
                    if (all) m_IsAllFinish = true;
                }, progress =>
                {
                    m_FinishedDic[p].progress = progress;
                    var sum = 0f;
                    foreach (var info in m_FinishedDic.Values) sum += info.progress;
                    m_TotalProgress = sum / m_FinishedDic.Count;
                    onTotalProgress?.Invoke(m_TotalProgress);
                });
            }
            m_Host.m_Routines.Start(WaitAll(onAllFinish, onTotalProgress));
        }

        private IEnumerator WaitAll(Action? onAllFinish, Action<float>? onTotalProgress)
        {
            while (!m_IsAllFinish) yield return null;
            if (m_TotalProgress < 1f)
            {
                m_TotalProgress = 1f;
                onTotalProgress?.Invoke(1f);
            }
            onAllFinish?.Invoke();
        }
    }

    private readonly Dictionary<string, object> m_AssetsDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetLoadInfo> m_LoadingAssetDic = new(StringComparer.Ordinal);
    internal readonly FrameRoutines m_Routines = new();

    /// <summary>Built-in loads started (tests read it to see what the cache saved).</summary>
    public int BuiltInLoadCount { get; private set; }

    protected override void OnInit() => DontDestroyOnLoad(GameObject);

    protected override void Update() => m_Routines.Tick();

    /// <summary>Whether the cache holds a live asset under the path (exactly as given).</summary>
    public bool IsCached(string path) => m_AssetsDic.TryGetValue(path, out var a) && IsLive(a);

    public bool IsLoading(string path) => m_LoadingAssetDic.ContainsKey(path);

    // ---- at once -------------------------------------------------------------------------------

    /// <summary>The asset at the path as a T, or null (nothing is cached then).</summary>
    public T? Load<T>(string? path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (m_AssetsDic.TryGetValue(path, out var cached))
        {
            if (IsLive(cached)) return cached as T;
            m_AssetsDic.Remove(path);
        }

        var key = path;
        object? asset = GetFromAssetBundle<T>(path);
        if (asset is null)
        {
            key = StripExtension(path);
            asset = LoadBuiltIn<T>(key);
            if (asset is null) return null;
        }
        m_AssetsDic[key] = asset;
        return asset as T;
    }

    /// <summary>The asset from the bundle its path belongs to, when that bundle is loaded; else null.</summary>
    public T? GetFromAssetBundle<T>(string? pathInResources) where T : class
    {
        if (string.IsNullOrEmpty(pathInResources)) return null;
        var bundles = AssetBundleManager.Instance;
        if (bundles is null || !bundles.TryGetAssetBundleName(pathInResources, out var bundleName)) return null;
        var bundle = bundles.GetAssetBundle(bundleName);
        if (bundle is null) return null;
        var slash = pathInResources.LastIndexOf('/');
        var assetName = slash >= 0 ? pathInResources[(slash + 1)..] : pathInResources;
        return bundle.LoadAsset<T>(assetName);
    }

    // ---- in frames -----------------------------------------------------------------------------

    public void LoadAsync<T>(string? path, Action<T?>? onFinish) where T : class => LoadAsync(path, onFinish, null);

    /// <summary>
    /// Loads in frames: <paramref name="onFinish"/> gets the asset as a T or null; <paramref name="onProgress"/>
    /// gets values up to 1. A cached asset is delivered at once; a path already loading joins that load.
    /// </summary>
    public void LoadAsync<T>(string? path, Action<T?>? onFinish, Action<float>? onProgress) where T : class
    {
        if (string.IsNullOrEmpty(path))
        {
            onFinish?.Invoke(null);
            return;
        }
        if (m_AssetsDic.TryGetValue(path, out var cached))
        {
            if (IsLive(cached))
            {
                onProgress?.Invoke(1f);
                onFinish?.Invoke(cached as T);
                return;
            }
            m_AssetsDic.Remove(path);
        }
        if (m_LoadingAssetDic.TryGetValue(path, out var running))
        {
            running.AddCallbacks(asset => onFinish?.Invoke(asset as T), onProgress);
            return;
        }

        var info = new AssetLoadInfo(path);
        info.AddCallbacks(asset =>
        {
            if (asset is T && IsLive(asset)) m_AssetsDic[path] = asset;
            m_LoadingAssetDic.Remove(path);
            onFinish?.Invoke(asset as T);
        }, onProgress);
        m_LoadingAssetDic[path] = info;
        m_Routines.Start(LoadRoutine(info, LoadBuiltIn<T>));
    }

    private IEnumerator LoadRoutine(AssetLoadInfo info, Func<string, object?> load)
    {
        if (info.m_Asset is not null)
        {
            info.Finish(info.m_Asset);
            yield break;
        }
        var request = new BuiltInRequest(info.m_Path, load);
        BuiltInLoadCount++;
        info.m_LoadProgress = 0f;
        info.m_IsAbort = false;
        while (!info.m_IsAbort && request.Progress < 0.9f)
        {
            info.ReportProgress(request.Progress);
            yield return null;
            request.Advance();
        }
        while (true)
        {
            if (info.m_IsAbort) yield break;
            if (request.IsDone)
            {
                info.m_Asset = request.Asset;
                if (info.m_LoadProgress < 1f) info.ReportProgress(1f);
                info.Finish(info.m_Asset);
                yield break;
            }
            info.ReportProgress(request.Progress);
            yield return null;
            request.Advance();
        }
    }

    public void LoadMultiAsync(IDictionary<string, Action<object?>?>? loadInfo, Action? onAllFinish) =>
        LoadMultiAsync(loadInfo, onAllFinish, null);

    /// <summary>Loads every path of the dictionary in frames; each one's callback, then <paramref name="onAllFinish"/> once.</summary>
    public void LoadMultiAsync(IDictionary<string, Action<object?>?>? loadInfo, Action? onAllFinish, Action<float>? onTotalProgress)
    {
        if (loadInfo is null || loadInfo.Count == 0) return;
        var loader = new MultiAssetLoader(this, loadInfo.Keys.ToArray());
        loader.Start(loadInfo, onAllFinish, onTotalProgress);
    }

    /// <summary>Aborts every load in frames (their callbacks never run) and empties the cache.</summary>
    public void Clear()
    {
        foreach (var info in m_LoadingAssetDic.Values) info.m_IsAbort = true;
        m_LoadingAssetDic.Clear();
        m_AssetsDic.Clear();
    }

    // ---- the built-in level --------------------------------------------------------------------

    /// <summary>A built-in resource: a registered template, or an asset of T by the engine's loaders; null when none.</summary>
    internal static object? LoadBuiltIn<T>(string path) where T : class
    {
        if (typeof(T).IsAssignableFrom(typeof(Template)) && Resources.LoadTemplate(path) is { } template) return template;
        if (typeof(T) == typeof(object) || typeof(T) == typeof(Template)) return null;
        try { return Resources.Load<T>(path); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The path without its extension (every occurrence of the text from its last dot).</summary>
    internal static string StripExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        if (dot < 0) return path;
        var slash = path.LastIndexOf('/');
        if (slash > dot) return path;
        var ext = path[dot..];
        return path.Replace(ext, "", StringComparison.Ordinal);
    }

    private static bool IsLive(object? asset) => asset is not null && !(asset is EngineObject eo && eo.IsDestroyed);

    private static void Safe(Action work)
    {
        try { work(); }
        catch (Exception e) { Log.Exception(e, "UI resource callback"); }
    }

    /// <summary>A built-in load in frames: our resources are ready one frame after they are asked for.</summary>
    private sealed class BuiltInRequest
    {
        private readonly string _path;
        private readonly Func<string, object?> _load;

        public BuiltInRequest(string path, Func<string, object?> load)
        {
            _path = path;
            _load = load;
        }

        public float Progress { get; private set; }
        public bool IsDone { get; private set; }
        public object? Asset { get; private set; }

        public void Advance()
        {
            if (IsDone) return;
            Asset = _load(_path);
            Progress = 1f;
            IsDone = true;
        }
    }
}
