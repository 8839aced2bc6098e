using System.Diagnostics;
using System.Runtime;

namespace Ludo.Simulation;

/// <summary>
/// Headless matches on every core want the server collector: the workstation one stops all threads
/// at each collection, and its pauses become half the wall time. The collector is chosen when a
/// process starts, and the window game keeps the workstation one for its memory, so a simulation
/// run starts itself again with the server collector (dynamic adaptation off, so it keeps one heap
/// per core, and a young generation large enough for few collections) and hands back the child's exit code.
/// </summary>
public static class ServerGc
{
    /// <summary>Runs this program again under the server collector; null when already under it (or it cannot be had), so the caller goes on itself.</summary>
    public static int? Relaunch(IReadOnlyList<string> args)
    {
        if (GCSettings.IsServerGC || EnvironmentHooks.ServerGcChild) return null;
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return null;
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Under "dotnet program.dll" the program is the first argument of the host.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) return null;
            psi.ArgumentList.Add(entry);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[EnvironmentHooks.ServerGcChildName] = "1";
        psi.Environment["DOTNET_gcServer"] = "1";
        psi.Environment["DOTNET_gcConcurrent"] = "0";
        psi.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        // Each collection moves the scenes of the matches under way, with every thread stopped:
        // a larger young generation (32 MB a heap) makes a third as many of them.
        if (Environment.GetEnvironmentVariable("DOTNET_GCgen0size") == null) psi.Environment["DOTNET_GCgen0size"] = "0x2000000";
        try
        {
            using var child = Process.Start(psi);
            if (child == null) return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // could not start: run here, only slower
        }
    }
}
