using System.Diagnostics;
using System.Globalization;
using Ludo.Simulation;

namespace Ludo.Bench;

/// <summary>
/// The strong computer player against three designed ones: four-player games against the computer,
/// the strong player in the user's seat, counted by who finishes first. Also times its choices.
/// <c>bots [matches] [seed] [mode] [players] [level]</c>.
/// </summary>
public static class BotsBench
{
    public static int Run(string[] args, TextWriter output)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        ulong seed = args.Length > 1 ? ulong.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var modes = args.Length > 2 ? new[] { Enum.Parse<GameMode>(args[2], true) } : null;
        var counts = args.Length > 3 ? new[] { Enum.Parse<PlayerCount>(args[3], true) } : null;
        var levels = args.Length > 4 ? new[] { LevelDuel.ParseLevel(args[4]) ?? BotLevel.Strong } : new[] { BotLevel.Strong, BotLevel.Normal };
        foreach (var level in levels) LevelDuel.Run(matches, seed, level, BotLevel.Normal, output, modes, counts);
        Think(output);
        return 0;
    }

    /// <summary>Times the strong player's choice on random four-player boards, worst case three pending values.</summary>
    static void Think(TextWriter output)
    {
        var s = new StrongPlayer();
        var rng = new Random(5);
        var board = MatchState.New(GameType.WithBot, GameMode.Classic, 0, 1, 2, 3);
        var pending = new List<int> { 6, 6, 5 };
        const int boards = 20000;
        var clock = new Stopwatch();
        double worst = 0;
        for (int n = 0; n < boards; n++)
        {
            for (int t = 0; t < 16; t++) board.tokens[t] = rng.Next(-1, 56);
            long before = Stopwatch.GetTimestamp();
            clock.Start();
            s.Choose(board, n % 4, pending, out _, out _);
            clock.Stop();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "strong choice, 16 tokens, pending [6, 6, 5]: mean {0:F3} ms, worst {1:F3} ms over {2} boards (one core)",
            clock.Elapsed.TotalMilliseconds / boards, worst, boards));
    }
}
