using System.Numerics;
using Ludo.Desktop.Text;
using Ludo.Host;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ludo.Desktop.Render;

/// <summary>
/// Short messages for the player drawn over the game (clipboard shares, save problems): beside the
/// canvas when a bar there is wide enough, else over it where they cover least of what the player
/// needs (never the coin counter while anywhere else will do).
/// </summary>
internal sealed class Notices
{
    readonly List<(string text, double until)> shown = new();
    double now;

    /// <summary>The clock notices are shown by (the one <see cref="Draw"/> is given); unset, the last frame's time.
    /// A window that rests draws no frames, and a notice must not lose the seconds it rested.</summary>
    public Func<double>? Clock;

    public void Show(string text, double seconds = 3)
    {
        shown.RemoveAll(n => n.text == text);
        shown.Add((text, (Clock?.Invoke() ?? now) + seconds));
        Version++;
        if (shown.Count > 3) shown.RemoveAt(0);
    }

    public IReadOnlyList<(string text, double until)> Current => shown;

    /// <summary>When, on the clock <see cref="Draw"/> is given, the notices next look different: a fade
    /// begins or ends (the present time while one fades or waits to be drawn; infinity with none).</summary>
    public double NextChange(double time)
    {
        double next = double.PositiveInfinity;
        foreach (var (_, until) in shown)
            next = Math.Min(next, until - Fade > time ? until - Fade : time);
        return Math.Min(next, drawnVersion != Version ? time : next);
    }

    /// <summary>Counts the notices shown, so a window that rests can tell a new one came.</summary>
    public int Version { get; private set; }
    int drawnVersion;

    const double Fade = 0.4;

    /// <summary>Lines a notice may take; a longer one ends in an ellipsis.</summary>
    const int MaxLines = 4;

    readonly Dictionary<(string text, int px, int wrap), string> fitted = new();
    readonly TextImage[] images = new TextImage[3];
    float placedFrom = float.NaN; // the top of the last place, as a share of the canvas's height

