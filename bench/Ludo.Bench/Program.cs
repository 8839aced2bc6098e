using System.Reflection;

namespace Ludo.Bench;

/// <summary>
/// Benchmarks, by name: <c>frame</c> (painting cost of a full scene against a blank window) and any
/// other benchmark class in this project named <c>&lt;Name&gt;Bench</c> with a static
/// <c>int Run(string[] args)</c> (for example <c>sim</c> for SimBench).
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
        return (int)run.Invoke(null, new object[] { rest })!;
    }

    static IEnumerable<string> Names() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => t.Name.EndsWith("Bench", StringComparison.Ordinal) && RunOf(t) != null)
            .Select(t => t.Name[..^5].ToLowerInvariant())
            .Order();

    static MethodInfo? RunOf(Type t) => t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) });

    static MethodInfo? Find(string name) =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => string.Equals(t.Name, name + "Bench", StringComparison.OrdinalIgnoreCase))
            .Select(RunOf).FirstOrDefault(m => m != null);
}
