/*
 * Plays matches on the headless host and reads back what the screen shows about the turn and about
 * the capture rule. Seats and players are numbered differently: a two-player match uses seats 0
 * and 2, so the second player is player 1 in the rules but seat 2 on the board. Captions, plates
 * and locks are refreshed by a frame, so the tests step the host after changing something and
 * before reading them.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

/// <summary>Whose turn it is shows on the seat plates, in the top bar's caption and on the waiting die.</summary>
public class TurnFeedbackTests
{
    const string Caption = ScreenFixture.Hud + "/TopBar/Turn/Caption";

    static string Shown(ScreenFixture f) => f.host.Get(Caption).GetComponent<Text>()!.text;

    /// <summary>
    /// The sprite's name carries the state: "menu:seat" is an unlit plate, and a lit one adds
    /// ":on:" and the seat's colour.
    /// </summary>
    static string Plate(ScreenFixture f, int seat) => f.r.match.dice[seat].transform.Find("SeatPlate")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name;

    [Fact]
    public void Against_the_computer_the_caption_says_your_turn_then_names_the_robot_and_lights_its_plate()
    {
        var f = new ScreenFixture();
        // With the user Red, colour 1, the robot at seat 2 plays colour (1 + 2) mod 4 = 3, which
        // is why its plate lights up yellow further down.
        f.StartFromMenu(GameType.WithBot, 2, PlayerColor.Red);
        f.UntilUserToRoll();
        Assert.Equal("Your turn", Shown(f));
        Assert.Equal("menu:seat:on:red", Plate(f, 0));
        Assert.Equal("menu:seat", Plate(f, 2));

        // The waiting die invites a touch: it pulses while it waits, and stops when rolled.
        var model = f.r.match.dice[0].diceModel!;
        // Collects the different sizes seen over 20 frames. A die that stands still would leave a
        // single entry in the set.
        var sizes = new HashSet<float>();
        for (int i = 0; i < 20; i++) { f.host.Step(ScreenFixture.Frame); sizes.Add(model.localScale.X); }
        Assert.True(sizes.Count > 3, "the waiting die stood still");

        f.Tap(Ludo.Scene.MatchScene.DicePath(0));
        // The size must be back at exactly 1 after the tap, not stuck at whatever point the pulse
        // had reached.
        Assert.Equal(1f, model.localScale.X);
        var pilot = new Ludo.Simulation.Autopilot(f.r.match, 5);
        // The pilot plays the user's side until the turn moves on, which can take several rolls,
        // so the wait is bounded by 60 seconds instead of a number of turns.
        Assert.True(f.host.RunUntil(() => { pilot.Act(); return f.TurnSeat() == 2; }, 60, ScreenFixture.Frame), "the robot never got the turn");
        f.host.Step(ScreenFixture.Frame);
        // The robot is "02" because it is second in turn, although it sits at seat 2.
        Assert.Equal("Robo 02's turn", Shown(f));
        Assert.Equal("menu:seat:on:yellow", Plate(f, 2));
        Assert.Equal("menu:seat", Plate(f, 0));
    }

    [Theory]
    [InlineData(GameType.Local)]
    [InlineData(GameType.Team)]
    public void Between_people_the_caption_names_the_player_to_roll(GameType type)
    {
        var f = new ScreenFixture();
        var panel = ScreenFixture.PanelOf(type) + "/Card";
        f.Tap(ScreenFixture.Menu + "/GameTypes/" + type);
        // Only Local needs the count tapped, since choosing Team already sets four players.
        if (type == GameType.Local) f.Tap(panel + "/Count4");
        f.host.Type(type == GameType.Local ? panel + "/Names/Seat0/Name" : panel + "/TEAMA/Name0", "Ana\n");
        f.Tap(panel + "/Play");
        f.host.Step(ScreenFixture.Frame);
        Assert.Equal("Ana's turn", Shown(f));
        // A name edited in the roster panel shows at once.
        f.r.setup!.playersNames[0]!.text = "Zoe";
        // The name was changed in the setup during the match. One frame is enough for the caption
        // to pick it up, so it must not be cached at the start.
        f.host.Step(ScreenFixture.Frame);
        Assert.Equal("Zoe's turn", Shown(f));
    }
}

/// <summary>The capture-first rule of Master and Quick shows on the board, not only on the die.</summary>
public class KillLockTests
{
    const string Locks = "Board/KillLocks/Lock";

    [Theory]
    [InlineData("Classic", false)]
    [InlineData("Master", true)]
    [InlineData("Quick", true)]
    public void A_lock_stands_on_the_home_column_entrance_until_the_player_captures(string mode, bool locked)
    {
        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/Options/" + mode);
        f.StartFromMenu(GameType.WithBot, 2);
        f.host.Step(ScreenFixture.Frame);
        // Only seats 0 and 2 are taken in a two-player match, so seats 1 and 3 have no lock in any
        // mode. In Classic none of the four shows, and the test ends there.
        Assert.Equal(new[] { locked, false, locked, false }, Enumerable.Range(0, 4).Select(s => f.Shown(Locks + s)));
        if (!locked) return;

        var rules = f.r.logic!;
        // Player 1 in the rules is the one sitting at seat 2, so this square is compared with the
        // lock numbered 2.
        var entrance = rules.playerMovablePosition.movablePositions[rules.LocalIndexToGlobalIndex(1, Track.HomeColumn)];
        var at = f.host.Get(Locks + "2").transform.localPosition;
        Assert.Equal((entrance.x, entrance.y), (at.X, at.Y));

        // Calling the die's method stands for a real capture. It must open the lock of seat 0
        // alone and leave the opponent's in place.
        f.r.match.dice[0].showHappyFace(); // the user captured
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(Locks + "0"));
        Assert.True(f.Shown(Locks + "2"));
    }
}
