/*
 * Ties a component to its owning GameObject and forwards lookups, additions and the tag to it. The
 * owner calls Attach right after construction and OnAttached later, so a component's constructor
 * cannot use these members yet.
 */
namespace Tintaro.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// The name belongs to the owner: setting it here renames the game object and thus what its
    /// other components report. Before attachment it reads as empty and a write is dropped.
    /// </summary>
    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Called when the component is attached, before any hook. Transforms use it; behaviours use Awake.</summary>
    internal virtual void OnAttached() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Every game object needs its transform, so it can't be removed alone; other components
        // leave through their owner, which tells World and then drops them from its list.
        if (this is Transform) throw new InvalidOperationException("destroy the game object, not its transform");
        _gameObject?.RemoveComponentNow(this);
    }
}
