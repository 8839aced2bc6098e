/*
 * Collects a time and an allocation figure per frame and turns them into a multi-line text report.
 * Add appends to two parallel lists and takes a CPU baseline once the warm-up frames are stored.
 * Report leaves those frames out, sorts the remaining times for the percentiles, and adds process,
 * GC and renderer counters read at the moment of the call. The GC counts are differences from
 * construction, so create the object before the frames it should cover.
 */
using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop.Render;

namespace Ludo.Desktop;

/// <summary>Frame times and allocations, for --stats. The first frames (start-up) are reported apart.</summary>
internal sealed class FrameStats
{
    const int Warmup = 60;
    readonly List<double> ms = new(1 << 14);
    readonly List<long> allocs = new(1 << 14);
    readonly int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
    /// <summary>
    /// Negative until the first Add; Report clamps it to 0 when no frame was recorded.
    /// </summary>
    double firstFrame = -1;

    // The process's CPU time over the steady frames, every thread: a software GL driver paints in
    // threads of its own, and most of a frame's cost is there rather than in the main thread's time.
    TimeSpan cpuAtWarmup;
    int framesAtWarmup = -1;

    public void Add(double frameMs, long allocated)
    {
        if (firstFrame < 0) firstFrame = frameMs;
        // Tested before the append, so it holds once, on the 61st call with 60 frames stored; the
        // count then moves past it.
        if (ms.Count == Warmup)
        {
            cpuAtWarmup = Environment.CpuUsage.TotalTime;
            framesAtWarmup = ms.Count;
        }
        // Both lists stop growing together at a million frames, which bounds memory and keeps
        // their indexes matched.
        if (ms.Count < 1_000_000)
        {
            ms.Add(frameMs);
            allocs.Add(allocated);
        }
    }

    double CpuPerFrame()
    {
        // With 60 frames or fewer there is no baseline, so this averages the process's whole CPU
        // time, start-up included.
        if (framesAtWarmup < 0) return (Environment.CpuUsage.TotalTime.TotalMilliseconds) / Math.Max(1, ms.Count);
        int frames = ms.Count - framesAtWarmup;
        return frames <= 0 ? 0 : (Environment.CpuUsage.TotalTime - cpuAtWarmup).TotalMilliseconds / frames;
    }

    /// <summary>
    /// Needs an ascending list and p from 0 to 100. Interpolates between the two nearest ranks: for
    /// 10, 20, 30, 40 and p = 90, rank is 2.7, giving 30 + 10 * 0.7 = 37.
    /// </summary>
    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        double rank = p / 100 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public string Report(Renderer r)
    {
        // A run no longer than the warm-up is reported whole. Either branch makes a copy, so the
        // sort leaves ms in recording order, which Skip relies on.
        var steady = ms.Count > Warmup ? ms.Skip(Warmup).ToList() : new List<double>(ms);
        var steadyAlloc = allocs.Count > Warmup ? allocs.Skip(Warmup).ToList() : new List<long>(allocs);
        steady.Sort();
        double avgAlloc = steadyAlloc.Count == 0 ? 0 : steadyAlloc.Average();
        using var p = Process.GetCurrentProcess();
        var ci = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            "stats:",
            string.Format(ci, "  frames {0}, first frame {1:0.0} ms", ms.Count, Math.Max(0, firstFrame)),
            string.Format(ci, "  frame time (main thread, steady) p50 {0:0.00} ms, p90 {1:0.00} ms, p99 {2:0.00} ms, max {3:0.00} ms",
                Percentile(steady, 50), Percentile(steady, 90), Percentile(steady, 99), steady.Count == 0 ? 0 : steady[^1]),
            string.Format(ci, "  CPU per frame (process, all threads, steady) {0:0.00} ms", CpuPerFrame()),
            string.Format(ci, "  allocated per frame (steady) {0:0} bytes on average", avgAlloc),
            string.Format(ci, "  GC collections gen0 {0}, gen1 {1}, gen2 {2}", GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2),
            string.Format(ci, "  peak working set {0:0.0} MiB", p.PeakWorkingSet64 / (1024.0 * 1024)),
            string.Format(ci, "  textures: sprites {0} ({1} made, {2:0.0} MiB), texts {3} ({4} made, {5:0.0} MiB)", r.SpriteTextures, r.SpritesMade,
                r.SpriteBytes / (1024.0 * 1024), r.Text.TextureCount, r.Text.Made, r.Text.TextureBytes / (1024.0 * 1024)),
            string.Format(ci, "  painted at most {0} px a side; canvas painted at {1:0}x{2:0} for a {3:0}x{4:0} canvas in the window", r.Largest,
                r.PaintBox.PixelWidth, r.PaintBox.PixelHeight, r.Box.PixelWidth, r.Box.PixelHeight),
            string.Format(ci, "  frames painted in part (what changed, over the last frame kept in the window) {0} of {1}; the back buffer's age from: {2}",
                r.FramesInPart, ms.Count, Platform.BackBuffer.How),
            string.Format(ci, "  managed heap {0:0.0} MiB, committed {1:0.0} MiB", GC.GetTotalMemory(false) / (1024.0 * 1024),
                GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024)));
    }
}
