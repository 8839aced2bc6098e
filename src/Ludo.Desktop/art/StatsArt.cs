/*
 * Paints the statistics icon or the win-rate chart, as the request's first argument decides. The
 * chart cleans its marks, has Running turn them into one rate per match, and draws from back to
 * front: ground, grid, shaded area, line, end dot and the row of marks. The area, line, dot and
 * marks share one helper for their x positions, which keeps each mark under its point.
 */
using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The Statistics screen's own pictures: its icon (three rising bars, white like the other icons,
/// tinted by the caller) and the win-rate chart, "stats:chart:wlw...", one letter a match, oldest
/// first: the running win rate as a line over a band of win and loss marks.
/// </summary>
internal static class StatsArt
{
    static readonly SKColor WinColour = new(0x2E, 0xAE, 0x4F);
    static readonly SKColor LossColour = new(0xC9, 0xBE, 0xAA);

    [SpritePainter(StatsScene.Kind)]
    static void Paint(SKCanvas canvas, SpriteRequest req)
    {
        // Anything but "chart", a plain request included, gives the icon.
        if (req.Arg(0) == "chart") Chart(canvas, req, req.Arg(1));
        else Icon(canvas, req);
    }

    static void Icon(SKCanvas canvas, SpriteRequest req)
    {
        float u = req.Min;
        // Centres a square of the shorter side, so the bars keep their shape in a wide or tall
        // sprite.
        canvas.Translate((req.Width - u) / 2, (req.Height - u) / 2);
        // The filter works on the finished layer at Restore, so the three bars cast one shadow
        // together.
        using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, u * 0.035f, u * 0.025f, u * 0.025f, new SKColor(0, 0, 0x20, 0x70)) };
        canvas.SaveLayer(layer);
        using var ink = Style.Fill(SKColors.White);
        float w = u * 0.2f, gap = u * 0.07f, left = u * 0.12f, bottom = u * 0.86f;
        float[] heights = { 0.32f, 0.52f, 0.72f };
        for (int i = 0; i < 3; i++)
        {
            float x = left + i * (w + gap);
            canvas.DrawRoundRect(new SKRect(x, bottom - u * heights[i], x + w, bottom), u * 0.04f, u * 0.04f, ink);
        }
        canvas.Restore();
    }

    /// <summary>The running win rate after each match: wins so far over matches so far.</summary>
    internal static float[] Running(string marks)
    {
        // "wlw" gives 1, 0.5 and 0.67; empty marks give an empty array.
        var rate = new float[marks.Length];
        int wins = 0;
        for (int i = 0; i < marks.Length; i++)
        {
            if (marks[i] == 'w') wins++;
            rate[i] = wins / (float)(i + 1);
        }
        return rate;
    }

    static void Chart(SKCanvas canvas, SpriteRequest req, string marks)
    {
        float w = req.Width, h = req.Height, u = req.Min;
        // Other letters are dropped before the limit of 200 is counted, so they use up no places.
        marks = new string(marks.Where(c => c is 'w' or 'l').Take(200).ToArray());
        // The plot ends at 0.7 of the height to leave room for the marks at 0.86.
        var plot = new SKRect(u * 0.12f, h * 0.08f, w - u * 0.12f, h * 0.7f);
        using (var back = Style.Fill(new SKColor(0xF3, 0xE8, 0xD4))) canvas.DrawRoundRect(new SKRect(0, 0, w, h), u * 0.12f, u * 0.12f, back);
        // 0 %, 50 % and 100 %: the half line dashed.
        using (var grid = Style.Stroke(new SKColor(0xE2, 0xD2, 0xB6), Math.Max(1, u * 0.015f)))
        {
            canvas.DrawLine(plot.Left, plot.Top, plot.Right, plot.Top, grid);
            canvas.DrawLine(plot.Left, plot.Bottom, plot.Right, plot.Bottom, grid);
            // The paint is reused, so the dash must be set after the two solid lines.
            grid.PathEffect = SKPathEffect.CreateDash(new[] { u * 0.06f, u * 0.05f }, 0);
            canvas.DrawLine(plot.Left, plot.MidY, plot.Right, plot.MidY, grid);
        }
        // Without matches the empty grid remains; the code below needs at least one point.
        if (marks.Length == 0) return;
        var rate = Running(marks);
        // Five matches over a width of 200 stand 50 apart. A single match would divide by zero, so
        // its step is 0 and it goes to the middle.
        float step = marks.Length > 1 ? plot.Width / (marks.Length - 1) : 0;
        SKPoint At(int i) => new(marks.Length > 1 ? plot.Left + i * step : plot.MidX, plot.Bottom - rate[i] * plot.Height);

        using (var area = new SKPathBuilder())
        {
            // Starts and ends on the base line, so the closed shape fills down to 0 percent.
            area.MoveTo(At(0).X, plot.Bottom);
            for (int i = 0; i < marks.Length; i++) area.LineTo(At(i));
            area.LineTo(At(marks.Length - 1).X, plot.Bottom);
            area.Close();
            using var path = area.Detach();
            using var fill = Style.Vertical(plot, new SKColor(0xFF, 0xC9, 0x3C, 0x90), new SKColor(0xFF, 0xC9, 0x3C, 0x10));
            canvas.DrawPath(path, fill);
        }
        using (var line = new SKPathBuilder())
        {
            line.MoveTo(At(0));
            for (int i = 1; i < marks.Length; i++) line.LineTo(At(i));
            using var path = line.Detach();
            using var stroke = Style.Stroke(Style.GoldDark, Math.Max(1.5f, u * 0.035f));
            canvas.DrawPath(path, stroke);
        }
        // With one match the line has no segment, and this dot alone shows the rate.
        using (var end = Style.Fill(Style.GoldDark)) canvas.DrawCircle(At(marks.Length - 1), Math.Max(2, u * 0.05f), end);

        // One mark a match under the line: green a win, sand the rest.
        float band = h * 0.86f, r = Math.Min(u * 0.06f, Math.Max(1.5f, step * 0.38f));
        using var win = Style.Fill(WinColour);
        using var loss = Style.Fill(LossColour);
        // A radius of 0.38 of the step leaves gaps between neighbours, until many matches bring it
        // down to the minimum of 1.5.
        for (int i = 0; i < marks.Length; i++) canvas.DrawCircle(At(i).X, band, r, marks[i] == 'w' ? win : loss);
    }
}
