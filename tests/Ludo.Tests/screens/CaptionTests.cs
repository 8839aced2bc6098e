using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Screens;

/// <summary>The match's caption tells what just happened, from real rolls on the real scene.</summary>
public class CaptionTests
{
    const string Caption = ScreenFixture.Hud + "/TopBar/Title";

    static ScreenFixture Start(string mode = "Classic", Action<KeyValueStore>? store = null)
    {
        var f = new ScreenFixture(store: s => { ScreenFixture.SeenToday(s); store?.Invoke(s); });
        f.Tap(ScreenFixture.Menu + "/Options/" + mode);
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        return f;
    }

    static string Shown(ScreenFixture f) => f.host.Get(Caption).GetComponent<Text>()!.text;

    static void Roll(ScreenFixture f, int value)
    {
        f.UntilUserToRoll();
        var rules = f.r.logic!;
        rules.isTestingWithWantedDice = true;
        rules.currentWantedRolledDiceFaceCount = value;
        f.Tap(PathOf(f.r.match.dice[0].transform));
    }

    static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    /// <summary>Puts a token on a square of its own path, as a move would leave it.</summary>
    static void Put(ScreenFixture f, GameObject token, int local)
    {
        var rules = f.r.logic!;
        var p = token.GetComponent<GamePiece>()!;
        p.currentIndex = local;
        p.currentGlobalIndex = rules.LocalIndexToGlobalIndex(p.playerID, local);
        var v = rules.playerMovablePosition.movablePositions[p.currentGlobalIndex];
        token.transform.localPosition = new Vector3(v.x, v.y, 0);
    }

    static bool Says(ScreenFixture f, string text, float seconds = 4) => f.host.RunUntil(() => Shown(f) == text, seconds, ScreenFixture.Frame);

    [Fact]
    public void A_six_a_roll_with_no_move_and_three_sixes_are_told()
    {
        var f = Start();
        Assert.Equal("Classic · Pass and Play", Shown(f));
        // Every token in the yard and a 3: nothing can move.
        Roll(f, 3);
        Assert.True(Says(f, "No move: turn passes"), Shown(f));
        // The news gives way to the match's name.
        Assert.True(Says(f, "Classic · Pass and Play"), Shown(f));

        // The other player's turn passes the same way, then the user rolls three sixes.
        f.host.RunUntil(() => f.TurnSeat() != 0, 5, ScreenFixture.Frame);
        f.r.logic!.isTestingWithWantedDice = true;
        f.r.logic.currentWantedRolledDiceFaceCount = 3;
        f.Tap(PathOf(f.r.match.dice[2].transform));
        Roll(f, 6);
        Assert.True(Says(f, "Six! Roll again"), Shown(f));
        Roll(f, 6);
        Roll(f, 6);
        Assert.True(Says(f, "Three sixes: turn lost"), Shown(f));
    }

    [Theory]
    [InlineData("Classic", 5, 3, -1, "Safe square")]           // 5 + 3 lands on a star
    [InlineData("Classic", 1, 3, 4, "Captured!")]              // the other player's token four squares on
    [InlineData("Master", 48, 4, -1, "Locked: capture first")] // no capture yet: round again past the home column
    public void A_move_tells_where_it_ended(string mode, int from, int roll, int victimAt, string told)
    {
        var f = Start(mode);
        var rules = f.r.logic!;
        Put(f, rules.currentPlayerPieces[0][0], from);
        if (victimAt >= 0)
        {
            var victim = rules.currentPlayerPieces[1][0];
            // The same board square seen from the other player's path.
            int square = rules.LocalIndexToGlobalIndex(0, victimAt);
            int local = Array.IndexOf(rules.playerPath[1].movablePositionIndex, square);
            Put(f, victim, local);
        }
        Roll(f, roll);
        Assert.True(Says(f, told, 8), Shown(f));
    }

    [Fact]
    public void The_settings_switch_turns_the_captions_off_in_both_panels()
    {
        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        f.Tap(ScreenFixture.Menu + "/Settings/Card/Captions/Switch");
        Assert.Equal(1, f.host.Store.GetInt(StoreKeys.CaptionsOff));
        Assert.True(f.Shown(ScreenFixture.Menu + "/Settings/Card/Captions/Switch/Off"));
        f.Tap(ScreenFixture.Menu + "/Settings/Card/Close");
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        // The pause panel shows the same setting.
        f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
        Assert.True(f.Shown(ScreenFixture.Hud + "/SettingsPanel/Card/Captions/Switch/Off"));
        f.Tap(ScreenFixture.Hud + "/SettingsPanel/Card/Resume");

        Roll(f, 6);
        Assert.False(Says(f, "Six! Roll again", 2));
        Assert.Equal("Classic · Pass and Play", Shown(f));
    }
}
