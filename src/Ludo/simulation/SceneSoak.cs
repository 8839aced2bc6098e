using System.Numerics;
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Simulation;

/// <summary>How one soak run went: what it exercised, and the first broken check with the step it broke at.</summary>
public sealed class SoakResult
{
    public ulong seed;
    public int steps, matches, finished, left, playAgains, adds, removes, pauses, strayTouches, rolls, captures;
    /// <summary>The shop, the spin and the daily reward opened; presses whose promised effect was seen.</summary>
    public int visits, pressesKept;
    /// <summary>With a data folder: saves the game wrote, and how many of them were read back and checked (the last of each frame).</summary>
    public int saves, savesChecked;
    public double gameSeconds;
    public string? fault;
    public int faultStep = -1;
    /// <summary>The last actions before the fault (only when asked for, to replay a failure).</summary>
    public List<string>? trace;
}

/// <summary>
/// Drives the whole headless game as a restless player would: menus, matches of every type, roster
/// edits, pauses, leaving half way, play again with double presses, stray touches, frame lengths
/// from 1/60 to 1/3 s; on the way it answers what comes up as a player does (the language panel,
/// the daily reward, the shop and the spin with their dialogs, ad cards). Every choice comes from
/// the run's seed, so a run replays exactly. After every frame it checks the game: no exception, a
/// roll within a minute of game time, no pause without a panel, four tokens per player accounted
/// for, ranks consistent, when the board stands still every square laid out as the stacking rules
/// give, and every navigation control that took a press doing what it promises (<see cref="PressWatch"/>).
/// </summary>
public sealed class SceneSoak
{
    public const float MinFrame = 1f / 60f, MaxFrame = 1f / 3f;
    /// <summary>Game seconds in a live match without a roll after which the run counts as stalled.</summary>
    public const float MaxQuietSeconds = 60f;
    /// <summary>A run that has not played its matches in this many steps is stuck somewhere.</summary>
    public const int MaxSteps = 400_000;

    readonly HeadlessHost host;
    readonly GameSceneRefs r;
    readonly GameUI ui;
    readonly GameLogic rules;
    readonly GameBoardSetup setup;
    readonly GameRandom rng;
    readonly Autopilot pilot;
    readonly MatchObserver watch;
    readonly PressWatch presses;
    readonly SoakResult result;
    readonly int matchesWanted;
    readonly Queue<string>? trace;
    readonly List<Button> buttons = new();
    readonly List<GameObject> pausing = new();

    // Named controls, found once.
    readonly GameObject? players, settings, home, getASix, rosterPanel, rosterClose, removeAsk, removeYes, removeNo, resume, leave, stay, adNo, menuSettings, menuSettingsClose;
    readonly GameObject?[] typeCards = new GameObject?[3], modeMarks = new GameObject?[3];
    readonly GameObject?[] typePanels = new GameObject?[3];
    readonly GameObject?[] seatAdd = new GameObject?[4], seatRemove = new GameObject?[4];
    readonly GameObject? resultsAgain, resultsHome, teamAgain, teamHome;
    readonly GameObject? languagePanel, languageDone, quitConfirmation, quitNo, daily, dailyClaim, dailyClose, shop, spin;
    readonly GameObject?[] dock = new GameObject?[3];
    readonly List<GameObject> languages = new();

    float frame = 1f / 60f;
    int frameLeft;
    int step;
    float quiet;
    bool wasLive, resultsSeen, wasBusy;
    float restSince = -1;
    string? action;

