namespace Ludo;

/// <summary>
/// The numbers of the translatable texts: a text's <c>textIndex</c> is its value here, and every
/// language's <see cref="languageHandler.Dailoge"/> holds the texts in this order. The language
/// files name each line by these names, so a missing or misplaced line is found at once.
/// New texts go at the end.
/// </summary>
public enum TextId
{
    // Launch and language panel
    Loading,
    LanguageTitle,
    Done,

    // Menu
    Tagline,
    PlayVsComputer,
    PlayVsComputerHint,
    PassAndPlay,
    PassAndPlayHint,
    TeamUp,
    TeamUpHint,
    Rules,
    Classic,
    Master,
    Quick,
    ClassicHint,
    MasterHint,
    QuickHint,
    Tokens,
    StyleClassic,
    StyleDisc,
    StylePawn,
    StyleGem,
    Players,
    YourColour,
    RobotsHint,
    Names,
    PlayerNumber,
    TeamA,
    TeamB,
    Play,
    Settings,
    SoundEffects,
    Music,
    QuitGame,

    // Match screen and its pausing panels
    VsComputer,
    GetASix,
    LeaveMatch,
    LeaveMessage,
    Stay,
    Leave,
    Paused,
    Resume,
    NeedASix,
    NeedASixMessage,
    NoThanks,
    Watch,
    NoVideo,
    PlayersTitle,
    RosterHint,
    Add,
    Remove,
    RosterNote,
    SeatNumber,

    // Results
    WellPlayed,
    FinishedMessage,
    KeepWatching,
    Home,
    Again,
    Results,
    Rank1,
    Rank2,
    Rank3,
    Rank4,
    YouWon,
    PlayAgain,
    TeamMatch,
    TeamAWins,
    TeamBWins,

    // The ad stand-in's cards
    AdTag,
    AdRewardedTag,
    AdTryNext,
    AdCountdownOne,
    AdCountdown,
    AdRewardEarned,
    AdSkip,
    Close,
    AdCollect,
    PromoMasterTitle,
    PromoMasterBody,
    PromoQuickTitle,
    PromoQuickBody,
    PromoTeamTitle,
    PromoTeamBody,
    PromoShopTitle,
    PromoShopBody,
    PromoSpinTitle,
    PromoSpinBody,
    PromoBotsTitle,
    PromoBotsBody,

    // The language in effect, by its own name (settings)
    LanguageName,

    // Whose turn (match screen)
    YourTurn,
    NameTurn,

    // The user's default name against the computer
    UserName,

    // Quitting from the menu's settings
    QuitTitle,
    QuitMessage,
    Quit,

    // The robots' level (vs Computer panel)
    Robots,
    LevelNormal,
    LevelStrong,
    LevelNormalHint,
    LevelStrongHint,

    // Personal results
    You,
    Reward,

    // Settings: shapes on the tokens for colour-blind players
    ShapesOnTokens,

    // Settings: outside pages
    Share,
    RateUs,
    Privacy,
    MoreGames,

    // Personal results
    HeadlineWon,
    HeadlineSecond,
    HeadlineThird,
    HeadlineFourth,
    HeadlineTeamWon,
    HeadlineTeamLost,
    HeadlineNameWon,

    // Why a player cannot be taken away
    RemoveTheirTurn,
    RemoveNeedsTwo,

    // The menu's dock
    DockDaily,
    DockShop,
    Spin,

    // Daily reward
    DailyTitle,
    DailySubtitle,
    DayNumber,
    Jackpot,
    Claim,
    SeeYouTomorrow,

    // Lucky spin
    SpinTitle,
    SpinAgain,
    GoodLuck,
    SoClose,
    SoCloseMessage,
    FreeSpinTitle,
    FreeSpinMessage,
    SpinWonTitle,
    SpinWonMessage,
    SpinAgainTitle,
    SpinAgainMessage,
    SpinUnlocked,
    SpinUnlockedMessage,

    // Shop
    ShopTitle,
    Boards,
    Dice,
    ShopHint,
    Owned,
    Free,
    BuyBoard,
    BuyDice,
    Cancel,
    Buy,
    NotEnoughCoins,
    FreeCoinsMessage,
    CoinsAddedTitle,
    CoinsAddedMessage,
    Purchased,

    // Names of the boards and dice skins
    SkinClassic,
    SkinMeadow,
    SkinOak,
    SkinMarble,
    SkinNeon,
    SkinRoyal,
    SkinRuby,
    SkinOcean,
    SkinCandy,
    SkinGalaxy,
    SkinGold,

