using Ludo.Desktop;
using Ludo.Desktop.Script;

if (OperatingSystem.IsWindows()) Ludo.Desktop.Platform.WindowsConsole.AttachToParent();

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
    if (Ludo.Simulation.ServerGc.Relaunch(args) is int code) return code;
    if (opts.Levels is var (seat0, others))
        return Ludo.Simulation.LevelDuel.Run(runs, opts.Seed ?? 1, seat0, others, Console.Out);
    return opts.MatchOnly
        ? Ludo.Simulation.Simulator.Run(runs, opts.Seed ?? 1, Console.Out)
        : Ludo.Simulation.Simulator.RunScene(runs, opts.Seed ?? 1, Console.Out);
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

try
{
    return new App(opts).Run(steps);
}
catch (FileNotFoundException e)
{
    // A damaged installation: say what is missing instead of a stack trace.
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
