/*
 * Tests the match rules from single moves up to whole games. The first class sets tokens on a
 * MatchState by hand, makes one or a few MatchRules calls and checks the state they leave, then
 * plays random matches to the end. The later classes let computer players choose the moves, carry
 * a running match through its save form and back, and compare a match on the board with the rules
 * touch by touch. Rolling and playing both return the MatchStep that is due next, and the match
 * loops are driven by that result alone.
 */
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>The rules on plain data, with no scene: moves, laps, captures, ranking, turns and whole matches.</summary>
public class MatchRulesTests
{
    /// <summary>
    /// Positions are local to a player: the ring squares count from that player's start at 0, and
    /// the home column follows from 51 up to the goal. The square before the start has its own
    /// value, B, because 51 already means the first home square.
    /// </summary>
    const int Y = Track.Yard, G = Track.Goal, B = Track.BeforeStart;

    static MatchState Four(GameMode mode = GameMode.Classic, GameType type = GameType.Local) => MatchState.New(type, mode, 0, 1, 2, 3);

    /// <summary>
    /// Tokens lie in one flat array, a player's four side by side, so token 2 of player 1 is at 1 *
    /// 4 + 2 = 6. This writes the position only: marks, ranking and pending values stay as they
    /// were.
    /// </summary>
    static void Put(MatchState s, int p, int j, int local) => s.tokens[p * MatchState.Tokens + j] = local;

    /// <summary>
    /// With the lap flag set, a token on 50 steps to B and then to 0 instead of entering 51. From
    /// 48 a six therefore runs 49, 50, B, 0, 1, 2. Without the flag the same token would end on 54.
    /// </summary>
    [Theory]
    [InlineData(Y, 6, false, 0)]
    [InlineData(0, 6, false, 6)]
    [InlineData(50, 1, false, 51)]   // into the home column
    [InlineData(50, 6, false, G)]
    [InlineData(55, 1, false, G)]
    [InlineData(50, 1, true, B)]     // must lap: the square before the start
    [InlineData(50, 2, true, 0)]
    [InlineData(45, 6, true, B)]
    [InlineData(48, 6, true, 2)]
    [InlineData(B, 1, true, 0)]      // from the square before the start a value v ends on v - 1
    [InlineData(B, 6, false, 5)]
    public void A_value_takes_a_token_to_its_destination(int from, int value, bool lap, int to)
    {
        Assert.Equal(to, MatchRules.Destination(from, value, lap));
        int n = MatchRules.WalkLength(from, value);
        // Steps count from 0, so the last one is n - 1. It has to land where Destination says, or
        // a token walked square by square would stop somewhere other than the rules put it.
        Assert.Equal(to, MatchRules.WalkStep(from, n - 1, lap));
    }

    /// <summary>
    /// The goal needs an exact value: from 52 a 4 arrives and a 5 is refused. A yard token needs a
    /// 6, and a token already home cannot move.
    /// </summary>
    [Theory]
    [InlineData(Y, 5, false)]
    [InlineData(Y, 6, true)]
    [InlineData(G, 1, false)]
    [InlineData(52, 4, true)]
    [InlineData(52, 5, false)]   // would pass the goal
    [InlineData(B, 6, true)]
    public void Movability(int local, int value, bool movable)
    {
        var s = Four();
        Put(s, 1, 2, local);
        var legal = new List<int>();
        MatchRules.LegalMoves(s, 1, value, legal);
        Assert.Equal(movable, legal.Contains(2));
        // This asks about all four tokens, and the other three stand in the yard, where only a 6
        // frees them. It agrees with the single token because no row expecting false uses a 6;
        // such a row would fail here even if token 2 could not move.
        Assert.Equal(movable, MatchRules.CanMoveAny(s, 1, new[] { value }));
    }

