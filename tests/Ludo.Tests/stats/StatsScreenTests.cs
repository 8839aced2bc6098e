/*
 * Works the statistics screen, the reset in the settings and the figures on the results by tapping
 * interface paths in a ScreenFixture, then reading back texts and sprite names. Where a test needs
 * known figures, it first adds records to StatsBook.Of(f.host), the book the screen draws on, and
 * only then taps the screen open. Taps within a test build on one another, so their order matters.
 */
using Ludo.Host;
using Ludo.Tests.Screens;

namespace Ludo.Tests.Stats;

/// <summary>The Statistics screen, the results' figures line and the settings' reset, through touches.</summary>
public class StatsScreenTests
{
    const string Screen = ScreenFixture.Menu + "/Statistics";
    const string Card = Screen + "/Card";

    /// <summary>
    /// Place 0 makes the match unfinished, and a WithBot match then has no winner's name. Captures
    /// (3 and 1) and sixes (5 and 4) differ between the seats, so an average tells whether one seat
    /// or both were counted.
    /// </summary>
    static MatchRecord Rec(int i, GameType type, int place, GameMode mode = GameMode.Classic, BotLevel level = BotLevel.Normal, string winner = "Ann") => new()
    {
        id = "r" + i, date = "2026-03-05T10:00:00Z", type = type, mode = mode, level = level, finished = place > 0, turns = 20, seconds = 100,
        you = type == GameType.WithBot ? 0 : -1, winner = place > 0 || type != GameType.WithBot ? winner : "",
        players = new[]
        {
            new PlayerRecord { seat = 0, place = place, rolls = 30, sixes = 5, captures = 3, lost = 1 },
            new PlayerRecord { seat = 2, place = place == 1 ? 2 : 1, rolls = 30, sixes = 4, captures = 1, lost = 3, robot = type == GameType.WithBot },
        },
    };

    /// <summary>
    /// Slots 0 to 6 hold played, wins, share of wins, average place, best streak, captures per
    /// match and sixes per match.
    /// </summary>
    static string Figure(ScreenFixture f, int i) => f.host.Get(Card + $"/Figures/Figure{i}/Value").GetComponent<Text>()!.text;

    static int RowsShown(ScreenFixture f) => Enumerable.Range(0, StatsScreen.RowsPerPage).Count(i => f.Shown(Card + "/Recent/Row" + i));

