using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// Arranges the match for the canvas's shape, again whenever it changes (a resize, fullscreen, in
/// the middle of a match): the portrait layout as built, or in a landscape window the board filling
/// the height with the seats in columns beside their corners (<see cref="SeatLayout.For"/>). It moves
/// only the seats' roots, the board's scale and the top bar's buttons, so a die's roll, a name's
/// place above its chips or a token's walk go on undisturbed.
/// </summary>
public sealed class MatchLayout : Component
{
    public MatchScene? match;
    /// <summary>The match's top bar and what stands in it.</summary>
    public Transform? bar, home, settings, players, turn, title, getASix;
    /// <summary>The parts of each seat laid out apart from its die: avatar, percentage, emojis, team badge.</summary>
    public readonly List<Transform>[] seatParts = { new(), new(), new(), new() };

    Vector2 shape;
    readonly Dictionary<Transform, (Vector3 at, Vector3 scale)> portrait = new();

    /// <summary>How the match stands now.</summary>
    public SeatLayout.Arrangement Now { get; private set; } = SeatLayout.Portrait;

    public override void OnEnable() => Update();

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update()
    {
        if (host.CanvasSize == shape) return;
        shape = host.CanvasSize;
        Apply(SeatLayout.For(shape));
    }

    void Apply(SeatLayout.Arrangement a)
    {
        Now = a;
        var m = match;
        if (m == null) return;
        float k = a.Board / SeatLayout.Portrait.Board;
        var board = m.board.transform;
        var b = Home(board);
        Set(board, b.at, new Vector3(b.scale.X * k, b.scale.Y * k, b.scale.Z));
        // The backdrop lies in the board's frame: it undoes the board's scale to cover the canvas.
        var backdrop = board.Find("Backdrop")?.gameObject.GetComponent<SpriteRenderer>();
        if (backdrop != null)
        {
            var want = shape / (BoardGeometry.CellSize * k) * 1.02f;
            if (backdrop.size != want) backdrop.size = want;
        }
        for (int s = 0; s < 4; s++)
        {
            var die = m.dice[s]?.transform;
            if (die != null) SeatPart(a, s, die);
            var anchor = m.setup.dicePositions[s];
            if (anchor != null) SeatPart(a, s, anchor);
            foreach (var t in seatParts[s]) SeatPart(a, s, t);
        }
        PlaceBar(a);
    }

    void SeatPart(SeatLayout.Arrangement a, int seat, Transform t)
    {
        var h = Home(t);
        var at = a.SeatPart(seat, new Vector2(h.at.X, h.at.Y));
        Set(t, new Vector3(at, h.at.Z), new Vector3(h.scale.X * a.Seat, h.scale.Y * a.Seat, h.scale.Z));
    }

    void PlaceBar(SeatLayout.Arrangement a)
    {
        if (bar == null) return;
        var hb = Home(bar);
        Set(bar, a.Landscape ? new Vector3(hb.at.X, a.BarY, hb.at.Z) : hb.at, hb.scale);
        if (!a.Landscape)
        {
            foreach (var t in new[] { home, settings, players, turn, title, getASix })
                if (t != null) { var h = Home(t); Set(t, h.at, h.scale); }
            return;
        }
        // Home at the outer end of the top left seat, the caption beside it over the rest of that
        // seat; settings (and the players button) over the top right seat.
        float outer = a.SeatOuter, inner = a.SeatInner, d = 110 * a.Bar;
        Place(home, -(outer - d / 2), 0, a.Bar);
        Place(settings, outer - d / 2, 0, a.Bar);
        Place(players, outer - d * 1.7f, 0, a.Bar);
        float room = outer - d - 20 - inner;
        float pill = Math.Min(a.Bar, room / 340);
        float x = -(outer - d - 20 + inner) / 2;
        Place(turn, x, 14 * pill, pill);
        Place(title, x, -42 * pill, pill);
        // The offer of a six in the left column's middle, between the seats.
        Place(getASix, -(outer + inner) / 2, -a.BarY, a.Seat);
    }

    void Place(Transform? t, float x, float y, float scale)
    {
        if (t == null) return;
        var h = Home(t);
        Set(t, new Vector3(x, y, h.at.Z), new Vector3(h.scale.X * scale, h.scale.Y * scale, h.scale.Z));
    }

    (Vector3 at, Vector3 scale) Home(Transform t)
    {
        if (!portrait.TryGetValue(t, out var h)) portrait[t] = h = (t.localPosition, t.localScale);
        return h;
    }

    static void Set(Transform t, Vector3 at, Vector3 scale)
    {
        if (t.localPosition != at) t.localPosition = at;
        if (t.localScale != scale) t.localScale = scale;
    }
}
