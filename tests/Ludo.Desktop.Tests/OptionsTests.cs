/*
 * Checks how text and elapsed time become validated values for the desktop program. Arguments go
 * through Options.Parse, script text through ScriptParser.Parse or, from a path,
 * ScriptParser.Load, and a span of seconds through App.Split. Good input is compared field by
 * field or step by step. Bad input must raise OptionsException or ScriptException, whose message
 * is also checked where user text could make it long or unreadable. The tests share no state, so
 * they can run in whatever order the runner picks.
 */
using Ludo.Desktop;
using Ludo.Desktop.Script;

namespace Ludo.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Options with values and bare flags are mixed in one call, so a flag that swallowed its
        // neighbour, such as --stats taking --offline, would upset the values read after it.
        var o = Options.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--seed", "42", "--speed", "2.5", "--script", "s.txt", "--screenshot", "a.png", "--frames", "7",
            "--stats", "--offline", "--windowed", "800x600", "--scene", "sample", "--date", "2028-02-29", "--lang", "NE",
        });
        // The code was given as NE in capitals, so matching it must not depend on lower case.
        Assert.Equal(Ludo.allLanguages.Nepali, o.Language);
        // Without --lang the result is null, which a caller can tell apart from a language that
        // was asked for.
        Assert.Null(Options.Parse(Array.Empty<string>()).Language);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal(2.5f, o.Speed);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal(7, o.Frames);
        Assert.True(o.Stats && o.Offline);
        Assert.Equal((800, 600), o.Windowed);
        Assert.Equal("sample", o.Scene);
        // LocalDate takes day, month, year, the reverse of the typed order. 2028 is a leap year,
        // so 29 February exists; the same day in 2027 is refused in the test below.
        Assert.Equal(new Ludo.Host.LocalDate(29, 2, 2028), o.Date!.Today);
        // Fullscreen needs parses of its own because --fullscreen together with --windowed is
        // refused.
        Assert.False(Options.Parse(Array.Empty<string>()).Fullscreen);
        Assert.True(Options.Parse(new[] { "--fullscreen" }).Fullscreen);
    }

    /// <summary>
    /// Each row is a whole command line. The rows cover missing, malformed and out-of-range values,
    /// options that need another one (--threads without --simulate), pairs that exclude each other,
    /// and a value that is itself an option name.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--speed", "0")]
    [InlineData("--speed", "NaN")]
    [InlineData("--speed", "1000")]
    [InlineData("--frames", "0")]
    [InlineData("--windowed", "800")]
    [InlineData("--windowed", "10x10")]
    [InlineData("--windowed", "800x600x2")]
    [InlineData("--scene", "menu")]
    [InlineData("--simulate", "5", "--levels", "strong")]
    [InlineData("--simulate", "5", "--levels", "strong,clever")]
    [InlineData("--levels", "strong,normal")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]           // blank must not fall back to the real save folder
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--screenshot", "")]
    [InlineData("--script", "\t")]
    [InlineData("--simulate")]
    [InlineData("--simulate", "0")]
    [InlineData("--simulate", "-3")]
    [InlineData("--simulate", "lots")]
    [InlineData("--simulate", "2147483647")]   // would run for days, and once held every result at once
    [InlineData("--simulate", "99999999999999999999")]
    [InlineData("--match-only")]
    [InlineData("--fill-stats")]
    [InlineData("--simulate", "5", "--levels", "strong,normal", "--fill-stats")]
    [InlineData("--board-only")]
    [InlineData("--simulate", "5", "--board-only", "--match-only")]
    [InlineData("--simulate", "5", "--board-only", "--fill-stats")]
    [InlineData("--threads", "4")]
    [InlineData("--simulate", "5", "--threads", "0")]
    [InlineData("--simulate", "5", "--threads", "1025")]
    [InlineData("--simulate", "5", "--threads", "all")]
    [InlineData("--write-sounds", " ")]
    [InlineData("--fullscreen", "--windowed", "800x600")]
    [InlineData("--date")]
    [InlineData("--date", "2027-02-29")]
    [InlineData("--date", "2026-3-5")]
    [InlineData("--date", "05/03/2026")]
    [InlineData("--date", "2026-03-05T10:00")]
    [InlineData("--online-host", "127.0.0.1:47600")]                         // headless only: needs --autoplay
    [InlineData("--autoplay", "--online-host", "ftp://x")]
    [InlineData("--autoplay", "--online-join", "127.0.0.1", "SBOI08")]       // look-alike characters are not in codes
    [InlineData("--autoplay", "--online-join", "127.0.0.1", "ACDE")]
    [InlineData("--autoplay", "--online-rejoin", "127.0.0.1", "ACDEFG", "short")]
    [InlineData("--autoplay", "--online-host", "h", "--online-join", "h", "ACDEFG")]
    [InlineData("--autoplay", "--online-host", "h", "--online-players", "5")]
    [InlineData("--autoplay", "--online-host", "h", "--online-mode", "fast")]
    [InlineData("--autoplay", "--online-host", "h", "--online-turn", "5")]
    [InlineData("--autoplay", "--online-host", "h", "--online-name", "\u202E\u0007")]
    [InlineData("--autoplay", "--online-players", "3")]
    [InlineData("--autoplay", "--offline", "--online-host", "h")]
    [InlineData("--lang")]
    [InlineData("--lang", "klingon")]
    [InlineData("--lang", "5")]
    [InlineData("--data-dir", "--frames", "1")]  // would make a folder called --frames
    [InlineData("--script", "--autoplay")]
    [InlineData("--seed", "--speed", "2")]
    public void Bad_options_are_refused(params string[] args)
    {
        // Assert.Throws accepts the exact type only, so a FormatException or OverflowException
        // escaping from number parsing fails the row. 99999999999999999999, for example, does not
        // fit even in 64 bits.
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Typed forms are normalised before they are stored: acd-efg loses its dash and becomes
    /// capitals, and the name is trimmed with its inner run of spaces cut to one. The general
    /// --seed reaches the online settings as well.
    /// </summary>
    [Fact]
    public void The_online_options_set_the_room_as_typed_made_canonical()
    {
        var join = Options.Parse(new[] { "--autoplay", "--online-join", "127.0.0.1:47600", "acd-efg", "--online-name", "  Bo   Li  ", "--seed", "7" }).Online!;
        Assert.Equal(("ACDEFG", false, "Bo Li", 7UL), (join.code, join.host, join.name, join.seed));
        var host = Options.Parse(new[] { "--autoplay", "--online-host", "example.org", "--online-team", "--online-mode", "quick", "--online-turn", "10" }).Online!;
        // --online-players is not given here, so the 4 players come from --online-team; quick is
        // stored as mode 2.
        Assert.Equal((true, true, 4, 2, 10), (host.host, host.settings.Team, host.settings.Players, host.settings.Mode, host.settings.TurnSeconds));
    }

    [Fact]
    public void A_refused_value_is_shown_short_with_control_characters_escaped()
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(new[] { "--seed", "12\n\u001b[2J" + new string('9', 500) }));
        // This is a verbatim string, so \n and \x1B are the escaped characters as they appear in
        // the message, not a real newline and escape. No closing quote follows the 9 because the
        // long run of nines comes next.
        Assert.Contains(@"'12\n\x1B[2J9", e.Message);
        // The value alone is over 500 characters, so staying under 120 proves that it was cut.
        Assert.True(e.Message.Length < 120, e.Message);
        Assert.Equal(5, Options.Parse(new[] { "--simulate", "5", "--match-only" }).Simulate);
    }

    [Fact]
    public void The_board_only_simulation_takes_a_thread_count()
    {
        var o = Options.Parse(new[] { "--simulate", "5", "--board-only", "--threads", "8" });
        Assert.True(o.BoardOnly);
        Assert.Equal(8, o.Threads);
        // A run that names no thread count leaves null rather than a number.
        Assert.Null(Options.Parse(new[] { "--simulate", "5", "--levels", "strong,normal" }).Threads);
    }
}

