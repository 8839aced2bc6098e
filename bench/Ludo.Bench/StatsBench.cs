/*
 * Times a screen of the game against a generated record file in a temporary folder. Run writes the
 * file through Fill, times one load and one added match, then drives a headless host from Game
 * through repeated opens. Unless told to stay headless it passes the same book to Window, which
 * builds a second host with a renderer and times whole frames through Frame. Frame also leaves the
 * game's share in gameMs, so that field has to be read before the next call. The folder is removed
 * on the way out, whatever the result.
 */
using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop.Render;
using Ludo.Desktop.Text;
using Ludo.Host;
using Ludo.Scene;
using Raylib_cs;

namespace Ludo.Bench;

/// <summary>
/// Opening the Statistics screen with a full record (500 matches kept): the game's own part (the press
/// and the frame that reads the record and fills the screen) over many opens, then in a window the
/// whole frame that opens it, painting included: the first open (nothing painted yet), later opens,
/// a page turned and a game type chosen. Also reading and writing the record's file.
/// Arguments: [opens, default 200] [WxH window, default 540x960] [--headless: the game's part only].
/// </summary>
public static class StatsBench
{
    /// <summary>
    /// One frame at 60 a second, 1000 / 60 = 16.7 ms. It is printed for comparison; going over it
    /// does not change the exit code.
    /// </summary>
    const double Budget = 1000.0 / 60;
    const string Screen = "Screens/Menu/Statistics", Open = "Screens/Menu/TopBar/Statistics", Close = Screen + "/Card/Close";

