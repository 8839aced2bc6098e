/*
 * Calls the match's screen hooks directly, without playing up to a finish, and reads the result
 * from the panels, the coin store and the time scale. EnableWinElementOf reports a player's rank,
 * and toggleGetAsixButton asks for the get-a-six control. The fixture's game type decides whether
 * either one has an effect.
 */
namespace Ludo.Tests.Match;

/// <summary>What the match reports to the screen: ranks, coin awards, the get-a-six control.</summary>
public class DisplayHookTests
{
    [Theory]
    [InlineData(PlayerCount.Two, 0, 250, false, true)]
    [InlineData(PlayerCount.Three, 0, 250, true, false)]
    [InlineData(PlayerCount.Three, 1, 100, false, true)]
    [InlineData(PlayerCount.Four, 0, 250, true, false)]
    [InlineData(PlayerCount.Four, 1, 100, true, false)]
    [InlineData(PlayerCount.Four, 2, 0, false, false)]
    public void The_user_finishing_against_the_computer_earns_coins_by_rank(PlayerCount count, int rank, int coins, bool watchPanel, bool onResults)
    {
        var f = new MatchFixture(GameType.WithBot, count: count);
        f.host.Store.SetInt("Coins", 500);
        // The store starts at 500 to show that an award is added, not written over the balance.
        // With three players, rank 1 gives 600 and goes straight to the results, as only one
        // player is left; rank 0 gives 750 and offers to watch the other two.
        f.ui.EnableWinElementOf(0, rank);
        Assert.Equal(500 + coins, f.host.Store.GetInt("Coins"));
        Assert.Equal(watchPanel, f.m.watchPanel.activeSelf);
        Assert.Equal(watchPanel ? 0f : 1f, f.host.Time.timeScale);
        Assert.Equal(onResults, f.m.reward.activeSelf);
        if (watchPanel) Assert.Equal(coins.ToString(), f.ui.coins_text_two!.text);
        if (onResults) Assert.Equal(coins.ToString(), f.ui.coins_text!.text);
        Assert.Equal("badge:" + rank, f.ui.player_profiles[0].sprite!.name);
    }

    [Fact]
    public void The_watch_panel_pauses_the_match_until_the_user_goes_on_watching()
    {
        var f = new MatchFixture(GameType.WithBot, count: PlayerCount.Four);
        f.ui.EnableWinElementOf(0, 0);
        Assert.True(f.ui.IsGamePanel);
        Assert.False(f.ui.percentage_obj!.activeSelf);
        // Press returns true only if the button took the touch, so the button has to work while
        // the time scale is 0.
        Assert.True(f.host.Press(f.m.watchContinue.gameObject));
        Assert.Equal(1f, f.host.Time.timeScale);
        Assert.False(f.m.watchPanel.activeSelf);
        Assert.False(f.ui.IsGamePanel);
    }

    [Theory]
    [InlineData(GameType.Local)]
    [InlineData(GameType.Team)]
    public void Only_a_match_against_the_computer_pays_coins(GameType type)
    {
        var f = new MatchFixture(type);
        f.ui.EnableWinElementOf(0, 0);
        // No balance was stored first, so 0 means nothing was paid.
        Assert.Equal(0, f.host.Store.GetInt("Coins"));
        Assert.False(f.m.watchPanel.activeSelf);
    }

    [Fact]
    public void The_get_a_six_control_shows_only_against_the_computer_and_not_after_two_sixes()
    {
        var f = new MatchFixture(GameType.WithBot, count: PlayerCount.Two);
        var button = f.ui.getASixButton!;
        f.ui.toggleGetAsixButton(false);
        // With the flag set, a request to show the control is refused; clearing the flag lets the
        // same request through.
        f.ui.max3timesreached = true;
        f.ui.toggleGetAsixButton(true);
        Assert.False(button.activeSelf);
        f.ui.max3timesreached = false;
        f.ui.toggleGetAsixButton(true);
        Assert.True(button.activeSelf);

        var local = new MatchFixture(GameType.Local);
        // Switched on by hand, so the check proves that the call hides the control here, not
        // merely that it leaves it hidden.
        local.ui.getASixButton!.SetActive(true);
        local.ui.toggleGetAsixButton(true);
        Assert.False(local.ui.getASixButton.activeSelf);
    }
}
