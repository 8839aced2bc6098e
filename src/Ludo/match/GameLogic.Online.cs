namespace Ludo;

/// <summary>
/// The seats of a match played on a room server: the server rolls every die and decides every move,
/// this board animates what it is told. The user's touches become requests instead of moves.
/// </summary>
public interface IRemoteSeats
{
    /// <summary>The user touched its die.</summary>
    void RollWanted();
    /// <summary>The user chose token <paramref name="token"/> of the mover with pending value <paramref name="valueIndex"/>.</summary>
    void PickWanted(int token, int valueIndex);
    /// <summary>The board reached a point where it waits for the server (<see cref="GameLogic.onlineWait"/>).</summary>
    void Waiting();
}

public enum OnlineWait { None, Roll, Pick }

// An online match: the die values and the moves come from the server; the local rules only animate them.
public partial class GameLogic
{
    /// <summary>Set for an online match; null offline.</summary>
    public IRemoteSeats? remote;
    /// <summary>What the board waits for from the server; None while it animates.</summary>
    public OnlineWait onlineWait;
    bool applyingRemote;
    int remoteValue;

    /// <summary>Rolls die <paramref name="player"/> with the server's value.</summary>
    public void ApplyRemoteRoll(int player, int value)
    {
        onlineWait = OnlineWait.None;
        applyingRemote = true;
        remoteValue = value;
        try { GenerateDiceCount(player); }
        finally { applyingRemote = false; }
    }

    /// <summary>Moves the mover's token with the die's value as the server played it; false when the board cannot.</summary>
    public bool ApplyRemoteMove(int die, int mover, int token, int value)
    {
        if (die < 0 || die >= currentGameDice.Length || mover < 0 || mover >= currentPlayerPieces.Length
            || token < 0 || token >= currentPlayerPieces[mover].Length) return false;
        int index = Dice(currentGameDice[die]).dice_face_list.IndexOf(value);
        if (index < 0) return false;
        onlineWait = OnlineWait.None;
        applyingRemote = true;
        try { MovePiece(mover, token, index, currentGameDice[die]); }
        finally { applyingRemote = false; }
        return true;
    }

    void AwaitRemote(OnlineWait what)
    {
        onlineWait = what;
        remote?.Waiting();
    }
}
