using Ludo.Desktop;
using Ludo.Desktop.Script;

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
if (opts.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}
if (opts.Extra.TryGetValue("--simulate", out var simulate))
{
    // Headless: complete matches played by the autopilot, no window.
    if (!int.TryParse(simulate, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var matches) || matches < 1)
    {
        Console.Error.WriteLine($"error: --simulate wants a number of matches from 1, not '{simulate}'");
        return 2;
    }
    return Ludo.Simulation.Simulator.Run(matches, opts.Seed ?? 1, Console.Out);
}

List<Step>? steps = null;
if (opts.Script != null)
{
    try
    {
        steps = ScriptParser.Parse(File.ReadAllText(opts.Script));
    }
    catch (ScriptException e)
    {
        Console.Error.WriteLine($"error: {opts.Script}: {e.Message}");
        return 2;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"error: cannot read the script {opts.Script}: {e.Message}");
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
