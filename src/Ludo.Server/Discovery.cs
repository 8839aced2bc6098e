/*
 * Keeps a list of joinable rooms in memory and advertises it over UDP. Other code publishes and
 * removes rooms in OpenRooms, while the responder's single receive loop reads a snapshot for each
 * accepted probe. The two share only that concurrent dictionary, so neither waits for the other's
 * loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Ludo.Online;

namespace Ludo.Server;

/// <summary>The lobbies open on this server, kept by their grains for the discovery answers.</summary>
public sealed class OpenRooms
{
    readonly ConcurrentDictionary<string, (LanRoom room, long since)> rooms = new();

    /// <summary>
    /// Publishing a code again replaces the room but keeps its first time, so an update doesn't
    /// move it ahead of newer rooms.
    /// </summary>
    public void Publish(LanRoom room) => rooms[room.Code] = (room, rooms.TryGetValue(room.Code, out var old) ? old.since : Environment.TickCount64);

    public void Remove(string code) => rooms.TryRemove(code, out _);

    /// <summary>The newest first, at most <paramref name="most"/>.</summary>
    public LanRoom[] Newest(int most) => rooms.Values.OrderByDescending(r => r.since).Take(most).Select(r => r.room).ToArray();
}

/// <summary>
/// Answers the game's discovery probes from this network with the server's port and open lobbies:
/// to the sender alone, only senders with a local address, at most five answers a second each.
/// </summary>
public sealed class DiscoveryResponder(ServerSettings settings, OpenRooms open, ILogger<DiscoveryResponder> log) : BackgroundService
{
    /// <summary>
    /// Not concurrent: only the receive loop reaches it, through Allowed.
    /// </summary>
    readonly Dictionary<IPAddress, long> lastAnswer = new();

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (settings.DiscoveryPort == 0) return;
        UdpClient udp;
        try
        {
            // A port that can't be bound ends only this service; the server runs on without
            // discovery.
            udp = new UdpClient(new IPEndPoint(settings.Bind, settings.DiscoveryPort));
        }
        catch (SocketException e)
        {
            log.LogWarning("LAN discovery is off: UDP port {Port} cannot be used ({Message})", settings.DiscoveryPort, e.Message);
            return;
        }
        using (udp)
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                UdpReceiveResult probe;
                try { probe = await udp.ReceiveAsync(stoppingToken); }
                catch (OperationCanceledException) { break; }
                catch (SocketException) { continue; }
                // Allowed comes last because it records the sender; a malformed or non-local
                // packet must not use up an answer.
                if (!ProtocolDiscovery.IsProbe(probe.Buffer) || !ProtocolDiscovery.IsLocal(probe.RemoteEndPoint.Address) || !Allowed(probe.RemoteEndPoint.Address)) continue;
                var reply = new DiscoveryReply { Port = settings.Port, Tls = settings.Certificate is not null, Rooms = open.Newest(ProtocolDiscovery.MaxRooms) };
                var bytes = ProtocolWire.Serialize(reply);
                // Rooms are sorted newest first, so cutting from the end drops the oldest until
                // the datagram fits.
                while (bytes.Length > ProtocolDiscovery.MaxReplyBytes && reply.Rooms.Length > 0)
                {
                    reply.Rooms = reply.Rooms[..^1];
                    bytes = ProtocolWire.Serialize(reply);
                }
                try { await udp.SendAsync(bytes, probe.RemoteEndPoint, stoppingToken); }
                catch (SocketException) { }
            }
        }
    }

    bool Allowed(IPAddress from)
    {
        long now = Environment.TickCount64;
        // Bounds the memory; clearing only lets recent senders be answered again early.
        if (lastAnswer.Count > 4096) lastAnswer.Clear();
        // 200 ms apart gives five answers a second: after one at 1000, a probe at 1150 is refused
        // and one at 1200 passes.
        if (lastAnswer.TryGetValue(from, out long last) && now - last < 200) return false;
        lastAnswer[from] = now;
        return true;
    }
}
