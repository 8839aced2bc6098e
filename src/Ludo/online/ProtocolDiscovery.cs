using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Online;

/// <summary>A lobby open on a server of this network, as the Join panel lists it.</summary>
public sealed class LanRoom
{
    public string Code { get; set; } = "";
    public string HostName { get; set; } = "";
    /// <summary>Humans seated so far, and the room's player count.</summary>
    public int Seated { get; set; }
    public int Players { get; set; }
    public int Mode { get; set; }
    public bool Team { get; set; }
}

/// <summary>A server's answer to a discovery probe: where its hub is and the lobbies open on it.</summary>
public sealed class DiscoveryReply
{
    public int ProtocolVersion { get; set; } = Protocol.Version;
    /// <summary>The hub's port; the address is the one the answer came from.</summary>
    public int Port { get; set; } = Protocol.DefaultPort;
    public string Path { get; set; } = Protocol.HubPath;
    public bool Tls { get; set; }
    public LanRoom[] Rooms { get; set; } = [];
    /// <summary>Filled in by <see cref="ProtocolDiscovery.Probe"/>: the hub's URL as seen from here.</summary>
    public string Url { get; set; } = "";
}

/// <summary>
/// Finding rooms on this computer's network without typing an address: the game sends a small
/// probe by UDP broadcast (and to this computer), and every server that hears it answers the
/// sender alone with its lobbies. Servers answer only senders on this network (private, link-local
/// or loopback addresses), at most a few times a second each, in one small datagram.
/// </summary>
public static class ProtocolDiscovery
{
    public const int DefaultPort = 47601;

    /// <summary>The probe: a fixed word and the protocol version.</summary>
    public static readonly byte[] ProbeBytes = Encoding.ASCII.GetBytes("LUDO?" + Protocol.Version);

    /// <summary>Answers are cut to fit one datagram on any network.</summary>
    public const int MaxReplyBytes = 1200;
    public const int MaxRooms = 16;

    public static bool IsProbe(ReadOnlySpan<byte> datagram) => datagram.SequenceEqual(ProbeBytes);

    /// <summary>An address on this network: loopback, private (10/8, 172.16/12, 192.168/16), link-local, or IPv6 unique-local.</summary>
    public static bool IsLocal(IPAddress a)
    {
        if (a.IsIPv4MappedToIPv6) a = a.MapToIPv4();
        if (IPAddress.IsLoopback(a)) return true;
        if (a.AddressFamily == AddressFamily.InterNetworkV6)
            return a.IsIPv6LinkLocal || a.IsIPv6UniqueLocal;
        var b = a.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
    }

    /// <summary>
    /// Sends the probe to the network's broadcast address (unless <paramref name="broadcast"/> is false:
    /// this computer only) and to this computer, and gathers the answers that come within
    /// <paramref name="wait"/>, one per server.
    /// </summary>
    public static async Task<List<DiscoveryReply>> Probe(TimeSpan wait, int port = DefaultPort, bool broadcast = true, CancellationToken cancel = default)
    {
        var found = new Dictionary<string, DiscoveryReply>();
        using var udp = new UdpClient(AddressFamily.InterNetwork) { EnableBroadcast = true };
        udp.Client.Bind(new IPEndPoint(IPAddress.Any, 0));
        foreach (var to in broadcast ? new[] { IPAddress.Broadcast, IPAddress.Loopback } : [IPAddress.Loopback])
        {
            try { await udp.SendAsync(ProbeBytes, new IPEndPoint(to, port), cancel); }
            catch (SocketException) { /* no network that way */ }
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(wait);
        try
        {
            while (true)
            {
                var r = await udp.ReceiveAsync(timeout.Token);
                DiscoveryReply reply;
                try { reply = ProtocolWire.Deserialize<DiscoveryReply>(r.Buffer); }
                catch (MessagePack.MessagePackSerializationException) { continue; }
                if (reply.Port is < 1 or > 65535) continue;
                var host = r.RemoteEndPoint.Address.IsIPv4MappedToIPv6 ? r.RemoteEndPoint.Address.MapToIPv4() : r.RemoteEndPoint.Address;
                reply.Url = $"{(reply.Tls ? "https" : "http")}://{host}:{reply.Port}{(reply.Path.StartsWith('/') ? reply.Path : Protocol.HubPath)}";
                found[reply.Url] = reply;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested) { }
        return found.Values.ToList();
    }
}
