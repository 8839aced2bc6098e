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
            GameType.Team => teamWon ? "Your team won" : "Your team lost",
            _ => f.r.setup!.playersNames[seats[0]]!.text + " won",
        };
        Assert.Equal(expected, f.host.Get(Dialog + "/Headline").GetComponent<Text>()!.text);
        bool win = type == GameType.Local || (type == GameType.WithBot ? place == 0 : teamWon);
        Assert.Equal(win, f.Shown(Dialog + "/Crown"));
        // The results come up with one cue: the fanfare for a win, a gentler one otherwise.
        var cues = f.host.Sounds.Clips.Where(c => c is "GameOver" or "GameOverGentle").ToList();
        Assert.Equal(new[] { win ? "GameOver" : "GameOverGentle" }, cues);

        for (int row = 0; row < seats.Count; row++)
        {
            var path = Dialog + "/Ranking/Row" + row;
            Assert.Equal(type != GameType.Local && seats[row] == 0, f.Shown(path + "/You"));
            // Seat s plays colour (c + s) mod 4; Green is 2.
            int colour = type == GameType.Local ? seats[row] : (2 + seats[row]) % 4;
            Assert.EndsWith(":" + new[] { "blue", "red", "green", "yellow" }[colour],
                f.host.Get(path + "/Token").GetComponent<Image>()!.sprite!.name, StringComparison.Ordinal);
        }

        if (type == GameType.Team)
        {
            Assert.True(f.ui.teamResult!.activeSelf);
            Assert.Equal(expected, f.host.Get("Screens/TeamResult/Card/Headline").GetComponent<Text>()!.text);
            Assert.Equal(teamWon, f.Shown("Screens/TeamResult/Confetti"));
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

/// <summary>Share, rate, privacy and more games are reached from both settings panels, each with one click.</summary>
public class SettingsLinkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_link_of_the_settings_panel_reaches_its_page_or_the_share_with_one_click(bool inMatch)
    {
        var f = new ScreenFixture();
        string links;
        if (inMatch)
        {
            f.StartFromMenu(GameType.Local, 2);
            f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
            links = ScreenFixture.Hud + "/SettingsPanel/Card/Links/";
        }
        else
        {
            f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
            links = ScreenFixture.Menu + "/Settings/Card/Links/";
        }
        int Clicks() => f.host.Sounds.played.Count(p => p.clip == "ButtonClicked");
        (string button, string page)[] cases =
        {
            ("Rate", "https://example.com/ludo/rate"),
            ("Privacy", "https://example.com/ludo/privacy"),
            ("MoreGames", "https://example.com/ludo/more-games"),
        };
        foreach (var (button, page) in cases)
        {
            int before = Clicks();
            f.Tap(links + button);
            Assert.Equal(page, f.host.Recorded.opened[^1]);
            Assert.Equal(before + 1, Clicks());
        }
        int b = Clicks();
        f.Tap(links + "Share");
        Assert.Equal("Try this Game: https://example.com/ludo/rate", Assert.Single(f.host.Recorded.shared));
        Assert.Equal(b + 1, Clicks());
    }
}
