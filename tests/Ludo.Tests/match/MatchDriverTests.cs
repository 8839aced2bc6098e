/*
 * Runs matches on MatchDriver alone, with no scene or clock. A caller loops on Awaiting: Roll
 * while a roll is due, Play with a token and the index of a pending value while a pick is due,
 * until the match is Over. The tests cover calls made out of turn, set-ups and kept states that
 * cannot be, and the promise that the same seed and picks give the same match. That promise rests
 * on the dice stream, which Resume takes along with the state.
 */
using Ludo.Host;
using Ludo.Simulation;

namespace Ludo.Tests.Match;

/// <summary>The match driver a server or a simulator runs a match on: what it refuses, the moves it makes itself, and replay.</summary>
public class MatchDriverTests
{
    /// <summary>Player 0 with a six and a three pending, every token in the yard: only the six moves, any token.</summary>
    static MatchDriver SixAndThree()
    {
        var d = new MatchDriver();
        d.Start(GameType.Local, GameMode.Classic, 1, 0, 1, 2, 3);
        // A six keeps the turn, so the driver asks for another roll before any pick, and the 3
        // that follows ends the rolling. The six is then value 0 and the three value 1.
        Assert.Equal(MatchStep.Roll, d.Roll(2));   // all in the yard: a six instead
        Assert.Equal(MatchStep.Pick, d.Roll(3));
        Assert.Equal(new[] { 6, 3 }, d.Pending);
        return d;
    }

    [Theory]
    [InlineData("roll while a pick is awaited")]
    [InlineData("pass with nothing to pick")]
    [InlineData("token 4")]
    [InlineData("token -1")]
    [InlineData("value 2 of 2")]
    [InlineData("a three out of the yard")]
    public void What_the_match_does_not_wait_for_is_refused_and_changes_nothing(string what)
    {
        var d = SixAndThree();
        // A copy, so the comparison below is not of the live state with itself.
        var before = d.State.Clone();
        // Play takes a token and an index into the pending values, so index 2 of two values is out
        // of range. In the pass case the first Play brings token 0 out with the six, the three
        // slides down to index 0, and the second Play spends it; by then a roll is due and Pass
        // has nothing to act on.
        Action act = what switch
        {
            "roll while a pick is awaited" => () => d.Roll(4),
            "pass with nothing to pick" => () => { d.Play(0, 0); d.Play(0, 0); d.Pass(); },
            "token 4" => () => d.Play(4, 0),
            "token -1" => () => d.Play(-1, 0),
            "value 2 of 2" => () => d.Play(0, 2),
            _ => () => d.Play(1, 1),
        };
        Assert.Throws<InvalidOperationException>(act);
        // That case makes two real moves before the refused call, so the board rightly differs
        // from the copy.
        if (what.StartsWith("pass", StringComparison.Ordinal)) return;
        Assert.Equal(before.tokens, d.State.tokens);
        Assert.Equal(before.pending[0], d.State.pending[0]);
        Assert.Equal(MatchStep.Pick, d.Awaiting);
    }

