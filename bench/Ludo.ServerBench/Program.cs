using System.Diagnostics;
using System.Globalization;
using Ludo.ServerBench;

// Simulated players against a game server: a load run (it starts the server, fills it with rooms
// and reports its CPU and memory per room and the time from an intent to its update) or, with
// --url, rooms against a server already running (the bad-network test runs it so in a namespace).
var o = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2) o[args[i].TrimStart('-')] = args[i + 1];
string Get(string k, string d) => o.TryGetValue(k, out var v) ? v : d;
int rooms = int.Parse(Get("rooms", "1000"), CultureInfo.InvariantCulture);
int players = int.Parse(Get("players", "4"), CultureInfo.InvariantCulture);
double seconds = double.Parse(Get("seconds", "120"), CultureInfo.InvariantCulture);
double think = double.Parse(Get("think", "0.25"), CultureInfo.InvariantCulture);
ulong seed = ulong.Parse(Get("seed", "2026"), CultureInfo.InvariantCulture);
bool resend = Get("resend", "0") == "1";
int mode = int.Parse(Get("mode", "0"), CultureInfo.InvariantCulture);
if (rooms is < 1 or > 2000 || players is < 2 or > 4 || seconds is <= 0 or > 1800) { Console.Error.WriteLine("rooms 1-2000, players 2-4, seconds up to 1800"); return 2; }

var run = new LoadRun(rooms, players, mode, think, resend, TimeSpan.FromSeconds(seconds));
if (o.TryGetValue("url", out var url))
{
    var r = await run.Play(url);
    Console.WriteLine(r.Line());
    return r.Failures == 0 && r.Completed == rooms ? 0 : 1;
}

// The load run: a server of its own on a loopback port, timers at their defaults, robots idle.
var dll = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Ludo.Server", "bin",
    AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug", "net10.0", "Ludo.Server.dll");
var data = Path.Combine(Path.GetTempPath(), "ludo-server-bench-" + Environment.ProcessId);
int port = Get("port", "47690") is var p ? int.Parse(p, CultureInfo.InvariantCulture) : 47690;
var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
foreach (var a in new[] { Path.GetFullPath(dll), "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--data-dir", data,
    "--seed", seed.ToString(CultureInfo.InvariantCulture), "--joins-per-minute", "100000", "--quiet" })
    psi.ArgumentList.Add(a);
using var server = Process.Start(psi)!;
try
{
    while (server.StandardOutput.ReadLine() is { } line && !line.StartsWith("listening", StringComparison.Ordinal)) { }
    _ = Task.Run(async () => { while (await server.StandardOutput.ReadLineAsync() is not null) { } });
    var idle = Proc.Read(server.Id);
    using var sampler = new Proc.Sampler(server.Id);
    var result = await run.Play($"http://127.0.0.1:{port}/play", sampler);
    var busy = sampler.Stop();
    Console.WriteLine(result.Line());
    double cpu = busy.CpuSeconds - idle.CpuSeconds;
    Console.WriteLine($"server: {cpu:F1} s CPU over {result.Seconds:F1} s wall for {rooms} rooms: {cpu / rooms * 1000:F1} ms CPU a room " +
        $"({cpu / result.Seconds / Environment.ProcessorCount * 100:F0} % of {Environment.ProcessorCount} cores), " +
        $"{cpu / Math.Max(1, result.Intents) * 1e6:F0} us CPU an intent");
    Console.WriteLine($"server memory: idle {idle.RssMb:F0} MB, peak {busy.PeakRssMb:F0} MB with {result.PeakRooms} rooms in play: " +
        $"{(busy.PeakRssMb - idle.RssMb) * 1024 / Math.Max(1, result.PeakRooms):F0} KB a room");
    return result.Failures == 0 ? 0 : 1;
}
finally
{
    server.Kill(entireProcessTree: true);
    server.WaitForExit(10_000);
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}
