using System.Numerics;

namespace Tintaro.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a control shows its state. Flags: a button may tint and shrink at once.</summary>
[Flags]
public enum SelectableTransition
{
    None = 0,
    /// <summary>Multiplies the target graphic's colour by the state's colour.</summary>
    ColorTint = 1,
    /// <summary>Scales the control down while pressed.</summary>
    Scale = 2,
}

/// <summary>The tint of each state (multiplied with the target graphic's own colour) and the fade time.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    /// <summary>Seconds (unscaled) to fade from one state's colour to the next; 0 switches at once.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.8f, 0.8f, 0.8f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.8f, 0.8f, 0.8f, 0.5f),
        FadeDuration = 0.1f,
    };

    public readonly Color Of(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls a pointer works: buttons, toggles, sliders, text fields. It tracks hover,
/// press and selection from pointer events and shows the resulting <see cref="SelectionState"/> through
/// its <see cref="Transition"/>: a colour tint of <see cref="TargetGraphic"/> (the graphic on this object
/// unless set) and/or a pressed scale. A control is interactable when <see cref="Interactable"/> is on
/// and every canvas group above allows it; otherwise it shows <see cref="SelectionState.Disabled"/> and
/// ignores input.
/// <para>
/// The tint multiplies the colour the graphic had when it became the target. Setting the graphic's
/// <see cref="Graphic.Color"/> later makes that the new base: the transition picks it up on its next change.
/// </para>
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private Graphic? _target;
    private bool _targetSet;
    private Color _baseColor = Color.White;
    private Color _written;
    private bool _hasWritten;
    private Color _fadeFrom, _fadeTo;
    private float _fadeTime, _fadeLength;
    private Vector3 _baseScale = Vector3.One;
    private float _scaleNow = 1f, _scaleFrom = 1f, _scaleTo = 1f, _scaleTime, _scaleLength;
    private Vector3 _writtenScale;
    private bool _hasWrittenScale;
    private SelectionState _shown;
    private bool _shownValid;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
            {
                IsPointerDown = false;
                if (EventSystem.Current.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
            }
            Refresh(false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale while pressed (with <see cref="SelectableTransition.Scale"/>).</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Seconds (unscaled) of the scale change.</summary>
    public float ScaleDuration { get; set; } = 0.08f;

    /// <summary>The graphic the colour tint goes to; the graphic on this object by default.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetSet ? _target : GameObject.GetComponent<Graphic>();
        set
        {
            if (_hasWritten && _target is { IsDestroyed: false } old && !ReferenceEquals(old, value)) old.Color = _baseColor;
            _target = value;
            _targetSet = true;
            _hasWritten = false;
            Refresh(true);
        }
    }

    /// <summary>Whether the control takes input: its own flag, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(GameObject);

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Whether this control is <see cref="EventSystem.CurrentSelectedGameObject"/>.</summary>
    public bool HasSelection { get; private set; }

    /// <summary>The state shown now (as of the last change).</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Whether a press selects this control (takes the focus). Text fields do; buttons do not.</summary>
    protected virtual bool SelectOnPress => false;

    /// <summary>Gives this control the focus.</summary>
    public void Select()
    {
        if (IsInteractable()) EventSystem.Current.SetSelectedGameObject(GameObject);
    }

    // ---- events ---------------------------------------------------------------------------------

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        if (SelectOnPress) EventSystem.Current.SetSelectedGameObject(GameObject, eventData);
        IsPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Refresh(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Refresh(false);
    }

    // ---- life -----------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _shownValid = false;
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (HasSelection && !IsDestroyed && EventSystem.Current.CurrentSelectedGameObject == GameObject)
            EventSystem.Current.SetSelectedGameObject(null);
        HasSelection = false;
        // Leave the graphic and the scale as they were without this control.
        if (_hasWritten && TargetGraphic is { IsDestroyed: false } g && g.Color == _written) g.Color = _baseColor;
        _hasWritten = false;
        if (_hasWrittenScale && Transform.LocalScale == _writtenScale) Transform.LocalScale = _baseScale;
        _hasWrittenScale = false;
        _scaleNow = _scaleFrom = _scaleTo = 1f;
        _fadeLength = _scaleLength = 0f;
        _shownValid = false;
    }

    /// <summary>Follows canvas groups switching on and off and plays the fades.</summary>
    protected internal override void Update()
    {
        var state = CurrentSelectionState;
        if (!_shownValid || state != _shown) Refresh(false);
        var dt = Time.UnscaledDeltaTime;
        if (_fadeLength > 0f)
        {
            _fadeTime += dt;
            var t = _fadeTime >= _fadeLength ? 1f : _fadeTime / _fadeLength;
            WriteColor(Color.Lerp(_fadeFrom, _fadeTo, t));
            if (t >= 1f) _fadeLength = 0f;
        }
        if (_scaleLength > 0f)
        {
            _scaleTime += dt;
            var t = _scaleTime >= _scaleLength ? 1f : _scaleTime / _scaleLength;
            _scaleNow = _scaleFrom + (_scaleTo - _scaleFrom) * EaseFunctions.Evaluate(Ease.OutQuad, t);
            WriteScale(_scaleNow);
            if (t >= 1f) _scaleLength = 0f;
        }
    }

    /// <summary>Shows the current state: at once, or starting the fades.</summary>
    protected void Refresh(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (_shownValid && state == _shown && !instant) return;
        _shown = state;
        _shownValid = true;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows <paramref name="state"/>. Override to add transitions of your own (call the base for tint and scale).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var colors = Colors;
        if ((Transition & SelectableTransition.ColorTint) != 0 && TargetGraphic is { IsDestroyed: false } g)
        {
            if (!_hasWritten || g.Color != _written) _baseColor = g.Color; // first time, or someone recoloured it
            var to = _baseColor * colors.Of(state);
            if (instant || colors.FadeDuration <= 0f)
            {
                _fadeLength = 0f;
                WriteColor(to);
            }
            else
            {
                _fadeFrom = g.Color;
                _fadeTo = to;
                _fadeTime = 0f;
                _fadeLength = colors.FadeDuration;
            }
        }
        if ((Transition & SelectableTransition.Scale) != 0)
        {
            if (!_hasWrittenScale || Transform.LocalScale != _writtenScale) _baseScale = Transform.LocalScale;
            var to = state == SelectionState.Pressed ? PressedScale : 1f;
            if (instant || ScaleDuration <= 0f)
            {
                _scaleLength = 0f;
                _scaleNow = to;
                WriteScale(to);
            }
            else if (to != _scaleTo || _scaleLength > 0f)
            {
                _scaleFrom = _scaleNow;
                _scaleTo = to;
                _scaleTime = 0f;
                _scaleLength = ScaleDuration;
            }
        }
    }

    private void WriteColor(Color c)
    {
        if (TargetGraphic is not { IsDestroyed: false } g) return;
        g.Color = c;
        _written = g.Color;
        _hasWritten = true;
    }

    private void WriteScale(float k)
    {
        var s = _baseScale * k;
        Transform.LocalScale = s;
        _writtenScale = Transform.LocalScale;
        _hasWrittenScale = true;
    }
}
