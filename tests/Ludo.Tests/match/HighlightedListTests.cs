using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>
/// Over whole matches, the list of squares spread for a pick holds no more than one player's tokens,
/// and a token never runs more than one move and one scale at a time, however long the match.
/// </summary>
public class HighlightedListTests
{
    [Theory]
    [InlineData(2)]   // pass and play, four players, Classic
    [InlineData(12)]  // against the computer, four players, Master
    [InlineData(20)]  // two against two, Quick
    [InlineData(26)]  // against the computer, four players, Classic, another colour
    public void The_list_stays_bounded_and_layouts_replace_running_tweens(int choice)
    {
        var (type, mode, count, colour) = Simulator.Choice(choice);
        var host = new HeadlessHost(Simulator.MatchSeed(3, choice));
        var m = MatchAlone.Build(host);
        var pilot = new Autopilot(m, 11);
        host.Step(Simulator.Frame);
        m.StartMatch(type, mode, count, colour);
        int most = 0, frames = 0;
        for (; !m.results.activeSelf && frames < 30_000; frames++)
        {
            pilot.Act();
            host.Step(Simulator.Frame);
            var rules = m.rules;
            // One search spreads at most the moving player's four tokens, and the move that follows closes them up.
            Assert.True(rules.highlightedPieceGlobalIndexList.Count <= 4,
                $"frame {frames}: {rules.highlightedPieceGlobalIndexList.Count} highlighted entries, {rules.globalPieces.Count} tokens");
            most = Math.Max(most, rules.highlightedPieceGlobalIndexList.Count);
            foreach (var t in rules.globalPieces)
            {
                var fig = rules.Piece(t).transformToScale!.gameObject;
                // The walk moves the token; the stack layout moves and scales its figure.
                foreach (var (go, kind) in new[] { (t, TweenKind.MoveLocal), (fig, TweenKind.MoveLocal), (fig, TweenKind.Scale) })
                {
                    int n = host.Tweens.Running(go, kind);
                    Assert.True(n <= 1, $"frame {frames}: {go.Path} runs {n} {kind} tweens");
                }
            }
        }
        Assert.True(m.results.activeSelf, "the match did not end");
        Assert.True(most > 0, "no stack was ever spread for a pick: the match did not test the list");
    }
}
