using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Tintaro.Engine.Backend;

/// <summary>
/// Mouse and keyboard of the raylib window. raylib polls its events once a frame (in EndDrawing).
/// It queues key presses, so a quick key tap is never lost, but it keeps only levels for mouse
/// buttons: a click whose press and release fall between two polls is not seen. Window tests that
/// click with xdotool should hold the button for a frame or more (mousedown, short sleep, mouseup).
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };
    private static readonly KeyboardKey[] Map = BuildMap();
    private static readonly Dictionary<int, int> Reverse = BuildReverse();

    private static Dictionary<int, int> BuildReverse()
    {
        var r = new Dictionary<int, int>();
        for (var k = 1; k < Map.Length; k++)
            if (Map[k] != KeyboardKey.Null) r[(int)Map[k]] = k;
        return r;
    }

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[InputState.KeyCount];
        void Set(Key k, KeyboardKey r) => map[(int)k] = r;
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Enter, KeyboardKey.Enter);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Delete, KeyboardKey.Delete);
        Set(Key.Insert, KeyboardKey.Insert);
        Set(Key.Home, KeyboardKey.Home);
        Set(Key.End, KeyboardKey.End);
        Set(Key.PageUp, KeyboardKey.PageUp);
        Set(Key.PageDown, KeyboardKey.PageDown);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        for (var i = 0; i < 26; i++) Set(Key.A + i, KeyboardKey.A + i);
        for (var i = 0; i < 10; i++) Set(Key.Digit0 + i, KeyboardKey.Zero + i);
        for (var i = 0; i < 12; i++) Set(Key.F1 + i, KeyboardKey.F1 + i);
        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        return map;
    }

    public void Read(InputState state)
    {
        state.PointerPosition = RL.GetMousePosition();
        state.Scroll = RL.GetMouseWheelMoveV();
        for (var b = 0; b < Buttons.Length; b++)
        {
            state.ButtonDown[b] = RL.IsMouseButtonDown(Buttons[b]);
            state.ButtonPressed[b] = RL.IsMouseButtonPressed(Buttons[b]);
            state.ButtonReleased[b] = RL.IsMouseButtonReleased(Buttons[b]);
        }
        for (var k = 1; k < Map.Length; k++)
        {
            var rk = Map[k];
            if (rk == KeyboardKey.Null) continue;
            state.KeyDown[k] = RL.IsKeyDown(rk);
            state.KeyPressed[k] = RL.IsKeyPressed(rk);
            state.KeyReleased[k] = RL.IsKeyReleased(rk);
        }
        // raylib queues key presses, so a key pressed and released between two polls still counts once.
        for (var rk = RL.GetKeyPressed(); rk != 0; rk = RL.GetKeyPressed())
        {
            if (!Reverse.TryGetValue(rk, out var k)) continue;
            state.KeyPressed[k] = true;
            if (!state.KeyDown[k]) state.KeyReleased[k] = true;
        }
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x10000) state.Text.Append((char)cp);
            else
            {
                cp -= 0x10000;
                state.Text.Append((char)(0xD800 + (cp >> 10))).Append((char)(0xDC00 + (cp & 0x3FF)));
            }
        }
    }
}