    [Theory]
    [InlineData(GameType.Local, new int[] { 0 })]
    [InlineData(GameType.Local, new[] { 0, 1, 2, 3, 0 })]
    [InlineData(GameType.Local, new[] { 0, 0 })]
    [InlineData(GameType.Local, new[] { 0, 4 })]
    [InlineData(GameType.Team, new[] { 0, 1, 2 })]
    public void A_match_that_cannot_be_set_is_refused(GameType type, int[] seats)
    {
        // The rows are too few seats, too many, the same seat twice, a seat outside 0 to 3, and a
        // team match without all four players.
        Assert.Throws<ArgumentException>(() => new MatchDriver().Start(type, GameMode.Classic, 1, seats));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_die_shows_one_to_six(int v)
    {
        var d = new MatchDriver();
        d.Start(GameType.Local, GameMode.Classic, 1, 0, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Roll(v));
        // The refused value must not count as a roll, and the same player still has to roll.
        Assert.Equal((0, MatchStep.Roll), (d.Rolls, d.Awaiting));
    }

    [Fact]
    public void The_game_makes_the_only_move_itself_and_asks_when_there_is_a_choice()
    {
        var d = SixAndThree();
        Assert.False(d.Forced(out _, out _));   // four tokens could come out
        // The six may bring out any token, but the three cannot move one that is still in the
        // yard.
        Assert.True(d.IsLegal(2, 0) && !d.IsLegal(2, 1));
        Assert.Equal(MatchStep.Pick, d.Play(2, 0));
        Assert.Equal(Track.Start, d.State.Token(0, 2));
        Assert.True(d.Forced(out int t, out int k));   // the three: only the token just out
        Assert.Equal((2, 0), (t, k));
        Assert.Equal(MatchStep.Roll, d.Play(t, k));
        // Both values are spent and the six's extra roll was already used for the three, so the
        // turn passes.
        Assert.Equal(1, d.State.turn);
    }

    [Fact]
    public void A_match_replayed_from_its_seed_and_picks_plays_out_the_same_on_a_used_driver()
    {
        // A local match whose picks come from one side (the simulator's touches) ...
        var played = new MatchDriver();
        var pilot = new TouchPilot();
        pilot.Reset(99);
        played.Start(GameType.Team, GameMode.Master, 99, 0, 1, 2, 3);
        var picks = new List<(int, int)>();
        var boards = new List<string>();
        while (played.Awaiting != MatchStep.Over)
        {
            if (played.Awaiting == MatchStep.Roll) played.Roll();
            else
            {
                if (!played.Forced(out int t, out int k)) pilot.Pick(played, out t, out k);
                // Forced moves are recorded too, so the replay needs no rule of its own to tell
                // which picks were choices.
                picks.Add((t, k));
                played.Play(t, k);
            }
            // Kept as text after each step, rolls included, so later moves cannot change an
            // earlier entry and a difference shows at the step where it arises.
            boards.Add(string.Join(",", played.State.tokens) + "|" + played.State.turn);
        }
        // ... played again from the same seed with the picks as they arrive (a room's players), on
        // a driver that has just played another match.
        var again = new MatchDriver();
        // Another type, rule set and number of players, played to the end, so anything Start
        // failed to clear would upset the replay.
        again.Start(GameType.Local, GameMode.Quick, 5, 0, 2);
        while (again.Awaiting != MatchStep.Over)
            if (again.Awaiting == MatchStep.Roll) again.Roll();
            else again.PlayBot(BotLevel.Normal);
        again.Start(GameType.Team, GameMode.Master, 99, 0, 1, 2, 3);
        int step = 0, pick = 0;
        while (again.Awaiting != MatchStep.Over)
        {
            if (again.Awaiting == MatchStep.Roll) again.Roll();
            else
            {
                var (t, k) = picks[pick++];
                again.Play(t, k);
            }
            Assert.Equal(boards[step++], string.Join(",", again.State.tokens) + "|" + again.State.turn);
        }
        // Asking for too many picks would already have thrown above; this also catches a replay
        // that ends early.
        Assert.Equal((boards.Count, picks.Count), (step, pick));
        Assert.Equal(played.Winners, again.Winners);
        Assert.Equal((played.Rolls, played.Captures), (again.Rolls, again.Captures));
    }

    [Fact]
    public void A_match_kept_half_way_goes_on_as_it_would_have()
    {
        var whole = new MatchDriver();
        whole.Start(GameType.WithBot, GameMode.Quick, 321, 0, 1, 2);
        MatchDriver? resumed = null;
        for (int step = 0; whole.Awaiting != MatchStep.Over; step++)
        {
            if (step == 150)
            {
                // Kept as a room keeps it, then taken up by another driver.
                resumed = new MatchDriver();
                // The seed alone would restart the dice from the first draw; DiceState puts the
                // new driver at the point the stream has reached. The hand-over comes before this
                // step is played, so both drivers play it and can be compared at once.
                resumed.Resume(whole.State.Clone(), whole.Seed, whole.DiceState, whole.Awaiting);
            }
            Advance(whole);
            if (resumed != null)
            {
                Advance(resumed);
                Assert.Equal(whole.State.tokens, resumed.State.tokens);
                Assert.Equal(whole.Awaiting, resumed.Awaiting);
            }
        }
        // Fails if the match ended before step 150, when nothing would have been compared.
        Assert.NotNull(resumed);
        Assert.Equal(whole.Winners, resumed!.Winners);

        static void Advance(MatchDriver d)
        {
            if (d.Awaiting == MatchStep.Roll) d.Roll();
            else d.PlayBot(BotLevel.Normal);
        }
    }

    [Theory]
    [InlineData("a token off its path")]
    [InlineData("a pick with nothing to move")]
    [InlineData("over while the match goes on")]
    [InlineData("the turn of no player")]
    public void A_kept_match_that_cannot_be_is_refused(string what)
    {
        // Two players, so the valid turns are 0 and 1 whatever their seats, and 2 belongs to
        // nobody. All tokens start in the yard, which is why a pending 3 has nothing to move.
        var s = MatchState.New(GameType.Local, GameMode.Classic, 0, 2);
        var awaiting = MatchStep.Roll;
        switch (what)
        {
            case "a token off its path": s.tokens[3] = 60; break;
            case "a pick with nothing to move": s.pending[0].Add(3); awaiting = MatchStep.Pick; break;
            case "over while the match goes on": awaiting = MatchStep.Over; break;
            default: s.turn = 2; break;
        }
        var d = new MatchDriver();
        Assert.Throws<ArgumentException>(() => d.Resume(s, 1, (1, 2, 3, 4), awaiting));
        Assert.Equal(MatchStep.Over, d.Awaiting);   // never started
    }

    [Fact]
    public void The_dice_are_the_match_screen_s_draws_for_the_seed()
    {
        var d = new MatchDriver();
        d.Start(GameType.Local, GameMode.Classic, 12345, 0, 2);
        var rng = new GameRandom(12345);
        for (int i = 0; i < 200 && d.Awaiting != MatchStep.Over; i++)
        {
            if (d.Awaiting != MatchStep.Roll) { d.PlayBot(BotLevel.Normal); continue; }
            // Drawn for every roll, even one that becomes a six, because the driver uses up a draw
            // then too. Skipping it would leave the two streams one apart from the first forced
            // six on.
            int drawn = rng.Range(1, 7);
            // Asked before Roll, which changes the state the answer depends on.
            bool forced = MatchRules.ForcedSix(d.State, d.State.turn);
            d.Roll();
            Assert.Equal(forced ? 6 : drawn, d.LastRoll);
        }
    }
}
