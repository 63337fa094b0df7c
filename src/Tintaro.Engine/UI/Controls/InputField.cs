using System.Numerics;
using System.Text;

namespace Tintaro.Engine.UI;

/// <summary>
/// Something that shows a string: the text graphic an <see cref="InputField"/> writes into. The UI's
/// text component implements it.
/// </summary>
public interface ITextDisplay
{
    string Text { get; set; }

    /// <summary>
    /// Where the caret goes before character <paramref name="index"/> (index = length: after the last), in
    /// the display's local rect space, or null when the display cannot tell (the field then leaves the
    /// caret graphic where it is).
    /// </summary>
    Vector2? GetCaretLocalPosition(int index) => null;
}

public enum InputContentType
{
    /// <summary>Any characters.</summary>
    Standard,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, an optional leading minus and one decimal point.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, spaces, apostrophes and hyphens; each word starts with a capital.</summary>
    Name,
    /// <summary>The characters of an e-mail address: no spaces, one '@', no two dots in a row.</summary>
    EmailAddress,
    /// <summary>Any characters, shown as dots.</summary>
    Password,
    /// <summary>Digits, shown as dots.</summary>
    Pin,
}

/// <summary>
/// A one-line text field. A press focuses it (it becomes the selected object); typing
/// (<see cref="Input.InputString"/>) inserts at the caret, Backspace and Delete remove, Left, Right, Home
/// and End move the caret, Enter submits and ends the edit; pressing anything else ends the edit too.
/// Typed characters pass <see cref="ContentType"/>'s rules, <see cref="OnValidateInput"/> and
/// <see cref="CharacterLimit"/>. The text is shown through <see cref="TextComponent"/> (dots for
/// passwords); <see cref="Placeholder"/> shows while the text is empty; <see cref="CaretGraphic"/>, if
/// set, blinks while focused.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler
{
    private const char MaskChar = '•';

    private string _text = "";
    private string _textAtFocus = "";
    private int _caret;
    private int _limit;
    private InputContentType _contentType;
    private ITextDisplay? _display;
    private Graphic? _placeholder;
    private Graphic? _caretGraphic;
    private float _blink;
    private readonly StringBuilder _scratch = new();

    public InputField() => Transition = SelectableTransition.ColorTint;

    /// <summary>Called with the text after every change made by typing or by setting <see cref="Text"/>.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when the edit ends (Enter, focus lost, <see cref="DeactivateInputField"/>).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when Enter is pressed (before <see cref="OnEndEdit"/>).</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>A last word on each typed character: (text so far, insert index, character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public ITextDisplay? TextComponent
    {
        get => _display;
        set { _display = value; ShowText(); }
    }

    /// <summary>Shown (enabled) while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; ShowText(); }
    }

    /// <summary>A thin graphic that blinks at the caret while the field is focused.</summary>
    public Graphic? CaretGraphic
    {
        get => _caretGraphic;
        set { _caretGraphic = value; ShowCaret(); }
    }

    /// <summary>Seconds of one blink (shown then hidden).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Most characters allowed; 0 for no limit. Setting it cuts a longer text.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) Text = _text[.._limit];
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set { _contentType = value; ShowText(); }
    }

    /// <summary>Whether the field is being edited.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Insertion point: characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); ShowCaret(); }
    }

    /// <summary>The text. Setting it (limited to <see cref="CharacterLimit"/>, not otherwise checked) calls <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override bool SelectOnPress => true;

    /// <summary>Focuses the field from code.</summary>
    public void ActivateInputField() => Select();

    /// <summary>Ends the edit (as losing the focus does).</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.Current.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
        else EndEdit();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (!IsInteractable() || IsFocused) return;
        IsFocused = true;
        _textAtFocus = _text;
        _caret = _text.Length;
        _blink = 0f;
        ShowCaret();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        ShowCaret();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Reads this frame's typing while focused.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.InputString;
        var moved = false;
        if (Input.GetKeyDown(Key.Left)) { _caret = Math.Max(0, _caret - 1); moved = true; }
        if (Input.GetKeyDown(Key.Right)) { _caret = Math.Min(_text.Length, _caret + 1); moved = true; }
        if (Input.GetKeyDown(Key.Home)) { _caret = 0; moved = true; }
        if (Input.GetKeyDown(Key.End)) { _caret = _text.Length; moved = true; }
        var delete = Input.GetKeyDown(Key.Delete);
        if (typed.Length == 0 && !delete)
        {
            if (moved) { _blink = 0f; ShowCaret(); }
            return;
        }

        _scratch.Clear().Append(_text);
        var caret = _caret;
        var submit = false;
        if (delete && caret < _scratch.Length) _scratch.Remove(caret, 1);
        foreach (var ch in typed)
        {
            if (ch == '\b')
            {
                if (caret > 0) { _scratch.Remove(caret - 1, 1); caret--; }
                continue;
            }
            if (ch is '\n' or '\r')
            {
                submit = true;
                break;
            }
            if (_limit > 0 && _scratch.Length >= _limit) continue;
            var c = Validate(_scratch, caret, ch);
            if (c == '\0') continue;
            _scratch.Insert(caret, c);
            caret++;
        }
        _caret = caret;
        _blink = 0f;
        var now = _scratch.ToString();
        if (now != _text)
        {
            _text = now;
            ShowText();
            OnValueChanged.Invoke(_text);
        }
        else ShowCaret();

        if (submit)
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
    }

    /// <summary>The character to insert at <paramref name="index"/>, or '\0' when it may not go there.</summary>
    private char Validate(StringBuilder text, int index, char ch)
    {
        if (char.IsControl(ch)) return '\0';
        var c = ch;
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) { if (index == 0 && text.Length > 0 && text[0] == '-') return '\0'; break; }
                if (c == '-' && index == 0 && !Contains(text, '-')) break;
                return '\0';
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) { if (index == 0 && text.Length > 0 && text[0] == '-') return '\0'; break; }
                if (c == '-' && index == 0 && !Contains(text, '-')) break;
                if (c is '.' or ',' && !Contains(text, '.') && !(index == 0 && text.Length > 0 && text[0] == '-')) { c = '.'; break; }
                return '\0';
            case InputContentType.Pin:
                if (!char.IsAsciiDigit(c)) return '\0';
                break;
            case InputContentType.Alphanumeric:
                if (!char.IsLetterOrDigit(c)) return '\0';
                break;
            case InputContentType.Name:
                if (char.IsLetter(c))
                {
                    var prev = index > 0 ? text[index - 1] : ' ';
                    c = prev is ' ' or '-' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                    break;
                }
                if (c == ' ' && index > 0 && text[index - 1] != ' ' && (index >= text.Length || text[index] != ' ')) break;
                if (c is '\'' or '-' && index > 0 && char.IsLetter(text[index - 1])) break;
                return '\0';
            case InputContentType.EmailAddress:
                if (char.IsWhiteSpace(c)) return '\0';
                if (c == '@') { if (Contains(text, '@')) return '\0'; break; }
                if (c == '.')
                {
                    if ((index > 0 && text[index - 1] == '.') || (index < text.Length && text[index] == '.')) return '\0';
                    break;
                }
                if (char.IsLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c)) break;
                return '\0';
        }
        if (OnValidateInput is { } custom)
        {
            try { c = custom(text.ToString(), index, c); }
            catch (Exception e) { Log.Exception(e, $"input validation of '{Name}'"); return '\0'; }
        }
        return c;

        static bool Contains(StringBuilder sb, char x)
        {
            for (var i = 0; i < sb.Length; i++) if (sb[i] == x) return true;
            return false;
        }
    }

    /// <summary>The text as shown: dots for passwords and pins.</summary>
    public string DisplayText => _contentType is InputContentType.Password or InputContentType.Pin ? new string(MaskChar, _text.Length) : _text;

    private void ShowText()
    {
        if (_display is not null) _display.Text = DisplayText;
        if (_placeholder is { IsDestroyed: false } p) p.Enabled = _text.Length == 0;
        ShowCaret();
    }

    private void ShowCaret()
    {
        if (_caretGraphic is not { IsDestroyed: false } caret) return;
        var visible = IsFocused && IsActiveAndEnabled && (CaretBlinkRate <= 0f || _blink % CaretBlinkRate < CaretBlinkRate * 0.5f);
        if (caret.Enabled != visible) caret.Enabled = visible;
        if (!visible || _display?.GetCaretLocalPosition(_caret) is not { } local) return;
        if (_display is not Component owner || owner.Transform is not RectTransform textRect) return;
        // From the text's local space to the caret's parent's, then onto the caret's anchored position.
        textRect.EnsureRect();
        var world = Vector3.Transform(new Vector3(local, 0), textRect.LocalToWorldMatrix);
        var rt = caret.RectTransform;
        if (rt.Parent is not RectTransform parent) return;
        rt.EnsureRect();
        var inParent = Vector3.Transform(world, parent.WorldToLocalCached);
        var lp = rt.LocalPosition;
        rt.AnchoredPosition += new Vector2(inParent.X - lp.X, inParent.Y - lp.Y);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused || _caretGraphic is null) return;
        _blink += Time.UnscaledDeltaTime;
        ShowCaret();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable(); // gives up the selection, which ends the edit
        EndEdit();
        ShowCaret();
    }
}
