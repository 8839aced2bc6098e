/*
 * Paints sprites by name through Painter.Rasterise and judges them by reading the pixels back,
 * with no stored reference pictures. InkShare tells whether anything visible was painted,
 * Luminance feeds the contrast check, and CellColour with Near or NearestSeat samples single board
 * cells. Other tests paint the same picture twice, whole and in bands or whole and in part, and
 * count the pixels that differ. Painter.Register changes a registry shared by the class, so the
 * tests that need the throwing painter each register it themselves before painting.
 */
using Ludo.Desktop.Art;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

public class PainterTests
{
    /// <summary>
    /// Gives the share of pixels, 0 to 1, with alpha above 32 of 255, so very faint edges and
    /// shadows do not count as painted.
    /// </summary>
    static float InkShare(SKBitmap b)
    {
        int ink = 0;
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
                if (b.GetPixel(x, y).Alpha > 32) ink++;
        return ink / (float)(b.Width * b.Height);
    }

    [Theory]
    [InlineData("dice:classic:1")]
    [InlineData("dice:ruby:6")]
    [InlineData("dice:night:3")]
    [InlineData("chip:4")]
    [InlineData("ui:panel")]
    [InlineData("ui:button:green")]
    [InlineData("ui:button:yellow")]
    [InlineData("ui:round:blue")]
    [InlineData("ui:bar")]
    [InlineData("ui:fill:gold")]
    [InlineData("token:classic:red")]
    [InlineData("token:disc:green")]
    [InlineData("hand")]
    [InlineData("lock")]
    [InlineData("board:classic")]
    [InlineData("board:wood")]
    public void Known_sprites_paint_a_picture_of_their_own(string name)
    {
        // An unknown name also paints something visible, so the ink check alone could not tell a
        // real sprite from the placeholder.
        Assert.True(Painter.IsKnown(name));
        using var b = Painter.Rasterise(name, 96, 96);
        Assert.InRange(InkShare(b), 0.08f, 1f);
    }

