/*
 * Turns the command line into one Options object that steers the rest of the start, or throws an
 * OptionsException with a message for the user. Parse walks the arguments once, and its local
 * Value function moves the shared index on when an option takes a value. Names the switch does not
 * know go to ParseOnline, then to ExtraWithValue, and are refused after that. Checks on
 * combinations run on the filled object after the loop, so they do not depend on the order in
 * which the options were typed.
 */
using System.Globalization;
using Ludo.Host;

namespace Ludo.Desktop;

/// <summary>
/// Program catches this around Parse, prints the message after "error: " with the usage text, and
/// exits with code 2. The message is all the user sees of the fault, so it should name the option
/// and what it accepts.
/// </summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}

/// <summary>The program's command line.</summary>
public sealed partial class Options
{
    /// <summary>
    /// Null unless --data-dir is given; Program resolves it through KeyValueStore.DataDirectory
    /// before any file of the folder is read.
    /// </summary>
    public string? DataDir;
    /// <summary>
    /// Null means not given, which differs from a seed of 0. The headless simulations fall back to
    /// 1, so they start from the same seed each time when none is named.
    /// </summary>
    public ulong? Seed;
    /// <summary>
    /// A factor on real time; Parse lets through 0.1 to 100, so it is neither zero nor negative.
    /// </summary>
    public float Speed = 1f;
    /// <summary>The autopilot plays every human seat (the window can be watched hands-off).</summary>
    public bool Autoplay;
    /// <summary>
    /// Program loads this file before it looks for a display, so a script that does not parse ends
    /// the start with code 2 and no window.
    /// </summary>
    public string? Script;
    public string? Screenshot;
    public int Frames = 1;
    /// <summary>--frames was given: without --screenshot the game quits after that many frames (to time a start).</summary>
    public bool FramesGiven;
    public bool Stats;
    public bool Offline;
    /// <summary>The game's local date instead of the computer's (for walking through day changes).</summary>
    public Ludo.Host.FixedDate? Date;
    /// <summary>
    /// Null unless asked for. Parse accepts 100 to 16384 for each side and refuses it together with
    /// Fullscreen.
    /// </summary>
    public (int w, int h)? Windowed;
    public bool Fullscreen;
    /// <summary>
    /// Either "game" or "sample", matched in lower case exactly.
    /// </summary>
    public string Scene = "game";
    /// <summary>
    /// Looked at only once the whole line has parsed, so "--help --bogus" is an error and not a
    /// help request. Program tests Version first, so with both given the version is printed.
    /// </summary>
    public bool Help;
    public bool Version;
    /// <summary>Matches to play headless instead of opening the window.</summary>
    public int? Simulate;
    /// <summary>With <see cref="Simulate"/>: only the board, no menus, panels or roster edits (the benchmark's mode).</summary>
    public bool MatchOnly;
    /// <summary>With <see cref="Simulate"/>: record the simulated matches in the data folder's statistics.</summary>
    public bool FillStats;
    /// <summary>With <see cref="Simulate"/>: the matches on the rules core alone, no scene.</summary>
    public bool BoardOnly;
    /// <summary>With <see cref="Simulate"/>: threads to run on; null for every core.</summary>
    public int? Threads;
    /// <summary>
    /// Serves both the range check and the error message of --threads, so the two stay in step.
    /// </summary>
    public const int MaxThreads = 1024;
    /// <summary>With --simulate: the user's seat's robot level and the others'.</summary>
    public (BotLevel seat0, BotLevel others)? Levels;
    /// <summary>A folder to write every sound into as WAV files instead of opening the window.</summary>
    public string? WriteSounds;
    /// <summary>Plays one soak run of this seed again and prints its last steps.</summary>
    public ulong? Replay;
    /// <summary>The interface language to start in, as if picked on the language panel.</summary>
    public allLanguages? Language;

    /// <summary>The codes <c>--lang</c> takes, in <see cref="allLanguages"/> order.</summary>
    public static readonly string[] LanguageCodes = { "en", "ar", "hi", "tr", "bn", "ne", "pt", "fr", "de", "id" };

    /// <summary>More than this would run for days; refused rather than started.</summary>
    public const int MaxSimulate = 10_000_000;
    /// <summary>Set by options that other parts of the program add (see <see cref="Extra"/>).</summary>
    public readonly Dictionary<string, string> Extra = new(StringComparer.Ordinal);

