using System.Numerics;
using System.Text;

namespace Tintaro.Engine;

/// <summary>
/// Where input comes from: the window (raylib) or <see cref="SimulatedInput"/> in tests.
/// <see cref="Input"/> calls <see cref="Read"/> once a frame, in <see cref="FramePhase.Input"/>.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Fills this frame's device state. Levels (pointer position, buttons and keys held) persist from
    /// the last frame and are overwritten; events (presses, releases, scroll, text) start cleared.
    /// A source that only knows levels may leave the press/release flags alone: they are also derived
    /// from level changes.
    /// </summary>
    void Read(InputState state);
}

/// <summary>The raw device state of one frame. Reused every frame: nothing here allocates per frame.</summary>
public sealed class InputState
{
    /// <summary>Left, right, middle.</summary>
    public const int ButtonCount = 3;
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Pointer in screen pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition;

    /// <summary>Wheel movement this frame, in notches; y &gt; 0 is the wheel turned away from the user.</summary>
    public Vector2 Scroll;

    public readonly bool[] ButtonDown = new bool[ButtonCount];
    /// <summary>Went down at least once since the last read (even if already up again).</summary>
    public readonly bool[] ButtonPressed = new bool[ButtonCount];
    public readonly bool[] ButtonReleased = new bool[ButtonCount];

    public readonly bool[] KeyDown = new bool[KeyCount];
    public readonly bool[] KeyPressed = new bool[KeyCount];
    public readonly bool[] KeyReleased = new bool[KeyCount];

    /// <summary>Characters typed this frame.</summary>
    public readonly StringBuilder Text = new();

    public void ClearEvents()
    {
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Scroll = Vector2.Zero;
        Text.Clear();
    }

    public void ClearAll()
    {
        ClearEvents();
        Array.Clear(ButtonDown);
        Array.Clear(KeyDown);
        PointerPosition = Vector2.Zero;
    }
}
