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
    // shrinks rather than run under either.
    public static float NameX(int seat) => Side(seat) * 145;
    public static readonly Vector2 NameSize = new(128, 60);

    public static float FacePlaceX(int seat) => Side(seat) * 92;
    /// <summary>The step between value chips, towards the avatar.</summary>
    public static float ChipStep(int seat) => Side(seat) * 54;

    public static Vector2 HandAt(int seat) => new(Side(seat) * -20, 100);
    public static Vector2 LockAt(int seat) => new(Side(seat) * -52, 52);

    public static Vector2 PercentAt(int seat) => AvatarAt(seat) + new Vector2(0, -84);
    public static Vector2 EmojiAt(int seat) => AvatarAt(seat) + new Vector2(-Side(seat) * 70, 70);
    /// <summary>The team badge sits on the avatar's outer top rim, clear of the plate's edge and the emojis.</summary>
    public static Vector2 TeamMarkAt(int seat) => AvatarAt(seat) + new Vector2(Side(seat) * 50, 52);
}
