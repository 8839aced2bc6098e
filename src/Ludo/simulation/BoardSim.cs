using System.Diagnostics;
using System.Globalization;
using Ludo.Host;

namespace Ludo.Simulation;

/// <summary>One match played on the rules alone: its counts and its ranking's first seat.</summary>
public readonly record struct BoardResult(int rolls, int captures, int firstSeat, int ranked, string? fault);

/// <summary>
/// Complete matches on the rules core alone (<see cref="MatchDriver"/>): no scene, no tweens, no
/// clock. Each match draws the very numbers the match screen's headless run of the same seed draws
/// (<see cref="Simulator.PlayOne"/>): the dice from the match's seed, the person seats' touches from
/// the autopilot's own generator, made as the autopilot makes them (<see cref="TouchPilot"/>). So
/// it gives the same matches and the same totals, many times faster. One instance a thread; a
/// match allocates nothing once the instance has played one.
/// </summary>
public sealed class BoardSim
{
    readonly MatchDriver d = new();
    readonly TouchPilot pilot = new();
    readonly int[] seats = new int[MatchState.MaxPlayers];

    /// <summary>The driver of the last match, to read its figures.</summary>
    public MatchDriver Driver => d;

    /// <summary>
    /// Plays one match. In a game against the computer player 0 is the person (the autopilot's
    /// touches, or with <paramref name="userLevel"/> the computer's choice at that level) and the rest
    /// are computer players of <paramref name="computerLevel"/>; in local and team matches every seat
    /// is a person's.
    /// </summary>
    public BoardResult PlayOne(ulong matchSeed, GameType type, GameMode mode, PlayerCount count,
        BotLevel? userLevel = null, BotLevel computerLevel = BotLevel.Normal)
    {
        int n = Math.Clamp((int)count, 2, 4);
        if (type == GameType.Team) n = 4;
        for (int p = 0; p < n; p++) seats[p] = MatchDriver.SeatOf(p, n);
        d.Start(type, mode, matchSeed, seats.AsSpan(0, n));
        pilot.Reset(matchSeed);
        string? fault = null;
        while (d.Awaiting != MatchStep.Over)
        {
            if (d.Awaiting == MatchStep.Roll)
            {
                if (d.Rolls >= Simulator.MaxRolls)
                {
                    fault = $"no end after {Simulator.MaxRolls} rolls";
                    break;
                }
                d.Roll();
            }
            else if (d.Forced(out int t, out int k)) d.Play(t, k);
            else if (type != GameType.WithBot || d.Roller == 0)
            {
                if (type == GameType.WithBot && userLevel is BotLevel level) d.PlayBot(level);
                else
                {
                    pilot.Pick(d, out t, out k);
                    d.Play(t, k);
                }
            }
            else d.PlayBot(computerLevel);
        }
        var w = d.Winners;
        if (fault == null && type != GameType.Team && w.Count != n - 1) fault = $"ended with {w.Count} winners of {n}";
        return new BoardResult(d.Rolls, d.Captures, w.Count > 0 ? w[0] : -1, w.Count, fault);
    }

    /// <summary>
    /// Plays <paramref name="matches"/> matches, the same as <see cref="Simulator.Run"/> plays, on
    /// <paramref name="threads"/> threads (0: every core); prints the same lines of totals and a last
    /// line with the time and the rate. 0 when all went well.
    /// </summary>
    public static int Run(int matches, ulong seed, TextWriter output, int threads = 0)
    {
        if (matches < 0) matches = 0;
        var totals = Simulator.NewGroups();
        var failures = new List<string>();
        int failed = 0;
        var inv = CultureInfo.InvariantCulture;
        var clock = Stopwatch.StartNew();
        ForEach(matches, threads, () => (sim: new BoardSim(), groups: Simulator.NewGroups()), (i, local) =>
        {
            var (type, mode, count, colour) = Simulator.Choice(i);
            ulong s = Simulator.MatchSeed(seed, i);
            BoardResult r;
            try
            {
                r = local.sim.PlayOne(s, type, mode, count);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                // A fault of the rules or of the touches: told with its seed like any other, and the run goes on.
                r = new BoardResult(local.sim.Driver.Rolls, local.sim.Driver.Captures, -1, 0, "crashed: " + e.GetType().Name + ": " + e.Message);
            }
            local.groups[(int)type * 3 + (int)mode].Add(r.rolls, r.captures, r.firstSeat);
            if (r.fault != null)
                lock (failures)
                {
                    failed++;
                    if (failures.Count < Simulator.MaxFailuresShown)
                        failures.Add(string.Format(inv, "FAILED match {0} seed {1} ({2} {3} {4} {5}): {6}", i, s, type, mode, count, colour, r.fault));
                }
        }, local =>
        {
            lock (totals)
                for (int g = 0; g < totals.Length; g++) totals[g].Add(local.groups[g]);
        });
        clock.Stop();
        Simulator.PrintTotals(output, totals);
        Simulator.PrintFailures(output, failures, failed);
        double secs = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Format(inv, "{0} matches, {1} failed, {2:F2} s ({3:F0} matches/s on {4} threads)", matches, failed, secs,
            matches / Math.Max(secs, 1e-9), Threads(threads)));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The threads a run takes: the count given, else every core.</summary>
    public static int Threads(int threads) => threads > 0 ? threads : Environment.ProcessorCount;

