using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RImage = Ludo.Host.Image;
using FillMethod = Ludo.Host.FillMethod;
using Sprite = Ludo.Host.Sprite;

namespace Ludo.Desktop.Render;

/// <summary>Draws a screen element's image: whole, fitted to its shape, filled part way (a bar or a clock), or the part of a huge backdrop the canvas shows.</summary>
internal static class ImageDrawer
{
    public static void Draw(Renderer r, RImage img)
    {
        if (img.color.a <= 0.001f) return;
        var t = img.transform;
        var scale = t.lossyScale;
        var box = r.PaintBox;
        float w = t.size.X * MathF.Abs(scale.X) * box.Scale, h = t.size.Y * MathF.Abs(scale.Y) * box.Scale;
        if (w < 0.5f || h < 0.5f) return;
        float fill = img.filled ? img.fillAmount : 1f;
        if (fill <= 0) return;
        var c = r.ScreenOf(t);
        float rot = -t.worldEulerZ;
        var tint = Renderer.Premul(img.color);
        var (dw, dh) = ImageSize(img, w, h);
        float ox = (w - dw) / 2, oy = (h - dh) / 2;
        if (img.sprite != null && rot == 0 && !(img.filled && fill < 1f) && Part(box, img.sprite, -w / 2 + ox, -h / 2 + oy, dw, dh, c, out var part, out var at))
        {
            var pt = r.SpriteTexture(part);
            r.Emit(pt, new Rectangle(0, 0, pt.Width, pt.Height), at, Vector2.Zero, 0, tint);
            return;
        }
        Texture2D tex;
        if (img.sprite == null)
        {
            tex = r.WhiteTexture();
        }
        else tex = r.Picture(img.sprite.name, dw, dh, img.sprite.size, ref tint);

        if (img.filled && img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            if (r.Recording) r.Special(Quad.Bounds(new Rectangle(c.X, c.Y, dw, dh), new Vector2(dw / 2, dh / 2), rot));
            else DrawRadial(tex, c, dw, dh, rot, fill, img.fillOrigin, tint);
            return;
        }
        float tw = tex.Width, th = tex.Height;
        Rectangle src;
        Rectangle dst;
        Vector2 origin;
        // Pivot stays at the element's centre; the origin says where the drawn part's corner lies from it.
        float left = -w / 2 + ox, top = -h / 2 + oy;
        if (img.filled && fill < 1f && img.fillMethod == FillMethod.Horizontal)
        {
            float fw = dw * fill;
            if (img.fillOrigin == 0) { src = new Rectangle(0, 0, tw * fill, th); origin = new Vector2(-left, -top); }
            else { src = new Rectangle(tw * (1 - fill), 0, tw * fill, th); origin = new Vector2(-(left + dw - fw), -top); }
            dst = new Rectangle(c.X, c.Y, fw, dh);
        }
        else if (img.filled && fill < 1f && img.fillMethod == FillMethod.Vertical)
        {
            float fh = dh * fill;
            if (img.fillOrigin == 0) { src = new Rectangle(0, th * (1 - fill), tw, th * fill); origin = new Vector2(-left, -(top + dh - fh)); }
            else { src = new Rectangle(0, 0, tw, th * fill); origin = new Vector2(-left, -top); }
            dst = new Rectangle(c.X, c.Y, dw, fh);
        }
        else
        {
            src = new Rectangle(0, 0, tw, th);
            dst = new Rectangle(c.X, c.Y, dw, dh);
            origin = new Vector2(-left, -top);
        }
        r.Emit(tex, src, dst, origin, rot, tint);
    }

    /// <summary>The size an image's picture is drawn at in its box: the box, or the picture's shape fitted inside when kept.</summary>
    internal static (float w, float h) ImageSize(RImage img, float w, float h) => ImageSize(img.preserveAspect, img.sprite, w, h);

