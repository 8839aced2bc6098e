using System.Globalization;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>A display large enough for every window size the landscape tests open.</summary>
public sealed class LargeDisplay : IDisposable
{
    public WindowFixture Win { get; } = new("2560x1440");

    public void Dispose() => Win.Dispose();
}

/// <summary>
/// The menu, the spin, the shop, a match and its results at five window sizes, 16:9 small and full,
/// 4:3, 21:9 and a portrait phone shape, each a whole run played by the autopilot. The screenshots
/// stay beside the test's output (window-shots/landscape-SCREEN-WxH.png) for a person to look at.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class LandscapeWindowTests : IClassFixture<LargeDisplay>
{
    readonly WindowFixture win;
    static readonly object gate = new();
    static Dictionary<string, (int exit, string stderr)>? runs;

    public LandscapeWindowTests(LargeDisplay display) { win = display.Win; }

    public static readonly string[] Sizes = { "1280x720", "1920x1080", "1024x768", "2560x1080", "540x960" };
    static readonly string[] Screens = { "menu", "spin", "shop", "match", "results" };

    static string Shots => Path.Combine(AppContext.BaseDirectory, "window-shots");

    static string Shot(string screen, string size) => Path.Combine(Shots, $"landscape-{screen}-{size}.png");

    static string Script(string size) => WindowFixture.PastLaunch +
        $"""
        screenshot {Shot("menu", size)}
        press Screens/Menu/Dock/Spin
        wait 1
        screenshot {Shot("spin", size)}
        key Escape
        wait 0.5
        press Screens/Menu/Dock/Shop
        wait 1
        screenshot {Shot("shop", size)}
        key Escape
        wait 0.5
        press Screens/Menu/GameTypes/WithBot
        wait 0.3
        press Screens/Menu/Panels/BotPanel/Card/Count2
        press Screens/Menu/Panels/BotPanel/Card/Play
        wait 20
        screenshot {Shot("match", size)}
        waituntil Screens/GameOver active 900
        wait 2.5
        screenshot {Shot("results", size)}
        quit
        """;

    /// <summary>All five runs side by side (each a window of its own), once for the class.</summary>
    (int exit, string stderr) Run(string size)
    {
        lock (gate)
        {
            if (runs == null)
            {
                Directory.CreateDirectory(Shots);
                var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" };
                var tasks = Sizes.Select(s => Task.Run(() =>
                {
                    var data = Path.Combine(win.Work, "landscape-" + s);
                    WindowFixture.SeenToday(data, coins: 500);
                    // No advertisement may cover the screens the script presses.
                    File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
                    var script = Path.Combine(win.Work, $"landscape-{s}.txt");
                    File.WriteAllText(script, Script(s));
                    var r = win.RunFor(300, env, "--script", script, "--autoplay", "--speed", "30", "--seed", "2", "--windowed", s,
                        "--data-dir", data, "--date", WindowFixture.Today);
                    return (s, r);
                })).ToArray();
                Task.WaitAll(tasks);
                runs = tasks.ToDictionary(t => t.Result.s, t => (t.Result.r.ExitCode, t.Result.r.Stderr));
                foreach (var s in Sizes)
                    foreach (var screen in Screens)
                        Console.WriteLine("screenshot: " + Shot(screen, s));
            }
            return runs[size];
        }
    }

    static (int w, int h) Size(string s) =>
        (int.Parse(s[..s.IndexOf('x')], CultureInfo.InvariantCulture), int.Parse(s[(s.IndexOf('x') + 1)..], CultureInfo.InvariantCulture));

    /// <summary>The game's night-blue backdrop, light or dark (or shaded), and nothing drawn on it: the board's frame is greyer, a purple panel redder.</summary>
    static bool Backdrop(SKColor c) => c.Blue > 1.9f * c.Red && c.Blue > c.Green + 25 && c.Green >= c.Red - 5;

    static bool Cream(SKColor c) => c.Red > 215 && c.Green > 205 && c.Blue > 180;

    /// <summary>From the first row to the last that is not backdrop in column <paramref name="x"/>, in pixels.</summary>
    static int Span(SKBitmap bmp, int x)
    {
        int top = 0, bottom = bmp.Height - 1;
        while (top < bmp.Height && Backdrop(bmp.GetPixel(x, top))) top++;
        while (bottom > top && Backdrop(bmp.GetPixel(x, bottom))) bottom--;
        return bottom - top + 1;
    }

    static int CountDown(SKBitmap bmp, int x, Func<SKColor, bool> kind)
    {
        int n = 0;
        for (int y = 0; y < bmp.Height; y++) if (kind(bmp.GetPixel(x, y))) n++;
        return n;
    }

    public static TheoryData<string> SizeRows => new(Sizes);
    public static TheoryData<string> LandscapeRows => new(Sizes.Where(s => Size(s) is var (w, h) && w > h));

    [Theory]
    [MemberData(nameof(SizeRows))]
    public void Every_screen_fills_the_window_at_its_size(string size)
    {
        var (exit, stderr) = Run(size);
        Assert.True(exit == 0, $"{size}: exit {exit}: {stderr}");
        var (w, h) = Size(size);
        foreach (var screen in Screens)
        {
            using var bmp = WindowFixture.Load(Shot(screen, size));
            Assert.Equal((w, h), (bmp.Width, bmp.Height));
            // Out to the window's edges: the backdrop or what stands on it, never black.
            foreach (int x in new[] { 2, w - 3 })
                for (int y = 5; y < h; y += 37)
                {
                    var c = bmp.GetPixel(x, y);
                    Assert.True(c.Red + c.Green + c.Blue > 30, $"{screen} at {size}: ({x}, {y}) is black");
                }
        }
    }

    [Theory]
    [MemberData(nameof(LandscapeRows))]
    public void In_a_landscape_window_the_board_fills_at_least_four_fifths_of_the_height(string size)
    {
        var (exit, stderr) = Run(size);
        Assert.True(exit == 0, $"{size}: exit {exit}: {stderr}");
        var (w, h) = Size(size);
        Assert.True(w > h);
        using var bmp = WindowFixture.Load(Shot("match", size));
        // Down a column of white squares either side of the board's middle, frame to frame.
        int off = (int)(0.04f * Math.Min(h, w * 1920f / 1080));
        int span = Math.Min(Span(bmp, w / 2 - off), Span(bmp, w / 2 + off));
        Assert.True(span >= 0.8f * h, $"{size}: the board is {span} px of {h} ({100f * span / h:F1} %)");
        // With a margin above and below: nothing runs off the window.
        Assert.True(span <= 0.95f * h, $"{size}: the board is {span} px of {h}, no margin left");
    }

    [Theory]
    [MemberData(nameof(SizeRows))]
    public void The_shop_and_the_results_show_their_cards_large_in_the_middle(string size)
    {
        var (exit, stderr) = Run(size);
        Assert.True(exit == 0, $"{size}: exit {exit}: {stderr}");
        var (w, h) = Size(size);
        foreach (var (screen, least) in new[] { ("shop", 0.4f), ("results", 0.2f) })
        {
            using var bmp = WindowFixture.Load(Shot(screen, size));
            int cream = CountDown(bmp, w / 2 - (int)(0.1f * h), Cream);
            Assert.True(cream >= least * h, $"{screen} at {size}: {cream} px of cream card down the middle of {h}");
        }
        using var spin = WindowFixture.Load(Shot("spin", size));
        Assert.True(CountDown(spin, w / 2, c => !Backdrop(c)) >= 0.6f * h, $"spin at {size}: the wheel's panel is small");
    }

    [Fact]
    public void F11_in_the_middle_of_a_match_lays_it_out_for_the_screen_and_back_with_every_token_in_place()
    {
        var data = Path.Combine(win.Work, "landscape-f11");
        WindowFixture.SeenToday(data);
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        string Png(string n) => Path.Combine(win.Work, $"landscape-f11-{n}.png");
        // The user rolls three times (two sixes, then a four with this seed): the match waits for the pick.
        var r = win.RunFor(120, new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" }, "--script", Write(WindowFixture.PastLaunch +
            $"""
            press Screens/Menu/GameTypes/WithBot
            wait 0.3
            press Screens/Menu/Panels/BotPanel/Card/Count4
            press Screens/Menu/Panels/BotPanel/Card/Play
            wait 2
            press MatchScreen/Dice/Dice0
            wait 12
            press MatchScreen/Dice/Dice0
            wait 12
            press MatchScreen/Dice/Dice0
            wait 12
            screenshot {Png("before")}
            key F11
            wait 1
            screenshot {Png("full")}
            key F11
            wait 1
            screenshot {Png("after")}
            quit
            """), "--seed", "4", "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        using var before = WindowFixture.Load(Png("before"));
        using var full = WindowFixture.Load(Png("full"));
        using var after = WindowFixture.Load(Png("after"));
        Assert.True(full.Width > full.Height && full.Width > 540, $"fullscreen is {full.Width}x{full.Height}");
        int off = (int)(0.04f * full.Height);
        int span = Math.Min(Span(full, full.Width / 2 - off), Span(full, full.Width / 2 + off));
        Assert.True(span >= 0.8f * full.Height, $"fullscreen: the board is {span} px of {full.Height}");
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        // Back in the window, the board looks as it did square by square: no token moved or went (but
        // for the user's yard, where the tokens to pick turn their rings).
        var worst = 0f;
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 15; col++)
            {
                if (row >= 9 && col <= 5) continue;
                var centre = new System.Numerics.Vector2((col - 7) * 1040f / 15, (7 - row) * 1040f / 15);
                var size = new System.Numerics.Vector2(50, 50);
                var a = WindowFixture.Mean(before, centre, size);
                var b = WindowFixture.Mean(after, centre, size);
                worst = Math.Max(worst, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
            }
        Assert.True(worst < 12, $"the board differs by {worst:F1} after going fullscreen and back");
    }

    string Write(string script)
    {
        var path = Path.Combine(win.Work, "landscape-f11.txt");
        File.WriteAllText(path, script);
        return path;
    }
}
