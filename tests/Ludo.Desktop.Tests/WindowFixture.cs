using Ludo.Desktop.Render;
using System.Diagnostics;
using SkiaSharp;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Runs the real program in a window. Uses the display it is given, or starts a virtual one
/// (Xvfb) when there is none, and stops it afterwards.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    Process? xvfb;
    public string Display { get; }
    public string Program { get; }
    public string Work { get; }

    public WindowFixture() : this(null) { }

    /// <param name="screen">A virtual display of this size (WxH), started even when a DISPLAY is given, if Xvfb is there; null: the given DISPLAY, else a 1280x1024 one.</param>
    internal WindowFixture(string? screen)
    {
        Work = Path.Combine(Path.GetTempPath(), "ludo-window-tests-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Work);
        Program = FindProgram();
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        // Without either the window tests are skipped (WindowTestFramework), so nothing is started.
        if (screen != null && HaveXvfb) Display = StartXvfb(screen);
        else Display = !string.IsNullOrEmpty(given) ? given : Missing == null ? StartXvfb("1280x1024") : "";
    }

    static bool HaveXvfb => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));

    /// <summary>What is missing for the window tests, or null: a DISPLAY, or else Xvfb on the PATH.</summary>
    public static string? Missing { get; } = FindMissing();

    static string? FindMissing()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "Xvfb"))) return null;
        return "no display: DISPLAY is not set and Xvfb is not installed (tools/test.sh installs it, or apt-get install xvfb)";
    }

    static string FindProgram()
    {
        // The test's own output folder names the configuration: .../bin/<Config>/net10.0/
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string config = here.Parent?.Name ?? "Debug";
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Ludo.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Ludo.Desktop", "bin", config, "net10.0", "Ludo.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        // Referenced by this project, so it is also beside the tests.
        return Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
    }

    /// <summary>Where the game's canvas lies in a screenshot of its window: portrait, or the window's shape in a landscape one.</summary>
    public static Letterbox Box(SKBitmap b) => Letterbox.Fit(Letterbox.CanvasFor(b.Width, b.Height), b.Width, b.Height);

    /// <summary>The mean colour of a canvas rectangle (design units, centre origin, y up) in a screenshot.</summary>
    public static (float r, float g, float b) Mean(SKBitmap bmp, System.Numerics.Vector2 centre, System.Numerics.Vector2 size)
    {
        var box = Box(bmp);
        var tl = box.ToScreen(centre + new System.Numerics.Vector2(-size.X / 2, size.Y / 2));
        var br = box.ToScreen(centre + new System.Numerics.Vector2(size.X / 2, -size.Y / 2));
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)tl.Y; y < (int)br.Y; y++)
            for (int x = (int)tl.X; x < (int)br.X; x++)
            {
                var c = bmp.GetPixel(Math.Clamp(x, 0, bmp.Width - 1), Math.Clamp(y, 0, bmp.Height - 1));
                r += c.Red; g += c.Green; b += c.Blue; n++;
            }
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>The date the game scene's window tests run on (<c>--date</c>).</summary>
    public const string Today = "2026-03-05";

    /// <summary>Script steps through the launch: the loading bar (3 s) hands over to the language panel, closed as it stands.</summary>
    public const string PastLaunch = "wait 3.6\npress Screens/Language/Card/Done\nwait 1\n";

    /// <summary>A save in <paramref name="dataDir"/> that has seen <see cref="Today"/>: no daily reward covers the menu.</summary>
    public static void SeenToday(string dataDir, int coins = 0)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "store.json"),
            "{ \"version\": 1, \"ints\": { \"lastDay\": 5, \"lastMonth\": 3, \"lastYear\": 2026, \"dailySpinUse\": 1, \"Coins\": "
            + coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }, \"floats\": {} }");
    }

    string StartXvfb(string screen)
    {
        for (int n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // -noreset: a server left with no client resets itself, and refuses the next program's connection meanwhile.
            foreach (var a in new[] { $":{n}", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            Process p;
            try
            {
                p = Process.Start(psi)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("no DISPLAY and Xvfb cannot be started (install the xvfb package)", e);
            }
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) { xvfb = p; return $":{n}"; }
                if (p.HasExited) break;
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb on any display from :90 to :139");
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the program with <paramref name="args"/> and waits (at most a minute).</summary>
    public Result Run(params string[] args) => RunWith(null, args);

    /// <summary>Runs the program with extra environment variables.</summary>
    public Result RunWith(IReadOnlyDictionary<string, string>? env, params string[] args) => RunFor(60, env, args);

    /// <summary>Runs the program and waits at most <paramref name="seconds"/>.</summary>
    public Result RunFor(int seconds, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment["LUDO_DATA_DIR"] = Path.Combine(Work, "data");
        if (env != null)
            foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"the program did not finish within {seconds} s: " + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the program without waiting for it.</summary>
    public Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        psi.Environment["LUDO_DATA_DIR"] = Path.Combine(Work, "data");
        return Process.Start(psi)!;
    }

    /// <summary>A connection that sends real mouse and key events to the display (through its XTEST extension).</summary>
    public XTestInput Input() => new(Display);

    /// <summary>Writes a script into the work folder and runs it; screenshot names in it are relative to the work folder.</summary>
    public Result RunScript(string script, params string[] extra)
    {
        var path = Path.Combine(Work, "script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(path, script.Replace("{work}", Work));
        return Run(new[] { "--script", path }.Concat(extra).ToArray());
    }

    public static SKBitmap Load(string path)
    {
        using var data = SKData.Create(path) ?? throw new FileNotFoundException(path);
        return SKBitmap.Decode(data) ?? throw new InvalidDataException("not a PNG: " + path);
    }

    public void Dispose()
    {
        if (xvfb != null)
        {
            // A polite stop lets the server remove its socket and lock file; a hard one only if it lingers.
            try
            {
                if (!xvfb.HasExited)
                {
                    try
                    {
                        var kill = new ProcessStartInfo("kill") { UseShellExecute = false };
                        kill.ArgumentList.Add("-TERM");
                        kill.ArgumentList.Add(xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        using (var k = Process.Start(kill)) k?.WaitForExit(5000);
                    }
                    catch (System.ComponentModel.Win32Exception) { }
                    if (!xvfb.WaitForExit(5000)) xvfb.Kill();
                }
            }
            catch (InvalidOperationException) { }
            xvfb.Dispose();
        }
        try { Directory.Delete(Work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
