using Ludo.Host;

namespace Ludo;

/// <summary>
/// Notifications between components that hold no reference to each other.
/// Multi-listener ones are added to (<c>changeLanguage.Add(changeText)</c>); the single-listener
/// slots are assigned (<c>spinReward.listener = VideoSpin</c>), so the last to register wins.
/// Each host has its own set, reached from any thread through <see cref="GameHost.Current"/>: two
/// hosts (tests, the simulator's matches) never hear each other.
/// </summary>
public static class myEventsHandler
{
    /// <summary>One host's notifications and language.</summary>
    public sealed class Hub
    {
        public readonly Notification changeLanguage = new();
        public readonly Notification hideScroller = new();
        public readonly Slot spinReward = new();
        public readonly Slot getCoinsDice = new();
        public readonly Slot getCoinsBoard = new();
        public volatile allLanguages currentLanguage;
    }

    // Code that runs before any host exists gets a set of its own, heard by no host.
    static readonly Hub detached = new();

    /// <summary>The set of a given host, for code that knows its host.</summary>
    public static Hub Of(GameHost host) => host.Shared<Hub>();

    static Hub Here => GameHost.Current is { } h ? Of(h) : detached;

    /// <summary>The interface language changed.</summary>
    public static Notification changeLanguage => Here.changeLanguage;

    /// <summary>A token was touched: open dice-value choosers close their extra buttons.</summary>
    public static Notification hideScroller => Here.hideScroller;

    /// <summary>A free-spin video paid.</summary>
    public static Slot spinReward => Here.spinReward;

    /// <summary>A free-coins video of the dice shop paid.</summary>
    public static Slot getCoinsDice => Here.getCoinsDice;

    /// <summary>A free-coins video of the board shop paid.</summary>
    public static Slot getCoinsBoard => Here.getCoinsBoard;

    /// <summary>The language in effect; English until the language panel applies the stored choice.</summary>
    public static allLanguages currentLanguage
    {
        get => Here.currentLanguage;
        set => Here.currentLanguage = value;
    }
}
