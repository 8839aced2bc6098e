using Ludo.Host;

namespace Ludo.Tests.Screens;

/// <summary>Screens where nothing moves let the window rest: until the next thing due, or until input.</summary>
public class RestingScreenTests
{
    static double In(ScreenFixture f) => f.host.NextWake() - f.host.Time.unscaledTime;

    [Fact]
    public void The_menu_rests_until_its_die_tumbles_again_and_an_open_panel_until_input()
    {
        var f = new ScreenFixture();
        var die = f.r.menuDie!.GetComponent<dicerollAnimation>()!;
        // A known cycle: a tumble of 1.75 s, then a wait of the newly drawn index in seconds.
        die.CancelInvoke(die.showDiceDesiredFace);
        die.StopCoroutine(die.spinHandle);
        f.host.EffectsRandom.Reseed(1);
        die.rewardNum = 3;
        die.showDiceDesiredFace();
        Assert.Equal(0, In(f)); // the tumble runs frame by frame
        f.host.RunUntil(() => die.spinHandle == null, 3, 1 / 60f);
        Assert.True(die.rewardNum > 0, "the source draws a non-zero wait here");
        // Everything else on the menu follows changes only: the die's wait is what the window sleeps for.
        Assert.Equal(die.rewardNum, In(f), 2);
        f.host.Advance(die.rewardNum - 0.5f, 1 / 60f);
        Assert.Equal(0.5, In(f), 2);

        f.Tap("Screens/Menu/GameTypes/WithBot");
        Assert.True(f.Shown("Screens/Menu/Panels/BotPanel/Card"));
        f.host.Advance(1.5f, 1 / 60f);
        // The die is hidden under the panel and the panel stands still: only the ad banner's next
        // creative (every 30 s) is due.
        var ads = (LocalMediation)f.host.Services.mediation!;
        Assert.InRange(In(f), 20, ads.bannerRefreshSeconds);
    }
}
