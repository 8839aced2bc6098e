using System.Reflection;

namespace Ludo.Bench;

/// <summary>
/// Benchmarks, by name: <c>frame</c> (painting cost of a full scene against a blank window) and any
/// other benchmark class in this project named <c>&lt;Name&gt;Bench</c> with a static
/// <c>int Run(string[] args)</c> or <c>int Run(string[] args, TextWriter output)</c> (for example <c>sim</c> for SimBench).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Ludo.Bench <benchmark> [options]   (benchmarks: " + string.Join(", ", Names()) + ")");
            return 2;
        }
        var name = args[0];
        var rest = args[1..];
        var run = Find(name);
        if (run == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{name}' (benchmarks: {string.Join(", ", Names())})");
            return 2;
        }
        var call = run.GetParameters().Length == 2 ? new object[] { rest, Console.Out } : new object[] { rest };
        return (int)run.Invoke(null, call)!;
    }

    static IEnumerable<string> Names() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && RunOf(t) != null)
            .Select(t => t.Name[..^5].ToLowerInvariant())
            .Order();

    static MethodInfo? RunOf(Type t) =>
        t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) })
        ?? t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]), typeof(TextWriter) });

    static MethodInfo? Find(string name) =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => string.Equals(t.Name, name + "Bench", StringComparison.OrdinalIgnoreCase))
            .Select(RunOf).FirstOrDefault(m => m != null);
}
