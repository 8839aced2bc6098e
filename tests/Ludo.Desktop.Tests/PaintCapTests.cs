using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Ludo.Desktop.Render;

namespace Ludo.Desktop.Tests;

/// <summary>A window larger than any screen is painted at what a screen can show and enlarged.</summary>
public sealed class PaintCapTests
{
    static readonly Vector2 Canvas = new(1080, 1920);

    [Theory]
    // window, the monitors together, painted at
    [InlineData("540x960", "1920x1080", "540x960")]
    [InlineData("1080x1920", "1280x1024", "1080x1920")] // never coarser than the canvas's own size
    [InlineData("5120x1440", "5120x1440", "5120x1440")] // a real wide monitor, fullscreen: as it is
    [InlineData("16384x16384", "16384x16384", "4096x4096")] // the canvas at 2304x4096
    [InlineData("16384x16384", "0x0", "4096x4096")] // no monitor known
    [InlineData("5000x5000", "1280x1024", "1920x1920")] // the canvas at its own size
    [InlineData("3000x5000", "3840x2160", "1296x2160")] // bigger than the monitor: what the monitor shows of the canvas
    [InlineData("16384x8000", "16384x16384", "4096x2000")] // far wider than its canvas: still 4096 a side
    [InlineData("0x0", "0x0", "1x1")]
    public void The_canvas_is_painted_no_finer_than_a_screen_shows(string window, string desktop, string painted)
    {
        var (ww, wh) = Size(window);
        var (dw, dh) = Size(desktop);
        var (pw, ph) = PaintCap.PaintSize(Canvas, ww, wh, dw, dh);
        Assert.Equal(painted, $"{pw}x{ph}");
        if ((pw, ph) != (ww, wh)) Assert.InRange(Math.Max(pw, ph), 1, PaintCap.MaxSide);
    }

    static (int, int) Size(string s) => (int.Parse(s[..s.IndexOf('x')], CultureInfo.InvariantCulture), int.Parse(s[(s.IndexOf('x') + 1)..], CultureInfo.InvariantCulture));
}

[Collection("window")]
[Trait("Category", "Window")]
public sealed class PaintCapWindowTests
{
    readonly WindowFixture win;

    public PaintCapWindowTests(WindowFixture win) { this.win = win; }

    string Shoot(string name, string? resize)
    {
        var dir = Path.Combine(win.Work, "cap-" + name);
        WindowFixture.SeenToday(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "ads.json"), """{ "local": { "fill": "never" } }""");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, WindowFixture.PastLaunch + (resize == null ? "" : $"resize {resize}\n") + $"wait 1\nscreenshot {dir}/shot.png\nquit\n");
        var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" };
        var r = win.RunFor(120, env, "--windowed", "540x960", "--script", script, "--seed", "3", "--stats", "--data-dir", Path.Combine(dir, "data"), "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return r.Stdout + "\n" + Path.Combine(dir, "shot.png");
    }

    [Fact]
    public void A_window_far_larger_than_the_screen_paints_no_more_than_the_screen_shows_and_looks_the_same()
    {
        // The virtual display is 1280 x 1024: the window is four times as tall as it and the canvas
        // is painted at its own size, 1080 x 1920, rather than at 2812 x 5000.
        var big = Shoot("big", "5000x5000");
        var small = Shoot("small", null);
        var m = Regex.Match(big, @"painted at most (\d+) px a side; canvas painted at (\d+)x(\d+)");
        Assert.True(m.Success, big);
        int most = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal("1080x1920", $"{m.Groups[2].Value}x{m.Groups[3].Value}");
        // Pictures are painted up to a quarter past the canvas (a panel bouncing in); the window's own
        // pictures (its cached picture, the picture enlarged) are its painted size, 1920 x 1920.
        Assert.InRange(most, 1920, 2400);

        using var a = WindowFixture.Load(big[(big.LastIndexOf('\n') + 1)..]);
        using var b = WindowFixture.Load(small[(small.LastIndexOf('\n') + 1)..]);
        Assert.Equal((5000, 5000), (a.Width, a.Height));
        // The same menu, cell by cell, in the middle of the window with its bars beside it.
        var worst = (d: 0f, at: Vector2.Zero);
        for (int gy = 0; gy < 12; gy++)
            for (int gx = 0; gx < 6; gx++)
            {
                var centre = new Vector2(-450 + gx * 180, 880 - gy * 160);
                // The title's decorative die tumbles on its own clock.
                if (centre.X > 0 && centre.Y is >= 560 and <= 720) continue;
                var size = new Vector2(180, 160);
                var p = WindowFixture.Mean(a, centre, size);
                var q = WindowFixture.Mean(b, centre, size);
                float d = Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b)));
                if (d > worst.d) worst = (d, centre);
            }
        Assert.True(worst.d < 8, $"the enlarged menu differs by {worst.d:F1} around {worst.at}");
        // The bars carry the backdrop, darker than the canvas, out to the window's edges.
        var bar = a.GetPixel(40, 2500);
        var inside = a.GetPixel(2500, 2500);
        Assert.True(bar.Red + bar.Green + bar.Blue < inside.Red + inside.Green + inside.Blue, $"bar {bar}, canvas {inside}");
        Assert.True(bar.Blue > 10, $"bar {bar}");
    }
}
