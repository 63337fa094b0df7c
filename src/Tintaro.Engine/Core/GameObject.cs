/*
 * Holds an object's components in one list, with its transform among them, and answers lookups by
 * scanning that list, the child tree or the parent chain. Adding, removing and activating change
 * the local state here and pass the event to World, which handles the consequences. Lookups skip
 * components already marked destroyed, and those over the tree also skip inactive objects unless
 * asked not to.
 */
namespace Tintaro.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and components.
/// New objects become roots of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Kept apart from the object's own flag, since an object can be active itself under an
    /// inactive parent; ActiveInHierarchy combines it with the destroyed check.
    /// </summary>
    internal bool ActiveInHierarchyCache = true;
    internal Scene? SceneRef;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        Name = name;
        // The first transform type in the list decides which transform is built; it is created
        // before the other components so that they find it in place.
        var t = components.FirstOrDefault(c => typeof(Transform).IsAssignableFrom(c));
        Transform = t is null ? new Transform() : (Transform)Activator.CreateInstance(t)!;
        Transform.Attach(this);
        ComponentList.Add(Transform);
        SceneManager.ActiveScene.AddRoot(this);
        Transform.OnAttached();
        // Transform types are skipped here, including any after the first, as the transform
        // already exists.
        foreach (var c in components)
            if (!typeof(Transform).IsAssignableFrom(c)) AddComponent(c);
    }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene => Transform.Root.GameObject.SceneRef;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // Setting the same value again does nothing, so World hears only of real changes.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.OnActiveSelfChanged(this);
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // A request the current transform already satisfies returns it, so asking for a plain
            // Transform on an object with a derived one changes nothing.
            if (type.IsInstanceOfType(Transform)) return Transform;
            // Only a plain Transform can be swapped; one specialised type never replaces another.
            if (Transform.GetType() != typeof(Transform))
                throw new InvalidOperationException($"{Name} already has a {Transform.GetType().Name}");
            // Swapping to a specialised transform (a rect transform for UI) keeps the tree and placement.
            var replacement = (Transform)Activator.CreateInstance(type)!;
            replacement.Attach(this);
            replacement.TakeOver(Transform);
            var old = Transform;
            // Reuses the old slot, so the transform keeps its place in the order that lookups
            // follow.
            ComponentList[ComponentList.IndexOf(old)] = replacement;
            Transform = replacement;
            // Marked directly, because DestroyNow refuses transforms. References held to the old
            // transform now report dead, so read the Transform property again after a swap.
            old.IsDestroyed = true;
            replacement.OnAttached();
            return replacement;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        // Order matters: the owner is set first so the component can reach it, and the component
        // is listed before OnAttached and World run, so lookups made from there already find it.
        c.Attach(this);
        ComponentList.Add(c);
        c.OnAttached();
        World.OnComponentAdded(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in list order; T may be an interface, since it is only
        // constrained to a reference type.
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when this returns false, despite the non-nullable out type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants (depth first, in sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list through the recursion: an object's own components first, then each
    /// child's subtree in sibling order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Starts at this object and skips inactive ones but keeps climbing, so an inactive
            // object can still find a component on an active ancestor.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name in the loaded scenes (a path "a/b" walks down from a root).</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag);

    internal void RemoveComponentNow(Component c)
    {
        if (!ComponentList.Contains(c)) return;
        // World tears the component down while it is still listed; the removal comes after.
        World.DestroyComponent(this, c);
        ComponentList.Remove(c);
    }

    internal override void DestroyNow() => World.DestroyGameObject(this);
}
