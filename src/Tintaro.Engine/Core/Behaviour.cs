namespace Tintaro.Engine;

/// <summary>
/// A component with per-frame hooks. The engine calls, per behaviour:
/// Awake once (when its object is first active, even if the behaviour is disabled),
/// OnEnable each time it becomes active and enabled, Start once before its first Update,
/// Update and LateUpdate every frame while active and enabled, OnDisable when it stops being so,
/// OnDestroy once when destroyed (if it was awoken). An exception in a hook is logged; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool StartQueued;
    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool EnabledState;
    internal bool WantsUpdate;
    internal bool WantsLateUpdate;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            World.RefreshEnabledState(this);
        }
    }

    /// <summary>Active in the hierarchy, enabled and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    /// <summary>Called when <see cref="IsActiveAndEnabled"/> flips, before OnEnable or OnDisable (engine subsystems that cache per-object state listen here).</summary>
    internal virtual void OnEnabledStateChanged() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
}
