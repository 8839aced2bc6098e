using System.Diagnostics;
using System.Globalization;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Simulation;

/// <summary>One simulated match: what was played and how it went.</summary>
public sealed record MatchResult(int index, ulong seed, GameType type, GameMode mode, PlayerCount count, PlayerColor colour,
    int rolls, int captures, int[] winners, string? fault)
{
    /// <summary>What the board showed, counted by seat.</summary>
    public MatchObserver? watch { get; init; }
    /// <summary>What the game recorded for the player's statistics.</summary>
    public MatchRecord? record { get; init; }
}

/// <summary>
/// Plays complete matches headless, spread over every game type, rule set, player count and
/// colour, with the autopilot in the human seats, checking the match state between moves.
/// </summary>
public static class Simulator
{
    /// <summary>A match that has not ended after this many rolls is taken as stalled.</summary>
    public const int MaxRolls = 4000;

    /// <summary>Game seconds without a roll after which a match is taken as stalled.</summary>
    public const float MaxQuietSeconds = 60f;

    /// <summary>Frame length of the headless clock; every wait of the match runs on game time, so large frames are safe.</summary>
    public const float Frame = 0.1f;

    static readonly (GameType, PlayerCount)[] tables =
    {
        (GameType.Local, PlayerCount.Two), (GameType.Local, PlayerCount.Three), (GameType.Local, PlayerCount.Four),
        (GameType.WithBot, PlayerCount.Two), (GameType.WithBot, PlayerCount.Three), (GameType.WithBot, PlayerCount.Four),
        (GameType.Team, PlayerCount.Four),
    };

    /// <summary>The choice of match number i: every combination comes round in turn.</summary>
    public static (GameType type, GameMode mode, PlayerCount count, PlayerColor colour) Choice(int i)
    {
        var (type, count) = tables[i % tables.Length];
        var mode = (GameMode)(i / tables.Length % 3);
        var colour = (PlayerColor)(i / (tables.Length * 3) % 4);
        return (type, mode, count, colour);
    }

    public static ulong MatchSeed(ulong seed, int i) => seed * 1_000_003UL + (ulong)i;

    /// <summary>Plays one match from its set-up to its results screen.</summary>
    public static MatchResult PlayOne(int index, ulong matchSeed, GameType type, GameMode mode, PlayerCount count, PlayerColor colour, float frame = Frame, bool bot = false, BotLevel userLevel = BotLevel.Normal, BotLevel computerLevel = BotLevel.Normal)
    {
        var host = new HeadlessHost(matchSeed);
        host.Sounds.limit = 64;
        var m = MatchAlone.Build(host);
        var pilot = new Autopilot(m, matchSeed ^ Autopilot.SeedMix, bot) { level = userLevel };
        var watch = new MatchObserver(m);
        host.Step(frame);
        m.rules.computerLevel = computerLevel;
        m.StartMatch(type, mode, count, colour);
        string? fault = null;
        double lastRollAt = host.Time.unscaledTime;
        int lastRolls = 0;
        while (!m.results.activeSelf)
        {
            pilot.Act();
            host.Step(frame);
            watch.AfterFrame();
            if (watch.fault != null) { fault = watch.fault; break; }
            if (watch.rolls != lastRolls) { lastRolls = watch.rolls; lastRollAt = host.Time.unscaledTime; }
            if (watch.rolls > MaxRolls) { fault = $"no end after {MaxRolls} rolls"; break; }
            if (host.Time.unscaledTime - lastRollAt > MaxQuietSeconds) { fault = $"stalled: no roll for {MaxQuietSeconds} s"; break; }
        }
        if (fault == null) fault = watch.Check();
        watch.Settle();
        if (fault == null && type != GameType.Team && m.rules.winnerIndexList.Count != (int)count - 1)
            fault = $"ended with {m.rules.winnerIndexList.Count} winners of {(int)count}";
        return new MatchResult(index, matchSeed, type, mode, count, colour, watch.rolls, watch.captures, m.rules.winnerIndexList.ToArray(), fault)
        {
            watch = watch,
            record = m.rules.matchSave?.recorder?.last,
        };
    }

