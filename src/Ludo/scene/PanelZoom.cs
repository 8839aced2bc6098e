using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// A panel in a landscape window: the height its single column needed is free, so the panel grows
/// (up to <see cref="Most"/>) as far as the canvas lets it, and comes back to its built size in portrait.
/// A panel inside another grows only as far as the one it lies in.
/// </summary>
public sealed class PanelZoom : Component
{
    public const float Most = 1.3f;
    /// <summary>The panel's card as built, and a margin kept free around it.</summary>
    public Vector2 card, margin = Margin;
    public static readonly Vector2 Margin = new(120, 160);
    /// <summary>A card that sizes itself to what it shows (the results): its size now, plus <see cref="card"/>, counts.</summary>
    public Transform? follow;

    Vector2 shape;
    float parentScale = float.NaN;
    Vector2 sized;

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void OnEnable() => Update();

    public override void Update()
    {
        float above = transform.parent?.lossyScale.X ?? 1;
        var size = follow != null ? follow.size + card : card;
        if (host.CanvasSize == shape && above == parentScale && size == sized) return;
        shape = host.CanvasSize;
        parentScale = above;
        sized = size;
        float want = For(shape, size, margin) / (above > 0 ? above : 1);
        var scale = new Vector3(want, want, 1);
        if (transform.localScale != scale) transform.localScale = scale;
    }

    /// <summary>The zoom of a card of <paramref name="size"/> on a canvas of <paramref name="canvas"/>: 1 in portrait.</summary>
    public static float For(Vector2 canvas, Vector2 size, Vector2 margin)
    {
        if (canvas.X <= canvas.Y || size.X <= 0 || size.Y <= 0) return 1;
        float room = Math.Min((canvas.X - margin.X) / size.X, (canvas.Y - margin.Y) / size.Y);
        return Math.Clamp(room, 1, Most);
    }
}
