using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// Where a control stands in the keys' reading order: a lower rank comes first, equal ranks read by
/// rows. Only controls whose place on screen gives the wrong order need one.
/// </summary>
public class FocusOrder : Component
{
    public int rank;
    /// <summary>The ring starts here when its screen opens (a panel's safe answer, say), wherever it reads.</summary>
    public bool start;
}

/// <summary>
/// A focus ring for keys and pads: arrows or the pad's stick move it to the nearest control in that
/// direction, Tab walks the reading order (rows top to bottom, then along the row in the language's
/// direction), Enter or Space presses. The controls are whatever a touch could reach now, found from
/// what is drawn, so a new screen or panel needs nothing of its own. A touch hides the ring.
/// </summary>
public class KeyFocus : Component
{
    /// <summary>The ring's picture, on a canvas above the screens.</summary>
    public Image? ring;
    /// <summary>Tells whether the language reads right to left (Tab then walks a row from the right).</summary>
    public Func<bool>? rightToLeft;

    Selectable? current;
    bool showing;
    readonly List<Selectable> history = new();
    readonly List<Selectable> found = new();
    readonly List<Rect> rects = new();
    readonly List<DrawItem> drawn = new();
    Vector2 ringSize;
    string ringKind = "";
    Action<Vector2>? pointerListener;

    public readonly struct Rect
    {
        public readonly Vector2 centre, size;
        public Rect(Vector2 c, Vector2 s) { centre = c; size = s; }
        public float Left => centre.X - size.X / 2;
        public float Right => centre.X + size.X / 2;
        public float Top => centre.Y + size.Y / 2;
        public float Bottom => centre.Y - size.Y / 2;
    }

    public bool Showing => showing && current != null;
    public Selectable? Current => showing ? current : null;

    public override void Awake()
    {
        pointerListener = _ => Hide();
        host.Input.onPointerDown.Add(pointerListener);
    }

    public override void OnDestroy()
    {
        if (pointerListener != null) host.Input.onPointerDown.Remove(pointerListener);
    }