    // Player 0 moves token 0 by 3 onto its local 9 (global 9); the waiting tokens stand there first.
    [Theory]
    [InlineData(9, new[] { 1 }, true)]          // a lone token of another player
    [InlineData(8, new[] { 1 }, false)]         // a safe square
    [InlineData(9, new[] { 1, 1 }, false)]      // two of one player: a block
    [InlineData(9, new[] { 1, 3 }, false)]      // two players
    [InlineData(9, new[] { 1, 0 }, false)]      // joined by the mover's own
    [InlineData(9, new int[0], false)]
    public void Only_a_lone_token_of_another_player_off_the_safe_squares_is_captured(int target, int[] waiting, bool captures)
    {
        var s = Four(GameMode.Master);
        // Next free token number for each player. Player 0 starts at 1 because its token 0 is the
        // one that moves.
        var used = new int[4];
        used[0] = 1;
        foreach (int q in waiting)
        {
            // Turns a shared ring square into player q's local one, the starts being 13 squares
            // apart. Square 9 is local 48 for player 1 (9 - 13 + 52) and local 22 for player 3.
            // Adding 52 before the remainder keeps the result from going negative.
            int local = (target - 13 * q + 52) % 52;
            Put(s, q, used[q]++, local);
        }
        Put(s, 0, 0, target - 3);
        var m = MatchRules.Move(s, 0, 0, 3);
        Assert.Equal(target, m.To);
        Assert.Equal(captures, m.Captured);
        // The mover's capture mark must follow the capture exactly, as Master and Quick use it to
        // open the home column.
        Assert.Equal(captures, s.captured[0]);
        if (captures)
        {
            // The victim is given as an index into the flat token array, here player 1's token 0,
            // which is 4.
            Assert.Equal(1 * MatchState.Tokens + 0, m.Victim);
            Assert.Equal(Y, s.Token(1, 0));
        }
        else Assert.All(waiting.Distinct(), q => Assert.NotEqual(Y, s.Token(q, 0)));
    }

    /// <summary>
    /// Player 1 starts on global 13, so its B is global 12. Player 0's local squares equal the
    /// global ones, and 10 + 2 lands there. B has to be turned into its ring square for this
    /// capture to be found.
    /// </summary>
    [Fact]
    public void A_token_on_the_square_before_its_start_is_captured_there()
    {
        var s = Four();
        Put(s, 1, 0, B);                       // global 12
        Put(s, 0, 0, 10);
        var m = MatchRules.Move(s, 0, 0, 2);
        Assert.Equal(1 * MatchState.Tokens, m.Victim);
        Assert.Equal(Y, s.Token(1, 0));
    }

    /// <summary>
    /// One step from 50 shows the branch directly: 51 is the home column, B means another lap.
    /// Classic enters without a capture.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, false, 51)]
    [InlineData(GameMode.Master, false, B)]   // the kill lock: no capture, no home column
    [InlineData(GameMode.Master, true, 51)]
    [InlineData(GameMode.Quick, false, B)]
    public void Home_entry_needs_a_capture_under_Master_and_Quick(GameMode mode, bool captured, int to)
    {
        var s = Four(mode);
        s.captured[2] = captured;
        Put(s, 2, 1, 50);
        Assert.Equal(to, MatchRules.Move(s, 2, 1, 1).To);
    }

    [Fact]
    public void The_capture_mark_earned_by_a_move_opens_the_home_column_for_the_next()
    {
        var s = Four(GameMode.Master);
        // Local 44 for player 1, which the mover reaches from 2 with a 3.
        Put(s, 1, 0, 5 - 13 + 52);            // global 5: a lone token of player 1
        Put(s, 0, 0, 2);
        Put(s, 0, 1, 49);
        Assert.True(MatchRules.Move(s, 0, 0, 3).Captured);
        // The mark set by the capture one line earlier decides this move, so the order matters.
        // Token 1 goes 50, 51; without the mark it would go 50, B.
        Assert.Equal(51, MatchRules.Move(s, 0, 1, 2).To);
    }

    /// <summary>
    /// Classic asks for all four tokens on the goal, Quick for one. In the last row 55 is one
    /// square short, so nobody finishes.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic, new[] { G, G, G, 50 }, false)]
    [InlineData(GameMode.Classic, new[] { G, G, G, G }, true)]
    [InlineData(GameMode.Quick, new[] { G, Y, Y, 3 }, true)]
    [InlineData(GameMode.Quick, new[] { 55, Y, Y, 3 }, false)]
    public void Finishing(GameMode mode, int[] tokens, bool finished)
    {
        var s = Four(mode);
        for (int j = 0; j < 4; j++) Put(s, 3, j, tokens[j]);
        Assert.Equal(finished, MatchRules.HasFinished(s, 3));
        Assert.Equal(finished, MatchRules.Rank(s, 3));
        Assert.Equal(finished, s.winners.Contains(3));
        // Rank returns true only when it adds the player, so a second call is false whether or not
        // the player finished. A repeated entry would make the ranking look complete too early.
        Assert.False(MatchRules.Rank(s, 3), "ranked once");
    }

