/*
 * Opens the vs Computer panel and checks that the level in the rules and the mark on the card
 * agree, after a tap, with a level already in the store and with a stored number that is no level.
 */
namespace Ludo.Tests.Screens;

/// <summary>The robots' level on the vs Computer panel.</summary>
public class ComputerLevelTests
{
    const string Card = ScreenFixture.Menu + "/Panels/BotPanel/Card";

    static void OpenBotPanel(ScreenFixture f)
    {
        f.Tap(ScreenFixture.Menu + "/GameTypes/WithBot");
        // An ad card may be up after the tap. It is closed only if it exists and is active, before
        // a test goes on to the panel's own buttons.
        var close = f.host.Find("AdOverlay/Card/Panel/Close");
        if (close != null && close.activeInHierarchy) f.Tap("AdOverlay/Card/Panel/Close");
    }

    [Fact]
    public void The_chosen_level_plays_the_match_and_is_kept_for_the_next_launch()
    {
        var f = new ScreenFixture();
        OpenBotPanel(f);
        Assert.Equal(BotLevel.Normal, f.r.logic!.computerLevel);
        Assert.True(f.Shown(Card + "/Normal/Mark"));
        f.Tap(Card + "/Strong");
        Assert.Equal(BotLevel.Strong, f.r.logic!.computerLevel);
        Assert.False(f.Shown(Card + "/Normal/Mark"));
        Assert.Equal(1, f.host.Store.GetInt(StoreKeys.BotLevel));

        var next = new ScreenFixture();
        // Written once the fixture is built but before the panel opens, so the level has to be
        // picked up after start-up.
        next.host.Store.SetInt(StoreKeys.BotLevel, 1);
        OpenBotPanel(next);
        Assert.Equal(BotLevel.Strong, next.r.logic!.computerLevel);
        Assert.True(next.Shown(Card + "/Strong/Mark"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void An_unknown_stored_level_is_the_designed_player(int stored)
    {
        var f = new ScreenFixture();
        f.host.Store.SetInt(StoreKeys.BotLevel, stored);
        OpenBotPanel(f);
        Assert.Equal(BotLevel.Normal, f.r.logic!.computerLevel);
        Assert.True(f.Shown(Card + "/Normal/Mark"));
    }
}
