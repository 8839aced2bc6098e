/*
 * Paints the round portraits, emoji faces, crown, star, medals and token pictures from Skia
 * primitives sized as fractions of the sprite. Each painter marked with SpritePainter reads its
 * variant from the request's arguments; apart from Crown, they first call Square, which moves the
 * canvas so that drawing runs from 0 to u on both axes. Avatar picks a variant index, clips to its
 * disc and passes the index on to Person or Robot, which look up the static colour tables with it.
 * Later shapes cover earlier ones, so the order of draws matters throughout.
 */
using Ludo.Scene;
using Ludo.Desktop.Text;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// Seat art and rewards: avatars ("avatar:0..3", "avatar:robot"), emoji ("emoji:angry|happy|taunt"),
/// the crown, stars, rank badges ("badge:0..3") and two token styles ("piece:pawn|gem:&lt;colour&gt;").
/// </summary>
internal static class HudArt
{
    static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Builds a closed polygon through the points in the order given. The caller owns the detached
    /// path and disposes it.
    /// </summary>
    static SKPath Poly(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    /// <summary>Centres a square of the smaller side and returns its side.</summary>
    static float Square(SKCanvas canvas, SpriteRequest req)
    {
        // The translation is left on the canvas, so this runs once, before any drawing. A 300 by
        // 200 sprite gives u = 200 and moves the origin to (50, 0); the painter then works as if
        // the sprite were square.
        float u = req.Min;
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        return u;
    }

    /// <summary>
    /// Skins, Hair, RobotShades and RobotEyes hold four entries each, and Avatar clamps its index
    /// to 0..3, so adding a figure means changing the tables and the clamp together.
    /// </summary>
    static readonly SKColor[] Skins = { new(0xF6, 0xC9, 0xA4), new(0xC8, 0x8B, 0x5E), new(0xFF, 0xDB, 0xC0), new(0x8D, 0x5B, 0x3C) };
    static readonly SKColor[] Hair = { new(0x3B, 0x2A, 0x20), new(0x1E, 0x1A, 0x1A), new(0xC2, 0x6A, 0x2A), new(0x2A, 0x22, 0x30) };

    [SpritePainter(SpriteNames.Avatar)]
    static void Avatar(SKCanvas canvas, SpriteRequest req)
    {
        float u = Square(canvas, req), c = u / 2, r = u * 0.46f;
        // The first argument is either the word robot or a seat number. "avatar:2" gives person 2,
        // "avatar:robot" gives robot 0 through the default, and "avatar:robot:9" is clamped to
        // robot 3.
        bool robot = req.Arg(0) == "robot";
        // "avatar:robot:N": each computer player has a face of its own.
        int i = Math.Clamp(robot ? req.IntArg(1, 0) : req.IntArg(0, 0), 0, 3);
        var sh = robot ? RobotShades[i] : Style.Player(i);
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(c, c + u * 0.025f, r, s);
        using (var f = Style.Radial(P(c, c * 0.7f), r * 1.3f, sh.Light, sh.Dark)) canvas.DrawCircle(c, c, r, f);
        // Shoulders and bodies run past the disc, the robot's down to 1.1u, so the figure is
        // clipped to a circle of 0.93r.
        canvas.Save();
        using (var clip = new SKPathBuilder())
        {
            clip.AddCircle(c, c, r * 0.93f, SKPathDirection.Clockwise);
            using var cp = clip.Detach();
            canvas.ClipPath(cp, antialias: true);
        }
        if (robot) Robot(canvas, u, i);
        else Person(canvas, u, i);
        // The clip has to end before the rim is drawn, or the rim's outer part would be cut off.
        // The rim spans about 0.415u to 0.46u from the centre and so hides the clip's edge at
        // 0.428u.
        canvas.Restore();
        using (var rim = Style.Stroke(SKColors.White, u * 0.045f)) canvas.DrawCircle(c, c, r * 0.95f, rim);
    }

    /// <summary>
    /// Works from back to front: shirt, neck, face, hair, then the eyes, mouth and cheeks that the
    /// four figures share. The index must be 0 to 3, as Skins and Hair are read without a check.
    /// </summary>
    static void Person(SKCanvas canvas, float u, int i)
    {
        float c = u / 2;
        using var shirt = Style.Vertical(new SKRect(0, u * 0.7f, u, u), new SKColor(255, 255, 255, 235), new SKColor(0xE4, 0xE8, 0xF2));
        canvas.DrawOval(c, u * 0.98f, u * 0.36f, u * 0.24f, shirt);
        using var skin = Style.Fill(Skins[i]);
        canvas.DrawRect(c - u * 0.07f, u * 0.58f, u * 0.14f, u * 0.14f, skin);
        canvas.DrawOval(c, u * 0.45f, u * 0.19f, u * 0.22f, skin);
        using var hair = Style.Fill(Hair[i]);
        switch (i)
        {
            case 0: // short hair
                // Skia's angles run clockwise from three o'clock, so a start of 180 with a sweep
                // of 180 is the upper half of the oval, and the true argument closes it through
                // the centre.
                canvas.DrawArc(new SKRect(c - u * 0.2f, u * 0.2f, c + u * 0.2f, u * 0.56f), 180, 180, true, hair);
                break;
            case 1: // long hair behind the face
                canvas.Save();
                canvas.DrawRoundRect(new SKRect(c - u * 0.23f, u * 0.22f, c + u * 0.23f, u * 0.72f), u * 0.16f, u * 0.16f, hair);
                canvas.Restore();
                // The hair block has just covered the face, so a slightly smaller face is painted
                // again on top, and the fringe then goes over its upper part.
                canvas.DrawOval(c, u * 0.47f, u * 0.17f, u * 0.19f, skin);
                canvas.DrawArc(new SKRect(c - u * 0.19f, u * 0.22f, c + u * 0.19f, u * 0.5f), 180, 180, true, hair);
                break;
            case 2: // curls
                foreach (var (x, y) in new[] { (-0.15f, 0.3f), (-0.05f, 0.24f), (0.07f, 0.24f), (0.16f, 0.3f), (-0.19f, 0.38f), (0.2f, 0.38f) })
                    canvas.DrawCircle(c + u * x, u * y, u * 0.075f, hair);
                break;
            default: // a cap
                using (var cap = Style.Fill(new SKColor(0xE5, 0x3B, 0x3B)))
                {
                    canvas.DrawArc(new SKRect(c - u * 0.2f, u * 0.2f, c + u * 0.2f, u * 0.52f), 180, 180, true, cap);
                    canvas.DrawRoundRect(new SKRect(c - u * 0.02f, u * 0.33f, c + u * 0.3f, u * 0.38f), u * 0.02f, u * 0.02f, cap);
                }
                break;
        }
        using var eye = Style.Fill(new SKColor(0x2B, 0x2D, 0x42));
        canvas.DrawCircle(c - u * 0.07f, u * 0.46f, u * 0.022f, eye);
        canvas.DrawCircle(c + u * 0.07f, u * 0.46f, u * 0.022f, eye);
        using var smile = Style.Stroke(new SKColor(0x9E, 0x3A, 0x2A), u * 0.02f);
        // From 20 to 160 degrees the arc passes the bottom of the oval, which makes the mouth turn
        // up at its ends.
        canvas.DrawArc(new SKRect(c - u * 0.07f, u * 0.48f, c + u * 0.07f, u * 0.58f), 20, 140, false, smile);
        using var cheek = Style.Fill(new SKColor(0xFF, 0x80, 0x80, 70));
        canvas.DrawCircle(c - u * 0.12f, u * 0.53f, u * 0.03f, cheek);
        canvas.DrawCircle(c + u * 0.12f, u * 0.53f, u * 0.03f, cheek);
    }

    /// <summary>
    /// These colour the disc behind each robot, not the robot itself, whose metal is the same for
    /// each variant.
    /// </summary>
    static readonly PlayerShades[] RobotShades =
    {
        Style.Player("purple"),
        new(new SKColor(0x2E, 0xB5, 0xA8), new SKColor(0x7F, 0xE3, 0xD6), new SKColor(0x12, 0x6E, 0x66)),
        new(new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0xB2, 0x6B), new SKColor(0xC2, 0x55, 0x12)),
        new(new SKColor(0xE8, 0x4A, 0x8C), new SKColor(0xFF, 0x98, 0xC2), new SKColor(0xA0, 0x1E, 0x58)),
    };

