/*
 * Drives behaviours through their hooks: Awake and OnEnable on activation, Start before the first
 * Update, and OnDisable and OnDestroy at the end. Flags on each behaviour decide which hook may
 * run, and RefreshEnabledState turns a change of state into OnEnable or OnDisable. PropagateActive
 * carries activity changes down the object tree. ScheduleDestroy queues objects and FlushDestroys
 * tears them down; dead behaviours stay in the lists, counted by _deadCount, until Compact drops
 * them. Exceptions from hooks are logged, so one failing behaviour does not stop the rest.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tintaro.Engine;

/// <summary>
/// The live set of behaviours and the rules that call their hooks. Internal: the game sees it
/// through <see cref="GameObject"/>, <see cref="Behaviour"/> and <see cref="EngineObject"/>.
/// </summary>
internal static class World
{
    private static readonly List<Behaviour> All = new();
    private static readonly List<Behaviour> Updaters = new();
    private static readonly List<Behaviour> LateUpdaters = new();
    private static readonly List<Behaviour> StartQueue = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> DelayedDestroys = new();
    private static int _deadCount;

    /// <summary>
    /// Reflection runs about once per type; the answer depends only on the type, so Reset leaves
    /// the cache alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> HookCache = new();

    internal static int BehaviourCount => All.Count - _deadCount;

    internal static void Reset()
    {
        All.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        _deadCount = 0;
    }

    // ---- hook invocation -------------------------------------------------------------------

    private static void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{name} on '{b.Name}'"); }
    }

    private static (bool update, bool late) HooksOf(Type t) => HookCache.GetOrAdd(t, static type =>
    {
        static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // GetBaseDefinition leads to the method's first virtual declaration. A type that
            // overrides Update, or inherits an override, differs from it and counts; one that
            // merely inherits the empty base, or hides it with a new method, does not.
            return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
        }
        return (Overrides(type, "Update"), Overrides(type, "LateUpdate"));
    });

    // ---- component life ------------------------------------------------------------------------

    internal static void OnComponentAdded(GameObject go, Component c)
    {
        if (c is not Behaviour b) return;
        var (update, late) = HooksOf(b.GetType());
        b.WantsUpdate = update;
        b.WantsLateUpdate = late;
        All.Add(b);
        if (update) Updaters.Add(b);
        if (late) LateUpdaters.Add(b);
        // On an inactive object the behaviour is only listed; Awake waits until PropagateActive
        // reaches it.
        if (go.ActiveInHierarchy) AwakeAndEnable(b);
    }

    private static void AwakeAndEnable(Behaviour b)
    {
        if (!b.AwakeCalled)
        {
            // Set before the hook, so Awake runs once even if it throws or leads back here.
            b.AwakeCalled = true;
            Call(b, static x => x.Awake(), "Awake");
        }
        RefreshEnabledState(b);
    }

    internal static void RefreshEnabledState(Behaviour b)
    {
        var go = b.GameObject;
        var should = b.AwakeCalled && b.Enabled && !b.IsDestroyed && go.ActiveInHierarchy;
        // Only a real change runs hooks, so callers may ask for a refresh at any time.
        if (should == b.EnabledState) return;
        // Recorded before the hooks, so one that leads back here is compared with the new state.
        b.EnabledState = should;
        b.OnEnabledStateChanged();
        if (should)
        {
            // Start runs once in a lifetime. StartQueued stops a second entry when a behaviour is
            // switched off and on before the next RunStarts.
            if (!b.StartCalled && !b.StartQueued)
            {
                b.StartQueued = true;
                StartQueue.Add(b);
            }
            var at = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            Call(b, static x => x.OnEnable(), "OnEnable");
            if (AllocationProbe.Enabled) AllocationProbe.Add(b.GetType(), static t => t.Name + ".OnEnable", at);
        }
        else
        {
            var at = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            Call(b, static x => x.OnDisable(), "OnDisable");
            if (AllocationProbe.Enabled) AllocationProbe.Add(b.GetType(), static t => t.Name + ".OnDisable", at);
        }
    }

    internal static void OnActiveSelfChanged(GameObject go)
    {
        // A root has no parent and is treated as if it had an active one, so its own ActiveSelf
        // decides.
        var parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchyCache ?? true;
        PropagateActive(go, parentActive && go.ActiveSelf);
    }

    internal static void OnParentChanged(GameObject go)
    {
        // Moving an active object under an inactive parent switches its whole subtree off, and
        // moving it out can switch it on again.
        var parentActive = go.Transform.Parent?.GameObject.ActiveInHierarchyCache ?? true;
        PropagateActive(go, parentActive && go.ActiveSelf);
    }

    private static void PropagateActive(GameObject go, bool active)
    {
        // Descendants already match an unchanged flag, so the walk can stop here.
        if (go.ActiveInHierarchyCache == active) return;
        go.ActiveInHierarchyCache = active;
        // Snapshot (pooled, so switching objects on and off allocates nothing): hooks may add or
        // remove components and children.
        var count = go.ComponentList.Count;
        // A rented array may be longer than asked for, so the loop is bounded by count, not by its
        // length. It is cleared on return so that the pool does not keep the components alive.
        var comps = ArrayPool<Component>.Shared.Rent(count);
        go.ComponentList.CopyTo(comps);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                if (active)
                {
                    if (!go.ActiveInHierarchyCache) break; // a hook switched the object off again
                    AwakeAndEnable(b);
                }
                else RefreshEnabledState(b);
            }
        }
        finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }

        // Counted after the component hooks, so children they added or removed are taken into
        // account.
        var childCount = go.Transform.ChildList.Count;
        if (childCount == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        go.Transform.ChildList.CopyTo(children);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var cgo = children[i].GameObject;
                if (cgo.IsDestroyed) continue;
                // Reads the flag again for each child: if a hook has switched this object off
                // meanwhile, the remaining children get false.
                PropagateActive(cgo, go.ActiveInHierarchyCache && cgo.ActiveSelf);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    // ---- frame phases -----------------------------------------------------------------------

    internal static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        // Behaviours enabled by a Start go into the emptied queue and wait for the next RunStarts;
        // RunUpdate skips them until then.
        var batch = StartQueue.ToArray();
        StartQueue.Clear();
        foreach (var b in batch)
        {
            // Cleared even for a behaviour that is now disabled, or RefreshEnabledState would not
            // queue it again.
            b.StartQueued = false;
            if (b.StartCalled || b.IsDestroyed) continue;
            if (!b.EnabledState)
            {
                continue; // queued again when it is next enabled
            }
            // Set first, so a Start that throws is not repeated and Update still follows.
            b.StartCalled = true;
            Call(b, static x => x.Start(), "Start");
        }
    }

    internal static void RunUpdate()
    {
        RunStarts();
        // Behaviours added during the loop wait for the next call. Destroyed ones stay in the
        // list, so the indexes do not shift.
        var n = Updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = Updaters[i];
            // Tested at each turn, because an earlier Update may have disabled this one.
            if (!b.EnabledState || !b.StartCalled) continue;
            var at = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            try { b.Update(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Update on '{b.Name}'"); }
            if (AllocationProbe.Enabled) AllocationProbe.Add(b.GetType(), false, at);
        }
    }

    internal static void RunLateUpdate()
    {
        var n = LateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = LateUpdaters[i];
            // A behaviour created during Update has not had Start yet, so its first LateUpdate
            // also waits.
            if (!b.EnabledState || !b.StartCalled) continue;
            var at = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            try { b.LateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.LateUpdate on '{b.Name}'"); }
            if (AllocationProbe.Enabled) AllocationProbe.Add(b.GetType(), true, at);
        }
    }

    internal static void Broadcast(Action<Behaviour> hook, string name, bool onlyActive = true)
    {
        // Hooks may add behaviours, which would break a loop over the live list; those added now
        // miss this broadcast.
        var snapshot = All.ToArray();
        foreach (var b in snapshot)
        {
            if (b.IsDestroyed || !b.AwakeCalled) continue;
            // With onlyActive false, disabled behaviours are reached too, provided they have had
            // Awake.
            if (onlyActive && !b.EnabledState) continue;
            Call(b, hook, name);
        }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal static void ScheduleDestroy(EngineObject o, float delay)
    {
        if (delay > 0)
        {
            // Due in scaled time, so the wait stands still while TimeScale is 0. A delay of 2 set
            // at time 10 falls due at the first flush at or after 12.
            DelayedDestroys.Add((o, Time.ScaledTimeAsDouble + delay));
            return;
        }
        // Repeated requests collapse into one queue entry.
        if (o.IsPendingDestroy) return;
        o.IsPendingDestroy = true;
        DestroyQueue.Add(o);
    }

    /// <summary>End of frame: tears down what was destroyed during the frame.</summary>
    internal static void FlushDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            var now = Time.ScaledTimeAsDouble;
            // Goes backward so that RemoveAt skips nothing; entries due together are queued newest
            // first.
            for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                if (DelayedDestroys[i].at > now) continue;
                var o = DelayedDestroys[i].obj;
                DelayedDestroys.RemoveAt(i);
                ScheduleDestroy(o, 0);
            }
        }
        // Destroying can destroy more (OnDestroy hooks); loop until quiet.
        var guard = 0;
        // At most 64 rounds, so hooks that keep destroying new objects cannot hang the frame; what
        // is left waits for the next flush.
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch)
            {
                // An object may already have gone with its parent earlier in the batch.
                if (o.IsDestroyed) continue;
                try { o.DestroyNow(); }
                catch (Exception e) { Log.Exception(e, $"destroying '{o.Name}'"); }
            }
        }
        // Compacting scans all three lists, so it waits until it pays off: with 400 entries, 100
        // dead are left and 101 trigger it.
        if (_deadCount > 64 && _deadCount > All.Count / 4) Compact();
    }

    internal static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Disable the whole tree first (OnDisable), then OnDestroy, children before their parents' bookkeeping ends.
        var wasActive = go.ActiveInHierarchyCache;
        if (wasActive) DeactivateForDestroy(go);
        DestroyTree(go);
        var t = go.Transform;
        // Unlinked only after the hooks, so OnDestroy still finds the object in its place.
        // Descendants keep their links to each other.
        if (t.Parent is not null)
        {
            t.Parent.ChildList.Remove(t);
        }
        else go.SceneRef?.RemoveRoot(go);
    }

    private static void DeactivateForDestroy(GameObject go)
    {
        go.ActiveInHierarchyCache = false;
        foreach (var c in go.ComponentList.ToArray())
            if (c is Behaviour b && !b.IsDestroyed) RefreshEnabledState(b);
        foreach (var child in go.Transform.ChildList.ToArray())
            if (child.GameObject.ActiveInHierarchyCache) DeactivateForDestroy(child.GameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        go.ActiveInHierarchyCache = false;
        // Children go first: with B under A, B's OnDestroy hooks run before A's.
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour b)
            {
                // A behaviour that never had Awake gets no OnDestroy.
                if (b.AwakeCalled && !b.IsDestroyed) Call(b, static x => x.OnDestroy(), "OnDestroy");
                // Tested again after the hook, so a behaviour destroyed during its own OnDestroy
                // is not counted twice.
                if (!b.IsDestroyed) _deadCount++;
            }
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    internal static void DestroyComponent(GameObject go, Component c)
    {
        if (c is Behaviour b)
        {
            b.Enabled = false;
            if (b.AwakeCalled) Call(b, static x => x.OnDestroy(), "OnDestroy");
            _deadCount++;
        }
        c.IsDestroyed = true;
    }

    private static void Compact()
    {
        // RemoveAll keeps the order of the survivors, and so the order of their updates.
        All.RemoveAll(static b => b.IsDestroyed);
        Updaters.RemoveAll(static b => b.IsDestroyed);
        LateUpdaters.RemoveAll(static b => b.IsDestroyed);
        _deadCount = 0;
    }

    // ---- finding ------------------------------------------------------------------------------

    internal static IEnumerable<GameObject> Roots()
    {
        // Each scene's roots are copied when the loop reaches it, so callers may change them
        // meanwhile. The active scene comes first and wins when names clash.
        foreach (var scene in SceneManager.AllScenes())
            foreach (var r in scene.RootList.ToArray())
                yield return r;
    }

    internal static GameObject? FindByName(string name)
    {
        // A plain name is searched for at any depth. In "A/B/C", A must be an active root, and
        // Transform.Find then walks "B/C" below it.
        var slash = name.IndexOf('/');
        var first = slash < 0 ? name : name[..slash];
        foreach (var r in Roots())
        {
            if (slash < 0)
            {
                var found = FindInTree(r, name);
                if (found is not null) return found;
            }
            else if (r.Name == first && r.ActiveInHierarchy)
            {
                var t = r.Transform.Find(name[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        }
        return null;
    }

    private static GameObject? FindInTree(GameObject go, string name)
    {
        // Everything below an inactive object is inactive too, so the whole branch is skipped.
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var f = FindInTree(c.GameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    internal static GameObject? FindByTag(string tag)
    {
        foreach (var r in Roots())
        {
            // Collected root by root, so the search ends at the first tree with a match.
            var list = new List<Transform>();
            r.CollectInChildren(list, false);
            foreach (var t in list) if (t.GameObject.Tag == tag) return t.GameObject;
        }
        return null;
    }

    internal static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in Roots()) r.CollectInChildren(list, includeInactive);
        return list;
    }
}
