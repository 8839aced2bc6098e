/*
 * Checks that switching to Arabic mirrors the screens and that switching back to English restores
 * them. Speak changes the language through the language screen, as a player would, and the tests
 * compare world positions before and after. One test covers pairs of controls, text alignment and
 * the board, which must not move; the other gathers the panels' close buttons with Closes and
 * checks their corner in both languages and both canvas shapes.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class RtlTests
{
    const string Menu = ScreenFixture.Menu;

    static float X(ScreenFixture f, string path) => f.host.Get(path).transform.position.X;

    /// <summary>
    /// Goes through the menu's top bar, so the menu must be in front and able to take presses when
    /// this is called.
    /// </summary>
    static void Speak(ScreenFixture f, string language)
    {
        f.Tap(Menu + "/TopBar/Language");
        f.Tap("Screens/Language/Card/Languages/" + language);
        f.Tap("Screens/Language/Card/Done");
        f.host.Step(ScreenFixture.Frame);
    }

    [Fact]
    public void In_arabic_rows_and_sequences_read_from_the_right_and_the_board_stays_as_it_is()
    {
        var f = new ScreenFixture();
        // Pairs that read left to right in English: the first stands left of the second.
        (string first, string second)[] rows =
        {
            (Menu + "/GameTypes/Local/Icon", Menu + "/GameTypes/Local/Chevron"),
            (Menu + "/Options/Classic", Menu + "/Options/Quick"),
            (Menu + "/Options/Style0", Menu + "/Options/Style3"),
            (Menu + "/Dock/Daily", Menu + "/Dock/Shop"),
            (Menu + "/Panels/BotPanel/Card/Count2", Menu + "/Panels/BotPanel/Card/Count4"),
            (Menu + "/Panels/BotPanel/Card/Colour0", Menu + "/Panels/BotPanel/Card/Colour3"),
            (Menu + "/Panels/BotPanel/Card/Normal", Menu + "/Panels/BotPanel/Card/Strong"),
            (Menu + "/Panels/TeamPanel/Card/Colour0", Menu + "/Panels/TeamPanel/Card/Colour3"),
            ("Screens/Daily/Cards/Day1", "Screens/Daily/Cards/Day3"),
            (ScreenFixture.Hud + "/Confirmation/Card/No", ScreenFixture.Hud + "/Confirmation/Card/Yes"),
            (ScreenFixture.Hud + "/AddRemovePanel/Card/Seat1/Icon", ScreenFixture.Hud + "/AddRemovePanel/Card/Seat1/Add"),
            ("Screens/GameOver/Dialog/Ranking/Row0/Badge", "Screens/GameOver/Dialog/Ranking/Row0/Place"),
        };
        // Copied before any language change, so the comparison after the switch is with the
        // English layout.
        var board = f.r.match.seatPlates.Select(p => p.transform.position).ToArray();
        // The English order is proved first; without it, a pair listed the wrong way round would
        // pass the Arabic check by mistake. Some pairs lie in panels this test never opens, such
        // as BotPanel, so mirroring has to reach hidden objects too.
        foreach (var (a, b) in rows) Assert.True(X(f, a) < X(f, b), $"{a} is not left of {b} in English");

        Speak(f, "Arabic");
        foreach (var (a, b) in rows) Assert.True(X(f, a) > X(f, b), $"{a} is not right of {b} in Arabic");
        var chevron = f.host.Get(Menu + "/GameTypes/Local/Chevron").transform;
        // The arrow is turned by a negative horizontal scale, which moving it to the other side
        // would not do.
        Assert.True(chevron.localScale.X < 0, "the chevron still points right");
        Assert.Equal(TextAlign.MiddleRight, f.host.Get(Menu + "/GameTypes/Local/Title").GetComponent<Text>()!.alignment);
        // Play Online's fields: the hint and the typing start at the right.
        string[] fields = { "Name", "Host/ServerAddress", "Join/Code", "Join/Address" };
        // Looks the placeholder up on each call, so the same helper serves both the Arabic and the
        // English check.
        TextAlign Hint(string field) => f.host.Get(Menu + "/Panels/OnlinePanel/Card/" + field + "/Placeholder").GetComponent<Text>()!.alignment;
        Assert.All(fields, x => Assert.Equal(TextAlign.MiddleRight, Hint(x)));
        Assert.Equal(board, f.r.match.seatPlates.Select(p => p.transform.position).ToArray());

        // And back, exactly.
        Speak(f, "English");
        foreach (var (a, b) in rows) Assert.True(X(f, a) < X(f, b), $"{a} did not come back in English");
        Assert.True(chevron.localScale.X > 0);
        Assert.Equal(TextAlign.MiddleLeft, f.host.Get(Menu + "/GameTypes/Local/Title").GetComponent<Text>()!.alignment);
        Assert.All(fields, x => Assert.Equal(TextAlign.MiddleLeft, Hint(x)));
    }

    /// <summary>Every panel's round close button, with the card it closes (the panel itself where it has no card).</summary>
    static List<(Transform close, Transform card)> Closes(ScreenFixture f)
    {
        var found = new List<(Transform, Transform)>();
        void Walk(Transform t)
        {
            foreach (var c in t.Children)
            {
                // The name alone is not enough: the button must also hold an Icon child showing
                // the close sprite. A missing child, image or sprite gives null, which simply does
                // not match.
                if (c.gameObject.name == "Close" && c.Find("Icon")?.gameObject.GetComponent<Image>()?.sprite?.name == "icon:close")
                    found.Add((c, t));
                Walk(c);
            }
        }
        foreach (var root in f.host.Roots) Walk(root.transform);
        return found;
    }

    [Fact]
    public void A_panel_s_close_button_stands_top_right_and_top_left_in_arabic_in_either_shape()
    {
        var f = new ScreenFixture();
        var helps = new List<KeyHelp>();
        foreach (var root in f.host.Roots) root.GetComponentsInChildren(helps);
        var help = Assert.Single(helps);
        // Opened and closed before the buttons are gathered, so that anything opening adds to the
        // tree is there for Closes to find.
        help.Toggle(false);
        help.Close();
        var closes = Closes(f);
        // The menu's panels, the match's, the shop, spin, daily, statistics, rules and key help.
        Assert.True(closes.Count >= 12, $"{closes.Count} close buttons");
        void Check(string language, string shape)
        {
            foreach (var (close, card) in closes)
            {
                // Positive means right of the card's middle. A button at 900 on a card centred at
                // 540 gives 360, which passes in English and fails in Arabic; exactly 0 fails in
                // both.
                float dx = close.position.X - card.position.X;
                Assert.True(language == "Arabic" ? dx < 0 : dx > 0, $"{close.gameObject.Path} in {language}, {shape}: {dx:0} from its card's middle");
                Assert.True(close.position.Y > card.position.Y, $"{close.gameObject.Path} is not at the top");
            }
        }
        // English comes twice to prove the way back. The first pass skips Speak because the game
        // starts in English. The later switches happen while the canvas is still landscape from
        // the pass before, so a language change is tried in one shape and then carried into the
        // other.
        foreach (var (language, i) in new[] { ("English", 0), ("Arabic", 1), ("English", 2) })
        {
            if (i > 0) Speak(f, language);
            // The key help's pages follow the language when they open.
            help.Toggle(false);
            help.Close();
            foreach (var (canvas, shape) in new[] { (new System.Numerics.Vector2(1080, 1920), "portrait"), (new System.Numerics.Vector2(3413, 1920), "landscape") })
            {
                // Both canvases are 1920 high and only the width differs, going from narrower than
                // the height to wider.
                f.host.CanvasSize = canvas;
                // The statistics card lays itself out again when it shows.
                f.Tap(Menu + "/TopBar/Statistics");
                // Half a second is ten frames, giving the card time to open; the same again after
                // Back lets it close before positions are read and before Speak next needs the
                // menu.
                f.host.Advance(0.5f, ScreenFixture.Frame);
                f.host.Input.Back();
                f.host.Advance(0.5f, ScreenFixture.Frame);
                Check(language, shape);
            }
        }
    }
}
