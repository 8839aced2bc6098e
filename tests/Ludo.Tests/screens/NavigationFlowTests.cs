/*
 * These tests drive a complete headless game through its own controls and check which screens,
 * time scale and match state each press leaves behind. A test builds its own ScreenFixture, starts
 * a match from the menu, reaches a state by tapping object paths or stepping time, then reads the
 * UI, the game logic and the recorded events. Waits run on real time, so they still pass while a
 * panel holds the time scale at 0. Some tests call a handler or switch a panel on directly, to
 * reach a state without playing up to it or to get past a control that is covered.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class NavigationFlowTests
{
    [Theory]
    [InlineData(GameType.WithBot, 2)]
    [InlineData(GameType.Local, 3)]
    [InlineData(GameType.Team, 4)]
    public void Menu_to_match_to_results_and_back_home(GameType type, int count)
    {
        // One trip round the game, checked at each stop: menu, match, results, menu. The board
        // must be off before and after, and the pieces gone at the end, so nothing of the match
        // lingers beneath the menu.
        var f = new ScreenFixture();
        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.False(f.ui.gameplayBoard!.activeSelf);

        f.StartFromMenu(type, count);
        Assert.False(f.Shown(ScreenFixture.Menu));
        Assert.True(f.ui.gameplayBoard.activeSelf);
        Assert.True(f.ui.gameplayScreen!.activeSelf);
        Assert.Equal(count, f.r.logic!.CURRENT_PLAYER_COUNT);
        Assert.Equal(type, f.r.logic.currentGameType);

        Assert.True(f.PlayToResults(), "the match did not reach its results");
        f.Wait(2f);
        // In a team match the team result lies over the ordinary results dialog, so its own Home
        // is the one a player can press.
        if (type == GameType.Team)
        {
            Assert.True(f.ui.teamResult!.activeSelf);
            f.Tap("Screens/TeamResult/Card/Home");
        }
        else f.Tap("Screens/GameOver/Dialog/Home");

        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.False(f.ui.gameplayBoard.activeSelf);
        Assert.False(f.ui.gameOverScreenPanel!.activeSelf);
        Assert.False(f.ui.teamResult!.activeSelf);
        // Passes only if both team names are off; either one left on fails it.
        Assert.False(f.r.logic.team_a_name!.activeSelf || f.r.logic.team_b_name!.activeSelf);
        Assert.Empty(f.r.logic.globalPieces);
        Assert.Equal(1f, f.host.Time.timeScale);
        // Leaving from the results keeps the selection for the next match.
        Assert.Equal(type, f.ui.selectedGameType);
    }
}

public class PauseAndRestartTests
{
    const string Results = "Screens/GameOver/Dialog";

    [Fact]
    public void Play_again_pressed_twice_within_the_second_restarts_once()
    {
        // The second press comes 0.4 s after the first, inside the one-second delay before the
        // restart, and the checks come about 1.6 s after the first, when a second restart would
        // have shown itself.
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2, PlayerColor.Red);
        Assert.True(f.PlayToResults());
        f.Wait(2f);
        // Counted with the results already up, so the single extra game_end expected below is the
        // one sent by leaving the results, not by reaching them.
        int starts = f.Events("attribution", "game_start"), ends = f.Events("attribution", "game_end");

        f.Tap(Results + "/PlayAgain");
        f.Wait(0.4f);
        f.Tap(Results + "/PlayAgain");
        f.Wait(1.2f);

        Assert.Equal(starts + 1, f.Events("attribution", "game_start"));
        Assert.Equal(ends + 1, f.Events("attribution", "game_end"));
        Assert.False(f.ui.gameOverScreenPanel!.activeSelf);
        Assert.True(f.ui.gameplayBoard!.activeSelf);
        Assert.False(f.ui.play_again_clicked);
        f.Wait(1f);
        // One match of the same choice: eight tokens, Red at seat 0, the user to roll.
        var tokens = f.r.match.board.transform.Children.Count(c => c.gameObject.name.StartsWith("Piece", StringComparison.Ordinal) && char.IsDigit(c.gameObject.name[^1]));
        Assert.Equal(8, tokens);
        // Seat s plays colour (c + s) mod 4 with blue 0, red 1, green 2, yellow 3. Red at seat 0
        // therefore gives 1, 2, 3 and then 4 mod 4 = 0.
        Assert.Equal(new[] { 1, 2, 3, 0 }, f.r.setup!.pieceColorSpritesIndex);
        Assert.Equal(0, f.r.logic!.TURN_INDEX);
    }

    [Fact]
    public void Home_pressed_during_the_play_again_delay_stays_home()
    {
        // Home follows Play Again with no wait between, while the restart is still pending. The
        // 1.5 s wait then outlasts the delay, so a restart that was not cancelled would bring the
        // board and pieces back over the menu.
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        Assert.True(f.PlayToResults());
        f.Wait(2f);
        f.Tap(Results + "/PlayAgain");
        f.Tap(Results + "/Home");
        f.Wait(1.5f);
        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.False(f.ui.gameplayBoard!.activeSelf);
        Assert.Empty(f.r.logic!.globalPieces);
        Assert.False(f.ui.play_again_clicked);
    }

    /// <summary>
    /// Each row holds the control that opens a panel, the panel itself, and the control that closes
    /// it and resumes the match.
    /// </summary>
    public static TheoryData<string, string, string> PausingPanels => new()
    {
        { ScreenFixture.Hud + "/TopBar/Home", ScreenFixture.Hud + "/Confirmation", ScreenFixture.Hud + "/Confirmation/Card/No" },
        { ScreenFixture.Hud + "/TopBar/Settings", ScreenFixture.Hud + "/SettingsPanel", ScreenFixture.Hud + "/SettingsPanel/Card/Resume" },
        { ScreenFixture.Hud + "/TopBar/GetASix", ScreenFixture.Hud + "/WatchAdPanel", ScreenFixture.Hud + "/WatchAdPanel/Card/No" },
    };

    [Theory]
    [MemberData(nameof(PausingPanels))]
    public void A_pausing_panel_stops_the_match_and_its_closing_control_resumes_it(string open, string panel, string close)
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        // The match must be waiting for the user's roll, or the die could refuse the touches below
        // for a reason other than the pause.
        f.UntilUserToRoll();

        f.Tap(open);
        Assert.True(f.Shown(panel));
        Assert.Equal(0f, f.host.Time.timeScale);
        double gameTime = f.host.Time.time;
        // The die under the panel takes no touch, and nothing moves on game time.
        Assert.False(f.host.Press(MatchDie0));
        // Press has just been refused because the panel covers the die. Calling the die's own
        // handler goes round that cover and shows that the die itself also ignores touches while
        // paused.
        f.r.match.dice[0].OnTouchDown();
        f.Wait(3f);
        // Exact equality is meant: at a time scale of 0 the three seconds add nothing to game
        // time.
        Assert.Equal(gameTime, f.host.Time.time);
        Assert.Empty(f.r.match.dice[0].dice_face_list);

        f.Tap(close);
        Assert.False(f.Shown(panel));
        Assert.Equal(1f, f.host.Time.timeScale);
        Assert.False(f.ui.IsGamePanel);
        // The same die now takes one roll, which proves that the refusals above came from the
        // pause and not from a die that never answers.
        f.Tap(MatchDie0);
        f.Wait(1f);
        Assert.Single(f.r.match.dice[0].dice_face_list);
    }

    const string MatchDie0 = "MatchScreen/Dice/Dice0";

    [Fact]
    public void Home_does_nothing_while_the_settings_panel_is_open()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.Local, 2);
        f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
        // The handler is called directly, so it is its own check for an open panel that is tested,
        // not whether the button can be reached.
        f.ui.OnClickHomeFromGameplay();
        Assert.False(f.Shown(ScreenFixture.Hud + "/Confirmation"));
        Assert.True(f.Shown(ScreenFixture.Hud + "/SettingsPanel"));
    }

    [Fact]
    public void Leaving_through_the_confirmation_resets_the_selection()
    {
        var f = new ScreenFixture();
        // Type, colour and count are chosen to differ from the Local, Blue and Two expected after
        // leaving, so a value that was not reset shows up. Leaving from the results, by contrast,
        // keeps the selection.
        f.StartFromMenu(GameType.WithBot, 4, PlayerColor.Yellow);
        f.Tap(ScreenFixture.Hud + "/TopBar/Home");
        f.Tap(ScreenFixture.Hud + "/Confirmation/Card/Yes");

        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.Equal(1f, f.host.Time.timeScale);
        Assert.Equal((GameType.Local, PlayerColor.Blue, PlayerCount.Two), (f.ui.selectedGameType, f.ui.selectedUserColor, f.ui.selectedPlayerCount));
        Assert.Empty(f.r.logic!.globalPieces);
        Assert.All(f.ui.handsObjs, h => Assert.False(h.activeSelf));
    }

    [Fact]
    public void Without_a_video_the_offer_shows_the_toast_for_two_seconds_of_real_time_while_paused()
    {
        var f = new ScreenFixture();
        // With the ad service unreachable no video can be offered, so Watch leads to the toast.
        f.host.Recorded.reachable = false;
        f.StartFromMenu(GameType.WithBot, 2);
        f.UntilUserToRoll();
        f.Tap(ScreenFixture.Hud + "/TopBar/GetASix");
        f.Tap(ScreenFixture.Hud + "/WatchAdPanel/Card/Watch");
        Assert.True(f.Shown("Screens/Toast"));
        // The second press comes 1 s into the toast. At 1.8 s it must still show and at 2.1 s be
        // gone, although only 1.1 s have passed since the second press: pressing again does not
        // extend it.
        f.Wait(1f);
        f.Tap(ScreenFixture.Hud + "/WatchAdPanel/Card/Watch");
        f.Wait(0.8f);
        Assert.True(f.Shown("Screens/Toast"));
        f.Wait(0.3f);
        // Two seconds after the first press, not the second.
        Assert.False(f.Shown("Screens/Toast"));
        // The toast going away does not resume the match; the offer panel still holds the pause.
        Assert.Equal(0f, f.host.Time.timeScale);
    }

    /// <summary>
    /// Each row names a button on the watch panel's card and says whether it leads to the menu. The
    /// other two must end with a four-player match on the board.
    /// </summary>
    public static TheoryData<string, bool> WatchPanelExits => new()
    {
        { "Watch", false },
        { "PlayAgain", false },
        { "Home", true },
    };

    [Theory]
    [MemberData(nameof(WatchPanelExits))]
    public void Every_control_that_leaves_the_watch_panel_restores_the_time_scale(string control, bool toMenu)
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 4);
        f.UntilUserToRoll();
        int coins = f.host.Store.GetInt("Coins");
        // Called directly to raise the watch panel without playing a match that far. It also stops
        // time and pays 250 coins, which are checked against the balance read just before.
        f.ui.EnableWinElementOf(0, 0);
        Assert.True(f.Shown("Screens/WatchPanel"));
        Assert.Equal(0f, f.host.Time.timeScale);
        Assert.Equal(coins + 250, f.host.Store.GetInt("Coins"));

        f.Tap("Screens/WatchPanel/Card/" + control);
        Assert.Equal(1f, f.host.Time.timeScale);
        Assert.False(f.Shown("Screens/WatchPanel"));
        // Long enough for Play Again's one-second delay to pass, so the restarted match is there
        // to be checked.
        f.Wait(1.5f);
        Assert.Equal(toMenu, f.Shown(ScreenFixture.Menu));
        if (!toMenu)
        {
            Assert.True(f.ui.gameplayBoard!.activeSelf);
            Assert.Equal(4, f.r.logic!.CURRENT_PLAYER_COUNT);
        }
    }
}

public class AutoplayTests
{
    [Theory]
    [InlineData(GameType.Local, 4)]
    [InlineData(GameType.WithBot, 3)]
    public void The_autoplay_driver_plays_every_human_seat_to_the_results(GameType type, int count)
    {
        var f = new ScreenFixture(5);
        Ludo.Scene.GameScene.Autoplay(f.r, 5);
        f.StartFromMenu(type, count);
        Assert.True(f.host.RunUntil(() => f.ui.gameOverScreenPanel!.activeSelf, 6000, ScreenFixture.Frame), "no results");
        // The last player left never finishes and is not in the list: four seats give three
        // entries, three seats give two.
        Assert.Equal(count - 1, f.r.logic!.winnerIndexList.Count);
    }
}

public class ResultsDecorationTests
{
    [Fact]
    public void The_results_hide_the_percentages_and_bring_back_only_those_that_were_up()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        // Labels 0 and 2 are raised and 1 and 3 left down, so the final check tells a true restore
        // from one that simply switches all four on.
        var labels = f.ui.percentageTexts.Select(t => t.gameObject).ToArray();
        labels[0].SetActive(true);
        labels[2].SetActive(true);
        f.ui.percentageTexts[0].text = "12%";
        f.ui.percentageTexts[2].text = "3%";
        f.ui.gameOverScreenPanel!.SetActive(true);
        // Hiding the labels is given one frame to happen, while bringing them back is checked
        // straight after the panel closes, with no step between.
        f.host.Step(ScreenFixture.Frame);
        Assert.All(labels, l => Assert.False(l.activeSelf));
        f.ui.gameOverScreenPanel.SetActive(false);
        Assert.Equal(new[] { true, false, true, false }, labels.Select(l => l.activeSelf));
    }

    [Theory]
    [InlineData("Screens/GameOver/Dialog/PlayAgain")]
    [InlineData("Screens/GameOver/Dialog/Home")]
    public void The_next_match_starts_with_no_percentage_nobody_earned(string leave)
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        Assert.True(f.PlayToResults(), "the match did not reach its results");
        f.Wait(2f);
        f.Tap(leave);
        f.Wait(0.5f);
        // Play Again starts the next match by itself; after Home the test has to start one from
        // the menu.
        if (leave.EndsWith("Home", StringComparison.Ordinal)) f.StartFromMenu(GameType.WithBot, 2);
        f.Wait(1.5f);
        // Makes sure a new match is really on the board; without one, the labels could be hidden
        // only because nothing was started.
        Assert.True(f.r.logic!.globalPieces.Count > 0);
        Assert.All(f.ui.percentageTexts, t => Assert.False(t.gameObject.activeInHierarchy, t.gameObject.name + " shows " + t.text));
    }

    [Fact]
    public void The_results_dialog_drops_in_on_real_time_even_while_paused()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        var dialog = f.host.Get("Screens/GameOver/Dialog");
        var home = f.host.Get("Screens/GameOver/Dialog/Home");
        // While hidden the dialog rests at twice its size, which is where its drop begins.
        Assert.Equal(2f, dialog.transform.localScale.X);
        // With game time stopped, the dialog and its Home button can reach their final sizes only
        // if their animation runs on real time.
        f.host.Time.timeScale = 0;
        f.ui.gameOverScreenPanel!.SetActive(true);
        f.Wait(2.2f);
        Assert.Equal(1.053f, dialog.transform.localScale.X, 3);
        Assert.Equal(1f, home.transform.localScale.X, 3);
        // Hidden, it is blown up again for the next showing.
        f.ui.gameOverScreenPanel.SetActive(false);
        f.Wait(0.6f);
        Assert.Equal(2f, dialog.transform.localScale.X, 3);
    }
}

public class GetASixFlowTests
{
    [Fact]
    public void Watching_the_offered_video_pays_a_six_on_the_users_die_and_resumes()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.WithBot, 2);
        f.UntilUserToRoll();
        // The video loads in the meantime.
        f.Wait(3f);
        f.Tap(ScreenFixture.Hud + "/TopBar/GetASix");
        f.Tap(ScreenFixture.Hud + "/WatchAdPanel/Card/Watch");
        // The panel closing with no toast shows that a video was ready and taken up, unlike the
        // unreachable case, where the toast appears.
        Assert.False(f.Shown(ScreenFixture.Hud + "/WatchAdPanel"));
        Assert.False(f.Shown("Screens/Toast"));
        // The video runs its length on real time, then is closed.
        f.Wait(6f);
        // The overlay's close control ends the video. The wait after it leaves time for the reward
        // to roll the die before its faces are read.
        f.host.Input.PressObject(f.host.Get("AdOverlay/Card/Panel/Close"));
        f.Wait(1.5f);
        Assert.Equal(1f, f.host.Time.timeScale);
        // The die rolled without a touch on it, and showed the six.
        Assert.Equal(new[] { 6 }, f.r.match.dice[0].dice_face_list);
    }
}

public class CrownStarTests
{
    [Fact]
    public void The_crown_twinkles_one_star_every_one_and_a_half_seconds_and_stops_when_hidden()
    {
        var f = new ScreenFixture();
        var stars = f.host.Get("Screens/GameOver/Dialog/Crown").GetComponent<starsAnimationHandler>()!;
        foreach (var s in stars.crownStars) s.AddComponent<ShowCounter>();
        f.ui.gameOverScreenPanel!.SetActive(true);
        // Hidden and shown again at once: still a single chain of steps.
        f.ui.gameOverScreenPanel.SetActive(false);
        f.ui.gameOverScreenPanel.SetActive(true);
        // Read after the panel is shown again, so activations caused by adding the counters or
        // toggling the panel are left out of the difference.
        int before = stars.crownStars.Sum(s => s.GetComponent<ShowCounter>()!.shows);
        f.Wait(4.6f);
        // Steps fall at 1.5, 3.0 and 4.5 s, so 4.6 s holds three. A second chain left running by
        // the quick hide and show would add its own stars and raise the count.
        Assert.Equal(3, stars.crownStars.Sum(s => s.GetComponent<ShowCounter>()!.shows) - before);
        f.ui.gameOverScreenPanel.SetActive(false);
        Assert.False(stars.canAnimate);
    }

    /// <summary>
    /// Counts how often a star is switched on, since OnEnable runs at each activation; reading
    /// activeSelf at the end would miss the twinkles in between.
    /// </summary>
    public sealed class ShowCounter : Component
    {
        public int shows;
        public override void OnEnable() => shows++;
    }
}
