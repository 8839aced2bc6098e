using System.Globalization;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The window paints what stands still from a cached picture and the rest over it. The same
/// script painted with the cache and without it (every quad in turn, LUDO_PAINT_DIRECT=1) must
/// give the same pictures: the menu, a panel over it, the menu as the panel closes (the picture
/// under the panel's serves again) and as it opens again, a match under way, a pausing panel and
/// the match as it closes.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class CachedPaintingTests
{
    readonly WindowFixture win;

    public CachedPaintingTests(WindowFixture win) { this.win = win; }

    const string Script = WindowFixture.PastLaunch +
        """
        screenshot {out}/menu.png
        press Screens/Menu/GameTypes/WithBot
        wait 2.5
        screenshot {out}/panel.png
        press Screens/Menu/Panels/BotPanel/Card/Close
        wait 0.2
        screenshot {out}/closed.png
        press Screens/Menu/GameTypes/WithBot
        wait 0.2
        screenshot {out}/reopened.png
        press Screens/Menu/Panels/BotPanel/Card/Count4
        press Screens/Menu/Panels/BotPanel/Card/Play
        wait 12
        screenshot {out}/match.png
        press MatchScreen/Hud/TopBar/Settings
        wait 2.5
        screenshot {out}/paused.png
        press MatchScreen/Hud/SettingsPanel/Card/Resume
        wait 0.2
        screenshot {out}/resumed.png
        quit
        """;

    string[] Shoot(string size, bool direct)
    {
        var dir = Path.Combine(win.Work, $"paint-{size}-{(direct ? "direct" : "cached")}");
        WindowFixture.SeenToday(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "ads.json"), """{ "local": { "fill": "never" } }""");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script.Replace("{out}", dir));
        var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1", ["LUDO_PAINT_DIRECT"] = direct ? "1" : "0" };
        var r = win.RunWith(env, "--windowed", size, "--script", script, "--autoplay", "--seed", "4", "--data-dir", Path.Combine(dir, "data"), "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return new[] { "menu", "panel", "closed", "reopened", "match", "paused", "resumed" }.Select(n => Path.Combine(dir, n + ".png")).ToArray();
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("700x900")] // bars beside the canvas, and a scale that is no round number
    public void The_cached_picture_paints_the_same_as_painting_every_quad(string size)
    {
        var cached = Shoot(size, direct: false);
        var direct = Shoot(size, direct: true);
        for (int k = 0; k < cached.Length; k++)
        {
            using var a = WindowFixture.Load(cached[k]);
            using var b = WindowFixture.Load(direct[k]);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            int worst = 0, off = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = a.GetPixel(x, y);
                    var q = b.GetPixel(x, y);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    worst = Math.Max(worst, d);
                    if (d > 2) off++;
                }
            // Filtering may round a channel by one either way; nothing may be missing, moved or doubled.
            Assert.True(off == 0, string.Format(CultureInfo.InvariantCulture, "{0}: {1} pixels differ by more than 2 (worst {2})", Path.GetFileName(cached[k]), off, worst));
        }
    }
}
