using System.Numerics;
using System.Text;

namespace Tintaro.Engine;

/// <summary>
/// Input for headless tests: call its methods between frames, then step the host; everything done
/// since the last frame shows up in the next one, exactly as a device would report it. Presses and
/// releases are remembered as events, so a press and release before one step still count as a click.
/// <code>
/// using var host = new HeadlessHost();
/// var input = SimulatedInput.Install();
/// input.PointerDown(100, 200); host.Step();   // touch 0 Began
/// input.MoveTo(120, 200);      host.Step();   // Moved
/// input.PointerUp();           host.Step();   // Ended
/// </code>
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    private Vector2 _pointer;
    private Vector2 _scroll;
    private readonly bool[] _buttons = new bool[InputState.ButtonCount];
    private readonly bool[] _pressed = new bool[InputState.ButtonCount];
    private readonly bool[] _released = new bool[InputState.ButtonCount];
    private readonly bool[] _keys = new bool[InputState.KeyCount];
    private readonly bool[] _keyPressed = new bool[InputState.KeyCount];
    private readonly bool[] _keyReleased = new bool[InputState.KeyCount];
    private readonly StringBuilder _text = new();

    /// <summary>Makes a new simulated device the input source (after the host has reset the world).</summary>
    public static SimulatedInput Install()
    {
        var s = new SimulatedInput();
        Input.Source = s;
        return s;
    }

    public Vector2 PointerPosition => _pointer;

    public void MoveTo(Vector2 position) => _pointer = position;
    public void MoveTo(float x, float y) => _pointer = new Vector2(x, y);

    /// <summary>Presses a button (0 left, 1 right, 2 middle), at <paramref name="at"/> when given.</summary>
    public void PointerDown(Vector2? at = null, int button = 0)
    {
        if (at is { } p) _pointer = p;
        if (_buttons[button]) return;
        _buttons[button] = true;
        _pressed[button] = true;
    }

    public void PointerDown(float x, float y, int button = 0) => PointerDown(new Vector2(x, y), button);

    public void PointerUp(Vector2? at = null, int button = 0)
    {
        if (at is { } p) _pointer = p;
        if (!_buttons[button]) return;
        _buttons[button] = false;
        _released[button] = true;
    }

    /// <summary>Press and release at a point: a click, seen in the next frame.</summary>
    public void Click(float x, float y, int button = 0)
    {
        PointerDown(new Vector2(x, y), button);
        PointerUp(null, button);
    }

    /// <summary>Turns the wheel by notches (positive: away from the user), seen in the next frame.</summary>
    public void Scroll(float notches, float horizontal = 0) => _scroll += new Vector2(horizontal, notches);

    public void KeyDown(Key key)
    {
        if (_keys[(int)key]) return;
        _keys[(int)key] = true;
        _keyPressed[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (!_keys[(int)key]) return;
        _keys[(int)key] = false;
        _keyReleased[(int)key] = true;
    }

    /// <summary>Down and up again: one press seen in the next frame.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Types characters (seen in <see cref="Input.InputString"/> next frame).</summary>
    public void Type(string text) => _text.Append(text);

    /// <summary>Lets go of every button and key.</summary>
    public void ReleaseAll()
    {
        for (var b = 0; b < _buttons.Length; b++) PointerUp(null, b);
        for (var k = 1; k < _keys.Length; k++) KeyUp((Key)k);
    }

    void IInputSource.Read(InputState state)
    {
        state.PointerPosition = _pointer;
        state.Scroll = _scroll;
        for (var b = 0; b < _buttons.Length; b++)
        {
            state.ButtonDown[b] = _buttons[b];
            state.ButtonPressed[b] = _pressed[b];
            state.ButtonReleased[b] = _released[b];
        }
        for (var k = 0; k < _keys.Length; k++)
        {
            state.KeyDown[k] = _keys[k];
            state.KeyPressed[k] = _keyPressed[k];
            state.KeyReleased[k] = _keyReleased[k];
        }
        state.Text.Append(_text);
        _scroll = Vector2.Zero;
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        _text.Clear();
    }
}
