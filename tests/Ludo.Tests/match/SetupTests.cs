/*
 * Checks what StartMatch builds from the user's choices and what ClearMatch leaves behind. Each
 * test makes a MatchFixture, which starts a match, then reads the setup object (seats, profiles,
 * buttons), the rules object (token list, turn, dice) or a token. The tests of clearing go on to
 * start a second match on the same objects, so state carried over from the first would show there.
 * A second class passes out-of-range choices and move arguments and expects a playable match or no
 * change.
 */
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>Building a match from the user's choice, and clearing it.</summary>
public class SetupTests
{
    /// <summary>
    /// The order begins with the user's colour and wraps round, and the board turns 90 degrees for
    /// each step of that shift. Green, for example, deals 2, 3, 0, 1 and turns the board 180
    /// degrees, while seat 0 gets the green token.
    /// </summary>
    [Theory]
    [InlineData(PlayerColor.Blue, new[] { 0, 1, 2, 3 }, 0f)]
    [InlineData(PlayerColor.Red, new[] { 1, 2, 3, 0 }, 90f)]
    [InlineData(PlayerColor.Green, new[] { 2, 3, 0, 1 }, 180f)]
    [InlineData(PlayerColor.Yellow, new[] { 3, 0, 1, 2 }, 270f)]
    public void The_user_colour_deals_the_seats_and_turns_the_board_from_rest(PlayerColor user, int[] order, float turn)
    {
        var f = new MatchFixture(GameType.Local, count: PlayerCount.Four, colour: user);
        Assert.Equal(order, f.setup.pieceColorSpritesIndex);
        Assert.Equal(turn, f.setup.boardTransform!.localEulerAngles.Z);
        Assert.Equal("token:classic:" + user.ToString().ToLowerInvariant(), f.Token(0, 0).pieceColorRenderer!.sprite!.name);

        // A second match, built after clearing the first, turns from rest again.
        f.m.ClearMatch();
        f.m.StartMatch(GameType.Local, GameMode.Classic, PlayerCount.Four, user);
        // Red would read 180 here if the new turn were added to the 90 left by the first match.
        // The Blue row cannot tell the difference, since its turn is zero.
        Assert.Equal(turn, f.setup.boardTransform!.localEulerAngles.Z);
    }

    [Fact]
    public void Two_players_against_the_computer_sit_at_seats_zero_and_two()
    {
        var f = new MatchFixture(GameType.WithBot, count: PlayerCount.Two, colour: PlayerColor.Red);
        var s = f.setup;
        // Players are numbered without gaps while seats are not: player 1 sits at seat 2, so the
        // current lists use index 1 where the per-seat arrays use index 2.
        Assert.Same(s.gameDice[0], s.currentGameDice[0]);
        Assert.Same(s.gameDice[2], s.currentGameDice[1]);
        Assert.Equal(new[] { "Piece00", "Piece01", "Piece02", "Piece03" }, s.currentPlayerPieces[0].Select(t => t.name));
        Assert.Equal(new[] { "Piece10", "Piece11", "Piece12", "Piece13" }, s.currentPlayerPieces[1].Select(t => t.name));
        // Red deals the colours as 1, 2, 3, 0, so seat 2 takes entry 3, which is Yellow.
        Assert.Equal("token:classic:yellow", f.Token(1, 0).pieceColorRenderer!.sprite!.name);
        Assert.Equal(26, f.Square(1, 0)); // seat 2's path, read from resource "3"
        Assert.Equal(s.currentPlayerHomePositions[1][0], f.Token(1, 0).homePosition);
        // These lists follow the seat and not the colour shown: blueTokens holds the red user's
        // tokens and greenTokens holds the yellow ones of seat 2.
        Assert.Same(s.blueTokens[0], s.currentPlayerPieces[0][0]);
        Assert.Same(s.greenTokens[0], s.currentPlayerPieces[1][0]);

        Assert.Equal("Player", s.playersNames[0]!.text);
        Assert.Equal("avatar:1", s.playerProfiles[0]!.sprite!.name);
        // The user's own seat offers neither button, while the robot's seat can be removed.
        Assert.False(s.addBtns[0]!.activeSelf || s.removeBtns[0]!.activeSelf);
        Assert.Equal("Robo 02", s.playersNames[2]!.text);
        Assert.Equal("avatar:robot:2", s.playerProfiles[2]!.sprite!.name); // each robot its own face
        Assert.True(s.removeBtns[2]!.activeSelf);
        Assert.False(s.playerProfiles[1]!.gameObject.activeSelf || s.playerProfiles[3]!.gameObject.activeSelf);
    }

