using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// A panel that rearranges itself in a landscape window: some of its parts move by a fixed step
/// (a column of the portrait card beside the other), the card takes another size, and the panel's
/// zoom follows that size. Portrait puts everything back as built.
/// </summary>
public sealed class LandscapePlaces : Component
{
    public readonly List<(Transform part, Vector3 shift)> moves = new();
    public Transform? card;
    public Vector2 portraitSize, landscapeSize;
    public PanelZoom? zoom;

    Vector2 shape;
    readonly Dictionary<Transform, Vector3> homes = new();

    public override void OnEnable()
    {
        shape = default;
        Update();
    }

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        if (host.CanvasSize == shape) return;
        shape = host.CanvasSize;
        bool wide = shape.X > shape.Y;
        foreach (var (part, shift) in moves)
        {
            if (!homes.TryGetValue(part, out var home)) homes[part] = home = part.localPosition;
            var want = wide ? home + shift : home;
            if (part.localPosition != want) part.localPosition = want;
        }
        var size = wide ? landscapeSize : portraitSize;
        if (card != null && card.size != size) card.size = size;
        if (zoom != null) zoom.card = size;
    }
}
