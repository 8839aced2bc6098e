using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Tests.Screens;

/// <summary>The whole game scene on a headless host, driven by touches as a player drives it.</summary>
public sealed class ScreenFixture
{
    public const float Frame = 0.05f;
    public readonly HeadlessHost host;
    public readonly GameSceneRefs r;
    public GameUI ui => r.ui;

    /// <summary>The local date every screen test starts on unless it sets its own.</summary>
    public static readonly DateTime Today = new(2026, 3, 5);

    /// <param name="seed">The host's seed.</param>
    /// <param name="date">The local date; <see cref="Today"/> by default.</param>
    /// <param name="store">What the store holds before the scene is built; by default today has been seen,
    /// so no daily reward covers the menu.</param>
    /// <param name="laterLaunch">The game has been launched before: the loading screen goes on to the menu.</param>
    /// <param name="dataDir">Keep the store (and the saved match) in files there, as the program does; in memory by default.</param>
    public ScreenFixture(ulong seed = 7, Action<KeyValueStore>? store = null, FixedDate? date = null, bool laterLaunch = true, string? dataDir = null)
    {
        host = new HeadlessHost(seed);
        if (dataDir != null) host.Store = new KeyValueStore(Path.Combine(dataDir, KeyValueStore.FileName));
        host.Sounds.limit = 64;
        host.Date = date ?? new FixedDate(Today.Year, Today.Month, Today.Day);
        if (laterLaunch) host.Store.SetInt(StoreKeys.FirstRun, 1);
        (store ?? SeenToday)(host.Store);
        r = GameScene.Build(host);
        // A launch of a few frames: the screens are tested before any advertisement has loaded.
        r.loading!.waitTime = 0.1f;
        host.Step(Frame);
        // Through the loading screen and past the language panel, as a player who has launched the game before
        // (the menu, or a new day's reward over it).
        if (laterLaunch)
            Assert.True(host.RunUntil(() => !r.loading!.gameObject.activeSelf && !r.languagePanel!.gameObject.activeSelf, 10, Frame),
                "the launch never handed over to the menu");
    }

    /// <summary>Today's reward and spin already had: the menu comes up as it was left.</summary>
    public static void SeenToday(KeyValueStore s)
    {
        s.SetInt(StoreKeys.LastDay, Today.Day);
        s.SetInt(StoreKeys.LastMonth, Today.Month);
        s.SetInt(StoreKeys.LastYear, Today.Year);
        s.SetInt(StoreKeys.DailySpinUse, 1);
    }

    public const string Menu = "Screens/Menu";

    /// <summary>Presses the object at a path and lets a frame pass; fails the test when the press is not taken.</summary>
    public void Tap(string path)
    {
        Assert.True(host.Press(path), $"press on {path} was not taken");
        host.Step(Frame);
    }

    public bool Shown(string path) => host.Get(path).activeInHierarchy;

    public static string PanelOf(GameType type) => type switch
    {
        GameType.WithBot => Menu + "/Panels/BotPanel",
        GameType.Team => Menu + "/Panels/TeamPanel",
        _ => Menu + "/Panels/LocalPanel",
    };

    /// <summary>Opens the panel of a game type from the main menu, picks a count (and a colour), and presses Play.</summary>
    public void StartFromMenu(GameType type, int count = 2, PlayerColor? colour = null)
    {
        Tap(Menu + "/GameTypes/" + type);
        // The game-type choice may bring up the play interstitial: close it as a player does.
        var close = host.Find("AdOverlay/Card/Panel/Close");
        if (close != null && close.activeInHierarchy) Tap("AdOverlay/Card/Panel/Close");
        var panel = PanelOf(type) + "/Card";
        if (type != GameType.Team) Tap(panel + "/Count" + count);
        if (colour != null) Tap(panel + "/Colour" + (int)colour.Value);
        Tap(panel + "/Play");
    }

    /// <summary>Lets the autopilot play the human seats until the results show (or the time runs out).</summary>
    public bool PlayToResults(float maxSeconds = 4000)
    {
        var pilot = new Autopilot(r.match, 99);
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (ui.gameOverScreenPanel!.activeSelf && (ui.teamResult == null || !ui.teamResult.activeSelf || ui.gameOverScreenPanel.activeSelf)) return true;
            pilot.Act();
            host.Step(Frame);
        }
        return ui.gameOverScreenPanel!.activeSelf;
    }

    public void Wait(float seconds) => host.Advance(seconds, Frame);

    public const string Hud = "MatchScreen/Hud";

    /// <summary>Waits until the user's die (seat 0) takes a touch.</summary>
    public void UntilUserToRoll()
    {
        var area = r.match.dice[0].diceCollider!;
        Assert.True(host.RunUntil(() => area.isActiveAndEnabled, 60, Frame), "the user's die never became touchable");
    }

    public int Events(string service, string name) => host.Recorded.events.Count(e => e.service == service && e.name == name);

    /// <summary>The seats in play, in player-index order, read through the dice of the match.</summary>
    public int[] SeatsInPlay() => r.logic!.currentGameDice.Select(d => d.GetComponent<GameDice>()!.diceClass).ToArray();

    /// <summary>The seat whose turn it is.</summary>
    public int TurnSeat() => r.logic!.currentGameDice[r.logic.TURN_INDEX].GetComponent<GameDice>()!.diceClass;
}
