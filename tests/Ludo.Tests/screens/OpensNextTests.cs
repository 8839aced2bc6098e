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

public class OpensNextAlternatesTests
{
    /// <summary>A seat's plate lights (and grows) on its turn and a seat shows a robot's face only once a match starts:
    /// the set-up panels declare those pictures, or the match's first frame paints them.</summary>
    [Fact]
    public void Each_set_up_panel_declares_the_lit_plates_and_the_faces_a_match_can_show()
    {
        var f = new ScreenFixture();
        foreach (var panel in new[] { "BotPanel", "LocalPanel", "TeamPanel" })
        {
            var also = f.host.Get("Screens/Menu/Panels/" + panel).GetComponent<OpensNext>()!.alsoShows;
            var lit = also.Where(a => a.scale == TurnIndicator.LitScale).ToList();
            Assert.Equal(4, lit.Select(a => a.drawn).Distinct().Count());
            Assert.All(lit, a => Assert.Equal(4, a.sprites.Count(s => s.name.StartsWith("menu:seat:on:", StringComparison.Ordinal))));
            Assert.Contains(also, a => a.sprites.Any(s => s.name.StartsWith("avatar:robot", StringComparison.Ordinal)));
        }
    }
}
