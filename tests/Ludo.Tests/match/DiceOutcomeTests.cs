/*
 * Checks which value a die lands on in a match driven by touches through MatchFixture. A test
 * presses player 0's die or raises the rewarded-video event, Spin steps the host until the roll
 * has landed, and Pending reads the values kept on that die. Each test builds its own fixture, so
 * no roll depends on another test.
 */
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>How a roll's value is drawn: forced opening six, test value, rewarded six, pause.</summary>
public class DiceOutcomeTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void A_player_with_every_token_in_the_yard_opens_with_a_six(ulong seed)
    {
        var f = new MatchFixture(seed: seed);
        f.host.Press(f.Die(0).gameObject);
        f.Spin(f.Die(0));
        Assert.Equal(new[] { 6 }, f.Pending(0));
        Assert.Equal(1, f.rules.continuesSixDiceList);
        Assert.True(f.rules.isApplicableForSequentialTurn);
    }

    [Fact]
    public void The_roll_after_the_opening_six_is_drawn_at_random()
    {
        var seen = new HashSet<int>();
        // Each seed gives one sample of the second roll. The loop stops once all six faces have
        // turned up and gives up after seed 40.
        for (ulong seed = 1; seed <= 40 && seen.Count < 6; seed++)
        {
            var f = new MatchFixture(seed: seed);
            f.host.Press(f.Die(0).gameObject);
            f.Spin(f.Die(0));
            f.UntilAwaitingRoll(0);
            f.host.Press(f.Die(0).gameObject);
            f.Spin(f.Die(0));
            // Index 0 is the opening six, still pending because a six earns another roll before
            // any move.
            seen.Add(f.Pending(0)[1]);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void The_test_value_wins_over_the_forced_six_once()
    {
        var f = new MatchFixture();
        // Every token is in the yard, so without the test value this roll would be a six.
        f.Roll(3);
        Assert.Equal(new[] { 3 }, f.Pending(0));
        Assert.False(f.rules.isTestingWithWantedDice);
    }

    [Fact]
    public void A_paid_video_turns_into_a_six_on_the_users_die_and_a_second_six_hides_the_offer()
    {
        var f = new MatchFixture(GameType.WithBot, count: PlayerCount.Two);
        f.Place(0, 0, 10);
        Assert.True(f.ui.getASixButton!.activeSelf);
        f.Roll(6);
        f.UntilAwaitingRoll(0);
        f.host.Time.timeScale = 0; // the offer panel pauses the match
        AdManager.OngetASix.Raise();
        Assert.Equal(1f, f.host.Time.timeScale);
        // Nothing is pressed here: the raised event itself must start the roll.
        f.Spin(f.Die(0));
        Assert.Equal(new[] { 6, 6 }, f.Pending(0));
        Assert.True(f.ui.max3timesreached);
        f.UntilAwaitingRoll(0);
        Assert.False(f.ui.getASixButton!.activeSelf);
    }

    [Fact]
    public void A_touch_while_the_game_is_paused_rolls_nothing()
    {
        var f = new MatchFixture();
        f.host.Time.timeScale = 0;
        f.host.Press(f.Die(0).gameObject);
        // Time runs again before the wait, so a roll wrongly started by the touch would have time
        // to land and show.
        f.host.Time.timeScale = 1;
        f.Advance(1.5f);
        Assert.Empty(f.Pending(0));
        Assert.False(f.Die(0).doRoll);
    }
}
