/*
 * Times batches of simulated matches and prints throughput on one thread and on as many threads as
 * there are processors, then allocation per match. Run parses the options, warms up, and takes the
 * median of repeated Measure calls; Measure spreads the matches over a parallel loop and divides
 * their number by the elapsed time. The measurements run one after another, so they don't compete
 * for cores.
 */
using System.Diagnostics;
using System.Globalization;
using Ludo.Simulation;

namespace Ludo.Bench;

/// <summary>
/// Headless matches per second: four computer players, Classic, one host per thread; on one core
/// and on all cores, the median of several runs.
/// </summary>
public static class SimBench
{
    /// <summary>Arguments: [matches per run] [runs].</summary>
    public static int Run(string[] args) => Run(args, Console.Out);

    public static int Run(string[] args, TextWriter output)
    {
        // Main strips the benchmark's name from the arguments, so it is put back for the relaunch;
        // a returned exit code ends this process's run.
        if (output == Console.Out && Ludo.Simulation.ServerGc.Relaunch(args.Prepend("sim").ToArray()) is int code) return code;
        int matches = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        int runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 5;
        int cores = Environment.ProcessorCount;
        Measure(4, 1, warmup: true); // first run pays for the JIT
        var one = Median(Enumerable.Range(0, runs).Select(k => Measure(matches, 1, seed: (ulong)k + 1)));
        // The batch grows with the cores to keep the load per core equal: 200 matches on 8 cores
        // makes 1600.
        var all = Median(Enumerable.Range(0, runs).Select(k => Measure(matches * cores, cores, seed: (ulong)k + 101)));
        long a0 = GC.GetTotalAllocatedBytes(true);
        Measure(matches, 1, seed: 1);
        double perMatch = (GC.GetTotalAllocatedBytes(true) - a0) / (double)matches;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "sim: 4 computer players, Classic, frame {0} s, median of {1} runs", Simulator.Frame, runs));
        output.WriteLine(string.Format(inv, "sim: one core   {0,9:F1} matches/s", one));
        output.WriteLine(string.Format(inv, "sim: {0,2} cores  {1,9:F1} matches/s ({2:F1}x one core)", cores, all, all / one));
        // The gen0 count includes collections of higher generations, so it also serves as the
        // total.
        output.WriteLine(string.Format(inv, "sim: allocated  {0,9:F0} KB per match; GC: {1}, {2} collections (gen0 {3}, gen2 {4})",
            perMatch / 1024, System.Runtime.GCSettings.IsServerGC ? "server" : "workstation", GC.CollectionCount(0), GC.CollectionCount(0), GC.CollectionCount(2)));
        return 0;
    }

    static double Measure(int matches, int threads, bool warmup = false, ulong seed = 1)
    {
        var clock = Stopwatch.StartNew();
        int failed = 0;
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var res = Simulator.PlayOne(i, Simulator.MatchSeed(seed, i), GameType.WithBot, GameMode.Classic, PlayerCount.Four, PlayerColor.Blue, bot: true);
            if (res.fault != null) Interlocked.Increment(ref failed);
        });
        clock.Stop();
        // One failed match voids the measurement, except in warm-up, whose rate is discarded.
        if (failed > 0 && !warmup) throw new InvalidOperationException($"{failed} benchmark matches failed");
        return matches / clock.Elapsed.TotalSeconds;
    }

    static double Median(IEnumerable<double> xs)
    {
        // The sequence is lazy: sorting it here is what runs the measurements, once each.
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
