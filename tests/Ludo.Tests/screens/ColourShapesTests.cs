/*
 * Turns the shapes on in the menu's settings, starts a four-player match and turns them off from
 * the pause panel, checking the tokens, the board's picture and the stored value on the way.
 */
using Ludo.Scene;

namespace Ludo.Tests.Screens;

/// <summary>The "Shapes on tokens" setting.</summary>
public class ColourShapesTests
{
    /// <summary>
    /// Compares each token with the flag, so passing false asks that no token is marked, not merely
    /// that some are unmarked. The suffix of the sprite's name tells the two apart.
    /// </summary>
    static bool AllMarked(ScreenFixture f, bool marked) =>
        f.r.setup!.currentPlayerPieces.SelectMany(p => p).All(t =>
            t.GetComponent<GamePiece>()!.pieceColorRenderer!.sprite!.name.EndsWith(SpriteNames.MarkedSuffix, StringComparison.Ordinal) == marked);

    [Fact]
    public void The_switch_marks_every_token_and_the_board_mid_match_and_is_kept_for_later_matches()
    {
        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        f.Tap(ScreenFixture.Menu + "/Settings/Card/Shapes/Switch");
        Assert.Equal(1, f.host.Store.GetInt(StoreKeys.TokenShapes));
        Assert.True(f.Shown(ScreenFixture.Menu + "/Settings/Card/Shapes/Switch/On"));
        f.Tap(ScreenFixture.Menu + "/Settings/Card/Close");

        f.StartFromMenu(GameType.WithBot, 4);
        Assert.True(AllMarked(f, true));
        Assert.True(f.Shown("Board/Picture/Shapes"));

        // Switched off from the pause panel in the middle of the match.
        f.Tap(ScreenFixture.Hud + "/TopBar/Settings");
        // With Off hidden, the pause panel's switch has taken up the choice made in the menu.
        Assert.False(f.Shown(ScreenFixture.Hud + "/SettingsPanel/Card/Shapes/Switch/Off"));
        f.Tap(ScreenFixture.Hud + "/SettingsPanel/Card/Shapes/Switch");
        Assert.True(AllMarked(f, false));
        Assert.False(f.Shown("Board/Picture/Shapes"));
        Assert.Equal(0, f.host.Store.GetInt(StoreKeys.TokenShapes));
    }
}
