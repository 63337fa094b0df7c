using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tintaro.Engine.UI;

/// <summary>
/// Turns touches and the mouse into UI events, once a frame right after input is read
/// (<see cref="FramePhase.Input"/>, order 100). Nothing needs setting up beyond canvases.
/// <para>
/// For each pointer (finger 0 — the mouse — and finger 1) it raycasts the canvases, takes the topmost
/// hit and delivers to the nearest handler at or above it (<see cref="ExecuteEvents"/>):
/// enter and exit as the pointer moves between objects (the mouse hovers; a second finger only
/// while down); down on press; up to whatever got the down; click when released over the object that
/// got the press and no drag started; potential drag on press, then begin drag once the pointer has
/// moved <see cref="PixelDragThreshold"/> pixels, drag while it moves, end drag on release. The wheel
/// goes to scroll handlers under the mouse (its simulated pinch fingers are not UI pointers).
/// </para>
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointers tracked: the mouse or first finger (id 0) and a second finger (id 1).</summary>
    public const int MaxPointers = 2;

    private static EventSystem _current = new();
    private static int _lockCount;
    private static int _generation;
    private static bool _wasActive = true;

    private readonly PointerEventData[] _pointers = new PointerEventData[MaxPointers];
    private readonly GameObject?[] _lastPress = new GameObject?[MaxPointers];
    private readonly bool[] _seen = new bool[MaxPointers];
    private readonly List<RaycastResult> _results = new();
    private readonly BaseEventData _baseData = new();
    private GameObject? _selected;
    private bool _selecting;

    private EventSystem()
    {
        for (var i = 0; i < MaxPointers; i++) _pointers[i] = new PointerEventData(i);
    }

    /// <summary>The event system of this world (a new one with every world reset).</summary>
    public static EventSystem Current => _current;

    /// <summary>Off: no UI events at all (presses in progress are released without clicks).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Screen pixels a pointer must move from where it was pressed before a drag begins.</summary>
    public static float PixelDragThreshold { get; set; } = 10f;

    /// <summary>Longest gap between presses that still counts them as one multi-click.</summary>
    public static float MultiClickSeconds { get; set; } = 0.3f;

    /// <summary>
    /// Whether pointer 0 hovers like a mouse (enter and exit follow it while no button is down). Off, it
    /// behaves like a finger: enter on press, exit on release.
    /// </summary>
    public static bool MouseHover { get; set; } = true;

    /// <summary>Active locks (<see cref="Lock"/>); while any is held, events stop as if <see cref="Enabled"/> were off.</summary>
    public static int LockCount => _lockCount;

    /// <summary>Whether events are delivered now: enabled and not locked.</summary>
    public static bool IsActive => Enabled && _lockCount == 0;

    /// <summary>Stops UI events until the returned token is disposed (screen transitions). Locks nest.</summary>
    public static IDisposable Lock()
    {
        _lockCount++;
        return new LockToken(_generation);
    }

    /// <summary>Whether the pointer (a touch's finger id; 0 is also the mouse) is over a raycast target this frame.</summary>
    public static bool IsPointerOverUI(int pointerId = 0) =>
        (uint)pointerId < MaxPointers && _current._pointers[pointerId].IsOverUI;

    /// <summary>Every raycast target under a screen point, topmost first: for callers that let some events through.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results) => UIRaycaster.RaycastAll(screenPoint, results);

    /// <summary>The event data of a pointer, for reading its state (press, drag, hovered objects).</summary>
    public static PointerEventData GetPointerData(int pointerId) =>
        (uint)pointerId < MaxPointers ? _current._pointers[pointerId] : throw new ArgumentOutOfRangeException(nameof(pointerId));

    /// <summary>Releases every press now (up without click, end drag) and exits everything hovered.</summary>
    public static void CancelPointers()
    {
        var es = _current;
        for (var i = 0; i < MaxPointers; i++)
        {
            var p = es._pointers[i];
            if (p.IsPressed) es.Release(p, null, canceled: true);
            es.UpdateHover(p, null);
        }
    }

    // ---- selection ------------------------------------------------------------------------------

    /// <summary>The object that has the focus (a text field being edited), or null.</summary>
    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>True while a selection change is being delivered (changing it again then is refused).</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Moves the focus: deselect to the old object, select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Warning($"selecting '{go?.Name}' while a selection change is being delivered; ignored");
            return;
        }
        if (go is { IsDestroyed: true }) go = null;
        if (ReferenceEquals(go, CurrentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            var data = eventData ?? _baseData;
            var old = CurrentSelectedGameObject;
            data.Reset();
            ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
            _selected = go;
            data.Reset();
            ExecuteEvents.Execute(go, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    // ---- the frame ------------------------------------------------------------------------------

#pragma warning disable CA2255 // the engine's subsystems plug into the loop when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterSystem() =>
        EngineLoop.Register(new FrameSystem("ui.events", FramePhase.Input, 100, static () => _current.Process(), Reset));

    private static void Reset()
    {
        _current = new EventSystem();
        _generation++;
        _lockCount = 0;
        _wasActive = true;
        Enabled = true;
        PixelDragThreshold = 10f;
        MultiClickSeconds = 0.3f;
        MouseHover = true;
    }

    private void Process()
    {
        if (_selected is { } sel && (sel.IsDestroyed || !sel.ActiveInHierarchy)) SetSelectedGameObject(null);

        var active = IsActive;
        if (!active)
        {
            if (_wasActive) CancelPointers();
            _wasActive = false;
            TrackWithoutEvents();
            return;
        }
        _wasActive = true;

        Array.Clear(_seen);
        if (!Input.TouchesFromWheel)
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                var touch = Input.GetTouch(i);
                var id = touch.FingerId;
                if ((uint)id >= MaxPointers) continue;
                _seen[id] = true;
                ProcessTouch(_pointers[id], touch);
            }
        }

        for (var id = 0; id < MaxPointers; id++)
        {
            if (_seen[id]) continue;
            var p = _pointers[id];
            // A press whose touch vanished without ending (the wheel's pinch took finger 0): let it go.
            if (p.IsPressed) Release(p, null, canceled: true);
            if (id == 0) ProcessMouseHover(p);
            else
            {
                p.PointerCurrentRaycast = default;
                UpdateHover(p, null);
            }
        }

        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero) ProcessScroll(_pointers[0], wheel);

        if (CurrentSelectedGameObject is { } selected)
        {
            _baseData.Reset();
            ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.UpdateSelectedHandler);
        }
    }

    private void ProcessTouch(PointerEventData p, in Touch touch)
    {
        var phase = touch.Phase;
        var pressed = phase == TouchPhase.Began;
        var released = phase is TouchPhase.Ended or TouchPhase.Canceled;
        p.Reset();
        p.Delta = pressed ? Vector2.Zero : touch.Position - p.Position;
        p.Position = touch.Position;
        p.Button = PointerButton.Left;
        var over = RaycastAt(p);
        var hovers = p.PointerId == 0 && MouseHover;

        if (pressed)
        {
            if (p.IsPressed) Release(p, over, canceled: true); // missed an end: never leave a press hanging
            UpdateHover(p, over);
            Press(p, over);
            return;
        }
        if (!p.IsPressed)
        {
            // A touch we never saw begin (the system was locked then): only hover.
            if (hovers && !released) UpdateHover(p, over);
            else if (released && !hovers) UpdateHover(p, null);
            return;
        }
        UpdateHover(p, over);
        if (p.IsPointerMoving) Drag(p);
        if (released)
        {
            Release(p, over, canceled: phase == TouchPhase.Canceled);
            if (!hovers) UpdateHover(p, null);
        }
    }

    private void ProcessMouseHover(PointerEventData p)
    {
        var pos = Input.MousePosition;
        p.Reset();
        p.Delta = pos - p.Position;
        p.Position = pos;
        var over = RaycastAt(p);
        UpdateHover(p, MouseHover ? over : null);
    }

    private void ProcessScroll(PointerEventData p, Vector2 wheel)
    {
        // The wheel works at the mouse, even while its pinch fingers are down.
        p.Position = Input.MousePosition;
        var over = RaycastAt(p);
        p.Reset();
        p.ScrollDelta = wheel;
        ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.ScrollHandler);
        p.ScrollDelta = Vector2.Zero;
    }

    private void TrackWithoutEvents()
    {
        // Keeps "is the pointer over UI" true to the screen while no events go out.
        var mouse = _pointers[0];
        mouse.Position = Input.TouchCount > 0 && !Input.TouchesFromWheel ? Input.GetTouch(0).Position : Input.MousePosition;
        RaycastAt(mouse);
        var second = _pointers[1];
        second.PointerCurrentRaycast = default;
        if (Input.TouchesFromWheel) return;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId != 1) continue;
            second.Position = t.Position;
            RaycastAt(second);
        }
    }

    private GameObject? RaycastAt(PointerEventData p)
    {
        UIRaycaster.RaycastAll(p.Position, _results);
        if (_results.Count == 0)
        {
            p.PointerCurrentRaycast = default;
            return null;
        }
        var top = _results[0];
        _results.Clear();
        p.PointerCurrentRaycast = top;
        return top.GameObject;
    }

    // ---- press, drag, release -------------------------------------------------------------------

    private void Press(PointerEventData p, GameObject? over)
    {
        p.IsPressed = true;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        // Pressing anything but the selected object (or something it selects) takes the focus away.
        if (CurrentSelectedGameObject is not null && !ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), CurrentSelectedGameObject))
            SetSelectedGameObject(null, p);

        p.Reset();
        var press = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        var now = Time.UnscaledTime;
        var id = p.PointerId;
        if (press is not null && ReferenceEquals(press, _lastPress[id]) && now - p.ClickTime < MultiClickSeconds) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        _lastPress[id] = press;

        p.PointerPress = press;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is { } drag)
        {
            p.Reset();
            ExecuteEvents.Execute(drag, p, ExecuteEvents.InitializePotentialDragHandler);
        }
    }

    private static bool PastThreshold(PointerEventData p) =>
        !p.UseDragThreshold || Vector2.DistanceSquared(p.PressPosition, p.Position) >= PixelDragThreshold * PixelDragThreshold;

    private static void Drag(PointerEventData p)
    {
        if (p.PointerDrag is not { IsDestroyed: false } drag) return;
        if (!p.Dragging)
        {
            if (!PastThreshold(p)) return;
            // A drag ends the chance of a click; a press held by another object is let go now.
            p.EligibleForClick = false;
            if (p.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                p.Reset();
                ExecuteEvents.Execute(press, p, ExecuteEvents.PointerUpHandler);
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
            p.Reset();
            p.Dragging = true;
            ExecuteEvents.Execute(drag, p, ExecuteEvents.BeginDragHandler);
        }
        if (p.PointerDrag is { IsDestroyed: false } target)
        {
            p.Reset();
            ExecuteEvents.Execute(target, p, ExecuteEvents.DragHandler);
        }
    }

    private void Release(PointerEventData p, GameObject? over, bool canceled)
    {
        p.IsPressed = false;
        var press = p.PointerPress;
        if (press is not null)
        {
            p.Reset();
            ExecuteEvents.Execute(press, p, ExecuteEvents.PointerUpHandler);
            if (!canceled && p.EligibleForClick && ReferenceEquals(press, ExecuteEvents.GetEventHandler<IPointerClickHandler>(over)))
            {
                p.Reset();
                ExecuteEvents.Execute(press, p, ExecuteEvents.PointerClickHandler);
            }
        }
        if (p.Dragging && p.PointerDrag is { } drag)
        {
            p.Reset();
            ExecuteEvents.Execute(drag, p, ExecuteEvents.EndDragHandler);
        }
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        if (canceled) _lastPress[p.PointerId] = null;
    }

    // ---- enter and exit -------------------------------------------------------------------------

    /// <summary>Exits what the pointer left and enters what it came over, up to the deepest object both share.</summary>
    private void UpdateHover(PointerEventData p, GameObject? target)
    {
        if (target is { IsDestroyed: true }) target = null;
        if (ReferenceEquals(p.PointerEnter, target) && target is not null && p.Hovered.Count > 0) return;

        var hovered = p.Hovered;
        if (target is null || p.PointerEnter is null)
        {
            // Everything goes.
            for (var i = 0; i < hovered.Count; i++)
            {
                p.Reset();
                ExecuteEvents.Execute(hovered[i], p, ExecuteEvents.PointerExitHandler);
            }
            hovered.Clear();
            if (target is null)
            {
                p.PointerEnter = null;
                return;
            }
        }

        var common = p.PointerEnter is null ? null : CommonRoot(p.PointerEnter, target);
        if (p.PointerEnter is not null)
        {
            for (Transform? t = p.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t, common.Transform)) break;
                var go = t.GameObject;
                if (!hovered.Remove(go)) continue;
                p.Reset();
                ExecuteEvents.Execute(go, p, ExecuteEvents.PointerExitHandler);
            }
        }
        // Anything left that is not above the new target (destroyed or moved objects) exits too.
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var go = hovered[i];
            if (!go.IsDestroyed && IsAtOrAbove(go, target)) continue;
            hovered.RemoveAt(i);
            p.Reset();
            ExecuteEvents.Execute(go, p, ExecuteEvents.PointerExitHandler);
        }

        p.PointerEnter = target;
        var insertAt = 0;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            if (common is not null && ReferenceEquals(t, common.Transform)) break;
            var go = t.GameObject;
            if (hovered.Contains(go)) break;
            hovered.Insert(insertAt++, go);
            p.Reset();
            ExecuteEvents.Execute(go, p, ExecuteEvents.PointerEnterHandler);
        }
    }

    private static GameObject? CommonRoot(GameObject a, GameObject b)
    {
        for (Transform? x = a.Transform; x is not null; x = x.Parent)
            for (Transform? y = b.Transform; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x.GameObject;
        return null;
    }

    private static bool IsAtOrAbove(GameObject candidate, GameObject of)
    {
        for (Transform? t = of.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, candidate)) return true;
        return false;
    }

    private sealed class LockToken(int generation) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            // A lock taken in an earlier world has nothing to release in this one.
            if (generation == _generation && _lockCount > 0) _lockCount--;
        }
    }
}