    public void Draw(Renderer r, double time)
    {
        now = time;
        drawnVersion = Version;
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i].until < now) shown.RemoveAt(i);
        if (shown.Count == 0)
        {
            placedFrom = float.NaN;
            return;
        }
        var box = r.PaintBox;
        int px = Math.Max(10, (int)(30 * box.Scale));
        float gap = 12 * box.Scale, margin = 40 * box.Scale;
        // A wide window's bar holds the notices without covering anything.
        float bar = box.OffsetX;
        bool beside = bar - 2 * margin >= box.PixelWidth * 0.5f;
        // No wider than on the portrait canvas: a landscape one would stretch a line across the window.
        float across = (box.CanvasWidth > box.CanvasHeight ? box.PixelHeight * Letterbox.Portrait.X / Letterbox.Portrait.Y : box.PixelWidth) * 0.86f;
        float wrap = MathF.Floor(beside ? Math.Min(bar - 2 * margin, across) : across);
        float total = 0, widest = 0;
        for (int i = 0; i < shown.Count; i++)
        {
            var text = Fit(r.Text, shown[i].text, px, (int)wrap);
            images[i] = r.Text.Get(text, px, false, (int)wrap, false, TextShaper.HAlign.Centre);
            widest = Math.Max(widest, images[i].Width + px * 1.6f);
            total += images[i].Height + px * 0.9f + (i > 0 ? gap : 0);
        }
        float cx = beside ? box.OffsetX + box.PixelWidth + bar / 2 : box.OffsetX + box.PixelWidth / 2;
        float y = beside ? box.OffsetY + margin : Place(r, box, cx - widest / 2, widest, total, margin);
        for (int i = 0; i < shown.Count; i++)
        {
            var img = images[i];
            float fade = (float)Math.Clamp((shown[i].until - now) / Fade, 0, 1);
            float w = img.Width + px * 1.6f, h = img.Height + px * 0.9f;
            float x = cx - w / 2;
            byte a = (byte)(225 * fade);
            Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.5f, 12, new RColor((byte)(12 * fade), (byte)(16 * fade), (byte)(36 * fade), a));
            var tex = img.Texture;
            byte ta = (byte)(255 * fade);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(x + (w - img.Width) / 2 - img.Pad, y + (h - img.Height) / 2 - img.Pad, tex.Width * img.Scale, tex.Height * img.Scale), Vector2.Zero, 0,
                new RColor(ta, ta, ta, ta));
            y += h + gap;
        }
        for (int i = 0; i < images.Length; i++) images[i] = default;
    }

    /// <summary>
    /// A message as shown in lines of <paramref name="wrap"/> pixels: any piece longer than a line
    /// shortened in its middle, and at most <see cref="MaxLines"/> lines, the last ending in an
    /// ellipsis when there was more.
    /// </summary>
    internal string Fit(TextRenderer text, string message, int px, int wrap)
    {
        var key = (message, px, wrap);
        if (fitted.TryGetValue(key, out var done)) return done;
        var s = NoticeText.Shorten(message, piece => text.Layout(piece, px, false, 0).Width, wrap);
        if (text.Layout(s, px, false, wrap).Lines.Count > MaxLines)
        {
            var words = s.Split(' ');
            int lo = 0, hi = words.Length - 1;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (text.Layout(Words(words, mid), px, false, wrap).Lines.Count <= MaxLines) lo = mid;
                else hi = mid - 1;
            }
            s = Words(words, lo);
        }
        if (fitted.Count > 64) fitted.Clear();
        fitted[key] = s;
        return s;
    }

    static string Words(string[] words, int n) => string.Join(' ', words, 0, n).TrimEnd() + NoticeText.Ellipsis;

    // What a notice should not cover, by how much it matters: the coin counter above all, then
    // anything to press, then any other text and the board.
    const float CoinWeight = 1000, PressWeight = 8, TextWeight = 2, BoardWeight = 1;
    readonly List<(Rectangle at, float weight)> needed = new(256);

    /// <summary>The top of the notices over the canvas: the place, from the top down, that covers least of what the player needs.</summary>
    float Place(Renderer r, Letterbox box, float x, float w, float h, float margin)
    {
        Needed(r, box);
        float top = box.OffsetY + margin, bottom = box.OffsetY + box.PixelHeight - margin - h;
        if (bottom <= top) return top;
        float step = Math.Max(4, 20 * box.Scale);
        float best = top, bestCost = float.MaxValue;
        for (float y = top; y <= bottom + 0.5f; y += step)
        {
            float c = Cost(x, y, w, h);
            if (c < bestCost - 0.5f) { bestCost = c; best = y; }
        }
        // The place shown stays while it is about as good: a notice does not hop as things move under it.
        if (!float.IsNaN(placedFrom))
        {
            float kept = box.OffsetY + placedFrom * box.PixelHeight;
            if (kept >= top - 1 && kept <= bottom + 1 && Cost(x, kept, w, h) <= bestCost * 1.25f + w * h * 0.01f) best = kept;
        }
        placedFrom = (best - box.OffsetY) / box.PixelHeight;
        return best;
    }

    float Cost(float x, float y, float w, float h)
    {
        float c = 0;
        foreach (var (at, weight) in needed)
        {
            float ox = Math.Min(x + w, at.X + at.Width) - Math.Max(x, at.X);
            float oy = Math.Min(y + h, at.Y + at.Height) - Math.Max(y, at.Y);
            if (ox > 0 && oy > 0) c += ox * oy * weight;
        }
        return c;
    }

    /// <summary>The window rectangles of what this frame draws that the player needs to see, by weight.</summary>
    void Needed(Renderer r, Letterbox box)
    {
        needed.Clear();
        var items = r.DrawItems;
        for (int i = 0; i < items.Count; i++)
        {
            var d = items[i].drawable;
            float weight = items[i].canvas == null ? BoardWeight : Weight(d);
            if (weight <= 0) continue;
            var t = d.transform;
            var s = t.lossyScale;
            var size = d is SpriteRenderer sr ? sr.DrawSize : t.size;
            float w = size.X * MathF.Abs(s.X) * box.Scale, h = size.Y * MathF.Abs(s.Y) * box.Scale;
            if (w < 1 || h < 1) continue;
            var c = r.ScreenOf(t);
            needed.Add((new Rectangle(c.X - w / 2, c.Y - h / 2, w, h), weight));
        }
    }

    static float Weight(Component d)
    {
        if (d is Graphic g && g.color.a <= 0.05f) return 0;
        float weight = d is Ludo.Host.Text ? TextWeight : 0;
        for (var t = d.transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // The menu's counter follows the store; a panel's balance pill may be set by its panel.
                if (components[i] is CoinsLabel) return CoinWeight;
                if (components[i] is Selectable { interactable: true } sel && sel.isActiveAndEnabled) weight = Math.Max(weight, PressWeight);
            }
            if (t.gameObject.name == "Balance") return CoinWeight;
            if (components.Count > 0 && t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return weight;
    }
}
