namespace Ludo;

/// <summary>
/// Every key the game keeps in the key-value store, in one place. The names are the saved file's
/// format: changing one loses what players have stored under it.
/// </summary>
public static class StoreKeys
{
    // Coins and the daily reward (integers).
    public const string Coins = "Coins";
    public const string LastDay = "lastDay";
    public const string LastMonth = "lastMonth";
    public const string LastYear = "lastYear";
    public const string WeekDay = "weekDay";
    public const string DailySpinUse = "dailySpinUse";
    /// <summary>1 from a new day until its reward is claimed, so a quit before claiming does not lose it.</summary>
    public const string DailyUnclaimed = "dailyUnclaimed";

    // The shop: the chosen skins and one ownership flag per skin.
    public const string SelectedBoard = "SelectedBoard";
    public const string DiceTexture = "DiceTexture";
    public static string BoardOwned(int number) => "Board" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string DiceOwned(int number) => "Dice" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The token style chosen on the main menu.</summary>
    public const string PieceSprite = "pieceSprite";
    /// <summary>Set once the first-run values have been written.</summary>
    public const string FirstRun = "FFT";
    /// <summary>The effects and music switches (floats).</summary>
    public const string SoundVolume = "soundvolume";
    public const string MusicVolume = "musicvolume";
    /// <summary>The language panel's position of the chosen language.</summary>
    public const string CurrentLang = "currentLang";
    public const string RemoveAds = "removeAds";
    /// <summary>How the computer players of a game against the computer choose (a <see cref="BotLevel"/>).</summary>
    public const string BotLevel = "botLevel";
    /// <summary>1 when every colour carries its own shape on its tokens, yard and home column.</summary>
    public const string TokenShapes = "tokenShapes";
}
