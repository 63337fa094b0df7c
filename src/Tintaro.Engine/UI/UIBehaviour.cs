namespace Tintaro.Engine.UI;

/// <summary>
/// Base of every UI component. Adding one to an object swaps its transform for a
/// <see cref="RectTransform"/> (keeping the tree), and it hears about changes of that rect.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    internal override void OnAttached()
    {
        base.OnAttached();
        if (Transform is not UI.RectTransform) GameObject.AddComponent<UI.RectTransform>();
        Register(RectTransform);
    }

    /// <summary>What the canvas draws changes when a graphic, canvas, canvas group or mask turns on or off.</summary>
    internal sealed override void OnEnabledStateChanged()
    {
        if (this is Graphic or Canvas or CanvasGroup or RectMask2D or Mask) UICanvasRenderer.MarkStructureChanged();
    }

    /// <summary>Called once when attached: UI components record themselves on their rect transform here.</summary>
    private protected virtual void Register(RectTransform rt) { }

    /// <summary>The rect's size or pivot changed (while this behaviour is active and enabled).</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Children of this object were added, removed or reordered.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>This object moved under another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }
}
