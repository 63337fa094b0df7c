using System.Runtime.InteropServices;

namespace Tintaro.Engine.Backend;

/// <summary>
/// The C library's heap, where the software graphics driver keeps every texture. By default glibc raises its
/// threshold for mapping large blocks each time such a block is freed, so the second picture's 16 MB textures
/// land in the heap proper and stay with the process after they are freed. <see cref="Configure"/> fixes the
/// threshold (large blocks are mapped and given back when freed); <see cref="Trim"/> returns the heap's free
/// pages. Both do nothing where there is no glibc.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks of at least this many bytes are mapped on their own and returned to the system when freed.</summary>
    public const int MapThreshold = 1 << 20;

    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;
    private static bool _unavailable;

    /// <summary>Fixes the mapping threshold at <see cref="MapThreshold"/> (once, before the window opens). False where it cannot.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux() || _unavailable) return false;
        try
        {
            return mallopt(M_MMAP_THRESHOLD, MapThreshold) == 1 && mallopt(M_TRIM_THRESHOLD, 2 * MapThreshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>Gives the heap's free pages back to the system (after a picture's textures went). False where it cannot.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux() || _unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
