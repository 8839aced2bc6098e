using Ludo.Host;
using Ludo.Online;
using Ludo.Scene;
using Ludo.Tests.Screens;
using Xunit;

namespace Ludo.Tests.Online;

/// <summary>
/// The quick reactions of an online match, on the whole game's screens: the user's button opens the
/// six, a touch sends one through the room's connection and waits out the server's limit, a reaction
/// shows over the seat that sent it for a while, and the pause panel's switch mutes the others'.
/// </summary>
public sealed class ReactionsTests : IDisposable
{
    const string Badges = "MatchScreen/OnlineBadges";
    const int MySeat = 2;
    readonly TempFolder temp = new("reactions");
    readonly string dir;
    readonly ScreenFixture f;
    readonly RemoteSeatsTests.Referee referee = new(GameType.WithBot, GameMode.Classic, new[] { 0, 1, 2, 3 }, MySeat, 3);
    readonly OnlineMatch online;

    public ReactionsTests()
    {
        dir = temp.Root;
        f = new ScreenFixture(dataDir: dir);
        online = f.host.Get(ScreenFixture.Menu).GetComponent<OnlineMenu>()!.online!;
        online.client = referee;
        online.mySeat = MySeat;
        online.room = referee.room;
        // On the board as the menu puts a started room there.
        f.ui.mainSelectionScreenPanel?.SetActive(false);
        f.ui.gameplayBoard?.SetActive(true);
        f.ui.gameplayScreen?.SetActive(true);
        f.ui.IsMainPanel = false;
        referee.Start();
        Assert.True(f.host.RunUntil(() => online.Built && f.Shown(Badges + "/React"), 5, ScreenFixture.Frame), "the board and its reactions button");
    }

    public void Dispose() => temp.Dispose();

    Image Shown(int boardSeat) => f.host.Get(Badges + "/Reaction" + boardSeat).GetComponent<Image>()!;

    void Hear(int serverSeat, int reaction)
    {
        referee.Inbox.Enqueue(new ReactionMessage { Seat = serverSeat, Reaction = reaction });
        f.host.Step(ScreenFixture.Frame);
    }

    [Fact]
    public void A_touch_sends_one_through_the_connection_shows_over_the_users_seat_and_cools_down()
    {
        var focus = f.host.Find(KeysScene.RootName)!.GetComponent<KeyFocus>()!;
        var button = f.host.Get(Badges + "/React").GetComponent<Button>()!;
        Assert.Contains(button, focus.Collect());

        f.Tap(Badges + "/React");
        Assert.True(f.Shown(Badges + "/ReactionRow"));
        // The six are keyboard controls, in one row.
        var six = Enumerable.Range(0, 6).Select(k => f.host.Get(Badges + "/ReactionRow/Reaction" + k).GetComponent<Button>()!).ToList();
        Assert.All(six, b => Assert.Contains(b, focus.Collect()));
        Assert.Equal(6, six.Select(b => f.host.Get(Badges + "/ReactionRow/Reaction" + six.IndexOf(b)).GetComponent<Image>()!.sprite!.name).Distinct().Count());

        f.Tap(Badges + "/ReactionRow/Reaction3");
        Assert.Equal(new[] { 3 }, referee.reacted);
        Assert.False(f.Shown(Badges + "/ReactionRow"), "the row closes");
        f.host.Step(ScreenFixture.Frame);
        // The server's echo shows over the user's own seat, bottom left, whatever the server's seat.
        Assert.True(Shown(0).gameObject.activeInHierarchy);
        Assert.Equal(OnlineSeatBadges.ReactionSprites[3], Shown(0).sprite!.name);
        Assert.False(Shown(MySeat).gameObject.activeInHierarchy);

        // Cooling down: the button counts it out, does not open, and nothing more is sent.
        Assert.True(f.Shown(Badges + "/React/CoolDown"));
        f.Tap(Badges + "/React");
        Assert.False(f.Shown(Badges + "/ReactionRow"));
        Assert.False(online.React(1));
        Assert.Single(referee.reacted);

        // After the server's limit another goes, and the first has gone from the seat.
        f.host.RunUntil(() => online.ReactionCoolDown <= 0, 5, ScreenFixture.Frame);
        Assert.True(online.ReactionCoolDown <= 0 && OnlineMatch.ReactionWait >= Protocol.ReactionMinSeconds);
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(Badges + "/React/CoolDown"));
        Assert.True(Shown(0).gameObject.activeInHierarchy, "still over the seat as the cool-down ends");
        Assert.True(f.host.RunUntil(() => !Shown(0).gameObject.activeInHierarchy, 0.5f, ScreenFixture.Frame), "a reaction shows for about two seconds");
        f.Tap(Badges + "/React");
        f.Tap(Badges + "/ReactionRow/Reaction0");
        Assert.Equal(new[] { 3, 0 }, referee.reacted);
        Assert.Null(online.status);
    }

    [Fact]
    public void Others_show_over_their_seats_until_muted_in_the_pause_panel_and_the_mute_is_kept()
    {
        // Server seats as the board turns them: the user's seat 2 sits bottom left (0).
        foreach (var (serverSeat, boardSeat) in new[] { (3, 1), (0, 2), (1, 3) })
        {
            Hear(serverSeat, serverSeat + 1);
            Assert.True(Shown(boardSeat).gameObject.activeInHierarchy, $"server seat {serverSeat}");
            Assert.Equal(OnlineSeatBadges.ReactionSprites[serverSeat + 1], Shown(boardSeat).sprite!.name);
        }
        // Out-of-range reactions and seats are dropped.
        Hear(9, 0);
        Hear(1, 6);
        Assert.Equal(3, online.reactionsReceived);

        f.Tap("MatchScreen/Hud/TopBar/Settings");
        Assert.True(f.Shown("MatchScreen/Hud/SettingsPanel/Card/Reactions"), "the switch is in an online match's pause panel");
        f.Tap("MatchScreen/Hud/SettingsPanel/Card/Reactions/Switch");
        Assert.True(online.muted);
        Assert.True(f.Shown("MatchScreen/Hud/SettingsPanel/Card/Reactions/Switch/Off"));
        Assert.True(OnlineSettings.Load(Path.Combine(dir, OnlineSettings.FileName)).muteReactions, "kept in the online file");
        f.Tap("MatchScreen/Hud/SettingsPanel/Card/Resume");

        Assert.All(new[] { 1, 2, 3 }, s => Assert.False(Shown(s).gameObject.activeInHierarchy));
        Hear(3, 4);
        Assert.False(Shown(1).gameObject.activeInHierarchy, "muted, the others' reactions stay hidden");
        // The user's own still shows: it is what they sent.
        Hear(MySeat, 2);
        Assert.True(Shown(0).gameObject.activeInHierarchy);
    }
}
