namespace Ludo;

/// <summary>What a move did: where the token went, whether it arrived, and whom it sent home.</summary>
/// <param name="From">The token's index before the move.</param>
/// <param name="To">Its index after.</param>
/// <param name="Arrived">Whether it reached home.</param>
/// <param name="Victim">The captured token as p * <see cref="MatchState.Tokens"/> + j, or -1.</param>
public readonly record struct MoveOutcome(int From, int To, bool Arrived, int Victim)
{
    public bool Captured => Victim >= 0;
}

/// <summary>What the match waits for after a roll or a move.</summary>
public enum MatchStep
{
    /// <summary>A token of <see cref="MatchRules.Mover"/> to be chosen for a pending value.</summary>
    Pick,
    /// <summary>The die of <see cref="MatchState.turn"/> to be rolled (the same player's again after a six, an arrival or a capture).</summary>
    Roll,
    /// <summary>The ranking is complete.</summary>
    Over,
}

/// <summary>
/// The rules of a match as pure functions over a <see cref="MatchState"/>: which tokens a value
/// moves, where a move ends with its laps, home entry and captures, who has finished, whose turn
/// is next. The scene (<see cref="GameLogic"/>) asks these and animates the answers; the computer
/// player searches with them; <see cref="Roll(MatchState, int)"/> and <see cref="Play(MatchState, int, int)"/> run a whole match without
/// any scene. See match/README.md.
/// </summary>
public static class MatchRules
{
    /// <summary>The safe squares (global indexes): the four start squares and the star squares, eight apart.</summary>
    public static readonly IReadOnlyList<int> SafeSquares = new[] { 0, 8, 13, 21, 26, 34, 39, 47 };

    static readonly bool[] safe = SafeTable();
    static readonly int[][] paths = { BoardGeometry.Path(0), BoardGeometry.Path(1), BoardGeometry.Path(2), BoardGeometry.Path(3) };

    /// <summary>Not a square of the seat's path, in <see cref="LocalOn"/>.</summary>
    public const int OffPath = -2;

    // The paths turned round: a seat's local index on each global square. A question about a square
    // then compares local indexes, with no path lookup per token (the rules' hottest loops).
    static readonly sbyte[][] locals = { LocalTable(0), LocalTable(1), LocalTable(2), LocalTable(3) };

    static sbyte[] LocalTable(int seat)
    {
        var t = new sbyte[BoardGeometry.PositionCount];
        Array.Fill(t, (sbyte)OffPath);
        var path = paths[seat];
        for (int local = 0; local < path.Length; local++) t[path[local]] = (sbyte)local;
        return t;
    }

    /// <summary>The local index of a seat's path that stands on a global square, or <see cref="OffPath"/>.</summary>
    public static int LocalOn(int seat, int global) => (uint)global < BoardGeometry.PositionCount ? locals[seat & 3][global] : OffPath;

    static bool[] SafeTable()
    {
        var t = new bool[BoardGeometry.PositionCount];
        foreach (int g in SafeSquares) t[g] = true;
        return t;
    }

    public static bool IsSafe(int global) => global >= 0 && global < safe.Length && safe[global];

    /// <summary>A seat's path: the global square of each local index. Shared; do not change it.</summary>
    public static int[] Path(int seat) => paths[seat & 3];

    /// <summary>The partner in a team match: seats across the board play together.</summary>
    public static int Partner(int p) => p switch { 0 => 2, 1 => 3, 2 => 0, _ => 1 };

    /// <summary>Whose tokens a roll of player p moves: in a team match a finished player's partner's.</summary>
    public static int Mover(MatchState s, int p) => s.type == GameType.Team && s.HasWon(p) ? Partner(p) : p;

    /// <summary>Player p may not enter its home column yet and laps instead.</summary>
    public static bool MustLap(MatchState s, int p) => Track.MustLap(s.mode, s.captured[p]);

    public static bool CanMove(MatchState s, int p, int j, int value) => s.InPlay(p) && Track.CanMove(s.Token(p, j), value);

    /// <summary>Some token of p moves with some of the values.</summary>
    public static bool CanMoveAny(MatchState s, int p, List<int> values)
    {
        if (!s.InPlay(p)) return false;
        int n = values.Count;
        for (int j = 0; j < MatchState.Tokens; j++)
        {
            int local = s.tokens[p * MatchState.Tokens + j];
            for (int k = 0; k < n; k++)
                if (Track.CanMove(local, values[k])) return true;
        }
        return false;
    }

    /// <summary>Some token of p moves with some of the values.</summary>
    public static bool CanMoveAny(MatchState s, int p, IReadOnlyList<int> values)
    {
        if (!s.InPlay(p)) return false;
        for (int j = 0; j < MatchState.Tokens; j++)
            for (int k = 0; k < values.Count; k++)
                if (Track.CanMove(s.Token(p, j), values[k])) return true;
        return false;
    }

