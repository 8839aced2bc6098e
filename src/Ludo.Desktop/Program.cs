using Ludo.Desktop;
using Ludo.Desktop.Platform;
using Ludo.Desktop.Script;
using Ludo.Host;

if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();

Options opts;
try
{
    opts = Options.Parse(args);
}
catch (OptionsException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
if (opts.Version)
{
    Console.WriteLine("Ludo " + Ludo.Host.BuildInfo.Version);
    return 0;
}
if (opts.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (opts.Simulate is int runs)
{
    // Headless: the autopilot plays, no window.
    int threads = opts.Threads ?? 0;
    bool scene = !opts.BoardOnly && (opts.Levels == null || opts.MatchOnly);
    // The rules alone allocate nothing a match: only the scene's runs want the server collector.
    if (scene && Ludo.Simulation.ServerGc.Relaunch(args) is int code) return code;
    if (opts.Levels is var (seat0, others))
        return Ludo.Simulation.LevelDuel.Run(runs, opts.Seed ?? 1, seat0, others, Console.Out, threads: threads, scene: scene);
    if (opts.BoardOnly) return Ludo.Simulation.BoardSim.Run(runs, opts.Seed ?? 1, Console.Out, threads);
    var fill = opts.FillStats
        ? Ludo.Simulation.Simulator.FillStats(Ludo.Host.KeyValueStore.DataDirectory(Ludo.Desktop.App.Identity, opts.DataDir), Console.Out)
        : null;
    int simulated = opts.MatchOnly
        ? Ludo.Simulation.Simulator.Run(runs, opts.Seed ?? 1, Console.Out, threads)
        : Ludo.Simulation.Simulator.RunScene(runs, opts.Seed ?? 1, Console.Out, threads);
    return fill?.Invoke() is false ? 1 : simulated;
}
if (opts.Online is { } online)
{
    // Headless: a room's match played by the autopilot through the real connection.
    return Ludo.Online.HeadlessOnline.Run(online, Console.Out, Console.Error);
}
if (opts.Replay is ulong replay)
{
    return Ludo.Simulation.Simulator.Replay(replay, Console.Out);
}
if (opts.WriteSounds != null)
{
    // Headless: every sound as a WAV file, for someone with speakers, and the figures of each.
    return Ludo.Desktop.Audio.SoundExport.Run(opts.WriteSounds, Console.Out, Console.Error);
}

if (Ludo.Host.KillAtSave.Arm(Ludo.EnvironmentHooks.KillAtSave) is { } killProblem)
{
    Console.Error.WriteLine($"error: {Ludo.EnvironmentHooks.KillAtSaveName}: " + killProblem);
    return 2;
}

List<Step>? steps = null;
if (opts.Script != null)
{
    try
    {
        steps = ScriptParser.Load(opts.Script);
    }
    catch (ScriptException e)
    {
        Console.Error.WriteLine($"error: {Ludo.Host.SmallTextFile.Printable(opts.Script)}: {e.Message}");
        return 2;
    }
}

// No display named at all is known at once: said before anything else is done.
if (DisplayCheck.QuickProblem() is { } noDisplay)
{
    StartProblem.Report(noDisplay);
    return StartProblem.CannotDraw;
}

// The window library, loaded first: one missing is said before the saves are opened, and the
// system's loader is free for the display check's driver next.
try
{
    System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
}
catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
{
    StartProblem.Report(StartProblem.MissingLibrary(e));
    return StartProblem.CannotDraw;
}

// Whether this machine can draw takes tens of milliseconds (the GL driver starts): asked on a
// worker thread while the rest of the start goes on, and awaited just before the window opens.
var drawing = Task.Run(DisplayCheck.Problem);

// One game per data folder, taken before any of its files is read.
var dataDir = KeyValueStore.DataDirectory(App.Identity, opts.DataDir);
var (outcome, folderLock, lockProblem) = DataFolderLock.Take(dataDir);
if (outcome == DataFolderLock.Outcome.Busy)
{
    bool shown = DataFolderLock.Poke(dataDir);
    StartProblem.Report($"the game is already running on this data folder ({SmallTextFile.Printable(dataDir)})"
        + (shown ? "; its window has been brought forward" : "; close it first, or start with another --data-dir"));
    return Ending(StartProblem.AlreadyRunning);
}
if (lockProblem != null) Console.Error.WriteLine($"warning: the data folder is not locked against a second game ({SmallTextFile.Printable(lockProblem)})");

using (folderLock)
{
    try
    {
        var app = new App(opts, dataDir);
        folderLock?.ListenForFocus(app.BringForward);
        using var signals = StopSignals.Install(app.RequestStop);
        return app.Run(steps, drawing);
    }
    catch (Exception e) when (StartProblem.LoadFailure(e) is { } load)
    {
        // A library of the window, drawing or text that will not load: which one, and what to do.
        StartProblem.Report(StartProblem.MissingLibrary(load));
        return Ending(StartProblem.CannotDraw);
    }
    catch (FileNotFoundException e)
    {
        // A damaged installation: say what is missing instead of a stack trace.
        Console.Error.WriteLine($"error: {e.Message}");
        return Ending(1);
    }
}

// A process that ends while the GL driver is still starting on the check's thread can crash in
// the driver's exit code: an early end lets the check finish first (a fraction of a second at most).
int Ending(int code)
{
    try { drawing.Wait(TimeSpan.FromSeconds(5)); }
    catch (AggregateException) { }
    return code;
}
