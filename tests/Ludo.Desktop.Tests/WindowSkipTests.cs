/*
 * Checks two rules about the window tests, one through a child process and one by reflection.
 * WindowFixture.Missing is worked out once per process from DISPLAY and PATH, so the first test
 * needs a fresh process with a changed environment, and judges it by exit code and printed output.
 * The second reads the attributes of this assembly's types and runs nothing.
 */
using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Without a display and without Xvfb, the window tests are skipped with one line saying what is
/// missing, and the others still run: this test assembly run again in such an environment.
/// </summary>
public class WindowSkipTests
{
    [Fact]
    public async Task Without_a_display_or_xvfb_the_window_tests_are_skipped_with_one_line_and_the_rest_run()
    {
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? host : "/usr/bin/dotnet";
        // ResolveLinkTarget gives null for a path that is not a link, which then stays as it is.
        dotnet = new FileInfo(dotnet).ResolveLinkTarget(true)?.FullName ?? dotnet;
        // A PATH of dotnet alone: no Xvfb on it.
        var bin = Path.Combine(Path.GetTempPath(), "ludo-skip-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        try
        {
            File.CreateSymbolicLink(Path.Combine(bin, "dotnet"), dotnet);
            var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The filter must not match this class, or the child run would start another run of
            // itself.
            foreach (var a in new[] { "vstest", typeof(WindowSkipTests).Assembly.Location,
                         "--TestCaseFilter:FullyQualifiedName~AppIconTests|FullyQualifiedName~ReleaseTests.The_linux_release" })
                psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            psi.Environment["PATH"] = bin;
            // ToList takes a copy of the matching keys first, since the loop removes from the
            // collection it would otherwise be walking.
            foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase) || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
                psi.Environment.Remove(k);
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs; a full one would block it until the
            // timeout.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(true);
                throw new TimeoutException("the inner test run did not finish in two minutes");
            }
            var output = await stdout + await stderr;
            Assert.True(p.ExitCode == 0, output);
            var lines = output.Split('\n').Where(l => l.Contains("skipping the", StringComparison.Ordinal)).ToList();
            Assert.Single(lines);
            Assert.Contains("skipping the 1 window tests: no display: DISPLAY is not set and Xvfb is not installed", lines[0], StringComparison.Ordinal);
            // The comma after the 1 rules out counts such as 10, and [1-9] demands at least one
            // pass.
            Assert.Matches("Failed: +0, Passed: +[1-9][0-9]*, Skipped: +1,", output);
        }
        finally
        {
            // Deleting the folder removes the link in it, not the dotnet it points to.
            Directory.Delete(bin, true);
        }
    }

    [Fact]
    public void Every_class_of_the_window_collection_carries_the_window_trait()
    {
        // The quick set is --filter "Category!=Window": a window class without the trait would run there.
        var untagged = typeof(WindowSkipTests).Assembly.GetTypes()
            .Where(t => t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(CollectionAttribute)
                && a.ConstructorArguments.Any(c => c.Value as string == WindowCollection.Name)))
            .Where(t => !t.GetCustomAttributesData().Any(a => a.AttributeType == typeof(TraitAttribute)
                && a.ConstructorArguments.Select(c => c.Value as string).SequenceEqual(new[] { "Category", "Window" })))
            .Select(t => t.Name);
        Assert.Empty(untagged);
    }
}