    /// <summary>The tokens of p that <paramref name="value"/> moves, into <paramref name="into"/> (cleared first).</summary>
    public static void LegalMoves(MatchState s, int p, int value, List<int> into)
    {
        into.Clear();
        for (int j = 0; j < MatchState.Tokens; j++)
            if (CanMove(s, p, j, value)) into.Add(j);
    }

    /// <summary>The number of squares a move passes through: one out of the yard, else the value.</summary>
    public static int WalkLength(int from, int value) => from == Track.Yard ? 1 : value;

    /// <summary>
    /// The local index of the k-th square (from 0) a move passes through. A lapping token goes from
    /// 50 to the square before its start and on round the ring; from that square a value v ends on v - 1.
    /// </summary>
    public static int WalkStep(int from, int k, bool lap)
    {
        if (from == Track.Yard) return Track.Start;
        int step = (from == Track.BeforeStart ? Track.Start : from + 1) + k;
        return lap ? Track.LapStep(step) : step;
    }

    /// <summary>Where a value takes a token.</summary>
    public static int Destination(int from, int value, bool lap) => WalkStep(from, WalkLength(from, value) - 1, lap);

    /// <summary>
    /// The token a token of p arriving on <paramref name="global"/> captures, or -1: off the safe
    /// squares, exactly one other player's token and the arriving one alone of its own. Two of one
    /// colour form a block that neither side breaks.
    /// </summary>
    public static int Victim(MatchState s, int p, int global)
    {
        if (IsSafe(global)) return -1;
        if ((uint)global >= BoardGeometry.PositionCount) return VictimOffBoard(s, p, global);
        int own = 0, others = 0, victim = -1;
        var tokens = s.tokens;
        for (int q = 0; q < s.players; q++)
        {
            int here = locals[s.seat[q] & 3][global];
            if (here == OffPath || !s.InPlay(q)) continue;
            for (int j = 0; j < MatchState.Tokens; j++)
            {
                if (tokens[q * MatchState.Tokens + j] != here) continue;
                if (q == p) own++;
                else
                {
                    others++;
                    if (victim < 0) victim = q * MatchState.Tokens + j;
                }
            }
        }
        return others == 1 && own == 1 ? victim : -1;
    }

    // A square off the board (the yard's -1 among them): as asked, token by token.
    static int VictimOffBoard(MatchState s, int p, int global)
    {
        int own = 0, others = 0, victim = -1;
        for (int q = 0; q < s.players; q++)
        {
            if (!s.InPlay(q)) continue;
            for (int j = 0; j < MatchState.Tokens; j++)
            {
                if (s.Square(q, j) != global) continue;
                if (q == p) own++;
                else
                {
                    others++;
                    if (victim < 0) victim = q * MatchState.Tokens + j;
                }
            }
        }
        return others == 1 && own == 1 ? victim : -1;
    }

    /// <summary>
    /// Plays <paramref name="value"/> on token j of player p (the move must be legal): the token walks
    /// (lapping if p must), arrives, or captures, which sends the victim to its yard and gives p its
    /// capture mark. The pending values are the caller's: see <see cref="Play(MatchState, int, int)"/>.
    /// </summary>
    public static MoveOutcome Move(MatchState s, int p, int j, int value)
    {
        int from = s.Token(p, j);
        int to = Destination(from, value, MustLap(s, p));
        s.tokens[p * MatchState.Tokens + j] = to;
        if (to == Track.Goal) return new MoveOutcome(from, to, true, -1);
        // Out of the yard onto the start square, which is safe.
        int victim = from == Track.Yard ? -1 : Victim(s, p, Path(s.seat[p])[to]);
        if (victim >= 0)
        {
            s.tokens[victim] = Track.Yard;
            s.captured[p] = true;
        }
        return new MoveOutcome(from, to, false, victim);
    }

    /// <summary>Has p finished: all four tokens home, or under Quick the first one.</summary>
    public static bool HasFinished(MatchState s, int p)
    {
        if (!s.InPlay(p)) return s.HasWon(p);
        int home = 0;
        for (int j = 0; j < MatchState.Tokens; j++)
            if (s.Token(p, j) == Track.Goal) home++;
        return s.mode == GameMode.Quick ? home >= 1 : home == MatchState.Tokens;
    }

    /// <summary>Ranks p if it has just finished (its lock goes, it rolls no more); true when it did.</summary>
    public static bool Rank(MatchState s, int p)
    {
        if (s.HasWon(p) || !HasFinished(s, p)) return false;
        s.extraTurn = false;
        s.winners.Add(s.seat[p]);
        s.captured[p] = false;
        return true;
    }