    internal static (float w, float h) ImageSize(bool preserveAspect, Sprite? sprite, float w, float h)
    {
        if (sprite == null || !preserveAspect || sprite.size.X <= 0 || sprite.size.Y <= 0) return (w, h);
        float a = sprite.size.X / sprite.size.Y;
        return w / h > a ? (h * a, h) : (w, w / a);
    }

    /// <summary>
    /// A picture more than twice the canvas each way around it (a backdrop that also takes the
    /// touches around the screen) is painted only where the canvas shows it, at the resolution it
    /// has whole: the key of that part and where it goes on screen. False for any other picture.
    /// </summary>
    static bool Part(in Letterbox box, Sprite sprite, float left, float top, float w, float h, Vector2 centre, out SpriteKey key, out Rectangle at)
    {
        key = default;
        at = default;
        float cx0 = box.OffsetX, cy0 = box.OffsetY, cx1 = cx0 + box.PixelWidth, cy1 = cy0 + box.PixelHeight;
        float x0 = centre.X + left, y0 = centre.Y + top;
        if (w < 2 * box.PixelWidth || h < 2 * box.PixelHeight || x0 > cx0 || y0 > cy0 || x0 + w < cx1 || y0 + h < cy1
            || Art.Painter.TryFlatColour(sprite.name, out _)) return false;
        var whole = SpriteKey.For(sprite.name, w, h, sprite.size, box);
        float kx = whole.Width / w, ky = whole.Height / h;
        // A texel to spare each way, so filtering at the canvas edge reads what the whole would have.
        int u0 = Math.Max(0, (int)MathF.Floor((cx0 - x0) * kx) - 1), v0 = Math.Max(0, (int)MathF.Floor((cy0 - y0) * ky) - 1);
        int u1 = Math.Min(whole.Width, (int)MathF.Ceiling((cx1 - x0) * kx) + 1), v1 = Math.Min(whole.Height, (int)MathF.Ceiling((cy1 - y0) * ky) + 1);
        if (u1 <= u0 || v1 <= v0) return false;
        key = whole with { X = u0, Y = v0, PartWidth = u1 - u0, PartHeight = v1 - v0 };
        at = new Rectangle(x0 + u0 / kx, y0 + v0 / ky, (u1 - u0) / kx, (v1 - v0) / ky);
        return true;
    }

    /// <summary>A clockwise pie of the picture from the top (fillOrigin 0) or the bottom (else), as a triangle fan.</summary>
    internal static void DrawRadial(Texture2D tex, Vector2 centre, float w, float h, float rotDeg, float fill, int fillOrigin, RColor tint)
    {
        float sweep = fill * MathF.PI * 2;
        float start = fillOrigin == 0 ? 0 : MathF.PI;
        float r = rotDeg * MathF.PI / 180f, cr = MathF.Cos(r), sr = MathF.Sin(r);
        float hw = w / 2, hh = h / 2;
        Vector2 Edge(float a)
        {
            // Angle from the top, clockwise, in a y-down frame; the point where the ray meets the rectangle.
            float dx = MathF.Sin(a), dy = -MathF.Cos(a);
            float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
            float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
            float t = MathF.Min(tx, ty);
            return new Vector2(dx * t, dy * t);
        }
        // Begin before SetTexture: a change of draw mode resets the batch's texture.
        Rlgl.Begin(4); // triangles
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        const int steps = 48;
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            // Half steps keep the cut across a corner too small to see.
            var mid = Edge(start + sweep * (i - 0.5f) / steps);
            Tri(Vector2.Zero, prev, mid);
            Tri(Vector2.Zero, mid, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Tri(Vector2 a, Vector2 b, Vector2 c)
        {
            Vert(a); Vert(b); Vert(c);
        }

        void Vert(Vector2 p)
        {
            Rlgl.TexCoord2f(p.X / w + 0.5f, p.Y / h + 0.5f);
            Rlgl.Vertex2f(centre.X + p.X * cr - p.Y * sr, centre.Y + p.X * sr + p.Y * cr);
        }
    }
}