public class FrameSplitTests
{
    /// <summary>
    /// A long span is cut into equal steps no longer than App.MaxStep: 0.1 s becomes 3 frames of
    /// about 0.033 s, and 100/60 s becomes 50 of the same length. A span of 1/30 s still fits in
    /// one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60, 1)]
    [InlineData(1f / 30, 1)]
    [InlineData(0.1f, 3)]
    [InlineData(100f / 60, 50)]
    [InlineData(100f / 3, 1000)]
    public void A_fast_game_runs_in_ordinary_frames_not_one_giant_step(float seconds, int frames)
    {
        var (n, each) = App.Split(seconds);
        Assert.Equal(frames, n);
        // The small allowance absorbs float rounding in the division.
        Assert.True(each <= App.MaxStep + 1e-6f);
        // The steps must add up to the original span, here to three decimals, or game time would
        // be lost or gained.
        Assert.Equal(seconds, n * each, 3);
    }

    /// <summary>
    /// Zero, negative and non-finite spans give the same answer: a count of one and a length of
    /// exactly zero, so neither a zero count nor a NaN step reaches the caller.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void No_time_is_one_empty_frame(float seconds)
    {
        Assert.Equal((1, 0f), App.Split(seconds));
    }
}

public class ScriptParserTests
{
    [Fact]
    public void Steps_are_read_in_order_with_their_arguments()
    {
        var steps = ScriptParser.Parse(
            "# a comment\n\npress Canvas/Menu/Play\nclick -12.5 300\ntype  two spaces\\n\nkey escape\nkey 7\n" +
            "wait 0.5\nwaituntil Canvas/Board active 3\nwaituntil A active\nscreenshot out/a b.png\nresize 800x600\nspeed 0.5\nlive\n");
        Assert.Equal(new Step[]
        {
            new PressStep(3, "Canvas/Menu/Play"),
            new ClickStep(4, -12.5f, 300),
            new TypeStep(5, " two spaces\n"),
            new KeyStep(6, "Escape"),
            new KeyStep(7, "7"),
            new WaitStep(8, 0.5f),
            new WaitUntilStep(9, "Canvas/Board", 3),
            new WaitUntilStep(10, "A", 10),
            new ScreenshotStep(11, "out/a b.png"),
            new ResizeStep(12, 800, 600),
            new SpeedStep(13, 0.5f),
            new LiveStep(14),
        }, steps);
        // The script above ends with live, after which no further step is accepted, so quit is
        // parsed by itself.
        Assert.Equal(new Step[] { new QuitStep(1) }, ScriptParser.Parse("quit\n"));
    }

