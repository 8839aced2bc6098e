using System.Numerics;

namespace Ludo.Desktop.Render;

/// <summary>
/// The finest the canvas is painted: what the monitors can show of it, and never more than
/// <see cref="MaxSide"/> pixels a side. A larger window shows the canvas painted at that size and
/// enlarged, so what a frame costs in painting and memory does not grow with the window past it.
/// </summary>
internal static class PaintCap
{
    /// <summary>The most pixels a side of anything painted: the canvas, a picture, a text.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The largest letterbox scale worth painting at. <paramref name="desktopWidth"/> x
    /// <paramref name="desktopHeight"/> is what the monitors cover together (0 when unknown). Never
    /// below the canvas's own size: the art is made for it, and a monitor reported small (or a
    /// virtual display smaller than the window) must not blur a window that paints well there.
    /// </summary>
    public static float MostScale(Vector2 canvas, int desktopWidth, int desktopHeight)
    {
        float cw = Math.Max(1, canvas.X), ch = Math.Max(1, canvas.Y);
        float w = MaxSide, h = MaxSide;
        if (desktopWidth > 0 && desktopHeight > 0)
        {
            w = Math.Min(w, desktopWidth);
            h = Math.Min(h, desktopHeight);
        }
        float own = Math.Min(1f, Math.Min(MaxSide / cw, MaxSide / ch));
        return Math.Max(own, Math.Min(w / cw, h / ch));
    }

    /// <summary>
    /// The size a window is painted at before it is enlarged into the window: its own while its
    /// canvas is no finer than <see cref="MostScale"/>, else smaller in the window's shape and then
    /// no more than <see cref="MaxSide"/> a side (a window far wider than its canvas paints its canvas
    /// coarser then, as no screen shows such a window whole).
    /// </summary>
    public static (int w, int h) PaintSize(Vector2 canvas, int windowWidth, int windowHeight, int desktopWidth, int desktopHeight)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        float fit = Letterbox.Fit(canvas, ww, wh).Scale;
        float k = MostScale(canvas, desktopWidth, desktopHeight) / fit;
        if (k >= 1) return (ww, wh);
        k = Math.Min(k, Math.Min((float)MaxSide / ww, (float)MaxSide / wh));
        return (Math.Clamp((int)MathF.Ceiling(ww * k), 1, MaxSide), Math.Clamp((int)MathF.Ceiling(wh * k), 1, MaxSide));
    }

    /// <summary>A size shrunk, in shape, to at most <see cref="MaxSide"/> a side.</summary>
    public static (int w, int h) Within(int w, int h)
    {
        if (w <= MaxSide && h <= MaxSide) return (w, h);
        double k = (double)MaxSide / Math.Max(w, h);
        return (Math.Clamp((int)Math.Round(w * k), 1, MaxSide), Math.Clamp((int)Math.Round(h * k), 1, MaxSide));
    }
}