    static readonly SKColor[] RobotEyes = { new(0x5B, 0xE0, 0xFF), new(0x7C, 0xFF, 0x8A), new(0xFF, 0xD2, 0x4A), new(0xFF, 0x7A, 0xB6) };

    /// <summary>
    /// Body and neck go first so that the head, which ends at 0.68u, covers the neck's upper end at
    /// 0.66u. The variant changes only the eyes and must be 0 to 3 for the RobotEyes lookup.
    /// </summary>
    static void Robot(SKCanvas canvas, float u, int variant)
    {
        float c = u / 2;
        var head = new SKRect(c - u * 0.24f, u * 0.3f, c + u * 0.24f, u * 0.68f);
        using (var body = Style.Vertical(new SKRect(0, u * 0.72f, u, u), new SKColor(0xC9, 0xD0, 0xDE), new SKColor(0x8A, 0x93, 0xA8)))
            canvas.DrawRoundRect(new SKRect(c - u * 0.3f, u * 0.74f, c + u * 0.3f, u * 1.1f), u * 0.1f, u * 0.1f, body);
        using (var neck = Style.Fill(new SKColor(0x7A, 0x82, 0x96))) canvas.DrawRect(c - u * 0.06f, u * 0.66f, u * 0.12f, u * 0.1f, neck);
        using (var ant = Style.Stroke(new SKColor(0x9A, 0xA2, 0xB6), u * 0.03f)) canvas.DrawLine(c, u * 0.3f, c, u * 0.18f, ant);
        using (var bulb = Style.Fill(Style.Gold)) canvas.DrawCircle(c, u * 0.17f, u * 0.045f, bulb);
        using (var f = Style.Vertical(head, new SKColor(0xEE, 0xF1, 0xF7), new SKColor(0xB4, 0xBC, 0xCC))) canvas.DrawRoundRect(head, u * 0.09f, u * 0.09f, f);
        using (var ear = Style.Fill(new SKColor(0x8A, 0x93, 0xA8)))
        {
            canvas.DrawRoundRect(new SKRect(head.Left - u * 0.05f, u * 0.42f, head.Left + u * 0.01f, u * 0.56f), u * 0.02f, u * 0.02f, ear);
            canvas.DrawRoundRect(new SKRect(head.Right - u * 0.01f, u * 0.42f, head.Right + u * 0.05f, u * 0.56f), u * 0.02f, u * 0.02f, ear);
        }
        var visor = new SKRect(head.Left + u * 0.05f, u * 0.38f, head.Right - u * 0.05f, u * 0.54f);
        using (var v = Style.Fill(new SKColor(0x1E, 0x24, 0x40))) canvas.DrawRoundRect(visor, u * 0.06f, u * 0.06f, v);
        using (var eye = Style.Fill(RobotEyes[variant]))
        {
            // Variant 2 has one bar instead of two eyes and variant 3 has larger eyes, while 0 and
            // 1 differ only by colour.
            if (variant == 2)
                // A wide single visor light.
                canvas.DrawRoundRect(new SKRect(c - u * 0.13f, visor.MidY - u * 0.025f, c + u * 0.13f, visor.MidY + u * 0.025f), u * 0.02f, u * 0.02f, eye);
            else
            {
                float er = variant == 3 ? u * 0.045f : u * 0.035f;
                canvas.DrawCircle(c - u * 0.08f, visor.MidY, er, eye);
                canvas.DrawCircle(c + u * 0.08f, visor.MidY, er, eye);
            }
        }
        using var mouth = Style.Stroke(new SKColor(0x6A, 0x72, 0x88), u * 0.018f);
        // Five short bars 0.035u apart, from 0.07u left of the centre to 0.07u right of it, make a
        // grille.
        for (int k = -2; k <= 2; k++) canvas.DrawLine(c + k * u * 0.035f, u * 0.58f, c + k * u * 0.035f, u * 0.63f, mouth);
    }

