using System.Numerics;
using Ludo.Desktop.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using HostText = Ludo.Host.Text;

namespace Ludo.Desktop.Render;

/// <summary>Draws a text in its box: shrunk to fit or cut short when asked, outlined, aligned by its box's corner, side or centre.</summary>
internal static class TextDrawer
{
    public static void Draw(Renderer r, HostText txt)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.color.a <= 0.001f) return;
        var t = txt.transform;
        var scale = t.lossyScale;
        float k = r.PaintBox.Scale;
        var texts = r.Text;
        if (!Fit(texts, txt, MathF.Abs(scale.X), MathF.Abs(scale.Y), k, out var text, out int px, out int wrap, out var lineAlign, out float w, out float h)) return;
        var al = txt.alignment;
        int col = (int)al % 3, row = (int)al / 3;
        var c = r.ScreenOf(t);
        float rot = -t.worldEulerZ;
        if (txt.outlineColor.a > 0.001f)
        {
            var o = texts.Get(text, px, txt.bold, wrap, true, lineAlign);
            Place(r, o, Renderer.Premul(txt.outlineColor), col, row, w, h, c, rot);
        }
        var img = texts.Get(text, px, txt.bold, wrap, false, lineAlign);
        Place(r, img, Renderer.Premul(txt.color), col, row, w, h, c, rot);
    }

    /// <summary>Paints a hidden text ahead at the size it will show at (its scale <paramref name="sx"/>, <paramref name="sy"/>).</summary>
    public static void Prefetch(TextRenderer texts, HostText txt, float sx, float sy, float k)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.color.a <= 0.001f) return;
        if (!Fit(texts, txt, sx, sy, k, out var text, out int px, out int wrap, out var lineAlign, out _, out _)) return;
        if (txt.outlineColor.a > 0.001f) texts.Prefetch(text, px, txt.bold, wrap, true, lineAlign);
        texts.Prefetch(text, px, txt.bold, wrap, false, lineAlign);
    }

    /// <summary>What a text paints at a scale: the (perhaps cut) text, its pixel size, wrap width and line alignment, and its box in pixels; false when too small to paint.</summary>
    static bool Fit(TextRenderer texts, HostText txt, float sx, float sy, float k, out string text, out int px, out int wrap, out TextShaper.HAlign lineAlign, out float w, out float h)
    {
        var t = txt.transform;
        w = t.size.X * sx * k;
        h = t.size.Y * sy * k;
        text = txt.text;
        wrap = 0;
        lineAlign = default;
        px = (int)MathF.Round(txt.fontSize * sy * k);
        if (px < 2) return false;
        px = Math.Min(px, 1024);
        wrap = txt.wrap && w > 4 ? (int)w : 0;
        if (txt.shrinkToFit) px = texts.FitPixels(text, px, txt.bold, wrap, w, h);
        if (txt.minFontSize > 0 && wrap > 0)
        {
            // Wrapped: never below the readable size either; a word too long for a line is broken
            // across lines, and what still overflows is cut.
            int full = Math.Min((int)MathF.Round(txt.fontSize * sy * k), 1024);
            int least = Math.Min(full, (int)MathF.Round(txt.minFontSize * sy * k));
            if (px < least) (text, px) = texts.Readable(text, full, least, txt.bold, wrap, h);
        }
        else if (txt.minFontSize > 0)
        {
            // Never below the readable size: cut the text instead.
            int least = Math.Min((int)MathF.Round(txt.fontSize * sy * k), (int)MathF.Round(txt.minFontSize * sy * k));
            if (px < least)
            {
                px = least;
                text = texts.Elide(text, px, txt.bold, w);
            }
        }
        int col = (int)txt.alignment % 3;
        lineAlign = col == 0 ? TextShaper.HAlign.Left : col == 1 ? TextShaper.HAlign.Centre : TextShaper.HAlign.Right;
        return true;
    }

    static void Place(Renderer r, in TextImage im, RColor tint, int col, int row, float w, float h, Vector2 c, float rot)
    {
        float x0 = col == 0 ? -w / 2 : col == 1 ? -im.Width / 2 : w / 2 - im.Width;
        float y0 = row == 0 ? -h / 2 : row == 1 ? -im.Height / 2 : h / 2 - im.Height;
        float left = x0 - im.Pad, top = y0 - im.Pad;
        var tex = im.Texture;
        r.Emit(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(c.X, c.Y, tex.Width * im.Scale, tex.Height * im.Scale),
            new Vector2(-left, -top), rot, tint);
    }
}