    [Fact]
    public void The_screen_shows_the_figures_of_the_chosen_type_rule_set_and_level_and_pages_through_the_last_fifty()
    {
        var f = new ScreenFixture();
        var book = StatsBook.Of(f.host);
        // Against the computer: 60 matches, a win in every third; a strong one won; and friends' matches.
        for (int i = 0; i < 60; i++) book.Add(Rec(i, GameType.WithBot, i % 3 == 0 ? 1 : 2));
        book.Add(Rec(100, GameType.WithBot, 1, GameMode.Quick, BotLevel.Strong));
        book.Add(Rec(101, GameType.Local, 1, winner: "Bea"));
        book.Add(Rec(102, GameType.Local, 1, winner: "Bea"));
        book.Add(Rec(103, GameType.Local, 1, winner: "Cy"));

        f.Tap(ScreenFixture.Menu + "/TopBar/Statistics");
        Assert.True(f.Shown(Screen));
        // 20 wins and the strong one make 21 of 61, or 34%. Places add up to 21 firsts and 40
        // seconds, 101 / 61, shown as 1.7. Captures and sixes are seat 0's alone.
        Assert.Equal(new[] { "61", "21", "34%", "1.7", "1", "3.0", "5.0" }, Enumerable.Range(0, 7).Select(i => Figure(f, i)));
        // The sprite's name spells out the last thirty results, oldest first: matches 31 to 59,
        // then the strong win.
        var chart = f.host.Get(Card + "/Chart/Picture").GetComponent<Image>()!.sprite!.name;
        Assert.Equal("stats:chart:" + string.Concat(Enumerable.Range(31, 29).Select(i => i % 3 == 0 ? 'w' : 'l')) + "w", chart);
        Assert.Equal(StatsScreen.RowsPerPage, RowsShown(f));
        // Rows run newest first, so the strong win, added after the sixty, is on top.
        Assert.Equal("1st", f.host.Get(Card + "/Recent/Row0/Result").GetComponent<Text>()!.text);
        Assert.Contains("Strong", f.host.Get(Card + "/Recent/Row0/What").GetComponent<Text>()!.text);
        var page = f.host.Get(Card + "/Pager/Page").GetComponent<Text>()!;
        Assert.Equal("1 / 9", page.text);
        // Fifty matches at six rows make eight full pages and one of two. Eight taps get there;
        // the other four push against the end.
        for (int k = 0; k < 12; k++) f.Tap(Card + "/Pager/Next");
        // 50 of the 61: the last page holds two, and turning on stops there.
        Assert.Equal("9 / 9", page.text);
        Assert.Equal(2, RowsShown(f));

        f.Tap(Card + "/Levels/Strong");
        Assert.Equal(new[] { "1", "1", "100%", "1.0", "1" }, Enumerable.Range(0, 5).Select(i => Figure(f, i)));
        Assert.False(f.Shown(Card + "/Pager/Page"));
        f.Tap(Card + "/Modes/Master");
        Assert.Equal("0", Figure(f, 0));
        Assert.True(f.Shown(Card + "/Empty"));

        // Between friends: played, no wins of the player's; who won most; every seat's figures.
        f.Tap(Card + "/Types/Local");
        // Undoes the Master choice made above, which would leave nothing to count: the friends'
        // matches were recorded as Classic.
        f.Tap(Card + "/Modes/All");
        // Both seats count here, captures 3 + 1 and sixes 5 + 4; the dashes stand where there is
        // no player to win or be placed.
        Assert.Equal(new[] { "3", "–", "–", "–", "–", "4.0", "9.0" }, Enumerable.Range(0, 7).Select(i => Figure(f, i)));
        Assert.Equal("Most wins: Bea (2)", f.host.Get(Card + "/MostWins").GetComponent<Text>()!.text);
        Assert.False(f.Shown(Card + "/Chart/Picture"));
        Assert.Equal("Cy won", f.host.Get(Card + "/Recent/Row0/Result").GetComponent<Text>()!.text);

        // Esc closes the screen, as the other panels' close buttons do.
        f.host.Input.Back();
        f.host.Step(ScreenFixture.Frame);
        Assert.False(f.Shown(Screen));
    }

    [Fact]
    public void Online_is_a_choice_of_its_own_with_the_players_places_and_no_computer_level()
    {
        var f = new ScreenFixture();
        var book = StatsBook.Of(f.host);
        book.Add(Rec(1, GameType.WithBot, 1));
        book.Add(Rec(2, GameType.WithBot, 2));
        // Rec gives Team no seat of the player's (-1), but online the player has a seat in that
        // type too, so it is set to 0 here.
        MatchRecord Online(int i, GameType type, int place, bool robot = false)
        {
            var r = Rec(i, type, place);
            (r.online, r.you, r.robotFinished) = (true, 0, robot);
            return r;
        }
        book.Add(Online(3, GameType.WithBot, 1));
        book.Add(Online(4, GameType.Team, 2));
        book.Add(Online(5, GameType.WithBot, 1, robot: true));

        f.Tap(ScreenFixture.Menu + "/TopBar/Statistics");
        // Against the computer leaves the online matches out.
        Assert.Equal(new[] { "2", "1", "50%" }, Enumerable.Range(0, 3).Select(i => Figure(f, i)));
        f.Tap(Card + "/Types/Online");
        // The average place is (1 + 2) / 2 = 1.5 over two matches, while the share of wins is 1 of
        // all 3. The robot-finished match holds a first place in its record but counts as neither
        // won nor placed.
        Assert.Equal(new[] { "3", "1", "33%", "1.5", "1" }, Enumerable.Range(0, 5).Select(i => Figure(f, i)));
        Assert.False(f.Shown(Card + "/Levels"));
        Assert.Equal("Friends on other computers", f.host.Get(Card + "/MostWins").GetComponent<Text>()!.text);
        Assert.True(f.Shown(Card + "/Chart/Picture"));
        Assert.Equal(3, RowsShown(f));
        string Row(int i, string part) => f.host.Get(Card + $"/Recent/Row{i}/{part}").GetComponent<Text>()!.text;
        Assert.Equal(("Online · Classic", "Robot finished"), (Row(0, "What"), Row(0, "Result")));
        Assert.Equal(("Online · Classic · Two against two", "2nd"), (Row(1, "What"), Row(1, "Result")));
        Assert.Equal("1st", Row(2, "Result"));
    }

