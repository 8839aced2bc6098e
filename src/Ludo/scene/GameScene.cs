using Ludo.Host;

namespace Ludo.Scene;

/// <summary>What the whole game scene is made of, for the program, tests and scripts.</summary>
public sealed class GameSceneRefs
{
    public GameHost host = null!;
    public GameUI ui = null!;
    public MatchScene match = null!;
    public GameLogic? logic;
    public GameBoardSetup? setup;
    public AudioFX? fx;
    public AdManager? ads;
    public MusicFx? music;
    public tokensCheckMark? chooser;
    public GameObject screens = null!;
    public GameObject? menuDie;
    public GameObject? menuSettings;
    public GameObject? quitConfirmation;
    /// <summary>The how-to-play pages, the menu's and the pause panel's.</summary>
    public readonly List<GameObject> rulesPages = new();
    /// <summary>The privacy pages and address panels over the settings panels, closed first by the back key.</summary>
    public readonly List<GameObject> linkPages = new();
    /// <summary>The Statistics screen (from the menu) and the settings' question before a reset.</summary>
    public GameObject? statsScreen, resetStatsConfirmation;
    public GameObject? addRemovePanel;
    public GameObject? teamResultPanel;
    public Fake_Loading? loading;
    public GameObject? loadingDie;
    public locallizationHandler? languagePanel;
    public (GameObject on, GameObject off) soundIndicators, musicIndicators;
    /// <summary>Coins, daily reward, spin and shop; <see cref="EconomyScene.ApplyStoredSkins"/> puts the stored skins on.</summary>
    public EconomyRefs? economy;
    /// <summary>The unfinished match kept in its file; its notice says when a saved one could not be read.</summary>
    public MatchSave? matchSave;
}

/// <summary>The whole game: the match (board, dice, tokens) with the menu, the in-match screen and the results around it.</summary>
public static class GameScene
{
    public static GameSceneRefs Build(GameHost host)
    {
        var r = new GameSceneRefs { host = host };
        using (host.Build())
        {
            // The loading screen comes first: it covers the game from the first frame and runs the launch.
            LaunchScene.BuildLoading(r);
            BuildAudio(r);
            var adsObject = new GameObject(host, "AdManager");
            r.ads = adsObject.AddComponent<AdManager>();
            r.ads.AudioFXRef = r.fx;
            var uiObject = new GameObject(host, "GameUI");
            r.ui = uiObject.AddComponent<GameUI>();
            var m = MatchScene.Build(host, new MatchSceneOptions { ui = r.ui, audio = r.fx, music = r.music?.gameObject });
            r.match = m;
            r.logic = m.rules;
            r.setup = m.setup;
            m.setup.GameUIRef = r.ui;

            var screens = new GameObject(host, "Screens");
            screens.AddComponent<Canvas>().sortingLayerName = "UI";
            r.screens = screens;

            MenuScene.Build(r, screens.transform);
            HudScene.Build(r, m.screen.transform);
            OnlineScene.WireMatch(r);
            ResultsScene.Build(r, screens.transform);
            HudScene.BuildToast(r, screens.transform);
            HudScene.BuildKillLocks(r);
            EconomyScene.Build(r, screens.transform);
            LaunchScene.BuildLanguagePanel(r, screens.transform);
            WireLaunch(r);
            WireMatchSave(r);
            WireSounds(r);
            WireMatch(r);
            WireKeys(r);
            RtlScene.Wire(r);
            DeclareWhatOpensNext(r);
        }
        return r;
    }

    /// <summary>
    /// Starts in <paramref name="language"/> as if the player had picked it on the language panel:
    /// on the first frame, after the launch has written its first-run values.
    /// </summary>
    public static void StartIn(GameSceneRefs r, allLanguages language)
    {
        var panel = r.languagePanel;
        if (panel == null || (int)language is < 0 or > 9) return;
        r.loading?.Invoke(() => panel.changeLanguage(LanguageTexts.PanelPosition[(int)language]), 0);
    }

    /// <summary>Lets the autopilot play every human seat in the window.</summary>
    public static AutoplayDriver Autoplay(GameSceneRefs r, ulong seed = 1)
    {
        var driver = r.screens.GetComponent<AutoplayDriver>() ?? r.screens.AddComponent<AutoplayDriver>();
        driver.match = r.match;
        driver.seed = seed;
        return driver;
    }

