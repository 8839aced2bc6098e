/*
 * Runs the real game as a child process, has its script host a room, then kills the game and
 * checks that the room server ends too. The script signals through a screenshot file: once that
 * exists the lobby is up and the server can be looked for. The server is found by reading Linux's
 * /proc, first by parent pid while the game lives, then by its own pid, because the parent link is
 * lost when the game dies. The finally block ends whatever a failed check left running.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ludo.Desktop.Tests;

/// <summary>"Host on this computer" in the real window: the room server it starts goes when the game is killed.</summary>
[Collection("window")]
[Trait("Category", "Window")]
public sealed class LocalServerWindowTests
{
    readonly WindowFixture win;

    public LocalServerWindowTests(WindowFixture win) { this.win = win; }

    /// <summary>
    /// Climbs from the test output to the folder holding Ludo.slnx and takes the server built in
    /// the same configuration as the tests: from bin/Debug/net10.0 the parent folder's name gives
    /// "Debug". A missing build throws rather than falling back to another configuration.
    /// </summary>
    static string ServerDll()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Ludo.slnx"))) continue;
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
            var dll = Path.Combine(d.FullName, "src", "Ludo.Server", "bin", config, "net10.0", "Ludo.Server.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("build the server first", dll);
        }
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The processes whose parent is <paramref name="pid"/>, with their command lines.</summary>
    static List<(int pid, string command)> Children(int pid)
    {
        var found = new List<(int, string)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Process folders in /proc are named by pid; NumberStyles.None accepts digits only, so
            // entries such as "sys" are skipped.
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int child)) continue;
            // A process may end between the listing and these reads, so a failed read or parse
            // skips that entry instead of failing the search.
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // pid (comm) state ppid ...: the name may hold spaces and parentheses.
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // With "42 (dotnet) S 17 ..." the split leaves "S" at index 0 and the parent pid,
                // 17, at index 1.
                if (int.Parse(rest[1], CultureInfo.InvariantCulture) != pid) continue;
                // The kernel separates arguments with NUL; spaces let the caller search for an
                // option and its value as one string.
                found.Add((child, File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ')));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { }
        }
        return found;
    }

    /// <summary>Gone, or ended and waiting for whoever adopted it to collect it.</summary>
    static bool Ended(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // A zombie keeps its /proc entry until it is collected, so the state letter after the
            // name has to be read as well.
            return stat[stat.LastIndexOf(')') + 2] is 'Z' or 'X';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    [Fact]
    public async Task A_game_killed_while_hosting_on_this_computer_takes_its_room_server_with_it()
    {
        var data = Path.Combine(win.Work, "local-server-data");
        // Old data has to go, or the check for a kept room could pass on files from an earlier
        // run.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        WindowFixture.SeenToday(data);
        File.WriteAllText(Path.Combine(data, "ads.json"), """{ "local": { "fill": "never" } }""");
        var lobby = Path.Combine(win.Work, "local-server-lobby.png");
        // The wait below takes this file's existence as its signal, so an old screenshot must not
        // remain.
        File.Delete(lobby);
        var script = Path.Combine(win.Work, "local-server.txt");
        // Host is the panel's first tab and "on this computer" its first choice.
        File.WriteAllText(script, WindowFixture.PastLaunch + $"""
            press Screens/Menu/GameTypes/Online
            wait 0.5
            press Screens/Menu/Panels/OnlinePanel/Card/Host/Create
            waituntil Screens/Menu/Panels/OnlineLobby active 120
            wait 0.5
            screenshot {lobby}
            live
            """);
        var env = new Dictionary<string, string> { ["LUDO_SERVER"] = ServerDll() };
        int server = 0;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { win.Program, "--script", script, "--windowed", "540x960", "--data-dir", data, "--date", WindowFixture.Today })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = win.Display;
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var game = Process.Start(psi)!;
        try
        {
            // Both redirected streams are drained, since a full pipe would block the game.
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            var sw = Stopwatch.StartNew();
            while (!File.Exists(lobby) && !game.HasExited && sw.Elapsed < TimeSpan.FromMinutes(3)) Thread.Sleep(100);
            Assert.True(File.Exists(lobby), "no lobby: " + (game.HasExited ? await stderr : "timed out"));
            // This must come before the kill: an orphaned process gets a new parent and would no
            // longer be listed under the game's pid.
            var children = Children(game.Id).Where(c => c.command.Contains("Ludo.Server", StringComparison.Ordinal)).ToList();
            var one = Assert.Single(children);
            server = one.pid;
            Assert.Contains("--parent-pid " + game.Id.ToString(CultureInfo.InvariantCulture), one.command, StringComparison.Ordinal);

            // Kill without the tree option ends the game alone, so the server has to notice and
            // stop by itself.
            game.Kill(); // SIGKILL: the game stops nothing of its own
            game.WaitForExit();
            // The 15 seconds count from the game's death, not from its launch.
            sw.Restart();
            while (!Ended(server) && sw.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(100);
            Assert.True(Ended(server), "the room server still runs after its game was killed");
            // The room it had is kept on disk, for a server started again on the folder.
            var grains = Path.Combine(data, "server", "grains");
            Assert.True(Directory.Exists(grains) && Directory.EnumerateFiles(grains, "*", SearchOption.AllDirectories).Any(), "no room was kept");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            // Zero means no server was found. One that ends after this check makes GetProcessById
            // throw ArgumentException, which is ignored.
            if (server != 0 && !Ended(server))
                try { Process.GetProcessById(server).Kill(); }
                catch (ArgumentException) { }
        }
    }
}
