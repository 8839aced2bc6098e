/*
 * Paints the small game pictures (die faces, value chips, interface pieces, tokens, the pointing
 * hand and the padlock) as vector shapes on a Skia canvas. The painters carry a SpritePainter
 * attribute and take a canvas and a request, whose arguments choose skin, value, style or colour,
 * with a default when one is absent. Sizes are fractions of the request's shorter side, so a
 * picture keeps its look at any scale. Layers go down back to front, shadow first and details
 * last, so the order of the draw calls matters. The painters share no changing state, only
 * constant tables and the pip helper.
 */
using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>Dice faces, value chips, panels, buttons, tokens, the hand and the lock.</summary>
internal static class BasicArt
{
    /// <summary>The dimming behind panels: one flat colour, which the window paints without a picture.</summary>
    internal static readonly SKColor Shade = new(0x08, 0x0C, 0x20, 0xB0);

    /// <summary>Pip centres of each value on a unit face (0..1, y down).</summary>
    internal static readonly (float x, float y)[][] Pips =
    {
        new[] { (0.5f, 0.5f) },
        new[] { (0.27f, 0.27f), (0.73f, 0.73f) },
        new[] { (0.27f, 0.27f), (0.5f, 0.5f), (0.73f, 0.73f) },
        new[] { (0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f), (0.73f, 0.73f) },
        new[] { (0.27f, 0.27f), (0.73f, 0.27f), (0.5f, 0.5f), (0.27f, 0.73f), (0.73f, 0.73f) },
        new[] { (0.27f, 0.25f), (0.73f, 0.25f), (0.27f, 0.5f), (0.73f, 0.5f), (0.27f, 0.75f), (0.73f, 0.75f) },
    };

    /// <summary>Face colour, edge colour and pip colour of a dice skin.</summary>
    internal static (SKColor face, SKColor edge, SKColor pip) DiceSkin(string skin) => skin switch
    {
        "classic" or "white" => (new SKColor(0xFD, 0xFD, 0xFB), new SKColor(0xD4, 0xD6, 0xDE), new SKColor(0x22, 0x24, 0x36)),
        "ruby" => (Style.Red.Base, Style.Red.Dark, SKColors.White),
        "ocean" => (Style.Blue.Base, Style.Blue.Dark, SKColors.White),
        "mint" => (Style.Green.Base, Style.Green.Dark, SKColors.White),
        "sun" => (Style.Yellow.Base, Style.Yellow.Dark, new SKColor(0x3A, 0x2A, 0x00)),
        "night" => (new SKColor(0x26, 0x2A, 0x3E), new SKColor(0x10, 0x12, 0x1E), Style.Gold),
        _ => Style.Player(skin) is var p && p.Base != Style.Grey
            ? (p.Base, p.Dark, SKColors.White)
            : (new SKColor(0xFD, 0xFD, 0xFB), new SKColor(0xD4, 0xD6, 0xDE), new SKColor(0x22, 0x24, 0x36)),
    };

    /// <summary>
    /// "dice:&lt;skin&gt;:&lt;v&gt;": one face of the die body. It fills the whole square (the cube's faces
    /// meet at the edges), with a soft bevel towards the rim.
    /// </summary>
    [SpritePainter(SpriteNames.Dice)]
    static void Dice(SKCanvas canvas, SpriteRequest req)
    {
        var skin = req.Arg(0, "classic");
        // Clamping keeps the later table lookup in range: a request for 0 paints one pip, a
        // request for 9 paints six.
        int v = Math.Clamp(req.IntArg(1, 1), 1, 6);
        var r = req.Bounds;
        // Skins that SkinArt knows paint their whole face there, pips included; only the plain
        // colour skins go on to the code below.
        if (SkinArt.IsDiceSkin(skin))
        {
            SkinArt.DiceFace(canvas, r, skin, v);
            return;
        }
        var (face, edge, pip) = DiceSkin(skin);
        // The edge colour covers the full square first, and the face laid over it is inset and
        // rounded, so the edge stays visible as a rim and in the corners. On a 100 pixel face the
        // inset is 3.5 and the corner radius 16.
        canvas.DrawRect(r, Style.Fill(edge));
        var inner = r;
        inner.Inflate(-req.Min * 0.035f, -req.Min * 0.035f);
        // The gradient's centre sits up and to the left of the middle, so the face looks lit from
        // that side.
        using (var f = Style.Radial(new SKPoint(r.MidX - req.Min * 0.12f, r.MidY - req.Min * 0.15f), req.Min * 0.8f, Style.Mix(face, SKColors.White, 0.35f), face))
            canvas.DrawRoundRect(inner, req.Min * 0.16f, req.Min * 0.16f, f);
        // The pips are placed on the full square, not the inset face, so the table's fractions
        // hold for the whole side.
        DrawPips(canvas, r, v, pip, 0.095f);
    }