    SceneSoak(ulong seed, int matches, bool keepTrace, string? dataDir)
    {
        host = new HeadlessHost(seed);
        if (dataDir != null)
        {
            host.Store = new KeyValueStore(Path.Combine(dataDir, KeyValueStore.FileName));
            saveFile = Path.Combine(dataDir, MatchSave.FileName);
        }
        host.Sounds.limit = 64;
        host.Recorded.limit = 256;
        r = GameScene.Build(host);
        ui = r.ui;
        rules = r.logic!;
        setup = r.setup!;
        rng = new GameRandom(seed ^ 0xD1B54A32D192ED03UL);
        pilot = new Autopilot(r.match, seed ^ Autopilot.SeedMix);
        watch = new MatchObserver(r.match);
        presses = new PressWatch(r);
        result = new SoakResult { seed = seed };
        matchesWanted = matches;
        if (keepTrace) trace = new Queue<string>();

        const string hud = "MatchScreen/Hud";
        players = host.Find(hud + "/TopBar/Players");
        settings = host.Find(hud + "/TopBar/Settings");
        home = host.Find(hud + "/TopBar/Home");
        getASix = host.Find(hud + "/TopBar/GetASix");
        rosterPanel = host.Find(hud + "/AddRemovePanel");
        rosterClose = host.Find(hud + "/AddRemovePanel/Card/Close");
        removeAsk = host.Find(hud + "/AddRemovePanel/RemoveConfirmation");
        removeYes = host.Find(hud + "/AddRemovePanel/RemoveConfirmation/Card/Yes");
        removeNo = host.Find(hud + "/AddRemovePanel/RemoveConfirmation/Card/No");
        resume = host.Find(hud + "/SettingsPanel/Card/Resume");
        leave = host.Find(hud + "/Confirmation/Card/Yes");
        stay = host.Find(hud + "/Confirmation/Card/No");
        adNo = host.Find(hud + "/WatchAdPanel/Card/No");
        menuSettings = host.Find("Screens/Menu/TopBar/Settings");
        menuSettingsClose = r.menuSettings?.transform.Find("Card/Close")?.gameObject;
        string[] types = { "Local", "WithBot", "Team" }, panels = { "LocalPanel", "BotPanel", "TeamPanel" }, modes = { "Classic", "Master", "Quick" };
        for (int i = 0; i < 3; i++)
        {
            typeCards[i] = host.Find("Screens/Menu/GameTypes/" + types[i]);
            typePanels[i] = host.Find("Screens/Menu/Panels/" + panels[i]);
            modeMarks[i] = host.Find("Screens/Menu/Options/" + modes[i]);
        }
        for (int s = 0; s < 4; s++)
        {
            seatAdd[s] = host.Find($"{hud}/AddRemovePanel/Card/Seat{s}/Add");
            seatRemove[s] = host.Find($"{hud}/AddRemovePanel/Card/Seat{s}/Remove");
        }
        languagePanel = r.languagePanel?.gameObject;
        languageDone = languagePanel?.transform.Find("Card/Done")?.gameObject;
        if (languagePanel?.transform.Find("Card/Languages") is { } grid)
            foreach (var c in grid.Children) languages.Add(c.gameObject);
        quitConfirmation = r.quitConfirmation;
        quitNo = quitConfirmation?.transform.Find("Card/No")?.gameObject;
        daily = r.economy?.dailyPanel;
        dailyClaim = daily?.transform.Find("Claim")?.gameObject;
        dailyClose = daily?.transform.Find("Close")?.gameObject;
        shop = r.economy?.shopPanel;
        spin = r.economy?.spinPanel;
        string[] tiles = { "Daily", "Spin", "Shop" };
        for (int i = 0; i < 3; i++) dock[i] = host.Find("Screens/Menu/Dock/" + tiles[i]);
        resultsAgain = ui.gameOverScreenPanel?.transform.Find("Dialog/PlayAgain")?.gameObject;
        resultsHome = ui.gameOverScreenPanel?.transform.Find("Dialog/Home")?.gameObject;
        teamAgain = ui.teamResult?.transform.Find("Card/PlayAgain")?.gameObject;
        teamHome = ui.teamResult?.transform.Find("Card/Home")?.gameObject;
        foreach (var root in host.Roots) root.GetComponentsInChildren(buttons);
        // Quitting would end the program, not the run.
        buttons.RemoveAll(b => b.gameObject.name == "Quit");
        // A room would start a server process and reach the network: the run plays on this machine alone.
        buttons.RemoveAll(b => b.gameObject.name is "Create" or "JoinRoom" or "Room" or "RejoinOnline");
        foreach (var p in new[] { ui.confirmationUI, ui.settingOBJ, ui.wantToWatchAdPanel, ui.watchPanel })
            if (p != null) pausing.Add(p);
        host.Step(MinFrame);
        if (host.Services.mediation is LocalMediation lm)
        {
            if (lm.Card != null) pausing.Add(lm.Card);
            if (lm.Debugger != null) pausing.Add(lm.Debugger);
        }
    }

