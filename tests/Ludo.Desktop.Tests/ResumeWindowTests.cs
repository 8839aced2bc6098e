using System.Diagnostics;
using System.Numerics;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The program killed (SIGKILL) in the middle of a match, launched again: the menu offers the
/// match, and continuing it shows the very board that was on screen when it died.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class ResumeWindowTests
{
    readonly WindowFixture win;

    public ResumeWindowTests(WindowFixture win) { this.win = win; }

    // The user plays a few turns by keys (the robots play theirs), then waits at a roll: a quiet point.
    const string Playing = WindowFixture.PastLaunch +
        """
        press Screens/Menu/GameTypes/WithBot
        wait 0.3
        press Screens/Menu/Panels/BotPanel/Card/Count3
        press Screens/Menu/Panels/BotPanel/Card/Colour2
        press Screens/Menu/Panels/BotPanel/Card/Play
        {turns}
        waituntil MatchScreen/Dice/Dice0/Hand active 120
        wait 3
        screenshot {work}/resume-before.png
        wait 3600
        """;

    const string Turn =
        """
        waituntil MatchScreen/Dice/Dice0/Hand active 120
        key Space
        wait 1.5
        key 1
        wait 1
        key 1
        wait 1
        key 1
        wait 1
        """;

    const string Continuing =
        """
        waituntil Screens/Menu/GameTypes/Continue active 30
        wait 1
        screenshot {work}/resume-menu.png
        press Screens/Menu/GameTypes/Continue
        wait 1.5
        screenshot {work}/resume-after.png
        quit
        """;

    [Fact]
    public async Task A_match_killed_mid_game_continues_on_the_same_board()
    {
        var data = Path.Combine(win.Work, "resume-data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        WindowFixture.SeenToday(data);
        // A returning player: a first match's hint would cover the board in one of the two shots only.
        var store = Path.Combine(data, "store.json");
        File.WriteAllText(store, File.ReadAllText(store).Replace("\"ints\": {", "\"ints\": { \"coachMarks\": 15,", StringComparison.Ordinal));
        // No advertisement may cover the screens the script presses.
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(shots);
        var before = Path.Combine(shots, "resume-before.png");
        var after = Path.Combine(shots, "resume-after.png");
        File.Delete(before);
        File.Delete(after);
        var match = Path.Combine(data, "match.json");

        var script = Path.Combine(win.Work, "resume-play.txt");
        File.WriteAllText(script, Playing.Replace("{turns}", string.Concat(Enumerable.Repeat(Turn + "\n", 4)), StringComparison.Ordinal)
            .Replace("{work}", shots, StringComparison.Ordinal));
        using (var p = win.Start("--script", script, "--speed", "3", "--seed", "11", "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today))
        {
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var sw = Stopwatch.StartNew();
            while (!File.Exists(before) && !p.HasExited && sw.Elapsed < TimeSpan.FromMinutes(4)) Thread.Sleep(100);
            Assert.True(File.Exists(before), "no screenshot of the match before the kill: " + (p.HasExited ? await stderr : "timed out"));
            Thread.Sleep(500);
            Assert.False(p.HasExited, "the program ended before it was killed");
            p.Kill(); // SIGKILL: nothing of the program runs after this
            p.WaitForExit();
        }
        var saved = MatchSnapshot.Parse(File.ReadAllText(match), out var problem);
        Assert.True(saved != null, problem);
        Assert.Contains(saved!.seats, s => s.tokens.Any(i => i >= 0));

        var again = Path.Combine(win.Work, "resume-continue.txt");
        File.WriteAllText(again, Continuing.Replace("{work}", shots, StringComparison.Ordinal));
        var r = win.RunFor(120, null, "--script", again, "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Console.WriteLine("screenshot: " + before);
        Console.WriteLine("screenshot: " + after);

        using var a = WindowFixture.Load(before);
        using var b = WindowFixture.Load(after);
        // The board, square by square: every token where it stood, the board turned the same way.
        int differing = 0, samples = 0;
        for (float y = -500; y <= 500; y += 25)
            for (float x = -500; x <= 500; x += 25)
            {
                var ca = WindowFixture.Mean(a, new Vector2(x, y), new Vector2(20, 20));
                var cb = WindowFixture.Mean(b, new Vector2(x, y), new Vector2(20, 20));
                samples++;
                if (Math.Abs(ca.r - cb.r) + Math.Abs(ca.g - cb.g) + Math.Abs(ca.b - cb.b) > 45) differing++;
            }
        Assert.True(differing <= samples / 100, $"{differing} of {samples} spots of the board differ between {before} and {after}");
        // And the board is not the menu or an empty screen: the yards show their colours.
        var yard = WindowFixture.Mean(b, new Vector2(-450, -450), new Vector2(60, 60));
        Assert.True(yard.g > 120 && yard.g > yard.r + 30, "green yard bottom left");
    }
}