    [Fact]
    public void A_Quick_winner_s_tokens_leave_play_they_neither_block_nor_can_be_captured()
    {
        var s = Four(GameMode.Quick);
        Put(s, 1, 0, 9 - 13 + 52);            // global 9
        Put(s, 1, 1, 9 - 13 + 52);
        Put(s, 1, 2, G);
        Put(s, 0, 0, 6);
        // Ranking is what takes player 1 out of play; the token on the goal only makes it
        // possible. The checks below depend on this call.
        Assert.True(MatchRules.Rank(s, 1));
        Assert.False(s.InPlay(1));
        // A player still in play could use this 6, since token 3 is in the yard and the two on
        // local 48 have squares ahead.
        Assert.False(MatchRules.CanMoveAny(s, 1, new[] { 6 }));
        var m = MatchRules.Move(s, 0, 0, 3);
        Assert.Equal(9, m.To);
        Assert.False(m.Captured);
        Assert.Equal(9 - 13 + 52, s.Token(1, 0));
    }

    /// <summary>
    /// The search goes upward and wraps after the last player: from 3 with player 0 finished it
    /// tries 0, skips it and gives 1. In a team match seat 2 keeps its turn after finishing.
    /// </summary>
    [Theory]
    [InlineData(GameType.Local, new int[0], 3, 0)]
    [InlineData(GameType.Local, new[] { 0 }, 3, 1)]          // finished players are skipped
    [InlineData(GameType.Local, new[] { 2 }, 1, 3)]
    [InlineData(GameType.Team, new[] { 2 }, 1, 2)]           // in a team a finished seat's partner plays its turn
    public void The_turn_goes_to_the_next_player_who_has_not_finished(GameType type, int[] winners, int from, int next)
    {
        var s = Four(type: type);
        s.winners.AddRange(winners);
        Assert.Equal(next, MatchRules.NextPlayer(s, from));
    }

    /// <summary>
    /// Outside teams the match ends when one player is left unranked, so four players need three
    /// winners and two need one. In a team match both seats of one side must be ranked: 3 and 1 are
    /// partners, 0 and 1 are not.
    /// </summary>
    [Theory]
    [InlineData(GameType.Local, 4, new[] { 1, 2 }, false)]
    [InlineData(GameType.Local, 4, new[] { 1, 2, 0 }, true)]
    [InlineData(GameType.Local, 2, new[] { 2 }, true)]
    [InlineData(GameType.Team, 4, new[] { 0, 1 }, false)]
    [InlineData(GameType.Team, 4, new[] { 3, 1 }, true)]
    public void The_match_is_over_when_the_ranking_is_complete(GameType type, int players, int[] winners, bool over)
    {
        var s = players == 2 ? MatchState.New(type, GameMode.Classic, 0, 2) : Four(type: type);
        s.winners.AddRange(winners);
        Assert.Equal(over, MatchRules.IsOver(s));
    }

    [Fact]
    public void A_player_with_every_token_in_the_yard_and_nothing_pending_rolls_a_six()
    {
        var s = Four();
        Assert.True(MatchRules.ForcedSix(s, 0));
        // The 2 handed in is replaced by a 6, which is what lands in pending. Being a six, it also
        // earns another roll, so the step is Roll and the turn stays with player 0.
        Assert.Equal(MatchStep.Roll, MatchRules.Roll(s, 2));
        Assert.Equal(new[] { 6 }, s.pending[0]);
        Assert.Equal(0, s.turn);
        Assert.False(MatchRules.ForcedSix(s, 0), "a value waits");
    }

