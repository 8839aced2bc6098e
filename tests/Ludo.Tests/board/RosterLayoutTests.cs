using Ludo.Simulation;
using Ludo.Tests.Match;

namespace Ludo.Tests.Board;

/// <summary>What the board and the dice show right after a roster change.</summary>
public class RosterLayoutTests
{
    static void Remove(MatchFixture f, int seat)
    {
        f.setup.removeBot(seat);
        f.Advance(0.6f);
    }

    static int SeatPlayer(MatchFixture f, int seat) =>
        Array.FindIndex(f.rules.currentGameDice, d => GameLogic.Dice(d).diceClass == seat);

    // Tokens by seat and token number on global squares; then a seat is removed (or added) while
    // the user's die waits.
    public static TheoryData<string, GameMode, (int seat, int j, int square)[], int, bool> Boards => new()
    {
        // a stack of three loses two: the one left is a lone token again, at full size on the normal layer
        { "lone", GameMode.Classic, new[] { (1, 0, 30), (1, 1, 30), (2, 0, 30) }, 1, false },
        // a stack of three cut to two takes the two-stack scale and layers
        { "pair", GameMode.Classic, new[] { (1, 0, 30), (2, 0, 30), (3, 0, 30) }, 1, false },
        // a lone token on its goal keeps the goal layout, not the plain centre at full size
        { "goal", GameMode.Classic, new[] { (2, 0, -56), (1, 0, 30) }, 1, false },
        { "goal-add", GameMode.Master, new[] { (2, 0, -56), (0, 0, 20), (2, 1, 20) }, 1, true },
        { "big", GameMode.Classic, new[] { (1, 0, 8), (1, 1, 8), (1, 2, 8), (2, 0, 8), (2, 1, 8), (3, 0, 8) }, 2, false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void After_a_roster_change_every_square_is_laid_out_as_the_stacking_rules_give(string name, GameMode mode, (int seat, int j, int square)[] board, int seat, bool add)
    {
        var f = new MatchFixture(mode: mode, count: add ? PlayerCount.Three : PlayerCount.Four);
        var watch = new MatchObserver(f.m);
        foreach (var (s, j, square) in board)
        {
            int p = SeatPlayer(f, s);
            // a negative square is a local index: -56 is that player's goal
            if (square < 0) f.Place(p, j, -square);
            else f.PlaceOn(p, j, square);
        }
        f.Advance(1.2f);
        Assert.Null(watch.Check());

        if (add) f.setup.addNewRobot(3);
        else Remove(f, seat);
        f.Advance(1.2f);
        Assert.True(f.setup.canAdd, name);
        Assert.Null(watch.Check());
    }

    [Fact]
    public void A_quick_winner_s_tokens_stay_out_of_play_through_every_roster_change()
    {
        var f = new MatchFixture(mode: GameMode.Quick, count: PlayerCount.Four);
        var watch = new MatchObserver(f.m);
        f.Place(1, 0, 56);
        var left = f.PlaceOn(1, 1, 30);
        f.rules.FinishPlayerTurn(1);
        f.Advance(1f);
        var winner = f.rules.currentPlayerPieces[1];
        Assert.Equal(new[] { 1 }, f.rules.winnerIndexList);
        Assert.All(winner, t => Assert.False(t.activeSelf));

        void OutOfPlay()
        {
            Assert.All(winner, t => Assert.DoesNotContain(t, f.rules.globalPieces));
            Assert.All(winner, t => Assert.False(t.activeSelf));
            Assert.Equal(4 * (f.rules.CURRENT_PLAYER_COUNT - 1), f.rules.globalPieces.Count);
            // A finished player has no kill lock to open.
            Assert.False(GameLogic.Dice(f.rules.currentGameDice[SeatPlayer(f, 1)]).kill_lock!.activeSelf);
        }
        int turnSeat = f.rules.SeatOf(f.rules.TURN_INDEX);
        int other = turnSeat == 3 ? 2 : 3;
        Remove(f, other);
        OutOfPlay();
        f.setup.addNewRobot(other);
        OutOfPlay();

        // Another token stopping on the square of a token out of play stands alone on it.
        var mover = f.PlaceOn(0, 0, left.currentGlobalIndex);
        f.Advance(1.2f);
        Assert.False(mover.isScaleDown);
        Assert.Null(watch.Check());
    }

    [Theory]
    [InlineData(GameMode.Classic)]
    [InlineData(GameMode.Master)]
    public void A_roster_change_that_drops_pending_chips_brings_the_name_plate_back(GameMode mode)
    {
        var f = new MatchFixture(mode: mode, count: PlayerCount.Three);
        var die = f.Die(0);
        var middle = die.playe_name!.transform.localPosition;
        f.Roll(6);
        // The name stays on the plate, above the chips.
        Assert.True(die.playe_name.activeSelf);
        Assert.True(die.playe_name.transform.localPosition.Y > middle.Y);
        f.UntilAwaitingRoll(0);
        f.setup.addNewRobot(3);
        Assert.Empty(die.dice_face_list);
        Assert.Empty(die.dice_face_objects);
        Assert.True(die.playe_name.activeSelf);
        Assert.Equal(middle, die.playe_name.transform.localPosition);
        // Players still without a capture keep their lock in Master; no lock in Classic.
        Assert.Equal(mode == GameMode.Master, die.kill_lock!.activeSelf);
    }

    [Fact]
    public void The_autopilot_touches_the_tokens_of_the_live_roster_after_a_remove_then_an_add()
    {
        var f = new MatchFixture(count: PlayerCount.Three);
        var pilot = new Autopilot(f.m, 5);
        Assert.True(pilot.Act()); // rolls, and has looked at the tokens once
        f.Advance(2f);
        f.rules.StopAllCoroutines();
        Remove(f, 1);
        f.setup.addNewRobot(1);
        // Same count, same first token: only the live list knows seat 1's tokens are new.
        var fresh = f.rules.currentPlayerPieces[1];
        f.rules.DisableClickOfAllDice();
        f.Offer(1, 6);
        Assert.Contains(fresh, t => f.Highlighted(f.rules.Piece(t)));
        Assert.True(pilot.Act());
        f.Advance(2f);
        Assert.Contains(fresh, t => f.rules.Piece(t).currentIndex == 0);
    }
}