    // The menu's card of a saved match
    ContinueMatch,
    TwoAgainstTwo,
    PlayerCountN,

    // The privacy page and the panel of an address no browser opened
    PrivacyKeepsTitle,
    PrivacyKeepsBody,
    PrivacySendsTitle,
    PrivacySendsBody,
    PrivacyOnline,
    LinkTitle,
    LinkNoBrowser,
    Copy,
    Copied,

    // Asking before a player is taken away; wording for who is playing
    RemoveAsk,
    RemoveAskMessage,
    HeadlineTeamAWon,
    HeadlineTeamBWon,
    TeamAColours,

    // Captions of what just happened in a match, and their switch
    CaptionSix,
    CaptionThreeSixes,
    CaptionNoMove,
    CaptionLocked,
    CaptionCaptured,
    CaptionSafe,
    Captions,

    // The player's record: the Statistics screen, the results' figures, the reset in the settings
    Statistics,
    StatsAll,
    StatsPlayed,
    StatsWins,
    StatsWinRate,
    StatsAveragePlace,
    StatsBestStreak,
    StatsCapturesPerMatch,
    StatsSixesPerMatch,
    StatsChartTitle,
    StatsRecent,
    StatsNoMatches,
    StatsPlayedOnly,
    StatsLeft,
    ResultFigures,
    ResetStats,
    ResetStatsTitle,
    ResetStatsMessage,
    Reset,
    StatsCleared,
    StatsMostWins,

    // How to play: a page per rule set
    HowToPlay,
    RuleGoalClassic,
    RuleGoalMaster,
    RuleGoalQuick,
    RuleYard,
    RuleSix,
    RuleCapture,
    RuleSafe,
    RuleStack,
    RuleChooser,
    RuleExact,
    RuleLock,

    // Key help
    KeyHelpTitle,
    KeyboardHead,
    GamepadHead,
    KeyMove,
    KeyPress,
    KeyBack,
    KeyFullscreen,
    KeyShowHelp,
    KeyRoll,
    KeyPick,
    KeyChoose,
    KeyMatchButtons,
    KeyLeave,
    KeyPause,
    KeyPadA,
    KeyOr,

    // Coach marks of a first match
    CoachRoll,
    CoachSix,
    CoachPick,
    CoachLock,

    // Play Online
    PlayOnline,
    PlayOnlineHint,
    OnlineNeedsNetwork,
    RejoinOnline,
    OnlineNoServer,
    OnlineVersion,
    OnlineRoomFull,
    OnlineNoRoom,
    OnlineStarted,
    OnlineKicked,
    OnlineHostLeft,
    OnlineExpired,
    OnlineRejoinExpired,
    OnlineRefused,
    OnlineAway,
    OnlineRobotPlays,
    OnlinePlayerName,
    OnlineHost,
    OnlineJoin,
    OnlineCreate,
    OnlineRoomCode,
    OnlineJoinAt,
    OnlineHostHere,
    OnlineHostServer,
    OnlineServerAddress,
    OnlineCodeHint,
    OnlineAddressHint,
    OnlineRoomsHere,
    OnlineNoRoomsHere,
    OnlineTimer,
    OnlineRobotsForEmpty,
    OnlineTeam,
    OnlineYourName,
    OnlineStart,
    OnlineLeaveRoom,
    OnlineNeedAddress,
    OnlineConnecting,
    OnlineRobotSeat,
    OnlineWaiting,
    OnlineReady,
    OnlineWaitingForPlayers,
    OnlineHostStarts,
    OnlineReactions,
    // The Statistics screen's online choice, and an online place a robot reached for the player
    StatsOnline,
    StatsRobotFinished,
    // The lobby's mark beside the host's name (a noun, where the tab says what to do)
    OnlineHostTag,
    // A turn timer's length on the Host page's chips
    OnlineSeconds,
}

/// <summary>The texts that name a game type or a rule set.</summary>
public static class TextIds
{
    public static TextId Of(GameType type) => type switch
    {
        GameType.WithBot => TextId.VsComputer,
        GameType.Team => TextId.TeamUp,
        _ => TextId.PassAndPlay,
    };

    public static TextId Of(GameMode mode) => mode switch
    {
        GameMode.Master => TextId.Master,
        GameMode.Quick => TextId.Quick,
        _ => TextId.Classic,
    };
}
