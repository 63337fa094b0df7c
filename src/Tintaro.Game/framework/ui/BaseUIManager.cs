/*
 * Keeps one window per window class in two registries, live windows and shown windows, and moves
 * them through create, show, hide and destroy by protected steps that a derived manager calls. A
 * show goes through PrepareToShowWindow, which finds or builds the window, sets its drawing orders
 * and adds its mask; the window's hooks, the shown registry and the events follow. A hide takes
 * the window out of the shown registry but keeps it live for the next show, while a destroy
 * removes it from both. The top window is cached, searched for again after MarkTopWindowDirty, and
 * gets the key input in Update.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// The generic core of the window manager: the window registries, show, hide and destroy with their
/// hooks and events, drawing orders, background masks and the top window. One window per window
/// class, keyed by <see cref="GenerateWindowId"/>.
/// </summary>
public abstract class BaseUIManager<T> : FrameworkSingleton<T> where T : BaseUIManager<T>, new()
{
    /// <summary>Every live window, shown or not.</summary>
    protected readonly Dictionary<int, BaseWindow> m_AllWindowsDic = new();
    /// <summary>The windows shown now.</summary>
    protected readonly Dictionary<int, BaseWindow> m_ShownWindowsDic = new();

    /// <summary>
    /// True means the cached top window is out of date and the next GetCurrentTopWindow must
    /// search; a cached null with this flag false is a valid answer, "no top window".
    /// </summary>
    protected bool m_CheckTopWindowFlag = true;
    protected BaseWindow? m_TopWindowCache;

    /// <summary>
    /// Stepped once per Update of the manager and cleared in OnDestroy, so a routine started here
    /// lives no longer than the manager.
    /// </summary>
    internal readonly FrameRoutines m_Routines = new();

    /// <summary>
    /// Raised once the window is in the shown registry; an enter animation may still be running
    /// then, so the window can still be locked.
    /// </summary>
    public event Action<BaseWindow>? onWindowShowImmediate;
    /// <summary>
    /// With an exit animation this is raised when the animation has been started, not when it ends,
    /// so the window may still be active and locked.
    /// </summary>
    public event Action<BaseWindow>? onWindowHideImmediate;
    /// <summary>
    /// Raised after the window has left both registries but before its object is detached and
    /// destroyed, so handlers can still read the window itself.
    /// </summary>
    public event Action<BaseWindow>? onWindowDestroyImmediate;

    /// <summary>The key of a window class: one class has at most one window.</summary>
    public static int GenerateWindowId(Type type) => type.GetHashCode();

    // ---- overridable steps ---------------------------------------------------------------------

    protected virtual Transform? GetTargetWindowRoot(UIWindowType type) => null;

    /// <summary>
    /// A floor for the orders given out in a layer: an empty layer starts at this value, a filled
    /// one at its highest order plus one if that is greater.
    /// </summary>
    protected virtual int GetTargetWindowBaseDepth(UIWindowType type) => 1;

    /// <summary>
    /// A null result makes CreateWindow, and with it the whole show, end with null; that happens
    /// here for an empty path or when there is no resource manager.
    /// </summary>
    protected virtual Template? LoadTemplate(string? path) =>
        string.IsNullOrEmpty(path) ? null : UIResourceManager.Instance?.Load<Template>(path);

    /// <summary>Whether a shown window is left out of the top-window search besides its own property.</summary>
    protected virtual bool IsExcludedFromTop(BaseWindow window) => false;

    // ---- registries ----------------------------------------------------------------------------

    protected BaseWindow? FindWindow(Type type) =>
        m_AllWindowsDic.TryGetValue(GenerateWindowId(type), out var w) && w ? w : null;

    /// <summary>
    /// Follows the registry, not the window's own IsShown: during an exit animation this is already
    /// false while the window's flag stays true until AfterHide.
    /// </summary>
    protected bool IsShown(Type type) => m_ShownWindowsDic.ContainsKey(GenerateWindowId(type));

    /// <summary>
    /// Needed after a change to the shown registry or to a shown window's depth, because
    /// GetCurrentTopWindow otherwise keeps returning its cached answer.
    /// </summary>
    protected void MarkTopWindowDirty()
    {
        m_CheckTopWindowFlag = true;
        m_TopWindowCache = null;
    }

    /// <summary>Builds the window of a class from its template, places it in its layer and registers it.</summary>
    protected BaseWindow? CreateWindow(Type type)
    {
        // With usePathAttribute off the path is null, so a template can then come only from an
        // override of LoadTemplate that accepts null.
        var path = UIResourceDefine.usePathAttribute ? type.GetCustomAttribute<UIResPathAttribute>(true)?.path : null;
        var template = LoadTemplate(path);
        if (template is null) return null;
        var go = template.Instantiate();
        // A window component already on the template is reused with its serialized state;
        // otherwise one is added, and a type that is not a BaseWindow fails at the cast.
        var window = go.GetComponent(type) as BaseWindow ?? (BaseWindow)go.AddComponent(type);
        // Init must come before placement, since it fills the window property whose windowType
        // selects the layer. Registration comes before InitEnd, so code run by the InitEnd hooks
        // can already find the window.
        window.Init();
        PlaceInLayer(window, resetPlacement: true);
        m_AllWindowsDic.Add(GenerateWindowId(type), window);
        window.InitEnd();
        return window;
    }

    protected void PlaceInLayer(BaseWindow window, bool resetPlacement)
    {
        // A null root leaves the parent unchanged; the scale, rotation and position are still
        // reset when resetPlacement is true.
        var root = GetTargetWindowRoot(window.WindowProperty.windowType);
        var t = window.Transform;
        // Adopted windows keep where they are; created ones sit at the layer root's centre.
        if (root is not null) t.SetParent(root, worldPositionStays: !resetPlacement);
        if (!resetPlacement) return;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        if (t is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        else t.LocalPosition = Vector3.Zero;
    }

    /// <summary>The window to show and whether it may be shown now (not shown already, not locked, made).</summary>
    protected (BaseWindow? window, bool ok) PrepareToShowWindow(Type type)
    {
        var id = GenerateWindowId(type);
        // An entry whose window has been destroyed fails the second test and falls through, to be
        // cleared and rebuilt below.
        if (m_ShownWindowsDic.TryGetValue(id, out var shown) && shown) return (shown, false);
        var window = FindWindow(type);
        // Catches a window still playing its exit animation: it has left the shown registry but
        // stays locked until AfterHide, and showing it now would mix the two hook sequences.
        if (window is not null && window.IsLock) return (window, false);
        if (window is null)
        {
            // A destroyed window can leave its id behind, and CreateWindow registers with Add,
            // which throws on a key that exists.
            m_AllWindowsDic.Remove(id);
            m_ShownWindowsDic.Remove(id);
            window = CreateWindow(type);
            if (window is null) return (null, false);
        }
        // Orders are set on each show, not just at creation, so a window shown again is placed
        // above those active in its layer. The mask comes second because it is attached to the
        // canvas with the lowest order.
        AdjustWindowDepth(window);
        AddColliderBgForWindow(window);
        return (window, true);
    }

    // ---- drawing order -------------------------------------------------------------------------

    /// <summary>
    /// Gives the window's canvases orders from one above the highest active order in its layer (at
    /// least the layer's base order), keeping their relative order.
    /// </summary>
    protected void AdjustWindowDepth(BaseWindow window)
    {
        var type = window.WindowProperty.windowType;
        var root = GetTargetWindowRoot(type);
        if (root is null) return;

        // Stays -1 when the layer has no active order, which makes the next free order 0 and lets
        // the layer's base win.
        var max = -1;
        var canvases = ListPool<Canvas>.Pop();
        var orders = ListPool<IRenderOrder>.Pop();
        try
        {
            // Inactive objects are skipped, so hidden windows, whose objects are deactivated, do
            // not push the orders up.
            UIHierarchy.CollectInChildren(root.GameObject, canvases, includeInactive: false);
            UIHierarchy.CollectInChildren(root.GameObject, orders, includeInactive: false);
            foreach (var c in canvases) max = Math.Max(max, c.SortingOrder);
            foreach (var o in orders) max = Math.Max(max, o.sortingOrder);

            // With a highest order of 104 and a base of 100 this gives 105; with an empty layer,
            // max(0, 100) = 100. The sum is done in long so that a highest order of int.MaxValue
            // is capped instead of wrapping to a negative number.
            var depth = (int)Math.Min(int.MaxValue, Math.Max((long)max + 1, GetTargetWindowBaseDepth(type)));
            if (depth == window.MinPanelDepth) return;

            canvases.Clear();
            orders.Clear();
            var items = ListPool<(int order, Canvas? canvas, IRenderOrder? other)>.Pop();
            // Inactive parts are included here, unlike in the scan of the layer, so panels that
            // the window opens later already have their place in its order.
            UIHierarchy.CollectInChildren(window.GameObject, canvases, includeInactive: true);
            UIHierarchy.CollectInChildren(window.GameObject, orders, includeInactive: true);
            // Canvases are added before the other ordered items, so on equal orders the stable
            // sort puts a canvas first.
            foreach (var c in canvases) items.Add((c.SortingOrder, c, null));
            foreach (var o in orders) items.Add((o.sortingOrder, null, o));
            // Stable insertion sort: equal orders keep their tree order.
            for (var i = 1; i < items.Count; i++)
            {
                var item = items[i];
                var j = i - 1;
                while (j >= 0 && items[j].order > item.order)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = item;
            }
            // Orders become consecutive, closing gaps: items at 0, 5 and 20 with a depth of 105
            // get 105, 106 and 107.
            for (var i = 0; i < items.Count; i++)
            {
                var order = (int)Math.Min(int.MaxValue, (long)depth + i);
                if (items[i].canvas is { } c) c.SortingOrder = order;
                else items[i].other!.sortingOrder = order;
            }
            ListPool<(int, Canvas?, IRenderOrder?)>.Push(items);
            // GetCurrentTopWindow compares windows by this value, so it has to match the lowest
            // order just given out.
            window.MinPanelDepth = depth;
        }
        finally
        {
            ListPool<Canvas>.Push(canvases);
            ListPool<IRenderOrder>.Push(orders);
        }
    }

    // ---- background mask -----------------------------------------------------------------------

    /// <summary>Puts the mask the window asks for behind its content, once.</summary>
    protected void AddColliderBgForWindow(BaseWindow window)
    {
        if (window.HasColliderBg) return;
        var property = window.WindowProperty;
        if (property.bgMaskMode == UIWindowBgMaskMode.None) return;
        // A template that brings its own child of this name keeps it; no mask is made, and
        // AfterAddBgMask, which wires the tap and runs OnAddBgMask, is not called.
        if (FindChildRecursive(window.Transform, BaseWindow.BgMaskName) is not null) return;

        Transform parent = window.Transform;
        var canvases = ListPool<Canvas>.Pop();
        UIHierarchy.CollectInChildren(window.GameObject, canvases, includeInactive: true);
        // The mask goes under the canvas with the lowest order, or under the window itself if it
        // has none; on a tie the first canvas found is kept.
        Canvas? lowest = null;
        foreach (var c in canvases)
            if (lowest is null || c.SortingOrder < lowest.SortingOrder) lowest = c;
        ListPool<Canvas>.Push(canvases);
        if (lowest is not null) parent = lowest.Transform;

        var go = new GameObject(BaseWindow.BgMaskName, typeof(RectTransform)) { Layer = parent.GameObject.Layer };
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        // First among its siblings, so that it is drawn before them and lies behind the content.
        rt.SetSiblingIndex(0);
        rt.LocalScale = Vector3.One;
        rt.LocalRotation = Quaternion.Identity;
        var image = go.AddComponent<Image>();
        // Modes other than Black get a fully transparent image: nothing is dimmed, but taps on it
        // are still wired through AfterAddBgMask.
        image.Color = property.bgMaskMode == UIWindowBgMaskMode.Black
            ? new Color(0, 0, 0, property.bgMaskAlpha)
            : new Color(0, 0, 0, 0);
        rt.Stretch();
        window.AfterAddBgMask(go);
    }

    /// <summary>A descendant by name: each level's direct children first, then depth first in child order.</summary>
    internal static Transform? FindChildRecursive(Transform parent, string name)
    {
        // The parent's own name is not tested. The search is not strictly by level: with A/C/N and
        // B/N under the parent, A's whole subtree is searched before B's, so A/C/N is returned
        // although B/N is nearer.
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == name) return child;
        }
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var found = FindChildRecursive(parent.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- show, hide, destroy -------------------------------------------------------------------

    protected BaseWindow? Base_ShowWindow(Type type, bool animate, Action? onComplete, UIWindowContextData? showData)
    {
        // When the window is already shown or locked, it is returned as it is: showData is not
        // delivered, and neither onComplete nor the events run.
        var (window, ok) = PrepareToShowWindow(type);
        if (!ok || window is null) return window;

        // BeforeShow locks the window before it is activated; the lock holds until AfterShow,
        // which comes at once or at the end of the enter animation.
        window.BeforeShow(showData);
        window.GameObject.SetActive(true);
        window._Internal_OnShow(showData);

        var animated = false;
        if (animate && window is IWindowAnimation anim)
        {
            animated = true;
            var w = window;
            var once = false;
            anim.EnterAnimation(showData, () =>
            {
                // Guards against an animation that reports its end more than once; a window
                // destroyed during the animation gets no AfterShow, and onComplete is not called
                // either.
                if (once) return;
                once = true;
                if (!w) return;
                w.AfterShow(showData);
                onComplete?.Invoke();
            });
        }
        else
        {
            window.AfterShow(showData);
        }

        // Registered without waiting for the animation, so the window can be top while it is still
        // entering. The test covers a hook that destroyed the window during the show.
        if (window) m_ShownWindowsDic[GenerateWindowId(type)] = window;
        MarkTopWindowDirty();
        // Runs after registration, so a callback that hides or queries the window already finds it
        // shown.
        if (!animated) onComplete?.Invoke();
        onWindowShowImmediate?.Invoke(window);
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
        return window;
    }

    protected void Base_HideWindow(Type type, bool animate, Action? onComplete, UIWindowContextData? hideData)
    {
        var id = GenerateWindowId(type);
        // For a window that is not shown, and for a locked one below, the call ends without hooks,
        // events or onComplete.
        if (!m_ShownWindowsDic.TryGetValue(id, out var window)) return;
        if (!window)
        {
            m_ShownWindowsDic.Remove(id);
            MarkTopWindowDirty();
            return;
        }
        if (window.IsLock) return;

        window.BeforeHide(hideData);
        var animated = false;
        if (animate && window is IWindowAnimation anim)
        {
            animated = true;
            var once = false;
            anim.ExitAnimation(hideData, () =>
            {
                if (once) return;
                once = true;
                // FinishHide does nothing for a window destroyed during the animation, but
                // onComplete still runs, unlike in the show path.
                FinishHide(window, hideData);
                onComplete?.Invoke();
            });
        }
        else
        {
            FinishHide(window, hideData);
        }

        // Removed without waiting for the exit animation, so the window below can become top at
        // once; the lock keeps this one from being shown again until FinishHide has run.
        m_ShownWindowsDic.Remove(id);
        MarkTopWindowDirty();
        if (!animated) onComplete?.Invoke();
        onWindowHideImmediate?.Invoke(window);
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
    }

    /// <summary>
    /// OnHide runs while the object is still active, AfterHide once it is inactive; AfterHide also
    /// releases the lock taken by BeforeHide.
    /// </summary>
    private static void FinishHide(BaseWindow window, UIWindowContextData? hideData)
    {
        if (!window) return;
        window._Internal_OnHide(hideData);
        window.GameObject.SetActive(false);
        window.AfterHide(hideData);
    }

    /// <summary>Hides every shown window at once (no animation, no data, no callbacks or events); Fixed ones only when asked.</summary>
    public void HideAllWindow(bool includeFixed)
    {
        if (m_ShownWindowsDic.Count == 0) return;
        // Works on a copy, because the hooks called in the loop may show or hide windows and so
        // change the registry.
        var entries = ListPool<KeyValuePair<int, BaseWindow>>.Pop();
        entries.AddRange(m_ShownWindowsDic);
        foreach (var (id, window) in entries)
        {
            if (!window)
            {
                m_ShownWindowsDic.Remove(id);
                continue;
            }
            // The lock is not checked here: a window in the middle of its enter animation is
            // hidden as well.
            if (!includeFixed && window.WindowProperty.windowType == UIWindowType.Fixed) continue;
            window.BeforeHide(null);
            window._Internal_OnHide(null);
            window.GameObject.SetActive(false);
            window.AfterHide(null);
            m_ShownWindowsDic.Remove(id);
        }
        ListPool<KeyValuePair<int, BaseWindow>>.Push(entries);
        MarkTopWindowDirty();
    }

    /// <summary>Destroys the window of a class without hide hooks.</summary>
    protected void Base_DestroyWindow(Type type)
    {
        var id = GenerateWindowId(type);
        if (!m_AllWindowsDic.TryGetValue(id, out var window)) return;
        // Both registries are updated before the event, so a handler that looks the class up no
        // longer finds it. An entry whose window is already destroyed is dropped too, without the
        // destroy event.
        m_AllWindowsDic.Remove(id);
        m_ShownWindowsDic.Remove(id);
        MarkTopWindowDirty();
        if (window)
        {
            onWindowDestroyImmediate?.Invoke(window);
            // Detaching takes the window out of its layer at once, so a later scan in
            // AdjustWindowDepth does not count its orders.
            window.Transform.SetParent(null, false);
            EngineObject.Destroy(window.GameObject);
        }
        ViewManagerEvent.OnViewHierarchyChange.Invoke();
    }

    /// <summary>Destroys every window except those whose property says <c>dontDestroy</c>; no hide hooks, no hierarchy event.</summary>
    public void DestroyAllWindow()
    {
        if (m_AllWindowsDic.Count == 0) return;
        // Ids and windows are gathered first and the registries emptied before the first event, so
        // handlers see the final state and cannot disturb the loop over the registry. Dead entries
        // add an id but no window.
        var doomed = ListPool<BaseWindow>.Pop();
        var ids = ListPool<int>.Pop();
        foreach (var (id, window) in m_AllWindowsDic)
        {
            if (!window)
            {
                ids.Add(id);
                continue;
            }
            if (window.WindowProperty.dontDestroy) continue;
            ids.Add(id);
            doomed.Add(window);
        }
        foreach (var id in ids)
        {
            m_AllWindowsDic.Remove(id);
            m_ShownWindowsDic.Remove(id);
        }
        MarkTopWindowDirty();
        foreach (var window in doomed)
        {
            onWindowDestroyImmediate?.Invoke(window);
            window.Transform.SetParent(null, false);
            EngineObject.Destroy(window.GameObject);
        }
        ListPool<BaseWindow>.Push(doomed);
        ListPool<int>.Push(ids);
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The shown window with the highest drawing order that may become top; ties keep the earlier one.</summary>
    public BaseWindow? GetCurrentTopWindow()
    {
        if (!m_CheckTopWindowFlag) return m_TopWindowCache;
        BaseWindow? top = null;
        foreach (var window in m_ShownWindowsDic.Values)
        {
            if (!window || !window.WindowProperty.allowBecomeTopWindow || IsExcludedFromTop(window)) continue;
            // The strict comparison keeps the earlier window on a tie: depths 105, 110, 110 give
            // the second one.
            if (top is null || window.MinPanelDepth > top.MinPanelDepth) top = window;
        }
        m_TopWindowCache = top;
        m_CheckTopWindowFlag = false;
        return top;
    }

    /// <summary>The shown windows, or null when none is shown.</summary>
    public BaseWindow[]? GetAllShownWindows() => m_ShownWindowsDic.Count == 0 ? null : m_ShownWindowsDic.Values.ToArray();

    /// <summary>Number of live windows (shown or hidden).</summary>
    public int WindowCount => m_AllWindowsDic.Count;

    // ---- frame ---------------------------------------------------------------------------------

    protected override void Update()
    {
        // Routines are stepped before the top window is looked up, so a window they show or hide
        // counts for this frame's input.
        m_Routines.Tick();
        GetCurrentTopWindow()?.InputKeyUpdate();
    }

    /// <summary>
    /// Only empties the registries and stops the routines; the window objects are not destroyed
    /// here, and no hooks or events run.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_AllWindowsDic.Clear();
        m_ShownWindowsDic.Clear();
        m_Routines.Clear();
        MarkTopWindowDirty();
    }

    internal void StartRoutine(IEnumerator routine) => m_Routines.Start(routine);
}
