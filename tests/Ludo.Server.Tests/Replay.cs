using Ludo.Host;
using Ludo.Online;

namespace Ludo.Server.Tests;

/// <summary>
/// Plays a networked match again offline from what a client saw: the dice drawn from the seed in
/// the same order, the picks the server announced. Every event's state must be the replay's, so a
/// value the server did not draw, a move applied twice or a move the rules refuse shows at once.
/// </summary>
static class Replay
{
    public static MatchState Check(ulong seed, Player watcher)
    {
        var start = watcher.Of<MatchStartedMessage>().Single().Match;
        var s = MatchState.New((GameType)start.Type, (GameMode)start.Mode, start.Seats);
        var rng = new GameRandom(seed);
        int rolls = 0, moves = 0;
        // A client that rejoined saw some events twice across its connections: each counts once.
        var events = watcher.Received.Where(e => e is RolledMessage or MoveAppliedMessage)
            .GroupBy(e => e is RolledMessage r ? r.EventSeq : ((MoveAppliedMessage)e).EventSeq)
            .Select(g => g.First()).OrderBy(e => e is RolledMessage r ? r.EventSeq : ((MoveAppliedMessage)e).EventSeq);
        foreach (var e in events)
        {
            switch (e)
            {
                case RolledMessage r:
                    if (s.turn != r.Player)
                    {
                        // A robot that found no move gave the turn away, which no event names.
                        s.extraTurn = false;
                        MatchRules.EndTurn(s, MatchRules.Mover(s, s.roller));
                    }
                    Assert.Equal(s.turn, r.Player);
                    int drawn = rng.Range(1, 7);
                    Assert.Equal(MatchRules.ForcedSix(s, s.turn) ? 6 : drawn, r.Value);
                    MatchRules.Roll(s, drawn);
                    Same(s, r.Match, $"roll {++rolls}");
                    break;
                case MoveAppliedMessage m:
                    Assert.Equal(s.roller, m.Player);
                    int mover = MatchRules.Mover(s, s.roller);
                    Assert.Equal(m.Value, s.pending[s.roller][m.ValueIndex]);
                    Assert.True(MatchRules.CanMove(s, mover, m.Token, m.Value), $"move {moves + 1} is not legal");
                    MatchRules.Play(s, m.Token, m.ValueIndex);
                    Same(s, m.Match, $"move {++moves}");
                    break;
            }
        }
        Assert.True(MatchRules.IsOver(s), "the replay did not reach the end");
        return s;
    }

    static void Same(MatchState s, MatchView v, string what)
    {
        var mine = MatchView.From(s, MatchStep.Roll);
        Assert.True(mine.Tokens.SequenceEqual(v.Tokens), $"{what}: tokens differ");
        Assert.True(mine.Winners.SequenceEqual(v.Winners), $"{what}: winners differ");
        Assert.Equal(mine.Turn, v.Turn);
        for (int p = 0; p < s.players; p++) Assert.True(mine.Pending[p].SequenceEqual(v.Pending[p]), $"{what}: pending values differ");
    }
}
