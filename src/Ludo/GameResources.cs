using Ludo.Host;

namespace Ludo;

/// <summary>
/// The board positions, language texts and ad settings embedded in this library. The engine reads
/// embedded text from whichever assembly it is given; the game's own lives here.
/// </summary>
public static class GameResources
{
    public static readonly Resources Shared = new(typeof(GameResources).Assembly);
}
