/*
 * Paints the interface's surfaces, its glyph icons and the title plaque, scaled to the requested
 * sprite. Menu switches on the first argument and hands over to a method per surface or draws it
 * in place, with an unknown name falling back to the plain paper panel; Logo and Icon are entries
 * of their own. Icon opens a layer and calls Glyph, whose cut-outs depend on that layer. Many
 * surfaces follow one pattern: an inset rectangle with shadow, fill and rim in that order, and a
 * deeper margin at the bottom for the shadow.
 */
using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The menu and panel surfaces ("menu:*"), the interface icons ("icon:*") and the logo plaque.
/// Surfaces are warm paper on a night-blue backdrop; the accents are gold.
/// </summary>
internal static class MenuArt
{
    static readonly SKColor Paper = new(0xFF, 0xF8, 0xEC);
    /// <summary>
    /// Soft, the light pill and the plain rank row use this tone too, so changing it affects more
    /// than the default panel.
    /// </summary>
    static readonly SKColor PaperDeep = new(0xF3, 0xE8, 0xD4);
    static readonly SKColor Rim = new(0xE2, 0xD2, 0xB6);

    /// <summary>Card colours: the player colours plus orange and purple.</summary>
    static PlayerShades Shades(string name) => name switch
    {
        // Deep enough that white type on it reads.
        "orange" => new PlayerShades(new SKColor(0xE8, 0x6A, 0x1E), new SKColor(0xF5, 0x93, 0x45), new SKColor(0xB0, 0x46, 0x0C)),
        _ => Style.Player(name),
    };

    /// <summary>
    /// Margins are fractions of the smaller side on both axes, so a long surface keeps margins as
    /// thin as a short one. A 400 by 100 sprite with 0.06, 0.04 and 0.1 gives left 6, top 4, right
    /// 394 and bottom 90.
    /// </summary>
    static SKRect Inset(SpriteRequest req, float fx, float fyTop, float fyBottom) =>
        new(req.Min * fx, req.Min * fyTop, req.Width - req.Min * fx, req.Height - req.Min * fyBottom);