    /// <summary>What each screen can open next, painted ahead while it shows. The results wait until a
    /// match has run a little, so the menu's pictures are let go first.</summary>
    static void DeclareWhatOpensNext(GameSceneRefs r)
    {
        var menu = r.ui.mainSelectionScreenPanel!;
        if (r.loading != null) OpensNext.Declare(r.loading.gameObject, 0, menu);
        OpensNext.Declare(menu, 0, r.match.board, r.match.screen, menu.transform.Find("Panels/BotPanel")?.gameObject,
            menu.transform.Find("Panels/LocalPanel")?.gameObject, menu.transform.Find("Panels/TeamPanel")?.gameObject, r.statsScreen);
        // The daily reward, the spin, the shop and the settings from the menu's dock and bar.
        OpensNext.Declare(menu, 0, r.economy?.dailyPanel, r.economy?.spinPanel, r.economy?.shopPanel, r.menuSettings);
        // A set-up panel starts a match: its seats, dice and top bar show only then.
        var screen = r.match.screen.transform;
        var indicator = screen.Find("Hud")?.gameObject.GetComponent<TurnIndicator>();
        foreach (var panel in new[] { "BotPanel", "LocalPanel", "TeamPanel" })
        {
            if (menu.transform.Find("Panels/" + panel) is not { } p) continue;
            OpensNext.Declare(p.gameObject, 0, true, screen.Find("Dice")?.gameObject, screen.Find("Profiles")?.gameObject,
                screen.Find("Hud/TopBar")?.gameObject, screen.Find("Hud/CoachMark")?.gameObject, r.screens.transform.Find("Toast")?.gameObject);
            // The seats' plates light on their turns; a seat shows a robot's or a player's face.
            for (int s = 0; s < 4; s++)
            {
                if (indicator != null)
                {
                    OpensNext.MayShow(p.gameObject, indicator.plates[s], indicator.activePlates, TurnIndicator.LitScale);
                    OpensNext.MayShow(p.gameObject, indicator.plates[s], new[] { indicator.idlePlate });
                }
                if (r.setup != null)
                    OpensNext.MayShow(p.gameObject, r.setup.playerProfiles[s], r.setup.robotAvatars.Concat(r.setup.playerAvatars).Append(r.setup.robotAvatar));
            }
            if (indicator != null) OpensNext.MayShow(p.gameObject, indicator.captionPill, indicator.pillSprites);
        }
        OpensNext.Declare(r.match.screen, 0, r.ui.settingOBJ);
        OpensNext.Declare(r.match.screen, 3, r.ui.gameOverScreenPanel, r.ui.teamResult);
    }

    static void WireLaunch(GameSceneRefs r)
    {
        var loading = r.loading!;
        loading.AdManager = r.ads;
        var die = r.loadingDie?.GetComponent<dicerollAnimation>();
        if (die != null) die.AudioFXRef = r.fx;
        var names = r.screens.AddComponent<DefaultNames>();
        names.setup = r.setup;
        names.uiRef = r.ui;
        for (int s = 0; s < 4 && s < r.ui.userNames.Count; s++) names.hints[s] = r.ui.userNames[s].placeholder;
        names.Refresh();
        r.ui.playerCountChanged += names.Refresh;
        var e = r.economy;
        if (e != null)
        {
            loading.dicePanel = e.dice;
            loading.board_selection_ref = e.boards;
            var cube = r.loadingDie?.GetComponent<CubeRenderer>();
            if (cube != null) e.diceMaterial.cubes.Add(cube);
            // The day check starts when the language panel closes, after the loading screen.
            r.languagePanel!.dailyEventsHandler = e.dailyEvents;
            e.dailyEvents.SetActive(false);
        }
        // The menu comes up when the language panel closes, after the loading screen.
        r.ui.mainSelectionScreenPanel?.SetActive(false);
    }

