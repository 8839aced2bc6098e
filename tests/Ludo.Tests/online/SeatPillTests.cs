using Ludo.Host;
using Ludo.Online;
using Ludo.Tests.Screens;
using Xunit;

namespace Ludo.Tests.Online;

/// <summary>
/// The pill an online seat shows while its player is away: it takes the place of the seat's progress
/// figure, dims the player's picture, and all of it comes back the moment the player does.
/// </summary>
public sealed class SeatPillTests
{
    [Fact]
    public void An_away_player_s_pill_stands_in_for_the_progress_figure_and_both_come_back_with_the_player()
    {
        var f = new ScreenFixture();
        var online = f.host.Get(ScreenFixture.Menu).GetComponent<OnlineMenu>()!.online!;
        var referee = new RemoteSeatsTests.Referee(GameType.WithBot, GameMode.Classic, new[] { 0, 1, 2, 3 }, 2, 3);
        online.client = referee;
        online.mySeat = 2;
        online.room = referee.room;
        f.ui.mainSelectionScreenPanel?.SetActive(false);
        f.ui.gameplayBoard?.SetActive(true);
        f.ui.gameplayScreen?.SetActive(true);
        f.ui.IsMainPanel = false;
        (referee.room.Seats[3].Kind, referee.room.Seats[3].Connected) = ((int)SeatKind.Human, true);
        referee.Start();
        Assert.True(f.host.RunUntil(() => online.Built, 5, ScreenFixture.Frame));

        // Server seat 3 sits at the board's seat 1 for the user in seat 2.
        const int seat = 1;
        var pill = f.host.Get("MatchScreen/OnlineBadges/Status" + seat);
        var figure = online.setup!.gameDice[seat]!.GetComponent<GameDice>()!.percentagetext!;
        var face = online.setup.playerProfiles.At(seat)!;
        void Connected(bool connected)
        {
            referee.Inbox.Enqueue(new SeatControlMessage { Seat = 3, Connected = connected });
            f.host.Step(ScreenFixture.Frame);
        }

        Connected(false);
        Assert.True(pill.activeInHierarchy);
        Assert.Equal("away", pill.transform.Find("Text")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(0, figure.color.a);
        Assert.True(face.color.a < 1, "the away player's picture is dimmed");

        Connected(true);
        Assert.False(pill.activeInHierarchy);
        Assert.Equal(1, figure.color.a);
        Assert.Equal(Color.white, face.color);
    }
}
