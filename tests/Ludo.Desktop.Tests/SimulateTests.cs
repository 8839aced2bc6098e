/*
 * Runs the program's --simulate mode as separate processes and compares what pairs of runs print
 * for the same seed. Timing text is cut off first, since it differs from run to run.
 */
namespace Ludo.Desktop.Tests;

/// <summary>The program's headless simulations, as whole processes.</summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class SimulateTests
{
    readonly WindowFixture win;

    public SimulateTests(WindowFixture win) { this.win = win; }

    static string[] Totals(WindowFixture.Result r)
    {
        // Checked before the output is cut, so a failed run reports its own error text.
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The last line carries the time taken.
        return r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..^1];
    }

    [Fact]
    public void The_rules_alone_print_the_match_screen_s_totals_and_levels()
    {
        var screen = Totals(win.RunFor(120, null, "--simulate", "126", "--match-only", "--seed", "8", "--threads", "3"));
        Assert.Equal(9, screen.Length);
        // Two threads here against three above, so equal totals also show that the thread count
        // does not alter results.
        var board = win.Run("--simulate", "126", "--board-only", "--seed", "8", "--threads", "2");
        Assert.Equal(screen, Totals(board));
        Assert.Contains("on 2 threads", board.Stdout);

        // Keeps every line, unlike Totals, and cuts each at its first semicolon; a line without
        // one throws and fails the test.
        string[] Duel(params string[] more)
        {
            var r = win.RunFor(120, null, new[] { "--simulate", "24", "--levels", "strong,normal", "--seed", "3" }.Concat(more).ToArray());
            Assert.True(r.ExitCode == 0, r.Stderr);
            // Each line ends with its time.
            return r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(';')]).ToArray();
        }
        Assert.Equal(Duel("--match-only"), Duel());
    }
}
