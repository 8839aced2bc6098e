using Ludo.Online;
using Xunit;
using static Ludo.Tests.Online.RemoteSeatsTests;

namespace Ludo.Tests.Online;

/// <summary>
/// An online room's match in the player's record: under Online, from the player's own seat, one
/// record per room however the board was rebuilt, and a place a robot reached for an absent player
/// not counted as theirs. The board is played against the rules-core referee of the board tests.
/// </summary>
public class OnlineRecordTests
{
    static int ExpectedPlace(MatchEndedMessage end, int mySeat, bool team) =>
        team ? (end.Places[0] % 2 == mySeat % 2 ? 1 : 2) : Array.IndexOf(end.Places, mySeat) + 1;

    [Fact]
    public void Each_room_played_on_one_board_is_recorded_as_online_from_the_players_own_seat()
    {
        const ulong seed = 31;
        var first = new Referee(GameType.WithBot, GameMode.Quick, new[] { 0, 1, 2, 3 }, 2, seed);
        var (online, m, host) = RemoteSeatsTests.Board(first, 2, seed);
        online.seatToken = "first-seat-token";
        RemoteSeatsTests.PlayOut(first, online, m, host, seed);
        Assert.True(online.FinalAgrees());
        var book = StatsBook.Of(host);
        var a = book.Matches().Single();
        Assert.True(a.online && a.finished && !a.robotFinished);
        Assert.Equal((GameType.WithBot, GameMode.Quick, 0, BotLevel.Normal), (a.type, a.mode, a.you, a.level));
        Assert.Equal(ExpectedPlace(online.ended!, 2, team: false), a.Place);
        Assert.Equal(new[] { false, true, true, true }, a.players.Select(p => p.robot));
        Assert.StartsWith("o" + first.room.Code + "-", a.id, StringComparison.Ordinal);
        Assert.DoesNotContain("first-seat-token", a.id, StringComparison.Ordinal);
        // The same seat gives the same id, so a rejoin after a restart stays this record.
        Assert.Equal(a.id, online.RecordId());

        // Back to the menu and into another room, two against two: the last room's numbering and end
        // must not hold the new board back, and its match is a record of its own.
        m.results.SetActive(false);
        m.rules.remote = null;
        var second = new Referee(GameType.Team, GameMode.Classic, new[] { 0, 1, 2, 3 }, 1, seed + 1);
        online.NewRoom();
        online.client = second;
        online.mySeat = 1;
        online.room = second.room;
        online.seatToken = "second-seat-token";
        RemoteSeatsTests.PlayOut(second, online, m, host, seed + 1);
        Assert.True(online.FinalAgrees(), "the second room's board ends where its referee's did");
        Assert.True(online.rebuilds == 1, string.Join("; ", online.rebuildReasons));
        var b = book.Matches()[^1];
        Assert.Equal(2, book.MatchCount);
        Assert.NotEqual(a.id, b.id);
        Assert.True(b.online && b.finished);
        Assert.Equal((GameType.Team, 0), (b.type, b.you));
        Assert.Equal(ExpectedPlace(online.ended!, 1, team: true), b.Place);
        // Online makes groups of its own, and the player's places count there as against the computer.
        var totals = book.Totals();
        Assert.All(totals, t => Assert.True(t.online && t.Own));
        Assert.Equal(2, totals.Count);
        Assert.Equal(new[] { a.Place == 1 ? 1L : 0, b.Place == 1 ? 1L : 0 }, totals.Select(t => t.wins));
    }

    [Fact]
    public void A_place_a_robot_reached_for_a_player_who_never_came_back_is_not_theirs_and_pays_nothing()
    {
        const ulong seed = 8;
        var referee = new Referee(GameType.WithBot, GameMode.Quick, new[] { 0, 2 }, 0, seed) { robotForUser = true };
        var (online, m, host) = RemoteSeatsTests.Board(referee, 0, seed);
        online.seatToken = "away-seat-token";
        int coins = Wallet.Balance(host.Store);
        RemoteSeatsTests.PlayOut(referee, online, m, host, seed, touches: false);
        Assert.True(online.FinalAgrees());
        online.SettleAwards();

        var r = StatsBook.Of(host).Matches().Single();
        Assert.True(r.online && r.finished && r.robotFinished);
        Assert.Equal(0, r.Place);
        Assert.True(r.players.Single(p => p.seat == 0).place > 0, "the seat's place stays in the record's list of players");
        var t = StatsBook.Of(host).Totals().Single();
        Assert.Equal((1L, 0L, 0L), (t.played, t.wins, t.placed));
        Assert.Equal(coins, Wallet.Balance(host.Store));
        Assert.Equal("Robot finished", StatsScreen.Result(r).text);
    }
}