    /// <summary>
    /// Relative luminance of an sRGB colour, from 0 for black to 1 for white. Alpha is ignored, so
    /// the colour passed in must be opaque.
    /// </summary>
    static double Luminance(SKColor c)
    {
        // Undoes the sRGB curve so that channels can be added as light: a byte of 128 counts as
        // about 0.216, not one half.
        static double F(byte v) { double x = v / 255.0; return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4); }
        return 0.2126 * F(c.Red) + 0.7152 * F(c.Green) + 0.0722 * F(c.Blue);
    }

    /// <summary>
    /// A caption's contrast against its button where the caption stands (the middle band of the face),
    /// taking the face's lightest pixel there: the quiet "No thanks" face with its white caption, and
    /// the face of a control that cannot act with its dark one, read at 3:1 at least.
    /// </summary>
    [Theory]
    [InlineData("ui:button:gray", false)]
    [InlineData(Ludo.Scene.MenuKit.OffFace, true)]
    public void A_caption_reads_against_its_button_face(string face, bool off)
    {
        var c = off ? Ludo.Scene.MenuKit.OffInk : Ludo.Scene.MenuKit.White;
        var ink = new SKColor((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));
        using var b = Painter.Rasterise(face, 320, 130);
        double worst = double.MaxValue;
        // Integer arithmetic gives rows 45 to 83 and columns 80 to 239 of the 320 by 130 face,
        // which leaves out its borders and rounded corners.
        for (int y = b.Height * 35 / 100; y < b.Height * 65 / 100; y++)
            for (int x = b.Width * 25 / 100; x < b.Width * 75 / 100; x++)
            {
                var p = b.GetPixel(x, y);
                // A see-through pixel would show whatever lies behind the button, and its contrast
                // could not be judged from the face alone.
                Assert.Equal(255, p.Alpha);
                double lf = Luminance(p), li = Luminance(ink);
                // Putting the lighter over the darker lets one formula serve white ink and dark
                // ink alike. With white ink a face luminance of 0.3 gives 1.05 / 0.35 = 3, just at
                // the limit.
                worst = Math.Min(worst, (Math.Max(lf, li) + 0.05) / (Math.Min(lf, li) + 0.05));
            }
        Assert.True(worst >= 3, $"{face}: {worst:0.00}:1");
    }

    /// <summary>
    /// Large pictures are painted in bands on several threads. A clip may smooth an edge pixel
    /// differently, but nothing may go missing, shift or leave a seam where two bands meet.
    /// </summary>
    [Theory]
    [InlineData("menu:bg", 675, 1200)]
    [InlineData("ui:panel", 975, 1286)]
    [InlineData("eco:spinpanel", 720, 1080)]
    [InlineData("eco:wheel", 751, 751)]
    [InlineData("board:classic", 1103, 1103)]
    [InlineData("shape:board", 735, 735)]
    [InlineData("logo", 875, 354)]
    [InlineData("menu:rankrow:0", 900, 159)]
    [InlineData("test-broken:2", 700, 700)]
    public void A_picture_painted_in_bands_is_the_picture_painted_whole(string name, int w, int h)
    {
        // Registered before either picture is painted, so the test-broken row compares the
        // placeholder in one band with the placeholder in four.
        Painter.Register("test-broken", (_, _) => throw new InvalidOperationException("boom"));
        using var whole = Painter.Rasterise(name, w, h, 1);
        using var banded = Painter.Rasterise(name, w, h, 4);
        // Band height is the picture height over four, rounded up: 1200 gives 300 with seams at
        // 300, 600 and 900, and 1286 gives 322.
        int rows = (h + 3) / 4, off = 0;
        var offInRow = new int[h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                SKColor a = whole.GetPixel(x, y), b = banded.GetPixel(x, y);
                // The difference is that of the worst channel, alpha included; up to 8 passes as
                // edge smoothing.
                int d = Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha)));
                if (d > 8) { off++; offInRow[y]++; }
            }
        // Half a percent of the picture may differ, 4050 pixels for 675 by 1200.
        Assert.True(off < w * h / 200, $"{name}: {off} of {w * h} pixels differ");
        // Looks at the last row of one band and the first row of the next. A faulty line across a
        // 675 pixel picture is well within the 4050 allowed above, so only this limit of a tenth
        // of the width would catch it.
        for (int seam = rows; seam < h; seam += rows)
            for (int y = seam - 1; y <= seam; y++)
                Assert.True(offInRow[y] < w / 10, $"{name}: row {y} at a seam differs in {offInRow[y]} pixels");
    }

    [Theory]
    [InlineData("menu:bg", 1350, 2400, 449, 799, 452, 802)] // the loading backdrop's middle, at 1080x1920
    [InlineData("ui:panel", 400, 520, 0, 0, 400, 90)]         // a band along an edge, corners and all
    [InlineData("board:classic", 600, 600, 137, 251, 1, 1)]   // a single pixel
    public void A_part_painted_alone_is_that_part_of_the_picture_painted_whole(string name, int w, int h, int x, int y, int pw, int ph)
    {
        using var whole = Painter.Rasterise(name, w, h);
        // SKRectI takes right and bottom edges, not a size, hence the sums. The full w and h are
        // still passed because they set the scale of the picture the part is cut from.
        using var part = Painter.Rasterise(name, w, h, new SKRectI(x, y, x + pw, y + ph));
        Assert.Equal((pw, ph), (part.Width, part.Height));
        int off = 0;
        for (int j = 0; j < ph; j++)
            for (int i = 0; i < pw; i++)
            {
                // Pixel (0, 0) of the part is pixel (x, y) of the whole.
                SKColor a = whole.GetPixel(x + i, y + j), b = part.GetPixel(i, j);
                int d = Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Max(Math.Abs(a.Blue - b.Blue), Math.Abs(a.Alpha - b.Alpha)));
                if (d > 8) off++;
            }
        // Integer division allows 0 differing pixels for the 1 by 1 part, so the comparison has to
        // include equality.
        Assert.True(off <= pw * ph / 200, $"{name}: {off} of {pw * ph} pixels differ");
    }

    /// <summary>
    /// Empty names, bare colons, a number out of range and a word in place of a number must neither
    /// throw nor give a blank picture.
    /// </summary>
    [Theory]
    [InlineData("nothing:here")]
    [InlineData("")]
    [InlineData(":::")]
    [InlineData("dice:classic:99")]
    [InlineData("chip:x")]
    [InlineData("token::")]
    public void Unknown_or_odd_names_still_paint_something_visible(string name)
    {
        using var b = Painter.Rasterise(name, 40, 40);
        Assert.True(InkShare(b) > 0.3f);
    }

    /// <summary>
    /// The exception must stay inside Rasterise, which still returns a visible picture.
    /// </summary>
    [Fact]
    public void A_painter_that_throws_gets_the_placeholder_instead()
    {
        Painter.Register("test-broken", (_, _) => throw new InvalidOperationException("boom"));
        using var b = Painter.Rasterise("test-broken:1", 32, 32);
        Assert.True(InkShare(b) > 0.3f);
    }

    [Fact]
    public void Tiny_and_lopsided_sizes_are_safe()
    {
        // A requested side of 0 must come back as at least one pixel, and with a side of 2 or 3
        // the 15 board cells are each narrower than a pixel.
        foreach (var (w, h) in new[] { (1, 1), (0, 5), (300, 2), (3, 200) })
        {
            using var b = Painter.Rasterise("board:classic", w, h);
            Assert.True(b.Width >= 1 && b.Height >= 1);
        }
    }

    /// <summary>
    /// Reads one pixel of a cell, treating the board as 15 by 15 cells; fx and fy say how far into
    /// the cell. At 600 pixels a cell is 40, so the middle of (0, 14) is pixel (20, 580). The cell
    /// size comes from the width alone, so the picture must be square.
    /// </summary>
    static SKColor CellColour(SKBitmap board, int col, int row, float fx = 0.5f, float fy = 0.5f)
    {
        float s = board.Width / 15f;
        return board.GetPixel((int)((col + fx) * s), (int)((row + fy) * s));
    }

    /// <summary>
    /// The tolerance applies to the sum of the three channel differences, not to each one; alpha is
    /// not compared.
    /// </summary>
    static bool Near(SKColor a, SKColor b, int tol = 40) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) <= tol;

    [Fact]
    public void The_board_puts_each_seat_s_colours_on_its_cells()
    {
        using var board = Painter.Rasterise("board:classic", 600, 600);
        // The index is the seat number that BoardGeometry takes, so the order matters.
        var seats = new[] { Style.Blue.Base, Style.Red.Base, Style.Green.Base, Style.Yellow.Base };
        for (int seat = 0; seat < 4; seat++)
        {
            var c = seats[seat];
            // Home column: the five cells from the arm's end towards the centre.
            for (int k = 0; k < 5; k++)
            {
                var (col, row) = BoardGeometry.SquareGridCell(BoardGeometry.HomeColumnSquare(seat, k));
                // Sampled 8 pixels in from the cell's corner, clear of its grid line and of
                // anything drawn in the middle.
                Assert.True(Near(CellColour(board, col, row, 0.2f, 0.2f), c), $"seat {seat} home column {k} at ({col},{row})");
            }
            // The start square is coloured; the square after it is plain.
            var (sc, sr) = BoardGeometry.SquareGridCell(BoardGeometry.StartSquare(seat));
            Assert.True(Near(CellColour(board, sc, sr, 0.15f, 0.15f), c), $"seat {seat} start square");
            var (nc, nr) = BoardGeometry.SquareGridCell(BoardGeometry.StartSquare(seat) + 1);
            Assert.True(Near(CellColour(board, nc, nr, 0.15f, 0.15f), SKColors.White, 20), $"seat {seat} second square");
        }
        // Seat 0 (blue) has the bottom-left yard, and the seats follow clockwise.
        Assert.Equal(0, NearestSeat(CellColour(board, 0, 14, 0.5f, 0.5f), seats));
        Assert.Equal(1, NearestSeat(CellColour(board, 0, 0, 0.5f, 0.5f), seats));
        Assert.Equal(2, NearestSeat(CellColour(board, 14, 0, 0.5f, 0.5f), seats));
        Assert.Equal(3, NearestSeat(CellColour(board, 14, 14, 0.5f, 0.5f), seats));
    }

    /// <summary>
    /// Gives the index of the closest colour by summed channel difference. It needs no tolerance,
    /// so it suits places where the shade is not exactly the base colour. A tie keeps the lower
    /// index.
    /// </summary>
    static int NearestSeat(SKColor c, SKColor[] seats)
    {
        int best = -1, bestD = int.MaxValue;
        for (int i = 0; i < seats.Length; i++)
        {
            int d = Math.Abs(c.Red - seats[i].Red) + Math.Abs(c.Green - seats[i].Green) + Math.Abs(c.Blue - seats[i].Blue);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    [Fact]
    public void Safe_squares_carry_a_star_and_ordinary_squares_do_not()
    {
        using var board = Painter.Rasterise("board:classic", 600, 600);
        // Every ring square but the coloured start squares, against the rules' own list.
        for (int g = 0; g < BoardGeometry.RingSquares; g++)
        {
            // Start squares are filled with a seat's colour, so the test for white below would
            // take them for stars.
            if (BoardGeometry.IsStartSquare(g)) continue;
            var (col, row) = BoardGeometry.SquareGridCell(g);
            // A star is inferred from the cell's middle not being close to white.
            bool star = !Near(CellColour(board, col, row), SKColors.White, 30);
            // Comparing for equality catches both a safe square without a star and a star on a
            // square the rules do not protect.
            Assert.True(star == MatchRules.IsSafe(g), $"square {g}: {(star ? "a star" : "no star")}");
        }
    }
}
