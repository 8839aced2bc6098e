using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop;

namespace Ludo.Bench;

/// <summary>
/// What the game costs while its screen stands still, as whole processes against the blank window
/// (the bench's own, clearing and presenting at 60 fps) measured in the same run, pair by pair: the
/// process's CPU (all threads, the GL driver's included) as a share of one core. Screens: the menu
/// left alone for 30 s with its die tumbling, the same menu counted only while it rests (between two
/// tumbles), an open panel and a match's results once they have settled; each also with
/// <c>LUDO_NO_REST=1</c>, the window painting every frame, and the menu with <c>LUDO_PAINT_WHOLE=1</c>, every
/// frame painted whole rather than only the pixels it changed, for comparison. Part of <c>frame</c>:
/// <c>frame [pairs, default 3] [WxH] idle</c>.
/// </summary>
public static class FrameIdle
{
    const double MenuSeconds = 30, StillSeconds = 10, BlankSeconds = 20;

    public static int Run(int pairs, int w, int h, TextWriter output)
    {
        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, OperatingSystem.IsWindows() ? "Ludo.Desktop.exe" : "Ludo.Desktop");
        string bench = Path.Combine(dir, OperatingSystem.IsWindows() ? "Ludo.Bench.exe" : "Ludo.Bench");
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("frame: idle: needs Linux (the CPU is read from /proc)");
            return 1;
        }
        if (!File.Exists(game) || !File.Exists(bench))
        {
            output.WriteLine($"frame: idle: the game or the bench program is missing ({game}, {bench})");
            return 1;
        }
        string size = $"{w}x{h}";
        var inv = CultureInfo.InvariantCulture;
        string root = Path.Combine(Path.GetTempPath(), "ludo-idle-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        var figures = new Dictionary<string, List<double>>();
        void Add(string name, double share, double blank)
        {
            if (double.IsNaN(share)) return;
            (figures.TryGetValue(name, out var l) ? l : figures[name] = new()).Add(share / blank);
            output.WriteLine(string.Format(inv, "frame: idle:   {0,-22} {1,6:F1} % of a core ({2:F2}x blank)", name, share * 100, share / blank));
        }
        try
        {
            output.WriteLine(string.Format(inv, "frame: idle: {0} window, {1} pairs, the blank window first in each", size, pairs));
            for (int pair = 0; pair < pairs; pair++)
            {
                double blank = Blank(bench, size);
                if (double.IsNaN(blank) || blank <= 0)
                {
                    output.WriteLine("frame: idle: the blank window did not run (is there a display?)");
                    return 1;
                }
                output.WriteLine(string.Format(inv, "frame: idle: pair {0}: blank {1:F1} % of a core", pair + 1, blank * 100));
                foreach (bool rest in new[] { true, false })
                {
                    string tag = rest ? "" : " (no rest)";
                    var (menu, still) = Menu(game, size, Folder(root), rest);
                    Add("menu 30 s" + tag, menu, blank);
                    if (rest)
                    {
                        Add("menu between tumbles", still, blank);
                        // The same menu with every frame painted whole: what painting only the die's pixels spares.
                        Add("menu 30 s (whole)", Menu(game, size, Folder(root), rest, paintWhole: true).whole, blank);
                    }
                    Add("open panel" + tag, Settled(game, size, Folder(root), rest, PanelScript), blank);
                    Add("results" + tag, Settled(game, size, Folder(root), rest, ResultsScript), blank);
                }
            }
            output.WriteLine("frame: idle: medians of the pairs' ratios to the blank window:");
            foreach (var (name, ratios) in figures)
                output.WriteLine(string.Format(inv, "frame: idle: {0,-22} {1,6:F2}x blank", name, FrameStats.Percentile(ratios.Order().ToList(), 50)));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int folders;

    /// <summary>A data folder of a returning player who has taken today's reward and spin: nothing covers the menu.</summary>
    static string Folder(string root)
    {
        var d = Path.Combine(root, (++folders).ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(d);
        var today = DateTime.Now;
        File.WriteAllText(Path.Combine(d, "store.json"), $$"""
            { "version": 1, "ints": { "Coins": 500, "FFT": 1, "lastDay": {{today.Day}}, "lastMonth": {{today.Month}}, "lastYear": {{today.Year}}, "dailySpinUse": 1 }, "floats": {} }
            """);
        // Advertisements always load: no card covers a screen (none before a match has been played), and
        // no failed load is retried every few seconds.
        File.WriteAllText(Path.Combine(d, "ads.json"), """{ "local": { "fill": "always" } }""");
        return d;
    }

    const string PanelScript = """
        waituntil Screens/Menu active 30
        wait 1
        press Screens/Menu/GameTypes/WithBot
        wait 2
        live
        """;

    const string ResultsScript = """
        waituntil Screens/Menu active 30
        wait 1
        press Screens/Menu/GameTypes/WithBot
        wait 1
        press Screens/Menu/Panels/BotPanel/Card/Play
        waituntil Screens/GameOver active 3600
        speed 1
        wait 6
        live
        """;

    /// <summary>The blank window's share of a core over <see cref="BlankSeconds"/>, after two seconds to settle.</summary>
    static double Blank(string bench, string size)
    {
        using var p = Start(bench, new[] { "blank", "1000000", size }, rest: true);
        try
        {
            Thread.Sleep(2000);
            return Share(p, BlankSeconds);
        }
        finally { Stop(p); }
    }

    /// <summary>The menu as a player leaves it: its share over 30 s, and its share over the time it rests (from the game's trace).</summary>
    static (double whole, double resting) Menu(string game, string size, string data, bool rest, bool paintWhole = false)
    {
        using var p = Start(game, new[] { "--windowed", size, "--data-dir", data }, rest, paintWhole);
        var lines = new System.Collections.Concurrent.BlockingCollection<(string line, long ticks)>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add((e.Data, Ticks(p))); };
        p.BeginErrorReadLine();
        try
        {
            // The loading screen and the menu's arrival first (a first start on a busy machine can take long).
            if (!WaitFor(p, lines, "rest: live", 120)) return (double.NaN, double.NaN);
            Thread.Sleep(6000);
            while (lines.TryTake(out _)) { }
            var clock = Stopwatch.StartNew();
            long t0 = Ticks(p);
            double restSeconds = 0;
            long restTicks = 0, restStartTicks = -1;
            double restStart = 0;
            while (clock.Elapsed.TotalSeconds < MenuSeconds)
            {
                if (!lines.TryTake(out var e, 100)) continue;
                if (e.line.Contains(": resting for", StringComparison.Ordinal))
                {
                    restStartTicks = e.ticks;
                    restStart = clock.Elapsed.TotalSeconds;
                }
                else if (e.line.Contains(": painting", StringComparison.Ordinal) && restStartTicks >= 0)
                {
                    restTicks += e.ticks - restStartTicks;
                    restSeconds += clock.Elapsed.TotalSeconds - restStart;
                    restStartTicks = -1;
                }
            }
            double whole = (Ticks(p) - t0) / TicksPerSecond / clock.Elapsed.TotalSeconds;
            return (whole, restSeconds > 1 ? restTicks / TicksPerSecond / restSeconds : double.NaN);
        }
        finally { Stop(p); }
    }

    /// <summary>A screen reached by a script and then left alone: its share over <see cref="StillSeconds"/>, three seconds after.</summary>
    static double Settled(string game, string size, string data, bool rest, string script)
    {
        var file = Path.Combine(data, "steps.txt");
        File.WriteAllText(file, script);
        string[] args = { "--windowed", size, "--data-dir", data, "--script", file };
        // A match is played through by the autopilot, quickly; its results are then left at the real pace.
        if (script.Contains("GameOver", StringComparison.Ordinal)) args = [.. args, "--autoplay", "--speed", "20"];
        using var p = Start(game, args, rest);
        var lines = new System.Collections.Concurrent.BlockingCollection<(string line, long ticks)>();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add((e.Data, 0)); };
        p.BeginErrorReadLine();
        try
        {
            if (!WaitFor(p, lines, "rest: live", 600)) return double.NaN;
            Thread.Sleep(3000);
            return Share(p, StillSeconds);
        }
        finally { Stop(p); }
    }

    /// <summary>Waits for the game to say <paramref name="text"/>; false (and what it said) when it ends or times out first.</summary>
    static bool WaitFor(Process p, System.Collections.Concurrent.BlockingCollection<(string line, long ticks)> lines, string text, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var said = new List<string>();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (lines.TryTake(out var e, 200))
            {
                if (e.line.Contains(text, StringComparison.Ordinal)) return true;
                said.Add(e.line);
            }
            else if (p.HasExited) break;
        }
        Console.Error.WriteLine($"frame: idle: the game never said '{text}': " + string.Join(" / ", said.TakeLast(5)));
        return false;
    }

    static Process Start(string program, string[] args, bool rest, bool whole = false)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["LUDO_NO_AUDIO"] = "1";
        info.Environment["LUDO_NO_DIALOG"] = "1";
        // The game says when it goes live and when it rests; with no rest it still says it is live.
        info.Environment["LUDO_REST_TRACE"] = "1";
        if (!rest) info.Environment["LUDO_NO_REST"] = "1";
        if (whole) info.Environment["LUDO_PAINT_WHOLE"] = "1";
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>The process's share of one core over the next <paramref name="seconds"/>.</summary>
    static double Share(Process p, double seconds)
    {
        long t0 = Ticks(p);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long t1 = Ticks(p);
        return t0 < 0 || t1 < 0 ? double.NaN : (t1 - t0) / TicksPerSecond / clock.Elapsed.TotalSeconds;
    }

    const double TicksPerSecond = 100; // the kernel's USER_HZ

    /// <summary>User and system time of the whole process (its ended threads too), in clock ticks; -1 once it is gone.</summary>
    static long Ticks(Process p)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            // Fields after the command name, which is in parentheses and may hold spaces.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }
}
