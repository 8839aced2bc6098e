using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>The board-only simulator plays the very matches the match screen plays for the same seeds.</summary>
public class BoardSimTests
{
    static string Scene(MatchResult r) =>
        $"rolls {r.rolls} captures {r.captures} winners [{string.Join(",", r.winners)}] by seat: rolls [{string.Join(",", r.watch!.rollsBy)}] sixes [{string.Join(",", r.watch.sixesBy)}] captures [{string.Join(",", r.watch.capturesBy)}] lost [{string.Join(",", r.watch.lostBy)}] home [{string.Join(",", r.watch.homeBy)}]";

    static string Board(BoardResult r, MatchDriver d) =>
        $"rolls {r.rolls} captures {r.captures} winners [{string.Join(",", d.Winners)}] by seat: rolls [{string.Join(",", d.rollsBy)}] sixes [{string.Join(",", d.sixesBy)}] captures [{string.Join(",", d.capturesBy)}] lost [{string.Join(",", d.lostBy)}] home [{string.Join(",", d.homeBy)}]";

    [Fact]
    public void Every_game_type_rule_set_and_player_count_plays_the_match_screen_s_match_for_its_seed()
    {
        var sim = new BoardSim();
        var diffs = new List<string>();
        // Three rounds of every combination of game type, player count, rule set and colour.
        for (int i = 0; i < 84 * 3; i++)
        {
            var (type, mode, count, colour) = Simulator.Choice(i);
            ulong seed = Simulator.MatchSeed(777, i);
            var scene = Simulator.PlayOne(i, seed, type, mode, count, colour);
            Assert.Null(scene.fault);
            var board = sim.PlayOne(seed, type, mode, count);
            Assert.Null(board.fault);
            string a = Scene(scene), b = Board(board, sim.Driver);
            if (a != b) diffs.Add($"match {i} seed {seed} {type} {mode} {count}:\n  scene {a}\n  board {b}");
        }
        Assert.True(diffs.Count == 0, $"{diffs.Count} differ:\n" + string.Join("\n", diffs.Take(10)));
    }

    [Theory]
    [InlineData(BotLevel.Strong, BotLevel.Normal)]
    [InlineData(BotLevel.Normal, BotLevel.Strong)]
    public void The_level_duel_plays_the_match_screen_s_matches(BotLevel seat0, BotLevel others)
    {
        var sim = new BoardSim();
        var diffs = new List<string>();
        foreach (var mode in LevelDuel.Modes)
            foreach (var count in LevelDuel.Counts)
                for (int i = 0; i < 4; i++)
                {
                    ulong seed = Simulator.MatchSeed(2026, i);
                    var scene = Simulator.PlayOne(i, seed, GameType.WithBot, mode, count, (PlayerColor)(i % 4), bot: true, userLevel: seat0, computerLevel: others);
                    var board = sim.PlayOne(seed, GameType.WithBot, mode, count, seat0, others);
                    string a = Scene(scene), b = Board(board, sim.Driver);
                    if (a != b) diffs.Add($"{mode} {count} seed {seed}:\n  scene {a}\n  board {b}");
                }
        Assert.True(diffs.Count == 0, $"{diffs.Count} differ:\n" + string.Join("\n", diffs.Take(10)));
    }

    /// <summary>
    /// Positions the matches rarely reach: a chooser of four values (it shows three), one of a lapping
    /// token, one whose only value shows twice, a token that only one value moves, a token in the yard.
    /// The screen's autopilot and the rules' touches, from the same generator, make the same move.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, new[] { 5, 12, -1, -1 }, new[] { 6, 5, 3, 2 })]
    [InlineData(GameMode.Master, new[] { 57, 10, -1, -1 }, new[] { 6, 6, 4 })]
    [InlineData(GameMode.Master, new[] { 57, 20, 56, 56 }, new[] { 6, 6 })]
    [InlineData(GameMode.Classic, new[] { 52, 20, 30, 56 }, new[] { 6, 1 })]
    public void The_rules_touches_choose_as_the_screen_s_autopilot(GameMode mode, int[] locals, int[] values)
    {
        for (ulong seed = 1; seed <= 12; seed++)
        {
            var f = new MatchFixture(mode: mode);
            for (int j = 0; j < 4; j++) f.Place(0, j, locals[j]);
            f.Offer(0, values);
            // As after a roll: the die waits, so the autopilot's only touches are the pick's.
            f.rules.DisableClickOfAllDice();
            var d = new MatchDriver();
            d.Resume(f.rules.State().Clone(), 1, (1, 2, 3, 4), MatchStep.Pick);
            var touches = new TouchPilot();
            touches.Reset(seed);
            touches.Pick(d, out int token, out int k);
            d.Play(token, k);

            var pilot = new Autopilot(f.m, seed ^ Autopilot.SeedMix);
            f.Until(() =>
            {
                // Looked at before touching: the next touch would start the next move.
                if (f.Pending(0).Count < values.Length) return true;
                pilot.Act();
                return false;
            }, 10f, "a move");
            var screen = Enumerable.Range(0, 4).Select(j => f.Token(0, j).currentIndex);
            Assert.True(screen.SequenceEqual(d.State.tokens.Take(4)) && f.Pending(0).SequenceEqual(d.State.pending[0]),
                $"seed {seed}: the screen left [{string.Join(",", screen)}] with [{string.Join(",", f.Pending(0))}], the rules token {token} value {k}");
        }
    }

    static string[] Lines(Func<TextWriter, int> run)
    {
        var w = new StringWriter();
        Assert.Equal(0, run(w));
        // The last line carries the time taken.
        return w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[..^1];
    }

    [Fact]
    public void A_run_prints_the_match_screen_s_totals_on_any_number_of_threads()
    {
        var scene = Lines(w => Simulator.Run(150, 31, w, threads: 3));
        Assert.Equal(9, scene.Length);
        Assert.Equal(scene, Lines(w => BoardSim.Run(150, 31, w, threads: 1)));
        Assert.Equal(scene, Lines(w => BoardSim.Run(150, 31, w, threads: 4)));
    }

    [Fact]
    public void Matches_allocate_nothing_once_a_thread_has_played_one()
    {
        var sim = new BoardSim();
        void Round()
        {
            for (int i = 0; i < 84; i++)
            {
                var (type, mode, count, _) = Simulator.Choice(i);
                sim.PlayOne(Simulator.MatchSeed(3, i), type, mode, count);
            }
            foreach (var mode in LevelDuel.Modes) sim.PlayOne(9, GameType.WithBot, mode, PlayerCount.Four, BotLevel.Strong);
        }
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
