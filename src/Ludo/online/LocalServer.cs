using System.Diagnostics;
using System.Net.Sockets;

namespace Ludo.Online;

/// <summary>
/// "Host on this computer": the bundled room server started as a child process beside the game. A
/// child rather than in-process because the server is a web application with its own runtime needs
/// that the trimmed, ahead-compiled game cannot carry; the child ends with the game, also when the
/// game is killed (it watches the game's process).
/// </summary>
public sealed class LocalServer : IDisposable
{
    Process? process;
    public int Port { get; private set; }
    public bool Running => process is { HasExited: false };

    /// <summary>The server program: <c>LUDO_SERVER</c>, else beside the game, else a build in the source tree.</summary>
    public static string? Find()
    {
        var env = EnvironmentHooks.Server;
        if (!string.IsNullOrWhiteSpace(env) && File.Exists(env)) return env;
        var dir = AppContext.BaseDirectory;
        foreach (var name in new[] { "ludo-server", "ludo-server.exe", "Ludo.Server", "Ludo.Server.exe", "Ludo.Server.dll" })
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
            p = Path.Combine(dir, "server", name);
            if (File.Exists(p)) return p;
        }
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        {
            var src = Path.Combine(d.FullName, "src", "Ludo.Server", "bin");
            if (!Directory.Exists(src)) continue;
            return Directory.EnumerateFiles(src, "Ludo.Server.dll", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        }
        return null;
    }

    /// <summary>Starts the server on <paramref name="port"/> keeping its rooms under <paramref name="dataDir"/>; null when it runs, else why not.</summary>
    public string? Start(int port, string dataDir)
    {
        if (Running) return null;
        var program = Find();
        if (program == null) return "The game's server is not installed beside the game.";
        Port = port;
        var start = new ProcessStartInfo
        {
            FileName = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : program,
            UseShellExecute = false,
            // The server is a console program: on Windows it would open a console window of its own.
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(program);
        // The server watches this process: a game killed or crashed takes its server with it.
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--quiet",
                     "--parent-pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return "The game's server could not start: " + e.Message;
        }
        if (process == null) return "The game's server could not start.";
        // The server goes with the game, however the game ends short of a kill.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        // Its output is drained so a full pipe never stalls it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return null;
    }

    /// <summary><paramref name="wanted"/> when it is free here, else any free port (another program may hold the usual one).</summary>
    public static int FreePort(int wanted)
    {
        foreach (int port in new[] { wanted, 0 })
        {
            try
            {
                var l = new TcpListener(System.Net.IPAddress.Any, port);
                l.Start();
                int got = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
                l.Stop();
                return got;
            }
            catch (SocketException) { }
        }
        return wanted;
    }

    /// <summary>True once the server takes connections on its port.</summary>
    public bool Listening()
    {
        if (!Running) return false;
        try
        {
            using var c = new TcpClient();
            return c.ConnectAsync("127.0.0.1", Port).Wait(200) && c.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ObjectDisposedException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (process is { HasExited: false } p)
        {
            try { p.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        process?.Dispose();
        process = null;
    }
}
