/*
 * Measures event logging first and the mediation overlay second, and prints medians for both. Run
 * repeats LogRun and then OverlayRun, drops the first pass of each, and hands the remaining
 * samples to Median. Each pass builds its own log or host, so passes share only the temporary
 * directory, which is removed at the end even when a measurement throws.
 */
using System.Diagnostics;
using System.Globalization;
using Ludo.Host;

namespace Ludo.Bench;

/// <summary>
/// What the ad and event stand-ins cost the main thread: logging one event (the caller's share and
/// the writer's throughput), and one frame of the local mediation overlay with a banner up and a
/// rewarded card open. Median of several runs.
/// </summary>
public static class AdsBench
{
    /// <summary>Arguments: [events per run] [runs].</summary>
    public static int Run(string[] args) => Run(args, Console.Out);

    public static int Run(string[] args, TextWriter output)
    {
        // A missing, unparsable, zero or negative argument falls back to the default instead of
        // stopping the run.
        int events = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 50_000;
        int runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 5;
        var inv = CultureInfo.InvariantCulture;
        var dir = Path.Combine(Path.GetTempPath(), "ludo-adsbench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var caller = new List<double>();
            var bytes = new List<double>();
            var throughput = new List<double>();
            // The inclusive bound adds one pass for the warm-up: 5 runs make 6 passes and 5
            // samples.
            for (int k = 0; k <= runs; k++)
            {
                var (us, b, perSecond) = LogRun(Path.Combine(dir, $"events{k}.jsonl"), events);
                if (k == 0) continue; // warm-up pays for the JIT
                caller.Add(us);
                bytes.Add(b);
                throughput.Add(perSecond);
            }
            output.WriteLine(string.Format(inv, "ads: event log, caller   {0,8:F2} us/event  {1,6:F0} B/event", Median(caller), Median(bytes)));
            output.WriteLine(string.Format(inv, "ads: event log, written  {0,8:F0} lines/s", Median(throughput)));

            var frames = new List<double>();
            var alloc = new List<double>();
            for (int k = 0; k <= runs; k++)
            {
                // The frame count is fixed; the events argument affects only the logging part.
                var (ns, b) = OverlayRun(100_000);
                if (k == 0) continue;
                frames.Add(ns);
                alloc.Add(b);
            }
            output.WriteLine(string.Format(inv, "ads: stand-in Update     {0,8:F0} ns/frame  {1,6:F1} B/frame (banner shown, rewarded card counting down)", Median(frames), Median(alloc)));
        }
        finally
        {
            // An IOException here is swallowed, so a failed clean-up does not hide figures already
            // printed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    static (double us, double bytes, double perSecond) LogRun(string path, int events)
    {
        using var log = new JsonLinesEventLog(path, events + 16);
        // Built before the counters start and reused for each event, so its own allocation stays
        // out of the bytes per event.
        var p = new Dictionary<string, string> { ["game_start"] = "WithBot_Two_Blue" };
        // This counter covers the calling thread only; allocations made on another thread are not
        // in the figure.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < events; i++) log.TrackEvent("game_start", p);
        // Read before Flush, so it holds only the time spent inside the TrackEvent calls; 50,000
        // events in 25 ms give 0.5 us each.
        var enqueued = clock.Elapsed;
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        log.Flush(TimeSpan.FromMinutes(1));
        // The same clock runs on through Flush, so lines per second covers both queuing and
        // writing.
        var all = clock.Elapsed;
        return (enqueued.TotalMilliseconds * 1000 / events, (a1 - a0) / (double)events, events / all.TotalSeconds);
    }

    static (double ns, double bytes) OverlayRun(int frames)
    {
        var host = new HeadlessHost();
        AdManager ads;
        using (host.Build()) ads = new GameObject(host, "AdManager").AddComponent<AdManager>();
        ads.InitSDK();
        host.RunUntil(() => ads.isRewardedVideoAdLoaded() && ads.isBannerShowing, 10);
        var local = (LocalMediation)host.Services.mediation!;
        local.rewardSeconds = 1e6f; // keep the card counting down for the whole run
        ads.ShowRewardedVideo();
        // One whole frame passes before the counters start, keeping its cost out of the result.
        host.Step();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        // Update is called directly, not through host.Step, so the rest of the host's frame is not
        // timed.
        for (int i = 0; i < frames; i++) local.Update();
        clock.Stop();
        return (clock.Elapsed.TotalMilliseconds * 1e6 / frames, (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames);
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        // With an even count this takes the upper middle value, not an average: of 4 samples, the
        // third smallest.
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }
}
