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
    /// <summary>What moves and by how much; a column (not the title or the close button) may swap sides.</summary>
    public readonly List<(Transform part, Vector3 shift, bool column)> moves = new();
    public Transform? card;
    public Vector2 portraitSize, landscapeSize;
    public PanelZoom? zoom;
    /// <summary>In a right-to-left language the columns swap sides, as the rows within them read.</summary>
    public bool mirrorRightToLeft;
    /// <summary>Parts that stand at the mirror of their place in a right-to-left language, in either shape (the close button).</summary>
    public readonly HashSet<Transform> corners = new();

    Vector2 shape;
    bool mirrored;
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
        bool mirror = mirrorRightToLeft && myEventsHandler.Of(host).currentLanguage == allLanguages.Arabic;
        if (host.CanvasSize == shape && mirror == mirrored) return;
        shape = host.CanvasSize;
        mirrored = mirror;
        bool wide = shape.X > shape.Y;
        foreach (var (part, shift, column) in moves)
        {
            if (!homes.TryGetValue(part, out var home)) homes[part] = home = part.localPosition;
            var want = wide ? home + (mirror && column ? shift with { X = -shift.X } : shift) : home;
            if (mirror && corners.Contains(part)) want.X = -want.X;
            if (part.localPosition != want) part.localPosition = want;
        }
        var size = wide ? landscapeSize : portraitSize;
        if (card != null && card.size != size) card.size = size;
        if (zoom != null) zoom.card = size;
    }
}
