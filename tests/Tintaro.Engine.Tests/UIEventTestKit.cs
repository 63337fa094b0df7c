using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;

namespace Tintaro.Engine.Tests;

/// <summary>Drives the event system from a simulated mouse at screen or canvas points, one frame per step.</summary>
internal sealed class UIPointer
{
    private readonly HeadlessHost _host;

    public UIPointer(HeadlessHost host)
    {
        _host = host;
        Device = SimulatedInput.Install();
    }

    public SimulatedInput Device { get; }

    /// <summary>The screen point of a rect's centre (or of a point given in its local rect space).</summary>
    public static Vector2 ScreenOf(RectTransform rt, Vector2? local = null)
    {
        Canvas.ForceUpdateCanvases();
        return RectTransformUtility.LocalToScreenPoint(rt, local ?? rt.Rect.Center);
    }

    /// <summary>A point of the root canvas (units, y up) on screen.</summary>
    public static Vector2 ScreenOfCanvasPoint(Canvas canvas, Vector2 canvasPoint)
    {
        Canvas.ForceUpdateCanvases();
        return RectTransformUtility.CanvasToScreen(canvas, canvasPoint);
    }

    public void MoveTo(Vector2 screen) { Device.MoveTo(screen); _host.Step(); }

    public void Down(Vector2 screen) { Device.PointerDown(screen); _host.Step(); }

    public void Up(Vector2? screen = null) { Device.PointerUp(screen); _host.Step(); }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Click(Vector2 screen)
    {
        Down(screen);
        Up();
    }

    public void Click(RectTransform rt) => Click(ScreenOf(rt));

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> even frames to <paramref name="to"/>, then release there unless <paramref name="release"/> is false.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Down(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up();
    }

    public void Wheel(Vector2 at, float notches)
    {
        Device.MoveTo(at);
        Device.Scroll(notches);
        _host.Step();
    }
}

/// <summary>Writes every event it gets into a shared log as "name:event".</summary>
internal sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public List<string> Log = new();
    public PointerEventData? Last;

    private void Add(string what, PointerEventData? data)
    {
        Log.Add($"{Name}:{what}");
        Last = data;
    }

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add($"click{(e.PointerId == 0 ? "" : e.PointerId.ToString())}", e);
    public void OnSelect(BaseEventData e) => Add("select", null);
    public void OnDeselect(BaseEventData e) => Add("deselect", null);
}

/// <summary>Also takes drags.</summary>
internal sealed class DragRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log = new();
    public Vector2 LastScroll;

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");
    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");
    public void OnInitializePotentialDrag(PointerEventData e) => Log.Add($"{Name}:potential");
    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) { if (Log.Count == 0 || Log[^1] != $"{Name}:drag") Log.Add($"{Name}:drag"); }
    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:end");
    public void OnScroll(PointerEventData e) { LastScroll = e.ScrollDelta; Log.Add($"{Name}:scroll"); }
}

/// <summary>A bare text display for input fields: remembers what it was told.</summary>
internal sealed class FakeText : Graphic, ITextDisplay
{
    public string Text { get; set; } = "";
}

internal static class ScrollKit
{
    /// <summary>
    /// A scroll view at canvas (x, y) (bottom-left) of w × h: a clear image that catches the pointer, a rect
    /// mask, and a content rect anchored at its top-left corner (pivot top-left, so y grows as it scrolls down).
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content) Create(Transform parent, string name, float x, float y, float w, float h,
                                                                    Vector2 contentSize, bool horizontal, bool vertical)
    {
        var view = UIBuilder.CreateImage(parent, name, Color.Clear);
        view.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(x, y).WithSize(w, h);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIBuilder.CreateRect(view.RectTransform, name + " content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = contentSize;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return (scroll, content);
    }
}