    [Fact]
    public void A_six_rolls_again_and_the_third_ends_the_turn_with_its_values()
    {
        var s = Four();
        // A token outside the yard keeps the forced six out of this test.
        Put(s, 0, 0, 10);
        Assert.Equal(MatchStep.Roll, MatchRules.Roll(s, 6));
        Assert.Equal(MatchStep.Roll, MatchRules.Roll(s, 6));
        Assert.Equal((0, 2), (s.turn, s.sixes));
        Assert.Equal(MatchStep.Roll, MatchRules.Roll(s, 6));
        Assert.Equal(1, s.turn);
        // The third six discards the two already waiting as well as itself, and the count returns
        // to 0 for the next player.
        Assert.Empty(s.pending[0]);
        Assert.Equal(0, s.sixes);
    }

    [Fact]
    public void A_roll_that_nothing_can_use_passes_the_turn()
    {
        var s = Four();
        // From 54 only a 1 or a 2 fits, and the three yard tokens need a 6, so the 5 has no use.
        // It is dropped, and the Roll returned is for player 1.
        Put(s, 0, 0, 54);
        Assert.Equal(MatchStep.Roll, MatchRules.Roll(s, 5));
        Assert.Equal(1, s.turn);
        Assert.Empty(s.pending[0]);
    }

    [Fact]
    public void An_arrival_rolls_again_with_the_values_left_waiting()
    {
        var s = Four();
        Put(s, 0, 0, 54);
        Put(s, 0, 1, 20);
        MatchRules.Roll(s, 6);
        Assert.Equal(MatchStep.Pick, MatchRules.Roll(s, 2));
        // The last argument is a position in pending, not a face. Pending holds 6 and 2, so
        // position 1 is the 2, which takes token 0 from 54 to the goal. The arrival turns the next
        // step into Roll although the 6 is still waiting.
        Assert.Equal(MatchStep.Roll, MatchRules.Play(s, 0, 1));
        Assert.Equal(G, s.Token(0, 0));
        Assert.Equal(0, s.turn);
        Assert.Equal(new[] { 6 }, s.pending[0]);
    }

    [Fact]
    public void After_a_plain_move_the_next_value_waits_for_its_pick_and_the_last_ends_the_turn()
    {
        var s = Four();
        Put(s, 0, 0, 20);
        MatchRules.Roll(s, 6);
        Assert.Equal(MatchStep.Pick, MatchRules.Roll(s, 2));
        Assert.Equal(MatchStep.Pick, MatchRules.Play(s, 0, 0));
        Assert.Equal(26, s.Token(0, 0));
        // Position 0 again, but now it is the 2: the played 6 has left the list. That 6 gave its
        // extra roll when it was thrown, so using up the last value ends the turn.
        Assert.Equal(MatchStep.Roll, MatchRules.Play(s, 0, 0));
        Assert.Equal(28, s.Token(0, 0));
        Assert.Equal(1, s.turn);
    }

    /// <summary>
    /// Seats 0 and 2 are partners. The roll and its pending values stay with player 0, while token
    /// numbers passed to Play refer to the mover, player 2.
    /// </summary>
    [Fact]
    public void A_finished_team_player_s_roll_moves_its_partner_s_tokens()
    {
        var s = Four(type: GameType.Team);
        s.winners.Add(0);
        for (int j = 0; j < 4; j++) Put(s, 0, j, G);
        Put(s, 2, 0, 30);
        Assert.Equal(2, MatchRules.Mover(s, 0));
        Assert.Equal(MatchStep.Pick, MatchRules.Roll(s, 4));
        MatchRules.Play(s, 0, 0);
        Assert.Equal(34, s.Token(2, 0));
    }

