using Ludo.Host;
using Ludo.Scene;
using static Ludo.Scene.MenuKit;

namespace Ludo.Simulation;

/// <summary>
/// A match with no game around it, for the simulator, the headless online client and the tests: the
/// match scene with plain screens where the whole game has its designed ones (results list, team result,
/// watch panel, get-a-six and roster controls), filling the same fields, so the rules run and end as in
/// the game. The whole game never builds these: GameScene builds its own screens around the match.
/// </summary>
public static class MatchAlone
{
    public static MatchScene Build(GameHost host)
    {
        using (host.Build())
        {
            var m = MatchScene.Build(host);
            BuildRoster(m);
            BuildHud(m);
            BuildOverlay(m);
            return m;
        }
    }

    static void BuildHud(MatchScene m)
    {
        var hud = Node(m.screen.transform, "HUD");
        hud.AddComponent<Canvas>().sortingLayerName = "UI";
        m.ui.getASixButton = TextButton(hud.transform, "GetASix", "ui:button:green", "Get a 6", 0, -860, 200, 90, null, 40).gameObject;
        m.ui.addRemoveBtn = TextButton(hud.transform, "AddRemove", "ui:button:blue", "+/-", 460, -860, 200, 90, null, 40).gameObject;
        m.ui.getASixButton.SetActive(false);
        m.ui.addRemoveBtn.SetActive(false);
    }

    /// <summary>The seat rows of the add and remove panel; the roster editing gives them their actions.</summary>
    static void BuildRoster(MatchScene m)
    {
        var setup = m.setup;
        var panel = Node(m.screen.transform, "AddRemovePanel", active: false);
        panel.AddComponent<Canvas>().sortingLayerName = "UI";
        for (int s = 0; s < 4; s++)
        {
            var row = Node(panel.transform, "Seat" + s, 0, 240 - 160 * s);
            setup.addremoveRobots[s] = Picture(row.transform, "Icon", SpriteNames.RobotAvatar, -330, 0, 90, 90);
            setup.arInputF[s] = NameField(row.transform, "Name", "", 0, 0, 380, 80);
            setup.addBtns[s] = TextButton(row.transform, "Add", "ui:button:green", "+", 320, 0, 100, 80, null, 40).gameObject;
            setup.removeBtns[s] = TextButton(row.transform, "Remove", "ui:button:green", "-", 320, 0, 100, 80, null, 40).gameObject;
            setup.removeBtns[s]!.SetActive(false);
        }
    }

    static void BuildOverlay(MatchScene m)
    {
        var ui = m.ui;
        var overlay = new GameObject(m.host, "MatchOverlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        canvas.sortingOrder = 10;
        var root = overlay.transform;
        for (int r = 0; r < 4; r++) ui.winRankSprites.Add(new Sprite(SpriteNames.BadgeOf(r), 90, 90));

        var results = m.results = Panel(root, "Results", 0, 0, 900, 1100, active: false).gameObject;
        Title(results, "Results", 440);
        for (int r = 0; r < 4; r++)
        {
            // The badge first and the name second: the results fill the row's second child.
            var row = Node(results.transform, "Row" + r, 0, 260 - 150 * r, active: false);
            var badge = Picture(row.transform, "Badge", SpriteNames.BadgeOf(r), -300, 0, 90, 90);
            badge.sprite = ui.winRankSprites[r];
            badge.gameObject.AddComponent<GenericWinElement>().badge = badge;
            Label(row.transform, "Name", "", 60, 0, 560, 80, 44, White);
            ui.winnerListArray.Add(row);
        }
        var reward = m.reward = Node(results.transform, "Reward", 0, -380, active: false);
        Picture(reward.transform, "Coin", "icon:coin", -90, 0, 80, 80);
        ui.coins_text = Label(reward.transform, "Coins", "0", 40, 0, 800, 84, 56, White, bold: true);
        ui.reward_obj = reward;
        ui.gameOverScreenPanel = results;

        var team = m.teamResult = Panel(root, "TeamResult", 0, 0, 900, 700, active: false).gameObject;
        Title(team, "Team result", 250);
        var rules = m.rules;
        rules.team_a_image = Picture(team.transform, "TeamAImage", "crown", 0, 60, 200, 200).gameObject;
        rules.team_a_name = Label(team.transform, "TeamAName", "Team A wins", 0, -120, 800, 84, 56, White, bold: true).gameObject;
        rules.team_b_image = Picture(team.transform, "TeamBImage", "crown", 0, 60, 200, 200).gameObject;
        rules.team_b_name = Label(team.transform, "TeamBName", "Team B wins", 0, -120, 800, 84, 56, White, bold: true).gameObject;
        rules.ResetTeamPlayResult();
        ui.teamResult = team;

        var watch = m.watchPanel = Panel(root, "WatchPanel", 0, 0, 820, 760, active: false).gameObject;
        Title(watch, "You finished!", 270);
        ui.adpanel_rank = Picture(watch.transform, "Rank", SpriteNames.BadgeOf(0), 0, 100, 140, 140);
        ui.coins_text_two = Label(watch.transform, "Coins", "0", 0, -60, 800, 84, 56, White, bold: true);
        var host = m.host;
        m.watchContinue = TextButton(watch.transform, "Watch", "ui:button:green", "Watch", 0, -260, 360, 110, () =>
        {
            ui.objectHider(watch);
            host.Time.timeScale = 1;
        }, 48);
        ui.watchPanel = watch;
    }

    static void Title(GameObject panel, string text, float y) =>
        Label(panel.transform, "Title", text, 0, y, 800, 90, 60, White, bold: true);
}