    [Fact]
    public void Three_local_players_show_their_own_profiles_and_names()
    {
        var f = new MatchFixture(GameType.Local, count: PlayerCount.Three);
        var s = f.setup;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(s.playerProfiles[i]!.gameObject.activeSelf);
            Assert.Equal("avatar:" + i, s.playerProfiles[i]!.sprite!.name);
            // The label and the editable field of a seat must carry the same name.
            Assert.Equal(s.playersNames[i]!.text, s.arInputF[i]!.text);
        }
        Assert.False(s.playerProfiles[3]!.gameObject.activeSelf);
        Assert.True(s.addBtns[3]!.activeSelf);
        Assert.Equal(12, f.rules.globalPieces.Count);
    }

    [Fact]
    public void A_team_match_shows_all_profiles_and_markers_and_keeps_no_seat_lists()
    {
        var f = new MatchFixture(GameType.Team);
        var s = f.setup;
        Assert.All(s.playerProfiles, p => Assert.True(p!.gameObject.activeSelf));
        Assert.All(new[] { s.team_a, s.team_b, s.team_c, s.team_d }, t => Assert.True(t!.activeSelf));
        Assert.Empty(s.blueTokens);
        Assert.Empty(s.yellowTokens);
    }

    [Fact]
    public void The_token_list_runs_player_by_player_in_piece_order()
    {
        var f = new MatchFixture(GameType.Local, count: PlayerCount.Four);
        var list = f.rules.globalPieces.Select(t => (f.rules.Piece(t).playerID, f.rules.Piece(t).pieceID)).ToList();
        // Entry i belongs to player i / 4 and is piece i % 4, so entry 6 is piece 2 of player 1.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (i / 4, i % 4)), list);
        // Both indices are -1 while a token has not left the yard.
        Assert.All(f.rules.globalPieces, t => Assert.Equal((-1, -1), (f.rules.Piece(t).currentIndex, f.rules.Piece(t).currentGlobalIndex)));
    }

    [Fact]
    public void Clearing_the_board_leaves_no_token_and_resets_the_profiles()
    {
        var f = new MatchFixture(GameType.Local, count: PlayerCount.Four);
        f.m.ClearMatch();
        // Time moves on before the lookup, so the test does not demand that tokens vanish within
        // the ClearMatch call itself.
        f.Advance(0.1f);
        var s = f.setup;
        Assert.Null(f.host.Find("Board/Piece00"));
        Assert.False(s.blueAvailable || s.redAvailable || s.greenAvailable || s.yellowAvailable);
        for (int i = 0; i < 4; i++)
        {
            Assert.False(s.playerProfiles[i]!.gameObject.activeSelf);
            Assert.Equal(s.localNames[i], s.playersNames[i]!.text);
            Assert.True(s.addBtns[i]!.activeSelf);
            Assert.False(s.removeBtns[i]!.activeSelf);
        }
        // The loop compares two fields of the setup with each other; this literal also pins what
        // the default name is.
        Assert.Equal("Player 04", s.playersNames[3]!.text);
    }

    [Fact]
    public void A_match_cleared_in_the_middle_of_a_move_plays_nothing_into_the_next()
    {
        var f = new MatchFixture(GameType.Local, count: PlayerCount.Four);
        f.OnlyPieceZero();
        f.Place(0, 0, 10);
        f.Roll(5);
        f.Advance(0.4f);                          // the move is under way
        f.m.ClearMatch();
        f.m.StartMatch(GameType.Local, GameMode.Classic, PlayerCount.Four, PlayerColor.Blue);
        // Three seconds outlast the rest of the interrupted move, so a step still queued from the
        // old match would show up as a changed turn, a disabled die or a token out of the yard.
        f.Advance(3f);
        Assert.Equal(0, f.rules.TURN_INDEX);
        Assert.True(f.Die(0).diceCollider!.enabled);
        Assert.All(f.rules.globalPieces, t => Assert.True(f.rules.Piece(t).IsOnHome()));
    }

    [Fact]
    public void After_a_cleared_match_only_the_first_players_die_can_be_touched()
    {
        var f = new MatchFixture(GameType.Local, count: PlayerCount.Four);
        f.Rolls(3); // nothing can move: the turn passes to player 1
        // Waiting until player 1 may roll matters: if clearing left that player's die enabled, it
        // would appear as a second entry in the touchable list.
        f.UntilAwaitingRoll(1);
        f.m.ClearMatch();
        f.m.StartMatch(GameType.Local, GameMode.Classic, PlayerCount.Four, PlayerColor.Blue);
        var touchable = f.rules.currentGameDice.Where(d => GameLogic.Dice(d).diceCollider!.enabled).ToList();
        Assert.Equal(new[] { f.rules.currentGameDice[0] }, touchable);
        Assert.Equal(0, f.rules.TURN_INDEX);
    }
}

/// <summary>Calls from outside that do not fit the match are refused without harm.</summary>
public class BadInputTests
{
    /// <summary>
    /// A count of 7 comes down to 4, a lone player against the computer becomes 2, and a team match
    /// is raised to 4. The undefined game type 9 still keeps its count of 3.
    /// </summary>
    [Theory]
    [InlineData(7, GameType.Local, 4)]
    [InlineData(1, GameType.WithBot, 2)]
    [InlineData(2, GameType.Team, 4)]
    [InlineData(3, (GameType)9, 3)]
    public void An_impossible_choice_builds_the_nearest_match(int count, GameType type, int built)
    {
        var f = new MatchFixture(type, count: (PlayerCount)count);
        Assert.Equal(built, f.rules.CURRENT_PLAYER_COUNT);
        Assert.Equal(built * 4, f.rules.globalPieces.Count);
    }

    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(0, 9, 0)]
    [InlineData(0, 0, 4)]
    public void A_move_asked_for_a_token_or_value_that_is_not_there_does_nothing(int player, int piece, int valueIndex)
    {
        var f = new MatchFixture();
        f.Place(0, 0, 10);
        f.rules.MovePiece(player, piece, valueIndex, f.rules.currentGameDice[0]);
        f.rules.startRollDiceSequence(12);
        f.Advance(1f);
        // In the last row the token exists and stands on 10, so the value index alone has to stop
        // the move. The second that has passed would let a wrongly started move change the index.
        Assert.Equal(10, f.Token(0, 0).currentIndex);
    }
}
