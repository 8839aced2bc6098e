using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>Complete matches on the headless host, from the set-up to the results, with the autopilot in human seats.</summary>
public class FullMatchTests
{
    public static IEnumerable<object[]> EveryChoice()
    {
        // 84 combinations of game type, player count, rule set and user colour.
        for (int i = 0; i < 84; i++) yield return new object[] { i };
    }

    [Theory]
    [MemberData(nameof(EveryChoice))]
    public void Every_kind_of_match_reaches_its_results_with_sound_state_throughout(int i)
    {
        var (type, mode, count, colour) = Simulator.Choice(i);
        var r = Simulator.PlayOne(i, Simulator.MatchSeed(7, i), type, mode, count, colour);
        Assert.True(r.fault == null, $"{type} {mode} {count} {colour}: {r.fault}");
    }
}
