/*
 * Draws small pictures in code with SkiaSharp, taking each size and position as a fraction of the
 * requested picture, so one drawing serves many sizes. The two methods marked with SpritePainter
 * are the ways in: each reads the request's first argument and hands the canvas to a matching
 * drawing or paints it in place. Drawing runs from back to front (shadow, body, gloss, outline),
 * so the order of the calls decides what stays visible. The methods keep no state between calls
 * and share only fixed colours and the table of wheel sectors. The wheel, its rim, bulbs and
 * glitter are separate pictures whose radius fractions fit one another.
 */
using Ludo.Scene;
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// "eco:&lt;what&gt;": the daily reward, the lucky spin and the shop: dock tiles, day cards, coins,
/// the wheel and its parts, shop tiles and tags. "boardicon:&lt;skin&gt;": a board's centre ornament.
/// </summary>
internal static class EconomyArt
{
    static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Joins the points in the order given and closes the outline back to the first one. Detach
    /// hands the finished path to the caller, who must dispose it, while the builder is disposed
    /// here.
    /// </summary>
    static SKPath Poly(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    /// <summary>
    /// These three sets give a middle, a lighter and a darker tone in that order. Shades serves
    /// them by name, and WheelIcon also takes the middle pink directly.
    /// </summary>
    static readonly PlayerShades Pink = new(new SKColor(0xE8, 0x4A, 0x9A), new SKColor(0xFF, 0x8C, 0xC8), new SKColor(0x9E, 0x22, 0x62));
    static readonly PlayerShades Teal = new(new SKColor(0x16, 0xA8, 0xA0), new SKColor(0x5F, 0xE0, 0xD2), new SKColor(0x0B, 0x6B, 0x66));
    static readonly PlayerShades Violet = new(new SKColor(0x7B, 0x4D, 0xE0), new SKColor(0xB0, 0x8C, 0xFF), new SKColor(0x48, 0x27, 0x9C));

    /// <summary>
    /// Only three names are answered here. Any other name goes on to Style.Player, so a colour
    /// added to this switch hides a player colour of the same name.
    /// </summary>
    static PlayerShades Shades(string name) => name switch
    {
        "pink" => Pink,
        "teal" => Teal,
        "purple" => Violet,
        _ => Style.Player(name),
    };

    /// <summary>
    /// Argument 0 picks the drawing, and only "dock", "day", "coins" and "coinframe" read a second
    /// argument. A name that matches no case still gets a picture, a plain panel, instead of an
    /// error.
    /// </summary>
    [SpritePainter(SpriteNames.Eco)]
    static void Eco(SKCanvas canvas, SpriteRequest req)
    {
        switch (req.Arg(0))
        {
            case "dock": Dock(canvas, req, Shades(req.Arg(1, "purple"))); break;
            case "gift": Gift(canvas, req); break;
            case "wheelicon": WheelIcon(canvas, req); break;
            case "cart": Cart(canvas, req); break;
            case "badge": Badge(canvas, req); break;
            // Only the exact word "gold" gives the gold card; a different or missing second
            // argument gives the purple one.
            case "day": DayCard(canvas, req, req.Arg(1) == "gold"); break;
            case "today": Today(canvas, req); break;
            case "lock": Padlock(canvas, req); break;
            case "claimed": Claimed(canvas, req); break;
            case "check": Check(canvas, req); break;
            case "rays": Rays(canvas, req); break;
            // The clamp comes before the call because the last arm of CoinPile's switch takes
            // every number outside 1 to 4. Without it "coins:0" would draw five coins; with it 0
            // draws one and 9 draws five.
            case "coins": CoinPile(canvas, req, Math.Clamp(req.IntArg(1, 1), 1, 5)); break;
            // The frame number goes through unclamped because CoinFrame wraps it into its own
            // range.
            case "coinframe": CoinFrame(canvas, req, req.IntArg(1, 0)); break;
            case "spinpanel": SpinPanel(canvas, req); break;
            case "wheel": Wheel(canvas, req); break;
            case "wheelrim": WheelRim(canvas, req); break;
            case "bulbs": Bulbs(canvas, req); break;
            case "glitter": Glitter(canvas, req); break;
            case "sectorlight": SectorLight(canvas, req); break;
            case "hub": Hub(canvas, req); break;
            case "pointer": Pointer(canvas, req); break;
            case "nothing": Nothing(canvas, req); break;
            case "tile": Tile(canvas, req); break;
            case "tileon": TileOn(canvas, req); break;
            case "price": Price(canvas, req); break;
            default: Style.Panel9(canvas, req, Style.Panel, Style.Panel, Style.PanelRim); break;
        }
    }

    // ------------------------------------------------------------------ dock and icons

    static void Dock(SKCanvas canvas, SpriteRequest req, PlayerShades sh)
    {
        // The margin leaves space for the parts that hang below the face. For a 100 by 100 picture
        // m is 8, so the face runs from (8, 4) to (92, 88), its dark lower edge reaches 91.6 and
        // the shadow's shape reaches 92.8 before blurring.
        float m = req.Min * 0.08f;
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.5f);
        float rad = r.Height * 0.3f;
        // SKRect is a struct, so o is a copy and moving it leaves r in place for the face drawn
        // later. The same copy and offset step is used for the shadows and lower edges of the
        // other cards.
        using (var s = Style.SoftShadow(m * 0.6f)) { var o = r; o.Offset(0, m * 0.6f); canvas.DrawRoundRect(o, rad, rad, s); }
        var depth = r; depth.Offset(0, m * 0.45f);
        using (var d = Style.Fill(sh.Dark)) canvas.DrawRoundRect(depth, rad, rad, d);
        // The gradient runs from corner to corner, with the base colour at 60 percent of the way,
        // so the light falls from the top left.
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(P(r.Left, r.Top), P(r.Right, r.Bottom), new[] { sh.Light, sh.Base, sh.Dark }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(r, rad, rad, f);
        // The gloss covers only the upper part of the face and fades to clear at its lower edge,
        // so no hard line shows. Its corner radius is half its height, which gives it round ends.
        var gloss = new SKRect(r.Left + rad * 0.4f, r.Top + r.Height * 0.06f, r.Right - rad * 0.4f, r.Top + r.Height * 0.45f);
        using (var g = Style.Vertical(gloss, new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)))
            canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
        using (var st = Style.Stroke(new SKColor(255, 255, 255, 110), req.Min * 0.025f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void Gift(SKCanvas canvas, SpriteRequest req)
    {
        // The gift is laid out in a square as wide as the shorter side. The translation centres
        // that square, so all coordinates after it are plain fractions of u measured from the
        // square's corner.
        float u = req.Min, ox = (req.Width - u) / 2, oy = (req.Height - u) / 2;
        canvas.Translate(ox, oy);
        var box = new SKRect(u * 0.16f, u * 0.42f, u * 0.84f, u * 0.9f);
        var lid = new SKRect(u * 0.1f, u * 0.3f, u * 0.9f, u * 0.46f);
        using (var s = Style.SoftShadow(u * 0.03f)) { var o = box; o.Offset(0, u * 0.03f); canvas.DrawRoundRect(o, u * 0.05f, u * 0.05f, s); }
        using (var f = Style.Vertical(box, Style.Red.Light, Style.Red.Dark)) canvas.DrawRoundRect(box, u * 0.05f, u * 0.05f, f);
        using (var f = Style.Vertical(lid, Style.Red.Light, Style.Red.Base)) canvas.DrawRoundRect(lid, u * 0.05f, u * 0.05f, f);
        // The gradient spans from the lid's top to the box's bottom, the same stretch as the
        // ribbon, so the ribbon's shading runs unbroken across the lid and the box.
        using var gold = Style.Vertical(new SKRect(0, u * 0.3f, u, u * 0.9f), new SKColor(0xFF, 0xE7, 0x8F), Style.GoldDark);
        canvas.DrawRect(new SKRect(u * 0.44f, u * 0.3f, u * 0.56f, u * 0.9f), gold);
        // The bow: two loops and a knot.
        foreach (var dir in new[] { -1f, 1f })
        {
            using var b = new SKPathBuilder();
            b.MoveTo(u * 0.5f, u * 0.3f);
            // The sign of dir mirrors the loop about the middle. With dir = 1 the control points
            // lie at 0.6u and 0.86u and the loop ends at 0.58u; with dir = -1 they lie at 0.4u and
            // 0.14u and it ends at 0.42u.
            b.CubicTo(u * (0.5f + dir * 0.1f), u * 0.05f, u * (0.5f + dir * 0.36f), u * 0.1f, u * (0.5f + dir * 0.08f), u * 0.3f);
            b.Close();
            using var loop = b.Detach();
            using var lf = Style.Fill(Style.Gold);
            canvas.DrawPath(loop, lf);
            using var ls = Style.Stroke(Style.GoldDark, u * 0.02f);
            canvas.DrawPath(loop, ls);
        }
        // The knot comes last so that it covers the point where both loops start.
        using (var k = Style.Fill(Style.GoldDark)) canvas.DrawCircle(u * 0.5f, u * 0.3f, u * 0.05f, k);
        using (var shine = Style.Fill(new SKColor(255, 255, 255, 70))) canvas.DrawRoundRect(new SKRect(u * 0.2f, u * 0.47f, u * 0.3f, u * 0.85f), u * 0.03f, u * 0.03f, shine);
    }

    static void WheelIcon(SKCanvas canvas, SpriteRequest req)
    {
        // The centre sits 0.04u low to make room for the pointer on top. In a square picture the
        // pointer's flat edge is then 0.06u below the top, and the wheel's circle ends 0.06u above
        // the bottom.
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f + u * 0.04f, rad = u * 0.4f;
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(cx, cy + u * 0.03f, rad, s);
        SKColor[] cols = { Style.Red.Base, Style.Gold, Style.Blue.Base, Style.Green.Base, Pink.Base, Style.Purple };
        var oval = new SKRect(cx - rad, cy - rad, cx + rad, cy + rad);
        for (int k = 0; k < 6; k++)
        {
            using var f = Style.Fill(cols[k]);
            // Skia measures degrees clockwise from the right, so -90 is the top. Starting at -120
            // centres the first 60 degree wedge there, and passing true joins the arc to the
            // centre to make a wedge. The loop needs one colour in cols for each of its six steps.
            canvas.DrawArc(oval, -120 + 60 * k, 60, true, f);
        }
        using (var rim = Style.Stroke(Style.Gold, u * 0.06f)) canvas.DrawCircle(cx, cy, rad, rim);
        using (var hub = Style.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, u * 0.07f, hub);
        // The triangle points down and its tip reaches 0.1u inside the wheel's edge. It is drawn
        // after the wheel and the rim so that it lies over them.
        using var tip = Poly(P(cx - u * 0.09f, cy - rad - u * 0.08f), P(cx + u * 0.09f, cy - rad - u * 0.08f), P(cx, cy - rad + u * 0.1f));
        using (var pf = Style.Fill(SKColors.White)) canvas.DrawPath(tip, pf);
        using (var ps = Style.Stroke(Style.Red.Dark, u * 0.02f)) canvas.DrawPath(tip, ps);
    }

    static void Cart(SKCanvas canvas, SpriteRequest req)
    {
        // A shopping bag with a star tag.
        float u = req.Min;
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        var bag = new SKRect(u * 0.18f, u * 0.32f, u * 0.82f, u * 0.9f);
        using (var s = Style.SoftShadow(u * 0.03f)) { var o = bag; o.Offset(0, u * 0.03f); canvas.DrawRoundRect(o, u * 0.07f, u * 0.07f, s); }
        using (var f = Style.Vertical(bag, new SKColor(0xFF, 0xE7, 0x8F), Style.GoldDark)) canvas.DrawRoundRect(bag, u * 0.07f, u * 0.07f, f);
        // The handle is the upper half of an oval whose centre height is (0.14u + 0.5u) / 2 =
        // 0.32u. That is the bag's top edge, so both ends of the handle meet the bag; moving one
        // means moving the other.
        using (var handle = Style.Stroke(new SKColor(0x8A, 0x4B, 0x00), u * 0.05f))
            canvas.DrawArc(new SKRect(u * 0.34f, u * 0.14f, u * 0.66f, u * 0.5f), 180, 180, false, handle);
        using var star = Style.Star(u * 0.5f, u * 0.62f, u * 0.17f, u * 0.075f);
        using (var sf = Style.Fill(SKColors.White)) canvas.DrawPath(star, sf);
        using (var shine = Style.Fill(new SKColor(255, 255, 255, 80))) canvas.DrawRoundRect(new SKRect(u * 0.23f, u * 0.37f, u * 0.31f, u * 0.84f), u * 0.03f, u * 0.03f, shine);
    }

    static void Badge(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f, rad = u * 0.42f;
        using (var s = Style.SoftShadow(u * 0.05f)) canvas.DrawCircle(cx, cy + u * 0.04f, rad, s);
        using (var rim = Style.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, rad, rim);
        // The gradient's centre is shifted up and to the left to make the disc look round. The
        // disc is 0.84 of the full radius, so the white circle beneath remains as a rim.
        using (var f = Style.Radial(P(cx - rad * 0.3f, cy - rad * 0.4f), rad * 1.4f, Style.Red.Light, Style.Red.Dark)) canvas.DrawCircle(cx, cy, rad * 0.84f, f);
        using var ink = Style.Fill(SKColors.White);
        // This bar and the dot below it form an exclamation mark. The bar starts 0.26u above the
        // centre and the dot ends 0.255u below it, which keeps the mark balanced in the disc.
        canvas.DrawRoundRect(new SKRect(cx - u * 0.06f, cy - u * 0.26f, cx + u * 0.06f, cy + u * 0.08f), u * 0.05f, u * 0.05f, ink);
        canvas.DrawCircle(cx, cy + u * 0.19f, u * 0.065f, ink);
    }

    // ------------------------------------------------------------------ daily reward

    static void DayCard(SKCanvas canvas, SpriteRequest req, bool gold)
    {
        // The margin is larger below than above because the shadow is shifted down.
        float m = req.Min * 0.06f;
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.4f);
        float rad = req.Min * 0.12f;
        using (var s = Style.SoftShadow(m * 0.6f)) { var o = r; o.Offset(0, m * 0.5f); canvas.DrawRoundRect(o, rad, rad, s); }
        var top = gold ? new SKColor(0xFF, 0xB8, 0x3D) : new SKColor(0x8E, 0x6B, 0xF0);
        var bottom = gold ? new SKColor(0xE0, 0x5A, 0x1C) : new SKColor(0x4B, 0x2F, 0xB0);
        using (var f = Style.Vertical(r, top, bottom)) canvas.DrawRoundRect(r, rad, rad, f);
        // A darker band under the title and a soft light in the middle where the coins sit.
        var band = new SKRect(r.Left, r.Top, r.Right, r.Top + req.Height * 0.25f);
        // The band and the light are plain rectangles, so the clip is what keeps them inside the
        // card's rounded corners. It is lifted again before the border is drawn.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(r, rad), antialias: true);
        using (var b = Style.Fill(new SKColor(0, 0, 0x20, 50))) canvas.DrawRect(band, b);
        // On the gold card the light moves left by 21 percent of the card's width; on the other
        // card it stays in the middle. Content placed over the light has to follow the same shift.
        using (var g = Style.Radial(P(r.MidX - (gold ? r.Width * 0.21f : 0), r.MidY + req.Height * 0.02f), req.Min * 0.5f, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)))
            canvas.DrawRect(r, g);
        canvas.Restore();
        using (var st = Style.Stroke(gold ? new SKColor(0xFF, 0xF0, 0xB0) : new SKColor(0xC9, 0xB8, 0xFF), req.Min * 0.025f))
        {
            // A stroke lies half on each side of its line. Shrinking the copy by half the stroke
            // width keeps the border's outer edge on the card's edge: at a shorter side of 200 the
            // stroke is 5 wide and the inset is 2.5.
            var i = r; i.Inflate(-st.StrokeWidth / 2, -st.StrokeWidth / 2);
            canvas.DrawRoundRect(i, rad, rad, st);
        }
    }

    static void Today(SKCanvas canvas, SpriteRequest req)
    {
        // A glowing gold frame around today's card, with sparkles at two corners.
        float u = req.Min, m = u * 0.05f;
        var r = new SKRect(m, m, req.Width - m, req.Height - m);
        float rad = u * 0.14f;
        // The blurred stroke is wider than the sharp one and is drawn first, so only its soft
        // edges show around the frame. Nothing fills the middle, so the card below stays visible.
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.06f, Color = new SKColor(0xFF, 0xE0, 0x6B, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, u * 0.025f) })
            canvas.DrawRoundRect(r, rad, rad, glow);
        using (var st = Style.Stroke(new SKColor(0xFF, 0xE0, 0x6B), u * 0.028f)) canvas.DrawRoundRect(r, rad, rad, st);
        foreach (var (x, y) in new[] { (r.Left + u * 0.05f, r.Top + u * 0.05f), (r.Right - u * 0.05f, r.Bottom - u * 0.05f) })
        {
            using var star = Style.Star(x, y, u * 0.07f, u * 0.02f, 4, 0);
            using var f = Style.Fill(SKColors.White);
            canvas.DrawPath(star, f);
        }
    }

    static void Padlock(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        // The dark disc is partly transparent, so what lies under the padlock is dimmed but not
        // hidden.
        using (var bg = Style.Fill(new SKColor(0x1A, 0x14, 0x40, 0xB0))) canvas.DrawCircle(cx, cy, u * 0.46f, bg);
        using (var shackle = Style.Stroke(new SKColor(0xE8, 0xEA, 0xF2), u * 0.08f))
            canvas.DrawArc(new SKRect(cx - u * 0.15f, cy - u * 0.32f, cx + u * 0.15f, cy + u * 0.02f), 180, 180, false, shackle);
        // The body is painted over the shackle and the keyhole over the body, so this order has to
        // stay.
        var body = new SKRect(cx - u * 0.23f, cy - u * 0.1f, cx + u * 0.23f, cy + u * 0.27f);
        using (var f = Style.Vertical(body, SKColors.White, new SKColor(0xB8, 0xBE, 0xD0))) canvas.DrawRoundRect(body, u * 0.06f, u * 0.06f, f);
        using (var k = Style.Fill(new SKColor(0x4B, 0x4F, 0x66))) canvas.DrawCircle(cx, cy + u * 0.06f, u * 0.05f, k);
    }

    static void Claimed(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f, rad = u * 0.4f;
        using (var s = Style.SoftShadow(u * 0.04f)) canvas.DrawCircle(cx, cy + u * 0.04f, rad, s);
        using (var rim = Style.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, rad, rim);
        // The green disc takes 0.86 of the radius and leaves a white ring around it. With u = 100
        // the radius is 40, the green ends at 34.4 and the ring is 5.6 wide.
        using (var f = Style.Radial(P(cx - rad * 0.3f, cy - rad * 0.4f), rad * 1.5f, Style.Green.Light, Style.Green.Dark)) canvas.DrawCircle(cx, cy, rad * 0.86f, f);
        Tick(canvas, cx, cy, rad * 0.55f, u * 0.08f);
    }

    /// <summary>
    /// A flat relative of Claimed, without shadow or gradient. It has a wider white ring and a
    /// thicker tick for its size, and both use Tick for the mark.
    /// </summary>
    static void Check(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f, rad = u * 0.42f;
        using (var rim = Style.Fill(SKColors.White)) canvas.DrawCircle(cx, cy, rad, rim);
        using (var f = Style.Fill(Style.Green.Base)) canvas.DrawCircle(cx, cy, rad * 0.8f, f);
        Tick(canvas, cx, cy, rad * 0.5f, u * 0.1f);
    }

    /// <summary>
    /// Here size is roughly half the mark's width, not the whole of it. The line goes from 0.9 size
    /// left of the centre to 0.95 size right of it, so a size of 22 gives a mark about 41 wide
    /// before the stroke's own thickness.
    /// </summary>
    static void Tick(SKCanvas canvas, float cx, float cy, float size, float width)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - size * 0.9f, cy);
        b.LineTo(cx - size * 0.25f, cy + size * 0.65f);
        b.LineTo(cx + size * 0.95f, cy - size * 0.6f);
        using var path = b.Detach();
        using var st = Style.Stroke(SKColors.White, width);
        canvas.DrawPath(path, st);
    }

    static void Rays(SKCanvas canvas, SpriteRequest req)
    {
        float cx = req.Width / 2f, cy = req.Height / 2f, rad = req.Min * 0.5f;
        using var glow = Style.Radial(P(cx, cy), rad, new SKColor(0xFF, 0xE6, 0x8A, 150), new SKColor(0xFF, 0xE6, 0x8A, 0));
        canvas.DrawCircle(cx, cy, rad, glow);
        // One paint serves all rays because its gradient is centred on the picture, not on a
        // single ray. It fades to clear at the full radius, which also hides the straight outer
        // edges of the triangles.
        using var ray = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(P(cx, cy), rad, new[] { new SKColor(255, 240, 180, 150), new SKColor(255, 240, 180, 0) }, SKShaderTileMode.Clamp),
        };
        for (int k = 0; k < 16; k++)
        {
            // The rays start every 22.5 degrees (a full turn over 16) and are 9 degrees wide (a
            // full turn over 40), which leaves gaps of 13.5 degrees between them.
            float a0 = k * MathF.Tau / 16, a1 = a0 + MathF.Tau / 40;
            using var p = Poly(P(cx, cy), P(cx + rad * MathF.Cos(a0), cy + rad * MathF.Sin(a0)), P(cx + rad * MathF.Cos(a1), cy + rad * MathF.Sin(a1)));
            canvas.DrawPath(p, ray);
        }
    }

    /// <summary>One gold coin of face width <paramref name="squeeze"/> (1 full face, near 0 edge on).</summary>
    static void Coin(SKCanvas canvas, float cx, float cy, float rad, float squeeze = 1f)
    {
        // The half width never falls below 12 percent of the radius, so a coin seen edge on is
        // still a thin bar. A squeeze of 0 with a radius of 50 gives a half width of 6.
        float rx = Math.Max(rad * 0.12f, rad * squeeze);
        // The dark oval behind the face shows as the coin's thickness. It peeks out below, and
        // once the coin is turned (squeeze under 0.98) it also peeks out to the right.
        using (var edge = Style.Fill(Style.GoldDark)) canvas.DrawOval(cx + (squeeze < 0.98f ? rad * 0.06f : 0), cy + rad * 0.08f, rx, rad, edge);
        using (var f = Style.Radial(P(cx - rx * 0.3f, cy - rad * 0.4f), rad * 1.5f, new SKColor(0xFF, 0xEE, 0xA8), Style.Gold)) canvas.DrawOval(cx, cy, rx * 0.97f, rad * 0.97f, f);
        // The ring and the star are left out at a squeeze of 0.3 or less, where the face is too
        // narrow to show them.
        if (squeeze > 0.3f)
        {
            using (var st = Style.Stroke(new SKColor(0xD8, 0x9A, 0x10), rad * 0.09f)) canvas.DrawOval(cx, cy, rx * 0.72f, rad * 0.72f, st);
            canvas.Save();
            canvas.Translate(cx, cy);
            // The star is narrowed by the same squeeze as the face. The canvas is first moved to
            // the coin's centre because scaling works about the origin; without that the star
            // would slide sideways as well as shrink.
            canvas.Scale(squeeze, 1);
            using var star = Style.Star(0, 0, rad * 0.42f, rad * 0.18f);
            using var sf = Style.Fill(new SKColor(0xD8, 0x9A, 0x10));
            canvas.DrawPath(star, sf);
            canvas.Restore();
        }
        using (var shine = Style.Fill(new SKColor(255, 255, 255, 120))) canvas.DrawOval(cx - rx * 0.35f, cy - rad * 0.45f, rx * 0.22f, rad * 0.14f, shine);
    }

    /// <summary>
    /// Each entry holds a coin's offset from the centre and its radius, in fractions of u. The
    /// coins are drawn in array order, so later entries cover earlier ones and the front coin must
    /// come last. With u = 100 and n = 1 the single coin has radius 36 and sits 2 below the centre.
    /// </summary>
    static void CoinPile(SKCanvas canvas, SpriteRequest req, int n)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        using (var s = Style.SoftShadow(u * 0.04f)) canvas.DrawOval(cx, cy + u * 0.36f, u * 0.36f, u * 0.07f, s);
        // A pile that grows with the day: stacked coins at the back, a big coin in front.
        (float x, float y, float r)[] spots = n switch
        {
            1 => new[] { (0f, 0.02f, 0.36f) },
            2 => new[] { (-0.14f, -0.06f, 0.28f), (0.1f, 0.06f, 0.32f) },
            3 => new[] { (-0.2f, 0.02f, 0.25f), (0.2f, -0.04f, 0.25f), (0f, 0.08f, 0.3f) },
            4 => new[] { (-0.22f, -0.1f, 0.22f), (0.2f, -0.12f, 0.22f), (-0.12f, 0.1f, 0.25f), (0.16f, 0.1f, 0.27f) },
            _ => new[] { (-0.25f, -0.14f, 0.2f), (0.05f, -0.2f, 0.2f), (0.27f, -0.04f, 0.21f), (-0.2f, 0.1f, 0.24f), (0.12f, 0.12f, 0.27f) },
        };
        foreach (var (x, y, r) in spots) Coin(canvas, cx + x * u, cy + y * u, r * u);
    }

    /// <summary>
    /// The double remainder brings a number, negative ones too, into 0 to 7, so -1 becomes 7 and 8
    /// becomes 0. Eight steps cover half a turn, which is enough for a loop because both faces look
    /// alike. The squeeze is 1 at frame 0, about 0.71 at frame 2, nearly 0 at frame 4 and about
    /// 0.71 again at frame 6.
    /// </summary>
    static void CoinFrame(SKCanvas canvas, SpriteRequest req, int k)
    {
        // Eight frames of a coin turning about its upright axis.
        float turn = (k % 8 + 8) % 8 / 8f * MathF.PI;
        float squeeze = MathF.Abs(MathF.Cos(turn));
        float u = req.Min;
        using (var glow = Style.Radial(P(req.Width / 2f, req.Height / 2f), u * 0.5f, new SKColor(0xFF, 0xE6, 0x8A, 110), new SKColor(0xFF, 0xE6, 0x8A, 0)))
            canvas.DrawCircle(req.Width / 2f, req.Height / 2f, u * 0.5f, glow);
        Coin(canvas, req.Width / 2f, req.Height / 2f, u * 0.38f, squeeze);
    }

    // ------------------------------------------------------------------ wheel

    static void SpinPanel(SKCanvas canvas, SpriteRequest req)
    {
        // The rectangle that Panel9 returns is the base for the glow and the dots. Both are
        // clipped to it with rounded corners, so they cannot spill past the panel's shape.
        var r = Style.Panel9(canvas, req, new SKColor(0x3A, 0x1F, 0x8A), new SKColor(0x1E, 0x12, 0x50), Style.Gold, 0.05f, 0.08f);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(r, req.Min * 0.08f), antialias: true);
        using (var g = Style.Radial(P(r.MidX, r.Top + r.Height * 0.45f), r.Width * 0.7f, new SKColor(0xB0, 0x6B, 0xFF, 90), new SKColor(0xB0, 0x6B, 0xFF, 0)))
            canvas.DrawRect(r, g);
        // The fixed seed repeats the same scatter of dots at each redraw, so the panel does not
        // flicker between sizes or calls. Each dot takes its x, y and radius from the sequence in
        // that order, and an added or removed draw shifts all the dots after it.
        var rnd = new Random(11);
        using var dot = Style.Fill(new SKColor(255, 255, 255, 60));
        for (int i = 0; i < 60; i++)
            canvas.DrawCircle(r.Left + (float)rnd.NextDouble() * r.Width, r.Top + (float)rnd.NextDouble() * r.Height, req.Min * (0.002f + 0.004f * (float)rnd.NextDouble()), dot);
        canvas.Restore();
    }

    /// <summary>The sectors by result number, clockwise from the top: nothing, 50, free spin, nothing, 150, 200.</summary>
    static readonly (SKColor a, SKColor b, string kind)[] Sectors =
    {
        (new SKColor(0x5B, 0x6B, 0x9A), new SKColor(0x3C, 0x48, 0x72), "nothing"),
        (new SKColor(0xFF, 0x7A, 0x45), new SKColor(0xE0, 0x45, 0x1C), "50"),
        (new SKColor(0x3E, 0xD0, 0x8A), new SKColor(0x18, 0x96, 0x58), "spin"),
        (new SKColor(0x5B, 0x6B, 0x9A), new SKColor(0x3C, 0x48, 0x72), "nothing"),
        (new SKColor(0x4A, 0x9C, 0xFF), new SKColor(0x1F, 0x5F, 0xD0), "150"),
        (new SKColor(0xFF, 0xC9, 0x3C), new SKColor(0xE0, 0x8A, 0x00), "200"),
    };

    static void Wheel(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f, rad = u * 0.495f;
        var oval = new SKRect(cx - rad, cy - rad, cx + rad, cy + rad);
        for (int k = 0; k < 6; k++)
        {
            // The index in Sectors decides the place on the wheel, so changing the order of the
            // table moves the prizes. The count of six and the angle of 60 degrees are written out
            // in the loops here, and a different number of sectors would need them all changed.
            var (a, b, _) = Sectors[k];
            // Sector k is centred 60 k degrees clockwise from the top (-90 in Skia's angles).
            float start = -90 + 60 * k - 30;
            using var f = Style.Radial(P(cx, cy), rad, a, b);
            canvas.DrawArc(oval, start, 60, true, f);
        }
        // The separators come after all the wedges; drawn inside the first loop, they would be
        // half covered by the next wedge. They use the same start angles as the wedges, turned
        // into radians because MathF expects those while Skia's arcs take degrees.
        using (var sep = Style.Stroke(new SKColor(255, 255, 255, 200), u * 0.012f))
            for (int k = 0; k < 6; k++)
            {
                float ang = (-90 + 60 * k - 30) * MathF.PI / 180;
                canvas.DrawLine(cx, cy, cx + rad * MathF.Cos(ang), cy + rad * MathF.Sin(ang), sep);
            }
        using (var inner = Style.Stroke(new SKColor(255, 255, 255, 60), u * 0.01f)) canvas.DrawCircle(cx, cy, rad * 0.62f, inner);
        for (int k = 0; k < 6; k++)
        {
            canvas.Save();
            canvas.Translate(cx, cy);
            // Turning the canvas lets SectorContent draw each sector as if it were the top one.
            // Save and Restore keep the turns from adding up: without them sector 2 would stand at
            // 180 degrees instead of 120.
            canvas.RotateDegrees(60 * k);
            SectorContent(canvas, Sectors[k].kind, rad);
            canvas.Restore();
        }
    }

    /// <summary>What a sector shows, drawn upright along its radius (the canvas origin is the wheel's centre, the sector points up).</summary>
    static void SectorContent(SKCanvas canvas, string kind, float rad)
    {
        // Upwards is negative, so these are distances from the centre towards the rim: the icon at
        // 72 percent of the radius and the text at 44 percent.
        float iconY = -rad * 0.72f, textY = -rad * 0.44f;
        switch (kind)
        {
            case "nothing":
            {
                // The cross runs from 0.6s above iconY to 1.4s below it, so its middle is at iconY
                // + 0.4s. The round backing uses that same point as its centre.
                float s = rad * 0.13f;
                using (var bg = Style.Fill(new SKColor(255, 255, 255, 40))) canvas.DrawCircle(0, iconY + s * 0.4f, s * 1.5f, bg);
                using var st = Style.Stroke(new SKColor(0xE8, 0xEC, 0xFF), s * 0.38f);
                canvas.DrawLine(-s, iconY - s * 0.6f, s, iconY + s * 1.4f, st);
                canvas.DrawLine(s, iconY - s * 0.6f, -s, iconY + s * 1.4f, st);
                break;
            }
            case "spin":
            {
                float s = rad * 0.15f;
                using var st = Style.Stroke(SKColors.White, s * 0.34f);
                // The circle has radius s and its centre at iconY + 0.4s. The arc starts at -60
                // degrees and sweeps 280, which leaves a gap of 80 degrees beside the arrow head.
                canvas.DrawArc(new SKRect(-s, iconY - s * 0.6f, s, iconY + s * 1.4f), -60, 280, false, st);
                // This finds the point where the arc starts, so that the arrow head can be built
                // around it. At -60 degrees it lies 0.5s to the right of the centre line and about
                // 0.87s above the arc's centre. A new start angle must be changed in both lines.
                float ang = -60 * MathF.PI / 180, ex = s * MathF.Cos(ang), ey = iconY + s * 0.4f + s * MathF.Sin(ang);
                using var head = Poly(P(ex + s * 0.45f, ey - s * 0.1f), P(ex - s * 0.35f, ey - s * 0.55f), P(ex - s * 0.05f, ey + s * 0.45f));
                using var hf = Style.Fill(SKColors.White);
                canvas.DrawPath(head, hf);
                return; // its word is a label on the wheel, in the player's language
            }
            // For the prize sectors the kind is also the text printed under the coin, so "150" in
            // the table appears as 150 on the wheel. A new kind without a case of its own would be
            // printed the same way.
            default:
                Coin(canvas, 0, iconY + rad * 0.03f, rad * 0.13f);
                break;
        }
        if (kind != "nothing") Word(canvas, kind, 0, textY, rad * 0.17f, SKColors.White);
    }

    static void Word(SKCanvas canvas, string text, float cx, float cy, float size, SKColor colour)
    {
        var face = FontSet.Shared.Face(ScriptKind.Latin, true);
        using var font = new SKFont(face, size);
        var m = font.Metrics;
        // DrawText takes the height of the baseline, not the middle of the text. Skia's ascent is
        // negative, so with an ascent of -9 and a descent of 3 the baseline goes 3 below cy, and
        // the text's box reaches 6 above and 6 below it.
        float y = cy - (m.Ascent + m.Descent) / 2;
        // The outline is stroked first and the fill covers its inner half, so about 0.08 of the
        // text size remains visible around the letters. Round joins avoid spikes at sharp corners.
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.16f, Color = new SKColor(0, 0, 0x20, 110), StrokeJoin = SKStrokeJoin.Round })
            canvas.DrawText(text, cx, y, SKTextAlign.Center, font, outline);
        using var paint = Style.Fill(colour);
        canvas.DrawText(text, cx, y, SKTextAlign.Center, font, paint);
    }

    static void WheelRim(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(cx, cy + u * 0.02f, u * 0.49f, s);
        // The first and last colours are the same, so the sweep closes without a visible seam
        // where the circle begins.
        using (var ring = new SKPaint { IsAntialias = true, Shader = SKShader.CreateSweepGradient(P(cx, cy), new[] { new SKColor(0xFF, 0xEE, 0xA8), Style.GoldDark, new SKColor(0xFF, 0xD8, 0x5C), Style.GoldDark, new SKColor(0xFF, 0xEE, 0xA8) }) })
            canvas.DrawCircle(cx, cy, u * 0.485f, ring);
        // The dark disc covers the middle of the gold one and leaves a ring between 0.44u and
        // 0.485u. The middle is filled, not cut out, so a wheel meant to be seen has to lie above
        // this picture.
        using (var dark = Style.Fill(new SKColor(0x2A, 0x14, 0x5C))) canvas.DrawCircle(cx, cy, u * 0.44f, dark);
        using (var st = Style.Stroke(new SKColor(0x8A, 0x5A, 0x00), u * 0.006f))
        {
            canvas.DrawCircle(cx, cy, u * 0.485f, st);
            canvas.DrawCircle(cx, cy, u * 0.44f, st);
        }
    }

    static void Bulbs(SKCanvas canvas, SpriteRequest req)
    {
        // The bulbs stand halfway across WheelRim's gold ring: (0.44 + 0.485) / 2 = 0.4625. The
        // two pictures line up only at the same size and centre, and a change to the ring's radii
        // must be carried over here.
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f, ring = u * 0.4625f;
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.Tau / 24;
            float x = cx + ring * MathF.Cos(a), y = cy + ring * MathF.Sin(a);
            // Even bulbs are lit and odd ones dim. The 24 bulbs are 15 degrees apart and their
            // number is even, so the pattern alternates all the way round and a turn of 15 degrees
            // swaps lit and dim.
            bool lit = k % 2 == 0;
            if (lit)
                using (var g = Style.Radial(P(x, y), u * 0.03f, new SKColor(255, 255, 230, 220), new SKColor(255, 240, 160, 0))) canvas.DrawCircle(x, y, u * 0.03f, g);
            using var f = Style.Fill(lit ? new SKColor(0xFF, 0xFB, 0xE8) : new SKColor(0xC8, 0x8E, 0x20));
            canvas.DrawCircle(x, y, u * 0.011f, f);
        }
    }

    static void Glitter(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        // A fixed seed keeps the sparkles in the same places at each redraw. Every star draws its
        // angle, distance, size and opacity from the sequence in this order, so an extra draw
        // changes the whole picture.
        var rnd = new Random(5);
        for (int i = 0; i < 34; i++)
        {
            // The distance lies between 0.44u and 0.495u, which keeps the stars' centres on or
            // close to the gold ring of WheelRim and away from the sectors.
            float a = (float)rnd.NextDouble() * MathF.Tau, d = u * (0.44f + 0.055f * (float)rnd.NextDouble());
            float s = u * (0.008f + 0.014f * (float)rnd.NextDouble());
            using var star = Style.Star(cx + d * MathF.Cos(a), cy + d * MathF.Sin(a), s * 2, s * 0.5f, 4, 0);
            // The upper bound of Next is excluded, so the opacity lies between 120 and 239 and
            // always fits a byte.
            using var f = Style.Fill(new SKColor(0xFF, 0xF0, 0xC0, (byte)rnd.Next(120, 240)));
            canvas.DrawPath(star, f);
        }
    }

    static void SectorLight(SKCanvas canvas, SpriteRequest req)
    {
        // A wedge of light from the wheel's centre (the bottom middle of the picture) up to its rim.
        float cx = req.Width / 2f, cy = req.Height, rad = req.Height * 0.98f;
        // The circle is centred on the picture's bottom edge, and only its 60 degrees around the
        // top are drawn, the same angle as a wheel sector. The wedge is as wide as its radius,
        // 0.98 of the height, so a narrower picture would cut off its sides.
        var oval = new SKRect(cx - rad, cy - rad, cx + rad, cy + rad);
        using var f = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(P(cx, cy), rad, new[] { new SKColor(255, 255, 255, 30), new SKColor(255, 250, 220, 150) }, SKShaderTileMode.Clamp),
        };
        canvas.DrawArc(oval, -120, 60, true, f);
        // The Solid blur keeps the line itself sharp and adds a glow outside it, unlike the Normal
        // blur used for the frames, which softens the whole stroke.
        using var st = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = req.Min * 0.03f, Color = new SKColor(0xFF, 0xF3, 0xB0), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, req.Min * 0.02f) };
        canvas.DrawArc(oval, -120, 60, true, st);
    }

    static void Hub(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        using (var s = Style.SoftShadow(u * 0.05f)) canvas.DrawCircle(cx, cy + u * 0.04f, u * 0.45f, s);
        // The highlight sits up and to the left of the centre so that the gold looks domed. The
        // outline, the dark pink inner disc and the star follow in that order, each over the last.
        using (var f = Style.Radial(P(cx - u * 0.12f, cy - u * 0.15f), u * 0.6f, new SKColor(0xFF, 0xF2, 0xBE), Style.GoldDark)) canvas.DrawCircle(cx, cy, u * 0.45f, f);
        using (var st = Style.Stroke(new SKColor(0x8A, 0x5A, 0x00), u * 0.03f)) canvas.DrawCircle(cx, cy, u * 0.45f, st);
        using (var inner = Style.Radial(P(cx, cy), u * 0.32f, new SKColor(0xC0, 0x3A, 0x8A), new SKColor(0x6A, 0x1A, 0x5A))) canvas.DrawCircle(cx, cy, u * 0.3f, inner);
        using var star = Style.Star(cx, cy, u * 0.2f, u * 0.085f);
        using var sf = Style.Fill(new SKColor(0xFF, 0xE0, 0x6B));
        canvas.DrawPath(star, sf);
    }

    static void Pointer(SKCanvas canvas, SpriteRequest req)
    {
        // Width and height are used separately, without a centred square, so the pointer stretches
        // to fill the picture and its tip stays near the bottom edge.
        float w = req.Width, h = req.Height;
        using var b = new SKPathBuilder();
        b.MoveTo(w * 0.5f, h * 0.96f);
        b.CubicTo(w * 0.3f, h * 0.7f, w * 0.08f, h * 0.5f, w * 0.08f, h * 0.32f);
        // The oval's centre height is (0.02h + 0.62h) / 2 = 0.32h, so its left end is just where
        // the first curve stops and its right end is where the next one starts. Moving one without
        // the other would add a straight joining line or a kink.
        b.ArcTo(new SKRect(w * 0.08f, h * 0.02f, w * 0.92f, h * 0.62f), 180, 180, false);
        b.CubicTo(w * 0.92f, h * 0.5f, w * 0.7f, h * 0.7f, w * 0.5f, h * 0.96f);
        b.Close();
        using var path = b.Detach();
        // The shadow reuses the same path by shifting the canvas. The shift has to be undone
        // before the body is drawn, or the body would move down with it.
        using (var s = Style.SoftShadow(w * 0.05f)) { canvas.Save(); canvas.Translate(0, w * 0.04f); canvas.DrawPath(path, s); canvas.Restore(); }
        using (var f = Style.Vertical(path.Bounds, Style.Red.Light, Style.Red.Dark)) canvas.DrawPath(path, f);
        using (var st = Style.Stroke(new SKColor(0xFF, 0xE0, 0x6B), w * 0.06f)) canvas.DrawPath(path, st);
        using (var c = Style.Radial(P(w * 0.45f, h * 0.28f), w * 0.25f, SKColors.White, new SKColor(0xFF, 0xD0, 0xD0))) canvas.DrawCircle(w * 0.5f, h * 0.32f, w * 0.14f, c);
    }

    static void Nothing(SKCanvas canvas, SpriteRequest req)
    {
        // A little grey cloud with a raindrop: no prize this time.
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawOval(cx, cy + u * 0.36f, u * 0.3f, u * 0.05f, s);
        using (var drop = Style.Fill(Style.Blue.Light))
        {
            using var d = new SKPathBuilder();
            d.MoveTo(cx + u * 0.1f, cy + u * 0.12f);
            // This curve and the next mirror each other about x = cx + 0.1u. They share the sharp
            // top and the rounded bottom of the drop.
            d.CubicTo(cx + u * 0.16f, cy + u * 0.22f, cx + u * 0.16f, cy + u * 0.3f, cx + u * 0.1f, cy + u * 0.3f);
            d.CubicTo(cx + u * 0.04f, cy + u * 0.3f, cx + u * 0.04f, cy + u * 0.22f, cx + u * 0.1f, cy + u * 0.12f);
            using var dp = d.Detach();
            canvas.DrawPath(dp, drop);
        }
        // One gradient covers all four shapes of the cloud, so their shading matches where they
        // overlap and they read as a single body. A gradient for each circle would show the seams.
        using var cloud = Style.Vertical(new SKRect(cx - u * 0.4f, cy - u * 0.3f, cx + u * 0.4f, cy + u * 0.12f), new SKColor(0xE6, 0xEA, 0xF5), new SKColor(0x9A, 0xA3, 0xC0));
        canvas.DrawCircle(cx - u * 0.16f, cy - u * 0.02f, u * 0.16f, cloud);
        canvas.DrawCircle(cx + u * 0.06f, cy - u * 0.12f, u * 0.2f, cloud);
        canvas.DrawCircle(cx + u * 0.24f, cy + u * 0.0f, u * 0.13f, cloud);
        canvas.DrawRoundRect(new SKRect(cx - u * 0.32f, cy - u * 0.04f, cx + u * 0.37f, cy + u * 0.12f), u * 0.08f, u * 0.08f, cloud);
        using var eye = Style.Fill(new SKColor(0x3A, 0x40, 0x5A));
        canvas.DrawCircle(cx - u * 0.05f, cy - u * 0.04f, u * 0.025f, eye);
        canvas.DrawCircle(cx + u * 0.12f, cy - u * 0.04f, u * 0.025f, eye);
        using var mouth = Style.Stroke(new SKColor(0x3A, 0x40, 0x5A), u * 0.02f);
        // From 200 degrees a sweep of 140 passes over the top of the oval, so the mouth curves
        // downwards at the ends and looks sad. The lower half of the oval would make it smile.
        canvas.DrawArc(new SKRect(cx - u * 0.02f, cy + u * 0.01f, cx + u * 0.09f, cy + u * 0.08f), 200, 140, false, mouth);
    }

    // ------------------------------------------------------------------ shop

    static void Tile(SKCanvas canvas, SpriteRequest req)
    {
        var r = Style.Panel9(canvas, req, SKColors.White, new SKColor(0xF1, 0xEC, 0xFF), new SKColor(0xD8, 0xCF, 0xF0), 0.05f, 0.12f);
        // The picture sits on a soft lilac plate.
        var plate = new SKRect(r.Left + req.Min * 0.06f, r.Top + req.Min * 0.06f, r.Right - req.Min * 0.06f, r.Top + r.Height * 0.66f);
        using var f = Style.Vertical(plate, new SKColor(0xE9, 0xE2, 0xFF), new SKColor(0xD6, 0xCB, 0xF7));
        canvas.DrawRoundRect(plate, req.Min * 0.08f, req.Min * 0.08f, f);
    }

    /// <summary>
    /// Draws only a soft glow and a sharp gold frame with an empty middle, so it can lie over a
    /// tile without hiding it.
    /// </summary>
    static void TileOn(SKCanvas canvas, SpriteRequest req)
    {
        float m = req.Min * 0.05f;
        var r = new SKRect(m * 0.5f, m * 0.25f, req.Width - m * 0.5f, req.Height - m * 1.1f);
        float rad = req.Min * 0.13f;
        using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = req.Min * 0.05f, Color = new SKColor(0xFF, 0xC9, 0x3C, 170), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, req.Min * 0.02f) })
            canvas.DrawRoundRect(r, rad, rad, glow);
        using var st = Style.Stroke(Style.Gold, req.Min * 0.035f);
        canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void Price(SKCanvas canvas, SpriteRequest req)
    {
        float m = req.Min * 0.08f;
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.3f);
        // A radius of half the height makes both ends full half circles, so the tag is a pill at
        // any width greater than its height.
        float rad = r.Height / 2;
        // The darker copy is painted first and sits a little lower. The face then covers all but a
        // thin strip at the bottom, which reads as the tag's thickness.
        using (var d = Style.Fill(new SKColor(0xB8, 0x4A, 0x12))) { var o = r; o.Offset(0, m * 0.45f); canvas.DrawRoundRect(o, rad, rad, d); }
        using (var f = Style.Vertical(r, new SKColor(0xFF, 0xB0, 0x3A), new SKColor(0xF0, 0x72, 0x1A))) canvas.DrawRoundRect(r, rad, rad, f);
        var gloss = new SKRect(r.Left + rad * 0.5f, r.Top + r.Height * 0.1f, r.Right - rad * 0.5f, r.Top + r.Height * 0.45f);
        using (var g = Style.Vertical(gloss, new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0))) canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
    }

    // ------------------------------------------------------------------ board ornaments

    [SpritePainter(SpriteNames.BoardIcon)]
    static void BoardIcon(SKCanvas canvas, SpriteRequest req)
    {
        // Argument 0 names the skin. A name without a case here gets a plain gold star, so a new
        // skin still has an ornament.
        float u = req.Min, cx = req.Width / 2f, cy = req.Height / 2f;
        switch (req.Arg(0))
        {
            case "wood":
            {
                // A compass rose inlaid in the centre, in dark and light woods.
                using (var disc = Style.Radial(P(cx, cy), u * 0.45f, new SKColor(0xE8, 0xC8, 0x90), new SKColor(0x9A, 0x64, 0x2E))) canvas.DrawCircle(cx, cy, u * 0.44f, disc);
                using (var rim = Style.Stroke(new SKColor(0x5A, 0x34, 0x14), u * 0.04f)) canvas.DrawCircle(cx, cy, u * 0.44f, rim);
                using var dark = Style.Fill(new SKColor(0x5A, 0x34, 0x14));
                using var light = Style.Fill(new SKColor(0xFF, 0xF0, 0xD0));
                for (int k = 0; k < 4; k++)
                {
                    canvas.Save();
                    canvas.Translate(cx, cy);
                    canvas.RotateDegrees(90 * k);
                    // Each point is split along its middle into a dark left and a light right
                    // half, which makes it look raised. The coordinates count from the centre, and
                    // the turns of 0, 90, 180 and 270 degrees repeat the pair for the four
                    // directions.
                    using var left = Poly(P(0, -u * 0.4f), P(-u * 0.08f, -u * 0.08f), P(0, 0));
                    using var right = Poly(P(0, -u * 0.4f), P(u * 0.08f, -u * 0.08f), P(0, 0));
                    canvas.DrawPath(left, dark);
                    canvas.DrawPath(right, light);
                    canvas.Restore();
                }
                break;
            }
            case "marble":
            {
                // A gold laurel ring.
                using (var disc = Style.Radial(P(cx, cy), u * 0.45f, SKColors.White, new SKColor(0xDC, 0xDC, 0xE4))) canvas.DrawCircle(cx, cy, u * 0.42f, disc);
                using var gold = Style.Fill(new SKColor(0xD4, 0xA0, 0x2A));
                for (int k = 0; k < 14; k++)
                {
                    // Leaves 0 to 6 run down the left side from the top and 7 to 13 mirror them on
                    // the right. The offset from the top goes from 0.45 to 0.45 + 6 * 0.36 = 2.61
                    // radians, which leaves the ring open by about 52 degrees at the top and 61 at
                    // the bottom.
                    float a = -MathF.PI / 2 + (k < 7 ? -1 : 1) * (0.45f + (k % 7) * 0.36f);
                    float x = cx + u * 0.3f * MathF.Cos(a), y = cy + u * 0.3f * MathF.Sin(a);
                    canvas.Save();
                    canvas.Translate(x, y);
                    // Each leaf is turned with its place on the ring and then tilted by 60
                    // degrees, with opposite signs on the two sides so that they mirror each
                    // other. The angle is in radians and has to be converted for RotateDegrees.
                    canvas.RotateDegrees(a * 180 / MathF.PI + (k < 7 ? -60 : 60));
                    canvas.DrawOval(0, 0, u * 0.09f, u * 0.04f, gold);
                    canvas.Restore();
                }
                using var star = Style.Star(cx, cy, u * 0.13f, u * 0.055f);
                canvas.DrawPath(star, gold);
                break;
            }
            case "royal":
            {
                using (var disc = Style.Radial(P(cx, cy), u * 0.45f, new SKColor(0x7A, 0x2C, 0xB0), new SKColor(0x3A, 0x10, 0x60))) canvas.DrawCircle(cx, cy, u * 0.44f, disc);
                using (var rim = Style.Stroke(Style.Gold, u * 0.045f)) canvas.DrawCircle(cx, cy, u * 0.44f, rim);
                // The points go from the lower left over three peaks and two valleys to the lower
                // right, and closing the outline draws the flat base. The middle peak is the
                // tallest, at 0.22u above the centre against 0.14u for the outer ones.
                using var crown = Poly(P(cx - u * 0.26f, cy + u * 0.16f), P(cx - u * 0.3f, cy - u * 0.14f), P(cx - u * 0.13f, cy), P(cx, cy - u * 0.22f),
                    P(cx + u * 0.13f, cy), P(cx + u * 0.3f, cy - u * 0.14f), P(cx + u * 0.26f, cy + u * 0.16f));
                using (var f = Style.Vertical(crown.Bounds, new SKColor(0xFF, 0xEE, 0xA8), Style.GoldDark)) canvas.DrawPath(crown, f);
                using (var jewel = Style.Fill(Style.Red.Base)) canvas.DrawCircle(cx, cy + u * 0.07f, u * 0.04f, jewel);
                break;
            }
            default:
            {
                using var star = Style.Star(cx, cy, u * 0.4f, u * 0.17f);
                using var f = Style.Fill(Style.Gold);
                canvas.DrawPath(star, f);
                break;
            }
        }
    }
}