    /// <summary>
    /// Makes every simulated match record into the statistics of <paramref name="dataDir"/>, kept in
    /// memory and written once at the end (the returned call; false when it could not be written).
    /// </summary>
    public static Func<bool> FillStats(string dataDir, TextWriter output)
    {
        var book = new StatsBook(Path.Combine(dataDir, StatsBook.FileName)) { writeEachMatch = false }.Loaded();
        if (book.Notice != null) output.WriteLine("warning: " + book.Notice);
        StatsBook.FillAll = book;
        return () =>
        {
            StatsBook.FillAll = null;
            bool saved = book.Save();
            output.WriteLine(saved
                ? string.Format(CultureInfo.InvariantCulture, "statistics: {0} matches kept, {1} played in all, in {2}", book.MatchCount,
                    book.Totals().Sum(t => t.played), book.FilePath)
                : "statistics: not written (" + (book.Notice ?? "no file") + ")");
            return saved;
        };
    }

    /// <summary>Failures printed in full; the rest are counted.</summary>
    public const int MaxFailuresShown = 20;

    /// <summary>Totals of one game type and rule set, folded in match by match.</summary>
    internal sealed class Group
    {
        public long matches, rolls, captures;
        public int maxRolls;
        public readonly long[] wins = new long[4];

        public void Add(MatchResult r) => Add(r.rolls, r.captures, r.winners.Length > 0 ? r.winners[0] : -1);

        /// <param name="rolls">The match's rolls.</param>
        /// <param name="captures">Its captures.</param>
        /// <param name="firstSeat">The seat ranked first, or -1.</param>
        public void Add(int rolls, int captures, int firstSeat)
        {
            matches++;
            this.rolls += rolls;
            this.captures += captures;
            maxRolls = Math.Max(maxRolls, rolls);
            if (firstSeat is >= 0 and < 4) wins[firstSeat]++;
        }

        public void Add(Group g)
        {
            matches += g.matches;
            rolls += g.rolls;
            captures += g.captures;
            maxRolls = Math.Max(maxRolls, g.maxRolls);
            for (int i = 0; i < 4; i++) wins[i] += g.wins[i];
        }
    }

    /// <summary>
    /// Plays <paramref name="matches"/> complete matches on the board alone over all cores, prints one
    /// line of totals per game type and rule set; 0 when all went well. Results are folded into the
    /// totals as they come, so any count runs in constant memory.
    /// </summary>
    public static int Run(int matches, ulong seed, TextWriter output, int threads = 0)
    {
        if (matches < 0) matches = 0;
        var totals = new Group[9];
        for (int g = 0; g < totals.Length; g++) totals[g] = new Group();
        var failures = new List<string>();
        int failed = 0;
        var clock = Stopwatch.StartNew();
        var po = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };
        var inv = CultureInfo.InvariantCulture;
        Parallel.For(0, matches, po, () => NewGroups(), (i, _, local) =>
        {
            var (type, mode, count, colour) = Choice(i);
            ulong s = MatchSeed(seed, i);
            MatchResult r;
            try
            {
                r = PlayOne(i, s, type, mode, count, colour);
            }
            catch (Exception e)
            {
                r = new MatchResult(i, s, type, mode, count, colour, 0, 0, Array.Empty<int>(), "crashed: " + e.GetType().Name + ": " + e.Message);
            }
            local[(int)type * 3 + (int)mode].Add(r);
            if (r.fault != null)
                lock (failures)
                {
                    failed++;
                    if (failures.Count < MaxFailuresShown)
                        failures.Add(string.Format(inv, "FAILED match {0} seed {1} ({2} {3} {4} {5}): {6}", r.index, r.seed, r.type, r.mode, r.count, r.colour, r.fault));
                }
            return local;
        }, local =>
        {
            lock (totals)
                for (int g = 0; g < totals.Length; g++) totals[g].Add(local[g]);
        });
        clock.Stop();
        PrintTotals(output, totals);
        PrintFailures(output, failures, failed);
        output.WriteLine(string.Format(inv, "{0} matches, {1} failed, {2:F1} s", matches, failed, clock.Elapsed.TotalSeconds));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One line per game type and rule set that was played.</summary>
    internal static void PrintTotals(TextWriter output, Group[] totals)
    {
        var inv = CultureInfo.InvariantCulture;
        foreach (var type in new[] { GameType.Local, GameType.WithBot, GameType.Team })
            foreach (var mode in new[] { GameMode.Classic, GameMode.Master, GameMode.Quick })
            {
                var group = totals[(int)type * 3 + (int)mode];
                if (group.matches == 0) continue;
                output.WriteLine(string.Format(inv, "{0,-7} {1,-7} matches {2,5}  avg rolls {3,7:F1}  max rolls {4,5}  captures {5,6}  first place by seat {6}",
                    type, mode, group.matches, (double)group.rolls / group.matches, group.maxRolls, group.captures,
                    string.Join(" ", group.wins.Select((w, s) => $"{s}:{w}"))));
            }
    }

