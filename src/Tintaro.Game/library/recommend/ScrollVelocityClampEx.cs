using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Library;

/// <summary>
/// Pull-to-refresh on a vertical scroll list: when a drag ends with the list pulled past its top or bottom end
/// by more than <see cref="freshRate"/> of its scroll range, <see cref="OnFreshAction"/> runs.
/// <see cref="OnValueChangedAction"/> gets the normalised vertical position on every scroll.
/// </summary>
public sealed class ScrollVelocityClampEx : Behaviour
{
    public ScrollRect? scrollRect;
    public float freshRate = 0.2f;
    public Action? OnFreshAction;
    public Action<float>? OnValueChangedAction;

    private bool _wasDragging;
    private float _lastY = float.NaN;

    protected override void Awake() => scrollRect ??= GameObject.GetComponent<ScrollRect>();

    protected override void Update()
    {
        if (scrollRect is null) return;
        var y = scrollRect.VerticalNormalizedPosition;
        if (y != _lastY)
        {
            _lastY = y;
            OnValueChangedAction?.Invoke(y);
        }
        var dragging = scrollRect.IsDragging;
        if (_wasDragging && !dragging) Released(y);
        _wasDragging = dragging;
    }

    /// <summary>The release test at the list's position <paramref name="y"/> (1 top, 0 bottom).</summary>
    public bool Released(float y)
    {
        if (y <= 1f + freshRate && y >= -freshRate) return false;
        OnFreshAction?.Invoke();
        return true;
    }
}
