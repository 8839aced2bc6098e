using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ludo.Desktop.Tests;

/// <summary>
/// A still screen stops painting, and wakes for a real input event and for its next animation. The
/// game tells each rest and each wake on stderr (<c>LUDO_REST_TRACE=1</c>), with its own clock.
/// </summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed partial class RestWindowTests
{
    readonly WindowFixture win;

    public RestWindowTests(WindowFixture win) { this.win = win; }

    const string Script = """
        waituntil Screens/Menu active 30
        wait 0.5
        press Screens/Menu/GameTypes/WithBot
        waituntil Screens/Menu/Panels/BotPanel/Card active 10
        wait 1
        live
        """;

    [GeneratedRegex(@"^rest: (\d+) ms: (resting for (\d+) ms|painting \((asked|due)\))$")]
    private static partial Regex TraceLine();

    sealed record Line(double At, string Text, double GameMs, double RestMs, string? Why);

    [Fact]
    public void A_still_panel_stops_painting_wakes_for_a_key_and_the_menu_wakes_for_its_die()
    {
        var dir = Path.Combine(win.Work, "rest");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // A returning player who has had today's reward and spin; advertisements load at once (no retries),
        // and none covers a screen before a match has been played.
        File.WriteAllText(Path.Combine(data, "store.json"),
            """{ "version": 1, "ints": { "FFT": 1, "lastDay": 5, "lastMonth": 3, "lastYear": 2026, "dailySpinUse": 1, "Coins": 500 }, "floats": {} }""");
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "always" } }""");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { win.Program, "--script", script, "--windowed", "540x960", "--seed", "1", "--data-dir", data, "--date", WindowFixture.Today })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = win.Display;
        psi.Environment["LUDO_NO_AUDIO"] = "1";
        psi.Environment["LUDO_REST_TRACE"] = "1";
        using var p = Process.Start(psi)!;
        var clock = Stopwatch.StartNew();
        var lines = new System.Collections.Concurrent.BlockingCollection<Line>();
        var all = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (all) all.AppendLine(e.Data);
            var m = TraceLine().Match(e.Data);
            double at = clock.Elapsed.TotalMilliseconds;
            if (e.Data == "rest: live") lines.Add(new Line(at, e.Data, 0, 0, null));
            else if (m.Success)
                lines.Add(new Line(at, e.Data, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                    m.Groups[3].Success ? double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : double.NaN,
                    m.Groups[4].Success ? m.Groups[4].Value : null));
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        string Said() { lock (all) return all.ToString(); }
        Line Next(double seconds, string what)
        {
            if (lines.TryTake(out var l, TimeSpan.FromSeconds(seconds))) return l;
            throw new Xunit.Sdk.XunitException($"no {what} within {seconds} s; the game said:\n{Said()}");
        }
        try
        {
            while (Next(90, "live step").Text != "rest: live") { }
            // The panel has come to rest.
            Line l;
            do l = Next(10, "rest on the open panel"); while (double.IsNaN(l.RestMs));

            // Still: over three seconds only a repaint at the end of each long rest (the longest is two seconds;
            // an ad's timer may end one a little sooner), and each goes straight back to rest.
            double from = clock.Elapsed.TotalMilliseconds;
            var seen = new List<Line>();
            while (clock.Elapsed.TotalMilliseconds - from < 3000)
                if (lines.TryTake(out var e, 100)) seen.Add(e);
            var paints = seen.Where(e => e.Why != null).ToList();
            Assert.True(paints.Count <= 2, "the still panel kept painting:\n" + string.Join("\n", seen.Select(e => e.Text)));
            Assert.All(paints, e => Assert.Equal("due", e.Why));
            Assert.All(seen.Where(e => !double.IsNaN(e.RestMs)), e => Assert.InRange(e.RestMs, 1000, Desktop.Platform.RestPacer.Heartbeat * 1000));

            // A real key (Escape closes the panel) wakes it at once.
            using var input = win.Input();
            uint id = input.FindWindow("Ludo");
            Assert.NotEqual(0u, id);
            input.MoveTo(id, 270, 700);
            while (lines.TryTake(out _)) { }
            double sent = clock.Elapsed.TotalMilliseconds;
            input.Key("Escape");
            do l = Next(5, "wake for the key"); while (l.Why == null);
            Assert.Equal("asked", l.Why);
            Assert.True(l.At - sent < 1000, $"the key was answered {l.At - sent:F0} ms after it was sent");

            // Back on the menu its die rests between tumbles: a rest shorter than the longest ends when the
            // tumble is due, and frames follow for the tumble (a second at least), not a single repaint.
            var found = false;
            var menu = new List<Line>();
            var until = Stopwatch.StartNew();
            Line? rest = null, wake = null;
            while (!found && until.Elapsed < TimeSpan.FromSeconds(30))
            {
                if (!lines.TryTake(out var e, 200)) continue;
                menu.Add(e);
                if (!double.IsNaN(e.RestMs))
                {
                    if (wake != null && rest != null && e.GameMs - wake.GameMs >= 900) found = true;
                    else (rest, wake) = (e.RestMs is > 150 and < 1900 ? e : null, null);
                }
                else if (e.Why == "due" && rest != null && wake == null)
                {
                    Assert.InRange(e.GameMs - rest.GameMs, rest.RestMs - 60, rest.RestMs + 150);
                    wake = e;
                }
                else if (e.Why != null) rest = null;
            }
            Assert.True(found, "no rest ended for the die's tumble:\n" + string.Join("\n", menu.Select(e => e.Text)));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(10_000);
        }
    }
}
