using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Simulation;

/// <summary>
/// Holds the game to its controls: a navigation control that took a press (shown, enabled and not
/// covered, so a player's finger reached it) must show what it promises within a second of real
/// time: a game type its panel, Play the match, a Close its panel gone. And the menu's flag of an
/// open panel, which refuses every other panel while it is set, must agree with what is open. A
/// frozen menu then fails at the first press that does nothing, named, instead of after a run's
/// whole step budget. Only controls with one sure outcome are listed, so a press that legitimately
/// changes nothing (a chip already chosen) is never taken for a fault.
/// </summary>
public sealed class PressWatch
{
    /// <summary>Real seconds a listed control has to show its effect.</summary>
    public const float Within = 1f;

    readonly GameHost host;
    readonly GameSceneRefs r;
    readonly Dictionary<GameObject, (string what, Func<bool> done, float within)> outcomes = new();
    readonly List<(string what, Func<bool> done, double due, float within)> pending = new();
    readonly List<GameObject> menuPanels = new();
    double flagWrongSince = -1;

    /// <summary>The first broken promise, with what was open at the time.</summary>
    public string? fault;
    /// <summary>Presses of listed controls whose effect was seen.</summary>
    public int kept;

    public PressWatch(GameSceneRefs r)
    {
        this.r = r;
        host = r.host;
        var ui = r.ui;
        const string menu = "Screens/Menu";
        string[] types = { "Local", "WithBot", "Team" }, panels = { "LocalPanel", "BotPanel", "TeamPanel" };
        bool Shown(GameObject? go) => go != null && go.activeInHierarchy;
        bool MatchUp() => Shown(ui.gameplayScreen);
        for (int t = 0; t < 3; t++)
        {
            var panel = host.Find($"{menu}/Panels/{panels[t]}");
            if (panel == null) continue;
            menuPanels.Add(panel);
            Opens(host.Find($"{menu}/GameTypes/{types[t]}"), types[t] + " card", panel);
            Closes(panel, "Card/Close", panels[t] + " close");
            Expect(panel.transform.Find("Card/Play")?.gameObject, "Play on " + panels[t], "the match starting", MatchUp);
        }
        // Play Online's panels open on the menu like the game panels.
        foreach (var name in new[] { "OnlinePanel", "OnlineLobby" })
            if (host.Find($"{menu}/Panels/{name}") is { } online) menuPanels.Add(online);
        var e = r.economy;
        if (e != null)
        {
            foreach (var (panel, name) in new[] { (e.shopPanel, "Shop"), (e.spinPanel, "Spin") })
            {
                menuPanels.Add(panel);
                Opens(host.Find($"{menu}/Dock/{name}"), "dock " + name, panel);
                Closes(panel, "Card/Close", name + " close");
            }
            foreach (var (dialog, close) in e.escapes) Closes(dialog, close, dialog.name + " " + close);
            Opens(host.Find($"{menu}/Dock/Daily"), "dock Daily", e.dailyPanel);
            Closes(e.dailyPanel, "Close", "Daily close");
        }
        if (r.menuSettings != null)
        {
            menuPanels.Add(r.menuSettings);
            Opens(host.Find($"{menu}/TopBar/Settings"), "menu settings", r.menuSettings);
            Closes(r.menuSettings, "Card/Close", "menu settings close");
            Opens(r.menuSettings.transform.Find("Card/Quit")?.gameObject, "Quit", r.quitConfirmation);
        }
        Closes(r.quitConfirmation, "Card/No", "quit: stay");
        var language = r.languagePanel?.gameObject;
        Opens(host.Find($"{menu}/TopBar/Language"), "menu language", language);
        Closes(language, "Card/Done", "language done");
        Expect(host.Find($"{menu}/GameTypes/Continue"), "Continue match", "the match coming back", MatchUp);

        const string hud = "MatchScreen/Hud";
        // The top bar's panels stay shut in the second between the last token home and the results.
        void OpensInMatch(GameObject? control, string what, GameObject? panel)
        {
            if (panel != null) Expect(control, what, panel.name + " opening (or the match ending)", () => panel.activeInHierarchy || !MatchUp(), Within + 1);
        }
        OpensInMatch(host.Find(hud + "/TopBar/Settings"), "pause", ui.settingOBJ);
        Closes(ui.settingOBJ, "Card/Resume", "resume");
        OpensInMatch(host.Find(hud + "/TopBar/Home"), "home from the match", ui.confirmationUI);
        Closes(ui.confirmationUI, "Card/No", "stay in the match");
        Expect(ui.confirmationUI?.transform.Find("Card/Yes")?.gameObject, "leave the match", "the menu showing", () => Shown(ui.mainSelectionScreenPanel));
        OpensInMatch(host.Find(hud + "/TopBar/Players"), "roster", r.addRemovePanel);
        Closes(r.addRemovePanel, "Card/Close", "roster close");
        OpensInMatch(host.Find(hud + "/TopBar/GetASix"), "get a six", ui.wantToWatchAdPanel);
        Closes(ui.wantToWatchAdPanel, "Card/No", "no six by video");

        foreach (var (results, home, again) in new[] { (ui.gameOverScreenPanel, "Dialog/Home", "Dialog/PlayAgain"), (ui.teamResult, "Card/Home", "Card/PlayAgain") })
        {
            if (results == null) continue;
            Expect(results.transform.Find(home)?.gameObject, results.name + " home", "the menu showing", () => Shown(ui.mainSelectionScreenPanel));
            // The next match is set up a second after the press.
            Expect(results.transform.Find(again)?.gameObject, results.name + " play again", "the results giving way to the match",
                () => !Shown(ui.gameOverScreenPanel) && !Shown(ui.teamResult), Within + 1);
        }

        if (host.Services.mediation is LocalMediation ads)
        {
            if (ads.closeButton != null) Expect(ads.closeButton.gameObject, "ad close", "the ad closing", () => !ads.Covers || ads.Debugger is { activeSelf: true });
            if (ads.debuggerCloseButton != null) Closes(ads.Debugger, "Panel/Close", "debugger close");
        }
    }