    /// <summary>
    /// Draws the pips of value v, which must be 1 to 6: the table is indexed with v - 1 and nothing
    /// here checks it, so callers clamp first. The radius is a fraction of the shorter side. For
    /// example, v = 2 on a 100 x 100 face with radius 0.095 gives pips of radius 9.5 at (27, 27)
    /// and (73, 73).
    /// </summary>
    internal static void DrawPips(SKCanvas canvas, SKRect r, int v, SKColor pip, float radius)
    {
        float rad = Math.Min(r.Width, r.Height) * radius;
        using var fill = Style.Fill(pip);
        using var shade = Style.Fill(new SKColor(0, 0, 0, 40));
        foreach (var (x, y) in Pips[v - 1])
        {
            // Centres scale with width and height separately while the radius uses the shorter
            // side, so pips spread over an oblong face yet stay round.
            float cx = r.Left + x * r.Width, cy = r.Top + y * r.Height;
            // The shade is slightly larger and lower than the pip: it reaches 1.2 radii below the
            // centre but only 0.96 above, so the pip hides its top and a thin crescent shows
            // underneath.
            canvas.DrawCircle(cx, cy + rad * 0.12f, rad * 1.08f, shade);
            canvas.DrawCircle(cx, cy, rad, fill);
        }
    }

    /// <summary>"chip:&lt;v&gt;": the small pending-value chip beside a die.</summary>
    [SpritePainter(SpriteNames.Chip)]
    static void Chip(SKCanvas canvas, SpriteRequest req)
    {
        int v = Math.Clamp(req.IntArg(0, 1), 1, 6);
        float m = req.Min * 0.1f;
        // The margin is smaller above than below, which leaves room for the shadow. At 100 x 100,
        // m is 10 and the chip spans 10 to 90 across and 6 to 86 down.
        var r = new SKRect(m, m * 0.6f, req.Width - m, req.Height - m * 1.4f);
        float rad = r.Width * 0.22f;
        using (var sh = Style.SoftShadow(m * 0.5f)) { var s = r; s.Offset(0, m * 0.5f); canvas.DrawRoundRect(s, rad, rad, sh); }
        using (var f = Style.Vertical(r, SKColors.White, new SKColor(0xE9, 0xEB, 0xF2))) canvas.DrawRoundRect(r, rad, rad, f);
        // The outline never gets thinner than one pixel, which matters for chips under about 33
        // pixels.
        using (var st = Style.Stroke(new SKColor(0xC3, 0xC7, 0xD4), Math.Max(1, req.Min * 0.03f))) canvas.DrawRoundRect(r, rad, rad, st);
        DrawPips(canvas, r, v, v == 6 ? Style.Red.Base : Style.Ink, 0.1f);
    }

