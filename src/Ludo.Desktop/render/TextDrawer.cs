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
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        float k = r.PaintBox.Scale;
        float w = t.size.X * sx * k, h = t.size.Y * sy * k;
        int px = (int)MathF.Round(txt.fontSize * sy * k);
        if (px < 2) return;
        px = Math.Min(px, 1024);
        int wrap = txt.wrap && w > 4 ? (int)w : 0;
        var text = txt.text;
        var texts = r.Text;
        if (txt.shrinkToFit) px = texts.FitPixels(text, px, txt.bold, wrap, w, h);
        if (txt.minFontSize > 0 && wrap == 0)
        {
            // Never below the readable size: cut the text instead.
            int least = Math.Min((int)MathF.Round(txt.fontSize * sy * k), (int)MathF.Round(txt.minFontSize * sy * k));
            if (px < least)
            {
                px = least;
                text = texts.Elide(text, px, txt.bold, w);
            }
        }
        var al = txt.alignment;
        int col = (int)al % 3, row = (int)al / 3;
        var lineAlign = col == 0 ? TextShaper.HAlign.Left : col == 1 ? TextShaper.HAlign.Centre : TextShaper.HAlign.Right;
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
