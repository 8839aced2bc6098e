using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// "board:&lt;skin&gt;": the cross board on a 15 x 15 grid filling the sprite. Cell (col, row), row 0 at
/// the top, has its centre at ((col - 7) s, (7 - row) s) from the sprite's centre with s = size / 15,
/// the grid the square positions are laid on. Unturned, seat 0 (blue) is bottom left and the seats
/// follow clockwise: red top left, green top right, yellow bottom right; play runs clockwise and
/// seat s starts on ring square 13 s. Where each square is comes from <see cref="BoardGeometry"/>,
/// which places the tokens; which squares carry a star from the rules' <see cref="MatchRules.SafeSquares"/>.
/// </summary>
internal static class BoardArt
{

    /// <summary>
    /// A board's design: the ground under the grid (<see cref="SkinArt.Ground"/>), the cells, lines and
    /// frame, how strongly the player colours fill their cells, and whether they glow (neon).
    /// </summary>
    sealed record Skin(string Ground, SKColor Back, SKColor Cell, SKColor Line, SKColor Frame, SKColor? Inlay = null,
        byte ColourAlpha = 255, bool Glow = false, bool Jewel = false, byte CourtVeil = 150);

    static Skin SkinOf(string name) => name switch
    {
        "meadow" => new Skin("grass", new SKColor(0x8C, 0xC8, 0x5A), new SKColor(0xFB, 0xFF, 0xF0, 0xF0), new SKColor(0x4A, 0x7A, 0x32), new SKColor(0x3E, 0x6B, 0x2A), new SKColor(0xD8, 0xF0, 0xA8), 185, CourtVeil: 60),
        "wood" => new Skin("wood", new SKColor(0xB9, 0x7A, 0x44), new SKColor(0xF6, 0xE2, 0xBC, 0xE6), new SKColor(0x6B, 0x43, 0x1E), new SKColor(0x4A, 0x2A, 0x10), new SKColor(0xE8, 0xC0, 0x7A), 150, CourtVeil: 90),
        "marble" => new Skin("marble", new SKColor(0xF2, 0xF0, 0xEE), new SKColor(0xFF, 0xFF, 0xFF, 0xB8), new SKColor(0x8A, 0x86, 0x90), new SKColor(0x2E, 0x2C, 0x36), new SKColor(0xD4, 0xA0, 0x2A), 165, CourtVeil: 40),
        "neon" => new Skin("neon", new SKColor(0x0B, 0x0D, 0x1E), new SKColor(0x15, 0x19, 0x33), new SKColor(0x2E, 0xE6, 0xFF), new SKColor(0x2E, 0xE6, 0xFF), new SKColor(0xFF, 0x3E, 0xD8), 70, true),
        "royal" => new Skin("velvet", new SKColor(0x4A, 0x16, 0x6E), new SKColor(0xFF, 0xF6, 0xE0), new SKColor(0xB0, 0x84, 0x2A), new SKColor(0x2A, 0x08, 0x40), new SKColor(0xF2, 0xC4, 0x4A), 255, false, true, 0),
        "dark" or "night" => new Skin("none", new SKColor(0x20, 0x25, 0x3C), new SKColor(0x34, 0x3A, 0x58), new SKColor(0x15, 0x18, 0x2A), new SKColor(0x12, 0x15, 0x26)),
        _ => new Skin("none", Style.BoardCream, SKColors.White, Style.BoardLine, new SKColor(0x2E, 0x34, 0x50)),
    };

    /// <summary>A player's shades as a skin paints them: neon keeps the hue and brightens it.</summary>
    static PlayerShades Shades(Skin skin, int seat)
    {
        var c = Style.Player(seat);
        // Jewel tones: deeper, richer colours for the gold-lined board.
        if (skin.Jewel) return new PlayerShades(Style.Mix(c.Base, SKColors.Black, 0.28f), Style.Mix(c.Base, SKColors.White, 0.05f), Style.Mix(c.Dark, SKColors.Black, 0.4f));
        if (!skin.Glow) return c;
        return new PlayerShades(Style.Mix(c.Base, SKColors.White, 0.25f), Style.Mix(c.Light, SKColors.White, 0.3f), c.Base);
    }