    internal static Group[] NewGroups()
    {
        var g = new Group[9];
        for (int i = 0; i < g.Length; i++) g[i] = new Group();
        return g;
    }

    internal static void PrintFailures(TextWriter output, List<string> failures, int failed)
    {
        foreach (var f in failures) output.WriteLine(f);
        if (failed > failures.Count) output.WriteLine($"... and {failed - failures.Count} more failures");
    }

    /// <summary>Matches a soak run plays before it ends.</summary>
    public const int MatchesPerRun = 4;

    /// <summary>
    /// Soak runs of the whole game (<see cref="SceneSoak"/>) over all cores, enough for
    /// <paramref name="matches"/> matches; prints what they exercised and every failure with its seed
    /// and step; 0 when all went well. Constant memory for any count.
    /// </summary>
    public static int RunScene(int matches, ulong seed, TextWriter output, int threads = 0)
    {
        int runs = Math.Max(1, (matches + MatchesPerRun - 1) / MatchesPerRun);
        var sum = new SoakResult();
        var failures = new List<string>();
        int failed = 0;
        var clock = Stopwatch.StartNew();
        var po = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };
        var inv = CultureInfo.InvariantCulture;
        Parallel.For(0, runs, po, () => new SoakResult(), (i, _, local) =>
        {
            ulong s = MatchSeed(seed, i);
            var r = SceneSoak.Run(s, MatchesPerRun);
            Fold(local, r);
            if (r.fault != null)
                lock (failures)
                {
                    failed++;
                    if (failures.Count < MaxFailuresShown)
                        failures.Add(string.Format(inv, "FAILED run {0} seed {1} step {2}: {3}  (replay: --replay {1})", i, r.seed, r.faultStep, r.fault));
                }
            return local;
        }, local =>
        {
            lock (sum) Fold(sum, local);
        });
        clock.Stop();
        output.WriteLine(string.Format(inv,
            "{0} runs: {1} matches started ({2} played to the end, {3} left half way, {4} play-agains), {5} rolls, {6} captures",
            runs, sum.matches, sum.finished, sum.left, sum.playAgains, sum.rolls, sum.captures));
        output.WriteLine(string.Format(inv,
            "exercised: {0} adds, {1} removes, {2} pauses, {3} stray touches, {4} shop/spin/daily visits, {5} presses seen to do what they promise, {6} frames, {7:F0} h of game time",
            sum.adds, sum.removes, sum.pauses, sum.strayTouches, sum.visits, sum.pressesKept, sum.steps, sum.gameSeconds / 3600));
        PrintFailures(output, failures, failed);
        output.WriteLine(string.Format(inv, "{0} runs, {1} failed, {2:F1} s ({3:F1} matches/s)", runs, failed, clock.Elapsed.TotalSeconds,
            sum.matches / Math.Max(clock.Elapsed.TotalSeconds, 1e-9)));
        return failed == 0 ? 0 : 1;
    }

    static void Fold(SoakResult into, SoakResult r)
    {
        into.steps += r.steps;
        into.matches += r.matches;
        into.finished += r.finished;
        into.left += r.left;
        into.playAgains += r.playAgains;
        into.adds += r.adds;
        into.removes += r.removes;
        into.pauses += r.pauses;
        into.strayTouches += r.strayTouches;
        into.visits += r.visits;
        into.pressesKept += r.pressesKept;
        into.rolls += r.rolls;
        into.captures += r.captures;
        into.gameSeconds += r.gameSeconds;
    }

    /// <summary>Plays one soak run again and prints its last actions before the failure.</summary>
    public static int Replay(ulong runSeed, TextWriter output)
    {
        var r = SceneSoak.Run(runSeed, MatchesPerRun, keepTrace: true);
        foreach (var line in r.trace ?? new List<string>()) output.WriteLine(line);
        if (r.fault == null)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "seed {0}: {1} matches, {2} steps, no failure", runSeed, r.matches, r.steps));
            return 0;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "FAILED seed {0} step {1}: {2}", runSeed, r.faultStep, r.fault));
        return 1;
    }
}
