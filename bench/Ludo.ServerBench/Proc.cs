/*
 * Reads a Linux process's figures from /proc, once through Read or repeatedly through Sampler,
 * whose Stop ends the loop and returns a last reading with the highest memory seen.
 */
using System.Globalization;

namespace Ludo.ServerBench;

/// <summary>A process's CPU time and resident memory, read from /proc.</summary>
static class Proc
{
    /// <summary>
    /// CpuSeconds runs from the process's start, so a span is the difference of two readings.
    /// </summary>
    public readonly record struct Figures(double CpuSeconds, double RssMb, double PeakRssMb);

    public static Figures Read(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The name in parentheses may itself hold spaces or brackets, so fields are counted after
        // the last one. Entries 11 and 12 are then user and system ticks: 1200 + 300 gives 15 s.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        double ticks = 100; // USER_HZ on Linux
        double cpu = (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / ticks;
        double rss = 0, hwm = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024;
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line) / 1024;
        }
        return new Figures(cpu, rss, hwm);
    }

    static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    /// <summary>Samples the resident memory twice a second, for the peak while rooms play.</summary>
    public sealed class Sampler : IDisposable
    {
        readonly int pid;
        readonly CancellationTokenSource stop = new();
        readonly Task loop;
        /// <summary>
        /// Written by the loop alone and read after Stop has waited for it, so it needs no lock.
        /// </summary>
        double peak;

        public Sampler(int pid)
        {
            this.pid = pid;
            loop = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    peak = Math.Max(peak, Read(pid).RssMb);
                    try { await Task.Delay(500, stop.Token); } catch (TaskCanceledException) { }
                }
            });
        }

        public void Dispose() => stop.Dispose();

        public Figures Stop()
        {
            stop.Cancel();
            loop.Wait();
            var now = Read(pid);
            return now with { PeakRssMb = Math.Max(peak, now.RssMb) };
        }
    }
}
