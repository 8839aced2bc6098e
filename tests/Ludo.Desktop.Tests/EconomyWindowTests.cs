using System.Numerics;
using System.Text.Json;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// A first run on a chosen day in the window: the daily reward is claimed, the wheel spun, an oak
/// board and oak dice bought in the shop, and a match started on them. The screenshots stay beside
/// the test's output for a person to look at.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class EconomyWindowTests
{
    readonly WindowFixture win;
    static readonly object gate = new();
    static Run? run;

    sealed record Run(Dictionary<string, string> Shots, int ExitCode, string Stderr, JsonElement Store);

    public EconomyWindowTests(WindowFixture win) { this.win = win; }

    const string Script = WindowFixture.PastLaunch +
        """
        wait 1.5
        screenshot {shots}/economy-daily.png
        press Screens/Daily/Claim
        wait 0.7
        screenshot {shots}/economy-daily-claim.png
        wait 4
        screenshot {shots}/economy-menu.png
        press Screens/Menu/Dock/Spin
        wait 0.5
        screenshot {shots}/economy-wheel.png
        press Screens/Menu/Panels/Spin/Card/SpinButton
        wait 1.9
        screenshot {shots}/economy-wheel-result.png
        wait 3
        press Screens/Menu/Panels/Spin/Card/Close
        press Screens/Menu/Dock/Shop
        wait 0.3
        press Screens/Menu/Panels/Shop/Card/Boards/Grid/Item2
        wait 0.3
        screenshot {shots}/economy-shop-confirm.png
        press Screens/Menu/Panels/Shop/BoardConfirm/Card/Buy
        wait 2
        screenshot {shots}/economy-shop-boards.png
        press Screens/Menu/Panels/Shop/Card/Tabs/DiceTab
        press Screens/Menu/Panels/Shop/Card/Dice/Grid/Item2
        wait 0.3
        press Screens/Menu/Panels/Shop/DiceConfirm/Card/Buy
        wait 2
        screenshot {shots}/economy-shop-dice.png
        press Screens/Menu/Panels/Shop/Card/Close
        press Screens/Menu/GameTypes/WithBot
        wait 0.3
        press Screens/Menu/Panels/BotPanel/Card/Count4
        press Screens/Menu/Panels/BotPanel/Card/Play
        wait 14
        screenshot {shots}/economy-match.png
        quit
        """;

    static readonly string[] Names =
    {
        "daily", "daily-claim", "menu", "wheel", "wheel-result", "shop-confirm", "shop-boards", "shop-dice", "match",
    };

    Run Play()
    {
        lock (gate)
        {
            if (run != null) return run;
            var data = Path.Combine(win.Work, "economy-data");
            Directory.CreateDirectory(data);
            // The first run's 500 coins, and no advertisement over the panels the script presses.
            File.WriteAllText(Path.Combine(data, "store.json"), """{ "version": 1, "ints": { "Coins": 500 }, "floats": {} }""");
            File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
            var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
            Directory.CreateDirectory(shots);
            var script = Path.Combine(win.Work, "economy-script.txt");
            File.WriteAllText(script, Script.Replace("{shots}", shots));
            var result = win.RunFor(180, new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" }, "--script", script, "--autoplay",
                "--seed", "3", "--windowed", "540x960", "--data-dir", data, "--date", "2026-12-31");
            var map = Names.ToDictionary(n => n, n => Path.Combine(shots, $"economy-{n}.png"));
            foreach (var f in map.Values) Console.WriteLine("screenshot: " + f);
            var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json"))).RootElement.GetProperty("ints").Clone();
            run = new Run(map, result.ExitCode, result.Stderr, store);
            return run;
        }
    }

    static (float r, float g, float b) Mean(SKBitmap bmp, float x, float y, float w, float h) =>
        WindowFixture.Mean(bmp, new Vector2(x, y), new Vector2(w, h));

    static bool Gold((float r, float g, float b) c) => c.r > 200 && c.g > 140 && c.b < 120;

    [Fact]
    public void The_claim_the_spin_and_the_two_purchases_are_kept_in_the_save()
    {
        var r = Play();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        int Int(string k) => r.Store.TryGetProperty(k, out var v) ? v.GetInt32() : 0;
        Assert.Equal((31, 12, 2026), (Int("lastDay"), Int("lastMonth"), Int("lastYear")));
        Assert.Equal(1, Int("weekDay"));
        Assert.Equal(1, Int("Board2"));
        Assert.Equal(1, Int("Dice2"));
        Assert.Equal(2, Int("SelectedBoard"));
        Assert.Equal(2, Int("DiceTexture"));
        // 500 + 100 for day 1, what the wheel paid (0, 50, 150 or 200; a free spin is not spun here), minus 250 twice.
        Assert.Contains(Int("Coins"), new[] { 100, 150, 250, 300 });
        foreach (var shot in r.Shots.Values) Assert.True(File.Exists(shot), shot);
    }

    [Fact]
    public void The_daily_panel_shows_seven_cards_with_today_s_highlighted()
    {
        using var bmp = WindowFixture.Load(Play().Shots["daily"]);
        // Day cards are violet, the seventh gold; today's (the first) wears a gold frame.
        var day2 = Mean(bmp, -112, 300, 24, 40);
        Assert.True(day2.b > day2.g + 40 && day2.r > day2.g, $"day 2 card {day2}");
        var seventh = Mean(bmp, 0, -440, 300, 30);
        Assert.True(seventh.r > 200 && seventh.b < 100, $"the seventh card {seventh}");
        Assert.True(Gold(Mean(bmp, -320, 481, 120, 6)), "today's frame");
    }

    [Fact]
    public void The_wheel_shows_its_six_sectors_under_the_pointer()
    {
        using var bmp = WindowFixture.Load(Play().Shots["wheel"]);
        // At rest: nothing at the top, 50 (orange) to its right, 200 (gold) to its left.
        var fifty = Mean(bmp, 91, 30 + 52, 16, 16);
        Assert.True(fifty.r > 200 && fifty.g < 160 && fifty.b < 110, $"50 sector {fifty}");
        Assert.True(Gold(Mean(bmp, -91, 30 + 52, 16, 16)), "200 sector");
        var green = Mean(bmp, 91, 30 - 52, 16, 16);
        Assert.True(green.g > green.r + 40, $"free spin sector {green}");
    }

    [Fact]
    public void The_match_is_played_on_the_bought_board_with_the_bought_dice()
    {
        using var bmp = WindowFixture.Load(Play().Shots["match"]);
        // The oak board's frame is dark brown (the classic one is night blue).
        var frame = Mean(bmp, -511, 100, 6, 60);
        Assert.True(frame.r > frame.b + 20, $"board frame {frame}");
        // Every die in oak: tan faces, not white ones.
        foreach (var (x, y) in new[] { (-150f, -655f), (-150f, 655f), (150f, 655f), (150f, -655f) })
        {
            var die = Mean(bmp, x, y, 50, 50);
            Assert.True(die.r > die.b * 1.25f && die.r > die.g, $"die at ({x}, {y}) {die}");
        }
    }
}
