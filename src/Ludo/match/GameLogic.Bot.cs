using Ludo.Host;

namespace Ludo;

// The computer player: a fixed chain of tests, the first that succeeds chooses token and value.
public partial class GameLogic
{
    readonly List<GamePiece> botCandidates = new();

    public void FindAndMoveBotPiece(int playerID, List<int> dice_faces, GameObject c_dice)
    {
        var C = botCandidates;
        C.Clear();
        foreach (var t in globalPieces)
        {
            var p = Piece(t);
            if (p.playerID == playerID && p.IsMovable(dice_faces)) C.Add(p);
        }
        var F = dice_faces;
        if (C.Count == 0)
        {
            StartCoroutine(ChangeTurn());
            return;
        }
        if (C.Count == 1 && F.Count <= 1)
        {
            Choose(playerID, C[0], 0, c_dice);
            return;
        }
        foreach (var t in C)
        {
            if (t.currentIndex != 57) continue;
            for (int j = 0; j < F.Count; j++)
                if (F[j] == 1) { Choose(playerID, t, j, c_dice); return; }
        }
        bool cautious = current_mode is GameMode.Master or GameMode.Quick && !Dice(c_dice).iskiller;
        if (cautious ? CautiousChain(playerID, C, F, c_dice) : StandardChain(playerID, C, F, c_dice)) return;

        // Nothing chose: the match would stand still for ever. Play the first value on the first
        // candidate when that is a legal move, else give the turn away.
        if (IsLegal(C[0], F[0])) Choose(playerID, C[0], 0, c_dice);
        else
        {
            isApplicableForSequentialTurn = false;
            StartCoroutine(ChangeTurn());
        }
    }

    /// <summary>Would this value move this token under the movability rule?</summary>
    static bool IsLegal(GamePiece t, int v) => t.currentIndex switch
    {
        57 => true,
        -1 => v == 6,
        56 => false,
        _ => t.currentIndex + v <= 56,
    };

    void Choose(int playerID, GamePiece t, int j, GameObject c_dice) => MovePiece(playerID, t.pieceID, j, c_dice);

    bool Kill(GamePiece t, int v) => IsAbleToKillOtherPlayerPiece(t, v);
    bool Safe(GamePiece t, int v) => IsAbleToMoveToSafeHouse(t, v);
    bool Exit(GamePiece t, int v) => IsAbleToMoveOutFromHome(t, v);

    bool CautiousChain(int playerID, List<GamePiece> C, List<int> F, GameObject c_dice)
    {
        bool allOn47 = true;
        foreach (var t in C) if (t.currentIndex != 47) { allOn47 = false; break; }
        if (allOn47)
        {
            for (int j = 0; j < F.Count; j++)
                if (Kill(C[0], F[j]) || Safe(C[0], F[j])) { Choose(playerID, C[0], j, c_dice); return true; }
            Choose(playerID, C[0], 0, c_dice);
            return true;
        }
        foreach (var t in C)
        {
            if (t.currentIndex != 47) continue;
            for (int j = 0; j < F.Count; j++)
                if (t.currentIndex + F[j] <= 50 && Kill(t, F[j])) { Choose(playerID, t, j, c_dice); return true; }
        }
        foreach (var t in C)
        {
            if (t.currentIndex is < 41 or > 46) continue;
            for (int j = 0; j < F.Count; j++)
                if (Kill(t, F[j]) || t.currentIndex + F[j] <= 47) { Choose(playerID, t, j, c_dice); return true; }
        }
        foreach (var t in C)
        {
            if (t.currentIndex > 40) continue;
            for (int j = 0; j < F.Count; j++)
                if (Kill(t, F[j]) || Exit(t, F[j]) || Safe(t, F[j])) { Choose(playerID, t, j, c_dice); return true; }
        }
        if (C[0].currentIndex == 57)
        {
            Choose(playerID, C[0], 0, c_dice);
            return true;
        }
        foreach (var t in C)
        {
            if (t.currentIndex > 40) continue;
            for (int j = 0; j < F.Count; j++)
                if (t.currentIndex + F[j] <= 46) { Choose(playerID, t, j, c_dice); return true; }
        }
        foreach (var t in C)
        {
            if (t.currentIndex == 47) continue;
            for (int j = 0; j < F.Count; j++)
                if (t.currentIndex + F[j] <= 56) { Choose(playerID, t, j, c_dice); return true; }
        }
        return false;
    }

    bool StandardChain(int playerID, List<GamePiece> C, List<int> F, GameObject c_dice)
    {
        foreach (var t in C)
            for (int j = 0; j < F.Count; j++)
                if (t.currentIndex + F[j] <= 56 && (Kill(t, F[j]) || Exit(t, F[j]) || Safe(t, F[j])))
                {
                    Choose(playerID, t, j, c_dice);
                    return true;
                }
        if (C[0].currentIndex == 57)
        {
            Choose(playerID, C[0], 0, c_dice);
            return true;
        }
        for (int j = 0; j < F.Count; j++)
            if (C[0].currentIndex + F[j] <= 56) { Choose(playerID, C[0], j, c_dice); return true; }
        return false;
    }

    public GameObject GetRandomPiece(GameObject[] current_pieces) => current_pieces[host.Random.Range(0, current_pieces.Length)];
}
