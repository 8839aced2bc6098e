using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Desktop.Render;

/// <summary>
/// The runtime compiles each method the first time it runs: the first Play, spin or shop of a launch
/// would spend tens of milliseconds of its frame compiling (measured: 44 ms of an 80 ms match start).
/// A throwaway game on a headless host, on a background thread, walks those paths once while the
/// player looks at the menu: nothing of it is shown, saved or sent (its host keeps all in memory).
/// </summary>
internal static class WarmUp
{
    /// <summary>Starts the walk on a background thread of low priority; returns it, to wait for in a benchmark.</summary>
    public static Thread Start()
    {
        var thread = new Thread(() => Walk()) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "warm-up" };
        thread.Start();
        return thread;
    }

    /// <summary>The walk itself; true when it reached a match's results (a path renamed in the scene makes it stop short).</summary>
    internal static bool Walk()
    {
        try
        {
            var host = new HeadlessHost(1);
            host.Sounds.limit = 8;
            host.Recorded.limit = 8;
            ReturningPlayer.Seed(host);
            var r = GameScene.Build(host);
            if (host.Services.mediation is LocalMediation ads) ads.fillRate = 0;
            if (r.loading != null) r.loading.waitTime = 0.1f;
            host.RunUntil(() => r.ui.mainSelectionScreenPanel!.activeInHierarchy && !(r.loading?.gameObject.activeSelf ?? false), 10);
            const string menu = "Screens/Menu";
            foreach (var (open, close) in new[]
            {
                ("/Dock/Spin", "/Panels/Spin/Card/Close"), ("/Dock/Shop", "/Panels/Shop/Card/Close"),
                ("/TopBar/Statistics", "/Statistics/Card/Close"),
            })
            {
                Press(host, menu + open);
                host.Advance(0.5f);
                Press(host, menu + close);
                host.Advance(0.5f);
            }
            Press(host, menu + "/GameTypes/WithBot");
            host.Advance(0.5f);
            Press(host, menu + "/Panels/BotPanel/Card/Count4");
            Press(host, menu + "/Panels/BotPanel/Card/Play");
            // The match played out quickly, to its results: rolls, moves, captures, the pause panel.
            var pilot = new Autopilot(r.match, 5);
            Press(host, "MatchScreen/Hud/TopBar/Settings");
            host.Advance(0.5f);
            Press(host, "MatchScreen/Hud/SettingsPanel/Card/Resume");
            for (int i = 0; i < 10000 && !r.ui.gameOverScreenPanel!.activeSelf; i++)
            {
                pilot.Act();
                host.Step(0.25f);
            }
            host.Advance(2f, 0.25f);
            return r.ui.gameOverScreenPanel!.activeSelf;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A walk that fails costs only the time it would have saved.
            return false;
        }
    }

    static void Press(HeadlessHost host, string path)
    {
        if (host.Find(path) is { } go) host.Press(go);
    }
}
