using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Online;

/// <summary>
/// Rooms on this network: a game hosting on its own computer calls its room out once a second by
/// UDP broadcast; a game on the Join panel listens and lists what it hears. Only a room code, a port
/// and the host's name travel; the joiner connects to the address the call came from.
/// </summary>
public sealed class LanBeacon : IDisposable
{
    public const int Port = Protocol.DefaultPort + 1;
    const string Magic = "LUDO-ROOM";

    public sealed record Room(string code, string address, string host, DateTime heard);

    UdpClient? socket;
    readonly object gate = new();
    readonly Dictionary<string, Room> rooms = new();
    readonly IPEndPoint target;

    /// <param name="target">Where calls go and are heard: the network's broadcast address by default (tests use loopback).</param>
    public LanBeacon(IPEndPoint? target = null) => this.target = target ?? new IPEndPoint(IPAddress.Broadcast, Port);

    /// <summary>Calls a room out (the host's side).</summary>
    public void Call(string code, int serverPort, string hostName)
    {
        try
        {
            socket ??= new UdpClient { EnableBroadcast = true };
            var text = string.Join('\n', Magic, Protocol.Version.ToString(CultureInfo.InvariantCulture), code,
                serverPort.ToString(CultureInfo.InvariantCulture), ProtocolText.CleanName(hostName));
            var bytes = Encoding.UTF8.GetBytes(text);
            socket.Send(bytes, bytes.Length, target);
        }
        catch (SocketException) { }
    }

    /// <summary>Starts listening for calls (the joiner's side); false when the port is taken or there is no network.</summary>
    public bool Listen()
    {
        if (socket != null) return true;
        try
        {
            var s = new UdpClient();
            s.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            s.Client.Bind(new IPEndPoint(target.Address.Equals(IPAddress.Broadcast) ? IPAddress.Any : target.Address, target.Port));
            socket = s;
            _ = Task.Run(Receive);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    async Task Receive()
    {
        var s = socket;
        while (s != null && ReferenceEquals(s, socket))
        {
            UdpReceiveResult r;
            try { r = await s.ReceiveAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            if (Parse(r.Buffer, r.RemoteEndPoint) is { } room)
                lock (gate) rooms[room.code] = room;
        }
    }

    /// <summary>A call as heard, or null when it is not one (wrong shape, another version, a bad code).</summary>
    public static Room? Parse(byte[] bytes, IPEndPoint from)
    {
        if (bytes.Length > 512) return null;
        var parts = Encoding.UTF8.GetString(bytes).Split('\n');
        if (parts.Length != 5 || parts[0] != Magic || parts[1] != Protocol.Version.ToString(CultureInfo.InvariantCulture)) return null;
        var code = ProtocolText.NormalizeRoomCode(parts[2]);
        if (code == null || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535) return null;
        var host = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
        var address = (host.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + host + "]" : host.ToString()) + ":" + port.ToString(CultureInfo.InvariantCulture);
        return new Room(code, address, ProtocolText.CleanName(parts[4]), DateTime.UtcNow);
    }

    /// <summary>Rooms heard in the last few seconds, newest first.</summary>
    public List<Room> Rooms()
    {
        var cut = DateTime.UtcNow.AddSeconds(-4);
        lock (gate)
        {
            foreach (var k in rooms.Where(kv => kv.Value.heard < cut).Select(kv => kv.Key).ToList()) rooms.Remove(k);
            return rooms.Values.OrderByDescending(r => r.heard).ToList();
        }
    }

    public void Dispose()
    {
        var s = socket;
        socket = null;
        s?.Dispose();
    }
}
