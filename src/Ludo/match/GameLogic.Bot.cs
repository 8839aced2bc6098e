using Ludo.Host;

namespace Ludo;

// The computer player: a fixed chain of tests, the first that succeeds chooses token and value.
public partial class GameLogic
{
    readonly List<GamePiece> botCandidates = new();

    public void FindAndMoveBotPiece(int playerID, List<int> dice_faces, GameObject c_dice)
        => FindAndMoveBotPiece(playerID, dice_faces, c_dice, LevelOf(playerID));

    /// <summary>The same choice made at a given level; the autopilot uses it for the user's seat.</summary>
    public void FindAndMoveBotPiece(int playerID, List<int> dice_faces, GameObject c_dice, BotLevel level)
    {
        var C = botCandidates;
        C.Clear();
        foreach (var p in PieceList())
        {
            if (p.playerID == playerID && p.IsMovable(dice_faces)) C.Add(p);
        }
        var F = dice_faces;
        if (C.Count == 0)
        {
            StartCoroutine(ChangeTurn());
            return;
        }
        if (level == BotLevel.Strong && StrongChoice(playerID, F, c_dice)) return;
        if (C.Count == 1 && F.Count <= 1)
        {
            Choose(playerID, C[0], 0, c_dice);
            return;
        }
        foreach (var t in C)
        {
            if (t.currentIndex != Track.BeforeStart) continue;
            for (int j = 0; j < F.Count; j++)
                if (F[j] == 1) { Choose(playerID, t, j, c_dice); return; }
        }
        bool cautious = Track.MustLap(current_mode, Dice(c_dice).iskiller);
        if (cautious ? CautiousChain(playerID, C, F, c_dice) : StandardChain(playerID, C, F, c_dice)) return;

        // Nothing chose: the match would stand still for ever. Play the first value on the first
        // candidate when that is a legal move, else give the turn away.
        if (Track.CanMove(C[0].currentIndex, F[0])) Choose(playerID, C[0], 0, c_dice);
        else
        {
            isApplicableForSequentialTurn = false;
            StartCoroutine(ChangeTurn());
        }
    }

    void Choose(int playerID, GamePiece t, int j, GameObject c_dice) => MovePiece(playerID, t.pieceID, j, c_dice);

    bool Kill(GamePiece t, int v) => IsAbleToKillOtherPlayerPiece(t, v);
    bool Safe(GamePiece t, int v) => IsAbleToMoveToSafeHouse(t, v);
    bool Exit(GamePiece t, int v) => IsAbleToMoveOutFromHome(t, v);

    bool CautiousChain(int playerID, List<GamePiece> C, List<int> F, GameObject c_dice)
    {
        bool allOn47 = true;
        foreach (var t in C) if (t.currentIndex != Track.LastSafeSquare) { allOn47 = false; break; }
        if (allOn47)
        {
            for (int j = 0; j < F.Count; j++)
                if (Kill(C[0], F[j]) || Safe(C[0], F[j])) { Choose(playerID, C[0], j, c_dice); return true; }
            Choose(playerID, C[0], 0, c_dice);
            return true;
        }
        foreach (var t in C)
        {
            if (t.currentIndex != Track.LastSafeSquare) continue;
            for (int j = 0; j < F.Count; j++)
                if (t.currentIndex + F[j] <= Track.LastRingSquare && Kill(t, F[j])) { Choose(playerID, t, j, c_dice); return true; }
        }
        foreach (var t in C)
        {
            if (t.currentIndex is < Track.ApproachFirst or > Track.ApproachLast) continue;
            for (int j = 0; j < F.Count; j++)
                if (Kill(t, F[j]) || t.currentIndex + F[j] <= Track.LastSafeSquare) { Choose(playerID, t, j, c_dice); return true; }
        }
        foreach (var t in C)
        {
            if (t.currentIndex >= Track.ApproachFirst) continue;
            for (int j = 0; j < F.Count; j++)
                if (Kill(t, F[j]) || Exit(t, F[j]) || Safe(t, F[j])) { Choose(playerID, t, j, c_dice); return true; }
        }
        if (C[0].currentIndex == Track.BeforeStart)
        {
            Choose(playerID, C[0], 0, c_dice);
            return true;
        }
        foreach (var t in C)
        {
            if (t.currentIndex >= Track.ApproachFirst) continue;
            for (int j = 0; j < F.Count; j++)
                if (t.currentIndex + F[j] <= Track.ApproachLast) { Choose(playerID, t, j, c_dice); return true; }
        }
        foreach (var t in C)
        {
            if (t.currentIndex == Track.LastSafeSquare) continue;
            for (int j = 0; j < F.Count; j++)
                if (Track.Fits(t.currentIndex, F[j])) { Choose(playerID, t, j, c_dice); return true; }
        }
        return false;
    }

    bool StandardChain(int playerID, List<GamePiece> C, List<int> F, GameObject c_dice)
    {
        foreach (var t in C)
            for (int j = 0; j < F.Count; j++)
                if (Track.Fits(t.currentIndex, F[j]) && (Kill(t, F[j]) || Exit(t, F[j]) || Safe(t, F[j])))
                {
                    Choose(playerID, t, j, c_dice);
                    return true;
                }
        if (C[0].currentIndex == Track.BeforeStart)
        {
            Choose(playerID, C[0], 0, c_dice);
            return true;
        }
        for (int j = 0; j < F.Count; j++)
            if (Track.Fits(C[0].currentIndex, F[j])) { Choose(playerID, C[0], j, c_dice); return true; }
        return false;
    }

    // Kept for the design; nothing in the game calls it yet.
    public GameObject GetRandomPiece(GameObject[] current_pieces) => current_pieces[host.Random.Range(0, current_pieces.Length)];
}
