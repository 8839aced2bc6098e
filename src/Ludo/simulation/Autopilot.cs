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
    readonly bool computerChoices;

    /// <summary>Picks one of n options; by default the autopilot's own generator. A choice read from the match
    /// itself makes the same touches in a match continued from its save.</summary>
    public Func<int, int>? choose;

    /// <summary>The level seat 0's choices are made at when the computer chooses for it.</summary>
    public BotLevel level = BotLevel.Normal;

    /// <summary>Mixed into a match's seed for the autopilot's own generator, so its touches and the dice draw apart.</summary>
    public const ulong SeedMix = 0x9E3779B97F4A7C15UL;

    /// <param name="match">The match screen it plays.</param>
    /// <param name="seed">The seed of its own draws (callers mix the match's with <see cref="SeedMix"/>).</param>
    /// <param name="computerChoices">Seat 0 picks its token and value by the computer player's chains
    /// instead of at random (it still rolls by touching its die).</param>
    public Autopilot(MatchScene match, ulong seed, bool computerChoices = false)
    {
        m = match;
        rng = new GameRandom(seed);
        this.computerChoices = computerChoices;
    }

    static GameObject? FindButton(Transform t, string name)
    {
        if (t.gameObject.name == name && t.gameObject.GetComponent<Button>() != null) return t.gameObject;
        foreach (var c in t.Children)
        {
            var found = FindButton(c, name);
            if (found != null) return found;
        }
        return null;
    }

    static bool IsOpen(myScrollMovement c) =>
        c.scroll_smaller != null && c.scroll_smaller.gameObject.activeSelf || c.scroll_bigger != null && c.scroll_bigger.gameObject.activeSelf;

    /// <summary>Makes at most one touch; true when one was taken.</summary>
    public bool Act()
    {
        var host = m.host;
        // A user who finished early is asked whether to watch on: always watch.
        var panel = m.ui.watchPanel;
        if (panel != null && panel.activeInHierarchy)
        {
            var watch = FindButton(panel.transform, "Watch") ?? m.watchContinue.gameObject;
            return host.Input.PressObject(watch);
        }
        if (host.Time.timeScale == 0) return false;
        var rules = m.rules;
        // Most frames wait for an animation with nothing to touch: when nothing was shown, hidden,
        // enabled or disabled since the last look found nothing, there is still nothing.
        if (Quiet(rules)) return false;

        options.Clear();
        // The live list: a roster change replaces tokens between two touches.
        var pieces = rules.PieceList();
        foreach (var piece in pieces)
        {
            var chooser = piece.my_scroller;
            if (chooser == null || !IsOpen(chooser)) continue;
            foreach (var b in chooser.dice_facess)
                if (b != null && b.gameObject.activeInHierarchy) options.Add(b.gameObject);
        }
        if (options.Count == 0)
        {
            foreach (var piece in pieces)
            {
                var area = piece.pieceCollider;
                if (area != null && area.isActiveAndEnabled) options.Add(piece.gameObject);
            }
        }
        if (options.Count > 0 && computerChoices && rules.globalDiceIndex == 0)
        {
            var die = rules.currentGameDice[0];
            rules.FindAndMoveBotPiece(0, GameLogic.Dice(die).dice_face_list, die, level);
            return true;
        }
        if (options.Count > 0) return host.Input.PressObject(options[choose?.Invoke(options.Count) ?? rng.Range(0, options.Count)]);

        foreach (var die in rules.DiceList())
        {
            var area = die!.diceCollider;
            if (area != null && area.isActiveAndEnabled) return host.Input.PressObject(die.gameObject);
        }
        quietAt = host.LiveChanges;
        quietPieces = rules.globalPieces;
        quietPiecesVersion = rules.globalPiecesVersion;
        quietPiecesCount = rules.globalPieces.Count;
        quietDice = rules.currentGameDice;
        return false;
    }

    int quietAt = -1, quietPiecesVersion, quietPiecesCount;
    List<GameObject>? quietPieces;
    GameObject[]? quietDice;

    bool Quiet(GameLogic rules) =>
        quietAt == m.host.LiveChanges && ReferenceEquals(quietPieces, rules.globalPieces) && quietPiecesVersion == rules.globalPiecesVersion
        && quietPiecesCount == rules.globalPieces.Count && ReferenceEquals(quietDice, rules.currentGameDice);
}
