namespace Ludo;

/// <summary>
/// A match as plain data: who plays from which seat, where every token stands, the values waiting
/// on each die, the capture marks, the ranking and whose turn it is. No scene, no clock: the rules
/// in <see cref="MatchRules"/> read and change it, the computer player searches copies of it, and
/// a match can be played on it alone. See match/README.md.
/// </summary>
public sealed class MatchState
{
    public const int MaxPlayers = 4;
    public const int Tokens = Track.TokensPerPlayer;

    public GameType type;
    public GameMode mode;
    /// <summary>Players in play, in player-index order (2 to 4).</summary>
    public int players;
    /// <summary>The seat (corner, 0 to 3) of each player index.</summary>
    public readonly int[] seat = new int[MaxPlayers];
    /// <summary>Local index of token j of player p at [p * <see cref="Tokens"/> + j] (<see cref="Track.Yard"/> in the yard).</summary>
    public readonly int[] tokens = new int[MaxPlayers * Tokens];
    /// <summary>The values rolled and not yet used, per player index of the die.</summary>
    public readonly List<int>[] pending = { new(), new(), new(), new() };
    /// <summary>Has captured: the right to enter the home column under Master and Quick.</summary>
    public readonly bool[] captured = new bool[MaxPlayers];
    /// <summary>Seats in finishing order.</summary>
    public readonly List<int> winners = new();
    /// <summary>The player index whose die is up.</summary>
    public int turn;
    /// <summary>The player index whose die was rolled last.</summary>
    public int roller;
    /// <summary>Sixes in a row this turn.</summary>
    public int sixes;
    /// <summary>The player whose turn it is rolls again when the turn changes.</summary>
    public bool extraTurn;

    /// <summary>A new match: every token in the yard, player 0 to roll.</summary>
    public static MatchState New(GameType type, GameMode mode, params int[] seats)
    {
        var s = new MatchState { type = type, mode = mode, players = seats.Length };
        seats.CopyTo(s.seat, 0);
        Array.Fill(s.tokens, Track.Yard);
        return s;
    }

    public int Token(int p, int j) => tokens[p * Tokens + j];

    /// <summary>The global square token j of player p stands on; -1 in the yard.</summary>
    public int Square(int p, int j)
    {
        int local = tokens[p * Tokens + j];
        return local == Track.Yard ? -1 : MatchRules.Path(seat[p])[local];
    }

    public bool HasWon(int p)
    {
        // A loop, not Contains: this is asked several times a move and the list holds at most four.
        int at = seat[p];
        for (int i = 0; i < winners.Count; i++)
            if (winners[i] == at) return true;
        return false;
    }

    /// <summary>A player whose tokens take part: all but the winner of a Quick match, whose tokens leave the board.</summary>
    public bool InPlay(int p) => !(mode == GameMode.Quick && HasWon(p));

    /// <summary>The player index sitting at a seat, or -1.</summary>
    public int PlayerAt(int s)
    {
        for (int p = 0; p < players; p++)
            if (seat[p] == s) return p;
        return -1;
    }

    /// <summary>Makes <paramref name="into"/> the same match; allocates nothing once its lists have grown.</summary>
    public void CopyTo(MatchState into)
    {
        into.type = type;
        into.mode = mode;
        into.players = players;
        Array.Copy(seat, into.seat, MaxPlayers);
        Array.Copy(tokens, into.tokens, tokens.Length);
        for (int p = 0; p < MaxPlayers; p++) CopyList(pending[p], into.pending[p]);
        Array.Copy(captured, into.captured, MaxPlayers);
        CopyList(winners, into.winners);
        into.turn = turn;
        into.roller = roller;
        into.sixes = sixes;
        into.extraTurn = extraTurn;
    }

    // The search copies a state per move it tries: element by element, as AddRange's interface checks cost more than the copy.
    static void CopyList(List<int> from, List<int> into)
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++) into.Add(from[i]);
    }

    public MatchState Clone()
    {
        var s = new MatchState();
        CopyTo(s);
        return s;
    }
}
