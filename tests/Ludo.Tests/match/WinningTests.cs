/*
 * Plays the last throw of a match and checks the ranking, the loser and the results screen. The
 * helpers put tokens on or just short of the goal, and a roll of 3 then brings the last one home
 * through the normal rules. Tests wait for a condition, such as the results becoming active,
 * before they read anything. Seats that finished earlier are written into winnerIndexList by hand.
 */
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>Finishing, ranking, the end of a match and the results.</summary>
public class WinningTests
{
    /// <summary>Every token of player p on its goal square.</summary>
    static void Finished(MatchFixture f, int p)
    {
        // Placing tokens does not rank the player here, so callers add the seat to winnerIndexList
        // themselves, in finishing order.
        for (int j = 0; j < 4; j++) f.Place(p, j, 56);
    }

    /// <summary>Player p one throw of 3 from finishing: three tokens home, the last on local 53.</summary>
    static GamePiece OneToGo(MatchFixture f, int p)
    {
        for (int j = 1; j < 4; j++) f.Place(p, j, 56);
        return f.Place(p, 0, 53);
    }

    /// <summary>
    /// Reads the second child of each visible row, from top to bottom, so the array is the ranking
    /// as displayed.
    /// </summary>
    static string[] Rows(MatchFixture f) => f.ui.winnerListArray.Where(r => r.activeSelf)
        .Select(r => r.transform.GetChild(1).gameObject.GetComponent<Text>()!.text).ToArray();

    [Fact]
    public void Four_players_end_when_the_third_finishes_and_the_results_list_the_ranking()
    {
        var f = new MatchFixture(count: PlayerCount.Four);
        Finished(f, 1);
        Finished(f, 2);
        f.rules.winnerIndexList.AddRange(new[] { 1, 2 });
        OneToGo(f, 0);
        f.Roll(3);
        f.Until(() => f.m.results.activeSelf, 5f, "the results");
        // Seat 0 joins behind 1 and 2, and the one seat left, 3, becomes the loser and fills the
        // last row. Names count from one, so seat 1 reads Player 02.
        Assert.Equal(new[] { 1, 2, 0 }, f.rules.winnerIndexList);
        Assert.Equal(3, f.rules.loser_index);
        Assert.Equal(new[] { "Player 02", "Player 03", "Player 01", "Player 04" }, Rows(f));
        Assert.True(f.ui.IsGamePanel);
        Assert.False(f.m.board.activeSelf || f.m.screen.activeSelf);
        Assert.All(f.ui.percentageTexts, t => Assert.Equal("0%", t.text));
    }

    [Fact]
    public void Three_players_ranked_two_then_zero_leave_player_one_last()
    {
        var f = new MatchFixture(count: PlayerCount.Three);
        Finished(f, 2);
        f.rules.winnerIndexList.Add(2);
        OneToGo(f, 0);
        f.Roll(3);
        f.Until(() => f.m.results.activeSelf, 5f, "the results");
        Assert.Equal(new[] { 2, 0 }, f.rules.winnerIndexList);
        Assert.Equal(1, f.rules.loser_index);
        Assert.Equal(new[] { "Player 03", "Player 01", "Player 02" }, Rows(f));
    }

    [Fact]
    public void An_arrival_that_makes_a_winner_shows_confetti_and_gives_no_extra_roll()
    {
        var f = new MatchFixture(count: PlayerCount.Three);
        OneToGo(f, 0);
        f.Roll(3);
        f.Until(() => f.rules.winnerIndexList.Count == 1, 4f, "a winner");
        Assert.True(f.rules.confectiParticles!.activeSelf);
        // One winner of three does not end the match. The turn reaching player 1 shows that the
        // arrival earned seat 0 no further roll.
        f.UntilAwaitingRoll(1);
        f.host.Advance(3.1f); // real time
        Assert.False(f.rules.confectiParticles!.activeSelf);
    }

    [Fact]
    public void Under_quick_rules_the_first_arrival_wins_and_the_winners_tokens_leave_the_board()
    {
        var f = new MatchFixture(count: PlayerCount.Two, mode: GameMode.Quick);
        // The two players share square 30 so that the winner's departure has a visible effect: the
        // other token must return from its stacked size and layer to those of a token alone.
        var shared = f.PlaceOn(0, 1, 30);
        var other = f.PlaceOn(1, 0, 30);
        f.Advance(1.1f);
        Assert.True(other.isScaleDown);
        f.Place(0, 2, 5);
        f.Die(0).iskiller = true; // it has captured, so it may enter its home column
        var t = f.Place(0, 0, 53);
        f.Offer(0, 3);
        f.host.Press(t.gameObject);
        f.Until(() => f.m.results.activeSelf, 5f, "the results");
        Assert.Equal(new[] { 0 }, f.rules.winnerIndexList);
        Assert.All(f.rules.currentPlayerPieces[0], tok => Assert.False(tok.activeSelf));
        // Two players start with eight tokens, and the winner's four are taken off the list as
        // well as hidden.
        Assert.Equal(4, f.rules.globalPieces.Count);
        Assert.False(other.isScaleDown);
        Assert.Equal("PlayerNormal", other.pieceColorRenderer!.sortingLayerName);
        _ = shared;
    }

    [Fact]
    public void A_team_wins_when_both_partners_have_finished_whoever_finished_before()
    {
        var f = new MatchFixture(GameType.Team);
        Finished(f, 1);
        Finished(f, 2);
        // Seats 1 and 2 belong to different teams, so neither team is complete yet. Seat 0's
        // arrival completes the pair 0 and 2, which is team a.
        f.rules.winnerIndexList.AddRange(new[] { 1, 2 });
        OneToGo(f, 0);
        // Read before the roll, so that the later comparison covers the win and the results
        // screen; the balance must not change.
        int coins = f.host.Store.GetInt("Coins");
        f.Roll(3);
        f.Until(() => f.rules.winnerIndexList.Count == 3, 4f, "seat 0 finished");
        Assert.True(f.rules.team_a_image!.activeSelf && f.rules.team_a_name!.activeSelf);
        Assert.False(f.rules.team_b_image!.activeSelf);
        Assert.True(f.m.teamResult.activeSelf);
        f.Until(() => f.m.results.activeSelf, 3f, "the results");
        Assert.Equal(coins, f.host.Store.GetInt("Coins"));
        Assert.NotEqual("badge:0", f.ui.player_profiles[0].sprite?.name); // no rank element in a team match
    }
}
