using System.Numerics;

namespace Tintaro.Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>What every event carries: a "used" flag a handler can set for later handlers to see.</summary>
public class BaseEventData
{
    /// <summary>Set by <see cref="Use"/>: a handler took care of the event.</summary>
    public bool Used { get; private set; }

    /// <summary>The object selected when the event was sent.</summary>
    public GameObject? SelectedObject => EventSystem.Current.CurrentSelectedGameObject;

    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/>; the event system does this before every delivery.</summary>
    public virtual void Reset() => Used = false;
}

/// <summary>
/// One pointer (a finger, or the mouse as pointer 0) as the event system tracks it. The same object is
/// handed to every event of that pointer, frame after frame; copy what you need to keep. Positions are
/// screen pixels, origin top-left, y down.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    private Vector2 _position;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The touch's finger id: 0 for the mouse or the first finger, 1 for the second.</summary>
    public int PointerId { get; }

    public Vector2 Position { get => _position; set => _position = value; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Left for touches and the mouse's left button.</summary>
    public PointerButton Button { get; set; }

    /// <summary>The object that got the press (the down handler, else the click handler); null when nothing took it.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object the press raycast hit, whether or not it handled the press.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that receives the drag events. A handler may hand the drag on by setting it during OnBeginDrag.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The deepest object the pointer is over (enter and exit events follow it).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The objects that have had an enter and no exit yet, deepest first.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>True between begin drag and end drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether the drag waits for <see cref="EventSystem.PixelDragThreshold"/>; a handler may clear it in OnInitializePotentialDrag.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>A release now would click: the pointer is pressed and no drag has started.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Presses in a row on the same object, each within <see cref="EventSystem.MultiClickSeconds"/> of the last.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>Wheel notches this frame (y &gt; 0: turned away from the user), for scroll handlers.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The topmost hit under the pointer this frame (<see cref="RaycastResult.Graphic"/> null when none).</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The hit when the press began.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Whether the pointer is over a raycast target now.</summary>
    public bool IsOverUI => PointerCurrentRaycast.Graphic is not null;

    /// <summary>The object under the pointer now.</summary>
    public GameObject? CurrentObject => PointerCurrentRaycast.Graphic is { } g ? g.GameObject : null;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} press={PointerPress?.Name} drag={PointerDrag?.Name} dragging={Dragging} enter={PointerEnter?.Name}";
}