    /// <summary>
    /// Plays one seeded run of <paramref name="matches"/> matches; with a trace, the last actions before a fault are kept.
    /// With <paramref name="dataDir"/> the store and the match are saved there as files, and every match
    /// saved must be one the game would continue.
    /// </summary>
    public static SoakResult Run(ulong seed, int matches = 4, bool keepTrace = false, string? dataDir = null)
    {
        SceneSoak? soak = null;
        try
        {
            soak = new SceneSoak(seed, matches, keepTrace, dataDir);
            soak.Play();
        }
        catch (Exception e)
        {
            var res = soak?.result ?? new SoakResult { seed = seed };
            res.fault = "crashed: " + e.GetType().Name + ": " + e.Message + " at " + FirstFrame(e);
            res.faultStep = soak?.step ?? 0;
        }
        var done = soak?.result ?? new SoakResult { seed = seed, fault = "could not build the scene" };
        if (soak != null)
        {
            done.steps = soak.step;
            done.rolls = soak.watch.rolls;
            done.captures = soak.watch.captures;
            done.pressesKept = soak.presses.kept;
            done.gameSeconds = soak.host.Time.time;
            done.saves = soak.r.matchSave?.saves ?? 0;
            if (soak.trace != null) done.trace = soak.trace.ToList();
        }
        return done;
    }

    static string FirstFrame(Exception e) =>
        e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "?";

    void Play()
    {
        while (result.matches < matchesWanted || Live)
        {
            if (step >= MaxSteps) { Fail($"still going after {MaxSteps} steps; open: {presses.Open()}"); return; }
            action = null;
            Act();
            if (frameLeft-- <= 0) PickFrame();
            host.Step(frame);
            step++;
            if (trace != null && action != null)
            {
                trace.Enqueue($"step {step}: {action} (frame {frame:0.###} s)");
                if (trace.Count > 40) trace.Dequeue();
            }
            Check();
            if (result.fault != null) return;
            // The last match has ended (its results are shown): the run is done.
            if (result.matches >= matchesWanted && !Live) return;
        }
    }

    // Frame lengths come in stretches, as on a real machine: steady, stuttering, or very slow.
    void PickFrame()
    {
        frameLeft = rng.Range(20, 200);
        frame = rng.Range(0, 5) switch
        {
            0 => MinFrame,
            1 => 1f / 30f,
            2 => 0.1f,
            3 => MaxFrame,
            _ => rng.Range(MinFrame, MaxFrame),
        };
    }

    bool Chance(float p) => rng.Range(0f, 1f) < p;

    bool Press(GameObject? go, string what)
    {
        if (go == null || !go.activeInHierarchy) return false;
        action = what;
        bool taken = host.Press(go);
        if (taken) presses.Pressed(go);
        // A replay tells a refused press from one that went through, and what stood in its way.
        else if (trace != null) action = $"{what} (refused: {Refusal(go)})";
        return taken;
    }

    string Refusal(GameObject go)
    {
        var sel = go.GetComponent<Selectable>();
        if (sel != null && (!sel.isActiveAndEnabled || !sel.interactable)) return "not enabled";
        var p = go.transform.position;
        return host.Input.HitTest(new Vector2(p.X, p.Y)) is Component c ? "covered by " + c.gameObject.Path : "covered";
    }

    static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    /// <summary>A match is on the board and not yet over.</summary>
    bool Live => Shown(ui.gameplayScreen) && rules.globalPieces.Count > 0 && !Shown(ui.gameOverScreenPanel) && !Shown(ui.teamResult);

    void Act()
    {
        // Now and then a touch anywhere, or a press that slides off before it is released.
        if (Chance(0.002f))
        {
            var a = new Vector2(rng.Range(-540f, 540f), rng.Range(-960f, 960f));
            action = $"stray touch at {a.X:0},{a.Y:0}";
            result.strayTouches++;
            if (Chance(0.7f))
            {
                var hit = host.Input.HitTest(a) as Selectable;
                bool live = hit != null && hit.interactable && presses.Watches(hit.gameObject);
                host.PressAt(a);
                if (live) presses.Pressed(hit!.gameObject);
            }
            else
            {
                host.Input.PointerDown(a);
                host.Input.PointerUp(a + new Vector2(rng.Range(-300f, 300f), rng.Range(-300f, 300f)));
            }
            return;
        }
        if (Chance(0.00004f))
        {
            action = "Esc";
            host.Input.Back();
            return;
        }
        if (Chance(0.0005f))
        {
            // Any control at all, as a curious player would find it.
            int n = rng.Range(0, buttons.Count);
            var b = buttons[n];
            if (b.isActiveAndEnabled) Press(b.gameObject, "button " + b.gameObject.Path);
            return;
        }

        if (host.Services.mediation is LocalMediation ads && ads.Covers) { AtAd(ads); return; }
        if (Shown(ui.gameOverScreenPanel) || Shown(ui.teamResult)) { AtResults(); return; }
        if (Shown(ui.gameplayScreen)) { InMatch(); return; }
        OnMenu();
    }

