namespace Tintaro.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, <see cref="Graphic"/> (the checkmark) shows
/// while on, <see cref="OnValueChanged"/> reports each change. In a <see cref="ToggleGroup"/> at most
/// one is on; a click on the one that is on keeps it on unless the group allows switching off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without calling the listeners (the group still turns the others off, quietly).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>The checkmark: its object is active while on (just the graphic when it sits on the toggle's own object).</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowGraphic(); }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.RegisterToggle(this);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>What a click does: flip (when active and interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { AllowSwitchOff: false } g && IsActiveAndEnabled && g.IsRegistered(this) && !g.SwitchingOthersOff)
            return; // the group needs one on
        _isOn = value;
        if (value && _group is { } group && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>The group turning this one off because another came on.</summary>
    internal void SwitchOffByGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (_graphic is not { IsDestroyed: false } g) return;
        if (ReferenceEquals(g.GameObject, GameObject)) g.Enabled = _isOn;
        else g.GameObject.SetActive(_isOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }
}

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Without
/// <see cref="AllowSwitchOff"/> one is always on: from the group's first frame (Start), the first
/// registered toggle is turned on when none is. Toggles join by setting <see cref="Toggle.Group"/>.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();
    private bool _allowSwitchOff;
    private bool _started;

    internal bool SwitchingOthersOff;

    /// <summary>Whether a click may turn the last toggle off, leaving none on.</summary>
    public bool AllowSwitchOff
    {
        get => _allowSwitchOff;
        set { _allowSwitchOff = value; EnsureValidState(); }
    }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal bool IsRegistered(Toggle t) => _toggles.Contains(t);

    internal void RegisterToggle(Toggle t)
    {
        if (_toggles.Contains(t)) return;
        _toggles.Add(t);
        if (t.IsOn) NotifyToggleOn(t, sendCallback: true);
        else if (_started) _checkLate = true;
    }

    // Toggles coming back together (their page shown again) join one after another: the one that is on may
    // join after one that is off. The group checks that one is on at the end of the frame, not at each join,
    // so it never turns on the wrong one meanwhile.
    private bool _checkLate;

    protected internal override void LateUpdate()
    {
        if (!_checkLate) return;
        _checkLate = false;
        EnsureValidState();
    }

    protected internal override void Start()
    {
        _started = true;
        EnsureValidState();
    }

    internal void UnregisterToggle(Toggle t)
    {
        _toggles.Remove(t);
    }

    /// <summary>Turns every toggle but <paramref name="toggle"/> off (their listeners hear it when <paramref name="sendCallback"/>).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        SwitchingOthersOff = true;
        try
        {
            for (var i = 0; i < _toggles.Count; i++)
            {
                var t = _toggles[i];
                if (!ReferenceEquals(t, toggle)) t.SwitchOffByGroup(sendCallback);
            }
        }
        finally { SwitchingOthersOff = false; }
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>The toggles that are on (at most one, unless states were set while the group was away).</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) yield return _toggles[i];
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns all toggles off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        SwitchingOthersOff = true;
        try
        {
            for (var i = 0; i < _toggles.Count; i++) _toggles[i].SwitchOffByGroup(sendCallback);
        }
        finally { SwitchingOthersOff = false; }
    }

    /// <summary>Without switching off, turns the first toggle on when none is.</summary>
    public void EnsureValidState()
    {
        if (_allowSwitchOff || _toggles.Count == 0 || AnyTogglesOn()) return;
        _toggles[0].IsOn = true;
    }
}
