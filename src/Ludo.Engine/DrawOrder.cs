namespace Ludo.Host;

/// <summary>One thing to paint, in painting order (first painted first).</summary>
public readonly struct DrawItem
{
    public readonly Component drawable;
    /// <summary>The canvas a screen element belongs to, or null for board objects.</summary>
    public readonly Canvas? canvas;
    internal readonly int layer;
    internal readonly int order;
    internal readonly int sequence;

    internal DrawItem(Component d, Canvas? canvas, int layer, int order, int sequence)
    {
        drawable = d; this.canvas = canvas; this.layer = layer; this.order = order; this.sequence = sequence;
    }
}

/// <summary>
/// Builds the painting order of the scene: board pictures by drawing layer then order, screen
/// elements in tree order at their canvas' place. The same order, reversed, decides what a touch hits.
/// The list is rebuilt in place, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawOrder
{
    readonly GameHost host;
    readonly List<DrawItem> items = new();
    // A cached comparison: sorting through an IComparer makes a new delegate on every call.
    static readonly Comparison<DrawItem> comparison = Compare;
    int sequence;

    internal DrawOrder(GameHost host) { this.host = host; }

    public List<DrawItem> Items => items;

    public List<DrawItem> Build()
    {
        items.Clear();
        sequence = 0;
        var roots = host.RootList; // indexed: an interface foreach would box its enumerator
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i].transform, null, 0, 0);
        items.Sort(comparison);
        return items;
    }

    /// <summary>
    /// Does a screen element that takes touches cover the world point? The same elements a touch
    /// could hit in <see cref="Build"/>'s list, found without building or sorting it: the answer
    /// does not depend on the order. Most screen elements are hidden, so they are taken from the
    /// host's list of them rather than by walking the whole scene.
    /// </summary>
    public bool ScreenElementAt(System.Numerics.Vector2 world)
    {
        var all = host.Graphics;
        for (int i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (!g.enabled || !g.raycastTarget || !Shown(g.transform) || !UnderCanvas(g.transform)) continue;
            if (g.Contains(world)) return true;
        }
        return false;
    }

    // Drawn only when it and every parent are shown (the walk of Build stops at the first hidden one).
    static bool Shown(Transform t)
    {
        for (var p = t; p != null; p = p.parentT)
            if (!p.gameObject.activeSelf || p.gameObject.destroyed) return false;
        return true;
    }

    static bool UnderCanvas(Transform t)
    {
        for (var p = t; p != null; p = p.parentT)
            if (OwnCanvas(p.gameObject.components) != null) return true;
        return false;
    }

    // The last enabled canvas on an object is the one its elements belong to.
    static Canvas? OwnCanvas(List<Component> comps)
    {
        Canvas? own = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && c.enabled) own = c;
        return own;
    }

    void Visit(Transform t, Canvas? canvas, int canvasLayer, int canvasOrder)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        if (OwnCanvas(comps) is { } c)
        {
            canvas = c;
            canvasLayer = host.LayerIndex(c.sortingLayerName);
            canvasOrder = c.sortingOrder;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is not IDrawable || !comp.enabled) continue;
            int seq = sequence++;
            switch (comp)
            {
                case SpriteRenderer sr when canvas == null:
                    items.Add(new DrawItem(sr, null, host.LayerIndex(sr.sortingLayerName), sr.sortingOrder, seq));
                    break;
                case CubeRenderer cr when canvas == null:
                    items.Add(new DrawItem(cr, null, host.LayerIndex(cr.sortingLayerName), cr.sortingOrder, seq));
                    break;
                case ParticleEffect pe when canvas == null:
                    items.Add(new DrawItem(pe, null, host.LayerIndex(pe.sortingLayerName), pe.sortingOrder, seq));
                    break;
                default:
                    // Under a canvas every drawable keeps tree order at the canvas' place.
                    if (canvas != null) items.Add(new DrawItem(comp, canvas, canvasLayer, canvasOrder, seq));
                    break;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], canvas, canvasLayer, canvasOrder);
    }

    static int Compare(DrawItem a, DrawItem b)
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        return a.sequence.CompareTo(b.sequence);
    }
}