    static SKColor A(SKColor c, byte alpha) => c.WithAlpha((byte)(c.Alpha * alpha / 255));

    [SpritePainter(SpriteNames.Board)]
    static void Board(SKCanvas canvas, SpriteRequest req)
    {
        var skin = SkinOf(req.Arg(0, "classic"));
        float size = req.Min, s = size / 15f;
        canvas.Translate((req.Width - size) / 2, (req.Height - size) / 2);
        SKRect Cell(int col, int row) => new(col * s, row * s, (col + 1) * s, (row + 1) * s);
        SKRect Cells(int col, int row, int w, int h) => new(col * s, row * s, (col + w) * s, (row + h) * s);

        float frameR = s * 0.35f;
        var whole = new SKRect(0, 0, size, size);
        using (var back = Style.Fill(skin.Back)) canvas.DrawRoundRect(whole, frameR, frameR, back);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(whole, frameR), antialias: true);
        SkinArt.Ground(canvas, skin.Ground, whole, s);
        canvas.Restore();
        // Everything inside the frame's rounded corners: the yards' corners must not poke out past it.
        var frameRect = new SKRect(s * 0.07f, s * 0.07f, size - s * 0.07f, size - s * 0.07f);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(frameRect, frameR), antialias: true);

        using var line = Style.Stroke(skin.Line, Math.Max(1, s * (skin.Glow ? 0.035f : 0.045f)));
        using var cellFill = Style.Fill(skin.Cell);

        // The ring and home columns: every arm cell white, then coloured cells over it.
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 15; col++)
            {
                bool arm = (col >= 6 && col <= 8) != (row >= 6 && row <= 8);
                if (arm) canvas.DrawRect(Cell(col, row), cellFill);
            }

        for (int seat = 0; seat < 4; seat++)
        {
            var c = Shades(skin, seat);
            using var solid = Style.Fill(A(c.Base, skin.ColourAlpha));
            // Neon tubes inside the seat's coloured cells, gathered in one path.
            using var tubes = new SKPathBuilder();
            void Tube(SKRect cell)
            {
                if (!skin.Glow) return;
                cell.Inflate(-s * 0.12f, -s * 0.12f);
                tubes.AddRoundRect(new SKRoundRect(cell, s * 0.15f));
            }
            // Home column: five cells from the arm's end towards the centre.
            for (int k = 0; k < 5; k++)
            {
                var (col, row) = BoardGeometry.SquareGridCell(BoardGeometry.HomeColumnSquare(seat, k));
                canvas.DrawRect(Cell(col, row), solid);
                Tube(Cell(col, row));
            }
            // Start square, with an arrow showing the way in.
            var (sc, sr) = BoardGeometry.SquareGridCell(BoardGeometry.StartSquare(seat));
            canvas.DrawRect(Cell(sc, sr), solid);
            Tube(Cell(sc, sr));
            if (skin.Glow)
                using (var path = tubes.Detach()) SkinArt.Glow(canvas, c.Base, s * 0.05f, s * 0.1f, p => canvas.DrawPath(path, p));
            DrawArrow(canvas, Cell(sc, sr), seat, skin.Glow ? c.Light : SKColors.White);
        }

        // The safe squares a star: all but the start squares, which show their colour and arrow.
        foreach (int g in MatchRules.SafeSquares)
        {
            if (BoardGeometry.IsStartSquare(g)) continue;
            var (col, row) = BoardGeometry.SquareGridCell(g);
            var r = Cell(col, row);
            using var star = Style.Star(r.MidX, r.MidY, s * 0.36f, s * 0.16f);
            using var sf = Style.Fill(skin.Inlay ?? new SKColor(0x9A, 0xA3, 0xB8));
            canvas.DrawPath(star, sf);
            using var ss = Style.Stroke(skin.Inlay is { } inlay ? Style.Mix(inlay, SKColors.Black, 0.35f) : new SKColor(0x5C, 0x64, 0x7A), Math.Max(1, s * 0.03f));
            canvas.DrawPath(star, ss);
        }

        // Grid lines over the arms, as one path: a glow is blurred once, not once a cell.
        using (var grid = new SKPathBuilder())
        {
            for (int row = 0; row < 15; row++)
                for (int col = 0; col < 15; col++)
                    if ((col >= 6 && col <= 8) != (row >= 6 && row <= 8)) grid.AddRect(Cell(col, row));
            using var gridPath = grid.Detach();
            if (skin.Glow) SkinArt.Glow(canvas, skin.Line, s * 0.035f, s * 0.08f, p => canvas.DrawPath(gridPath, p));
            else canvas.DrawPath(gridPath, line);
        }

        // Yards: a coloured 6 x 6 corner, a light inner court and four token spots.
        for (int seat = 0; seat < 4; seat++)
        {
            var c = Shades(skin, seat);
            // Seat 0's yard is bottom left; turn its corner cell for the other seats.
            var (gc, gr) = BoardGeometry.YardCornerCell(seat);
            int col0 = gc == 0 ? 0 : 9, row0 = gr == 0 ? 0 : 9;
            var yard = Cells(col0, row0, 6, 6);
            using (var f = Style.Vertical(yard, A(c.Light, skin.ColourAlpha), A(c.Base, skin.ColourAlpha))) canvas.DrawRect(yard, f);
            if (skin.Glow)
            {
                var y2 = yard;
                y2.Inflate(-s * 0.15f, -s * 0.15f);
                SkinArt.Glow(canvas, c.Base, s * 0.08f, s * 0.14f, p => canvas.DrawRoundRect(y2, s * 0.4f, s * 0.4f, p));
            }
            else canvas.DrawRect(yard, line);
            var court = yard;
            court.Inflate(-s * 0.9f, -s * 0.9f);
            using (var sh = Style.SoftShadow(s * 0.15f)) { var k = court; k.Offset(0, s * 0.08f); canvas.DrawRoundRect(k, s * 0.5f, s * 0.5f, sh); }
            if (skin.Ground is "none" or "neon")
                using (var f = Style.Fill(skin.Cell)) canvas.DrawRoundRect(court, s * 0.5f, s * 0.5f, f);
            else
            {
                // The court shows the board's own material, under a veil of the cell colour.
                canvas.Save();
                canvas.ClipRoundRect(new SKRoundRect(court, s * 0.5f), antialias: true);
                SkinArt.Court(canvas, skin.Ground, court, s);
                using (var veil = Style.Fill(skin.Cell.WithAlpha(skin.CourtVeil))) canvas.DrawRect(court, veil);
                canvas.Restore();
            }
            if (skin.Jewel)
                using (var gold = Style.Stroke(skin.Inlay ?? Style.Gold, Math.Max(1, s * 0.1f))) canvas.DrawRoundRect(court, s * 0.5f, s * 0.5f, gold);
            if (skin.Glow) SkinArt.Glow(canvas, c.Light, s * 0.05f, s * 0.08f, p => canvas.DrawRoundRect(court, s * 0.5f, s * 0.5f, p));
            else using (var rim = Style.Stroke(c.Dark, Math.Max(1, s * 0.06f))) canvas.DrawRoundRect(court, s * 0.5f, s * 0.5f, rim);
            // Token spots at (±1.2, ±1.2) cells around the yard's centre.
            float cx = yard.MidX, cy = yard.MidY;
            using var spot = Style.Radial(new SKPoint(cx, cy), s * 2, c.Base, c.Dark);
            using var spotRim = Style.Stroke(Style.Mix(c.Dark, SKColors.Black, 0.2f), Math.Max(1, s * 0.04f));
            foreach (var (dx, dy) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            {
                canvas.DrawCircle(cx + dx * s, cy + dy * s, s * 0.58f, spot);
                canvas.DrawCircle(cx + dx * s, cy + dy * s, s * 0.58f, spotRim);
            }
        }

        // Marble shows its veins across the whole slab, yards and track alike.
        if (skin.Ground == "marble") SkinArt.Veins(canvas, whole, new SKColor(0x6A, 0x66, 0x78), 7, 0.6f);

        // Centre: four triangles meeting in the middle, each pointing from its seat's home column.
        var centre = Cells(6, 6, 3, 3);
        var mid = new SKPoint(centre.MidX, centre.MidY);
        var corners = new[] { new SKPoint(centre.Left, centre.Bottom), new SKPoint(centre.Left, centre.Top), new SKPoint(centre.Right, centre.Top), new SKPoint(centre.Right, centre.Bottom) };
        for (int seat = 0; seat < 4; seat++)
        {
            // Seat 0's triangle is the bottom one (between bottom-right and bottom-left corners), then clockwise.
            var a = corners[(seat + 3) % 4];
            var b = corners[seat];
            using var tb = new SKPathBuilder();
            tb.MoveTo(a); tb.LineTo(b); tb.LineTo(mid); tb.Close();
            using var tri = tb.Detach();
            var c = Shades(skin, seat);
            using (var f = Style.Fill(skin.Glow ? A(c.Base, 150) : c.Base)) canvas.DrawPath(tri, f);
            if (skin.Glow) SkinArt.Glow(canvas, skin.Line, s * 0.035f, s * 0.08f, p => canvas.DrawPath(tri, p));
            else canvas.DrawPath(tri, line);
        }
        using (var hub = Style.Radial(mid, s * 0.6f, SKColors.White, new SKColor(0xE6, 0xE0, 0xD0)))
            canvas.DrawCircle(mid, s * 0.42f, hub);
        using (var hubStar = Style.Star(mid.X, mid.Y, s * 0.3f, s * 0.13f))
        using (var gold = Style.Fill(Style.Gold))
            canvas.DrawPath(hubStar, gold);

        canvas.Restore();
        if (skin.Glow)
            SkinArt.Glow(canvas, skin.Frame, s * 0.1f, s * 0.2f, p => canvas.DrawRoundRect(frameRect, frameR, frameR, p));
        using (var frame = Style.Stroke(skin.Frame, s * 0.14f)) canvas.DrawRoundRect(frameRect, frameR, frameR, frame);
        if (skin.Inlay is { } inlayLine)
        {
            // A fine inlaid line inside the frame.
            var inner = frameRect;
            inner.Inflate(-s * 0.13f, -s * 0.13f);
            if (skin.Glow) SkinArt.Glow(canvas, inlayLine, s * 0.035f, s * 0.07f, p => canvas.DrawRoundRect(inner, frameR * 0.7f, frameR * 0.7f, p));
            else using (var st = Style.Stroke(inlayLine, s * 0.035f)) canvas.DrawRoundRect(inner, frameR * 0.7f, frameR * 0.7f, st);
        }
    }

    /// <summary>A small arrow on a start square pointing along the direction of travel out of the yard.</summary>
    static void DrawArrow(SKCanvas canvas, SKRect cell, int seat, SKColor colour)
    {
        // Seat 0 leaves its start square upwards; each further seat is turned 90 degrees clockwise.
        canvas.Save();
        canvas.Translate(cell.MidX, cell.MidY);
        canvas.RotateDegrees(90 * seat);
        float u = cell.Width;
        using var p = new SKPathBuilder();
        p.MoveTo(0, -u * 0.32f);
        p.LineTo(u * 0.26f, 0);
        p.LineTo(u * 0.1f, 0);
        p.LineTo(u * 0.1f, u * 0.3f);
        p.LineTo(-u * 0.1f, u * 0.3f);
        p.LineTo(-u * 0.1f, 0);
        p.LineTo(-u * 0.26f, 0);
        p.Close();
        using var arrow = p.Detach();
        using var f = Style.Fill(colour);
        canvas.DrawPath(arrow, f);
        canvas.Restore();
    }
}
