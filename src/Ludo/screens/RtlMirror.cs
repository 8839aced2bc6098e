using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// In a right-to-left language the rows and sequences read from the right: each listed element stands
/// at the mirror of its place (about its parent's middle), its text aligns to the other side, and an
/// arrow that points onwards turns round. The board and the seats around it are a physical object and
/// are not listed. A layout that moves an element later is taken as its left-to-right place.
/// </summary>
public class RtlMirror : Component
{
    sealed class Entry
    {
        public Transform t = null!;
        public bool flip;
        public float ltrX, lastX;
        public bool known;
        public Text? text;
        public TextAlign ltrAlign, lastAlign;
    }

    readonly List<Entry> entries = new();
    readonly HashSet<Transform> listed = new();

    /// <summary>Mirrors <paramref name="t"/>'s place; <paramref name="flip"/> turns its picture round too (a chevron).</summary>
    public void Add(Transform? t, bool flip = false)
    {
        if (t == null || !listed.Add(t)) return;
        entries.Add(new Entry { t = t, flip = flip, text = t.gameObject.GetComponent<Text>() });
    }

    /// <summary>Mirrors every child of <paramref name="parent"/> (and, <paramref name="depth"/> levels down, theirs).</summary>
    public void AddChildren(Transform? parent, int depth = 0)
    {
        if (parent == null) return;
        foreach (var c in parent.Children)
        {
            Add(c, c.gameObject.name == "Chevron");
            if (depth > 0) AddChildren(c, depth - 1);
        }
    }

    public bool RightToLeft => myEventsHandler.Of(host).currentLanguage == allLanguages.Arabic;

    // Follows other changes only; no timer of its own.
    public override float IdleFor => float.PositiveInfinity;

    public override void Update() => Apply();

    public void Apply()
    {
        bool rtl = RightToLeft;
        foreach (var e in entries)
        {
            var p = e.t.localPosition;
            if (!e.known || p.X != e.lastX)
            {
                // First seen, or laid out again since: that is its left-to-right place.
                e.ltrX = p.X;
                if (!e.known && e.text != null) e.lastAlign = e.ltrAlign = e.text.alignment;
                e.known = true;
            }
            float x = rtl ? -e.ltrX : e.ltrX;
            if (p.X != x) e.t.localPosition = new Vector3(x, p.Y, p.Z);
            e.lastX = x;
            if (e.text != null)
            {
                // An alignment set since is its left-to-right one too.
                if (e.text.alignment != e.lastAlign) e.ltrAlign = e.text.alignment;
                var align = rtl ? Opposite(e.ltrAlign) : e.ltrAlign;
                e.text.alignment = align;
                e.lastAlign = align;
            }
            if (e.flip)
            {
                var s = e.t.localScale;
                float sx = rtl ? -MathF.Abs(s.X) : MathF.Abs(s.X);
                if (s.X != sx) e.t.localScale = new Vector3(sx, s.Y, s.Z);
            }
        }
    }

    static TextAlign Opposite(TextAlign a)
    {
        int col = (int)a % 3, row = (int)a / 3;
        return (TextAlign)(row * 3 + (2 - col));
    }
}
