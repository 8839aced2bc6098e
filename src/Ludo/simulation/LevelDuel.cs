using System.Diagnostics;
using System.Globalization;

namespace Ludo.Simulation;

/// <summary>
/// Pits two computer levels against each other: games against the computer in which the user's
/// seat is played by a robot of one level and the other seats by robots of another, counted by
/// how often the user's seat finishes first. With n players, 1/n is parity.
/// </summary>
public static class LevelDuel
{
    public static readonly GameMode[] Modes = { GameMode.Classic, GameMode.Master, GameMode.Quick };
    public static readonly PlayerCount[] Counts = { PlayerCount.Four, PlayerCount.Three, PlayerCount.Two };

    /// <summary>"strong" or "normal" ("designed" too, its older name), any case.</summary>
    public static BotLevel? ParseLevel(string s) => s.ToLowerInvariant() switch
    {
        "strong" => BotLevel.Strong,
        "normal" or "designed" => BotLevel.Normal,
        _ => null,
    };

    public static string Name(BotLevel level) => level == BotLevel.Strong ? "strong" : "normal";

    /// <summary>
    /// Plays <paramref name="matches"/> matches of every rule set and player count given, prints a line
    /// for each; 0 when no match broke a rule. On the rules alone (<see cref="BoardSim"/>), or with
    /// <paramref name="scene"/> in the match screen: the same matches either way.
    /// </summary>
    public static int Run(int matches, ulong seed, BotLevel seat0, BotLevel others, TextWriter output,
        GameMode[]? modes = null, PlayerCount[]? counts = null, int threads = 0, bool scene = false)
    {
        var inv = CultureInfo.InvariantCulture;
        var po = new ParallelOptions { MaxDegreeOfParallelism = BoardSim.Threads(threads) };
        int faults = 0;
        foreach (var mode in modes ?? Modes)
            foreach (var count in counts ?? Counts)
            {
                int first = 0, broken = 0;
                var clock = Stopwatch.StartNew();
                if (scene)
                    Parallel.For(0, matches, po, i =>
                    {
                        var r = Simulator.PlayOne(i, Simulator.MatchSeed(seed, i), GameType.WithBot, mode, count, (PlayerColor)(i % 4),
                            bot: true, userLevel: seat0, computerLevel: others);
                        if (r.fault != null) Interlocked.Increment(ref broken);
                        else if (r.winners.Length > 0 && r.winners[0] == 0) Interlocked.Increment(ref first);
                    });
                else
                    BoardSim.ForEach(matches, threads, () => new BoardSim(), (i, sim) =>
                    {
                        BoardResult r;
                        try
                        {
                            r = sim.PlayOne(Simulator.MatchSeed(seed, i), GameType.WithBot, mode, count, seat0, others);
                        }
                        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
                        {
                            r = new BoardResult(0, 0, -1, 0, e.Message);
                        }
                        if (r.fault != null) Interlocked.Increment(ref broken);
                        else if (r.firstSeat == 0) Interlocked.Increment(ref first);
                    }, _ => { });
                faults += broken;
                output.WriteLine(string.Format(inv, "{0,-7} {1} players: {2} first in {3,6:P1} of {4} against {5} (parity {6:P0}; {7} broken, {8:F1} s)",
                    mode, (int)count, Name(seat0), first / (double)Math.Max(1, matches), matches, Name(others), 1.0 / (int)count, broken,
                    clock.Elapsed.TotalSeconds));
            }
        return faults == 0 ? 0 : 1;
    }
}
