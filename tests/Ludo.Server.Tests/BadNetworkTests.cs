/*
 * Plays a full bench run across a simulated bad link: it checks what the machine offers, tries out
 * a namespace, has the script build the link, starts the server on one side and the bench program
 * on the other, then asserts on the figures the bench prints. Where Linux, root or a tool is
 * missing it prints the reason and returns, so the test counts as passed there. External commands
 * go through Run, whose InvalidOperationException on a non-zero exit code is also how the trial
 * namespace reports a refusal.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Ludo.Server.Tests;

/// <summary>
/// Matches over a slow, lossy link: 100 ms +- 50 ms each way and 2 % of packets dropped each way,
/// between network namespaces this test makes (badnet.sh) and always removes. The players resend
/// every intent once, as a client does when an answer seems lost: none may be applied twice.
/// </summary>
[Trait("Category", "Server")]
public class BadNetworkTests
{
    [Fact]
    public async Task Matches_complete_over_a_slow_lossy_link_and_no_intent_is_applied_twice()
    {
        if (Missing() is { } why)
        {
            Console.WriteLine($"skipped: the bad-network test needs {why}");
            return;
        }
        // Gives 20 to 219, which is valid as the third part of the server's address: process 12345
        // has 12345 % 200 = 145, so id 165 and address 10.231.165.1.
        string id = (20 + Environment.ProcessId % 200).ToString();
        string script = Path.Combine(AppContext.BaseDirectory, "badnet.sh");
        // A container may refuse network namespaces even to root.
        try
        {
            Run("ip", "netns", "add", $"ludo-probe-{id}");
            Run("ip", "netns", "del", $"ludo-probe-{id}");
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"skipped: the bad-network test cannot make a network namespace here ({e.Message.Split('\n')[0]})");
            return;
        }
        try
        {
            // Stays inside the try, so a link that was only half built is taken down as well. The
            // server is disposed at the end of this block, before its namespace goes.
            Run("bash", script, "up", id, "100", "50", "2");
            await using var server = await ServerProcess.StartOn($"10.231.{id}.1", ["ip", "netns", "exec", $"ludo-s-{id}"],
                "--seed", "31", "--robot-seconds", "0", "--quiet");
            // Swaps only the project folders in the server's path, so the bench has to be built
            // into the same subfolders as the server.
            var bench = Path.Combine(Path.GetDirectoryName(ServerProcess.ServerDll())!.Replace(
                Path.Combine("src", "Ludo.Server"), Path.Combine("bench", "Ludo.ServerBench")), "Ludo.ServerBench.dll");
            var output = Run("ip", "netns", "exec", $"ludo-c-{id}", "dotnet", bench, "--url", server.Url,
                "--rooms", "2", "--players", "2", "--mode", "2", "--think", "0", "--resend", "1", "--seconds", "240");
            // Reads the number after a name, so "completed 2" gives 2. A figure that is not in the
            // output leaves an empty group, and int.Parse throws.
            int Figure(string name) => int.Parse(Regex.Match(output, name + @" (\d+)").Groups[1].Value);
            Assert.Equal(2, Figure("completed"));
            Assert.Equal(0, Figure("failures"));
            Assert.Equal(0, Figure("double-applied"));
            // Proves that resends really reached the server; without them, zero double-applied
            // intents would prove nothing.
            Assert.True(Figure("duplicates-answered") > 20, output);
        }
        finally
        {
            Run("bash", script, "down", id);
        }
    }

    static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "Linux";
        if (Environment.UserName != "root" && Run("id", "-u").Trim() != "0") return "root (network namespaces)";
        foreach (var tool in new[] { "ip", "vde_switch", "wirefilter", "nft" })
            if (!File.Exists("/usr/bin/" + tool) && !File.Exists("/usr/sbin/" + tool) && !File.Exists("/sbin/" + tool)) return tool + " (tools/test-deps.sh installs it)";
        return null;
    }

    static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read, because a
        // child blocks once a pipe nobody reads is full.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(true); throw new TimeoutException($"{file} {string.Join(' ', args)} did not end"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {p.ExitCode}:\n{output}\n{err.Result}");
        return output;
    }
}
