using System.Globalization;
using Ludo.Host;
using Ludo.Scene;
using Ludo.Simulation;

namespace Ludo.Online;

/// <summary>What a headless online run is asked to do.</summary>
public sealed class HeadlessOnlineOptions
{
    public string address = "";
    /// <summary>Create a room with <see cref="settings"/>; else join <see cref="code"/> (or rejoin it with <see cref="seatToken"/>).</summary>
    public bool host;
    public string code = "";
    public string seatToken = "";
    public RoomSettings settings = new();
    /// <summary>The host starts once this many players are seated (itself included).</summary>
    public int startWith = 2;
    public string name = "Player";
    public ulong seed = 1;
    /// <summary>Give up after this many seconds of real time.</summary>
    public double timeoutSeconds = 600;
    /// <summary>Game seconds a frame advances: animations play faster than the server's clock.</summary>
    public float frame = 0.05f;
    /// <summary>Keep the wallet and the player's record in files in this folder (as the game does); null keeps them in memory.</summary>
    public string? dataDir;
}

/// <summary>
/// A game client without a window: the game's headless host with a match scene, played by its
/// autopilot through the real connection code. It prints what a test reads, a line each:
/// <c>room CODE seat N token T</c>, <c>started</c>, and at the end <c>places S,S,..</c>,
/// <c>board agrees</c> (or <c>board differs</c>), <c>rebuilds N</c>, <c>applied N</c>, <c>coins N</c> and
/// <c>record ID place P</c> (the match as the player's record keeps it; P 0 when the place is not theirs).
/// </summary>
public static class HeadlessOnline
{
    /// <summary>0: the match ended and the board agrees with the server; 1: it did not; 3: no room (the reason on stderr).</summary>
    public static int Run(HeadlessOnlineOptions o, TextWriter output, TextWriter error)
    {
        var host = new HeadlessHost(o.seed);
        host.Sounds.limit = 64;
        if (o.dataDir != null)
        {
            Directory.CreateDirectory(o.dataDir);
            host.Store = new KeyValueStore(Path.Combine(o.dataDir, KeyValueStore.FileName));
        }
        var m = MatchAlone.Build(host);
        var online = m.rules.gameObject.AddComponent<OnlineMatch>();
        online.rules = m.rules;
        online.setup = m.setup;
        online.save = m.rules.matchSave;
        online.clearBoard = m.ClearMatch;
        var pilot = new Autopilot(m, o.seed ^ 0x9E3779B97F4A7C15UL);
        host.Step(o.frame);

        OnlineClient client;
        JoinReply reply;
        try
        {
            client = new OnlineClient(o.address);
            client.ConnectAsync().WaitAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult();
            var look = new PlayerLook();
            reply = (o.seatToken.Length > 0 ? client.Rejoin(ProtocolText.NormalizeRoomCode(o.code) ?? o.code, o.seatToken)
                : o.host ? client.CreateRoom(o.name, look, o.settings)
                : client.Join(o.code, o.name, look)).WaitAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine("error: no server at " + o.address + ": " + e.Message);
            return 3;
        }
        if (!reply.Ok)
        {
            error.WriteLine("error: " + OnlineTexts.Refusal(reply.ErrorCode, reply.Message));
            return 3;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "room {0} seat {1} token {2}", reply.Code, reply.Seat, reply.SeatToken));
        output.Flush();
        online.client = client;
        online.mySeat = reply.Seat;
        online.room = reply.Room;
        online.seatToken = reply.SeatToken;
        // A rejoin lands in the middle of the match: the reply carries it.
        if (reply.Match != null) client.Inbox.Enqueue(reply);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool startAsked = false, told = false;
        // LUDO_ONLINE_TRACE=1 says where the board stands every few seconds, to follow a stuck match.
        bool trace = EnvironmentHooks.OnlineTrace;
        double traced = 0;
        online.received = m => { if (trace) error.WriteLine("< " + m.GetType().Name + (m is Answered a ? " " + a.what + " " + a.reply.Ok + " " + a.reply.Message : "")); };
        try
        {
            while (clock.Elapsed.TotalSeconds < o.timeoutSeconds)
            {
                if (o.host && !startAsked && !online.Built && online.room is { } room
                    && room.Seats.Count(s => s.Kind == (int)SeatKind.Human) >= o.startWith)
                {
                    startAsked = true;
                    client.Post(c => c.Start(), "start");
                }
                if (online.Built && !told)
                {
                    told = true;
                    output.WriteLine("started");
                    output.Flush();
                }
                if (online.closed != null)
                {
                    error.WriteLine("error: " + OnlineTexts.Closed((CloseReason)online.closed.Reason));
                    return 1;
                }
                if (online.ended != null && m.results.activeSelf) break;
                if (trace && clock.Elapsed.TotalSeconds - traced > 3)
                {
                    traced = clock.Elapsed.TotalSeconds;
                    error.WriteLine(online.Describe() + "; rebuilds: " + string.Join("; ", online.rebuildReasons));
                }
                pilot.Act();
                host.Step(o.frame);
                Thread.Sleep(2);
            }
            if (online.ended == null)
            {
                error.WriteLine("error: the match did not end in " + o.timeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s" +
                    (online.status != null ? " (" + online.status + ")" : "") + "; " + online.Describe());
                return 1;
            }
            // Let the board finish its last animation before it is compared.
            for (int k = 0; k < 100 && !m.results.activeSelf; k++) host.Step(o.frame);
            online.SettleAwards();
            bool agrees = online.FinalAgrees();
            output.WriteLine("places " + string.Join(",", online.ended.Places));
            output.WriteLine(agrees ? "board agrees" : "board differs");
            output.WriteLine("rebuilds " + online.rebuilds.ToString(CultureInfo.InvariantCulture));
            output.WriteLine("applied " + online.applied.ToString(CultureInfo.InvariantCulture));
            output.WriteLine("coins " + Wallet.Balance(host.Store).ToString(CultureInfo.InvariantCulture));
            if (m.rules.matchSave?.recorder?.last is { } record)
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "record {0} place {1}", record.id, record.Place));
            output.Flush();
            return agrees ? 0 : 1;
        }
        finally
        {
            try { client.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5)); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }
}
