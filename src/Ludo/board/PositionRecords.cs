using System.Numerics;

namespace Ludo;

/// <summary>A 2-D point as it is written in the position resources.</summary>
public sealed class CustomVector
{
    public float x;
    public float y;

    public CustomVector() { }

    public CustomVector(Vector2 pos)
    {
        x = pos.X;
        y = pos.Y;
    }

    public Vector2 Position() => new(x, y);
}

/// <summary>Every square of the board, by global square index.</summary>
public sealed class MovablePositionsOnBoard
{
    public CustomVector[] movablePositions = Array.Empty<CustomVector>();
}

/// <summary>The four yard spots of one seat.</summary>
public sealed class HomePositionsOnBoard
{
    public CustomVector[] homePositions = Array.Empty<CustomVector>();
}

/// <summary>The path of one seat: entry i is the global square of local index i.</summary>
public sealed class PlayerPath
{
    public int[] movablePositionIndex = Array.Empty<int>();
}

/// <summary>Member of the same family; no resource is read into it.</summary>
public sealed class PlayerPositions
{
    public List<CustomVector> initialPositions = new();
    public List<CustomVector> pathPositions = new();
}
