using System.Diagnostics;
using System.Globalization;
using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Bench;

/// <summary>
/// What keeping the running match costs: a four-player match is played to its middle, then its
/// save is taken apart: reading the state, turning it into JSON, and the durable write (temporary
/// file, flush to disk, rename, folder sync). Median and 95th percentile over many saves.
/// </summary>
public static class SaveBench
{
    /// <summary>Arguments: [saves] [folder to write in (default: a new one under the temp folder)].</summary>
    public static int Run(string[] args, TextWriter output)
    {
        int n = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 300;
        var dir = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "ludo-save-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var host = new HeadlessHost(7);
        host.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        // Today's reward already had, so nothing covers the match.
        host.Date = new FixedDate(2026, 3, 5);
        host.Store.SetInt(StoreKeys.LastDay, 5);
        host.Store.SetInt(StoreKeys.LastMonth, 3);
        host.Store.SetInt(StoreKeys.LastYear, 2026);
        host.Store.SetInt(StoreKeys.DailySpinUse, 1);
        var r = GameScene.Build(host);
        host.Step(0.1f);
        // As Play does from the menu: the board shows, the match starts.
        r.logic!.current_mode = GameMode.Master;
        r.ui.selectedGameType = GameType.Local;
        r.ui.selectedPlayerCount = PlayerCount.Four;
        r.ui.OnClickPlay();
        var pilot = new Autopilot(r.match, 3);
        var save = r.matchSave!;
        // To the middle of the match: tokens out, stacks, pending values.
        for (int i = 0; i < 4000 && save.saves < 120; i++)
        {
            pilot.Act();
            host.Step(0.1f);
        }
        var path = save.FilePath!;
        var capture = new List<double>();
        var json = new List<double>();
        var write = new List<double>();
        long bytes = 0, allocated = 0;
        for (int i = 0; i <= n; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            var s = save.Capture(MatchSnapshot.Roll, 0, 0);
            var t1 = Stopwatch.GetTimestamp();
            var data = s.ToJson();
            var t2 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            AtomicFile.Write(path, fs => fs.Write(data));
            var t3 = Stopwatch.GetTimestamp();
            if (i == 0) continue; // warm-up
            capture.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
            json.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
            write.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
            bytes = data.Length;
            allocated = a1 - a0;
        }
        var inv = CultureInfo.InvariantCulture;
        string Stat(List<double> v, string unit, string f)
        {
            v.Sort();
            return string.Format(inv, "median {0} {2}, p95 {1} {2}", v[v.Count / 2].ToString(f, inv), v[(int)(v.Count * 0.95)].ToString(f, inv), unit);
        }
        output.WriteLine(string.Format(inv, "match save in {0}: {1} bytes, {2} bytes allocated to make it, {3} saves in the first {4:F0} game s",
            dir, bytes, allocated, save.saves, host.Time.time));
        output.WriteLine("  read the match   " + Stat(capture, "us", "F1"));
        output.WriteLine("  to JSON          " + Stat(json, "us", "F1"));
        output.WriteLine("  durable write    " + Stat(write, "ms", "F2"));
        if (args.Length <= 1) Directory.Delete(dir, true);
        return 0;
    }
}