    /// <summary>
    /// Random play over twenty seeds for each row, with the same seed giving the dice and the
    /// picks. It looks for states that no single case sets up, such as a match that cannot end or a
    /// token off the track.
    /// </summary>
    [Theory]
    [InlineData(GameType.Local, GameMode.Classic, 4)]
    [InlineData(GameType.Local, GameMode.Master, 3)]
    [InlineData(GameType.Local, GameMode.Quick, 2)]
    [InlineData(GameType.Team, GameMode.Classic, 4)]
    [InlineData(GameType.Team, GameMode.Master, 4)]
    [InlineData(GameType.Team, GameMode.Quick, 4)]
    public void Whole_matches_run_on_the_state_alone_to_a_full_ranking(GameType type, GameMode mode, int players)
    {
        int[] seats = players switch { 2 => new[] { 0, 2 }, 3 => new[] { 0, 1, 2 }, _ => new[] { 0, 1, 2, 3 } };
        var legal = new List<int>();
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var rng = new GameRandom(seed);
            var s = MatchState.New(type, mode, seats);
            var step = MatchStep.Roll;
            int rolls = 0;
            while (step != MatchStep.Over)
            {
                // Counts each pass of the loop, rolls, plays and rejected values alike, so a match
                // that stalls fails with its seed instead of hanging.
                Assert.True(++rolls < 5000, $"seed {seed}: no end after 5000 steps");
                if (step == MatchStep.Roll)
                {
                    // The upper bound is exclusive, so this gives 1 to 6; the picks below rely on
                    // the same rule to stay inside their lists.
                    step = MatchRules.Roll(s, rng.Range(1, 7));
                    continue;
                }
                // Values are read from the roller and tokens from the mover. The two differ once a
                // team player has finished and its partner's tokens move instead.
                int p = MatchRules.Mover(s, s.roller), k = rng.Range(0, s.pending[s.roller].Count);
                MatchRules.LegalMoves(s, p, s.pending[s.roller][k], legal);
                // A Pick step means that at least one waiting value can be used, though perhaps
                // not the one drawn, so drawing again will find it.
                if (legal.Count == 0) continue; // another value
                step = MatchRules.Play(s, legal[rng.Range(0, legal.Count)], k);
                Assert.All(s.tokens, t => Assert.InRange(t, Y, B));
            }
            int ranked = s.winners.Count;
            // A team match ends with the second player of one side. The other side may have one
            // finished player by then but not two, or it would have ended sooner: hence 2 or 3.
            if (type == GameType.Team) Assert.InRange(ranked, 2, 3);
            else Assert.Equal(players - 1, ranked);
            Assert.Equal(ranked, s.winners.Distinct().Count());
        }
    }
}

/// <summary>Computer players of both levels choose on the state alone, as a server's would.</summary>
public class ComputerPlayersOnTheStateTests
{
    /// <summary>
    /// The seed fixes the dice only; both kinds of player receive the state and the waiting values.
    /// Each choice is checked against the rules before it is played, so an illegal one is reported
    /// as the token and value chosen.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Master)]
    [InlineData(GameMode.Quick)]
    public void Designed_and_strong_players_play_whole_matches_with_legal_moves_only(GameMode mode)
    {
        var strong = new StrongPlayer();
        var candidates = new List<int>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var rng = new GameRandom(seed);
            var s = MatchState.New(GameType.WithBot, mode, 0, 1, 2, 3);
            var step = MatchStep.Roll;
            for (int n = 0; step != MatchStep.Over; n++)
            {
                Assert.True(n < 5000, $"seed {seed}: no end after 5000 steps");
                if (step == MatchStep.Roll)
                {
                    step = MatchRules.Roll(s, rng.Range(1, 7));
                    continue;
                }
                int p = MatchRules.Mover(s, s.roller);
                var values = s.pending[s.roller];
                // Seats 0 and 2 search; 1 and 3 follow the designed chain.
                bool chose = p % 2 == 0
                    ? strong.Choose(s, p, values, out int token, out int k)
                    : DesignedPlayer.Choose(s, p, values, candidates, out token, out k);
                // The step is Pick, so a legal move exists and a player that declines is wrong.
                Assert.True(chose, $"seed {seed}: no choice with a legal move on offer");
                Assert.True(MatchRules.CanMove(s, p, token, values[k]), $"seed {seed}: token {token} cannot move {values[k]}");
                step = MatchRules.Play(s, token, k);
            }
            Assert.Equal(3, s.winners.Count);
        }
    }
}

