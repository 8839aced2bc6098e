using Ludo.Host;

namespace Ludo.Tests.Screens;

/// <summary>The results speak to the user: their place or their team's, their row marked, each row's colour.</summary>
public class PersonalResultTests
{
    const string Dialog = "Screens/GameOver/Dialog";

    [Theory]
    [InlineData(GameType.WithBot, 3)]
    [InlineData(GameType.Local, 2)]
    [InlineData(GameType.Team, 4)]
    public void The_results_name_the_users_place_mark_their_row_and_crown_only_a_win(GameType type, int count)
    {
        var f = new ScreenFixture();
        f.StartFromMenu(type, count, type == GameType.Local ? null : PlayerColor.Green);
        // A user who finishes early with others still racing watches to the end.
        var pilot = new Ludo.Simulation.Autopilot(f.r.match, 3);
        Assert.True(f.host.RunUntil(() =>
        {
            if (f.ui.watchPanel!.activeSelf) f.Tap("Screens/WatchPanel/Card/Watch");
            pilot.Act();
            return f.ui.gameOverScreenPanel!.activeSelf;
        }, 4000, ScreenFixture.Frame), "the match did not reach its results");
        f.Wait(2f);

        var seats = f.ui.resultSeats;
        // A team match lists who finished and one player left (the team result covers the list).
        Assert.Equal(type == GameType.Team ? f.r.logic!.winnerIndexList.Count + 1 : count, seats.Count);
        Assert.Equal(seats.Count, seats.Distinct().Count());
        int place = seats.IndexOf(0);
        bool teamWon = f.r.logic!.winnerIndexList.Contains(0) && f.r.logic.winnerIndexList.Contains(2);
        string[] places = { "1st", "2nd", "3rd", "4th" };
        var expected = type switch
        {
            GameType.WithBot => place == 0 ? "You won" : "You finished " + places[place],
            // Four people at one screen: the team is named, nobody is "your".
            GameType.Team => teamWon ? "Team A won" : "Team B won",
            _ => f.r.setup!.playersNames[seats[0]]!.text + " won",
        };
        Assert.Equal(expected, f.host.Get(Dialog + "/Headline").GetComponent<Text>()!.text);
        bool win = type != GameType.WithBot || place == 0;
        Assert.Equal(win, f.Shown(Dialog + "/Crown"));
        // The results come up with one cue: the fanfare for a win, a gentler one otherwise.
        var cues = f.host.Sounds.Clips.Where(c => c is "GameOver" or "GameOverGentle").ToList();
        Assert.Equal(new[] { win ? "GameOver" : "GameOverGentle" }, cues);

        for (int row = 0; row < seats.Count; row++)
        {
            var path = Dialog + "/Ranking/Row" + row;
            Assert.Equal(type == GameType.WithBot && seats[row] == 0, f.Shown(path + "/You"));
            // A medal for every place but the last.
            Assert.Equal(row < seats.Count - 1, f.Shown(path + "/Badge"));
            // Seat s plays colour (c + s) mod 4; Green is 2.
            int colour = type == GameType.Local ? seats[row] : (2 + seats[row]) % 4;
            Assert.EndsWith(":" + new[] { "blue", "red", "green", "yellow" }[colour],
                f.host.Get(path + "/Token").GetComponent<Image>()!.sprite!.name, StringComparison.Ordinal);
        }

        // The card holds its rows with no gap, and HOME stands beside PLAY AGAIN from the start.
        var card = f.host.Get(Dialog).transform;
        Assert.Equal(1280 - 150 * (4 - seats.Count) - (f.Shown(Dialog + "/Reward") ? 0 : 90), card.size.Y);
        var home = f.host.Get(Dialog + "/Home").transform;
        var again = f.host.Get(Dialog + "/PlayAgain").transform;
        Assert.Equal(again.localPosition.Y, home.localPosition.Y);
        Assert.Equal(again.localScale, home.localScale);
        Assert.True(home.localPosition.Y - card.size.Y / -2 < 200, "the buttons float away from the card's foot");

        if (type == GameType.Team)
        {
            Assert.True(f.ui.teamResult!.activeSelf);
            // Its banner names the team already; no second line says it again.
            Assert.Equal("", f.host.Get("Screens/TeamResult/Card/Headline").GetComponent<Text>()!.text);
            Assert.True(f.Shown("Screens/TeamResult/Confetti"));
            // Esc on the team result goes home, as its HOME does.
            f.host.Input.Back();
            f.host.Step(ScreenFixture.Frame);
            Assert.True(f.Shown(ScreenFixture.Menu));
            Assert.False(f.ui.teamResult.activeSelf);
        }
    }

