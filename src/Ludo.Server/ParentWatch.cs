using System.Diagnostics;
using System.Globalization;

namespace Ludo.Server;

/// <summary>
/// The game process that started this server ("Host on this computer"). The game stops its server
/// when it closes, but a game that is killed or crashes cannot, so the server watches for it.
/// </summary>
public sealed class ParentProcess
{
    readonly int pid;
    readonly DateTime started;

    ParentProcess(int pid, DateTime started)
    {
        this.pid = pid;
        this.started = started;
    }

    public int Id => pid;

    /// <summary>The running process <paramref name="pid"/>, or null with the reason.</summary>
    public static ParentProcess? Find(int pid, out string? error)
    {
        error = null;
        try
        {
            using var p = Process.GetProcessById(pid);
            // Its start time tells it from a later process given the same number.
            if (!p.HasExited && !Zombie(pid)) return new ParentProcess(pid, p.StartTime);
        }
        catch (ArgumentException) { }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            error = $"--parent-pid {pid}: the process cannot be watched ({e.Message})";
            return null;
        }
        error = $"--parent-pid {pid}: no such process is running";
        return null;
    }

    public bool Alive()
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited && p.StartTime == started && !Zombie(pid);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>A killed process whose own parent has not collected it yet still has its number on Linux.</summary>
    static bool Zombie(int pid)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
            // The state follows the command name, which is in parentheses and may hold any character.
            int close = stat.LastIndexOf(')');
            return close < 0 || close + 2 >= stat.Length || stat[close + 2] is 'Z' or 'X';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}

/// <summary>Stops the server the way Ctrl+C does (rooms saved, the data folder let go) once its game is gone.</summary>
public sealed class ParentWatch(ParentProcess parent, IHostApplicationLifetime lifetime, ILogger<ParentWatch> log) : BackgroundService
{
    static readonly TimeSpan Every = TimeSpan.FromMilliseconds(500);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                if (parent.Alive()) continue;
                log.LogWarning("the game that started this server (process {Pid}) has ended: stopping", parent.Id);
                lifetime.StopApplication();
                return;
            }
        }
        catch (OperationCanceledException) { }
    }
}
