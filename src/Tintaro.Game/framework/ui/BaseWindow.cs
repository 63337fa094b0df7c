using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Base of <see cref="BaseWindow"/>: finds the window's own canvas and keeps the engine's hooks as
/// overridable steps.
/// </summary>
public abstract class BaseWindowComponent : Behaviour
{
    protected Canvas? m_PanelCanvas;
    protected UIRaycastTarget? m_PanelRaycaster;

    public Canvas? panelCanvas => m_PanelCanvas;

    public UIRaycastTarget? panelRaycaster => m_PanelRaycaster;

    protected override void Awake() { }
    protected override void Start() { }
    protected override void OnEnable() { }
    protected override void OnDisable() { }
    protected override void Update() { }
    protected override void LateUpdate() { }
    protected override void OnDestroy() { }
}

/// <summary>
/// Marks a window canvas as one that takes pointer hits. Our raycaster walks every canvas by itself,
/// so this only records the intent; it is here so every window carries the same parts.
/// </summary>
public sealed class UIRaycastTarget : Behaviour
{
}

/// <summary>
/// Every screen and pop-up of the game. The window manager (<see cref="UIManager"/>) creates, shows,
/// hides and destroys windows; a window class overrides the hooks it needs and must fill its
/// property in <see cref="OnInitProperty"/>. Hooks run in this order:
/// show: OnBeforeShow, (activate), OnShow, [enter animation], OnAfterShow;
/// hide: OnBeforeHide, [exit animation], OnHide, (deactivate), OnAfterHide.
/// While a show or hide is in progress the window is locked: clicks and mask taps are dropped and the
/// manager refuses to show or hide it again.
/// </summary>
public abstract class BaseWindow : BaseWindowComponent
{
    /// <summary>Scaled seconds after the show hooks before the window counts as active.</summary>
    public const float ActivateDelay = 0.05f;

    internal const string BgMaskName = "_WindowBg";

    protected UIWindowProperty m_WindowProperty = new();
    protected bool m_IsShown;
    protected bool m_IsActive;
    protected bool m_IsLock;
    protected Image? m_BgMaskObj;
    protected readonly List<IWindowListener> m_WindowListenerList = new();
    private Subject<Unit>? closeSubject;
    private float _activateCountdown = -1f;

    public UIWindowProperty WindowProperty => m_WindowProperty;
    public bool IsShown => m_IsShown;
    public bool IsActive => m_IsActive;
    public bool IsLock => m_IsLock;
    public bool HasColliderBg => m_BgMaskObj is not null && !m_BgMaskObj.IsDestroyed;

    /// <summary>The background mask the manager attached, or null.</summary>
    public Image? BgMask => HasColliderBg ? m_BgMaskObj : null;

    /// <summary>The lowest drawing order now given to the window's canvases (set by the manager).</summary>
    public int MinPanelDepth { get; set; } = 1;

    // ---- hooks for window classes --------------------------------------------------------------

    /// <summary>Sets the window's layer, mask mode and alpha, dontDestroy and allowBecomeTopWindow.</summary>
    protected abstract void OnInitProperty(ref UIWindowProperty property);

    protected virtual void OnInit() { }
    protected virtual void OnInitEnd() { }
    protected virtual void OnAddBgMask(GameObject go) { }
    protected virtual void OnBeforeShow(UIWindowContextData? showData) { }
    protected virtual void OnShow(UIWindowContextData? showData) { }
    protected virtual void OnAfterShow(UIWindowContextData? showData) { }
    protected virtual void OnBeforeHide(UIWindowContextData? hideData) { }
    protected virtual void OnHide(UIWindowContextData? hideData) { }
    protected virtual void OnAfterHide(UIWindowContextData? hideData) { }
    protected virtual void OnClickButton(GameObject go) { }
    protected virtual void OnClickBgMask() { }
    protected virtual void OnResetWindow(UIWindowContextData? data) { }
    protected virtual void OnInputKeyUpdate() { }
    /// <summary>The back key (Escape) went down while this is the top window; also while locked.</summary>
    protected virtual void OnAndroidBackDown() { }
    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyWindow() { }

    // ---- called by the manager -----------------------------------------------------------------

    internal void Init()
    {
        MinPanelDepth = 1;
        if (m_PanelCanvas is null || m_PanelCanvas.IsDestroyed) m_PanelCanvas = GameObject.GetComponent<Canvas>();
        if (m_PanelCanvas is null)
        {
            Log.Warning($"can not find Canvas on window, window = {GetType().Name}. you should add Canvas component on window's prefab and enable overrideSorting!");
        }
        else
        {
            // A window draws as its own entry, ordered by the manager.
            m_PanelCanvas.OverrideSorting = true;
            if (m_PanelRaycaster is null || m_PanelRaycaster.IsDestroyed) m_PanelRaycaster = GameObject.GetOrAddComponent<UIRaycastTarget>();
        }
        m_WindowListenerList.Clear();
        m_WindowListenerList.AddRange(GameObject.GetComponentsInChildren<IWindowListener>(includeInactive: true));
        OnInitProperty(ref m_WindowProperty);
        OnInit();
        foreach (var l in m_WindowListenerList)
        {
            l.window = this;
            l.OnWindowInit();
        }
    }

