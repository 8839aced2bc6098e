using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Art;

/// <summary>
/// The colour-blind marks: each player colour has a shape of its own (blue a circle, red a square,
/// green a triangle, yellow a diamond), drawn white with a dark rim so it reads on any colour.
/// "shape:&lt;colour&gt;" is one mark; "shape:board" the marks of all four seats on their yards and
/// home columns, laid on the unturned board's grid so that it turns with the board picture.
/// </summary>
internal static class ShapeArt
{
    /// <summary>Draws the mark of a colour centred on (cx, cy), fitting a circle of radius r.</summary>
    internal static void Mark(SKCanvas canvas, string colour, float cx, float cy, float r, bool inColour = false)
    {
        using var path = Outline(colour, cx, cy, r);
        var sh = Style.Player(colour);
        using (var rim = Style.Stroke(Style.Mix(sh.Dark, SKColors.Black, 0.45f), r * 0.34f)) { rim.StrokeJoin = SKStrokeJoin.Round; canvas.DrawPath(path, rim); }
        // On the white yard the mark is filled with its colour; on tokens and coloured squares it is white.
        using (var fill = Style.Fill(inColour ? sh.Base : SKColors.White)) canvas.DrawPath(path, fill);
    }

    static SKPath Outline(string colour, float cx, float cy, float r)
    {
        using var pb = new SKPathBuilder();
        switch (colour)
        {
            case "red":
            {
                float a = r * 0.78f;
                pb.AddRect(new SKRect(cx - a, cy - a, cx + a, cy + a));
                break;
            }
            case "green":
                pb.MoveTo(cx, cy - r);
                pb.LineTo(cx + r * 0.95f, cy + r * 0.72f);
                pb.LineTo(cx - r * 0.95f, cy + r * 0.72f);
                pb.Close();
                break;
            case "yellow":
                pb.MoveTo(cx, cy - r);
                pb.LineTo(cx + r * 0.8f, cy);
                pb.LineTo(cx, cy + r);
                pb.LineTo(cx - r * 0.8f, cy);
                pb.Close();
                break;
            default:
                pb.AddCircle(cx, cy, r * 0.82f, SKPathDirection.Clockwise);
                break;
        }
        return pb.Detach();
    }

    static readonly string[] seatColours = { "blue", "red", "green", "yellow" };

    [SpritePainter(SpriteNames.Shape)]
    static void Shape(SKCanvas canvas, SpriteRequest req)
    {
        if (req.Arg(0) != "board")
        {
            Mark(canvas, req.Arg(0, "blue"), req.Width / 2f, req.Height / 2f, req.Min * 0.36f);
            return;
        }
        float s = req.Min / 15f, cx = req.Width / 2f, cy = req.Height / 2f;
        for (int seat = 0; seat < 4; seat++)
        {
            string colour = seatColours[seat];
            // The yard's middle, between its four spots.
            var spots = BoardGeometry.YardSpots(seat);
            float yx = 0, yy = 0;
            foreach (var p in spots) { yx += p.X / spots.Length; yy += p.Y / spots.Length; }
            Mark(canvas, colour, cx + yx * s, cy - yy * s, s * 0.55f, inColour: true);
            for (int k = 0; k < Track.HomeColumnLength; k++)
            {
                var c = BoardGeometry.SquareCells(BoardGeometry.HomeColumnSquare(seat, k));
                Mark(canvas, colour, cx + c.X * s, cy - c.Y * s, s * 0.26f);
            }
        }
    }
}
