using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Ludo.Desktop.Platform;

/// <summary>
/// The Windows program has no console of its own (a double-click opens just the game); started
/// from a command prompt, it writes its messages (--version, --help, errors) into that prompt.
/// </summary>
internal static partial class WindowsConsole
{
    const int ParentProcess = -1;

    [SupportedOSPlatform("windows")]
    public static void AttachToParent() => AttachConsole(ParentProcess);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    [SupportedOSPlatform("windows")]
    private static partial bool AttachConsole(int processId);
}
