/*
 * Paints board materials and dice faces straight onto the caller's canvas. Ground and Court choose
 * a material painter by name; DiceFace looks up a DiceLook, then lays down the edge, the rounded
 * body, the clipped material and last the pips. WoodGrain, Marble and Veins serve both boards and
 * dice, scaling by the rectangle they are given. No state is kept between calls: each random
 * pattern makes its own seeded Random, so the order and number of NextDouble calls are part of the
 * picture, and one more call moves whatever is drawn after it.
 */
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The materials of the shop's boards and dice skins: grass, wood grain, marble veins, neon glow,
/// velvet, and the faces of the nine dice skins. Patterns are drawn from a fixed seed in fractions
/// of the picture, so a skin looks the same at every size.
/// </summary>
internal static class SkinArt
{
    static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// A neon tube: <paramref name="draw"/> strokes the shape, first with wider, fainter strokes for
    /// the halo, then with the tube itself. It looks like a blurred glow at a fraction of a blur's cost.
    /// </summary>
    public static void Glow(SKCanvas canvas, SKColor colour, float width, float blur, Action<SKPaint> draw)
    {
        // Calls draw four times in all, so the callback must stroke the same shape each time and
        // leave the paint undisposed. With width 2 and blur 5 the halos are 14, 10 and 6 wide,
        // each at alpha 35 for an opaque colour; they overlap towards the middle, which builds the
        // fall-off.
        for (int k = 3; k >= 1; k--)
        {
            using var halo = Style.Stroke(colour.WithAlpha((byte)(colour.Alpha * 0.14f)), width + blur * k * 0.8f);
            draw(halo);
        }
        using var tube = Style.Stroke(colour, width);
        draw(tube);
    }

    /// <summary>Paints the ground of a board under its grid; <paramref name="s"/> is one square.</summary>
    public static void Ground(SKCanvas canvas, string kind, SKRect r, float s)
    {
        // A name without a case paints nothing. Only grass, neon and velvet use the square size;
        // wood and marble take their scale from the rectangle.
        switch (kind)
        {
            case "grass": Grass(canvas, r, s); break;
            case "wood": WoodGrain(canvas, r, new SKColor(0xC8, 0x8A, 0x50), new SKColor(0x8A, 0x52, 0x24), 9, 3); break;
            case "marble": Marble(canvas, r, new SKColor(0xF6, 0xF4, 0xF2), new SKColor(0x9A, 0x98, 0xA6), 7); break;
            case "neon": Neon(canvas, r, s); break;
            case "velvet": Velvet(canvas, r, s); break;
        }
    }

    /// <summary>The inside of a yard in the board's material: a lighter lawn, maple, white marble, velvet.</summary>
    public static void Court(SKCanvas canvas, string kind, SKRect r, float s)
    {
        // Neon has no case here and falls through to Ground, which paints it afresh within the
        // yard; an unknown name falls through too and leaves the canvas untouched.
        switch (kind)
        {
            case "grass":
                using (var f = Style.Vertical(r, new SKColor(0xD8, 0xF2, 0xA8), new SKColor(0xA8, 0xD8, 0x78))) canvas.DrawRect(r, f);
                using (var dot = Style.Fill(new SKColor(0x6E, 0xA8, 0x4A, 90)))
                {
                    // The constant seed gives yards of equal size the same forty dots at the same
                    // places.
                    var rnd = new Random(4);
                    for (int i = 0; i < 40; i++)
                        canvas.DrawCircle(r.Left + (float)rnd.NextDouble() * r.Width, r.Top + (float)rnd.NextDouble() * r.Height, s * 0.04f, dot);
                }
                break;
            case "wood": WoodGrain(canvas, r, new SKColor(0xF2, 0xD4, 0x9C), new SKColor(0xB0, 0x78, 0x3C), 5, 8); break;
            case "marble": Marble(canvas, r, new SKColor(0xFF, 0xFF, 0xFE), new SKColor(0x8A, 0x86, 0x98), 12); break;
            // Passing 0.6 of a square shrinks the lilies and their spacing together, so the yard
            // has a finer pattern than the ground around it.
            case "velvet": Velvet(canvas, r, s * 0.6f); break;
            default: Ground(canvas, kind, r, s); break;
        }
    }