    /// <summary>
    /// Runs body(i) for i in [0, count) on the given threads, each with its own state, handing out the
    /// indexes in blocks: a match takes a fraction of a millisecond, so one at a time would cost as
    /// much in hand-outs as in play.
    /// </summary>
    public static void ForEach<T>(int count, int threads, Func<T> init, Action<int, T> body, Action<T> done)
    {
        int workers = Math.Min(Threads(threads), Math.Max(1, count));
        const int Block = 64;
        int next = 0;
        void Work()
        {
            var local = init();
            for (int start; (start = Interlocked.Add(ref next, Block) - Block) < count;)
                for (int i = start, end = Math.Min(count, start + Block); i < end; i++) body(i, local);
            done(local);
        }
        if (workers == 1)
        {
            Work();
            return;
        }
        var pool = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            pool[w] = new Thread(Work) { IsBackground = true, Name = "board sim " + w };
            pool[w].Start();
        }
        foreach (var t in pool) t.Join();
    }
}

/// <summary>
/// The autopilot's touches on a person's turn, made on the rules alone: it touches one of the
/// highlighted tokens at random, and when that opens the value chooser, one of its buttons at random,
/// drawing from the same generator in the same order as <see cref="Autopilot"/> in the match screen.
/// It keeps what the screen keeps between touches that changes them: a token whose chooser was opened
/// swallows its next touch (it only closes the chooser it thinks is still open).
/// </summary>
public sealed class TouchPilot
{
    readonly GameRandom rng = new(0);
    readonly bool[] chooserWasOpen = new bool[MatchState.MaxPlayers * MatchState.Tokens];
    readonly int[] highlighted = new int[MatchState.Tokens];
    readonly int[] buttons = new int[6];

    /// <summary>Starts afresh for a match of this seed, as the match screen's autopilot is made.</summary>
    public void Reset(ulong matchSeed)
    {
        rng.Reseed(matchSeed ^ Autopilot.SeedMix);
        Array.Clear(chooserWasOpen);
    }

    /// <summary>The token and value a person's touches choose; the driver must be waiting for a pick with a choice.</summary>
    public void Pick(MatchDriver d, out int token, out int valueIndex)
    {
        var s = d.State;
        int p = d.Mover;
        var L = s.pending[d.Roller];
        int n = 0;
        for (int j = 0; j < MatchState.Tokens && s.InPlay(p); j++)
            if (Track.CanMove(s.Token(p, j), L)) highlighted[n++] = j;
        if (n == 0) throw new InvalidOperationException("no token to touch");
        // Bounded: every swallowed touch clears its mark, so at most one a token.
        for (int guard = 0; ; guard++)
        {
            int t = highlighted[rng.Range(0, n)];
            ref bool wasOpen = ref chooserWasOpen[p * MatchState.Tokens + t];
            if (wasOpen && guard < 64)
            {
                wasOpen = false;
                continue;
            }
            token = t;
            if (L.Count == 1)
            {
                valueIndex = 0;
                return;
            }
            int local = s.Token(p, t);
            if (local == Track.Yard)
            {
                valueIndex = L.IndexOf(6);
                return;
            }
            // One usable value (runs of the same value counted once) moves at once.
            int choice = 0, usable = 0;
            for (int i = 0; i < L.Count; i++)
            {
                if (!Track.Fits(local, L[i])) continue;
                if (i > 0 && L[i] == L[i - 1]) continue;
                choice = i;
                usable++;
            }
            if (usable == 1)
            {
                valueIndex = choice;
                return;
            }
            // The chooser: a button per value, each value once, the first three at most.
            int shown = 0, seen = 0;
            for (int i = 0; i < L.Count; i++)
            {
                int v = L[i];
                if (!(Track.Fits(local, v) || local == Track.BeforeStart) || v is < 1 or > 6 || (seen & 1 << v) != 0) continue;
                seen |= 1 << v;
                buttons[shown++] = i;
            }
            wasOpen = true;
            if (shown == 0) continue;
            if (shown == 1) buttons[shown++] = buttons[0];
            valueIndex = buttons[rng.Range(0, shown > 2 ? 3 : 2)];
            return;
        }
    }
}
