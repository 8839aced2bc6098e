using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ludo.Online;

namespace Ludo.Server.Tests;

/// <summary>The server as a real process on a loopback port, with a data folder of its own.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    Process? proc;
    readonly StringBuilder output = new();
    string[] extra;
    public int Port { get; }
    /// <summary>The UDP port the server answers LAN discovery on (a free one, so servers run side by side).</summary>
    public int DiscoveryPort { get; } = FreeUdpPort();
    public string DataDir { get; }
    public string Host { get; }
    public string Url => $"http://{Host}:{Port}{Protocol.HubPath}";
    public string Output { get { lock (output) return output.ToString(); } }
    readonly bool ownsDir;

    ServerProcess(int port, string dataDir, bool ownsDir, string host, string[] extra)
    {
        Port = port;
        DataDir = dataDir;
        this.ownsDir = ownsDir;
        Host = host;
        this.extra = extra;
    }

    /// <summary>Starts a server; the options are the command line's, after the port and folder.</summary>
    public static async Task<ServerProcess> Start(params string[] options) => await StartOn("127.0.0.1", null, options);

    public static async Task<ServerProcess> StartOn(string host, string[]? wrap, params string[] options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ludo-server-test-" + Guid.NewGuid().ToString("N")[..10]);
        var s = new ServerProcess(FreePort(), dir, true, host, options) { wrap = wrap };
        await s.Launch();
        return s;
    }

    string[]? wrap;

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public static int FreeUdpPort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    /// <summary>The server program built beside this test assembly's configuration.</summary>
    public static string ServerDll()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ludo.slnx"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("the repository root was not found above " + here);
        string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "Ludo.Server", "bin", config, "net10.0", "Ludo.Server.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the server first", dll);
        return dll;
    }

    async Task Launch()
    {
        var psi = new ProcessStartInfo(wrap?[0] ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrap is not null) foreach (var w in wrap.Skip(1)) psi.ArgumentList.Add(w);
        if (wrap is not null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(ServerDll());
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", Host, "--data-dir", DataDir, "--discovery-port", DiscoveryPort.ToString() }.Concat(extra)) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("listening on", StringComparison.Ordinal)) ready.TrySetResult();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the server exited:\n" + Output));
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        proc = p;
        var done = await Task.WhenAny(ready.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        if (done != ready.Task) throw new TimeoutException("the server did not start:\n" + Output);
        await ready.Task;
    }

    /// <summary>Ends the server at once, as a crash or a power cut would (SIGKILL): nothing gets to save.</summary>
    public void Kill()
    {
        if (proc is { HasExited: false }) proc.Kill(entireProcessTree: true);
        proc?.WaitForExit(10_000);
    }

    /// <summary>A new process on the same port and data folder, with other options when given.</summary>
    public async Task Restart(params string[]? options)
    {
        Kill();
        if (options is { Length: > 0 }) extra = options;
        await Launch();
    }

    /// <summary>The exit code once the server has ended by itself within <paramref name="time"/>; null while it runs.</summary>
    public int? Exited(TimeSpan time)
    {
        if (proc is null || !proc.WaitForExit(time)) return null;
        proc.WaitForExit(); // the last output lines
        return proc.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        Kill();
        proc?.Dispose();
        await Task.Yield();
        if (ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