    [Fact]
    public void Esc_on_the_results_goes_home_even_before_home_has_dropped_in()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        Assert.True(f.PlayToResults(), "the match did not reach its results");
        int ends = f.Events("attribution", "game_end");
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.False(f.ui.gameOverScreenPanel!.activeSelf);
        Assert.Equal(ends + 1, f.Events("attribution", "game_end"));
    }

    [Fact]
    public void Quitting_from_the_menu_settings_asks_first()
    {
        var f = new ScreenFixture();
        const string settings = ScreenFixture.Menu + "/Settings";
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        f.Tap(settings + "/Card/Quit");
        Assert.True(f.Shown(settings + "/QuitConfirmation"));
        Assert.False(f.host.Recorded.QuitRequested);
        f.host.Input.Back();
        Assert.False(f.Shown(settings + "/QuitConfirmation"));
        Assert.True(f.Shown(settings));
        f.Tap(settings + "/Card/Quit");
        f.Tap(settings + "/QuitConfirmation/Card/Yes");
        Assert.True(f.host.Recorded.QuitRequested);
    }
}

/// <summary>
/// Share, rate, privacy and more games are reached from both settings panels, each with one click;
/// a page that is not set has no button, privacy is the game's own page, and an address no browser
/// took is offered to copy.
/// </summary>
public class SettingsLinkTests
{
    const string Rate = "https://ludo.test/rate", More = "https://ludo.test/more", Policy = "https://ludo.test/privacy";

    /// <summary>The settings panel open, in the menu or in a match; the path of its row of links.</summary>
    static string OpenSettings(ScreenFixture f, bool inMatch)
    {
        if (inMatch)
        {
            f.StartFromMenu(GameType.Local, 2);
            f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
            return ScreenFixture.Hud + "/SettingsPanel/";
        }
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        return ScreenFixture.Menu + "/Settings/";
    }

