using System.Numerics;
using Ludo.Host;
using Ludo.Scene;
using static Ludo.KeyFocus;

namespace Ludo.Tests.Screens;

public class KeyFocusTests
{
    /// <summary>Drives the game by keys alone (Tab, Enter, Esc) or by pad buttons alone (RB, A, B).</summary>
    sealed class Keys
    {
        public readonly ScreenFixture f;
        public readonly KeyFocus focus;
        readonly bool pad;

        public Keys(ScreenFixture f, bool pad)
        {
            this.f = f;
            this.pad = pad;
            focus = f.host.Find(KeysScene.RootName)!.GetComponent<KeyFocus>()!;
        }

        public void Key(string name)
        {
            f.host.Input.Key(name);
            f.host.Step(ScreenFixture.Frame);
        }

        public void Back()
        {
            if (pad) Key("PadB");
            else { f.host.Input.Back(); f.host.Step(ScreenFixture.Frame); }
        }

        public void Press() => Key(pad ? "PadA" : "Enter");

        /// <summary>Walks the reading order until the ring is on the control, then presses it.</summary>
        public void Go(string path)
        {
            var seen = new List<string>();
            for (int i = 0; i < 60; i++)
            {
                var at = focus.Current?.gameObject.Path;
                if (at == path)
                {
                    Press();
                    return;
                }
                if (at != null) seen.Add(at);
                Key(pad ? "PadRB" : "Tab");
            }
            Assert.Fail($"{path} never took the ring; it went {string.Join(", ", seen.Distinct())}");
        }

        public void Settle(float seconds = 1) => f.Wait(seconds);
    }

    const string Menu = ScreenFixture.Menu, Hud = ScreenFixture.Hud;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_screen_is_reached_and_worked_by_keys_alone_or_by_pad_buttons_alone(bool pad)
    {
        var k = new Keys(new ScreenFixture(), pad);
        var f = k.f;
        // Each menu screen opens from its control and closes by the back key.
        (string control, string screen)[] screens =
        {
            ("GameTypes/Local", Menu + "/Panels/LocalPanel"),
            ("GameTypes/WithBot", Menu + "/Panels/BotPanel"),
            ("GameTypes/Team", Menu + "/Panels/TeamPanel"),
            ("TopBar/Settings", Menu + "/Settings"),
            ("TopBar/Statistics", Menu + "/Statistics"),
            ("TopBar/Language", "Screens/Language"),
            ("Options/HowToPlay", Menu + "/HowToPlayClassic"),
            ("Dock/Shop", Menu + "/Panels/Shop"),
            ("Dock/Spin", Menu + "/Panels/Spin"),
            ("Dock/Daily", "Screens/Daily"),
        };
        foreach (var (control, screen) in screens)
        {
            k.Go(Menu + "/" + control);
            k.Settle();
            Assert.True(f.Shown(screen), $"{control} did not open {screen}");
            // The ring went into the panel that opened.
            Assert.StartsWith(screen, k.focus.Current?.gameObject.Path ?? "");
            k.Back();
            k.Settle();
            Assert.False(f.Shown(screen), $"the back key left {screen} open");
            Assert.Equal(Menu + "/" + control, k.focus.Current?.gameObject.Path);
        }

        // A panel's own controls: a count, then the match from its Play.
        k.Go(Menu + "/GameTypes/Local");
        k.Go(Menu + "/Panels/LocalPanel/Card/Count3");
        k.Go(Menu + "/Panels/LocalPanel/Card/Play");
        k.Settle(0.5f);
        if (f.Shown("AdOverlay/Card")) k.Back();
        Assert.True(f.host.RunUntil(() => f.Shown(Hud + "/TopBar"), 10, ScreenFixture.Frame), "the match never came up");
        Assert.Equal(3, f.r.logic!.CURRENT_PLAYER_COUNT);

        // The match's buttons: the pause panel and back; then leave by its confirmation.
        f.UntilUserToRoll();
        k.Go(Hud + "/TopBar/Settings");
        Assert.True(f.Shown(Hud + "/SettingsPanel"));
        k.Go(Hud + "/SettingsPanel/Card/Resume");
        Assert.False(f.Shown(Hud + "/SettingsPanel"));
        Assert.Equal(1f, f.host.Time.timeScale);
        k.Back();
        Assert.True(f.Shown(Hud + "/Confirmation"));
        k.Go(Hud + "/Confirmation/Card/Yes");
        k.Settle();
        Assert.True(f.Shown(Menu), "leaving did not come back to the menu");

        // The results: a match played to its end, then home by the keys.
        f.StartFromMenu(GameType.Local, 2);
        Assert.True(f.PlayToResults(), "the match never ended");
        k.Settle(3);
        k.Go("Screens/GameOver/Dialog/Home");
        k.Settle();
        Assert.False(f.Shown("Screens/GameOver"));
        Assert.True(f.Shown(Menu + "/GameTypes"));
    }

