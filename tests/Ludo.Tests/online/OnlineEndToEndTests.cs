/*
 * Runs the server and the game as separate dotnet processes and judges them by the lines they
 * print, their exit codes and the records they leave on disk. Open starts the server, waits until
 * it listens, then starts the host client and reads the room code from its output. Join needs that
 * code, so it comes after Open. Ends waits for the clients one by one, compares their places lines
 * and passes each to Recorded, which reads the client's data folder. Room owns the processes and
 * the temporary folder, so a test disposes it to stop whatever still runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Xunit;
using Xunit.Abstractions;

namespace Ludo.Tests.Online;

/// <summary>
/// Whole matches over the network: the room server as a real process on loopback, and two to four
/// game clients as real processes of the game (headless, played by the autopilot through the game's
/// own connection). Each client must end with its board where the server's match ended, and all
/// must agree on the places. Needs the server's and the game's builds; says so and passes without them.
/// </summary>
public class OnlineEndToEndTests(ITestOutputHelper output)
{
    static string? Repo()
    {
        // Climbs from the test's own output folder until a parent holds the solution file; null
        // once the root is passed.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ludo.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Finds the newest net10.0 build of a project by its write time, whatever the configuration,
    /// so with a Debug and a Release build present the one built last is run. Publish folders are
    /// left out. Null means there is no build, which Open turns into a skip.
    /// </summary>
    static string? Built(string project)
    {
        // LUDO_SERVER names a server build elsewhere, as it does for the game's Host on this computer.
        if (project == "Ludo.Server" && Environment.GetEnvironmentVariable("LUDO_SERVER") is { Length: > 0 } given && File.Exists(given)) return given;
        var repo = Repo();
        if (repo == null) return null;
        var bin = Path.Combine(repo, "src", project, "bin");
        if (!Directory.Exists(bin)) return null;
        return Directory.EnumerateFiles(bin, project + ".dll", SearchOption.AllDirectories)
            .Where(p => p.Contains(Path.DirectorySeparatorChar + "net10.0" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !p.Contains(Path.DirectorySeparatorChar + "publish" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
    }

    static int FreePort()
    {
        // Port 0 makes the system choose an unused port; the listener is stopped again so that the
        // server can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>A process whose output lines are kept as they come.</summary>
    sealed class Run : IDisposable
    {
        public readonly Process p;
        /// <summary>The client's data folder, where its wallet and record are kept.</summary>
        public string? data;
        /// <summary>
        /// Filled from the output callbacks, off the test's thread, so each read and write holds
        /// its lock.
        /// </summary>
        readonly List<string> lines = new();
        public Run(string dll, IEnumerable<string> args)
        {
            // Redirecting the streams and changing the environment both need UseShellExecute off.
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            start.Environment["LUDO_NO_AUDIO"] = "1";
            p = Process.Start(start)!;
            // A null Data marks the end of the stream and is not a line. Error lines below get a
            // "! " prefix, so a search for a line starting with "room " or "places " cannot match
            // one.
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add("! " + e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        /// <summary>
        /// Hands out a copy, so callers can search it while more output arrives.
        /// </summary>
        public string[] Lines { get { lock (lines) return lines.ToArray(); } }

        /// <summary>
        /// Searches the output from its beginning at each poll, so a line printed before the call
        /// counts too. Returns null when the time runs out or the process ends without such a line.
        /// </summary>
        public string? Wait(Func<string, bool> line, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var found = Lines.FirstOrDefault(line);
                if (found != null) return found;
                // The last lines can arrive a little after the exit, so they get 100 ms before a
                // final look.
                if (p.HasExited) { Thread.Sleep(100); return Lines.FirstOrDefault(line); }
                Thread.Sleep(50);
            }
            return null;
        }

        public bool Exit(double seconds) => p.WaitForExit(TimeSpan.FromSeconds(seconds));

        public void Kill()
        {
            // The process may end between the check and the kill; that exception only means there
            // is nothing left to stop.
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            Kill();
            p.Dispose();
        }
    }

    sealed class Room : IDisposable
    {
        public Run server = null!;
        public readonly List<Run> clients = new();
        public string address = "", code = "";
        public TempFolder dir = new("ludo-online-e2e");
        public void Dispose()
        {
            // Processes go before the folder, since their data folders lie inside it. The server
            // is null if it never started.
            foreach (var c in clients) c.Dispose();
            server?.Dispose();
            dir.Dispose();
        }
    }

    /// <summary>Starts a server and a host client; null when the builds are not there.</summary>
    Room? Open(string[] hostArgs, params string[] serverArgs)
    {
        // Both builds are looked up before anything starts, so a skipped test leaves no process
        // behind.
        var server = Built("Ludo.Server");
        var game = Built("Ludo.Desktop");
        if (server == null || game == null)
        {
            output.WriteLine("skipped: no build of " + (server == null ? "src/Ludo.Server" : "src/Ludo.Desktop"));
            return null;
        }
        var room = new Room();
        int port = FreePort();
        room.address = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        room.server = new Run(server, new[]
        {
            "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--data-dir", room.dir.Dir("server"),
            "--silo-port", FreePort().ToString(CultureInfo.InvariantCulture), "--gateway-port", FreePort().ToString(CultureInfo.InvariantCulture),
            "--robot-seconds", "0.02", "--quiet",
        }.Concat(serverArgs));
        // The client connects at once, so the server has to be listening before it is started.
        Assert.True(room.server.Wait(l => l.StartsWith("listening", StringComparison.Ordinal), 60) != null, "the server listens: " + string.Join("\n", room.server.Lines));
        var data = room.dir.Dir("client-host");
        var host = new Run(game, new[] { "--autoplay", "--online-host", room.address, "--online-name", "Host", "--data-dir", data }.Concat(hostArgs)) { data = data };
        room.clients.Add(host);
        var line = host.Wait(l => l.StartsWith("room ", StringComparison.Ordinal), 60);
        Assert.True(line != null, "the host has a room: " + string.Join("\n", host.Lines));
        // The client prints one line of words parted by spaces: "room", then the code. Word 3 is
        // the seat, read in Recorded, and word 5 is what a rejoin passes back.
        room.code = line!.Split(' ')[1];
        return room;
    }

    Run Join(Room room, string name, params string[] more)
    {
        // The folder is named after the player, so names within a room must differ or two clients
        // would share one record.
        var data = room.dir.Dir("client-" + name);
        var c = new Run(Built("Ludo.Desktop")!, new[] { "--autoplay", "--online-join", room.address, room.code, "--online-name", name, "--data-dir", data }.Concat(more))
        {
            data = data,
        };
        room.clients.Add(c);
        return c;
    }

    /// <summary>Every client ends agreeing with the server on the places, and each records the match as Online from its own seat.</summary>
    void Ends(Room room, IEnumerable<Run> clients, double seconds = 300, bool team = false)
    {
        string? places = null;
        foreach (var c in clients)
        {
            // The limit applies to each client in turn, not to the whole match.
            bool exited = c.Exit(seconds);
            var lines = c.Lines;
            // The room line is kept out of the test's output; it carries the word that takes a
            // seat back.
            output.WriteLine(string.Join("\n", lines.Where(l => !l.StartsWith("room ", StringComparison.Ordinal))));
            Assert.True(exited, "the client ended: " + string.Join("\n", lines.TakeLast(10)));
            Assert.True(c.p.ExitCode == 0, $"exit {c.p.ExitCode}: " + string.Join("\n", lines.TakeLast(10)));
            Assert.Contains("board agrees", lines);
            var p = lines.First(l => l.StartsWith("places ", StringComparison.Ordinal));
            // The first client's line becomes the measure for the rest, so both the seats and
            // their order must match.
            places ??= p;
            Assert.Equal(places, p);
            if (c.data != null) Recorded(c, p, team);
        }
    }

    static void Recorded(Run c, string placesLine, bool team)
    {
        var lines = c.Lines;
        int seat = int.Parse(lines.First(l => l.StartsWith("room ", StringComparison.Ordinal)).Split(' ')[3], CultureInfo.InvariantCulture);
        var order = placesLine["places ".Length..].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        // Two against two, the pair whose second player finishes first wins.
        int second = Enumerable.Range(0, order.Length).First(k => Array.IndexOf(order, (order[k] + 2) % 4) is >= 0 and var at && at < k);
        // With order 1,0,3,2 the first seat whose partner is already in is 3, at index 2, so seats
        // 1 and 3 get place 1 and seats 0 and 2 get place 2. Without teams the place is the seat's
        // index plus one. The search above runs either way, so the order must hold two opposite
        // seats, such as 0 and 2.
        int place = team ? (order[second] % 2 == seat % 2 ? 1 : 2) : Array.IndexOf(order, seat) + 1;
        var book = new StatsBook(Path.Combine(c.data!, StatsBook.FileName)).Loaded();
        Assert.Null(book.Notice);
        // Single fails on a second record as well as on none, so a client that rejoined must have
        // continued the same one.
        var r = book.Matches().Single();
        Assert.True(r.online && r.finished && r.you == 0, "recorded as an online match of the player's own seat");
        Assert.Equal(team ? GameType.Team : GameType.WithBot, r.type);
        Assert.Contains($"record {r.id} place {r.Place}", lines);
        // A robot that finished an absent player's seat keeps the place out of the record.
        Assert.Equal(r.robotFinished ? 0 : place, r.Place);
        Assert.True(book.Totals().Single().online);
    }

    public static TheoryData<string, int, bool> RuleSets() => new()
    {
        { "classic", 2, false },
        { "master", 3, false },
        { "quick", 4, false },
        { "classic", 4, true },
    };

    [Theory]
    [MemberData(nameof(RuleSets))]
    public void Two_to_four_game_clients_play_a_room_to_its_end(string mode, int players, bool team)
    {
        var args = new List<string> { "--online-players", players.ToString(CultureInfo.InvariantCulture), "--online-mode", mode,
            "--online-start-with", players.ToString(CultureInfo.InvariantCulture), "--online-turn", "10" };
        if (team) args.Add("--online-team");
        using var room = Open(args.ToArray());
        if (room == null) return;
        // Counts from 1 because the host already holds one of the places.
        for (int k = 1; k < players; k++) Join(room, "Guest" + k.ToString(CultureInfo.InvariantCulture));
        Ends(room, room.clients, team: team);
    }

    [Fact]
    public void A_client_killed_mid_match_takes_its_seat_back_and_the_match_ends()
    {
        using var room = Open(new[] { "--online-players", "2", "--online-start-with", "2", "--online-turn", "10" }, "--rejoin-seconds", "60");
        if (room == null) return;
        var guest = Join(room, "Guest");
        var seated = guest.Wait(l => l.StartsWith("room ", StringComparison.Ordinal), 60);
        Assert.NotNull(seated);
        // Waiting for the start, then letting three seconds of play pass, makes the kill land
        // inside the match.
        Assert.NotNull(guest.Wait(l => l == "started", 60));
        Thread.Sleep(3000);
        guest.Kill();
        var parts = seated!.Split(' ');
        // Uses the killed client's data folder, so the record is looked for where the first
        // process kept its own.
        var back = new Run(Built("Ludo.Desktop")!, new[] { "--autoplay", "--online-rejoin", room.address, room.code, parts[5], "--data-dir", guest.data! }) { data = guest.data };
        room.clients.Add(back);
        // The killed process is left out: it can show neither a clean exit nor final places.
        Ends(room, new[] { room.clients[0], back });
    }
}
