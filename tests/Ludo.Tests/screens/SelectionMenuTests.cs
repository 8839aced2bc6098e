/*
 * Drives the menu that comes before a match, through taps, typed text and direct calls, and checks
 * the selection held by the ui object, the marks on the panels and the setup handed to the match.
 * The usual path is to tap a game type, which opens its panel, then choose inside that panel's
 * Card and finish with Close or Play. Selections carry over from one panel to the next, so the
 * order of taps inside a test matters. Each test builds its own game, and all but the board
 * scaling test do so through ScreenFixture.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class SelectionMenuTests
{
    const string Menu = ScreenFixture.Menu;
    /// <summary>
    /// Tap paths are built by appending child names such as "/Play" to these constants, so they
    /// must match the object names in the scene.
    /// </summary>
    const string Bot = Menu + "/Panels/BotPanel/Card";
    const string Local = Menu + "/Panels/LocalPanel/Card";

    [Fact]
    public void A_fresh_start_selects_local_two_blue_with_zero_percentages()
    {
        var f = new ScreenFixture();
        Assert.Equal((GameType.Local, PlayerColor.Blue, PlayerCount.Two), (f.ui.selectedGameType, f.ui.selectedUserColor, f.ui.selectedPlayerCount));
        Assert.All(f.ui.percentageTexts.Take(4), t => Assert.Equal("0%", t.text));
        Assert.False(f.ui.gameplayBoard!.activeSelf);
        Assert.False(f.ui.gameOverScreenPanel!.activeSelf);
    }

    [Fact]
    public void Game_type_choices_set_count_and_colour_as_each_type_needs()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/GameTypes/WithBot");
        f.Tap(Bot + "/Colour1");
        f.Tap(Bot + "/Count4");
        Assert.Equal((PlayerColor.Red, PlayerCount.Four), (f.ui.selectedUserColor, f.ui.selectedPlayerCount));
        f.Tap(Bot + "/Close");
        // Another overlay refuses to open while one is open; closing releases it.
        Assert.False(f.ui.IsMainPanel);

        // Opening the bot panel again keeps the colour but not the count: Red stays, while the
        // Four chosen before the close is back to Two.
        f.Tap(Menu + "/GameTypes/WithBot");
        Assert.Equal(PlayerColor.Red, f.ui.selectedUserColor);
        Assert.Equal(PlayerCount.Two, f.ui.selectedPlayerCount);
        f.Tap(Bot + "/Close");

        // The button is switched on by hand so that finding it inactive afterwards proves that
        // choosing Team hides it.
        f.ui.addRemoveBtn!.SetActive(true);
        f.Tap(Menu + "/GameTypes/Team");
        Assert.Equal(PlayerCount.Four, f.ui.selectedPlayerCount);
        Assert.Equal(PlayerColor.Red, f.ui.selectedUserColor);
        Assert.False(f.ui.addRemoveBtn.activeSelf);
        f.Tap(Menu + "/Panels/TeamPanel/Card/Close");

        // Local is the type that drops the carried colour: Red from the earlier panels becomes
        // Blue, and the count goes from Four back to Two.
        f.Tap(Menu + "/GameTypes/Local");
        Assert.Equal((GameType.Local, PlayerColor.Blue, PlayerCount.Two), (f.ui.selectedGameType, f.ui.selectedUserColor, f.ui.selectedPlayerCount));
        Assert.False(f.ui.addRemoveBtn.activeSelf);
    }

    [Fact]
    public void The_colour_marks_show_the_colour_play_will_use_when_the_panel_is_reopened()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2, PlayerColor.Red);
        // Going home from the game-over screen keeps the Red selection, unlike leaving through the
        // confirmation, which resets it to Blue.
        f.ui.OnClickHomeFromGameover();
        f.Wait(0.5f);
        f.Tap(Menu + "/GameTypes/WithBot");
        Assert.True(f.Shown(Bot + "/Colour1/Mark"));
        Assert.False(f.Shown(Bot + "/Colour0/Mark"));
        f.Tap(Bot + "/Play");
        // Seat s gets colour (1 + s) mod 4 when the user is Red, which gives 1, 2, 3, 0.
        Assert.Equal(new[] { 1, 2, 3, 0 }, f.r.setup!.pieceColorSpritesIndex);
    }

    [Fact]
    public void Local_rows_follow_the_count_and_typed_names_reach_the_seats()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/GameTypes/Local");
        // Local opens with two players, who sit at seats 0 and 2, so the row for seat 1 stays
        // hidden until the count is three.
        Assert.False(f.Shown(Local + "/Names/Seat1"));
        Assert.False(f.Shown(Local + "/Names/Seat3"));
        f.Tap(Local + "/Count3");
        Assert.True(f.Shown(Local + "/Names/Seat1"));
        Assert.False(f.Shown(Local + "/Names/Seat3"));

        // The closing newline ends the entry and is not part of the name. The spaces around Ana
        // are kept, but a name made only of spaces counts as empty and gives way to the seat's
        // default, here "Player 02".
        f.host.Type(Local + "/Names/Seat0/Name", "  Ana \n");
        f.host.Type(Local + "/Names/Seat1/Name", "   \n");
        f.Tap(Local + "/Play");
        var names = f.r.setup!.playersNames;
        Assert.Equal("  Ana ", names[0]!.text);
        Assert.Equal("Player 02", names[1]!.text);
    }

    [Fact]
    public void The_team_panel_ticks_the_colour_play_will_use_after_any_other_panel_or_match()
    {
        var f = new ScreenFixture();
        const string team = Menu + "/Panels/TeamPanel/Card";
        // Joins the numbers of all colours whose mark is visible, so comparing with "0" checks two
        // things at once: Blue is ticked and no other colour is. Two marks would read "01", and
        // none would read "".
        string Ticked() => string.Concat(Enumerable.Range(0, 4).Select(c => f.Shown(team + "/Colour" + c + "/Mark") ? c.ToString(System.Globalization.CultureInfo.InvariantCulture) : ""));

        f.Tap(Menu + "/GameTypes/WithBot");
        f.Tap(Bot + "/Colour1");
        f.Tap(Bot + "/Close");
        f.Tap(Menu + "/GameTypes/Local"); // Pass and Play is always Blue
        f.Tap(Local + "/Close");
        // Red was chosen in the bot panel, but the visit to Local set the selection to Blue, and
        // Team carries on from there.
        f.Tap(Menu + "/GameTypes/Team");
        Assert.Equal("0", Ticked());
        f.Tap(team + "/Close");

        // Leaving a Red match through the confirmation resets the selection to Blue.
        f.StartFromMenu(GameType.WithBot, 2, PlayerColor.Red);
        f.Tap(ScreenFixture.Hud + "/TopBar/Home");
        f.Tap(ScreenFixture.Hud + "/Confirmation/Card/Yes");
        f.Tap(Menu + "/GameTypes/Team");
        Assert.Equal("0", Ticked());
        f.Tap(team + "/Play");
        // A user playing Blue gives no shift, so each seat plays the colour of its own number.
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.r.setup!.pieceColorSpritesIndex);
    }

    [Fact]
    public void The_name_fields_show_the_names_play_will_use_and_a_cleared_field_brings_the_default_back()
    {
        var f = new ScreenFixture();
        const string team = Menu + "/Panels/TeamPanel/Card";
        f.Tap(Menu + "/GameTypes/Local");
        f.host.Type(Local + "/Names/Seat0/Name", "Ana\n");
        // Seat 2 is used because a two-player match fills seats 0 and 2, and only their rows are
        // visible.
        f.host.Type(Local + "/Names/Seat2/Name", "Bo\n");
        f.Tap(Local + "/Close");
        f.Tap(Menu + "/GameTypes/Local");
        // Fields nobody typed in stay empty instead of holding the default name as text. The
        // default must not turn into a typed name, or it could no longer follow the language or
        // the player count.
        Assert.Equal(new[] { "Ana", "", "Bo", "" }, f.ui.userNames.Select(n => n.text));
        f.Tap(Local + "/Close");
        // The team panel shares the seats' names.
        f.Tap(Menu + "/GameTypes/Team");
        Assert.Equal(new[] { "Ana", "", "Bo", "" }, f.ui.teamNames.Select(n => n.text));
        // Three backspaces erase "Ana" and the newline commits the empty field. The setup must
        // have the default name at once, before Play is tapped.
        f.host.Type(team + "/TEAMA/Name0", "\b\b\b\n");
        Assert.Equal("Player 01", f.r.setup!.playersNames[0]!.text);
        f.Tap(team + "/Play");
        // With four players the default number is the seat number plus one, so seats 1 and 3
        // become "Player 02" and "Player 04", while "Bo" stays at seat 2.
        Assert.Equal(new[] { "Player 01", "Player 02", "Bo", "Player 04" }, f.r.setup.playersNames.Select(n => n!.text));
    }

    [Fact]
    public void Names_typed_for_a_bot_match_change_nothing()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/GameTypes/WithBot");
        // Writes the field and calls savePlayerName directly, without going through a panel, so
        // the check falls on how that method behaves while WithBot is selected.
        f.ui.userNames[0].text = "Ana";
        f.ui.savePlayerName(0);
        Assert.Equal("Player 01", f.r.setup!.playersNames[0]!.text);
    }

    [Fact]
    public void The_team_panel_picks_the_users_colour_and_shows_each_seat_in_its_colour()
    {
        var f = new ScreenFixture();
        const string team = Menu + "/Panels/TeamPanel/Card";
        f.Tap(Menu + "/GameTypes/Team");
        f.Tap(team + "/Colour3");
        Assert.Equal(PlayerColor.Yellow, f.ui.selectedUserColor);
        Assert.True(f.Shown(team + "/Colour3/Mark"));
        Assert.False(f.Shown(team + "/Colour0/Mark"));
        // Seat s plays colour (3 + s) mod 4: Yellow, Blue, Red, Green.
        string[] expected = { "yellow", "blue", "red", "green" };
        // Even seats stand in the TEAMA box and odd seats in TEAMB. The sprite's name ends in a
        // colon and the colour, which is how the token's colour is read here.
        for (int s = 0; s < 4; s++)
        {
            var box = s % 2 == 0 ? "/TEAMA" : "/TEAMB";
            var img = f.host.Get(team + box + "/Token" + s).GetComponent<Image>()!;
            Assert.EndsWith(":" + expected[s], img.sprite!.name, StringComparison.Ordinal);
        }
        f.Tap(team + "/Play");
        // The same shift as in the preview: (3 + s) mod 4 gives 3, 0, 1, 2.
        Assert.Equal(new[] { 3, 0, 1, 2 }, f.r.setup!.pieceColorSpritesIndex);
    }

    [Fact]
    public void Play_reports_the_match_value_to_both_services()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/GameTypes/WithBot");
        // The colour is picked in the bot panel on purpose. Colour 2 is Green, it survives the
        // change to Team, and Team brings the count to Four, hence "Team_Four_Green".
        f.Tap(Bot + "/Colour2");
        f.Tap(Bot + "/Close");
        f.Tap(Menu + "/GameTypes/Team");
        f.Tap(Menu + "/Panels/TeamPanel/Card/Play");
        var rec = f.host.Recorded.events;
        // The two services get the value in different shapes: attribution has a fixed event name
        // with the value as its parameter, while analytics gets the value itself as the event
        // name.
        Assert.Contains(rec, e => e.service == "attribution" && e.name == "game_start" && e.parameters == "game_start=Team_Four_Green");
        Assert.Contains(rec, e => e.service == "analytics" && e.name == "Team_Four_Green");
        Assert.Equal(4, f.r.logic!.CURRENT_PLAYER_COUNT);
    }

    [Fact]
    public void A_token_style_shows_as_chosen_and_is_used_by_the_next_match()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/Options/Style2");
        var chooser = f.r.chooser!;
        // The chosen style is drawn fully opaque and each other one at half alpha, so a choice has
        // to dim the others as well as light its own.
        for (int i = 0; i < chooser.tokenImages.Count; i++)
            Assert.Equal(i == 2 ? 1f : 0.5f, chooser.tokenImages[i].color.a);
        Assert.Equal(2, f.host.Store.GetInt("pieceSprite"));
        Assert.True(f.Shown(Menu + "/Options/Style2/Mark"));

        f.StartFromMenu(GameType.Local, 2);
        // Takes the first token of player 0. Local makes that player Blue, colour 0, so its sprite
        // must be entry 0 of the chosen style.
        var token = f.r.logic!.currentPlayerPieces[0][0].GetComponent<GamePiece>()!;
        Assert.Equal(chooser.ludoPiece[2].allSprites[0].name, token.pieceColorRenderer!.sprite!.name);
    }

    [Fact]
    public void A_stored_style_out_of_range_falls_back_to_the_first()
    {
        var f = new ScreenFixture();
        f.host.Store.SetInt("pieceSprite", 99);
        // The bad number is passed in as a stored one would be. The method must also write the
        // corrected 0 back to the store, since that is what gets read here.
        f.r.chooser!.changeludoPieces(f.host.Store.GetInt("pieceSprite"));
        Assert.Equal(0, f.host.Store.GetInt("pieceSprite"));
    }

    [Theory]
    [InlineData(0, "Classic")]
    [InlineData(1, "Master")]
    [InlineData(2, "Quick")]
    public void The_rule_set_marks_follow_the_choice(int mode, string name)
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/Options/" + name);
        Assert.Equal((GameMode)mode, f.r.logic!.current_mode);
        // Looks at all three marks in each case, so a mark left on by an earlier choice fails the
        // test too.
        foreach (var other in new[] { "Classic", "Master", "Quick" })
            Assert.Equal(other == name, f.Shown(Menu + "/Options/" + other + "/Mark"));
    }

    /// <summary>
    /// The expected factor is the screen's width over height divided by 0.5620609, and it applies
    /// only below that ratio. 720/1600 is 0.45, giving about 0.80; 1080/1920 is 0.5625, just above
    /// the limit, so the scale stays as it was.
    /// </summary>
    [Theory]
    [InlineData(720, 1600, 0.45f / 0.5620609f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 1f)]
    public void The_board_shrinks_on_narrow_screens_only(float w, float h, float expected)
    {
        // Builds the host here instead of using ScreenFixture because the screen size has to be
        // set before the scene is built.
        var host = new HeadlessHost(3) { ScreenSize = new System.Numerics.Vector2(w, h) };
        var r = Ludo.Scene.GameScene.Build(host);
        host.Step(0.05f);
        // The scale is read before Play, and the result is compared with it, so the test does not
        // depend on the size the scene gives the board.
        var laid = r.match.board.transform.localScale;
        r.ui.OnClickPlay();
        host.Step(0.05f);
        var now = r.match.board.transform.localScale;
        Assert.Equal(laid.X * expected, now.X, 3);
        Assert.Equal(laid.Y * expected, now.Y, 3);
    }

    [Fact]
    public void Default_names_follow_a_language_change_and_two_friends_are_01_and_02()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/GameTypes/Local");
        f.host.Type(Local + "/Names/Seat0/Name", "Ana\n");
        f.Tap(Local + "/Close");
        // The language changes after "Ana" was typed: the typed name must survive while the
        // default of the other seat is translated.
        f.Tap(Menu + "/TopBar/Language");
        f.Tap("Screens/Language/Card/Languages/German");
        f.Tap("Screens/Language/Card/Done");

        f.Tap(Menu + "/GameTypes/Local");
        // Two players sit at seats 0 and 2; the second is still the second in turn.
        Assert.Equal("Spieler 02", f.host.Get(Local + "/Names/Seat2/Name/Placeholder").GetComponent<Text>()!.text);
        f.Tap(Local + "/Play");
        Assert.Equal(new[] { "Ana", "Spieler 02" }, new[] { 0, 2 }.Select(s => f.r.setup!.playersNames[s]!.text));
    }

    [Fact]
    public void A_count_chosen_in_the_same_frame_as_play_numbers_the_names_for_it()
    {
        var f = new ScreenFixture();
        f.Tap(Menu + "/GameTypes/Local");
        // Press is called twice with no step in between, so Play is handled before a frame has
        // passed. If the names were still numbered for two players, seat 2 would read "Player 02"
        // instead of "Player 03".
        Assert.True(f.host.Press(Local + "/Count4"));
        Assert.True(f.host.Press(Local + "/Play"));
        f.host.Step(ScreenFixture.Frame);
        Assert.Equal(new[] { "Player 01", "Player 02", "Player 03", "Player 04" }, f.r.setup!.playersNames.Select(n => n!.text));
    }
}
