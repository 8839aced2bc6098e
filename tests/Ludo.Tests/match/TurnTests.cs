/*
 * Follows the turn from player to player and checks what a roll leads to. Some tests call the
 * rules directly to pass the turn, others roll chosen values through the fixture and let time run,
 * then read TURN_INDEX, the pending values and the dice. Waits matter throughout, because turn
 * changes and forfeits take effect after a delay and not within the call.
 */
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>Whose turn it is, extra rolls, the three-sixes rule and team turns.</summary>
public class TurnTests
{
    /// <summary>Starts a turn change with no extra turn due, as the end of a turn does.</summary>
    static void Pass(MatchFixture f)
    {
        f.rules.rollAgain();
        f.Advance(GameLogic.WAITTIME_FOR_TURNCHANGE + 0.05f);
    }

    /// <summary>
    /// The starting turn is recorded too, so n passes give n + 1 entries; callers therefore pass
    /// the expected length less one.
    /// </summary>
    static List<int> Turns(MatchFixture f, int n)
    {
        var seen = new List<int> { f.rules.TURN_INDEX };
        for (int i = 0; i < n; i++)
        {
            Pass(f);
            seen.Add(f.rules.TURN_INDEX);
        }
        return seen;
    }

    /// <summary>
    /// In the two-player row the entry 2 matches neither turn index, so nobody is skipped. In the
    /// team row seat 0 keeps its turn although it has finished.
    /// </summary>
    [Theory]
    [InlineData(GameType.Local, PlayerCount.Two, new int[] { 2 }, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(GameType.Local, PlayerCount.Three, new int[] { 1 }, new[] { 0, 2, 0, 2, 0 })]
    [InlineData(GameType.Local, PlayerCount.Four, new int[] { }, new[] { 0, 1, 2, 3, 0 })]
    [InlineData(GameType.Team, PlayerCount.Four, new int[] { 0 }, new[] { 0, 1, 2, 3, 0 })]
    public void Turns_go_round_skipping_finished_players_outside_teams(GameType type, PlayerCount count, int[] finishedSeats, int[] expected)
    {
        var f = new MatchFixture(type, count: count);
        f.rules.winnerIndexList.AddRange(finishedSeats);
        Assert.Equal(expected, Turns(f, expected.Length - 1));
    }

    [Fact]
    public void Two_sixes_then_a_three_are_all_played_in_one_turn()
    {
        var f = new MatchFixture();
        f.Place(0, 0, 10);
        f.Rolls(6, 6, 3);
        Assert.Equal(new[] { 6, 6, 3 }, f.Pending(0));
        Assert.Equal(3, f.Die(0).dice_face_objects.Count);
        Assert.Equal(0, f.rules.TURN_INDEX);
        Assert.True(f.Highlighted(f.Token(0, 0)));
    }

    [Fact]
    public void A_third_six_in_a_row_forfeits_all_three_and_passes_the_turn()
    {
        var f = new MatchFixture();
        f.Place(0, 0, 10);
        f.Roll(6);
        f.Advance(0.55f);
        f.Roll(6);
        f.Advance(0.55f);
        f.Roll(6);
        // The third six is still shown beside the other two; the forfeit comes during the next
        // wait, which clears the values and faces and leaves the token on 10.
        Assert.Equal(3, f.Die(0).dice_face_objects.Count);
        f.Advance(0.55f);
        Assert.Empty(f.Pending(0));
        Assert.Empty(f.Die(0).dice_face_objects);
        Assert.Equal(1, f.rules.TURN_INDEX);
        Assert.Equal(10, f.Token(0, 0).currentIndex);
    }

    [Fact]
    public void On_a_finished_team_players_turn_its_rolls_move_the_partners_tokens()
    {
        var f = new MatchFixture(GameType.Team);
        // Listing seat 0 as finished is enough to hand its roll to seat 2, whose token goes from
        // 10 to 14. Seat 0's own tokens stay in the yard, which shows where the roll went.
        f.rules.winnerIndexList.Add(0);
        f.Place(2, 0, 10);
        f.Roll(4);
        f.Until(() => f.Token(2, 0).currentIndex == 14, 5f, "the partner's token to move 4");
        Assert.True(f.Token(0, 0).IsOnHome());
    }

    [Fact]
    public void A_computer_players_die_is_never_touchable_and_rolls_itself()
    {
        var f = new MatchFixture(GameType.WithBot, count: PlayerCount.Four);
        f.Roll(3); // the user cannot move: the computer players take their turns
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            f.host.Step();
            // Checked after each step, so that a die enabled for a single frame is caught.
            for (int p = 1; p < 4; p++) Assert.False(f.Die(p).diceCollider!.enabled, $"computer die {p} touchable");
            Assert.False(f.host.Press(f.Die(2).gameObject));
        }
        // Without this count a match that had stalled would pass the checks above.
        Assert.True(f.host.Sounds.Clips.Count(c => c == "DiceRoll") > 3);
    }
}
