using System.Diagnostics;
using System.Globalization;
using Ludo.Desktop;
using Ludo.Desktop.Render;
using Ludo.Desktop.Text;
using Ludo.Host;
using Ludo.Scene;
using Raylib_cs;

namespace Ludo.Bench;

/// <summary>
/// The cost of painting a frame, each screen against a blank window (clear and present) in the same
/// window and run: the main thread's time per frame, the process's CPU per frame over all threads
/// (a software GL driver rasterises in threads of its own), the allocations per frame and each
/// screen's ratio to the blank frame. Also the longest frame when a match starts (Play touched as a
/// player touches it), when a panel opens and when results appear, beside the blank window's longest. Needs a display (Xvfb will do).
/// Arguments: [frames per screen, default 600] [WxH window, default 540x960] [screens, default
/// blank,menu,match,results; also opens: the first open of each screen from the menu, by a touch] [--fps N: cap the frame rate, as the game does; default uncapped]
/// [--layers: list what each screen paints over its cached picture; --every: each long frame of an open, with the GL driver's own part]. The screen "idle" (not in the
/// default list: it takes minutes) adds what the game costs while nothing moves, as whole processes
/// against the blank window ([--pairs N], default 3; see <see cref="FrameIdle"/>).
/// With only "blank" or one screen and --fps 60 it doubles as a whole process to time from outside.
/// </summary>
public static class FrameBench
{
    public static int Run(string[] args, TextWriter output)
    {
        int fps = 0, pairs = 3;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--fps" && i + 1 < args.Length) fps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--layers") showLayer = true;
            else if (args[i] == "--every") showLayer = showEvery = true;
            else if (args[i] == "--finish") StaticLayer.Finish = GlFinish;
            else if (args[i] == "--memory") showMemory = true;
            else if (args[i] == "--no-warm-up") noWarmUp = true;
            else if (args[i] == "--pairs" && i + 1 < args.Length) pairs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else rest.Add(args[i]);
        }
        int frames = rest.Count > 0 && int.TryParse(rest[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 600;
        var (w, h) = rest.Count > 1 ? Options.ParseSize(rest[1], "window") : (540, 960);
        var screens = rest.Count > 2 ? rest[2].Split(',') : new[] { "blank", "menu", "match", "results" };
        // The still screens are whole processes of their own, measured after the rest.
        bool idle = screens.Contains("idle");
        screens = screens.Where(s => s != "idle").ToArray();
        if (screens.Length == 0) return FrameIdle.Run(pairs, w, h, output);
        // The C library's heap as the game sets it; a blank window alone keeps the defaults.
        if (screens.Any(s => s != "blank")) Ludo.Desktop.Platform.NativeHeap.Tune();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Ludo frame benchmark");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("frame: no window (is there a display?)");
            return 1;
        }
        Raylib.SetTargetFPS(fps);
        var inv = CultureInfo.InvariantCulture;
        try
        {
            output.WriteLine(string.Format(inv, "frame: {0}x{1} window, {2} frames per screen after {3} warm-up frames, {4}", w, h, frames, Warmup, fps > 0 ? $"{fps} fps" : "uncapped"));
            Result? blank = null;
            foreach (var screen in screens)
            {
                var r = screen switch
                {
                    "blank" => BlankThenMaps(frames, output),
                    "sample" => MeasureSample(frames),
                    _ => MeasureGame(frames, screen, output),
                };
                if (r == null) continue;
                if (screen == "blank") blank = blankResult = r;
                Print(output, screen, r, blank ?? r);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return idle ? FrameIdle.Run(pairs, w, h, output) : 0;
    }

    const int Warmup = 120;
    static bool showLayer, showEvery, showMemory, noWarmUp;
    static Thread? warmUp;
    static readonly Stopwatch warmUpClock = new();

    /// <summary>Before the first measured touch: the background walk done, as it is seconds into a launch (this
    /// bench runs frames faster than a player's clock), and how long it took.</summary>
    static void AfterWarmUp(TextWriter output)
    {
        if (warmUp == null) return;
        bool done = warmUp.Join(TimeSpan.FromSeconds(20));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame: the background walk {0} {1:F0} ms after the first frame", done ? "finished" : "still ran", warmUpClock.Elapsed.TotalMilliseconds));
        warmUp = null;
    }

    /// <summary>The process's resident memory by mapping, the largest first (Linux).</summary>
    static string Mappings()
    {
        if (!File.Exists("/proc/self/smaps")) return "-";
        var by = new Dictionary<string, long>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                name = parts.Length > 5 ? Path.GetFileName(parts[5].Trim()) : "[anon]";
                if (name.StartsWith("doublemapper", StringComparison.Ordinal)) name = "jit";
                if (name == "") name = parts[5].Trim();
            }
            else if (parts.Length > 1 && parts[0] == "Rss:") by[name] = by.GetValueOrDefault(name) + long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return string.Join(", ", by.OrderByDescending(e => e.Value).Take(showLayer ? 40 : 8).Select(e => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0}", e.Key, e.Value / 1024.0)));
    }

    /// <summary>What the renderer holds and the process's memory: the textures by size, the managed heap.</summary>
    static void PrintMemory(TextWriter o, string when, Renderer r)
    {
        const double MiB = 1024.0 * 1024;
        using var p = Process.GetCurrentProcess();
        o.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "memory: {0}: working set {1:0.0} MiB (peak {2:0.0}), sprites {3} {4:0.0} MiB, texts {5} {6:0.0} MiB, the window's cached pictures {9:0.0} MiB, managed heap {7:0.0} MiB, committed {8:0.0} MiB",
            when, p.WorkingSet64 / MiB, p.PeakWorkingSet64 / MiB, r.SpriteTextures, r.SpriteBytes / MiB, r.Text.TextureCount, r.Text.TextureBytes / MiB,
            GC.GetTotalMemory(false) / MiB, GC.GetGCMemoryInfo().TotalCommittedBytes / MiB, r.LayerBytes / MiB));
        long recent = r.HeldSprites().Where(e => e.idle < 60).Sum(e => e.bytes);
        o.WriteLine(string.Format(CultureInfo.InvariantCulture, "memory:   sprites drawn in the last second {0:0.0} MiB; resident by mapping: {1}", recent / MiB, Mappings()));
        if (!showLayer) return;
        foreach (var (key, bytes, idle) in r.HeldSprites().OrderByDescending(e => e.bytes).Take(25))
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "memory:   {0} {1}x{2} {3:0.0} MiB, idle {4} frames", key.Name, key.Width, key.Height, bytes / MiB, idle));
    }

    sealed record Result(double Median, double P99, double CpuPerFrame, double AllocPerFrame, double EngineAllocPerFrame, double Longest = 0);

    static void Print(TextWriter o, string name, Result r, Result blank) =>
        o.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "frame: {0,-7} main thread median {1,7:F3} ms  p99 {2,7:F3} ms  longest {7,7:F3} ms  CPU all threads {3,7:F3} ms/frame ({4,5:F2}x blank)  alloc {5,6:F0} B/frame ({6:F0} in the game's own frame)",
            name, r.Median, r.P99, r.CpuPerFrame, r.CpuPerFrame / blank.CpuPerFrame, r.AllocPerFrame, r.EngineAllocPerFrame, r.Longest));

    static Result BlankThenMaps(int frames, TextWriter o)
    {
        var r = Measure(frames, null, null);
        if (showMemory) o.WriteLine("memory: blank: " + Mappings());
        return r;
    }

    static Result MeasureSample(int frames)
    {
        var host = new GameHost(7);
        SampleScene.Build(host);
        return Measure(frames, host, null);
    }

    /// <summary>The game's menu, a four-player match against the computer, or its results.</summary>
    static Result? MeasureGame(int frames, string screen, TextWriter output)
    {
        var host = new HeadlessHost(7);
        ReturningPlayer.Seed(host);
        string? statsDir = null;
        if (screen == "opens")
        {
            // A full record: the Statistics screen opens on 500 matches.
            statsDir = Path.Combine(Path.GetTempPath(), "ludo-frame-bench-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(statsDir);
            var file = Path.Combine(statsDir, StatsBook.FileName);
            StatsBench.Fill(file);
            StatsBook.Use(host, new StatsBook(file).Loaded());
        }
        try
        {
            return MeasureBuilt(frames, screen, output, host);
        }
        finally
        {
            if (statsDir != null) try { Directory.Delete(statsDir, true); } catch (IOException) { }
        }
    }

    static Result? MeasureBuilt(int frames, string screen, TextWriter output, HeadlessHost host)
    {
        var r = GameScene.Build(host);
        // No advertisement covers the screens pressed here.
        if (host.Services.mediation is LocalMediation ads) ads.fillRate = 0;
        using var renderer = new Renderer(host, FontSet.Shared);
        // The loading screen painted through, as the game shows it, until the menu is up; after the
        // first frame the game walks its paths once in the background, as the program does.
        for (int i = 0; i < 60 * 10 && (r.loading!.gameObject.activeSelf || r.languagePanel!.gameObject.activeSelf); i++)
        {
            Paint(host, renderer, 1, 1f / 60f);
            if (i == 0 && !noWarmUp)
            {
                warmUp = WarmUp.Start();
                warmUpClock.Restart();
            }
        }
        if (!r.ui.mainSelectionScreenPanel!.activeInHierarchy) output.WriteLine("frame: the menu did not come up after the loading screen");
        if (showMemory) PrintMemory(output, "menu up", renderer);
        if (screen == "menu") return Measure(frames, host, renderer);
        if (screen == "opens") return MeasureOpens(host, r, renderer, output);
        // A second on the menu, as a player would spend; then open the bot panel, four players, and
        // play, each a touch on the screen as a player makes it; the autopilot takes the human seat.
        Paint(host, renderer, 60, 1f / 60f);
        bool pressed = Touch(host, "Screens/Menu/GameTypes/WithBot");
        Paint(host, renderer, 60, 1f / 60f);
        bool p2 = Touch(host, "Screens/Menu/Panels/BotPanel/Card/Count4");
        Paint(host, renderer, 30, 1f / 60f);
        AfterWarmUp(output);
        if (showMemory) PrintMemory(output, "menu after a second", renderer);
        GameScene.Autoplay(r, 3);
        bool p3 = false;
        double start = 0;
        if (pressed && p2) start = Longest(host, renderer, 90, () => p3 = Touch(host, "Screens/Menu/Panels/BotPanel/Card/Play"));
        if (!(pressed && p2 && p3)) output.WriteLine("frame: a press on the menu was not taken");
        if (!r.match.screen.activeInHierarchy) output.WriteLine("frame: the match did not start (something covers the menu?)");
        if (screen == "match")
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame: match starts (Play touched): longest frame {0,7:F3} ms{1}", start, VersusBlank(start)));
            double worst;
            Paint(host, renderer, 60 * 20, 1f / 60f); // into the match, tokens out
            var res = Measure(frames, host, renderer);
            if (showMemory) PrintMemory(output, "match", renderer);
            // The pause panel opens: its first frames carry whatever it needs made.
            r.ui.openSettingPanel();
            worst = Longest(host, renderer, 30);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame: panel opens: longest frame {0,7:F3} ms{1}", worst, VersusBlank(worst)));
            if (showMemory) PrintMemory(output, "panel open", renderer);
            return res;
        }
        if (screen == "results")
        {
            // The first seconds as played, every frame painted (the renderer paints the results
            // ahead meanwhile); then the match run out quickly with painting, so results appear as in the game.
            Paint(host, renderer, 60 * 5, 1f / 60f);
            var watch = Stopwatch.StartNew();
            while (!r.match.results.activeSelf && watch.Elapsed.TotalSeconds < 120)
            {
                host.Frame(0.25f);
                if (host.Time.frameCount % 20 == 0) { Raylib.BeginDrawing(); renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()); Raylib.EndDrawing(); }
            }
            if (showMemory) PrintMemory(output, "before the results", renderer);
            var worst = Longest(host, renderer, 60);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame: results appear: longest frame {0,7:F3} ms{1}", worst, VersusBlank(worst)));
            var res = Measure(frames, host, renderer);
            if (showMemory) PrintMemory(output, "results", renderer);
            return res;
        }
        output.WriteLine($"frame: no screen '{screen}' (blank, sample, menu, opens, match, results)");
        return null;
    }

    static void Paint(GameHost host, Renderer renderer, int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Frame(dt);
            Raylib.BeginDrawing();
            renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
        }
    }

    /// <summary>The longest frame (game step, painting and presenting) of the next frames, by the clock;
    /// <paramref name="input"/> comes in the first, as a window's input comes before the game's step.</summary>
    static double Longest(GameHost host, Renderer renderer, int frames, Action? input = null)
    {
        double worst = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var jit0 = System.Runtime.JitInfo.GetCompilationTime();
            renderer.RasterMs = 0; renderer.RasterLog = new();
            if (i == 0) input?.Invoke();
            host.Frame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            long t2 = Stopwatch.GetTimestamp();
            // With --every the GL driver finishes the frame's painting before the present, so the two are told apart.
            if (showEvery)
            {
                Rlgl.DrawRenderBatchActive();
                GlFinish();
            }
            long t3 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if ((ms > worst && showLayer) || (showEvery && ms > 8)) Console.WriteLine($"frame:   {(showEvery ? $"#{i} " : "")}{ms:F1} ms: game {Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds:F1}, draw {Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds:F1},{(showEvery ? $" driver {Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds:F1}," : "")} present {Stopwatch.GetElapsedTime(t3).TotalMilliseconds:F1}, compiling code {(System.Runtime.JitInfo.GetCompilationTime() - jit0).TotalMilliseconds:F1} (sprites {renderer.RasterMs:F1}: {string.Join(", ", renderer.RasterLog)})");
            worst = Math.Max(worst, ms);
            if (showEvery && i == 15)
            {
                Console.WriteLine($"frame:   #{i}: cached {renderer.CachedQuads} of {renderer.Quads} quads");
                foreach (var q in renderer.LiveQuads()) Console.WriteLine("frame:     live " + q);
            }
        }
        return worst;
    }

    /// <summary>
    /// A touch on an object as a player makes it: pressed and released at its centre through the
    /// window's input path (so it reaches whatever is on top there); false when something else takes it.
    /// </summary>
    static bool Touch(GameHost host, string path)
    {
        var go = host.Find(path);
        if (go == null || !go.activeInHierarchy) return false;
        var p = go.transform.position;
        var at = new System.Numerics.Vector2(p.X, p.Y);
        if (host.Input.HitTest(at) is not Component hit || !hit.transform.IsChildOf(go.transform)) return false;
        host.Input.PointerDown(at);
        host.Input.PointerUp(at);
        return true;
    }

    static Result? blankResult;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    static string VersusBlank(double ms) => blankResult is { Longest: > 0 } b
        ? string.Format(CultureInfo.InvariantCulture, " ({0:F2}x the blank window's longest, {1:F3} ms; budget 16.7 ms)", ms / b.Longest, b.Longest)
        : " (budget 16.7 ms)";

    /// <summary>
    /// The first open of each screen from the menu, by a touch as a player makes it, a few seconds on the
    /// menu before each: the daily spin, the shop, the Statistics screen with a full record (500 matches),
    /// a game type's set-up panel, and Play from it. The longest frame of the touch and the second after it.
    /// </summary>
    static Result? MeasureOpens(HeadlessHost host, GameSceneRefs r, Renderer renderer, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        (string name, string open, string? close)[] opens =
        {
            ("spin", "Screens/Menu/Dock/Spin", "Screens/Menu/Panels/Spin/Card/Close"),
            ("shop", "Screens/Menu/Dock/Shop", "Screens/Menu/Panels/Shop/Card/Close"),
            ("stats", "Screens/Menu/TopBar/Statistics", "Screens/Menu/Statistics/Card/Close"),
            ("set-up", "Screens/Menu/GameTypes/WithBot", null),
            ("play", "Screens/Menu/Panels/BotPanel/Card/Play", null),
        };
        AfterWarmUp(output);
        bool first = true;
        foreach (var (name, open, close) in opens)
        {
            Paint(host, renderer, 180, 1f / 60f);
            if (first && showMemory) PrintMemory(output, "menu, before the opens", renderer);
            first = false;
            bool taken = false;
            double worst = Longest(host, renderer, 60, () => taken = Touch(host, open));
            output.WriteLine(string.Format(inv, "frame: first open of {0,-6}: longest frame {1,7:F3} ms{2}{3}", name, worst, VersusBlank(worst), taken ? "" : " (the touch was not taken)"));
            if (close != null && !Touch(host, close)) output.WriteLine($"frame: {name} did not close");
        }
        if (showMemory) PrintMemory(output, "match, after the opens", renderer);
        return null;
    }

    static Result Measure(int frames, GameHost? host, Renderer? shared)
    {
        Renderer? renderer = shared ?? (host == null ? null : new Renderer(host, FontSet.Shared));
        var times = new double[frames];
        long allocated = 0, engine = 0;
        double longest = 0;
        TimeSpan cpu0 = TimeSpan.Zero;
        try
        {
            for (int i = -Warmup; i < frames; i++)
            {
                if (i == 0) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host?.Frame(1f / 60f);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                if (renderer != null) renderer.Draw(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                else Raylib.ClearBackground(Renderer.BarColour);
                Rlgl.DrawRenderBatchActive();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Raylib.EndDrawing();
                if (i < 0) continue;
                times[i] = ms;
                longest = Math.Max(longest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                engine += a1 - a0;
            }
        }
        finally
        {
            if (shared == null) renderer?.Dispose();
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        if (renderer != null && showLayer)
        {
            Console.WriteLine($"frame: cached {renderer.CachedQuads} of {renderer.Quads} quads, {renderer.LayerRedraws} redraws");
            foreach (var q in renderer.LiveQuads()) Console.WriteLine("frame:   live " + q);
        }
        Array.Sort(times);
        var sorted = times.ToList();
        return new Result(FrameStats.Percentile(sorted, 50), FrameStats.Percentile(sorted, 99), cpu, allocated / (double)frames, engine / (double)frames, longest);
    }
}
