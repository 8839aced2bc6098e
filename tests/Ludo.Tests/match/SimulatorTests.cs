/*
 * Tests the tools that play the game without a person: batch runs of matches, soak runs of the
 * whole game, the observer that checks match state, and the autopilot. Batch and soak runs are
 * seeded and run twice to show that equal seeds give equal results. The observer is first shown a
 * sound state and then a spoiled one, so its silence and its complaint are both tested.
 */
using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>The simulator's totals and its checks of the match state.</summary>
public class SimulatorTests
{
    static string[] Totals(int matches, ulong seed)
    {
        var w = new StringWriter();
        // Four threads share the matches, so equal totals for a seed also show that the order in
        // which threads finish does not matter.
        Assert.Equal(0, Simulator.Run(matches, seed, w, threads: 4));
        // The last line carries the time taken.
        return w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[..^1];
    }

    [Fact]
    public void A_run_prints_a_line_per_game_type_and_rule_set_and_repeats_itself_for_a_seed()
    {
        var first = Totals(21, 5);
        // Three game types times three rule sets make nine lines, from Local Classic to Team
        // Quick.
        Assert.Equal(9, first.Length);
        Assert.StartsWith("Local   Classic matches", first[0]);
        Assert.StartsWith("Team    Quick   matches", first[8]);
        Assert.Equal(first, Totals(21, 5));
    }

    [Theory]
    [InlineData("local")]
    [InlineData("square")]
    [InlineData("winners")]
    [InlineData("stack")]
    public void The_checks_name_a_broken_state(string fault)
    {
        var f = new MatchFixture();
        var t = f.Place(0, 0, 10);
        f.Place(1, 0, 0);
        // The layout must settle before the first check, which has to find nothing; otherwise the
        // later complaint could not be put down to the fault.
        f.Advance(1.2f);
        var watch = new MatchObserver(f.m);
        Assert.Null(watch.Check());
        switch (fault)
        {
            // Local 60 lies beyond the goal at 56. The next case changes the global index alone,
            // so it no longer agrees with local 10, and the third ranks seat 2 twice.
            case "local": t.currentIndex = 60; break;
            case "square": t.currentGlobalIndex = 11; break;
            case "winners": f.rules.winnerIndexList.AddRange(new[] { 2, 2 }); break;
            // PlayerNormal is the layer of a token standing alone, so it contradicts a square
            // shared by two.
            case "stack": f.PlaceOn(2, 0, t.currentGlobalIndex); f.Advance(1.2f); t.SetSortingLayerTo("PlayerNormal"); break;
        }
        Assert.NotNull(watch.Check());
    }

    [Fact]
    public void Soak_runs_of_the_whole_game_edit_rosters_pause_and_leave_without_a_fault_and_replay_exactly()
    {
        var runs = new[] { 11UL, 12UL, 13UL }.Select(seed => SceneSoak.Run(seed)).ToList();
        foreach (var r in runs) Assert.True(r.fault == null, $"seed {r.seed} step {r.faultStep}: {r.fault}");
        Assert.All(runs, r => Assert.True(r.matches >= Simulator.MatchesPerRun, $"seed {r.seed}: {r.matches} matches"));
        // The sum over the runs is tested because a single run may happen to make no roster edit.
        Assert.True(runs.Sum(r => r.adds + r.removes) > 0, "no roster edit in three runs");
        Assert.True(runs.Sum(r => r.pauses) > 0 && runs.Sum(r => r.playAgains) > 0);

        // The same seed makes the same run, step for step.
        var again = SceneSoak.Run(12, keepTrace: true);
        // Seed 12 is the second of the three runs, hence runs[1].
        Assert.Equal((runs[1].steps, runs[1].rolls, runs[1].adds, runs[1].removes), (again.steps, again.rolls, again.adds, again.removes));
        Assert.NotEmpty(again.trace!);
    }

    [Fact]
    public void The_whole_game_mode_prints_what_it_exercised_and_its_failures()
    {
        var w = new StringWriter();
        Assert.Equal(0, Simulator.RunScene(8, 21, w, threads: 2));
        var lines = w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("2 runs: ", lines[0]);
        Assert.Contains("adds", lines[1]);
        Assert.StartsWith("2 runs, 0 failed", lines[^1]);
    }
    // The autopilot skips its search while nothing was shown, hidden, enabled or disabled: each of
    // those alone must bring it back to the board.
    [Theory]
    [InlineData("collider enabled")]
    [InlineData("token hidden and shown")]
    public void The_autopilot_sees_a_token_that_became_touchable_after_a_look_that_found_nothing(string change)
    {
        var host = new HeadlessHost(7);
        var m = MatchAlone.Build(host);
        var pilot = new Autopilot(m, 1);
        host.Step(Simulator.Frame);
        m.StartMatch(GameType.Local, GameMode.Classic, PlayerCount.Two, PlayerColor.Blue);
        Assert.True(pilot.Act()); // the first roll
        host.Step(Simulator.Frame);
        Assert.False(pilot.Act()); // the die spins: nothing to touch
        Assert.False(pilot.Act());
        var token = m.rules.PieceList()[0];
        if (change == "collider enabled") token.pieceCollider!.enabled = true;
        else
        {
            token.pieceCollider!.gameObject.SetActive(false);
            token.pieceCollider.enabled = true;
            // This look finds nothing because the object is hidden, although its collider is
            // enabled. Showing the object is then the one change that can wake the search.
            Assert.False(pilot.Act());
            token.pieceCollider.gameObject.SetActive(true);
        }
        Assert.True(pilot.Act());
    }
}
