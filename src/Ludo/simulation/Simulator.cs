using System.Diagnostics;
using System.Globalization;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Simulation;

/// <summary>One simulated match: what was played and how it went.</summary>
public sealed record MatchResult(int index, ulong seed, GameType type, GameMode mode, PlayerCount count, PlayerColor colour,
    int rolls, int captures, int[] winners, string? fault);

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
    public static MatchResult PlayOne(int index, ulong matchSeed, GameType type, GameMode mode, PlayerCount count, PlayerColor colour, float frame = Frame, bool bot = false, BotLevel userLevel = BotLevel.Designed, BotLevel computerLevel = BotLevel.Designed)
    {
        var host = new HeadlessHost(matchSeed);
        host.Sounds.limit = 64;
        var m = MatchScene.Build(host);
        var pilot = new Autopilot(m, matchSeed ^ 0x9E3779B97F4A7C15UL, bot) { level = userLevel };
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
        if (fault == null && type != GameType.Team && m.rules.winnerIndexList.Count != (int)count - 1)
            fault = $"ended with {m.rules.winnerIndexList.Count} winners of {(int)count}";
        return new MatchResult(index, matchSeed, type, mode, count, colour, watch.rolls, watch.captures, m.rules.winnerIndexList.ToArray(), fault);
    }

    /// <summary>Plays <paramref name="matches"/> matches over all cores, prints one line of totals per game type and rule set; 0 when all went well.</summary>
    public static int Run(int matches, ulong seed, TextWriter output, int threads = 0)
    {
        if (matches < 0) matches = 0;
        var results = new MatchResult[matches];
        var clock = Stopwatch.StartNew();
        var po = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };
        Parallel.For(0, matches, po, i =>
        {
            var (type, mode, count, colour) = Choice(i);
            ulong s = MatchSeed(seed, i);
            try
            {
                results[i] = PlayOne(i, s, type, mode, count, colour);
            }
            catch (Exception e)
            {
                results[i] = new MatchResult(i, s, type, mode, count, colour, 0, 0, Array.Empty<int>(), "crashed: " + e.GetType().Name + ": " + e.Message);
            }
        });
        clock.Stop();
        var inv = CultureInfo.InvariantCulture;
        foreach (var type in new[] { GameType.Local, GameType.WithBot, GameType.Team })
            foreach (var mode in new[] { GameMode.Classic, GameMode.Master, GameMode.Quick })
            {
                var group = results.Where(r => r.type == type && r.mode == mode).ToList();
                if (group.Count == 0) continue;
                var wins = new int[4];
                foreach (var r in group)
                    if (r.winners.Length > 0) wins[r.winners[0]]++;
                output.WriteLine(string.Format(inv, "{0,-7} {1,-7} matches {2,5}  avg rolls {3,7:F1}  max rolls {4,5}  captures {5,6}  first place by seat {6}",
                    type, mode, group.Count, group.Average(r => r.rolls), group.Max(r => r.rolls), group.Sum(r => r.captures),
                    string.Join(" ", wins.Select((w, s) => $"{s}:{w}"))));
            }
        int failed = 0;
        foreach (var r in results)
        {
            if (r.fault == null) continue;
            failed++;
            output.WriteLine(string.Format(inv, "FAILED match {0} seed {1} ({2} {3} {4} {5}): {6}", r.index, r.seed, r.type, r.mode, r.count, r.colour, r.fault));
        }
        output.WriteLine(string.Format(inv, "{0} matches, {1} failed, {2:F1} s", matches, failed, clock.Elapsed.TotalSeconds));
        return failed == 0 ? 0 : 1;
    }
}