    /// <summary>
    /// The second argument refines the surface: a colour for cards and rings, a state for soft
    /// surfaces, inputs, pills, switches and seats, a rank for rank rows.
    /// </summary>
    [SpritePainter(SpriteNames.Menu)]
    static void Menu(SKCanvas canvas, SpriteRequest req)
    {
        switch (req.Arg(0))
        {
            case "bg": Backdrop(canvas, req); break;
            case "card": Card(canvas, req, Shades(req.Arg(1, "blue"))); break;
            case "disc":
            {
                float c = req.Min / 2;
                using (var f = Style.Fill(new SKColor(255, 255, 255, 60))) canvas.DrawCircle(req.Width / 2f, req.Height / 2f, c * 0.95f, f);
                using (var st = Style.Stroke(new SKColor(255, 255, 255, 120), c * 0.05f)) canvas.DrawCircle(req.Width / 2f, req.Height / 2f, c * 0.9f, st);
                break;
            }
            // Five names share Soft, which is given the name as well, since corner size, colours
            // and the chosen look depend on it.
            case "segment":
            case "chip":
            case "tile":
            case "row":
            case "box":
                Soft(canvas, req, req.Arg(1) == "on", req.Arg(0));
                break;
            case "ring": Ring(canvas, req, Style.Player(req.Arg(1, "gold"))); break;
            // The focus variant draws a ring without the field's white face, so it has to be laid
            // over the plain input.
            case "input": if (req.Arg(1) == "focus") FocusRing(canvas, req); else Input(canvas, req); break;
            case "pill": Pill(canvas, req, req.Arg(1) == "light"); break;
            case "ribbon": Ribbon(canvas, req); break;
            case "switch": Switch(canvas, req, req.Arg(1)); break;
            case "toast":
            {
                var r = Inset(req, 0.06f, 0.04f, 0.1f);
                using (var s = Style.SoftShadow(req.Min * 0.05f)) canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, s);
                using (var f = Style.Fill(new SKColor(0x14, 0x18, 0x30, 0xEE))) canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, f);
                using (var st = Style.Stroke(Style.Gold, req.Min * 0.025f)) canvas.DrawRoundRect(r, r.Height / 2, r.Height / 2, st);
                break;
            }
            case "glow":
                using (var g = Style.Radial(new SKPoint(req.Width / 2f, req.Height / 2f), req.Min * 0.5f, new SKColor(0xFF, 0xD8, 0x6B, 0xB0), new SKColor(0xFF, 0xD8, 0x6B, 0)))
                    canvas.DrawOval(req.Width / 2f, req.Height / 2f, req.Width / 2f, req.Height / 2f, g);
                break;
            case "rankrow": RankRow(canvas, req, req.IntArg(1, 3)); break;
            // Null stands for an idle plate; an active seat without a colour takes gold.
            case "seat": SeatPlate(canvas, req, req.Arg(1) == "on" ? req.Arg(2, "gold") : null); break;
            case "halo": Halo(canvas, req); break;
            case "dieplate": DiePlate(canvas, req); break;
            // The veil is inset further than DiePlate on each side, so it leaves the tray's rim
            // uncovered when both are painted at the same size.
            case "diecover":
            {
                var r = Inset(req, 0.1f, 0.08f, 0.12f);
                using var f = Style.Fill(new SKColor(0x0C, 0x10, 0x28, 0x90));
                canvas.DrawRoundRect(r, req.Min * 0.18f, req.Min * 0.18f, f);
                break;
            }
            default: Style.Panel9(canvas, req, Paper, PaperDeep, Rim); break;
        }
    }

    /// <summary>
    /// The unit is the width in portrait, and in landscape the width of a 9:16 portrait of the same
    /// height: 1080 by 1920 gives 1080, 1920 by 1080 gives 607.5.
    /// </summary>
    static void Backdrop(SKCanvas canvas, SpriteRequest req)
    {
        var r = req.Bounds;
        // The portrait width sets the lights' reach and the lattice's step, so a landscape backdrop
        // carries the same pattern across, not one stretched to its width.
        float unit = r.Width <= r.Height ? r.Width : r.Height * 1080f / 1920f;
        using (var f = Style.Vertical(r, new SKColor(0x2A, 0x3A, 0x8C), new SKColor(0x15, 0x17, 0x3D))) canvas.DrawRect(r, f);
        // Two soft lights, top left and bottom right, so the flat gradient has depth.
        using (var g = Style.Radial(new SKPoint(r.Width * 0.2f, r.Height * 0.18f), unit * 0.9f, new SKColor(0x6A, 0x5B, 0xE8, 0x70), new SKColor(0x6A, 0x5B, 0xE8, 0)))
            canvas.DrawRect(r, g);
        using (var g = Style.Radial(new SKPoint(r.Width * 0.9f, r.Height * 0.85f), unit * 0.8f, new SKColor(0x2E, 0xB5, 0xE8, 0x50), new SKColor(0x2E, 0xB5, 0xE8, 0)))
            canvas.DrawRect(r, g);
        // A faint lattice of small diamonds.
        float step = unit / 9f;
        using var dot = Style.Fill(new SKColor(255, 255, 255, 14));
        // One path for the whole lattice: a few hundred draws of their own made the picture slow to paint.
        using var lattice = new SKPathBuilder();
        var corners = new SKPoint[4];
        // Rows are half a step apart and odd rows shift sideways by half a step, which staggers
        // the diamonds. Both loops run one step past the edge so that it is covered. At 1080 by
        // 1920 the step is 120, giving 34 rows of 10.
        for (int row = 0; row * step * 0.5f < r.Height + step; row++)
            for (int col = 0; col * step < r.Width + step; col++)
            {
                float x = col * step + (row % 2) * step / 2, y = row * step * 0.5f, d = step * 0.08f;
                corners[0] = P(x, y - d); corners[1] = P(x + d, y); corners[2] = P(x, y + d); corners[3] = P(x - d, y);
                lattice.AddPoly(corners, true);
            }
        using var all = lattice.Detach();
        canvas.DrawPath(all, dot);
    }

    static void Card(SKCanvas canvas, SpriteRequest req, PlayerShades sh)
    {
        float m = req.Min * 0.07f;
        // The bottom margin of 1.5m has to hold the dark depth, 0.4m down, and the shadow, 0.6m
        // down. For a 400 by 100 card m is 7 and r runs from 3.5 to 89.5 in height.
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.5f);
        float rad = r.Height * 0.22f;
        using (var s = Style.SoftShadow(m * 0.6f)) { var o = r; o.Offset(0, m * 0.6f); canvas.DrawRoundRect(o, rad, rad, s); }
        // SKRect is a struct, so the copy can be moved without touching r. The other copied and
        // shifted rectangles in these surfaces rely on the same.
        var depth = r; depth.Offset(0, m * 0.4f);
        using (var d = Style.Fill(sh.Dark)) canvas.DrawRoundRect(depth, rad, rad, d);
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), new[] { sh.Light, sh.Base, sh.Dark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) })
            canvas.DrawRoundRect(r, rad, rad, f);
        // Diagonal light stripes on the right, clipped to the card.
        canvas.Save();
        // The clip keeps stripes and gloss inside the rounded corners; the first stripe's top
        // reaches 0.35 of the card's height past the right edge.
        canvas.ClipRoundRect(new SKRoundRect(r, rad), antialias: true);
        using (var stripe = Style.Fill(new SKColor(255, 255, 255, 26)))
            for (int i = 0; i < 4; i++)
            {
                // Positions are counted from the right edge in card heights, so slant and spacing
                // stay the same whatever the width. At a height of 100 the stripes start 50, 105,
                // 160 and 215 to the left of that edge.
                float x = r.Right - r.Height * (0.5f + i * 0.55f);
                using var p = Poly(P(x, r.Bottom), P(x + r.Height * 0.25f, r.Bottom), P(x + r.Height * 0.85f, r.Top), P(x + r.Height * 0.6f, r.Top));
                canvas.DrawPath(p, stripe);
            }
        var gloss = new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * 0.45f);
        using (var g = Style.Vertical(gloss, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0))) canvas.DrawRect(gloss, g);
        canvas.Restore();
        // Pulled in by half its own width, the line ends exactly on the card's edge. It is drawn
        // after Restore, free of the clip.
        using (var st = Style.Stroke(new SKColor(255, 255, 255, 90), req.Min * 0.02f)) { var i = r; i.Inflate(-req.Min * 0.01f, -req.Min * 0.01f); canvas.DrawRoundRect(i, rad, rad, st); }
    }

    /// <summary>Light rounded surfaces; "on" is the chosen state: a gold face with a darker rim.</summary>
    static void Soft(SKCanvas canvas, SpriteRequest req, bool on, string what)
    {
        float m = req.Min * 0.06f;
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.3f);
        // Segments and chips follow the height, the others the smaller side. A box starts with the
        // row's 0.22 and the next line brings it down to 0.12 of the smaller side.
        float rad = what switch { "row" or "box" => req.Min * 0.22f, "segment" or "chip" => r.Height * 0.3f, _ => req.Min * 0.2f };
        if (what == "box") rad = Math.Min(rad, req.Min * 0.12f);
        if (on)
        {
            if (what == "tile")
            {
                // A gold frame with a tick badge: the style's own preview stays visible inside.
                using (var st = Style.Stroke(Style.Gold, req.Min * 0.06f)) canvas.DrawRoundRect(r, rad, rad, st);
                Tick(canvas, r.Right - req.Min * 0.14f, r.Top + req.Min * 0.14f, req.Min * 0.12f);
                return;
            }
            // Moved down by 0.35m, within the 1.3m left at the bottom, the darker copy shows as a
            // thin front edge below the face.
            var depth = r; depth.Offset(0, m * 0.35f);
            using (var d = Style.Fill(Style.GoldDark)) canvas.DrawRoundRect(depth, rad, rad, d);
            using (var f = Style.Vertical(r, new SKColor(0xFF, 0xE4, 0x8A), Style.Gold)) canvas.DrawRoundRect(r, rad, rad, f);
            using (var st = Style.Stroke(new SKColor(255, 255, 255, 150), req.Min * 0.025f)) canvas.DrawRoundRect(r, rad, rad, st);
            return;
        }
        var shade = r; shade.Offset(0, m * 0.35f);
        using (var d = Style.Fill(new SKColor(0xD9, 0xC8, 0xA8))) canvas.DrawRoundRect(shade, rad, rad, d);
        // Rows and boxes run between two deeper paper tones and the other kinds from white to
        // PaperDeep, which sets the two groups apart.
        var top = what is "row" or "box" ? PaperDeep : SKColors.White;
        using (var f = Style.Vertical(r, top, what is "row" or "box" ? new SKColor(0xEE, 0xE1, 0xC8) : PaperDeep)) canvas.DrawRoundRect(r, rad, rad, f);
        using (var st = Style.Stroke(Rim, req.Min * 0.02f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void Tick(SKCanvas canvas, float cx, float cy, float rad)
    {
        using (var s = Style.SoftShadow(rad * 0.15f)) canvas.DrawCircle(cx, cy + rad * 0.1f, rad, s);
        using (var f = Style.Fill(Style.Green.Base)) canvas.DrawCircle(cx, cy, rad, f);
        using (var st = Style.Stroke(SKColors.White, rad * 0.2f)) canvas.DrawCircle(cx, cy, rad * 0.95f, st);
        using var tick = Style.Stroke(SKColors.White, rad * 0.26f);
        // The two strokes meet 0.1 rad left of the centre and 0.38 rad below it; y grows
        // downwards, so the first goes down to that corner and the second rises from it.
        canvas.DrawLine(cx - rad * 0.45f, cy + rad * 0.02f, cx - rad * 0.1f, cy + rad * 0.38f, tick);
        canvas.DrawLine(cx - rad * 0.1f, cy + rad * 0.38f, cx + rad * 0.48f, cy - rad * 0.32f, tick);
    }

    /// <summary>
    /// Draws a faint glow, a frame and a tick but no solid face, so what lies underneath stays
    /// visible. The glow fades to the same colour at zero alpha, which avoids a tint at its edge.
    /// </summary>
    static void Ring(SKCanvas canvas, SpriteRequest req, PlayerShades sh)
    {
        float m = req.Min * 0.05f;
        var r = new SKRect(m, m, req.Width - m, req.Height - m);
        float rad = req.Min * 0.2f;
        using (var g = Style.Radial(new SKPoint(r.MidX, r.MidY), req.Min * 0.5f, sh.Light.WithAlpha(90), sh.Light.WithAlpha(0))) canvas.DrawRoundRect(r, rad, rad, g);
        using (var st = Style.Stroke(sh.Base, req.Min * 0.065f)) canvas.DrawRoundRect(r, rad, rad, st);
        Tick(canvas, r.Right - req.Min * 0.1f, r.Top + req.Min * 0.1f, req.Min * 0.11f);
    }

    /// <summary>The ring around the name field being typed in: a gold line with a soft glow.</summary>
    static void FocusRing(SKCanvas canvas, SpriteRequest req)
    {
        // Inset and corner radius must equal those in Input, or the ring would no longer follow
        // the field's outline.
        var r = Inset(req, 0.04f, 0.04f, 0.06f);
        float rad = r.Height * 0.3f;
        using (var glow = Style.Stroke(Style.Gold.WithAlpha(110), req.Min * 0.1f)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, req.Min * 0.04f); canvas.DrawRoundRect(r, rad, rad, glow); }
        using (var st = Style.Stroke(Style.GoldDark, req.Min * 0.05f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void Input(SKCanvas canvas, SpriteRequest req)
    {
        var r = Inset(req, 0.04f, 0.04f, 0.06f);
        float rad = r.Height * 0.3f;
        using (var f = Style.Fill(SKColors.White)) canvas.DrawRoundRect(r, rad, rad, f);
        // Inset shadow along the top edge.
        canvas.Save();
        // Without the clip the strip's square corners would show outside the rounded field. The
        // outline waits for Restore, or its outer half would be cut away.
        canvas.ClipRoundRect(new SKRoundRect(r, rad), antialias: true);
        var top = new SKRect(r.Left, r.Top, r.Right, r.Top + r.Height * 0.25f);
        using (var g = Style.Vertical(top, new SKColor(0, 0, 0x30, 40), new SKColor(0, 0, 0x30, 0))) canvas.DrawRect(top, g);
        canvas.Restore();
        using (var st = Style.Stroke(new SKColor(0xCF, 0xC2, 0xA8), req.Min * 0.035f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void Pill(SKCanvas canvas, SpriteRequest req, bool light)
    {
        var r = Inset(req, 0.06f, 0.05f, 0.12f);
        float rad = r.Height / 2;
        using (var s = Style.SoftShadow(req.Min * 0.05f)) { var o = r; o.Offset(0, req.Min * 0.05f); canvas.DrawRoundRect(o, rad, rad, s); }
        if (light)
        {
            using (var f = Style.Vertical(r, SKColors.White, PaperDeep)) canvas.DrawRoundRect(r, rad, rad, f);
            using (var st = Style.Stroke(Style.Gold, req.Min * 0.05f)) canvas.DrawRoundRect(r, rad, rad, st);
            return;
        }
        using (var f = Style.Vertical(r, new SKColor(0x10, 0x14, 0x30, 0xD8), new SKColor(0x26, 0x2C, 0x5A, 0xD8))) canvas.DrawRoundRect(r, rad, rad, f);
        using (var st = Style.Stroke(Style.Gold.WithAlpha(200), req.Min * 0.045f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void Ribbon(SKCanvas canvas, SpriteRequest req)
    {
        float w = req.Width, h = req.Height, u = req.Min;
        // The band starts one tail in from each side while the tails reach 1.6 tails inward, so
        // they overlap beneath it. At a width of 1000 the band runs from 90 to 910 and the left
        // tail from 0 to 144, with its notch at 54.
        float tail = w * 0.09f, bandTop = h * 0.18f, bandBottom = h * 0.78f;
        // The folded tails behind the band.
        using (var back = Style.Fill(new SKColor(0xB8, 0x4A, 0x12)))
        {
            foreach (var left in new[] { true, false })
            {
                // The direction mirrors the tail: the same offsets are added to the left edge and
                // subtracted from the right one. The drop dy lets the tails show below the band,
                // as if folded behind it.
                float x0 = left ? 0 : w, dir = left ? 1 : -1;
                float dy = h * 0.14f;
                using var p = Poly(P(x0, bandTop + dy), P(x0 + dir * tail * 1.6f, bandTop + dy), P(x0 + dir * tail * 1.6f, bandBottom + dy),
                    P(x0, bandBottom + dy), P(x0 + dir * tail * 0.6f, (bandTop + bandBottom) / 2 + dy));
                canvas.DrawPath(p, back);
            }
        }
        var band = new SKRect(tail, bandTop, w - tail, bandBottom);
        using (var s = Style.SoftShadow(u * 0.05f)) { var o = band; o.Offset(0, u * 0.05f); canvas.DrawRoundRect(o, u * 0.08f, u * 0.08f, s); }
        using (var f = Style.Vertical(band, new SKColor(0xFF, 0xA8, 0x4A), new SKColor(0xE8, 0x5D, 0x1C))) canvas.DrawRoundRect(band, u * 0.08f, u * 0.08f, f);
        using (var st = Style.Stroke(new SKColor(0xFF, 0xD9, 0x9A), u * 0.035f)) { var i = band; i.Inflate(-u * 0.05f, -u * 0.05f); canvas.DrawRoundRect(i, u * 0.05f, u * 0.05f, st); }
    }

    static void Switch(SKCanvas canvas, SpriteRequest req, string state)
    {
        // A state other than on or off paints nothing, so the sprite stays as it was.
        if (state != "on" && state != "off") return;
        bool on = state == "on";
        var r = Inset(req, 0.06f, 0.08f, 0.14f);
        float rad = r.Height / 2;
        using (var s = Style.SoftShadow(req.Min * 0.04f)) { var o = r; o.Offset(0, req.Min * 0.04f); canvas.DrawRoundRect(o, rad, rad, s); }
        var sh = on ? Style.Green : Style.Player("grey");
        using (var f = Style.Vertical(r, sh.Dark, sh.Base)) canvas.DrawRoundRect(r, rad, rad, f);
        // The knob sits at the centre of the pill's rounded end, so the gap round it is even. In a
        // 200 by 100 sprite r runs from 6 to 194 and rad is 39: on puts the knob at 155, off at
        // 45.
        float kx = on ? r.Right - rad : r.Left + rad;
        using (var ks = Style.SoftShadow(rad * 0.12f)) canvas.DrawCircle(kx, r.MidY + rad * 0.08f, rad * 0.82f, ks);
        using (var k = Style.Vertical(new SKRect(kx - rad, r.Top, kx + rad, r.Bottom), SKColors.White, new SKColor(0xE4, 0xE6, 0xEE))) canvas.DrawCircle(kx, r.MidY, rad * 0.8f, k);
    }

    /// <summary>
    /// A seat's plate: a translucent night-blue bar with a thin gold rim; the plate of the seat to play
    /// ("menu:seat:on:COLOUR") glows, takes the seat's colour and a bright rim.
    /// </summary>
    static void SeatPlate(SKCanvas canvas, SpriteRequest req, string? active)
    {
        // The active argument is the colour name of the seat to play, or null for an idle one.
        // Both looks share this outline and the gloss drawn at the end.
        var r = Inset(req, 0.05f, 0.05f, 0.1f);
        float rad = r.Height * 0.5f;
        if (active != null)
        {
            var shade = Style.Player(active);
            // This shadow is light, coloured and not offset, so it spreads evenly round the plate
            // as a glow, while the idle plate's shadow falls downwards.
            using (var glow = Style.SoftShadow(req.Min * 0.06f, shade.Light.WithAlpha(200))) canvas.DrawRoundRect(r, rad, rad, glow);
            using (var f = Style.Vertical(r, shade.Base.WithAlpha(0xF0), shade.Dark.WithAlpha(0xF4))) canvas.DrawRoundRect(r, rad, rad, f);
            using (var st = Style.Stroke(Style.Gold, req.Min * 0.05f)) canvas.DrawRoundRect(r, rad, rad, st);
        }
        else
        {
            using (var s = Style.SoftShadow(req.Min * 0.05f)) { var o = r; o.Offset(0, req.Min * 0.04f); canvas.DrawRoundRect(o, rad, rad, s); }
            using (var f = Style.Vertical(r, new SKColor(0x1A, 0x22, 0x52, 0xD8), new SKColor(0x10, 0x14, 0x36, 0xE8))) canvas.DrawRoundRect(r, rad, rad, f);
            using (var st = Style.Stroke(Style.Gold.WithAlpha(150), req.Min * 0.025f)) canvas.DrawRoundRect(r, rad, rad, st);
        }
        // The gloss is shortened by 0.6 of the radius at each end so that it stays inside the
        // pill's curved ends.
        var gloss = new SKRect(r.Left + rad * 0.6f, r.Top + r.Height * 0.06f, r.Right - rad * 0.6f, r.Top + r.Height * 0.4f);
        using (var g = Style.Vertical(gloss, new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 0))) canvas.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
    }

    /// <summary>The mark of a token that may move: a glowing ring of gold dashes (its turning shows).</summary>
    static void Halo(SKCanvas canvas, SpriteRequest req)
    {
        float c = req.Min / 2, cx = req.Width / 2f, cy = req.Height / 2f;
        using (var glow = Style.Radial(new SKPoint(cx, cy), c, new SKColor(0xFF, 0xE2, 0x7A, 0), new SKColor(0xFF, 0xE2, 0x7A, 0)))
        {
            // Style.Radial supplies the paint, and its shader is replaced by one with three stops:
            // clear up to 0.55 of the radius, brightest at 0.8 and clear again at the edge. The
            // middle, where the token stands, stays uncovered.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), c,
                new[] { new SKColor(0xFF, 0xE2, 0x7A, 0), new SKColor(0xFF, 0xE2, 0x7A, 0x70), new SKColor(0xFF, 0xE2, 0x7A, 0) },
                new[] { 0.55f, 0.8f, 1f }, SKShaderTileMode.Clamp);
            canvas.DrawCircle(cx, cy, c, glow);
        }
        float r = c * 0.78f;
        using var dash = Style.Stroke(Style.Gold, c * 0.11f);
        using var edge = Style.Stroke(new SKColor(0x9A, 0x62, 0x00), c * 0.16f);
        var oval = new SKRect(cx - r, cy - r, cx + r, cy + r);
        // Each arc starts 6 degrees into its 45 and sweeps 33, so 12 degrees separate it from the
        // next, and these gaps make a rotation visible. The dark arc goes first and is wider,
        // 0.16c against 0.11c, which leaves an outline of 0.025c on both sides of the gold.
        for (int i = 0; i < 8; i++)
        {
            canvas.DrawArc(oval, i * 45f + 6, 33, false, edge);
            canvas.DrawArc(oval, i * 45f + 6, 33, false, dash);
        }
    }

    /// <summary>The tray a die sits in.</summary>
    static void DiePlate(SKCanvas canvas, SpriteRequest req)
    {
        var r = Inset(req, 0.06f, 0.04f, 0.1f);
        float rad = req.Min * 0.2f;
        using (var s = Style.SoftShadow(req.Min * 0.05f)) { var o = r; o.Offset(0, req.Min * 0.04f); canvas.DrawRoundRect(o, rad, rad, s); }
        using (var f = Style.Vertical(r, new SKColor(0x3A, 0x4A, 0x9A), new SKColor(0x22, 0x2C, 0x66))) canvas.DrawRoundRect(r, rad, rad, f);
        using (var st = Style.Stroke(new SKColor(0x8E, 0xA4, 0xFF, 0x90), req.Min * 0.03f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    static void RankRow(SKCanvas canvas, SpriteRequest req, int rank)
    {
        // Ranks count from 0. No clamp is needed, because 3, larger numbers and negative ones all
        // land in the last arm.
        var (top, bottom, rim) = rank switch
        {
            0 => (new SKColor(0xFF, 0xF1, 0xC2), new SKColor(0xFF, 0xDC, 0x7A), Style.GoldDark),
            1 => (new SKColor(0xF4, 0xF6, 0xFA), new SKColor(0xDA, 0xDE, 0xE8), new SKColor(0x9A, 0xA1, 0xB2)),
            2 => (new SKColor(0xFC, 0xE6, 0xD6), new SKColor(0xF0, 0xC2, 0x9C), new SKColor(0xB0, 0x6A, 0x36)),
            _ => (SKColors.White, PaperDeep, Rim),
        };
        float m = req.Min * 0.06f;
        var r = new SKRect(m, m * 0.5f, req.Width - m, req.Height - m * 1.3f);
        float rad = r.Height * 0.3f;
        using (var s = Style.SoftShadow(m * 0.5f)) { var o = r; o.Offset(0, m * 0.4f); canvas.DrawRoundRect(o, rad, rad, s); }
        using (var f = Style.Vertical(r, top, bottom)) canvas.DrawRoundRect(r, rad, rad, f);
        using (var st = Style.Stroke(rim, req.Min * 0.03f)) canvas.DrawRoundRect(r, rad, rad, st);
    }

    /// <summary>"logo": the plaque behind the title.</summary>
    [SpritePainter(SpriteNames.Logo)]
    static void Logo(SKCanvas canvas, SpriteRequest req)
    {
        float w = req.Width, h = req.Height, u = req.Min;
        var r = new SKRect(w * 0.03f, h * 0.1f, w * 0.97f, h * 0.86f);
        float rad = r.Height * 0.3f;
        using (var s = Style.SoftShadow(u * 0.06f)) { var o = r; o.Offset(0, u * 0.05f); canvas.DrawRoundRect(o, rad, rad, s); }
        using (var f = Style.Vertical(r, new SKColor(0x4B, 0x2C, 0x9A, 0xE8), new SKColor(0x24, 0x16, 0x5A, 0xE8))) canvas.DrawRoundRect(r, rad, rad, f);
        using (var st = Style.Stroke(Style.Gold, u * 0.03f)) canvas.DrawRoundRect(r, rad, rad, st);
        // The fainter second line runs 0.04u inside the first, with a smaller radius to suit the
        // smaller rectangle.
        using (var st = Style.Stroke(Style.Gold.WithAlpha(90), u * 0.012f)) { var i = r; i.Inflate(-u * 0.04f, -u * 0.04f); canvas.DrawRoundRect(i, rad * 0.8f, rad * 0.8f, st); }
    }

    /// <summary>"icon:&lt;name&gt;": white glyphs with a soft shadow (the coin is gold).</summary>
    [SpritePainter(SpriteNames.Icon)]
    static void Icon(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min;
        // Glyph coordinates run from 0 to u on both axes; a 120 by 80 sprite gives u = 80 and an
        // origin of (20, 0).
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        var name = req.Arg(0);
        // The coin returns before the layer is opened, as it paints a shadow of its own.
        if (name == "coin") { Coin(canvas, u); return; }
        // The glyph goes into a layer whose drop shadow follows every shape, holes included.
        using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, u * 0.035f, u * 0.025f, u * 0.025f, new SKColor(0, 0, 0x20, 0x70)) };
        // From here the drawing is collected apart from the canvas until Restore, which applies
        // the drop shadow to the finished glyph.
        canvas.SaveLayer(layer);
        using var ink = Style.Fill(SKColors.White);
        // Clear erases whatever it covers, regardless of the paint's colour. It belongs inside the
        // layer: used straight on the canvas it would also wipe out the picture beneath.
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        Glyph(canvas, name, u, ink, hole);
        canvas.Restore();
    }

    static void Coin(SKCanvas canvas, float u)
    {
        float c = u / 2, r = u * 0.44f;
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(c, c + u * 0.03f, r, s);
        using (var d = Style.Fill(Style.GoldDark)) canvas.DrawCircle(c, c + u * 0.025f, r, d);
        using (var f = Style.Radial(new SKPoint(c - r * 0.3f, c - r * 0.4f), r * 1.5f, new SKColor(0xFF, 0xEB, 0x9C), Style.Gold)) canvas.DrawCircle(c, c, r * 0.97f, f);
        using (var st = Style.Stroke(new SKColor(0xD8, 0x9A, 0x10), u * 0.04f)) canvas.DrawCircle(c, c, r * 0.72f, st);
        using var star = Style.Star(c, c, r * 0.42f, r * 0.18f);
        using var sf = Style.Fill(new SKColor(0xD8, 0x9A, 0x10));
        canvas.DrawPath(star, sf);
    }

    /// <summary>
    /// The caller owns the returned path and disposes it, as the using statements here do.
    /// </summary>
    static SKPath Poly(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Needs a canvas whose origin is the icon's corner and a layer opened by the caller. Within a
    /// case the hole paint comes after the ink it cuts, since it can only remove what is already
    /// there. An unknown name draws nothing, which leaves an empty icon.
    /// </summary>
    static void Glyph(SKCanvas canvas, string name, float u, SKPaint ink, SKPaint hole)
    {
        float c = u / 2;
        switch (name)
        {
            case "shapes":
            {
                // The four colour-blind marks, two by two.
                canvas.DrawCircle(u * 0.29f, u * 0.29f, u * 0.17f, ink);
                canvas.DrawRect(new SKRect(u * 0.57f, u * 0.13f, u * 0.87f, u * 0.43f), ink);
                using (var tri = Poly(P(u * 0.29f, u * 0.55f), P(u * 0.47f, u * 0.86f), P(u * 0.11f, u * 0.86f))) canvas.DrawPath(tri, ink);
                using (var dia = Poly(P(u * 0.72f, u * 0.53f), P(u * 0.89f, u * 0.71f), P(u * 0.72f, u * 0.89f), P(u * 0.55f, u * 0.71f))) canvas.DrawPath(dia, ink);
                break;
            }
            case "captions":
            {
                // A speech bubble with two lines of text in it.
                canvas.DrawRoundRect(new SKRect(u * 0.08f, u * 0.14f, u * 0.92f, u * 0.7f), u * 0.12f, u * 0.12f, ink);
                // The tail starts at 0.64u, above the bubble's lower edge at 0.7u, so the two
                // merge without a seam.
                using (var tail = Poly(P(u * 0.24f, u * 0.64f), P(u * 0.46f, u * 0.64f), P(u * 0.22f, u * 0.9f))) canvas.DrawPath(tail, ink);
                canvas.DrawRoundRect(new SKRect(u * 0.22f, u * 0.29f, u * 0.78f, u * 0.37f), u * 0.04f, u * 0.04f, hole);
                canvas.DrawRoundRect(new SKRect(u * 0.22f, u * 0.47f, u * 0.6f, u * 0.55f), u * 0.04f, u * 0.04f, hole);
                break;
            }
            case "home":
            {
                using var roof = Poly(P(c, u * 0.12f), P(u * 0.92f, u * 0.5f), P(u * 0.08f, u * 0.5f));
                canvas.DrawPath(roof, ink);
                // Walls and roof overlap between 0.46u and 0.5u, so no line shows where they join.
                canvas.DrawRect(new SKRect(u * 0.22f, u * 0.46f, u * 0.78f, u * 0.86f), ink);
                canvas.DrawRoundRect(new SKRect(u * 0.42f, u * 0.6f, u * 0.58f, u * 0.86f), u * 0.03f, u * 0.03f, hole);
                break;
            }
            case "settings":
            {
                for (int i = 0; i < 8; i++)
                {
                    canvas.Save();
                    // Each tooth is the same upright bar turned about the icon's centre, and Save
                    // and Restore stop the turns from adding up. Its inner end is 0.2u from the
                    // centre, within the hub's 0.3u, so hub and teeth join.
                    canvas.RotateDegrees(i * 45, c, c);
                    canvas.DrawRoundRect(new SKRect(c - u * 0.075f, u * 0.08f, c + u * 0.075f, u * 0.3f), u * 0.03f, u * 0.03f, ink);
                    canvas.Restore();
                }
                canvas.DrawCircle(c, c, u * 0.3f, ink);
                canvas.DrawCircle(c, c, u * 0.13f, hole);
                break;
            }
            case "close":
            {
                float t = u * 0.085f;
                foreach (var deg in new[] { 45f, -45f })
                {
                    canvas.Save();
                    canvas.RotateDegrees(deg, c, c);
                    canvas.DrawRoundRect(new SKRect(c - t, u * 0.16f, c + t, u * 0.84f), t, t, ink);
                    canvas.Restore();
                }
                break;
            }
            case "chevron":
            {
                // The six points go round the outer tip at 0.72u and back through the inner one at
                // 0.5u, so the shape is a bent stripe and not a filled triangle.
                using var p = Poly(P(u * 0.36f, u * 0.16f), P(u * 0.72f, c), P(u * 0.36f, u * 0.84f), P(u * 0.25f, u * 0.73f), P(u * 0.5f, c), P(u * 0.25f, u * 0.27f));
                canvas.DrawPath(p, ink);
                break;
            }
            case "play":
            {
                using var p = Poly(P(u * 0.3f, u * 0.16f), P(u * 0.84f, c), P(u * 0.3f, u * 0.84f));
                canvas.DrawPath(p, ink);
                break;
            }
            case "edit":
            {
                canvas.Save();
                // The pencil is built upright with its tip down, and the clockwise turn swings the
                // tip to the lower left. The gap from 0.64u to 0.68u sets the tip off from the
                // shaft.
                canvas.RotateDegrees(45, c, c);
                canvas.DrawRoundRect(new SKRect(c - u * 0.095f, u * 0.1f, c + u * 0.095f, u * 0.64f), u * 0.03f, u * 0.03f, ink);
                canvas.DrawRect(new SKRect(c - u * 0.095f, u * 0.2f, c + u * 0.095f, u * 0.24f), hole);
                using (var tip = Poly(P(c - u * 0.095f, u * 0.68f), P(c + u * 0.095f, u * 0.68f), P(c, u * 0.9f))) canvas.DrawPath(tip, ink);
                canvas.Restore();
                break;
            }
            case "music":
            {
                canvas.DrawOval(new SKRect(u * 0.14f, u * 0.6f, u * 0.42f, u * 0.84f), ink);
                canvas.DrawOval(new SKRect(u * 0.54f, u * 0.52f, u * 0.82f, u * 0.76f), ink);
                canvas.DrawRect(new SKRect(u * 0.34f, u * 0.22f, u * 0.42f, u * 0.72f), ink);
                canvas.DrawRect(new SKRect(u * 0.74f, u * 0.14f, u * 0.82f, u * 0.64f), ink);
                // The slanted beam covers the tops of both stems, the right one of which stands
                // 0.08u higher.
                using var beam = Poly(P(u * 0.34f, u * 0.2f), P(u * 0.82f, u * 0.1f), P(u * 0.82f, u * 0.26f), P(u * 0.34f, u * 0.36f));
                canvas.DrawPath(beam, ink);
                break;
            }
            case "sound":
            {
                using var cone = Poly(P(u * 0.1f, u * 0.37f), P(u * 0.3f, u * 0.37f), P(u * 0.54f, u * 0.15f), P(u * 0.54f, u * 0.85f), P(u * 0.3f, u * 0.63f), P(u * 0.1f, u * 0.63f));
                canvas.DrawPath(cone, ink);
                // The ink paint fills shapes, so the waves need a stroking paint that borrows its
                // colour.
                using var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.07f, StrokeCap = SKStrokeCap.Round, Color = ink.Color };
                // Both arcs share the centre at 0.56u, and running from -50 to 50 degrees makes
                // them symmetrical about the direction to the right.
                foreach (var r in new[] { u * 0.16f, u * 0.3f })
                    canvas.DrawArc(new SKRect(u * 0.56f - r, c - r, u * 0.56f + r, c + r), -50, 100, false, wave);
                break;
            }
            case "people":
                Person(canvas, ink, u * 0.35f, u * 0.3f, u * 0.5f, u);
                Person(canvas, ink, u * 0.66f, u * 0.36f, u * 0.42f, u);
                break;
            case "team":
                Person(canvas, ink, u * 0.26f, u * 0.4f, u * 0.36f, u);
                Person(canvas, ink, u * 0.74f, u * 0.4f, u * 0.36f, u);
                Person(canvas, ink, u * 0.5f, u * 0.26f, u * 0.5f, u);
                break;
            case "players":
                // A person with a plus over a minus: players come and go here.
                Person(canvas, ink, u * 0.36f, u * 0.34f, u * 0.5f, u);
                canvas.DrawRoundRect(new SKRect(u * 0.66f, u * 0.16f, u * 0.96f, u * 0.25f), u * 0.03f, u * 0.03f, ink);
                // The two bars of the plus share the centre (0.81u, 0.205u); the minus lies below
                // on the same vertical line.
                canvas.DrawRoundRect(new SKRect(u * 0.765f, u * 0.055f, u * 0.855f, u * 0.355f), u * 0.03f, u * 0.03f, ink);
                canvas.DrawRoundRect(new SKRect(u * 0.66f, u * 0.47f, u * 0.96f, u * 0.56f), u * 0.03f, u * 0.03f, ink);
                break;
            case "robot":
                canvas.DrawRoundRect(new SKRect(u * 0.18f, u * 0.3f, u * 0.82f, u * 0.82f), u * 0.12f, u * 0.12f, ink);
                canvas.DrawRect(new SKRect(u * 0.47f, u * 0.14f, u * 0.53f, u * 0.3f), ink);
                canvas.DrawCircle(c, u * 0.13f, u * 0.065f, ink);
                canvas.DrawRoundRect(new SKRect(u * 0.07f, u * 0.45f, u * 0.16f, u * 0.67f), u * 0.03f, u * 0.03f, ink);
                canvas.DrawRoundRect(new SKRect(u * 0.84f, u * 0.45f, u * 0.93f, u * 0.67f), u * 0.03f, u * 0.03f, ink);
                // Eyes and mouth are cut out of the head, so the background shows through them.
                canvas.DrawCircle(u * 0.37f, u * 0.52f, u * 0.075f, hole);
                canvas.DrawCircle(u * 0.63f, u * 0.52f, u * 0.075f, hole);
                canvas.DrawRoundRect(new SKRect(u * 0.34f, u * 0.66f, u * 0.66f, u * 0.72f), u * 0.03f, u * 0.03f, hole);
                break;
            case "video":
            {
                canvas.DrawRoundRect(new SKRect(u * 0.08f, u * 0.28f, u * 0.64f, u * 0.72f), u * 0.08f, u * 0.08f, ink);
                using var lens = Poly(P(u * 0.66f, u * 0.44f), P(u * 0.93f, u * 0.28f), P(u * 0.93f, u * 0.72f), P(u * 0.66f, u * 0.56f));
                canvas.DrawPath(lens, ink);
                break;
            }
            case "globe":
            {
                // Outline, equator, two parallels and a meridian ellipse: reads as "language" everywhere.
                using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = u * 0.065f, Color = ink.Color };
                float r = u * 0.38f;
                canvas.DrawCircle(c, c, r, line);
                canvas.DrawOval(new SKRect(c - r * 0.45f, c - r, c + r * 0.45f, c + r), line);
                canvas.DrawLine(c, c - r, c, c + r, line);
                canvas.DrawLine(c - r, c, c + r, c, line);
                foreach (var dy in new[] { -r * 0.55f, r * 0.55f })
                {
                    // Half the chord at height dy, by Pythagoras, so that each parallel ends on
                    // the outline: at 0.55r it is about 0.835r.
                    float half = MathF.Sqrt(r * r - dy * dy);
                    canvas.DrawLine(c - half, c + dy, c + half, c + dy, line);
                }
                break;
            }
            case "check":
            {
                using var p = Poly(P(u * 0.12f, u * 0.52f), P(u * 0.25f, u * 0.39f), P(u * 0.42f, u * 0.56f), P(u * 0.77f, u * 0.2f), P(u * 0.9f, u * 0.33f), P(u * 0.42f, u * 0.81f));
                canvas.DrawPath(p, ink);
                break;
            }
            case "star":
            {
                using var star = Style.Star(c, c * 1.06f, u * 0.46f, u * 0.2f);
                canvas.DrawPath(star, ink);
                break;
            }
            case "share":
            {
                // Three nodes joined: one on the left, two on the right.
                var a = P(u * 0.26f, c);
                var b = P(u * 0.74f, u * 0.22f);
                var d = P(u * 0.74f, u * 0.78f);
                // The links go down first so that the discs cover their ends.
                using (var st = Style.Stroke(ink.Color, u * 0.08f)) { canvas.DrawLine(a, b, st); canvas.DrawLine(a, d, st); }
                foreach (var p in new[] { a, b, d }) canvas.DrawCircle(p, u * 0.14f, ink);
                break;
            }
            case "shield":
            {
                using var shield = Poly(P(c, u * 0.06f), P(u * 0.88f, u * 0.2f), P(u * 0.84f, u * 0.58f), P(c, u * 0.95f), P(u * 0.16f, u * 0.58f), P(u * 0.12f, u * 0.2f));
                canvas.DrawPath(shield, ink);
                using var tick = Style.Stroke(hole.Color, u * 0.09f);
                tick.StrokeCap = SKStrokeCap.Round;
                canvas.DrawLine(u * 0.33f, u * 0.5f, u * 0.46f, u * 0.63f, tick);
                canvas.DrawLine(u * 0.46f, u * 0.63f, u * 0.68f, u * 0.38f, tick);
                break;
            }
            case "grid":
                for (int i = 0; i < 4; i++)
                {
                    // The index counts along the rows: its parity picks the column, and the first
                    // two take the upper row. Square 2 starts at (0.1u, 0.55u); sides of 0.35u
                    // leave a gap of 0.1u.
                    float x = u * (i % 2 == 0 ? 0.1f : 0.55f), y = u * (i < 2 ? 0.1f : 0.55f);
                    canvas.DrawRoundRect(new SKRect(x, y, x + u * 0.35f, y + u * 0.35f), u * 0.08f, u * 0.08f, ink);
                }
                break;
        }
    }

    /// <summary>A head and shoulders; <paramref name="w"/> is the shoulders' width.</summary>
    static void Person(SKCanvas canvas, SKPaint ink, float cx, float headY, float w, float u)
    {
        // Head and body both follow from w. With w = 0.5u the head's radius is 0.15u and the body
        // starts 0.1875u below headY, which leaves a gap of 0.0375u under the head.
        float hr = w * 0.3f;
        canvas.DrawCircle(cx, headY, hr, ink);
        var body = new SKRect(cx - w / 2, headY + hr * 1.25f, cx + w / 2, headY + hr * 1.25f + w * 0.62f);
        // Two vertical radii add up to 0.68w against a height of 0.62w, so Skia scales the radii
        // down to fit and the body's sides are curved all the way.
        canvas.DrawRoundRect(body, w * 0.42f, w * 0.34f, ink);
    }
}