    static void WireKeys(GameSceneRefs r)
    {
        var keys = r.screens.AddComponent<KeyboardControls>();
        keys.uiRef = r.ui;
        keys.GameLogicRef = r.logic;
        KeysScene.Build(r, keys);
        keys.pauseButton = r.host.Find("MatchScreen/Hud/TopBar/Settings");
        // Where the ring starts: the launch's language panel on Done (Enter keeps the language shown), the menu on its first game.
        r.languagePanel?.transform.Find("Card/Done")?.gameObject.AddComponent<FocusOrder>().start = true;
        r.host.Find("Screens/Menu/GameTypes/WithBot")?.AddComponent<FocusOrder>().start = true;
        void Close(GameObject? panel, string closePath)
        {
            var close = panel?.transform.Find(closePath)?.gameObject;
            if (panel != null && close != null) keys.closers.Add((panel, close));
        }
        // Topmost first.
        foreach (var page in r.linkPages) Close(page, "Card/Close");
        foreach (var page in r.rulesPages) Close(page, "Card/Close");
        Close(r.addRemovePanel?.transform.Find("RemoveConfirmation")?.gameObject, "Card/No");
        Close(r.languagePanel?.gameObject, "Card/Done");
        Close(r.ui.confirmationUI, "Card/No");
        Close(r.ui.settingOBJ, "Card/Resume");
        Close(r.ui.wantToWatchAdPanel, "Card/No");
        Close(r.addRemovePanel, "Card/Close");
        Close(r.ui.watchPanel, "Card/Watch");
        // On the results Esc goes home, as their HOME does; the team result lies over the list.
        Close(r.ui.teamResult, "Card/Home");
        Close(r.ui.gameOverScreenPanel, "Dialog/Home");
        Close(r.quitConfirmation, "Card/No");
        Close(r.resetStatsConfirmation, "Card/No");
        Close(r.menuSettings, "Card/Close");
        Close(r.statsScreen, "Card/Close");
        if (r.economy != null)
        {
            foreach (var (panel, close) in r.economy.escapes) Close(panel, close);
            Close(r.economy.dailyPanel, "Close");
        }
        var panels = r.ui.mainSelectionScreenPanel?.transform.Find("Panels");
        if (panels != null)
            foreach (var p in panels.Children) Close(p.gameObject, "Card/Close");
    }

    static void WireMatchSave(GameSceneRefs r)
    {
        var save = r.logic?.matchSave;
        if (save == null) return;
        r.matchSave = save;
        save.tokenStyles = r.chooser;
        save.boards = r.economy?.boards;
        save.diceSkins = r.economy?.dice;
    }

    static void WireMatch(GameSceneRefs r)
    {
        var m = r.match;
        var ui = r.ui;
        foreach (var d in m.dice)
            if (d?.handOBJ != null) ui.handsObjs.Add(d.handOBJ);
        ui.diceHolder = m.screen.transform.Find("Dice")?.gameObject;
        var fit = m.board.AddComponent<ScreenResolutionManager>();
        fit.gameboard = m.board.transform;
        fit.baseScale = m.board.transform.localScale;
        // The autopilot closes the watch panel the way a person does.
        if (ui.watchPanel != null) m.watchPanel = ui.watchPanel;
        var keepWatching = ui.watchPanel?.transform.Find("Card/Watch")?.gameObject.GetComponent<Button>();
        if (keepWatching != null) m.watchContinue = keepWatching;
        var off = ui.gameOverScreenPanel?.GetComponent<offPercentages>();
        if (off != null)
            foreach (var t in ui.percentageTexts) if (t != null) off.percentages.Add(t.gameObject);
        m.results = ui.gameOverScreenPanel!;
        m.teamResult = ui.teamResult!;
        m.reward = ui.reward_obj!;
    }

    static void BuildAudio(GameSceneRefs r)
    {
        var audio = new GameObject(r.host, "Audio");
        var fxObject = new GameObject("Effects", audio.transform);
        var fx = fxObject.AddComponent<AudioFX>();
        fx.audioFxClips = AudioFX.EffectClips();
        fx.oneShotAudioSource.Add(fxObject.AddComponent<AudioSource>());
        r.fx = fx;

        var bg = new GameObject("BgMusic", audio.transform);
        var source = bg.AddComponent<AudioSource>();
        source.clip = new AudioClip(MusicFx.ClipName);
        source.loop = true;
        source.playOnAwake = true;
        var music = bg.AddComponent<MusicFx>();
        music.AudioFXRef = fx;
        r.music = music;
    }

    static void WireSounds(GameSceneRefs r)
    {
        if (r.fx != null)
        {
            r.fx.soundOnImage = r.soundIndicators.on;
            r.fx.soundOffImage = r.soundIndicators.off;
        }
        if (r.music != null)
        {
            r.music.musicOnImage = r.musicIndicators.on;
            r.music.musicOffImage = r.musicIndicators.off;
        }
        r.ui.bgMusic = r.music?.gameObject;
    }
}