    internal void InitEnd()
    {
        OnInitEnd();
        foreach (var l in m_WindowListenerList) l.OnWindowInitEnd();
    }

    internal void BeforeShow(UIWindowContextData? d)
    {
        OnBeforeShow(d);
        foreach (var l in m_WindowListenerList) l.OnWindowBeforeShow(d);
        m_IsShown = true;
        m_IsLock = true;
    }

    internal void _Internal_OnShow(UIWindowContextData? d)
    {
        OnShow(d);
        foreach (var l in m_WindowListenerList) l.OnWindowShow(d);
        _activateCountdown = ActivateDelay;
    }

    internal void AfterShow(UIWindowContextData? d)
    {
        m_IsLock = false;
        OnAfterShow(d);
        foreach (var l in m_WindowListenerList) l.OnWindowAfterShow(d);
    }

    internal void BeforeHide(UIWindowContextData? d)
    {
        OnBeforeHide(d);
        foreach (var l in m_WindowListenerList) l.OnWindowBeforeHide(d);
        m_IsLock = true;
    }

    internal void _Internal_OnHide(UIWindowContextData? d)
    {
        OnHide(d);
        foreach (var l in m_WindowListenerList) l.OnWindowHide(d);
    }

    internal void AfterHide(UIWindowContextData? d)
    {
        m_IsShown = m_IsActive = m_IsLock = false;
        _activateCountdown = -1f;
        OnAfterHide(d);
        foreach (var l in m_WindowListenerList) l.OnWindowAfterHide(d);
    }

    internal void ResetWindow(UIWindowContextData? d)
    {
        OnResetWindow(d);
        foreach (var l in m_WindowListenerList) l.OnWindowReset(d);
    }

    /// <summary>Called every frame on the top window only: the back key, then the window's own input.</summary>
    internal void InputKeyUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) OnAndroidBackDown();
        OnInputKeyUpdate();
    }

    /// <summary>Takes a newly made mask: the previous one's image goes, taps on the new one reach <see cref="OnClickBgMask"/>.</summary>
    internal void AfterAddBgMask(GameObject go)
    {
        if (m_BgMaskObj is not null) EngineObject.Destroy(m_BgMaskObj);
        m_BgMaskObj = go.GetComponent<Image>();
        UIEventListener.Get(go)!.onClick = (_, _) => OnBgMaskTapped();
        OnAddBgMask(go);
    }

    /// <summary>A tap on the background mask (dropped while locked).</summary>
    internal void OnBgMaskTapped()
    {
        if (!m_IsLock) OnClickBgMask();
    }

    /// <summary>A click on a button of this window (dropped while locked).</summary>
    internal void _OnButtonClick(GameObject go)
    {
        if (!m_IsLock) OnClickButton(go);
    }

    // ---- called by window code -----------------------------------------------------------------

    public void Hide() => Hide(true);

    public void Hide(bool animate) => UIManager.InstanceNotAutoCreate?.HideWindow(this, animate, null);

    public void Hide(Action? onComplete) => UIManager.InstanceNotAutoCreate?.HideWindow(this, onComplete, null);

    /// <summary>Hides (animated) and then destroys the window; without animation destroys it at once, with no hide hooks.</summary>
    public virtual void Close(bool animate)
    {
        var manager = UIManager.InstanceNotAutoCreate;
        if (manager is null) return;
        if (animate) manager.HideWindow(this, () => manager.DestroyWindow(this), null);
        else manager.DestroyWindow(this);
    }

    public void Lock() => m_IsLock = true;

    public void UnLock() => m_IsLock = false;

    /// <summary>Fires once when the window object is destroyed, then completes.</summary>
    public Observable<Unit> ClosesObservable() =>
        (closeSubject ??= new Subject<Unit>()).ThrottleFirstFrame(2, Tintaro.Engine.Reactive.EngineFrame.Provider);

    // ---- engine hooks --------------------------------------------------------------------------

    protected sealed override void Awake() => OnAwake();

    protected sealed override void Start()
    {
        WireButtons();
        OnStart();
    }

    protected sealed override void Update()
    {
        if (_activateCountdown >= 0f)
        {
            _activateCountdown -= Time.DeltaTime;
            if (_activateCountdown <= 0f)
            {
                _activateCountdown = -1f;
                if (m_IsShown) m_IsActive = true;
            }
        }
        OnUpdate();
    }

    protected sealed override void LateUpdate() => OnLateUpdate();

    protected sealed override void OnDestroy()
    {
        if (closeSubject is not null)
        {
            closeSubject.OnNext(Unit.Default);
            closeSubject.OnCompleted();
        }
        OnDestroyWindow();
    }

    /// <summary>Every button under the window, inactive ones too, reports its clicks to <see cref="OnClickButton"/>.</summary>
    private void WireButtons()
    {
        foreach (var button in GameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var go = button.GameObject;
            button.OnClick.AddListener(() => _OnButtonClick(go));
        }
    }
}
