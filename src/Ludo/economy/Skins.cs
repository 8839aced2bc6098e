using Ludo.Host;

namespace Ludo;

/// <summary>
/// The boards and dice skins of the shop, by number: the painter's skin names, the names shown
/// in the shop and the prices. Items 0 and 1 of each list are free.
/// </summary>
public static class Skins
{
    public const int FreeItems = 2;

    public static readonly string[] Boards = { Scene.SpriteNames.ClassicSkin, "meadow", "wood", "marble", "neon", "royal" };
    public static readonly string[] BoardNames = { "Classic", "Meadow", "Oak", "Marble", "Neon", "Royal" };
    public static readonly int[] BoardPrices = { 250, 350, 550, 700 };

    public static readonly string[] Dice = { Scene.SpriteNames.ClassicSkin, "ruby", "wood", "ocean", "marble", "candy", "neon", "galaxy", "gold" };
    public static readonly string[] DiceNames = { "Classic", "Ruby", "Oak", "Ocean", "Marble", "Candy", "Neon", "Galaxy", "Gold" };
    public static readonly int[] DicePrices = { 250, 300, 370, 450, 500, 750, 1000 };

    /// <summary>Board <paramref name="i"/>, or the first board when the number is out of range.</summary>
    public static string BoardSkin(int i) => Boards[i >= 0 && i < Boards.Length ? i : 0];

    public static string DiceSkin(int i) => Dice[i >= 0 && i < Dice.Length ? i : 0];

    public static Sprite BoardSprite(int i, float size) => new(Scene.SpriteNames.BoardOf(BoardSkin(i)), size, size);

    /// <summary>Face <paramref name="value"/> (1 to 6) of dice skin <paramref name="i"/>: a side of the 3D die.</summary>
    public static Sprite DiceFace(int i, int value, float size) => new(Scene.SpriteNames.DiceFace(DiceSkin(i), value), size, size);

    /// <summary>The six faces of a dice skin, in value order.</summary>
    public static spriteandImagesHolder DiceFaces(int i, float size)
    {
        var set = new spriteandImagesHolder();
        for (int v = 1; v <= 6; v++) set.allSprites.Add(DiceFace(i, v, size));
        return set;
    }
}
