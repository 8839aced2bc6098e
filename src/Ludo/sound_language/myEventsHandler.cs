using Ludo.Host;

namespace Ludo;

/// <summary>
/// Notifications between components that hold no reference to each other.
/// Multi-listener ones are added to (<c>changeLanguage.Add(changeText)</c>); the single-listener
/// slots are assigned (<c>spinReward.listener = VideoSpin</c>), so the last to register wins.
/// Each thread has its own set: tests and benchmarks run one host per thread and must not hear
/// each other.
/// </summary>
public static class myEventsHandler
{
    [ThreadStatic] static Notification? changeLanguageN;
    [ThreadStatic] static Notification? hideScrollerN;
    [ThreadStatic] static Slot? spinRewardS;
    [ThreadStatic] static Slot? getCoinsDiceS;
    [ThreadStatic] static Slot? getCoinsBoardS;
    [ThreadStatic] static allLanguages language;

    /// <summary>The interface language changed.</summary>
    public static Notification changeLanguage => changeLanguageN ??= new Notification();

    /// <summary>A token was touched: open dice-value choosers close their extra buttons.</summary>
    public static Notification hideScroller => hideScrollerN ??= new Notification();

    /// <summary>A free-spin video paid.</summary>
    public static Slot spinReward => spinRewardS ??= new Slot();

    /// <summary>A free-coins video of the dice shop paid.</summary>
    public static Slot getCoinsDice => getCoinsDiceS ??= new Slot();

    /// <summary>A free-coins video of the board shop paid.</summary>
    public static Slot getCoinsBoard => getCoinsBoardS ??= new Slot();

    /// <summary>The language in effect; English until the language panel applies the stored choice.</summary>
    public static allLanguages currentLanguage
    {
        get => language;
        set => language = value;
    }

    /// <summary>Forgets every listener and the language of this thread (between tests, between hosts).</summary>
    public static void ResetForTests()
    {
        changeLanguageN = null;
        hideScrollerN = null;
        spinRewardS = null;
        getCoinsDiceS = null;
        getCoinsBoardS = null;
        language = allLanguages.English;
    }
}