    public void Hide()
    {
        showing = false;
        if (ring != null && ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
    }

    /// <summary>Shows the ring where it was (or on the first control) without moving it.</summary>
    public bool Reveal()
    {
        Collect();
        if (found.Count == 0) { Hide(); return false; }
        if (current == null || !found.Contains(current)) current = Remembered() ?? Starting() ?? found[0];
        showing = true;
        Place();
        return true;
    }

    /// <summary>Tab (forward) or Shift+Tab: the next control in reading order, round the end.</summary>
    public void Step(int by)
    {
        if (!showing) { Reveal(); return; }
        Collect();
        if (found.Count == 0) { Hide(); return; }
        int at = current == null ? -1 : found.IndexOf(current);
        int next = at < 0 ? 0 : ((at + by) % found.Count + found.Count) % found.Count;
        Focus(found[next]);
    }

    /// <summary>An arrow: the nearest control whose centre lies that way; the ring stays at an edge.</summary>
    public void Move(Vector2 direction)
    {
        if (!showing) { Reveal(); return; }
        Collect();
        if (found.Count == 0) { Hide(); return; }
        int at = current == null ? -1 : found.IndexOf(current);
        if (at < 0) { Focus(Remembered() ?? Starting() ?? found[0]); return; }
        int best = Nearest(rects, at, direction);
        if (best >= 0) Focus(found[best]);
    }

    /// <summary>
    /// The control an arrow reaches from <paramref name="from"/>: ahead of it, scored by the distance
    /// along the arrow plus twice the sideways gap between the two (nothing when they overlap sideways).
    /// </summary>
    public static int Nearest(IReadOnlyList<Rect> all, int from, Vector2 direction)
    {
        var a = all[from];
        int best = -1;
        float bestScore = float.MaxValue;
        bool horizontal = MathF.Abs(direction.X) > MathF.Abs(direction.Y);
        for (int i = 0; i < all.Count; i++)
        {
            if (i == from) continue;
            var b = all[i];
            float along = Vector2.Dot(b.centre - a.centre, direction);
            // Ahead: past a quarter of the smaller extent, so a neighbour in the same row is not "below".
            float slack = horizontal ? MathF.Min(a.size.X, b.size.X) / 4 : MathF.Min(a.size.Y, b.size.Y) / 4;
            if (along <= slack) continue;
            float gap = horizontal
                ? MathF.Max(0, MathF.Max(a.Bottom - b.Top, b.Bottom - a.Top))
                : MathF.Max(0, MathF.Max(a.Left - b.Right, b.Left - a.Right));
            float score = along + 2 * gap;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }

    /// <summary>Presses the control under the ring; false when there is none.</summary>
    public bool Press()
    {
        if (!showing || current == null) return false;
        Collect();
        if (!found.Contains(current)) { Reveal(); return true; }
        var pressed = current;
        host.Input.PressObject(pressed.gameObject);
        return true;
    }

    void Focus(Selectable s)
    {
        current = s;
        history.Remove(s);
        history.Add(s);
        if (history.Count > 12) history.RemoveAt(0);
        showing = true;
        Place();
    }

    Selectable? Starting()
    {
        foreach (var s in found)
            if (s.GetComponent<FocusOrder>() is { start: true }) return s;
        return null;
    }

    Selectable? Remembered()
    {
        for (int i = history.Count - 1; i >= 0; i--)
            if (found.Contains(history[i])) return history[i];
        return null;
    }

    // The ring breathes while it shows.
    public override float IdleFor => showing ? 0 : float.PositiveInfinity;

    public override void Update()
    {
        if (!showing) return;
        if (current == null || !current.isActiveAndEnabled || !current.interactable || !Reachable(current))
        {
            // A panel opened over it or it went away: the ring goes into what is on top now, or back to where it was.
            if (!Reveal()) return;
        }
        Place();
    }

    bool Reachable(Selectable s)
    {
        drawn.Clear();
        drawn.AddRange(host.DrawList.Build());
        return Hit(Centre(s.transform)) == s;
    }

    void Place()
    {
        if (ring == null || current == null) return;
        var t = current.transform;
        var size = WorldSize(t);
        var go = ring.gameObject;
        if (!go.activeSelf) go.SetActive(true);
        var c = Centre(t);
        go.transform.position = new Vector3(c.X, c.Y, 0);
        string kind = IsRound(current) ? "focus:round" : "focus:rect";
        var want = size + new Vector2(28, 28);
        if (Vector2.DistanceSquared(want, ringSize) > 1 || kind != ringKind)
        {
            ringSize = want;
            ringKind = kind;
            go.transform.size = want;
            ring.sprite = new Sprite(kind, want.X, want.Y);
        }
        // A slow breath, so the eye finds it without it flashing.
        float pulse = 0.78f + 0.22f * MathF.Sin((float)(Time.unscaledTime * 4.2));
        ring.color = Color.white.WithAlpha(pulse);
    }

    static bool IsRound(Selectable s)
    {
        var img = s.GetComponent<Image>();
        var size = s.transform.size;
        return img?.sprite != null && img.sprite.name.Contains("round") && MathF.Abs(size.X - size.Y) < 2;
    }

    static Vector2 Centre(Transform t)
    {
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }

    static Vector2 WorldSize(Transform t)
    {
        var s = t.lossyScale;
        return new Vector2(t.size.X * MathF.Abs(s.X), t.size.Y * MathF.Abs(s.Y));
    }

    /// <summary>Every control a touch at its centre would reach now, in reading order.</summary>
    public List<Selectable> Collect()
    {
        found.Clear();
        rects.Clear();
        drawn.Clear();
        drawn.AddRange(host.DrawList.Build());
        var seen = new HashSet<Selectable>();
        var ranked = new List<(Selectable s, Rect r, int rank)>();
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            if (drawn[i].canvas == null || drawn[i].drawable is not Graphic { raycastTarget: true } g) continue;
            var s = SelectableOf(g.gameObject);
            if (s == null || !seen.Add(s)) continue;
            var c = Centre(s.transform);
            if (Hit(c) != s) continue;
            ranked.Add((s, new Rect(c, WorldSize(s.transform)), RankOf(s)));
        }
        Order(ranked, rightToLeft?.Invoke() ?? false);
        foreach (var (s, r, _) in ranked) { found.Add(s); rects.Add(r); }
        return found;
    }

    // A panel's close control comes last, so a panel opens with the ring on what it is for.
    static int RankOf(Selectable s) => s.GetComponent<FocusOrder>()?.rank ?? (s.gameObject.name == "Close" ? 1 : 0);

    /// <summary>Reading order: by rank, then rows top to bottom (a row: centres within half the
    /// first one's height), then along each row from the left, or from the right in a right-to-left language.</summary>
    public static void Order<T>(List<(T item, Rect r, int rank)> list, bool rightToLeft)
    {
        list.Sort((a, b) => a.rank != b.rank ? a.rank.CompareTo(b.rank) : b.r.centre.Y.CompareTo(a.r.centre.Y));
        int start = 0;
        while (start < list.Count)
        {
            int end = start + 1;
            var head = list[start];
            float band = MathF.Max(8, head.r.size.Y / 2);
            while (end < list.Count && list[end].rank == head.rank && head.r.centre.Y - list[end].r.centre.Y < band) end++;
            var row = list.GetRange(start, end - start);
            row.Sort((a, b) => rightToLeft ? b.r.centre.X.CompareTo(a.r.centre.X) : a.r.centre.X.CompareTo(b.r.centre.X));
            for (int k = 0; k < row.Count; k++) list[start + k] = row[k];
            start = end;
        }
    }

    // What a touch at the point would reach among screen elements (the list built last), as the router decides it.
    object? Hit(Vector2 world)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var d = drawn[i];
            if (d.canvas == null) continue;
            if (d.drawable is Graphic g && g.raycastTarget && g.Contains(world))
                return SelectableOf(g.gameObject) ?? (object)g;
        }
        return null;
    }

    static Selectable? SelectableOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
                if (c is Selectable s && s.isActiveAndEnabled) return s.interactable ? s : null;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