    /// <summary>"ui:panel", "ui:button:&lt;colour&gt;" (or "off", a button that cannot act now), "ui:bar", "ui:shade", "ui:round:&lt;colour&gt;".</summary>
    [SpritePainter(SpriteNames.Ui)]
    static void Ui(SKCanvas canvas, SpriteRequest req)
    {
        switch (req.Arg(0, "panel"))
        {
            case "panel":
                Style.Panel9(canvas, req, Style.Panel, Style.Mix(Style.Panel, Style.PanelRim, 0.5f), Style.PanelRim, 0.05f, 0.1f);
                break;
            // This guarded case must stay ahead of the plain button case, which would otherwise
            // take "off" as a player colour.
            case "button" when req.Arg(1, "") == "off":
                Style.OffButton(canvas, req);
                break;
            case "button":
                Style.Button(canvas, req, Style.Player(req.Arg(1, "green")));
                break;
            case "round":
            {
                var sh = Style.Player(req.Arg(1, "blue"));
                // The face is smaller than the dark disc, which is shifted down a little, so a
                // dark lip shows below it. With a shorter side of 100, c is 50, the disc's radius
                // 44 and its shift 2, and the face's radius about 42.
                float c = req.Min / 2, rad = c * 0.88f;
                using (var s = Style.SoftShadow(c * 0.06f)) canvas.DrawCircle(req.Width / 2f, req.Height / 2f + c * 0.06f, rad, s);
                using (var d = Style.Fill(sh.Dark)) canvas.DrawCircle(req.Width / 2f, req.Height / 2f + c * 0.04f, rad, d);
                var face = new SKRect(req.Width / 2f - rad, req.Height / 2f - rad, req.Width / 2f + rad, req.Height / 2f + rad);
                using (var f = Style.Vertical(face, sh.Light, sh.Base)) canvas.DrawCircle(req.Width / 2f, req.Height / 2f, rad * 0.96f, f);
                break;
            }
            case "bar":
            {
                // A progress bar's track: dark rounded groove.
                var r = req.Bounds;
                // The inset matches the "fill" case, so track and filling line up when both are
                // requested at the same size; keep the two equal.
                r.Inflate(-req.Min * 0.05f, -req.Min * 0.05f);
                using var f = Style.Vertical(r, new SKColor(0x14, 0x1A, 0x36, 0xE0), new SKColor(0x2A, 0x33, 0x60, 0xE0));
                canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
                break;
            }
            case "fill":
            {
                var r = req.Bounds;
                r.Inflate(-req.Min * 0.05f, -req.Min * 0.05f);
                // Only a colour is read here, and the filling takes the full width of the request:
                // the amount of progress is not part of this picture.
                var sh = Style.Player(req.Arg(1, "gold"));
                using var f = Style.Vertical(r, sh.Light, sh.Base);
                canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
                break;
            }
            case "shade":
                // Clear replaces the pixels instead of blending, so the picture gets exactly the
                // alpha of Shade.
                canvas.Clear(Shade);
                break;
            default:
                Style.Panel9(canvas, req, Style.Panel, Style.Panel, Style.PanelRim);
                break;
        }
    }

