using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Ludo.Desktop;
using Ludo.Desktop.Render;
using Ludo.Desktop.Text;
using Ludo.Host;
using Raylib_cs;

namespace Ludo.Bench;

/// <summary>
/// The cost of painting a frame: a blank window (clear and present) against the sample scene and the
/// game's scene, each drawn the same way in the same window and run, without a frame cap. Reports
/// the median and 99th percentile of the time per frame on the main thread, the allocations per
/// frame, and each scene's ratio to the blank frame. Needs a display (Xvfb will do).
/// Arguments: [frames per scene, default 600] [WxH window, default 540x960].
/// </summary>
public static class FrameBench
{
    public static int Run(string[] args, TextWriter output)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 10 ? f : 600;
        var (w, h) = args.Length > 1 ? Options.ParseSize(args[1], "window") : (540, 960);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Ludo frame benchmark");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("frame: no window (is there a display?)");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            var blank = Measure(frames, null);
            output.WriteLine(string.Format(inv, "frame: {0}x{1} window, {2} frames per scene after {3} warm-up frames", w, h, frames, Warmup));
            Print(output, "blank", blank, blank);
            foreach (var scene in new[] { "sample", "game" })
            {
                var host = new GameHost(7);
                if (scene == "sample") SampleScene.Build(host);
                else if (!BuildGame(host)) continue;
                var r = Measure(frames, host);
                Print(output, scene, r, blank);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    const int Warmup = 120;

    sealed record Result(double Median, double P99, double AllocPerFrame, double EngineAllocPerFrame);

    static void Print(TextWriter o, string name, Result r, Result blank) =>
        o.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame: {0,-6} median {1,7:F3} ms  p99 {2,7:F3} ms  alloc {3,6:F0} B/frame ({6:F0} in the game's own frame)  ratio to blank: median {4,5:F2}x  p99 {5,5:F2}x",
            name, r.Median, r.P99, r.AllocPerFrame, r.Median / blank.Median, r.P99 / blank.P99, r.EngineAllocPerFrame));

    static bool BuildGame(GameHost host)
    {
        var build = typeof(GameHost).Assembly.GetType("Ludo.Scene.GameScene")?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, new[] { typeof(GameHost) });
        if (build == null) return false;
        build.Invoke(null, new object[] { host });
        return true;
    }

    static Result Measure(int frames, GameHost? host)
    {
        Renderer? renderer = host == null ? null : new Renderer(host, FontSet.Shared);
        var times = new double[frames];
        long allocated = 0, engine = 0;
        try
        {
            for (int i = -Warmup; i < frames; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host?.Frame(1f / 60f);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                if (renderer != null) renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                else Raylib.ClearBackground(Renderer.BarColour);
                Raylib.EndDrawing();
                if (i < 0) continue;
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                engine += a1 - a0;
            }
        }
        finally
        {
            renderer?.Dispose();
        }
        Array.Sort(times);
        var sorted = times.ToList();
        return new Result(FrameStatsPercentile(sorted, 50), FrameStatsPercentile(sorted, 99), allocated / (double)frames, engine / (double)frames);
    }

    static double FrameStatsPercentile(List<double> sorted, double p)
    {
        double rank = p / 100 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
