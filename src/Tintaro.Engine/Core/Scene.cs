/*
 * Keeps one scene's ordered root objects and gives callers a handle on a load in progress.
 * SceneManager creates both, advances an operation's progress in Tick and ends it with Finish or
 * Fail. Transform.SetParent and World update the root list as objects are reparented or destroyed.
 */
namespace Tintaro.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => RootList;

    internal void AddRoot(GameObject go)
    {
        go.SceneRef = this;
        // Adding a root again keeps its existing place.
        if (!RootList.Contains(go)) RootList.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        RootList.Remove(go);
        // A root already handed to another scene keeps that newer reference.
        if (ReferenceEquals(go.SceneRef, this)) go.SceneRef = null;
    }

    internal int RootIndexOf(GameObject go) => RootList.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!RootList.Remove(go)) return;
        // Clamped after the removal: with three roots, index 99 becomes 2, the last place.
        RootList.Insert(Math.Clamp(index, 0, RootList.Count), go);
    }

    public override string ToString() => $"Scene({Name})";
}

/// <summary>A scene load in progress: progress 0..1, done flag, completion event and an awaitable task.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _tcs = new();

    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false the load stops at 0.9 and the old scene stays; set true to finish.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    public Task<Scene> Task => _tcs.Task;

    public System.Runtime.CompilerServices.TaskAwaiter<Scene> GetAwaiter() => _tcs.Task.GetAwaiter();

    internal int FramesWaited;

    internal void Finish(Scene scene)
    {
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"scene '{SceneName}' load callback"); }
        // Comes after the handlers, whose exceptions are only logged, so awaiting code still gets
        // the scene.
        _tcs.TrySetResult(scene);
    }

    /// <summary>
    /// Failure shows through IsDone and the task; Completed is not raised.
    /// </summary>
    internal void Fail(Exception e)
    {
        IsDone = true;
        _tcs.TrySetException(e);
    }
}
