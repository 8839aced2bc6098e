using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop;

namespace Ludo.Bench;

/// <summary>
/// Start-up to the first frame, as whole processes: the game with <c>--frames 1</c> (open, build,
/// paint the first frame, close) against the blank window with one frame, in turns, so that a
/// machine's drift hits both alike. Prints each one's median wall time and the median of the
/// ratios pair by pair. Needs a display (Xvfb will do).
/// Arguments: [runs, default 9] [WxH window, default 540x960] [--game PATH: another build of the
/// game, for example a published one].
/// </summary>
public static class StartBench
{
    public static int Run(string[] args, TextWriter output)
    {
        string dir = AppContext.BaseDirectory;
        string game = Path.Combine(dir, OperatingSystem.IsWindows() ? "Ludo.Desktop.exe" : "Ludo.Desktop");
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) game = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        int runs = rest.Count > 0 && int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 9;
        var (w, h) = rest.Count > 1 ? Options.ParseSize(rest[1], "window") : (540, 960);
        string size = $"{w}x{h}";
        string blank = Path.Combine(dir, OperatingSystem.IsWindows() ? "Ludo.Bench.exe" : "Ludo.Bench");
        if (!File.Exists(game) || !File.Exists(blank))
        {
            output.WriteLine($"start: the game or the bench program is missing ({game}, {blank})");
            return 1;
        }
        // A data folder of its own, used once before timing, so every timed start is the same second start.
        string data = Path.Combine(Path.GetTempPath(), "ludo-start-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            string[] gameArgs = { "--frames", "1", "--windowed", size, "--data-dir", data };
            string[] blankArgs = { "blank", "1", size };
            Time(game, gameArgs);
            Time(blank, blankArgs);
            var a = new List<double>();
            var b = new List<double>();
            var ratio = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double ga = Time(game, gameArgs), bl = Time(blank, blankArgs);
                if (ga < 0 || bl < 0)
                {
                    output.WriteLine("start: a run failed (is there a display?)");
                    return 1;
                }
                a.Add(ga);
                b.Add(bl);
                ratio.Add(ga / bl);
            }
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(inv, "start: {0} window, {1} runs each, in turns", size, runs));
            output.WriteLine(string.Format(inv, "start: game  {0,7:F1} ms to the first frame and out (median; {1:F1} to {2:F1})", Median(a), a.Min(), a.Max()));
            output.WriteLine(string.Format(inv, "start: blank {0,7:F1} ms (median; {1:F1} to {2:F1})", Median(b), b.Min(), b.Max()));
            output.WriteLine(string.Format(inv, "start: ratio {0,7:F2}x blank (median of the pairs)", Median(ratio)));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Milliseconds from start to exit, or -1 when the program failed.</summary>
    static double Time(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Drained as it comes, so a chatty run cannot block on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        clock.Stop();
        return p.ExitCode == 0 ? clock.Elapsed.TotalMilliseconds : -1;
    }

    static double Median(List<double> xs) => FrameStats.Percentile(xs.Order().ToList(), 50);
}
