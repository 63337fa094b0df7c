namespace Tintaro.Engine;

/// <summary>
/// Named scenes built by registered factories. Loading a scene replaces the active one: every object
/// not kept with <see cref="EngineObject.DontDestroyOnLoad"/> is destroyed, then the factory builds
/// the new scene. Loads run over a few frames and report progress.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Factories = new(StringComparer.Ordinal);
    private static readonly List<SceneLoadOperation> Pending = new();
    private static Scene _active = null!;
    private static Scene _persistent = null!;
    private static int _nextHandle;

    /// <summary>Frames a load spends before activation, so loading screens can show progress.</summary>
    public static int LoadFrames { get; set; } = 2;

    public static Scene ActiveScene => _active;

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene => _persistent;

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers (or replaces) the factory that builds a scene's objects.</summary>
    public static void Register(string name, Action<Scene> build) => Factories[name] = build;

    public static bool IsRegistered(string name) => Factories.ContainsKey(name);

    public static IEnumerable<string> RegisteredScenes => Factories.Keys;

    internal static void Reset(bool clearFactories)
    {
        if (clearFactories) Factories.Clear();
        Pending.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        LoadFrames = 2;
        _nextHandle = 0;
        _persistent = new Scene("DontDestroyOnLoad", ++_nextHandle);
        _active = new Scene("Untitled", ++_nextHandle);
    }

    internal static IEnumerable<Scene> AllScenes()
    {
        yield return _active;
        yield return _persistent;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null) return;
        root.SceneRef?.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    /// <summary>Starts loading a scene; it activates after <see cref="LoadFrames"/> frames.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!Factories.ContainsKey(name))
        {
            Log.Error($"scene '{name}' is not registered");
            op.Fail(new InvalidOperationException($"scene '{name}' is not registered"));
            return op;
        }
        Pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene now (inside the current frame).</summary>
    public static Scene LoadScene(string name)
    {
        if (!Factories.ContainsKey(name)) throw new InvalidOperationException($"scene '{name}' is not registered");
        var op = new SceneLoadOperation(name);
        Activate(op);
        return _active;
    }

    /// <summary>Called once a frame by the loop, before Update.</summary>
    internal static void Tick()
    {
        if (Pending.Count == 0) return;
        var op = Pending[0];
        op.FramesWaited++;
        op.Progress = Math.Min(0.9f, 0.9f * op.FramesWaited / Math.Max(1, LoadFrames));
        if (op.FramesWaited < LoadFrames || !op.AllowSceneActivation) return;
        Pending.RemoveAt(0);
        Activate(op);
    }

    private static void Activate(SceneLoadOperation op)
    {
        var old = _active;
        try
        {
            foreach (var root in old.RootList.ToArray()) EngineObject.DestroyImmediate(root);
            old.IsLoaded = false;
            try { SceneUnloaded?.Invoke(old); } catch (Exception e) { Log.Exception(e, "scene unloaded handler"); }
            var scene = new Scene(op.SceneName, ++_nextHandle);
            _active = scene;
            try { ActiveSceneChanged?.Invoke(old, scene); } catch (Exception e) { Log.Exception(e, "active scene handler"); }
            try { Factories[op.SceneName](scene); }
            catch (Exception e) { Log.Exception(e, $"building scene '{op.SceneName}'"); }
            try { SceneLoaded?.Invoke(scene); } catch (Exception e) { Log.Exception(e, "scene loaded handler"); }
            op.Finish(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"loading scene '{op.SceneName}'");
            op.Fail(e);
        }
    }
}
