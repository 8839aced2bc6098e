/*
 * Rasterises art by name through Painter and judges it by counting pixels rather than comparing
 * with stored images, so the bounds are loose fractions of the bitmap's area.
 */
using Ludo.Desktop.Art;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>The colour-blind marks on tokens and on the board.</summary>
public class ShapeArtTests
{
    /// <summary>
    /// Walks a's width and height and reads b at the same coordinates, so both must be the same
    /// size; any inequality counts, however slight the colour change.
    /// </summary>
    static int Differing(SKBitmap a, SKBitmap b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }

    [Theory]
    [InlineData("token:classic:blue")]
    [InlineData("token:disc:red")]
    [InlineData("piece:pawn:green")]
    [InlineData("piece:gem:yellow")]
    public void Every_token_style_carries_its_colours_mark_when_asked(string token)
    {
        // Same token with and without the ":shape" suffix: of 9216 pixels, 230 to 4608 must
        // change, so the mark is visible yet doesn't repaint the token.
        using var plain = Painter.Rasterise(token, 96, 96);
        using var marked = Painter.Rasterise(token + ":shape", 96, 96);
        Assert.InRange(Differing(plain, marked), 96 * 96 / 40, 96 * 96 / 2);
    }

    [Fact]
    public void The_four_marks_differ_from_each_other_and_the_board_overlay_leaves_the_board_clear()
    {
        var marks = new[] { "blue", "red", "green", "yellow" }.Select(c => Painter.Rasterise("shape:" + c, 64, 64)).ToArray();
        // Starting j at i + 1 takes each of the six pairs once; a pair must differ in more than
        // 136 of 4096 pixels.
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.True(Differing(marks[i], marks[j]) > 64 * 64 / 30, $"marks {i} and {j} look alike");
        foreach (var m in marks) m.Dispose();

        using var overlay = Painter.Rasterise("shape:board", 300, 300);
        // Counts any pixel that isn't fully transparent, faint edges included; 900 to 11250 of
        // 90000 may be inked.
        int ink = 0;
        for (int y = 0; y < 300; y++)
            for (int x = 0; x < 300; x++)
                if (overlay.GetPixel(x, y).Alpha > 0) ink++;
        // Small marks on 4 yards and 20 home-column squares: the board itself shows through.
        Assert.InRange(ink, 300 * 300 / 100, 300 * 300 / 8);
    }
}