    [Fact]
    public void In_a_match_enter_rolls_until_tab_shows_the_ring_and_then_presses_the_button_under_it()
    {
        var f = new ScreenFixture();
        var k = new Keys(f, pad: false);
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        k.Key("Tab");
        Assert.NotNull(k.focus.Current);
        Assert.StartsWith(Hud + "/TopBar/", k.focus.Current!.gameObject.Path);
        while (k.focus.Current!.gameObject.name != "Settings") k.Key("Tab");
        k.Key("Enter");
        Assert.True(f.Shown(Hud + "/SettingsPanel"), "Enter did not press the button under the ring");
        Assert.Empty(f.r.match.dice[0].dice_face_list);
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(Hud + "/SettingsPanel"));

        // Back on the board the ring has gone, so Enter rolls; Tab brings it back and Esc takes it away without asking to leave.
        Assert.Null(k.focus.Current);
        k.Key("Tab");
        Assert.NotNull(k.focus.Current);
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.Null(k.focus.Current);
        Assert.False(f.Shown(Hud + "/Confirmation"));
        k.Key("Enter");
        f.Wait(1.2f);
        Assert.Single(f.r.match.dice[0].dice_face_list);
    }

    [Fact]
    public void A_touch_hides_the_ring_and_a_match_starts_without_it()
    {
        var f = new ScreenFixture();
        var k = new Keys(f, pad: false);
        k.Key("Tab");
        Assert.NotNull(k.focus.Current);
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        Assert.Null(k.focus.Current);
        k.Key("Space");
        f.Wait(1.2f);
        Assert.Single(f.r.match.dice[0].dice_face_list);
        k.Key("Tab");
        Assert.NotNull(k.focus.Current);
        f.host.PressAt(new Vector2(0, -900));
        f.host.Step(ScreenFixture.Frame);
        Assert.Null(k.focus.Current);
        Assert.False(f.host.Find(KeysScene.RootName + "/Ring")!.activeSelf);
    }

    [Fact]
    public void The_pad_rolls_chooses_a_token_with_the_shoulders_and_moves_it_with_A_and_start_pauses()
    {
        var f = new ScreenFixture();
        var k = new Keys(f, pad: true);
        var rules = f.r.logic!;
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        // The first roll with every token in the yard is a six.
        k.Key("PadA");
        f.Wait(1.5f);
        rules.isTestingWithWantedDice = true;
        rules.currentWantedRolledDiceFaceCount = 3;
        k.Key("PadA");
        Assert.True(f.host.RunUntil(() => rules.currentPlayerPieces[0].Any(t => t.GetComponent<GamePiece>()!.pieceCollider!.isActiveAndEnabled), 5, ScreenFixture.Frame));
        var cursor = f.host.Find(KeysScene.RootName + "/Cursor")!;
        Assert.False(cursor.activeSelf);
        // RB shows the cursor on the first token, RB again goes on to the second; A moves that one out.
        k.Key("PadRB");
        k.Key("PadRB");
        Assert.True(cursor.activeSelf);
        var second = rules.currentPlayerPieces[0].Select(t => t.GetComponent<GamePiece>()!).OrderBy(p => p.pieceID).ElementAt(1);
        Assert.Equal(second.transform.position.X, cursor.transform.position.X, 1);
        k.Key("PadA");
        f.Wait(1.5f);
        var moved = rules.currentPlayerPieces[0].Select(t => t.GetComponent<GamePiece>()!.currentIndex != -1).ToArray();
        Assert.Equal(new[] { false, true, false, false }, moved);

        k.Key("PadStart");
        Assert.True(f.Shown(Hud + "/SettingsPanel"));
        Assert.Equal(0f, f.host.Time.timeScale);
        k.Key("PadStart");
        Assert.False(f.Shown(Hud + "/SettingsPanel"));
    }

    [Fact]
    public void Each_pickable_token_shows_the_number_of_its_key()
    {
        var f = new ScreenFixture();
        var rules = f.r.logic!;
        var keys = f.r.screens.GetComponent<KeyboardControls>()!;
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        f.host.Input.Key("Space");
        f.Wait(1.5f);
        rules.isTestingWithWantedDice = true;
        rules.currentWantedRolledDiceFaceCount = 3;
        f.host.Input.Key("Space");
        Assert.True(f.host.RunUntil(() => rules.currentPlayerPieces[0].Any(t => t.GetComponent<GamePiece>()!.pieceCollider!.isActiveAndEnabled), 5, ScreenFixture.Frame));
        f.host.Step(ScreenFixture.Frame);
        var picks = keys.PickList;
        Assert.Equal(4, picks.Count);
        for (int i = 0; i < 4; i++)
        {
            var badge = f.host.Find($"{KeysScene.RootName}/Badge{i + 1}")!;
            Assert.True(badge.activeInHierarchy);
            Assert.Equal((i + 1).ToString(), badge.transform.Find("Key")!.gameObject.GetComponent<Text>()!.text);
            // Each badge sits by its own token, nearer to it than to any other.
            var p = badge.transform.position;
            var nearest = picks.OrderBy(t => Vector3.Distance(t.transform.position, p)).First();
            Assert.Same(picks[i], nearest);
        }
        // While a panel pauses the match the badges go.
        f.Tap(Hud + "/TopBar/Settings");
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.host.Find(KeysScene.RootName + "/Badge1")!.activeInHierarchy);
    }

    [Fact]
    public void The_key_help_shows_the_keys_of_the_screen_and_closes_by_the_back_key()
    {
        var f = new ScreenFixture();
        string help = KeysScene.RootName + "/KeyHelp/";
        f.host.Input.Key("F1");
        f.host.Step(ScreenFixture.Frame);
        Assert.True(f.Shown(help + "Menu"));
        Assert.False(f.Shown(help + "Match"));
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(help + "Menu"));
        Assert.True(f.Shown(Menu), "the back key closed more than the help");

        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        f.host.Input.Key("?");
        f.host.Step(ScreenFixture.Frame);
        Assert.True(f.Shown(help + "Match"));
        // Under the help the match's keys rest.
        f.host.Input.Key("Space");
        f.Wait(1.2f);
        Assert.Empty(f.r.match.dice[0].dice_face_list);
        f.host.Input.Key("PadSelect");
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(help + "Match"));
    }

    static Rect R(float x, float y, float w = 100, float h = 60) => new(new Vector2(x, y), new Vector2(w, h));

    [Theory]
    // A 3 x 2 grid (y up): from the middle of the top row.
    [InlineData(1, 1, 0, 2)]
    [InlineData(1, -1, 0, 0)]
    [InlineData(1, 0, -1, 4)]
    [InlineData(1, 0, 1, -1)]
    // From the bottom left: up is straight up, not the diagonal.
    [InlineData(3, 0, 1, 0)]
    [InlineData(3, 1, 0, 4)]
    [InlineData(3, -1, 0, -1)]
    public void An_arrow_goes_to_the_nearest_control_that_way(int from, float dx, float dy, int expected)
    {
        var grid = new[] { R(-200, 100), R(0, 100), R(200, 100), R(-200, 0), R(0, 0), R(200, 0) };
        Assert.Equal(expected, Nearest(grid, from, new Vector2(dx, dy)));
    }

    [Fact]
    public void An_arrow_prefers_a_control_in_line_to_a_nearer_one_off_to_the_side()
    {
        // A wide button far below, a small one just below and well off to the side.
        var all = new[] { R(0, 0, 200), R(400, -70, 80, 40), R(0, -300, 600) };
        Assert.Equal(2, Nearest(all, 0, new Vector2(0, -1)));
    }

    [Theory]
    [InlineData(false, "a b c d e z")]
    [InlineData(true, "c b a e d z")]
    public void Tab_reads_rows_top_to_bottom_and_each_row_in_the_languages_direction(bool rtl, string expected)
    {
        // A row whose buttons are not quite level, a lower row, and a close control ranked last.
        var list = new List<(string, Rect, int)>
        {
            ("z", R(400, 160), 1), ("e", R(200, -200), 0), ("b", R(0, 104), 0), ("a", R(-200, 96), 0), ("d", R(-100, -200), 0), ("c", R(200, 100), 0),
        };
        Order(list, rtl);
        Assert.Equal(expected, string.Join(' ', list.Select(x => x.Item1)));
    }
}
