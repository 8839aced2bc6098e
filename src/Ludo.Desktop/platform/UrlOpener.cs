using System.Diagnostics;
using Ludo.Host;

namespace Ludo.Desktop.Platform;

/// <summary>
/// Opens web addresses in the system browser. Only http and https are opened, and the address goes
/// to the opener as one argument, never through a shell, so no address can run a command.
/// </summary>
public sealed class UrlOpener : IUrlOpener
{
    readonly Func<ProcessStartInfo, bool> start;

    public UrlOpener() : this(StartProcess) { }

    /// <summary>With a starter of our own (tests record the request instead of opening a browser).</summary>
    public UrlOpener(Func<ProcessStartInfo, bool> start) { this.start = start; }

    public readonly List<string> Opened = new();

    public bool Open(string url)
    {
        // The opener gets the parsed address, never the text as given.
        if (Urls.Normalised(url) is not { } address) return false;
        var psi = Command(address);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        bool ok;
        try
        {
            ok = start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"warning: could not open the browser: {e.Message}");
            ok = false;
        }
        if (ok) Opened.Add(address);
        return ok;
    }

    /// <summary>The opener of this system with the address as its only argument.</summary>
    public static ProcessStartInfo Command(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
        {
            // "start" is a builtin of cmd; the empty title keeps a quoted address from being taken as one.
            psi = new ProcessStartInfo("cmd");
            psi.ArgumentList.Add("/c");
            psi.ArgumentList.Add("start");
            psi.ArgumentList.Add("");
            psi.ArgumentList.Add(CmdEscape(url));
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi = new ProcessStartInfo("open");
            psi.ArgumentList.Add(url);
        }
        else
        {
            psi = new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(url);
        }
        return psi;
    }

    /// <summary>cmd still reads its command line, so its special characters are escaped with '^'.</summary>
    internal static string CmdEscape(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length + 8);
        foreach (var ch in s)
        {
            if ("^&|<>()%!\"".Contains(ch)) sb.Append('^');
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>How long an opener may take to say it found no browser.</summary>
    public static readonly TimeSpan OpenerGrace = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Runs the opener. One that exits at once with an error found no browser (xdg-open without one
    /// does), so the game can offer the address instead; one still running after a moment has
    /// handed the page over (some stay until the browser closes).
    /// </summary>
    internal static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        if (p == null) return false;
        if (!p.WaitForExit(OpenerGrace)) return true;
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine($"warning: no browser opened the page ({psi.FileName} exited with {p.ExitCode})");
        return false;
    }
}
