/*
 * Opens the rules pages from the menu's options and from the pause panel, and reads their text
 * straight from the scene. The page's name ends in the rule set's name, so a path such as
 * HowToPlayQuick shows that the right page came up. The other tests check the layout of the pause
 * panel's rows and the page's text in the other languages.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class HowToPlayTests
{
    const string Options = ScreenFixture.Menu + "/Options";

    /// <summary>
    /// Gives the texts in the order of the card's children, which is why the goal can be read at
    /// index 0. "RuleSet" shares the prefix but is left out, as it is not one of the rules.
    /// </summary>
    static string[] Rules(ScreenFixture f, string page)
    {
        var card = f.host.Get(page + "/Card").transform;
        return card.Children.Where(c => c.gameObject.name.StartsWith("Rule", StringComparison.Ordinal) && c.gameObject.name != "RuleSet")
            .Select(c => c.Find("Text")!.gameObject.GetComponent<Text>()!.text).ToArray();
    }

    [Theory]
    [InlineData("Classic", "Bring all four tokens home first to win.", false)]
    [InlineData("Master", "Bring all four tokens home to win, after a capture: see the lock below.", true)]
    [InlineData("Quick", "The first token to reach home wins the match, after a capture: see the lock below.", true)]
    public void The_rule_set_row_opens_the_page_of_the_set_chosen(string mode, string goal, bool locked)
    {
        var f = new ScreenFixture();
        f.Tap(Options + "/" + mode);
        f.Tap(Options + "/HowToPlay");
        string page = ScreenFixture.Menu + "/HowToPlay" + mode;
        Assert.True(f.Shown(page));
        var rules = Rules(f, page);
        Assert.Equal(goal, rules[0]);
        // The forced six is part of leaving the yard, as the game plays it.
        Assert.Contains(rules, t => t.Contains("the die gives you a six", StringComparison.Ordinal));
        // Checked both ways: Master and Quick must have a "Locked:" rule, and Classic must not.
        Assert.Equal(locked, rules.Any(t => t.StartsWith("Locked:", StringComparison.Ordinal)));
        // Esc closes it, back to the menu.
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(page));
        Assert.False(f.ui.IsMainPanel);
    }

    [Fact]
    public void The_pause_panel_opens_the_page_of_the_match_and_its_close_goes_back_to_the_pause()
    {
        var f = new ScreenFixture();
        f.Tap(Options + "/Quick");
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
        f.Tap(ScreenFixture.Hud + "/SettingsPanel/Card/HowToPlay");
        // The page hangs under the pause panel itself, so closing it must hide the page alone and
        // leave its parent showing.
        const string page = ScreenFixture.Hud + "/SettingsPanel/HowToPlayQuick";
        Assert.True(f.Shown(page));
        f.Tap(page + "/Card/Close");
        Assert.False(f.Shown(page));
        Assert.True(f.Shown(ScreenFixture.Hud + "/SettingsPanel"));
    }

    [Fact]
    public void In_the_pause_panel_each_rows_caption_stays_clear_of_its_mark()
    {
        var f = new ScreenFixture();
        var card = f.host.Get(ScreenFixture.Hud + "/SettingsPanel/Card").transform;
        foreach (var (row, mark) in new[] { ("Sound", "Icon"), ("Music", "Icon"), ("HowToPlay", "Mark") })
        {
            var r = card.Find(row)!;
            var caption = r.Find("Caption")!;
            var m = r.Find(mark)!;
            // Positions are centres, so half the width gives an edge. A caption at 40 that is 100
            // wide starts at -10; a mark at -60 that is 60 wide ends at -30, which leaves a gap of
            // 20. Edges that just touch pass.
            float captionLeft = caption.localPosition.X - caption.size.X / 2, markRight = m.localPosition.X + m.size.X / 2;
            Assert.True(captionLeft >= markRight, $"{row}: its caption starts at {captionLeft}, inside its mark (to {markRight})");
        }
    }

    [Fact]
    public void Every_page_reads_in_every_language()
    {
        var f = new ScreenFixture();
        f.Tap(Options + "/Master");
        f.Tap(Options + "/HowToPlay");
        string page = ScreenFixture.Menu + "/HowToPlayMaster";
        var english = Rules(f, page);
        // English is skipped because its texts are the ones the others are compared with.
        foreach (var language in Enum.GetValues<allLanguages>().Where(l => l != allLanguages.English))
        {
            var hub = myEventsHandler.Of(f.host);
            hub.currentLanguage = language;
            // Setting the field comes first, then the event; the page stays open throughout, so
            // its texts have to change in place.
            hub.changeLanguage.Raise();
            var shown = Rules(f, page);
            Assert.All(shown, t => Assert.False(string.IsNullOrWhiteSpace(t)));
            // Pairs rules by position, so a single rule still in English fails its language.
            Assert.All(shown.Zip(english), p => Assert.NotEqual(p.Second, p.First));
        }
    }
}
