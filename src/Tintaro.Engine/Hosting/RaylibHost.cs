using Tintaro.Engine.Audio;
using Tintaro.Engine.Backend;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Hosting;

public sealed class RaylibHostOptions
{
    /// <summary>Window size in pixels; portrait like a phone by default.</summary>
    public int Width { get; set; } = 576;
    public int Height { get; set; } = 1026;
    public string Title { get; set; } = "Tintaro";
    public bool Resizable { get; set; } = true;
    /// <summary>Off by default: frames are paced by the target frame rate (vsync does nothing useful under Xvfb).</summary>
    public bool VSync { get; set; }
    /// <summary>Stop after this many frames (0: run until the window closes or the game quits).</summary>
    public int MaxFrames { get; set; }
    /// <summary>Save the last frame to this PNG file before closing.</summary>
    public string? ScreenshotPath { get; set; }
}

/// <summary>
/// The window host: opens a raylib window and runs the engine loop in it on the real clock.
///
/// Each frame: read the clock → BeginDrawing → the device clears the screen to
/// <see cref="RaylibGraphicsDevice.ClearColor"/> → <see cref="EngineLoop.RunFrame"/> (every phase; in
/// <see cref="FramePhase.Render"/> systems draw with <see cref="GraphicsDevice.Current"/>: quads, clips,
/// render targets, in the order they run) → the device sends the batch and writes requested screenshots
/// → EndDrawing (present, wait for <see cref="Time.TargetFrameRate"/>, poll input events).
/// Render systems therefore never clear or present; they only draw.
///
/// Losing focus or being minimised sends OnApplicationPause(true) (and the loop slows to 10 frames a
/// second); coming back sends OnApplicationPause(false). The close button ends the loop and runs the quit hooks.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const int PausedFrameRate = 10;

    private readonly RaylibHostOptions _options;
    private readonly RaylibGraphicsDevice _device;
    private bool _disposed;

    /// <summary>Current window size in pixels (0 while no window is open).</summary>
    public static int Width { get; private set; }
    public static int Height { get; private set; }

    /// <summary>Raised on the main thread, at the start of a frame, when the window size changed.</summary>
    public static event Action<int, int>? Resized;

    /// <summary>Opens the window. Throws when there is no display to open it on.</summary>
    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display: DISPLAY is not set. Run under a desktop session or xvfb-run, or use the headless host (--headless).");
        if (!X11Display.CanOpen())
            throw new InvalidOperationException($"no display: the display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" cannot be opened (is the X server running, and may this user connect to it?). Run under a desktop session or xvfb-run, or use the headless host (--headless).");
        if (_options.Width <= 0 || _options.Height <= 0) throw new ArgumentException("window size must be positive");

        Clock = new StopwatchClock();
        EngineLoop.ResetWorld(Clock);
        // The driver's textures live in the C heap: freed ones must go back to the system.
        if (!Backend.NativeHeap.Configure() && OperatingSystem.IsLinux()) Log.Warning("the C heap's mapping threshold could not be set");
        RaylibWindow.Open(_options.Width, _options.Height, _options.Title, _options.Resizable, _options.VSync);
        _device = new RaylibGraphicsDevice();
        GraphicsDevice.Current = _device;
        EngineLoop.IsRendering = true;
        Input.Source = new RaylibInputSource();
        AudioSystem.BackendFactory = RaylibAudioBackend.TryCreate;
        Width = RaylibWindow.Width;
        Height = RaylibWindow.Height;
        Screen.SetSize(Width, Height);
        Log.Info($"window {Width}x{Height} open");
    }

    public StopwatchClock Clock { get; }

    public RaylibGraphicsDevice Device => _device;

    public int FramesRun { get; private set; }

    /// <summary>Runs frames until the window is closed, the game quits or <see cref="RaylibHostOptions.MaxFrames"/> is reached.</summary>
    public void Run()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibHost));
        var last = Clock.Seconds;
        var appliedFps = int.MinValue;
        var focused = true;
        var paused = false;
        var screenshotTaken = false;

        while (true)
        {
            var closing = RaylibWindow.CloseRequested;
            // Closing with a screenshot wanted: draw one more frame for it.
            if (closing && (_options.ScreenshotPath is null || screenshotTaken)) break;

            var nowFocused = RaylibWindow.IsFocused;
            var minimized = RaylibWindow.IsMinimized;
            if (nowFocused != focused)
            {
                focused = nowFocused;
                if (!focused) Input.CancelTouches();
                EngineLoop.SetFocused(focused);
            }
            var shouldPause = !focused || minimized;
            if (shouldPause != paused)
            {
                paused = shouldPause;
                Log.Info(paused ? (minimized ? "window minimised: paused" : "window lost focus: paused") : "window active again: resumed");
                EngineLoop.SetPaused(paused);
            }

            int w = RaylibWindow.Width, h = RaylibWindow.Height;
            if (w != Width || h != Height)
            {
                Width = w;
                Height = h;
                Screen.SetSize(w, h);
                try { Resized?.Invoke(w, h); } catch (Exception e) { Log.Exception(e, "resize handler"); }
            }

            var fps = paused ? PausedFrameRate : Time.TargetFrameRate;
            if (fps != appliedFps)
            {
                appliedFps = fps;
                RaylibWindow.SetTargetFps(fps);
            }

            var now = Clock.Seconds;
            var dt = FramesRun == 0 ? 1.0 / Math.Max(1, Time.TargetFrameRate > 0 ? Time.TargetFrameRate : 60) : now - last;
            last = now;

            RaylibWindow.BeginDrawing();
            _device.BeginFrame();
            EngineLoop.RunFrame(dt);
            FramesRun++;
            var lastFrame = closing || EngineLoop.QuitRequested || (_options.MaxFrames > 0 && FramesRun >= _options.MaxFrames);
            if (lastFrame && _options.ScreenshotPath is { } shot)
            {
                _device.CaptureScreenshot(shot);
                screenshotTaken = true;
            }
            _device.EndFrame();
            RaylibWindow.EndDrawing();
            if (lastFrame) break;
        }
        EngineLoop.NotifyQuitting();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineLoop.NotifyQuitting();
        AudioSystem.Shutdown();
        AudioSystem.BackendFactory = null;
        if (Input.Source is RaylibInputSource) Input.Source = null;
        _device.Shutdown();
        if (ReferenceEquals(GraphicsDevice.Current, _device)) GraphicsDevice.Current = null;
        EngineLoop.IsRendering = false;
        RaylibWindow.Close();
        Width = Height = 0;
    }
}
