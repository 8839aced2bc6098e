using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// A screen element that covers the whole canvas (a backdrop, a shade): it follows the canvas's
/// shape, which changes with the window's (portrait or landscape, a resize, fullscreen).
/// </summary>
public sealed class CanvasFill : Component
{
    /// <summary>How many canvases wide and high: a shade reaches past the edges, so no seam shows while a panel grows in.</summary>
    public float factor = 1;

    public override void OnEnable() => Fit();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Fit();

    void Fit()
    {
        var want = host.CanvasSize * factor;
        if (transform.size != want) transform.size = want;
    }

    /// <summary>True when the canvas is wider than high: the screens arrange themselves for a landscape window.</summary>
    public static bool Landscape(GameHost host) => host.CanvasSize.X > host.CanvasSize.Y;
}
