using RL = Raylib_cs.Raylib;
using ConfigFlags = Raylib_cs.ConfigFlags;

namespace Tintaro.Engine.Backend;

/// <summary>The raylib window and its frame calls, for <see cref="Hosting.RaylibHost"/>.</summary>
internal static class RaylibWindow
{
    public static bool IsOpen { get; private set; }

    public static void Open(int width, int height, string title, bool resizable, bool vsync)
    {
        if (IsOpen) throw new InvalidOperationException("the window is already open");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // Keep running while minimised, so the game hears about the pause (the host slows the loop).
        flags |= ConfigFlags.AlwaysRunWindow;
        // No MSAA: the UI is axis-aligned quads and pre-antialiased glyphs; software GL stays fast.
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window (is the display reachable?)");
        // Escape is the game's back key, not raylib's quit key.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        IsOpen = true;
    }

    public static void SetTargetFps(int fps) => RL.SetTargetFPS(fps < 0 ? 0 : fps);

    public static bool CloseRequested => RL.WindowShouldClose();
    public static bool IsFocused => RL.IsWindowFocused();
    public static bool IsMinimized => RL.IsWindowMinimized();
    public static int Width => RL.GetScreenWidth();
    public static int Height => RL.GetScreenHeight();

    public static void SetSize(int width, int height) => RL.SetWindowSize(width, height);
    public static void SetTitle(string title) => RL.SetWindowTitle(title);

    public static void BeginDrawing() => RL.BeginDrawing();

    /// <summary>Presents the frame, waits for the target frame rate and polls input events.</summary>
    public static void EndDrawing() => RL.EndDrawing();

    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        IsOpen = false;
    }
}
