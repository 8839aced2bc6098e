using Ludo.Host;

namespace Ludo;

/// <summary>Carries the game type of a game-type control; the screen controller reads it when the control is pressed.</summary>
public class GenericGameModeToggle : Component
{
    public GameType gameType;
}

/// <summary>Carries a player count on a count control.</summary>
public class GenericPlayerCountToggle : Component
{
    public PlayerCount playerCount = PlayerCount.Two;
}

/// <summary>Carries a colour on a colour control.</summary>
public class GenericPlayerColorToggle : Component
{
    public PlayerColor playerColor;
}

/// <summary>Carries a theme on a theme control.</summary>
public class GenericGameThemeToggle : Component
{
    public GameTheme gameTheme;
}
