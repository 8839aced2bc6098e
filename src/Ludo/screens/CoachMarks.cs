using Ludo.Host;

namespace Ludo;

/// <summary>
/// Short hints at the moments they matter, each once for good (kept in the store): the first roll,
/// the first six, the first choice among tokens, the first lock. One shows at a time, for a few seconds.
/// </summary>
public class CoachMarks : Component
{
    public GameLogic? rules;
    public GameObject? bubble;
    public Text? text;
    public float seconds = 4f;
    float left;

    public const int Roll = 1, Six = 2, Pick = 4, Lock = 8;

    public override void OnDisable()
    {
        left = 0;
        bubble?.SetActive(false);
    }

    // A shown bubble goes when its time is up; otherwise the hints follow the match.
    public override float IdleFor => bubble is { activeSelf: true } ? Math.Max(left, 0) : float.PositiveInfinity;

    public override void Update()
    {
        if (bubble == null) return;
        if (bubble.activeSelf)
        {
            left -= Time.unscaledDeltaTime;
            if (left <= 0) bubble.SetActive(false);
            return;
        }
        var r = rules;
        if (r == null || Time.timeScale == 0) return;
        int done = Store.GetInt(StoreKeys.CoachMarks);
        if (done == (Roll | Six | Pick | Lock)) return;
        int t = r.TURN_INDEX;
        if (t < 0 || t >= r.currentGameDice.Length || r.currentGameDice[t] == null) return;
        var die = r.currentGameDice[t].GetComponent<GameDice>();
        if (die == null) return;
        // Only a person's moments: a robot needs no hints.
        if (r.currentGameType == GameType.WithBot && die.diceClass != 0) return;
        bool waiting = die.diceCollider is { } area && area.isActiveAndEnabled;
        if (waiting && die.dice_face_list.Count == 0 && Show(done, Roll, TextId.CoachRoll)) return;
        if (die.kill_lock is { activeSelf: true } && Track.HasLapRule(r.current_mode) && Show(done, Lock, TextId.CoachLock)) return;
        if (die.dice_face_list.Contains(6) && Show(done, Six, TextId.CoachSix)) return;
        if (t < r.currentPlayerPieces.Length)
        {
            int lit = 0;
            foreach (var token in r.currentPlayerPieces[t])
                if (token != null && token.GetComponent<GamePiece>()?.pieceCollider is { } c && c.isActiveAndEnabled) lit++;
            if (lit >= 2) Show(done, Pick, TextId.CoachPick);
        }
    }

    bool Show(int done, int mark, TextId what)
    {
        if ((done & mark) != 0 || text == null || bubble == null) return false;
        Store.SetInt(StoreKeys.CoachMarks, done | mark);
        textChanger.Attach(text, what);
        bubble.SetActive(true);
        left = seconds;
        return true;
    }
}
