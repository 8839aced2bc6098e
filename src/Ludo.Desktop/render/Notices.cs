using System.Numerics;
using Ludo.Desktop.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ludo.Desktop.Render;

/// <summary>Short messages for the player drawn over the game (clipboard shares, save problems).</summary>
internal sealed class Notices
{
    readonly List<(string text, double until)> shown = new();
    double now;

    public void Show(string text, double seconds = 3)
    {
        shown.RemoveAll(n => n.text == text);
        shown.Add((text, now + seconds));
        if (shown.Count > 3) shown.RemoveAt(0);
    }

    public IReadOnlyList<(string text, double until)> Current => shown;

    public void Draw(Renderer r, double time)
    {
        now = time;
        for (int i = shown.Count - 1; i >= 0; i--)
            if (shown[i].until < now) shown.RemoveAt(i);
        if (shown.Count == 0) return;
        var box = r.PaintBox;
        int px = Math.Max(10, (int)(30 * box.Scale));
        float y = box.OffsetY + 40 * box.Scale;
        float maxW = box.PixelWidth * 0.86f;
        foreach (var (text, until) in shown)
        {
            var img = r.Text.Get(text, r.Text.FitPixels(text, px, false, (int)maxW, maxW, px * 4), false, (int)maxW, false, TextShaper.HAlign.Centre);
            float fade = (float)Math.Clamp((until - now) / 0.4, 0, 1);
            float w = img.Width + px * 1.6f, h = img.Height + px * 0.9f;
            float x = box.OffsetX + (box.PixelWidth - w) / 2;
            byte a = (byte)(225 * fade);
            Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.5f, 12, new RColor((byte)(12 * fade), (byte)(16 * fade), (byte)(36 * fade), a));
            var tex = img.Texture;
            byte ta = (byte)(255 * fade);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                new Rectangle(x + (w - img.Width) / 2 - img.Pad, y + (h - img.Height) / 2 - img.Pad, tex.Width * img.Scale, tex.Height * img.Scale), Vector2.Zero, 0,
                new RColor(ta, ta, ta, ta));
            y += h + 12 * box.Scale;
        }
    }
}
