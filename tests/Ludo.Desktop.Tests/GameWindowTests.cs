using System.Diagnostics;
using System.Numerics;
using Ludo.Desktop.Render;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// A whole match in the window: the menu is driven by a script, the autopilot plays the user's
/// seat at speed 8, and the screenshots of the menu, the match and the results are checked.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class GameWindowTests
{
    readonly WindowFixture win;
    static readonly object gate = new();
    static Run? run;

    sealed record Run(string Menu, string[] Match, string Results, int ExitCode, string Stderr);

    public GameWindowTests(WindowFixture win) { this.win = win; }

    // With this seed the autopilot's match has tokens sharing a square from about 36 s to 159 s of
    // game time, so both shots of the match in progress show a stack; the match ends at about 308 s.
    const string Script = WindowFixture.PastLaunch +
        """
        screenshot {work}/game-menu.png
        press Screens/Menu/GameTypes/WithBot
        wait 0.3
        press Screens/Menu/Panels/BotPanel/Card/Count2
        press Screens/Menu/Panels/BotPanel/Card/Colour1
        press Screens/Menu/Panels/BotPanel/Card/Play
        wait 60
        screenshot {work}/game-match-1.png
        wait 40
        screenshot {work}/game-match-2.png
        waituntil Screens/GameOver active 900
        wait 2.5
        screenshot {work}/game-results.png
        quit
        """;

    Run Play()
    {
        lock (gate)
        {
            if (run != null) return run;
            var data = Path.Combine(win.Work, "game-data");
            WindowFixture.SeenToday(data);
            // No advertisement may cover the screens the script presses.
            File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
            // The screenshots outlive the test run, beside the test's own output, for a person to look at.
            var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
            Directory.CreateDirectory(shots);
            var script = Path.Combine(win.Work, "game-script.txt");
            File.WriteAllText(script, Script.Replace("{work}", shots));
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { win.Program, "--script", script, "--autoplay", "--speed", "8", "--seed", "2",
                         "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = win.Display;
            psi.Environment["LUDO_NO_AUDIO"] = "1";
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(240_000))
            {
                p.Kill(true);
                throw new TimeoutException("the match did not reach its results within four minutes: " + stderr.Result);
            }
            string Shot(string n) => Path.Combine(shots, n);
            run = new Run(Shot("game-menu.png"), new[] { Shot("game-match-1.png"), Shot("game-match-2.png") }, Shot("game-results.png"), p.ExitCode, stderr.Result);
            foreach (var f in new[] { run.Menu, run.Results }.Concat(run.Match))
                Console.WriteLine("screenshot: " + f);
            return run;
        }
    }

    static (float r, float g, float b) Mean(SKBitmap bmp, Vector2 centre, Vector2 size) => WindowFixture.Mean(bmp, centre, size);

    static bool Reddish((float r, float g, float b) c) => c.r > 150 && c.r > c.g + 50 && c.r > c.b + 50;
    static bool Greenish((float r, float g, float b) c) => c.g > 120 && c.g > c.r + 30 && c.g > c.b + 30;
    static bool Bluish((float r, float g, float b) c) => c.b > 150 && c.b > c.r + 50;
    static bool Yellowish((float r, float g, float b) c) => c.r > 180 && c.g > 140 && c.b < 110;
    static bool Paper((float r, float g, float b) c) => c.r > 215 && c.g > 205 && c.b > 180;

    [Fact]
    public void The_script_plays_a_whole_match_and_ends_cleanly()
    {
        var r = Play();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(r.Results));
    }

    [Fact]
    public void The_menu_shows_its_four_game_types_and_the_options_card()
    {
        using var bmp = WindowFixture.Load(Play().Menu);
        Assert.True(Bluish(Mean(bmp, new Vector2(120, 368), new Vector2(500, 80))), "vs Computer card");
        Assert.True(Greenish(Mean(bmp, new Vector2(120, 200), new Vector2(500, 80))), "Pass and Play card");
        var team = Mean(bmp, new Vector2(120, 32), new Vector2(500, 80));
        Assert.True(team.r > 200 && team.g > 100 && team.b < 120, "Team Up card");
        var online = Mean(bmp, new Vector2(120, -136), new Vector2(500, 80));
        Assert.True(online.b > online.g + 40 && online.r > online.g, "Play Online card");
        Assert.True(Paper(Mean(bmp, new Vector2(0, -290), new Vector2(700, 40))), "options card");
    }

    [Fact]
    public void The_match_shows_the_board_turned_to_red_with_the_seats_around_it()
    {
        foreach (var shot in Play().Match)
        {
            using var bmp = WindowFixture.Load(shot);
            // Red plays at seat 0, bottom left; the other colours follow clockwise.
            Assert.True(Reddish(Mean(bmp, new Vector2(-450, -450), new Vector2(60, 60))), shot + ": red yard bottom left");
            Assert.True(Greenish(Mean(bmp, new Vector2(-450, 450), new Vector2(60, 60))), shot + ": green yard top left");
            Assert.True(Yellowish(Mean(bmp, new Vector2(450, 450), new Vector2(60, 60))), shot + ": yellow yard top right");
            Assert.True(Bluish(Mean(bmp, new Vector2(450, -450), new Vector2(60, 60))), shot + ": blue yard bottom right");
            // The user's seat plate: dark night blue, or lit in the user's red while it is the user's turn.
            var plate = Mean(bmp, new Vector2(-290, -655 + 40), new Vector2(60, 20));
            Assert.True(plate.b > plate.r && plate.r < 90 || Reddish(plate), shot + ": seat plate");
        }
    }

    [Fact]
    public void The_results_show_the_dialog_with_its_crown_and_ranked_rows()
    {
        using var bmp = WindowFixture.Load(Play().Results);
        Assert.True(Paper(Mean(bmp, new Vector2(0, -260), new Vector2(600, 60))), "results dialog");
        // The robot wins this match: the crown is for a win of the user's, so none shows.
        var crown = Mean(bmp, new Vector2(0, 640), new Vector2(120, 60));
        Assert.False(crown.r > 180 && crown.g > 130 && crown.b < 120, "a crown for the user's loss");
        // Two rows, centred in the space of four: the first at 110 on the dialog (at -40).
        var first = Mean(bmp, new Vector2(250, 80), new Vector2(200, 30));
        Assert.True(first.r > 230 && first.g > 190 && first.b < 190, "first row in gold");
    }
}

public sealed class AutoplayOptionTests
{
    [Fact]
    public void Autoplay_is_a_flag_and_off_by_default()
    {
        Assert.False(Options.Parse(Array.Empty<string>()).Autoplay);
        var o = Options.Parse(new[] { "--autoplay", "--speed", "8" });
        Assert.True(o.Autoplay);
        Assert.Equal(8f, o.Speed);
        Assert.Contains("--autoplay", Options.Usage, StringComparison.Ordinal);
    }
}
