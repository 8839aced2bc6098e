/*
 * Drives the match and menus through the host's key and Back input and checks what the screens and
 * rules do in response. Every test builds its own ScreenFixture, so no match, panel or ad state
 * carries over. Tests that need a match start one from the menu, and those that roll first run to
 * the user's turn. Simulated time moves only when the fixture or host is told to wait or run, so
 * results are read after enough of it has passed.
 */
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class KeyboardTests
{
    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    public void The_roll_key_rolls_the_die_waiting_for_the_player(string key)
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        f.host.Input.Key(key);
        f.Wait(1.2f);
        Assert.Single(f.r.match.dice[0].dice_face_list);
    }

    [Fact]
    public void The_roll_key_does_nothing_while_a_panel_pauses_the_match_or_a_name_is_typed()
    {
        var f = new ScreenFixture();
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
        f.host.Input.Key("Space");
        f.Tap(ScreenFixture.Hud + "/SettingsPanel/Card/Resume");
        f.Tap(ScreenFixture.Hud + "/TopBar/Players");
        f.host.Press(ScreenFixture.Hud + "/AddRemovePanel/Card/Seat1/Name");
        f.host.Input.Key("Space");
        f.Wait(1.2f);
        // Checked once at the end, so a roll let through by either press, under the settings panel
        // or in the name field, leaves a face here and fails.
        Assert.Empty(f.r.match.dice[0].dice_face_list);
    }

    [Fact]
    public void Number_keys_pick_the_highlighted_tokens_in_piece_order()
    {
        var f = new ScreenFixture();
        var rules = f.r.logic!;
        f.StartFromMenu(GameType.Local, 2);
        f.UntilUserToRoll();
        // The first roll of a match with every token in the yard is a six, which rolls again.
        f.host.Input.Key("Space");
        f.Wait(1.5f);
        // Forced only after the opening six has played out, so the second roll alone is fixed at
        // 3.
        rules.isTestingWithWantedDice = true;
        rules.currentWantedRolledDiceFaceCount = 3;
        f.host.Input.Key("Space");
        // Six and three: every token in the yard may leave; key 3 takes the third one out.
        Assert.True(f.host.RunUntil(() => rules.currentPlayerPieces[0].Any(t => t.GetComponent<GamePiece>()!.pieceCollider!.isActiveAndEnabled), 5, ScreenFixture.Frame));
        // The key is sent only once a token's collider is active, since before that there is no
        // highlighted token to pick.
        f.host.Input.Key("3");
        f.Wait(1.5f);
        var moved = rules.currentPlayerPieces[0].Select(t => t.GetComponent<GamePiece>()!.currentIndex).ToArray();
        // An index of -1 means still in the yard. Key 3 maps to array position 2, so only the
        // third entry may differ from -1.
        Assert.Equal(new[] { true, true, false, true }, moved.Select(i => i == -1));
    }

    [Fact]
    public void Escape_asks_to_leave_a_match_and_closes_the_panel_on_top_elsewhere()
    {
        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/GameTypes/WithBot");
        f.host.Input.Back();
        Assert.False(f.Shown(ScreenFixture.Menu + "/Panels/BotPanel"));
        Assert.False(f.ui.IsMainPanel);

        f.StartFromMenu(GameType.WithBot, 2);
        f.host.Input.Back();
        Assert.True(f.Shown(ScreenFixture.Hud + "/Confirmation"));
        Assert.Equal(0f, f.host.Time.timeScale);
        // The second Back dismisses the question instead of confirming it: time runs again at
        // scale 1 and the match is not left.
        f.host.Input.Back();
        Assert.False(f.Shown(ScreenFixture.Hud + "/Confirmation"));
        Assert.Equal(1f, f.host.Time.timeScale);
        Assert.False(f.ui.IsGamePanel);
    }

    [Fact]
    public void Escape_closes_an_ad_card_before_anything_beneath_it()
    {
        var f = new ScreenFixture();
        var ads = (LocalMediation)f.host.Services.mediation!;
        // A card on the first press, as a tester's ads.json can have it: the keys are what is tested here.
        ads.Unpace();
        Assert.True(f.host.RunUntil(() => ads.IsInterstitialReady(AdManager.Instance!.PlayButtonInterstitialAdUnitId), 10, ScreenFixture.Frame));
        f.Tap(ScreenFixture.Menu + "/GameTypes/" + GameType.Local);
        Assert.NotNull(ads.Showing);

        // One press takes away one layer: the first Back removes the ad and leaves the panel
        // opened beneath it, the second closes that panel.
        f.host.Input.Back();
        Assert.Null(ads.Showing);
        Assert.True(f.Shown(ScreenFixture.PanelOf(GameType.Local)));
        f.host.Input.Back();
        Assert.False(f.Shown(ScreenFixture.PanelOf(GameType.Local)));
    }
}
