using Ludo.Host;

namespace Ludo;

/// <summary>
/// The look that several dice share: setting its texture (six face pictures) repaints every die
/// body and flat face picture that uses it, as a shared material would.
/// </summary>
public sealed class DiceMaterial
{
    public readonly List<CubeRenderer> cubes = new();
    /// <summary>Flat pictures of one face, with the value they show.</summary>
    public readonly List<(Image image, int value)> pictures = new();
    spriteandImagesHolder? texture;

    public spriteandImagesHolder? mainTexture
    {
        get => texture;
        set
        {
            texture = value;
            if (value == null || value.allSprites.Count < 6) return;
            foreach (var cube in cubes)
                for (int k = 0; k < 6 && k < cube.faces.Length; k++) cube.faces[k] = value.allSprites[k];
            foreach (var (image, v) in pictures)
                if (v is >= 1 and <= 6) image.sprite = value.allSprites[v - 1];
        }
    }
}
