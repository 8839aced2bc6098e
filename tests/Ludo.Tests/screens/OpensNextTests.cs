using Ludo.Scene;

namespace Ludo.Tests.Screens;

/// <summary>What the window paints ahead comes from these declarations: a screen renamed or rebuilt must not drop out of them unseen.</summary>
public class OpensNextTests
{
    [Theory]
    [InlineData("Screens/Menu", false, new[] { "Board", "MatchScreen", "Screens/Menu/Panels/BotPanel", "Screens/Menu/Panels/LocalPanel",
        "Screens/Menu/Panels/TeamPanel", "Screens/Menu/Statistics", "Screens/Menu/Panels/Spin", "Screens/Menu/Panels/Shop" })]
    [InlineData("Screens/Menu/Panels/BotPanel", true, new[] { "MatchScreen/Dice", "MatchScreen/Profiles", "MatchScreen/Hud/TopBar" })]
    [InlineData("Screens/Menu/Panels/TeamPanel", true, new[] { "MatchScreen/Dice", "MatchScreen/Profiles" })]
    [InlineData("MatchScreen", false, new[] { "MatchScreen/Hud/SettingsPanel", "Screens/GameOver", "Screens/TeamResult" })]
    public void Each_screen_declares_what_it_opens(string shown, bool hiddenToo, string[] opens)
    {
        var f = new ScreenFixture();
        var screen = f.host.Get(shown).GetComponent<OpensNext>();
        Assert.NotNull(screen);
        Assert.Contains(screen, f.host.Shared<OpensNext.All>().screens);
        var declared = screen!.next.Where(n => n.hiddenToo == hiddenToo).SelectMany(n => n.screens).Select(g => g.Path).ToList();
        foreach (var path in opens) Assert.Contains(path, declared);
    }

    [Fact]
    public void The_results_are_wanted_only_after_a_match_has_run_a_little()
    {
        var f = new ScreenFixture();
        var next = f.host.Get("MatchScreen").GetComponent<OpensNext>()!.next;
        Assert.All(next.Where(n => n.screens.Any(s => s.Path == "Screens/GameOver")), n => Assert.True(n.after > 0));
    }
}
