using System.Numerics;

namespace Ludo.Scene;

/// <summary>
/// Where everything of a seat stands, in one place: a plate per seat with the avatar at the outer
/// end, the name in the middle (the value chips take its place after a roll) and the die at the
/// inner end. Seat 0 is bottom left, then clockwise. Offsets inside a die are from the die's centre,
/// mirrored for the seats on the right.
/// </summary>
public static class SeatLayout
{
    public const float SeatY = 655;
    public const float AvatarX = 430;
    public const float DieX = 150;
    public const float AvatarSize = 132;

    public static bool Top(int seat) => seat is 1 or 2;

    /// <summary>-1 for the seats on the left, 1 for those on the right.</summary>
    public static float Side(int seat) => seat is 0 or 1 ? -1 : 1;

    public static Vector2 DieAt(int seat) => new(Side(seat) * DieX, Top(seat) ? SeatY : -SeatY);

    public static Vector2 AvatarAt(int seat) => new(Side(seat) * AvatarX, Top(seat) ? SeatY : -SeatY);

    /// <summary>The seat plate reaches from the die to beyond the avatar.</summary>
    public static float PlateX(int seat) => Side(seat) * ((AvatarX - DieX) / 2 + 5);

    // Between the die's plate (half width 75) and the avatar (its edge 214 from the die): a long name
    // takes two lines, then shrinks, rather than run under either.
    public static float NameX(int seat) => Side(seat) * 145;
    public static readonly Vector2 NameSize = new(128, 112);

    // Above the value chips, along the plate's top: the round avatar leaves more room there.
    public static float NameAboveX(int seat) => Side(seat) * 156;
    public const float NameAboveY = 50;
    public static readonly Vector2 NameAboveSize = new(156, 56);

    public static float FacePlaceX(int seat) => Side(seat) * 92;
    /// <summary>The step between value chips, towards the avatar.</summary>
    public static float ChipStep(int seat) => Side(seat) * 54;

    public static Vector2 HandAt(int seat) => new(Side(seat) * -20, 100);
    public static Vector2 LockAt(int seat) => new(Side(seat) * -52, 52);

    public static Vector2 PercentAt(int seat) => AvatarAt(seat) + new Vector2(0, -84);
    public static Vector2 EmojiAt(int seat) => AvatarAt(seat) + new Vector2(-Side(seat) * 70, 70);
    /// <summary>The team badge sits on the avatar's outer top rim, clear of the plate's edge and the emojis.</summary>
    public static Vector2 TeamMarkAt(int seat) => AvatarAt(seat) + new Vector2(Side(seat) * 50, 52);

    /// <summary>Where the board, the seats and the top bar stand on a canvas of a given shape.</summary>
    /// <param name="Landscape">Whether the canvas is wider than it is high.</param>
    /// <param name="Board">The board's side in design units.</param>
    /// <param name="Seat">The seats' scale: a seat of the portrait layout at 1.</param>
    /// <param name="Bar">The top bar's buttons' scale.</param>
    /// <param name="DieX">How far a die stands from the middle, left or right.</param>
    /// <param name="SeatY">How far a seat stands above or below the middle.</param>
    /// <param name="BarY">Where the top bar stands.</param>
    public readonly record struct Arrangement(bool Landscape, float Board, float Seat, float Bar, float DieX, float SeatY, float BarY)
    {
        /// <summary>The seat's inner end (towards the board) and outer end (past the avatar), from the middle.</summary>
        public float SeatInner => DieX - 90 * Seat;
        public float SeatOuter => DieX + 380 * Seat;

        public Vector2 DieAt(int seat) => new(Side(seat) * DieX, Top(seat) ? SeatY : -SeatY);

        /// <summary>Where a part of a seat laid out at <paramref name="portrait"/> in the portrait layout stands here.</summary>
        public Vector2 SeatPart(int seat, Vector2 portrait) => DieAt(seat) + (portrait - SeatLayout.DieAt(seat)) * Seat;
    }

    public static readonly Arrangement Portrait = new(false, BoardGeometry.BoardSize, 1, 1, DieX, SeatY, 880);

    /// <summary>The widest a seat grows, the least it shrinks to, and the room a column takes at the least.</summary>
    const float MostSeat = 1.4f, LeastSeat = 0.9f, ColumnRoom = 470;

    /// <summary>
    /// A canvas wider than high: the board fills the height but for a margin (less when the columns
    /// beside it need the room), and each seat stands in a column beside its own corner, the top bar's
    /// buttons over the top seats' columns.
    /// </summary>
    public static Arrangement For(Vector2 canvas)
    {
        if (canvas.X <= canvas.Y) return Portrait;
        float board = Math.Min(canvas.Y - 200, canvas.X - 2 * ColumnRoom);
        float column = (canvas.X - board) / 2;
        // A 4:3 window keeps the board at 84 % of its height: its seats give way a little.
        float seat = Math.Clamp((column - 40) / 470, LeastSeat, MostSeat);
        float bar = Math.Min(seat, 1.25f);
        float barY = canvas.Y / 2 - 40 - 55 * bar;
        float dieX = board / 2 + 20 + 90 * seat;
        float seatY = barY - 55 * bar - 40 - 80 * seat;
        return new Arrangement(true, board, seat, bar, dieX, seatY, barY);
    }
}
