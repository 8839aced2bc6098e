using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>The simulator's totals and its checks of the match state.</summary>
public class SimulatorTests
{
    static string[] Totals(int matches, ulong seed)
    {
        var w = new StringWriter();
        Assert.Equal(0, Simulator.Run(matches, seed, w, threads: 4));
        // The last line carries the time taken.
        return w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[..^1];
    }

    [Fact]
    public void A_run_prints_a_line_per_game_type_and_rule_set_and_repeats_itself_for_a_seed()
    {
        var first = Totals(21, 5);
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
        f.Advance(1.2f);
        var watch = new MatchObserver(f.m);
        Assert.Null(watch.Check());
        switch (fault)
        {
            case "local": t.currentIndex = 60; break;
            case "square": t.currentGlobalIndex = 11; break;
            case "winners": f.rules.winnerIndexList.AddRange(new[] { 2, 2 }); break;
            case "stack": f.PlaceOn(2, 0, t.currentGlobalIndex); f.Advance(1.2f); t.SetSortingLayerTo("PlayerNormal"); break;
        }
        Assert.NotNull(watch.Check());
    }
}
