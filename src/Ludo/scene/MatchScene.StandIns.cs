/*
 * Builds three hidden-able groups of objects and hands their parts to the match's controllers. The
 * HUD buttons and the roster panel hang under the match screen, and the results, team result and
 * watch panels hang under an overlay root made straight on the host. Each builder stores what it
 * makes in ui, setup or rules, so those must exist before it runs, and screen must exist before
 * the HUD and roster builders. Panels start hidden and are shown through the stored references;
 * ClearMatch hides the four result objects again.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

// Plain stand-ins for the screens around a match (results, team result, watch panel, get-a-six and
// roster controls), so that a match runs and can be tested alone. The whole game hides them and
// builds its designed screens instead (GameScene).
public sealed partial class MatchScene
{
    /// <summary>
    /// Roots of the HUD and the roster panel, kept only for hiding them as a whole. Both stay null
    /// until their builders have run.
    /// </summary>
    GameObject standInHud = null!, standInRoster = null!;

    /// <summary>Hides the stand-ins, for a scene that builds the designed screens instead.</summary>
    public void HideStandIns()
    {
        // Needs the overlay, HUD and roster already built, since each root is used unchecked.
        // Hiding destroys nothing: ui, setup and rules still point at these objects until the
        // caller assigns its own.
        overlay.SetActive(false);
        standInHud.SetActive(false);
        standInRoster.SetActive(false);
    }

    void BuildStandInHud()
    {
        var hud = standInHud = new GameObject("HUD", screen.transform);
        hud.AddComponent<Canvas>().sortingLayerName = "UI";
        ui.getASixButton = StandInButton(hud, "GetASix", "Get a 6", new Vector2(0, -860), new Vector2(200, 90), "ui:button:green");
        ui.addRemoveBtn = StandInButton(hud, "AddRemove", "+/-", new Vector2(460, -860), new Vector2(200, 90), "ui:button:blue");
        // Both buttons start hidden and without a click action; whoever shows them reaches them
        // through ui.
        ui.getASixButton.SetActive(false);
        ui.addRemoveBtn.SetActive(false);
    }

    /// <summary>
    /// Returns the object rather than its Button, because the callers store and switch whole
    /// objects. No click action is added here.
    /// </summary>
    static GameObject StandInButton(GameObject parent, string name, string caption, Vector2 at, Vector2 size, string sprite)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.size = size;
        go.AddComponent<Image>().sprite = new Sprite(sprite, size.X, size.Y);
        go.AddComponent<Button>();
        var t = new GameObject("Label", go.transform);
        // The caption box is 5 units smaller on each side: a 200 by 90 button gets a 190 by 80
        // label.
        t.transform.size = size - new Vector2(10, 10);
        t.AddComponent<Text>().text = caption;
        return go;
    }

    void BuildRosterPanel()
    {
        // Seat controls of the add and remove panel; the roster editing gives them their actions.
        var panel = standInRoster = new GameObject("AddRemovePanel", screen.transform);
        panel.SetActive(false);
        panel.AddComponent<Canvas>().sortingLayerName = "UI";
        for (int s = 0; s < 4; s++)
        {
            var row = new GameObject("Seat" + N(s), panel.transform);
            // Rows step down by 160 around the panel's middle: y is 240, 80, -80 and -240 for
            // seats 0 to 3.
            row.transform.localPosition = new Vector3(0, 240 - 160 * s, 0);
            var icon = new GameObject("Icon", row.transform);
            icon.transform.localPosition = new Vector3(-330, 0, 0);
            icon.transform.size = new Vector2(90, 90);
            var ii = icon.AddComponent<Image>();
            ii.raycastTarget = false;
            // The image has no sprite yet; setup holds it by seat so that one can be given later.
            setup.addremoveRobots[s] = ii;
            var field = new GameObject("Name", row.transform);
            field.transform.size = new Vector2(380, 80);
            field.AddComponent<Image>().sprite = new Sprite("menu:input", 380, 80);
            var input = field.AddComponent<InputField>();
            input.characterLimit = 12;
            var ft = new GameObject("Text", field.transform);
            ft.transform.size = new Vector2(360, 70);
            input.textComponent = ft.AddComponent<Text>();
            setup.arInputF[s] = input;
            setup.addBtns[s] = StandInButton(row, "Add", "+", new Vector2(320, 0), new Vector2(100, 80), "ui:button:green");
            // Add and Remove share one spot, so just one of them should show at a time. Each row
            // starts with Add.
            setup.removeBtns[s] = StandInButton(row, "Remove", "-", new Vector2(320, 0), new Vector2(100, 80), "ui:button:green");
            setup.removeBtns[s]!.SetActive(false);
        }
    }

    /// <summary>
    /// Run once per ui: the rank sprites and result rows are appended to its lists, and a second
    /// run would add four more of each.
    /// </summary>
    void BuildStandInOverlay()
    {
        overlay = new GameObject(host, "MatchOverlay");
        var canvas = overlay.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        // The HUD and roster canvases share this layer and set no order, so 10 draws the overlay
        // above them.
        canvas.sortingOrder = 10;
        // Filled before the rows, which read their badge from this list by rank; the index matches
        // only if the list was empty.
        for (int r = 0; r < 4; r++) ui.winRankSprites.Add(new Sprite(SpriteNames.BadgeOf(r), 90, 90));

        results = StandInPanel(overlay, "Results", new Vector2(900, 1100));
        Label(results, "Title", "Results", new Vector2(0, 440), 64, bold: true);
        for (int r = 0; r < 4; r++)
        {
            var row = new GameObject("Row" + N(r), results.transform);
            row.transform.localPosition = new Vector3(0, 260 - 150 * r, 0);
            row.SetActive(false);
            var badge = new GameObject("Badge", row.transform);
            badge.transform.localPosition = new Vector3(-300, 0, 0);
            badge.transform.size = new Vector2(90, 90);
            var bi = badge.AddComponent<Image>();
            bi.sprite = ui.winRankSprites[r];
            bi.raycastTarget = false;
            badge.AddComponent<GenericWinElement>().badge = bi;
            // Label makes a box 800 wide, which would run under the badge. At 560 the name spans x
            // -220 to 340, clear of the badge's right edge at -255.
            Label(row, "Name", "", new Vector2(60, 0), 44, bold: false).transform.size = new Vector2(560, 80);
            ui.winnerListArray.Add(row);
        }
        // A child of the results with an active flag of its own, so the list can show without the
        // coin award.
        reward = new GameObject("Reward", results.transform);
        reward.transform.localPosition = new Vector3(0, -380, 0);
        reward.SetActive(false);
        var coin = new GameObject("Coin", reward.transform);
        coin.transform.localPosition = new Vector3(-90, 0, 0);
        coin.transform.size = new Vector2(80, 80);
        coin.AddComponent<Image>().sprite = new Sprite("icon:coin", 80, 80);
        ui.coins_text = Label(reward, "Coins", "0", new Vector2(40, 0), 56, bold: true);
        ui.reward_obj = reward;
        ui.gameOverScreenPanel = results;

        teamResult = StandInPanel(overlay, "TeamResult", new Vector2(900, 700));
        Label(teamResult, "Title", "Team result", new Vector2(0, 250), 60, bold: true);
        rules.team_a_image = TeamPicture(teamResult, "TeamAImage", "crown", new Vector2(0, 60));
        rules.team_a_name = Label(teamResult, "TeamAName", "Team A wins", new Vector2(0, -120), 56, bold: true).gameObject;
        // Team B's picture and name lie exactly over team A's, so only one pair can be readable at
        // a time.
        rules.team_b_image = TeamPicture(teamResult, "TeamBImage", "crown", new Vector2(0, 60));
        rules.team_b_name = Label(teamResult, "TeamBName", "Team B wins", new Vector2(0, -120), 56, bold: true).gameObject;
        // Comes after the four team fields are set, so the reset finds this panel's objects.
        rules.ResetTeamPlayResult();
        ui.teamResult = teamResult;

        watchPanel = StandInPanel(overlay, "WatchPanel", new Vector2(820, 760));
        Label(watchPanel, "Title", "You finished!", new Vector2(0, 270), 60, bold: true);
        var rank = new GameObject("Rank", watchPanel.transform);
        rank.transform.localPosition = new Vector3(0, 100, 0);
        rank.transform.size = new Vector2(140, 140);
        ui.adpanel_rank = rank.AddComponent<Image>();
        ui.adpanel_rank.raycastTarget = false;
        ui.coins_text_two = Label(watchPanel, "Coins", "0", new Vector2(0, -60), 56, bold: true);
        var cont = new GameObject("Watch", watchPanel.transform);
        cont.transform.localPosition = new Vector3(0, -260, 0);
        cont.transform.size = new Vector2(360, 110);
        cont.AddComponent<Image>().sprite = new Sprite("ui:button:green", 360, 110);
        watchContinue = cont.AddComponent<Button>();
        Label(cont, "Label", "Watch", Vector2.Zero, 48, bold: true);
        // The click handler captures these locals instead of the scene, so it keeps acting on this
        // panel even if the watchPanel field is later given another one.
        var ui0 = ui;
        var host0 = host;
        var panel0 = watchPanel;
        watchContinue.onClick.Add(() =>
        {
            ui0.objectHider(panel0);
            // Lets the match's clock run again at normal speed once the panel is dismissed;
            // ClearMatch does the same for a match left without pressing the button.
            host0.Time.timeScale = 1;
        });
        ui.watchPanel = watchPanel;
    }

    /// <summary>
    /// The panel is returned hidden, and callers fill it in that state.
    /// </summary>
    static GameObject StandInPanel(GameObject parent, string name, Vector2 size)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.size = size;
        go.SetActive(false);
        go.AddComponent<Image>().sprite = new Sprite("ui:panel", size.X, size.Y);
        return go;
    }

    static GameObject TeamPicture(GameObject parent, string name, string sprite, Vector2 at)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.size = new Vector2(200, 200);
        var img = go.AddComponent<Image>();
        img.sprite = new Sprite(sprite, 200, 200);
        // The picture is only decoration, so it takes no touches.
        img.raycastTarget = false;
        return go;
    }

    /// <summary>
    /// The box is 800 wide and one and a half times the font size high: size 64 gives a height of
    /// 96.
    /// </summary>
    static Text Label(GameObject parent, string name, string text, Vector2 at, float size, bool bold) =>
        MenuKit.Label(parent.transform, name, text, at.X, at.Y, 800, size * 1.5f, size, Color.white, bold);
}
