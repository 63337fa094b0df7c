using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Turns the engine's pointer callbacks on one object into delegates that receive that object.
/// <see cref="Get"/> gives an object's listener, adding one when it has none.
/// </summary>
public sealed class UIEventListener : Behaviour
{
    public Action<GameObject, object?>? onClick;
    public Action<GameObject, bool, object?>? onPress;
    public Action<GameObject, bool, object?>? onHover;
    public Action<GameObject, object?>? onBeginDrag;
    public Action<GameObject, object?>? onEndDrag;
    public Action<GameObject, object?>? onDrag;

    public static UIEventListener? Get(GameObject? go) => go is null ? null : go.GetOrAddComponent<UIEventListener>();

    /// <summary>Delivers a click as the engine would (tests and code that forward taps).</summary>
    public void Click(object? eventData = null) => onClick?.Invoke(GameObject, eventData);
}
