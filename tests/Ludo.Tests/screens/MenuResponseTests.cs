using Ludo.Host;
using Ludo.Simulation;

namespace Ludo.Tests.Screens;

/// <summary>The menu answers every press: hand-overs that come late do not cover a match, and the soak's check names a control that does nothing.</summary>
public class MenuResponseTests
{
    const string Daily = Scene.EconomyScene.DailyPath;

    // The claim's coins take about 3.5 s to fly and land before the panel closes itself.
    [Theory]
    [InlineData(0f)]
    [InlineData(1.8f)]
    [InlineData(3f)]
    public void A_daily_reward_closed_during_its_coin_burst_leaves_a_match_started_then_on_screen(float closeAfter)
    {
        // A new day: the reward covers the menu at launch.
        var f = new ScreenFixture(store: _ => { });
        Assert.True(f.Shown(Daily));
        int coins = Wallet.Balance(f.host.Store);
        f.Tap(Daily + "/Claim");
        if (closeAfter > 0) f.Wait(closeAfter);
        f.Tap(Daily + "/Close");
        f.StartFromMenu(GameType.WithBot);
        f.Wait(5f);

        Assert.True(f.ui.gameplayScreen!.activeInHierarchy, "the match is not on screen");
        Assert.False(f.Shown(ScreenFixture.Menu), "the menu came back over the match");
        Assert.False(f.Shown(Daily));
        Assert.Equal(coins + dailyrewardHandler.Amount(0), Wallet.Balance(f.host.Store));
        // The touches reach the board: the user's die takes its roll.
        f.UntilUserToRoll();
    }

    [Fact]
    public void A_daily_reward_left_open_closes_itself_and_brings_the_menu_back()
    {
        var f = new ScreenFixture(store: _ => { });
        f.Tap(Daily + "/Claim");
        f.Wait(5f);
        Assert.False(f.Shown(Daily));
        Assert.True(f.Shown(ScreenFixture.Menu));
    }

    [Fact]
    public void The_press_check_keeps_quiet_through_the_menu_the_shop_and_a_match()
    {
        var f = new ScreenFixture();
        var watch = new PressWatch(f.r);
        void Tap(string path)
        {
            Assert.True(f.host.Press(path), path);
            watch.Pressed(f.host.Get(path));
            for (int i = 0; i < 30; i++) { f.host.Step(ScreenFixture.Frame); watch.AfterFrame(); }
        }
        Tap(ScreenFixture.Menu + "/GameTypes/Local");
        // A press on a chip already chosen changes nothing and is not held against the game.
        Tap(ScreenFixture.PanelOf(GameType.Local) + "/Card/Count2");
        Tap(ScreenFixture.PanelOf(GameType.Local) + "/Card/Close");
        Tap(ScreenFixture.Menu + "/Dock/Shop");
        Tap(ScreenFixture.Menu + "/Panels/Shop/Card/Close");
        Tap(ScreenFixture.Menu + "/TopBar/Settings");
        Tap(ScreenFixture.Menu + "/Settings/Card/Close");
        Tap(ScreenFixture.Menu + "/GameTypes/WithBot");
        var ad = f.host.Find("AdOverlay/Card/Panel/Close");
        if (ad != null && ad.activeInHierarchy) Tap("AdOverlay/Card/Panel/Close");
        Tap(ScreenFixture.PanelOf(GameType.WithBot) + "/Card/Play");
        Tap(ScreenFixture.Hud + "/TopBar/Settings");
        Tap(ScreenFixture.Hud + "/SettingsPanel/Card/Resume");
        Assert.True(watch.fault == null, watch.fault);
        Assert.True(watch.kept >= 9, $"{watch.kept} presses seen to work");
    }

    // Two ways a menu freezes for a player: the flag of an open panel left set with none shown
    // (every game type, settings, shop and spin press is refused), or a control that takes the press and does nothing.
    [Theory]
    [InlineData("flag", "counts a panel as open with none shown")]
    [InlineData("dead play", "Play on LocalPanel")]
    [InlineData("dead close", "LocalPanel close")]
    public void The_press_check_names_a_frozen_menu_within_a_second(string fault, string named)
    {
        var f = new ScreenFixture();
        var watch = new PressWatch(f.r);
        string panel = ScreenFixture.PanelOf(GameType.Local) + "/Card";
        if (fault != "flag") f.Tap(ScreenFixture.Menu + "/GameTypes/Local");
        var ad = f.host.Find("AdOverlay/Card/Panel/Close");
        if (ad != null && ad.activeInHierarchy) f.Tap("AdOverlay/Card/Panel/Close");
        switch (fault)
        {
            case "flag":
                f.ui.IsMainPanel = true;
                break;
            case "dead play":
                f.host.Get(panel + "/Play").GetComponent<Button>()!.onClick.RemoveAll();
                Assert.True(f.host.Press(panel + "/Play"));
                watch.Pressed(f.host.Get(panel + "/Play"));
                break;
            case "dead close":
                f.host.Get(panel + "/Close").GetComponent<Button>()!.onClick.RemoveAll();
                Assert.True(f.host.Press(panel + "/Close"));
                watch.Pressed(f.host.Get(panel + "/Close"));
                break;
        }
        double start = f.host.Time.unscaledTime;
        while (watch.fault == null && f.host.Time.unscaledTime - start < 3)
        {
            f.host.Step(ScreenFixture.Frame);
            watch.AfterFrame();
        }
        Assert.NotNull(watch.fault);
        Assert.Contains(named, watch.fault);
        Assert.InRange(f.host.Time.unscaledTime - start, PressWatch.Within, PressWatch.Within + 0.2);
    }

    // Three runs of an earlier soak that spent their whole step budget in the shop, its tiles opening
    // one purchase dialog after another, while the soak pressed the covered menu beneath.
    [Theory]
    [InlineData(90002270140UL)]
    [InlineData(777015332944UL)]
    [InlineData(777015333890UL)]
    public void Soak_runs_once_caught_in_the_shop_play_their_matches(ulong seed)
    {
        var run = SceneSoak.Run(seed);
        Assert.True(run.fault == null, $"step {run.faultStep}: {run.fault}");
        Assert.True(run.matches >= Simulator.MatchesPerRun, $"{run.matches} matches");
        Assert.True(run.pressesKept > 0);
    }
}
