using System.Diagnostics;
using System.Globalization;
using Ludo.Simulation;

namespace Ludo.Bench;

/// <summary>
/// Matches on the rules alone (the board-only simulator): four computer players, Classic, on 1, 2, 4,
/// 8 threads and every core, each figure the median of several runs, beside the CPU time they took
/// (on a shared machine a wall-clock rate falls when other work takes the cores; matches per CPU
/// second do not). Then the allocation per match and the proof that these are the match screen's
/// matches: the same totals as <c>--simulate N --match-only</c> and the same matches one by one.
/// <c>board [matches per thread] [runs] [--threads N,M,...]</c>.
/// </summary>
public static class BoardBench
{
    public static int Run(string[] args, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var plain = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int perThread = plain.Length > 0 && int.TryParse(plain[0], NumberStyles.None, inv, out var n) && n > 0 ? n : 20000;
        int runs = plain.Length > 1 && int.TryParse(plain[1], NumberStyles.None, inv, out var r) && r > 0 ? r : 5;
        int cores = Environment.ProcessorCount;
        int[] counts = new[] { 1, 2, 4, 8, cores }.Where(c => c <= cores).Distinct().ToArray();
        int at = Array.IndexOf(args, "--threads");
        if (at >= 0 && at + 1 < args.Length)
            counts = args[at + 1].Split(',').Select(s => int.Parse(s, inv)).Where(c => c > 0).ToArray();

        output.WriteLine(string.Format(inv, "board: 4 computer players, Classic, on the rules alone; {0} matches a thread, median of {1} runs; load average {2}",
            perThread, runs, LoadAverage()));
        // The JIT's tiers and its profile-guided pass take a second or two of play to settle.
        var warm = Stopwatch.StartNew();
        for (ulong k = 100; warm.Elapsed.TotalSeconds < 2; k++) Measure(1000, 1, k);
        double one = 0, oneCpu = 0;
        foreach (int threads in counts)
        {
            var samples = Enumerable.Range(0, runs).Select(k => Measure(perThread * threads, threads, (ulong)(k + 1))).ToArray();
            double wall = Median(samples.Select(s => s.wall)), cpu = Median(samples.Select(s => s.cpu));
            if (one == 0) (one, oneCpu) = (wall / threads, cpu);
            output.WriteLine(string.Format(inv, "board: {0,2} threads {1,8:F0} matches/s, {2,6:F0} a thread ({3:F2} of one thread's); {4,6:F0} per CPU second ({5:F2} of one thread's)",
                threads, wall, wall / threads, wall / threads / one, cpu, cpu / oneCpu));
        }

        var sim = new BoardSim();
        Play(sim, 500, 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(sim, 20000, 4);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine(string.Format(inv, "board: allocated {0} bytes over 20000 matches on a warm thread ({1:F4} a match); {2} collections in all",
            bytes, bytes / 20000.0, GC.CollectionCount(0)));

        // The same matches as the match screen's: its totals for a run, and match by match.
        const int Matches = 2000;
        const ulong Seed = 12345;
        var screen = new StringWriter();
        var clock = Stopwatch.StartNew();
        Simulator.Run(Matches, Seed, screen);
        double screenSecs = clock.Elapsed.TotalSeconds;
        var board = new StringWriter();
        clock.Restart();
        BoardSim.Run(Matches, Seed, board);
        double boardSecs = clock.Elapsed.TotalSeconds;
        bool same = Totals(screen).SequenceEqual(Totals(board));
        output.WriteLine(string.Format(inv, "board: --simulate {0} --seed {1}: totals {2} --match-only's ({3:F2} s in the match screen, {4:F3} s on the rules, every core)",
            Matches, Seed, same ? "identical to" : "DIFFERENT from", screenSecs, boardSecs));
        int equal = 0, compared = 0;
        for (int i = 0; i < 252; i++, compared++)
        {
            var (type, mode, count, colour) = Simulator.Choice(i);
            ulong s = Simulator.MatchSeed(99, i);
            var a = Simulator.PlayOne(i, s, type, mode, count, colour);
            var b = sim.PlayOne(s, type, mode, count);
            if (a.rolls == b.rolls && a.captures == b.captures && a.winners.SequenceEqual(sim.Driver.Winners)) equal++;
        }
        output.WriteLine(string.Format(inv, "board: {0} of {1} matches of every game type, count and rule set the same as the match screen's, roll for roll", equal, compared));
        return same && equal == compared ? 0 : 1;
    }

    static void Play(BoardSim sim, int matches, ulong seed)
    {
        for (int i = 0; i < matches; i++)
            sim.PlayOne(Simulator.MatchSeed(seed, i), GameType.WithBot, GameMode.Classic, PlayerCount.Four, BotLevel.Normal);
    }

    static string[] Totals(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[..^1];

    /// <summary>Matches a second of wall time, and per second of the process's CPU time.</summary>
    static (double wall, double cpu) Measure(int matches, int threads, ulong seed)
    {
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        int failed = 0;
        BoardSim.ForEach(matches, threads, () => new BoardSim(), (i, sim) =>
        {
            var res = sim.PlayOne(Simulator.MatchSeed(seed, i), GameType.WithBot, GameMode.Classic, PlayerCount.Four, BotLevel.Normal);
            if (res.fault != null) Interlocked.Increment(ref failed);
        }, _ => { });
        double secs = clock.Elapsed.TotalSeconds;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        if (failed > 0) throw new InvalidOperationException($"{failed} benchmark matches failed");
        return (matches / secs, matches / Math.Max(cpu, 1e-9));
    }

    static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return parts[0];
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    static double Median(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}