    /// <summary>The ranking is complete: one team home, or all but one player.</summary>
    public static bool IsOver(MatchState s)
    {
        var w = s.winners;
        if (s.type == GameType.Team) return (w.Contains(0) && w.Contains(2)) || (w.Contains(1) && w.Contains(3));
        return s.players == w.Count + 1;
    }

    /// <summary>The turn goes on to someone else (no extra turn, or its holder has finished).</summary>
    public static bool TurnPasses(MatchState s) => !s.extraTurn || (s.type != GameType.Team && s.HasWon(s.turn));

    /// <summary>The next player after p in the order of play who has not finished (in a team match, simply the next).</summary>
    public static int NextPlayer(MatchState s, int p)
    {
        if (s.players == 2) return p == 0 ? 1 : 0;
        // Bounded: a finished match never reaches here, but a bad state must not hang the game.
        for (int guard = 0; guard < 8; guard++)
        {
            p = s.players == p + 1 || p > 2 ? 0 : p + 1;
            if (s.type == GameType.Team || !s.HasWon(p)) break;
        }
        return p;
    }

    /// <summary>Changes the turn: the same player again after an extra turn, else the next, with its die cleared.</summary>
    public static void ChangeTurn(MatchState s)
    {
        bool passes = TurnPasses(s);
        s.extraTurn = false;
        if (!passes) return;
        s.pending[s.turn].Clear();
        s.sixes = 0;
        s.turn = NextPlayer(s, s.turn);
    }

    /// <summary>Ends a turn after a move or a roll of player p: ranks p if it finished, then the match ends or the turn changes.</summary>
    public static MatchStep EndTurn(MatchState s, int p)
    {
        Rank(s, p);
        if (IsOver(s)) return MatchStep.Over;
        ChangeTurn(s);
        return MatchStep.Roll;
    }

    /// <summary>The roll of player p must be a six: all its tokens in the yard and no values waiting.</summary>
    public static bool ForcedSix(MatchState s, int p)
    {
        if (s.HasWon(p) || !s.InPlay(p) || s.pending[p].Count != 0) return false;
        for (int j = 0; j < MatchState.Tokens; j++)
            if (s.Token(p, j) != Track.Yard) return false;
        return true;
    }

    /// <summary>Sixes at the end of the pending values: the third in a row ends the turn.</summary>
    public static int TrailingSixes(IReadOnlyList<int> pending)
    {
        int n = 0;
        for (int k = pending.Count - 1; k >= 0 && pending[k] == 6; k--) n++;
        return n;
    }

    /// <summary>
    /// The die of the player whose turn it is lands on <paramref name="drawn"/> (a six instead when
    /// <see cref="ForcedSix"/>). A six rolls again, the third in a row ends the turn; any other value
    /// waits for a pick, or ends the turn when nothing can move.
    /// </summary>
    public static MatchStep Roll(MatchState s, int drawn) => Roll(s, drawn, out _);

    /// <summary>The same, telling the value the die landed on.</summary>
    public static MatchStep Roll(MatchState s, int drawn, out int landed)
    {
        int p = s.turn;
        int v = landed = ForcedSix(s, p) ? 6 : drawn;
        if (v == 6) s.sixes++;
        s.extraTurn = v == 6;
        s.roller = p;
        s.pending[p].Add(v);
        if (v != 6) return PickOrEnd(s);
        if (TrailingSixes(s.pending[p]) >= 3)
        {
            s.extraTurn = false;
            return EndTurn(s, p);
        }
        ChangeTurn(s);
        return MatchStep.Roll;
    }

    /// <summary>
    /// Plays the pending value at <paramref name="valueIndex"/> on token j of the <see cref="Mover"/>
    /// (the move must be legal). An arrival or a capture gives another roll, the values left waiting.
    /// </summary>
    public static MatchStep Play(MatchState s, int j, int valueIndex) => Play(s, j, valueIndex, out _);

    /// <summary>The same, telling what the move did.</summary>
    public static MatchStep Play(MatchState s, int j, int valueIndex, out MoveOutcome m)
    {
        int die = s.roller, p = Mover(s, die);
        var values = s.pending[die];
        int v = values[valueIndex];
        values.RemoveAt(valueIndex);
        m = Move(s, p, j, v);
        if (m.Arrived || m.Captured)
        {
            s.extraTurn = true;
            return EndTurn(s, m.Captured ? m.Victim / MatchState.Tokens : p);
        }
        if (values.Count == 0) return EndTurn(s, p);
        return PickOrEnd(s);
    }

    static MatchStep PickOrEnd(MatchState s)
    {
        int die = s.roller, p = Mover(s, die);
        if (CanMoveAny(s, p, s.pending[die])) return MatchStep.Pick;
        s.extraTurn = false;
        return EndTurn(s, p);
    }
}
