using Ludo.Host;

namespace Ludo;

// The strong computer player's hook into the rules: copy the board, let it choose, play the choice.
public partial class GameLogic
{
    /// <summary>How the computer players of a game against the computer choose; the user's seat never plays by itself.</summary>
    public BotLevel computerLevel = BotLevel.Designed;

    readonly StrongPlayer strong = new();
    StrongPlayer.Board strongBoard = new();

    /// <summary>The level that player index p's moves are chosen by when the rules choose for it.</summary>
    public BotLevel LevelOf(int p) => p == 0 ? BotLevel.Designed : computerLevel;

    /// <summary>Lets the strong player choose among the legal moves and starts the move; false when nothing can move.</summary>
    bool StrongChoice(int playerID, List<int> pending, GameObject c_dice)
    {
        var s = strong;
        ref var b = ref strongBoard;
        b.count = 0;
        foreach (var p in PieceList())
        {
            if (b.count == StrongPlayer.MaxTokens) break;
            b.player[b.count] = p.playerID;
            b.piece[b.count] = p.pieceID;
            b.local[b.count] = p.currentIndex;
            b.global[b.count] = p.currentGlobalIndex;
            b.count++;
        }
        if (s.paths.Length != playerPath.Length) s.paths = new int[playerPath.Length][];
        for (int p = 0; p < playerPath.Length; p++) s.paths[p] = playerPath[p].movablePositionIndex;
        s.SetSafe(globalSafePositionindexlist);
        s.lapRuleMode = Track.HasLapRule(current_mode);
        s.quickMode = current_mode == GameMode.Quick;
        s.players = CURRENT_PLAYER_COUNT;
        for (int p = 0; p < s.hasCaptureRight.Length; p++)
        {
            bool inPlay = p < currentGameDice.Length;
            s.hasCaptureRight[p] = inPlay && Dice(currentGameDice[p]).iskiller;
            s.finished[p] = inPlay && winnerIndexList.Contains(SeatOf(p));
        }
        if (!s.Choose(ref b, playerID, pending, out int token, out int j)) return false;
        MovePiece(playerID, b.piece[token], j, c_dice);
        return true;
    }
}
