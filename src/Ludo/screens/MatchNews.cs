using Ludo.Host;

namespace Ludo;

/// <summary>
/// Tells in the match's caption what just happened: a six and its extra roll, three sixes that end
/// the turn, a roll with no move, a token turned away from its home column by the lock, a capture, a
/// safe square. It only watches: the dice's landings, the effects asked for, and the tokens' squares.
/// </summary>
public class MatchNews : Component
{
    public GameLogic? rules;
    public GameBoardSetup? setup;
    public AudioFX? fx;
    public MatchCaption? caption;

    bool attached;
    // The seat whose last roll has not been used yet, and whether a token moved since.
    int waitingSeat = -1;
    bool moved;
    readonly Dictionary<GamePiece, int> lastSquare = new();

    public override void OnEnable()
    {
        if (attached) return;
        attached = true;
        if (fx != null) fx.cued += Cued;
        if (setup != null)
            foreach (var die in setup.gameDice)
                if (die?.GetComponent<GameDice>() is { } d) d.landed += Landed;
    }

    public override void OnDestroy()
    {
        if (!attached) return;
        attached = false;
        if (fx != null) fx.cued -= Cued;
        if (setup != null)
            foreach (var die in setup.gameDice)
                if (die != null && !die.IsDestroyed && die.GetComponent<GameDice>() is { } d) d.landed -= Landed;
    }

    void Landed(GameDice die, int value)
    {
        var list = die.dice_face_list;
        int sixes = 0;
        for (int i = list.Count - 1; i >= 0 && list[i] == 6; i--) sixes++;
        waitingSeat = die.diceClass;
        moved = false;
        if (sixes >= 3)
        {
            waitingSeat = -1;
            Say(TextId.CaptionThreeSixes);
        }
        else if (value == 6) Say(TextId.CaptionSix);
    }

    void Cued(EffectClip clip)
    {
        switch (clip)
        {
            case EffectClip.PieceMove: moved = true; break;
            case EffectClip.PieceCaptured: Say(TextId.CaptionCaptured); break;
            case EffectClip.SafePoint: Say(TextId.CaptionSafe); break;
        }
    }

    void Say(TextId what)
    {
        // Only a match on the screen speaks; the switch in the settings silences every caption.
        if (caption == null || !caption.isActiveAndEnabled || Store.GetInt(StoreKeys.CaptionsOff) == 1) return;
        caption.Say(what);
    }

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        var r = rules;
        if (r == null) return;
        // A roll that ends with the turn elsewhere and no token moved passed for want of a move.
        if (waitingSeat >= 0)
        {
            if (moved) waitingSeat = -1;
            else if (TurnSeat(r) is int seat && seat >= 0 && seat != waitingSeat)
            {
                waitingSeat = -1;
                Say(TextId.CaptionNoMove);
            }
        }
        // A token sent round again past its home column: the lock of Master and Quick.
        foreach (var p in r.PieceList())
        {
            int now = p.currentIndex;
            if (lastSquare.TryGetValue(p, out int before) && before != now && now == Track.BeforeStart) Say(TextId.CaptionLocked);
            lastSquare[p] = now;
        }
        if (lastSquare.Count > 32) lastSquare.Clear();
    }

    static int TurnSeat(GameLogic r)
    {
        int t = r.TURN_INDEX;
        if (t < 0 || t >= r.currentGameDice.Length || r.currentGameDice[t] == null) return -1;
        return r.currentGameDice[t].GetComponent<GameDice>()?.diceClass ?? -1;
    }
}
