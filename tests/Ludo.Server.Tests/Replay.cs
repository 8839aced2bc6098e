using Ludo.Online;

namespace Ludo.Server.Tests;

/// <summary>
/// Plays a networked match again offline from what a client saw, on the offline match driver
/// seeded as the server was: the dice come from the seed, the picks are the ones the server
/// announced. Every event's state must be the driver's, so a value the server did not draw, a
/// move applied twice or a move the rules refuse shows at once.
/// </summary>
static class Replay
{
    public static MatchState Check(ulong seed, Player watcher)
    {
        var start = watcher.Of<MatchStartedMessage>().First().Match;
        var d = new MatchDriver();
        d.Start((GameType)start.Type, (GameMode)start.Mode, seed, start.Seats);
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
                    // A robot that found nothing to choose gave the turn away, which no event names.
                    if (d.Awaiting == MatchStep.Pick) d.Pass();
                    Assert.Equal(d.State.turn, r.Player);
                    d.Roll();
                    Assert.Equal(d.LastRoll, r.Value);
                    Same(d.State, r.Match, $"roll {++rolls}");
                    break;
                case MoveAppliedMessage m:
                    Assert.Equal(d.Roller, m.Player);
                    Assert.True(d.IsLegal(m.Token, m.ValueIndex), $"move {moves + 1} is not legal");
                    d.Play(m.Token, m.ValueIndex);
                    Assert.Equal((d.LastMove.From, d.LastMove.To, d.LastMove.Victim), (m.From, m.To, m.Victim));
                    Same(d.State, m.Match, $"move {++moves}");
                    break;
            }
        }
        Assert.Equal(MatchStep.Over, d.Awaiting);
        return d.State;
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
