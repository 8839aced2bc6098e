using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Ludo.Desktop.Platform;

/// <summary>
/// The C library's heap on Linux, set for a program whose largest blocks are pictures: the
/// software GL driver keeps every texture in ordinary memory, and painting runs on several
/// threads. By default each thread grows a heap of its own and large blocks, once freed, stay
/// with the process; a picture dropped from the cache then keeps its memory for good.
/// </summary>
internal static partial class NativeHeap
{
    const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;

    /// <summary>
    /// Called once the first frame is out: the start paints on many threads at once and is quicker
    /// with the defaults. Elsewhere (or without glibc) nothing happens.
    /// </summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Blocks from 128 KiB (a picture of 180x180 pixels) come from the system and go back to it when freed.
            _ = mallopt(MmapThreshold, 128 * 1024);
            _ = mallopt(TrimThreshold, 128 * 1024);
            // Threads from now on share two heaps instead of making up to eight per core.
            _ = mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    /// <summary>Hands the free pages of the heaps back to the system (after textures were let go); a no-op elsewhere.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    [SupportedOSPlatform("linux")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    [SupportedOSPlatform("linux")]
    private static partial int mallopt(int param, int value);
}