    static void Grass(SKCanvas canvas, SKRect r, float s)
    {
        // On a square, the corners lie about 0.71 of the width from the centre, so a radius of
        // 0.75 almost reaches the dark outer colour there without a flat ring.
        using (var g = Style.Radial(P(r.MidX, r.MidY), r.Width * 0.75f, new SKColor(0xA8, 0xD8, 0x6A), new SKColor(0x5E, 0x9E, 0x3C))) canvas.DrawRect(r, g);
        var rnd = new Random(21);
        using var blade = Style.Stroke(new SKColor(0x4E, 0x8A, 0x2E, 150), s * 0.05f);
        using var light = Style.Stroke(new SKColor(0xCC, 0xEE, 0x8A, 130), s * 0.04f);
        // Each blade takes four numbers in a fixed order: x, y, height, lean. It grows upwards
        // from its root by 0.15 to 0.35 of a square and leans at most 0.04 either way, so blades
        // rooted near the top edge reach above the rectangle; nothing here clips them.
        for (int i = 0; i < 420; i++)
        {
            float x = r.Left + (float)rnd.NextDouble() * r.Width, y = r.Top + (float)rnd.NextDouble() * r.Height;
            float h = s * (0.15f + 0.2f * (float)rnd.NextDouble()), lean = s * 0.08f * ((float)rnd.NextDouble() - 0.5f);
            canvas.DrawLine(x, y, x + lean, y - h, i % 3 == 0 ? light : blade);
        }
        // A few small flowers.
        SKColor[] petals = { SKColors.White, new(0xFF, 0xE0, 0x6B), new(0xFF, 0xB0, 0xD0) };
        // The flowers go on with the same Random as the blades, so changing the number of blades
        // also moves the flowers. They are drawn later to lie on top of the grass.
        for (int i = 0; i < 40; i++)
        {
            float x = r.Left + (float)rnd.NextDouble() * r.Width, y = r.Top + (float)rnd.NextDouble() * r.Height;
            using var f = Style.Fill(petals[i % 3]);
            for (int k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart. Their centres are about 0.082 of a square from
                // each other and each is 0.1 wide, so they overlap into one blossom.
                float a = k * MathF.Tau / 5;
                canvas.DrawCircle(x + s * 0.07f * MathF.Cos(a), y + s * 0.07f * MathF.Sin(a), s * 0.05f, f);
            }
            using var c = Style.Fill(new SKColor(0xF0, 0xA0, 0x20));
            canvas.DrawCircle(x, y, s * 0.04f, c);
        }
    }

