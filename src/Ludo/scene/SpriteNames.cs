using System.Globalization;

namespace Ludo.Scene;

/// <summary>
/// The sprite names the scene asks for and the desktop painter draws, in one catalogue. A name is a
/// kind, then arguments, split by ':' ("dice:classic:6"); each kind has one painter.
/// </summary>
public static class SpriteNames
{
    // Kinds.
    public const string Board = "board", Dice = "dice", Token = "token", Piece = "piece", Chip = "chip";
    public const string Ui = "ui", Menu = "menu", Icon = "icon", Logo = "logo", Promo = "promo";
    public const string Avatar = "avatar", Emoji = "emoji", Badge = "badge", Crown = "crown", Star = "star";
    public const string Hand = "hand", Lock = "lock";
    /// <summary>The quick reactions of an online match: "reaction:0" to "reaction:5".</summary>
    public const string Reaction = "reaction";
    /// <summary>The colour-blind marks: "shape:blue" one colour's, "shape:board" all four on yards and home columns.</summary>
    public const string Shape = "shape";
    /// <summary>The last argument of a token name that asks for its colour's mark on it ("token:classic:blue:shape").</summary>
    public const string MarkedSuffix = ":" + Shape;
    public const string ShapesOnBoard = Shape + ":board";
    /// <summary>The daily reward, the lucky spin and the shop ("eco:wheel"); a board's centre ornament ("boardicon:wood").</summary>
    public const string Eco = "eco", BoardIcon = "boardicon";

    /// <summary>The skin every player owns from the start, for the board, the dice and the tokens.</summary>
    public const string ClassicSkin = "classic";

    static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>The board picture of a skin.</summary>
    public static string BoardOf(string skin) => Board + ":" + skin;

    /// <summary>A picture of the coin economy's panels: "eco:" and what it shows ("wheel", "coins:3", ...).</summary>
    public static string EcoArt(string what) => Eco + ":" + what;

    public static string BoardIconOf(string skin) => BoardIcon + ":" + skin;

    /// <summary>Face <paramref name="value"/> (1 to 6) of a die skin.</summary>
    public static string DiceFace(string skin, int value) => Dice + ":" + skin + ":" + N(value);

    /// <summary>A token of a style ("classic", "disc") in a colour ("blue", "red", "green", "yellow").</summary>
    public static string TokenOf(string style, string colour) => Token + ":" + style + ":" + colour;

    /// <summary>The colour name of a player colour, as sprite names spell it.</summary>
    public static string ColourName(PlayerColor c) => c switch
    {
        PlayerColor.Blue => "blue",
        PlayerColor.Red => "red",
        PlayerColor.Green => "green",
        _ => "yellow",
    };

    /// <summary>A coloured button face ("ui:button:green").</summary>
    public static string Button(string colour) => Ui + ":button:" + colour;

    public static string AvatarOf(int n) => Avatar + ":" + N(n);
    public const string RobotAvatar = Avatar + ":robot";

    /// <summary>The medal of a finishing rank, 0 first.</summary>
    public static string BadgeOf(int rank) => Badge + ":" + N(rank);
}