    [Fact]
    public void Reset_in_the_settings_asks_first_and_clears_the_statistics_only()
    {
        var f = new ScreenFixture(store: s =>
        {
            ScreenFixture.SeenToday(s);
            s.SetInt(StoreKeys.Coins, 777);
        });
        var book = StatsBook.Of(f.host);
        for (int i = 0; i < 5; i++) book.Add(Rec(i, GameType.WithBot, 1));
        const string settings = ScreenFixture.Menu + "/Settings";
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        f.Tap(settings + "/Card/ResetStats");
        Assert.True(f.Shown(settings + "/ResetStatsConfirmation"));
        f.Tap(settings + "/ResetStatsConfirmation/Card/No");
        Assert.Equal(5, book.MatchCount);
        f.Tap(settings + "/Card/ResetStats");
        f.Tap(settings + "/ResetStatsConfirmation/Card/Yes");
        // Checked on the same book object that was filled above, so the reset must empty what is
        // in memory as well.
        Assert.Equal((0, 0), (book.MatchCount, book.Totals().Count));
        Assert.Equal(777, f.host.Store.GetInt(StoreKeys.Coins));
        Assert.Equal("Statistics cleared", f.host.Get(settings + "/Card/ResetStats/Caption").GetComponent<Text>()!.text);
        f.Tap(settings + "/Card/Close");
        f.Tap(ScreenFixture.Menu + "/TopBar/Statistics");
        Assert.Equal("0", Figure(f, 0));
    }

    [Fact]
    public void The_results_show_each_players_captures_sixes_and_tokens_lost_under_their_name()
    {
        var f = new ScreenFixture(9);
        f.StartFromMenu(GameType.WithBot, 3);
        Assert.True(f.PlayToResults());
        var tally = f.r.matchSave!.recorder!.tally;
        var seats = f.ui.resultSeats;
        Assert.Equal(3, seats.Count);
        for (int row = 0; row < seats.Count; row++)
        {
            var line = f.host.Get($"Screens/GameOver/Dialog/Ranking/Row{row}/Figures").GetComponent<Text>()!.text;
            // Rows follow the finishing order while the tally is indexed by seat; using the row
            // number directly could read another player's figures.
            int s = seats[row];
            Assert.Equal($"Captures {tally.captures[s]} · Sixes {tally.sixes[s]} · Lost {tally.lost[s]}", line);
        }
        // A capture by one player is a token lost by another, so the two sums must agree.
        Assert.Equal(tally.captures.Sum(), tally.lost.Sum());
        var record = StatsBook.Of(f.host).Matches().Single();
        Assert.Equal(seats[0], record.players.Single(p => p.place == 1).seat);
    }

    [Fact]
    public void In_portrait_every_row_box_and_choice_keeps_clear_of_the_card_s_rim()
    {
        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/TopBar/Statistics");
        var card = f.host.Get(Card).transform;
        // The card's picture and rim take about fifty units a side; the other panels keep a margin inside that.
        const float Margin = 70;
        // Reach is measured from the card's centre: a card 1000 wide would allow 430 to each side.
        float half = card.size.X / 2 - Margin;
        // Counts the parts measured. If the sprites were renamed, Walk would match nothing and
        // find no fault; the minimum at the end catches that.
        int seen = 0;
        // x is the parent's centre relative to the card's, and adding each localPosition carries
        // it down the tree. A part centred at -300 and 200 wide reaches 400. Walk does not ask
        // whether a part is shown.
        void Walk(Transform t, float x)
        {
            foreach (var c in t.Children)
            {
                float at = x + c.localPosition.X;
                if (c.gameObject.GetComponent<Image>()?.sprite?.name is "menu:box" or "menu:row" or "menu:segment")
                {
                    seen++;
                    Assert.True(MathF.Abs(at) + c.size.X / 2 <= half + 0.5f, $"{c.gameObject.Path} reaches {MathF.Abs(at) + c.size.X / 2:0} of the card's {card.size.X / 2:0}");
                }
                Walk(c, at);
            }
        }
        Walk(card, 0);
        // The boxes, the ten choices and the six rows of the last matches.
        Assert.True(seen >= 18, $"{seen} parts");
    }
}