    [SpritePainter(SpriteNames.Emoji)]
    static void Emoji(SKCanvas canvas, SpriteRequest req)
    {
        float u = Square(canvas, req), c = u / 2, r = u * 0.44f;
        // A request without a kind is happy. An unknown kind also ends as the happy face through
        // the default branch below, on the yellow disc, since only angry takes the red one.
        var kind = req.Arg(0, "happy");
        var (light, dark) = kind == "angry"
            ? (new SKColor(0xFF, 0x9A, 0x5A), new SKColor(0xE0, 0x3A, 0x2A))
            : (new SKColor(0xFF, 0xE8, 0x6B), new SKColor(0xF5, 0xA6, 0x1B));
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(c, c + u * 0.03f, r, s);
        using (var f = Style.Radial(P(c - r * 0.3f, c - r * 0.4f), r * 1.6f, light, dark)) canvas.DrawCircle(c, c, r, f);
        using (var rim = Style.Stroke(new SKColor(0xB8, 0x6A, 0x00, 0x90), u * 0.02f)) canvas.DrawCircle(c, c, r, rim);
        using var ink = Style.Fill(new SKColor(0x4A, 0x2A, 0x10));
        using var line = Style.Stroke(new SKColor(0x4A, 0x2A, 0x10), u * 0.045f);
        switch (kind)
        {
            case "angry":
                canvas.DrawLine(c - u * 0.26f, u * 0.3f, c - u * 0.06f, u * 0.4f, line);
                canvas.DrawLine(c + u * 0.26f, u * 0.3f, c + u * 0.06f, u * 0.4f, line);
                canvas.DrawCircle(c - u * 0.14f, u * 0.46f, u * 0.045f, ink);
                canvas.DrawCircle(c + u * 0.14f, u * 0.46f, u * 0.045f, ink);
                // The stretch from 200 to 340 degrees is the top of the oval, so this mouth turns
                // down at its ends.
                canvas.DrawArc(new SKRect(c - u * 0.16f, u * 0.62f, c + u * 0.16f, u * 0.8f), 200, 140, false, line);
                break;
            case "taunt":
                canvas.DrawArc(new SKRect(c - u * 0.24f, u * 0.36f, c - u * 0.06f, u * 0.48f), 200, 140, false, line);
                canvas.DrawCircle(c + u * 0.14f, u * 0.42f, u * 0.05f, ink);
                canvas.DrawLine(c - u * 0.18f, u * 0.62f, c + u * 0.18f, u * 0.62f, line);
                // The tongue is drawn after the mouth line so that it hides the piece of line it
                // hangs from.
                using (var tongue = Style.Fill(new SKColor(0xF0, 0x50, 0x6E)))
                    canvas.DrawRoundRect(new SKRect(c - u * 0.02f, u * 0.6f, c + u * 0.14f, u * 0.8f), u * 0.07f, u * 0.07f, tongue);
                break;
            default:
                canvas.DrawArc(new SKRect(c - u * 0.24f, u * 0.36f, c - u * 0.06f, u * 0.5f), 200, 140, false, line);
                canvas.DrawArc(new SKRect(c + u * 0.06f, u * 0.36f, c + u * 0.24f, u * 0.5f), 200, 140, false, line);
                using (var mouth = Style.Fill(new SKColor(0x7A, 0x2A, 0x10)))
                {
                    using var m = new SKPathBuilder();
                    m.MoveTo(c - u * 0.22f, u * 0.58f);
                    // A quadratic curve gets only halfway to its control point: (0.58 + 2 * 0.92 +
                    // 0.58) / 4 puts the lowest part of the mouth at 0.75u.
                    m.QuadTo(c, u * 0.92f, c + u * 0.22f, u * 0.58f);
                    m.Close();
                    using var mp = m.Detach();
                    canvas.DrawPath(mp, mouth);
                }
                break;
        }
        using var gloss = Style.Fill(new SKColor(255, 255, 255, 80));
        canvas.DrawOval(c - r * 0.4f, c - r * 0.55f, r * 0.28f, r * 0.15f, gloss);
    }