/// <summary>The save file is the match's MatchState on disk.</summary>
public class MatchStateSaveTests
{
    [Theory]
    [InlineData(GameType.Local, GameMode.Master, 11UL)]
    [InlineData(GameType.Team, GameMode.Quick, 12UL)]
    [InlineData(GameType.WithBot, GameMode.Classic, 13UL)]
    public void A_save_read_as_a_state_and_written_back_is_the_same_file_and_the_same_state(GameType type, GameMode mode, ulong seed)
    {
        var f = new MatchFixture(type, mode, seed: seed);
        var pilot = new Ludo.Simulation.Autopilot(f.m, seed);
        // 4000 steps of a thirtieth of a second play a little over two minutes, so that the save
        // is taken from a match under way and not from its opening.
        for (int i = 0; i < 4000; i++)
        {
            pilot.Act();
            f.host.Step(1f / 30f);
        }
        // No step runs between this capture and reading the live state below, so both describe the
        // same moment.
        var snap = f.rules.matchSave!.Capture(MatchSnapshot.Roll, 0, 0);
        var json = snap.ToJson();
        var st = snap.ToState();
        var live = f.rules.State();
        Assert.Equal(live.tokens, st.tokens);
        Assert.Equal(live.winners, st.winners);
        Assert.Equal((live.turn, live.roller, live.sixes, live.extraTurn), (st.turn, st.roller, st.sixes, st.extraTurn));
        for (int p = 0; p < st.players; p++)
        {
            Assert.Equal(live.seat[p], st.seat[p]);
            Assert.Equal(live.pending[p], st.pending[p]);
            Assert.Equal(live.captured[p], st.captured[p]);
        }
        var again = MatchSnapshot.Parse(System.Text.Encoding.UTF8.GetString(json), out var problem)!;
        Assert.Null(problem);
        // The faces are kept aside and put back after SetState, so the text comparison at the end
        // does not depend on what SetState leaves in them.
        var faces = again.seats.Select(x => x.face).ToArray();
        again.SetState(again.ToState());
        for (int p = 0; p < faces.Length; p++) again.seats[p].face = faces[p];
        // Comparing the whole text covers more than the state fields checked above: a value lost
        // or changed in any part of the file shows up.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(json), System.Text.Encoding.UTF8.GetString(again.ToJson()));
    }
}

/// <summary>
/// The core plays the game the scene plays: a match on the board, every seat played by touches,
/// is followed touch by touch on a MatchState with MatchRules alone, and after every touch the two
/// agree on every token, die, mark, rank and turn.
/// </summary>
public class MatchRulesAgainstSceneTests
{
    [Theory]
    [InlineData(GameType.Local, GameMode.Classic, PlayerCount.Four, 21UL)]
    [InlineData(GameType.Local, GameMode.Master, PlayerCount.Three, 22UL)]
    [InlineData(GameType.Local, GameMode.Quick, PlayerCount.Four, 23UL)]
    [InlineData(GameType.Local, GameMode.Master, PlayerCount.Two, 24UL)]
    [InlineData(GameType.Team, GameMode.Classic, PlayerCount.Four, 25UL)]
    [InlineData(GameType.Team, GameMode.Quick, PlayerCount.Four, 26UL)]
    public void A_whole_match_on_the_board_is_the_match_the_core_plays(GameType type, GameMode mode, PlayerCount count, ulong seed)
    {
        var f = new MatchFixture(type, mode, count, seed: seed);
        var pilot = new Ludo.Simulation.Autopilot(f.m, seed);
        // A separate copy that changes only at the end of each touch. If the board changes by
        // itself between touches, the copy no longer equals the state before the next touch, and
        // the drift check fails.
        var core = f.rules.State().Clone();
        int touches = 0;
        for (int frame = 0; frame < 40000 && !MatchRules.IsOver(core); frame++)
        {
            var before = f.rules.State().Clone();
            bool touched = pilot.Act();
            f.host.Step(0.1f);
            // Frames in which the pilot finds nothing to touch only let time pass.
            if (!touched) continue;
            // Let the touch play out up to the next one the match waits for.
            for (int wait = 0; wait < 600 && !Waiting(f); wait++) f.host.Step(0.1f);
            touches++;
            var after = f.rules.State();
            Assert.True(Same(before, core), $"touch {touches}: the core had drifted before it");
            // Follow searches on clones and leaves core as it was, so core has to be brought up to
            // date from the board afterwards.
            Assert.True(Follow(core, after, f.rules.CURRENT_DICE_COUNT), $"touch {touches}: no play of the core leads from\n{Show(before)}\nto\n{Show(after)}");
            after.CopyTo(core);
        }
        Assert.True(MatchRules.IsOver(core), $"the match did not end ({touches} touches)");
        // Guards against a pass that proves little, with the match ending after a handful of
        // compared touches.
        Assert.True(touches > 100, $"only {touches} touches: the match was not played out");
    }

