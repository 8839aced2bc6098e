/*
 * Paints one of six reactions, chosen by the number in the sprite name, inside a centred square.
 * Reaction moves the canvas to that square and passes on its side u, and the shapes are placed in
 * fractions of u. Numbers 1 to 4 go to Face, which lays features between Disc and Gloss, while the
 * two hands merge overlapping rounded rectangles into one outline and colour it with HandPaint.
 * Nothing but constant colours is shared between calls, so bands of one picture can be painted at
 * the same time.
 */
using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The six quick reactions of an online match ("reaction:0..5"): thumbs up, laugh, wow, sad, angry
/// and clap. Faces share the emoji's sunny disc; the two hands are the same warm yellow, so the row
/// reads as one set.
/// </summary>
internal static class ReactionArt
{
    static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// The last value of Rim is its alpha: the edge is translucent and takes on some of the disc
    /// beneath it, which also suits the redder angry face.
    /// </summary>
    static readonly SKColor Sun = new(0xFF, 0xE8, 0x6B), SunDark = new(0xF5, 0xA6, 0x1B), Rim = new(0xB8, 0x6A, 0x00, 0x90);
    static readonly SKColor Brown = new(0x4A, 0x2A, 0x10), Mouth = new(0x7A, 0x2A, 0x10);

    [SpritePainter(SpriteNames.Reaction)]
    static void Reaction(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min;
        // Centres the square: a 120 x 80 picture gives u = 80 and a shift of (20, 0). Painter
        // saves the canvas before this call and restores it afterwards, so the shift is not undone
        // here.
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        // A missing or unreadable number counts as 0, and others are pulled into range: 9 becomes
        // 5 and -3 becomes 0. Only 1 to 4 can therefore reach Face.
        switch (Math.Clamp(req.IntArg(0, 0), 0, 5))
        {
            case 0: ThumbsUp(canvas, u); break;
            case 5: Clap(canvas, u); break;
            case int k: Face(canvas, u, k); break;
        }
    }

    static void Disc(SKCanvas canvas, float u, SKColor light, SKColor dark)
    {
        // The radius leaves 0.06 u free on each side, enough for the shadow, whose disc ends at
        // 0.97 u.
        float c = u / 2, r = u * 0.44f;
        using (var s = Style.SoftShadow(u * 0.03f)) canvas.DrawCircle(c, c + u * 0.03f, r, s);
        // The light sits up and to the left. The far edge of the disc is 1.5 r from it, so a
        // gradient of 1.6 r comes close to the full dark colour there.
        using (var f = Style.Radial(P(c - r * 0.3f, c - r * 0.4f), r * 1.6f, light, dark)) canvas.DrawCircle(c, c, r, f);
        using (var rim = Style.Stroke(Rim, u * 0.02f)) canvas.DrawCircle(c, c, r, rim);
    }

    /// <summary>
    /// Painted after the features, and translucent so that a brow beneath it still shows.
    /// </summary>
    static void Gloss(SKCanvas canvas, float u)
    {
        float c = u / 2, r = u * 0.44f;
        using var gloss = Style.Fill(new SKColor(255, 255, 255, 80));
        canvas.DrawOval(c - r * 0.4f, c - r * 0.55f, r * 0.28f, r * 0.15f, gloss);
    }

    /// <summary>
    /// The builder is disposed here, but the detached path belongs to the caller, who must dispose
    /// it.
    /// </summary>
    static SKPath Path(Action<SKPathBuilder> draw)
    {
        using var b = new SKPathBuilder();
        draw(b);
        return b.Detach();
    }

