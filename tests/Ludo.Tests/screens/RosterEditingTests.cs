/*
 * Checks what happens to a running match when seats join or leave it, through direct calls on the
 * setup object and through the add and remove panel. Each test begins with Start, which returns
 * once the user's die can be touched, then edits the roster or opens the panel and reads back
 * seats, turn, tokens or texts. A seat is a fixed place on the board, while a player index is a
 * position among the seats in play, so an index shifts when a lower seat joins or leaves. Removals
 * take time to finish, so their results are read after a wait.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class RosterEditingTests
{
    const string Panel = ScreenFixture.Hud + "/AddRemovePanel/Card";

    static ScreenFixture Start(GameType type, int count)
    {
        var f = new ScreenFixture();
        f.StartFromMenu(type, count);
        // Waiting for seat 0's die means a test that never calls GiveTurnTo has seat 0 to roll.
        f.UntilUserToRoll();
        return f;
    }

    /// <summary>Hands the turn to a seat the way the turn change does.</summary>
    static void GiveTurnTo(ScreenFixture f, int seat)
    {
        // All dice go off before the index changes, so the previous player's die cannot stay
        // touchable beside the new one. The seat must be in play, because Array.IndexOf gives -1
        // for one that is not. With seats 0, 2 and 3 in play, seat 3 becomes index 2.
        var rules = f.r.logic!;
        rules.DisableClickOfAllDice();
        rules.TURN_INDEX = Array.IndexOf(f.SeatsInPlay(), seat);
        rules.EnableClickOfDice(rules.TURN_INDEX);
    }

    /// <summary>
    /// The 0.6 seconds outlast the half-second wait inside a removal; read sooner, the seats could
    /// still include the one leaving. A refused removal goes through here too and must leave the
    /// seats alone.
    /// </summary>
    static void Remove(ScreenFixture f, int seat)
    {
        f.r.setup!.removeBot(seat);
        f.Wait(0.6f);
    }

    /// <summary>
    /// Columns: game type, starting player count, seats removed beforehand, seat given the turn,
    /// true to add or false to remove, seat edited, seats expected afterwards. A two-player match
    /// uses seats 0 and 2, which is why adding seat 1 there expects 0, 1, 2.
    /// </summary>
    public static TheoryData<GameType, int, int[], int, bool, int, int[]> Edits => new()
    {
        // Four players, turn at seat 3: seat 1 leaves, the turn stays at seat 3 (now player 2).
        { GameType.Local, 4, Array.Empty<int>(), 3, false, 1, new[] { 0, 2, 3 } },
        // Seats 0 and 3, turn at seat 3: seat 2 joins between them; the turn must not slide to seat 2.
        { GameType.Local, 4, new[] { 1, 2 }, 3, true, 2, new[] { 0, 2, 3 } },
        { GameType.Local, 3, Array.Empty<int>(), 2, true, 3, new[] { 0, 1, 2, 3 } },
        { GameType.Local, 3, Array.Empty<int>(), 1, false, 2, new[] { 0, 1 } },
        { GameType.Local, 4, Array.Empty<int>(), 2, false, 0, new[] { 1, 2, 3 } },
        { GameType.WithBot, 2, Array.Empty<int>(), 0, true, 1, new[] { 0, 1, 2 } },
        { GameType.WithBot, 2, Array.Empty<int>(), 2, true, 1, new[] { 0, 1, 2 } },
        { GameType.WithBot, 2, Array.Empty<int>(), 2, true, 3, new[] { 0, 2, 3 } },
        { GameType.WithBot, 3, Array.Empty<int>(), 1, true, 3, new[] { 0, 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_roster_change_keeps_the_turn_with_the_player_who_had_it(GameType type, int count, int[] leaveFirst, int turnSeat, bool add, int seat, int[] seatsAfter)
    {
        var f = Start(type, count);
        foreach (var s in leaveFirst) Remove(f, s);
        GiveTurnTo(f, turnSeat);
        // Positions are keyed by the token object, not by index, since the edit renumbers players.
        // They must be taken after the early removals and before the edit under test.
        var stay = f.r.logic!.globalPieces.ToDictionary(t => t, t => t.transform.localPosition);

        // No time passes after an add, so the new seat has to be complete when addNewRobot
        // returns.
        if (add) f.r.setup!.addNewRobot(seat);
        else Remove(f, seat);

        Assert.Equal(seatsAfter, f.SeatsInPlay());
        // The seat must be the same although its index may not be: in the first case seat 3 goes
        // from index 3 to index 2.
        Assert.Equal(turnSeat, f.TurnSeat());
        var rules = f.r.logic;
        Assert.Equal(seatsAfter.Length, rules.CURRENT_PLAYER_COUNT);
        Assert.Equal(4 * seatsAfter.Length, rules.globalPieces.Count);
        // Every token knows its new player index, and tokens of the seats that stay did not move.
        for (int p = 0; p < seatsAfter.Length; p++)
            Assert.All(rules.currentPlayerPieces[p], t => Assert.Equal(p, t.GetComponent<GamePiece>()!.playerID));
        // Tokens of the removed seat are skipped, being either destroyed or no longer listed; a
        // token added by the edit is not in the snapshot at all.
        foreach (var (token, pos) in stay)
            if (!token.IsDestroyed && rules.globalPieces.Contains(token)) Assert.Equal(pos, token.transform.localPosition);
        // Only the die of the player to roll takes a touch (a robot's die none).
        for (int p = 0; p < seatsAfter.Length; p++)
        {
            bool touchable = rules.currentGameDice[p].GetComponent<GameDice>()!.diceCollider!.enabled;
            // In a local match every seat is a person; against robots only index 0 is. When a
            // robot holds the turn, as in the cases with the turn at seat 2, no die may be
            // touchable.
            bool human = type == GameType.Local || p == 0;
            Assert.Equal(p == rules.TURN_INDEX && human, touchable);
        }
        // The edit must release its lock, or the next change would be refused.
        Assert.True(f.r.setup!.canAdd);
        Assert.False(f.ui.IsGamePanel);
    }

    [Fact]
    public void Adding_a_robot_from_the_panel_gives_it_fresh_tokens_on_its_yard()
    {
        var f = Start(GameType.WithBot, 2);
        // Index 1 is seat 2 at this point. ToArray keeps the tokens themselves, so they can be
        // looked for at index 2 once seat 1 has pushed that robot up.
        var robotTokens = f.r.logic!.currentPlayerPieces[1].ToArray();
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        Assert.True(f.Shown(ScreenFixture.Hud + "/AddRemovePanel"));
        Assert.True(f.ui.IsGamePanel);
        f.Tap(Panel + "/Seat1/Add");

        // The panel stays for the next edit.
        Assert.True(f.Shown(ScreenFixture.Hud + "/AddRemovePanel"));
        Assert.True(f.ui.IsGamePanel);
        var rules = f.r.logic;
        Assert.Equal(new[] { 0, 1, 2 }, f.SeatsInPlay());
        Assert.Equal(0, rules.TURN_INDEX);
        var added = rules.currentPlayerPieces[1];
        Assert.Equal(new[] { "Piece10", "Piece11", "Piece12", "Piece13" }, added.Select(t => t.name));
        var yard = f.r.setup!.currentPlayerHomePositions[1];
        for (int j = 0; j < 4; j++) Assert.Equal(new Vector3(yard[j], 0), added[j].transform.localPosition);
        // The same token objects in the same order: the robot already playing is renumbered, not
        // rebuilt.
        Assert.Equal(robotTokens, rules.currentPlayerPieces[2]);
        Assert.True(f.host.Get(Panel + "/Seat1/Remove").activeSelf);
        Assert.False(f.host.Get(Panel + "/Seat1/Add").activeSelf);
    }

    [Theory]
    [InlineData(GameType.Local, 2, 2)]   // a match keeps two players
    [InlineData(GameType.Local, 3, 0)]   // the player to roll stays
    [InlineData(GameType.WithBot, 3, 0)]
    public void Removals_that_would_break_the_match_are_refused(GameType type, int count, int seat)
    {
        var f = Start(type, count);
        var before = f.SeatsInPlay();
        // This calls the setup object directly, so the refusal has to come from the removal itself
        // and not only from a greyed button.
        Remove(f, seat);
        Assert.Equal(before, f.SeatsInPlay());
        Assert.True(f.r.setup!.canAdd);
        Assert.False(f.ui.IsGamePanel);
    }

    [Theory]
    [InlineData(2, "It's their turn", "", "A match needs two players", "")]
    [InlineData(3, "It's their turn", "", "", "")]
    public void Remove_is_greyed_with_its_reason_where_it_cannot_act(int count, string why0, string why1, string why2, string why3)
    {
        var f = Start(GameType.Local, count);
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        string[] want = { why0, why1, why2, why3 };
        for (int s = 0; s < 4; s++)
        {
            var remove = f.host.Get(Panel + $"/Seat{s}/Remove");
            var reason = f.host.Get(Panel + $"/Seat{s}/Reason");
            // A hidden reason counts as empty, so leftover text in an inactive label does not fail
            // the test.
            Assert.Equal(want[s], reason.activeSelf ? reason.GetComponent<Text>()!.text : "");
            // With two players, seats 1 and 3 are empty and offer no Remove, so only their missing
            // reason is checked.
            if (!remove.activeSelf) continue;
            Assert.Equal(want[s] == "", remove.GetComponent<Button>()!.interactable);
            // A greyed control takes no press and leaves the panel open.
            if (want[s] != "") Assert.False(f.host.Press(remove));
        }
        Assert.True(f.Shown(Panel));
    }

    [Fact]
    public void A_removal_that_would_leave_one_player_racing_among_finished_ones_is_refused()
    {
        // Without this the match could never end: it ends when one player is left, and the
        // finished players would still count.
        var f = Start(GameType.Local, 3);
        // Marks player index 2 as finished. With seats 0, 1 and 2 in play, removing seat 1 would
        // leave only player 0 still racing.
        f.r.logic!.winnerIndexList.Add(2);
        Remove(f, 1);
        Assert.Equal(new[] { 0, 1, 2 }, f.SeatsInPlay());
        // Taking the finished player away is fine.
        Remove(f, 2);
        Assert.Equal(new[] { 0, 1 }, f.SeatsInPlay());
        // The finished index must go with its player, or it would count against whoever held index
        // 2 later.
        Assert.Empty(f.r.logic.winnerIndexList);
    }

    [Fact]
    public void A_removal_cut_short_by_leaving_the_match_does_not_block_later_changes()
    {
        var f = Start(GameType.Local, 4);
        // Called without the Remove helper, since the match has to be left while the removal is
        // still waiting.
        f.r.setup!.removeBot(2);
        Assert.False(f.r.setup.canAdd);
        // The board is taken away during the half-second wait.
        f.ui.OnClickHomeFromGameplay();
        f.ui.ConfirmationYes();
        // One second runs past the point where the interrupted removal would have finished.
        f.Wait(1f);

        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        // An add works only if the lock taken by the abandoned removal was released; the new match
        // starts with seats 0 and 2.
        f.r.setup.addNewRobot(1);
        Assert.Equal(new[] { 0, 1, 2 }, f.SeatsInPlay());
    }

    [Theory]
    [InlineData(GameType.WithBot, 3, 2, "Robo 02")]
    [InlineData(GameType.Local, 3, 2, "Player 03")]
    public void A_name_field_left_blank_puts_the_default_name_back(GameType type, int count, int seat, string expected)
    {
        var f = Start(type, count);
        var field = Panel + $"/Seat{seat}/Name";
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        // Twelve backspaces are more than enough to clear a default such as "Player 03", which has
        // nine characters; the newline submits the entry.
        f.host.Type(field, new string('\b', 12) + "Zoe\n");
        Assert.Equal("Zoe", f.r.setup!.playersNames[seat]!.text);
        // Deletes the three letters of "Zoe" and submits three spaces, so blanks must count as no
        // name.
        f.host.Type(field, "\b\b\b   \n");
        Assert.Equal(expected, f.r.setup.playersNames[seat]!.text);
    }

    [Fact]
    public void Taking_a_person_away_asks_first_and_the_panel_stays_open_until_its_own_close()
    {
        var f = Start(GameType.Local, 4);
        const string ask = ScreenFixture.Hud + "/AddRemovePanel/RemoveConfirmation";
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        f.Tap(Panel + "/Seat1/Remove");
        Assert.True(f.Shown(ask));
        Assert.Equal("Remove Player 02?", f.host.Get(ask + "/Card/Title").GetComponent<Text>()!.text);
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.SeatsInPlay());

        // A change of mind keeps the player and the panel.
        f.Tap(ask + "/Card/No");
        Assert.False(f.Shown(ask));
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.SeatsInPlay());

        f.Tap(Panel + "/Seat1/Remove");
        f.Tap(ask + "/Card/Yes");
        // Confirming only starts the removal, so the half-second wait still has to pass.
        f.Wait(0.6f);
        Assert.Equal(new[] { 0, 2, 3 }, f.SeatsInPlay());
        Assert.True(f.Shown(Panel));
        Assert.True(f.ui.IsGamePanel);
        // The seat's hint is its default again, and a second edit needs no reopening.
        Assert.Equal("Player 02", f.host.Get(Panel + "/Seat1/Name/Placeholder").GetComponent<Text>()!.text);
        f.Tap(Panel + "/Seat1/Add");
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.SeatsInPlay());
        Assert.True(f.Shown(Panel));

        f.Tap(Panel + "/Close");
        Assert.False(f.Shown(Panel));
        Assert.False(f.ui.IsGamePanel);
    }

    [Fact]
    public void A_robot_goes_at_once()
    {
        var f = Start(GameType.WithBot, 3);
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        f.Tap(Panel + "/Seat1/Remove");
        Assert.False(f.Shown(ScreenFixture.Hud + "/AddRemovePanel/RemoveConfirmation"));
        // No question is asked for a robot, but its removal still needs the wait.
        f.Wait(0.6f);
        Assert.Equal(new[] { 0, 2 }, f.SeatsInPlay());
        Assert.True(f.Shown(Panel));
    }

    [Theory]
    [InlineData(GameType.WithBot, 2, "Player", "Robo 01", "Robo 02", "Robo 03")]
    // Two friends are numbered in turn order though they sit at seats 0 and 2.
    [InlineData(GameType.Local, 2, "Player 01", "Player 03", "Player 02", "Player 04")]
    [InlineData(GameType.Local, 3, "Player 01", "Player 02", "Player 03", "Player 04")]
    public void The_name_hints_are_the_names_the_seats_play_under(GameType type, int count, string h0, string h1, string h2, string h3)
    {
        var f = Start(type, count);
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        var hints = Enumerable.Range(0, 4).Select(s => f.host.Get(Panel + $"/Seat{s}/Name/Placeholder").GetComponent<Text>()!.text);
        Assert.Equal(new[] { h0, h1, h2, h3 }, hints);
        // Ties the hint to the name in use: seat 2 is "Player 02" with two players and "Player 03"
        // with three.
        if (type == GameType.Local) Assert.Equal(h2, f.r.setup!.playersNames[2]!.text);
    }
}
