using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop.Art;
using Ludo.Scene;

namespace Ludo.Bench;

/// <summary>
/// What the shop's designs cost the painter: one board at match size and as a shop thumbnail, one
/// die face of each skin, and the wheel. Each picture is drawn once per size step and then cached,
/// so this is the cost of a first showing. Median of several runs.
/// </summary>
public static class SkinsBench
{
    /// <summary>Arguments: [runs] [board pixels].</summary>
    public static int Run(string[] args, TextWriter output)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 7;
        int board = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && b > 0 ? b : 1040;
        var inv = CultureInfo.InvariantCulture;
        double Median(string sprite, int w, int h)
        {
            var t = new List<double>();
            for (int k = 0; k <= runs; k++)
            {
                var clock = Stopwatch.StartNew();
                using (Painter.Rasterise(sprite, w, h)) { }
                if (k > 0) t.Add(clock.Elapsed.TotalMilliseconds); // the first run warms up
            }
            t.Sort();
            return t[t.Count / 2];
        }
        foreach (var skin in Skins.Boards)
            output.WriteLine(string.Format(inv, "board {0,-8} {1,7:F1} ms at {2} px, {3,6:F1} ms at 240 px", skin,
                Median(SpriteNames.BoardOf(skin), board, board), board, Median(SpriteNames.BoardOf(skin), 240, 240)));
        foreach (var skin in Skins.Dice)
            output.WriteLine(string.Format(inv, "dice  {0,-8} {1,7:F2} ms a face at 110 px", skin, Median(SpriteNames.DiceFace(skin, 5), 110, 110)));
        output.WriteLine(string.Format(inv, "wheel          {0,7:F1} ms at 720 px", Median(SpriteNames.EcoArt("wheel"), 720, 720)));
        return 0;
    }
}
