using System.Numerics;

namespace Ludo;

/// <summary>
/// The classic cross board on a 15 x 15 grid, from which the position resources are made.
/// Positions are in cells: cell (col, row) has its centre at (col - 7, 7 - row) in the board
/// object's local frame (y up); the board object is scaled by <see cref="CellSize"/> design units
/// per cell, so a token one unit wide fills a square and the stacking offsets are fractions of it. Seat 0 (the user) sits bottom left, and the seats
/// follow clockwise, as does play: seat s starts on ring square 13 s.
/// Unturned, the picture shows Blue, Red, Green, Yellow at seats 0 to 3; turning it by 90 degrees
/// counter-clockwise per colour step brings the user's colour under seat 0.
/// </summary>
public static class BoardGeometry
{
    public const float BoardSize = 1040f;
    public const float CellSize = BoardSize / 15f;
    public const int RingSquares = Track.RingSquares;
    public const int PathLength = Track.PathLength;
    public const int PositionCount = 76;

    /// <summary>Seat 0's quarter of the ring, from its start square on, in cells from the centre.</summary>
    static readonly Vector2[] quarter =
    {
        new(-1, -6), new(-1, -5), new(-1, -4), new(-1, -3), new(-1, -2),
        new(-2, -1), new(-3, -1), new(-4, -1), new(-5, -1), new(-6, -1), new(-7, -1),
        new(-7, 0), new(-7, 1),
    };

    static readonly Vector2[] homeColumn = { new(0, -6), new(0, -5), new(0, -4), new(0, -3), new(0, -2) };
    static readonly Vector2 goal = new(0, -1);

    static readonly Vector2[] yard =
    {
        new(-5.7f, -3.3f), new(-3.3f, -3.3f), new(-5.7f, -5.7f), new(-3.3f, -5.7f),
    };

    /// <summary>Turns a cell offset clockwise by 90 degrees per seat.</summary>
    public static Vector2 ForSeat(Vector2 cells, int seat)
    {
        var v = cells;
        for (int i = 0; i < ((seat % 4) + 4) % 4; i++) v = new Vector2(v.Y, -v.X);
        return v;
    }

    public static int StartSquare(int seat) => 13 * seat;

    public static int GoalSquare(int seat) => HomeColumnSquare(seat, Track.HomeColumnLength);

    public static int HomeColumnSquare(int seat, int k) => RingSquares + (Track.HomeColumnLength + 1) * seat + k;

    /// <summary>Global square index to cell offset from the centre.</summary>
    public static Vector2 SquareCells(int global)
    {
        if (global < RingSquares) return ForSeat(quarter[global % 13], global / 13);
        int seat = (global - RingSquares) / (Track.HomeColumnLength + 1), k = (global - RingSquares) % (Track.HomeColumnLength + 1);
        return ForSeat(k < Track.HomeColumnLength ? homeColumn[k] : goal, seat);
    }

    /// <summary>Cell (col, row) of a global square, row counted downwards.</summary>
    public static (int col, int row) SquareGridCell(int global) => GridCell(SquareCells(global));

    /// <summary>Cell (col, row) of a cell offset from the centre, row counted downwards.</summary>
    public static (int col, int row) GridCell(Vector2 cells) => ((int)MathF.Round(cells.X) + 7, 7 - (int)MathF.Round(cells.Y));

    /// <summary>The board's corner cell in seat's yard.</summary>
    public static (int col, int row) YardCornerCell(int seat) => GridCell(ForSeat(new Vector2(-7, -7), seat));

    public static bool IsStartSquare(int global) => global is >= 0 and < RingSquares && global % 13 == 0;

    public static int[] Path(int seat)
    {
        var p = new int[PathLength];
        int s = StartSquare(seat);
        for (int i = Track.Start; i <= Track.LastRingSquare; i++) p[i] = (s + i) % RingSquares;
        for (int k = 0; k < Track.HomeColumnLength; k++) p[Track.HomeColumn + k] = HomeColumnSquare(seat, k);
        p[Track.Goal] = GoalSquare(seat);
        p[Track.BeforeStart] = (s + RingSquares - 1) % RingSquares;
        return p;
    }

    public static Vector2[] YardSpots(int seat)
    {
        var r = new Vector2[yard.Length];
        for (int j = 0; j < yard.Length; j++) r[j] = Round(ForSeat(yard[j], seat));
        return r;
    }

    public static Vector2[] SquarePositions()
    {
        var r = new Vector2[PositionCount];
        for (int g = 0; g < PositionCount; g++) r[g] = Round(SquareCells(g));
        return r;
    }

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>The nine resources, by name, as the game ships them.</summary>
    public static IEnumerable<(string name, object record)> Resources()
    {
        yield return ("MovableBoardPositions", new MovablePositionsOnBoard
        {
            movablePositions = SquarePositions().Select(v => new CustomVector(v)).ToArray(),
        });
        for (int s = 0; s < 4; s++)
        {
            yield return ("0" + (s + 1), new HomePositionsOnBoard
            {
                homePositions = YardSpots(s).Select(v => new CustomVector(v)).ToArray(),
            });
            yield return ((s + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new PlayerPath { movablePositionIndex = Path(s) });
        }
    }
}
