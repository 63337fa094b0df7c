using System.Runtime.CompilerServices;

namespace Tintaro.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>Values for <see cref="Screen.SleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>Keep the screen on.</summary>
    public const int NeverSleep = -1;
    /// <summary>Follow the system's setting.</summary>
    public const int SystemSetting = -2;
}

/// <summary>The drawing surface: the window's size in pixels under a window host, a fixed size headless.</summary>
public static class Screen
{
    public const int DefaultWidth = 576;
    public const int DefaultHeight = 1026;
    public const float DefaultDpi = 160f;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Recorded only: a desktop screen does not sleep on the game's word.</summary>
    public static int SleepTimeout { get; set; } = Tintaro.Engine.SleepTimeout.SystemSetting;

    /// <summary>Recorded only: the window is portrait.</summary>
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Hosts report the surface size here (after each resize); values below 1 count as 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Hosts report the display's density here; values that are not positive are ignored.</summary>
    public static void SetDpi(float dpi)
    {
        if (dpi > 0 && float.IsFinite(dpi)) Dpi = dpi;
    }

#pragma warning disable CA2255 // the engine registers its own frame systems as it loads
    [ModuleInitializer]
    internal static void RegisterWithLoop() =>
        EngineLoop.Register(new FrameSystem("engine.screen", FramePhase.EndOfFrame, 2001, static () => { }, Reset));
#pragma warning restore CA2255

    /// <summary>Each new world starts at the headless defaults; a window host sets its size after resetting the world.</summary>
    private static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
        SleepTimeout = Tintaro.Engine.SleepTimeout.SystemSetting;
        Orientation = ScreenOrientation.Portrait;
    }
}