    static void SetLinks(string rate, string more, string privacy)
    {
        var ads = AdManager.Instance!;
        (ads.RateUsLink, ads.MoreGamesLink, ads.PrivacyLink) = (rate, more, privacy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_link_of_the_settings_panel_reaches_its_page_or_the_share_with_one_click(bool inMatch)
    {
        var f = new ScreenFixture();
        SetLinks(Rate, More, Policy);
        var panel = OpenSettings(f, inMatch);
        var links = panel + "Card/Links/";
        int Clicks() => f.host.Sounds.played.Count(p => p.clip == "ButtonClicked");
        foreach (var (button, page) in new[] { ("Rate", Rate), ("MoreGames", More) })
        {
            int before = Clicks();
            f.Tap(links + button);
            Assert.Equal(page, f.host.Recorded.opened[^1]);
            Assert.Equal(before + 1, Clicks());
        }
        int b = Clicks();
        f.Tap(links + "Share");
        Assert.Equal("Try this Game: " + Rate, Assert.Single(f.host.Recorded.shared));
        Assert.Equal(b + 1, Clicks());

        // Privacy is the game's own page, with the full policy a click further when one is set.
        f.Tap(links + "Privacy");
        Assert.True(f.Shown(panel + "PrivacyPage"));
        f.Tap(panel + "PrivacyPage/Card/Online");
        Assert.Equal(Policy, f.host.Recorded.opened[^1]);
        // The back key closes the page, then the panel beneath.
        f.host.Input.Back();
        Assert.False(f.Shown(panel + "PrivacyPage"));
        Assert.True(f.Shown(panel + "Card"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pages_that_are_not_set_have_no_button_and_the_privacy_page_says_what_is_kept_and_sent(bool inMatch)
    {
        // As shipped: no address is set.
        var f = new ScreenFixture();
        var panel = OpenSettings(f, inMatch);
        var links = panel + "Card/Links/";
        foreach (var hidden in new[] { "Share", "Rate", "MoreGames" })
        {
            Assert.False(f.Shown(links + hidden), hidden + " shows without a page");
            Assert.False(f.Shown(links + hidden + "Caption"));
        }
        Assert.Equal(0, f.host.Get(links + "Privacy").transform.localPosition.X);

        f.Tap(links + "Privacy");
        var page = panel + "PrivacyPage/Card/";
        string Say(string path) => f.host.Get(page + path).GetComponent<Text>()!.text;
        Assert.Contains("stats.json", Say("Keeps"));
        Assert.Contains("data folder", Say("Keeps"));
        Assert.StartsWith("Nothing.", Say("Sends"));
        Assert.Contains("server you chose", Say("Sends"));
        Assert.False(f.Shown(page + "Online"));
        Assert.Empty(f.host.Recorded.opened);

        f.Tap(page + "Close");
        Assert.False(f.Shown(panel + "PrivacyPage"));
        if (inMatch) return;
        // In another language the page speaks it.
        f.Tap(panel + "Card/Close");
        f.Tap(ScreenFixture.Menu + "/TopBar/Language");
        f.Tap("Screens/Language/Card/Languages/" + allLanguages.German);
        f.Tap("Screens/Language/Card/Done");
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        f.Tap(links + "Privacy");
        Assert.StartsWith("Nichts.", Say("Sends"));
    }

    sealed class NoBrowser : IUrlOpener
    {
        public readonly List<string> asked = new();
        public bool Open(string url) { asked.Add(url); return false; }
    }

    [Fact]
    public void An_address_no_browser_took_is_shown_with_a_button_that_copies_it()
    {
        var f = new ScreenFixture();
        SetLinks(Rate, More, Policy);
        var none = new NoBrowser();
        f.host.Services.urls = none;
        var panel = OpenSettings(f, inMatch: false);
        f.Tap(panel + "Card/Links/Rate");
        Assert.Equal(new[] { Rate }, none.asked);
        var copy = panel + "LinkPanel/Card/";
        Assert.True(f.Shown(panel + "LinkPanel"));
        Assert.Equal(Rate, f.host.Get(copy + "Address/Text").GetComponent<Text>()!.text);
        Assert.Equal("COPY", f.host.Get(copy + "Copy/Caption").GetComponent<Text>()!.text);
        f.Tap(copy + "Copy");
        Assert.Equal(Rate, Assert.Single(f.host.Recorded.shared));
        Assert.Equal("COPIED", f.host.Get(copy + "Copy/Caption").GetComponent<Text>()!.text);
        f.host.Input.Back();
        Assert.False(f.Shown(panel + "LinkPanel"));

        // From the privacy page too, above it; a second address starts the button afresh.
        f.Tap(panel + "Card/Links/Privacy");
        f.Tap(panel + "PrivacyPage/Card/Online");
        Assert.True(f.Shown(panel + "LinkPanel") && f.Shown(panel + "PrivacyPage"));
        Assert.Equal(Policy, f.host.Get(copy + "Address/Text").GetComponent<Text>()!.text);
        Assert.Equal("COPY", f.host.Get(copy + "Copy/Caption").GetComponent<Text>()!.text);
        f.host.Input.Back();
        Assert.False(f.Shown(panel + "LinkPanel"));
        Assert.True(f.Shown(panel + "PrivacyPage"));
    }
}
