using Ludo.Host;

namespace Ludo;

// The computer players' hook into the rules: the designed chain (DesignedPlayer) or the strong search chooses, this plays the choice.
public partial class GameLogic
{
    readonly List<int> botCandidates = new();

    public void FindAndMoveBotPiece(int playerID, List<int> dice_faces, GameObject c_dice)
        => FindAndMoveBotPiece(playerID, dice_faces, c_dice, LevelOf(playerID));

    /// <summary>The same choice made at a given level; the autopilot uses it for the user's seat.</summary>
    public void FindAndMoveBotPiece(int playerID, List<int> dice_faces, GameObject c_dice, BotLevel level)
    {
        var s = State();
        if (!MatchRules.CanMoveAny(s, playerID, dice_faces))
        {
            StartCoroutine(ChangeTurn());
            return;
        }
        if (level == BotLevel.Strong && StrongChoice(playerID, dice_faces, c_dice)) return;
        if (DesignedPlayer.Choose(s, playerID, dice_faces, botCandidates, out int token, out int j))
        {
            MovePiece(playerID, token, j, c_dice);
            return;
        }
        isApplicableForSequentialTurn = false;
        StartCoroutine(ChangeTurn());
    }
}
