using System.Globalization;
using System.Text.RegularExpressions;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Where the window keeps its last frame, a frame paints only what changed over it. The same
/// script painted that way and painted whole (LUDO_PAINT_WHOLE=1) must give the very same pixels:
/// the menu's die through a tumble and its landing, a resize in the middle of one, and a panel
/// sliding in over the die, and a match under way. A stale pixel left where something was shows here.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed partial class PartialPaintingTests
{
    readonly WindowFixture win;

    public PartialPaintingTests(WindowFixture win) { this.win = win; }

    static string Script(string dir)
    {
        var s = new System.Text.StringBuilder(WindowFixture.PastLaunch);
        int shot = 0;
        // The die waits up to four seconds between tumbles: seven seconds see at least one through.
        for (int i = 0; i < 14; i++) s.Append(CultureInfo.InvariantCulture, $"wait 0.5\nscreenshot {dir}/{shot++}.png\n");
        s.Append("resize 600x900\n");
        for (int i = 0; i < 8; i++) s.Append(CultureInfo.InvariantCulture, $"wait 0.3\nscreenshot {dir}/{shot++}.png\n");
        s.Append("press Screens/Menu/GameTypes/WithBot\n");
        for (int i = 0; i < 6; i++) s.Append(CultureInfo.InvariantCulture, $"wait 0.15\nscreenshot {dir}/{shot++}.png\n");
        // A match played by the autopilot: dice, tokens moving, captions.
        s.Append("wait 1\npress Screens/Menu/Panels/BotPanel/Card/Play\n");
        for (int i = 0; i < 12; i++) s.Append(CultureInfo.InvariantCulture, $"wait 0.7\nscreenshot {dir}/{shot++}.png\n");
        s.Append("quit\n");
        return s.ToString();
    }

    (string dir, string stats) Shoot(bool whole)
    {
        var dir = Path.Combine(win.Work, $"part-{(whole ? "whole" : "part")}");
        WindowFixture.SeenToday(Path.Combine(dir, "data"));
        File.WriteAllText(Path.Combine(dir, "data", "ads.json"), """{ "local": { "fill": "never" } }""");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script(dir));
        var env = new Dictionary<string, string> { ["LUDO_NO_AUDIO"] = "1", ["LUDO_PAINT_WHOLE"] = whole ? "1" : "0" };
        var r = win.RunWith(env, "--windowed", "540x960", "--script", script, "--seed", "11", "--autoplay", "--stats", "--data-dir", Path.Combine(dir, "data"), "--date", WindowFixture.Today);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return (dir, r.Stdout);
    }

    [Fact]
    public void A_frame_painted_in_part_is_the_frame_painted_whole()
    {
        var (part, stats) = Shoot(whole: false);
        var (whole, wholeStats) = Shoot(whole: true);
        var m = InPart().Match(stats);
        Assert.True(m.Success, stats);
        Assert.Equal("0", InPart().Match(wholeStats).Groups["n"].Value);
        // Where the back buffer's keeping is known (a virtual display's software GL is), most frames are painted in part.
        if (m.Groups["from"].Value != "none")
            Assert.True(int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture) > 100, stats);
        var shots = Directory.GetFiles(part, "*.png").Select(Path.GetFileName).ToList();
        Assert.Equal(40, shots.Count);
        int moving = 0;
        byte[]? before = null;
        foreach (var name in shots.OrderBy(n => int.Parse(Path.GetFileNameWithoutExtension(n)!, CultureInfo.InvariantCulture)))
        {
            using var a = WindowFixture.Load(Path.Combine(part, name!));
            using var b = WindowFixture.Load(Path.Combine(whole, name!));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var pa = a.Bytes;
            Assert.True(pa.AsSpan().SequenceEqual(b.Bytes), $"{name}: painted in part differs from painted whole");
            if (before != null && !before.AsSpan().SequenceEqual(pa)) moving++;
            before = pa;
        }
        // The pictures do change between shots (the die tumbles, the panel comes): the comparison is not of still frames.
        Assert.True(moving >= 16, $"only {moving} shots differ from the one before");
    }

    [GeneratedRegex(@"frames painted in part .*? (?<n>\d+) of \d+; the back buffer's age from: (?<from>\w+)")]
    private static partial Regex InPart();
}