    /// <summary>"token:&lt;style&gt;:&lt;colour&gt;": a player's token seen from above; styles "classic" (a pin) and "disc".</summary>
    [SpritePainter(SpriteNames.Token)]
    static void Token(SKCanvas canvas, SpriteRequest req)
    {
        // The colour is the second argument, since the first is the style.
        var sh = Style.Player(req.Arg(1, "blue"));
        float w = req.Width, h = req.Height, u = req.Min;
        switch (req.Arg(0, "classic"))
        {
            case "disc":
            {
                float cx = w / 2, cy = h / 2, rad = u * 0.4f;
                using (var s = Style.SoftShadow(u * 0.04f)) canvas.DrawCircle(cx, cy + u * 0.05f, rad, s);
                using (var d = Style.Fill(sh.Dark)) canvas.DrawCircle(cx, cy + u * 0.03f, rad, d);
                using (var f = Style.Radial(new SKPoint(cx - rad * 0.3f, cy - rad * 0.4f), rad * 1.4f, sh.Light, sh.Base)) canvas.DrawCircle(cx, cy, rad * 0.97f, f);
                using (var ring = Style.Stroke(new SKColor(255, 255, 255, 200), u * 0.05f)) canvas.DrawCircle(cx, cy, rad * 0.62f, ring);
                using (var dot = Style.Fill(sh.Dark)) canvas.DrawCircle(cx, cy, rad * 0.25f, dot);
                // The mark goes on last, over the centre dot, and falls back to the same colour as
                // the shades, so shape and colour agree when the argument is absent.
                if (Marked(req)) ShapeArt.Mark(canvas, req.Arg(1, "blue"), cx, cy, rad * 0.5f);
                break;
            }
            default:
            {
                // A pin: round head over a pointed foot, with a white rim so it reads on its own colour.
                float cx = w / 2, headR = u * 0.3f, headY = h * 0.38f, tipY = h * 0.9f;
                using (var s = Style.SoftShadow(u * 0.04f, new SKColor(0, 0, 0x20, 0x80))) canvas.DrawOval(cx, tipY - u * 0.02f, u * 0.2f, u * 0.06f, s);
                using var pb = new SKPathBuilder();
                // The outline runs from the tip up the left side, over the head and down the
                // right. The first curve ends at the leftmost point of the head's oval, where the
                // half-turn arc begins, so the contour continues without a jump.
                pb.MoveTo(cx, tipY);
                pb.CubicTo(cx - headR * 0.55f, tipY - headR * 0.9f, cx - headR * 1.05f, headY + headR * 0.8f, cx - headR * 1.02f, headY);
                pb.ArcTo(new SKRect(cx - headR * 1.02f, headY - headR * 1.02f, cx + headR * 1.02f, headY + headR * 1.02f), 180, 180, false);
                pb.CubicTo(cx + headR * 1.05f, headY + headR * 0.8f, cx + headR * 0.55f, tipY - headR * 0.9f, cx, tipY);
                pb.Close();
                using var pin = pb.Detach();
                // The rim is stroked before the fill, which then covers its inner half; about
                // 0.035 u of white remains outside the pin.
                using (var rim = Style.Stroke(SKColors.White, u * 0.07f)) canvas.DrawPath(pin, rim);
                using (var f = Style.Vertical(pin.Bounds, sh.Light, sh.Dark)) canvas.DrawPath(pin, f);
                using (var edge = Style.Stroke(sh.Dark, u * 0.02f)) canvas.DrawPath(pin, edge);
                using (var core = Style.Fill(new SKColor(255, 255, 255, 235))) canvas.DrawCircle(cx, headY, headR * 0.5f, core);
                using (var dot = Style.Radial(new SKPoint(cx, headY), headR * 0.4f, sh.Base, sh.Dark)) canvas.DrawCircle(cx, headY, headR * 0.36f, dot);
                using (var gloss = Style.Fill(new SKColor(255, 255, 255, 90))) canvas.DrawOval(cx - headR * 0.45f, headY - headR * 0.55f, headR * 0.28f, headR * 0.16f, gloss);
                if (Marked(req)) ShapeArt.Mark(canvas, req.Arg(1, "blue"), cx, headY, headR * 0.62f);
                break;
            }
        }
    }

    /// <summary>A token name ending in the mark suffix carries its colour's shape.</summary>
    internal static bool Marked(SpriteRequest req) => req.Name.EndsWith(SpriteNames.MarkedSuffix, StringComparison.Ordinal);

