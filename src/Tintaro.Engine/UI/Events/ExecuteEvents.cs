namespace Tintaro.Engine.UI;

/// <summary>Calls one handler interface method; the cached instances in <see cref="ExecuteEvents"/> cover every event.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

/// <summary>
/// Finds and calls event handlers. A handler is a component implementing the event's interface; a
/// behaviour counts only while active and enabled. <see cref="Execute{T}"/> calls every handler on one
/// object; <see cref="ExecuteHierarchy{T}"/> calls the nearest object at or above the given one that has
/// one. Searches stop at an object under a <see cref="CanvasGroup"/> that is not interactable: it takes
/// the event and nothing happens, so a switched-off branch never lets presses through to what is
/// around it. An exception in a handler is logged and the event goes on to the other handlers.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);

    /// <summary>Whether <paramref name="go"/> itself has a live handler of type T.</summary>
    public static bool CanHandle<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// <summary>
    /// The nearest object at or above <paramref name="root"/> with a live handler of type T; null when
    /// there is none or the first one found sits under a non-interactable canvas group.
    /// </summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || root.IsDestroyed) return null;
        for (Transform? t = root.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!CanHandle<T>(go)) continue;
            return CanvasGroup.IsInteractable(go) ? go : null;
        }
        return null;
    }

    /// <summary>Calls every live handler of type T on <paramref name="target"/> (not its parents). Returns whether there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var comps = target.Components;
        var any = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            any = true;
            try { function(handler, eventData); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.Name}'"); }
            if (target.IsDestroyed) break;
        }
        return any;
    }

    /// <summary>Delivers to the nearest handler at or above <paramref name="root"/> (see <see cref="GetEventHandler{T}"/>); returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>
    /// Hands a drag that is beginning on <paramref name="from"/> to the nearest drag handler above it: it
    /// becomes <see cref="PointerEventData.PointerDrag"/>, gets the potential-drag and begin-drag events
    /// now and the rest of the drag from the event system. Call it from OnBeginDrag (a scroll view that
    /// does not scroll the way the finger went). Returns false, leaving the drag where it was, when no
    /// parent takes drags.
    /// </summary>
    public static bool ForwardDragToParent(GameObject from, PointerEventData eventData)
    {
        var parent = from.Transform.Parent;
        if (parent is null) return false;
        var target = GetEventHandler<IDragHandler>(parent.GameObject);
        if (target is null) return false;
        eventData.PointerDrag = target;
        Execute(target, eventData, InitializePotentialDragHandler);
        // Set before calling, so the parent may hand it on again.
        Execute(target, eventData, BeginDragHandler);
        return true;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed;
}
