using System.Numerics;
using Ludo.Desktop.Render;
using Ludo.Scene;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// What a player sees of whose turn it is, a roster edit, the results and the team result, in a
/// portrait, a landscape and a smallest window: a 4-player Pass and Play match and a team match
/// played by the autopilot, and a roster edit made by hand.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class TurnFeedbackWindowTests
{
    readonly WindowFixture win;
    static readonly object gate = new();
    static readonly Dictionary<string, (int exit, string stderr)> runs = new();

    public TurnFeedbackWindowTests(WindowFixture win) { this.win = win; }

    static readonly string[] Sizes = { "540x960", "1280x720", "400x400" };

    /// <summary>A screenshot at each of the three window sizes, named NAME-WxH.png, back at the first size after.</summary>
    static string AtEverySize(string name) =>
        string.Concat(Sizes.Select(s => $"resize {s}\nwait 0.4\nscreenshot {{shots}}/{name}-{s}.png\n")) + "resize 540x960\nwait 0.2\n";

    static readonly Dictionary<string, (string script, string[] args)> scripts = new()
    {
        ["local"] = (
            WindowFixture.PastLaunch
            + "press Screens/Menu/GameTypes/Local\nwait 0.3\n"
            + "press Screens/Menu/Panels/LocalPanel/Card/Count4\n"
            + "press Screens/Menu/Panels/LocalPanel/Card/Play\nwait 0.5\n"
            + AtEverySize("pass-turn")
            // Some turns later the turn has changed hands at least once.
            + "wait 6\n" + AtEverySize("pass-turn-later")
            + "waituntil Screens/GameOver active 3600\nwait 2.5\n"
            + AtEverySize("pass-results")
            + "quit\n",
            new[] { "--autoplay", "--speed", "30", "--seed", "4" }),
        ["team"] = (
            WindowFixture.PastLaunch
            + "press Screens/Menu/GameTypes/Team\nwait 0.3\n"
            + "press Screens/Menu/Panels/TeamPanel/Card/Play\n"
            + "waituntil Screens/TeamResult active 3600\nwait 2.5\n"
            + AtEverySize("team-result")
            + "quit\n",
            new[] { "--autoplay", "--speed", "30", "--seed", "2" }),
        ["roster"] = (
            WindowFixture.PastLaunch
            + "press Screens/Menu/GameTypes/Local\nwait 0.3\n"
            + "press Screens/Menu/Panels/LocalPanel/Card/Count3\n"
            + "press Screens/Menu/Panels/LocalPanel/Card/Play\nwait 1\n"
            + "press MatchScreen/Hud/TopBar/Players\nwait 0.4\n"
            + "screenshot {shots}/roster-panel-540x960.png\n"
            + "press MatchScreen/Hud/AddRemovePanel/Card/Seat3/Add\nwait 1\n"
            // The panel stays open for more edits; its own button closes it.
            + "press MatchScreen/Hud/AddRemovePanel/Card/Close\nwait 0.4\n"
            + AtEverySize("roster-after-add")
            + "quit\n",
            new[] { "--seed", "3" }),
    };

    static string Shots => Path.Combine(AppContext.BaseDirectory, "window-shots");

    static string Shot(string name, string size) => Path.Combine(Shots, $"{name}-{size}.png");

    (int exit, string stderr) Run(string key)
    {
        lock (gate)
        {
            if (runs.TryGetValue(key, out var done)) return done;
            var (text, args) = scripts[key];
            var data = Path.Combine(win.Work, "turns-" + key);
            WindowFixture.SeenToday(data);
            // No advertisement may cover the screens the script presses.
            File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
            Directory.CreateDirectory(Shots);
            var script = Path.Combine(win.Work, "turns-" + key + ".txt");
            File.WriteAllText(script, text.Replace("{shots}", Shots));
            var r = win.RunFor(300, new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1" },
                new[] { "--script", script, "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today }.Concat(args).ToArray());
            var result = (r.ExitCode, r.Stderr);
            runs[key] = result;
            foreach (var f in Directory.GetFiles(Shots, "*.png").Where(f => Path.GetFileName(f).StartsWith(key == "local" ? "pass-" : key + "-", StringComparison.Ordinal)))
                Console.WriteLine("screenshot: " + f);
            return result;
        }
    }

    static Letterbox Box(SKBitmap b) => WindowFixture.Box(b);

    /// <summary>The mean colour of a part of a seat, given where it stands in the portrait layout, wherever the window's shape puts it.</summary>
    static (float r, float g, float b) SeatMean(SKBitmap bmp, int seat, Vector2 portrait, Vector2 size)
    {
        var box = Box(bmp);
        var seats = SeatLayout.For(new Vector2(box.CanvasWidth, box.CanvasHeight));
        return WindowFixture.Mean(bmp, seats.SeatPart(seat, portrait), size * seats.Seat);
    }

    static float Distance((float r, float g, float b) a, (float r, float g, float b) b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>A strip of a seat's plate between the die and the avatar, above the name.</summary>
    static (float r, float g, float b) Plate(SKBitmap bmp, int seat)
    {
        float side = seat is 0 or 1 ? -1 : 1, y = seat is 1 or 2 ? 655 : -655;
        return SeatMean(bmp, seat, new Vector2(side * 295, y + 50), new Vector2(90, 14));
    }

    /// <summary>The seat whose plate stands apart from the other three; -1 when none does.</summary>
    static int LitPlate(SKBitmap bmp)
    {
        var plates = Enumerable.Range(0, 4).Select(s => Plate(bmp, s)).ToArray();
        for (int s = 0; s < 4; s++)
        {
            var others = Enumerable.Range(0, 4).Where(o => o != s).ToArray();
            bool apart = others.All(o => Distance(plates[s], plates[o]) > 60);
            bool alike = others.All(a => others.All(b => Distance(plates[a], plates[b]) < 25));
            if (apart && alike) return s;
        }
        return -1;
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    [InlineData("400x400")]
    public void The_plate_of_the_player_to_roll_stands_out_and_changes_with_the_turn(string size)
    {
        var (exit, stderr) = Run("local");
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        using var first = WindowFixture.Load(Shot("pass-turn", size));
        using var later = WindowFixture.Load(Shot("pass-turn-later", size));
        Assert.InRange(LitPlate(first), 0, 3);
        Assert.InRange(LitPlate(later), 0, 3);
    }

    [Fact]
    public void The_first_player_is_lit_at_the_start_and_the_light_moves_on()
    {
        Run("local");
        var lit = new List<int>();
        foreach (var name in new[] { "pass-turn", "pass-turn-later" })
            foreach (var size in Sizes)
            {
                using var bmp = WindowFixture.Load(Shot(name, size));
                lit.Add(LitPlate(bmp));
            }
        Assert.Equal(0, lit[0]);
        Assert.True(lit.Distinct().Count() > 1, "the lit plate never moved: " + string.Join(",", lit));
    }

    [Fact]
    public void The_smallest_window_keeps_the_canvas_large_enough_to_read()
    {
        Run("local");
        using var bmp = WindowFixture.Load(Shot("pass-turn", "400x400"));
        Assert.True(bmp.Width >= 420 && bmp.Height >= 720, $"{bmp.Width}x{bmp.Height}");
    }

    [Theory]
    [InlineData("pass-turn")]
    [InlineData("pass-results")]
    [InlineData("team-result")]
    [InlineData("roster-after-add")]
    public void In_a_landscape_window_the_screen_reaches_the_window_s_edges_with_the_backdrop(string name)
    {
        var (exit, stderr) = Run(name switch { "team-result" => "team", "roster-after-add" => "roster", _ => "local" });
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        using var bmp = WindowFixture.Load(Shot(name, "1280x720"));
        // No bars: the canvas takes the window's shape.
        var box = Box(bmp);
        Assert.True(Math.Abs(box.OffsetX) < 1 && Math.Abs(box.OffsetY) < 1, $"the canvas lies at ({box.OffsetX}, {box.OffsetY}) in the window");
        foreach (int x in new[] { 4, 20, bmp.Width - 20, bmp.Width - 4 })
            for (int y = 10; y < bmp.Height; y += 60)
            {
                var c = bmp.GetPixel(x, y);
                Assert.True(c.Blue >= 24 && c.Blue > c.Red + 10, $"({x}, {y}) is {c}: the edge should show the backdrop, not black");
            }
    }

    [Fact]
    public void After_adding_a_player_the_new_seat_plays_and_the_turn_stays_lit()
    {
        var (exit, stderr) = Run("roster");
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        foreach (var size in Sizes)
        {
            using var bmp = WindowFixture.Load(Shot("roster-after-add", size));
            Assert.Equal(0, LitPlate(bmp));
            // Seat 3's avatar (bottom right) now shows: a bright disc, not the dark plate.
            var avatar = SeatMean(bmp, 3, new Vector2(430, -655), new Vector2(60, 60));
            Assert.True(avatar.r + avatar.g + avatar.b > 300, $"{size}: no avatar on the added seat");
        }
    }

    [Fact]
    public void The_results_and_the_team_result_show_their_cards()
    {
        Assert.Equal(0, Run("local").exit);
        Assert.Equal(0, Run("team").exit);
        foreach (var size in Sizes)
            foreach (var name in new[] { "pass-results", "team-result" })
            {
                using var bmp = WindowFixture.Load(Shot(name, size));
                // The cream card fills the middle of the canvas.
                var card = name == "team-result" ? WindowFixture.Mean(bmp, new Vector2(0, -110), new Vector2(100, 30)) : WindowFixture.Mean(bmp, new Vector2(0, -260), new Vector2(500, 30));
                Assert.True(card.r > 215 && card.g > 205 && card.b > 180, $"{name} at {size}: card {card}");
            }
    }
}
