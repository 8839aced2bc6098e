using System.Runtime.InteropServices;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Whether a path names an ordinary file. .NET tells folders from files but shows a pipe, a
/// socket or a device as an ordinary file of length 0, and opening a pipe waits for a writer, so
/// this asks the system (statx on Linux, stat on macOS, the attributes on Windows).
/// </summary>
internal static unsafe partial class FileKind
{
    /// <summary>True for an ordinary file (through symbolic links), false for anything else, null when the system cannot say.</summary>
    public static bool? IsRegular(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return File.Exists(path) && (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) == 0;
            if (OperatingSystem.IsLinux()) return Linux(path);
            if (OperatingSystem.IsMacOS()) return Mac(path);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    const int S_IFMT = 0xF000, S_IFREG = 0x8000;

    static bool? Linux(string path)
    {
        // struct statx: the file's type and mode are the 16 bits at offset 28, on every processor.
        byte* buf = stackalloc byte[256];
        const int AT_FDCWD = -100, STATX_TYPE = 1;
        if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buf) != 0) return null;
        return (*(ushort*)(buf + 28) & S_IFMT) == S_IFREG;
    }

    static bool? Mac(string path)
    {
        // struct stat (64-bit inodes): a 32-bit device, then the 16-bit mode.
        byte* buf = stackalloc byte[256];
        int r = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? StatX64(path, buf) : Stat(path, buf);
        if (r != 0) return null;
        return (*(ushort*)(buf + 4) & S_IFMT) == S_IFREG;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX64(string path, byte* buffer);
}