    // An ad card is watched to its end (a rewarded one pays after its countdown), now and then skipped.
    void AtAd(LocalMediation ads)
    {
        if (ads.Debugger is { activeSelf: true })
        {
            if (Chance(0.05f)) Press(ads.debuggerCloseButton?.gameObject, "close the ad debugger");
            return;
        }
        bool over = ads.RewardSecondsLeft <= 0;
        if (Chance(over ? 0.05f : 0.002f)) Press(ads.closeButton?.gameObject, over ? "close the ad" : "skip the ad");
    }

    void AtResults()
    {
        if (!Chance(0.2f)) return;
        bool team = Shown(ui.teamResult);
        var again = team ? teamAgain : resultsAgain;
        var back = team ? teamHome : resultsHome;
        if (Chance(0.7f))
        {
            if (Press(again, "play again"))
            {
                result.playAgains++;
                // A double press must start one match, not two.
                if (Chance(0.3f)) Press(again, "play again, pressed twice");
            }
        }
        else Press(back, "home from the results");
    }

    void InMatch()
    {
        // Panels that wait for an answer.
        if (Shown(ui.confirmationUI))
        {
            if (Chance(0.3f)) Press(Chance(0.4f) ? leave : stay, "leave match?");
            return;
        }
        if (Shown(ui.settingOBJ))
        {
            if (Chance(0.2f)) Press(resume, "resume");
            return;
        }
        if (Shown(ui.wantToWatchAdPanel))
        {
            if (Chance(0.3f)) Press(adNo, "no six by video");
            return;
        }
        if (Shown(removeAsk))
        {
            // Taking a person away asks first: mostly yes, sometimes a change of mind.
            if (Chance(0.3f)) Press(Chance(0.7f) ? removeYes : removeNo, "answer the removal");
            return;
        }
        if (Shown(rosterPanel))
        {
            if (!Chance(0.3f)) return;
            int seat = rng.Range(0, 4);
            switch (rng.Range(0, 5))
            {
                case 0 or 1:
                    Press(seatAdd[seat], $"add seat {seat}");
                    break;
                case 2 or 3:
                    Press(seatRemove[seat], $"remove seat {seat}");
                    break;
                default:
                    Press(rosterClose, "close the roster");
                    break;
            }
            return;
        }
        float roll = rng.Range(0f, 1f);
        // The roster button shows only while a die waits for its touch, which the autopilot gives at once.
        if (Shown(players) && Chance(0.04f) && Press(players, "open the roster")) return;
        if (roll < 0.001f) { if (Press(settings, "pause")) { result.pauses++; return; } }
        else if (roll < 0.00104f) { if (Press(home, "home")) return; }
        else if (roll < 0.0014f) { if (Press(getASix, "get a six")) return; }
        if (pilot.Act()) action ??= "autopilot";
    }

    void OnMenu()
    {
        if (!Chance(0.25f)) return;
        // What lies over the menu, topmost first.
        if (Shown(languagePanel))
        {
            if (languages.Count > 0 && Chance(0.3f)) Press(languages[rng.Range(0, languages.Count)], "a language");
            else Press(languageDone, "language done");
            return;
        }
        if (Shown(quitConfirmation))
        {
            Press(quitNo, "stay in the game");
            return;
        }
        if (Shown(daily))
        {
            Press(Chance(0.5f) ? dailyClaim : dailyClose, "daily reward");
            return;
        }
        if (Shown(shop) || Shown(spin))
        {
            InEconomy(Shown(shop) ? shop! : spin!);
            return;
        }
        if (Shown(r.menuSettings))
        {
            Press(menuSettingsClose, "close menu settings");
            return;
        }
        for (int t = 0; t < 3; t++)
        {
            if (!Shown(typePanels[t])) continue;
            var card = typePanels[t]!.transform.Find("Card");
            switch (rng.Range(0, 6))
            {
                case 0: Press(card?.Find("Count" + rng.Range(2, 5))?.gameObject, "count"); break;
                case 1: Press(card?.Find("Colour" + rng.Range(0, 4))?.gameObject, "colour"); break;
                case 2: Press(card?.Find("Close")?.gameObject, "close the panel"); break;
                default:
                    var play = card?.Find("Play")?.gameObject;
                    if (Press(play, "play"))
                    {
                        if (Chance(0.2f)) Press(play, "play, pressed twice");
                    }
                    break;
            }
            return;
        }
        switch (rng.Range(0, 9))
        {
            case 0: Press(modeMarks[rng.Range(0, 3)], "rule set"); break;
            case 1: if (Chance(0.2f)) Press(menuSettings, "menu settings"); break;
            case 2:
                if (Chance(0.2f))
                {
                    int tile = rng.Range(0, 3);
                    Press(dock[tile], "dock " + dock[tile]?.name);
                }
                break;
            default: Press(typeCards[rng.Range(0, 3)], "game type"); break;
        }
    }

