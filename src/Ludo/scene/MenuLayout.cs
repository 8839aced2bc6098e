using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// The menu in a landscape window: the logo and the game types in a column on the left, the rules
/// and the dock in one on the right, both enlarged as far as the width allows (the height is free
/// once the single column is split), the coins and the round buttons out at the window's top corners.
/// Portrait keeps the single column as built. Follows the canvas's shape while the menu shows.
/// </summary>
public sealed class MenuLayout : Component
{
    public Transform? coins, logo, gameTypes, options, dock;
    /// <summary>The round buttons at the top bar's right end.</summary>
    public readonly List<Transform> topButtons = new();
    public ContinueMatchCard? continueCard;

    /// <summary>The columns' width as built, the most they grow, where their middles stand, and the height left to them.</summary>
    const float ColumnWidth = 920, MostZoom = 1.4f, MiddleY = -30, Room = 1600;
    /// <summary>The logo's emblem reaches this far above and below its middle.</summary>
    const float LogoHalf = 170;

    Vector2 shape;
    readonly Dictionary<Transform, (Vector3 at, Vector3 scale)> portrait = new();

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
        float half = shape.X / 2;
        // Each column takes half the width less a margin, and no more than it needs.
        // The columns as built, top to bottom (however many game types there are).
        float logoY = continueCard?.logoPlace.Y ?? Home(logo).at.Y;
        var (leftTop, leftBottom) = Extent(logoY + LogoHalf, gameTypes);
        var (rightTop, rightBottom) = Extent(Home(options).at.Y + (options?.size.Y ?? 0) / 2, dock);
        leftBottom = Math.Min(leftBottom, logoY - LogoHalf);
        rightBottom = Math.Min(rightBottom, Home(options).at.Y - (options?.size.Y ?? 0) / 2);
        var leftMiddle = new Vector2(0, (leftTop + leftBottom) / 2);
        var rightMiddle = new Vector2(0, (rightTop + rightBottom) / 2);
        float tallest = Math.Max(leftTop - leftBottom, rightTop - rightBottom);
        float zoom = wide ? Math.Clamp(Math.Min((half - 260) / ColumnWidth, Room / Math.Max(1, tallest)), 1, MostZoom) : 1;
        // Side by side with a gap between them, never drifting apart on a very wide window.
        float x = wide ? Math.Min(half / 2 + 40, ColumnWidth * zoom / 2 + 160) : 0;
        var left = wide ? new Vector3(new Vector2(-x, MiddleY) - leftMiddle * zoom, 0) : Vector3.Zero;
        var right = wide ? new Vector3(new Vector2(x, MiddleY) - rightMiddle * zoom, 0) : Vector3.Zero;
        Place(gameTypes, left, zoom);
        Place(options, right, zoom);
        Place(dock, right, zoom);
        if (continueCard != null)
        {
            continueCard.logoShift = left;
            continueCard.logoZoom = zoom;
            continueCard.Refresh();
        }
        else Place(logo, left, zoom);
        Place(coins, wide ? new Vector3(-(half - 60 - 165) + 320, 0, 0) : Vector3.Zero, 1);
        foreach (var b in topButtons) Place(b, wide ? new Vector3(half - 60 - 55 - 450, 0, 0) : Vector3.Zero, 1);
    }

    /// <summary>The top given and the lowest edge of <paramref name="group"/>'s children, at their places as built.</summary>
    (float top, float bottom) Extent(float top, Transform? group)
    {
        float bottom = top;
        if (group == null) return (top, bottom);
        float y = Home(group).at.Y;
        foreach (var child in group.Children)
        {
            top = Math.Max(top, y + child.localPosition.Y + child.size.Y / 2);
            bottom = Math.Min(bottom, y + child.localPosition.Y - child.size.Y / 2);
        }
        return (top, bottom);
    }

    (Vector3 at, Vector3 scale) Home(Transform? t)
    {
        if (t == null) return (Vector3.Zero, Vector3.One);
        if (!portrait.TryGetValue(t, out var home)) portrait[t] = home = (t.localPosition, t.localScale);
        return home;
    }

    /// <summary>At its place as built times <paramref name="zoom"/>, plus <paramref name="shift"/>.</summary>
    void Place(Transform? t, Vector3 shift, float zoom)
    {
        if (t == null) return;
        var home = Home(t);
        var at = new Vector3(home.at.X * zoom, home.at.Y * zoom, home.at.Z) + shift;
        var scale = new Vector3(home.scale.X * zoom, home.scale.Y * zoom, home.scale.Z);
        if (t.localPosition != at) t.localPosition = at;
        if (t.localScale != scale) t.localScale = scale;
    }
}
