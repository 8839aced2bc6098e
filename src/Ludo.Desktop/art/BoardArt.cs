using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// "board:&lt;skin&gt;": the cross board on a 15 x 15 grid filling the sprite. Cell (col, row), row 0 at
/// the top, has its centre at ((col - 7) s, (7 - row) s) from the sprite's centre with s = size / 15,
/// the grid the square positions are laid on. Unturned, seat 0 (blue) is bottom left and the seats
/// follow clockwise: red top left, green top right, yellow bottom right; play runs clockwise and
/// seat s starts on ring square 13 s.
/// </summary>
internal static class BoardArt
{
    /// <summary>Seat 0's quarter of the ring from its start square, in cells from the centre (y up).</summary>
    internal static readonly (int x, int y)[] Quarter =
    {
        (-1, -6), (-1, -5), (-1, -4), (-1, -3), (-1, -2),
        (-2, -1), (-3, -1), (-4, -1), (-5, -1), (-6, -1), (-7, -1),
        (-7, 0), (-7, 1),
    };

    /// <summary>Turns a cell offset clockwise by 90 degrees per seat.</summary>
    internal static (int x, int y) ForSeat((int x, int y) c, int seat)
    {
        for (int i = 0; i < (seat % 4 + 4) % 4; i++) c = (c.y, -c.x);
        return c;
    }

    /// <summary>Grid cell (col, row down) of a cell offset (x, y up).</summary>
    internal static (int col, int row) Grid((int x, int y) c) => (c.x + 7, 7 - c.y);

    sealed record Skin(SKColor Back, SKColor Cell, SKColor Line, SKColor Frame, float Tint);

    static Skin SkinOf(string name) => name switch
    {
        "dark" or "night" => new Skin(new SKColor(0x20, 0x25, 0x3C), new SKColor(0x34, 0x3A, 0x58), new SKColor(0x15, 0x18, 0x2A), new SKColor(0x12, 0x15, 0x26), 0.9f),
        "wood" => new Skin(new SKColor(0xE9, 0xCF, 0xA3), new SKColor(0xF7, 0xE6, 0xC6), new SKColor(0x8A, 0x62, 0x36), new SKColor(0x7A, 0x4E, 0x26), 1f),
        _ => new Skin(Style.BoardCream, SKColors.White, Style.BoardLine, new SKColor(0x2E, 0x34, 0x50), 1f),
    };

    [SpritePainter(SpriteNames.Board)]
    static void Board(SKCanvas canvas, SpriteRequest req)
    {
        var skin = SkinOf(req.Arg(0, "classic"));
        float size = req.Min, s = size / 15f;
        canvas.Translate((req.Width - size) / 2, (req.Height - size) / 2);
        SKRect Cell(int col, int row) => new(col * s, row * s, (col + 1) * s, (row + 1) * s);
        SKRect Cells(int col, int row, int w, int h) => new(col * s, row * s, (col + w) * s, (row + h) * s);

        float frameR = s * 0.35f;
        using (var back = Style.Fill(skin.Back)) canvas.DrawRoundRect(new SKRect(0, 0, size, size), frameR, frameR, back);

        using var line = Style.Stroke(skin.Line, Math.Max(1, s * 0.045f));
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
            var c = Style.Player(seat);
            using var fill = Style.Vertical(Cell(0, 0), c.Light, c.Base);
            using var solid = Style.Fill(c.Base);
            // Home column: five cells from the arm's end towards the centre.
            for (int k = 0; k < 5; k++)
            {
                var (col, row) = Grid(ForSeat((0, -6 + k), seat));
                canvas.DrawRect(Cell(col, row), solid);
            }
            // Start square, with an arrow showing the way in.
            var (sc, sr) = Grid(ForSeat(Quarter[0], seat));
            canvas.DrawRect(Cell(sc, sr), solid);
            DrawArrow(canvas, Cell(sc, sr), seat, SKColors.White);
        }

        // Safe squares eight steps after each start: a star.
        for (int seat = 0; seat < 4; seat++)
        {
            var (col, row) = Grid(ForSeat(Quarter[8], seat));
            var r = Cell(col, row);
            using var star = Style.Star(r.MidX, r.MidY, s * 0.36f, s * 0.16f);
            using var sf = Style.Fill(new SKColor(0x9A, 0xA3, 0xB8));
            canvas.DrawPath(star, sf);
            using var ss = Style.Stroke(new SKColor(0x5C, 0x64, 0x7A), Math.Max(1, s * 0.03f));
            canvas.DrawPath(star, ss);
        }

        // Grid lines over the arms.
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 15; col++)
            {
                bool arm = (col >= 6 && col <= 8) != (row >= 6 && row <= 8);
                if (arm) canvas.DrawRect(Cell(col, row), line);
            }

        // Yards: a coloured 6 x 6 corner, a light inner court and four token spots.
        for (int seat = 0; seat < 4; seat++)
        {
            var c = Style.Player(seat);
            // Seat 0's yard is bottom left; turn its corner cell for the other seats.
            var corner = ForSeat((-7, -7), seat);
            var (gc, gr) = Grid(corner);
            int col0 = gc == 0 ? 0 : 9, row0 = gr == 0 ? 0 : 9;
            var yard = Cells(col0, row0, 6, 6);
            using (var f = Style.Vertical(yard, c.Light, c.Base)) canvas.DrawRect(yard, f);
            canvas.DrawRect(yard, line);
            var court = yard;
            court.Inflate(-s * 0.9f, -s * 0.9f);
            using (var sh = Style.SoftShadow(s * 0.15f)) { var k = court; k.Offset(0, s * 0.08f); canvas.DrawRoundRect(k, s * 0.5f, s * 0.5f, sh); }
            using (var f = Style.Fill(skin.Cell)) canvas.DrawRoundRect(court, s * 0.5f, s * 0.5f, f);
            using (var rim = Style.Stroke(c.Dark, Math.Max(1, s * 0.06f))) canvas.DrawRoundRect(court, s * 0.5f, s * 0.5f, rim);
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
            var c = Style.Player(seat);
            using (var f = Style.Fill(c.Base)) canvas.DrawPath(tri, f);
            canvas.DrawPath(tri, line);
        }
        using (var hub = Style.Radial(mid, s * 0.6f, SKColors.White, new SKColor(0xE6, 0xE0, 0xD0)))
            canvas.DrawCircle(mid, s * 0.42f, hub);
        using (var hubStar = Style.Star(mid.X, mid.Y, s * 0.3f, s * 0.13f))
        using (var gold = Style.Fill(Style.Gold))
            canvas.DrawPath(hubStar, gold);

        using (var frame = Style.Stroke(skin.Frame, s * 0.14f)) canvas.DrawRoundRect(new SKRect(s * 0.07f, s * 0.07f, size - s * 0.07f, size - s * 0.07f), frameR, frameR, frame);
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
