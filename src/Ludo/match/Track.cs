namespace Ludo;

/// <summary>
/// A seat's path in local indexes, and the rules that read it. Every path starts on its seat's
/// start square (local 0), runs round the ring to 50, turns into its five-square home column and
/// ends on the goal. Local 57 is the ring square just before the start, reached only by a token
/// that must lap instead of entering (see <see cref="MustLap"/>). See match/README.md.
/// </summary>
public static class Track
{
    /// <summary>In the yard, off the board.</summary>
    public const int Yard = -1;
    public const int Start = 0;
    /// <summary>The last ring square before the home column.</summary>
    public const int LastRingSquare = 50;
    /// <summary>The first of the five home-column squares (51 to 55).</summary>
    public const int HomeColumn = 51;
    public const int HomeColumnLength = 5;
    /// <summary>The goal square: a token here has arrived and never moves again.</summary>
    public const int Goal = HomeColumn + HomeColumnLength;
    /// <summary>The ring square just before the start square.</summary>
    public const int BeforeStart = Goal + 1;
    /// <summary>Entries of a path: local 0 to 57.</summary>
    public const int PathLength = BeforeStart + 1;
    public const int RingSquares = LastRingSquare + 2;
    public const int TokensPerPlayer = 4;
    /// <summary>All four tokens on the goal: the whole of a player's progress.</summary>
    public const int FullProgress = TokensPerPlayer * Goal;

    /// <summary>The safe square that the computer player's caution is built around: the last one before home.</summary>
    public const int LastSafeSquare = 47;
    /// <summary>The six squares from which one throw reaches <see cref="LastSafeSquare"/>.</summary>
    public const int ApproachFirst = LastSafeSquare - 6, ApproachLast = LastSafeSquare - 1;

    /// <summary>A local index that names a square of the path (0 to 57).</summary>
    public static bool IsOnPath(int local) => local is >= Start and <= BeforeStart;

    /// <summary>Local 0 to 50: where the safe set may be checked against the local index itself.</summary>
    public static bool IsOnRingBeforeHome(int local) => local is >= Start and <= LastRingSquare;

    /// <summary>A value that ends on or before the goal. From 57 nothing "fits": that token laps instead.</summary>
    public static bool Fits(int local, int value) => local + value <= Goal;

    /// <summary>The movability rule for one value.</summary>
    public static bool CanMove(int local, int value) =>
        local == BeforeStart || (local == Yard ? value == 6 : local != Goal && Fits(local, value));

    /// <summary>The movability rule: some pending value moves the token.</summary>
    public static bool CanMove(int local, List<int> values)
    {
        if (local == BeforeStart) return true;
        for (int i = 0; i < values.Count; i++)
            if (CanMove(local, values[i])) return true;
        return false;
    }

    /// <summary>
    /// Under Master and Quick a player without a capture may not enter the home column: its
    /// tokens pass their home entry and lap. The same mark locks the die.
    /// </summary>
    public static bool MustLap(GameMode mode, bool hasCaptured) => HasLapRule(mode) && !hasCaptured;

    /// <summary>The rule sets in which the home column must be earned with a capture.</summary>
    public static bool HasLapRule(GameMode mode) => mode is GameMode.Master or GameMode.Quick;

    /// <summary>Where a step lands for a lapping token: 51 is the square before the start, 52 on is 0 on.</summary>
    public static int LapStep(int step) => step < HomeColumn ? step : step == HomeColumn ? BeforeStart : step - RingSquares;

    /// <summary>The seat whose goal square this global index is, or -1.</summary>
    public static int GoalSeat(int global)
    {
        for (int s = 0; s < 4; s++)
            if (global == BoardGeometry.GoalSquare(s)) return s;
        return -1;
    }
}
