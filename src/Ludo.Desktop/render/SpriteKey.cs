using System.Numerics;

namespace Ludo.Desktop.Render;

/// <summary>A picture at a painted size; of a picture far larger than the window, only the part
/// (<see cref="X"/>, <see cref="Y"/>, <see cref="PartWidth"/>, <see cref="PartHeight"/>) that it shows.</summary>
internal readonly record struct SpriteKey(string Name, int Width, int Height, int X = 0, int Y = 0, int PartWidth = 0, int PartHeight = 0)
{
    public bool IsPart => PartWidth > 0;

    /// <summary>Pixel sizes snap to steps of about 8 %, so a small change of scale reuses the texture.</summary>
    internal static int Bucket(float px)
    {
        if (px <= 8) return 8;
        if (px >= 4096) return 4096;
        double k = Math.Ceiling(Math.Log(px / 8.0) / Math.Log(1.08) - 1e-9);
        return Math.Min(4096, (int)Math.Ceiling(8 * Math.Pow(1.08, k)));
    }

    /// <summary>The size a picture is painted at for a drawn size in pixels, in a canvas painted at <paramref name="paintBox"/>.</summary>
    internal static SpriteKey For(string name, float wPx, float hPx, Vector2 designSize, in Letterbox paintBox)
    {
        float aspect = designSize.X > 0 && designSize.Y > 0 ? designSize.X / designSize.Y : (hPx > 0 ? wPx / hPx : 1);
        int w, h;
        if (wPx >= hPx)
        {
            w = Bucket(wPx);
            h = Math.Max(1, (int)MathF.Round(w / aspect));
        }
        else
        {
            h = Bucket(hPx);
            w = Math.Max(1, (int)MathF.Round(h * aspect));
        }
        // A picture drawn well past the canvas (a panel bouncing in at twice its size) is painted no
        // larger than a little past the canvas and drawn enlarged: no finer than the window can show.
        float maxW = MathF.Ceiling(paintBox.PixelWidth * 1.25f), maxH = MathF.Ceiling(paintBox.PixelHeight * 1.25f);
        if (maxW >= 8 && maxH >= 8 && (wPx > maxW || hPx > maxH))
        {
            float k = MathF.Min(maxW / w, maxH / h);
            w = Math.Max(1, (int)MathF.Round(w * k));
            h = Math.Max(1, (int)MathF.Round(h * k));
        }
        (w, h) = PaintCap.Within(w, h);
        return new SpriteKey(name, w, h);
    }
}
