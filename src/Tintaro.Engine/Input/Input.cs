using System.Numerics;

namespace Tintaro.Engine;

/// <summary>
/// Touches, mouse and keyboard as of this frame, read once a frame (in <see cref="FramePhase.Input"/>)
/// from <see cref="Source"/>. Positions are screen pixels, origin top-left, y down.
///
/// The game is written for touch screens, so the mouse is touch 0: left button down → Began, held →
/// Moved or Stationary, up → Ended (a press and release inside one frame still gives Began, then Ended
/// the next frame). A second finger is simulated for pinching:
/// - the mouse wheel plays a short pinch around the cursor: two fingers <see cref="PinchStartDistance"/>
///   apart, moving apart (wheel away from the user) or together by <see cref="PinchPerNotch"/> pixels a
///   notch over <see cref="PinchFrames"/> frames, then lifting;
/// - Ctrl + drag adds finger 1 mirrored around the point where the drag began (it appears once the
///   cursor is <see cref="MirrorMinOffset"/> pixels from that point, so the fingers never coincide).
/// With <see cref="MultiTouchEnabled"/> off neither happens and only finger 0 is reported.
/// </summary>
public static class Input
{
    /// <summary>Distance between the two wheel-pinch fingers when they land.</summary>
    public const float PinchStartDistance = 160f;
    /// <summary>Change of the wheel-pinch distance per wheel notch.</summary>
    public const float PinchPerNotch = 24f;
    /// <summary>Frames over which one notch's change is spread.</summary>
    public const int PinchFrames = 3;
    /// <summary>How far the cursor must be from the Ctrl-drag pivot before the mirrored finger lands.</summary>
    public const float MirrorMinOffset = 10f;

    private struct Finger
    {
        public bool Alive;      // down as of this frame (Began, Moved or Stationary)
        public bool Reported;   // part of this frame's touches
        public Vector2 Position, Delta, Start;
        public TouchPhase Phase;
    }

    private static readonly InputState State = new();
    private static readonly bool[] PrevButtons = new bool[InputState.ButtonCount];
    private static readonly bool[] PrevKeys = new bool[InputState.KeyCount];
    private static readonly bool[] ButtonDownEdge = new bool[InputState.ButtonCount];
    private static readonly bool[] ButtonUpEdge = new bool[InputState.ButtonCount];
    private static readonly bool[] KeyDownEdge = new bool[InputState.KeyCount];
    private static readonly bool[] KeyUpEdge = new bool[InputState.KeyCount];
    private static readonly Touch[] Touches = new Touch[2];
    private static Finger _f0, _f1;
    private static int _touchCount;
    private static bool _wheelActive;
    private static bool _wheelFingers, _touchesFromWheel;
    private static bool _mouseEndPending, _mouseBeginPending, _suppressMouse, _cancelRequested;
    private static bool _mirrorOn;
    private static Vector2 _mirrorPivot;
    private static Vector2 _wheelCenter;
    private static float _wheelDistance, _wheelRemaining;
    private static int _wheelSteps;
    private static string _inputString = "";
    private static bool _anyKeyDown;

    /// <summary>The device to read; the window host sets raylib's, tests set a <see cref="SimulatedInput"/>. Null: no input.</summary>
    public static IInputSource? Source { get; set; }

    /// <summary>When false only finger 0 exists: no wheel pinch, no Ctrl-drag second finger.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    // ---- touches -------------------------------------------------------------------------------

    public static int TouchCount => _touchCount;

    /// <summary>
    /// This frame's touches are the wheel's simulated pinch, not fingers or the mouse button; the UI event
    /// system ignores them (scroll handlers get the wheel itself).
    /// </summary>
    public static bool TouchesFromWheel => _touchesFromWheel;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), $"there are {_touchCount} touches");
        return Touches[index];
    }

    // ---- mouse ---------------------------------------------------------------------------------

    /// <summary>Pointer position in screen pixels (origin top-left, y down), whether or not a button is held.</summary>
    public static Vector2 MousePosition => State.PointerPosition;

    /// <summary>Wheel notches this frame; y &gt; 0 is the wheel turned away from the user.</summary>
    public static Vector2 MouseScrollDelta => State.Scroll;

    /// <summary>Button held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => (uint)button < InputState.ButtonCount && State.ButtonDown[button];

    /// <summary>Button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.ButtonCount && ButtonDownEdge[button];

    /// <summary>Button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.ButtonCount && ButtonUpEdge[button];

    // ---- keyboard ------------------------------------------------------------------------------

    public static bool GetKey(Key key) => State.KeyDown[(int)key];

    /// <summary>The key went down this frame (true for exactly one frame per press).</summary>
    public static bool GetKeyDown(Key key) => KeyDownEdge[(int)key];

    public static bool GetKeyUp(Key key) => KeyUpEdge[(int)key];

    /// <summary>Escape, the back key, went down this frame.</summary>
    public static bool BackPressed => KeyDownEdge[(int)Key.Escape];

    /// <summary>Some key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown => _anyKeyDown;

    public static bool Shift => State.KeyDown[(int)Key.LeftShift] || State.KeyDown[(int)Key.RightShift];
    public static bool Control => State.KeyDown[(int)Key.LeftControl] || State.KeyDown[(int)Key.RightControl];

    /// <summary>
    /// Text typed this frame, for text fields: the characters, then '\b' for each Backspace press and
    /// '\n' for each Enter press. Empty on most frames.
    /// </summary>
    public static string InputString => _inputString;

    /// <summary>Takes every touch away: the live ones report Canceled next frame; the mouse counts again once released.</summary>
    public static void CancelTouches() => _cancelRequested = true;

    // ---- the frame -----------------------------------------------------------------------------

