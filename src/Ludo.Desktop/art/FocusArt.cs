/*
 * Paints the highlight, badge and button sprites, choosing the drawing by the first argument of
 * the request. Paint is the entry and passes the canvas on to Ring, Badge, Cap or Pad; the last
 * two share DrawArrow. Sizes derive from the sprite's width, height and smaller side, so the
 * pictures scale. Shapes go down from back to front, so the order of draws within a method is part
 * of the picture.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The keys' and pads' pictures ("focus:*"): the focus ring round a control (rect or round), the
/// badge that names a token's key, and the key caps and pad buttons of the key help.
/// </summary>
internal static class FocusArt
{
    static readonly SKColor Night = new(0x14, 0x18, 0x30);
    static readonly SKColor CapTop = new(0xFF, 0xFF, 0xFF);
    static readonly SKColor CapBottom = new(0xE4, 0xE6, 0xEE);

    [SpritePainter("focus")]
    static void Paint(SKCanvas canvas, SpriteRequest req)
    {
        // A first argument outside these five leaves the canvas untouched.
        switch (req.Arg(0))
        {
            case "rect": Ring(canvas, req, round: false); break;
            case "round": Ring(canvas, req, round: true); break;
            case "badge": Badge(canvas, req); break;
            case "key": Cap(canvas, req, req.Arg(1)); break;
            case "pad": Pad(canvas, req, req.Arg(1)); break;
        }
    }

    // A gold band with a dark inner edge and a soft glow: it reads on the night backdrop, on paper and on the board.
    static void Ring(SKCanvas canvas, SpriteRequest req, bool round)
    {
        // The clamp keeps the band visible on small controls and slim on large ones: a smaller
        // side of 40 gives 3 instead of 2, 100 gives 5, and 400 gives 9 instead of 20.
        float band = Math.Clamp(req.Min * 0.05f, 3f, 9f);
        float glow = band * 1.6f;
        // The margin is 1.6 bands. The outermost solid line, the rim, reaches 0.55 + 0.15 = 0.7
        // bands beyond r, and the rest is room for the glow.
        var r = new SKRect(glow, glow, req.Width - glow, req.Height - glow);
        // The corner follows the height until seven bands cap it: with r 84 high and a band of 5
        // it is min(23.5, 35) = 23.5.
        float rad = round ? r.Height / 2 : Math.Min(r.Height * 0.28f, band * 7f);
        using (var g = Style.Stroke(Style.Gold.WithAlpha(120), band * 2.2f))
        {
            g.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, glow * 0.6f);
            Draw(canvas, r, rad, round, g);
        }
        // SKRect is a struct, so this copy can shrink while r stays as it is for the gold band.
        // The radius changes by the same offset, which keeps the corners concentric, and Max stops
        // it from going negative.
        var inner = r;
        inner.Inflate(-band * 0.9f, -band * 0.9f);
        using (var dark = Style.Stroke(Night.WithAlpha(170), band * 0.55f)) Draw(canvas, inner, Math.Max(0, rad - band * 0.9f), round, dark);
        using (var st = Style.Stroke(Style.Gold, band)) Draw(canvas, r, rad, round, st);
        var outer = r;
        outer.Inflate(band * 0.55f, band * 0.55f);
        using (var rim = Style.Stroke(Style.GoldDark, band * 0.3f)) Draw(canvas, outer, rad + band * 0.55f, round, rim);
    }

    static void Draw(SKCanvas canvas, SKRect r, float rad, bool round, SKPaint p)
    {
        if (round) canvas.DrawOval(r, p);
        else canvas.DrawRoundRect(r, rad, rad, p);
    }

    // A token's key: a dark disc with a gold rim, the figure drawn over it by the game.
    static void Badge(SKCanvas canvas, SpriteRequest req)
    {
        float cx = req.Width / 2f, cy = req.Height / 2f, rad = req.Min * 0.44f;
        using (var s = Style.SoftShadow(req.Min * 0.06f)) canvas.DrawCircle(cx, cy + req.Min * 0.03f, rad, s);
        using (var f = Style.Fill(Night.WithAlpha(235))) canvas.DrawCircle(cx, cy, rad, f);
        // The stroke is centred half its width inside the disc, so it ends exactly on the disc's
        // edge: 0.405 + 0.035 = 0.44 of the smaller side.
        using (var st = Style.Stroke(Style.Gold, req.Min * 0.07f)) canvas.DrawCircle(cx, cy, rad - req.Min * 0.035f, st);
    }

    // A key cap: a light rounded key with a deeper front edge; arrows are drawn, letters are the game's text.
    static void Cap(SKCanvas canvas, SpriteRequest req, string arrow)
    {
        float m = req.Min * 0.05f;
        var body = new SKRect(m, m, req.Width - m, req.Height - m);
        float rad = req.Min * 0.2f;
        using (var s = Style.SoftShadow(req.Min * 0.05f)) canvas.DrawRoundRect(body, rad, rad, s);
        using (var edge = Style.Fill(new SKColor(0xB9, 0xBD, 0xCC))) canvas.DrawRoundRect(body, rad, rad, edge);
        // The face stops 0.1 of the smaller side above the body's bottom, so a strip of the edge
        // colour shows below it. At 100 by 100 the body spans 5 to 95 and the face 5 to 85.
        var top = new SKRect(body.Left, body.Top, body.Right, body.Bottom - req.Min * 0.1f);
        using (var f = Style.Vertical(top, CapTop, CapBottom)) canvas.DrawRoundRect(top, rad, rad, f);
        using (var st = Style.Stroke(new SKColor(0xA8, 0xAD, 0xBE), req.Min * 0.025f)) canvas.DrawRoundRect(top, rad, rad, st);
        // Anything but these four words leaves a blank cap. The arrow is centred on the top face,
        // not on the sprite.
        if (arrow is "up" or "down" or "left" or "right")
        {
            float deg = arrow switch { "up" => 0, "right" => 90, "down" => 180, _ => 270 };
            DrawArrow(canvas, top.MidX, top.MidY, req.Min * 0.26f, deg, Style.Ink);
        }
    }

    /// <summary>
    /// The outline is built round the origin, pointing up. Translate comes before RotateDegrees so
    /// that the arrow turns clockwise about its own centre, and Save and Restore keep the caller's
    /// coordinates unchanged.
    /// </summary>
    static void DrawArrow(SKCanvas canvas, float cx, float cy, float s, float degrees, SKColor colour)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(0, -s);
        pb.LineTo(s * 0.9f, s * 0.1f);
        pb.LineTo(s * 0.32f, s * 0.1f);
        pb.LineTo(s * 0.32f, s);
        pb.LineTo(-s * 0.32f, s);
        pb.LineTo(-s * 0.32f, s * 0.1f);
        pb.LineTo(-s * 0.9f, s * 0.1f);
        pb.Close();
        using var path = pb.Detach();
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(degrees);
        using (var f = Style.Fill(colour)) canvas.DrawPath(path, f);
        canvas.Restore();
    }

    // Pad controls: the cross, the stick, a face button (its letter is the game's text) and a shoulder or menu button.
    static void Pad(SKCanvas canvas, SpriteRequest req, string which)
    {
        float cx = req.Width / 2f, cy = req.Height / 2f, h = req.Min;
        switch (which)
        {
            case "dpad":
            {
                float arm = h * 0.15f, len = h * 0.44f;
                // Both bars go into one path, so the shadow covers the crossing once and shows no
                // darker square there.
                using var cb = new SKPathBuilder();
                cb.AddRoundRect(new SKRoundRect(new SKRect(cx - arm, cy - len, cx + arm, cy + len), arm * 0.4f));
                cb.AddRoundRect(new SKRoundRect(new SKRect(cx - len, cy - arm, cx + len, cy + arm), arm * 0.4f));
                using var cross = cb.Detach();
                using (var s = Style.SoftShadow(h * 0.04f)) canvas.DrawPath(cross, s);
                using (var f = Style.Fill(new SKColor(0x3A, 0x3F, 0x55))) canvas.DrawPath(cross, f);
                foreach (var deg in new[] { 0f, 90f, 180f, 270f })
                {
                    // Zero degrees points up and y grows downwards, hence sine for x and minus
                    // cosine for y. At 90 degrees with h = 100 the arrow lands 27.3 right of the
                    // centre, inside the arm's 44.
                    var rad = deg * MathF.PI / 180;
                    DrawArrow(canvas, cx + MathF.Sin(rad) * len * 0.62f, cy - MathF.Cos(rad) * len * 0.62f, arm * 0.62f, deg, new SKColor(0xDD, 0xE0, 0xEA));
                }
                break;
            }
            case "stick":
            {
                using (var s = Style.SoftShadow(h * 0.04f)) canvas.DrawCircle(cx, cy, h * 0.44f, s);
                using (var f = Style.Fill(new SKColor(0x3A, 0x3F, 0x55))) canvas.DrawCircle(cx, cy, h * 0.44f, f);
                using (var f = Style.Radial(new SKPoint(cx - h * 0.06f, cy - h * 0.08f), h * 0.32f, new SKColor(0x6B, 0x70, 0x88), new SKColor(0x2A, 0x2E, 0x40)))
                    canvas.DrawCircle(cx, cy, h * 0.3f, f);
                using (var st = Style.Stroke(new SKColor(0x88, 0x8D, 0xA6), h * 0.03f)) canvas.DrawCircle(cx, cy, h * 0.2f, st);
                break;
            }
            case "a" or "b" or "x" or "y":
            {
                var colour = which switch
                {
                    "a" => Style.Green.Base, "b" => Style.Red.Base, "x" => Style.Blue.Base, _ => Style.Yellow.Base,
                };
                using (var s = Style.SoftShadow(h * 0.05f)) canvas.DrawCircle(cx, cy, h * 0.44f, s);
                using (var f = Style.Fill(new SKColor(0x2A, 0x2E, 0x40))) canvas.DrawCircle(cx, cy, h * 0.44f, f);
                using (var st = Style.Stroke(colour, h * 0.07f)) canvas.DrawCircle(cx, cy, h * 0.37f, st);
                break;
            }
            default:
            {
                // A shoulder or a menu button: a dark pill.
                float m = h * 0.06f;
                var r = new SKRect(m, m, req.Width - m, req.Height - m);
                using (var s = Style.SoftShadow(h * 0.05f)) canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, s);
                using (var f = Style.Fill(new SKColor(0x2A, 0x2E, 0x40))) canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
                using (var st = Style.Stroke(new SKColor(0x6B, 0x70, 0x88), h * 0.04f)) canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, st);
                break;
            }
        }
    }
}