    /// <summary>
    /// Points are fractions of width and height, so the crown stretches with the sprite, while line
    /// widths and gems follow the smaller side and keep their proportions.
    /// </summary>
    [SpritePainter(SpriteNames.Crown)]
    static void Crown(SKCanvas canvas, SpriteRequest req)
    {
        float w = req.Width, h = req.Height, u = req.Min;
        using var outline = Poly(P(w * 0.1f, h * 0.82f), P(w * 0.05f, h * 0.28f), P(w * 0.3f, h * 0.52f), P(w * 0.5f, h * 0.12f),
            P(w * 0.7f, h * 0.52f), P(w * 0.95f, h * 0.28f), P(w * 0.9f, h * 0.82f));
        using (var s = Style.SoftShadow(u * 0.04f)) { canvas.Save(); canvas.Translate(0, u * 0.04f); canvas.DrawPath(outline, s); canvas.Restore(); }
        using (var f = Style.Vertical(outline.Bounds, new SKColor(0xFF, 0xE8, 0x8A), Style.GoldDark)) canvas.DrawPath(outline, f);
        using (var st = Style.Stroke(new SKColor(0x9A, 0x62, 0x00), u * 0.025f)) canvas.DrawPath(outline, st);
        var band = new SKRect(w * 0.1f, h * 0.7f, w * 0.9f, h * 0.86f);
        using (var b = Style.Vertical(band, Style.Gold, Style.GoldDark)) canvas.DrawRoundRect(band, u * 0.03f, u * 0.03f, b);
        // These positions repeat the three peaks of the outline above and have to move with them.
        foreach (var (x, y, col) in new[] { (0.05f, 0.28f, Style.Red.Base), (0.5f, 0.12f, Style.Blue.Base), (0.95f, 0.28f, Style.Green.Base) })
            using (var gem = Style.Radial(P(w * x - u * 0.02f, h * y - u * 0.02f), u * 0.08f, SKColors.White, col)) canvas.DrawCircle(w * x, h * y, u * 0.065f, gem);
        for (int k = 0; k < 3; k++)
            using (var jewel = Style.Fill(k == 1 ? Style.Red.Base : Style.Blue.Base)) canvas.DrawCircle(w * (0.3f + 0.2f * k), band.MidY, u * 0.04f, jewel);
    }