    // The match waits for a touch: a die to roll or a token or value to pick, or it is over.
    static bool Waiting(MatchFixture f)
    {
        var r = f.rules;
        // The property patterns are false for null as well as for an inactive object, so a missing
        // panel counts as not shown.
        if (f.ui.gameOverScreenPanel is { activeInHierarchy: true } || f.ui.teamResult is { activeInHierarchy: true }) return true;
        foreach (var d in r.DiceList())
            if (d?.diceCollider is { isActiveAndEnabled: true }) return true;
        foreach (var p in r.PieceList())
            if (p.pieceCollider is { isActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>Some play of the core from <paramref name="s"/> (nothing, the roll of the value drawn, or a pick) leads to <paramref name="target"/>.</summary>
    static bool Follow(MatchState s, MatchState target, int drawn)
    {
        if (Same(s, target)) return true; // a token touched to open the value chooser
        var t = s.Clone();
        // Roll changes t while the arguments are evaluated, so AutoMoves receives the state after
        // the roll together with its step.
        if (drawn is >= 1 and <= 6 && Same(AutoMoves(t, MatchRules.Roll(t, drawn)), target)) return true;
        int die = s.roller, p = MatchRules.Mover(s, die);
        for (int j = 0; j < MatchState.Tokens; j++)
            for (int k = 0; k < s.pending[die].Count; k++)
            {
                if (!MatchRules.CanMove(s, p, j, s.pending[die][k])) continue;
                // A fresh clone for each try, because the one before has already been played on.
                t = s.Clone();
                if (Same(AutoMoves(t, MatchRules.Play(t, j, k)), target)) return true;
            }
        return false;
    }

    // The board moves the only token by itself when one value leaves one token to move.
    static MatchState AutoMoves(MatchState s, MatchStep step)
    {
        // Without this a roll of 3 with one token out would leave the core waiting for a pick
        // while the board had already moved. With two values waiting, or two tokens able to move,
        // it stops and leaves the choice to the next touch.
        var legal = new List<int>();
        while (step == MatchStep.Pick && s.pending[s.roller].Count == 1)
        {
            int p = MatchRules.Mover(s, s.roller);
            MatchRules.LegalMoves(s, p, s.pending[s.roller][0], legal);
            if (legal.Count != 1) break;
            step = MatchRules.Play(s, legal[0], 0);
        }
        return s;
    }

    static bool Same(MatchState a, MatchState b)
    {
        // Winners and pending values are compared in order: the order is the ranking in one and
        // decides what a pick position means in the other.
        if (a.players != b.players || a.turn != b.turn || a.sixes != b.sixes || a.extraTurn != b.extraTurn || !a.winners.SequenceEqual(b.winners)) return false;
        for (int p = 0; p < a.players; p++)
        {
            if (a.seat[p] != b.seat[p] || a.captured[p] != b.captured[p] || !a.pending[p].SequenceEqual(b.pending[p])) return false;
            // A Quick winner's tokens have left the board: where they stood is nobody's concern.
            if (!a.InPlay(p)) continue;
            for (int j = 0; j < MatchState.Tokens; j++)
                if (a.Token(p, j) != b.Token(p, j)) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts a whole state on one line for the failure message, so the states before and after a
    /// touch can be compared by eye.
    /// </summary>
    static string Show(MatchState s) =>
        $"turn {s.turn} roller {s.roller} sixes {s.sixes} extra {s.extraTurn} winners [{string.Join(",", s.winners)}] " +
        string.Join(" | ", Enumerable.Range(0, s.players).Select(p =>
            $"p{p} seat {s.seat[p]}{(s.captured[p] ? " captured" : "")} [{string.Join(",", s.tokens.Skip(p * 4).Take(4))}] pending [{string.Join(",", s.pending[p])}]"));
}