#pragma warning disable CA2255 // registering with the frame loop when the engine loads is the point
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void RegisterSystem() =>
        EngineLoop.Register(new FrameSystem("engine.input", FramePhase.Input, 0, Poll, Reset));
#pragma warning restore CA2255

    internal static void Reset()
    {
        Source = null;
        MultiTouchEnabled = true;
        State.ClearAll();
        Array.Clear(PrevButtons);
        Array.Clear(PrevKeys);
        Array.Clear(ButtonDownEdge);
        Array.Clear(ButtonUpEdge);
        Array.Clear(KeyDownEdge);
        Array.Clear(KeyUpEdge);
        _f0 = default;
        _f1 = default;
        _touchCount = 0;
        _wheelActive = false;
        _wheelFingers = _touchesFromWheel = false;
        _mouseEndPending = _mouseBeginPending = _suppressMouse = _cancelRequested = false;
        _mirrorOn = false;
        _wheelSteps = 0;
        _wheelDistance = _wheelRemaining = 0;
        _inputString = "";
        _anyKeyDown = false;
    }

    internal static void Poll()
    {
        Array.Copy(State.ButtonDown, PrevButtons, PrevButtons.Length);
        Array.Copy(State.KeyDown, PrevKeys, PrevKeys.Length);
        State.ClearEvents();
        Source?.Read(State);
        ComputeEdges();
        ComputeText();
        UpdateTouches();
    }

    private static void ComputeEdges()
    {
        var any = false;
        for (var b = 0; b < InputState.ButtonCount; b++)
        {
            bool down = State.ButtonDown[b], was = PrevButtons[b];
            ButtonDownEdge[b] = State.ButtonPressed[b] || (down && !was);
            ButtonUpEdge[b] = State.ButtonReleased[b] || (!down && was);
            any |= ButtonDownEdge[b];
        }
        for (var k = 1; k < InputState.KeyCount; k++)
        {
            bool down = State.KeyDown[k], was = PrevKeys[k];
            KeyDownEdge[k] = State.KeyPressed[k] || (down && !was);
            KeyUpEdge[k] = State.KeyReleased[k] || (!down && was);
            any |= KeyDownEdge[k];
        }
        _anyKeyDown = any;
    }

    private static void ComputeText()
    {
        var back = KeyDownEdge[(int)Key.Backspace];
        var enter = KeyDownEdge[(int)Key.Enter];
        if (State.Text.Length == 0 && !back && !enter)
        {
            _inputString = "";
            return;
        }
        if (back) State.Text.Append('\b');
        if (enter) State.Text.Append('\n');
        _inputString = State.Text.ToString();
    }

    private static void UpdateTouches()
    {
        var pointer = State.PointerPosition;
        var multi = MultiTouchEnabled;

        if (_cancelRequested)
        {
            _cancelRequested = false;
            _suppressMouse = State.ButtonDown[0];
            _mouseBeginPending = _mouseEndPending = false;
            _mirrorOn = false;
            _wheelActive = false;
            Cancel(ref _f0);
            Cancel(ref _f1);
            Publish();
            return;
        }
        if (_suppressMouse && !State.ButtonDown[0] && !ButtonDownEdge[0]) _suppressMouse = false;
        var held = State.ButtonDown[0] && !_suppressMouse;
        var pressed = ButtonDownEdge[0] && !_suppressMouse;
        var released = ButtonUpEdge[0] && !_suppressMouse;

        if (_wheelActive)
        {
            if (pressed || held || !multi)
            {
                // A press ends the wheel pinch: its fingers lift now and the press lands next frame.
                _wheelActive = false;
                if (multi)
                {
                    Step(ref _f0, false, _f0.Position);
                    Step(ref _f1, false, _f1.Position);
                    _mouseBeginPending = pressed || held;
                }
                else
                {
                    Cancel(ref _f0);
                    Cancel(ref _f1);
                }
            }
            else
            {
                StepWheel();
            }
            Publish();
            return;
        }

        // Finger 0 follows the left button.
        bool want0;
        if (_mouseEndPending)
        {
            // Last frame's click lifts now; a new press since then lands next frame.
            _mouseEndPending = false;
            want0 = false;
            if (held || pressed) _mouseBeginPending = true;
        }
        else if (_f0.Alive)
        {
            want0 = held && !released;
            if (released && (held || pressed)) _mouseBeginPending = true; // let go and pressed again within the frame
        }
        else
        {
            want0 = held || pressed || _mouseBeginPending;
            if (want0 && !held) _mouseEndPending = true; // a click inside one frame: land now, lift next frame
            _mouseBeginPending = false;
        }

        // Finger 1: Ctrl + drag, mirrored around the point where the mirroring started.
        var want1 = false;
        var pos1 = _f1.Position;
        if (multi && want0 && Control)
        {
            if (!_mirrorOn)
            {
                _mirrorOn = true;
                _mirrorPivot = pointer;
            }
            pos1 = 2 * _mirrorPivot - pointer;
            want1 = _f1.Alive || Vector2.Distance(pointer, _mirrorPivot) >= MirrorMinOffset;
        }
        else
        {
            _mirrorOn = false;
        }

        // The wheel plays a pinch when no finger is down.
        if (multi && !want0 && !_f0.Alive && !_f1.Alive && State.Scroll.Y != 0)
        {
            _wheelActive = true;
            _wheelFingers = true;
            _wheelCenter = pointer;
            _wheelDistance = PinchStartDistance;
            _wheelRemaining = State.Scroll.Y * PinchPerNotch;
            _wheelSteps = PinchFrames;
            var half = new Vector2(_wheelDistance / 2, 0);
            Step(ref _f0, true, _wheelCenter - half);
            Step(ref _f1, true, _wheelCenter + half);
            Publish();
            return;
        }

        Step(ref _f0, want0, pointer);
        if (!multi) Cancel(ref _f1);
        else Step(ref _f1, want1, pos1);
        Publish();
    }

    private static void StepWheel()
    {
        if (State.Scroll.Y != 0)
        {
            _wheelRemaining += State.Scroll.Y * PinchPerNotch;
            _wheelSteps = PinchFrames;
        }
        var lift = _wheelSteps == 0;
        if (!lift)
        {
            var d = _wheelRemaining / _wheelSteps;
            _wheelRemaining -= d;
            _wheelSteps--;
            _wheelDistance = Math.Max(2 * MirrorMinOffset, _wheelDistance + d);
        }
        var half = new Vector2(_wheelDistance / 2, 0);
        Step(ref _f0, !lift, _wheelCenter - half);
        Step(ref _f1, !lift, _wheelCenter + half);
        if (lift) _wheelActive = false;
    }

    private static void Step(ref Finger f, bool down, Vector2 pos)
    {
        if (down && !f.Alive)
        {
            f.Alive = true;
            f.Reported = true;
            f.Phase = TouchPhase.Began;
            f.Delta = Vector2.Zero;
            f.Position = f.Start = pos;
        }
        else if (down)
        {
            f.Reported = true;
            f.Delta = pos - f.Position;
            f.Position = pos;
            f.Phase = f.Delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else if (f.Alive)
        {
            f.Alive = false;
            f.Reported = true;
            f.Delta = pos - f.Position;
            f.Position = pos;
            f.Phase = TouchPhase.Ended;
        }
        else
        {
            f.Reported = false;
        }
    }

    private static void Cancel(ref Finger f)
    {
        if (f.Alive)
        {
            f.Alive = false;
            f.Reported = true;
            f.Delta = Vector2.Zero;
            f.Phase = TouchPhase.Canceled;
        }
        else
        {
            f.Reported = false;
        }
    }

    private static void Publish()
    {
        _touchesFromWheel = _wheelFingers && (_f0.Reported || _f1.Reported);
        if (!_wheelActive) _wheelFingers = false;
        var n = 0;
        if (_f0.Reported) Touches[n++] = new Touch(0, _f0.Position, _f0.Delta, _f0.Start, _f0.Phase);
        if (_f1.Reported)
            Touches[n++] = new Touch(1, _f1.Position, _f1.Delta, _f1.Start, _f1.Phase);
        _touchCount = n;
    }
}
