/*
 * Turns a sprite's transform into one textured quad, its texture chosen for the size in pixels it
 * covers.
 */
using Ludo.Host;
using Raylib_cs;

namespace Ludo.Desktop.Render;

/// <summary>Draws a board picture: its sprite at its drawn size, turned and flipped with its object.</summary>
internal static class SpriteDrawer
{
    public static void Draw(Renderer r, SpriteRenderer sr)
    {
        if (sr.sprite == null || sr.color.a <= 0.001f) return;
        var t = sr.transform;
        var scale = t.lossyScale;
        var size = sr.DrawSize;
        float w = size.X * MathF.Abs(scale.X) * r.PaintBox.Scale, h = size.Y * MathF.Abs(scale.Y) * r.PaintBox.Scale;
        if (w < 0.5f || h < 0.5f) return;
        var tint = Renderer.Premul(sr.color);
        // The tint goes by reference: Emit gets whatever this call leaves in it.
        var tex = r.Picture(sr.sprite.name, w, h, sr.sprite.size, ref tint);
        // Flag and negative scale cancel out: flipX with scale.X -2 draws unmirrored, twice as
        // wide.
        bool fx = sr.flipX ^ (scale.X < 0), fy = sr.flipY ^ (scale.Y < 0);
        var src = new Rectangle(0, 0, fx ? -tex.Width : tex.Width, fy ? -tex.Height : tex.Height);
        var c = r.ScreenOf(t);
        // The half-size origin puts the picture's centre on c and turns it about that point.
        r.Emit(tex, src, new Rectangle(c.X, c.Y, w, h), new System.Numerics.Vector2(w / 2, h / 2), -t.worldEulerZ, tint);
    }
}
