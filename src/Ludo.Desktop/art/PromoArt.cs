/*
 * Paints a promotion card as a gradient panel, a glow with sparkles, and one scene picked by the
 * first argument of the sprite name. Promo drives it: Backdrop returns the card's rectangle, and
 * the rest is drawn inside it under a matching clip. The scenes measure from the card's centre in
 * units of its shorter side, so they keep their proportions on wide and tall cards. Game pieces
 * come from other painters through Sub, which re-enters Painter.Paint on the same canvas. Painter
 * may run this for several bands of one picture at once, so the drawing keeps no state and must
 * come out identical in each.
 */
using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// "promo:&lt;name&gt;": the pictures of our own promotions shown by the local ad stand-in, one per game
/// mode or feature (master, quick, team, shop, spin, bots). They reuse the game's own tokens, dice,
/// lock and board so an ad looks like part of the game. No text: captions are labels of the card.
/// </summary>
internal static class PromoArt
{
    /// <summary>
    /// Painter finds this method by reflection, so it has no direct caller. Its signature must
    /// match PaintFunction, or the delegate is not created and the kind is left unregistered.
    /// </summary>
    [SpritePainter(SpriteNames.Promo)]
    static void Promo(SKCanvas canvas, SpriteRequest req)
    {
        // A missing or empty argument gives "master". An unknown name lands in the default arm of
        // both switches, so it also shows the master card; a new promotion needs an arm in each.
        string name = req.Arg(0, "master");
        var (top, bottom) = name switch
        {
            "quick" => (new SKColor(0xFF, 0x9A, 0x3C), new SKColor(0xE5, 0x3B, 0x3B)),
            "team" => (new SKColor(0x4F, 0x9D, 0xF5), new SKColor(0x2E, 0xAE, 0x4F)),
            "shop" => (new SKColor(0xFF, 0xD8, 0x6B), new SKColor(0xE0, 0x8E, 0x00)),
            "spin" => (new SKColor(0x6F, 0x5B, 0xE8), new SKColor(0x2A, 0x2F, 0x7A)),
            "bots" => (new SKColor(0x33, 0x47, 0x8A), new SKColor(0x1B, 0x24, 0x4A)),
            _ => (new SKColor(0xB8, 0x93, 0xFF), new SKColor(0x5B, 0x35, 0xA8)),
        };
        // The card goes down before the clip is set, because its shadow falls outside the rounded
        // rectangle that the clip keeps.
        var r = Backdrop(canvas, req, top, bottom);
        canvas.Save();
        // Parts of a scene may reach past the card. On a square card, for instance, the speed
        // lines of Quick start 0.55 of the shorter side left of the centre, beyond the card's
        // edge, and the clip cuts them along the rounded outline.
        canvas.ClipRoundRect(new SKRoundRect(r, Radius(r)), antialias: true);
        // a soft glow behind the subject
        using (var glow = Style.Radial(new SKPoint(r.MidX, r.MidY), Math.Min(r.Width, r.Height) * 0.6f, new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)))
            canvas.DrawRect(r, glow);
        // The seed depends only on the name, so each band of one picture scatters the same
        // sparkles and they meet at the seams. .NET varies string hashes between processes, so the
        // pattern can differ from one run of the game to the next.
        Sparkles(canvas, r, name.GetHashCode(StringComparison.Ordinal));
        switch (name)
        {
            case "quick": Quick(canvas, r); break;
            case "team": Team(canvas, r); break;
            case "shop": Shop(canvas, r); break;
            case "spin": Spin(canvas, r); break;
            case "bots": Bots(canvas, r); break;
            default: Master(canvas, r); break;
        }
        canvas.Restore();
    }

    /// <summary>
    /// Shared by the card and the clip, so that their corners coincide.
    /// </summary>
    static float Radius(SKRect r) => Math.Min(r.Width, r.Height) * 0.12f;

    /// <summary>
    /// Draws shadow, fill and rim in that order and returns the card's rectangle, which is smaller
    /// than the picture. For 200 x 100 pixels the margin m is 3, so the card runs from (3, 3) to
    /// (197, 95.2).
    /// </summary>
    static SKRect Backdrop(SKCanvas canvas, SpriteRequest req, SKColor top, SKColor bottom)
    {
        float m = req.Min * 0.03f;
        // The bottom margin is wider to leave room for the shadow, which is moved down by 0.6 m.
        // In the 200 x 100 example it ends at 97, with 3 pixels left for its blur.
        var r = new SKRect(m, m, req.Width - m, req.Height - m * 1.6f);
        float rad = Radius(r);
        using (var sh = Style.SoftShadow(m * 0.8f)) { var s = r; s.Offset(0, m * 0.6f); canvas.DrawRoundRect(s, rad, rad, sh); }
        using (var f = Style.Vertical(r, top, bottom)) canvas.DrawRoundRect(r, rad, rad, f);
        using (var rim = Style.Stroke(new SKColor(255, 255, 255, 150), Math.Max(1, req.Min * 0.012f)))
        {
            var inner = r;
            // A stroke is centred on its path, so insetting by a full stroke width leaves half a
            // width of card colour outside the rim.
            inner.Inflate(-rim.StrokeWidth, -rim.StrokeWidth);
            canvas.DrawRoundRect(inner, rad, rad, rim);
        }
        return r;
    }

    static void Sparkles(SKCanvas canvas, SKRect r, int seed)
    {
        // A seeded generator repeats its sequence, so the order of the NextDouble calls (x, y,
        // then size) is part of the picture. Sizes run from 0.012 to 0.034 of the shorter side.
        var rng = new Random(seed);
        float u = Math.Min(r.Width, r.Height);
        using var p = Style.Fill(new SKColor(255, 255, 255, 120));
        for (int i = 0; i < 9; i++)
        {
            float x = r.Left + (float)rng.NextDouble() * r.Width, y = r.Top + (float)rng.NextDouble() * r.Height;
            float s = u * (0.012f + (float)rng.NextDouble() * 0.022f);
            using var star = Style.Star(x, y, s, s * 0.4f, 4, 0);
            canvas.DrawPath(star, p);
        }
    }

    /// <summary>Paints another sprite of the game centred at (cx, cy), <paramref name="w"/> x <paramref name="h"/>, turned by <paramref name="degrees"/>.</summary>
    static void Sub(SKCanvas canvas, string sprite, float cx, float cy, float w, float h, float degrees = 0)
    {
        // The transforms apply to the sprite in reverse order: its middle is moved to the origin,
        // turned there, then moved to (cx, cy). Painters draw from (0, 0) to their full size, so
        // without the half-size shift the sprite would turn about its top left corner.
        canvas.Save();
        canvas.Translate(cx, cy);
        if (degrees != 0) canvas.RotateDegrees(degrees);
        canvas.Translate(-w / 2, -h / 2);
        // Painter takes whole pixels, so the size is cut down: 56.7 is painted as 56, which leaves
        // the sprite less than half a pixel off centre. Sizes below 1 become 1.
        Painter.Paint(canvas, sprite, Math.Max(1, (int)w), Math.Max(1, (int)h));
        canvas.Restore();
    }

    /// <summary>
    /// Stacks discs from back to front to give the coin thickness. With a radius of 10, the dark
    /// disc reaches 10.8 below the centre and the face only 9.6, so a 1.2 edge shows at the bottom,
    /// while at the top the face covers it.
    /// </summary>
    static void Coin(SKCanvas canvas, float cx, float cy, float rad)
    {
        using (var s = Style.SoftShadow(rad * 0.15f)) canvas.DrawCircle(cx, cy + rad * 0.12f, rad, s);
        using (var d = Style.Fill(Style.GoldDark)) canvas.DrawCircle(cx, cy + rad * 0.08f, rad, d);
        using (var f = Style.Radial(new SKPoint(cx - rad * 0.3f, cy - rad * 0.4f), rad * 1.5f, new SKColor(0xFF, 0xEB, 0x9C), Style.Gold)) canvas.DrawCircle(cx, cy, rad * 0.96f, f);
        using (var ring = Style.Stroke(new SKColor(0xC7, 0x8A, 0x00, 0xC0), rad * 0.1f)) canvas.DrawCircle(cx, cy, rad * 0.7f, ring);
        using var star = Style.Star(cx, cy, rad * 0.42f, rad * 0.18f);
        using var sf = Style.Fill(new SKColor(0xFF, 0xF6, 0xD5));
        canvas.DrawPath(star, sf);
    }

    // Master: capture first, then home. A golden lock springs open over a captured token.
    static void Master(SKCanvas canvas, SKRect r)
    {
        float u = Math.Min(r.Width, r.Height);
        float cx = r.MidX, cy = r.MidY;
        // Negative degrees turn anticlockwise, so the red token lies toppled to the left. The lock
        // is painted after both tokens and overlaps them.
        Sub(canvas, "token:classic:red", cx - u * 0.33f, cy + u * 0.2f, u * 0.34f, u * 0.34f, -62);
        Sub(canvas, "token:classic:blue", cx + u * 0.3f, cy + u * 0.05f, u * 0.5f, u * 0.5f);
        Sub(canvas, "lock", cx - u * 0.05f, cy - u * 0.12f, u * 0.42f, u * 0.42f, -12);
        using var star = Style.Star(cx - u * 0.33f, cy + u * 0.02f, u * 0.08f, u * 0.035f, 8);
        using var burst = Style.Fill(new SKColor(0xFF, 0xE0, 0x6B, 0xE0));
        canvas.DrawPath(star, burst);
    }

    // Quick: the first token home wins. A token dashes with speed lines past a six.
    static void Quick(SKCanvas canvas, SKRect r)
    {
        float u = Math.Min(r.Width, r.Height);
        float cx = r.MidX, cy = r.MidY;
        using (var line = Style.Stroke(new SKColor(255, 255, 255, 150), u * 0.025f))
        {
            // Five lines, 0.09 u apart and centred on cy, with lengths alternating between 0.28
            // and 0.40 u. They come before the token so that it covers any ends that reach it.
            for (int i = 0; i < 5; i++)
            {
                float y = cy - u * 0.18f + i * u * 0.09f;
                float len = u * (0.28f + (i % 2) * 0.12f);
                canvas.DrawLine(cx - u * 0.55f, y, cx - u * 0.55f + len, y, line);
            }
        }
        Sub(canvas, "token:classic:yellow", cx, cy, u * 0.56f, u * 0.56f, 14);
        Sub(canvas, "dice:ruby:6", cx + u * 0.36f, cy + u * 0.2f, u * 0.28f, u * 0.28f, -16);
    }

    // Team: two against two. Blue and green stand together, facing red and yellow.
    static void Team(SKCanvas canvas, SKRect r)
    {
        float u = Math.Min(r.Width, r.Height);
        float cx = r.MidX, cy = r.MidY;
        // a heart between the partners
        using (var hb = new SKPathBuilder())
        {
            // The heart's x of -0.2 u is midway between the blue token at -0.32 u and the green
            // one at -0.08 u; move it along with them.
            float hx = cx - u * 0.2f, hy = cy - u * 0.28f, s = u * 0.1f;
            // Starts at the lower tip, curves up the left lobe to the notch, then mirrors that
            // curve down the right side.
            hb.MoveTo(hx, hy + s * 0.9f);
            hb.CubicTo(hx - s * 1.6f, hy - s * 0.2f, hx - s * 0.6f, hy - s * 1.3f, hx, hy - s * 0.4f);
            hb.CubicTo(hx + s * 0.6f, hy - s * 1.3f, hx + s * 1.6f, hy - s * 0.2f, hx, hy + s * 0.9f);
            hb.Close();
            using var heart = hb.Detach();
            using var hf = Style.Fill(new SKColor(0xFF, 0x6F, 0x91));
            using var hs = Style.Stroke(SKColors.White, u * 0.012f);
            canvas.DrawPath(heart, hf);
            canvas.DrawPath(heart, hs);
        }
        // The opponents are smaller and painted first, so they seem to stand behind the larger
        // pair.
        Sub(canvas, "token:classic:red", cx + u * 0.22f, cy - u * 0.02f, u * 0.3f, u * 0.3f);
        Sub(canvas, "token:classic:yellow", cx + u * 0.4f, cy + u * 0.04f, u * 0.3f, u * 0.3f);
        Sub(canvas, "token:classic:blue", cx - u * 0.32f, cy + u * 0.08f, u * 0.42f, u * 0.42f);
        Sub(canvas, "token:classic:green", cx - u * 0.08f, cy + u * 0.1f, u * 0.42f, u * 0.42f);
    }

    // Shop: fresh boards and dice, bought with coins.
    static void Shop(SKCanvas canvas, SKRect r)
    {
        float u = Math.Min(r.Width, r.Height);
        float cx = r.MidX, cy = r.MidY;
        // The board goes first because the dice and coins lie partly over it.
        Sub(canvas, "board:wood", cx - u * 0.12f, cy - u * 0.05f, u * 0.62f, u * 0.62f, -10);
        Sub(canvas, "dice:ocean:5", cx + u * 0.3f, cy - u * 0.2f, u * 0.26f, u * 0.26f, 14);
        Sub(canvas, "dice:night:3", cx + u * 0.36f, cy + u * 0.1f, u * 0.24f, u * 0.24f, -8);
        Coin(canvas, cx - u * 0.36f, cy + u * 0.3f, u * 0.09f);
        Coin(canvas, cx - u * 0.2f, cy + u * 0.34f, u * 0.08f);
        Coin(canvas, cx + u * 0.08f, cy + u * 0.33f, u * 0.085f);
    }

    // Spin: the daily wheel with its pointer and a shower of coins.
    static void Spin(SKCanvas canvas, SKRect r)
    {
        float u = Math.Min(r.Width, r.Height);
        // The wheel sits left of the middle to make room for the three coins on its right.
        float cx = r.MidX - u * 0.08f, cy = r.MidY + u * 0.02f, rad = u * 0.36f;
        // The eight colours fill the circle at 45 degrees each. The loops follow the array's
        // length but the angle is fixed, so a different number of colours needs a new angle too.
        SKColor[] sectors = { Style.Blue.Base, Style.Red.Base, Style.Green.Base, Style.Yellow.Base, Style.Purple, Style.Red.Light, Style.Green.Light, Style.Blue.Light };
        using (var s = Style.SoftShadow(u * 0.02f)) canvas.DrawCircle(cx, cy + u * 0.02f, rad * 1.06f, s);
        using (var rim = Style.Fill(Style.GoldDark)) canvas.DrawCircle(cx, cy, rad * 1.06f, rim);
        var oval = new SKRect(cx - rad, cy - rad, cx + rad, cy + rad);
        for (int i = 0; i < sectors.Length; i++)
        {
            using var f = Style.Fill(sectors[i]);
            // Skia measures angles clockwise from three o'clock. Sector 0 runs from -112.5 to
            // -67.5 degrees, so its middle is at the top, under the pointer, rather than a
            // dividing line.
            canvas.DrawArc(oval, i * 45 - 90 - 22.5f, 45, true, f);
        }
        using (var line = Style.Stroke(new SKColor(255, 255, 255, 200), u * 0.008f))
            for (int i = 0; i < sectors.Length; i++)
            {
                // Same start angle as the sectors, in radians for MathF, so each line falls on a
                // border between two colours.
                float a = (i * 45 - 90 - 22.5f) * MathF.PI / 180;
                canvas.DrawLine(cx, cy, cx + rad * MathF.Cos(a), cy + rad * MathF.Sin(a), line);
            }
        using (var bulbs = Style.Fill(new SKColor(0xFF, 0xF6, 0xD5)))
            for (int i = 0; i < 16; i++)
            {
                float a = i * MathF.PI / 8;
                // The rim shows between 1 and 1.06 times the wheel's radius, and 1.03 puts the
                // bulbs in the middle of it.
                canvas.DrawCircle(cx + rad * 1.03f * MathF.Cos(a), cy + rad * 1.03f * MathF.Sin(a), u * 0.012f, bulbs);
            }
        // The hub covers the point where the dividing lines meet.
        Coin(canvas, cx, cy, rad * 0.22f);
        // pointer at the top
        using (var pb = new SKPathBuilder())
        {
            // The tip reaches inside the wheel, at 0.78 of its radius, and the base stands beyond
            // the rim.
            pb.MoveTo(cx, cy - rad * 0.78f);
            pb.LineTo(cx - rad * 0.13f, cy - rad * 1.16f);
            pb.LineTo(cx + rad * 0.13f, cy - rad * 1.16f);
            pb.Close();
            using var ptr = pb.Detach();
            using var pf = Style.Fill(SKColors.White);
            using var ps = Style.Stroke(Style.Ink, u * 0.01f);
            canvas.DrawPath(ptr, pf);
            canvas.DrawPath(ptr, ps);
        }
        Coin(canvas, cx + u * 0.44f, cy - u * 0.22f, u * 0.07f);
        Coin(canvas, cx + u * 0.5f, cy + u * 0.02f, u * 0.085f);
        Coin(canvas, cx + u * 0.4f, cy + u * 0.26f, u * 0.075f);
    }

    // Bots: a friendly robot rolls the dice against you.
    static void Bots(SKCanvas canvas, SKRect r)
    {
        float u = Math.Min(r.Width, r.Height);
        // Moved left so that the two dice fit on the right.
        float cx = r.MidX - u * 0.1f, cy = r.MidY;
        var head = new SKRect(cx - u * 0.24f, cy - u * 0.2f, cx + u * 0.24f, cy + u * 0.2f);
        // antenna
        using (var ant = Style.Stroke(new SKColor(0xC8, 0xCC, 0xD6), u * 0.025f)) canvas.DrawLine(cx, head.Top, cx, head.Top - u * 0.1f, ant);
        using (var tip = Style.Fill(Style.Red.Base)) canvas.DrawCircle(cx, head.Top - u * 0.11f, u * 0.035f, tip);
        // ears
        using (var ear = Style.Fill(new SKColor(0x9A, 0xA0, 0xAE)))
        {
            // Each ear runs 0.01 u under the head, which is painted later and hides the joint.
            canvas.DrawRoundRect(new SKRect(head.Left - u * 0.05f, cy - u * 0.07f, head.Left + u * 0.01f, cy + u * 0.07f), u * 0.02f, u * 0.02f, ear);
            canvas.DrawRoundRect(new SKRect(head.Right - u * 0.01f, cy - u * 0.07f, head.Right + u * 0.05f, cy + u * 0.07f), u * 0.02f, u * 0.02f, ear);
        }
        // SKRect is a struct, so h is a copy and the offset leaves head in place for the layers
        // that follow.
        using (var s = Style.SoftShadow(u * 0.02f)) { var h = head; h.Offset(0, u * 0.02f); canvas.DrawRoundRect(h, u * 0.08f, u * 0.08f, s); }
        using (var f = Style.Vertical(head, new SKColor(0xF2, 0xF4, 0xF8), new SKColor(0xB8, 0xBE, 0xCC))) canvas.DrawRoundRect(head, u * 0.08f, u * 0.08f, f);
        var visor = new SKRect(head.Left + u * 0.05f, head.Top + u * 0.06f, head.Right - u * 0.05f, head.Top + u * 0.22f);
        using (var v = Style.Fill(Style.Backdrop)) canvas.DrawRoundRect(visor, u * 0.06f, u * 0.06f, v);
        using (var eye = Style.Fill(new SKColor(0x6F, 0xE3, 0xFF)))
        {
            canvas.DrawCircle(visor.MidX - u * 0.09f, visor.MidY, u * 0.035f, eye);
            canvas.DrawCircle(visor.MidX + u * 0.09f, visor.MidY, u * 0.035f, eye);
        }
        using (var mouth = Style.Stroke(Style.InkSoft, u * 0.018f))
            canvas.DrawLine(cx - u * 0.08f, head.Bottom - u * 0.07f, cx + u * 0.08f, head.Bottom - u * 0.07f, mouth);
        Sub(canvas, "dice:classic:4", cx + u * 0.4f, cy + u * 0.18f, u * 0.24f, u * 0.24f, 18);
        Sub(canvas, "dice:classic:6", cx + u * 0.38f, cy - u * 0.14f, u * 0.2f, u * 0.2f, -12);
    }
}
