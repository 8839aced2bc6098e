using System.Numerics;
using System.Text;
using System.Text.Json;
using Ludo.Desktop.Render;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The languages in the window: a first launch through the loading screen and the language panel
/// to a menu in Hindi, then the menu, a game-type panel, a match and its results in each language.
/// The screenshots stay beside the test output for a person to look at.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class LanguageWindowTests
{
    readonly WindowFixture win;
    static readonly object gate = new();
    static string? shots, data;
    static (int code, string err) first, tour;

    public LanguageWindowTests(WindowFixture win) { this.win = win; }

    /// <summary>The --lang codes with the names of their panel controls.</summary>
    static readonly (string code, string control)[] Languages =
    {
        ("en", "English"), ("ar", "Arabic"), ("hi", "Hindi"), ("tr", "Turky"), ("bn", "Bengali"),
        ("ne", "Nepali"), ("pt", "Portague"), ("fr", "French"), ("de", "German"), ("id", "Indonesian"),
    };

    (int, string) RunProgram(string script, params string[] args)
    {
        var path = Path.Combine(win.Work, $"lang-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, script.Replace("{shots}", shots));
        var r = win.RunFor(240, new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" },
            new[] { "--script", path, "--windowed", "540x960", "--data-dir", data!, "--date", WindowFixture.Today }.Concat(args).ToArray());
        return (r.ExitCode, r.Stderr);
    }

    void Run()
    {
        lock (gate)
        {
            if (shots != null) return;
            var dir = Path.Combine(AppContext.BaseDirectory, "window-shots", "languages");
            Directory.CreateDirectory(dir);
            data = Path.Combine(win.Work, "lang-data");
            if (Directory.Exists(data)) Directory.Delete(data, true);
            // A first launch (no first-run mark yet) on a day already seen: no daily reward covers the screens.
            WindowFixture.SeenToday(data);
            File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
            shots = dir;
            first = RunProgram(
                """
                wait 0.5
                screenshot {shots}/first-loading.png
                wait 3.1
                screenshot {shots}/first-language.png
                press Screens/Language/Card/Languages/Hindi
                wait 0.3
                screenshot {shots}/first-hindi.png
                press Screens/Language/Card/Done
                wait 1
                screenshot {shots}/first-menu.png
                quit
                """);
            // What the first launch left, before the tour changes the language again.
            File.Copy(Path.Combine(data, "store.json"), Path.Combine(win.Work, "lang-first-store.json"), true);
            var tourScript = new StringBuilder("wait 3.6\n");
            foreach (var (code, control) in Languages)
                tourScript.Append($"""
                    press Screens/Menu/TopBar/Language
                    wait 0.5
                    press Screens/Language/Card/Languages/{control}
                    press Screens/Language/Card/Done
                    wait 1
                    screenshot {shots}/{code}-menu.png
                    press Screens/Menu/GameTypes/WithBot
                    wait 0.5
                    screenshot {shots}/{code}-panel.png
                    press Screens/Menu/Panels/BotPanel/Card/Count2
                    press Screens/Menu/Panels/BotPanel/Card/Play
                    wait 20
                    screenshot {shots}/{code}-match.png
                    waituntil Screens/GameOver active 1500
                    wait 3
                    screenshot {shots}/{code}-results.png
                    press Screens/GameOver/Dialog/Home
                    wait 1

                    """);
            tourScript.Append("quit\n");
            // Matches at full tilt: the autopilot plays the user's seat, the clock runs a hundred times faster.
            tour = RunProgram(tourScript.ToString(), "--autoplay", "--speed", "100", "--seed", "2");
            foreach (var f in Directory.GetFiles(dir, "*.png").Order()) Console.WriteLine("screenshot: " + f);
        }
    }

    static SKColor At(SKBitmap b, Vector2 canvasPoint)
    {
        var p = Letterbox.Fit(new Vector2(1080, 1920), b.Width, b.Height).ToScreen(canvasPoint);
        return b.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>How different two shots are inside a canvas rectangle: mean channel difference, 0 to 255.</summary>
    static double Difference(SKBitmap a, SKBitmap b, Vector2 centre, Vector2 size)
    {
        double sum = 0;
        int n = 0;
        for (float y = centre.Y - size.Y / 2; y <= centre.Y + size.Y / 2; y += 4)
            for (float x = centre.X - size.X / 2; x <= centre.X + size.X / 2; x += 4, n++)
            {
                var p = At(a, new Vector2(x, y));
                var q = At(b, new Vector2(x, y));
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
            }
        return sum / n;
    }

    static bool Golden(SKColor c) => c.Red > 200 && c.Green > 150 && c.Blue < 140;

    [Fact]
    public void A_first_launch_loads_then_asks_for_a_language_and_the_menu_comes_up_in_it()
    {
        Run();
        Assert.True(first.code == 0, $"exit {first.code}: {first.err}");
        using (var loading = WindowFixture.Load(Path.Combine(shots!, "first-loading.png")))
            Assert.True(Golden(At(loading, new Vector2(-360, -520))), "the bar has begun to fill");
        // Hindi is the sixth control: right-hand column, third row; its mark lights up when picked.
        var hindi = new Vector2(60, 40);
        using (var before = WindowFixture.Load(Path.Combine(shots!, "first-language.png")))
            Assert.False(Golden(At(before, hindi)));
        using (var picked = WindowFixture.Load(Path.Combine(shots!, "first-hindi.png")))
            Assert.True(Golden(At(picked, hindi)), $"Hindi is not marked: {At(picked, hindi)}");
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(win.Work, "lang-first-store.json")));
        var ints = store.RootElement.GetProperty("ints");
        Assert.Equal(5, ints.GetProperty("currentLang").GetInt32());
        Assert.Equal(500, ints.GetProperty("Coins").GetInt32());
    }

    [Fact]
    public void Every_language_shows_the_menu_a_panel_a_match_and_the_results_in_its_own_words()
    {
        Run();
        Assert.True(tour.code == 0, $"exit {tour.code}: {tour.err}");
        using var enMenu = WindowFixture.Load(Path.Combine(shots!, "en-menu.png"));
        using var enResults = WindowFixture.Load(Path.Combine(shots!, "en-results.png"));
        foreach (var (code, _) in Languages.Skip(1))
        {
            foreach (var kind in new[] { "panel", "match" }) Assert.True(File.Exists(Path.Combine(shots!, $"{code}-{kind}.png")), $"{code}-{kind}");
            // The first card's title and the results' play-again caption are in other words than English.
            using var menu = WindowFixture.Load(Path.Combine(shots!, $"{code}-menu.png"));
            Assert.True(Difference(menu, enMenu, new Vector2(60, 364), new Vector2(520, 60)) > 8, $"{code}: the menu's first title looks English");
            using var results = WindowFixture.Load(Path.Combine(shots!, $"{code}-results.png"));
            Assert.True(Difference(results, enResults, new Vector2(200, -378), new Vector2(300, 90)) > 4, $"{code}: the results' buttons look English");
        }
    }
}
