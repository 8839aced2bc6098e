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
    /// <summary>1 when the match's captions of what just happened are switched off.</summary>
    public const string CaptionsOff = "captionsOff";
    /// <summary>The coach marks already shown, one bit each (<see cref="CoachMarks"/>).</summary>
    public const string CoachMarks = "coachMarks";

    // The match awards paid: written with the coins they pay, so a match continued after a crash
    // never pays a rank twice, whatever its own save noted.
    /// <summary>The id of the match that <see cref="AwardRanks"/> speaks of (the last one that paid).</summary>
    public const string AwardMatch = "awardMatch";
    /// <summary>The finishing ranks that match has paid, one bit each (bit 0: first).</summary>
    public const string AwardRanks = "awardRanks";

    enum Kind { Whole, Fraction }

    // What the game itself can write under each key; a value outside is damage, not a choice.
    // The skin, style, level and language numbers are left out on purpose: an unknown one falls
    // back to the first where it is used, as designed.
    static readonly Dictionary<string, (Kind kind, double min, double max)> ranges = new(StringComparer.Ordinal)
    {
        [Coins] = (Kind.Whole, 0, int.MaxValue),
        [LastDay] = (Kind.Whole, 1, 31),
        [LastMonth] = (Kind.Whole, 1, 12),
        [LastYear] = (Kind.Whole, 1, 9999),
        [WeekDay] = (Kind.Whole, 0, 7),
        [DailySpinUse] = (Kind.Whole, 0, 1),
        [DailyUnclaimed] = (Kind.Whole, 0, 1),
        [FirstRun] = (Kind.Whole, 0, 1),
        [RemoveAds] = (Kind.Whole, 0, 1),
        [TokenShapes] = (Kind.Whole, 0, 1),
        [AwardMatch] = (Kind.Whole, 0, int.MaxValue),
        [AwardRanks] = (Kind.Whole, 0, 15),
        [SoundVolume] = (Kind.Fraction, 0, 1),
        [MusicVolume] = (Kind.Fraction, 0, 1),
        [SelectedBoard] = (Kind.Whole, int.MinValue, int.MaxValue),
        [DiceTexture] = (Kind.Whole, int.MinValue, int.MaxValue),
        [PieceSprite] = (Kind.Whole, int.MinValue, int.MaxValue),
        [CurrentLang] = (Kind.Whole, int.MinValue, int.MaxValue),
        [BotLevel] = (Kind.Whole, int.MinValue, int.MaxValue),
    };

    /// <summary>
    /// Whether the game can have stored <paramref name="value"/> under <paramref name="key"/> (as an
    /// integer when <paramref name="whole"/>): the store's check of a loaded file. Keys the game does
    /// not know pass.
    /// </summary>
    public static bool Accepts(string key, double value, bool whole)
    {
        if (ranges.TryGetValue(key, out var r)) return whole == (r.kind == Kind.Whole) && value >= r.min && value <= r.max;
        // An ownership flag of a board or a dice skin: 0 or 1.
        if (IsNumbered(key, "Board") || IsNumbered(key, "Dice")) return whole && value is 0 or 1;
        return true;
    }

    static bool IsNumbered(string key, string prefix) =>
        key.Length > prefix.Length && key.Length <= prefix.Length + 4 && key.StartsWith(prefix, StringComparison.Ordinal)
        && key.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0;
}