    void Expect(GameObject? control, string what, string promise, Func<bool> done, float within = Within)
    {
        if (control != null) outcomes[control] = ($"{what} ({control.Path}) was pressed but {promise} did not happen", done, within);
    }

    void Opens(GameObject? control, string what, GameObject? panel)
    {
        if (panel != null) Expect(control, what, panel.name + " opening", () => panel.activeInHierarchy);
    }

    void Closes(GameObject? panel, string closePath, string what)
    {
        if (panel != null) Expect(panel.transform.Find(closePath)?.gameObject, what, panel.name + " closing", () => !panel.activeSelf);
    }

    /// <summary>Controls whose effect is checked.</summary>
    public bool Watches(GameObject control) => outcomes.ContainsKey(control);

    /// <summary>A press the host took (the control was shown, enabled and uncovered).</summary>
    public void Pressed(GameObject control)
    {
        if (outcomes.TryGetValue(control, out var o)) pending.Add((o.what, o.done, host.Time.unscaledTime + o.within, o.within));
    }

    /// <summary>Checks the promises due and the menu's flag; call once a frame.</summary>
    public void AfterFrame()
    {
        if (fault != null) return;
        double now = host.Time.unscaledTime;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (what, done, due, within) = pending[i];
            if (done()) { pending.RemoveAt(i); kept++; }
            else if (now > due) { Fail($"{what} within {within:0.#} s"); return; }
        }
        var flag = FlagProblem();
        if (flag == null) flagWrongSince = -1;
        else if (flagWrongSince < 0) flagWrongSince = now;
        else if (now - flagWrongSince > Within) Fail(flag);
    }

    void Fail(string what) => fault = $"{what}; open: {Open()}";

    string? FlagProblem()
    {
        var menu = r.ui.mainSelectionScreenPanel;
        if (menu == null || !menu.activeInHierarchy) return null;
        bool open = false;
        foreach (var p in menuPanels) open |= p.activeSelf;
        if (r.ui.IsMainPanel && !open) return "the menu counts a panel as open with none shown: game types, settings, shop and spin refuse to open";
        if (!r.ui.IsMainPanel && open) return "a menu panel is shown without the menu counting it: another can open over it";
        return null;
    }

    /// <summary>What is open now, topmost screens first, for a fault's message.</summary>
    public string Open()
    {
        var open = new List<string>();
        void Add(GameObject? go)
        {
            if (go == null || !go.activeInHierarchy) return;
            var top = go.Path;
            // A dialog inside the panel (a purchase confirmation) is named too.
            foreach (var c in go.transform.Children)
                if (c.gameObject.activeSelf && c.gameObject.name is not ("Shade" or "Card") && c.gameObject.transform.Find("Card") != null)
                    top += "/" + c.gameObject.name;
            open.Add(top);
        }
        if (host.Services.mediation is LocalMediation ads) { Add(ads.Card); Add(ads.Debugger); }
        Add(r.languagePanel?.gameObject);
        Add(r.quitConfirmation);
        foreach (var p in menuPanels) Add(p);
        Add(r.economy?.dailyPanel);
        var ui = r.ui;
        foreach (var p in new[] { ui.confirmationUI, ui.settingOBJ, ui.wantToWatchAdPanel, r.addRemovePanel, ui.watchPanel, ui.teamResult, ui.gameOverScreenPanel, ui.gameplayScreen, ui.mainSelectionScreenPanel })
            Add(p);
        return (open.Count == 0 ? "nothing" : string.Join(", ", open)) + (r.ui.IsMainPanel ? " (menu panel flag set)" : "") + (r.ui.IsGamePanel ? " (match panel flag set)" : "");
    }
}
