using Ludo.Host;

namespace Ludo;

/// <summary>An ordered list of sprites: a token style (one per colour, in PlayerColor order) or a dice skin (six faces).</summary>
public class spriteandImagesHolder
{
    public List<Sprite> allSprites = new();
}