    /// <summary>
    /// Goes to standard output for --help and to standard error after a parse error. The text is
    /// kept by hand: an option added to a switch needs its line here too. The indentation of the
    /// closing quotes is stripped from each line, so "Usage:" is printed at the left edge.
    /// </summary>
    public const string Usage =
        """
        Usage: ludo [options]

          --data-dir DIR      keep the saved game in DIR (default: the user's data folder)
          --seed N            start the random numbers from N (a whole number)
          --speed X           run the game X times faster than real time (0.1 to 100)
          --script FILE       drive the window with the steps in FILE, one per line
          --screenshot PATH   write a PNG of the window after --frames frames, then quit
          --frames N          frames to draw before --screenshot (default 1); alone, quit after them
          --stats             print frame times, CPU per frame, garbage collections and memory at exit
          --offline           behave as if there were no network
          --date YYYY-MM-DD   take that day as today (daily reward and spin)
          --autoplay          let the autopilot play every human seat
          --windowed WxH      open a window of W by H pixels
          --fullscreen        start in fullscreen
          --scene NAME        game (the default) or sample (a showcase of the drawing)
          --simulate N        play N runs of the whole game headless (no window): menus, matches,
                              roster edits, pauses, leaving, play again; print totals;
                              with --seed the same runs again; exit code 1 on any fault
          --match-only        with --simulate: complete matches in the match screen alone,
                              checked after every frame; totals per game type and rule set
          --board-only        with --simulate: the same matches on the rules alone (no scene),
                              the same totals, many times faster
          --threads N         with --simulate: run on N threads (default: every core)
          --fill-stats        with --simulate: record the matches in the statistics of the data
                              folder (--data-dir), as if the player had played them
          --levels A,B        with --simulate: games against the computer, the user's seat played
                              by a robot of level A and the others of level B (strong or normal);
                              print how often the user's seat finishes first (on the rules
                              alone; with --match-only in the match screen)
          --write-sounds DIR  write every sound effect and the music to DIR as WAV files,
                              print their levels, and quit (no window)
          --replay SEED       play the failed run of this seed again, printing its last steps
          --lang CODE         start in a language, kept as the player's choice:
                              en ar hi tr bn ne pt fr de id
          --online-host ADDR  with --autoplay: create a room on the server at ADDR, no window;
                              the autopilot plays the match (--online-* below set the room)
          --online-join ADDR CODE   with --autoplay: join room CODE on ADDR, no window
          --online-rejoin ADDR CODE TOKEN   with --autoplay: take a seat back with its token
          --online-players N  2 to 4 (default 4)       --online-mode classic|master|quick
          --online-team       two against two          --online-robots  robots in empty seats
          --online-turn S     the turn timer in seconds --online-start-with N  start at N seated
          --online-name NAME  the name the others see
          --version           print the game's version
          --help              show this help

        Script steps: press PATH | click X Y | type TEXT | key NAME | wait SECONDS |
        waituntil PATH active [SECONDS] | screenshot PATH | resize WxH | quit
        """;

    /// <summary>Options taking a value that other parts of the program accept; filled into <see cref="Extra"/>.</summary>
    public static readonly HashSet<string> ExtraWithValue = new(StringComparer.Ordinal);

    /// <summary>A value as an error message shows it: quoted, control characters escaped, cut short.</summary>
    internal static string Shown(string v) => "'" + SmallTextFile.Printable(v) + "'";