    public static int Run(string[] args, TextWriter output)
    {
        bool headless = args.Contains("--headless");
        var rest = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // NumberStyles.None takes digits alone, so "-5", "0" or "abc" falls back to 200 opens
        // rather than stopping the run.
        int opens = rest.Length > 0 && int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 200;
        var (w, h) = rest.Length > 1 ? Ludo.Desktop.Options.ParseSize(rest[1], "window") : (540, 960);
        var inv = CultureInfo.InvariantCulture;

        // Eight hex digits of a new Guid keep runs that overlap out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "ludo-stats-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, StatsBook.FileName);
            var filled = Fill(file);
            var clock = Stopwatch.StartNew();
            // A new book on the same path, so the figure comes from the file and not from what
            // Fill still holds in memory.
            var book = new StatsBook(file).Loaded();
            double load = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            // Number 9999 lies outside the 0 to 1199 that Fill uses, so the id "m9999" is new to
            // the book.
            book.Add(Record(9999, new Random(1)));
            double write = clock.Elapsed.TotalMilliseconds;
            output.WriteLine(string.Format(inv, "stats: {0} matches kept of {1} played, file {2:0} kB: read {3:F1} ms, one match recorded and written {4:F1} ms",
                book.MatchCount, book.Totals().Sum(t => t.played), new FileInfo(file).Length / 1024.0, load, write));

            var (host, _) = Game(book);
            var times = new List<double>();
            var screen = host.Find(Screen)!;
            for (int i = 0; i < opens; i++)
            {
                // The clock covers the press and the one frame after it; the check and the closing
                // below stay outside.
                long t0 = Stopwatch.GetTimestamp();
                host.Press(Open);
                host.Frame(1f / 60f);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (!screen.activeSelf)
                {
                    output.WriteLine("stats: the screen did not open");
                    return 1;
                }
                // The screen has to be closed again, with a frame to act on it, or the next press
                // would not measure an opening.
                host.Press(Close);
                host.Frame(1f / 60f);
            }
            // Sorting puts the slowest open last, which is what times[^1] reads.
            times.Sort();
            output.WriteLine(string.Format(inv, "stats: the game's part of opening the screen ({0} opens): median {1:F3} ms, worst {2:F3} ms (budget {3:F1} ms a frame)",
                opens, Ludo.Desktop.FrameStats.Percentile(times, 50), times[^1], Budget));
            if (headless) return 0;
            return Window(book, w, h, opens, output, args);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the benchmark's own result or
            // exception, so an IOException is dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Adds 1200 generated matches and saves them in one go. The fixed seed 7 gives the same
    /// matches on each run, which keeps timings comparable; the result is the number the book
    /// reports as kept.
    /// </summary>
    internal static int Fill(string file)
    {
        // Writing after each match is switched off while filling, so the one Save below must stay
        // or the file lacks the matches.
        var book = new StatsBook(file) { writeEachMatch = false };
        var random = new Random(7);
        for (int i = 0; i < 1200; i++) book.Add(Record(i, random));
        book.Save();
        return book.MatchCount;
    }

    /// <summary>
    /// Makes match i from its number and the random source. For i = 10 the type is 10 % 3 = 1, the
    /// mode 10 / 3 % 3 = 0, the level 10 / 9 % 2 = 1, and it is finished because 10 % 7 is 3.
    /// Multiples of 7 are unfinished and give all players place 0. The order of the random draws
    /// decides the data, so adding one in the middle changes the later values.
    /// </summary>
    static MatchRecord Record(int i, Random random)
    {
        var type = (GameType)(i % 3);
        int count = type == GameType.Team ? 4 : 2 + i % 3;
        // Sorting 1 to count by random keys shuffles the places, so no two players share one.
        var places = Enumerable.Range(1, count).OrderBy(_ => random.Next()).ToArray();
        return new MatchRecord
        {
            id = "m" + i.ToString(CultureInfo.InvariantCulture), date = "2026-03-04T18:30:00Z", type = type, mode = (GameMode)(i / 3 % 3),
            level = (BotLevel)(i / 9 % 2), finished = i % 7 != 0, turns = 60 + random.Next(60), seconds = 400 + random.Next(600),
            you = type == GameType.WithBot ? 0 : -1, winner = "Player 0" + (1 + random.Next(4)).ToString(CultureInfo.InvariantCulture),
            players = Enumerable.Range(0, count).Select(s => new PlayerRecord
            {
                seat = s, name = "Player 0" + (s + 1).ToString(CultureInfo.InvariantCulture), place = i % 7 != 0 ? places[s] : 0,
                robot = type == GameType.WithBot && s > 0, rolls = 40 + random.Next(30), sixes = 5 + random.Next(8),
                captures = random.Next(6), lost = random.Next(6), home = 4,
            }).ToArray(),
        };
    }

    /// <summary>
    /// Builds a host that has got past its opening panels. The returning player and the book are
    /// put in place before the scene is built, so the scene finds them from its first frame.
    /// </summary>
    static (HeadlessHost host, GameSceneRefs r) Game(StatsBook book)
    {
        var host = new HeadlessHost(7);
        ReturningPlayer.Seed(host);
        StatsBook.Use(host, book);
        var r = GameScene.Build(host);
        if (host.Services.mediation is LocalMediation ads) ads.fillRate = 0;
        // Runs until the loading and language panels are both hidden, for at most 600 frames,
        // which is ten seconds of game time.
        for (int i = 0; i < 60 * 10 && (r.loading!.gameObject.activeSelf || r.languagePanel!.gameObject.activeSelf); i++) host.Frame(1f / 60f);
        host.Frame(1f / 60f);
        return (host, r);
    }

    /// <summary>
    /// Milliseconds the last Frame call spent in the press and the game, without drawing. The next
    /// call overwrites it.
    /// </summary>
    static double gameMs;

    /// <summary>
    /// Runs one game frame and draws it, returning the milliseconds for both. The optional action,
    /// usually a press, runs inside the timing so that its cost counts.
    /// </summary>
    static double Frame(GameHost host, Renderer renderer, Action? before = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        before?.Invoke();
        host.Frame(1f / 60f);
        gameMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Raylib batches its drawing; flushing here puts the submission of the last batch inside
        // the measured time.
        Rlgl.DrawRenderBatchActive();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Left out of the figure because it swaps the buffers and may wait for the display.
        Raylib.EndDrawing();
        return ms;
    }

    static int Window(StatsBook book, int w, int h, int opens, TextWriter output, string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Ludo statistics benchmark");
        // Checked before the try block, so CloseWindow runs only for a window that opened.
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("stats: no window (is there a display?); --headless measures the game's part alone");
            return 1;
        }
        // Zero lifts Raylib's frame limit, so no frame waits to fill out its time.
        Raylib.SetTargetFPS(0);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            var (host, _) = Game(book);
            // Disposed as the try block ends, before the finally closes the window, so its
            // graphics resources go while the context still exists.
            using var renderer = new Renderer(host, FontSet.Shared);
            // Some seconds on the menu, as a player spends: what the screen shows is painted ahead meanwhile.
            for (int i = 0; i < 300; i++) Frame(host, renderer);
            // Reset after the menu frames, so the painting time and log below belong to the
            // opening frame alone.
            renderer.RasterMs = 0;
            renderer.RasterLog = new();
            double first = Frame(host, renderer, () => host.Press(Open));
            if (args.Contains("--layers"))
                foreach (var line in renderer.RasterLog) output.WriteLine("stats:   first open: " + line);
            output.WriteLine(string.Format(inv, "stats:   first open: {0:F1} ms of it painting pictures", renderer.RasterMs));
            renderer.RasterLog = null;
            double settle = 0;
            // Keeps the longest of the 30 frames after the opening, where work put off by the
            // first frame would show.
            for (int i = 0; i < 30; i++) settle = Math.Max(settle, Frame(host, renderer));
            var again = new List<double>();
            var againGame = new List<double>();
            var pages = new List<double>();
            var types = new List<double>();
            // A tenth of the opens, but at least one so the lists are never empty: 200 gives 20
            // rounds, 5 gives 1.
            int rounds = Math.Max(1, opens / 10);
            for (int k = 0; k < rounds; k++)
            {
                // A round starts with the screen open, left so by the first open or the round
                // before, and therefore closes it first. The runs of five untimed frames keep one
                // action's aftermath out of the next figure.
                Frame(host, renderer, () => host.Press(Close));
                for (int i = 0; i < 5; i++) Frame(host, renderer);
                again.Add(Frame(host, renderer, () => host.Press(Open)));
                // Must directly follow the opening frame, since the next Frame call replaces
                // gameMs.
                againGame.Add(gameMs);
                for (int i = 0; i < 5; i++) Frame(host, renderer);
                pages.Add(Frame(host, renderer, () => host.Press(Screen + "/Card/Pager/Next")));
                for (int i = 0; i < 5; i++) Frame(host, renderer);
                // Even rounds choose Local and odd ones WithBot, so the choice differs from the
                // previous round's.
                types.Add(Frame(host, renderer, () => host.Press(Screen + "/Card/Types/" + (k % 2 == 0 ? "Local" : "WithBot"))));
                for (int i = 0; i < 5; i++) Frame(host, renderer);
            }
            var steady = new List<double>();
            for (int i = 0; i < 300; i++) steady.Add(Frame(host, renderer));
            // Sorts the caller's list in place and reads its last entry as the worst, so the list
            // must hold at least one value.
            string Fig(List<double> l)
            {
                l.Sort();
                return string.Format(inv, "median {0,6:F2} ms, worst {1,6:F2} ms", Ludo.Desktop.FrameStats.Percentile(l, 50), l[^1]);
            }
            output.WriteLine(string.Format(inv, "stats: {0}x{1} window, the whole frame (game, painting, drawing), budget {2:F1} ms:", w, h, Budget));
            output.WriteLine(string.Format(inv, "stats:   first open (nothing painted yet) {0,6:F2} ms; longest of the next 30 frames {1,6:F2} ms", first, settle));
            output.WriteLine("stats:   opened again       " + Fig(again) + "; of which the game's frame " + Fig(againGame));
            output.WriteLine("stats:   a page turned      " + Fig(pages));
            output.WriteLine("stats:   a game type chosen " + Fig(types));
            output.WriteLine("stats:   steady on screen   " + Fig(steady));
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }
}