    static void Face(SKCanvas canvas, float u, int kind)
    {
        float c = u / 2;
        bool angry = kind == 4;
        Disc(canvas, u, angry ? new SKColor(0xFF, 0x9A, 0x5A) : Sun, angry ? new SKColor(0xE0, 0x3A, 0x2A) : SunDark);
        using var ink = Style.Fill(Brown);
        using var line = Style.Stroke(Brown, u * 0.045f);
        using var mouth = Style.Fill(Mouth);
        switch (kind)
        {
            case 1: // laugh: shut, smiling eyes, a wide open mouth and a tear of joy
                // Sweeping 140 degrees clockwise from 200 passes over the top of the oval, giving
                // an arch open at the bottom. It uses only the upper part of its box: here it
                // spans about 0.33 to 0.376 u of a box that ends at 0.47. Other faces use the same
                // angles for brows and frowns.
                canvas.DrawArc(new SKRect(c - u * 0.25f, u * 0.33f, c - u * 0.07f, u * 0.47f), 200, 140, false, line);
                canvas.DrawArc(new SKRect(c + u * 0.07f, u * 0.33f, c + u * 0.25f, u * 0.47f), 200, 140, false, line);
                // A quadratic curve goes only halfway to its control point, so the mouth ends at
                // 0.75 u, not 0.95.
                using (var m = Path(b => { b.MoveTo(c - u * 0.25f, u * 0.55f); b.LineTo(c + u * 0.25f, u * 0.55f); b.QuadTo(c, u * 0.95f, c - u * 0.25f, u * 0.55f); b.Close(); }))
                    canvas.DrawPath(m, mouth);
                // The teeth go over the mouth and are slightly narrower than it is at their lower
                // edge, so they stay inside its curve.
                using (var teeth = Style.Fill(SKColors.White))
                    canvas.DrawRect(c - u * 0.2f, u * 0.555f, u * 0.4f, u * 0.05f, teeth);
                using (var tear = Style.Fill(new SKColor(0x6F, 0xC3, 0xFF)))
                using (var t = Path(b => { b.MoveTo(c - u * 0.3f, u * 0.44f); b.QuadTo(c - u * 0.38f, u * 0.56f, c - u * 0.3f, u * 0.58f); b.QuadTo(c - u * 0.22f, u * 0.56f, c - u * 0.3f, u * 0.44f); b.Close(); }))
                    canvas.DrawPath(t, tear);
                break;
            case 2: // wow: raised brows, round eyes, a round mouth
                canvas.DrawArc(new SKRect(c - u * 0.25f, u * 0.22f, c - u * 0.05f, u * 0.32f), 200, 140, false, line);
                canvas.DrawArc(new SKRect(c + u * 0.05f, u * 0.22f, c + u * 0.25f, u * 0.32f), 200, 140, false, line);
                canvas.DrawOval(c - u * 0.14f, u * 0.42f, u * 0.05f, u * 0.065f, ink);
                canvas.DrawOval(c + u * 0.14f, u * 0.42f, u * 0.05f, u * 0.065f, ink);
                canvas.DrawOval(c, u * 0.68f, u * 0.09f, u * 0.12f, mouth);
                break;
            case 3: // sad: drooping brows, a frown and a tear
                // The outer end is lower than the inner one, which makes the brows sad. The angry
                // face slopes them the other way.
                canvas.DrawLine(c - u * 0.25f, u * 0.34f, c - u * 0.08f, u * 0.29f, line);
                canvas.DrawLine(c + u * 0.25f, u * 0.34f, c + u * 0.08f, u * 0.29f, line);
                canvas.DrawCircle(c - u * 0.14f, u * 0.44f, u * 0.045f, ink);
                canvas.DrawCircle(c + u * 0.14f, u * 0.44f, u * 0.045f, ink);
                canvas.DrawArc(new SKRect(c - u * 0.15f, u * 0.64f, c + u * 0.15f, u * 0.8f), 200, 140, false, line);
                using (var tear = Style.Fill(new SKColor(0x6F, 0xC3, 0xFF)))
                using (var t = Path(b => { b.MoveTo(c + u * 0.16f, u * 0.5f); b.QuadTo(c + u * 0.08f, u * 0.62f, c + u * 0.16f, u * 0.65f); b.QuadTo(c + u * 0.24f, u * 0.62f, c + u * 0.16f, u * 0.5f); b.Close(); }))
                    canvas.DrawPath(t, tear);
                break;
            default: // angry: slanted brows, a clenched frown
                canvas.DrawLine(c - u * 0.26f, u * 0.3f, c - u * 0.06f, u * 0.4f, line);
                canvas.DrawLine(c + u * 0.26f, u * 0.3f, c + u * 0.06f, u * 0.4f, line);
                canvas.DrawCircle(c - u * 0.14f, u * 0.47f, u * 0.045f, ink);
                canvas.DrawCircle(c + u * 0.14f, u * 0.47f, u * 0.045f, ink);
                canvas.DrawArc(new SKRect(c - u * 0.16f, u * 0.63f, c + u * 0.16f, u * 0.8f), 200, 140, false, line);
                break;
        }
        Gloss(canvas, u);
    }

