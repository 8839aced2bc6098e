using System.Runtime.InteropServices;

namespace Ludo.Desktop.Render;

/// <summary>
/// How the C library hands out large blocks. Pictures are painted into bitmaps of megabytes on
/// worker threads and the software GL driver keeps every texture in ordinary memory; by default
/// glibc soon serves such blocks from its heaps, which keep the memory after a picture or texture
/// is let go (and one heap per painting thread). Fixed to a map of their own, large blocks go back
/// to the system as soon as they are freed.
/// </summary>
internal static class NativeHeap
{
    const int MmapThreshold = -3, ArenaMax = -8;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>Hands the free pages of the C heaps back to the system (after textures were let go).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static bool done;

    public static void ReturnLargeBlocks()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try
        {
            MallOpt(MmapThreshold, 256 * 1024);
            MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
