using System.Runtime.InteropServices;

namespace Tintaro.Engine.Backend;

/// <summary>
/// Asks the X server whether it takes a connection before raylib tries: when its window library cannot open the
/// display, raylib carries on with no graphics context and the process dies in native code instead of saying why.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>False only when the X library is there and refuses the display; true when it opens or the check
    /// cannot be made (no X library: a Wayland or other desktop decides for itself).</summary>
    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }
}
