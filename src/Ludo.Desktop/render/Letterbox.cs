using System.Numerics;

namespace Ludo.Desktop.Render;

/// <summary>
/// Maps the design canvas (origin at its centre, y up) into a window of any size: scaled to fit,
/// centred, with bars on the sides or above and below. Pixels have y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    /// <summary>The portrait canvas; a window of about that shape or narrower shows it letterboxed.</summary>
    public static readonly Vector2 Portrait = new(1080, 1920);

    /// <summary>From this width over height on, the game lays itself out for a landscape window.</summary>
    public const float LandscapeFrom = 1.1f;

    /// <summary>The widest landscape canvas: wider windows get bars at the sides again, so the seats stay near the board.</summary>
    public const float WidestAspect = 2.4f;

    /// <summary>
    /// The canvas a window shows: the portrait one for a window narrower than <see cref="LandscapeFrom"/>
    /// (a square one included, where the portrait board is the larger), else one as high as the portrait
    /// canvas and as wide as the window's shape, so whatever keeps its portrait size keeps its size on screen.
    /// </summary>
    public static Vector2 CanvasFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return Portrait;
        float aspect = (float)windowWidth / windowHeight;
        if (aspect < LandscapeFrom) return Portrait;
        return new Vector2(MathF.Round(Portrait.Y * Math.Min(aspect, WidestAspect)), Portrait.Y);
    }

    public static Letterbox Fit(Vector2 canvas, int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float cw = Math.Max(1, canvas.X), ch = Math.Max(1, canvas.Y);
        float s = Math.Min(w / cw, h / ch);
        return new Letterbox(s, (w - cw * s) / 2f, (h - ch * s) / 2f, cw, ch);
    }

    /// <summary>Canvas point to window pixel.</summary>
    public Vector2 ToScreen(Vector2 p) => new(OffsetX + (p.X + CanvasWidth / 2f) * Scale, OffsetY + (CanvasHeight / 2f - p.Y) * Scale);

    /// <summary>Window pixel to canvas point (the inverse of <see cref="ToScreen"/>).</summary>
    public Vector2 ToCanvas(Vector2 px) => new((px.X - OffsetX) / Scale - CanvasWidth / 2f, CanvasHeight / 2f - (px.Y - OffsetY) / Scale);

    /// <summary>Is a window pixel over the canvas (not on a bar)?</summary>
    public bool Covers(Vector2 px) =>
        px.X >= OffsetX && px.X < OffsetX + CanvasWidth * Scale && px.Y >= OffsetY && px.Y < OffsetY + CanvasHeight * Scale;

    public float PixelWidth => CanvasWidth * Scale;
    public float PixelHeight => CanvasHeight * Scale;
}
