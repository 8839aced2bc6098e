/*
 * Sets up positions on a MatchFixture, triggers a move by a roll or by offering values, and waits
 * for the outcome on the board. The first tests share MoveOnto, which brings player 0's piece to a
 * square where others wait; the later ones place the tokens themselves and follow the victim's
 * walk, the turn or the kill lock. Place takes a step on the player's own path and PlaceOn a board
 * square. Player 0's ring steps equal the square numbers, while player 1's are 13 behind, so its
 * local 20 is square 33.
 */
namespace Ludo.Tests.Match;

/// <summary>Captures, safe squares and the walk back to the yard.</summary>
public class CaptureTests
{
    /// <summary>Player 0's piece 0 moves 3 onto <paramref name="target"/>, where the given tokens wait.</summary>
    static MatchFixture MoveOnto(int target, (int p, int j)[] waiting, GameType type = GameType.Local, GameMode mode = GameMode.Classic)
    {
        var f = new MatchFixture(type, mode);
        f.OnlyPieceZero();
        foreach (var (p, j) in waiting) f.PlaceOn(p, j, target);
        // The start is given as a local step, which works because player 0's path begins on square
        // 0; the target must be at least 3 and on the ring.
        var mover = f.Place(0, 0, target - 3);
        f.Roll(3);
        f.Advance(0.25f);
        // A highlighted mover waits for the player's choice, so it has to be pressed; otherwise
        // the move is expected to start by itself.
        if (f.Highlighted(mover)) f.host.Press(mover.gameObject); // its own token there could move too
        f.Advance(2.5f);
        return f;
    }

    [Theory]
    [InlineData(8, new[] { 1 }, new[] { 0 }, false)]          // safe square
    [InlineData(9, new[] { 1, 1 }, new[] { 0, 1 }, false)]    // two tokens of one player
    [InlineData(9, new[] { 1, 3 }, new[] { 0, 0 }, false)]    // tokens of two players
    [InlineData(9, new[] { 1, 0 }, new[] { 0, 1 }, false)]    // joined by a token of the mover's own
    [InlineData(9, new[] { 1 }, new[] { 0 }, true)]           // a lone token on an unsafe square
    public void Only_a_lone_token_of_another_player_on_an_unsafe_square_is_captured(int target, int[] players, int[] pieces, bool captured)
    {
        var waiting = players.Zip(pieces).ToArray();
        var f = MoveOnto(target, waiting);
        var victim = f.Token(players[0], pieces[0]);
        if (captured)
        {
            f.Until(() => victim.IsOnHome(), 10f, "the captured token back in its yard");
            // The turn is still with player 0 after its capture.
            Assert.Equal(0, f.rules.TURN_INDEX);
        }
        else
        {
            f.Advance(3f);
            Assert.All(waiting, w => Assert.Equal(target, f.Token(w.First, w.Second).currentGlobalIndex));
            // Counting the mover as well proves that it arrived and that no waiting token left the
            // square.
            Assert.Equal(waiting.Length + 1, f.rules.globalPieces.Count(t => f.rules.Piece(t).currentGlobalIndex == target));
        }
    }

    [Fact]
    public void Team_partners_capture_each_other()
    {
        var f = MoveOnto(9, new[] { (2, 0) }, GameType.Team);
        f.Until(() => f.Token(2, 0).IsOnHome(), 10f, "the partner's token captured");
    }

    [Fact]
    public void A_captured_token_walks_back_square_by_square_to_its_yard_and_its_progress_drops()
    {
        var f = new MatchFixture();
        f.OnlyPieceZero();
        var victim = f.Place(1, 0, 20);          // square 33
        f.Place(1, 1, 10);
        // Sets the label before the capture: locals 20 and 10 make 30 of 224, or 13.4%. Afterwards
        // only the 10 counts, or 4.5%, shown as 4%.
        f.rules.calculatePercentageAndSendtoDice(1);
        Assert.Equal("13%", f.Die(1).percentagetext!.text); // 30 / 224
        f.Place(0, 0, 30);
        var walk = f.Walk(victim, 12f, () => f.Offer(0, 3));
        // The walk is expected to name each local from 20 down to 0, then -1 for the yard.
        Assert.Equal(Enumerable.Range(0, 21).Reverse().Append(-1), walk);
        Assert.Equal("4%", f.Die(1).percentagetext!.text);  // 10 / 224
        var at = victim.transform.localPosition;
        Assert.True(System.Numerics.Vector2.Distance(victim.homePosition, new(at.X, at.Y)) < 1e-4f);
        Assert.Contains("PieceCaptured", f.host.Sounds.Clips);
    }

    [Fact]
    public void A_captured_token_on_the_square_before_its_start_goes_to_the_start_and_then_home()
    {
        var f = new MatchFixture(mode: GameMode.Master);
        f.OnlyPieceZero();
        var victim = f.Place(1, 0, 57);          // square 12
        f.Place(0, 0, 9);
        var walk = f.Walk(victim, 8f, () => f.Offer(0, 3));
        // The recorded index goes from 57 straight to -1; a walk back along the path would list
        // 50, 49 and so on.
        Assert.Equal(new[] { 57, -1 }, walk);
        Assert.True(victim.IsOnHome());
    }

    [Fact]
    public void A_capture_keeps_the_turn_and_the_value_left_over_is_played_with_the_next_roll()
    {
        var f = new MatchFixture();
        f.Place(1, 0, 1);                        // square 14
        f.Place(0, 0, 11);
        f.Place(0, 1, 30);
        f.Rolls(6, 3);
        f.host.Press(f.Token(0, 0).gameObject);  // chooser: 6 or 3
        // Entry 1 is the 3, and 11 + 3 reaches square 14, where the victim stands. The 6 stays
        // pending.
        f.host.Press(f.Token(0, 0).my_scroller!.dice_facess[1]!.gameObject);
        f.Until(() => f.Token(1, 0).IsOnHome(), 10f, "the capture");
        f.UntilAwaitingRoll(0);
        Assert.Equal(new[] { 6 }, f.Pending(0));
        f.Roll(2);
        f.Advance(0.25f);
        // The new value joins behind the one left over, so both can be played.
        Assert.Equal(new[] { 6, 2 }, f.Pending(0));
        Assert.True(f.Highlighted(f.Token(0, 1)));
    }

    [Fact]
    public void Under_master_rules_the_first_capture_lifts_the_kill_lock_and_opens_the_home_column()
    {
        var f = new MatchFixture(mode: GameMode.Master);
        Assert.True(f.Die(0).kill_lock!.activeSelf);
        var victim = f.PlaceOn(1, 0, 44);
        f.OnlyPieceZero();
        var t = f.Place(0, 0, 41);
        f.Roll(3);
        f.Until(() => victim.IsOnHome(), 10f, "the capture");
        Assert.False(f.Die(0).kill_lock!.activeSelf);
        Assert.True(f.Die(0).iskiller);
        // The capture must be over and the die waiting before the piece is put elsewhere by hand.
        f.UntilAwaitingRoll(0);
        f.Place(0, 0, 47);
        // The home column begins at local 51, so a walk from 47 to 53 shows that it is open.
        Assert.Equal(new[] { 47, 48, 49, 50, 51, 52, 53 }, f.Walk(t, 3f, () => f.Offer(0, 6)));
    }
}