    [Theory]
    [InlineData("jump 3", 1)]
    [InlineData("press", 1)]
    [InlineData("\nclick 1", 2)]
    [InlineData("click a b", 1)]
    [InlineData("wait -1", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("press A\nwaituntil B visible", 2)]
    [InlineData("key Hyper", 1)]
    [InlineData("type a\\q", 1)]
    [InlineData("type a\\", 1)]
    [InlineData("resize 5x5", 1)]
    [InlineData("screenshot", 1)]
    [InlineData("quit now", 1)]
    [InlineData("speed 200", 1)]
    [InlineData("live\nwait 1", 2)] // the script has ended there
    [InlineData("live please", 1)]
    public void A_bad_line_is_reported_with_its_number(string script, int line)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"script line {line}:", e.Message);
    }

    [Fact]
    public void A_bad_line_is_echoed_short_and_escaped()
    {
        // This line is past the length limit, and that is what gets reported, not the unknown
        // command jump.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("jump\u0007" + new string('x', 5000)));
        Assert.Contains("longer than 4096", e.Message);
        // At roughly 900 characters this line is under the limit, so it is refused for its key
        // name and the name is echoed, escaped and cut.
        e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("key \u001b]0;title\u0007" + new string('x', 900)));
        Assert.Contains(@"'\x1B]0;title\x07xxx", e.Message);
        Assert.True(e.Message.Length < 200, e.Message);
    }

    [Theory]
    [InlineData("/dev/zero", "not an ordinary file")]      // would read for ever
    [InlineData("huge", "larger than 1 MB")]
    [InlineData("/nonexistent/script.txt", "no such script")]
    [InlineData("/tmp", "a folder")]
    public void A_script_file_past_the_limits_is_refused_and_says_which(string path, string says)
    {
        if (path == "huge")
        {
            // The content is valid, 9 bytes a line times 200,000 or about 1.8 MB, so size is the
            // only ground for refusal.
            path = Path.GetTempFileName();
            File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 0.1\n", 200_000)));
        }
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Load(path));
        Assert.Contains(says, e.Message);
        // Removes only the file created above. GetTempPath ends with a separator, so the /tmp row,
        // which has none, does not match.
        if (path.StartsWith(Path.GetTempPath(), StringComparison.Ordinal)) File.Delete(path);
    }
}