    // The shop or the spin: a dialog inside it (the topmost) is answered first; a notice closes by itself.
    void InEconomy(GameObject panel)
    {
        Transform? card = null;
        foreach (var c in panel.transform.Children)
            if (c.gameObject.activeSelf && c.gameObject.name is not ("Shade" or "Card") && c.Find("Card") is { } k) card = k;
        if (card != null)
        {
            var dialog = card.parent!.gameObject;
            var no = card.Find("No")?.gameObject;
            if (no == null) return;
            if (Chance(0.7f)) { Press(no, "no to " + dialog.name); return; }
            foreach (var b in card.Children)
                if (b.gameObject.name != "No" && b.gameObject.GetComponent<Button>() != null) { Press(b.gameObject, b.gameObject.name + " in " + dialog.name); return; }
            return;
        }
        var body = panel.transform.Find("Card")!;
        if (Chance(0.3f)) { Press(body.Find("Close")?.gameObject, "close " + panel.name); return; }
        if (panel == spin) { Press(body.Find("SpinButton")?.gameObject, "spin"); return; }
        if (Chance(0.3f)) { Press(body.Find(Chance(0.5f) ? "Tabs/BoardsTab" : "Tabs/DiceTab")?.gameObject, "shop tab"); return; }
        var grid = body.Find(Shown(body.Find("Boards")?.gameObject) ? "Boards/Grid" : "Dice/Grid");
        if (grid != null && grid.childCount > 0) Press(grid.GetChild(rng.Range(0, grid.childCount)).gameObject, "shop item");
    }

    void Fail(string what)
    {
        if (result.fault != null) return;
        result.fault = what;
        result.faultStep = step;
    }

    void Check()
    {
        presses.AfterFrame();
        if (presses.fault != null) { Fail(presses.fault); return; }
        int open = (Shown(daily) ? 1 : 0) | (Shown(shop) ? 2 : 0) | (Shown(spin) ? 4 : 0);
        if ((open & ~economyOpen) != 0) result.visits++;
        economyOpen = open;
        if (host.Time.timeScale == 0 && !AnyShown(pausing)) Fail("the game is paused with no panel open");
        CheckSave();

        bool live = Live;
        if (live && !wasLive)
        {
            players0 = rules.CURRENT_PLAYER_COUNT;
            result.matches++;
            quiet = 0;
            resultsSeen = false;
        }
        if (!live && wasLive)
        {
            if (Shown(ui.gameOverScreenPanel) || Shown(ui.teamResult)) result.finished++;
            else result.left++;
        }
        wasLive = live;

        if (Shown(ui.gameOverScreenPanel) && !resultsSeen)
        {
            resultsSeen = true;
            if (rules.currentGameType != GameType.Team && rules.winnerIndexList.Count != rules.CURRENT_PLAYER_COUNT - 1)
                Fail($"results with {rules.winnerIndexList.Count} ranked of {rules.CURRENT_PLAYER_COUNT} players");
        }
        if (!live) return;

        // Roster changes that went through (a refused press changes nothing).
        if (rules.CURRENT_PLAYER_COUNT > players0) result.adds++;
        else if (rules.CURRENT_PLAYER_COUNT < players0) result.removes++;
        players0 = rules.CURRENT_PLAYER_COUNT;

        bool busy = !setup.canAdd;
        if (busy) { wasBusy = true; return; } // a removal between taking the seat away and rebuilding
        watch.AfterFrame();
        if (watch.fault != null) { Fail(watch.fault); return; }

        quiet += host.Time.deltaTime;
        if (watch.rolls != lastRolls) { lastRolls = watch.rolls; quiet = 0; }
        if (quiet > MaxQuietSeconds) { Fail($"no roll for {MaxQuietSeconds} s of game time"); return; }

        if (CheckTokens() is { } tokens) { Fail(tokens); return; }
        if (CheckRanks() is { } ranks) { Fail(ranks); return; }

        // The board at rest: a die waits for its touch and nothing is highlighted or moving.
        if (AtRest())
        {
            if (restSince < 0) restSince = (float)host.Time.time;
            if (wasBusy || host.Time.time - restSince < 1.2f) { wasBusy = false; return; }
            if (watch.Check() is { } layout) Fail(layout + " (board at rest)");
        }
        else restSince = -1;
    }

