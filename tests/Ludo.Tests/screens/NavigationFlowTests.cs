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
        if (type == GameType.Team)
        {
            Assert.True(f.ui.teamResult!.activeSelf);
            f.Tap("Screens/TeamResult/Card/Home");
        }
        else f.Tap("Screens/GameOver/Dialog/Home");

        Assert.True(f.Shown(ScreenFixture.Menu));
        Assert.False(f.ui.gameplayBoard.activeSelf);
        Assert.False(f.ui.gameOverScreenPanel!.activeSelf);
        Assert.Empty(f.r.logic.globalPieces);
        Assert.Equal(1f, f.host.Time.timeScale);
        // Leaving from the results keeps the selection for the next match.
        Assert.Equal(type, f.ui.selectedGameType);
    }
}
