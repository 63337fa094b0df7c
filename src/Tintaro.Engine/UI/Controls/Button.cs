using R3;

namespace Tintaro.Engine.UI;

/// <summary>
/// A control that does something when clicked: <see cref="OnClick"/> listeners, or the
/// <see cref="OnClickAsObservable"/> stream (throttle it with R3 to ignore double taps). A click is a
/// press and release over the button with no drag in between (a drag goes to a scroll view around it).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private Subject<Unit>? _clicks;

    public Button() => Transition = SelectableTransition.ColorTint | SelectableTransition.Scale;

    public UIEvent OnClick { get; } = new();

    /// <summary>A stream of clicks; it completes when the button is destroyed.</summary>
    public Observable<Unit> OnClickAsObservable() => _clicks ??= new Subject<Unit>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks the button from code (when it is active and interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
        if (_clicks is null) return;
        try { _clicks.OnNext(Unit.Default); }
        catch (Exception e) { Log.Exception(e, $"click stream of '{Name}'"); }
    }

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        _clicks?.OnCompleted();
    }
}