    /// <summary>Planks of wood with wavy grain lines and a few knots.</summary>
    public static void WoodGrain(SKCanvas canvas, SKRect r, SKColor light, SKColor dark, int lines, int seed)
    {
        // The base gradient stays visible because the plank tints laid over it are only partly
        // opaque.
        using (var f = Style.Vertical(r, light, Style.Mix(light, dark, 0.35f))) canvas.DrawRect(r, f);
        var rnd = new Random(seed);
        float u = Math.Min(r.Width, r.Height);
        // The lines argument sets both the grain lines in a plank and the number of planks: 9
        // gives 4 planks of 9 lines, while 5 gives 3 planks of 5, since three is the least.
        int planks = Math.Max(3, lines / 2);
        float plankW = r.Width / planks;
        for (int p = 0; p < planks; p++)
        {
            float x0 = r.Left + p * plankW;
            // Each plank is mixed 15 to 40 percent of the way to the dark colour, so neighbours
            // differ a little.
            var tone = Style.Mix(light, dark, 0.15f + 0.25f * (float)rnd.NextDouble());
            using (var pf = Style.Fill(tone.WithAlpha(120))) canvas.DrawRect(new SKRect(x0, r.Top, x0 + plankW, r.Bottom), pf);
            using var grain = Style.Stroke(dark.WithAlpha(90), u * 0.006f);
            for (int g = 0; g < lines; g++)
            {
                // The half step centres the lines within the plank, so none starts right on a
                // seam.
                float gx = x0 + plankW * (g + 0.5f) / lines;
                // The sway is 6 percent of a plank's width, with two to four waves over the
                // height. The 24 segments below then give at least six points to a wave, enough to
                // look curved.
                float amp = plankW * 0.06f, phase = (float)rnd.NextDouble() * MathF.Tau, freq = 2 + (float)rnd.NextDouble() * 2;
                using var b = new SKPathBuilder();
                for (int k = 0; k <= 24; k++)
                {
                    float y = r.Top + r.Height * k / 24f;
                    float x = gx + amp * MathF.Sin(phase + freq * MathF.Tau * k / 24f);
                    if (k == 0) b.MoveTo(x, y); else b.LineTo(x, y);
                }
                using var path = b.Detach();
                canvas.DrawPath(path, grain);
            }
            // The seam runs along the plank's left edge, when the planks on both sides of it are
            // already filled; drawn on the right edge, the next plank's tint would cover half of
            // it.
            using (var seam = Style.Stroke(dark.WithAlpha(160), u * 0.008f)) canvas.DrawLine(x0, r.Top, x0, r.Bottom, seam);
            // About seven planks in ten get a knot. A knot takes two more random numbers, so this
            // choice also shifts the pattern of the planks that follow.
            if (rnd.NextDouble() < 0.7)
            {
                // The centre keeps to the middle 0.3 to 0.7 of the plank and the widest ring
                // reaches 0.15 to each side, so a knot never crosses a seam. Its height is free,
                // so it may run over the top or bottom.
                float kx = x0 + plankW * (0.3f + 0.4f * (float)rnd.NextDouble()), ky = r.Top + r.Height * (float)rnd.NextDouble();
                using var knot = Style.Stroke(dark.WithAlpha(140), u * 0.006f);
                for (int ring = 1; ring <= 3; ring++) canvas.DrawOval(kx, ky, plankW * 0.05f * ring, plankW * 0.11f * ring, knot);
            }
        }
    }

    /// <summary>Polished marble: a soft cloud and branching veins.</summary>
    public static void Marble(SKCanvas canvas, SKRect r, SKColor ground, SKColor vein, int seed)
    {
        // The light centre sits up and to the left, and the cloud darkens to a quarter of the vein
        // colour.
        using (var f = Style.Radial(P(r.Left + r.Width * 0.3f, r.Top + r.Height * 0.3f), Math.Max(r.Width, r.Height), ground, Style.Mix(ground, vein, 0.25f)))
            canvas.DrawRect(r, f);
        Veins(canvas, r, vein, seed, 1f);
    }

    /// <summary>Marble veins alone, with <paramref name="strength"/> scaling their opacity (over other paint).</summary>
    public static void Veins(SKCanvas canvas, SKRect r, SKColor vein, int seed, float strength)
    {
        // Strength multiplies alphas of 22 and 140 that are then cast to a byte, so keep it from 0
        // to about 1.8: 140 × 1.8 is 252, just inside the range.
        var rnd = new Random(seed);
        float u = Math.Min(r.Width, r.Height);
        for (int v = 0; v < 9; v++)
        {
            float x = r.Left + (float)rnd.NextDouble() * r.Width, y = r.Top;
            // The lean runs from -0.075 to 0.175 of the width, so most veins drift to the right.
            // Ten steps of 0.3 of it add up to three times the lean, plus a random jog at each
            // step.
            float dx = ((float)rnd.NextDouble() - 0.3f) * r.Width * 0.25f;
            using var b = new SKPathBuilder();
            b.MoveTo(x, y);
            for (int k = 1; k <= 10; k++)
            {
                x += dx * 0.3f + ((float)rnd.NextDouble() - 0.5f) * r.Width * 0.09f;
                // Ten equal steps bring the vein exactly to the bottom edge. Sideways it is not
                // held, so it may leave the rectangle.
                y += r.Height / 10f;
                b.LineTo(x, y);
            }
            using var path = b.Detach();
            float w = u * (0.003f + 0.007f * (float)rnd.NextDouble());
            // A wide faint band instead of a blur: the same softness for a fraction of the cost.
            using (var soft = Style.Stroke(vein.WithAlpha((byte)(22 * strength)), w * 4))
                canvas.DrawPath(path, soft);
            using var st = Style.Stroke(vein.WithAlpha((byte)(140 * strength)), w);
            canvas.DrawPath(path, st);
        }
    }

