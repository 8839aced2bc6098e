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

return new App(opts).Run(steps);