    static void HandPaint(SKCanvas canvas, float u, SKPath shape)
    {
        // The canvas is moved rather than the path, so the same shape serves all three layers. The
        // restore puts the fill and outline back in place.
        using (var s = Style.SoftShadow(u * 0.03f)) { canvas.Save(); canvas.Translate(0, u * 0.03f); canvas.DrawPath(shape, s); canvas.Restore(); }
        using (var f = Style.Radial(P(u * 0.4f, u * 0.3f), u * 0.7f, Sun, SunDark)) canvas.DrawPath(shape, f);
        using (var st = Style.Stroke(new SKColor(0xA8, 0x5C, 0x00), u * 0.028f)) canvas.DrawPath(shape, st);
    }

    static void ThumbsUp(SKCanvas canvas, float u)
    {
        // A fist of four folded fingers with the thumb standing up from its top.
        using var fist = Path(b =>
        {
            b.AddRoundRect(new SKRoundRect(new SKRect(u * 0.3f, u * 0.42f, u * 0.78f, u * 0.88f), u * 0.1f, u * 0.1f));
            b.AddRoundRect(new SKRoundRect(new SKRect(u * 0.34f, u * 0.1f, u * 0.52f, u * 0.56f), u * 0.09f, u * 0.09f));
        });
        // Merges fist and thumb into one outline; otherwise the stroke would also trace their
        // edges where they overlap. If Simplify gives null, the unmerged path is used.
        using var whole = fist.Simplify() ?? fist;
        HandPaint(canvas, u, whole);
        using var crease = Style.Stroke(new SKColor(0xA8, 0x5C, 0x00), u * 0.022f);
        for (int k = 1; k < 4; k++)
        {
            // Gives 0.565, 0.67 and 0.775 u: three creases that divide the fist into four fingers.
            float y = u * (0.46f + 0.105f * k);
            canvas.DrawLine(u * 0.56f, y, u * 0.76f, y, crease);
        }
        // The cuff.
        var cuff = new SKRect(u * 0.14f, u * 0.44f, u * 0.32f, u * 0.9f);
        // Painted last, so it covers the left edge of the fist.
        using (var f = Style.Vertical(cuff, Style.Blue.Light, Style.Blue.Dark)) canvas.DrawRoundRect(cuff, u * 0.04f, u * 0.04f, f);
    }

    static void Clap(SKCanvas canvas, float u)
    {
        float c = u / 2;
        // Two palms meeting, the back one tilted the other way, and the clap's sparks above them.
        foreach (var (dx, angle) in new[] { (0.07f, 18f), (-0.07f, -18f) })
        {
            canvas.Save();
            // Turns about a point near the base of the palm. Positive degrees are clockwise, so
            // the first hand leans right and the second, painted over it, leans left.
            canvas.RotateDegrees(angle, c + u * dx, u * 0.85f);
            using var palm = Path(b =>
            {
                b.AddRoundRect(new SKRoundRect(new SKRect(c - u * 0.15f + u * dx, u * 0.42f, c + u * 0.15f + u * dx, u * 0.9f), u * 0.12f, u * 0.12f));
                for (int f = 0; f < 4; f++)
                {
                    // Four fingers of 0.075 u fill the palm's width of 0.3 u exactly.
                    float x = c - u * 0.15f + u * dx + f * u * 0.075f;
                    // The two middle fingers start higher. All of them end at 0.55 u, below the
                    // palm's top at 0.42, so that Simplify can join them to it.
                    float top = u * (f is 1 or 2 ? 0.18f : 0.24f);
                    b.AddRoundRect(new SKRoundRect(new SKRect(x, top, x + u * 0.075f, u * 0.55f), u * 0.037f, u * 0.037f));
                }
            });
            using var whole = palm.Simplify() ?? palm;
            HandPaint(canvas, u, whole);
            // Undoes the turn, so the next hand and the sparks start from the upright square.
            canvas.Restore();
        }
        using var spark = Style.Stroke(Style.GoldDark, u * 0.03f);
        spark.StrokeCap = SKStrokeCap.Round;
        canvas.DrawLine(c, u * 0.03f, c, u * 0.1f, spark);
        canvas.DrawLine(c - u * 0.2f, u * 0.08f, c - u * 0.15f, u * 0.14f, spark);
        canvas.DrawLine(c + u * 0.2f, u * 0.08f, c + u * 0.15f, u * 0.14f, spark);
    }
}