    /// <summary>
    /// Checks only that the text can serve as a path and returns it unchanged: it is not trimmed,
    /// and whether the file or folder exists is left to the code that opens it.
    /// </summary>
    static string PathValue(string option, string v, string what)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new OptionsException($"{option} needs {what}, not a blank value");
        // .NET's file calls throw an ArgumentException on a NUL character; refusing it here gives
        // the user a message that names the option.
        if (v.Contains('\0')) throw new OptionsException($"{option} wants {what}, not {Shown(v)}");
        return v;
    }

    /// <summary>
    /// Throws at the first problem, so a caller gets a fully checked object or none. A repeated
    /// option overwrites its earlier value: "--seed 1 --seed 2" leaves 2. The exception is the
    /// three online room options, of which only one may appear.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Shares i and a with the loop, so it serves whichever option is being read and can be
            // called again for an option with several values. Only a double dash is refused: in
            // "--speed -1" the -1 is returned and then fails the range check.
            string Value()
            {
                if (i + 1 >= args.Count) throw new OptionsException($"{a} needs a value");
                // "--data-dir --frames 1" forgot the folder; taking the next option as it would make a folder of that name.
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{a} needs a value, not the option {Shown(args[i + 1])}");
                // Moving the loop's own index keeps the value from being read as an option. With
                // "--seed 7 --stats", i goes from 0 to 1 here, and the loop's i++ then lands on
                // --stats at 2.
                return args[++i];
            }
            // Names are compared whole and case-sensitively, so "--seed=7" and "--Seed" are not
            // --seed and end up in the default case.
            switch (a)
            {
                case "--data-dir": o.DataDir = PathValue(a, Value(), "a folder"); break;
                case "--seed":
                {
                    var v = Value();
                    // Digits only, without sign or spaces; 0 is accepted, and a number too large
                    // for 64 bits fails like any other bad text.
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                        throw new OptionsException($"--seed wants a whole number, not {Shown(v)}");
                    o.Seed = s;
                    break;
                }
                case "--speed":
                {
                    var v = Value();
                    // The invariant culture makes "0.5" parse the same on a computer whose
                    // language writes a decimal comma. NumberStyles.Float also takes exponents, so
                    // "1e1" means 10. IsFinite is needed for NaN, which compares false with both
                    // bounds and would otherwise pass.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0.1f || s > 100f)
                        throw new OptionsException($"--speed wants a number from 0.1 to 100, not {Shown(v)}");
                    o.Speed = s;
                    break;
                }
                case "--script": o.Script = PathValue(a, Value(), "a script file"); break;
                case "--screenshot": o.Screenshot = PathValue(a, Value(), "a file path for the picture"); break;
                case "--simulate":
                {
                    var v = Value();
                    // TryParse fails alike for text and for a number beyond int, so the block
                    // below works out which message fits.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        // Digits with something left after the leading zeros can only have
                        // overflowed: "3000000000" gets the message about the maximum, while "000"
                        // and "abc" get the one asking for a number from 1.
                        if (v.Length > 0 && v.All(char.IsAsciiDigit) && v.TrimStart('0').Length > 0)
                            throw new OptionsException($"--simulate takes at most {MaxSimulate} runs (more would take days), not {Shown(v)}");
                        throw new OptionsException($"--simulate wants a number of runs from 1, not {Shown(v)}");
                    }
                    // Still needed after the overflow test, because 10000001 up to int's largest
                    // value parses without trouble.
                    if (n > MaxSimulate) throw new OptionsException($"--simulate takes at most {MaxSimulate} runs (more would take days), not {Shown(v)}");
                    o.Simulate = n;
                    break;
                }
                case "--match-only": o.MatchOnly = true; break;
                case "--board-only": o.BoardOnly = true; break;
                case "--threads":
                {
                    var v = Value();
                    // A typed 0 is refused, although 0 is what Program passes on to the
                    // simulations when the option is absent.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > MaxThreads)
                        throw new OptionsException($"--threads wants a count from 1 to {MaxThreads}, not {Shown(v)}");
                    o.Threads = n;
                    break;
                }
                case "--fill-stats": o.FillStats = true; break;
                case "--levels":
                {
                    var v = Value();
                    var parts = v.Split(',');
                    // Anything but exactly two parts yields null, so "strong" and
                    // "strong,normal,normal" reach the same error as a misspelt level. Trim lets a
                    // quoted "strong, normal" through.
                    BotLevel? a0 = parts.Length == 2 ? Ludo.Simulation.LevelDuel.ParseLevel(parts[0].Trim()) : null;
                    BotLevel? a1 = parts.Length == 2 ? Ludo.Simulation.LevelDuel.ParseLevel(parts[1].Trim()) : null;
                    if (a0 == null || a1 == null) throw new OptionsException($"--levels wants two levels, strong or normal, as A,B, not {Shown(v)}");
                    o.Levels = (a0.Value, a1.Value);
                    break;
                }
                case "--write-sounds": o.WriteSounds = PathValue(a, Value(), "a folder for the sound files"); break;
                case "--replay":
                {
                    var v = Value();
                    // Takes the same range as --seed but is stored apart, since Program uses it to
                    // play one run again.
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                        throw new OptionsException($"--replay wants the seed of a failed run, not {Shown(v)}");
                    o.Replay = s;
                    break;
                }
                case "--lang":
                {
                    var v = Value();
                    int code = Array.IndexOf(LanguageCodes, v.ToLowerInvariant());
                    if (code < 0) throw new OptionsException($"--lang wants one of {string.Join(", ", LanguageCodes)}, not {Shown(v)}");
                    o.Language = (allLanguages)code;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 1_000_000)
                        throw new OptionsException($"--frames wants a count from 1, not {Shown(v)}");
                    o.Frames = n;
                    // "--frames 1" leaves Frames at its default, so only this flag tells it from a
                    // line without the option.
                    o.FramesGiven = true;
                    break;
                }
                case "--stats": o.Stats = true; break;
                case "--offline": o.Offline = true; break;
                case "--date":
                {
                    var v = Value();
                    o.Date = Ludo.Host.FixedDate.Parse(v) ?? throw new OptionsException($"--date wants a calendar day as YYYY-MM-DD, not {Shown(v)}");
                    break;
                }
                case "--autoplay": o.Autoplay = true; break;
                // The option's name is passed along because ParseSize puts it at the start of its
                // error message.
                case "--windowed": o.Windowed = ParseSize(Value(), "--windowed"); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene":
                {
                    var v = Value();
                    if (v is not ("sample" or "game")) throw new OptionsException($"--scene is 'game' or 'sample', not {Shown(v)}");
                    o.Scene = v;
                    break;
                }
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default:
                    // True means the option and its values have been consumed. A name with the
                    // --online- prefix is settled here, so putting one into ExtraWithValue would
                    // have no effect.
                    if (ParseOnline(o, a, Value)) break;
                    // The set has to be filled before Parse runs. The key in Extra keeps its
                    // dashes, and a repeated option replaces the earlier value.
                    if (ExtraWithValue.Contains(a)) { o.Extra[a] = Value(); break; }
                    throw new OptionsException($"unknown option {Shown(a)}");
            }
        }
        // From here on the object is only checked for options that contradict or need each other,
        // which cannot be done inside the loop: in "--match-only --simulate 5" the needed option
        // comes second.
        if (o.Fullscreen && o.Windowed != null) throw new OptionsException("--fullscreen and --windowed exclude each other");
        if (o.MatchOnly && o.Simulate == null) throw new OptionsException("--match-only goes with --simulate");
        if (o.Levels != null && o.Simulate == null) throw new OptionsException("--levels goes with --simulate");
        if (o.BoardOnly && o.Simulate == null) throw new OptionsException("--board-only goes with --simulate");
        // Program turns the scene off as soon as BoardOnly is set, so --match-only would be
        // ignored without a word. BoardOnly together with Levels is let through, as the duel can
        // run on the rules alone.
        if (o.BoardOnly && o.MatchOnly) throw new OptionsException("--board-only and --match-only exclude each other");
        if (o.BoardOnly && o.FillStats) throw new OptionsException("--fill-stats records through the match screen: not with --board-only");
        if (o.Threads != null && o.Simulate == null) throw new OptionsException("--threads goes with --simulate");
        // Program returns from a levels run before it sets up the recording, so the pair would
        // leave the statistics untouched.
        if (o.FillStats && (o.Simulate == null || o.Levels != null)) throw new OptionsException("--fill-stats goes with --simulate (not with --levels)");
        // Comes after the loop because it copies Seed and DataDir into the online options, and
        // either may be typed after them.
        CheckOnline(o);
        return o;
    }

    /// <summary>"WxH" in pixels, each from 100 to 16384.</summary>
    public static (int w, int h) ParseSize(string v, string what)
    {
        // Lowering first lets "1280X720" through. A second x, as in "1280x720x2", gives three
        // parts and is refused.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        // Reached by a wrong shape, by a side that is not plain digits and by one out of range,
        // such as "99x500"; the message therefore states both the form and the limits.
        throw new OptionsException($"{what} wants WIDTHxHEIGHT in pixels (100 to 16384), not {Shown(v)}");
    }
}
