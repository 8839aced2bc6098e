using System.Globalization;

namespace Ludo.Desktop.Tests;

/// <summary>
/// On a Retina screen the window opens high-DPI aware and every frame is painted off screen at the
/// framebuffer's pixels, then copied in. That path (LUDO_PAINT_OFFSCREEN=1 takes it here) must paint
/// what the window's own framebuffer does, the bars beside the canvas included.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class OffscreenPaintingTests
{
    readonly WindowFixture win;

    public OffscreenPaintingTests(WindowFixture win) { this.win = win; }

    const string Script = WindowFixture.PastLaunch +
        """
        screenshot {out}/menu.png
        press Screens/Menu/GameTypes/WithBot
        wait 2.5
        screenshot {out}/panel.png
        quit
        """;

    string[] Shoot(bool offscreen)
    {
        var dir = Path.Combine(win.Work, $"offscreen-{offscreen}");
        WindowFixture.SeenToday(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "ads.json"), """{ "local": { "fill": "never" } }""");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script.Replace("{out}", dir));
        var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1", ["LUDO_PAINT_OFFSCREEN"] = offscreen ? "1" : "0" };
        var r = win.RunWith(env, "--windowed", "700x900", "--script", script, "--seed", "4", "--data-dir", Path.Combine(dir, "data"), "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return new[] { "menu", "panel" }.Select(n => Path.Combine(dir, n + ".png")).ToArray();
    }

    [Fact]
    public void Painting_off_screen_and_copying_in_gives_the_window_s_own_picture()
    {
        var direct = Shoot(false);
        var copied = Shoot(true);
        for (int k = 0; k < direct.Length; k++)
        {
            using var a = WindowFixture.Load(copied[k]);
            using var b = WindowFixture.Load(direct[k]);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int off = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = a.GetPixel(x, y);
                    var q = b.GetPixel(x, y);
                    if (Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))) > 2) off++;
                }
            Assert.True(off == 0, string.Format(CultureInfo.InvariantCulture, "{0}: {1} pixels differ", Path.GetFileName(direct[k]), off));
        }
    }
}

/// <summary>A Retina window's pointer comes in window units, its letterbox in framebuffer pixels.</summary>
public sealed class PixelsPerPointTests
{
    [Theory]
    [InlineData(1080, 540, 2f)]
    [InlineData(540, 540, 1f)]
    [InlineData(545, 540, 1f)] // rounding of an odd size, not a scale
    [InlineData(0, 540, 1f)]
    [InlineData(540, 0, 1f)]
    public void The_scale_is_the_framebuffer_over_the_window(int render, int screen, float k) =>
        Assert.Equal(k, App.PixelsPerPoint(render, screen));

    [Fact]
    public void A_point_scaled_to_pixels_lands_where_the_same_place_in_pixels_does()
    {
        var box = Ludo.Desktop.Render.Letterbox.Fit(new System.Numerics.Vector2(1080, 1920), 1400, 1920);
        float k = App.PixelsPerPoint(1400, 700);
        var point = new System.Numerics.Vector2(350, 240); // window units: the centre across, a quarter down
        Assert.Equal(new System.Numerics.Vector2(0, 480), box.ToCanvas(point * k));
    }
}
