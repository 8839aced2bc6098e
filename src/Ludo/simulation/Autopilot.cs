using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Simulation;

/// <summary>
/// Plays the human seats of a match through the touches a person makes: a value button of an open
/// chooser, else one of the highlighted tokens, else the enabled die; it also closes the watch
/// panel of a user who finished early. Its choices come from its own seeded generator.
/// </summary>
public sealed class Autopilot
{
    readonly MatchScene m;
    readonly GameRandom rng;
    readonly List<GameObject> options = new();

    public Autopilot(MatchScene match, ulong seed)
    {
        m = match;
        rng = new GameRandom(seed);
    }

    /// <summary>Makes at most one touch; true when one was taken.</summary>
    public bool Act()
    {
        var host = m.host;
        if (m.watchPanel.activeSelf) return host.Input.PressObject(m.watchContinue.gameObject);
        if (host.Time.timeScale == 0) return false;
        var rules = m.rules;

        options.Clear();
        foreach (var t in rules.globalPieces)
        {
            var chooser = rules.Piece(t).my_scroller;
            if (chooser == null) continue;
            foreach (var b in chooser.dice_facess)
                if (b != null && b.gameObject.activeInHierarchy) options.Add(b.gameObject);
        }
        if (options.Count == 0)
        {
            foreach (var t in rules.globalPieces)
            {
                var area = rules.Piece(t).pieceCollider;
                if (area != null && area.isActiveAndEnabled) options.Add(t);
            }
        }
        if (options.Count > 0) return host.Input.PressObject(options[rng.Range(0, options.Count)]);

        foreach (var die in rules.currentGameDice)
        {
            var area = GameLogic.Dice(die).diceCollider;
            if (area != null && area.isActiveAndEnabled) return host.Input.PressObject(die);
        }
        return false;
    }
}
