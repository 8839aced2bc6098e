using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// The boards and dice skins of the shop, by number: the painter's skin names and the names shown
/// in the shop. Items 0 and 1 of each list are free; the shop panels hold the prices of the others.
/// </summary>
public static class Skins
{
    public static readonly string[] Boards = { SpriteNames.ClassicSkin, "meadow", "wood", "marble", "neon", "royal" };
    public static readonly TextId[] BoardNames = { TextId.SkinClassic, TextId.SkinMeadow, TextId.SkinOak, TextId.SkinMarble, TextId.SkinNeon, TextId.SkinRoyal };

    public static readonly string[] Dice = { SpriteNames.ClassicSkin, "ruby", "wood", "ocean", "marble", "candy", "neon", "galaxy", "gold" };
    public static readonly TextId[] DiceNames =
    {
        TextId.SkinClassic, TextId.SkinRuby, TextId.SkinOak, TextId.SkinOcean, TextId.SkinMarble, TextId.SkinCandy, TextId.SkinNeon,
        TextId.SkinGalaxy, TextId.SkinGold,
    };

    /// <summary>Board <paramref name="i"/>, or the first board when the number is out of range.</summary>
    public static string BoardSkin(int i) => Boards[i >= 0 && i < Boards.Length ? i : 0];

    public static string DiceSkin(int i) => Dice[i >= 0 && i < Dice.Length ? i : 0];

    public static Sprite BoardSprite(int i, float size) => new(SpriteNames.BoardOf(BoardSkin(i)), size, size);

    /// <summary>Face <paramref name="value"/> (1 to 6) of dice skin <paramref name="i"/>: a side of the 3D die.</summary>
    public static Sprite DiceFace(int i, int value, float size) => new(SpriteNames.DiceFace(DiceSkin(i), value), size, size);

    /// <summary>The six faces of a dice skin, in value order.</summary>
    public static spriteandImagesHolder DiceFaces(int i, float size)
    {
        var set = new spriteandImagesHolder();
        for (int v = 1; v <= 6; v++) set.allSprites.Add(DiceFace(i, v, size));
        return set;
    }
}