    /// <summary>"hand": a white pointing hand, index finger down, that invites a roll.</summary>
    [SpritePainter(SpriteNames.Hand)]
    static void Hand(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min;
        // Centres a u by u square, so all later coordinates run from 0 to u. A 300 x 100 request
        // moves the drawing 100 to the right.
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        using var hb = new SKPathBuilder();
        // Index finger pointing down, the back of the hand above it, three folded fingers beside it, the thumb.
        hb.AddRoundRect(new SKRoundRect(new SKRect(u * 0.30f, u * 0.30f, u * 0.47f, u * 0.95f), u * 0.085f));
        hb.AddRoundRect(new SKRoundRect(new SKRect(u * 0.28f, u * 0.06f, u * 0.80f, u * 0.52f), u * 0.13f));
        for (int k = 0; k < 3; k++)
        {
            float x0 = u * (0.46f + k * 0.11f);
            // Fingers are 0.12 u wide but only 0.11 u apart, so neighbours overlap and merge into
            // one shape. Their lower ends rise step by step: 0.62, 0.595 and 0.57 u.
            hb.AddRoundRect(new SKRoundRect(new SKRect(x0, u * 0.36f, x0 + u * 0.12f, u * 0.62f - k * u * 0.025f), u * 0.06f));
        }
        hb.AddRoundRect(new SKRoundRect(new SKRect(u * 0.14f, u * 0.14f, u * 0.36f, u * 0.36f), u * 0.1f));
        using var raw = hb.Detach();
        // Merging the overlapping parts leaves a single outline; without it the ink stroke would
        // also draw the edges inside the hand. Simplify returns null when it fails, and the copy
        // then keeps raw and path as separate objects, each disposed once.
        using var path = raw.Simplify() ?? new SKPath(raw);
        // Save and Restore confine the shift to the shadow, so the hand itself is drawn in place.
        using (var s = Style.SoftShadow(u * 0.03f)) { canvas.Save(); canvas.Translate(u * 0.025f, u * 0.035f); canvas.DrawPath(path, s); canvas.Restore(); }
        using (var f = Style.Vertical(path.Bounds, SKColors.White, new SKColor(0xE3, 0xE7, 0xF2))) canvas.DrawPath(path, f);
        using (var st = Style.Stroke(Style.Ink, Math.Max(1.5f, u * 0.035f))) canvas.DrawPath(path, st);
        using var crease = Style.Stroke(new SKColor(0x9A, 0xA0, 0xB4), Math.Max(1, u * 0.022f));
        for (int k = 0; k < 3; k++)
        {
            // The creases use the same spacing as the folded fingers and redraw their left edges,
            // which the merge removed. Change both loops together.
            float x = u * (0.46f + k * 0.11f);
            canvas.DrawLine(x, u * 0.42f, x, u * 0.56f, crease);
        }
        // Nail on the fingertip.
        using var nail = Style.Fill(new SKColor(0xF3, 0xD9, 0xD4));
        canvas.DrawRoundRect(new SKRect(u * 0.34f, u * 0.80f, u * 0.43f, u * 0.91f), u * 0.03f, u * 0.03f, nail);
    }

    /// <summary>"lock": a golden padlock, the capture lock of a die.</summary>
    [SpritePainter(SpriteNames.Lock)]
    static void Lock(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min;
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        using (var shackle = Style.Stroke(new SKColor(0x8C, 0x93, 0xA6), u * 0.11f))
        {
            // Flat ends stop the shackle at 0.5 u, below the body's top at 0.44 u, so the body
            // drawn afterwards hides them.
            shackle.StrokeCap = SKStrokeCap.Butt;
            using var ab = new SKPathBuilder();
            ab.MoveTo(u * 0.31f, u * 0.5f);
            ab.LineTo(u * 0.31f, u * 0.33f);
            // The oval's middle height is 0.33 u, where the left leg ends, so the half circle
            // joins both legs smoothly.
            ab.ArcTo(new SKRect(u * 0.31f, u * 0.12f, u * 0.69f, u * 0.54f), 180, 180, false);
            ab.LineTo(u * 0.69f, u * 0.5f);
            using var arc = ab.Detach();
            canvas.DrawPath(arc, shackle);
        }
        var body = new SKRect(u * 0.18f, u * 0.44f, u * 0.82f, u * 0.92f);
        using (var s = Style.SoftShadow(u * 0.03f)) { var b = body; b.Offset(0, u * 0.03f); canvas.DrawRoundRect(b, u * 0.1f, u * 0.1f, s); }
        using (var f = Style.Vertical(body, new SKColor(0xFF, 0xDD, 0x6E), Style.GoldDark)) canvas.DrawRoundRect(body, u * 0.1f, u * 0.1f, f);
        using (var st = Style.Stroke(new SKColor(0x8A, 0x5C, 0x00), u * 0.025f)) canvas.DrawRoundRect(body, u * 0.1f, u * 0.1f, st);
        using var hole = Style.Fill(new SKColor(0x4A, 0x30, 0x00));
        canvas.DrawCircle(u * 0.5f, u * 0.63f, u * 0.065f, hole);
        // The slot starts at the circle's centre and is centred on the same axis, so the two
        // shapes join into one keyhole.
        canvas.DrawRect(u * 0.475f, u * 0.63f, u * 0.05f, u * 0.16f, hole);
    }
}