    static void Neon(SKCanvas canvas, SKRect r, float s)
    {
        // The radius follows the width alone, so a tall rectangle has flat dark colour at its top
        // and bottom.
        using (var f = Style.Radial(P(r.MidX, r.MidY), r.Width * 0.7f, new SKColor(0x1C, 0x16, 0x3E), new SKColor(0x06, 0x07, 0x12))) canvas.DrawRect(r, f);
        // A faint synth grid.
        using var grid = Style.Stroke(new SKColor(0x7A, 0x3C, 0xFF, 40), s * 0.02f);
        // The grid splits the rectangle into 30 by 30 cells whatever the square size, which only
        // sets the line width. Counting to 30 inclusive draws both outer edges.
        for (int i = 0; i <= 30; i++)
        {
            float t = r.Left + r.Width * i / 30f;
            canvas.DrawLine(t, r.Top, t, r.Bottom, grid);
            canvas.DrawLine(r.Left, r.Top + r.Height * i / 30f, r.Right, r.Top + r.Height * i / 30f, grid);
        }
    }

    static void Velvet(SKCanvas canvas, SKRect r, float s)
    {
        using (var f = Style.Radial(P(r.MidX, r.MidY), r.Width * 0.75f, new SKColor(0x7A, 0x2C, 0xB0), new SKColor(0x2C, 0x08, 0x48))) canvas.DrawRect(r, f);
        // A damask of small gold lilies.
        using var gold = Style.Fill(new SKColor(0xF2, 0xC4, 0x4A, 70));
        // Rounding up covers a part-cell at the right or bottom: a width of 250 with squares of
        // 100 gives 3 columns, the last centred on the edge. The square size must be above zero.
        int cols = (int)MathF.Ceiling(r.Width / s), rows = (int)MathF.Ceiling(r.Height / s);
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                // Skipping odd sums leaves a chequered layout, each lily standing between the gaps
                // of the next row.
                if ((row + col) % 2 == 1) continue;
                float cx = r.Left + (col + 0.5f) * s, cy = r.Top + (row + 0.5f) * s;
                // Four points and no rotation put the tips right, down, left and up.
                using var lily = Style.Star(cx, cy, s * 0.22f, s * 0.07f, 4, 0);
                canvas.DrawPath(lily, gold);
            }
    }

    // ------------------------------------------------------------------ dice

    /// <summary>How a dice skin paints a face.</summary>
    public sealed record DiceLook(SKColor Face, SKColor Edge, SKColor Pip, string Material = "plain", SKColor? PipRim = null, bool GlowPips = false);

    /// <summary>The skins the shop sells (the others are the older colour dice).</summary>
    public static bool IsDiceSkin(string skin) => skin is "classic" or "white" or "ruby" or "wood" or "ocean" or "marble" or "candy" or "neon" or "galaxy" or "gold";

    /// <summary>
    /// The material name links a look to the drawing code: Material has a case for each one named
    /// here except "neon" and "plain". Neon is handled in DiceFace, and plain gets only the shaded
    /// body. "classic", "white" and unknown names share the last arm.
    /// </summary>
    public static DiceLook Dice(string skin) => skin switch
    {
        "ruby" => new(new SKColor(0xE0, 0x24, 0x3C), new SKColor(0x8A, 0x0C, 0x1E), SKColors.White, "gem"),
        "wood" => new(new SKColor(0xD6, 0xA2, 0x64), new SKColor(0x7A, 0x4A, 0x1E), new SKColor(0x4A, 0x2A, 0x10), "wood"),
        "ocean" => new(new SKColor(0x1E, 0x8C, 0xE8), new SKColor(0x0C, 0x4A, 0x9A), SKColors.White, "waves"),
        "marble" => new(new SKColor(0xF4, 0xF2, 0xEE), new SKColor(0xB8, 0xB4, 0xBE), new SKColor(0x22, 0x20, 0x2A), "marble", new SKColor(0xD4, 0xA0, 0x2A)),
        "candy" => new(new SKColor(0xFF, 0x9E, 0xCB), new SKColor(0xD8, 0x5A, 0x98), new SKColor(0x6A, 0x36, 0x1E), "sprinkles"),
        "neon" => new(new SKColor(0x12, 0x14, 0x24), new SKColor(0x2E, 0xE6, 0xFF), new SKColor(0x5C, 0xFF, 0x9A), "neon", null, true),
        "galaxy" => new(new SKColor(0x2A, 0x1A, 0x6A), new SKColor(0x10, 0x08, 0x30), SKColors.White, "stars", null, true),
        "gold" => new(new SKColor(0xF2, 0xC2, 0x3A), new SKColor(0x9A, 0x6A, 0x08), new SKColor(0x5A, 0x38, 0x00), "metal", new SKColor(0xFF, 0xF0, 0xB0)),
        _ => new(new SKColor(0xFD, 0xFD, 0xFB), new SKColor(0xD4, 0xD6, 0xDE), new SKColor(0x22, 0x24, 0x36)),
    };

    /// <summary>One face of the die body for value <paramref name="v"/>, filling <paramref name="r"/> edge to edge.</summary>
    public static void DiceFace(SKCanvas canvas, SKRect r, string skin, int v)
    {
        var look = Dice(skin);
        float u = Math.Min(r.Width, r.Height);
        // The edge colour fills the whole square, corners included, and shows wherever the rounded
        // body does not cover it.
        using (var edge = Style.Fill(look.Edge)) canvas.DrawRect(r, edge);
        var inner = r;
        // SKRect is a struct, so this shrinks a copy and leaves r whole for the pips. On a face of
        // 200 the inset is 7 and the corner radius 32.
        inner.Inflate(-u * 0.035f, -u * 0.035f);
        float rad = u * 0.16f;
        // The highlight sits up and left of the centre. Neon takes only 8 percent white, against
        // 35 for the others, so its body stays dark behind the glow.
        using (var f = Style.Radial(P(r.MidX - u * 0.12f, r.MidY - u * 0.15f), u * 0.8f, Style.Mix(look.Face, SKColors.White, look.Material == "neon" ? 0.08f : 0.35f), look.Face))
            canvas.DrawRoundRect(inner, rad, rad, f);
        // Grain, veins and sprinkles can run past their rectangle, so they are clipped to the
        // rounded body. The matching Restore must come before the tube and the pips, or the clip
        // would cut the tube's halo.
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(inner, rad), antialias: true);
        Material(canvas, inner, look, skin, v);
        canvas.Restore();
        if (look.Material == "neon")
        {
            var t = inner;
            // The tube lies 0.05 of the side inside the body, while its widest halo reaches about
            // 0.06 outwards, so the glow spills slightly onto the edge.
            t.Inflate(-u * 0.05f, -u * 0.05f);
            Glow(canvas, look.Edge, u * 0.025f, u * 0.04f, p => canvas.DrawRoundRect(t, rad * 0.8f, rad * 0.8f, p));
        }
        // Pips are placed in fractions of the full face, not of the inset body, and come last so
        // that no material covers them.
        Pips(canvas, r, v, look);
    }

    static void Material(SKCanvas canvas, SKRect r, DiceLook look, string skin, int v)
    {
        float u = Math.Min(r.Width, r.Height);
        // The seed mixes the name's length with the value, so the six faces differ yet repaint the
        // same: "candy" showing 3 gives 5 × 31 + 3 = 158. Only sprinkles and stars draw on it;
        // wood and marble get seeds made from the value.
        var rnd = new Random(skin.Length * 31 + v);
        switch (look.Material)
        {
            case "gem":
            {
                // Facets: a lighter table in the middle and darker bevels.
                var table = r;
                // The table keeps the middle 60 percent of a square face. The left and right
                // bevels are darkened and the top one lightened; the bottom keeps the body colour.
                table.Inflate(-u * 0.2f, -u * 0.2f);
                using (var bev = Style.Fill(new SKColor(0x6A, 0x00, 0x12, 60)))
                {
                    using var a = Poly(P(r.Left, r.Top), P(table.Left, table.Top), P(table.Left, table.Bottom), P(r.Left, r.Bottom));
                    using var b = Poly(P(r.Right, r.Top), P(table.Right, table.Top), P(table.Right, table.Bottom), P(r.Right, r.Bottom));
                    canvas.DrawPath(a, bev);
                    canvas.DrawPath(b, bev);
                }
                using (var hi = Style.Fill(new SKColor(255, 255, 255, 50)))
                {
                    using var c = Poly(P(r.Left, r.Top), P(r.Right, r.Top), P(table.Right, table.Top), P(table.Left, table.Top));
                    canvas.DrawPath(c, hi);
                }
                using (var spark = Style.Fill(new SKColor(255, 255, 255, 200)))
                {
                    using var star = Style.Star(r.Left + u * 0.2f, r.Top + u * 0.18f, u * 0.07f, u * 0.015f, 4, 0);
                    canvas.DrawPath(star, spark);
                }
                break;
            }
            case "wood": WoodGrain(canvas, r, new SKColor(0xE0, 0xB0, 0x74), new SKColor(0x8A, 0x56, 0x26), 6, v); break;
            case "marble": Marble(canvas, r, look.Face, new SKColor(0x8A, 0x88, 0x98), v + 3); break;
            case "waves":
            {
                using var wave = Style.Stroke(new SKColor(255, 255, 255, 60), u * 0.03f);
                // Five waves, centred at 0.15, 0.33, 0.51, 0.69 and 0.87 of the height.
                for (int k = 0; k < 5; k++)
                {
                    float y = r.Top + r.Height * (0.15f + 0.18f * k);
                    using var b = new SKPathBuilder();
                    b.MoveTo(r.Left, y);
                    // Four curves join on the centre line, with control points alternately above
                    // and below it. A quadratic curve reaches half way to its control point, so
                    // the crest is 0.025 of the side.
                    for (int i = 1; i <= 4; i++)
                        b.QuadTo(r.Left + r.Width * (i - 0.5f) / 4, y + (i % 2 == 0 ? 1 : -1) * u * 0.05f, r.Left + r.Width * i / 4, y);
                    using var path = b.Detach();
                    canvas.DrawPath(path, wave);
                }
                break;
            }
            case "sprinkles":
            {
                SKColor[] cols = { new(0xFF, 0xFF, 0xFF), new(0x6A, 0xD0, 0xFF), new(0xFF, 0xE0, 0x4A), new(0x7A, 0xE0, 0x8A), new(0xB0, 0x7A, 0xFF) };
                for (int i = 0; i < 26; i++)
                {
                    float x = r.Left + (float)rnd.NextDouble() * r.Width, y = r.Top + (float)rnd.NextDouble() * r.Height;
                    // Half a turn is enough, since a dash looks the same reversed.
                    float a = (float)rnd.NextDouble() * 180;
                    using var st = Style.Stroke(cols[i % cols.Length], u * 0.028f);
                    // Each sprinkle is drawn around its own origin; without Save and Restore the
                    // moves and turns would pile up from one to the next.
                    canvas.Save();
                    canvas.Translate(x, y);
                    canvas.RotateDegrees(a);
                    canvas.DrawLine(-u * 0.03f, 0, u * 0.03f, 0, st);
                    canvas.Restore();
                }
                break;
            }
            case "stars":
            {
                // Both ends of the gradient keep the same hue and only the alpha falls to zero, so
                // the cloud fades out without a visible rim or a darker tint.
                using (var neb = Style.Radial(P(r.Left + r.Width * 0.7f, r.Top + r.Height * 0.3f), u * 0.6f, new SKColor(0xE0, 0x4A, 0xC8, 110), new SKColor(0xE0, 0x4A, 0xC8, 0))) canvas.DrawRect(r, neb);
                using (var neb2 = Style.Radial(P(r.Left + r.Width * 0.25f, r.Top + r.Height * 0.8f), u * 0.5f, new SKColor(0x3A, 0xC8, 0xFF, 90), new SKColor(0x3A, 0xC8, 0xFF, 0))) canvas.DrawRect(r, neb2);
                using var dot = Style.Fill(new SKColor(255, 255, 255, 200));
                for (int i = 0; i < 30; i++)
                    canvas.DrawCircle(r.Left + (float)rnd.NextDouble() * r.Width, r.Top + (float)rnd.NextDouble() * r.Height, u * (0.004f + 0.01f * (float)rnd.NextDouble()), dot);
                break;
            }
            case "metal":
            {
                // Two diagonal sheens, strongest at 0.3 and 0.65 of the way from the top left to
                // the bottom right. The outer stops are transparent, so clamping leaves the two
                // corners bare.
                using var band = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(P(r.Left, r.Top), P(r.Right, r.Bottom),
                        new[] { new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 130), new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0) },
                        new[] { 0.1f, 0.3f, 0.45f, 0.65f, 0.8f }, SKShaderTileMode.Clamp),
                };
                canvas.DrawRect(r, band);
                break;
            }
        }
    }

    static void Pips(SKCanvas canvas, SKRect r, int v, DiceLook look)
    {
        float rad = Math.Min(r.Width, r.Height) * 0.095f;
        using var fill = Style.Fill(look.Pip);
        using var shade = Style.Fill(new SKColor(0, 0, 0, 40));
        // Null when the look has no glow; using accepts null, and the loop tests it to choose
        // between glow and shadow.
        using var glow = look.GlowPips ? new SKPaint { IsAntialias = true, Color = look.Pip.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, rad * 0.6f) } : null;
        using var rim = look.PipRim is { } pr ? Style.Stroke(pr, rad * 0.28f) : null;
        // Values count from one, hence the subtraction; zero would fall outside the table.
        foreach (var (x, y) in BasicArt.Pips[v - 1])
        {
            float cx = r.Left + x * r.Width, cy = r.Top + y * r.Height;
            // A glowing pip gets a halo in place of the shadow, which is slightly larger than the
            // pip and shifted down. Either one must be drawn before the pip that covers its
            // middle.
            if (glow != null) canvas.DrawCircle(cx, cy, rad * 1.5f, glow);
            else canvas.DrawCircle(cx, cy + rad * 0.12f, rad * 1.08f, shade);
            canvas.DrawCircle(cx, cy, rad, fill);
            // With a stroke of 0.28 around 0.9 of the radius, the rim covers 0.76 to 1.04 and
            // hides the pip's outer edge.
            if (rim != null) canvas.DrawCircle(cx, cy, rad * 0.9f, rim);
            if (look.GlowPips)
                using (var core = Style.Fill(new SKColor(255, 255, 255, 180))) canvas.DrawCircle(cx, cy, rad * 0.4f, core);
        }
    }

    /// <summary>
    /// Builds a closed polygon from the points in the order given. The caller owns the returned
    /// path and must dispose it.
    /// </summary>
    static SKPath Poly(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }
}
