namespace Ludo;

public enum GameType { Local = 0, WithBot = 1, Team = 2 }

public enum GameMode { Classic = 0, Master = 1, Quick = 2 }

/// <summary>The value is the number of players itself.</summary>
public enum PlayerCount { Two = 2, Three = 3, Four = 4 }

public enum PlayerColor { Blue = 0, Red = 1, Green = 2, Yellow = 3 }

public enum GameTheme { Bright = 0, Dark = 1 }
