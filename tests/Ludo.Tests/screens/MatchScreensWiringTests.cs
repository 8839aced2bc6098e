using Ludo.Host;

namespace Ludo.Tests.Screens;

/// <summary>
/// The screens a match reports to are the game's own: nothing else fills these fields in the game, so
/// one a builder forgets is null and breaks the match's end, not a hidden stand-in that hides the gap.
/// </summary>
public class MatchScreensWiringTests
{
    [Fact]
    public void Every_screen_a_match_reaches_is_one_the_game_built_and_can_show()
    {
        var f = new ScreenFixture();
        var ui = f.ui;
        var m = f.r.match;
        var rules = f.r.logic!;
        var setup = f.r.setup!;
        var reached = new List<(string field, GameObject? go)>
        {
            ("getASixButton", ui.getASixButton), ("addRemoveBtn", ui.addRemoveBtn),
            ("gameOverScreenPanel", ui.gameOverScreenPanel), ("reward_obj", ui.reward_obj),
            ("coins_text", ui.coins_text?.gameObject), ("coins_text_two", ui.coins_text_two?.gameObject),
            ("adpanel_rank", ui.adpanel_rank?.gameObject), ("watchPanel", ui.watchPanel), ("teamResult", ui.teamResult),
            ("team_a_name", rules.team_a_name), ("team_a_image", rules.team_a_image),
            ("team_b_name", rules.team_b_name), ("team_b_image", rules.team_b_image),
            ("match.results", m.results), ("match.teamResult", m.teamResult), ("match.watchPanel", m.watchPanel),
            ("match.reward", m.reward), ("match.watchContinue", m.watchContinue?.gameObject),
        };
        for (int s = 0; s < 4; s++)
        {
            reached.Add(("addremoveRobots" + s, setup.addremoveRobots[s]?.gameObject));
            reached.Add(("arInputF" + s, setup.arInputF[s]?.gameObject));
            reached.Add(("addBtns" + s, setup.addBtns[s]));
            reached.Add(("removeBtns" + s, setup.removeBtns[s]));
        }
        reached.AddRange(ui.winnerListArray.Select((row, k) => ("winnerListArray" + k, (GameObject?)row)));
        Assert.Equal(4, ui.winnerListArray.Count);
        Assert.Equal(4, ui.winRankSprites.Count);

        foreach (var (field, go) in reached)
        {
            Assert.True(go != null, field + " is not set");
            // Under the game's screens or the match screen's own HUD: a place the player can be shown.
            Assert.True(go!.Path.StartsWith("Screens/", StringComparison.Ordinal) || go.Path.StartsWith("MatchScreen/Hud/", StringComparison.Ordinal),
                $"{field} is {go.Path}");
        }
        Assert.Same(ui.gameOverScreenPanel, m.results);
        Assert.Same(ui.teamResult, m.teamResult);
        Assert.Same(ui.watchPanel, m.watchPanel);
    }
}