    int lastRolls, players0, economyOpen;

    readonly string? saveFile;
    int savesSeen, awardsSeen;

    // A save (or an award noted in it) since the last frame: read back as a new launch would read it.
    void CheckSave()
    {
        if (saveFile == null || r.matchSave is not { } save) return;
        int awards = save.Saved?.awards.Length ?? 0;
        if (save.saves == savesSeen && awards == awardsSeen) return;
        (savesSeen, awardsSeen) = (save.saves, awards);
        if (!File.Exists(saveFile)) return;
        var s = MatchSnapshot.Parse(File.ReadAllText(saveFile), out var problem);
        if (s != null) problem = MatchCheck.Problem(s);
        if (problem != null) Fail($"the game saved a match it would not continue: {problem}");
        else result.savesChecked++;
    }

    static bool AnyShown(List<GameObject> panels)
    {
        foreach (var p in panels)
            if (p.activeInHierarchy) return true;
        return false;
    }

    bool AtRest()
    {
        foreach (var d in rules.currentGameDice)
        {
            var die = GameLogic.Dice(d);
            if (die.doRoll) return false;
        }
        var waiting = GameLogic.Dice(rules.currentGameDice[rules.TURN_INDEX]);
        if (waiting.diceCollider == null || !waiting.diceCollider.isActiveAndEnabled) return false;
        foreach (var t in rules.globalPieces)
        {
            var p = rules.Piece(t);
            if (p.pieceCollider != null && p.pieceCollider.isActiveAndEnabled) return false;
            if (host.Tweens.IsTweening(t)) return false;
        }
        return true;
    }

    /// <summary>Four tokens per player, each in play or (a Quick winner's) out of it and hidden.</summary>
    string? CheckTokens()
    {
        int n = rules.CURRENT_PLAYER_COUNT;
        if (rules.currentPlayerPieces.Length != n || rules.currentGameDice.Length != n)
            return $"{n} players but {rules.currentPlayerPieces.Length} token sets and {rules.currentGameDice.Length} dice";
        int inPlay = 0;
        for (int p = 0; p < n; p++)
        {
            var tokens = rules.currentPlayerPieces[p];
            if (tokens.Length != Track.TokensPerPlayer) return $"player {p} has {tokens.Length} tokens";
            bool gone = rules.current_mode == GameMode.Quick && rules.winnerIndexList.Contains(rules.SeatOf(p));
            foreach (var t in tokens)
            {
                if (t == null || t.IsDestroyed) return $"player {p} holds a destroyed token";
                var piece = rules.Piece(t);
                if (piece.playerID != p) return $"{t.name} of player {p} says player {piece.playerID}";
                bool listed = rules.globalPieces.Contains(t);
                if (gone && (listed || t.activeSelf)) return $"{t.name} of a Quick winner is back in play";
                if (!gone && !listed) return $"{t.name} is missing from the match";
            }
            if (!gone) inPlay += tokens.Length;
        }
        if (rules.globalPieces.Count != inPlay) return $"{rules.globalPieces.Count} tokens in play, {inPlay} expected";
        return null;
    }

    string? CheckRanks()
    {
        var winners = rules.winnerIndexList;
        int n = rules.CURRENT_PLAYER_COUNT;
        for (int i = 0; i < winners.Count; i++)
        {
            int seat = winners[i];
            bool plays = false;
            for (int p = 0; p < n; p++) plays |= rules.SeatOf(p) == seat;
            if (!plays) return $"seat {seat} ranked but not playing";
            for (int k = 0; k < i; k++)
                if (winners[k] == seat) return $"seat {seat} ranked twice";
        }
        if (rules.currentGameType != GameType.Team && winners.Count > n - 1) return $"{winners.Count} ranked of {n} players";
        return null;
    }
}
