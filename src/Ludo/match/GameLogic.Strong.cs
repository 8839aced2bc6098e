using Ludo.Host;

namespace Ludo;

// The strong computer player's hook into the rules: copy the board, let it choose, play the choice.
public partial class GameLogic
{
    /// <summary>How the computer players of a game against the computer choose; the user's seat never plays by itself.</summary>
    public BotLevel computerLevel = BotLevel.Normal;

    readonly StrongPlayer strong = new();

    /// <summary>The level that player index p's moves are chosen by when the rules choose for it.</summary>
    public BotLevel LevelOf(int p) => p == 0 ? BotLevel.Normal : computerLevel;

    /// <summary>Lets the strong player choose among the legal moves and starts the move; false when nothing can move.</summary>
    bool StrongChoice(int playerID, List<int> pending, GameObject c_dice)
    {
        if (!strong.Choose(State(), playerID, pending, out int token, out int j)) return false;
        MovePiece(playerID, token, j, c_dice);
        return true;
    }
}
