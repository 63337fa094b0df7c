using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Turns the engine's pointer callbacks on one object into delegates that receive that object.
/// <see cref="Get"/> gives an object's listener, adding one when it has none.
/// </summary>
public sealed class UIEventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    public Action<GameObject, PointerEventData?>? onClick;
    public Action<GameObject, bool, PointerEventData?>? onPress;
    public Action<GameObject, bool, PointerEventData?>? onHover;
    public Action<GameObject, PointerEventData?>? onBeginDrag;
    public Action<GameObject, PointerEventData?>? onEndDrag;
    public Action<GameObject, PointerEventData?>? onDrag;

    public static UIEventListener? Get(GameObject? go) => go is null ? null : go.GetOrAddComponent<UIEventListener>();

    /// <summary>Delivers a click from code, as a tap would.</summary>
    public void Click(PointerEventData? eventData = null) => onClick?.Invoke(GameObject, eventData);

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(GameObject, eventData);
    public void OnPointerDown(PointerEventData eventData) => onPress?.Invoke(GameObject, true, eventData);
    public void OnPointerUp(PointerEventData eventData) => onPress?.Invoke(GameObject, false, eventData);
    public void OnPointerEnter(PointerEventData eventData) => onHover?.Invoke(GameObject, true, eventData);
    public void OnPointerExit(PointerEventData eventData) => onHover?.Invoke(GameObject, false, eventData);
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(GameObject, eventData);
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(GameObject, eventData);
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(GameObject, eventData);
}
