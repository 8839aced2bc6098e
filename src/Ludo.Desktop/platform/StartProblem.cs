using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Ludo.Desktop.Platform;

/// <summary>
/// A start that cannot go on: said in one line on stderr and, for a player who started the game
/// from a menu and has no terminal, in a system dialog where one is at hand (zenity or kdialog on
/// Linux, the message box on Windows, an alert on macOS). The text goes to the dialog as one
/// argument, never through a shell.
/// </summary>
internal static partial class StartProblem
{
    /// <summary>The machine cannot open the window: no display, no OpenGL 3.3, or a missing library.</summary>
    public const int CannotDraw = 3;
    /// <summary>Another game holds the data folder.</summary>
    public const int AlreadyRunning = 4;

    public static void Report(string message)
    {
        Console.Error.WriteLine("error: " + message);
        if (EnvironmentHooks.NoDialog) return;
        // A dialog reads as a sentence.
        if (message.Length > 0) message = char.ToUpperInvariant(message[0]) + message[1..];
        try
        {
            if (OperatingSystem.IsWindows())
            {
                MessageBoxW(IntPtr.Zero, message, "Ludo", MB_OK | MB_ICONERROR);
                return;
            }
            foreach (var psi in Dialogs(message, Environment.GetEnvironmentVariable))
                if (Show(psi)) return;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            // No dialog at hand: the line on stderr stands alone.
        }
    }

    /// <summary>The dialog programs to try, in order, each showing <paramref name="message"/> as an error.</summary>
    internal static IEnumerable<ProcessStartInfo> Dialogs(string message, Func<string, string?> env)
    {
        if (OperatingSystem.IsMacOS())
        {
            yield return Start("osascript", "-e", "on run argv", "-e", "display alert \"Ludo\" message (item 1 of argv) as critical", "-e", "end run", message);
            yield break;
        }
        // A dialog needs a display of its own; the GTK and Qt tools open Wayland directly.
        if (string.IsNullOrEmpty(env("DISPLAY")) && string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) yield break;
        var zenity = Start("zenity", "--error", "--title=Ludo", "--no-markup", "--width=420", "--text=" + message);
        var kdialog = Start("kdialog", "--title", "Ludo", "--error", message);
        bool kde = (env("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        yield return kde ? kdialog : zenity;
        yield return kde ? zenity : kdialog;
    }

    static ProcessStartInfo Start(string program, params string[] args)
    {
        // Its own output is of no use, and must not hold the pipes of whoever waits for the game.
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Shows the dialog and waits until the player closes it; false when the program is not there or could not show it.</summary>
    static bool Show(ProcessStartInfo psi)
    {
        Process? p;
        try { p = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return false; }
        if (p == null) return false;
        using (p)
        {
            p.StandardInput.Close();
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            // zenity and kdialog say 1 for a dialog closed by its window button; a tool that could not show anything fails otherwise.
            return p.ExitCode is 0 or 1;
        }
    }

    /// <summary>
    /// A native library that would not load, in words: which one, and what to do. The game ships
    /// its own drawing, text and window libraries beside the program, so one of those missing means
    /// a damaged installation; one that loads but needs a newer C library means a system too old.
    /// </summary>
    internal static string MissingLibrary(Exception e)
    {
        var message = e.Message;
        string library = Quoted(message) ?? "a native library";
        if (message.Contains("GLIBC_", StringComparison.Ordinal))
            return $"this system's C library is too old for {library} (it needs glibc 2.35 or later: Ubuntu 22.04, Debian 12, Fedora 36 or newer)";
        if (e is BadImageFormatException)
            return $"{library} is built for another kind of computer: download the game for this system's processor";
        string lower = library.ToLowerInvariant();
        if (lower.Contains("asound", StringComparison.Ordinal))
            return $"the sound library {library} is missing: install it (Debian and Ubuntu: libasound2; Fedora: alsa-lib)";
        if (lower.Contains("libgl", StringComparison.Ordinal) || lower.Contains("x11", StringComparison.Ordinal))
            return $"the system library {library} is missing: install it (Debian and Ubuntu: libgl1, libx11-6; Fedora: mesa-libGL, libX11)";
        return $"the library {library} could not be loaded: reinstall the game (it ships beside the program)";
    }

    static string? Quoted(string message)
    {
        int a = message.IndexOf('\'', StringComparison.Ordinal);
        int b = a < 0 ? -1 : message.IndexOf('\'', a + 1);
        return b > a + 1 ? Ludo.Host.SmallTextFile.Printable(message[(a + 1)..b]) : null;
    }

    /// <summary>A library that failed to load, found inside the exception that reached the start.</summary>
    internal static Exception? LoadFailure(Exception e)
    {
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is DllNotFoundException or BadImageFormatException) return x;
            if (x is AggregateException agg && agg.InnerExceptions.Count > 0 && LoadFailure(agg.InnerExceptions[0]) is { } inner) return inner;
        }
        return null;
    }

    const uint MB_OK = 0, MB_ICONERROR = 0x10;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    [SupportedOSPlatform("windows")]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