    [SpritePainter(SpriteNames.Star)]
    static void Star(SKCanvas canvas, SpriteRequest req)
    {
        float u = Square(canvas, req), c = u / 2;
        // Both stops share one colour and differ only in alpha, so the glow fades out towards the
        // sprite's edge without changing its tint.
        using (var glow = Style.Radial(P(c, c), u * 0.5f, new SKColor(0xFF, 0xF0, 0xA0, 0xA0), new SKColor(0xFF, 0xF0, 0xA0, 0))) canvas.DrawCircle(c, c, u * 0.5f, glow);
        using var star = Style.Star(c, c * 1.04f, u * 0.4f, u * 0.17f);
        using (var f = Style.Vertical(star.Bounds, new SKColor(0xFF, 0xF6, 0xC8), Style.Gold)) canvas.DrawPath(star, f);
        using (var st = Style.Stroke(Style.GoldDark, u * 0.03f)) canvas.DrawPath(star, st);
    }

    /// <summary>"badge:&lt;rank&gt;": a medal on a ribbon; gold, silver, bronze, then a plain blue medal.</summary>
    [SpritePainter(SpriteNames.Badge)]
    static void Badge(SKCanvas canvas, SpriteRequest req)
    {
        float u = Square(canvas, req), c = u / 2;
        // Ranks count from 0 and the medal shows rank + 1: "badge:0" is gold with a 1, and
        // "badge:7" is clamped to the blue medal with a 4.
        int rank = Math.Clamp(req.IntArg(0, 0), 0, 3);
        var (light, mid, dark) = rank switch
        {
            0 => (new SKColor(0xFF, 0xF0, 0x9A), Style.Gold, Style.GoldDark),
            1 => (new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xC9, 0xCF, 0xDB), new SKColor(0x80, 0x88, 0x9C)),
            2 => (new SKColor(0xFF, 0xD2, 0xA8), new SKColor(0xD9, 0x8A, 0x4C), new SKColor(0x8E, 0x4E, 0x22)),
            _ => (new SKColor(0xB8, 0xD4, 0xFF), Style.Blue.Base, Style.Blue.Dark),
        };
        // Ribbon tails.
        using (var left = Poly(P(c - u * 0.24f, u * 0.02f), P(c - u * 0.04f, u * 0.02f), P(c + u * 0.06f, u * 0.4f), P(c - u * 0.12f, u * 0.44f)))
        using (var lf = Style.Fill(Style.Red.Base)) canvas.DrawPath(left, lf);
        // This mirrors the left tail and is drawn second, so it crosses over it. The medal, whose
        // top is at about 0.27u, then hides the lower ends of both tails at 0.4u to 0.44u.
        using (var right = Poly(P(c + u * 0.24f, u * 0.02f), P(c + u * 0.04f, u * 0.02f), P(c - u * 0.06f, u * 0.4f), P(c + u * 0.12f, u * 0.44f)))
        using (var rf = Style.Fill(Style.Blue.Base)) canvas.DrawPath(right, rf);
        float cy = u * 0.6f, r = u * 0.34f;
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(c, cy + u * 0.03f, r, s);
        using (var d = Style.Fill(dark)) canvas.DrawCircle(c, cy + u * 0.02f, r, d);
        using (var f = Style.Radial(P(c - r * 0.3f, cy - r * 0.4f), r * 1.5f, light, mid)) canvas.DrawCircle(c, cy, r * 0.96f, f);
        using (var st = Style.Stroke(dark.WithAlpha(170), u * 0.025f)) canvas.DrawCircle(c, cy, r * 0.74f, st);
        DrawNumber(canvas, (rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), c, cy, r * 1.05f, dark);
    }

    static void DrawNumber(SKCanvas canvas, string text, float cx, float cy, float size, SKColor colour)
    {
        var face = FontSet.Shared.Face(ScriptKind.Latin, true);
        using var font = new SKFont(face, size);
        using var paint = Style.Fill(colour);
        // Skia's ascent is negative and its descent positive. With -9 and 2 the baseline goes to
        // cy + 3.5, so the line of text runs from cy - 5.5 to cy + 5.5 and is centred on cy.
        var metrics = font.Metrics;
        canvas.DrawText(text, cx, cy - (metrics.Ascent + metrics.Descent) / 2, SKTextAlign.Center, font, paint);
    }

    /// <summary>"piece:pawn:&lt;colour&gt;" (a game pawn seen from the front) and "piece:gem:&lt;colour&gt;" (a cut stone).</summary>
    [SpritePainter(SpriteNames.Piece)]
    static void Piece(SKCanvas canvas, SpriteRequest req)
    {
        float u = Square(canvas, req), c = u / 2;
        // A missing colour falls back to blue here and again for the mark below, so the two must
        // keep the same default. Any style other than "gem" is drawn as a pawn.
        var sh = Style.Player(req.Arg(1, "blue"));
        if (req.Arg(0) == "gem")
        {
            using (var s = Style.SoftShadow(u * 0.04f)) canvas.DrawOval(c, u * 0.86f, u * 0.3f, u * 0.07f, s);
            var top = u * 0.16f; var mid = u * 0.38f; var bottom = u * 0.86f;
            // The points are kept in an array because the outline is built twice: once for the
            // white border and fill, and once for the thin edge on top of the facets.
            SKPoint[] rim = { P(c - u * 0.4f, mid), P(c - u * 0.22f, top), P(c + u * 0.22f, top), P(c + u * 0.4f, mid), P(c, bottom) };
            using (var outline = Poly(rim))
            {
                // The fill hides the inner half of this stroke, leaving a white border of 0.035u
                // outside the stone.
                using (var white = Style.Stroke(SKColors.White, u * 0.07f)) canvas.DrawPath(outline, white);
                using (var f = Style.Fill(sh.Base)) canvas.DrawPath(outline, f);
            }
            // Facets: a light crown, darker flanks.
            using (var crown = Poly(P(c - u * 0.22f, top), P(c + u * 0.22f, top), P(c + u * 0.12f, mid), P(c - u * 0.12f, mid)))
            using (var cf = Style.Fill(sh.Light)) canvas.DrawPath(crown, cf);
            using (var leftF = Poly(P(c - u * 0.4f, mid), P(c - u * 0.12f, mid), P(c, bottom)))
            using (var lf = Style.Fill(Style.Mix(sh.Base, sh.Light, 0.35f))) canvas.DrawPath(leftF, lf);
            // The flanks stop 0.12u either side of the centre, so the wedge between them keeps the
            // base colour and reads as the front facet.
            using (var rightF = Poly(P(c + u * 0.4f, mid), P(c + u * 0.12f, mid), P(c, bottom)))
            using (var rf = Style.Fill(sh.Dark)) canvas.DrawPath(rightF, rf);
            using (var edge = Style.Stroke(sh.Dark, u * 0.018f))
            {
                canvas.DrawLine(c - u * 0.4f, mid, c + u * 0.4f, mid, edge);
                using var o = Poly(rim);
                canvas.DrawPath(o, edge);
            }
            using var spark = Style.Fill(new SKColor(255, 255, 255, 210));
            canvas.DrawCircle(c - u * 0.1f, u * 0.24f, u * 0.03f, spark);
            if (BasicArt.Marked(req)) ShapeArt.Mark(canvas, req.Arg(1, "blue"), c, u * 0.46f, u * 0.14f);
            return;
        }
        // Pawn: base, body and a round head, with a white outline so it reads on its own colour.
        using (var s = Style.SoftShadow(u * 0.04f)) canvas.DrawOval(c, u * 0.88f, u * 0.3f, u * 0.07f, s);
        // Base, body, head and collar are contours of one path, so border and gradient treat the
        // pawn as a whole. They all wind clockwise, the hand-drawn body too; a contour running the
        // other way would cancel out where it overlaps another and leave a hole.
        using var body = new SKPathBuilder();
        body.AddRoundRect(new SKRect(c - u * 0.3f, u * 0.74f, c + u * 0.3f, u * 0.88f), u * 0.06f, u * 0.06f, SKPathDirection.Clockwise);
        body.MoveTo(c - u * 0.22f, u * 0.76f);
        body.QuadTo(c - u * 0.12f, u * 0.5f, c - u * 0.08f, u * 0.42f);
        body.LineTo(c + u * 0.08f, u * 0.42f);
        body.QuadTo(c + u * 0.12f, u * 0.5f, c + u * 0.22f, u * 0.76f);
        body.Close();
        body.AddCircle(c, u * 0.3f, u * 0.16f, SKPathDirection.Clockwise);
        body.AddRoundRect(new SKRect(c - u * 0.16f, u * 0.42f, c + u * 0.16f, u * 0.48f), u * 0.03f, u * 0.03f, SKPathDirection.Clockwise);
        using var path = body.Detach();
        using (var white = Style.Stroke(SKColors.White, u * 0.07f)) canvas.DrawPath(path, white);
        // The gradient runs sideways across the base's width of 0.6u, which makes the flat outline
        // look round.
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(P(c - u * 0.3f, 0), P(c + u * 0.3f, 0), new[] { sh.Light, sh.Base, sh.Dark }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp) })
            canvas.DrawPath(path, f);
        using (var edge = Style.Stroke(sh.Dark, u * 0.018f)) canvas.DrawPath(path, edge);
        using var gloss = Style.Fill(new SKColor(255, 255, 255, 120));
        canvas.DrawOval(c - u * 0.06f, u * 0.24f, u * 0.05f, u * 0.035f, gloss);
        if (BasicArt.Marked(req)) ShapeArt.Mark(canvas, req.Arg(1, "blue"), c, u * 0.3f, u * 0.12f);
    }
}
